/*
 * Checks how the saved hunger, sleep and happiness values become a mood, and how that mood drives
 * the think bubble: its prompt, tap action, animation and place on screen. Most tests seed the
 * values through NeedsFixture, step the host so that the manager reads them, then compare the
 * manager's mood, the pet's IDInt and the prompt shown. Some change a saved value midway and step
 * again, since the manager picks up changes as frames run. Two further classes cover the memory
 * cost of steady frames and the bubble's fit near screen edges.
 */
using System.Numerics;
using Game.Home;
using Game.Shell;
using Host;
using Host.UI;
using Status = Game.Home.PlayerStateManager.EnumStatus;

namespace Game.Tests.Needs;

public class MoodAndBubbleTests
{
    /// <summary>
    /// The seed sets the stamps to the fixture's start time and then writes the needs, so a test
    /// begins with exactly these values and no time elapsed.
    /// </summary>
    private static NeedsFixture WithNeeds(int hunger, int sleep, int happy,
        PlayerAniController.PlayerType kind = PlayerAniController.PlayerType.Husky)
        => new(seed: () =>
        {
            NeedsFixture.StampAll(NeedsFixture.Start);
            NeedsFixture.SetNeeds(hunger, sleep, happy);
        }, kind: kind);

    /// <summary>
    /// A need calls at 40 or less, so 41 is quiet and 40 prompts. With no need calling, happiness
    /// of 70 or more gives Happy and 41 to 69 gives Default. When several call, hunger comes first,
    /// then sleep, then unhappiness. A prompt of -1 means no bubble is shown.
    /// </summary>
    [Theory]
    [InlineData(80, 80, 80, Status.Happy, -1)]
    [InlineData(80, 80, 70, Status.Happy, -1)]
    [InlineData(80, 80, 69, Status.Default, -1)]
    [InlineData(80, 80, 41, Status.Default, -1)]
    [InlineData(80, 80, 40, Status.NoHappy, 2)]
    [InlineData(41, 41, 41, Status.Default, -1)]
    [InlineData(40, 80, 80, Status.Hunger, 0)]
    [InlineData(80, 40, 80, Status.Sleep, 1)]
    [InlineData(0, 0, 0, Status.Hunger, 0)]    // hunger outranks sleep when the pet is not already asleep
    [InlineData(80, 40, 0, Status.Sleep, 1)]   // sleep outranks unhappiness
    [InlineData(40, 80, 0, Status.Hunger, 0)]
    public void The_mood_follows_the_thresholds(int hunger, int sleep, int happy, Status mood, int prompt)
    {
        using var f = WithNeeds(hunger, sleep, happy);
        f.Host.Step(40);
        Assert.Equal(mood, f.Mood);
        Assert.Equal((int)mood, f.Pet.IDInt);
        Assert.Equal(prompt, f.ShownPrompt);
        // CurrentState is compared only when a bubble is expected, as -1 stands for a hidden
        // bubble and not for a state.
        if (prompt >= 0) Assert.Equal(prompt, f.Needs.Bubble.CurrentState);
    }

    [Fact]
    public void A_sleeping_pet_stays_on_the_sleep_prompt_until_rested_though_hungry()
    {
        using var f = WithNeeds(80, 30, 80);
        f.Host.Step(2);
        Assert.Equal(Status.Sleep, f.Mood);

        // Hunger of 20 would win for a pet that is awake, but Sleep was already the mood and holds
        // until sleep is refilled.
        PlayerPrefsKey.HungerValue = 20;
        f.Host.Step(2);
        Assert.Equal(Status.Sleep, f.Mood);
        Assert.Equal(1, f.ShownPrompt);

        // sleeping refills sleep (action 14): now hunger shows
        PlayerPrefsKey.SleepValue = 100;
        f.Host.Step(2);
        Assert.Equal(Status.Hunger, f.Mood);
        Assert.Equal(0, f.ShownPrompt);
    }

