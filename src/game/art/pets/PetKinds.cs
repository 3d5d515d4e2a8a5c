using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Pets;

/// <summary>
/// Which pet kind each product variant features, and which of the kind's individuals its first pet is (several
/// variants share a kind: the bunny variant's first pet is the brown rabbit, the rat variant's the rat).
/// </summary>
public static class PetKinds
{
    private static readonly Dictionary<string, (PlayerType kind, int first)> s_byVariant = new(StringComparer.Ordinal)
    {
        ["dogs"] = (PlayerType.RealDog, 0), ["black-panther"] = (PlayerType.BigCats, 0), ["rabbit"] = (PlayerType.Rabbits, 0), ["husky"] = (PlayerType.Husky, 0),
        ["koala-bear"] = (PlayerType.Koala, 0), ["boxing-bear"] = (PlayerType.Bear, 1), ["cute-monkey"] = (PlayerType.Kids, 4), ["lion"] = (PlayerType.Lion, 0),
        ["eagle-flight"] = (PlayerType.Eagle, 0), ["kids"] = (PlayerType.Kids, 0), ["wolf"] = (PlayerType.Wolf, 0), ["tiger"] = (PlayerType.Tiger, 0), ["horse"] = (PlayerType.Horse, 0),
        ["cat"] = (PlayerType.Cat, 0), ["goat"] = (PlayerType.Goat, 0), ["fox"] = (PlayerType.Fox, 0), ["bull"] = (PlayerType.Bull, 0), ["bear"] = (PlayerType.Bear, 0), ["deer"] = (PlayerType.Deer, 0),
        ["elephant"] = (PlayerType.Elephant, 0), ["raccoon"] = (PlayerType.Raccoon, 0), ["squirrel"] = (PlayerType.Squirrel, 0), ["rat"] = (PlayerType.Squirrel, 2),
        ["pandas"] = (PlayerType.Panda, 0), ["penguin"] = (PlayerType.Penguin, 0), ["bunny"] = (PlayerType.Rabbits, 1), ["parrot-couple"] = (PlayerType.Eagle, 2),
        ["santa-claus"] = (PlayerType.Kids, 5),
    };

    /// <summary>The kind and first individual of a variant id; an unknown id gets the husky.</summary>
    public static (PlayerType Kind, int FirstIndividual) ForVariant(string variantId) =>
        s_byVariant.TryGetValue(variantId, out var v) ? v : (PlayerType.Husky, 0);
}
