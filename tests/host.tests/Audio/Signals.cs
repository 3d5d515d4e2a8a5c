/*
 * Makes sines and speech-like signals, and measures level, tone amplitude and pitch, for the audio
 * tests to compare with known values. The functions keep no state and use no randomness, so equal
 * arguments give equal samples on a given machine. Sums run in double precision even though
 * samples are floats, which keeps rounding in long signals well below the tolerances the tests
 * use.
 */
namespace Host.Tests.Audio;

/// <summary>Test signals and measurements.</summary>
internal static class Signals
{
    public static float[] Sine(double hz, double amplitude, int rate, double seconds)
    {
        var s = new float[(int)Math.Round(rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }

    /// <summary>Amplitude of the component at <paramref name="hz"/> (single-bin DFT over the whole span).</summary>
    public static double ToneAmplitude(ReadOnlySpan<float> x, double hz, int rate)
    {
        double re = 0, im = 0;
        double w = 2 * Math.PI * hz / rate;
        for (int i = 0; i < x.Length; i++)
        {
            re += x[i] * Math.Cos(w * i);
            im -= x[i] * Math.Sin(w * i);
        }
        // A sine of amplitude A over N samples sums to A * N / 2, which the factor 2 / N undoes.
        // That is exact for whole cycles; a cut cycle or a strong nearby tone leaks into the
        // result, so the span should be long against the period.
        return 2 * Math.Sqrt(re * re + im * im) / x.Length;
    }

    public static double Peak(ReadOnlySpan<float> x)
    {
        double m = 0;
        foreach (float v in x) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0;
        double e = 0;
        foreach (float v in x) e += v * (double)v;
        return Math.Sqrt(e / x.Length);
    }

    public static double Mean(ReadOnlySpan<float> x)
    {
        double m = 0;
        foreach (float v in x) m += v;
        return x.Length == 0 ? 0 : m / x.Length;
    }

    /// <summary>
    /// A voiced, speech-like signal: a glottal-like pulse train at <paramref name="f0"/> (harmonics falling off at
    /// 6 dB/octave) shaped by two formant resonances, with a gentle syllable envelope.
    /// </summary>
    public static float[] Voiced(double f0, int rate, double seconds, double amplitude = 0.5)
    {
        int n = (int)Math.Round(rate * seconds);
        var x = new float[n];
        // Keeps the harmonics below half the sample rate, where they would alias: at 10 kHz and
        // 170 Hz, 5000 / 170 gives 29, less one is 28, and 28 * 170 = 4760.
        int harmonics = (int)(rate / 2.0 / f0) - 1;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double s = 0;
            for (int h = 1; h <= harmonics; h++)
            {
                double f = h * f0;
                double formant = 1.0 / (1 + Math.Pow((f - 700) / 300, 2)) + 0.6 / (1 + Math.Pow((f - 1800) / 400, 2)) + 0.05;
                // The phase shift of 0.7 per harmonic keeps the partials from all starting in
                // step.
                s += formant / h * Math.Sin(2 * Math.PI * f * t + h * 0.7);
            }
            x[i] = (float)s;
        }
        double peak = Peak(x);
        double fade = 0.03 * rate;
        for (int i = 0; i < n; i++)
        {
            // Ramps over 30 ms from 0 at the first sample and back to 0 at the last, so the signal
            // starts and ends without a click. Scaling by the peak first keeps the result within
            // the given amplitude.
            double env = Math.Min(1, Math.Min(i / fade, (n - 1 - i) / fade));
            x[i] = (float)(x[i] / peak * amplitude * env);
        }
        return x;
    }

    /// <summary>The fundamental by normalised autocorrelation over a lag range (with parabolic refinement).</summary>
    public static double Fundamental(ReadOnlySpan<float> x, int rate, double minHz = 50, double maxHz = 1000)
    {
        int minLag = (int)(rate / maxHz), maxLag = (int)(rate / minHz);
        // The same n samples are compared at each lag, leaving room for the largest one, maxLag +
        // 1. The span must therefore be longer than that; at 10 kHz and the default range, lags
        // run from 10 to 200.
        int n = x.Length - maxLag - 1;
        var r = new double[maxLag + 2];
        // One lag more on either side, because the peak test and the parabola look at both
        // neighbours.
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i < n; i++)
            {
                ab += x[i] * x[i + lag];
                aa += x[i] * x[i];
                bb += x[i + lag] * (double)x[i + lag];
            }
            r[lag] = ab / Math.Sqrt(aa * bb + 1e-20);
        }
        // the first strong peak (avoids octave errors towards longer lags)
        double best = r.Skip(minLag).Take(maxLag - minLag + 1).Max();
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            // Multiples of the period correlate about as well as the period itself, so the
            // shortest lag within 85 % of the best is taken, provided it is a local peak.
            if (r[lag] >= 0.85 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                double a = r[lag - 1], b = r[lag], c = r[lag + 1];
                double d = a - 2 * b + c;
                // Top of the parabola through three points, in lags from the middle one: 0.8, 1
                // and 0.9 give 0.5 * -0.1 / -0.3, about 0.17 towards the higher side.
                double off = d == 0 ? 0 : 0.5 * (a - c) / d;
                return rate / (lag + off);
            }
        }
        throw new InvalidOperationException("no periodicity found");
    }
}
