using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Navigation;
using Host.Physics;
using Host.Platform.Ads;
using Host.Rendering;
using Host.Tweens;

namespace Game.Home;

/// <summary>
/// The pet on its model: turns presses, swipes and taps into touch reactions, walks, climbs and prop actions, plays
/// the numbered actions with ad pacing, records eating and sleeping in the needs, drives the speak and listen poses
/// for voice repeat and tells toys, props and scripted scenes what happened through five events.
/// </summary>
public sealed class PlayerAniController : Behaviour, IVideoAdListener, IPetActionReceiver
{
    public enum PlayerType
    {
        Husky = 0, RealDog = 1, BigCats = 2, Rabbits = 3, Koala = 4, Kids = 5, Lion = 6, Eagle = 7, Wolf = 8, Tiger = 9,
        Horse = 10, Cat = 11, Goat = 12, Fox = 13, Bull = 14, Bear = 15, Elephant = 16, Deer = 17, Raccoon = 18,
        Squirrel = 19, Panda = 20, Penguin = 21,
    }

    public enum SceneType { OutDoor = 0, KitchenRoom = 1, LivingRoom = 2, BedRoom = 3 }

    public delegate void EventHandler(object sender, int value);

    // animator vocabulary
    public const string TouchTypeParam = "TouchType", ActionTypeParam = "ActionType", IDIntParam = "IDInt", StanceParam = "Stance";
    public const string EnterGameTrigger = "EnterGame", EnterTouchTrigger = "EnterTouch", EnterActionTrigger = "EnterAction";
    public const string SpeakParam = "Speak", ListenParam = "Listen";
    public const string TagEnterGame = "EnterGame", TagBigAction = "BigAction", TagPartsAni = "PartsAni", TagIdle = "Idle", TagTalk = "Talk";

    public const string PlayerAniLayer = "PlayerAni", TreeLayer = "Tree", MoveLandLayer = "MoveLand", ItemLayer = "Item";
    public const string ActionAnimationTag = "ActionAnimation";
    public const string ExploreControllerName = "Animals Canine", TalkingControllerName = "PlayerAnimator";
    public const string SleepTimeKey = "SleepTime", HungerEatTimeKey = "HungerEatTime";

    /// <summary>Reach of the pointer rays, in world units.</summary>
    public const float RayLength = 800f;
    /// <summary>A tap may drift this share of the screen width and still count as a tap.</summary>
    public const float TapSlopPerWidth = 0.00625f;
    /// <summary>Swipe distance × screen width: 80 px on a 480 px wide screen.</summary>
    public const float SwipeWidthProduct = 38400f;
    /// <summary>The touch-spin of the fox and the cat.</summary>
    public const float SpinSeconds = 4f;
    /// <summary>Blend shape of the koala's eyelid.</summary>
    public const int EyelidShape = 4;
    /// <summary>Length of the wall test of the kids pets.</summary>
    public const float WallRayLength = 5f;

    private static readonly string[] s_touchStates = ["touchHead", "touchBelly", "touchFeet1", "touchFeet2", "turnLeft", "turnRight"];
    private static readonly string[] s_actionStates = ["action1", "action2", "action3", "action4", "action5"];

    // ---- scene-set ----
    public PlayerType CurrentPlayerType;
    public SceneType CurrentScene;
    public AudioClip?[]? BigActions;
    public AudioClip?[]? TouchActions;
    public AudioSource? AudioSet;
    public SkinnedMeshRenderer? BlendShapes;
    public Transform? PlayerPos;
    public ParticleSystem? ClickParticle;
    public IPlayerMove? playerMove;
    public Rigidbody? playerRigidbody;
    public Behaviour? animalScript;
    public Transform? treeTrans;

    // ---- state ----
    public Vector3 startPosition;
    public Quaternion startRatate = Quaternion.Identity;
    public Animator? playerAni;
    public Vector3 TouchBegin;
    public bool isCanClick = true;
    public float MoveDistance = 80f;
    public bool isMove;
    public bool IsDrag;
    public Vector3 ClickPoint;
    public RepeatStateMachine? repeatSet;
    public NavMeshAgent? PlayerAgent;
    public bool isGrounded = true;
    public bool canClimb;
    public bool isPlayTimeline;
    public int ActionNumber = 1;
    public string videoAdTag = "";
    public RaycastHit hit;
    public int IDInt;