    [Fact]
    public void From_a_fresh_start_the_mood_moves_as_the_needs_fall()
    {
        // one frame per second of real time
        using var f = new NeedsFixture(frameSeconds: 1f);
        var seen = new List<(int second, Status mood)>();
        // A value that matches no mood, so the mood of the first frame is recorded as a change
        // too.
        var last = (Status)(-1);
        for (int s = 1; s <= 25 * 60; s++)
        {
            f.Host.Step();
            // The assignment inside the tuple records the new mood and remembers it for the next
            // comparison, so the list holds changes only.
            if (f.Mood != last) seen.Add((s, last = f.Mood));
        }
        Assert.Equal(new[] { (1, Status.Happy), (180, Status.Default), (480, Status.NoHappy), (600, Status.Hunger) }, seen);
        // Sleep has also dropped below its limit of 40 by now, yet the prompt is still hunger,
        // which ranks above it.
        Assert.Equal(30, PlayerPrefsKey.SleepValue);
        Assert.Equal(0, f.ShownPrompt);
    }

    [Fact]
    public void Without_a_bubble_the_mood_keeps_its_start_value()
    {
        using var f = WithNeeds(10, 80, 80);
        // Both the canvas and the reference have to go, because an unset bubble is looked up again
        // under the think canvas.
        EngineObject.Destroy(f.Needs.Canvas.GameObject);
        f.Needs.Manager.thinkBubble = null;
        f.Host.Step(3);
        // The needs are still judged and newStatus is worked out, but without a bubble the result
        // reaches neither the current mood nor the pet.
        Assert.True(f.Needs.Manager.isHunger);
        Assert.Equal(Status.Hunger, f.Needs.Manager.newStatus);
        Assert.Equal(Status.Default, f.Mood);
        Assert.Equal(0, f.Pet.IDInt);
    }

    [Fact]
    public void An_unset_bubble_is_found_under_the_think_canvas_and_follows_the_given_object()
    {
        using var host = new Host.Testing.HeadlessHost();
        NeedsHandles h = null!;
        var marker = new GameObject("Marker");
        // The fields are changed inside the build callback so that the manager starts with no
        // bubble and a given object to follow. The lookup is done by the time Build returns, with
        // no frame stepped.
        host.Engine.Build(() =>
        {
            h = NeedsSetup.Attach(pet: null);
            h.Manager.thinkBubble = null;
            h.Manager.thinkFollowObj = marker;
        });
        Assert.Same(h.Bubble, h.Manager.thinkBubble);
        Assert.Same(marker.Transform, h.Follow.Target);
    }

    /// <summary>
    /// Hunger asks for action 13, sleep for 14 and unhappiness for 11. The raccoon differs: its
    /// unhappy prompt gives -2.
    /// </summary>
    [Theory]
    [InlineData(20, 80, 80, PlayerAniController.PlayerType.Husky, 0, 13)]
    [InlineData(80, 20, 80, PlayerAniController.PlayerType.Husky, 1, 14)]
    [InlineData(80, 80, 20, PlayerAniController.PlayerType.Husky, 2, 11)]
    [InlineData(80, 80, 20, PlayerAniController.PlayerType.Cat, 2, 11)]
    [InlineData(80, 80, 20, PlayerAniController.PlayerType.Raccoon, 2, -2)]
    public void Tapping_the_bubble_asks_the_pet_for_the_matching_action(int hunger, int sleep, int happy,
        PlayerAniController.PlayerType kind, int prompt, int action)
    {
        using var f = WithNeeds(hunger, sleep, happy, kind);
        f.Host.Step(40);
        Assert.Equal(prompt, f.ShownPrompt);
        Assert.True(f.Needs.Follow.IsOnScreen);
        // A number that no row expects, so the value checked below can only have been set by the
        // tap.
        f.Pet.ActionNumber = 999;

        f.Host.TapUI(f.Needs.Button);

        Assert.Equal(action, f.Pet.ActionNumber);
        string a = action.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The log text is matched with its exact spacing, so changing the message breaks this
        // test.
        Assert.True(f.Host.Log.Contains($" ------CurrentState = {prompt}           -------------str = {a}"));
        // the pet's own action refills what it meets
        if (action == 13) Assert.Equal(hunger + 30, PlayerPrefsKey.HungerValue);
        if (action == 14) Assert.Equal(100, PlayerPrefsKey.SleepValue);
    }

