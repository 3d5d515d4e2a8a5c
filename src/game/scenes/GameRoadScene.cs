/*
 * Assembles a lane-crossing mini-game entirely in code: Build creates the objects, fills in the
 * RCG components and returns the pieces in a Handles object. It works from the bottom up: world
 * and sound, camera, effects, characters, then the controller, whose fields take those results,
 * and at the end the panels. The panels come after the controller because their buttons call it by
 * method name, and its power-up list comes after the panels because it needs their icons. The
 * order of Characters is shared state: players, shop cards and shop entries all use the same
 * index.
 */
using System.Numerics;
using Game.Ads;
using Game.Art.MiniGames;
using Game.Art.Pets;
using Game.Art.Sound;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.UI;
using RoadCrossing;
using RoadCrossing.Types;
using static Game.Art.MiniGames.ToyParts;

namespace Game.Scenes;

/// <summary>
/// The road-crossing scene: a pet-kit critter hops across grass, roads, rivers and rails towards a finish lane, with
/// a chasing line behind it, coins and three power-ups, a video revive, and a character shop on the start panel.
/// </summary>
public static class GameRoadScene
{
    /// <summary>
    /// This string is also the argument of the Scene attribute on Build, so the registered name and
    /// the name other code can refer to stay the same.
    /// </summary>
    public const string SceneName = "GameRoad";
    /// <summary>
    /// Copied into the controller in Build. The lives label in BuildUI starts with its own literal
    /// "2", so a change here does not alter that first text.
    /// </summary>
    public const int Lives = 2;
    public const int LanesToVictory = 120;

    /// <summary>The shop's characters: pet kind, look, name, price (the first is free).</summary>
    public static readonly (Game.Home.PlayerAniController.PlayerType Kind, int Look, string Name, int Price)[] Characters =
    [
        (Game.Home.PlayerAniController.PlayerType.Rabbits, 0, "Bunny", 0),
        (Game.Home.PlayerAniController.PlayerType.Cat, 0, "Kitty", 100),
        (Game.Home.PlayerAniController.PlayerType.Fox, 0, "Foxy", 200),
        (Game.Home.PlayerAniController.PlayerType.Penguin, 0, "Pengy", 300),
        (Game.Home.PlayerAniController.PlayerType.Panda, 0, "Panda", 500),
        (Game.Home.PlayerAniController.PlayerType.Raccoon, 0, "Rocky", 800),
    ];

    /// <summary>
    /// Target height in world units. Character divides it by the model's own height, so pets of
    /// different sizes end up equally tall.
    /// </summary>
    private const float CharacterHeight = 0.95f;
    /// <summary>
    /// Worked out once, when the class is initialised, and relative to the point the camera looks
    /// at rather than to the rig itself.
    /// </summary>
    private static readonly Vector3 CameraOffset = CameraOffsetFor(pitch: 52f, yaw: 24f, distance: 17f);

    /// <summary>
    /// What Build hands back, so a caller can reach the parts without searching the scene by name.
    /// The members are required, which makes the compiler reject a Build that forgets one.
    /// </summary>
    public sealed class Handles
    {
        public required RCGGameController Controller { get; init; }
        public required RCGShop Shop { get; init; }
        /// <summary>
        /// Same order and length as Characters, so Players[i] is the object built from
        /// Characters[i].
        /// </summary>
        public required GameObject[] Players { get; init; }
        public required GameObject Respawn { get; init; }
        public required GameObject DeathLine { get; init; }
        public required GameObject CameraRig { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot UI { get; init; }
        public required GameObject GameCanvas { get; init; }
        public required GameObject PauseCanvas { get; init; }
        public required GameObject GameOverCanvas { get; init; }
        public required GameObject VictoryCanvas { get; init; }
        public required GameObject ShopPanel { get; init; }
        public required UIButton PlayButton { get; init; }
        public required UIButton ShopButton { get; init; }
        public required UIButton ShopCloseButton { get; init; }
        /// <summary>
        /// One card per entry of Characters, in that order.
        /// </summary>
        public required UIButton[] ShopItemButtons { get; init; }
        /// <summary>
        /// Fixed order: forward, backward, left, right.
        /// </summary>
        public required UIButton[] MoveButtons { get; init; }
        public required RCGToggleSound SoundToggle { get; init; }
        public required RCGToggleSound MusicToggle { get; init; }
        public required RoadArt Art { get; init; }
    }

