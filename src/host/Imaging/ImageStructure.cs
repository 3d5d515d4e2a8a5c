using System.Buffers.Binary;

namespace Host.Imaging;

/// <summary>
/// Walks the container structure of a PNG or JPEG before the pixel decoder sees it. The decoder trusts segment
/// lengths and can spin forever on a damaged file (a JPEG segment length pointing past the end, for one), and
/// downloaded icons are outside input: so every length must fit, every PNG chunk must pass its CRC, and the file
/// must reach its end marker. Returns null when the structure is sound, else the reason.
/// </summary>
internal static class ImageStructure
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static string? CheckPng(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int pos = PngSignature.Length;
        bool first = true, sawData = false;
        while (true)
        {
            if (data.Length - pos < 12)
                return $"PNG truncated at byte {pos} (no IEND chunk).";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > int.MaxValue || length > (uint)(data.Length - pos - 12))
                return $"PNG chunk at byte {pos} claims {length} bytes, past the end of the file.";
            ReadOnlySpan<byte> typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndBody) != storedCrc)
                return $"PNG chunk at byte {pos} fails its CRC.";
            ReadOnlySpan<byte> type = typeAndBody[..4];
            ReadOnlySpan<byte> body = typeAndBody[4..];
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                    return "PNG does not start with an IHDR chunk.";
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body);
                uint h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
                    return $"PNG header gives an invalid size {w}x{h}.";
                width = (int)w;
                height = (int)h;
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return sawData ? null : "PNG has no image data (IDAT).";
            }
            pos += 12 + (int)length;
        }
    }

    public static string? CheckJpeg(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int pos = 2;
        bool sawFrame = false;
        while (true)
        {
            // A marker: one or more 0xFF fill bytes, then the code.
            if (pos >= data.Length || data[pos] != 0xFF)
                return pos >= data.Length ? "JPEG truncated (no end-of-image marker)." : $"JPEG expected a marker at byte {pos}.";
            while (pos < data.Length && data[pos] == 0xFF)
                pos++;
            if (pos >= data.Length)
                return "JPEG truncated (no end-of-image marker).";
            byte code = data[pos++];
            if (code == 0xD9)
                return "JPEG ends before any scan.";
            if (code == 0x01 || code is >= 0xD0 and <= 0xD7 || code == 0xD8)
                continue; // stand-alone markers carry no length
            if (data.Length - pos < 2)
                return "JPEG truncated inside a segment header.";
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || length > data.Length - pos)
                return $"JPEG segment 0x{code:X2} at byte {pos - 2} claims {length} bytes, past the end of the file.";
            ReadOnlySpan<byte> body = data.Slice(pos + 2, length - 2);
            if (code is >= 0xC0 and <= 0xCF && code != 0xC4 && code != 0xC8 && code != 0xCC)
            {
                if (body.Length < 6)
                    return "JPEG frame header too short.";
                int h = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                int w = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                int components = body[5];
                if (w == 0 || h == 0)
                    return $"JPEG frame gives an invalid size {w}x{h}.";
                if (components is < 1 or > 4 || body.Length != 6 + 3 * components)
                    return "JPEG frame header is malformed.";
                width = w;
                height = h;
                sawFrame = true;
            }
            pos += length;
            if (code != 0xDA)
                continue;
            if (!sawFrame)
                return "JPEG scan comes before its frame header.";
            // Entropy-coded data runs to the next marker that is not a stuffed zero or a restart marker.
            while (true)
            {
                int ff = data[pos..].IndexOf((byte)0xFF);
                if (ff < 0)
                    return "JPEG truncated inside scan data (no end-of-image marker).";
                pos += ff;
                int next = pos + 1;
                while (next < data.Length && data[next] == 0xFF)
                    next++;
                if (next >= data.Length)
                    return "JPEG truncated inside scan data (no end-of-image marker).";
                byte after = data[next];
                if (after == 0x00 || after is >= 0xD0 and <= 0xD7)
                {
                    pos = next + 1;
                    continue;
                }
                if (after == 0xD9)
                    return null;
                pos = next - 1; // another segment (progressive scans, tables); the outer loop reads it
                break;
            }
        }
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 that PNG chunks carry (ISO 3309, reflected, initial and final XOR all ones).</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
