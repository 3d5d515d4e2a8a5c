using System.Runtime.InteropServices;
using Raylib_cs;
using HMesh = Host.Rendering.Mesh;
using HTexture = Host.Rendering.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>
/// One GPU texture per engine texture, re-uploaded when its version changes; textures unused for a while are freed.
/// Textures whose every pixel is grey (the atlases' white and black shapes) go up as grey + alpha, half the memory
/// and sampled the same. A texture that can draw its pixels again drops its CPU copy once uploaded; its GPU copy is
/// then the only one, so it stays until the texture is destroyed.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry { public Texture2D Gpu; public int Version; public long LastUsed; public bool Grey; }
    private readonly Dictionary<HTexture, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<HTexture> _scratch = new();
    private long _frame;
    private long _droppedSinceCollect;

    /// <summary>
    /// Dropped pixels are given back to the system at once past this much: the first frame, where the atlases go
    /// up, is where the process's memory peaks.
    /// </summary>
    internal const long CollectAfterDroppedBytes = 4L << 20;

    public Texture2D Get(HTexture t) => Get(t, collect: true);

    /// <summary>Uploads a texture ahead of its first draw; pixels it drops wait for the caller's <see cref="Collect"/>.</summary>
    public void Preload(HTexture t) => Get(t, collect: false);

    /// <summary>Hands dropped pixels and other garbage back to the system now.</summary>
    public void Collect()
    {
        _droppedSinceCollect = 0;
        // large arrays are only reclaimed by a full collection; the aggressive one also returns the free pages
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private Texture2D Get(HTexture t, bool collect)
    {
        if (_map.TryGetValue(t, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == t.Version) return e.Gpu;
            if (e.Gpu.Width == t.Width && e.Gpu.Height == t.Height && Update(e, t))
            {
                e.Version = t.Version;
                return e.Gpu;
            }
            Raylib.UnloadTexture(e.Gpu);
            _map.Remove(t);
        }
        var gpu = Upload(t, out bool grey);
        _map[t] = new Entry { Gpu = gpu, Version = t.Version, LastUsed = _frame, Grey = grey };
        _droppedSinceCollect += t.DropPixels();
        if (collect && _droppedSinceCollect >= CollectAfterDroppedBytes) Collect();
        return gpu;
    }

    // in place when the texture keeps its size and its format still fits
    private static unsafe bool Update(Entry e, HTexture t)
    {
        var rgba = t.Image.Pixels;
        if (!e.Grey)
        {
            fixed (byte* p = rgba) Raylib.UpdateTexture(e.Gpu, p);
            return true;
        }
        if (!IsGrey(rgba)) return false;
        WriteGreyAlpha(e.Gpu, rgba);
        return true;
    }

    private static unsafe Texture2D Upload(HTexture t, out bool grey)
    {
        var rgba = t.Image.Pixels;
        grey = IsGrey(rgba);
        Texture2D gpu;
        if (grey)
        {
            // storage first, then the pixels a band at a time: no full-size converted copy on the way
            uint id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedGrayAlpha, 1);
            gpu = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            if (id != 0) WriteGreyAlpha(gpu, rgba);
        }
        else
        {
            fixed (byte* p = rgba)
                gpu = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        Raylib.SetTextureFilter(gpu, t.FilterMode == Host.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, t.WrapMode == Host.Rendering.WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private const int BandBytes = 256 << 10;

    private static unsafe void WriteGreyAlpha(Texture2D gpu, byte[] rgba)
    {
        int w = gpu.Width, h = gpu.Height;
        int rows = Math.Max(1, BandBytes / (w * 2));
        byte* band = (byte*)NativeMemory.Alloc((nuint)(rows * w * 2));
        try
        {
            for (int y = 0; y < h; y += rows)
            {
                int n = Math.Min(rows, h - y);
                TryPackGreyAlpha(rgba.AsSpan(y * w * 4, n * w * 4), new Span<byte>(band, n * w * 2));
                Raylib.UpdateTextureRec(gpu, new Rectangle(0, y, w, n), band);
            }
        }
        finally { NativeMemory.Free(band); }
    }

    private static bool IsGrey(ReadOnlySpan<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
            if (rgba[i + 1] != rgba[i] || rgba[i + 2] != rgba[i]) return false;
        return true;
    }

    /// <summary>
    /// Packs RGBA8 pixels into grey + alpha pairs when every pixel has R = G = B (transparent ones too: filtering
    /// blends their colour into the edges). False, with <paramref name="greyAlpha"/> partly written, otherwise.
    /// </summary>
    internal static bool TryPackGreyAlpha(ReadOnlySpan<byte> rgba, Span<byte> greyAlpha)
    {
        if (greyAlpha.Length < rgba.Length / 2) throw new ArgumentException("the grey + alpha buffer is too small", nameof(greyAlpha));
        for (int i = 0, j = 0; i + 3 < rgba.Length; i += 4, j += 2)
        {
            byte r = rgba[i];
            if (rgba[i + 1] != r || rgba[i + 2] != r) return false;
            greyAlpha[j] = r;
            greyAlpha[j + 1] = rgba[i + 3];
        }
        return true;
    }

    /// <summary>Called once a frame: frees textures nobody drew for about ten seconds (not those whose only copy is here).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        _scratch.Clear();
        foreach (var (k, e) in _map)
            if (_frame - e.LastUsed > 600 && (k.HoldsPixels || k.IsDestroyed)) _scratch.Add(k);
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
/// version changes (in place when the vertex count stays the same). Static meshes keep no CPU copy of raylib's vertex
/// arrays once uploaded (the engine mesh holds the data); dynamic ones keep theirs to refill every frame.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry { public Mesh Gpu; public int Version; public long LastUsed; public bool Indexed, Colors; }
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
                    e.Gpu = Build(m, out e.Indexed, out e.Colors);
                }
                e.Version = m.Version;
            }
            gpu = e.Gpu;
            return true;
        }
        var built = Build(m, out bool indexed, out bool colors);
        _map[m] = new Entry { Gpu = built, Version = m.Version, LastUsed = _frame, Indexed = indexed, Colors = colors };
        gpu = built;
        return true;
    }

    // Same topology: rewrite the CPU copies and push them into the existing buffers.
    private static unsafe bool Refresh(Entry e, HMesh m)
    {
        if (!e.Indexed || e.Gpu.VertexCount != m.VertexCount || e.Gpu.TriangleCount != m.TriangleCount) return false;
        var g = e.Gpu;
        bool held = g.Vertices != null;
        if (!held) Allocate(ref g, m.VertexCount, m.TriangleCount, e.Colors, indexed: false);
        Fill(ref g, m, indexed: true);
        int n = m.VertexCount;
        Raylib.UpdateMeshBuffer(g, 0, g.Vertices, n * 12, 0);
        Raylib.UpdateMeshBuffer(g, 1, g.TexCoords, n * 8, 0);
        Raylib.UpdateMeshBuffer(g, 2, g.Normals, n * 12, 0);
        if (g.Colors != null) Raylib.UpdateMeshBuffer(g, 3, g.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(g, 6, g.Indices, m.TriangleCount * 6, 0);
        if (!held) Release(ref g);
        return true;
    }

    private static unsafe void Allocate(ref Mesh g, int count, int triangles, bool colors, bool indexed)
    {
        g.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(count * 3), sizeof(float));
        g.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(count * 2), sizeof(float));
        g.Normals = (float*)NativeMemory.AllocZeroed((nuint)(count * 3), sizeof(float));
        if (colors) g.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(count * 4), 1);
        if (indexed) g.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(triangles * 3), sizeof(ushort));
    }

    // the GPU buffers hold the vertices from here on (raylib's unload skips the null arrays); the indices stay, as
    // raylib draws a mesh indexed only while it has them
    private static unsafe void Release(ref Mesh g)
    {
        NativeMemory.Free(g.Vertices); g.Vertices = null;
        NativeMemory.Free(g.TexCoords); g.TexCoords = null;
        NativeMemory.Free(g.Normals); g.Normals = null;
        NativeMemory.Free(g.Colors); g.Colors = null;
    }

    private unsafe Mesh Build(HMesh m, out bool indexed, out bool colors)
    {
        Uploads++;
        // raylib indices are 16-bit: larger meshes are drawn unindexed
        indexed = m.VertexCount <= ushort.MaxValue;
        int count = indexed ? m.VertexCount : m.TriangleCount * 3;
        var g = new Mesh { VertexCount = count, TriangleCount = m.TriangleCount };
        colors = m.ColorSpan.Length == m.VertexCount && m.VertexCount > 0;
        Allocate(ref g, count, m.TriangleCount, colors, indexed);
        Fill(ref g, m, indexed);
        // raylib frees what is left with its own allocator (the C runtime's free), which NativeMemory matches on Linux
        Raylib.UploadMesh(ref g, m.IsDynamic);
        if (!m.IsDynamic) Release(ref g);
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