    [Scene(SceneName)]
    public static Handles Build(Engine e)
    {
        // Creates the ads object only when no instance is registered yet. The shop restarts the
        // scene on closing, and without the test each build would add another one.
        if (MobileAdsManager.Instance == null) new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();
        var art = new RoadArt();
        Lights();

        var world = Group(null, "World");
        art.StartArea(world.Transform);

        // sound sources: effects on the controller's object (the tag "GameController"), music on its own
        var controllerGo = new GameObject("GameController") { Tag = "GameController" };
        // This source sits on the tagged controller object, while the music has an object of its
        // own. The two toggles in SoundToggles each take a whole GameObject, so the split is what
        // lets them act separately.
        var sfx = controllerGo.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = SoundClips.Get("music/games");
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayOnAwake = true;

        var rig = Group(null, "CameraRig");
        var camera = MainCamera(rig.Transform);

        // Three effect objects made once and shared: sparkle goes to the coin and the power-up
        // pickups, bump and splash go to the characters.
        var sparkle = RoadArt.Effect("Sparkle", RoadArt.Gold, C("#FFFFFF"), 14, 2.2f, 0.12f, 0.4f);
        var bump = RoadArt.Effect("Bump", C("#FFFFFF"), C("#FFD54F"), 20, 3f, 0.16f, 1.2f);
        var splash = RoadArt.Effect("Splash", C("#E1F5FE"), C("#4FC3F7"), 24, 3.2f, 0.14f, 2f);

        // ToArray matters here: Select is lazy, so without it each pass over players would build a
        // new set of characters, and the limits set below would land on objects other than those
        // given to the controller.
        var players = Characters.Select((c, i) => Character(c.Kind, c.Look, c.Name, [bump, splash])).ToArray();
        // Read once and given to each character, so they share the same bounds whichever one is
        // played.
        var limits = art.MoveLimits();
        foreach (var p in players) p.GetComponent<RCGPlayer>()!.moveLimits = limits;
        var respawn = RespawnMarker(art.Parts);

        var c = controllerGo.AddComponent<RCGGameController>();
        c.mainMenuLevelName = "Games";
        c.lives = Lives;
        c.playerObjects = players;
        c.currentPlayer = 0;
        // The respawn marker is kept apart from playerObjects because it is not a choice in the
        // shop and has no entry in Characters.
        c.respawnObject = respawn;
        c.cameraObject = rig;
        c.swipeControls = true;
        c.swipeDistance = 10;
        c.stopPowerupsOnDeath = true;
        // Lanes builds the lane objects together with their settings. The victory lane is set
        // separately below, so it is not among the entries that carry a laneChance.
        c.lanes = Lanes(art, e);
        c.victoryLane = art.VictoryLane();
        c.lanesToVictory = LanesToVictory;
        // The first argument of PowerupPickup, 0 to 2, is the index into c.powerups set further
        // down. Reordering one list without the other would make a pickup start the wrong
        // power-up.
        c.objectDrops =
        [
            new ObjectDrop { droppedObject = art.Coin(SoundClips.Get("coin"), sparkle), dropChance = 6 },
            new ObjectDrop { droppedObject = art.PowerupPickup(0, C("#AB47BC"), SoundClips.Get("star"), sparkle), dropChance = 1 },
            new ObjectDrop { droppedObject = art.PowerupPickup(1, C("#29B6F6"), SoundClips.Get("star"), sparkle), dropChance = 1 },
            new ObjectDrop { droppedObject = art.PowerupPickup(2, C("#66BB6A"), SoundClips.Get("star"), sparkle), dropChance = 1 },
        ];
        c.objectDropOffset = 4;
        c.nextLanePosition = 3;
        c.deathLineObject = art.DeathLine(null, -3f);
        // From 0.6 to the ceiling of 1.6 is a span of 1.0, which is 20 increases of 0.05. Changing
        // one of the three numbers changes how many increases fit.
        c.deathLineSpeed = 0.6f;
        c.deathLineSpeedIncrease = 0.05f;
        c.deathLineSpeedMax = 1.6f;
        c.soundLevelUp = SoundClips.Get("pop");
        c.soundGameOver = SoundClips.Get("fail");
        c.soundVictory = SoundClips.Get("success");

        // Has to run after the controller exists, since it writes the controller's text and canvas
        // fields, and before the power-ups, which take their icons from its result.
        var ui = BuildUI(c, sfx, music);
        // The functions are given as plain text, so renaming SetGameSpeed or SetPlayerSpeed
        // elsewhere gives no compile error here. Each end value of 1 undoes its start value: game
        // speed goes 0.6 and back to 1, player speed 1.8 and back to 1. The order must match the
        // pickup indexes and the icons: x2, SLOW, FAST.
        c.powerups =
        [
            new Powerup { duration = 10, icon = ui.Icons[0] },
            new Powerup { startFunctionA = "SetGameSpeed", startParamaterA = 0.6f, startFunctionB = "", endFunctionA = "SetGameSpeed", endParamaterA = 1, endFunctionB = "", duration = 8, icon = ui.Icons[1] },
            new Powerup { startFunctionA = "SetPlayerSpeed", startParamaterA = 1.8f, startFunctionB = "", endFunctionA = "SetPlayerSpeed", endParamaterA = 1, endFunctionB = "", duration = 10, icon = ui.Icons[2] },
        ];

        // DeathLine is read back from the controller because the object was created directly into
        // that field, so both refer to the same object.
        return new Handles
        {
            Controller = c, Shop = ui.Shop, Players = players, Respawn = respawn, DeathLine = c.deathLineObject, CameraRig = rig, Camera = camera,
            UI = ui.Root, GameCanvas = ui.Game, PauseCanvas = ui.Pause, GameOverCanvas = ui.Over, VictoryCanvas = ui.Win, ShopPanel = ui.ShopPanel,
            PlayButton = ui.Play, ShopButton = ui.ShopButton, ShopCloseButton = ui.ShopClose, ShopItemButtons = ui.Items, MoveButtons = ui.Moves,
            SoundToggle = ui.Sound, MusicToggle = ui.Music, Art = art,
        };
    }

