/*
 * Draws the memory game's card sprites in code, pixel by pixel. Faces, Backs and Shadow each hand
 * Make a function from pixel position to colour; Make fills an image with it and wraps that in a
 * centred sprite. The pixel functions share CardDistance, whose signed distance in pixels decides
 * outline, rim and soft edge. Nothing is cached, so each call draws new textures and the caller
 * should keep the result.
 */
using System.Numerics;
using Host;
using Host.Imaging;
using Host.Rendering;
using Host.UI;

namespace Game.MiniGames.Memory;

/// <summary>
/// The card pictures, drawn once into textures at one pixel per world unit: faces with a bright symbol on white
/// (each symbol is mirror-symmetric, since a turned card shows its face from behind), patterned backs, a shadow.
/// </summary>
public static class MemoryArt
{
    public const int CardWidth = 96, CardHeight = 128;

    /// <summary>
    /// Each shape returns a signed distance, negative inside, in a space where 1 is 0.42 of the
    /// face width and Y grows towards row 0. A shape that scales its input must divide the result
    /// by the same factor, as the heart does with 1.25, or its edge softness changes.
    /// </summary>
    private static readonly (Color colour, Func<Vector2, float> shape)[] s_faces =
    [
        (Color.Hex("#FFB300"), p => Sdf.Star(p, 0.8f)),
        (Color.Hex("#F2385A"), p => Sdf.Heart(p * 1.25f) / 1.25f),
        (Color.Hex("#29B6F6"), p => Sdf.Circle(p, Vector2.Zero, 0.62f)),
        (Color.Hex("#66BB6A"), p => Sdf.Triangle(p, new Vector2(-0.7f, -0.55f), new Vector2(0.7f, -0.55f), new Vector2(0, 0.7f))),
        (Color.Hex("#AB47BC"), p => Sdf.Box(Rot45(p), Vector2.Zero, new Vector2(0.48f, 0.48f), 0.06f)),
        (Color.Hex("#FF7043"), Flower),
        (Color.Hex("#5C6BC0"), p => MathF.Min(Sdf.Box(p, Vector2.Zero, new Vector2(0.2f, 0.68f), 0.08f), Sdf.Box(p, Vector2.Zero, new Vector2(0.68f, 0.2f), 0.08f))),
        (Color.Hex("#26A69A"), Drop),
        (Color.Hex("#8D6E63"), Paw),
    ];

    private static readonly (Color a, Color b)[] s_backs =
    [
        (Color.Hex("#3FA7F5"), Color.Hex("#2C7CB8")),
        (Color.Hex("#F2604C"), Color.Hex("#C23E2E")),
        (Color.Hex("#8E6CF0"), Color.Hex("#5F40C4")),
    ];

    public static int FaceCount => s_faces.Length;

    /// <summary>Faces are drawn smaller than backs: a card shows its face at 1.15 times its size.</summary>
    public const int FaceWidth = 84, FaceHeight = 112;

    public static Sprite[] Faces() => s_faces.Select((f, i) => Make("Face" + i, FaceWidth, FaceHeight, (x, y) => FacePixel(x, y, f.colour, f.shape))).ToArray();

    /// <summary>
    /// The index picks the pattern in BackPixel as well as the colours and the name.
    /// </summary>
    public static Sprite[] Backs() => s_backs.Select((b, i) => Make("Back" + i, CardWidth, CardHeight, (x, y) => BackPixel(x, y, b.a, b.b, i))).ToArray();

    public static Sprite Shadow() => Make("CardShadow", CardWidth, CardHeight, (x, y) =>
    {
        float d = CardDistance(x, y);
        // Alpha fades across the outline: 0.35 at 3 pixels inside or deeper, 0.175 on the outline,
        // 0 from 3 pixels outside.
        float a = Math.Clamp(0.5f - d / 6f, 0f, 1f) * 0.35f;
        return new Color(0.1f, 0.05f, 0.2f, a);
    });

