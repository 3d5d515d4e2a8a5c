/*
 * Plays the line-drawing board on a headless host and checks strokes, generated levels,
 * completion, the countdown and the ways out of the scene. Most tests build a DrawLineWorld and
 * act through presses, moves and UI taps. The replay tests load the scene in a MiniGameWorld and
 * call the board's click handlers themselves. The chosen mission and level, the current level, the
 * grid cells and the lines are static, so mission and level are set before a load and the grid is
 * read after it.
 */
using Game.Scenes;
using GameDrawLine;
using Host;
using Host.Testing;

namespace Game.Tests.MiniGames.DrawLine;

public class DrawLineBoardTests
{
    /// <summary>
    /// Cells are numbered row by row on a 5 by 5 grid, so 0 to 1 is a step right and 1 to 6 a step
    /// down. Red joins 0 and 2, blue joins 10 and 12. In the backtracking case the path grows to 0,
    /// 1, 6, 7, and the return to 6 cuts the 7 off again.
    /// </summary>
    public static TheoryData<string, int[][], int[], int[]> DrawingCases => new()
    {
        // name, strokes (each pressed, dragged and lifted; a stroke ending in -1 is not lifted), red path after, blue path after
        { "release before the partner erases the line", [[0, 1]], [], [] },
        { "backtracking cuts to the cell under the finger", [[0, 1, 6, 7, 6, -1]], [0, 1, 6], [] },
        { "crossing another completed line erases it and goes on", [[10, 11, 12], [0, 1, 6, 11, -1]], [0, 1, 6, 11], [] },
        { "another pair's dot blocks and its line stays", [[10, 11, 12], [0, 5, 10, -1]], [0, 5], [10, 11, 12] },
        { "a diagonal move is ignored", [[0, 6, -1]], [0], [] },
        { "a skipped cell is ignored", [[0, 2, -1]], [0], [] },
        { "a press on a completed line erases it", [[0, 1, 2], [1]], [], [] },
        { "a completed line stays after the finger lifts", [[0, 1, 2]], [0, 1, 2], [] },
    };

    [Theory]
    [MemberData(nameof(DrawingCases))]
    public void Drawing_rules(string name, int[][] strokes, int[] red, int[] blue)
    {
        using var d = new DrawLineWorld(firstLevel: DrawLineWorld.SmallLevel());
        foreach (var stroke in strokes)
        {
            // A trailing -1 is a marker and no cell: [0, 5, 10, -1] presses 0, moves to 5 and 10
            // and leaves the finger down. That matters because a lift would erase the unfinished
            // line before its path is checked.
            bool lift = stroke[^1] != -1;
            var cells = lift ? stroke : stroke[..^1];
            d.Press(cells[0]);
            foreach (int c in cells.Skip(1)) d.MoveTo(c);
            if (lift) d.Lift();
        }
        Assert.True(red.SequenceEqual(d.Line(0).path), name + ": red " + string.Join(",", d.Line(0).path));
        Assert.True(blue.SequenceEqual(d.Line(1).path), name + ": blue " + string.Join(",", d.Line(1).path));
        // every cell outside the lines is free again, and each line has one segment per step
        var used = red.Concat(blue).ToHashSet();
        // Only cells flagged isEmpty are compared, and the expected use comes from the two
        // expected paths, so a cell left marked by an erased line fails here.
        for (int i = 0; i < 25; i++)
            if (d.Cell(i).isEmpty) Assert.Equal(used.Contains(i), d.Cell(i).currentlyUsed);
        // A path of four cells, such as 0, 1, 6, 11, has three segments. Max covers the erased
        // line, whose length of 0 would otherwise give -1.
        Assert.Equal(Math.Max(0, red.Length - 1), d.Line(0).linePieces.Count);
        Assert.Equal(Math.Max(0, blue.Length - 1), d.Line(1).linePieces.Count);
    }

    [Fact]
    public void A_press_over_a_widget_does_not_start_a_line()
    {
        using var d = new DrawLineWorld(firstLevel: DrawLineWorld.SmallLevel());
        // The pointer is forced over a widget before the press, since it is the press that must be
        // refused; the move after it then has no line to extend.
        d.W.Host.ForcePointerOverUI(Host.UI.UIKind.Kit, true);
        d.Press(0);
        d.MoveTo(1);
        Assert.Empty(d.Line(0).path);
        Assert.False(d.Board.clickMoving);
    }