    public event EventHandler? MoveComplete;
    public event EventHandler? MovePrologue;
    public event EventHandler? ParticleSet;
    public event EventHandler? ListenCall;
    public event EventHandler? TouchCall;

    /// <summary>Climbing asks for an action number here; the home pet has none.</summary>
    public int actions => 0;

    private readonly VideoAdClaim _video = new();
    private bool _listening;
    private MobileAdsManager? _adsWaitingFor;

    // ================================================================ lifecycle

    protected override void Awake()
    {
        playerAni = GetComponent<Animator>();
        repeatSet = GetComponent<RepeatStateMachine>();
        if (repeatSet != null) repeatSet.currentState = RepeatStateMachine.AnimalsStates.PlayAction;
        startPosition = Transform.LocalPosition;
        startRatate = Transform.LocalRotation;
        PlayerAgent = GetComponent<NavMeshAgent>();
        isGrounded = true;
    }

    protected override void Start()
    {
        int width = Screen.Width;
        if (width > 0) MoveDistance = SwipeWidthProduct / width;
        if (playerAni.Exists()) playerAni.Enabled = true;
        EnterScreen();
        if (!ClickParticle.Exists()) ClickParticle = GameObject.Find("ClickCircle")?.GetComponent<ParticleSystem>();
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
        if (_adsWaitingFor != null) _adsWaitingFor.InterstitialClosed -= AdsCall;
        _adsWaitingFor = null;
    }

    // ================================================================ input

    protected override void Update()
    {
        if (isMove && CurrentPlayerType != PlayerType.Raccoon && CurrentPlayerType != PlayerType.Squirrel) return;

        ReadPointer(out bool press, out bool release, out Vector2 pointer);
        if ((press || release) && PlayerPrefsKey.IsMouseOverUI)
        {
            isCanClick = false;
            return;
        }
        if (PlayerPrefsKey.IsMouseOvePlexi) return;

        if (press) OnPress(pointer);
        if (release && isCanClick) OnRelease(pointer);
    }

    // The mouse, else the first touch.
    private static void ReadPointer(out bool press, out bool release, out Vector2 position)
    {
        press = Input.GetMouseButtonDown(0);
        release = Input.GetMouseButtonUp(0);
        position = Input.PointerPosition;
        if (press || release || Input.TouchCount == 0) return;
        var t = Input.GetTouch(0);
        press = t.Phase == TouchPhase.Began;
        release = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        position = t.Position;
    }

