using System.Numerics;
using Host.Physics;

namespace Host.Navigation;

/// <summary>How a walkable area is baked.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Obstacles are kept this far from walkable cell centres.</summary>
    public float AgentRadius { get; set; } = 0.3f;
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>The steepest floor, in degrees, that is walkable.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>The highest ledge an agent steps over between neighbouring cells; obstacles lower than this are ignored.</summary>
    public float StepHeight { get; set; } = 0.4f;
}

/// <summary>
/// A baked walkable area: a grid over the floor colliders of the floor layers, with cells blocked where an obstacle
/// collider (or too steep a floor) is within the agent's radius and height. Paths are A* over the 8-neighbour grid
/// (no corner cutting), pulled tight by line-of-sight smoothing.
/// </summary>
public sealed class NavGrid
{
    internal readonly int nx, nz;
    internal readonly float cell;
    internal readonly Vector3 origin; // min corner (x, z); y unused
    internal readonly bool[] walkable;
    internal readonly float[] height;
    internal readonly float maxClimb;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private int _search;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new(64);
    private readonly List<int> _turns = new(32);

    public Bounds Bounds { get; }
    public float CellSize => cell;
    public int WalkableCellCount { get; }

    internal NavGrid(Bounds bounds, float cellSize, int floorMask, int obstacleMask, NavBakeSettings s, PhysicsWorld world)
    {
        Bounds = bounds;
        cell = cellSize;
        origin = bounds.Min;
        nx = Math.Max(1, (int)MathF.Ceiling(bounds.Size.X / cellSize));
        nz = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / cellSize));
        walkable = new bool[nx * nz];
        height = new float[nx * nz];
        _g = new float[nx * nz];
        _parent = new int[nx * nz];
        _seen = new int[nx * nz];
        _closed = new bool[nx * nz];
        maxClimb = s.StepHeight + cellSize * MathF.Tan(Maths.Clamp(s.MaxSlope, 0f, 89f) * Maths.Deg2Rad);
        float cosSlope = MathF.Cos(s.MaxSlope * Maths.Deg2Rad) - 1e-4f;
        float top = bounds.Max.Y + 0.01f, span = bounds.Size.Y + 0.02f;
        float clear = MathF.Max(s.AgentHeight - s.StepHeight, 0.05f);
        var halfBox = new Vector3(cellSize * 0.5f + s.AgentRadius, clear * 0.5f, cellSize * 0.5f + s.AgentRadius);
        var near = new BakeColliders(world, floorMask | obstacleMask, bounds, halfBox);
        var rowCounts = new int[nz];
        // rows are independent and the colliders' shapes are copied: the rows bake on every core
        Parallel.For(0, nz, z =>
        {
            int walkableInRow = 0;
            for (int x = 0; x < nx; x++)
            {
                Vector3 c = CellCentre(x, z);
                int i = z * nx + x;
                var candidates = near.At(c.X, c.Z);
                if (!near.Raycast(candidates, new Vector3(c.X, top, c.Z), span, out float hitY, out var normal, out int layer)) continue;
                if ((floorMask & (1 << layer)) == 0 || normal.Y < cosSlope) continue;
                height[i] = hitY;
                var probe = WorldShape.Box(new Vector3(c.X, hitY + s.StepHeight + clear * 0.5f, c.Z), Quaternion.Identity, halfBox);
                if (near.Check(candidates, probe, obstacleMask)) continue;
                walkable[i] = true;
                walkableInRow++;
            }
            rowCounts[z] = walkableInRow;
        });
        int count = 0;
        foreach (int n in rowCounts) count += n;
        WalkableCellCount = count;
    }

    internal Vector3 CellCentre(int x, int z) => new(origin.X + (x + 0.5f) * cell, 0, origin.Z + (z + 0.5f) * cell);
    internal Vector3 CellPoint(int i) { var c = CellCentre(i % nx, i / nx); c.Y = height[i]; return c; }

    internal bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - origin.X) / cell);
        z = (int)MathF.Floor((p.Z - origin.Z) / cell);
        return x >= 0 && z >= 0 && x < nx && z < nz;
    }

    public bool IsWalkable(Vector3 p) => CellOf(p, out int x, out int z) && walkable[z * nx + x];

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    internal bool Sample(Vector3 p, float maxDistance, out Vector3 result, out int index)
    {
        result = default; index = -1;
        CellOf(p, out int cx, out int cz);
        int reach = (int)MathF.Ceiling(maxDistance / cell) + 1;
        float best = maxDistance * maxDistance;
        for (int z = Math.Max(cz - reach, 0); z <= Math.Min(cz + reach, nz - 1); z++)
            for (int x = Math.Max(cx - reach, 0); x <= Math.Min(cx + reach, nx - 1); x++)
            {
                int i = z * nx + x;
                if (!walkable[i]) continue;
                Vector3 c = CellCentre(x, z);
                float h = cell * 0.5f;
                var q = new Vector3(Maths.Clamp(p.X, c.X - h, c.X + h), height[i], Maths.Clamp(p.Z, c.Z - h, c.Z + h));
                float d = Vector3.DistanceSquared(p, q);
                if (d <= best) { best = d; result = q; index = i; }
            }
        return index >= 0;
    }

    private bool Step(int from, int to) => walkable[to] && MathF.Abs(height[to] - height[from]) <= maxClimb;

    /// <summary>A* from cell to cell; when the goal cannot be reached, the path ends at the reachable cell nearest to it.</summary>
    internal bool FindPath(int start, int goal, List<int> cells, out bool complete)
    {
        cells.Clear();
        complete = false;
        if (start < 0 || goal < 0) return false;
        _search++;
        _open.Clear();
        int gx = goal % nx, gz = goal / nx;
        _g[start] = 0; _parent[start] = -1; _seen[start] = _search; _closed[start] = false;
        _open.Enqueue(start, H(start, gx, gz));
        int nearest = start;
        float nearestH = H(start, gx, gz);
        while (_open.TryDequeue(out int cur, out _))
        {
            if (_closed[cur] && _seen[cur] == _search) continue;
            _closed[cur] = true;
            float hc = H(cur, gx, gz);
            if (hc < nearestH) { nearestH = hc; nearest = cur; }
            if (cur == goal) { nearest = goal; complete = true; break; }
            int x = cur % nx, z = cur / nx;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int ax = x + dx, az = z + dz;
                    if (ax < 0 || az < 0 || ax >= nx || az >= nz) continue;
                    int n = az * nx + ax;
                    if (!Step(cur, n)) continue;
                    if (dx != 0 && dz != 0 && (!Step(cur, z * nx + ax) || !Step(cur, az * nx + x))) continue; // no corner cutting
                    float ng = _g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (_seen[n] == _search && (_closed[n] || ng >= _g[n])) continue;
                    _seen[n] = _search;
                    _closed[n] = false;
                    _g[n] = ng;
                    _parent[n] = cur;
                    _open.Enqueue(n, ng + H(n, gx, gz));
                }
        }
        for (int c = nearest; c >= 0; c = _parent[c]) cells.Add(c);
        cells.Reverse();
        return true;
    }

    private float H(int i, int gx, int gz)
    {
        int dx = Math.Abs(i % nx - gx), dz = Math.Abs(i / nx - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>Whether a straight walk from a to b stays on walkable cells with climbable height changes.</summary>
    internal bool LineOfSight(Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        d.Y = 0;
        float len = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (cell * 0.25f)));
        int prev = -1;
        for (int s = 0; s <= steps; s++)
        {
            Vector3 p = a + d * (s / (float)steps);
            if (!CellOf(p, out int x, out int z)) return false;
            int i = z * nx + x;
            if (!walkable[i]) return false;
            if (prev >= 0 && i != prev)
            {
                if (MathF.Abs(height[i] - height[prev]) > maxClimb) return false;
                // moving diagonally between cells must not slip through a blocked corner
                int px = prev % nx, pz = prev / nx;
                if (px != x && pz != z && (!walkable[pz * nx + x] || !walkable[z * nx + px])) return false;
            }
            prev = i;
        }
        return true;
    }

    /// <summary>Corners of a smoothed path from <paramref name="from"/> to <paramref name="to"/> (both on the grid).</summary>
    internal NavMeshPathStatus BuildCorners(Vector3 from, int startCell, Vector3 to, int goalCell, List<Vector3> corners)
    {
        corners.Clear();
        if (!FindPath(startCell, goalCell, _cells, out bool complete)) return NavMeshPathStatus.PathInvalid;
        Vector3 end = complete ? to : CellPoint(_cells[^1]);
        // Only cells where the grid path turns can become corners.
        _turns.Clear();
        for (int i = 1; i < _cells.Count - 1; i++)
            if (_cells[i] - _cells[i - 1] != _cells[i + 1] - _cells[i]) _turns.Add(_cells[i]);
        if (_cells.Count > 0) _turns.Add(_cells[^1]);
        corners.Add(from);
        Vector3 anchor = from;
        int k = -1;
        while (k < _turns.Count - 1)
        {
            // the farthest turn (or the end) still in sight of the anchor
            if (LineOfSight(anchor, end)) break;
            int far = k + 1;
            for (int j = far + 1; j < _turns.Count && LineOfSight(anchor, CellPoint(_turns[j])); j++) far = j;
            anchor = CellPoint(_turns[far]);
            corners.Add(anchor);
            k = far;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
        return complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>The walkable floor height under p (or p's own height off the grid).</summary>
    internal float HeightAt(Vector3 p) => CellOf(p, out int x, out int z) && walkable[z * nx + x] ? height[z * nx + x] : p.Y;
}

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A computed path: its corners from start to end.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> corners = new();
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public Vector3[] Corners => corners.ToArray();
    public int CornerCount => corners.Count;
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, corners.Count);
        corners.CopyTo(0, results, 0, n);
        return n;
    }
    public void ClearCorners() { corners.Clear(); Status = NavMeshPathStatus.PathInvalid; }
}

