using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    readonly int chunk;                                    // samples per chunk: at most the shortest line
    readonly float[] scratch = new float[ChunkMax * Lines]; // chunk × line, lines interleaved
    readonly float damping;
    readonly float inputGain, outputGain;

    readonly float[] preDelay;
    int preIndex;
    readonly Allpass diffuser1, diffuser2;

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
        damping = (float)(1 - Math.Exp(-2 * Math.PI * dampingHz / sampleRate));
        inputGain = 1f / MathF.Sqrt(Lines);
        outputGain = 1f / MathF.Sqrt(Lines);
        preDelay = new float[Math.Max(1, Dsp.Samples(sampleRate, preDelayMs))];
        diffuser1 = new Allpass(Math.Max(2, Dsp.Samples(sampleRate, 4.7)), 0.6f);
        diffuser2 = new Allpass(Math.Max(2, Dsp.Samples(sampleRate, 1.6)), 0.6f);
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
            for (int t = 0; t < n; t++)
            {
                float x = input[o + t];
                float delayed = preDelay[preIndex];
                preDelay[preIndex] = x;
                if (++preIndex == preDelay.Length)
                    preIndex = 0;
                inp[t] = diffuser2.Tick(diffuser1.Tick(delayed)) * inputGain;
            }
            RunChunk(inp[..n], wet.Slice(o, n));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RunChunk(ReadOnlySpan<float> inp, Span<float> wet)
    {
        int n = inp.Length;
        var lanes = MemoryMarshal.Cast<float, Vector256<float>>(scratch.AsSpan(0, n * Lines));
        for (int i = 0; i < Lines; i++) Gather(i, n);

        var d = Vector256.Create(damped[0], damped[1], damped[2], damped[3], damped[4], damped[5], damped[6], damped[7]);
        var g = Vector256.Create(gain[0], gain[1], gain[2], gain[3], gain[4], gain[5], gain[6], gain[7]);
        var damp = Vector256.Create(damping);
        var signs = Vector256.Create(1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f);
        var tiny = Vector256.Create(1e-20f);
        float og = outputGain;
        for (int t = 0; t < n; t++)
        {
            var v = lanes[t];
            d += damp * (v - d);
            var u = d * g;
            float h = Vector256.Sum(u) * (2f / Lines);
            wet[t] = Vector256.Sum(v * signs) * og;
            var back = Vector256.Create(inp[t] - h) + u;
            lanes[t] = Vector256.ConditionalSelect(Vector256.LessThan(Vector256.Abs(back), tiny), Vector256<float>.Zero, back);
        }
        for (int i = 0; i < Lines; i++)
        {
            damped[i] = Dsp.Flush(d.GetElement(i));
            Scatter(i, n);
        }
    }

    /// <summary>Copies the next <paramref name="n"/> values of line <paramref name="line"/> into its lane of the scratch.</summary>
    void Gather(int line, int n)
    {
        var src = store.AsSpan(offset[line], length[line]);
        int at = index[line];
        for (int t = 0; t < n; t++)
        {
            scratch[t * Lines + line] = src[at];
            if (++at == src.Length) at = 0;
        }
    }

    /// <summary>Writes the lane back where it was read and moves the line on.</summary>
    void Scatter(int line, int n)
    {
        var dst = store.AsSpan(offset[line], length[line]);
        int at = index[line];
        for (int t = 0; t < n; t++)
        {
            dst[at] = scratch[t * Lines + line];
            if (++at == dst.Length) at = 0;
        }
        index[line] = at;
    }

    /// <summary>Schroeder allpass: flat magnitude, smears transients into a dense onset.</summary>
    sealed class Allpass(int delay, float g)
    {
        readonly float[] line = new float[delay];
        int pos;

        public void Reset()
        {
            Array.Clear(line);
            pos = 0;
        }

        public float Tick(float x)
        {
            float d = line[pos];
            float v = x + g * d;
            line[pos] = Dsp.Flush(v);
            if (++pos == line.Length)
                pos = 0;
            return d - g * v;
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
