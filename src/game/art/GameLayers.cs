using Host;

namespace Game.Art;

/// <summary>
/// Every layer the game names, with the index it takes, and the tag the pet's wall test looks for. The engine
/// names layers 0-5 and 20; the game's own start at 8, the first index the engine leaves free.
/// </summary>
public static class GameLayers
{
    /// <summary>The pet's touch colliders.</summary>
    public const string PlayerAniName = "PlayerAni";
    /// <summary>Walkable floors and ground.</summary>
    public const string MoveLandName = "MoveLand";
    /// <summary>Trees the pet can climb outdoors.</summary>
    public const string TreeName = "Tree";
    /// <summary>Props the pet acts on outdoors.</summary>
    public const string ItemName = "Item";
    /// <summary>Toys the player handles directly in the room (the trampoline board).</summary>
    public const string ToyName = "Toy";
    /// <summary>Fire hydrants outdoors (what the pet may open).</summary>
    public const string FirehydrantName = Game.Outdoor.OutdoorNames.FirehydrantLayer;
    /// <summary>Wild animals' bodies and sensors (the flight-target ground test looks past them).</summary>
    public const string AnimalName = "Animal";

    /// <summary>Cars in the town's traffic and parked cars the hunting pet can wreck.</summary>
    public const string CarName = "Car";
    /// <summary>Chunks of breakable crates and fences.</summary>
    public const string FracturedObjectName = "FracturedObject";
    /// <summary>Houses, rocks and logs outdoors: they block walkers but are no ground to put plants on.</summary>
    public const string BuildingName = "Building";

    /// <summary>The goat's farmyard: barrels, crates and straw it bumps into, and the corn and cabbages it carries.</summary>
    public const string FarmPropName = "FarmProp", FarmCropName = "FarmCrop";

    public const int FarmProp = 21, FarmCrop = 22;
    public const int PlayerAni = 8, MoveLand = 9, Tree = 10, Item = 11, Toy = 12, Firehydrant = 13, Car = 14, FracturedObject = 15, Animal = 16, Building = 17;

    /// <summary>Tag of room walls; the wall test matches any tag that contains it.</summary>
    public const string WallTag = "Wall";

    private static readonly (int Index, string Name)[] s_table =
    [
        (PlayerAni, PlayerAniName), (MoveLand, MoveLandName), (Tree, TreeName), (Item, ItemName), (Toy, ToyName),
        (Firehydrant, FirehydrantName), (Car, CarName), (FracturedObject, FracturedObjectName), (Animal, AnimalName), (Building, BuildingName),
        (FarmProp, FarmPropName), (FarmCrop, FarmCropName),
    ];

    /// <summary>
    /// Names each layer at its index unless something named it already. Safe to call more than once; the layer
    /// table resets with the process statics, so each engine's set-up calls this.
    /// </summary>
    public static void Register()
    {
        foreach (var (index, name) in s_table)
            if (Layers.NameToLayer(name) < 0) Layers.Define(index, name);
    }
}
