namespace Host.Audio;

/// <summary>
/// A source of recorded sound. The engine pulls from it once per frame (before the per-frame hooks) and writes what
/// it got into the recording clip. Samples are mono at the rate given to <see cref="Open"/>.
/// </summary>
public interface IMicrophoneBackend : IDisposable
{
    /// <summary>Device names; empty when there is no microphone.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Starts capturing from <paramref name="device"/> at <paramref name="frequency"/> Hz; false when it cannot.</summary>
    bool Open(string device, int frequency);

    void Close();

    /// <summary>
    /// Copies captured samples into <paramref name="destination"/> and returns how many. <paramref name="frameSeconds"/>
    /// is the unscaled time since the last call; backends that are not real hardware deliver that much sound.
    /// </summary>
    int Read(Span<float> destination, double frameSeconds);

    /// <summary>Supported rates; 0 and 0 mean any rate.</summary>
    void GetDeviceCaps(string device, out int minFrequency, out int maxFrequency);
}

/// <summary>No microphone: no devices, nothing records.</summary>
public sealed class NoMicrophone : IMicrophoneBackend
{
    public IReadOnlyList<string> Devices => Array.Empty<string>();
    public bool Open(string device, int frequency) => false;
    public void Close() { }
    public int Read(Span<float> destination, double frameSeconds) => 0;
    public void GetDeviceCaps(string device, out int minFrequency, out int maxFrequency) => minFrequency = maxFrequency = 0;
    public void Dispose() { }
}

/// <summary>
/// A microphone that hears what it is given at real-time pace: each frame it delivers the frame's duration of sound,
/// taken from queued samples (see <see cref="Push"/>) and silence when the queue is empty — like a real microphone
/// in a quiet room. Owes fractions of a sample across frames, so positions follow the clock exactly.
/// </summary>
public class ScriptedMicrophone : IMicrophoneBackend
{
    private readonly Queue<float> _queue = new();
    private double _owed;
    private bool _open;

    public ScriptedMicrophone(string deviceName = "Scripted Microphone") => Devices = new[] { deviceName };

    public IReadOnlyList<string> Devices { get; }
    public int Frequency { get; private set; }
    public bool IsOpen => _open;
    /// <summary>Samples still waiting to be heard.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues samples (at the recording rate) to be heard after those already queued.</summary>
    public void Push(ReadOnlySpan<float> samples)
    {
        foreach (float s in samples) _queue.Enqueue(s);
    }

    /// <summary>Forgets everything not yet heard.</summary>
    public void ClearQueue() => _queue.Clear();

    /// <summary>Queues <paramref name="seconds"/> of silence.</summary>
    public void PushSilence(double seconds, int frequency)
    {
        int n = (int)Math.Round(seconds * frequency);
        for (int i = 0; i < n; i++) _queue.Enqueue(0f);
    }

    public virtual bool Open(string device, int frequency)
    {
        _open = true;
        Frequency = frequency;
        _owed = 0;
        return true;
    }

    public virtual void Close() => _open = false;

    public int Read(Span<float> destination, double frameSeconds)
    {
        if (!_open) return 0;
        _owed += Math.Max(0, frameSeconds) * Frequency;
        int n = Math.Min((int)_owed, destination.Length);
        _owed -= n;
        for (int i = 0; i < n; i++)
            destination[i] = _queue.Count > 0 ? _queue.Dequeue() : NextSample();
        return n;
    }

    /// <summary>What the microphone hears when nothing is queued (silence).</summary>
    protected virtual float NextSample() => 0f;

    public void GetDeviceCaps(string device, out int minFrequency, out int maxFrequency) => minFrequency = maxFrequency = 0;

    public virtual void Dispose() => _open = false;
}

/// <summary>
/// Plays a WAV file into the microphone in real time (<c>--mic-file</c>): each time recording starts, the file is
/// heard from its beginning at the pace of the frame clock, then silence. The file is mixed to mono and resampled
/// (linear interpolation) to the recording rate.
/// </summary>
public sealed class WavFileMicrophone : ScriptedMicrophone
{
    private readonly float[] _mono;
    private readonly int _fileRate;

    public WavFileMicrophone(string path) : this(WavFile.Read(path), System.IO.Path.GetFileName(path)) { }

    public WavFileMicrophone(WavFile wav, string name = "WAV file") : base($"{name} (file)")
    {
        _mono = wav.ToMono();
        _fileRate = wav.SampleRate;
    }

    public override bool Open(string device, int frequency)
    {
        ClearQueue();
        base.Open(device, frequency);
        Push(Resample(_mono, _fileRate, frequency));
        return true;
    }

    public override void Close()
    {
        base.Close();
        ClearQueue();
    }

    internal static float[] Resample(float[] input, int fromRate, int toRate)
    {
        if (fromRate == toRate) return input;
        long outLen = (long)Math.Floor((double)input.Length * toRate / fromRate);
        var output = new float[Math.Max(0, outLen)];
        double step = (double)fromRate / toRate;
        // Going down, a short moving average first keeps the worst of the aliasing out.
        float[] src = input;
        if (fromRate > toRate)
        {
            int w = Math.Max(1, (int)Math.Round(step));
            src = new float[input.Length];
            double acc = 0;
            for (int i = 0; i < input.Length; i++)
            {
                acc += input[i];
                if (i >= w) acc -= input[i - w];
                src[i] = (float)(acc / Math.Min(i + 1, w));
            }
        }
        for (int i = 0; i < output.Length; i++)
        {
            double p = i * step;
            int a = (int)p;
            float t = (float)(p - a);
            float x0 = src[Math.Min(a, src.Length - 1)];
            float x1 = src[Math.Min(a + 1, src.Length - 1)];
            output[i] = x0 + (x1 - x0) * t;
        }
        return output;
    }
}
