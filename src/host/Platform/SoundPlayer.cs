using Host.Audio;

namespace Host.Platform;

/// <summary>
/// The process-wide sound player of the arcade games: plays one of its named effects once on a source that
/// survives scene loads. Clips are given by the game; an effect without a clip is silent.
/// </summary>
public static class SoundPlayer
{
    public enum Effect { Jump, GameOver, ItemPickup }

    private static readonly AudioClip?[] s_clips = new AudioClip?[3];
    private static AudioSource? s_source;

    /// <summary>How many effects were started (tests read it).</summary>
    public static int Played { get; private set; }
    public static Effect? Last { get; private set; }

    static SoundPlayer() => ProcessStatics.Register(static () =>
    {
        Array.Clear(s_clips);
        s_source = null;
        Played = 0;
        Last = null;
        Volume = 1f;
    });

    public static void SetClip(Effect effect, AudioClip? clip) => s_clips[(int)effect] = clip;

    public static float Volume { get; set; } = 1f;

    public static void Play(Effect effect)
    {
        Played++;
        Last = effect;
        var clip = s_clips[(int)effect];
        if (clip == null) return;
        if (!s_source.Exists())
        {
            var go = new GameObject("SoundPlayer");
            EngineObject.DontDestroyOnLoad(go);
            s_source = go.AddComponent<AudioSource>();
            s_source.PlayOnAwake = false;
        }
        s_source.PlayOneShot(clip, Volume);
    }
}
