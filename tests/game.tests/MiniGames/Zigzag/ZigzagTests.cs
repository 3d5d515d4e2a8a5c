/*
 * Plays the zigzag driving scene on a headless host and checks road laying, steering, gems,
 * crashing, revival, ads, the exit question, payment and the van shop. Each test makes a
 * ZigzagWorld, usually calls Unpause to start the run, steps or runs the host's clock, and then
 * reads the controller, the vehicle and the saved Prefs. Several tests depend on the two-second
 * wait between a crash and the result panel, so they run slightly longer than that. After a
 * restart the world must be refreshed, because the controller and vehicle are reached through the
 * handles of one load.
 */
using System.Numerics;
using Game.Ads;
using Game.Scenes;
using Game.Shell;
using Host;
using Zigzag;

namespace Game.Tests.MiniGames.Zigzag;

public class ZigzagTests
{
    /// <summary>
    /// Finds the road by the names of the cloned pieces. The joining test compares neighbours in
    /// this list, so it depends on the pieces coming back in the order they were laid.
    /// </summary>
    private static List<Transform> Pieces()
        => EngineObject.FindObjectsOfType<Transform>().Where(t => t.Name is "RoadTurn(Clone)" or "RoadStraight(Clone)").ToList();

    [Fact]
    public void The_road_alternates_a_turn_and_a_run_of_zero_to_five_straight_pieces_each_joined_to_the_last()
    {
        using var w = new ZigzagWorld();
        var pieces = Pieces();
        // The stretch before the first turn is left out, so the list opens on a turn and each
        // counted run starts from a known corner.
        var generated = pieces.Skip(pieces.FindIndex(p => p.Name == "RoadTurn(Clone)")).ToList();
        Assert.True(generated.Count > 20);
        int run = 0;
        bool sawTurn = false;
        for (int i = 0; i < generated.Count; i++)
        {
            if (generated[i].Name == "RoadTurn(Clone)")
            {
                // A run is judged when the turn that ends it is met: turn, straight, straight,
                // turn checks 2, and two turns in a row check 0. The run still open at the end of
                // the list isn't judged.
                if (sawTurn) Assert.InRange(run, 0, 5);
                sawTurn = true;
                run = 0;
            }
            else run++;
            if (i > 0) Assert.Equal(ZigzagTestsGeometry.Step, Vector3.Distance(generated[i].Position, generated[i - 1].Position), 3);
        }
    }

    private static class ZigzagTestsGeometry { public const float Step = 2f; }

