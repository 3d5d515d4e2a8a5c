/*
 * Exercises the audio system from sources through mixer groups to the final mix, the listener's
 * analysis calls and the attached sinks. Most tests call Start for a headless host with a capture
 * sink, make sources with Source and Tone, run the host for some time, and measure the captured
 * samples with Signals. Sources play pure tones of known amplitude, so a measured level is the
 * product of the gains along the way. Sound is rendered only as the host runs, and Play, Pause or
 * a volume change is heard in the frames after it. The last class checks that a running mix
 * allocates no memory.
 */
using Host.Audio;
using Host.Audio.Effects;
using Host.Testing;

namespace Host.Tests.Audio;

public class MixerTests
{
    private const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>
    /// The capture is attached before a source exists, so it hears the mix from the start. The
    /// caller must dispose the host.
    /// </summary>
    private static (HeadlessHost host, AudioCapture capture) Start(Action<EngineOptions>? configure = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = configure });
        var capture = new AudioCapture();
        host.Engine.Subsystem<AudioSystem>().AddSink(capture);
        return (host, capture);
    }

    private static AudioSource Source(AudioClip clip, float volume = 1, float pitch = 1, bool loop = true, AudioMixerGroup? group = null)
    {
        var go = new GameObject("src");
        var s = go.AddComponent<AudioSource>();
        // With play-on-awake off, a source stays silent until its test calls Play, so the time
        // played is known.
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Loop = loop;
        s.OutputAudioMixerGroup = group;
        return s;
    }

    /// <summary>
    /// Signals.Sine takes the amplitude before the rate and the seconds last, the other way round
    /// from the parameters here.
    /// </summary>
    private static AudioClip Tone(double hz, int rate, double seconds = 1, double amplitude = 1) =>
        AudioClip.FromSamples("tone", Signals.Sine(hz, amplitude, rate, seconds), 1, rate);

    [Fact]
    public void Two_sources_mix_at_their_volumes_and_pitches()
    {
        var (host, cap) = Start();
        using (host)
        {
            // a 22.05 kHz clip played at pitch 1 and a 44.1 kHz clip played at pitch 1.5 (resampled to 750 Hz)
            var a = Source(Tone(300, 22050), volume: 0.5f);
            var b = Source(Tone(500, Rate), volume: 0.25f, pitch: 1.5f);
            a.Play();
            b.Play();
            host.RunFor(0.8f);

            var left = cap.Channel(0, Rate / 10);
            var right = cap.Channel(1, Rate / 10);
            Assert.Equal(0.5, Signals.ToneAmplitude(left, 300, Rate), 2);
            Assert.Equal(0.25, Signals.ToneAmplitude(left, 750, Rate), 2);
            // Pitch changes the reading speed, so 500 Hz must turn up only at 500 * 1.5 = 750 Hz.
            Assert.True(Signals.ToneAmplitude(left, 500, Rate) < 0.01, "the 1.5x source must not sound at its recorded pitch");
            Assert.Equal(left, right);
            // positions advance with the frame clock, the pitched source 1.5 times as fast
            double elapsed = cap.Frames / (double)Rate;
            Assert.Equal(elapsed % 1.0, a.Time, 2);
            Assert.Equal(elapsed * 1.5 % 1.0, b.Time, 2);
        }
    }

    [Fact]
    public void Pitch_zero_is_silent_and_holds_the_position()
    {
        var (host, cap) = Start();
        using (host)
        {
            var s = Source(Tone(440, Rate));
            s.Play();
            host.RunFor(0.25f);
            float before = s.Time;
            s.Pitch = 0;
            // Drops what was heard at pitch 1, so that the peak below covers only the frames
            // rendered at pitch 0.
            cap.Clear();
            host.RunFor(0.5f);
            // Shows that frames did keep coming; without this an empty capture would pass as
            // silence.
            Assert.True(cap.Frames > Rate / 3);
            Assert.Equal(0, Signals.Peak(cap.Channel(0)));
            Assert.Equal(before, s.Time);
            Assert.True(s.IsPlaying);
        }
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_pause_holds_it()
    {
        var (host, cap) = Start();
        using (host)
        {
            var s = Source(Tone(440, Rate, seconds: 0.5), loop: false);
            s.Play();
            host.RunFor(0.2f);
            // Pausing makes IsPlaying false but keeps the position, whereas reaching the end sets
            // the time back to 0.
            s.Pause();
            Assert.False(s.IsPlaying);
            float held = s.Time;
            host.RunFor(0.5f);
            Assert.Equal(held, s.Time);
            s.UnPause();
            host.RunFor(0.45f);
            Assert.False(s.IsPlaying);
            Assert.Equal(0f, s.Time);
            // heard for 0.5 s in all: 0.2 s, a pause, then the remaining 0.3 s
            int loud = cap.Channel(0).Count(v => Math.Abs(v) > 0.05f);
            Assert.InRange(loud / (double)Rate, 0.45, 0.5);
            // a stopped clip starts where its time was set
            s.Time = 0.4f;
            s.Play();
            host.RunFor(0.05f);
            // 0.4 s plus the 0.05 s just run, give or take 0.01.
            Assert.InRange(s.Time, 0.44f, 0.46f);
            s.Stop();
        }
    }

    [Fact]
    public void A_one_shot_may_play_louder_than_volume_one()
    {
        var (host, cap) = Start();
        using (host)
        {
            var s = Source(Tone(440, Rate), volume: 1f);
            // 0.2 * 2.5 = 0.5, so a scale above 1 is not clamped. Play is not called for the
            // source's own clip, so IsPlaying here speaks for the one-shot alone.
            s.PlayOneShot(Tone(440, Rate, seconds: 0.5, amplitude: 0.2), 2.5f);
            Assert.True(s.IsPlaying);
            host.RunFor(0.3f);
            Assert.Equal(0.5, Signals.Peak(cap.Channel(0)), 2);
            host.RunFor(0.3f);
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void A_clip_played_at_a_point_sounds_at_its_volume_and_its_object_goes_away()
    {
        var (host, cap) = Start();
        using (host)
        {
            var src = AudioSource.PlayClipAtPoint(Tone(440, Rate, seconds: 0.3, amplitude: 0.8), new System.Numerics.Vector3(1, 2, 0), 0.5f);
            Assert.NotNull(src);
            Assert.Equal("One shot audio", src!.GameObject.Name);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 0), src.Transform.Position);
            host.RunFor(0.2f);
            // 0.8 * 0.5 = 0.4: the point's distance from the origin takes nothing off the level.
            Assert.Equal(0.4, Signals.Peak(cap.Channel(0)), 2);
            host.RunFor(0.5f);
            // 0.7 s have passed for a 0.3 s clip, so the temporary object must have been destroyed
            // by now.
            Assert.False(src.GameObject.Exists());
            Assert.Null(AudioSource.PlayClipAtPoint(null, default));
        }
    }

    /// <summary>
    /// Multiplies the block in place and keeps no state between blocks, which is why Reset has
    /// nothing to do.
    /// </summary>
    private sealed class Gain(float g) : IAudioEffect
    {
        public int SampleRate => Rate;
        public void Process(Span<float> block)
        {
            for (int i = 0; i < block.Length; i++) block[i] *= g;
        }
        public void Reset() { }
    }

    [Fact]
    public void A_group_effect_changes_only_the_sources_routed_to_it()
    {
        var (host, cap) = Start();
        using (host)
        {
            var mixer = new AudioMixer("Voices");
            var tripled = mixer.AddGroup("Loud", new Gain(3f));
            Source(Tone(300, Rate), volume: 0.1f, group: tripled).Play();
            Source(Tone(500, Rate), volume: 0.1f).Play();
            host.RunFor(0.5f);
            var left = cap.Channel(0, 2048);
            // 0.1 * 3 = 0.3 for the routed tone, while the unrouted one stays at 0.1.
            Assert.Equal(0.3, Signals.ToneAmplitude(left, 300, Rate), 2);
            Assert.Equal(0.1, Signals.ToneAmplitude(left, 500, Rate), 2);
            Assert.Equal(left, cap.Channel(1, 2048)); // the mono group reaches both channels
        }
    }

    [Fact]
    public void A_voice_effect_group_keeps_other_sources_dry()
    {
        var (host, cap) = Start();
        using (host)
        {
            var mixer = new AudioMixer("Voices");
            var deep = mixer.AddGroup("Deep", VoiceEffects.Create("Deep", Rate));
            Source(Tone(600, Rate), volume: 0.3f, group: deep).Play();
            Source(Tone(1000, Rate), volume: 0.3f).Play();
            host.RunFor(0.6f);
            var left = cap.Channel(0, Rate / 5);
            Assert.Equal(0.3, Signals.ToneAmplitude(left, 1000, Rate), 2);
            Assert.True(Signals.ToneAmplitude(left, 600, Rate) < 0.05, "the grouped tone must be shifted down");
            // Five semitones down: 600 * 2^(-5/12) is about 449.5 Hz. The bound is well under the
            // input's 0.3, as only the presence of the shifted tone is asked for.
            Assert.True(Signals.ToneAmplitude(left, 600 * Math.Pow(2, -5 / 12.0), Rate) > 0.1);
        }
    }

    [Theory]
    [InlineData(10, 0.6)]
    [InlineData(1, 0.4)]
    [InlineData(37, 0.8)]
    public void A_pure_tone_peaks_in_its_spectrum_bin(int bin, double amplitude)
    {
        var (host, _) = Start(o => o.AudioChannels = 1);
        using (host)
        {
            // 64 bins share the range up to half the sample rate, and the tone is put at a whole
            // multiple of the bin width. That is a whole number of cycles in a window of 128
            // samples, so with the rectangular window the energy stays in one bin.
            double hz = bin * (Rate / 2.0) / 64;
            Source(Tone(hz, Rate, amplitude: amplitude)).Play();
            host.RunFor(0.2f);
            var spectrum = new float[64];
            AudioListener.GetSpectrumData(spectrum, 0, FFTWindow.Rectangular);
            int peak = Array.IndexOf(spectrum, spectrum.Max());
            Assert.Equal(bin, peak);
            // The spectrum reports half the amplitude of a sine: 0.6 in gives 0.3.
            Assert.Equal(amplitude / 2, spectrum[bin], 2);
            var output = new float[256];
            AudioListener.GetOutputData(output, 0);
            Assert.Equal(amplitude, Signals.Peak(output), 2);
        }
    }

    [Fact]
    public void Listener_pause_and_volume_apply_to_the_whole_mix()
    {
        var (host, cap) = Start();
        using (host)
        {
            var s = Source(Tone(440, Rate, amplitude: 0.8));
            s.Play();
            // A static property of the listener, so it scales the finished mix and not this
            // source: 0.8 * 0.5 = 0.4.
            AudioListener.Volume = 0.5f;
            host.RunFor(0.2f);
            Assert.Equal(0.4, Signals.Peak(cap.Channel(0)), 2);
            AudioListener.Pause = true;
            // Read after the pause is set and compared exactly, so a paused listener must also
            // stop the sources from advancing.
            float t = s.Time;
            cap.Clear();
            host.RunFor(0.2f);
            Assert.Equal(0, Signals.Peak(cap.Channel(0)));
            Assert.Equal(t, s.Time);
        }
    }

    [Fact]
    public void Audio_out_records_the_mix_to_a_wav_file_closed_at_shutdown()
    {
        string path = Path.Combine(Path.GetTempPath(), $"echopet-out-{Guid.NewGuid():N}.wav");
        try
        {
            // Not in a using block, because disposing the host halfway is part of the test: it
            // closes the file that is then read back.
            var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = o => o.AudioOutPath = path });
            Source(Tone(440, Rate, amplitude: 0.5)).Play();
            host.RunFor(1.5f);
            // readable before it is closed (a crash keeps all but the last second)
            var partial = WavFile.Read(new MemoryStream(File.ReadAllBytes(path)));
            Assert.InRange(partial.DurationSeconds, 0.4, 1.5);
            host.Dispose();
            var wav = WavFile.Read(path);
            Assert.Equal(2, wav.Channels);
            Assert.Equal(Rate, wav.SampleRate);
            Assert.Equal(1.5, wav.DurationSeconds, 1);
            // Skips the first 4410 frames, so the start of the recording does not enter the
            // measurement.
            Assert.Equal(0.5, Signals.ToneAmplitude(wav.ToMono().AsSpan(4410), 440, Rate), 2);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Fails on its first and any later write, and counts the calls, so the test can tell a sink
    /// that was dropped from one that is tried again.
    /// </summary>
    private sealed class FullDisk : IAudioSink
    {
        public int Writes;
        public bool Disposed;
        public void Write(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
        {
            Writes++;
            throw new IOException("No space left on device");
        }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_failing_recording_is_dropped_once_and_the_mix_goes_on()
    {
        var (host, cap) = Start();
        using (host)
        {
            var disk = new FullDisk();
            host.Engine.Subsystem<AudioSystem>().AddSink(disk);
            Source(Tone(440, Rate, amplitude: 0.5)).Play();
            host.RunFor(0.5f);
            // Half a second of mixing would bring many writes; one means the sink was removed at
            // its first exception. It must also be disposed and logged once, while the capture
            // added before it keeps receiving the mix.
            Assert.Equal(1, disk.Writes);
            Assert.True(disk.Disposed);
            Assert.Single(host.Log.Entries, e => e.Text.Contains("No space left"));
            Assert.Equal(0.5, Signals.Peak(cap.Channel(0)), 2);
        }
    }

    [Fact]
    public void Clip_data_wraps_at_the_end_and_destroyed_clips_stop()
    {
        var (host, _) = Start();
        using (host)
        {
            var clip = AudioClip.Create("c", 10, 1, 1000);
            // Four samples written at offset 8 of a ten-sample clip: 1 and 2 go to slots 8 and 9,
            // 3 and 4 wrap to slots 0 and 1.
            Assert.True(clip.SetData(new float[] { 1, 2, 3, 4 }, 8));
            var back = new float[4];
            Assert.True(clip.GetData(back, 8));
            Assert.Equal(new float[] { 1, 2, 3, 4 }, back);
            var head = new float[2];
            clip.GetData(head, 0);
            Assert.Equal(new float[] { 3, 4 }, head);
            // Only the data wraps, not the starting point: an offset equal to the length is
            // refused.
            Assert.False(clip.GetData(back, 10));

            var s = Source(Tone(440, Rate));
            s.Play();
            host.Step();
            // The source still refers to the clip after this, so it has to notice the destroyed
            // clip and stop by itself in the frames that follow.
            EngineObject.Destroy(s.Clip);
            host.Step(2);
            Assert.False(s.Clip.Exists());
            Assert.False(s.IsPlaying);
        }
    }
}

/// <summary>
/// Guards against garbage made by the audio code during play, with many voices, the voice effect
/// groups and a microphone recording active together.
/// </summary>
public class MixerSteadyStateTests
{
    [Fact]
    public void Rendering_and_analysis_allocate_nothing_once_running()
    {
        var mic = new ScriptedMicrophone();
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = o => o.MicrophoneBackend = mic });
        var audio = host.Engine.Subsystem<AudioSystem>();
        var mixer = VoiceEffects.CreateMixer(audio.SampleRate);
        var clip = AudioClip.FromSamples("v", Signals.Voiced(150, 22050, 1), 1, 22050);
        // Twelve looping voices at pitches from 0.8 to 1.35, dealt out over the groups in turn, so
        // that resampling and the group effects have work to do.
        for (int i = 0; i < 12; i++)
        {
            var s = new GameObject("s" + i).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Pitch = 0.8f + 0.05f * i;
            s.OutputAudioMixerGroup = mixer.Groups[i % mixer.Groups.Count];
            s.Play();
        }
        Microphone.Start(null, true, 15, 10000);
        var spectrum = new float[64];
        var output = new float[256];
        void Frame()
        {
            host.Step();
            AudioListener.GetSpectrumData(spectrum, 0, FFTWindow.Rectangular);
            AudioListener.GetOutputData(output, 1);
            _ = Microphone.Devices.Length + Microphone.GetPosition(null);
        }
        // Warm-up: first calls may compile code, fill caches and grow buffers, and those
        // allocations must be over before counting starts.
        for (int i = 0; i < 30; i++) Frame();
        // Allocated before the counter is read, or the test would count its own buffer. It spans
        // three mixer blocks.
        var block = new float[AudioSystem.BlockFrames * audio.Channels * 3];
        // This counter covers the current thread only. Render is called directly instead of
        // through host.Step, so allocations by the rest of a frame do not enter the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        audio.Render(block);
        for (int i = 0; i < 30; i++)
        {
            AudioListener.GetSpectrumData(spectrum, 0, FFTWindow.Rectangular);
            AudioListener.GetOutputData(output, 1);
            _ = Microphone.Devices.Length + Microphone.GetPosition(null);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
