/*
 * Paints the chooser's small pictures in code and hands them out as textures. Thumbnail and Arrow
 * look in a cache under one lock, paint on a miss, then wrap the cached image in a new texture for
 * the caller. Paint and PaintArrow build a picture from the back forwards on a Canvas, so a later
 * shape covers an earlier one and the order of the drawing calls matters. Every shape gives
 * Canvas.Fill a signed distance function, and Fill alone writes pixels.
 */
using Game.Art.Room;
using Host;
using Host.Imaging;
using Host.Rendering;
using Background = Game.Art.Room.RoomBuilder.Background;

namespace Game.Home.Backgrounds;

/// <summary>
/// The chooser's pictures, painted once per process: a small postcard of each background (its walls or sky,
/// floor, and the piece of furniture or scenery it is known by) and the fold button's two arrows.
/// </summary>
public static class BackgroundArt
{
    /// <summary>
    /// Scenes mix fractions of this size with fixed pixel sizes, such as the window, fence and
    /// flowers, so changing these numbers moves some parts without scaling the others.
    /// </summary>
    public const int ThumbWidth = 288, ThumbHeight = 180, ArrowSize = 64;

    private static readonly Dictionary<Background, Image> s_thumbs = new();
    /// <summary>
    /// Slot 0 holds the up arrow and slot 1 the down arrow; null means not painted yet.
    /// </summary>
    private static readonly Image?[] s_arrows = new Image?[2];
    /// <summary>
    /// Guards both caches, for reading, painting and clearing alike.
    /// </summary>
    private static readonly object s_lock = new();

    /// <summary>
    /// Registers a callback that empties both caches; after it has run, the next request paints its
    /// picture again.
    /// </summary>
    static BackgroundArt() => ProcessStatics.Register(static () => { lock (s_lock) { s_thumbs.Clear(); s_arrows[0] = s_arrows[1] = null; } });

    /// <summary>A new texture of background <paramref name="b"/>'s postcard (the pixels are shared and never changed).</summary>
    public static Texture2D Thumbnail(Background b)
    {
        Image img;
        lock (s_lock)
        {
            // Painting happens inside the lock, so two threads asking for the same background
            // cannot both paint it. If Paint throws, nothing is stored and the next call tries
            // again.
            if (!s_thumbs.TryGetValue(b, out img!)) s_thumbs[b] = img = Paint(b);
        }
        // The name carries the enum's number, so value 2 gives "BGThumb2" and renumbering the enum
        // changes the names.
        return new Texture2D(img) { Name = "BGThumb" + (int)b };
    }

    /// <summary>The fold button's arrow: pointing down (fold the menu away) or up (bring it back).</summary>
    public static Texture2D Arrow(bool down)
    {
        Image img;
        lock (s_lock) img = s_arrows[down ? 1 : 0] ??= PaintArrow(down);
        return new Texture2D(img) { Name = down ? "FoldDown" : "FoldUp" };
    }

    // ---------------------------------------------------------------- painting

    /// <summary>A tiny anti-aliased canvas: shapes are filled with coverage blending, y down from the top.</summary>
    private sealed class Canvas(int w, int h)
    {
        public readonly Image Image = new(w, h);

        /// <summary>
        /// Corners are given as left, top, right, bottom, with y0 above y1. The radius must not
        /// exceed half the shorter side, because the inner box is shrunk by it. The extra pixel on
        /// each side leaves room for the soft edge.
        /// </summary>
        public void Rect(float x0, float y0, float x1, float y1, Color c, float r = 0)
            => Fill(c, x0 - 1, y0 - 1, x1 + 1, y1 + 1, (x, y) =>
            {
                // a rounded box's signed distance
                float qx = MathF.Abs(x - (x0 + x1) / 2) - ((x1 - x0) / 2 - r), qy = MathF.Abs(y - (y0 + y1) / 2) - ((y1 - y0) / 2 - r);
                float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
                // The root measures points beyond the inner box and is 0 inside it, where the Min
                // term gives the negative depth instead. Subtracting r grows the box back with
                // round corners.
                return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
            });

        /// <summary>
        /// Takes a centre and two radii, which must be above zero because the distance divides by
        /// them.
        /// </summary>
        public void Ellipse(float cx, float cy, float rx, float ry, Color c)
            => Fill(c, cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, (x, y) =>
            {
                float nx = (x - cx) / rx, ny = (y - cy) / ry;
                // Exact for a circle, an approximation otherwise. With radii 22 and 9, a point 1
                // pixel past the long end gives (23/22 - 1) * 9, about 0.41, so the long ends fade
                // more gradually than the flat sides.
                return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
            });

