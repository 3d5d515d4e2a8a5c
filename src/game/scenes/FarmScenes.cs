/*
 * Builds the outdoor scenes of the goat, the fox and the rabbits from one shared sequence. Each
 * recipe pairs Prepare, which warms up sounds and shared art on tasks, with Build, which wraps the
 * BuildSteps iterator. BuildSteps makes the world, loads the pet's template if there is one, then
 * adds camera, weather, screen and the part special to the kind, and yields the handles last. The
 * goat and the rabbits get a ThirdPersonRig with touch input, the fox a FollowCameraRig. Each
 * screen component sits on an inactive object until its fields are set.
 */
using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Art.Farm;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Art.Sound;
using Game.Home;
using Game.Outdoor;
using Game.Outdoor.Farm;
using Game.Outdoor.Weather;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.Rigs;
using Host.UI;
using static Game.Pets.PetsUi;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Scenes;

/// <summary>What the goat, fox and rabbit scenes hold, for tests and the next scenes.</summary>
public sealed class FarmSceneHandles
{
    public required string SceneName { get; init; }
    public required FarmWorlds.World World { get; init; }
    public required Camera Camera { get; init; }
    public required OutdoorWeatherParts Weather { get; init; }
    public required GameObject ScreenRoot { get; init; }
    public required UIJoystick Stick { get; init; }
    /// <summary>
    /// Just one of Goat, Fox and Rabbits is set, according to the kind. Speed comes only with
    /// Rabbits, Follow only with Fox, and Rig with RigInput for the goat and the rabbits.
    /// </summary>
    public GoatOutDoorUI? Goat { get; init; }
    public FoxOutDoorUI? Fox { get; init; }
    public RabbitsOutDoorUI? Rabbits { get; init; }
    public RabbitSpeed? Speed { get; init; }
    public ThirdPersonRig? Rig { get; init; }
    public RigTouchInput? RigInput { get; init; }
    public FollowCameraRig? Follow { get; init; }
    public required StaticBatching.Result Batching { get; init; }

    /// <summary>
    /// Also searches inactive objects, so a hidden button is found. It throws when no button has
    /// the name, and takes the first when several do.
    /// </summary>
    public UIButton Button(string name) => ScreenRoot.GetComponentsInChildren<UIButton>(true).First(b => b.GameObject.Name == name);
}

/// <summary>
/// The outdoor scenes of the goat, fox and rabbit builds: the goat's farmyard, the fox's forest and the rabbits'
/// meadow, each with its pet on the animal locomotion component and its screen.
/// </summary>
public static class FarmScenes
{
    public const float FieldOfView = 52f;

