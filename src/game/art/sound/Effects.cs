/*
 * Builds short sound effects in code, with no recorded audio. A name is looked up in a table of
 * recipes, and the chosen recipe computes raw mono samples at the requested rate from oscillators,
 * filters and noise. Most recipes layer notes as (start in seconds, samples, gain) entries and let
 * Synth.Sequence combine them; a few fill one buffer directly. Render then passes the raw samples
 * through a shared finishing step and wraps them as a sound that does not loop. Noise seeds are
 * constants, and recipes share no mutable state.
 */
namespace Game.Art.Sound;

/// <summary>Interface and game effects: clicks, pops, coins, whooshes, splashes and a few jingles.</summary>
public static class Effects
{
    private delegate float[] Make(int rate);

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "coin" is found, "Coin" is not. A new recipe
    /// becomes reachable only through an entry here, which also feeds Names and Has.
    /// </summary>
    private static readonly Dictionary<string, Make> s_effects = new(StringComparer.Ordinal)
    {
        ["click"] = Click,
        ["pop"] = Pop,
        ["coin"] = Coin,
        ["coins"] = Coins,
        ["whoosh"] = Whoosh,
        ["splash"] = Splash,
        ["jump"] = Jump,
        ["knock"] = Knock,
        ["bounce"] = Bounce,
        ["horn"] = Horn,
        ["success"] = Success,
        ["fail"] = Fail,
        ["star"] = Star,
    };

    public static IReadOnlyCollection<string> Names => s_effects.Keys;

    public static bool Has(string name) => s_effects.ContainsKey(name);

    internal static SynthSound Render(string name, int rate)
    {
        // The indexer throws KeyNotFoundException for an unknown name, so callers with unchecked
        // input should ask Has first.
        float[] raw = s_effects[name](rate);
        // Percussive sounds need a fast fade-in so their attack survives.
        float[] samples = Synth.Finish(raw, rate, peak: 0.85f, fadeIn: 0.001, fadeOut: 0.006);
        return new SynthSound(name, samples, rate, loops: false);
    }

