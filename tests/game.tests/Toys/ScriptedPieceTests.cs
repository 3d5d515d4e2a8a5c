/*
 * Tests the scripted pieces around the pet: the button row, the action props, dragging, the
 * trampoline, the walk-in and the second panda. Apart from the bare button row and a pure table
 * check, the tests build a ToyWorld, start a play with Raise and an action number, let host time
 * pass and look at flags and positions. Raise acts at once, while delays and movement need frames,
 * so an assert straight after Raise checks the immediate effect and one after RunFor the timed
 * one.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Home;
using Game.Home.Toys;
using Host;
using Host.Animation;
using Host.Rendering;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Toys;

public class ButtonRowTests
{
    /// <summary>
    /// Builds a bare row with nine buttons, B0 to B8, without the rest of the home. The buttons are
    /// assigned inside the Build callback so that the row has them from its first frame. The caller
    /// must dispose the host.
    /// </summary>
    private static (HeadlessHost host, CanDragPlayer row, GameObject[] buttons) Row()
    {
        var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        CanDragPlayer row = null!;
        GameObject[] buttons = null!;
        host.Engine.Build(() =>
        {
            buttons = Enumerable.Range(0, 9).Select(i => new GameObject("B" + i)).ToArray();
            row = new GameObject("Row").AddComponent<CanDragPlayer>();
            row.ActionButtons = buttons;
        });
        host.Step();
        return (host, row, buttons);
    }

    /// <summary>
    /// Character i of the result stands for button i. Item12 keeps only index 6 and Item5 only
    /// index 4, the places of buttons 12 and 5 in the full row tested below. Item5_1 does the
    /// reverse and hides only index 4; the other names hide all nine.
    /// </summary>
    [Theory]
    [InlineData("Item12", "000000100")]
    [InlineData("Item5", "000010000")]
    [InlineData("Item5_1", "111101111")]
    [InlineData("Item1", "000000000")]
    [InlineData("Item15", "000000000")]
    [InlineData("Default", "000000000")]
    [InlineData("anything", "000000000")]
    public void Hiding_keeps_only_what_the_play_still_needs_and_showing_brings_all_back(string type, string shown)
    {
        var (host, row, buttons) = Row();
        // The host comes out of a tuple, so it needs a using variable of its own to be disposed.
        using var _h = host;
        row.HideButton(type);
        Assert.Equal(shown, string.Concat(buttons.Select(b => b.ActiveSelf ? '1' : '0')));
        row.ShowButton("whatever");
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
    }

    /// <summary>
    /// The cat's row has eight buttons, with 15 in the place of 11 and 12.
    /// </summary>
    [Theory]
    [InlineData("husky", "1,2,3,4,5,11,12,13,14")]
    [InlineData("koala", "1,2,3,4,5,11,12,13,14")]
    [InlineData("cat", "1,2,3,4,5,15,13,14")]
    public void The_row_holds_every_action_button_with_the_kinds_toys_in_place(string variant, string names)
    {
        using var w = new ToyWorld(variant);
        Assert.Equal(names, string.Join(",", w.Toys.Buttons.ActionButtons.Select(b => b!.Name)));
    }
}

/// <summary>
/// A prop shows its state in two ways: IsMove says that its play is on, and ChildItem is active
/// while the prop can be seen. The two can differ during DelayStart.
/// </summary>
public class ActionPropTests
{
    [Fact]
    public void A_prop_pressed_twice_does_not_restart_and_a_touch_puts_it_away_and_the_camera_back()
    {
        using var w = new ToyWorld();
        var hearts = w.Toys.Hearts;
        var cam = w.H.Camera.Transform;
        // Kept from before the play, because the camera must come back to exactly this position.
        var start = cam.Position;
        w.Raise(ToysSetup.HeartsAction);
        w.Host.RunFor(0.5f);
        Assert.True(hearts.ChildItem!.ActiveSelf);
        Assert.NotEqual(start, cam.Position);
        var voice = w.H.Model.Voice;
        var clip = voice.Clip;
        // A restarted clip would fall back to the beginning, so the time must not drop below this
        // value after the second press.
        float played = voice.Time;
        w.Raise(ToysSetup.HeartsAction);
        w.Host.Step();
        Assert.Same(clip, voice.Clip);
        Assert.True(voice.Time >= played);
        // a touch (head: 6) puts the prop away at once
        w.Raise(6);
        Assert.False(hearts.ChildItem.ActiveSelf);
        Assert.False(hearts.IsMove);
        Assert.Equal(start, cam.Position);
        // Runs on after the touch to show that nothing left over from the stopped play moves the
        // camera later.
        w.Host.RunFor(4f);
        Assert.Equal(start, cam.Position);
    }

    [Fact]
    public void The_camera_animators_close_up_clears_on_a_touch_and_on_a_walk()
    {
        using var w = new ToyWorld();
        var closeUp = w.Toys.CloseUp;
        var rig = closeUp.cameraAnimator!;
        w.Raise(ToysSetup.CloseUpAction);
        w.Host.RunFor(0.5f);
        Assert.True(rig.GetBool("Action3"));
        // No frame runs between the touch and the asserts, so the flag must be cleared within the
        // call itself. The play is then started again to check the same for the walk, raised as
        // -2.
        w.Raise(7);
        Assert.False(rig.GetBool("Action3"));
        Assert.False(closeUp.IsMove);
        w.Raise(ToysSetup.CloseUpAction);
        w.Host.RunFor(0.5f);
        Assert.True(rig.GetBool("Action3"));
        w.Raise(-2);
        Assert.False(rig.GetBool("Action3"));
    }

    /// <summary>
    /// The second panda's test below shows what the numbers do: 0 and 1 turn listening on and off,
    /// 2 and 3 turn speaking on and off. Only the two that turn something on send the butterfly
    /// away.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void The_butterfly_leaves_when_the_pet_listens_or_speaks(int listen, bool leaves)
    {
        using var w = new ToyWorld();
        var fly = w.Toys.Butterfly;
        w.Raise(fly.CurrentAniType);
        w.Host.RunFor(fly.DelayStart + 0.1f);
        Assert.True(fly.ChildItem!.ActiveSelf);
        fly.HandleListenCall(w.Pet, listen);
        Assert.Equal(!leaves, fly.ChildItem.ActiveSelf);
    }

    [Fact]
    public void The_bowl_comes_to_the_pet_after_its_delay_and_goes_after_its_time()
    {
        using var w = new ToyWorld();
        var bowl = w.Toys.Bowl;
        w.Raise(ToysSetup.BowlAction);
        // The play counts as running from the call on, though the bowl stays hidden until
        // DelayStart has passed.
        Assert.True(bowl.IsMove);
        Assert.False(bowl.ChildItem!.ActiveSelf);
        w.Host.RunFor(bowl.DelayStart + 0.05f);
        Assert.True(bowl.ChildItem.ActiveSelf);
        Assert.Equal(w.H.Pet.Transform.Position, bowl.Transform.Position);
        // Together with the 0.05 s already spent past the delay, this ends just after the bowl's
        // time is up.
        w.Host.RunFor(bowl.MoveTime);
        Assert.False(bowl.ChildItem.ActiveSelf);
        Assert.False(bowl.IsMove);
    }

    [Fact]
    public void The_cushion_is_found_by_its_name_and_hidden_until_sleep()
    {
        using var w = new ToyWorld();
        var sleep = w.Toys.Cushion;
        Assert.NotNull(sleep.ChildItem);
        Assert.False(sleep.ChildItem!.ActiveSelf);
        w.Raise(ToysSetup.CushionAction);
        w.Host.RunFor(sleep.DelayStart + 0.05f);
        Assert.True(sleep.ChildItem.ActiveSelf);
    }

    [Fact]
    public void The_path_walk_and_the_timeline_show_hold_the_pet_while_they_run()
    {
        using var w = new ToyWorld();
        w.Raise(ToysSetup.PathAction);
        Assert.True(w.Pet.isMove);
        Assert.True(w.Animator.GetBool(PetAnimators.Walk));
        // Waits for the whole path and 1.1 s more, so that the pet is free again before the
        // timeline show starts.
        w.Host.RunFor(w.Toys.Path.tweenPath!.Duration + 1.1f);
        Assert.False(w.Pet.isMove);
        Assert.False(w.Toys.Path.IsMove);

        var show = w.Toys.Show;
        w.Raise(ToysSetup.ShowAction);
        w.Host.RunFor(show.DelayStart + 0.05f);
        Assert.True(w.Pet.isPlayTimeline);
        Assert.Equal(PlayState.Playing, show.playableDirector!.State);
        // The timeline also keeps the pet from speaking, not only from moving.
        Assert.False(w.Pet.IsCanSpeak());
        w.Host.RunFor(show.MoveTime);
        Assert.False(w.Pet.isPlayTimeline);
    }
}

public class DragAndTrampolineTests
{
    /// <summary>
    /// Travel is multiplied by four and then held between MinZ and MaxZ: 0.4 gives 1.6, 1 gives 4
    /// but stops at 0.5, and -0.5 gives -2 but stops at -1.6.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 10f, 1.6f)]
    [InlineData(1f, 0.5f, 0.5f)]  // held back by the far limit
    [InlineData(-0.5f, 10f, -1.6f)]  // down the screen: towards the player, to the near limit
    public void Pointer_travel_up_the_screen_carries_the_pet_four_times_as_far_into_the_room(float up, float maxZ, float depth)
    {
        using var w = new ToyWorld();
        var drag = w.Toys.Drag;
        var cam = w.H.Camera;
        var pet = w.H.Pet.Transform;
        drag.MaxZ = maxZ;
        drag.MinZ = -1.6f;
        // The Z of this point is the pet's depth on the screen, which the way back to world space
        // below needs.
        var at = cam.WorldToScreenPoint(pet.Position);
        w.Host.PointerDown(new Vector2(at.X, at.Y));
        w.Host.Step();
        // Enabling the component is what begins the drag, so the pointer must already be down on
        // the pet.
        drag.Enabled = true;
        Assert.True(w.Pet.IsDrag);
        Assert.True(drag.SelectParticle!.ActiveSelf);
        // the screen point whose world point at the pet's screen depth lies `up` units higher
        var camUp = cam.Transform.Up;
        // Dividing by camUp.Y makes the rise in world height equal to `up` for a tilted camera.
        // With camUp.Y at 0.8 and `up` at 0.4, the factor is 0.5 and the height gained 0.4.
        var upPoint = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(at) + camUp * (up / camUp.Y));
        w.Host.PointerMove(new Vector2(upPoint.X, upPoint.Y));
        // Gives the pet time to arrive; the checks are on where it ends, not on how it gets there.
        w.Host.RunFor(4f);
        Assert.Equal(depth, pet.Position.Z, 2);
        Assert.Equal(0f, pet.Position.Y, 3);
        w.Host.PointerUp();
        drag.Enabled = false;
        Assert.False(w.Pet.IsDrag);
        Assert.False(drag.SelectParticle.ActiveSelf);
    }

    [Fact]
    public void Holding_the_drag_button_and_sliding_onto_the_pet_starts_the_drag()
    {
        using var w = new ToyWorld();
        var row = w.Toys.Buttons;
        // The press is held, not released, because the same pointer has to slide on to the pet.
        w.Host.PressUI(row.Button!.GetComponent<Host.UI.UIButton>()!);
        w.Host.Step();
        Assert.True(row.IsDrag);
        Assert.True(row.TouchGuide!.ActiveSelf);
        Assert.False(w.Toys.Drag.Enabled);
        var head = w.H.Model.CameraTarget.Position;
        // Aims slightly below the camera target on the head, so that the pointer lands on the pet.
        var s = w.H.Camera.WorldToScreenPoint(head - new Vector3(0, 0.1f, 0));
        w.Host.PointerMove(new Vector2(s.X, s.Y));
        w.Host.Step(2);
        Assert.True(w.Toys.Drag.Enabled);
        Assert.False(row.TouchGuide.ActiveSelf);
        w.Host.ReleasePointer();
        w.Host.Step();
        Assert.False(row.IsDrag);
        Assert.False(w.Toys.Drag.Enabled);
    }

    [Fact]
    public void The_trampoline_arms_after_a_second_and_a_fall_beside_it_ends_the_play()
    {
        using var w = new ToyWorld("cat");
        var t = w.Toys.Trampoline;
        w.Raise(15);
        // The board appears at once, but IsMove stays false until the DelayMove invoke has run
        // about a second later.
        Assert.True(w.Toys.Board.ActiveSelf);
        Assert.Equal(w.H.PlayerPos.Position.X, w.Toys.Board.Transform.Position.X, 3);
        Assert.False(t.IsMove);
        float start = Time.SinceStart;
        w.Host.RunFor(0.95f);
        Assert.False(t.IsMove);
        Assert.True(t.IsInvoking(nameof(ItemTrampoline.DelayMove)));
        w.Host.RunUntil(() => !t.IsInvoking(nameof(ItemTrampoline.DelayMove)), 30, "armed");
        Assert.True(t.IsMove);
        // The upper bound leaves room for the frame in which the invoke falls due.
        Assert.InRange(Time.SinceStart - start, 0.99f, 1.04f);
        // slide the board away: the pet comes down on the floor
        w.Toys.Board.Transform.Position += new Vector3(3f, 0, 0);
        w.Host.RunUntil(() => !t.IsMove, 300, "dropped");
        Assert.Equal(1, w.LogCount("-----------drop--------"));
        Assert.False(w.Toys.Board.ActiveSelf);
        Assert.False(w.Pet.isMove);
        Assert.True(w.AllButtonsShown);
        // The animator needs some frames to reach the drop state, so this is waited for and not
        // asserted at once.
        w.Host.RunUntil(() => w.Animator.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.ToyDropState), 60, "the drop animation");
    }

    [Fact]
    public void The_pet_keeps_bouncing_while_the_board_stays_under_it()
    {
        using var w = new ToyWorld("cat");
        w.Raise(15);
        int springs = 0;
        var body = w.Toys.Body;
        // The single | binds tighter than &&, so the loop runs at least 80 frames whatever IsMove
        // says, since the play needs time to arm, and then goes on while the play lasts, up to
        // 300.
        for (int i = 0; i < 300 && w.Toys.Trampoline.IsMove | i < 80; i++)
        {
            float vy = body.Velocity.Y;
            w.Host.Step();
            // Gravity only lowers the vertical speed, so a gain of more than 3 within one frame
            // marks a spring.
            if (body.Velocity.Y - vy > 3f) springs++;
            // keep the board under the pet, as a player would
            var p = w.H.Pet.Transform.Position;
            w.Toys.Board.Transform.Position = new Vector3(p.X, 0, p.Z);
        }
        Assert.True(springs >= 3, $"{springs} springs");
    }

    [Fact]
    public void A_spring_adds_six_up_and_a_whole_number_of_tenths_sideways()
    {
        using var w = new ToyWorld("cat");
        var t = w.Toys.Trampoline;
        var body = w.Toys.Body;
        var sideways = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Cleared before each call, so that the velocity read afterwards is what this one
            // spring added.
            body.Velocity = Vector3.Zero;
            t.PlayerSpring();
            var dv = body.Velocity;
            Assert.Equal(6f, dv.Y, 4);
            // The sign is turned and the value scaled to get n back: a sideways speed of 1.5 gives
            // -15, and -1.4 gives 14.
            float tenths = -dv.X * 10f;
            Assert.Equal(MathF.Round(tenths), tenths, 3);
            sideways.Add((int)MathF.Round(tenths));
        }
        // n runs over −15 … 14
        Assert.Equal(-15, sideways.Min());
        // Both ends of the range have to turn up within the 200 calls, which pins its limits.
        Assert.Equal(14, sideways.Max());
    }

    [Fact]
    public void The_board_is_host_UI_so_a_press_on_it_is_no_touch_of_the_pet()
    {
        using var w = new ToyWorld("cat");
        w.Raise(15);
        w.Host.RunFor(1.2f);
        var board = w.Toys.Board.Transform;
        // A point on the board's top but away from its middle, so that the press meets the board
        // and not the pet above it.
        var s = w.H.Camera.WorldToScreenPoint(board.Position + new Vector3(0.45f, ToysSetup.TrampolineTop, -0.3f));
        w.Host.PointerDown(new Vector2(s.X, s.Y));
        w.Host.Step();
        Assert.True(Game.Shell.PlayerPrefsKey.IsMouseOvePlexi);
        float x = board.Position.X;
        w.Host.PointerMove(new Vector2(s.X + 120, s.Y));
        w.Host.Step();
        // Compared with the position after the press, so only the pointer's 120 pixels of travel
        // can count.
        Assert.True(board.Position.X > x + 0.2f);
        Assert.Equal(1, w.LogCount("------------------onDrag"));
        w.Host.PointerUp();
        w.Host.Step();
    }
}

public class EntryAndPandaTests
{
    [Theory]
    [InlineData(PlayerType.Husky, false, -90f, 2f, 1f)]
    [InlineData(PlayerType.Rabbits, false, 0f, -1f, 0f)]
    [InlineData(PlayerType.Raccoon, false, 0f, -1f, 0f)]
    [InlineData(PlayerType.Squirrel, true, 0f, 2f, 1f)]
    [InlineData(PlayerType.Eagle, true, 0f, 1f, 1.5f)]
    [InlineData(PlayerType.Panda, true, 0f, 2.5f, 1f)]
    public void Each_kind_walks_in_its_own_way(PlayerType kind, bool look, float yaw, float delay, float turn)
    {
        // Rabbits and Eagle are given a shorter move time than the other kinds; it is passed in
        // and is not part of what WalkIn chooses here.
        float moveTime = kind is PlayerType.Rabbits or PlayerType.Eagle ? 1.5f : 3f;
        var w = MovePrologue.WalkIn(kind, moveTime);
        Assert.Equal((look, yaw, delay, turn), (w.LookAtSpot, w.StartYaw, w.TurnDelay, w.TurnSeconds));
        Assert.Equal(kind == PlayerType.Eagle, w.FromAbove);
    }

    [Theory]
    [InlineData("husky")]
    [InlineData("pandas")]
    public void The_pet_walks_in_to_its_spot_as_it_enters(string variant)
    {
        using var w = new ToyWorld(variant);
        var root = w.Toys.WalkIn.Transform;
        w.Pet.EnterScreen();
        w.Host.Step();
        // One frame after entering, the root must be away from its spot, or arriving there later
        // would prove nothing.
        Assert.NotEqual(w.H.PlayerPos.LocalPosition, root.LocalPosition);
        // The time beyond moveTime leaves room for a turn that ends after the walk.
        w.Host.RunFor(w.Toys.WalkIn.moveTime + 1.6f);
        Assert.True(Vector3.Distance(w.H.PlayerPos.LocalPosition, root.LocalPosition) < 1e-3f);
        // The dot product of two unit rotations is 1 when they are equal; above 0.9999 means
        // within about 1.6 degrees of facing straight ahead.
        Assert.True(Quaternion.Dot(Quaternion.Identity, root.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void The_second_panda_copies_actions_unless_busy_with_a_long_one_touches_and_voice()
    {
        using var w = new ToyWorld("pandas");
        var panda = w.Toys.SecondPanda!;
        var ani = panda.PlayerAni!;
        panda.HandleMoveComplete(w.Pet, 3);
        Assert.Equal(3, ani.GetInteger(PetAnimators.ActionType));
        Assert.True(ani.IsTriggerSet(PetAnimators.EnterAction));
        // Lets the animator use up the trigger and enter the long action, so that a trigger seen
        // later would have to be a new one.
        w.Host.RunFor(0.4f);
        Assert.True(panda.InBigAction);
        // During a long action, 5 is still stored but pulls no trigger, while 6 is ignored and
        // leaves the 5 in place.
        panda.HandleMoveComplete(w.Pet, 5);
        Assert.Equal(5, ani.GetInteger(PetAnimators.ActionType));
        Assert.False(ani.IsTriggerSet(PetAnimators.EnterAction));
        panda.HandleMoveComplete(w.Pet, 6);
        Assert.Equal(5, ani.GetInteger(PetAnimators.ActionType));

        panda.HandleTouchComplete(w.Pet, 2);
        Assert.Equal(2, ani.GetInteger(PetAnimators.TouchType));
        Assert.True(ani.IsTriggerSet(PetAnimators.EnterTouch));
        // The order of the rows matters, because both flags carry over from one call to the next:
        // speaking, turned on by 2, is still on when 1 ends the listening.
        foreach (var (e, listen, speak) in new[] { (0, true, false), (2, true, true), (1, false, true), (3, false, false) })
        {
            panda.HandleListen(w.Pet, e);
            Assert.Equal((listen, speak), (ani.GetBool(PetAnimators.Listen), ani.GetBool(PetAnimators.Speak)));
        }
    }
}
