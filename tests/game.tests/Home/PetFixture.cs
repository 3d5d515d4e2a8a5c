/*
 * Builds a small headless scene around a pet and gives tests the means to tap it, wait for it and
 * read back what it did. The constructor starts the host, lets an optional callback act on it,
 * then has the engine build the scene and takes one step, so a test starts with that frame already
 * run. The pet is driven by an animator state machine made in code, whose states last fixed times,
 * and by generated sine clips, so no art files are loaded. Input helpers turn world points into
 * screen pixels and step the host, while the controller's events gather in one shared list. Tests
 * usually wait for the entry to end before tapping, and dispose the fixture to release the host.
 */
using System.Globalization;
using System.Numerics;
using Game.Ads;
using Game.Art;
using Game.Home;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Game.Tests.Home;

/// <summary>
/// A pet without the art: a root with an animator speaking the controller's vocabulary, named touch colliders on
/// "PlayerAni", a "CameraTarget", a voice source and a reply source, the controller and voice repeat; a camera in
/// front of it, its idle spot, a floor on "MoveLand", a tree and a bamboo prop; optionally the ad manager and a
/// scripted microphone.
/// </summary>
internal sealed class PetFixture : IDisposable
{
    /// <summary>
    /// Also the sample rate of the generated clips, so SoundSamples / MicRate = 2000 / 10000 gives
    /// their 0.2 s; changing it changes clip length and pitch too.
    /// </summary>
    public const int MicRate = 10000;
    /// <summary>Seconds each touch reaction and action state lasts (one cycle of a state without a clip).</summary>
    public const float ReactionSeconds = 1f;
    /// <summary>
    /// Turned into a playback speed in Controller: a one second cycle at speed 1 / 0.5 = 2 ends
    /// after half a second.
    /// </summary>
    public const float EntrySeconds = 0.5f;
    public const int SoundSamples = 2000; // 0.2 s at the clips' rate

    /// <summary>
    /// The index is the TouchType value that leads to the state, so order matters: TouchType 3
    /// plays "touchFeet1". Entry 0 only fills the slot, and no state is made for it.
    /// </summary>
    public static readonly string[] TouchStateNames = ["", "touchHead", "touchBelly", "touchFeet1", "touchFeet2", "turnLeft", "turnRight", "touchOther", "touchBelly2"];
    /// <summary>
    /// ActionType values that have a state. The numbers have gaps, so they are listed rather than
    /// counted; a value missing here matches no transition.
    /// </summary>
    public static readonly int[] ActionStates = [1, 2, 3, 4, 5, 11, 13, 14];

