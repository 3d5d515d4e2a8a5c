/*
 * Holds the point data of two strip-like renderers; no drawing happens here, only storage, bounds
 * and per-point values. LineRenderer keeps points that callers set by index, and turns them into
 * world space on reading when they are local. TrailRenderer records its own object's path: Track,
 * given the current time, first drops expired points and then may append the present position. Its
 * points and time stamps sit in two parallel ring buffers sharing one head and count, so both
 * arrays must be changed together.
 */
using System.Numerics;

namespace Host.Rendering;

/// <summary>A polyline drawn as a camera-facing strip, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// The array's length is capacity; just the first _count entries are points. A new line starts
    /// with two points at zero.
    /// </summary>
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            // Lowering the count leaves old values in the array, so slots that come back into use
            // are zeroed: going from 5 to 2 to 4 clears slots 2 and 3.
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends. The limit is the count, not the larger capacity.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"position {index} of {_count}");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"position {index} of {_count}");
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Setting the count first makes the array big enough for the copy.
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public float WidthAt(float t) => Maths.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(GetWorldPosition(i));
            b.Expand(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return b;
        }
    }
}

/// <summary>A ribbon left behind a moving object; points fade out after <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[64];
    private float[] _stamps = new float[64];
    /// <summary>
    /// _head is the slot of the oldest point; point i lives at (_head + i) modulo the array length.
    /// </summary>
    private int _head, _count;
    private float _now;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>While false no new points are added; existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => _count;

    /// <summary>Point <paramref name="i"/> from the oldest (0) to the newest, in world space.</summary>
    public Vector3 GetPosition(int i) => _points[(_head + i) % _points.Length];
    /// <summary>Age of point <paramref name="i"/> as a fraction of <see cref="Time"/> (0 new, 1 gone).</summary>
    public float GetAge01(int i) => Maths.Clamp01((_now - _stamps[(_head + i) % _points.Length]) / MathF.Max(1e-4f, Time));

    public void Clear() { _head = 0; _count = 0; }

    internal void Track(float now)
    {
        _now = now;
        // drop expired points from the old end
        while (_count > 0 && now - _stamps[_head] > Time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0)
        {
            // With length 64, head 62 and count 4, the newest point is in slot 65 % 64 = 1 and the
            // next goes to slot 2.
            int last = (_head + _count - 1) % _points.Length;
            if (Vector3.DistanceSquared(_points[last], p) < MinVertexDistance * MinVertexDistance)
                return;
        }
        // Must come before the slot is computed, since growing changes both the head and the
        // modulus.
        if (_count == _points.Length) Grow();
        int at = (_head + _count) % _points.Length;
        _points[at] = p;
        _stamps[at] = now;
        _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2];
        var ns = new float[_points.Length * 2];
        // Copies in age order so the oldest lands in slot 0; a wrapped layout would be misread
        // under the doubled length.
        for (int i = 0; i < _count; i++)
        {
            np[i] = _points[(_head + i) % _points.Length];
            ns[i] = _stamps[(_head + i) % _points.Length];
        }
        _points = np; _stamps = ns; _head = 0;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(GetPosition(i));
            b.Expand(StartWidth);
            return b;
        }
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        // The clone gets buffers of its own and starts with an empty trail.
        _points = new Vector3[64];
        _stamps = new float[64];
        _head = _count = 0;
    }
}
