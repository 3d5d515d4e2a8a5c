using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Art.Climb;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Outdoor;
using Game.Outdoor.Climb;
using Game.Outdoor.Weather;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;
using Host.Rigs;
using Host.Sky;
using Host.Tweens;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Scenes;

/// <summary>What an outdoor talk-and-roam scene holds, for tests and the next scenes.</summary>
public sealed class OutDoorHandles
{
    public required string SceneName { get; init; }
    public required OutdoorTheme Theme { get; init; }
    public required OutdoorWorld.Scenery World { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCameraRig Rig { get; init; }
    public required OutdoorCamera CameraMode { get; init; }
    public required SkyTime Sky { get; init; }
    public required OutdoorWeatherParts Weather { get; init; }
    public required OutDoorLoadDogs Loader { get; init; }
    public required Transform PlayerParent { get; init; }
    public GameObject? Pet => Loader.Pet;
    public PlayerMoveController? Move => Loader.Pet?.GetComponent<PlayerMoveController>();
    public required PlayerExploreUI? Screen { get; init; }
    public required List<AudioSource> Ambient { get; init; }
    public required List<SceneBenchAction> Benches { get; init; }
    public required ScenDriveCarAction DriveCar { get; init; }
    public required List<SceneMoveCarAction> MoveCars { get; init; }
    public required List<SceneGiftBoxAction> Boxes { get; init; }
    public required List<SceneNPCAction> People { get; init; }
    public required List<SceneTrampolineAction> Trampolines { get; init; }
    public required ScenePitchingMachineAction Pitcher { get; init; }
    public required List<SceneFireHydrantAction> Hydrants { get; init; }
    public required SceneLampPost Lamps { get; init; }
    public required List<GameObject> Props { get; init; }
    public required StaticBatching.Result Batching { get; init; }
    /// <summary>The climbable trees (only for the kinds that climb).</summary>
    public required List<ClimbTrees.Tree> ClimbTrees { get; init; }
}

/// <summary>
/// The talk-and-roam outdoor world, shared by "OutDoor" and the numbered outdoor scenes: the park with its road,
/// benches, a car to drive and cars on the road, gift boxes, people, trampolines, a pitching machine, lamp posts,
/// hydrants and loose props; the current pet placed by <see cref="OutDoorLoadDogs"/> with "OutDoor/UI Root".
/// </summary>
public static class OutDoorWorld
{
    public const float CarSpeed = 6f;
    public const float NavCell = 0.25f;
    public const int FirehydrantLayer = GameLayers.Firehydrant;
    public const float FieldOfView = 50f;

    /// <summary>
    /// The object-free work of a load, on workers: the ground mesh, the ambient loops, the pet's calls and the
    /// effects, the animators and the shared part meshes. The builder then finds them made.
    /// </summary>
    public static object? Prepare(Engine e, OutdoorTheme theme, SceneLoadProgress progress)
    {
        ArgumentNullException.ThrowIfNull(e);
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        var ground = Task.Run(() => OutdoorWorld.BuildGround(theme));
        Task[] work =
        [
            ground,
            Task.Run(OutdoorSounds.Prewarm),
            Task.Run(Game.Art.Sound.WeatherSounds.Prewarm),
            // the saved pet number lives in the store, which belongs to the frame loop: prepare the build's first pet
            Game.Art.Sound.SoundBank.Prewarm(Game.Art.Sound.PetVoices.SoundNames(kind, first).Concat(["knock", "horn", "coin"])),
            Task.Run(() =>
            {
                _ = OutdoorAnimator.Controller;
                _ = OutdoorProps.BoxController;
                _ = OutdoorProps.PersonController;
                _ = OutdoorProps.TrampolineController;
                _ = (OutdoorKit.Cube, OutdoorKit.Ball, OutdoorKit.Bead, OutdoorKit.Cyl, OutdoorKit.Cone, OutdoorKit.Roof);
            }),
        ];
        for (int i = 0; i < work.Length; i++)
        {
            work[i].GetAwaiter().GetResult();
            progress.Value = (i + 1f) / work.Length;
        }
        return ground.Result;
    }

