namespace Host.Animation;

/// <summary>How time outside a clip or curve's range maps back into it.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (for animation states); for curves, the same as <see cref="Clamp"/>.</summary>
    Default = 0,
    /// <summary>Plays once; a legacy state stops and rewinds at the end.</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever = 8,
}

/// <summary>One key of a curve: time, value and the slopes that leave and enter it.</summary>
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float Time = time;
    public float Value = value;
    public float InTangent = inTangent;
    public float OutTangent = outTangent;
}

/// <summary>
/// A cubic Hermite curve through keys. An infinite tangent makes the segment a step (the left key's value holds).
/// Evaluation is allocation-free and remembers the last segment, so forward sampling is O(1).
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;
    private int _lastSegment;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = new Keyframe[Math.Max(4, keys.Length)];
        foreach (var k in keys) AddKey(k);
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;
    public int Length => _count;
    public Keyframe this[int index] => index >= 0 && index < _count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Keyframe[] Keys
    {
        get => _keys.AsSpan(0, _count).ToArray();
        set
        {
            _count = 0;
            foreach (var k in value) AddKey(k);
        }
    }
    public float StartTime => _count == 0 ? 0f : _keys[0].Time;
    public float EndTime => _count == 0 ? 0f : _keys[_count - 1].Time;

    /// <summary>Inserts a key in time order (a key at the same time is replaced); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value)) throw new ArgumentException("key time and value must be numbers", nameof(key));
        int i = 0;
        while (i < _count && _keys[i].Time < key.Time) i++;
        if (i < _count && _keys[i].Time == key.Time) { _keys[i] = key; return i; }
        if (_count == _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        Array.Copy(_keys, i, _keys, i + 1, _count - i);
        _keys[i] = key;
        _count++;
        _lastSegment = 0;
        return i;
    }

    /// <summary>Adds a key whose tangents are smoothed from its neighbours (Catmull-Rom style).</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        SmoothTangents(i);
        if (i > 0) SmoothTangents(i - 1);
        if (i + 1 < _count) SmoothTangents(i + 1);
        return i;
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= _count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
        _lastSegment = 0;
    }

    /// <summary>Sets the key's in and out tangents to the slope between its neighbours (flat at the ends).</summary>
    public void SmoothTangents(int index)
    {
        if (index < 0 || index >= _count) return;
        float slope = 0f;
        if (index > 0 && index + 1 < _count)
        {
            var a = _keys[index - 1]; var b = _keys[index + 1];
            slope = (b.Value - a.Value) / MathF.Max(b.Time - a.Time, 1e-6f);
        }
        _keys[index].InTangent = slope;
        _keys[index].OutTangent = slope;
    }

    public float Evaluate(float time)
    {
        if (_count == 0) return 0f;
        if (_count == 1) return _keys[0].Value;
        float start = _keys[0].Time, end = _keys[_count - 1].Time;
        float span = end - start;
        if (time < start) time = WrapTime(time, start, span, PreWrapMode);
        else if (time > end) time = WrapTime(time, start, span, PostWrapMode);
        if (time <= start) return _keys[0].Value;
        if (time >= end) return _keys[_count - 1].Value;

        int s = _lastSegment;
        if (s >= _count - 1 || _keys[s].Time > time || _keys[s + 1].Time < time)
        {
            int lo = 0, hi = _count - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (_keys[mid].Time <= time) lo = mid; else hi = mid;
            }
            s = lo;
            _lastSegment = s;
        }
        return Hermite(_keys[s], _keys[s + 1], time);
    }

    private static float WrapTime(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Maths.Repeat(time - start, span),
            WrapMode.PingPong => start + Maths.PingPong(time - start, span),
            _ => time,
        };
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A value that holds from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys that step: each value holds until the next key's time.</summary>
    public static AnimationCurve Stepped(params (float time, float value)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v, float.PositiveInfinity, float.PositiveInfinity));
        return c;
    }

    /// <summary>A smooth curve through the points (tangents from neighbouring keys).</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        for (int i = 0; i < c._count; i++) c.SmoothTangents(i);
        return c;
    }
}
