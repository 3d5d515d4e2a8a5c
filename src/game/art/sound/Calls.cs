/*
 * Synthesises animal and child sounds as arrays of samples. Each call describes its sound as a
 * voiced syllable, a whistle or a noise burst, with curves for pitch and loudness, and renders it
 * through Voiced, Tone or Noise. Composite calls layer or chain such clips with Seq and Repeat,
 * giving start times in seconds and a gain for each part. An instance holds one speaker's pitch,
 * formant scale and size, plus a counter that gives each render its own seed, so the order of
 * renders is part of the result.
 */
namespace Game.Art.Sound;

/// <summary>
/// The vocabulary of animal calls, each parameterised by the speaker's pitch (Hz), formant scale
/// (head size) and body size. Methods return raw samples; <see cref="PetVoices"/> finishes them.
/// </summary>
internal sealed class Calls
{
    /// <summary>
    /// Samples per second. Clips joined by Seq must share this rate, since a clip carries no rate
    /// of its own.
    /// </summary>
    public readonly int Rate;
    /// <summary>Base pitch in Hz (kind pitch × individual scale).</summary>
    public readonly float P;
    /// <summary>Formant scale.</summary>
    public readonly float F;
    /// <summary>Body size 0 (mouse-like) … 1 (bull-like).</summary>
    public readonly float Size;
    private readonly uint seedBase;
    /// <summary>
    /// Advances once per render. Adding, removing or reordering renders in a call changes the seeds
    /// of those that follow on the same instance.
    /// </summary>
    private uint counter;

    public Calls(int rate, float pitch, float formant, float size, uint seed)
    {
        Rate = rate;
        P = pitch;
        F = formant;
        Size = size;
        seedBase = seed;
    }

    /// <summary>
    /// The counter gives two equal calls in a row different seeds, so repeated barks need not be
    /// sample-for-sample copies.
    /// </summary>
    private uint NextSeed() => Synth.Seed((int)seedBase, (int)counter++);

    // ---- Shorthands ------------------------------------------------------------------------

    /// <summary>Pitch curve relative to <see cref="P"/>: pairs (t, multiple).</summary>
    public Curve Rel(params float[] pairs)
    {
        // Works on a copy because a caller such as Word may pass in its own array, which must not
        // be rescaled. Only odd positions, the multiples, are turned into Hz: with P = 200, the
        // pairs (0, 0.85, 1, 0.68) become 170 Hz at the start and 136 Hz at the end.
        var c = (float[])pairs.Clone();
        for (int i = 1; i < c.Length; i += 2)
            c[i] *= P;
        return new Curve(c);
    }

    /// <summary>
    /// Loudness curves as pairs of (fraction of the duration, level). They start and end at zero so
    /// that clips join without a click. This one peaks at 5 percent and then decays, for sudden
    /// sounds.
    /// </summary>
    public static readonly Curve Punch = new(0f, 0f, 0.05f, 1f, 0.3f, 0.7f, 1f, 0f);
    /// <summary>
    /// Slower attack, with the peak at 20 percent and a long sustain, for drawn-out calls.
    /// </summary>
    public static readonly Curve Swell = new(0f, 0f, 0.2f, 1f, 0.75f, 0.85f, 1f, 0f);
    /// <summary>
    /// Stays near full level until 85 percent, for calls shaped mainly by tremolo or pitch.
    /// </summary>
    public static readonly Curve Even = new(0f, 0f, 0.08f, 1f, 0.85f, 0.9f, 1f, 0f);
    /// <summary>
    /// Drops to about a third by a quarter of the duration, for knocks and bites.
    /// </summary>
    public static readonly Curve Tick = new(0f, 0f, 0.03f, 1f, 0.25f, 0.35f, 1f, 0f);

    public float[] Voiced(Syllable s)
    {
        // Changes the object passed in, so a syllable must be created afresh for each render; a
        // reused one would be scaled by F again. A call's own Formant is thus relative: Snarl's
        // 1.2 becomes 1.2 × F.
        s.Formant *= F;
        return Voice.Render(s, Rate, NextSeed());
    }

    /// <summary>
    /// Applies no formant scale, so head size does not affect whistles; Rel is what ties them to
    /// the speaker's pitch.
    /// </summary>
    public float[] Tone(Whistle w) => Voice.Render(w, Rate, NextSeed());

    /// <summary>
    /// Uses the centre frequency as given. Calls whose noise should follow head size multiply it by
    /// F themselves.
    /// </summary>
    public float[] Noise(Hush h) => Voice.Render(h, Rate, NextSeed());

    /// <summary>
    /// Parts may overlap: several entries at time 0 are layered, and later times chain them.
    /// </summary>
    public float[] Seq(params (double At, float[] Clip, float Gain)[] parts) => Synth.Sequence(Rate, parts);

    /// <summary>Repeats a call <paramref name="count"/> times every <paramref name="every"/> seconds; each repeat may vary.</summary>
    public float[] Repeat(int count, double every, Func<int, float[]> make, float gainStep = 0f)
    {
        // The clips are made in index order, which keeps the order of seeds fixed. Gain is 1 +
        // gainStep × i, so a step of −0.05 gives 1, 0.95, 0.9 and so on; a negative step limits
        // how many repeats stay above zero. The interval counts from start to start, so a clip
        // longer than it overlaps the next.
        var parts = new (double, float[], float)[count];
        for (int i = 0; i < count; i++)
            parts[i] = (i * every, make(i), 1f + gainStep * i);
        return Synth.Sequence(Rate, parts);
    }

