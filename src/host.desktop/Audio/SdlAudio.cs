using System.Runtime.InteropServices;
using Host.Audio;
using SDL;
using static SDL.SDL3;

namespace Host.Desktop.Audio;

/// <summary>Reference-counted start and stop of SDL's audio subsystem (SDL keeps its own count too).</summary>
internal static class SdlAudioSubsystem
{
    private static readonly object s_gate = new();
    private static int s_users;

    public static bool Acquire(out string error)
    {
        lock (s_gate)
        {
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                error = SDL_GetError() ?? "unknown error";
                return false;
            }
            s_users++;
            error = "";
            return true;
        }
    }

    public static void Release()
    {
        lock (s_gate)
        {
            if (s_users == 0) return;
            s_users--;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }

    public static string Driver => SDL_GetCurrentAudioDriver() ?? "none";
}

/// <summary>
/// Playback through SDL3: an audio stream bound to the default output device, fed from the main thread. SDL's stream
/// is the ring buffer (it locks internally and converts to the device's format); the mixer tops it up each frame to
/// <see cref="TargetLatencySeconds"/> plus the frame's own length, so a frame hitch shorter than that is not heard.
/// </summary>
public sealed unsafe class SdlPlaybackDevice : IAudioDevice
{
    private SDL_AudioStream* _stream;
    private readonly int _channels;
    private readonly int _rate;
    private bool _disposed;

    private SdlPlaybackDevice(SDL_AudioStream* stream, int sampleRate, int channels, string name)
    {
        _stream = stream;
        _rate = sampleRate;
        _channels = channels;
        Name = name;
    }

    public string Name { get; }
    public double TargetLatencySeconds { get; set; } = 0.05;
    /// <summary>Frames queued in SDL and not yet played.</summary>
    public int QueuedFrames => _stream == null ? 0 : SDL_GetAudioStreamQueued(_stream) / (sizeof(float) * _channels);

    /// <summary>Opens the default playback device for the mixer's format; null (with the reason) when there is none.</summary>
    public static SdlPlaybackDevice? TryOpen(int sampleRate, int channels, out string error)
    {
        if (!SdlAudioSubsystem.Acquire(out error)) return null;
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = sampleRate };
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (stream == null)
        {
            error = SDL_GetError() ?? "unknown error";
            SdlAudioSubsystem.Release();
            return null;
        }
        var id = SDL_GetAudioStreamDevice(stream);
        string name = $"{SdlAudioSubsystem.Driver}: {SDL_GetAudioDeviceName(id) ?? "default"}";
        SDL_ResumeAudioStreamDevice(stream);
        return new SdlPlaybackDevice(stream, sampleRate, channels, name);
    }

    /// <summary>Holds the device (the window was minimised …); the mix then follows the frame clock after a moment.</summary>
    public void Pause()
    {
        if (_stream != null) SDL_PauseAudioStreamDevice(_stream);
    }

    public void Resume()
    {
        if (_stream != null) SDL_ResumeAudioStreamDevice(_stream);
    }

    /// <summary>The format SDL opened the device itself with (the disk driver writes its file in it).</summary>
    public bool TryGetDeviceFormat(out SDL_AudioSpec spec)
    {
        spec = default;
        if (_stream == null) return false;
        SDL_AudioSpec s;
        int frames;
        bool ok = SDL_GetAudioDeviceFormat(SDL_GetAudioStreamDevice(_stream), &s, &frames);
        spec = s;
        return ok;
    }

    /// <summary>True after the device took no sound for <see cref="StallSeconds"/>; the frame clock paces the mix then.</summary>
    public bool Stalled { get; private set; }
    public const double StallSeconds = 0.5;
    /// <summary>Called once when the device stops taking sound (for the log).</summary>
    public Action? OnStall { get; set; }

    private int _queuedAfterWrite;
    private double _noDrainSeconds, _owed;

    public int FramesWanted(double frameSeconds, int sampleRate, int channels)
    {
        if (_stream == null || sampleRate != _rate || channels != _channels) return 0;
        int queued = QueuedFrames;
        // A device that was unplugged or hangs stops draining; without a fallback every playing source would freeze.
        // While it stalls the frame clock paces the mix and the stream is kept from growing; once the device drains
        // again it paces the mix itself.
        if (queued == 0 || queued < _queuedAfterWrite)
        {
            _noDrainSeconds = 0;
            Stalled = false;
        }
        else _noDrainSeconds += frameSeconds;
        if (_noDrainSeconds >= StallSeconds)
        {
            if (!Stalled) OnStall?.Invoke();
            Stalled = true;
            if (queued > sampleRate) SDL_ClearAudioStream(_stream);
            _owed += frameSeconds * sampleRate;
            int n = (int)_owed;
            _owed -= n;
            return n;
        }
        int target = (int)((TargetLatencySeconds + frameSeconds) * sampleRate);
        return Math.Max(0, target - queued);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_stream == null || interleaved.IsEmpty) return;
        fixed (float* p = interleaved)
            SDL_PutAudioStreamData(_stream, (IntPtr)p, interleaved.Length * sizeof(float));
        _queuedAfterWrite = QueuedFrames;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_stream != null)
        {
            // what is still queued (at most the target latency) is dropped rather than holding up shutdown
            SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
        SdlAudioSubsystem.Release();
    }
}

