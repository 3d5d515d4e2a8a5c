/*
 * Tests the synthesised sounds that SoundBank serves by name, from signal quality to caching and
 * the rules for names. AllSounds feeds every listed name to the quality test, which takes the
 * allowed length from DurationRange and then checks either the loop seam or the fade at the ends.
 * The remaining tests compare Get, Render, Exists and PetVoices with each other, so that all
 * routes to a sound agree.
 */
using Game.Art.Sound;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Art;

public class SoundBankTests
{
    public static TheoryData<string> AllSounds()
    {
        var data = new TheoryData<string>();
        foreach (string name in SoundBank.AllNames())
            data.Add(name);
        return data;
    }

    /// <summary>Expected length in seconds of each effect and loop, and of each kind of pet call.</summary>
    private static (double Min, double Max) DurationRange(string name) => name switch
    {
        "click" => (0.01, 0.06),
        "pop" or "knock" => (0.05, 0.25),
        "jump" => (0.1, 0.35),
        "coin" or "coins" or "whoosh" or "splash" or "horn" or "star" or "bounce" => (0.3, 1.0),
        "success" or "fail" => (0.6, 1.6),
        _ when name.StartsWith("music/", StringComparison.Ordinal) => (6.0, 14.0),
        _ when name.EndsWith("/sleep", StringComparison.Ordinal) => (2.0, 4.0),
        _ when name.EndsWith("/eat", StringComparison.Ordinal) => (0.8, 2.5),
        _ when name.EndsWith("/sniff", StringComparison.Ordinal) || name.EndsWith("/effort", StringComparison.Ordinal) => (0.15, 0.6),
        _ => (0.2, 3.0),
    };

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_clean_in_range_and_click_free(string name)
    {
        SynthSound sound = SoundBank.Get(name);
        float[] x = sound.Samples;

        Assert.Equal(name, sound.Name);
        Assert.Equal(SoundBank.SampleRate, sound.Rate);
        (double min, double max) = DurationRange(name);
        // The first matching case in DurationRange wins, and names without one get 0.2 to 3
        // seconds. For example, pet/Cat/eat is matched by its ending and must last 0.8 to 2.5
        // seconds.
        Assert.InRange(sound.Duration, min, max);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(AudioMeasure.Peak(x), 0.3f, 0.98f); // audible, never clipping
        Assert.InRange(AudioMeasure.Mean(x), -1e-3, 1e-3); // no DC

        // Being a loop is not enough for this branch: a looping sound outside music/ is checked
        // for silent ends like a one-shot.
        if (sound.Loops && name.StartsWith("music/", StringComparison.Ordinal))
        {
            // A music loop is played end to start: the seam must be no bigger a step than the music makes itself.
            float largestStep = 0;
            for (int i = 1; i < x.Length; i++)
                largestStep = Math.Max(largestStep, Math.Abs(x[i] - x[i - 1]));
            // The seam is the jump from the last sample back to the first. If the largest step
            // inside the loop is 0.08, a seam of 0.05 passes and one of 0.10 would be heard as a
            // click.
            Assert.True(Math.Abs(x[0] - x[^1]) <= largestStep, $"seam step {Math.Abs(x[0] - x[^1])} against {largestStep}");
        }
        else
        {
            // One-shots (and breathing loops, which rest between breaths) start and end on silence, reached
            // smoothly: the last 2 ms are near silent and the last 10 ms are well below the sound's own level,
            // so it dies away rather than stopping mid-note.
            Assert.Equal(0f, x[0], 1e-6f);
            Assert.Equal(0f, x[^1], 1e-6f);
            // Rate / 500 samples make 2 ms, and Rate / 100 further down make 10 ms, whatever the
            // sample rate.
            float lastTwoMs = AudioMeasure.Peak(x.AsSpan(x.Length - sound.Rate / 500));
            Assert.True(lastTwoMs < 0.02f * AudioMeasure.Peak(x), $"last 2 ms reach {lastTwoMs:0.0000}");
            double tail = AudioMeasure.Rms(x.AsSpan(x.Length - sound.Rate / 100));
            double whole = AudioMeasure.Rms(x);
            // A quarter of the whole sound's RMS is about 12 dB below it.
            Assert.True(tail < 0.25 * whole, $"last 10 ms at {tail:0.0000} RMS against {whole:0.0000} for the whole: cut off");
        }
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("splash")]
    [InlineData("music/games")]
    [InlineData("pet/Husky/greet")]
    [InlineData("pet/Cat/content")]
    [InlineData("pet/Squirrel/angry/3")]
    public void Rendering_is_deterministic_and_cached_once(string name)
    {
        SynthSound cached = SoundBank.Get(name);
        // Render bypasses the cache and computes the sound anew, which gives a second result to
        // compare with the cached one.
        SynthSound again = SoundBank.Render(name);

        Assert.Same(cached, SoundBank.Get(name));
        Assert.NotSame(cached.Samples, again.Samples);
        // Samples must match exactly, with no tolerance, so any unseeded randomness in the
        // synthesis would fail here.
        Assert.Equal(cached.Samples, again.Samples);
    }

