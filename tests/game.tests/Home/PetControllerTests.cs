/*
 * Checks how the pet controller turns touches, swipes and action buttons into sounds, animator
 * values and events. PetFixture builds the scene and records the events; a test that wants an idle
 * pet calls Settle to get past the entry, then clears the record so that only its own events are
 * compared. The MoveComplete value tells what happened: -1 for the entry, -2 for a walk, -3 for a
 * climb, the touch type plus 5 for a touch, or the action's own number. Ad pacing is kept in the
 * static PlayerPrefsKey counters, which several tests set directly to reach a given point.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Home;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using PlayerType = Game.Home.PlayerAniController.PlayerType;
using SceneType = Game.Home.PlayerAniController.SceneType;
using States = Game.Home.RepeatStateMachine.AnimalsStates;

namespace Game.Tests.Home;

public class PetControllerTests
{
    /// <summary>
    /// Does not settle or clear the record, because the events raised while the fixture is built
    /// are the ones under test. The repeat machine is in PlayAction during the entry.
    /// </summary>
    [Fact]
    public void Entry_raises_its_events_plays_the_entry_sound_and_holds_voice_repeat()
    {
        using var f = new PetFixture(microphone: false);
        Assert.Equal(
            [("MoveComplete", -1), ("MovePrologue", 0), ("ParticleSet", 0)],
            f.Events.Take(3).ToArray());
        Assert.Same(f.TouchClips[6], f.Voice.Clip);
        Assert.True(f.Voice.IsPlaying);
        Assert.Equal(States.PlayAction, f.Repeat.currentState);
        Assert.Equal("enterGame", f.CurrentStateName());
        // The swipe threshold is derived from the screen width: 38400 / 1280 = 30 pixels.
        Assert.Equal(38400f / 1280f, f.Pet.MoveDistance);
    }

    [Fact]
    public void Kitchen_entry_is_silent()
    {
        using var f = new PetFixture(scene: SceneType.KitchenRoom, microphone: false);
        Assert.Null(f.Voice.Clip);
    }

    /// <summary>
    /// One type number drives everything: it is set on the animator, picks the clip at type - 1 and
    /// is sent on as type + 5. For "Belly2", type 8 plays clip 7 and raises MoveComplete with 13.
    /// </summary>
    [Theory]
    [InlineData("Head", 1, "touchHead")]
    [InlineData("Head2", 1, "touchHead")]
    [InlineData("Belly", 2, "touchBelly")]
    [InlineData("LeftFeet", 3, "touchFeet1")]
    [InlineData("RightFeet", 4, "touchFeet2")]
    [InlineData("Belly2", 8, "touchBelly2")]
    public void Press_on_a_part_plays_its_reaction(string part, int type, string state)
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        f.Events.Clear();

        // The checks come before the release, which shows that the reaction starts on the press.
        // The animator needs one more frame before its state changes.
        f.Press(f.ScreenOfPart(part));

        Assert.Equal(type, f.Animator.GetInteger("TouchType"));
        Assert.Same(f.TouchClips[type - 1], f.Voice.Clip);
        Assert.True(f.Voice.IsPlaying);
        Assert.Equal([("TouchCall", type), ("ParticleSet", 0), ("MoveComplete", type + 5)], f.PetEvents);
        Assert.Equal(States.PlayAction, f.Repeat.currentState);
        Assert.False(f.Pet.isCanClick);
        f.Host.Step();
        Assert.Equal(state, f.CurrentStateName());
        f.Release(f.ScreenOfPart(part));
    }

    /// <summary>
    /// The sound is shorter than the animation, so there is a moment when the voice is silent but
    /// the head reaction still plays. A tap then raises only MoveComplete with 1 + 5 = 6, without a
    /// TouchCall or a new sound.
    /// </summary>
    [Fact]
    public void Pressing_the_head_again_while_its_reaction_plays_replays_no_sound()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        var head = f.ScreenOfPart("Head");
        f.Tap(head);
        f.Host.RunUntil(() => !f.Voice.IsPlaying, 60);
        Assert.Equal("touchHead", f.CurrentStateName());
        f.Events.Clear();

        f.Tap(head);

        Assert.False(f.Voice.IsPlaying);
        Assert.Empty(f.ValuesOf("TouchCall"));
        Assert.Equal([6], f.ValuesOf("MoveComplete"));
        Assert.Equal("touchHead", f.CurrentStateName());
    }

    /// <summary>
    /// ClickPartsAni is called directly, without a pointer, so the refusal must come from the
    /// animation state and not from the input check. It is tried in the entry and again during
    /// action 2.
    /// </summary>
    [Fact]
    public void Touches_during_the_entry_or_a_long_action_are_ignored()
    {
        using var f = new PetFixture(microphone: false);
        Assert.Equal("enterGame", f.CurrentStateName());
        f.Events.Clear();
        f.Pet.ClickPartsAni(1);
        Assert.Empty(f.PetEvents);
        Assert.Equal(0, f.Animator.GetInteger("TouchType"));

        f.Settle();
        f.Pet.ClickAniButton("2");
        f.Host.Step();
        Assert.Equal("action2", f.CurrentStateName());
        f.Events.Clear();
        f.Pet.ClickPartsAni(3);
        f.Host.Step();
        Assert.Empty(f.PetEvents);
        Assert.Equal(0, f.Animator.GetInteger("TouchType"));
        Assert.Equal("action2", f.CurrentStateName());
    }

    /// <summary>
    /// Type 7 breaks the type - 1 rule. Belly2 already uses index 7, so the last clip cannot be the
    /// one at index 6, which is the entry sound. The event value still follows the rule: 7 + 5 =
    /// 12.
    /// </summary>
    [Fact]
    public void The_seventh_touch_type_plays_the_last_sound_and_idle_animation_only_tells_the_toys()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        f.Events.Clear();
        f.Pet.IdleAnimation(42);
        Assert.Equal([("MoveComplete", 42)], f.PetEvents);

        f.Events.Clear();
        f.Pet.ClickPartsAni(7);
        Assert.Same(f.TouchClips[^1], f.Voice.Clip);
        Assert.Equal([("TouchCall", 7), ("ParticleSet", 0), ("MoveComplete", 12)], f.PetEvents);
    }

    [Fact]
    public void Pressing_the_head_moves_the_pet_to_its_idle_spot()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        // The idle spot is moved and turned first, so that both position and heading must be taken
        // over from it when the head is pressed.
        f.PlayerPos.Position = new Vector3(0.3f, 0f, 0.2f);
        f.PlayerPos.LocalRotation = Rot.Euler(0, 30, 0);
        f.Press(f.ScreenOfPart("Head"));
        Assert.Equal(new Vector3(0.3f, 0f, 0.2f), f.Pet.Transform.Position);
        Assert.Equal(30f, f.Pet.Transform.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// The distance must be greater than 30 pixels: 30 does nothing, while 31 to the right gives
    /// type 6 (MoveComplete 11) and 31 to the left type 5 (MoveComplete 10). A long swipe of 200
    /// still turns the pet only once.
    /// </summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(30f, null)]
    [InlineData(-30f, null)]
    [InlineData(31f, 6)]
    [InlineData(-31f, 5)]
    [InlineData(200f, 6)]
    public void Horizontal_travel_beyond_move_distance_turns_the_pet(float dx, int? type)
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        Assert.Equal(30f, f.Pet.MoveDistance);
        f.Events.Clear();
        var from = f.SkyPoint;

        f.Press(from);
        // Moves halfway and steps a frame first, so the travel is measured from the press to the
        // release and not just over the last frame.
        f.Host.PointerMove(from + new Vector2(dx * 0.5f, 0));
        f.Host.Step();
        f.Release(from + new Vector2(dx, 0));

        int[] moves = type is { } t ? [t + 5] : [], touches = type is { } t2 ? [t2] : [];
        Assert.Equal(moves, f.ValuesOf("MoveComplete"));
        Assert.Equal(touches, f.ValuesOf("TouchCall"));
    }

    /// <summary>
    /// A pointer that drifts up to 8 pixels still counts as a tap, 9 does not. The tiger does not
    /// walk even on a perfect tap.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Husky, 0f, true)]
    [InlineData(PlayerType.Husky, 8f, true)]
    [InlineData(PlayerType.Husky, 9f, false)]
    [InlineData(PlayerType.Tiger, 0f, false)]
    public void A_floor_tap_outdoors_walks_only_when_the_pointer_stayed_put(PlayerType kind, float moved, bool walks)
    {
        using var f = new PetFixture(kind, SceneType.OutDoor, microphone: false);
        f.Settle();
        f.Events.Clear();
        var at = f.FloorPoint;

        f.Press(at);
        f.Release(at + new Vector2(moved, 0));

        int[] expected = walks ? [-2] : [];
        Assert.Equal(expected, f.ValuesOf("MoveComplete"));
        if (walks)
        {
            // The click point is where the tap meets the floor: height 0, about 1.5 units along
            // negative Z. When there is no walk it keeps its zero default.
            Assert.Equal(0f, f.Pet.ClickPoint.Y, 3);
            Assert.InRange(f.Pet.ClickPoint.Z, -1.6f, -1.4f);
            Assert.False(f.Pet.isCanClick);
        }
        else Assert.Equal(Vector3.Zero, f.Pet.ClickPoint);
    }

    /// <summary>
    /// The same tap that sends a husky walking outdoors raises nothing in this room and leaves the
    /// pet clickable.
    /// </summary>
    [Fact]
    public void A_floor_tap_indoors_does_not_walk()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        f.Events.Clear();
        f.Tap(f.FloorPoint);
        Assert.Empty(f.Events);
        Assert.True(f.Pet.isCanClick);
    }

    [Fact]
    public void A_tree_tap_outdoors_asks_for_a_climb_and_a_prop_tap_for_its_action()
    {
        using var f = new PetFixture(scene: SceneType.OutDoor, microphone: false);
        f.Settle();
        f.Events.Clear();

        f.Tap(f.ScreenOf(f.Tree.Transform.Position));
        Assert.True(f.Pet.canClimb);
        // The target is the tree's own position, not the spot on its surface that the tap hit.
        Assert.Equal(f.Tree.Transform.Position, f.Pet.ClickPoint);
        Assert.Equal([-3], f.ValuesOf("MoveComplete"));
        Assert.True(f.Host.Log.Contains("ClickTree"));

        f.Events.Clear();
        f.Tap(f.ScreenOf(f.Bamboo.Transform.Position));
        Assert.Equal(1, f.Pet.ActionNumber);
        Assert.Equal([1], f.ValuesOf("MoveComplete"));
        // Asking for a prop's action also withdraws the climb that the tree tap had asked for.
        Assert.False(f.Pet.canClimb);
    }

    /// <summary>
    /// The object's name alone picks the action, so one object is renamed for each case. A rock, or
    /// any prop indoors, asks for nothing.
    /// </summary>
    [Theory]
    [InlineData("Bamboo", SceneType.OutDoor, 1)]
    [InlineData("BambooShoots", SceneType.OutDoor, 2)]
    [InlineData("Penguins", SceneType.OutDoor, 3)]
    [InlineData("Rock", SceneType.OutDoor, null)]
    [InlineData("Bamboo", SceneType.LivingRoom, null)]
    public void A_prop_tap_outdoors_asks_for_the_action_its_name_gives(string prop, SceneType scene, int? action)
    {
        using var f = new PetFixture(scene: scene, microphone: false);
        f.Settle();
        f.Bamboo.Name = prop;
        f.Events.Clear();

        f.Tap(f.ScreenOf(f.Bamboo.Transform.Position));

        int[] expected = action is { } a ? [a] : [];
        Assert.Equal(expected, f.ValuesOf("MoveComplete"));
        // ActionNumber is 1 before any action has been asked for, so a refused tap leaves 1. That
        // is also the bamboo's action, which is why the event list is compared as well.
        Assert.Equal(action ?? 1, f.Pet.ActionNumber);
    }

    /// <summary>
    /// While a climb is on, a pet that is not grounded ignores the floor. Once grounded it accepts
    /// the walk, which ends the climb and blocks further clicks.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_floor_tap_during_a_climb_walks_only_once_the_pet_is_grounded(bool grounded, bool walks)
    {
        using var f = new PetFixture(scene: SceneType.OutDoor, microphone: false);
        f.Settle();
        f.Pet.canClimb = true;
        f.Pet.isGrounded = grounded;
        f.Events.Clear();
        var at = f.FloorPoint;

        f.Press(at);
        // far enough to be a swipe: an airborne pet must not take it as one either
        f.Release(at + (walks ? Vector2.Zero : new Vector2(200f, 0f)));

        int[] expected = walks ? [-2] : [];
        Assert.Equal(expected, f.ValuesOf("MoveComplete"));
        Assert.Equal(!walks, f.Pet.canClimb);
        Assert.Equal(!walks, f.Pet.isCanClick);
    }

    /// <summary>
    /// Two separate blocks are tried in turn: the isMove flag, then a pointer over the interface.
    /// The flag is cleared before the second, so that only the interface can be the cause.
    /// </summary>
    [Fact]
    public void Input_is_ignored_while_moved_or_over_the_ui()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        f.Events.Clear();
        f.Pet.isMove = true;
        f.Tap(f.ScreenOfPart("Head"));
        Assert.Empty(f.Events);

        f.Pet.isMove = false;
        f.Host.ForcePointerOverUI(Host.UI.UIKind.Kit, true);
        f.Tap(f.ScreenOfPart("Head"));
        Assert.Empty(f.Events);
        Assert.False(f.Pet.isCanClick);
    }

    // ---------------------------------------------------------------- actions and ad pacing

    [Fact]
    public void Third_action_waits_for_the_interstitial_and_the_fourth_plays_at_once()
    {
        using var f = new PetFixture(microphone: false, ads: true);
        f.Settle();
        var overlay = AdStandIns.Of(f.Host.Engine);
        Assert.True(f.Ads!.IsInterstitialReady);
        Assert.True(f.Ads.IsDateGateOpen);

        foreach (string n in new[] { "1", "2" })
        {
            f.Events.Clear();
            f.Pet.ClickAniButton(n);
            Assert.Equal([int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)], f.ValuesOf("MoveComplete"));
            // Lets the action finish, because a request made while another action plays could be
            // refused for that reason instead.
            f.RunOut();
        }
        f.Events.Clear();
        f.Pet.ClickAniButton("3");
        Assert.True(overlay.IsShowingFullScreen);
        Assert.Empty(f.ValuesOf("MoveComplete"));
        // Showing the ad raises the allowance from 2 to 3 and restarts the count at 1. The fourth
        // action therefore finds 1 of 3 used and needs no ad.
        Assert.Equal((1, 3), (PlayerPrefsKey.GameSceneAdsShowNum, PlayerPrefsKey.GameSceneAdsShowNumMax));
        // Waiting alone must not release the action; only closing the ad does.
        f.Host.Step(10);
        Assert.Empty(f.ValuesOf("MoveComplete"));

        overlay.PressClose();
        f.Host.RunUntil(() => f.ValuesOf("MoveComplete").Any(), 60);
        Assert.Equal([3], f.ValuesOf("MoveComplete"));
        Assert.Same(f.ActionClips[2], f.Voice.Clip);
        f.RunOut();

        f.Events.Clear();
        f.Pet.ClickAniButton("4");
        Assert.False(overlay.IsShowingFullScreen);
        Assert.Equal([4], f.ValuesOf("MoveComplete"));
    }

    /// <summary>
    /// Records each new allowance while the same action is pressed again and again. It grows by one
    /// up to 6, then by two up to 20, where the loop stops. The cap of 200 presses ends the test if
    /// growth ever stalls.
    /// </summary>
    [Fact]
    public void Allowance_between_ads_grows_and_ends_at_twenty()
    {
        var allowances = new List<int>();
        using var g = new PetFixture(microphone: false, ads: true, settings: ("ads.fill", "Interstitial"));
        g.Settle();
        var overlay = AdStandIns.Of(g.Host.Engine);
        for (int press = 0; press < 200 && PlayerPrefsKey.GameSceneAdsShowNumMax < 20; press++)
        {
            int before = PlayerPrefsKey.GameSceneAdsShowNumMax;
            g.Pet.ClickAniButton("7");
            if (overlay.IsShowingFullScreen)
            {
                overlay.PressClose();
                g.Host.Step(3);
            }
            // Waits until the next interstitial is loaded, so that every ad that falls due can
            // really be shown.
            g.Host.RunUntil(() => g.Ads!.IsInterstitialReady, 60);
            if (PlayerPrefsKey.GameSceneAdsShowNumMax != before) allowances.Add(PlayerPrefsKey.GameSceneAdsShowNumMax);
        }
        Assert.Equal([3, 4, 5, 6, 8, 10, 12, 14, 16, 18, 20], allowances);
    }

    [Fact]
    public void An_interstitial_the_manager_declines_does_not_swallow_the_action()
    {
        // before the date gate the interstitial is loaded but never shown
        using var f = new PetFixture(microphone: false, ads: true, start: new DateTime(2021, 12, 7, 10, 0, 0));
        f.Settle();
        Assert.True(f.Ads!.IsInterstitialReady);
        Assert.False(f.Ads.IsDateGateOpen);
        // With the count already at the allowance of 2, the very first press is due for an ad. The
        // closed date gate prevents it, and the action must play at once instead of waiting for a
        // close that never comes.
        PlayerPrefsKey.GameSceneAdsShowNum = 2;
        f.Events.Clear();

        f.Pet.ClickAniButton("3");

        Assert.False(AdStandIns.Of(f.Host.Engine).IsShowingFullScreen);
        Assert.Equal([3], f.ValuesOf("MoveComplete"));
    }

    /// <summary>
    /// Only videos are available here, so the video decides: a null forced result lets it run to
    /// its end and the action plays, while a skipped or failed one drops the action.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(VideoShowResult.Skipped, false)]
    [InlineData(VideoShowResult.Failed, false)]
    public void Without_an_interstitial_the_video_gates_the_action(VideoShowResult? forced, bool plays)
    {
        using var f = new PetFixture(microphone: false, ads: true, settings: [("ads.fill", "Video"), ("ads.length", "1")]);
        f.Settle();
        var overlay = AdStandIns.Of(f.Host.Engine);
        overlay.Settings.ForcedResult = forced;
        Assert.False(f.Ads!.IsInterstitialReady);
        Assert.True(f.Ads.isVideoAdReady2());
        PlayerPrefsKey.GameSceneAdsShowNum = 2;
        f.Events.Clear();

        f.Pet.ClickAniButton("2");
        // The tag marks which request the running video belongs to. It must be empty again
        // afterwards, whatever the result was.
        Assert.Equal("ActionAnimation", f.Pet.videoAdTag);
        Assert.Empty(f.ValuesOf("MoveComplete"));
        f.Host.RunFor(2f);

        int[] expected = plays ? [2] : [];
        Assert.Equal(expected, f.ValuesOf("MoveComplete"));
        Assert.Equal("", f.Pet.videoAdTag);
        // The count restarts and the allowance grows in all three cases, even when the action was
        // not played.
        Assert.Equal((1, 3), (PlayerPrefsKey.GameSceneAdsShowNum, PlayerPrefsKey.GameSceneAdsShowNumMax));
    }

    /// <summary>
    /// Each case starts from a count of 0, so the stored count shows whether this one press was
    /// counted. An allowance of 19 still counts, 20 does not.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Goat, "4", 2, 0)]   // the goat's action 4 never waits for an ad
    [InlineData(PlayerType.Goat, "3", 2, 1)]
    [InlineData(PlayerType.Husky, "4", 2, 1)]
    [InlineData(PlayerType.Husky, "4", 19, 1)]
    [InlineData(PlayerType.Husky, "4", 20, 0)] // from 20 on the pacing stops counting
    public void Actions_that_skip_the_pacing_are_not_counted(PlayerType kind, string action, int allowance, int counted)
    {
        using var f = new PetFixture(kind, microphone: false, ads: true);
        f.Settle();
        PlayerPrefsKey.GameSceneAdsShowNumMax = allowance;
        f.Events.Clear();

        f.Pet.ClickAniButton(action);

        Assert.Equal([int.Parse(action, System.Globalization.CultureInfo.InvariantCulture)], f.ValuesOf("MoveComplete"));
        Assert.Equal((counted, allowance), (PlayerPrefsKey.GameSceneAdsShowNum, PlayerPrefsKey.GameSceneAdsShowNumMax));
    }

    /// <summary>
    /// Eating adds 30 and stops at 100, so 90 becomes 100 and 40 becomes 70. Sleeping raises 10
    /// straight to 100.
    /// </summary>
    [Theory]
    [InlineData("13", PlayerAniController.HungerEatTimeKey, 90, 100)]
    [InlineData("13", PlayerAniController.HungerEatTimeKey, 40, 70)]
    [InlineData("14", PlayerAniController.SleepTimeKey, 10, 100)]
    public void Eating_and_sleeping_are_recorded_in_the_needs(string action, string stampKey, int before, int after)
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        bool eat = action == "13";
        if (eat) PlayerPrefsKey.HungerValue = before;
        else PlayerPrefsKey.SleepValue = before;

        f.Pet.ClickAniButton(action);

        Assert.Equal(after, eat ? PlayerPrefsKey.HungerValue : PlayerPrefsKey.SleepValue);
        // Compared before any frame is stepped, so the simulated clock still shows the moment of
        // the action and the two can be equal.
        Assert.Equal(LocalClock.NowTicks, TickStamp.Read(stampKey, 0));
        f.Host.Step();
        Assert.Equal("act" + action, f.CurrentStateName());
    }

    /// <summary>
    /// For the husky, 11 and 12 raise only MoveComplete: ActionType stays 0, no particles are set
    /// and the pet remains idle. The cat plays 11 like any other action.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Husky, "11", false)]
    [InlineData(PlayerType.Husky, "12", false)]
    [InlineData(PlayerType.Cat, "11", true)]
    public void Husky_ball_and_frisbee_actions_only_tell_the_toys(PlayerType kind, string action, bool animates)
    {
        using var f = new PetFixture(kind, microphone: false);
        f.Settle();
        f.Events.Clear();

        f.Pet.ClickAniButton(action);
        f.Host.Step();

        int n = int.Parse(action, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([n], f.ValuesOf("MoveComplete"));
        Assert.Equal(animates ? n : 0, f.Animator.GetInteger("ActionType"));
        Assert.Equal(animates && n == 11 ? "act11" : "idle", f.CurrentStateName());
        int[] particles = animates ? [0] : [];
        Assert.Equal(particles, f.ValuesOf("ParticleSet"));
    }

    /// <summary>
    /// The refusal comes before anything is stored: the action number keeps its starting value of 1
    /// and the ad count stays 0.
    /// </summary>
    [Fact]
    public void A_scripted_scene_refuses_actions_and_speaking()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        Assert.True(f.Pet.IsCanSpeak());
        f.Pet.isPlayTimeline = true;
        f.Events.Clear();

        f.Pet.ClickAniButton("1");
        f.Host.Step();

        Assert.Empty(f.Events);
        Assert.Equal(1, f.Pet.ActionNumber);
        Assert.Equal(0, PlayerPrefsKey.GameSceneAdsShowNum);
        Assert.Equal("idle", f.CurrentStateName());
        Assert.False(f.Pet.IsCanSpeak());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5")]
    public void A_name_that_is_not_a_number_is_refused(string name)
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        // 4 differs from the default 1 and from 0, so a failed parse that still wrote some value
        // would be noticed.
        f.Pet.ActionNumber = 4;
        f.Events.Clear();
        f.Pet.ClickAniButton(name);
        Assert.Equal(4, f.Pet.ActionNumber);
        Assert.Empty(f.Events);
    }

    /// <summary>
    /// Unlike in a scripted scene, the number is stored here even though the action is dropped, so
    /// ActionNumber alone does not tell whether an action played.
    /// </summary>
    [Fact]
    public void Action_requests_during_the_entry_are_dropped()
    {
        using var f = new PetFixture(microphone: false);
        Assert.Equal("enterGame", f.CurrentStateName());
        f.Events.Clear();
        f.Pet.ClickAniButton("2");
        Assert.Equal(2, f.Pet.ActionNumber);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void A_repeated_action_restarts_nothing()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        f.Pet.ClickAniButton("2");
        // Waits for silence while the animation still runs. Any sound after the second request
        // would then have to come from a restart.
        f.Host.RunUntil(() => !f.Voice.IsPlaying, 60);
        Assert.Equal("action2", f.CurrentStateName());
        Assert.Equal(2, f.Pet.GetCurrentAniType());
        f.Events.Clear();

        f.Pet.ClickAniButton("2");

        Assert.Empty(f.PetEvents);
        Assert.False(f.Voice.IsPlaying);
    }

    /// <summary>
    /// Both requests reach the first log line, but only one goes on to the climb, so there are two
    /// entries of the first text, one of the second and a single -3.
    /// </summary>
    [Fact]
    public void Climb_action_logs_and_asks_for_the_climb_once()
    {
        using var f = new PetFixture(scene: SceneType.OutDoor, microphone: false);
        f.Settle();
        f.Tree.Transform.LocalPosition = new Vector3(4f, 0f, 3f);
        f.Events.Clear();

        f.Pet.ClickAniButton("-2");
        f.Pet.ClickAniButton("-2");

        Assert.Equal([-3], f.ValuesOf("MoveComplete"));
        Assert.True(f.Pet.canClimb);
        Assert.Equal(new Vector3(4f, 0f, 3f), f.Pet.ClickPoint);
        Assert.Equal(2, f.Host.Log.Entries.Count(e => e.Text == "=====ActionAnimation=============ActionNumber = -2"));
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Text == "------------climb tree---------"));
    }

    [Fact]
    public void An_action_stops_the_walker_and_the_agent()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        var walker = new Walker { IsMove = true };
        f.Pet.playerMove = walker;
        f.Pet.ClickAniButton("1");
        Assert.Equal(1, walker.Stops);

        // Ends the first action before the walker is taken away, so the second call tests an
        // action with no walker set.
        f.RunOut();
        f.Pet.playerMove = null;
        f.Pet.ClickAniButton("2");
        Assert.Equal(2, f.Pet.ActionNumber);
    }

    /// <summary>
    /// Counts the stop calls and clears IsMove, so that after a stop it reports that the pet stands
    /// still.
    /// </summary>
    private sealed class Walker : IPlayerMove
    {
        public bool IsMove { get; set; }
        public int Stops;
        public void Stop()
        {
            Stops++;
            IsMove = false;
        }
    }

    // ---------------------------------------------------------------- placement, eyes, hand-over

    [Theory]
    [InlineData(PlayerType.Husky, true)]
    [InlineData(PlayerType.Cat, true)]
    [InlineData(PlayerType.Wolf, false)]
    [InlineData(PlayerType.Raccoon, false)]
    [InlineData(PlayerType.Squirrel, false)]
    public void Idle_spot_per_kind(PlayerType kind, bool moves)
    {
        using var f = new PetFixture(kind, microphone: false);
        f.Settle();
        f.PlayerPos.Position = new Vector3(1f, 0f, 0f);
        f.Pet.ResetPlayerIdlePos();
        Assert.Equal(moves ? new Vector3(1f, 0f, 0f) : Vector3.Zero, f.Pet.Transform.Position);
    }

    [Fact]
    public void Cat_spin_stops_when_it_is_put_back()
    {
        using var f = new PetFixture(PlayerType.Cat, microphone: false);
        f.Settle();
        var from = f.SkyPoint;
        f.Press(from);
        f.Release(from + new Vector2(100, 0));
        f.Host.RunFor(1f);
        float yaw = f.Pet.Transform.LocalEulerAngles.Y;
        // Angles read back between 0 and 360, so about -90 degrees appears as 270; the range
        // allows 30 either way.
        Assert.InRange(yaw, 360f - 120f, 360f - 60f); // a quarter of −360° in a second

        f.Pet.ResetPlayerIdlePos();
        // Half a second more would add about 45 degrees if the spin were still running.
        f.Host.RunFor(0.5f);
        Assert.Equal(0f, f.Pet.Transform.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// The wall's near face is at Z 2.9, within the 5-unit ray the pet looks along, so the pet
    /// turns by 180 degrees. Facing away it finds no wall, and the second adjustment leaves it as
    /// it is.
    /// </summary>
    [Fact]
    public void Kids_turn_away_from_a_wall_ahead()
    {
        using var f = new PetFixture(PlayerType.Kids, microphone: false);
        f.Settle();
        Assert.Equal(0f, f.Pet.Transform.LocalEulerAngles.Y, 2);
        f.Host.Engine.Build(() =>
        {
            var wall = new GameObject("Wall") { Tag = "BackWall" };
            wall.Transform.Position = new Vector3(0f, 1f, 3f);
            wall.AddComponent<Host.Physics.BoxCollider>().Size = new Vector3(6f, 3f, 0.2f);
        });
        // Gives the new wall a frame to become part of the scene before the ray is cast.
        f.Host.Step();
        f.Pet.ResetPlayerIdlePos();
        Assert.Equal(180f, f.Pet.Transform.LocalEulerAngles.Y, 2);
        // the ray it looked along stays drawn in red for 5 s
        var ray = f.Host.Engine.Subsystem<Host.Rendering.DebugLines>().Lines[^1];
        Assert.Equal((Color.Red, 5f), (ray.Color, Vector3.Distance(ray.Start, ray.End)));
        // The drawn ray points along positive Z, so it was cast before the turn, in the old
        // direction.
        Assert.Equal(1f, Vector3.Normalize(ray.End - ray.Start).Z, 3);
        f.Pet.AdjustDirection();
        Assert.Equal(180f, f.Pet.Transform.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Shape 4 closes the eyes, and starting an action opens them again. Sleep moves the shape
    /// whose index is passed in, here 2.
    /// </summary>
    [Fact]
    public void Koala_eyes_and_sleep_shapes()
    {
        using var f = new PetFixture(PlayerType.Koala, microphone: false);
        f.Settle();
        f.Pet.EyeClose();
        Assert.Equal(100f, f.Shapes.GetBlendShapeWeight(4));
        f.Pet.ClickAniButton("1");
        Assert.Equal(0f, f.Shapes.GetBlendShapeWeight(4));

        f.Pet.EnterSleep(2);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            float w = f.Shapes.GetBlendShapeWeight(2);
            // Keeps only changes of weight, so the test does not depend on how many frames each
            // step lasts. The steps are 30 wide and the last stops at 100, where 120 would be
            // next.
            if (seen.Count == 0 || seen[^1] != w) seen.Add(w);
        }
        Assert.Equal([0f, 30f, 60f, 90f, 100f], seen);
        f.Pet.ExitSleep(2);
        f.Host.RunFor(1f);
        Assert.Equal(0f, f.Shapes.GetBlendShapeWeight(2));
    }

    /// <summary>
    /// The same call that sets shape 4 to 100 on a koala must leave it at 0 on a husky.
    /// </summary>
    [Fact]
    public void Only_the_koala_has_eye_handling()
    {
        using var f = new PetFixture(PlayerType.Husky, microphone: false);
        f.Settle();
        f.Pet.EyeClose();
        Assert.Equal(0f, f.Shapes.GetBlendShapeWeight(4));
    }

    [Fact]
    public void Exploring_swaps_controller_body_and_locomotion()
    {
        using var f = new PetFixture(microphone: false);
        var explore = PetFixture.Controller(PetAnimators.AnimalsCanineName);
        var talking = PetFixture.Controller(PetAnimators.PlayerAnimatorName);
        // Both controllers are registered under the names the pet loads them by, so the checks can
        // compare the very same objects.
        f.Host.Engine.Resources.Register(PetAnimators.AnimalsCanineName, () => explore);
        f.Host.Engine.Resources.Register(PetAnimators.PlayerAnimatorName, () => talking);
        Host.Physics.Rigidbody body = null!;
        Locomotion walk = null!;
        f.Host.Engine.Build(() =>
        {
            body = f.Pet.GameObject.AddComponent<Host.Physics.Rigidbody>();
            walk = f.Pet.GameObject.AddComponent<Locomotion>();
            // Starts disabled, so that exploring has to be what switches it on.
            walk.Enabled = false;
        });
        f.Pet.playerRigidbody = body;
        f.Pet.animalScript = walk;

        f.Pet.PlayerExploreWorld();
        Assert.Same(explore, f.Animator.RuntimeAnimatorController);
        // Exploring leaves the body free to move only across the ground, with height and rotation
        // locked. Going back to talking freezes it completely.
        Assert.Equal(Host.Physics.RigidbodyConstraints.FreezeRotation | Host.Physics.RigidbodyConstraints.FreezePositionY, body.Constraints);
        Assert.True(walk.Enabled);

        f.Pet.PlayerBackTalking();
        Assert.Same(talking, f.Animator.RuntimeAnimatorController);
        Assert.Equal(Host.Physics.RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.False(walk.Enabled);

        f.Pet.DisableGravityAndCollision();
        Assert.False(body.UseGravity);
        f.Pet.EnableGravityAndCollision(0.5f);
        Assert.True(body.UseGravity);
        Assert.Equal(0, f.Pet.actions);
    }

    /// <summary>
    /// Needs no behaviour of its own, since the test looks only at whether it is enabled.
    /// </summary>
    private sealed class Locomotion : Behaviour { }

    [Fact]
    public void Speak_and_listen_states_set_the_animator_and_tell_listeners()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        f.Events.Clear();
        f.Pet.SetListenState(true);
        Assert.True(f.Animator.GetBool("Listen"));
        f.Pet.SetListenState(false);
        f.Pet.SetSpeakState(true);
        Assert.True(f.Animator.GetBool("Speak"));
        f.Pet.SetSpeakState(false);
        // ListenCall carries 0 and 1 for listening on and off, 2 and 3 for speaking on and off.
        // ParticleSet 0 comes just before each of the two "on" values.
        Assert.Equal(
            [("ParticleSet", 0), ("ListenCall", 0), ("ListenCall", 1), ("ParticleSet", 0), ("ListenCall", 2), ("ListenCall", 3)],
            f.Events.ToArray());

        f.Pet.SetIntID(3);
        Assert.Equal((3, 3), (f.Pet.IDInt, f.Animator.GetInteger("IDInt")));
        f.Pet.SetStance(1);
        Assert.Equal(1, f.Animator.GetInteger("Stance"));
    }

    [Fact]
    public void Play_audio_without_repeat_lets_the_same_clip_go_on()
    {
        using var f = new PetFixture(microphone: false);
        f.Settle();
        var clip = f.TouchClips[0];
        f.Pet.PlayAudio(clip, true);
        f.Host.Step(3);
        float t = f.Voice.Time;
        Assert.True(t > 0f);
        f.Pet.PlayAudio(clip, false);
        // No frame passes between the two reads, so an equal time means the clip was not started
        // again. The call with the third argument true puts it back to 0.
        Assert.Equal(t, f.Voice.Time);
        f.Pet.PlayAudio(clip, true, true);
        Assert.Equal(0f, f.Voice.Time);
        // A null clip is ignored, and the voice keeps the clip it had.
        f.Pet.PlayAudio(null, true);
        Assert.Same(clip, f.Voice.Clip);
    }
}
