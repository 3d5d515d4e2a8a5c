/*
 * Tests WavFile against byte arrays put together by hand, so the reader is not judged only by what
 * its own writer produces. Build lays out a file chunk by chunk, and Encode turns each value into
 * one sample format. The fault theory takes a good 16-bit mono file, cuts it or patches single
 * header fields, and expects an InvalidDataException that names the reason. FmtBody and DataSize
 * locate those fields, so they must change together with the layout in Build.
 */
using System.Buffers.Binary;
using Host.Audio;

namespace Host.Tests.Audio;

public class WavFileTests
{
    /// <summary>
    /// Includes -1 but not +1, which integer PCM cannot hold exactly: 16 bits end at 32767/32768.
    /// </summary>
    private static readonly double[] Values = [0, 0.5, -0.5, 0.25, -1];

    /// <summary>A WAV file written by hand: a junk chunk of odd size before "fmt ", then the samples.</summary>
    private static byte[] Build(ushort tag, int bits, int channels, bool extensible, Func<double, byte[]> encode)
    {
        // Repeats each encoded value once per channel to form interleaved frames. In 16-bit
        // stereo, five values give 5 * 2 * 2 = 20 bytes.
        var data = Values.SelectMany(v => Enumerable.Repeat(encode(v), channels)).SelectMany(b => b).ToArray();
        int fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size stays zero, so a reader that relied on it would find no chunks.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("junk"u8);
        // The chunk size leaves out the pad byte. A reader that skips 3 bytes instead of 4 misses
        // the "fmt " header.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 }); // odd size plus its pad byte
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write(extensible ? (ushort)0xFFFE : tag);
        w.Write((ushort)channels);
        w.Write(8000);
        w.Write(8000 * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // Counts the extension bytes that follow: 2 + 4 + 2 + 14 = 22. With this field itself
            // they bring the 16 plain bytes to 40.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write(tag); // the sub-format GUID begins with the plain tag
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Columns are the kind passed to Encode, the format tag (1 integer PCM, 3 IEEE float), the
    /// bits per sample and whether the header is extensible.
    /// </summary>
    public static TheoryData<string, ushort, int, bool> Formats() => new()
    {
        { "pcm8", 1, 8, false },
        { "pcm16", 1, 16, false },
        { "pcm24", 1, 24, false },
        { "pcm32", 1, 32, true },
        { "float32", 3, 32, false },
        { "float64", 3, 64, true },
    };

    /// <summary>
    /// Scales by half the integer range and clamps. 8-bit samples are unsigned around 128, so 0.5
    /// becomes 192 and -1 becomes 0; 24-bit keeps the low three bytes of a little-endian int.
    /// </summary>
    private static byte[] Encode(string kind, double v) => kind switch
    {
        "pcm8" => [(byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255)],
        "pcm16" => BitConverter.GetBytes((short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue)),
        "pcm24" => BitConverter.GetBytes((int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607))[..3],
        "pcm32" => BitConverter.GetBytes((int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)),
        "float32" => BitConverter.GetBytes((float)v),
        _ => BitConverter.GetBytes(v),
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Reads_every_sample_format_in_stereo(string kind, ushort tag, int bits, bool extensible)
    {
        var wav = WavFile.Read(new MemoryStream(Build(tag, bits, 2, extensible, v => Encode(kind, v))));
        Assert.Equal(2, wav.Channels);
        Assert.Equal(8000, wav.SampleRate);
        Assert.Equal(Values.Length, wav.FrameCount);
        var mono = wav.ToMono();
        // Both channels carry the same value, so the mono mix must equal it.
        for (int i = 0; i < Values.Length; i++) Assert.Equal(Values[i], mono[i], 2);
    }

    [Fact]
    public void Written_files_read_back()
    {
        var samples = new float[] { 0, 0.5f, -0.5f, 1, -1, 0.25f };
        foreach (var format in new[] { WavSampleFormat.Pcm16, WavSampleFormat.Float32 })
        {
            var ms = new MemoryStream();
            new WavFile(samples, 2, 22050).Write(ms, format);
            // Reading from a copy of the bytes starts at position zero, wherever the writer left
            // its stream.
            var back = WavFile.Read(new MemoryStream(ms.ToArray()));
            Assert.Equal(2, back.Channels);
            Assert.Equal(22050, back.SampleRate);
            for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 3);
        }
    }

    [Theory]
    [InlineData("not riff", "RIFF/WAVE")]
    [InlineData("truncated data", "Truncated data")]
    [InlineData("no data", "No data")]
    [InlineData("bad block align", "Block align")]
    [InlineData("unsupported", "Unsupported")]
    [InlineData("1 Hz", "Sample rate 1 Hz is outside 8000-192000 Hz")]
    [InlineData("7999 Hz", "Sample rate 7999 Hz")]
    [InlineData("192001 Hz", "Sample rate 192001 Hz")]
    [InlineData("no channels", "0 channels")]
    [InlineData("9 channels", "9 channels; 1 to 8")]
    [InlineData("data past the end", "Truncated data chunk: 10 of 2000000000 bytes")]
    [InlineData("data past the end, unseekable", "Truncated data chunk: 10 of 60000000 bytes")]
    [InlineData("data beyond the limit, unseekable", "larger than the")]
    public void Broken_files_are_refused_with_a_reason(string fault, string reason)
    {
        // This file is 66 bytes: 12 RIFF, 12 junk, 24 fmt, 8 data header and 10 of samples.
        // Dropping the last 18 removes the whole data chunk.
        var good = Build(1, 16, 1, false, v => Encode("pcm16", v));
        byte[] bad = fault switch
        {
            "not riff" => [.. "RIFX"u8, .. good[4..]],
            "truncated data" => good[..^3],
            "no data" => good[..(good.Length - Values.Length * 2 - 8)],
            "bad block align" => Patch(good, FmtBody + 12, 3),
            "1 Hz" => Patch32(good, FmtBody + 4, 1),
            "7999 Hz" => Patch32(good, FmtBody + 4, 7999),
            "192001 Hz" => Patch32(good, FmtBody + 4, 192001),
            "no channels" => Patch(good, FmtBody + 2, 0),
            "9 channels" => Patch(good, FmtBody + 2, 9),
            "data past the end" => Patch32(good, DataSize(good), 2_000_000_000),
            "data past the end, unseekable" => Patch32(good, DataSize(good), 60_000_000),
            "data beyond the limit, unseekable" => Patch32(good, DataSize(good), unchecked((int)0xFFFFFFF0)),
            _ => Patch(good, FmtBody, 2), // ADPCM
        };
        // A seekable stream can compare the declared size with what remains, while a forward-only
        // one finds the end by reading. Both must report the 10 bytes really there.
        Stream stream = fault.EndsWith("unseekable", StringComparison.Ordinal) ? new ForwardOnly(bad) : new MemoryStream(bad);
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(stream));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Gives 32. From there the tag is at +0, channels at +2, sample rate at +4 and block align at
    /// +12.
    /// </summary>
    private const int FmtBody = 12 + 12 + 8; // RIFF header, the junk chunk, the fmt chunk's header

    /// <summary>
    /// The size field is the four bytes before the samples: 66 - 10 - 4 = 52. Holds only for 16-bit
    /// mono, where each value takes two bytes.
    /// </summary>
    private static int DataSize(byte[] file) => file.Length - Values.Length * 2 - 4;

    /// <summary>
    /// Patches a clone, so the good file stays intact; RIFF fields are little-endian.
    /// </summary>
    private static byte[] Patch32(byte[] b, int at, int value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    /// <summary>A pipe-like stream: no length, no seeking.</summary>
    private sealed class ForwardOnly(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
        /// <summary>
        /// A reader that asks for the length or position fails with this exception instead of the
        /// InvalidDataException the test expects.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    }

    private static byte[] Patch(byte[] b, int at, ushort value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at), value);
        return c;
    }
}
