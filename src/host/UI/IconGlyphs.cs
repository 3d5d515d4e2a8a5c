using System.Numerics;

namespace Host.UI;

/// <summary>
/// Icons that labels may carry inline as private-use characters (the icon-font convention): a painter draws each
/// as its shape, one em wide, in the label's colour. Shapes are distance fields on [-1, 1]² (negative inside).
/// </summary>
public static class IconGlyphs
{
    public const int SpeakerOff = 0xF026;
    public const int SpeakerLow = 0xF027;
    public const int SpeakerOn = 0xF028;

    private static readonly Dictionary<int, UIShape> s_shapes = new()
    {
        [SpeakerOff] = p => MathF.Min(Speaker(p), Cross(p)),
        [SpeakerLow] = p => MathF.Min(Speaker(p), Wave(p, 0.32f)),
        [SpeakerOn] = p => MathF.Min(Speaker(p), MathF.Min(Wave(p, 0.32f), Wave(p, 0.62f))),
    };

    public static IReadOnlyCollection<int> Codepoints => s_shapes.Keys;

    public static bool IsIcon(int codepoint) => s_shapes.ContainsKey(codepoint);

    /// <summary>The icon's shape, or null for an ordinary character.</summary>
    public static UIShape? Shape(int codepoint) => s_shapes.TryGetValue(codepoint, out var s) ? s : null;

    // a speaker: a box with a cone opening to the right, left of centre
    private static float Speaker(Vector2 p)
    {
        float box = Sdf.Box(p, new Vector2(-0.62f, 0), new Vector2(0.16f, 0.22f), 0.04f);
        float cone = Sdf.Round(Sdf.Triangle(p, new Vector2(-0.55f, 0), new Vector2(-0.05f, 0.55f), new Vector2(-0.05f, -0.55f)), 0.03f);
        float cut = Sdf.Box(p, new Vector2(0.4f, 0), new Vector2(0.45f, 1f), 0f);
        return MathF.Min(box, MathF.Max(cone, -cut));
    }

    private static float Cross(Vector2 p)
    {
        Vector2 c = new(0.5f, 0);
        return MathF.Min(Sdf.Segment(p, c + new Vector2(-0.25f, -0.25f), c + new Vector2(0.25f, 0.25f), 0.08f),
            Sdf.Segment(p, c + new Vector2(-0.25f, 0.25f), c + new Vector2(0.25f, -0.25f), 0.08f));
    }

    private static float Wave(Vector2 p, float r) => Sdf.Arc(p, new Vector2(0.02f, 0), r, 0.07f, 0f, 50f);
}
