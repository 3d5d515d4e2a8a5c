/*
 * Walks the pet to the controller's ClickPoint. StartMove silences the pet, enables the agent and
 * sends it off; Update follows new taps and checks for arrival; Stop halts the agent and reports
 * to the dispatcher. Target links them by storing the tap in TargetPoint, which Update compares
 * with ClickPoint to notice a new one.
 */
using System.Numerics;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Navigation;

namespace Game.Home.Toys;

/// <summary>The floor walker on the pet: walks it on the navigation mesh to the last tapped point.</summary>
public sealed class PlayerMove : Behaviour, IPlayerMove
{
    public float arriveDistance = 0.1f;
    public float wanderDistance = 20f;
    public float wanderRate = 2f;
    public float Strength;
    public bool IsMove;
    public Vector3 TargetPoint;
    public PlayerAniController? PlayerControl;
    public Animator? PlayerAni;
    public NavMeshAgent? PlayerAgent;
    public MoveItemDog? MoveControl;
    /// <summary>
    /// The agent's own speeds, read once in Start and written back by StartMove, since the frisbee
    /// fetch sets the shared agent's turning speed to 120. Start has to run before the first walk,
    /// or both would be zero.
    /// </summary>
    public float agentSpeed, agentAngulerSpeed;

    bool IPlayerMove.IsMove => IsMove;

    protected override void Awake()
    {
        if (!PlayerControl.Exists()) PlayerControl = GetComponent<PlayerAniController>();
        if (!PlayerAni.Exists()) PlayerAni = GetComponent<Animator>();
        if (!PlayerAgent.Exists()) PlayerAgent = GetComponent<NavMeshAgent>();
    }

    protected override void Start()
    {
        if (!MoveControl.Exists()) MoveControl = FindObjectOfType<MoveItemDog>();
        if (PlayerAgent.Exists())
        {
            agentSpeed = PlayerAgent.Speed;
            agentAngulerSpeed = PlayerAgent.AngularSpeed;
        }
    }

    public void StartMove()
    {
        if (PlayerControl.Exists())
        {
            if (PlayerControl.AudioSet.Exists()) PlayerControl.AudioSet.Stop();
            // Done here because the dispatcher leaves voice repeat alone for walks; MoveItemEnd
            // sets it back to Idle.
            if (PlayerControl.repeatSet.Exists()) PlayerControl.repeatSet.currentState = RepeatStateMachine.AnimalsStates.Stop;
        }
        if (PlayerAgent.Exists())
        {
            PlayerAgent.Enabled = true;
            PlayerAgent.IsStopped = false;
            if (PlayerAgent.IsOnNavMesh) PlayerAgent.SetDestination(Target());
        }
        IsMove = true;
        SetRun(true);
        if (PlayerAgent.Exists())
        {
            PlayerAgent.Speed = agentSpeed;
            PlayerAgent.AngularSpeed = agentAngulerSpeed;
        }
    }

    /// <summary>
    /// Also stores the tap in TargetPoint, so Update does not take it for a new one. The pet's own
    /// height replaces the tap's: a tap at (1, 0.2, 2) with the pet at height 0 gives (1, 0, 2).
    /// </summary>
    public Vector3 Target()
    {
        var click = PlayerControl.Exists() ? PlayerControl.ClickPoint : TargetPoint;
        TargetPoint = click;
        return new Vector3(click.X, Transform.Position.Y, click.Z);
    }

    protected override void Update()
    {
        if (!IsMove) return;
        var agent = PlayerAgent;
        if (PlayerControl.Exists() && TargetPoint != PlayerControl.ClickPoint && agent.Exists() && agent.IsActiveAndEnabled)
            agent.SetDestination(Target());
        // Arrival is not judged while the agent is still working out its path.
        if (agent.Exists() && agent.IsActiveAndEnabled && agent.PathPending) return;
        var dest = agent.Exists() && agent.IsActiveAndEnabled ? agent.Destination : new Vector3(TargetPoint.X, Transform.Position.Y, TargetPoint.Z);
        var p = Transform.Position;
        float dx = p.X - dest.X, dz = p.Z - dest.Z;
        // The squared distance is compared with arriveDistance as it is: at 0.1, dx = 0.3 and dz =
        // 0 give 0.09 and stop the walk, while dx = 0.3 and dz = 0.2 give 0.13 and do not.
        if (dx * dx + dz * dz < arriveDistance) Stop();
    }

    /// <summary>
    /// Reached on arrival and from the dispatcher's OnDisable, so it must work whether or not the
    /// agent is still enabled.
    /// </summary>
    public void Stop()
    {
        IsMove = false;
        if (PlayerAgent.Exists() && PlayerAgent.Enabled)
        {
            PlayerAgent.IsStopped = true;
            PlayerAgent.Enabled = false;
        }
        SetRun(false);
        if (MoveControl.Exists()) MoveControl.MoveItemEnd();
    }

    private void SetRun(bool on)
    {
        if (PlayerAni.Exists() && PlayerAni.HasController && PlayerAni.HasParameter(PetAnimators.Run)) PlayerAni.SetBool(PetAnimators.Run, on);
    }
}
