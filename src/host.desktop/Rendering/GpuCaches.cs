using System.Runtime.InteropServices;
using Raylib_cs;
using HMesh = Host.Rendering.Mesh;
using HTexture = Host.Rendering.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>
/// One GPU texture per engine texture, re-uploaded when its version changes; textures unused for a while are freed.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry { public Texture2D Gpu; public int Version; public long LastUsed; }
    private readonly Dictionary<HTexture, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<HTexture> _scratch = new();
    private long _frame;

    public unsafe Texture2D Get(HTexture t)
    {
        if (_map.TryGetValue(t, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == t.Version) return e.Gpu;
            if (e.Gpu.Width == t.Width && e.Gpu.Height == t.Height)
            {
                fixed (byte* p = t.Image.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
                return e.Gpu;
            }
            Raylib.UnloadTexture(e.Gpu);
            _map.Remove(t);
        }
        var gpu = Upload(t);
        _map[t] = new Entry { Gpu = gpu, Version = t.Version, LastUsed = _frame };
        return gpu;
    }

    private static unsafe Texture2D Upload(HTexture t)
    {
        fixed (byte* p = t.Image.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(gpu, t.FilterMode == Host.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, t.WrapMode == Host.Rendering.WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    /// <summary>Called once a frame: frees textures nobody drew for about ten seconds.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        _scratch.Clear();
        foreach (var (k, e) in _map) if (_frame - e.LastUsed > 600) _scratch.Add(k);
        foreach (var k in _scratch) { Raylib.UnloadTexture(_map[k].Gpu); _map.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var e in _map.Values) Raylib.UnloadTexture(e.Gpu);
        _map.Clear();
    }
}

/// <summary>
/// One uploaded mesh per engine mesh, shared by every renderer that draws it and re-uploaded only when the mesh's
/// version changes (in place when the vertex count stays the same).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry { public Mesh Gpu; public int Version; public long LastUsed; public bool Indexed; }
    private readonly Dictionary<HMesh, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<HMesh> _scratch = new();
    private long _frame;

    public int Count => _map.Count;
    public int Uploads { get; private set; }

    public bool TryGet(HMesh m, out Mesh gpu)
    {
        if (m.VertexCount == 0 || m.TriangleCount == 0) { gpu = default; return false; }
        if (_map.TryGetValue(m, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != m.Version)
            {
                if (!Refresh(e, m))
                {
                    Raylib.UnloadMesh(e.Gpu);
                    e.Gpu = Build(m, out e.Indexed);
                }
                e.Version = m.Version;
            }
            gpu = e.Gpu;
            return true;
        }
        var built = Build(m, out bool indexed);
        _map[m] = new Entry { Gpu = built, Version = m.Version, LastUsed = _frame, Indexed = indexed };
        gpu = built;
        return true;
    }

    // Same topology: rewrite the CPU copies and push them into the existing buffers.
    private static unsafe bool Refresh(Entry e, HMesh m)
    {
        if (!e.Indexed || e.Gpu.VertexCount != m.VertexCount || e.Gpu.TriangleCount != m.TriangleCount) return false;
        var g = e.Gpu;
        Fill(ref g, m, indexed: true);
        int n = m.VertexCount;
        Raylib.UpdateMeshBuffer(g, 0, g.Vertices, n * 12, 0);
        Raylib.UpdateMeshBuffer(g, 1, g.TexCoords, n * 8, 0);
        Raylib.UpdateMeshBuffer(g, 2, g.Normals, n * 12, 0);
        if (g.Colors != null) Raylib.UpdateMeshBuffer(g, 3, g.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(g, 6, g.Indices, m.TriangleCount * 6, 0);
        return true;
    }

    private unsafe Mesh Build(HMesh m, out bool indexed)
    {
        Uploads++;
        // raylib indices are 16-bit: larger meshes are drawn unindexed
        indexed = m.VertexCount <= ushort.MaxValue;
        int count = indexed ? m.VertexCount : m.TriangleCount * 3;
        var g = new Mesh { VertexCount = count, TriangleCount = m.TriangleCount };
        g.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(count * 3), sizeof(float));
        g.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(count * 2), sizeof(float));
        g.Normals = (float*)NativeMemory.AllocZeroed((nuint)(count * 3), sizeof(float));
        if (m.ColorSpan.Length == m.VertexCount && m.VertexCount > 0) g.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(count * 4), 1);
        if (indexed) g.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(m.TriangleCount * 3), sizeof(ushort));
        Fill(ref g, m, indexed);
        // raylib frees these with its own allocator (the C runtime's free), which NativeMemory matches on Linux
        Raylib.UploadMesh(ref g, m.IsDynamic);
        return g;
    }

    /// <summary>
    /// Copies an engine mesh into raylib's arrays as they are (the model matrix does the left- to right-handed
    /// mirror); only texture v flips, since uploaded images run top-down.
    /// </summary>
    private static unsafe void Fill(ref Mesh g, HMesh m, bool indexed)
    {
        var v = m.VertexSpan; var n = m.NormalSpan; var uv = m.UvSpan; var c = m.ColorSpan; var t = m.TriangleSpan;
        bool hasN = n.Length == v.Length, hasUv = uv.Length == v.Length, hasC = g.Colors != null;
        int count = indexed ? v.Length : t.Length;
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : t[k];
            g.Vertices[k * 3] = v[i].X; g.Vertices[k * 3 + 1] = v[i].Y; g.Vertices[k * 3 + 2] = v[i].Z;
            if (hasN) { g.Normals[k * 3] = n[i].X; g.Normals[k * 3 + 1] = n[i].Y; g.Normals[k * 3 + 2] = n[i].Z; }
            if (hasUv) { g.TexCoords[k * 2] = uv[i].X; g.TexCoords[k * 2 + 1] = 1f - uv[i].Y; }
            if (hasC)
            {
                var (r, gg, b, a) = c[i].ToBytes();
                g.Colors[k * 4] = r; g.Colors[k * 4 + 1] = gg; g.Colors[k * 4 + 2] = b; g.Colors[k * 4 + 3] = a;
            }
        }
        if (indexed)
            for (int k = 0; k < t.Length; k++) g.Indices[k] = (ushort)t[k];
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        _scratch.Clear();
        foreach (var (k, e) in _map) if (_frame - e.LastUsed > 600) _scratch.Add(k);
        foreach (var k in _scratch) { Raylib.UnloadMesh(_map[k].Gpu); _map.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var e in _map.Values) Raylib.UnloadMesh(e.Gpu);
        _map.Clear();
    }
}
