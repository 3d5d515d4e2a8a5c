/*
 * Builds the room's props as small trees of game objects: a factory makes a root with Group, hangs
 * primitive pieces under it with Part, and adds colliders, a body or an Animator where the prop
 * needs them. Plain colours become materials through Mat, which shares one per colour, while the
 * rings carry materials of their own. The spin, bounce and flap controllers are built on first
 * read and kept in static fields; CloseUpController builds a new one per call. Clips find their
 * targets by child path, so names given to Group and paths inside the clips must change together.
 * A callback registered in the static constructor drops the cached materials and controllers.
 */
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Room;

/// <summary>
/// The toys and props of the pet's room, built from primitives in bright, glossy toy colours: the ball with its
/// timing ring, the frisbee, the trampoline, the second toy, the food bowl, the cushion, a butterfly, balloons,
/// the pet's selection ring, and the small animators that play them (a spinning frisbee, a bouncing mat, a
/// flapping butterfly, the camera's close-up).
/// </summary>
public static class ToyArt
{
    public const string SpinState = "spin", BounceState = "bounce", RestState = "rest", FlapState = "flap";
    /// <summary>
    /// Parameter names an Animator's driver must match exactly: the first two are added as
    /// triggers, the last as a bool that has to be cleared again.
    /// </summary>
    public const string BounceTrigger = "Bounce", PlayTrigger = "Play", CloseUpBool = "Action3";

    /// <summary>
    /// Keyed by colour, so parts of equal colour share one material, and changing a cached material
    /// recolours all of them. Reads and writes hold the lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_mats = new();

    /// <summary>
    /// Runs before the first use of the class's static members, so the reset is registered before
    /// anything is cached. The dictionary is emptied in place; the nulled controllers are rebuilt
    /// on their next read.
    /// </summary>
    static ToyArt() => ProcessStatics.Register(static () =>
    {
        lock (s_mats) s_mats.Clear();
        s_spin = s_bounce = s_flap = null;
    });

    private static Material Mat(Color c)
    {
        lock (s_mats)
        {
            // A material destroyed elsewhere may still sit in the dictionary, so a hit counts only
            // while the material is alive.
            if (s_mats.TryGetValue(c, out var m) && !m.IsDestroyed) return m;
            m = new Material(c) { Name = "Toy " + c };
            // Assigned through the indexer because the key may still hold a destroyed material,
            // and Add would throw on it.
            s_mats[c] = m;
            return m;
        }
    }

    /// <summary>
    /// Position, scale and Euler angles in degrees are in the parent's space, so a part hung under
    /// another part is also stretched by that part's scale. When a material is passed, the colour
    /// argument is not used.
    /// </summary>
    public static Transform Part(Transform parent, string name, PrimitiveType type, Color c, Vector3 at, Vector3 scale, Vector3 euler = default, Material? mat = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(euler);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Shared(type);
        // The right side runs only when no material was given, so a part with its own material
        // adds nothing to the colour cache.
        go.AddComponent<MeshRenderer>().SharedMaterial = mat ?? Mat(c);
        return go.Transform;
    }

    /// <summary>
    /// An unscaled holder, so its children keep their measures in the parent's units. A null parent
    /// leaves it as a root object.
    /// </summary>
    public static Transform Group(Transform? parent, string name, Vector3 at, Vector3 euler = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(euler);
        return go.Transform;
    }

    private static Color C(string hex) => Color.Hex(hex);

    // ---------------------------------------------------------------- ball volley

