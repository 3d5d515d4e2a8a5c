/*
 * Plays the jigsaw's music and sound effects through two separate sources, so each can be muted
 * alone. Awake reads the saved volumes once and copies them to the sources; a later change to the
 * saved values or the volume fields does not reach the sources through this class. A missing
 * source is tolerated throughout.
 */
using Host;
using Host.Audio;

namespace Game.Minigames.Jigsaw.DDP;

/// <summary>The puzzle's music and effects, on two sources that follow the saved volumes.</summary>
public sealed class AudioManager : Behaviour
{
    public const string MusicKey = "PuzzleMusicVolume", SoundKey = "PuzzleSoundVolume";

    public float MusicVolume = 1f;
    public float SFXVolume = 1f;
    public AudioSource? _musicPlaybackSource;
    public AudioSource? _sfxPlaybackSource;

    protected override void Awake()
    {
        // A missing key gives full volume, and a stored 1.4 is cut to 1.
        MusicVolume = Maths.Clamp01(Prefs.GetFloat(MusicKey, 1f));
        SFXVolume = Maths.Clamp01(Prefs.GetFloat(SoundKey, 1f));
        if (_musicPlaybackSource != null) { _musicPlaybackSource.Volume = MusicVolume; _musicPlaybackSource.Loop = true; }
        if (_sfxPlaybackSource != null) _sfxPlaybackSource.Volume = SFXVolume;
    }

    public void PlaySFXSound(AudioClip? clip)
    {
        if (clip == null || _sfxPlaybackSource == null) return;
        _sfxPlaybackSource.PlayOneShot(clip);
    }

    public void PlayMusic(AudioClip? clip)
    {
        if (_musicPlaybackSource == null) return;
        // A null clip still replaces the current one, but Play is then not called.
        _musicPlaybackSource.Clip = clip;
        if (clip != null) _musicPlaybackSource.Play();
    }

    public void ToggleSFX(bool on) { if (_sfxPlaybackSource != null) _sfxPlaybackSource.Mute = !on; }
    public void ToggleMusic(bool on) { if (_musicPlaybackSource != null) _musicPlaybackSource.Mute = !on; }
}
