/*
 * Runs a fetch as two legs driven by Update, with timed pauses between them. StartMove launches
 * the frisbee and sends the pet after it; near the landed frisbee, Update stops the pet and
 * schedules ShowMouseFris and DelayMove. DelayMove starts the leg home, where Update drops the
 * frisbee and schedules ActionEnd, which reports to the dispatcher. IsMove says whether a leg is
 * running and IsFrisBeeBack says which one. Stop cuts the sequence short at any point and reports
 * the same way.
 */
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Navigation;
using Host.Tweens;

namespace Game.Home.Toys;

/// <summary>
/// Frisbee fetch: the frisbee flies out, the pet chases it on the navigation mesh, picks it up once it has
/// landed, carries it home in its mouth and drops it there.
/// </summary>
public sealed class MoveItemFrisBee : Behaviour
{
    /// <summary>
    /// Both limits are squared floor distances: 2 is about 1.41 units for the pick-up, 0.1 about
    /// 0.32 units for the drop at home.
    /// </summary>
    public const float PickUpDistanceSq = 2f, DropDistanceSq = 0.1f;
    public const float ChaseTurnSpeed = 120f;

    // ---- scene-set ----
    public Transform? Player;
    public PlayerAniController? playerControl;
    public Animator? PlayerAni;
    public NavMeshAgent? PlayerAgent;
    public Transform? PlayerPos;
    public Transform? FrisBee;
    public FrisBeeMove? FrisMoveSet;
    public GameObject? MouthFrisBee;
    /// <summary>
    /// The frisbee counts as landed at this height or lower; above it the pet may already be close
    /// but does not pick it up.
    /// </summary>
    public float FrisBeeEndY = 0.5f;
    public AudioClip? DogAudio, DogAudio2, MoveStartAudio;

