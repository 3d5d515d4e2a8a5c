/*
 * Plays the brick-breaking mini-game in a headless world and checks its rules: ball speed and
 * direction, combo scoring, paddle control, power-ups, adverts, pausing and the coins paid at the
 * end. The nested Game class loads the "GameBreak" scene and holds its handles, and its helpers
 * launch, follow or destroy balls. Reload builds the scene again and replaces the handles, so
 * values read from the old ones are stale after it. The board lies in X and Z with the paddle at
 * the low Z end. Several values, such as the advert count and the slow-motion flag, are static and
 * outlive a scene.
 */
using System.Numerics;
using Game.MiniGames.Breakout;
using Game.Scenes;
using Game.Shell;
using Host;

namespace Game.Tests.MiniGames;

public class BreakoutTests
{
    private sealed class Game : IDisposable
    {
        public MiniGameWorld W { get; }
        public GameBreakScene.Handles H { get; private set; }
        public GameBreakManager M => H.Manager;

        public Game(bool adManager = false, string fill = "none", int seed = 12345)
        {
            // The default seed is fixed, so a long played-out test takes the same course each
            // time.
            W = new MiniGameWorld(adManager, fill, seed);
            H = W.Load<GameBreakScene.Handles>("GameBreak");
        }

        public void Reload()
        {
            H = W.Load<GameBreakScene.Handles>("GameBreak");
        }

        /// <summary>Launches with Space (the keyboard's press).</summary>
        public void Launch() => W.Host.PressKey(Key.Space);

        /// <summary>
        /// Searched anew on each read, because balls are added by a power-up and removed when lost.
        /// </summary>
        public List<Ball> Balls => EngineObject.FindObjectsOfType<Ball>();

        /// <summary>Keeps the paddle under the lowest ball, as a player would.</summary>
        public void Follow()
        {
            // The ball with the smallest Z is nearest the paddle's end, so it is the one to be
            // saved next. With no ball left the paddle stays where it is.
            var low = Balls.OrderBy(b => b.Transform.Position.Z).FirstOrDefault();
            if (low == null) return;
            var p = H.Paddle.Transform.Position;
            // Aims 0.8 to the right of the ball so that it does not meet the paddle dead centre,
            // and clamps to the range the paddle may move in.
            H.Paddle.Transform.Position = new Vector3(Math.Clamp(low.Transform.Position.X + 0.8f, -H.Paddle.freedom, H.Paddle.freedom), p.Y, p.Z);
        }