    /// <summary>A decaying sine with a pitch glide from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    internal static float[] Ping(int rate, double seconds, double from, double to, double tau, float harm2 = 0f, float harm3 = 0f)
    {
        int n = Synth.Samples(seconds, rate);
        var y = new float[n];
        // Each partial needs its own oscillator: Sine receives only a frequency and rate, so the
        // running phase lives in the object and sharing one would mix the three phases.
        var a = new Oscillator();
        var b = new Oscillator();
        var c = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // The glide is geometric, covering equal musical intervals in equal times: 350 to 1100
            // Hz passes about 620 Hz halfway, not 725. Both ends must be positive; equal ends give
            // a steady pitch. Music's snare also uses this method, so changes here alter the
            // songs.
            double hz = from * Math.Pow(to / from, (double)i / n);
            float env = Envelope.AttackExp(t, 0.002, tau) * EndFade(i, n, rate);
            y[i] = env * (a.Sine(hz, rate) + harm2 * b.Sine(hz * 2, rate) + harm3 * c.Sine(hz * 3, rate));
        }
        return y;
    }

    /// <summary>A linear fade over the last 8 ms of a note, so notes cut inside a sequence do not click.</summary>
    internal static float EndFade(int i, int n, int rate)
    {
        // At 44100 Hz this is 352 samples. The lower bound of 1 avoids dividing by zero at rates
        // under 125, and the upper bound makes a very short note fade over its whole length.
        int fade = Math.Min(n, Math.Max(1, rate / 125));
        // Counts the samples still to come, so the last one has 0 left and gets a gain of exactly
        // 0.
        int left = n - 1 - i;
        return left >= fade ? 1f : (float)left / fade;
    }

    /// <summary>Band-passed noise with an envelope and a moving centre.</summary>
    private static float[] NoiseBand(int rate, double seconds, Curve centre, Curve amp, float q, uint seed, bool pink = false) =>
        Voice.Render(new Hush { Duration = seconds, Center = centre, Amp = amp, Q = q, Pink = pink }, rate, seed);

    private static float[] Click(int rate) =>
        Synth.Sequence(rate,
            (0, Ping(rate, 0.03, 2400, 1800, 0.005, 0.3f), 1f),
            (0, NoiseBand(rate, 0.012, Curve.Constant(5000f), new Curve(0f, 1f, 1f, 0f), 1.5f, 11), 0.5f));

    private static float[] Pop(int rate)
    {
        // A bubble: a sine whose pitch rises quickly as it decays, with a little breath on the attack.
        return Synth.Sequence(rate,
            (0, Ping(rate, 0.15, 350, 1100, 0.025, 0.15f), 1f),
            (0, NoiseBand(rate, 0.02, Curve.Constant(1800f), new Curve(0f, 1f, 1f, 0f), 1f, 12), 0.3f));
    }

    private static float[] Coin(int rate)
    {
        // Two bright square-ish notes, B5 then E6, the second ringing out.
        float[] First(double hz, double seconds, double tau)
        {
            int n = Synth.Samples(seconds, rate);
            var y = new float[n];
            var osc = new Oscillator();
            var lp = OnePole.LowPass(6000, rate);
            for (int i = 0; i < n; i++)
                y[i] = lp.Process(osc.Square(hz, rate) * 0.5f) * Envelope.AttackExp((double)i / rate, 0.001, tau) * EndFade(i, n, rate);
            return y;
        }
        // The second note enters at 0.075 s, while the first, 0.08 s long, is inside its closing 8
        // ms fade, so the two overlap without a gap.
        return Synth.Sequence(rate,
            (0, First(Synth.MidiHz(83), 0.08, 0.2), 0.9f),
            (0.075, First(Synth.MidiHz(88), 0.6, 0.12), 1f));
    }

    private static float[] Coins(int rate)
    {
        var parts = new (double, float[], float)[5];
        // The pitches cycle through MIDI 88, 90, 92, 88, 90, while the gain drops from 1 to 0.52.
        for (int i = 0; i < parts.Length; i++)
            parts[i] = (i * 0.07, Ping(rate, 0.35, Synth.MidiHz(88 + (i % 3) * 2), Synth.MidiHz(88 + (i % 3) * 2) * 0.998, 0.08, 0.4f, 0.25f), 1f - 0.12f * i);
        return Synth.Sequence(rate, parts);
    }

    /// <summary>
    /// Curves list position and value pairs, with position as a fraction of the duration. Loudness
    /// peaks at 0.5 and the centre frequency at 0.55, just after it.
    /// </summary>
    private static float[] Whoosh(int rate) =>
        NoiseBand(rate, 0.5, new Curve(0f, 300f, 0.55f, 2600f, 1f, 700f), new Curve(0f, 0f, 0.5f, 1f, 1f, 0f), 1.4f, 21, pink: true);

    private static float[] Splash(int rate)
    {
        // The body: a burst of noise whose brightness falls; then droplets, short rising pings at seeded times.
        float[] body = NoiseBand(rate, 0.6, new Curve(0f, 2500f, 0.3f, 1400f, 1f, 700f), new Curve(0f, 0f, 0.03f, 1f, 0.25f, 0.5f, 1f, 0f), 0.8f, 31);
        // The fixed seed repeats the same droplets on each render. Each droplet takes three draws
        // in the order time, pitch, gain, so adding or reordering a draw changes the ones after
        // it.
        var noise = new Noise(Synth.Seed(31, 7));
        var parts = new List<(double, float[], float)> { (0, body, 1f) };
        for (int i = 0; i < 7; i++)
        {
            double at = 0.08 + 0.5 * noise.Next01();
            double hz = 900 + 1500 * noise.Next01();
            parts.Add((at, Ping(rate, 0.06, hz, hz * 2.2, 0.015), 0.25f + 0.2f * noise.Next01()));
        }
        return Synth.Sequence(rate, parts.ToArray());
    }

    private static float[] Jump(int rate)
    {
        int n = Synth.Samples(0.22, rate);
        var y = new float[n];
        var osc = new Oscillator();
        var lp = OnePole.LowPass(3500, rate);
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            // Rises geometrically from 220 Hz towards 704 Hz, passing about 394 Hz halfway.
            double hz = 220 * Math.Pow(3.2, u);
            // The linear factor is down to 1/n at the last sample, so no EndFade is needed.
            y[i] = lp.Process(osc.Square(hz, rate, 0.3)) * (float)(1 - u) * 0.6f;
        }
        return y;
    }

    private static float[] Knock(int rate) =>
        Synth.Sequence(rate,
            (0, Ping(rate, 0.2, 180, 90, 0.03, 0.3f), 1f),
            (0, NoiseBand(rate, 0.03, Curve.Constant(1200f), new Curve(0f, 1f, 1f, 0f), 1f, 41), 0.6f));

    private static float[] Bounce(int rate)
    {
        // "Boing": a low tone with a fast vibrato that slows as it decays.
        int n = Synth.Samples(0.65, rate);
        var y = new float[n];
        var osc = new Oscillator();
        var vib = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // The vibrato slows from 14 Hz to about 8.8 Hz at 0.65 s, while its depth decays from
            // 12 percent.
            double wobble = 1 + 0.12 * Math.Exp(-t / 0.15) * vib.Sine(14 - 8 * t, rate);
            // The extra pitch term starts the tone near 224 Hz and lets it settle towards 160 Hz
            // within about a tenth of a second.
            y[i] = osc.Sine(160 * wobble * (1 + 0.4 * Math.Exp(-t / 0.03)), rate) * Envelope.AttackExp(t, 0.002, 0.14);
        }
        return y;
    }

    private static float[] Horn(int rate)
    {
        // Two slightly detuned saws a third apart, band-limited, like a small car's horn.
        int n = Synth.Samples(0.5, rate);
        var y = new float[n];
        var a = new Oscillator();
        var b = new Oscillator(0.3);
        var lp = Biquad.LowPass(2200, 0.9, rate);
        for (int i = 0; i < n; i++)
        {
            // Release starts at 0.44 s and lasts 0.05 s, so the envelope closes just before the
            // buffer ends at 0.5 s.
            float env = Envelope.Adsr((double)i / rate, 0.01, 0.05, 0.85f, 0.05, 0.44);
            y[i] = lp.Process(0.5f * (a.Saw(415, rate) + b.Saw(523, rate))) * env;
        }
        return y;
    }

    private static float[] Arpeggio(int rate, int[] midi, double step, double ring)
    {
        var parts = new (double, float[], float)[midi.Length];
        for (int i = 0; i < midi.Length; i++)
        {
            double hz = Synth.MidiHz(midi[i]);
            bool last = i == midi.Length - 1;
            // Notes before the last run 1.6 steps, overlapping the next by 0.6 of a step. With a
            // step of 0.09 and a ring of 0.9, they last 0.144 s, and the fourth starts at 0.27 s
            // and ends at 1.17 s.
            parts[i] = (i * step, Ping(rate, last ? ring : step * 1.6, hz, hz, last ? ring / 5 : step * 0.6, 0.35f, 0.12f), 1f);
        }
        return Synth.Sequence(rate, parts);
    }

    private static float[] Success(int rate) => Arpeggio(rate, [72, 76, 79, 84], 0.09, 0.9);

    private static float[] Fail(int rate) => Arpeggio(rate, [67, 63, 60, 55], 0.16, 0.9);

    private static float[] Star(int rate)
    {
        // A bell-like FM sparkle rising over three notes.
        var parts = new (double, float[], float)[3];
        int[] notes = [88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            int n = Synth.Samples(0.4, rate);
            var y = new float[n];
            var car = new Oscillator();
            var mod = new Oscillator();
            double hz = Synth.MidiHz(notes[i]);
            for (int k = 0; k < n; k++)
            {
                double t = (double)k / rate;
                float env = Envelope.AttackExp(t, 0.001, 0.09);
                // The envelope scales both the modulation depth and the loudness, so the tone
                // grows purer as it fades. The modulator goes by ref so that its phase carries
                // over between samples.
                y[k] = car.Fm(hz, rate, ref mod, 3.5, 2.0 * env) * env * EndFade(k, n, rate);
            }
            parts[i] = (i * 0.08, y, 1f - 0.15f * i);
        }
        return Synth.Sequence(rate, parts);
    }
}
