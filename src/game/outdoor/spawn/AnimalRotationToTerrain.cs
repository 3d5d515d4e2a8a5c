/*
 * Leans an animal to match the ground it stands on. Start reads the scale and finds the markers;
 * each Update then takes the animator's states, lets CastRays refresh the hits when its turn
 * comes, and has FixRotation work out part of the turn still needed. That part waits in
 * DeltaRotation until LateUpdate multiplies it into the transform and empties it. Between casts
 * the last hits and the backray and frontray flags stay in force, so the turning goes on smoothly
 * in frames that cast nothing.
 */
using System.Numerics;
using Game.Home;
using Host;
using Host.Animation;
using Host.Locomotion;
using Host.Physics;

namespace Game.Outdoor.Spawn;

/// <summary>
/// Tilts an animal with the ground under its hip and chest markers: rays every few frames, the surface normal of
/// the two hits, and a smooth turn toward it after the animation moved the animal. Ground steeper than
/// <see cref="maxAngleSlope"/> does not count, so an animal never leans up a cliff.
/// </summary>
public class AnimalRotationToTerrain : Behaviour
{
    /// <summary>Tag of jump states: while one plays, the animal picks no platform up.</summary>
    public const string JumpTag = "Jump";

    public AnimalAnimator? animalAnim;
    public List<LocomotionPivot> pivots = new();
    public LocomotionPivot? pivot_Hip, pivot_Chest, pivot_Water;
    public RaycastHit hit_Hip, hit_Chest;
    public int GroundLayer = 1 << Layers.Default;
    /// <summary>
    /// Turning rate: half of it times the frame's seconds is the share of the remaining turn made
    /// in that frame.
    /// </summary>
    public float AlingToGround = 30f;
    public float maxAngleSlope = 45f;
    public float height = 1f;
    /// <summary>
    /// Frames between casts; zero or less counts as 1. The counter wraps at 100, so 3 casts at 96,
    /// at 99 and again one frame later at 0.
    /// </summary>
    public int PivotsRayInterval = 1;
    public int FrameCounter;
    public float scaleFactor = 1f;
    public Vector3 UpVector = Vector3.UnitY;
    public Vector3 T_Up;
    public bool backray, frontray;
    public float FixDistance;
    /// <summary>
    /// The ground first found under the hip, kept until the hip ray misses; its position and yaw
    /// are recorded at that moment.
    /// </summary>
    public Transform? platform;
    public Vector3 platform_Pos;
    public float platform_formAngle;
    public Quaternion DeltaRotation = Quaternion.Identity;
    public int CurrentAnimState, NextAnimState;
    private bool _isInAir;
    private Vector3 _normal = Vector3.UnitY;
    private Animator? _anim;

    /// <summary>How steep the ground is as a share of <see cref="maxAngleSlope"/>: positive uphill, negative down.</summary>
    public float Slope
    {
        // With a limit of 45, ground at 22.5 degrees gives 0.5 when the chest is above the hip and
        // -0.5 otherwise.
        get
        {
            if (pivot_Chest == null || pivot_Hip == null) return 0f;
            float angle = Vec.Angle(SurfaceNormal, UpVector) / maxAngleSlope;
            return Vector3.Dot(pivot_Chest.Position - pivot_Hip.Position, UpVector) > 0f ? angle : -angle;
        }
    }

    public Vector3 SurfaceNormal
    {
        get
        {
            // Two cross products give the vector square to the hip-chest line that lies nearest
            // UpVector, so sideways tilt of the ground is ignored. Coinciding hits leave no
            // direction and fall back to UpVector.
            if (backray && frontray)
            {
                var dir = hit_Chest.Point - hit_Hip.Point;
                var side = Vector3.Cross(UpVector, dir);
                var n = Vector3.Cross(dir, side);
                return n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : UpVector;
            }
            return backray ? hit_Hip.Normal : UpVector;
        }
    }

    /// <summary>The chest ray's origin: the chest marker, else the hip's, else the animal raised by <see cref="height"/>.</summary>
    public Vector3 Main_Pivot_Point
    {
        get
        {
            if (pivot_Chest.Exists()) return pivot_Chest.Position;
            if (pivot_Hip.Exists()) return pivot_Hip.Position;
            return Transform.Position + UpVector * height * scaleFactor;
        }
    }

    public float Pivot_Multiplier => ((pivot_Chest.Exists() ? pivot_Chest.Multiplier : pivot_Hip.Exists() ? pivot_Hip.Multiplier : 1f)) * scaleFactor;
    public LocomotionPivot? Pivot_Hip => pivot_Hip;
    public LocomotionPivot? Pivot_Chest => pivot_Chest;
    public int AnimState => CurrentAnimState;
    public bool IsInAir { get => _isInAir; set => _isInAir = value; }
    public Animator? Anim => _anim.Exists() ? _anim : _anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    /// <summary>Nothing to hold still: the animal's body keeps its own constraints.</summary>
    public void StillConstraints() { }

