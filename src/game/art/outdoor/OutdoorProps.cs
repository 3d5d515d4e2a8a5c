/*
 * Assembles the outdoor world's interactive objects from scaled primitive shapes. A builder makes
 * a root through OutdoorKit.Group, hangs parts under it in local coordinates with the ground at y
 * 0, then adds colliders and returns the root or a small record of the pieces that behaviour code
 * needs to reach. Gift boxes, people and trampolines each have one animator controller, built on
 * first use and then shared; clips find the pieces they move by child name, so names in builders
 * and clips must agree. Effects and rewards are created inactive. Moving objects need a parent
 * outside the kit's static root, whose content gets merged.
 */
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using B = Game.Art.Pets.PetBones;

namespace Game.Art.Outdoor;

/// <summary>
/// The models of the outdoor world's interactive objects, with their colliders, triggers, effects and little
/// animators ("Open" for gift boxes, "Hi" for people, "Bounce" for trampolines). The scene builder adds the
/// behaviour.
/// </summary>
public static class OutdoorProps
{
    /// <summary>
    /// One controller per kind of object, filled by the getters below on first use. All objects of
    /// a kind share it, so a change to a controller's states or clips shows on all of them.
    /// </summary>
    private static RuntimeAnimatorController? s_box, s_npc, s_tramp;

    /// <summary>
    /// The registered callback drops the cached controllers, and the next getter call then builds a
    /// new one. A further cached field has to be added to this chain, or it would outlive the
    /// reset.
    /// </summary>
    static OutdoorProps() => ProcessStatics.Register(static () => s_box = s_npc = s_tramp = null);

    private static Color C(string hex) => Color.Hex(hex);

    // ---------------------------------------------------------------- bench

    public sealed record Bench(GameObject Root, Transform Seat, GameObject Blocker, BoxCollider Zone);

