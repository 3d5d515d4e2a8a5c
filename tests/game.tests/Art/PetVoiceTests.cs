/*
 * Measures the pitch of rendered pet voices and compares it with the nominal figures that
 * PetVoices reports. MeasuredPitch joins several calls of one voice and takes a single median from
 * them. s_measured does that once per kind, and the two tests that cover all kinds read its array,
 * while the test of individuals measures its two cat voices itself.
 */
using Game.Art.Sound;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Art;

public class PetVoiceTests
{
    private static readonly PetCall[] VoicedCalls = [PetCall.Greet, PetCall.Happy, PetCall.Sad, PetCall.Talk];

    /// <summary>The median fundamental over a kind's voiced calls, measured on the rendered samples.</summary>
    private static double MeasuredPitch(PlayerType kind, int individual = 0)
    {
        var all = new List<float>();
        foreach (PetCall call in VoicedCalls)
        {
            SynthSound s = PetVoices.Get(kind, call, individual);
            all.AddRange(s.Samples);
            // A tenth of a second of zeros keeps the end of one call from running straight into
            // the start of the next.
            all.AddRange(new float[s.Rate / 10]);
        }
        return AudioMeasure.MedianPitch(all.ToArray(), SoundBank.SampleRate);
    }

    /// <summary>
    /// Lazy runs the factory once even when tests ask from several threads, and each parallel step
    /// writes only its own slot, so no lock is needed.
    /// </summary>
    private static readonly Lazy<double[]> s_measured = new(() =>
    {
        var m = new double[PetVoices.KindCount];
        Parallel.For(0, m.Length, k => m[k] = MeasuredPitch((PlayerType)k));
        return m;
    });

    [Fact]
    public void Every_kind_sounds_near_its_own_pitch()
    {
        double[] measured = s_measured.Value;
        for (int kind = 0; kind < PetVoices.KindCount; kind++)
        {
            var k = (PlayerType)kind;
            double ratio = measured[kind] / PetVoices.PitchHz(k);
            // With a nominal 200 Hz, a measured value between 120 and 320 Hz passes.
            Assert.True(ratio is > 0.6 and < 1.6,
                $"{PetVoices.KindName(k)}: measured {measured[kind]:0} Hz against {PetVoices.PitchHz(k):0} Hz");
        }
    }

    [Fact]
    public void Kinds_of_clearly_different_pitch_are_heard_in_that_order()
    {
        double[] measured = s_measured.Value;
        int pairs = 0;
        for (int low = 0; low < PetVoices.KindCount; low++)
        {
            for (int high = 0; high < PetVoices.KindCount; high++)
            {
                // Skips pairs less than a factor of 1.5 apart: 200 Hz is compared with 300 Hz but
                // not with 290 Hz.
                if (PetVoices.PitchHz((PlayerType)low) * 1.5f > PetVoices.PitchHz((PlayerType)high))
                    continue;
                pairs++;
                Assert.True(measured[low] < measured[high],
                    $"{PetVoices.KindName((PlayerType)low)} ({measured[low]:0} Hz) should sound lower than {PetVoices.KindName((PlayerType)high)} ({measured[high]:0} Hz)");
            }
        }
        // Keeps the test from passing on an almost empty loop if the nominal pitches move closer
        // together.
        Assert.True(pairs > 150, $"only {pairs} pairs compared");
    }

    [Fact]
    public void Individual_pets_of_a_kind_differ_by_their_pitch_step()
    {
        const PlayerType cat = PlayerType.Cat;
        double first = MeasuredPitch(cat, 0);
        double second = MeasuredPitch(cat, 1);
        // Dividing the two measurements cancels the cat's base pitch and leaves only the step
        // between individuals.
        double expected = PetVoices.IndividualPitch(1) / PetVoices.IndividualPitch(0);
        Assert.InRange(second / first, expected * 0.97, expected * 1.03);
        Assert.NotEqual(PetVoices.Get(cat, PetCall.Greet).Samples, PetVoices.Get(cat, PetCall.Greet, 1).Samples);
    }
}