    /// <summary>
    /// Order counts, because the arrays are compared element by element. Cell (1, 1) has index 6,
    /// which gives 7, 5, 1 and 11. Cell (4, 4) is index 24 in the last corner, so right and below
    /// drop out and 23 and 19 remain.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 1, 5 })]
    [InlineData(1, 1, new[] { 7, 5, 1, 11 })]
    [InlineData(4, 4, new[] { 23, 19 })]
    [InlineData(0, 2, new[] { 3, 1, 7 })]
    public void Neighbours_are_right_left_above_below_inside_the_grid(int i, int j, int[] expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        // The grid size is static and shared, so it is set before DefineAdjacents; the expected
        // indices hold for five columns only.
        GameManager.numberOfRows = GameManager.numberOfColumns = 5;
        var cell = new GameObject("c").AddComponent<GridCell>();
        cell.DefineAdjacents(i, j);
        Assert.Equal(expected, cell.adjacents);
        // Without a neighbour array the answer is false and not an exception, even for cell (0,
        // 0), which had 1 as a neighbour a moment ago.
        cell.adjacents = null;
        Assert.False(cell.OneOfAdjacents(1));
    }

    [Fact]
    public void Every_shipped_level_is_solved_by_replaying_its_solution()
    {
        using var w = new MiniGameWorld();
        for (int mission = 0; mission < 4; mission++)
            for (int level = 1; level <= GameDrawLineScene.LevelsPerMission; level++)
            {
                // Missions count from 0 and levels from 1. Both are set before the load because
                // the scene builds its board from them.
                GameDrawLineData.Current_Big_Level = mission;
                GameDrawLineData.Wantlevel_id = level;
                var h = w.Load<GameDrawLineScene.Handles>(GameDrawLineScene.Name);
                var board = h.Board;
                Assert.True(board.isRunning, $"mission {mission + 1} level {level} did not build");
                var lvl = GameManager.currentLevel!;
                Assert.True(lvl.dotsPairs.Count <= board.color_cell.Length);
                // The side turns an index into a row by division and a column by remainder: with
                // side 5, cell 13 is row 2, column 3. The distance check on the dots below relies
                // on this.
                int side = GameDrawLineScene.MissionSides[mission];
                // The path lengths add up to the cell count, 25 for side 5. As crossing a line
                // erases it, the replay below can only complete every line if no two paths share a
                // cell, so together the checks show that the solution fills the grid.
                Assert.Equal(side * side, lvl.solution.Sum(p => p.Length));
                Assert.All(lvl.solution, p => Assert.True(p.Length >= LevelGenerator.MinPathCells));
                // no pair is joined by a single step
                Assert.All(lvl.dotsPairs, p => Assert.NotEqual(1, Math.Abs(p.firstDot.index / side - p.secondDot.index / side) + Math.Abs(p.firstDot.index % side - p.secondDot.index % side)));
                foreach (var path in lvl.solution)
                {
                    // The handlers read the cell under the finger from currentGridCell, so the
                    // replay sets it by hand. A path starts with previous and current on the same
                    // cell and then goes on one neighbour at a time, as a skipped cell would be
                    // ignored.
                    board.currentGridCell = GameManager.gridCells![path[0]];
                    board.previousGridCell = board.currentGridCell;
                    board.GridCellClickBegan();
                    foreach (int c in path.Skip(1))
                    {
                        board.currentGridCell = GameManager.gridCells[c];
                        board.GridCellClickMoved();
                    }
                }
                Assert.All(GameManager.gridLines!, l => Assert.True(l!.completedLine));
                // Joining the last pair stops the board by itself; no lift is sent.
                Assert.False(board.isRunning);
            }
    }

    [Fact]
    public void Shipped_levels_are_the_same_on_every_run()
    {
        var a = LevelGenerator.Mission(3, 7, 7, 12, 10);
        var b = LevelGenerator.Mission(3, 7, 7, 12, 10);
        // Each mission is flattened to a single run of cell indices, so the same cells must come
        // in the same order in both calls.
        Assert.Equal(a.SelectMany(l => l.solution.SelectMany(p => p)), b.SelectMany(l => l.solution.SelectMany(p => p)));
        // and the levels of a mission differ from one another
        Assert.Equal(12, a.Select(l => string.Join(",", l.solution.SelectMany(p => p))).Distinct().Count());
    }

