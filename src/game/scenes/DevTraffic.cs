using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Art.Traffic;
using Game.Outdoor.Traffic;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Physics.Fracture;
using Host.Rendering;

namespace Game.Scenes;

/// <summary>What the traffic test ground holds.</summary>
public sealed class DevTrafficHandles
{
    public required IReadOnlyList<TrafficLoop> Loops { get; init; }
    public required IReadOnlyList<CarBreakable> Parked { get; init; }
    public required IReadOnlyList<FracturedObject> Breakables { get; init; }
    public required GameObject Enemy { get; init; }
    public required Camera Camera { get; init; }
}

/// <summary>
/// A test ground for the town's traffic, outside the build order: two road loops (town cars with a police car, and
/// sports cars), traffic lights and lamps, parked cars (one rammed into a wreck at the start), crates and a fence,
/// and a stand-in "Enemy" circling by the road for the police to chase.
/// </summary>
public static class DevTraffic
{
    public const string Name = "DevTraffic";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        TrafficSounds.Prewarm();
        progress.Value = 1f;
        return null;
    }

    [Scene(Name)]
    public static DevTrafficHandles Build(Engine e, object? prepared)
    {
        ArtResources.Register(e);
        var theme = OutdoorTheme.Summer;
        RenderSettings.AmbientLight = theme.Ambient;
        RenderSettings.AmbientIntensity = theme.AmbientIntensity;
        RenderSettings.SkyTop = theme.SkyTop;
        RenderSettings.SkyHorizon = theme.SkyHorizon;
        RenderSettings.SkyBottom = theme.Hill;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Rot.Euler(50f, 150f, 0f);
        sun.Color = theme.Sun;
        sun.Intensity = theme.SunIntensity;

        var root = new GameObject("DevTraffic").Transform;
        var statics = new GameObject("Static").Transform;
        statics.SetParent(root, false);
        var kit = new OutdoorKit(statics);
        var ground = kit.Box("Ground", theme.Grass, new Vector3(0, -0.5f, 0), new Vector3(160, 1, 160));
        ground.GameObject.Layer = GameLayers.MoveLand;
        ground.GameObject.Tag = "Plane";
        ground.GameObject.AddComponent<BoxCollider>();

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 250f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = theme.SkyHorizon;
        camGo.Transform.Position = new Vector3(4, 34, -46);
        camGo.Transform.LookAt(new Vector3(4, 0, 2));
        camGo.AddComponent<AudioListener>();

        Vector3[] town = [new(-24, 0, -18), new(-24, 0, 4), new(-24, 0, 22), new(-4, 0, 22), new(12, 0, 22), new(12, 0, 4), new(12, 0, -18), new(-6, 0, -18)];
        // sports cars run fast: their loop is a wide octagon with gentle bends
        var fast = new Vector3[8];
        for (int i = 0; i < fast.Length; i++)
        {
            float a = -i * MathF.Tau / fast.Length;
            fast[i] = new Vector3(50 + MathF.Cos(a) * 24f, 0, 4 + MathF.Sin(a) * 30f);
        }
        var loops = new List<TrafficLoop>
        {
            TownTraffic.Build(root, town, ISMART.CType.NormalCar, cars: 3, police: true, lightEvery: 3, name: "TownLoop"),
            TownTraffic.Build(root, fast, ISMART.CType.SportCar, cars: 2, police: false, lightEvery: 4, name: "FastLoop", seed: 5),
        };
        foreach (var at in new Vector3[] { new(-29, 0, -6), new(-29, 0, 14), new(17, 0, 12), new(-14, 0, 27), new(18, 0, -8) })
            OutdoorProps.BuildLampPost(kit, root, at, withLight: false);

        var parked = new List<CarBreakable>
        {
            TownTraffic.ParkedCar(root, "Car_Taxi_01", new Vector3(-6, 0, 2), 90f, CarStyle.Taxi, TrafficArt.TaxiYellow),
            TownTraffic.ParkedCar(root, "Car_Sedan_02", new Vector3(-6, 0, 9), 90f, CarStyle.Sedan, TrafficArt.Paints[1]),
            TownTraffic.ParkedCar(root, "Car_Van_03", new Vector3(-6, 0, -5), 90f, CarStyle.Van, TrafficArt.Paints[4]),
        };
        // a heavy ball rams the van at once, so the ground shows a wreck burning
        var ram = new GameObject("Ram");
        ram.Transform.Position = new Vector3(-0.5f, 0.9f, -5f);
        ram.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ram.AddComponent<Rigidbody>();
        rb.Mass = 200f;
        rb.Velocity = new Vector3(-8f, 0, 0);
        ram.AddComponent<CarRam>();
        MeshParts.Piece(ram.Transform, "Look", OutdoorKit.Ball, TrafficArt.Mat(Color.Hex("#FF6F91")), Vector3.Zero, Vector3.One);

        // and a second one bowls into the crates
        var bowl = new GameObject("Bowl");
        bowl.Transform.Position = new Vector3(2.2f, 0.45f, -3f);
        bowl.AddComponent<SphereCollider>().Radius = 0.4f;
        var brb = bowl.AddComponent<Rigidbody>();
        brb.Mass = 30f;
        brb.Velocity = new Vector3(0, 0, 7f);
        bowl.AddComponent<CarRam>();
        MeshParts.Piece(bowl.Transform, "Look", OutdoorKit.Ball, TrafficArt.Mat(Color.Hex("#5EC8F2")), Vector3.Zero, Vector3.One * 0.8f);

        var breakables = new List<FracturedObject>
        {
            TownTraffic.Crate(root, new Vector3(2, 0, 6), 1.2f),
            TownTraffic.Crate(root, new Vector3(3.5f, 0, 7), 1.2f, 20f, Color.Hex("#E0A96D")),
            TownTraffic.Crate(root, new Vector3(2.6f, 1.2f, 6.4f), 1.0f, 45f),
            TownTraffic.Fence(root, new Vector3(0, 0, 13), new Vector3(8, 0, 13)),
        };

        var enemy = new GameObject("EnemyStandIn") { Tag = ISMART.EnemyTag };
        MeshParts.Piece(enemy.Transform, "Look", OutdoorKit.Ball, TrafficArt.Mat(Color.Hex("#7A7F8C")), new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.9f, 1.4f));
        var circler = enemy.AddComponent<Circler>();
        circler.Centre = new Vector3(-32, 0, -12);
        circler.Radius = 3f;

        StaticBatching.Combine(statics.GameObject);
        return new DevTrafficHandles { Loops = loops, Parked = parked, Breakables = breakables, Enemy = enemy, Camera = cam };
    }

    /// <summary>
    /// Does to what it hits what the hunting pet's mover does: hands a breakable car the collision, and knocks the
    /// chunk of a crate or fence loose.
    /// </summary>
    private sealed class CarRam : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.GetComponentInParent<CarBreakable>() is { } car) car.Damage(collision);
            else if (collision.GameObject.Layer == GameLayers.FracturedObject && collision.GameObject.GetComponent<FracturedChunk>() is { Owner: { } whole })
            {
                collision.Collider.Enabled = false;
                whole.DetachUnsupportedChunks();
            }
        }
    }

    /// <summary>Walks a circle, for the police to find something tagged "Enemy".</summary>
    private sealed class Circler : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 3f;
        private float _a;

        protected override void Update()
        {
            _a += Engine.Current.Time.DeltaTime * 0.8f;
            Transform.Position = Centre + new Vector3(MathF.Cos(_a), 0, MathF.Sin(_a)) * Radius;
            Transform.Rotation = Rot.Euler(0, -_a * Maths.Rad2Deg, 0);
        }
    }
}