    protected override void Awake()
    {
        if (!animalAnim.Exists()) animalAnim = GetComponent<AnimalAnimator>();
    }

    protected override void Start()
    {
        UpdateSettings();
        SetPivots();
        // A random start spreads the casts of animals spawned together over different frames.
        FrameCounter = Rand.Range(0, 10000);
    }

    public virtual void UpdateSettings() => scaleFactor = Transform.LossyScale.Y;

    public virtual void SetPivots()
    {
        if (pivots.Count == 0) pivots.AddRange(GetComponentsInChildren<LocomotionPivot>(includeInactive: true));
        // Markers already assigned are kept; only empty ones are looked up in the list.
        pivot_Hip ??= LocomotionPivot.Find(pivots, "HIP");
        pivot_Chest ??= LocomotionPivot.Find(pivots, "CHEST");
        pivot_Water ??= LocomotionPivot.Find(pivots, "WATER");
    }

    protected override void Update()
    {
        T_Up = Transform.Up;
        FrameCounter = (FrameCounter + 1) % 100;
        if (Anim is { } a && a.RuntimeAnimatorController != null)
        {
            CurrentAnimState = a.GetCurrentAnimatorStateInfo(0).TagHash;
            NextAnimState = a.GetNextAnimatorStateInfo(0).TagHash;
        }
        CastRays();
        FixRotation(Engine.Current.Time.DeltaTime);
    }

    private bool Jumping => animalAnim.Exists() && animalAnim.jump;

    private void CastRays()
    {
        int every = Math.Max(1, PivotsRayInterval);
        // A jumping animal casts every frame, whatever the interval.
        if (!Jumping && FrameCounter % every != 0) return;
        UpVector = -Physics.Gravity;
        UpVector = UpVector.LengthSquared() > 1e-8f ? Vector3.Normalize(UpVector) : Vector3.UnitY;
        scaleFactor = Transform.LossyScale.Y;
        backray = frontray = false;
        hit_Hip = default;
        hit_Chest = default;

        if (pivot_Hip.Exists())
        {
            // The ray follows the animal's own down, not gravity, and its reach grows with the
            // scale. Steepness is checked for the chest hit only.
            if (Physics.Raycast(pivot_Hip.Position, -T_Up, out hit_Hip, scaleFactor * pivot_Hip.Multiplier, GroundLayer, QueryTriggerInteraction.Ignore))
            {
                backray = true;
                if (platform == null && CurrentAnimState != Animator.StringToHash(JumpTag))
                {
                    platform = hit_Hip.Transform;
                    platform_Pos = platform.Position;
                    platform_formAngle = Rot.ToEuler(platform.Rotation).Y;
                }
            }
            else platform = null;
        }

        if (Physics.Raycast(Main_Pivot_Point, -T_Up, out var chest, Pivot_Multiplier, GroundLayer, QueryTriggerInteraction.Ignore)
            && Vec.Angle(chest.Normal, UpVector) < maxAngleSlope)
        {
            hit_Chest = chest;
            frontray = true;
        }
        FixDistance = backray ? hit_Hip.Distance : hit_Chest.Distance;
        if (!pivot_Hip.Exists()) backray = frontray;
        if (!pivot_Chest.Exists()) frontray = backray;
    }

    public virtual void FixRotation(float deltaTime)
    {
        float slope = Slope;
        // Below -1 the descent is steeper than maxAngleSlope, so the animal turns upright instead,
        // as it does on a downward slope that only one ray sees. With no hit the slope is zero and
        // the tilt stays as it is.
        if (slope >= -1f && backray && frontray) AlignRotation(SurfaceNormal, deltaTime);
        else if (slope < 0f) AlignRotation(UpVector, deltaTime);
    }

    public virtual void AlignRotation(Vector3 targetUp, float deltaTime)
    {
        var world = FromTo(T_Up, targetUp);
        var rot = Transform.Rotation;
        // the turn in the animal's own space, applied on the right of its rotation
        var r = Quaternion.Inverse(rot) * world * rot;
        // At 60 frames a second and a rate of 30, t is 0.25, so a 20 degree gap closes by 5
        // degrees. The clamp lets a long frame finish the turn without passing it.
        float t = deltaTime * AlingToGround * 0.5f;
        DeltaRotation *= Quaternion.Slerp(DeltaRotation, DeltaRotation * r, Maths.Clamp01(t));
    }

    protected override void LateUpdate()
    {
        if (Engine.Current.Time.TimeScale == 0f) return;
        // Normalising keeps rounding errors from building up over many small turns.
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * DeltaRotation);
        DeltaRotation = Quaternion.Identity;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite directions have a zero cross product, so any perpendicular axis serves; the
        // second try covers a vector lying along X.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        // Cross product and 1 + dot, once normalised, form the half-angle quaternion without
        // trigonometry: Y to X gives (0, 0, -0.707, 0.707), a quarter turn about Z.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
