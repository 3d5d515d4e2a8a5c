using System.Collections.Concurrent;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Sound;

/// <summary>
/// A finished synthesised sound: mono samples in [-0.98, 0.98] at <see cref="Rate"/>. One-shots start and end at
/// silence; loops (<see cref="Loops"/>) join end to start without a seam. The bank shares one instance per name,
/// so the samples must not be changed.
/// </summary>
public sealed class SynthSound(string name, float[] samples, int rate, bool loops)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int Rate { get; } = rate;
    public bool Loops { get; } = loops;
    public double Duration => (double)Samples.Length / Rate;

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}

/// <summary>
/// Every sound of the game by name, synthesised on first use and cached for the run (rendering is deterministic,
/// so a name always gives the same samples). Names: the effects and music of <see cref="Effects"/> and
/// <see cref="Music"/> ("click", "coin", "music/home" …) and the pet calls of <see cref="PetVoices"/>
/// ("pet/Cat/greet", "pet/Cat/greet/2"). Safe to use from any thread; <see cref="Prewarm"/> renders ahead.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = Synth.DefaultSampleRate;

    private static readonly ConcurrentDictionary<string, Lazy<SynthSound>> s_cache = new(StringComparer.Ordinal);

    /// <summary>Names of the effects and music (pet calls are named by <see cref="PetVoices.SoundName"/>).</summary>
    public static IReadOnlyList<string> EffectNames => Effects.Names.Concat(Music.Names).ToArray();

    /// <summary>Every name the bank knows: effects, music and each kind's calls for individual 0.</summary>
    public static IEnumerable<string> AllNames()
    {
        foreach (string name in EffectNames)
            yield return name;
        for (int kind = 0; kind < PetVoices.KindCount; kind++)
            foreach (PetCall call in Enum.GetValues<PetCall>())
                yield return PetVoices.SoundName((PlayerType)kind, call);
    }

    /// <summary>
    /// What a build needs at start-up: the effects, the music and one pet's calls (a build features one kind;
    /// all 22 kinds together hold about 45 MiB of samples, one kind's calls about 2 MiB).
    /// </summary>
    public static IEnumerable<string> StartupNames(PlayerType kind, int individual = 0) =>
        EffectNames.Concat(PetVoices.SoundNames(kind, individual));

    public static bool Exists(string name) => TryParse(name, out _);

    /// <summary>The sound called <paramref name="name"/>; an unknown name throws <see cref="KeyNotFoundException"/>.</summary>
    public static SynthSound Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_cache.TryGetValue(name, out Lazy<SynthSound>? hit))
            return hit.Value;
        if (!TryParse(name, out Func<SynthSound>? render))
            throw new KeyNotFoundException($"No sound called \"{name}\".");
        return s_cache.GetOrAdd(name, _ => new Lazy<SynthSound>(render, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Renders a sound afresh, bypassing the cache.</summary>
    public static SynthSound Render(string name) =>
        TryParse(name, out Func<SynthSound>? render) ? render() : throw new KeyNotFoundException($"No sound called \"{name}\".");

    /// <summary>Renders the given sounds (all by default) into the cache on the thread pool.</summary>
    public static Task Prewarm(IEnumerable<string>? names = null)
    {
        string[] list = (names ?? AllNames()).ToArray();
        return Task.Run(() => Parallel.ForEach(list, name => Get(name)));
    }

    /// <summary>Number of sounds rendered so far.</summary>
    public static int CachedCount => s_cache.Count(p => p.Value.IsValueCreated);

    private static bool TryParse(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Func<SynthSound>? render)
    {
        render = null;
        if (Effects.Has(name))
        {
            render = () => Effects.Render(name, SampleRate);
            return true;
        }
        if (Music.Has(name))
        {
            render = () => Music.Render(name, SampleRate);
            return true;
        }
        // pet/<Kind>/<call>[/<individual>]
        string[] parts = name.Split('/');
        if (parts.Length is < 3 or > 4 || parts[0] != "pet")
            return false;
        var kind = (PlayerType)(-1);
        for (int k = 0; k < PetVoices.KindCount; k++)
            if (PetVoices.KindName((PlayerType)k) == parts[1])
                kind = (PlayerType)k;
        if (kind < 0 || !Enum.TryParse(parts[2], ignoreCase: true, out PetCall call) || !Enum.IsDefined(call)
            || parts[2] != call.ToString().ToLowerInvariant())
            return false;
        int individual = 0;
        if (parts.Length == 4 && (!int.TryParse(parts[3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out individual)
                                  || PetVoices.SoundName(kind, call, individual) != name))
            return false;
        render = () => PetVoices.Render(kind, call, individual, SampleRate);
        return true;
    }
}
