/*
 * Answers ray, sphere-sweep and overlap queries by walking the world's collider list, with no
 * spatial index. In PhysicsWorld a query filters each collider by layer and trigger rule, rejects
 * it cheaply by bounding box, and only then runs the exact Geom test. The static Physics class
 * holds no state: it looks up the current engine's world and forwards to it. Its array-returning
 * and NonAlloc forms have the world fill one of two shared scratch lists, then copy the result out
 * before another query can refill that list.
 */
using System.Numerics;

namespace Host.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Reused between queries so that a query need not allocate a list; 16 is only the starting
    /// capacity, and the list grows when more hits arrive.
    /// </summary>
    private readonly List<RaycastHit> _hitScratch = new(16);
    private readonly List<Collider> _colScratch = new(16);
    /// <summary>
    /// Ascending by distance. List.Sort is not stable, so hits at equal distance come out in no
    /// promised order.
    /// </summary>
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// Decides whether a query may see a collider. The mask holds one bit per layer: layer 3 tests
    /// bit 8, so a mask of 8 or 9 passes and 7 fails. The shift uses only the low five bits of the
    /// layer, so layers must stay within 0 to 31; 32 would test the bit of layer 0.
    /// </summary>
    internal bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (!c.IsTrigger) return true;
        // Collide admits triggers whatever the world's setting, UseGlobal defers to
        // QueriesHitTriggers, and any other value leaves triggers out. Solid colliders have
        // already returned true, so q never affects them.
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>The nearest collider along the ray. A collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, q, null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, passing over the colliders of <paramref name="ignoreBody"/>.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction q, Rigidbody? ignoreBody)
    {
        // The attached field is read below only when a body is to be ignored, so other rays skip
        // this refresh. Without it the comparison could use an outdated attachment.
        if (ignoreBody != null && _attachDirty) RefreshAttachments();
        hit = default;
        Vector3 d = direction.Normalized();
        // Written as a negated >= so that NaN is refused too; maxDistance < 0 would let it
        // through. Zero and positive infinity are both accepted.
        if (d == Vector3.Zero || !(maxDistance >= 0)) return false;
        // Shrinks to the nearest hit so far and is handed to both tests as the length limit. After
        // a hit at 12 on a ray of 100, later colliders only matter within 12.
        float best = maxDistance;
        bool found = false;
        // Computed once per ray because the box test needs it again for each collider.
        Vector3 inv = Geom.InverseDirection(d);
        foreach (var c in colliders)
        {
            ref readonly var s = ref c.Shape;
            if (!Geom.RayAabbFast(origin, inv, s.Min, s.Max, best) || !Accepts(c, layerMask, q)) continue;
            if (ignoreBody != null && c.attached == ignoreBody) continue;
            if (!Geom.Raycast(s, origin, d, best, out float t, out var n)) continue;
            // On a tie the collider that comes first in the list wins. The found check keeps a
            // first hit exactly at the limit: with maxDistance 5, a hit at 5 counts, and a second
            // one at 5 is skipped.
            if (t > best || (found && t == best)) continue;
            best = t;
            found = true;
            hit = new RaycastHit { Point = origin + d * t, Normal = n, Distance = t, Collider = c };
        }
        return found;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        Vector3 d = direction.Normalized();
        // The list is already empty here, so a refused ray leaves no hits from an earlier query
        // behind.
        if (d == Vector3.Zero || !(maxDistance >= 0)) return 0;
        Vector3 inv = Geom.InverseDirection(d);
        foreach (var c in colliders)
        {
            ref readonly var s = ref c.Shape;
            if (!Geom.RayAabbFast(origin, inv, s.Min, s.Max, maxDistance) || !Accepts(c, layerMask, q)) continue;
            // The limit stays at maxDistance instead of shrinking, because a near hit must not
            // hide those behind it. Each collider adds at most one hit.
            if (!Geom.Raycast(s, origin, d, maxDistance, out float t, out var n)) continue;
            results.Add(new RaycastHit { Point = origin + d * t, Normal = n, Distance = t, Collider = c });
        }
        results.Sort(s_byDistance);
        return results.Count;
    }

    /// <summary>Sweeps a sphere along the ray; colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        Vector3 d = direction.Normalized();
        if (d == Vector3.Zero || !(maxDistance >= 0)) return false;
        float best = maxDistance;
        bool found = false;
        // Growing a box by the radius on each side turns the sweep into a ray test for the
        // sphere's centre: radius 0.5 turns a side from 2 to 3 into 1.5 to 3.5. A negative radius
        // counts as 0, which would otherwise shrink the box.
        var rv = new Vector3(MathF.Max(radius, 0f));
        foreach (var c in colliders)
        {
            if (!Accepts(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape;
            // This box test takes no length limit, so the entry distance te is compared with best
            // here. The grown box is a little too large at its corners, so passing it proves
            // nothing; the exact test below decides.
            if (!Geom.RayAabb(origin, d, s.Min - rv, s.Max + rv, out float te, out _) || te > best) continue;
            if (!Geom.SphereCast(s, origin, d, MathF.Max(radius, 0f), best, out float t, out var n, out var p)) continue;
            if (t > best || (found && t == best)) continue;
            best = t;
            found = true;
            // Point comes from the shape test, since origin + d * t would be the sphere's centre
            // at impact and not the place touched. Distance is how far that centre travelled.
            hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
        }
        return found;
    }

    /// <summary>
    /// Runs the same tests as SphereCast but keeps each collider's hit, sorted nearest first. The
    /// results list is cleared even when the direction or distance is refused, and the return value
    /// is its count.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        Vector3 d = direction.Normalized();
        if (d == Vector3.Zero || !(maxDistance >= 0)) return 0;
        var rv = new Vector3(MathF.Max(radius, 0f));
        foreach (var c in colliders)
        {
            if (!Accepts(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape;
            // Compared with the full maxDistance, not with the nearest hit, so colliders behind
            // others are still reported.
            if (!Geom.RayAabb(origin, d, s.Min - rv, s.Max + rv, out float te, out _) || te > maxDistance) continue;
            if (!Geom.SphereCast(s, origin, d, MathF.Max(radius, 0f), maxDistance, out float t, out var n, out var p)) continue;
            results.Add(new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c });
        }
        results.Sort(s_byDistance);
        return results.Count;
    }

    /// <summary>Colliders that overlap (or touch) the shape, in registration order.</summary>
    internal int Overlap(in WorldShape probe, List<Collider> results, int layerMask, QueryTriggerInteraction q, Collider? ignore = null)
    {
        results.Clear();
        foreach (var c in colliders)
        {
            // Lets a caller leave out one collider, such as the one whose own shape is being
            // probed.
            if (c == ignore || !Accepts(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape;
            if (!Geom.AabbOverlap(probe.Min, probe.Max, s.Min, s.Max)) continue;
            // A separation of 0 means touching and a negative one means penetration, so both
            // count: 0 and -0.2 are kept, 0.01 is not.
            if (Geom.Contact(probe, s, 0f, out _, out float sep, out _) && sep <= 0f) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// A negative radius is raised to 0, which probes a single point.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Overlap(WorldShape.Sphere(center, MathF.Max(radius, 0f)), results, layerMask, q);

    /// <summary>
    /// The extents run from the centre to each face, so (1, 2, 1) probes a box of 2 by 4 by 2
    /// before rotation.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = Layers.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Overlap(WorldShape.Box(center, orientation, halfExtents), results, layerMask, q);

    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = Layers.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Overlap(WorldShape.Capsule(point0, point1, MathF.Max(radius, 0f)), results, layerMask, q);

    /// <summary>
    /// Applies the same test as Overlap but stops at the first match and fills no list, so it suits
    /// yes-or-no questions and leaves the scratch lists untouched.
    /// </summary>
    internal bool Check(in WorldShape probe, int layerMask, QueryTriggerInteraction q)
    {
        foreach (var c in colliders)
        {
            if (!Accepts(c, layerMask, q)) continue;
            ref readonly var s = ref c.Shape;
            if (!Geom.AabbOverlap(probe.Min, probe.Max, s.Min, s.Max)) continue;
            if (Geom.Contact(probe, s, 0f, out _, out float sep, out _) && sep <= 0f) return true;
        }
        return false;
    }

    /// <summary>
    /// Lent to the static Physics methods. The contents last only until the next query that fills
    /// the same list, so copy them out and don't keep the reference.
    /// </summary>
    internal List<RaycastHit> HitScratch => _hitScratch;
    internal List<Collider> ColliderScratch => _colScratch;
}

/// <summary>Physics of the current engine: gravity, the layer collision matrix and scene queries.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each use, so calls follow whichever engine is current. Methods that need the
    /// world more than once hold it in a local, so that they fill and read the same world's list.
    /// </summary>
    private static PhysicsWorld W => Engine.Current.Subsystem<PhysicsWorld>();

    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;
    public const int AllLayers = Layers.AllLayers;
    /// <summary>
    /// A mask, not a layer index: an index of 2 would give 4. Use ~IgnoreRaycastLayer to query all
    /// the other layers.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>
    /// These settings live in the world, so a change reaches only the engine that is current at the
    /// time.
    /// </summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }
    public static float BounceThreshold { get => W.BounceThreshold; set => W.BounceThreshold = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Discards the hit but still searches for the nearest one, so it costs as much as the overload
    /// that returns it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, q);
    /// <summary>
    /// The direction may have any length except zero: the world normalises it, so maxDistance is
    /// measured in world units and not in multiples of direction.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, q);
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, q);
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, q);

    /// <summary>All hits along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, q);
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.RaycastAll(origin, direction, w.HitScratch, maxDistance, layerMask, q);
        // The copy belongs to the caller and survives later queries; with no hits it is empty, not
        // null.
        return w.HitScratch.ToArray();
    }
    /// <summary>Fills <paramref name="results"/> with up to its length of hits, nearest first; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        // All hits are gathered and sorted before the cut, so a short array receives the nearest
        // ones: 7 hits into 4 slots returns 4. A full array therefore may mean that more were
        // found, and slots past the count keep their old contents.
        int n = Math.Min(w.RaycastAll(ray.Origin, ray.Direction, w.HitScratch, maxDistance, layerMask, q), results.Length);
        w.HitScratch.CopyTo(0, results, 0, n);
        return n;
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, q);
    /// <summary>
    /// Tests the segment between two points by casting a ray limited to its length. From (0, 0, 0)
    /// to (3, 0, 4) the length is 5 and the direction (0.6, 0, 0.8).
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float len = d.Length();
        hit = default;
        // Points this close give no usable direction, and dividing by a length of zero would
        // produce NaN.
        if (len < 1e-7f) return false;
        return W.Raycast(start, d / len, out hit, len, layerMask, q);
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, q);
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, q);
    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(ray.Origin, radius, ray.Direction, out _, maxDistance, layerMask, q);
    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.SphereCastAll(ray.Origin, radius, ray.Direction, w.HitScratch, maxDistance, layerMask, q);
        return w.HitScratch.ToArray();
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.OverlapSphere(center, radius, w.ColliderScratch, layerMask, q);
        return w.ColliderScratch.ToArray();
    }
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        // Colliders arrive in registration order, not by distance, so a short array loses the ones
        // registered last rather than the farthest.
        int n = Math.Min(w.OverlapSphere(center, radius, w.ColliderScratch, layerMask, q), results.Length);
        w.ColliderScratch.CopyTo(0, results, 0, n);
        return n;
    }
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.OverlapBox(center, halfExtents, orientation, w.ColliderScratch, layerMask, q);
        return w.ColliderScratch.ToArray();
    }
    /// <summary>
    /// An unrotated box, with the default layer mask and trigger rule of the full overload.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.OverlapCapsule(point0, point1, radius, w.ColliderScratch, layerMask, q);
        return w.ColliderScratch.ToArray();
    }

    /// <summary>
    /// The Check methods default to DefaultRaycastLayers while the Overlap methods default to
    /// AllLayers. Pass the mask explicitly when the two must agree.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.Check(WorldShape.Sphere(center, MathF.Max(radius, 0f)), layerMask, q);
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.Check(WorldShape.Box(center, orientation, halfExtents), layerMask, q);
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => W.Check(WorldShape.Capsule(start, end, MathF.Max(radius, 0f)), layerMask, q);
}
