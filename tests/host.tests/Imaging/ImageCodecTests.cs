/*
 * Checks PNG and JPEG encoding and decoding, for good files and for damaged ones. Gradient
 * supplies the source pictures; PNG must return them byte for byte, JPEG within error limits.
 * CorruptInputs and the random damage test feed broken files, with the rule that Decode either
 * returns a consistent image or throws ImageDecodeException, and nothing else. The helpers at the
 * end build or alter files byte by byte, on fresh arrays, so the inputs stay independent of each
 * other.
 */
using System.Buffers.Binary;
using Host.Imaging;

namespace Host.Tests.Imaging;

public class ImageCodecTests
{
    /// <summary>Smooth colour ramps with a varying alpha: distinct per pixel, kind to JPEG.</summary>
    private static Image Gradient(int width, int height)
    {
        // Both sides must be at least 2, since the ramps divide by width - 1 and height - 1. Alpha
        // falls from 255 in the left column to 55 in the right one.
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                image.SetPixel(x, y, new Rgba32(
                    (byte)(x * 255 / (width - 1)),
                    (byte)(y * 255 / (height - 1)),
                    (byte)((x + y) * 255 / (width + height - 2)),
                    (byte)(255 - x * 200 / (width - 1))));
            }
        }
        return image;
    }

    [Fact]
    public void Png_round_trip_is_lossless_and_keeps_orientation_and_alpha()
    {
        Image original = Gradient(37, 23);
        // A fully transparent pixel with a colour of its own: a codec that multiplied colour by
        // alpha would lose the 1, 2, 3. It also marks the top-left corner.
        original.SetPixel(0, 0, new Rgba32(1, 2, 3, 0));

        byte[] png = ImageCodec.EncodePng(original);
        Image decoded = ImageCodec.Decode(png);

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal(37, decoded.Width);
        Assert.Equal(23, decoded.Height);
        // Compares the whole buffers element by element, so a swapped row or channel fails here
        // too.
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    // Below quality 91 the encoder halves chroma resolution, so the red block's edge smears by far more than
    // the rest of the picture: the worst error is measured away from that edge, the block itself pins orientation.
    [Theory]
    [InlineData(95, 4.0, 16)]
    [InlineData(75, 6.0, 16)]
    public void Jpeg_round_trip_stays_within_lossy_tolerance(int quality, double maxMeanError, int maxError)
    {
        Image original = Gradient(64, 48);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                original.SetPixel(x, y, new Rgba32(220, 20, 20, 255));

        byte[] jpeg = ImageCodec.EncodeJpeg(original, quality);
        Image decoded = ImageCodec.Decode(jpeg);

        Assert.Equal(0xFF, jpeg[0]);
        Assert.Equal(0xD8, jpeg[1]);
        Assert.Equal(64, decoded.Width);
        Assert.Equal(48, decoded.Height);
        long sum = 0;
        int worst = 0;
        for (int y = 0; y < decoded.Height; y++)
        {
            for (int x = 0; x < decoded.Width; x++)
            {
                int i = (y * decoded.Width + x) * 4;
                // Covers three pixels on each side of the block's right and bottom edges, which
                // run between 15 and 16: hence 13 to 18.
                bool nearRedEdge = x >= 13 && x <= 18 && y <= 18 || y >= 13 && y <= 18 && x <= 18;
                // Only the three colour channels enter the error figures; alpha would distort
                // them, because JPEG drops it.
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(decoded.Pixels[i + c] - original.Pixels[i + c]);
                    // The edge pixels do count towards the mean, unlike the worst error below.
                    sum += d;
                    if (!nearRedEdge)
                        worst = Math.Max(worst, d);
                }
                Assert.Equal(255, decoded.Pixels[i + 3]); // JPEG has no alpha
            }
        }
        double mean = sum / (decoded.Width * decoded.Height * 3.0);
        Assert.True(mean <= maxMeanError, $"mean error {mean:F2}");
        Assert.True(worst <= maxError, $"worst error {worst}");
        // Lies well inside the red block. A picture flipped top to bottom would show source row 43
        // here, where the ramp gives G = 43 * 255 / 47 = 233.
        Rgba32 corner = decoded.GetPixel(4, 4);
        Assert.InRange(corner.R, 200, 240);
        Assert.InRange(corner.G, 0, 45);
    }

    [Fact]
    public void Higher_jpeg_quality_gives_more_bytes()
    {
        Image image = Gradient(64, 64);
        Assert.True(ImageCodec.EncodeJpeg(image, 20).Length < ImageCodec.EncodeJpeg(image, 95).Length);
    }

    public static TheoryData<string, byte[]> CorruptInputs()
    {
        // The valid files the cases below are cut from. A PNG signature takes 8 bytes and the IHDR
        // chunk 25, so a cut at 40 falls inside the header of the following chunk.
        byte[] png = ImageCodec.EncodePng(Gradient(16, 16));
        byte[] jpeg = ImageCodec.EncodeJpeg(Gradient(16, 16), 90);
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new byte[512];
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", "<html>404 Not Found</html>"u8.ToArray() },
            { "random bytes", random },
            { "png signature only", png[..8] },
            { "png truncated after header", png[..40] },
            { "png truncated mid data", png[..(png.Length / 2)] },
            { "jpeg start marker only", jpeg[..2] },
            { "jpeg truncated", jpeg[..(jpeg.Length / 3)] },
            { "png claiming 100000 x 100000", PngHeaderOnly(100_000, 100_000) },
            { "png claiming 0 x 5", PngHeaderOnly(0, 5) },
            { "png with one flipped bit in its pixel data", FlipBit(png, png.Length - 20) },
            { "jpeg segment length past the end", WithJpegAppLength(jpeg, 0x0490) },
            { "bmp (not a supported format)", Bmp1x1() },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptInputs))]
    public void Corrupt_input_throws_ImageDecodeException(string name, byte[] data)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(data));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
        // The non-throwing entry point must agree with Decode: false, no image, and an error text.
        Assert.False(ImageCodec.TryDecode(data, out Image? image, out string? error));
        Assert.Null(image);
        Assert.NotNull(error);
    }

    [Fact]
    public void Pixel_limit_is_enforced_before_decoding()
    {
        byte[] png = ImageCodec.EncodePng(Gradient(40, 30));
        // The limit is inclusive: 40 * 30 = 1200 pixels are refused at 1199 and accepted at 1200.
        Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png, maxPixels: 40 * 30 - 1));
        Assert.Equal(40, ImageCodec.Decode(png, maxPixels: 40 * 30).Width);
    }

    // The decoder once spun forever on a damaged segment length; the time-out turns such a hang into a failure.
    [Theory(Timeout = 60_000)]
    [InlineData("png")]
    [InlineData("jpeg")]
    public Task Damaged_bytes_either_decode_or_throw_ImageDecodeException(string format) => Task.Run(() =>
    {
        // Runs on a pool thread because xUnit can only time out a test that hands back a task
        // still pending.
        Image source = Gradient(24, 20);
        byte[] valid = format == "png" ? ImageCodec.EncodePng(source) : ImageCodec.EncodeJpeg(source, 85);
        var random = new Random(1234);
        for (int round = 0; round < 300; round++)
        {
            byte[] damaged = (byte[])valid.Clone();
            // One to eight single-bit flips. Two can hit the same bit and cancel out, so a round
            // may leave the file intact and decoding may rightly succeed.
            int flips = 1 + random.Next(8);
            for (int f = 0; f < flips; f++)
                damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
            // Every third round also cuts the file short, keeping at least one byte.
            if (round % 3 == 0)
                damaged = damaged[..random.Next(1, damaged.Length)];
            try
            {
                Image decoded = ImageCodec.Decode(damaged);
                // A successful decode must still hold four bytes for each pixel of the size it
                // reports. Any exception type other than the one caught below escapes and fails
                // the test.
                Assert.Equal(decoded.Width * decoded.Height * 4, decoded.Pixels.Length);
            }
            catch (ImageDecodeException)
            {
            }
        }
    });

    private static byte[] FlipBit(byte[] data, int index)
    {
        // Copies first, because the caller still uses the same array for other cases.
        byte[] copy = (byte[])data.Clone();
        copy[index] ^= 0x10;
        return copy;
    }

    /// <summary>The encoder's file with its first segment (APP0, right after the start marker) given another length.</summary>
    private static byte[] WithJpegAppLength(byte[] jpeg, int length)
    {
        byte[] copy = (byte[])jpeg.Clone();
        // Bytes 2 and 3 hold the segment marker and bytes 4 and 5 its big-endian length. If the
        // encoder began with another segment, the test stops here instead of overwriting something
        // else.
        Assert.Equal(0xE0, copy[3]);
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(4), (ushort)length);
        return copy;
    }

    private static byte[] Bmp1x1()
    {
        // 14 bytes of file header, 40 of info header and one 24-bit pixel padded to 4 bytes make
        // 58; the pixel data therefore starts at 54.
        var bytes = new byte[58];
        "BM"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 24);
        return bytes;
    }

    /// <summary>A PNG signature and IHDR chunk only: enough for the header to announce a size.</summary>
    private static byte[] PngHeaderOnly(int width, int height)
    {
        // The chunk's 25 bytes are a 4-byte length, a 4-byte type, 13 bytes of data and a 4-byte
        // checksum. The length field counts only the 13 data bytes.
        var bytes = new byte[8 + 25];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8; // bit depth
        bytes[25] = 6; // RGBA
        return bytes;
    }
}
