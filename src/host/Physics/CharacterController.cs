/*
 * Moves a capsule through the physics world in short sub-steps, pushing it out of whatever it
 * overlaps. Move gathers nearby colliders once, adds up travel and pushes in an offset from the
 * starting shape, and writes the transform at the end. After that it stores velocity, flags and
 * grounded state, then delivers the recorded hits to the object's behaviours. SimpleMove builds a
 * gravity-driven motion and passes it to Move. Grounded state carries over: the result of one move
 * decides whether the next one follows the ground downwards.
 */
using System.Numerics;

namespace Host.Physics;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// A capsule moved by the game (not simulated): <see cref="Move"/> slides along walls, climbs slopes up to
/// <see cref="SlopeLimit"/>, steps up ledges up to <see cref="StepOffset"/> (and, while grounded, keeps to the ground
/// down slopes and ledges that low), and reports what it touched through
/// <see cref="CollisionFlags"/>, <see cref="IsGrounded"/> and the OnControllerColliderHit hook of its object.
/// Rigid bodies meet it as an immovable obstacle; it counts as a body for triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    /// <summary>
    /// Vertical speed carried between SimpleMove calls, negative when falling; Move does not read
    /// it.
    /// </summary>
    private float _fallSpeed;
    internal Vector3 velocity;
    private List<Collider> _candidates = new(16);
    /// <summary>
    /// Hit objects are reused by later moves, and only the first _hitCount entries belong to the
    /// current one, so a hook must copy what it wants to keep.
    /// </summary>
    private List<ControllerColliderHit> _hitPool = new(4);
    private int _hitCount;
    private List<Component> _dispatch = new(8);

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }
    /// <summary>The steepest slope, in degrees, the controller walks up.</summary>
    public float SlopeLimit { get => _slopeLimit; set => _slopeLimit = Maths.Clamp(value, 0f, 90f); }
    /// <summary>The highest ledge the controller steps onto while moving sideways.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>
    /// Only widens the search box for candidates; contacts are resolved against the plain radius.
    /// </summary>
    public float SkinWidth { get; set; } = 0.08f;
    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;
    public bool DetectCollisions { get; set; } = true;
    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The controller's velocity during its last move.</summary>
    public Vector3 Velocity => velocity;

    internal override WorldShape ComputeShape() => CapsuleCollider.CapsuleShape(Transform, _center, _radius, _height, 1);

    /// <summary>Moves by <paramref name="motion"/> (world units, not scaled by time) and returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (world == null || destroyed) return CollisionFlags.None;
        float len = motion.Length();
        // Written as a negated comparison so that a NaN length is rejected too. A skipped move
        // keeps the previous flags, grounded state and velocity, and delivers no hits.
        if (!(len >= MinMoveDistance)) return CollisionFlags;
        var w = world;
        WorldShape start = Shape;
        Vector3 startPos = Transform.Position;
        int layerMask = w.CollisionMaskOf(GameObject.Layer);
        GatherCandidates(w, start, motion, layerMask);

        Vector3 moveDir = motion / len;
        // The small tolerance lets a slope exactly at the limit still count as walkable.
        float cosSlope = MathF.Cos(_slopeLimit * Maths.Deg2Rad) - 1e-4f;
        bool horizontal = new Vector2(motion.X, motion.Z).LengthSquared() > 1e-12f;
        // Each sub-step covers at most half the radius, so the capsule does not jump past thin
        // obstacles. With radius 0.5, a move of 1.2 gives 1.2 / 0.25 = 4.8, hence 5 steps of 0.24.
        // The cap of 64 bounds the cost, and longer moves get longer steps.
        int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(start.R * 0.5f, 0.02f)), 1, 64);
        Vector3 stepMotion = motion / steps;
        Vector3 offset = Vector3.Zero;
        var flags = CollisionFlags.None;
        _hitCount = 0;

        for (int s = 0; s < steps; s++)
        {
            offset += stepMotion;
            // Leaving one collider can push the capsule into another, so the candidates are
            // checked again, up to four times, until a pass needs no push.
            for (int iter = 0; iter < 4; iter++)
            {
                bool pushed = false;
                foreach (var c in _candidates)
                {
                    // Rebuilt for each collider because an earlier push in the same pass has
                    // already changed the offset.
                    var cap = Translate(start, offset);
                    if (!Geom.AabbOverlap(cap.Min, cap.Max, c.shape.Min, c.shape.Max)) continue;
                    if (!Geom.Contact(cap, c.shape, 0f, out var n, out float sep, out var point) || sep >= 0f) continue;
                    float depth = -sep;
                    Vector3 push;
                    if (n.Y >= cosSlope)
                    {
                        flags |= CollisionFlags.Below;
                        // Lifting straight up keeps a walkable slope from sliding the capsule
                        // downhill. At 45 degrees a depth of 0.1 needs 0.1 / 0.707, about 0.141;
                        // the limit of twice the depth takes effect on slopes above 60 degrees.
                        push = new Vector3(0, MathF.Min(depth / MathF.Max(n.Y, 1e-3f), depth * 2f), 0);
                    }
                    else if (n.Y < -0.1f)
                    {
                        flags |= CollisionFlags.Above;
                        push = n * depth;
                    }
                    else
                    {
                        float bottom = cap.A.Y - cap.R;
                        if (horizontal && StepOffset > 0f && TryStep(c, point, n, bottom, cosSlope, out float lift))
                        {
                            flags |= CollisionFlags.Below;
                            push = new Vector3(0, lift, 0);
                        }
                        else
                        {
                            flags |= CollisionFlags.Sides;
                            var nh = new Vector3(n.X, 0, n.Z);
                            float l = nh.Length();
                            // Walls and too-steep slopes push sideways only, so walking into them
                            // gains no height. Dividing by the horizontal part of the normal
                            // clears the full depth: 0.1 at 0.8 gives 0.125. The floor of 0.3
                            // stops near-vertical normals from causing huge pushes.
                            push = l > 1e-4f ? nh / l * (depth / MathF.Max(l, 0.3f)) : n * depth;
                        }
                    }
                    offset += push;
                    pushed = true;
                    RecordHit(c, point, n, moveDir, len);
                }
                if (!pushed) break;
            }
        }

        // Walking down a slope or off a low ledge keeps a grounded controller on the ground, as stepping up does.
        if (IsGrounded && motion.Y <= 0f && (flags & CollisionFlags.Below) == 0 && StepOffset > 0f)
        {
            Vector3 lower = start.A + offset;
            float best = float.MaxValue;
            Collider? ground = null;
            Vector3 groundPoint = default, groundNormal = default;
            foreach (var c in _candidates)
            {
                // Casts the capsule's lower sphere, slightly shrunk so that walls it merely
                // touches do not block the cast.
                if (!Geom.SphereCast(c.shape, lower, Vec.Down, MathF.Max(start.R - 1e-3f, 1e-3f), StepOffset + 1e-3f, out float t, out var n, out var hp)) continue;
                if (t < best && n.Y >= cosSlope) { best = t; ground = c; groundPoint = hp; groundNormal = n; }
            }
            if (ground != null)
            {
                // On flat ground this margin cancels the shrunken radius, leaving the capsule just
                // touching.
                offset.Y -= MathF.Max(best - 1e-3f, 0f);
                flags |= CollisionFlags.Below;
                RecordHit(ground, groundPoint, groundNormal, moveDir, len);
            }
        }

        if (offset != Vector3.Zero) Transform.Position = startPos + offset;
        float dt = Engine.Current.Time.DeltaTime;
        // Derived from the real displacement, so pushes, step lifts and ground following are
        // included.
        velocity = dt > 0 ? offset / dt : Vector3.Zero;
        CollisionFlags = flags;
        // Stored after the ground search above, which needs the previous move's value, and before
        // the hooks run, so they see the new state.
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        DeliverHits();
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (units per second, its height ignored) with gravity; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var time = Engine.Current.Time;
        float dt = time.DeltaTime;
        float g = world?.Gravity.Y ?? -9.81f;
        // On the ground the speed restarts at one frame of gravity instead of building up, yet
        // still presses down so Move can find the floor. At -9.81 and 0.02 s that is -0.196, a
        // motion of about -0.004.
        _fallSpeed = IsGrounded ? g * dt : _fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) _fallSpeed = 0f;
        return IsGrounded;
    }

    private void GatherCandidates(PhysicsWorld w, in WorldShape start, Vector3 motion, int layerMask)
    {
        _candidates.Clear();
        // With no candidates, Move passes through everything and ends ungrounded.
        if (!DetectCollisions) return;
        var pad = new Vector3(start.R + StepOffset + SkinWidth);
        Vector3 min = Vector3.Min(start.Min, start.Min + motion) - pad, max = Vector3.Max(start.Max, start.Max + motion) + pad;
        foreach (var c in w.colliders)
        {
            if (c == this || c.IsTrigger || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            // Reading Shape refreshes the cached world shape, which Move then reads directly
            // through the field.
            ref readonly var s = ref c.Shape;
            if (!Geom.AabbOverlap(min, max, s.Min, s.Max)) continue;
            if (c.Transform.IsChildOf(Transform)) continue;
            _candidates.Add(c);
        }
    }

    /// <summary>
    /// Checks whether the touched collider has a walkable top within step height, and returns the
    /// lift that puts the feet just above it. With a step offset of 0.3, the ray starts 0.35 above
    /// the feet and ends 0.05 below them; a ledge at 0.2 gives a lift of 0.201.
    /// </summary>
    private bool TryStep(Collider c, Vector3 point, Vector3 n, float bottom, float cosSlope, out float lift)
    {
        lift = 0;
        if (point.Y - bottom > StepOffset + 1e-3f) return false;
        var nh = new Vector3(n.X, 0, n.Z).Normalized();
        // The normal points towards the capsule, so going against it places the probe just inside
        // the ledge, over its top.
        Vector3 probe = point - nh * 0.05f;
        float top = bottom + StepOffset + 0.05f;
        if (!c.Raycast(new Ray(new Vector3(probe.X, top, probe.Z), Vec.Down), out var hit, StepOffset + 0.1f)) return false;
        if (hit.Normal.Y < cosSlope) return false;
        float rise = hit.Point.Y - bottom;
        if (rise < 0f || rise > StepOffset + 1e-3f) return false;
        lift = rise + 1e-3f;
        return true;
    }

    private static WorldShape Translate(in WorldShape s, Vector3 d) => WorldShape.Capsule(s.A + d, s.B + d, s.R);

    /// <summary>
    /// Keeps the first contact per collider, so a wall touched in many sub-steps is reported once
    /// per move.
    /// </summary>
    private void RecordHit(Collider c, Vector3 point, Vector3 normal, Vector3 dir, float len)
    {
        for (int i = 0; i < _hitCount; i++)
            if (_hitPool[i].Collider == c) return;
        if (_hitCount == _hitPool.Count) _hitPool.Add(new ControllerColliderHit());
        var h = _hitPool[_hitCount++];
        h.Controller = this;
        h.Collider = c;
        h.Point = point;
        h.Normal = normal;
        h.MoveDirection = dir;
        h.MoveLength = len;
    }

    private void DeliverHits()
    {
        if (_hitCount == 0) return;
        var go = GameObject;
        for (int i = 0; i < _hitCount; i++)
        {
            var hit = _hitPool[i];
            // A hook called for an earlier hit may have destroyed this collider.
            if (hit.Collider.destroyed) continue;
            _dispatch.Clear();
            // Iterates over a copy, since a hook may add or remove components.
            _dispatch.AddRange(go.components);
            foreach (var comp in _dispatch)
            {
                if (comp is not Behaviour b || b.destroyed || !b.awakeCalled || !go.ActiveInHierarchy) continue;
                try { b.OnControllerColliderHit(hit); }
                catch (Exception e) { world?.LogHookFailure(b, "OnControllerColliderHit", e); }
            }
        }
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        IsGrounded = false; CollisionFlags = CollisionFlags.None; velocity = Vector3.Zero; _fallSpeed = 0;
        // New lists keep the clone from sharing working storage with its source.
        _candidates = new(16); _hitPool = new(4); _dispatch = new(8); _hitCount = 0;
    }
}
