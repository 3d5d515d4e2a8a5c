namespace Host.Audio;

/// <summary>Keeps everything the mixer outputs in memory (tests and tools read it back per channel).</summary>
public sealed class AudioCapture : IAudioSink
{
    private readonly List<float> _samples = new();

    public int Channels { get; private set; }
    public int SampleRate { get; private set; }
    public int Frames => Channels == 0 ? 0 : _samples.Count / Channels;
    public IReadOnlyList<float> Interleaved => _samples;

    public void Write(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Channels = channels;
        SampleRate = sampleRate;
        foreach (float s in interleaved) _samples.Add(s);
    }

    /// <summary>One channel's samples, from frame <paramref name="startFrame"/> on.</summary>
    public float[] Channel(int channel, int startFrame = 0)
    {
        int n = Math.Max(0, Frames - startFrame);
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = _samples[(startFrame + i) * Channels + channel];
        return r;
    }

    public void Clear() => _samples.Clear();

    public void Dispose() { }
}
