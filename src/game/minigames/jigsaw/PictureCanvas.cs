using System.Numerics;
using Host;
using Host.Imaging;
using Host.UI;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// A layered painter for opaque pictures: shapes are signed distances in picture space ([-1, 1] on both axes,
/// y up) painted over each other with anti-aliased edges. Tiles far outside a shape are skipped.
/// </summary>
internal sealed class PictureCanvas
{
    private const int Tile = 8;
    private readonly int _size;
    private readonly float[] _px; // r, g, b per pixel
    private readonly float _unit;

    public PictureCanvas(int size)
    {
        _size = size;
        _px = new float[size * size * 3];
        _unit = 2f / size;
    }

    private Vector2 At(int x, int y) => new((x + 0.5f) * _unit - 1f, 1f - (y + 0.5f) * _unit);

    private float Cover(float d) => Maths.Clamp01(0.5f - d / _unit);

    private void Paint(UIShape shape, float reach, Func<Vector2, float, (Color colour, float cover)> ink)
    {
        float skip = Tile * 0.7072f * _unit + _unit + reach;
        for (int ty = 0; ty < _size; ty += Tile)
            for (int tx = 0; tx < _size; tx += Tile)
            {
                var centre = new Vector2((tx + Tile * 0.5f) * _unit - 1f, 1f - (ty + Tile * 0.5f) * _unit);
                if (shape(centre) > skip) continue;
                int yEnd = Math.Min(ty + Tile, _size), xEnd = Math.Min(tx + Tile, _size);
                for (int y = ty; y < yEnd; y++)
                    for (int x = tx; x < xEnd; x++)
                    {
                        var p = At(x, y);
                        var (c, k) = ink(p, shape(p));
                        float a = c.A * k;
                        if (a <= 0f) continue;
                        int i = (y * _size + x) * 3;
                        _px[i] += (c.R - _px[i]) * a;
                        _px[i + 1] += (c.G - _px[i + 1]) * a;
                        _px[i + 2] += (c.B - _px[i + 2]) * a;
                    }
            }
    }

    public void Fill(UIShape shape, Color colour) => Paint(shape, 0f, (_, d) => (colour, Cover(d)));

    /// <summary>Fills with a vertical blend from <paramref name="top"/> at y = <paramref name="yTop"/> to <paramref name="bottom"/>.</summary>
    public void Gradient(UIShape shape, Color top, Color bottom, float yTop, float yBottom)
        => Paint(shape, 0f, (p, d) => (Color.Lerp(top, bottom, Maths.Clamp01((yTop - p.Y) / (yTop - yBottom))), Cover(d)));

    /// <summary>A dark outline of width <paramref name="line"/> under the fill, the toy look of the pictures.</summary>
    public void Outlined(UIShape shape, Color fill, float line = 0.018f, Color? outline = null)
    {
        var o = outline ?? Color.Lerp(fill, new Color(0.18f, 0.12f, 0.1f), 0.7f);
        Fill(p => shape(p) - line, o);
        Fill(shape, fill);
    }

    /// <summary>A soft shadow of the shape, offset and blurred over <paramref name="soft"/> units.</summary>
    public void Shadow(UIShape shape, Vector2 offset, float soft, float alpha)
    {
        var shade = new Color(0.1f, 0.14f, 0.25f, alpha);
        Paint(p => shape(p - offset), soft * 0.5f, (_, d) =>
        {
            float k = Maths.Clamp01(0.5f - d / soft);
            return (shade, k * k * (3f - 2f * k));
        });
    }

    public Image ToImage()
    {
        // rows of the image run from the top; the engine's textures are shown with v up from the bottom row
        var img = new Image(_size, _size);
        var dst = img.Pixels;
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                int s = (y * _size + x) * 3, d = (y * _size + x) * 4;
                dst[d] = (byte)MathF.Round(Maths.Clamp01(_px[s]) * 255f);
                dst[d + 1] = (byte)MathF.Round(Maths.Clamp01(_px[s + 1]) * 255f);
                dst[d + 2] = (byte)MathF.Round(Maths.Clamp01(_px[s + 2]) * 255f);
                dst[d + 3] = 255;
            }
        return img;
    }
}

/// <summary>Signed distances the pictures use beyond the kit's.</summary>
internal static class Shapes
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>An axis-aligned ellipse (approximate distance, exact edge).</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    /// <summary>An ellipse turned by <paramref name="degrees"/> about its centre.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r, float degrees) => Ellipse(Sdf.Rotate(p - c, degrees), Vector2.Zero, r);

    public static float HalfPlaneBelow(Vector2 p, float y) => p.Y - y;

    /// <summary>Everything (the background).</summary>
    public static float All(Vector2 p) => -10f;
}
