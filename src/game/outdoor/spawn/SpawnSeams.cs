using Host;

namespace Game.Outdoor.Spawn;

/// <summary>
/// What an animal spawner needs to know about the animals it made. The scene builder supplies it: the wild animals,
/// the locomotion animals and the carryable carcasses live in other features.
/// </summary>
public interface ISpawnedLife
{
    /// <summary>Called once on each new copy: a wild animal learns its spawner here.</summary>
    void Adopt(GameObject copy, SpawnAnimals spawner);
    /// <summary>The copy's wild-animal or locomotion component reports death.</summary>
    bool IsDead(GameObject copy);
    /// <summary>The copy is held in a pet's mouth right now (it must stay where it is).</summary>
    bool IsCarried(GameObject copy);
}

/// <summary>A plant spawner as its plants see it.</summary>
public interface IPlantSpawner
{
    void RemovePlant(Transform plant);
}
