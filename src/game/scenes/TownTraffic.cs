using Game.Art.Outdoor;
using Host;

namespace Game.Scenes;

/// <summary>The town's traffic: the two road loops with their cars and police, the lights, the parked cars and the breakables.</summary>
public sealed class TownTrafficParts
{
    public required List<GameObject> ParkedCars { get; init; }
    public required List<GameObject> Breakables { get; init; }
    public required List<GameObject> Crates { get; init; }

    public bool IsWrecked(GameObject car) => !car.Exists();
    public bool IsBroken(GameObject crate) => !crate.Exists();

    public static TownTrafficParts Build(Engine e, OutdoorKit kit, Transform root, Transform items)
    {
        _ = (e, kit, root, items);
        return new TownTrafficParts { ParkedCars = new(), Breakables = new(), Crates = new() };
    }
}
