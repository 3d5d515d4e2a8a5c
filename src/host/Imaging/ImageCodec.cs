using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Host.Imaging;

/// <summary>PNG and JPEG encoding and decoding in managed code. Safe to call from any thread.</summary>
public static class ImageCodec
{
    /// <summary>Largest image decoded by default: 8192 × 8192 pixels (256 MiB of RGBA).</summary>
    public const long DefaultMaxPixels = 8192L * 8192L;

    public const int DefaultJpegQuality = 90;

    public static byte[] EncodePng(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var output = new MemoryStream(image.Pixels.Length / 2 + 1024);
        WritePng(image, output);
        return output.ToArray();
    }

    /// <summary>Writes <see cref="EncodePng"/>'s bytes to a stream (a file) without holding them in memory first.</summary>
    public static void WritePng(Image image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, WriteComponents.RedGreenBlueAlpha, output);
    }

    /// <summary>Baseline JPEG; alpha is dropped. <paramref name="quality"/> is clamped to 1..100.</summary>
    public static byte[] EncodeJpeg(Image image, int quality = DefaultJpegQuality)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var output = new MemoryStream(image.Pixels.Length / 8 + 1024);
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, WriteComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

    /// <summary>
    /// Decodes PNG or JPEG into RGBA8, row 0 at the top. Anything unreadable, damaged, truncated, of another format,
    /// or larger than <paramref name="maxPixels"/>, throws <see cref="ImageDecodeException"/>. The container
    /// structure is checked before decoding (see <see cref="ImageStructure"/>) so damaged downloads cannot hang it.
    /// </summary>
    public static Image Decode(byte[] data, long maxPixels = DefaultMaxPixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
            throw new ImageDecodeException("No image data (0 bytes).");

        int width, height;
        string? problem;
        if (ImageStructure.IsPng(data))
            problem = ImageStructure.CheckPng(data, out width, out height);
        else if (ImageStructure.IsJpeg(data))
            problem = ImageStructure.CheckJpeg(data, out width, out height);
        else
            throw new ImageDecodeException($"Not a PNG or JPEG image ({data.Length} bytes).");
        if (problem is not null)
            throw new ImageDecodeException($"Corrupt image ({data.Length} bytes): {problem}");
        // Checked before decoding so a tiny file claiming a huge size cannot make us allocate gigabytes.
        if ((long)width * height > maxPixels)
            throw new ImageDecodeException($"Image of {width}x{height} is too large (limit {maxPixels} pixels).");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new ImageDecodeException($"Corrupt image ({data.Length} bytes): {e.Message}", e);
        }
        if (result?.Data is null || result.Width != width || result.Height != height
            || result.Data.Length != (long)result.Width * result.Height * Image.BytesPerPixel)
            throw new ImageDecodeException($"Corrupt image ({data.Length} bytes): decoder returned no pixels.");
        return new Image(result.Width, result.Height, result.Data);
    }

    /// <summary>Like <see cref="Decode"/> but reports failure instead of throwing.</summary>
    public static bool TryDecode(byte[] data, out Image? image, out string? error, long maxPixels = DefaultMaxPixels)
    {
        try
        {
            image = Decode(data, maxPixels);
            error = null;
            return true;
        }
        catch (ImageDecodeException e)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }
}