        public void Triangle(float ax, float ay, float bx, float by, float qx, float qy, Color c)
            => Fill(c, MathF.Min(ax, MathF.Min(bx, qx)) - 1, MathF.Min(ay, MathF.Min(by, qy)) - 1, MathF.Max(ax, MathF.Max(bx, qx)) + 1, MathF.Max(ay, MathF.Max(by, qy)) + 1, (x, y) =>
            {
                float e0 = Edge(ax, ay, bx, by, x, y), e1 = Edge(bx, by, qx, qy, x, y), e2 = Edge(qx, qy, ax, ay, x, y);
                // The sign of the third corner against the first edge tells the winding, so
                // callers may list corners in either direction. The down arrow gives +19.2 here
                // and the up arrow -19.2.
                float s = Edge(ax, ay, bx, by, qx, qy) > 0 ? 1 : -1;
                // With the sign applied, a point inside is positive against all three edges. The
                // smallest value is its depth from the nearest one, negated because Fill expects
                // negative inside.
                return -MathF.Min(s * e0, MathF.Min(s * e1, s * e2));
            });

        private static float Edge(float ax, float ay, float bx, float by, float x, float y)
        {
            // The minimum length keeps two equal corners from dividing by zero; such an edge
            // yields 0.
            float ex = bx - ax, ey = by - ay, len = MathF.Max(1e-4f, MathF.Sqrt(ex * ex + ey * ey));
            return ((x - ax) * ey - (y - ay) * ex) / -len;
        }

        /// <summary>Blends <paramref name="c"/> where the signed distance (pixels, negative inside) covers the pixel.</summary>
        private void Fill(Color c, float x0, float y0, float x1, float y1, Func<float, float, float> distance)
        {
            // Clips the box to the image, so shapes may run off the canvas, as the garden's hills
            // do. The end indices are inclusive.
            int ix0 = Math.Max(0, (int)x0), iy0 = Math.Max(0, (int)y0), ix1 = Math.Min(Image.Width - 1, (int)x1 + 1), iy1 = Math.Min(Image.Height - 1, (int)y1 + 1);
            var px = Image.Pixels;
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    // Samples the pixel's centre: distance 0 gives half cover, -0.5 or less full
                    // cover, 0.5 or more none. A shape edge lying on the canvas border therefore
                    // still fills the outermost pixels completely.
                    float cover = Maths.Clamp01(0.5f - distance(x + 0.5f, y + 0.5f)) * c.A;
                    if (cover <= 0) continue;
                    int i = (y * Image.Width + x) * 4;
                    px[i] = Mix(px[i], c.R, cover);
                    px[i + 1] = Mix(px[i + 1], c.G, cover);
                    px[i + 2] = Mix(px[i + 2], c.B, cover);
                    // Alpha only rises: half cover gives 128 on an empty pixel but leaves an
                    // opaque one at 255.
                    px[i + 3] = (byte)Math.Max(px[i + 3], (int)(cover * 255f + 0.5f));
                }
        }

