using System.Collections;
using System.Numerics;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.UI;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// The jigsaw board: cuts the chosen picture into rows × columns tiles under itself, shuffles them, lets the
/// player drag a tile onto another to swap the two, counts the swaps and the time left, and reports a solved board
/// or a time-out through its events.
/// </summary>
public sealed class DPPuzzleController : Behaviour
{
    public const string PictureKey = "PuzzleTextureName";
    public const string TemplateName = "PuzzlePieceDP";
    public const string PieceLayerName = "PlayerAni";
    /// <summary>Smoothing time of a move at <see cref="AnimationSpeed"/> 1; a higher speed divides it.</summary>
    public const float MoveSmoothingSeconds = 0.12f;
    /// <summary>A move ends when the tile is this close to its target (tile units).</summary>
    public const float ArriveDistance = 0.2f;
    /// <summary>Depth step between tiles so that overlapping tiles never share a depth (tile units).</summary>
    public const float PieceDepthStep = -0.004f;

    public Texture2D? PuzzleImage;
    public Texture2D? BackgroundImage;
    public float AnimationSpeed = 1f;
    public int TotalRows = 3, TotalCols = 3;
    public int TimeToFinishInSeconds = 60;
    public UILabel? RemainingTimeDisplay, NumberOfAttemptsDisplay;
    public UITexture? PeekImage;
    public AudioClip? PieceSlide, PuzzleCompletionSound, TimeUpSound, BackgroundMusic;

    public event Action? OnPieceMovementComplete, OnPuzzleSolved, OnTimeUp;

    public GameObject[,] _pieceInstances = new GameObject[0, 0];
    public Vector3[,] _piecePositions = new Vector3[0, 0];
    public GameObject? _dpPuzzlePiece;
    public int _currentNumberOfAttempts;
    public float _currentTime;
    public bool _isTimeUp;
    public GameObject? _currentHoldingPiece;
    public Vector3 _holdingPieceGrabPosition;
    public DDP.AudioManager? _audioManager;
    public GameObject? _currentPieceToMove;
    public bool _piecePickingAllowed = true;
    public bool _isShuffling;

    /// <summary>The picture's name as played (after the fallback to the default picture).</summary>
    public string PictureName { get; private set; } = PuzzlePictures.DefaultName;
    public PieceShapes? Shapes { get; private set; }
    public bool IsSolved { get; private set; }
    public Camera? BoardCamera { get; private set; }

    private readonly List<Routine> _moves = new();
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private int _shownAttempts = -1, _shownSeconds = -1;

    protected override void Awake()
    {
        _audioManager = GetComponent<DDP.AudioManager>();
        _currentTime = TimeToFinishInSeconds;
        string name = Prefs.GetString(PictureKey, PuzzlePictures.DefaultName);
        PuzzleImage = Resources.Load<Texture2D>(PuzzlePictures.Folder + "/" + name);
        if (PuzzleImage == null)
        {
            // without a picture there is no board to play: fall back to the default one
            Engine.Current.Log.Warning($"Puzzle picture \"{name}\" is missing; playing \"{PuzzlePictures.DefaultName}\" instead");
            name = PuzzlePictures.DefaultName;
            PuzzleImage = Resources.Load<Texture2D>(PuzzlePictures.Folder + "/" + name);
        }
        PuzzlePictures.EnsurePainted(PuzzleImage);
        PictureName = name;
        if (PeekImage != null)
        {
            PeekImage.Texture = PuzzleImage;
            PeekImage.UvRect = new Rect(0, 0, 1, 1);
        }
    }

