/*
 * Builds the cat's two playable scenes from code and hands back a World with the objects and
 * positions needed to run one. Garden and Room follow the same path: make a root, put fixed
 * scenery under "Static" through an OutdoorKit, put loose and breakable things under "Props", then
 * collect them into lists. The private builders below them each make one piece in its own local
 * frame, with y = 0 at its foot. Movable props get a Rigidbody from Body, while the vase and urn
 * get fracture pieces from Chunk and Pieces instead. Garden also turns its finished root half
 * round, so its positions are written in an unturned frame.
 */
using System.Globalization;
using System.Numerics;
using Game.Art.Outdoor;
using Game.Art.Room;
using Game.Outdoor;
using Game.Outdoor.Cat;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Physics.Fracture;
using Host.Rendering;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Game.Art.Cat;

/// <summary>
/// The cat's two outdoor scenes: a garden patio behind the house, and the living room indoors. Both are full of
/// things a cat knocks over — a pen, a ball of yarn ("LightMove"), chairs and stools with their own sounds, cones
/// ("Col_"), a glass vase ("Vase_Glass") and a china urn on a pedestal ("Stand_044") that shatter — and a
/// scratching post.
/// </summary>
public static class CatWorlds
{
    /// <summary>
    /// Holds the result of Garden or Room. Spawn and Coins are world positions, not local to Root:
    /// Garden turns them to match its root, while Room can pass them as written because its root
    /// stays unturned at the origin.
    /// </summary>
    public sealed class World
    {
        public required GameObject Root { get; init; }
        public required GameObject StaticRoot { get; init; }
        public required Vector3 Spawn { get; init; }
        /// <summary>
        /// In degrees. The garden's 180 matches the half turn given to its root, so the cat starts
        /// out looking at the house; the room uses 0.
        /// </summary>
        public required float SpawnYaw { get; init; }
        /// <summary>
        /// The loose things only. Tables are built under the same group but are not listed, and the
        /// vase and urn go to Breakables.
        /// </summary>
        public required List<GameObject> Props { get; init; }
        public required List<GameObject> Breakables { get; init; }
        /// <summary>
        /// Each entry is the component on the post's trigger child, so its transform is the scratch
        /// zone's and not that of the post's root.
        /// </summary>
        public required List<ScratchingPost> Posts { get; init; }
        public required Light Sun { get; init; }
        /// <summary>Where coins wait, some up on the furniture for a jump.</summary>
        public required List<Vector3> Coins { get; init; }
    }

    private static Color C(string hex) => Color.Hex(hex);

    // ---------------------------------------------------------------- the garden patio