    /// <summary>
    /// Builds the lane types the controller can draw on. The three grass entries have a laneChance
    /// of 2 each, 6 together, which equals the single road entry. Adding a fourth grass variant at
    /// 2 would therefore also shift the balance between grass and road.
    /// </summary>
    private static Lane[] Lanes(RoadArt art, Engine e)
    {
        // Handed to RoadLane as one set, so the road entry covers all four vehicles. The last
        // argument is true for the truck alone.
        var cars = new[]
        {
            art.Car("CarRed", C("#EF5350"), C("#FFCDD2"), false),
            art.Car("CarBlue", C("#42A5F5"), C("#E3F2FD"), false),
            art.Car("CarYellow", C("#FFCA28"), C("#FFF8E1"), false),
            art.Car("Truck", C("#26A69A"), C("#80CBC4"), true),
        };
        // The second argument matches the number in the name, so the river gets logs of two
        // different sizes.
        var logs = new[] { art.Log("Log2", 2), art.Log("Log3", 3) };
        return
        [
            new Lane { laneObject = art.GrassLane(1), laneChance = 2, itemChance = 0.35f },
            new Lane { laneObject = art.GrassLane(2), laneChance = 2, itemChance = 0.35f },
            new Lane { laneObject = art.GrassLane(3), laneChance = 2, itemChance = 0.35f },
            new Lane { laneObject = art.RoadLane(cars, SoundClips.Get("knock")), laneChance = 6, itemChance = 0.25f },
            new Lane { laneObject = art.RiverLane(logs, SoundClips.Get("splash")), laneChance = 3, itemChance = 0f },
            new Lane { laneObject = art.RailLane(art.Train(), SoundClips.Get("horn")), laneChance = 1, itemChance = 0.15f },
        ];
    }

    /// <summary>
    /// Sets the scene-wide render settings and adds the one directional light. Fog is switched off
    /// explicitly, so the look does not depend on a value set earlier.
    /// </summary>
    private static void Lights()
    {
        RenderSettings.AmbientLight = C("#B8C4D6");
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = C("#FFF4E0");
        sun.Intensity = 1.0f;
        sun.Transform.Rotation = Rot.Euler(55, 60, 0);
    }

    /// <summary>
    /// Turns two angles and a distance into an offset from the viewed point to the camera. The
    /// viewing direction is rotated first, then negated and scaled, so the camera steps back along
    /// its own line of sight. A yaw of 0 gives a turn of 90 degrees, the same turn the pets get in
    /// Character; the yaw of 24 used here gives 66.
    /// </summary>
    private static Vector3 CameraOffsetFor(float pitch, float yaw, float distance)
    {
        var look = Rot.Euler(pitch, 90 - yaw, 0).Rotate(Vec.Forward);
        return -look * distance;
    }

    /// <summary>
    /// Parents the camera to the rig, so moving the rig carries the view along while the local
    /// offset and angle stay as set here.
    /// </summary>
    private static Camera MainCamera(Transform rig)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetParent(rig, false);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.NearClipPlane = 0.5f;
        // The camera stands 17 units from the point it looks at, so 60 leaves about 43 units of
        // depth beyond that point. A larger distance in CameraOffset uses up part of this.
        cam.FarClipPlane = 60f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = C("#9BE0F5");
        go.AddComponent<AudioListener>();
        // The view centres 2.2 units along X from the rig rather than on it. The same point is
        // used for the position and for LookAt, so shifting it slides the picture without changing
        // the angle or the distance.
        var look = new Vector3(2.2f, 0, 0);
        go.Transform.LocalPosition = look + CameraOffset;
        go.Transform.LookAt(look);
        return cam;
    }

    // ---------------------------------------------------------------- characters