    /// <summary>The world's build, in steps that a load through "LoadScreen" spreads over frames; the last gives the <see cref="OutDoorHandles"/>.</summary>
    public static SceneBuildSteps Build(Engine e, string sceneName, OutdoorTheme theme, object? prepared)
    {
        ArgumentNullException.ThrowIfNull(e);
        return new SceneBuildSteps(BuildSteps(e, sceneName, theme, prepared));
    }

    // each null is a frame boundary: the ground and sky, the interactive objects, the pet and the people, the rest
    private static IEnumerable<object?> BuildSteps(Engine e, string sceneName, OutdoorTheme theme, object? prepared)
    {
        var phases = e.Scenes.Phases;
        var step = phases.Measure("park: ground, camera, sky, ambience");
        ArtResources.Register(e);
        GameLayers.Register();
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        OutdoorPet.Install();
        PetTemplates.Register(e, kind, first);
        OutdoorUI.Register(e);

        var world = OutdoorWorld.Build(theme, prepared as OutdoorWorld.Ground);
        var kit = new OutdoorKit(world.StaticRoot.Transform);
        var items = OutdoorKit.Group("Items", world.Root.Transform, Vector3.Zero);
        var it = items.Transform;
        var statics = world.StaticRoot.Transform;

        // ---- camera, sky, ambience ----
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 160f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = theme.SkyHorizon;
        camGo.AddComponent<AudioListener>();
        var rig = camGo.AddComponent<FollowCameraRig>();
        rig.Distance = 5.2f;
        rig.Height = 2.3f;
        rig.LookHeight = 0.8f;
        rig.CollisionMask = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << GameLayers.Item) & ~(1 << GameLayers.Tree);

        var weather = OutdoorWeather.Install(cam, null, theme.Hour, world.Sun);
        var sky = weather.Sky;

        var ambient = new List<AudioSource>();
        var ambGo = new GameObject("Ambience");
        ambient.Add(Loop(ambGo, theme.Hour >= 19f ? OutdoorSounds.Crickets() : OutdoorSounds.Birds()));
        if (theme.Hour >= 19f) ambient.Add(Loop(ambGo, OutdoorSounds.Birds(), 0.5f));
        var pickup = ambGo.AddComponent<AudioSource>();
        pickup.PlayOnAwake = false;
        step.Dispose();
        yield return null;
        step = phases.Measure("park: benches, cars, gift boxes");

        // ---- interactive objects ----
        var benches = new List<SceneBenchAction>();
        foreach (var (at, yaw) in OutdoorWorld.Layout.Benches)
        {
            var b = OutdoorProps.BuildBench(kit, statics, at, yaw);
            var seatTop = OutdoorKit.Blocker("SeatTop", b.Root.Transform, new Vector3(0, 0.49f, -0.02f), new Vector3(2.1f, 0.06f, 0.5f));
            seatTop.GameObject.Layer = GameLayers.MoveLand;
            b.Blocker.Layer = GameLayers.Item;
            // trigger events reach the zone's own object: the bench's behaviour lives there
            var bench = b.Zone.GameObject.AddComponent<SceneBenchAction>();
            bench.itemType = SceneItemType.ParkBench;
            bench.targetPos = b.Seat;
            bench.itemCollider = b.Blocker;
            benches.Add(bench);
        }

        var car = OutdoorProps.BuildParkedCar(kit, it, OutdoorWorld.Layout.ParkedCar.at, OutdoorWorld.Layout.ParkedCar.yaw);
        car.Blocker.Layer = GameLayers.Item;
        var drive = car.Root.AddComponent<ScenDriveCarAction>();
        drive.itemType = SceneItemType.DriveCar;
        drive.audioSource = car.Horn;
        drive.itemCollider = car.Blocker;