    public static World Garden()
    {
        // The root stays unturned while the garden is laid out. Every position down to the coins
        // is in this frame, with the house at +z and the path running towards -z.
        var root = new GameObject("CatGarden");
        var statics = OutdoorKit.Group("Static", root.Transform, Vector3.Zero);
        // Scenery goes through the kit to the static group; the prop builders pass their own
        // group's transform instead, so that their parts move with the prop.
        var kit = new OutdoorKit(statics.Transform);
        var props = OutdoorKit.Group("Props", root.Transform, Vector3.Zero).Transform;

        // lawn, patio and path
        var lawn = kit.Box("Lawn", C("#6CC24A"), new Vector3(0, -0.1f, 0), new Vector3(36, 0.2f, 36));
        // The slab is 0.2 thick and centred at -0.1, so its top is exactly y = 0, the ground level
        // from which the other pieces are measured.
        lawn.GameObject.AddComponent<BoxCollider>();
        lawn.GameObject.Tag = "Plane";
        var patio = kit.Box("Patio", C("#E8D8BE"), new Vector3(0, 0.01f, 1.5f), new Vector3(9, 0.02f, 7));
        // The patio's top is at 0.02 and each joint spans 0.020 to 0.024, so the lines stand just
        // proud of the slab instead of sharing its surface, where they would flicker.
        for (int x = -4; x <= 4; x++)
            kit.Box("Joint", C("#CDB99A"), new Vector3(x, 0.022f, 1.5f), new Vector3(0.03f, 0.004f, 7));
        for (int z = -2; z <= 5; z++)
            kit.Box("Joint", C("#CDB99A"), new Vector3(0, 0.022f, z), new Vector3(9, 0.004f, 0.03f));
        _ = patio;
        // The sine bends the path: stone 0 is at x = 0, stone 3 at about 1.17 and stone 6 at about
        // -0.53, while z runs from -5.5 to -12.1.
        for (int i = 0; i < 7; i++)
            kit.Part("Stepping", OutdoorKit.Cyl, C("#D7CCC8"), new Vector3(MathF.Sin(i * 0.6f) * 1.2f, 0.01f, -5.5f - i * 1.1f), new Vector3(0.6f, 0.03f, 0.5f));

        // the house behind the patio: wall, door, windows, roof
        var wall = kit.Box("HouseWall", C("#FFE3C2"), new Vector3(0, 2.2f, 5.4f), new Vector3(14, 4.4f, 0.4f));
        // The wall's front face is at z = 5.2. Door and panes are centred at 5.18 so that they
        // sink slightly into it and leave no gap behind them.
        wall.GameObject.AddComponent<BoxCollider>();
        kit.Box("Door", C("#8D6E63"), new Vector3(0, 1.1f, 5.18f), new Vector3(1.3f, 2.2f, 0.06f));
        kit.Part("Knob", OutdoorKit.Bead, C("#FFD54F"), new Vector3(0.45f, 1.1f, 5.13f), new Vector3(0.1f));
        foreach (float x in new[] { -3.6f, 3.6f })
        {
            kit.Box("Window", C("#BFE6FF"), new Vector3(x, 2.4f, 5.18f), new Vector3(1.8f, 1.3f, 0.05f));
            kit.Box("Sill", C("#FFFFFF"), new Vector3(x, 1.7f, 5.1f), new Vector3(2.0f, 0.08f, 0.2f));
            // The pane's front is at z = 5.155, and the bars span 5.125 to 5.155, so they lie
            // against the glass on the garden side.
            kit.Box("Mullion", C("#FFFFFF"), new Vector3(x, 2.4f, 5.14f), new Vector3(0.07f, 1.3f, 0.03f));
            kit.Box("Transom", C("#FFFFFF"), new Vector3(x, 2.4f, 5.14f), new Vector3(1.8f, 0.07f, 0.03f));
            kit.Box("FlowerBox", C("#A1887F"), new Vector3(x, 1.55f, 5.0f), new Vector3(1.8f, 0.25f, 0.3f));
            for (int f = 0; f < 5; f++)
                kit.Part("Flower", OutdoorKit.Bead, f % 2 == 0 ? C("#FF6F91") : C("#FFD35C"), new Vector3(x - 0.7f + f * 0.35f, 1.75f, 5.0f), new Vector3(0.22f));
        }
        kit.Part("Roof", OutdoorKit.Roof, C("#E57373"), new Vector3(0, 4.4f, 6.4f), new Vector3(15, 2.2f, 3.2f), new Vector3(0, 90, 0));
        // Solid and 0.16 high, which is more than the StepOffset of at most 0.12 that CatTemplates
        // gives the cat's controller.
        kit.Box("Step", C("#BCAAA4"), new Vector3(0, 0.08f, 4.9f), new Vector3(2, 0.16f, 0.6f)).GameObject.AddComponent<BoxCollider>();

        // the garden fence round the lawn, with bushes, flower beds and trees
        Fence(kit, new Vector3(-12, 0, -12), new Vector3(12, 0, -12));
        // The side runs stop at z = 5.2, level with the front face of the house wall.
        Fence(kit, new Vector3(-12, 0, -12), new Vector3(-12, 0, 5.2f));
        Fence(kit, new Vector3(12, 0, -12), new Vector3(12, 0, 5.2f));
        (Vector3 at, float size)[] bushes = [(new(-10, 0, 3), 1.4f), (new(-10.5f, 0, -4), 1.7f), (new(10.3f, 0, 2), 1.5f), (new(9.8f, 0, -8), 1.9f), (new(-6, 0, -10.6f), 1.6f), (new(6, 0, -10.8f), 1.3f)];
        // Each bush is two overlapping balls scaled by size. At 1.4 the larger one is centred at
        // 0.56 with a half height of 0.595, so it dips 0.035 below the lawn and does not seem to
        // float.
        foreach (var (at, size) in bushes)
        {
            kit.Part("Bush", OutdoorKit.Ball, C("#3FA34A"), at + new Vector3(0, size * 0.4f, 0), new Vector3(size, size * 0.85f, size));
            kit.Part("Bush", OutdoorKit.Ball, C("#4FB648"), at + new Vector3(size * 0.35f, size * 0.55f, size * 0.1f), new Vector3(size * 0.7f));
        }
        Bed(kit, new Vector3(-7.5f, 0, 4.2f), 3.6f);
        Bed(kit, new Vector3(7.5f, 0, 4.2f), 3.6f);
        Tree(kit, new Vector3(-8.5f, 0, -7), 1.1f, C("#43A047"));
        Tree(kit, new Vector3(8.5f, 0, -3.5f), 1.25f, C("#66BB6A"));
        Tree(kit, new Vector3(-3, 0, -10), 0.95f, C("#7CB342"));

        // a little pond with lily pads
        kit.Part("Pond", OutdoorKit.Cyl, C("#64B5F6"), new Vector3(6.5f, 0.015f, -7.5f), new Vector3(4f, 0.03f, 2.6f));
        // The edge is wider than the pond but its top is at 0.02 against the water's 0.03, so only
        // a rim of it shows. The lily pads start at 0.03 and lie on the water.
        kit.Part("PondEdge", OutdoorKit.Cyl, C("#BDBDBD"), new Vector3(6.5f, 0.01f, -7.5f), new Vector3(4.4f, 0.02f, 3f));
        for (int i = 0; i < 3; i++)
            kit.Part("Lily", OutdoorKit.Cyl, C("#2E7D32"), new Vector3(5.6f + i * 0.8f, 0.035f, -7.3f - (i % 2) * 0.6f), new Vector3(0.45f, 0.01f, 0.45f));

        // the patio set: table with the vase, two chairs, a stool; a plant stand; the urn on its pedestal
        var breakables = new List<GameObject>();
        var list = new List<GameObject>();
        // The table must come first: it returns the height at which the vase is placed, and the
        // coin beside the vase uses it too.
        Table(kit, props, new Vector3(-1.8f, 0, 2.2f), C("#FFFFFF"), out float tableTop);
        // The vase has no Rigidbody and will not fall into place, so its y has to be the exact
        // table top.
        breakables.Add(Vase(kit, props, new Vector3(-1.8f, tableTop, 2.2f), C("#81D4FA")));
        list.Add(Chair(kit, props, new Vector3(-3.1f, 0, 2.2f), 90f, C("#FFFFFF")));
        list.Add(Chair(kit, props, new Vector3(-0.5f, 0, 2.4f), -90f, C("#FFFFFF")));
        list.Add(Stool(kit, props, new Vector3(1.6f, 0, 0.6f), C("#FFB74D")));
        list.Add(PlantStand(kit, props, new Vector3(3.4f, 0, 3.6f)));
        breakables.Add(Urn(kit, props, new Vector3(3.4f, 0, 0.8f)));
        list.Add(Pen(kit, props, new Vector3(-1.2f, 0, -0.4f)));
        list.Add(Yarn(kit, props, new Vector3(0.8f, 0, -1.6f), C("#E57373")));
        for (int i = 0; i < 3; i++)
            list.Add(OutdoorProps.Cone(kit, props, "Col_Cone" + i.ToString(CultureInfo.InvariantCulture), new Vector3(-5f + i * 0.9f, 0, -5.5f)));
        list.Add(OutdoorProps.BeachBall(kit, props, "Ball", new Vector3(2.8f, 0, -4.5f), 0.3f, 0.45f));
        var posts = new List<ScratchingPost> { Post(kit, props, new Vector3(-4.2f, 0, 4.3f)) };

        // Made before the root is turned, so the light swings round with the garden and keeps its
        // angle to the house front.
        var sun = Sun(root.Transform, C("#FFF4DD"), 0.95f, Rot.Euler(45f, 20f, 0f));
        // These are global render settings, not part of root: they outlive the garden's objects
        // until something else sets them. Room assigns none of them itself.
        RenderSettings.AmbientLight = C("#C9D8EE");
        RenderSettings.AmbientIntensity = 0.55f;
        RenderSettings.SkyTop = C("#4FA9F2");
        RenderSettings.SkyHorizon = C("#CDEBFF");
        // The same green as the lawn, so the view below the horizon carries on the ground's colour
        // past the lawn's edge.
        RenderSettings.SkyBottom = C("#6CC24A");
        RenderSettings.Fog = true;
        RenderSettings.FogColor = C("#D9F0FF");
        RenderSettings.FogDensity = 0.01f;
        // the house faces north, so the midday sun lights its front and the patio
        var turn = Rot.Euler(0, 180f, 0);
        // Turning the root last carries all its children along. The root is at the origin, so the
        // turn just maps (x, y, z) to (-x, y, -z): the spawn at z = -2.5 ends at z = 2.5.
        // Positions returned as plain vectors do not follow the root and must be turned by hand
        // below.
        root.Transform.Rotation = turn;
        // Still in the unturned frame. The fourth coin hangs at 0.62 + 0.25 = 0.87 beside the vase
        // and the fifth above the stool, so if either piece of furniture moves, its coin has to
        // move with it.
        Vector3[] coins =
        [
            new(0, 0.3f, -6.5f), new(0.5f, 0.3f, -8.2f), new(-0.6f, 0.3f, -9.6f), new(-1.2f, tableTop + 0.25f, 1.75f),
            new(1.6f, 0.7f, 0.6f), new(-5.5f, 0.3f, -2f), new(5f, 0.3f, -3f),
        ];
        return new World
        {
            Root = root, StaticRoot = statics, Spawn = Vector3.Transform(new Vector3(0, 0.05f, -2.5f), turn), SpawnYaw = 180f,
            Props = list, Breakables = breakables, Posts = posts, Sun = sun,
            Coins = coins.Select(c => Vector3.Transform(c, turn)).ToList(),
        };
    }