    public HeadlessHost Host { get; }
    public ScriptedMicrophone? Mic { get; }
    /// <summary>
    /// Null until Create has run inside the engine's build, as are the other scene members marked
    /// null!; the constructor's callback must not read them.
    /// </summary>
    public PlayerAniController Pet { get; private set; } = null!;
    public RepeatStateMachine Repeat { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public AudioSource Voice { get; private set; } = null!;
    public SkinnedMeshRenderer Shapes { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Transform PlayerPos { get; private set; } = null!;
    public GameObject Tree { get; private set; } = null!;
    public GameObject Bamboo { get; private set; } = null!;
    public MobileAdsManager? Ads { get; private set; }
    /// <summary>
    /// One clip for each of the eight touch states; the array counts from 0 while TouchType counts
    /// from 1.
    /// </summary>
    public AudioClip[] TouchClips { get; } = Clips("touch", 8);
    public AudioClip[] ActionClips { get; } = Clips("action", 5);

    /// <summary>Every event the controller raised, in order.</summary>
    public List<(string Event, int Value)> Events { get; } = new();

    public PetFixture(PlayerType kind = PlayerType.Husky, SceneType scene = SceneType.LivingRoom, bool microphone = true,
        bool ads = false, string? dataDirectory = null, bool resetStatics = true, DateTime? start = null, Action<PetFixture>? before = null, params (string Key, string Value)[] settings)
    {
        // With no microphone wanted this stays null, and the host gets a NoMicrophone backend
        // instead, so Mic must be null-checked in such tests.
        var mic = microphone ? new ScriptedMicrophone() : null;
        Mic = mic;
        Host = new HeadlessHost(new HeadlessOptions
        {
            DataDirectory = dataDirectory,
            Start = start,
            ResetStatics = resetStatics,
            Configure = o =>
            {
                o.MicrophoneBackend = mic ?? (IMicrophoneBackend)new NoMicrophone();
                // Written before the caller's settings are copied in, so a test can pass its own
                // "ads.delay" and win.
                o.Settings["ads.delay"] = "0";
                foreach (var (k, v) in settings) o.Settings[k] = v;
            },
        });
        // The host exists here but the scene does not, which makes this the place to prepare host
        // state that the pet should find when it is created.
        before?.Invoke(this);
        Host.Engine.Build(() => Create(kind, scene, ads));
        Host.Step();
    }

    private void Create(PlayerType kind, SceneType scene, bool ads)
    {
        GameLayers.Register();
        if (ads) Ads = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 1.2f, -5f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 0f));

        PlayerPos = new GameObject("PlayerPos").Transform;
        PlayerPos.Position = Vector3.Zero;

        var floor = new GameObject("Floor") { Layer = GameLayers.MoveLand };
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        // The box is 0.1 high and centred at -0.05, which puts its top exactly at y = 0, the
        // height of PlayerPos and of FloorPoint.
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.1f, 40f);

