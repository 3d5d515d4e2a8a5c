using System.Numerics;

namespace Host.Physics.Vehicles;

/// <summary>The suspension of a wheel: force = <see cref="Spring"/> × compression + <see cref="Damper"/> × compression speed, never pulling.</summary>
public struct JointSpring
{
    /// <summary>Newtons per unit of compression.</summary>
    public float Spring;
    /// <summary>Newtons per unit per second of compression speed.</summary>
    public float Damper;

    public JointSpring(float spring, float damper) { Spring = spring; Damper = damper; }
}

/// <summary>
/// How much of the wheel's load a tyre turns into grip at a given slip: rising to the extremum, then falling to the
/// asymptote where the tyre slides. Slip is the tyre's sliding speed over the ground as a share of its rolling speed
/// (sideways, the tangent of the slip angle); below 1 unit per second of rolling, the sliding speed itself.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip, ExtremumValue, AsymptoteSlip, AsymptoteValue, Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip; ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip; AsymptoteValue = asymptoteValue; Stiffness = stiffness;
    }

    /// <summary>The friction coefficient at <paramref name="slip"/> (its size counts).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip), v;
        if (s <= ExtremumSlip) v = ExtremumSlip > 0 ? s / ExtremumSlip * ExtremumValue : ExtremumValue;
        else if (s >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) v = AsymptoteValue;
        else v = ExtremumValue + (AsymptoteValue - ExtremumValue) * ((s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        return v * Stiffness;
    }
}

/// <summary>Where a wheel touches the ground, and what its tyre does there.</summary>
public struct WheelHit
{
    public Vector3 Point, Normal, ForwardDir, SidewaysDir;
    /// <summary>The suspension's push, in newtons.</summary>
    public float Force;
    /// <summary>Tyre surface speed minus ground speed along the rolling direction, as a share of the rolling speed.</summary>
    public float ForwardSlip;
    /// <summary>Sideways sliding speed as a share of the rolling speed.</summary>
    public float SidewaysSlip;
    public Collider Collider;
}

/// <summary>
/// A wheel of a vehicle: a ray from <see cref="Center"/> down the object's up axis finds the ground; a spring and
/// damper carry the body; the tyre grips along and across its rolling direction up to its friction curves and slips
/// beyond them. Motor and brake torques act on the wheel's spin, and the spin on the ground. The wheel belongs to the
/// nearest rigid body above it and is stepped by <see cref="VehicleWorld"/> before the physics step. It is not a
/// collider: ray casts, overlaps and contacts never see it (the body's own colliders carry the chassis).
/// </summary>
public sealed class WheelCollider : Component
{
    internal VehicleWorld? world;
    internal int worldIndex = -1;
    internal Rigidbody? body;
    internal float omega, spin, compression;
    internal bool grounded;
    internal WheelHit hit;

    /// <summary>The top of the suspension, in the object's space.</summary>
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.35f;
    /// <summary>The wheel's own mass (its spin inertia is that of a disc: ½·m·r²).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>The suspension's travel, from fully extended to fully compressed.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f);
    public WheelFrictionCurve ForwardFriction { get; set; } = new(0.4f, 1f, 0.8f, 0.5f);
    public WheelFrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Torque on the wheel's spin, newton-metres; negative drives backwards.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Torque that stops the spin, newton-metres (its sign does not matter).</summary>
    public float BrakeTorque { get => _brake; set => _brake = MathF.Abs(value); }
    private float _brake;
    /// <summary>Turn of the wheel about the object's up axis, degrees; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Revolutions per minute of the wheel's spin.</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);
    public bool IsGrounded => grounded;
    /// <summary>The share of the body's weight the wheel carries (the suspension's push over gravity).</summary>
    public float SprungMass => grounded ? hit.Force / MathF.Max(1e-3f, Engine.HasCurrent ? Engine.Current.Subsystem<PhysicsWorld>().Gravity.Length() : 9.81f) : 0f;
    public Rigidbody? AttachedRigidbody => body ?? GetComponentInParent<Rigidbody>();

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where the wheel's mesh goes: the suspension's end, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Vector3 up = t.Up;
        float extension = Maths.Clamp(SuspensionDistance - compression, 0f, SuspensionDistance);
        position = t.TransformPoint(Center) - up * extension;
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vec.Up, SteerAngle * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vec.Right, spin);
    }

    /// <summary>
    /// How many tyre sub-steps each physics step runs for this wheel's vehicle: <paramref name="stepsBelowThreshold"/>
    /// below <paramref name="speedThreshold"/> (units per second), <paramref name="stepsAboveThreshold"/> above. Slow
    /// tyres are stiff, so more, shorter steps keep them from chattering.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
        => Engine.Current.Subsystem<VehicleWorld>().Configure(this, speedThreshold, stepsBelowThreshold, stepsAboveThreshold);

    internal float SpinInertia => MathF.Max(1e-3f, 0.5f * Mass * Radius * Radius);

    internal override void SystemEnable() => Engine.Current.Subsystem<VehicleWorld>().Add(this);
    internal override void SystemDisable() => world?.Remove(this);
    internal override void SystemDestroy() => world?.Remove(this);
    internal override void AfterClone(Component original)
    {
        world = null; worldIndex = -1; body = null; omega = spin = compression = 0f; grounded = false; hit = default;
    }
}