    // ---------------------------------------------------------------- the room indoors

    public static World Room()
    {
        // This root is never turned or moved, so local positions in the room are also world
        // positions.
        var root = new GameObject("CatRoom");
        var room = RoomBuilder.Build(SceneType.LivingRoom);
        room.Transform.SetParent(root.Transform, false);
        var statics = OutdoorKit.Group("Static", root.Transform, Vector3.Zero);
        var kit = new OutdoorKit(statics.Transform);
        var props = OutdoorKit.Group("Props", root.Transform, Vector3.Zero).Transform;
        // the room is open towards the camera: an unseen wall keeps the cat inside, a rug marks the play area
        OutdoorKit.Blocker("FrontWall", root.Transform, new Vector3(0, 1.5f, -RoomBuilder.Front), new Vector3(RoomBuilder.HalfWidth * 2, 3, 0.2f));
        kit.Part("Rug", OutdoorKit.Cyl, C("#F8BBD0"), new Vector3(0.4f, 0.006f, -1.6f), new Vector3(3.6f, 0.01f, 2.6f));
        // The ring's top is at 0.009, under the rug's 0.011, and it is 0.3 wider, so it shows as a
        // white border 0.15 wide.
        kit.Part("RugRing", OutdoorKit.Cyl, C("#FFFFFF"), new Vector3(0.4f, 0.004f, -1.6f), new Vector3(3.9f, 0.01f, 2.9f));

        var breakables = new List<GameObject>();
        var list = new List<GameObject>();
        // As in the garden, the table gives the height for the vase and for the coin next to it.
        Table(kit, props, new Vector3(-2.6f, 0, -2.4f), C("#A1887F"), out float tableTop);
        breakables.Add(Vase(kit, props, new Vector3(-2.6f, tableTop, -2.4f), C("#CE93D8")));
        list.Add(Chair(kit, props, new Vector3(-2.6f, 0, -3.6f), 0f, C("#8D6E63")));
        list.Add(Stool(kit, props, new Vector3(2.8f, 0, -3.4f), C("#4DB6AC")));
        list.Add(PlantStand(kit, props, new Vector3(3.4f, 0, -0.4f)));
        breakables.Add(Urn(kit, props, new Vector3(-3.4f, 0, -0.6f)));
        list.Add(Pen(kit, props, new Vector3(1.4f, 0, -2.2f)));
        list.Add(Yarn(kit, props, new Vector3(-0.6f, 0, -3f), C("#64B5F6")));
        for (int i = 0; i < 2; i++)
            list.Add(OutdoorProps.Cone(kit, props, "Col_Toy" + i.ToString(CultureInfo.InvariantCulture), new Vector3(1.8f + i * 0.8f, 0, -4.2f)));
        var posts = new List<ScratchingPost> { Post(kit, props, new Vector3(2.6f, 0, 1.4f)) };
        // Takes the first light found under the root, which includes the built room, and adds a
        // sun only if there is none. World.Sun may therefore be a light that already belongs to
        // the room, with its own settings.
        var sun = root.GetComponentInChildren<Light>() ?? Sun(root.Transform, C("#FFF1DC"), 0.8f, Rot.Euler(55f, 160f, 0f));
        return new World
        {
            Root = root, StaticRoot = statics, Spawn = new Vector3(0, 0.05f, -3f), SpawnYaw = 0f,
            Props = list, Breakables = breakables, Posts = posts, Sun = sun,
            Coins = [new(0.4f, 0.3f, -1.2f), new(1.2f, 0.3f, -0.6f), new(-0.8f, 0.3f, -0.8f), new(-2.2f, tableTop + 0.25f, -2.7f), new(2.8f, 0.7f, -3.4f)],
        };
    }

