/*
 * Implements 2D colliders, their trigger events and the queries over them. A collider turns its
 * transform into a world-space shape in Refresh, caches it by transform version, and must be
 * refreshed before its shape fields are read. Enabling or disabling it adds it to or removes it
 * from the physics world, whose Step2D sorts the registered colliders on x, pairs up overlaps that
 * involve a trigger and compares them with the pairs kept from earlier steps to raise enter and
 * exit. The static queries scan the same collider list one by one and use neither the sorted order
 * nor the pairs.
 */
using System.Numerics;

namespace Host.Physics;

/// <summary>
/// Base of 2D colliders, laid out in the object's x–y plane (its z is ignored by 2D queries; ray intersections use it).
/// Two overlapping 2D colliders of which at least one is a trigger raise OnTriggerEnter2D / OnTriggerExit2D on both.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _enabled = true;
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal Vector2 min, max;
    /// <summary>
    /// Transform version the cached shape was computed for; int.MinValue marks it stale so the next
    /// Refresh recomputes.
    /// </summary>
    private int _version = int.MinValue;
    internal Vector2 centre, axisX, axisY, half;
    internal float radius;

    public bool IsTrigger { get; set; }
    public Vector2 Offset { get => _offset; set { _offset = value; _version = int.MinValue; } }
    private Vector2 _offset;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // An inactive object only records the flag; SystemEnable reads it and registers the
            // collider later.
            if (destroyed || GameObject.IsTemplate || !GameObject.ActiveInHierarchy) return;
            if (value) Engine.Current.Subsystem<PhysicsWorld>().AddCollider2D(this); else world?.RemoveCollider2D(this);
        }
    }

    public Bounds Bounds
    {
        get
        {
            Refresh();
            float z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    /// <summary>Whether the world point (x, y) lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Refresh();
        if (point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y) return false;
        Vector2 d = point - centre;
        // Points on the edge count as inside, here and for boxes, whereas Overlap2D does not count
        // mere touching.
        if (this is CircleCollider2D) return d.LengthSquared() <= radius * radius;
        return MathF.Abs(Vector2.Dot(d, axisX)) <= half.X && MathF.Abs(Vector2.Dot(d, axisY)) <= half.Y;
    }

    /// <summary>Entry distance of a 2D ray (0 when it starts inside), or false.</summary>
    internal bool Raycast(Vector2 o, Vector2 d, float maxDistance, out float t, out Vector2 normal)
    {
        Refresh();
        t = 0; normal = default;
        if (this is CircleCollider2D)
        {
            Vector2 m = o - centre;
            // With unit d, the hit solves t² + 2bt + c = 0 and the smaller root is the entry. From
            // (-3, 0) along +x to a circle of radius 1 at the origin: b = -3, c = 8, disc = 1, so
            // t = 2.
            float b = Vector2.Dot(m, d), c = m.LengthSquared() - radius * radius;
            if (c <= 0) { t = 0; normal = -d; return true; }
            if (b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            normal = Vector2.Normalize(o + d * t - centre);
            return true;
        }
        // Expressed in the box's own axes, the rotated box becomes two slabs, from -half to half
        // on each axis.
        Vector2 lo = new(Vector2.Dot(o - centre, axisX), Vector2.Dot(o - centre, axisY));
        Vector2 ld = new(Vector2.Dot(d, axisX), Vector2.Dot(d, axisY));
        float tEnter = 0, tExit = float.MaxValue;
        int axis = -1;
        float sign = 1;
        for (int i = 0; i < 2; i++)
        {
            float oi = i == 0 ? lo.X : lo.Y, di = i == 0 ? ld.X : ld.Y, h = i == 0 ? half.X : half.Y;
            // A ray parallel to this slab never crosses its faces: it misses if it starts outside,
            // else the other axis decides.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di, sg = -1;
            // t1 is the entry into the slab. A ray travelling in the negative direction enters
            // through the +h face, so the times swap and the normal's sign flips.
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1; }
            // The latest entry names the face that was hit. axis stays -1 when the origin is
            // already inside, and the normal then points back along the ray.
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = sg; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tEnter > maxDistance) return false;
        t = tEnter;
        normal = axis < 0 ? -d : (axis == 0 ? axisX : axisY) * sign;
        return true;
    }

    internal void Refresh()
    {
        int v = Transform.Version;
        if (v == _version) return;
        _version = v;
        var t = Transform;
        Vector3 sc = t.LossyScale;
        Vector3 p = t.TransformPoint(new Vector3(_offset, 0));
        centre = new Vector2(p.X, p.Y);
        Vector3 ax = t.TransformDirection(Vec.Right);
        // The object's x axis is flattened into the plane; if tilting leaves nothing of it, world
        // x stands in. axisY is its perpendicular, so a box stays a rectangle under any rotation.
        axisX = new Vector2(ax.X, ax.Y).Normalized();
        if (axisX == Vector2.Zero) axisX = Vector2.UnitX;
        axisY = new Vector2(-axisX.Y, axisX.X);
        Compute(new Vector2(MathF.Abs(sc.X), MathF.Abs(sc.Y)));
    }

    private protected abstract void Compute(Vector2 scale);

    internal override void SystemEnable() { if (_enabled) Engine.Current.Subsystem<PhysicsWorld>().AddCollider2D(this); }
    internal override void SystemDisable() => world?.RemoveCollider2D(this);
    internal override void SystemDestroy() => world?.RemoveCollider2D(this);
    /// <summary>
    /// Drops any registration and cached shape: AddCollider2D returns early for a collider whose
    /// world is already set, and RemoveCollider2D relies on worldIndex.
    /// </summary>
    internal override void AfterClone(Component original) { world = null; worldIndex = -1; _version = int.MinValue; }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    /// <summary>
    /// Assigning Offset to itself runs its setter, which marks the cached shape stale; the version
    /// field is private to the base.
    /// </summary>
    public Vector2 Size { get => _size; set { _size = Vector2.Abs(value); Offset = Offset; } }

    private protected override void Compute(Vector2 scale)
    {
        half = _size * 0.5f * scale;
        // Half size of the upright box around the rotated one. A unit square turned by 45 degrees
        // gives 0.7071 * 0.5 + 0.7071 * 0.5, about 0.71 on each axis.
        Vector2 e = new(MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y, MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y);
        min = centre - e;
        max = centre + e;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); Offset = Offset; } }

    private protected override void Compute(Vector2 scale)
    {
        // A circle stays round under uneven scale by taking the larger factor: radius 0.5 at scale
        // (2, 3) becomes 1.5.
        radius = _radius * MathF.Max(scale.X, scale.Y);
        half = new Vector2(radius);
        min = centre - half;
        max = centre + half;
    }
}

