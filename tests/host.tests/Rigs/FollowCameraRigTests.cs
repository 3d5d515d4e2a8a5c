/*
 * Checks where a follow camera comes to rest, how it trails a walking target and how it avoids
 * walls. World builds the scene and calls Snap, which places the camera without a step, so a test
 * can read the resting pose straight away. Later movement comes from stepping the host after
 * changing the target.
 */
using System.Numerics;
using Host.Physics;
using Host.Rendering;
using Host.Rigs;
using Host.Testing;

namespace Host.Tests.Rigs;

public class FollowCameraRigTests
{
    /// <summary>
    /// The caller disposes the host. The single SetTarget call fills both Follow and LookAt.
    /// </summary>
    private static (HeadlessHost host, FollowCameraRig rig, GameObject target) World()
    {
        var host = new HeadlessHost();
        var target = new GameObject("Pet");
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        var rig = cam.AddComponent<FollowCameraRig>();
        rig.Distance = 4f;
        rig.Height = 2f;
        rig.SetTarget(target);
        rig.Snap();
        return (host, rig, target);
    }

    [Fact]
    public void It_rests_behind_and_above_the_target_looking_at_it()
    {
        var (host, rig, target) = World();
        using var _ = host;
        Assert.Same(target.Transform, rig.Follow);
        Assert.Same(target.Transform, rig.LookAt);
        // The target is at the origin facing +Z, so Distance 4 becomes z -4 and Height 2 becomes y
        // 2.
        Assert.Equal(new Vector3(0, 2f, -4f), rig.Transform.Position);
        var toTarget = Vector3.Normalize(target.Transform.Position + new Vector3(0, rig.LookHeight, 0) - rig.Transform.Position);
        // A dot product above 0.999 allows an aiming error of about 2.6 degrees.
        Assert.True(Vector3.Dot(rig.Transform.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void It_trails_a_moving_target_and_stays_while_it_turns_on_the_spot()
    {
        var (host, rig, target) = World();
        using var _ = host;
        // walk along +X for two seconds: the camera swings round behind, i.e. to the target's -X side
        for (int i = 0; i < 120; i++)
        {
            target.Transform.Position += new Vector3(3f / 60f, 0, 0);
            host.Step();
        }
        Assert.True(rig.TargetMoving);
        var behind = rig.Transform.Position - target.Transform.Position;
        // Fully swung round, the offset would be near -4; -2.5 leaves room for the camera's lag.
        Assert.True(behind.X < -2.5f, $"camera offset {behind}");
        Assert.InRange(behind.Y, 1.5f, 2.5f);

        host.RunFor(1f);
        var rest = rig.Transform.Position;
        // Turning without moving must not count as a new heading, so the camera stays within 0.05
        // of its rest position.
        target.Transform.Rotate(new Vector3(0, 120, 0));
        host.RunFor(1f);
        Assert.False(rig.TargetMoving);
        Assert.True(Vector3.Distance(rest, rig.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_wall_between_camera_and_target_pulls_the_camera_in()
    {
        var (host, rig, target) = World();
        using var _ = host;
        var wall = new GameObject("Wall");
        // The wall fills z -2.6 to -2.4, between the target at 0 and the camera's usual place at
        // -4.
        wall.Transform.Position = new Vector3(0, 1.5f, -2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.2f);
        host.Step(2);
        rig.Snap();
        Assert.True(rig.Blocked);
        // in front of the wall, on the target's side
        Assert.True(rig.Transform.Position.Z > -2.4f, $"camera at {rig.Transform.Position}");
        var look = target.Transform.Position + new Vector3(0, rig.LookHeight, 0);
        // The ray from the look point to the camera must hit nothing, which proves a clear view
        // and not merely a shorter distance.
        Assert.False(Physics.Physics.Raycast(look, Vector3.Normalize(rig.Transform.Position - look), Vector3.Distance(look, rig.Transform.Position)));
    }
}
