using Game.Art.Anim;
using Game.Art.Pets;
using Host;

namespace Game.Art;

/// <summary>
/// Registers the art built in code with an engine's resources: the animator controllers "PlayerAnimator" and
/// "Animals Canine", and a pet template per kind and individual under "Pets/&lt;Kind&gt;&lt;n&gt;". Also names the
/// pet layer. Safe to call more than once.
/// </summary>
public static class ArtResources
{
    public const string PetPrefix = "Pets/";

    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        PetModels.EnsureLayer();
        var r = engine.Resources;
        if (!r.Contains(PetAnimators.PlayerAnimatorName)) r.Register(PetAnimators.PlayerAnimatorName, () => PetAnimators.PlayerAnimator);
        if (!r.Contains(PetAnimators.AnimalsCanineName)) r.Register(PetAnimators.AnimalsCanineName, () => PetAnimators.AnimalsCanine);
    }

    /// <summary>The resource path of a pet template ("Pets/Husky0").</summary>
    public static string PetPath(int kind, int individual) => PetPrefix + PetSpecs.Get(kind).Kind + individual.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
