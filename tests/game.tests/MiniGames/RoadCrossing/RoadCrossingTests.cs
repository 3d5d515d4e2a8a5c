using System.Numerics;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using RoadCrossing;
using RoadCrossing.Types;

namespace Game.Tests.MiniGames.RoadCrossing;

public class RoadCrossingTests
{
    private static float X(RoadWorld w) => w.PlayerObject.Transform.Position.X;
    private static Vector3 Pos(RoadWorld w) => w.PlayerObject.Transform.Position;

    // ---------------------------------------------------------------- lanes and pick-ups

    [Fact]
    public void Lane_weights_make_about_three_A_lanes_for_each_B()
    {
        // Weights 3 and 1 give an expected share of 0.75 for A, that is about 600 of 800 lanes.
        // The range checked below allows 0.05 either way because the lanes are drawn at random.
        using var w = new BareRoad(c => c.lanes = [BareRoad.Lane("A", 3), BareRoad.Lane("B", 1)]);
        for (int i = 0; i < 800; i++) w.C.CreateLane();
        int a = BareRoad.Named("A(Clone)").Count, b = BareRoad.Named("B(Clone)").Count;
        Assert.Equal(800, a + b);
        Assert.InRange(a / 800.0, 0.70, 0.80);
        Assert.Equal(800, w.C.lanesCreated);
        // The first lane sits at 1 and each lane moves the position on by 1, so 800 lanes leave
        // the next one at 801.
        Assert.Equal(801, w.C.nextLanePosition);
    }

    [Fact]
    public void Pick_ups_in_sequence_follow_the_weighted_table()
    {
        using var w = new BareRoad(c =>
        {
            // An item chance of 1 puts a pick-up on each lane, which the lookup of the first child
            // below depends on.
            c.lanes = [BareRoad.Lane("L", 1, itemChance: 1)];
            c.objectDrops = [new ObjectDrop { droppedObject = BareRoad.Template("A"), dropChance = 2 }, new ObjectDrop { droppedObject = BareRoad.Template("B"), dropChance = 1 }];
        });
        for (int i = 0; i < 6; i++) w.C.CreateLane();
        var order = BareRoad.Named("L(Clone)").Select(l => l.Transform.GetChild(0).Name.Replace("(Clone)", "")).ToArray();
        // The weights 2 and 1 become the repeating run A, A, B, taken in turn rather than drawn at
        // random, so six lanes go through it exactly twice.
        Assert.Equal(["A", "A", "B", "A", "A", "B"], order);
        // placed on their lane, shifted along z by a whole number in [-4, 3]
        foreach (var lane in BareRoad.Named("L(Clone)"))
        {
            var drop = lane.Transform.GetChild(0).Position;
            Assert.Equal(lane.Transform.Position.X, drop.X);
            Assert.InRange(drop.Z, -4, 3);
            Assert.Equal(MathF.Round(drop.Z), drop.Z);
        }
    }

    [Fact]
    public void A_course_with_a_finish_makes_exactly_one_finish_lane_and_no_lane_after_it()
    {
        using var w = new BareRoad(c =>
        {
            c.lanes = [BareRoad.Lane("L")];
            c.victoryLane = BareRoad.Template("Finish");
            c.lanesToVictory = 5;
            c.victoryCanvas = new GameObject("Win");
            // Replaces the 0 that BareRoad sets, which works because the setup callback runs after
            // its defaults. Twenty is well beyond the five lanes before the finish, so lane making
            // has every chance to overshoot.
            c.precreateLanes = 20;
        });
        for (int i = 0; i < 10; i++)
        {
            // Moving the camera forward is what makes the controller ask for more lanes, so ten
            // steps test that none follow the finish.
            w.Camera.Transform.Position += new Vector3(1, 0, 0);
            w.Host.Step();
        }
        Assert.Single(BareRoad.Named("Finish(Clone)"));
        Assert.Equal(5, BareRoad.Named("L(Clone)").Count);
        // Five ordinary lanes take positions 1 to 5, which puts the finish at 6.
        Assert.Equal(6, BareRoad.Named("Finish(Clone)")[0].Transform.Position.X);
    }