        var moveCars = new List<SceneMoveCarAction>();
        Color[] paints = [Color.Hex("#3FA7F5"), Color.Hex("#FFC83D"), Color.Hex("#8E6CF0")];
        for (int i = 0; i < paints.Length; i++)
            moveCars.Add(MovingCar(kit, it, paints[i], i));

        var boxes = new List<SceneGiftBoxAction>();
        (RewardType reward, Color paper, Color ribbon)[] gifts =
        [
            (RewardType.Coin, Color.Hex("#FFC83D"), Color.Hex("#E53935")),
            (RewardType.Character, Color.Hex("#FF6F91"), Color.Hex("#FFFFFF")),
            (RewardType.Cloth, Color.Hex("#3FA7F5"), Color.Hex("#FFD166")),
            (RewardType.Skin, Color.Hex("#8E6CF0"), Color.Hex("#7CE0C3")),
        ];
        for (int i = 0; i < gifts.Length; i++)
        {
            var (reward, paper, ribbon) = gifts[i];
            var at = OutdoorWorld.Layout.Boxes[i];
            GameObject rewardObj;
            if (reward == RewardType.Coin)
            {
                rewardObj = new GameObject("RewardCoins");
                for (int c = 0; c < 5; c++)
                {
                    float a = c * MathF.Tau / 5f;
                    CoinArt.Create(at + new Vector3(MathF.Cos(a) * 1.1f, 0.5f, MathF.Sin(a) * 1.1f), pickup, rewardObj.Transform);
                }
            }
            else rewardObj = OutdoorProps.RewardStar(kit, ribbon == Color.Hex("#FFFFFF") ? paper : ribbon);
            var g = OutdoorProps.BuildGiftBox(kit, it, it, at, paper, ribbon, rewardObj);
            if (reward == RewardType.Coin) rewardObj.Transform.Position = Vector3.Zero;
            foreach (var c in g.Root.GetComponentsInChildren<Collider>()) c.GameObject.Layer = GameLayers.Item;
            var box = g.Root.AddComponent<SceneGiftBoxAction>();
            box.itemType = SceneItemType.Box;
            box.rewardType = reward;
            box.rewardTag = i;
            box.rewardObj = g.RewardObj;
            box.rewardEffect = g.Effect;
            box.boxAnim = g.Anim;
            boxes.Add(box);
        }

        step.Dispose();
        yield return null;
        step = phases.Measure("park: the pet, its screen, people");
        var people = new List<SceneNPCAction>();
        // the loader needs to run first for the cloth person's unlock: it names a variant of this pet's wardrobe
        var parentGo = new GameObject("PlayerParent");
        parentGo.Transform.Position = OutdoorWorld.Layout.Spawn;
        var loaderGo = new GameObject("OutDoorLoadDogs");
        var loader = loaderGo.AddComponent<OutDoorLoadDogs>();
        loader.cameraDriven = rig;
        loader.playerCamera = cam;
        loader.playerParent = parentGo.Transform;
        loader.loadUIRoot = true;
        loader.enviroMgr = weather.Follower;
        loader.uiWeather = weather.UI;
        var pet = loader.Load();
        var climbTrees = ClimbingTrees(statics, pet, kind);
        var screen = loader.UIRoot?.GetComponent<PlayerExploreUI>();
        if (screen != null)
        {
            screen.envirSource = ambient;
            screen.isTiger = false;
        }
        string clothKey = ClothUnlockKey(pet);
        (RewardType reward, string[] unlocks)[] personRewards =
        [
            (RewardType.Cloth, [clothKey]),
            (RewardType.Character, [OutdoorNames.PlayerBoyStateKey]),
        ];
        for (int i = 0; i < OutdoorWorld.Layout.People.Length; i++)
            people.Add(Person(kit, it, i, personRewards[i].reward, personRewards[i].unlocks));

