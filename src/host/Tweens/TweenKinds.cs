/*
 * Turns eased progress into written values: a plain value through a setter, a transform's
 * rotation, or its position along a path. The base class calls Begin once, when the delay ends, to
 * capture the start state; Apply then computes each value from that state and the progress, not
 * from the previous frame, so loops, restarts and jumps to the end need no undoing. ValueTween and
 * PathTween read IsRelative in Begin, so it must be set before the start. Lerps supplies functions
 * in the shape ValueTween takes.
 */
using System.Numerics;
using Host.Animation;

namespace Host.Tweens;

/// <summary>A tween between two values of one type, read from a getter at the start (or given) and written by a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private T _end;

    internal ValueTween(Func<T>? getter, T from, T to, Action<T> setter, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add, object? target)
        : base(duration, target)
    {
        _getter = getter;
        StartValue = from;
        _end = to;
        _setter = setter;
        _lerp = lerp;
        _add = add;
    }

    public T StartValue { get; private set; }
    public T EndValue => _end;

    protected override void Begin()
    {
        // Reading the getter here rather than at construction picks up changes made during the
        // delay; without a getter the given start value stands.
        if (_getter != null) StartValue = _getter();
        // The offset becomes an absolute end: start 3 with offset 2 makes _end 5. Restart does not
        // run Begin again, so the offset is added once. Without _add the end stays absolute even
        // when IsRelative is set.
        if (IsRelative && _add != null) _end = _add(StartValue, _end);
    }

    protected override void Apply(float e) => _setter(_lerp(StartValue, _end, e));
}

public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (never more than 180°).</summary>
    Fast,
    /// <summary>Interpolates the Euler angles, so 0 → 720 turns twice.</summary>
    FastBeyond360,
    /// <summary>The value is an Euler offset about the object's own axes, any size (720 turns twice).</summary>
    LocalAxisAdd,
    /// <summary>The value is an Euler offset about the world (parent) axes, any size.</summary>
    WorldAxisAdd,
}

/// <summary>Turns a transform, absolutely or by an offset beyond 360°.</summary>
public sealed class RotateTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3 _euler;
    /// <summary>
    /// Read by Fast alone; when null, Fast builds its target from _euler.
    /// </summary>
    private readonly Quaternion? _targetQ;
    private readonly RotateMode _mode;
    private readonly bool _local;
    private Quaternion _startQ;
    private Vector3 _startEuler;

    internal RotateTween(Transform t, Vector3 euler, Quaternion? target, RotateMode mode, bool local, float duration) : base(duration, t)
    {
        _t = t; _euler = euler; _targetQ = target; _mode = mode; _local = local;
    }

    /// <summary>
    /// Reads and writes use the same space, so the captured start and the applied result stay
    /// comparable.
    /// </summary>
    private Quaternion Current { get => _local ? _t.LocalRotation : _t.Rotation; set { if (_local) _t.LocalRotation = value; else _t.Rotation = value; } }

    protected override void Begin()
    {
        _startQ = Current;
        _startEuler = _local ? _t.LocalEulerAngles : _t.EulerAngles;
    }

    protected override void Apply(float e)
    {
        // A relative Fast or FastBeyond360 turn takes _euler as an amount to turn about the
        // object's own axes, and _targetQ is ignored.
        var mode = IsRelative && _mode is RotateMode.Fast or RotateMode.FastBeyond360 ? RotateMode.LocalAxisAdd : _mode;
        switch (mode)
        {
            case RotateMode.Fast:
                Current = Quaternion.Slerp(_startQ, _targetQ ?? Rot.Euler(_euler), e);
                break;
            case RotateMode.FastBeyond360:
                // Each angle moves numerically, not by the shortest way: a start that reads 350
                // with a target of 10 turns back through 340°.
                Current = Rot.Euler(_startEuler + (_euler - _startEuler) * e);
                break;
            case RotateMode.LocalAxisAdd:
                // The angles are scaled before the quaternion is built, because a quaternion
                // cannot hold whole turns: 720 about one axis at 0.25 gives 180°. Multiplying on
                // the right applies the turn about the object's axes.
                Current = _startQ * Rot.Euler(_euler * e);
                break;
            default:
                // Multiplying on the left applies the turn about the parent's axes for a local
                // tween, or the world's otherwise.
                Current = Rot.Euler(_euler * e) * _startQ;
                break;
        }
    }
}

public enum PathType { Linear, CatmullRom }

/// <summary>Moves a transform through points (from where it stands), at an even speed along the path.</summary>
public sealed class PathTween : Tween
{
    private const int SamplesPerSegment = 16;
    private readonly Transform _t;
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly bool _local;
    private Vector3[] _nodes = [];
    /// <summary>
    /// Path length travelled at each sample, never decreasing, which the binary search in PointAt
    /// needs.
    /// </summary>
    private float[] _arc = [];
    private Quaternion _startRot;

    internal PathTween(Transform t, Vector3[] points, PathType type, bool local, float duration) : base(duration, t)
    {
        // The clone keeps later changes to the caller's array out of the path.
        _t = t; _points = (Vector3[])points.Clone(); _type = type; _local = local;
    }

