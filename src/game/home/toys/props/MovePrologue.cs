/*
 * Plays the pet's entrance when the controller raises MovePrologue with 0. The handler picks the
 * travel time and starts DogMoveIn, which takes the kind's settings from WalkIn, places and faces
 * this transform, moves it to the idle spot and, for most kinds, turns it to endRotate near the
 * end.
 */
using System.Collections;
using System.Numerics;
using Host;
using Host.Tweens;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Home.Toys;

/// <summary>On the pet model's parent: as the pet enters the screen it walks in from <see cref="startPos"/> to its idle spot.</summary>
public sealed class MovePrologue : Behaviour
{
    public PlayerAniController? playerControl;
    public Vector3 startPos = new(-3.5f, 0, 0.5f);
    public Vector3 endRotate = Vector3.Zero;
    public float moveTime = 3f;

    private PlayerAniController? _subscribed;

    protected override void Awake()
    {
        if (!playerControl.Exists()) playerControl = GetComponentInChildren<PlayerAniController>();
        Subscribe();
    }

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        Subscribe();
    }

    // the pet raises its entry on its own first frame, which may come before ours
    private void Subscribe()
    {
        // Awake and Start both come here; the check keeps the handler from being added twice,
        // which would run it twice per entry.
        if (_subscribed != null || !playerControl.Exists()) return;
        playerControl.MovePrologue += HandleMovePrologue;
        _subscribed = playerControl;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.MovePrologue -= HandleMovePrologue;
        _subscribed = null;
    }

    public void HandleMovePrologue(object sender, int e)
    {
        if (e != 0 || !playerControl.Exists()) return;
        // Overwrites any moveTime set beforehand, so a new duration has to be given here.
        moveTime = playerControl.CurrentPlayerType is PlayerType.Rabbits or PlayerType.Eagle ? 1.5f : 3f;
        // An entrance still running would fight the new one over position and rotation, so its
        // routine and tweens both go first.
        StopAllRoutines();
        Transform.KillTweens();
        StartRoutine(DogMoveIn());
    }

    /// <summary>The walk-in: where it starts, how it faces, how long it waits before the last turn, and the turn's length.</summary>
    public static (bool LookAtSpot, float StartYaw, float TurnDelay, float TurnSeconds, bool FromAbove) WalkIn(PlayerType kind, float moveTime) => kind switch
    {
        PlayerType.Rabbits or PlayerType.Raccoon => (false, 0f, -1f, 0f, false),
        PlayerType.Squirrel => (true, 0f, MathF.Max(moveTime - 1f, 0f), 1f, false),
        PlayerType.Eagle => (true, 0f, MathF.Max(moveTime - 0.5f, 0f), 1.5f, true),
        PlayerType.Panda => (true, 0f, MathF.Max(moveTime - 0.5f, 0f), 1f, false),
        _ => (false, -90f, MathF.Max(moveTime - 1f, 0f), 1f, false),
    };

    public IEnumerator DogMoveIn()
    {
        var spot = playerControl.Exists() ? playerControl.PlayerPos : null;
        var end = spot.Exists() ? spot.LocalPosition : Vector3.Zero;
        var (look, yaw, delay, turn, above) = WalkIn(playerControl!.CurrentPlayerType, moveTime);
        // Placed before facing, because LookAt works from the current position.
        Transform.LocalPosition = above ? new Vector3(5, 5, -5) : startPos;
        if (look && spot.Exists()) Transform.LookAt(spot.Position);
        else Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Transform.LocalMoveTo(end, moveTime).SetEase(Ease.Linear);
        // A negative delay marks a kind with no last turn, as for Rabbits and Raccoon.
        if (delay < 0f) yield break;
        // A default pet with a 3 s walk waits 2 s and turns for 1 s, so both end together. An
        // Eagle flies for 1.5 s, starts turning after 1 s and finishes at 2.5 s, a second after
        // arriving.
        yield return new WaitSeconds(delay);
        Transform.LocalRotateTo(endRotate, turn);
    }

    public void HandleMoveComplete() { }
}
