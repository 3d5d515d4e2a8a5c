/*
 * Holds an image as one flat byte array and offers pixel access, flipping, cropping and bilinear
 * scaling on it. Both constructors check the size first, and the other methods rely on that check
 * for non-empty dimensions and a matching buffer. Fill, SetPixel and FlipVerticalInPlace change
 * the shared array, while Clone, FlippedVertically, Cropped, Resized and Thumbnail leave it alone
 * and return an image with its own array. Nothing here locks, so callers that write from several
 * threads must coordinate themselves.
 */
namespace Host.Imaging;

/// <summary>
/// A CPU-side RGBA8 image. Rows run top to bottom (row 0 is the top row), four bytes per pixel,
/// straight alpha. GPU read-backs come bottom-up and are flipped once with <see cref="FlipVerticalInPlace"/>.
/// </summary>
public sealed class Image
{
    public const int BytesPerPixel = 4;

    public Image(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    /// <summary>Wraps <paramref name="pixels"/> (not copied); its length must be width × height × 4.</summary>
    public Image(int width, int height, byte[] pixels)
    {
        CheckSize(width, height);
        ArgumentNullException.ThrowIfNull(pixels);
        // Widening to long keeps the product from wrapping in int, so a short buffer cannot match
        // a wrapped size. The exact length lets later loops index without further checks.
        if (pixels.Length != (long)width * height * BytesPerPixel)
            throw new ArgumentException($"Pixel buffer holds {pixels.Length} bytes, {width}x{height} RGBA needs {(long)width * height * BytesPerPixel}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    public int Stride => Width * BytesPerPixel;

    public Rgba32 GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 colour)
    {
        int i = IndexOf(x, y);
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
        Pixels[i + 3] = colour.A;
    }

    public void Fill(Rgba32 colour)
    {
        for (int i = 0; i < Pixels.Length; i += BytesPerPixel)
        {
            Pixels[i] = colour.R;
            Pixels[i + 1] = colour.G;
            Pixels[i + 2] = colour.B;
            Pixels[i + 3] = colour.A;
        }
    }

    /// <summary>
    /// The wrapping constructor keeps the array it is given, so the array is cloned here to give
    /// the copy its own pixels.
    /// </summary>
    public Image Clone() => new(Width, Height, (byte[])Pixels.Clone());

    /// <summary>Swaps rows top to bottom in place, without allocating.</summary>
    public void FlipVerticalInPlace()
    {
        int stride = Stride;
        Span<byte> all = Pixels;
        // One row of scratch space serves the whole flip. Rows up to 4096 bytes (1024 pixels) use
        // the stack; wider rows take one heap array, which bounds stack use.
        Span<byte> tmp = stride <= 4096 ? stackalloc byte[stride] : new byte[stride];
        // The indexes meet in the middle, so an odd middle row stays put: with height 5, rows 0/4
        // and 1/3 swap and row 2 is untouched.
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = all.Slice(top * stride, stride);
            Span<byte> b = all.Slice(bottom * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }

    public Image FlippedVertically()
    {
        Image copy = Clone();
        copy.FlipVerticalInPlace();
        return copy;
    }

    /// <summary>A copy of the rectangle whose top-left corner is (x, y); it must lie inside the image.</summary>
    public Image Cropped(int x, int y, int width, int height)
    {
        CheckSize(width, height);
        // Subtracting avoids the overflow that x + width could hit. In a 10-wide image a 4-wide
        // crop may start at x = 6 at most.
        if (x < 0 || y < 0 || x > Width - width || y > Height - height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Crop {x},{y} {width}x{height} leaves the {Width}x{Height} image.");
        var result = new Image(width, height);
        int rowBytes = width * BytesPerPixel;
        for (int row = 0; row < height; row++)
        {
            Array.Copy(Pixels, IndexOf(x, y + row), result.Pixels, row * rowBytes, rowBytes);
        }
        return result;
    }

    /// <summary>
    /// Bilinear resample to the given size (pixel centres aligned, edges clamped). Colour is weighted
    /// by alpha so that transparent pixels do not bleed their hidden colour into the edges.
    /// </summary>
    public Image Resized(int width, int height)
    {
        CheckSize(width, height);
        var result = new Image(width, height);
        byte[] src = Pixels;
        byte[] dst = result.Pixels;
        float scaleX = (float)Width / width;
        float scaleY = (float)Height / height;
        int stride = Stride;
        for (int y = 0; y < height; y++)
        {
            // Maps the centre of an output row to a source position. Halving 4 rows gives 0.5 for
            // y = 0, an even blend of rows 0 and 1; doubling 2 rows gives -0.25, which clamps to
            // 0.
            float sy = Math.Clamp((y + 0.5f) * scaleY - 0.5f, 0f, Height - 1);
            int y0 = (int)sy;
            // On the last row y1 equals y0, so the blend never reads past the buffer.
            int y1 = Math.Min(y0 + 1, Height - 1);
            float fy = sy - y0;
            for (int x = 0; x < width; x++)
            {
                float sx = Math.Clamp((x + 0.5f) * scaleX - 0.5f, 0f, Width - 1);
                int x0 = (int)sx;
                int x1 = Math.Min(x0 + 1, Width - 1);
                float fx = sx - x0;

                int i00 = y0 * stride + x0 * BytesPerPixel;
                int i10 = y0 * stride + x1 * BytesPerPixel;
                int i01 = y1 * stride + x0 * BytesPerPixel;
                int i11 = y1 * stride + x1 * BytesPerPixel;
                float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;

                float a00 = w00 * src[i00 + 3], a10 = w10 * src[i10 + 3], a01 = w01 * src[i01 + 3], a11 = w11 * src[i11 + 3];
                float alphaSum = a00 + a10 + a01 + a11;
                int o = (y * width + x) * BytesPerPixel;
                for (int c = 0; c < 3; c++)
                {
                    // Opaque red beside transparent green at equal weights gives alphaSum 127.5,
                    // red 255 and green 0. When alpha is practically zero, plain weights avoid
                    // dividing by zero.
                    float v = alphaSum > 0.001f
                        ? (a00 * src[i00 + c] + a10 * src[i10 + c] + a01 * src[i01 + c] + a11 * src[i11 + c]) / alphaSum
                        : w00 * src[i00 + c] + w10 * src[i10 + c] + w01 * src[i01 + c] + w11 * src[i11 + c];
                    dst[o + c] = ToByte(v);
                }
                dst[o + 3] = ToByte(alphaSum);
            }
        }
        return result;
    }

    /// <summary>Scales down (never up) to fit within the box, keeping the aspect ratio.</summary>
    public Image Thumbnail(int maxWidth, int maxHeight)
    {
        CheckSize(maxWidth, maxHeight);
        double scale = Math.Min(1.0, Math.Min((double)maxWidth / Width, (double)maxHeight / Height));
        // Rounding can reach 0 on thin images, which CheckSize would reject: 1000x2 into 100x100
        // scales by 0.1, and height 0.2 becomes 1.
        int w = Math.Max(1, (int)Math.Round(Width * scale));
        int h = Math.Max(1, (int)Math.Round(Height * scale));
        return w == Width && h == Height ? Clone() : Resized(w, h);
    }

    private int IndexOf(int x, int y)
    {
        // The cast turns negatives into huge values, so one comparison covers both ends. Without
        // the x test, x = Width would silently address the next row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel {x},{y} is outside the {Width}x{Height} image.");
        return (y * Width + x) * BytesPerPixel;
    }

    /// <summary>
    /// Adding 0.5 before truncating rounds to nearest, so 127.5 becomes 128; the clamp stops float
    /// error from wrapping the byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be at least 1x1.");
        if ((long)width * height * BytesPerPixel > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} is too large.");
    }
}
