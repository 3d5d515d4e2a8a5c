using System.Runtime.CompilerServices;
using NWaves.Filters.Base;
using NWaves.Filters.BiQuad;

namespace Host.Audio.Effects;

/// <summary>
/// A second-order IIR section (transposed direct form II). Coefficients come from NWaves' designs;
/// the state lives in a struct so a chain of them runs without virtual calls or allocation.
/// </summary>
internal struct Biquad
{
    float b0, b1, b2, a1, a2;
    float z1, z2;

    static Biquad From(IirFilter filter)
    {
        var num = filter.Tf.Numerator;
        var den = filter.Tf.Denominator;
        double a0 = den[0];
        return new Biquad
        {
            b0 = (float)(num[0] / a0),
            b1 = (float)(num[1] / a0),
            b2 = (float)(num[2] / a0),
            a1 = (float)(den[1] / a0),
            a2 = (float)(den[2] / a0),
        };
    }

    static double Normalized(double hz, int sampleRate) => Math.Clamp(hz / sampleRate, 1e-5, 0.49);

    public static Biquad LowPass(int sampleRate, double hz, double q = 0.7071) =>
        From(new LowPassFilter(Normalized(hz, sampleRate), q));

    public static Biquad HighPass(int sampleRate, double hz, double q = 0.7071) =>
        From(new HighPassFilter(Normalized(hz, sampleRate), q));

    public static Biquad LowShelf(int sampleRate, double hz, double gainDb, double q = 0.7071) =>
        From(new LowShelfFilter(Normalized(hz, sampleRate), q, gainDb));

    public static Biquad HighShelf(int sampleRate, double hz, double gainDb, double q = 0.7071) =>
        From(new HighShelfFilter(Normalized(hz, sampleRate), q, gainDb));

    /// <summary>Q values of the two sections of a 4th-order Butterworth filter.</summary>
    public const double ButterworthQ1 = 0.54119610, ButterworthQ2 = 1.30656296;

    public float Tick(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        float lb0 = b0, lb1 = b1, lb2 = b2, la1 = a1, la2 = a2, s1 = z1, s2 = z2;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            float y = lb0 * x + s1;
            s1 = lb1 * x - la1 * y + s2;
            s2 = lb2 * x - la2 * y;
            block[i] = y;
        }
        z1 = Dsp.Flush(s1);
        z2 = Dsp.Flush(s2);
    }

    /// <summary>This section, then <paramref name="next"/>, over a block in one loop.</summary>
    /// <remarks>
    /// A section alone waits out its own feedback latency every sample; run side by side, the two recurrences
    /// overlap. The arithmetic is the same as two separate passes, so the output is too.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block, ref Biquad next)
    {
        float lb0 = b0, lb1 = b1, lb2 = b2, la1 = a1, la2 = a2, s1 = z1, s2 = z2;
        float nb0 = next.b0, nb1 = next.b1, nb2 = next.b2, na1 = next.a1, na2 = next.a2, n1 = next.z1, n2 = next.z2;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            float y = lb0 * x + s1;
            s1 = lb1 * x - la1 * y + s2;
            s2 = lb2 * x - la2 * y;
            float v = nb0 * y + n1;
            n1 = nb1 * y - na1 * v + n2;
            n2 = nb2 * y - na2 * v;
            block[i] = v;
        }
        z1 = Dsp.Flush(s1);
        z2 = Dsp.Flush(s2);
        next.z1 = Dsp.Flush(n1);
        next.z2 = Dsp.Flush(n2);
    }

    /// <summary>This section, a gain, then <paramref name="dc"/>, in one loop (the same output as three passes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block, float gain, ref DcBlocker dc)
    {
        float lb0 = b0, lb1 = b1, lb2 = b2, la1 = a1, la2 = a2, s1 = z1, s2 = z2;
        float px = dc.x1, py = dc.y1, r = dc.r;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            float y = lb0 * x + s1;
            s1 = lb1 * x - la1 * y + s2;
            s2 = lb2 * x - la2 * y;
            float g = y * gain;
            py = g - px + r * py;
            px = g;
            block[i] = py;
        }
        z1 = Dsp.Flush(s1);
        z2 = Dsp.Flush(s2);
        dc.x1 = px;
        dc.y1 = Dsp.Flush(py);
    }

    /// <summary>This section, <paramref name="next"/>, a gain, then <paramref name="dc"/>, in one loop (the same output as four passes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block, ref Biquad next, float gain, ref DcBlocker dc)
    {
        float lb0 = b0, lb1 = b1, lb2 = b2, la1 = a1, la2 = a2, s1 = z1, s2 = z2;
        float nb0 = next.b0, nb1 = next.b1, nb2 = next.b2, na1 = next.a1, na2 = next.a2, n1 = next.z1, n2 = next.z2;
        float px = dc.x1, py = dc.y1, r = dc.r;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            float y = lb0 * x + s1;
            s1 = lb1 * x - la1 * y + s2;
            s2 = lb2 * x - la2 * y;
            float v = nb0 * y + n1;
            n1 = nb1 * y - na1 * v + n2;
            n2 = nb2 * y - na2 * v;
            float g = v * gain;
            py = g - px + r * py;
            px = g;
            block[i] = py;
        }
        z1 = Dsp.Flush(s1);
        z2 = Dsp.Flush(s2);
        next.z1 = Dsp.Flush(n1);
        next.z2 = Dsp.Flush(n2);
        dc.x1 = px;
        dc.y1 = Dsp.Flush(py);
    }

    public void Reset() => z1 = z2 = 0;
}

