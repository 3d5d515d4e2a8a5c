/*
 * Measures the voice effects by rendering synthetic signals through them and checking length,
 * level, DC, pitch, delay, sidebands and reverberation. Effects feeds every preset name, at two
 * sample rates, to the two general theories; the other tests stay at 10 kHz. Signals makes the
 * inputs and takes the measurements, and VoiceEffects.Create followed by Render gives the output,
 * with Process called directly where block size matters. Each test creates its own effects, so no
 * state passes between tests.
 */
using Host.Audio.Effects;

namespace Host.Tests.Audio;

public class VoiceEffectTests
{
    /// <summary>
    /// In hertz, so sample counts turn into time by dividing by it: Rate / 5 is 2000 samples, or
    /// 0.2 s.
    /// </summary>
    private const int Rate = 10000;

    public static TheoryData<string, int> Effects()
    {
        var d = new TheoryData<string, int>();
        foreach (var n in VoiceEffects.Names)
        {
            d.Add(n, Rate);
            d.Add(n, 44100);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_keeps_the_length_adds_no_dc_and_its_tail_dies_within_a_second(string name, int rate)
    {
        // 0.8 s of voice, then 1.5 s of silence
        var voice = Signals.Voiced(160, rate, 0.8);
        // At 10000 Hz this is 8000 samples of voice and 15000 of silence; the silence must outlast
        // the one second the tail is given to die.
        var input = new float[voice.Length + (int)(1.5 * rate)];
        voice.CopyTo(input, 0);

        var output = VoiceEffects.Render(VoiceEffects.Create(name, rate), input);

        Assert.Equal(input.Length, output.Length);
        Assert.All(output, v => Assert.True(float.IsFinite(v)));
        double peak = Signals.Peak(output);
        // The lower bound catches an effect that mutes the voice, the upper one an output beyond
        // full scale.
        Assert.InRange(peak, 0.1, 1.0);
        Assert.True(Signals.Rms(output.AsSpan(0, voice.Length)) > 0.3 * Signals.Rms(voice), "the voice must still be heard");
        Assert.True(Math.Abs(Signals.Mean(output)) < 1e-3 * peak, $"DC {Signals.Mean(output)}");
        // Skips the voice and the first second of silence, which leaves the last half second. The
        // limit of 1e-3 of the peak is -60 dB.
        var tail = output.AsSpan(voice.Length + rate);
        Assert.True(Signals.Peak(tail) < 1e-3 * peak, $"tail at {20 * Math.Log10(Signals.Peak(tail) / peak):0} dB");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Silence_stays_silent_and_a_fresh_render_repeats_exactly(string name, int rate)
    {
        var effect = VoiceEffects.Create(name, rate);
        // The same instance serves all three renders, so Render has to start from a cleared state:
        // an echo left from one render would break the exact comparison below.
        Assert.All(VoiceEffects.Render(effect, new float[rate / 2]), v => Assert.Equal(0f, v));
        var input = Signals.Voiced(200, rate, 0.3);
        var first = VoiceEffects.Render(effect, input);
        Assert.Equal(first, VoiceEffects.Render(effect, input));
    }

    [Theory]
    [InlineData("Child", VoiceEffects.ChildSemitones)]
    [InlineData("Chipmunk", VoiceEffects.ChipmunkSemitones)]
    [InlineData("Deep", VoiceEffects.DeepSemitones)]
    [InlineData("Giant", VoiceEffects.GiantSemitones)]
    public void Pitch_presets_shift_the_fundamental_by_their_ratio(string name, double semitones)
    {
        const double f0 = 150;
        var input = Signals.Voiced(f0, Rate, 1.2);
        var output = VoiceEffects.Render(VoiceEffects.Create(name, Rate), input);
        // Samples 2000 to 9500 of 12000, which leaves out the onset. The input is measured over
        // the same window, so an error common to both estimates cancels in the ratio.
        var middle = output.AsSpan(Rate / 5, Rate * 3 / 4);
        double measured = Signals.Fundamental(middle, Rate) / Signals.Fundamental(input.AsSpan(Rate / 5, Rate * 3 / 4), Rate);
        // Twelve semitones double the frequency. The 2 % tolerance is about a third of a semitone,
        // since one semitone is close to 6 %.
        double expected = Math.Pow(2, semitones / 12);
        Assert.InRange(measured, expected * 0.98, expected * 1.02);
    }

    [Fact]
    public void Block_size_does_not_change_the_output()
    {
        var input = Signals.Voiced(170, Rate, 0.6);
        foreach (var name in VoiceEffects.Names)
        {
            var whole = VoiceEffects.Create(name, Rate);
            var a = (float[])input.Clone();
            whole.Process(a);
            var pieces = VoiceEffects.Create(name, Rate);
            var b = (float[])input.Clone();
            // Block sizes run 1, 4, 13, 40, 121, 364, 393 and so on. The + 1 keeps them between 1
            // and 700, so the loop always advances, and Min trims the last block to what is left.
            for (int i = 0, n = 1; i < b.Length; i += n, n = n * 3 % 700 + 1)
                pieces.Process(b.AsSpan(i, Math.Min(n, b.Length - i)));
            double worst = 0;
            for (int i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            Assert.True(worst < 1e-4, $"{name}: blocks differ by {worst}");
        }
    }

    [Fact]
    public void Echo_repeats_the_voice_after_its_delay()
    {
        var burst = Signals.Voiced(180, Rate, 0.06);
        var input = new float[Rate * 2];
        burst.CopyTo(input, 0);
        var output = VoiceEffects.Render(VoiceEffects.Create("Echo", Rate), input);

        // correlate the output with the burst: the direct sound at 0, the repeats at the echo delay
        int maxLag = (int)(0.5 * Rate);
        var corr = new double[maxLag];
        for (int lag = 0; lag < maxLag; lag++)
        {
            double s = 0;
            // The highest index is 4999 + 599, well inside the 20000 output samples, so no bounds
            // check is needed.
            for (int i = 0; i < burst.Length; i++) s += burst[i] * output[i + lag];
            corr[lag] = s;
        }
        // At shorter lags the burst still overlaps its own direct sound, and a periodic voice
        // matches itself one period later, which could pass for an echo.
        int minSearch = burst.Length; // past the direct sound
        int firstRepeat = Enumerable.Range(minSearch, maxLag - minSearch).MaxBy(l => corr[l]);
        Assert.InRange(firstRepeat / (double)Rate, VoiceEffects.EchoDelaySeconds - 0.002, VoiceEffects.EchoDelaySeconds + 0.002);
        Assert.InRange(corr[firstRepeat] / corr[0], 0.3, 0.6); // half as loud, a little darker
        int second = 2 * firstRepeat;
        // The second repeat is tested only when its lag was computed: a first repeat at 2000 gives
        // 4000, below 5000, while one at 2600 gives 5200 and is skipped.
        Assert.True(corr.Length <= second || corr[second] > 0.1 * corr[0]);
    }

    [Fact]
    public void Robot_splits_a_tone_into_sidebands()
    {
        var input = Signals.Sine(500, 0.5, Rate, 1);
        var output = VoiceEffects.Render(VoiceEffects.Create("Robot", Rate), input);
        // Drops the first quarter second so that the start of the tone does not blur the
        // amplitudes. Multiplying 500 Hz by a 60 Hz sine leaves only the difference, 440 Hz, and
        // the sum, 560 Hz.
        var steady = output.AsSpan(Rate / 4);
        double carrier = Signals.ToneAmplitude(steady, 500, Rate);
        double lower = Signals.ToneAmplitude(steady, 440, Rate), upper = Signals.ToneAmplitude(steady, 560, Rate);
        Assert.True(lower > 10 * carrier && upper > 10 * carrier, $"500 Hz {carrier}, 440 Hz {lower}, 560 Hz {upper}");
    }

    [Theory]
    [InlineData("Cave")]
    [InlineData("Ghost")]
    [InlineData("Giant")]
    public void Reverberant_presets_ring_on_after_the_voice(string name)
    {
        var voice = Signals.Voiced(160, Rate, 0.5);
        var input = new float[Rate * 2];
        voice.CopyTo(input, 0);
        var output = VoiceEffects.Render(VoiceEffects.Create(name, Rate), input);
        double during = Signals.Rms(output.AsSpan(0, voice.Length));
        // Covers 50 to 150 ms after the voice ends; 0.03 of the voice's level is about -30 dB.
        double after = Signals.Rms(output.AsSpan(voice.Length + Rate / 20, Rate / 10));
        Assert.True(after > 0.03 * during, $"{name}: {20 * Math.Log10(after / during):0} dB 50 ms after the voice");
    }

    [Fact]
    public void Unknown_names_map_to_common_by_index_but_cannot_be_created()
    {
        Assert.Equal(0, VoiceEffects.IndexOf("Alien"));
        Assert.Equal(0, VoiceEffects.IndexOf(null));
        Assert.Equal(1, VoiceEffects.IndexOf("Robot"));
        Assert.Equal(9, VoiceEffects.IndexOf("Chipmunk"));
        Assert.Throws<ArgumentException>(() => VoiceEffects.Create("Alien", Rate));
        var mixer = VoiceEffects.CreateMixer(Rate);
        // Groups must follow the order of Names, because callers use the result of IndexOf as an
        // index into Groups. An unknown name therefore lands on group 0, which holds no effect.
        Assert.Equal(VoiceEffects.Names, mixer.Groups.Select(g => g.Name));
        Assert.Empty(mixer.Groups[0].Effects);
        Assert.All(mixer.Groups.Skip(1), g => Assert.Single(g.Effects));
    }
}