/// <summary>The result of a 2D ray cast; converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    public float Fraction;
    public readonly Transform? Transform => Collider?.Transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}

public sealed partial class PhysicsWorld
{
    internal readonly List<Collider2D> colliders2D = new(64);
    /// <summary>
    /// The same colliders in the last step's x order, so sorting again is cheap.
    /// </summary>
    private readonly List<Collider2D> _sweep2D = new(64);
    private readonly Dictionary<ulong, Pair2D> _pairs2D = new(64);
    private readonly List<Pair2D> _events2D = new(32);
    private readonly List<Pair2D> _dead2D = new(32);

    private sealed class Pair2D(Collider2D a, Collider2D b)
    {
        public readonly Collider2D A = a, B = b;
        public int seenStep;
        public bool entered;
        /// <summary>
        /// The uint casts stop a negative id from sign-extending over the other half. The result
        /// must match the key built in Step2D.
        /// </summary>
        public ulong Key => ((ulong)(uint)A.InstanceId << 32) | (uint)B.InstanceId;
    }

    internal void AddCollider2D(Collider2D c)
    {
        if (c.world == this) return;
        c.world = this;
        c.worldIndex = colliders2D.Count;
        colliders2D.Add(c);
        _sweep2D.Add(c);
    }

    internal void RemoveCollider2D(Collider2D c)
    {
        if (c.world != this) return;
        int i = c.worldIndex, last = colliders2D.Count - 1;
        colliders2D[i] = colliders2D[last];
        // The last collider fills the gap. Its index is written before c's is cleared, which also
        // gives the right result when c itself is last.
        colliders2D[i].worldIndex = i;
        colliders2D.RemoveAt(last);
        _sweep2D.Remove(c);
        c.world = null;
        c.worldIndex = -1;
        // The pairs vanish without an exit event. Removing by key while enumerating is allowed for
        // Dictionary in modern .NET.
        foreach (var kv in _pairs2D)
            if (kv.Value.A == c || kv.Value.B == c) _pairs2D.Remove(kv.Key);
    }

