/*
 * Calls methods on components by name, either at once or after a delay. Messages.Send walks the
 * objects in scope, finds each component's matching overload through Lookup and Pick, and invokes
 * it through Call, which logs failures instead of throwing them. DelayedCalls resolves the method
 * once when a call is added and fires it from Run when engine time reaches its due moment. Both
 * routes start a returned IEnumerator as a routine on the engine. Reflection results sit in a
 * process-wide cache shared by the two.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Host;

internal enum MessageScope { Self, Children, Ancestors }

/// <summary>One resolved overload of a named operation; its parameter is read once, not on every call.</summary>
internal sealed class Operation(MethodInfo method)
{
    public readonly MethodInfo Method = method;
    public readonly Type? Parameter = method.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null;
    public readonly bool ParameterHasDefault = method.GetParameters() is { Length: 1 } ps && ps[0].HasDefaultValue;
}

/// <summary>Named messages: an operation name with at most one argument, to every component that has it.</summary>
internal static class Messages
{
    /// <summary>
    /// An empty array is cached too, so a name that a type lacks costs the reflection walk only
    /// once.
    /// </summary>
    private static readonly Dictionary<(Type, string), Operation[]> s_cache = new();

    internal static Operation[] Lookup(Type t, string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue((t, name), out var found)) return found;
            var list = new List<Operation>();
            var seen = new HashSet<string>();
            // Walks from the most derived type upwards and stops before the engine's own base
            // classes. Going level by level is needed because reflection on a derived type does
            // not return private methods of its bases. The resulting order, derived first, is what
            // lets Pick favour the most derived match.
            for (Type? cur = t; cur != null && cur != typeof(Behaviour) && cur != typeof(Component); cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.GetParameters().Length > 1 || m.IsGenericMethodDefinition) continue;
                    string sig = m.GetParameters().Length == 0 ? "" : m.GetParameters()[0].ParameterType.FullName ?? "";
                    // an override shadows its base declaration
                    if (seen.Add(sig)) list.Add(new Operation(m));
                }
            }
            found = list.ToArray();
            s_cache[(t, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// Picks the overload that fits the argument: no-argument when none is given, else the one whose parameter type
    /// takes the argument as it is, else one it converts to.
    /// </summary>
    internal static Operation? Pick(Operation[] candidates, object? argument)
    {
        // The first match of each kind is kept. A no-argument overload still receives a message
        // that carries an argument if nothing else fits: with Hit(float) and Hit(), the int 3 goes
        // to Hit(float) and a GameObject goes to Hit().
        Operation? none = null, exact = null, loose = null;
        foreach (var op in candidates)
        {
            var pt = op.Parameter;
            if (pt == null) { none ??= op; continue; }
            if (argument == null) { if (!pt.IsValueType || op.ParameterHasDefault) loose ??= op; }
            else if (pt.IsInstanceOfType(argument)) exact ??= op;
            else if (IsCompatible(argument, pt)) loose ??= op;
        }
        return argument == null ? none ?? loose : exact ?? loose ?? none;
    }
    /// <summary>
    /// Looks at types only, not at the value, so the later conversion can still fail, as with the
    /// text "abc" for an int parameter; Call logs that.
    /// </summary>
    private static bool IsCompatible(object arg, Type t)
        => t.IsInstanceOfType(arg) || (arg is IConvertible && (t.IsPrimitive || t == typeof(string) || t.IsEnum));

    internal static object? Convert(object? arg, Type t)
    {
        if (arg == null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t.IsInstanceOfType(arg)) return arg;
        // ChangeType cannot produce an enum, so the argument goes through its integer value first.
        if (t.IsEnum) return Enum.ToObject(t, System.Convert.ToInt32(arg, CultureInfo.InvariantCulture));
        return System.Convert.ChangeType(arg, t, CultureInfo.InvariantCulture);
    }

    public static void Send(GameObject target, string operation, object? argument, bool requireReceiver, MessageScope scope)
    {
        if (target.destroyed) return;
        var engine = Engine.Current;
        int received = 0;
        switch (scope)
        {
            case MessageScope.Self: received = SendTo(engine, target, operation, argument); break;
            case MessageScope.Children: received = SendDown(engine, target, operation, argument); break;
            case MessageScope.Ancestors:
                // Starts at the target itself. The parent is read after the receivers have run, so
                // reparenting during a message changes the remaining path.
                for (Transform? t = target.Transform; t != null; t = t.Parent) received += SendTo(engine, t.GameObject, operation, argument);
                break;
        }
        // An inactive receiver is silent; only a name that no component in reach has is worth a warning.
        if (received == 0 && requireReceiver && !Knows(target, operation, argument, scope))
            engine.Log.Warning($"SendMessage {operation} has no receiver on {target.Name}.");
    }

    private static bool Knows(GameObject target, string operation, object? argument, MessageScope scope)
    {
        // Unlike sending, this search ignores whether objects are active, which is how an inactive
        // receiver is told apart from a missing one.
        if (Has(target, operation, argument)) return true;
        if (scope == MessageScope.Ancestors)
        {
            for (Transform? t = target.Transform.Parent; t != null; t = t.Parent)
                if (Has(t.GameObject, operation, argument)) return true;
        }
        else if (scope == MessageScope.Children)
        {
            foreach (var c in target.Transform.children)
                if (Knows(c.GameObject, operation, argument, scope)) return true;
        }
        return false;
    }

    private static bool Has(GameObject go, string operation, object? argument)
    {
        foreach (var c in go.components)
            if (c is Behaviour && !c.destroyed && Pick(Lookup(c.GetType(), operation), argument) != null) return true;
        return false;
    }

    private static int SendDown(Engine engine, GameObject go, string operation, object? argument)
    {
        if (!go.ActiveInHierarchy) return 0;
        int n = SendTo(engine, go, operation, argument);
        // Iterates over a copy, since receivers may add or remove children while the message
        // travels down.
        foreach (var c in go.Transform.children.ToArray()) n += SendDown(engine, c.GameObject, operation, argument);
        return n;
    }

    private static int SendTo(Engine engine, GameObject go, string operation, object? argument)
    {
        if (!go.ActiveInHierarchy) return 0;
        int n = 0;
        // by index over the count at the start: a receiver may add components
        var comps = go.components;
        // The second bound covers a list that shrinks during the calls.
        for (int i = 0, n0 = comps.Count; i < n0 && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || c is not Behaviour b) continue;
            var mi = Pick(Lookup(c.GetType(), operation), argument);
            if (mi == null) continue;
            // Counted before the call, so a receiver that throws still counts as having received
            // the message.
            n++;
            Call(engine, b, mi, argument, operation);
        }
        return n;
    }

    internal static void Call(Engine engine, Behaviour b, Operation op, object? argument, string operation)
    {
        object? result;
        try
        {
            object?[]? args = op.Parameter == null ? null : [Convert(argument, op.Parameter)];
            result = op.Method.Invoke(b, args);
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps whatever the receiver throws; unwrapping it puts the real error and
            // stack in the log. Returning normally lets the remaining receivers run.
            var inner = e.InnerException ?? e;
            engine.Log.Error($"{b.GameObject.Name}/{b.GetType().Name}.{operation}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            return;
        }
        catch (Exception e)
        {
            engine.Log.Error($"{b.GameObject.Name}/{b.GetType().Name}.{operation}: {e.Message}");
            return;
        }
        if (result is IEnumerator routine) engine.Routines.Start(b, routine, operation);
    }
}

/// <summary>Delayed calls by operation name, in scaled time.</summary>
internal sealed class DelayedCalls(Engine engine)
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Operation = "";
        public Operation Method = null!;
        /// <summary>Bound once for plain operations, so a repeating call allocates nothing when it fires.</summary>
        public Action? Bound;
        public double At;
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Reused by each Run to hold the calls that are due, separate from _entries so that a running
    /// call can add or cancel entries without disturbing the loop.
    /// </summary>
    private readonly List<Entry> _due = new();

    public int Count => _entries.Count;

    public void Add(Behaviour owner, string operation, float delay, float rate)
    {
        var mi = Messages.Pick(Messages.Lookup(owner.GetType(), operation), null);
        // With no argument Pick may still return an overload whose parameter accepts null; delayed
        // calls pass nothing, so that is refused.
        if (mi == null || mi.Parameter != null)
        {
            engine.Log.Warning($"{owner.GetType().Name} has no operation named '{operation}' to call later.");
            return;
        }
        // Only void methods get a bound delegate. Others go through Messages.Call, which looks at
        // the result and starts a returned routine.
        _entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Method = mi,
            Bound = mi.Method.ReturnType == typeof(void) ? (Action)Delegate.CreateDelegate(typeof(Action), owner, mi.Method) : null,
            At = engine.Time.TimeSinceStartDouble + MathF.Max(0f, delay),
            Rate = rate,
        });
    }

    public void Cancel(Behaviour owner, string operation)
    {
        // The mark matters besides the removal: a Run in progress may already hold the entry in
        // _due and skips it by this flag.
        foreach (var e in _entries) if (e.Owner == owner && e.Operation == operation) e.Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void CancelAll(Behaviour owner)
    {
        bool any = false;
        foreach (var e in _entries) if (e.Owner == owner) { e.Cancelled = true; any = true; }
        if (any) _entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsInvoking(Behaviour owner, string? operation)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (operation == null || e.Operation == operation)) return true;
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0) return;
        double now = engine.Time.TimeSinceStartDouble;
        _due.Clear();
        // Due entries are collected before anything fires, so a call added by another call waits
        // for the next Run even with zero delay.
        foreach (var e in _entries) if (!e.Cancelled && e.At <= now + 1e-9) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.At.CompareTo(b.At));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.destroyed) { e.Cancelled = true; continue; }
            // Rescheduling happens before the call, so the operation can cancel its own
            // repetition. The next time is counted from the planned moment, not from now, which
            // prevents drift. An entry fires once per Run: due at 1.0 with rate 0.5, at time 2.1
            // it fires, moves to 1.5 and fires again next Run.
            if (e.Rate > 0f) e.At += e.Rate;
            else e.Cancelled = true;
            // An inactive owner misses this call: a repeating entry has already moved on and a
            // single one is used up.
            if (!e.Owner.GameObject.ActiveInHierarchy) continue;
            if (e.Bound != null) engine.SafeInvoke(e.Owner, e.Bound, e.Operation);
            else Messages.Call(engine, e.Owner, e.Method, null, e.Operation);
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