    /// <summary>
    /// The scene name is fixed when the recipe is made. The build ignores its second argument, as
    /// Prepare has only null to pass on.
    /// </summary>
    public static OutdoorWorldRecipe Goat(string sceneName) => new(Prepare, (e, _) => Build(e, sceneName, PlayerType.Goat));
    public static OutdoorWorldRecipe Fox(string sceneName) => new(Prepare, (e, _) => Build(e, sceneName, PlayerType.Fox));
    public static OutdoorWorldRecipe Rabbits(string sceneName) => new(Prepare, (e, _) => Build(e, sceneName, PlayerType.Rabbits));

    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        Task[] work =
        [
            Task.Run(FarmSounds.Prewarm),
            // the weather's loops, made on the first frame otherwise
            Task.Run(WeatherSounds.Prewarm),
            Task.Run(OutdoorSounds.Prewarm),
            SoundBank.Prewarm(["jump", "coin"]),
            Task.Run(() =>
            {
                // Read only for the effect of reading: the values are dropped, but whatever these
                // members create on first use is then created here, ahead of the build.
                _ = FarmAnimator.Controller;
                _ = (OutdoorKit.Cube, OutdoorKit.Ball, OutdoorKit.Bead, OutdoorKit.Cyl, OutdoorKit.Cone, OutdoorKit.Roof);
            }),
        ];
        for (int i = 0; i < work.Length; i++)
        {
            // Blocks until the task is done and rethrows its own exception if it failed, which
            // ends the preparation. Tasks are awaited in array order, so progress moves in steps
            // of 0.2 and stays at 0 while the first runs, even if the others have finished.
            work[i].GetAwaiter().GetResult();
            progress.Value = (i + 1f) / work.Length;
        }
        return null;
    }

    /// <summary>The scene's build, in steps that a load through "LoadScreen" spreads over frames; the last gives the <see cref="FarmSceneHandles"/>.</summary>
    public static SceneBuildSteps Build(Engine e, string sceneName, PlayerType kind)
    {
        // Checked here and not in BuildSteps, because an iterator's body does not run until its
        // first step is asked for. A null engine thus fails at the call itself.
        ArgumentNullException.ThrowIfNull(e);
        return new SceneBuildSteps(BuildSteps(e, sceneName, kind));
    }

    // each null is a frame boundary: the world, the pet's template, the rest
    private static IEnumerable<object?> BuildSteps(Engine e, string sceneName, PlayerType kind)
    {
        var phases = e.Scenes.Phases;
        // Closed by hand before the next yield, so the measured time does not include the wait for
        // the next frame. The template's phase below does the same with a using around the load
        // alone.
        var step = phases.Measure("farm: the world");
        ArtResources.Register(e);
        GameLayers.Register();
        var (_, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        PetTemplates.Register(e, kind, first);
        if (kind == PlayerType.Goat) FarmPets.RegisterGoats(e, first);

        // Any kind other than goat and fox takes the meadow, matching the default case of the
        // switch below. Only the meadow needs the roster size, because its rabbits are all in the
        // scene together.
        var world = kind switch
        {
            PlayerType.Goat => FarmWorlds.Farmyard(),
            PlayerType.Fox => FarmWorlds.Forest(),
            _ => FarmWorlds.Meadow(PetTemplates.RosterSize(kind, first)),
        };
        step.Dispose();
        yield return null;
        // the goat's and the fox's screens make the pet from its template on waking: made now, in a frame of its own, it is cached then
        if (FarmPetLoad.TemplatePath(kind) is { } template)
        {
            // Loaded for the cache, so the result is dropped. A kind whose template path is null
            // skips both the load and its frame boundary, so the number of steps is not fixed.
            using (phases.Measure("farm: the pet's template")) _ = Resources.Load<GameObject>(template);
            yield return null;
        }
        step = phases.Measure("farm: camera, weather, screen, batching");

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 150f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        // Starts from all layers and clears one bit each for the player, its animated body, the
        // props and the crops. The camera rigs use it as their collision mask, so those four
        // layers do not count as obstacles to the view.
        int viewMask = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << GameLayers.FarmProp) & ~(1 << GameLayers.FarmCrop);

        var weather = OutdoorWeather.Install(cam, null, 10.5f, world.Sun);
        var parentGo = new GameObject("PlayerParent");
        // The goat's and the fox's screens receive this object as playerParent. The rabbits do not
        // use it and stand on the world's own spots.
        parentGo.Transform.Position = world.Spawn;
        parentGo.Transform.Rotation = Rot.Euler(0, world.SpawnYaw, 0);

        var uiRoot = Screen(out var stick, out var rect);
        FarmSceneHandles handles;
        // Covers what is under StaticRoot, and runs before the pets and coins are created, so
        // things that move or go away are not baked in.
        var batching = StaticBatching.Combine(world.StaticRoot, bakeColours: true);
        switch (kind)
        {
            case PlayerType.Goat:
            {
                var (rig, input) = Rig(camGo, viewMask, 4.2f, 1.1f, world.SpawnYaw);
                var holder = Holder<GoatOutDoorUI>(out var ui);
                ui.cameraController = rig;
                ui.inputSource = input;
                ui.enviroMgr = weather.Manager;
                ui.stickControl = stick;
                ui.playerParent = parentGo.Transform;
                GoatButtons(rect, ui);
                // Has to follow the assignments above: the screen makes its pet on waking, and a
                // field set after this line would come too late for that.
                holder.SetActive(true);
                handles = new FarmSceneHandles
                {
                    SceneName = sceneName, World = world, Camera = cam, Weather = weather, ScreenRoot = uiRoot, Stick = stick,
                    Goat = ui, Rig = rig, RigInput = input, Batching = batching,
                };
                break;
            }
            case PlayerType.Fox:
            {
                // The fox has no free-turning rig and no RigTouchInput. Its screen is not given
                // the stick either, though the shared screen still holds one and the handles
                // return it.
                var follow = camGo.AddComponent<FollowCameraRig>();
                follow.Distance = 4.2f;
                follow.Height = 1.9f;
                follow.LookHeight = 0.5f;
                follow.CollisionMask = viewMask;
                var holder = Holder<FoxOutDoorUI>(out var ui);
                ui.cameraDriven = follow;
                ui.enviroMgr = weather.Manager;
                ui.playerParent = parentGo.Transform;
                FoxButtons(rect, ui);
                holder.SetActive(true);
                handles = new FarmSceneHandles
                {
                    SceneName = sceneName, World = world, Camera = cam, Weather = weather, ScreenRoot = uiRoot, Stick = stick,
                    Fox = ui, Follow = follow, Batching = batching,
                };
                break;
            }
            default:
            {
                var (rig, input) = Rig(camGo, viewMask, 3.6f, 0.5f, world.SpawnYaw);
                var rabbitsGo = new GameObject("Rabbits");
                var targets = new List<Transform>();
                // Bounded by both the places and the roster: four spots and six rabbits would give
                // four. This keeps the index into RabbitSpots in range.
                int count = Math.Min(world.RabbitSpots.Count, PetTemplates.RosterSize(kind, first));
                for (int n = 0; n < count; n++)
                {
                    var rabbit = FarmPets.BuildRabbit(first + n, n, rabbitsGo.Transform, world.RabbitSpots[n]).Transform;
                    rabbit.Rotation = Rot.Euler(0, world.SpawnYaw, 0);
                    targets.Add(rabbit);
                }
                var ambientGo = new GameObject("AmbientSounds");
                var am = ambientGo.AddComponent<AmbientSoundManager>();
                am.Zones.Add(new AmbientZone { Clip = OutdoorSounds.Birds(), Center = new Vector3(0, 0, 4f), Radius = 14f, Volume = 0.5f });
                // Lies wholly inside the birds' zone: the centres are 6.7 apart, and 6.7 + 5 is
                // less than 14. A listener here is therefore within both.
                am.Zones.Add(new AmbientZone { Clip = OutdoorSounds.Crickets(), Center = new Vector3(-6f, 0, 7f), Radius = 5f, Volume = 0.35f });
                var coinAudio = ambientGo.AddComponent<AudioSource>();
                coinAudio.PlayOnAwake = false;
                foreach (var at in world.Coins) CoinArt.Create(at, null, world.Root.Transform);
                var holder = Holder<RabbitsOutDoorUI>(out var ui);
                ui.targets = targets;
                ui.cameraController = rig;
                ui.inputSource = input;
                ui.stickControl = stick;
                ui.am = am;
                ui.coinAudio = coinAudio;
                ui.coinChip = SoundClips.Get("coin");
                ui.coinlbl = CoinPill(rect, new Vector2(24, -20), out _);
                var speed = RabbitButtons(rect, ui);
                ui.enviroMgr = weather.Manager;
                holder.SetActive(true);
                handles = new FarmSceneHandles
                {
                    SceneName = sceneName, World = world, Camera = cam, Weather = weather, ScreenRoot = uiRoot, Stick = stick,
                    Rabbits = ui, Speed = speed, Rig = rig, RigInput = input, Batching = batching,
                };
                break;
            }
        }
        var stageGo = new GameObject("FarmStage");
        var stage = stageGo.AddComponent<FarmStage>();
        stage.goat = handles.Goat;
        stage.fox = handles.Fox;
        // Stays null in a world without crops.
        stage.cob = world.Crops.FirstOrDefault()?.Transform;
        stage.rabbits = handles.Rabbits;
        var open = stageGo.AddComponent<Game.Pets.OpenPanelAtStart>();
        foreach (var name in FarmStage.Moments) open.Panels[name] = () => stage.Play(name);
        step.Dispose();
        // The only value that is not null, and it must stay the last one, since the earlier nulls
        // serve as frame boundaries.
        yield return handles;
    }

    private static (ThirdPersonRig rig, RigTouchInput input) Rig(GameObject camGo, int mask, float distance, float lookHeight, float yaw)
    {
        var rig = camGo.AddComponent<ThirdPersonRig>();
        rig.Distance = distance;
        rig.LookHeight = lookHeight;
        rig.CollisionMask = mask;
        // Callers pass the world's spawn yaw, the same angle the pets are turned to, so the camera
        // starts out facing the way they do.
        rig.Yaw = yaw;
        var input = camGo.AddComponent<RigTouchInput>();
        input.Rig = rig;
        return (rig, input);
    }

    private static GameObject Holder<T>(out T ui) where T : Behaviour, new()
    {
        // the screen waits inactive until the scene has set its fields
        var go = new GameObject(typeof(T).Name);
        // Must come before AddComponent, because a component added to an active object would wake
        // with its fields still empty. The caller has to activate the returned object once it has
        // filled them in.
        go.SetActive(false);
        ui = go.AddComponent<T>();
        return go;
    }

    private static GameObject Screen(out UIJoystick stick, out UIRect rect)
    {
        var go = new GameObject("UI Root");
        var root = go.AddComponent<UIRoot>();
        root.Kind = UIKind.Kit;
        // The button positions and sizes below are measured against this 1280 by 720 layout, not
        // in the device's own pixels.
        root.ReferenceResolution = new Vector2(1280, 720);
        root.Match = 0.5f;
        root.Rect.Stretch();
        rect = root.Rect;
        stick = OutdoorUI.Joystick(rect, Color.Hex("#8BC34A"));
        return go;
    }

    /// <summary>
    /// Makes one button of the lower right corner. Positions count from that corner, so x is
    /// negative and y positive. The caption is built from the same key that the shortcut uses, for
    /// instance "Lick  [F]", so the two cannot drift apart.
    /// </summary>
    private static UIButton Action(UIRect parent, string name, string icon, string caption, Color colour, Vector2 at, Key key, Behaviour target, string op, float size = OutdoorUI.ContextSize)
    {
        var b = HomeMenu.RoundButton(parent, name, icon, colour, size, caption + "  [" + (key == Key.Space ? "Space" : key.ToString()) + "]");
        b.Rect.Anchor(new Vector2(1, 0), at, new Vector2(size, size));
        b.GameObject.AddComponent<UIKeyShortcut>().Keys = [key];
        b.OnClick.Add(target, op);
        return b;
    }

    /// <summary>
    /// Anchored to the upper left corner and tied to Escape. The method to call is passed in,
    /// because the rabbits' screen leaves through OutDoorScene and the other two through
    /// BackGameScene.
    /// </summary>
    private static void Home(UIRect parent, Behaviour target, string op)
    {
        var b = HomeMenu.RoundButton(parent, "BackButton", "Home", OutdoorUI.Orange, 84, "Home");
        b.Rect.Anchor(new Vector2(0, 1), new Vector2(280, -22), new Vector2(84, 84), new Vector2(0, 1));
        b.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Escape];
        b.OnClick.Add(target, op);
    }

    private static void GoatButtons(UIRect rect, GoatOutDoorUI ui)
    {
        Home(rect, ui, nameof(GoatOutDoorUI.BackGameScene));
        Action(rect, "JumpButton", "Jump", "Jump", OutdoorUI.Orange, new Vector2(-110, 120), Key.Space, ui, nameof(GoatOutDoorUI.Jump));
        Action(rect, "LickButton", "Lick", "Lick", OutdoorUI.Pink, new Vector2(-250, 110), Key.F, ui, nameof(GoatOutDoorUI.ButtonLickClick));
        Action(rect, "AttackButton", "Bite", "Butt", OutdoorUI.Red, new Vector2(-140, 260), Key.E, ui, nameof(GoatOutDoorUI.ButtonAttackClick), 96f);
        Action(rect, "SleepButton", "Sleep", "Sleep", OutdoorUI.Purple, new Vector2(-280, 240), Key.Z, ui, nameof(GoatOutDoorUI.Sleep), 86f);
    }

    /// <summary>
    /// Space, E and Z keep the meaning they have for the goat: jump, attack and sleep. Only the
    /// fourth action differs, with Q for the howl in place of F for the lick. Keys must stay
    /// distinct within a screen, or one press would set off two buttons.
    /// </summary>
    private static void FoxButtons(UIRect rect, FoxOutDoorUI ui)
    {
        Home(rect, ui, nameof(FoxOutDoorUI.BackGameScene));
        Action(rect, "JumpButton", "Jump", "Jump", OutdoorUI.Orange, new Vector2(-110, 120), Key.Space, ui, nameof(FoxOutDoorUI.Jump));
        Action(rect, "AttackButton", "Bite", "Pounce", OutdoorUI.Red, new Vector2(-250, 110), Key.E, ui, nameof(FoxOutDoorUI.ButtonAttackClick));
        Action(rect, "HowlButton", "Howl", "Howl", OutdoorUI.Teal, new Vector2(-140, 260), Key.Q, ui, nameof(FoxOutDoorUI.ButtonHowlClick), 96f);
        Action(rect, "SleepButton", "Sleep", "Sleep", OutdoorUI.Purple, new Vector2(-280, 240), Key.Z, ui, nameof(FoxOutDoorUI.Sleep), 86f);
    }

    private static RabbitSpeed RabbitButtons(UIRect rect, RabbitsOutDoorUI ui)
    {
        Home(rect, ui, nameof(RabbitsOutDoorUI.OutDoorScene));
        // the jump and the speed buttons press the locomotion component's named virtual buttons
        var jump = HomeMenu.RoundButton(rect, "JumpButton", "Jump", OutdoorUI.Orange, OutdoorUI.ContextSize, "Jump  [Space]");
        jump.Rect.Anchor(new Vector2(1, 0), new Vector2(-110, 120), new Vector2(OutdoorUI.ContextSize, OutdoorUI.ContextSize));
        // Has no click handler. The press reaches the locomotion component through this name
        // alone, so the text must match the button it reads.
        jump.GameObject.AddComponent<UIVirtualButton>().Name = "Jump";
        jump.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Space];
        var speedButton = HomeMenu.RoundButton(rect, "SpeedButton", "ButtonSpeed1", OutdoorUI.Gold, 96f, "Speed  [X]");
        speedButton.Rect.Anchor(new Vector2(1, 0), new Vector2(-250, 110), new Vector2(96f, 96f));
        speedButton.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.X];
        var handler = speedButton.GameObject.AddComponent<UIVirtualButton>();
        handler.Name = "Speed1";
        var speed = speedButton.GameObject.AddComponent<RabbitSpeed>();
        // RabbitSpeed gets the handler itself, so that it can move this one button on from
        // "Speed1" to another gear's name.
        speed.bh = handler;
        // Finds the icon by the sprite name given to RoundButton above, so the two texts must be
        // changed together; without a match speedImage is null.
        speed.speedImage = speedButton.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.SpriteName == "ButtonSpeed1");
        // the gear changes as the press ends: the press itself went to the old gear's button
        speedButton.OnClick.Add(speed, nameof(RabbitSpeed.ChangeSpeed));
        return speed;
    }
}
