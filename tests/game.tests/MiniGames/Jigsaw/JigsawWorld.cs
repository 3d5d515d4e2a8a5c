using System.Numerics;
using Game.Minigames.Jigsaw;
using Game.Scenes;
using Host;
using Host.Testing;

namespace Game.Tests.MiniGames.Jigsaw;

/// <summary>A run with the picture menu and the puzzle, and stand-ins for the scenes they lead to.</summary>
internal sealed class JigsawWorld : IDisposable
{
    public HeadlessHost Host { get; }

    /// <param name="wholeGame">the game's real build list instead of stand-ins for home and the games menu</param>
    public JigsawWorld(int? seed = 12345, bool wholeGame = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        if (wholeGame)
        {
            SceneRegistry.RegisterAll(Host.Engine.Scenes);
            return;
        }
        Host.Engine.Scenes.Register(PuzzleMenuScene.Name, PuzzleMenuScene.Build);
        Host.Engine.Scenes.Register(PuzzleGameScene.Name, PuzzleGameScene.Build);
        foreach (var name in new[] { "GameScene", "Games" })
            Host.Engine.Scenes.Register(name, e => new GameObject(name + "Root"));
    }

    public string Scene => Host.Engine.Scenes.ActiveScene.Name;

    public PuzzleMenuScene.Handles Menu() => Host.Engine.Scenes.Handle<PuzzleMenuScene.Handles>()!;
    public PuzzleGameScene.Handles Game() => Host.Engine.Scenes.Handle<PuzzleGameScene.Handles>()!;
    public DPPuzzleController Puzzle => Game().Puzzle;

    /// <summary>Loads the puzzle with a picture; <paramref name="before"/> may change the board before its first frame.</summary>
    public DPPuzzleController StartPuzzle(string picture = "1", Action<DPPuzzleController>? before = null)
    {
        Prefs.SetString(DPPuzzleController.PictureKey, picture);
        Host.LoadScene(PuzzleGameScene.Name);
        before?.Invoke(Puzzle);
        Host.Step();
        WaitUntilStill();
        // presses count only half a second after start-up (the shell's guard against stray presses)
        if (Host.Engine.Time.TimeSinceStart < 0.6f) Host.RunFor(0.6f - Host.Engine.Time.TimeSinceStart);
        return Puzzle;
    }

    /// <summary>Runs until no tile is moving and picking is open again (or play is over).</summary>
    public void WaitUntilStill() => Host.RunUntil(() => Puzzle._currentPieceToMove == null && (Puzzle._piecePickingAllowed || Puzzle._isTimeUp || Puzzle.IsSolved), 600, "tiles at rest");

    public Vector2 ScreenOf(GameObject tile) => Host.ScreenPointOf(tile.Transform, Puzzle.BoardCamera);

    /// <summary>Presses on a tile and moves the pointer over another point in small steps, without releasing.</summary>
    public void PickAndMove(GameObject tile, Vector2 to, int steps = 8)
    {
        var from = ScreenOf(tile);
        Host.PointerDown(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.Step(3);
    }

    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Drags one tile onto another and waits for the tiles to settle.</summary>
    public void DragOnto(GameObject tile, GameObject onto)
    {
        PickAndMove(tile, ScreenOf(onto));
        Release();
        WaitUntilStill();
    }

    public void Dispose() => Host.Dispose();
}
