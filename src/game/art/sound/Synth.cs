namespace Game.Art.Sound;

/// <summary>
/// Building blocks of the game's synthesiser. Everything renders mono float samples in [-1, 1]
/// at a caller-given rate and is fully deterministic: noise comes from seeded generators only.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Number of samples for a duration, at least one.</summary>
    public static int Samples(double seconds, int sampleRate) =>
        Math.Max(1, (int)Math.Round(seconds * sampleRate));

    /// <summary>Frequency of a note given as semitones from A4 (440 Hz).</summary>
    public static double NoteHz(double semitonesFromA4) => 440.0 * Math.Pow(2.0, semitonesFromA4 / 12.0);

    /// <summary>Frequency of a MIDI note number (69 = A4).</summary>
    public static double MidiHz(double midi) => NoteHz(midi - 69.0);

    /// <summary>PolyBLEP residual: subtracted at a waveform step to band-limit it.</summary>
    internal static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    // ---- Buffers ---------------------------------------------------------------------------

    /// <summary>Adds <paramref name="src"/> scaled by <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="offset"/>; the part beyond the end is dropped.</summary>
    public static void MixInto(float[] dst, float[] src, int offset, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++)
            dst[i + offset] += src[i] * gain;
    }

    /// <summary>Adds <paramref name="src"/> into a looping buffer: what runs past the end wraps to the start, so the loop has no seam.</summary>
    public static void MixCircular(float[] dst, float[] src, int offset, float gain = 1f)
    {
        int n = dst.Length;
        int pos = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[pos] += src[i] * gain;
            if (++pos == n)
                pos = 0;
        }
    }

    /// <summary>Concatenates clips, each placed at its start time in seconds; the result is as long as the last clip's end.</summary>
    public static float[] Sequence(int sampleRate, params (double At, float[] Clip, float Gain)[] parts)
    {
        int length = 1;
        foreach (var p in parts)
            length = Math.Max(length, (int)Math.Round(p.At * sampleRate) + p.Clip.Length);
        var dst = new float[length];
        foreach (var p in parts)
            MixInto(dst, p.Clip, (int)Math.Round(p.At * sampleRate), p.Gain);
        return dst;
    }

    /// <summary>Largest absolute sample value.</summary>
    public static float Peak(ReadOnlySpan<float> x)
    {
        float peak = 0f;
        foreach (float v in x)
        {
            float a = Math.Abs(v);
            if (a > peak)
                peak = a;
        }
        return peak;
    }

    /// <summary>Scales so that the peak equals <paramref name="peak"/> (up or down); silence stays silent.</summary>
    public static void Normalize(float[] x, float peak)
    {
        float p = Peak(x);
        if (p < 1e-9f)
            return;
        float g = peak / p;
        for (int i = 0; i < x.Length; i++)
            x[i] *= g;
    }

    /// <summary>Soft saturation: tanh(drive·x). Adds grit to loud peaks and never exceeds ±1.</summary>
    public static void SoftClip(float[] x, float drive = 1f)
    {
        for (int i = 0; i < x.Length; i++)
            x[i] = MathF.Tanh(x[i] * drive);
    }

    /// <summary>Subtracts the mean so the clip carries no DC.</summary>
    public static void RemoveMean(float[] x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v;
        float mean = (float)(sum / x.Length);
        for (int i = 0; i < x.Length; i++)
            x[i] -= mean;
    }

    /// <summary>Raised-cosine fade in and out over the given times; the first and last samples become exactly 0.</summary>
    public static void FadeEdges(float[] x, int sampleRate, double fadeIn = 0.004, double fadeOut = 0.008)
    {
        int n = x.Length;
        int fi = Math.Min(n / 2, Math.Max(1, (int)(fadeIn * sampleRate)));
        int fo = Math.Min(n / 2, Math.Max(1, (int)(fadeOut * sampleRate)));
        for (int i = 0; i < fi; i++)
            x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < fo; i++)
            x[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
    }

    /// <summary>
    /// Makes a rendered one-shot ready to play: DC blocked, mean removed, click-free edges and
    /// scaled to <paramref name="peak"/> (at most 0.98, so it never clips when played at unity).
    /// </summary>
    public static float[] Finish(float[] x, int sampleRate, float peak = 0.9f, double fadeIn = 0.004, double fadeOut = 0.01)
    {
        var dc = OnePole.HighPass(20.0, sampleRate);
        for (int i = 0; i < x.Length; i++)
            x[i] = dc.Process(x[i]);
        RemoveMean(x);
        FadeEdges(x, sampleRate, fadeIn, fadeOut);
        RemoveMeanKeepingEdges(x);
        Normalize(x, Math.Clamp(peak, 0.05f, 0.98f));
        return x;
    }

    /// <summary>
    /// Removes what the fades left of the mean by subtracting a scaled Hann bump (zero at both ends), so the
    /// edges stay exactly silent. The bump is far below hearing: one slow half-cycle over the whole clip.
    /// </summary>
    public static void RemoveMeanKeepingEdges(float[] x)
    {
        int n = x.Length;
        if (n < 3)
            return;
        double sum = 0, weights = 0;
        for (int i = 0; i < n; i++)
        {
            sum += x[i];
            weights += Hann(i, n);
        }
        double c = sum / weights;
        for (int i = 0; i < n; i++)
            x[i] -= (float)(c * Hann(i, n));
    }

    private static double Hann(int i, int n)
    {
        double s = Math.Sin(Math.PI * i / (n - 1));
        return s * s;
    }

    /// <summary>Stable seed from a few integers (FNV-1a over their bytes).</summary>
    public static uint Seed(params int[] parts)
    {
        uint h = 2166136261;
        foreach (int p in parts)
        {
            for (int b = 0; b < 4; b++)
            {
                h ^= (uint)(p >> (8 * b)) & 0xFF;
                h *= 16777619;
            }
        }
        return h == 0 ? 1u : h;
    }
}