    // ---- state ----
    public Vector3 SetPos;
    /// <summary>
    /// IsMove is true only while a leg is running; it is false in the pauses for picking up and
    /// dropping, when the timers carry the sequence on. IsFrisBeeBack is false on the way out and
    /// true on the way home.
    /// </summary>
    public bool IsMove, IsFrisBeeBack;
    public MoveItemDog? MoveControl;

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!Player.Exists() && playerControl.Exists()) Player = playerControl.Transform;
        if (!PlayerAni.Exists() && playerControl.Exists()) PlayerAni = playerControl.playerAni ?? playerControl.GetComponent<Animator>();
        if (!PlayerAgent.Exists() && Player.Exists()) PlayerAgent = Player.GetComponent<NavMeshAgent>();
        if (!FrisMoveSet.Exists() && FrisBee.Exists()) FrisMoveSet = FrisBee.GetComponent<FrisBeeMove>();
        if (!MouthFrisBee.Exists()) MouthFrisBee = GameObject.Find("MouthFrisBee");
        if (!MoveControl.Exists()) MoveControl = GetComponent<MoveItemDog>();
        if (MouthFrisBee.Exists()) MouthFrisBee.SetActive(false);
    }

    public void StartMove()
    {
        // a throw during a fetch drops the old fetch's pending steps, so they cannot act on the new one
        CancelInvoke(nameof(ShowMouseFris));
        CancelInvoke(nameof(DelayMove));
        CancelInvoke(nameof(ActionEnd));
        if (FrisMoveSet.Exists()) FrisMoveSet.CancelInvoke(nameof(FrisBeeMove.DelayMove));
        // A throw during the way home would otherwise leave a second frisbee in the mouth while
        // the first one flies.
        if (MouthFrisBee.Exists()) MouthFrisBee.SetActive(false);

        if (FrisBee.Exists()) FrisBee.GameObject.SetActive(true);
        if (FrisMoveSet.Exists()) FrisMoveSet.StartMove();
        IsMove = true;
        IsFrisBeeBack = false;
        // The pick-up, the drop and Stop all leave the agent disabled, so it has to be enabled
        // again before it gets a destination.
        if (PlayerAgent.Exists() && !PlayerAgent.Enabled) PlayerAgent.Enabled = true;
        SetBool(PetAnimators.Run, true);
        if (PlayerAgent.Exists())
        {
            PlayerAgent.IsStopped = false;
            PlayerAgent.AngularSpeed = ChaseTurnSpeed;
        }
        if (FrisBee.Exists())
        {
            // Stored without height, because Update compares only X and Z to see whether the
            // frisbee has moved on.
            SetPos = new Vector3(FrisBee.Position.X, 0, FrisBee.Position.Z);
            if (PlayerAgent.Exists()) PlayerAgent.SetDestination(FrisBee.Position);
        }
        PlayClip(MoveStartAudio);
        Invoke(nameof(DelayDogAudio), 0.5f);
    }

    public void DelayDogAudio() => PlayClip(DogAudio);

    protected override void Update()
    {
        // This check also covers FlatDistanceSq below, which uses Player without testing it.
        if (!IsMove || !Player.Exists()) return;
        if (!IsFrisBeeBack)
        {
            if (!FrisBee.Exists()) return;
            var f = FrisBee.Position;
            // The agent gets a new destination only when the frisbee has moved sideways; one
            // falling straight down causes no new path request.
            if (f.X != SetPos.X || f.Z != SetPos.Z)
            {
                SetPos = new Vector3(f.X, 0, f.Z);
                if (AgentOn) PlayerAgent!.SetDestination(SetPos);
            }
            // Both must hold: the pet is near and the frisbee is down. With dx = 1 and dz = 1 the
            // sum is 2 and passes; with dx = 1.2 and dz = 1 it is 2.44 and the chase goes on.
            if (FlatDistanceSq(Destination) <= PickUpDistanceSq && f.Y <= FrisBeeEndY)
            {
                SetBool(PetAnimators.Run, false);
                SetTrigger(PetAnimators.Bows);
                if (PlayerAgent.Exists()) PlayerAgent.Enabled = false;
                // Clearing IsMove keeps the next Update from triggering the pick-up again while
                // the timers run.
                IsMove = false;
                // The frisbee changes to the mouth half a second into the bow, and the run home
                // starts half a second after that.
                Invoke(nameof(ShowMouseFris), 0.5f);
                Invoke(nameof(DelayMove), 1f);
            }
        }
        else if (FlatDistanceSq(Destination) <= DropDistanceSq)
        {
            SetBool(PetAnimators.Run, false);
            SetTrigger(PetAnimators.Bows);
            if (PlayerAgent.Exists()) PlayerAgent.Enabled = false;
            IsMove = false;
            if (MouthFrisBee.Exists()) MouthFrisBee.SetActive(false);
            // The frisbee is made active before ShowWithGravity gets the mouth's transform as the
            // place to drop from.
            if (FrisBee.Exists()) FrisBee.GameObject.SetActive(true);
            if (FrisMoveSet.Exists() && MouthFrisBee.Exists()) FrisMoveSet.ShowWithGravity(MouthFrisBee.Transform);
            Invoke(nameof(ActionEnd), 1f);
        }
    }

    private bool AgentOn => PlayerAgent.Exists() && PlayerAgent.Enabled;

    /// <summary>
    /// With the agent missing or disabled, this falls back to the home spot on the way back, or to
    /// the frisbee's last floor position.
    /// </summary>
    private Vector3 Destination => AgentOn ? PlayerAgent!.Destination : IsFrisBeeBack && PlayerPos.Exists() ? HomeSpot : SetPos;

    private Vector3 HomeSpot => PlayerPos.Exists() ? new Vector3(PlayerPos.Position.X, 0, PlayerPos.Position.Z) : Vector3.Zero;

    /// <summary>
    /// Height is ignored and no root is taken, so the result may only be compared with squared
    /// limits.
    /// </summary>
    private float FlatDistanceSq(Vector3 target)
    {
        var p = Player!.Position;
        float dx = p.X - target.X, dz = p.Z - target.Z;
        return dx * dx + dz * dz;
    }

    public void ShowMouseFris()
    {
        if (FrisBee.Exists()) FrisBee.GameObject.SetActive(false);
        if (MouthFrisBee.Exists()) MouthFrisBee.SetActive(true);
    }

    public void DelayMove()
    {
        // These two flags switch Update to its second branch, which now measures against home.
        IsMove = true;
        IsFrisBeeBack = true;
        if (PlayerAgent.Exists())
        {
            // Enabled first, because AgentOn below lets SetDestination through only for an enabled
            // agent.
            PlayerAgent.Enabled = true;
            PlayerAgent.IsStopped = false;
            PlayerAgent.AngularSpeed = ChaseTurnSpeed;
        }
        SetBool(PetAnimators.Run, true);
        if (AgentOn) PlayerAgent!.SetDestination(HomeSpot);
    }

    public void ActionEnd()
    {
        IsMove = false;
        // back on its spot facing the player, as after the ball
        if (playerControl.Exists()) playerControl.ResetPlayerIdlePos();
        PlayClip(DogAudio2);
        // The dropped frisbee lies visible for the second before this step, then is put away for
        // the next throw.
        if (FrisBee.Exists()) FrisBee.GameObject.SetActive(false);
        if (MoveControl.Exists()) MoveControl.MoveItemEnd();
    }

    /// <summary>Ends the fetch at once; the pet's moves, its agent and this fetch's pending steps end with it.</summary>
    public void Stop()
    {
        IsMove = false;
        IsFrisBeeBack = false;
        SetBool(PetAnimators.Run, false);
        // Without a name this drops every pending step of this component, the delayed bark
        // included, so nothing acts after the stop.
        CancelInvoke();
        StopAllRoutines();
        if (FrisMoveSet.Exists()) FrisMoveSet.CancelInvoke();
        if (MouthFrisBee.Exists()) MouthFrisBee.SetActive(false);
        if (FrisBee.Exists()) FrisBee.GameObject.SetActive(false);
        if (Player.Exists()) Player.KillTweens();
        if (PlayerAgent.Exists() && PlayerAgent.Enabled)
        {
            // The agent is halted while still enabled, then switched off; one that is already off
            // is left alone.
            PlayerAgent.IsStopped = true;
            PlayerAgent.Enabled = false;
        }
        // Reported as after a full fetch, so the button comes back and the pet is released.
        if (MoveControl.Exists()) MoveControl.MoveItemEnd();
    }

    private void PlayClip(AudioClip? clip)
    {
        if (playerControl.Exists()) playerControl.PlayAudio(clip, false);
    }

    private void SetBool(string name, bool value)
    {
        // An animator without a controller or without this parameter is skipped, so the fetch runs
        // on without the animation.
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(name)) PlayerAni.SetBool(name, value);
    }

    private void SetTrigger(string name)
    {
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(name)) PlayerAni.SetTrigger(name);
    }
}
