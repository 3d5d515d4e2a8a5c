using Game.Outdoor.Wild;
using Host;
using Host.Locomotion;

namespace Game.Outdoor.Spawn;

/// <summary>
/// Life and death of the hunting scenes' animals as their spawners see it: a wild animal learns its spawner, is
/// dead when its <see cref="SceneWildAnimalAction"/> or its locomotion component says so, and is carried while a
/// pet holds its body (<see cref="CornController.isHornOn"/>).
/// </summary>
public sealed class WildSpawnLife : ISpawnedLife
{
    public static WildSpawnLife Instance { get; } = new();

    public void Adopt(GameObject copy, SpawnAnimals spawner)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.GetComponent<SceneWildAnimalAction>() is { } wild) wild.spawn = spawner;
    }

    public bool IsDead(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.GetComponent<AnimalLocomotion>() is { } loco && loco.Death) return true;
        return copy.GetComponent<SceneWildAnimalAction>() is { Death: true };
    }

    public bool IsCarried(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        return copy.GetComponentInChildren<CornController>(includeInactive: true) is { isHornOn: true };
    }
}
