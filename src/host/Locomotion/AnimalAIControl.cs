using System.Numerics;
using Host.Navigation;

namespace Host.Locomotion;

/// <summary>
/// The AI of an <see cref="AnimalLocomotion"/>: with a <see cref="Target"/> it runs at it (along the walkable area's
/// path when one is baked, straight otherwise) and, unless <see cref="AttackOnReach"/> is off, attacks once within reach; without one it wanders around where it
/// started, pausing between strolls. It steers through the animal's stick, so the animal moves as a played one does.
/// Paths are rebuilt at most every <see cref="RepathInterval"/> seconds and share the navigation's per-frame budget.
/// </summary>
public sealed class AnimalAIControl : Behaviour
{
    public AnimalLocomotion? Animal { get; set; }
    /// <summary>Whom to chase and bite; none: wander.</summary>
    public Transform? Target { get; private set; }

    public int ChaseGear { get; set; } = 2;
    public int WanderGear { get; set; } = 1;
    public float WanderRadius { get; set; } = 8f;
    public float WanderPauseMin { get; set; } = 1.5f;
    public float WanderPauseMax { get; set; } = 4f;
    public float RepathInterval { get; set; } = 0.5f;
    /// <summary>A target that moved this far since the last path gets a new one at once (budget allowing).</summary>
    public float RepathDistance { get; set; } = 1.5f;
    /// <summary>Whether a target in reach is bitten; off, the animal only comes to it (a called mount).</summary>
    public bool AttackOnReach { get; set; } = true;
    /// <summary>Whether to wander at all without a target.</summary>
    public bool Wander { get; set; } = true;

    public Vector3 Home { get; set; }
    /// <summary>Where the animal is heading (the target, or the wander point).</summary>
    public Vector3 Destination { get; private set; }
    public bool HasDestination { get; private set; }
    /// <summary>Paths built so far (a measure of the path budget in use).</summary>
    public int PathsBuilt { get; private set; }

    private NavMeshPath _path = new();
    private readonly Vector3[] _corners = new Vector3[64];
    private int _cornerCount, _corner;
    private float _nextPath, _pauseUntil;
    private Vector3 _pathGoal;
    private bool _homeSet;
    private AnimalLocomotion? _targetAnimal;

    protected internal override void Awake()
    {
        Animal ??= GetComponent<AnimalLocomotion>() ?? GetComponentInParent<AnimalLocomotion>();
        // a copy must not share its template's path
        _path = new NavMeshPath();
        if (!_homeSet) Home = Transform.Position;
        _homeSet = true;
    }

    /// <summary>Chases <paramref name="target"/>; null goes back to wandering.</summary>
    public void SetTarget(Transform? target)
    {
        if (ReferenceEquals(Target, target)) return;
        Target = target;
        _targetAnimal = target.Exists() ? target.GetComponent<AnimalLocomotion>() ?? target.GetComponentInParent<AnimalLocomotion>() : null;
        _cornerCount = _corner = 0;
        _nextPath = 0f;
        HasDestination = false;
        _pauseUntil = 0f;
    }

    public void ClearTarget() => SetTarget(null);

    protected internal override void OnDisable()
    {
        if (Animal.Exists()) Animal.MovementAxis = Vector2.Zero;
    }

