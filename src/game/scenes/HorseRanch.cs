/*
 * Assembles the horse ranch scene and returns its main objects in a HorseRanchHandles. Prepare
 * does the object-free work on worker threads and returns the ground mesh, which Build receives as
 * prepared. Build wraps the BuildSteps iterator, whose null yields split the work into three
 * stages: scenery and targets, then camera and horses, then riders, weather, screen and batching.
 * BuildHorse and BuildRider size their controllers from Bounds, and Back finds the saddle's place.
 * The order matters: riders take their stored mount from the finished horse list, and scenery is
 * merged once it is all in place.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Horse;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Outdoor.Horse;
using Game.Outdoor.Weather;
using Game.Pets;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Locomotion;
using Host.Physics;
using Host.Rendering;
using Host.Riding;
using Host.Rigs;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Scenes;

/// <summary>What the horse ranch holds, for tests and the next scenes.</summary>
public sealed class HorseRanchHandles
{
    public required HorseExploreUI Screen { get; init; }
    public required HorseRanchUI.Parts Ui { get; init; }
    public required Camera Camera { get; init; }
    public required ThirdPersonRig Rig { get; init; }
    public required OutdoorWeatherParts Weather { get; init; }
    public required AmbientSoundManager Ambience { get; init; }
    /// <summary>One per pet number; each shown only when owned.</summary>
    public required List<GameObject> Horses { get; init; }
    public required GameObject Boy { get; init; }
    public required GameObject Girl { get; init; }
    public required Transform Marker { get; init; }
    public required List<RanchTarget> Targets { get; init; }
    public required StaticBatching.Result Batching { get; init; }
}

/// <summary>
/// The horse build's "OutDoor": a ranch with a red barn, hay bales, a paddock and rail fences, archery targets, the
/// owned horses (the current one saddled by the start, the others in the paddock) and a boy and a girl rider with
/// bow and arrows, run by <see cref="HorseExploreUI"/>.
/// </summary>
public static class HorseRanch
{
    public const float FieldOfView = 52f;
    public static readonly Vector3 Start = new(0, 0, -5.5f);
    public static readonly Vector3 SaddledHorseAt = new(3.6f, 0, -2.5f);
    /// <summary>Where arrows stick: everything but the riders, their horses' bodies and the pets' touch zones.</summary>
    public static int ArrowMask => Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << HorseLayer) & ~(1 << Layers.IgnoreRaycast);
    /// <summary>Horses' bodies (the default layer would catch arrows on their way past).</summary>
    public const int HorseLayer = Layers.IgnoreRaycast;

    /// <summary>The object-free work of a load, on workers: the pasture mesh, the sounds, the animators, the icons.</summary>
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(progress);
        var ground = Task.Run(RanchArt.BuildGround);
        Task[] work =
        [
            ground,
            Task.Run(HorseSounds.Prewarm),
            // the weather's loops, made on the first frame otherwise
            Task.Run(Game.Art.Sound.WeatherSounds.Prewarm),
            Task.Run(OutdoorSounds.Prewarm),
            Task.Run(() => { _ = HorseAnimators.Horse; _ = HorseAnimators.Rider; _ = RanchArt.Atlas; }),
        ];
        // Tasks are awaited in array order, so progress climbs by 0.2 for each of the five, and
        // one that finishes early counts only when its turn comes. GetResult rethrows a task's own
        // exception, so a failed preparation stops here instead of surfacing later in the build.
        for (int i = 0; i < work.Length; i++)
        {
            work[i].GetAwaiter().GetResult();
            progress.Value = (i + 1f) / work.Length;
        }
        // Does not block: the ground task is the first one awaited above.
        return ground.Result;
    }

    /// <summary>The ranch's build, in steps that a load through "LoadScreen" spreads over frames; the last gives the <see cref="HorseRanchHandles"/>.</summary>
    public static SceneBuildSteps Build(Engine e, object? prepared)
    {
        // Checked here and not in BuildSteps, because an iterator's body does not run until its
        // first step is requested; the check would otherwise fire far from the faulty call.
        ArgumentNullException.ThrowIfNull(e);
        return new SceneBuildSteps(BuildSteps(e, prepared));
    }

    // each null is a frame boundary: the ranch, the camera and horses, the riders and the screen
    private static IEnumerable<object?> BuildSteps(Engine e, object? prepared)
    {
        var phases = e.Scenes.Phases;
        // The measure is closed before each yield and a new one opened after it, so time spent
        // waiting for the next frame is not counted as build time.
        var step = phases.Measure("ranch: ground, buildings, targets");
        ArtResources.Register(e);
        GameLayers.Register();
        var theme = OutdoorTheme.Summer;

        var root = new GameObject("Ranch");
        // Only what hangs under this object is merged at the end. The colliders get a group of
        // their own beside it.
        var statics = new GameObject("Static");
        statics.Transform.SetParent(root.Transform, false);
        var kit = new OutdoorKit(statics.Transform);
        var colliders = OutdoorKit.Group("Colliders", root.Transform, Vector3.Zero).Transform;

        var sun = OutdoorWorld.Lights(root.Transform, theme, 0.006f, 50f, 140f, 0.22f);
        // Without a prepared mesh, or with an object of another type, the ground is built here on
        // the spot; the result is the same but this step takes longer.
        RanchArt.Ground(root.Transform, prepared as RanchArt.GroundMesh ?? RanchArt.BuildGround());
        RanchArt.Fences(kit, colliders);
        RanchArt.Barn(kit, colliders);
        RanchArt.HayBales(kit, colliders);
        RanchArt.Trough(kit, colliders);
        RanchArt.Trees(kit, colliders);

        // Parented to the ranch root and not to "Static", so riders' gear, saddles and arrows stay
        // out of the merge and can move.
        var dynamicKit = new OutdoorKit(root.Transform);
        var targets = new List<RanchTarget>();
        var thunk = HorseSounds.Thunk();
        foreach (var at in RanchArt.TargetSpots)
        {
            var face = RanchArt.Target(kit, colliders, at);
            var target = face.AddComponent<RanchTarget>();
            var src = face.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.Clip = thunk;
            target.audioSource = src;
            targets.Add(target);
        }

        step.Dispose();
        yield return null;
        step = phases.Measure("ranch: camera, ambience, horses");
        // ---- camera, sky, ambience ----
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 180f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = theme.SkyHorizon;
        camGo.AddComponent<AudioListener>();
        var rig = camGo.AddComponent<ThirdPersonRig>();
        rig.Distance = 6.5f;
        rig.LookHeight = 1.6f;
        rig.Pitch = 16f;
        // The camera ignores riders, horses and trees when it looks for obstacles; otherwise the
        // very figure it follows, or a passing trunk, could push it in.
        rig.CollisionMask = Layers.AllLayers & ~(1 << Layers.Player) & ~(1 << GameLayers.PlayerAni) & ~(1 << HorseLayer) & ~(1 << GameLayers.Tree);
        // fingers aim the bow here: the camera turns with a right-drag (or a second finger) only
        var look = camGo.AddComponent<RigTouchInput>();
        look.Rig = rig;
        look.InputEnabled = false;

        var ambGo = new GameObject("Ambience");
        var ambience = ambGo.AddComponent<AmbientSoundManager>();
        ambience.Zones.Add(new AmbientZone { Clip = OutdoorSounds.Birds(), Center = Vector3.Zero, Radius = RanchArt.Half, Volume = 0.5f });

        // ---- horses ----
        int current = PetRoster.CurrentDog;
        var horses = new List<GameObject>();
        var hoof = HorseSounds.Hoof();
        var neigh = HorseSounds.Neigh();
        var blankets = new[] { Color.Hex("#E53935"), Color.Hex("#1E88E5"), Color.Hex("#43A047"), Color.Hex("#8E24AA"), Color.Hex("#FB8C00") };
        int n = PetModels.IndividualCount(PlayerType.Horse);
        for (int i = 0; i < n; i++)
        {
            // Paddock spots go by the horse's own index, so the current horse's spot stays empty.
            // With current = 1 and three horses, 0 and 2 stand at spots 0 and 2 while 1 waits at
            // SaddledHorseAt.
            var (at, yaw) = i == current ? (SaddledHorseAt, 0f) : PaddockSpot(i);
            horses.Add(BuildHorse(dynamicKit, i, at, yaw, blankets[i % blankets.Length], hoof, neigh, saddled: i == current));
        }

        step.Dispose();
        yield return null;
        step = phases.Measure("ranch: riders, weather, screen, batching");
        // ---- riders ----
        var marker = RanchArt.Marker(dynamicKit, root.Transform).Transform;
        // Fourteen units from the start along negative z, at (0, 0, -19.5). Both riders' combat
        // and the screen hold this same transform, so moving it moves the aim for them all.
        marker.Position = Start + new Vector3(0, 0, -14f);
        var twang = HorseSounds.Twang();
        GameObject Arrow() => RanchArt.Arrow(dynamicKit);
        // Both riders are built at the same start point, and the girl is switched off right after,
        // so just one of them stands there when the scene opens.
        var boy = BuildRider(dynamicKit, "Boy", 0, Start, marker, Arrow, twang);
        var girl = BuildRider(dynamicKit, "Girl", 1, Start, marker, Arrow, twang);
        girl.SetActive(false);
        // The range check covers a current number with no horse built for it; the riders then
        // begin with no stored mount. Otherwise both share the same one, whichever of them is
        // played.
        var saddled = current >= 0 && current < horses.Count ? horses[current].GetComponent<Mount>() : null;
        foreach (var r in new[] { boy, girl }) r.GetComponent<Rider>()!.StoredMount = saddled;
        ambience.PlayerObject = boy.Transform;
        var weather = OutdoorWeather.Install(cam, boy, theme.Hour, sun);

        // ---- the screen ----
        var ui = HorseRanchUI.Build();
        var screen = ui.Screen;
        screen.boy = boy;
        screen.girl = girl;
        // Keeps the build order, so an index in the screen's list is still the pet number.
        screen.horses.AddRange(horses);
        screen.mainCamera = cam;
        screen.targetTrans = marker;
        screen.mlookCamera = rig;
        screen.enviroMgr = weather.Manager;
        screen.TargetMask = 1 << Layers.Default;
        var follow = ambGo.AddComponent<RanchAmbienceFollow>();
        follow.screen = screen;
        follow.ambience = ambience;
        // The boy is the active rider at this point. The anchor is set before Snap, which needs it
        // to place the camera at once.
        rig.Anchor = boy.Transform;
        rig.Snap();

        var stage = root.AddComponent<RanchStage>();
        stage.screen = screen;
        var open = root.AddComponent<OpenPanelAtStart>();
        // The loop variable is new on each pass, so each stored action plays its own moment and
        // not the last one.
        foreach (var name in RanchStage.Moments) open.Panels[name] = () => stage.Play(name);

        // Runs after the last use of the static kit, since pieces added under "Static" later would
        // not be part of the merged batches.
        var batching = StaticBatching.Combine(statics, null, bakeColours: true);
        step.Dispose();
        // The only step that yields something other than null: this value is the scene's result.
        yield return new HorseRanchHandles
        {
            Screen = screen, Ui = ui, Camera = cam, Rig = rig, Weather = weather, Ambience = ambience, Horses = horses,
            Boy = boy, Girl = girl, Marker = marker, Targets = targets, Batching = batching,
        };
    }

    private static (Vector3 at, float yaw) PaddockSpot(int i)
    {
        // Offsets are relative to the paddock's centre and wrap after five, so indices 0 and 5
        // give the same place and heading.
        var c = RanchArt.PaddockCentre;
        (float x, float z, float yaw)[] spots = [(-3.5f, 3f, 40f), (3f, 3.5f, -120f), (-3f, -3f, 150f), (3.5f, -2.5f, 200f), (0f, 0.5f, 80f)];
        var s = spots[i % spots.Length];
        return (c + new Vector3(s.x, 0, s.z), s.yaw);
    }

    /// <summary>
    /// Builds one horse with its body, movement, mount point, mounting zone and voice. The clips
    /// are shared between horses, and the blanket colour matters only when saddled is true.
    /// </summary>
    private static GameObject BuildHorse(OutdoorKit kit, int i, Vector3 at, float yaw, Color blanket, AudioClip hoof, AudioClip neigh, bool saddled)
    {
        var horse = PetModels.Build(PlayerType.Horse, i);
        horse.Name = "Horse" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        horse.Layer = HorseLayer;
        horse.Transform.Position = at;
        horse.Transform.Rotation = Rot.Euler(0, yaw, 0);
        // Measured after the horse is placed and turned, so the box is in world space. Height is
        // therefore taken from the ground point, with a floor of 1, and the centre is brought back
        // into the horse's own space to get its offset along the body whatever the yaw.
        var b = Bounds(horse);
        float height = MathF.Max(1f, b.Max.Y - at.Y);
        var local = horse.Transform.InverseTransformPoint(b.Center);
        var cc = horse.AddComponent<CharacterController>();
        cc.Radius = 0.45f;
        cc.Height = height;
        // Half the height puts the capsule's foot at the ground and 0.02 lifts it just clear: a
        // height of 2 gives a centre at 1.02 and a span from 0.02 to 2.02.
        cc.Center = new Vector3(0, height * 0.5f + 0.02f, local.Z);
        cc.StepOffset = 0.4f;
        var animator = horse.GetComponent<Animator>() ?? horse.AddComponent<Animator>();
        animator.RuntimeAnimatorController = HorseAnimators.Horse;
        // Hip and chest pivots sit half a unit behind and ahead of the body's centre, at 45% of
        // its height: 0.9 up on a horse 2 units high.
        LocomotionPivot.Add(horse.Transform, LocomotionPivot.HipName, new Vector3(0, height * 0.45f, local.Z - 0.5f), height * 0.6f);
        LocomotionPivot.Add(horse.Transform, LocomotionPivot.ChestName, new Vector3(0, height * 0.45f, local.Z + 0.5f), height * 0.6f);
        var loco = horse.AddComponent<AnimalLocomotion>();
        loco.Anim = animator;
        loco.Radius = 0.45f;
        loco.GroundMask = 1 << GameLayers.MoveLand;
        var input = horse.AddComponent<LocomotionInput>();
        var mount = horse.AddComponent<Mount>();
        mount.Animal = loco;
        mount.AnimalInput = input;
        mount.Steer = v => loco.MovementAxis = v;

        // the saddle sits on the back, a little behind the withers
        var seat = new GameObject("MountPoint");
        seat.Transform.SetParent(horse.Transform, false);
        // Back answers in world space, so the point is converted for the parented seat. Every
        // horse gets a seat and can be mounted; only the current one also gets the saddle.
        seat.Transform.LocalPosition = horse.Transform.InverseTransformPoint(Back(horse, b, height));
        mount.MountPoint = seat.Transform;
        if (saddled) RanchArt.Saddle(kit, seat.Transform, blanket);

        var zone = new GameObject("MountZone") { Layer = Layers.IgnoreRaycast };
        zone.Transform.SetParent(horse.Transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // A height of 2.2 centred at 1.1 rests the zone on the ground. It reaches well past the
        // 0.45 body radius so that a rider can trigger it from beside the horse.
        box.Size = new Vector3(3.4f, 2.2f, 3.6f);
        box.Center = new Vector3(0, 1.1f, local.Z);
        // Kinematic, so the zone is carried along by its parent horse and not by gravity or
        // collisions.
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        zone.AddComponent<MountTrigger>().Mount = mount;

        var voice = horse.AddComponent<HorseVoice>();
        voice.animal = loco;
        voice.hoofClip = hoof;
        voice.neighClip = neigh;
        voice.source = horse.AddComponent<AudioSource>();
        voice.source.PlayOnAwake = false;
        // Idle behaviour drives the same locomotion component as the mount's steering, and it is
        // left off the saddled horse.
        if (!saddled) horse.AddComponent<HorseIdle>().animal = loco;
        return horse;
    }

    /// <summary>
    /// Builds one rider; look picks the model, 0 for the boy and 1 for the girl. Movement comes
    /// first because Rider needs the feet and controller, and RiderPose in turn needs the rider,
    /// combat, animator and sound source.
    /// </summary>
    private static GameObject BuildRider(OutdoorKit kit, string name, int look, Vector3 at, Transform marker, Func<GameObject> arrow, AudioClip twang)
    {
        var person = PetModels.Build(PlayerType.Kids, look);
        person.Name = name;
        person.Layer = Layers.Player;
        person.Transform.Position = at;
        var b = Bounds(person);
        // The floor of 0.8 keeps the controller usable when the model's measured height is very
        // small.
        float height = MathF.Max(0.8f, b.Max.Y - at.Y);
        var cc = person.AddComponent<CharacterController>();
        cc.Radius = 0.28f;
        cc.Height = height;
        cc.Center = new Vector3(0, height * 0.5f + 0.02f, 0);
        var animator = person.GetComponent<Animator>() ?? person.AddComponent<Animator>();
        animator.RuntimeAnimatorController = HorseAnimators.Rider;
        var feet = person.AddComponent<AnimalLocomotion>();
        feet.Gait = LocomotionGait.BipedWalk;
        feet.Anim = animator;
        feet.Radius = 0.28f;
        feet.GroundMask = 1 << GameLayers.MoveLand;
        person.AddComponent<LocomotionInput>();
        var rider = person.AddComponent<Rider>();
        rider.Animal = feet;
        rider.Body = cc;

        // the bow in the left hand, the quiver on the back
        var arm = person.Transform.Find(PetBones.LegFL);
        var hand = new GameObject("BowHand");
        // If the model has no such bone the hand hangs from the body itself, so the bow still
        // exists but does not swing with the arm. The quiver's parent falls back in the same way.
        hand.Transform.SetParent(arm ?? person.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0, -0.32f, 0.04f);
        var bow = RanchArt.Bow(kit, hand.Transform);
        var back = new GameObject("Back");
        back.Transform.SetParent(person.Transform.Find(PetBones.Torso) ?? person.Transform, false);
        back.Transform.LocalPosition = new Vector3(0.05f, 0.3f, -0.2f);
        RanchArt.Quiver(kit, back.Transform);
        var combat = person.AddComponent<RiderCombat>();
        combat.Bow = bow;
        combat.AimTarget = marker;
        combat.AimPivot = person.Transform;
        combat.ShootPoint = hand.Transform;
        combat.ArrowFactory = arrow;
        // Leaves out riders and horse bodies, so an arrow leaving the hand is not stopped by its
        // shooter or the mount.
        combat.ArrowMask = ArrowMask;
        var src = person.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        var pose = person.AddComponent<RiderPose>();
        pose.rider = rider;
        pose.combat = combat;
        pose.animator = animator;
        pose.source = src;
        pose.twangClip = twang;
        return person;
    }

    /// <summary>The top of the barrel (the body's own meshes, not the neck or legs): where the saddle goes.</summary>
    private static Vector3 Back(GameObject horse, Bounds all, float height)
    {
        // Only renderers directly on the children of the Breath bone count; deeper ones are
        // skipped. Starting from null, and not from an empty box, keeps the world origin out of
        // the union.
        Bounds? body = null;
        if (horse.Transform.Find(PetBones.Breath) is { } breath)
            for (int c = 0; c < breath.ChildCount; c++)
                foreach (var r in breath.GetChild(c).GameObject.GetComponents<Renderer>())
                {
                    var rb = r.Bounds;
                    if (body is { } a) { a.Encapsulate(rb); body = a; } else body = rb;
                }
        // A world-space point 0.04 below the body's top, so the saddle sinks in slightly. With no
        // body mesh found it falls back to 60% of the height above the horse's position: 1.2 for a
        // height of 2.
        return body is { } bb ? new Vector3(bb.Center.X, bb.Max.Y - 0.04f, bb.Center.Z) : all.Center with { Y = horse.Transform.Position.Y + height * 0.6f };
    }

    private static Bounds Bounds(GameObject go)
    {
        Bounds? all = null;
        // Passing true takes in inactive children, so hidden parts of a model count towards its
        // size.
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
        {
            var rb = r.Bounds;
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        // A model with no renderers gets a box 1.2 high standing on its position, which callers
        // then read as a height of 1.2.
        return all ?? new Bounds(go.Transform.Position + new Vector3(0, 0.6f, 0), new Vector3(0.6f, 1.2f, 0.6f));
    }
}