/// <summary>
/// The real microphone through SDL3 recording: an audio stream from the chosen recording device converted by SDL to
/// mono float at the requested rate, drained by the engine each frame.
/// </summary>
public sealed unsafe class SdlMicrophone : IMicrophoneBackend
{
    private SDL_AudioStream* _stream;
    private readonly bool _subsystem;
    private (string name, SDL_AudioDeviceID id)[] _devices = [];
    private string[] _names = [];
    private bool _disposed;

    public SdlMicrophone()
    {
        _subsystem = SdlAudioSubsystem.Acquire(out string error);
        InitError = _subsystem ? null : error;
        Refresh();
    }

    /// <summary>Why SDL's audio could not start, or null.</summary>
    public string? InitError { get; }

    public IReadOnlyList<string> Devices => _names;

    /// <summary>Lists the recording devices again (after one was plugged in or out).</summary>
    public void Refresh()
    {
        if (!_subsystem || _disposed) return;
        int count;
        var ids = SDL_GetAudioRecordingDevices(&count);
        var list = new List<(string, SDL_AudioDeviceID)>();
        if (ids != null)
        {
            for (int i = 0; i < count; i++)
            {
                string n = SDL_GetAudioDeviceName(ids[i]) ?? $"Microphone {i + 1}";
                // equal names would make the later device unreachable by name
                string unique = n;
                for (int k = 2; list.Exists(d => d.Item1 == unique); k++) unique = $"{n} ({k})";
                list.Add((unique, ids[i]));
            }
            SDL_free(ids);
        }
        _devices = list.ToArray();
        _names = list.Select(d => d.Item1).ToArray();
    }

    public bool Open(string device, int frequency)
    {
        Close();
        if (!_subsystem) return false;
        SDL_AudioDeviceID id = SDL_AUDIO_DEVICE_DEFAULT_RECORDING;
        foreach (var d in _devices)
            if (d.name == device) id = d.id;
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = frequency };
        _stream = SDL_OpenAudioDeviceStream(id, &spec, null, IntPtr.Zero);
        if (_stream == null) return false;
        SDL_ResumeAudioStreamDevice(_stream);
        return true;
    }

    public void Close()
    {
        if (_stream == null) return;
        SDL_DestroyAudioStream(_stream);
        _stream = null;
    }

    public int Read(Span<float> destination, double frameSeconds)
    {
        if (_stream == null || destination.IsEmpty) return 0;
        int got;
        fixed (float* p = destination)
            got = SDL_GetAudioStreamData(_stream, (IntPtr)p, destination.Length * sizeof(float));
        return got <= 0 ? 0 : got / sizeof(float);
    }

    public void GetDeviceCaps(string device, out int minFrequency, out int maxFrequency)
    {
        // SDL resamples to whatever rate is asked for
        minFrequency = 0;
        maxFrequency = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        Close();
        _disposed = true;
        if (_subsystem) SdlAudioSubsystem.Release();
    }
}
