/*
 * Builds a forest hunting scene in two stages. Prepare makes the ground and warms sounds and
 * shared art on tasks, then hands the ground on as a plain object. Build registers the templates,
 * looks up the predators and passes a pet-placing callback to Forest, whose iterator does the
 * scene work one step per frame and yields the handles last. Because the pet and the predators are
 * arguments, the same steps can serve another kind of pet.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Game.Art.Town;
using Game.Art.Wild;
using Game.Outdoor;
using Game.Outdoor.Spawn;
using Game.Outdoor.Wild;
using Game.Pets;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.Rigs;
using Host.Sky;

namespace Game.Scenes;

/// <summary>What a hunting forest holds (the husky's and the big cats'), for tests and the next scenes.</summary>
public sealed class ForestHandles
{
    public required ForestWorld.Scenery World { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCameraRig Rig { get; init; }
    public required SkyTime Sky { get; init; }
    public required OutDoorLoadDogs Loader { get; init; }
    /// <summary>
    /// Read from the loader on each access, so it follows whatever pet the loader holds; null when
    /// there is none.
    /// </summary>
    public GameObject? Pet => Loader.Pet;
    /// <summary>
    /// Its Loader is the same object as the Loader above; Husky or Tiger is set depending on which
    /// HuntingScene method placed the pet.
    /// </summary>
    public required HuntingParts Hunting { get; init; }
    public required List<AudioSource> Ambient { get; init; }
    /// <summary>
    /// One spawner per entry of ForestWorld.PreySpawns, in the same order, so index i here is spawn
    /// point i.
    /// </summary>
    public required List<SpawnAnimals> Prey { get; init; }
    public required List<SpawnAnimals> Predators { get; init; }
    public required SpawnAnimals Birds { get; init; }
    public required SpawnPlant Plants { get; init; }
    public required List<SceneTrampolineAction> Trampolines { get; init; }
    public required List<GameObject> MoveProps { get; init; }
    public required WildNavBake AnimalArea { get; init; }
    public required StaticBatching.Result Batching { get; init; }
}

/// <summary>
/// The husky build's "OutDoor1": a forest round a lake. Deer and rabbits flee, wolves and bears chase and bite, birds
/// circle over the water and plants grow round the husky; a button leads back to the town.
/// </summary>
public static class HuskyForest
{
    public const int PlantCount = 40, PlantRadius = 30;

    /// <summary>
    /// Blocks the caller until all four tasks finish, with progress rising by a quarter for each in
    /// array order. A failed task rethrows its exception here.
    /// </summary>
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        ArgumentNullException.ThrowIfNull(e);
        var ground = Task.Run(() => ForestWorld.BuildGround(ForestWorld.Greenwood));
        HuntingScene.Wait([ground, Task.Run(OutdoorSounds.Prewarm), HuntingScene.PrewarmSounds(e), Task.Run(HuntingScene.PrewarmShared)], progress);
        // Does not block, since Wait has already seen this task through.
        return ground.Result;
    }

    public static SceneBuildSteps Build(Engine e, object? prepared)
    {
        ArgumentNullException.ThrowIfNull(e);
        HuntingScene.Register(e, hunter: true);
        // Must be the theme Prepare built the ground from, as the two are combined in the steps.
        var theme = ForestWorld.Greenwood;
        // The cast gives null when the prepared object is not a ground. The lambda runs only in
        // the second step, once a camera and rig exist, while ToList looks the predators up right
        // here, after Register.
        return Forest(e, theme, prepared as OutdoorWorld.Ground, (cam, rig, ambient) => HuntingScene.HuskyPet(cam, rig, OnGround(ForestWorld.Spawn), ambient, "", "Town"),
            predators: new[] { "Wolf_01", "Wolf_02", "Bear_01", "Bear_02" }.Select(WildAnimals.Template).ToList());
    }

    /// <summary>
    /// The forest with its animals, birds and plants round the pet the given call places, in steps that a load through
    /// "LoadScreen" spreads over frames; the last gives the <see cref="ForestHandles"/>.
    /// </summary>
    public static SceneBuildSteps Forest(Engine e, OutdoorTheme theme, OutdoorWorld.Ground? ground,
        Func<Camera, FollowCameraRig, List<AudioSource>, HuntingParts> placePet, List<GameObject?> predators)
    {
        // Checked here and not in the iterator, whose body would not run, and so not throw, until
        // it is first enumerated.
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(placePet);
        ArgumentNullException.ThrowIfNull(predators);
        return new SceneBuildSteps(ForestSteps(e, theme, ground, placePet, predators));
    }

    // each null is a frame boundary: the ground and sky, the pet and props, the animals, the batching
    private static IEnumerable<object?> ForestSteps(Engine e, OutdoorTheme theme, OutdoorWorld.Ground? ground,
        Func<Camera, FollowCameraRig, List<AudioSource>, HuntingParts> placePet, List<GameObject?> predators)
    {
        var phases = e.Scenes.Phases;
        // Each phase is disposed before its yield, so the wait between frames is not counted in
        // it.
        var step = phases.Measure("forest: ground, camera, sky");
        var world = ForestWorld.Build(theme, ground);
        var kit = new OutdoorKit(world.StaticRoot.Transform);
        // Loose props go in this group under Root and not under StaticRoot, which is the root
        // batched at the end.
        var items = OutdoorKit.Group("Items", world.Root.Transform, Vector3.Zero).Transform;
        var (cam, rig) = HuntingKit.MainCamera(theme);
        var sky = HuntingKit.Sky(theme, cam, world.Sun);
        var ambient = HuntingKit.Ambience(crickets: true);
        step.Dispose();
        yield return null;
        step = phases.Measure("forest: the pet and props");
        var hunting = placePet(cam, rig, ambient);
        // May be null; the later steps pass it on as null and do not skip their work.
        var pet = hunting.Loader.Pet;
        HuntingKit.FollowPet(pet);

        // Plain ground height without the 0.05 lift of OnGround; the props below add their own
        // 0.1. Both offsets start from the height at the spawn point.
        var spawnGround = ForestWorld.Spawn with { Y = ForestWorld.Height(ForestWorld.Spawn.X, ForestWorld.Spawn.Z) };
        var trampolines = HuntingKit.Trampolines(kit, world.StaticRoot.Transform, [spawnGround + new Vector3(5f, 0, 3f)]);
        var props = HuntingKit.MoveProps(kit, items, spawnGround + new Vector3(-2f, 0.1f, 3f));

        step.Dispose();
        yield return null;
        step = phases.Measure("forest: animals, birds, plants");
        var wildRoot = OutdoorKit.Group("WildAnimals", world.Root.Transform, Vector3.Zero).Transform;
        // ToList looks the templates up once, and every prey spawner is then given this same list.
        var preyTemplates = new[] { "Deer_01", "Deer_02", "Deer_03", "Rabbit_01", "Rabbit_02" }.Select(WildAnimals.Template).ToList();
        var prey = new List<SpawnAnimals>();
        for (int i = 0; i < ForestWorld.PreySpawns.Length; i++)
            prey.Add(HuntingKit.Animals(wildRoot, "SpawnPrey" + i, OnGround(ForestWorld.PreySpawns[i]), preyTemplates, 7, 3));
        var hunters = new List<SpawnAnimals>();
        for (int i = 0; i < ForestWorld.PredatorSpawns.Length; i++)
            hunters.Add(HuntingKit.Animals(wildRoot, "SpawnPredators" + i, OnGround(ForestWorld.PredatorSpawns[i]), predators, 6, 2));
        var birds = HuntingKit.Birds(wildRoot, ForestWorld.BirdSpawn, 5);
        var plants = HuntingKit.Plants(world.Root.Transform, pet?.Transform, theme, PlantCount, PlantRadius);

        step.Dispose();
        yield return null;
        step = phases.Measure("forest: static batching");
        var area = HuntingKit.BakeAnimals(ForestWorld.Size, ForestWorld.MinHeight, ForestWorld.MaxHeight);
        // Comes after the steps that put pieces under StaticRoot, such as the trampolines, so they
        // are there when it is batched.
        var batching = HuntingKit.BatchByArea(world.StaticRoot, HuntingKit.BatchCell);
        step.Dispose();
        // The one non-null value of the sequence, and so the result of the build.
        yield return new ForestHandles
        {
            World = world, Camera = cam, Rig = rig, Sky = sky, Loader = hunting.Loader, Hunting = hunting, Ambient = ambient,
            Prey = prey, Predators = hunters, Birds = birds, Plants = plants, Trampolines = trampolines, MoveProps = props,
            AnimalArea = area, Batching = batching,
        };
    }

    /// <summary>
    /// Ignores the point's own Y: where Height gives 2, the result is 2.05 whatever p.Y was. The
    /// small lift starts pets and animals just above the surface.
    /// </summary>
    private static Vector3 OnGround(Vector3 p) => p with { Y = ForestWorld.Height(p.X, p.Z) + 0.05f };
}
