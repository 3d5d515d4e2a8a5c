using Game.MiniGames;
using Host;
using Host.Audio;
using Host.UI;

namespace GameMath;

/// <summary>
/// The quiz's sounds and its sound switch ("sound", 1 on, 0 off). The switch governs the quiz only: it sets the
/// master volume on the quiz's first frame and the volume goes back to 1 when the quiz ends, so the pet is never
/// left silent.
/// </summary>
public sealed class SoundController : Behaviour
{
    public const string SoundKey = "sound";
    /// <summary>The icon font's sound-off glyph.</summary>
    public const string SoundOffGlyph = "\uF026";

    public static SoundController? sound;

    public AudioClip? wrong, levelUp, bestScore, gameover;
    public UILabel? soundIcon;
    /// <summary>The icon font's sound-on glyph, what <see cref="soundIcon"/> shows while the sound is on.</summary>
    public const string SoundOnGlyph = "\uF028";
    public string soundOnText = SoundOnGlyph;

    private AudioSource? _source;

    static SoundController() => ProcessStatics.Register(static () => sound = null);

    protected override void Start()
    {
        sound = this;
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        setVolume();
    }

    protected override void OnDestroy()
    {
        if (sound == this) sound = null;
        AudioListener.Volume = 1f;
    }

    public static bool IsOn => Prefs.GetInt(SoundKey, 1) != 0;

    public void setVolume()
    {
        if (IsOn)
        {
            AudioListener.Volume = 1f;
            if (soundIcon.Exists()) soundIcon.Text = soundOnText;
        }
        else
        {
            AudioListener.Volume = 0f;
            if (soundIcon.Exists()) soundIcon.Text = SoundOffGlyph;
        }
    }

    /// <summary>The sound button: any non-zero value switches off, 0 switches on.</summary>
    public void switchSound()
    {
        Prefs.SetInt(SoundKey, IsOn ? 0 : 1);
        setVolume();
    }

    public void playWrong() => Play(wrong);
    public void playlevelUp() => Play(levelUp);
    public void playbestScore() => Play(bestScore);
    public void playGameOver() => Play(gameover);

    private void Play(AudioClip? clip)
    {
        if (clip != null && _source.Exists()) _source.PlayOneShot(clip);
    }
}