    protected override void Start()
    {
        if (BackgroundMusic != null) _audioManager?.PlayMusic(BackgroundMusic);
        _dpPuzzlePiece = Transform.Find(TemplateName)?.GameObject;
        var parent = Transform.Parent;
        BoardCamera = parent?.GameObject.GetComponent<Camera>() ?? Camera.Main;
        Transform.SetParent(null, true);
        if (_dpPuzzlePiece == null || PuzzleImage == null) return;
        _dpPuzzlePiece.SetActive(false);

        int w = Math.Max(1, PuzzleImage.Width / TotalCols), h = Math.Max(1, PuzzleImage.Height / TotalRows);
        float a = h / (float)w;
        Shapes = new PieceShapes(TotalRows, TotalCols, PictureName);
        _pieceInstances = new GameObject[TotalRows, TotalCols];
        _piecePositions = new Vector3[TotalRows, TotalCols];
        for (int r = 0; r < TotalRows; r++)
            for (int c = 0; c < TotalCols; c++)
            {
                var tile = Instantiate(_dpPuzzlePiece);
                var mr = tile.GetComponent<MeshRenderer>()!;
                var mat = new Material(mr.SharedMaterial ?? new Material())
                {
                    MainTexture = PuzzleImage,
                    MainTextureScale = new Vector2(1f / TotalCols, 1f / TotalRows),
                    MainTextureOffset = new Vector2(c / (float)TotalCols, r / (float)TotalRows),
                };
                mr.SharedMaterial = mat;
                tile.GetComponent<MeshFilter>()!.SharedMesh = Shapes.BuildMesh(r, c, PieceDepthStep * (r * TotalCols + c));
                tile.Name = ArrIndexToPieceName(r, c);
                var piece = tile.GetComponent<DPPieceController>()!;
                piece.OrigionalName = tile.Name;
                tile.Transform.SetParent(Transform, false);
                tile.Transform.LocalScale = new Vector3(1f, a, 1f);
                var home = new Vector3(c + 0.01f * c, a * r + 0.0102f * r, 0f);
                tile.Transform.LocalPosition = home;
                _piecePositions[r, c] = home;
                _pieceInstances[r, c] = tile;
                tile.SetActive(true);
                piece.DPPuzzleControllerInstance = this;
            }

        // camera: the whole grid in view, centred on it
        float gw = TotalCols + 0.01f * (TotalCols - 1), gh = a * TotalRows + 0.01f * (TotalRows - 1);
        // centred on the tiles as laid out (their rows sit a little further apart than the size formula counts)
        var centre = Transform.TransformPoint((_piecePositions[0, 0] + _piecePositions[TotalRows - 1, TotalCols - 1]) * 0.5f);
        if (BoardCamera != null)
        {
            BoardCamera.Orthographic = true;
            BoardCamera.OrthographicSize = 2.4f * MathF.Max(gw, gh);
            var cp = BoardCamera.Transform.Position;
            BoardCamera.Transform.Position = new Vector3(centre.X, centre.Y, cp.Z);
        }
        var bg = GameObject.Find("BackgroundImage");
        if (bg != null)
        {
            if (BackgroundImage != null && BoardCamera != null)
            {
                var mr = bg.GetComponent<MeshRenderer>();
                if (mr != null) mr.Material.MainTexture = BackgroundImage;
                float size = BoardCamera.OrthographicSize;
                var screen = Engine.Current.Screen;
                bg.Transform.LocalScale = new Vector3(2f * size * screen.Width / MathF.Max(1, screen.Height), 2f * size, 1f);
                var bp = bg.Transform.Position;
                bg.Transform.Position = new Vector3(BoardCamera.Transform.Position.X, BoardCamera.Transform.Position.Y, bp.Z);
            }
            else bg.SetActive(false);
        }
        ShufflePuzzle();
    }

    public static string ArrIndexToPieceName(int row, int col) => "DPPiece" + row + "_" + col;

    /// <summary>Swaps each tile of the first half with a random one of the last half, so no tile but a centre one stays home.</summary>
    public void ShufflePuzzle()
    {
        _isShuffling = true;
        float speed = AnimationSpeed;
        AnimationSpeed = 10f;
        SetPieceColliders(false);
        var tiles = new List<GameObject>(TotalRows * TotalCols);
        for (int r = 0; r < TotalRows; r++)
            for (int c = 0; c < TotalCols; c++) tiles.Add(_pieceInstances[r, c]);
        int n = tiles.Count, half = n / 2;
        var candidates = tiles.GetRange(n - half, half);
        for (int i = 0; i < half; i++)
        {
            var a = tiles[i];
            var b = candidates[Rand.Range(0, candidates.Count)];
            (a.Name, b.Name) = (b.Name, a.Name);
            InterchangePieces(a, b, b.Transform.LocalPosition, a.Transform.LocalPosition);
            candidates.Remove(b);
        }
        SetPieceColliders(true);
        _isShuffling = false;
        AnimationSpeed = speed;
    }

    private void SetPieceColliders(bool on)
    {
        foreach (var tile in _pieceInstances)
            foreach (var col in tile.GetComponentsInChildren<Collider>(true)) col.Enabled = on;
    }

