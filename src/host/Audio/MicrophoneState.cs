namespace Host.Audio;

/// <summary>
/// The engine's microphone: one recording at a time into a mono clip. A looping recording wraps its write position
/// to the clip's start; a non-looping one stops when the clip is full. Drained once per frame before the per-frame
/// hooks, so within a frame the position and the samples agree.
/// </summary>
public sealed class MicrophoneState : IDisposable
{
    private readonly Engine _engine;
    private IMicrophoneBackend _backend;
    private readonly float[] _scratch = new float[4096];
    private string? _device;
    private bool _loop;
    private int _position;

    internal MicrophoneState(Engine engine, IMicrophoneBackend backend)
    {
        _engine = engine;
        _backend = backend;
    }

    public IMicrophoneBackend Backend => _backend;
    public IReadOnlyList<string> Devices => _backend.Devices;

    private IReadOnlyList<string>? _devicesSource;
    private string[] _devicesArray = [];

    /// <summary>
    /// The device names as an array, rebuilt only when the backend's list changes, so asking every frame allocates
    /// nothing. Shared: callers must not write into it.
    /// </summary>
    internal string[] DeviceArray
    {
        get
        {
            var list = _backend.Devices;
            if (!ReferenceEquals(list, _devicesSource) || list.Count != _devicesArray.Length)
            {
                _devicesArray = list.ToArray();
                _devicesSource = list;
            }
            return _devicesArray;
        }
    }
    public bool Recording { get; private set; }
    /// <summary>The clip being (or last) recorded into.</summary>
    public AudioClip? Clip { get; private set; }

    internal void SetBackend(IMicrophoneBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        End(null);
        _backend.Dispose();
        _backend = backend;
    }

    private string? Resolve(string? device)
    {
        var list = _backend.Devices;
        if (list.Count == 0) return null;
        if (string.IsNullOrEmpty(device)) return list[0];
        foreach (var d in list) if (d == device) return d;
        return null;
    }

    private bool Same(string? device) => Recording && (string.IsNullOrEmpty(device) || device == _device);

    public AudioClip? Start(string? device, bool loop, int lengthSec, int frequency)
    {
        string? resolved = Resolve(device);
        if (resolved == null)
        {
            _engine.Log.Warning(_backend.Devices.Count == 0 ? "Microphone.Start: no microphone." : $"Microphone.Start: no device '{device}'.");
            return null;
        }
        if (lengthSec <= 0 || frequency <= 0 || (long)lengthSec * frequency > int.MaxValue / 2)
        {
            _engine.Log.Error($"Microphone.Start: bad length {lengthSec} s or rate {frequency} Hz.");
            return null;
        }
        if (Recording) End(null);
        if (!_backend.Open(resolved, frequency))
        {
            _engine.Log.Warning($"Microphone.Start: '{resolved}' could not be opened.");
            return null;
        }
        Clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency);
        _device = resolved;
        _loop = loop;
        _position = 0;
        Recording = true;
        return Clip;
    }

    public void End(string? device)
    {
        if (!Same(device)) return;
        Recording = false;
        _position = 0;
        _backend.Close();
    }

    public bool IsRecording(string? device) => Same(device);

    /// <summary>The write position in the clip, in samples; 0 when not recording.</summary>
    public int GetPosition(string? device) => Same(device) ? _position : 0;

    public void GetDeviceCaps(string? device, out int minFrequency, out int maxFrequency)
    {
        string? d = Resolve(device);
        if (d == null)
        {
            minFrequency = maxFrequency = 0;
            return;
        }
        _backend.GetDeviceCaps(d, out minFrequency, out maxFrequency);
    }

    internal void Pump(double frameSeconds)
    {
        if (!Recording || Clip == null) return;
        if (Clip.IsDestroyed)
        {
            End(null);
            return;
        }
        double seconds = frameSeconds;
        while (Recording)
        {
            int n = _backend.Read(_scratch, seconds);
            seconds = 0;
            if (n <= 0) break;
            Append(_scratch.AsSpan(0, n));
            if (n < _scratch.Length) break;
        }
    }

    private void Append(ReadOnlySpan<float> samples)
    {
        var clip = Clip!;
        int len = clip.Samples;
        if (!_loop)
        {
            int room = len - _position;
            if (samples.Length >= room)
            {
                clip.SetData(samples[..room], _position);
                End(null);
                return;
            }
        }
        clip.SetData(samples, _position);
        _position = (int)((_position + (long)samples.Length) % len);
    }

    public void Dispose()
    {
        End(null);
        _backend.Dispose();
    }
}

/// <summary>The current engine's microphone.</summary>
public static class Microphone
{
    private static MicrophoneState S => Engine.Current.Subsystem<AudioSystem>().Microphone;

    /// <summary>Device names (the first is the default). The array is shared and must not be modified.</summary>
    public static string[] Devices => S.DeviceArray;

    /// <summary>Starts recording into a new mono clip of <paramref name="lengthSec"/> seconds; null when there is no such device.</summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency) => S.Start(deviceName, loop, lengthSec, frequency);

    public static void End(string? deviceName) => S.End(deviceName);

    public static bool IsRecording(string? deviceName) => S.IsRecording(deviceName);

    public static int GetPosition(string? deviceName) => S.GetPosition(deviceName);

    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq) => S.GetDeviceCaps(deviceName, out minFreq, out maxFreq);
}
