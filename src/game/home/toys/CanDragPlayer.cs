/*
 * Runs three flows around the toy buttons. ShowButton and HideButton switch the objects in
 * ActionButtons on and off. ButtonPress, subscribed in Start, sets IsDrag and starts the looping
 * hand guide; Update then casts a ray each frame until the pointer meets the pet's layer, enables
 * DragPlayerSet and puts the guide away, and letting go disables DragPlayerSet again. ClickButton
 * starts a rewarded video under videoAdTag, and OnVideoAdFinished stores the purchase when _video
 * accepts the result.
 */
using System.Numerics;
using Game.Ads;
using Game.Art;
using Host;
using Host.Physics;
using Host.Platform.Ads;
using Host.Rendering;
using Host.Tweens;
using Host.UI;

namespace Game.Home.Toys;

/// <summary>
/// The toy and action button row: hides what a play does not need and shows it all again afterwards; the drag
/// button (hold it and slide onto the pet to drag the pet) with a hand guide that points at the pet; the ball's
/// progress bar; and the rewarded video that marks the ball as bought.
/// </summary>
public sealed class CanDragPlayer : Behaviour, IVideoAdListener
{
    public const string HaveBuyBallKey = "HaveBuyBall";
    public const string HaveBuyBallTag = "HaveBuyBall";
    /// <summary>One pass of the guide from its rest to the pet.</summary>
    public const float GuideLoopSeconds = 1.5f;
    public const float HideLightDelay = 3f;

    // ---- scene-set ----
    public GameObject? Button;
    public GameObject? ButtonPoint;
    public GameObject?[] ActionButtons = [];
    public GameObject? DragButton, AdsIcon;
    public UIProgressBar? Progress;
    public GameObject? TouchGuide;
    /// <summary>The UI root the guide lives in: converts the pet's screen point into the guide's units.</summary>
    public UIRoot? UICamera;

    // ---- state ----
    public bool IsDrag;
    public DragPlayerAni? DragPlayerSet;
    public Vector2 GuideStartPos;
    public string videoAdTag = "";

    private readonly VideoAdClaim _video = new();
    /// <summary>
    /// The button Start subscribed to, kept apart from Button so that OnDestroy unsubscribes from
    /// the same one even if the public field has been changed.
    /// </summary>
    private UIButton? _listenedButton;
    private bool _listening;
    private Tween? _guideMove;

    protected override void OnEnable()
    {
        ShowButton("");
        // The guide is only hidden here, not reset: before Start has read GuideStartPos,
        // ResetGuide would move it to (0, 0).
        if (TouchGuide.Exists() && TouchGuide.ActiveSelf) TouchGuide.SetActive(false);
    }

