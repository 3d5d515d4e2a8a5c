using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Outdoor;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;
using Host.Testing;

namespace Game.Tests.Outdoor;

/// <summary>The outdoor screen as a movement controller sees it: records every call.</summary>
internal sealed class FakeControls : IOutdoorControls
{
    /// <summary>
    /// Keeps calls in the order they came, so tests can check sequence and repeats; a button call
    /// for "Sit" is stored as "button:Sit".
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Null until the first button call; later calls overwrite it, while the full history stays in
    /// Calls.
    /// </summary>
    public string? LastButton { get; private set; }
    public void ShowCurrentControlButton(string buttonName)
    {
        LastButton = buttonName;
        Calls.Add("button:" + buttonName);
    }
    public void ShowVideoPanel() => Calls.Add("video");
    public void ShowUnlockCharacterPanel() => Calls.Add("character");
    public void ShowUnlockClothPanel() => Calls.Add("cloth");
    public void ShowUnlockSkinPanel() => Calls.Add("skin");
}

/// <summary>
/// A flat floor and a small pet: tagged "Player" on layer 20, the exploring animator, a character controller, a
/// disabled navigation agent, a swapper, a body part and a sparkle effect, and either movement controller.
/// The stick and the actions go through the real touch-input device.
/// </summary>
internal sealed class MoverRig : IDisposable
{
    public HeadlessHost Host { get; }
    public GameObject Pet { get; private set; } = null!;
    /// <summary>
    /// Only one controller is built per rig: Pmc is null when twin is true and Twin is null
    /// otherwise, despite the non-null types.
    /// </summary>
    public PlayerMoveController Pmc { get; private set; } = null!;
    public CarNoveController Twin { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;
    public CharacterController Chara { get; private set; } = null!;
    public NavMeshAgent Agent { get; private set; } = null!;
    public Swapper? Swapper { get; private set; }
    public GameObject BodyPart { get; private set; } = null!;
    public GameObject Sparkle { get; private set; } = null!;
    public AudioSource Knock { get; private set; } = null!;
    public FakeControls Controls { get; } = new();

    /// <summary>
    /// The extra callback runs inside the scene build, after the pet is complete and before the
    /// first frame, so what it adds belongs to the same scene and can use the pet.
    /// </summary>
    public MoverRig(bool twin = false, bool swapper = true, Action<MoverRig>? extra = null)
    {
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("Outdoor", _ =>
        {
            // Layers are registered before the floor is made, because the floor is placed on one
            // of them.
            GameLayers.Register();
            var floor = new GameObject("Floor") { Layer = GameLayers.MoveLand };
            var fc = floor.AddComponent<BoxCollider>();
            fc.Size = new Vector3(80, 1, 80);
            // The box is 1 high and centred at -0.5, which puts its top surface exactly at height
            // 0.
            fc.Center = new Vector3(0, -0.5f, 0);
            BuildPet(twin, swapper);
            extra?.Invoke(this);
        });
        Host.LoadScene("Outdoor");
        Host.Step();
        // Set after the load and the first frame, so code that reads the state while starting does
        // not see this value.
        PlayerPrefsKey.CurrentState = 2;
    }

    private void BuildPet(bool twin, bool swapper)
    {
        Pet = new GameObject("Pet") { Tag = "Player", Layer = Layers.Player };
        Anim = Pet.AddComponent<Animator>();
        Anim.RuntimeAnimatorController = OutdoorAnimator.Controller;
        Chara = Pet.AddComponent<CharacterController>();
        Chara.Radius = 0.3f;
        Chara.Height = 1f;
        // Half the height is 0.5, so a centre at 0.52 leaves the capsule's bottom 0.02 above the
        // pet's origin and clear of the floor.
        Chara.Center = new Vector3(0, 0.52f, 0);
        Agent = Pet.AddComponent<NavMeshAgent>();
        Agent.Radius = 0.3f;
        Agent.Height = 1f;
        // The agent starts off so that it does not compete with the character controller for the
        // pet's position.
        Agent.Enabled = false;
        BodyPart = new GameObject("BodyPart");
        BodyPart.Transform.SetParent(Pet.Transform, false);
        BodyPart.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        BodyPart.AddComponent<MeshRenderer>();
        Sparkle = new GameObject("Sparkle");
        Sparkle.Transform.SetParent(Pet.Transform, false);
        Sparkle.AddComponent<ParticleSystem>();
        var k = new GameObject("Knock");
        k.Transform.SetParent(Pet.Transform, false);
        Knock = k.AddComponent<AudioSource>();
        Knock.Clip = AudioClip.Create("knock", 2205, 1, 22050, false);
        // Silent at the start, so a playing knock means that something in the test set it off.
        Knock.PlayOnAwake = false;
        if (swapper)
        {
            Swapper = Pet.AddComponent<Swapper>();
            Swapper.SavePath = "Pet0_";
        }
        // The twin gets neither the agent nor the swapper handed over, though both may sit on the
        // pet; the other controller gets both, and its swapper is null when the rig was built
        // without one.
        if (twin)
        {
            Twin = Pet.AddComponent<CarNoveController>();
            Twin.playerChara = Chara;
            Twin.playerAnimator = Anim;
            Twin.BallAudio = Knock;
            Twin.controls = Controls;
        }
        else
        {
            Pmc = Pet.AddComponent<PlayerMoveController>();
            Pmc.playerChara = Chara;
            Pmc.playerAgent = Agent;
            Pmc.playerAnimator = Anim;
            Pmc.playerSwapper = Swapper;
            Pmc.BallAudio = Knock;
            Pmc.controls = Controls;
        }
    }

    public TouchInputDevice Device => TouchInput.Active;

    /// <summary>Holds the stick for the next frames (zero releases it).</summary>
    public void Stick(float x, float y) => Device.SetWidgetStick(new Vector2(x, y));

    /// <summary>Presses and releases an action, seen by the next frame.</summary>
    public void Tap(int action)
    {
        // The tap is queued before the step, so it has been consumed when this returns; calling
        // Host.Step first would leave it waiting.
        Device.Tap(action);
        Host.Step();
    }

    /// <summary>
    /// The turn about the vertical axis taken from the Euler angles; compare it with the wrap at a
    /// full turn in mind.
    /// </summary>
    public float Yaw => Rot.ToEuler(Pet.Transform.Rotation).Y;

    public void Dispose() => Host.Dispose();
}
