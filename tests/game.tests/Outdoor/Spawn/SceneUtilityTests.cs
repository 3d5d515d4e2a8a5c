/*
 * Runs four small scene components in a headless host and checks their effect on transforms and
 * object lifetime. A test passes a builder to World, which loads it as a scene; the builder's
 * closure hands the created objects back through local variables. The test then advances the host
 * with Step or RunFor before it asserts, since the components do their work as frames run.
 */
using System.Numerics;
using Game.Outdoor.Spawn;
using Host;
using Host.Rigs;
using Host.Testing;

namespace Game.Tests.Outdoor.Spawn;

public class SceneUtilityTests
{
    /// <summary>
    /// The locals a builder fills can be read once this returns, but nothing is stepped here, so
    /// the test must advance the host itself.
    /// </summary>
    private static HeadlessHost World(Action build)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Utilities", _ => build());
        host.LoadScene("Utilities");
        return host;
    }

    /// <summary>
    /// With IsPlayerY off the height is a flat 100; with it on, the player's own height of 3 is
    /// added, giving 103.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 103f)]
    public void The_top_down_camera_keeps_over_the_player(bool isPlayerY, float expectedY)
    {
        CameraFollow follow = null!;
        GameObject player = null!;
        using var host = World(() =>
        {
            player = new GameObject("Player");
            player.Transform.Position = new Vector3(4, 3, -7);
            follow = new GameObject("Camera").AddComponent<CameraFollow>();
            follow.Player = player.Transform;
            follow.IsPlayerY = isPlayerY;
        });
        host.Step();
        Assert.Equal(new Vector3(4, expectedY, -7), follow.Transform.Position);
        player.Transform.Position = new Vector3(-2, 3, 5);
        host.Step(2);
        Assert.Equal(new Vector3(-2, expectedY, 5), follow.Transform.Position);
    }

    [Fact]
    public void The_background_covers_a_screen_taller_or_wider_than_designed()
    {
        CameraAdjust adjust = null!;
        using var host = World(() =>
        {
            var bg = new GameObject("Bg");
            adjust = new GameObject("Camera").AddComponent<CameraAdjust>();
            adjust.IsSetBg = true;
            adjust.BgTrans = bg.Transform;
            adjust.BgScale = new Vector3(2, 2, 1);
        });
        host.Step();
        // 1280x720 against 480x800: (800/480) / (720/1280)
        float k = (800f / 480f) / (720f / 1280f);
        // The factor is 1.667 / 0.5625 = 2.963, so X goes from 2 to 5.926 and Z from 1 to 2.963.
        Assert.Equal(2f * k, adjust.BgTrans!.LocalScale.X, 3);
        Assert.Equal(1f * k, adjust.BgTrans.LocalScale.Z, 3);
    }

    [Fact]
    public void The_self_destroying_object_goes_after_its_time()
    {
        GameObject go = null!;
        using var host = World(() =>
        {
            go = new GameObject("Smoke");
            go.AddComponent<Destroy>().time = 1f;
        });
        // The two runs end 0.1 s before and 0.1 s after the 1 s limit, which leaves room for the
        // frame length.
        host.RunFor(0.9f);
        Assert.True(go.Exists());
        host.RunFor(0.2f);
        Assert.False(go.Exists());
    }

    [Fact]
    public void The_rotating_camera_turns_to_its_targets_heading_and_stops_without_one()
    {
        CameraRotate rotate = null!;
        FreeLookCameraRig rig = null!;
        GameObject target = null!;
        using var host = World(() =>
        {
            target = new GameObject("Pet");
            target.Transform.Rotation = Rot.Euler(20, 90, 0);
            rig = new GameObject("FreeLook").AddComponent<FreeLookCameraRig>();
            rig.InputEnabled = false;
            rotate = new GameObject("Pivot").AddComponent<CameraRotate>();
            rotate.mfreeCam = rig;
        });
        // The rig has no target yet, so the heading must stay at 0.
        host.Step(5);
        Assert.Equal(0f, Rot.ToEuler(rotate.Transform.Rotation).Y, 3);
        rig.SetTarget(target.Transform);
        host.RunFor(3f);
        var e = Rot.ToEuler(rotate.Transform.Rotation);
        Assert.Equal(90f, e.Y, 0);
        // The target is also pitched by 20 degrees; the pivot must take over its yaw alone.
        Assert.Equal(0f, e.X, 1);
    }
}
