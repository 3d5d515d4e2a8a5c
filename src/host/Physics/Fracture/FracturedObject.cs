using System.Numerics;
using Host.Rendering;

namespace Host.Physics.Fracture;

/// <summary>
/// A breakable object made of pre-split chunks (its <see cref="FracturedChunk"/> children). Chunks that touch form a
/// support graph anchored at the support chunks (marked, or else those at the object's bottom). When a chunk's
/// collider is switched off (something knocked it), <see cref="DetachUnsupportedChunks"/> breaks that chunk loose
/// together with every chunk no longer joined to a support through intact chunks: they become bodies, fall, and once
/// they lie still (asleep) they fade out and switch off.
/// </summary>
public sealed class FracturedObject : Behaviour
{
    private readonly List<FracturedChunk> _chunks = new();
    private readonly List<FracturedChunk> _loose = new();
    private readonly Queue<FracturedChunk> _walk = new();
    private bool _collected;

    /// <summary>Mass of each loose chunk.</summary>
    public float ChunkMass { get; set; } = 1f;
    /// <summary>Gap within which two chunks count as joined.</summary>
    public float ConnectTolerance { get; set; } = 0.02f;
    /// <summary>Size of the random push a chunk gets as it breaks loose (units per second).</summary>
    public float BreakSpeed { get; set; } = 1.5f;
    /// <summary>Seconds a chunk lies still before it fades.</summary>
    public float FadeDelay { get; set; } = 1f;
    public float FadeDuration { get; set; } = 1f;
    /// <summary>A chunk that never settles still fades after this many seconds.</summary>
    public float MaxFallSeconds { get; set; } = 6f;

    public IReadOnlyList<FracturedChunk> Chunks { get { Collect(); return _chunks; } }
    public int DetachedCount { get { int n = 0; foreach (var c in _chunks) if (c.IsDetached) n++; return n; } }
    /// <summary>Raised for each chunk as it breaks loose.</summary>
    public event Action<FracturedChunk>? ChunkDetached;

    protected internal override void Start() => Collect();

    /// <summary>
    /// Splits a box of <paramref name="size"/> (bottom centre at the object's origin) into a grid of box chunks
    /// named "Chunk x y z", each with a box collider and, given a mesh, a renderer drawing it scaled to the chunk
    /// (a small inset keeps the seams visible). The bottom row holds the rest up.
    /// </summary>
    public static FracturedObject SplitBox(GameObject root, Vector3 size, int nx, int ny, int nz, Mesh? mesh = null, Material? material = null, float inset = 0.02f)
    {
        ArgumentNullException.ThrowIfNull(root);
        nx = Math.Max(1, nx); ny = Math.Max(1, ny); nz = Math.Max(1, nz);
        var f = root.GetComponent<FracturedObject>() ?? root.AddComponent<FracturedObject>();
        Vector3 cell = new(size.X / nx, size.Y / ny, size.Z / nz);
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
                for (int z = 0; z < nz; z++)
                {
                    var go = new GameObject($"Chunk {x} {y} {z}") { Layer = root.Layer, Tag = root.Tag };
                    go.Transform.SetParent(root.Transform, false);
                    go.Transform.LocalPosition = new Vector3(-size.X * 0.5f + cell.X * (x + 0.5f), cell.Y * (y + 0.5f), -size.Z * 0.5f + cell.Z * (z + 0.5f));
                    var box = go.AddComponent<BoxCollider>();
                    box.Size = cell;
                    if (mesh != null)
                    {
                        var part = new GameObject("Look");
                        part.Transform.SetParent(go.Transform, false);
                        part.Transform.LocalScale = Vector3.Max(cell - new Vector3(inset), cell * 0.5f);
                        part.AddComponent<MeshFilter>().SharedMesh = mesh;
                        part.AddComponent<MeshRenderer>().SharedMaterial = material;
                    }
                    go.AddComponent<FracturedChunk>().IsSupportChunk = y == 0;
                }
        f.Collect(force: true);
        return f;
    }

    /// <summary>Reads the chunks under this object and joins those that touch. Call again after adding chunks.</summary>
    public void Collect(bool force = false)
    {
        if (_collected && !force) return;
        _collected = true;
        _chunks.Clear();
        _chunks.AddRange(GetComponentsInChildren<FracturedChunk>(true));
        foreach (var c in _chunks) { c.owner = this; c.neighbours.Clear(); }
        float lowest = float.MaxValue;
        bool anySupport = false;
        foreach (var c in _chunks)
        {
            lowest = MathF.Min(lowest, c.BoundsOf().Min.Y);
            anySupport |= c.IsSupportChunk;
        }
        for (int i = 0; i < _chunks.Count; i++)
        {
            var a = _chunks[i];
            var ba = a.BoundsOf();
            if (!anySupport && ba.Min.Y <= lowest + ConnectTolerance) a.IsSupportChunk = true;
            for (int j = i + 1; j < _chunks.Count; j++)
            {
                var b = _chunks[j];
                if (!ShareFace(ba, b.BoundsOf(), ConnectTolerance)) continue;
                a.neighbours.Add(b);
                b.neighbours.Add(a);
            }
        }
    }

    /// <summary>Within <paramref name="tol"/> on every axis and overlapping on at least two: a face, not an edge or a corner.</summary>
    private static bool ShareFace(Bounds a, Bounds b, float tol)
    {
        Vector3 overlap = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
        if (overlap.X < -tol || overlap.Y < -tol || overlap.Z < -tol) return false;
        int wide = (overlap.X > tol ? 1 : 0) + (overlap.Y > tol ? 1 : 0) + (overlap.Z > tol ? 1 : 0);
        return wide >= 2;
    }

