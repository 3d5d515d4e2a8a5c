/*
 * Synthesises the farm's sound effects as mono clips and caches them by name. The public methods
 * each pass a name and a render function to Get, which runs the function only when the name is
 * missing from the cache. Prewarm calls them ahead of time so that the rendering cost does not
 * fall on the first play.
 */
using Game.Art.Sound;
using Host.Audio;

namespace Game.Art.Farm;

/// <summary>The farmyard's own sounds: a lick, a barrel's hollow boom, a crate's knock, straw's rustle, a crop's soft thud.</summary>
public static class FarmSounds
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static FarmSounds() => Host.ProcessStatics.Register(static () => { lock (s_lock) s_clips.Clear(); });

    public static AudioClip Lick() => Get("farm/lick", () => Noise(0.22, 1800, 2.5f, 0.04, 17, wet: true));
    public static AudioClip Barrel() => Get("farm/barrel", () => Synth.Finish(Synth.Sequence(Rate,
        (0, Effects.Ping(Rate, 0.45, 120, 95, 0.12, 0.6f, 0.3f), 1f), (0, Effects.Ping(Rate, 0.2, 310, 280, 0.05), 0.4f)), Rate, 0.85f, 0.001));
    public static AudioClip Box() => Get("farm/box", () => Synth.Finish(Synth.Sequence(Rate,
        (0, Effects.Ping(Rate, 0.16, 520, 430, 0.03, 0.5f, 0.2f), 1f), (0.09, Effects.Ping(Rate, 0.12, 470, 400, 0.025, 0.4f), 0.5f)), Rate, 0.8f, 0.001));
    public static AudioClip Straw() => Get("farm/straw", () => Noise(0.35, 3200, 0.9f, 0.09, 23, wet: false));
    public static AudioClip Crop() => Get("farm/crop", () => Synth.Finish(Effects.Ping(Rate, 0.2, 220, 150, 0.04, 0.2f), Rate, 0.75f, 0.001));

    /// <summary>Renders every clip (a scene preparation calls this on a worker).</summary>
    public static void Prewarm()
    {
        _ = Lick();
        _ = Barrel();
        _ = Box();
        _ = Straw();
        _ = Crop();
    }

    /// <summary>
    /// The render runs while the lock is held, so two threads asking for one clip cannot render it
    /// twice; the second waits and gets the cached clip.
    /// </summary>
    private static AudioClip Get(string name, Func<float[]> render)
    {
        lock (s_lock)
        {
            if (!s_clips.TryGetValue(name, out var c)) s_clips[name] = c = AudioClip.FromSamples(name, render(), 1, Rate);
            return c;
        }
    }

    // band-passed noise in a quick swell; a wet lick flutters
    private static float[] Noise(double seconds, double hz, float q, double tau, int seed, bool wet)
    {
        int n = Synth.Samples(seconds, Rate);
        var y = new float[n];
        // The seed is fixed per sound, so a clip rendered again after the cache is cleared has the
        // same noise.
        var noise = new Noise(Synth.Seed(seed, 5));
        var wobble = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // The wet gain swings between 0.2 and 1.0 (0.6 ± 0.4); a dry sound keeps a gain of 1.
            float flutter = wet ? 0.6f + 0.4f * wobble.Sine(14, Rate) : 1f;
            y[i] = noise.White() * Envelope.AttackExp(t, 0.02, tau) * flutter;
        }
        var filter = Biquad.BandPass(hz, q, Rate);
        // The filter carries state from sample to sample, so the samples must pass through it in
        // order.
        for (int i = 0; i < n; i++) y[i] = filter.Process(y[i]);
        return Synth.Finish(y, Rate, 0.8f, 0.003);
    }
}
