/*
 * Checks the raccoon's outdoor scene at two levels. The first test class builds a lone
 * RaccoonOutDoorUI in an empty host and reads what its buttons raise on the shared
 * LocomotionEvents. The climbing tests load the whole woods through WoodsRun, which waits until
 * the raccoon has settled before a test begins. A climb test then calls StandAtTheTree so that the
 * trigger zones offer the tree, clicks the climb button, holds the virtual "Vertical" axis and
 * advances frames. Position, body flags and button visibility are read straight from the scene's
 * handles. That order matters, because the zones notice the raccoon only while frames run.
 */
using System.Numerics;
using Game.Art.Climb;
using Game.Outdoor.Climb;
using Game.Outdoor.Raccoon;
using Game.Scenes;
using Game.Shell;
using Game.Tests.Outdoor;
using Host;
using Host.Locomotion;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Climb;

/// <summary>
/// A bare screen object is enough here: the buttons are invoked as plain method calls, and the
/// results are read from event listeners or public fields, so no woods or raccoon is needed.
/// </summary>
public class RaccoonScreenTests
{
    /// <summary>
    /// The range is scaled against a width of 800 in whole numbers, so 800 leaves 50 as it is, 1600
    /// doubles it, and 1280 gives 50 × 1280 / 800 = 80.
    /// </summary>
    [Theory]
    [InlineData(1600, 50, 100)]
    [InlineData(800, 50, 50)]
    [InlineData(1280, 50, 80)]
    // multiplied first: 33 × 1000 / 800 is 41, where dividing first would leave 33
    [InlineData(1000, 33, 41)]
    public void The_joystick_range_scales_with_the_screen_width(int width, int range, int expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width });
        UIJoystick stick = null!;
        // The stick is handed over only after AddComponent has returned, so scaling done during
        // the attach itself would find no stick. The step after the build gives the screen its
        // first frame before the range is read.
        host.Engine.Build(() =>
        {
            var root = new GameObject("UI Root").AddComponent<UIRoot>();
            stick = UIBuild.Element(root.Rect, "JoyDeck").GameObject.AddComponent<UIJoystick>();
            stick.MovementRange = range;
            new GameObject("Screen").AddComponent<RaccoonOutDoorUI>().joyStick = stick;
        });
        host.Step();
        Assert.Equal(expected, stick.MovementRange);
        // The text is compared whole, so the run of spaces inside it counts as much as the width
        // does.
        Assert.Contains(host.Log.Entries, e => e.Text == "Screen.width = " + width + "          720");
    }

    /// <summary>
    /// The tag runs 2, 0, 1 and then 2 again, a cycle of three presses, and the fourth row is there
    /// to show the wrap. The kind of value changes with the tag: an Int for 2, a Bool for 0 and an
    /// empty event for 1.
    /// </summary>
    public static TheoryData<int, int, LocomotionEventValueKind, int, bool> SpeedPresses => new()
    {
        // presses from the start, the tag after them, and what the last press raised
        { 1, 2, LocomotionEventValueKind.Int, 2, false },
        { 2, 0, LocomotionEventValueKind.Bool, 0, true },
        { 3, 1, LocomotionEventValueKind.None, 0, false },
        { 4, 2, LocomotionEventValueKind.Int, 2, false },
    };

    [Theory]
    [MemberData(nameof(SpeedPresses))]
    public void The_speed_button_raises_the_int_two_then_true_then_nothing(int presses, int tag, LocomotionEventValueKind kind, int value, bool flag)
    {
        using var host = new HeadlessHost();
        var raised = new List<LocomotionEventValue>();
        LocomotionEvents.SpeedMEvent.AddListener(raised.Add);
        RaccoonOutDoorUI ui = null!;
        host.Engine.Build(() => ui = new GameObject("Screen").AddComponent<RaccoonOutDoorUI>());
        host.Step();
        for (int i = 0; i < presses; i++) ui.SpeedButtonClick();
        // A press that carries no value still raises the event, so three presses must leave three
        // entries in the list.
        Assert.Equal(presses, raised.Count);
        Assert.Equal(tag, ui.speedTag);
        // Only the last entry is compared, since the rows with fewer presses cover the earlier
        // ones. Kind, Int and Bool are checked together, so an Int event must leave the flag false
        // and a Bool event must leave the number at 0.
        var last = raised[^1];
        Assert.Equal(kind, last.Kind);
        Assert.Equal(value, last.Int);
        Assert.Equal(flag, last.Bool);
    }

    /// <summary>
    /// The tag is forced to -1, a value the press cycle of 2, 0, 1 does not reach. The press has to
    /// land on 0 and raise the same true that the normal step to 0 raises. Single() also fails the
    /// test if the press raised more than one event.
    /// </summary>
    [Fact]
    public void A_speed_tag_of_minus_one_steps_to_zero_with_true()
    {
        using var host = new HeadlessHost();
        var raised = new List<LocomotionEventValue>();
        LocomotionEvents.SpeedMEvent.AddListener(raised.Add);
        RaccoonOutDoorUI ui = null!;
        host.Engine.Build(() => ui = new GameObject("Screen").AddComponent<RaccoonOutDoorUI>());
        host.Step();
        ui.speedTag = -1;
        ui.SpeedButtonClick();
        Assert.Equal(0, ui.speedTag);
        Assert.Equal(LocomotionEventValueKind.Bool, raised.Single().Kind);
        Assert.True(raised.Single().Bool);
    }

    /// <summary>
    /// Stances are numbered 0 to 5 and the event carries the new one, so the first press raises 1,
    /// not 0. Seven presses are the fewest that show both the wrap (the sixth gives 0) and the
    /// cycle going on after it (the seventh gives 1).
    /// </summary>
    [Fact]
    public void The_stance_button_steps_through_six_stances_and_back_to_the_first()
    {
        using var host = new HeadlessHost();
        var raised = new List<int>();
        LocomotionEvents.StanceMEvent.AddListener(v => raised.Add(v.Int));
        RaccoonOutDoorUI ui = null!;
        host.Engine.Build(() => ui = new GameObject("Screen").AddComponent<RaccoonOutDoorUI>());
        host.Step();
        for (int i = 0; i < 7; i++) ui.StanceButtonClick();
        Assert.Equal([1, 2, 3, 4, 5, 0, 1], raised);
    }
}

