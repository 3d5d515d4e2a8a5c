using System.Numerics;

namespace Host.UI;

/// <summary>
/// A pressable element: raises <see cref="Clicked"/> (and the bound calls) when a press is released over it,
/// <see cref="PressChanged"/> on press and release. Its look follows its state: the target widget's tint and
/// sprite for normal, hover, pressed and disabled, and a slight shrink while held. Looks move in real time so they
/// work while the game is frozen.
/// </summary>
public sealed class UIButton : UISelectable
{
    private List<Component?> _clickTargets = new();
    private List<string> _clickOps = new();
    private List<object?> _clickArgs = new();
    private float _press;          // 0 at rest, 1 fully pressed
    private Vector3 _baseScale;
    private bool _scaling;
    private Color _tint = Color.White;
    private bool _tintKnown;
    private string? _normalSprite;

    /// <summary>Raised when the button is clicked (after the bound calls).</summary>
    public event Action? Clicked;
    /// <summary>Raised with true on press and false on release (also when the press is cancelled).</summary>
    public event Action<UIButton, bool>? PressChanged;

    /// <summary>Operations called on click, by name (scene wiring).</summary>
    public UICalls OnClick => new(_clickTargets, _clickOps, _clickArgs);

    /// <summary>The widget whose colour and sprite show the state; the first widget on this object when unset.</summary>
    public UIWidget? Target { get; set; }
    private Color? _normal, _hover, _pressedColor, _disabled;

    /// <summary>The target's colour at rest: unless set, the colour the target had when the button started.</summary>
    public Color NormalColor { get => _normal ?? Color.White; set => _normal = value; }
    /// <summary>Unless set: the normal colour a little lighter.</summary>
    public Color HoverColor { get => _hover ?? Color.Lerp(NormalColor, Color.White, 0.12f).WithAlpha(NormalColor.A); set => _hover = value; }
    /// <summary>Unless set: the normal colour darkened.</summary>
    public Color PressedColor { get => _pressedColor ?? NormalColor.Scaled(0.82f); set => _pressedColor = value; }
    /// <summary>Unless set: the normal colour greyed and a little transparent.</summary>
    public Color DisabledColor
    {
        get => _disabled ?? Color.Lerp(NormalColor, new Color(0.55f, 0.55f, 0.55f), 0.6f).WithAlpha(NormalColor.A * 0.8f);
        set => _disabled = value;
    }
    /// <summary>Whether the button sets its target's colour (off for targets whose colour the game animates).</summary>
    public bool TintTarget { get; set; } = true;
    /// <summary>Scale while held, relative to the rest scale (1 for none).</summary>
    public float PressedScale { get; set; } = 0.94f;
    /// <summary>Seconds a look change takes.</summary>
    public float TransitionSeconds { get; set; } = 0.08f;

    /// <summary>The sprite shown at rest (on a sprite target); setting it also shows it at once.</summary>
    public string? NormalSprite
    {
        get => _normalSprite;
        set
        {
            _normalSprite = value;
            if (TargetWidget is UISprite s && !IsPressed && !IsHovered) s.SpriteName = value;
        }
    }
    public string? HoverSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }
    /// <summary>Whether a click asks the UI system to play its click sound.</summary>
    public bool PlayClickSound { get; set; } = true;

    private UIWidget? TargetWidget => Target is { destroyed: false } t ? t : GetComponent<UIWidget>();

    protected internal override void Start()
    {
        if (_normalSprite == null && TargetWidget is UISprite s) _normalSprite = s.SpriteName;
        if (_normal == null && TargetWidget is { } w) _normal = w.Color;
        ApplyLook(immediate: true);
    }

    protected internal override void Update()
    {
        float dt = Engine.Current.Time.UnscaledDeltaTime;
        float step = TransitionSeconds <= 0 ? 1f : dt / TransitionSeconds;
        float goal = IsPressed && Interactable ? 1f : 0f;
        if (_press != goal || _scaling)
        {
            if (!_scaling)
            {
                _baseScale = Transform.LocalScale;
                _scaling = true;
            }
            _press = Maths.MoveTowards(_press, goal, step);
            float k = 1f + (PressedScale - 1f) * _press;
            Transform.LocalScale = _baseScale * k;
            if (_press == 0f && goal == 0f) _scaling = false;
        }
        if (TintTarget && TargetWidget is { } w)
        {
            Color want = StateColor();
            if (!_tintKnown) { _tint = want; _tintKnown = true; }
            else _tint = MoveTowards(_tint, want, step);
            if (w.Color != _tint) w.Color = _tint;
        }
    }

    private static Color MoveTowards(Color a, Color b, float d)
        => new(Maths.MoveTowards(a.R, b.R, d), Maths.MoveTowards(a.G, b.G, d), Maths.MoveTowards(a.B, b.B, d), Maths.MoveTowards(a.A, b.A, d));

    private Color StateColor() => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    private void ApplyLook(bool immediate)
    {
        var w = TargetWidget;
        if (w is UISprite s)
        {
            string? name = !Interactable ? DisabledSprite : IsPressed ? PressedSprite : IsHovered ? HoverSprite : null;
            name ??= _normalSprite;
            if (name != null) s.SpriteName = name;
        }
        if (immediate && TintTarget && w != null)
        {
            _tint = StateColor();
            _tintKnown = true;
            w.Color = _tint;
        }
    }

    protected internal override void OnInteractableChanged() => ApplyLook(immediate: false);
    protected internal override void OnPointerEnter() => ApplyLook(false);
    protected internal override void OnPointerExit() => ApplyLook(false);

    protected internal override void OnPointerDown(Vector2 screen)
    {
        ApplyLook(false);
        UIEvents.Raise(this, PressChanged, this, true, "PressChanged");
    }

    protected internal override void OnPointerUp(Vector2 screen, bool cancelled)
    {
        ApplyLook(false);
        UIEvents.Raise(this, PressChanged, this, false, "PressChanged");
    }

    protected internal override void OnPointerClick() => Click();

    /// <summary>
    /// A press from a keyboard shortcut: down shows the pressed look and raises <see cref="PressChanged"/>; up does
    /// the same and then clicks, as a finger lifted over the button would.
    /// </summary>
    public void KeyPress(bool down)
    {
        if (down && (!Interactable || !IsActiveAndEnabled)) return;
        IsPressed = down;
        ApplyLook(false);
        UIEvents.Raise(this, PressChanged, this, down, "PressChanged");
        if (!down) Click();
    }

    /// <summary>Clicks the button from code (when interactable): sound, bound calls, then <see cref="Clicked"/>.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var engine = Engine.Current;
        if (PlayClickSound) engine.Subsystem<UISystem>().RaiseClickSound(this);
        OnClick.Invoke(engine);
        UIEvents.Raise(this, Clicked, "Clicked");
    }

    internal override void SystemDisable()
    {
        base.SystemDisable();
        if (_scaling)
        {
            Transform.LocalScale = _baseScale;
            _scaling = false;
            _press = 0f;
        }
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        // listeners added from code belong to the original; the bound calls were copied with the object
        Clicked = null;
        PressChanged = null;
        _scaling = false;
        _press = 0f;
        _tintKnown = false;
    }
}
