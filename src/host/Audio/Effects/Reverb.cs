using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
namespace Host.Audio.Effects;

/// <summary>
/// Feedback-delay-network reverb: a pre-delay, two series allpass diffusers, then eight delay lines fed back
/// through a Householder matrix (orthogonal, so the loop is lossless before the per-line gains) with a
/// one-pole low-pass in each line for high-frequency damping. The per-line gains are set from the wanted
/// RT60, which bounds the tail: energy falls 60 dB in <c>rt60</c> seconds at low frequencies and faster above.
/// <see cref="Tick"/> returns the wet signal only.
/// </summary>
internal sealed class FdnReverb
{
    const int Lines = 8;
    static readonly double[] BaseMs = [29.7, 37.1, 41.1, 43.7, 53.9, 61.3, 67.9, 73.1];

    readonly float[] store;
    readonly int[] offset = new int[Lines];
    readonly int[] length = new int[Lines];
    readonly int[] index = new int[Lines];
    readonly float[] gain = new float[Lines];
    readonly float[] damped = new float[Lines];
    const int ChunkMax = 256;
    readonly int chunk;             // samples per chunk: at most the shortest line
    // One chunk of the eight lines twice over: line by line (copied out of the ring) and time by time (one vector
    // of the eight lines per sample). Pinned and 32-byte aligned so no vector load straddles a cache line.
    readonly float[] scratch;
    readonly int byLine, byTime;    // where each half starts in scratch
    readonly float damping;
    readonly float inputGain, outputGain;

    readonly float[] preDelay;
    int preIndex;
    Allpass diffuser1, diffuser2;

    /// <param name="size">Scales the line lengths (1 = a mid-sized room of 30–73 ms lines).</param>
    /// <param name="dampingHz">Corner of the in-loop low-pass.</param>
    public FdnReverb(int sampleRate, double rt60Seconds, double size, double dampingHz, double preDelayMs)
    {
        int total = 0;
        for (int i = 0; i < Lines; i++)
        {
            int n = Math.Max(8, Dsp.Samples(sampleRate, BaseMs[i] * size)) | 1; // odd lengths keep echoes from lining up
            length[i] = n;
            offset[i] = total;
            total += n;
            gain[i] = (float)Math.Pow(10, -3.0 * n / (rt60Seconds * sampleRate));
        }
        store = new float[total];
        chunk = Math.Min(ChunkMax, length.Min());
        scratch = GC.AllocateArray<float>(2 * ChunkMax * Lines + 8, pinned: true);
        byLine = AlignedStart(scratch);
        byTime = byLine + ChunkMax * Lines;
        damping = (float)(1 - Math.Exp(-2 * Math.PI * dampingHz / sampleRate));
        inputGain = 1f / MathF.Sqrt(Lines);
        outputGain = 1f / MathF.Sqrt(Lines);
        preDelay = new float[Math.Max(1, Dsp.Samples(sampleRate, preDelayMs))];
        diffuser1 = new Allpass(Math.Max(2, Dsp.Samples(sampleRate, 4.7)), 0.6f);
        diffuser2 = new Allpass(Math.Max(2, Dsp.Samples(sampleRate, 1.6)), 0.6f);
    }

    /// <summary>The design as built (line lengths and loop gains, damping coefficient, pre-delay and diffuser lengths), for checks against a plain form.</summary>
    internal (int[] Lengths, float[] Gains, float Damping, int PreDelay, int Diffuser1, int Diffuser2) Design =>
        ((int[])length.Clone(), (float[])gain.Clone(), damping, preDelay.Length, diffuser1.Line.Length, diffuser2.Line.Length);