    [Fact]
    public void Driving_with_a_tap_at_every_corner_keeps_the_vehicle_on_the_road_and_gems_score()
    {
        using var w = new ZigzagWorld();
        w.C.Unpause();
        // The vehicle can stay near one corner for more than a frame. Remembering the corners
        // already used stops a second tap there from turning it back.
        var passed = new HashSet<Transform>();
        // 1500 frames, which is 25 seconds at 60 frames a second.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            var p = w.Vehicle.Transform.Position;
            // The pieces are looked up again each frame because the road changes as the vehicle
            // drives. Distance is measured on the ground plane only, so a difference in height
            // doesn't matter. The radius of 0.06 has to be wide enough for at least one frame's
            // position to fall inside it, or the corner would be missed.
            foreach (var t in Pieces())
                if (t.Name == "RoadTurn(Clone)" && !passed.Contains(t) && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(t.Position.X, t.Position.Z)) < 0.06f)
                {
                    passed.Add(t);
                    w.C.TurnPlayer();
                }
            w.Host.Step();
            Assert.True(w.Vehicle.ActiveSelf, $"crashed at {p} after {frame} frames");
        }
        Assert.True(passed.Count >= 8);
        Assert.True(w.C.score > 0);
        // A gem adds 5 to the score and 1 to the coins, and a run starts with one coin: a score of
        // 40 means 8 gems and 9 coins.
        Assert.Equal(0, w.C.score % 5);
        Assert.Equal(1 + w.C.score / 5, w.C.coin);
        // After a long drive the number of pieces must still be bounded, so road that piled up
        // without removal would fail here.
        Assert.InRange(Pieces().Count, 10, 60);
    }

    [Fact]
    public void Missing_a_corner_crashes_into_its_edge_and_the_result_shows_two_seconds_later()
    {
        using var w = new ZigzagWorld();
        w.C.Unpause();
        // With no tap the vehicle keeps its first heading into the corner. The crash shows as the
        // vehicle going inactive, and 600 frames is the limit for waiting.
        w.Host.RunUntil(() => !w.Vehicle.ActiveSelf, 600, "the crash");
        Assert.InRange(w.Vehicle.Transform.Position.Z, 2.3f, 3.2f);
        Assert.NotNull(GameObject.FindWithTag(ZIRGameController.CrashTag));
        // 1.9 seconds and then 0.2 more bracket the two-second delay: the panel must be hidden at
        // 1.9 and shown by 2.1.
        w.Host.RunFor(1.9f);
        Assert.False(w.H.ResultCanvas.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.True(w.H.ResultCanvas.ActiveSelf);
        Assert.True(w.C.isGameOver);
        Assert.Equal("1", w.C.youcoin!.Text);
    }

    [Fact]
    public void A_fresh_run_shows_one_coin()
    {
        using var w = new ZigzagWorld();
        Assert.Equal(1, w.C.coin);
        Assert.Equal("1", w.C.label_coin!.Text);
        Assert.Equal(0, w.C.score);
    }

    [Fact]
    public void The_hundredth_gem_raises_the_time_scale_to_1_1()
    {
        using var w = new ZigzagWorld();
        w.C.Unpause();
        // SendMessage reaches the method by its name, so renaming it would break this test without
        // a compile error. 99 gems give 495 points and leave the time scale at 1; the next one
        // makes 500 points, 101 coins and a scale of 1.1.
        for (int i = 0; i < 99; i++) w.C.SendMessage("ChangeScore", 5f);
        Assert.Equal(1f, Time.Scale);
        w.C.SendMessage("ChangeScore", 5f);
        Assert.Equal(1.1f, Time.Scale, 4);
        Assert.Equal(500, w.C.score);
        Assert.Equal(500, Prefs.GetInt("GameZigzag_HighScore", 0));
        Assert.Equal(101, w.C.coin);
    }

    [Fact]
    public void A_tap_before_the_first_unpause_does_not_turn_and_space_starts_then_turns()
    {
        using var w = new ZigzagWorld();
        // The heading must stay 0 here, since turning is refused until the game has started.
        w.C.TurnPlayer();
        Assert.Equal(0f, w.Player.turnDirection);
        // The first press only starts the run. Later presses switch the heading between 0 and 90
        // degrees, so the third one is back at 0.
        w.Host.PressKey(Key.Space);
        Assert.True(w.C.gameStart);
        Assert.False(w.C.isPaused);
        Assert.Equal(0f, w.Player.turnDirection);
        w.Host.PressKey(Key.Space);
        Assert.Equal(90f, w.Player.turnDirection);
        w.Host.PressKey(Key.Space);
        Assert.Equal(0f, w.Player.turnDirection);
    }

    [Fact]
    public void A_click_on_the_start_panel_starts_and_the_next_clicks_turn_but_a_click_on_pause_does_not()
    {
        using var w = new ZigzagWorld();
        // One screen point serves both taps: while the start panel is up it starts the run, and
        // afterwards it steers.
        var middle = new Vector2(640, 300);
        w.Host.Tap(middle);
        Assert.True(w.C.gameStart);
        Assert.Equal(0f, w.Player.turnDirection);
        w.Host.Tap(middle);
        Assert.Equal(90f, w.Player.turnDirection);
        // The heading is 90 before this tap, so a press that also steered would show as 0.
        w.Host.TapUI(w.H.GameCanvas.Transform.Find("PauseButton")!.GameObject.GetComponent<Host.UI.UIButton>()!);
        Assert.True(w.C.isPaused);
        Assert.Equal(90f, w.Player.turnDirection);
    }

    [Fact]
    public void Only_the_first_game_over_of_a_launch_shows_an_interstitial_even_after_a_restart()
    {
        using var w = new ZigzagWorld(fill: "Interstitial");
        // The manager is fetched once and kept over the restart, so its count of shown
        // interstitials covers both runs.
        var m = MobileAdsManager.Instance!;
        w.C.Unpause();
        w.Player.Die(0);
        w.Host.RunFor(2.2f);
        Assert.Equal(1, m.showInterstitalNum);
        // The full-screen ad has to be closed before the scene is restarted for the second run.
        w.Ads.PressClose();
        w.Host.Step(2);
        w.C.GameMainRestart();
        w.Host.Step();
        // The restart takes effect in the step above. Without new handles the calls below would go
        // to the old controller and player.
        w.Refresh();
        w.Host.Step(2);
        w.C.Unpause();
        w.Player.Die(0);
        w.Host.RunFor(2.2f);
        Assert.True(w.H.ResultCanvas.ActiveSelf);
        Assert.Equal(1, m.showInterstitalNum);
        // Both game overs are counted, though only the first one showed an ad.
        Assert.Equal(2, LittleGameData.Game_Car_Ads_Num);
    }

    [Fact]
    public void A_revive_puts_the_vehicle_one_unit_back_on_the_next_heading_and_waits_paused()
    {
        using var w = new ZigzagWorld(fill: "RewardedVideo");
        w.C.Unpause();
        // no tap: the vehicle runs into the far edge of the first corner
        w.Host.RunUntil(() => !w.Vehicle.ActiveSelf, 600, "the crash");
        // The crash position is read before the revive moves the vehicle, as the checks below
        // measure from it.
        var crash = w.Vehicle.Transform.Position;
        w.Host.RunFor(2.1f);
        w.Host.TapUI(w.H.ReviveButton);
        Assert.False(w.H.ResultCanvas.ActiveSelf);
        Assert.Equal(ZIRGameController.ReviveTag, w.C.videoAdTag);
        w.Host.RunUntil(() => !w.Ads.IsShowingFullScreen, 600, "the video to end");
        w.Host.Step();
        Assert.True(w.Vehicle.ActiveSelf);
        // Heading 0 runs along +z, so one unit back lowers Z by 1 and leaves X alone. The new
        // heading of 90 degrees points along +x, which is the way out of the missed corner.
        Assert.Equal(crash.Z - 1, w.Vehicle.Transform.Position.Z, 3);
        Assert.Equal(crash.X, w.Vehicle.Transform.Position.X, 3);
        Assert.Equal(90f, w.Player.turnDirection);
        Assert.True(w.C.isPaused);
        Assert.True(w.H.PauseCanvas.ActiveSelf);
        Assert.False(w.H.ResultCanvas.ActiveSelf);
        // The crash object must be gone as well, not just the result panel.
        Assert.Null(GameObject.FindWithTag(ZIRGameController.CrashTag));
        // the next tap on the start panel drives on, towards +x
        w.C.Unpause();
        w.Host.RunFor(0.5f);
        Assert.True(w.Vehicle.Transform.Position.X > crash.X + 1);
    }

    /// <summary>
    /// The fill decides whether a rewarded video is available. The result panel appears in both
    /// rows, and only the state of its button differs.
    /// </summary>
    [Theory]
    [InlineData("RewardedVideo", true)]
    [InlineData("none", false)]
    public void The_continue_button_can_be_pressed_only_while_a_video_is_ready(string fill, bool ready)
    {
        using var w = new ZigzagWorld(fill: fill);
        w.C.Unpause();
        w.Player.Die(0);
        w.Host.RunFor(2.2f);
        Assert.True(w.H.ResultCanvas.ActiveSelf);
        Assert.Equal(ready, w.H.ReviveButton.Interactable);
    }

    [Fact]
    public void A_skipped_continue_video_brings_the_result_panel_back()
    {
        using var w = new ZigzagWorld(fill: "RewardedVideo");
        // The outcome is set before the video is shown, so the video ends as skipped and no revive
        // follows: the vehicle stays inactive.
        w.Ads.Settings.ForcedResult = Host.Platform.Ads.VideoShowResult.Skipped;
        w.C.Unpause();
        w.Player.Die(0);
        w.Host.RunFor(2.1f);
        w.C.ShowRewardedAd();
        w.Host.RunUntil(() => !w.Ads.IsShowingFullScreen, 600, "the video to end");
        w.Host.Step();
        Assert.True(w.H.ResultCanvas.ActiveSelf);
        Assert.False(w.Vehicle.ActiveSelf);
    }

    [Fact]
    public void Yes_on_the_exit_question_while_paused_shows_the_result()
    {
        using var w = new ZigzagWorld();
        w.C.Unpause();
        w.Host.PressKey(Key.Escape);
        Assert.True(w.H.ExitCanvas.ActiveSelf);
        Assert.True(w.C.isPaused);
        w.C.ButtonYes();
        // The result is looked for two frames after the answer.
        w.Host.Step(2);
        Assert.False(w.H.ExitCanvas.ActiveSelf);
        Assert.True(w.H.ResultCanvas.ActiveSelf);
        // with the result on screen the back key leaves for the games menu, paying in the coins
        w.Host.PressKey(Key.Escape);
        w.Host.RunFor(0.7f);
        Assert.Equal("Games", w.Scene);
        // The balance of 200 plus the single coin a run starts with.
        Assert.Equal(201, PlayerPrefsKey.GetGameCoins());
    }

    [Fact]
    public void No_on_the_exit_question_resumes_play()
    {
        using var w = new ZigzagWorld();
        w.C.Unpause();
        w.C.ButtonIsExitGame();
        w.C.ButtonNo();
        Assert.False(w.C.isPaused);
        Assert.False(w.H.ExitCanvas.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// Two gems on top of the starting coin make 3, so a paying exit takes 200 to 203 and the
    /// others leave 200. The exits are called by method name, which lets one test body cover them
    /// all, and 0.7 seconds lets the scene change finish.
    /// </summary>
    [Theory]
    [InlineData(nameof(ZIRGameController.GameMainRestart), "GameZigzag", 203)]
    [InlineData(nameof(ZIRGameController.Restart), "GameZigzag", 200)]
    [InlineData(nameof(ZIRGameController.MainMenu), "Games", 200)]
    [InlineData(nameof(ZIRGameController.BackTOSelectGameScene), "Games", 203)]
    public void Only_the_paying_exits_pay_the_run_in(string action, string scene, int coins)
    {
        using var w = new ZigzagWorld();
        w.C.Unpause();
        w.C.SendMessage("ChangeScore", 5f);
        w.C.SendMessage("ChangeScore", 5f);
        w.C.SendMessage(action);
        w.Host.RunFor(0.7f);
        Assert.Equal(scene, w.Scene);
        Assert.Equal(coins, PlayerPrefsKey.GetGameCoins());
    }

    [Fact]
    public void Choosing_a_van_keeps_its_own_key_and_never_changes_the_road_crossing_character()
    {
        // Vans are paid for from Money, which is separate from the game coins: 25000 less 10000
        // leaves 15000, and the coins stay at 200.
        using var w = new ZigzagWorld(prefs: () => Prefs.SetInt("Money", 25000));
        w.H.ShopButton.Click();
        w.Host.Step();
        Assert.Equal("25000$", w.H.Shop.moneyText!.Text);
        w.Host.TapUI(w.H.ShopItemButtons[1]);
        Assert.Equal(15000, Prefs.GetInt("Money", 0));
        Assert.Equal(1, Prefs.GetInt("Van1Unlock", 0));
        Assert.Equal(1, Prefs.GetInt(GameZigzagScene.VehicleKey, 0));
        // The road-crossing game saves its character under CurrentPlayer. The key must not even
        // exist here, which a check of its value against a default could miss.
        Assert.False(Prefs.HasKey("CurrentPlayer"));
        Assert.Equal(200, PlayerPrefsKey.GetGameCoins());
        // The choice is checked on a newly loaded scene, so it must have come through the saved
        // key and not from the old controller.
        w.C.Restart();
        w.Host.Step();
        w.Refresh();
        w.Host.Step();
        Assert.Equal(1, w.C.currentPlayer);
        Assert.True(w.H.Vehicles[1].ActiveSelf);
    }

    [Fact]
    public void Without_money_the_van_stays_locked()
    {
        using var w = new ZigzagWorld();
        w.H.ShopButton.Click();
        w.Host.Step();
        // No Money was saved, so the tap must leave the unlock key, the price label and the chosen
        // vehicle as they were.
        w.Host.TapUI(w.H.ShopItemButtons[1]);
        Assert.Equal(0, Prefs.GetInt("Van1Unlock", 0));
        Assert.Equal("10000$", w.H.ShopItemButtons[1].Transform.Find("TextPrice")!.GameObject.GetComponent<Host.UI.UILabel>()!.Text);
        Assert.Equal(0, Prefs.GetInt(GameZigzagScene.VehicleKey, 0));
    }
}
