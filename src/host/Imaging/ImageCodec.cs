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
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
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
    /// Decodes PNG, JPEG, BMP, TGA, GIF (first frame), PSD, HDR or PIC into RGBA8, row 0 at the top.
    /// Anything unreadable, or larger than <paramref name="maxPixels"/>, throws <see cref="ImageDecodeException"/>.
    /// </summary>
    public static Image Decode(byte[] data, long maxPixels = DefaultMaxPixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
            throw new ImageDecodeException("No image data (0 bytes).");

        // Read the header first so a tiny file claiming a huge size cannot make us allocate gigabytes.
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e)
        {
            throw new ImageDecodeException($"Unreadable image header ({data.Length} bytes): {e.Message}", e);
        }
        if (info is not { } size)
            throw new ImageDecodeException($"Unknown or corrupt image format ({data.Length} bytes).");
        if (size.Width < 1 || size.Height < 1)
            throw new ImageDecodeException($"Image header gives an empty size {size.Width}x{size.Height}.");
        if ((long)size.Width * size.Height > maxPixels)
            throw new ImageDecodeException($"Image of {size.Width}x{size.Height} is too large (limit {maxPixels} pixels).");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new ImageDecodeException($"Corrupt image ({data.Length} bytes): {e.Message}", e);
        }
        if (result?.Data is null || result.Width < 1 || result.Height < 1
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
