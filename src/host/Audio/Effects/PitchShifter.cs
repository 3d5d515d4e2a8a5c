using System.Runtime.CompilerServices;
namespace Host.Audio.Effects;

/// <summary>
/// Streaming pitch shifter: a delay line read by a tap that moves at the pitch ratio, so the tap's delay
/// drifts by (1 − ratio) per sample. When the delay reaches its limit a second tap is started one
/// "similar waveform" away (the jump J is chosen by normalised cross-correlation over the crossfade span,
/// searched at about 5 kHz resolution and refined at full rate, with a slight preference for the smallest
/// jump), and the two are crossfaded with a raised-cosine window. Aligned splices make voiced speech
/// continue seamlessly; the cost is a few multiply-adds per sample plus one small search per splice.
/// Formants move with the pitch. Upward shifts are band-limited first so reading faster cannot alias.
/// The delay, and so the latency, varies between a few and about 30 ms; <see cref="LatencySamples"/> is its mean.
/// </summary>
internal sealed class PitchShifter
{
    const int Margin = 3; // samples kept between the tap and the write head (cubic interpolation reads one ahead)

    readonly double step; // change of the tap delay per sample: 1 − ratio
    readonly bool up;
    readonly float[] buffer;
    readonly int mask;
    readonly float[] fadeIn;
    readonly float[] reference;
    readonly int fadeLength, jumpMin, jumpMax, correlationLength, coarseStride;
    readonly double trigger, startDelay;
    readonly bool antiAlias;
    Biquad alias1, alias2;

    int write;
    double delayA, delayB;
    int fadePos;

    public PitchShifter(int sampleRate, double semitones)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Ratio = Math.Pow(2, semitones / 12.0);
        if (Ratio < 0.45 || Ratio > 2.2)
            throw new ArgumentOutOfRangeException(nameof(semitones), "Pitch shift must lie within about an octave.");
        step = 1 - Ratio;
        up = Ratio > 1;

        fadeLength = Math.Max(8, Dsp.Samples(sampleRate, 6));
        // Consecutive crossfades must not overlap: the delay moves |1 − ratio| per sample during one.
        jumpMin = Math.Max(Dsp.Samples(sampleRate, 5), (int)Math.Ceiling(Math.Abs(step) * fadeLength) + 2);
        jumpMax = jumpMin + Dsp.Samples(sampleRate, 15); // covers one period down to about 67 Hz
        correlationLength = (int)Math.Ceiling(Ratio * fadeLength);
        coarseStride = Math.Max(1, sampleRate / 5000);

        if (up)
        {
            // The old tap's whole crossfade span must already be written when the splice is chosen.
            trigger = Ratio * fadeLength + Margin;
            startDelay = trigger + (jumpMin + jumpMax) / 2.0;
            LatencySamples = (int)Math.Round(trigger + (jumpMin + jumpMax) / 4.0);
        }
        else
        {
            // The new tap lands J nearer the write head; its crossfade span must be written as well.
            trigger = jumpMax + Ratio * fadeLength + Margin;
            startDelay = trigger - (jumpMin + jumpMax) / 2.0;
            LatencySamples = (int)Math.Round(trigger - (jumpMin + jumpMax) / 4.0);
        }
        int span = (int)Math.Ceiling(trigger) + jumpMax + fadeLength + correlationLength + 8;
        buffer = new float[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)span)];
        mask = buffer.Length - 1;

        fadeIn = new float[fadeLength];
        for (int i = 0; i < fadeLength; i++)
        {
            double s = Math.Sin(0.5 * Math.PI * (i + 0.5) / fadeLength);
            fadeIn[i] = (float)(s * s);
        }
        reference = new float[correlationLength];

        antiAlias = Ratio > 1.05;
        if (antiAlias)
        {
            double cutoff = 0.45 * sampleRate / Ratio;
            alias1 = Biquad.LowPass(sampleRate, cutoff, Biquad.ButterworthQ1);
            alias2 = Biquad.LowPass(sampleRate, cutoff, Biquad.ButterworthQ2);
        }
        Reset();
    }

    public double Ratio { get; }

    /// <summary>Mean delay of the output behind the input, in samples.</summary>
    public int LatencySamples { get; }

    public void Reset()
    {
        Array.Clear(buffer);
        write = 0;
        delayA = startDelay;
        delayB = 0;
        fadePos = -1;
        alias1.Reset();
        alias2.Reset();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        if (antiAlias)
        {
            alias1.Process(block);
            alias2.Process(block);
        }
        var buf = buffer;
        for (int i = 0; i < block.Length; i++)
        {
            buf[write] = block[i];
            if (fadePos < 0 && (up ? delayA <= trigger : delayA >= trigger))
                StartSplice();

            float y = Read(delayA);
            delayA += step;
            if (fadePos >= 0)
            {
                float g = fadeIn[fadePos];
                y += (Read(delayB) - y) * g;
                delayB += step;
                if (++fadePos == fadeLength)
                {
                    delayA = delayB;
                    fadePos = -1;
                }
            }
            block[i] = y;
            write = (write + 1) & mask;
        }
    }

    float Read(double delay)
    {
        int whole = (int)delay;
        float t = 1f - (float)(delay - whole);
        int b = write - whole - 1; // the read point lies between b and b + 1
        var buf = buffer;
        int m = mask;
        float xm1 = buf[(b - 1) & m], x0 = buf[b & m], x1 = buf[(b + 1) & m], x2 = buf[(b + 2) & m];
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void StartSplice()
    {
        int start = write - (int)Math.Round(delayA);
        double energy = 0;
        for (int k = 0; k < reference.Length; k++)
        {
            float v = buffer[(start + k) & mask];
            reference[k] = v;
            energy += v * v;
        }

        int best = jumpMin;
        if (energy > 1e-12)
        {
            double bestScore = double.NegativeInfinity;
            for (int j = jumpMin; j <= jumpMax; j += coarseStride)
                Consider(j, coarseStride, start, energy, ref best, ref bestScore);
            if (coarseStride > 1)
            {
                int centre = best;
                bestScore = double.NegativeInfinity;
                int lo = Math.Max(jumpMin, centre - coarseStride + 1), hi = Math.Min(jumpMax, centre + coarseStride - 1);
                for (int j = lo; j <= hi; j++)
                    Consider(j, 1, start, energy, ref best, ref bestScore);
            }
        }
        delayB = up ? delayA + best : delayA - best;
        fadePos = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Consider(int jump, int stride, int start, double energy, ref int best, ref double bestScore)
    {
        int other = up ? start - jump : start + jump;
        var buf = buffer;
        var refSeg = reference;
        int m = mask;
        float ab = 0, bb = 0;
        for (int k = 0; k < refSeg.Length; k += stride)
        {
            float b = buf[(other + k) & m];
            ab += refSeg[k] * b;
            bb += b * b;
        }
        // Normalised to [-1, 1] (the reference energy is counted at the same stride, roughly energy / stride).
        double score = ab / Math.Sqrt((bb + 1e-12) * (energy / stride + 1e-12));
        score -= 0.05 * (jump - jumpMin) / (jumpMax - jumpMin);
        if (score > bestScore)
        {
            bestScore = score;
            best = jump;
        }
    }
}
