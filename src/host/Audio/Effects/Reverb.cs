using System.Runtime.CompilerServices;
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
    readonly float[] outs = new float[Lines];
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe void Process(ReadOnlySpan<float> input, Span<float> wet)
    {
        if (wet.Length < input.Length) throw new ArgumentException("The output is shorter than the input.", nameof(wet));
        // Pinned once per block: the per-line arrays are walked with pointers, without bounds checks.
        fixed (float* st = store, dmp = damped, gn = gain, outp = outs)
        fixed (int* off = offset, idx = index, len = length)
        {
            float damp = damping, ig = inputGain, og = outputGain;
            for (int n = 0; n < input.Length; n++)
            {
                float x = input[n];
                float delayed = preDelay[preIndex];
                preDelay[preIndex] = x;
                if (++preIndex == preDelay.Length)
                    preIndex = 0;
                float inp = diffuser2.Tick(diffuser1.Tick(delayed)) * ig;

                float sum = 0, w = 0;
                for (int i = 0; i < Lines; i++)
                {
                    float v = st[off[i] + idx[i]];
                    w += (i & 1) == 0 ? v : -v;
                    float d = dmp[i] + damp * (v - dmp[i]);
                    dmp[i] = d;
                    float u = d * gn[i];
                    outp[i] = u;
                    sum += u;
                }
                float h = sum * (2f / Lines);
                for (int i = 0; i < Lines; i++)
                {
                    st[off[i] + idx[i]] = Dsp.Flush(inp + outp[i] - h);
                    if (++idx[i] == len[i])
                        idx[i] = 0;
                }
                wet[n] = w * og;
            }
            for (int i = 0; i < Lines; i++) dmp[i] = Dsp.Flush(dmp[i]);
        }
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
