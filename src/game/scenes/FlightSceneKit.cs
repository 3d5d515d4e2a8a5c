/*
 * Builds in code the objects a flight scene needs: lighting, a silent music source, the player's
 * rig and the screen interface. BuildRig makes the rig, camera, eagle and item holder, then calls
 * Screen, which needs the GameLogic already placed on the camera and returns the warning label and
 * power bar that BuildRig still has to attach. GameLogic is the hub and receives references from
 * both methods. The finished Rig hands the main pieces to the caller. Many screen elements are
 * built once and left inactive until something shows them.
 */
using System.Numerics;
using Game.Art.Flying;
using Game.Art.Menu;
using Game.Flying;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.UI;
using Animation = Host.Animation.Animation;

namespace Game.Scenes;

/// <summary>What both flight scenes share: the rig with camera and eagle, the sky, the music holder and the screen.</summary>
public static class FlightSceneKit
{
    /// <summary>
    /// Camera offset from the rig's origin, in the rig's own space. The eagle stays at that origin,
    /// so it lies about 17 degrees below the view axis (3.4 down over 11 forward), well inside the
    /// 31 degrees that half of the 62-degree field of view gives.
    /// </summary>
    public const float CameraBack = 11f, CameraUp = 3.4f;

    /// <summary>
    /// Handles to what BuildRig created. The members are required and init-only, so the compiler
    /// rejects a Rig with one left out and the references can't be swapped later, though the
    /// objects behind them stay changeable.
    /// </summary>
    public sealed class Rig
    {
        public required GameObject Root { get; init; }
        public required CameraRotation Steering { get; init; }
        public required Camera Camera { get; init; }
        public required GameLogic Logic { get; init; }
        public required GameObject Eagle { get; init; }
        /// <summary>
        /// Sits on the "ItemHolder" child of the eagle, not on the eagle object itself.
        /// </summary>
        public required EagleItemSpawner Holder { get; init; }
        public required LevelLimits Limits { get; init; }
        public required LifeControl Life { get; init; }
        /// <summary>
        /// Lives on the same game object as UI, because Screen adds it to the root.
        /// </summary>
        public required FlyGameUI Screen { get; init; }
        public required UIRoot UI { get; init; }
    }

