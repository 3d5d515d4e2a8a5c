/*
 * Builds three outdoor scenes in code and returns each as a World holding its roots, spawn pose,
 * sun and points of interest. Farmyard, Forest and Meadow follow the same path: Start makes the
 * root, ground and edge hills, Sky sets the global render settings and the light, the scenery is
 * placed in a layout that looks along +Z, and Sunward turns the finished result round. Positions
 * written in the builders are therefore layout positions, not final ones. Loose props get physics
 * bodies under the "Props" group, while fixed scenery goes through the kit into "Static". Fixed
 * random seeds keep the scattered scenery the same from one build to the next.
 */
using System.Globalization;
using System.Numerics;
using Game.Art.Outdoor;
using Game.Outdoor.Wild;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Farm;

/// <summary>
/// The goat's farmyard, the fox's forest and the rabbits' meadow: bright low-poly worlds built from the outdoor kit,
/// each with its ground tagged "Plane", a sun, and the loose things its pet plays with.
/// </summary>
public static class FarmWorlds
{
    public sealed class World
    {
        public required GameObject Root { get; init; }
        public required GameObject StaticRoot { get; init; }
        /// <summary>
        /// Spawn and its yaw can be set after construction because Sunward rewrites them once the
        /// layout is complete.
        /// </summary>
        public required Vector3 Spawn { get; set; }
        public required float SpawnYaw { get; set; }
        public required Light Sun { get; init; }
        /// <summary>The farmyard's bumpable props (layer 21) and crops the goat carries (layer 22).</summary>
        public List<GameObject> Props { get; } = new();
        /// <summary>
        /// Holds the cabbages as well as the corn, since both carry a CornController.
        /// </summary>
        public List<CornController> Crops { get; } = new();
        /// <summary>Where the meadow's rabbits wait and its coins lie.</summary>
        public List<Vector3> RabbitSpots { get; } = new();
        public List<Vector3> Coins { get; } = new();
    }

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Turns a world laid out looking along +Z to look along −Z, where the sky's midday sun stands behind the camera,
    /// so what the player faces is lit.
    /// </summary>
    private static World Sunward(World w)
    {
        // A half turn about Y maps (x, y, z) to (-x, y, -z): the farmyard's spawn (0, 0.05, -3)
        // becomes (0, 0.05, 3) and its yaw goes from 0 to 180.
        var turn = Rot.Euler(0, 180f, 0);
        w.Root.Transform.Rotation = turn;
        w.Spawn = Vector3.Transform(w.Spawn, turn);
        w.SpawnYaw += 180f;
        // Objects under Root turn with it, but these lists hold bare points, so they are turned by
        // hand. A point added after this call would stay in layout space, and a second call would
        // undo the turn of the points, which is why the builders call it once, as their last step.
        for (int i = 0; i < w.RabbitSpots.Count; i++) w.RabbitSpots[i] = Vector3.Transform(w.RabbitSpots[i], turn);
        for (int i = 0; i < w.Coins.Count; i++) w.Coins[i] = Vector3.Transform(w.Coins[i], turn);
        return w;
    }