    /// <summary>
    /// The bench's front is its local -Z side: the backrest stands at z 0.3 and the zone reaches
    /// out the other way. The yaw turns the root, so seat, blocker and zone turn with the wood.
    /// </summary>
    public static Bench BuildBench(OutdoorKit kit, Transform parent, Vector3 at, float yaw)
    {
        var g = OutdoorKit.Group("ParkBench", parent, at, yaw);
        var t = g.Transform;
        var wood = C("#C9803F");
        var iron = C("#3E4A59");
        for (int i = 0; i < 3; i++)
            kit.Box("Slat", wood, new Vector3(0, 0.48f, -0.18f + i * 0.18f), new Vector3(2.2f, 0.06f, 0.15f), 0, t);
        for (int i = 0; i < 2; i++)
            kit.Box("Back", wood, new Vector3(0, 0.72f + i * 0.2f, 0.3f), new Vector3(2.2f, 0.13f, 0.05f), 0, t);
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            kit.Box("Leg", iron, new Vector3(x, 0.23f, -0.15f), new Vector3(0.08f, 0.46f, 0.08f), 0, t);
            // The rear pair is 1 high and centred at 0.5, so it runs from the ground to y 1 and
            // also carries the backrest, whose upper slat ends at 0.985.
            kit.Box("Leg", iron, new Vector3(x, 0.5f, 0.3f), new Vector3(0.08f, 1f, 0.08f), 0, t);
            kit.Box("Arm", iron, new Vector3(x, 0.62f, 0.05f), new Vector3(0.08f, 0.06f, 0.6f), 0, t);
        }
        var seat = new GameObject("Seat").Transform;
        seat.SetParent(t, false);
        // the pet sits facing out from the bench, its back to the backrest
        seat.LocalPosition = new Vector3(0, 0, -0.05f);
        seat.LocalRotation = Rot.Euler(0, 180f, 0);
        // the blocking collider stays off the navigation bake's obstacle layers (the bench's own layer)
        var blocker = OutdoorKit.Blocker("BenchCollider", t, new Vector3(0, 0.5f, 0.05f), new Vector3(2.3f, 1f, 0.7f)).GameObject;
        // The zone spans z -1.9 to 0.7, so it covers the bench and well over a metre of ground
        // before it. It is a trigger and must stay one, or it would wall off the approach to the
        // seat.
        var zone = OutdoorKit.Blocker("BenchZone", t, new Vector3(0, 0.6f, -0.6f), new Vector3(3f, 1.4f, 2.6f), trigger: true);
        return new Bench(g, seat, blocker, zone);
    }

    // ---------------------------------------------------------------- cars

    public sealed record Car(GameObject Root, GameObject Blocker, AudioSource Horn);

    /// <summary>A small toy car: rounded body, cabin with windows, four wheels, lights.</summary>
    public static GameObject CarModel(OutdoorKit kit, Transform parent, Color paint, string name = "CarModel")
    {
        // The model is drawn only, with no collider, so it can be used wherever a car's looks are
        // needed; BuildParkedCar adds the solid part and the trigger. The front is +Z, where the
        // windshield and headlights sit.
        var g = OutdoorKit.Group(name, parent, Vector3.Zero);
        var t = g.Transform;
        var dark = C("#2B2B33");
        var glass = C("#A8DDF7");
        kit.Box("Body", paint, new Vector3(0, 0.55f, 0), new Vector3(1.7f, 0.6f, 3.2f), 0, t);
        kit.Box("Bumper", Color.Lerp(paint, Color.White, 0.35f), new Vector3(0, 0.38f, 1.62f), new Vector3(1.6f, 0.22f, 0.12f), 0, t);
        kit.Box("Bumper", Color.Lerp(paint, Color.White, 0.35f), new Vector3(0, 0.38f, -1.62f), new Vector3(1.6f, 0.22f, 0.12f), 0, t);
        kit.Box("Cabin", Color.Lerp(paint, Color.White, 0.15f), new Vector3(0, 1.08f, -0.25f), new Vector3(1.5f, 0.5f, 1.7f), 0, t);
        // Panes stand slightly proud of the cabin so that their faces do not coincide and flicker.
        // The cabin's front is at -0.25 + 0.85 = 0.6 and the pane's outer face at 0.61 + 0.02 =
        // 0.63. Moving or resizing the cabin means moving all four panes.
        kit.Box("Windshield", glass, new Vector3(0, 1.08f, 0.61f), new Vector3(1.36f, 0.4f, 0.04f), 0, t);
        kit.Box("RearWindow", glass, new Vector3(0, 1.08f, -1.11f), new Vector3(1.36f, 0.4f, 0.04f), 0, t);
        kit.Box("SideWindow", glass, new Vector3(0.76f, 1.08f, -0.25f), new Vector3(0.04f, 0.36f, 1.4f), 0, t);
        kit.Box("SideWindow", glass, new Vector3(-0.76f, 1.08f, -0.25f), new Vector3(0.04f, 0.36f, 1.4f), 0, t);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            kit.Box("HeadLight", C("#FFF6C8"), new Vector3(x, 0.62f, 1.61f), new Vector3(0.3f, 0.16f, 0.04f), 0, t);
            kit.Box("TailLight", C("#FF4D4D"), new Vector3(x, 0.62f, -1.61f), new Vector3(0.3f, 0.14f, 0.04f), 0, t);
        }
        foreach (float x in new[] { -0.82f, 0.82f })
            foreach (float z in new[] { -1.05f, 1.05f })
            {
                // The cylinder's axis is Y, so the turn of 90 degrees about Z lays it along the
                // axle. Scale applies before that turn: 0.6 is the wheel's diameter and 0.25 its
                // width. With the centre at 0.3, half the diameter, the wheel just touches the
                // ground.
                kit.Part("Wheel", OutdoorKit.Cyl, dark, new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.25f, 0.6f), new Vector3(0, 0, 90f), t);
                kit.Part("Hub", OutdoorKit.Cyl, C("#D9DDE3"), new Vector3(x * 1.08f, 0.3f, z), new Vector3(0.28f, 0.05f, 0.28f), new Vector3(0, 0, 90f), t);
            }
        return g;
    }

    public static Car BuildParkedCar(OutdoorKit kit, Transform parent, Vector3 at, float yaw)
    {
        var g = OutdoorKit.Group("DriveCar", parent, at, yaw);
        CarModel(kit, g.Transform, C("#FF5A5F"));
        var blocker = OutdoorKit.Blocker("CarCollider", g.Transform, new Vector3(0, 0.7f, 0), new Vector3(1.8f, 1.4f, 3.3f)).GameObject;
        // The trigger is larger than the solid collider, or a pet stopped by the car could not
        // enter it. It leaves 2.1 - 0.9 = 1.2 at the sides and 2.3 - 1.65 = 0.65 at the ends.
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 0.8f, 0);
        zone.Size = new Vector3(4.2f, 1.8f, 4.6f);
        var horn = g.AddComponent<AudioSource>();
        horn.PlayOnAwake = false;
        horn.Clip = Sound.SoundClips.Get("horn");
        return new Car(g, blocker, horn);
    }

    // ---------------------------------------------------------------- gift boxes

    public sealed record GiftBox(GameObject Root, Animator Anim, GameObject RewardObj, GameObject Effect);

    /// <summary>
    /// Takes over rewardObj: it is moved under rewardParent, placed above the box and switched off.
    /// Reward and confetti hang beside the box rather than under it, so neither inherits the box's
    /// active state or its movement.
    /// </summary>
    public static GiftBox BuildGiftBox(OutdoorKit kit, Transform parent, Transform rewardParent, Vector3 at, Color paper, Color ribbon, GameObject rewardObj)
    {
        var g = OutdoorKit.Group("GiftBox", parent, at);
        var t = g.Transform;
        kit.Box("Box", paper, new Vector3(0, 0.35f, 0), new Vector3(0.8f, 0.7f, 0.8f), 0, t);
        // The two ribbons cross, and each is 0.04 longer than the 0.8 box, so it shows 0.02 beyond
        // the paper on either side.
        kit.Box("Ribbon", ribbon, new Vector3(0, 0.35f, 0), new Vector3(0.84f, 0.72f, 0.16f), 0, t);
        kit.Box("Ribbon", ribbon, new Vector3(0, 0.35f, 0), new Vector3(0.16f, 0.72f, 0.84f), 0, t);
        // the lid hinges at its back edge
        var hinge = new GameObject("Lid").Transform;
        hinge.SetParent(t, false);
        // The clips turn this empty object, and it must keep the name "Lid" for them to find it.
        // Its children are shifted by -0.44 in z to cancel the hinge's offset, which centres the
        // closed lid over the box while the turning point stays at the back.
        hinge.LocalPosition = new Vector3(0, 0.72f, 0.44f);
        kit.Box("LidTop", paper, new Vector3(0, 0.06f, -0.44f), new Vector3(0.9f, 0.14f, 0.9f), 0, hinge);
        kit.Box("LidRibbon", ribbon, new Vector3(0, 0.07f, -0.44f), new Vector3(0.18f, 0.16f, 0.92f), 0, hinge);
        kit.Part("Bow", OutdoorKit.Bead, ribbon, new Vector3(-0.14f, 0.2f, -0.44f), new Vector3(0.26f, 0.18f, 0.14f), new Vector3(0, 0, 30f), hinge);
        kit.Part("Bow", OutdoorKit.Bead, ribbon, new Vector3(0.14f, 0.2f, -0.44f), new Vector3(0.26f, 0.18f, 0.14f), new Vector3(0, 0, -30f), hinge);
        // the trigger on the box's own object (trigger events reach it there), the solid part on a child
        OutdoorKit.Blocker("BoxCollider", t, new Vector3(0, 0.4f, 0), new Vector3(0.85f, 0.8f, 0.85f));
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 0.6f, 0);
        zone.Size = new Vector3(2.6f, 1.4f, 2.6f);
        var anim = g.AddComponent<Animator>();
        anim.RuntimeAnimatorController = BoxController;
        g.AddComponent<Host.Rendering.BlobShadow>().Opacity = 0.3f;

        rewardObj.Transform.SetParent(rewardParent, false);
        // Here the point is a world position, while the box took it as a local one. The two agree
        // only when the box's parent sits at the world origin without turn or scale. The position
        // is set after the parenting, so the reward parent's own transform does not shift it.
        rewardObj.Transform.Position = at + new Vector3(0, 0.9f, 0);
        rewardObj.SetActive(false);
        var fx = Confetti("RewardEffect", rewardParent, at + new Vector3(0, 0.8f, 0));
        return new GiftBox(g, anim, rewardObj, fx);
    }

    /// <summary>A spinning star on a glow, the reward a character, cloth or skin box shows once opened.</summary>
    public static GameObject RewardStar(OutdoorKit kit, Color c)
    {
        var g = new GameObject("RewardStar");
        // The spinning part needs an object of its own, because Spinner overwrites its local
        // position every update. On the root it would wipe out the place that BuildGiftBox gives
        // the reward.
        var spin = OutdoorKit.Group("Spin", g.Transform, Vector3.Zero);
        spin.AddComponent<Spinner>();
        // Glow creates a new material at each call, so it is called once and handed to all the
        // star's parts. The given material takes precedence over the colour argument in Part.
        var glow = OutdoorKit.Glow(c, Color.Lerp(c, Color.Black, 0.55f));
        // The cone's base is at its origin, so turning it about Z swings the tip around the
        // centre. Five steps of 72 degrees, at 0, 72, 144, 216 and 288, fill the circle with tips
        // 0.42 out.
        for (int i = 0; i < 5; i++)
            kit.Part("Point", OutdoorKit.Cone, c, Vector3.Zero, new Vector3(0.16f, 0.42f, 0.1f), new Vector3(0, 0, i * 72f), spin.Transform, glow);
        kit.Part("Core", OutdoorKit.Ball, c, Vector3.Zero, new Vector3(0.26f, 0.26f, 0.14f), default, spin.Transform, glow);
        return g;
    }

    /// <summary>A burst of confetti, inactive until a reward plays it.</summary>
    public static GameObject Confetti(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 1.5f;
        // With no steady rate, only the bursts emit. They add up to 40 + 20 = 60 particles, which
        // fits under the limit of 64; raise MaxParticles along with the bursts. A piece from the
        // second burst can live until 0.5 + 1.6 = 2.1 seconds, longer than the duration of 1.5.
        ps.RateOverTime = 0f;
        ps.Bursts = [new Burst(0f, 40), new Burst(0.5f, 20)];
        ps.StartLifetime = new MinMax(0.8f, 1.6f);
        ps.StartSpeed = new MinMax(2.5f, 5f);
        ps.StartSize = new MinMax(0.08f, 0.16f);
        ps.StartColor = C("#FFD166");
        ps.StartColorAlt = C("#FF6F91");
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.3f;
        ps.GravityModifier = 0.8f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 64;
        ps.ColorOverLifetime = true;
        ps.ColorStart = Color.White;
        ps.ColorEnd = Color.White.WithAlpha(0f);
        go.SetActive(false);
        return go;
    }

    public static RuntimeAnimatorController BoxController => s_box ??= BuildBoxController();

    private static RuntimeAnimatorController BuildBoxController()
    {
        var c = new RuntimeAnimatorController("GiftBox");
        c.AddBool("Open");
        var sm = c.BaseLayer.StateMachine;
        var closed = new ClipKit("closed", 1.6f, true);
        // The 0.8 second wave fits twice into the 1.6 second clip, so the lid's rocking joins up
        // with itself when the clip loops.
        closed.Wave("Lid", ClipKit.X, 0f, 3f, 0.8f);
        var open = new ClipKit("open", 0.5f, false);
        // The lid swings past its goal to -120 degrees at 0.3 seconds and settles back to -105. It
        // starts at 0, the closed pose.
        open.Keys("Lid", ClipKit.X, (0f, 0f), (0.3f, -120f), (0.5f, -105f));
        var s0 = sm.AddState("closed", closed.Clip);
        var s1 = sm.AddState("open", open.Clip);
        sm.DefaultState = s0;
        // There is no transition back, so a box that has opened stays open even if "Open" is
        // cleared again.
        s0.AddTransition(s1).When("Open").Duration = 0.05f;
        return c;
    }

    // ---------------------------------------------------------------- people

    public static RuntimeAnimatorController PersonController => s_npc ??= BuildPersonController();

    /// <summary>
    /// The clips address the bones by the pets' bone names, so a person's model needs the same
    /// names to move. "Hi" is a bool with a transition each way: the greeting loops while it is set
    /// and fades back to idle once it is cleared.
    /// </summary>
    private static RuntimeAnimatorController BuildPersonController()
    {
        var c = new RuntimeAnimatorController("Person");
        c.AddBool("Hi");
        var sm = c.BaseLayer.StateMachine;
        var idle = new ClipKit("idle", 2.4f, true);
        // Centre and swing are equal, so the body moves between 0 and 0.02 and does not sink below
        // its rest height. Each wave period divides the clip's 2.4 seconds evenly, which keeps the
        // loop free of a jump.
        idle.Wave(B.Body, ClipKit.PosY, 0.01f, 0.01f, 1.2f);
        idle.Wave(B.Head, ClipKit.Y, 0f, 10f, 2.4f);
        idle.Blinks(1.4f);
        var hi = new ClipKit("hi", 0.8f, true);
        // Two equal keys hold the front right leg raised for the whole loop, and the wave on the X
        // axis below swings it to and fro as a greeting.
        hi.Keys(B.LegFR, ClipKit.Z, (0f, 150f), (0.8f, 150f));
        hi.Wave(B.LegFR, ClipKit.X, 0f, 25f, 0.8f);
        hi.Wave(B.Head, ClipKit.Z, 0f, 6f, 0.8f);
        hi.Wave(B.Body, ClipKit.PosY, 0.02f, 0.02f, 0.4f);
        var s0 = sm.AddState("idle", idle.Clip);
        var s1 = sm.AddState("hi", hi.Clip);
        sm.DefaultState = s0;
        s0.AddTransition(s1).When("Hi").Duration = 0.2f;
        s1.AddTransition(s0).AddCondition(AnimatorConditionMode.IfNot, 0, "Hi").Duration = 0.3f;
        return c;
    }

    // ---------------------------------------------------------------- trampoline

    public sealed record Trampoline(GameObject Root, Animator Anim, BoxCollider Zone);

    public static RuntimeAnimatorController TrampolineController => s_tramp ??= BuildTrampolineController();

    private static RuntimeAnimatorController BuildTrampolineController()
    {
        var c = new RuntimeAnimatorController("Trampoline");
        c.AddTrigger("Bounce");
        var sm = c.BaseLayer.StateMachine;
        var rest = new ClipKit("rest", 1f, true);
        rest.Keys("Mat", ClipKit.SY, (0f, 1f), (1f, 1f));
        var bounce = new ClipKit("bounce", 0.6f, false);
        // The mat dips to 0.35, springs up to 0.62 and settles through 0.52. First and last key
        // equal the height of 0.55 at which BuildTrampoline places "Mat"; change them together, or
        // the mat jumps as the clip starts or ends.
        bounce.Keys("Mat", ClipKit.PosY, (0f, 0.55f), (0.12f, 0.35f), (0.3f, 0.62f), (0.45f, 0.52f), (0.6f, 0.55f));
        var s0 = sm.AddState("rest", rest.Clip);
        var s1 = sm.AddState("bounce", bounce.Clip);
        sm.DefaultState = s0;
        // Starting from any state lets a new "Bounce" take effect before the previous one has
        // finished. As a trigger it is used up by the transition, so one signal gives one bounce.
        sm.AddAnyStateTransition(s1).When("Bounce").Duration = 0.02f;
        // An exit time of 1 lets the bounce play to its end before it blends back to rest, with no
        // parameter needed.
        s1.AddTransition(s0).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }

    public static Trampoline BuildTrampoline(OutdoorKit kit, Transform parent, Vector3 at)
    {
        var g = OutdoorKit.Group("Trampoline", parent, at);
        var t = g.Transform;
        kit.Part("Frame", Primitives.Torus(1.25f, 0.12f, 20, 6), C("#2F80ED"), new Vector3(0, 0.55f, 0), Vector3.One, default, t);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns offset by an eighth put the legs at 45, 135, 225 and 315 degrees.
            // Their distance of 1.15 keeps them just inside the frame's ring of radius 1.25.
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            kit.Part("Leg", OutdoorKit.Cyl, C("#9AA5B1"), new Vector3(MathF.Cos(a) * 1.15f, 0.27f, MathF.Sin(a) * 1.15f), new Vector3(0.1f, 0.55f, 0.1f), default, t);
        }
        // The animated object stays unscaled and its discs carry their own scale. The rest clip
        // sets the Y scale of "Mat" to 1, which would stretch the surface if its thickness of 0.04
        // were set here.
        var mat = new GameObject("Mat").Transform;
        mat.SetParent(t, false);
        mat.LocalPosition = new Vector3(0, 0.55f, 0);
        kit.Part("Surface", OutdoorKit.Cyl, C("#263238"), Vector3.Zero, new Vector3(2.3f, 0.04f, 2.3f), default, mat);
        kit.Part("Dot", OutdoorKit.Cyl, C("#FFD166"), new Vector3(0, 0.025f, 0), new Vector3(0.8f, 0.01f, 0.8f), default, mat);
        var anim = g.AddComponent<Animator>();
        anim.RuntimeAnimatorController = TrampolineController;
        // The trigger spans y 0.4 to 1.2, from below the mat to well above it, so it still
        // overlaps a body while the mat dips.
        var zone = OutdoorKit.Blocker("TrampolineZone", t, new Vector3(0, 0.8f, 0), new Vector3(2.2f, 0.8f, 2.2f), trigger: true);
        return new Trampoline(g, anim, zone);
    }

    // ---------------------------------------------------------------- pitching machine

    public static GameObject BuildPitchingMachine(OutdoorKit kit, Transform parent, Vector3 at, float yaw)
    {
        var g = OutdoorKit.Group("PitchingMachine", parent, at, yaw);
        var t = g.Transform;
        kit.Box("Stand", C("#607D8B"), new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 0.9f), 0, t);
        kit.Box("Motor", C("#FFB23F"), new Vector3(0, 0.9f, -0.1f), new Vector3(0.8f, 0.5f, 0.9f), 0, t);
        // The turn of 70 degrees about X tips the upright cylinder towards +Z, leaving it 20
        // degrees above level. Its mouth ends near z 0.45 + 0.33 = 0.78, beyond the collider's
        // front face at 0.5.
        kit.Part("Tube", OutdoorKit.Cyl, C("#ECEFF1"), new Vector3(0, 1.05f, 0.45f), new Vector3(0.34f, 0.7f, 0.34f), new Vector3(70f, 0, 0), t);
        kit.Part("Hopper", OutdoorKit.Cone, C("#E53935"), new Vector3(0, 1.15f, -0.3f), new Vector3(0.7f, -0.5f, 0.7f), default, t);
        var col = g.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.6f, 0);
        col.Size = new Vector3(1f, 1.2f, 1f);
        return g;
    }

    /// <summary>The pitched ball: a template (outside the scene) with a body heavy enough for the machine's throw.</summary>
    public static GameObject PitchBallTemplate(OutdoorKit kit)
    {
        var g = GameObject.CreateTemplate("PitchBall");
        g.Tag = Game.Outdoor.OutdoorNames.MovePropsTag;
        // The drawn diameter of 0.32 matches the collider's radius of 0.16 below, so both must
        // change together. The parent is passed explicitly, since Part would otherwise put the
        // shape under the static root and out of the template.
        kit.Part("Ball", OutdoorKit.Ball, C("#FFFFFF"), Vector3.Zero, new Vector3(0.32f), default, g.Transform);
        // The ring reaches 0.15 + 0.012 = 0.162 from the centre, just past the ball's 0.16, so a
        // thin line of it shows.
        kit.Part("Seam", Primitives.Torus(0.15f, 0.012f, 12, 4), C("#E53935"), Vector3.Zero, Vector3.One, new Vector3(90f, 0, 0), g.Transform);
        var col = g.AddComponent<SphereCollider>();
        col.Radius = 0.16f;
        var body = g.AddComponent<Rigidbody>();
        body.Mass = 20f;
        body.Drag = 0.05f;
        g.AddComponent<Game.Outdoor.PitchedBall>();
        return g;
    }

    // ---------------------------------------------------------------- lamp post

    public sealed record Lamp(GameObject Root, Light? Light, MeshRenderer Beam);

    /// <summary>A lamp post; only some carry a real light (each light costs every pixel), all glow.</summary>
    public static Lamp BuildLampPost(OutdoorKit kit, Transform parent, Vector3 at, bool withLight = true)
    {
        var g = OutdoorKit.Group("LampPost", parent, at);
        var t = g.Transform;
        var iron = C("#37474F");
        kit.Part("Pole", OutdoorKit.Cyl, iron, new Vector3(0, 1.6f, 0), new Vector3(0.14f, 3.2f, 0.14f), default, t);
        kit.Part("Foot", OutdoorKit.Cyl, iron, new Vector3(0, 0.15f, 0), new Vector3(0.34f, 0.3f, 0.34f), default, t);
        kit.Part("Cap", OutdoorKit.Cone, iron, new Vector3(0, 3.55f, 0), new Vector3(0.6f, 0.3f, 0.6f), default, t);
        // This glow has full alpha and draws with the solid geometry. The halo further down has
        // alpha 0.55, which puts it in the transparent queue, so the bulb shows through it.
        kit.Part("Bulb", OutdoorKit.Ball, C("#FFF3C4"), new Vector3(0, 3.35f, 0), new Vector3(0.42f), default, t, OutdoorKit.Glow(C("#FFF3C4"), C("#6B5A2A")));
        // Made even for a lamp without a light, because the halo hangs on it too.
        var beamGo = new GameObject("Beam");
        beamGo.Transform.SetParent(t, false);
        beamGo.Transform.LocalPosition = new Vector3(0, 3.35f, 0);
        // Stays null when withLight is false, so users of the record must check Light before they
        // dim or switch it. Beam is set in both cases.
        Light? light = null;
        if (withLight)
        {
            light = beamGo.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = C("#FFD89A");
            light.Intensity = 1.6f;
            light.Range = 9f;
        }
        // Part adds a MeshRenderer to everything it makes, so the lookup cannot come back null.
        // The halo's material is made for this lamp alone, so changing its colour or emission
        // leaves other lamps as they are.
        var glow = kit.Part("Glow", OutdoorKit.Ball, C("#FFE9A8"), Vector3.Zero, new Vector3(1.1f), default, beamGo.Transform,
            OutdoorKit.Glow(C("#FFE9A8"), C("#FFD27A"), 0.55f)).GetComponent<MeshRenderer>()!;
        var col = g.AddComponent<CapsuleCollider>();
        col.Radius = 0.15f;
        col.Height = 3.4f;
        col.Center = new Vector3(0, 1.7f, 0);
        return new Lamp(g, light, glow);
    }

    // ---------------------------------------------------------------- fire hydrant

    public static (GameObject root, GameObject water) BuildHydrant(OutdoorKit kit, Transform parent, Vector3 at)
    {
        var g = OutdoorKit.Group("FireHydrant", parent, at);
        var t = g.Transform;
        var red = C("#E53935");
        kit.Part("Body", OutdoorKit.Cyl, red, new Vector3(0, 0.35f, 0), new Vector3(0.36f, 0.7f, 0.36f), default, t);
        kit.Part("Top", OutdoorKit.Ball, red, new Vector3(0, 0.72f, 0), new Vector3(0.38f, 0.3f, 0.38f), default, t);
        kit.Part("Nut", OutdoorKit.Cyl, C("#FFD166"), new Vector3(0, 0.88f, 0), new Vector3(0.1f, 0.08f, 0.1f), default, t);
        foreach (float x in new[] { -0.22f, 0.22f })
            kit.Part("Nozzle", OutdoorKit.Cyl, C("#FFD166"), new Vector3(x, 0.45f, 0), new Vector3(0.14f, 0.12f, 0.14f), new Vector3(0, 0, 90f), t);
        kit.Part("Base", OutdoorKit.Cyl, red, new Vector3(0, 0.04f, 0), new Vector3(0.5f, 0.08f, 0.5f), default, t);
        var col = g.AddComponent<CapsuleCollider>();
        col.Radius = 0.22f;
        col.Height = 0.9f;
        col.Center = new Vector3(0, 0.45f, 0);
        var water = new GameObject("WaterFX");
        water.Transform.SetParent(t, false);
        // Just outside the nozzle on the +X side, whose outer face is at 0.22 + 0.06 = 0.28.
        water.Transform.LocalPosition = new Vector3(0.3f, 0.45f, 0);
        water.Transform.LocalRotation = Rot.Euler(0, 0, -60f);
        var ps = water.AddComponent<ParticleSystem>();
        // At 60 drops a second that live at most 1 second, about 60 are in the air at once, within
        // the limit of 80. A higher rate or longer life needs a higher limit.
        ps.RateOverTime = 60f;
        ps.StartLifetime = new MinMax(0.6f, 1f);
        ps.StartSpeed = new MinMax(4f, 5.5f);
        ps.StartSize = new MinMax(0.08f, 0.16f);
        ps.StartColor = C("#BDE7FF");
        ps.StartColorAlt = C("#FFFFFF");
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 8f;
        ps.ShapeRadius = 0.05f;
        ps.GravityModifier = 1f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 80;
        water.SetActive(false);
        return (g, water);
    }

    // ---------------------------------------------------------------- loose props

    /// <summary>A loose prop tagged "MoveProps" with a body of <paramref name="mass"/>.</summary>
    public static GameObject LooseProp(OutdoorKit kit, Transform parent, string name, Vector3 at, float mass, Func<Transform, Collider> shape)
    {
        var g = OutdoorKit.Group(name, parent, at);
        g.Tag = Game.Outdoor.OutdoorNames.MovePropsTag;
        // The callback draws the parts under the transform it is given and puts the collider on
        // that same object, next to the body added below. Its return type obliges every shape to
        // come with a collider.
        shape(g.Transform);
        var body = g.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.6f;
        body.AngularDrag = 0.8f;
        g.AddComponent<Host.Rendering.BlobShadow>().Opacity = 0.25f;
        return g;
    }

    public static GameObject Cone(OutdoorKit kit, Transform parent, string name, Vector3 at) => LooseProp(kit, parent, name, at, 1.5f, t =>
    {
        kit.Part("Cone", OutdoorKit.Cone, C("#FF7A1A"), new Vector3(0, 0.05f, 0), new Vector3(0.42f, 0.7f, 0.42f), default, t);
        // The stripe is just wide enough to wrap the cone. At its lower edge, y 0.3, the cone's
        // radius is 0.21 * (1 - 0.25 / 0.7) = 0.135, equal to the stripe's own; higher up the cone
        // is thinner.
        kit.Part("Stripe", OutdoorKit.Cyl, Color.White, new Vector3(0, 0.35f, 0), new Vector3(0.27f, 0.1f, 0.27f), default, t);
        kit.Box("Foot", C("#FF7A1A"), new Vector3(0, 0.03f, 0), new Vector3(0.55f, 0.06f, 0.55f), 0, t);
        var c = t.GameObject.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 0.35f, 0);
        c.Size = new Vector3(0.45f, 0.7f, 0.45f);
        return c;
    });

    /// <summary>
    /// The root lies at the ball's lowest point and the centre is half the size above it, so the
    /// given position is the spot on the ground. A ball of size 1 has its centre at 0.5 and a
    /// collider of radius 0.5.
    /// </summary>
    public static GameObject BeachBall(OutdoorKit kit, Transform parent, string name, Vector3 at, float mass, float size) => LooseProp(kit, parent, name, at, mass, t =>
    {
        kit.Part("Ball", OutdoorKit.Ball, C("#FFFFFF"), new Vector3(0, size * 0.5f, 0), new Vector3(size), default, t);
        // The bands are 2 percent wider than the ball so that they show on its surface. The second
        // one is turned 90 degrees to cross the first. The collider follows the ball and ignores
        // them.
        kit.Part("Band", OutdoorKit.Cyl, C("#FF5A5F"), new Vector3(0, size * 0.5f, 0), new Vector3(size * 1.02f, size * 0.3f, size * 1.02f), default, t);
        kit.Part("Band", OutdoorKit.Cyl, C("#3FA7F5"), new Vector3(0, size * 0.5f, 0), new Vector3(size * 1.02f, size * 0.3f, size * 1.02f), new Vector3(90, 0, 0), t);
        var c = t.GameObject.AddComponent<SphereCollider>();
        c.Center = new Vector3(0, size * 0.5f, 0);
        c.Radius = size * 0.5f;
        return c;
    });

    /// <summary>
    /// As with the ball, the root is at the bottom, so the crate stands on the given position. The
    /// collider has the crate's exact size and leaves out the slat, which sticks out by 1 percent
    /// of the size on each side.
    /// </summary>
    public static GameObject Crate(OutdoorKit kit, Transform parent, string name, Vector3 at, float mass, float size) => LooseProp(kit, parent, name, at, mass, t =>
    {
        kit.Box("Crate", C("#D9A066"), new Vector3(0, size * 0.5f, 0), new Vector3(size), 0, t);
        kit.Box("Slat", C("#B57A45"), new Vector3(0, size * 0.5f, 0), new Vector3(size * 1.02f, size * 0.18f, size * 1.02f), 0, t);
        var c = t.GameObject.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, size * 0.5f, 0);
        c.Size = new Vector3(size);
        return c;
    });

    /// <summary>Spins its object about Y (reward stars).</summary>
    public sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 90f;

        protected override void Update()
        {
            // Scaling by the frame time keeps the speed independent of the frame rate: at 90
            // degrees a second a turn takes 4 seconds, or 1.5 degrees a frame at 60 frames a
            // second.
            Transform.Rotate(new Vector3(0, degreesPerSecond * Engine.Current.Time.DeltaTime, 0));
            // Also bobs the object 0.08 up and down, once in about 3.14 seconds. The whole local
            // position is replaced, X and Z with 0, so any offset belongs on a parent. The phase
            // comes from the engine's clock, so all spinners bob in step.
            Transform.LocalPosition = new Vector3(0, 0.08f * MathF.Sin(Engine.Current.Time.TimeSinceStart * 2f), 0);
        }
    }
}
