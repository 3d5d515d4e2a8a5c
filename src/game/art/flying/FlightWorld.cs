/*
 * Builds the scenery and pick-ups of a flight level as GameObjects, with their meshes generated in
 * code. Terrain and Forest both take a HeightFunction, and must be given the same one for the
 * trees to stand on the ground. AddCone, AddCylinder and AddBlob append triangles to the caller's
 * MeshBuilder, which is how a whole forest or sky of clouds becomes one mesh. The trigger
 * colliders made here only mark volumes; reacting to them is left to other code. Ring, feather and
 * ball meshes are cached and shared.
 */
using System.Numerics;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Flying;

/// <summary>A terrain's shape: height in world units at (x, z), for the mesh, the collider and placing things.</summary>
public delegate float HeightFunction(float x, float z);

/// <summary>
/// The flight worlds' pieces: a vertex-coloured height-field terrain with its "Terrain" trigger, merged forests,
/// lakes with their "Water" trigger, the boundary wall with its "Limits" zones, clouds, rings and feathers.
/// Static scenery is merged into a few meshes so the software renderer keeps up.
/// </summary>
public static class FlightWorld
{
    public static readonly Color Sand = Color.Hex("#E8D9A0"), Grass = Color.Hex("#7CCB5B"), Meadow = Color.Hex("#A6DB6A"),
        Rock = Color.Hex("#A08D7A"), Snow = Color.Hex("#FAFAFF"), Pine = Color.Hex("#2E8B57"), Leaf = Color.Hex("#4CAF50"),
        Trunk = Color.Hex("#7B5434"), WaterBlue = Color.Hex("#3FA9F5");

    /// <summary>Smooth value noise from a few sine layers: cheap, seamless and the same on every machine.</summary>
    public static float Waves(float x, float z, float seed)
    {
        float h = 0f;
        // The broadest layer repeats about every 1030 units in x (a full turn / 0.0061) and the
        // finest about every 75. The seed is scaled differently in each term, so a new seed
        // reshapes the pattern instead of just sliding it.
        h += MathF.Sin(x * 0.0061f + seed) * MathF.Cos(z * 0.0053f - seed * 0.7f);
        h += 0.5f * MathF.Sin(x * 0.0137f - z * 0.0091f + seed * 1.3f);
        h += 0.25f * MathF.Cos(x * 0.029f + z * 0.023f + seed * 2.1f);
        h += 0.12f * MathF.Sin(x * 0.061f - z * 0.057f + seed * 3.7f);
        // The layer weights add up to 1 + 0.5 + 0.25 + 0.12 = 1.87, so dividing by that keeps the
        // result within -1 to 1.
        return h / 1.87f;
    }

    /// <summary>
    /// The terrain centred on the origin, <paramref name="size"/> across, with <paramref name="cells"/> cells a
    /// side, coloured by height (sand at the water, grass, rock, snow) and by slope.
    /// </summary>
    public static GameObject Terrain(HeightFunction height, float size, int cells, float waterLevel, float maxHeight)
    {
        // A row of cells needs one more sample than it has cells: 4 cells take 5 points. The cell
        // count must be at least 1, as it divides the size below.
        int n = cells + 1;
        float step = size / cells, half = size / 2f;
        // Indexed [row along z, column along x]. Mesh and collider both read this grid, so what is
        // seen and what is hit have the same heights.
        var grid = new float[n, n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                grid[j, i] = height(-half + i * step, -half + j * step);

        var b = new MeshBuilder();
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float h = grid[j, i];
                // Height differences between the neighbours on either side give the slope. The
                // index is clamped so border points stay inside the grid.
                float hx = grid[j, Math.Min(i + 1, n - 1)] - grid[j, Math.Max(i - 1, 0)];
                float hz = grid[Math.Min(j + 1, n - 1), i] - grid[Math.Max(j - 1, 0), i];
                // The neighbours lie two steps apart, hence 2 * step as the upward part. With a
                // step of 10 and a rise of 20 the normal is (-20, 20, 0) before scaling, a 45°
                // slope with Y about 0.71.
                var normal = Vector3.Normalize(new Vector3(-hx, 2f * step, -hz));
                b.AddVertex(new Vector3(-half + i * step, h, -half + j * step), normal, new Vector2(i / (float)cells, j / (float)cells),
                    GroundColour(h, normal.Y, waterLevel, maxHeight, i * 7 + j * 13));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                // Corner a and its diagonal opposite c are shared by both triangles. With n = 5
                // and a = 6, the cell uses points 6, 11, 12 and 7. The corner order makes both
                // triangles face up, so keep it.
                int a = j * n + i, c = a + n + 1;
                b.AddTriangle(a, a + n, c);
                b.AddTriangle(a, c, a + 1);
            }
        var go = new GameObject("Terrain") { Tag = "Terrain" };
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("Terrain");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = "Ground" };

