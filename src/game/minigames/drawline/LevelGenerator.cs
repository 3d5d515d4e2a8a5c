namespace GameDrawLine;

/// <summary>
/// Makes the shipped levels: the grid is covered by one path through every cell (a serpentine shuffled by
/// "backbite" moves), which is cut into pieces of three or more cells. Each piece's ends become a pair of dots and
/// the piece itself is the pair's solution, so every level is solvable and its lines never cross. A fixed seed per
/// mission and level gives the same levels on every run.
/// </summary>
public static class LevelGenerator
{
    public const int MinPathCells = 3;

    /// <summary>The levels of one mission.</summary>
    public static List<Level> Mission(int missionNumber, int rows, int cols, int count, int maxPairs)
    {
        var levels = new List<Level>(count);
        for (int i = 0; i < count; i++)
            levels.Add(Build(rows, cols, PairsFor(rows, cols, i, maxPairs), (uint)(missionNumber * 7919 + i * 104729 + 17)));
        return levels;
    }

    /// <summary>More pairs for later levels of a mission, never more than the colours available.</summary>
    private static int PairsFor(int rows, int cols, int level, int maxPairs)
    {
        int side = Math.Min(rows, cols);
        int pairs = side - 1 + level % 3;
        return Math.Clamp(pairs, 1, Math.Min(maxPairs, rows * cols / MinPathCells));
    }

    /// <summary>
    /// A level whose pairs do not sit side by side where possible: such a pair is joined in one step and gives the
    /// player nothing to find, so a cut like that is drawn again (a bounded number of times).
    /// </summary>
    public static Level Build(int rows, int cols, int pairs, uint seed)
    {
        var rng = new XorShift(seed);
        Level level = Cut(rows, cols, pairs, rng);
        for (int attempt = 0; attempt < 200 && HasTouchingPair(level, cols); attempt++) level = Cut(rows, cols, pairs, rng);
        return level;
    }

    private static bool HasTouchingPair(Level level, int cols)
    {
        foreach (var p in level.dotsPairs)
        {
            int a = p.firstDot.index, b = p.secondDot.index;
            int dr = Math.Abs(a / cols - b / cols), dc = Math.Abs(a % cols - b % cols);
            if (dr + dc == 1) return true;
        }
        return false;
    }

    private static Level Cut(int rows, int cols, int pairs, XorShift rng)
    {
        int n = rows * cols;
        var path = Serpentine(rows, cols);
        for (int i = 0; i < n * 40; i++) Backbite(path, rows, cols, rng);

        // piece lengths: MinPathCells each, the rest handed out at random
        var lengths = new int[pairs];
        Array.Fill(lengths, MinPathCells);
        for (int extra = n - pairs * MinPathCells; extra > 0; extra--) lengths[rng.Next(pairs)]++;

        var level = new Level { showPairsNumber = true };
        int at = 0;
        foreach (int len in lengths)
        {
            var piece = path.GetRange(at, len).ToArray();
            at += len;
            level.solution.Add(piece);
            level.dotsPairs.Add(new Level.DotsPair
            {
                firstDot = new Level.Dot { index = piece[0] },
                secondDot = new Level.Dot { index = piece[^1] },
            });
        }
        return level;
    }

    private static List<int> Serpentine(int rows, int cols)
    {
        var p = new List<int>(rows * cols);
        for (int i = 0; i < rows; i++)
            for (int k = 0; k < cols; k++)
                p.Add(i * cols + (i % 2 == 0 ? k : cols - 1 - k));
        return p;
    }

    /// <summary>
    /// One backbite move: an end of the path joins a neighbouring cell further along it, and the stretch between
    /// is reversed, so the path still visits every cell once.
    /// </summary>
    private static void Backbite(List<int> path, int rows, int cols, XorShift rng)
    {
        if (rng.Next(2) == 0) path.Reverse();
        int end = path[^1];
        int r = end / cols, c = end % cols;
        int pick = rng.Next(4);
        int nr = r + (pick == 0 ? 1 : pick == 1 ? -1 : 0), nc = c + (pick == 2 ? 1 : pick == 3 ? -1 : 0);
        if (nr < 0 || nr >= rows || nc < 0 || nc >= cols) return;
        int k = path.IndexOf(nr * cols + nc);
        if (k >= path.Count - 2) return;
        path.Reverse(k + 1, path.Count - k - 1);
    }

    /// <summary>A small seeded generator, so the levels do not depend on a library's random numbers.</summary>
    private sealed class XorShift(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public int Next(int below)
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (int)(_s % (uint)below);
        }
    }
}
