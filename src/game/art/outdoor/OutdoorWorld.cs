/*
 * Generates the outdoor park from a theme: Build creates the object tree, calls the private steps
 * for road, fences, trees, houses and decorations in turn, then Lights for sky and sun. Height is
 * the one source of ground shape; mesh, collider, trees and houses all sample it, so they agree.
 * PathShare both paints the paths and keeps planting off them, and Layout's anchors keep planting
 * clear of the interactive objects. Scenery made through the kit goes under the static root, while
 * terrain and colliders hang from the world root. Fixed random seeds drive the placement.
 */
using System.Numerics;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Outdoor;

/// <summary>
/// The talk-and-roam world's ground and scenery: a height-field park inside a loop road, sandy paths, fenced lawns,
/// trees, houses on the hills beyond the road, flowers, bushes and clouds. Props that never move go under one
/// static root and are merged by static batching. The scene builder adds the interactive objects at
/// <see cref="Layout"/>'s anchors.
/// </summary>
public static class OutdoorWorld
{
    /// <summary>
    /// Height peaks at 4.2 + 1.6 + 0.8 = 6.6 at most, below MaxHeight, which keeps the collider's
    /// samples within 0 to 1. Larger bumps need a larger MaxHeight.
    /// </summary>
    public const float Size = 96f, MaxHeight = 8f, FlatRadius = 33f;
    /// <summary>
    /// 65 points a side make 64 cells of 96 / 64 = 1.5 units. The drawn mesh and the collider share
    /// this grid.
    /// </summary>
    public const int Resolution = 65;
    /// <summary>Half extent and corner radius of the loop road's centre line, and its width.</summary>
    public const float RoadHalf = 28f, RoadCorner = 7f, RoadWidth = 4.4f;
    /// <summary>
    /// The fence line at 24.6 runs just inside the road's inner kerb, whose edge is at 28 − 2.2 −
    /// 0.35 = 25.45.
    /// </summary>
    public const float FenceHalf = 24.6f, RingPathRadius = 14f, PathWidth = 1.7f;
    /// <summary>Gap in each fence side (centred) where the paths cross.</summary>
    public const float FenceGap = 5f;

    /// <summary>Ground height of the world at (x, z): flat park, hills rising beyond the road.</summary>
    public static float Height(float x, float z)
    {
        // The fourth-power distance has rounded-square contours, which follow the shape of the
        // loop road better than circles would. On an axis it equals the plain distance, so the
        // outer kerb at 30.55 is still on flat ground.
        float r = MathF.Pow(MathF.Pow(MathF.Abs(x), 4f) + MathF.Pow(MathF.Abs(z), 4f), 0.25f);
        float t = Maths.Clamp01((r - FlatRadius) / 13f);
        // Smoothstep gives the slope a level start and end. At (39.5, 0), t is 6.5 / 13 = 0.5 and
        // stays 0.5, so the ground has half its full height there; from r = 46 outwards the bumps
        // apply in full.
        t = t * t * (3f - 2f * t);
        float bumps = 4.2f + 1.6f * MathF.Sin(x * 0.21f + 1.3f) * MathF.Cos(z * 0.17f - 0.4f) + 0.8f * MathF.Sin(x * 0.07f - z * 0.11f);
        return t * bumps;
    }

    /// <summary>The heights as the collider reads them: rows along Z, columns along X, in [0, 1] of <see cref="MaxHeight"/>.</summary>
    public static float[,] ColliderHeights()
    {
        // The first index is Z and the second X; swapping them would turn the walkable hills away
        // from the drawn ones. Build passes MaxHeight as the vertical size, which undoes the
        // division here.
        var h = new float[Resolution, Resolution];
        for (int j = 0; j < Resolution; j++)
            for (int i = 0; i < Resolution; i++)
                h[j, i] = Height(GridX(i), GridX(j)) / MaxHeight;
        return h;
    }

    /// <summary>
    /// Maps index 0 to −48 and index 64 to +48, and serves both axes because the world is square.
    /// Multiplying by the float Size first keeps the division from being an integer one.
    /// </summary>
    private static float GridX(int i) => -Size * 0.5f + i * Size / (Resolution - 1);

