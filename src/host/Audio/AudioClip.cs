namespace Host.Audio;

/// <summary>
/// Sound held in memory as interleaved float samples. Positions and lengths in "samples" count frames (one
/// sample per channel), as the game code expects. <see cref="GetData"/> and <see cref="SetData"/> wrap around
/// the clip's end, so a looping recording clip can be read and written across its seam.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency, float[]? data)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSamples, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        Name = name ?? "";
        Samples = lengthSamples;
        Channels = channels;
        Frequency = frequency;
        _data = data ?? new float[checked(lengthSamples * channels)];
    }

    public override string Name { get; set; } = "";

    /// <summary>Length in frames.</summary>
    public int Samples { get; }
    public int Channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>Bumped by <see cref="SetData"/>; lets a caller notice that samples changed.</summary>
    public int Version { get; private set; }

    /// <summary>The interleaved samples themselves (the mixer reads them without copying).</summary>
    internal float[] Data => _data;

    /// <summary>
    /// Creates a silent clip. <paramref name="stream"/> is accepted for callers that ask for streaming; every clip
    /// here lives in memory, so it changes nothing.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        _ = stream;
        return new AudioClip(name, lengthSamples, channels, frequency, null);
    }

    /// <summary>Wraps interleaved samples (not copied) as a clip.</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
            throw new ArgumentException("Sample count must be a positive multiple of the channel count.", nameof(interleaved));
        return new AudioClip(name, interleaved.Length / channels, channels, frequency, interleaved);
    }

    public static AudioClip FromWav(string name, WavFile wav) => FromSamples(name, wav.Samples, wav.Channels, wav.SampleRate);

    /// <summary>
    /// Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>,
    /// wrapping past the clip's end. False (and nothing copied) for a negative or out-of-range offset.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples) => GetData(data.AsSpan(), offsetSamples);

    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= Samples || destroyed) return false;
        int pos = offsetSamples * Channels;
        int done = 0;
        while (done < data.Length)
        {
            int n = Math.Min(data.Length - done, _data.Length - pos);
            _data.AsSpan(pos, n).CopyTo(data[done..]);
            done += n;
            pos = 0;
        }
        return true;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping past the end.</summary>
    public bool SetData(float[] data, int offsetSamples) => SetData((ReadOnlySpan<float>)data, offsetSamples);

    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= Samples || destroyed) return false;
        // Longer than the clip: only the last clip's worth would survive the wrap anyway.
        if (data.Length > _data.Length)
        {
            int skipFrames = (data.Length - _data.Length) / Channels;
            data = data[(skipFrames * Channels)..];
            offsetSamples = (int)((offsetSamples + (long)skipFrames) % Samples);
        }
        int pos = offsetSamples * Channels;
        int done = 0;
        while (done < data.Length)
        {
            int n = Math.Min(data.Length - done, _data.Length - pos);
            data.Slice(done, n).CopyTo(_data.AsSpan(pos));
            done += n;
            pos = 0;
        }
        Version++;
        return true;
    }
}
