using System.Numerics;
using Game.Art;
using Game.Art.Cat;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Sound;
using Game.Outdoor.Cat;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.Rigs;
using Host.Sky;

namespace Game.Scenes;

/// <summary>What a cat scene holds, for tests and the next scenes.</summary>
public sealed class CatSceneHandles
{
    public required string SceneName { get; init; }
    public required CatWorlds.World World { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCameraRig Rig { get; init; }
    public required SkyTime Sky { get; init; }
    /// <summary>The weather under the garden's sky; none indoors.</summary>
    public Game.Outdoor.Weather.OutdoorWeatherParts? Weather { get; init; }
    public required CatOutDoorUI Screen { get; init; }
    public GameObject? Cat => Screen.Cat;
    public CatMoveController? Move => Screen.catController;
    public required StaticBatching.Result Batching { get; init; }
}

/// <summary>
/// The cat build's outdoor scenes: "OutDoor" is the garden patio, "OutDoor1" the living room indoors; a door button
/// leads from one to the other.
/// </summary>
public static class CatScenes
{
    public const float FieldOfView = 50f;
    /// <summary>Coins sized for a cat rather than a dog.</summary>
    public const float CoinScale = 0.55f;

    public static OutdoorWorldRecipe Garden(string sceneName) => new(Prepare, (e, _) => Build(e, sceneName, indoors: false));

    public static OutdoorWorldRecipe Room(string sceneName) => new(Prepare, (e, _) => Build(e, sceneName, indoors: true));

    /// <summary>The object-free work: the cat program, the sounds, the shared part meshes.</summary>
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        Task[] work =
        [
            Task.Run(CatSounds.Prewarm),
            // the garden's weather loops, made on its first frame otherwise
            Task.Run(WeatherSounds.Prewarm),
            SoundBank.Prewarm(["jump", "knock", "coin"]),
            Task.Run(() =>
            {
                _ = CatAnimator.Controller;
                _ = (OutdoorKit.Cube, OutdoorKit.Ball, OutdoorKit.Bead, OutdoorKit.Cyl, OutdoorKit.Cone, OutdoorKit.Roof);
            }),
        ];
        for (int i = 0; i < work.Length; i++)
        {
            work[i].GetAwaiter().GetResult();
            progress.Value = (i + 1f) / work.Length;
        }
        return null;
    }

    /// <summary>The scene's build, in steps that a load through "LoadScreen" spreads over frames; the last gives the <see cref="CatSceneHandles"/>.</summary>
    public static SceneBuildSteps Build(Engine e, string sceneName, bool indoors)
    {
        ArgumentNullException.ThrowIfNull(e);
        return new SceneBuildSteps(BuildSteps(e, sceneName, indoors));
    }

    // each null is a frame boundary: the world, the cat's template, the rest
    private static IEnumerable<object?> BuildSteps(Engine e, string sceneName, bool indoors)
    {
        var phases = e.Scenes.Phases;
        var step = phases.Measure("cat: the world");
        ArtResources.Register(e);
        GameLayers.Register();
        var (_, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        CatTemplates.Register(e, first);

        var world = indoors ? CatWorlds.Room() : CatWorlds.Garden();
        step.Dispose();
        yield return null;
        // the screen makes the cat from its template on waking: made now, in a frame of its own, it is cached then
        using (phases.Measure("cat: the cat's template")) _ = Resources.Load<GameObject>(CatTemplates.PathFor(Game.Pets.PetRoster.CurrentDog));
        yield return null;
        step = phases.Measure("cat: camera, sky, screen, batching");

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = indoors ? 40f : 120f;
        cam.ClearFlags = indoors ? CameraClearFlags.SolidColor : CameraClearFlags.Skybox;
        cam.BackgroundColor = indoors ? Color.Hex("#FFF3E0") : Color.Hex("#CDEBFF");
        camGo.AddComponent<AudioListener>();
        var rig = camGo.AddComponent<FollowCameraRig>();
        rig.Distance = indoors ? 1.9f : 2.2f;
        rig.Height = indoors ? 0.95f : 1.05f;
        rig.MinDistance = 0.4f;
        // walls pull the camera in; loose props and breakables do not
        rig.CollisionMask = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << GameLayers.Item);
        foreach (var p in world.Props.Concat(world.Breakables))
            foreach (var t in p.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = GameLayers.Item;

        Game.Outdoor.Weather.OutdoorWeatherParts? weather = null;
        SkyTime sky;
        if (indoors)
        {
            sky = new GameObject("EnviroSky").AddComponent<SkyTime>();
            sky.SetHoursSilently(16f);
        }
        else
        {
            weather = Game.Outdoor.Weather.OutdoorWeather.Install(cam, null, 11f, world.Sun);
            sky = weather.Sky;
        }

        var ambGo = new GameObject("Ambience");
        var amb = ambGo.AddComponent<AudioSource>();
        amb.Clip = OutdoorSounds.Birds();
        amb.Loop = true;
        amb.Volume = indoors ? 0.12f : 0.45f;
        amb.PlayOnAwake = true;
        var ball = ambGo.AddComponent<AudioSource>();
        ball.PlayOnAwake = false;
        ball.Clip = SoundClips.Get("knock");

        var parentGo = new GameObject("PlayerParent");
        parentGo.Transform.Position = world.Spawn;
        parentGo.Transform.Rotation = Rot.Euler(0, world.SpawnYaw, 0);

        var screen = CatOutDoorUI.BuildScreen(indoors ? "" : "1", indoors ? "Garden" : "Indoors", indoors ? "Tree" : "Home");
        screen.ballAudio = ball;
        screen.playerCamera = cam;
        screen.cameraDriven = rig;
        screen.enviroMgr = weather?.Manager;
        screen.playerParent = parentGo.Transform;
        screen.GameObject.SetActive(true);

        // coins to collect round the scene
        foreach (var at in world.Coins)
            Game.Art.Roster.CoinArt.Create(at, ball, world.Root.Transform).Transform.LocalScale = new Vector3(CoinScale);

        var stage = screen.GameObject.AddComponent<CatStage>();
        stage.screen = screen;
        stage.vase = world.Breakables.FirstOrDefault(b => b.Name == CatMoveController.VaseName);
        stage.urn = world.Breakables.FirstOrDefault(b => b.Name == CatMoveController.StandName);
        stage.chair = world.Props.FirstOrDefault(p => p.Name is "Chair_Simple");
        stage.post = world.Posts.FirstOrDefault();
        var open = screen.GameObject.AddComponent<Game.Pets.OpenPanelAtStart>();
        foreach (var name in CatStage.Moments) open.Panels[name] = () => stage.Play(name);

        var batching = StaticBatching.Combine(world.StaticRoot, bakeColours: true);
        step.Dispose();
        yield return new CatSceneHandles
        {
            SceneName = sceneName, World = world, Camera = cam, Rig = rig, Sky = sky, Weather = weather, Screen = screen, Batching = batching,
        };
    }
}
