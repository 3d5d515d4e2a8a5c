using System.Numerics;
using Host.Imaging;
using Host.Rendering;

namespace Host.UI;

/// <summary>A named picture in an atlas: its pixel rect (rows top-down), nine-slice borders and UV rect (v up).</summary>
public sealed class UISpriteData
{
    public required string Name { get; init; }
    /// <summary>Pixel rect in the atlas image, x right and y down from the top-left.</summary>
    public required int X { get; init; }
    public required int Y { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
    public Rect Uv { get; internal set; }
    public bool HasBorder => Border != Vector4.Zero;
}

/// <summary>
/// Sprites packed into one texture and found by name. <see cref="Default"/> holds the kit's own shapes and icons,
/// drawn with code at start-up; games build their own with <see cref="UIAtlasBuilder"/>.
/// </summary>
public sealed class UIAtlas
{
    private readonly Dictionary<string, UISpriteData> _sprites;

    internal UIAtlas(Texture2D texture, Dictionary<string, UISpriteData> sprites)
    {
        Texture = texture;
        _sprites = sprites;
        foreach (var s in _sprites.Values)
            s.Uv = new Rect(s.X / (float)texture.Width, 1f - (s.Y + s.Height) / (float)texture.Height, s.Width / (float)texture.Width, s.Height / (float)texture.Height);
    }

    public Texture2D Texture { get; }
    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;
    public int Count => _sprites.Count;

