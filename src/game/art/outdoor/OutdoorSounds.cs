/*
 * Synthesises two mono ambient loops in code. Each clip method asks for its samples, which are
 * rendered on first request, cached in a static field under one shared lock and reused afterwards.
 * Prewarm fills both caches early, so a later clip call skips the rendering. Both renderers use
 * fixed random seeds and finish through the same fade.
 */
using Host;
using Host.Audio;

namespace Game.Art.Outdoor;

/// <summary>The outdoor world's ambient loops: a soft breeze with birdsong, and evening crickets. Made once per run.</summary>
public static class OutdoorSounds
{
    public const int Rate = 22050;
    private static float[]? s_birds, s_crickets;
    private static readonly object s_lock = new();

    public static AudioClip Birds() => AudioClip.FromSamples("ambient/birds", BirdSamples(), 1, Rate);
    public static AudioClip Crickets() => AudioClip.FromSamples("ambient/crickets", CricketSamples(), 1, Rate);

    /// <summary>Renders both loops (a scene preparation calls this on a worker).</summary>
    public static void Prewarm()
    {
        _ = BirdSamples();
        _ = CricketSamples();
    }

    private static float[] BirdSamples()
    {
        // A caller that arrives during a prewarm waits for that render instead of starting a
        // second. The cached array itself is returned, so it must not be written to.
        lock (s_lock) return s_birds ??= RenderBirds();
    }

    private static float[] CricketSamples()
    {
        lock (s_lock) return s_crickets ??= RenderCrickets();
    }

    private static float[] RenderBirds()
    {
        const float seconds = 8f;
        int n = (int)(seconds * Rate);
        var x = new float[n];
        var rng = new Random(4242);
        // breeze: low-passed noise swelling slowly, continuous across the loop point
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.02f * (white - lp);
            lp2 += 0.02f * (lp - lp2);
            float swell = 0.6f + 0.4f * MathF.Sin(i / (float)n * MathF.Tau * 2f);
            x[i] = lp2 * 1.6f * swell;
        }
        // chirps: quick downward whistles in little phrases
        for (int phrase = 0; phrase < 7; phrase++)
        {
            // Jitter of up to 0.4 s plus five notes (4 × 0.13 + 0.09 = 0.61 s) stays under the 1.1
            // s spacing, so phrases do not overlap and the last one ends before 8 s.
            float start = 0.3f + phrase * 1.1f + (float)rng.NextDouble() * 0.4f;
            float pitch = 2600f + (float)rng.NextDouble() * 1600f;
            int notes = 2 + rng.Next(4);
            for (int k = 0; k < notes; k++)
            {
                float t0 = start + k * 0.13f;
                int s0 = (int)(t0 * Rate), len = (int)(0.09f * Rate);
                double phase = 0;
                for (int j = 0; j < len && s0 + j < n; j++)
                {
                    float u = j / (float)len;
                    float f = pitch * (1.25f - 0.45f * u) + 180f * MathF.Sin(u * 40f);
                    // The frequency changes within a note, so phase is summed sample by sample;
                    // multiplying the current frequency by time would distort the sweep.
                    phase += f / Rate * Math.Tau;
                    float env = MathF.Sin(u * MathF.PI);
                    x[s0 + j] += 0.22f * env * env * (float)Math.Sin(phase);
                }
            }
        }
        return Fade(x);
    }

    private static float[] RenderCrickets()
    {
        const float seconds = 6f;
        int n = (int)(seconds * Rate);
        var x = new float[n];
        var rng = new Random(99);
        for (int c = 0; c < 3; c++)
        {
            float f = 4200f + c * 350f;
            float rate = 14f + c * 3f;
            float offset = (float)rng.NextDouble();
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float pulse = MathF.Max(0f, MathF.Sin((t * rate + offset) * MathF.Tau));
                // The gate makes 2, 3 or 4 whole cycles in the six seconds, so each cricket's
                // pauses carry on across the loop.
                float gate = MathF.Sin(t / seconds * MathF.Tau * (2 + c)) > -0.3f ? 1f : 0f;
                x[i] += 0.07f * pulse * pulse * gate * MathF.Sin(t * f * MathF.Tau);
            }
        }
        return Fade(x);
    }

    // keeps the loop seam quiet
    private static float[] Fade(float[] x)
    {
        // 441 samples, or 20 ms, at each end. The first and last samples become zero, and the
        // array is changed in place.
        int f = Rate / 50;
        for (int i = 0; i < f; i++)
        {
            float g = i / (float)f;
            x[i] *= g;
            x[^(i + 1)] *= g;
        }
        return x;
    }
}