    /// <summary>
    /// Overwrites the global RenderSettings and adds a new "Sun" object on each call, so call it
    /// once per scene; a second call would leave two lights shining.
    /// </summary>
    public static void Sky(Color top, Color horizon, float fogDensity)
    {
        RenderSettings.SkyTop = top;
        RenderSettings.SkyHorizon = horizon;
        // The horizon colour is also used below the horizon and for the fog, so distant objects
        // fade into the same colour as the sky behind them and the far clip distance is harder to
        // notice.
        RenderSettings.SkyBottom = horizon;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = horizon;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.AmbientLight = new Color(0.62f, 0.66f, 0.72f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = Color.Hex("#FFF4E0");
        sun.Intensity = 1.05f;
        sun.Transform.Rotation = Rot.Euler(48, -35, 0);
    }

    /// <summary>A panel that fades by its legacy clips (alpha over time), named as the game plays them.</summary>
    public static Animation Fades(GameObject go, params (string name, float from, float to, float seconds)[] clips)
    {
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        foreach (var (name, from, to, seconds) in clips)
        {
            var clip = new AnimationClip(name);
            // The curve drives the Alpha of a UIPanel, which this method does not add, so the
            // caller must put one on the object. For example ("FadeIn_Text", 0, 1, 0.6) raises
            // alpha from 0 to 1 in 0.6 seconds. The property is named by a string, so the compiler
            // won't catch a rename.
            clip.SetCurve("", typeof(UIPanel), "Alpha", AnimationCurve.EaseInOut(0, from, seconds, to));
            anim.AddClip(clip);
        }
        return anim;
    }

    /// <summary>
    /// Returns a source that is neither playing nor audible: it does not start on awake and its
    /// volume is 0. To be heard it must be started and also have its volume raised, which
    /// FadeInMusic does. The volume parameter is the level that the fade-in ends on, not the
    /// starting volume.
    /// </summary>
    public static GameObject MusicHolder(AudioClip first, float volume = 0.55f)
    {
        var go = new GameObject("MusicHolder");
        var src = go.AddComponent<AudioSource>();
        src.Clip = first;
        src.Loop = true;
        src.PlayOnAwake = false;
        src.Volume = 0f;
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        var fadeIn = new AnimationClip("FadeInMusic");
        fadeIn.SetCurve("", typeof(AudioSource), "Volume", AnimationCurve.EaseInOut(0, 0.05f, 2f, volume));
        var fadeOut = new AnimationClip("FadeOutMusic");
        // Starts from the level FadeInMusic ends on, so the two clips join without a jump once the
        // fade-in has finished. Change both together.
        fadeOut.SetCurve("", typeof(AudioSource), "Volume", AnimationCurve.EaseInOut(0, volume, 1.5f, 0f));
        anim.AddClip(fadeIn);
        anim.AddClip(fadeOut);
        return go;
    }

    /// <summary>
    /// The rig (moved forward by the mission controller and turned by the steering), the camera behind and above
    /// the eagle, the eagle with its triggers and item holder, its wing trails, and the flight screen.
    /// </summary>
    public static Rig BuildRig(Vector3 start, float startYaw, float farClip)
    {
        var rig = new GameObject("EagleRig");
        rig.Transform.SetPositionAndRotation(start, Rot.Euler(0, startYaw, 0));
        var steering = rig.AddComponent<CameraRotation>();
        // The starting direction goes into the rig's rotation above, so the steering's own yaw
        // begins at 0 whatever startYaw is.
        steering.yaw = 0;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Passing false keeps local values when parenting, so the offset set next is measured from
        // the rig and the camera turns with it.
        camGo.Transform.SetParent(rig.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0, CameraUp, -CameraBack);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = farClip;
        cam.ClearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        var voice = camGo.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        var own = camGo.AddComponent<Animation>();
        own.PlayAutomatically = false;
        // Created this early because the item holder, the limits, the life control and the screen
        // all take a reference to it further down.
        var logic = camGo.AddComponent<GameLogic>();

        var eagle = EagleModel.Build("Eagle", EagleModel.Player, out _);
        // EagleBank goes on the "Model" child, apart from the eagle's root that carries the body,
        // trigger and trails. The child has to exist under that exact name: the exclamation mark
        // only silences the compiler, so a renamed child fails here with a null reference.
        eagle.Transform.Find("Model")!.GameObject.AddComponent<EagleBank>().Steering = steering;
        eagle.Tag = "Player";
        eagle.Transform.SetParent(rig.Transform, false);
        var body = eagle.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the eagle follows the rig through its parent transform
        // and is not moved by forces. Its collider is a trigger, so contacts are reported as
        // overlaps and do not push it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var hit = eagle.AddComponent<SphereCollider>();
        hit.IsTrigger = true;
        hit.Radius = 1.1f;
        var flap = eagle.AddComponent<AudioSource>();
        flap.Clip = FlightSounds.Flap;
        flap.Loop = true;
        flap.PlayOnAwake = false;
        flap.Volume = 0.35f;
        var limits = eagle.AddComponent<LevelLimits>();
        limits.Fall = FlightSounds.Bank("fail");
        var life = eagle.AddComponent<LifeControl>();
        life.Fall = FlightSounds.Bank("fail");
        life.WaterSplash = FlightSounds.Bank("splash");
        life.SplashEffect = Spray(eagle.Transform);

        var holderGo = new GameObject("ItemHolder") { Tag = "ItemHolder" };
        holderGo.Transform.SetParent(eagle.Transform, false);
        holderGo.Transform.LocalPosition = new Vector3(0, -0.7f, 0.9f);
        // The holder has a body of its own, so its trigger belongs to it and not to the eagle's
        // body above it.
        var hb = holderGo.AddComponent<Rigidbody>();
        hb.IsKinematic = true;
        hb.UseGravity = false;
        var hc = holderGo.AddComponent<SphereCollider>();
        hc.IsTrigger = true;
        // Twice the eagle's radius of 1.1. The two centres are about 1.14 apart, so this sphere
        // takes in nearly all of the eagle's (1.14 + 1.1 = 2.24) and reaches further down and
        // forward.
        hc.Radius = 2.2f;
        var holder = holderGo.AddComponent<EagleItemSpawner>();
        holder.gl = logic;
        // The function reads the camera's direction and the thrust at each call, not now, so later
        // speed changes count and it doesn't matter that thrust is set only further down. Facing
        // (0, 0, 1) with a thrust of 10 it gives (0, 0, 10).
        holder.CarrierVelocity = () => camGo.Transform.Forward * logic.thrust;

        var lines = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var l = new GameObject(i == 0 ? "TrailL" : "TrailR");
            l.Transform.SetParent(eagle.Transform, false);
            l.Transform.LocalPosition = new Vector3(i == 0 ? -3.9f : 3.9f, 0.2f, -0.4f);
            var tr = l.AddComponent<TrailRenderer>();
            tr.Time = 0.5f;
            tr.StartWidth = 0.14f;
            tr.EndWidth = 0f;
            tr.MinVertexDistance = 1.5f;
            tr.StartColor = Color.White.WithAlpha(0.75f);
            tr.EndColor = Color.White.WithAlpha(0f);
            tr.SharedMaterial = new Material(Color.White) { Unlit = true, RenderQueue = Material.TransparentQueue };
            lines[i] = l;
        }

        // Has to run after GameLogic exists, since Screen fills its fields, and before the limits
        // and the item holder are completed, since their label and bar come out of this call.
        var ui = Screen(logic, out var screen, out var hud);
        // SphereTransform and ParentObject are the same transform, the rig's, so a move through
        // one is seen through the other.
        logic.SphereTransform = rig.Transform;
        logic.ParentObject = rig.Transform;
        logic.Steering = steering;
        logic.Eagle = eagle;
        logic.EagleAnim = eagle.GetComponentInChildren<Animation>();
        logic.Lines = lines;
        logic.Notification = FlightSounds.Bank("star");
        logic.GetPoints = FlightSounds.Bank("coin");
        logic.GotFeather = FlightSounds.Bank("success");
        logic.EagleSounds = [FlightSounds.Cry, FlightSounds.CryFar];
        logic.SFX = [FlightSounds.Bank("whoosh"), FlightSounds.Bank("jump")];
        logic.thrust = GameLogic.BaseSpeed;
        limits.gl = logic;
        limits.LimitsAlert = hud.alert;
        life.gl = logic;
        // Screen leaves the bar inactive, so the item holder gets the game object as well as the
        // bar component.
        holder.PowerBar = hud.power.GameObject;
        holder.pwrB = hud.power;
        return new Rig { Root = rig, Steering = steering, Camera = cam, Logic = logic, Eagle = eagle, Holder = holder, Limits = limits, Life = life, Screen = screen, UI = ui };
    }