    static unsafe int AlignedStart(float[] pinned)
    {
        nuint at = (nuint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinned));
        return (int)((32 - (at & 31)) & 31) / sizeof(float);
    }

    /// <summary>Mixes the reverb into <paramref name="block"/> in place: dry · x + wet · reverb(x).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixInPlace(Span<float> block, float dryGain, float wetGain)
    {
        Span<float> wet = stackalloc float[256];
        for (int o = 0; o < block.Length; o += wet.Length)
        {
            var c = block.Slice(o, Math.Min(wet.Length, block.Length - o));
            Process(c, wet);
            for (int i = 0; i < c.Length; i++) c[i] = dryGain * c[i] + wetGain * wet[i];
        }
    }

    /// <summary>As <see cref="MixInPlace(Span{float}, float, float)"/>, then <paramref name="dc"/>, in the same loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixInPlace(Span<float> block, float dryGain, float wetGain, ref DcBlocker dc)
    {
        Span<float> wet = stackalloc float[256];
        float px = dc.x1, py = dc.y1, r = dc.r;
        for (int o = 0; o < block.Length; o += wet.Length)
        {
            var c = block.Slice(o, Math.Min(wet.Length, block.Length - o));
            Process(c, wet);
            for (int i = 0; i < c.Length; i++)
            {
                float x = dryGain * c[i] + wetGain * wet[i];
                py = x - px + r * py;
                px = x;
                c[i] = py;
            }
        }
        dc.x1 = px;
        dc.y1 = Dsp.Flush(py);
    }

    public void Reset()
    {
        Array.Clear(store);
        Array.Clear(index);
        Array.Clear(damped);
        Array.Clear(preDelay);
        preIndex = 0;
        diffuser1.Reset();
        diffuser2.Reset();
    }

    public float Tick(float x)
    {
        float y = 0;
        Process(new ReadOnlySpan<float>(in x), new Span<float>(ref y));
        return y;
    }

    /// <summary>Feeds <paramref name="input"/> through the reverb and writes the wet signal to <paramref name="wet"/> (same length; may alias).</summary>
    /// <remarks>
    /// Works in chunks no longer than the shortest line: within a chunk no line reads a value written in the same
    /// chunk, so each line's stretch is copied out, the eight lines run side by side as one vector per sample
    /// (damping, gain, the Householder feedback), and the new values are copied back.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> wet)
    {
        if (wet.Length < input.Length) throw new ArgumentException("The output is shorter than the input.", nameof(wet));
        Span<float> inp = stackalloc float[ChunkMax];
        for (int o = 0; o < input.Length; o += chunk)
        {
            int n = Math.Min(chunk, input.Length - o);
            var x = inp[..n];
            Diffuse(input.Slice(o, n), x);
            RunChunk(x, wet.Slice(o, n));
        }
    }

    /// <summary>The pre-delay and both diffusers, then the input gain, in one loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Diffuse(ReadOnlySpan<float> input, Span<float> output)
    {
        var pre = preDelay;
        int p = preIndex;
        var l1 = diffuser1.Line;
        var l2 = diffuser2.Line;
        int p1 = diffuser1.Pos, p2 = diffuser2.Pos;
        float g1 = diffuser1.Gain, g2 = diffuser2.Gain, ig = inputGain;
        for (int t = 0; t < input.Length; t++)
        {
            float x = input[t];
            float delayed = pre[p];
            pre[p] = x;
            if (++p == pre.Length) p = 0;

            float d = l1[p1];
            float v = delayed + g1 * d;
            l1[p1] = Dsp.Flush(v);
            if (++p1 == l1.Length) p1 = 0;
            float a = d - g1 * v;

            d = l2[p2];
            v = a + g2 * d;
            l2[p2] = Dsp.Flush(v);
            if (++p2 == l2.Length) p2 = 0;
            output[t] = (d - g2 * v) * ig;
        }
        preIndex = p;
        diffuser1.Pos = p1;
        diffuser2.Pos = p2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RunChunk(ReadOnlySpan<float> inp, Span<float> wet)
    {
        int n = inp.Length;
        for (int i = 0; i < Lines; i++) Gather(i, n);
        ref float lineMajor = ref scratch[byLine];
        ref float timeMajor = ref scratch[byTime];
        int tiles = (n + 7) / 8; // whole 8 × 8 tiles; the stale columns past n are never read or copied back
        for (int k = 0; k < tiles; k++)
            Transpose8x8(ref Unsafe.Add(ref lineMajor, 8 * k), ChunkMax, ref Unsafe.Add(ref timeMajor, 8 * k * Lines), Lines);

        var d = Vector256.LoadUnsafe(ref damped[0]);
        var g = Vector256.LoadUnsafe(ref gain[0]);
        var damp = Vector256.Create(damping);
        var signs = Vector256.Create(1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f);
        var tiny = Vector256.Create(1e-20f);
        float og = outputGain;
        for (int t = 0; t < n; t++)
        {
            ref float at = ref Unsafe.Add(ref timeMajor, t * Lines);
            var v = Vector256.LoadUnsafe(ref at);
            d += damp * (v - d);
            var u = d * g;
            float h = Vector256.Sum(u) * (2f / Lines);
            wet[t] = Vector256.Sum(v * signs) * og;
            var back = Vector256.Create(inp[t] - h) + u;
            Vector256.ConditionalSelect(Vector256.LessThan(Vector256.Abs(back), tiny), Vector256<float>.Zero, back).StoreUnsafe(ref at);
        }
        for (int i = 0; i < Lines; i++) damped[i] = Dsp.Flush(d.GetElement(i));

        for (int k = 0; k < tiles; k++)
            Transpose8x8(ref Unsafe.Add(ref timeMajor, 8 * k * Lines), Lines, ref Unsafe.Add(ref lineMajor, 8 * k), ChunkMax);
        for (int i = 0; i < Lines; i++) Scatter(i, n);
    }

    /// <summary>Copies the next <paramref name="n"/> values of line <paramref name="line"/> into its row of the line-major scratch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Gather(int line, int n)
    {
        var src = store.AsSpan(offset[line], length[line]);
        var dst = scratch.AsSpan(byLine + line * ChunkMax, n);
        int at = index[line];
        int first = Math.Min(n, src.Length - at); // n never exceeds the line, so the stretch wraps at most once
        src.Slice(at, first).CopyTo(dst);
        src[..(n - first)].CopyTo(dst[first..]);
    }

    /// <summary>Writes the row back where it was read and moves the line on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Scatter(int line, int n)
    {
        var dst = store.AsSpan(offset[line], length[line]);
        var src = scratch.AsSpan(byLine + line * ChunkMax, n);
        int at = index[line];
        int first = Math.Min(n, dst.Length - at);
        src[..first].CopyTo(dst.Slice(at, first));
        src[first..].CopyTo(dst);
        at += n;
        index[line] = at >= dst.Length ? at - dst.Length : at;
    }

    /// <summary>Transposes an 8 × 8 tile: row r of the source (stride <paramref name="srcStride"/>) becomes column r of the destination.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Transpose8x8(ref float src, int srcStride, ref float dst, int dstStride)
    {
        if (!Avx.IsSupported)
        {
            for (int r = 0; r < 8; r++)
                for (int c = 0; c < 8; c++)
                    Unsafe.Add(ref dst, c * dstStride + r) = Unsafe.Add(ref src, r * srcStride + c);
            return;
        }
        var r0 = Vector256.LoadUnsafe(ref src);
        var r1 = Vector256.LoadUnsafe(ref src, (nuint)srcStride);
        var r2 = Vector256.LoadUnsafe(ref src, (nuint)(2 * srcStride));
        var r3 = Vector256.LoadUnsafe(ref src, (nuint)(3 * srcStride));
        var r4 = Vector256.LoadUnsafe(ref src, (nuint)(4 * srcStride));
        var r5 = Vector256.LoadUnsafe(ref src, (nuint)(5 * srcStride));
        var r6 = Vector256.LoadUnsafe(ref src, (nuint)(6 * srcStride));
        var r7 = Vector256.LoadUnsafe(ref src, (nuint)(7 * srcStride));
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        var t4 = Avx.UnpackLow(r4, r5);
        var t5 = Avx.UnpackHigh(r4, r5);
        var t6 = Avx.UnpackLow(r6, r7);
        var t7 = Avx.UnpackHigh(r6, r7);
        var s0 = Avx.Shuffle(t0, t2, 0x44);
        var s1 = Avx.Shuffle(t0, t2, 0xEE);
        var s2 = Avx.Shuffle(t1, t3, 0x44);
        var s3 = Avx.Shuffle(t1, t3, 0xEE);
        var s4 = Avx.Shuffle(t4, t6, 0x44);
        var s5 = Avx.Shuffle(t4, t6, 0xEE);
        var s6 = Avx.Shuffle(t5, t7, 0x44);
        var s7 = Avx.Shuffle(t5, t7, 0xEE);
        Avx.Permute2x128(s0, s4, 0x20).StoreUnsafe(ref dst);
        Avx.Permute2x128(s1, s5, 0x20).StoreUnsafe(ref dst, (nuint)dstStride);
        Avx.Permute2x128(s2, s6, 0x20).StoreUnsafe(ref dst, (nuint)(2 * dstStride));
        Avx.Permute2x128(s3, s7, 0x20).StoreUnsafe(ref dst, (nuint)(3 * dstStride));
        Avx.Permute2x128(s0, s4, 0x31).StoreUnsafe(ref dst, (nuint)(4 * dstStride));
        Avx.Permute2x128(s1, s5, 0x31).StoreUnsafe(ref dst, (nuint)(5 * dstStride));
        Avx.Permute2x128(s2, s6, 0x31).StoreUnsafe(ref dst, (nuint)(6 * dstStride));
        Avx.Permute2x128(s3, s7, 0x31).StoreUnsafe(ref dst, (nuint)(7 * dstStride));
    }

    /// <summary>Schroeder allpass: flat magnitude, smears transients into a dense onset. Run by <see cref="Diffuse"/>.</summary>
    struct Allpass(int delay, float gain)
    {
        public readonly float[] Line = new float[delay];
        public readonly float Gain = gain;
        public int Pos;

        public void Reset()
        {
            Array.Clear(Line);
            Pos = 0;
        }
    }
}

