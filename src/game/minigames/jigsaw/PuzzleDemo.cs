using System.Collections;
using System.Numerics;
using Host;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// Developer aid for screenshots: the board plays itself through the same calls the pointer makes. "hold" keeps
/// a tile over another, "solve" swaps every tile home ("solved" then clears the panel off the picture), "fail" lets the clock run out, "peek" opens the picture.
/// </summary>
public sealed class PuzzleDemo : Behaviour
{
    public const string Setting = "debug.demo";

    public string Mode = "";
    public DPPuzzleController? Puzzle;
    public UIPuzzleGame? Panels;

    private GameObject? _hoverOver;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Settle()
    {
        while (!Puzzle!.IsSolved && !Puzzle._isTimeUp && (Puzzle._currentPieceToMove != null || !Puzzle._piecePickingAllowed)) yield return null;
    }

    private IEnumerator Run()
    {
        if (Puzzle == null) yield break;
        yield return new WaitSeconds(0.8f);
        yield return Settle();
        switch (Mode)
        {
            case "hold":
                Puzzle.PickUp(Puzzle.PieceAt(1, 1)!);
                _hoverOver = Puzzle.PieceAt(2, 2);
                break;
            case "solve":
            case "solved":
                for (int r = 0; r < Puzzle.TotalRows; r++)
                    for (int c = 0; c < Puzzle.TotalCols; c++)
                    {
                        string want = DPPuzzleController.ArrIndexToPieceName(r, c);
                        GameObject? own = null;
                        foreach (var t in Puzzle._pieceInstances)
                            if (t.GetComponent<DPPieceController>()!.OrigionalName == want) own = t;
                        if (own == null || own.Name == want) continue;
                        Puzzle.PickUp(own);
                        _hoverOver = Puzzle.PieceAt(r, c);
                        yield return new WaitSeconds(0.35f);
                        _hoverOver = null;
                        Puzzle.DropHeldPiece();
                        yield return Settle();
                        yield return new WaitSeconds(0.1f);
                        if (!Puzzle.IsSolved) continue;
                        if (Mode == "solved")
                        {
                            // the finished picture itself, without the panel over it
                            yield return new WaitSeconds(1.5f);
                            Panels?.SuccessPanel?.SetActive(false);
                        }
                        yield break;
                    }
                break;
            case "fail":
                Puzzle._currentTime = 1.2f;
                break;
            case "peek":
                Panels?.ShowPeek();
                break;
            case "pause":
                Panels?.PauseGame();
                break;
        }
    }

    protected override void Update()
    {
        if (_hoverOver == null || Puzzle?._currentHoldingPiece is not { } held) return;
        // after the board's own frame (which follows the pointer): hold the tile over its target, slightly off centre as a hand would
        var target = _hoverOver.Transform.LocalPosition + new Vector3(0.18f, -0.12f, 0);
        var p = held.Transform.LocalPosition;
        held.Transform.LocalPosition = new Vector3(target.X, target.Y, p.Z);
    }
}
