/*
 * Compares the optimised reverb and the fused filter loops with slow reference versions that are
 * easy to check by eye. The same voiced burst with a silent tail goes through both, the reference
 * in one pass and the optimised code in irregular blocks, so state lost or misread at a block
 * boundary shows up as a difference. The largest sample difference is then judged against the peak
 * of the reference output.
 */
using Host.Audio.Effects;

namespace Host.Tests.Audio;

/// <summary>The vectorised and fused DSP blocks against their plain one-sample-at-a-time forms.</summary>
public class EffectBuildingBlockTests
{
    /// <summary>Irregular block sizes: single samples, odd lengths, lengths around the reverb's 256-sample chunk and 8-sample tiles.</summary>
    private static IEnumerable<int> Blocks()
    {
        // The sequence never ends, so a caller must stop by itself and cut the last size down to
        // what is left of its signal.
        int[] sizes = [1, 7, 256, 3, 513, 9, 255, 64, 1000, 17];
        for (int i = 0; ; i++) yield return sizes[i % sizes.Length];
    }

    private static float[] Voice(int rate)
    {
        // a voiced burst, then silence for the tail
        var voice = Signals.Voiced(170, rate, 0.4);
        // Half a second of zeros follows the 0.4 s burst, so the decay after the input stops is
        // compared too.
        var x = new float[voice.Length + rate / 2];
        voice.CopyTo(x, 0);
        return x;
    }

    [Theory]
    [InlineData(10000, 0.45, 1.3, 2500, 15)]  // the giant's hall
    [InlineData(44100, 0.6, 1.1, 6000, 30)]   // the ghost's, at the mixer's rate
    [InlineData(4000, 0.7, 0.5, 2800, 25)]    // short lines: chunks under 256 samples and not whole tiles
    public void Reverb_matches_a_plain_per_sample_feedback_delay_network(int rate, double rt60, double size, double dampingHz, double preDelayMs)
    {
        var input = Voice(rate);
        var reverb = new FdnReverb(rate, rt60, size, dampingHz, preDelayMs);
        // The reference takes its delay lengths, gains and damping from the reverb under test, so
        // this compares the processing only: a wrong value in the design would be shared by both
        // sides.
        var expected = PlainFdn(reverb.Design, input);

        var wet = new float[input.Length];
        using var blocks = Blocks().GetEnumerator();
        for (int i = 0; i < input.Length;)
        {
            blocks.MoveNext();
            int n = Math.Min(blocks.Current, input.Length - i);
            reverb.Process(input.AsSpan(i, n), wet.AsSpan(i, n));
            i += n;
        }

        double peak = Signals.Peak(expected);
        Assert.True(peak > 0.01, "the reference must ring");
        double worst = 0;
        for (int i = 0; i < wet.Length; i++) worst = Math.Max(worst, Math.Abs(wet[i] - expected[i]));
        Assert.True(worst < 1e-4 * peak, $"largest difference {worst / peak:0.0e0} of the peak");
    }