    // ---------------------------------------------------------------- pieces

    private static Light Sun(Transform root, Color c, float intensity, Quaternion rotation)
    {
        var go = new GameObject("Sun");
        go.Transform.SetParent(root, false);
        // Sets the world rotation, which equals the local one here because both callers pass a
        // root that is still unturned.
        go.Transform.Rotation = rotation;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Color = c;
        l.Intensity = intensity;
        return l;
    }

    /// <summary>
    /// Builds one straight run of pickets, two rails and a single collider. The ends must be at
    /// least 0.7 apart: below that posts is 0 and the division in the loop gives NaN.
    /// </summary>
    private static void Fence(OutdoorKit kit, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        // The angle from +z towards +x, because the rails and the collider are built with their
        // length along z. A run along +x gives 90 degrees, one along +z gives 0.
        float yaw = MathF.Atan2(d.X, d.Z) * Maths.Rad2Deg;
        var mid = (from + to) * 0.5f;
        // Rounding down stretches the gaps so that they fill the run evenly: 24 / 0.7 gives 34
        // gaps of about 0.706.
        int posts = (int)(len / 0.7f);
        // The bound is inclusive, so there is one more picket than gaps and both ends get one.
        for (int i = 0; i <= posts; i++)
        {
            var at = from + d * (i / (float)posts);
            kit.Box("Picket", C("#FFFFFF"), at + new Vector3(0, 0.5f, 0), new Vector3(0.14f, 1f, 0.05f), yaw);
            // The cone mesh has its origin at its base, not its middle, so y = 1 sets it right on
            // top of the picket.
            kit.Part("PicketTip", OutdoorKit.Cone, C("#FFFFFF"), at + new Vector3(0, 1f, 0), new Vector3(0.14f, 0.12f, 0.14f));
        }
        kit.Box("Rail", C("#F5F5F5"), mid + new Vector3(0, 0.3f, 0), new Vector3(0.04f, 0.08f, len), yaw);
        kit.Box("Rail", C("#F5F5F5"), mid + new Vector3(0, 0.75f, 0), new Vector3(0.04f, 0.08f, len), yaw);
        // One box for the whole run, from the ground to y = 1.2, instead of a collider for each
        // picket. It is created along z and then turned in its parent's frame, so it also follows
        // the garden's half turn.
        var block = OutdoorKit.Blocker("FenceBlock", kit.Static, mid + new Vector3(0, 0.6f, 0), new Vector3(0.2f, 1.2f, len));
        block.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
    }

