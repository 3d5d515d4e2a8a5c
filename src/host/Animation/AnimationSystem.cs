/*
 * Drives animation for the engine: Animate steps the registered animators first and the legacy
 * animations after them, then closes the gaps in both lists. Unregistering only blanks an entry,
 * so a component can leave during the loop without shifting those still to be stepped. A
 * registered animator holds its own list index in systemSlot, which Register, Unregister and
 * Compact must keep in step with the list.
 */
namespace Host.Animation;

/// <summary>Steps every enabled animator and legacy animation in the engine's animation phase.</summary>
public sealed class AnimationSystem : EngineSubsystem
{
    private readonly List<Animator?> _animators = new();
    private readonly List<Animation?> _legacy = new();
    private int _holes;

    public int AnimatorCount => _animators.Count - _holes;

    internal void Register(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        // A slot that is out of range or holds another animator is only reset to -1, so a repeated
        // call neither blanks someone else's entry nor counts a hole twice.
        if (a.systemSlot < 0 || a.systemSlot >= _animators.Count || _animators[a.systemSlot] != a) { a.systemSlot = -1; return; }
        _animators[a.systemSlot] = null;
        a.systemSlot = -1;
        _holes++;
    }

    internal void Register(Animation a) { if (!_legacy.Contains(a)) _legacy.Add(a); }
    internal void Unregister(Animation a)
    {
        int i = _legacy.IndexOf(a);
        if (i >= 0) _legacy[i] = null;
    }

    protected internal override void Animate()
    {
        var time = Engine.Time;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null || !a.Enabled || a.IsDestroyed) continue;
            float dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
            try { a.Step(dt); }
            catch (Exception e) { Engine.Log.Error($"{a.GameObject.Name}/Animator: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        for (int i = 0; i < _legacy.Count; i++)
        {
            var a = _legacy[i];
            if (a == null || !a.Enabled || a.IsDestroyed) continue;
            try { a.Step(time.DeltaTime); }
            catch (Exception e) { Engine.Log.Error($"{a.GameObject.Name}/Animation: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _animators.Count; r++)
            {
                var a = _animators[r];
                if (a == null) continue;
                // With entries A, null, C the write index is 1 when C is reached, so C moves to
                // slot 1 and the list is cut to two.
                a.systemSlot = w;
                _animators[w++] = a;
            }
            _animators.RemoveRange(w, _animators.Count - w);
            _holes = 0;
        }
        _legacy.RemoveAll(static a => a == null);
    }
}
