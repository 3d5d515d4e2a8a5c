namespace Host.Animation;

/// <summary>
/// Where a curve writes: a child path relative to the animated object ("" for itself, "Body/Head" for a
/// grandchild), the component type (null for the transform or the first component offering the property) and
/// the property name ("localPosition.x", "localEulerAngles.y", "localRotation.w", "localScale.z",
/// "color.r" … "color.a", "alpha", "volume", "blendShape.NAME" or "blendShape.3", or any float, int or bool
/// field or property of the component, by name).
/// </summary>
public readonly record struct CurveBinding(string Path, Type? ComponentType, string Property);

/// <summary>A named operation called at a moment of a clip, with its optional arguments.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public int IntParameter { get; set; }
    public float FloatParameter { get; set; }
    public string StringParameter { get; set; } = "";
    public object? ObjectReferenceParameter { get; set; }
}

/// <summary>A set of curves over time with events; shared by animators and legacy animations.</summary>
public sealed class AnimationClip
{
    private readonly List<(CurveBinding binding, AnimationCurve curve)> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name = "clip") => Name = name;

    public string Name { get; set; }
    public WrapMode WrapMode { get; set; } = WrapMode.Once;
    /// <summary>Whether an animator state loops this clip.</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;
    public float FrameRate { get; set; } = 60f;
    /// <summary>Seconds; the last key's time unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (_length.HasValue) return _length.Value;
            float end = 0f;
            foreach (var (_, c) in _curves) end = MathF.Max(end, c.EndTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = value < 0 ? 0 : value;
    }
    public IReadOnlyList<(CurveBinding binding, AnimationCurve curve)> Curves => _curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    /// <summary>Bumped when curves change, so animators rebind.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets (or with a null curve removes) the curve of a property.</summary>
    public AnimationClip SetCurve(string relativePath, Type? componentType, string property, AnimationCurve? curve)
    {
        var b = new CurveBinding(relativePath ?? "", componentType, property);
        int i = _curves.FindIndex(x => x.binding == b);
        if (i >= 0) _curves.RemoveAt(i);
        if (curve != null) _curves.Add((b, curve));
        Version++;
        return this;
    }

    /// <summary>Shorthand for a transform (or first-found) property.</summary>
    public AnimationClip SetCurve(string relativePath, string property, AnimationCurve curve) => SetCurve(relativePath, null, property, curve);

    public void ClearCurves() { _curves.Clear(); Version++; }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int i = 0;
        while (i < _events.Count && _events[i].Time <= e.Time) i++;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName)
        => AddEvent(new AnimationEvent { Time = time, FunctionName = functionName });

    public override string ToString() => Name;
}
