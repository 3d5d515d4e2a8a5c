/*
 * Drives a car in two halves that share fields. FixedUpdate chooses the target, a waypoint or a
 * chased enemy, and turns it into angle, Slow and Parking; for a police car it also switches
 * between patrol and chase values. Update measures the speed, casts the obstacle rays and writes
 * steering, motor and brake torque to the wheels. Start must gather the wheels, apply the preset
 * and fill the waypoint list before either half runs.
 */
using System.Numerics;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Physics.Vehicles;

namespace Game.Outdoor.Traffic;

/// <summary>
/// A car driver: follows a <see cref="WayRoad"/> on wheel physics, slows for waypoints, brakes for what its
/// forward ray sees and backs up after being blocked a long while, steers away from what its side rays see; a
/// police car chases the nearest object tagged "Enemy" within <see cref="PoliceAddons.ChaseRange"/>.
/// </summary>
public sealed class ISMART : Behaviour
{
    public enum CType { NormalCar = 0, SportCar = 1, Truck = 2, Police = 3, Custom = 4 }
    public enum WDriveType { RearWheelDrive = 0, FrontWheelDrive = 1, Wheeled8x8 = 2, AllWheelDrive = 3 }
    public enum Rays { No = 0, Yes = 1 }

    public const string EnemyTag = "Enemy";
    public const string TyreResource = "FamilyCarTyre";
    /// <summary>Torque while backing away from an obstacle.</summary>
    public const float BackUpTorque = -1500f;
    /// <summary>Counts past <see cref="StackTime"/> that the backing up lasts.</summary>
    public const int BackUpCounts = 500;
    /// <summary>Brake on the front wheels while slowing for a waypoint.</summary>
    public const float SlowBrake = 250f;

    /// <summary>The police car's chase data.</summary>
    public sealed class PoliceAddons
    {
        public int ChaseRange = 25;
        /// <summary>The light bar.</summary>
        public GameObject? PoliceLights;
        /// <summary>The nearest object tagged "Enemy".</summary>
        public GameObject? Target;
        /// <summary>
        /// Distance to Target, infinite while no enemy exists, which also ends a chase.
        /// </summary>
        public float EnemyRange = float.PositiveInfinity;
        public List<GameObject> Enemys = new();
        public bool Chase;
    }

    public CType CarType;
    public WDriveType driveType = WDriveType.FrontWheelDrive;
    public Rays rayMod;
    public int HitLayer = ~0;
    public bool Restart;
    /// <summary>
    /// Counted per wheel, not per frame: with four wheels a blocked car waits 250 frames for 1000
    /// counts, then backs up for 125 more.
    /// </summary>
    public int StackTime = 1000;
    public int stack;
    /// <summary>Engine revolutions by torque.</summary>
    public AnimationCurve power = new(new Keyframe(0f, 5000f), new Keyframe(8000f, 0f));
    /// <summary>
    /// torque is what Drive applies now and may be zero or negative; tmptorque keeps the cruising
    /// value that Update puts back. Change both together, or the next wheel pass undoes the change.
    /// </summary>
    public float torque = 300f, tmptorque = 300f;
    /// <summary>
    /// In units per second, unlike Speed: a limit of 40 lets Speed reach 144.
    /// </summary>
    public float maxSpeed = 100f;
    public float maxAngle = 45f;
    public float brakeTorque = 5000f;
    public float SmoothSteerAngle = 0.3f;
    public float RaySize = 10f;
    public float RayAngle = 35f;
    public GameObject? BrakeLights;
    /// <summary>
    /// Order matters: Steer, BrakeFront and Drive take indexes 0 and 1 as the front pair, and Drive
    /// takes 2 and 3 as the rear pair.
    /// </summary>
    public List<WheelCollider> m_Wheels = new();
    public GameObject? wheelShape;
    public AudioClip? EngineAudio;
    /// <summary>Speed in km/h.</summary>
    public float Speed;
    public float angle;
    public float Rpm, MotorRPM;
    public float criticalSpeed = 5f;
    public int stepsBelow = 5, stepsAbove = 1;
    public bool Brake, Slow, Parking;
    public bool FindWaypoint;
    public WayRoad? Waypoints;
    public int currentWaypoint, currentWaypoint2;
    public bool ParkingOnEnd;
    public float NextWay = 3f;
    public PoliceAddons policeAddons = new();

