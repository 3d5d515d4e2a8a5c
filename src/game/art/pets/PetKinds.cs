namespace Game.Art.Pets;

/// <summary>
/// Which pet kind each product variant features, and which of the kind's individuals its first pet is (several
/// variants share a kind: the bunny variant's first pet is the brown rabbit, the rat variant's the rat).
/// </summary>
public static class PetKinds
{
    public const int Husky = 0, RealDog = 1, BigCats = 2, Rabbits = 3, Koala = 4, Kids = 5, Lion = 6, Eagle = 7, Wolf = 8, Tiger = 9, Horse = 10,
        Cat = 11, Goat = 12, Fox = 13, Bull = 14, Bear = 15, Elephant = 16, Deer = 17, Raccoon = 18, Squirrel = 19, Panda = 20, Penguin = 21;

    private static readonly Dictionary<string, (int kind, int first)> s_byVariant = new(StringComparer.Ordinal)
    {
        ["dogs"] = (RealDog, 0), ["black-panther"] = (BigCats, 0), ["rabbit"] = (Rabbits, 0), ["husky"] = (Husky, 0),
        ["koala-bear"] = (Koala, 0), ["boxing-bear"] = (Bear, 1), ["cute-monkey"] = (Kids, 4), ["lion"] = (Lion, 0),
        ["eagle-flight"] = (Eagle, 0), ["kids"] = (Kids, 0), ["wolf"] = (Wolf, 0), ["tiger"] = (Tiger, 0), ["horse"] = (Horse, 0),
        ["cat"] = (Cat, 0), ["goat"] = (Goat, 0), ["fox"] = (Fox, 0), ["bull"] = (Bull, 0), ["bear"] = (Bear, 0), ["deer"] = (Deer, 0),
        ["elephant"] = (Elephant, 0), ["raccoon"] = (Raccoon, 0), ["squirrel"] = (Squirrel, 0), ["rat"] = (Squirrel, 2),
        ["pandas"] = (Panda, 0), ["penguin"] = (Penguin, 0), ["bunny"] = (Rabbits, 1), ["parrot-couple"] = (Eagle, 2),
        ["santa-claus"] = (Kids, 5),
    };

    /// <summary>The kind and first individual of a variant id; an unknown id gets the husky.</summary>
    public static (int Kind, int FirstIndividual) ForVariant(string variantId) =>
        s_byVariant.TryGetValue(variantId, out var v) ? v : (Husky, 0);
}
