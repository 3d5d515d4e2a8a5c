/*
 * Checks that a pointer press reaches physics-step hooks through PointerDownForStep for a single
 * step, whatever the ratio of frame time to step time. World builds a headless host with two
 * StepReader behaviours that count their steps and the steps in which the press was visible. The
 * tests then drive the pointer and the frames by hand and compare those counts.
 */
using System.Numerics;
using Host.Testing;

namespace Host.Tests.Core;

public class StepPressTests
{
    private sealed class StepReader : Behaviour
    {
        public int Seen, Steps;
        protected internal override void FixedUpdate()
        {
            Steps++;
            if (Host.Input.PointerDownForStep) Seen++;
        }
    }

    private static (HeadlessHost, StepReader, StepReader) World(float frameSeconds, float fixedStep)
    {
        var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = frameSeconds, Configure = o => o.FixedDeltaTime = fixedStep });
        StepReader a = null!, b = null!;
        host.Engine.Build(() =>
        {
            a = new GameObject("A").AddComponent<StepReader>();
            b = new GameObject("B").AddComponent<StepReader>();
        });
        host.Step(3);
        return (host, a, b);
    }

    [Theory]
    [InlineData(1f / 120f, 1f / 50f)]  // frames faster than steps: the press waits for the next step
    [InlineData(1f / 20f, 1f / 50f)]   // several steps in the pressing frame: only the first sees it
    [InlineData(1f / 50f, 1f / 50f)]
    public void A_press_is_seen_by_every_hook_of_exactly_one_physics_step(float frame, float step)
    {
        var (host, a, b) = World(frame, step);
        using var _h = host;
        // Drops whatever the warm-up frames counted, so only the press below can bring Seen to 1.
        a.Seen = b.Seen = 0;
        host.PointerDown(new Vector2(10, 10));
        host.Step();
        // Half a second holds about 25 steps of 1/50 s, so a press that stayed visible would push
        // Seen above 1.
        host.RunFor(0.5f);
        host.PointerUp();
        host.Step(10);
        Assert.Equal(1, a.Seen);
        Assert.Equal(1, b.Seen);
    }

    [Fact]
    public void No_press_is_seen_while_the_pointer_is_only_held()
    {
        var (host, a, _) = World(1f / 60f, 1f / 50f);
        using var _h = host;
        host.PointerDown(new Vector2(10, 10));
        host.Step();
        // The press must already have been used up by a step in the frame above, otherwise a later
        // step would count it.
        a.Seen = 0;
        host.RunFor(0.5f);
        Assert.Equal(0, a.Seen);
        // Zero sightings prove nothing unless steps really ran during the hold.
        Assert.True(a.Steps > 10);
    }
}