        step.Dispose();
        yield return null;
        step = phases.Measure("park: trampolines, hydrants, lamps, props, camera modes");
        var trampolines = new List<SceneTrampolineAction>();
        foreach (var at in OutdoorWorld.Layout.Trampolines)
        {
            var t = OutdoorProps.BuildTrampoline(kit, statics, at);
            t.Zone.GameObject.AddComponent<SceneTrampolineAction>().trampolineAnim = t.Anim;
            trampolines.Add(t.Zone.GameObject.GetComponent<SceneTrampolineAction>()!);
        }

        var (pitchAt, pitchYaw) = OutdoorWorld.Layout.PitchingMachine;
        var machine = OutdoorProps.BuildPitchingMachine(kit, statics, pitchAt, pitchYaw);
        var pitcher = machine.AddComponent<ScenePitchingMachineAction>();
        pitcher.projectile = OutdoorProps.PitchBallTemplate(kit);

        var hydrants = new List<SceneFireHydrantAction>();
        foreach (var at in OutdoorWorld.Layout.Hydrants)
        {
            var (root, water) = OutdoorProps.BuildHydrant(kit, statics, at);
            root.Layer = FirehydrantLayer;
            var h = root.AddComponent<SceneFireHydrantAction>();
            h.itemType = SceneItemType.FireHydrant;
            h.waterFX = water;
            hydrants.Add(h);
        }

        var lampsGo = new GameObject("LampPosts");
        var lamps = lampsGo.AddComponent<SceneLampPost>();
        lamps.enviroSky = sky;
        var lampSpots = OutdoorWorld.Layout.Lamps;
        for (int i = 0; i < lampSpots.Length; i++)
        {
            // every other lamp casts light; they all glow
            var l = OutdoorProps.BuildLampPost(kit, statics, lampSpots[i], withLight: i % 2 == 0);
            if (l.Light != null) lamps.lampPosts.Add(l.Light);
            lamps.lampPosts.Add(l.Beam);
        }
        sky.NightBegan += lamps.OnNightActions;
        sky.DayBegan += lamps.OnDayActions;
        sky.HourPassed += _ => lamps.onHourPassed();

        var props = LooseProps(kit, it);
        // a trail of coins along the lane towards the road
        for (int c = 0; c < 6; c++) CoinArt.Create(new Vector3(0, 0.5f, 6f + c * 2.2f), pickup, it);

        // ---- the pet's spot, the camera's framing, the walkable area ----
        var mode = camGo.AddComponent<OutdoorCamera>();
        mode.rig = rig;
        mode.screen = screen;
        mode.talkSpot = parentGo.Transform;
        if (pet != null)
        {
            var b = GameScene.PetBounds(pet);
            mode.FrameFor(b, FieldOfView);
            // big pets are followed from further back
            float size = MathF.Max(b.Size.Y, MathF.Max(b.Size.X, b.Size.Z));
            rig.Distance = MathF.Max(rig.Distance, size * 3.2f);
            rig.Height = MathF.Max(rig.Height, size * 1.5f);
            rig.LookHeight = MathF.Max(rig.LookHeight, b.Size.Y * 0.8f);
        }
        rig.Enabled = false;
        var bake = loaderGo.AddComponent<OutdoorNavBake>();
        bake.mover = pet?.GetComponent<PlayerMoveController>();

        if (screen != null && pet != null)
        {
            var stage = loaderGo.AddComponent<OutdoorStage>();
            stage.screen = screen;
            stage.pet = pet.Transform;
            stage.bench = benches[0];
            stage.car = drive;
            stage.box = boxes.First(b => b.rewardType == Game.Outdoor.RewardType.Character);
            stage.coinBox = boxes.First(b => b.rewardType == Game.Outdoor.RewardType.Coin);
            var open = loaderGo.AddComponent<OpenPanelAtStart>();
            foreach (var name in OutdoorStage.Moments) open.Panels[name] = () => stage.Play(name);
            // "climb": the pet is sent up the first climbable tree, as a tap on it does
            if (climbTrees.Count > 0 && pet.GetComponent<Game.Home.PlayerAniController>() is { } talker)
                open.Panels["climb"] = () => Tweening.Delay(0.5f).OnComplete(() =>
                {
                    talker.treeTrans = climbTrees[0].Root.Transform;
                    talker.ClimbTree();
                });
            open.Panels["weather"] = weather.UI.ShowWeather;
            open.Panels["time"] = weather.UI.ShowTime;
        }

