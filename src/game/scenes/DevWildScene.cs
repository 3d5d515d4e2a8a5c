/*
 * Builds a test meadow for the wild animals and stages fixed moments in it. DevWildScene.Build
 * registers art, layers and animals, lays out ground, trees, light and camera, then takes one of
 * two pet setups from the variant's pet kind: wolf, tiger and lion get the locomotion setup, any
 * other kind is built as the husky. After the herd is spawned, the pet, its mover and the herd
 * list are handed to a DevWildStage. The stage's moments are registered by name with
 * OpenPanelAtStart, and Run plays the chosen one as a coroutine over those shared references.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Art.Wild;
using Game.Outdoor.Wild;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Physics;
using Host.Rendering;
using Host.Rigs;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Scenes;

/// <summary>What the wild-animals workbench holds.</summary>
public sealed class DevWildHandles
{
    public required GameObject Pet { get; init; }
    /// <summary>The husky build's hunter and screen (null in the locomotion builds).</summary>
    public HuskyMoveController? Move { get; init; }
    public PlayerBloodBar? Blood { get; init; }
    public HuntingScreens.HuskyHandles? Screen { get; init; }
    /// <summary>The wolf, tiger and lion builds' pet and forest screen (null for the husky).</summary>
    public WildLocomotionLink? Loco { get; init; }
    public HuntingScreens.TigerHandles? Forest { get; init; }
    /// <summary>
    /// Holds the herd built from the WildAnimals templates. The Wolf_02 and Bear_02 hunters of the
    /// forest builds are instantiated without being recorded here.
    /// </summary>
    public required List<SceneWildAnimalAction> Animals { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCameraRig Rig { get; init; }
}

/// <summary>
/// A developer's meadow for the wild animals, outside the build order: the hunting husky and its screen, deer and
/// rabbits that flee, a wolf and a bear that chase, on a ground tagged "Plane" with a few trees. In the wolf, tiger
/// and lion builds the pet moves with its locomotion component under the forest screen, and the predators are the
/// forest's locomotion animals. The setting "debug.open-panel" stages a moment for screenshots: "bite" (a kill and
/// its pop-up), "carry" (a body in the mouth), "death" (the pet bitten down, then the revive panel), "chase" (a wolf
/// on the pet's heels), "zoo" (every animal in a row), "sleep" (the pet lies down).
/// </summary>
public static class DevWildScene
{
    public const string Name = "DevWild";
    public const float Size = 60f;

    [Scene(Name)]
    public static DevWildHandles Build(Engine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArtResources.Register(e);
        GameLayers.Register();
        WildAnimals.Register(e);

        var kit = new OutdoorKit(new GameObject("Static").Transform);
        var ground = new GameObject("Ground") { Tag = SceneWildAnimalAction.PlaneTag, Layer = GameLayers.MoveLand };
        var gc = ground.AddComponent<BoxCollider>();
        gc.Size = new Vector3(Size, 1f, Size);
        // The box is 1 high, so centring it at -0.5 puts its top face at y = 0, level with the
        // grass and with the zero heights used for trees and animals.
        gc.Center = new Vector3(0, -0.5f, 0);
        kit.Part("Grass", Primitives.Plane(Size, Size, 1), Color.Hex("#8FD46A"), Vector3.Zero, Vector3.One, default, ground.Transform);
        // The fixed seed gives the same trees on each run, so screenshots can be compared.
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // Spaces the trees about 0.449 rad apart with under 0.3 rad of jitter, so neighbours
            // cannot swap places. The radius runs from 14 to 26, which keeps the trunks inside the
            // ground's half-width of 30 and leaves the middle clear. The angle draws from rng
            // before the radius; swapping them changes the layout.
            float a = i * MathF.Tau / 14f + (float)rng.NextDouble() * 0.3f, r = 14f + (float)rng.NextDouble() * 12f;
            var at = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var tree = new GameObject("Tree");
            tree.Transform.Position = at;
            kit.Part("Trunk", OutdoorKit.Cyl, Color.Hex("#8B5A36"), new Vector3(0, 1f, 0), new Vector3(0.5f, 2f, 0.5f), default, tree.Transform);
            kit.Part("Crown", OutdoorKit.Cone, Color.Hex(i % 2 == 0 ? "#3FA34D" : "#5CBF5A"), new Vector3(0, 1.6f, 0), new Vector3(2.6f, 3.4f, 2.6f), default, tree.Transform);
            var col = tree.AddComponent<CapsuleCollider>();
            col.Radius = 0.35f;
            col.Height = 3f;
            col.Center = new Vector3(0, 1.5f, 0);
        }

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        sun.Transform.Rotation = Rot.Euler(50f, -30f, 0f);

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 150f;
        cam.BackgroundColor = Color.Hex("#9ED8F5");
        camGo.AddComponent<Host.Audio.AudioListener>();
        var rig = camGo.AddComponent<FollowCameraRig>();
        rig.Distance = 6f;
        rig.Height = 2.8f;
        rig.LookHeight = 0.7f;
        rig.CollisionMask = 1 << GameLayers.MoveLand;

        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        // Decides each later branch: Loco and Forest can be set only when this is true, Screen
        // only when it is false.
        bool forest = kind is PlayerType.Wolf or PlayerType.Tiger or PlayerType.Lion;
        if (forest) OutdoorPet.Install();
        else HuskyHunter.Install();
        // Outside the forest builds the variant's own kind and roster offset are ignored, and the
        // first husky is built instead.
        var template = PetTemplates.Build(forest ? kind : PlayerType.Husky, forest ? first : 0, 0, outdoor: true);
        var pet = EngineObject.Instantiate(template);
        pet.Transform.Position = new Vector3(0, 0.05f, -4f);
        var move = pet.GetComponent<HuskyMoveController>();
        var loco = forest ? ForestAnimals.EquipPet(pet, kind) : null;
        rig.Follow = pet.Transform;
        rig.LookAt = pet.Transform;
        // Comes after the pet is placed and both targets are set, so that the snap works from the
        // pet's starting place.
        rig.Snap();

        var screen = forest ? null : HuntingScreens.Husky(pet, "1", "Forest");
        var forestScreen = forest ? HuntingScreens.Tiger(loco) : null;
        if (forest)
        {
            ForestAnimals.Register(e);
            (string name, Vector3 at)[] hunters = [("Wolf_02", new Vector3(10, 0, 14)), ("Bear_02", new Vector3(-12, 0, 16))];
            foreach (var (name, at) in hunters)
                if (ForestAnimals.Template(name) is { } t) EngineObject.Instantiate(t, at, Rot.Euler(0, 200f, 0));
        }

        var animals = new List<SceneWildAnimalAction>();
        (string name, Vector3 at, float yaw)[] herd =
        [
            ("Deer_01", new Vector3(-5, 0, 8), 200f), ("Deer_02", new Vector3(-2, 0, 11), 160f), ("Rabbit_01", new Vector3(4, 0, 5), 220f),
            ("Rabbit_02", new Vector3(6, 0, 9), 180f), ("Wolf_01", new Vector3(12, 0, 16), 230f), ("Bear_01", new Vector3(-14, 0, 18), 150f),
        ];
        foreach (var (name, at, yaw) in herd)
        {
            var t = WildAnimals.Template(name);
            // An animal without a template is left out and the build goes on, so the list can be
            // shorter than the herd and its indexes need not match.
            if (t == null) continue;
            var go = EngineObject.Instantiate(t, at, Rot.Euler(0, yaw, 0));
            // Relies on the template carrying a SceneWildAnimalAction on its root; the
            // null-forgiving mark checks nothing at run time.
            animals.Add(go.GetComponent<SceneWildAnimalAction>()!);
        }

        var bake = new GameObject("NavBake").AddComponent<WildNavBake>();
        bake.centre = new Vector3(0, 1f, 0);
        // Covers the ground's full 60 by 60, and with the centre at y = 1 the heights from -2 to
        // 4.
        bake.size = new Vector3(Size, 6f, Size);

        var stage = new GameObject("Stage").AddComponent<DevWildStage>();
        stage.pet = pet.Transform;
        stage.move = move;
        stage.loco = loco;
        stage.animals = animals;
        var open = stage.GameObject.AddComponent<OpenPanelAtStart>();
        // Each turn of the loop has its own m, so each handler plays its own moment and not the
        // last one.
        foreach (var m in DevWildStage.Moments) open.Panels[m] = () => stage.Play(m);

        return new DevWildHandles
        {
            Pet = pet, Move = move, Blood = pet.GetComponent<PlayerBloodBar>(), Screen = screen, Loco = loco, Forest = forestScreen,
            Animals = animals, Camera = cam, Rig = rig,
        };
    }
}

/// <summary>Stages the workbench's moments for screenshots (the setting "debug.open-panel").</summary>
public sealed class DevWildStage : Behaviour
{
    /// <summary>
    /// These names are the keys given to OpenPanelAtStart and must match the cases in Run. A name
    /// without a case there does nothing after the first wait.
    /// </summary>
    public static readonly string[] Moments = ["bite", "carry", "death", "chase", "zoo", "sleep"];
    public Transform? pet;
    public HuskyMoveController? move;
    public WildLocomotionLink? loco;
    public List<SceneWildAnimalAction> animals = new();

    public void Play(string moment) => StartRoutine(Run(moment));

    /// <summary>
    /// Gives the first match in list order, or null: "Deer" finds Deer_01 while it exists, then
    /// Deer_02. Destroyed animals stay in the list, so each is tested before its name is read.
    /// </summary>
    private SceneWildAnimalAction? Find(string prefix) => animals.FirstOrDefault(a => a.Exists() && a.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal));

    private System.Collections.IEnumerator Run(string moment)
    {
        if (!pet.Exists()) yield break;
        yield return new WaitSeconds(0.2f);
        var device = TouchInput.Active;
        var p = pet;
        switch (moment)
        {
            case "sleep":
                // The pet is driven through the touch device, not by calling its controller, so
                // the moment takes the same route as a player's input.
                device.Tap(4);
                break;
            case "zoo":
                for (int i = 0; i < animals.Count; i++)
                {
                    var a = animals[i];
                    if (!a.Exists()) continue;
                    foreach (var s in a.GetComponentsInChildren<TriggerSensor>()) s.enter = false;
                    // Offsets are in the pet's own frame. With six animals the sideways places are
                    // -5.25, -3.15, -1.05, 1.05, 3.15 and 5.25, and the distance ahead alternates
                    // between 5.5 and 8. A destroyed animal leaves its place empty, since i still
                    // counts it.
                    a.Transform.Position = p.Position + p.Forward * (5.5f + (i % 2) * 2.5f) + p.Right * ((i - (animals.Count - 1) * 0.5f) * 2.1f);
                    a.Transform.Rotation = p.Rotation * Rot.Euler(0, i % 2 == 0 ? 90f : -90f, 0);
                }
                break;
            case "bite" or "carry":
                var prey = Find(moment == "bite" ? "Deer" : "Rabbit");
                if (!prey.Exists()) yield break;
                prey.life = moment == "bite" ? 18f : 8f;
                foreach (var s in prey.GetComponentsInChildren<TriggerSensor>()) s.enter = false;
                prey.Transform.Position = p.Position + p.Forward * 1.1f + p.Right * 0.2f;
                prey.Transform.Rotation = p.Rotation * Rot.Euler(0, 90f, 0);
                // Stops as soon as the prey is dead. The limit of three taps keeps the routine
                // from waiting forever on a prey that survives.
                for (int i = 0; i < 3 && !prey.Death; i++)
                {
                    device.Tap(2);
                    yield return new WaitSeconds(0.6f);
                }
                if (moment == "carry")
                {
                    yield return new WaitSeconds(0.9f);
                    device.Tap(3);
                    yield return new WaitSeconds(0.6f);
                    device.SetWidgetStick(new Vector2(0.4f, 0.6f));
                    yield return new WaitSeconds(0.7f);
                    // Centres the stick again after 0.7 seconds, so the pet does not keep the
                    // movement given above.
                    device.SetWidgetStick(Vector2.Zero);
                }
                break;
            // The guard covers both names, so this case serves the locomotion pets and the plain
            // case below serves the husky. The guarded one has to stand first, or it could not be
            // reached.
            case "death" or "chase" when loco.Exists():
                loco.Life = moment == "death" ? 25f : loco.Life;
                // The forest hunters are not in the animals list, so they are found by component.
                // All of them are put on the same point near the pet.
                foreach (var hunter in FindObjectsOfType<WildAILink>())
                    hunter.Transform.Position = p.Position + p.Forward * 4f + p.Right * 1.5f;
                break;
            case "death" or "chase":
                var wolf = Find("Wolf");
                if (!wolf.Exists()) yield break;
                wolf.Transform.Position = p.Position + p.Forward * 5f + p.Right * 1.5f;
                if (moment == "death")
                {
                    var blood = p.GetComponent<PlayerBloodBar>();
                    // Only lowers the pet's life. The routine ends after this, and the biting is
                    // left to the wolf just placed five units ahead.
                    if (blood.Exists()) blood.life = 25f;
                }
                break;
        }
    }
}