    /// <summary>
    /// Each row breaks one part of the set-up and leaves the other two in order: a lane count of
    /// zero, a missing finish lane, or a missing victory canvas.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true, "If you want the victory lane to appear you must set the number of lanes to victory higher than 0")]
    [InlineData(false, 10, true, "You must assign a victory lane which will appear after you passed the number of lanes to victory")]
    [InlineData(true, 10, false, "You must set a victory canvas from the scene that will appear when you win the game ( similar to how the game over canvas is set )")]
    public void An_inconsistent_finish_set_up_is_logged(bool lane, int lanesToVictory, bool canvas, string warning)
    {
        using var w = new BareRoad(c =>
        {
            c.lanes = [BareRoad.Lane("L")];
            if (lane) c.victoryLane = BareRoad.Template("Finish");
            c.lanesToVictory = lanesToVictory;
            if (canvas) c.victoryCanvas = new GameObject("Win");
        });
        Assert.True(w.Host.Log.Contains(warning, LogLevel.Warning));
        // Exactly one set-up warning may appear. The filter on the opening words keeps unrelated
        // warnings out of the count.
        Assert.Single(w.Host.Log.Entries, e => e.Level == LogLevel.Warning && (e.Text.StartsWith("You must", StringComparison.Ordinal) || e.Text.StartsWith("If you want", StringComparison.Ordinal)));
    }

    [Fact]
    public void Lanes_far_behind_are_removed_so_a_long_run_keeps_a_steady_number()
    {
        using var w = new BareRoad(c => { c.lanes = [BareRoad.Lane("L")]; c.precreateLanes = 20; });
        int[] alive = new int[2];
        for (int i = 0; i < 320; i++)
        {
            w.Camera.Transform.Position += new Vector3(1, 0, 0);
            w.Host.Step();
            // Sampled after 41 steps, when removal behind the camera has had time to settle. The
            // count after 320 steps must be the same, so lanes are removed as fast as they are
            // made.
            if (i == 40) alive[0] = w.C.LanesAlive;
        }
        alive[1] = w.C.LanesAlive;
        // Guards against a false pass in which lanes stopped being made at all.
        Assert.True(w.C.lanesCreated > 300);
        Assert.Equal(alive[0], alive[1]);
        Assert.InRange(alive[1], 20, 40);
    }

    // ---------------------------------------------------------------- moving