    public UISpriteData? Find(string? name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;
    public bool Contains(string name) => _sprites.ContainsKey(name);

    private static readonly Lazy<UIAtlas> s_default = new(() => UIAtlasBuilder.WithDefaults().Build(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static Lazy<UIAtlas>? s_shared;

    static UIAtlas() => ProcessStatics.Register(static () => s_shared = null);

    /// <summary>
    /// The kit's shapes and icons (see <see cref="UIAtlasBuilder.DefaultSpriteNames"/>). Built once per process; after
    /// <see cref="UseAsDefault"/>, the game's own atlas that holds them too.
    /// </summary>
    public static UIAtlas Default => (s_shared ?? s_default).Value;

    /// <summary>The default atlas if it has been built already (a host may upload it early), else null.</summary>
    public static UIAtlas? DefaultIfBuilt => (s_shared ?? s_default) is { IsValueCreated: true } built ? built.Value : null;

    /// <summary>
    /// Names a game atlas built on <see cref="UIAtlasBuilder.WithDefaults"/> as the default, so a process that draws
    /// both keeps one texture of the kit's sprites instead of two. Throws on first use if a kit sprite is missing.
    /// </summary>
    public static void UseAsDefault(Func<UIAtlas> atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        s_shared = new Lazy<UIAtlas>(() =>
        {
            var a = atlas();
            foreach (var name in UIAtlasBuilder.DefaultSpriteNames)
                if (!a.Contains(name)) throw new InvalidOperationException($"the default atlas lacks the kit's sprite '{name}'");
            return a;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }
}

/// <summary>A signed distance in icon space ([-1, 1] on both axes, y up): negative inside.</summary>
public delegate float UIShape(Vector2 p);

/// <summary>Collects pictures (drawn with signed-distance shapes or copied from images) and packs them into an atlas.</summary>
public sealed class UIAtlasBuilder
{
    private readonly List<(string name, int w, int h, Vector4 border, Action<Image, int, int> draw)> _items = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private const int Padding = 2;
    private bool _copiesImages;

    /// <summary>Adds a shape drawn white with an anti-aliased edge, tinted by the widget's colour.</summary>
    public UIAtlasBuilder AddShape(string name, int size, UIShape shape, Vector4 border = default)
        => Add(name, size, size, border, (img, ox, oy) => Sdf.Rasterize(img, ox, oy, size, size, shape));

    /// <summary>Adds a picture given as an image (copied at build time).</summary>
    public UIAtlasBuilder AddImage(string name, Image image, Vector4 border = default)
    {
        _copiesImages = true;
        return Add(name, image.Width, image.Height, border, (img, ox, oy) =>
        {
            for (int y = 0; y < image.Height; y++)
                Array.Copy(image.Pixels, y * image.Stride, img.Pixels, ((oy + y) * img.Width + ox) * 4, image.Stride);
        });
    }

    /// <summary>Adds a picture whose pixels a callback writes (x, y in pixels from the top-left → colour).</summary>
    public UIAtlasBuilder AddPixels(string name, int w, int h, Func<int, int, Rgba32> pixel, Vector4 border = default)
        => Add(name, w, h, border, (img, ox, oy) =>
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) img.SetPixel(ox + x, oy + y, pixel(x, y));
        });

    private UIAtlasBuilder Add(string name, int w, int h, Vector4 border, Action<Image, int, int> draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "sprite sizes must be positive");
        if (!_names.Add(name)) throw new ArgumentException($"sprite '{name}' is already in the atlas", nameof(name));
        _items.Add((name, w, h, border, draw));
        return this;
    }

    /// <summary>
    /// Packs the pictures (tallest first) into the smallest power-of-two texture that holds them, trying w×w/2 before
    /// 2w×… so a half-full square does not double the memory.
    /// </summary>
    public UIAtlas Build()
    {
        var order = _items.Select((it, i) => (it, i)).OrderByDescending(t => t.it.h).ThenBy(t => t.i).Select(t => t.it).ToList();
        int width = 64, height = 64;
        List<(int x, int y)>? places;
        while ((places = Pack(order, width, height)) == null)
        {
            if (height < width) height *= 2;
            else width *= 2;
            if (width > 8192) throw new InvalidOperationException("the sprites do not fit into an 8192-pixel atlas");
        }
        Image Draw()
        {
            var image = new Image(width, height);
            // each picture writes only its own cell, so they can be drawn side by side
            Parallel.For(0, order.Count, i => order[i].draw(image, places[i].x, places[i].y));
            return image;
        }
        var sprites = new Dictionary<string, UISpriteData>(StringComparer.Ordinal);
        for (int i = 0; i < order.Count; i++)
        {
            var it = order[i];
            var (x, y) = places[i];
            sprites[it.name] = new UISpriteData { Name = it.name, X = x, Y = y, Width = it.w, Height = it.h, Border = it.border };
        }
        // pictures drawn in code can be drawn again, so the GPU copy may be the only one; copied images would have
        // to be kept for that, which saves nothing
        var tex = _copiesImages
            ? new Texture2D(Draw())
            : new Texture2D(Draw(), Draw);
        tex.Name = "UIAtlas";
        tex.FilterMode = FilterMode.Bilinear;
        tex.WrapMode = WrapMode.Clamp;
        return new UIAtlas(tex, sprites);
    }

    /// <summary>
    /// Skyline packing: each picture goes where its top edge ends lowest (then leftmost), so short pictures fill the
    /// space beside tall ones instead of leaving a row's height of gap. Pictures keep <see cref="Padding"/> pixels
    /// from each other and from the edges. Null when they do not all fit.
    /// </summary>
    internal static List<(int x, int y)>? Pack(IReadOnlyList<(int w, int h)> sizes, int width, int height)
    {
        var result = new List<(int x, int y)>(sizes.Count);
        // the skyline: left to right, each segment's x, width and the lowest free y above it
        var sky = new List<(int x, int w, int y)> { (Padding, width - Padding, Padding) };
        foreach (var (w0, h0) in sizes)
        {
            int w = w0 + Padding, h = h0 + Padding;
            int bestY = int.MaxValue, bestX = 0, bestI = -1;
            for (int i = 0; i < sky.Count; i++)
            {
                int x = sky[i].x;
                if (x + w > width) break;
                int y = 0, covered = 0;
                for (int j = i; j < sky.Count && covered < w; j++)
                {
                    y = Math.Max(y, sky[j].y);
                    covered = sky[j].x + sky[j].w - x;
                }
                if (y + h > height || y >= bestY) continue;
                bestY = y;
                bestX = x;
                bestI = i;
            }
            if (bestI < 0) return null;
            result.Add((bestX, bestY));
            // the placed picture's top becomes a segment; the ones it covers shrink or go
            int right = bestX + w;
            int k = bestI;
            while (k < sky.Count && sky[k].x < right)
            {
                var s = sky[k];
                if (s.x + s.w <= right) sky.RemoveAt(k);
                else { sky[k] = (right, s.x + s.w - right, s.y); break; }
            }
            sky.Insert(bestI, (bestX, w, bestY + h));
            for (int m = sky.Count - 1; m > 0; m--)
                if (sky[m].y == sky[m - 1].y) { sky[m - 1] = (sky[m - 1].x, sky[m - 1].w + sky[m].w, sky[m].y); sky.RemoveAt(m); }
        }
        return result;
    }

    private static List<(int x, int y)>? Pack(List<(string name, int w, int h, Vector4 border, Action<Image, int, int> draw)> items, int width, int height)
        => Pack(items.Select(it => (it.w, it.h)).ToList(), width, height);

    /// <summary>The names of the kit's own sprites.</summary>
    public static IReadOnlyList<string> DefaultSpriteNames { get; } =
    [
        "White", "Rounded", "RoundedOutline", "Pill", "Circle", "Ring", "GradientV", "GradientH", "Shadow", "Dot",
        "Home", "Back", "Close", "Play", "Pause", "Settings", "Star", "StarOutline", "Heart", "Coin", "Music", "Sound", "SoundOff",
        "Share", "Rate", "Gift", "Ad", "Game", "Shop", "Arrow", "ArrowLeft", "ArrowUp", "ArrowDown",
        "Food", "Sleep", "Happy", "ThoughtBubble", "Check", "Plus", "Minus", "Lock",
    ];

    /// <summary>A builder holding the kit's own shapes and icons, to which a game may add its own.</summary>
    public static UIAtlasBuilder WithDefaults()
    {
        var b = new UIAtlasBuilder();
        const int I = 128; // icon cell
        b.AddPixels("White", 8, 8, static (_, _) => new Rgba32(255, 255, 255, 255), new Vector4(3, 3, 3, 3));
        b.AddShape("Rounded", 64, p => Sdf.Box(p, Vector2.Zero, new Vector2(1f, 1f), 0.6f), new Vector4(24, 24, 24, 24));
        b.AddShape("RoundedOutline", 64, p => Sdf.Annular(Sdf.Box(p, Vector2.Zero, new Vector2(0.96f, 0.96f), 0.56f), 0.05f), new Vector4(24, 24, 24, 24));
        b.AddShape("Pill", 64, p => Sdf.Box(p, Vector2.Zero, new Vector2(1f, 1f), 1f), new Vector4(31, 31, 31, 31));
        b.AddShape("Circle", I, p => Sdf.Circle(p, Vector2.Zero, 0.98f));
        b.AddShape("Ring", I, p => Sdf.Annular(Sdf.Circle(p, Vector2.Zero, 0.88f), 0.1f));
        b.AddPixels("GradientV", 8, 64, static (_, y) => new Rgba32(255, 255, 255, (byte)(255 - y * 255 / 63)));
        b.AddPixels("GradientH", 64, 8, static (x, _) => new Rgba32(255, 255, 255, (byte)(x * 255 / 63)));
        b.AddPixels("Shadow", 64, 64, static (x, y) =>
        {
            // a soft rounded shadow: alpha falls off over the border band
            float dx = MathF.Max(0, MathF.Max(24 - x, x - 39)) / 24f, dy = MathF.Max(0, MathF.Max(24 - y, y - 39)) / 24f;
            float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
            float a = 1f - d * d * (3 - 2 * d);
            return new Rgba32(0, 0, 0, (byte)(a * 160));
        }, new Vector4(24, 24, 24, 24));
        b.AddShape("Dot", 32, p => Sdf.Circle(p, Vector2.Zero, 0.9f));

        foreach (var (name, shape) in Icons.All) b.AddShape(name, I, shape);
        return b;
    }
}

/// <summary>Signed distance helpers for drawing sprites with code (negative inside, icon space units).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A box with half size <paramref name="half"/> and corner radius <paramref name="r"/>.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A capsule from a to b with radius r.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Maths.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, Vector2.Dot(ba, ba)));
        return (pa - ba * h).Length() - r;
    }

