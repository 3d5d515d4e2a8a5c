namespace Game.Art.Sound;

/// <summary>
/// One voiced call: a band-limited buzz (the "throat") with breath noise and growl, shaped by three
/// formant band-passes that move along a vowel path (the "mouth"). Animal calls are made of these.
/// Curves run over normalised time 0..1 of the syllable.
/// </summary>
public sealed class Syllable
{
    public double Duration { get; set; } = 0.4;
    /// <summary>Fundamental in Hz.</summary>
    public Curve Pitch { get; set; } = Curve.Constant(200f);
    public Curve Amp { get; set; } = new(0f, 0f, 0.08f, 1f, 0.7f, 0.8f, 1f, 0f);
    /// <summary>Vowel path spread evenly over the syllable, letters from <see cref="Vowels.Table"/> ("a", "iau", "muo", …).</summary>
    public string Vowels { get; set; } = "a";
    /// <summary>Formant frequency scale: about 1 for a grown-up human throat, above 1 for small animals.</summary>
    public float Formant { get; set; } = 1f;
    /// <summary>Formant bandwidth scale; wider sounds rougher, narrower more vowel-like.</summary>
    public float Bandwidth { get; set; } = 1f;
    /// <summary>0 all buzz … 1 all breath noise.</summary>
    public float Breath { get; set; } = 0.1f;
    /// <summary>Growl depth: sub-harmonic and random amplitude modulation (roars, snarls).</summary>
    public float Rough { get; set; }
    /// <summary>Sub-harmonic ratio of the growl modulation (0.5 = period doubling).</summary>
    public float RoughRatio { get; set; } = 0.5f;
    public float VibratoHz { get; set; } = 5.5f;
    /// <summary>Vibrato depth in semitones.</summary>
    public float Vibrato { get; set; }
    /// <summary>Random pitch wander as a fraction of the pitch.</summary>
    public float Jitter { get; set; } = 0.01f;
    public float TremoloHz { get; set; } = 25f;
    /// <summary>Amplitude flutter depth 0..1 (bleats, whinnies, trills).</summary>
    public float Tremolo { get; set; }
    /// <summary>Source brightness: 1 normal, above 1 brassier, below 1 duller.</summary>
    public float Bright { get; set; } = 1f;
    /// <summary>Share of a pure sine at the pitch (whistly calls, hums).</summary>
    public float Tone { get; set; }
    /// <summary>Nasal colour 0..1: a low nasal resonance and a damped first formant (moos, hums, trumpets).</summary>
    public float Nasal { get; set; }

    public Syllable Clone() => (Syllable)MemberwiseClone();
}

/// <summary>Vowel formant table (F1, F2, F3 in Hz, and a level).</summary>
public static class Vowels
{
    public readonly record struct Formants(float F1, float F2, float F3, float Level);

    public static Formants Table(char v) => v switch
    {
        'a' => new(730, 1090, 2440, 1f),
        'e' => new(530, 1840, 2480, 0.95f),
        'i' => new(280, 2250, 3000, 0.8f),
        'o' => new(570, 840, 2410, 0.95f),
        'u' => new(310, 870, 2240, 0.8f),
        'y' => new(350, 1900, 2600, 0.8f),
        'r' => new(460, 1200, 1650, 0.8f),
        'w' => new(300, 700, 2200, 0.6f),
        'm' => new(260, 1150, 2300, 0.45f),
        'n' => new(260, 1600, 2600, 0.45f),
        'h' => new(600, 1500, 2500, 0.5f),
        _ => new(500, 1500, 2500, 0.9f),
    };
}

/// <summary>A sine-based call: whistles, chirps, squeaks, screeches (with FM grit), beeps.</summary>
public sealed class Whistle
{
    public double Duration { get; set; } = 0.15;
    public Curve Pitch { get; set; } = Curve.Constant(2000f);
    public Curve Amp { get; set; } = new(0f, 0f, 0.1f, 1f, 0.6f, 0.7f, 1f, 0f);
    /// <summary>Levels of the 2nd and 3rd harmonics.</summary>
    public float Harm2 { get; set; } = 0.2f;
    public float Harm3 { get; set; } = 0.05f;
    /// <summary>FM modulator ratio and index; a non-integer ratio with a high index gives a harsh screech.</summary>
    public float FmRatio { get; set; } = 1f;
    public Curve FmIndex { get; set; } = Curve.Constant(0f);
    /// <summary>Breath noise band-passed around the pitch.</summary>
    public float Breath { get; set; } = 0.05f;
    public float VibratoHz { get; set; } = 8f;
    public float Vibrato { get; set; }
    public float TremoloHz { get; set; } = 30f;
    public float Tremolo { get; set; }