        Tree = new GameObject("Tree") { Layer = GameLayers.Tree };
        Tree.Transform.Position = new Vector3(2.5f, 1f, 1f);
        Tree.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);

        Bamboo = new GameObject("Bamboo") { Layer = GameLayers.Item };
        // high enough that the ray through it passes over the floor (a prop ray is cast only when the floor ray misses)
        Bamboo.Transform.Position = new Vector3(-2.5f, 2.6f, 1f);
        // Spans y 2.1 to 3.1, wholly above the camera's 1.2, so a ray from the camera to any point
        // on it climbs and cannot meet the floor at 0.
        Bamboo.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);

        var root = new GameObject("Pet");
        Animator = root.AddComponent<Animator>();
        Animator.RuntimeAnimatorController = Controller();
        // The six boxes do not overlap: feet reach y 0.22, the belly starts at 0.35 and the head
        // at 0.9, while Head2 and Belly2 stand off to the sides. Keep the gaps when moving one, or
        // a tap at one part's centre may hit another.
        Part(root, "Head", new Vector3(0f, 1.1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        Part(root, "Head2", new Vector3(-0.7f, 1.1f, 0f), new Vector3(0.25f, 0.25f, 0.25f));
        Part(root, "Belly", new Vector3(0f, 0.55f, 0f), new Vector3(0.5f, 0.4f, 0.4f));
        Part(root, "Belly2", new Vector3(0.7f, 0.55f, 0f), new Vector3(0.25f, 0.25f, 0.25f));
        Part(root, "LeftFeet", new Vector3(-0.25f, 0.12f, 0f), new Vector3(0.18f, 0.2f, 0.2f));
        Part(root, "RightFeet", new Vector3(0.25f, 0.12f, 0f), new Vector3(0.18f, 0.2f, 0.2f));
        var target = new GameObject("CameraTarget");
        target.Transform.SetParent(root.Transform, false);
        target.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);

        var face = new GameObject("Face");
        face.Transform.SetParent(root.Transform, false);
        Shapes = face.AddComponent<SkinnedMeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var bit = new GameObject("Shape" + i.ToString(CultureInfo.InvariantCulture));
            bit.Transform.SetParent(face.Transform, false);
            Shapes.AddPartShape("shape" + i.ToString(CultureInfo.InvariantCulture), bit.Transform, new Vector3(1f, 0.05f, 1f));
        }

        Voice = root.AddComponent<AudioSource>();
        Voice.PlayOnAwake = false;
        Repeat = root.AddComponent<RepeatStateMachine>();
        Pet = root.AddComponent<PlayerAniController>();
        Pet.CurrentPlayerType = kind;
        Pet.CurrentScene = scene;
        Pet.AudioSet = Voice;
        Pet.PlayerPos = PlayerPos;
        Pet.BlendShapes = Shapes;
        Pet.TouchActions = TouchClips;
        Pet.BigActions = ActionClips;
        Pet.treeTrans = Tree.Transform;

        // Handlers are attached during the build, so events raised in the constructor's first step
        // are recorded too. Sharing one list keeps the order between different events.
        Pet.MoveComplete += (_, v) => Events.Add(("MoveComplete", v));
        Pet.MovePrologue += (_, v) => Events.Add(("MovePrologue", v));
        Pet.ParticleSet += (_, v) => Events.Add(("ParticleSet", v));
        Pet.ListenCall += (_, v) => Events.Add(("ListenCall", v));
        Pet.TouchCall += (_, v) => Events.Add(("TouchCall", v));
    }

    private static void Part(GameObject root, string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { Layer = GameLayers.PlayerAni };
        go.Transform.SetParent(root.Transform, false);
        // Set after parenting, so the offset is relative to the pet and the collider follows when
        // the pet moves or turns.
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static AudioClip[] Clips(string prefix, int count)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            var data = new float[SoundSamples];
            // Each clip has its own pitch: the phase grows by 0.3 radians a sample for the first
            // and 2.4 for the eighth, still below the π limit at which a tone would alias.
            for (int k = 0; k < data.Length; k++) data[k] = 0.1f * MathF.Sin(k * 0.3f * (i + 1));
            clips[i] = AudioClip.FromSamples(prefix + (i + 1).ToString(CultureInfo.InvariantCulture), data, 1, MicRate);
        }
        return clips;
    }

    /// <summary>The talking controller's vocabulary with states that last one cycle (1 s) and no clips.</summary>
    public static RuntimeAnimatorController Controller(string name = "TestPet")
    {
        var c = new RuntimeAnimatorController(name);
        // The transitions below test only TouchType and ActionType among these; IDInt and Stance
        // are declared without steering any state.
        foreach (var p in new[] { "TouchType", "ActionType", "IDInt", "Stance" }) c.AddInt(p);
        foreach (var p in new[] { "EnterGame", "EnterTouch", "EnterAction" }) c.AddTrigger(p);
        c.AddBool("Speak");
        c.AddBool("Listen");
        var sm = c.BaseLayer.StateMachine;

        var idle = sm.AddState("idle");
        idle.Tag = "Idle";
        sm.DefaultState = idle;

        var enter = sm.AddState("enterGame");
        enter.Tag = "EnterGame";
        enter.Speed = 1f / EntrySeconds;
        var toEnter = sm.AddAnyStateTransition(enter).When("EnterGame").WithDuration(0f);
        // A trigger arriving while the state is already playing does not restart it; the touch and
        // action states follow the same rule.
        toEnter.CanTransitionToSelf = false;
        enter.AddTransition(idle).WithExitTime(1f).WithDuration(0f);

        var talk = sm.AddState("talk");
        talk.Tag = "Talk";
        var listen = sm.AddState("listen");
        // Shares the idle tag, so Settle and RunOut accept a listening pet as idle; use
        // CurrentStateName to tell the two apart.
        listen.Tag = "Idle";
        idle.AddTransition(talk).When("Speak").WithDuration(0f);
        idle.AddTransition(listen).When("Listen").WithDuration(0f);
        listen.AddTransition(talk).When("Speak").WithDuration(0f);
        listen.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "Listen").WithDuration(0f);
        // Talk always leaves to idle, even if it was entered from listen; if Listen is still set,
        // idle then leads back to listen.
        talk.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "Speak").WithDuration(0f);

        // Starts at 1 to skip the empty name at index 0.
        for (int t = 1; t < TouchStateNames.Length; t++)
        {
            var s = sm.AddState(TouchStateNames[t]);
            s.Tag = "PartsAni";
            // Both conditions must hold: the trigger alone does nothing unless TouchType equals
            // this index, so the number has to be set by the time the trigger is evaluated.
            var any = sm.AddAnyStateTransition(s).When("EnterTouch").AddCondition(AnimatorConditionMode.Equals, t, "TouchType").WithDuration(0f);
            any.CanTransitionToSelf = false;
            s.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        }
        foreach (int n in ActionStates)
        {
            // Values up to 5 give "action1" to "action5", larger ones the shorter prefix, such as
            // "act11".
            var s = sm.AddState(n <= 5 ? "action" + n.ToString(CultureInfo.InvariantCulture) : "act" + n.ToString(CultureInfo.InvariantCulture));
            s.Tag = "BigAction";
            var any = sm.AddAnyStateTransition(s).When("EnterAction").AddCondition(AnimatorConditionMode.Equals, n, "ActionType").WithDuration(0f);
            any.CanTransitionToSelf = false;
            s.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        }
        return c;
    }

    // ---------------------------------------------------------------- driving

    public float Width => Host.Engine.Screen.Width;

    /// <summary>Where a world point shows on the screen, in pixels.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Colliders are centred on their transforms, so this is the middle of the part's box as the
    /// pet stands now. Ask again after the pet has moved; an unknown name throws.
    /// </summary>
    public Vector2 ScreenOfPart(string name) => ScreenOf(Pet.Transform.FindDeep(name)!.Position);

    /// <summary>A floor point in front of the pet, clear of it.</summary>
    public Vector2 FloorPoint => ScreenOf(new Vector3(1.2f, 0f, -1.5f));

    /// <summary>Open sky above the pet: the rays hit nothing.</summary>
    public Vector2 SkyPoint => new(Width * 0.5f, Host.Engine.Screen.Height * 0.95f);

    /// <summary>Runs until the entry is over and the pointer counts (the first half second is the menu's).</summary>
    public void Settle()
    {
        // Idle is the default state, so its tag alone could already match before the entry has
        // played; the time test rules out that early match.
        Host.RunUntil(() => Animator.GetCurrentAnimatorStateInfo(0).IsTag("Idle") && !Animator.IsInTransition(0) && Time.SinceStart > 0.6f, 240, "pet idle");
        // Waited for separately, because a sound may outlast the animation state it began with.
        Host.RunUntil(() => !Voice.IsPlaying, 120, "entry sound over");
        Host.Step();
    }

    /// <summary>Lets the current reaction or action run out.</summary>
    public void RunOut() => Host.RunUntil(() => Animator.GetCurrentAnimatorStateInfo(0).IsTag("Idle") && !Animator.IsInTransition(0) && !Voice.IsPlaying, 300, "pet idle again");

    public void Press(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.PointerUp(at);
        Host.Step();
    }

    /// <summary>
    /// Takes two steps, so the press and the release are seen in different frames.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>The events other than voice repeat's pose changes.</summary>
    public (string Event, int Value)[] PetEvents => Events.Where(e => e.Event != "ListenCall").ToArray();

    /// <summary>
    /// Evaluated lazily: each enumeration reads the list afresh and includes later events, and
    /// stepping the host inside a loop over it throws if an event is added. PetEvents is a snapshot
    /// instead.
    /// </summary>
    public IEnumerable<int> ValuesOf(string evt) => Events.Where(e => e.Event == evt).Select(e => e.Value);

    /// <summary>
    /// The state info can only be asked whether it has a given name, so each state is tried in
    /// turn; an empty string means none matched.
    /// </summary>
    public string CurrentStateName()
    {
        var info = Animator.GetCurrentAnimatorStateInfo(0);
        foreach (var s in Animator.RuntimeAnimatorController!.BaseLayer.StateMachine.States)
            if (info.IsName(s.Name)) return s.Name;
        return "";
    }

    public void Dispose() => Host.Dispose();
}