    protected internal override void Update()
    {
        var a = Animal;
        if (!a.Exists() || !a.IsActiveAndEnabled || a.Death) return;
        float now = Engine.Current.Time.TimeSinceStart;
        if (Target is { } t && !t.Exists()) SetTarget(null);

        if (Target is { } target)
        {
            if (a.Gear != ChaseGear) a.SelectSpeed(ChaseGear);
            Destination = target.Position;
            HasDestination = true;
            bool preyDead = _targetAnimal.Exists() && _targetAnimal.Death;
            float reach = a.Radius + (_targetAnimal.Exists() ? _targetAnimal.Radius : 0f) + a.AttackReach;
            float dist = Flat(target.Position - Transform.Position).Length();
            if (preyDead)
            {
                a.MovementAxis = Vector2.Zero;
                return;
            }
            if (dist <= reach * 0.9f)
            {
                // in reach: face the prey and bite (the animal's own interval sets the pace)
                a.MovementAxis = new Vector2(TurnToward(target.Position, a), 0f);
                if (AttackOnReach && MathF.Abs(AngleTo(target.Position)) < 35f) a.Attack(-1);
                return;
            }
            Steer(a, target.Position, now, stopAt: reach * 0.8f);
            return;
        }

        if (!Wander)
        {
            a.MovementAxis = Vector2.Zero;
            return;
        }
        if (a.Gear != WanderGear) a.SelectSpeed(WanderGear);
        if (!HasDestination)
        {
            a.MovementAxis = Vector2.Zero;
            if (now < _pauseUntil) return;
            var rng = Engine.Current.Random;
            var off = rng.InsideUnitCircle * WanderRadius;
            Destination = Home + new Vector3(off.X, 0f, off.Y);
            HasDestination = true;
            _cornerCount = _corner = 0;
            _nextPath = 0f;
        }
        if (Flat(Destination - Transform.Position).Length() < 0.6f)
        {
            HasDestination = false;
            var rng = Engine.Current.Random;
            _pauseUntil = now + rng.Range(WanderPauseMin, WanderPauseMax);
            a.MovementAxis = Vector2.Zero;
            return;
        }
        Steer(a, Destination, now, stopAt: 0.5f);
    }

    private void Steer(AnimalLocomotion a, Vector3 goal, float now, float stopAt)
    {
        var nav = Engine.Current.FindSubsystem<NavigationWorld>();
        bool baked = nav?.Grid != null;
        // a failed path waits its interval too: the goal may be off the area (inside a rock)
        if (baked && (now >= _nextPath || Flat(goal - _pathGoal).Length() > RepathDistance))
        {
            if (nav!.pathBudget > 0)
            {
                nav.pathBudget--;
                PathsBuilt++;
                _nextPath = now + RepathInterval;
                _pathGoal = goal;
                if (NavMesh.CalculatePath(Transform.Position, goal, NavMesh.AllAreas, _path))
                {
                    _cornerCount = _path.GetCornersNonAlloc(_corners);
                    _corner = _cornerCount > 1 ? 1 : 0;
                }
                else
                {
                    _cornerCount = _corner = 0;
                    // a wander point nobody can reach: pick another
                    if (Target == null) HasDestination = false;
                }
            }
        }
        Vector3 aim = goal;
        if (baked && _cornerCount > 0)
        {
            while (_corner < _cornerCount - 1 && Flat(_corners[_corner] - Transform.Position).Length() < 0.5f) _corner++;
            aim = _corner < _cornerCount - 1 ? _corners[_corner] : goal;
        }
        float angle = AngleTo(aim);
        float turn = Maths.Clamp(angle / 45f, -1f, 1f);
        float dist = Flat(goal - Transform.Position).Length();
        float forward = MathF.Abs(angle) > 70f ? 0.15f : 1f;
        if (dist < stopAt + 1f) forward *= Maths.Clamp01((dist - stopAt) / 1f + 0.2f);
        a.MovementAxis = new Vector2(turn, forward);
    }

    private float TurnToward(Vector3 p, AnimalLocomotion a)
    {
        _ = a;
        return Maths.Clamp(AngleTo(p) / 30f, -1f, 1f);
    }

    /// <summary>Signed yaw from the facing to <paramref name="p"/>, degrees (positive: to the right).</summary>
    private float AngleTo(Vector3 p)
    {
        var to = Flat(p - Transform.Position);
        var fwd = Flat(Transform.Forward);
        if (to.LengthSquared() < 1e-8f || fwd.LengthSquared() < 1e-8f) return 0f;
        return Vec.SignedAngle(fwd, to, Vec.Up);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