        step.Dispose();
        yield return null;
        step = phases.Measure("park: clouds and static batching");
        var clouds = world.StaticRoot.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Cloud").ToList();
        OutdoorWeather.TintClouds(weather, clouds);
        var batching = StaticBatching.Combine(world.StaticRoot, r => !UnderDynamic(r.Transform, world.StaticRoot.Transform), bakeColours: true);
        step.Dispose();
        yield return new OutDoorHandles
        {
            SceneName = sceneName, Theme = theme, World = world, Camera = cam, Rig = rig, CameraMode = mode, Sky = sky, Weather = weather,
            Loader = loader, PlayerParent = parentGo.Transform, Screen = screen, Ambient = ambient,
            Benches = benches, DriveCar = drive, MoveCars = moveCars, Boxes = boxes, People = people, Trampolines = trampolines,
            Pitcher = pitcher, Hydrants = hydrants, Lamps = lamps, Props = props, Batching = batching, ClimbTrees = climbTrees,
        };
    }

    /// <summary>Climbable trees behind the talk spot, in view of the talking camera.</summary>
    public static readonly Vector3[] ClimbTreeSpots = [new(1.6f, 0, -6.5f), new(-4.2f, 0, -5f)];

    /// <summary>For the kinds that climb: trees near the talk spot and the pet equipped to walk to them and climb.</summary>
    private static List<ClimbTrees.Tree> ClimbingTrees(Transform parent, GameObject? pet, PlayerType kind)
    {
        if (pet == null || !ClimbingPets.Climbs(kind)) return [];
        var spots = ClimbTreeSpots.Select(p => p with { Y = OutdoorWorld.Height(p.X, p.Z) });
        var trees = ClimbTrees.AddTo(parent, spots, 0.9f);
        ClimbingPets.EquipTalker(pet, trees.Select(t => t.Root.Transform).ToList());
        return trees;
    }

    /// <summary>Parts that move or switch on their own (lamp beams, trampoline mats) and the sky-tinted clouds stay out of the batches.</summary>
    private static bool UnderDynamic(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (p.GameObject.Name is "Beam" or "Mat" or "Cloud") return true;
        return false;
    }

    private static AudioSource Loop(GameObject go, AudioClip clip, float pitch = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0f;
        s.Pitch = pitch;
        s.PlayOnAwake = true;
        return s;
    }

    /// <summary>The ownership key of the last (dearest) variant of the pet's first clothes type, or "" without a wardrobe.</summary>
    private static string ClothUnlockKey(GameObject? pet)
    {
        var s = pet?.GetComponent<Swapper>();
        if (s == null || s.Cloths.Count == 0) return "";
        var type = s.Cloths[0];
        return s.OwnedKey(0, Math.Max(0, type.allNum - 1));
    }