    /// <summary>A beach ball: the object carries the trigger collider; its child "BallMesh" is what spins.</summary>
    public static (Transform Ball, Transform Mesh) Ball(Transform parent, float radius)
    {
        var ball = Group(parent, "Ball", Vector3.Zero);
        // The mesh is a separate child so it can spin without turning the ball object that holds
        // the collider.
        var mesh = Group(ball, "BallMesh", Vector3.Zero);
        float d = radius * 2f;
        Part(mesh, "Shell", PrimitiveType.Sphere, C("#FFFFFF"), Vector3.Zero, new Vector3(d));
        // The two bands are the same flat ring stood up about different axes, Z here and X below,
        // so they cross at right angles.
        Part(mesh, "BandRed", PrimitiveType.Torus, C("#FF4D5E"), Vector3.Zero, new Vector3(d * 0.98f, d * 1.2f, d * 0.98f), new Vector3(0, 0, 90));
        Part(mesh, "BandBlue", PrimitiveType.Torus, C("#3FA7F5"), Vector3.Zero, new Vector3(d * 0.98f, d * 1.2f, d * 0.98f), new Vector3(90, 0, 0));
        // Centred at 0.96 of the radius with a half height of 0.08 of it, the cap tops out at 1.04
        // radii and shows just above the shell.
        Part(mesh, "Cap", PrimitiveType.Sphere, C("#FFD54F"), new Vector3(0, radius * 0.96f, 0), new Vector3(d * 0.28f, d * 0.08f, d * 0.28f));
        var col = ball.GameObject.AddComponent<SphereCollider>();
        col.Radius = radius * 1.25f; // a little generous: it is tapped in flight
        col.IsTrigger = true;
        return (ball, mesh);
    }

    /// <summary>The timing ring on the floor where the ball comes down; its own material takes the "_TintColor".</summary>
    public static GameObject Ring(Transform parent, Vector3 at, float radius, Color start)
    {
        // A new material rather than the shared one from Mat, since tinting that would also
        // recolour other parts of the same colour.
        var ring = Part(parent, "Circle", PrimitiveType.Torus, start, at, new Vector3(radius * 2f, radius * 0.5f, radius * 2f),
            mat: new Material(start) { Name = "TimingRing", Unlit = true });
        // The dot is a child of the scaled ring, so its 0.25 is a share of the ring's width: a
        // radius of 0.4 gives a ring scale of 0.8 and a dot 0.2 wide.
        Part(ring, "Dot", PrimitiveType.Cylinder, C("#FFFFFF"), Vector3.Zero, new Vector3(0.25f, 0.02f, 0.25f), mat: new Material(C("#FFFFFF").WithAlpha(0.55f)) { Name = "RingDot", Unlit = true });
        return ring.GameObject;
    }

    // ---------------------------------------------------------------- frisbee

    /// <summary>A spinning frisbee with a body; the spin animator turns its child "Disc".</summary>
    public static GameObject Frisbee(Transform parent, string name = "FrisBee")
    {
        var f = Group(parent, name, Vector3.Zero);
        FrisbeeMesh(f);
        var body = f.GameObject.AddComponent<Rigidbody>();
        body.Mass = 1f;
        // Physics does not move a kinematic body, so gravity, though switched on, pulls the
        // frisbee only once a caller clears this flag.
        body.IsKinematic = true;
        body.UseGravity = true;
        var col = f.GameObject.AddComponent<BoxCollider>();
        col.Size = new Vector3(0.34f, 0.05f, 0.34f);
        var ani = f.GameObject.AddComponent<Animator>();
        ani.RuntimeAnimatorController = SpinController;
        // The controller has the spin as its only state, so there is no resting pose to wait in.
        // The animator stays off instead, and enabling it starts the turning.
        ani.Enabled = false;
        return f.GameObject;
    }

    /// <summary>
    /// The look alone, without body, collider or animator. The name "Disc" is the path the spin
    /// clip turns, so an Animator using that clip belongs on the parent passed in.
    /// </summary>
    public static Transform FrisbeeMesh(Transform parent)
    {
        var disc = Group(parent, "Disc", Vector3.Zero);
        Part(disc, "Top", PrimitiveType.Cylinder, C("#FF5C93"), Vector3.Zero, new Vector3(0.34f, 0.025f, 0.34f));
        Part(disc, "Rim", PrimitiveType.Torus, C("#FF2E6E"), new Vector3(0, -0.005f, 0), new Vector3(0.34f, 0.12f, 0.34f));
        Part(disc, "Star", PrimitiveType.Cylinder, C("#FFE27A"), new Vector3(0, 0.014f, 0), new Vector3(0.12f, 0.006f, 0.12f));
        return disc;
    }

    private static RuntimeAnimatorController? s_spin, s_bounce, s_flap;

