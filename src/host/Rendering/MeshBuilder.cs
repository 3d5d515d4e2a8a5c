using System.Numerics;

namespace Host.Rendering;

/// <summary>
/// Collects vertices and triangles for a custom mesh. Triangles are stored clockwise as seen from the side their
/// normals face (the engine's left-handed convention); <see cref="AddTriangleFacing"/> orders them for you.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    private bool _hasColors;

    public int VertexCount => _v.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(Color.White);
        return _v.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color colour)
    {
        _hasColors = true;
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(colour);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle as given (clockwise seen from its front).</summary>
    public void AddTriangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>Adds a triangle wound so that its front faces the way its vertex normals point.</summary>
    public void AddTriangleFacing(int a, int b, int c)
    {
        Vector3 fn = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        Vector3 want = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(fn, want) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>Adds a quad a-b-c-d (in order around its edge) facing its normals.</summary>
    public void AddQuadFacing(int a, int b, int c, int d)
    {
        AddTriangleFacing(a, b, c);
        AddTriangleFacing(a, c, d);
    }

    /// <summary>A grid surface over (u, v) in [0, 1]²; <paramref name="at"/> gives position and normal.</summary>
    public void AddSurface(int uSegments, int vSegments, Func<float, float, (Vector3 position, Vector3 normal)> at)
    {
        int start = _v.Count;
        for (int j = 0; j <= vSegments; j++)
            for (int i = 0; i <= uSegments; i++)
            {
                float u = i / (float)uSegments, v = j / (float)vSegments;
                var (p, n) = at(u, v);
                AddVertex(p, n, new Vector2(u, v));
            }
        int row = uSegments + 1;
        for (int j = 0; j < vSegments; j++)
            for (int i = 0; i < uSegments; i++)
            {
                int a = start + j * row + i, b = a + 1, c = a + row + 1, d = a + row;
                AddTriangleFacingSafe(a, b, c);
                AddTriangleFacingSafe(a, c, d);
            }
    }

    // Poles of spheres and apexes collapse triangles to lines; drop those.
    private void AddTriangleFacingSafe(int a, int b, int c)
    {
        if (Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]).LengthSquared() < 1e-14f) return;
        AddTriangleFacing(a, b, c);
    }

    /// <summary>A flat disc cap (cylinders, cones).</summary>
    public void AddDisc(Vector3 centre, float radius, Vector3 normal, int segments)
    {
        int c = AddVertex(centre, normal, new Vector2(0.5f, 0.5f));
        int first = _v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float x = MathF.Cos(a), z = MathF.Sin(a);
            AddVertex(centre + new Vector3(x * radius, 0, z * radius), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int i = 0; i < segments; i++) AddTriangleFacing(c, first + i, first + i + 1);
    }

    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh(name);
        m.SetData(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray(), _hasColors ? _c.ToArray() : null);
        return m;
    }
}

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Cone, Torus }