    private static (GameObject root, OutdoorKit kit, Transform props) Start(string name, Color grass, float size)
    {
        var root = new GameObject(name);
        var statics = OutdoorKit.Group("Static", root.Transform, Vector3.Zero);
        var kit = new OutdoorKit(statics.Transform);
        var props = OutdoorKit.Group("Props", root.Transform, Vector3.Zero).Transform;
        // The slab is 0.5 thick and centred at -0.25, so its top lies at y = 0, the height from
        // which the scenery is measured.
        var ground = kit.Box("Ground", grass, new Vector3(0, -0.25f, 0), new Vector3(size, 0.5f, size));
        ground.GameObject.AddComponent<BoxCollider>();
        ground.GameObject.Tag = SceneWildAnimalAction.PlaneTag;
        ground.GameObject.Layer = GameLayers.MoveLand;
        // edge hills close the view
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            // The hills stand 2 units inside the ground's edge, at radius 33 for a size of 70, and
            // 22.5 degrees apart. Sunk to -1.5 with heights from 7 to 10, they rise between 2 and
            // 3.5 above the ground; the remainders of i vary shade and height without a random
            // source.
            float r = size * 0.5f - 2f;
            kit.Part("Hill", OutdoorKit.Ball, grass.Scaled(0.88f + (i % 3) * 0.05f), new Vector3(MathF.Cos(a) * r, -1.5f, MathF.Sin(a) * r), new Vector3(14f, 7f + (i % 4), 14f));
        }
        return (root, kit, props);
    }

    /// <summary>
    /// RenderSettings is shared by the whole process rather than owned by a World, so the world
    /// built last decides the sky, ambient light and fog. The light itself belongs to the world: it
    /// hangs under root and turns with it in Sunward.
    /// </summary>
    private static Light Sky(Transform root, Color top, Color horizon, Color ground, Color ambient, Color sunColour)
    {
        RenderSettings.AmbientLight = ambient;
        RenderSettings.AmbientIntensity = 0.55f;
        RenderSettings.SkyTop = top;
        RenderSettings.SkyHorizon = horizon;
        RenderSettings.SkyBottom = ground;
        RenderSettings.Fog = true;
        // Fog takes the horizon's colour so that distant scenery fades into the sky instead of
        // standing out against it.
        RenderSettings.FogColor = horizon;
        RenderSettings.FogDensity = 0.008f;
        var go = new GameObject("Sun");
        go.Transform.SetParent(root, false);
        go.Transform.Rotation = Rot.Euler(48f, 20f, 0f);
        var sun = go.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = sunColour;
        sun.Intensity = 0.95f;
        return sun;
    }

    /// <summary>
    /// Plants a tree whose foot is at the given point, with sizes and heights multiplied by s. At s
    /// = 1 the trunk is 2 high and centred at 1; a pine stacks cones of width 2.6, 2.0 and 1.4 at
    /// heights 1.3, 2.3 and 3.3, each a little darker than the one below.
    /// </summary>
    private static void Tree(OutdoorKit kit, Vector3 at, float s, Color leaves, bool pine)
    {
        kit.Part("Trunk", OutdoorKit.Cyl, C("#8D6E63"), at + new Vector3(0, 1f * s, 0), new Vector3(0.35f * s, 2f * s, 0.35f * s));
        if (pine)
        {
            for (int i = 0; i < 3; i++)
                kit.Part("Needles", OutdoorKit.Cone, leaves.Scaled(1f - i * 0.06f), at + new Vector3(0, (1.3f + i * 1.0f) * s, 0), new Vector3((2.6f - i * 0.6f) * s, 1.8f * s, (2.6f - i * 0.6f) * s));
        }
        else
        {
            kit.Part("Crown", OutdoorKit.Ball, leaves, at + new Vector3(0, 2.7f * s, 0), new Vector3(2.6f * s));
            kit.Part("Crown", OutdoorKit.Ball, leaves.Scaled(1.08f), at + new Vector3(0.6f * s, 3.2f * s, 0.3f * s), new Vector3(1.6f * s));
        }
        // Only the trunk is blocked, slightly wider than it looks (0.4 against 0.35), so a pet can
        // walk under the crown.
        OutdoorKit.Blocker("TrunkBlock", kit.Static, at + new Vector3(0, 1f * s, 0), new Vector3(0.4f * s, 2f * s, 0.4f * s));
    }

    private static void Fence(OutdoorKit kit, Vector3 from, Vector3 to, Color wood)
    {
        var d = to - from;
        float len = d.Length();
        // The yaw turns local Z onto the line from start to end, which is why the rails and the
        // blocker below carry their length in Z. A run from (-12, 0, -10) to (12, 0, -10) has d =
        // (24, 0, 0) and a yaw of 90 degrees.
        float yaw = MathF.Atan2(d.X, d.Z) * Maths.Rad2Deg;
        // Posts stand about 2 apart and both ends get one: a length of 24 gives 12 gaps and 13
        // posts. The minimum of 1 keeps the division in the loop from becoming 0/0 on a fence
        // shorter than 2.
        int posts = Math.Max(1, (int)(len / 2f));
        for (int i = 0; i <= posts; i++)
            kit.Box("Post", wood.Scaled(0.85f), from + d * (i / (float)posts) + new Vector3(0, 0.55f, 0), new Vector3(0.16f, 1.1f, 0.16f), yaw);
        var mid = (from + to) * 0.5f;
        kit.Box("Rail", wood, mid + new Vector3(0, 0.75f, 0), new Vector3(0.08f, 0.12f, len), yaw);
        kit.Box("Rail", wood, mid + new Vector3(0, 0.4f, 0), new Vector3(0.08f, 0.12f, len), yaw);
        var block = OutdoorKit.Blocker("FenceBlock", kit.Static, mid + new Vector3(0, 0.6f, 0), new Vector3(0.2f, 1.2f, len));
        // The blocker is created without a rotation, so it has to be given the rails' yaw here;
        // otherwise it would lie along Z whatever way the fence runs.
        block.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
    }

    private static void Flowers(OutdoorKit kit, Vector3 centre, float radius, int count, int seed)
    {
        var rng = new Random(seed);
        Color[] petals = [C("#FF6F91"), C("#FFD35C"), C("#FFFFFF"), C("#B388FF"), C("#FF8A65")];
        for (int i = 0; i < count; i++)
        {
            // The square root spreads the flowers evenly over the disc. A plain random radius
            // would crowd them at the centre, because half the flowers would fall in the inner
            // quarter of the area.
            float a = (float)(rng.NextDouble() * MathF.Tau), r = radius * MathF.Sqrt((float)rng.NextDouble());
            var at = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            kit.Part("Stem", OutdoorKit.Cyl, C("#4CAF50"), at + new Vector3(0, 0.12f, 0), new Vector3(0.03f, 0.24f, 0.03f));
            kit.Part("Bloom", OutdoorKit.Bead, petals[i % petals.Length], at + new Vector3(0, 0.26f, 0), new Vector3(0.14f));
        }
    }

    // ---------------------------------------------------------------- the goat's farmyard

    public static World Farmyard()
    {
        var (root, kit, props) = Start("Farmyard", C("#8BC34A"), 70f);
        var sun = Sky(root.Transform, C("#4FA9F2"), C("#D6EEFF"), C("#8BC34A"), C("#C9D8EE"), C("#FFF4DD"));
        var w = new World { Root = root, StaticRoot = kit.Static.GameObject, Spawn = new Vector3(0, 0.05f, -3f), SpawnYaw = 0f, Sun = sun };

        // the yard: a dirt square, the red barn with its white trim, a silo, the paddock fence
        kit.Box("Yard", C("#D7B98E"), new Vector3(0, 0.005f, 2f), new Vector3(16, 0.01f, 14));
        // The barn parts below use the group's own space. Its walls are 5 deep, so the front face
        // is at local z = -2.5, or layout z = 7.5, facing the spawn.
        var barn = OutdoorKit.Group("Barn", kit.Static, new Vector3(0, 0, 10f));
        kit.Box("BarnWall", C("#D84339"), new Vector3(0, 2f, 0), new Vector3(8, 4, 5), 0, barn.Transform);
        kit.Part("BarnRoof", OutdoorKit.Roof, C("#6D4C41"), new Vector3(0, 4f, 0), new Vector3(8.6f, 2.4f, 5.6f), new Vector3(0, 90, 0), barn.Transform);
        // The door's layers step outwards from the wall, at -2.52, -2.55 and -2.58, so that each
        // one shows in front of the last and their faces do not flicker by sharing a plane.
        kit.Box("BarnDoor", C("#FFFFFF"), new Vector3(0, 1.3f, -2.52f), new Vector3(2.6f, 2.6f, 0.05f), 0, barn.Transform);
        kit.Box("DoorInner", C("#B3362D"), new Vector3(0, 1.3f, -2.55f), new Vector3(2.3f, 2.3f, 0.04f), 0, barn.Transform);
        // The box call is given only a yaw, so the tilt is set on the returned transform. A strip
        // 3.1 long tilted by 42 degrees covers about 2.3 in height, the height of the inner door.
        kit.Box("CrossA", C("#FFFFFF"), new Vector3(0, 1.3f, -2.58f), new Vector3(0.14f, 3.1f, 0.03f), 0, barn.Transform).LocalRotation = Rot.Euler(0, 0, 42f);
        kit.Box("CrossB", C("#FFFFFF"), new Vector3(0, 1.3f, -2.58f), new Vector3(0.14f, 3.1f, 0.03f), 0, barn.Transform).LocalRotation = Rot.Euler(0, 0, -42f);
        kit.Box("Loft", C("#FFFFFF"), new Vector3(0, 3.4f, -2.52f), new Vector3(1.2f, 0.9f, 0.05f), 0, barn.Transform);
        OutdoorKit.Blocker("BarnBlock", barn.Transform, new Vector3(0, 2f, 0), new Vector3(8, 4, 5));
        kit.Part("Silo", OutdoorKit.Cyl, C("#CFD8DC"), new Vector3(6.2f, 3f, 10.5f), new Vector3(2.4f, 6f, 2.4f));
        // The ball is centred on the silo's top edge at y = 6, so only its upper half shows, as a
        // dome 0.8 high.
        kit.Part("SiloTop", OutdoorKit.Ball, C("#90A4AE"), new Vector3(6.2f, 6f, 10.5f), new Vector3(2.45f, 1.6f, 2.45f));
        OutdoorKit.Blocker("SiloBlock", kit.Static, new Vector3(6.2f, 3f, 10.5f), new Vector3(2.2f, 6f, 2.2f));
        var wood = C("#C8A27A");
        // The four runs share corners and close a rectangle from x -12 to 12 and z -10 to 14, with
        // the spawn inside. Moving one corner means moving it in two calls, or a gap opens.
        Fence(kit, new Vector3(-12, 0, -10), new Vector3(12, 0, -10), wood);
        Fence(kit, new Vector3(-12, 0, -10), new Vector3(-12, 0, 14), wood);
        Fence(kit, new Vector3(12, 0, -10), new Vector3(12, 0, 14), wood);
        Fence(kit, new Vector3(-12, 0, 14), new Vector3(12, 0, 14), wood);
        // a water trough and a feed rack by the barn
        kit.Box("Trough", C("#8D6E63"), new Vector3(-4.5f, 0.3f, 6.5f), new Vector3(2.4f, 0.6f, 0.8f));
        kit.Box("Water", C("#4FC3F7"), new Vector3(-4.5f, 0.55f, 6.5f), new Vector3(2.2f, 0.05f, 0.6f));
        OutdoorKit.Blocker("TroughBlock", kit.Static, new Vector3(-4.5f, 0.3f, 6.5f), new Vector3(2.4f, 0.6f, 0.8f));
        Tree(kit, new Vector3(-9, 0, 9), 1.2f, C("#43A047"), pine: false);
        Tree(kit, new Vector3(9.5f, 0, -6), 1f, C("#66BB6A"), pine: false);
        Tree(kit, new Vector3(-9.5f, 0, -7), 1.1f, C("#7CB342"), pine: false);
        // A backdrop row behind the far fence, from x = -22 to 20.5, where even numbers are pines
        // and odd ones round trees.
        for (int i = 0; i < 6; i++) Tree(kit, new Vector3(-22 + i * 8.5f, 0, 22f), 1.3f, C("#388E3C"), pine: i % 2 == 0);
        Flowers(kit, new Vector3(7, 0, 4), 2.5f, 14, 3);
        Flowers(kit, new Vector3(-8, 0, 0), 2f, 10, 4);

        // bumpable props: straw bales, barrels, crates
        for (int i = 0; i < 4; i++)
            w.Props.Add(Straw(kit, props, "daocao_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), new Vector3(-6f + (i % 2) * 1.3f, 0, 2f + (i / 2) * 1.4f)));
        // Barrels stand 0.9 apart in x and are 0.7 wide, so the bodies start without touching and
        // are not pushed apart when physics begins.
        for (int i = 0; i < 3; i++)
            w.Props.Add(Barrel(kit, props, "Barrel_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), new Vector3(5f + i * 0.9f, 0, 1f + (i % 2) * 0.8f)));
        for (int i = 0; i < 3; i++)
            w.Props.Add(Crate(kit, props, "Box2_posui_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), new Vector3(3f - i * 1f, 0, 6.5f)));
        w.Props.Add(Crate(kit, props, "hezi_posui_01", new Vector3(3.4f, 0, 7.8f)));
        // crops to carry about
        for (int i = 0; i < 5; i++)
            w.Crops.Add(Corn(kit, props, "Corn_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), new Vector3(-2f + i * 0.9f, 0, 1.2f + (i % 2) * 0.6f)));
        for (int i = 0; i < 3; i++)
            w.Crops.Add(Cabbage(kit, props, "Cabbage_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), new Vector3(1.5f + i * 1.1f, 0, -2.2f)));
        // The turn comes after the props and crops are placed; they hang under Root and so move
        // with it.
        return Sunward(w);
    }

    /// <summary>
    /// Makes a finished prop physical by putting the body on the collider's own object, which is
    /// the group holding the visible parts, so that they move as one. The callers pass masses from
    /// 0.6 for corn to 12 for straw, against the goat's 40, which lets the goat shove them about.
    /// </summary>
    private static GameObject Loose(Transform parent, string name, Vector3 at, int layer, float mass, Collider shape)
    {
        var g = shape.GameObject;
        g.Layer = layer;
        var body = g.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.6f;
        body.AngularDrag = 0.8f;
        g.AddComponent<BlobShadow>().Opacity = 0.25f;
        _ = parent;
        _ = name;
        _ = at;
        return g;
    }

    private static GameObject Straw(OutdoorKit kit, Transform parent, string name, Vector3 at)
    {
        var g = OutdoorKit.Group(name, parent, at);
        kit.Box("Bale", C("#E8C66A"), new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.7f, 0.7f), 0, g.Transform);
        // The twine is 0.02 larger than the bale in height and depth, so it stands 0.01 proud of
        // the surface instead of being hidden in it.
        kit.Box("Twine", C("#A1887F"), new Vector3(-0.3f, 0.35f, 0), new Vector3(0.04f, 0.72f, 0.72f), 0, g.Transform);
        kit.Box("Twine", C("#A1887F"), new Vector3(0.3f, 0.35f, 0), new Vector3(0.04f, 0.72f, 0.72f), 0, g.Transform);
        var c = g.AddComponent<BoxCollider>();
        // The group's origin is on the ground, so the collider is lifted by half its height;
        // centred on the origin it would start half buried.
        c.Center = new Vector3(0, 0.35f, 0);
        c.Size = new Vector3(1.1f, 0.7f, 0.7f);
        return Loose(parent, name, at, GameLayers.FarmProp, 12f, c);
    }

    private static GameObject Barrel(OutdoorKit kit, Transform parent, string name, Vector3 at)
    {
        var g = OutdoorKit.Group(name, parent, at);
        kit.Part("Staves", OutdoorKit.Cyl, C("#A0673B"), new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.9f, 0.7f), default, g.Transform);
        kit.Part("Hoop", OutdoorKit.Cyl, C("#607D8B"), new Vector3(0, 0.2f, 0), new Vector3(0.72f, 0.06f, 0.72f), default, g.Transform);
        kit.Part("Hoop", OutdoorKit.Cyl, C("#607D8B"), new Vector3(0, 0.7f, 0), new Vector3(0.72f, 0.06f, 0.72f), default, g.Transform);
        // With radius 0.35 and height 0.9 only the middle 0.2 of the capsule is straight. The
        // rounded ends let the barrel tip over and roll, which a box would resist.
        var c = g.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0, 0.45f, 0);
        c.Radius = 0.35f;
        c.Height = 0.9f;
        return Loose(parent, name, at, GameLayers.FarmProp, 8f, c);
    }

    private static GameObject Crate(OutdoorKit kit, Transform parent, string name, Vector3 at)
    {
        var g = OutdoorKit.Group(name, parent, at);
        kit.Box("Crate", C("#D9A066"), new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), 0, g.Transform);
        kit.Box("Slat", C("#B57A45"), new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.1f, 0.62f), 0, g.Transform);
        kit.Box("Slat", C("#B57A45"), new Vector3(0, 0.3f, 0), new Vector3(0.1f, 0.62f, 0.62f), 0, g.Transform);
        var c = g.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 0.3f, 0);
        c.Size = new Vector3(0.6f);
        return Loose(parent, name, at, GameLayers.FarmProp, 4f, c);
    }

    private static CornController Corn(OutdoorKit kit, Transform parent, string name, Vector3 at)
    {
        var g = OutdoorKit.Group(name, parent, at, 90f);
        // The cylinder's long axis is Y, so a quarter turn about X lays the cob along Z; the husk
        // sits at its -Z end and the collider's 0.5 length follows the same axis.
        kit.Part("Cob", OutdoorKit.Cyl, C("#FFD54F"), new Vector3(0, 0.09f, 0), new Vector3(0.16f, 0.42f, 0.16f), new Vector3(90, 0, 0), g.Transform);
        kit.Part("Husk", OutdoorKit.Cone, C("#7CB342"), new Vector3(0, 0.09f, -0.18f), new Vector3(0.2f, 0.2f, 0.2f), new Vector3(-90, 0, 0), g.Transform);
        var c = g.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 0.09f, 0);
        c.Size = new Vector3(0.18f, 0.18f, 0.5f);
        Loose(parent, name, at, GameLayers.FarmCrop, 0.6f, c);
        // The controller is added after Loose, so the collider and body are already on the object.
        return g.AddComponent<CornController>();
    }

    private static CornController Cabbage(OutdoorKit kit, Transform parent, string name, Vector3 at)
    {
        var g = OutdoorKit.Group(name, parent, at);
        kit.Part("Head", OutdoorKit.Ball, C("#AED581"), new Vector3(0, 0.17f, 0), new Vector3(0.34f), default, g.Transform);
        kit.Part("Leaf", OutdoorKit.Ball, C("#7CB342"), new Vector3(0, 0.12f, 0), new Vector3(0.42f, 0.2f, 0.42f), default, g.Transform);
        var c = g.AddComponent<SphereCollider>();
        c.Center = new Vector3(0, 0.17f, 0);
        // The sphere matches the head, half of 0.34, and the wider leaves stay outside it, so they
        // neither prop the cabbage up nor stop it rolling.
        c.Radius = 0.17f;
        Loose(parent, name, at, GameLayers.FarmCrop, 0.8f, c);
        return g.AddComponent<CornController>();
    }

    // ---------------------------------------------------------------- the fox's forest

    public static World Forest()
    {
        var (root, kit, props) = Start("FoxForest", C("#6FA84A"), 80f);
        var sun = Sky(root.Transform, C("#5FA8E8"), C("#D8EBD0"), C("#6FA84A"), C("#BFD4C0"), C("#FFF1D6"));
        var w = new World { Root = root, StaticRoot = kit.Static.GameObject, Spawn = new Vector3(0, 0.05f, -2f), SpawnYaw = 0f, Sun = sun };
        _ = props;
        // a clearing ringed by pines and round trees, a brook, stones, logs, mushrooms and the fox's den
        var rng = new Random(11);
        // Trees stand on 34 spokes at radius 11 to 25, which leaves a clearing round the spawn.
        // The angular jitter stays below 0.15, less than the 0.185 between spokes, so neighbours
        // keep their order. Every third tree is round, the others are pines.
        for (int i = 0; i < 34; i++)
        {
            float a = i * MathF.Tau / 34f + (float)rng.NextDouble() * 0.15f;
            float r = 11f + (float)rng.NextDouble() * 14f;
            var at = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            bool pine = i % 3 != 0;
            // A pine draws one more random number than a round tree, for its shade. Trees and
            // mushrooms share one generator, so changing the number, kind or draws of the trees
            // also moves the mushrooms.
            Tree(kit, at, 0.9f + (float)rng.NextDouble() * 0.6f, pine ? C("#2E7D32").Scaled(0.9f + (float)rng.NextDouble() * 0.2f) : C("#7CB342"), pine);
        }
        kit.Box("Brook", C("#4FC3F7"), new Vector3(7f, 0.01f, 0), new Vector3(2.2f, 0.02f, 40f), 12f);
        for (int i = 0; i < 8; i++)
            kit.Part("Stone", OutdoorKit.Ball, C("#B0BEC5").Scaled(0.9f + (i % 3) * 0.06f), new Vector3(5.6f + (i % 2) * 2.8f, 0.05f, -12f + i * 3.1f), new Vector3(0.7f, 0.35f, 0.6f));
        // the den: a rock mound with a dark mouth
        kit.Part("DenRock", OutdoorKit.Ball, C("#9E9E9E"), new Vector3(-4f, 0.2f, 7f), new Vector3(4.5f, 3.2f, 4f));
        // The rock's front reaches z = 5 and the mouth's reaches 4.95, so the dark oval just
        // breaks the surface. Moved further back, it would vanish inside the rock.
        kit.Part("DenMouth", OutdoorKit.Ball, C("#3E2723"), new Vector3(-4f, 0.5f, 5.15f), new Vector3(1.4f, 1.2f, 0.4f));
        // The blocker begins at z = 5.7, behind the rock's front, so a pet can come right up to
        // the den's mouth.
        OutdoorKit.Blocker("DenBlock", kit.Static, new Vector3(-4f, 1f, 7.3f), new Vector3(4f, 2f, 3.2f));
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-7f + i * 5f, 0.25f, -6f + (i % 2) * 3f);
            kit.Part("Log", OutdoorKit.Cyl, C("#8D6E63"), at, new Vector3(0.5f, 2.4f, 0.5f), new Vector3(0, i * 40f, 90));
            // The visible log is a cylinder rolled onto X, while the blocker is long in Z. The
            // extra 90 degrees brings the two into line: log 1 has a yaw of 40 and its blocker
            // 130.
            OutdoorKit.Blocker("LogBlock", kit.Static, at, new Vector3(0.5f, 0.5f, 2.4f)).Transform.LocalRotation = Rot.Euler(0, i * 40f + 90f, 0);
        }
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector3(-8f + (float)rng.NextDouble() * 14f, 0, -8f + (float)rng.NextDouble() * 14f);
            kit.Part("MushroomStem", OutdoorKit.Cyl, C("#FFF3E0"), at + new Vector3(0, 0.1f, 0), new Vector3(0.08f, 0.2f, 0.08f));
            kit.Part("MushroomCap", OutdoorKit.Ball, C("#E53935"), at + new Vector3(0, 0.22f, 0), new Vector3(0.26f, 0.14f, 0.26f));
        }
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(-9f + i * 3.5f, 0, 9.5f - (i % 2) * 2f);
            kit.Part("Bush", OutdoorKit.Ball, C("#558B2F"), at + new Vector3(0, 0.45f, 0), new Vector3(1.4f, 1f, 1.3f));
            // The berries sit on the bush's -Z side, the one turned towards the spawn.
            kit.Part("Berry", OutdoorKit.Bead, C("#8E24AA"), at + new Vector3(0.3f, 0.8f, -0.5f), new Vector3(0.14f));
            kit.Part("Berry", OutdoorKit.Bead, C("#8E24AA"), at + new Vector3(-0.25f, 0.7f, -0.55f), new Vector3(0.14f));
        }
        Flowers(kit, new Vector3(2, 0, 3), 3f, 16, 8);
        // This world fills neither the rabbit nor the coin list, so only the root and the spawn
        // are turned.
        return Sunward(w);
    }

    // ---------------------------------------------------------------- the rabbits' meadow

    public static World Meadow(int rabbits)
    {
        var (root, kit, props) = Start("RabbitMeadow", C("#9CCC65"), 70f);
        var sun = Sky(root.Transform, C("#64B5F6"), C("#E1F5FE"), C("#9CCC65"), C("#CFE0F2"), C("#FFF6E0"));
        var w = new World { Root = root, StaticRoot = kit.Static.GameObject, Spawn = new Vector3(0, 0.05f, -2f), SpawnYaw = 0f, Sun = sun };
        _ = props;
        // a carrot patch, burrow mounds, a low fence round the garden, flowers everywhere and trees beyond
        kit.Box("Patch", C("#A1887F"), new Vector3(5f, 0.01f, 4f), new Vector3(4f, 0.02f, 3f));
        // Twelve carrots, at x 3.5 to 6.5 and z 3 to 5, leave a margin of 0.5 inside the patch,
        // which covers x 3 to 7 and z 2.5 to 5.5. Moving the patch means moving these numbers too.
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 3; z++)
            {
                var at = new Vector3(3.5f + x * 1f, 0, 3f + z * 1f);
                // Turning the cone by 180 degrees points its tip into the soil, while the green
                // cone above it stays upright.
                kit.Part("Carrot", OutdoorKit.Cone, C("#FF8A3D"), at + new Vector3(0, 0.02f, 0), new Vector3(0.12f, 0.12f, 0.12f), new Vector3(180, 0, 0));
                kit.Part("Tops", OutdoorKit.Cone, C("#43A047"), at + new Vector3(0, 0.05f, 0), new Vector3(0.18f, 0.3f, 0.18f));
            }
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(-6f + i * 2.6f, 0, 6f + (i % 2) * 1.5f);
            kit.Part("Mound", OutdoorKit.Ball, C("#8D6E63"), at, new Vector3(1.4f, 0.6f, 1.4f));
            // The hole is pushed to the mound's -Z side so that it faces the spawn; at the mound's
            // centre it would be buried.
            kit.Part("Hole", OutdoorKit.Ball, C("#3E2723"), at + new Vector3(0, 0.12f, -0.55f), new Vector3(0.45f, 0.35f, 0.2f));
        }
        var wood = C("#F5F5F5");
        Fence(kit, new Vector3(-10, 0, -8), new Vector3(10, 0, -8), wood);
        Fence(kit, new Vector3(-10, 0, 12), new Vector3(10, 0, 12), wood);
        Fence(kit, new Vector3(-10, 0, -8), new Vector3(-10, 0, 12), wood);
        Fence(kit, new Vector3(10, 0, -8), new Vector3(10, 0, 12), wood);
        for (int i = 0; i < 8; i++) Tree(kit, new Vector3(-18 + i * 5.2f, 0, 18f + (i % 2) * 2f), 1.1f, C("#43A047").Scaled(0.95f + (i % 3) * 0.05f), pine: false);
        Tree(kit, new Vector3(-7, 0, -4), 0.9f, C("#66BB6A"), pine: false);
        Flowers(kit, Vector3.Zero, 8f, 60, 21);
        // List index i is the spot for rabbit i. The x positions repeat after three, so rabbits 0
        // and 3 both get x = -1, and a count of zero leaves the list empty.
        for (int i = 0; i < rabbits; i++) w.RabbitSpots.Add(new Vector3(-1f + (i % 3) * 1f, 0.05f, -2f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            // The coins form a ring of radius 5.5 round (0, 2), the centre of the fenced garden,
            // 30 degrees apart. The first is laid at (5.5, 0.35, 2) and ends at (-5.5, 0.35, -2)
            // after the turn.
            w.Coins.Add(new Vector3(MathF.Cos(a) * 5.5f, 0.35f, 2f + MathF.Sin(a) * 5.5f));
        }
        return Sunward(w);
    }
}