    public Whistle Clone() => (Whistle)MemberwiseClone();
}

/// <summary>Filtered noise: sniffs, snorts, hisses, chomps, splashes and whooshes.</summary>
public sealed class Hush
{
    public double Duration { get; set; } = 0.2;
    public Curve Amp { get; set; } = new(0f, 0f, 0.1f, 1f, 1f, 0f);
    /// <summary>Band centre in Hz.</summary>
    public Curve Center { get; set; } = Curve.Constant(2000f);
    public float Q { get; set; } = 1f;
    public bool Pink { get; set; }
    /// <summary>Low-frequency flutter (nostril or lip flutter of a snort) and its depth.</summary>
    public float FlutterHz { get; set; } = 30f;
    public float Flutter { get; set; }

    public Hush Clone() => (Hush)MemberwiseClone();
}

/// <summary>Renders the call descriptions into raw (unfinished) samples.</summary>
public static class Voice
{
    private const int Block = 16;

    public static float[] Render(Syllable s, int sampleRate, uint seed)
    {
        int n = Synth.Samples(s.Duration, sampleRate);
        var y = new float[n];
        var osc = new Oscillator();
        var sub = new Oscillator(0.25);
        var vib = new Oscillator();
        var trem = new Oscillator();
        var tone = new Oscillator();
        var noise = new Noise(seed);
        var tilt = new OnePole();
        var jitterLp = OnePole.LowPass(18.0, sampleRate);
        var roughLp = OnePole.LowPass(70.0, sampleRate);
        var nasalRes = Biquad.BandPass(250.0 * s.Formant, 4.0, sampleRate);
        Biquad f1 = default, f2 = default, f3 = default;
        float g1 = 1f, g2 = 0.7f, g3 = 0.35f;
        string path = string.IsNullOrEmpty(s.Vowels) ? "a" : s.Vowels;
        float vibDepth = (float)(Math.Pow(2.0, s.Vibrato / 12.0) - 1.0);
        float breath = Math.Clamp(s.Breath, 0f, 1f);
        float buzz = 1f - breath;
        float tonal = Math.Clamp(s.Tone, 0f, 1f);
        float nasal = Math.Clamp(s.Nasal, 0f, 1f);
        double f0;
        float amp;
        for (int start = 0; start < n; start += Block)
        {
            double tn = (double)start / n;
            f0 = Math.Max(20.0, s.Pitch.Eval(tn));
            amp = s.Amp.Eval(tn);
            float ampStep = (s.Amp.Eval((double)Math.Min(n, start + Block) / n) - amp) / Block;
            tilt.SetLowPass(f0 * 2.5 * s.Bright, sampleRate);
            var fm = VowelAt(path, tn);
            double bw = s.Bandwidth;
            float fs = s.Formant;
            f1.SetBandPass(fm.F1 * fs, Math.Max(1.2, fm.F1 / (90.0 * bw)), sampleRate);
            f2.SetBandPass(fm.F2 * fs, Math.Max(1.5, fm.F2 / (120.0 * bw)), sampleRate);
            f3.SetBandPass(fm.F3 * fs, Math.Max(2.0, fm.F3 / (170.0 * bw)), sampleRate);
            g1 = fm.Level * (1f - 0.6f * nasal);
            g2 = fm.Level * 0.7f;
            g3 = fm.Level * 0.35f;
            int end = Math.Min(n, start + Block);
            for (int i = start; i < end; i++)
            {
                float jitter = jitterLp.Process(noise.White()) * s.Jitter * 6f;
                float v = vibDepth == 0f ? 0f : vib.Sine(s.VibratoHz, sampleRate) * vibDepth;
                double hz = f0 * (1.0 + v + jitter);
                float src = tilt.Process(osc.Saw(hz, sampleRate));
                float nz = noise.White();
                float x = src * buzz * 2.2f + nz * breath * 0.6f;
                if (s.Rough > 0f)
                {
                    float subMod = 0.5f + 0.5f * sub.Sine(hz * s.RoughRatio, sampleRate);
                    float rnd = Math.Clamp(0.5f + 4f * roughLp.Process(noise.White()), 0f, 1f);
                    x *= 1f - s.Rough * Math.Clamp(0.6f * subMod + 0.6f * rnd, 0f, 1f);
                }
                float o = g1 * f1.Process(x) + g2 * f2.Process(x) + g3 * f3.Process(x) + 0.06f * x;
                if (nasal > 0f)
                    o += nasal * 0.8f * nasalRes.Process(x);
                if (tonal > 0f)
                    o = o * (1f - tonal) + tonal * 0.5f * tone.Sine(hz, sampleRate);
                if (s.Tremolo > 0f)
                    o *= 1f - s.Tremolo * (0.5f + 0.5f * trem.Sine(s.TremoloHz, sampleRate));
                y[i] = o * amp;
                amp += ampStep;
            }
        }
        return y;
    }