public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public bool Hit;
}

/// <summary>
/// The colliders a bake can meet (non-trigger, on its layers), their world shapes copied and listed per square of the
/// area, so that a cell tests only the colliders near it, in the physics world's order: the same hits as a query over
/// every collider.
/// </summary>
internal sealed class BakeColliders
{
    private const float Square = 4f;
    private readonly WorldShape[] _shapes;
    private readonly int[] _layers;
    private readonly int[][] _squares;
    private readonly int _sx, _sz;
    private readonly float _x0, _z0;

    public BakeColliders(PhysicsWorld world, int mask, Bounds area, Vector3 probeHalf)
    {
        var shapes = new List<WorldShape>();
        var layers = new List<int>();
        foreach (var c in world.colliders)
        {
            if (!world.Accepts(c, mask, QueryTriggerInteraction.Ignore)) continue;
            shapes.Add(c.Shape);
            layers.Add(c.GameObject.Layer);
        }
        _shapes = shapes.ToArray();
        _layers = layers.ToArray();
        _x0 = area.Min.X;
        _z0 = area.Min.Z;
        _sx = Math.Max(1, (int)MathF.Ceiling(area.Size.X / Square));
        _sz = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / Square));
        var lists = new List<int>?[_sx * _sz];
        // a collider joins every square its bounds, grown by the probe (and a margin for rounding), reach
        float gx = probeHalf.X + 0.05f, gz = probeHalf.Z + 0.05f;
        for (int i = 0; i < _shapes.Length; i++)
        {
            ref readonly var sh = ref _shapes[i];
            int ax = Clamp((sh.Min.X - gx - _x0) / Square, _sx), bx = Clamp((sh.Max.X + gx - _x0) / Square, _sx);
            int az = Clamp((sh.Min.Z - gz - _z0) / Square, _sz), bz = Clamp((sh.Max.Z + gz - _z0) / Square, _sz);
            for (int z = az; z <= bz; z++)
                for (int x = ax; x <= bx; x++)
                    (lists[z * _sx + x] ??= new List<int>()).Add(i);
        }
        _squares = lists.Select(l => l?.ToArray() ?? []).ToArray();
    }

    private static int Clamp(float v, int n) => Math.Clamp((int)MathF.Floor(v), 0, n - 1);

    /// <summary>The colliders near a cell centre, in the world's order.</summary>
    public int[] At(float x, float z) => _squares[Clamp((z - _z0) / Square, _sz) * _sx + Clamp((x - _x0) / Square, _sx)];

    /// <summary>A straight-down ray from <paramref name="origin"/>: the nearest hit, the first collider on a tie.</summary>
    public bool Raycast(int[] candidates, Vector3 origin, float maxDistance, out float hitY, out Vector3 normal, out int layer)
    {
        hitY = 0; normal = default; layer = 0;
        Vector3 d = Vec.Down;
        Vector3 inv = Geom.InverseDirection(d);
        float best = maxDistance;
        bool found = false;
        foreach (int i in candidates)
        {
            ref readonly var s = ref _shapes[i];
            if (!Geom.RayAabbFast(origin, inv, s.Min, s.Max, best)) continue;
            if (!Geom.Raycast(s, origin, d, best, out float t, out var n)) continue;
            if (t > best || (found && t == best)) continue;
            best = t;
            found = true;
            hitY = (origin + d * t).Y;
            normal = n;
            layer = _layers[i];
        }
        return found;
    }

    /// <summary>Whether a collider on <paramref name="mask"/> overlaps the probe.</summary>
    public bool Check(int[] candidates, in WorldShape probe, int mask)
    {
        foreach (int i in candidates)
        {
            if ((mask & (1 << _layers[i])) == 0) continue;
            ref readonly var s = ref _shapes[i];
            if (!Geom.AabbOverlap(probe.Min, probe.Max, s.Min, s.Max)) continue;
            if (Geom.Contact(probe, s, 0f, out _, out float sep, out _) && sep <= 0f) return true;
        }
        return false;
    }
}
