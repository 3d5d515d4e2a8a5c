/*
 * Measures rendered mono samples so that tests can judge sound by numbers: average, level, peak
 * and pitch. MedianPitch uses Rms to leave out quiet frames and then estimates one period per
 * remaining frame. WriteWav stands apart and stores the same kind of float samples for listening.
 * Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Game.Tests.Art;

/// <summary>Measurements on rendered mono audio, and a WAV writer for listening to it.</summary>
public static class AudioMeasure
{
    public static double Mean(ReadOnlySpan<float> x)
    {
        // Summed in double, since adding many small floats would lose precision. Empty input gives
        // 0 rather than NaN.
        double sum = 0;
        foreach (float v in x) sum += v;
        return x.Length == 0 ? 0 : sum / x.Length;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += (double)v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (float v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>
    /// Median fundamental (Hz) over the voiced frames, by the normalised-difference method (YIN): frames of
    /// 40 ms whose level is within 20 dB of the loudest and whose best period is clearly periodic. 0 when no
    /// frame is voiced.
    /// </summary>
    public static double MedianPitch(float[] x, int rate, double minHz = 40, double maxHz = 4000)
    {
        // At 44100 Hz a frame is 1764 samples, the hop 882, and the lags run from 11 (4000 Hz) to
        // 1102 (40 Hz).
        int frame = (int)(0.04 * rate);
        int hop = frame / 2;
        // At least 2, so that the dip search never reads the fixed d[0] as a neighbour.
        int minLag = Math.Max(2, (int)(rate / maxHz));
        int maxLag = Math.Min(frame - 1, (int)(rate / minHz));
        double loudest = 0;
        for (int s = 0; s + 2 * frame <= x.Length; s += hop)
            loudest = Math.Max(loudest, Rms(x.AsSpan(s, frame)));
        var pitches = new List<double>();
        var d = new double[maxLag + 1];
        for (int s = 0; s + frame + maxLag <= x.Length; s += hop)
        {
            // A tenth of the loudest amplitude is 20 dB down. In a silent clip both sides are 0
            // and the frame goes on, but it yields no pitch.
            if (Rms(x.AsSpan(s, frame)) < loudest * 0.1) continue;
            double running = 0;
            d[0] = 1;
            for (int lag = 1; lag <= maxLag; lag++)
            {
                double sum = 0;
                for (int i = 0; i < frame; i++)
                {
                    double diff = x[s + i] - x[s + i + lag];
                    sum += diff * diff;
                }
                running += sum;
                // Divides the difference by its average over the lags so far, so values well below
                // 1 mean a close repeat. When nothing has differed yet, as in silence, 1 marks the
                // lag as not periodic.
                d[lag] = running > 0 ? sum * lag / running : 1;
            }
            // Takes the first dip, not the deepest, because multiples of the period match too and
            // would give a pitch an octave or more too low. It stops before maxLag since d[lag +
            // 1] is read.
            for (int lag = minLag; lag < maxLag; lag++)
            {
                if (d[lag] < 0.2 && d[lag] <= d[lag + 1])
                {
                    // Parabolic interpolation around the dip.
                    double a = d[lag - 1], b = d[lag], c = d[lag + 1];
                    // With a = 0.3, b = 0.1 and c = 0.2 the shift is 0.5 * 0.1 / 0.3 = 0.167, so
                    // lag 100 at 44100 Hz gives 440.3 Hz instead of 441. Three points in a line
                    // have no dip to fit and get no shift.
                    double shift = (a - 2 * b + c) == 0 ? 0 : 0.5 * (a - c) / (a - 2 * b + c);
                    pitches.Add(rate / (lag + shift));
                    break;
                }
            }
        }
        if (pitches.Count == 0) return 0;
        pitches.Sort();
        // For an even count this is the upper of the two middle values.
        return pitches[pitches.Count / 2];
    }

    /// <summary>Writes 16-bit mono PCM.</summary>
    public static void WriteWav(string path, float[] samples, int rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own first 8 bytes: 3 samples make a 50-byte file and a size
        // of 42.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The format chunk is 16 bytes long: PCM, one channel, then the rate, bytes per second,
        // bytes per sample and bits.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples.Length * 2);
        // Clamping comes before the cast, as 1.5 would otherwise overflow a short. Full scale maps
        // to 32767 on both sides.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + 2 * i), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767));
        File.WriteAllBytes(path, bytes);
    }
}
