using System.Numerics;
using Game.Art.Outdoor;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Town;

/// <summary>
/// Shared pieces of the hunting worlds (the husky's town and the forests): a height-field ground tagged "Plane" on
/// the "Default" layer (plants look for it, fleeing animals take it for open ground), closed road bands, groves,
/// rocks, a lake and the light. Shapes that never move go under the kit's static root for batching.
/// </summary>
public static class WildScenery
{
    public const string GroundTag = "Plane";
    public const int Resolution = 65;

    /// <summary>The ground mesh data, built off the main thread by a scene preparation.</summary>
    public static OutdoorWorld.Ground BuildGround(float size, Func<float, float, float> height, Func<float, float, float, Color> colour)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentNullException.ThrowIfNull(colour);
        int n = Resolution;
        var v = new Vector3[n * n];
        var c = new Color[n * n];
        var normals = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = Grid(size, i), z = Grid(size, j);
                float y = height(x, z);
                v[j * n + i] = new Vector3(x, y, z);
                c[j * n + i] = colour(x, z, y);
                const float e = 0.5f;
                float dx = height(x + e, z) - height(x - e, z), dz = height(x, z + e) - height(x, z - e);
                normals[j * n + i] = Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
            }
        var t = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int j = 0; j < n - 1; j++)
            for (int i = 0; i < n - 1; i++)
            {
                int a = j * n + i, b = a + 1, cc = a + n + 1, d = a + n;
                t[k++] = a; t[k++] = d; t[k++] = cc;
                t[k++] = a; t[k++] = cc; t[k++] = b;
            }
        return new OutdoorWorld.Ground(v, normals, c, t);
    }

    private static float Grid(float size, int i) => -size * 0.5f + i * size / (Resolution - 1);

    /// <summary>Places the prepared ground: a drawn mesh and the height-field collider it is walked on through.</summary>
    public static (MeshRenderer renderer, TerrainCollider collider) PlaceGround(Transform root, OutdoorWorld.Ground ground, float size, float maxHeight, float minHeight, Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var go = new GameObject("Terrain") { Tag = GroundTag, Layer = Layers.Default };
        go.Transform.SetParent(root, false);
        var mesh = new Mesh("Terrain");
        mesh.SetData(ground.Vertices, ground.Normals, null, ground.Triangles, ground.Colors);
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Color.White) { Name = "Terrain" };
        var colGo = new GameObject("TerrainCollider") { Tag = GroundTag, Layer = Layers.Default };
        colGo.Transform.SetParent(root, false);
        colGo.Transform.Position = new Vector3(-size * 0.5f, minHeight, -size * 0.5f);
        int n = Resolution;
        var h = new float[n, n];
        float span = maxHeight - minHeight;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                h[j, i] = (height(Grid(size, i), Grid(size, j)) - minHeight) / span;
        var terrain = colGo.AddComponent<TerrainCollider>();
        terrain.SetHeights(h, new Vector3(size, span, size));
        return (r, terrain);
    }

    /// <summary>The centre line of a rounded rectangle, clockwise from above, closed (first point not repeated).</summary>
    public static Vector3[] RoundedLoop(Vector2 centre, float halfX, float halfZ, float corner, float offset = 0f, float y = 0.05f)
    {
        var pts = new List<Vector3>();
        float hx = halfX - corner, hz = halfZ - corner, r = corner + offset;
        (float cx, float cz, float a0)[] corners = [(hx, hz, 0f), (hx, -hz, -90f), (-hx, -hz, -180f), (-hx, hz, -270f)];
        foreach (var (cx, cz, a0) in corners)
            for (int k = 0; k <= 4; k++)
            {
                float a = (a0 + 90f - k * 22.5f) * Maths.Deg2Rad;
                pts.Add(new Vector3(centre.X + cx + MathF.Cos(a) * r, y, centre.Y + cz + MathF.Sin(a) * r));
            }
        return pts.ToArray();
    }

    /// <summary>
    /// A road along a closed loop made by <paramref name="loopAt"/> (offset from the centre line → points): asphalt,
    /// kerbs and a dashed centre line in one vertex-coloured mesh.
    /// </summary>
    public static GameObject Road(Transform parent, string name, Func<float, Vector3[]> loopAt, float width)
    {
        ArgumentNullException.ThrowIfNull(loopAt);
        var asphalt = Color.Hex("#6B7280");
        var kerb = Color.Hex("#E5E7EB");
        var line = Color.Hex("#FFF3B0");
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        var tris = new List<int>();
        void Band(float inner, float outer, float y, Color c, bool dashed = false)
        {
            var a = loopAt(inner);
            var b = loopAt(outer);
            for (int i = 0; i < a.Length; i++)
            {
                if (dashed && i % 2 == 1) continue;
                int j = (i + 1) % a.Length;
                int s = verts.Count;
                verts.Add(a[i] with { Y = y }); verts.Add(b[i] with { Y = y }); verts.Add(b[j] with { Y = y }); verts.Add(a[j] with { Y = y });
                for (int q = 0; q < 4; q++) cols.Add(c);
                tris.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
            }
        }
        Band(-width * 0.5f, width * 0.5f, 0.03f, asphalt);
        Band(-width * 0.5f - 0.4f, -width * 0.5f, 0.06f, kerb);
        Band(width * 0.5f, width * 0.5f + 0.4f, 0.06f, kerb);
        Band(-0.08f, 0.08f, 0.045f, line, dashed: true);
        var m = new Mesh(name);
        var n = new Vector3[verts.Count];
        Array.Fill(n, Vector3.UnitY);
        m.SetData(verts.ToArray(), n, null, tris.ToArray(), cols.ToArray());
        m.RecalculateBounds();
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = m;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = name };
        return go;
    }

    /// <summary>A tree (round or pine) with a trunk collider on the "Tree" layer.</summary>
    public static GameObject Tree(OutdoorKit kit, Transform colliders, Vector3 at, float scale, bool pine, Color foliage, Color trunk, Random rng)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(rng);
        if (pine) OutdoorWorld.Pine(kit, at, scale, foliage, trunk);
        else OutdoorWorld.RoundTree(kit, at, scale, foliage, trunk, rng);
        var col = new GameObject("Tree") { Layer = GameLayers.Tree };
        col.Transform.SetParent(colliders, false);
        col.Transform.Position = at;
        var cap = col.AddComponent<CapsuleCollider>();
        cap.Radius = 0.32f * scale;
        cap.Height = 3f * scale;
        cap.Center = new Vector3(0, 1.5f * scale, 0);
        return col;
    }

    /// <summary>A rounded boulder of two or three lumps with one collider.</summary>
    public static void Rock(OutdoorKit kit, Transform colliders, Vector3 at, float size, Random rng)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(rng);
        var grey = Color.Hex("#A7ADB8");
        var light = Color.Hex("#C4C9D1");
        kit.Part("Rock", OutdoorKit.Ball, grey, at + new Vector3(0, size * 0.3f, 0), new Vector3(size * 1.3f, size * 0.8f, size), new Vector3(0, (float)rng.NextDouble() * 360f, 0));
        kit.Part("Rock", OutdoorKit.Ball, light, at + new Vector3(size * 0.45f, size * 0.2f, size * 0.2f), new Vector3(size * 0.7f, size * 0.5f, size * 0.6f));
        var col = OutdoorKit.Blocker("Rock", colliders, Vector3.Zero, new Vector3(size * 1.3f, size * 0.7f, size));
        col.GameObject.Layer = GameLayers.Building;
        col.Transform.Position = at + new Vector3(0, size * 0.3f, 0);
    }

    /// <summary>A lake surface: a glossy disc drawn at <paramref name="level"/> (its bed is the ground dipping below).</summary>
    public static GameObject Lake(Transform parent, Vector3 centre, float radius, float level)
    {
        var go = new GameObject("Lake") { Layer = 4 }; // "Water"
        go.Transform.SetParent(parent, false);
        go.Transform.Position = centre with { Y = level };
        go.Transform.LocalScale = new Vector3(radius * 2f, 1f, radius * 2f);
        go.AddComponent<MeshFilter>().SharedMesh = Disc;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Hex("#5EC8F2").WithAlpha(0.82f))
        {
            Name = "Lake", RenderQueue = Material.TransparentQueue, EmissionColor = Color.Hex("#12384A"),
        };
        return go;
    }

    private static Mesh? s_disc;
    static WildScenery() => ProcessStatics.Register(static () => s_disc = null);

    /// <summary>A flat disc of diameter 1 facing up.</summary>
    public static Mesh Disc => s_disc ??= BuildDisc(28);

    private static Mesh BuildDisc(int segments)
    {
        var v = new Vector3[segments + 1];
        var n = new Vector3[segments + 1];
        var t = new int[segments * 3];
        v[0] = Vector3.Zero;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            v[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
            t[i * 3] = 0; t[i * 3 + 1] = 1 + (i + 1) % segments; t[i * 3 + 2] = 1 + i;
        }
        Array.Fill(n, Vector3.UnitY);
        var m = new Mesh("Disc");
        m.SetData(v, n, null, t);
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Sky, fog, ambient and a sun with a soft fill, after the theme (the hunting worlds' sun stands a little higher).</summary>
    public static Light Lights(Transform root, OutdoorTheme theme, float fogDensity = 0.006f)
        => OutdoorWorld.Lights(root, theme, fogDensity, 50f, 150f, 0.22f);

    /// <summary>White clouds on a ring high above the world.</summary>
    public static void Clouds(OutdoorKit kit, OutdoorTheme theme, float ring, int count)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(theme);
        var cloud = new Material(Color.Lerp(Color.White, theme.SkyHorizon, 0.2f)) { Name = "Cloud", Unlit = true };
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + 0.5f;
            var c = new Vector3(MathF.Cos(a) * ring, 28f + (i % 3) * 5f, MathF.Sin(a) * ring);
            for (int b = 0; b < 3; b++)
                kit.Part("Cloud", OutdoorKit.Ball, Color.White, c + new Vector3((b - 1) * 4.5f, b == 1 ? 1.5f : 0f, 0), new Vector3(b == 1 ? 9f : 6.5f, b == 1 ? 5f : 3.8f, 5.5f), new Vector3(0, a * Maths.Rad2Deg, 0), mat: cloud);
        }
    }
}
