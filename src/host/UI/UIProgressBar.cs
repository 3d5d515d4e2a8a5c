using System.Numerics;

namespace Host.UI;

public enum UIBarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar showing a value in 0..1 through its foreground sprite's fill (and a thumb, when set). Setting
/// <see cref="Value"/> raises <see cref="ValueChanged"/> on a real change, also from code. A plain progress bar
/// takes no pointer; <see cref="UISlider"/> is the one the player drags.
/// </summary>
public class UIProgressBar : UISelectable
{
    private float _value;
    private List<Component?> _changeTargets = new();
    private List<string> _changeOps = new();
    private List<object?> _changeArgs = new();

    public UIProgressBar()
    {
        Interactable = false;
        BlocksWhenNotInteractable = false;
    }

    public event Action<float>? ValueChanged;
    /// <summary>Operations called on change; one with a float parameter receives the new value.</summary>
    public UICalls OnValueChanged => new(_changeTargets, _changeOps, _changeArgs);

    /// <summary>The sprite that shows the filled part.</summary>
    public UISprite? Foreground { get; set; }
    /// <summary>An element moved to the end of the filled part (a slider's handle).</summary>
    public UIRect? Thumb { get; set; }
    public UIBarDirection Direction { get; set; } = UIBarDirection.LeftToRight;
    /// <summary>With two or more steps the value snaps to (steps − 1) equal intervals; 0 or 1 is continuous.</summary>
    public int NumberOfSteps { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float v, bool notify)
    {
        v = Maths.Clamp01(float.IsNaN(v) ? 0f : v);
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        if (_changeTargets.Count > 0) OnValueChanged.Invoke(Engine.Current, v);
        UIEvents.Raise(this, ValueChanged, v, "ValueChanged");
    }

    private bool Horizontal => Direction is UIBarDirection.LeftToRight or UIBarDirection.RightToLeft;
    private bool Reversed => Direction is UIBarDirection.RightToLeft or UIBarDirection.TopToBottom;

    protected void UpdateVisuals()
    {
        if (Foreground is { destroyed: false } fg)
        {
            fg.FillMethod = Horizontal ? UIFillMethod.Horizontal : UIFillMethod.Vertical;
            fg.InvertFill = Reversed;
            fg.FillAmount = _value;
        }
        PlaceThumb();
    }

    private void PlaceThumb()
    {
        if (Thumb is not { destroyed: false } thumb) return;
        Rect r = (Foreground is { destroyed: false } fg ? fg.Rect : Rect).ScreenRect;
        float t = Reversed ? 1f - _value : _value;
        Vector2 p = Horizontal ? new Vector2(r.X + r.Width * t, r.Center.Y) : new Vector2(r.Center.X, r.Y + r.Height * t);
        if (Vector2.DistanceSquared(thumb.ScreenCenter, p) > 1e-4f) thumb.SetScreenPosition(p);
    }

    /// <summary>The value a screen point stands for along the bar.</summary>
    public float ValueAt(Vector2 screen)
    {
        Rect r = (Foreground is { destroyed: false } fg ? fg.Rect : Rect).ScreenRect;
        float t = Horizontal ? (r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width) : (r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height);
        t = Maths.Clamp01(t);
        return Reversed ? 1f - t : t;
    }

    protected internal override void Start() => UpdateVisuals();

    // the thumb follows layout changes (window resizes, tweens of the bar)
    protected internal override void LateUpdate()
    {
        if (Thumb != null) PlaceThumb();
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        ValueChanged = null;
    }
}

/// <summary>A progress bar the player sets by pressing or dragging along it.</summary>
public sealed class UISlider : UIProgressBar
{
    public UISlider()
    {
        Interactable = true;
        BlocksWhenNotInteractable = true;
    }

    protected internal override bool HandlesDrag => true;
    protected internal override void OnPointerDown(Vector2 screen) => Value = ValueAt(screen);
    protected internal override void OnDrag(Vector2 screen, Vector2 delta) => Value = ValueAt(screen);
}
