using Game.Art.Sound;
using Host;
using Host.Audio;

namespace Game.Art.Traffic;

/// <summary>
/// The town's traffic sounds, synthesised once per run: an engine hum and a two-tone siren (loops that join without
/// a seam), and the crunch of a hit and the boom of a wreck.
/// </summary>
public static class TrafficSounds
{
    public const int Rate = 22050;
    private static float[]? s_engine, s_siren, s_crash, s_crash2, s_boom;
    private static readonly object s_lock = new();

    static TrafficSounds() => ProcessStatics.Register(static () => { lock (s_lock) s_engine = s_siren = s_crash = s_crash2 = s_boom = null; });

    public static AudioClip Engine() => AudioClip.FromSamples("traffic/engine", Get(ref s_engine, RenderEngine), 1, Rate);
    public static AudioClip Siren() => AudioClip.FromSamples("traffic/siren", Get(ref s_siren, RenderSiren), 1, Rate);
    public static AudioClip Crash(int variant = 0) => variant % 2 == 0
        ? AudioClip.FromSamples("traffic/crash", Get(ref s_crash, () => RenderCrash(7)), 1, Rate)
        : AudioClip.FromSamples("traffic/crash2", Get(ref s_crash2, () => RenderCrash(19)), 1, Rate);
    public static AudioClip Boom() => AudioClip.FromSamples("traffic/boom", Get(ref s_boom, RenderBoom), 1, Rate);

    /// <summary>Renders every sound (a scene preparation calls this on a worker).</summary>
    public static void Prewarm()
    {
        Get(ref s_engine, RenderEngine);
        Get(ref s_siren, RenderSiren);
        Get(ref s_crash, () => RenderCrash(7));
        Get(ref s_crash2, () => RenderCrash(19));
        Get(ref s_boom, RenderBoom);
    }

    private static float[] Get(ref float[]? slot, Func<float[]> render)
    {
        lock (s_lock) return slot ??= render();
    }

    private static float[] RenderEngine()
    {
        // a small four-cylinder at idle: a low saw and its firing buzz, a touch of rumble; whole cycles in one second
        int n = Rate;
        var y = new float[n];
        var a = new Oscillator();
        var b = new Oscillator(0.25);
        var c = new Oscillator();
        var noise = new Noise(31);
        var lp = OnePole.LowPass(700, Rate);
        var rumble = OnePole.LowPass(120, Rate);
        // two passes over the loop, keeping the second: the filters have settled into the state they end in
        for (int i = 0; i < 2 * n; i++)
        {
            double t = (double)(i % n) / n;
            float pulse = 0.75f + 0.25f * MathF.Sin((float)(t * MathF.Tau * 24));
            float x = 0.55f * a.Saw(48, Rate) + 0.3f * b.Square(96, Rate, 0.3) + 0.15f * c.Sine(24, Rate);
            float v = lp.Process(x * pulse) + 0.5f * rumble.Process(noise.White());
            if (i >= n) y[i - n] = v;
        }
        // quiet: every car hums, and the mixer has no distance fall-off
        Synth.Normalize(y, 0.3f);
        return y;
    }

    private static float[] RenderSiren()
    {
        // a wail rising and falling between 620 and 980 Hz twice a loop; the pitch is scaled so the loop holds whole cycles
        const double seconds = 2.4;
        int n = Synth.Samples(seconds, Rate);
        var hz = new double[n];
        double cycles = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            hz[i] = 800 + 180 * Math.Sin(t * Math.PI * 4);
            cycles += hz[i] / Rate;
        }
        double k = Math.Round(cycles) / cycles;
        var y = new float[n];
        var a = new Oscillator();
        var b = new Oscillator();
        var lp = OnePole.LowPass(3000, Rate);
        for (int i = 0; i < 2 * n; i++)
        {
            float v = lp.Process(0.7f * a.Triangle(hz[i % n] * k, Rate) + 0.3f * b.Square(hz[i % n] * k, Rate));
            if (i >= n) y[i - n] = v;
        }
        Synth.Normalize(y, 0.6f);
        return y;
    }

    private static float[] RenderCrash(uint seed)
    {
        // a thump, a noisy crunch and a few clanging metal partials
        int n = Synth.Samples(0.7, Rate);
        var y = new float[n];
        var noise = new Noise(seed);
        var thump = new Oscillator();
        var bp = Biquad.BandPass(1800, 0.8, Rate);
        double[] metal = [523 + seed, 1187 + seed * 3, 1733 + seed * 5, 2481];
        var osc = new Oscillator[metal.Length];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            float crunch = bp.Process(noise.White()) * Envelope.AttackExp(t, 0.001, 0.08);
            float low = thump.Sine(90 * (1 + 0.8 * Math.Exp(-t / 0.02)), Rate) * Envelope.AttackExp(t, 0.001, 0.06);
            float ring = 0f;
            for (int k = 0; k < metal.Length; k++) ring += osc[k].Sine(metal[k], Rate) / (k + 1);
            y[i] = 0.9f * crunch + 0.8f * low + 0.25f * ring * Envelope.AttackExp(t, 0.001, 0.18);
        }
        return Synth.Finish(y, Rate, peak: 0.85f, fadeIn: 0.001, fadeOut: 0.02);
    }

    private static float[] RenderBoom()
    {
        // an explosion: a deep falling thud under a roar of darkening noise, with crackle in the tail
        int n = Synth.Samples(1.8, Rate);
        var y = new float[n];
        var noise = new Noise(77);
        var thud = new Oscillator();
        var lp = OnePole.LowPass(1200, Rate);
        var lp2 = OnePole.LowPass(400, Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            float w = noise.White();
            float roar = lp2.Process(lp.Process(w)) * 2.5f * Envelope.AttackExp(t, 0.004, 0.45);
            float body = thud.Sine(55 * (1 + 1.5 * Math.Exp(-t / 0.05)), Rate) * Envelope.AttackExp(t, 0.002, 0.25);
            float crackle = noise.Next01() > 0.995f ? w * Envelope.AttackExp(t, 0.05, 0.6) : 0f;
            y[i] = roar + 0.9f * body + 0.6f * crackle;
        }
        return Synth.Finish(y, Rate, peak: 0.9f, fadeIn: 0.002, fadeOut: 0.05);
    }
}