        /// <summary>
        /// Moves a byte towards a 0 to 1 colour channel by the fraction a; adding 0.5 before the
        /// cast rounds to nearest.
        /// </summary>
        private static byte Mix(byte under, float over, float a) => (byte)Math.Clamp((int)(under + (over * 255f - under) * a + 0.5f), 0, 255);
    }

    private static Color C(string hex) => Color.Hex(hex);

    private static Image Paint(Background b)
    {
        var k = new Canvas(ThumbWidth, ThumbHeight);
        // Indoor repeats this horizon as its own constant. Change both together, or furniture and
        // tiles no longer meet the floor.
        const float W = ThumbWidth, H = ThumbHeight, horizon = H * 0.62f;
        switch (b)
        {
            case Background.Bedroom:
                Indoor(k, C("#E3E8FF"), C("#C9A27E"), C("#C5CAE9"));
                WindowPane(k, W * 0.5f, H * 0.3f, C("#9575CD"));
                k.Rect(W * 0.04f, H * 0.5f, W * 0.42f, H * 0.78f, C("#A1887F"), 6);
                k.Rect(W * 0.05f, H * 0.46f, W * 0.41f, H * 0.62f, C("#FFFFFF"), 6);
                k.Rect(W * 0.14f, H * 0.52f, W * 0.43f, H * 0.7f, C("#7986CB"), 6);
                k.Rect(W * 0.06f, H * 0.48f, W * 0.16f, H * 0.56f, C("#FFF9C4"), 5);
                k.Ellipse(W * 0.62f, H * 0.86f, W * 0.2f, H * 0.06f, C("#F48FB1"));
                k.Rect(W * 0.78f, H * 0.16f, W * 0.97f, H * 0.68f, C("#D7CCC8"), 4);
                k.Ellipse(W * 0.7f, H * 0.14f, 8, 8, C("#FFF176"));
                break;
            case Background.Kitchen:
                Indoor(k, C("#E8F5E9"), C("#F3E2C4"), C("#B2DFDB"));
                // Tints every second tile of an 8 by 2 grid: even columns in the upper row, odd
                // ones in the lower.
                for (int x = 0; x < 8; x++)
                    for (int y = 0; y < 2; y++)
                        if (((x + y) & 1) == 0) k.Rect(x * W / 8, horizon + y * (H - horizon) / 2, (x + 1) * W / 8, horizon + (y + 1) * (H - horizon) / 2, C("#D9B98C"));
                WindowPane(k, W * 0.56f, H * 0.28f, C("#FFB74D"));
                k.Rect(W * 0.02f, H * 0.38f, W * 0.4f, horizon, C("#FFFFFF"), 3);
                k.Rect(W * 0.02f, H * 0.36f, W * 0.4f, H * 0.41f, C("#FFCC80"), 2);
                k.Ellipse(W * 0.15f, H * 0.33f, 16, 10, C("#E53935"));
                k.Rect(W * 0.8f, H * 0.12f, W * 0.97f, horizon, C("#E3F2FD"), 5);
                k.Ellipse(W * 0.66f, H * 0.72f, W * 0.1f, H * 0.05f, C("#FFCC80"));
                k.Ellipse(W * 0.64f, H * 0.68f, 7, 7, C("#E53935"));
                k.Ellipse(W * 0.68f, H * 0.68f, 7, 7, C("#FB8C00"));
                break;
            case Background.Garden:
                Sky(k, C("#7EC8FF"), C("#D8F0FF"), horizon);
                // The hills are centred just below the horizon; the grass painted afterwards hides
                // their lower halves.
                k.Ellipse(W * 0.2f, horizon + 6, W * 0.4f, H * 0.2f, C("#9CCC65"));
                k.Ellipse(W * 0.82f, horizon + 8, W * 0.45f, H * 0.22f, C("#AED581"));
                Tree(k, W * 0.14f, horizon, 1.1f, C("#43A047"));
                Tree(k, W * 0.72f, horizon, 1.3f, C("#5CB85C"));
                k.Rect(0, horizon, W, H, C("#86C95A"));
                // Each stripe is half a step wide, about 26 of 52 pixels, so the sixth ends
                // exactly at the right edge.
                for (int i = 0; i < 6; i++) k.Rect(i * W / 5.5f, horizon, i * W / 5.5f + W / 11, H, C("#93D366"));
                for (float x = 4; x < W; x += 15)
                {
                    k.Rect(x, horizon - 22, x + 8, horizon + 4, C("#FFFFFF"));
                    k.Triangle(x, horizon - 22, x + 8, horizon - 22, x + 4, horizon - 28, C("#FFFFFF"));
                }
                k.Rect(0, horizon - 16, W, horizon - 12, C("#FFFFFF"));
                Color[] petals = [C("#FF6B8B"), C("#FFB347"), C("#B388FF"), C("#FF5252")];
                for (int i = 0; i < 10; i++) k.Ellipse(12 + i * 29, horizon + 8 + (i % 2) * 4, 5, 4, petals[i % petals.Length]);
                k.Rect(W * 0.64f, H * 0.66f, W * 0.84f, H * 0.86f, C("#E57373"), 2);
                k.Triangle(W * 0.61f, H * 0.67f, W * 0.87f, H * 0.67f, W * 0.74f, H * 0.55f, C("#5D4037"));
                k.Ellipse(W * 0.74f, H * 0.8f, 9, 10, C("#4E342E"));
                break;
            case Background.Seaside:
                Sky(k, C("#6EC6FF"), C("#E3F4FF"), H * 0.48f);
                k.Rect(0, H * 0.48f, W, horizon, C("#2EB7E6"));
                k.Rect(0, H * 0.48f, W, H * 0.52f, C("#1E88C8"));
                // Each wave line starts further right and ends further left than the one above.
                // The third reaches y 113, past the horizon at 111.6, and the sand painted next
                // trims it.
                for (int i = 0; i < 3; i++) k.Rect(20 + i * 40, H * 0.54f + i * 6, W - 30 - i * 25, H * 0.55f + i * 6 + 2, C("#FFFFFF"));
                k.Rect(0, horizon, W, H, C("#F6D98B"));
                k.Rect(0, horizon, W, horizon + 6, C("#E8C377"));
                k.Triangle(W * 0.78f, H * 0.5f, W * 0.9f, H * 0.5f, W * 0.82f, H * 0.34f, C("#FFEB3B"));
                k.Rect(W * 0.74f, H * 0.5f, W * 0.92f, H * 0.53f, C("#FFFFFF"), 1);
                // the umbrella, a towel and a sand castle
                k.Rect(W * 0.29f, H * 0.42f, W * 0.3f + 2, H * 0.86f, C("#FFFFFF"));
                k.Triangle(W * 0.14f, H * 0.46f, W * 0.46f, H * 0.46f, W * 0.3f, H * 0.3f, C("#FF5C7A"));
                k.Triangle(W * 0.24f, H * 0.46f, W * 0.36f, H * 0.46f, W * 0.3f, H * 0.3f, C("#FFFFFF"));
                k.Rect(W * 0.12f, H * 0.82f, W * 0.36f, H * 0.92f, C("#4FC3F7"), 3);
                k.Rect(W * 0.58f, H * 0.72f, W * 0.72f, H * 0.86f, C("#E9C46A"));
                k.Rect(W * 0.56f, H * 0.66f, W * 0.6f, H * 0.86f, C("#E9C46A"));
                k.Rect(W * 0.7f, H * 0.66f, W * 0.74f, H * 0.86f, C("#E9C46A"));
                k.Triangle(W * 0.55f, H * 0.66f, W * 0.61f, H * 0.66f, W * 0.58f, H * 0.6f, C("#D9B45A"));
                k.Triangle(W * 0.69f, H * 0.66f, W * 0.75f, H * 0.66f, W * 0.72f, H * 0.6f, C("#D9B45A"));
                k.Ellipse(W * 0.88f, H * 0.86f, 11, 11, C("#FFFFFF"));
                k.Ellipse(W * 0.88f, H * 0.86f, 11, 4, C("#1E88E5"));
                break;
            // Any value without a case of its own gets this indoor scene instead of an error.
            default:
                Indoor(k, C("#FFE3C2"), C("#D9A066"), C("#F5C9A0"));
                WindowPane(k, W * 0.28f, H * 0.3f, C("#E57373"));
                k.Ellipse(W * 0.5f, H * 0.86f, W * 0.28f, H * 0.08f, C("#7986CB"));
                k.Ellipse(W * 0.5f, H * 0.86f, W * 0.2f, H * 0.055f, C("#C5CAE9"));
                k.Rect(W * 0.56f, H * 0.4f, W * 0.96f, H * 0.64f, C("#4DB6AC"), 6);
                k.Rect(W * 0.56f, H * 0.32f, W * 0.96f, H * 0.46f, C("#44A39A"), 6);
                k.Rect(W * 0.62f, H * 0.42f, W * 0.75f, H * 0.5f, C("#FFF176"), 4);
                k.Rect(W * 0.78f, H * 0.42f, W * 0.91f, H * 0.5f, C("#FFF176"), 4);
                k.Rect(W * 0.04f, H * 0.52f, W * 0.1f, H * 0.62f, C("#D9704A"), 2);
                k.Ellipse(W * 0.07f, H * 0.44f, 11, 16, C("#4CAF50"));
                k.Ellipse(W * 0.75f, H * 0.84f, 9, 9, C("#EF5350"));
                break;
        }
        return k.Image;
    }

    /// <summary>
    /// Covers the whole canvas, so it must come before any furniture.
    /// </summary>
    private static void Indoor(Canvas k, Color wall, Color floor, Color dado)
    {
        const float W = ThumbWidth, H = ThumbHeight, horizon = H * 0.62f;
        k.Rect(0, 0, W, horizon, wall);
        k.Rect(0, horizon - H * 0.18f, W, horizon, dado);
        k.Rect(0, horizon - H * 0.19f, W, horizon - H * 0.17f, C("#FFFFFF"));
        k.Rect(0, horizon, W, H, floor);
        for (int i = 1; i < 8; i++) k.Rect(i * W / 8 - 1, horizon, i * W / 8 + 1, H, floor.Scaled(0.9f));
        // Painted last to close the join: at horizon 111.6, pixel row 111 is only 0.6 wall and 0.4
        // floor, which leaves its alpha near 153 until this line covers it fully.
        k.Rect(0, horizon - 2, W, horizon + 2, C("#FFFFFF"));
    }

    /// <summary>
    /// Sizes are fixed pixels around the centre: 92 wide with curtains, from 30 above to 34 below.
    /// </summary>
    private static void WindowPane(Canvas k, float cx, float cy, Color curtain)
    {
        k.Rect(cx - 34, cy - 26, cx + 34, cy + 26, C("#FFFFFF"), 3);
        k.Rect(cx - 30, cy - 22, cx + 30, cy + 22, C("#9FD8FF"));
        k.Ellipse(cx + 14, cy - 10, 7, 7, C("#FFE27A"));
        k.Ellipse(cx - 10, cy - 6, 12, 5, C("#FFFFFF"));
        k.Rect(cx - 1.5f, cy - 22, cx + 1.5f, cy + 22, C("#FFFFFF"));
        k.Rect(cx - 46, cy - 30, cx - 34, cy + 34, curtain, 3);
        k.Rect(cx + 34, cy - 30, cx + 46, cy + 34, curtain, 3);
    }

    /// <summary>
    /// Fills only the part above the horizon; the caller paints the rest afterwards.
    /// </summary>
    private static void Sky(Canvas k, Color top, Color horizonColour, float horizon)
    {
        const float W = ThumbWidth;
        const int bands = 12;
        // Each band runs 1 pixel into the next, so a fractional boundary leaves no partly
        // transparent row. Dividing by bands - 1 makes the last band exactly the horizon colour.
        for (int i = 0; i < bands; i++)
            k.Rect(0, horizon * i / bands, W, horizon * (i + 1) / bands + 1, Color.Lerp(top, horizonColour, i / (bands - 1f)));
        k.Ellipse(W * 0.16f, horizon * 0.3f, 16, 16, C("#FFF3B0"));
        foreach (var (x, y) in new[] { (0.5f, 0.25f), (0.82f, 0.42f) })
        {
            k.Ellipse(W * x, horizon * y, 22, 9, C("#FFFFFF"));
            k.Ellipse(W * x + 12, horizon * y - 5, 14, 9, C("#FFFFFF"));
        }
    }

    /// <summary>
    /// Here x is the trunk's middle, ground its foot and s the scale; the top lies 64 * s above
    /// ground. The crown hides the trunk's upper end.
    /// </summary>
    private static void Tree(Canvas k, float x, float ground, float s, Color crown)
    {
        k.Rect(x - 5 * s, ground - 30 * s, x + 5 * s, ground, C("#8D6E4F"));
        k.Ellipse(x, ground - 42 * s, 24 * s, 22 * s, crown);
        k.Ellipse(x - 14 * s, ground - 32 * s, 14 * s, 13 * s, crown.Scaled(1.08f));
        k.Ellipse(x + 15 * s, ground - 33 * s, 14 * s, 13 * s, crown.Scaled(0.92f));
    }

    private static Image PaintArrow(bool down)
    {
        var k = new Canvas(ArrowSize, ArrowSize);
        const float S = ArrowSize;
        // The darker disc sits 3 pixels lower, so only a crescent shows under the lighter one; its
        // lowest pixel is clipped by the canvas.
        k.Ellipse(S / 2, S / 2 + 3, S / 2 - 2, S / 2 - 2, C("#1F6FB0"));
        k.Ellipse(S / 2, S / 2, S / 2 - 2, S / 2 - 2, C("#3FA7F5"));
        var white = C("#FFFFFF");
        if (down) k.Triangle(S * 0.28f, S * 0.38f, S * 0.72f, S * 0.38f, S * 0.5f, S * 0.68f, white);
        else k.Triangle(S * 0.28f, S * 0.62f, S * 0.72f, S * 0.62f, S * 0.5f, S * 0.32f, white);
        return k.Image;
    }
}
