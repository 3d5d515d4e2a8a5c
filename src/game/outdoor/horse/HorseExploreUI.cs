/*
 * Turns on-screen buttons, taps and rider events into input for whichever rider or horse the
 * player controls at the moment. Start restores the stored rider through ChangeHorseRider, which
 * moves the camera, the sky and the event handlers over to that rider; mounting and dismounting
 * then swap newAnimal, the target of the gait and action buttons. Jump, aim, shoot and equip go
 * through virtual buttons instead, a press that a later release must follow, either from the
 * finger or from a delayed Invoke. The bow's equip events open isCanAttack, without which Update
 * ignores taps on the ground.
 */
using System.Globalization;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Locomotion;
using Host.Physics;
using Host.Platform.Ads;
using Host.Rendering;
using Host.Riding;
using Host.Rigs;
using Host.Sky;
using Host.UI;

namespace Game.Outdoor.Horse;

/// <summary>
/// The horse ranch's screen: the boy or the girl rider (the girl unlocked by three videos), mounting, dismounting
/// and calling the horse, jumps and sprints, the speed gears, the horse's howl, eat and sleep, and the bow: a tap on
/// the ground moves the aim marker and draws ("Fire2"), lifting the finger looses the arrow ("Fire1").
/// </summary>
public sealed class HorseExploreUI : Behaviour, IVideoAdListener
{
    public const string GirlVideosKey = "HorseRiderGirl", CurrentRiderKey = "HorseCurrentRider", GuideKey = "HorseGuideWeapon";
    public const string VideoTag = "WatchTvGetRider";
    /// <summary>
    /// The lock label spells this number out in its own text, so the two have to change together.
    /// </summary>
    public const int GirlVideos = 3;
    /// <summary>How far a tap's ray reaches for the aim marker.</summary>
    public const float AimRayLength = 800f;
    /// <summary>
    /// Time between the press of a one-tap button and its release, which a delayed Invoke delivers.
    /// </summary>
    public const float ButtonUpSeconds = 0.5f;
    /// <summary>The layer of animals a tap may aim at (besides the ground).</summary>
    public const string AnimalLayerName = "Animal";

    /// <summary>
    /// The animal that sprint, gear, howl, eat and sleep act on: the rider's own locomotion on
    /// foot, the horse's once MountButton succeeds.
    /// </summary>
    public AnimalLocomotion? newAnimal;
    public SkyManager? enviroMgr;
    public ThirdPersonRig? mlookCamera;
    public int speed = 1;
    public GameObject? riderBtnParent, girl, boy, girlLockObj;
    public UILabel? girlLockLbl;
    /// <summary>
    /// The index is the pet number: entry i is shown when the roster's state for pet i is above 0.
    /// </summary>
    public List<GameObject?> horses = new();
    public UISprite? speedBtnSprite;
    public UIButton? speedBtn;
    public GameObject? callHorseBtn, mountBtn, dismountBtn, riderLockPanel, guidePanel;
    public Rider? riderPerson;
    public int currentRider;
    public Camera? mainCamera;
    public Transform? targetTrans;
    /// <summary>
    /// isCanAttack is true between the bow's equip and unequip events; isBowAttact is true from a
    /// tap that hit something until the arrow is loosed or the stick is used.
    /// </summary>
    public bool isCanAttack, isBowAttact;
    public string videoAdTag = "";
    public GameObject? bowBtn;
    /// <summary>The on-screen stick: while a finger holds it, a tap is not an aim.</summary>
    public UIJoystick? stickControl;

    private readonly VideoAdClaim _video = new();
    /// <summary>
    /// Set once Start has added the listener, so OnDestroy does not remove one that was never
    /// added.
    /// </summary>
    private bool _listening;
    private int _aimMask;

    private static IVirtualInput Buttons => Engine.Current.Input;

    protected override void Awake()
    {
        _aimMask = Layers.GetMask(Game.Art.GameLayers.MoveLandName, AnimalLayerName);
    }

