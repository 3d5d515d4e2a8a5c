using System.Numerics;
using Host.Rendering;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// The jigsaw cut of a board: every inner edge carries a tab on one side and the matching blank on the other,
/// chosen from the picture's name, and border edges stay flat. Outlines are in a tile's own units: the cell is the
/// square [-0.5, 0.5]², x to the right, y up (row 0 at the bottom), as the tile's local space.
/// </summary>
public sealed class PieceShapes
{
    /// <summary>Points along a knob from one corner to the next.</summary>
    public const int KnobPoints = 24;
    /// <summary>Thickness and bevel of a tile, in cell units.</summary>
    public const float Depth = 0.08f, Bevel = 0.025f;

    private readonly int _rows, _cols;
    // +1: the tab sits on the lower-index cell (left or below) and pokes into the other; −1 the other way round
    private readonly int[,] _vertical;   // between (r, c) and (r, c + 1): [rows, cols − 1]
    private readonly int[,] _horizontal; // between (r, c) and (r + 1, c): [rows − 1, cols]

    public PieceShapes(int rows, int cols, string seedName)
    {
        _rows = rows; _cols = cols;
        var rng = new Random(StableHash(seedName));
        _vertical = new int[rows, Math.Max(0, cols - 1)];
        _horizontal = new int[Math.Max(0, rows - 1), cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols - 1; c++) _vertical[r, c] = rng.Next(2) == 0 ? 1 : -1;
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < cols; c++) _horizontal[r, c] = rng.Next(2) == 0 ? 1 : -1;
    }

    /// <summary>A string hash that is the same in every run (the runtime's own is randomised per process).</summary>
    public static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in s) { h ^= ch; h *= 16777619; }
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>How each side of a cell bulges: +1 tab, −1 blank, 0 flat (bottom, right, top, left).</summary>
    public (int Bottom, int Right, int Top, int Left) Sides(int r, int c) =>
    (
        r == 0 ? 0 : -_horizontal[r - 1, c],
        c == _cols - 1 ? 0 : _vertical[r, c],
        r == _rows - 1 ? 0 : _horizontal[r, c],
        c == 0 ? 0 : -_vertical[r, c - 1]
    );

    /// <summary>The cell's outline, counter-clockwise from its bottom-left corner, in tile units.</summary>
    public List<Vector2> Outline(int r, int c)
    {
        var (bottom, right, top, left) = Sides(r, c);
        var pts = new List<Vector2>(4 * (KnobPoints + 1));
        Edge(pts, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), bottom);
        Edge(pts, new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), right);
        Edge(pts, new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f), top);
        Edge(pts, new Vector2(-0.5f, 0.5f), new Vector2(-0.5f, -0.5f), left);
        return pts;
    }

    /// <summary>
    /// One side from <paramref name="a"/> (included) towards <paramref name="b"/> (left for the next side). A knob is
    /// a round head on a narrower neck, symmetric about the middle, so a tab and its neighbour's blank are the same
    /// curve walked the other way.
    /// </summary>
    private static void Edge(List<Vector2> pts, Vector2 a, Vector2 b, int bulge)
    {
        pts.Add(a);
        if (bulge == 0) return;
        Vector2 along = b - a;
        // counter-clockwise outline: outward is the edge direction turned clockwise
        Vector2 outward = new Vector2(along.Y, -along.X) * bulge;
        foreach (var (u, v) in Knob)
            pts.Add(a + along * u + outward * v);
    }

    /// <summary>The knob in edge units: (along, out), from the left shoulder over the head to the right shoulder.</summary>
    public static IReadOnlyList<(float U, float V)> Knob { get; } = MakeKnob();

    private static (float, float)[] MakeKnob()
    {
        const float cx = 0.5f, cy = 0.19f, r = 0.115f, neckDeg = 58f;
        var k = new List<(float, float)>();
        // shoulder: ease from the straight edge into the neck
        k.Add((0.36f, 0f));
        k.Add((0.41f, 0.012f));
        float startDeg = 180f + neckDeg, endDeg = -neckDeg;
        int arc = KnobPoints - 4;
        for (int i = 0; i < arc; i++)
        {
            float d = (startDeg + (endDeg - startDeg) * i / (arc - 1)) * MathF.PI / 180f;
            k.Add((cx + r * MathF.Cos(d), cy + r * MathF.Sin(d)));
        }
        k.Add((0.59f, 0.012f));
        k.Add((0.64f, 0f));
        return k.ToArray();
    }

    /// <summary>
    /// The tile's mesh: its outline slightly extruded and bevelled, uvs in cell units (0..1 over the home cell, a
    /// tab reaching past them), the face towards −z, shifted by <paramref name="depthStep"/> in z so that tiles lying
    /// over each other never fight for the same depth.
    /// </summary>
    public Mesh BuildMesh(int r, int c, float depthStep)
    {
        var b = new MeshBuilder();
        var outline = Outline(r, c);
        b.AddExtrudedOutline(outline, Depth, Bevel, p => new Vector2(p.X + 0.5f, p.Y + 0.5f));
        var m = b.Build("PuzzlePiece" + r + "_" + c);
        if (depthStep != 0f)
        {
            var v = m.Vertices;
            for (int i = 0; i < v.Length; i++) v[i].Z += depthStep;
            m.Vertices = v;
        }
        m.RecalculateBounds();
        return m;
    }
}
