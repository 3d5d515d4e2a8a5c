/*
 * Holds the motion state of one body and the calls that change it, for a PhysicsWorld that it
 * joins when enabled and leaves when disabled or destroyed. Forces and torques are turned into
 * velocity changes and summed in pendingDv and pendingDw, and move targets are stored, all to be
 * used by the physics step. Setting Velocity or AngularVelocity instead takes effect at once,
 * after the frozen axes are zeroed, and Position and Rotation write straight to the transform.
 * Most of these calls also wake the body, since a sleeping one would otherwise keep its rest
 * state.
 */
using System.Numerics;

namespace Host.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> changes velocity in one step.</summary>
public enum ForceMode
{
    /// <summary>Δv = F·dt/m.</summary>
    Force,
    /// <summary>Δv = F·dt.</summary>
    Acceleration,
    /// <summary>Δv = F/m.</summary>
    Impulse,
    /// <summary>Δv = F.</summary>
    VelocityChange,
}

/// <summary>
/// One bit per axis, so values combine with |. FreezePosition is 14, FreezeRotation 112 and
/// FreezeAll 126.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body that moves its object. Forces are gathered until the next physics step. Contacts are resolved
/// with linear impulses and friction at the body's centre (contacts do not spin bodies; torque and angular velocity
/// do), which keeps stacks and resting bodies steady.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld? world;
    /// <summary>
    /// -1 while the body is in no world.
    /// </summary>
    internal int worldIndex = -1;
    internal Vector3 velocity, angularVelocity;
    /// <summary>Velocity at the end of the last step (before this step's gravity), for waking neighbours.</summary>
    internal Vector3 settledVelocity;
    /// <summary>
    /// Velocity changes waiting for the next step, with mass, inertia and step length already
    /// worked in.
    /// </summary>
    internal Vector3 pendingDv, pendingDw;
    internal bool sleeping;
    internal int stillSteps;
    /// <summary>
    /// Null means that no move was requested, which keeps a target at the origin distinct from
    /// none.
    /// </summary>
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal Vector3 lastPosition;
    /// <summary>
    /// lastPosition means something only while this is true.
    /// </summary>
    internal bool hasLast;
    private float _mass = 1f;
    private bool _isKinematic;
    /// <summary>
    /// Zero or less means not set, and the getter then derives a value.
    /// </summary>
    private float _inertia = -1f;

    /// <summary>
    /// The floor keeps division by mass finite, and NaN lands on it too because the comparison
    /// fails. The derived inertia scales with mass, so it is dropped here.
    /// </summary>
    public float Mass { get => _mass; set { _mass = value > 1e-7f ? value : 1e-7f; _derivedInertia = 0f; } }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>
    /// Wakes only on a real change, so assigning the same value every frame does not keep a body
    /// awake.
    /// </summary>
    public bool UseGravity { get => _useGravity; set { if (_useGravity != value) { _useGravity = value; WakeUp(); } } }
    private bool _useGravity = true;
    public bool IsKinematic
    {
        get => _isKinematic;
        // The flag is stored before BodiesChanged runs, so the world sees the new kind of body.
        set { if (_isKinematic != value) { _isKinematic = value; WakeUp(); world?.BodiesChanged(); } }
    }
    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; WakeUp(); } }
    private RigidbodyConstraints _constraints;
    public bool DetectCollisions { get; set; } = true;
    public float MaxAngularVelocity { get; set; } = 7f;
    public float SleepThreshold { get; set; } = 0.005f;
    public Vector3 CenterOfMass { get; set; }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
    /// <summary>A scalar moment of inertia; derived from the colliders' size unless set (a solid sphere's, 2/5·m·r²).</summary>
    public float Inertia
    {
        get
        {
            // A value set by hand wins, then the cached one, then a fresh calculation. Setting
            // zero or less goes back to the derived value.
            if (_inertia > 0) return _inertia;
            if (_derivedInertia > 0) return _derivedInertia;
            // Used when there are no colliders: with mass 1 the result is 0.4 · 1 · 0.25 = 0.1.
            float r = 0.5f;
            var cols = GetComponentsInChildren<Collider>();
            if (cols.Length > 0)
            {
                if (cols.Length == 1 && cols[0] is SphereCollider sc) r = MathF.Max(0.01f, sc.Bounds.Extents.X);
                else
                {
                    var b = cols[0].Bounds;
                    foreach (var c in cols) b.Encapsulate(c.Bounds);
                    // Several colliders, or one that is not a sphere, are treated as a sphere
                    // whose radius is the largest half-size of their joint bounds. The floor keeps
                    // flat or tiny shapes from giving an inertia near zero, which AddTorque
                    // divides by.
                    r = MathF.Max(0.05f, MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z)));
                }
            }
            // Cached until Mass is set or ResetInertia is called, so a change of colliders or
            // scale must call the latter.
            _derivedInertia = 0.4f * _mass * r * r;
            return _derivedInertia;
        }
        set => _inertia = value;
    }
    private float _derivedInertia;
    /// <summary>Drops the derived inertia (colliders or scale changed).</summary>
    internal void ResetInertia() => _derivedInertia = 0f;

    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = Freeze(value); WakeUp(); }
    }
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set { angularVelocity = FreezeAngular(value); WakeUp(); }
    }
    /// <summary>
    /// Clearing hasLast stops the position from before the jump being taken as the previous one.
    /// </summary>
    public Vector3 Position { get => Transform.Position; set { Transform.Position = value; hasLast = false; } }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        // With a step of 0.02 and mass 2, a force of 10 adds 0.1 as Force, 0.2 as Acceleration, 5
        // as Impulse and 10 as VelocityChange. The first two scale with the step, so a steady push
        // must be added once per physics step.
        pendingDv += mode switch
        {
            ForceMode.Force => force * StepLength() / _mass,
            ForceMode.Acceleration => force * StepLength(),
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        WakeUp();
    }
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        // One scalar serves all axes, so a body resists turning equally in every direction.
        float i = Inertia;
        pendingDw += mode switch
        {
            ForceMode.Force => torque * StepLength() / i,
            ForceMode.Acceleration => torque * StepLength(),
            ForceMode.Impulse => torque / i,
            _ => torque,
        };
        WakeUp();
    }
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The torque is the lever arm crossed with the force: 10 along Y applied 1 along X from
        // the centre of mass gives 10 about Z. A force through the centre gives none.
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A push away from <paramref name="position"/> that falls off linearly to zero at <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 c = WorldCenterOfMass;
        // Lowering the apparent source tilts the push upwards. Only the direction uses it; the
        // falloff below measures from the real position.
        Vector3 from = position - Vec.Up * upwardsModifier;
        Vector3 d = c - from;
        float dist = Vector3.Distance(c, position);
        if (radius > 0 && dist > radius) return;
        // At distance 4 with radius 10 the push is 0.6 of full strength. A radius of zero or less
        // means full strength at any distance.
        float k = radius > 0 ? 1f - dist / radius : 1f;
        // A centre almost on the source has no direction to normalise, so the push goes straight
        // up.
        Vector3 dir = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vec.Up;
        AddForce(dir * force * k, mode);
    }

    /// <summary>Moves the body to a position in the next physics step (kinematic bodies push others on the way).</summary>
    public void MovePosition(Vector3 position) { movePosition = position; WakeUp(); }
    public void MoveRotation(Quaternion rotation) { moveRotation = Quaternion.Normalize(rotation); WakeUp(); }

    /// <summary>
    /// Adds the spin's share, angular velocity crossed with the offset from the centre of mass, so
    /// points farther from the axis move faster.
    /// </summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    public void Sleep()
    {
        sleeping = true;
        // Pending changes are dropped as well, or forces added before sleeping would act on a
        // later wake.
        velocity = angularVelocity = pendingDv = pendingDw = Vector3.Zero;
    }
    public void WakeUp() { sleeping = false; stillSteps = 0; }
    public bool IsSleeping() => sleeping;

    internal bool IsDynamic => !_isKinematic;

    /// <summary>
    /// Zeroes the components along frozen world axes. The vector is passed by value, so callers
    /// must use the result.
    /// </summary>
    internal Vector3 Freeze(Vector3 v)
    {
        var c = _constraints;
        if (c == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }
    internal Vector3 FreezeAngular(Vector3 w)
    {
        var c = _constraints;
        if (c == 0) return w;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    /// <summary>
    /// Falls back to 0.02 so that forces can be added before an engine exists.
    /// </summary>
    private float StepLength() => Engine.HasCurrent ? Engine.Current.Time.FixedDeltaTime : 0.02f;

    internal override void SystemEnable() => Engine.Current.Subsystem<PhysicsWorld>().AddBody(this);
    internal override void SystemDisable() => world?.RemoveBody(this);
    internal override void SystemDestroy() => world?.RemoveBody(this);
    /// <summary>
    /// Clears world membership, sleep state and queued input so that the clone registers for itself
    /// and does not repeat the original's pending pushes or moves. Velocity, mass and constraints
    /// are not reset here.
    /// </summary>
    internal override void AfterClone(Component original)
    {
        world = null; worldIndex = -1; hasLast = false; sleeping = false; stillSteps = 0;
        pendingDv = pendingDw = Vector3.Zero; movePosition = null; moveRotation = null;
    }
}