    [Fact]
    public void Feeding_from_the_bubble_closes_it_after_the_close_animation()
    {
        using var f = WithNeeds(20, 80, 80);
        f.Host.Step(40);
        Assert.Equal(0, f.ShownPrompt);

        f.Host.TapUI(f.Needs.Button);
        Assert.Equal(50, PlayerPrefsKey.HungerValue);
        // The saved eating time may differ from the clock by up to two frames at 60 frames a
        // second, as the tap itself takes frames to play out.
        Assert.Equal(f.Host.Clock.Now.Ticks, NeedsFixture.Stamp(PlayerStateManager.HungerEatTimeKey), 2 * TickStamp.TicksPerSecond / 60);
        Assert.Equal(Status.Happy, f.Mood);
        Assert.Equal(1, f.Pet.IDInt);
        // At 0.3 seconds the body is still shrinking and the bubble must stay active; by 0.4 both
        // are switched off. Hiding it sooner would cut the animation short.
        f.Host.RunFor(0.3f);
        Assert.True(f.Needs.Bubble.GameObject.ActiveSelf);
        Assert.True(f.Needs.Bubble.Think!.Transform.LocalScale.X < 1f, "the body folds away");
        f.Host.RunFor(0.1f);
        Assert.False(f.Needs.Bubble.GameObject.ActiveSelf);
        Assert.False(f.Needs.Bubble.Think.ActiveSelf);
    }

    [Fact]
    public void The_bubble_pops_in_with_an_overshoot_and_settles_at_full_size()
    {
        // the first frames close the (hidden) bubble for a happy pet; its close must not fold the later opening
        using var f = WithNeeds(80, 80, 80);
        f.Host.Step(30);
        // Sleep falls to 10 while the pet is happy, so the bubble opens from its hidden state in
        // the next frame.
        PlayerPrefsKey.SleepValue = 10;
        f.Host.Step();
        var think = f.Needs.Bubble.Think!.Transform;
        // The scale after the very first frame must lie between 0.3 and 0.6, which shows that the
        // bubble neither jumps to full size nor starts from nothing. The peak starts from this
        // value and must pass 1.02 before the scale settles at 1.
        float first = think.LocalScale.X;
        float peak = first;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            peak = MathF.Max(peak, think.LocalScale.X);
        }
        Assert.InRange(first, 0.3f, 0.6f);
        Assert.True(peak > 1.02f, $"peak {peak}");
        Assert.Equal(1f, think.LocalScale.X, 3);
        Assert.Equal(1, f.ShownPrompt);
    }

    [Fact]
    public void The_bubble_floats_over_the_pets_head_through_the_main_camera()
    {
        using var f = WithNeeds(20, 80, 80);
        f.Host.Step(2);
        // Works out where the bubble should be from the head, the camera and the current offsets.
        // It reads them anew at each call, so it stays right after the pet moves and the bubble
        // changes side. The screen offset is in canvas units and needs the canvas scale to become
        // pixels.
        Vector2 Expected()
        {
            var s = f.Camera.WorldToScreenPoint(f.Head.Transform.Position + f.Needs.Follow.WorldOffset);
            var scale = f.Needs.Canvas.ScaleFactor;
            return new Vector2(s.X, s.Y) + f.Needs.Follow.ScreenOffset * scale;
        }
        Assert.Same(f.Head.Transform, f.Needs.Follow.Target);
        Assert.Equal(0.3f + NeedsSetup.HeadGap, f.Needs.Follow.WorldOffset.Y, 4);
        var rect = UIRect.Of(f.Needs.Bubble.GameObject);
        Assert.True(Vector2.Distance(Expected(), rect.ScreenCenter) < 0.5f);

        var placement = f.Needs.Bubble.GetComponent<BubblePlacement>()!;
        // Side 1 opens to the right of the head with the plain nudge; side -1 uses the same nudge
        // with its X negated.
        Assert.Equal(1, placement.Side);
        Assert.Equal(NeedsSetup.ScreenNudge, f.Needs.Follow.ScreenOffset);

        // past the middle of the screen the bubble opens to the left of the head, its body mirrored
        f.Pet.Transform.Position = new Vector3(1.5f, -0.4f, 2f);
        f.Host.Step();
        Assert.Equal(-1, placement.Side);
        Assert.Equal(-NeedsSetup.ScreenNudge.X, f.Needs.Follow.ScreenOffset.X);
        Assert.True(Vector2.Distance(Expected(), rect.ScreenCenter) < 0.5f);
        Assert.True(rect.Visible);
        var body = UIRect.Of(f.Needs.Bubble.Think!).ScreenRect;
        // Half a pixel is allowed for rounding in the layout.
        Assert.True(body.XMax <= rect.ScreenCenter.X + 0.5f, "the body lies left of its tail");

        // behind the camera the bubble hides instead of showing mirrored
        f.Pet.Transform.Position = new Vector3(0f, 0f, -10f);
        f.Host.Step();
        // A point behind the camera can still project to a screen position, so visibility is
        // checked and not the place.
        Assert.False(rect.Visible);
    }
}

