/*
 * Copies the generated rain, wind and thunder clips into arrays and checks their level and shape.
 * The loops must stay centred and join end to start without a click, while thunder must start loud
 * and end in silence.
 */
using Game.Art.Sound;
using Host.Audio;

namespace Game.Tests.Art;

public class WeatherSoundTests
{
    private static float[] Samples(AudioClip c)
    {
        var x = new float[c.Samples];
        c.GetData(x, 0);
        return x;
    }

    public static TheoryData<string> Loops => new() { "rain", "wind" };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_loops_are_audible_clean_and_join_without_a_click(string name)
    {
        var x = Samples(name == "rain" ? WeatherSounds.Rain() : WeatherSounds.Wind());
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(AudioMeasure.Peak(x), 0.3f, 1f);
        Assert.True(AudioMeasure.Rms(x) > 0.03);
        Assert.InRange(AudioMeasure.Mean(x), -0.01, 0.01);
        // the step across the loop point is no bigger than the loop's ordinary steps
        double step = 0;
        // The largest jump between neighbours is the yardstick for the join, so the limit follows
        // the loop's own roughness instead of a fixed number.
        for (int i = 1; i < x.Length; i++) step = Math.Max(step, Math.Abs(x[i] - x[i - 1]));
        Assert.True(Math.Abs(x[0] - x[^1]) <= step);
        Assert.True(x.Length >= WeatherSounds.Rate * 5);
    }

    [Fact]
    public void Thunder_cracks_then_rolls_away_to_silence()
    {
        var x = Samples(WeatherSounds.Thunder());
        int r = WeatherSounds.Rate;
        // Each window is half a second long, and the first must be over four times as loud as the
        // last, about 12 dB.
        double early = AudioMeasure.Rms(x.AsSpan(0, r / 2)), late = AudioMeasure.Rms(x.AsSpan(x.Length - r / 2));
        Assert.True(early > late * 4, $"early {early:0.000} late {late:0.000}");
        Assert.Equal(0f, x[^1], 3);
        Assert.InRange(AudioMeasure.Peak(x), 0.5f, 1f);
    }
}
