/*
 * Tracks which other tile the held tile lies over and tints that tile green. DPPuzzleController
 * sets IsCanColliding while a tile is held, reads CollidingPiece on the drop to choose between a
 * swap and a return, then calls ClearCollision.
 */
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Minigames.Jigsaw;

/// <summary>One tile: while it is held it finds the tile under it through that tile's trigger and lights it green.</summary>
public sealed class DPPieceController : Behaviour
{
    public const string ReplacementName = "PieceReplacement";
    public static readonly Color Highlight = new(0.6f, 1f, 0.6f);

    public DPPuzzleController? DPPuzzleControllerInstance;
    public string OrigionalName = "";
    public bool _isStartupCollision = true;
    public GameObject? _collidingPieceInstance;
    public bool IsCanColliding;

    public bool IsCollidingWithPiece { get; private set; }
    public GameObject? CollidingPiece => IsCollidingWithPiece ? _collidingPieceInstance : null;

    protected override void Start() => _isStartupCollision = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCanColliding || !other.Name.ToLowerInvariant().Contains("piecereplacement", StringComparison.Ordinal)) return;
        // The trigger is a child of its tile, so the parent is the tile itself; a tile's own
        // trigger is ignored.
        var tile = other.Transform.Parent?.GameObject;
        if (tile == null || tile == GameObject) return;
        // Moving from tile A to B can enter B before leaving A, so A is whitened here.
        if (_collidingPieceInstance != null && _collidingPieceInstance != tile) SetColour(_collidingPieceInstance, Color.White);
        IsCollidingWithPiece = true;
        _collidingPieceInstance = tile;
        HighLightPiece(tile);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A late exit from A, once B is the target, must not clear B.
        if (_collidingPieceInstance == null || other.Transform.Parent?.GameObject != _collidingPieceInstance) return;
        if (!other.Name.ToLowerInvariant().Contains("piecereplacement", StringComparison.Ordinal)) return;
        SetColour(_collidingPieceInstance, Color.White);
        ClearCollision();
    }

    public void ClearCollision()
    {
        IsCollidingWithPiece = false;
        _collidingPieceInstance = null;
    }

    public static void HighLightPiece(GameObject tile) => SetColour(tile, Highlight);

    public static void SetColour(GameObject tile, Color c)
    {
        // Colours the shared material; this stays on one tile because the board gives each tile
        // its own Material.
        if (tile.GetComponent<MeshRenderer>() is { SharedMaterial: { } m }) m.Color = c;
    }
}
