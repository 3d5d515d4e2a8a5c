using System.Numerics;

namespace Host.UI;

/// <summary>
/// The on-screen joystick: a ring with a knob. A press inside the ring (touch or mouse) grabs the knob, dragging
/// moves it up to the ring's radius, releasing springs it back; while held its value feeds the touch-input device's
/// left stick (<see cref="TouchInputDevice.SetWidgetStick"/>). With the pointer free the knob shows the keys' steer.
/// </summary>
public sealed class UIJoystick : UISelectable
{
    private readonly JoystickModel _model = new() { DeadZone = 0.08f };

    /// <summary>The knob element (a child), moved to show the stick.</summary>
    public UIRect? Knob { get; set; }
    /// <summary>How far the knob travels, as a share of half the ring's width.</summary>
    public float Travel { get; set; } = 0.62f;
    public float DeadZone { get => _model.DeadZone; set => _model.DeadZone = value; }
    /// <summary>
    /// How far (screen pixels) the finger moves the stick to full deflection; 0 takes <see cref="Travel"/> of the
    /// ring. Screens scale it with the screen's width.
    /// </summary>
    public int MovementRange { get; set; }

    /// <summary>The stick the widget gives now (zero when not held).</summary>
    public Vector2 Value => _model.Value;
    public bool IsHeld => _model.IsHeld;
    /// <summary>Whether a finger holds the stick now (screens hand the camera over while it does).</summary>
    public bool InUse => _model.IsHeld;

    protected internal override bool HandlesDrag => true;

    private float RadiusPixels => MovementRange > 0 ? MovementRange : MathF.Max(1f, Rect.ScreenRect.Width * 0.5f * Travel);

    protected internal override void OnPointerDown(Vector2 screen)
    {
        _model.Radius = RadiusPixels;
        // the stick's centre is the ring's, so a press off centre already steers
        _model.Press(Rect.ScreenCenter);
        _model.Drag(screen);
        Feed();
    }

    protected internal override void OnDrag(Vector2 screen, Vector2 delta)
    {
        _model.Drag(screen);
        Feed();
    }

    protected internal override void OnPointerUp(Vector2 screen, bool cancelled)
    {
        _model.Release();
        Feed();
    }

    protected internal override void Update()
    {
        if (Knob is not { } knob || knob.destroyed) return;
        var device = TouchInput.Active;
        Vector2 shown = _model.IsHeld ? _model.Value : device.LeftStick;
        float travel = Rect.Size.X * 0.5f * Travel;
        knob.Position = shown * travel;
    }

    private void Feed() => TouchInput.Active.SetWidgetStick(_model.Value);

    internal override void SystemDisable()
    {
        base.SystemDisable();
        if (_model.IsHeld)
        {
            _model.Release();
            if (Engine.HasCurrent) Feed();
        }
    }
}

/// <summary>
/// Binds a button to an action of the touch-input device: pressing the button presses the action, letting go (or
/// the press being cancelled) releases it.
/// </summary>
public sealed class UITouchAction : Behaviour
{
    /// <summary>The action raised, 1 to <see cref="TouchInputDevice.ActionCount"/>.</summary>
    public int Action { get; set; } = 1;

    private UIButton? _button;

    protected internal override void OnEnable()
    {
        _button = GetComponent<UIButton>();
        if (_button != null) _button.PressChanged += OnPress;
    }

    protected internal override void OnDisable()
    {
        if (_button != null) _button.PressChanged -= OnPress;
        // a button hidden while held lets go of its action
        if (_button != null && Engine.HasCurrent) TouchInput.Active.Release(Action);
        _button = null;
    }

    private void OnPress(UIButton b, bool down)
    {
        if (!b.Interactable) return;
        if (down) TouchInput.Active.Press(Action);
        else TouchInput.Active.Release(Action);
    }
}

/// <summary>
/// Binds a button to a named virtual button: pressing the button presses <see cref="Name"/>, letting go (or the
/// press being cancelled) releases it. Renaming it while held lets go of the old name, so nothing stays stuck.
/// </summary>
public sealed class UIVirtualButton : Behaviour
{
    private string _name = "Jump";
    private UIButton? _button;
    private bool _held;

    /// <summary>The virtual button this on-screen button presses (not the object's name).</summary>
    public new string Name
    {
        get => _name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _name) return;
            if (_held && Engine.HasCurrent)
            {
                Engine.Current.Input.ReleaseButton(_name);
                Engine.Current.Input.PressButton(value);
            }
            _name = value;
        }
    }

    protected internal override void OnEnable()
    {
        _button = GetComponent<UIButton>();
        if (_button != null) _button.PressChanged += OnPress;
    }

    protected internal override void OnDisable()
    {
        if (_button != null) _button.PressChanged -= OnPress;
        if (_held && Engine.HasCurrent) Engine.Current.Input.ReleaseButton(_name);
        _held = false;
        _button = null;
    }

    /// <summary>Presses the named button (what a finger on the button does).</summary>
    public void SetDownState()
    {
        _held = true;
        Engine.Current.Input.PressButton(_name);
    }

    /// <summary>Releases the named button.</summary>
    public void SetUpState()
    {
        _held = false;
        Engine.Current.Input.ReleaseButton(_name);
    }

    private void OnPress(UIButton b, bool down)
    {
        if (down && !b.Interactable) return;
        if (down) SetDownState();
        else if (_held) SetUpState();
    }
}

/// <summary>
/// Keyboard keys for an on-screen button: a key going down presses the button and coming up releases (and so
/// clicks) it, exactly as a finger would. Only a shown, interactable button is pressed.
/// </summary>
public sealed class UIKeyShortcut : Behaviour
{
    public Key[] Keys { get; set; } = [];

    private UIButton? _button;
    private Key _holding;

    protected internal override void Update()
    {
        _button ??= GetComponent<UIButton>();
        if (_button == null) return;
        var input = Engine.Current.Input;
        if (_holding != Key.None)
        {
            if (!input.GetKey(_holding))
            {
                _holding = Key.None;
                _button.KeyPress(false);
            }
            return;
        }
        foreach (var k in Keys)
        {
            if (!input.GetKeyDown(k)) continue;
            if (!IsShown(_button)) return;
            _holding = k;
            _button.KeyPress(true);
            return;
        }
    }

    /// <summary>The button is on screen and takes presses: active, interactable and not made invisible by its rects.</summary>
    public static bool IsShown(UIButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        for (var t = button.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRect>() is { Visible: false }) return false;
        return true;
    }

    protected internal override void OnDisable()
    {
        if (_holding != Key.None && _button != null && _button.IsActiveAndEnabled) _button.KeyPress(false);
        _holding = Key.None;
    }
}
