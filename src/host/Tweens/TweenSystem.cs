/*
 * Keeps registered tweens in one list, in the order they were added, and advances them in the
 * engine's tween phase. Removal waits until the advancing loop ends: if an Advance returned false,
 * Sweep then compacts the list.
 */
namespace Host.Tweens;

/// <summary>Runs the engine's tweens in its tween phase (after the animators).</summary>
public sealed class TweenSystem : EngineSubsystem
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;
    public IReadOnlyList<Tween> All => _tweens;

    internal static TweenSystem For(Engine e) => e.Subsystem<TweenSystem>();

    internal void Add(Tween t)
    {
        // The flag on the tween stops a second entry, which would advance it twice a frame.
        if (t.registered) return;
        t.registered = true;
        _tweens.Add(t);
    }

    protected internal override void Tween()
    {
        float dt = Engine.Time.DeltaTime, udt = Engine.Time.UnscaledDeltaTime;
        // tweens started by callbacks this phase begin next frame
        int n = _tweens.Count;
        bool drop = false;
        for (int i = 0; i < n; i++)
        {
            if (!_tweens[i].Advance(dt, udt)) drop = true;
        }
        if (drop) Sweep();
    }

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            // A completed tween without AutoKill stays listed while active, so it can be
            // restarted.
            bool keep = t.IsActive && !(t.IsComplete && t.AutoKill);
            // Compacts in order: from [A, dead, C], C moves to slot 1 and w ends at 2. Clearing
            // the flag lets Add accept a dropped tween again.
            if (keep) _tweens[w++] = t;
            else t.registered = false;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal int ForTarget(object target, Action<Tween> action)
    {
        int count = 0;
        // Count is reread each pass, so matching tweens added by the action are visited too.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Belongs(target)) { action(t); count++; }
        }
        return count;
    }

    internal int ForAll(Action<Tween> action)
    {
        int count = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) { action(t); count++; }
        }
        return count;
    }

    protected internal override void Shutdown() => _tweens.Clear();
}