    private static Sprite Make(string name, int w, int h, Func<int, int, Color> pixel)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = pixel(x, y);
                img.SetPixel(x, y, new Rgba32(B(c.R), B(c.G), B(c.B), B(c.A)));
            }
        var tex = new Texture2D(img) { Name = name, FilterMode = FilterMode.Bilinear };
        var s = Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 1f);
        s.Name = name;
        return s;
    }

    /// <summary>
    /// Rounds, then clamps before the byte cast, so 1.2 gives 306 and ends as 255 instead of
    /// wrapping.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Signed distance in pixels to the card's rounded outline (negative inside).</summary>
    private static float CardDistance(int x, int y, int w = CardWidth, int h = CardHeight)
    {
        // The half pixel samples pixel centres, which keeps the card symmetric: for a width of 96,
        // x runs from -47.5 to 47.5.
        var p = new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f);
        return Sdf.Box(p, Vector2.Zero, new Vector2(w / 2f - 2, h / 2f - 2), 11f);
    }

    private static Color FacePixel(int x, int y, Color colour, Func<Vector2, float> shape)
    {
        float d = CardDistance(x, y, FaceWidth, FaceHeight);
        if (d > 1f) return new Color(0, 0, 0, 0);
        // One-pixel soft edge: alpha is 1 at d = -0.5, 0.5 on the outline and 0 from d = 0.5.
        float edge = Math.Clamp(0.5f - d, 0f, 1f);
        // Both axes are divided by the width-based 35.28, so symbols keep their proportions on the
        // taller card.
        var p = new Vector2((x + 0.5f - FaceWidth / 2f) / (FaceWidth * 0.42f), -(y + 0.5f - FaceHeight / 2f) / (FaceWidth * 0.42f));
        // Back to pixels, so that the ink's edge below is also one pixel wide.
        float s = shape(p) * FaceWidth * 0.42f;
        var paper = d > -5f ? Color.Hex("#E8DCCB") : Color.Hex("#FFFDF7");
        // Mixes in white as p.Y falls: none from 0.2 up, 5% at 0, 30% from -1 down.
        var ink = Color.Lerp(colour, Color.White, Math.Clamp(-p.Y * 0.25f + 0.05f, 0f, 0.3f));
        var c = Color.Lerp(paper, ink, Math.Clamp(0.5f - s, 0f, 1f));
        return c.WithAlpha(edge);
    }

    private static Color BackPixel(int x, int y, Color a, Color b, int pattern)
    {
        float d = CardDistance(x, y);
        if (d > 1f) return new Color(0, 0, 0, 0);
        float edge = Math.Clamp(0.5f - d, 0f, 1f);
        if (d > -6f) return Color.White.WithAlpha(edge);
        // Pattern 0 is diagonal bands 10 pixels wide, 1 is a 12-pixel checkerboard, and the rest
        // are waves repeating every 16 rows.
        bool stripe = pattern switch
        {
            0 => ((x + y) / 10) % 2 == 0,
            1 => ((x / 12) + (y / 12)) % 2 == 0,
            _ => MathF.Sin(x * 0.35f) * 6 + y % 16 < 8,
        };
        var c = stripe ? a : b;
        // a white medallion in the middle
        float m = Vector2.Distance(new Vector2(x, y), new Vector2(CardWidth / 2f, CardHeight / 2f)) - 20f;
        if (m < 0) c = Color.Lerp(Color.White, c, Math.Clamp(m + 4f, 0f, 1f) * 0f + (m > -4f ? 1f : 0f));
        // m is -20 at the centre, so this fills a disc of radius 16. The star is painted
        // afterwards to lie on top.
        if (m < -4f) c = Color.White;
        float star = Sdf.Star(new Vector2(x - CardWidth / 2f, -(y - CardHeight / 2f)) / 13f, 1f) * 13f;
        if (star < 0.5f) c = Color.Lerp(c, a, Math.Clamp(0.5f - star, 0f, 1f));
        return c.WithAlpha(edge);
    }

    /// <summary>
    /// A pure rotation keeps lengths, so the box distance stays valid and the square becomes a
    /// diamond.
    /// </summary>
    private static Vector2 Rot45(Vector2 p) => new((p.X - p.Y) * 0.7071f, (p.X + p.Y) * 0.7071f);

    private static float Flower(Vector2 p)
    {
        float d = Sdf.Circle(p, Vector2.Zero, 0.22f);
        for (int i = 0; i < 5; i++)
        {
            // Starts at a quarter turn, which puts one petal on the vertical axis and keeps the
            // five mirror-symmetric.
            float a = MathF.PI / 2 + i * MathF.Tau / 5;
            d = MathF.Min(d, Sdf.Circle(p, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.4f, 0.25f));
        }
        return d;
    }

    private static float Drop(Vector2 p)
    {
        float body = Sdf.Circle(p, new Vector2(0, -0.2f), 0.46f);
        float tip = Sdf.Triangle(p, new Vector2(-0.4f, -0.02f), new Vector2(0.4f, -0.02f), new Vector2(0, 0.75f));
        // The smaller of two signed distances is the union of the shapes.
        return MathF.Min(body, tip);
    }

    private static float Paw(Vector2 p)
    {
        // Folding X makes each toe circle count on both sides, so two circles give four toes.
        Vector2 q = new(MathF.Abs(p.X), p.Y);
        float pad = Sdf.Circle(p, new Vector2(0, -0.28f), 0.34f);
        float inner = Sdf.Circle(q, new Vector2(0.2f, 0.36f), 0.15f);
        float outer = Sdf.Circle(q, new Vector2(0.5f, 0.12f), 0.14f);
        return MathF.Min(pad, MathF.Min(inner, outer));
    }
}
