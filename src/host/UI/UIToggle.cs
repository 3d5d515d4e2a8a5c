using System.Numerics;

namespace Host.UI;

/// <summary>
/// An on/off element. A click flips it (in a group: turns it on; off only when the group allows none on).
/// <see cref="ValueChanged"/> and the bound calls fire on every real change, also when <see cref="IsOn"/> is set
/// from code; <see cref="SetIsOnWithoutNotify"/> changes it quietly.
/// </summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn;
    private UIToggleGroup? _group;
    private List<Component?> _changeTargets = new();
    private List<string> _changeOps = new();
    private List<object?> _changeArgs = new();

    public event Action<UIToggle, bool>? ValueChanged;

    /// <summary>Operations called on change; an operation with a bool parameter receives the new value.</summary>
    public UICalls OnValueChanged => new(_changeTargets, _changeOps, _changeArgs);

    /// <summary>The widget shown while on (a check mark, a highlight).</summary>
    public UIWidget? Checkmark { get; set; }
    /// <summary>An optional widget shown while off.</summary>
    public UIWidget? OffMark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group == null || GameObject.IsTemplate) return;
            _group.Register(this);
            if (_isOn && _group.TurnedOn(this, true)) _group.RaiseChanged();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !GameObject.IsTemplate && !_group.AllowSwitchOff && _group.ActiveToggle == this && !_group.switching) return;
        _isOn = value;
        ShowMarks();
        // the others in the group go off first, so this one's listeners see the group settled
        var group = GameObject.IsTemplate ? null : _group;
        bool groupChanged = group != null && (value ? group.TurnedOn(this, notify) : group.TurnedOff(this));
        if (notify)
        {
            if (_changeTargets.Count > 0) OnValueChanged.Invoke(Engine.Current, value);
            UIEvents.Raise(this, ValueChanged, this, value, "ValueChanged");
            if (groupChanged) group!.RaiseChanged();
        }
    }

    private void ShowMarks()
    {
        if (Checkmark is { destroyed: false } c) c.Enabled = _isOn;
        if (OffMark is { destroyed: false } o) o.Enabled = !_isOn;
    }

    protected internal override void Start() => ShowMarks();

    protected internal override void OnPointerClick()
    {
        if (_group != null && _isOn && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    internal override void SystemDestroy() => _group?.Unregister(this);

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        ValueChanged = null;
        // membership is re-made on the copy's own group (re-pointed when the group was copied too)
        var g = _group;
        if (g == null || g.destroyed) { _group = null; return; }
        // quietly: the copy is not wired to anything yet and the group's listeners belong to the scene
        g.Register(this);
        if (_isOn) g.TurnedOn(this, notify: false);
    }
}

/// <summary>Keeps at most one toggle of a set on; <see cref="Changed"/> fires once per change of the one that is on.</summary>
public sealed class UIToggleGroup : Behaviour
{
    private List<UIToggle> _toggles = new();
    internal bool switching;

    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }
    public UIToggle? ActiveToggle
    {
        get { Prune(); return _active; }
        private set => _active = value;
    }
    private UIToggle? _active;
    public IReadOnlyList<UIToggle> Toggles { get { Prune(); return _toggles; } }

    /// <summary>Drops members that left the group (or were copied from another group's list when cloning).</summary>
    private void Prune()
    {
        for (int i = _toggles.Count - 1; i >= 0; i--)
            if (_toggles[i].destroyed || _toggles[i].Group != this || _toggles[i].GameObject.IsTemplate) _toggles.RemoveAt(i);
        if (_active != null && (_active.destroyed || _active.Group != this || !_active.IsOn)) _active = null;
        if (_active == null)
            for (int i = 0; i < _toggles.Count; i++)
                if (_toggles[i].IsOn) { _active = _toggles[i]; break; }
    }

    /// <summary>Raised once per change with the toggle now on (null when none is).</summary>
    public event Action<UIToggle?>? Changed;

    internal void Register(UIToggle t)
    {
        // a template's toggle only says which group its copies join
        if (t.GameObject.IsTemplate) return;
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(UIToggle t)
    {
        _toggles.Remove(t);
        if (_active == t) _active = null;
    }

    /// <summary>Turns the others off; true when the toggle that is on changed.</summary>
    internal bool TurnedOn(UIToggle t, bool notify)
    {
        if (_active == t && _toggles.Contains(t)) return false;
        Register(t);
        switching = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
                if (_toggles[i] != t && _toggles[i].IsOn && _toggles[i].Group == this) _toggles[i].Set(false, notify);
        }
        finally { switching = false; }
        _active = t;
        return true;
    }

    internal bool TurnedOff(UIToggle t)
    {
        if (switching || _active != t) return false;
        _active = null;
        return true;
    }

    internal void RaiseChanged()
    {
        UIEvents.Raise(this, Changed, _active, "Changed");
    }

    internal override void AfterClone(Component original)
    {
        // the copied member list is pruned on first use; copied toggles re-register themselves
        Changed = null;
        _active = null;
    }
}
