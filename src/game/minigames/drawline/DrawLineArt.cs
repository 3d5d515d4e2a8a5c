/*
 * Paints the puzzle's sprites pixel by pixel from distance shapes and builds the animator that
 * fades the overlay. The first read of a sprite property runs its Lazy, which sends a shade
 * function through Make and MakeRect; later reads return the same sprite. Shapes are described in
 * a square from -1 to 1, so they do not depend on the texture size. The fade controller is cached
 * in s_fade instead, which a registered callback empties so that the next read builds it anew.
 */
using System.Numerics;
using Host;
using Host.Animation;
using Host.Imaging;
using Host.Rendering;
using Host.UI;

namespace GameDrawLine;

/// <summary>The puzzle's procedural pictures (drawn once per run), its pair colours and the fade overlay's animator.</summary>
public static class DrawLineArt
{
    /// <summary>One bright colour per pair, distinct side by side; the largest level has nine pairs.</summary>
    public static readonly Color[] PairColours =
    [
        Color.Hex("#F44336"), Color.Hex("#2196F3"), Color.Hex("#4CAF50"), Color.Hex("#FFD600"), Color.Hex("#FF9800"),
        Color.Hex("#9C27B0"), Color.Hex("#00BCD4"), Color.Hex("#EC407A"), Color.Hex("#A0D911"), Color.Hex("#3F51B5"),
    ];

    /// <summary>The missions' colours, from calm to bold.</summary>
    public static readonly Color[] MissionColours = [Color.Hex("#4FC3F7"), Color.Hex("#81C784"), Color.Hex("#FFB74D"), Color.Hex("#F06292")];

    /// <summary>
    /// Time of the last key in both fade clips, so clearing and darkening take equally long.
    /// </summary>
    public const float FadeSeconds = 0.35f;
    /// <summary>
    /// Serves both as texture size and as edge scale in Fill and Dot; the two must agree or the
    /// edges turn blurred or jagged.
    /// </summary>
    private const int Px = 96;

    /// <summary>
    /// The blend factor is 0 at p.Y = 1 (white) and 1 at p.Y = -1 (the bluish tone).
    /// </summary>
    private static readonly Lazy<Sprite> s_cell = new(() => Make("DrawLineCell", Px, (p, _) => Fill(Sdf.Box(p, Vector2.Zero, new Vector2(0.9f, 0.9f), 0.22f), Px,
        Color.Lerp(Color.Hex("#FFFFFF"), Color.Hex("#E3ECF7"), 0.5f - p.Y * 0.5f))));
    private static readonly Lazy<Sprite> s_tile = new(() => Make("DrawLineTile", Px, (p, _) => Fill(Sdf.Box(p, Vector2.Zero, new Vector2(0.96f, 0.96f), 0.22f), Px, Color.White)));
    private static readonly Lazy<Sprite> s_dot = new(() => Make("DrawLineDot", Px, (p, _) => Dot(p, connected: false)));
    private static readonly Lazy<Sprite> s_dotJoined = new(() => Make("DrawLineDotJoined", Px, (p, _) => Dot(p, connected: true)));
    private static readonly Lazy<Sprite> s_glow = new(() => Make("DrawLineGlow", 64, (p, _) =>
    {
        float r = p.Length();
        // Squared falloff: half-way out the alpha is 0.25, and the clamp keeps the corners, where
        // r exceeds 1, at zero.
        return new Color(1, 1, 1, Math.Clamp(1f - r, 0f, 1f) * Math.Clamp(1f - r, 0f, 1f));
    }));
    private static readonly Lazy<Sprite> s_board = new(() => Make("DrawLineBoard", 128, (p, _) => Fill(Sdf.Box(p, Vector2.Zero, new Vector2(0.94f, 0.94f), 0.12f), 128,
        Color.Hex("#5C6BC0"))));

    public static Sprite Cell => s_cell.Value;
    public static Sprite Tile => s_tile.Value;
    public static Sprite DotSprite => s_dot.Value;
    public static Sprite DotJoined => s_dotJoined.Value;
    public static Sprite Glow => s_glow.Value;
    public static Sprite Board => s_board.Value;

