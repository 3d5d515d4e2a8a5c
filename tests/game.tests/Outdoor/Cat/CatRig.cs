/*
 * Sets up a cat on a floor in a headless host, for tests that drive CatMoveController frame by
 * frame. The constructor registers and loads a scene that builds the floor, the cat and any extra
 * objects, then unfreezes the cat and lets it settle, so a test begins with it standing. Input
 * goes through Stick and Device, and Step advances time. Frames should be run through the rig's
 * Step rather than the host's, or triggers are not recorded and cleared.
 */
using System.Numerics;
using Game.Art;
using Game.Outdoor;
using Game.Outdoor.Cat;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Testing;

namespace Game.Tests.Outdoor.Cat;

/// <summary>
/// A flat floor and a small cat on a character controller. Its animator has the cat's parameters and no states, so
/// every trigger stays set until <see cref="Step"/> records it: <see cref="Triggers"/> is the order they came in.
/// </summary>
internal sealed class CatRig : IDisposable
{
    public HeadlessHost Host { get; }
    public GameObject Cat { get; private set; } = null!;
    public CatMoveController Move { get; private set; } = null!;
    public CharacterController Chara { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;
    public AudioSource Knock { get; private set; } = null!;
    public AudioSource Voice { get; private set; } = null!;
    public List<string> Triggers { get; } = new();

    /// <summary>
    /// Used both to declare the animator's triggers and to record them, so a new trigger must be
    /// added here to be seen. Triggers set within one frame are recorded in this order, not in the
    /// order they were set.
    /// </summary>
    private static readonly string[] s_triggers =
        [CatMoveController.JumpTrigger, CatMoveController.JumpFallTrigger, CatMoveController.JumpLandTrigger, CatMoveController.AttackTrigger];

    public CatRig(Action<CatRig>? extra = null)
    {
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("CatTest", _ =>
        {
            GameLayers.Register();
            // Centred half a unit down and one unit thick, so the walking surface is at height 0.
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
            BuildCat();
            extra?.Invoke(this);
        });
        Host.LoadScene("CatTest");
        // Movement needs a state other than 1, which freezes the cat, so this comes before the
        // settling frames.
        PlayerPrefsKey.CurrentState = 2;
        // settle onto the floor
        Step(3);
    }

    public static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private void BuildCat()
    {
        Cat = new GameObject("Cat") { Tag = "Player", Layer = Layers.Player };
        var c = new RuntimeAnimatorController("CatParams");
        c.AddFloat(CatMoveController.MoveSpeedParam);
        c.AddBool(CatMoveController.MoveBackParam);
        c.AddBool(CatMoveController.ScratchParam);
        foreach (var t in s_triggers) c.AddTrigger(t);
        Anim = Cat.AddComponent<Animator>();
        Anim.RuntimeAnimatorController = c;
        Chara = Cat.AddComponent<CharacterController>();
        Chara.Radius = 0.2f;
        Chara.Height = 0.5f;
        // Half the height is 0.25, so the capsule's bottom lies 0.02 above the cat's origin.
        Chara.Center = new Vector3(0, 0.27f, 0);
        Chara.StepOffset = 0.1f;
        Voice = Cat.AddComponent<AudioSource>();
        Voice.PlayOnAwake = false;
        // The knock has a source on a child object, so tests can tell it from the cat's own voice.
        var k = new GameObject("Knock");
        k.Transform.SetParent(Cat.Transform, false);
        Knock = k.AddComponent<AudioSource>();
        Knock.PlayOnAwake = false;
        Knock.Clip = Clip("knock");
        Move = Cat.AddComponent<CatMoveController>();
        Move.playerChara = Chara;
        Move.playerAnimator = Anim;
        Move.catAudioSource = Voice;
        Move.JumpClip = Clip("jump");
        Move.BallAudio = Knock;
    }

    /// <summary>
    /// One second of mono sound, which outlasts the few frames between a contact and the check that
    /// it is playing.
    /// </summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, 22050, 1, 22050, false);

    public TouchInputDevice Device => TouchInput.Active;

    /// <summary>
    /// The position holds over later frames until it is set again.
    /// </summary>
    public void Stick(float x, float y) => Device.SetWidgetStick(new Vector2(x, y));

    public float Height => Cat.Transform.Position.Y;

    /// <summary>Runs frames, recording and clearing the triggers each one set.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            foreach (var t in s_triggers)
                if (Anim.IsTriggerSet(t))
                {
                    Triggers.Add(t);
                    Anim.ResetTrigger(t);
                }
        }
    }

    /// <summary>Steps until the cat has landed from its jump (or the frame budget runs out).</summary>
    public void StepUntilLanded(int budget = 200)
    {
        // Running out of budget raises nothing, so callers must check the landing themselves.
        for (int i = 0; i < budget && (Move.JumpUp || Move.JumpFall); i++) Step();
    }

    public void Dispose()
    {
        // Centres the held stick while the host still exists, so that it is not left pushed for a
        // later test.
        Stick(0, 0);
        Host.Dispose();
    }
}
