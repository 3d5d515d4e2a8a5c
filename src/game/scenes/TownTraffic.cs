using System.Globalization;
using System.Numerics;
using Game.Art.Outdoor;
using Game.Art.Town;
using Game.Art.Traffic;
using Game.Outdoor.Traffic;
using Game.Outdoor.Wild;
using Host;
using Host.Physics;
using Host.Physics.Fracture;

namespace Game.Scenes;

/// <summary>
/// The town's traffic: the two road loops (normal cars round one with the police car, sports cars round the
/// other), their lights, the parked cars to wreck and the crates and fences to shatter, joined to the hunting
/// husky and its screen.
/// </summary>
public sealed class TownTrafficParts
{
    public const int CarsPerLoop = 3;

    public required List<TrafficLoop> Loops { get; init; }
    public required List<TrafficLights> Lights { get; init; }
    public required List<CarBreakable> ParkedCars { get; init; }
    public required List<FracturedObject> Crates { get; init; }
    public required List<FracturedObject> Fences { get; init; }
    public ISMART? Police => Loops.Select(l => l.Police).FirstOrDefault(p => p != null);

    public static bool IsWrecked(CarBreakable car) => car.broken;
    public static bool IsBroken(FracturedObject crate) => crate.DetachedCount > 0;

    public static TownTrafficParts Build(Transform root)
    {
        var traffic = OutdoorKit.Group("Traffic", root, Vector3.Zero).Transform;
        var loops = new List<TrafficLoop>();
        // cars keep to the right-hand lane of each loop; the loop's points run clockwise from above
        ISMART.CType[] types = [ISMART.CType.NormalCar, ISMART.CType.SportCar];
        for (int i = 0; i < 2; i++)
            loops.Add(TownTraffic.Build(traffic, TownWorld.Loop(i, -TownWorld.RoadWidth * 0.25f), types[i], CarsPerLoop, police: i == 0,
                lightEvery: 0, name: "RoadLoop" + (i == 0 ? "A" : "B"), drawRoad: false, seed: i + 1));
        var lights = TownWorld.Layout.TrafficLights.Select(l => TownTraffic.TrafficLight(traffic, l.at, l.yaw)).ToList();

        var reward = new HuntReward();
        CarStyle[] styles = [CarStyle.Taxi, CarStyle.Sedan, CarStyle.Taxi, CarStyle.Van];
        Color[] paints = [TrafficArt.TaxiYellow, Color.Hex("#3FA7F5"), TrafficArt.TaxiYellow, Color.Hex("#8E6CF0")];
        var parked = new List<CarBreakable>();
        for (int i = 0; i < TownWorld.Layout.ParkedCars.Length; i++)
        {
            var (at, yaw) = TownWorld.Layout.ParkedCars[i];
            string name = "Car_" + styles[i] + "_" + (i + 1).ToString("00", CultureInfo.InvariantCulture);
            var car = TownTraffic.ParkedCar(traffic, name, at, yaw, styles[i], paints[i], reward);
            car.GameObject.AddComponent<CarLink>().car = car;
            parked.Add(car);
        }
        var crates = TownWorld.Layout.Crates.Select(c => Fracturable(TownTraffic.Crate(traffic, c.at, 1.2f, c.yaw))).ToList();
        var fences = TownWorld.Layout.Fences.Select(f =>
        {
            var along = Vector3.Transform(new Vector3(0, 0, 2.2f), Rot.Euler(0, f.yaw, 0));
            return Fracturable(TownTraffic.Fence(traffic, f.at - along, f.at + along));
        }).ToList();
        return new TownTrafficParts { Loops = loops, Lights = lights, ParkedCars = parked, Crates = crates, Fences = fences };
    }

    private static FracturedObject Fracturable(FracturedObject f)
    {
        f.GameObject.AddComponent<FractureLink>().fracture = f;
        return f;
    }

    /// <summary>A wreck pays through the hunting screen, when the scene has one.</summary>
    private sealed class HuntReward : IKillReward
    {
        public void ShowCoinParticle(int coins, int score, string name)
        {
            if (HuskyExploreUI.main.Exists()) HuskyExploreUI.main.ShowCoinParticle(coins, score, name);
        }
    }
}

/// <summary>A parked car as the hunting husky runs into it.</summary>
public sealed class CarLink : Behaviour, Game.Outdoor.Wild.IBreakableCar
{
    public CarBreakable? car;

    public void Damage(Collision collision)
    {
        if (car.Exists()) car.Damage(collision);
    }
}

/// <summary>A crate or fence as the hunting husky runs into it: with the hit chunk's collider off, the loose chunks fall.</summary>
public sealed class FractureLink : Behaviour, IFracturable
{
    public FracturedObject? fracture;

    public void BreakUnsupported()
    {
        if (fracture.Exists()) fracture.DetachUnsupportedChunks();
    }
}
