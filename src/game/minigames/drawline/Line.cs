using System.Numerics;
using Host;
using Host.Rendering;

namespace GameDrawLine;

/// <summary>
/// One pair's path: the cells in drawing order and a segment renderer between each two points. Each segment is
/// lengthened by half a width at both ends so joints overlap into a solid line.
/// </summary>
public sealed class Line : Behaviour
{
    public float lineWidth = 0.2f;
    public Material? lineMaterial;
    public Texture2D? lineTexture;
    public List<Vector3> points = new();
    public List<LineRenderer> linePieces = new();
    public int numberOfPoints;
    public Vector3 tempFirstPoint, tempSecondPoint;
    public List<int> path = new();
    public bool completedLine;
    public int index;
    public GameObject? linePieceTemplate;

    public void SetWidth(float width) => lineWidth = width;

    public void SetColor(Color color)
    {
        lineMaterial ??= new Material { Name = "Sprites/Default", MainTexture = lineTexture, Unlit = true, RenderQueue = Material.TransparentQueue };
        lineMaterial.Color = color;
    }

    public void AddPoint(Vector3 point)
    {
        if (points.Contains(point)) return;
        points.Add(point);
        numberOfPoints++;
        if (numberOfPoints < 2) return;
        int n = numberOfPoints;
        tempFirstPoint = points[n - 2];
        tempSecondPoint = point;
        LineRenderer lr;
        if (_spare.Count > 0)
        {
            // a segment erased earlier comes back, so dragging to and fro makes no garbage
            lr = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            lr.GameObject.SetActive(true);
        }
        else
        {
            var made = linePieceTemplate != null ? Instantiate(linePieceTemplate, Transform.Position, Quaternion.Identity, Transform) : NewPiece();
            lr = made.GetComponent<LineRenderer>() ?? made.AddComponent<LineRenderer>();
        }
        lr.GameObject.Name = PieceName(n);
        lr.SharedMaterial = lineMaterial;
        lr.StartWidth = lr.EndWidth = lineWidth;
        lr.StartColor = lr.EndColor = lineMaterial?.Color ?? Color.White;
        lr.PositionCount = 2;
        float h = lineWidth / 2f;
        var a = tempFirstPoint;
        var b = tempSecondPoint;
        // lengthen both ends away from each other, on each axis where they differ
        if (a.X != b.X) { float s = MathF.Sign(b.X - a.X) * h; a.X -= s; b.X += s; }
        if (a.Y != b.Y) { float s = MathF.Sign(b.Y - a.Y) * h; a.Y -= s; b.Y += s; }
        lr.SetPosition(0, a);
        lr.SetPosition(1, b);
        linePieces.Add(lr);
    }

    private readonly List<LineRenderer> _spare = new();
    private static readonly List<string> s_pieceNames = new();

    /// <summary>Takes an erased segment off the screen and keeps it for the next point.</summary>
    private void Spare(LineRenderer lr)
    {
        if (!lr.Exists()) return;
        lr.GameObject.SetActive(false);
        _spare.Add(lr);
    }

    /// <summary>"LinePiece-[a,b]" for the segment ending at point <paramref name="n"/>, made once per count.</summary>
    private static string PieceName(int n)
    {
        lock (s_pieceNames)
        {
            while (s_pieceNames.Count <= n)
            {
                int k = s_pieceNames.Count;
                s_pieceNames.Add("LinePiece-[" + (k - 2).ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + (k - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
            }
            return s_pieceNames[n];
        }
    }

    private GameObject NewPiece()
    {
        var go = new GameObject("LinePiece");
        go.Transform.SetParent(Transform, false);
        return go;
    }

    public int GetFirstPathElement() => path.Count == 0 ? -1 : path[0];
    public int GetLastPathElement() => path.Count == 0 ? -1 : path[^1];

    /// <summary>Erases the whole line and frees its cells; the end dots show their plain picture again.</summary>
    public void ClearPath()
    {
        numberOfPoints = 0;
        foreach (var lr in linePieces) Spare(lr);
        linePieces.Clear();
        points.Clear();
        var cells = GameManager.gridCells;
        for (int i = 0; i < path.Count; i++)
        {
            var cell = CellAt(cells, path[i]);
            if (cell == null) continue;
            if (i == 0 || i == path.Count - 1) ShowPairSprite(cell, connected: false);
            ResetGridCell(cell);
        }
        completedLine = false;
        path.Clear();
    }

    /// <summary>Cuts the path back to <paramref name="fromIndex"/> (which stays), freeing the cells after it.</summary>
    public void RemoveElements(int fromIndex)
    {
        int at = path.IndexOf(fromIndex);
        if (at < 0) return;
        var cells = GameManager.gridCells;
        for (int i = path.Count - 1; i > at; i--)
        {
            if (CellAt(cells, path[i]) is { } cell) ResetGridCell(cell);
            if (i < points.Count) points.RemoveAt(i);
            int piece = i - 1;
            if (piece >= 0 && piece < linePieces.Count)
            {
                Spare(linePieces[piece]);
                linePieces.RemoveAt(piece);
            }
            path.RemoveAt(i);
        }
        numberOfPoints = points.Count;
    }

    public void ResetGridCell(GridCell gridCell)
    {
        gridCell.Reset();
        if (gridCell.Transform.Find("background")?.GameObject.GetComponent<SpriteRenderer>() is { } bg)
        {
            bg.Color = Color.White;
            bg.Enabled = false;
        }
    }

    /// <summary>A dot cell shows its pair's plain or connected picture.</summary>
    internal static void ShowPairSprite(GridCell cell, bool connected)
    {
        var level = GameManager.currentLevel;
        if (level == null || cell.elementPairIndex < 0 || cell.elementPairIndex >= level.dotsPairs.Count) return;
        var pair = level.dotsPairs[cell.elementPairIndex];
        if (SceneObjectUtil.FindChildByTag(cell.GameObject, GameManager.CellContentTag)?.GetComponent<SpriteRenderer>() is { } sr)
            sr.Sprite = connected ? pair.connectSprite ?? pair.sprite : pair.sprite;
    }

    private static GridCell? CellAt(GridCell?[]? cells, int i) => cells != null && i >= 0 && i < cells.Length ? cells[i] : null;
}
