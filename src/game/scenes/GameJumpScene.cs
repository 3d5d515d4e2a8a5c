/*
 * Builds the jump game in code: render settings, sounds, plane and coin templates, the manager,
 * the pet, the camera, the sea and the panels. Build calls Create, which works in a fixed order
 * because later objects need references to earlier ones: the manager must exist before the pet,
 * and both before the screens. Links that point back, such as the manager's player and UI, are
 * assigned once their target exists. At run time SceneryKeeper carries the sea and clouds along
 * with the camera, and BestScoreLabel refreshes the start panel. Handles passes the main
 * components to the caller, so nothing has to be searched for.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Art.Pets;
using Game.Art.Sound;
using Game.Minigames.Jigsaw;
using Game.MiniGames;
using Game.Shell;
using GameJump;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Platform;
using Host.Rendering;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The jump game over the sea: the current pet on a starting plane, rows of toy planes of three kinds flying across
/// ahead of it, coins on some of them, a following camera, and the start, play and game-over panels.
/// </summary>
public static class GameJumpScene
{
    public const string Name = "GameJump";
    public const float GoldFrequency = 0.3f;
    /// <summary>
    /// Build passes this on to Create, which stores it in the manager; a caller that wants the
    /// other mode calls Create directly.
    /// </summary>
    public const bool ReuseObjects = true;
    /// <summary>Height of the pet, so every kind fits on a plane alike (units).</summary>
    public const float PetHeight = 1.3f;
    /// <summary>
    /// World height of the sea. Scenery derives the glint and cloud heights from it, so with -5 the
    /// clouds lie between -3.8 and -2.3 and move with any change here.
    /// </summary>
    public const float SeaLevel = -5f;
    /// <summary>
    /// Start position of the camera, measured from the world origin. The pet starts at x and z of 0
    /// but at deck height, so the vertical distance between the two is 5.4 minus
    /// JumpArt.DeckHeight.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 5.4f, -6.6f);

    /// <summary>
    /// Every member is required, so adding one here breaks compilation until Create fills it in.
    /// </summary>
    public sealed class Handles
    {
        public required GameJumpManager Manager { get; init; }
        public required PlayerController Player { get; init; }
        public required UIManager UI { get; init; }
        public required GameJump.CameraController Camera { get; init; }
        public required FirstPlaneController FirstPlane { get; init; }
        /// <summary>
        /// The index in this list equals the plane's type, since Create adds the templates in the
        /// order 0, 1, 2.
        /// </summary>
        public required IReadOnlyList<GameObject> PlaneTemplates { get; init; }
        /// <summary>
        /// Keyed by the button's object name, compared case-sensitively: PlayButton, BackButton,
        /// CloseButton, RestartButton and MenuButton.
        /// </summary>
        public required IReadOnlyDictionary<string, UIButton> Buttons { get; init; }
        public required UIRoot Root { get; init; }
    }

    [Scene(Name)]
    public static Handles Build(Engine e) => Create(e, ReuseObjects);

    /// <summary>
    /// Needs the calls below in this order. Pet reads the GameJumpManager component from its
    /// object, the camera needs the player's transform, and Screens needs both manager and player.
    /// </summary>
    public static Handles Create(Engine e, bool reuseObjects)
    {
        // Render settings are static rather than owned by a scene object, so each one this scene
        // relies on is set here and not assumed from whatever ran before.
        RenderSettings.AmbientLight = new Color(0.6f, 0.66f, 0.76f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Hex("#CFEFFF");
        RenderSettings.FogDensity = 0.012f;
        SoundPlayer.SetClip(SoundPlayer.Effect.Jump, SoundClips.Get("jump"));
        SoundPlayer.SetClip(SoundPlayer.Effect.GameOver, SoundClips.Get("fail"));
        SoundPlayer.SetClip(SoundPlayer.Effect.ItemPickup, SoundClips.Get("coin"));
        new GameObject("CoinManager").AddComponent<CoinManager>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Intensity = 0.9f;
        sun.Color = Color.Hex("#FFF6E0");
        sun.Transform.Rotation = Rot.Euler(50f, -30f, 0f);

        // The parent is switched off before anything is put under it, so the templates below are
        // never active in the scene themselves.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var planeTemplates = new List<GameObject>();
        for (int t = 0; t < 3; t++) planeTemplates.Add(PlaneTemplate(templates, t));
        var coin = CoinTemplate(templates);
        var spawner = new GameObject("Row");
        spawner.Transform.SetParent(templates.Transform, false);
        spawner.AddComponent<SpawnerController>();

        var managerGo = new GameObject("GameJumpManager");
        var manager = managerGo.AddComponent<GameJumpManager>();
        // The manager receives its templates only after AddComponent has returned, so code that
        // runs while the component is being added can't count on these fields.
        manager.spawnerTemplate = spawner;
        manager.gold = coin;
        manager.planes = planeTemplates;
        manager.goldFrequency = GoldFrequency;
        manager.reuseObjects = reuseObjects;
        // The reference runs both ways: the manager holds the templates, and each template holds
        // the manager's GameObject, not its component. The null-forgiving mark relies on
        // PlaneTemplate having added a PlaneController.
        foreach (var p in planeTemplates) p.GetComponent<PlaneController>()!.gameManagerObj = managerGo;
        spawner.GetComponent<SpawnerController>()!.gameManagerObj = managerGo;

        // The starting plane shares the mesh of type 0 but has neither PlaneTag nor a
        // PlaneController, so code that looks for either won't take it for a plane of the rows.
        var first = new GameObject("FirstPlane");
        first.AddComponent<MeshFilter>().SharedMesh = JumpArt.Plane(0);
        first.AddComponent<MeshRenderer>().SharedMaterial = JumpArt.VertexColoured("FirstPlane");
        // The quarter turn lays the plane's local x axis, along which JumpArt.Length is measured,
        // on the world's z axis, the direction the camera looks in.
        first.Transform.Rotation = Rot.Euler(0, -90f, 0);
        var pad = first.AddComponent<BoxCollider>();
        // The box is 1 high and centred 0.5 below the deck, so its top face is exactly at
        // DeckHeight, where Pet puts the pet's origin. If the height changes, the centre must move
        // by half as much.
        pad.Center = new Vector3(0, JumpArt.DeckHeight - 0.5f, 0);
        pad.Size = new Vector3(JumpArt.Length, 1f, JumpArt.Span);
        // Kinematic, so neither gravity nor the pet's weight moves the plane; only code does.
        first.AddComponent<Rigidbody>().IsKinematic = true;
        var firstPlane = first.AddComponent<FirstPlaneController>();
        manager.firstPlane = first;

        // Must come after the manager component is added, because Pet looks it up on managerGo and
        // stores the result.
        var player = Pet(e, managerGo);
        manager.playerController = player;
        firstPlane.playerController = player;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 140f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex("#8FD3FF");
        camGo.Transform.Position = CameraOffset;
        // From (0, 5.4, -6.6) to this point the view drops 5.2 over 10.6 units, a downward tilt of
        // about 26 degrees.
        camGo.Transform.LookAt(new Vector3(0, 0.2f, 4f));
        camGo.AddComponent<AudioListener>();
        var follow = camGo.AddComponent<GameJump.CameraController>();
        follow.parentPlayer = player.Transform;
        follow.gameManager = manager;
        Scenery(camGo.Transform);

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = SoundClips.Get("music/games");
        music.Loop = true;
        music.Volume = 0.6f;

        // Screens gives the UIManager its manager and player; the two lines after it close the
        // circle by giving both of them the UIManager.
        var (root, ui, buttons) = Screens(manager, player);
        manager.uiManager = ui;
        player.UIManager = ui;
        // The pattern accepts just these two values. With the setting absent or holding anything
        // else, no JumpDemo is added and the game waits for real input.
        if (e.Options.Settings.TryGetValue(JumpDemo.Setting, out var demo) && demo is "play" or "fall")
        {
            var d = managerGo.AddComponent<JumpDemo>();
            d.Mode = demo;
            d.Manager = manager;
            d.UI = ui;
            d.Player = player;
        }

        return new Handles
        {
            Manager = manager, Player = player, UI = ui, Camera = follow, FirstPlane = firstPlane, PlaneTemplates = planeTemplates,
            Buttons = buttons, Root = root,
        };
    }

    /// <summary>
    /// Builds one plane type under the inactive parent. The type picks the mesh and is also stored
    /// in the PlaneController, so the look and the rules that read the type stay in step.
    /// </summary>
    private static GameObject PlaneTemplate(GameObject parent, int type)
    {
        var go = new GameObject("Plane" + type) { Tag = PlaneController.PlaneTag };
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = JumpArt.Plane(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = JumpArt.VertexColoured("Plane" + type);
        var box = go.AddComponent<BoxCollider>();
        // The box is 0.4 high and centred 0.2 below the deck, so its top lies at DeckHeight like
        // that of the first plane. Landing height is therefore the same on either.
        box.Center = new Vector3(0, JumpArt.DeckHeight - 0.2f, 0);
        box.Size = new Vector3(JumpArt.Length, 0.4f, JumpArt.Span);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic bodies are moved by code and ignore forces, so a landing pet can't push the
        // plane down.
        body.IsKinematic = true;
        body.UseGravity = false;
        var pc = go.AddComponent<PlaneController>();
        pc.type = type;
        pc.rigidBody = body;
        return go;
    }

    private static GameObject CoinTemplate(GameObject parent)
    {
        var go = new GameObject("Gold");
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = JumpArt.Coin;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = "Gold", EmissionColor = Color.Hex("#3A2A00") };
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 0.55f;
        // A trigger reports the overlap without blocking, so the pet passes through a coin instead
        // of bouncing off it.
        s.IsTrigger = true;
        go.AddComponent<GoldController>();
        return go;
    }

    /// <summary>The current pet as at home, with the jump clip whose end calls <see cref="PlayerController.OnAnimationEnd"/>.</summary>
    private static PlayerController Pet(Engine e, GameObject managerGo)
    {
        var variant = Variants.Resolve(e.Options);
        var (kind, firstIndividual) = PetKinds.ForVariant(variant.Id);
        // A negative saved value counts as 0, and the remainder wraps the sum into the kind's
        // range: first individual 2, saved value 5 and a count of 4 give 7 % 4 = 3. The count must
        // be above zero.
        int individual = (firstIndividual + Math.Max(0, Prefs.GetInt("CurrentDog", 0))) % PetModels.IndividualCount(kind);
        var pet = PetModels.Build(kind, individual);
        pet.Name = "Player";
        pet.Tag = "Player";
        // Falls back to layer 20 when no layer is named Player, since a negative index can't be
        // used for the layer or for the bit shift in OwnLayers below.
        int playerLayer = Layers.NameToLayer("Player") is var l && l >= 0 ? l : 20;
        pet.Layer = playerLayer;
        var model = pet.GetComponent<PetModel>()!;
        // Scale that brings the model to PetHeight: a height of 0.65 gives 1.3 / 0.65 = 2. The
        // floor of 0.2 avoids dividing by zero and limits the factor to 6.5 for a tiny or empty
        // model.
        float k = PetHeight / MathF.Max(0.2f, model.Height);
        pet.Transform.LocalScale *= k;
        pet.Transform.Position = new Vector3(0, JumpArt.DeckHeight, 0);

        var clip = PetClips.Jump();
        // The event sits just before the clip's end, ahead of the transition that leaves the jump
        // state at normalised time 1. It calls the method by name on the player component, so that
        // method has to keep a matching signature.
        clip.AddEvent(clip.Length * 0.995f, nameof(PlayerController.OnAnimationEnd));
        var controller = new RuntimeAnimatorController("JumpPet");
        // The clip's name serves as trigger, as state name and as transition condition. Code that
        // starts a jump has to set the trigger of that same name.
        controller.AddTrigger(clip.Name);
        var idle = controller.BaseLayer.StateMachine.AddState("idle", PetClips.Rest());
        var jump = controller.BaseLayer.StateMachine.AddState(clip.Name, clip);
        idle.AddTransition(jump).When(clip.Name).WithDuration(0.05f);
        // Returns to idle by itself once the clip has played through; no trigger is involved.
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0.15f);
        model.Animator.RuntimeAnimatorController = controller;

        var body = pet.AddComponent<Rigidbody>();
        body.Mass = 1f;
        // Without this, a landing on the edge of a plane could tip the pet over.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Starts kinematic, so gravity can't pull the pet down while the game is still loading or
        // showing the start panel.
        body.IsKinematic = true;
        // Measured after scaling and placing the pet, so these bounds are in world size.
        var bounds = GameScene.PetBounds(pet);
        var box = pet.AddComponent<BoxCollider>();
        // Collider sizes are local and get multiplied by the transform's scale, so the world size
        // is divided by it first. Using X alone relies on the scale being equal on all axes.
        var size = bounds.Size / pet.Transform.LocalScale.X;
        // Width and depth are capped at 1.2 / k in local units, which is 1.2 world units for a
        // model whose scale was 1 before k was applied; with k = 2 the cap is 0.6. Height is left
        // uncapped.
        box.Size = new Vector3(MathF.Min(size.X, 1.2f / k), size.Y, MathF.Min(size.Z, 1.2f / k));
        // Raised by half its height, so the bottom of the box meets the pet's origin, which stands
        // on the deck.
        box.Center = new Vector3(0, size.Y * 0.5f, 0);
        // Pets without a blob shadow are left as they are. For the others the shadow's ground is
        // the deck rather than the sea.
        if (pet.GetComponent<BlobShadow>() is { } shadow) shadow.GroundHeight = JumpArt.DeckHeight;

        var player = pet.AddComponent<PlayerController>();
        player.gameManager = managerGo.GetComponent<GameJumpManager>();
        player.playerJump = clip;
        player.rigidBody = body;
        player.animator = model.Animator;
        // Both animator fields get the same Animator, and childPlayer below is the pet itself,
        // because model and player are one object here.
        player.doganimator = model.Animator;
        player.childPlayer = pet;
        Game.Art.GameLayers.Register();
        // Bit mask with one bit per layer that belongs to the pet; with the fallback layer 20 the
        // first part is 1 << 20.
        player.OwnLayers = (1 << playerLayer) | (1 << Game.Art.GameLayers.PlayerAni);
        player.particle = Sparkle();
        return player;
    }

    /// <summary>
    /// Stays inactive and doesn't play on awake, so nothing shows until the player uses it. With a
    /// rate of 0, the particles come from the single burst of 18, which fits under the limit of 24.
    /// </summary>
    private static GameObject Sparkle()
    {
        var go = new GameObject("CoinSparkle");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new Burst(0f, 18)];
        ps.StartLifetime = new MinMax(0.4f, 0.7f);
        ps.StartSpeed = new MinMax(2f, 3.5f);
        ps.StartSize = new MinMax(0.12f, 0.22f);
        ps.StartColor = Color.Hex("#FFE082");
        ps.StartColorAlt = Color.White;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 35f;
        ps.GravityModifier = 0.4f;
        ps.SizeOverLifetime = true;
        ps.SizeStart = 1f;
        ps.SizeEnd = 0.2f;
        ps.MaxParticles = 24;
        return go;
    }

    /// <summary>The sea under the rows and clouds drifting below the planes, kept around the camera as it moves on.</summary>
    private static void Scenery(Transform camera)
    {
        var sea = Primitives.Create(PrimitiveType.Plane, "Sea", new Material(Color.Hex("#1479C9")));
        sea.Transform.Position = new Vector3(0, SeaLevel, 30f);
        sea.Transform.LocalScale = new Vector3(14f, 1f, 14f);
        var deep = Primitives.Create(PrimitiveType.Plane, "SeaGlint", new Material(Color.Hex("#4FB3F0").WithAlpha(0.45f)) { RenderQueue = Material.TransparentQueue });
        // Lifted 0.02 above the sea, because two surfaces at the same height would flicker against
        // each other. It is also transparent and narrower, so it reads as a strip of light.
        deep.Transform.Position = new Vector3(0, SeaLevel + 0.02f, 30f);
        deep.Transform.LocalScale = new Vector3(3f, 1f, 14f);
        var keeper = camera.GameObject.AddComponent<SceneryKeeper>();
        keeper.Sea = [sea.Transform, deep.Transform];
        var cloudMat = new Material(Color.White) { Name = "Cloud" };
        // The fixed seed gives the same clouds on every build. Each cloud draws three numbers, for
        // x, height and scale, so adding or reordering a draw changes all the clouds that follow.
        var rng = new Random(5);
        for (int i = 0; i < 12; i++)
        {
            var c = new GameObject("Cloud" + i);
            c.AddComponent<MeshFilter>().SharedMesh = JumpArt.Cloud(i % 4);
            c.AddComponent<MeshRenderer>().SharedMaterial = cloudMat;
            float side = i % 2 == 0 ? -1f : 1f;
            // Even clouds go left and odd ones right, 9 to 23 units from the middle, which keeps
            // the lane in front of the pet clear. They stand 6 apart in z, from -4 to 62; twelve
            // such steps make the 72 of SceneryKeeper.CloudSpan, so count, spacing and span must
            // change together.
            c.Transform.Position = new Vector3(side * (9f + (float)rng.NextDouble() * 14f), SeaLevel + 1.2f + (float)rng.NextDouble() * 1.5f, i * 6f - 4f);
            c.Transform.LocalScale = new Vector3(0.8f + (float)rng.NextDouble() * 0.6f);
            keeper.Clouds.Add(c.Transform);
        }
    }

    /// <summary>
    /// Builds the three panels and the loading label, then hands them to the UIManager. The local
    /// helpers use ui and buttons, so both are created before the first helper call.
    /// </summary>
    private static (UIRoot, UIManager, Dictionary<string, UIButton>) Screens(GameJumpManager manager, PlayerController player)
    {
        var root = UIBuild.Root("GameJump UI", referenceResolution: new Vector2(1280, 720));
        var ui = root.GameObject.AddComponent<UIManager>();
        ui.gameManager = manager;
        ui.parentPlayer = player;
        var buttons = new Dictionary<string, UIButton>(StringComparer.Ordinal);
        var keys = root.GameObject.AddComponent<BackKeyButtons>();

        UILabel Outlined(Component parent, string name, string text, float size, Vector2 at, Vector2 box, Color colour, Color outline)
        {
            var l = UIBuild.Label(parent, name, text, size, at, box, colour);
            l.Effect = UITextEffect.Outline;
            l.EffectColor = outline;
            l.EffectDistance = new Vector2(2f, -2f);
            l.Rect.Depth = 2;
            return l;
        }
        // Connects the button to a UIManager method by name and records it under its object name.
        // A second button with the same name would replace the first in the dictionary.
        UIButton Button(Component parent, string name, string caption, string icon, Vector2 at, Color colour, string op)
        {
            var b = UIBuild.Button(parent, name, caption, at, new Vector2(260, 84), colour, icon);
            b.Rect.Depth = 3;
            b.OnClick.Add(ui, op);
            buttons[name] = b;
            return b;
        }

        // start panel
        var start = UIBuild.Stretched(root, "PanelStart");
        var card = UIBuild.Sprite(start, "Card", "Rounded", new Vector2(0, 20), new Vector2(620, 420), new Color(1, 1, 1, 0.92f), sliced: true);
        card.Rect.Depth = 1;
        Outlined(card, "Title", "Sky Hop", 72, new Vector2(0, 130), new Vector2(560, 90), Color.Hex("#FFCA28"), Color.Hex("#C25E00"));
        var howto = UIBuild.Label(card, "HowTo", "Tap or press Space to hop onto the next plane.\nBigger planes give more points!", 26, new Vector2(0, 40), new Vector2(560, 80), Color.Hex("#4A3B2F"));
        howto.Rect.Depth = 2;
        var bestIcon = UIBuild.Sprite(card, "BestIcon", "Star", new Vector2(-70, -30), new Vector2(44, 44), UISkin.Accent);
        bestIcon.Rect.Depth = 2;
        var startBest = UIBuild.Label(card, "StartBest", "Best " + ScoreKeeper.BestScore, 32, new Vector2(30, -30), new Vector2(200, 50), Color.Hex("#4A3B2F"));
        startBest.Rect.Depth = 2;
        // Sits on the same object as the label, because BestScoreLabel looks for the UILabel
        // beside it.
        startBest.GameObject.AddComponent<BestScoreLabel>();
        var play = Button(card, "PlayButton", "Play", "Play", new Vector2(-140, -130), UISkin.Positive, nameof(UIManager.HandlePlayButton));
        var back = Button(card, "BackButton", "Games", "Back", new Vector2(140, -130), Color.Hex("#FF8A3D"), nameof(UIManager.BackTOSelectGameScene));
        _ = play;

        // play panel
        var main = UIBuild.Stretched(root, "PanelMain");
        var score = Outlined(main, "Score", "0", 84, Vector2.Zero, new Vector2(300, 100), Color.White, Color.Hex("#1E6FB8"));
        // Replaces the placement given above: anchored to the top centre with its middle 62 below
        // the edge, so a box 100 high begins 12 below the top of the screen.
        score.Rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(300, 100));
        UILabel Counter(string name, string icon, float x, Color colour)
        {
            var pill = UIBuild.Sprite(main, name + "Pill", "Pill", Vector2.Zero, new Vector2(180, 60), new Color(1, 1, 1, 0.9f), sliced: true);
            // Anchored to the top right corner by its centre. At x -310 and -115 the 180 wide
            // pills cover -400 to -220 and -205 to -25, leaving a gap of 15.
            pill.Rect.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(x, -50), new Vector2(180, 60));
            var ic = UIBuild.Sprite(pill, "Icon", icon, new Vector2(-56, 0), new Vector2(42, 42), colour);
            ic.Rect.Depth = 1;
            var l = UIBuild.Label(pill, name, "0", 32, new Vector2(18, 0), new Vector2(110, 46), Color.Hex("#4A3B2F"));
            l.Rect.Depth = 1;
            return l;
        }
        var best = Counter("Best", "Star", -310, UISkin.Accent);
        var gold = Counter("Coins", "Coin", -115, Color.Hex("#FFB300"));
        var close = UIBuild.IconButton(main, "CloseButton", "Close", Vector2.Zero, 76, UISkin.Negative);
        close.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(60, -50), new Vector2(76, 76));
        close.OnClick.Add(ui, nameof(UIManager.GameMainClose));
        // Added by hand, because icon buttons don't go through the Button helper that fills the
        // dictionary.
        buttons["CloseButton"] = close;

        // game-over panel
        var over = UIBuild.Stretched(root, "PanelGameOver");
        over.Depth = 20;
        var dim = UIBuild.Sprite(over, "Dim", "White", Vector2.Zero, null, new Color(0.05f, 0.15f, 0.3f, 0.45f));
        dim.Rect.Stretch();
        // The dimming layer covers the screen and takes the pointer, so a tap beside the window
        // doesn't reach the play panel beneath.
        dim.Rect.BlocksPointer = true;
        var win = UIBuild.Sprite(over, "Window", "Rounded", new Vector2(0, 10), new Vector2(600, 440), UISkin.Window, sliced: true);
        win.Rect.Depth = 1;
        Outlined(win, "Title", "Splash!", 64, new Vector2(0, 150), new Vector2(500, 80), Color.Hex("#42A5F5"), Color.Hex("#0D47A1"));
        var scoreCap = UIBuild.Label(win, "ScoreCaption", "Score", 30, new Vector2(-120, 60), new Vector2(200, 40), Color.Hex("#7A6A5A"));
        scoreCap.Rect.Depth = 2;
        var coinCap = UIBuild.Label(win, "CoinCaption", "Coins", 30, new Vector2(120, 60), new Vector2(200, 40), Color.Hex("#7A6A5A"));
        coinCap.Rect.Depth = 2;
        var youscore = Outlined(win, "YouScore", "0", 64, new Vector2(-120, 0), new Vector2(200, 80), Color.White, Color.Hex("#1E6FB8"));
        var youcoin = Outlined(win, "YouCoin", "0", 64, new Vector2(120, 0), new Vector2(200, 80), Color.Hex("#FFCA28"), Color.Hex("#B26A00"));
        Button(win, "RestartButton", "Again", "Retry", new Vector2(-140, -140), UISkin.Positive, nameof(UIManager.GameMainRestart));
        var menu = Button(win, "MenuButton", "Games", "Back", new Vector2(140, -140), Color.Hex("#FF8A3D"), nameof(UIManager.BackTOSelectGameScene));

        var loading = Outlined(root, "Loading", "Loading…", 44, new Vector2(0, 0), new Vector2(400, 60), Color.White, Color.Hex("#1E6FB8"));

        // loading until the rows stand
        start.GameObject.SetActive(false);
        main.GameObject.SetActive(false);
        over.GameObject.SetActive(false);
        // The field named panelpause holds the start panel.
        ui.panelpause = start.GameObject;
        ui.panelmain = main.GameObject;
        ui.panelgameover = over.GameObject;
        ui.loading = loading.GameObject;
        ui.score = score;
        ui.bestScore = best;
        ui.gold = gold;
        ui.youscore = youscore;
        ui.youcoin = youcoin;
        // Pairs each panel with the button that leaves it: game over with Games, play with the
        // close button, start with Games. A new panel needs its own pair to answer the back key.
        keys.Panels.Add((over.GameObject, menu));
        keys.Panels.Add((main.GameObject, close));
        keys.Panels.Add((start.GameObject, back));
        JigsawArt.Use(root);
        return (root, ui, buttons);
    }
}

/// <summary>Keeps the sea under the camera and moves clouds that fell behind it to the far end.</summary>
public sealed class SceneryKeeper : Behaviour
{
    public Transform[] Sea = [];
    public readonly List<Transform> Clouds = new();
    /// <summary>
    /// Must equal the number of clouds times their spacing, otherwise a wrapped cloud lands on or
    /// too far from the last one.
    /// </summary>
    public float CloudSpan = 72f;

    /// <summary>
    /// Runs after this frame's Update calls, so camera movement made there is already included.
    /// Transform is the camera's, since Scenery adds this component to the camera object.
    /// </summary>
    protected override void LateUpdate()
    {
        float z = Transform.Position.Z;
        foreach (var s in Sea) s.Position = s.Position with { Z = z + 38f };
        // A cloud more than 6 behind the camera jumps ahead by one span. The first, at z -4, moves
        // once the camera passes z 2 and lands at 68, 6 beyond the last one at 62. It moves at
        // most one span per frame and never backwards.
        foreach (var c in Clouds)
            if (c.Position.Z < z - 6f) c.Position += new Vector3(0, 0, CloudSpan);
    }
}

/// <summary>Shows the best score on the start panel.</summary>
public sealed class BestScoreLabel : Behaviour
{
    /// <summary>
    /// Starts at -1, a value no ordinary score has, so the first Update writes the text even when
    /// the best score is 0.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        // The cheap comparison comes first, so the label is looked up only when the score has
        // changed. If no label is found, _shown keeps its old value and the next frame tries
        // again.
        if (ScoreKeeper.BestScore == _shown || GetComponent<UILabel>() is not { } l) return;
        _shown = ScoreKeeper.BestScore;
        l.Text = "Best " + _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
