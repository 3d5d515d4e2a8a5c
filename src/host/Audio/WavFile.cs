/*
 * Converts between RIFF/WAVE bytes and interleaved float samples. Reading walks the chunks until
 * both a format and a data chunk have been taken, checks the format only then, because the two may
 * come in either order, and decodes the raw bytes to floats. Writing builds the whole header
 * first, since each size follows from the sample count, and then sends the samples in blocks. The
 * path overloads open the file and hand over to the stream overloads, which leave the caller's
 * stream open.
 */
using System.Buffers.Binary;

namespace Host.Audio;

/// <summary>Sample encodings <see cref="WavFile"/> can write.</summary>
public enum WavSampleFormat
{
    Pcm16,
    /// <summary>
    /// Stores values as they are, including NaN and those beyond [-1, 1], which Pcm16 silences or
    /// clamps; takes 4 bytes a sample instead of 2.
    /// </summary>
    Float32,
}

/// <summary>
/// A RIFF/WAVE file held as interleaved float samples in [-1, 1].
/// Reads PCM 8/16/24/32-bit and IEEE float 32/64-bit (plain or extensible format), 1 to 8 channels at
/// 8 to 192 kHz; chunks may come in any order and odd-sized chunks are padded. Writes PCM16 or float32.
/// A malformed or truncated file, or one outside those limits, raises <see cref="InvalidDataException"/> naming
/// what is wrong. Memory follows the bytes really present (at most <see cref="MaxDataBytes"/>), never the header.
/// </summary>
public sealed class WavFile
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    /// <summary>
    /// Marks a longer fmt chunk whose real tag sits further in; Read replaces it with that tag, so
    /// Decode meets only the two tags above.
    /// </summary>
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// These limits bind Read; the constructor accepts any positive rate and channel count.
    /// </summary>
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;
    public const int MaxChannels = 8;
    /// <summary>The most sample data read from one file (about six minutes of 48 kHz stereo PCM16).</summary>
    public const int MaxDataBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Keeps the given array without copying it, so later writes by the caller show up here.
    /// </summary>
    public WavFile(float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        // Whole frames only: FrameCount divides exactly and ToMono can step through the array
        // without a bounds check of its own. Seven samples with two channels are refused.
        if (samples.Length % channels != 0)
            throw new ArgumentException("Sample count is not a multiple of the channel count.", nameof(samples));
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length / Channels;
    public double DurationSeconds => (double)FrameCount / SampleRate;

    /// <summary>The channels averaged into one (a copy; the samples themselves when already mono).</summary>
    public float[] ToMono()
    {
        if (Channels == 1)
            return Samples;
        var mono = new float[FrameCount];
        // Averaging instead of summing keeps the mix within the range of its inputs: 1.0 and 0.5
        // give 0.75, not 1.5.
        float scale = 1f / Channels;
        for (int f = 0, i = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < Channels; c++)
                sum += Samples[i++];
            mono[f] = sum * scale;
        }
        return mono;
    }

    public static WavFile Read(string path)
    {
        using var stream = File.OpenRead(path);
        try
        {
            return Read(stream);
        }
        catch (InvalidDataException e)
        {
            // Only format errors gain the path; a missing file or an I/O failure reaches the
            // caller unchanged.
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static WavFile Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> header = stackalloc byte[12];
        if (!TryReadExactly(stream, header))
            throw new InvalidDataException("Not a WAV file: shorter than a RIFF header.");
        // Bytes 4 to 7, the RIFF size, are not checked; the chunk sizes alone steer the reading.
        if (!header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file: missing RIFF/WAVE signature.");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        byte[]? data = null;
        Span<byte> chunkHeader = stackalloc byte[8];
        // Ends quietly when the stream stops on a chunk boundary; 1 to 7 stray bytes there raise
        // an error instead.
        while (TryReadExactly(stream, chunkHeader))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            bool isData = chunkHeader[..4].SequenceEqual("data"u8);
            if (chunkHeader[..4].SequenceEqual("fmt "u8))
            {
                // The fields read below fill 16 bytes; the upper bound keeps a false size from
                // causing a large allocation.
                if (size < 16 || size > 1024)
                    throw new InvalidDataException($"Bad fmt chunk size {size}.");
                var fmt = new byte[size];
                if (ReadUpTo(stream, fmt) < fmt.Length)
                    throw new InvalidDataException("Truncated fmt chunk.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                // Read as signed, so a stored rate above int.MaxValue turns negative and fails the
                // range check after the loop.
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts at byte 24 and is 16 bytes long, hence 40.
                    if (size < 40)
                        throw new InvalidDataException("Extensible fmt chunk shorter than 40 bytes.");
                    // The sub-format GUID starts with the plain format tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                }
                haveFormat = true;
            }
            else if (isData)
            {
                // A writer that could not seek back leaves the size at its maximum: take the rest of the stream.
                bool toEnd = size == uint.MaxValue;
                // A seekable stream shows a shortfall before anything is read; for others it is
                // found by comparing lengths after ReadData.
                if (!toEnd && stream.CanSeek && stream.Length - stream.Position < size)
                    throw new InvalidDataException($"Truncated data chunk: {stream.Length - stream.Position} of {size} bytes present.");
                // Also keeps the cast of size to int below from overflowing.
                if (!toEnd && size > MaxDataBytes)
                    throw new InvalidDataException($"data chunk of {size} bytes is larger than the {MaxDataBytes} bytes a file may hold.");
                data = ReadData(stream, toEnd ? MaxDataBytes : (int)size, toEnd);
                if (!toEnd && data.Length < size)
                    throw new InvalidDataException($"Truncated data chunk: {data.Length} of {size} bytes present.");
            }
            else
            {
                // The chunk header doubles as scratch space and may be overwritten here, so only
                // the values already copied out of it are used afterwards.
                Skip(stream, size, chunkHeader);
            }
            // Chunks start on even offsets, so a 5-byte chunk is followed by one filler byte. The
            // maximum size is odd too, but there the stream has already been read to its end.
            if ((size & 1) != 0 && size != uint.MaxValue)
                stream.ReadByte(); // pad byte; may be missing at the very end of a file
            // Chunks after this point are never read. Until then a repeated fmt or data chunk
            // replaces the earlier one.
            if (haveFormat && data != null)
                break;
        }

        if (!haveFormat)
            throw new InvalidDataException("No fmt chunk.");
        if (data == null)
            throw new InvalidDataException("No data chunk.");
        if (channels is 0 or > MaxChannels)
            throw new InvalidDataException($"{channels} channels; 1 to {MaxChannels} can be played.");
        if (rate is < MinSampleRate or > MaxSampleRate)
            throw new InvalidDataException($"Sample rate {rate} Hz is outside {MinSampleRate}-{MaxSampleRate} Hz.");
        int bytesPerSample = bits / 8;
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32)
                         || (format == FormatFloat && bits is 32 or 64);
        if (!supported || bits % 8 != 0)
            throw new InvalidDataException($"Unsupported sample format {format} with {bits} bits.");
        // With the checks above this makes blockAlign at least 1, so the division below cannot be
        // by zero. It also refuses samples stored in wider slots: 24-bit stereo must have 6, not
        // 8.
        if (blockAlign != bytesPerSample * channels)
            throw new InvalidDataException($"Block align {blockAlign} does not match {channels} x {bits} bits.");

        // Ten bytes of 16-bit stereo make 10 / 4 = 2 frames, and the last 2 bytes are ignored.
        int frames = data.Length / blockAlign; // a trailing partial frame is dropped
        var samples = new float[frames * channels];
        Decode(data, samples, format, bytesPerSample);
        return new WavFile(samples, channels, rate);
    }

    static void Decode(ReadOnlySpan<byte> data, float[] samples, ushort format, int bytesPerSample)
    {
        for (int i = 0, o = 0; i < samples.Length; i++, o += bytesPerSample)
        {
            var b = data.Slice(o, bytesPerSample);
            // Integers are divided by the size of their negative range, so the lowest value gives
            // -1 and the highest stays just under 1. 8-bit PCM is unsigned with its middle at 128:
            // 0 gives -1, 255 about 0.992. The 24-bit case builds the value in the top three bytes
            // and shifts back to carry the sign: FF FF FF becomes -1 before the division. Float
            // input is not clamped.
            samples[i] = (format, bytesPerSample) switch
            {
                (FormatPcm, 1) => (b[0] - 128) / 128f,
                (FormatPcm, 2) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (FormatPcm, 3) => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648.0),
                (_, 4) => BinaryPrimitives.ReadSingleLittleEndian(b),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(b),
            };
        }
    }

    public void Write(string path, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        // Replaces an existing file at this path.
        using var stream = File.Create(path);
        Write(stream, format);
    }

    public void Write(Stream stream, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        long dataBytes = (long)Samples.Length * bytesPerSample;
        // The margin leaves room for the 36 header bytes that the RIFF size below adds to the data
        // size.
        if (dataBytes > uint.MaxValue - 64)
            throw new InvalidOperationException("Too many samples for one WAV file.");
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // Counts everything after the first 8 bytes: 100 mono PCM16 samples are 200 data bytes,
        // giving 236 here and a file of 244.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), (uint)(36 + dataBytes + (dataBytes & 1)));
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), format == WavSampleFormat.Pcm16 ? FormatPcm : FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), (ushort)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), SampleRate);
        // Bytes per second: 48000 Hz stereo PCM16 gives 192000.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), SampleRate * Channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), (ushort)(Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(40), (uint)dataBytes);
        stream.Write(header);

        var buffer = new byte[4096 * bytesPerSample];
        for (int start = 0; start < Samples.Length; start += 4096)
        {
            int count = Math.Min(4096, Samples.Length - start);
            for (int i = 0; i < count; i++)
            {
                float s = Samples[start + i];
                if (format == WavSampleFormat.Pcm16)
                {
                    // Math.Clamp lets NaN through, so it is turned into silence first; infinities
                    // clamp to full scale.
                    float c = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
                    // Scaling by 32767 keeps +1 inside a short. Decode divides by 32768, so 1.0
                    // comes back as about 0.99997.
                    BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), (short)MathF.Round(c * 32767f));
                }
                else
                {
                    BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(i * 4), s);
                }
            }
            // The last block may be shorter; writing only count samples keeps leftovers of the
            // previous block out.
            stream.Write(buffer, 0, count * bytesPerSample);
        }
        if ((dataBytes & 1) != 0)
            stream.WriteByte(0);
    }

    /// <summary>
    /// Up to <paramref name="limit"/> bytes, in a buffer that grows with what actually arrives (a header may claim
    /// far more than the file holds). Past the limit, a read to the end of the stream is refused.
    /// </summary>
    static byte[] ReadData(Stream stream, int limit, bool toEnd)
    {
        var buffer = new byte[Math.Min(limit, 1 << 16)];
        int got = 0;
        while (got < limit)
        {
            // Doubles up to the limit: for 100000 bytes the buffer goes from 65536 to 100000.
            if (got == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(limit, (long)buffer.Length * 2));
            int n = stream.Read(buffer, got, buffer.Length - got);
            if (n == 0)
                break;
            got += n;
        }
        // Reaching the limit exactly is allowed; one more byte is tried to tell that from a longer
        // stream.
        if (toEnd && got == limit && stream.ReadByte() >= 0)
            throw new InvalidDataException($"data chunk is larger than the {MaxDataBytes} bytes a file may hold.");
        // Trimmed to what arrived, so the caller can detect truncation from the length; a size of
        // 0 gives an empty array, not null.
        Array.Resize(ref buffer, got);
        return buffer;
    }

    /// <summary>
    /// False means the stream ended before the first byte; a partial fill throws.
    /// </summary>
    static bool TryReadExactly(Stream stream, Span<byte> buffer)
    {
        int got = ReadUpTo(stream, buffer);
        if (got == 0)
            return false;
        if (got < buffer.Length)
            throw new InvalidDataException($"Truncated chunk header: {got} of {buffer.Length} bytes present.");
        return true;
    }

    /// <summary>
    /// A stream may return fewer bytes than asked before its end, so this repeats until the buffer
    /// is full or a read gives 0.
    /// </summary>
    static int ReadUpTo(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer[total..]);
            if (n == 0)
                break;
            total += n;
        }
        return total;
    }

    static void Skip(Stream stream, uint size, Span<byte> scratch)
    {
        if (stream.CanSeek)
        {
            // Checked first because seeking past the end need not fail by itself.
            if (stream.Position + size > stream.Length)
                throw new InvalidDataException("Truncated chunk.");
            stream.Seek(size, SeekOrigin.Current);
            return;
        }
        long left = size;
        while (left > 0)
        {
            // Reads and discards in pieces of the scratch size: with 8 bytes, a 20-byte chunk
            // takes at least three reads.
            int n = stream.Read(scratch[..(int)Math.Min(left, scratch.Length)]);
            if (n == 0)
                throw new InvalidDataException("Truncated chunk.");
            left -= n;
        }
    }
}