    /// <summary>
    /// Breaks loose every chunk whose collider is off, and then every chunk that no intact path joins to a support.
    /// Returns how many chunks broke loose.
    /// </summary>
    public int DetachUnsupportedChunks()
    {
        Collect();
        int n = 0;
        foreach (var c in _chunks)
            if (!c.IsDetached && !c.Intact) { Detach(c); n++; }
        foreach (var c in _chunks) c.reached = false;
        _walk.Clear();
        foreach (var c in _chunks)
            if (c.IsSupportChunk && !c.IsDetached) { c.reached = true; _walk.Enqueue(c); }
        while (_walk.Count > 0)
        {
            var c = _walk.Dequeue();
            foreach (var nb in c.neighbours)
                if (!nb.reached && !nb.IsDetached) { nb.reached = true; _walk.Enqueue(nb); }
        }
        foreach (var c in _chunks)
            if (!c.IsDetached && !c.reached) { Detach(c); n++; }
        return n;
    }

    /// <summary>Knocks one chunk loose (it switches its collider off), then lets the unsupported ones go.</summary>
    public int Break(FracturedChunk chunk)
    {
        if (chunk.Collider != null) chunk.Collider.Enabled = false;
        return DetachUnsupportedChunks();
    }

    private void Detach(FracturedChunk c)
    {
        c.IsDetached = true;
        c.state = FracturedChunk.ChunkState.Falling;
        c.timer = 0f;
        if (c.Collider != null) c.Collider.Enabled = true;
        var rb = c.GetComponent<Rigidbody>() ?? c.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.Mass = ChunkMass;
        var rng = Engine.Current.Random;
        Vector3 away = c.Transform.Position - Transform.Position;
        away.Y = 0;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vec.Forward;
        rb.Velocity = (away + new Vector3(rng.Range(-0.5f, 0.5f), rng.Range(0.2f, 0.8f), rng.Range(-0.5f, 0.5f))) * BreakSpeed;
        rb.AngularVelocity = new Vector3(rng.Range(-3f, 3f), rng.Range(-3f, 3f), rng.Range(-3f, 3f));
        _loose.Add(c);
        ChunkDetached?.Invoke(c);
    }

    protected internal override void Update()
    {
        float dt = Engine.Current.Time.DeltaTime;
        for (int i = _loose.Count - 1; i >= 0; i--)
        {
            var c = _loose[i];
            if (c.destroyed) { _loose.RemoveAt(i); continue; }
            c.timer += dt;
            switch (c.state)
            {
                case FracturedChunk.ChunkState.Falling:
                    if ((c.GetComponent<Rigidbody>()?.IsSleeping() ?? true) || c.timer >= MaxFallSeconds) { c.state = FracturedChunk.ChunkState.Resting; c.timer = 0f; }
                    break;
                case FracturedChunk.ChunkState.Resting:
                    if (c.timer >= FadeDelay) { c.state = FracturedChunk.ChunkState.Fading; c.timer = 0f; c.BeginFade(); }
                    break;
                case FracturedChunk.ChunkState.Fading:
                    float a = FadeDuration > 0 ? 1f - c.timer / FadeDuration : 0f;
                    c.SetAlpha(a);
                    if (a <= 0f)
                    {
                        c.state = FracturedChunk.ChunkState.Gone;
                        c.GameObject.SetActive(false);
                        _loose.RemoveAt(i);
                    }
                    break;
            }
        }
    }
}

/// <summary>One pre-split piece of a <see cref="FracturedObject"/>: its collider, its look, and its place in the support graph.</summary>
public sealed class FracturedChunk : Behaviour
{
    internal enum ChunkState { Attached, Falling, Resting, Fading, Gone }

    internal FracturedObject? owner;
    internal readonly List<FracturedChunk> neighbours = new(6);
    internal bool reached;
    internal ChunkState state;
    internal float timer;
    private Collider? _collider;
    private Material? _fade;
    private Color _base;

    /// <summary>Holds the object up: a chunk stays as long as a path of intact chunks joins it to one of these.</summary>
    public bool IsSupportChunk { get; set; }
    public bool IsDetached { get; internal set; }
    /// <summary>The loose chunk lies still, fades or is gone.</summary>
    public bool HasSettled => state is ChunkState.Resting or ChunkState.Fading or ChunkState.Gone;
    public bool IsFading => state == ChunkState.Fading;
    public bool IsGone => state == ChunkState.Gone;
    public FracturedObject? Owner => owner;
    public IReadOnlyList<FracturedChunk> Neighbours => neighbours;
    public Collider? Collider => _collider ??= GetComponent<Collider>();

    /// <summary>Still in place: its collider is on and it has not broken loose.</summary>
    internal bool Intact => !IsDetached && Collider is { Enabled: true } && GameObject.ActiveInHierarchy;

    internal Bounds BoundsOf()
    {
        // from the box itself, so a chunk whose collider is off or not yet registered still has its place
        if (Collider is BoxCollider box) return new Bounds(box.Center, box.Size).Transformed(Transform.LocalToWorldMatrix);
        if (Collider is { } c) return c.Bounds;
        return new Bounds(Transform.Position, Vector3.One * 0.1f);
    }

    internal void BeginFade()
    {
        var r = GetComponentInChildren<Renderer>();
        if (r == null) return;
        _fade = r.Material;
        _base = _fade.Color;
        _fade.RenderQueue = Material.TransparentQueue;
    }

    internal void SetAlpha(float a)
    {
        if (_fade != null) _fade.Color = _base.WithAlpha(_base.A * Maths.Clamp(a, 0f, 1f));
    }
}
