using System.Numerics;

namespace Host.Physics.Vehicles;

/// <summary>
/// Steps every wheel collider once per fixed step, before the physics step that moves their bodies: suspension first
/// (so each body knows how many wheels share its weight), then the tyres in the body's sub-steps.
/// </summary>
public sealed class VehicleWorld : EngineSubsystem
{
    private readonly List<WheelCollider> _wheels = new(32);
    private readonly Dictionary<Rigidbody, Vehicle> _vehicles = new();
    private bool _bodiesDirty;

    /// <summary>Before the physics world (order 0), so wheel forces join this step's integration.</summary>
    public override int Order => -1;

    public int WheelCount => _wheels.Count;

    private sealed class Vehicle
    {
        public float SpeedThreshold = 5f;
        public int StepsBelow = 1, StepsAbove = 1;
        public int Grounded;
        public int Stamp;
    }

    internal void Add(WheelCollider w)
    {
        if (w.world == this) return;
        w.world = this;
        w.worldIndex = _wheels.Count;
        _wheels.Add(w);
        _bodiesDirty = true;
    }

    internal void Remove(WheelCollider w)
    {
        if (w.world != this) return;
        int i = w.worldIndex, last = _wheels.Count - 1;
        _wheels[i] = _wheels[last];
        _wheels[i].worldIndex = i;
        _wheels.RemoveAt(last);
        w.world = null;
        w.worldIndex = -1;
        w.body = null;
        w.grounded = false;
    }

    internal void Configure(WheelCollider w, float threshold, int below, int above)
    {
        var rb = w.GetComponentInParent<Rigidbody>();
        if (rb == null) return;
        var v = VehicleOf(rb);
        v.SpeedThreshold = threshold;
        v.StepsBelow = Math.Max(1, below);
        v.StepsAbove = Math.Max(1, above);
    }

    private Vehicle VehicleOf(Rigidbody rb)
    {
        if (!_vehicles.TryGetValue(rb, out var v))
        {
            v = new Vehicle();
            _vehicles[rb] = v;
        }
        return v;
    }

    protected internal override void SceneUnloaded()
    {
        for (int i = _wheels.Count - 1; i >= 0; i--)
            if (_wheels[i].destroyed) Remove(_wheels[i]);
        List<Rigidbody>? gone = null;
        foreach (var rb in _vehicles.Keys)
            if (rb.destroyed) (gone ??= new()).Add(rb);
        if (gone != null) foreach (var rb in gone) _vehicles.Remove(rb);
    }

