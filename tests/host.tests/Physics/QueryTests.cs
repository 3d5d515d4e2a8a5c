/*
 * Checks the static scene queries of Physics (rays, sphere casts, overlaps, checks and line casts)
 * and the collider geometry they rest on. Each test places colliders through the fixture's Box and
 * Sphere helpers or by adding components, then compares the query's answer with numbers worked out
 * from the placed shapes. No test here steps the host, so the answers must come from the colliders
 * as they stand at the moment of the call. Distances are measured to surfaces, not centres.
 */
using System.Numerics;

namespace Host.Tests.PhysicsTests;

using Host.Physics;

public sealed class QueryTests : PhysicsFixture
{
    [Fact]
    public void Raycast_reports_point_normal_distance_and_collider()
    {
        // The wall is 1 thick around z = 10, so its near face is at 9.5; the hit point keeps the
        // ray's own x and y.
        var wall = Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        Assert.True(Physics.Raycast(new Vector3(0.5f, 1, 0), Vec.Forward, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Same(wall.Transform, hit.Transform);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0.5f, 1, 9.5f), hit.Point);
        Assert.Equal(Vec.Back, hit.Normal);
        // A limit of 9 ends half a unit before the face, and the ray along Back points away from
        // the wall, so neither may hit.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 1, 0), Vec.Forward, 9f));
        Assert.False(Physics.Raycast(new Vector3(0.5f, 1, 0), Vec.Back));
    }

    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "rotated box" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_starting_inside_a_collider_does_not_hit_it_but_hits_what_lies_beyond(string shape)
    {
        // The capsule is the fallback arm, so a name added to Shapes without an arm of its own
        // would run as a capsule.
        Collider inner = shape switch
        {
            "box" => Box("Inner", Vector3.Zero, new Vector3(2, 2, 2)),
            "sphere" => Sphere("Inner", Vector3.Zero, 1f),
            "rotated box" => Box("Inner", Vector3.Zero, new Vector3(2, 2, 2)),
            _ => new GameObject("Inner").AddComponent<CapsuleCollider>(),
        };
        if (shape == "rotated box") inner.Transform.Rotation = Rot.Euler(30, 45, 10);
        // The near surface of this sphere is at z = 5 - 1 = 4, which is the distance expected from
        // the origin.
        var outer = Sphere("Outer", new Vector3(0, 0, 5), 1f);

        Assert.True(Physics.Raycast(Vector3.Zero, Vec.Forward, out var hit));
        Assert.Same(outer, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        // from outside, the inner one is hit first
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vec.Forward, out hit));
        Assert.Same(inner, hit.Collider);
        // Collecting hits follows the same rule: a ray from z = -5 enters both colliders, one from
        // the origin only the outer.
        Assert.Equal(2, Physics.RaycastAll(new Ray(new Vector3(0, 0, -5), Vec.Forward)).Length);
        Assert.Single(Physics.RaycastAll(new Ray(Vector3.Zero, Vec.Forward)));
    }

    [Theory]
    [InlineData(Layers.AllLayers, "Near")]
    [InlineData(1 << 9, "Far")]
    [InlineData(1 << 8, "Near")]
    [InlineData(1 << 3, null)]
    [InlineData(Layers.DefaultRaycastLayers, "Far")] // "Near" is on layer 2 in this case and ignored by default
    public void Layer_masks_pick_what_rays_see(int mask, string? expected)
    {
        // Near sits on layer 8 except in the default-mask case, where it moves to the ignored
        // layer so that Far is hit through a closer box.
        var near = Box("Near", new Vector3(0, 0, 3), Vector3.One, layer: mask == Layers.DefaultRaycastLayers ? Layers.IgnoreRaycast : 8);
        Box("Far", new Vector3(0, 0, 6), Vector3.One, layer: 9);
        bool any = Physics.Raycast(Vector3.Zero, Vec.Forward, out var hit, 100f, mask);
        Assert.Equal(expected != null, any);
        if (expected != null) Assert.Equal(expected, hit.Collider.GameObject.Name);
        _ = near;
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Solid")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Solid")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Trigger")]
    public void Triggers_are_seen_as_asked(QueryTriggerInteraction q, bool globalHitsTriggers, string expected)
    {
        // The trigger stands in front, so the name hit tells whether it counted. Ignore and
        // Collide are each paired with the opposite global value, which shows that they override
        // it.
        Box("Trigger", new Vector3(0, 0, 3), Vector3.One).IsTrigger = true;
        Box("Solid", new Vector3(0, 0, 6), Vector3.One);
        Physics.QueriesHitTriggers = globalHitsTriggers;
        Assert.True(Physics.Raycast(Vector3.Zero, Vec.Forward, out var hit, 100f, Physics.AllLayers, q));
        Assert.Equal(expected, hit.GameObject.Name);
    }

    [Fact]
    public void Sphere_cast_stops_a_radius_short_and_skips_what_it_starts_in()
    {
        var wall = Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        Sphere("Start", Vector3.Zero, 0.3f);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vec.Forward, out var hit));
        Assert.Same(wall, hit.Collider);
        // The distance is how far the sphere's centre travels, 9.5 - 0.5 = 9, while the hit point
        // lies on the wall's face at 9.5.
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal(9.5f, hit.Point.Z, 2);
        Assert.Equal(Vec.Back, hit.Normal);
        // passes beside a thin post that a ray would miss too, but hits one it grazes
        Box("Post", new Vector3(0.55f, 0, 5), new Vector3(0.2f, 4, 0.2f));
        // The post spans x from 0.45 to 0.65 and the cast reaches x = 0.5, an overlap of 0.05. The
        // ray at x = 0 misses it, and its limit of 8 keeps the wall out of the answer.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vec.Forward, out hit));
        Assert.Equal("Post", hit.GameObject.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vec.Forward, out hit, 8f));
        // a sphere target
        var ball = Sphere("Ball", new Vector3(0, 20, 0), 1f);
        Assert.True(Physics.SphereCast(new Ray(new Vector3(0, 12, 0), Vec.Up), 0.5f, out hit, 100f));
        Assert.Same(ball, hit.Collider);
        // The centres are 8 apart; taking off the ball's radius of 1 and the cast's 0.5 leaves
        // 6.5.
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void Overlaps_and_checks_respect_shapes_and_masks()
    {
        Sphere("A", new Vector3(0, 0, 0), 0.5f, layer: 8);
        Box("B", new Vector3(2, 0, 0), Vector3.One, layer: 9);
        new GameObject("C") { Layer = 9 }.AddComponent<CapsuleCollider>().Transform.Position = new Vector3(0, 0, 3);

        // A ends at x = 0.5 and B starts at 1.5, each 0.5 from the query centre, so a radius of
        // 1.05 reaches both and 0.4 neither. The names are sorted so that the result order does
        // not matter.
        Assert.Equal(["A", "B"], Physics.OverlapSphere(new Vector3(1, 0, 0), 1.05f).Select(c => c.GameObject.Name).Order());
        Assert.Equal(["B"], Physics.OverlapSphere(new Vector3(1, 0, 0), 1.05f, 1 << 9).Select(c => c.GameObject.Name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(1, 0, 0), 0.4f));
        Assert.Equal(["C"], Physics.OverlapBox(new Vector3(0, 0, 2.2f), new Vector3(0.5f, 0.5f, 0.5f)).Select(c => c.GameObject.Name));
        // a box turned 45° reaches the sphere's centre line
        Assert.Single(Physics.OverlapBox(new Vector3(0, 0, 1.15f), new Vector3(0.5f, 0.5f, 0.5f), Rot.Euler(0, 45, 0)));
        // Unturned, the box ends at z = 1.15 - 0.5 = 0.65, short of A's surface at 0.5; turned
        // 45°, its edge reaches 1.15 - 0.707 = 0.44.
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 0, 1.15f), new Vector3(0.5f, 0.5f, 0.5f)));
        // B's top is at y = 0.5, which is 0.4 below the query centre: 0.45 touches it and 0.35
        // does not.
        Assert.True(Physics.CheckSphere(new Vector3(2, 0.9f, 0), 0.45f));
        Assert.False(Physics.CheckSphere(new Vector3(2, 0.9f, 0), 0.35f));
        Assert.False(Physics.CheckSphere(new Vector3(2, 0.9f, 0), 0.45f, 1 << 8));
        Assert.True(Physics.Linecast(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), out var hit));
        Assert.Equal("A", hit.GameObject.Name);
        // This line ends at x = -1, before A begins at -0.5.
        Assert.False(Physics.Linecast(new Vector3(-3, 0, 0), new Vector3(-1, 0, 0)));
    }

    [Fact]
    public void Closest_point_and_bounds_follow_the_transform()
    {
        var box = Box("Box", new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(2, 0, 0), box.ClosestPoint(new Vector3(5, 0, 0)));
        // A point already inside the box comes back unchanged.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), box.ClosestPoint(new Vector3(1.5f, 0.5f, 0)));
        // Doubling x about the centre at 1 gives a half width of 2, so the bounds run from -1 to
        // 3.
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(-1, -1, -1), box.Bounds.Min);
        Assert.Equal(new Vector3(3, 1, 1), box.Bounds.Max);
    }

    [Fact]
    public void Terrain_is_hit_where_its_heights_say()
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(-5, 0, -5);
        var t = go.AddComponent<TerrainCollider>();
        // a ramp rising along x from 0 to 2 units
        var h = new float[3, 3] { { 0, 0.5f, 1 }, { 0, 0.5f, 1 }, { 0, 0.5f, 1 } };
        // Heights are fractions of the size's y: x = 2.5 is 7.5 of 10 units along, giving 0.75 * 2
        // = 1.5.
        t.SetHeights(h, new Vector3(10, 2, 10));
        Assert.True(Physics.Raycast(new Vector3(2.5f, 10, 0), Vec.Down, out var hit));
        Assert.Same(t, hit.Collider);
        Assert.Equal(1.5f, hit.Point.Y, 2);
        Assert.Equal(1.5f, t.SampleHeight(new Vector3(2.5f, 0, 3)), 3);
        // The ramp climbs along x, so its normal leans back toward negative x; a slope of 0.2
        // keeps y near 0.98.
        Assert.True(hit.Normal.X < 0 && hit.Normal.Y > 0.9f);
        Assert.False(Physics.Raycast(new Vector3(2.5f, 1f, 0), Vec.Down)); // starts under the surface
    }

    [Fact]
    public void Queries_see_transforms_moved_in_the_same_frame()
    {
        var box = Box("Box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vec.Forward));
        // No step runs between the move and the next query, so a cached pose would still report a
        // hit here.
        box.Transform.Position = new Vector3(10, 0, 5);
        Assert.False(Physics.Raycast(Vector3.Zero, Vec.Forward));
    }
}
