/*
 * Generates a sample catalogue without any image library. Write emits the JSON descriptor, then
 * one icon per app: Tile paints the raw RGB pixels, asking Coverage how much of the motif lies on
 * each pixel, and Png wraps them in a PNG built from checksummed chunks. Describe supplies the
 * summary line for the console.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace CatalogueServer;

/// <summary>Writes a sample catalogue of made-up apps of our own: "adsMore.json" and one opaque icon tile per app.</summary>
public static class Sample
{
    public const string DescriptorName = "adsMore.json";
    public const int IconSize = 128;

    /// <summary>The sample apps: title, package id, icon name (without extension), tile colour and motif.</summary>
    public static readonly (string Name, string Pkg, string Icon, uint Colour, Motif Motif)[] Apps =
    [
        ("Echo Garden", "com.echopet.sample.garden", "garden", 0x66BB6A, Motif.Circle),
        ("Pebble Drop", "com.echopet.sample.pebbles", "pebbles", 0x29B6F6, Motif.Stripes),
        ("Cloud Hopper", "com.echopet.sample.clouds", "clouds", 0xAB47BC, Motif.Diamond),
        ("Tiny Bakery", "com.echopet.sample.bakery", "bakery", 0xFFA726, Motif.Ring),
        ("Star Counter", "com.echopet.sample.stars", "stars", 0xEC407A, Motif.Cross),
        ("Lantern Path", "com.echopet.sample.lanterns", "lanterns", 0x5C6BC0, Motif.Checks),
    ];

    public enum Motif { Circle, Stripes, Diamond, Ring, Cross, Checks }

    /// <summary>Writes the descriptor (with <paramref name="version"/>) and the icons into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string folder, int version, int count = 6)
    {
        Directory.CreateDirectory(folder);
        // Out-of-range counts are pulled in rather than refused: -1 writes no apps, 9 writes all
        // six.
        count = Math.Clamp(count, 0, Apps.Length);
        var written = new List<string>();
        using (var ms = new MemoryStream())
        {
            // The writer must be disposed before ms is read, since its buffered output reaches the
            // stream only then.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("Version", version);
                w.WriteStartArray("games");
                foreach (var app in Apps.Take(count))
                {
                    w.WriteStartObject();
                    w.WriteString("name", app.Name);
                    w.WriteString("pkg", app.Pkg);
                    w.WriteString("icon", app.Icon);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            string path = Path.Combine(folder, DescriptorName);
            File.WriteAllBytes(path, ms.ToArray());
            written.Add(path);
        }
        foreach (var app in Apps.Take(count))
        {
            // Icon files have no extension, so FileServer recognises them by their leading PNG
            // bytes.
            string path = Path.Combine(folder, app.Icon);
            File.WriteAllBytes(path, Png(IconSize, IconSize, Tile(app.Colour, app.Motif, IconSize)));
            written.Add(path);
        }
        return written;
    }

    /// <summary>An opaque RGB tile: a soft vertical gradient of the colour with a white motif in the middle.</summary>
    public static byte[] Tile(uint colour, Motif motif, int size)
    {
        // Three bytes per pixel, row by row from the top, which is the layout Png expects.
        var rgb = new byte[size * size * 3];
        float r = (colour >> 16 & 0xFF) / 255f, g = (colour >> 8 & 0xFF) / 255f, b = (colour & 0xFF) / 255f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre: at size 128, x = 0 gives about -0.496 and x = 127
                // about 0.496, so the motif sits symmetrically.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size - 0.5f;
                // Falls from about 1.1 at the top to 0.85 at the bottom. A full channel thus
                // reaches about 280 near the top, which Mix has to clamp to 255.
                float shade = 1.1f - 0.25f * (v + 0.5f);
                float ink = Coverage(motif, u, v, 1f / size);
                int i = (y * size + x) * 3;
                rgb[i] = Mix(r * shade, ink);
                rgb[i + 1] = Mix(g * shade, ink);
                rgb[i + 2] = Mix(b * shade, ink);
            }
        return rgb;
    }

    /// <summary>
    /// Blends towards white: ink 0 keeps the colour, ink 1 gives 255.
    /// </summary>
    private static byte Mix(float c, float ink) => (byte)Math.Clamp((int)MathF.Round((c + (1f - c) * ink) * 255f), 0, 255);

    /// <summary>How much of a pixel at (u, v) in [-0.5, 0.5]² the motif covers, with a pixel of soft edge.</summary>
    private static float Coverage(Motif motif, float u, float v, float px)
    {
        // Distance to the motif's edge, negative inside. The ring, for example, covers radii 0.18
        // to 0.30. Cross, stripes and checks are cut to a central square by taking the maximum
        // with its distance at 0.3. Checks use the default arm, with a fixed -1 or 1 per cell, so
        // borders between cells are hard.
        float d = motif switch
        {
            Motif.Circle => MathF.Sqrt(u * u + v * v) - 0.25f,
            Motif.Ring => MathF.Abs(MathF.Sqrt(u * u + v * v) - 0.24f) - 0.06f,
            Motif.Diamond => MathF.Abs(u) + MathF.Abs(v) - 0.3f,
            Motif.Cross => MathF.Max(MathF.Min(MathF.Abs(u), MathF.Abs(v)) - 0.07f, MathF.Max(MathF.Abs(u), MathF.Abs(v)) - 0.3f),
            Motif.Stripes => MathF.Max(MathF.Abs(MathF.Abs((v + 0.5f) * 5f % 1f - 0.5f) * 2f - 1f) * 0.1f - 0.03f, MathF.Max(MathF.Abs(u), MathF.Abs(v)) - 0.3f),
            _ => MathF.Max(((int)MathF.Floor((u + 0.5f) * 6f) + (int)MathF.Floor((v + 0.5f) * 6f)) % 2 == 0 ? -1f : 1f, MathF.Max(MathF.Abs(u), MathF.Abs(v)) - 0.3f),
        };
        // On the edge itself the coverage is 0.5; half a pixel inside gives 1, half a pixel
        // outside 0.
        return Math.Clamp(0.5f - d / px, 0f, 1f);
    }

    /// <summary>An 8-bit RGB PNG (colour type 2, no alpha).</summary>
    public static byte[] Png(int width, int height, byte[] rgb)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // The last three header bytes stay 0, meaning standard compression, standard filtering and
        // no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be closed before raw is read, or the end of the data would be
            // missing; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    // Each PNG row starts with a filter byte; 0 means the pixels follow
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgb, y * width * 3, width * 3);
                }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// The CRC-32 remainder of each byte value, computed once so that Crc32 needs one lookup per
    /// byte.
    /// </summary>
    private static readonly uint[] s_crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Continues a running checksum, which lets Chunk chain type and data. The caller supplies the
    /// all-ones start value and the final inversion.
    /// </summary>
    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Reports the full app count, which matches Write only when its count is left at the default
    /// of 6.
    /// </summary>
    public static string Describe(int version) => string.Create(CultureInfo.InvariantCulture, $"sample catalogue version {version} with {Apps.Length} apps");
}
