using System.Numerics;
using Game.Ads;
using Game.Art;
using Game.Art.Anim;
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
public sealed partial class PlayerAniController : Behaviour, IVideoAdListener, IPetActionReceiver
{
    public enum PlayerType
    {
        Husky = 0, RealDog = 1, BigCats = 2, Rabbits = 3, Koala = 4, Kids = 5, Lion = 6, Eagle = 7, Wolf = 8, Tiger = 9,
        Horse = 10, Cat = 11, Goat = 12, Fox = 13, Bull = 14, Bear = 15, Elephant = 16, Deer = 17, Raccoon = 18,
        Squirrel = 19, Panda = 20, Penguin = 21,
    }

    public enum SceneType { OutDoor = 0, KitchenRoom = 1, LivingRoom = 2, BedRoom = 3 }

    public delegate void EventHandler(object sender, int value);

    // Animator names come from PetAnimators, layer names from GameLayers.
    public const string ActionAnimationTag = "ActionAnimation";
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
    /// <summary>How long the wall ray stays drawn with --debug-draw.</summary>
    public const float WallRaySeconds = 5f;

    // touch types 1..6 (touchHead..turnRight) as reported by GetCurrentPartsType
    private static readonly string[] s_touchStates = PetAnimators.TouchStates[1..7];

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

    // ================================================================ entry and placement

    /// <summary>The entry animation: back to the start spot, entry trigger and sound.</summary>
    public void EnterScreen()
    {
        RaiseMoveComplete(-1);
        EyeOpen();
        ResetPlayerStartPos();
        if (playerAni.Exists()) playerAni.SetTrigger(PetAnimators.EnterGame);
        MovePrologue?.Invoke(this, 0);
        ParticleSet?.Invoke(this, 0);
        // Voice repeat waits before the entry sound starts: entering PlayAction stops what the voice plays (a reply),
        // and would otherwise cut the entry sound in the frame it began.
        SetRepeat(RepeatStateMachine.AnimalsStates.PlayAction);
        if (CurrentScene != SceneType.KitchenRoom && TouchActions is { Length: > 6 } t) PlayAudio(t[6], true);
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
        DebugDraw.Ray(origin, t.Forward * WallRayLength, Color.Red, WallRaySeconds);
        if (!Physics.Raycast(origin, t.Forward, out hit, WallRayLength)) return;
        if (!hit.Collider.Tag.Contains(GameLayers.WallTag, StringComparison.Ordinal)) return;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
    }

    // ================================================================ animator queries

    /// <summary>Action 1..5 of the current state ("action1".."action5"), else 0.</summary>
    public int GetCurrentAniType() => CurrentStateIndex(PetAnimators.ActionStates);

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
        SetInt(PetAnimators.IDInt, value);
    }

    public void SetStance(int value) => SetInt(PetAnimators.Stance, value);

    // ================================================================ exploring hand-over

    /// <summary>Outdoor locomotion: the canine controller, a body that only moves in the plane, the locomotion component on.</summary>
    public void PlayerExploreWorld()
    {
        SwapController(PetAnimators.AnimalsCanineName);
        if (playerRigidbody.Exists()) playerRigidbody.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        if (animalScript.Exists()) animalScript.Enabled = true;
    }

    /// <summary>Back to talking: the talking controller, a frozen body, the locomotion component off.</summary>
    public void PlayerBackTalking()
    {
        SwapController(PetAnimators.PlayerAnimatorName);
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

    // ================================================================ helpers

    private void RaiseMoveComplete(int value) => MoveComplete?.Invoke(this, value);

    private void SetRepeat(RepeatStateMachine.AnimalsStates s)
    {
        if (repeatSet.Exists()) repeatSet.currentState = s;
    }
}
