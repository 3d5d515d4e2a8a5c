using Host;
using Host.Physics;

namespace Game.Outdoor.Wild;

/// <summary>
/// The spawner that made a wild animal, as the animal sees it: a dead animal that is cleared away leaves the
/// spawner's list of spawned objects through this.
/// </summary>
public interface IWildSpawner
{
    void RemoveSpawned(GameObject spawned);
}

/// <summary>A goat's mouth: the lick action of a pet whose lick eats rather than carries (the husky mover's <c>isLick</c>).</summary>
public interface IGoatMouth
{
    void LickAction();
}

/// <summary>
/// The animal locomotion component of the wolf, tiger and lion (and the forest predators), as the hunting screens,
/// the bite zone and the sensors use it: the outdoor animal buttons plus health, death and its input part.
/// </summary>
public interface IWildLocomotion : IAnimalLocomotion
{
    Transform Transform { get; }
    /// <summary>Health; at or below 0 the animal is dead.</summary>
    float Life { get; set; }
    bool Death { get; set; }
    float AttackStrength { get; }
    /// <summary>Raised once when the animal dies.</summary>
    event Action? Died;
    /// <summary>Switches the locomotion component and its input part on or off.</summary>
    void SetDriven(bool on);
}

/// <summary>The locomotion package's AI controller: chases and bites its target, wanders without one.</summary>
public interface IWildAI
{
    Transform? Target { get; set; }
}

/// <summary>The weather controls' buttons (the weather screen offers them when the scene has one).</summary>
public interface IWeatherButtons
{
    void ShowWeatherJoyDeck();
    void ShowTimeJoyDeck();
}

/// <summary>A bar widget with an integer maximum and current value (the pet's and the animals' health bars).</summary>
public interface IBloodBarWidget
{
    int MaxValue { get; set; }
    int Value { get; set; }
}

/// <summary>A breakable prop's fracture: with the hit collider off, its unsupported chunks break away.</summary>
public interface IFracturable
{
    void BreakUnsupported();
}

/// <summary>A breakable car as the husky runs into it (the collision as the husky saw it: the other side is the car).</summary>
public interface IBreakableCar
{
    void Damage(Collision collision);
}
