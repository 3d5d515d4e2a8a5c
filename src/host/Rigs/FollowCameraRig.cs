using System.Numerics;
using Host.Animation;
using Host.Physics;

namespace Host.Rigs;

/// <summary>
/// A third-person camera rig on the camera's object. It trails behind and above <see cref="Follow"/>, turning with
/// the target's heading only while the target moves (a target that stands or turns on the spot leaves the camera
/// where it is), looks at <see cref="LookAt"/>, and is pulled in along a ray from the look point so that walls
/// between the two never hide the target. <see cref="AnimatedTarget"/> is the target's animator, for rigs and
/// callers that frame by its state; the rig keeps it in step with the follow target.
/// </summary>
public sealed class FollowCameraRig : Behaviour
{
    /// <summary>Speed (units per second) above which the target counts as moving.</summary>
    public const float MovingSpeed = 0.15f;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Animator? AnimatedTarget { get; set; }

    /// <summary>Distance behind the target and height above it, in world units.</summary>
    public float Distance { get; set; } = 4f;
    public float Height { get; set; } = 1.8f;
    /// <summary>Height above the look-at target's origin that the camera aims at.</summary>
    public float LookHeight { get; set; } = 0.6f;
    /// <summary>How fast position and heading catch up (1/s, exponential).</summary>
    public float Damping { get; set; } = 5f;
    public float HeadingDamping { get; set; } = 3f;
    /// <summary>Layers that block the view; the target's own layer should be left out.</summary>
    public int CollisionMask { get; set; } = Physics.Physics.DefaultRaycastLayers;
    /// <summary>Gap kept in front of a blocking surface.</summary>
    public float WallMargin { get; set; } = 0.2f;
    /// <summary>Closest the camera is pulled in to.</summary>
    public float MinDistance { get; set; } = 0.5f;

    /// <summary>Whether the last frame's target counted as moving.</summary>
    public bool TargetMoving { get; private set; }
    /// <summary>Whether the last frame's view was shortened by a blocking surface.</summary>
    public bool Blocked { get; private set; }

    private Vector3 _lastTarget;
    private Vector3 _heading;
    private bool _placed;

    /// <summary>Sets all three targets to one object (and its animator when it has one).</summary>
    public void SetTarget(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Follow = target.Transform;
        LookAt = target.Transform;
        AnimatedTarget = target.GetComponent<Animator>();
        _placed = false;
    }

    /// <summary>Puts the camera at its resting place behind the target at once (after a teleport or a new target).</summary>
    public void Snap()
    {
        _placed = false;
        Step(0f);
    }

    protected internal override void LateUpdate() => Step(Engine.Current.Time.DeltaTime);

    private void Step(float dt)
    {
        if (Follow is not { } f || !f.Exists()) return;
        Vector3 target = f.Position;
        if (!_placed)
        {
            _heading = Flat(f.Forward, Vector3.UnitZ);
            _lastTarget = target;
        }
        Vector3 moved = target - _lastTarget;
        _lastTarget = target;
        TargetMoving = dt > 0f && new Vector2(moved.X, moved.Z).Length() / dt > MovingSpeed;
        if (TargetMoving)
        {
            // trail the direction of travel, easing round
            Vector3 travel = Flat(moved, _heading);
            _heading = Flat(Vector3.Lerp(_heading, travel, 1f - MathF.Exp(-HeadingDamping * dt)), travel);
        }

        Vector3 look = (LookAt is { } l && l.Exists() ? l.Position : target) + new Vector3(0, LookHeight, 0);
        Vector3 wanted = target - _heading * Distance + new Vector3(0, Height, 0);
        Vector3 pos = _placed ? Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-Damping * dt)) : wanted;
        _placed = true;

        // pull in along the ray from the look point so that nothing stands between camera and target
        Vector3 toCam = pos - look;
        float len = toCam.Length();
        Blocked = false;
        if (len > 1e-4f && Physics.Physics.Raycast(look, toCam / len, out var hit, len + WallMargin, CollisionMask, QueryTriggerInteraction.Ignore))
        {
            float d = MathF.Max(MinDistance, hit.Distance - WallMargin);
            if (d < len)
            {
                pos = look + toCam / len * d;
                Blocked = true;
            }
        }
        Transform.Position = pos;
        if ((look - pos).LengthSquared() > 1e-6f) Transform.LookAt(look);
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : fallback;
    }
}
