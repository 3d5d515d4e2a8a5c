namespace Game.Art.Sound;

/// <summary>
/// Short background loops from a tiny step sequencer: drums, a plucked bass, soft chords and a melody drawn (with
/// a fixed seed) from the chord's pentatonic notes. Every note is mixed circularly into a buffer exactly a whole
/// number of bars long, so a tail that runs past the end continues at the start and the loop has no seam.
/// </summary>
public static class Music
{
    private sealed record Song(double Bpm, int[][] Chords, int Root, bool Minor, uint Seed, float Drums, float MelodyDensity);

    private static readonly Dictionary<string, Song> s_songs = new(StringComparer.Ordinal)
    {
        // I – V – vi – IV in C, bouncy.
        ["music/home"] = new(112, [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]], 60, false, 101, 1f, 0.7f),
        // i – VI – III – VII in A minor, quicker.
        ["music/games"] = new(132, [[0, 3, 7], [8, 12, 15], [3, 7, 10], [10, 14, 17]], 57, true, 202, 1f, 0.85f),
        // A slow lullaby: I – IV – I – V in F, no drums.
        ["music/sleep"] = new(76, [[0, 4, 7], [5, 9, 12], [0, 4, 7], [7, 11, 14]], 65, false, 303, 0f, 0.45f),
        // The eagle game: a soaring I – IV – vi – V in D, a quick race in E minor, and a breezy lake tune in G.
        ["music/flight"] = new(96, [[0, 4, 7], [5, 9, 12], [9, 12, 16], [7, 11, 14]], 62, false, 404, 0.6f, 0.55f),
        ["music/race"] = new(148, [[0, 3, 7], [8, 12, 15], [5, 8, 12], [7, 10, 14]], 64, true, 505, 1f, 0.9f),
        ["music/lake"] = new(118, [[0, 4, 7], [9, 12, 16], [5, 9, 12], [7, 11, 14]], 55, false, 606, 0.8f, 0.7f),
    };

    public static IReadOnlyCollection<string> Names => s_songs.Keys;

    public static bool Has(string name) => s_songs.ContainsKey(name);

    internal static SynthSound Render(string name, int rate)
    {
        Song song = s_songs[name];
        double beat = 60.0 / song.Bpm;
        int bars = song.Chords.Length;
        int length = Synth.Samples(bars * 4 * beat, rate);
        var mix = new float[length];
        var noise = new Noise(song.Seed);
        int At(double beats) => (int)Math.Round(beats * beat * rate);

        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = song.Chords[bar];
            int root = song.Root + chord[0];
            double b0 = bar * 4;

            // Bass: root on beats 1 and 3, fifth on the off-beat of 4.
            Synth.MixCircular(mix, Pluck(rate, Synth.MidiHz(root - 24), beat * 1.8, 0.6), At(b0), 0.5f);
            Synth.MixCircular(mix, Pluck(rate, Synth.MidiHz(root - 24), beat * 1.8, 0.6), At(b0 + 2), 0.45f);
            Synth.MixCircular(mix, Pluck(rate, Synth.MidiHz(root - 17), beat * 0.9, 0.6), At(b0 + 3.5), 0.35f);

            // Chords: a soft pad over the bar.
            foreach (int interval in chord)
                Synth.MixCircular(mix, Pad(rate, Synth.MidiHz(song.Root + interval), beat * 4), At(b0), 0.09f);

            // Melody: eighth notes, each present with the song's density, from the chord's pentatonic.
            int[] scale = song.Minor ? [0, 3, 5, 7, 10] : [0, 2, 4, 7, 9];
            for (int step = 0; step < 8; step++)
            {
                if (noise.Next01() > song.MelodyDensity)
                    continue;
                int degree = (int)(noise.Next01() * scale.Length);
                int octave = noise.Next01() < 0.3f ? 12 : 0;
                // Strong beats take chord tones so the tune sits on the harmony.
                int midi = step % 2 == 0
                    ? song.Root + 12 + chord[(int)(noise.Next01() * chord.Length)] % 12
                    : song.Root + 12 + scale[degree] + octave;
                Synth.MixCircular(mix, Bell(rate, Synth.MidiHz(midi), beat * 1.2), At(b0 + step * 0.5), 0.22f);
            }

            if (song.Drums > 0f)
            {
                for (int q = 0; q < 4; q++)
                {
                    if (q % 2 == 0)
                        Synth.MixCircular(mix, Kick(rate), At(b0 + q), 0.55f * song.Drums);
                    else
                        Synth.MixCircular(mix, Snare(rate, Synth.Seed((int)song.Seed, bar, q)), At(b0 + q), 0.25f * song.Drums);
                    Synth.MixCircular(mix, Hat(rate, Synth.Seed((int)song.Seed, bar, q, 1)), At(b0 + q + 0.5), 0.12f * song.Drums);
                }
            }
        }

        Synth.RemoveMean(mix);
        Synth.Normalize(mix, 0.8f);
        return new SynthSound(name, mix, rate, loops: true);
    }

    private static float[] Pluck(int rate, double hz, double seconds, double tau)
    {
        int n = Synth.Samples(seconds, rate);
        var y = new float[n];
        var osc = new Oscillator();
        var lp = new OnePole();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            lp.SetLowPass(300 + 2500 * Math.Exp(-t / 0.08), rate);
            y[i] = lp.Process(osc.Saw(hz, rate)) * Envelope.AttackExp(t, 0.004, tau * 0.4) * Release(i, n, rate);
        }
        return y;
    }

    private static float[] Pad(int rate, double hz, double seconds)
    {
        int n = Synth.Samples(seconds, rate);
        var y = new float[n];
        var a = new Oscillator();
        var b = new Oscillator(0.37);
        var lp = OnePole.LowPass(1400, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            float env = Envelope.Adsr(t, 0.15, 0.3, 0.7f, 0.25, seconds - 0.25);
            y[i] = lp.Process(0.5f * (a.Triangle(hz, rate) + b.Saw(hz * 1.004, rate) * 0.4f)) * env;
        }
        return y;
    }

    private static float[] Bell(int rate, double hz, double seconds)
    {
        int n = Synth.Samples(seconds, rate);
        var y = new float[n];
        var car = new Oscillator();
        var mod = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            float env = Envelope.AttackExp(t, 0.003, 0.25);
            y[i] = car.Fm(hz, rate, ref mod, 2.0, 1.2 * env) * env * Release(i, n, rate);
        }
        return y;
    }

    private static float[] Kick(int rate)
    {
        int n = Synth.Samples(0.25, rate);
        var y = new float[n];
        var osc = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double hz = 50 + 110 * Math.Exp(-t / 0.03);
            y[i] = osc.Sine(hz, rate) * Envelope.AttackExp(t, 0.001, 0.07) * Release(i, n, rate);
        }
        return y;
    }

    private static float[] Snare(int rate, uint seed)
    {
        float[] noise = Voice.Render(new Hush { Duration = 0.16, Center = Curve.Constant(3000f), Q = 0.6f, Amp = new Curve(0f, 1f, 0.3f, 0.4f, 1f, 0f) }, rate, seed);
        return Synth.Sequence(rate, (0, noise, 1f), (0, Effects.Ping(rate, 0.1, 220, 180, 0.03), 0.5f));
    }

    private static float[] Hat(int rate, uint seed) =>
        Voice.Render(new Hush { Duration = 0.05, Center = Curve.Constant(8000f), Q = 1.2f, Amp = new Curve(0f, 1f, 1f, 0f) }, rate, seed);

    /// <summary>A 10 ms fade at the end of a note so cutting it never clicks.</summary>
    private static float Release(int i, int n, int rate)
    {
        int fade = Math.Min(n, rate / 100);
        int left = n - 1 - i;
        return left >= fade ? 1f : (float)left / fade;
    }
}
