/*
 * Checks the generated traffic sounds by reading their raw samples: loops must be audible and join
 * end to start, one-shot sounds must be loud and die away.
 */
using Game.Art.Traffic;
using Host.Audio;

namespace Game.Tests.Outdoor.Traffic;

public sealed class TrafficSoundTests
{
    /// <summary>
    /// Reads the whole clip from its start; the buffer holds Samples times Channels values.
    /// </summary>
    private static float[] Samples(AudioClip c)
    {
        var x = new float[c.Samples * c.Channels];
        c.GetData(x, 0);
        return x;
    }

    [Fact]
    public void The_engine_and_siren_loops_join_without_a_click()
    {
        foreach (var clip in new[] { TrafficSounds.Engine(), TrafficSounds.Siren() })
        {
            var x = Samples(clip);
            float step = 0f;
            for (int i = 1; i < x.Length; i++) step = MathF.Max(step, MathF.Abs(x[i] - x[i - 1]));
            // the jump from the last sample back to the first is no bigger than the sound's own steps
            Assert.True(MathF.Abs(x[0] - x[^1]) <= step * 1.5f, $"{clip.Name}: seam {MathF.Abs(x[0] - x[^1])} against steps of {step}");
            // A silent clip would pass the seam check, since 0 <= 0, so the peak is checked too.
            Assert.True(x.Max(MathF.Abs) > 0.1f, clip.Name);
        }
    }

    [Fact]
    public void Hits_and_wrecks_sound_and_fade_out()
    {
        foreach (var clip in new[] { TrafficSounds.Crash(0), TrafficSounds.Crash(1), TrafficSounds.Boom() })
        {
            var x = Samples(clip);
            Assert.True(x.Max(MathF.Abs) > 0.5f, clip.Name);
            // The last value must be near zero, or the sound would break off with a click.
            Assert.True(MathF.Abs(x[^1]) < 0.01f, clip.Name);
            Assert.True(x.Length > 0.5f * TrafficSounds.Rate, clip.Name);
        }
        Assert.False(TrafficSounds.Crash(0).Name == TrafficSounds.Crash(1).Name);
    }
}