    /// <summary>The centre line of the loop road, clockwise from above, closed (the first point is not repeated).</summary>
    public static Vector3[] RoadLoop(float offset = 0f)
    {
        var pts = new List<Vector3>();
        // The offset changes only the corner radius, not the corner centres, so positive values
        // move the whole line outwards by that distance. It must stay above −RoadCorner, or the
        // corners collapse and turn inside out.
        float h = RoadHalf - RoadCorner, r = RoadCorner + offset;
        (float cx, float cz, float a0)[] corners = [(h, h, 0f), (h, -h, -90f), (-h, -h, -180f), (-h, h, -270f)];
        foreach (var (cx, cz, a0) in corners)
            for (int k = 0; k <= 4; k++)
            {
                // Each corner gives five points, 22.5° apart, and the straights are simply the
                // gaps between one corner's last point and the next one's first. The first corner
                // runs from (21, 28) to (28, 21), and the next starts at (28, −21). Every offset
                // yields the same 20 points in the same order, which the road bands rely on to
                // pair them.
                float a = (a0 + 90f - k * 22.5f) * Maths.Deg2Rad;
                pts.Add(new Vector3(cx + MathF.Cos(a) * r, 0.05f, cz + MathF.Sin(a) * r));
            }
        return pts.ToArray();
    }

    /// <summary>The terrain mesh data (object-free; a scene preparation may make it on a worker).</summary>
    public sealed record Ground(Vector3[] Vertices, Vector3[] Normals, Color[] Colors, int[] Triangles);