    private Rigidbody? _body;
    private AudioSource? _engine;
    private readonly List<Transform> _wheelMeshes = new();
    /// <summary>
    /// Objects tagged as waypoints, searched for again only after one of them has been destroyed.
    /// </summary>
    private readonly List<GameObject> _ways = new();

    public Rigidbody? Body => _body;

    protected override void Start()
    {
        m_Wheels.Clear();
        m_Wheels.AddRange(GetComponentsInChildren<WheelCollider>());
        _body = GetComponent<Rigidbody>();
        if (EngineAudio != null)
        {
            _engine = GameObject.AddComponent<AudioSource>();
            _engine.Clip = EngineAudio;
            _engine.Loop = true;
            _engine.Volume = 0f;
            _engine.Enabled = true;
            _engine.Play();
        }
        if (Waypoints == null && FindWaypoint) Waypoints = FindObjectOfType<WayRoad>();
        foreach (var w in m_Wheels)
        {
            // The tyre is loaded once and shared by all wheels. Meshes are added in wheel order,
            // since PlaceWheelMeshes pairs the two lists by index.
            wheelShape ??= Resources.Load<GameObject>(TyreResource);
            if (wheelShape == null) break;
            var mesh = Instantiate(wheelShape, w.Transform);
            mesh.Name = wheelShape.Name;
            mesh.SetActive(true);
            _wheelMeshes.Add(mesh.Transform);
        }
        ApplyPreset();
        // Has to follow ApplyPreset, or the cruising torque would miss the preset's value.
        tmptorque = torque;
        TagSearch.Fill(WayRoad.WayTag, _ways);
        ClosestWaypoint();
    }

    private void ApplyPreset()
    {
        // Custom has no case, so such a car keeps the values set on its fields.
        switch (CarType)
        {
            case CType.NormalCar: Preset(WDriveType.FrontWheelDrive, Rays.No, 350f, 40f, 5000f); break;
            case CType.SportCar: Preset(WDriveType.RearWheelDrive, Rays.Yes, 1000f, 135f, 10000f); break;
            case CType.Truck: Preset(WDriveType.AllWheelDrive, Rays.No, 500f, 40f, 7500f); break;
            case CType.Police:
                Preset(WDriveType.FrontWheelDrive, Rays.No, 350f, 40f, 5000f);
                policeAddons.PoliceLights?.SetActive(false);
                break;
        }
    }

    private void Preset(WDriveType drive, Rays rays, float t, float max, float brake)
    {
        driveType = drive;
        rayMod = rays;
        torque = t;
        maxSpeed = max;
        brakeTorque = brake;
    }

    /// <summary>The nearest "Way" object above the car moves the target on, never back.</summary>
    private void ClosestWaypoint()
    {
        // The search runs only while both counters agree. Reaching point 3 moves currentWaypoint
        // to 4 and stops the search; the car then follows the list, wraps to 0 and searches again
        // once it is back at 3.
        if (currentWaypoint != currentWaypoint2) return;
        Vector3 at = Transform.Position;
        GameObject? best = null;
        float bestDist = float.MaxValue;
        bool stale = false;
        foreach (var go in _ways)
        {
            if (!go.Exists()) { stale = true; continue; }
            Vector3 p = go.Transform.Position;
            if (p.Y <= at.Y) continue;
            float d = Vector3.DistanceSquared(p, at);
            if (d < bestDist) { bestDist = d; best = go; }
        }
        if (stale) TagSearch.Fill(WayRoad.WayTag, _ways);
        if (best != null)
        {
            // The sibling index is used as an index into the route, so the tagged objects must
            // stand under their parent in the order of the waypoint list.
            int index = best.Transform.GetSiblingIndex();
            if (index >= currentWaypoint2) currentWaypoint2 = index;
        }
        currentWaypoint = currentWaypoint2;
    }

    protected override void FixedUpdate()
    {
        // Navigate runs before Police, so a chase steers by the target found one physics step
        // earlier; that is why it checks that the target still exists.
        Navigate();
        if (_engine != null)
        {
            _engine.Volume = Speed * 0.01f;
            _engine.Pitch = Maths.Clamp(MotorRPM / 10000f, 1f, 2f);
        }
        if (CarType == CType.Police) Police();
    }

