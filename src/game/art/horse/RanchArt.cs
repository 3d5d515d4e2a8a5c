/*
 * Lays out the ranch from fixed positions and seeded random numbers, so the same scene comes out
 * of each build. The ground is made in two steps: BuildGround computes plain arrays, then Ground
 * turns them into a mesh and a flat collider. The scenery methods add visible parts through the
 * kit and, separately, invisible colliders under a root, so a change of size or place has to be
 * made in both. Height ties the ground and the trees together, while the fence, barn and paddock
 * constants also shape the painted sand and path. The riding kit hangs parts from a given
 * transform or a new object, and the icon atlas is drawn on first use from distance functions.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Host;
using Host.Physics;
using Host.Rendering;
using Host.UI;

namespace Game.Art.Horse;

/// <summary>
/// The horse ranch, built from primitives: rolling pasture with a sandy paddock and paths, a red barn with hay
/// bales, a white rail fence round the ranch and the paddock, a water trough, trees and a row of archery targets;
/// and the riding kit (saddle, bow, arrow, aim marker) and the screen's icons.
/// </summary>
public static class RanchArt
{
    /// <summary>
    /// Half is the distance from the centre to the ranch fence, so the fence encloses 68 by 68
    /// units. The ground reaches to 60 on each side, which leaves 26 units of hills beyond the
    /// fence.
    /// </summary>
    public const float Half = 34f, GroundSize = 120f;
    public const int GroundCells = 60;
    /// <summary>
    /// With PaddockHalf at 8 the paddock covers x from -18 to -2 and z from -2 to 14.
    /// </summary>
    public static readonly Vector3 PaddockCentre = new(-10f, 0, 6f);
    public const float PaddockHalf = 8f;
    public static readonly Vector3 BarnAt = new(12f, 0, 16f);
    /// <summary>Where the targets stand (facing -Z, towards the riders' start).</summary>
    public static readonly Vector3[] TargetSpots = [new(-6f, 0, -20f), new(0f, 0, -22f), new(6f, 0, -20f), new(16f, 0, -14f)];

    public static readonly Color Grass = Color.Hex("#8BD05A"), GrassDark = Color.Hex("#6DBE45"), GrassLight = Color.Hex("#A8DE73");
    public static readonly Color Sand = Color.Hex("#E8C98A"), Path = Color.Hex("#D9B77A");
    public static readonly Color Rail = Color.Hex("#FFFFFF"), Post = Color.Hex("#EFE6D8");
    public static readonly Color BarnRed = Color.Hex("#D8483C"), BarnTrim = Color.Hex("#FFF6EA"), Roof = Color.Hex("#5A5F6E");
    public static readonly Color Hay = Color.Hex("#F2CE5C"), HayDark = Color.Hex("#D9B040");
    public static readonly Color Trunk = Color.Hex("#8A5A3A");
    public static readonly Color[] Foliage = [Color.Hex("#4CAF50"), Color.Hex("#66BB6A"), Color.Hex("#7CB342")];
    public static readonly Color TargetRed = Color.Hex("#E53935"), TargetWhite = Color.Hex("#FFFFFF"), TargetGold = Color.Hex("#FFC107"), TargetBlue = Color.Hex("#1E88E5");
    public static readonly Color Leather = Color.Hex("#7B4A2A"), Wood = Color.Hex("#A0703E"), Steel = Color.Hex("#CFD8DC");

    /// <summary>Height of the pasture: flat where one rides, rolling hills beyond the fence.</summary>
    public static float Height(float x, float z)
    {
        // The larger of the two distances gives square contours, which follow the square fence; a
        // round distance would raise hills inside its corners.
        float r = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        // Zero up to 36, two units past the fence, so the fence stands on level ground.
        float beyond = MathF.Max(0f, r - (Half + 2f));
        // The product of sine and cosine stays within -1 and 1, so this lies between 0.2 and 3.0
        // and the hills do not dip below the pasture.
        float hills = 1.4f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) + 1.6f;
        // The first factor eases the hills in over 10 units and the last makes them grow with
        // distance. At x = 41, z = 0 beyond is 5, so the hill value is scaled by 0.5 * 1.4 = 0.7.
        return MathF.Min(1f, beyond / 10f) * hills * (1f + beyond * 0.08f);
    }

    /// <summary>
    /// Vertices, Normals and Colors run in parallel, one entry per grid point, row by row along z.
    /// Triangles holds indices into them in threes.
    /// </summary>
    public sealed record GroundMesh(Vector3[] Vertices, Vector3[] Normals, Color[] Colors, int[] Triangles);

    /// <summary>The pasture mesh with vertex colours (object-free: a worker may build it).</summary>
    public static GroundMesh BuildGround()
    {
        // A row of 60 cells needs 61 points, and the index of a point is j * n + i.
        int n = GroundCells + 1;
        float step = GroundSize / GroundCells;
        var v = new Vector3[n * n];
        var c = new Color[n * n];
        // The fixed seed gives the same mottling each time, provided that exactly one number is
        // drawn per vertex in the same order.
        var rng = new Random(515);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = -GroundSize / 2 + i * step, z = -GroundSize / 2 + j * step;
                v[j * n + i] = new Vector3(x, Height(x, z), z);
                float noise = (float)rng.NextDouble();
                // Random dark or light grass is drawn 0.2 to 0.8 of the way to the middle green by
                // a slow wave, which makes broad patches rather than even speckle.
                var grass = Color.Lerp(noise < 0.5f ? GrassDark : GrassLight, Grass, 0.5f + 0.3f * MathF.Sin(x * 0.3f + z * 0.2f));
                float sand = PaddockShare(x, z);
                float path = PathShare(x, z);
                // Sand is blended last, so it covers the path where the two overlap.
                c[j * n + i] = Color.Lerp(Color.Lerp(grass, Path, path), Sand, sand);
            }
        // Two triangles per cell with three indices each: 60 * 60 * 6 = 21600.
        var t = new int[GroundCells * GroundCells * 6];
        int k = 0;
        for (int j = 0; j < GroundCells; j++)
            for (int i = 0; i < GroundCells; i++)
            {
                // The corners of a cell: b is one step along x from a, d one step along z, and e
                // lies opposite a.
                int a = j * n + i, b = a + 1, d = a + n, e = d + 1;
                // This order makes the cross product below point up. Swapping two indices would
                // turn the triangle over.
                t[k++] = a; t[k++] = d; t[k++] = b;
                t[k++] = b; t[k++] = d; t[k++] = e;
            }
        var normals = new Vector3[v.Length];
        for (int q = 0; q < t.Length; q += 3)
        {
            // The product is left unnormalised: its length grows with the triangle's area, so
            // larger triangles weigh more in the shared vertex normals.
            var nn = Vector3.Cross(v[t[q + 1]] - v[t[q]], v[t[q + 2]] - v[t[q]]);
            normals[t[q]] += nn; normals[t[q + 1]] += nn; normals[t[q + 2]] += nn;
        }
        for (int q = 0; q < normals.Length; q++)
        {
            var nq = Vector3.Normalize(normals[q]);
            // Keeps each normal on the upper side, as fits a surface with one height per point.
            normals[q] = nq.Y < 0 ? -nq : nq;
        }
        return new GroundMesh(v, normals, c, t);
    }

    private static float PaddockShare(float x, float z)
    {
        // Square distance from the paddock's centre, matching its fence.
        float d = MathF.Max(MathF.Abs(x - PaddockCentre.X), MathF.Abs(z - PaddockCentre.Z));
        // Full sand up to 6 units from the centre, then fading to none at 7.5, half a unit inside
        // the fence.
        return Maths.Clamp01((PaddockHalf - 0.5f - d) / 1.5f);
    }

    /// <summary>A sandy track from the start to the barn and the targets.</summary>
    private static float PathShare(float x, float z)
    {
        // Ends at (12, 11), which is 1.5 units before the barn's front wall at z = 12.5.
        float toBarn = DistanceToSegment(new Vector2(x, z), Vector2.Zero, new Vector2(BarnAt.X, BarnAt.Z - 5f));
        float toTargets = DistanceToSegment(new Vector2(x, z), Vector2.Zero, new Vector2(0, -16f));
        // Full path colour within 0.4 units of the nearer track, fading out at 1.6. Taking the
        // minimum lets the two tracks merge at the start without a seam.
        return Maths.Clamp01((1.6f - MathF.Min(toBarn, toTargets)) / 1.2f);
    }

    /// <summary>
    /// Needs a and b to differ, because the squared length of the segment is a divisor.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping the projection measures points past an end from that end, which gives the
        // tracks rounded tips.
        float t = Maths.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Ground renderer plus a flat collider on "MoveLand", the layer a tap aims at.</summary>
    public static MeshRenderer Ground(Transform root, GroundMesh ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var go = new GameObject("Pasture") { Layer = GameLayers.MoveLand };
        go.Transform.SetParent(root, false);
        var mesh = new Mesh("Pasture");
        // The colour is carried per vertex, and the null leaves one of the optional mesh arrays
        // out.
        mesh.SetData(ground.Vertices, ground.Normals, null, ground.Triangles, ground.Colors);
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Color.White) { Name = "Pasture" };
        // The collider is its own object on the same layer, so a ray meets one simple box instead
        // of the visible mesh.
        var col = new GameObject("PastureCollider") { Layer = GameLayers.MoveLand };
        col.Transform.SetParent(root, false);
        var box = col.AddComponent<BoxCollider>();
        box.Size = new Vector3(GroundSize, 1f, GroundSize);
        // The box is 1 thick and centred at -0.5, which puts its top at y = 0, level with the flat
        // part of Height. It does not follow the hills outside.
        box.Center = new Vector3(0, -0.5f, 0);
        return r;
    }

    /// <summary>The ranch's rail fence and the paddock's, with colliders that keep riders in.</summary>
    public static void Fences(OutdoorKit kit, Transform root)
    {
        float h = Half;
        Run(kit, root, new(-h, 0, -h), new(h, 0, -h), true);
        Run(kit, root, new(h, 0, -h), new(h, 0, h), true);
        Run(kit, root, new(h, 0, h), new(-h, 0, h), true);
        Run(kit, root, new(-h, 0, h), new(-h, 0, -h), true);
        var c = PaddockCentre;
        float p = PaddockHalf;
        // the paddock's gate faces the start
        Run(kit, root, c + new Vector3(-p, 0, -p), c + new Vector3(-2f, 0, -p), true);
        // This run and the one before it leave x from -2 to 2 open around the paddock's centre
        // line, a gate 4 units wide.
        Run(kit, root, c + new Vector3(2f, 0, -p), c + new Vector3(p, 0, -p), true);
        Run(kit, root, c + new Vector3(p, 0, -p), c + new Vector3(p, 0, p), true);
        Run(kit, root, c + new Vector3(p, 0, p), c + new Vector3(-p, 0, p), true);
        Run(kit, root, c + new Vector3(-p, 0, p), c + new Vector3(-p, 0, -p), true);
    }

    /// <summary>
    /// Builds one straight stretch from a to b. The ends must differ, since the length is a
    /// divisor; with blocks false only the visible parts are made.
    /// </summary>
    private static void Run(OutdoorKit kit, Transform root, Vector3 a, Vector3 b, bool blocks)
    {
        float len = Vector3.Distance(a, b);
        var dir = (b - a) / len;
        // Angle from +Z towards +X, because the rails are modelled long in z. A run along +X gives
        // Atan2(1, 0), or 90 degrees.
        float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        // Counts the gaps, not the posts: 68 / 2.5 rounds to 27 gaps and 28 posts. The minimum of
        // 1 keeps a very short run from dividing by zero in the loop.
        int posts = Math.Max(1, (int)MathF.Round(len / 2.5f));
        for (int i = 0; i <= posts; i++)
        {
            var at = Vector3.Lerp(a, b, i / (float)posts);
            kit.Box("Post", Post, at + new Vector3(0, 0.6f, 0), new Vector3(0.18f, 1.2f, 0.18f), yaw);
        }
        var mid = (a + b) * 0.5f;
        kit.Box("Rail", Rail, mid + new Vector3(0, 0.95f, 0), new Vector3(0.08f, 0.14f, len), yaw);
        kit.Box("Rail", Rail, mid + new Vector3(0, 0.55f, 0), new Vector3(0.08f, 0.14f, len), yaw);
        if (!blocks) return;
        // At 2.2 high the collider stands well above the 1.2 posts, and its centre at 1.1 sets its
        // foot on the ground.
        var col = OutdoorKit.Blocker("FenceCollider", root, Vector3.Zero, new Vector3(0.3f, 2.2f, len));
        // Position and turn are set after creation, with the same midpoint and yaw as the rails,
        // so the barrier lies along them.
        col.Transform.Position = mid + new Vector3(0, 1.1f, 0);
        col.Transform.Rotation = Rot.Euler(0, yaw, 0);
    }

    /// <summary>A red barn with white trim, big doors and a hay loft, facing -Z; with its collider.</summary>
    public static void Barn(OutdoorKit kit, Transform root)
    {
        // The barn's parts are offsets from this point on the ground. The front wall lies 3.5
        // units towards -Z.
        var at = BarnAt;
        kit.Box("BarnWalls", BarnRed, at + new Vector3(0, 2.2f, 0), new Vector3(9f, 4.4f, 7f));
        kit.Part("BarnRoof", OutdoorKit.Roof, Roof, at + new Vector3(0, 4.4f, 0), new Vector3(10f, 3f, 7.8f));
        kit.Part("BarnGable", OutdoorKit.Roof, BarnRed, at + new Vector3(0, 4.4f, 0), new Vector3(9f, 2.7f, 7.02f));
        // The door's face comes out at 3.56 and the trim's at 3.59 from the barn's centre. These
        // small steps keep flat surfaces from flickering through each other.
        kit.Box("Door", Color.Hex("#B63A30"), at + new Vector3(0, 1.6f, -3.52f), new Vector3(3.4f, 3.2f, 0.08f));
        kit.Box("DoorTrimH", BarnTrim, at + new Vector3(0, 3.25f, -3.56f), new Vector3(3.7f, 0.2f, 0.06f));
        kit.Box("DoorTrimL", BarnTrim, at + new Vector3(-1.75f, 1.6f, -3.56f), new Vector3(0.2f, 3.3f, 0.06f));
        kit.Box("DoorTrimR", BarnTrim, at + new Vector3(1.75f, 1.6f, -3.56f), new Vector3(0.2f, 3.3f, 0.06f));
        kit.Box("DoorCross", BarnTrim, at + new Vector3(0, 1.6f, -3.57f), new Vector3(0.16f, 4.3f, 0.05f), 0f);
        // The two planks lean 44 degrees either way to form an X. Each is 4.4 long and so spans
        // about 3.1 across and 3.2 up, which fits the 3.4 by 3.2 door.
        kit.Part("DoorCrossA", OutdoorKit.Cube, BarnTrim, at + new Vector3(0, 1.6f, -3.575f), new Vector3(0.16f, 4.4f, 0.04f), new Vector3(0, 0, 44f));
        kit.Part("DoorCrossB", OutdoorKit.Cube, BarnTrim, at + new Vector3(0, 1.6f, -3.575f), new Vector3(0.16f, 4.4f, 0.04f), new Vector3(0, 0, -44f));
        kit.Box("Loft", Color.Hex("#3E2A20"), at + new Vector3(0, 5.3f, -3.5f), new Vector3(1.4f, 1.1f, 0.06f));
        kit.Box("LoftTrim", BarnTrim, at + new Vector3(0, 5.3f, -3.53f), new Vector3(1.6f, 1.3f, 0.03f));
        kit.Part("LoftHay", OutdoorKit.Ball, Hay, at + new Vector3(0, 5.0f, -3.45f), new Vector3(1.1f, 0.5f, 0.3f));
        foreach (float x in new[] { -4.5f, 4.5f })
            kit.Box("Corner", BarnTrim, at + new Vector3(x, 2.2f, -3.5f), new Vector3(0.22f, 4.4f, 0.22f));
        // One box over the walls' footprint; the wider roof overhangs it.
        var col = OutdoorKit.Blocker("BarnCollider", root, Vector3.Zero, new Vector3(9f, 5f, 7f));
        col.Transform.Position = at + new Vector3(0, 2.5f, 0);
    }

    /// <summary>Round and square hay bales by the barn and the paddock.</summary>
    public static void HayBales(OutdoorKit kit, Transform root)
    {
        (Vector3 at, bool round, float yaw)[] bales =
        [
            (BarnAt + new Vector3(-6.2f, 0, -2f), true, 0f), (BarnAt + new Vector3(-6.4f, 0, 0.6f), true, 10f),
            (BarnAt + new Vector3(-6.3f, 1.3f, -0.7f), true, 5f), (BarnAt + new Vector3(6f, 0, -2.5f), false, 15f),
            (BarnAt + new Vector3(6.2f, 0, -0.6f), false, -10f), (BarnAt + new Vector3(6.1f, 0.7f, -1.6f), false, 5f),
            (PaddockCentre + new Vector3(PaddockHalf + 2f, 0, 2f), true, 0f), (new(20f, 0, -4f), false, 30f),
        ];
        // A bale's position is its underside. The upper bale of each stack is raised by one bale's
        // height, 1.3 for round and 0.7 for square.
        foreach (var (at, round, yaw) in bales)
        {
            if (round)
            {
                // The quarter turn about z lays the cylinder on its side, so its y size of 1.2
                // becomes the bale's width.
                kit.Part("RoundBale", OutdoorKit.Cyl, Hay, at + new Vector3(0, 0.65f, 0), new Vector3(1.3f, 1.2f, 1.3f), new Vector3(0, yaw, 90f));
                // Narrower but 0.02 longer than the bale, so it shows as a darker disc at both
                // ends. The twine on the square bales uses the same trick.
                kit.Part("BaleEnd", OutdoorKit.Cyl, HayDark, at + new Vector3(0, 0.65f, 0), new Vector3(1.0f, 1.22f, 1.0f), new Vector3(0, yaw, 90f));
            }
            else
            {
                kit.Box("SquareBale", Hay, at + new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 0.7f), yaw);
                kit.Box("Twine", HayDark, at + new Vector3(0, 0.35f, 0), new Vector3(0.06f, 0.72f, 0.72f), yaw);
            }
            // Both kinds share one 1.3 cube that ignores the yaw.
            var col = OutdoorKit.Blocker("BaleCollider", root, Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f));
            col.Transform.Position = at + new Vector3(0, 0.65f, 0);
        }
    }

    /// <summary>A water trough by the paddock gate.</summary>
    public static void Trough(OutdoorKit kit, Transform root)
    {
        // Works out at (-6, 0, -3.6). The trough covers x from -7.2 to -4.8, beside the gate
        // opening at -12 to -8.
        var at = PaddockCentre + new Vector3(4f, 0, -PaddockHalf - 1.6f);
        kit.Box("Trough", Wood, at + new Vector3(0, 0.35f, 0), new Vector3(2.4f, 0.7f, 0.8f));
        kit.Box("Water", Color.Hex("#5EC8F2"), at + new Vector3(0, 0.66f, 0), new Vector3(2.2f, 0.04f, 0.6f));
        var col = OutdoorKit.Blocker("TroughCollider", root, Vector3.Zero, new Vector3(2.4f, 0.8f, 0.8f));
        col.Transform.Position = at + new Vector3(0, 0.4f, 0);
    }

    /// <summary>Trees round the ranch, outside the riding area's middle.</summary>
    public static void Trees(OutdoorKit kit, Transform root)
    {
        // One generator serves places and sizes alike, so adding or removing a draw shifts the
        // trees that come after it.
        var rng = new Random(77);
        var spots = new List<Vector3>();
        for (int i = 0; i < 26; i++)
        {
            // The trees stand about 0.24 radians apart and the jitter stays below 0.2, so
            // neighbours do not change order.
            float a = i / 26f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            // Between 28 and 31 units from the centre, just inside the fence.
            float r = Half - 3f - (float)rng.NextDouble() * 3f;
            spots.Add(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        for (int i = 0; i < 30; i++)
        {
            // A ring from 40 to 56 units out, still on the ground mesh. It is round while the
            // fence is square, so a tree 40 units out on the diagonal stands at about (28, 28),
            // inside the fence.
            float a = (float)rng.NextDouble() * MathF.Tau, r = Half + 6f + (float)rng.NextDouble() * 16f;
            spots.Add(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        int k = 0;
        foreach (var s in spots)
        {
            // Keeps trees clear of the barn. The skip comes before the scale is drawn and before
            // the colour counter moves on, so a skipped spot uses up neither.
            if (Vector3.Distance(s, BarnAt) < 8f) continue;
            // Sets the tree on the visible surface, which matters on the hills, where the ground
            // is above zero.
            var at = s with { Y = Height(s.X, s.Z) };
            float scale = 0.9f + (float)rng.NextDouble() * 0.6f;
            var foliage = Foliage[k++ % Foliage.Length];
            // The trunk's centre is at half its height, so its foot meets the ground at each
            // scale.
            kit.Part("Trunk", OutdoorKit.Cyl, Trunk, at + new Vector3(0, 1.1f * scale, 0), new Vector3(0.45f * scale, 2.2f * scale, 0.45f * scale));
            kit.Part("Crown", OutdoorKit.Ball, foliage, at + new Vector3(0, 3f * scale, 0), new Vector3(2.8f * scale, 2.4f * scale, 2.8f * scale));
            kit.Part("Crown", OutdoorKit.Ball, Color.Lerp(foliage, Color.White, 0.15f), at + new Vector3(0.6f * scale, 3.6f * scale, 0.3f * scale), new Vector3(1.6f * scale));
            // Trees beyond the fence stay visual only. The test uses the square distance, so trees
            // of the outer ring that fall within a corner still get a collider.
            if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) > Half) continue;
            var col = new GameObject("TreeCollider") { Layer = GameLayers.Tree };
            col.Transform.SetParent(root, false);
            col.Transform.Position = at;
            var cap = col.AddComponent<CapsuleCollider>();
            // Slightly wider than the trunk, whose radius is 0.225 times the scale.
            cap.Radius = 0.3f * scale;
            cap.Height = 3f * scale;
            cap.Center = new Vector3(0, 1.5f * scale, 0);
        }
    }

    /// <summary>
    /// An archery target on a wooden stand, facing +Z (towards the riders' start): a straw boss with painted rings,
    /// drawn with the statics (batched). Its face collider (object "Face") is what arrows stick in.
    /// </summary>
    public static GameObject Target(OutdoorKit kit, Transform colliders, Vector3 at)
    {
        // turned to face the riders coming from the start
        var stand = OutdoorKit.Group("Target", kit.Static, at, 180f).Transform;
        // Positions are local to the turned stand, so the painted side is at local -Z and the back
        // leg at +Z; the half turn brings the paint round to world +Z.
        kit.Part("LegL", OutdoorKit.Cube, Wood, new Vector3(-0.6f, 0.8f, 0.25f), new Vector3(0.12f, 1.7f, 0.12f), new Vector3(-12f, 0, 0), stand);
        kit.Part("LegR", OutdoorKit.Cube, Wood, new Vector3(0.6f, 0.8f, 0.25f), new Vector3(0.12f, 1.7f, 0.12f), new Vector3(-12f, 0, 0), stand);
        kit.Part("LegBack", OutdoorKit.Cube, Wood, new Vector3(0, 0.75f, 0.75f), new Vector3(0.12f, 1.6f, 0.12f), new Vector3(25f, 0, 0), stand);
        // The quarter turn about x stands the disc upright, with its front at local z = -0.15.
        kit.Part("Boss", OutdoorKit.Cyl, Hay, new Vector3(0, 1.5f, 0), new Vector3(1.7f, 0.3f, 1.7f), new Vector3(90f, 0, 0), stand);
        (float r, Color c)[] rings = [(1.5f, TargetWhite), (1.2f, TargetBlue), (0.9f, TargetRed), (0.55f, TargetGold)];
        // The rings go from largest to smallest, each 0.008 further forward, so each smaller one
        // shows on top. The centres run from -0.16 to -0.184.
        float z = -0.16f;
        foreach (var (r, c) in rings)
        {
            kit.Part("Ring", OutdoorKit.Cyl, c, new Vector3(0, 1.5f, z), new Vector3(r, 0.02f, r), new Vector3(90f, 0, 0), stand);
            z -= 0.008f;
        }
        // The collider hangs under its own parent rather than the stand, so its height and half
        // turn repeat the stand's. This object is returned, not the visible target.
        var face = OutdoorKit.Group("Face", colliders, at + new Vector3(0, 1.5f, 0), 180f);
        var box = face.AddComponent<BoxCollider>();
        // Just covers the 1.5 outer ring and, at 0.17 from the centre, ends level with that ring's
        // front.
        box.Size = new Vector3(1.6f, 1.6f, 0.34f);
        return face;
    }

    // ---- riding kit ----

    /// <summary>A saddle with a blanket, under a mount point at the saddle's top.</summary>
    public static void Saddle(OutdoorKit kit, Transform seat, Color blanket)
    {
        // The seat is the top of the saddle, so the blanket and leather go below zero. The blanket
        // is wider than the saddle and shows as a border.
        kit.Part("Blanket", OutdoorKit.Cube, blanket, new Vector3(0, -0.12f, 0), new Vector3(0.62f, 0.05f, 0.7f), default, seat);
        kit.Part("Saddle", OutdoorKit.Ball, Leather, new Vector3(0, -0.06f, 0), new Vector3(0.5f, 0.16f, 0.58f), default, seat);
        kit.Part("Horn", OutdoorKit.Cyl, Leather, new Vector3(0, 0.04f, 0.24f), new Vector3(0.07f, 0.14f, 0.07f), default, seat);
        kit.Part("StirrupL", OutdoorKit.Cube, Steel, new Vector3(-0.32f, -0.5f, 0.02f), new Vector3(0.03f, 0.5f, 0.03f), default, seat);
        kit.Part("StirrupR", OutdoorKit.Cube, Steel, new Vector3(0.32f, -0.5f, 0.02f), new Vector3(0.03f, 0.5f, 0.03f), default, seat);
    }

    /// <summary>A recurve bow (held upright) with its string, under <paramref name="hand"/>.</summary>
    public static GameObject Bow(OutdoorKit kit, Transform hand)
    {
        var bow = OutdoorKit.Group("Bow", hand, Vector3.Zero, 0f);
        var b = bow.Transform;
        // chunky enough to read from behind the rider
        kit.Part("Grip", OutdoorKit.Cube, Leather, Vector3.Zero, new Vector3(0.07f, 0.16f, 0.07f), default, b);
        // The limbs mirror each other in height and tilt; change both together to keep the bow
        // even.
        kit.Part("LimbUp", OutdoorKit.Cube, Wood, new Vector3(0, 0.28f, 0.06f), new Vector3(0.06f, 0.44f, 0.07f), new Vector3(-16f, 0, 0), b);
        kit.Part("LimbDown", OutdoorKit.Cube, Wood, new Vector3(0, -0.28f, 0.06f), new Vector3(0.06f, 0.44f, 0.07f), new Vector3(16f, 0, 0), b);
        kit.Part("String", OutdoorKit.Cube, Color.White, new Vector3(0, 0, 0.14f), new Vector3(0.015f, 0.92f, 0.015f), default, b);
        return bow;
    }

    /// <summary>A quiver of arrows on the rider's back.</summary>
    public static void Quiver(OutdoorKit kit, Transform back)
    {
        kit.Part("Quiver", OutdoorKit.Cyl, Leather, Vector3.Zero, new Vector3(0.12f, 0.4f, 0.12f), new Vector3(-20f, 0, 0), back);
        // The fletchings stand at x = -0.03, 0 and 0.03 with the middle one red, and lean by the
        // same -20 degrees as the quiver.
        for (int i = 0; i < 3; i++)
            kit.Part("Fletch", OutdoorKit.Cube, i == 1 ? TargetRed : TargetWhite, new Vector3(-0.03f + i * 0.03f, 0.25f, -0.08f), new Vector3(0.02f, 0.1f, 0.04f), new Vector3(-20f, 0, 0), back);
    }

    /// <summary>A fresh arrow (shaft, head, red fletching) pointing along +Z.</summary>
    public static GameObject Arrow(OutdoorKit kit)
    {
        // Has no parent; the caller places it.
        var go = new GameObject("Arrow");
        var t = go.Transform;
        // The shaft runs from z = 0 back to -0.7, so the object's origin is at the front end, by
        // the head. Placing the arrow at a point puts the shaft behind that point.
        kit.Part("Shaft", OutdoorKit.Cube, Wood, new Vector3(0, 0, -0.35f), new Vector3(0.025f, 0.025f, 0.7f), default, t);
        kit.Part("Head", OutdoorKit.Cone, Steel, new Vector3(0, 0, 0f), new Vector3(0.06f, 0.12f, 0.06f), new Vector3(90f, 0, 0), t);
        kit.Part("FletchA", OutdoorKit.Cube, TargetRed, new Vector3(0, 0, -0.64f), new Vector3(0.005f, 0.08f, 0.12f), default, t);
        kit.Part("FletchB", OutdoorKit.Cube, TargetRed, new Vector3(0, 0, -0.64f), new Vector3(0.08f, 0.005f, 0.12f), default, t);
        return go;
    }

    /// <summary>The aim marker: a flat red-and-white ring on the ground.</summary>
    public static GameObject Marker(OutdoorKit kit, Transform parent)
    {
        var go = OutdoorKit.Group("AimMarker", parent, Vector3.Zero, 0f);
        // The discs rise by 0.01 from one to the next, so each smaller one stays visible on the
        // larger, and the lowest clears the ground.
        kit.Part("Outer", OutdoorKit.Cyl, TargetRed, new Vector3(0, 0.03f, 0), new Vector3(0.9f, 0.02f, 0.9f), default, go.Transform);
        kit.Part("Inner", OutdoorKit.Cyl, TargetWhite, new Vector3(0, 0.04f, 0), new Vector3(0.55f, 0.02f, 0.55f), default, go.Transform);
        kit.Part("Dot", OutdoorKit.Cyl, TargetRed, new Vector3(0, 0.05f, 0), new Vector3(0.2f, 0.02f, 0.2f), default, go.Transform);
        return go;
    }

    // ---- screen icons ----

    private static readonly Lazy<UIAtlas> s_atlas = new(() => AddIcons(UIAtlasBuilder.WithDefaults()).Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The default kit's sprites plus the ranch screen's: gears "ButtonSpeed1"-"ButtonSpeed3", horse, bow, saddle, whistle.</summary>
    public static UIAtlas Atlas => s_atlas.Value;

    /// <summary>
    /// Index 0 is gear 1. The names must match those the loop in AddIcons registers.
    /// </summary>
    public static readonly string[] SpeedSprites = ["ButtonSpeed1", "ButtonSpeed2", "ButtonSpeed3"];

    /// <summary>
    /// Shapes are distance functions in which a union keeps the nearer part. The builder is
    /// returned so that the atlas can be built in the same expression.
    /// </summary>
    private static UIAtlasBuilder AddIcons(UIAtlasBuilder b)
    {
        const int I = 128;
        for (int g = 1; g <= 3; g++)
        {
            // A for loop has one shared variable, so a function run after the loop would see g as
            // 4. The copy gives each icon its own number.
            int gear = g;
            // one, two or three chevrons
            b.AddShape("ButtonSpeed" + gear, I, p =>
            {
                // Starts well outside any shape, so the first union takes the stroke's own
                // distance.
                float d = 1f;
                float w = 0.42f / gear;
                for (int i = 0; i < gear; i++)
                {
                    // Divides a width of 0.9 into equal cells and shifts each chevron a little
                    // left of its cell's middle. For three gears w is 0.14 and the centres are
                    // about -0.34, -0.04 and 0.26.
                    float x = -0.45f + (i + 0.5f) * (0.9f / gear) - w * 0.3f;
                    // Upper stroke down to the point on the right; the next one returns to the
                    // lower left and closes the ">" shape.
                    d = Sdf.Union(d, Sdf.Segment(p, new Vector2(x - w * 0.5f, 0.45f), new Vector2(x + w * 0.5f, 0f), 0.08f));
                    d = Sdf.Union(d, Sdf.Segment(p, new Vector2(x + w * 0.5f, 0f), new Vector2(x - w * 0.5f, -0.45f), 0.08f));
                }
                return d;
            });
        }
        // The arc is open at the bottom, where two round ends finish the shoe.
        b.AddShape("Horseshoe", I, p => Sdf.Union(
            Sdf.Arc(p, new Vector2(0, 0.05f), 0.5f, 0.12f, 90f, 130f),
            Sdf.Union(Sdf.Circle(p, new Vector2(-0.32f, -0.45f), 0.13f), Sdf.Circle(p, new Vector2(0.32f, -0.45f), 0.13f))));
        // The arc's ends fall at -0.5 + 0.75 * cos 62, about -0.15, and at 0.66 up and down, which
        // is where the string is drawn. Changing the radius or the angle means moving the string
        // too.
        b.AddShape("Bow", I, p => Sdf.Union(
            Sdf.Arc(p, new Vector2(-0.5f, 0), 0.75f, 0.07f, 0f, 62f),
            Sdf.Union(Sdf.Segment(p, new Vector2(-0.15f, 0.66f), new Vector2(-0.15f, -0.66f), 0.025f),
                Sdf.Union(Sdf.Segment(p, new Vector2(-0.4f, 0f), new Vector2(0.55f, 0f), 0.035f),
                    Sdf.Triangle(p, new Vector2(0.75f, 0f), new Vector2(0.5f, 0.12f), new Vector2(0.5f, -0.12f))))));
        b.AddShape("Saddle", I, p => Sdf.Union(
            Sdf.Box(p, new Vector2(0, -0.05f), new Vector2(0.6f, 0.16f), 0.12f),
            Sdf.Union(Sdf.Circle(p, new Vector2(0.42f, 0.22f), 0.14f), Sdf.Segment(p, new Vector2(0, -0.2f), new Vector2(0, -0.6f), 0.06f))));
        b.AddShape("Dismount", I, p => Sdf.Union(
            Sdf.Box(p, new Vector2(-0.2f, 0.2f), new Vector2(0.45f, 0.12f), 0.1f),
            Sdf.Union(Sdf.Segment(p, new Vector2(0.2f, -0.1f), new Vector2(0.55f, -0.55f), 0.08f),
                Sdf.Triangle(p, new Vector2(0.7f, -0.7f), new Vector2(0.35f, -0.62f), new Vector2(0.62f, -0.35f)))));
        b.AddShape("Whistle", I, p => Sdf.Union(
            Sdf.Circle(p, new Vector2(-0.15f, -0.1f), 0.38f),
            Sdf.Union(Sdf.Box(p, new Vector2(0.35f, 0.12f), new Vector2(0.38f, 0.14f), 0.05f),
                Sdf.Subtract(Sdf.Arc(p, new Vector2(0.2f, 0.55f), 0.22f, 0.05f, 90f, 70f), -1f))));
        // The second triangle starts at -0.05, just before the first one's tip at 0.05, so the two
        // join into one double arrow.
        b.AddShape("Sprint", I, p => Sdf.Union(
            Sdf.Triangle(p, new Vector2(-0.7f, 0.55f), new Vector2(-0.7f, -0.55f), new Vector2(0.05f, 0f)),
            Sdf.Triangle(p, new Vector2(-0.05f, 0.55f), new Vector2(-0.05f, -0.55f), new Vector2(0.7f, 0f))));
        // The ring and both arcs share one centre, so the arcs read as sound spreading from it.
        b.AddShape("Neigh", I, p => Sdf.Union(
            Sdf.Annular(Sdf.Circle(p, new Vector2(-0.35f, 0), 0.3f), 0.07f),
            Sdf.Union(Sdf.Arc(p, new Vector2(-0.35f, 0), 0.62f, 0.07f, 0f, 40f), Sdf.Arc(p, new Vector2(-0.35f, 0), 0.95f, 0.07f, 0f, 35f))));
        b.AddShape("Grass", I, p => Sdf.Union(
            Sdf.Segment(p, new Vector2(0, -0.6f), new Vector2(0, 0.55f), 0.08f),
            Sdf.Union(Sdf.Segment(p, new Vector2(-0.4f, -0.6f), new Vector2(-0.5f, 0.25f), 0.08f), Sdf.Segment(p, new Vector2(0.4f, -0.6f), new Vector2(0.5f, 0.3f), 0.08f))));
        b.AddShape("Boy", I, p => Person(p, false));
        b.AddShape("Girl", I, p => Person(p, true));
        return b;
    }

    /// <summary>
    /// Head and shoulders shared by both child icons, which keeps them the same size and place.
    /// </summary>
    private static float Person(Vector2 p, bool girl)
    {
        float d = Sdf.Union(Sdf.Circle(p, new Vector2(0, 0.35f), 0.28f), Sdf.Box(p, new Vector2(0, -0.45f), new Vector2(0.42f, 0.3f), 0.2f));
        // Each side circle reaches from 0.24 to 0.48 sideways and so overlaps the head's edge at
        // 0.28, leaving no gap.
        if (girl) d = Sdf.Union(d, Sdf.Union(Sdf.Circle(p, new Vector2(-0.36f, 0.42f), 0.12f), Sdf.Circle(p, new Vector2(0.36f, 0.42f), 0.12f)));
        return d;
    }
}
