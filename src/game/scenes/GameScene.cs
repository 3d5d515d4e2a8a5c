using System.Numerics;
using Game.Art;
using Game.Art.Pets;
using Game.Art.Room;
using Game.Art.Roster;
using Game.Home;
using Game.Home.Toys;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The home scene: a lit room, the current pet on its idle spot "PlayerPos", the main camera framing it, the tap
/// marker "ClickCircle" and the home menu. Tests and the next scene reach its parts through the scene manager's
/// handle (<see cref="Handles"/>).
/// </summary>
public static class GameScene
{
    public const string SceneName = "GameScene";
    /// <summary>Camera framing: the pet fills about this share of the view's height.</summary>
    private const float PetShareOfView = 0.62f;
    private const float FieldOfView = 38f;

    /// <summary>What the builder made, for menus and tests.</summary>
    public sealed class Handles
    {
        /// <summary>The background now shown under "Environment" (made on the first frame from the saved "SelectBG").</summary>
        public GameObject? Room => Backgrounds.Chooser.currentScene;
        /// <summary>The background chooser, its panel and the menu's Background and fold buttons.</summary>
        public required Game.Home.Backgrounds.BackgroundsSetup.Handles Backgrounds { get; init; }
        /// <summary>The camera button, the photo preview and the F9 screenshot key.</summary>
        public required Game.Screenshot.ScreenShotSetup.Handles Photo { get; init; }
        public required PlayerAniController.SceneType SceneType { get; init; }
        public required GameObject Pet { get; init; }
        public required PetModel Model { get; init; }
        public required PlayerAniController.PlayerType Kind { get; init; }
        public required int Individual { get; init; }
        public required PetSoundSet Sounds { get; init; }
        /// <summary>The home-scene logic on the pet: controller, voice repeat, its reply source and the head-sound hook.</summary>
        public required HomePet.Parts PetParts { get; init; }
        /// <summary>The pet controller on the model (touches, actions, events).</summary>
        public PlayerAniController Controller => PetParts.Controller;
        /// <summary>Voice repeat on the model (listens and plays the player's words back).</summary>
        public RepeatStateMachine Repeat => PetParts.Repeat;
        public required Transform PlayerPos { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot UIRoot { get; init; }
        /// <summary>The home menu on <see cref="UIRoot"/>: its buttons (the actions by number), panels and sounds.</summary>
        public required HomeMenu.Handles Menu { get; init; }
        public required ParticleSystem ClickCircle { get; init; }
        /// <summary>The cross-promotion on the menu: catalogue panel and handler, popup, carousel, app panel.</summary>
        public required Game.Ads.CrossPromotion.Handles Promotion { get; init; }
        /// <summary>The toys and scripted props in the room and on the pet.</summary>
        public required ToysSetup.Parts Toys { get; init; }
    }

    /// <summary>The scene's build, in steps that a load through "LoadScreen" spreads over frames; the last gives the <see cref="Handles"/>.</summary>
    [Scene(SceneName)]
    public static SceneBuildSteps Build(Engine e, object? prepared)
    {
        // developer staging of the hunting scenes starts from home
        HuntingTour.InstallIfAsked(e);
        return new SceneBuildSteps(CreateSteps(e, PlayerAniController.SceneType.LivingRoom, null));
    }

    /// <summary>
    /// The home's heavy, object-free work, done on workers: the featured pet's calls, the click and the home music
    /// synthesised, and the three atlases drawn. The builder then finds them in their caches.
    /// </summary>
    [ScenePreparation(SceneName, WarmsCaches = true)]
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        // the saved pet number lives in the store, which belongs to the frame loop: prepare the build's first pet
        var sounds = Game.Art.Sound.SoundBank.Prewarm(Game.Art.Sound.PetVoices.SoundNames(kind, first).Append("click").Append("music/home"));
        Task[] work =
        [
            sounds,
            Task.Run(() => UIAtlas.Default),
            // the menu's atlas is on the first frame: the window may upload it before then
            Task.Run(() => GpuUploads.Offer(Game.Art.Menu.MenuArt.Atlas.Texture)),
            Task.Run(() => NeedsArt.Atlas),
        ];
        for (int i = 0; i < work.Length; i++)
        {
            work[i].GetAwaiter().GetResult();
            progress.Value = (i + 1f) / work.Length;
        }
        return null;
    }

    /// <summary>Builds the scene into the engine's current scene; <paramref name="sceneType"/> picks the room (living room by default).</summary>
    public static Handles Create(Engine e, PlayerAniController.SceneType sceneType = PlayerAniController.SceneType.LivingRoom, ProductVariant? variant = null)
    {
        Handles? made = null;
        foreach (var step in CreateSteps(e, sceneType, variant))
            if (step is Handles h) made = h;
        return made!;
    }

