using Game.Art.Sound;
using Host;
using Host.Audio;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Pets;

/// <summary>
/// One pet's voice as audio clips, in the layout the pet controller expects: <see cref="BigActions"/>[n − 1] for
/// action n (1..5) and <see cref="TouchActions"/>[n − 1] for touch reaction n (1..6), [6] the entry sound and [7]
/// the second-belly reaction.
/// </summary>
public sealed class PetSoundSet
{
    public required AudioClip[] BigActions { get; init; }
    public required AudioClip[] TouchActions { get; init; }
    public required AudioClip Eat { get; init; }
    public required AudioClip Sleep { get; init; }
    public required AudioClip Talk { get; init; }
}

/// <summary>Voice clips per pet kind and individual, made from the synthesised calls and cached for the process.</summary>
public static class PetSounds
{
    /// <summary>Which call each action 1..5 makes: jump, spin, wave, roll, dance.</summary>
    public static readonly PetCall[] BigActionCalls = [PetCall.Effort, PetCall.Happy, PetCall.Greet, PetCall.Content, PetCall.Talk];

    /// <summary>
    /// Which call each touch element makes: head (stroked), belly (tickled), left foot, right foot, swipe left,
    /// swipe right, entry, second belly.
    /// </summary>
    public static readonly PetCall[] TouchCalls = [PetCall.Content, PetCall.Happy, PetCall.Sniff, PetCall.Effort, PetCall.Angry, PetCall.Sad, PetCall.Greet, PetCall.Talk];

    private static readonly Dictionary<(PlayerType, int), PetSoundSet> s_sets = new();
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    static PetSounds() => ProcessStatics.Register(static () =>
    {
        lock (s_sets) { s_sets.Clear(); s_clips.Clear(); }
    });

    /// <summary>The voice of pet <paramref name="individual"/> of <paramref name="kind"/> (kinds 0..21).</summary>
    public static PetSoundSet ForKind(PlayerType kind, int individual = 0)
    {
        if (!PetVoices.IsKind(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Pet kinds run from 0 to 21.");
        lock (s_sets)
        {
            if (s_sets.TryGetValue((kind, individual), out var set)) return set;
            set = new PetSoundSet
            {
                BigActions = BigActionCalls.Select(c => Clip(kind, c, individual)).ToArray(),
                TouchActions = TouchCalls.Select(c => Clip(kind, c, individual)).ToArray(),
                Eat = Clip(kind, PetCall.Eat, individual),
                Sleep = Clip(kind, PetCall.Sleep, individual),
                Talk = Clip(kind, PetCall.Talk, individual),
            };
            s_sets[(kind, individual)] = set;
            return set;
        }
    }

    /// <summary>One call as a clip; the same call of the same pet is one shared clip.</summary>
    public static AudioClip Clip(PlayerType kind, PetCall call, int individual = 0)
    {
        string name = PetVoices.SoundName(kind, call, individual);
        lock (s_sets)
        {
            if (s_clips.TryGetValue(name, out var clip)) return clip;
            var sound = PetVoices.Get(kind, call, individual);
            // the bank's samples are shared by every caller; a clip may be written to, so it gets its own copy
            clip = AudioClip.FromSamples(name, (float[])sound.Samples.Clone(), 1, sound.Rate);
            s_clips[name] = clip;
            return clip;
        }
    }

    /// <summary>The audio-clip arrays as the pet controller's scene-set fields take them.</summary>
    public static (AudioClip[] BigActions, AudioClip[] TouchActions) Arrays(PlayerType kind, int individual = 0)
    {
        var s = ForKind(kind, individual);
        return ((AudioClip[])s.BigActions.Clone(), (AudioClip[])s.TouchActions.Clone());
    }
}
