using System.Numerics;

namespace Host.Navigation;

/// <summary>
/// Walks its object over the baked walkable area towards a destination: the path is computed in the frame after
/// <see cref="SetDestination"/> or, when many agents ask at once, a few frames later (<see cref="PathPending"/> until then), followed with acceleration up to
/// <see cref="Speed"/>, braking before the end, turning at <see cref="AngularSpeed"/>, and stopping within
/// <see cref="StoppingDistance"/>. Agents move before the per-frame hooks.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private NavigationWorld? _world;
    private readonly List<Vector3> _corners = new(16);
    private int _cornerIndex;
    private bool _pending;
    private bool _hasPath;
    private Vector3 _destination;
    private Vector3 _velocity;
    private Vector3 _nextPosition;
    private NavMeshPathStatus _status = NavMeshPathStatus.PathInvalid;

    public float Speed { get; set; } = 3.5f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>Height of the object's pivot above the walkable surface.</summary>
    public float BaseOffset { get; set; }
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    public bool IsStopped { get; set; }
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    public bool PathPending => _pending;
    public bool HasPath => _hasPath && !_pending;
    public NavMeshPathStatus PathStatus => _status;
    public Vector3 Destination { get => _destination; set => SetDestination(value); }
    public Vector3 Velocity { get => _velocity; set => _velocity = value; }
    public Vector3 DesiredVelocity { get; private set; }
    public Vector3 NextPosition { get => _nextPosition; set => _nextPosition = value; }
    public Vector3 SteeringTarget => HasPath && _cornerIndex < _corners.Count ? _corners[_cornerIndex] : _nextPosition;
    public Vector3[] PathCorners => _corners.ToArray();

    /// <summary>Distance left along the path; infinite while the path is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            float d = 0;
            Vector3 p = _nextPosition;
            for (int i = _cornerIndex; i < _corners.Count; i++)
            {
                d += Flat(_corners[i] - p).Length();
                p = _corners[i];
            }
            return d;
        }
    }

    public bool IsOnNavMesh
    {
        get
        {
            var g = _world?.Grid;
            if (g == null || !IsActiveAndEnabled) return false;
            Vector3 feet = Pos - new Vector3(0, BaseOffset, 0);
            return g.Sample(feet, g.CellSize, out var q, out _) && MathF.Abs(q.Y - feet.Y) <= Height;
        }
    }

    private Vector3 Pos => UpdatePosition ? Transform.Position : _nextPosition;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent or the target is off the walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        var g = _world?.Grid;
        if (g == null || !IsOnNavMesh) return false;
        if (!g.Sample(target, MathF.Max(g.CellSize * 2f, Height), out var onGrid, out _)) return false;
        _destination = onGrid;
        _pending = true;
        return true;
    }

    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _corners.Clear();
        _cornerIndex = 0;
        _status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent to a point on the walkable area at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var g = _world?.Grid;
        if (g == null || !g.Sample(position, MathF.Max(g.CellSize * 2f, Height), out var q, out _)) return false;
        ResetPath();
        _velocity = Vector3.Zero;
        _nextPosition = q + new Vector3(0, BaseOffset, 0);
        Transform.Position = _nextPosition;
        return true;
    }

    /// <summary>Moves by an offset, kept on the walkable area.</summary>
    public void Move(Vector3 offset)
    {
        var g = _world?.Grid;
        Vector3 p = Pos + offset;
        if (g != null && !g.IsWalkable(p)) return;
        if (g != null) p.Y = g.HeightAt(p) + BaseOffset;
        _nextPosition = p;
        if (UpdatePosition) Transform.Position = p;
    }

    internal void Tick(float dt)
    {
        var g = _world?.Grid;
        if (UpdatePosition) _nextPosition = Transform.Position;
        if (g == null) { _velocity = Vector3.Zero; return; }
        Vector3 pos = _nextPosition;
        Vector3 feet = pos - new Vector3(0, BaseOffset, 0);
        if (_pending && _world!.pathBudget > 0)
        {
            _world.pathBudget--;
            _pending = false;
            _corners.Clear();
            _cornerIndex = 1;
            float reach = MathF.Max(g.CellSize * 2f, Height);
            if (g.Sample(feet, reach, out var from, out int a) && g.Sample(_destination, reach, out var to, out int b))
            {
                _status = g.BuildCorners(from, a, to, b, _corners);
                _hasPath = _status != NavMeshPathStatus.PathInvalid;
            }
            else { _status = NavMeshPathStatus.PathInvalid; _hasPath = false; }
        }
        if (dt <= 0) return;

        Vector3 desired = Vector3.Zero;
        float remaining = RemainingDistance;
        if (_hasPath && !IsStopped)
        {
            // pass corners we have reached
            while (_cornerIndex < _corners.Count - 1 && Flat(_corners[_cornerIndex] - feet).Length() < MathF.Max(0.05f, Speed * dt))
                _cornerIndex++;
            if (_cornerIndex < _corners.Count && remaining > StoppingDistance + 1e-3f)
            {
                Vector3 to = Flat(_corners[_cornerIndex] - feet);
                float targetSpeed = Speed;
                if (AutoBraking && _cornerIndex == _corners.Count - 1)
                    targetSpeed = MathF.Min(Speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * MathF.Max(remaining - StoppingDistance, 0f)));
                desired = to.Normalized() * targetSpeed;
            }
        }
        DesiredVelocity = desired;
        float accel = MathF.Max(Acceleration, 0f) * dt;
        // without braking the agent stops dead at the end
        _velocity = desired == Vector3.Zero && !AutoBraking && _hasPath ? Vector3.Zero : Vec.MoveTowards(_velocity, desired, accel);
        Vector3 step = _velocity * dt;
        if (_hasPath && !IsStopped && _cornerIndex == _corners.Count - 1)
        {
            float left = Flat(_corners[^1] - feet).Length();
            float len = step.Length();
            if (len > left) step = left > 1e-6f ? step / len * left : Vector3.Zero;
        }
        if (step != Vector3.Zero)
        {
            Vector3 next = feet + step;
            if (!g.IsWalkable(next))
            {
                // slide along the blocked axis rather than leaving the area
                Vector3 sx = feet + new Vector3(step.X, 0, 0), sz = feet + new Vector3(0, 0, step.Z);
                next = g.IsWalkable(sx) ? sx : g.IsWalkable(sz) ? sz : feet;
            }
            next.Y = g.HeightAt(next);
            _nextPosition = next + new Vector3(0, BaseOffset, 0);
            if (UpdatePosition) Transform.Position = _nextPosition;
        }
        Vector3 flatV = Flat(_velocity);
        if (UpdateRotation && flatV.LengthSquared() > 0.01f)
            Transform.Rotation = Rot.RotateTowards(Transform.Rotation, Rot.LookRotation(flatV), AngularSpeed * dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    internal void OnAreaChanged() => ResetPath();

    internal override void SystemEnable()
    {
        _world = Engine.Current.Subsystem<NavigationWorld>();
        _world.Add(this);
        _nextPosition = Transform.Position;
    }
    internal override void SystemDisable()
    {
        _world?.Remove(this);
        _velocity = Vector3.Zero;
    }
    internal override void SystemDestroy() => _world?.Remove(this);
    internal override void AfterClone(Component original)
    {
        _world = null;
        ResetPath();
        _velocity = Vector3.Zero;
    }
}

/// <summary>A scene-set description of a walkable area, baked by <see cref="BuildNavMesh"/> (box centred on the object).</summary>
public sealed class NavMeshSurface : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = new(20, 4, 20);
    public float CellSize { get; set; } = 0.25f;
    public int FloorMask { get; set; } = Layers.AllLayers;
    public int ObstacleMask { get; set; } = Layers.AllLayers;
    public NavBakeSettings Settings { get; set; } = new();

    public NavGrid BuildNavMesh()
        => Engine.Current.Subsystem<NavigationWorld>().Bake(new Bounds(Transform.Position + Center, Size), CellSize, FloorMask, ObstacleMask, Settings);
}