    private static void Bed(OutdoorKit kit, Vector3 at, float width)
    {
        kit.Box("Bed", C("#8D6E63"), at + new Vector3(0, 0.08f, 0), new Vector3(width, 0.16f, 1.1f));
        Color[] petals = [C("#FF6F91"), C("#FFD35C"), C("#B388FF"), C("#FFFFFF")];
        for (int i = 0; i < 9; i++)
        {
            // Spreads nine flowers over eight equal gaps, 0.25 in from each end. With width 3.6, x
            // runs from -1.55 to 1.55 in steps of 0.3875; the i % 2 term below sets them
            // alternately 0.15 to the front and back.
            float x = -width / 2 + 0.25f + i * (width - 0.5f) / 8f;
            kit.Part("Stem", OutdoorKit.Cyl, C("#4CAF50"), at + new Vector3(x, 0.3f, (i % 2) * 0.3f - 0.15f), new Vector3(0.04f, 0.35f, 0.04f));
            kit.Part("Bloom", OutdoorKit.Bead, petals[i % petals.Length], at + new Vector3(x, 0.5f, (i % 2) * 0.3f - 0.15f), new Vector3(0.22f));
        }
        // Covers the soil and a little above it, up to 0.2. The stems and blooms get no collider.
        OutdoorKit.Blocker("BedBlock", kit.Static, at + new Vector3(0, 0.1f, 0), new Vector3(width, 0.2f, 1.1f));
    }

    /// <summary>
    /// Every size and height scales with s, so a tree keeps its proportions. Only the trunk is
    /// blocked; the lowest crown ball starts at 1.6 * s, about 1.76 for s = 1.1, leaving room to
    /// pass beneath.
    /// </summary>
    private static void Tree(OutdoorKit kit, Vector3 at, float s, Color leaves)
    {
        kit.Part("Trunk", OutdoorKit.Cyl, C("#8D6E63"), at + new Vector3(0, 1.1f * s, 0), new Vector3(0.35f * s, 2.2f * s, 0.35f * s));
        kit.Part("Crown", OutdoorKit.Ball, leaves, at + new Vector3(0, 2.8f * s, 0), new Vector3(2.4f * s));
        kit.Part("Crown", OutdoorKit.Ball, leaves.Scaled(1.08f), at + new Vector3(0.6f * s, 3.3f * s, 0.2f * s), new Vector3(1.5f * s));
        kit.Part("Crown", OutdoorKit.Ball, leaves.Scaled(0.92f), at + new Vector3(-0.5f * s, 3.2f * s, -0.3f * s), new Vector3(1.4f * s));
        var c = OutdoorKit.Blocker("TrunkBlock", kit.Static, at + new Vector3(0, 1f * s, 0), new Vector3(0.4f * s, 2f * s, 0.4f * s));
        _ = c;
    }

    /// <summary>A table the cat jumps onto: a top it can stand on and four legs it walks round.</summary>
    private static void Table(OutdoorKit kit, Transform parent, Vector3 at, Color c, out float top)
    {
        // The surface height above the table's own base. It equals a world height only because
        // both callers place the table at y = 0.
        top = 0.62f;
        var g = OutdoorKit.Group("Table", parent, at);
        kit.Part("Top", OutdoorKit.Cyl, c, new Vector3(0, top - 0.03f, 0), new Vector3(1.3f, 0.06f, 1.3f), default, g.Transform);
        kit.Part("Stem", OutdoorKit.Cyl, c.Scaled(0.85f), new Vector3(0, top * 0.5f, 0), new Vector3(0.12f, top, 0.12f), default, g.Transform);
        kit.Part("Foot", OutdoorKit.Cyl, c.Scaled(0.85f), new Vector3(0, 0.02f, 0), new Vector3(0.6f, 0.04f, 0.6f), default, g.Transform);
        // Its upper face is exactly at top, where the vase stands. The box is 1.1 across, inside
        // the 1.3 disc along the sides, and the stem's block below ends at 0.56, where this one
        // begins.
        OutdoorKit.Blocker("TopBlock", g.Transform, new Vector3(0, top - 0.03f, 0), new Vector3(1.1f, 0.06f, 1.1f));
        OutdoorKit.Blocker("StemBlock", g.Transform, new Vector3(0, top * 0.5f - 0.03f, 0), new Vector3(0.2f, top - 0.06f, 0.2f));
    }

