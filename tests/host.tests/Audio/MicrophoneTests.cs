/*
 * Tests recording into a clip from a scripted microphone, from a wav file and with no device at
 * all. Host builds a headless engine around the chosen input, Microphone.Start opens the
 * recording, and stepping the host is what makes samples arrive. Positions follow from frame count
 * and sample rate: at 60 frames a second and 10 kHz, six frames bring 1000 samples. Microphone is
 * static, so its state belongs to the host alive at the time.
 */
using Host.Audio;
using Host.Testing;

namespace Host.Tests.Audio;

public class MicrophoneTests
{
    private const int Freq = 10000;

    /// <summary>
    /// With no backend and no file the engine has no device. A file path alone is enough to make
    /// one appear.
    /// </summary>
    private static HeadlessHost Host(IMicrophoneBackend? backend, string? file = null) => new(new HeadlessOptions
    {
        InMemoryPrefs = true,
        Configure = o =>
        {
            o.MicrophoneBackend = backend;
            o.MicrophoneFile = file;
        },
    });

    [Fact]
    public void The_looping_clip_wraps_its_write_position_and_keeps_the_newest_samples()
    {
        var mic = new ScriptedMicrophone();
        using var host = Host(mic);
        // a ramp, so every sample says when it was heard
        var ramp = new float[20000];
        // Sample i holds i / 20000, so a value read from the clip tells which input sample it came
        // from.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 20000f;
        mic.Push(ramp);

        var clip = Microphone.Start(null, true, 1, Freq);
        Assert.NotNull(clip);
        Assert.Equal(Freq, clip.Samples);
        Assert.True(Microphone.IsRecording(null));
        Assert.True(Microphone.IsRecording(Microphone.Devices[0]));

        int expected = 0;
        for (int frame = 1; frame <= 70; frame++)
        {
            host.Step();
            // The tiny addition keeps a product that should be whole, such as 1000 at frame 6,
            // from being floored to one less by rounding. Frame 70 gives 11666.67, so 11666.
            expected = (int)Math.Floor(frame * (double)Freq / 60 + 1e-9);
            Assert.Equal(expected % Freq, Microphone.GetPosition(null));
        }
        int pos = expected % Freq; // 11666 heard: wrapped once
        Assert.Equal(1666, pos);
        var data = new float[Freq];
        clip.GetData(data, 0);
        // Slots 0 to 1665 hold input samples 10000 to 11665; slots from 1666 on still hold the
        // input sample of their own number.
        Assert.Equal(10000 / 20000f, data[0], 5);         // overwritten by the second lap
        Assert.Equal((10000 + pos - 1) / 20000f, data[pos - 1], 5);
        Assert.Equal(pos / 20000f, data[pos], 5);          // still from the first lap
        Assert.Equal(9999 / 20000f, data[9999], 5);

        Microphone.End(null);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        Assert.False(mic.IsOpen);
    }

    [Fact]
    public void A_recording_without_looping_stops_when_the_clip_is_full()
    {
        var mic = new ScriptedMicrophone();
        using var host = Host(mic);
        var clip = Microphone.Start("Scripted Microphone", false, 1, Freq)!;
        // 0.9 s leaves the one-second clip unfilled; the next 0.2 s takes it past its end.
        host.RunFor(0.9f);
        Assert.True(Microphone.IsRecording(null));
        host.RunFor(0.2f);
        Assert.False(Microphone.IsRecording(null));
        Assert.NotNull(clip);
    }

    [Fact]
    public void Without_a_microphone_nothing_records()
    {
        using var host = Host(null);
        Assert.Empty(Microphone.Devices);
        Assert.Null(Microphone.Start(null, true, 15, Freq));
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        Assert.True(host.Log.Contains("no microphone"));
    }

    [Fact]
    public void An_unknown_device_gives_no_clip()
    {
        using var host = Host(new ScriptedMicrophone());
        Assert.Null(Microphone.Start("USB headset", true, 15, Freq));
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void A_wav_file_is_heard_at_real_time_pace_then_silence()
    {
        // 0.5 s of a 100 Hz tone at 20 kHz, heard by a 10 kHz recording
        string path = Path.Combine(Path.GetTempPath(), $"echopet-mic-{Guid.NewGuid():N}.wav");
        new WavFile(Signals.Sine(100, 0.5, 20000, 0.5), 1, 20000).Write(path, WavSampleFormat.Float32);
        try
        {
            using var host = Host(null, path);
            Assert.Single(Microphone.Devices);
            var clip = Microphone.Start(null, true, 2, Freq)!;

            host.Step(15); // a quarter of a second: only that much has been heard
            Assert.Equal(2500, Microphone.GetPosition(null));
            var heard = new float[2500];
            clip.GetData(heard, 0);
            // 2000 samples are 20 whole cycles of 100 Hz, so the measured amplitude is not blurred
            // by a cut cycle. The first 100 samples are left out.
            Assert.Equal(0.5, Signals.ToneAmplitude(heard.AsSpan(100, 2000), 100, Freq), 2);
            var ahead = new float[2500];
            clip.GetData(ahead, 2500);
            // Exactly zero: the file's second quarter must not be written ahead of time.
            Assert.Equal(0, Signals.Peak(ahead));

            host.Step(45); // one second in all: the file's half second, then quiet
            Assert.Equal(Freq, Microphone.GetPosition(null));
            var all = new float[Freq];
            clip.GetData(all, 0);
            Assert.Equal(0.5, Signals.Peak(all.AsSpan(0, 5000)), 2);
            // The file ends at sample 5000; ten samples are skipped so that the edge left by the
            // rate conversion is not judged as silence.
            Assert.True(Signals.Peak(all.AsSpan(5010)) < 1e-6);

            // starting again hears the file from its beginning
            Microphone.End(null);
            var again = Microphone.Start(null, true, 2, Freq)!;
            // Six frames bring the 1000 samples compared below, and they must equal the first run
            // bit for bit.
            host.Step(6);
            var first = new float[1000];
            again.GetData(first, 0);
            Assert.Equal(heard.AsSpan(0, 1000).ToArray(), first);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