    /// <summary>
    /// Builds the water splash under the eagle, idle until it is played. It loops, so once started
    /// it goes on until it is stopped. At 60 particles a second living 0.4 to 0.8 seconds, about 36
    /// are alive at a time.
    /// </summary>
    private static ParticleSystem Spray(Transform parent)
    {
        var go = new GameObject("Splash");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0, -0.8f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.RateOverTime = 60f;
        ps.StartLifetime = new MinMax(0.4f, 0.8f);
        ps.StartSpeed = new MinMax(3f, 7f);
        ps.StartSize = new MinMax(0.3f, 0.7f);
        ps.StartColor = Color.Hex("#E3F6FF");
        ps.GravityModifier = 1.2f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 1.2f;
        // In world space, drops already released stay behind as the eagle flies on; in local space
        // they would be carried along with it.
        ps.SimulationSpace = SimulationSpace.World;
        ps.SharedMaterial = new Material(Color.White) { Unlit = true };
        return ps;
    }

    /// <summary>
    /// Makes an outlined label and pins it to a point of its parent. The anchor runs from (0, 0) at
    /// the bottom left to (1, 1) at the top right and y grows upward, so offsets from the top edge
    /// are negative. The label is created at the default position because Anchor places it right
    /// after.
    /// </summary>
    private static UILabel Text(Component parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, Color colour, UITextAlignment align = UITextAlignment.MiddleCenter)
    {
        var l = UIBuild.Label(parent, name, text, size, default, box, colour);
        l.Rect.Anchor(anchor, pos, box);
        l.Alignment = align;
        l.Effect = UITextEffect.Outline;
        l.EffectColor = Color.Hex("#1B3A5C").WithAlpha(0.85f);
        l.EffectDistance = new Vector2(2f, -2f);
        return l;
    }

