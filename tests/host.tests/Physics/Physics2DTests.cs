/*
 * Checks the 2D point, ray and trigger queries on boxes and circles placed in the 3D scene.
 * Collider2 builds an object with one 2D collider; the query tests ask Physics2D straight away
 * without stepping, while the trigger test moves a circle across a box and steps the host so that
 * the hooks fire. Point and 2D ray queries work in x and y only.
 */
using System.Numerics;

namespace Host.Tests.PhysicsTests;

using Host.Physics;

public sealed class Physics2DTests : PhysicsFixture
{
    private static T Collider2<T>(string name, Vector3 position, int layer = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(0.0f, 0.0f, "Cell")]
    [InlineData(0.95f, 0.45f, "Cell")]
    [InlineData(1.05f, 0.0f, null)]
    [InlineData(0.0f, 0.55f, null)]
    [InlineData(5.0f, 0.9f, "Coin")]
    [InlineData(5.8f, 0.7f, null)] // inside the circle's box, outside the circle
    public void Overlap_point_finds_the_collider_under_a_point(float x, float y, string? expected)
    {
        // Lies at z = 3, yet it is found by x and y alone. It spans 1 unit to each side and 0.5 up
        // and down, so 0.95 hits and 1.05 misses.
        Collider2<BoxCollider2D>("Cell", new Vector3(0, 0, 3)).Size = new Vector2(2, 1);
        // The point (5.8, 0.7) is 0.8 and 0.7 from the centre, a distance of about 1.06, just
        // beyond the radius.
        Collider2<CircleCollider2D>("Coin", new Vector3(5, 0, 3)).Radius = 1f;
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y))?.GameObject.Name);
        // a ray with zero direction is the same point query
        Assert.Equal(expected, Physics2D.Raycast(new Vector2(x, y), Vector2.Zero).Transform?.GameObject.Name);
    }

    [Fact]
    public void Rays_masks_and_rotation_are_honoured()
    {
        var cell = Collider2<BoxCollider2D>("Cell", Vector3.Zero, layer: 8);
        cell.Size = new Vector2(2, 2);
        cell.Transform.Rotation = Rot.Euler(0, 0, 45);
        var hit = Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX);
        Assert.True(hit);
        // Turned by 45 degrees, the square points a corner at the ray. That corner is sqrt(2),
        // about 1.41, from the centre, so the hit comes at about 3.59 instead of 4.
        Assert.Equal(5f - MathF.Sqrt(2), hit.Distance, 3);
        // The collider is on layer 8 and the mask holds layer 9 only; the call above, without a
        // mask, did find it.
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 100f, 1 << 9));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), -Vector2.UnitX));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, 1.3f)));     // a corner of the turned square
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.95f, 0.95f)));  // a corner of the unturned one
        // a 3D ray from a camera in front of the board
        var ray = new Ray(new Vector3(0, 1.2f, -10), Vec.Forward);
        Assert.Same(cell, Physics2D.GetRayIntersection(ray).Collider);
        Assert.Null(Physics2D.GetRayIntersection(new Ray(new Vector3(0, 1.2f, -10), Vec.Back)).Collider);
    }

    [Fact]
    public void Trigger_enter_and_exit_2d_reach_both_sides_once()
    {
        var zone = Collider2<BoxCollider2D>("Zone", Vector3.Zero);
        zone.IsTrigger = true;
        var puck = Collider2<CircleCollider2D>("Puck", new Vector3(-3, 0, 0));
        var onZone = zone.GameObject.AddComponent<ContactRecorder>();
        var onPuck = puck.GameObject.AddComponent<ContactRecorder>();
        // Thirteen positions from x = -3 to 3 carry the puck in and out again. Neither object has
        // a rigidbody.
        for (int i = 0; i <= 12; i++)
        {
            puck.Transform.Position = new Vector3(-3 + i * 0.5f, 0, 0);
            Host.Step();
        }
        Assert.Equal(["TriggerEnter2D:Puck", "TriggerExit2D:Puck"], onZone.Events);
        Assert.Equal(["TriggerEnter2D:Zone", "TriggerExit2D:Zone"], onPuck.Events);

        // leaving by deactivation raises no exit
        puck.Transform.Position = Vector3.Zero;
        Host.Step();
        puck.GameObject.SetActive(false);
        Host.Step();
        // The list ended with an exit before the return, so an enter in last place shows both that
        // coming back raised a new one and that deactivation added nothing after it.
        Assert.Equal("TriggerEnter2D:Puck", onZone.Events[^1]);
    }
}