/// <summary>
/// Guards the per-frame code against garbage: after a warm-up, 300 frames with the bubble open must
/// not allocate a single byte.
/// </summary>
public class NeedsFrameCostTests
{
    [Fact]
    public void Steady_frames_with_the_bubble_shown_allocate_nothing()
    {
        using var f = new NeedsFixture(seed: () =>
        {
            NeedsFixture.StampAll(NeedsFixture.Start);
            NeedsFixture.SetNeeds(20, 80, 80);
        });
        // long enough for the runtime to finish compiling the frame's code; still within the first minute
        f.Host.Step(2000);
        Assert.Equal(0, f.ShownPrompt);
        // The counter covers the current thread only, so work on other threads doesn't disturb the
        // result. It is read right before the measured frames to keep the setup and warm-up out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// Checks that the bubble's body is kept inside the screen when the pet stands close to, or just
/// past, an edge.
/// </summary>
public class BubblePlacementTests
{
    [Theory]
    [InlineData(0f, 2.2f)]    // head near the top edge
    [InlineData(3.6f, 1f)]      // near the right edge
    [InlineData(-6.6f, -0.4f)]  // the head just past the left edge
    public void The_whole_bubble_stays_on_screen_near_an_edge(float x, float y)
    {
        using var f = new NeedsFixture(seed: () =>
        {
            NeedsFixture.StampAll(NeedsFixture.Start);
            NeedsFixture.SetNeeds(20, 80, 80);
        });
        // The pet is moved and the bubble has to follow. The 60 frames let it finish popping in,
        // so the body is measured at full size and not while still small.
        f.Pet.Transform.Position = new System.Numerics.Vector3(x, y, 0f);
        f.Host.Step(60);
        Assert.Equal(0, f.ShownPrompt);
        var body = Host.UI.UIRect.Of(f.Needs.Bubble.Think!).ScreenRect;
        var screen = f.Host.Engine.Screen;
        // Both ends are checked on each axis, so a body pushed in from one edge can't pass by
        // sticking out at the opposite one.
        Assert.InRange(body.X, 0f, screen.Width);
        Assert.InRange(body.XMax, 0f, screen.Width);
        Assert.InRange(body.Y, 0f, screen.Height);
        Assert.InRange(body.YMax, 0f, screen.Height);
    }
}