/// <summary>Phase-accumulating oscillator. Saw and square are PolyBLEP band-limited; the triangle's harmonics fall fast enough to alias little.</summary>
public struct Oscillator
{
    private double phase;

    public Oscillator(double startPhase = 0.0) => phase = startPhase - Math.Floor(startPhase);

    public double Phase => phase;

    private double Advance(double dt)
    {
        double t = phase;
        phase += dt;
        if (phase >= 1.0)
            phase -= Math.Floor(phase);
        else if (phase < 0.0)
            phase -= Math.Floor(phase);
        return t;
    }

    public float Sine(double hz, int sampleRate)
    {
        double t = Advance(hz / sampleRate);
        return (float)Math.Sin(2.0 * Math.PI * t);
    }

    public float Saw(double hz, int sampleRate)
    {
        double dt = Math.Min(0.5, Math.Abs(hz) / sampleRate);
        double t = Advance(hz / sampleRate);
        return (float)(2.0 * t - 1.0 - Synth.PolyBlep(t, dt));
    }

    public float Square(double hz, int sampleRate, double pulseWidth = 0.5)
    {
        double dt = Math.Min(0.5, Math.Abs(hz) / sampleRate);
        double t = Advance(hz / sampleRate);
        double pw = Math.Clamp(pulseWidth, 0.02, 0.98);
        double v = t < pw ? 1.0 : -1.0;
        v += Synth.PolyBlep(t, dt);
        double t2 = t - pw;
        if (t2 < 0)
            t2 += 1.0;
        v -= Synth.PolyBlep(t2, dt);
        // Remove the pulse's DC so narrow pulses stay centred, and scale so they stay within ±1.
        double offset = 2.0 * pw - 1.0;
        return (float)((v - offset) / (1.0 + Math.Abs(offset)));
    }

    public float Triangle(double hz, int sampleRate)
    {
        double t = Advance(hz / sampleRate);
        return (float)(t < 0.5 ? 4.0 * t - 1.0 : 3.0 - 4.0 * t);
    }

    /// <summary>Two-operator FM: a sine carrier whose phase is modulated by a sine at <paramref name="ratio"/> × frequency with the given index.</summary>
    public float Fm(double hz, int sampleRate, ref Oscillator modulator, double ratio, double index)
    {
        float m = modulator.Sine(hz * ratio, sampleRate);
        double t = Advance(hz / sampleRate);
        return (float)Math.Sin(2.0 * Math.PI * t + index * m);
    }
}

/// <summary>Seeded white noise (xorshift32) and pink noise (Kellet's three-pole filter).</summary>
public struct Noise
{
    private uint state;
    private float b0, b1, b2;

    public Noise(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
        b0 = b1 = b2 = 0f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float White()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (White() + 1f) * 0.5f;

    /// <summary>Pink (−3 dB/octave) noise, roughly within ±1.</summary>
    public float Pink()
    {
        float w = White();
        b0 = 0.99765f * b0 + w * 0.0990460f;
        b1 = 0.96300f * b1 + w * 0.2965164f;
        b2 = 0.57000f * b2 + w * 1.0526913f;
        return (b0 + b1 + b2 + w * 0.1848f) * 0.22f;
    }
}

/// <summary>One-pole low-pass or high-pass filter (6 dB/octave).</summary>
public struct OnePole
{
    private float a, z;
    private bool high;

    public static OnePole LowPass(double hz, int sampleRate)
    {
        var f = new OnePole();
        f.SetLowPass(hz, sampleRate);
        return f;
    }

    public static OnePole HighPass(double hz, int sampleRate)
    {
        var f = new OnePole { high = true };
        f.SetCutoff(hz, sampleRate);
        return f;
    }

