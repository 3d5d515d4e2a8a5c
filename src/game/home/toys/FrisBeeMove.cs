/*
 * Flies the frisbee with a rigid body and two pushes. StartMove resets the pose and the body,
 * applies the launch impulse and schedules DelayMove, which only raises _pushNextStep; FixedUpdate
 * then applies the second push in a physics step. Touching the landing layer while IsMove is set
 * freezes the body, and OnDisable cancels a push still pending.
 */
using System.Numerics;
using Game.Art;
using Host;
using Host.Animation;
using Host.Physics;

namespace Game.Home.Toys;

/// <summary>The frisbee's flight: a launch push, a sideways push half a second later, and a landing on the floor.</summary>
public sealed class FrisBeeMove : Behaviour
{
    public Animator? FrisBeeAni;
    public Rigidbody? FrisBeeRigid;
    public Vector3 FrisBeePos;
    public Vector3 FrisBeeForce = new(0, 3.2f, 0);
    public Vector3 FrisBeeForce2 = new(0, 1.5f, 0);
    public float force = 1f;
    public bool IsMove;

    private bool _pushNextStep;

    protected override void Awake()
    {
        if (!FrisBeeRigid.Exists()) FrisBeeRigid = GetComponent<Rigidbody>();
        if (!FrisBeeAni.Exists()) FrisBeeAni = GetComponent<Animator>();
    }

    public void StartMove()
    {
        IsMove = true;
        if (FrisBeeAni.Exists()) FrisBeeAni.Enabled = true;
        Transform.LocalPosition = FrisBeePos;
        Transform.LocalRotation = Quaternion.Identity;
        _pushNextStep = false;
        if (FrisBeeRigid.Exists())
        {
            // A kinematic body ignores forces, so this has to come before AddForce.
            FrisBeeRigid.IsKinematic = false;
            FrisBeeRigid.Constraints = RigidbodyConstraints.FreezeRotation;
            FrisBeeRigid.Velocity = Vector3.Zero;
            FrisBeeRigid.AngularVelocity = Vector3.Zero;
            // Z is drawn anew for each throw: 6 to 7 with force 1, 12 to 14 with force 2. X and Y
            // stay as set, and the vector is read in the parent's axes.
            FrisBeeForce.Z = Rand.Range(6f, 7f) * force;
            FrisBeeRigid.AddForce(Transform.Parent != null ? Transform.Parent.TransformDirection(FrisBeeForce) : FrisBeeForce, ForceMode.Impulse);
        }
        Invoke(nameof(DelayMove), 0.5f);
    }

    public void DelayMove()
    {
        FrisBeeForce2.X = Rand.Range(-1f, 1f);
        _pushNextStep = true;
    }

    protected override void FixedUpdate()
    {
        if (!_pushNextStep) return;
        _pushNextStep = false;
        // A frisbee that landed within the half second is kinematic by now and gets no second
        // push.
        if (FrisBeeRigid.Exists() && !FrisBeeRigid.IsKinematic)
            FrisBeeRigid.AddForce(Transform.Parent != null ? Transform.Parent.TransformDirection(FrisBeeForce2) : FrisBeeForce2, ForceMode.Acceleration);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // IsMove lets only the first landing of a throw through.
        if (!IsMove || collision.GameObject.Layer != Layers.NameToLayer(GameLayers.MoveLandName)) return;
        if (FrisBeeRigid.Exists())
        {
            FrisBeeRigid.Velocity = Vector3.Zero;
            FrisBeeRigid.AngularVelocity = Vector3.Zero;
            FrisBeeRigid.IsKinematic = true;
        }
        if (FrisBeeAni.Exists()) FrisBeeAni.Enabled = false;
        IsMove = false;
    }

    protected override void OnDisable()
    {
        IsMove = false;
        _pushNextStep = false;
        CancelInvoke();
    }

    /// <summary>
    /// Leaves IsMove as it is, so after a finished flight the body falls and tumbles without being
    /// frozen on the floor.
    /// </summary>
    public void ShowWithGravity(Transform PosSet)
    {
        Transform.Position = PosSet.Position;
        Transform.Rotation = PosSet.Rotation;
        if (!FrisBeeRigid.Exists()) return;
        FrisBeeRigid.Constraints = RigidbodyConstraints.None;
        FrisBeeRigid.IsKinematic = false;
    }
}