    public static float Triangle(Vector2 p, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        Vector2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
        Vector2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
        Vector2 pq0 = v0 - e0 * Maths.Clamp01(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0));
        Vector2 pq1 = v1 - e1 * Maths.Clamp01(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1));
        Vector2 pq2 = v2 - e2 * Maths.Clamp01(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2));
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        Vector2 d = Vector2.Min(Vector2.Min(
            new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X)),
            new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X))),
            new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X)));
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A five-pointed star of outer radius r; <paramref name="inner"/> is the inner radius as a fraction.</summary>
    public static float Star(Vector2 p, float r, float inner = 0.45f)
    {
        // fold into one spike's sector and measure to its two edges
        float a = MathF.Atan2(p.X, p.Y);
        const float sector = MathF.PI * 2f / 5f;
        a = MathF.Abs(a - sector * MathF.Round(a / sector));
        float len = p.Length();
        Vector2 q = new(MathF.Sin(a) * len, MathF.Cos(a) * len);
        Vector2 tip = new(0, r);
        Vector2 valley = new(MathF.Sin(sector / 2) * r * inner, MathF.Cos(sector / 2) * r * inner);
        float d = Segment(q, tip, valley, 0);
        Vector2 e = valley - tip;
        float side = e.X * (q.Y - tip.Y) - e.Y * (q.X - tip.X);
        return side > 0 ? d : -d;
    }

    public static float Heart(Vector2 p)
    {
        // two circles and a triangle meeting at the bottom point
        float l = Circle(p, new Vector2(-0.38f, 0.28f), 0.42f);
        float r = Circle(p, new Vector2(0.38f, 0.28f), 0.42f);
        float t = Triangle(p, new Vector2(-0.79f, 0.16f), new Vector2(0.79f, 0.16f), new Vector2(0f, -0.82f));
        return Round(MathF.Min(MathF.Min(l, r), t), 0f);
    }

    /// <summary>A ring segment with round caps, centred on direction <paramref name="dirDeg"/> (0 = +x, 90 = up).</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float thickness, float dirDeg, float halfAngleDeg)
    {
        Vector2 d = p - c;
        float ang = MathF.Atan2(d.Y, d.X) * Maths.Rad2Deg;
        if (MathF.Abs(Maths.DeltaAngle(ang, dirDeg)) <= halfAngleDeg) return MathF.Abs(d.Length() - r) - thickness;
        float a1 = (dirDeg - halfAngleDeg) * Maths.Deg2Rad, a2 = (dirDeg + halfAngleDeg) * Maths.Deg2Rad;
        Vector2 e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r, e2 = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r;
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - thickness;
    }

    public static float Annular(float d, float thickness) => MathF.Abs(d) - thickness;
    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
    public static float Round(float d, float r) => d - r;

    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * Maths.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y);
    }

    /// <summary>Writes white with the shape's coverage as alpha into a w × h cell at (ox, oy).</summary>
    public static void Rasterize(Image img, int ox, int oy, int w, int h, UIShape shape)
    {
        float px = 2f / MathF.Min(w, h);
        var pix = img.Pixels;
        for (int y = 0; y < h; y++)
        {
            float fy = 1f - (y + 0.5f) * 2f / h;
            for (int x = 0; x < w; x++)
            {
                float fx = (x + 0.5f) * 2f / w - 1f;
                float cover = Maths.Clamp01(0.5f - shape(new Vector2(fx, fy)) / px);
                int i = ((oy + y) * img.Width + ox + x) * 4;
                pix[i] = 255; pix[i + 1] = 255; pix[i + 2] = 255;
                pix[i + 3] = (byte)(cover * 255f + 0.5f);
            }
        }
    }
}