/// <summary>Procedural meshes with modest triangle counts, and scene objects that show them.</summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_shared = new();

    static Primitives() => ProcessStatics.Register(() => { lock (s_shared) s_shared.Clear(); });

    /// <summary>One mesh per primitive type, shared by every object made with <see cref="Create"/> (one upload).</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (s_shared)
        {
            if (s_shared.TryGetValue(type, out var m)) return m;
            m = type switch
            {
                PrimitiveType.Sphere => Sphere(),
                PrimitiveType.Capsule => Capsule(),
                PrimitiveType.Cylinder => Cylinder(),
                PrimitiveType.Cube => Box(Vector3.One),
                PrimitiveType.Plane => Plane(),
                PrimitiveType.Quad => Quad(),
                PrimitiveType.Cone => Cone(),
                PrimitiveType.Torus => Torus(),
                _ => throw new ArgumentOutOfRangeException(nameof(type)),
            };
            m.Name = type.ToString();
            s_shared[type] = m;
            return m;
        }
    }

    /// <summary>A scene object with a mesh filter and renderer showing a shared primitive mesh in a white material.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().SharedMesh = Shared(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material();
        return go;
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u, v span the face; corners in order around the edge
            Vector3 c = n * Vector3.Dot(h, Abs(n));
            Vector3 du = u * Vector3.Dot(h, Abs(u)), dv = v * Vector3.Dot(h, Abs(v));
            int a = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            int bb = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            int cc = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            int d = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            b.AddQuadFacing(a, bb, cc, d);
        }
        Face(Vec.Right, Vec.Forward, Vec.Up);
        Face(Vec.Left, Vec.Back, Vec.Up);
        Face(Vec.Up, Vec.Right, Vec.Forward);
        Face(Vec.Down, Vec.Right, Vec.Back);
        Face(Vec.Forward, Vec.Left, Vec.Up);
        Face(Vec.Back, Vec.Right, Vec.Up);
        return b.Build("Box");
    }
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16)
    {
        var b = new MeshBuilder();
        b.AddSurface(longitude, latitude, (u, v) =>
        {
            float theta = u * MathF.Tau, phi = v * MathF.PI;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * radius, n);
        });
        return b.Build("Sphere");
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes the two hemispheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 20, int rings = 8)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        b.AddSurface(segments, rings, (u, v) =>
        {
            float theta = u * MathF.Tau, phi = v * MathF.PI * 0.5f;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * radius - new Vector3(0, half, 0), n);
        });
        b.AddSurface(segments, 1, (u, v) =>
        {
            float theta = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            return (n * radius + new Vector3(0, -half + v * 2 * half, 0), n);
        });
        b.AddSurface(segments, rings, (u, v) =>
        {
            float theta = u * MathF.Tau, phi = MathF.PI * 0.5f + v * MathF.PI * 0.5f;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * radius + new Vector3(0, half, 0), n);
        });
        return b.Build("Capsule");
    }

    /// <summary>A cylinder along Y centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        b.AddSurface(segments, 1, (u, v) =>
        {
            float theta = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            return (n * radius + new Vector3(0, -h + v * height, 0), n);
        });
        b.AddDisc(new Vector3(0, h, 0), radius, Vec.Up, segments);
        b.AddDisc(new Vector3(0, -h, 0), radius, Vec.Down, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone with its base at y = 0 and its apex at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        var b = new MeshBuilder();
        float slope = radius / height;
        b.AddSurface(segments, 1, (u, v) =>
        {
            float theta = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            // the apex row is shrunk to a tiny ring so its normals stay smooth
            float r = radius * (1f - v * 0.999f);
            return (dir * r + new Vector3(0, v * height, 0), n);
        });
        b.AddDisc(Vector3.Zero, radius, Vec.Down, segments);
        return b.Build("Cone");
    }

    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int segments = 32, int sides = 12)
    {
        var b = new MeshBuilder();
        b.AddSurface(segments, sides, (u, v) =>
        {
            float a = u * MathF.Tau, c = v * MathF.Tau;
            var ring = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = ring * MathF.Cos(c) + new Vector3(0, MathF.Sin(c), 0);
            return (ring * majorRadius + n * minorRadius, n);
        });
        return b.Build("Torus");
    }

    /// <summary>A flat plane in XZ facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        var b = new MeshBuilder();
        b.AddSurface(subdivisions, subdivisions, (u, v) => (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vec.Up));
        return b.Build("Plane");
    }

    /// <summary>A unit quad in XY facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        int a = b.AddVertex(new Vector3(-width / 2, -height / 2, 0), Vec.Back, new Vector2(0, 0));
        int c = b.AddVertex(new Vector3(width / 2, -height / 2, 0), Vec.Back, new Vector2(1, 0));
        int d = b.AddVertex(new Vector3(width / 2, height / 2, 0), Vec.Back, new Vector2(1, 1));
        int e = b.AddVertex(new Vector3(-width / 2, height / 2, 0), Vec.Back, new Vector2(0, 1));
        b.AddQuadFacing(a, c, d, e);
        return b.Build("Quad");
    }

    /// <summary>
    /// A terrain surface from a height grid (heights[x, z] in 0..1 scaled by size.Y) spanning size.X × size.Z from the
    /// origin, with smooth normals.
    /// </summary>
    public static Mesh HeightField(float[,] heights, Vector3 size)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("a height field needs at least 2×2 samples", nameof(heights));
        var verts = new Vector3[nx * nz];
        var uv = new Vector2[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float u = x / (float)(nx - 1), v = z / (float)(nz - 1);
                verts[z * nx + x] = new Vector3(u * size.X, heights[x, z] * size.Y, v * size.Z);
                uv[z * nx + x] = new Vector2(u, v);
            }
        var tris = new int[(nx - 1) * (nz - 1) * 6];
        int t = 0;
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx + 1, d = a + nx;
                // clockwise seen from above (+Y): a → d → c, a → c → b
                tris[t++] = a; tris[t++] = d; tris[t++] = c;
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
            }
        var m = new Mesh("HeightField");
        m.SetData(verts, null, uv, tris);
        return m;
    }
}
