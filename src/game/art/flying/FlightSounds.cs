using Game.Art.Sound;
using Host;
using Host.Audio;

namespace Game.Art.Flying;

/// <summary>
/// The eagle game's own sounds, synthesised once per run: the wing-beat loop, the eagle's cry, the wind of the
/// menu's camera flight. The rest (rings, feathers, splashes, throws) come from the shared sound bank.
/// </summary>
public static class FlightSounds
{
    private const int Rate = 44100;
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    static FlightSounds() => ProcessStatics.Register(static () => { lock (s_clips) s_clips.Clear(); });

    public static AudioClip Flap => Get("flight/flap", MakeFlap);
    public static AudioClip Cry => Get("flight/cry", r => MakeCry(r, 1.0, 0));
    public static AudioClip CryFar => Get("flight/cry2", r => MakeCry(r, 0.85, 1));
    public static AudioClip Wind => Get("flight/wind", MakeWind);

    public static AudioClip Bank(string name) => SoundClips.Get(name);

    private static AudioClip Get(string name, Func<int, float[]> make)
    {
        lock (s_clips)
        {
            if (s_clips.TryGetValue(name, out var c) && !c.IsDestroyed) return c;
            c = AudioClip.FromSamples(name, make(Rate), 1, Rate);
            s_clips[name] = c;
            return c;
        }
    }

    // Two soft whumps a beat: low-passed noise with a quick swell, looping seamlessly over one wing beat.
    private static float[] MakeFlap(int rate)
    {
        const double Beat = 1.0 / 2.6;
        int n = Synth.Samples(Beat, rate);
        var x = new float[n];
        var noise = new Noise(Synth.Seed(71, 3));
        var lp = OnePole.LowPass(520, rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            double env = Math.Pow(Math.Sin(Math.PI * t), 6) + 0.35 * Math.Pow(Math.Sin(Math.PI * ((t + 0.5) % 1.0)), 8);
            x[i] = lp.Process(noise.Pink()) * (float)env;
        }
        Synth.Normalize(x, 0.5f);
        return x;
    }

    // A high, falling screech with a fast flutter: a sine with vibrato and a little noise breath.
    private static float[] MakeCry(int rate, double pitch, int seed)
    {
        double len = 0.9;
        int n = Synth.Samples(len, rate);
        var x = new float[n];
        var noise = new Noise(Synth.Seed(72, seed));
        var bp = new Biquad();
        bp.SetBandPass(2600 * pitch, 1.2, rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double u = t / len;
            double f = pitch * (2900 - 1300 * u + 260 * Math.Sin(t * 2 * Math.PI * 28));
            phase += 2 * Math.PI * f / rate;
            double env = Math.Min(1, t / 0.03) * Math.Pow(1 - u, 1.6);
            double tone = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase);
            x[i] = (float)(env * (0.7 * tone + 0.5 * bp.Process(noise.White())));
        }
        return Synth.Finish(x, rate, peak: 0.6f);
    }

    // Rushing air: pink noise through a slowly sweeping low-pass, faded in and out.
    private static float[] MakeWind(int rate)
    {
        double len = 5.0;
        int n = Synth.Samples(len, rate);
        var x = new float[n];
        var noise = new Noise(Synth.Seed(73, 1));
        var lp = new OnePole();
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            lp.SetCutoff(300 + 900 * Math.Sin(Math.PI * u), rate);
            x[i] = lp.Process(noise.Pink()) * (float)Math.Sin(Math.PI * u);
        }
        return Synth.Finish(x, rate, peak: 0.5f, fadeIn: 0.2, fadeOut: 0.4);
    }
}