    private void Navigate()
    {
        // a chain without waypoints is no route: the car parks, as without a chain
        if (Waypoints == null || !Waypoints.Exists() || Waypoints.waypoints.Count == 0)
        {
            Parking = true;
            return;
        }
        var points = Waypoints.waypoints;
        if (currentWaypoint >= points.Count) currentWaypoint = 0;
        // Parking begins when the last point becomes the target, not on arrival. In this class
        // only a police car that finds an enemy in range clears it again.
        if (currentWaypoint == points.Count - 1 && ParkingOnEnd) Parking = true;
        Vector3 at = Transform.Position;
        Vector3 target;
        if (policeAddons.Chase && policeAddons.Target.Exists())
        {
            target = policeAddons.Target!.Transform.Position;
            target.Y = at.Y;
        }
        else
        {
            target = points[currentWaypoint].Position;
            // Levelled to the car's height, so distance and steering ignore hills.
            target.Y = at.Y;
            ClosestWaypoint();
            float dist = Vector3.Distance(target, at);
            // Distance is compared with the km/h figure: at Speed 40 the car slows within 40 units
            // of the point.
            Slow = dist < Speed;
            // May step past the end of the list; the next call wraps it to 0.
            if (dist < NextWay) currentWaypoint++;
        }
        Vector3 local = Transform.InverseTransformPoint(target);
        // The sideways offset is used directly as degrees: a target 8 units to the right steers 8
        // degrees, one 60 units away is held to maxAngle.
        angle = Maths.Clamp(local.X, -maxAngle, maxAngle);
        // a target behind the car would hardly turn it and it would drive away for good: full lock toward its side
        if (local.Z < 0f) angle = local.X < 0f ? -maxAngle : maxAngle;
    }

    private void Police()
    {
        var p = policeAddons;
        TagSearch.Fill(EnemyTag, p.Enemys);
        p.Target = null;
        p.EnemyRange = float.PositiveInfinity;
        Vector3 at = Transform.Position;
        foreach (var e in p.Enemys)
        {
            float d = Vector3.Distance(e.Transform.Position, at);
            if (d < p.EnemyRange) { p.EnemyRange = d; p.Target = e; }
        }
        // With the enemy at exactly ChaseRange neither branch runs and the current mode holds. A
        // parked car skips the patrol values as well.
        if (p.EnemyRange > p.ChaseRange && !Parking)
        {
            p.Chase = false;
            torque = tmptorque = 350f;
            maxSpeed = 40f;
            brakeTorque = 5000f;
            rayMod = Rays.No;
            if (p.PoliceLights != null && p.PoliceLights.ActiveSelf) p.PoliceLights.SetActive(false);
        }
        if (p.EnemyRange < p.ChaseRange)
        {
            p.Chase = true;
            torque = tmptorque = 1000f;
            maxSpeed = 125f;
            brakeTorque = 10000f;
            rayMod = Rays.Yes;
            Parking = false;
            if (p.PoliceLights != null && !p.PoliceLights.ActiveSelf) p.PoliceLights.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (m_Wheels.Count > 0) m_Wheels[0].ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);
        if (_body != null)
        {
            float v = _body.Velocity.Length();
            // Drag rises with speed, from 0 at rest to 0.2 at 40 units per second.
            _body.Drag = v / 200f;
            if (v > maxSpeed) _body.Velocity *= maxSpeed / v;
            Speed = MathF.Min(v, maxSpeed) * 3.6f;
        }
        // Scales the forward ray: half of RaySize at rest, one and a half times RaySize at Speed
        // 100.
        float f = Speed * 0.01f + 0.5f;
        // Held while slowing, so the engine's pitch does not fall with the speed before a
        // waypoint.
        if (!Slow) MotorRPM = power.Evaluate(torque) * Speed * 10f;

        PlaceWheelMeshes();
        // the rays see the same world for every wheel this frame: cast them once
        Vector3 origin = Transform.Position, forward = Transform.Forward;
        bool ahead = Physics.Raycast(origin, forward, out _, f * RaySize, HitLayer, QueryTriggerInteraction.Ignore);
        int side = rayMod == Rays.Yes ? SideRays(origin, forward) : -1;
        bool allSteer = driveType == WDriveType.Wheeled8x8;
        // the brake lights end the frame as the last wheel left them; switched once, not on and off per wheel
        bool lit = BrakeLights != null && BrakeLights.ActiveSelf;

        // The passes depend on each other: torque, Brake and stack carry over from one wheel to
        // the next, and from the last wheel to the next frame's first.
        for (int i = 0; i < m_Wheels.Count; i++)
        {
            var w = m_Wheels[i];
            if (Transform.InverseTransformPoint(w.Transform.Position).Z > 0f)
            {
                Steer(angle, allSteer);
                Rpm = m_Wheels[0].Rpm * 3.14f;
            }
            // Uses the torque left by the pass before, ahead of the reset below. This is how
            // BackUpTorque reaches the wheels, so moving the call after the reset would stop the
            // backing up.
            if (!Parking && !Brake) Drive();
            // Each pass brakes both front wheels, then releases its own wheel below. With four
            // wheels the passes for 2 and 3 put SlowBrake back on 0 and 1.
            if (Slow) { BrakeFront(SlowBrake); }
            else w.BrakeTorque = 0f;
            if (Parking)
            {
                torque = 0f;
                w.BrakeTorque = brakeTorque;
                w.SteerAngle = 0f;
                Brake = true;
                lit = true;
            }
            else
            {
                torque = tmptorque;
                lit = false;
                w.BrakeTorque = 0f;
                if (Brake)
                {
                    lit = true;
                    w.BrakeTorque = brakeTorque;
                }
            }
            if (ahead)
            {
                w.BrakeTorque = brakeTorque;
                Brake = true;
                stack++;
                // After the long wait the brake is released and reverse torque set, although the
                // ray still sees the obstacle.
                if (stack >= StackTime)
                {
                    torque = BackUpTorque;
                    w.BrakeTorque = 0f;
                    Brake = false;
                }
                // Ends the backing up; if the way is still blocked, braking and counting start
                // over.
                if (stack >= StackTime + BackUpCounts)
                {
                    torque = tmptorque;
                    stack = 0;
                }
            }
            else Brake = false;
            // Without Restart the count survives a cleared road, so separate stops add up.
            if (Restart && stack > StackTime) stack = 0;
            // Comes after the waypoint steering so that it wins; doing it once before the loop
            // would let a later front wheel overwrite it.
            if (side >= 0) Steer(SmoothSteerAngle * SideSteer[side], allSteer);
        }
        if (BrakeLights != null && BrakeLights.ActiveSelf != lit) BrakeLights.SetActive(lit);
    }

