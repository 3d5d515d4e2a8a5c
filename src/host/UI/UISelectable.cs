using System.Numerics;

namespace Host.UI;

/// <summary>
/// An element that takes the pointer. The UI system gives a press to the topmost selectable under the pointer;
/// a non-interactable one takes no press and, unless <see cref="BlocksWhenNotInteractable"/> is cleared, still
/// hides what lies beneath. A disabled component is not there at all.
/// </summary>
public abstract class UISelectable : Behaviour
{
    private UIRect? _rect;
    private bool _interactable = true;

    public UIRect Rect => _rect is { destroyed: false } r && r.GameObject == GameObject ? r : _rect = UIRect.Of(GameObject);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            OnInteractableChanged();
        }
    }

    public bool BlocksWhenNotInteractable { get; set; } = true;

    /// <summary>Whether keyboard navigation may move the selection here (false for full-screen click areas).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Whether the pointer is over this element (topmost) right now.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>Whether a press that began on this element is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True for elements that take drags themselves (sliders, scroll lists); a drag that starts on any
    /// other element goes to the nearest such ancestor, which cancels the press.</summary>
    protected internal virtual bool HandlesDrag => false;

    protected internal virtual void OnInteractableChanged() { }
    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerExit() { }
    protected internal virtual void OnPointerDown(Vector2 screen) { }
    /// <summary>The press ended; <paramref name="cancelled"/> when a drag went to an ancestor or the element lost it.</summary>
    protected internal virtual void OnPointerUp(Vector2 screen, bool cancelled) { }
    protected internal virtual void OnPointerClick() { }
    protected internal virtual void OnDragStart(Vector2 screen) { }
    /// <summary>The pointer moved by <paramref name="delta"/> pixels while dragging.</summary>
    protected internal virtual void OnDrag(Vector2 screen, Vector2 delta) { }
    protected internal virtual void OnDragEnd(Vector2 screen) { }

    internal override void SystemEnable() => _ = Rect;

    internal override void SystemDisable()
    {
        if (Engine.Current.FindSubsystem<UISystem>() is { } ui) ui.Forget(this);
        IsHovered = false;
        IsPressed = false;
    }

    internal override void AfterClone(Component original)
    {
        _rect = null;
        IsHovered = false;
        IsPressed = false;
    }
}

/// <summary>
/// Calls bound to a widget event by operation name, like scene wiring: the target component's public operation
/// with no argument or one argument. The owning component keeps the three lists as its own fields, so cloning a
/// template copies them and re-points targets inside the copied tree.
/// </summary>
public readonly struct UICalls
{
    private readonly List<Component?> _targets;
    private readonly List<string> _operations;
    private readonly List<object?> _arguments;

    internal UICalls(List<Component?> targets, List<string> operations, List<object?> arguments)
    {
        _targets = targets;
        _operations = operations;
        _arguments = arguments;
    }

    public int Count => _targets.Count;

    /// <summary>Binds an operation of <paramref name="target"/>; a fixed <paramref name="argument"/> wins over the event's value.</summary>
    public void Add(Component target, string operation, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        _targets.Add(target);
        _operations.Add(operation);
        _arguments.Add(argument);
    }

    public void Clear()
    {
        _targets.Clear();
        _operations.Clear();
        _arguments.Clear();
    }

    internal void Invoke(Engine engine, object? valueArgument = null)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i] is not Behaviour b || b.destroyed || !b.GameObject.ActiveInHierarchy) continue;
            object? arg = _arguments[i] ?? valueArgument;
            var mi = Messages.Pick(Messages.Lookup(b.GetType(), _operations[i]), arg);
            if (mi == null)
            {
                engine.Log.Warning($"{b.GetType().Name} has no operation named '{_operations[i]}' for a UI event.");
                continue;
            }
            Messages.Call(engine, b, mi, arg, _operations[i]);
        }
    }
}

/// <summary>Raises widget events without closures: a listener that throws is logged with the widget's name.</summary>
internal static class UIEvents
{
    // each listener runs on its own, so one that throws does not keep the others from hearing the event
    public static void Raise(Component owner, Action? handler, string what)
    {
        if (handler == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handler))
        {
            try { h(); }
            catch (Exception e) { Report(owner, what, e); }
        }
    }

    public static void Raise<T>(Component owner, Action<T>? handler, T arg, string what)
    {
        if (handler == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handler))
        {
            try { h(arg); }
            catch (Exception e) { Report(owner, what, e); }
        }
    }

    public static void Raise<T1, T2>(Component owner, Action<T1, T2>? handler, T1 a, T2 b, string what)
    {
        if (handler == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handler))
        {
            try { h(a, b); }
            catch (Exception e) { Report(owner, what, e); }
        }
    }

    private static void Report(Component owner, string what, Exception e)
    {
        string who = owner.destroyed ? owner.GetType().Name : $"{owner.GameObject.Name}/{owner.GetType().Name}";
        Engine.Current.Log.Error($"{who}.{what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