/// <summary>Two modulated delay taps mixed with the dry signal: a slow, wide chorus.</summary>
internal sealed class Chorus
{
    readonly float[] line;
    readonly int mask;
    readonly float baseDelay1, baseDelay2, depth;
    readonly float dry, wet;
    QuadratureOscillator lfo1, lfo2;
    int write;

    public Chorus(int sampleRate, double delay1Ms, double delay2Ms, double depthMs, double rate1Hz, double rate2Hz, float dry, float wet)
    {
        baseDelay1 = (float)(sampleRate * delay1Ms / 1000);
        baseDelay2 = (float)(sampleRate * delay2Ms / 1000);
        depth = (float)(sampleRate * depthMs / 1000);
        int span = (int)Math.Ceiling(Math.Max(baseDelay1, baseDelay2) + depth) + 4;
        line = new float[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)span)];
        mask = line.Length - 1;
        lfo1 = new QuadratureOscillator(sampleRate, rate1Hz);
        lfo2 = new QuadratureOscillator(sampleRate, rate2Hz);
        this.dry = dry;
        this.wet = wet;
    }

    public void Reset()
    {
        Array.Clear(line);
        write = 0;
        lfo1.Reset();
        lfo2.Reset();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            line[write] = x;
            float t1 = Tap(baseDelay1 + depth * lfo1.Sin);
            float t2 = Tap(baseDelay2 + depth * lfo2.Cos);
            lfo1.Step();
            lfo2.Step();
            block[i] = dry * x + wet * (t1 + t2);
            write = (write + 1) & mask;
        }
    }

    float Tap(float delay)
    {
        int whole = (int)delay;
        float frac = delay - whole;
        float a = line[(write - whole) & mask];
        float b = line[(write - whole - 1) & mask];
        return a + (b - a) * frac;
    }
}
