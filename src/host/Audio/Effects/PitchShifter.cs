using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    readonly float[] region;      // the buffer stretch a splice search looks at, copied out of the ring
    readonly float[] decimated;   // every coarseStride-th sample of region, for the coarse scan
    readonly float[] squares;     // prefix sums of region², so a candidate's energy costs two reads
    readonly float[] decSquares;  // the same for decimated
    readonly double[] penalty;    // per jump from jumpMin: the score's slight preference for short jumps
    readonly double[] coarsePenalty; // the same for the coarse scan's candidates
    readonly double[] coarseAb, coarseBb; // the coarse scan's dot products and candidate energies, scored together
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
        jumpMin = Math.Max(Dsp.Samples(sampleRate, 8), (int)Math.Ceiling(Math.Abs(step) * fadeLength) + 2);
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
        region = new float[jumpMax + correlationLength + 1];
        decimated = new float[region.Length / coarseStride + 2];
        squares = new float[region.Length + 1];
        decSquares = new float[decimated.Length + 1];
        penalty = new double[jumpMax - jumpMin + 1];
        for (int j = jumpMin; j <= jumpMax; j++) penalty[j - jumpMin] = 0.05 * (j - jumpMin) / (jumpMax - jumpMin);
        int coarseCount = (jumpMax - jumpMin) / coarseStride + 1;
        coarsePenalty = new double[coarseCount];
        for (int c = 0; c < coarseCount; c++) coarsePenalty[c] = penalty[c * coarseStride];
        coarseAb = new double[coarseCount];
        coarseBb = new double[coarseCount];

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
            alias1.Process(block, ref alias2);
        }
        // State in locals and reads without bounds checks (every index is masked into the ring): this loop is
        // most of a pitch effect's cost.
        ref float buf = ref MemoryMarshal.GetArrayDataReference(buffer);
        ref float io = ref MemoryMarshal.GetReference(block);
        int m = mask, w = write, fp = fadePos, n = block.Length;
        double a = delayA, b = delayB, s = step, trig = trigger;
        for (int i = 0; i < n; i++)
        {
            Unsafe.Add(ref buf, w) = Unsafe.Add(ref io, i);
            if (fp < 0)
            {
                if (up ? a > trig : a < trig)
                {
                    Unsafe.Add(ref io, i) = Read(ref buf, m, w, a);
                    a += s;
                    w = (w + 1) & m;
                    continue;
                }
                write = w;
                delayA = a;
                StartSplice();
                b = delayB;
                fp = 0;
            }
            float y = Read(ref buf, m, w, a);
            a += s;
            float g = fadeIn[fp];
            y += (Read(ref buf, m, w, b) - y) * g;
            b += s;
            if (++fp == fadeLength)
            {
                a = b;
                fp = -1;
            }
            Unsafe.Add(ref io, i) = y;
            w = (w + 1) & m;
        }
        write = w;
        delayA = a;
        delayB = b;
        fadePos = fp;
    }

    /// <summary>Cubic (Catmull-Rom) read <paramref name="delay"/> samples behind the write position <paramref name="w"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Read(ref float buf, int m, int w, double delay)
    {
        int whole = (int)delay;
        float t = 1f - (float)(delay - whole);
        int b = w - whole - 1; // the read point lies between b and b + 1
        float xm1 = Unsafe.Add(ref buf, (b - 1) & m), x0 = Unsafe.Add(ref buf, b & m);
        float x1 = Unsafe.Add(ref buf, (b + 1) & m), x2 = Unsafe.Add(ref buf, (b + 2) & m);
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    /// <summary>
    /// Picks the jump for a splice by normalised cross-correlation of the stretch the old tap is about to read with
    /// each candidate stretch: a coarse scan over every coarseStride-th jump on decimated copies, then a full-rate
    /// look around the best. Dot products are vectorised, candidate energies come from prefix sums, and the coarse
    /// candidates are scored four at a time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void StartSplice()
    {
        int start = write - (int)Math.Round(delayA);
        int len = correlationLength;
        // region[0] is the oldest sample looked at; the reference and the jump-j candidate sit at fixed offsets in it
        int regionStart = up ? start - jumpMax : start;
        int refOffset = up ? jumpMax : 0;
        var reg = region;
        int from = regionStart & mask, first = Math.Min(reg.Length, buffer.Length - from);
        buffer.AsSpan(from, first).CopyTo(reg);
        buffer.AsSpan(0, reg.Length - first).CopyTo(reg.AsSpan(first));

        // candidates jumpMin, jumpMin + stride, … all start at offsets of one phase modulo stride
        int stride = coarseStride;
        int phase = Offset(jumpMin) % stride;
        int decLen = (reg.Length - phase + stride - 1) / stride;
        PrefixSums(phase, stride > 1 ? decLen : 0);
        double energy = squares[refOffset + len] - squares[refOffset];

        int best = jumpMin;
        if (energy > 1e-12)
        {
            var refSpan = new ReadOnlySpan<float>(reg, refOffset, len);
            double bestScore = double.NegativeInfinity;
            if (stride > 1)
            {
                var dec = decimated;
                int m = (len + stride - 1) / stride;
                // the reference is decimated in its own phase, so copy it out beside the candidates
                Span<float> refDec = stackalloc float[m];
                double refEnergy = 0;
                for (int k = 0; k < m; k++)
                {
                    float v = refOffset + k * stride < reg.Length ? reg[refOffset + k * stride] : 0f;
                    refDec[k] = v;
                    refEnergy += v * v;
                }
                int count = 0;
                for (int j = jumpMin; j <= jumpMax; j += stride, count++)
                {
                    int at = (Offset(j) - phase) / stride;
                    int n = Math.Min(m, decLen - at);
                    coarseAb[count] = Dot(refDec[..n], new ReadOnlySpan<float>(dec, at, n));
                    coarseBb[count] = decSquares[at + n] - decSquares[at];
                }
                best = jumpMin + stride * BestCoarse(count, refEnergy);
                int centre = best;
                int lo = Math.Max(jumpMin, centre - stride + 1), hi = Math.Min(jumpMax, centre + stride - 1);
                for (int j = lo; j <= hi; j++) FullRate(j, refSpan, energy, ref best, ref bestScore);
            }
            else
            {
                for (int j = jumpMin; j <= jumpMax; j++) FullRate(j, refSpan, energy, ref best, ref bestScore);
            }
        }
        delayB = up ? delayA + best : delayA - best;
        fadePos = 0;
    }

    /// <summary>
    /// Fills the prefix sums of region² and, beside them, the decimated copy and its prefix sums: two independent
    /// running sums in one loop, so each one's add latency hides behind the other's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void PrefixSums(int phase, int decLen)
    {
        var reg = region;
        var sq = squares;
        var dec = decimated;
        var dsq = decSquares;
        int stride = coarseStride;
        float run = 0, decRun = 0;
        sq[0] = 0;
        dsq[0] = 0;
        int k = 0;
        for (; k < phase; k++)
        {
            run += reg[k] * reg[k];
            sq[k + 1] = run;
        }
        for (int q = 0; q < decLen; q++)
        {
            float v = reg[phase + q * stride];
            dec[q] = v;
            decRun += v * v;
            dsq[q + 1] = decRun;
            for (int e = 0; e < stride && k < reg.Length; e++, k++)
            {
                run += reg[k] * reg[k];
                sq[k + 1] = run;
            }
        }
        for (; k < reg.Length; k++)
        {
            run += reg[k] * reg[k];
            sq[k + 1] = run;
        }
    }

    /// <summary>Index of the best-scoring coarse candidate (the first of equals, as a one-by-one scan would pick).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int BestCoarse(int count, double refEnergy)
    {
        var scores = coarseAb; // scored in place: the dot products are not needed afterwards
        var bbs = coarseBb;
        var pen = coarsePenalty;
        double e = refEnergy + 1e-12;
        int c = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // lane by lane the same operations as the scalar form below, so the scores are identical
            var ve = Vector256.Create(e);
            var floor = Vector256.Create(1e-12);
            for (; c + 4 <= count; c += 4)
            {
                var ab = Vector256.LoadUnsafe(ref scores[c]);
                var bb = Vector256.Max(Vector256.LoadUnsafe(ref bbs[c]), Vector256<double>.Zero);
                (ab / Vector256.Sqrt((bb + floor) * ve) - Vector256.LoadUnsafe(ref pen[c])).StoreUnsafe(ref scores[c]);
            }
        }
        for (; c < count; c++)
            scores[c] = scores[c] / Math.Sqrt((Math.Max(bbs[c], 0) + 1e-12) * e) - pen[c];
        int best = 0;
        double bestScore = double.NegativeInfinity;
        for (c = 0; c < count; c++)
        {
            if (scores[c] > bestScore)
            {
                bestScore = scores[c];
                best = c;
            }
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Offset(int jump) => up ? jumpMax - jump : jump;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void FullRate(int jump, ReadOnlySpan<float> reference, double energy, ref int best, ref double bestScore)
    {
        int at = Offset(jump);
        float ab = Dot(reference, new ReadOnlySpan<float>(region, at, reference.Length));
        double bb = squares[at + reference.Length] - squares[at];
        // normalised to [-1, 1], with a slight preference for short jumps (less of the signal repeated or skipped)
        double score = ab / Math.Sqrt((Math.Max(bb, 0) + 1e-12) * (energy + 1e-12));
        score -= penalty[jump - jumpMin];
        if (score > bestScore)
        {
            bestScore = score;
            best = jump;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int n = Math.Min(a.Length, b.Length);
        int i = 0;
        float sum = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
        {
            var acc = Vector<float>.Zero;
            var va = MemoryMarshal.Cast<float, Vector<float>>(a[..n]);
            var vb = MemoryMarshal.Cast<float, Vector<float>>(b[..n]);
            for (int v = 0; v < va.Length; v++) acc += va[v] * vb[v];
            sum = Vector.Sum(acc);
            i = va.Length * Vector<float>.Count;
        }
        for (; i < n; i++) sum += a[i] * b[i];
        return sum;
    }
}
