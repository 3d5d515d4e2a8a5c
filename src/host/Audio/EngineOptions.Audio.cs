using Host.Audio;

namespace Host;

public sealed partial class EngineOptions
{
    /// <summary>Mix rate in Hz.</summary>
    public int AudioSampleRate { get; set; } = AudioSystem.DefaultSampleRate;
    /// <summary>Mix channels: 1 (mono) or 2 (stereo; sources are 2D and play equally in both).</summary>
    public int AudioChannels { get; set; } = 2;
    /// <summary>Playback device; null is the null device (positions advance with the frame clock, nothing is heard).</summary>
    public IAudioDevice? AudioDevice { get; set; }
    /// <summary>When set, everything the mixer outputs is also written to this WAV file (closed at shutdown).</summary>
    public string? AudioOutPath { get; set; }
    /// <summary>Where the microphone hears from; null uses <see cref="MicrophoneFile"/> when set, else no microphone.</summary>
    public IMicrophoneBackend? MicrophoneBackend { get; set; }
    /// <summary>A WAV file played into the microphone in real time whenever recording starts.</summary>
    public string? MicrophoneFile { get; set; }
}