    protected override void Start()
    {
        if (!UICamera.Exists() && TouchGuide.Exists()) UICamera = UIRect.Of(TouchGuide).Root;
        if (Button.Exists() && Button.GetComponent<UIButton>() is { } b)
        {
            b.PressChanged += ButtonPress;
            _listenedButton = b;
        }
        // The rest position is read once, before a press can move the guide; every later loop
        // starts from it and ResetGuide returns to it.
        if (TouchGuide.Exists()) GuideStartPos = UIRect.Of(TouchGuide).Position;
        if (!DragPlayerSet.Exists()) DragPlayerSet = FindObjectOfType<DragPlayerAni>(includeInactive: true);
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listenedButton != null) _listenedButton.PressChanged -= ButtonPress;
        _listenedButton = null;
        // The listener is removed only if Start added it and an engine still exists to reach the
        // ads manager through.
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
        StopGuide();
    }

    // ---------------------------------------------------------------- button row

    public void ShowButton(string Type)
    {
        _ = Type;
        foreach (var b in ActionButtons)
            if (b.Exists()) b.SetActive(true);
    }

    /// <summary>
    /// "Item12" leaves only index 6 showing and "Item5" only index 4. "Item5_1" hides index 4 and
    /// touches nothing else, so after "Item5" it leaves the whole row hidden.
    /// </summary>
    public void HideButton(string Type)
    {
        switch (Type)
        {
            case "Item12": KeepOnly(6); break;
            case "Item5": KeepOnly(4); break;
            case "Item5_1":
                if (ActionButtons.Length > 4 && ActionButtons[4].Exists()) ActionButtons[4]!.SetActive(false);
                break;
            default:
                // "Item1" … "Item4", "Item15", "Default" and any other text
                KeepOnly(-1);
                break;
        }
    }

    private void KeepOnly(int index)
    {
        for (int i = 0; i < ActionButtons.Length; i++)
        {
            var b = ActionButtons[i];
            // The kept button is also switched on if it was off. An index that matches no slot,
            // such as -1, hides the whole row.
            if (b.Exists()) b.SetActive(i == index);
        }
    }

    public void ShowProgerss()
    {
        if (!Progress.Exists()) return;
        Progress.GameObject.SetActive(true);
        Progress.Value = 1f;
    }

    public void HideProgerss()
    {
        if (Progress.Exists() && Progress.GameObject.ActiveSelf) Progress.GameObject.SetActive(false);
    }

    public void SetProgress(float value)
    {
        if (Progress.Exists()) Progress.Value = value;
    }

    public void HideLight() { }

    // ---------------------------------------------------------------- drag button

    public void ButtonPress(UIButton Button, bool state)
    {
        _ = Button;
        // Set before the guide's checks, because Update needs only IsDrag: dragging works even
        // when the guide, the pet or the camera is missing.
        IsDrag = state;
        if (state)
        {
            if (!TouchGuide.Exists()) return;
            var guide = UIRect.Of(TouchGuide);
            var pet = DragPlayerSet.Exists() ? DragPlayerSet.Transform : null;
            var cam = Camera.Main;
            if (pet == null || cam == null) return;
            // the pet's screen point in the guide's own units: place the guide there once and read its position
            var screen = cam.WorldToScreenPoint(pet.Position);
            var start = GuideStartPos;
            guide.SetScreenPosition(new Vector2(screen.X, screen.Y));
            var target = guide.Position;
            guide.Position = start;
            // The loop has no end of its own, so a running one must be killed first, or two tweens
            // would write the same position.
            StopGuide();
            // The end point is worked out once per press; the guide does not follow a pet that
            // moves meanwhile.
            _guideMove = Tweening.Value(new Vector3(start, 0), new Vector3(target, 0), GuideLoopSeconds, v => guide.Position = new Vector2(v.X, v.Y))
                .SetEase(Ease.Linear).SetLoops(-1).SetTarget(guide);
            TouchGuide.SetActive(true);
        }
        else
        {
            if (DragPlayerSet.Exists()) DragPlayerSet.Enabled = false;
            if (TouchGuide.Exists() && TouchGuide.ActiveSelf) ResetGuide();
        }
    }

    private void StopGuide()
    {
        _guideMove?.Kill();
        _guideMove = null;
    }

    private void ResetGuide()
    {
        StopGuide();
        if (!TouchGuide.Exists()) return;
        UIRect.Of(TouchGuide).Position = GuideStartPos;
        TouchGuide.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsDrag || Camera.Main is not { } cam) return;
        // The mask has one bit set, at the layer's number: layer 8 would give 256.
        int mask = 1 << Layers.NameToLayer(GameLayers.PlayerAniName);
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out _, PlayerAniController.RayLength, mask)) return;
        // Once the drag is enabled there is nothing left to do until the button is released, which
        // disables it again.
        if (!DragPlayerSet.Exists() || DragPlayerSet.Enabled) return;
        DragPlayerSet.Enabled = true;
        if (TouchGuide.Exists()) ResetGuide();
    }

    // ---------------------------------------------------------------- ball purchase

    public void ClickButton()
    {
        // A stored purchase, an ad that is not ready or a hidden ButtonPoint each end the click
        // without showing a video.
        if (Prefs.GetInt(HaveBuyBallKey, 0) != 0) return;
        if (MobileAdsManager.Instance is not { } ads || !ads.isRewardedAdReady()) return;
        if (!ButtonPoint.Exists() || !ButtonPoint.ActiveSelf) return;
        _video.ShowVideo(ref videoAdTag, HaveBuyBallTag);
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // The tag goes in by reference, here and in ShowVideo, so the helper can change
        // videoAdTag. A refused result stores nothing and leaves ButtonPoint showing.
        if (!_video.Finish(ref videoAdTag, HaveBuyBallTag, result)) return;
        Prefs.SetInt(HaveBuyBallKey, 1);
        if (ButtonPoint.Exists()) ButtonPoint.SetActive(false);
        Invoke(nameof(HideLight), HideLightDelay);
    }
}