        public void LoseAllBalls()
        {
            foreach (var b in Balls) EngineObject.Destroy(b.GameObject);
            // Gives the engine time to remove the balls and the manager time to see that none is
            // left.
            W.Host.Step(2);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_followed_ball_clears_the_board_without_ever_leaving_it_and_the_win_pays_the_coins()
    {
        using var g = new Game();
        int coins = g.W.Coins;
        g.Launch();
        Assert.Equal(GameBreakManager.GameState.Playing, g.M.currentState);
        float maxSpeed = 0;
        // The limit of 14,400 steps keeps a ball that never clears the board from hanging the
        // test; the state check after the loop then fails.
        for (int f = 0; f < 60 * 240 && g.M.currentState == GameBreakManager.GameState.Playing; f++)
        {
            g.Follow();
            g.W.Host.Step();
            foreach (var b in g.Balls)
            {
                var p = b.Transform.Position;
                Assert.InRange(p.X, -GameBreakScene.WallX + 1, GameBreakScene.WallX - 1);
                Assert.True(p.Z < GameBreakScene.TopWallZ - 1 + 0.01f, "a ball went through the top wall");
                // The game is flat: a ball that drifts in height could pass over the blocks or the
                // paddle.
                Assert.InRange(p.Y, -0.01f, 0.01f);
                maxSpeed = MathF.Max(maxSpeed, b.GetComponent<Host.Physics.Rigidbody>()!.Velocity.Length());
            }
        }
        Assert.Equal(GameBreakManager.GameState.Completed, g.M.currentState);
        Assert.All(g.H.Blocks, b => Assert.True(b.BlockIsDestroyed));
        // 250 is what 50 hits at the lowest combo value of 5 would give; the score must be above
        // it.
        Assert.True(g.M.score > 50 * 5);
        Assert.Equal(10, g.M.coin);
        Assert.Equal(coins + 10, g.W.Coins);
        Assert.True(g.M._objresult!.ActiveSelf);
        Assert.Equal(g.M.score, g.W.Host.Engine.Prefs.GetInt("GameBreakBestScore", 0));
        // Steer keeps the speed between 25 and 30; the margins allow for a bounce that is
        // corrected only in the next frame.
        Assert.InRange(maxSpeed, 24.9f, 30.5f);
    }

    [Fact]
    public void A_missed_ball_ends_the_run_as_lost()
    {
        using var g = new Game();
        g.Launch();
        // Parked at the far right end after the launch and left there, so the ball has nothing to
        // bounce off when it comes down.
        g.H.Paddle.Transform.Position = new Vector3(g.H.Paddle.freedom, 0, GameBreakScene.PaddleZ);
        g.W.Host.RunUntil(() => g.M.currentState != GameBreakManager.GameState.Playing, 60 * 30, "lost");
        Assert.Equal(GameBreakManager.GameState.Failed, g.M.currentState);
        Assert.Equal(g.M.GameFailedText, g.M.FeedbackText!.Text);
        Assert.True(g.M._objresult!.ActiveSelf);
        Assert.False(g.M._objmain!.ActiveSelf);
    }
    [Fact]
    public void The_combo_scores_5_5_10_15_20_and_the_paddle_resets_it()
    {
        using var g = new Game();
        // Five calls in a row stand for five hits without touching the paddle: the second still
        // pays 5, and after that each pays 5 more.
        Assert.Equal([5, 5, 10, 15, 20], Enumerable.Range(0, 5).Select(_ => Block.ComboPoints()));
        g.Launch();
        g.W.Host.RunUntil(() => g.M.score > 0, 600, "a block hit");
        // Waiting for a score first makes sure the count has risen, so that reaching 0 means a
        // reset and not the starting value.
        g.W.Host.RunUntil(() => GameBreakManager.touch_count == 0, 60 * 10, "the ball back at the paddle");
        Assert.False(GameBreakManager.is_touched);
    }

    /// <summary>
    /// At speed 27 with z 0.05 the path is too flat, so the velocity becomes (24.3, 0, 2.7), whose
    /// length is about 24.5; the next call lifts it to 25. A negative z keeps its sign. With z 0.6
    /// the direction stays, and speed 20 rises to 25 while 35 falls to 30.
    /// </summary>
    [Theory]
    [InlineData(27f, 0.05f, 0.9f, 0.1f, 0f)]
    [InlineData(27f, -0.05f, 0.9f, -0.1f, 0f)]
    [InlineData(20f, 0.6f, 0.8f, 0.6f, 25f)]
    [InlineData(35f, 0.6f, 0.8f, 0.6f, 30f)]
    public void A_ball_is_kept_off_sideways_paths_and_between_25_and_30(float speed, float z, float ux, float uz, float expected)
    {
        using var g = new Game();
        float x = MathF.Sqrt(1 - z * z);
        var v = g.H.Ball.Steer(new Vector3(x, 0, z) * speed);
        float s = v.Length();
        if (MathF.Abs(z) < 0.1f)
        {
            // the direction is replaced by (0.9, y, 0.1) at the old speed; the speed rule catches up next frame
            Assert.Equal(ux * speed, v.X, 3);
            Assert.Equal(uz * speed, v.Z, 3);
            Assert.Equal(25f, g.H.Ball.Steer(v).Length(), 3);
        }
        else
        {
            Assert.Equal(expected, s, 3);
            Assert.Equal(uz, v.Z / s, 3);
        }
    }

    [Fact]
    public void The_press_that_starts_the_game_never_moves_the_paddle_and_the_next_does()
    {
        using var g = new Game();
        // The tenth block is off centre but within the paddle's reach, so following the pointer
        // would visibly move the paddle.
        var right = g.W.Host.ScreenPointOf(g.H.Blocks[9], g.H.Camera);
        g.W.Host.PointerDown(right);
        g.W.Host.Step(10);
        Assert.Equal(GameBreakManager.GameState.Playing, g.M.currentState);
        // Ten frames with the pointer still held: the press that launched the game must not drag
        // the paddle, however long it lasts.
        Assert.Equal(0f, g.H.Paddle.Transform.Position.X);
        g.W.Host.PointerUp();
        g.W.Host.Step();
        g.W.Host.PointerDown(right);
        g.W.Host.Step(2);
        Assert.InRange(g.H.Paddle.Transform.Position.X - g.H.Blocks[9].Transform.Position.X, -0.05f, 0.05f);
        // The right edge of the screen lies beyond the paddle's reach, so the paddle must stop at
        // its limit and not at the pointer.
        var far = new Vector2(g.W.Host.Engine.Screen.Width - 1, right.Y);
        g.W.Host.PointerMove(far);
        g.W.Host.Step();
        Assert.Equal(g.H.Paddle.freedom, g.H.Paddle.Transform.Position.X);
    }

    [Fact]
    public void Arrow_keys_move_the_paddle_within_its_freedom()
    {
        using var g = new Game();
        g.W.Host.Input.SetKey(Key.Right, true);
        g.W.Host.RunFor(0.25f);
        float x = g.H.Paddle.Transform.Position.X;
        Assert.True(x > 5f);
        // Holds the key well past the time needed to reach the edge, to show that the paddle stops
        // there.
        g.W.Host.RunFor(2f);
        Assert.Equal(g.H.Paddle.freedom, g.H.Paddle.Transform.Position.X);
        g.W.Host.Input.SetKey(Key.Right, false);
        g.W.Host.Input.SetKey(Key.A, true);
        g.W.Host.RunFor(0.25f);
        Assert.True(g.H.Paddle.Transform.Position.X < g.H.Paddle.freedom - 5f);
    }

    [Fact]
    public void Only_the_first_two_losses_of_a_launch_show_an_interstitial_even_across_restarts()
    {
        using var g = new Game(adManager: true, fill: "all");
        var shows = new List<bool>();
        for (int run = 0; run < 4; run++)
        {
            // Waits until an advert is ready in each run, so a missing one in the last two runs
            // comes from the limit and not from an empty stock.
            g.W.Host.RunUntil(() => g.W.M!.IsInterstitialReady, 300, "an interstitial");
            g.Launch();
            g.LoseAllBalls();
            Assert.Equal(GameBreakManager.GameState.Failed, g.M.currentState);
            shows.Add(g.W.Ads.IsShowingFullScreen);
            if (g.W.Ads.IsShowingFullScreen) g.W.Ads.PressClose();
            g.W.Host.Step(2);
            g.M.Restart();
            g.W.Host.Step(2);
            // Restarting replaces the scene, so the handles have to be fetched again before the
            // next launch.
            g.Reload();
        }
        Assert.Equal([true, true, false, false], shows);
        // The count is static and survives restarts, which is what limits the adverts per launch
        // and not per game.
        Assert.Equal(2, LittleGameData.Game_BreakOut_Ads_Num);
    }

    /// <summary>
    /// The paddle starts 5.5 wide: an increase of 1.5 gives 7 and -5 gives 0.5, while -10 would
    /// give -4.5 and is held at the floor of 0.4. The -3 for the height is ignored, so Y stays 1.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0.4f)]
    [InlineData(-5.0f, 0.5f)]
    [InlineData(1.5f, 7f)]
    public void ChangeSize_never_shrinks_the_paddle_below_its_floor(float increase, float width)
    {
        using var g = new Game();
        var p = EngineObject.Instantiate(g.H.Drops["Grow"]).GetComponent<ChangeSize>()!;
        p.SizeIncrease = new Vector3(increase, -3f, increase);
        p.OnPickup();
        var s = g.H.Paddle.Transform.LocalScale;
        Assert.Equal(width, s.X, 3);
        Assert.Equal(1f, s.Y, 3);
        Assert.True(s.Z >= 0.4f - 1e-4f);
    }

    [Fact]
    public void A_power_up_caught_by_the_paddle_takes_effect_once_and_hides()
    {
        using var g = new Game();
        g.Launch();
        // Starts 3 units up the board from the paddle, so it has to move down and be caught within
        // the 1.2 seconds that follow.
        var extra = EngineObject.Instantiate(g.H.Drops["ExtraBall"], g.H.Paddle.Transform.Position + new Vector3(0, 0, 3), Quaternion.Identity);
        extra.SetActive(true);
        g.W.Host.RunFor(1.2f);
        Assert.True(extra.GetComponent<PowerUpBase>()!.PickedUp);
        // The object is hidden, not destroyed, so its flag can still be read after the catch.
        Assert.False(extra.GetComponent<Host.Rendering.Renderer>()!.Enabled);
        Assert.Equal(2, g.Balls.Count);
    }

    [Fact]
    public void Slow_motion_lasts_3_2_seconds_of_real_time_and_a_second_pickup_only_sounds()
    {
        using var g = new Game();
        g.Launch();
        // far up the board, so neither falls onto the paddle during the test
        var away = new Vector3(0, 0, 200);
        var first = EngineObject.Instantiate(g.H.Drops["Slow"], away, Quaternion.Identity).GetComponent<ChangeSpeed>()!;
        var second = EngineObject.Instantiate(g.H.Drops["Slow"], away, Quaternion.Identity).GetComponent<ChangeSpeed>()!;
        g.W.Host.Step();
        first.OnPickup();
        Assert.True(ChangeSpeed.IsEffectAlreadyInProgress);
        // Measured on the real clock, because game time itself runs at half speed during the
        // effect.
        double start = Time.Realtime;
        g.W.Host.RunFor(1.5f);
        Assert.Equal(0.5f, Time.Scale, 2);
        // Comes 1.5 seconds into the first effect; were it to restart the timer, the total would
        // be about 4.7 seconds and not 3.2.
        second.OnPickup();
        g.W.Host.RunUntil(() => !ChangeSpeed.IsEffectAlreadyInProgress, 600, "the effect over");
        Assert.Equal(3.2, Time.Realtime - start, 1);
        Assert.Equal(1f, Time.Scale, 3);
        g.W.Host.RunFor(1f);
        // One more second shows that the second pickup does not slow time again later.
        Assert.Equal(1f, Time.Scale, 3);
    }

    [Fact]
    public void Slow_motion_leaves_a_paused_game_frozen_and_a_new_scene_clears_an_unfinished_effect()
    {
        using var g = new Game();
        g.Launch();
        var slow = EngineObject.Instantiate(g.H.Drops["Slow"], new Vector3(0, 0, 200), Quaternion.Identity).GetComponent<ChangeSpeed>()!;
        g.W.Host.Step();
        slow.OnPickup();
        g.W.Host.RunFor(0.3f);
        g.M.ButtonIsExitGame();
        // Longer than the whole effect, so its normal end would fall inside the pause. Setting the
        // scale back to 1 there would unfreeze the game behind the panel.
        g.W.Host.RunFor(4f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(ChangeSpeed.IsEffectAlreadyInProgress);
        g.Reload();
        // The flag is static; if it stayed set, the next game would treat its first slow-motion
        // pickup as a repeat and only play the sound.
        Assert.False(ChangeSpeed.IsEffectAlreadyInProgress);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void No_on_the_confirm_panel_freezes_the_game_until_the_next_press_relaunches()
    {
        using var g = new Game();
        g.Launch();
        g.W.Host.RunFor(0.3f);
        g.W.Host.PressKey(Key.Escape);
        Assert.True(g.M._objissure!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        g.W.Host.TapUI(g.H.No);
        Assert.False(g.M._objissure.ActiveSelf);
        // "No" does not resume at once: the state goes back to NotStarted, and the ball waits
        // where it was until the next launch.
        Assert.Equal(GameBreakManager.GameState.NotStarted, g.M.currentState);
        var at = g.H.Ball.Transform.Position;
        g.W.Host.RunFor(1f);
        Assert.Equal(at, g.H.Ball.Transform.Position);
        g.Launch();
        Assert.Equal(GameBreakManager.GameState.Playing, g.M.currentState);
        Assert.Equal(1f, Time.Scale);
        g.W.Host.RunFor(0.2f);
        Assert.NotEqual(at, g.H.Ball.Transform.Position);
    }

    [Fact]
    public void Yes_on_the_confirm_panel_ends_the_run_as_won_and_pays()
    {
        using var g = new Game();
        // Gives the run a known sum to pay without playing for it; the game has not even been
        // launched here.
        g.M.SetCoin(3);
        int coins = g.W.Coins;
        g.M.ButtonIsExitGame();
        g.W.Host.TapUI(g.H.Yes);
        Assert.Equal(GameBreakManager.GameState.Completed, g.M.currentState);
        Assert.True(g.M._objresult!.ActiveSelf);
        Assert.Equal(coins + 3, g.W.Coins);
        // The back key on the result panel leaves for the games menu.
        g.W.Host.PressKey(Key.Escape);
        g.W.RunUntilScene("Games");
    }

    [Fact]
    public void A_loss_and_a_win_in_one_frame_pay_the_run_once()
    {
        using var g = new Game();
        g.Launch();
        g.M.SetCoin(4);
        int coins = g.W.Coins;
        // Marks the blocks directly, so the win is due in the same step in which the manager finds
        // that no ball is left.
        foreach (var b in g.H.Blocks) b.BlockIsDestroyed = true;
        g.LoseAllBalls();
        Assert.Equal(GameBreakManager.GameState.Completed, g.M.currentState);
        Assert.Equal(g.M.GameCompletedText, g.M.FeedbackText!.Text);
        // The win takes priority and the 4 coins are added once; paying for both outcomes would
        // add 8.
        Assert.Equal(coins + 4, g.W.Coins);
    }
}
