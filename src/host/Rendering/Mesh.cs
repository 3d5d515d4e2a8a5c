using System.Numerics;

namespace Host.Rendering;

/// <summary>
/// Triangle mesh data in managed memory. The desktop host uploads it once per <see cref="Version"/>, so meshes shared
/// by many renderers cost one upload. Arrays are copied in and out like the host the game was written for expects;
/// call <see cref="MarkChanged"/> after editing an array obtained by reference.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;
    internal readonly List<BlendShape> blendShapes = new();

    public Mesh() { }
    public Mesh(string name) => Name = name;

    public override string Name { get; set; } = "Mesh";
    /// <summary>Bumped on every change; uploads are cached by it.</summary>
    public int Version { get; private set; }
    public int VertexCount => _vertices.Length;
    /// <summary>True for meshes that change every frame (particles, lines): uploaded as dynamic buffers.</summary>
    public bool IsDynamic { get; set; }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); RecalculateBounds(); MarkChanged(); }
    }
    public Vector3[] Normals { get => (Vector3[])_normals.Clone(); set { _normals = (Vector3[])value.Clone(); MarkChanged(); } }
    public Vector2[] Uv { get => (Vector2[])_uv.Clone(); set { _uv = (Vector2[])value.Clone(); MarkChanged(); } }
    public Color[] Colors { get => (Color[])_colors.Clone(); set { _colors = (Color[])value.Clone(); MarkChanged(); } }
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentOutOfRangeException(nameof(value), $"triangle index {i} outside {_vertices.Length} vertices");
            if (value.Length % 3 != 0) throw new ArgumentException("triangle index count must be a multiple of 3", nameof(value));
            _triangles = (int[])value.Clone();
            _partStarts = [];
            MarkChanged();
        }
    }

    /// <summary>Read-only views for renderers (no copies).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector2> UvSpan => _uv;
    public ReadOnlySpan<Color> ColorSpan => _colors;
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public Bounds Bounds { get => _bounds; set => _bounds = value; }
    public int TriangleCount => _triangles.Length / 3;

    public void Clear()
    {
        _vertices = []; _normals = []; _uv = []; _colors = []; _triangles = []; _partStarts = [];
        _bounds = default;
        MarkChanged();
    }

    /// <summary>Replaces the geometry in one go without extra copies (builders hand over their arrays).</summary>
    public void SetData(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, int[] triangles, Color[]? colors = null)
    {
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"triangle index {i} outside {vertices.Length} vertices");
        _vertices = vertices;
        _normals = normals ?? [];
        _uv = uv ?? [];
        _colors = colors ?? [];
        _triangles = triangles;
        _partStarts = [];
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Direct access to the vertex array for in-place edits (dynamic meshes); call <see cref="MarkChanged"/>.</summary>
    public Vector3[] VertexBuffer => _vertices;
    public Vector3[] NormalBuffer => _normals;
    public Color[] ColorBuffer => _colors;

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals over shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise front faces (left-handed): the face normal is (b - a) × (c - a).
            Vector3 fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        _normals = n;
        MarkChanged();
    }

    // ---- parts (sub-meshes): one material slot each ----
    private int[] _partStarts = [];
    private Mesh?[] _partMeshes = [];
    private int _partsVersion = -1;

    /// <summary>How many parts the triangles are split into (1 unless <see cref="SetSubMeshes"/> split them).</summary>
    public int SubMeshCount => Math.Max(1, _partStarts.Length);

    /// <summary>
    /// Sets the triangles as consecutive parts over the same vertices; a renderer draws part i with its material
    /// slot i. Every index must name a vertex and each part hold whole triangles.
    /// </summary>
    public void SetSubMeshes(params int[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var starts = new int[parts.Length];
        var all = new List<int>();
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length % 3 != 0) throw new ArgumentException($"part {i} does not hold whole triangles", nameof(parts));
            starts[i] = all.Count;
            all.AddRange(parts[i]);
        }
        Triangles = all.ToArray();
        _partStarts = parts.Length > 1 ? starts : [];
    }

    /// <summary>The triangle indices of part <paramref name="index"/> (a copy).</summary>
    public int[] GetSubMesh(int index)
    {
        if (_partStarts.Length == 0) return index == 0 ? Triangles : throw new ArgumentOutOfRangeException(nameof(index));
        if ((uint)index >= (uint)_partStarts.Length) throw new ArgumentOutOfRangeException(nameof(index));
        int start = _partStarts[index], end = index + 1 < _partStarts.Length ? _partStarts[index + 1] : _triangles.Length;
        return _triangles[start..end];
    }

    /// <summary>
    /// Part <paramref name="index"/> as a mesh of its own over the same vertices, for drawing; made once per change
    /// of this mesh. A mesh that is not split returns itself.
    /// </summary>
    public Mesh SubMeshView(int index)
    {
        if (_partStarts.Length == 0) return this;
        if (_partsVersion != Version || _partMeshes.Length != _partStarts.Length)
        {
            _partMeshes = new Mesh?[_partStarts.Length];
            _partsVersion = Version;
        }
        return _partMeshes[index] ??= new Mesh(Name + " part " + index)
        {
            _vertices = _vertices, _normals = _normals, _uv = _uv, _colors = _colors, _triangles = GetSubMesh(index), _bounds = _bounds,
        };
    }

    /// <summary>A deep copy (the renderer's instance mesh).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name + " Instance")
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _bounds = _bounds,
            IsDynamic = IsDynamic,
            _partStarts = (int[])_partStarts.Clone(),
        };
        m.blendShapes.AddRange(blendShapes);
        return m;
    }

    // ---- blend shapes ----
    public int BlendShapeCount => blendShapes.Count;
    public string GetBlendShapeName(int index) => blendShapes[index].Name;
    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(b => b.Name == name);

    /// <summary>Adds a shape whose full weight (100) moves each vertex by the given delta.</summary>
    public void AddBlendShapeFrame(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != _vertices.Length) throw new ArgumentException("one delta per vertex", nameof(deltaVertices));
        if (GetBlendShapeIndex(name) >= 0) throw new ArgumentException($"blend shape '{name}' exists", nameof(name));
        blendShapes.Add(new BlendShape(name, (Vector3[])deltaVertices.Clone(), deltaNormals is null ? null : (Vector3[])deltaNormals.Clone()));
        MarkChanged();
    }
}

internal sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);