    public void InterchangePieces(GameObject a, GameObject b, Vector3 positionForA, Vector3 positionForB)
    {
        _moves.Add(StartRoutine(MovePieceToPosition(a, positionForA, null)));
        _moves.Add(StartRoutine(MovePieceToPosition(b, positionForB, AfterPieceMoved_Callback)));
    }

    /// <summary>Glides a tile to a local position, one step per physics step; picking waits until it arrives.</summary>
    public IEnumerator MovePieceToPosition(GameObject piece, Vector3 position, Action? callback)
    {
        _piecePickingAllowed = false;
        _currentPieceToMove = piece;
        float smoothing = MoveSmoothingSeconds / MathF.Max(0.01f, AnimationSpeed);
        Vector3 velocity = Vector3.Zero;
        while (Vector3.Distance(piece.Transform.LocalPosition, position) > ArriveDistance)
        {
            var p = piece.Transform.LocalPosition;
            float dt = Time.FixedDelta;
            p.X = Maths.SmoothDamp(p.X, position.X, ref velocity.X, smoothing, dt);
            p.Y = Maths.SmoothDamp(p.Y, position.Y, ref velocity.Y, smoothing, dt);
            p.Z = Maths.SmoothDamp(p.Z, position.Z, ref velocity.Z, smoothing, dt);
            piece.Transform.LocalPosition = p;
            yield return WaitFixedStep.Instance;
        }
        piece.Transform.LocalPosition = position;
        if (_currentPieceToMove == piece) _currentPieceToMove = null;
        // after the time ran out or the board was solved, a finished move no longer reopens play
        _piecePickingAllowed = !_isTimeUp && !IsSolved;
        callback?.Invoke();
    }

    private void AfterPieceMoved_Callback()
    {
        Raise(OnPieceMovementComplete, nameof(OnPieceMovementComplete));
        if (IsPuzzleSolved())
        {
            IsSolved = true;
            Raise(OnPuzzleSolved, nameof(OnPuzzleSolved));
            _audioManager?.PlaySFXSound(PuzzleCompletionSound);
            _piecePickingAllowed = false;
        }
        else if (!_isShuffling) _audioManager?.PlaySFXSound(PieceSlide);
    }

    public bool IsPuzzleSolved()
    {
        foreach (var tile in _pieceInstances)
            if (tile.GetComponent<DPPieceController>() is not { } p || tile.Name != p.OrigionalName) return false;
        return _pieceInstances.Length > 0;
    }

    public void UpdateUI()
    {
        // texts change only when their numbers do, so a frame builds no strings
        int attempts = _currentNumberOfAttempts, whole = (int)_currentTime;
        if (NumberOfAttemptsDisplay != null && attempts != _shownAttempts)
        {
            NumberOfAttemptsDisplay.Text = attempts.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
            _shownAttempts = attempts;
        }
        if (RemainingTimeDisplay != null && whole != _shownSeconds)
        {
            RemainingTimeDisplay.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{whole / 60} : {whole % 60}");
            _shownSeconds = whole;
        }
    }

