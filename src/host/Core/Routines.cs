/*
 * Runs IEnumerator bodies as cooperative routines, one step at a time. RoutineScheduler.Start runs
 * a body up to its first yield, and Step turns the yielded object into a wait recorded on the
 * Routine. The engine then calls ResumeFrame, ResumeFixed and ResumeEndOfFrame, which step the
 * routines whose wait has ended in that phase. Stopping only sets the finished flag; Resume takes
 * flagged routines off the list after its pass.
 */
using System.Collections;
using System.Reflection;

namespace Host;

/// <summary>Something a timed routine can wait on (scene loads, web requests …).</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}

/// <summary>Wait for seconds of scaled time (held while the time scale is 0). A wait of 0 ends next frame.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
/// <summary>Wait for seconds of real time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
/// <summary>Resume after drawing, at the end of this frame.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>
    /// Step matches waits by type and this one holds no state, so one shared instance serves all
    /// routines.
    /// </summary>
    public static readonly WaitEndOfFrame Instance = new();
}
/// <summary>Resume after the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}
/// <summary>Resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
/// <summary>Resume once the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine. Yield one to wait until it has finished.</summary>
public sealed class Routine : IAsyncWait
{
    /// <summary>
    /// The innermost enumerator is on top; the ones below it wait until it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    /// <summary>
    /// Stays the outermost enumerator while the stack changes, so Stop can find the routine by it.
    /// </summary>
    internal IEnumerator? body;
    internal Behaviour? owner;
    internal string? name;
    internal WaitKind kind;
    /// <summary>
    /// An absolute end time, on the scaled or the real clock depending on kind.
    /// </summary>
    internal double until;
    internal Func<bool>? condition;
    /// <summary>
    /// The result that ends the wait: true for WaitUntil, false for WaitWhile, so one test serves
    /// both.
    /// </summary>
    internal bool conditionValue;
    internal IAsyncWait? awaited;
    internal bool finished;
    /// <summary>
    /// Updated at each yield, not only at the start; it keeps next-frame and timed waits from
    /// ending in the frame they began.
    /// </summary>
    internal int startFrame;

    public bool IsDone => finished;
    public Behaviour? Owner => owner;
}

internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Condition, Async }

