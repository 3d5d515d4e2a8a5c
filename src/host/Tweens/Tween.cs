using System.Collections;
using Host.Animation;

namespace Host.Tweens;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A running interpolation: after its delay it captures its start value, then drives its target over
/// <see cref="Duration"/> seconds (per loop) with an easing, in scaled or real time. Runs in the engine's tween
/// phase; a tween whose target was destroyed ends quietly (no completion callback).
/// </summary>
public abstract class Tween
{
    private Action? _onComplete, _onUpdate, _onStart, _onStepComplete, _onKill;
    private float _elapsed;      // seconds since the delay ended
    private float _delayLeft;
    private bool _started;
    private AnimationCurve? _curve;
    internal bool registered;

    protected Tween(float duration, object? target)
    {
        Duration = MathF.Max(0f, duration);
        Target = target;
    }

    public float Duration { get; }
    public object? Target { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Loops to play; −1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsUnscaled { get; private set; }
    public bool AutoKill { get; private set; } = true;
    public bool IsRelative { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public int CompletedLoops => Duration <= 0f ? (IsComplete ? Math.Max(1, Loops) : 0) : (int)(_elapsed / Duration);
    /// <summary>Seconds played since the delay ended (across loops).</summary>
    public float Elapsed => _elapsed;

    // ---- settings (fluent; see TweenSettings for typed chaining)
    internal void SetEaseCore(Ease e) { Ease = e; _curve = null; }
    internal void SetEaseCore(AnimationCurve c) => _curve = c;
    internal void SetLoopsCore(int loops, LoopType type) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; }
    internal void SetDelayCore(float d) { Delay = MathF.Max(0f, d); if (!_started) _delayLeft = Delay; }
    internal void SetUpdateCore(bool unscaled) => IsUnscaled = unscaled;
    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;
    internal void SetRelativeCore(bool relative) => IsRelative = relative;
    internal void SetTargetCore(object? target) => Target = target;
    internal void OnCompleteCore(Action a) => _onComplete += a;
    internal void OnUpdateCore(Action a) => _onUpdate += a;
    internal void OnStartCore(Action a) => _onStart += a;
    internal void OnStepCompleteCore(Action a) => _onStepComplete += a;
    internal void OnKillCore(Action a) => _onKill += a;

    // ---- control
    public void Pause() => IsPlaying = false;
    public void Play()
    {
        if (!IsActive) return;
        if (IsComplete && !AutoKill) return;
        IsPlaying = true;
    }
    public void TogglePause() { if (IsPlaying) Pause(); else Play(); }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        SafeCall(_onKill);
    }

    /// <summary>Jumps to the end (the end of the last loop; for endless loops, the end of one loop).</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        EnsureStarted();
        if (!IsActive) return;
        int loops = Loops < 0 ? 1 : Loops;
        _elapsed = Duration * loops;
        ApplyAt(loops, 0f, ended: true);
        Finish();
    }

    /// <summary>Plays again from the start (with the delay), keeping the captured start values.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        _elapsed = 0f;
        _delayLeft = includeDelay ? Delay : 0f;
        IsComplete = false;
        IsPlaying = true;
        if (_started) ApplyAt(0, 0f, ended: false);
        if (!registered) TweenSystem.For(Engine.Current).Add(this);
    }

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        _elapsed = 0f;
        _delayLeft = Delay;
        IsComplete = false;
        IsPlaying = false;
        if (_started) ApplyAt(0, 0f, ended: false);
    }

    /// <summary>A routine step that ends when the tween completes or is killed.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (IsActive && !IsComplete) yield return null;
    }

    // ---- what a kind of tween does
    /// <summary>Captures the start value (called once, when the delay ends).</summary>
    protected abstract void Begin();
    /// <summary>Writes the value at eased progress <paramref name="e"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float e);

    internal bool TargetGone => Target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Advances by the frame's time; false once the tween should be dropped.</summary>
    internal bool Advance(float scaledDt, float unscaledDt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; IsPlaying = false; return false; }
        if (!IsPlaying) return !IsComplete || !AutoKill;
        float dt = IsUnscaled ? unscaledDt : scaledDt;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureStarted();
        if (!IsActive) return false;
        int before = CompletedLoops;
        _elapsed += dt;
        // a little slack so summed frame times (0.01 × 200) reach a 2 s end on the frame they should
        if (Duration <= 0f || (Loops > 0 && _elapsed >= Duration * Loops - 1e-5f))
        {
            int loops = Loops < 0 ? 1 : Loops;
            _elapsed = Duration * loops;
            ApplyAt(loops, 0f, ended: true);
            if (!IsActive) return false;
            for (int i = before; i < loops - 1; i++) SafeCall(_onStepComplete);
            Finish();
            return IsActive;
        }
        int loop = (int)(_elapsed / Duration);
        float local = _elapsed - loop * Duration;
        ApplyAt(loop, local / Duration, ended: false);
        for (int i = before; i < loop && IsActive; i++) SafeCall(_onStepComplete);
        return IsActive;
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _delayLeft = 0f;
        try { Begin(); }
        catch (Exception e) { Fail(e); return; }
        SafeCall(_onStart);
    }

    /// <summary>Applies loop <paramref name="loop"/> at fraction <paramref name="u"/>; at the end, the final loop's end value.</summary>
    private void ApplyAt(int loop, float u, bool ended)
    {
        bool backwards;
        if (ended)
        {
            // the last loop played was loop-1; it ends at 1, or at 0 when it ran backwards
            backwards = LoopType == LoopType.Yoyo && (loop - 1) % 2 == 1;
            u = 1f;
        }
        else backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        float t = backwards ? 1f - u : u;
        float e = _curve != null ? _curve.Evaluate(t) : Easing.Evaluate(Ease, t);
        try { Apply(e); }
        catch (Exception ex) { Fail(ex); return; }
        SafeCall(_onUpdate);
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        SafeCall(_onStepComplete);
        SafeCall(_onComplete);
        if (AutoKill && IsActive)
        {
            IsActive = false;
            SafeCall(_onKill);
        }
    }

    private void SafeCall(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e)
        {
            if (Engine.HasCurrent) Engine.Current.Log.Error($"Tween on {Describe()}: callback failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private void Fail(Exception e)
    {
        if (Engine.HasCurrent) Engine.Current.Log.Error($"Tween on {Describe()} stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        IsActive = false;
        IsPlaying = false;
    }

    private string Describe() => Target switch
    {
        Component c when !c.IsDestroyed => $"{c.GameObject.Name}/{c.GetType().Name}",
        EngineObject o => o.Name,
        null => GetType().Name,
        _ => Target.GetType().Name,
    };

    internal bool Belongs(object target)
    {
        if (Target == null) return false;
        if (ReferenceEquals(Target, target)) return true;
        return target is GameObject go && Target is Component c && !c.IsDestroyed && c.GameObject == go;
    }
}

/// <summary>Typed fluent settings, so chains keep the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease); return t; }
    /// <summary>Eases with a curve over [0, 1].</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.SetEaseCore(curve); return t; }
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }
    /// <summary>With <paramref name="unscaledTime"/> the tween runs on real time, also at time scale 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t.SetUpdateCore(unscaledTime); return t; }
    /// <summary>Without auto-kill a completed tween stays, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.SetAutoKillCore(autoKill); return t; }
    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.SetRelativeCore(relative); return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.SetTargetCore(target); return t; }
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.OnCompleteCore(action); return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.OnUpdateCore(action); return t; }
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.OnStartCore(action); return t; }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.OnStepCompleteCore(action); return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.OnKillCore(action); return t; }
}
