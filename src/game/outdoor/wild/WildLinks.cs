using Host;
using Host.Locomotion;

namespace Game.Outdoor.Wild;

/// <summary>The locomotion component of a wolf, tiger or lion (or a forest predator) as the hunting scenes drive it.</summary>
public sealed class WildLocomotionLink : Behaviour, IWildLocomotion
{
    public AnimalLocomotion? animal;
    private AnimalLocomotion? _subscribed;

    public event Action? Died;

    protected override void Awake()
    {
        if (!animal.Exists()) animal = GetComponent<AnimalLocomotion>();
        if (animal.Exists())
        {
            animal.Died += RaiseDied;
            _subscribed = animal;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Died -= RaiseDied;
        _subscribed = null;
    }

    private void RaiseDied() => Died?.Invoke();

    public float Life
    {
        get => animal.Exists() ? animal.life : 0f;
        set { if (animal.Exists()) animal.life = value; }
    }

    public bool Death
    {
        get => animal.Exists() && animal.Death;
        set { if (animal.Exists()) animal.Death = value; }
    }

    public float AttackStrength => animal.Exists() ? animal.attackStrength : 1f;

    public void SetDriven(bool on)
    {
        if (!animal.Exists()) return;
        animal.Enabled = on;
        if (animal.InputPart is { } input) input.Enabled = on;
    }

    public void Jump() => animal?.Jump();
    public void PlayAction(int n) => animal?.PlayAction(n);
    public void SelectSpeed(int gear) => animal?.SelectSpeed(gear);
    public void SetActionNumber(int n) => animal?.SetActionNumber(n);
    public void Attack(int n) => animal?.Attack(n);
}

/// <summary>The locomotion package's AI controller as a sensor points it at the pet.</summary>
public sealed class WildAILink : Behaviour, IWildAI
{
    public AnimalAIControl? ai;

    protected override void Awake()
    {
        if (!ai.Exists()) ai = GetComponent<AnimalAIControl>() ?? GetComponentInParent<AnimalAIControl>();
    }

    public Transform? Target
    {
        get => ai.Exists() ? ai.Target : null;
        set { if (ai.Exists()) ai.SetTarget(value); }
    }
}

/// <summary>
/// What a spawner asks about the wild animals it made (for the spawners' own seam): a new copy learns its
/// spawner, a dead one (wild animal or locomotion animal) is cleared, one carried in a pet's mouth is spared.
/// </summary>
public static class WildLife
{
    public static void Adopt(GameObject copy, IWildSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var wild = copy.GetComponent<SceneWildAnimalAction>();
        if (wild.Exists()) wild.spawn = spawner;
    }

    public static bool IsDead(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var wild = copy.GetComponent<SceneWildAnimalAction>();
        if (wild.Exists()) return wild.Death;
        var loco = copy.GetComponent<AnimalLocomotion>();
        return loco.Exists() && loco.Death;
    }

    public static bool IsCarried(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var corn = copy.GetComponentInChildren<CornController>(includeInactive: true);
        return corn.Exists() && corn.isHornOn;
    }
}
