/*
 * Builds the little games' atlas the first time Atlas is read and shares that one instance
 * afterwards. Add registers each shape as a function that gives the distance from a point to the
 * shape's edge, then paints the backdrops pixel by pixel through Mix. Inside the shapes, the
 * smallest of several distances joins parts into one figure, and Sdf.Subtract cuts one out of
 * another.
 */
using System.Numerics;
using Host;
using Host.UI;

namespace Game.MiniGames;

/// <summary>The little games' UI atlas: the kit's shapes plus the menu's game icons, drawn as distance fields.</summary>
public static class MiniGameArt
{
    /// <summary>
    /// The build is deferred for a reason: static fields are set in the order written, and Add
    /// reads Backdrops, which is declared further down and would still be null here.
    /// </summary>
    private static readonly Lazy<UIAtlas> s_atlas = new(() => Add(UIAtlasBuilder.WithDefaults()).Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static UIAtlas Atlas => s_atlas.Value;

    /// <summary>Icon names of the menu's game tiles, in tile order ("1+2" is lettered on its tile).</summary>
    public static readonly string[] TileIcons = ["IconBricks", "IconCards", "IconSum", "IconDots", "IconRoad", "IconZigzag", "IconPlane"];

    /// <summary>The backdrop gradients by name: top and bottom colours.</summary>
    public static readonly (string name, Color top, Color bottom)[] Backdrops =
    [
        ("SkyGames", Color.Hex("#FFE9A8"), Color.Hex("#7FD3F7")),
        ("SkyMath", Color.Hex("#C9F2FF"), Color.Hex("#8E6CF0")),
    ];

    private static Host.Imaging.Rgba32 Mix(Color a, Color b, float t)
    {
        var c = Color.Lerp(a, b, t);
        // Adding 0.5 before the cast rounds to the nearest byte instead of cutting down: a channel
        // of 0.5 gives 128, not 127. Alpha is fixed at 255, whatever the two colours hold.
        return new Host.Imaging.Rgba32((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f), 255);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Returns the builder it was given, so the call can be chained into Build. The names in
    /// TileIcons have to match names added here.
    /// </summary>
    private static UIAtlasBuilder Add(UIAtlasBuilder b)
    {
        const int I = 128;
        b.AddShape("IconBricks", I, p =>
        {
            // two rows of bricks, a paddle and a ball
            float d = float.MaxValue;
            for (int r = 0; r < 2; r++)
                for (int c = 0; c < 3; c++)
                {
                    float x = -0.56f + c * 0.56f + (r == 1 ? 0.28f : 0f);
                    // The second row is shifted by half a step, to -0.28, 0.28 and 0.84; the last
                    // would stick out and is skipped, leaving three bricks over two.
                    if (x > 0.7f) continue;
                    d = MathF.Min(d, Sdf.Box(p, V(x, 0.62f - r * 0.3f), V(0.24f, 0.11f), 0.04f));
                }
            d = MathF.Min(d, Sdf.Circle(p, V(0.15f, -0.25f), 0.13f));
            d = MathF.Min(d, Sdf.Box(p, V(0, -0.72f), V(0.42f, 0.08f), 0.08f));
            return d;
        });
        b.AddShape("IconCards", I, p =>
        {
            // Subtracting the centre before rotating makes the card tilt about its own middle.
            // This one is only an outline; the front card is solid.
            float back = Sdf.Annular(Sdf.Box(Rotate(p - V(-0.22f, 0.05f), 0.25f), Vector2.Zero, V(0.38f, 0.55f), 0.1f), 0.05f);
            float front = Sdf.Box(Rotate(p - V(0.2f, -0.05f), -0.15f), Vector2.Zero, V(0.38f, 0.55f), 0.1f);
            // Multiplying the point by 3.2 shrinks the heart by that factor. Dividing the result
            // brings the distance back to the card's scale, which the subtraction needs.
            float heart = Sdf.Heart((Rotate(p - V(0.2f, -0.05f), -0.15f)) * 3.2f) / 3.2f;
            return MathF.Min(back, Sdf.Subtract(front, heart));
        });
        b.AddShape("IconSum", I, p => Sdf.Box(p, Vector2.Zero, V(0.9f, 0.6f), 0.3f));
        b.AddShape("IconDots", I, p =>
        {
            // three dots joined by strokes, like a one-line drawing
            Vector2 a = V(-0.62f, -0.5f), m = V(0f, 0.55f), c = V(0.62f, -0.2f);
            float lines = MathF.Min(Sdf.Segment(p, a, m, 0.07f), Sdf.Segment(p, m, c, 0.07f));
            float dots = MathF.Min(Sdf.Circle(p, a, 0.2f), MathF.Min(Sdf.Circle(p, m, 0.2f), Sdf.Circle(p, c, 0.2f)));
            return MathF.Min(lines, dots);
        });
        b.AddShape("IconRoad", I, p =>
        {
            float road = Sdf.Box(p, Vector2.Zero, V(0.92f, 0.5f), 0.08f);
            float dash = float.MaxValue;
            // The dashes sit at x -0.6, 0 and 0.6 and are cut out of the road as holes, not drawn
            // on it.
            for (int i = 0; i < 3; i++) dash = MathF.Min(dash, Sdf.Box(p, V(-0.6f + i * 0.6f, 0), V(0.16f, 0.06f), 0.03f));
            return Sdf.Subtract(road, dash);
        });
        b.AddShape("IconZigzag", I, p =>
        {
            Vector2 a = V(-0.7f, -0.7f), q = V(-0.2f, -0.1f), r = V(0.2f, -0.45f), s = V(0.7f, 0.45f);
            float path = MathF.Min(Sdf.Segment(p, a, q, 0.13f), MathF.Min(Sdf.Segment(p, q, r, 0.13f), Sdf.Segment(p, r, s, 0.13f)));
            return MathF.Min(path, Sdf.Circle(p, V(0.7f, 0.62f), 0.16f));
        });
        b.AddShape("IconPlane", I, p =>
        {
            // Folds the left half onto the right, so one triangle draws both wings and another
            // both sides of the tail.
            Vector2 q = new(MathF.Abs(p.X), p.Y);
            float body = Sdf.Box(p, V(0, 0), V(0.12f, 0.75f), 0.12f);
            float wing = Sdf.Round(Sdf.Triangle(q, V(0.05f, 0.25f), V(0.85f, -0.15f), V(0.05f, -0.12f)), 0.04f);
            float tail = Sdf.Round(Sdf.Triangle(q, V(0.05f, -0.5f), V(0.36f, -0.72f), V(0.05f, -0.7f)), 0.03f);
            return MathF.Min(body, MathF.Min(wing, tail));
        });
        // opaque backdrops, one layer each: top colour to bottom colour
        foreach (var (name, top, bottom) in Backdrops)
            b.AddPixels(name, 16, 256, (x, y) => Mix(top, bottom, y / 255f));
        b.AddShape("Brick", 64, p => Sdf.Box(p, Vector2.Zero, V(0.96f, 0.96f), 0.3f), new Vector4(18, 18, 18, 18));
        b.AddShape("Bolt", I, p =>
        {
            // The upper triangle reaches down to y -0.05 and the lower one up to 0.1; that overlap
            // joins them into a single bolt.
            float a = Sdf.Round(Sdf.Triangle(p, V(0.2f, 0.9f), V(-0.45f, -0.05f), V(0.1f, -0.05f)), 0.03f);
            float c = Sdf.Round(Sdf.Triangle(p, V(-0.1f, 0.1f), V(0.45f, 0.1f), V(-0.2f, -0.9f)), 0.03f);
            return MathF.Min(a, c);
        });
        return b;
    }

    /// <summary>
    /// Turns the sampled point, so the drawn shape appears turned by the same angle the other way.
    /// </summary>
    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