    public static float[] Render(Whistle w, int sampleRate, uint seed)
    {
        int n = Synth.Samples(w.Duration, sampleRate);
        var y = new float[n];
        var car = new Oscillator();
        var h2 = new Oscillator();
        var h3 = new Oscillator();
        var mod = new Oscillator();
        var vib = new Oscillator();
        var trem = new Oscillator();
        var noise = new Noise(seed);
        var band = new Biquad();
        float vibDepth = (float)(Math.Pow(2.0, w.Vibrato / 12.0) - 1.0);
        for (int start = 0; start < n; start += Block)
        {
            double tn = (double)start / n;
            double f0 = Math.Max(20.0, w.Pitch.Eval(tn));
            float amp = w.Amp.Eval(tn);
            float ampStep = (w.Amp.Eval((double)Math.Min(n, start + Block) / n) - amp) / Block;
            double index = w.FmIndex.Eval(tn);
            band.SetBandPass(f0, 6.0, sampleRate);
            int end = Math.Min(n, start + Block);
            for (int i = start; i < end; i++)
            {
                float v = vibDepth == 0f ? 0f : vib.Sine(w.VibratoHz, sampleRate) * vibDepth;
                double hz = f0 * (1.0 + v);
                float o = index > 0 ? car.Fm(hz, sampleRate, ref mod, w.FmRatio, index) : car.Sine(hz, sampleRate);
                if (w.Harm2 > 0f && hz * 2 < sampleRate * 0.45)
                    o += w.Harm2 * h2.Sine(hz * 2, sampleRate);
                if (w.Harm3 > 0f && hz * 3 < sampleRate * 0.45)
                    o += w.Harm3 * h3.Sine(hz * 3, sampleRate);
                if (w.Breath > 0f)
                    o += w.Breath * 4f * band.Process(noise.White());
                if (w.Tremolo > 0f)
                    o *= 1f - w.Tremolo * (0.5f + 0.5f * trem.Sine(w.TremoloHz, sampleRate));
                y[i] = o * amp;
                amp += ampStep;
            }
        }
        return y;
    }

    public static float[] Render(Hush h, int sampleRate, uint seed)
    {
        int n = Synth.Samples(h.Duration, sampleRate);
        var y = new float[n];
        var noise = new Noise(seed);
        var band = new Biquad();
        var flutter = new Oscillator();
        for (int start = 0; start < n; start += Block)
        {
            double tn = (double)start / n;
            float amp = h.Amp.Eval(tn);
            float ampStep = (h.Amp.Eval((double)Math.Min(n, start + Block) / n) - amp) / Block;
            band.SetBandPass(h.Center.Eval(tn), h.Q, sampleRate);
            int end = Math.Min(n, start + Block);
            for (int i = start; i < end; i++)
            {
                float x = h.Pink ? noise.Pink() * 3f : noise.White();
                float o = band.Process(x);
                if (h.Flutter > 0f)
                    o *= 1f - h.Flutter * (0.5f + 0.5f * flutter.Sine(h.FlutterHz, sampleRate));
                y[i] = o * amp;
                amp += ampStep;
            }
        }
        return y;
    }

    private static Vowels.Formants VowelAt(string path, double tn)
    {
        if (path.Length == 1)
            return Vowels.Table(path[0]);
        double pos = Math.Clamp(tn, 0, 1) * (path.Length - 1);
        int i = Math.Min(path.Length - 2, (int)pos);
        float u = (float)(pos - i);
        var a = Vowels.Table(path[i]);
        var b = Vowels.Table(path[i + 1]);
        return new(a.F1 + (b.F1 - a.F1) * u, a.F2 + (b.F2 - a.F2) * u, a.F3 + (b.F3 - a.F3) * u, a.Level + (b.Level - a.Level) * u);
    }
}