    /// <summary>
    /// The textbook form: pre-delay, two Schroeder allpasses, eight delay lines each with a one-pole low-pass and
    /// a loop gain, fed back through the Householder matrix; output taps of alternating sign.
    /// </summary>
    private static float[] PlainFdn((int[] Lengths, float[] Gains, float Damping, int PreDelay, int Diffuser1, int Diffuser2) d, float[] input)
    {
        const int lines = 8;
        // Applied once on the way in and once on the way out, 1/8 in all for the eight lines.
        float io = 1f / MathF.Sqrt(lines);
        var pre = new float[d.PreDelay];
        var ap1 = new float[d.Diffuser1];
        var ap2 = new float[d.Diffuser2];
        int pp = 0, p1 = 0, p2 = 0;
        var line = d.Lengths.Select(n => new float[n]).ToArray();
        var at = new int[lines];
        var damped = new float[lines];
        var v = new float[lines];
        var u = new float[lines];
        var output = new float[input.Length];
        for (int t = 0; t < input.Length; t++)
        {
            // Reading the slot before overwriting it gives a delay of exactly the buffer's length.
            // A length of zero would fail here, so the pre-delay must be at least one sample.
            float x = pre[pp];
            pre[pp] = input[t];
            pp = (pp + 1) % pre.Length;
            x = Allpass(ap1, ref p1, x);
            x = Allpass(ap2, ref p2, x) * io;

            float sum = 0, wet = 0;
            for (int i = 0; i < lines; i++)
            {
                // The eight lines are read before one is written, because the feedback below needs
                // the sum over them all. The output takes the undamped v, while the feedback takes
                // the damped and scaled u.
                v[i] = line[i][at[i]];
                damped[i] += d.Damping * (v[i] - damped[i]);
                u[i] = damped[i] * d.Gains[i];
                sum += u[i];
                wet += i % 2 == 0 ? v[i] : -v[i];
            }
            output[t] = wet * io;
            for (int i = 0; i < lines; i++)
            {
                line[i][at[i]] = x - sum * (2f / lines) + u[i];
                at[i] = (at[i] + 1) % line[i].Length;
            }
        }
        return output;
    }

    /// <summary>
    /// The caller owns the buffer and the position, which carry the state from sample to sample. A
    /// lone 1 into an empty line gives -0.6 at once and 1 - 0.6 * 0.6 = 0.64 when it comes back
    /// out.
    /// </summary>
    private static float Allpass(float[] line, ref int pos, float x)
    {
        float delayed = line[pos];
        float v = x + 0.6f * delayed;
        line[pos] = v;
        pos = (pos + 1) % line.Length;
        return delayed - 0.6f * v;
    }

    /// <summary>
    /// These names pick the stages in both the reference and the switch, so they must match the
    /// strings there. A name known to neither runs the full chain of two filters, gain and DC
    /// blocker.
    /// </summary>
    public static TheoryData<string> FusedChains() => new() { "pair", "section, gain and dc", "pair, gain and dc" };

    [Theory]
    [MemberData(nameof(FusedChains))]
    public void Fused_filter_chains_give_the_output_of_separate_passes(string chain)
    {
        const int rate = 10000;
        var input = Voice(rate);
        // Filters carry state from sample to sample, so the reference and the fused run get their
        // own fresh ones with equal settings.
        Biquad MakeFirst() => Biquad.HighPass(rate, 120);
        Biquad MakeSecond() => Biquad.LowShelf(rate, 250, 3);

        // separate passes over the whole signal
        var expected = (float[])input.Clone();
        var a = MakeFirst();
        var b = MakeSecond();
        var dc = new DcBlocker(rate);
        a.Process(expected);
        if (chain != "section, gain and dc") b.Process(expected);
        if (chain != "pair")
        {
            for (int i = 0; i < expected.Length; i++) expected[i] *= 0.85f;
            dc.Process(expected);
        }

        // the fused loop, in irregular blocks
        var actual = (float[])input.Clone();
        var fa = MakeFirst();
        var fb = MakeSecond();
        var fdc = new DcBlocker(rate);
        using var blocks = Blocks().GetEnumerator();
        for (int i = 0; i < actual.Length;)
        {
            blocks.MoveNext();
            var block = actual.AsSpan(i, Math.Min(blocks.Current, actual.Length - i));
            switch (chain)
            {
                // The second filter goes in by reference so that its state lives on into the next
                // block.
                case "pair": fa.Process(block, ref fb); break;
                case "section, gain and dc": fa.Process(block, 0.85f, ref fdc); break;
                default: fa.Process(block, ref fb, 0.85f, ref fdc); break;
            }
            i += block.Length;
        }

        double peak = Signals.Peak(expected);
        double worst = 0;
        for (int i = 0; i < actual.Length; i++) worst = Math.Max(worst, Math.Abs(actual[i] - expected[i]));
        Assert.True(worst < 1e-6 * peak, $"{chain}: largest difference {worst / peak:0.0e0} of the peak");
    }
}