    /// <summary>
    /// Set this before the tween starts, since Begin adds the closing node.
    /// </summary>
    public bool Closed { get; set; }
    /// <summary>Faces the direction of travel.</summary>
    public bool OrientToPath { get; set; }
    /// <summary>The points the path passes, the start position first (known once the tween started).</summary>
    public IReadOnlyList<Vector3> Nodes => _nodes;
    public float PathLength => _arc.Length == 0 ? 0f : _arc[^1];

    private Vector3 Pos { get => _local ? _t.LocalPosition : _t.Position; set { if (_local) _t.LocalPosition = value; else _t.Position = value; } }

    protected override void Begin()
    {
        var list = new List<Vector3> { Pos };
        foreach (var p in _points)
            if (IsRelative) list.Add(list[0] + p); else list.Add(p);
        if (Closed && list.Count > 1) list.Add(list[0]);
        _nodes = list.ToArray();
        _startRot = _local ? _t.LocalRotation : _t.Rotation;
        int segs = Math.Max(0, _nodes.Length - 1);
        // Entry i is the length after i / 16 segments, so two segments need 33 entries and a lone
        // start node needs one. Lengths are sums of straight chords, so a curve's length is
        // approximate.
        _arc = new float[segs * SamplesPerSegment + 1];
        Vector3 prev = _nodes[0];
        for (int i = 1; i < _arc.Length; i++)
        {
            var p = Raw((float)i / SamplesPerSegment);
            _arc[i] = _arc[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    /// <summary>The point at <paramref name="s"/> segments along the path (0 … node count − 1).</summary>
    private Vector3 Raw(float s)
    {
        int n = _nodes.Length;
        if (n == 1) return _nodes[0];
        // The clamp to n - 2 makes the path's very end fraction 1 of the last segment instead of a
        // segment past it.
        int i = Math.Clamp((int)MathF.Floor(s), 0, n - 2);
        float u = Maths.Clamp01(s - i);
        var p1 = _nodes[i];
        var p2 = _nodes[i + 1];
        if (_type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // The curve needs a neighbour on each side. A closed path's last node repeats the first,
        // so its neighbours across the seam are nodes n - 2 and 1; an open end mirrors the inner
        // point, so 0 and 1 give -1.
        var p0 = i > 0 ? _nodes[i - 1] : Closed && n > 2 ? _nodes[n - 2] : p1 * 2f - p2;
        var p3 = i + 2 < n ? _nodes[i + 2] : Closed && n > 2 ? _nodes[1] : p2 * 2f - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The point at fraction <paramref name="f"/> of the path's length.</summary>
    public Vector3 PointAt(float f)
    {
        // Before the start there are no nodes, so the current position is returned; a path of zero
        // length stays at its first node.
        if (_arc.Length < 2 || PathLength <= 0f) return _nodes.Length > 0 ? _nodes[0] : Pos;
        if (f >= 1f) return _nodes[^1];
        // Progress is clamped, so an overshooting easing stops at the path's ends.
        float d = Maths.Clamp01(f) * PathLength;
        int lo = 0, hi = _arc.Length - 1;
        // Finds neighbouring samples with _arc[lo] at or below d. With linear nodes at 0, 1 and 4
        // on a line, f = 0.5 gives d = 2 and lo = 21; a third of the way to the next sample,
        // Raw(1.333) returns 2.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_arc[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _arc[hi] - _arc[lo];
        float k = span > 0f ? (d - _arc[lo]) / span : 0f;
        return Raw((lo + k) / SamplesPerSegment);
    }

    protected override void Apply(float e)
    {
        var p = PointAt(e);
        if (OrientToPath)
        {
            var ahead = PointAt(MathF.Min(1f, e + 0.01f));
            var dir = ahead - p;
            // At the end of the path there is nothing ahead, so the direction comes from the point
            // just behind. If that is also too close, the rotation is left alone, as a zero
            // direction has no heading.
            if (dir.LengthSquared() < 1e-10f) dir = p - PointAt(MathF.Max(0f, e - 0.01f));
            if (dir.LengthSquared() > 1e-10f)
            {
                var q = Rot.LookRotation(dir);
                if (_local) _t.LocalRotation = q; else _t.Rotation = q;
            }
        }
        else if (e <= 0f)
        {
            // Returning to progress 0, as a rewind can, also restores the rotation captured in
            // Begin.
            if (_local) _t.LocalRotation = _startRot; else _t.Rotation = _startRot;
        }
        Pos = p;
    }
}

internal static class Lerps
{
    /// <summary>
    /// The progress is not clamped in these functions, so an overshooting easing passes the end: 0
    /// to 10 at 1.1 gives 11.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Colour = static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    public static readonly Func<Vector3, Vector3, Vector3> AddVector = static (a, b) => a + b;
    /// <summary>
    /// Alpha is added like the other channels, so an offset meant to keep the opacity needs alpha
    /// 0.
    /// </summary>
    public static readonly Func<Color, Color, Color> AddColour = static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
