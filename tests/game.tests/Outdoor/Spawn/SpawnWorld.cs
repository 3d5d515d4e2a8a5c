using System.Numerics;
using Game.Outdoor.Spawn;
using Host;
using Host.Physics;
using Host.Rendering;
using Host.Testing;

namespace Game.Tests.Outdoor.Spawn;

/// <summary>A spawned animal as the tests see it: dead or carried on demand.</summary>
internal sealed class FakeAnimal : Behaviour
{
    public bool dead, carried;
    public SpawnAnimals? spawn;
}

/// <summary>The scene's view of life and death, over <see cref="FakeAnimal"/>.</summary>
internal sealed class FakeLife : ISpawnedLife
{
    public void Adopt(GameObject copy, SpawnAnimals spawner)
    {
        if (copy.GetComponent<FakeAnimal>() is { } a) a.spawn = spawner;
    }
    public bool IsDead(GameObject copy) => copy.GetComponent<FakeAnimal>()?.dead == true;
    public bool IsCarried(GameObject copy) => copy.GetComponent<FakeAnimal>()?.carried == true;
}

/// <summary>
/// A camera at the origin and a spawner 20 units ahead, with a renderer that draws nothing standing for its area;
/// <see cref="Look"/> turns the camera toward the area or away from it.
/// </summary>
internal sealed class SpawnWorld : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Camera Camera { get; private set; } = null!;
    public SpawnAnimals Spawner { get; private set; } = null!;
    public SpawnPlant Plants { get; private set; } = null!;
    public GameObject Herd { get; private set; } = null!;
    public GameObject Pet { get; private set; } = null!;

    public SpawnWorld(int maxAnimals = 5, bool group = true, int groundLayer = Layers.Default, bool lookAtArea = false)
    {
        Host.Engine.Scenes.Register("Spawn", _ =>
        {
            var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = camGo.AddComponent<Camera>();
            camGo.Transform.Rotation = lookAtArea ? Quaternion.Identity : Rot.Euler(0, 180, 0);

            var ground = new GameObject("Ground") { Layer = groundLayer, Tag = "Plane" };
            var gc = ground.AddComponent<BoxCollider>();
            gc.Size = new Vector3(400, 1, 400);
            gc.Center = new Vector3(0, -0.5f, 0);

            var deer = GameObject.CreateTemplate("Deer_01");
            deer.AddComponent<FakeAnimal>();
            var rabbit = GameObject.CreateTemplate("Rabbit_01");
            rabbit.AddComponent<FakeAnimal>();

            Herd = new GameObject("Herd");
            var sp = new GameObject("SpawnAnimals");
            sp.Transform.SetParent(Herd.Transform, false);
            sp.Transform.Position = new Vector3(0, 2f, 20f);
            sp.AddComponent<MarkerRenderer>().Size = new Vector3(16, 4, 16);
            Spawner = sp.AddComponent<SpawnAnimals>();
            Spawner.objectToSpawn = [deer, rabbit];
            Spawner.spawnRadius = 8;
            Spawner.enableGroupSpawning = group;
            Spawner.maxAnimals = maxAnimals;
            Spawner.life = new FakeLife();

            Pet = new GameObject("Pet");
            var flower = GameObject.CreateTemplate("Flower_01");
            flower.AddComponent<PlantState>();
            var pg = new GameObject("SpawnPlant");
            // no renderer: its plants come with the repeating top-up only
            pg.Transform.Position = new Vector3(0, 0, 40f);
            Plants = pg.AddComponent<SpawnPlant>();
            Plants.objectToSpawn = [flower];
            Plants.spawnRadius = 15;
            Plants.playerTrans = Pet.Transform;
        });
        Host.LoadScene("Spawn");
        Host.Step();
    }

    /// <summary>Turns the camera to the spawner's area (true) or away from it, and lets the view pass run.</summary>
    public void Look(bool atArea)
    {
        Camera.Transform.Rotation = atArea ? Quaternion.Identity : Rot.Euler(0, 180, 0);
        Host.Step(2);
    }

    public List<GameObject> Spawned => Spawner._SpawnedObjects;

    public void Dispose() => Host.Dispose();
}