    private static SceneMoveCarAction MovingCar(OutdoorKit kit, Transform parent, Color paint, int index)
    {
        // cars on the inner lane go round one way, those on the outer lane the other
        bool outer = index % 2 == 1;
        var loop = OutdoorWorld.RoadLoop(outer ? 1.1f : -1.1f);
        if (outer) Array.Reverse(loop);
        int start = index * loop.Length / 3;
        var points = loop.Skip(start).Concat(loop.Take(start)).ToArray();
        var g = OutdoorKit.Group("MoveCar" + index.ToString(CultureInfo.InvariantCulture), parent, points[0]);
        g.Tag = OutdoorNames.MoveCarTag;
        g.Layer = GameLayers.Item;
        OutdoorProps.CarModel(kit, g.Transform, paint).Transform.LocalScale = new Vector3(0.9f);
        var body = g.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var col = g.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.65f, 0);
        col.Size = new Vector3(1.6f, 1.3f, 3f);
        var path = g.AddComponent<TweenPath>();
        path.Points = points;
        path.Closed = true;
        path.OrientToPath = true;
        path.PathType = PathType.CatmullRom;
        path.Loops = -1;
        path.Ease = Ease.Linear;
        path.Duration = PathLength(points) / CarSpeed;
        var front = new GameObject("CarFront");
        front.Transform.SetParent(g.Transform, false);
        front.Layer = GameLayers.Item;
        var zone = front.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 0.7f, 3.2f);
        zone.Size = new Vector3(2.2f, 1.4f, 3f);
        var action = front.AddComponent<SceneMoveCarAction>();
        action.itemType = SceneItemType.MoveCar;
        action.tweenPath = path;
        return action;
    }

    private static float PathLength(Vector3[] pts)
    {
        float d = 0;
        for (int i = 0; i < pts.Length; i++) d += Vector3.Distance(pts[i], pts[(i + 1) % pts.Length]);
        return d;
    }

    private static SceneNPCAction Person(OutdoorKit kit, Transform parent, int index, RewardType reward, string[] unlocks)
    {
        var (at, yaw) = OutdoorWorld.Layout.People[index];
        int individual = Math.Min(index + 1, RosterLooks.Count(PlayerType.Kids) - 1);
        var person = PetModels.Build(PlayerType.Kids, individual);
        person.Name = "Person" + index.ToString(CultureInfo.InvariantCulture);
        person.Transform.SetParent(parent, false);
        person.Transform.Position = at;
        person.Transform.Rotation = Rot.Euler(0, yaw, 0);
        // the person's touch colliders must not answer the pet's taps
        foreach (var c in person.GetComponentsInChildren<Collider>(true)) c.GameObject.Layer = GameLayers.Item;
        var anim = person.GetComponent<Animator>()!;
        anim.RuntimeAnimatorController = OutdoorProps.PersonController;
        var zone = OutdoorKit.Blocker("GreetZone", person.Transform, new Vector3(0, 0.8f, 0), new Vector3(4.4f, 1.8f, 4.4f), trigger: true);
        var npc = zone.GameObject.AddComponent<SceneNPCAction>();
        npc.itemType = SceneItemType.NPC;
        npc.rewardType = reward;
        npc.rewardTag = index + 1;
        npc.npcAnim = anim;
        npc.unlockItem = new List<string> { OutdoorNames.NPCRewardKey + npc.rewardTag.ToString(CultureInfo.InvariantCulture) };
        foreach (var key in unlocks)
            if (key.Length > 0) npc.unlockItem.Add(key);
        npc.rewardEffect = OutdoorProps.Confetti("RewardEffect", parent, at + new Vector3(0, 1.2f, 0));
        _ = kit;
        return npc;
    }

    private static List<GameObject> LooseProps(OutdoorKit kit, Transform parent)
    {
        var list = new List<GameObject>
        {
            OutdoorProps.Crate(kit, parent, "pen", new Vector3(-4.5f, 0, 5.5f), 20f, 0.9f),
            OutdoorProps.BeachBall(kit, parent, "LightMove", new Vector3(3.5f, 0, 5f), 3f, 0.8f),
            OutdoorProps.BeachBall(kit, parent, "Ball", new Vector3(-2.5f, 0, 9f), 0.2f, 0.35f),
            OutdoorProps.Crate(kit, parent, "Crate", new Vector3(6f, 0, -6f), 0.3f, 0.45f),
        };
        for (int i = 0; i < 4; i++)
            list.Add(OutdoorProps.Cone(kit, parent, "Col_Cone" + i.ToString(CultureInfo.InvariantCulture), new Vector3(8f + i * 1.2f, 0, 1.5f)));
        foreach (var p in list) p.Layer = GameLayers.Item;
        return list;
    }
}