    /// <summary>
    /// Coins earned are the mission index plus one. After level 12 play moves to level 1 of the
    /// next mission, but mission 3 is the last and repeats: (3, 12) leads to level 1 of mission 3.
    /// The best count only rises, so 5 stays 5 when the new count is 1.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int, int> CompletionCases => new()
    {
        // mission, level, best before → level, mission, best, coins after (cups before 0 → 1; coins before 0)
        { 0, 1, 0, 2, 0, 1, 1, 0 },
        { 0, 1, 5, 2, 0, 5, 1, 0 },
        { 1, 5, 0, 6, 1, 1, 2, 0 },
        { 0, 12, 0, 1, 1, 1, 1, 0 },
        { 2, 12, 0, 1, 3, 1, 3, 0 },
        { 3, 12, 0, 1, 3, 1, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void Completing_a_level_counts_a_cup_and_coins_and_moves_on(int mission, int level, int bestBefore, int nextLevel, int nextMission, int best, int coins, int unused)
    {
        // The rows carry eight values, and the theory needs a parameter for each of them.
        _ = unused;
        using var w = new MiniGameWorld();
        // The earlier best goes into the preferences before the scene loads, so that finishing the
        // level has something to compare with.
        w.Host.Engine.Prefs.SetInt(GameDrawLineData.CupKey, bestBefore);
        GameDrawLineData.Current_Big_Level = mission;
        GameDrawLineData.Wantlevel_id = level;
        var h = w.Load<GameDrawLineScene.Handles>(GameDrawLineScene.Name);
        w.Host.Step();
        Solve(h.Board);
        Assert.Equal(nextLevel, GameDrawLineData.Wantlevel_id);
        Assert.Equal(nextMission, GameDrawLineData.Current_Big_Level);
        Assert.Equal(1, GameDrawLineData.Current_Cup);
        Assert.Equal(best, w.Host.Engine.Prefs.GetInt(GameDrawLineData.CupKey, 0));
        Assert.Equal(coins, GameDrawLineData.Current_Coin);
        // the screen darkens and the next level is loaded
        var old = h.Board;
        // The old board must be gone and the new one running. The handle is fetched anew on each
        // check because it belongs to whichever scene is loaded.
        w.Host.RunUntil(() => !old.Exists() && w.Host.Engine.Scenes.Handle<GameDrawLineScene.Handles>()?.Board.isRunning == true, 300, "the next level");
        Assert.Equal("Level " + nextLevel, w.Host.Engine.Scenes.Handle<GameDrawLineScene.Handles>()!.Board.currentlevel!.Text);
    }

    /// <summary>
    /// Joins every pair of the current level by replaying its stored solution through the click
    /// handlers. The scene must be loaded first, since the level and the grid cells are read from
    /// statics; the last step of the last path completes the level.
    /// </summary>
    internal static void Solve(GameManager board)
    {
        foreach (var path in GameManager.currentLevel!.solution)
        {
            board.currentGridCell = GameManager.gridCells![path[0]];
            board.previousGridCell = board.currentGridCell;
            board.GridCellClickBegan();
            foreach (int c in path.Skip(1))
            {
                board.currentGridCell = GameManager.gridCells[c];
                board.GridCellClickMoved();
            }
        }
    }

    [Fact]
    public void A_level_joined_by_mouse_fades_out_and_loads_the_next()
    {
        // The three lines cover 3, 3 and 7 cells, 13 of the 25, so this also shows that a level is
        // finished once its pairs are joined, with cells still empty.
        using var d = new DrawLineWorld(firstLevel: DrawLineWorld.Pairs((0, 2), (5, 7), (10, 24)));
        d.Draw(0, 1, 2);
        d.Draw(5, 6, 7);
        Assert.True(d.Board.isRunning);
        d.Draw(10, 11, 12, 13, 14, 19, 24);
        Assert.False(d.Board.isRunning);
        Assert.True(BlackArea.blackAreaAnimator!.GetBool(BlackArea.RunningParameter));
        Assert.Equal(2, GameDrawLineData.Wantlevel_id);
        d.W.Host.RunUntil(() => d.W.Host.Engine.Scenes.Handle<GameDrawLineScene.Handles>()?.Board is { isRunning: true } b && !ReferenceEquals(b, d.Board), 300, "level 2");
        // the new overlay registered itself and clears
        Assert.True(BlackArea.blackAreaAnimator.Exists());
        Assert.False(BlackArea.blackAreaAnimator!.GetBool(BlackArea.RunningParameter));
    }

    [Fact]
    public void Leaving_twice_pays_the_puzzle_coins_once()
    {
        using var w = new MiniGameWorld();
        GameDrawLineData.Current_Coin = 7;
        var h = w.Load<GameDrawLineScene.Handles>(GameDrawLineScene.Name);
        int before = w.Coins;
        // The first exit pays the 7 coins and sets the puzzle's count to 0, so the second has
        // nothing left to pay.
        h.Events.ExitLittleGame();
        h.Events.BackTOSelectGameScene();
        Assert.Equal(before + 7, w.Coins);
        Assert.Equal(0, GameDrawLineData.Current_Coin);
        w.Host.Step(3);
        Assert.Equal("Games", w.Scene);
    }

    [Fact]
    public void The_countdown_waits_under_the_confirm_panel_and_escape_is_the_back_button()
    {
        using var d = new DrawLineWorld();
        // The countdown falls by one each second from 20, so three seconds leave 17. The extra
        // 0.05 keeps the check clear of the moment of the tick.
        d.W.Host.RunFor(3.05f);
        Assert.Equal(17f, d.Board.current_time);
        d.W.Host.PressKey(Key.Escape);
        Assert.True(d.H.ConfirmPanel.ActiveSelf);
        d.W.Host.RunFor(5f);
        Assert.Equal(17f, d.Board.current_time);
        d.W.Host.PressKey(Key.Escape);
        Assert.False(d.H.ConfirmPanel.ActiveSelf);
        d.W.Host.RunFor(2.05f);
        Assert.Equal(15f, d.Board.current_time);
        // 15 of 20 seconds are left, which is 0.75 of the bar; the five seconds under the panel
        // cost nothing.
        Assert.Equal(0.75f, d.Board.progress!.Value, 3);

        // the levels panel holds it too
        d.W.Host.TapUI(d.H.Levels);
        Assert.True(d.H.Events.LevelsShown);
        d.W.Host.RunFor(3f);
        Assert.Equal(15f, d.Board.current_time);
        d.W.Host.TapUI(d.H.CloseLevels);
        Assert.False(d.H.Events.LevelsShown);

        // "yes" ends the run with the result panel; the back button then leaves
        d.W.Host.PressKey(Key.Escape);
        d.W.Host.TapUI(d.H.ConfirmPanel.Transform.FindDeep("ButtonYes")!.GetComponent<Host.UI.UIButton>()!);
        Assert.True(d.H.ResultPanel.ActiveSelf);
        d.W.Host.PressKey(Key.Escape);
        d.W.Host.Step(3);
        Assert.Equal("Games", d.W.Scene);
    }

    [Theory]
    [InlineData("all", true)]
    [InlineData("none", false)]
    public void At_zero_the_over_panel_shows_the_camera_stops_and_a_ready_video_plays(string fill, bool video)
    {
        using var d = new DrawLineWorld(adManager: true, fill: fill);
        // The countdown lasts 20 seconds, so 21 carry it past zero.
        d.W.Host.RunFor(21f);
        Assert.False(d.Board.is_rune);
        Assert.False(d.Board.isRunning);
        Assert.True(d.H.OverPanel.ActiveSelf);
        Assert.False(d.H.Camera.Enabled);
        Assert.False(d.H.Board.timer!.isRunning);
        Assert.Equal(video, d.W.Ads.IsShowingFullScreen);
        // The video, if there is one, is closed before the tap on the retry button of the panel.
        if (video) d.W.Ads.PressClose();
        // retry builds the same level again
        d.W.Host.TapUI(d.H.Retry);
        d.W.Host.RunUntil(() => d.W.Host.Engine.Scenes.Handle<GameDrawLineScene.Handles>()?.Board is { isRunning: true } b && !ReferenceEquals(b, d.Board), 300, "retry");
        // Running out of time does not advance the level.
        Assert.Equal(1, GameDrawLineData.Wantlevel_id);
    }

    [Fact]
    public void Refresh_clears_every_joined_line_and_restarts_the_timer()
    {
        using var d = new DrawLineWorld(firstLevel: DrawLineWorld.SmallLevel());
        d.Draw(0, 1, 2);
        d.Draw(10, 11, 12);
        // Letting the timer run on first makes a restart visible: a timer that simply continued
        // would be past 1 by now.
        d.W.Host.RunFor(2.1f);
        d.W.Host.TapUI(d.H.Refresh);
        Assert.Empty(d.Line(0).path);
        Assert.Empty(d.Line(1).path);
        Assert.True(d.Board.timer!.isRunning);
        Assert.Equal(1, Timer2.timeInSeconds);
    }

    /// <summary>
    /// Each level breaks one rule. Indices end at 24, so 25 is the first one outside. The eleven
    /// pairs run from (0, 1) to (20, 21), all inside the grid and on separate cells, which leaves
    /// their number as the only reason to refuse them.
    /// </summary>
    public static TheoryData<string, Level> BadLevels => new()
    {
        { "a dot outside the grid", DrawLineWorld.Pairs((0, 2), (3, 25)) },
        { "a pair on one cell", DrawLineWorld.Pairs((4, 4)) },
        { "more pairs than colours", DrawLineWorld.Pairs(Enumerable.Range(0, 11).Select(i => (i * 2, i * 2 + 1)).ToArray()) },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_that_cannot_be_built_is_logged_and_leaves_the_board_idle(string name, Level level)
    {
        using var d = new DrawLineWorld(firstLevel: level);
        Assert.False(d.Board.isRunning, name);
        Assert.Contains(d.W.Host.Log.Entries, e => e.Text == GameManager.BuildFailedMessage);
        // Nothing is asserted after the tap: the test passes if input and three more steps on a
        // board without a level throw nothing.
        d.W.Host.Tap(new System.Numerics.Vector2(640, 360));
        d.W.Host.Step(3);
    }
}
