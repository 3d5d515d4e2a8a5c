using System.Buffers.Binary;
using Host;
using Host.Audio;
using Host.Desktop.Audio;
using Host.Testing;
using Host.Tests.Audio;
using SDL;
using static SDL.SDL3;

namespace Desktop.Tests.Audio;

/// <summary>
/// The desktop audio path end to end on SDL's disk driver: it reads the "microphone" from a raw float file and
/// writes what it plays into another, in real time, so no sound card is involved.
/// </summary>
public class SdlDiskAudioTests
{
    private const double StallMargin = 0.1;

    /// <summary>
    /// The tone's amplitude in the best tenth of a second of the second half: on a busy machine the real-time driver
    /// can run dry for a moment (silence in the file), which says nothing about the level of what was played.
    /// </summary>
    private static double LoudestTone(float[] samples, double hz, int rate)
    {
        int window = rate / 10;
        double best = 0;
        for (int at = samples.Length / 2; at + window <= samples.Length; at += window / 2)
            best = Math.Max(best, Signals.ToneAmplitude(samples.AsSpan(at, window), hz, rate));
        return best;
    }

    [Fact]
    public void The_disk_driver_plays_the_mix_and_feeds_the_microphone()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"echopet-sdl-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string input = Path.Combine(dir, "mic.raw"), output = Path.Combine(dir, "speaker.raw"), wavOut = Path.Combine(dir, "out.wav");
        try
        {
            // the disk driver reads its input as F32LE mono at 44.1 kHz
            var tone = Signals.Sine(300, 0.5, 44100, 4);
            var bytes = new byte[tone.Length * 4];
            for (int i = 0; i < tone.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), tone[i]);
            File.WriteAllBytes(input, bytes);
            Assert.True(SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "disk"));
            SDL_SetHint(SDL_HINT_AUDIO_DISK_INPUT_FILE, input);
            SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, output);

            using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
            var session = DesktopAudio.Start(host.Engine, new DesktopAudioOptions { AudioOutPath = wavOut });
            var audio = host.Engine.Subsystem<AudioSystem>();
            var device = Assert.IsType<SdlPlaybackDevice>(audio.Device);
            Assert.StartsWith("disk", device.Name);
            Assert.True(device.TryGetDeviceFormat(out var format));
            Assert.NotEmpty(Microphone.Devices);

            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.FromSamples("a", Signals.Sine(440, 0.5, 44100, 1), 1, 44100);
            source.Loop = true;
            source.Play();
            var clip = Microphone.Start(null, true, 5, 10000)!;
            Assert.NotNull(clip);

            // real time passes for the driver; wait (bounded) until it has heard and played a second
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (Microphone.GetPosition(null) < 10000 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                host.Step();
            }
            int heard = Microphone.GetPosition(null);
            Assert.True(heard >= 10000, $"only {heard} samples heard");
            var recorded = new float[heard];
            clip.GetData(recorded, 0);
            Assert.Equal(0.5, Signals.ToneAmplitude(recorded.AsSpan(heard / 2), 300, 10000), 1);

            // a device that stops taking sound must not freeze playback: the frame clock takes over, said once
            device.Pause();
            long before = audio.FramesRendered;
            for (int i = 0; i < 90; i++) host.Step();
            Assert.True(device.Stalled);
            double advanced = (audio.FramesRendered - before) / (double)audio.SampleRate;
            Assert.InRange(advanced, 1.0 - StallMargin, 1.0 + StallMargin); // 1.5 s of frames, less the 0.5 s wait
            Assert.Single(host.Log.Entries, e => e.Text.Contains("stopped taking sound"));
            device.Resume();
            deadline = DateTime.UtcNow.AddSeconds(10);
            while (device.Stalled && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                host.Step();
            }
            Assert.False(device.Stalled);

            session.Dispose();
            Assert.IsType<NullAudioDevice>(audio.Device);

            var played = ReadRaw(output, format);
            Assert.True(played.Length > format.freq / 2, $"{played.Length} frames played");
            Assert.Equal(0.5, LoudestTone(played, 440, format.freq), 1);
            var wav = WavFile.Read(wavOut);
            Assert.Equal(0.5, LoudestTone(wav.ToMono(), 440, wav.SampleRate), 1);
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
            SDL_ResetHint(SDL_HINT_AUDIO_DISK_INPUT_FILE);
            SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_an_audio_driver_the_game_runs_silently_and_says_so_once()
    {
        try
        {
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");
            using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
            using var session = DesktopAudio.Start(host.Engine, new DesktopAudioOptions());
            var audio = host.Engine.Subsystem<AudioSystem>();
            Assert.IsType<NullAudioDevice>(audio.Device);
            Assert.Empty(Microphone.Devices);
            Assert.Null(Microphone.Start(null, true, 15, 10000));

            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.FromSamples("a", Signals.Sine(440, 0.5, 44100, 2), 1, 44100);
            source.Play();
            host.RunFor(0.5f);
            Assert.InRange(source.Time, 0.49f, 0.51f); // playback still moves with the frame clock
            Assert.Single(host.Log.Entries, e => e.Text.Contains("no playback device"));
            Assert.Single(host.Log.Entries, e => e.Text.StartsWith("Audio: no microphone"));
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        }
    }

    /// <summary>The first channel of a raw file in the device's format.</summary>
    private static float[] ReadRaw(string path, SDL_AudioSpec spec)
    {
        var b = File.ReadAllBytes(path);
        int bytesPer = spec.format switch
        {
            SDL_AudioFormat.SDL_AUDIO_F32LE or SDL_AudioFormat.SDL_AUDIO_S32LE => 4,
            SDL_AudioFormat.SDL_AUDIO_S16LE => 2,
            _ => throw new NotSupportedException(spec.format.ToString()),
        };
        int frames = b.Length / (bytesPer * spec.channels);
        var r = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            var s = b.AsSpan(f * bytesPer * spec.channels, bytesPer);
            r[f] = spec.format switch
            {
                SDL_AudioFormat.SDL_AUDIO_F32LE => BinaryPrimitives.ReadSingleLittleEndian(s),
                SDL_AudioFormat.SDL_AUDIO_S32LE => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            };
        }
        return r;
    }
}
