using System.Numerics;
using Host.Physics;

namespace Host.Navigation;

/// <summary>The engine's navigation: the baked walkable area and the agents walking on it (moved before the per-frame hooks).</summary>
public sealed class NavigationWorld : EngineSubsystem
{
    internal readonly List<NavMeshAgent> agents = new(16);
    private readonly List<NavMeshAgent> _scratch = new(16);

    /// <summary>Paths computed per frame at most; further requests stay pending until a later frame.</summary>
    public int PathsPerFrame { get; set; } = 16;
    internal int pathBudget;

    /// <summary>The current walkable area, or null before a bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>
    /// Bakes the walkable area inside <paramref name="bounds"/>: cells of <paramref name="cellSize"/> over colliders on
    /// <paramref name="floorMask"/>, minus cells near colliders on <paramref name="obstacleMask"/>. Replaces any earlier area.
    /// </summary>
    public NavGrid Bake(Bounds bounds, float cellSize, int floorMask, int obstacleMask, NavBakeSettings? settings = null)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        if (bounds.Size.X / cellSize * (bounds.Size.Z / cellSize) > 4_000_000) throw new ArgumentException("too many cells for one area", nameof(cellSize));
        Grid = new NavGrid(bounds, cellSize, floorMask, obstacleMask, settings ?? new NavBakeSettings(), Engine.Subsystem<PhysicsWorld>());
        foreach (var a in agents) a.OnAreaChanged();
        return Grid;
    }

    public void Clear()
    {
        Grid = null;
        foreach (var a in agents) a.OnAreaChanged();
    }

    internal void Add(NavMeshAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void Remove(NavMeshAgent a) => agents.Remove(a);

    protected internal override void PreUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        // the budget is shared with path users that are not agents (the animal AI)
        pathBudget = Math.Max(1, PathsPerFrame);
        if (agents.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(agents);
        foreach (var a in _scratch)
        {
            if (a.destroyed || !a.IsActiveAndEnabled) continue;
            try { a.Tick(dt); }
            catch (Exception e) { Engine.Log.Error($"{a.GameObject.Name}/NavMeshAgent: {e.GetType().Name}: {e.Message}"); }
        }
    }

    protected internal override void SceneUnloaded()
    {
        Grid = null;
        agents.RemoveAll(static a => a.destroyed);
        foreach (var a in agents) a.OnAreaChanged();
    }
}

/// <summary>Walkable-area queries of the current engine.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    private static NavigationWorld W => Engine.Current.Subsystem<NavigationWorld>();

    public static NavGrid Bake(Bounds bounds, float cellSize, int floorMask, int obstacleMask, NavBakeSettings? settings = null)
        => W.Bake(bounds, cellSize, floorMask, obstacleMask, settings);

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var g = W.Grid;
        if (g == null || !g.Sample(sourcePosition, maxDistance, out var p, out _)) return false;
        hit = new NavMeshHit { Position = p, Normal = Vec.Up, Distance = Vector3.Distance(p, sourcePosition), Hit = true };
        return true;
    }

    /// <summary>Computes a path between two points near the walkable area; false when either end is off it.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var g = W.Grid;
        if (g == null) return false;
        float reach = g.CellSize * 2f;
        if (!g.Sample(sourcePosition, reach, out var from, out int a) || !g.Sample(targetPosition, reach, out var to, out int b)) return false;
        path.Status = g.BuildCorners(from, a, to, b, path.corners);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }
}
