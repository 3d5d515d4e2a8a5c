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

    /// <summary>
    /// Ear-clipping triangulation of a simple polygon (no self-crossings, either winding). Returns index triples into
    /// <paramref name="polygon"/>, wound counter-clockwise in the polygon's plane; repeated or collinear points are fine.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> polygon)
    {
        int n = polygon.Count;
        if (n < 3) return [];
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(i);
        if (SignedArea(polygon) < 0) idx.Reverse();
        var tris = new List<int>((n - 2) * 3);
        int guard = 0;
        while (idx.Count > 3 && guard < n * n)
        {
            guard++;
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
                float cross = Cross(b - a, c - b);
                if (cross < -1e-9f) continue; // reflex
                if (cross <= 1e-9f)
                {
                    // collinear or repeated: drop the middle point without a triangle
                    idx.RemoveAt(k);
                    clipped = true;
                    break;
                }
                bool empty = true;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    var p = polygon[j];
                    if (p == a || p == b || p == c) continue;
                    if (InTriangle(p, a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // numerically stuck (nearly degenerate input): clip the first convex-looking corner anyway
                tris.Add(idx[^1]); tris.Add(idx[0]); tris.Add(idx[1]);
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3 && Cross(polygon[idx[1]] - polygon[idx[0]], polygon[idx[2]] - polygon[idx[1]]) > 1e-9f)
        {
            tris.Add(idx[0]); tris.Add(idx[1]); tris.Add(idx[2]);
        }
        return tris.ToArray();
    }

    /// <summary>The signed area: positive for counter-clockwise polygons.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float a = 0;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            a += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return a * 0.5f;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>
    /// A flat slab from an outline in the xy plane: the face at z = −<paramref name="depth"/>/2 looks at −z (towards
    /// a camera in front), the back at +depth/2, with a bevel of <paramref name="bevel"/> around the front face and
    /// straight sides. <paramref name="uv"/> maps a point of the plane to its texture coordinate, so a picture runs on
    /// over the bevel. The bevel must stay smaller than the outline's narrowest bend.
    /// </summary>
    public void AddExtrudedOutline(IReadOnlyList<Vector2> outline, float depth, float bevel, Func<Vector2, Vector2> uv)
    {
        int n = outline.Count;
        if (n < 3) return;
        var pts = new List<Vector2>(outline);
        if (SignedArea(pts) < 0) pts.Reverse();
        var tris = Triangulate(pts);
        float front = -depth * 0.5f, back = depth * 0.5f, bevelZ = front + MathF.Min(bevel, depth * 0.5f);

        // outward normals at the points (counter-clockwise: outward is the edge direction turned clockwise)
        var outward = new Vector2[n];
        var inset = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = pts[(i + n - 1) % n], cur = pts[i], next = pts[(i + 1) % n];
            Vector2 e1 = Norm(cur - prev), e2 = Norm(next - cur);
            Vector2 n1 = new(e1.Y, -e1.X), n2 = new(e2.Y, -e2.X);
            Vector2 m = Norm(n1 + n2);
            if (m == Vector2.Zero) m = n2;
            float cos = MathF.Max(0.35f, Vector2.Dot(m, n2));
            outward[i] = m;
            inset[i] = cur - m * (bevel / cos);
        }

        // front face over the inset outline, sharing the outline's triangulation
        int f0 = _v.Count;
        for (int i = 0; i < n; i++) AddVertex(new Vector3(inset[i], front), -Vec.Forward, uv(inset[i]));
        for (int t = 0; t < tris.Length; t += 3) AddTriangleFacingSafe(f0 + tris[t], f0 + tris[t + 1], f0 + tris[t + 2]);
        // back face
        int b0 = _v.Count;
        for (int i = 0; i < n; i++) AddVertex(new Vector3(pts[i], back), Vec.Forward, uv(pts[i]));
        for (int t = 0; t < tris.Length; t += 3) AddTriangleFacingSafe(b0 + tris[t], b0 + tris[t + 1], b0 + tris[t + 2]);
        // bevel ring and sides
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            static Vector3 Slant(Vector2 o) => Vector3.Normalize(new Vector3(o, 0) - Vec.Forward);
            int a = AddVertex(new Vector3(inset[i], front), Slant(outward[i]), uv(inset[i]));
            int b = AddVertex(new Vector3(inset[j], front), Slant(outward[j]), uv(inset[j]));
            int c = AddVertex(new Vector3(pts[j], bevelZ), Slant(outward[j]), uv(pts[j]));
            int d = AddVertex(new Vector3(pts[i], bevelZ), Slant(outward[i]), uv(pts[i]));
            AddTriangleFacingSafe(a, b, c);
            AddTriangleFacingSafe(a, c, d);
            int e = AddVertex(new Vector3(pts[i], bevelZ), new Vector3(outward[i], 0), uv(pts[i]));
            int f = AddVertex(new Vector3(pts[j], bevelZ), new Vector3(outward[j], 0), uv(pts[j]));
            int g = AddVertex(new Vector3(pts[j], back), new Vector3(outward[j], 0), uv(pts[j]));
            int h = AddVertex(new Vector3(pts[i], back), new Vector3(outward[i], 0), uv(pts[i]));
            AddTriangleFacingSafe(e, f, g);
            AddTriangleFacingSafe(e, g, h);
        }
    }

    private static Vector2 Norm(Vector2 v) => v.LengthSquared() > 1e-20f ? Vector2.Normalize(v) : Vector2.Zero;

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
