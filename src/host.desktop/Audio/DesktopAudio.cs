using Host.Audio;

namespace Host.Desktop.Audio;

/// <summary>What the desktop's audio should do (from the command line and settings).</summary>
public sealed class DesktopAudioOptions
{
    /// <summary>Use the sound card (playback and the real microphone). Off: silent, no microphone unless <see cref="MicFile"/>.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary><c>--mic-file</c>: a WAV played into the microphone in real time instead of the real microphone.</summary>
    public string? MicFile { get; set; }
    /// <summary><c>--audio-out</c>: everything the mixer outputs is also written to this WAV file.</summary>
    public string? AudioOutPath { get; set; }
    /// <summary>Audio queued ahead of the speaker, in seconds, on top of one frame.</summary>
    public double LatencySeconds { get; set; } = 0.05;
}

/// <summary>
/// Connects an engine's mixer and microphone to the desktop: SDL3 playback, SDL3 recording (or a WAV file), and the
/// WAV recorder. Without a playback device the game runs silently (the null device keeps positions moving) and says
/// so once in the log; likewise without a microphone.
/// </summary>
public static class DesktopAudio
{
    public static IDisposable Start(Engine engine, DesktopAudioOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var audio = engine.Subsystem<AudioSystem>();
        var session = new Session(audio);

        if (!string.IsNullOrEmpty(options.AudioOutPath))
        {
            try
            {
                var rec = new WavRecorder(options.AudioOutPath);
                audio.AddSink(rec);
                session.Recorder = rec;
                engine.Log.Info($"Audio: recording the output to {rec.Path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                engine.Log.Warning($"Audio: cannot write '{options.AudioOutPath}': {e.Message}");
            }
        }

        if (options.Enabled)
        {
            var device = SdlPlaybackDevice.TryOpen(audio.SampleRate, audio.Channels, out string error);
            if (device != null)
            {
                device.TargetLatencySeconds = Math.Clamp(options.LatencySeconds, 0.01, 0.5);
                device.OnStall = () => engine.Log.Warning("Audio: the playback device stopped taking sound; playback follows the frame clock.");
                audio.SetDevice(device);
                session.Device = device;
                engine.Log.Info($"Audio: playing through {device.Name}");
            }
            else
            {
                engine.Log.Info($"Audio: no playback device ({error}); the game runs silently.");
            }
        }

        IMicrophoneBackend? mic = null;
        if (!string.IsNullOrEmpty(options.MicFile))
        {
            try
            {
                mic = new WavFileMicrophone(options.MicFile);
                engine.Log.Info($"Audio: the microphone hears {options.MicFile}");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                engine.Log.Warning($"Audio: microphone file '{options.MicFile}' cannot be used: {e.Message}");
            }
        }
        else if (options.Enabled)
        {
            var sdlMic = new SdlMicrophone();
            if (sdlMic.Devices.Count == 0)
                engine.Log.Info(sdlMic.InitError != null ? $"Audio: no microphone ({sdlMic.InitError})." : "Audio: no microphone found.");
            mic = sdlMic;
        }
        if (mic != null)
        {
            audio.SetMicrophoneBackend(mic);
            session.Microphone = mic;
        }
        return session;
    }

    /// <summary>Undoes <see cref="Start"/>: back to the null device and no microphone; the recording is closed.</summary>
    private sealed class Session(AudioSystem audio) : IDisposable
    {
        public IAudioDevice? Device;
        public IMicrophoneBackend? Microphone;
        public WavRecorder? Recorder;
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            // After engine shutdown these are already closed; each dispose is idempotent.
            if (Recorder != null)
            {
                audio.RemoveSink(Recorder);
                Recorder.Dispose();
            }
            if (Device != null && ReferenceEquals(audio.Device, Device)) audio.SetDevice(new NullAudioDevice());
            Device?.Dispose();
            if (Microphone != null && ReferenceEquals(audio.Microphone.Backend, Microphone)) audio.SetMicrophoneBackend(new NoMicrophone());
            Microphone?.Dispose();
        }
    }
}
