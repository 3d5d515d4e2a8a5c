/*
 * Checks a camera rig with selectable motors and the touch source that can turn it. World places
 * the rig 5 units from its anchor with Snap. The tests then choose a motor, turn the anchor or
 * drag, and read Yaw after stepping. Drag tests switch to the orbit motor first, because the
 * behind motor would pull the yaw back towards the anchor's heading.
 */
using System.Numerics;
using Host.Rendering;
using Host.Rigs;
using Host.Testing;

namespace Host.Tests.Rigs;

public class ThirdPersonRigTests
{
    private static (HeadlessHost host, ThirdPersonRig rig, RigTouchInput source, GameObject anchor) World()
    {
        var host = new HeadlessHost();
        var anchor = new GameObject("Goat");
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        var rig = cam.AddComponent<ThirdPersonRig>();
        rig.Anchor = anchor.Transform;
        rig.Distance = 5f;
        var source = cam.AddComponent<RigTouchInput>();
        rig.Snap();
        return (host, rig, source, anchor);
    }

    [Fact]
    public void Motor_1_swings_behind_the_anchor_and_motor_3_keeps_the_orbit()
    {
        var (host, rig, _, anchor) = World();
        using var _h = host;
        host.Step();
        var cam = rig.Transform.Position;
        Assert.True(cam.Z < -3f && cam.Y > anchor.Transform.Position.Y + rig.LookHeight, $"behind and above: {cam}");
        // Distance is measured from the look point above the anchor, not from the anchor's own
        // position.
        Assert.Equal(5f, Vector3.Distance(cam, anchor.Transform.Position + new Vector3(0, rig.LookHeight, 0)), 3);

        Assert.True(rig.ActivateMotor(ThirdPersonRig.OrbitMotor));
        anchor.Transform.Rotation = Rot.Euler(new Vector3(0, 90, 0));
        // The anchor has turned 90 degrees, yet the yaw is still 0 after 120 steps. The same turn
        // is followed once the behind motor is active.
        host.Step(120);
        Assert.Equal(0f, rig.Yaw, 1);
        Assert.True(rig.ActivateMotor(ThirdPersonRig.BehindMotor));
        host.Step(240);
        Assert.Equal(90f, rig.Yaw, 0);
        Assert.True(rig.Transform.Position.X < -3f, "behind an anchor facing +X");
        // An unknown motor number returns false and leaves the active motor as it was.
        Assert.False(rig.ActivateMotor(2));
        Assert.Equal(ThirdPersonRig.BehindMotor, rig.ActiveMotor);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_finger_drag_turns_the_rig_only_while_the_source_is_on(bool on, bool turns)
    {
        var (host, rig, source, _) = World();
        using var _h = host;
        rig.ActivateMotor(ThirdPersonRig.OrbitMotor);
        source.InputEnabled = on;
        host.Step();
        host.Drag(new Vector2(600, 300), new Vector2(700, 300), 4);
        // One comparison serves both rows: a 100 pixel drag must pass 5 degrees with the source on
        // and stay within 5 with it off.
        Assert.Equal(turns, MathF.Abs(rig.Yaw) > 5f);
    }

    [Fact]
    public void A_right_drag_turns_the_rig_even_with_the_source_off()
    {
        var (host, rig, source, _) = World();
        using var _h = host;
        rig.ActivateMotor(ThirdPersonRig.OrbitMotor);
        source.InputEnabled = false;
        host.Input.SetPointer(new Vector2(600, 300));
        host.Input.SetMouseButton(1, true);
        host.Step();
        // Four moves of 25 pixels make 100, and at 0.25 degrees a pixel that is a yaw of 25. The
        // button was pressed a step earlier at x = 600, so the first move counts too.
        for (int i = 1; i <= 4; i++) { host.Input.SetPointer(new Vector2(600 + i * 25, 300)); host.Step(); }
        Assert.Equal(25f, rig.Yaw, 1);
    }
}
