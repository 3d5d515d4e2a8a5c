/*
 * Paints the two start-up pictures: the maker's badge, and the title screen with the variant's pet
 * and a loading bar. Each view adds up unscaled frame time in Update, and Paint derives fade,
 * cloud drift and bar length from that sum, leaving the shapes to ShellArt. Neither view changes
 * scene; they follow the stay times held by Logo and StartScreen.
 */
using System.Numerics;
using Game.Art;
using Host;
using Host.UI;

namespace Game.Shell;

/// <summary>The logo scene's picture: the maker's badge fading in and out over the logo's stay.</summary>
public sealed class LogoView : PaintedScreen
{
    /// <summary>
    /// Supplies the length of the stay; without it Alpha assumes 5 seconds.
    /// </summary>
    public Logo? logo;
    private float _shown;

    protected override void Update() => _shown += Time.UnscaledDelta;

    public float Alpha
    {
        get
        {
            // The lower limit keeps the fade time above zero, since it is a divisor below.
            float total = logo != null ? MathF.Max(0.01f, logo.sleepTime) : 5f;
            float fade = MathF.Min(0.8f, total / 4f);
            // The smaller ramp wins: time since the start or time left. For a 5 s stay the fade is
            // 0.8 s; the added 0.15 starts the badge faintly visible, makes it full at 0.68 s and
            // lets it dim from 4.32 s.
            return Maths.Clamp01(MathF.Min(_shown / fade, (total - _shown) / fade) + 0.15f);
        }
    }

    public override void Paint(IUiPainter p)
    {
        p.FillRect(new Rect(0, 0, p.Width, p.Height), Color.White);
        ShellArt.MakerLogo(p, new Vector2(p.Width / 2f, p.Height * 0.5f), MathF.Min(p.Width, p.Height) * 0.62f, Alpha);
    }
}

/// <summary>The start screen's picture: the game's title over the variant's pet in a sunny meadow, and a loading bar.</summary>
public sealed class StartScreenView : PaintedScreen
{
    public ProductVariant? variant;
    private float _shown;

    /// <summary>
    /// A variant assigned beforehand is kept; otherwise the setting decides.
    /// </summary>
    protected override void Awake() => variant ??= Variants.Current;
    protected override void Update() => _shown += Time.UnscaledDelta;

    public override void Paint(IUiPainter p)
    {
        var v = variant ?? Variants.Husky;
        float w = p.Width, h = p.Height;
        // sky: bands from a deep top to a pale horizon
        const int bands = 24;
        var top = Palette.SkyTop;
        var horizon = Palette.SkyHorizon;
        // Band 0 is the horizon, and dividing by bands - 1 gives the last one exactly the top
        // colour. The extra unit of height hides seams, and the sky's start at 0.15 h is covered
        // by the meadow up to 0.2 h.
        for (int i = 0; i < bands; i++)
            p.FillRect(new Rect(0, h * (0.15f + 0.85f * i / bands), w, h * 0.85f / bands + 1f), Color.Lerp(horizon, top, i / (float)(bands - 1)));
        p.FillCircle(new Vector2(w * 0.85f, h * 0.82f), h * 0.09f, Palette.SunGlow);
        p.FillCircle(new Vector2(w * 0.85f, h * 0.82f), h * 0.075f, Palette.Sun);
        Cloud(p, new Vector2(w * 0.18f + _shown * 6f, h * 0.8f), h * 0.05f);
        Cloud(p, new Vector2(w * 0.62f - _shown * 4f, h * 0.9f), h * 0.035f);
        // meadow
        p.FillCircle(new Vector2(w * 0.15f, -h * 0.55f), h * 0.95f, Palette.HillLeft);
        p.FillCircle(new Vector2(w * 0.9f, -h * 0.6f), h * 0.95f, Palette.HillRight);
        p.FillRect(new Rect(0, 0, w, h * 0.2f), Palette.Meadow);
        // the pet on a soft spotlight
        var stand = new Vector2(w / 2f, h * 0.14f);
        ShellArt.Ellipse(p, stand + new Vector2(0, h * 0.01f), h * 0.26f, h * 0.05f, Palette.MeadowShadow);
        ShellArt.Silhouette(p, v, stand, h * 0.52f);
        // title
        float ts = h * 0.1f;
        var m = p.MeasureText(v.Title, ts);
        var at = new Vector2(w / 2f - m.X / 2f, h * 0.8f);
        // The offset dark copy must come first to act as the title's shadow.
        p.DrawText(v.Title, at + new Vector2(ts * 0.05f, -ts * 0.05f), ts, Palette.TitleNavy.WithAlpha(0.45f));
        p.DrawText(v.Title, at, ts, Color.White);
        CentredText(p, "an EchoPet game", new Vector2(w / 2f, h * 0.76f), h * 0.035f, Palette.TitleNavy);
        // loading bar over the start screen's stay
        float progress = Maths.Clamp01(_shown / StartScreen.StaySeconds);
        var bar = new Rect(w * 0.3f, h * 0.05f, w * 0.4f, h * 0.025f);
        p.FillRoundedRect(bar, bar.Height / 2f, Color.White.WithAlpha(0.55f));
        // The bar shows elapsed time against StaySeconds, not real loading progress. Its width
        // never drops below its height, so the rounded ends stay whole at zero: a 400 by 20 bar
        // starts 20 wide.
        p.FillRoundedRect(bar with { Width = MathF.Max(bar.Height, bar.Width * progress) }, bar.Height / 2f, Palette.ProgressOrange);
    }

    private static void Cloud(IUiPainter p, Vector2 c, float r)
    {
        var white = Color.White.WithAlpha(0.92f);
        p.FillCircle(c, r, white);
        p.FillCircle(c + new Vector2(r * 0.9f, -r * 0.2f), r * 0.8f, white);
        p.FillCircle(c + new Vector2(-r * 0.9f, -r * 0.25f), r * 0.7f, white);
        // The flat base runs from -1.6 r to 1.7 r, exactly the outer edges of the side puffs, and
        // fills the gaps beneath them.
        p.FillRoundedRect(new Rect(c.X - r * 1.6f, c.Y - r * 0.9f, r * 3.3f, r * 0.8f), r * 0.4f, white);
    }
}