    private void Step2D()
    {
        if (colliders2D.Count == 0) return;
        foreach (var c in colliders2D) c.Refresh();
        for (int i = 1; i < _sweep2D.Count; i++)
        {
            var c = _sweep2D[i];
            float key = c.min.X;
            int j = i - 1;
            while (j >= 0 && _sweep2D[j].min.X > key) { _sweep2D[j + 1] = _sweep2D[j]; j--; }
            _sweep2D[j + 1] = c;
        }
        int n = _sweep2D.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _sweep2D[i];
            for (int j = i + 1; j < n; j++)
            {
                var b = _sweep2D[j];
                // The list is sorted by left edge: once b starts at or beyond a's right edge, so
                // do all later ones.
                if (b.min.X >= a.max.X) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.min.Y >= b.max.Y || a.max.Y <= b.min.Y) continue;
                if ((_ignore[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0) continue;
                if (!Overlap2D(a, b)) continue;
                Collider2D x = a, y = b;
                // Lower id first, so a pair has one key whichever way round the sweep meets it.
                if (x.InstanceId > y.InstanceId) (x, y) = (y, x);
                ulong key = ((ulong)(uint)x.InstanceId << 32) | (uint)y.InstanceId;
                if (!_pairs2D.TryGetValue(key, out var p)) { p = new Pair2D(x, y); _pairs2D[key] = p; }
                p.seenStep = _step;
            }
        }
        _events2D.Clear();
        _dead2D.Clear();
        // A pair seen this step but not yet entered raises enter; one not seen has ended, raises
        // exit and is removed. A pair that persists raises nothing.
        foreach (var kv in _pairs2D)
        {
            var p = kv.Value;
            if (p.seenStep == _step) { if (!p.entered) _events2D.Add(p); }
            else { _dead2D.Add(p); _events2D.Add(p); }
        }
        foreach (var p in _dead2D) _pairs2D.Remove(p.Key);
        foreach (var p in _events2D)
        {
            // A hook run earlier in this loop may have removed either collider.
            if (p.A.world == null || p.B.world == null) continue;
            bool enter = p.seenStep == _step;
            p.entered = enter;
            Deliver2D(p.A, p.B, enter);
            Deliver2D(p.B, p.A, enter);
        }
    }

    private static bool Overlap2D(Collider2D a, Collider2D b)
    {
        bool ca = a is CircleCollider2D, cb = b is CircleCollider2D;
        if (ca && cb) return Vector2.DistanceSquared(a.centre, b.centre) < (a.radius + b.radius) * (a.radius + b.radius);
        if (ca || cb)
        {
            var circle = ca ? a : b;
            var box = ca ? b : a;
            Vector2 d = circle.centre - box.centre;
            // Nearest point of the box to the circle's centre, in box axes: half (1, 1) and a
            // centre at (3, 0) give (1, 0), 2 away, so radius 1 misses.
            Vector2 l = new(Maths.Clamp(Vector2.Dot(d, box.axisX), -box.half.X, box.half.X), Maths.Clamp(Vector2.Dot(d, box.axisY), -box.half.Y, box.half.Y));
            Vector2 q = box.centre + box.axisX * l.X + box.axisY * l.Y;
            return Vector2.DistanceSquared(q, circle.centre) < circle.radius * circle.radius;
        }
        // separating axes of two rectangles
        Span<Vector2> axes = [a.axisX, a.axisY, b.axisX, b.axisY];
        Vector2 t = b.centre - a.centre;
        foreach (var ax in axes)
        {
            float ra = a.half.X * MathF.Abs(Vector2.Dot(a.axisX, ax)) + a.half.Y * MathF.Abs(Vector2.Dot(a.axisY, ax));
            float rb = b.half.X * MathF.Abs(Vector2.Dot(b.axisX, ax)) + b.half.Y * MathF.Abs(Vector2.Dot(b.axisY, ax));
            // One axis on which the centres are at least as far apart as the two half widths
            // together proves a gap.
            if (MathF.Abs(Vector2.Dot(t, ax)) >= ra + rb) return false;
        }
        return true;
    }