internal sealed class RoutineScheduler(Engine engine)
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _scratch = new();
    /// <summary>
    /// Failed lookups are stored too, as null, so a wrong name is searched only once per type. The
    /// cache is static, hence the lock in Find.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    public int Count => _routines.Count;

    public Routine Start(Behaviour? owner, IEnumerator body, string? name)
    {
        var r = new Routine { owner = owner, name = name, startFrame = engine.Time.FramesBegun };
        r.stack.Push(body);
        r.body = body;
        if (owner != null && (owner.destroyed || !owner.GameObject.ActiveInHierarchy))
        {
            engine.Log.Warning($"Routine '{name ?? body.GetType().Name}' could not start: {owner.GameObject.Name} is inactive.");
            // The caller gets a finished routine rather than null, so yielding it does not hang.
            r.finished = true;
            return r;
        }
        // Listed before the first step, so the body can already be stopped by owner or name while
        // that step runs.
        _routines.Add(r);
        Step(r); // runs until its first yield, like a call
        return r;
    }

    public Routine? StartByName(Behaviour owner, string operation, object? argument)
    {
        var mi = Find(owner.GetType(), operation);
        if (mi == null)
        {
            engine.Log.Warning($"{owner.GetType().Name} has no routine named '{operation}'.");
            return null;
        }
        var ps = mi.GetParameters();
        // A method without parameters ignores the argument; otherwise it is converted to the
        // parameter's type.
        object?[]? args = ps.Length == 0 ? null : [Messages.Convert(argument, ps[0].ParameterType)];
        IEnumerator? body;
        // Invoking an iterator method only creates the enumerator; its code first runs in Start.
        // Reflection wraps what the method throws, so the log uses the inner exception.
        try { body = mi.Invoke(owner, args) as IEnumerator; }
        catch (TargetInvocationException e)
        {
            engine.Log.Error($"{owner.GameObject.Name}/{owner.GetType().Name}.{operation}: {e.InnerException?.Message}");
            return null;
        }
        return body == null ? null : Start(owner, body, operation);
    }

    private static MethodInfo? Find(Type t, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((t, name), out var mi)) return mi;
            mi = null;
            // Walks up from the most derived type one level at a time, because reflection does not
            // return a base class's private methods when asked on the derived type. The nearest
            // match wins.
            for (Type? cur = t; cur != null && mi == null; cur = cur.BaseType)
                foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1) { mi = m; break; }
            s_methods[(t, name)] = mi;
            return mi;
        }
    }

    public void Stop(Routine r)
    {
        if (r.finished) return;
        r.finished = true;
    }

    public void Stop(Behaviour owner, IEnumerator body)
    {
        // Matches the same enumerator object that was passed to Start; a nested one does not
        // match.
        foreach (var r in _routines)
            if (r.owner == owner && !r.finished && r.body == body) r.finished = true;
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _routines)
            if (r.owner == owner && r.name == name) r.finished = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].owner == owner) _routines[i].finished = true;
    }

    public void ResumeFrame() => Resume(WaitPhase.Frame);
    public void ResumeEndOfFrame() => Resume(WaitPhase.EndOfFrame);
    public void ResumeFixed() => Resume(WaitPhase.Fixed);

    private enum WaitPhase { Frame, EndOfFrame, Fixed }

    private void Resume(WaitPhase phase)
    {
        if (_routines.Count == 0) return;
        _scratch.Clear();
        // Steps may start routines and so change the list; the pass runs over a copy, and
        // newcomers wait for a later pass.
        _scratch.AddRange(_routines);
        int frame = engine.Time.FramesBegun;
        foreach (var r in _scratch)
        {
            // A routine stepped earlier in this pass may have stopped this one.
            if (r.finished) continue;
            // Only the wait kinds of the current phase can be ready. A wait of 0.5 begun at 2.0
            // ends at 2.5, and the 1e-9 margin accepts a clock that rounding left just short of
            // that.
            bool ready = phase switch
            {
                WaitPhase.EndOfFrame => r.kind == WaitKind.EndOfFrame,
                WaitPhase.Fixed => r.kind == WaitKind.Fixed,
                _ => r.kind switch
                {
                    WaitKind.NextFrame => r.startFrame < frame,
                    WaitKind.Scaled => r.startFrame < frame && engine.Time.TimeSinceStartDouble >= r.until - 1e-9,
                    WaitKind.Real => r.startFrame < frame && engine.Time.RealtimeSinceStartup >= r.until - 1e-9,
                    WaitKind.Condition => SafeCondition(r),
                    WaitKind.Async => r.awaited == null || r.awaited.IsDone,
                    _ => false,
                },
            };
            if (ready) Step(r);
        }
        _routines.RemoveAll(static r => r.finished);
    }

    private bool SafeCondition(Routine r)
    {
        // A condition that throws ends its routine, so the error is logged once and not again each
        // frame.
        try { return r.condition!() == r.conditionValue; }
        catch (Exception e)
        {
            engine.Log.Error($"Routine condition failed: {e.Message}");
            r.finished = true;
            return false;
        }
    }

    private void Step(Routine r)
    {
        while (!r.finished)
        {
            // An owner that is inactive when a step is due ends the routine for good; it is not
            // paused.
            if (r.owner != null && (r.owner.destroyed || !r.owner.GameObject.ActiveInHierarchy)) { r.finished = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                string who = r.owner == null ? "routine" : $"{r.owner.GameObject.Name}/{r.owner.GetType().Name}";
                engine.Log.Error($"{who}: routine {r.name ?? top.GetType().Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                // A failure in a nested enumerator ends the whole routine; the parents below it on
                // the stack do not resume.
                r.finished = true;
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.finished = true; return; }
                continue; // the parent resumes at once
            }
            r.startFrame = engine.Time.FramesBegun;
            switch (top.Current)
            {
                case null:
                    r.kind = WaitKind.NextFrame; return;
                case WaitSeconds w:
                    r.kind = WaitKind.Scaled; r.until = engine.Time.TimeSinceStartDouble + w.Seconds; return;
                case WaitRealSeconds w:
                    r.kind = WaitKind.Real; r.until = engine.Time.RealtimeSinceStartup + w.Seconds; return;
                case WaitEndOfFrame:
                    r.kind = WaitKind.EndOfFrame; return;
                case WaitFixedStep:
                    r.kind = WaitKind.Fixed; return;
                case WaitUntil u:
                    r.kind = WaitKind.Condition; r.condition = u.Condition; r.conditionValue = true;
                    // A condition that is already met costs no frame: the loop moves the body on
                    // at once.
                    if (SafeCondition(r)) continue;
                    return;
                case WaitWhile u:
                    r.kind = WaitKind.Condition; r.condition = u.Condition; r.conditionValue = false;
                    if (SafeCondition(r)) continue;
                    return;
                case IEnumerator nested:
                    // The nested body starts within this same step. This case comes before
                    // IAsyncWait, so an object that is both is run rather than polled.
                    r.stack.Push(nested); continue;
                case IAsyncWait a:
                    // Yielding something already done still waits until the next frame.
                    if (a.IsDone) { r.kind = WaitKind.NextFrame; return; }
                    // Polled in list order during the frame pass: if the awaited routine comes
                    // later in the list and finishes there, this one resumes a frame later.
                    r.kind = WaitKind.Async; r.awaited = a; return;
                default:
                    r.kind = WaitKind.NextFrame; return;
            }
        }
    }
}