    [Fact]
    public void Parallel_first_use_renders_one_instance()
    {
        // No other test in this class asks for this name, so the parallel calls can meet an empty
        // cache entry.
        const string name = "pet/Penguin/greet/4";
        var seen = new SynthSound[16];
        // A cache that looked first and stored later without guarding the gap could hand different
        // instances to different threads.
        Parallel.For(0, seen.Length, i => seen[i] = SoundBank.Get(name));
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    /// <summary>
    /// Covers wrong case, missing or extra segments, unknown kinds and calls, and bad individual
    /// numbers. The suffix 0 is refused because individual 0 goes by the name without a number, so
    /// each voice has only one valid name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Click")]
    [InlineData("music/")]
    [InlineData("pet/Cat")]
    [InlineData("pet/Cat/Greet")]
    [InlineData("pet/Cat/purr")]
    [InlineData("pet/cat/greet")]
    [InlineData("pet/Dragon/greet")]
    [InlineData("pet/Cat/greet/0")]
    [InlineData("pet/Cat/greet/-1")]
    [InlineData("pet/Cat/greet/7")]
    [InlineData("pet/Cat/greet/1/2")]
    public void Unknown_names_are_refused(string name)
    {
        // Exists and Get must agree, so that a caller can test a name first and avoid the
        // exception.
        Assert.False(SoundBank.Exists(name));
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get(name));
    }

    [Fact]
    public void Each_kind_has_every_call_under_its_own_name()
    {
        var names = new HashSet<string>(SoundBank.AllNames());
        // The set drops duplicates, so the count matches only if no two listed names are equal. It
        // also shows that the list holds one name per kind and call, without the numbered
        // individuals.
        Assert.Equal(SoundBank.EffectNames.Count + PetVoices.KindCount * Enum.GetValues<PetCall>().Length, names.Count);
        for (var kind = (PlayerType)0; (int)kind < PetVoices.KindCount; kind++)
            foreach (PetCall call in Enum.GetValues<PetCall>())
                Assert.Same(SoundBank.Get(PetVoices.SoundName(kind, call)), PetVoices.Get(kind, call));
        Assert.Equal("pet/Husky/greet", PetVoices.SoundName(PlayerType.Husky, PetCall.Greet));
        Assert.Equal("pet/Penguin/sleep/2", PetVoices.SoundName(PlayerType.Penguin, PetCall.Sleep, 2));
        // A bad kind raises a different exception from a bad name, because it is refused as an
        // argument and not as a failed lookup.
        Assert.Throws<ArgumentOutOfRangeException>(() => PetVoices.Get((PlayerType)22, PetCall.Greet));
        Assert.Throws<ArgumentOutOfRangeException>(() => PetVoices.Get((PlayerType)(-1), PetCall.Greet));
    }
}
