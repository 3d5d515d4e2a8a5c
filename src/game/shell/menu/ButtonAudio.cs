using Host;
using Host.Audio;

namespace Game.Shell;

/// <summary>Plays the click sound that buttons bind to.</summary>
public sealed class ButtonAudio : Behaviour
{
    public AudioSource? audios;

    public void PlayAudio()
    {
        if (audios.Exists()) audios.Play();
    }
}