    public static Ground BuildGround(OutdoorTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        int n = Resolution;
        var v = new Vector3[n * n];
        var c = new Color[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = GridX(i), z = GridX(j);
                float y = Height(x, z);
                // Vertices, colours and normals all use the index j * n + i, and the triangles
                // below assume it too.
                v[j * n + i] = new Vector3(x, y, z);
                c[j * n + i] = GroundColour(theme, x, z, y);
            }
        var t = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int j = 0; j < n - 1; j++)
            for (int i = 0; i < n - 1; i++)
            {
                int a = j * n + i, b = a + 1, cc = a + n + 1, d = a + n;
                // The corners go a (low x, low z), d (one row on in z), then the opposite corner,
                // an order whose cross product points up. Reversing it would turn the faces
                // downwards.
                t[k++] = a; t[k++] = d; t[k++] = cc;
                t[k++] = a; t[k++] = cc; t[k++] = b;
            }
        var normals = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = GridX(i), z = GridX(j), e = 0.5f;
                // Normals come from the height function by central differences rather than from
                // the triangles. A rise of 0.5 across the one-unit span gives (−0.5, 1, 0) before
                // normalising, and flat ground gives straight up.
                float dx = Height(x + e, z) - Height(x - e, z), dz = Height(x, z + e) - Height(x, z - e);
                normals[j * n + i] = Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
            }
        return new Ground(v, normals, c, t);
    }

    /// <summary>
    /// The stripes run diagonally because they depend on x + z. The extra + 2 and second remainder
    /// handle negative sums: for x + z = −3 the floor is −1, the first remainder is −1, and the
    /// result is 1 rather than −1. Hill colour is mixed in last, so it covers grass and path alike,
    /// fully from a height of 2.5.
    /// </summary>
    private static Color GroundColour(OutdoorTheme th, float x, float z, float y)
    {
        // mown stripes on the lawn, sand on the paths, the hill colour up the slopes
        float stripe = (MathF.Floor((x + z) / 4f) % 2 + 2) % 2;
        var grass = Color.Lerp(th.Grass, th.GrassDark, 0.25f + stripe * 0.3f);
        float path = PathShare(x, z);
        var ground = Color.Lerp(grass, th.Path, path);
        return Color.Lerp(ground, th.Hill, Maths.Clamp01(y / 2.5f));
    }

    /// <summary>How much of the ground at (x, z) is path (0..1): the ring round the lawn and the lane to the road.</summary>
    public static float PathShare(float x, float z)
    {
        float ring = MathF.Abs(MathF.Sqrt(x * x + z * z) - RingPathRadius);
        // The lane exists only on the +Z side. Elsewhere the huge distance lets the ring win the
        // minimum.
        float lane = z > 0f ? MathF.Abs(x) : float.MaxValue;
        float d = MathF.Min(ring, lane);
        // The share is 1 up to 0.75 from the centre line, 0.5 at 1.0 and 0 from 1.25, so the edge
        // fades over half a unit.
        return Maths.Clamp01((PathWidth * 0.5f + 0.4f - d) / 0.5f);
    }

    /// <summary>Where the scene builder puts the interactive objects (x, z and facing in degrees).</summary>
    public static class Layout
    {
        public static readonly Vector3 Spawn = Vector3.Zero;
        /// <summary>
        /// Anchors have Y = 0 and must lie on the flat park, since they carry no terrain height. An
        /// anchor moved here also moves the clearing kept for it, through Reserved.
        /// </summary>
        public static readonly (Vector3 at, float yaw)[] Benches = [(new(7.5f, 0, 6.5f), -90f), (new(-7f, 0, -8f), 60f)];
        public static readonly (Vector3 at, float yaw) ParkedCar = (new(-9.5f, 0, 8.5f), 20f);
        public static readonly Vector3[] Boxes = [new(4.5f, 0, 15.5f), new(-13f, 0, 1f), new(12.5f, 0, -3.5f), new(3f, 0, -11.5f)];
        public static readonly (Vector3 at, float yaw)[] People = [(new(10.5f, 0, 12f), -140f), (new(-11.5f, 0, -12f), 40f)];
        public static readonly Vector3[] Trampolines = [new(16f, 0, 7f), new(-4f, 0, 20f)];
        public static readonly (Vector3 at, float yaw) PitchingMachine = (new(-20f, 0, 15f), 100f);
        public static readonly Vector3[] Hydrants = [new(22.5f, 0, 12f), new(-22.5f, 0, -5f), new(9f, 0, -22.5f)];
        public static Vector3[] Lamps
        {
            // Each read computes a new array, so callers that need it repeatedly should keep it.
            // The lamps stand 60° apart, 1.6 units outside the ring path's centre line.
            get
            {
                var l = new Vector3[6];
                for (int i = 0; i < l.Length; i++)
                {
                    float a = (30f + 60f * i) * Maths.Deg2Rad;
                    l[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (RingPathRadius + 1.6f);
                }
                return l;
            }
        }

        /// <summary>Places where scenery must leave room for the objects above.</summary>
        public static IEnumerable<Vector3> Reserved()
        {
            yield return Spawn;
            // An extra point beside the spawn widens the clearing there. Lamps are not part of
            // this sequence; the planting steps add them themselves.
            yield return new Vector3(0, 0, 4);
            foreach (var b in Benches) yield return b.at;
            yield return ParkedCar.at;
            foreach (var b in Boxes) yield return b;
            foreach (var p in People) yield return p.at;
            foreach (var t in Trampolines) yield return t;
            yield return PitchingMachine.at;
            // Keeps a second spot clear, ten units along +X from the machine.
            yield return PitchingMachine.at + new Vector3(10, 0, 0);
            foreach (var h in Hydrants) yield return h;
        }
    }

    /// <summary>What the scenery build made.</summary>
    public sealed class Scenery
    {
        public required GameObject Root { get; init; }
        public required GameObject StaticRoot { get; init; }
        public required TerrainCollider Terrain { get; init; }
        public required MeshRenderer Ground { get; init; }
        public required Light Sun { get; init; }
        /// <summary>
        /// These are the collider objects, one for each planted tree; the visible trunks and crowns
        /// are separate parts under StaticRoot.
        /// </summary>
        public required List<GameObject> Trees { get; init; }
    }

    /// <summary>Builds the ground, road, fences, trees, houses and decorations, and sets sky, light and fog.</summary>
    public static Scenery Build(OutdoorTheme theme, Ground? ground = null)
    {
        ArgumentNullException.ThrowIfNull(theme);
        // Layers are registered before any object below is given one.
        GameLayers.Register();
        var root = new GameObject("World");
        var statics = new GameObject("Static");
        statics.Transform.SetParent(root.Transform, false);
        var kit = new OutdoorKit(statics.Transform);

        // ground: drawn from the prepared mesh, walked on through the height field
        ground ??= BuildGround(theme);
        // A ground passed in should come from BuildGround with the same theme, because its colours
        // are baked into the vertices and nothing here recolours them.
        var groundGo = new GameObject("Terrain") { Layer = GameLayers.MoveLand };
        groundGo.Transform.SetParent(root.Transform, false);
        var mesh = new Mesh("Terrain");
        mesh.SetData(ground.Vertices, ground.Normals, null, ground.Triangles, ground.Colors);
        mesh.RecalculateBounds();
        groundGo.AddComponent<MeshFilter>().SharedMesh = mesh;
        var groundRenderer = groundGo.AddComponent<MeshRenderer>();
        groundRenderer.SharedMaterial = new Material(Color.White) { Name = "Terrain" };
        var colGo = new GameObject("TerrainCollider") { Layer = GameLayers.MoveLand };
        colGo.Transform.SetParent(root.Transform, false);
        // The height samples start at the grid's low corner, so the collider is shifted by half
        // the world size to line up with the mesh, which is already centred on the origin.
        colGo.Transform.Position = new Vector3(-Size * 0.5f, 0f, -Size * 0.5f);
        var terrain = colGo.AddComponent<TerrainCollider>();
        terrain.SetHeights(ColliderHeights(), new Vector3(Size, MaxHeight, Size));

        Road(kit, theme);
        Fences(kit, root.Transform);
        var trees = Trees(kit, theme, root.Transform);
        Houses(kit, root.Transform);
        Decorations(kit, theme);
        var sun = Lights(root.Transform, theme);
        return new Scenery { Root = root, StaticRoot = statics, Terrain = terrain, Ground = groundRenderer, Sun = sun, Trees = trees };
    }

    private static void Road(OutdoorKit kit, OutdoorTheme theme)
    {
        _ = theme;
        var loop = RoadLoop();
        var asphalt = Color.Hex("#6B7280");
        var kerb = Color.Hex("#E5E7EB");
        var line = Color.Hex("#FFF3B0");
        var strip = new GameObject("Road");
        strip.Transform.SetParent(kit.Static, false);
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        var tris = new List<int>();
        void Band(float inner, float outer, float y, Color c, int dashEvery = 0)
        {
            // Both edges come from RoadLoop with different offsets, so point i of one lies
            // directly across from point i of the other.
            var a = RoadLoop(inner);
            var b = RoadLoop(outer);
            for (int i = 0; i < a.Length; i++)
            {
                // Any positive dashEvery drops the odd segments, leaving ten of the twenty.
                if (dashEvery > 0 && i % 2 == 1) continue;
                int j = (i + 1) % a.Length;
                int s = verts.Count;
                // Each segment gets its own four vertices, so colours do not blend into
                // neighbouring bands. The index wraps at the end to close the loop.
                verts.Add(a[i] with { Y = y }); verts.Add(b[i] with { Y = y }); verts.Add(b[j] with { Y = y }); verts.Add(a[j] with { Y = y });
                for (int q = 0; q < 4; q++) cols.Add(c);
                tris.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
            }
        }
        Band(-RoadWidth * 0.5f, RoadWidth * 0.5f, 0.03f, asphalt);
        Band(-RoadWidth * 0.5f - 0.35f, -RoadWidth * 0.5f, 0.05f, kerb);
        Band(RoadWidth * 0.5f, RoadWidth * 0.5f + 0.35f, 0.05f, kerb);
        Band(-0.08f, 0.08f, 0.04f, line, dashEvery: 2);
        var m = new Mesh("Road");
        var n = new Vector3[verts.Count];
        Array.Fill(n, Vector3.UnitY);
        m.SetData(verts.ToArray(), n, null, tris.ToArray(), cols.ToArray());
        m.RecalculateBounds();
        strip.AddComponent<MeshFilter>().SharedMesh = m;
        strip.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = "Road" };
        // a zebra crossing where the lane meets the road
        for (int s = 0; s < 6; s++)
            kit.Box("Zebra", kerb, new Vector3(-1.9f + s * 0.75f, 0.045f, RoadHalf), new Vector3(0.4f, 0.02f, RoadWidth * 0.8f));
    }

    private static void Fences(OutdoorKit kit, Transform root)
    {
        var wood = Color.Hex("#FFFFFF");
        var post = Color.Hex("#F4EDE2");
        float h = FenceHalf;
        // each side: two runs either side of its gap
        (Vector3 a, Vector3 b)[] sides = [(new(-h, 0, h), new(h, 0, h)), (new(h, 0, h), new(h, 0, -h)), (new(h, 0, -h), new(-h, 0, -h)), (new(-h, 0, -h), new(-h, 0, h))];
        var colliders = OutdoorKit.Group("FenceColliders", root, Vector3.Zero);
        foreach (var (a, b) in sides)
        {
            var mid = (a + b) * 0.5f;
            var dir = Vector3.Normalize(b - a);
            // A side is 49.2 long, so each run is 24.6 − 2.5 = 22.1 once half the gap is taken off
            // its inner end.
            foreach (var (from, to) in new[] { (a, mid - dir * FenceGap * 0.5f), (mid + dir * FenceGap * 0.5f, b) })
            {
                float len = Vector3.Distance(from, to);
                // For 22.1 this gives 10 + 1 = 11 intervals, hence 12 posts about 2 units apart.
                // Adding one keeps the spacing within 2.2 and the divisor below from being zero.
                int posts = (int)(len / 2.2f) + 1;
                for (int p = 0; p <= posts; p++)
                {
                    var at = Vector3.Lerp(from, to, p / (float)posts);
                    kit.Box("FencePost", post, at + new Vector3(0, 0.45f, 0), new Vector3(0.16f, 0.9f, 0.16f));
                    kit.Part("FenceCap", OutdoorKit.Cone, post, at + new Vector3(0, 0.9f, 0), new Vector3(0.2f, 0.14f, 0.2f));
                }
                var c = (from + to) * 0.5f;
                // Rails and blocker have their length along local Z, so this yaw turns Z onto the
                // run's direction: a side along +X gives 90°.
                float yaw = MathF.Atan2(dir.X, dir.Z) * Maths.Rad2Deg;
                kit.Box("FenceRail", wood, c + new Vector3(0, 0.35f, 0), new Vector3(0.07f, 0.1f, len), yaw);
                kit.Box("FenceRail", wood, c + new Vector3(0, 0.68f, 0), new Vector3(0.07f, 0.1f, len), yaw);
                var col = OutdoorKit.Blocker("Fence", colliders.Transform, Vector3.Zero, new Vector3(0.2f, 1f, len));
                // One blocker covers the whole run, leaving the gap open to walk through. It takes
                // the same centre and yaw as the rails.
                col.Transform.LocalPosition = c + new Vector3(0, 0.5f, 0);
                col.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
            }
        }
    }

    private static List<GameObject> Trees(OutdoorKit kit, OutdoorTheme theme, Transform root)
    {
        // The seed fixes the layout, but all draws share one stream. Changing a grove's count or
        // an anchor that rejects a spot also changes the size and kind of the trees after it.
        var rng = new Random(20241);
        var spots = new List<Vector3>();
        // corner groves inside the fence, a belt along it, and woods on the hills beyond the road
        (Vector3 c, float spread, int count)[] groves =
        [
            (new(18, 0, 18), 4f, 4), (new(-18, 0, -18), 4f, 4), (new(18, 0, -17), 4f, 3), (new(-17, 0, 19), 3.5f, 3),
            (new(0, 0, -21), 6f, 3), (new(-21, 0, 6), 3f, 2), (new(21, 0, -2), 3f, 2),
        ];
        foreach (var (c, spread, count) in groves)
            for (int i = 0; i < count; i++)
                spots.Add(c + new Vector3((float)(rng.NextDouble() * 2 - 1) * spread, 0, (float)(rng.NextDouble() * 2 - 1) * spread));
        for (int i = 0; i < 34; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = 36f + (float)rng.NextDouble() * 9f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // Keeps trunks two units inside the terrain's edge. Radii stay below 45, so this limit
            // of 46 only comes into play if the belt is widened.
            if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > Size * 0.5f - 2f) continue;
            spots.Add(p);
        }
        var reserved = Layout.Reserved().Concat(Layout.Lamps).ToArray();
        var trees = new List<GameObject>();
        var collidersRoot = OutdoorKit.Group("TreeColliders", root, Vector3.Zero);
        int index = 0;
        foreach (var s in spots)
        {
            // Skips spots within four units of an anchor. Both points still have Y = 0 here, so
            // the distance is purely horizontal; the terrain height is added only after the tests.
            if (reserved.Any(r => Vector3.DistanceSquared(r, s) < 16f)) continue;
            if (MathF.Abs(PathShare(s.X, s.Z)) > 0.01f) continue;
            float rr = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            // Rejects the square band from 23.6 to 33.4, which holds the road, its kerbs and the
            // fence.
            if (rr > RoadHalf - RoadWidth && rr < RoadHalf + RoadWidth + 1f) continue;
            var at = s with { Y = Height(s.X, s.Z) };
            float scale = 0.8f + (float)rng.NextDouble() * 0.6f;
            bool pine = rng.NextDouble() < 0.35;
            // The index advances only for planted trees, so the foliage colours rotate evenly. The
            // theme needs at least one foliage colour, or the remainder divides by zero.
            var foliage = theme.Foliage[index++ % theme.Foliage.Length];
            if (pine) Pine(kit, at, scale, foliage, theme.Trunk);
            else RoundTree(kit, at, scale, foliage, theme.Trunk, rng);
            // The collider is its own object outside the static root, placed at the same spot as
            // the visible tree.
            var col = new GameObject("Tree") { Layer = GameLayers.Tree };
            col.Transform.SetParent(collidersRoot.Transform, false);
            col.Transform.Position = at;
            var cap = col.AddComponent<CapsuleCollider>();
            cap.Radius = 0.3f * scale;
            cap.Height = 3f * scale;
            // The centre is half the height, so the capsule's foot rests on the ground at every
            // scale.
            cap.Center = new Vector3(0, 1.5f * scale, 0);
            trees.Add(col);
        }
        return trees;
    }

    public static void RoundTree(OutdoorKit kit, Vector3 at, float s, Color foliage, Color trunk, Random rng)
    {
        kit.Part("Trunk", OutdoorKit.Cyl, trunk, at + new Vector3(0, 1.1f * s, 0), new Vector3(0.45f * s, 2.2f * s, 0.45f * s));
        kit.Part("Crown", OutdoorKit.Ball, foliage, at + new Vector3(0, 2.9f * s, 0), new Vector3(2.6f * s, 2.3f * s, 2.6f * s));
        var light = Color.Lerp(foliage, Color.White, 0.15f);
        // Two smaller crowns sit off-centre at random angles so that trees differ. This takes two
        // numbers from the caller's generator, while Pine takes none.
        for (int i = 0; i < 2; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            kit.Part("Crown", OutdoorKit.Ball, i == 0 ? light : foliage, at + new Vector3(MathF.Cos(a) * 0.9f * s, (2.5f + i * 0.9f) * s, MathF.Sin(a) * 0.9f * s), new Vector3(1.6f * s));
        }
    }

    public static void Pine(OutdoorKit kit, Vector3 at, float s, Color foliage, Color trunk)
    {
        kit.Part("Trunk", OutdoorKit.Cyl, trunk, at + new Vector3(0, 0.6f * s, 0), new Vector3(0.4f * s, 1.2f * s, 0.4f * s));
        var dark = Color.Lerp(foliage, Color.Black, 0.12f);
        // Tiers are 1.8 tall but only 1.0 apart before scaling, so each overlaps the next by 0.8
        // and no trunk shows between them. Widths shrink from 2.6 to 2.0 to 1.4.
        for (int i = 0; i < 3; i++)
            kit.Part("Needles", OutdoorKit.Cone, i % 2 == 0 ? dark : foliage, at + new Vector3(0, (1.0f + i * 1.0f) * s, 0), new Vector3((2.6f - i * 0.6f) * s, 1.8f * s, (2.6f - i * 0.6f) * s));
    }

    private static void Houses(OutdoorKit kit, Transform root)
    {
        (Vector3 at, float yaw, Color wall, Color roof)[] houses =
        [
            (new(-14, 0, 38), 180f, Color.Hex("#FFE8C2"), Color.Hex("#E2574C")),
            (new(8, 0, 39), 180f, Color.Hex("#CFE8FF"), Color.Hex("#3F7CC4")),
            (new(38, 0, 10), 270f, Color.Hex("#FFF3F3"), Color.Hex("#E58A3C")),
            (new(-38, 0, -12), 90f, Color.Hex("#E7F7DA"), Color.Hex("#8E5BB5")),
            (new(12, 0, -38), 0f, Color.Hex("#FFF0C9"), Color.Hex("#4FA36B")),
            (new(-26, 0, -37), 0f, Color.Hex("#FCE1EC"), Color.Hex("#D1495B")),
        ];
        var colliders = OutdoorKit.Group("HouseColliders", root, Vector3.Zero);
        foreach (var (p, yaw, wall, roof) in houses)
        {
            // Uses the lowest of four points around the house, so on a slope no corner is left
            // hanging in the air.
            float ground = MathF.Min(Height(p.X - 3, p.Z - 3), MathF.Min(Height(p.X + 3, p.Z + 3), MathF.Min(Height(p.X - 3, p.Z + 3), Height(p.X + 3, p.Z - 3))));
            var g = OutdoorKit.Group("House", kit.Static, p with { Y = ground }, yaw);
            var t = g.Transform;
            // The base reaches from 2.2 below the house's origin to 0.2 above it, filling in where
            // the hill falls away.
            kit.Box("Base", Color.Hex("#C9B8A6"), new Vector3(0, -1f, 0), new Vector3(6.4f, 2.4f, 5.4f), 0, t);
            kit.Box("Walls", wall, new Vector3(0, 1.6f, 0), new Vector3(6f, 3.2f, 5f), 0, t);
            kit.Part("Roof", OutdoorKit.Roof, roof, new Vector3(0, 3.2f, 0), new Vector3(6.8f, 2.2f, 5.8f), new Vector3(0, 90f, 0), t);
            kit.Box("Chimney", Color.Hex("#A2675A"), new Vector3(1.6f, 4.4f, 0.8f), new Vector3(0.6f, 1.4f, 0.6f), 0, t);
            // The front is the local −Z side, where the wall face lies at −2.5. Door and windows
            // are centred just beyond it, and the frames a little further out, so that none shares
            // a plane with the wall.
            kit.Box("Door", Color.Hex("#8A5A3C"), new Vector3(0, 0.95f, -2.51f), new Vector3(1f, 1.9f, 0.05f), 0, t);
            kit.Part("Knob", OutdoorKit.Bead, Color.Hex("#FFD166"), new Vector3(0.3f, 0.95f, -2.55f), new Vector3(0.12f), default, t);
            foreach (float wx in new[] { -1.9f, 1.9f })
            {
                kit.Box("Window", Color.Hex("#9ED8FF"), new Vector3(wx, 1.9f, -2.51f), new Vector3(1.1f, 1f, 0.05f), 0, t);
                kit.Box("Frame", Color.White, new Vector3(wx, 1.9f, -2.53f), new Vector3(1.2f, 0.08f, 0.04f), 0, t);
                kit.Box("Frame", Color.White, new Vector3(wx, 1.9f, -2.53f), new Vector3(0.08f, 1.1f, 0.04f), 0, t);
                kit.Box("Sill", Color.White, new Vector3(wx, 1.35f, -2.6f), new Vector3(1.3f, 0.1f, 0.2f), 0, t);
            }
            var col = OutdoorKit.Blocker("House", colliders.Transform, new Vector3(0, 1.6f, 0), new Vector3(6.2f, 4.4f, 5.2f));
            // The blocker is not a child of the house group, so position and yaw are copied to it;
            // a change to one must be made to both.
            col.Transform.Position = p with { Y = ground };
            col.Transform.Rotation = Rot.Euler(0, yaw, 0);
        }
    }

    private static void Decorations(OutdoorKit kit, OutdoorTheme theme)
    {
        var rng = new Random(777);
        var reserved = Layout.Reserved().Concat(Layout.Lamps).ToArray();
        // flower beds round the ring path and bushes by the fence
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f + 0.2f;
            var c = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (RingPathRadius - 2.2f);
            // Beds lie 2.2 from the ring's centre line, beyond the 1.25 where its path share ends,
            // so only the lane could reject one here. The anchors need about 2.45 units of room.
            if (reserved.Any(r => Vector3.DistanceSquared(r, c) < 6f) || PathShare(c.X, c.Z) > 0.01f) continue;
            for (int f = 0; f < 5; f++)
            {
                var p = c + new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * 1.4f;
                kit.Part("Stem", OutdoorKit.Cyl, theme.GrassDark, p + new Vector3(0, 0.14f, 0), new Vector3(0.04f, 0.28f, 0.04f));
                // Adding the bed and flower numbers steps through the palette, so neighbouring
                // flowers differ and beds start on different colours.
                kit.Part("Flower", OutdoorKit.Bead, theme.Flowers[(i + f) % theme.Flowers.Length], p + new Vector3(0, 0.3f, 0), new Vector3(0.2f, 0.14f, 0.2f));
            }
        }
        for (int i = 0; i < 14; i++)
        {
            float side = i % 4;
            // Integer division puts four bushes at a time in one row, one for each side, starting
            // at −20, −7, 6 and 19. For i = 5 that is side 1, somewhere from −7 to −4.
            float along = -20f + (i / 4) * 13f + (float)rng.NextDouble() * 3f;
            var p = side switch
            {
                0 => new Vector3(along, 0, FenceHalf - 1.2f),
                1 => new Vector3(FenceHalf - 1.2f, 0, along),
                2 => new Vector3(along, 0, -FenceHalf + 1.2f),
                _ => new Vector3(-FenceHalf + 1.2f, 0, along),
            };
            // Bushes keep three units from anchors and stay out of the fence gaps. The random
            // number is drawn before this test, so a rejected bush does not shift the others.
            if (reserved.Any(r => Vector3.DistanceSquared(r, p) < 9f) || MathF.Abs(along) < FenceGap) continue;
            var bush = Color.Lerp(theme.Foliage[0], theme.GrassDark, 0.3f);
            kit.Part("Bush", OutdoorKit.Ball, bush, p + new Vector3(0, 0.45f, 0), new Vector3(1.5f, 1f, 1.3f));
            kit.Part("Bush", OutdoorKit.Ball, Color.Lerp(bush, Color.White, 0.1f), p + new Vector3(0.5f, 0.55f, 0.2f), new Vector3(0.9f, 0.8f, 0.9f));
        }
        // clouds drifting high over the park
        var cloud = new Material(Color.Lerp(Color.White, theme.SkyHorizon, 0.25f)) { Name = "Cloud", Unlit = true };
        // Clouds stand on a circle of radius 70, outside the 48-unit half extent of the terrain,
        // at heights of 26, 31 and 36. Each is three balls, the middle one larger and raised.
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f + 0.5f;
            var c = new Vector3(MathF.Cos(a) * 70f, 26f + (i % 3) * 5f, MathF.Sin(a) * 70f);
            for (int b = 0; b < 3; b++)
                kit.Part("Cloud", OutdoorKit.Ball, Color.White, c + new Vector3((b - 1) * 4.5f, b == 1 ? 1.5f : 0f, 0), new Vector3(b == 1 ? 9f : 6.5f, b == 1 ? 5f : 3.8f, 5.5f), new Vector3(0, a * Maths.Rad2Deg, 0), mat: cloud);
        }
    }

    /// <summary>
    /// Sky colours, fog and ambient after the theme, and a sun (pitch and yaw in degrees) with a soft fill light from
    /// the other side; every outdoor world lights itself this way.
    /// </summary>
    public static Light Lights(Transform? root, OutdoorTheme theme, float fogDensity = 0.005f, float sunPitch = 48f, float sunYaw = 150f, float fillIntensity = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(theme);
        // These settings are global rather than part of the world's objects, so a later call
        // replaces the look set by an earlier one.
        RenderSettings.AmbientLight = theme.Ambient;
        RenderSettings.AmbientIntensity = theme.AmbientIntensity;
        RenderSettings.SkyTop = theme.SkyTop;
        RenderSettings.SkyHorizon = theme.SkyHorizon;
        RenderSettings.SkyBottom = theme.Hill;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = theme.Fog;
        RenderSettings.FogDensity = fogDensity;
        var sunGo = new GameObject("Sun");
        // With no root the light stays unparented, and the caller must see to its removal.
        if (root != null) sunGo.Transform.SetParent(root, false);
        sunGo.Transform.Rotation = Rot.Euler(sunPitch, sunYaw, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = theme.Sun;
        sun.Intensity = theme.SunIntensity;
        var fillGo = new GameObject("Fill");
        if (root != null) fillGo.Transform.SetParent(root, false);
        // The fill's yaw of −40° is nearly opposite the default sun's 150°. It is fixed, so a
        // caller that turns the sun does not turn the fill.
        fillGo.Transform.Rotation = Rot.Euler(30f, -40f, 0f);
        var fill = fillGo.AddComponent<Light>();
        fill.Type = LightType.Directional;
        fill.Color = Color.Lerp(theme.SkyHorizon, Color.White, 0.4f);
        fill.Intensity = fillIntensity;
        return sun;
    }
}