    private static GameObject Character(Game.Home.PlayerAniController.PlayerType kind, int look, string name, GameObject[] deathEffects)
    {
        // Three levels with separate jobs: the root carries the collider, body and player script,
        // Hop is moved and scaled by the clips, and the pet below it holds its fixed scale and
        // turn. Animating the pet directly would overwrite the scale computed here.
        var root = new GameObject(name) { Tag = "Player" };
        var hop = Group(root.Transform, "Hop");
        var pet = PetModels.Build(kind, look);
        pet.Transform.SetParent(hop.Transform, false);
        var model = pet.GetComponent<PetModel>()!;
        // The floor of 0.2 prevents a division by zero and a huge scale for a very flat model. A
        // height of 1.9 gives 0.5; a height of 0.1 counts as 0.2 and gives 4.75, so that model
        // would stand only 0.475 tall.
        float scale = CharacterHeight / MathF.Max(0.2f, model.Height);
        pet.Transform.LocalScale = new Vector3(scale, scale, scale);
        pet.Transform.LocalRotation = Rot.Euler(0, 90, 0);
        // the pet's touch colliders are for the home scene; here one box is the character
        foreach (var col in pet.GetComponentsInChildren<Collider>(true)) EngineObject.Destroy(col);
        // The root gets its own shadow disc further down, so the pet's meshes must not cast a
        // second one.
        foreach (var r in pet.GetComponentsInChildren<MeshRenderer>(true)) r.CastBlobShadow = false;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.4f, 0);
        body.Size = new Vector3(0.6f, 0.6f, 0.6f);
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the physics step neither pushes the character nor lets
        // it fall; its position is left to code.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // Sits on Hop because the clips use an empty path, which addresses the object holding the
        // Animation component. On the root they would fight with the character's movement across
        // the lanes.
        var anim = hop.AddComponent<Host.Animation.Animation>();
        anim.PlayAutomatically = false;
        var player = root.AddComponent<RCGPlayer>();
        player.animationMove = HopClip();
        player.animationSpawn = SpawnClip();
        player.animationVictory = VictoryClip();
        // The clips must be registered with the Animation component as well as stored on the
        // player, since the component can only play clips it has been given.
        foreach (var clip in new[] { player.animationMove, player.animationSpawn, player.animationVictory }) anim.AddClip(clip);
        // Element 0 is the bump and element 1 the splash, as passed in by Build. All characters
        // refer to the same two objects.
        player.deathEffect = deathEffects;
        player.soundMove = [SoundClips.Get("jump")];
        player.soundCoin = [SoundClips.Get("coin")];
        // a soft shadow disc under the critter
        var shadow = Primitives.Create(PrimitiveType.Cylinder, "Shadow", new Material(new Color(0, 0, 0, 0.22f)) { Unlit = true });
        // Attached to the root, not to Hop, so the disc stays on the ground and keeps its size
        // while the critter jumps and squashes. The 0.01 lift keeps it from flickering against the
        // surface below.
        shadow.Transform.SetParent(root.Transform, false);
        shadow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        shadow.Transform.LocalScale = new Vector3(0.62f, 0.005f, 0.62f);
        // Characters start hidden, otherwise all of them would stand in the same place at once.
        root.SetActive(false);
        return root;
    }

    /// <summary>One hop, one second long at speed 1 (the player plays it at its hop speed): up, squash, land.</summary>
    private static AnimationClip HopClip()
    {
        // Starts squashed, 0.8 high and 1.12 wide, then stretches to 1.12 high and 0.94 wide at a
        // quarter of the time. The volume stays close to 1 in both poses: 0.8 x 1.12 x 1.12 is
        // about 1.00 and 1.12 x 0.94 x 0.94 about 0.99. Height and scales end at rest, so the next
        // hop starts cleanly.
        var clip = new AnimationClip("Hop") { WrapMode = Host.Animation.WrapMode.Once };
        clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.42f), new Keyframe(1, 0)));
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0, 0.8f), new Keyframe(0.25f, 1.12f), new Keyframe(0.85f, 1f), new Keyframe(1, 1)));
        clip.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0, 1.12f), new Keyframe(0.25f, 0.94f), new Keyframe(1, 1)));
        clip.SetCurve("", typeof(Transform), "localScale.z", new AnimationCurve(new Keyframe(0, 1.12f), new Keyframe(0.25f, 0.94f), new Keyframe(1, 1)));
        return clip;
    }

    /// <summary>
    /// Pops the character in: from a tenth of its size to 1.2 at 0.25 seconds, then back to exactly
    /// 1 at 0.4. The last key must be 1, because the clip plays once and its end is the size that
    /// remains.
    /// </summary>
    private static AnimationClip SpawnClip()
    {
        var clip = new AnimationClip("Spawn") { WrapMode = Host.Animation.WrapMode.Once };
        foreach (var axis in new[] { "x", "y", "z" })
            clip.SetCurve("", typeof(Transform), "localScale." + axis, new AnimationCurve(new Keyframe(0, 0.1f), new Keyframe(0.25f, 1.2f), new Keyframe(0.4f, 1f)));
        return clip;
    }

    /// <summary>
    /// A jump of 0.6 and one full turn in the same 0.6 seconds. Both curves end where they began,
    /// as 360 degrees looks the same as 0, so the loop shows no seam. If one length changes, the
    /// other must follow.
    /// </summary>
    private static AnimationClip VictoryClip()
    {
        var clip = new AnimationClip("Victory") { WrapMode = Host.Animation.WrapMode.Loop };
        clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, 0.6f), new Keyframe(0.6f, 0)));
        clip.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 0.6f, 360));
        return clip;
    }

    /// <summary>Where a revived character will come back: a glowing ring the player can steer meanwhile.</summary>
    private static GameObject RespawnMarker(ToyParts t)
    {
        // Carries an RCGPlayer like a real character, which is what makes it steerable, but has no
        // model, clips or collider added here.
        var marker = new GameObject("Respawn") { Tag = "Respawn" };
        var spin = Group(marker.Transform, "Spin");
        t.Shape(spin.Transform, "Ring", PrimitiveType.Torus, C("#FFEB3B"), new Vector3(0, 0.08f, 0), new Vector3(0.9f, 0.9f, 0.9f), glow: true);
        // The negative Y scale turns the cone upside down, so it points at the ring.
        t.Shape(spin.Transform, "Arrow", PrimitiveType.Cone, C("#FFEB3B"), new Vector3(0, 0.9f, 0), new Vector3(0.35f, -0.4f, 0.35f), glow: true);
        SpinAndBob(spin, 1.2f, 0.15f, 0f);
        var p = marker.AddComponent<RCGPlayer>();
        // Steering the marker must not earn points, so its moves are worth 0.
        p.moveScore = 0;
        p.soundSourceTag = "";
        marker.SetActive(false);
        return marker;
    }

    // ---------------------------------------------------------------- panels

    private sealed record UIParts(UIRoot Root, GameObject Game, GameObject Pause, GameObject Over, GameObject Win, GameObject ShopPanel, RCGShop Shop,
        UIButton Play, UIButton ShopButton, UIButton ShopClose, UIButton[] Items, UIButton[] Moves, GameObject[] Icons, RCGToggleSound Sound, RCGToggleSound Music);

    /// <summary>
    /// Label with the shared drop shadow, for text that has to stay readable over the game picture.
    /// The colour is nullable because Color.White cannot be a compile-time default; null becomes
    /// white.
    /// </summary>
    private static UILabel Text(Component parent, string name, string text, float size, Vector2 at, Vector2 box, Color? color = null)
    {
        var l = UIBuild.Label(parent, name, text, size, at, box, color ?? Color.White);
        l.Effect = UITextEffect.Shadow;
        l.EffectColor = new Color(0.16f, 0.12f, 0.3f, 0.85f);
        l.EffectDistance = new Vector2(2.5f, -2.5f);
        return l;
    }

    /// <summary>
    /// Builds the panels and writes their canvases and the score and lives labels straight into the
    /// controller; the rest goes back in UIParts. Depths set the stacking: start panel 10, results
    /// 15, shop 20, so the shop covers the start panel it is opened from.
    /// </summary>
    private static UIParts BuildUI(RCGGameController c, AudioSource sfx, AudioSource music)
    {
        var root = UIBuild.Root("UI Root", UIKind.Kit, new Vector2(1280, 720));
        root.Rect.Stretch();

        // ---- play panel: score, lives, power-up icons, pause, move buttons
        var game = UIBuild.Panel(root, "GameCanvas").GameObject;
        var score = Text(game.GetComponent<UIRect>()!, "Score", "0", 72, Vector2.Zero, new Vector2(300, 90));
        // Anchor replaces the zero position given on creation. Anchor and pivot are both the top
        // left corner, so the offset stays fixed when the screen shape changes.
        score.Rect.Anchor(new Vector2(0, 1), new Vector2(40, -20), new Vector2(300, 90), new Vector2(0, 1));
        score.Alignment = UITextAlignment.MiddleLeft;
        c.scoreText = score;
        var heart = UIBuild.Sprite(game.GetComponent<UIRect>()!, "Heart", "Heart", Vector2.Zero, new Vector2(48, 48), C("#FF5C7A"));
        heart.Rect.Anchor(new Vector2(0, 1), new Vector2(44, -118), new Vector2(48, 48), new Vector2(0, 1));
        var lives = Text(game.GetComponent<UIRect>()!, "Lives", "2", 40, Vector2.Zero, new Vector2(120, 50));
        lives.Rect.Anchor(new Vector2(0, 1), new Vector2(100, -116), new Vector2(120, 50), new Vector2(0, 1));
        lives.Alignment = UITextAlignment.MiddleLeft;
        c.livesText = lives;
        var pause = UIBuild.IconButton(game.GetComponent<UIRect>()!, "PauseButton", "Pause", Vector2.Zero, 84, C("#7E57C2"));
        pause.Rect.Anchor(new Vector2(1, 1), new Vector2(-30, -24), new Vector2(84, 84), new Vector2(1, 1));
        // Buttons call the controller by method name. Using nameof makes a rename there show up at
        // compile time.
        pause.OnClick.Add(c, nameof(RCGGameController.Pause));
        var icons = new GameObject[3];
        (string Icon, Color Col, string Label)[] kinds = [("Star", C("#AB47BC"), "x2"), ("Sleep", C("#29B6F6"), "SLOW"), ("ArrowUp", C("#66BB6A"), "FAST")];
        // The plates are centred at -100, 0 and 100; being 78 wide, they leave gaps of 22. The
        // order of kinds must match the pickup indexes and c.powerups.
        for (int i = 0; i < 3; i++)
        {
            var bg = UIBuild.Sprite(game.GetComponent<UIRect>()!, "Powerup" + i, "Circle", Vector2.Zero, new Vector2(78, 78), C("#FFFFFF").WithAlpha(0.85f));
            bg.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(-100 + i * 100, -24), new Vector2(78, 78), new Vector2(0.5f, 1));
            var fill = UIBuild.Sprite(bg, "FillAmount", "Circle", Vector2.Zero, new Vector2(70, 70), kinds[i].Col);
            // The coloured disc can shrink like a clock hand while the slightly larger white plate
            // behind it stays whole. It starts full at 1.
            fill.FillMethod = UIFillMethod.Radial360;
            fill.FillAmount = 1;
            UIBuild.Sprite(fill, "Icon", kinds[i].Icon, new Vector2(0, 6), new Vector2(38, 38), Color.White);
            Text(fill, "Label", kinds[i].Label, 18, new Vector2(0, -22), new Vector2(70, 24));
            icons[i] = bg.GameObject;
        }
        var moves = MoveButtons(game.GetComponent<UIRect>()!, c);

        // ---- start / pause panel
        var pausePanel = UIBuild.Panel(root, "PauseCanvas");
        var pauseRect = pausePanel.Rect;
        pauseRect.Depth = 10;
        // The dim layer is also a screen-wide button that does the same as PLAY. It is made before
        // the title and the other buttons so that they lie on top of it and get their own clicks.
        var dim = UIBuild.Stretched(pauseRect, "Dim");
        dim.GameObject.AddComponent<UIBox>().Color = new Color(0.1f, 0.15f, 0.35f, 0.35f);
        var anywhere = dim.GameObject.AddComponent<UIButton>();
        anywhere.PlayClickSound = false;
        anywhere.TintTarget = false;
        // Kept out of key navigation, so moving the selection with keys cannot land on the
        // invisible button.
        anywhere.Navigable = false;
        anywhere.OnClick.Add(c, nameof(RCGGameController.Unpause));
        Text(pauseRect, "Title", "ROAD CROSSING", 96, new Vector2(0, 240), new Vector2(1000, 120), C("#FFEB3B"));
        // Read once while building; with no saved score it shows 0.
        var best = Text(pauseRect, "Best", "BEST " + Prefs.GetInt(RCGGameController.HighScoreKey, 0), 36, new Vector2(0, 165), new Vector2(600, 50));
        best.Color = C("#FFFFFF");
        var coins = UIBuild.Sprite(pauseRect, "CoinIcon", "Coin", new Vector2(-70, 118), new Vector2(40, 40), RoadArt.Gold);
        // The "0" is replaced in ShopPanel, which receives this label and writes the saved coin
        // total into it.
        var coinsText = Text(pauseRect, "Coins", "0", 36, new Vector2(20, 118), new Vector2(160, 50), RoadArt.Gold);
        coinsText.Alignment = UITextAlignment.MiddleLeft;
        var play = UIBuild.Button(pauseRect, "PlayButton", "PLAY", new Vector2(0, -175), new Vector2(280, 100), C("#66BB6A"), "Play");
        play.OnClick.Add(c, nameof(RCGGameController.Unpause));
        var start = Text(pauseRect, "StartText", "", 30, new Vector2(0, -262), new Vector2(600, 50));
        start.GameObject.AddComponent<RCGTextByPlatform>();
        start.GameObject.AddComponent<RCGAnimateColors>().colorList = [C("#FFFFFF"), C("#FFF59D")];
        var shopButton = UIBuild.Button(pauseRect, "ShopButton", "SHOP", new Vector2(-450, -250), new Vector2(230, 86), C("#FFA726"), "Shop");
        var menu = UIBuild.IconButton(pauseRect, "MenuButton", "Home", new Vector2(450, -250), 90, C("#42A5F5"));
        menu.OnClick.Add(c, nameof(RCGGameController.MainMenu));
        var (sound, musicToggle) = SoundToggles(pauseRect, sfx, music);
        pausePanel.GameObject.AddComponent<RCGSelectButton>().selectedButton = play.GameObject;

        // ---- shop
        var (shopPanel, shop, items, close) = ShopPanel(root, coinsText);
        shopButton.Clicked += () => shopPanel.SetActive(true);

        // ---- game over and win
        var over = ResultPanel(root, c, "GAME OVER", C("#EF5350"), "Fail");
        var win = ResultPanel(root, c, "YOU MADE IT!", C("#FFC107"), "Star");

        c.gameCanvas = game;
        c.pauseCanvas = pausePanel.GameObject;
        c.gameOverCanvas = over;
        c.victoryCanvas = win;
        return new UIParts(root, game, pausePanel.GameObject, over, win, shopPanel, shop, play, shopButton, close, items, moves, icons, sound, musicToggle);
    }

    /// <summary>
    /// Unlike the other buttons, these call through an RCGButtonFunction component, which holds the
    /// target, the method name and the direction text. Each key sits 95 from the pad's centre and
    /// is 92 wide, so it reaches 141 and stays inside the pad's half-width of 150.
    /// </summary>
    private static UIButton[] MoveButtons(UIRect parent, RCGGameController c)
    {
        var pad = UIBuild.Element(parent, "MoveButtons", Vector2.Zero, new Vector2(300, 300));
        pad.Anchor(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(300, 300), new Vector2(1, 0));
        (string Name, string Icon, Vector2 At, string Dir)[] keys =
        [
            ("Forward", "ArrowUp", new Vector2(0, 95), "forward"),
            ("Backward", "ArrowDown", new Vector2(0, -95), "backward"),
            ("Left", "ArrowLeft", new Vector2(-95, 0), "left"),
            ("Right", "Arrow", new Vector2(95, 0), "right"),
        ];
        var buttons = new UIButton[4];
        for (int i = 0; i < 4; i++)
        {
            var b = UIBuild.IconButton(pad, keys[i].Name, keys[i].Icon, keys[i].At, 92, C("#FFFFFF").WithAlpha(0.55f));
            b.PlayClickSound = false;
            var f = b.GameObject.AddComponent<RCGButtonFunction>();
            f.functionTarget = c.GameObject;
            f.functionName = nameof(RCGGameController.MovePlayer);
            f.functionParameter = keys[i].Dir;
            // If the button has no child named Icon with a sprite, the colouring is skipped and
            // the button still works.
            if (b.Transform.Find("Icon")?.GameObject.GetComponent<UISprite>() is { } icon) icon.Color = C("#5E35B1");
            buttons[i] = b;
        }
        return buttons;
    }

    private static (RCGToggleSound, RCGToggleSound) SoundToggles(UIRect parent, AudioSource sfx, AudioSource music)
    {
        // Builds one toggle tied to one sound object and one saved key. The key, the target and
        // the stored state are set before SetSound, which applies them; with nothing saved, the
        // state is 1.
        RCGToggleSound Make(string name, string icon, Vector2 at, AudioSource source, string key)
        {
            var b = UIBuild.IconButton(parent, name, "Circle", at, 80, C("#26C6DA"));
            var iconGo = b.Transform.Find("Icon")!.GameObject;
            iconGo.GetComponent<UISprite>()!.SpriteName = icon;
            // the toggle sits on the icon so the button's own tint does not hide its half-transparent look
            var t = iconGo.AddComponent<RCGToggleSound>();
            t.playerPref = key;
            t.soundObject = source.GameObject;
            t.currentState = Prefs.GetFloat(key, 1f);
            t.SetSound();
            b.OnClick.Add(t, nameof(RCGToggleSound.ToggleSound));
            return t;
        }
        return (Make("SoundButton", "Sound", new Vector2(-560, 290), sfx, "SoundVolume"), Make("MusicButton", "Music", new Vector2(-460, 290), music, "MusicVolume"));
    }

    /// <summary>
    /// Builds the shop, hidden at first, with one card per character. The player objects and the
    /// cards share an index, so a new entry in Characters gets its card without further code here.
    /// </summary>
    private static (GameObject, RCGShop, UIButton[], UIButton) ShopPanel(UIRoot root, UILabel startCoins)
    {
        var panel = UIBuild.Panel(root, "ShopPanel");
        panel.Rect.Depth = 20;
        var blocker = UIBuild.Stretched(panel.Rect, "Blocker");
        blocker.GameObject.AddComponent<UIBox>().Color = new Color(0.05f, 0.08f, 0.2f, 0.6f);
        // Stops clicks outside the window from reaching the start panel, where the dim layer would
        // start the game behind the shop.
        blocker.BlocksPointer = true;
        var window = UIBuild.Sprite(panel.Rect, "Window", "Rounded", Vector2.Zero, new Vector2(1000, 600), C("#FFF8EC"), sliced: true);
        window.Rect.BlocksPointer = true;
        Text(window, "Title", "CHARACTERS", 56, new Vector2(0, 245), new Vector2(600, 70), C("#FFA726"));
        UIBuild.Sprite(window, "CoinIcon", "Coin", new Vector2(300, 248), new Vector2(44, 44), RoadArt.Gold);
        var coins = Text(window, "Coins", "0", 38, new Vector2(400, 248), new Vector2(160, 50), RoadArt.Gold);
        coins.Alignment = UITextAlignment.MiddleLeft;
        var shop = panel.GameObject.AddComponent<RCGShop>();
        shop.coinsText = coins;
        var items = new UIButton[Characters.Length];
        var shopItems = new ShopItem[Characters.Length];
        for (int i = 0; i < Characters.Length; i++)
        {
            var ch = Characters[i];
            // Three cards per row: i = 4 gives column 1 and row 1, so x = 0 and y = -140. Two rows
            // fit the 600 high window; a seventh character would be centred at -370, below its
            // lower edge at -300.
            var at = new Vector2(-300 + (i % 3) * 300, 90 - (i / 3) * 230);
            var card = UIBuild.Button(window, "Item" + i, "", at, new Vector2(260, 200), Color.White);
            var look = PetSpecs.Get(ch.Kind).Looks[ch.Look];
            UIBuild.Sprite(card, "Rim", "Circle", new Vector2(0, 28), new Vector2(120, 120), new Color(0.2f, 0.15f, 0.1f, 0.18f));
            var face = UIBuild.Sprite(card, "Face", "Circle", new Vector2(0, 28), new Vector2(110, 110), look.Main);
            face.Atlas = Game.Art.Menu.MenuArt.Atlas;
            var paw = UIBuild.Sprite(face, "Paw", "Paw", Vector2.Zero, new Vector2(64, 64), Color.White.WithAlpha(0.85f));
            paw.Atlas = Game.Art.Menu.MenuArt.Atlas;
            var label = UIBuild.Label(card, "Name", ch.Name, 30, new Vector2(0, -50), new Vector2(240, 40), UISkin.Text);
            label.Rect.Depth = 1;
            var price = UIBuild.Element(card, "TextPrice", new Vector2(0, -82), new Vector2(200, 34));
            var priceText = price.GameObject.AddComponent<UILabel>();
            priceText.FontSize = 28;
            priceText.Color = C("#E65100");
            UIBuild.Sprite(price, "Lock", "Lock", new Vector2(-70, 0), new Vector2(28, 28), C("#E65100"));
            int n = i;
            // The card's index is passed as the argument of BuyItem and is also its place in
            // shopItems, so both have to be filled in the same order.
            card.OnClick.Add(shop, nameof(RCGShop.BuyItem), n);
            items[i] = card;
            // A price of 0 starts as unlocked, state 1; others start at 0. The saved key comes
            // from the name, for example "KittyUnlock", so renaming a character makes the shop
            // look under a new key and leaves an earlier purchase behind.
            shopItems[i] = new ShopItem { itemButton = card.GameObject, lockState = ch.Price == 0 ? 1 : 0, costToUnlock = ch.Price, prefsKeyName = ch.Name + "Unlock" };
        }
        shop.shopItems = shopItems;
        // the keys choose among the characters while the shop is open
        panel.GameObject.AddComponent<RCGSelectButton>().selectedButton = items[0].GameObject;
        // closing restarts the scene, so the chosen character plays at once
        var close = UIBuild.IconButton(window, "CloseButton", "Close", new Vector2(470, 270), 80, C("#EF5350"));
        var loader = panel.GameObject.AddComponent<RCGLoadLevel>();
        close.OnClick.Add(loader, nameof(RCGLoadLevel.RestartLevel));
        // Formatted with the invariant culture so the digits do not depend on the device's
        // language. The label is not updated again here, but closing the shop restarts the scene
        // and reads the total anew.
        startCoins.Text = Game.Shell.PlayerPrefsKey.GetGameCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, shop, items, close);
    }

    /// <summary>
    /// Shared by the lost and the won ending. The title also decides the object's name: only the
    /// exact text "GAME OVER" gives GameOverCanvas, so rewording it in BuildUI would name both
    /// panels VictoryCanvas.
    /// </summary>
    private static GameObject ResultPanel(UIRoot root, RCGGameController c, string title, Color accent, string icon)
    {
        var panel = UIBuild.Panel(root, title == "GAME OVER" ? "GameOverCanvas" : "VictoryCanvas");
        panel.Rect.Depth = 15;
        var dim = UIBuild.Stretched(panel.Rect, "Dim");
        dim.GameObject.AddComponent<UIBox>().Color = new Color(0.05f, 0.08f, 0.2f, 0.5f);
        dim.BlocksPointer = true;
        var window = UIBuild.Sprite(panel.Rect, "Window", "Rounded", new Vector2(0, 10), new Vector2(640, 520), C("#FFF8EC"), sliced: true);
        Text(window, "Title", title, 68, new Vector2(0, 190), new Vector2(600, 90), accent);
        // Only "Star" draws anything: stars at x = -90, 0 and 90, the middle one 90 wide and
        // raised by 14 to y = 119, the outer ones 70 wide at 105. Other values, such as "Fail",
        // simply leave the space empty.
        if (icon == "Star")
            for (int i = -1; i <= 1; i++)
                UIBuild.Sprite(window, "Star" + i, "Star", new Vector2(i * 90, 105 + (i == 0 ? 14 : 0)), new Vector2(i == 0 ? 90 : 70, i == 0 ? 90 : 70), C("#FFC107"));
        // Only the panel is returned, so code that fills in these labels has to reach them through
        // it; keep the names TextScore, TextHighScore and TextCoin stable.
        UIBuild.Label(window, "TextScore", "SCORE 0", 46, new Vector2(0, 30), new Vector2(560, 60), UISkin.Text);
        UIBuild.Label(window, "TextHighScore", "HIGH SCORE 0", 34, new Vector2(0, -30), new Vector2(560, 50), C("#7E57C2"));
        UIBuild.Sprite(window, "CoinIcon", "Coin", new Vector2(-110, -85), new Vector2(40, 40), RoadArt.Gold);
        var coin = UIBuild.Label(window, "TextCoin", "Coin 0", 34, new Vector2(50, -85), new Vector2(260, 50), C("#E6A100"));
        coin.Alignment = UITextAlignment.MiddleLeft;
        var again = UIBuild.Button(window, "RestartButton", "AGAIN", new Vector2(-140, -190), new Vector2(240, 90), C("#66BB6A"), "Play");
        again.OnClick.Add(c, nameof(RCGGameController.Restart));
        var menu = UIBuild.Button(window, "MenuButton", "GAMES", new Vector2(140, -190), new Vector2(240, 90), C("#42A5F5"), "Home");
        menu.OnClick.Add(c, nameof(RCGGameController.MainMenu));
        // Hidden until an ending is reached; both result panels exist from the start, and the
        // controller holds them in gameOverCanvas and victoryCanvas.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