/// <summary>The kit's icons, drawn as signed distance shapes in [-1, 1].</summary>
internal static class Icons
{
    private static Vector2 V(float x, float y) => new(x, y);

    private static float ArrowRight(Vector2 p)
    {
        float shaft = Sdf.Segment(p, V(-0.65f, 0), V(0.6f, 0), 0.13f);
        float h1 = Sdf.Segment(p, V(0.65f, 0), V(0.1f, 0.52f), 0.13f);
        float h2 = Sdf.Segment(p, V(0.65f, 0), V(0.1f, -0.52f), 0.13f);
        return MathF.Min(shaft, MathF.Min(h1, h2));
    }

    private static float Speaker(Vector2 p)
    {
        float box = Sdf.Box(p, V(-0.55f, 0), V(0.18f, 0.22f), 0.04f);
        float cone = Sdf.Triangle(p, V(-0.5f, 0.2f), V(0.05f, 0.62f), V(0.05f, -0.62f));
        float cone2 = Sdf.Box(p, V(-0.22f, 0), V(0.27f, 0.22f), 0);
        return MathF.Min(box, MathF.Min(cone, cone2));
    }

    // a named pair, so that multi-line shapes read as an ordinary call
    private static (string, UIShape) Icon(string name, UIShape shape) => (name, shape);

