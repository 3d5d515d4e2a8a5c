using System.Numerics;
using Game.Art;
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Navigation;
using Host.Physics;

namespace Game.Outdoor.Wild;

/// <summary>One hit on a wild animal: where it came from and how hard it was.</summary>
public readonly record struct WildDamage(Vector3 Direction, float Amount);

/// <summary>
/// A wild animal of the hunting scenes. Sensors set its behaviour: it idles, flees from the pet to free ground
/// (Evade) or runs at it and bites within <see cref="pursueTargetDis"/> (Pursue). The pet's bites drain its life;
/// a dead animal pays the hunting screen's kill reward, offers its body to the pet's mouth, and is cleared away
/// by <see cref="DisableWildActionScript"/> once out of view.
/// </summary>
public sealed class SceneWildAnimalAction : SceneItemAction
{
    public enum State { Nono = 0, Wander = 1, Pursue = 2, Evade = 3 }

    public const string PlaneTag = "Plane";
    /// <summary>The flight-target search gives up after this many extensions and keeps the last candidate.</summary>
    public const int MaxFlightExtensions = 20;
    /// <summary>The free-ground test: a ray from this far above a candidate, twice as long.</summary>
    public const float GroundProbeHeight = 10f, GroundProbeLength = 20f;

    public State m_state = State.Nono;
    public bool Death;
    public bool isTakingDamage;
    public bool inmune;
    public bool damaged;
    public float defense;
    public float life = 100f;
    public float damageDelay = 0.5f;
    public int value = 1;
    public int score = 10;
    public float evadeSpeed = 0.4f;
    public float pursueSpeed = 0.5f;
    public float pursueTargetDis = 5f;
    public float attackTargetDis = 10f;
    public float damageMultiplier = 1f;
    public float attackStrength = 10f;
    public PlayerBloodBar? playerBlood;
    public Transform? mmTransform;
    public Animator? anim;
    public NavMeshAgent? agent;
    public IWildSpawner? spawn;
    public IBloodBarWidget? bloodBar;
    public Transform? pursueTransform, evadeTransform;

    /// <summary>Game time at which the damage cool-down ends (a timer rather than a routine: no garbage per hit).</summary>
    private float _coolUntil;

    private Transform Me => mmTransform.Exists() ? mmTransform : Transform;

    protected override void Awake()
    {
        if (!mmTransform.Exists()) mmTransform = Transform;
        if (!anim.Exists()) anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        if (!agent.Exists()) agent = GetComponent<NavMeshAgent>();
    }

    // a cool-down cut short by the animal going out of view must not leave it immune for good
    protected override void OnDisable() => isTakingDamage = false;

    public override void OpenBox() { }

    // ---- behaviour ----

