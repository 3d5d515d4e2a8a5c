using System.Numerics;

namespace Host.UI;

/// <summary>
/// Short messages for the player, one at a time, in a pill near the bottom of the screen; each stays a couple of
/// seconds (real time, so a paused game still shows it) and fades out. A newer message replaces the one shown.
/// </summary>
public sealed class Toasts : EngineSubsystem, IScreenPainter
{
    /// <summary>Shown when a scene the player asked for cannot be loaded.</summary>
    public const string NotAvailable = "Not available yet";
    public const float DefaultSeconds = 2f;
    private const float FadeSeconds = 0.35f;

    private float _left;
    private float _total;

    /// <summary>The message on screen, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Above the widget kit, below the ad overlays.</summary>
    public int PaintOrder => 500;

    protected internal override void Attached() => Engine.Subsystem<ScreenPainters>().Add(this);

    public void Show(string text, float seconds = DefaultSeconds)
    {
        Current = text;
        _left = _total = MathF.Max(0.1f, seconds);
    }

    protected internal override void AfterGui()
    {
        if (Current == null) return;
        _left -= Engine.Time.UnscaledDeltaTime;
        if (_left <= 0f) Current = null;
    }

    public void Paint(IUiPainter p)
    {
        if (Current is not { } text) return;
        float alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f) * Math.Clamp((_total - _left) / 0.12f + 0.4f, 0f, 1f);
        float size = MathF.Max(16f, p.Height * 0.036f);
        var m = p.MeasureText(text, size);
        float padX = size * 1.1f, padY = size * 0.55f;
        var box = new Rect(p.Width / 2f - m.X / 2f - padX, p.Height * 0.12f, m.X + padX * 2f, m.Y + padY * 2f);
        p.FillRoundedRect(new Rect(box.X, box.Y - size * 0.08f, box.Width, box.Height), box.Height / 2f, new Color(0.1f, 0.16f, 0.3f, 0.25f * alpha));
        p.FillRoundedRect(box, box.Height / 2f, new Color(0.22f, 0.33f, 0.6f, 0.92f * alpha));
        p.DrawText(text, new Vector2(box.X + padX, box.Y + padY), size, new Color(1f, 1f, 1f, alpha));
    }
}
