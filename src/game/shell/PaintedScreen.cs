using System.Numerics;
using Host;
using Host.UI;

namespace Game.Shell;

/// <summary>
/// A component that paints itself in screen space while it is enabled (start-up screens, the ad test panel,
/// diagnostics). Coordinates are pixels, y up from the bottom-left.
/// </summary>
public abstract class PaintedScreen : Behaviour, IScreenPainter
{
    public virtual int PaintOrder => 100;

    protected override void OnEnable() => Engine.Current.Subsystem<ScreenPainters>().Add(this);
    protected override void OnDisable() => Engine.Current.FindSubsystem<ScreenPainters>()?.Remove(this);

    public abstract void Paint(IUiPainter painter);

    protected static void CentredText(IUiPainter p, string text, Vector2 centre, float size, Color c)
    {
        var m = p.MeasureText(text, size);
        p.DrawText(text, new Vector2(centre.X - m.X / 2f, centre.Y - m.Y / 2f), size, c);
    }
}

/// <summary>A labelled button of a painted screen; <see cref="Area"/> is in fractions of the screen.</summary>
public sealed class PaintedButton(string label, Rect area, Action onClick)
{
    public string Label { get; set; } = label;
    public Rect Area { get; set; } = area;
    public Action OnClick { get; } = onClick;
    public bool Interactable { get; set; } = true;

    public Rect PixelRect(int width, int height) => new(Area.X * width, Area.Y * height, Area.Width * width, Area.Height * height);

    /// <summary>Clicks on release over the button that was pressed, like any button.</summary>
    public static void Handle(IReadOnlyList<PaintedButton> buttons, ref PaintedButton? pressed)
    {
        var input = Engine.Current.Input;
        var screen = Engine.Current.Screen;
        if (input.GetMouseButtonDown(0))
        {
            pressed = null;
            foreach (var b in buttons)
                if (b.Interactable && b.PixelRect(screen.Width, screen.Height).Contains(input.PointerPosition)) { pressed = b; break; }
        }
        else if (input.GetMouseButtonUp(0) && pressed is { } p)
        {
            pressed = null;
            if (p.Interactable && p.PixelRect(screen.Width, screen.Height).Contains(input.PointerPosition)) p.OnClick();
        }
    }

    public void Paint(IUiPainter p, bool isPressed, Color fill, Color ink)
    {
        var r = PixelRect(p.Width, p.Height);
        var f = !Interactable ? fill.Scaled(0.6f) : isPressed ? fill.Scaled(0.8f) : fill;
        p.FillRoundedRect(new Rect(r.X, r.Y - 3f, r.Width, r.Height), r.Height * 0.3f, f.Scaled(0.7f));
        p.FillRoundedRect(r, r.Height * 0.3f, f);
        var m = p.MeasureText(Label, r.Height * 0.4f);
        p.DrawText(Label, new Vector2(r.Center.X - m.X / 2f, r.Center.Y - m.Y / 2f), r.Height * 0.4f, ink);
    }
}
