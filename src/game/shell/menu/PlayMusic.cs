using Host;
using Host.Audio;

namespace Game.Shell;

/// <summary>Loops the background music; its pitch follows the time scale, so frozen menus stop it and it resumes with them.</summary>
public sealed class PlayMusic : Behaviour
{
    public AudioClip? BackgroundMusic;
    public AudioSource? _localAudio;

    protected override void Start()
    {
        _localAudio = GetComponent<AudioSource>();
        if (!_localAudio.Exists()) return;
        _localAudio.Loop = true;
        _localAudio.Clip = BackgroundMusic;
        _localAudio.Play();
    }

    protected override void Update()
    {
        if (_localAudio.Exists()) _localAudio.Pitch = Time.Scale;
    }
}
