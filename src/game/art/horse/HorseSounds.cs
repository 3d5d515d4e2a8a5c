using Host.Audio;

namespace Game.Art.Horse;

/// <summary>The ranch's synthesised sounds: a hoof clop, a neigh, a bow's twang and an arrow's thunk. Made once per run.</summary>
public static class HorseSounds
{
    public const int Rate = 22050;
    private static float[]? s_hoof, s_neigh, s_twang, s_thunk;
    private static readonly object s_lock = new();

    public static AudioClip Hoof() => AudioClip.FromSamples("horse/hoof", Get(ref s_hoof, RenderHoof), 1, Rate);
    public static AudioClip Neigh() => AudioClip.FromSamples("horse/neigh", Get(ref s_neigh, RenderNeigh), 1, Rate);
    public static AudioClip Twang() => AudioClip.FromSamples("horse/twang", Get(ref s_twang, RenderTwang), 1, Rate);
    public static AudioClip Thunk() => AudioClip.FromSamples("horse/thunk", Get(ref s_thunk, RenderThunk), 1, Rate);

    /// <summary>Renders all of them (a scene preparation calls this on a worker).</summary>
    public static void Prewarm()
    {
        _ = Hoof();
        _ = Neigh();
        _ = Twang();
        _ = Thunk();
    }

    private static float[] Get(ref float[]? cache, Func<float[]> render)
    {
        lock (s_lock) return cache ??= render();
    }

    /// <summary>A hollow knock: a damped low tone with a click of noise on the strike.</summary>
    private static float[] RenderHoof()
    {
        int n = (int)(0.12f * Rate);
        var x = new float[n];
        var rng = new Random(7);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(MathF.Tau * (420f - 900f * t) * t) * MathF.Exp(-t * 45f);
            float click = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 260f);
            x[i] = 0.55f * body + 0.35f * click;
        }
        return x;
    }

    /// <summary>A whinny: a voiced tone that jumps up and wobbles down, with breath noise.</summary>
    private static float[] RenderNeigh()
    {
        const float seconds = 1.3f;
        int n = (int)(seconds * Rate);
        var x = new float[n];
        var rng = new Random(11);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = t / seconds;
            float pitch = (u < 0.15f ? 500f + 2400f * u : 860f - 420f * u) * (1f + 0.06f * MathF.Sin(t * MathF.Tau * 11f));
            phase += pitch / Rate * Math.Tau;
            // a bright, reedy voice: a few harmonics
            float voice = (float)(Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase) + 0.15 * Math.Sin(5 * phase));
            float env = MathF.Min(1f, t * 25f) * MathF.Pow(1f - u, 1.4f);
            lp += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            x[i] = 0.3f * env * voice + 0.12f * env * lp;
        }
        return x;
    }

    /// <summary>A plucked string: a bright decaying tone that bends down a little.</summary>
    private static float[] RenderTwang()
    {
        int n = (int)(0.35f * Rate);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 190f + 60f * MathF.Exp(-t * 30f);
            phase += f / Rate * Math.Tau;
            float env = MathF.Exp(-t * 12f);
            x[i] = 0.45f * env * (float)(Math.Sin(phase) + 0.4 * Math.Sin(3 * phase) * Math.Exp(-t * 20));
        }
        return x;
    }

    /// <summary>An arrow going into straw and wood: a dull thud with a short rattle.</summary>
    private static float[] RenderThunk()
    {
        int n = (int)(0.25f * Rate);
        var x = new float[n];
        var rng = new Random(3);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float thud = MathF.Sin(MathF.Tau * (150f - 200f * t) * t) * MathF.Exp(-t * 28f);
            lp += 0.35f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            float rattle = lp * MathF.Exp(-t * 60f) * (1f + MathF.Sin(t * MathF.Tau * 70f));
            x[i] = 0.6f * thud + 0.3f * rattle;
        }
        return x;
    }
}
