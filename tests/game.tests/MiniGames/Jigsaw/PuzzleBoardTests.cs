/*
 * Plays the jigsaw board in a headless run, from shuffling through dragging and the clock to
 * solving and resetting. JigsawWorld.StartPuzzle loads the puzzle with a picture and waits until
 * the tiles rest; the tests then drag tiles with the pointer and read the controller's state. A
 * tile's object name tells the cell it lies on now, while OrigionalName tells the cell it belongs
 * to, and the board is solved when the two agree for all tiles. Some tests set _currentTime
 * directly to reach the end of the clock quickly.
 */
using System.Numerics;
using Game.Minigames.Jigsaw;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Tests.MiniGames.Jigsaw;

public class PuzzleBoardTests
{
    /// <summary>
    /// Counts tiles lying on a cell other than their own by comparing the current name with the
    /// original one; a solved board gives 0.
    /// </summary>
    private static int Misplaced(DPPuzzleController p) =>
        p._pieceInstances.Cast<GameObject>().Count(t => t.Name != t.GetComponent<DPPieceController>()!.OrigionalName);

    /// <summary>
    /// Each row is rows, columns, expected number of displaced tiles and seed. A 3×3 board expects
    /// 8 because its middle tile stays put; 2×2 and 2×3 have no middle tile, so all 4 or 6 move.
    /// </summary>
    public static TheoryData<int, int, int, int> Shuffles()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (int seed in new[] { 1, 2, 3, 77, 12345 })
        {
            data.Add(3, 3, 8, seed);
            data.Add(2, 2, 4, seed);
            data.Add(2, 3, 6, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Shuffle_moves_every_tile_but_a_centre_one_and_never_leaves_the_board_solved(int rows, int cols, int moved, int seed)
    {
        using var w = new JigsawWorld(seed);
        // The size is set in the callback, which runs after the scene has loaded but before its
        // first frame, so that the board is laid out with it.
        var p = w.StartPuzzle("3", b => { b.TotalRows = rows; b.TotalCols = cols; });
        Assert.Equal(moved, Misplaced(p));
        Assert.False(p.IsPuzzleSolved());
        if (rows * cols == 9) Assert.Equal("DPPiece1_1", p._pieceInstances[1, 1].Name);
        // every tile lies on the home spot of the cell its name stands for
        foreach (var tile in p._pieceInstances)
        {
            var (r, c) = DPPuzzleController.CellOf(tile.Name);
            Assert.Equal(p._piecePositions[r, c], tile.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Tiles_sit_in_cells_with_the_picture_cut_into_rows_from_the_bottom()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle("12");
        var tile = p._pieceInstances[2, 1];
        Assert.Equal("DPPiece2_1", tile.GetComponent<DPPieceController>()!.OrigionalName);
        // The array is indexed by row then column, but x comes from the column and y from the row:
        // 1 × 1.01 = 1.01 and 2 × 1.0102 = 2.0204. The two spacings differ slightly.
        Assert.Equal(new Vector3(1.01f, 2.0204f, 0f), p._piecePositions[2, 1]);
        var mat = tile.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(p.PuzzleImage, mat.MainTexture);
        // All tiles share the picture and each shows a third of it each way. The offset is
        // column/3, row/3, and texture V grows upwards, so row 2 shows the top third.
        Assert.Equal(new Vector2(1f / 3, 1f / 3), mat.MainTextureScale);
        Assert.Equal(new Vector2(1f / 3, 2f / 3), mat.MainTextureOffset);
        // the camera holds the whole grid, centred on it
        Assert.True(p.BoardCamera!.Orthographic);
        // 3.02 is the grid's width: three cells of 1 plus two gaps of 0.01.
        Assert.Equal(2.4f * 3.02f, p.BoardCamera.OrthographicSize, 3);
        var centre = p.Transform.TransformPoint(new Vector3(1.01f, 1.0102f, 0));
        Assert.True(MathF.Abs(centre.X - p.BoardCamera.Transform.Position.X) < 1e-3f, $"{centre} vs {p.BoardCamera.Transform.Position}");
        Assert.Equal(centre.Y, p.BoardCamera.Transform.Position.Y, 3);
        Assert.Null(p.Transform.Parent);
        // colliders stay cell boxes, whatever the jigsaw outline
        Assert.Equal(new Vector3(1, 1, 0.2f), tile.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void Swapping_two_tiles_counts_one_attempt_and_trades_their_cells()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        var a = p.PieceAt(0, 0)!;
        var b = p.PieceAt(0, 1)!;
        var homeA = p._piecePositions[0, 0];
        var homeB = p._piecePositions[0, 1];
        w.DragOnto(a, b);
        Assert.Equal(1, p._currentNumberOfAttempts);
        Assert.Equal("001", p.NumberOfAttemptsDisplay!.Text);
        // Names follow cells, not tiles: after the swap a bears the name of the cell b came from,
        // and b that of a's.
        Assert.Equal(("DPPiece0_1", "DPPiece0_0"), (a.Name, b.Name));
        Assert.Equal(homeB, a.Transform.LocalPosition);
        Assert.Equal(homeA, b.Transform.LocalPosition);
        Assert.Equal(Color.White, a.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(Color.White, b.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void A_held_tile_lights_the_tile_under_it_green()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        var a = p.PieceAt(2, 2)!;
        var b = p.PieceAt(1, 2)!;
        w.PickAndMove(a, w.ScreenOf(b));
        Assert.Same(a, p._currentHoldingPiece);
        // Resting tiles lie at z 0; a held one is raised towards negative z, out of the plane of
        // the others.
        Assert.True(a.Transform.LocalPosition.Z < -0.05f);
        Assert.Equal(DPPieceController.Highlight, b.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        w.Release();
    }

    [Fact]
    public void A_drop_on_empty_space_sends_the_tile_back_and_counts_nothing()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        var a = p.PieceAt(1, 0)!;
        var home = a.Transform.LocalPosition;
        w.PickAndMove(a, new Vector2(60, 360));
        // This proves the tile really followed the pointer; without it, the check that it is back
        // home would pass for a tile that never moved.
        Assert.True(Vector3.Distance(home, a.Transform.LocalPosition) > 1f);
        w.Release();
        w.WaitUntilStill();
        Assert.Equal(home, a.Transform.LocalPosition);
        Assert.Equal(0, p._currentNumberOfAttempts);
        Assert.Equal("000", p.NumberOfAttemptsDisplay!.Text);
        Assert.Equal("DPPiece1_0", a.Name);
    }

    [Fact]
    public void The_clock_shows_minutes_and_seconds_and_stands_still_while_a_tile_moves()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        // 65.7 s reads as 1 minute and 5 seconds: the fraction is dropped and the seconds are not
        // padded. UpdateUI is called directly so that no frame takes time off first.
        p._currentTime = 65.7f;
        p.UpdateUI();
        Assert.Equal("1 : 5", p.RemainingTimeDisplay!.Text);

        var a = p.PieceAt(0, 0)!;
        w.PickAndMove(a, new Vector2(60, 360));
        w.Release();
        float atRelease = p._currentTime;
        // The tile must still be on its way back here, or the loop below would check nothing.
        Assert.NotNull(p._currentPieceToMove);
        while (p._currentPieceToMove != null)
        {
            w.Host.Step();
            // The state is asked again after the step because that step may end the move, and from
            // then on the clock may run.
            if (p._currentPieceToMove != null) Assert.Equal(atRelease, p._currentTime);
        }
        w.Host.Step(10);
        Assert.True(p._currentTime < atRelease);
    }

    [Fact]
    public void At_zero_the_time_is_up_the_failure_panel_shows_and_tiles_cannot_be_picked()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        int fired = 0;
        p.OnTimeUp += () => fired++;
        // 0.3 s of clock against a 0.5 s run: play goes on past zero, yet the event must fire just
        // once and the time must stop at exactly 0.
        p._currentTime = 0.3f;
        w.Host.RunFor(0.5f);
        Assert.Equal(1, fired);
        Assert.True(p._isTimeUp);
        Assert.Equal(0f, p._currentTime);
        Assert.Equal("0 : 0", p.RemainingTimeDisplay!.Text);
        Assert.True(w.Game().Panels.FailedPanel!.ActiveSelf);
        w.PickAndMove(p.PieceAt(0, 0)!, new Vector2(60, 360));
        Assert.Null(p._currentHoldingPiece);
        w.Release();
    }

    [Fact]
    public void Time_running_out_while_a_tile_is_held_returns_it_without_a_swap_and_play_stays_over()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        var a = p.PieceAt(0, 0)!;
        var b = p.PieceAt(0, 1)!;
        var home = a.Transform.LocalPosition;
        // Enough time must remain for the tile to be picked up before the clock ends; the 0.5 s
        // run below uses up the rest while it is held over b.
        p._currentTime = 0.4f;
        w.PickAndMove(a, w.ScreenOf(b));
        w.Host.RunFor(0.5f);
        Assert.True(p._isTimeUp);
        w.Release();
        // Picking stays closed once time is up, so this wait ends through its _isTimeUp condition.
        w.WaitUntilStill();
        Assert.Equal(home, a.Transform.LocalPosition);
        Assert.Equal(("DPPiece0_0", "DPPiece0_1"), (a.Name, b.Name));
        Assert.Equal(0, p._currentNumberOfAttempts);
        Assert.False(p._piecePickingAllowed);
        Assert.False(w.Game().Panels.SuccessPanel!.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_host_ui_over_the_board_picks_nothing()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        // The peek view puts UI over the board, so the press below lands on that instead of the
        // tile behind it.
        w.Game().Panels.ShowPeek();
        w.Host.Step();
        var tile = p.PieceAt(1, 1)!;
        w.Host.PointerDown(w.ScreenOf(tile));
        w.Host.Step(2);
        Assert.Null(p._currentHoldingPiece);
        w.Release();
    }

    [Fact]
    public void Solving_the_board_shows_success_with_the_pictures_app_and_stops_picking()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle("10");
        int solved = 0;
        p.OnPuzzleSolved += () => solved++;
        // put each cell's own tile on it, one swap at a time
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                string want = DPPuzzleController.ArrIndexToPieceName(r, c);
                var own = p._pieceInstances.Cast<GameObject>().First(t => t.GetComponent<DPPieceController>()!.OrigionalName == want);
                // Cells are settled in order, and a tile still missing from its cell must lie on a
                // later one. Each swap therefore leaves the settled cells alone, and one pass
                // solves the board.
                if (own.Name == want) continue;
                w.DragOnto(own, p.PieceAt(r, c)!);
            }
        Assert.True(p.IsPuzzleSolved());
        Assert.Equal(1, solved);
        Assert.False(p._piecePickingAllowed);
        var ui = w.Game().Panels;
        Assert.True(ui.SuccessPanel!.ActiveSelf);
        Assert.True(ui.FireWorks!.ActiveSelf);
        Assert.Equal(JigsawArt.IconName(4), ui.GameIconImage!.SpriteName);
        Assert.Equal(JigsawArt.OtherApps[4].Name, ui.GameNameText!.Text);
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "Puzzle is solved" && e.Level == LogLevel.Warning);
        w.Host.TapUI(w.Game().Buttons["DownLoadButton"]);
        // The host's opener records links instead of following them; Assert.Single also fails if
        // more than one was opened.
        Assert.Equal(JigsawArt.OtherApps[4].Link, Assert.Single(((Host.Platform.RecordingUrlOpener)w.Host.Engine.Options.UrlOpener!).Opened));
        // the clock stays where it was
        float t = p._currentTime;
        w.Host.RunFor(1f);
        Assert.Equal(t, p._currentTime);
    }

    [Fact]
    public void Reset_drops_a_held_tile_stops_moves_and_starts_a_fresh_shuffled_game()
    {
        using var w = new JigsawWorld();
        var p = w.StartPuzzle();
        w.DragOnto(p.PieceAt(0, 0)!, p.PieceAt(0, 1)!);
        p._currentTime = 12f;
        // By now there is a counted attempt, a lowered clock and a tile in hand, so Reset has each
        // of these to clear.
        w.PickAndMove(p.PieceAt(2, 0)!, new Vector2(60, 360));
        p.Reset();
        Assert.Null(p._currentHoldingPiece);
        Assert.Equal(0, p._currentNumberOfAttempts);
        Assert.Equal(60f, p._currentTime);
        // The pointer is still down after Reset; lifting it must not drop or swap anything on the
        // new board.
        w.Release();
        w.WaitUntilStill();
        Assert.Equal(8, Misplaced(p));
        Assert.True(p._piecePickingAllowed);
        foreach (var tile in p._pieceInstances)
        {
            var (r, c) = DPPuzzleController.CellOf(tile.Name);
            Assert.Equal(p._piecePositions[r, c], tile.Transform.LocalPosition);
        }
    }

    [Fact]
    public void A_missing_picture_is_logged_and_the_default_picture_is_played()
    {
        using var w = new JigsawWorld();
        // No picture is called "99", so the controller warns and falls back to Panda, still with a
        // full board of nine tiles.
        var p = w.StartPuzzle("99");
        Assert.Equal("Panda", p.PictureName);
        Assert.NotNull(p.PuzzleImage);
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"99\""));
        Assert.Equal(9, p._pieceInstances.Length);
    }
}