    /// <summary>The flight screen: counters, clock, warning, message, lives, pause button, panels, fade and end logo.</summary>
    private static UIRoot Screen(GameLogic logic, out FlyGameUI screen, out (UILabel alert, UIProgressBar power) hud)
    {
        // Positions and sizes below are in units of a 1280 by 720 layout, not in screen pixels.
        var root = UIBuild.Root("Flight UI", referenceResolution: new Vector2(1280, 720));
        var atlas = MenuArt.Atlas;
        var uiGo = root.GameObject;
        screen = uiGo.AddComponent<FlyGameUI>();
        screen.gl = logic;

        // Everything parented here can be hidden together through controlObj. The message, fade,
        // cursor, panels and logo hang on the root instead, so they stay independent of it.
        var control = UIBuild.Stretched(root, "Controls");
        var points = Text(control, "Points_Text", "Points: 0", 38, new Vector2(0, 1), new Vector2(190, -44), new Vector2(380, 56), Color.White, UITextAlignment.MiddleLeft);
        var bonusHolder = UIBuild.Sprite(control, "BonusHolder", "Pill", default, new Vector2(330, 58), new Color(0.1f, 0.25f, 0.45f, 0.45f), sliced: true);
        bonusHolder.Atlas = atlas;
        bonusHolder.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(330, 58));
        var bonus = Text(bonusHolder, "Bonus_Text", "", 32, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 50), Color.Hex("#FFE082"));
        // Only the holder is switched off. The label inside stays active, so activating the holder
        // shows both.
        bonusHolder.GameObject.SetActive(false);
        var alert = Text(control, "LimitsAlert", "", 64, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(700, 180), Color.Hex("#FF5252"));
        alert.Overflow = UITextOverflow.Wrap;
        alert.GameObject.SetActive(false);

        var pause = UIBuild.IconButton(control, "PauseButton", "Pause", default, 76, Color.Hex("#29B6F6"));
        pause.GetComponent<UISprite>()!.Atlas = atlas;
        // The icon is a separate sprite, taken to be the button's first child, and needs the atlas
        // as well. A different child order in the button would break this line.
        pause.Transform.GetChild(0).GetComponent<UISprite>()!.Atlas = atlas;
        pause.GetComponent<UISprite>()!.Rect.Anchor(new Vector2(1, 1), new Vector2(-56, -50), new Vector2(76, 76));
        pause.OnClick.Add(screen, nameof(FlyGameUI.PauseGame));
        var lives = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var h = UIBuild.Sprite(control, "Life" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "Heart", default, new Vector2(40, 40), Color.Hex("#FF4F6D"));
            h.Atlas = atlas;
            // Hearts run from right to left: index 0 is at x = -130, next to the pause button, and
            // index 4 at -130 - 4 * 46 = -314. The step of 46 leaves a gap of 6 between hearts 40
            // wide.
            h.Rect.Anchor(new Vector2(1, 1), new Vector2(-130 - i * 46, -50), new Vector2(40, 40));
            lives[i] = h.GameObject;
        }
        var power = UIBuild.ProgressBar(control, "PowerBar", default, new Vector2(420, 30), 0f, Color.Hex("#FF9800"));
        power.GetComponent<UISprite>()!.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(420, 30));
        power.GameObject.SetActive(false);
        var hint = Text(control, "TapMessage", "Hold to aim in slow motion, release to throw!", 30, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(900, 44), Color.White);
        hint.GameObject.SetActive(false);
        var counts = new UILabel[2];
        var botsPanel = UIBuild.Sprite(control, "BotsPointsPanel", "Rounded", default, new Vector2(220, 120), new Color(0.1f, 0.25f, 0.45f, 0.45f), sliced: true);
        botsPanel.Atlas = atlas;
        botsPanel.Rect.Anchor(new Vector2(0, 1), new Vector2(120, -150), new Vector2(220, 120));
        for (int i = 0; i < 2; i++)
        {
            // The rows lie evenly about the panel's middle: y = 26 for the first rival and 26 - 52
            // = -26 for the second. The count below uses the same formula to stay level with its
            // icon.
            var dot = UIBuild.Sprite(botsPanel, "Rival" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "Eagle", new Vector2(-50, 26 - i * 52), new Vector2(44, 44),
                i == 0 ? EagleModel.RivalRed.Body : EagleModel.RivalBlue.Body);
            dot.Atlas = atlas;
            counts[i] = Text(botsPanel, "Count" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "0", 34, new Vector2(0.5f, 0.5f), new Vector2(30, 26 - i * 52), new Vector2(100, 44), Color.White);
            // Each count is switched off separately from the panel, so a number shows only when
            // both it and the panel are active.
            counts[i].GameObject.SetActive(false);
        }
        botsPanel.GameObject.SetActive(false);

        var messageGo = UIBuild.Element(root, "MessagePanel", default, new Vector2(1100, 120));
        messageGo.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1100, 120));
        messageGo.GameObject.AddComponent<UIPanel>();
        var message = Text(messageGo, "Global_Messages", "", 58, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 110), Color.White);
        message.EffectColor = Color.Hex("#E65100");
        // The label gets its own UIPanel because the fade animates the panel on the same object;
        // the one on the parent would not do.
        Fades(message.GameObject.AddComponent<UIPanel>().GameObject, ("FadeIn_Text", 0f, 1f, 0.6f));
        message.GameObject.SetActive(false);

        var fade = UIBuild.Sprite(root, "PanelFading", "White", default, null, Color.White);
        fade.Atlas = atlas;
        fade.Rect.Stretch();
        // Far larger than the 1280 by 720 layout, so the white cover reaches past the edges on
        // unusually wide or tall screens.
        fade.Rect.Size = new Vector2(4000, 4000);
        // Depths set the stacking on the root: fade 50, logo 60, panels 200, cursor 400. The logo
        // therefore shows over the white cover, the panels over both, and the cursor on top. Keep
        // that order when adding a layer.
        fade.Rect.Depth = 50;
        fade.GameObject.AddComponent<UIPanel>();
        Fades(fade.GameObject, ("PanelFalling", 1f, 0f, 1.6f));

        var cursor = UIBuild.Sprite(root, "Cursor", "Circle", default, new Vector2(28, 28), Color.White.WithAlpha(0.8f));
        cursor.Atlas = atlas;
        cursor.GameObject.AddComponent<PointerCursor>();
        cursor.Rect.Depth = 400;
        // While the object is inactive PointerCursor does not run, so the cursor takes up its
        // position only after it has been activated.
        cursor.GameObject.SetActive(false);

        var (pausePanel, pauseWindow) = Panel(root, atlas, "PausePanel", "Paused", new Vector2(560, 430));
        // Bound to the same method as the pause button, so PauseGame has to serve both for
        // entering and for leaving the pause.
        PanelButton(pauseWindow, atlas, "ResumeButton", "Resume", new Vector2(0, 40), Color.Hex("#5CCB5F"), "Play").OnClick.Add(screen, nameof(FlyGameUI.PauseGame));
        PanelButton(pauseWindow, atlas, "RestartButton", "Restart", new Vector2(0, -60), Color.Hex("#FFB23F"), "Back").OnClick.Add(screen, nameof(FlyGameUI.Restart));
        PanelButton(pauseWindow, atlas, "ExitButton", "Exit", new Vector2(0, -160), Color.Hex("#F2604C"), "Home").OnClick.Add(screen, nameof(FlyGameUI.ExitGame));

        var (over, overWindow) = Panel(root, atlas, "GameOverPanel", "Game Over", new Vector2(640, 520));
        // The two buttons sit at x = -140 and 140 and are 250 wide instead of the default 320,
        // which leaves 30 between them; at 320 they would overlap.
        PanelButton(overWindow, atlas, "RestartButton", "Restart", new Vector2(-140, -180), Color.Hex("#FFB23F"), "Back", 250).OnClick.Add(screen, nameof(FlyGameUI.Restart));
        PanelButton(overWindow, atlas, "ExitButton", "Exit", new Vector2(140, -180), Color.Hex("#F2604C"), "Home", 250).OnClick.Add(screen, nameof(FlyGameUI.ExitGame));
        UIBuild.Label(overWindow, "Crashed", "Ouch! Your eagle crashed.", 34, new Vector2(0, 120), new Vector2(560, 50), Color.Hex("#6D4C41"));
        var lifePanel = UIBuild.Element(overWindow, "GetLifePanel", new Vector2(0, -20), new Vector2(560, 200));
        var lifeBox = UIBuild.Element(lifePanel, "GetLifeBox", Vector2.Zero, new Vector2(560, 200));
        UIBuild.Label(lifeBox, "Offer", "Watch a video to fly on with one life less", 28, new Vector2(0, 50), new Vector2(540, 44), UISkin.Text);
        PanelButton(lifeBox, atlas, "GetLifeButton", "Continue", new Vector2(-110, -20), Color.Hex("#5CCB5F"), "Play", 230).OnClick.Add(screen, nameof(FlyGameUI.GetLife));
        PanelButton(lifeBox, atlas, "NoLifeButton", "No thanks", new Vector2(140, -20), Color.Hex("#90A4AE"), "Close", 230).OnClick.Add(screen, nameof(FlyGameUI.NoLife), false);
        // A sibling of the offer box, not its child, so the box can be hidden while this label
        // shows in the same place.
        var seconds = UIBuild.Label(lifePanel, "SecondsLabel", "", 36, new Vector2(0, 0), new Vector2(540, 60), Color.Hex("#2E7D32"));
        seconds.GameObject.SetActive(false);

        var logo = UIBuild.Element(root, "LogoImage", default, new Vector2(520, 360));
        logo.Depth = 60;
        var badge = UIBuild.Sprite(logo, "Badge", "Circle", new Vector2(0, 30), new Vector2(260, 260), Color.White);
        badge.Atlas = atlas;
        var bird = UIBuild.Sprite(badge, "Eagle", "Eagle", Vector2.Zero, new Vector2(200, 200), Color.Hex("#6B4226"));
        bird.Atlas = atlas;
        var done = UIBuild.Label(logo, "WellDone", "Well done!", 64, new Vector2(0, -150), new Vector2(520, 80), Color.White);
        done.Effect = UITextEffect.Outline;
        done.EffectColor = Color.Hex("#E65100");
        logo.GameObject.SetActive(false);

        // The finished parts are handed out here: panels and lives to FlyGameUI, flight readouts
        // and effects to GameLogic. A new element that either one should reach through a field
        // must be assigned here too.
        screen.pausePanel = pausePanel;
        screen.gameOverPanel = over;
        screen.getLifePanel = lifePanel.GameObject;
        screen.getLifeBox = lifeBox.GameObject;
        screen.SecondsLabel = seconds;
        screen.controlObj = control.GameObject;
        screen.Lives = lives;
        logic.Global_Messages = message;
        logic.Points_Text = points;
        logic.Bonus_Text = bonus;
        // This one label is shared: LevelLimits receives it as well, through hud, so text or
        // visibility set by either holder shows for both.
        logic.LimitsAlert = alert;
        logic.BonusHolder = bonusHolder.GameObject;
        logic.PanelFading = fade.GameObject;
        logic.LogoImage = logo.GameObject;
        logic.Cursor = cursor.GameObject;
        logic.TapMessages = [hint.GameObject];
        logic.BotsPointsPanel = botsPanel.GameObject;
        logic.Counts = counts;
        // These two belong to components made in BuildRig, LevelLimits and EagleItemSpawner, which
        // this method has no access to, so they are passed back.
        hud = (alert, power);
        return root;
    }

    /// <summary>
    /// Builds a hidden window over a dimmed full-screen backdrop. It returns two things for two
    /// uses: the outer object, which switches the whole panel on or off, and the window's rect, to
    /// which the caller parents buttons and text.
    /// </summary>
    private static (GameObject panel, UIRect window) Panel(UIRoot root, UIAtlas atlas, string name, string title, Vector2 size)
    {
        var e = UIBuild.Stretched(root, name);
        e.Depth = 200;
        var blocker = UIBuild.Stretched(e, "Blocker");
        blocker.Size = new Vector2(4000, 4000);
        blocker.GameObject.AddComponent<UIBox>().Color = new Color(0.05f, 0.12f, 0.25f, 0.45f);
        // Catches the pointer across the whole screen, so controls beneath, such as the pause
        // button, get no clicks while the panel is open.
        blocker.BlocksPointer = true;
        var window = UIBuild.Sprite(e, "Window", "Rounded", Vector2.Zero, size, UISkin.Window, sliced: true);
        window.Atlas = atlas;
        window.Rect.BlocksPointer = true;
        // The title is centred 60 below the window's top edge: a height of 430 gives y = 215 - 60
        // = 155, and 520 gives 200. Its width leaves 20 free on each side.
        var t = UIBuild.Label(window, "Title", title, 54, new Vector2(0, size.Y / 2 - 60), new Vector2(size.X - 40, 70), Color.Hex("#1E88E5"));
        t.Effect = UITextEffect.Shadow;
        e.GameObject.SetActive(false);
        return (e.GameObject, window.Rect);
    }

    /// <summary>
    /// Makes a button 80 high and returns it without a click handler; the caller adds one to the
    /// result.
    /// </summary>
    private static UIButton PanelButton(Component parent, UIAtlas atlas, string name, string caption, Vector2 pos, Color colour, string icon, float width = 320)
    {
        var b = UIBuild.Button(parent, name, caption, pos, new Vector2(width, 80), colour, icon);
        // Passing true takes in sprites on inactive children as well, so one that is hidden now
        // still has its atlas when it is shown.
        foreach (var s in b.GetComponentsInChildren<UISprite>(true)) s.Atlas = atlas;
        b.GetComponent<UISprite>()!.Atlas = atlas;
        return b;
    }
}

/// <summary>Keeps the pause cursor under the pointer.</summary>
internal sealed class PointerCursor : Behaviour
{
    /// <summary>
    /// Runs after the frame's ordinary updates. With no UIRoot among its parents it does nothing
    /// and the cursor stays where it was.
    /// </summary>
    protected override void LateUpdate()
    {
        var rect = UIRect.Of(GameObject);
        var root = GetComponentInParent<UIRoot>();
        if (root == null) return;
        // The converted pointer position is used as an offset from the middle of the parent.
        // Anchor also sets the size, so the current one is passed back to keep it unchanged.
        rect.Anchor(new Vector2(0.5f, 0.5f), root.ScreenToUnits(Input.PointerPosition), rect.Size);
    }
}
