using Host;
using Host.Audio;

namespace Game.Home;

/// <summary>Sound hooks for the pet's animation clips.</summary>
public sealed class PlayerSoundControl : Behaviour
{
    public PlayerAniController? PlayerControl;
    public AudioClip? ClickHeadAudio, HeadAudio1, HeadStarAudio;

    protected override void Awake()
    {
        if (!PlayerControl.Exists()) PlayerControl = GetComponent<PlayerAniController>();
    }

    /// <summary>The head-press sound: voice repeat waits while it plays.</summary>
    public void ClickHeadSound()
    {
        if (!PlayerControl.Exists()) return;
        if (PlayerControl.repeatSet.Exists()) PlayerControl.repeatSet.currentState = RepeatStateMachine.AnimalsStates.PlayAction;
        PlayerControl.PlayAudio(ClickHeadAudio, true);
    }

    public void HeadSound(int type) => _ = type;

    public void HeadStarSound() { }
}
