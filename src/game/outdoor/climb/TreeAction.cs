using System.Numerics;
using Game.Art.Anim;
using Game.Home;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Physics;

namespace Game.Outdoor.Climb;

/// <summary>
/// The talking pet's climb: a tree's foot trigger starts it (after a tap on the tree sent the pet there), the pet
/// climbs straight up under animation control pressed against the trunk, the top trigger makes it jump down, the
/// jump cheers it up, and a short ground ray lands it.
/// </summary>
public sealed class TreeAction : Behaviour
{
    /// <summary>Slowest climb at which the top trigger ends it.</summary>
    public const float MinEndSpeed = 0.05f;
    /// <summary>Damping of "Vertical", in seconds.</summary>
    public const float VerticalDamp = 0.25f;
    /// <summary>Share of the jump-down at which the pet lets go.</summary>
    public const float LetGoAt = 0.8f;
    /// <summary>Happiness one jump down gives.</summary>
    public const int HappyRefill = 40;
    /// <summary>Reach of the trunk ray, how close the pet keeps to the bark and how far it steps towards it per frame.</summary>
    public const float HugRay = 100f, HugDistance = 0.3f, HugStep = 0.1f;
    /// <summary>The ground ray starts this far above the feet, so a pet standing on the surface still meets it.</summary>
    public const float GroundRayLift = 0.05f;

    public string actionTag = "TreeTrigger";
    // the locomotion package's input rows ("Vertical" on W, "EnterClimb" on E, "ExitClimb" on Space); the talking
    // pet climbs under animation control and reads none of them
    public string verticallInput = "Vertical", enterInput = "EnterClimb", exitInput = "ExitClimb";

    public event Action? OnEnterTree, OnExitTree;

    public TriggerTreeAction? treeAction, treeActionTemp;
    public float speed;
    public bool isUsingTree;
    public bool isExitingTree;
    public bool triggerEnterOnce, triggerExitOnce;
    public PlayerAniController? playerAnim;
    public float JumpForce = 80f;
    public float groundTolerance = 0.2f;
    public int GroundLayer = 1, TreeLayer = 1;
    public Transform? pivot_Hip;
    public bool isFall;

    private Animator? Anim => playerAnim.Exists() && playerAnim.playerAni.Exists() && playerAnim.playerAni.HasController ? playerAnim.playerAni : null;
    private Rigidbody? Body => playerAnim.Exists() && playerAnim.playerRigidbody.Exists() ? playerAnim.playerRigidbody : null;

    protected override void Awake()
    {
        if (!playerAnim.Exists()) playerAnim = GetComponent<PlayerAniController>();
    }

    // ================================================================ entering a tree

    protected override void OnTriggerEnter(Collider other)
    {
        if (!playerAnim.Exists() || !playerAnim.canClimb) return;
        var tree = other.GetComponent<TriggerTreeAction>();
        if (tree == null) return;
        var anim = Anim;
        bool inTransition = anim != null && anim.IsInTransition(0);

        if (isUsingTree && tree.IsTop)
        {
            TryEndAtTop();
            return;
        }
        if (!playerAnim.isGrounded || isUsingTree || inTransition) return;
        treeAction = tree;
        if (!tree.autoAction) return;
        Log.Info("Auto action");
        Face(tree.Transform);
        if (playerAnim.playerMove is { IsMove: true } walker) walker.Stop();
        StartClimb();
    }

    // A pet still in its start animation when it reaches the top (a tall pet, a short tree) would otherwise climb on
    // past the top for ever: while it stays in the top trigger the end is tried again each step.
    protected override void OnTriggerStay(Collider other)
    {
        if (!isUsingTree || triggerExitOnce || !playerAnim.Exists() || !playerAnim.canClimb) return;
        if (other.GetComponent<TriggerTreeAction>() is { IsTop: true }) TryEndAtTop();
    }