    /// <summary>Bandpass noise puff used as breath onsets ("h"), sniffs and snorts.</summary>
    public float[] Puff(double dur, float hz, float q = 1f, float flutter = 0f, float flutterHz = 30f, Curve? amp = null) =>
        Noise(new Hush { Duration = dur, Center = Curve.Constant(hz), Q = q, Flutter = flutter, FlutterHz = flutterHz, Amp = amp ?? Punch, Pink = true });

    // ---- Dogs and wolves ------------------------------------------------------------------

    public float[] Bark(float pitch = 1f, double dur = 0.17, string vowels = "uau", float rough = 0.25f)
    {
        // Pitch jumps up by 22 percent of the duration and then falls well below its start: with P
        // = 400 and pitch 1 it runs 340, 472, 272 Hz.
        var body = Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.85f * pitch, 0.22f, 1.18f * pitch, 1f, 0.68f * pitch),
            Amp = new(0f, 0f, 0.06f, 1f, 0.35f, 0.75f, 1f, 0f),
            Vowels = vowels,
            Breath = 0.3f,
            Rough = rough,
            Bright = 1.5f,
            Bandwidth = 1.3f,
        });
        var onset = Puff(0.03, 1400f * F, 0.8f);
        // The noise starts 5 ms before the voice, giving the bark a breathy attack.
        return Seq((0, onset, 0.5f), (0.005, body, 1f));
    }

    /// <summary>
    /// Lengths alternate between 0.18 and 0.16 s, starting with the longer, so the run sounds less
    /// mechanical. Each bark's pitch grows by rise times its index.
    /// </summary>
    public float[] Barks(int count, double every = 0.26, float pitch = 1f, float rise = 0f) =>
        Repeat(count, every, i => Bark(pitch * (1f + rise * i), 0.16 + 0.02 * ((i + 1) % 2)));

    /// <summary>
    /// Short barks of 85 ms with little roughness; each second one is 6 percent higher.
    /// </summary>
    public float[] Yips(int count, float pitch = 1.5f) =>
        Repeat(count, 0.15, i => Bark(pitch * (1f + 0.06f * (i % 2)), 0.085, "ia", 0.1f));

    /// <summary>
    /// Pitch climbs to peakRise at 55 percent of the duration, holds near the base until 85
    /// percent, and then drops away.
    /// </summary>
    public float[] Howl(double dur = 1.6, float pitch = 1f, float peakRise = 1.18f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.78f * pitch, 0.15f, 1.02f * pitch, 0.55f, peakRise * pitch, 0.85f, 1.02f * pitch, 1f, 0.7f * pitch),
            Amp = new(0f, 0f, 0.12f, 0.9f, 0.5f, 1f, 0.85f, 0.8f, 1f, 0f),
            Vowels = "aouuu",
            Breath = 0.14f,
            Vibrato = 0.35f,
            VibratoHz = 5.2f,
            Jitter = 0.004f,
            Tone = 0.25f,
            Bright = 1.2f,
        });

    /// <summary>The husky's "talking": a run of woo-woo syllables.</summary>
    public float[] Talk(int count = 4, float pitch = 1f)
    {
        // Pitch multiples for successive syllables, reused from the start after the sixth. They
        // scale the whole contour of a syllable, so its shape stays the same while its height
        // changes.
        float[] shape = { 1.0f, 1.25f, 0.95f, 1.35f, 1.1f, 0.9f };
        // Syllables of 0.22 s every 0.27 s leave a 50 ms gap. The last lasts 0.45 s to close the
        // phrase, so four take 3 × 0.27 + 0.45 = 1.26 s.
        return Repeat(count, 0.27, i => Voiced(new Syllable
        {
            Duration = i == count - 1 ? 0.45 : 0.22,
            Pitch = Rel(0f, 0.85f * pitch * shape[i % shape.Length], 0.4f, 1.1f * pitch * shape[i % shape.Length], 1f, 0.8f * pitch * shape[i % shape.Length]),
            Amp = Even,
            Vowels = i % 2 == 0 ? "wao" : "uau",
            Breath = 0.18f,
            Rough = 0.1f,
            Vibrato = 0.2f,
            Tone = 0.15f,
        }));
    }

    /// <summary>
    /// The default pitch of 2 puts the whine about an octave above the speaker's base.
    /// </summary>
    public float[] Whine(double dur = 0.55, float pitch = 2.0f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.5f, 1.15f * pitch, 1f, 0.85f * pitch),
            Amp = Swell,
            Vowels = "iiu",
            Breath = 0.25f,
            Nasal = 0.6f,
            Tone = 0.45f,
            Vibrato = 0.3f,
            VibratoHz = 7f,
        });

    /// <summary>
    /// The default pitch of 0.35 is a fraction of the base: with P = 400 the growl peaks near 147
    /// Hz.
    /// </summary>
    public float[] Growl(double dur = 0.9, float pitch = 0.35f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.5f, 1.05f * pitch, 1f, 0.85f * pitch),
            Amp = new(0f, 0f, 0.15f, 1f, 0.8f, 0.9f, 1f, 0f),
            Vowels = "rorr",
            Breath = 0.35f,
            Rough = 0.85f,
            Bright = 1.6f,
            Jitter = 0.03f,
        });

    /// <summary>Happy panting: quick in-out breaths with a trace of voice.</summary>
    public float[] Pant(int breaths = 6, double every = 0.15) =>
        Repeat(breaths, every, i => Seq(
            (0, Puff(every * 0.8, (i % 2 == 0 ? 1300f : 1800f) * F, 1.4f), 1f),
            (0, Voiced(new Syllable { Duration = every * 0.6, Pitch = Rel(0f, 1.3f, 1f, 1.1f), Amp = Punch, Vowels = "ha", Breath = 0.8f }), 0.35f)));

    // ---- Cats --------------------------------------------------------------------------

    public float[] Meow(double dur = 0.7, float pitch = 1f, float rise = 1.25f, string vowels = "miaau") =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.8f * pitch, 0.35f, rise * pitch, 0.7f, 1.05f * pitch, 1f, 0.7f * pitch),
            Amp = new(0f, 0f, 0.1f, 0.85f, 0.5f, 1f, 0.85f, 0.6f, 1f, 0f),
            Vowels = vowels,
            Breath = 0.12f,
            Bright = 1.3f,
            Vibrato = 0.15f,
            Jitter = 0.006f,
        });

    /// <summary>A purr: a 20–30 Hz pulse train through a low, dark mouth, swelling with each breath.</summary>
    public float[] Purr(double dur = 1.5, float rate = 26f, int breaths = 2)
    {
        // Builds one loudness curve for all breaths in time order. With two breaths, the first has
        // its points at 0.075, 0.25, 0.275 and 0.475: it rises, falls sharply at mid-breath, and
        // then recovers slightly. The outer zero points close the curve at both ends.
        var amp = new List<float> { 0f, 0f };
        for (int b = 0; b < breaths; b++)
        {
            float t0 = (float)b / breaths;
            float t1 = (float)(b + 1) / breaths;
            amp.AddRange(new[] { t0 + 0.15f * (t1 - t0), 0.9f, t0 + 0.5f * (t1 - t0), 1f, t0 + 0.55f * (t1 - t0), 0.45f, t0 + 0.95f * (t1 - t0), 0.6f });
        }
        amp.AddRange(new[] { 1f, 0f });
        // Calls Voice.Render directly because the formant already includes F, and Voiced would
        // apply it a second time. The pitch is in Hz rather than a multiple of P, so speakers purr
        // at the same pulse rate.
        return Voice.Render(new Syllable
        {
            Duration = dur,
            Pitch = new Curve(0f, rate, 0.5f, rate * 0.93f, 1f, rate * 1.04f),
            Amp = new Curve(amp.ToArray()),
            Vowels = "u",
            Formant = F * 0.8f,
            Breath = 0.35f,
            Rough = 0.3f,
            Bright = 8f,
            Jitter = 0.03f,
        }, Rate, NextSeed());
    }

    /// <summary>
    /// The strong 30 Hz tremolo chops one steadily rising syllable into a roll, so no separate
    /// pulses need to be rendered.
    /// </summary>
    public float[] Trill(double dur = 0.35, float pitch = 1f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.85f * pitch, 1f, 1.35f * pitch),
            Amp = Even,
            Vowels = "mrra",
            Breath = 0.15f,
            Tremolo = 0.8f,
            TremoloHz = 30f,
            Nasal = 0.3f,
        });

    /// <summary>
    /// Its band is in absolute Hz and ignores the speaker's pitch and formant. A short puff at half
    /// the frequency marks the start.
    /// </summary>
    public float[] Hiss(double dur = 0.6, float hz = 4500f) =>
        Seq(
            (0, Noise(new Hush { Duration = dur, Center = new Curve(0f, hz, 1f, hz * 0.85f), Q = 0.7f, Amp = new(0f, 0f, 0.04f, 1f, 0.7f, 0.7f, 1f, 0f) }), 1f),
            (0, Puff(0.05, hz * 0.5f, 0.6f), 0.8f));

    // ---- Big cats and bears -------------------------------------------------------------

    public float[] Roar(double dur = 1.5, float pitch = 1f, string vowels = "aaoou", float rough = 0.7f)
    {
        var main = Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.85f * pitch, 0.2f, 1.2f * pitch, 0.5f, 1.05f * pitch, 1f, 0.6f * pitch),
            Amp = new(0f, 0f, 0.15f, 1f, 0.6f, 0.8f, 1f, 0f),
            Vowels = vowels,
            Breath = 0.45f,
            Rough = rough,
            Bright = 1.6f,
            Bandwidth = 1.8f,
            Jitter = 0.03f,
        });
        // A second voice at about half the main pitch adds weight beneath it: where the main voice
        // peaks at 1.2 × P, this one is at 0.6 × P.
        var body = Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.43f * pitch, 0.2f, 0.6f * pitch, 1f, 0.3f * pitch),
            Amp = new(0f, 0f, 0.2f, 1f, 0.6f, 0.7f, 1f, 0f),
            Vowels = "o",
            Breath = 0.3f,
            Rough = 0.5f,
        });
        var mix = Seq((0, main, 1f), (0, body, 0.5f));
        // Normalising comes first so that the drive of 1.8 acts on a known peak level; otherwise
        // the amount of distortion would depend on how loud the mix came out. Both steps change
        // the array in place.
        Synth.Normalize(mix, 1f);
        Synth.SoftClip(mix, 1.8f);
        return mix;
    }

    /// <summary>
    /// The hiss covers only the first 40 percent, so it sharpens the attack and leaves the rough
    /// voice to finish alone.
    /// </summary>
    public float[] Snarl(double dur = 0.6, float pitch = 1.6f) =>
        Seq(
            (0, Voiced(new Syllable
            {
                Duration = dur,
                Pitch = Rel(0f, 0.9f * pitch, 0.3f, 1.1f * pitch, 1f, 0.8f * pitch),
                Amp = Swell,
                Vowels = "eaa",
                Formant = 1.2f,
                Breath = 0.55f,
                Rough = 0.9f,
                Bright = 2f,
                Jitter = 0.04f,
            }), 1f),
            (0, Hiss(dur * 0.4, 3500f), 0.3f));

    /// <summary>Friendly nasal puffs (a tiger's prusten).</summary>
    public float[] Chuff(int count = 3) =>
        Repeat(count, 0.16, _ => Seq(
            (0, Puff(0.13, 650f * F, 1.1f, 0.85f, 38f), 1f),
            (0, Voiced(new Syllable { Duration = 0.1, Pitch = Rel(0f, 0.8f, 1f, 0.6f), Amp = Punch, Vowels = "u", Breath = 0.6f, Rough = 0.4f }), 0.5f)));

    public float[] Grunt(double dur = 0.25, float pitch = 0.8f, string vowels = "ho") =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 1.05f * pitch, 1f, 0.8f * pitch),
            Amp = Punch,
            Vowels = vowels,
            Breath = 0.4f,
            Rough = 0.4f,
            Bright = 1.2f,
        });

    /// <summary>A run of grunts that speeds up and fades (a lion after its roar).</summary>
    public float[] Grunts(int count = 5, float pitch = 0.8f)
    {
        var parts = new List<(double, float[], float)>();
        double t = 0;
        for (int i = 0; i < count; i++)
        {
            // Each grunt is shorter, lower and quieter than the last. For five grunts the gains
            // run 1, 0.88, 0.76, 0.64, 0.52.
            parts.Add((t, Grunt(0.22 - 0.015 * i, pitch * (1f - 0.03f * i), "hou"), 1f - 0.12f * i));
            // The gap shrinks by 40 ms each time, giving starts at 0, 0.42, 0.80, 1.14 and 1.44 s.
            // The step reaches zero after ten grunts, so this suits short runs.
            t += 0.42 - 0.04 * i;
        }
        return Seq(parts.ToArray());
    }

    /// <summary>
    /// A small bright click at 0.18 s falls within the last 40 ms of each breath. Its 2500 Hz
    /// centre is fixed, while the breath follows F.
    /// </summary>
    public float[] Huff(int count = 3) =>
        Repeat(count, 0.3, i => Seq(
            (0, Puff(0.22, 700f * F, 0.8f), 1f),
            (0.18, Puff(0.02, 2500f, 2f), 0.4f)));

    public float[] Moan(double dur = 1.0, float pitch = 1f, string vowels = "ouu") =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.4f, 1.1f * pitch, 1f, 0.8f * pitch),
            Amp = Swell,
            Vowels = vowels,
            Breath = 0.35f,
            Rough = 0.3f,
            Vibrato = 0.2f,
        });

    // ---- Hoofed animals ------------------------------------------------------------------

    public float[] Whinny(double dur = 1.3, float pitch = 1f)
    {
        // Vibrato and tremolo both run at 11 Hz, so pitch and loudness shake at the same rate as
        // the call slides down to half its starting pitch.
        var call = Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.1f, 1.2f * pitch, 0.5f, 0.95f * pitch, 0.8f, 0.7f * pitch, 1f, 0.45f * pitch),
            Amp = new(0f, 0f, 0.06f, 1f, 0.6f, 0.85f, 0.9f, 0.5f, 1f, 0f),
            Vowels = "iieea",
            Breath = 0.2f,
            Vibrato = 1.6f,
            VibratoHz = 11f,
            Tremolo = 0.45f,
            TremoloHz = 11f,
            Bright = 1.5f,
            Formant = 1.1f,
        });
        // The snort begins 50 ms before the call ends, so the two run together without a gap. The
        // duration must therefore be at least 0.05 s to keep the start time from going negative.
        return Seq((0, call, 1f), (dur - 0.05, Snort(0.35), 0.6f));
    }

    /// <summary>
    /// The noise band slides down to 55 percent of its start, from 900 to 495 Hz when F is 1, and
    /// the 35 Hz flutter makes it rattle.
    /// </summary>
    public float[] Snort(double dur = 0.45, float hz = 900f) =>
        Noise(new Hush
        {
            Duration = dur,
            Center = new Curve(0f, hz * F, 1f, hz * 0.55f * F),
            Q = 0.9f,
            Flutter = 0.9f,
            FlutterHz = 35f,
            Pink = true,
            Amp = new(0f, 0f, 0.06f, 1f, 0.5f, 0.6f, 1f, 0f),
        });

    /// <summary>
    /// The default pitch is a small fraction of the base: with P = 500 the nicker starts at 70 Hz.
    /// </summary>
    public float[] Nicker(double dur = 0.7, float pitch = 0.14f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, pitch, 0.5f, pitch * 1.15f, 1f, pitch * 0.9f),
            Amp = Even,
            Vowels = "hohoo",
            Breath = 0.3f,
            Tremolo = 0.85f,
            TremoloHz = 12f,
            Nasal = 0.5f,
        });

    /// <summary>A hoof or wood knock: quick pitch drop with a noise click.</summary>
    public float[] Clop(float hz = 700f) =>
        Seq(
            (0, Tone(new Whistle { Duration = 0.07, Pitch = new Curve(0f, hz, 1f, hz * 0.55f), Amp = Tick, Harm2 = 0.3f, Harm3 = 0.2f, Breath = 0f }), 1f),
            (0, Puff(0.02, hz * 3f, 1.5f), 0.6f));

    /// <summary>
    /// Alternates two knock frequencies so that the steps sound like different hooves. They are in
    /// Hz and do not depend on the speaker.
    /// </summary>
    public float[] Clops(int count = 4) => Repeat(count, 0.16, i => Clop(i % 2 == 0 ? 720f : 600f));

    /// <summary>
    /// Vibrato and tremolo share 22 Hz, which gives the call its fast, even shake.
    /// </summary>
    public float[] Bleat(double dur = 0.8, float pitch = 1f, string vowels = "meeaa") =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.2f, 1.1f * pitch, 0.8f, 1f * pitch, 1f, 0.8f * pitch),
            Amp = new(0f, 0f, 0.08f, 1f, 0.75f, 0.8f, 1f, 0f),
            Vowels = vowels,
            Breath = 0.25f,
            Vibrato = 0.8f,
            VibratoHz = 22f,
            Tremolo = 0.65f,
            TremoloHz = 22f,
            Nasal = 0.3f,
            Bright = 1.3f,
        });

    /// <summary>
    /// Roughness also adds breath and brightness: at 0.1 they are 0.15 and 1.3, at 0.5 they are
    /// 0.27 and 1.7. One argument thus moves the call from mellow to harsh.
    /// </summary>
    public float[] Moo(double dur = 1.6, float pitch = 1f, float rough = 0.1f, string vowels = "muooa") =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.85f * pitch, 0.2f, 1f * pitch, 0.6f, 1.25f * pitch, 0.85f, 1.15f * pitch, 1f, 0.8f * pitch),
            Amp = new(0f, 0f, 0.2f, 0.8f, 0.6f, 1f, 0.85f, 0.8f, 1f, 0f),
            Vowels = vowels,
            Breath = 0.12f + rough * 0.3f,
            Rough = rough,
            Bright = 1.2f + rough,
            Nasal = 0.4f,
            Vibrato = 0.15f,
        });

    /// <summary>An elephant's trumpet: a brassy, nasal blare with a wide vibrato.</summary>
    public float[] Trumpet(double dur = 1.2, float pitch = 1f)
    {
        var x = Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.8f * pitch, 0.1f, 1.15f * pitch, 0.6f, 1.25f * pitch, 0.9f, 1.1f * pitch, 1f, 0.8f * pitch),
            Amp = new(0f, 0f, 0.05f, 1f, 0.7f, 0.9f, 1f, 0f),
            Vowels = "eea",
            Breath = 0.2f,
            Rough = 0.3f,
            Vibrato = 0.8f,
            VibratoHz = 7f,
            Bright = 4f,
            Bandwidth = 2f,
            Nasal = 0.6f,
            Formant = 1.3f,
        });
        // Same order as in Roar: set the peak first, then clip, here with a stronger drive for the
        // brassy edge.
        Synth.Normalize(x, 1f);
        Synth.SoftClip(x, 2.2f);
        return x;
    }

    /// <summary>
    /// Pitch stays around 0.15 of the base and moves little, so the syllable's vowels and roughness
    /// carry the sound.
    /// </summary>
    public float[] Rumble(double dur = 1.4, float pitch = 0.15f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, pitch, 0.5f, pitch * 1.2f, 1f, pitch * 0.9f),
            Amp = Swell,
            Vowels = "ouo",
            Breath = 0.2f,
            Rough = 0.3f,
            Bright = 1.5f,
        });

    /// <summary>A rising whistle with FM grit that ends in grunts (a deer's bugle).</summary>
    public float[] Bugle(double dur = 1.3, float pitch = 1f)
    {
        // The FM depth grows to 1.5 at mid-call and then eases off, so the whistle starts fairly
        // pure and turns gritty as it nears its top pitch.
        var w = Tone(new Whistle
        {
            Duration = dur,
            Pitch = Rel(0f, 0.6f * pitch, 0.35f, 1.5f * pitch, 0.8f, 1.6f * pitch, 1f, 1.2f * pitch),
            Amp = new(0f, 0f, 0.15f, 0.8f, 0.4f, 1f, 0.85f, 0.9f, 1f, 0f),
            Harm2 = 0.35f,
            Harm3 = 0.1f,
            FmRatio = 1f,
            FmIndex = new Curve(0f, 0.4f, 0.5f, 1.5f, 1f, 0.8f),
            Breath = 0.25f,
            Vibrato = 0.3f,
            VibratoHz = 6f,
        });
        // The grunts follow 50 ms after the whistle. At the default length they start at 1.35,
        // 1.77 and 2.15 s, and their pitch of 0.18 lies far below the whistle.
        return Seq((0, w, 1f), (dur + 0.05, Grunts(3, 0.18f), 0.6f));
    }

    // ---- Small animals -----------------------------------------------------------------

    public float[] Squeak(double dur = 0.08, float pitch = 1f) =>
        Tone(new Whistle
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.4f, 1.25f * pitch, 1f, 1f * pitch),
            Amp = new(0f, 0f, 0.15f, 1f, 0.6f, 0.8f, 1f, 0f),
            Harm2 = 0.3f,
            Harm3 = 0.1f,
            Breath = 0.1f,
        });

    /// <summary>
    /// Length repeats every two squeaks and pitch every three (1, 1.08, 1.16), so the combined
    /// pattern returns only after six.
    /// </summary>
    public float[] Squeaks(int count = 3, float pitch = 1f, double every = 0.12) =>
        Repeat(count, every, i => Squeak(0.07 + 0.01 * (i % 2), pitch * (1f + 0.08f * (i % 3))));

    /// <summary>
    /// Frequencies are fixed in Hz, a drop from 140 to 55, so the thump is the same for high and
    /// low voices.
    /// </summary>
    public float[] Thump() =>
        Seq(
            (0, Tone(new Whistle { Duration = 0.14, Pitch = new Curve(0f, 140f, 1f, 55f), Amp = new(0f, 0f, 0.02f, 1f, 0.3f, 0.4f, 1f, 0f), Harm2 = 0.2f, Harm3 = 0f, Breath = 0f }), 1f),
            (0, Puff(0.05, 300f, 0.7f), 0.7f));

    /// <summary>
    /// F is capped at 1.6 to keep the band from climbing too high: the first sniff stays at or
    /// below 4800 Hz. Each later sniff is slightly higher and 5 percent louder.
    /// </summary>
    public float[] Sniffs(int count = 3) => Repeat(count, 0.1, i => Puff(0.06, (3000f + 300f * i) * Math.Min(F, 1.6f), 1.5f), 0.05f);

    /// <summary>Tooth chatter: clicks of bright noise at about 15 per second.</summary>
    public float[] Chatter(double dur = 0.6, float rate = 15f, float hz = 3000f) =>
        Noise(new Hush { Duration = dur, Center = Curve.Constant(hz), Q = 1.2f, Flutter = 0.95f, FlutterHz = rate, Amp = Even });

    /// <summary>A chittering trill (raccoons, squirrels).</summary>
    public float[] Chitter(double dur = 0.6, float pitch = 1f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.3f, 1.15f * pitch, 0.6f, 0.95f * pitch, 1f, 1.1f * pitch),
            Amp = Even,
            Vowels = "iie",
            Breath = 0.3f,
            Tremolo = 0.9f,
            TremoloHz = 28f,
            Jitter = 0.03f,
            Bright = 1.5f,
        });

    /// <summary>
    /// The pitch arguments are multiples of P, so the default chirp falls from 1.2 to 0.75 times
    /// the base.
    /// </summary>
    public float[] Chirp(double dur = 0.05, float from = 1.2f, float to = 0.75f, float breath = 0.15f) =>
        Tone(new Whistle
        {
            Duration = dur,
            Pitch = Rel(0f, from, 1f, to),
            Amp = new(0f, 0f, 0.1f, 1f, 0.5f, 0.6f, 1f, 0f),
            Harm2 = 0.25f,
            Harm3 = 0.1f,
            Breath = breath,
        });

    /// <summary>
    /// Each chuck pairs a 45 ms falling chirp with a 15 ms noise click at its start, and leaves
    /// about 45 ms of silence before the next.
    /// </summary>
    public float[] Chucks(int count = 6, double every = 0.09) =>
        Repeat(count, every, i => Seq((0, Chirp(0.045, 1.15f, 0.7f, 0.3f), 1f), (0, Puff(0.015, 4000f, 1.5f), 0.5f)));

    public float[] Trilled(double dur = 0.7, float pitch = 1f) =>
        Tone(new Whistle
        {
            Duration = dur,
            Pitch = Rel(0f, 0.95f * pitch, 0.5f, 1.1f * pitch, 1f, 0.85f * pitch),
            Amp = Even,
            Harm2 = 0.2f,
            Tremolo = 0.9f,
            TremoloHz = 25f,
            Breath = 0.1f,
        });

    /// <summary>A high FM-gritted call (eagle screech, raccoon squeal).</summary>
    public float[] Screech(double dur = 0.9, float pitch = 1f, float grit = 2.2f) =>
        Tone(new Whistle
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.1f, 1.1f * pitch, 0.7f, 0.95f * pitch, 1f, 0.65f * pitch),
            Amp = new(0f, 0f, 0.06f, 1f, 0.7f, 0.8f, 1f, 0f),
            Harm2 = 0.4f,
            Harm3 = 0.2f,
            FmRatio = 1f,
            FmIndex = new Curve(0f, 0.4f * grit, 0.3f, grit, 1f, 0.5f * grit),
            Breath = 0.3f,
            Vibrato = 0.3f,
            VibratoHz = 30f,
        });

    /// <summary>Descending piping calls (kleek-ik-ik-ik).</summary>
    public float[] Piping(int count = 5) =>
        Repeat(count, 0.13, i => Screech(i == 0 ? 0.2 : 0.08, 1.1f - 0.05f * i, 1.2f), -0.08f);

    // ---- Birds and odd ones ------------------------------------------------------------

    /// <summary>A brassy nasal honk ("ha").</summary>
    public float[] Honk(double dur = 0.2, float pitch = 1f, float rough = 0.3f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.3f, 1.05f * pitch, 1f, 0.85f * pitch),
            Amp = new(0f, 0f, 0.1f, 1f, 0.7f, 0.8f, 1f, 0f),
            Vowels = "ha",
            Breath = 0.25f,
            Rough = rough,
            Bright = 2.2f,
            Nasal = 0.7f,
            Formant = 1.1f,
        });

    /// <summary>A penguin's donkey-like bray: short honks with gasps between, then a long one.</summary>
    public float[] Bray(int honks = 4)
    {
        var parts = new List<(double, float[], float)>();
        double t = 0;
        for (int i = 0; i < honks; i++)
        {
            // Honks climb by 0.08 of the base each time, leading up to the final bray. Each lasts
            // 0.17 s, the gasp fills 0.18 to 0.26 s, and the next honk starts at 0.28 s.
            parts.Add((t, Honk(0.17, 1f + 0.08f * i), 0.85f));
            parts.Add((t + 0.18, Puff(0.08, 1500f * F, 1f), 0.3f));
            t += 0.28;
        }
        var last = Voiced(new Syllable
        {
            Duration = 0.8,
            Pitch = Rel(0f, 1.3f, 0.3f, 1.45f, 1f, 1.1f),
            Amp = Even,
            Vowels = "haaa",
            Breath = 0.25f,
            Rough = 0.35f,
            Bright = 2.2f,
            Nasal = 0.7f,
            Vibrato = 0.5f,
            VibratoHz = 6f,
            Formant = 1.1f,
        });
        // Starts where the next honk would have: at 4 × 0.28 = 1.12 s by default. With no honks it
        // stands alone at 0.
        parts.Add((t, last, 1f));
        return Seq(parts.ToArray());
    }

    public float[] Squawk(double dur = 0.3, float pitch = 1.4f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 0.9f * pitch, 0.3f, 1.1f * pitch, 1f, 0.8f * pitch),
            Amp = Punch,
            Vowels = "aea",
            Breath = 0.3f,
            Rough = 0.5f,
            Bright = 2.5f,
            Formant = 1.4f,
        });

    /// <summary>Koala bellow: a snoring inhale followed by a belching grunt.</summary>
    public float[] Bellow(int cycles = 2)
    {
        var parts = new List<(double, float[], float)>();
        double t = 0;
        for (int i = 0; i < cycles; i++)
        {
            var inhale = Voiced(new Syllable
            {
                Duration = 0.55,
                Pitch = Rel(0f, 0.8f, 1f, 1.2f),
                Amp = new(0f, 0f, 0.6f, 0.8f, 1f, 0f),
                Vowels = "ooo",
                Breath = 0.6f,
                Rough = 0.7f,
                Bright = 2f,
            });
            var exhale = Voiced(new Syllable
            {
                Duration = 0.35,
                Pitch = Rel(0f, 1.3f, 1f, 1.0f),
                Amp = Punch,
                Vowels = "aa",
                Breath = 0.4f,
                Rough = 0.8f,
                Bright = 2f,
                Tremolo = 0.4f,
                TremoloHz = 20f,
            });
            // Inhale (0.55 s, rising pitch) and exhale (0.35 s, falling pitch) run back to back,
            // and the one-second step leaves a 0.1 s pause. If the inhale's duration changes, the
            // exhale's start must change with it.
            parts.Add((t, inhale, 0.8f));
            parts.Add((t + 0.55, exhale, 1f));
            t += 1.0;
        }
        return Seq(parts.ToArray());
    }

    // ---- Human child ------------------------------------------------------------------

    /// <summary>A child's word: an optional breathy onset then a voiced vowel path.</summary>
    public float[] Word(string vowels, double dur, float[] pitch, bool h = false, float breath = 0.08f)
    {
        // The pitch array holds (fraction, multiple) pairs as Rel expects, and it is left
        // unchanged.
        var body = Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(pitch),
            Amp = new(0f, 0f, 0.1f, 1f, 0.7f, 0.85f, 1f, 0f),
            Vowels = vowels,
            Breath = breath,
            Bright = 1.1f,
            Vibrato = 0.15f,
            Jitter = 0.005f,
        });
        if (!h)
            return body;
        // The voice waits 50 ms while the 60 ms breath sounds, so they overlap by 10 ms and the
        // "h" blends into the vowel. The word thus lasts 50 ms longer than the given duration.
        return Seq((0, Puff(0.06, 1500f * F, 0.7f, 0f, 30f, new Curve(0f, 0f, 0.3f, 1f, 1f, 0.4f)), 0.5f), (0.05, body, 1f));
    }

    /// <summary>
    /// Each word takes 0.05 + 0.08 = 0.13 s, exactly the interval, so the giggles run on without
    /// gaps. The first slides from 1.5 to 1.4, the second from 1.43 to 1.33, and each is a little
    /// quieter.
    /// </summary>
    public float[] Giggle(int count = 5, float start = 1.5f) =>
        Repeat(count, 0.13, i => Word(i % 2 == 0 ? "e" : "i", 0.08, new[] { 0f, start - 0.07f * i, 1f, start - 0.07f * i - 0.1f }, true), -0.05f);

    /// <summary>
    /// Slower than the giggle and on one vowel: each word takes 0.16 s of a 0.17 s interval, and
    /// the fourth slides from 1.22 to 1.07.
    /// </summary>
    public float[] Laugh(int count = 4) =>
        Repeat(count, 0.17, i => Word("a", 0.11, new[] { 0f, 1.4f - 0.06f * i, 1f, 1.25f - 0.06f * i }, true), -0.06f);

    public float[] Hum(double dur = 0.4, float pitch = 1f) =>
        Voiced(new Syllable
        {
            Duration = dur,
            Pitch = Rel(0f, 1.0f * pitch, 0.5f, 1.15f * pitch, 1f, 0.95f * pitch),
            Amp = Swell,
            Vowels = "m",
            Breath = 0.05f,
            Tone = 0.5f,
            Nasal = 0.8f,
        });

    // ---- Eating and sleeping -----------------------------------------------------------

    /// <summary>Chewing: crunches at a rate that falls with body size, with a contented hum between.</summary>
    public float[] Chomp(double dur = 1.4, float hum = 1f, bool nibble = false)
    {
        // A body size of 0 bites every 0.22 s and a size of 1 every 0.40 s. Nibbling uses a fixed
        // quick rate, although size still sets its frequency.
        double every = nibble ? 0.11 : 0.22 + 0.18 * Size;
        // The default 1.4 s holds 6 bites at size 0, 3 at size 1 and 12 when nibbling. The minimum
        // of three means that a very short duration is exceeded.
        int count = Math.Max(3, (int)(dur / every));
        float centre = 3200f - 2000f * Size;
        var parts = new List<(double, float[], float)>();
        for (int i = 0; i < count; i++)
        {
            double t = i * every;
            // Cycles the band through 0.9, 1.0 and 1.1 times the centre, so neighbouring bites
            // differ without using random numbers.
            float c = centre * (1f + 0.1f * ((i * 7) % 3 - 1));
            parts.Add((t, Noise(new Hush { Duration = nibble ? 0.04 : 0.08, Center = new Curve(0f, c * 1.2f, 1f, c * 0.8f), Q = 0.9f, Amp = Tick }), 1f));
            // A lower, softer crunch 50 ms later gives a full bite its second half; nibbles stay
            // single clicks.
            if (!nibble)
                parts.Add((t + 0.05, Noise(new Hush { Duration = 0.05, Center = Curve.Constant(c * 0.6f), Q = 1.1f, Amp = Tick }), 0.6f));
        }
        if (hum > 0f)
            parts.Add((count * every * 0.5, Hum(0.35, hum), 0.35f));
        // Placed after the last bite's full interval, so the closing hum does not cover the
        // chewing.
        parts.Add((count * every + 0.05, Hum(0.45, hum), 0.5f));
        return Seq(parts.ToArray());
    }

    /// <summary>One snore cycle: a rattling inhale, a soft whistling exhale, and a pause, so it loops.</summary>
    public float[] Snore(float pitchHz, float loud = 1f)
    {
        // The pitch is in Hz, not a multiple of P, so the curve is built without Rel. Formant is
        // set to F here because this render bypasses Voiced.
        var inhale = Voice.Render(new Syllable
        {
            Duration = 1.3,
            Pitch = new Curve(0f, pitchHz * 0.9f, 0.6f, pitchHz * 1.1f, 1f, pitchHz),
            Amp = new(0f, 0f, 0.5f, 0.8f, 0.85f, 1f, 1f, 0f),
            Vowels = "oaa",
            Formant = F,
            Breath = 0.65f,
            Rough = 0.7f,
            Bright = 2f,
            Jitter = 0.03f,
        }, Rate, NextSeed());
        var exhale = Noise(new Hush
        {
            Duration = 1.2,
            Center = new Curve(0f, 900f, 1f, 600f),
            Q = 0.7f,
            Pink = true,
            Amp = new(0f, 0f, 0.15f, 1f, 1f, 0f),
        });
        var whistle = Tone(new Whistle { Duration = 0.9, Pitch = new Curve(0f, 1000f, 1f, 850f), Amp = new(0f, 0f, 0.2f, 1f, 1f, 0f), Harm2 = 0f, Harm3 = 0f, Breath = 0.3f });
        // The inhale ends at 1.35 s; exhale and whistle lie between 1.45 and 2.65 s. The
        // zero-filled clip is 0.2 s long and marks the end at 3.4 s, which keeps the pause inside
        // the cycle. Only the inhale follows the loudness argument.
        return Seq((0.05, inhale, loud), (1.45, exhale, 0.45f), (1.5, whistle, 0.06f), (3.2, new float[Rate / 5], 0f));
    }

    /// <summary>Soft sleeping breaths for small animals and children.</summary>
    public float[] SleepBreath(float hz)
    {
        // The band rises while breathing in and falls while breathing out, and the loudness peak
        // comes late in the first and early in the second. That contrast is what tells the two
        // breaths apart.
        var inn = Noise(new Hush { Duration = 1.0, Center = new Curve(0f, hz, 1f, hz * 1.2f), Q = 0.9f, Pink = true, Amp = new(0f, 0f, 0.7f, 1f, 1f, 0f) });
        var outt = Noise(new Hush { Duration = 1.3, Center = new Curve(0f, hz * 0.9f, 1f, hz * 0.7f), Q = 0.9f, Pink = true, Amp = new(0f, 0f, 0.1f, 1f, 1f, 0f) });
        // The breaths end at 1.05 and 2.4 s, and the silent clip extends the cycle to 2.8 s.
        return Seq((0.05, inn, 0.7f), (1.1, outt, 1f), (2.6, new float[Rate / 5], 0f));
    }
}