    protected override void Start()
    {
        if (!newAnimal.Exists()) newAnimal = FindObjectOfType<AnimalLocomotion>();
        PlayerPrefsKey.Sound_state = true;
        ShowGirlLock(Prefs.GetInt(GirlVideosKey, 0));
        // Runs after the fallback search above, so a rider with its own locomotion replaces
        // whatever animal that search found.
        ChangeHorseRider(Prefs.GetInt(CurrentRiderKey, 0));
        for (int i = 0; i < horses.Count; i++)
            if (horses[i].Exists()) horses[i]!.SetActive(Game.Pets.PetRoster.State(i) > 0);
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // On shutdown the engine may already be gone, and then the ad network is left alone.
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
        Bind(riderPerson, false);
    }

    private void ShowGirlLock(int videos)
    {
        if (!girlLockObj.Exists()) return;
        // With 2 videos the label reads "2 / 3"; with 3 or more the lock disappears.
        if (videos >= GirlVideos) { girlLockObj.SetActive(false); return; }
        girlLockObj.SetActive(true);
        if (girlLockLbl.Exists()) girlLockLbl.Text = videos.ToString(CultureInfo.InvariantCulture) + " / 3";
    }

    // ---- riders ----

    public void RiderButtonClick(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            // a button wired with a caption instead of a number: nothing to choose
            Log.Warning("riderTag is not a number: " + text);
            return;
        }
        Log.Info("riderTag = " + n.ToString(CultureInfo.InvariantCulture));
        if (n == currentRider) return;
        // The lock is checked here and not in ChangeHorseRider, so a caller that goes there
        // directly has to have settled it first.
        if (n == 1 && Prefs.GetInt(GirlVideosKey, 0) < GirlVideos)
        {
            Show(riderLockPanel, true);
            return;
        }
        ChangeHorseRider(n);
    }

    /// <summary>
    /// 0 is the boy and any other number the girl. When the chosen rider is missing nothing
    /// changes, currentRider included.
    /// </summary>
    public void ChangeHorseRider(int n)
    {
        var rider = n != 0 ? girl : boy;
        var other = n != 0 ? boy : girl;
        if (!rider.Exists()) return;
        if (mlookCamera.Exists())
        {
            mlookCamera.Anchor = rider.Transform;
            mlookCamera.Snap();
        }
        rider.SetActive(true);
        if (other.Exists()) other.SetActive(false);
        // The old rider is unbound before riderPerson is overwritten; otherwise its events would
        // go on switching these buttons, and choosing the same rider twice would run each mount
        // handler twice.
        Bind(riderPerson, false);
        riderPerson = rider.GetComponent<Rider>();
        Bind(riderPerson, true);
        if (rider.GetComponent<AnimalLocomotion>() is { } feet) newAnimal = feet;
        // the sky follows whoever rides
        if (enviroMgr.Exists()) enviroMgr.Player = rider;
        currentRider = n;
    }

    /// <summary>
    /// Adds or removes this screen's handlers on a rider. Removing a handler that was never added
    /// does nothing, so unbinding is harmless at any time; binding the mount events, however,
    /// expects an unbind before it.
    /// </summary>
    private void Bind(Rider? r, bool on)
    {
        if (!r.Exists()) return;
        if (on)
        {
            r.OnMounted += OnMounted;
            r.OnDismounted += OnDismounted;
            r.OnCanbeMounted += OnCanbeMounted;
        }
        else
        {
            r.OnMounted -= OnMounted;
            r.OnDismounted -= OnDismounted;
            r.OnCanbeMounted -= OnCanbeMounted;
        }
        if (r.GetComponent<RiderCombat>() is { } bow)
        {
            // Removed first in both cases, so binding again still leaves one handler per bow
            // event.
            bow.OnEquipWeapon -= ShowBowButton;
            bow.OnUnequipWeapon -= HideBowButton;
            if (on)
            {
                bow.OnEquipWeapon += ShowBowButton;
                bow.OnUnequipWeapon += HideBowButton;
            }
        }
    }

    public void HideRiderLockPanel() => Show(riderLockPanel, false);

    // ---- the girl's videos ----

    public void WatchTvGetRider()
    {
        if (MobileAdsManager.Instance is not { } m || !m.isRewardedAdReady()) return;
        _video.ShowVideo(ref videoAdTag, VideoTag);
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // The count moves only when the claim accepts this tag and result. With 2 stored, the
        // third video stores 3, hides the lock and lets RiderButtonClick("1") through; the rider
        // itself is not switched here.
        if (!_video.Finish(ref videoAdTag, VideoTag, result)) return;
        int videos = Prefs.GetInt(GirlVideosKey, 0) + 1;
        Prefs.SetInt(GirlVideosKey, videos);
        ShowGirlLock(videos);
        Show(riderLockPanel, false);
    }

    // ---- bow aiming ----

    protected override void Update()
    {
        // the stick first: a finger that goes down on the stick is over a widget, and it still drops the aim
        if (stickControl.Exists() && stickControl.InUse)
        {
            // With the flag down, lifting the finger later does not loose an arrow.
            isBowAttact = false;
            return;
        }
        if (PlayerPrefsKey.IsMouseOvePlexi || PlayerPrefsKey.IsMouseOverUI) return;
        var input = Engine.Current.Input;
        if (input.GetMouseButtonDown(0) && isCanAttack && mainCamera.Exists())
        {
            var ray = mainCamera.ScreenPointToRay(input.PointerPosition);
            // A ray that meets neither ground, animal nor target leaves the marker in place and
            // starts no draw.
            if (Physics.Raycast(ray, out var hit, AimRayLength, _aimMask | TargetMask, QueryTriggerInteraction.Ignore))
            {
                if (targetTrans.Exists()) targetTrans.Position = hit.Point;
                isBowAttact = true;
                Buttons.PressButton(RiderCombat.AimButton);
            }
        }
        // Follows the press check, so a tap that goes down and up within one frame still draws
        // first and then looses.
        if (input.GetMouseButtonUp(0) && isCanAttack && isBowAttact)
        {
            isBowAttact = false;
            Buttons.ReleaseButton(RiderCombat.ShootButton);
        }
    }

    /// <summary>Moves the aim marker to where the middle of the screen looks (the shoot button's aim).</summary>
    public void AimAtScreenCentre()
    {
        if (!mainCamera.Exists() || !targetTrans.Exists()) return;
        var screen = Engine.Current.Screen;
        // Takes 45% of the height, not half: a 1920 by 1080 screen gives the point (960, 486).
        var ray = mainCamera.ScreenPointToRay(new System.Numerics.Vector2(screen.Width * 0.5f, screen.Height * 0.45f));
        if (Physics.Raycast(ray, out var hit, AimRayLength, _aimMask | TargetMask, QueryTriggerInteraction.Ignore)) targetTrans.Position = hit.Point;
    }

    /// <summary>Layers of things worth aiming at besides the ground (the targets), set by the scene.</summary>
    public int TargetMask { get; set; }

    /// <summary>
    /// Opens the gate for tap aiming in Update; bowBtn is not touched.
    /// </summary>
    public void ShowBowButton() => isCanAttack = true;
    public void HideBowButton() => isCanAttack = false;
    public void BowAction() => Buttons.PressButton(RiderCombat.AimButton);
    public void WeaponAttrick() => Buttons.PressButton(RiderCombat.AimButton);
    public void WeaponAttrickUp() => Buttons.ReleaseButton(RiderCombat.ShootButton);

    public void WeaponEquip()
    {
        // The guide appears at each equip until HideWeaponGuide stores 1.
        if (Prefs.GetInt(GuideKey, 0) == 0) Show(guidePanel, true);
        // Lets go of a draw still held before the weapon changes.
        Buttons.ReleaseButton(RiderCombat.AimButton);
        Buttons.PressButton(RiderCombat.EquipButton);
        Invoke(nameof(WeaponEquipButtonUp), ButtonUpSeconds);
    }

    public void WeaponEquipButtonUp() => Buttons.ReleaseButton(RiderCombat.EquipButton);

    public void HideWeaponGuide()
    {
        Prefs.SetInt(GuideKey, 1);
        Show(guidePanel, false);
        // Closing the guide fires one shot: the aim is pressed now and the shoot button released
        // half a second later.
        Buttons.PressButton(RiderCombat.AimButton);
        Invoke(nameof(WeaponAttrickUp), ButtonUpSeconds);
    }

    // ---- jumps ----

    public void RiderJump()
    {
        // The one-tap jump; RiderJumpDown and RiderJumpUp are the same press and release as
        // separate calls.
        Buttons.PressButton("Jump");
        Invoke(nameof(RiderJumpUp), ButtonUpSeconds);
    }

    public void RiderJumpDown() => Buttons.PressButton("Jump");
    public void RiderJumpUp() => Buttons.ReleaseButton("Jump");

    // ---- riding events ----

    public void OnMounted()
    {
        Show(mountBtn, false);
        // The rider choice is hidden while mounted and comes back in OnDismounted.
        Show(riderBtnParent, false);
        Show(dismountBtn, true);
    }

    public void OnDismounted()
    {
        Show(mountBtn, true);
        Show(riderBtnParent, true);
        Show(dismountBtn, false);
        // Hands the action buttons back from the horse to the rider's own locomotion, if the rider
        // has one.
        if (riderPerson.Exists() && riderPerson.GetComponent<AnimalLocomotion>() is { } feet) newAnimal = feet;
    }

    public void OnCanbeMounted(bool m)
    {
        // Exactly one of the two is offered: mount when a horse is in reach, call when none is.
        Show(mountBtn, m);
        Show(callHorseBtn, !m);
    }

    public void MountButton()
    {
        // A refused mount leaves newAnimal on the rider, so the buttons never point at a horse
        // nobody sits on.
        if (!riderPerson.Exists() || !riderPerson.MountAnimal()) return;
        if (riderPerson.Montura?.Animal is AnimalLocomotion horse) newAnimal = horse;
    }

    public void DismountButton()
    {
        if (riderPerson.Exists()) riderPerson.DismountAnimal();
    }

    public void CallAnimal()
    {
        if (riderPerson.Exists() && riderPerson.CanCallAnimal) riderPerson.CallAnimal();
    }

    // ---- the animal's buttons ----

    public void ButtonShift()
    {
        if (newAnimal.Exists()) newAnimal.Sprint = true;
        Invoke(nameof(ButtonShiftUp), ButtonUpSeconds);
    }

    public void ButtonShiftUp()
    {
        if (newAnimal.Exists()) newAnimal.Sprint = false;
    }

    public void ButtonSpeedClick()
    {
        // Gears run 1, 2, 3 and back to 1; any other value also returns to 1.
        speed = speed switch { 1 => 2, 2 => 3, _ => 1 };
        string sprite = "ButtonSpeed" + speed.ToString(CultureInfo.InvariantCulture);
        if (speedBtnSprite.Exists()) speedBtnSprite.SpriteName = sprite;
        // The button's normal sprite gets the same name, so button and picture agree on the gear.
        if (speedBtn.Exists()) speedBtn.NormalSprite = sprite;
        if (newAnimal.Exists()) newAnimal.SelectSpeed(speed);
    }

    public void ButtonHowlClick() => Act(AnimalLocomotion.ActionHowl);
    public void ButtonSleepClick() => Act(AnimalLocomotion.ActionSleep);
    public void ButtonEatClick() => Act(AnimalLocomotion.ActionEat);

    private void Act(int n)
    {
        if (newAnimal.Exists()) newAnimal.PlayAction(n);
    }

    // ---- home ----

    public void OutDoorScene()
    {
        // The ad manager is given the scene to go to; without a manager the scene is loaded
        // directly.
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowInterstitialAds("GameScene");
        else SceneManager.LoadScene("GameScene");
    }

    /// <summary>
    /// Skips a missing object, so a scene may leave any of these panels and buttons unset.
    /// </summary>
    private static void Show(GameObject? go, bool on)
    {
        if (go.Exists()) go.SetActive(on);
    }
}
