/*
 * Plays the jump game frame by frame on a headless host and checks its rows, planes, jumps, score,
 * coins and panels. JumpWorld loads the scene; tests of rows and pools stop at the start panel,
 * while tests of jumping call Play first, which returns once the pet may jump. With initialRows 0
 * there are no ready-made rows, so a landing depends on the still planes that PlaneAhead puts down
 * before JumpAndLand. Pools, score, saved values and the coin manager are reached through static
 * members, so their contents depend on what has run before within a test.
 */
using System.Numerics;
using Game.Shell;
using GameJump;
using Host;
using Host.Platform;

namespace Game.Tests.MiniGames.Jump;

public class JumpGameTests
{
    [Fact]
    public void Start_builds_three_rows_each_side_then_shows_the_start_panel()
    {
        using var w = new JumpWorld();
        w.Host.RunUntil(() => w.H.UI.panelpause!.ActiveSelf, 300, "start panel");
        // Left and right rows interleave: 3, 9, 15 against 6, 12, 18 puts a row every 3 units,
        // which is the length of one jump.
        Assert.Equal([3f, 9f, 15f], w.M.leftSpawnerList.Select(r => r.Transform.Position.Z));
        Assert.Equal([6f, 12f, 18f], w.M.rightSpawnerList.Select(r => r.Transform.Position.Z));
        Assert.All(w.M.leftSpawnerList, r => Assert.Equal(20f, r.Transform.Position.X));
        Assert.All(w.M.rightSpawnerList, r => Assert.Equal(-30f, r.Transform.Position.X));
        Assert.All(w.M.leftSpawnerList, r => Assert.Equal(Vec.Left, r.GetComponent<SpawnerController>()!.planeMoveDirection));
        Assert.True(w.Pet.Transform.Position.Y > 10f);
        Assert.True(UIManager.firstLoad);
        Assert.False(w.H.UI.panelmain!.ActiveSelf);
        // the pet waits for the play button, then drops onto the first plane, which came back under it
        w.Host.RunFor(1f);
        Assert.True(w.Pet.Transform.Position.Y > 10f);
        w.Play();
        Assert.InRange(w.Pet.Transform.Position.Y, 0.3f, 0.8f);
        Assert.Equal(w.H.FirstPlane.initialPos, w.H.FirstPlane.Transform.Position);
    }

    [Fact]
    public void Each_tap_adds_a_row_on_alternating_sides_and_from_the_third_sends_the_oldest_back()
    {
        using var w = new JumpWorld();
        w.Host.RunUntil(() => w.H.UI.panelpause!.ActiveSelf, 300, "start panel");
        // Kept by reference, since the test follows this row after it has gone back to the pool.
        var firstLeft = w.M.leftSpawnerList[0];
        // Imitates a jump by writing the pet's fields directly, so no plane has to be there to
        // land on. The touch is held for two frames for the manager to see it, then cleared so
        // that the next call counts as a new tap.
        void Tap()
        {
            w.Pet.count++;
            w.Pet.isTouched = true;
            w.Host.Step(2);
            w.Pet.isTouched = false;
            w.Host.Step();
        }
        Tap();
        Assert.Equal((4, 3), (w.M.leftSpawnerList.Count, w.M.rightSpawnerList.Count));
        // The new row continues the spacing of its side: the last left row stood at 15, so this
        // one stands at 15 + 6 = 21.
        Assert.Equal(21f, w.M.leftSpawnerList[^1].Transform.Position.Z);
        Tap();
        Assert.Equal((4, 4), (w.M.leftSpawnerList.Count, w.M.rightSpawnerList.Count));
        Assert.Equal(24f, w.M.rightSpawnerList[^1].Transform.Position.Z);
        // With two taps no row has been sent back on either side yet.
        Assert.Equal((0, 0), (w.M.leftCount, w.M.rightCount));
        Tap();
        // Three starting rows plus those of the first and third tap make 5: a row that is sent
        // back stays in the list, and leftCount moves on instead.
        Assert.Equal(5, w.M.leftSpawnerList.Count);
        Assert.Equal((1, 0), (w.M.leftCount, w.M.rightCount));
        Assert.True(firstLeft.GetComponent<SpawnerController>()!.stopRandom);
        w.Host.RunFor(1.5f);
        // slid back behind the line, let its planes go and went into the pool
        Assert.False(firstLeft.ActiveSelf);
        Assert.Contains(firstLeft, GameJumpManager.freeSpawners);
        // The true argument includes inactive children, so a plane merely hidden under the pooled
        // row would fail here.
        Assert.Empty(firstLeft.GetComponentsInChildren<PlaneController>(true));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Landing_on_a_plane_rides_it_and_scores_by_its_type(int type, int points)
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        // The plane lies 3 units ahead with speed 0, exactly where the jump ends, so the landing
        // does not depend on timing.
        var plane = w.PlaneAhead(type);
        w.JumpAndLand();
        Assert.False(w.M.playerHasFallen);
        // Riding works by parenting: the pet becomes a child of the plane and moves along with it.
        Assert.Same(plane.Transform, w.Pet.Transform.Parent);
        Assert.Equal(points, ScoreKeeper.Score);
        Assert.Equal(3f, w.Pet.Transform.Position.Z, 3);
        Assert.Equal(1, w.Pet.count);
        Assert.Equal(points, Prefs.GetInt("HIGHSCORE"));
    }