    // each null is a frame boundary for a spread build: the pet, the menus, the toys, the backgrounds and the photo
    private static IEnumerable<object?> CreateSteps(Engine e, PlayerAniController.SceneType sceneType, ProductVariant? variant)
    {
        var phases = e.Scenes.Phases;
        var registering = phases.Measure("home: register art and templates");
        ArtResources.Register(e);
        variant ??= Variants.Resolve(e.Options);
        var (kind, first) = PetKinds.ForVariant(variant.Id);
        PetTemplates.Register(e, kind, first);
        int current = Prefs.GetInt("CurrentDog", 0);
        registering.Dispose();
        var petPhase = phases.Measure("home: loader, camera and pet");

        // the room itself is the chosen background, put under "Environment" by the chooser on the first frame
        // the pet loader: its children are the pet's sound source "S_audio" and idle spot "Pos"
        var loaderGo = new GameObject("LoadDogs");
        loaderGo.Transform.LocalRotation = Rot.Euler(0, PetModels.FacingYaw(kind), 0);
        var sAudio = new GameObject("S_audio");
        sAudio.Transform.SetParent(loaderGo.Transform, false);
        sAudio.AddComponent<Host.Audio.AudioSource>().PlayOnAwake = false;
        var pos = new GameObject("Pos").Transform;
        pos.SetParent(loaderGo.Transform, false);
        // the walk-in moves the model's parent; the idle spot stays outside it
        var playerRoot = new GameObject("PlayerRoot").Transform;
        playerRoot.SetParent(loaderGo.Transform, false);
        var loader = loaderGo.AddComponent<LoadDogs>();
        loader.CurrentPlayerType = kind;
        var camera = MainCamera();
        var rig = camera.GameObject.AddComponent<Host.Rigs.FollowCameraRig>();
        // the home framing stays fixed: the rig only carries the targets the loader gives it (the children)
        rig.Enabled = false;
        loader.drivenCamera = rig;

        var click = ClickCircle();
        GameObject pet;
        HomePet.Parts parts;
        int individual = first + current;
        if (PetTemplates.HomeTemplateName(loader.CurrentPlayerType) == null)
        {
            // husky, wolf, horse: the scene keeps its pet and the loader recolours its coat
            if (RosterLooks.Look(kind, individual) == null) individual = first;
            pet = PetModels.Build(kind, individual);
            pet.Transform.Position = pos.Position;
            pet.Transform.LocalRotation = pos.Rotation;
            PetTemplates.Dress(pet, current, isOutDoor: true);
            var m = pet.GetComponent<PetModel>()!;
            parts = WirePet(pet, m, PetSounds.ForKind(kind, individual), kind, sceneType, pos, click);
            loader.Load();
        }
        else
        {
            pet = loader.Load() ?? FallbackPet(e, loader, kind, first, ref individual);
            parts = PartsOf(pet, click);
        }
        pet.Transform.SetParent(playerRoot, true);
        var model = pet.GetComponent<PetModel>()!;
        var sounds = PetSounds.ForKind(kind, individual);

        Frame(camera, model);
        petPhase.Dispose();
        yield return null;
        var ui = UIRootFor();
        Game.Home.NeedsHandles needs;
        using (phases.Measure("home: needs")) needs = Game.Home.NeedsSetup.Attach(pet);
        HomeMenu.Handles menu;
        using (phases.Measure("home: menu")) menu = HomeMenu.AddToScene(ui, pet);
        Game.Ads.CrossPromotion.Handles promotion;
        using (phases.Measure("home: cross-promotion")) promotion = Game.Ads.CrossPromotion.AddToHome(menu);
        yield return null;
        // ---- toys and scripted props ----
        ToysSetup.Parts toys;
        using (phases.Measure("home: toys and props"))
            toys = ToysSetup.Attach(new ToysSetup.Scene(pet, model, parts.Controller, kind, individual, pos, playerRoot,
                camera, camera.Transform.Parent!, ui, menu, needs.Canvas.GameObject));
        yield return null;
        var navigation = toys.Root.Transform.Find("Navigation")?.GameObject.GetComponent<Host.Navigation.NavMeshSurface>();
        Game.Home.Backgrounds.BackgroundsSetup.Handles backgrounds;
        using (phases.Measure("home: backgrounds")) backgrounds = Game.Home.Backgrounds.BackgroundsSetup.Attach(e, menu, navigation);
        Game.Screenshot.ScreenShotSetup.Handles photo;
        using (phases.Measure("home: photo")) photo = Game.Screenshot.ScreenShotSetup.Attach(menu, parts.Controller, camera);
        yield return new Handles
        {
            Backgrounds = backgrounds, Photo = photo, SceneType = sceneType, Pet = pet, Model = model, Kind = kind, Individual = individual, Sounds = sounds,
            PetParts = parts,
            PlayerPos = pos, Camera = camera, UIRoot = ui, Menu = menu, ClickCircle = click, Promotion = promotion, Toys = toys,
        };
    }

