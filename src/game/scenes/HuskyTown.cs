/*
 * Builds the husky's town in two stages. Prepare makes the ground and warms sounds and shared art
 * on tasks; Build wraps an iterator that assembles the scene over several frames. The order of its
 * steps matters: templates are registered before the pet and animals need them, the camera and sky
 * exist before the pet and lamps that use them, and batching waits until the static pieces stand.
 * The last step yields the handles, through which HuntingTour finds the pet, hydrants, traffic and
 * spawners.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Town;
using Game.Art.Wild;
using Game.Outdoor;
using Game.Outdoor.Spawn;
using Game.Outdoor.Wild;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.Rigs;
using Host.Sky;

namespace Game.Scenes;

/// <summary>What the husky's hunting town holds, for tests and the next scenes.</summary>
public sealed class HuskyTownHandles
{
    public required TownWorld.Scenery World { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCameraRig Rig { get; init; }
    public required SkyTime Sky { get; init; }
    public required OutDoorLoadDogs Loader { get; init; }
    /// <summary>
    /// Null when the loader has no pet, so callers test it before use, as HuntingTour does.
    /// </summary>
    public GameObject? Pet => Loader.Pet;
    public required HuntingParts Hunting { get; init; }
    public required List<AudioSource> Ambient { get; init; }
    /// <summary>
    /// Prey and Wolves each hold one spawner per layout point, in layout order; the animals
    /// themselves are in each spawner's own list.
    /// </summary>
    public required List<SpawnAnimals> Prey { get; init; }
    public required List<SpawnAnimals> Wolves { get; init; }
    public required SpawnAnimals Birds { get; init; }
    public required SpawnPlant Plants { get; init; }
    public required List<SceneFireHydrantAction> Hydrants { get; init; }
    public required List<SceneTrampolineAction> Trampolines { get; init; }
    public required List<GameObject> MoveProps { get; init; }
    public required SceneLampPost Lamps { get; init; }
    public required TownTrafficParts Traffic { get; init; }
    public required WildNavBake AnimalArea { get; init; }
    public required StaticBatching.Result Batching { get; init; }
}

/// <summary>
/// The husky build's "OutDoor": a hunting town at a forest's edge. Two road loops with traffic and a police car,
/// traffic lights, parked cars to wreck, hydrants to spray, crates and fences to shatter, trampolines and loose
/// props; deer and rabbits flee from the forest edge, wolves (tagged "Enemy", so the police chase them) prowl; birds
/// circle and plants grow round the husky. The screen is <c>HuskyExploreUI</c>; a button leads on to the forest.
/// </summary>
public static class HuskyTown
{
    /// <summary>
    /// Given to the wolf spawners only; the prey spawners are made without a tag, so the two groups
    /// can be told apart.
    /// </summary>
    public const string EnemyTag = "Enemy";
    public const int PlantCount = 40, PlantRadius = 30;

    /// <summary>
    /// Returns the finished ground for Build, typed as object because the loader passes it through
    /// without knowing it. The call holds its thread until all the work is done.
    /// </summary>
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(progress);
        var ground = Task.Run(TownWorld.BuildGround);
        Task[] work =
        [
            ground,
            Task.Run(OutdoorSounds.Prewarm),
            HuntingScene.PrewarmSounds(e),
            Task.Run(HuntingScene.PrewarmShared),
        ];
        // Reports 0.25, 0.5, 0.75 and 1 as the four tasks complete in array order; one that
        // finishes early is counted only when its turn comes.
        HuntingScene.Wait(work, progress);
        return ground.Result;
    }

    /// <summary>The town's build, in steps that a load through "LoadScreen" spreads over frames; the last gives the <see cref="HuskyTownHandles"/>.</summary>
    public static SceneBuildSteps Build(Engine e, object? prepared)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Nothing is built or registered by this call itself; the iterator's body starts when the
        // steps are first advanced.
        return new SceneBuildSteps(BuildSteps(e, prepared));
    }

    // each null is a frame boundary: the ground and sky, the pet and street furniture, traffic, the animals, the batching
    private static IEnumerable<object?> BuildSteps(Engine e, object? prepared)
    {
        var phases = e.Scenes.Phases;
        var step = phases.Measure("town: ground, camera, sky");
        var theme = TownWorld.Theme;
        // Has to precede the pet and the template lookups further down. It also turns collisions
        // between the pet's touch layer and the animals back on, without which bites would not
        // land.
        HuntingScene.Register(e, hunter: true);
        // Anything other than a ground, null included, reaches TownWorld.Build as null.
        var world = TownWorld.Build(prepared as OutdoorWorld.Ground);
        var kit = new OutdoorKit(world.StaticRoot.Transform);
        var items = OutdoorKit.Group("Items", world.Root.Transform, Vector3.Zero).Transform;
        // Parent for hydrants, trampolines and lamp posts, which puts them under the root that is
        // batched in the last step.
        var statics = world.StaticRoot.Transform;

        var (cam, rig) = HuntingKit.MainCamera(theme);
        var sky = HuntingKit.Sky(theme, cam, world.Sun);
        var ambient = HuntingKit.Ambience(crickets: false);
        step.Dispose();
        yield return null;
        step = phases.Measure("town: the pet, hydrants, trampolines, props, lamps");

        // "1" is the id of the scene the screen's button leads to, "OutDoor1", and "Forest" is its
        // caption.
        var hunting = HuntingScene.HuskyPet(cam, rig, TownWorld.Layout.Spawn, ambient, "1", "Forest");
        var pet = hunting.Loader.Pet;
        HuntingKit.FollowPet(pet);

        // Height is handed over as a function, not a value, so the ground can be sampled at each
        // hydrant's own position.
        var hydrants = HuntingKit.Hydrants(kit, statics, TownWorld.Layout.Hydrants, TownWorld.Height);
        var trampolines = HuntingKit.Trampolines(kit, statics, TownWorld.Layout.Trampolines);
        var props = HuntingKit.MoveProps(kit, items, TownWorld.Layout.Spawn + new Vector3(0, 0, 4f));

        var lampsGo = new GameObject("LampPosts");
        var lamps = lampsGo.AddComponent<SceneLampPost>();
        lamps.enviroSky = sky;
        for (int i = 0; i < TownWorld.Layout.Lamps.Length; i++)
        {
            // Only posts with an even index ask for a real light, while each post has a beam. With
            // five posts and a light made for each request, the list gets three lights and five
            // beams, eight entries.
            var l = OutdoorProps.BuildLampPost(kit, statics, TownWorld.Layout.Lamps[i], withLight: i % 2 == 0);
            if (l.Light != null) lamps.lampPosts.Add(l.Light);
            lamps.lampPosts.Add(l.Beam);
        }
        // Subscribed after the loop, so the list is already complete when the first sky event
        // arrives. The hour that HourPassed sends is dropped, because the lamp handler takes no
        // argument.
        sky.NightBegan += lamps.OnNightActions;
        sky.DayBegan += lamps.OnDayActions;
        sky.HourPassed += _ => lamps.onHourPassed();

        step.Dispose();
        yield return null;
        step = phases.Measure("town: traffic");
        // Hung under Root and not StaticRoot, since cars move and crates break, which batched
        // geometry could not follow.
        var traffic = TownTrafficParts.Build(world.Root.Transform);
        step.Dispose();
        yield return null;
        step = phases.Measure("town: animals, birds, plants");

        // ---- animals, birds and plants ----
        var wildRoot = OutdoorKit.Group("WildAnimals", world.Root.Transform, Vector3.Zero).Transform;
        var preyTemplates = new[] { "Deer_01", "Deer_02", "Deer_03", "Rabbit_01", "Rabbit_02" }.Select(WildAnimals.Template).ToList();
        var prey = new List<SpawnAnimals>();
        for (int i = 0; i < TownWorld.Layout.PreySpawns.Length; i++)
        {
            // Only X and Z of the layout point count; Y is replaced by the ground height there
            // plus 0.05, so animals start just above the surface.
            var at = TownWorld.Layout.PreySpawns[i];
            prey.Add(HuntingKit.Animals(wildRoot, "SpawnPrey" + i, at with { Y = TownWorld.Height(at.X, at.Z) + 0.05f }, preyTemplates, 7, 3));
        }
        var wolfTemplates = new[] { "Wolf_01", "Wolf_02" }.Select(WildAnimals.Template).ToList();
        var wolves = new List<SpawnAnimals>();
        for (int i = 0; i < TownWorld.Layout.WolfSpawns.Length; i++)
        {
            var at = TownWorld.Layout.WolfSpawns[i];
            // The tag is what makes the police treat these wolves as targets; dropping it would
            // leave them unchased.
            wolves.Add(HuntingKit.Animals(wildRoot, "SpawnWolves" + i, at with { Y = TownWorld.Height(at.X, at.Z) + 0.05f }, wolfTemplates, 5, 2, EnemyTag));
        }
        var birds = HuntingKit.Birds(wildRoot, TownWorld.Layout.BirdSpawn, 4);
        // The plants grow round the pet, so its transform is passed, or null when no pet was
        // loaded.
        var plants = HuntingKit.Plants(world.Root.Transform, pet?.Transform, theme, PlantCount, PlantRadius);

        step.Dispose();
        yield return null;
        step = phases.Measure("town: static batching");
        // The height range runs from -1 to 2 above the town's MaxHeight: a MaxHeight of 10 would
        // give -1 to 12.
        var area = HuntingKit.BakeAnimals(TownWorld.Size, -1f, TownWorld.MaxHeight + 2f);
        // Kept last so that the hydrants, trampolines and lamp posts added in the second step are
        // part of what is batched.
        var batching = HuntingKit.BatchByArea(world.StaticRoot, HuntingKit.BatchCell);
        step.Dispose();
        yield return new HuskyTownHandles
        {
            World = world, Camera = cam, Rig = rig, Sky = sky, Loader = hunting.Loader, Hunting = hunting, Ambient = ambient,
            Prey = prey, Wolves = wolves, Birds = birds, Plants = plants, Hydrants = hydrants, Trampolines = trampolines,
            MoveProps = props, Lamps = lamps, Traffic = traffic, AnimalArea = area, Batching = batching,
        };
    }
}
