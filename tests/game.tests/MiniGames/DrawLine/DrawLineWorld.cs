using Game.Scenes;
using GameDrawLine;
using Host;

namespace Game.Tests.MiniGames.DrawLine;

/// <summary>
/// The puzzle scene in a fresh run, with helpers that drive the board the way a finger does (press, move from cell
/// to cell, lift) and a small 5×5 level to put in front of the shipped ones.
/// </summary>
internal sealed class DrawLineWorld : IDisposable
{
    public MiniGameWorld W { get; }
    public GameDrawLineScene.Handles H { get; private set; } = null!;

    public DrawLineWorld(bool adManager = false, string fill = "none", Level? firstLevel = null)
    {
        W = new MiniGameWorld(adManager, fill);
        if (firstLevel != null) GameDrawLineScene.ShippedLevels(0)[0] = firstLevel;
        Reload();
    }

    public void Reload()
    {
        H = W.Load<GameDrawLineScene.Handles>(GameDrawLineScene.Name);
        W.Host.Step();
    }

    public GameManager Board => H.Board;
    public GridCell Cell(int i) => GameManager.gridCells![i]!;
    public Line Line(int pair) => GameManager.gridLines![pair]!;

    public void Press(int cell)
    {
        W.Host.PointerDown(W.Host.ScreenPointOf(Cell(cell), H.Camera));
        W.Host.Step();
    }

    public void MoveTo(int cell)
    {
        W.Host.PointerMove(W.Host.ScreenPointOf(Cell(cell), H.Camera));
        W.Host.Step();
    }

    public void Lift()
    {
        W.Host.PointerUp();
        W.Host.Step();
    }

    /// <summary>Presses on the first cell, moves through the rest and lifts.</summary>
    public void Draw(params int[] cells)
    {
        Press(cells[0]);
        foreach (int c in cells.Skip(1)) MoveTo(c);
        Lift();
    }

    /// <summary>A 5×5 level with three pairs: red 0–2, blue 10–12, green 20–24.</summary>
    public static Level SmallLevel() => Pairs((0, 2), (10, 12), (20, 24));

    public static Level Pairs(params (int a, int b)[] pairs)
    {
        var level = new Level();
        foreach (var (a, b) in pairs)
            level.dotsPairs.Add(new Level.DotsPair { firstDot = new Level.Dot { index = a }, secondDot = new Level.Dot { index = b } });
        return level;
    }

    public void Dispose() => W.Dispose();
}
