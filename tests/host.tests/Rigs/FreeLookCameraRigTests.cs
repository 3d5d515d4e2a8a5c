/*
 * Checks an orbiting camera: its start pose, mouse drags, pitch limits, pivot smoothing and wall
 * handling. World snaps the rig behind a target at the origin, and the tests then feed it pointer
 * input through the host or call Orbit directly. The camera is placed relative to Pivot, which
 * follows the target at MoveSpeed, so the tests check the two separately.
 */
using System.Numerics;
using Host.Physics;
using Host.Rendering;
using Host.Rigs;
using Host.Testing;

namespace Host.Tests.Rigs;

public class FreeLookCameraRigTests
{
    private static (HeadlessHost host, FreeLookCameraRig rig, GameObject target) World()
    {
        var host = new HeadlessHost();
        var target = new GameObject("Rider");
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        var rig = cam.AddComponent<FreeLookCameraRig>();
        rig.Distance = 5f;
        rig.PivotHeight = 1f;
        // A level pitch keeps the camera at pivot height, which makes the expected positions
        // simple: (0, 1, -5) at the start.
        rig.Pitch = 0f;
        rig.SetTarget(target.Transform);
        rig.Snap();
        return (host, rig, target);
    }

    [Fact]
    public void It_starts_behind_the_target_and_orbits_with_a_right_drag()
    {
        var (host, rig, _) = World();
        using var __ = host;
        Assert.True(Vector3.Distance(new Vector3(0, 1, -5), rig.Transform.Position) < 1e-3f, $"at {rig.Transform.Position}");

        // right button down, drag 360 px to the right: a quarter turn round the pivot
        host.Input.SetPointer(new Vector2(400, 300));
        // The button goes down and a step runs before the pointer moves, so the drag has a
        // starting point. Then 760 - 400 = 360 pixels give 90 degrees, or 0.25 degrees a pixel.
        host.Input.SetMouseButton(1, true);
        host.Step();
        host.Input.SetPointer(new Vector2(760, 300));
        host.Step();
        host.Input.SetMouseButton(1, false);
        host.Step();
        Assert.Equal(90f, rig.Yaw, 0.01f);
        var p = rig.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(-5, 1, 0), p) < 1e-2f, $"at {p}");
        var toPivot = Vector3.Normalize(rig.Pivot - p);
        Assert.True(Vector3.Dot(rig.Transform.Forward, toPivot) > 0.999f);

        // with input switched off a right-drag does nothing
        rig.InputEnabled = false;
        // This drag covers 660 pixels, far more than the first, so any leak of input would show
        // clearly in the yaw.
        host.Input.SetMouseButton(1, true);
        host.Step();
        host.Input.SetPointer(new Vector2(100, 100));
        host.Step();
        host.Input.SetMouseButton(1, false);
        Assert.Equal(90f, rig.Yaw, 0.01f);
    }

    [Fact]
    public void Pitch_stays_within_its_limits()
    {
        var (host, rig, _) = World();
        using var __ = host;
        // The drag is far larger than the range, so the result is exactly the limit. A negative y
        // raises the pitch and a positive y lowers it.
        rig.Orbit(new Vector2(0, -10000));
        Assert.Equal(rig.MaxPitch, rig.Pitch);
        rig.Orbit(new Vector2(0, 10000));
        Assert.Equal(rig.MinPitch, rig.Pitch);
    }

    [Fact]
    public void The_pivot_follows_the_target_at_the_move_speed()
    {
        var (host, rig, target) = World();
        using var _ = host;
        rig.MoveSpeed = 2f;
        target.Transform.Position = new Vector3(0, 0, 10);
        host.Step(30); // half a second: 1 - e^-1 of the way
        // 1 - e^-1 is about 0.632, so the pivot should be near 6.32 of the 10 units. The range
        // allows for stepping error.
        Assert.InRange(rig.Pivot.Z, 6.0f, 6.7f);
        host.RunFor(4f);
        Assert.Equal(10f, rig.Pivot.Z, 0.05f);

        // Zero speed means no smoothing, not a frozen pivot: one step puts it on the target plus
        // the pivot height of 1.
        rig.MoveSpeed = 0f;
        target.Transform.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(3, 1, 0), rig.Pivot);
    }

    [Fact]
    public void A_wall_behind_the_target_pulls_the_camera_in()
    {
        var (host, rig, _) = World();
        using var __ = host;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, -3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 0.2f);
        host.Step(2);
        // No Snap is called here, so the ordinary steps must pull the camera in from -5 to before
        // the wall's near face at -2.9.
        Assert.True(rig.Blocked);
        Assert.True(rig.Transform.Position.Z > -2.9f, $"at {rig.Transform.Position}");
    }
}
