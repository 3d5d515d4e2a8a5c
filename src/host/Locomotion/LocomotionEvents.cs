namespace Host.Locomotion;

/// <summary>
/// A global event of the locomotion package that screens raise and every listening animal's input part hears. It
/// carries nothing, a bool or an int; a listener may take any of the three.
/// </summary>
public sealed class LocomotionEvent(string name)
{
    private readonly List<Action<LocomotionEventValue>> _listeners = new(4);
    private readonly List<Action<LocomotionEventValue>> _scratch = new(4);

    public string Name { get; } = name;
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<LocomotionEventValue> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(Action<LocomotionEventValue> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke() => Raise(default);
    public void Invoke(bool value) => Raise(LocomotionEventValue.Of(value));
    public void Invoke(int value) => Raise(LocomotionEventValue.Of(value));

    private void Raise(LocomotionEventValue v)
    {
        // a listener may unsubscribe (or an animal be disabled) while the event runs
        _scratch.Clear();
        _scratch.AddRange(_listeners);
        foreach (var l in _scratch)
        {
            // one failing listener must not keep the others from hearing
            try { l(v); }
            catch (Exception e) when (Engine.HasCurrent) { Engine.Current.Log.Error($"{Name}: {e.GetType().Name}: {e.Message}"); }
        }
        _scratch.Clear();
    }
}

/// <summary>What a <see cref="LocomotionEvent"/> carried.</summary>
public readonly struct LocomotionEventValue
{
    public LocomotionEventValueKind Kind { get; private init; }
    public bool Bool { get; private init; }
    public int Int { get; private init; }

    public static LocomotionEventValue Of(bool b) => new() { Kind = LocomotionEventValueKind.Bool, Bool = b };
    public static LocomotionEventValue Of(int i) => new() { Kind = LocomotionEventValueKind.Int, Int = i };
}

public enum LocomotionEventValueKind { None, Bool, Int }

/// <summary>The package's global events.</summary>
public static class LocomotionEvents
{
    /// <summary>Int: the stance (0 to 5) for every listening animal.</summary>
    public static LocomotionEvent StanceMEvent { get; } = new("StanceMEvent");
    /// <summary>Int n: gear n; bool true: gear 3; nothing (or false): gear 1.</summary>
    public static LocomotionEvent SpeedMEvent { get; } = new("SpeedMEvent");

    static LocomotionEvents() => ProcessStatics.Register(static () =>
    {
        StanceMEvent.RemoveAllListeners();
        SpeedMEvent.RemoveAllListeners();
    });

    /// <summary>The gear a <see cref="SpeedMEvent"/> value asks for.</summary>
    public static int GearOf(LocomotionEventValue v) => v.Kind switch
    {
        LocomotionEventValueKind.Int => Math.Clamp(v.Int, 1, AnimalLocomotion.MaxGear),
        LocomotionEventValueKind.Bool => v.Bool ? AnimalLocomotion.MaxGear : 1,
        _ => 1,
    };
}