    public static IEnumerable<(string, UIShape)> All
    {
        get
        {
            yield return Icon("Home", p =>
            {
                float roof = Sdf.Triangle(p, V(-0.9f, 0.05f), V(0.9f, 0.05f), V(0, 0.85f));
                float body = Sdf.Box(p, V(0, -0.4f), V(0.6f, 0.48f), 0.06f);
                float door = Sdf.Box(p, V(0, -0.6f), V(0.16f, 0.3f), 0.05f);
                return Sdf.Subtract(MathF.Min(roof, body), door);
            });
            yield return ("Back", p => ArrowRight(new Vector2(-p.X, p.Y)));
            yield return ("Close", p => MathF.Min(Sdf.Segment(p, V(-0.6f, -0.6f), V(0.6f, 0.6f), 0.15f), Sdf.Segment(p, V(-0.6f, 0.6f), V(0.6f, -0.6f), 0.15f)));
            yield return ("Play", p => Sdf.Round(Sdf.Triangle(p, V(-0.45f, -0.62f), V(-0.45f, 0.62f), V(0.62f, 0)), 0.06f));
            yield return ("Pause", p => MathF.Min(Sdf.Box(p, V(-0.3f, 0), V(0.17f, 0.65f), 0.06f), Sdf.Box(p, V(0.3f, 0), V(0.17f, 0.65f), 0.06f)));
            yield return Icon("Settings", p =>
            {
                float d = Sdf.Circle(p, Vector2.Zero, 0.62f);
                for (int i = 0; i < 8; i++) d = MathF.Min(d, Sdf.Box(Sdf.Rotate(p, i * 45f), V(0, 0.72f), V(0.14f, 0.2f), 0.04f));
                return Sdf.Subtract(d, Sdf.Circle(p, Vector2.Zero, 0.26f));
            });
            yield return ("Star", p => Sdf.Star(p + V(0, 0.06f), 0.95f));
            yield return ("StarOutline", p => Sdf.Annular(Sdf.Star(p + V(0, 0.06f), 0.85f), 0.08f));
            yield return ("Heart", Sdf.Heart);
            yield return Icon("Coin", p =>
            {
                float disk = Sdf.Circle(p, Vector2.Zero, 0.92f);
                float groove = Sdf.Annular(Sdf.Circle(p, Vector2.Zero, 0.68f), 0.05f);
                float mark = Sdf.Box(p, Vector2.Zero, V(0.1f, 0.36f), 0.05f);
                return Sdf.Subtract(Sdf.Subtract(disk, groove), mark);
            });
            yield return Icon("Music", p =>
            {
                float head1 = Sdf.Circle(p, V(-0.45f, -0.5f), 0.24f);
                float head2 = Sdf.Circle(p, V(0.45f, -0.35f), 0.24f);
                float stem1 = Sdf.Segment(p, V(-0.23f, -0.5f), V(-0.23f, 0.6f), 0.07f);
                float stem2 = Sdf.Segment(p, V(0.67f, -0.35f), V(0.67f, 0.75f), 0.07f);
                float beam = Sdf.Segment(p, V(-0.23f, 0.6f), V(0.67f, 0.75f), 0.12f);
                return MathF.Min(MathF.Min(head1, head2), MathF.Min(MathF.Min(stem1, stem2), beam));
            });
            yield return ("Sound", p => MathF.Min(Speaker(p), MathF.Min(Sdf.Arc(p, V(0.05f, 0), 0.38f, 0.06f, 0f, 50f), Sdf.Arc(p, V(0.05f, 0), 0.68f, 0.06f, 0f, 50f))));
            yield return ("SoundOff", p => MathF.Min(Speaker(p), MathF.Min(Sdf.Segment(p, V(0.3f, -0.3f), V(0.85f, 0.3f), 0.07f), Sdf.Segment(p, V(0.3f, 0.3f), V(0.85f, -0.3f), 0.07f))));
            yield return Icon("Share", p =>
            {
                Vector2 a = V(0.5f, 0.55f), b = V(-0.5f, 0), c = V(0.5f, -0.55f);
                float dots = MathF.Min(Sdf.Circle(p, a, 0.24f), MathF.Min(Sdf.Circle(p, b, 0.24f), Sdf.Circle(p, c, 0.24f)));
                float links = MathF.Min(Sdf.Segment(p, a, b, 0.07f), Sdf.Segment(p, b, c, 0.07f));
                return MathF.Min(dots, links);
            });
            yield return ("Rate", p => MathF.Min(Sdf.Annular(Sdf.Circle(p, Vector2.Zero, 0.88f), 0.07f), Sdf.Star(p + V(0, 0.04f), 0.62f)));
            yield return Icon("Gift", p =>
            {
                float body = Sdf.Box(p, V(0, -0.35f), V(0.62f, 0.5f), 0.05f);
                float lid = Sdf.Box(p, V(0, 0.25f), V(0.75f, 0.14f), 0.05f);
                float ribbonV = Sdf.Box(p, V(0, -0.15f), V(0.08f, 0.75f), 0);
                float ribbonH = Sdf.Box(p, V(0, 0.08f), V(0.8f, 0.03f), 0);
                float box = Sdf.Subtract(Sdf.Subtract(MathF.Min(body, lid), ribbonV), ribbonH);
                float bow = MathF.Min(Sdf.Annular(Sdf.Circle(p, V(-0.22f, 0.6f), 0.18f), 0.06f), Sdf.Annular(Sdf.Circle(p, V(0.22f, 0.6f), 0.18f), 0.06f));
                return MathF.Min(box, bow);
            });
            yield return Icon("Ad", p =>
            {
                float screen = Sdf.Annular(Sdf.Box(p, V(0, 0.08f), V(0.85f, 0.6f), 0.15f), 0.07f);
                float stand = Sdf.Segment(p, V(-0.3f, -0.75f), V(0.3f, -0.75f), 0.07f);
                float play = Sdf.Triangle(p, V(-0.2f, -0.2f), V(-0.2f, 0.36f), V(0.3f, 0.08f));
                return MathF.Min(MathF.Min(screen, stand), play);
            });
            yield return Icon("Game", p =>
            {
                float pad = Sdf.Box(p, V(0, -0.05f), V(0.9f, 0.5f), 0.4f);
                float cross = MathF.Min(Sdf.Box(p, V(-0.45f, -0.05f), V(0.22f, 0.07f), 0.02f), Sdf.Box(p, V(-0.45f, -0.05f), V(0.07f, 0.22f), 0.02f));
                float buttons = MathF.Min(Sdf.Circle(p, V(0.38f, 0.08f), 0.1f), Sdf.Circle(p, V(0.56f, -0.16f), 0.1f));
                return Sdf.Subtract(Sdf.Subtract(pad, cross), buttons);
            });
            yield return Icon("Shop", p =>
            {
                float bag = Sdf.Box(p, V(0, -0.25f), V(0.7f, 0.58f), 0.12f);
                float handle = Sdf.Arc(p, V(0, 0.33f), 0.3f, 0.08f, 90f, 90f);
                float clasp = Sdf.Circle(p, V(0, 0.05f), 0.1f);
                return MathF.Min(Sdf.Subtract(bag, clasp), handle);
            });
            yield return ("Arrow", ArrowRight);
            yield return ("ArrowLeft", p => ArrowRight(new Vector2(-p.X, p.Y)));
            yield return ("ArrowUp", p => ArrowRight(new Vector2(p.Y, -p.X)));
            yield return ("ArrowDown", p => ArrowRight(new Vector2(-p.Y, p.X)));
            yield return Icon("Food", p =>
            {
                // a bone
                Vector2 q = Sdf.Rotate(p, 35f);
                float bar = Sdf.Segment(q, V(-0.5f, 0), V(0.5f, 0), 0.16f);
                float knobs = MathF.Min(MathF.Min(Sdf.Circle(q, V(-0.62f, 0.2f), 0.2f), Sdf.Circle(q, V(-0.62f, -0.2f), 0.2f)),
                                        MathF.Min(Sdf.Circle(q, V(0.62f, 0.2f), 0.2f), Sdf.Circle(q, V(0.62f, -0.2f), 0.2f)));
                return MathF.Min(bar, knobs);
            });
            yield return ("Sleep", p => Sdf.Subtract(Sdf.Circle(p, V(-0.08f, 0), 0.78f), Sdf.Circle(p, V(0.32f, 0.3f), 0.66f)));
            yield return Icon("Happy", p =>
            {
                float face = Sdf.Circle(p, Vector2.Zero, 0.9f);
                float eyes = MathF.Min(Sdf.Circle(p, V(-0.32f, 0.25f), 0.12f), Sdf.Circle(p, V(0.32f, 0.25f), 0.12f));
                float smile = Sdf.Arc(p, V(0, 0.02f), 0.5f, 0.08f, -90f, 55f);
                return Sdf.Subtract(Sdf.Subtract(face, eyes), smile);
            });
            yield return Icon("ThoughtBubble", p =>
            {
                float cloud = MathF.Min(MathF.Min(Sdf.Circle(p, V(-0.35f, 0.25f), 0.42f), Sdf.Circle(p, V(0.3f, 0.3f), 0.48f)),
                                        MathF.Min(Sdf.Circle(p, V(0, 0.5f), 0.4f), Sdf.Box(p, V(0, 0.1f), V(0.7f, 0.28f), 0.28f)));
                float puffs = MathF.Min(Sdf.Circle(p, V(-0.45f, -0.45f), 0.14f), Sdf.Circle(p, V(-0.72f, -0.78f), 0.09f));
                return MathF.Min(cloud, puffs);
            });
            yield return ("Check", p => MathF.Min(Sdf.Segment(p, V(-0.6f, 0.02f), V(-0.18f, -0.45f), 0.14f), Sdf.Segment(p, V(-0.18f, -0.45f), V(0.65f, 0.5f), 0.14f)));
            yield return ("Plus", p => MathF.Min(Sdf.Segment(p, V(-0.65f, 0), V(0.65f, 0), 0.15f), Sdf.Segment(p, V(0, -0.65f), V(0, 0.65f), 0.15f)));
            yield return ("Minus", p => Sdf.Segment(p, V(-0.65f, 0), V(0.65f, 0), 0.15f));
            yield return Icon("Lock", p =>
            {
                float body = Sdf.Box(p, V(0, -0.3f), V(0.62f, 0.48f), 0.12f);
                float shackle = Sdf.Arc(p, V(0, 0.3f), 0.36f, 0.1f, 90f, 90f);
                float shackleLegs = MathF.Min(Sdf.Box(p, V(-0.36f, 0.22f), V(0.1f, 0.1f), 0), Sdf.Box(p, V(0.36f, 0.22f), V(0.1f, 0.1f), 0));
                float hole = Sdf.Circle(p, V(0, -0.28f), 0.12f);
                return Sdf.Subtract(MathF.Min(body, MathF.Min(shackle, shackleLegs)), hole);
            });
        }
    }
}
