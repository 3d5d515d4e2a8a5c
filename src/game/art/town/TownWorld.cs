/*
 * Generates the hunting town from fixed anchors, formulas and a seeded random layout. Height keeps
 * the town at exactly 0 and raises hills round it, which is why roads, houses and plaza pieces can
 * use plain y values while trees and rocks ask Height. Build lays the ground, then roads,
 * crossings, buildings, playground, forest, clouds and lights. Layout's anchors are shared:
 * Crossings paints its stripes at the traffic lights, and Forest keeps trees and rocks away from
 * the points that Reserved returns.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Town;

/// <summary>
/// The husky's hunting town at a forest's edge: two road loops side by side with a plaza between them, shops and
/// houses inside and along the south street, a playground, and the forest climbing the hills to the north and the
/// sides. The scene builder puts traffic, parked cars, hydrants, crates and fences, trampolines and animals at
/// <see cref="Layout"/>'s anchors.
/// </summary>
public static class TownWorld
{
    /// <summary>
    /// Height peaks below 8.7 (5.5 + 2 + 1.2), so 10 leaves some room. The map's edges lie at 68 on
    /// each side.
    /// </summary>
    public const float Size = 136f, MaxHeight = 10f;
    /// <summary>Centres (x) of the two loops, their half extents and corner radius, and the road width.</summary>
    public const float LoopX = 20f, LoopHalfX = 12f, LoopHalfZ = 16f, LoopCorner = 6f, RoadWidth = 5f;
    /// <summary>Where the forest starts (z) to the north, and where the town's flat ground ends.</summary>
    public const float ForestEdge = 26f, FlatX = 46f, FlatSouth = -40f;

    public static OutdoorTheme Theme => OutdoorTheme.Summer;

    public static float Height(float x, float z)
    {
        // flat town; hills rising north into the forest and at the far sides
        float north = Maths.Clamp01((z - ForestEdge - 4f) / 24f);
        // Starts at |x| = 46 and is full at 60. The northern rise runs from z = 30 to 54, and the
        // southern one from -40 down to -52.
        float side = Maths.Clamp01((MathF.Abs(x) - FlatX) / 14f);
        float south = Maths.Clamp01((FlatSouth - z) / 12f);
        // Takes the largest instead of the sum, so a corner where two rises meet isn't lifted
        // twice.
        float t = MathF.Max(north, MathF.Max(side, south));
        t = t * t * (3f - 2f * t);
        // Stays between 2.3 and 8.7, so it can't pull a hill below the town's level. Where t is 0
        // the product is 0 and the ground is flat.
        float bumps = 5.5f + 2f * MathF.Sin(x * 0.13f + 0.7f) * MathF.Cos(z * 0.11f - 0.3f) + 1.2f * MathF.Sin(x * 0.05f - z * 0.07f);
        return t * bumps;
    }

    /// <summary>
    /// Index 0 is the loop at negative x; any other index gives the one at positive x. The offset
    /// goes to RoundedLoop, and Road supplies its own values for it.
    /// </summary>
    public static Vector3[] Loop(int index, float offset = 0f)
        => WildScenery.RoundedLoop(new Vector2(index == 0 ? -LoopX : LoopX, 0f), LoopHalfX, LoopHalfZ, LoopCorner, offset);

    /// <summary>Distance from (x, z) to the nearer road's centre line (approximate, for keeping scenery off it).</summary>
    public static float RoadDistance(float x, float z)
    {
        float best = float.MaxValue;
        foreach (float cx in new[] { -LoopX, LoopX })
        {
            // Measures against the inner rectangle that remains when the corner radius is taken
            // off the loop, 6 by 10 in half extents. Negative values mean inside it.
            float dx = MathF.Abs(x - cx) - (LoopHalfX - LoopCorner), dz = MathF.Abs(z) - (LoopHalfZ - LoopCorner);
            // Signed distance to that rectangle: the first term counts outside it, the second
            // inside. At a loop's centre, dx = -6 and dz = -10 give -6.
            float outside = new Vector2(MathF.Max(dx, 0), MathF.Max(dz, 0)).Length() + MathF.Min(MathF.Max(dx, dz), 0);
            // The centre line lies LoopCorner outside the inner rectangle, and the absolute value
            // treats both sides alike. At a loop's centre |-6 - 6| = 12, which is LoopHalfX; at
            // the plaza's middle |14 - 6| = 8.
            best = MathF.Min(best, MathF.Abs(outside - LoopCorner));
        }
        return best;
    }

    public static OutdoorWorld.Ground BuildGround() => WildScenery.BuildGround(Size, Height, GroundColour);

    /// <summary>
    /// Called by WildScenery.BuildGround with x, z and then the height.
    /// </summary>
    private static Color GroundColour(float x, float z, float y)
    {
        var th = Theme;
        // paved plaza and south street, lawns inside the loops, meadow to the forest
        bool plaza = MathF.Abs(x) < 6.5f && z > -24f && z < 20f;
        // Overlaps the plaza's southern end, so the paving joins without a strip of grass.
        bool street = z < -19f && z > -25f && MathF.Abs(x) < 40f;
        // The remainder is negative for a negative floor, so 2 is added and the remainder taken
        // again: -3 gives -1, then 1. Without this, some stripes would get a blend factor below
        // zero.
        float stripe = (MathF.Floor((x - z) / 5f) % 2 + 2) % 2;
        var grass = Color.Lerp(th.Grass, th.GrassDark, 0.2f + stripe * 0.25f);
        // Tiles are 2 units wide. An odd negative sum leaves -1, which still isn't 0, so the
        // chequer pattern carries on across the axes.
        if (plaza || street) grass = ((int)MathF.Floor(x / 2f) + (int)MathF.Floor(z / 2f)) % 2 == 0 ? Color.Hex("#E2C9A8") : Color.Hex("#D4B896");
        // The tint depends on height, so the level town keeps its plain colours and ground from 3
        // up is all hill colour.
        return Color.Lerp(grass, th.Hill, Maths.Clamp01(y / 3f));
    }

    /// <summary>Anchors of the interactive objects and the animals (x, z; facing in degrees).</summary>
    public static class Layout
    {
        /// <summary>
        /// Anchors have y = 0, which is the ground's real height only in the flat part; points out
        /// in the hills need Height.
        /// </summary>
        public static readonly Vector3 Spawn = new(0, 0, -8f);
        public static readonly (Vector3 at, float yaw)[] ParkedCars =
        [
            (new(-14f, 0, -22f), 90f), (new(-26f, 0, -22f), 90f), (new(16f, 0, -22f), 270f), (new(28f, 0, -22f), 270f),
        ];
        public static readonly Vector3[] Hydrants = [new(-5f, 0, -14f), new(5f, 0, 12f), new(-38f, 0, -18f), new(38f, 0, 8f)];
        public static readonly (Vector3 at, float yaw)[] Crates = [(new(-4f, 0, 16f), 0f), (new(-9f, 0, -27f), 15f), (new(9.5f, 0, -27.5f), -10f), (new(4f, 0, -18f), 30f)];
        /// <summary>
        /// These stand between the plaza's end at z = 20 and the woods, which begin past z = 27.
        /// </summary>
        public static readonly (Vector3 at, float yaw)[] Fences = [(new(-6f, 0, 23.5f), 90f), (new(6f, 0, 23.5f), 90f), (new(-40f, 0, 22f), 90f)];
        public static readonly Vector3[] Trampolines = [new(2.5f, 0, 2f), new(-2.5f, 0, 8f)];
        /// <summary>Two traffic lights per loop, beside zebra crossings on the plaza side.</summary>
        public static readonly (Vector3 at, float yaw)[] TrafficLights =
        [
            (new(-11.3f, 0, -4f), 90f), (new(-34.8f, 0, 4f), 90f), (new(11.3f, 0, 4f), 270f), (new(34.8f, 0, -4f), 270f),
        ];
        public static readonly Vector3[] Lamps =
        [
            new(-5.5f, 0, -18f), new(5.5f, 0, -18f), new(-5.5f, 0, 18f), new(5.5f, 0, 18f),
            new(-20f, 0, -19.5f), new(20f, 0, -19.5f), new(-35f, 0, -19.5f), new(35f, 0, -19.5f),
        ];
        /// <summary>Prey spawners at the forest edge, the town's wolves, bears deeper in the woods.</summary>
        public static readonly Vector3[] PreySpawns = [new(-24f, 0, 34f), new(22f, 0, 34f), new(-50f, 0, 0f)];
        public static readonly Vector3[] WolfSpawns = [new(0f, 0, 30f), new(52f, 0, -12f)];
        /// <summary>
        /// Up in the air, so Reserved leaves it out: a tree below doesn't matter.
        /// </summary>
        public static readonly Vector3 BirdSpawn = new(0, 9f, 10f);

        /// <summary>
        /// Yields the ground anchors that trees and rocks must avoid. A new group of anchors has to
        /// be added here too, or Forest may plant on top of it.
        /// </summary>
        public static IEnumerable<Vector3> Reserved()
        {
            yield return Spawn;
            foreach (var p in ParkedCars) yield return p.at;
            foreach (var p in Hydrants) yield return p;
            foreach (var p in Crates) yield return p.at;
            foreach (var p in Fences) yield return p.at;
            foreach (var p in Trampolines) yield return p;
            foreach (var p in TrafficLights) yield return p.at;
            foreach (var p in Lamps) yield return p;
            foreach (var p in PreySpawns) yield return p;
            foreach (var p in WolfSpawns) yield return p;
        }
    }

    /// <summary>
    /// Handles to what Build made. StaticRoot is a child of Root, and the colliders hang under Root
    /// in a group of their own.
    /// </summary>
    public sealed class Scenery
    {
        public required GameObject Root { get; init; }
        public required GameObject StaticRoot { get; init; }
        public required TerrainCollider Terrain { get; init; }
        public required MeshRenderer Ground { get; init; }
        public required Light Sun { get; init; }
        public required List<GameObject> Trees { get; init; }
    }

    /// <summary>
    /// Pass a ground from BuildGround to reuse it; null makes a new one. It must match Height,
    /// since the forest is placed by that formula.
    /// </summary>
    public static Scenery Build(OutdoorWorld.Ground? ground = null)
    {
        GameLayers.Register();
        var theme = Theme;
        var root = new GameObject("Town");
        var statics = new GameObject("Static");
        statics.Transform.SetParent(root.Transform, false);
        var kit = new OutdoorKit(statics.Transform);
        // The lower limit is 0 because Height never goes negative.
        var (renderer, terrain) = WildScenery.PlaceGround(root.Transform, ground ?? BuildGround(), Size, MaxHeight, 0f, Height);

        for (int i = 0; i < 2; i++)
        {
            // A for loop's variable is shared by the lambdas made in it. The copy pins the index,
            // so a lambda called after the loop would not see 2.
            int loop = i;
            WildScenery.Road(statics.Transform, "Road" + (i == 0 ? "A" : "B"), o => Loop(loop, o), RoadWidth);
        }
        Crossings(kit);
        var colliders = OutdoorKit.Group("Colliders", root.Transform, Vector3.Zero).Transform;
        Buildings(kit, colliders);
        Playground(kit);
        var trees = Forest(kit, theme, colliders);
        WildScenery.Clouds(kit, theme, 80f, 8);
        var sun = WildScenery.Lights(root.Transform, theme, 0.0045f);
        return new Scenery { Root = root, StaticRoot = statics, Terrain = terrain, Ground = renderer, Sun = sun, Trees = trees };
    }

    private static void Crossings(OutdoorKit kit)
    {
        var white = Color.Hex("#F5F5F5");
        // zebra crossings where the lights stand: across the plaza-side and outer straights
        foreach (var (at, _) in Layout.TrafficLights)
        {
            // Finds the straight next to each light. The four straights run at x = -32, -8, 8 and
            // 32, so a light at -11.3 gives -8 and one at -34.8 gives -32.
            float roadX = at.X < 0 ? (at.X > -20f ? -LoopX + LoopHalfX : -LoopX - LoopHalfX) : (at.X < 20f ? LoopX - LoopHalfX : LoopX + LoopHalfX);
            // Five bars 0.8 apart, from -1.6 to 1.6 round the light's z, just above the flat road.
            for (int s = 0; s < 5; s++)
                kit.Box("Zebra", white, new Vector3(roadX, 0.05f, at.Z - 1.6f + s * 0.8f), new Vector3(RoadWidth * 0.8f, 0.02f, 0.42f));
        }
    }

    /// <summary>
    /// Parts of a house are placed in the local space of its group, with the front towards -z. The
    /// colliders live in another group and must be given the same position and yaw again.
    /// </summary>
    private static void Buildings(OutdoorKit kit, Transform colliders)
    {
        (Vector3 at, float yaw, Color wall, Color roof, bool shop)[] houses =
        [
            // inside the loops
            (new(-20, 0, 5), 90f, Color.Hex("#FFE8C2"), Color.Hex("#E2574C"), false),
            (new(-20, 0, -6), 90f, Color.Hex("#CFE8FF"), Color.Hex("#3F7CC4"), true),
            (new(20, 0, 6), 270f, Color.Hex("#FFF3F3"), Color.Hex("#E58A3C"), true),
            (new(20, 0, -5), 270f, Color.Hex("#E7F7DA"), Color.Hex("#8E5BB5"), false),
            // the south street
            (new(-32, 0, -31), 0f, Color.Hex("#FCE1EC"), Color.Hex("#D1495B"), true),
            (new(-18, 0, -31), 0f, Color.Hex("#FFF0C9"), Color.Hex("#4FA36B"), false),
            (new(18, 0, -31), 0f, Color.Hex("#D9F2F2"), Color.Hex("#2E8B8B"), true),
            (new(32, 0, -31), 0f, Color.Hex("#F1E4FF"), Color.Hex("#6C4AB6"), false),
        ];
        Color[] awnings = [Color.Hex("#FF6F91"), Color.Hex("#3FA7F5"), Color.Hex("#FFC83D"), Color.Hex("#7CE0C3")];
        // Counts shops only, so houses in between don't use up an awning colour.
        int shopIndex = 0;
        foreach (var (p, yaw, wall, roof, shop) in houses)
        {
            var g = OutdoorKit.Group("House", kit.Static, p, yaw);
            var t = g.Transform;
            float h = shop ? 3.8f : 3.2f;
            kit.Box("Walls", wall, new Vector3(0, h * 0.5f, 0), new Vector3(7f, h, 5.4f), 0, t);
            if (shop)
            {
                kit.Box("Top", Color.Lerp(wall, Color.White, 0.4f), new Vector3(0, h + 0.2f, 0), new Vector3(7.3f, 0.4f, 5.7f), 0, t);
                var aw = awnings[shopIndex++ % awnings.Length];
                // Seven stripes, each 1 wide and centred from -3 to 3, cover the 7-unit wall
                // exactly.
                for (int s = 0; s < 7; s++)
                    kit.Box("Awning", s % 2 == 0 ? aw : Color.White, new Vector3(-3f + s, 2.5f, -3.1f), new Vector3(1f, 0.12f, 1.2f), 0, t);
                // The wall's face is at -2.7, so -2.72 lets the thin pane stick out a little
                // instead of sharing the wall's plane. Sign and SignDot lie further out, one in
                // front of the other.
                kit.Box("ShopWindow", Color.Hex("#9ED8FF"), new Vector3(-1.6f, 1.3f, -2.72f), new Vector3(2.6f, 1.7f, 0.05f), 0, t);
                kit.Box("Sign", Color.Hex("#FFFFFF"), new Vector3(0, h - 0.5f, -2.75f), new Vector3(4f, 0.7f, 0.08f), 0, t);
                kit.Box("SignDot", aw, new Vector3(0, h - 0.5f, -2.8f), new Vector3(3.2f, 0.3f, 0.04f), 0, t);
            }
            else
            {
                kit.Part("Roof", OutdoorKit.Roof, roof, new Vector3(0, h, 0), new Vector3(7.8f, 2.3f, 6.2f), new Vector3(0, 90f, 0), t);
                kit.Box("Chimney", Color.Hex("#A2675A"), new Vector3(1.8f, h + 1.3f, 0.8f), new Vector3(0.6f, 1.4f, 0.6f), 0, t);
                foreach (float wx in new[] { -2f, 2f })
                {
                    kit.Box("Window", Color.Hex("#9ED8FF"), new Vector3(wx, 1.9f, -2.72f), new Vector3(1.2f, 1f, 0.05f), 0, t);
                    kit.Box("Sill", Color.White, new Vector3(wx, 1.35f, -2.8f), new Vector3(1.4f, 0.1f, 0.2f), 0, t);
                }
            }
            // A shop's door moves to 1.8 to clear the window, which ends at -0.3; a house has it
            // in the middle, between windows at -2 and 2.
            kit.Box("Door", Color.Hex("#8A5A3C"), new Vector3(shop ? 1.8f : 0f, 0.95f, -2.72f), new Vector3(1f, 1.9f, 0.05f), 0, t);
            // A box 0.05 larger than the walls on each side, so a walker stops just short of them.
            var col = OutdoorKit.Blocker("House", colliders, new Vector3(0, h * 0.5f, 0), new Vector3(7.1f, h, 5.5f));
            col.GameObject.Layer = GameLayers.Building;
            col.Transform.Position = p;
            col.Transform.Rotation = Rot.Euler(0, yaw, 0);
        }
        // benches and planters on the plaza
        // planters along the plaza's sides, leaving its middle open
        for (int i = 0; i < 6; i++)
        {
            // Even planters go left and odd ones right, each pair 13 further north and the right
            // one 4 ahead. With i = 3, i / 2 is 1, so x = 4 and z = -15 + 13 + 4 = 2.
            float x = i % 2 == 0 ? -4f : 4f, z = -15f + (i / 2) * 13f + (i % 2) * 4f;
            kit.Part("Planter", OutdoorKit.Cyl, Color.Hex("#C98B5A"), new Vector3(x, 0.3f, z), new Vector3(1.2f, 0.6f, 1.2f));
            kit.Part("Shrub", OutdoorKit.Ball, Color.Hex("#4FB648"), new Vector3(x, 0.9f, z), new Vector3(1.2f, 1f, 1.2f));
            kit.Part("Bloom", OutdoorKit.Bead, Theme.Flowers[i % Theme.Flowers.Length], new Vector3(x + 0.3f, 1.3f, z + 0.2f), new Vector3(0.35f));
            var col = OutdoorKit.Blocker("Planter", colliders, new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1f, 1.2f));
            col.GameObject.Layer = GameLayers.Building;
            col.Transform.Position = new Vector3(x, 0, z);
        }
    }

    private static void Playground(OutdoorKit kit)
    {
        // a sandpit and a slide at the plaza's north end
        kit.Part("Sandpit", OutdoorKit.Cyl, Color.Hex("#F2D89B"), new Vector3(0, 0.04f, 20.5f), new Vector3(6f, 0.08f, 3.6f));
        kit.Box("Ladder", Color.Hex("#3FA7F5"), new Vector3(-1.6f, 1f, 20.5f), new Vector3(0.2f, 2f, 0.9f));
        kit.Box("Deck", Color.Hex("#FFC83D"), new Vector3(-1.1f, 2f, 20.5f), new Vector3(1.2f, 0.15f, 1.2f));
        var slide = kit.Box("Slide", Color.Hex("#FF6F91"), new Vector3(0.6f, 1.05f, 20.5f), new Vector3(2.8f, 0.12f, 0.9f));
        // Tilting the box about its middle lifts the -x end to about (-0.5, 1.9), at the edge of
        // the deck, and brings the other end down to about 0.2.
        slide.LocalRotation = Rot.Euler(0, 0, -38f);
    }

    /// <summary>
    /// Draws come from one seeded sequence, and several are made only when earlier tests pass, so
    /// changing a test or an anchor moves the trees and rocks that follow. Only the trees are
    /// returned.
    /// </summary>
    private static List<GameObject> Forest(OutdoorKit kit, OutdoorTheme theme, Transform colliders)
    {
        var rng = new Random(4711);
        var trees = new List<GameObject>();
        // Stored in an array because Reserved is an iterator and would otherwise run again for
        // each candidate.
        var reserved = Layout.Reserved().ToArray();
        for (int i = 0; i < 190; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * (Size * 0.5f - 3f);
            float z = (float)(rng.NextDouble() * 2 - 1) * (Size * 0.5f - 3f);
            // woods to the north and the sides, a few trees on the lawns
            bool woods = z > ForestEdge + 1f || MathF.Abs(x) > FlatX - 4f || z < FlatSouth - 2f;
            // The random draw comes last, so it is spent only on spots that pass the other tests;
            // about 12% of those get a tree. A distance of 5 from the centre line leaves 2.5
            // beyond the road's edge.
            bool lawn = !woods && RoadDistance(x, z) > 5f && MathF.Abs(x) > 9f && z > -18f && rng.NextDouble() < 0.12;
            if (!woods && !lawn) continue;
            var at = new Vector3(x, 0, z);
            // A squared limit, so trees stay about 4.5 units from an anchor.
            if (reserved.Any(r => Vector3.DistanceSquared(r with { Y = 0 }, at) < 20f)) continue;
            // Covers only the houses inside the loops; the southern ones need no test, since
            // neither woods nor lawn reaches their spots.
            if (lawn && (MathF.Abs(MathF.Abs(x) - LoopX) < 5f && MathF.Abs(z) < 9f)) continue; // the houses
            at.Y = Height(x, z);
            float s = 0.9f + (float)rng.NextDouble() * 0.7f;
            // Lawn trees are never pines, and no draw is made for them.
            bool pine = woods && rng.NextDouble() < 0.55;
            trees.Add(WildScenery.Tree(kit, colliders, at, s, pine, theme.Foliage[i % theme.Foliage.Length], theme.Trunk, rng));
        }
        for (int i = 0; i < 14; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.PI);
            // Rocks follow a half ellipse in the northern woods: a = 0 gives (40, 30) and a
            // quarter turn gives (0, 48).
            var p = new Vector3(MathF.Cos(a) * 40f, 0, ForestEdge + 4f + MathF.Sin(a) * 18f);
            // Squared again: rocks keep 4 units away from the anchors.
            if (reserved.Any(r => Vector3.DistanceSquared(r with { Y = 0 }, p) < 16f)) continue;
            WildScenery.Rock(kit, colliders, p with { Y = Height(p.X, p.Z) }, 0.8f + (float)rng.NextDouble(), rng);
        }
        return trees;
    }
}