/// <summary>First-order DC blocker (zero at DC, pole just inside the unit circle, about 20 Hz).</summary>
internal struct DcBlocker
{
    internal readonly float r;
    internal float x1, y1;

    public DcBlocker(int sampleRate, double cornerHz = 20)
    {
        r = (float)Math.Exp(-2 * Math.PI * cornerHz / sampleRate);
        x1 = y1 = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        float px = x1, py = y1, pr = r;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            py = x - px + pr * py;
            px = x;
            block[i] = py;
        }
        x1 = px;
        y1 = Dsp.Flush(py);
    }

    public void Reset() => x1 = y1 = 0;
}

/// <summary>
/// A sine/cosine pair advanced by rotation: one complex multiply per sample instead of a sine call. Pulled back
/// onto the unit circle every 1024 steps against rounding drift — by step count, so block sizes do not matter.
/// </summary>
internal struct QuadratureOscillator
{
    readonly float cosStep, sinStep;
    float c, s;
    int steps;

    public QuadratureOscillator(int sampleRate, double hz)
    {
        double w = 2 * Math.PI * hz / sampleRate;
        cosStep = (float)Math.Cos(w);
        sinStep = (float)Math.Sin(w);
        c = 1;
        s = 0;
        steps = 0;
    }

    public float Sin => s;
    public float Cos => c;

    public void Step()
    {
        float nc = c * cosStep - s * sinStep;
        s = s * cosStep + c * sinStep;
        c = nc;
        if (++steps == 1024)
        {
            steps = 0;
            float m = 1f / MathF.Sqrt(c * c + s * s);
            c *= m;
            s *= m;
        }
    }

    public void Reset()
    {
        c = 1;
        s = 0;
        steps = 0;
    }
}

internal static class Dsp
{
    /// <summary>Zero a state value that has decayed into the denormal range, where float arithmetic gets slow.</summary>
    public static float Flush(float v) => MathF.Abs(v) < 1e-20f ? 0f : v;

    public static int Samples(int sampleRate, double milliseconds) => (int)Math.Round(sampleRate * milliseconds / 1000.0);

    /// <summary>A tanh-like soft clip (Padé form), odd-symmetric so it adds no DC; saturates at ±1.</summary>
    public static float SoftClip(float x)
    {
        if (x > 3f)
            return 1f;
        if (x < -3f)
            return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