/// <summary>
/// Developer staging for screenshots (the setting "debug.open-panel"): "explore" starts exploring, "sit" walks the
/// pet onto a bench, "drive" gets it into the car and off, "gift" and "video" open a box's reward panel ("weather"
/// and "time" open the weather panel's two pages).
/// </summary>
public sealed class OutdoorStage : Behaviour
{
    public static readonly string[] Moments = ["explore", "sit", "drive", "gift", "video"];
    public PlayerExploreUI? screen;
    public Transform? pet;
    public SceneBenchAction? bench;
    public ScenDriveCarAction? car;
    public SceneGiftBoxAction? box, coinBox;

    public void Play(string moment) => StartRoutine(Run(moment));

    private System.Collections.IEnumerator Run(string moment)
    {
        if (!screen.Exists() || !pet.Exists()) yield break;
        // after every first frame (the pet's own puts it on its start spot)
        yield return new WaitSeconds(0.3f);
        screen.ExploreWorld();
        var device = TouchInput.Active;
        switch (moment)
        {
            case "sit" when bench.Exists() && bench.targetPos.Exists():
                pet.Position = bench.targetPos.TransformPoint(new Vector3(0, 0, 1.4f)) with { Y = 0f };
                pet.Rotation = bench.targetPos.Rotation * Rot.Euler(0, 180f, 0);
                yield return null;
                yield return null;
                device.Tap(2);
                break;
            case "drive" when car.Exists():
                pet.Position = car.Transform.TransformPoint(new Vector3(-1.8f, 0, 0));
                yield return null;
                yield return null;
                device.Tap(1);
                yield return null;
                yield return null;
                device.SetWidgetStick(new Vector2(0.3f, 1f));
                yield return new WaitSeconds(1.2f);
                device.SetWidgetStick(Vector2.Zero);
                break;
            case "gift" when box.Exists():
                pet.Position = box.Transform.Position + new Vector3(0.9f, 0, -0.9f);
                yield return null;
                yield return null;
                device.Tap(3);
                break;
            case "video" when coinBox.Exists():
                pet.Position = coinBox.Transform.Position + new Vector3(0.9f, 0, -0.9f);
                yield return null;
                yield return null;
                device.Tap(4);
                break;
        }
    }
}

/// <summary>
/// The walkable area for the walk to a seat: baked round the seat a bench offers, when it offers it (the agent only
/// ever walks from within a bench's zone), so no load pays for a park-wide bake.
/// </summary>
public sealed class OutdoorNavBake : Behaviour
{
    /// <summary>Side of the square baked round a seat, in units.</summary>
    public const float AreaSize = 10f;

    public PlayerMoveController? mover;
    public NavGrid? Grid { get; private set; }
    public Transform? BakedFor { get; private set; }

    protected override void Update()
    {
        // another bake (the walk to a climbable tree) may have replaced the seat's area since
        if (!mover.Exists() || mover.TargetTrans is not { } seat || !seat.Exists()) return;
        if (seat == BakedFor && Grid != null && ReferenceEquals(Engine.Current.Subsystem<NavigationWorld>().Grid, Grid)) return;
        BakedFor = seat;
        // benches and props stay out of the obstacles: a bench's seat is reachable once its collider is off
        int obstacles = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << GameLayers.Item) & ~(1 << GameLayers.MoveLand);
        var centre = seat.Position with { Y = 1f };
        Grid = NavMesh.Bake(new Bounds(centre, new Vector3(AreaSize, 6f, AreaSize)), OutDoorWorld.NavCell,
            1 << GameLayers.MoveLand, obstacles, new NavBakeSettings { AgentRadius = 0.3f, StepHeight = 0.6f });
    }
}