    public void SetState(Transform? trans, State state)
    {
        if (Death) return;
        m_state = state;
        switch (state)
        {
            case State.Evade:
                SetRun(true);
                evadeTransform = trans;
                if (WakeAgent()) agent!.SetDestination(FlightTarget(Engine.Current.Time.DeltaTime));
                break;
            case State.Pursue:
                pursueTransform = trans;
                playerBlood = trans.Exists() ? trans.Root.GetComponentInChildren<PlayerBloodBar>(includeInactive: true) : null;
                SetRun(true);
                if (WakeAgent() && trans.Exists()) agent!.SetDestination(trans.Position);
                break;
            case State.Nono:
                SetRun(false);
                SleepAgent();
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (Death) return;
        switch (m_state)
        {
            case State.Evade:
                if (agent.Exists() && !agent.PathPending && agent.IsOnNavMesh)
                    agent.SetDestination(FlightTarget(Engine.Current.Time.FixedDeltaTime));
                break;
            case State.Pursue:
                PursueStep();
                break;
        }
    }

    /// <summary>
    /// A point away from the fleeing-from transform, on free ground: the first candidate (own position + d) is pushed
    /// on by 2d while the ground below it is blocked, at most <see cref="MaxFlightExtensions"/> times.
    /// </summary>
    public Vector3 FlightTarget(float timeStep)
    {
        var own = Me.Position;
        if (!evadeTransform.Exists()) return own;
        var d = (own - evadeTransform.Position) * evadeSpeed * timeStep;
        var candidate = new Vector3(own.X + d.X, own.Y, own.Z + d.Z);
        for (int i = 0; i < MaxFlightExtensions && Blocked(candidate); i++)
            candidate = new Vector3(candidate.X + 2f * d.X, own.Y, candidate.Z + 2f * d.Z);
        return candidate;
    }

    private static bool Blocked(Vector3 at)
    {
        int mask = Layers.AllLayers & ~(1 << GameLayers.Animal);
        var origin = at + new Vector3(0, GroundProbeHeight, 0);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundProbeLength, mask, QueryTriggerInteraction.Ignore)) return false;
        return hit.Collider.GameObject.Tag != PlaneTag;
    }

    private void PursueStep()
    {
        if (!pursueTransform.Exists()) return;
        var target = pursueTransform.Position;
        if (agent.Exists() && agent.IsActiveAndEnabled) agent.SetDestination(target);
        var me = Me;
        if (Vector3.Distance(me.Position, target) <= pursueTargetDis)
        {
            var flat = target with { Y = me.Position.Y };
            if (Vector3.DistanceSquared(flat, me.Position) > 1e-6f) me.LookAt(flat);
            SetRun(false);
            if (agent.Exists()) agent.IsStopped = true;
            if (!playerBlood.Exists() || playerBlood.Death) return;
            if (anim.Exists() && !IsBiting(anim))
            {
                anim.SetTrigger(PetAnimators.Attack);
                playerBlood.GetDamaged(damageMultiplier * attackStrength);
            }
        }
        else if (agent.Exists() && agent.IsStopped)
        {
            agent.IsStopped = false;
            SetRun(true);
        }
    }

    private static bool IsBiting(Animator a) =>
        a.GetCurrentAnimatorStateInfo(0).IsTag(WildNames.AttackTag) || a.GetNextAnimatorStateInfo(0).IsTag(WildNames.AttackTag);

    // ---- damage ----

    public void getDamaged(WildDamage dv)
    {
        if (Death || isTakingDamage || inmune) return;
        // a hit weaker than the defense takes nothing: it never heals
        life -= MathF.Max(0f, dv.Amount - defense);
        if (Partner.Alive(bloodBar)) bloodBar.Value = life < 0f ? 0 : (int)life;
        if (life > 0f)
        {
            damaged = true;
            isTakingDamage = true;
            _coolUntil = Engine.Current.Time.TimeSinceStart + damageDelay;
            if (anim.Exists()) anim.SetTrigger(WildNames.Damaged);
            return;
        }
        SetRun(false);
        SleepAgent();
        Death = true;
        if (anim.Exists()) anim.SetTrigger(PetAnimators.Death);
        var screen = HuskyExploreUI.main;
        if (screen.Exists())
        {
            screen.ShowCoinParticle(value, score, KillName(GameObject.Name));
            screen.SetLickButtonActive(true);
        }
    }

    protected override void Update()
    {
        if (isTakingDamage && Engine.Current.Time.TimeSinceStart >= _coolUntil) isTakingDamage = false;
    }

    /// <summary>The kind of animal a kill counts for: the object's name up to its first "_" (all of it without one).</summary>
    public static string KillName(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        int cut = objectName.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? objectName : objectName[..cut];
    }

    /// <summary>A dead animal that left the view: off its spawner's list and gone.</summary>
    public void DeathDestory()
    {
        if (Partner.Alive(spawn)) spawn.RemoveSpawned(GameObject);
        Destroy(GameObject);
    }

    // ---- helpers ----

    private void SetRun(bool on)
    {
        if (anim.Exists()) anim.SetBool(WildNames.Run, on);
    }

    private bool WakeAgent()
    {
        if (!agent.Exists()) return false;
        agent.Enabled = true;
        agent.IsStopped = false;
        return agent.IsOnNavMesh;
    }

    private void SleepAgent()
    {
        if (!agent.Exists() || !agent.Enabled) return;
        agent.IsStopped = true;
        agent.Enabled = false;
    }
}