    private void OnPress(Vector2 pointer)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        isCanClick = true;
        TouchBegin = new Vector3(pointer, 0f);
        var ray = cam.ScreenPointToRay(pointer);
        if (!Physics.Raycast(ray, out var touched, RayLength, Layers.GetMask(PlayerAniLayer))) return;
        int type = TouchTypeOf(touched.Collider.Name);
        if (type > 0) ClickPartsAni(type);
        isCanClick = false;
    }

    /// <summary>Touch type of a collider name ("Head" 1 … "Belly2" 8); 0 for any other name.</summary>
    public static int TouchTypeOf(string colliderName) => colliderName switch
    {
        "Head" or "Head2" => 1,
        "Belly" => 2,
        "LeftFeet" => 3,
        "RightFeet" => 4,
        "Belly2" => 8,
        _ => 0,
    };

    private void OnRelease(Vector2 pointer)
    {
        if (playerAni.Exists() && (CurrentIs(TagEnterGame) || playerAni.IsInTransition(0))) return;

        float moved = Vector2.Distance(pointer, new Vector2(TouchBegin.X, TouchBegin.Y));
        bool still = moved <= Screen.Width * TapSlopPerWidth;
        var cam = Camera.Main;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(pointer);
            if (Physics.Raycast(ray, out var tree, RayLength, Layers.GetMask(TreeLayer)))
            {
                if (CurrentScene == SceneType.OutDoor && tree.GameObject.Layer == Layers.NameToLayer(TreeLayer) && !canClimb)
                {
                    Log.Info("ClickTree");
                    if (still)
                    {
                        canClimb = true;
                        ClickPoint = tree.Transform.Position;
                        RaiseMoveComplete(-3);
                        isCanClick = false;
                        return;
                    }
                }
            }
            else if (Physics.Raycast(ray, out var land, RayLength, Layers.GetMask(MoveLandLayer)))
            {
                if (canClimb)
                {
                    if (!isGrounded) return;
                    canClimb = false;
                }
                if (CurrentPlayerType == PlayerType.Tiger) return;
                if (CurrentScene == SceneType.OutDoor && land.GameObject.Layer == Layers.NameToLayer(MoveLandLayer) && still)
                {
                    ClickPoint = land.Point;
                    if (ClickParticle.Exists())
                    {
                        ClickParticle.Transform.Position = land.Point + new Vector3(0f, 0.1f, 0f);
                        ClickParticle.Play();
                    }
                    EyeOpen();
                    RaiseMoveComplete(-2);
                    isCanClick = false;
                    return;
                }
            }
            else if (Physics.Raycast(ray, out var item, RayLength, Layers.GetMask(ItemLayer)) && CurrentScene == SceneType.OutDoor)
            {
                switch (item.GameObject.Name)
                {
                    case "Bamboo": AnimalAniSet("1"); break;
                    case "BambooShoots": AnimalAniSet("2"); break;
                    case "Penguins": AnimalAniSet("3"); break;
                }
            }
        }

        float dx = pointer.X - TouchBegin.X;
        if (dx < -MoveDistance) ClickPartsAni(5);
        else if (dx > MoveDistance) ClickPartsAni(6);
    }

    // ================================================================ touches

    /// <summary>The touch reaction of <paramref name="type"/> (1 head … 8 second belly).</summary>
    public void ClickPartsAni(int type)
    {
        if (CurrentIs(TagBigAction) || CurrentIs(TagEnterGame)) return;
        SetInt(TouchTypeParam, type);
        SetRepeat(RepeatStateMachine.AnimalsStates.PlayAction);
        ResetPlayerIdlePos();
        if (playerAni.Exists() && !CurrentIs(TagPartsAni)) playerAni.SetTrigger(EnterTouchTrigger);

        if (type != GetCurrentPartsType())
        {
            PlayAudio(TouchSound(type), true);
            if (CurrentPlayerType is PlayerType.Fox or PlayerType.Cat)
            {
                if (type == 6) Transform.RotateBy(new Vector3(0f, -360f, 0f), SpinSeconds).SetEase(Ease.Linear);
                else if (type == 5) Transform.RotateBy(new Vector3(0f, 360f, 0f), SpinSeconds).SetEase(Ease.Linear);
            }
            TouchCall?.Invoke(this, type);
        }
        ParticleSet?.Invoke(this, 0);
        RaiseMoveComplete(type + 5);
    }

    private AudioClip? TouchSound(int type)
    {
        var clips = TouchActions;
        if (clips == null || clips.Length == 0) return null;
        int i = type switch
        {
            >= 1 and <= 6 => type - 1,
            7 => clips.Length - 1,
            8 => 7,
            _ => -1,
        };
        return i >= 0 && i < clips.Length ? clips[i] : null;
    }

    /// <summary>Raises <see cref="MoveComplete"/> with <paramref name="type"/> (for animation events).</summary>
    public void IdleAnimation(int type) => RaiseMoveComplete(type);

    // ================================================================ actions

    /// <summary>A home-menu button or the thought bubble asks for action <paramref name="name"/>.</summary>
    public void ClickAniButton(string name) => AnimalAniSet(name);

    /// <summary>Requests action <paramref name="name"/> (an integer), with an ad between actions now and then.</summary>
    public void AnimalAniSet(string name)
    {
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)) return;
        ActionNumber = number;
        if (playerAni.Exists() && (CurrentIs(TagEnterGame) || playerAni.IsInTransition(0))) return;
        if (isPlayTimeline) return;

        if ((ActionNumber == 4 && CurrentPlayerType == PlayerType.Goat) || PlayerPrefsKey.GameSceneAdsShowNumMax >= 20)
        {
            ActionAnimation();
            return;
        }
        if (PlayerPrefsKey.GameSceneAdsShowNum < PlayerPrefsKey.GameSceneAdsShowNumMax)
        {
            ActionAnimation();
        }
        else
        {
            var ads = MobileAdsManager.Instance;
            if (ads.Exists() && ads.IsInterstitialReady)
            {
                ads.InterstitialClosed -= AdsCall;
                ads.InterstitialClosed += AdsCall;
                _adsWaitingFor = ads;
                ads.ShowInterstitialAds("");
                // The manager may still decline (date gate, variant rule): then the action must not wait for a
                // close that never comes.
                if (!AdStandIns.Of(Engine.Current).IsShowingFullScreen)
                {
                    ads.InterstitialClosed -= AdsCall;
                    _adsWaitingFor = null;
                    ActionAnimation();
                }
                ResetAdPacing();
            }
            else if (ads.Exists() && ads.isVideoAdReady2())
            {
                _video.ShowVideo(ref videoAdTag, ActionAnimationTag, AdNetworkB.VideoPlacement);
                ResetAdPacing();
            }
            else
            {
                ActionAnimation();
            }
        }
        PlayerPrefsKey.GameSceneAdsShowNum++;
    }

    private static void ResetAdPacing()
    {
        PlayerPrefsKey.GameSceneAdsShowNum = 0;
        PlayerPrefsKey.GameSceneAdsShowNumMax += PlayerPrefsKey.GameSceneAdsShowNumMax > 5 ? 2 : 1;
    }

    /// <summary>The interstitial shown before an action closed: play the action.</summary>
    public void AdsCall()
    {
        if (_adsWaitingFor != null) _adsWaitingFor.InterstitialClosed -= AdsCall;
        else if (MobileAdsManager.Instance is { } m) m.InterstitialClosed -= AdsCall;
        _adsWaitingFor = null;
        ActionAnimation();
    }

    /// <summary>Starts action <see cref="ActionNumber"/>.</summary>
    public void ActionAnimation()
    {
        SetRepeat(RepeatStateMachine.AnimalsStates.PlayAction);
        int action = ActionNumber;
        if (action == -2)
        {
            Log.Info("=====ActionAnimation=============ActionNumber = " + action.ToString(CultureInfo.InvariantCulture));
            if (!canClimb) ClimbTree();
            return;
        }
        if (canClimb)
        {
            if (!isGrounded) return;
            canClimb = false;
        }
        if (playerMove != null && playerMove.IsMove) playerMove.Stop();
        if (PlayerAgent.Exists())
        {
            PlayerAgent.AngularSpeed = 0f;
            PlayerAgent.Enabled = false;
        }
        ResetPlayerIdlePos();
        EyeOpen();

        if (CurrentPlayerType == PlayerType.Husky && action is 11 or 12)
        {
            RaiseMoveComplete(action);
            return;
        }
        if (playerAni.Exists() && !CurrentIs(TagBigAction)) playerAni.SetTrigger(EnterActionTrigger);
        if (action == GetCurrentAniType()) return;

        SetInt(ActionTypeParam, action);
        if (action <= 5 && BigActions is { } big && action >= 1 && action - 1 < big.Length) PlayAudio(big[action - 1], true);

        if (action == 14)
        {
            TickStamp.WriteNow(SleepTimeKey);
            PlayerPrefsKey.SleepValue = 100;
        }
        else if (action == 13)
        {
            TickStamp.WriteNow(HungerEatTimeKey);
            PlayerPrefsKey.HungerValue += 30;
        }
        RaiseMoveComplete(action);
        ParticleSet?.Invoke(this, 0);
    }

    /// <summary>Action −2: climb the tree <see cref="treeTrans"/>.</summary>
    public void ClimbTree()
    {
        Log.Info("------------climb tree---------");
        canClimb = true;
        if (treeTrans.Exists()) ClickPoint = treeTrans.LocalPosition;
        RaiseMoveComplete(-3);
        isCanClick = false;
    }

    // ================================================================ entry and placement

    /// <summary>The entry animation: back to the start spot, entry trigger and sound.</summary>
    public void EnterScreen()
    {
        RaiseMoveComplete(-1);
        EyeOpen();
        ResetPlayerStartPos();
        if (playerAni.Exists()) playerAni.SetTrigger(EnterGameTrigger);
        MovePrologue?.Invoke(this, 0);
        ParticleSet?.Invoke(this, 0);
        if (CurrentScene != SceneType.KitchenRoom && TouchActions is { Length: > 6 } t) PlayAudio(t[6], true);
        SetRepeat(RepeatStateMachine.AnimalsStates.PlayAction);
    }

    /// <summary>Puts the pet on its idle spot (kinds that wander stay put; the kids turn from walls).</summary>
    public void ResetPlayerIdlePos()
    {
        switch (CurrentPlayerType)
        {
            case PlayerType.Wolf or PlayerType.Raccoon or PlayerType.Squirrel:
                return;
            case PlayerType.Kids:
                AdjustDirection();
                return;
            case PlayerType.Cat or PlayerType.Fox:
                Transform.PauseTweens();
                break;
        }
        if (!PlayerPos.Exists()) return;
        Transform.Position = PlayerPos.Position;
        Transform.LocalRotation = PlayerPos.LocalRotation;
    }

    /// <summary>Puts the pet back where it was created.</summary>
    public void ResetPlayerStartPos()
    {
        switch (CurrentPlayerType)
        {
            case PlayerType.Wolf:
                return;
            case PlayerType.Kids:
                AdjustDirection();
                return;
        }
        Transform.LocalPosition = startPosition;
        Transform.LocalRotation = startRatate;
    }

    /// <summary>Turns the pet round when a wall stands within reach in front of it.</summary>
    public void AdjustDirection()
    {
        var t = Transform;
        var target = t.Find("CameraTarget") ?? t.FindDeep("CameraTarget");
        var origin = new Vector3(t.Position.X, target != null ? target.Position.Y : t.Position.Y, t.Position.Z);
        if (!Physics.Raycast(origin, t.Forward, out hit, WallRayLength)) return;
        if (!hit.Collider.Tag.Contains("Wall", StringComparison.Ordinal)) return;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
    }

    // ================================================================ eyes and blend shapes

    public void EyeOpen() => SetEyelid(0f);
    public void EyeClose() => SetEyelid(100f);

    private void SetEyelid(float weight)
    {
        if (CurrentPlayerType != PlayerType.Koala || !BlendShapes.Exists() || BlendShapes.BlendShapeCount <= EyelidShape) return;
        if (BlendShapes.GetBlendShapeWeight(EyelidShape) != weight) BlendShapes.SetBlendShapeWeight(EyelidShape, weight);
    }

    public void EnterSleep(int index) => FadeShape(index, 100f);
    public void ExitSleep(int index) => FadeShape(index, 0f);

    private void FadeShape(int index, float target)
    {
        if (index < 0 || !BlendShapes.Exists() || index >= BlendShapes.BlendShapeCount) return;
        if (BlendShapes.GetBlendShapeWeight(index) == target) return;
        StartRoutine(ChangeBlendShapesState(index, target));
    }

    /// <summary>Fades blend shape <paramref name="_index"/> to <paramref name="endValue"/>, 30 every 0.1 s.</summary>
    public IEnumerator ChangeBlendShapesState(int _index, float endValue)
    {
        yield return new WaitSeconds(0f);
        if (!BlendShapes.Exists() || _index < 0 || _index >= BlendShapes.BlendShapeCount) yield break;
        float w = BlendShapes.GetBlendShapeWeight(_index);
        while (w != endValue)
        {
            yield return new WaitSeconds(0.1f);
            if (!BlendShapes.Exists()) yield break;
            w = w < endValue ? MathF.Min(w + 30f, endValue) : MathF.Max(w - 30f, MathF.Max(endValue, 0f));
            BlendShapes.SetBlendShapeWeight(_index, w);
        }
    }

    // ================================================================ speaking and listening

    /// <summary>The pet may listen and speak: it is quiet, no scripted scene runs, and it idles or talks.</summary>
    public bool IsCanSpeak()
    {
        if (AudioSet.Exists() && AudioSet.IsPlaying) return false;
        if (isPlayTimeline) return false;
        return CurrentIs(TagIdle) || CurrentIs(TagTalk);
    }

    public void SetSpeakState(bool IsTalk)
    {
        if (playerAni.Exists()) playerAni.SetBool(SpeakParam, IsTalk);
        if (IsTalk) ParticleSet?.Invoke(this, 0);
        ListenCall?.Invoke(this, IsTalk ? 2 : 3);
    }

    public void SetListenState(bool IsListen)
    {
        if (playerAni.Exists()) playerAni.SetBool(ListenParam, IsListen);
        if (IsListen) ParticleSet?.Invoke(this, 0);
        ListenCall?.Invoke(this, IsListen ? 0 : 1);
    }

    /// <summary>Plays <paramref name="clip"/> on the pet's voice; without <paramref name="Repeat"/> a clip already playing goes on.</summary>
    public void PlayAudio(AudioClip? clip, bool Repeat)
    {
        if (clip == null || !AudioSet.Exists()) return;
        if (!Repeat && AudioSet.IsPlaying && ReferenceEquals(AudioSet.Clip, clip)) return;
        AudioSet.Clip = clip;
        AudioSet.Play();
    }

    public void PlayAudio(AudioClip? clip, bool Repeat, bool aaaa)
    {
        _ = aaaa;
        PlayAudio(clip, Repeat);
    }

    // ================================================================ animator queries

    /// <summary>Action 1..5 of the current state ("action1".."action5"), else 0.</summary>
    public int GetCurrentAniType() => CurrentStateIndex(s_actionStates);

    /// <summary>Touch type 1..6 of the current state ("touchHead".."turnRight"), else 0.</summary>
    public int GetCurrentPartsType() => CurrentStateIndex(s_touchStates);

    private int CurrentStateIndex(string[] names)
    {
        if (!playerAni.Exists() || !playerAni.HasController) return 0;
        var info = playerAni.GetCurrentAnimatorStateInfo(0);
        for (int i = 0; i < names.Length; i++)
            if (info.IsName(names[i])) return i + 1;
        return 0;
    }

    private bool CurrentIs(string tag)
        => playerAni.Exists() && playerAni.HasController && playerAni.GetCurrentAnimatorStateInfo(0).IsTag(tag);

    private void SetInt(string name, int value)
    {
        if (playerAni.Exists() && playerAni.HasController) playerAni.SetInteger(name, value);
    }

    public void SetIntID(int value)
    {
        IDInt = value;
        SetInt(IDIntParam, value);
    }

    public void SetStance(int value) => SetInt(StanceParam, value);

    // ================================================================ exploring hand-over

    /// <summary>Outdoor locomotion: the canine controller, a body that only moves in the plane, the locomotion component on.</summary>
    public void PlayerExploreWorld()
    {
        SwapController(ExploreControllerName);
        if (playerRigidbody.Exists()) playerRigidbody.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        if (animalScript.Exists()) animalScript.Enabled = true;
    }

    /// <summary>Back to talking: the talking controller, a frozen body, the locomotion component off.</summary>
    public void PlayerBackTalking()
    {
        SwapController(TalkingControllerName);
        if (playerRigidbody.Exists()) playerRigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        if (animalScript.Exists()) animalScript.Enabled = false;
    }

    // A missing resource keeps the controller the pet has rather than leaving it without one.
    private void SwapController(string resource)
    {
        if (!playerAni.Exists()) return;
        var c = Resources.Load<RuntimeAnimatorController>(resource);
        if (c != null) playerAni.RuntimeAnimatorController = c;
    }

    public void DisableGravityAndCollision()
    {
        if (playerRigidbody.Exists()) playerRigidbody.UseGravity = false;
    }

    public void EnableGravityAndCollision(float normalizedTime)
    {
        _ = normalizedTime;
        if (playerRigidbody.Exists()) playerRigidbody.UseGravity = true;
    }

    // ================================================================ video-ad listener

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        if (_video.Finish(ref videoAdTag, ActionAnimationTag, result)) ActionAnimation();
    }

    // ================================================================ helpers

    private void RaiseMoveComplete(int value) => MoveComplete?.Invoke(this, value);

    private void SetRepeat(RepeatStateMachine.AnimalsStates s)
    {
        if (repeatSet.Exists()) repeatSet.currentState = s;
    }
}