    protected override void Update()
    {
        UpdateUI();
        var input = Engine.Current.Input;
        if (_currentHoldingPiece != null && _currentHoldingPiece.GetComponent<DPPieceController>() is { } held) held.IsCanColliding = true;

        if (input.GetMouseButtonDown(0) && _currentHoldingPiece == null && _currentPieceToMove == null && _piecePickingAllowed && !PlayerPrefsKey.IsMouseOvePlexi)
            TryPick(input.PointerPosition);

        if (input.GetMouseButtonUp(0) && _currentHoldingPiece != null) DropHeldPiece();

        if (_currentHoldingPiece != null && BoardCamera != null)
        {
            var world = BoardCamera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0f));
            var local = Transform.InverseTransformPoint(world);
            var p = _currentHoldingPiece.Transform.LocalPosition;
            _currentHoldingPiece.Transform.LocalPosition = new Vector3(local.X, local.Y, p.Z);
        }

        if (!_isTimeUp && _piecePickingAllowed)
        {
            _currentTime -= Time.Delta;
            if (_currentTime <= 0f)
            {
                _currentTime = 0f;
                _isTimeUp = true;
                _piecePickingAllowed = false;
                Raise(OnTimeUp, nameof(OnTimeUp));
                _audioManager?.PlaySFXSound(TimeUpSound);
            }
        }
    }

    private void TryPick(Vector2 pointer)
    {
        var cam = BoardCamera ?? Camera.Main;
        if (cam == null) return;
        int mask = 1 << Layers.NameToLayer(PieceLayerName);
        var ray = cam.ScreenPointToRay(pointer);
        if (!Physics.Raycast(ray, out var hit, 100f, mask, QueryTriggerInteraction.Ignore)) return;
        PickUp(hit.Collider.GameObject);
    }

    /// <summary>Picks a tile up (lifted towards the camera) when it is one and picking is open.</summary>
    public bool PickUp(GameObject go)
    {
        if (_currentHoldingPiece != null || _currentPieceToMove != null || !_piecePickingAllowed) return false;
        if (!go.Name.Contains("DPPiece", StringComparison.Ordinal)) return false;
        _currentHoldingPiece = go;
        _holdingPieceGrabPosition = go.Transform.LocalPosition;
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z - 0.1f);
        return true;
    }

    /// <summary>Lets go of the held tile: a swap with the tile under it, or back where it was picked up.</summary>
    public void DropHeldPiece()
    {
        if (_currentHoldingPiece == null) return;
        var held = _currentHoldingPiece!;
        var p = held.Transform.LocalPosition;
        held.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + 0.1f);
        var piece = held.GetComponent<DPPieceController>()!;
        piece.IsCanColliding = false;
        var other = piece.CollidingPiece;
        if (other != null) DPPieceController.SetColour(other, Color.White);
        if (other == null || _isTimeUp || !_piecePickingAllowed)
        {
            // over empty board, or the time ran out while it was held: back where it came from, nothing counted
            _moves.Add(StartRoutine(MovePieceToPosition(held, _holdingPieceGrabPosition, null)));
        }
        else
        {
            (held.Name, other.Name) = (other.Name, held.Name);
            InterchangePieces(held, other, other.Transform.LocalPosition, _holdingPieceGrabPosition);
            _currentNumberOfAttempts++;
        }
        piece.ClearCollision();
        _currentHoldingPiece = null;
    }

    /// <summary>A new game: every tile home, moves stopped, a held tile dropped, a new shuffle, the clock full.</summary>
    public void Reset()
    {
        foreach (var r in _moves) StopRoutine(r);
        _moves.Clear();
        _currentPieceToMove = null;
        if (_currentHoldingPiece != null)
        {
            _currentHoldingPiece.GetComponent<DPPieceController>()?.ClearCollision();
            _currentHoldingPiece = null;
        }
        for (int r = 0; r < TotalRows; r++)
            for (int c = 0; c < TotalCols; c++)
            {
                var tile = _pieceInstances[r, c];
                var piece = tile.GetComponent<DPPieceController>()!;
                piece.ClearCollision();
                DPPieceController.SetColour(tile, Color.White);
                tile.Name = piece.OrigionalName;
            }
        // put each tile on the cell its home name gives
        foreach (var tile in _pieceInstances)
        {
            var (r, c) = CellOf(tile.Name);
            tile.Transform.LocalPosition = _piecePositions[r, c];
        }
        IsSolved = false;
        _isTimeUp = false;
        ShufflePuzzle();
        _currentNumberOfAttempts = 0;
        _piecePickingAllowed = true;
        _currentTime = TimeToFinishInSeconds;
    }

    /// <summary>The grid cell a tile name stands for.</summary>
    public static (int Row, int Col) CellOf(string pieceName)
    {
        var parts = pieceName["DPPiece".Length..].Split('_');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The tile now lying on a cell (by name).</summary>
    public GameObject? PieceAt(int row, int col)
    {
        string name = ArrIndexToPieceName(row, col);
        foreach (var tile in _pieceInstances) if (tile.Name == name) return tile;
        return null;
    }

    // a listener that throws is logged and the others still hear the event
    private void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handler))
        {
            try { h(); }
            catch (Exception e) { Engine.Current.Log.Error($"{Name}.{what}: {e.Message}"); }
        }
    }

    public void E_OnPuzzleSolved() => Engine.Current.Log.Warning("Puzzle is solved");
    public void E_OnPieceMovementComplete() => Engine.Current.Log.Warning("Movement completed");
}
