using Game.Art.Sound;
using Host.Audio;

namespace Game.Art.Cat;

/// <summary>The cat scenes' own sounds: breaking glass and china, a chair's wooden clatter, a stool's knock. Made once per run.</summary>
public static class CatSounds
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static CatSounds() => Host.ProcessStatics.Register(static () => { lock (s_lock) s_clips.Clear(); });

    public static AudioClip Glass() => Get("cat/glass", RenderGlass);
    public static AudioClip China() => Get("cat/china", RenderChina);
    public static AudioClip Wood() => Get("cat/wood", RenderWood);
    public static AudioClip Thud() => Get("cat/thud", RenderThud);

    /// <summary>Renders every clip (a scene preparation calls this on a worker).</summary>
    public static void Prewarm()
    {
        _ = Glass();
        _ = China();
        _ = Wood();
        _ = Thud();
    }

    private static AudioClip Get(string name, Func<float[]> render)
    {
        lock (s_lock)
        {
            if (!s_clips.TryGetValue(name, out var c)) s_clips[name] = c = AudioClip.FromSamples(name, render(), 1, Rate);
            return c;
        }
    }

    // a crash of bright noise, then tinkling shards falling at seeded times
    private static float[] RenderGlass() => Shards(seed: 71, crashHz: 5200, shardLow: 2600, shardSpread: 4200, shards: 18, seconds: 1.1);

    // china is duller and rings lower than glass
    private static float[] RenderChina() => Shards(seed: 83, crashHz: 2600, shardLow: 1300, shardSpread: 2100, shards: 12, seconds: 0.9);

    private static float[] Shards(uint seed, double crashHz, double shardLow, double shardSpread, int shards, double seconds)
    {
        int n = Synth.Samples(seconds, Rate);
        var y = new float[n];
        var noise = new Noise(Synth.Seed((int)seed, 3));
        var band = Biquad.BandPass(crashHz, 0.9, Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            y[i] = band.Process(noise.White()) * Envelope.AttackExp(t, 0.001, 0.06) * 1.6f;
        }
        for (int s = 0; s < shards; s++)
        {
            double at = 0.03 + 0.7 * noise.Next01() * noise.Next01();
            double hz = shardLow + shardSpread * noise.Next01();
            var ping = Effects.Ping(Rate, 0.12, hz, hz * 1.03, 0.025 + 0.03 * noise.Next01(), 0.35f, 0.2f);
            Synth.MixInto(y, ping, (int)(at * Rate), 0.22f + 0.25f * (float)noise.Next01());
        }
        return Synth.Finish(y, Rate, peak: 0.85f, fadeIn: 0.001, fadeOut: 0.02);
    }

    // a hollow wooden knock with a second bounce
    private static float[] RenderWood()
    {
        var a = Effects.Ping(Rate, 0.18, 420, 330, 0.035, 0.5f, 0.3f);
        var b = Effects.Ping(Rate, 0.14, 380, 300, 0.03, 0.5f, 0.3f);
        return Synth.Finish(Synth.Sequence(Rate, (0, a, 1f), (0.16, b, 0.55f)), Rate, peak: 0.8f, fadeIn: 0.001);
    }

    // a soft padded thump
    private static float[] RenderThud()
    {
        var a = Effects.Ping(Rate, 0.25, 160, 90, 0.05, 0.3f);
        return Synth.Finish(a, Rate, peak: 0.8f, fadeIn: 0.001);
    }
}
