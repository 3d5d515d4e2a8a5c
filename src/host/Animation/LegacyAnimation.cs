using System.Collections;

namespace Host.Animation;

/// <summary>One named clip of a legacy <see cref="Animation"/>, with its own time, speed, wrap and blend weight.</summary>
public sealed class AnimationState
{
    internal float targetWeight = 1f, fadeRate;
    internal bool stopWhenFaded;
    private bool _enabled;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
    }

    public Animation Owner { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }
    public float Length => Clip.Length;
    /// <summary><see cref="WrapMode.Default"/> takes the component's mode, and then the clip's.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    public float Weight { get; set; } = 1f;
    public int Layer { get; set; }
    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; if (!value) stopWhenFaded = false; }
    }

    internal WrapMode EffectiveWrap
    {
        get
        {
            var w = WrapMode != WrapMode.Default ? WrapMode : Owner.WrapMode != WrapMode.Default ? Owner.WrapMode : Clip.WrapMode;
            return w == WrapMode.Default ? WrapMode.Once : w;
        }
    }
}

/// <summary>
/// Legacy named clips on an object: play, cross-fade, stop, rewind, speed (negative plays backwards) and
/// is-playing. Steps in the engine's animation phase, sharing the keyframe core with the animator.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    private List<AnimationState> _states = new();
    private PoseBinder? _binder;
    private HashSet<string>? _warned;
    private bool _registered;

    /// <summary>The default clip (played by <see cref="Play()"/> and on activation with <see cref="PlayAutomatically"/>).</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states) if (s.Name == name) return s;
            return null;
        }
    }

    public IReadOnlyList<AnimationState> States => _states;
    public int GetClipCount() => _states.Count;
    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Adds a clip under a name (its own name when none is given); the first one becomes the default.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        var existing = this[name];
        if (existing != null) _states.Remove(existing);
        var s = new AnimationState(this, name, clip);
        _states.Add(s);
        Clip ??= clip;
        return s;
    }

    public void RemoveClip(string name)
    {
        var s = this[name];
        if (s != null) _states.Remove(s);
    }

    /// <summary>Whether the named clip is playing.</summary>
    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;
    /// <summary>Whether any clip is playing.</summary>
    public bool IsAnyPlaying
    {
        get
        {
            foreach (var s in _states) if (s.Enabled) return true;
            return false;
        }
    }

    public bool Play()
    {
        if (Clip == null) return false;
        var s = FindByClip(Clip) ?? AddClip(Clip);
        return Play(s.Name);
    }

    /// <summary>Plays a clip, stopping the others. A clip already playing goes on from where it is.</summary>
    public bool Play(string name)
    {
        var s = StateOrWarn(name);
        if (s == null) return false;
        foreach (var o in _states)
            if (o != s && o.Enabled) { o.Enabled = false; o.Time = 0f; }
        Start(s);
        s.Weight = 1f;
        s.targetWeight = 1f;
        s.fadeRate = 0f;
        return true;
    }

    /// <summary>Fades the named clip in and every other clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = StateOrWarn(name);
        if (s == null) return;
        if (fadeLength <= 0f) { Play(name); return; }
        if (!s.Enabled) s.Weight = 0f;
        Start(s);
        s.targetWeight = 1f;
        s.fadeRate = 1f / fadeLength;
        foreach (var o in _states)
        {
            if (o == s || !o.Enabled) continue;
            o.targetWeight = 0f;
            o.fadeRate = 1f / fadeLength;
            o.stopWhenFaded = true;
        }
    }

    private void Start(AnimationState s)
    {
        if (!s.Enabled)
        {
            // backwards play from the start would end at once: begin at the end instead
            if (s.Speed < 0f && s.Time <= 0f) s.Time = s.Length;
            s.Enabled = true;
        }
        EnsureRegistered();
    }

    public void Stop()
    {
        foreach (var s in _states) { s.Enabled = false; s.Time = 0f; }
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s != null) { s.Enabled = false; s.Time = 0f; }
    }

    /// <summary>Puts every clip back to its first frame (playing ones go on playing).</summary>
    public void Rewind()
    {
        foreach (var s in _states) s.Time = s.Speed < 0f && s.Enabled ? s.Length : 0f;
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s != null) s.Time = 0f;
    }

    /// <summary>Writes the pose of the playing clips at their current times, without advancing them.</summary>
    public void Sample() => ApplyPose();

    private AnimationState? FindByClip(AnimationClip c)
    {
        foreach (var s in _states) if (s.Clip == c) return s;
        return null;
    }

    private AnimationState? StateOrWarn(string name)
    {
        var s = this[name];
        if (s == null && (_warned ??= new()).Add(name))
            Engine.Current.Log.Warning($"Animation on {GameObject.Name}: no clip named '{name}'.");
        return s;
    }

    internal void Step(float dt)
    {
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            float prev = s.Time;
            s.Time += dt * s.Speed;
            var wrap = s.EffectiveWrap;
            float len = s.Length;
            bool finished = wrap == WrapMode.Once && (s.Speed >= 0f ? s.Time >= len : s.Time <= 0f);
            Binder().FireEvents(s.Clip, prev, finished ? (s.Speed >= 0f ? len : 0f) : s.Time, wrap == WrapMode.Loop);
            if (s.fadeRate > 0f)
            {
                s.Weight = Maths.MoveTowards(s.Weight, s.targetWeight, dt * s.fadeRate);
                if (s.Weight == s.targetWeight)
                {
                    s.fadeRate = 0f;
                    if (s.targetWeight <= 0f && s.stopWhenFaded) { s.Enabled = false; s.Time = 0f; continue; }
                }
            }
            if (finished)
            {
                // the last frame is shown, then the clip stops and rewinds
                s.Time = s.Speed >= 0f ? len : 0f;
                ApplyPose();
                s.Enabled = false;
                s.Time = 0f;
                continue;
            }
            any = true;
        }
        if (any) ApplyPose();
    }

    private PoseBinder Binder()
    {
        if (_binder == null)
        {
            _binder = new PoseBinder(GameObject);
            foreach (var s in _states) _binder.Map(s.Clip);
        }
        return _binder;
    }

    private void ApplyPose()
    {
        var b = Binder();
        float total = 0f;
        foreach (var s in _states) if (s.Enabled) total += MathF.Max(0f, s.Weight);
        if (total <= 0f) return;
        b.BeginPose();
        float norm = total > 1f ? 1f / total : 1f;
        foreach (var s in _states)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            b.Accumulate(b.Map(s.Clip), SampleTime(s), s.Weight * norm, false);
        }
        b.ApplyPose();
    }

    private static float SampleTime(AnimationState s)
    {
        float len = s.Length;
        if (len <= 0f) return 0f;
        return s.EffectiveWrap switch
        {
            WrapMode.Loop => Maths.Repeat(s.Time, len),
            WrapMode.PingPong => Maths.PingPong(s.Time, len),
            _ => Maths.Clamp(s.Time, 0f, len),
        };
    }

    private void EnsureRegistered()
    {
        if (_registered || !GameObject.ActiveInHierarchy || IsDestroyed) return;
        _registered = true;
        Engine.Current.Subsystem<AnimationSystem>().Register(this);
    }

    internal override void SystemEnable()
    {
        EnsureRegistered();
        if (PlayAutomatically && Clip != null && !IsAnyPlaying) Play();
    }

    internal override void SystemDisable()
    {
        if (!_registered) return;
        _registered = false;
        Engine.Current.FindSubsystem<AnimationSystem>()?.Unregister(this);
    }

    internal override void SystemDestroy() => SystemDisable();

    internal override void AfterClone(Component original)
    {
        var o = (Animation)original;
        _binder = null;
        _warned = null;
        _registered = false;
        _states = new List<AnimationState>();
        foreach (var s in o._states)
        {
            var c = AddClip(s.Clip, s.Name);
            c.Speed = s.Speed; c.WrapMode = s.WrapMode; c.Layer = s.Layer;
        }
        Clip = o.Clip;
    }

    public IEnumerator<AnimationState> GetEnumerator() => _states.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