    public static RuntimeAnimatorController SpinController
    {
        get
        {
            if (s_spin != null) return s_spin;
            var c = new RuntimeAnimatorController("FrisbeeSpin");
            var k = new ClipKit(SpinState, 0.4f, true);
            // A straight line from 0 to 360 degrees keeps the speed constant, and both ends are
            // the same pose, so the loop has no visible seam. At 0.4 seconds a turn that is 2.5
            // turns per second.
            k.Clip.SetCurve("Disc", ClipKit.Y, AnimationCurve.Linear(0f, 0f, 0.4f, 360f));
            c.BaseLayer.StateMachine.DefaultState = c.BaseLayer.StateMachine.AddState(SpinState, k.Clip);
            return s_spin = c;
        }
    }

    // ---------------------------------------------------------------- trampoline

    /// <summary>
    /// A round trampoline on the floor: legs, a padded frame, the mat on "Mat" (squashed by the "Bounce" trigger), a
    /// solid top the pet lands on and the trigger round the pet's feet.
    /// </summary>
    public static (GameObject Board, BoxCollider Trigger) Trampoline(Transform? parent, float radius, float top)
    {
        var board = Group(parent, "Trampoline", Vector3.Zero);
        float d = radius * 2f;
        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees and steps by 90, giving legs at 45, 135, 225 and 315 degrees.
            // With a radius of 1 the first stands at about 0.6 on both X and Z.
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            // Centre height and Y scale are both 0.45 of the top. The cylinder is two units tall,
            // so the leg runs from the floor to 0.9 of the top, ending under the frame.
            Part(board, "Leg", PrimitiveType.Cylinder, C("#5C6BC0"), new Vector3(MathF.Cos(a) * radius * 0.85f, top * 0.45f, MathF.Sin(a) * radius * 0.85f), new Vector3(0.06f, top * 0.45f, 0.06f));
        }
        Part(board, "Frame", PrimitiveType.Torus, C("#29B6F6"), new Vector3(0, top, 0), new Vector3(d, d * 0.22f, d));
        // Two nested groups: "Mat" holds the resting height and "Sheet" starts at zero inside it.
        // The bounce clip moves only the sheet, so its keys are offsets from rest and one shared
        // clip suits every height.
        var mat = Group(Group(board, "Mat", new Vector3(0, top - 0.01f, 0)), "Sheet", Vector3.Zero);
        Part(mat, "Cloth", PrimitiveType.Cylinder, C("#3A3F8F"), Vector3.Zero, new Vector3(d * 0.86f, 0.01f, d * 0.86f));
        Part(mat, "Spot", PrimitiveType.Cylinder, C("#FFD54F"), new Vector3(0, 0.006f, 0), new Vector3(d * 0.3f, 0.004f, d * 0.3f));
        var solid = board.GameObject.AddComponent<BoxCollider>();
        // Centred at half the height, the box reaches from the floor up to the mat.
        solid.Center = new Vector3(0, top / 2f, 0);
        // narrower than the trigger: whatever comes to rest on the board has passed through the trigger
        solid.Size = new Vector3(d * 0.7f, top, d * 0.7f);
        // the trigger: a thin slab at the mat, entered as the pet lands on it
        var trigger = Group(board, "SpringTrigger", new Vector3(0, top, 0)).GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred on the solid box's upper face, the slab reaches 0.06 above and below it. For a
        // diameter of 1 it is 0.95 wide against the solid's 0.7.
        trigger.Size = new Vector3(d * 0.95f, 0.12f, d * 0.95f);
        // The animator sits on the board because the clip's path "Mat/Sheet" is resolved from the
        // object that holds it.
        var ani = board.GameObject.AddComponent<Animator>();
        ani.RuntimeAnimatorController = BounceController;
        return (board.GameObject, trigger);
    }

    public static RuntimeAnimatorController BounceController
    {
        get
        {
            if (s_bounce != null) return s_bounce;
            var c = new RuntimeAnimatorController("TrampolineBounce");
            c.AddTrigger(BounceTrigger);
            var sm = c.BaseLayer.StateMachine;
            // the sheet dips under the landing pet and springs back
            var rest = sm.AddState(RestState, new ClipKit(RestState, 1f, true).Keys("Mat/Sheet", ClipKit.PosY, (0f, 0f), (1f, 0f)).Clip);
            // The sheet drops 0.07 by 0.08 seconds, overshoots by 0.02 at 0.2 and is level at
            // 0.35. The clip does not loop, and it ends at the rest height so the way back has no
            // jump.
            var bounce = sm.AddState(BounceState, new ClipKit(BounceState, 0.35f, false)
                .Keys("Mat/Sheet", ClipKit.PosY, (0f, 0f), (0.08f, -0.07f), (0.2f, 0.02f), (0.35f, 0f)).Clip);
            sm.DefaultState = rest;
            // Leaves from any state, so the trigger needs no particular starting point. The blend
            // is short because the dip is already at its lowest after 0.08 seconds; a long one
            // would flatten it.
            sm.AddAnyStateTransition(bounce).When(BounceTrigger).Duration = 0.02f;
            // No parameter is involved: the bounce plays to its end and then blends back by
            // itself.
            bounce.AddTransition(rest).WithExitTime(1f).WithDuration(0.05f);
            return s_bounce = c;
        }
    }

    // ---------------------------------------------------------------- props

    /// <summary>The second toy: a yarn ball for the cats, a rubber bone for everyone else.</summary>
    public static GameObject SecondToy(Transform parent, bool yarn)
    {
        var t = Group(parent, "Item2", Vector3.Zero);
        // Both variants hang under the same "Item2" root, so code that finds the toy by name need
        // not know which one was built.
        if (yarn)
        {
            // The centre height is half the 0.28 width, so the ball just touches the floor.
            Part(t, "Yarn", PrimitiveType.Sphere, C("#FF7FB0"), new Vector3(0, 0.14f, 0), new Vector3(0.28f));
            Part(t, "Wrap1", PrimitiveType.Torus, C("#E0467E"), new Vector3(0, 0.14f, 0), new Vector3(0.27f, 0.3f, 0.27f), new Vector3(70, 20, 0));
            Part(t, "Wrap2", PrimitiveType.Torus, C("#E0467E"), new Vector3(0, 0.14f, 0), new Vector3(0.27f, 0.3f, 0.27f), new Vector3(-30, 60, 40));
            Part(t, "Thread", PrimitiveType.Cylinder, C("#E0467E"), new Vector3(0.22f, 0.01f, 0.05f), new Vector3(0.015f, 0.12f, 0.015f), new Vector3(0, 20, 90));
        }
        else
        {
            var bone = C("#7CD3F7");
            Part(t, "Shaft", PrimitiveType.Capsule, bone, new Vector3(0, 0.07f, 0), new Vector3(0.09f, 0.17f, 0.09f), new Vector3(0, 0, 90));
            // Two ends times two sides gives four overlapping knobs, at 0.18 either way along the
            // shaft and 0.05 either way across it.
            foreach (var s in new[] { -1f, 1f })
                foreach (var z in new[] { -0.05f, 0.05f })
                    Part(t, "Knob", PrimitiveType.Sphere, bone, new Vector3(s * 0.18f, 0.07f, z), new Vector3(0.12f));
        }
        return t.GameObject;
    }

    /// <summary>A food bowl with kibble, set in front of the pet.</summary>
    public static GameObject Bowl(Transform parent)
    {
        var t = Group(parent, "Bowl", Vector3.Zero);
        Part(t, "Dish", PrimitiveType.Cylinder, C("#FF7043"), new Vector3(0, 0.06f, 0), new Vector3(0.42f, 0.06f, 0.42f));
        Part(t, "Lip", PrimitiveType.Torus, C("#FF5722"), new Vector3(0, 0.12f, 0), new Vector3(0.42f, 0.2f, 0.42f));
        // Set a hair above the dish's top at 0.12, so the pale disc is not hidden inside the dish.
        Part(t, "Inside", PrimitiveType.Cylinder, C("#FFE0B2"), new Vector3(0, 0.121f, 0), new Vector3(0.34f, 0.004f, 0.34f));
        var kibble = C("#A86A3D");
        for (int i = 0; i < 9; i++)
        {
            // Each step turns 2.4 radians, about 137.5 degrees, while the distance cycles through
            // 0.04, 0.085 and 0.13. That scatters the pieces without randomness, so the bowl looks
            // the same each time, and all stay inside the 0.17 radius of the inner disc.
            float a = i * 2.4f, r = 0.04f + (i % 3) * 0.045f;
            Part(t, "Kibble", PrimitiveType.Sphere, kibble, new Vector3(MathF.Cos(a) * r, 0.135f, MathF.Sin(a) * r), new Vector3(0.05f, 0.035f, 0.05f));
        }
        return t.GameObject;
    }

    /// <summary>A round cushion to sleep on.</summary>
    public static GameObject Cushion(Transform? parent, float size)
    {
        // Only the width follows the size argument. The pad's height is fixed, with its top at
        // 0.13, which is where the button sits.
        var t = Group(parent, "PetCushion", Vector3.Zero);
        Part(t, "Pad", PrimitiveType.Sphere, C("#8E9CF5"), new Vector3(0, 0.06f, 0), new Vector3(size, 0.14f, size));
        Part(t, "Piping", PrimitiveType.Torus, C("#6574E0"), new Vector3(0, 0.07f, 0), new Vector3(size * 0.98f, 0.5f, size * 0.98f));
        Part(t, "Button", PrimitiveType.Sphere, C("#FFFFFF"), new Vector3(0, 0.13f, 0), new Vector3(0.06f, 0.03f, 0.06f));
        return t.GameObject;
    }

    /// <summary>A butterfly whose wings flap on "Play".</summary>
    public static GameObject Butterfly(Transform parent)
    {
        var t = Group(parent, "Butterfly", Vector3.Zero);
        Part(t, "Body", PrimitiveType.Capsule, C("#4A3B2F"), Vector3.Zero, new Vector3(0.03f, 0.06f, 0.03f), new Vector3(90, 0, 0));
        // The sign mirrors the pieces to the left and right. The names are the paths used by the
        // flap controller's clips.
        foreach (var (side, name) in new[] { (-1f, "WingL"), (1f, "WingR") })
        {
            // The group sits at the body's centre and the pieces are offset outwards from it, so
            // turning the group about Z swings the wing from the body.
            var wing = Group(t, name, Vector3.Zero);
            Part(wing, "Upper", PrimitiveType.Sphere, C("#FFB23F"), new Vector3(side * 0.07f, 0, 0.02f), new Vector3(0.13f, 0.01f, 0.1f));
            Part(wing, "Lower", PrimitiveType.Sphere, C("#FF7043"), new Vector3(side * 0.05f, 0, -0.045f), new Vector3(0.08f, 0.01f, 0.07f));
            Part(wing, "Spot", PrimitiveType.Sphere, C("#FFFFFF"), new Vector3(side * 0.08f, 0.006f, 0.03f), new Vector3(0.03f, 0.004f, 0.03f));
        }
        var ani = t.GameObject.AddComponent<Animator>();
        ani.RuntimeAnimatorController = FlapController;
        return t.GameObject;
    }

    public static RuntimeAnimatorController FlapController
    {
        get
        {
            if (s_flap != null) return s_flap;
            var c = new RuntimeAnimatorController("ButterflyFlap");
            c.AddTrigger(PlayTrigger);
            var sm = c.BaseLayer.StateMachine;
            // The wings get opposite signs, so they rise and fall together as mirror images.
            var k = new ClipKit(FlapState, 0.3f, true)
                .Wave("WingL", ClipKit.Z, 0f, 55f, 0.3f)
                .Wave("WingR", ClipKit.Z, 0f, -55f, 0.3f)
                .Wave("", ClipKit.PosY, 0f, 0.04f, 1.2f);
            var rest = sm.AddState(RestState, new ClipKit(RestState, 1f, true).Wave("WingL", ClipKit.Z, 20f, 10f, 1f).Wave("WingR", ClipKit.Z, -20f, -10f, 1f).Clip);
            var flap = sm.AddState(FlapState, k.Clip);
            sm.DefaultState = rest;
            // No transition leads out of the flap state, so after one trigger the looping clip
            // keeps playing.
            sm.AddAnyStateTransition(flap).When(PlayTrigger).Duration = 0.05f;
            return s_flap = c;
        }
    }

    /// <summary>A bunch of balloons on strings.</summary>
    public static GameObject Balloons(Transform? parent)
    {
        var t = Group(parent, "Balloons", Vector3.Zero);
        (Color c, Vector3 at)[] balloons =
        [
            (C("#FF5C93"), new Vector3(-0.22f, 0.9f, 0)), (C("#FFD54F"), new Vector3(0.2f, 1.0f, 0.05f)),
            (C("#3FA7F5"), new Vector3(0f, 1.15f, -0.05f)), (C("#66BB6A"), new Vector3(0.38f, 0.82f, 0f)),
        ];
        foreach (var (c, at) in balloons)
        {
            Part(t, "Balloon", PrimitiveType.Sphere, c, at, new Vector3(0.26f, 0.32f, 0.26f));
            // The knot hangs 0.17 below the centre, just past the balloon's lower edge at 0.16,
            // with the cone turned upside down.
            Part(t, "Knot", PrimitiveType.Cone, c, at - new Vector3(0, 0.17f, 0), new Vector3(0.05f, 0.04f, 0.05f), new Vector3(180, 0, 0));
            // Roughly halfway between the prop's origin and the knot. A balloon at X 0.2 and Y 1.0
            // puts the string's centre at X 0.1 and Y 0.42, and its half length of 0.415 takes it
            // from near the floor to the knot.
            var mid = (at + Vector3.Zero) / 2f - new Vector3(0, 0.08f, 0);
            // The lean is the balloon's angle from the vertical, about 11.3 degrees for X 0.2 and
            // Y 1.0. It is negated because a positive turn about Z would tip the string towards
            // negative X.
            Part(t, "String", PrimitiveType.Cylinder, C("#FFFFFF"), mid, new Vector3(0.008f, (at.Y - 0.17f) / 2f, 0.008f),
                new Vector3(0, 0, -MathF.Atan2(at.X, at.Y) * Maths.Rad2Deg));
        }
        return t.GameObject;
    }

    /// <summary>The glowing ring under the pet while it is dragged.</summary>
    public static GameObject SelectRing(Transform parent, float radius)
    {
        var ring = Part(parent, "SelectParticle", PrimitiveType.Torus, C("#FFE27A"), new Vector3(0, 0.02f, 0),
            new Vector3(radius * 2f, 0.3f, radius * 2f), mat: new Material(C("#FFE27A")) { Name = "SelectRing", Unlit = true, EmissionColor = C("#FFB23F") });
        // Starts hidden; whoever handles the drag has to activate it.
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }

    /// <summary>
    /// The camera rig's close-up: while "Action3" is set the rig (the main camera's parent) glides forward and down
    /// towards the pet by <paramref name="closeUp"/>, and back when it clears.
    /// </summary>
    public static RuntimeAnimatorController CloseUpController(Vector3 closeUp)
    {
        // Built anew for each call and not cached, because the offset is written into the clip's
        // keys.
        var c = new RuntimeAnimatorController("CameraCloseUp");
        c.AddBool(CloseUpBool);
        var sm = c.BaseLayer.StateMachine;
        // Both clips hold one constant pose, so the glide comes entirely from the 1.2 second
        // transitions. Each state keys all three axes, so the blend has a value at both ends for
        // each of them.
        var rest = sm.AddState(RestState, new ClipKit(RestState, 1f, true)
            .Keys("", ClipKit.PosX, (0f, 0f), (1f, 0f)).Keys("", ClipKit.PosY, (0f, 0f), (1f, 0f)).Keys("", ClipKit.PosZ, (0f, 0f), (1f, 0f)).Clip);
        var close = sm.AddState("closeUp", new ClipKit("closeUp", 1f, true)
            .Keys("", ClipKit.PosX, (0f, closeUp.X), (1f, closeUp.X)).Keys("", ClipKit.PosY, (0f, closeUp.Y), (1f, closeUp.Y))
            .Keys("", ClipKit.PosZ, (0f, closeUp.Z), (1f, closeUp.Z)).Clip);
        sm.DefaultState = rest;
        rest.AddTransition(close).When(CloseUpBool).WithDuration(1.2f);
        // The mirror of the transition above, taken when the bool is false. The 0 is a threshold,
        // which a bool condition does not use.
        close.AddTransition(rest).AddCondition(AnimatorConditionMode.IfNot, 0, CloseUpBool).WithDuration(1.2f);
        return c;
    }
}
