/*
 * Sets up the small physics town that the traffic tests run in, plus a recorder for kill rewards.
 * The constructor registers a scene whose callback lays the floor, creates Root and then calls the
 * test's build action; loading the scene runs that callback, and one frame follows. The helper
 * methods put cars, waypoint roads and walls into the town. The test owns the world and must
 * dispose it, which disposes the host.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Traffic;
using Game.Outdoor.Traffic;
using Host;
using Host.Physics;
using Host.Testing;

namespace Game.Tests.Outdoor.Traffic;

/// <summary>Records the kill rewards a wrecked car pays.</summary>
internal sealed class FakeReward : IKillReward
{
    public List<(int coins, int score, string name)> Paid { get; } = new();
    public void ShowCoinParticle(int coins, int score, string name) => Paid.Add((coins, score, name));
}

/// <summary>A flat town floor in a headless engine; <paramref name="build"/> adds the traffic under test.</summary>
internal sealed class TrafficWorld : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>
    /// Null until the scene callback runs; set just before build, so build and the helpers it calls
    /// may use it.
    /// </summary>
    public Transform Root { get; private set; } = null!;

    public TrafficWorld(Action<TrafficWorld> build, float frameSeconds = 1f / 50f, float fixedStep = 0.02f)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = frameSeconds,
            InMemoryPrefs = true,
            Configure = o => o.FixedDeltaTime = fixedStep,
        });
        Host.Engine.Scenes.Register("Town", e =>
        {
            ArtResources.Register(e);
            var floor = new GameObject("Floor") { Layer = GameLayers.MoveLand };
            var fc = floor.AddComponent<BoxCollider>();
            fc.Size = new Vector3(400, 1, 400);
            // A height of 1 centred at -0.5 puts the top face at 0, so positions with y = 0 lie on
            // the floor.
            fc.Center = new Vector3(0, -0.5f, 0);
            Root = new GameObject("Traffic").Transform;
            build(this);
        });
        Host.LoadScene("Town");
        Host.Step();
    }

    /// <summary>A driving car with a driver on <paramref name="road"/> (none: no route), not yet started.</summary>
    public ISMART Car(ISMART.CType type, Vector3 at, float yaw = 0f, WayRoad? road = null, CarStyle style = CarStyle.Sedan)
    {
        // The Police type overrides the style argument, so a police car has the police body
        // whatever the caller passes.
        var parts = TrafficArt.BuildCar(Root, "Car_Test_01", at, yaw, type == ISMART.CType.Police ? CarStyle.Police : style, TrafficArt.Paints[0]);
        var d = parts.Root.AddComponent<ISMART>();
        d.CarType = type;
        d.Waypoints = road;
        d.BrakeLights = parts.BrakeLights;
        d.policeAddons.PoliceLights = parts.LightBar;
        return d;
    }

    /// <summary>A straight chain of waypoints from <paramref name="from"/> along +z, above the road.</summary>
    public WayRoad Road(Vector3 from, int points, float spacing = 15f)
    {
        var go = new GameObject("WayRoad");
        go.Transform.SetParent(Root, false);
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject("Way " + i);
            p.Transform.SetParent(go.Transform, false);
            // Set in world space: from z = 0 with spacing 15, three points stand at z 0, 15 and
            // 30.
            p.Transform.Position = from + new Vector3(0, TownTraffic.WaypointHeight, i * spacing);
        }
        // Added last, when the points are already children of the road object.
        return go.AddComponent<WayRoad>();
    }

    public static GameObject Wall(Vector3 at)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(6, 3, 1);
        return go;
    }

    public void Dispose() => Host.Dispose();
}
