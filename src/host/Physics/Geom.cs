/*
 * Describes collider shapes in world space and answers geometric questions about them: closest
 * points, containment, contact between two shapes, ray hits and swept-sphere hits. The factories
 * on WorldShape fill in a shape together with its world bounds, and the queries in Geom then
 * switch on its Kind. Contact sends each pair to a routine for that pairing, and its normal points
 * from the second shape towards the first. Raycast and SphereCast share the same ray helpers, and
 * both need a direction of unit length. The code keeps no changing state, so a result depends only
 * on the arguments and, for terrain, on the height grid the shape points to.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Host.Physics;

/// <summary>
/// Sphere is the zero value, so a default WorldShape reads as a sphere of radius 0 at the origin.
/// </summary>
internal enum ShapeKind : byte { Sphere, Capsule, Box, Terrain }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are swept spheres (a segment A–B and a radius);
/// boxes are oriented (centre, rotation, half extents); terrains point back to their height grid.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>
    /// Ends of the swept segment. A sphere has A equal to B, and a box leaves both at zero.
    /// </summary>
    public Vector3 A, B;
    public float R;
    /// <summary>
    /// Centre and half extents. Swept shapes set C to the middle of the segment and leave H at
    /// zero.
    /// </summary>
    public Vector3 C, H;
    /// <summary>
    /// Must be a unit quaternion, because the box code uses its conjugate as its inverse.
    /// </summary>
    public Quaternion Q;
    /// <summary>
    /// Must be set when Kind is Terrain, since the terrain branches use it without a null check.
    /// </summary>
    public TerrainCollider? Terrain;
    /// <summary>
    /// World bounds, worked out once by the factories. Changing A, B, C, H, Q or R afterwards
    /// leaves them stale, so build a new shape instead. For terrain they are also the footprint,
    /// and Min.Y is the floor of the solid.
    /// </summary>
    public Vector3 Min, Max;

    public static WorldShape Sphere(Vector3 c, float r) => Swept(c, c, r, ShapeKind.Sphere);
    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) => Swept(a, b, r, ShapeKind.Capsule);
    /// <summary>
    /// Bounds the two end spheres, which also bounds everything between them. Ends (0,0,0) and
    /// (0,2,0) with radius 0.5 give Min (-0.5,-0.5,-0.5) and Max (0.5,2.5,0.5).
    /// </summary>
    private static WorldShape Swept(Vector3 a, Vector3 b, float r, ShapeKind k)
    {
        var s = new WorldShape { Kind = k, A = a, B = b, R = r, C = (a + b) * 0.5f, Q = Quaternion.Identity };
        var rv = new Vector3(r);
        s.Min = Vector3.Min(a, b) - rv;
        s.Max = Vector3.Max(a, b) + rv;
        return s;
    }
    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 h)
    {
        // Abs keeps the half extents non-negative, which the clamp in BoxClosest relies on to have
        // its minimum below its maximum.
        var s = new WorldShape { Kind = ShapeKind.Box, C = c, Q = q, H = Vector3.Abs(h) };
        Vector3 ax = Vector3.Transform(Vec.Right, q), ay = Vector3.Transform(Vec.Up, q), az = Vector3.Transform(Vec.Forward, q);
        // Adds up how far the three rotated half axes reach along each world axis. Half extents
        // (1,1,1) turned 45 degrees about Y reach 0.707 + 0.707 = 1.414 on X and Z, and still 1 on
        // Y.
        Vector3 e = Vector3.Abs(ax) * s.H.X + Vector3.Abs(ay) * s.H.Y + Vector3.Abs(az) * s.H.Z;
        s.Min = c - e;
        s.Max = c + e;
        return s;
    }

    public readonly bool IsSwept => Kind is ShapeKind.Sphere or ShapeKind.Capsule;
}

internal static class Geom
{
    /// <summary>
    /// Where it is compared with a squared length, it stands for a length of 0.001.
    /// </summary>
    public const float Eps = 1e-6f;

    /// <summary>
    /// Boxes that only touch count as overlapping, because the comparisons include equality.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AabbOverlap(in Vector3 amin, in Vector3 amax, in Vector3 bmin, in Vector3 bmax)
        => amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float l = ab.LengthSquared();
        // A segment this short is treated as the point a, which also avoids dividing by zero for
        // spheres.
        if (l < Eps) return a;
        // The clamp keeps the result between the ends. For a (0,0,0), b (4,0,0) and p (5,1,0), t
        // is 20 / 16 = 1.25, clamped to 1, which gives b.
        float t = Maths.Clamp01(Vector3.Dot(p - a, ab) / l);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        // The first segment is a point, so p1 is simply projected onto the second one.
        if (a <= Eps) { s = 0; t = Maths.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Maths.Clamp01(-c / a); }
            else
            {
                // denom is zero when the segments are parallel. Many pairs are then equally close,
                // so s is fixed at 0 and t is worked out from it.
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > Eps ? Maths.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // When t falls off the second segment it is pinned to that end, and s must be
                // solved again for the pinned point. The old s belonged to a point that is no
                // longer used.
                if (t < 0) { t = 0; s = Maths.Clamp01(-c / a); }
                else if (t > 1) { t = 1; s = Maths.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 BoxClosest(in WorldShape b, Vector3 p)
    {
        Quaternion inv = Quaternion.Conjugate(b.Q);
        // In the box's own frame the faces line up with the axes, so clamping each coordinate
        // gives the closest point. With half extents (1,1,1), local (3,0.5,0) becomes (1,0.5,0),
        // and a point inside stays where it is.
        Vector3 l = Vector3.Transform(p - b.C, inv);
        l = Vector3.Clamp(l, -b.H, b.H);
        return b.C + Vector3.Transform(l, b.Q);
    }

    /// <summary>
    /// A point exactly on a face counts as inside. tol moves each face outwards, so the enlarged
    /// box keeps square corners.
    /// </summary>
    public static bool BoxContains(in WorldShape b, Vector3 p, float tol = 0f)
    {
        Vector3 l = Vector3.Abs(Vector3.Transform(p - b.C, Quaternion.Conjugate(b.Q)));
        return l.X <= b.H.X + tol && l.Y <= b.H.Y + tol && l.Z <= b.H.Z + tol;
    }

    /// <summary>The point of the shape (surface or inside) closest to p.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return BoxClosest(s, p);
            case ShapeKind.Terrain:
            {
                var t = s.Terrain!;
                // Clamps to the footprint first, so that the height is sampled on the terrain,
                // then moves only vertically. A point above the surface drops onto it, and one
                // below stays at its height but no lower than the floor.
                Vector3 q = Vector3.Clamp(p, s.Min, s.Max);
                float h = t.HeightAt(q.X, q.Z);
                if (p.Y < h) q.Y = p.Y < s.Min.Y ? s.Min.Y : p.Y; else q.Y = h;
                return q;
            }
            default:
            {
                Vector3 c = ClosestOnSegment(s.A, s.B, p);
                Vector3 d = p - c;
                float l = d.Length();
                // Past the test l is greater than R, so with a non-negative radius the division
                // cannot be by zero.
                return l <= s.R ? p : c + d * (s.R / l);
            }
        }
    }

    /// <summary>
    /// The swept test is strict, so a point exactly on a sphere or capsule is outside, and Raycast
    /// can still report a hit at distance 0 from there. Boxes include their surface.
    /// </summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return BoxContains(s, p);
            case ShapeKind.Terrain:
                return p.X >= s.Min.X && p.X <= s.Max.X && p.Z >= s.Min.Z && p.Z <= s.Max.Z && p.Y >= s.Min.Y && p.Y < s.Terrain!.HeightAt(p.X, p.Z);
            default:
                return Vector3.DistanceSquared(ClosestOnSegment(s.A, s.B, p), p) < s.R * s.R;
        }
    }

    /// <summary>
    /// Contact between shapes a and b. <paramref name="n"/> points from b towards a (the way to push a out);
    /// <paramref name="sep"/> is the separation (negative when they overlap); <paramref name="point"/> lies on b's surface.
    /// False when they are further apart than <paramref name="margin"/>.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, float margin, out Vector3 n, out float sep, out Vector3 point)
    {
        // The terrain routines take the terrain as the second shape, so this pair is swapped and
        // sent through again. That happens once at most, because two terrains have already
        // returned false.
        if (a.Kind == ShapeKind.Terrain)
        {
            if (b.Kind == ShapeKind.Terrain) { n = default; sep = 0; point = default; return false; }
            bool r = Contact(b, a, margin, out n, out sep, out point);
            if (r) { point -= n * sep; n = -n; }
            return r;
        }
        if (b.Kind == ShapeKind.Terrain) return a.IsSwept ? SweptTerrain(a, b, margin, out n, out sep, out point) : BoxTerrain(a, b, margin, out n, out sep, out point);
        if (a.IsSwept && b.IsSwept) return SweptSwept(a, b, margin, out n, out sep, out point);
        if (a.IsSwept) return SweptBox(a, b, margin, out n, out sep, out point);
        if (b.IsSwept)
        {
            bool r = SweptBox(b, a, margin, out n, out sep, out point);
            if (r) { point -= n * sep; n = -n; }
            return r;
        }
        return BoxBox(a, b, margin, out n, out sep, out point);
    }

    private static Vector3 AnyPerpendicular(Vector3 axis)
    {
        // Crossing with a nearly parallel vector would give almost zero, so an axis within about
        // 26 degrees of vertical is crossed with Right instead of Up. Expects a unit axis.
        Vector3 c = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vec.Up : Vec.Right);
        return c.LengthSquared() < Eps ? Vec.Up : Vector3.Normalize(c);
    }

    private static bool SweptSwept(in WorldShape a, in WorldShape b, float margin, out Vector3 n, out float sep, out Vector3 point)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var c1, out var c2);
        Vector3 d = c1 - c2;
        float l = d.Length();
        sep = l - a.R - b.R;
        if (sep > margin) { n = default; point = default; return false; }
        if (l > 1e-5f) n = d / l;
        else
        {
            Vector3 axis = b.B - b.A;
            // The centre lines meet, so d gives no direction. Falls back to a perpendicular of b's
            // axis, then to the offset between centres when b is a sphere, and at last to Up, so n
            // still has unit length.
            n = axis.LengthSquared() > Eps ? AnyPerpendicular(Vector3.Normalize(axis)) : (a.C - b.C).LengthSquared() > Eps ? Vector3.Normalize(a.C - b.C) : Vec.Up;
        }
        point = c2 + n * b.R;
        return true;
    }

    private static bool SweptBox(in WorldShape a, in WorldShape box, float margin, out Vector3 n, out float sep, out Vector3 point)
    {
        Vector3 p = ClosestOnSegment(a.A, a.B, box.C);
        Vector3 q = BoxClosest(box, p);
        // Projects back and forth between segment and box. Both are convex, so no pass moves the
        // pair further apart, and four passes give an approximation of the closest pair. A
        // sphere's segment is one point, so it needs no passes.
        if (a.Kind == ShapeKind.Capsule)
            for (int i = 0; i < 4; i++)
            {
                p = ClosestOnSegment(a.A, a.B, q);
                q = BoxClosest(box, p);
            }
        Vector3 d = p - q;
        float l = d.Length();
        if (l > 1e-5f)
        {
            sep = l - a.R;
            if (sep > margin) { n = default; point = default; return false; }
            n = d / l;
            point = q;
            return true;
        }
        // The segment reaches inside the box: push out through the nearest face.
        Vector3 local = Vector3.Transform(p - box.C, Quaternion.Conjugate(box.Q));
        // Distance from the point to the nearer face on each axis. With half extents (1,1,1) and
        // local (0.9,0,0.2) this is (0.1,1,0.8), so the push goes along +X with depth 0.1, and a
        // radius of 0.5 makes sep -0.6.
        Vector3 pen = box.H - Vector3.Abs(local);
        Vector3 axisLocal;
        float depth;
        if (pen.X <= pen.Y && pen.X <= pen.Z) { axisLocal = new Vector3(local.X >= 0 ? 1 : -1, 0, 0); depth = pen.X; }
        else if (pen.Y <= pen.Z) { axisLocal = new Vector3(0, local.Y >= 0 ? 1 : -1, 0); depth = pen.Y; }
        else { axisLocal = new Vector3(0, 0, local.Z >= 0 ? 1 : -1); depth = pen.Z; }
        n = Vector3.Transform(axisLocal, box.Q);
        sep = -depth - a.R;
        point = p + n * depth;
        return true;
    }

    /// <summary>
    /// Signs of the corners, to be multiplied by the half extents. In the index, bit 0 picks the
    /// side on X, bit 1 on Y and bit 2 on Z.
    /// </summary>
    private static readonly Vector3[] s_corners =
    [
        new(-1, -1, -1), new(1, -1, -1), new(-1, 1, -1), new(1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(-1, 1, 1), new(1, 1, 1),
    ];

    public static Vector3 BoxCorner(in WorldShape b, int i) => b.C + Vector3.Transform(s_corners[i] * b.H, b.Q);

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when a gap shows along one of 15 axes,
    /// namely three face normals of each box and the nine cross products of their edges. Otherwise
    /// the axis with the lowest score becomes the normal.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Vector3 n, out float sep, out Vector3 point)
    {
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        ua[0] = Vector3.Transform(Vec.Right, a.Q); ua[1] = Vector3.Transform(Vec.Up, a.Q); ua[2] = Vector3.Transform(Vec.Forward, a.Q);
        ub[0] = Vector3.Transform(Vec.Right, b.Q); ub[1] = Vector3.Transform(Vec.Up, b.Q); ub[2] = Vector3.Transform(Vec.Forward, b.Q);
        Vector3 t = a.C - b.C;
        float best = float.MaxValue;
        Vector3 bestAxis = Vec.Up;
        for (int k = 0; k < 15; k++)
        {
            Vector3 L;
            if (k < 3) L = ua[k];
            else if (k < 6) L = ub[k - 3];
            else
            {
                L = Vector3.Cross(ua[(k - 6) / 3], ub[(k - 6) % 3]);
                float ll = L.LengthSquared();
                // Nearly parallel edges have no usable cross product, and normalising it would
                // blow up rounding errors. The face axes cover that case.
                if (ll < 1e-6f) continue;
                L /= MathF.Sqrt(ll);
            }
            // ra and rb are the half widths of the boxes when projected onto L. Two boxes with
            // half extents 1 and centres 1.9 apart along L overlap by 1 + 1 - 1.9 = 0.1.
            float ra = a.H.X * MathF.Abs(Vector3.Dot(ua[0], L)) + a.H.Y * MathF.Abs(Vector3.Dot(ua[1], L)) + a.H.Z * MathF.Abs(Vector3.Dot(ua[2], L));
            float rb = b.H.X * MathF.Abs(Vector3.Dot(ub[0], L)) + b.H.Y * MathF.Abs(Vector3.Dot(ub[1], L)) + b.H.Z * MathF.Abs(Vector3.Dot(ub[2], L));
            float dist = Vector3.Dot(t, L);
            float overlap = ra + rb - MathF.Abs(dist);
            if (-overlap > margin) { n = default; sep = 0; point = default; return false; }
            // Edge axes only win clearly, so resting faces keep face normals.
            float score = k < 6 ? overlap : overlap * 1.05f + 1e-4f;
            // The strict comparison keeps the earlier axis on a tie, so a's faces win over b's. An
            // edge axis with overlap 0.1 scores 0.1051 and loses to a face with 0.105.
            if (score < best)
            {
                best = score;
                // t runs from b to a, so flipping L on a negative distance makes the normal point
                // towards a.
                bestAxis = dist >= 0 ? L : -L;
                sep = -overlap;
            }
        }
        n = bestAxis;
        float ov = 0;
        {
            float ra = a.H.X * MathF.Abs(Vector3.Dot(ua[0], n)) + a.H.Y * MathF.Abs(Vector3.Dot(ua[1], n)) + a.H.Z * MathF.Abs(Vector3.Dot(ua[2], n));
            float rb = b.H.X * MathF.Abs(Vector3.Dot(ub[0], n)) + b.H.Y * MathF.Abs(Vector3.Dot(ub[1], n)) + b.H.Z * MathF.Abs(Vector3.Dot(ub[2], n));
            ov = ra + rb - MathF.Abs(Vector3.Dot(t, n));
        }
        sep = -ov;
        // Contact point: the average of corners of either box that lie inside (or near) the other.
        Vector3 sum = Vector3.Zero;
        int count = 0;
        // The tolerance grows with the overlap, so corners that have sunk in still count: an
        // overlap of 0.1 gives 0.11. The floor of 0.02 keeps corners that rest just short of the
        // other face.
        float tol = MathF.Max(0.02f, -sep + 0.01f);
        for (int i = 0; i < 8; i++)
        {
            Vector3 c = BoxCorner(a, i);
            if (BoxContains(b, c, tol)) { sum += c; count++; }
            c = BoxCorner(b, i);
            if (BoxContains(a, c, tol)) { sum += c; count++; }
        }
        // Boxes that cross edge to edge may have no corner near the other. The point is then
        // halfway between the spots on each box nearest the other's centre.
        if (count > 0) point = sum / count;
        else point = (BoxClosest(b, a.C) + BoxClosest(a, b.C)) * 0.5f;
        return true;
    }

    private static bool SweptTerrain(in WorldShape a, in WorldShape terrain, float margin, out Vector3 n, out float sep, out Vector3 point)
    {
        var t = terrain.Terrain!;
        sep = float.MaxValue; n = Vec.Up; point = default;
        bool any = false;
        // A capsule is tested at both ends and the middle of its segment, and the sample with the
        // smallest separation wins.
        int samples = a.Kind == ShapeKind.Capsule ? 3 : 1;
        for (int i = 0; i < samples; i++)
        {
            Vector3 p = samples == 1 ? a.A : Vector3.Lerp(a.A, a.B, i * 0.5f);
            if (p.X < terrain.Min.X || p.X > terrain.Max.X || p.Z < terrain.Min.Z || p.Z > terrain.Max.Z) continue;
            float h = t.HeightAt(p.X, p.Z);
            Vector3 nn = t.NormalAt(p.X, p.Z);
            // Projecting the height difference onto the normal gives the distance to the tangent
            // plane there, not the vertical drop. On a 45 degree slope, a centre 1 above the
            // ground is about 0.707 away, before the radius comes off.
            float s = Vector3.Dot(p - new Vector3(p.X, h, p.Z), nn) - a.R;
            if (s < sep) { sep = s; n = nn; point = p - nn * (s + a.R); any = true; }
        }
        // If no sample lies over the footprint, sep is still float.MaxValue and there is no
        // contact.
        return any && sep <= margin;
    }

    private static bool BoxTerrain(in WorldShape a, in WorldShape terrain, float margin, out Vector3 n, out float sep, out Vector3 point)
    {
        var t = terrain.Terrain!;
        sep = float.MaxValue; n = Vec.Up; point = default;
        bool any = false;
        for (int i = 0; i < 9; i++)
        {
            // The ninth sample is the centre, which can still find the ground when the corners
            // hang outside the footprint.
            Vector3 p = i < 8 ? BoxCorner(a, i) : a.C;
            if (p.X < terrain.Min.X || p.X > terrain.Max.X || p.Z < terrain.Min.Z || p.Z > terrain.Max.Z) continue;
            float h = t.HeightAt(p.X, p.Z);
            Vector3 nn = t.NormalAt(p.X, p.Z);
            float s = Vector3.Dot(p - new Vector3(p.X, h, p.Z), nn);
            if (s < sep) { sep = s; n = nn; point = p - nn * s; any = true; }
        }
        return any && sep <= margin;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>Per-axis inverse of a ray direction, finite on every axis (for <see cref="RayAabbFast"/>).</summary>
    public static Vector3 InverseDirection(Vector3 d)
    {
        // Replaces a near-zero component with 1e-20 of the same sign, so the inverse stays finite.
        // An infinite one times a zero offset would give NaN in the slab test.
        static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-20f ? (v < 0 ? -1e-20f : 1e-20f) : v);
        return new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
    }

    /// <summary>Branch-free slab test against [0, maxT].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayAabbFast(in Vector3 o, in Vector3 inv, in Vector3 min, in Vector3 max, float maxT)
    {
        Vector3 t1 = (min - o) * inv, t2 = (max - o) * inv;
        Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);
        // The ray is inside the box from the last slab entered to the first one left. Flooring at
        // 0 rejects boxes behind the origin. From x = -5 along +X, a box from -1 to 1 is entered
        // at 4, so a maxT of 3 misses.
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return enter <= exit;
    }

    /// <summary>Slab test; distance is 0 when the origin is inside.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        tEnter = 0f; tExit = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                // A ray parallel to this slab never crosses its planes, so it either stays between
                // them or misses the box.
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        Vector3 m = o - c;
        // Solves t*t + 2*b*t + cc = 0, which holds only for a unit d. From (-5,0,0) along +X at a
        // unit sphere at the origin, b is -5, cc is 24 and disc is 1, so t is 4.
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        t = 0;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        // A negative near root means that the origin is inside, which does not count as a hit.
        return t >= 0;
    }

    /// <summary>Ray against a swept sphere, from outside only.</summary>
    private static bool RaySwept(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.MaxValue; normal = default;
        bool hit = false;
        // The surface is two end spheres plus the side of a cylinder. They are tested in turn and
        // the smallest t is kept.
        if (RaySphere(o, d, a, r, out float ta) && ta < t) { t = ta; hit = true; }
        if (b != a && RaySphere(o, d, b, r, out float tb) && tb < t) { t = tb; hit = true; }
        Vector3 ab = b - a;
        float dd = ab.LengthSquared();
        if (dd > Eps)
        {
            Vector3 m = o - a;
            float md = Vector3.Dot(m, ab), nd = Vector3.Dot(d, ab), mn = Vector3.Dot(m, d);
            // Coefficients of the quadratic for the endless cylinder, scaled by dd so that the
            // axis need not be normalised. qa nears zero when the ray runs along the axis, and
            // then only the end spheres can be hit.
            float qa = dd - nd * nd, k = m.LengthSquared() - r * r, qc = dd * k - md * md, qb = dd * mn - nd * md;
            if (MathF.Abs(qa) > Eps)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the axis, scaled by the segment's length, so 0 to dd lies
                    // between the ends. Outside that range the cylinder does not exist and the end
                    // spheres decide.
                    float along = md + tc * nd;
                    if (tc >= 0 && along >= 0 && along <= dd && tc < t) { t = tc; hit = true; }
                }
            }
        }
        if (hit)
        {
            Vector3 p = o + d * t;
            normal = (p - ClosestOnSegment(a, b, p)).Normalized();
        }
        return hit;
    }

    /// <summary>
    /// Ray against a shape. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                // Needed before RaySwept: from inside a capsule's body, the ray could otherwise
                // hit the far end sphere, whose near side lies within the shape.
                if (Contains(s, o)) return false;
                return RaySwept(o, d, s.A, s.B, s.R, out t, out normal) && t <= maxDistance;
            case ShapeKind.Box:
            {
                Quaternion inv = Quaternion.Conjugate(s.Q);
                // Rotation keeps lengths, so a distance found in the box's frame is also the
                // distance in the world.
                Vector3 lo = Vector3.Transform(o - s.C, inv), ld = Vector3.Transform(d, inv);
                if (MathF.Abs(lo.X) <= s.H.X && MathF.Abs(lo.Y) <= s.H.Y && MathF.Abs(lo.Z) <= s.H.Z) return false;
                float tEnter = 0f, tExit = float.MaxValue;
                int axis = -1;
                float sign = 1f;
                for (int i = 0; i < 3; i++)
                {
                    float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
                    float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
                    float h = i == 0 ? s.H.X : i == 1 ? s.H.Y : s.H.Z;
                    if (MathF.Abs(di) < 1e-9f)
                    {
                        if (oi < -h || oi > h) return false;
                        continue;
                    }
                    float t1 = (-h - oi) / di, t2 = (h - oi) / di;
                    // The ray enters by the low face when it moves in the positive direction, so
                    // the normal is -1. The swap below means it moves the other way and enters by
                    // the high face.
                    float sg = -1f;
                    if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1f; }
                    // The slab entered last is the face that is really hit, so its axis and sign
                    // give the normal.
                    if (t1 > tEnter) { tEnter = t1; axis = i; sign = sg; }
                    if (t2 < tExit) tExit = t2;
                    if (tEnter > tExit) return false;
                }
                if (axis < 0 || tEnter > maxDistance) return false;
                t = tEnter;
                Vector3 ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                normal = Vector3.Transform(ln, s.Q);
                return true;
            }
            default:
                return RayTerrain(s, o, d, maxDistance, out t, out normal);
        }
    }

    private static bool RayTerrain(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var ter = s.Terrain!;
        if (!RayAabb(o, d, s.Min, s.Max, out float t0, out float t1)) return false;
        if (t0 > maxDistance) return false;
        t1 = MathF.Min(t1, maxDistance);
        Vector3 p0 = o + d * t0;
        if (t0 <= 0 && p0.Y < ter.HeightAt(p0.X, p0.Z)) return false; // starts under the surface
        // Half a cell per step, with a minimum so that the march still advances if the cell size
        // is tiny or zero.
        float step = MathF.Max(ter.CellSize * 0.5f, 1e-3f);
        float prev = t0;
        for (float cur = t0; ; cur += step)
        {
            // Puts the final sample exactly at the end of the range, so the last partial step is
            // tested too.
            if (cur > t1) cur = t1;
            Vector3 p = o + d * cur;
            if (p.Y <= ter.HeightAt(p.X, p.Z))
            {
                // prev was above the surface and cur is not, so the crossing lies between them.
                // Twelve halvings narrow it to 1/4096 of a step, and hi stays on or under the
                // surface. If the first sample is already below, as when entering by the side of
                // the bounds, both are equal and t is the entry distance.
                float lo = prev, hi = cur;
                for (int i = 0; i < 12; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    Vector3 pm = o + d * mid;
                    if (pm.Y <= ter.HeightAt(pm.X, pm.Z)) hi = mid; else lo = mid;
                }
                t = hi;
                Vector3 hp = o + d * t;
                normal = ter.NormalAt(hp.X, hp.Z);
                return true;
            }
            prev = cur;
            if (cur >= t1) return false;
        }
    }

    /// <summary>Sweeps a sphere of radius r along the ray; shapes it overlaps at the start are not hit.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0; normal = default; point = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                if (Vector3.DistanceSquared(ClosestOnSegment(s.A, s.B, o), o) < (s.R + r) * (s.R + r)) return false;
                // Sweeping a sphere of radius r against this shape is the same as casting its
                // centre as a ray at the shape grown by r.
                if (!RaySwept(o, d, s.A, s.B, s.R + r, out t, out normal) || t > maxDistance) return false;
                point = o + d * t - normal * r;
                return true;
            }
            case ShapeKind.Box:
            {
                if (Vector3.DistanceSquared(BoxClosest(s, o), o) < r * r) return false;
                // A box grown by r has square corners, while the true swept shape has rounded
                // ones. It encloses the true shape, so a miss here is final, but a hit only gives
                // a place to start the search.
                var inflated = WorldShape.Box(s.C, s.Q, s.H + new Vector3(r));
                float start = 0f;
                // Raycast reports no hit from inside, so a centre already within the grown box
                // starts at 0 instead.
                if (!BoxContains(inflated, o))
                {
                    if (!Raycast(inflated, o, d, maxDistance, out start, out _)) return false;
                }
                float cur = start;
                for (int i = 0; i < 48; i++)
                {
                    Vector3 c = o + d * cur;
                    Vector3 q = BoxClosest(s, c);
                    // The gap left between sphere and box. With a unit d, moving on by that much
                    // cannot pass the surface, so the steps shrink towards the contact. A glancing
                    // path that has not closed to 1e-4 after 48 steps counts as a miss.
                    float dist = Vector3.Distance(c, q) - r;
                    if (dist < 1e-4f)
                    {
                        t = cur;
                        point = q;
                        normal = (c - q).Normalized();
                        // With a radius near zero the centre can lie on the box itself, leaving no
                        // direction, so the normal faces back along the ray.
                        if (normal == Vector3.Zero) normal = -d;
                        return true;
                    }
                    cur += dist;
                    if (cur > maxDistance) return false;
                }
                return false;
            }
            default:
            {
                var ter = s.Terrain!;
                // Casts the sphere's lowest point as a ray. It moves together with the centre, so
                // t holds for both.
                if (!RayTerrain(s, o - Vec.Up * r, d, maxDistance, out t, out normal)) return false;
                point = o + d * t - Vec.Up * r;
                // The search ends at or slightly under the surface, so the point is set back to
                // the exact height.
                point.Y = ter.HeightAt(point.X, point.Z);
                return true;
            }
        }
    }
}
