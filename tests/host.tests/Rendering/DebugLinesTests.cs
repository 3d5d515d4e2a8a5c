/*
 * Checks how long debug lines are kept, how many are kept, and the setting that shows them.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class DebugLinesTests
{
    [Fact]
    public void Lines_last_their_real_time_even_when_the_game_is_paused_and_the_oldest_give_way()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResetStatics = false, InMemoryPrefs = true, FrameSeconds = 0.1f });
        var debug = host.Engine.Subsystem<DebugLines>();
        Assert.False(debug.Visible);
        // With the time scale at 0 game time stands still, so the lines can only run out by real
        // time, at 0.1 s a frame.
        Time.Scale = 0f;
        DebugDraw.Ray(Vector3.Zero, Vector3.UnitX * 3f, Color.Red, 1f);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Green);
        host.Step(); // a line of no duration lasts into the next frame and no longer
        Assert.Equal(2, debug.Lines.Count);
        host.Step();
        var ray = Assert.Single(debug.Lines);
        Assert.Equal(new Vector3(3f, 0f, 0f), ray.End);
        // Eleven frames have now passed, 1.1 s in all, which is beyond the ray's 1 s.
        host.Step(9);
        Assert.Empty(debug.Lines);

        for (int i = 0; i < DebugLines.Capacity + 10; i++) DebugDraw.Line(Vector3.Zero, new Vector3(i, 0, 0), Color.White, 60f);
        Assert.Equal(DebugLines.Capacity, debug.Lines.Count);
        // The first ten lines, with X from 0 to 9, were pushed out, so the oldest one left ends at
        // 10. Their 60 s duration rules out expiry as the cause.
        Assert.Equal(10f, debug.Lines[0].End.X);
    }

    [Fact]
    public void The_debug_draw_setting_makes_them_visible()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            ResetStatics = false,
            InMemoryPrefs = true,
            Configure = o => o.Settings["debugDraw"] = "true",
        });
        Assert.True(host.Engine.Subsystem<DebugLines>().Visible);
    }
}