    public void SetLowPass(double hz, int sampleRate)
    {
        high = false;
        SetCutoff(hz, sampleRate);
    }

    public void SetCutoff(double hz, int sampleRate)
    {
        double x = Math.Exp(-2.0 * Math.PI * Math.Clamp(hz, 1.0, sampleRate * 0.49) / sampleRate);
        a = (float)(1.0 - x);
    }

    public float Process(float x)
    {
        z += a * (x - z);
        return high ? x - z : z;
    }
}

/// <summary>RBJ biquad (transposed direct form II). Band-pass has 0 dB gain at its centre, so formant banks stay level.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(double hz, double q, int sampleRate)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q, sampleRate);
        return f;
    }

    public static Biquad HighPass(double hz, double q, int sampleRate)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q, sampleRate);
        return f;
    }

    public static Biquad BandPass(double hz, double q, int sampleRate)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q, sampleRate);
        return f;
    }

    private static (double cos, double alpha) Prewarp(double hz, double q, int sampleRate)
    {
        double w = 2.0 * Math.PI * Math.Clamp(hz, 10.0, sampleRate * 0.45) / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2.0 * Math.Max(0.1, q)));
    }

    private void Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = (float)(nb0 / na0);
        b1 = (float)(nb1 / na0);
        b2 = (float)(nb2 / na0);
        a1 = (float)(na1 / na0);
        a2 = (float)(na2 / na0);
    }

    public void SetLowPass(double hz, double q, int sampleRate)
    {
        var (c, al) = Prewarp(hz, q, sampleRate);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + al, -2 * c, 1 - al);
    }

    public void SetHighPass(double hz, double q, int sampleRate)
    {
        var (c, al) = Prewarp(hz, q, sampleRate);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + al, -2 * c, 1 - al);
    }

    public void SetBandPass(double hz, double q, int sampleRate)
    {
        var (c, al) = Prewarp(hz, q, sampleRate);
        Set(al, 0, -al, 1 + al, -2 * c, 1 - al);
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}

/// <summary>Envelopes as functions of time in seconds.</summary>
public static class Envelope
{
    /// <summary>Linear attack and decay to the sustain level, held until <paramref name="noteOff"/>, then a linear release.</summary>
    public static float Adsr(double t, double attack, double decay, float sustain, double release, double noteOff)
    {
        if (t < 0)
            return 0f;
        double level;
        if (t < attack)
            level = t / Math.Max(attack, 1e-6);
        else if (t < attack + decay)
            level = 1.0 - (1.0 - sustain) * (t - attack) / Math.Max(decay, 1e-6);
        else
            level = sustain;
        if (t >= noteOff)
        {
            double atOff = Adsr(noteOff, attack, decay, sustain, 0, double.MaxValue);
            double r = (t - noteOff) / Math.Max(release, 1e-6);
            level = r >= 1 ? 0 : atOff * (1 - r);
        }
        return (float)level;
    }

    /// <summary>Linear attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float AttackExp(double t, double attack, double tau)
    {
        if (t < 0)
            return 0f;
        if (t < attack)
            return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / tau);
    }
}

/// <summary>
/// Piecewise-linear curve over normalised time 0..1 (pitch contours, amplitude shapes, vowel paths).
/// Given as flat pairs: t0, v0, t1, v1, …
/// </summary>
public sealed class Curve
{
    private readonly float[] ts;
    private readonly float[] vs;

    public Curve(params float[] pairs)
    {
        if (pairs.Length < 2 || pairs.Length % 2 != 0)
            throw new ArgumentException("A curve needs (t, value) pairs.", nameof(pairs));
        ts = new float[pairs.Length / 2];
        vs = new float[pairs.Length / 2];
        for (int i = 0; i < ts.Length; i++)
        {
            ts[i] = pairs[2 * i];
            vs[i] = pairs[2 * i + 1];
        }
    }

    public static Curve Constant(float v) => new(0f, v, 1f, v);

    public float Eval(double t)
    {
        if (t <= ts[0])
            return vs[0];
        for (int i = 1; i < ts.Length; i++)
        {
            if (t <= ts[i])
            {
                double span = ts[i] - ts[i - 1];
                double u = span <= 0 ? 1.0 : (t - ts[i - 1]) / span;
                return (float)(vs[i - 1] + (vs[i] - vs[i - 1]) * u);
            }
        }
        return vs[^1];
    }

    /// <summary>A copy with every value multiplied.</summary>
    public Curve Scaled(float factor)
    {
        var pairs = new float[ts.Length * 2];
        for (int i = 0; i < ts.Length; i++)
        {
            pairs[2 * i] = ts[i];
            pairs[2 * i + 1] = vs[i] * factor;
        }
        return new Curve(pairs);
    }
}
