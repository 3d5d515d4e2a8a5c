using System.Numerics;
using Host;

namespace GameDrawLine;

/// <summary>One cell of the board: which pair or line holds it and which cells touch it.</summary>
public sealed class GridCell : Behaviour
{
    public Color topBackgroundColor = Color.White;
    public bool currentlyUsed;
    public bool isEmpty = true;
    public int index;
    public int tragetIndex = -1;
    public int gridLineIndex = -1;
    public int elementPairIndex = -1;
    public List<int>? adjacents = new(4);

    /// <summary>The neighbours right, left, above and below (in that order) that lie inside the grid.</summary>
    public void DefineAdjacents(int i, int j)
    {
        adjacents ??= new List<int>(4);
        adjacents.Clear();
        AddAdjacent(new Vector2(i, j + 1));
        AddAdjacent(new Vector2(i, j - 1));
        AddAdjacent(new Vector2(i - 1, j));
        AddAdjacent(new Vector2(i + 1, j));
    }

    /// <summary>Adds the cell at (row, column) when it lies inside the grid.</summary>
    public void AddAdjacent(Vector2 adjacent)
    {
        int row = (int)adjacent.X, col = (int)adjacent.Y;
        if (row < 0 || col < 0 || row >= GameManager.numberOfRows || col >= GameManager.numberOfColumns) return;
        adjacents ??= new List<int>(4);
        adjacents.Add(row * GameManager.numberOfColumns + col);
    }

    public bool OneOfAdjacents(int adjacentIndex) => adjacents != null && adjacents.Contains(adjacentIndex);

    /// <summary>Frees the cell; a dot keeps its pair, line and partner.</summary>
    public void Reset()
    {
        currentlyUsed = false;
        if (!isEmpty) return;
        tragetIndex = -1;
        gridLineIndex = -1;
    }
}