/// <summary>The raccoon woods as the raccoon build loads them.</summary>
internal sealed class WoodsRun : IDisposable
{
    public OutdoorWorldRun Run { get; } = new("raccoon");
    public RaccoonWoodsHandles H { get; }
    public HeadlessHost Host => Run.Host;

    /// <summary>
    /// Leaves the raccoon standing still on the ground with the scene's handles resolved. The
    /// frames after LoadScene must come before the Handle call, because the handles belong to the
    /// scene that has been loaded by then.
    /// </summary>
    public WoodsRun()
    {
        Run.Host.LoadScene("OutDoor");
        Run.Host.Step(2);
        H = Run.Host.Engine.Scenes.Handle<RaccoonWoodsHandles>()!;
        // on its feet after the drop onto the ground
        Host.RunFor(0.5f);
    }

    public ClimbTrees.Tree Tree => H.Trees[0];
    public Transform Raccoon => H.Raccoon.Transform;
    public bool ClimbShown => H.ClimbButton.GameObject.ActiveSelf;
    public bool ExitShown => H.ExitButton.GameObject.ActiveSelf;

    /// <summary>Puts the raccoon in front of the first tree, facing it, and lets the zones see it.</summary>
    public void StandAtTheTree()
    {
        var at = Tree.Root.Transform.Position;
        // The spot is 1.1 units from the trunk on its -Z side, so the identity rotation faces the
        // tree. Velocity is cleared so that leftover motion cannot carry the raccoon off the spot
        // during the five frames in which the zones pick it up.
        H.Body.Position = at + new Vector3(0, 0.02f, -1.1f);
        H.Body.Velocity = Vector3.Zero;
        Raccoon.Rotation = Quaternion.Identity;
        Host.Step(5);
    }