    /// <summary>
    /// Gives a prop its own silent source with the clip ready, to be played later by other code.
    /// Clips are cached by CatSounds, so both chairs share one; the first request renders the
    /// samples on this thread unless Prewarm has already done so.
    /// </summary>
    private static AudioSource OwnSound(GameObject go, AudioClip clip)
    {
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Makes a finished group a movable prop: tag, rigid body and shadow. The drag values are
    /// shared so that all knocked props slow down alike, and only the mass differs, from 0.3 for
    /// the pen to 3 for a chair.
    /// </summary>
    private static Rigidbody Body(GameObject g, float mass)
    {
        g.Tag = OutdoorNames.MovePropsTag;
        var body = g.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.8f;
        body.AngularDrag = 1f;
        g.AddComponent<BlobShadow>().Opacity = 0.22f;
        return body;
    }

    private static GameObject Chair(OutdoorKit kit, Transform parent, Vector3 at, float yaw, Color c)
    {
        var g = OutdoorKit.Group("Chair_Simple", parent, at, yaw);
        var t = g.Transform;
        kit.Box("Seat", c, new Vector3(0, 0.42f, 0), new Vector3(0.5f, 0.05f, 0.5f), 0, t);
        kit.Box("Back", c, new Vector3(0, 0.72f, 0.23f), new Vector3(0.5f, 0.55f, 0.04f), 0, t);
        foreach (var (x, z) in new[] { (-0.21f, -0.21f), (0.21f, -0.21f), (-0.21f, 0.21f), (0.21f, 0.21f) })
            kit.Box("Leg", c.Scaled(0.85f), new Vector3(x, 0.2f, z), new Vector3(0.05f, 0.4f, 0.05f), 0, t);
        // One box stands in for the legs and seat and reaches y = 0.54. The back rises to 0.995
        // and is visual above that.
        var col = g.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.3f, 0);
        col.Size = new Vector3(0.5f, 0.48f, 0.5f);
        Body(g, 3f);
        OwnSound(g, CatSounds.Wood());
        return g;
    }

    private static GameObject Stool(OutdoorKit kit, Transform parent, Vector3 at, Color c)
    {
        var g = OutdoorKit.Group("Stool_02", parent, at);
        var t = g.Transform;
        kit.Part("Seat", OutdoorKit.Cyl, c, new Vector3(0, 0.38f, 0), new Vector3(0.42f, 0.06f, 0.42f), default, t);
        for (int i = 0; i < 3; i++)
        {
            // Spaces the three legs 120 degrees apart; the same angle sets the axis of each leg's
            // 8-degree tilt, so a = 0 gives the rotation (0, 0, -8).
            float a = i * MathF.Tau / 3f;
            kit.Part("Leg", OutdoorKit.Cyl, C("#795548"), new Vector3(MathF.Cos(a) * 0.14f, 0.18f, MathF.Sin(a) * 0.14f), new Vector3(0.045f, 0.36f, 0.045f), new Vector3(MathF.Sin(a) * 8f, 0, -MathF.Cos(a) * 8f), t);
        }
        // The height is twice the radius, so the capsule has no straight part and is in effect a
        // ball from y = 0 to 0.42. The stool touches flat ground at one point, which lets it tip
        // and roll easily.
        var col = g.AddComponent<CapsuleCollider>();
        col.Center = new Vector3(0, 0.21f, 0);
        col.Radius = 0.21f;
        col.Height = 0.42f;
        Body(g, 2f);
        OwnSound(g, CatSounds.Thud());
        return g;
    }