    protected internal override void ObjectDestroyed(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Rigidbody rb) _vehicles.Remove(rb);
    }

    protected internal override void FixedStep(float dt)
    {
        if (dt <= 0 || _wheels.Count == 0) return;
        var physics = Engine.Subsystem<PhysicsWorld>();
        int stamp = physics.StepCount + 1;
        foreach (var w in _wheels)
        {
            if (_bodiesDirty || w.body == null || w.body.world == null) w.body = w.GetComponentInParent<Rigidbody>();
            if (w.body is { world: not null } rb && VehicleOf(rb) is var v && v.Stamp != stamp) { v.Stamp = stamp; v.Grounded = 0; }
        }
        _bodiesDirty = false;
        foreach (var w in _wheels) Suspension(w, physics, dt);
        foreach (var w in _wheels) Tyre(w, dt);
    }

    private void Suspension(WheelCollider w, PhysicsWorld physics, float dt)
    {
        var t = w.Transform;
        Vector3 up = t.Up;
        Vector3 top = t.TransformPoint(w.Center);
        float reach = w.SuspensionDistance + w.Radius;
        var rb = w.body;
        int mask = physics.CollisionMaskOf((rb?.GameObject ?? w.GameObject).Layer);
        if (!physics.Raycast(top, -up, out var ground, reach, mask, QueryTriggerInteraction.Ignore, rb))
        {
            w.grounded = false;
            w.compression = 0f;
            w.hit = default;
            return;
        }
        w.grounded = true;
        w.compression = reach - ground.Distance;
        float speed = rb != null ? -Vector3.Dot(rb.GetPointVelocity(top), up) : 0f;
        var spring = w.SuspensionSpring;
        float force = MathF.Max(0f, spring.Spring * w.compression + spring.Damper * speed);
        w.hit = new WheelHit { Point = ground.Point, Normal = ground.Normal, Force = force, Collider = ground.Collider };
        if (rb is { IsKinematic: false })
        {
            rb.AddForceAtPosition(up * force, top);
            VehicleOf(rb).Grounded++;
        }
    }

    private void Tyre(WheelCollider w, float dt)
    {
        var t = w.Transform;
        var rb = w.body;
        float inertia = w.SpinInertia;
        float r = MathF.Max(1e-3f, w.Radius);
        Quaternion steer = t.Rotation * Quaternion.CreateFromAxisAngle(Vec.Up, w.SteerAngle * MathF.PI / 180f);
        if (!w.grounded || rb == null || rb.IsKinematic)
        {
            // in the air the motor spins the wheel freely and the brake stops it
            w.omega = Brake(w.omega + w.MotorTorque / inertia * dt, w.BrakeTorque / inertia * dt);
            w.omega *= 1f / (1f + 0.5f * dt);
            w.spin = Wrap(w.spin + w.omega * dt);
            return;
        }
        var v = VehicleOf(rb);
        Vector3 n = w.hit.Normal;
        Vector3 fwd = Vector3.Transform(Vec.Forward, steer);
        fwd -= n * Vector3.Dot(fwd, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Transform(Vec.Forward, steer);
        Vector3 side = Vector3.Normalize(Vector3.Cross(n, fwd));
        Vector3 vel = rb.GetPointVelocity(w.hit.Point);
        float vLong = Vector3.Dot(vel, fwd), vLat = Vector3.Dot(vel, side);
        float share = rb.Mass / Math.Max(1, v.Grounded);
        int steps = rb.velocity.Length() < v.SpeedThreshold ? v.StepsBelow : v.StepsAbove;
        float h = dt / steps;
        float load = w.hit.Force;
        float couple = r * r / inertia + 1f / share;
        float jLong = 0f, jLat = 0f, slipLong = 0f;
        for (int i = 0; i < steps; i++)
        {
            float omega = w.omega + w.MotorTorque / inertia * h;
            float stop = w.BrakeTorque / inertia * h;
            float slip, limit, j;
            if (MathF.Abs(omega) <= stop)
            {
                // the brake holds the wheel: the ground acts on the body alone, as long as the brake can take the
                // tyre's pull on the wheel as well
                float spare = (stop - MathF.Abs(omega)) * inertia;
                omega = 0f;
                slip = -vLong;
                limit = w.ForwardFriction.Evaluate(Ratio(slip, vLong)) * load * h;
                j = Maths.Clamp(slip * share, -limit, limit);
                if (MathF.Abs(j * r) > spare)
                {
                    j = Maths.Clamp(slip / couple, -limit, limit);
                    omega = Brake(-j * r / inertia, spare / inertia);
                }
            }
            else
            {
                // along the rolling direction: the impulse that would match tyre and ground this sub-step, up to the grip
                omega -= MathF.Sign(omega) * stop;
                slip = omega * r - vLong;
                limit = w.ForwardFriction.Evaluate(Ratio(slip, vLong)) * load * h;
                j = Maths.Clamp(slip / couple, -limit, limit);
                omega -= j * r / inertia;
            }
            vLong += j / share;
            jLong += j;
            slipLong = slip;
            w.omega = omega;
            // across it: the impulse that would stop the sideways slide, up to the grip
            float lat = -vLat * share;
            float latLimit = w.SidewaysFriction.Evaluate(Ratio(vLat, vLong)) * load * h;
            float jl = Maths.Clamp(lat, -latLimit, latLimit);
            vLat += jl / share;
            jLat += jl;
        }
        w.hit.ForwardDir = fwd;
        w.hit.SidewaysDir = side;
        w.hit.ForwardSlip = Ratio(slipLong, Vector3.Dot(vel, fwd));
        w.hit.SidewaysSlip = Ratio(Vector3.Dot(vel, side), Vector3.Dot(vel, fwd));
        // tyre forces act at the height of the centre of mass: they turn and drive the body without tipping it
        Vector3 up = t.Up;
        Vector3 at = w.hit.Point + up * Vector3.Dot(rb.WorldCenterOfMass - w.hit.Point, up);
        rb.AddForceAtPosition(fwd * jLong + side * jLat, at, ForceMode.Impulse);
        w.spin = Wrap(w.spin + w.omega * dt);
    }

    /// <summary>Slip as a share of the rolling speed (an angle's tangent sideways), as plain speed below 1 unit per second.</summary>
    private static float Ratio(float slip, float rolling) => slip / MathF.Max(1f, MathF.Abs(rolling));

    private static float Brake(float omega, float stop) => MathF.Abs(omega) <= stop ? 0f : omega - MathF.Sign(omega) * stop;

    private static float Wrap(float a) => a > MathF.Tau || a < -MathF.Tau ? a % MathF.Tau : a;
}
