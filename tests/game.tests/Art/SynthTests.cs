/*
 * Renders short buffers at 44.1 kHz from the synthesis classes and measures their pitch, mean,
 * peak and RMS with AudioMeasure. Run turns a per-sample function into a buffer, and the tests
 * hand it closures over an oscillator, noise source or filter whose state moves on with each call,
 * so samples have to be drawn in order. The envelope, circular mixing and WAV tests compare
 * results with numbers worked out by hand.
 */
using Game.Art.Sound;

namespace Game.Tests.Art;

public class SynthTests
{
    private const int Rate = 44100;

    private static float[] Run(Func<int, float> sample, double seconds = 0.5)
    {
        var x = new float[(int)(seconds * Rate)];
        for (int i = 0; i < x.Length; i++) x[i] = sample(i);
        return x;
    }

    [Theory]
    [InlineData("sine", 440.0)]
    [InlineData("saw", 220.0)]
    [InlineData("square", 330.0)]
    [InlineData("pulse", 330.0)]
    [InlineData("triangle", 523.25)]
    [InlineData("fm", 300.0)]
    public void Oscillators_sound_at_their_frequency_without_dc(string shape, double hz)
    {
        var osc = new Oscillator();
        var mod = new Oscillator();
        // The index is ignored because the oscillators carry their own phase. "fm" is served by
        // the default arm, so a misspelt shape would be tested as FM too.
        float[] x = Run(_ => shape switch
        {
            "sine" => osc.Sine(hz, Rate),
            "saw" => osc.Saw(hz, Rate),
            "square" => osc.Square(hz, Rate),
            "pulse" => osc.Square(hz, Rate, 0.2),
            "triangle" => osc.Triangle(hz, Rate),
            _ => osc.Fm(hz, Rate, ref mod, 2.0, 1.5),
        });

        // The pitch may be one percent off: for 440 Hz that accepts 435.6 to 444.4.
        Assert.InRange(AudioMeasure.MedianPitch(x, Rate), hz * 0.99, hz * 1.01);
        Assert.InRange(AudioMeasure.Mean(x), -0.01, 0.01);
        Assert.InRange(AudioMeasure.Peak(x), 0.8f, 1.3f);
    }

    [Fact]
    public void Noise_is_seeded_white_and_centred()
    {
        var a = new Noise(42);
        var b = new Noise(42);
        var c = new Noise(43);
        float[] x = Run(_ => a.White());
        float[] y = Run(_ => b.White());
        float[] z = Run(_ => c.White());
        Assert.Equal(x, y);
        Assert.NotEqual(x, z);
        Assert.InRange(AudioMeasure.Mean(x), -0.01, 0.01);
        Assert.InRange(AudioMeasure.Rms(x), 0.55, 0.6); // uniform on [-1, 1): 1/√3
        Assert.All(x, v => Assert.InRange(v, -1f, 1f));
    }

    /// <summary>
    /// The times fall on the edges and middles of stages. At 0.2 s the decay from 1 to 0.5 is half
    /// done, giving 0.75; at 1.1 s the release from 0.5 is half done, giving 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.05, 0.5f)]
    [InlineData(0.1, 1f)]
    [InlineData(0.2, 0.75f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(1.0, 0.5f)]
    [InlineData(1.1, 0.25f)]
    [InlineData(1.2, 0f)]
    [InlineData(5.0, 0f)]
    public void Adsr_passes_through_its_stages(double t, float expected)
    {
        // attack 0.1 s, decay 0.2 s to 0.5, release 0.2 s from note-off at 1 s
        Assert.Equal(expected, Envelope.Adsr(t, 0.1, 0.2, 0.5f, 0.2, 1.0), 1e-4f);
    }

    [Fact]
    public void Band_pass_keeps_its_centre_and_cuts_far_away()
    {
        // Each call builds a new filter and oscillator, so one frequency leaves no state behind
        // for the next.
        double Gain(double hz)
        {
            var f = Biquad.BandPass(1000, 4, Rate);
            var osc = new Oscillator();
            float[] y = Run(_ => f.Process(osc.Sine(hz, Rate)));
            // Only the second half is measured, after the filter has settled. Dividing by √0.5,
            // the RMS of a unit sine, makes 1 mean an unchanged level.
            return AudioMeasure.Rms(y.AsSpan(y.Length / 2)) / Math.Sqrt(0.5);
        }
        Assert.InRange(Gain(1000), 0.95, 1.05);
        Assert.True(Gain(100) < 0.05);
        Assert.True(Gain(8000) < 0.05);
    }

    [Fact]
    public void A_frequency_sweep_moves_the_measured_pitch()
    {
        var osc = new Oscillator();
        int n = Rate;
        // The frequency climbs from 200 to 800 Hz. The first tenth ends near 230 and the last
        // begins near 696, which is why the medians must fall in the ranges below.
        float[] x = Run(i => osc.Sine(200 * Math.Pow(4, (double)i / n), Rate), 1.0);
        double early = AudioMeasure.MedianPitch(x[..(n / 10)], Rate);
        double late = AudioMeasure.MedianPitch(x[(n * 9 / 10)..], Rate);
        Assert.InRange(early, 200, 230);
        Assert.InRange(late, 700, 800);
    }

    [Fact]
    public void Finish_removes_offset_fades_edges_and_sets_the_peak()
    {
        var osc = new Oscillator(0.25); // starts at the crest: a hard click if the edge were left alone
        float[] x = Run(_ => 0.3f + 2f * osc.Sine(300, Rate), 0.3);

        Synth.Finish(x, Rate, peak: 0.8f);

        Assert.Equal(0.8f, AudioMeasure.Peak(x), 1e-4f);
        Assert.InRange(AudioMeasure.Mean(x), -1e-3, 1e-3);
        Assert.Equal(0f, x[0], 1e-6f);
        Assert.Equal(0f, x[^1], 1e-6f);
    }

    [Fact]
    public void Circular_mixing_wraps_the_tail_to_the_start()
    {
        var loop = new float[10];
        // Starting at 8 of 10, the halved 1 and 2 fill the last two places, and the halved 3 and 4
        // wrap round to places 0 and 1.
        Synth.MixCircular(loop, [1f, 2f, 3f, 4f], 8, 0.5f);
        Assert.Equal(new[] { 1.5f, 2f, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f, 1f }, loop);
    }

    [Fact]
    public void Wav_writer_writes_16_bit_mono_pcm()
    {
        string path = Path.Combine(Path.GetTempPath(), $"echopet-wav-{Guid.NewGuid():N}.wav");
        try
        {
            // The 2 lies beyond full scale and must clip to 32767 instead of wrapping to a
            // negative number.
            AudioMeasure.WriteWav(path, [0f, 0.5f, -1f, 2f], 22050);
            byte[] b = File.ReadAllBytes(path);
            Assert.Equal(44 + 8, b.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal(22050, BitConverter.ToInt32(b, 24));
            Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(b, 44 + 2 * i)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