        // the collider grid holds heights in [0, 1] over the terrain's rectangle
        float lo = float.MaxValue, hi = float.MinValue;
        // The true lowest and highest samples are used here, not maxHeight, which only steers the
        // colours.
        foreach (float h in grid) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        var norm = new float[n, n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                norm[j, i] = (grid[j, i] - lo) / MathF.Max(1e-3f, hi - lo);
        // A child of its own is needed because the collider's rectangle starts at a corner, while
        // the mesh is centred on the origin. It carries the tag too, since this is the object that
        // holds the collider.
        var colGo = new GameObject("TerrainCollider") { Tag = "Terrain" };
        colGo.Transform.SetParent(go.Transform, false);
        // The base is lifted to the lowest sample, which undoes the normalising: with lo = -20 and
        // hi = 180, a height of 30 is stored as 0.25 and comes back as 0.25 * 200 - 20 = 30.
        colGo.Transform.Position = new Vector3(-half, lo, -half);
        var col = colGo.AddComponent<TerrainCollider>();
        // The same lower limit of 0.001 as in the normalising keeps flat ground from dividing by
        // zero or giving a collider of no height.
        col.SetHeights(norm, new Vector3(size, MathF.Max(1e-3f, hi - lo), size));
        col.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Picks a vertex colour from height first, then slope, then a small brightness change. The top
    /// height must lie above the water level, because their difference is the divisor.
    /// </summary>
    private static Color GroundColour(float h, float up, float water, float max, int jitter)
    {
        float t = (h - water) / (max - water);
        Color c;
        // Each blend ends on the colour the next band starts with, so no edge shows between bands
        // above the sand. With water at 0 and a top of 200, a height of 100 gives t = 0.5, about
        // 56% of the way from grass to rock.
        if (h < water + 2.5f) c = Sand;
        else if (t < 0.35f) c = Color.Lerp(Meadow, Grass, t / 0.35f);
        else if (t < 0.62f) c = Color.Lerp(Grass, Rock, (t - 0.35f) / 0.27f);
        else if (t < 0.78f) c = Rock;
        else c = Color.Lerp(Rock, Snow, MathF.Min(1f, (t - 0.78f) / 0.08f));
        // An upward part below 0.75 means steeper than about 41°. At 0.55 the colour moves halfway
        // to rock; the beach and the snow zone are left alone.
        if (up < 0.75f && h > water + 2.5f && t < 0.78f) c = Color.Lerp(c, Rock, (0.75f - up) * 2.5f);
        // Scrambles the vertex number into a repeatable brightness between 0.94 and just under 1,
        // to break up even areas. An int times a uint is computed as a long in C#, so the product
        // does not wrap: 7 leaves a remainder of 27 and gives about 0.956.
        float k = 0.94f + 0.06f * ((jitter * 2654435761u) % 100u) / 100f;
        return new Color(c.R * k, c.G * k, c.B * k);
    }

    /// <summary>Trees merged into one mesh: pines on slopes, round trees on meadows, only where the ground is dry and gentle.</summary>
    public static GameObject Forest(HeightFunction height, float size, int count, float waterLevel, float treeLine, int seed)
    {
        // A fixed seed gives the same forest each run. All choices draw from this one sequence, so
        // an added or removed draw moves the trees that follow.
        var rng = new Random(seed);
        var b = new MeshBuilder();
        int placed = 0;
        // The limit of 20 tries per wanted tree ends the loop when little ground is suitable, so
        // fewer trees than asked for may be placed.
        for (int tries = 0; placed < count && tries < count * 20; tries++)
        {
            float x = ((float)rng.NextDouble() - 0.5f) * size, z = ((float)rng.NextDouble() - 0.5f) * size;
            float h = height(x, z);
            // The ground test looks at height only: at least 4 units above the water and not over
            // the tree line.
            if (h < waterLevel + 4f || h > treeLine) continue;
            // clumps: keep trees where a slow pattern says "forest"
            if (Waves(x * 2.3f, z * 2.3f, seed) < -0.05f) continue;
            // The tree size, from 5 to 10, sets all the proportions below.
            float s = 5f + (float)rng.NextDouble() * 5f;
            // Sinking the foot half a unit keeps the trunk from hanging in the air on the downhill
            // side.
            var p = new Vector3(x, h - 0.5f, z);
            AddCylinder(b, p, 0.35f * s / 5f, s * 0.45f, 5, Trunk);
            // Chance, not the terrain, picks the kind: about six in ten are pines.
            if (rng.NextDouble() < 0.6)
            {
                // For size 10 the trunk ends at 4.5, inside this cone from 3.5 to 12.5, and the
                // upper cone spans 8 to 14.5, so no gaps show.
                AddCone(b, p + new Vector3(0, s * 0.35f, 0), s * 0.42f, s * 0.9f, 7, Pine);
                AddCone(b, p + new Vector3(0, s * 0.8f, 0), s * 0.3f, s * 0.65f, 7, Color.Lerp(Pine, Leaf, 0.3f));
            }
            else AddBlob(b, p + new Vector3(0, s * 0.75f, 0), s * 0.5f, Color.Lerp(Leaf, Meadow, (float)rng.NextDouble() * 0.4f));
            placed++;
        }
        var go = new GameObject("Forest");
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("Forest");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = "Trees" };
        return go;
    }