    /// <summary>A saved pet number the build does not have shows the build's first pet instead.</summary>
    private static GameObject FallbackPet(Engine e, LoadDogs loader, PlayerAniController.PlayerType kind, int first, ref int individual)
    {
        e.Log.Warning("GameScene: no pet " + Prefs.GetInt("CurrentDog", 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " in this build; showing pet 0");
        individual = first;
        var t = Resources.Load<GameObject>(PetTemplates.HomeTemplateName(loader.CurrentPlayerType) + "0")!;
        GameObject go = null!;
        e.Build(() =>
        {
            go = EngineObject.Instantiate(t, loader.Transform);
            if (go.GetComponent<PlayerAniController>() is { } c)
            {
                c.AudioSet = loader.Transform.Find("S_audio")?.GameObject.GetComponent<Host.Audio.AudioSource>();
                c.PlayerPos = loader.Transform.Find("Pos");
            }
        });
        return go;
    }

    /// <summary>The home-scene logic a template already carries, with the scene's tap marker.</summary>
    private static HomePet.Parts PartsOf(GameObject pet, ParticleSystem click)
    {
        var controller = pet.GetComponent<PlayerAniController>()!;
        controller.ClickParticle = click;
        return new HomePet.Parts
        {
            Controller = controller,
            Repeat = pet.GetComponent<RepeatStateMachine>()!,
            SoundHook = pet.GetComponent<PlayerSoundControl>()!,
        };
    }

    /// <summary>
    /// The pet loader's part: the home-scene logic on the model (pet controller, voice repeat on the pet's voice,
    /// head-sound hook) with the scene-set fields filled in, and the tap marker.
    /// </summary>
    private static HomePet.Parts WirePet(GameObject pet, PetModel model, PetSoundSet sounds, PlayerAniController.PlayerType kind, PlayerAniController.SceneType sceneType, Transform pos, ParticleSystem click)
    {
        var parts = HomePet.Attach(pet, kind, sceneType, model.Voice, pos,
            (Host.Audio.AudioClip[])sounds.TouchActions.Clone(), (Host.Audio.AudioClip[])sounds.BigActions.Clone(), model.BlendShapes);
        parts.Controller.ClickParticle = click;
        return parts;
    }

    private static Camera MainCamera()
    {
        // the camera sits in a rig that the close-up props move
        var rig = new GameObject("CameraRig");
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetParent(rig.Transform, false);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 60f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex("#FFE9D0");
        go.AddComponent<Host.Audio.AudioListener>();
        return cam;
    }

    private static void Frame(Camera cam, PetModel model)
    {
        var go = cam.GameObject;
        // frame the pet's bounds so that big and small kinds fill the view alike, leaving room for the buttons below
        var b = PetBounds(model.GameObject);
        float size = MathF.Max(b.Size.Y, MathF.Max(b.Size.X, b.Size.Z) * 0.75f);
        float viewHeightPerUnit = 2f * MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        float dist = MathF.Max(1.6f, size / (PetShareOfView * viewHeightPerUnit));
        var look = new Vector3(b.Center.X, b.Center.Y - size * 0.08f, b.Center.Z);
        go.Transform.Position = look + new Vector3(0, dist * 0.22f, -dist);
        go.Transform.LookAt(look);
    }

    /// <summary>World bounds of a model's visible parts.</summary>
    public static Bounds PetBounds(GameObject pet)
    {
        Bounds? all = null;
        foreach (var r in pet.GetComponentsInChildren<Renderer>())
        {
            if (r is ParticleSystem) continue;
            var rb = r.Bounds;
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        return all ?? new Bounds(pet.Transform.Position, Vector3.One);
    }

    private static ParticleSystem ClickCircle()
    {
        var go = new GameObject("ClickCircle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new Burst(0f, 16)];
        ps.StartLifetime = new MinMax(0.35f, 0.6f);
        ps.StartSpeed = new MinMax(1.2f, 2f);
        ps.StartSize = new MinMax(0.06f, 0.12f);
        ps.StartColor = Color.Hex("#FFFFFF");
        ps.StartColorAlt = Color.Hex("#FFE082");
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.1f;
        ps.GravityModifier = 0.6f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = true;
        ps.SizeStart = 1f;
        ps.SizeEnd = 0.2f;
        ps.ColorOverLifetime = true;
        ps.ColorStart = Color.White;
        ps.ColorEnd = Color.White.WithAlpha(0f);
        ps.MaxParticles = 32;
        return ps;
    }

    private static UIRoot UIRootFor()
    {
        var rootGo = new GameObject("UI Root");
        var root = rootGo.AddComponent<UIRoot>();
        root.Kind = UIKind.Kit;
        root.ReferenceResolution = new Vector2(1280, 720);
        root.Rect.Stretch();
        return root;
    }
}