    private static GameObject PlantStand(OutdoorKit kit, Transform parent, Vector3 at)
    {
        var g = OutdoorKit.Group("Stand_B", parent, at);
        var t = g.Transform;
        kit.Part("Post", OutdoorKit.Cyl, C("#6D4C41"), new Vector3(0, 0.3f, 0), new Vector3(0.08f, 0.6f, 0.08f), default, t);
        kit.Part("Base", OutdoorKit.Cyl, C("#6D4C41"), new Vector3(0, 0.02f, 0), new Vector3(0.36f, 0.04f, 0.36f), default, t);
        kit.Part("Pot", OutdoorKit.Cyl, C("#E07A5F"), new Vector3(0, 0.7f, 0), new Vector3(0.32f, 0.22f, 0.32f), default, t);
        kit.Part("Leaves", OutdoorKit.Ball, C("#43A047"), new Vector3(0, 0.92f, 0), new Vector3(0.5f, 0.36f, 0.5f), default, t);
        // A box 1 high on a 0.34 footing, so a push near the top tips it readily. The leaves
        // spread to 0.5 and reach 1.1, outside the collider.
        var col = g.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.5f, 0);
        col.Size = new Vector3(0.34f, 1f, 0.34f);
        Body(g, 2.5f);
        OwnSound(g, CatSounds.Wood());
        return g;
    }

    private static GameObject Pen(OutdoorKit kit, Transform parent, Vector3 at)
    {
        var g = OutdoorKit.Group("pen", parent, at, 30f);
        var t = g.Transform;
        // Cylinders stand along y, so the 90-degree turn lays the barrel along z. The tip turns
        // the other way to point towards -z, away from the cap.
        kit.Part("Barrel", OutdoorKit.Cyl, C("#1E88E5"), new Vector3(0, 0.03f, 0), new Vector3(0.05f, 0.32f, 0.05f), new Vector3(90, 0, 0), t);
        kit.Part("Cap", OutdoorKit.Cyl, C("#FFFFFF"), new Vector3(0, 0.03f, 0.15f), new Vector3(0.055f, 0.06f, 0.055f), new Vector3(90, 0, 0), t);
        kit.Part("Tip", OutdoorKit.Cone, C("#37474F"), new Vector3(0, 0.03f, -0.16f), new Vector3(0.045f, 0.05f, 0.045f), new Vector3(-90, 0, 0), t);
        var col = g.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.03f, 0);
        col.Size = new Vector3(0.08f, 0.06f, 0.36f);
        Body(g, 0.3f);
        return g;
    }

    private static GameObject Yarn(OutdoorKit kit, Transform parent, Vector3 at, Color c)
    {
        var g = OutdoorKit.Group("LightMove", parent, at);
        var t = g.Transform;
        kit.Part("Ball", OutdoorKit.Ball, c, new Vector3(0, 0.14f, 0), new Vector3(0.28f), default, t);
        kit.Part("Wrap", OutdoorKit.Cyl, c.Scaled(0.85f), new Vector3(0, 0.14f, 0), new Vector3(0.29f, 0.06f, 0.29f), new Vector3(0, 0, 60), t);
        kit.Part("Wrap", OutdoorKit.Cyl, c.Scaled(1.1f), new Vector3(0, 0.14f, 0), new Vector3(0.29f, 0.06f, 0.29f), new Vector3(60, 0, 0), t);
        // Matches the ball exactly; the wraps stand out by only 0.005. The root's origin is at the
        // bottom of the ball and not its centre, so it circles the centre as the yarn rolls, and
        // the root's position is not the ball's middle.
        var col = g.AddComponent<SphereCollider>();
        col.Center = new Vector3(0, 0.14f, 0);
        col.Radius = 0.14f;
        Body(g, 0.4f);
        return g;
    }

    /// <summary>A glass vase standing still on a table: no body of its own, so a touch shatters it.</summary>
    private static GameObject Vase(OutdoorKit kit, Transform parent, Vector3 at, Color glass)
    {
        // The name is taken from the cat's controller instead of typed here, so both sides keep
        // using the same one. The tag is set by hand because the vase skips Body.
        var g = OutdoorKit.Group(CatMoveController.VaseName, parent, at);
        g.Tag = OutdoorNames.MovePropsTag;
        var mat = OutdoorKit.Glow(glass, glass.Scaled(0.25f), 0.85f);
        var chunks = OutdoorKit.Group("Chunks", g.Transform, Vector3.Zero);
        // the vase is made of its own pieces: a foot, three rings of shards and a rim. While it stands, its one
        // collider stands for them all (the pieces' own are off), so a touch lets every piece go
        Chunk(kit, chunks.Transform, "Foot", OutdoorKit.Cyl, new Vector3(0, 0.02f, 0), new Vector3(0.16f, 0.04f, 0.16f), mat);
        // Twelve shards in rings at heights 0.08, 0.17 and 0.26, each 0.09 tall, so they stack
        // without gaps. The middle ring sits 0.02 further out, for a belly.
        for (int ring = 0; ring < 3; ring++)
            for (int s = 0; s < 4; s++)
            {
                // The half step puts the shards at 45, 135, 225 and 315 degrees. Turning each by
                // 90 - a points its thin side outwards, so the four form a closed wall.
                float a = (s + 0.5f) * MathF.Tau / 4f;
                float r = 0.075f + (ring == 1 ? 0.02f : 0f);
                Chunk(kit, chunks.Transform, "Shard", OutdoorKit.Cube, new Vector3(MathF.Cos(a) * r, 0.08f + ring * 0.09f, MathF.Sin(a) * r),
                    new Vector3(0.11f, 0.09f, 0.025f), mat, new Vector3(0, 90 - a * Maths.Rad2Deg, 0));
            }
        Chunk(kit, chunks.Transform, "Rim", OutdoorKit.Cyl, new Vector3(0, 0.35f, 0), new Vector3(0.13f, 0.03f, 0.13f), mat);
        Chunk(kit, chunks.Transform, "Flower", OutdoorKit.Bead, new Vector3(0, 0.45f, 0), new Vector3(0.12f), kit.Mat(C("#FF6F91")));
        Pieces(chunks, 0.15f);
        // Covers the vase from the table to y = 0.38, just above the rim; the flower pokes out of
        // it.
        var col = g.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.19f, 0);
        col.Size = new Vector3(0.2f, 0.38f, 0.2f);
        OwnSound(g, CatSounds.Glass());
        return g;
    }

    /// <summary>A pedestal with a china urn: fixed in place, it breaks apart when the cat runs into it.</summary>
    private static GameObject Urn(OutdoorKit kit, Transform parent, Vector3 at)
    {
        var g = OutdoorKit.Group(CatMoveController.StandName, parent, at);
        g.Tag = OutdoorNames.MovePropsTag;
        var chunks = OutdoorKit.Group("Chunks", g.Transform, Vector3.Zero);
        var stone = kit.Mat(C("#ECEFF1"));
        var china = kit.Mat(C("#FFFFFF"));
        var blue = kit.Mat(C("#3F6FD8"));
        // the stone pedestal stays (its pieces hold, the plinth on the ground); the china urn on top breaks
        Chunk(kit, chunks.Transform, "Plinth", OutdoorKit.Cube, new Vector3(0, 0.06f, 0), new Vector3(0.42f, 0.12f, 0.42f), stone, intact: true, support: true);
        // Three drums centred at 0.20, 0.36 and 0.52 fill the space from the plinth's top at 0.12
        // to the capital's underside at 0.60. Changing a height here means moving everything above
        // it.
        for (int s = 0; s < 3; s++)
            Chunk(kit, chunks.Transform, "Column", OutdoorKit.Cyl, new Vector3(0, 0.2f + s * 0.16f, 0), new Vector3(0.26f, 0.16f, 0.26f), stone, intact: true);
        Chunk(kit, chunks.Transform, "Capital", OutdoorKit.Cube, new Vector3(0, 0.63f, 0), new Vector3(0.38f, 0.06f, 0.38f), stone, intact: true);
        // Four balls set 0.06 off the axis overlap into one round body, white and blue by turns.
        // They span 0.66 to 0.88, from the capital's top to the underside of the neck.
        for (int s = 0; s < 4; s++)
        {
            float a = s * MathF.Tau / 4f;
            Chunk(kit, chunks.Transform, "UrnShard", OutdoorKit.Ball, new Vector3(MathF.Cos(a) * 0.06f, 0.77f, MathF.Sin(a) * 0.06f), new Vector3(0.16f, 0.22f, 0.16f), s % 2 == 0 ? china : blue);
        }
        Chunk(kit, chunks.Transform, "UrnNeck", OutdoorKit.Cyl, new Vector3(0, 0.92f, 0), new Vector3(0.12f, 0.08f, 0.12f), blue);
        Pieces(chunks, 0.25f);
        // Encloses pedestal and urn together, up to 1.04. The pedestal's own boxes are enabled
        // inside it, while those of the china are not.
        var col = g.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.52f, 0);
        col.Size = new Vector3(0.42f, 1.04f, 0.42f);
        OwnSound(g, CatSounds.China());
        return g;
    }

    /// <summary>One piece of a breakable: its look, a box the size of its mesh, and its place in the support graph.</summary>
    private static void Chunk(OutdoorKit kit, Transform parent, string name, Mesh mesh, Vector3 at, Vector3 size, Material mat, Vector3 euler = default, bool intact = false, bool support = false)
    {
        var t = kit.Part(name, mesh, Color.White, at, size, euler, parent, mat);
        var box = t.GameObject.AddComponent<BoxCollider>();
        // The box keeps its default size and is scaled by the part, so only its centre depends on
        // the mesh: a cone's origin is at its base, so its middle is half a unit up.
        box.Center = mesh == OutdoorKit.Cone ? new Vector3(0, 0.5f, 0) : Vector3.Zero;
        // Pieces meant to break start without collision, leaving contact to the breakable's outer
        // box; pieces marked intact are solid from the start.
        box.Enabled = intact;
        t.GameObject.AddComponent<FracturedChunk>().IsSupportChunk = support;
    }

    /// <summary>
    /// Added by both callers once all chunks are under the group. Vase and urn share the break
    /// speed and fade delay, and differ only in chunk mass: 0.15 for glass, 0.25 for the urn.
    /// </summary>
    private static FracturedObject Pieces(GameObject chunks, float mass)
    {
        var f = chunks.AddComponent<FracturedObject>();
        f.ChunkMass = mass;
        f.BreakSpeed = 1.1f;
        f.FadeDelay = 1.5f;
        return f;
    }

    private static ScratchingPost Post(OutdoorKit kit, Transform parent, Vector3 at)
    {
        var g = OutdoorKit.Group("ScratchingPost", parent, at);
        var t = g.Transform;
        kit.Box("Base", C("#BCAAA4"), new Vector3(0, 0.04f, 0), new Vector3(0.6f, 0.08f, 0.6f), 0, t);
        kit.Part("Rope", OutdoorKit.Cyl, C("#D7B98E"), new Vector3(0, 0.55f, 0), new Vector3(0.16f, 0.95f, 0.16f), default, t);
        // Six bands from y = 0.15 to 0.90, each 0.01 wider than the rope, so they show as raised
        // turns.
        for (int i = 0; i < 6; i++)
            kit.Part("Wind", OutdoorKit.Cyl, C("#C8A676"), new Vector3(0, 0.15f + i * 0.15f, 0), new Vector3(0.17f, 0.02f, 0.17f), default, t);
        kit.Box("Perch", C("#BCAAA4"), new Vector3(0, 1.05f, 0), new Vector3(0.45f, 0.06f, 0.45f), 0, t);
        kit.Part("Toy", OutdoorKit.Bead, C("#FF5252"), new Vector3(0.18f, 0.85f, 0), new Vector3(0.08f), default, t);
        // A narrow solid column up to 1.1 stops the cat at the rope. The base and the wider perch
        // get no collider of their own.
        OutdoorKit.Blocker("PostBlock", t, new Vector3(0, 0.55f, 0), new Vector3(0.18f, 1.1f, 0.18f));
        // A trigger, so the cat can walk into it: a 1 x 1 area around the post, 0.8 high. The
        // component goes on this child because the trigger collider is here, and that is what the
        // World lists.
        var zone = OutdoorKit.Blocker("ScratchZone", t, new Vector3(0, 0.4f, 0), new Vector3(1f, 0.8f, 1f), trigger: true);
        return zone.GameObject.AddComponent<ScratchingPost>();
    }
}
