/*
 * Answers the controller's MoveComplete event for one action number by sending the pet along a
 * tween path. The handler raises the walking flags and restarts the path; the MoveEnd routine
 * waits it out, turns the pet and lowers the flags again.
 */
using System.Collections;
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Tweens;

namespace Game.Home.Toys;

/// <summary>For one action the pet walks a fixed path round the room, then turns back to face the player.</summary>
public sealed class MoveItemPath : Behaviour
{
    public PlayerAniController? playerControl;
    public Animator? PlayerAni;
    public int CurrentAniType = 2;
    public TweenPath? tweenPath;
    public bool IsMove;

    private PlayerAniController? _subscribed;

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!PlayerAni.Exists() && playerControl.Exists()) PlayerAni = playerControl.playerAni;
        if (!playerControl.Exists()) return;
        playerControl.MoveComplete += HandleMoveComplete;
        // Remembers which controller holds the handler, since the public field may point elsewhere
        // by the time of OnDestroy.
        _subscribed = playerControl;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.MoveComplete -= HandleMoveComplete;
        _subscribed = null;
    }

    public void HandleMoveComplete(object sender, int e)
    {
        // A repeat of the action during a walk is ignored, so two MoveEnd routines never overlap.
        if (e != CurrentAniType || IsMove || !playerControl.Exists()) return;
        SetWalk(true);
        playerControl.isMove = true;
        IsMove = true;
        if (tweenPath.Exists()) tweenPath.Tween.Restart();
        StartRoutine(MoveEnd());
    }

    public IEnumerator MoveEnd()
    {
        // With a path of 4 s the pet is busy for 5 s, turn included; without a path only the turn
        // remains.
        yield return new WaitSeconds(tweenPath.Exists() ? tweenPath.Duration : 0f);
        if (playerControl.Exists()) playerControl.Transform.LocalRotateTo(Vector3.Zero, 1f);
        yield return new WaitSeconds(1f);
        SetWalk(false);
        if (playerControl.Exists()) playerControl.isMove = false;
        IsMove = false;
    }

    private void SetWalk(bool on)
    {
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(PetAnimators.Walk)) PlayerAni.SetBool(PetAnimators.Walk, on);
    }
}