    /// <summary>At the top trigger: the jump down, once the climb itself plays at speed and no transition runs.</summary>
    private void TryEndAtTop()
    {
        var anim = Anim;
        if (anim == null || !anim.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.ClimbState)) return;
        if (speed < MinEndSpeed || triggerExitOnce || anim.IsInTransition(0)) return;
        playerAnim!.canClimb = false;
        triggerExitOnce = true;
        anim.SetTrigger(PetAnimators.ClimbEnd);
    }

    private void StartClimb()
    {
        Log.Info("--------------TriggerEnterLadder---------------");
        OnEnterTree?.Invoke();
        triggerEnterOnce = true;
        isUsingTree = true;
        playerAnim!.DisableGravityAndCollision();
        if (Body is { } body)
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        playerAnim.isGrounded = false;
        var anim = Anim;
        anim?.SetBool(PetAnimators.IsGround, true);
        if (treeAction.Exists()) treeAction.RaiseDoAction();
        treeActionTemp = treeAction;
        anim?.SetTrigger(PetAnimators.ClimbStart);
    }

    // ================================================================ climbing

    public void OnAnimatorMove()
    {
        if (!isUsingTree) return;
        var anim = Anim;
        float dt = Engine.Current.Time.DeltaTime;
        speed = 1f;
        anim?.SetFloat(PetAnimators.Vertical, speed, VerticalDamp, dt);

        if (anim != null)
        {
            var info = anim.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(PetAnimators.ClimbStartState))
            {
                if (treeActionTemp.Exists()) treeActionTemp.RaisePlayerExit();
                if (treeAction.Exists() && treeAction.useTriggerRotation && treeAction.matchTarget.Exists())
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, treeAction.matchTarget.Rotation, Maths.Clamp01(info.NormalizedTime));
                if (treeAction.Exists()) Face(treeAction.Transform);
            }
            isExitingTree = info.IsName(PetAnimators.ClimbJumpDownState);
            if (isExitingTree && info.NormalizedTime >= LetGoAt)
            {
                JumpDown();
                return;
            }
        }

        HugTrunk();
        Transform.Position += new Vector3(0f, speed * dt, 0f);
    }

    /// <summary>Lets go at the top: turns round, pushes off the trunk and is happier for it.</summary>
    private void JumpDown()
    {
        Transform.Rotate(new Vector3(0f, 180f, 0f), relativeToSelf: false);
        // the body takes the push only once it is no longer kinematic, so the climb ends first
        EndClimb();
        Body?.AddForce(Transform.Forward * JumpForce, ForceMode.Force);
        TickStamp.WriteNow(PlayerStateManager.HappyTimeKey);
        PlayerPrefsKey.HappyValue += HappyRefill;
    }

    /// <summary>Keeps the pet against the bark: a ray from the hip towards the trunk, a small step when it is too far.</summary>
    private void HugTrunk()
    {
        if (!pivot_Hip.Exists()) return;
        var dir = -pivot_Hip.Up;
        if (Physics.Raycast(pivot_Hip.Position, dir, out var hit, HugRay, TreeLayer, QueryTriggerInteraction.Ignore) && hit.Distance > HugDistance)
            Transform.Position += dir * HugStep;
    }

    private void EndClimb()
    {
        Log.Info("--------------ResetPlayerSettings---------------");
        speed = 0f;
        treeAction = null;
        isUsingTree = false;
        OnExitTree?.Invoke();
        triggerEnterOnce = triggerExitOnce = false;
        if (Body is { } body)
        {
            body.UseGravity = true;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            body.IsKinematic = false;
        }
        isFall = true;
    }

    // ================================================================ landing

    protected override void FixedUpdate()
    {
        if (!isFall || !isGrounded()) return;
        isFall = false;
        if (Body is { } body)
        {
            body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            body.Velocity = Vector3.UnitY;
        }
        if (playerAnim.Exists()) playerAnim.isGrounded = true;
        Anim?.SetBool(PetAnimators.IsGround, true);
    }

    /// <summary>Whether the ground lies within <see cref="groundTolerance"/> below the pet.</summary>
    public bool isGrounded()
        => Physics.Raycast(Transform.Position + new Vector3(0f, GroundRayLift, 0f), -Vector3.UnitY, out _, groundTolerance + GroundRayLift, GroundLayer, QueryTriggerInteraction.Ignore);

    private void Face(Transform target)
    {
        var p = target.Position;
        var me = Transform.Position;
        if (MathF.Abs(p.X - me.X) + MathF.Abs(p.Z - me.Z) < 1e-4f) return;
        Transform.LookAt(new Vector3(p.X, me.Y, p.Z));
    }
}