    /// <summary>
    /// The axis keeps its value until the next call, so one call drives a climb over many frames
    /// and a test has to pass 0 to stop it.
    /// </summary>
    public void Climb(float axis)
    {
        Host.Input.SetVirtualAxis("Vertical", axis);
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>
/// These tests run the real scene, so their height and distance limits are windows around the
/// expected motion, not exact values.
/// </summary>
public class RaccoonClimbTests
{
    [Fact]
    public void The_raccoon_build_goes_to_the_woods_with_trees_coins_and_a_climber()
    {
        using var w = new WoodsRun();
        Assert.Equal(RaccoonWoods.TreeSpots.Length, w.H.Trees.Count);
        // Four coins per tree is a lower bound: with 5 trees, 20 coins or more would pass.
        Assert.True(w.H.Coins.Count >= w.H.Trees.Count * 4);
        Assert.Same(w.H.Screen, RaccoonOutDoorUI.main);
        Assert.Same(w.H.Climber, w.H.Screen.climbController);
        Assert.True(w.H.Animal.Enabled);
        Assert.False(w.ClimbShown);
        Assert.False(w.ExitShown);
        // The same whole-number scaling as in the joystick test, here for a screen 1280 wide,
        // which turns a range of 50 into 80.
        Assert.Equal(RaccoonWoods.StickRange * 1280 / 800, w.H.Stick.MovementRange);
        Assert.Equal(PlayerPrefsKey.GetGameCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), w.H.Screen.coinlbl!.Text);
        Assert.Empty(w.Run.Errors);
        // standing on the ground
        Assert.InRange(w.Raccoon.Position.Y, -0.05f, 0.1f);
    }

    /// <summary>
    /// The gear follows from what the speed button raises: the first press sends the int 2 and
    /// gives gear 2, the second sends true and gives gear 3, and the third sends an empty event and
    /// drops back to gear 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    public void The_speed_button_changes_the_raccoons_gear(int presses, int gear)
    {
        using var w = new WoodsRun();
        for (int i = 0; i < presses; i++) w.H.Screen.SpeedButtonClick();
        Assert.Equal(gear, w.H.Animal.Gear);
    }

    [Fact]
    public void Walking_up_to_a_tree_offers_the_climb_button_and_makes_it_the_tree_to_climb()
    {
        using var w = new WoodsRun();
        w.StandAtTheTree();
        Assert.True(w.ClimbShown);
        // The climber is given the transform of the tree's head zone, not that of its root, so
        // code that reads treeTrans must not take it for the foot of the trunk.
        Assert.Same(w.Tree.HeadZone.Transform, w.H.Climber.treeTrans);
    }

    /// <summary>
    /// A full axis moves the raccoon about one unit in a second, up or down, with a tenth of a unit
    /// of slack. A zero axis may drift by at most 0.02, which shows that gravity no longer pulls on
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, 1.1f)]
    [InlineData(-1f, -1.1f, -0.9f)]
    [InlineData(0f, -0.02f, 0.02f)]
    public void On_the_trunk_the_stick_climbs_up_down_or_holds(float axis, float min, float max)
    {
        using var w = new WoodsRun();
        w.StandAtTheTree();
        // The height has to be read before the click, because the click itself lifts the raccoon
        // about one unit onto the trunk.
        float ground = w.Raccoon.Position.Y;
        w.H.Screen.ClimbButtonClick();
        // No frame runs between the click and these checks, so walking, gravity, the kinematic
        // flag, the exit button and the lift must all have changed inside the click.
        Assert.True(w.H.Climber.isUsingTree);
        Assert.False(w.H.Animal.Enabled);
        Assert.True(w.H.Body.IsKinematic);
        Assert.False(w.H.Body.UseGravity);
        Assert.True(w.ExitShown);
        Assert.InRange(w.Raccoon.Position.Y - ground, 0.95f, 1.05f);
        // One frame passes before the new starting height is taken, so the lift from the click is
        // not counted as climbing.
        w.Host.Step();
        float y0 = w.Raccoon.Position.Y;
        w.Climb(axis);
        w.Host.RunFor(1f);
        Assert.InRange(w.Raccoon.Position.Y - y0, min, max);
        Assert.True(w.H.Climber.isUsingTree);
        // pressed against the bark
        float gap = Vector2.Distance(new Vector2(w.Raccoon.Position.X, w.Raccoon.Position.Z),
            new Vector2(w.Tree.Root.Transform.Position.X, w.Tree.Root.Transform.Position.Z));
        // Height is left out of the distance. The raccoon started 1.1 units in front of the trunk,
        // so a gap below 1 shows that it was pulled closer.
        Assert.True(gap < 1f);
    }

    /// <summary>
    /// The click lifts the raccoon about one unit and three seconds of climbing down would cover
    /// about three, so without a stop it would end some two units below the ground. Reaching the
    /// ground does not end the climb; that takes the exit button or the top zone.
    /// </summary>
    [Fact]
    public void Climbing_down_stops_at_the_ground_and_stays_on_the_trunk_until_let_go()
    {
        using var w = new WoodsRun();
        w.StandAtTheTree();
        float ground = w.Raccoon.Position.Y;
        w.H.Screen.ClimbButtonClick();
        w.Climb(-1f);
        w.Host.RunFor(3f);
        Assert.InRange(w.Raccoon.Position.Y, ground - 0.03f, ground + 0.05f);
        Assert.True(w.H.Climber.isUsingTree);
        Assert.False(w.H.Animal.Enabled);
        Assert.True(w.ExitShown);
        // A further second with the axis released shows that the raccoon neither sinks nor springs
        // back up once it has been stopped.
        w.Climb(0f);
        w.Host.RunFor(1f);
        Assert.InRange(w.Raccoon.Position.Y, ground - 0.03f, ground + 0.05f);
        Assert.True(w.H.Climber.isUsingTree);
    }

    [Fact]
    public void Letting_go_gives_back_gravity_and_walking_and_the_raccoon_lands()
    {
        using var w = new WoodsRun();
        w.StandAtTheTree();
        w.H.Screen.ClimbButtonClick();
        w.Climb(1f);
        w.Host.RunFor(0.5f);
        // The axis is released before letting go, so no climbing input is left over when walking
        // is switched on again.
        w.Climb(0f);
        w.H.Screen.ExitClimbButtonClick();
        Assert.False(w.H.Climber.isUsingTree);
        Assert.True(w.H.Animal.Enabled);
        Assert.True(w.H.Body.UseGravity);
        Assert.False(w.H.Body.IsKinematic);
        Assert.False(w.ExitShown);
        Assert.True(w.H.Animal.Anim!.GetBool(AnimalLocomotion.ParamClimbJump));
        // Both conditions are needed: the height alone could be met just before contact, and
        // IsGrounded alone says nothing about where the raccoon landed. The jump flag stays set
        // through the fall and is checked a few frames after landing.
        w.Host.RunUntil(() => w.Raccoon.Position.Y < 0.1f && w.H.Animal.IsGrounded, 300, "the landing");
        w.Host.Step(5);
        Assert.False(w.H.Animal.Anim!.GetBool(AnimalLocomotion.ParamClimbJump));
        // it walks again (away from the trunk)
        w.Raccoon.Rotation = Rot.Euler(0, 180f, 0);
        var from = w.Raccoon.Position;
        // The widget stick holds its value in the same way as the virtual axis, so it is set back
        // to zero once the half second of walking is over.
        TouchInput.Active.SetWidgetStick(new Vector2(0, 1));
        w.Host.RunFor(0.5f);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        Assert.True(Vector3.Distance(from, w.Raccoon.Position) > 0.3f);
    }

    /// <summary>
    /// The two buttons follow different states. The climb button depends on being inside the tree's
    /// zone, so it is still shown just after the climb starts and goes away when the raccoon is
    /// moved three units sideways. The exit button stays with isUsingTree, which leaving the zone
    /// does not clear.
    /// </summary>
    [Fact]
    public void Leaving_a_tree_zone_hides_the_climb_button_even_while_climbing()
    {
        using var w = new WoodsRun();
        w.StandAtTheTree();
        w.H.Screen.ClimbButtonClick();
        w.Host.Step(2);
        Assert.True(w.ClimbShown);
        w.Raccoon.Position += new Vector3(3f, 0, 0);
        w.Host.Step(5);
        Assert.False(w.ClimbShown);
        Assert.True(w.H.Climber.isUsingTree);
        Assert.True(w.ExitShown);
    }

    [Fact]
    public void The_top_zone_ends_the_climb()
    {
        using var w = new WoodsRun();
        w.StandAtTheTree();
        w.H.Screen.ClimbButtonClick();
        w.Climb(1f);
        w.Host.RunUntil(() => !w.H.Climber.isUsingTree, 400, "the top");
        w.Climb(0f);
        // The lower limit lies above what the click's lift of about one unit can reach, so the
        // raccoon must really have climbed before the zone ended it.
        Assert.InRange(w.Raccoon.Position.Y, 1.2f, ClimbTrees.TopAt + 0.5f);
        Assert.False(w.ExitShown);
        Assert.False(w.ClimbShown);
        Assert.True(w.H.Animal.Enabled);
        Assert.False(w.H.Body.IsKinematic);
        w.Host.RunUntil(() => w.Raccoon.Position.Y < 0.1f && w.H.Animal.IsGrounded, 300, "the landing");
    }

    [Fact]
    public void From_home_through_the_loading_scene_to_the_woods_and_home_again()
    {
        using var run = new OutdoorWorldRun("raccoon", fill: "none");
        run.Host.LoadScene("GameScene");
        run.Host.Step(3);
        run.Host.RunFor(1.5f);
        run.Host.TapUI(EngineObject.FindObjectsOfType<UIButton>().First(b => b.GameObject.Name == "OutDoorButton"));
        run.Host.RunUntil(() => run.Scene != "GameScene", 30, "leaving home");
        Assert.Equal("LoadScreen", run.Scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Bounded by real time, not by a number of frames, because the load may progress outside
        // the frame loop. The short sleep gives that work a chance to run, and the check after the
        // loop turns a timeout into a failure.
        while (run.Scene != "OutDoor" && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            run.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("OutDoor", run.Scene);
        run.Host.Step(2);
        var woods = run.Host.Engine.Scenes.Handle<RaccoonWoodsHandles>();
        Assert.NotNull(woods);
        run.Host.RunFor(0.5f);
        // Passing true includes inactive children in the search, so the back button is found
        // whether or not its branch is active.
        run.Host.TapUI(woods.Screen.GetComponentsInChildren<UIButton>(true).First(b => b.GameObject.Name == "BackButton"));
        run.Host.RunUntil(() => run.Scene == "GameScene", 120, "home again");
        // The static reference must not outlive its scene, or later code would reach a screen that
        // has already been unloaded.
        Assert.Null(RaccoonOutDoorUI.main);
        Assert.Empty(run.Errors);
    }
}