    [Theory]
    [InlineData(30, 30, "forward")]
    [InlineData(30, 5, null)]
    [InlineData(-30, 30, "left")]
    [InlineData(30, -30, "right")]
    [InlineData(-30, -30, "backward")]
    [InlineData(10, 10, null)]
    public void A_diagonal_swipe_picks_the_move(float dx, float dy, string? move)
    {
        var start = new Vector3(400, 300, 0);
        Assert.Equal(move, RCGGameController.SwipeDirection(start, start + new Vector3(dx, dy, 0), 10));
    }

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(1.2f, 0f)]
    public void A_mouse_drag_up_and_right_hops_forward_unless_it_lasts_over_a_second(float holdSeconds, float hopped)
    {
        using var w = new RoadWorld();
        w.Play();
        w.Host.PointerDown(new Vector2(400, 300));
        w.Host.Step();
        w.Host.PointerMove(new Vector2(440, 340));
        // The drag of 40 by 40 pixels is the same in both rows; only the time before release
        // differs. After 1.2 s it is no longer taken as a swipe.
        w.Host.RunFor(holdSeconds);
        w.Host.PointerUp();
        w.Host.Step();
        // Gives the hop time to finish before the position is read.
        w.Host.RunFor(0.6f);
        Assert.Equal(hopped, MathF.Round(X(w)));
    }

    /// <summary>
    /// A different move waits in nextMove and runs on landing, so forward then left ends at x 1, z
    /// 1. A second forward is dropped and the character stays at x 1. In both cases nextMove must
    /// end as "stop".
    /// </summary>
    [Theory]
    [InlineData("left", 1, 1)]
    [InlineData("forward", 1, 0)]
    public void A_move_made_mid_hop_runs_after_the_hop_unless_it_repeats_the_hop(string second, float x, float z)
    {
        using var w = new RoadWorld();
        w.Play();
        w.C.MovePlayer("forward");
        w.Host.Step(3);
        // Makes sure the second move really arrives in mid-hop; after landing it would simply
        // start a hop of its own.
        Assert.True(w.Player.isMoving);
        w.C.MovePlayer(second);
        w.Host.RunFor(1.2f);
        Assert.Equal(x, MathF.Round(Pos(w).X));
        Assert.Equal(z, MathF.Round(Pos(w).Z));
        Assert.Equal("stop", w.Player.nextMove);
    }

    [Fact]
    public void Hopping_back_and_forth_scores_nothing_until_past_the_furthest_lane()
    {
        using var w = new RoadWorld();
        w.Play();
        w.Hop("forward");
        Assert.Equal(1, w.C.score);
        w.Hop("backward");
        // This returns to lane 1, which has already been scored, so the total stays at 1. Only the
        // next hop, onto lane 2, adds a point.
        w.Hop("forward");
        Assert.Equal(1, w.C.score);
        w.Hop("forward");
        Assert.Equal(2, w.C.score);
    }

    [Fact]
    public void Arrow_keys_hop_and_escape_pauses()
    {
        using var w = new RoadWorld();
        w.Play();
        w.Host.Input.SetKey(Key.Up, true);
        // The key is held for two frames and then released, which must give one hop and not two.
        w.Host.Step(2);
        w.Host.Input.SetKey(Key.Up, false);
        w.Host.RunFor(0.6f);
        Assert.Equal(1, MathF.Round(X(w)));
        w.Host.PressKey(Key.Escape);
        Assert.True(w.C.isPaused);
        // Pausing stops game time through the global time scale, besides showing the panel.
        Assert.Equal(0, Time.Scale);
        Assert.True(w.H.PauseCanvas.ActiveSelf);
    }

    [Fact]
    public void A_tree_sends_the_character_back_where_it_came_from()
    {
        using var w = new RoadWorld();
        w.Play();
        // the row of trees behind the start
        w.Hop("backward");
        // The first hop lands on -1. This one runs into the trees in the next row and is turned
        // back, and the extra half second lets the return finish.
        w.Hop("backward");
        w.Host.RunFor(0.5f);
        Assert.Equal(-1, MathF.Round(X(w)));
    }

    // ---------------------------------------------------------------- power-ups

    [Fact]
    public void A_power_up_picked_up_again_refills_without_calling_its_start_functions()
    {
        // Declared outside the callback because the icon is created while the scene is built, but
        // checked afterwards.
        GameObject icon = null!;
        using var w = new BareRoad(c =>
        {
            icon = new GameObject("Icon");
            // The two functions leave different traces: the start adds a point and the end sets
            // the multiplier to 3. The score therefore counts starts, and the multiplier shows
            // whether the time has run out.
            c.powerups = [new Powerup { startFunctionA = "ChangeScore", startParamaterA = 1, startFunctionB = "", endFunctionA = "SetScoreMultiplier", endParamaterA = 3, endFunctionB = "", duration = 2, icon = icon }];
        });
        w.C.Unpause();
        Assert.False(icon.ActiveSelf);
        // The message calls the method by name, and 0 is the index into powerups.
        w.C.SendMessage("ActivatePowerup", 0);
        w.Host.RunFor(1.5f);
        Assert.Equal(1, w.C.score);
        Assert.True(icon.ActiveSelf);
        w.C.SendMessage("ActivatePowerup", 0);
        Assert.Equal(2f, w.C.powerups[0].duration);
        // Three seconds have now passed since the first pick-up. Without the refill at 1.5 s the
        // power-up would have ended at 2 s; with it, half a second is left, and the next 0.7 s
        // runs it out.
        w.Host.RunFor(1.5f);
        Assert.Equal(1, w.C.score);
        Assert.Equal(1, w.C.scoreMultiplier);
        w.Host.RunFor(0.7f);
        Assert.Equal(3, w.C.scoreMultiplier);
        Assert.False(icon.ActiveSelf);
    }

    // ---------------------------------------------------------------- lives, revive and the end of a run

    [Fact]
    public void With_one_life_the_game_over_panel_shows_half_a_second_after_a_death()
    {
        using var w = new RoadWorld();
        w.Play();
        // With a single life left, the death ends the run. The panel must still be hidden at 0.4 s
        // and be up by 0.6 s.
        w.C.lives = 1;
        w.C.ChangeScore(4);
        w.Player.Die(0);
        w.Host.RunFor(0.4f);
        Assert.False(w.H.GameOverCanvas.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.True(w.H.GameOverCanvas.ActiveSelf);
        Assert.True(w.C.isGameOver);
        // The 4 points are added as coins to the starting 200.
        Assert.Equal(204, PlayerPrefsKey.GetGameCoins());
        Assert.Equal("Coin 4", Label(w.H.GameOverCanvas, "TextCoin"));
        Assert.Equal("SCORE 4", Label(w.H.GameOverCanvas, "TextScore"));
        Assert.Equal(4, Prefs.GetInt("GameRoad_HighScore", 0));
    }

    /// <summary>
    /// Searches the whole panel by object name. A missing object or label throws here, so a renamed
    /// label fails the test instead of being skipped.
    /// </summary>
    private static string Label(GameObject panel, string name) => panel.Transform.FindDeep(name)!.GameObject.GetComponent<Host.UI.UILabel>()!.Text;

    [Fact]
    public void A_finished_revive_video_brings_the_character_back_after_the_respawn_time()
    {
        // Filled ads make a video available at the moment of death, which is what opens the way to
        // a revive.
        using var w = new RoadWorld(fill: "all");
        w.Play();
        w.Hop("forward");
        w.Player.Die(0);
        w.Host.Step();
        Assert.Equal("SpawnPlayer", w.C.videoAdTag);
        Assert.Equal(1, w.C.lives);
        w.Host.RunUntil(() => !w.Ads.IsShowingFullScreen, 600, "the video to end");
        w.Host.Step();
        Assert.True(w.H.Respawn.ActiveSelf);
        Assert.False(w.PlayerObject.ActiveSelf);
        // The character must still be hidden 1.1 s after the video and be back 0.2 s later, which
        // brackets the respawn time. The respawn panel goes away as the character returns.
        w.Host.RunFor(1.1f);
        Assert.False(w.PlayerObject.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.True(w.PlayerObject.ActiveSelf);
        Assert.False(w.H.Respawn.ActiveSelf);
        // The character comes back on lane 1, where it died, and not at the start.
        Assert.Equal(1, MathF.Round(X(w)));
        Assert.False(w.C.isGameOver);
        Assert.False(w.H.GameOverCanvas.ActiveSelf);
    }

    [Theory]
    [InlineData(VideoShowResult.Skipped)]
    [InlineData(VideoShowResult.Failed)]
    public void A_revive_video_that_does_not_play_through_ends_the_run(VideoShowResult result)
    {
        using var w = new RoadWorld(fill: "all");
        // Must be set before the death, since the video then ends with this result. Skipped and
        // failed videos are treated alike: no respawn, the game over panel, and the 3 points paid
        // once to make 203.
        w.Ads.Settings.ForcedResult = result;
        w.Play();
        w.C.ChangeScore(3);
        w.Player.Die(0);
        w.Host.RunUntil(() => !w.Ads.IsShowingFullScreen, 600, "the video to end");
        w.Host.RunFor(0.7f);
        Assert.True(w.C.isGameOver);
        Assert.True(w.H.GameOverCanvas.ActiveSelf);
        Assert.False(w.PlayerObject.ActiveSelf);
        Assert.Equal(203, PlayerPrefsKey.GetGameCoins());
    }

    [Fact]
    public void A_win_followed_by_a_death_pays_the_run_in_once()
    {
        using var w = new RoadWorld();
        w.Play();
        w.C.ChangeScore(7);
        // The argument is the delay in seconds before the win is shown. The death one frame later
        // falls inside that delay and must change neither the lives nor the character.
        w.C.SendMessage("Victory", 1f);
        w.Host.Step();
        w.Player.Die(0);
        Assert.True(w.PlayerObject.ActiveSelf);
        Assert.Equal(Game.Scenes.GameRoadScene.Lives, w.C.lives);
        w.Host.RunFor(1.2f);
        Assert.Equal(207, PlayerPrefsKey.GetGameCoins());
        // Both ways of ending a run are tried after the win has paid its 7 coins. Neither may pay
        // again or put the game over panel over the victory panel.
        w.C.GameOverSet();
        w.C.StartRoutine(w.C.GameOver(0));
        w.Host.Step();
        Assert.True(w.H.VictoryCanvas.ActiveSelf);
        Assert.False(w.H.GameOverCanvas.ActiveSelf);
        Assert.Equal(207, PlayerPrefsKey.GetGameCoins());
        Assert.Equal("SCORE 7", Label(w.H.VictoryCanvas, "TextScore"));
    }

    [Fact]
    public void The_level_loaders_show_over_pays_the_score_and_a_third_and_shows_what_it_paid()
    {
        using var w = new RoadWorld();
        w.Play();
        w.C.ChangeScore(9);
        // ShowOver is called on a loader made on the spot, so it has to find the running
        // controller by itself. A score of 9 pays 9 + 9 / 3 = 12, taking 200 to 212, and the label
        // shows the 12 paid and not the score.
        new GameObject("Loader").AddComponent<RCGLoadLevel>().ShowOver();
        Assert.True(w.C.isGameOver);
        Assert.Equal(212, PlayerPrefsKey.GetGameCoins());
        Assert.Equal("Coin 12", Label(w.H.GameOverCanvas, "TextCoin"));
    }

    /// <summary>
    /// The scene name is the first part of the stored key, so a 5 in "RoadA" must not show up as
    /// the best score of "RoadB".
    /// </summary>
    [Fact]
    public void Best_scores_are_kept_apart_per_scene()
    {
        using var w = new BareRoad(null, "RoadA", "RoadB");
        w.C.ChangeScore(5);
        w.C.GameOverSet();
        // Loading builds a new controller and C then points to it, so the calls below act on the
        // second scene.
        w.Load("RoadB");
        Assert.Equal(0, w.C.highScore);
        w.C.ChangeScore(2);
        w.C.GameOverSet();
        Assert.Equal(5, Prefs.GetInt("RoadA_HighScore", 0));
        Assert.Equal(2, Prefs.GetInt("RoadB_HighScore", 0));
    }

    /// <summary>
    /// One value lies below the list and one above it. Both must fall back to character 0 with a
    /// logged warning, instead of failing on the index.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_saved_character_outside_the_list_plays_the_scene_value(int saved)
    {
        using var w = new RoadWorld(prefs: () => Prefs.SetInt("CurrentPlayer", saved));
        Assert.Equal(0, w.C.currentPlayer);
        Assert.True(w.H.Players[0].ActiveSelf);
        Assert.All(w.H.Players.Skip(1), p => Assert.False(p.ActiveSelf));
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("CurrentPlayer", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Key.Enter, "GameRoad")]
    [InlineData(Key.Escape, "Games")]
    public void After_the_run_enter_restarts_and_escape_goes_to_the_games(Key key, string scene)
    {
        using var w = new RoadWorld();
        w.Play();
        w.C.GameOverSet();
        // A restart loads a scene of the same name, so the name alone proves nothing. Comparing
        // the handles with these shows that the scene was really built again.
        var before = w.H;
        w.Host.PressKey(key);
        w.Host.Step();
        Assert.Equal(scene, w.Scene);
        if (scene == "GameRoad") Assert.NotSame(before, w.Host.Engine.Scenes.Handle<Game.Scenes.GameRoadScene.Handles>());
    }

    [Fact]
    public void A_car_that_reaches_the_character_takes_a_life()
    {
        using var w = new RoadWorld();
        w.Play();
        var car = w.H.Art.Car("TestCar", Color.White, Color.White, false);
        // The car starts 3 units to the side on the character's own lane. It is moved by hand at
        // 0.05 a frame, about 60 frames for the whole way, so the limit of 120 leaves room.
        var made = EngineObject.Instantiate(car, Pos(w) + new Vector3(0, 0, 3), Quaternion.Identity);
        for (int i = 0; i < 120 && w.PlayerObject.ActiveSelf; i++)
        {
            made.Transform.Position += new Vector3(0, 0, -0.05f);
            w.Host.Step();
        }
        Assert.False(w.PlayerObject.ActiveSelf);
        Assert.Equal(GameRoadLives - 1, w.C.lives);
    }

    /// <summary>
    /// Taken from the scene so that the expected count follows its setting.
    /// </summary>
    private const int GameRoadLives = Game.Scenes.GameRoadScene.Lives;
}

/// <summary>
/// Covers water and the side edges of the strip, where the character can be lost without meeting a
/// car.
/// </summary>
public class RoadCrossingRiverTests
{
    /// <summary>
    /// Places a river lane at the given x, centred on z 0, in the path of a character hopping
    /// forward.
    /// </summary>
    private static GameObject River(RoadWorld w, float x)
        => EngineObject.Instantiate(w.H.Art.RiverLane([], null), new Vector3(x, 0, 0), Quaternion.Identity);

    [Fact]
    public void A_hop_onto_a_log_rides_it_and_a_hop_into_the_water_costs_a_life()
    {
        using var w = new RoadWorld();
        w.Play();
        River(w, 1);
        // The log lies across the landing point at x 1, z 0, so the hop forward ends on it and not
        // in the water.
        var log = EngineObject.Instantiate(w.H.Art.Log("TestLog", 2), new Vector3(1, 0, 0.5f), Quaternion.Identity);
        w.Host.Step();
        w.C.MovePlayer("forward");
        w.Host.RunFor(0.6f);
        Assert.True(w.PlayerObject.ActiveSelf);
        Assert.NotNull(w.Player.attachedToObject);
        // the log carries its rider
        for (int i = 0; i < 30; i++) { log.Transform.Position += new Vector3(0, 0, 0.02f); w.Host.Step(); }
        // Thirty frames of 0.02 move the log by 0.6, and the rider, who landed at z 0, must have
        // moved by the same amount.
        Assert.Equal(0.6f, w.PlayerObject.Transform.Position.Z, 2);
        Assert.True(w.PlayerObject.ActiveSelf);
        // off the log to the side, into the water
        w.C.MovePlayer("right");
        w.Host.RunFor(1f);
        Assert.False(w.PlayerObject.ActiveSelf);
        Assert.Equal(Game.Scenes.GameRoadScene.Lives - 1, w.C.lives);
    }

    [Fact]
    public void A_step_past_the_strip_is_cancelled_and_a_rider_carried_past_it_dies()
    {
        using var w = new RoadWorld();
        w.Play();
        w.PlayerObject.Transform.Position = new Vector3(0, 0, Game.Art.MiniGames.RoadArt.StripHalfWidth);
        // The target is static and separate from the transform, so it has to be moved too;
        // otherwise the character would still be bound for its old spot.
        RCGPlayer.targetPosition = w.PlayerObject.Transform.Position;
        w.Host.Step();
        w.Hop("left");
        w.Host.RunFor(0.5f);
        Assert.True(w.PlayerObject.ActiveSelf);
        // Left would raise z past the edge, so the hop is cancelled and the character stays where
        // it was, alive.
        Assert.Equal(Game.Art.MiniGames.RoadArt.StripHalfWidth, MathF.Round(w.PlayerObject.Transform.Position.Z));
        // carried on, as by a log
        for (int i = 0; i < 60 && w.PlayerObject.ActiveSelf; i++) { w.PlayerObject.Transform.Position += new Vector3(0, 0, 0.05f); w.Host.Step(); }
        // Being carried is not a hop and so is not cancelled. The loop can move the character up
        // to 3 units past the edge, and it must die on the way.
        Assert.False(w.PlayerObject.ActiveSelf);
    }
}
