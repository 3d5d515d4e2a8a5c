/*
 * Generates the lake forest from formulas and fixed random seeds, so the same theme gives the same
 * layout on each build. Height is the shared source of truth: the ground is made from it, and
 * trees, rocks, logs and flowers are set on it. Build places the ground and lake, blocks the water
 * with a collider, then adds the jetty, woods, clouds and lights. A caller may make the ground
 * beforehand with BuildGround and hand it to Build. The trail's line is written out in both
 * GroundColour and Woods, and the two must agree.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Town;

/// <summary>
/// A forest round a lake: a clearing to start in, hills and groves all round, a jetty, rocks and logs. The husky's
/// "OutDoor1" and the big cats' forest share it with different themes.
/// </summary>
public static class ForestWorld
{
    /// <summary>
    /// Height has to stay within these limits. The lake bed goes down to -2.2, and the highest rim
    /// (9.5) plus the largest roll (1.4) makes 10.9.
    /// </summary>
    public const float Size = 128f, MaxHeight = 12f, MinHeight = -2.5f;
    public static readonly Vector3 LakeCentre = new(6f, 0, 14f);
    public const float LakeRadius = 15f, WaterLevel = -0.35f;

    /// <summary>The husky's sunny birch-and-pine forest.</summary>
    public static OutdoorTheme Greenwood { get; } = new("Greenwood",
        Color.Hex("#6CC45A"), Color.Hex("#4FA84B"), Color.Hex("#D9BE8A"), Color.Hex("#5BAE58"),
        [Color.Hex("#3FA34A"), Color.Hex("#58BE4E"), Color.Hex("#2F8F45"), Color.Hex("#7ACB55")], Color.Hex("#8A5E3B"),
        Color.Hex("#4FA9F2"), Color.Hex("#D6F0FF"), Color.Hex("#DDF3EE"),
        Color.Hex("#FFF4DD"), 0.9f, Color.Hex("#B9D4D8"), 0.5f,
        11f, [Color.Hex("#FF6F91"), Color.Hex("#FFD35C"), Color.Hex("#FFFFFF"), Color.Hex("#B388FF")]);

    /// <summary>The big cats' warm, golden wild wood.</summary>
    public static OutdoorTheme Wildwood { get; } = new("Wildwood",
        Color.Hex("#A9C95A"), Color.Hex("#8DB34C"), Color.Hex("#E0C28A"), Color.Hex("#9DB85A"),
        [Color.Hex("#4E9F3D"), Color.Hex("#7DB043"), Color.Hex("#E0A43A"), Color.Hex("#3C8A3F")], Color.Hex("#7A5232"),
        Color.Hex("#62A8E8"), Color.Hex("#FBE6C4"), Color.Hex("#F6E7CD"),
        Color.Hex("#FFE6B8"), 0.95f, Color.Hex("#D9CCB0"), 0.5f,
        15f, [Color.Hex("#FF8C42"), Color.Hex("#FFD35C"), Color.Hex("#FFFFFF")]);

    public static readonly Vector3 Spawn = new(-4f, 0, -22f);
    /// <summary>
    /// Y is 0 here, not the ground's height. Woods keeps trees off these points.
    /// </summary>
    public static readonly Vector3[] PreySpawns = [new(-26f, 0, -4f), new(30f, 0, -14f), new(-12f, 0, 36f), new(30f, 0, 34f)];
    public static readonly Vector3[] PredatorSpawns = [new(-38f, 0, 24f), new(40f, 0, 10f)];
    public static readonly Vector3 BirdSpawn = new(6f, 10f, 14f);

    /// <summary>
    /// Sums three parts: the lake bed, a rolling floor and the rim hills. It depends on x and z
    /// alone, so the ground and whatever is placed on it agree.
    /// </summary>
    public static float Height(float x, float z)
    {
        float dl = Vector2.Distance(new Vector2(x, z), new Vector2(LakeCentre.X, LakeCentre.Z));
        // the lake bed, a gentle rolling floor, hills rising to the rim
        float bed = dl < LakeRadius + 3f ? -2.2f * Maths.SmoothStep(0f, 1f, Maths.Clamp01((LakeRadius + 3f - dl) / 6f)) : 0f;
        // Uses the larger of |x| and |z|, so the hills follow the square map: they start 40 from
        // the middle and are full at 58, short of the edge at 64.
        float rim = Maths.Clamp01((MathF.Max(MathF.Abs(x), MathF.Abs(z)) - 40f) / 18f);
        // Smoothstep, which removes the crease where the slope starts and ends; the halfway point
        // at 49 stays 0.5.
        rim = rim * rim * (3f - 2f * rim);
        float roll = 0.9f * MathF.Sin(x * 0.09f + 0.4f) * MathF.Cos(z * 0.08f - 0.9f) + 0.5f * MathF.Sin((x + z) * 0.05f);
        // Fades the roll out towards Spawn, so the ground there is exactly 0 and reaches its full
        // roll 10 units away.
        float clearing = Maths.Clamp01(Vector2.Distance(new Vector2(x, z), new Vector2(Spawn.X, Spawn.Z)) / 10f);
        // Holds the roll at zero up to 17 units from the lake's centre and lets it grow until 25,
        // so the shore stays level.
        float lakeFlat = Maths.Clamp01((dl - LakeRadius - 2f) / 8f);
        return bed + roll * clearing * lakeFlat + rim * (7f + 2.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f));
    }

    public static OutdoorWorld.Ground BuildGround(OutdoorTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        // The colour callback receives x, z and then the height, not x, y, z.
        return WildScenery.BuildGround(Size, Height, (x, z, y) => GroundColour(theme, x, z, y));
    }

    private static Color GroundColour(OutdoorTheme th, float x, float z, float y)
    {
        float dl = Vector2.Distance(new Vector2(x, z), new Vector2(LakeCentre.X, LakeCentre.Z));
        // Sand wins over trail and hill by returning early. It keeps the first colour down to
        // LakeRadius and reaches the second 4 units further in.
        if (dl < LakeRadius + 1.5f) return Color.Lerp(Color.Hex("#E9D7A6"), Color.Hex("#C9B27E"), Maths.Clamp01((LakeRadius - dl) / 4f));
        float patch = 0.5f + 0.5f * MathF.Sin(x * 0.31f) * MathF.Cos(z * 0.27f);
        var grass = Color.Lerp(th.Grass, th.GrassDark, patch * 0.6f);
        // a trail from the clearing to the lake shore
        float trail = MathF.Abs(x - (Spawn.X + (z - Spawn.Z) * 0.25f));
        // The trail drifts 0.25 in x for each unit of z, so at z = -2 its middle is at x = 1. It
        // stops at z = 0, by the shore.
        if (z > Spawn.Z && z < LakeCentre.Z - LakeRadius + 1f && trail < 1.1f) grass = Color.Lerp(grass, th.Path, 0.85f);
        // Height tints the grass: half hill colour at 2, all of it from 4 up, none at or below 0.
        return Color.Lerp(grass, th.Hill, Maths.Clamp01(y / 4f));
    }

    public sealed class Scenery
    {
        public required GameObject Root { get; init; }
        public required GameObject StaticRoot { get; init; }
        public required TerrainCollider Terrain { get; init; }
        public required MeshRenderer Ground { get; init; }
        public required GameObject Lake { get; init; }
        public required Light Sun { get; init; }
        public required List<GameObject> Trees { get; init; }
    }

    /// <summary>
    /// A ground passed in must come from BuildGround with the same theme, because its colours are
    /// already fixed; null builds one here.
    /// </summary>
    public static Scenery Build(OutdoorTheme theme, OutdoorWorld.Ground? ground = null)
    {
        ArgumentNullException.ThrowIfNull(theme);
        // Comes first because the colliders below are given GameLayers.Building.
        GameLayers.Register();
        var root = new GameObject("Forest");
        var statics = new GameObject("Static");
        statics.Transform.SetParent(root.Transform, false);
        var kit = new OutdoorKit(statics.Transform);
        var (renderer, terrain) = WildScenery.PlaceGround(root.Transform, ground ?? BuildGround(theme), Size, MaxHeight, MinHeight, Height);
        var lake = WildScenery.Lake(root.Transform, LakeCentre, LakeRadius + 1.2f, WaterLevel);
        // the water stops a walker at the shore
        var colliders = OutdoorKit.Group("Colliders", root.Transform, Vector3.Zero).Transform;
        var shore = new GameObject("Shore") { Layer = GameLayers.Building };
        shore.Transform.SetParent(colliders, false);
        shore.Transform.Position = LakeCentre with { Y = 0.5f };
        var water = shore.AddComponent<CapsuleCollider>();
        water.Radius = LakeRadius - 1.5f;
        // A capsule's height includes its round ends, so two radii plus 3 leaves a straight wall 3
        // high. Centred at 0.5, it runs from -1 to 2 at the full radius of 13.5.
        water.Height = 2f * (LakeRadius - 1.5f) + 3f;
        water.Direction = 1;

        Jetty(kit);
        var trees = Woods(kit, theme, colliders);
        WildScenery.Clouds(kit, theme, 78f, 8);
        var sun = WildScenery.Lights(root.Transform, theme, 0.006f);
        return new Scenery { Root = root, StaticRoot = statics, Terrain = terrain, Ground = renderer, Lake = lake, Sun = sun, Trees = trees };
    }

    private static void Jetty(OutdoorKit kit)
    {
        var wood = Color.Hex("#C58B55");
        var dark = Color.Hex("#8E5E36");
        // Starts at z = -2.5, on land, and the planks run in +z out over the water.
        var start = LakeCentre + new Vector3(-2f, 0, -LakeRadius - 1.5f);
        for (int i = 0; i < 7; i++)
            kit.Box("Plank", i % 2 == 0 ? wood : Color.Lerp(wood, dark, 0.25f), start + new Vector3(0, 0.15f, i * 0.9f), new Vector3(2.2f, 0.12f, 0.8f));
        // Posts are 2.7 apart, three plank steps, so they stand under planks 0, 3 and 6 on both
        // sides.
        foreach (float x in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
                kit.Part("Post", OutdoorKit.Cyl, dark, start + new Vector3(x, -0.3f, i * 2.7f), new Vector3(0.22f, 1.2f, 0.22f));
        // lily pads and a reed bed
        var rng = new Random(31);
        for (int i = 0; i < 9; i++)
        {
            // The radius runs from 4 to 13, so pads keep clear of both the middle and the shore.
            float a = (float)rng.NextDouble() * MathF.Tau, r = (float)(4 + rng.NextDouble() * (LakeRadius - 6));
            kit.Part("Lily", WildScenery.Disc, Color.Hex("#4FB648"), LakeCentre + new Vector3(MathF.Cos(a) * r, WaterLevel + 0.03f, MathF.Sin(a) * r), new Vector3(0.9f, 1f, 0.9f));
            // Reuses the pad's angle and radius so that the flower sits on it, 0.09 higher.
            if (i % 3 == 0) kit.Part("LilyFlower", OutdoorKit.Bead, Color.Hex("#FF9EC4"), LakeCentre + new Vector3(MathF.Cos(a) * r, WaterLevel + 0.12f, MathF.Sin(a) * r), new Vector3(0.28f, 0.18f, 0.28f));
        }
        for (int i = 0; i < 16; i++)
        {
            // Spreads the reeds from 0.6 to 1.5 radians, on the side of the lake away from the
            // jetty.
            float a = 0.6f + i * 0.06f;
            var p = LakeCentre + new Vector3(MathF.Cos(a) * (LakeRadius + 0.3f), 0, MathF.Sin(a) * (LakeRadius + 0.3f));
            kit.Part("Reed", OutdoorKit.Cyl, Color.Hex("#7FB648"), p + new Vector3(0, 0.2f, 0), new Vector3(0.06f, 1.4f, 0.06f));
            if (i % 2 == 0) kit.Part("Cattail", OutdoorKit.Cyl, Color.Hex("#8A5A3C"), p + new Vector3(0, 0.95f, 0), new Vector3(0.12f, 0.3f, 0.12f));
        }
    }

    /// <summary>
    /// The seed and the order of draws fix the layout. A rejected spot skips its later draws, so
    /// changing a keep-out distance moves what comes after it, rocks and logs included. Only the
    /// trees are returned.
    /// </summary>
    private static List<GameObject> Woods(OutdoorKit kit, OutdoorTheme theme, Transform colliders)
    {
        var rng = new Random(9001);
        var trees = new List<GameObject>();
        Vector3[] keep = [Spawn, .. PreySpawns, .. PredatorSpawns];
        // These are tries, not trees; the tests below drop some of them.
        for (int i = 0; i < 230; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * (Size * 0.5f - 3f);
            float z = (float)(rng.NextDouble() * 2 - 1) * (Size * 0.5f - 3f);
            var at = new Vector3(x, 0, z);
            if (Vector3.Distance(at, LakeCentre with { Y = 0 }) < LakeRadius + 4f) continue;
            if (Vector3.Distance(at, Spawn) < 9f) continue;
            // The limit is a squared distance, so trees stay about 3.5 units from each point.
            if (keep.Any(k => Vector3.DistanceSquared(k, at) < 12f)) continue;
            // keep the trail to the shore open
            if (z > Spawn.Z && z < LakeCentre.Z - LakeRadius && MathF.Abs(x - (Spawn.X + (z - Spawn.Z) * 0.25f)) < 3f) continue;
            // Set only after the distance tests, which need at.Y to be 0. Sinking the tree by 0.1
            // hides the foot of the trunk on a slope.
            at.Y = Height(x, z) - 0.1f;
            float s = 0.9f + (float)rng.NextDouble() * 0.8f;
            trees.Add(WildScenery.Tree(kit, colliders, at, s, rng.NextDouble() < 0.5, theme.Foliage[i % theme.Foliage.Length], theme.Trunk, rng));
        }
        for (int i = 0; i < 22; i++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * 52f, 0, (float)(rng.NextDouble() * 2 - 1) * 52f);
            if (Vector3.Distance(p, LakeCentre with { Y = 0 }) < LakeRadius + 2f || Vector3.Distance(p, Spawn) < 6f) continue;
            // A turn of up to 180 degrees covers every direction, since both ends of a log look
            // alike.
            if (i % 4 == 0) Log(kit, colliders, p with { Y = Height(p.X, p.Z) }, (float)rng.NextDouble() * 180f);
            else WildScenery.Rock(kit, colliders, p with { Y = Height(p.X, p.Z) }, 0.7f + (float)rng.NextDouble() * 1.1f, rng);
        }
        // mushrooms and flowers round the clearing
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.Tau / 20f;
            // Radii cycle through 7, 8 and 9, within the ring that the trees leave free.
            var p = Spawn + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (7f + (i % 3));
            p.Y = Height(p.X, p.Z);
            if (i % 2 == 0) kit.Part("Flower", OutdoorKit.Bead, theme.Flowers[i % theme.Flowers.Length], p + new Vector3(0, 0.25f, 0), new Vector3(0.25f, 0.16f, 0.25f));
            else
            {
                kit.Part("Stalk", OutdoorKit.Cyl, Color.Hex("#FFF3E0"), p + new Vector3(0, 0.12f, 0), new Vector3(0.12f, 0.24f, 0.12f));
                kit.Part("Cap", OutdoorKit.Ball, Color.Hex("#E53935"), p + new Vector3(0, 0.27f, 0), new Vector3(0.36f, 0.2f, 0.36f));
            }
        }
        return trees;
    }

    private static void Log(OutdoorKit kit, Transform colliders, Vector3 at, float yaw)
    {
        kit.Part("Log", OutdoorKit.Cyl, Color.Hex("#9A6A42"), at + new Vector3(0, 0.35f, 0), new Vector3(0.7f, 3.2f, 0.7f), new Vector3(90f, yaw, 0));
        // Thinner but slightly longer than the log, so the pale wood shows only at the two ends.
        kit.Part("LogEnd", OutdoorKit.Cyl, Color.Hex("#E9C99A"), at + new Vector3(0, 0.35f, 0), new Vector3(0.6f, 3.25f, 0.6f), new Vector3(90f, yaw, 0));
        // The box is already long in z, so it needs only the yaw, while the cylinders must also be
        // tipped by 90 degrees.
        var col = OutdoorKit.Blocker("Log", colliders, Vector3.Zero, new Vector3(0.7f, 0.7f, 3.2f));
        col.GameObject.Layer = GameLayers.Building;
        col.Transform.Position = at + new Vector3(0, 0.35f, 0);
        col.Transform.Rotation = Rot.Euler(0, yaw, 0);
    }
}
