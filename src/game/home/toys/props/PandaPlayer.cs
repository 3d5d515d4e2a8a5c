/*
 * Mirrors the pet on a second animator by listening to three events of the pet's controller. Start
 * finds the controller and subscribes, each handler turns the event's number into animator
 * parameters, and OnDestroy unsubscribes. Handlers do nothing while the animator is missing or has
 * no controller.
 */
using Game.Art.Anim;
using Host;
using Host.Animation;

namespace Game.Home.Toys;

/// <summary>A second character (a panda) that does what the pet does: its actions, its touch reactions, its listening and speaking.</summary>
public sealed class PandaPlayer : Behaviour
{
    public PlayerAniController? playerControl;
    public Animator? PlayerAni;

    private PlayerAniController? _subscribed;

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!PlayerAni.Exists()) PlayerAni = GetComponent<Animator>();
        if (!playerControl.Exists()) return;
        playerControl.MoveComplete += HandleMoveComplete;
        playerControl.TouchCall += HandleTouchComplete;
        playerControl.ListenCall += HandleListen;
        _subscribed = playerControl;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.MoveComplete -= HandleMoveComplete;
            _subscribed.TouchCall -= HandleTouchComplete;
            _subscribed.ListenCall -= HandleListen;
        }
        _subscribed = null;
    }

    /// <summary>
    /// Handlers check this before touching PlayerAni, which is what allows their null-forgiving use
    /// of it.
    /// </summary>
    private bool Ready => PlayerAni.Exists() && PlayerAni.HasController;

    /// <summary>Whether the panda is in (or going to) a long action, which a new action must not cut.</summary>
    public bool InBigAction
    {
        get
        {
            if (!Ready) return false;
            // During a blend the state being entered decides: leaving a big action already counts
            // as free, and entering one already counts as busy.
            if (PlayerAni!.IsInTransition(0)) return PlayerAni.GetNextAnimatorStateInfo(0).IsTag(PetAnimators.TagBigAction);
            return PlayerAni.GetCurrentAnimatorStateInfo(0).IsTag(PetAnimators.TagBigAction);
        }
    }

    public void HandleMoveComplete(object sender, int e)
    {
        if (e is < 1 or > 5 || !Ready) return;
        // In a big action no trigger is set, so the running action is not restarted, but the
        // action number is still updated.
        if (!InBigAction) PlayerAni!.SetTrigger(PetAnimators.EnterAction);
        PlayerAni!.SetInteger(PetAnimators.ActionType, e);
    }

    public void HandleTouchComplete(object sender, int e)
    {
        // Unlike actions, touches are not held back by a big action.
        if (e is < 1 or > 7 || !Ready) return;
        PlayerAni!.SetInteger(PetAnimators.TouchType, e);
        PlayerAni.SetTrigger(PetAnimators.EnterTouch);
    }

    public void HandleListen(object sender, int e)
    {
        if (!Ready) return;
        // The numbers work in pairs: 0 and 1 switch listening on and off, 2 and 3 do the same for
        // speaking. Others change nothing.
        switch (e)
        {
            case 0: PlayerAni!.SetBool(PetAnimators.Listen, true); break;
            case 1: PlayerAni!.SetBool(PetAnimators.Listen, false); break;
            case 2: PlayerAni!.SetBool(PetAnimators.Speak, true); break;
            case 3: PlayerAni!.SetBool(PetAnimators.Speak, false); break;
        }
    }
}
