using System.Numerics;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Outdoor;

/// <summary>
/// Low-poly parts for the outdoor world: shared meshes, one material per colour, and helpers that place a shape
/// (optionally with a collider) under a parent. Everything placed under <see cref="Static"/> is merged by static
/// batching once the world stands.
/// </summary>
public sealed class OutdoorKit
{
    private readonly Dictionary<Color, Material> _mats = new();
    private static Mesh? s_cube, s_sphere, s_bead, s_cyl, s_cone, s_roof;

    static OutdoorKit() => ProcessStatics.Register(static () => s_cube = s_sphere = s_bead = s_cyl = s_cone = s_roof = null);

    public OutdoorKit(Transform staticRoot) => Static = staticRoot;

    public Transform Static { get; }

    public static Mesh Cube => s_cube ??= Primitives.Box(Vector3.One);
    /// <summary>A sphere of diameter 1 with few faces.</summary>
    public static Mesh Ball => s_sphere ??= Primitives.Sphere(0.5f, 10, 7);
    /// <summary>A sphere of diameter 1 for small things (flowers, knobs, bows).</summary>
    public static Mesh Bead => s_bead ??= Primitives.Sphere(0.5f, 6, 4);
    /// <summary>A cylinder of diameter 1 and height 1, centred.</summary>
    public static Mesh Cyl => s_cyl ??= Primitives.Cylinder(0.5f, 1f, 12);
    /// <summary>A cone of diameter 1 and height 1, base at 0.</summary>
    public static Mesh Cone => s_cone ??= Primitives.Cone(0.5f, 1f, 12);
    /// <summary>A gable roof of width, height and depth 1, base at 0.</summary>
    public static Mesh Roof => s_roof ??= BuildRoof();

    public Material Mat(Color c)
    {
        if (_mats.TryGetValue(c, out var m)) return m;
        m = new Material(c) { Name = "Outdoor " + c };
        _mats[c] = m;
        return m;
    }

    public static Material Glow(Color c, Color emission, float alpha = 1f)
        => new(c.WithAlpha(alpha)) { Name = "Glow " + c, EmissionColor = emission, RenderQueue = alpha < 1f ? Material.TransparentQueue : Material.GeometryQueue };

    public static GameObject Group(string name, Transform parent, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>A shape under <paramref name="parent"/> (the static root by default).</summary>
    public Transform Part(string name, Mesh mesh, Color c, Vector3 at, Vector3 scale, Vector3 euler = default, Transform? parent = null, Material? mat = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Static, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(euler);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = mat ?? Mat(c);
        return go.Transform;
    }

    public Transform Box(string name, Color c, Vector3 at, Vector3 size, float yaw = 0f, Transform? parent = null)
        => Part(name, Cube, c, at, size, new Vector3(0, yaw, 0), parent);

    /// <summary>A box collider (no renderer) under <paramref name="parent"/>.</summary>
    public static BoxCollider Blocker(string name, Transform parent, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var b = go.AddComponent<BoxCollider>();
        b.Center = center;
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    private static Mesh BuildRoof()
    {
        // a prism: the ridge runs along Z at the top, the eaves at the bottom left and right
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(0.5f, 0, -0.5f), c = new(0, 1, -0.5f);
        Vector3 d = new(-0.5f, 0, 0.5f), e = new(0.5f, 0, 0.5f), f = new(0, 1, 0.5f);
        var v = new List<Vector3>();
        var t = new List<int>();
        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            int i = v.Count;
            v.Add(p); v.Add(q); v.Add(r);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
        }
        void Quad(Vector3 p, Vector3 q, Vector3 r, Vector3 s)
        {
            Tri(p, q, r);
            Tri(p, r, s);
        }
        Tri(a, c, b);
        Tri(d, e, f);
        Quad(a, d, f, c);
        Quad(b, c, f, e);
        Quad(a, b, e, d);
        var m = new Mesh("Roof");
        m.SetData(v.ToArray(), null, null, t.ToArray());
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
