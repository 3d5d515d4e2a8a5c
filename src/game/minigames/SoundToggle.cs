using Host;
using Host.Audio;
using Host.UI;

namespace Game.MiniGames;

/// <summary>
/// A sound on/off button of a little game: the volume of <see cref="soundObject"/>'s source, saved under
/// <see cref="playerPref"/>; the button's picture dims while the sound is off.
/// </summary>
public abstract class SoundToggle : Behaviour
{
    public GameObject? soundObject;
    public string playerPref = "SoundVolume";
    public float currentState;

    protected override void Awake()
    {
        if (soundObject == null) return;
        currentState = Prefs.GetFloat(playerPref, soundObject.GetComponent<AudioSource>()?.Volume ?? 1f);
        SetSound();
    }

    public void SetSound()
    {
        Prefs.SetFloat(playerPref, currentState);
        if (GetComponent<UIWidget>() is { } image) image.Alpha = currentState == 1 ? 1f : 0.5f;
        var source = soundObject?.GetComponent<AudioSource>();
        if (source != null) source.Volume = currentState;
    }

    public void ToggleSound()
    {
        currentState = 1 - currentState;
        SetSound();
    }

    public void StartSound() => soundObject?.GetComponent<AudioSource>()?.Play();
}