    /// <summary>
    /// Adds the sloping sides only, with no base. Each side has three vertices of its own, so it
    /// keeps a single normal and looks flat; 7 sides make 21 vertices.
    /// </summary>
    public static void AddCone(MeshBuilder b, Vector3 basePos, float r, float h, int seg, Color c)
    {
        var tip = basePos + new Vector3(0, h, 0);
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            var p0 = basePos + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = basePos + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            // The sides of an upright cone lean upwards, so a normal pointing down is the inward
            // one and is turned round. This relies on a positive height.
            if (n.Y < 0) n = -n;
            int ia = b.AddVertex(p0, n, default, c), ib = b.AddVertex(p1, n, default, c), it = b.AddVertex(tip, n, default, c.Scaled(1.12f));
            b.AddTriangleFacing(ia, ib, it);
        }
    }

    /// <summary>
    /// Adds an open tube without end caps. Neighbouring sides get the same outward normal along
    /// their common edge, so even a 5-sided trunk is shaded as round.
    /// </summary>
    public static void AddCylinder(MeshBuilder b, Vector3 basePos, float r, float h, int seg, Color c)
    {
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int v0 = b.AddVertex(basePos + d0 * r, d0, default, c), v1 = b.AddVertex(basePos + d1 * r, d1, default, c);
            int v2 = b.AddVertex(basePos + d1 * r + new Vector3(0, h, 0), d1, default, c), v3 = b.AddVertex(basePos + d0 * r + new Vector3(0, h, 0), d0, default, c);
            b.AddQuadFacing(v0, v1, v2, v3);
        }
    }

    /// <summary>A faceted ball (an octahedron split once): a round tree crown or a cloud puff in 32 triangles.</summary>
    public static void AddBlob(MeshBuilder b, Vector3 centre, float r, Color c, float squashY = 1f)
    {
        Vector3[] v = [Vec.Right, Vec.Left, Vec.Up, Vec.Down, Vec.Forward, Vec.Back];
        // Indices into the six axis points above, one triple for each face of the octahedron.
        int[][] faces = [[0, 2, 4], [4, 2, 1], [1, 2, 5], [5, 2, 0], [4, 3, 0], [1, 3, 4], [5, 3, 1], [0, 3, 5]];
        foreach (var f in faces)
        {
            Vector3 a = v[f[0]], bb = v[f[1]], cc = v[f[2]];
            // Edge midpoints are pushed out to unit length, which rounds the shape.
            Vector3 ab = Vector3.Normalize(a + bb), bc = Vector3.Normalize(bb + cc), ca = Vector3.Normalize(cc + a);
            // Three corner triangles and the middle one replace each face.
            foreach (var (p, q, s) in new[] { (a, ab, ca), (ab, bb, bc), (ca, bc, cc), (ab, bc, ca) })
            {
                // Squashing happens only here, after the normal's directions are chosen, so a
                // flattened puff keeps the shading of a round one.
                Vector3 P(Vector3 d) => centre + new Vector3(d.X * r, d.Y * r * squashY, d.Z * r);
                var n = Vector3.Normalize(p + q + s);
                int i0 = b.AddVertex(P(p), n, default, c), i1 = b.AddVertex(P(q), n, default, c), i2 = b.AddVertex(P(s), n, default, c);
                b.AddTriangleFacing(i0, i1, i2);
            }
        }
    }

    /// <summary>A lake surface: a translucent disc at the water level with the "Water" trigger slab just under it.</summary>
    public static GameObject Water(Vector3 centre, float radius)
    {
        var b = new MeshBuilder();
        // The disc is built around zero and the object is then moved, so the trigger's centre
        // below is relative to the lake.
        b.AddDisc(Vector3.Zero, radius, Vec.Up, 40);
        var go = new GameObject("Water") { Tag = "Water" };
        go.Transform.Position = centre;
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("Water");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(WaterBlue) { Name = "Water" };
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A box stands in for the round lake. For a radius of 100 it is 150 wide, reaching 75
        // along the axes and about 106 at its corners. Its centre at -1.5 puts the top face level
        // with the surface.
        trigger.Size = new Vector3(radius * 1.5f, 3f, radius * 1.5f);
        trigger.Center = new Vector3(0, -1.5f, 0);
        return go;
    }

    /// <summary>
    /// The boundary: four "Limits" zones outside the square play area and the translucent wall along its edge
    /// (one double-sided mesh, shown while the eagle is in a zone).
    /// </summary>
    public static GameObject Limits(float halfSize, float height, out GameObject wall)
    {
        var root = new GameObject("Limits");
        const float Depth = 400f;
        for (int k = 0; k < 4; k++)
        {
            var z = new GameObject("LimitZone" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Tag = "Limits" };
            z.Transform.SetParent(root.Transform, false);
            var box = z.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Zones 0 and 1 lie beyond the +Z and -Z edges, zones 2 and 3 beyond +X and -X.
            bool alongX = k < 2;
            float sign = k % 2 == 0 ? 1f : -1f;
            // The extra depth at both ends makes the zones overlap at the corners, so a diagonal
            // exit is caught as well. With a half size of 1000, zone 0 is 2800 wide and covers z
            // from 1000 to 1400.
            box.Size = alongX ? new Vector3(halfSize * 2 + Depth * 2, height * 4, Depth) : new Vector3(Depth, height * 4, halfSize * 2 + Depth * 2);
            z.Transform.Position = alongX ? new Vector3(0, height, sign * (halfSize + Depth / 2)) : new Vector3(sign * (halfSize + Depth / 2), height, 0);
        }
        var b = new MeshBuilder();
        // The corners go round the square in order, and the modulo below joins the last to the
        // first.
        Vector3[] corners = [new(-halfSize, 0, -halfSize), new(halfSize, 0, -halfSize), new(halfSize, 0, halfSize), new(-halfSize, 0, halfSize)];
        for (int k = 0; k < 4; k++)
        {
            var p0 = corners[k]; var p1 = corners[(k + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(Vec.Up, p1 - p0));
            int a = b.AddVertex(p0, n, new Vector2(0, 0)), c = b.AddVertex(p1, n, new Vector2(1, 0));
            int d = b.AddVertex(p1 + new Vector3(0, height * 2, 0), n, new Vector2(1, 1)), e = b.AddVertex(p0 + new Vector3(0, height * 2, 0), n, new Vector2(0, 1));
            b.AddQuadFacing(a, c, d, e);
        }
        wall = new GameObject("AreaLimit");
        wall.Transform.SetParent(root.Transform, false);
        wall.AddComponent<MeshFilter>().SharedMesh = b.Build("Wall");
        // Alpha starts at 0, so the wall stays invisible until the receiver of the out parameter
        // raises it.
        wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White.WithAlpha(0f)) { Name = "Wall", DoubleSided = true, Unlit = true, RenderQueue = Material.TransparentQueue };
        return root;
    }

    /// <summary>Soft clouds: a few puffs each, merged into one unlit mesh high above the hills.</summary>
    public static GameObject Clouds(int count, float spread, float height, int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            var c = new Vector3(((float)rng.NextDouble() - 0.5f) * spread, height + (float)rng.NextDouble() * 60f, ((float)rng.NextDouble() - 0.5f) * spread);
            // Three to five puffs, set 22 units apart along x. Their radii of 16 to 26 make
            // neighbours overlap into one cloud.
            int puffs = 3 + rng.Next(3);
            for (int k = 0; k < puffs; k++)
                AddBlob(b, c + new Vector3((k - puffs / 2f) * 22f, (float)rng.NextDouble() * 6f, ((float)rng.NextDouble() - 0.5f) * 16f), 16f + (float)rng.NextDouble() * 10f, Color.White, 0.55f);
        }
        var go = new GameObject("Clouds");
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("Clouds");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = "Cloud", Unlit = true };
        return go;
    }

    private static Mesh? s_ring, s_featherMesh, s_ball;
    static FlightWorld() => ProcessStatics.Register(static () => { s_ring = null; s_featherMesh = null; s_ball = null; });

    /// <summary>
    /// The ring has radius 1, so its scale equals the wanted radius. The tube thickens with it: at
    /// radius 10 it is 1.2.
    /// </summary>
    public static Mesh RingMesh => s_ring ??= Primitives.Torus(1f, 0.12f, 28, 6);
    public static Mesh Ball => s_ball ??= Primitives.Sphere(0.5f, 12, 8);

    /// <summary>A feather: a long flat leaf shape with a quill, as one small mesh.</summary>
    public static Mesh FeatherMesh => s_featherMesh ??= BuildFeather();

    private static Mesh BuildFeather()
    {
        var b = new MeshBuilder();
        const int Seg = 8;
        var left = new int[Seg + 1];
        var right = new int[Seg + 1];
        int spine0 = -1;
        for (int i = 0; i <= Seg; i++)
        {
            float t = i / (float)Seg;
            float y = -1f + 2f * t;
            // The width is zero at both ends and widest, 0.35 to each side, at about t = 0.42, a
            // little below the middle.
            float w = MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f)) * 0.35f;
            left[i] = b.AddVertex(new Vector3(-w, y, 0.04f * MathF.Sin(t * 3f)), Vec.Back, new Vector2(0, t));
            right[i] = b.AddVertex(new Vector3(w, y, 0.04f * MathF.Sin(t * 3f)), Vec.Back, new Vector2(1, t));
        }
        for (int i = 0; i < Seg; i++) b.AddQuadFacing(left[i], right[i], right[i + 1], left[i + 1]);
        // The quill is a thin strip reaching 0.4 below the blade. The blade's curve never goes
        // below z = 0, so at -0.01 the strip stays clear of it.
        spine0 = b.AddVertex(new Vector3(-0.03f, -1.4f, -0.01f), Vec.Back, default);
        int s1 = b.AddVertex(new Vector3(0.03f, -1.4f, -0.01f), Vec.Back, default);
        int s2 = b.AddVertex(new Vector3(0.03f, 0.9f, -0.01f), Vec.Back, default);
        int s3 = b.AddVertex(new Vector3(-0.03f, 0.9f, -0.01f), Vec.Back, default);
        b.AddQuadFacing(spine0, s1, s2, s3);
        return b.Build("Feather");
    }

    /// <summary>A coloured ring of <paramref name="radius"/> facing +Z, with a trigger disc through its middle.</summary>
    public static GameObject Ring(string name, float radius, Color colour, out GameObject trigger)
    {
        var go = new GameObject(name);
        var mesh = new GameObject("Ring");
        mesh.Transform.SetParent(go.Transform, false);
        mesh.Transform.LocalScale = new Vector3(radius);
        // Turns the ring's axis from Y to Z, so that it is flown through rather than lying flat.
        mesh.Transform.LocalRotation = Rot.Euler(90, 0, 0);
        mesh.AddComponent<MeshFilter>().SharedMesh = RingMesh;
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour) { EmissionColor = colour.Scaled(0.45f) };
        trigger = new GameObject("Trigger");
        // The trigger is a sibling of the scaled mesh, not its child, so the box size is not
        // multiplied by the radius again.
        trigger.Transform.SetParent(go.Transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // For a radius of 10 this is 17 by 17 by 3. The sides, at 8.5, stay within the ring's
        // inner edge at 8.8, while the corners reach about 12.
        box.Size = new Vector3(radius * 1.7f, radius * 1.7f, 3f);
        return go;
    }

    /// <summary>A feather that hovers and turns, with a soft glow, and its pick-up trigger.</summary>
    public static GameObject FeatherPickup(string name, Color colour, float size)
    {
        var go = new GameObject(name);
        var vis = new GameObject("Feather");
        vis.Transform.SetParent(go.Transform, false);
        vis.Transform.LocalScale = new Vector3(size);
        vis.Transform.LocalRotation = Rot.Euler(0, 0, 25);
        vis.AddComponent<MeshFilter>().SharedMesh = FeatherMesh;
        // Double-sided because the feather is a flat sheet with one face, which would vanish for
        // half of each turn.
        vis.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour) { EmissionColor = colour.Scaled(0.5f), DoubleSided = true };
        // Only the visible feather turns; the glow and the trigger are not under it.
        var spin = vis.AddComponent<Game.Flying.SimpleRotation>();
        spin.VecX = false;
        spin.VecY = true;
        spin.speedRot = 90f;
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(go.Transform, false);
        glow.Transform.LocalScale = new Vector3(size * 2.6f);
        glow.AddComponent<MeshFilter>().SharedMesh = Ball;
        glow.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour.WithAlpha(0.22f)) { Unlit = true };
        var col = go.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        // More generous than the glow: at size 2 the glow has a radius of 2.6 and the trigger 4.4,
        // so a near pass still counts.
        col.Radius = size * 2.2f;
        return go;
    }
}
