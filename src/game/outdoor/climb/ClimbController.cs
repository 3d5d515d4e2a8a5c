using System.Numerics;
using Host;
using Host.Animation;
using Host.Locomotion;
using Host.Physics;

namespace Game.Outdoor.Climb;

/// <summary>
/// The raccoon's climb: the climb button hands the pet from its locomotion component to the trunk, the stick's
/// "Vertical" axis moves it up and down pressed against the bark, and the exit button (or the top of the tree)
/// lets it drop back into walking. Climbing down stops at the ground; the pet stays on the trunk until it is let go.
/// </summary>
public sealed class ClimbController : Behaviour
{
    /// <summary>Damping of "Vertical", in seconds.</summary>
    public const float VerticalDamp = 0.25f;
    /// <summary>Reach of the trunk ray, how close the pet keeps to the bark and how far it steps towards it per frame.</summary>
    public const float HugRay = 1000f, HugDistance = 0.2f, HugStep = 0.1f;
    /// <summary>How far the climb start lifts the pet onto the trunk.</summary>
    public const float StartLift = 1f;
    /// <summary>Reach of the ground test below a pet climbing down.</summary>
    public const float GroundProbe = 50f;

    public AnimalLocomotion? animal;
    public Transform? treeTrans;
    public bool isUsingTree;
    public float speed;
    public Transform? pivot_Hip, pivot_Head;
    public int TreeLayer = 1;
    public Rigidbody? rigid;
    /// <summary>What the pet climbs down onto (the ground's layers).</summary>
    public int GroundLayer = Layers.DefaultRaycastLayers;
    public string verticalAxis = "Vertical";

    private Animator? Anim => animal.Exists() && animal.Anim.Exists() && animal.Anim.HasController ? animal.Anim : null;

    protected override void Awake()
    {
        if (!animal.Exists()) animal = GetComponent<AnimalLocomotion>();
        if (!rigid.Exists()) rigid = GetComponent<Rigidbody>();
    }

    /// <summary>The climb button: onto the trunk of <see cref="treeTrans"/>.</summary>
    public void StartClimb()
    {
        Log.Info("------------StartClimb-----------");
        if (treeTrans.Exists())
        {
            var p = treeTrans.Position;
            var me = Transform.Position;
            if (MathF.Abs(p.X - me.X) + MathF.Abs(p.Z - me.Z) > 1e-4f) Transform.LookAt(new Vector3(p.X, me.Y, p.Z));
        }
        var anim = Anim;
        if (anim != null)
        {
            SetTrigger(anim, AnimalLocomotion.ParamClimb);
            SetBool(anim, AnimalLocomotion.ParamStand, false);
        }
        if (rigid.Exists())
        {
            rigid.Velocity = Vector3.Zero;
            rigid.UseGravity = false;
            rigid.IsKinematic = true;
        }
        if (animal.Exists()) animal.Enabled = false;
        isUsingTree = true;
        Transform.Position += new Vector3(0f, StartLift, 0f);
    }

    /// <summary>The exit button: off the trunk and back to walking, falling as from a jump.</summary>
    public void ExitClimb()
    {
        if (Anim is { } anim) SetBool(anim, AnimalLocomotion.ParamClimbJump, true);
        if (rigid.Exists())
        {
            rigid.UseGravity = true;
            rigid.IsKinematic = false;
        }
        if (animal.Exists()) animal.Enabled = true;
        isUsingTree = false;
        speed = 0f;
    }

    public void OnAnimatorMove()
    {
        if (!isUsingTree) return;
        float dt = Engine.Current.Time.DeltaTime;
        speed = Maths.Clamp(Input.GetAxis(verticalAxis), -1f, 1f);
        if (Anim is { } anim && anim.HasParameter(AnimalLocomotion.ParamVertical))
            anim.SetFloat(AnimalLocomotion.ParamVertical, speed, VerticalDamp, dt);

        if (pivot_Hip.Exists())
        {
            var dir = -pivot_Hip.Up;
            if (Physics.Raycast(pivot_Hip.Position, dir, out var hit, HugRay, TreeLayer, QueryTriggerInteraction.Ignore) && hit.Distance > HugDistance)
                Transform.Position += dir * HugStep;
        }

        float dy = speed * dt;
        if (dy < 0f) dy = -MathF.Min(-dy, HeightAboveGround());
        Transform.Position += new Vector3(0f, dy, 0f);
    }

    /// <summary>How far the pet's feet may still go down before they touch the ground (none found: as far as it likes).</summary>
    private float HeightAboveGround()
    {
        var feet = Transform.Position;
        // from inside the trunk's height band, so the ground right under the feet is found too
        var origin = feet + new Vector3(0f, 0.5f, 0f);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundProbe, GroundLayer, QueryTriggerInteraction.Ignore)) return float.PositiveInfinity;
        return MathF.Max(0f, feet.Y - hit.Point.Y);
    }

    private static void SetTrigger(Animator a, string name)
    {
        if (a.HasParameter(name)) a.SetTrigger(name);
    }

    private static void SetBool(Animator a, string name, bool v)
    {
        if (a.HasParameter(name)) a.SetBool(name, v);
    }
}
