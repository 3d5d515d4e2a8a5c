/*
 * Sets up the raccoon's walk in the woods in two steps: Prepare makes the shared meshes, animator
 * and coin sound ready, then Build creates the world, the coins, the raccoon, the camera and the
 * screen and wires them together. Still scenery is gathered under one "Static" object and combined
 * at the end, while colliders for the ground and logs, and the coins, hang elsewhere under
 * "Woods". The tree zones get the screen last, because the screen needs the climber and is made
 * after the trees. RaccoonStage then drives the finished scene through the same stick, button and
 * axis inputs, to bring it to a chosen moment.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Climb;
using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Outdoor.Climb;
using Game.Outdoor.Raccoon;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Locomotion;
using Host.Physics;
using Host.Rendering;
using Host.Rigs;
using Host.UI;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Scenes;

/// <summary>What the raccoon woods hold, for tests and the next scenes.</summary>
public sealed class RaccoonWoodsHandles
{
    public required GameObject Raccoon { get; init; }
    public required AnimalLocomotion Animal { get; init; }
    public required ClimbController Climber { get; init; }
    public required Rigidbody Body { get; init; }
    public required RaccoonOutDoorUI Screen { get; init; }
    public required UIJoystick Stick { get; init; }
    /// <summary>
    /// This button and ExitButton start inactive, so a test has to bring the raccoon to a tree
    /// before it can expect to press them.
    /// </summary>
    public required UIButton ClimbButton { get; init; }
    public required UIButton ExitButton { get; init; }
    public required List<ClimbTrees.Tree> Trees { get; init; }
    public required List<CoinController> Coins { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCameraRig Rig { get; init; }
    public required StaticBatching.Result Batching { get; init; }
}

/// <summary>
/// The raccoon's outdoor scene: a sunny clearing in the woods with climbable trees (a head zone along each trunk
/// offers the climb button, a top zone ends the climb), coins on the ground and up the trunks, pines, bushes,
/// mushrooms and rocks round it. The scene's raccoon walks on the locomotion component with a
/// <see cref="ClimbController"/>; <see cref="RaccoonOutDoorUI"/> runs the screen. Keys: WASD steer, Space jumps
/// (and lets go of a trunk), C climbs, Escape goes home.
/// </summary>
public static class RaccoonWoods
{
    /// <summary>
    /// The side of the square ground, which spans -35 to 35 on x and z. Ground and Scenery both
    /// take 6 off the half side for the log ring, so a new size moves logs, pines and plants
    /// together.
    /// </summary>
    public const float GroundSize = 70f;
    /// <summary>The joystick's range at the 800-pixel reference width.</summary>
    public const int StickRange = 50;
    public const float FieldOfView = 55f;

    /// <summary>
    /// These spots also steer the rest of the scene: coins are placed round the trees built from
    /// them, and Scatter keeps plants away from them. Check a new spot against the log ring at 29
    /// and the raccoon's start at the origin.
    /// </summary>
    public static readonly Vector3[] TreeSpots =
    [
        new(4.5f, 0, 6f), new(-5f, 0, 8.5f), new(9f, 0, -3f), new(-8.5f, 0, -4f), new(0.5f, 0, 14f),
    ];

    /// <summary>
    /// Blocks until both jobs are done. It returns null because the results stay in static members,
    /// which is also why Build discards its prepared argument.
    /// </summary>
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        // the shared meshes and the animator build on a worker; the builder then finds them made
        Task.Run(() =>
        {
            // The values are thrown away on purpose: reading the properties is what makes them
            // build here instead of during Build.
            _ = RaccoonAnimator.Controller;
            _ = (OutdoorKit.Cube, OutdoorKit.Ball, OutdoorKit.Bead, OutdoorKit.Cyl, OutdoorKit.Cone);
        }).GetAwaiter().GetResult();
        progress.Value = 0.6f;
        Game.Art.Sound.SoundBank.Prewarm(["coin"]).GetAwaiter().GetResult();
        progress.Value = 1f;
        _ = e;
        return null;
    }

    public static RaccoonWoodsHandles Build(Engine e, object? prepared)
    {
        ArgumentNullException.ThrowIfNull(e);
        _ = prepared;
        ArtResources.Register(e);
        GameLayers.Register();
        var theme = OutdoorTheme.Summer;
        Sky(theme);

        var world = new GameObject("Woods");
        // Whatever is parented here ends up in the static batch, so an object that moves or
        // disappears in play belongs under "Woods" instead, as the coins do.
        var statics = new GameObject("Static");
        statics.Transform.SetParent(world.Transform, false);
        var kit = new OutdoorKit(statics.Transform);
        Ground(kit, world.Transform, theme);
        Scenery(kit, theme);
        var trees = ClimbTrees.AddTo(statics.Transform, TreeSpots);

        // ---- coins: a ring round each climbable tree and one up its trunk ----
        var sfx = new GameObject("CoinAudio").AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        var coins = new List<CoinController>();
        var coinRoot = OutdoorKit.Group("Coins", world.Transform, Vector3.Zero);
        foreach (var t in trees)
        {
            var at = t.Root.Transform.Position;
            for (int i = 0; i < 4; i++)
            {
                // Four coins a quarter turn apart, 1.6 units from the trunk. The 0.4 radians turn
                // the ring by about 23 degrees, off the world axes.
                float a = i * MathF.Tau / 4f + 0.4f;
                coins.Add(CoinArt.Create(at + new Vector3(MathF.Cos(a) * 1.6f, 0.45f, MathF.Sin(a) * 1.6f), sfx, coinRoot.Transform));
            }
            // round the trunk halfway up: the climber passes one whichever side it climbs
            for (int i = 0; i < 3; i++)
            {
                // Angles of 0, 120 and 240 degrees, close to the bark at 0.6 units. With the
                // ground ring that makes 7 coins a tree, so five trees and the trail below give 5
                // * 7 + 6 = 41.
                float a = i * MathF.Tau / 3f;
                coins.Add(CoinArt.Create(at + new Vector3(MathF.Cos(a) * 0.6f, 2.1f, MathF.Sin(a) * 0.6f), sfx, coinRoot.Transform));
            }
        }
        // A slanting trail that leads away from the start, from x -1.5, z 2.5 to x 1, z 9.5.
        for (int i = 0; i < 6; i++)
            coins.Add(CoinArt.Create(new Vector3(-1.5f + i * 0.5f, 0.45f, 2.5f + i * 1.4f), sfx, coinRoot.Transform));

        // ---- the raccoon ----
        var (raccoon, animal, climber, body) = Raccoon(e);

        // ---- camera ----
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 140f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = theme.SkyHorizon;
        camGo.AddComponent<AudioListener>();
        var rig = camGo.AddComponent<FollowCameraRig>();
        rig.Distance = 4.2f;
        rig.Height = 2.2f;
        rig.LookHeight = 0.7f;
        // A bit mask, not a layer number. The raccoon's own colliders are on other layers, so they
        // don't count as obstacles between it and the camera.
        rig.CollisionMask = 1 << GameLayers.MoveLand;
        rig.Follow = raccoon.Transform;
        rig.LookAt = raccoon.Transform;
        rig.AnimatedTarget = raccoon.GetComponent<Animator>();
        // Comes after the distances and targets are set, because it places the camera from them;
        // earlier it would have nothing to follow.
        rig.Snap();

        // ---- the screen ----
        var (screen, stick, climbBtn, exitBtn) = Screen(animal, climber, sfx);

        // The trees were made before the screen existed, so the reference their zones report to
        // can first be filled in here.
        foreach (var t in trees) t.HeadZone.screen = t.TopZone.screen = screen;
        var stage = world.AddComponent<RaccoonStage>();
        stage.screen = screen;
        stage.climber = climber;
        stage.body = body;
        stage.tree = trees[0].Root.Transform;
        var open = world.AddComponent<OpenPanelAtStart>();
        // Each moment's name becomes a key whose action plays it. The loop variable is new on each
        // turn, so every action keeps its own name.
        foreach (var name in RaccoonStage.Moments) open.Panels[name] = () => stage.Play(name);

        // Has to stay behind the last piece added under "Static". The filter accepts everything
        // there, so what is parented later is left out of the batch.
        var batching = StaticBatching.Combine(statics, _ => true, bakeColours: true);
        return new RaccoonWoodsHandles
        {
            Raccoon = raccoon, Animal = animal, Climber = climber, Body = body, Screen = screen, Stick = stick,
            ClimbButton = climbBtn, ExitButton = exitBtn, Trees = trees, Coins = coins, Camera = cam, Rig = rig,
            Batching = batching,
        };
    }

    /// <summary>The raccoon of the build's current pet (the first raccoon in other builds).</summary>
    private static (GameObject, AnimalLocomotion, ClimbController, Rigidbody) Raccoon(Engine e)
    {
        var (kind, first) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        // In a raccoon build the roster's choice counts from that build's first individual: with
        // first at 4 and CurrentDog at 2 the result is 6. In other builds CurrentDog refers to
        // another kind of pet, so individual 0 is used.
        int individual = kind == PlayerType.Raccoon ? first + PetRoster.CurrentDog : 0;
        var go = PetModels.Build(PlayerType.Raccoon, individual);
        go.Name = "Raccoon";
        go.Tag = PetTemplates.PlayerTag;
        go.Layer = Layers.Player;
        go.Transform.Position = new Vector3(0, 0.05f, 0);
        // Measured while the pet stands unturned at x 0 and z 0, because the world bounds are used
        // below as local offsets. Moving or turning it before this line would misplace the
        // capsule, the pivots and the head marker.
        var b = PetBounds(go);
        // The top of the bounds above the ground, with a floor of 0.4 so that a very small or flat
        // model still gets a usable capsule.
        float height = MathF.Max(0.4f, b.Max.Y);
        // the touch colliders are the climber's feelers: on "Animal", as triggers, so the tree zones hear the head
        int animalLayer = GameLayers.Animal;
        foreach (var c in go.GetComponentsInChildren<Collider>(true))
        {
            c.GameObject.Layer = animalLayer;
            c.IsTrigger = true;
        }
        // Added after the loop above so that it stays solid and on the player's layer. Created
        // earlier, it would become a trigger too and the raccoon would drop through the ground.
        var capsule = go.AddComponent<CapsuleCollider>();
        // Half the narrower side of the footprint, kept between 0.15 and half the height, beyond
        // which the round ends would not fit. A pet 0.5 wide, 0.8 long and 0.6 high gets 0.25. As
        // height is at least 0.4, the upper limit is at least 0.2 and the range stays valid.
        capsule.Radius = Maths.Clamp(MathF.Min(b.Size.X, b.Size.Z) * 0.5f, 0.15f, height * 0.5f);
        capsule.Height = height;
        capsule.Center = new Vector3(0, height * 0.5f, b.Center.Z);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 6f;
        // Keeps collisions from tipping the raccoon over.
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var anim = go.GetComponent<Animator>()!;
        anim.RuntimeAnimatorController = RaccoonAnimator.Controller;
        float pivotY = height * 0.5f;
        // Hip and chest sit half an extent behind and in front of the body's middle, a quarter of
        // its length: for a pet 0.8 long, 0.2 to either side. Both use the capsule's middle
        // height.
        LocomotionPivot.Add(go.Transform, LocomotionPivot.HipName, new Vector3(0, pivotY, b.Center.Z - b.Extents.Z * 0.5f), pivotY * 1.25f);
        LocomotionPivot.Add(go.Transform, LocomotionPivot.ChestName, new Vector3(0, pivotY, b.Center.Z + b.Extents.Z * 0.5f), pivotY * 1.25f);
        var animal = go.AddComponent<AnimalLocomotion>();
        animal.Anim = anim;
        animal.GroundMask = 1 << GameLayers.MoveLand;
        animal.Radius = MathF.Min(b.Extents.X, b.Extents.Z);
        var input = go.AddComponent<LocomotionInput>();
        input.Animal = animal;

        // the climber's hip ray looks ahead into the trunk; the head marker sits at the snout
        var hip = new GameObject("pivot_Hip");
        hip.Transform.SetParent(go.Transform, false);
        hip.Transform.LocalPosition = new Vector3(0, pivotY, b.Center.Z);
        // Turns the marker's up axis to point backwards, which makes its down axis point forwards.
        // A ray cast down from this pivot therefore runs ahead of the raccoon, into the trunk.
        hip.Transform.LocalRotation = Rot.FromToRotation(Vec.Up, -Vec.Forward);
        var head = new GameObject("pivot_Head");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, height * 0.8f, b.Max.Z);
        var climber = go.AddComponent<ClimbController>();
        climber.animal = animal;
        climber.rigid = body;
        climber.pivot_Hip = hip.Transform;
        climber.pivot_Head = head.Transform;
        // The controller takes bit masks, so the layer numbers are shifted. Passing the bare
        // number would select other layers.
        climber.TreeLayer = 1 << GameLayers.Tree;
        climber.GroundLayer = 1 << GameLayers.MoveLand;
        return (go, animal, climber, body);
    }

    /// <summary>
    /// Joins the bounds of the renderers, hidden ones included. It starts from null and not from an
    /// empty box, which would pull the origin into the result.
    /// </summary>
    private static Bounds PetBounds(GameObject pet)
    {
        Bounds? all = null;
        foreach (var r in pet.GetComponentsInChildren<Renderer>(true))
        {
            // Particles would stretch the box beyond the body, and the capsule with it.
            if (r is ParticleSystem) continue;
            var rb = r.Bounds;
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        // For a pet without usable renderers: a box standing on the ground, 0.5 wide, 0.6 high and
        // 0.8 long, so the raccoon still gets a capsule and pivots.
        return all ?? new Bounds(new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.8f));
    }

    // ---------------------------------------------------------------- the screen

    private static (RaccoonOutDoorUI, UIJoystick, UIButton, UIButton) Screen(AnimalLocomotion animal, ClimbController climber, AudioSource sfx)
    {
        var go = new GameObject("UI Root");
        var root = go.AddComponent<UIRoot>();
        root.Kind = UIKind.Kit;
        root.ReferenceResolution = new Vector2(1280, 720);
        root.Match = 0.5f;
        root.Rect.Stretch();
        var rect = root.Rect;

        var coins = PetsUi.CoinPill(rect, new Vector2(24, -20), out _);

        // joystick, bottom left
        var deck = UIBuild.Element(rect, "JoyDeck", Vector2.Zero, new Vector2(230, 230));
        deck.Anchor(new Vector2(0, 0), new Vector2(150, 150), new Vector2(230, 230));
        var ring = UIBuild.Sprite(deck, "Ring", "Circle", Vector2.Zero, new Vector2(230, 230), new Color(1f, 1f, 1f, 0.28f));
        ring.Rect.Depth = 1;
        UIBuild.Sprite(deck, "RingEdge", "Ring", Vector2.Zero, new Vector2(230, 230), new Color(1f, 1f, 1f, 0.8f)).Rect.Depth = 2;
        var knob = UIBuild.Element(deck, "Knob", Vector2.Zero, new Vector2(100, 100));
        knob.Depth = 3;
        UIBuild.Sprite(knob, "KnobShade", "Circle", new Vector2(0, -4), new Vector2(100, 100), new Color(0, 0, 0, 0.2f));
        UIBuild.Sprite(knob, "KnobFace", "Circle", Vector2.Zero, new Vector2(100, 100), Color.White).Rect.Depth = 1;
        var dot = UIBuild.Sprite(knob, "KnobDot", "Paw", Vector2.Zero, new Vector2(54, 54), Color.Hex("#8E7CC3"));
        dot.Rect.Depth = 2;
        dot.Atlas = Game.Art.Menu.MenuArt.Atlas;
        // The deck takes the touch for the whole joystick; ring and knob are just pictures on it.
        deck.BlocksPointer = true;
        var stick = deck.GameObject.AddComponent<UIJoystick>();
        stick.Knob = knob;
        stick.MovementRange = StickRange;

        var ui = go.AddComponent<RaccoonOutDoorUI>();
        ui.coinlbl = coins;
        ui.animal = animal;
        ui.climbController = climber;
        ui.joyStick = stick;
        ui.coinAudio = sfx;
        ui.coinChip = Game.Art.Sound.SoundClips.Get("coin");

        // A null op leaves the button without a click handler, and an empty key list leaves it
        // without a shortcut. The jump button uses both and acts through its virtual button.
        UIButton Round(string name, string icon, Color colour, Vector2 at, float size, string caption, string? op, params Key[] keys)
        {
            var b = Game.Shell.HomeMenu.RoundButton(rect, name, icon, colour, size, caption);
            b.Rect.Anchor(new Vector2(1, 0), at, new Vector2(size, size));
            if (op != null) b.OnClick.Add(ui, op);
            if (keys.Length > 0) b.GameObject.AddComponent<UIKeyShortcut>().Keys = keys;
            return b;
        }

        var jump = Round("JumpButton", "Jump", Game.Outdoor.OutdoorUI.Orange, new Vector2(-110, 120), Game.Outdoor.OutdoorUI.ContextSize, "Jump  [Space]", null);
        // Feeds the input named "Jump" instead of calling the screen, so a touch takes the same
        // way as other input that reads that name.
        jump.GameObject.AddComponent<UIVirtualButton>().Name = "Jump";
        var speed = Round("SpeedButton", "Play", Game.Outdoor.OutdoorUI.Blue, new Vector2(-260, 90), 92, "Speed", nameof(RaccoonOutDoorUI.SpeedButtonClick));
        ui.speedLbl = PetsUi.Label(speed, "Gear", "1", 26, new Vector2(30, 30), new Vector2(40, 34), Color.White, outline: true);
        var stance = Round("StanceButton", "Star", Game.Outdoor.OutdoorUI.Purple, new Vector2(-380, 70), 92, "Stance", nameof(RaccoonOutDoorUI.StanceButtonClick));
        ui.stanceLbl = PetsUi.Label(stance, "Tag", "0", 26, new Vector2(30, 30), new Vector2(40, 34), Color.White, outline: true);
        var climb = Round("ClimbButton", "ArrowUp", Game.Outdoor.OutdoorUI.Green, new Vector2(-130, 300), Game.Outdoor.OutdoorUI.ContextSize, "Climb  [C]", nameof(RaccoonOutDoorUI.ClimbButtonClick), Key.C);
        // The Space shortcut sits on the button's own object, which starts inactive together with
        // the climb button. The screen gets both objects so that it can show and hide them.
        var exit = Round("ClimbExitButton", "ArrowDown", Game.Outdoor.OutdoorUI.Red, new Vector2(-270, 250), Game.Outdoor.OutdoorUI.ContextSize, "Let go  [Space]", nameof(RaccoonOutDoorUI.ExitClimbButtonClick), Key.Space);
        ui.climbButton = climb.GameObject;
        ui.climbExitButton = exit.GameObject;
        climb.GameObject.SetActive(false);
        exit.GameObject.SetActive(false);

        // Made without Round, which anchors to the bottom right corner; this one belongs at the
        // top left, beside the coin counter.
        var home = Game.Shell.HomeMenu.RoundButton(rect, "BackButton", "Home", Game.Outdoor.OutdoorUI.Orange, 84, "Home");
        home.Rect.Anchor(new Vector2(0, 1), new Vector2(280, -22), new Vector2(84, 84), new Vector2(0, 1));
        home.OnClick.Add(ui, nameof(RaccoonOutDoorUI.OutDoorScene));
        home.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Escape];
        return (ui, stick, climb, exit);
    }

    // ---------------------------------------------------------------- the woods

    private static void Sky(OutdoorTheme theme) => OutdoorWorld.Lights(null, theme, 0.012f, 50f, 140f, 0.2f);

    /// <summary>
    /// The visible pieces go through the kit into the static batch, the colliders under the given
    /// root. The grass box is 0.5 thick and centred at -0.25, so its surface lies at height 0.
    /// </summary>
    private static void Ground(OutdoorKit kit, Transform root, OutdoorTheme theme)
    {
        kit.Box("Grass", theme.Grass, new Vector3(0, -0.25f, 0), new Vector3(GroundSize, 0.5f, GroundSize));
        // a sandy path through the clearing and a darker patch of moss under the trees
        kit.Box("Path", theme.Path, new Vector3(0, 0.005f, -6f), new Vector3(2.4f, 0.02f, 30f), 12f);
        // The flat layers are stacked a few millimetres apart so that they don't flicker: grass at
        // 0, moss up to 0.009, path up to 0.015. Where path and moss overlap, from z -3 to 9, the
        // path shows.
        kit.Part("Moss", OutdoorKit.Cyl, theme.GrassDark, new Vector3(0, 0.004f, 6f), new Vector3(24f, 0.01f, 18f));
        var floor = OutdoorKit.Blocker("GroundCollider", root, new Vector3(0, -0.25f, 0), new Vector3(GroundSize, 0.5f, GroundSize));
        // Movement, climbing and the camera all look for the ground on this layer. On another one
        // the raccoon's ground checks would miss the floor.
        floor.GameObject.Layer = GameLayers.MoveLand;
        // a ring of logs keeps the raccoon in the clearing
        float edge = GroundSize * 0.5f - 6f;
        // With edge at 35 - 6 = 29 these are four logs, 58 long and 0.8 thick, that meet at the
        // corners of a square.
        foreach (var (c, size) in new (Vector3, Vector3)[]
        {
            (new(0, 0.4f, edge), new(edge * 2f, 0.8f, 0.8f)), (new(0, 0.4f, -edge), new(edge * 2f, 0.8f, 0.8f)),
            (new(edge, 0.4f, 0), new(0.8f, 0.8f, edge * 2f)), (new(-edge, 0.4f, 0), new(0.8f, 0.8f, edge * 2f)),
        })
        {
            kit.Box("Log", ClimbTrees.BarkDark, c, size);
            // Same centre and size as the visible log, so change the two together.
            OutdoorKit.Blocker("LogCollider", root, c, size);
        }
    }

    /// <summary>
    /// The seed is fixed, so the woods look the same on each visit. All the loops share one
    /// generator: an added or removed draw changes everything placed after it.
    /// </summary>
    private static void Scenery(OutdoorKit kit, OutdoorTheme theme)
    {
        var rng = new Random(5151);
        float edge = GroundSize * 0.5f - 6f;
        // pines round the edge, thinning towards the clearing
        for (int i = 0; i < 46; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            // Between 27.5 and 35.5 from the middle, so the pines stand on both sides of the log
            // ring at 29.
            float r = edge - 1.5f + (float)rng.NextDouble() * 8f;
            var at = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float s = 0.9f + (float)rng.NextDouble() * 0.8f;
            var leaf = theme.Foliage[i % theme.Foliage.Length];
            kit.Part("PineTrunk", OutdoorKit.Cyl, theme.Trunk, at + new Vector3(0, 0.6f * s, 0), new Vector3(0.35f * s, 1.2f * s, 0.35f * s));
            // Three cones, centred at 1, 2 and 3 times the scale and 2.6, 2.0 and 1.4 wide. At 1.8
            // high, neighbours overlap by 0.8 and no gap shows; the lowest and the top one are
            // slightly darker.
            for (int k = 0; k < 3; k++)
                kit.Part("Needles", OutdoorKit.Cone, k % 2 == 0 ? Color.Lerp(leaf, Color.Black, 0.12f) : leaf,
                    at + new Vector3(0, (1.0f + k * 1.0f) * s, 0), new Vector3((2.6f - k * 0.6f) * s, 1.8f * s, (2.6f - k * 0.6f) * s));
        }
        // bushes, mushrooms, rocks and flowers in the clearing
        for (int i = 0; i < 18; i++)
        {
            // Half the side of the square to pick from: 29 - 3 = 26, which keeps bushes off the
            // logs.
            var at = Scatter(rng, edge - 3f);
            float s = 0.6f + (float)rng.NextDouble() * 0.5f;
            kit.Part("Bush", OutdoorKit.Ball, theme.Foliage[i % theme.Foliage.Length], at + new Vector3(0, 0.35f * s, 0), new Vector3(1.3f * s, 0.9f * s, 1.2f * s));
        }
        for (int i = 0; i < 14; i++)
        {
            var at = Scatter(rng, edge - 3f);
            kit.Part("Stalk", OutdoorKit.Cyl, Color.Hex("#FFF3E0"), at + new Vector3(0, 0.12f, 0), new Vector3(0.1f, 0.24f, 0.1f));
            kit.Part("Cap", OutdoorKit.Ball, i % 3 == 0 ? Color.Hex("#FFB74D") : Color.Hex("#EF5350"), at + new Vector3(0, 0.26f, 0), new Vector3(0.34f, 0.18f, 0.34f));
        }
        for (int i = 0; i < 10; i++)
        {
            var at = Scatter(rng, edge - 3f);
            float s = 0.4f + (float)rng.NextDouble() * 0.6f;
            // The centre is lower than half the rock's height, so its base sinks 0.15 times the
            // scale into the ground. The yaw in steps of 31 degrees keeps the rocks from lying
            // parallel.
            kit.Part("Rock", OutdoorKit.Ball, Color.Hex("#B0BEC5"), at + new Vector3(0, 0.15f * s, 0), new Vector3(1f * s, 0.6f * s, 0.8f * s), new Vector3(0, i * 31f, 0));
        }
        for (int i = 0; i < 40; i++)
        {
            var at = Scatter(rng, edge - 2f);
            kit.Part("Flower", OutdoorKit.Bead, theme.Flowers[i % theme.Flowers.Length], at + new Vector3(0, 0.08f, 0), new Vector3(0.16f));
        }
    }

    // a spot in the woods away from the climbable trees and the raccoon's start
    private static Vector3 Scatter(Random rng, float half)
    {
        for (int tries = 0; ; tries++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0, (float)(rng.NextDouble() * 2 - 1) * half);
            // Compares squares to save the roots: more than 3 units from the start and more than
            // 2.5 from each trunk. A point at z 2.9 on the axis gives 8.41 and is refused.
            bool clear = p.LengthSquared() > 9f && TreeSpots.All(t => Vector3.DistanceSquared(t, p) > 6.25f);
            // The limit ends the loop even when no clear spot turns up: the 22nd point, with tries
            // at 21, is returned as it is.
            if (clear || tries > 20) return p;
        }
    }
}

/// <summary>
/// Developer staging for screenshots (the setting "debug.open-panel"): "tree" walks the raccoon up to the first
/// climbable tree, "climb" climbs it halfway, "top" climbs to the top, where the climb ends.
/// </summary>
public sealed class RaccoonStage : Behaviour
{
    /// <summary>
    /// Run tests for "tree" and "climb" by name and treats other words as "top", so a new moment
    /// needs its own branch there as well as an entry here.
    /// </summary>
    public static readonly string[] Moments = ["tree", "climb", "top"];
    public RaccoonOutDoorUI? screen;
    public ClimbController? climber;
    public Rigidbody? body;
    public Transform? tree;

    public void Play(string moment) => StartRoutine(Run(moment));

    /// <summary>
    /// Runs over many frames, and each moment builds on the one before: walk up, then start the
    /// climb, then go on to the end. It gives up at once if one of the four references is missing
    /// or destroyed.
    /// </summary>
    private System.Collections.IEnumerator Run(string moment)
    {
        if (!screen.Exists() || !climber.Exists() || !body.Exists() || !tree.Exists()) yield break;
        yield return new WaitSeconds(0.3f);
        // from a few steps off, walking up to the trunk
        body.Position = tree.Position + new Vector3(0, 0.05f, -3.2f);
        // The raccoon was just put 3.2 units from the trunk on the -z side, so with no rotation it
        // faces the tree and a forward stick leads it there.
        body.Transform.Rotation = Quaternion.Identity;
        var device = TouchInput.Active;
        device.SetWidgetStick(new Vector2(0, 0.8f));
        float t = 0f;
        // Ends when the climber has found a tree, or after 4 seconds so that a blocked walk can't
        // hang the routine. The stick is let go in both cases.
        while (!climber.treeTrans.Exists() && t < 4f)
        {
            t += Engine.Current.Time.DeltaTime;
            yield return null;
        }
        device.SetWidgetStick(Vector2.Zero);
        if (moment == "tree") yield break;
        yield return new WaitSeconds(0.3f);
        // The same method the climb button calls, so the staged climb starts as a player's would.
        screen.ClimbButtonClick();
        var input = Engine.Current.Input;
        // The axis keeps its value until it is set again, so both ways out below put it back to 0;
        // otherwise the raccoon would go on being pushed upwards.
        input.SetVirtualAxis("Vertical", 1f);
        if (moment == "climb")
        {
            yield return new WaitSeconds(0.9f);
            input.SetVirtualAxis("Vertical", 0f);
            yield break;
        }
        t = 0f;
        // Waits for the climb to end by itself, for at most 6 seconds. If the climb never began,
        // the loop is skipped and the axis is cleared straight away.
        while (climber.isUsingTree && t < 6f)
        {
            t += Engine.Current.Time.DeltaTime;
            yield return null;
        }
        input.SetVirtualAxis("Vertical", 0f);
    }
}
