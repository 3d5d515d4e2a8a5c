using Game.Art.Anim;
using Game.Art.Pets;
using Host;

namespace Game.Art;

/// <summary>
/// Registers the art built in code with an engine's resources: the animator controllers "PlayerAnimator" and
/// "Animals Canine". Also names the game's layers (<see cref="GameLayers"/>). Safe to call more than once.
/// </summary>
public static class ArtResources
{
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameLayers.Register();
        var r = engine.Resources;
        if (!r.Contains(PetAnimators.PlayerAnimatorName)) r.Register(PetAnimators.PlayerAnimatorName, () => PetAnimators.PlayerAnimator);
        if (!r.Contains(PetAnimators.AnimalsCanineName)) r.Register(PetAnimators.AnimalsCanineName, () => PetAnimators.AnimalsCanine);
        Traffic.TrafficArt.Register(engine);
    }
}