    [Fact]
    public void The_best_score_is_saved_only_when_the_run_beats_it()
    {
        using var w = new JumpWorld(initialRows: 0);
        // Written before Play because BestScore is expected to hold the stored 4 once play has
        // begun.
        Prefs.SetInt("HIGHSCORE", 4);
        w.Play();
        Assert.Equal(4, ScoreKeeper.BestScore);
        // Type 2 is worth 3 points, which stays below 4 and leaves the stored best alone. The type
        // 1 plane then adds 2, and 3 + 2 = 5 beats it.
        w.PlaneAhead(2);
        w.JumpAndLand();
        Assert.Equal(4, Prefs.GetInt("HIGHSCORE"));
        w.PlaneAhead(1);
        w.JumpAndLand();
        Assert.Equal(5, ScoreKeeper.Score);
        Assert.Equal(5, Prefs.GetInt("HIGHSCORE"));
    }

    [Fact]
    public void A_jump_over_a_gap_ends_the_run_even_if_a_plane_arrives_a_moment_later()
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        // Nothing lies ahead, so this wait ends through playerHasFallen and not through a landing.
        w.JumpAndLand();
        Assert.True(w.M.playerHasFallen);
        // A dz of 0 places the plane at the pet's own Z. The fall has already been decided, so the
        // pet must neither attach to it nor score.
        w.PlaneAhead(0, dz: 0f);
        w.Host.Step(2);
        Assert.True(w.M.gameOver);
        Assert.Null(w.Pet.Transform.Parent);
        Assert.Equal(0, ScoreKeeper.Score);
        Assert.Equal(SoundPlayer.Effect.GameOver, SoundPlayer.Last);
        w.Host.RunFor(1.5f);
        Assert.True(w.Pet.Transform.Position.Y < 0f);
        Assert.True(w.H.UI.panelgameover!.ActiveSelf);
        // sinking stays steady below the sea line
        w.Host.RunUntil(() => w.Pet.Transform.Position.Y < -4f, 300);
        w.Host.Step(2);
        // The speed is checked after further sinking: it must hold at -10 and not keep growing
        // under gravity.
        Assert.Equal(-10f, w.Pet.rigidBody!.Velocity.Y, 3);
    }

    [Fact]
    public void A_tap_while_a_jump_is_in_progress_does_nothing()
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        w.PlaneAhead(0);
        // A second plane waits at 6, where a second jump would end. If the tap in mid-jump were
        // accepted, the pet could land there and count would be 2.
        w.PlaneAhead(0, dz: 6f);
        w.Jump();
        w.Host.Step(5);
        w.Jump();
        w.Host.Step(5);
        Assert.Equal(1, w.Pet.count);
        w.Host.RunUntil(() => !w.Pet.isTouched, 200);
        Assert.Equal(3f, w.Pet.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_press_on_a_widget_is_no_jump()
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        var close = w.H.Buttons["CloseButton"];
        w.Host.PointerDown(Host.Testing.HeadlessHost.ScreenCentreOf(close));
        w.Host.Step(3);
        // The pointer leaves the button before the release, so the press does not click it; a
        // click on CloseButton would end the run.
        w.Host.PointerMove(new Vector2(20, 20));
        w.Host.Step();
        w.Host.PointerUp();
        w.Host.Step();
        Assert.False(w.M.gameOver);
        Assert.Equal(0, w.Pet.count);
        // A tap on free screen still makes the pet jump, which shows that the earlier press was
        // ignored because of the widget and not because input was off.
        w.Host.Tap(new Vector2(640, 300));
        Assert.Equal(1, w.Pet.count);
    }

    [Fact]
    public void Without_reuse_a_freed_plane_is_destroyed_a_fifth_of_a_second_later()
    {
        using var w = new JumpWorld(reuse: false);
        w.Host.RunUntil(() => w.H.UI.panelpause!.ActiveSelf, 300, "start panel");
        Assert.Equal((0, 0), (GameJumpManager.maxFreePlanes, GameJumpManager.maxFreeSpawners));
        var plane = w.M.leftSpawnerList[0].GetComponentsInChildren<PlaneController>()[0];
        plane.BecomeFreePlane();
        // Without a pool the plane is hidden at once but destroyed later: it still exists after
        // 0.1 s and is gone after 0.1 + 0.15 = 0.25 s.
        Assert.False(plane.GameObject.ActiveSelf);
        Assert.Empty(GameJumpManager.freePlanes);
        w.Host.RunFor(0.1f);
        Assert.True(plane.GameObject.Exists());
        w.Host.RunFor(0.15f);
        Assert.False(plane.GameObject.Exists());
    }

    [Fact]
    public void With_reuse_a_freed_plane_is_pooled_once_and_taken_out_when_reused()
    {
        using var w = new JumpWorld();
        w.Host.RunUntil(() => w.H.UI.panelpause!.ActiveSelf, 300, "start panel");
        var row = w.M.leftSpawnerList[0].GetComponent<SpawnerController>()!;
        var plane = row.GetComponentsInChildren<PlaneController>()[0];
        w.M.freezeAllMovement = true; // no row releases a plane meanwhile
        // Emptied so that the comparison below sees just the plane freed here, not those released
        // while the scene started.
        GameJumpManager.freePlanes.Clear();
        plane.BecomeFreePlane();
        // Freeing twice must not enter the plane twice, or two later spawns could be handed the
        // same object.
        plane.BecomeFreePlane();
        Assert.Equal([plane.GameObject], GameJumpManager.freePlanes);
        w.Host.Step();
        Assert.True(plane.GameObject.Exists());
        // The pool's one plane has to be used here: it leaves the pool, becomes active and is
        // parented to this row.
        row.SpawnNewPlane(row.Transform.Position);
        Assert.Empty(GameJumpManager.freePlanes);
        Assert.True(plane.GameObject.ActiveSelf);
        Assert.Same(row.Transform, plane.Transform.Parent);
        Assert.False(plane.stopMoving);
    }

    [Fact]
    public void Planes_leaving_the_bounds_free_themselves_also_when_stopped()
    {
        using var w = new JumpWorld();
        w.Host.RunUntil(() => w.H.UI.panelpause!.ActiveSelf, 300, "start panel");
        var plane = w.M.rightSpawnerList[0].GetComponentsInChildren<PlaneController>()[0];
        w.M.freezeAllMovement = true; // also keeps the rows from taking it straight back out of the pool
        // Both ways of halting movement are now set, so the plane can be freed only if its bounds
        // check runs apart from its movement.
        plane.stopMoving = true;
        plane.Transform.Position = plane.Transform.Position with { X = 21.5f };
        w.Host.Step();
        Assert.False(plane.GameObject.ActiveSelf);
        Assert.Contains(plane.GameObject, GameJumpManager.freePlanes);
    }

    [Fact]
    public void A_pet_on_a_plane_that_is_freed_lets_go_falls_and_the_run_ends()
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        var plane = w.PlaneAhead(1);
        w.JumpAndLand();
        Assert.Same(plane.Transform, w.Pet.Transform.Parent);
        // The pet is a child of this plane, and hiding a parent hides its children. It therefore
        // has to be detached while the plane is freed, or it would vanish instead of falling.
        plane.BecomeFreePlane();
        Assert.Null(w.Pet.Transform.Parent);
        Assert.True(w.Pet.GameObject.ActiveInHierarchy);
        w.Host.Step(2);
        Assert.True(w.M.gameOver);
        w.Host.RunFor(1f);
        Assert.True(w.Pet.Transform.Position.Y < 0f);
    }

    [Fact]
    public void A_restart_after_seven_coins_pays_them_in_once_and_starts_with_none()
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        int before = PlayerPrefsKey.GetGameCoins();
        CoinManager.Instance!.AddCoins(7);
        w.Host.Step();
        Assert.Equal("7", w.H.UI.gold!.Text);
        // Remembered to prove that the same manager outlives the scene reload. In contrast, w.H is
        // looked up on each use and so refers to the new scene after the restart.
        var keeper = CoinManager.Instance;
        w.Host.TapUI(w.H.Buttons["CloseButton"]);
        w.Host.RunFor(1.2f);
        Assert.True(w.H.UI.panelgameover!.ActiveSelf);
        Assert.Equal("7", w.H.UI.youcoin!.Text);
        w.Host.TapUI(w.H.Buttons["RestartButton"]);
        w.Host.RunFor(0.4f);
        Assert.Equal("GameJump", w.Scene);
        Assert.Equal(before + 7, PlayerPrefsKey.GetGameCoins());
        Assert.Same(keeper, CoinManager.Instance);
        Assert.Equal(0, CoinManager.Instance!.Coins);
        // The reloaded scene must not leave a second manager beside the surviving one, or coins
        // could be counted in two places.
        Assert.Single(EngineObject.FindObjectsOfType<CoinManager>());
        w.Play();
        // Leaving pays in the coins of the current run, which are 0, so the total stays at before
        // + 7. A count not cleared by the restart would pay the seven again.
        w.H.UI.ExitLittleGame();
        w.Host.Step();
        Assert.Equal(before + 7, PlayerPrefsKey.GetGameCoins());
        Assert.Equal("Games", w.Scene);
    }

    [Fact]
    public void Picking_up_a_coin_counts_it_and_removes_the_coin()
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        var plane = w.PlaneAhead(0);
        var coin = plane.GetComponentInChildren<GoldController>()?.GameObject;
        // The plane may or may not carry a coin by now, so one is added when it is missing; the
        // rest of the test then holds in both cases.
        if (coin == null)
        {
            coin = EngineObject.Instantiate(w.M.gold!, plane.Transform);
            coin.Transform.LocalPosition = new Vector3(0, PlaneController.CoinHeight, 0);
            coin.SetActive(true);
        }
        // a restarted plane keeps the coin it carries rather than getting a second
        plane.GetStarted();
        Assert.Single(plane.GetComponentsInChildren<GoldController>());
        w.JumpAndLand();
        w.Host.Step(3);
        Assert.Equal(1, CoinManager.Instance!.Coins);
        Assert.False(coin.Exists());
        Assert.Equal(SoundPlayer.Effect.ItemPickup, SoundPlayer.Last);
    }

    [Theory]
    [InlineData(4f, 1.3f)]
    [InlineData(5f, 1.125f)]
    [InlineData(6f, 0.95f)]
    public void Faster_rows_release_planes_more_often(float speed, float interval)
    {
        // The interval falls in a straight line from 1.3 at speed 4 to 0.95 at speed 6. Speed 5 is
        // halfway, so it gives 1.3 - 0.5 × 0.35 = 1.125.
        Assert.Equal(interval, SpawnerController.IntervalFor(speed, 4f, 6f, 1.3f, 0.95f), 4);
        // When lowest and highest speed are equal there is no range to divide by, and the slow
        // interval 1.3 is returned whatever the speed.
        Assert.Equal(1.3f, SpawnerController.IntervalFor(speed, 5f, 5f, 1.3f, 0.95f), 4);
    }

    [Fact]
    public void Rows_prefill_their_planes_and_release_more_at_their_interval()
    {
        using var w = new JumpWorld();
        w.Host.RunUntil(() => w.H.UI.panelpause!.ActiveSelf, 300, "start panel");
        var row = w.M.rightSpawnerList[2].GetComponent<SpawnerController>()!;
        Assert.InRange(row.planeSpeed, 4f, 6f);
        var xs = row.GetComponentsInChildren<PlaneController>().Select(p => p.Transform.Position.X).OrderBy(x => x).ToArray();
        Assert.True(xs.Length >= 7);
        // spaced by speed × interval along the row
        float step = row.planeSpeed * row.waitTime;
        // Planes released one interval apart are speed × waitTime apart; speed 4 with a wait of
        // 1.3 would give 5.2 units. The two highest X values are compared to one decimal.
        Assert.Equal(step, xs[^1] - xs[^2], 1);
        Assert.All(row.GetComponentsInChildren<PlaneController>(), p => Assert.Equal(row.planeSpeed, p.speed));
    }

    [Fact]
    public void Escape_presses_the_visible_panels_button()
    {
        using var w = new JumpWorld(initialRows: 0);
        w.Play();
        // During play Escape acts like the close button and ends the run; with the game over panel
        // showing, the second press leaves for the menu.
        w.Host.PressKey(Key.Escape);
        Assert.True(w.M.gameOver);
        w.Host.RunFor(1.2f);
        Assert.True(w.H.UI.panelgameover!.ActiveSelf);
        CoinManager.Instance!.AddCoins(2);
        // Read after AddCoins, so the final check also shows that the two coins reach the saved
        // total on leaving and not when they are added.
        int before = Game.Shell.PlayerPrefsKey.GetGameCoins();
        w.Host.PressKey(Key.Escape);
        w.Host.Step(2);
        Assert.Equal("Games", w.Scene);
        Assert.Equal(before + 2, Game.Shell.PlayerPrefsKey.GetGameCoins());
    }
}
