using Host;
using Host.Audio;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Sound;

/// <summary>
/// The bank's sounds as playable clips, one shared clip per name for the run. The clips wrap the bank's samples,
/// so callers must not write into them (copy with <see cref="AudioClip.Create"/> + SetData for a private clip).
/// </summary>
public static class SoundClips
{
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    static SoundClips() => ProcessStatics.Register(static () => { lock (s_clips) s_clips.Clear(); });

    /// <summary>The clip for a bank name ("click", "music/home", "pet/Cat/greet" …).</summary>
    public static AudioClip Get(string name)
    {
        lock (s_clips)
        {
            if (s_clips.TryGetValue(name, out var clip) && !clip.IsDestroyed) return clip;
            var sound = SoundBank.Get(name);
            clip = AudioClip.FromSamples(name, sound.Samples, 1, sound.Rate);
            s_clips[name] = clip;
            return clip;
        }
    }

    /// <summary>A pet call as a clip (kind is the pet kind's number).</summary>
    public static AudioClip Pet(PlayerType kind, PetCall call, int individual = 0) => Get(PetVoices.SoundName(kind, call, individual));
}