    private void Deliver2D(Collider2D self, Collider2D other, bool enter)
    {
        var go = self.GameObject;
        if (!go.ActiveInHierarchy || !HasContactHooks(go)) return;
        _dispatchScratch.Clear();
        // Hooks can add or remove components, so the loop walks a copy.
        _dispatchScratch.AddRange(go.components);
        foreach (var c in _dispatchScratch)
        {
            if (c is not Behaviour b || b.destroyed || !b.awakeCalled || !go.ActiveInHierarchy) continue;
            try { if (enter) b.OnTriggerEnter2D(other); else b.OnTriggerExit2D(other); }
            catch (Exception e) { LogHookFailure(b, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D", e); }
        }
    }

    internal bool Accepts2D(Collider2D c, int layerMask, QueryTriggerInteraction q)
    {
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        return !c.IsTrigger || q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }
}

/// <summary>2D queries of the current engine, for boards laid out in the x–y plane.</summary>
public static class Physics2D
{
    private static PhysicsWorld W => Engine.Current.Subsystem<PhysicsWorld>();

    /// <summary>The first (in creation order of registration) 2D collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.DefaultRaycastLayers)
    {
        foreach (var c in W.colliders2D)
            if (W.Accepts2D(c, layerMask, QueryTriggerInteraction.UseGlobal) && c.OverlapPoint(point)) return c;
        return null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        foreach (var c in W.colliders2D)
            if (W.Accepts2D(c, layerMask, QueryTriggerInteraction.UseGlobal) && c.OverlapPoint(point)) list.Add(c);
        return list.ToArray();
    }

    /// <summary>
    /// The nearest 2D collider along the ray. A ray with zero direction tests the origin point only; a ray that starts
    /// inside a collider hits it at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        var w = W;
        Vector2 d = direction.Normalized();
        var best = new RaycastHit2D { Distance = float.MaxValue };
        foreach (var c in w.colliders2D)
        {
            if (!w.Accepts2D(c, layerMask, QueryTriggerInteraction.UseGlobal)) continue;
            if (d == Vector2.Zero)
            {
                if (c.OverlapPoint(origin)) return new RaycastHit2D { Collider = c, Point = origin, Distance = 0 };
                continue;
            }
            if (!c.Raycast(origin, d, distance, out float t, out var n) || t >= best.Distance) continue;
            // Fraction is the share of the allowed distance, 0.25 for a hit at 2.5 of 10, and 0
            // for an unlimited ray.
            best = new RaycastHit2D { Collider = c, Point = origin + d * t, Normal = n, Distance = t, Fraction = float.IsInfinity(distance) ? 0 : t / MathF.Max(distance, 1e-9f) };
        }
        // A miss returns default, so that Distance is 0 instead of the float.MaxValue used as the
        // starting best.
        return best.Collider is null ? default : best;
    }

    /// <summary>The 2D collider nearest to the ray's origin among those the 3D ray passes through (in each collider's plane).</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        var w = W;
        var best = default(RaycastHit2D);
        float bestT = float.MaxValue;
        foreach (var c in w.colliders2D)
        {
            if (!w.Accepts2D(c, layerMask, QueryTriggerInteraction.UseGlobal)) continue;
            float z = c.Transform.Position.Z;
            float t;
            // A ray running parallel to the plane hits only if it lies in it, within 1e-4, and
            // then just its origin is tested.
            if (MathF.Abs(ray.Direction.Z) < 1e-9f) { if (MathF.Abs(ray.Origin.Z - z) > 1e-4f) continue; t = 0; }
            else t = (z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0 || t > distance || t >= bestT) continue;
            Vector3 p = ray.GetPoint(t);
            var p2 = new Vector2(p.X, p.Y);
            if (!c.OverlapPoint(p2)) continue;
            bestT = t;
            best = new RaycastHit2D { Collider = c, Point = p2, Distance = t };
        }
        return best;
    }
}