    /// <summary>A shaded ball; once joined it carries a star cut into it.</summary>
    private static Color Dot(Vector2 p, bool connected)
    {
        float d = Sdf.Circle(p, Vector2.Zero, 0.92f);
        float a = Math.Clamp(0.5f - d * Px / 2f, 0f, 1f);
        // white from the top-left, a darker rim: a tint keeps the shading
        float light = 0.78f + 0.22f * Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.3f, 0.35f)), 0f, 1f);
        // The outer 0.1 of the radius loses 18% of its light, which forms the rim.
        if (d > -0.1f) light *= 0.82f;
        var c = new Color(light, light, light, a);
        if (connected)
        {
            float star = Sdf.Star(p + new Vector2(0, 0.04f), 0.5f);
            float s = Math.Clamp(0.5f - star * Px / 2f, 0f, 1f);
            c = Color.Lerp(c, new Color(1, 1, 1, a), s);
            if (s > 0) c = new Color(1, 1, 1, a);
            // Distance from the circle of radius 0.72 less 0.04: negative in a band from 0.68 to
            // 0.76, painted white with the ball's own alpha.
            float ring = MathF.Abs(Sdf.Circle(p, Vector2.Zero, 0.72f)) - 0.04f;
            if (ring < 0) c = new Color(1, 1, 1, a);
        }
        return c;
    }

    /// <summary>
    /// Turns a signed distance into edge coverage. The square is 2 units wide, so d * px / 2 is the
    /// distance in pixels: half a pixel inside gives full alpha, on the edge half, half a pixel
    /// outside none.
    /// </summary>
    private static Color Fill(float d, int px, Color colour) => colour.WithAlpha(colour.A * Math.Clamp(0.5f - d * px / 2f, 0f, 1f));

    /// <summary>
    /// Samples at pixel centres: with size 96, x = 0 maps to about -0.99 and x = 95 to about 0.99,
    /// so the picture stays symmetric.
    /// </summary>
    private static Sprite Make(string name, int size, Func<Vector2, int, Color> shade)
        => MakeRect(name, size, size, (x, y) => shade(new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1), size));

    private static Sprite MakeRect(string name, int w, int h, Func<int, int, Color> shade)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = shade(x, y);
                img.SetPixel(x, y, new Rgba32(B(c.R), B(c.G), B(c.B), B(c.A)));
            }
        var tex = new Texture2D(img) { Name = name };
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), Math.Max(w, h));
    }

    /// <summary>
    /// Clamps after rounding, so a channel above 1 or below 0 saturates instead of wrapping round
    /// in the byte cast.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RuntimeAnimatorController? s_fade;

    static DrawLineArt() => ProcessStatics.Register(static () => s_fade = null);

    /// <summary>
    /// The overlay's animator: it starts dark and clears (so a freshly loaded level fades in) and darkens while
    /// "Running" is set. It runs on real time so a paused board still fades.
    /// </summary>
    public static RuntimeAnimatorController FadeController => s_fade ??= BuildFade();

    private static RuntimeAnimatorController BuildFade()
    {
        var c = new RuntimeAnimatorController("BlackArea");
        c.AddBool(BlackArea.RunningParameter);
        var sm = c.BaseLayer.StateMachine;
        var clear = sm.AddState("Clear", Alpha("Clear", 1f, 0f));
        var dark = sm.AddState("Dark", Alpha("Dark", 0f, 1f));
        sm.DefaultState = clear;
        // Zero duration switches state without a blend; the gradual change comes from the clips'
        // own curves.
        clear.AddTransition(dark).When(BlackArea.RunningParameter).WithDuration(0f);
        dark.AddTransition(clear).AddCondition(AnimatorConditionMode.IfNot, 0, BlackArea.RunningParameter).WithDuration(0f);
        return c;
    }

    private static AnimationClip Alpha(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        var a = new AnimationCurve();
        a.AddKey(new Keyframe(0f, from));
        a.AddKey(new Keyframe(FadeSeconds, to));
        // The curve is bound by property name, so renaming Alpha on UIPanel would need the same
        // change here.
        clip.SetCurve("", typeof(UIPanel), "Alpha", a);
        return clip;
    }
}
