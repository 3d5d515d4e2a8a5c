/*
 * Plays a timeline when the controller reports one action number. Three timed steps follow each
 * other: the event, DelayStartSet after DelayStart seconds, and MoveEnd after a further MoveTime
 * seconds. The controller's isPlayTimeline flag is up between the last two, for 10 s by default.
 */
using Host;
using Host.Animation;

namespace Game.Home.Toys;

/// <summary>For one action a timeline show plays; the pet takes no actions and does not listen meanwhile.</summary>
public sealed class PlayTimeLine : Behaviour
{
    public PlayerAniController? playerControl;
    public PlayableDirector? playableDirector;
    public int CurrentAniType = 4;
    public float MoveTime = 10f;
    public float DelayStart;

    private PlayerAniController? _subscribed;

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!playerControl.Exists()) return;
        playerControl.MoveComplete += HandleMoveComplete;
        _subscribed = playerControl;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.MoveComplete -= HandleMoveComplete;
        _subscribed = null;
    }

    public void HandleMoveComplete(object sender, int e)
    {
        if (e == CurrentAniType) Invoke(nameof(DelayStartSet), DelayStart);
    }

    public void DelayStartSet()
    {
        if (playerControl.Exists()) playerControl.isPlayTimeline = true;
        if (playableDirector.Exists())
        {
            playableDirector.Resume();
            playableDirector.Play();
        }
        // MoveTime is not read from the director, and MoveEnd does not stop it, so keep this
        // number in step with the timeline's length.
        Invoke(nameof(MoveEnd), MoveTime);
    }

    public void MoveEnd()
    {
        if (playerControl.Exists()) playerControl.isPlayTimeline = false;
    }
}
