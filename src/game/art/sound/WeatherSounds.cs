using Host.Audio;

namespace Game.Art.Sound;

/// <summary>
/// The weather's sounds, synthesised once per run: a rain loop (a hiss of many drops with a few close ones),
/// a wind loop (gusting band of noise) and a thunder clap that rolls away.
/// </summary>
public static class WeatherSounds
{
    public const int Rate = 22050;
    private static float[]? s_rain, s_wind, s_thunder;
    private static readonly object s_lock = new();

    public static AudioClip Rain() => AudioClip.FromSamples("weather/rain", Get(ref s_rain, RenderRain), 1, Rate);
    public static AudioClip Wind() => AudioClip.FromSamples("weather/wind", Get(ref s_wind, RenderWind), 1, Rate);
    public static AudioClip Thunder() => AudioClip.FromSamples("weather/thunder", Get(ref s_thunder, RenderThunder), 1, Rate);

    /// <summary>Renders every sound (a scene preparation calls this on a worker).</summary>
    public static void Prewarm()
    {
        _ = Get(ref s_rain, RenderRain);
        _ = Get(ref s_wind, RenderWind);
        _ = Get(ref s_thunder, RenderThunder);
    }

    private static float[] Get(ref float[]? slot, Func<float[]> render)
    {
        lock (s_lock) return slot ??= render();
    }

    /// <summary>Folds the last <paramref name="fade"/> samples over the first ones so the loop point cannot be heard.</summary>
    private static float[] Loop(float[] x, int fade)
    {
        int n = x.Length - fade;
        var y = new float[n];
        Array.Copy(x, y, n);
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            y[i] = x[i] * MathF.Sqrt(t) + x[n + i] * MathF.Sqrt(1f - t);
        }
        return y;
    }

    private static float[] RenderRain()
    {
        const float seconds = 6f;
        int fade = Rate / 2;
        int n = (int)(seconds * Rate) + fade;
        var x = new float[n];
        var rng = new Random(7311);
        // the hiss: white noise, high-passed, gently low-passed so it is soft rather than harsh
        float hp = 0f, prev = 0f, lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = (float)(rng.NextDouble() * 2 - 1);
            hp = 0.96f * (hp + w - prev);
            prev = w;
            lp += 0.45f * (hp - lp);
            x[i] = lp * 0.35f;
        }
        // close drops: short damped pings at random pitches
        for (int k = 0; k < 420; k++)
        {
            int s0 = rng.Next(n);
            float hz = 1800f + (float)rng.NextDouble() * 3800f;
            float amp = 0.08f + (float)rng.NextDouble() * 0.18f;
            int len = Rate / 40;
            for (int j = 0; j < len && s0 + j < n; j++)
            {
                float t = j / (float)Rate;
                x[s0 + j] += amp * MathF.Exp(-t * 260f) * MathF.Sin(MathF.Tau * hz * t * (1f - t * 6f));
            }
        }
        var y = Loop(x, fade);
        Synth.Normalize(y, 0.6f);
        return y;
    }

    private static float[] RenderWind()
    {
        const float seconds = 8f;
        int fade = Rate;
        int n = (int)(seconds * Rate) + fade;
        var x = new float[n];
        var rng = new Random(5519);
        // two-pole resonant band whose centre and loudness gust slowly
        float b1 = 0f, b2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float gust = 0.45f + 0.35f * MathF.Sin(t * 0.9f) + 0.2f * MathF.Sin(t * 2.3f + 1.3f);
            float hz = 260f + 380f * gust;
            float f = 2f * MathF.Sin(MathF.PI * hz / Rate);
            const float q = 0.18f;
            float w = (float)(rng.NextDouble() * 2 - 1);
            float hi = w - b2 - q * b1;
            b1 += f * hi;
            b2 += f * b1;
            x[i] = b1 * gust * gust;
        }
        var y = Loop(x, fade);
        Synth.Normalize(y, 0.55f);
        return y;
    }

    private static float[] RenderThunder()
    {
        const float seconds = 4.5f;
        int n = (int)(seconds * Rate);
        var x = new float[n];
        var rng = new Random(9127);
        float lp = 0f, lp2 = 0f, crack = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float w = (float)(rng.NextDouble() * 2 - 1);
            // the crack: bright noise in the first tenth of a second
            crack += 0.6f * (w - crack);
            float crackEnv = t < 0.12f ? MathF.Exp(-t * 30f) : 0f;
            // the rumble: deep noise that swells and rolls in a few lumps as it fades
            lp += 0.02f * (w - lp);
            lp2 += 0.03f * (lp - lp2);
            float roll = (0.6f + 0.4f * MathF.Sin(t * 7f + MathF.Sin(t * 3f) * 2f)) * MathF.Exp(-t * 0.9f) * MathF.Min(1f, t * 12f);
            x[i] = crack * crackEnv * 0.5f + lp2 * 9f * roll;
        }
        for (int i = 0; i < 600; i++) x[n - 1 - i] *= i / 600f;
        Synth.Normalize(x, 0.9f);
        return x;
    }
}
