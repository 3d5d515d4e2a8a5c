/*
 * Synthesises short sound clips from arithmetic and caches them by name. The public methods pass a
 * name and a render function to Clip, which runs the function only when no live clip is cached. A
 * render function fills a float array at Rate samples per second and ends in Finish, which sets
 * the level and softens the edges. s_clips is the shared state and also the lock for reading,
 * filling and clearing it.
 */
using Host;
using Host.Audio;

namespace Game.Art.Wild;

/// <summary>The hunting scenes' synthesised sounds: a jaw snap, a long howl and a yelp (higher for small animals). Made once per run.</summary>
public static class WildSounds
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    static WildSounds() => ProcessStatics.Register(static () => { lock (s_clips) s_clips.Clear(); });

    public static AudioClip Bite() => Clip("wild/bite", RenderBite);
    public static AudioClip Howl() => Clip("wild/howl", RenderHowl);
    /// <summary>A yelp; <paramref name="pitch"/> 1 is a dog's, 2 a rabbit's squeak, 0.6 a bear's grunt.</summary>
    public static AudioClip Hurt(float pitch = 1f) =>
        Clip("wild/hurt" + pitch.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), () => RenderHurt(pitch));

    /// <summary>
    /// Hurt puts the pitch in the name with two decimals, so 1.001 and 1.004 share wild/hurt1.00
    /// and the first one rendered serves both. Rendering happens inside the lock, so two threads
    /// cannot build the same clip twice.
    /// </summary>
    private static AudioClip Clip(string name, Func<float[]> render)
    {
        lock (s_clips)
        {
            if (s_clips.TryGetValue(name, out var c) && !c.IsDestroyed) return c;
            c = AudioClip.FromSamples(name, render(), 1, Rate);
            s_clips[name] = c;
            return c;
        }
    }

    private static float[] RenderBite()
    {
        int n = (int)(0.22f * Rate);
        var x = new float[n];
        var rng = new Random(77);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // two clacks of teeth: filtered noise bursts with a low thump under the first
            float env = MathF.Exp(-t * 60f) + 0.6f * (t > 0.07f ? MathF.Exp(-(t - 0.07f) * 70f) : 0f);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.35f * (noise - lp);
            // The phase is 180t - 400t², so the frequency heard is its slope, 180 - 800t: 180 Hz
            // at the start and about 4 Hz at 0.22 s.
            float thump = MathF.Sin(MathF.Tau * (180f - 400f * t) * t) * MathF.Exp(-t * 35f);
            x[i] = lp * env * 0.9f + thump * 0.6f;
        }
        return Finish(x);
    }

    private static float[] RenderHowl()
    {
        const float seconds = 1.9f;
        int n = (int)(seconds * Rate);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = t / seconds;
            // rises, holds with a slow vibrato, falls away at the end
            float f = 330f + 260f * MathF.Sin(MathF.Min(1f, u * 2.2f) * MathF.PI * 0.5f) - 220f * MathF.Max(0f, u - 0.7f) / 0.3f;
            f *= 1f + 0.015f * MathF.Sin(MathF.Tau * 5.5f * t);
            // Phase is summed sample by sample because f keeps changing; computing sin(2πft)
            // directly would bend the pitch away from f.
            phase += MathF.Tau * f / Rate;
            float env = MathF.Min(1f, t / 0.25f) * MathF.Min(1f, (seconds - t) / 0.4f);
            float s = (float)(Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase));
            x[i] = s * env * 0.5f;
        }
        return Finish(x);
    }

    private static float[] RenderHurt(float pitch)
    {
        const float seconds = 0.3f;
        int n = (int)(seconds * Rate);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // At pitch 1 this slides from 900 Hz to 450 Hz over the 0.3 s; pitch scales both ends
            // but not the length.
            float f = pitch * (900f - 1500f * t);
            phase += MathF.Tau * f / Rate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 9f);
            x[i] = (float)(Math.Sin(phase) + 0.4 * Math.Sin(2 * phase + 0.5)) * env * 0.5f;
        }
        return Finish(x);
    }

    private static float[] Finish(float[] x)
    {
        float peak = 0f;
        foreach (float v in x) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0) for (int i = 0; i < x.Length; i++) x[i] *= 0.85f / peak;
        // 110 samples, about 5 ms, at each end, capped at half the array so the two ramps never
        // overlap.
        int fade = Math.Min(x.Length / 2, Rate / 200);
        for (int i = 0; i < fade; i++)
        {
            x[i] *= i / (float)fade;
            x[^(i + 1)] *= i / (float)fade;
        }
        return x;
    }
}