    /// <summary>
    /// Indexed by the ray number of SideRays. Rays 0 and 1 look right and steer left, 2 and 3 the
    /// reverse; the wider ray steers harder. At 0.3, ray 1 gives -3.6 degrees.
    /// </summary>
    private static readonly float[] SideSteer = [-7f, -12f, 7f, 12f];

    /// <summary>The last of the four side rays (+½, +1, −½, −1 times <see cref="RayAngle"/>) that sees something, or −1.</summary>
    private int SideRays(Vector3 origin, Vector3 forward)
    {
        int last = -1;
        Vector3 up = Transform.Up;
        for (int k = 0; k < 4; k++)
        {
            float deg = (k % 2 == 0 ? 0.5f : 1f) * RayAngle * (k < 2 ? 1f : -1f);
            Vector3 dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, deg * MathF.PI / 180f));
            // Later rays overwrite earlier ones, so with obstacles on both sides the left one
            // decides.
            if (Physics.Raycast(origin, dir, out _, RaySize, HitLayer, QueryTriggerInteraction.Ignore)) last = k;
        }
        return last;
    }

    private void Steer(float a, bool all)
    {
        int n = all ? Math.Min(4, m_Wheels.Count) : Math.Min(2, m_Wheels.Count);
        for (int i = 0; i < n; i++) m_Wheels[i].SteerAngle = a;
    }

    private void BrakeFront(float b)
    {
        for (int i = 0; i < Math.Min(2, m_Wheels.Count); i++) m_Wheels[i].BrakeTorque = b;
    }

    private void Drive()
    {
        // Half-open range of driven wheels: rear drive 2 to 3, front drive 0 to 1, the other types
        // 0 to 3, cut to the wheels present.
        int from = driveType == WDriveType.RearWheelDrive ? 2 : 0;
        int to = driveType == WDriveType.FrontWheelDrive ? 2 : 4;
        for (int i = from; i < Math.Min(to, m_Wheels.Count); i++) m_Wheels[i].MotorTorque = torque;
    }

    private void PlaceWheelMeshes()
    {
        for (int i = 0; i < _wheelMeshes.Count && i < m_Wheels.Count; i++)
        {
            m_Wheels[i].GetWorldPose(out var pos, out var rot);
            _wheelMeshes[i].SetPositionAndRotation(pos, rot);
        }
    }
}
