/*
 * Builds the zigzag driving game in a single call and returns handles to its parts. Build lays the
 * first stretch of road, makes one vehicle for each row of the vehicle table, places the camera,
 * and then fills the fields of one ZIRGameController, which receives the road pieces, drops,
 * sounds and labels. BuildUI and ShopPanel then create the panels and bind the buttons to methods
 * of the controller, the shop and two helper components by method name. The code here only wires
 * things together: play starts when a button calls the controller. The position of a vehicle in
 * the table is also its shop index and the number read back from VehicleKey, so the order of the
 * rows matters.
 */
using System.Numerics;
using Game.Ads;
using Game.Art.MiniGames;
using Game.Art.Sound;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.UI;
using Zigzag;
using Zigzag.Types;
using static Game.Art.MiniGames.ToyParts;

namespace Game.Scenes;

/// <summary>
/// The zigzag scene: a little vehicle drives by itself along a cream road of straight runs and corners over a
/// meadow; a click or Space turns it. Gems score, the edges and cones crash it, a video continues the run.
/// </summary>
public static class GameZigzagScene
{
    public const string SceneName = "GameZigzag";
    /// <summary>The zigzag shop's own key for the chosen vehicle (the road crossing keeps "CurrentPlayer").</summary>
    public const string VehicleKey = "ZigzagVehicle";
    /// <summary>
    /// Copied to the speed of each vehicle in Build, so the three differ in looks and price but not
    /// in pace.
    /// </summary>
    public const float VehicleSpeed = 3.2f;
    /// <summary>
    /// Height handed to the ground art. It lies below y = 0, where the road pieces and vehicles are
    /// placed, so the road stands above the meadow.
    /// </summary>
    public const float GroundY = -0.9f;

    /// <summary>
    /// One row per vehicle, read by both Build and ShopPanel. The row number is what VehicleKey
    /// stores, so inserting or reordering rows changes which vehicle an existing save selects;
    /// adding at the end does not. A Price of 0 marks a vehicle that is open from the start, and
    /// Key is the preference name its shop item gets.
    /// </summary>
    public static readonly (string Name, Color Body, Color Roof, int Style, int Price, string Key)[] Vehicles =
    [
        ("Racer", C("#EF5350"), C("#FFFFFF"), 0, 0, "Racer0Unlock"),
        ("Van", C("#FFCA28"), C("#FFA000"), 1, 10000, "Van1Unlock"),
        ("Ice Cream", C("#4FC3F7"), C("#FFFFFF"), 2, 10000, "Van2Unlock"),
    ];

    /// <summary>
    /// References to the live objects of a finished build. The result, exit and shop panels are
    /// inactive when this is returned, while the play, tap and pause panels are active.
    /// </summary>
    public sealed class Handles
    {
        public required ZIRGameController Controller { get; init; }
        public required ZIRShop Shop { get; init; }
        /// <summary>
        /// In the order of the static vehicle table, so an index from the shop or from VehicleKey
        /// fits here too.
        /// </summary>
        public required GameObject[] Vehicles { get; init; }
        public required GameObject CameraRig { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot UI { get; init; }
        public required GameObject GameCanvas { get; init; }
        public required GameObject TapArea { get; init; }
        public required GameObject PauseCanvas { get; init; }
        public required GameObject ResultCanvas { get; init; }
        public required GameObject ExitCanvas { get; init; }
        public required GameObject ShopPanel { get; init; }
        public required UIButton ReviveButton { get; init; }
        public required UIButton RestartButton { get; init; }
        public required UIButton MenuButton { get; init; }
        public required UIButton ShopButton { get; init; }
        /// <summary>
        /// The shop cards, indexed like the vehicle table.
        /// </summary>
        public required UIButton[] ShopItemButtons { get; init; }
        public required ZIRToggleSound SoundToggle { get; init; }
        /// <summary>
        /// The last straight piece laid by Build, the one furthest along +z. It is the same
        /// transform the controller gets as nextRoadSection.
        /// </summary>
        public required Transform FirstPiece { get; init; }
    }

    /// <summary>
    /// Order matters in places: the camera must exist before the message balloon, which takes its
    /// rotation, and the controller before BuildUI, which fills its label and panel fields.
    /// </summary>
    [Scene(SceneName)]
    public static Handles Build(Engine e)
    {
        // Creates the ads manager only when no instance exists, so building the scene again does
        // not add a second one beside a live one.
        if (MobileAdsManager.Instance == null) new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();
        var art = new ZigzagArt();
        // RenderSettings is static state and not an object of this scene, so the ambient light and
        // fog the look depends on are set here explicitly.
        RenderSettings.AmbientLight = C("#C5CAE9");
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = C("#FFF8E1");
        sun.Intensity = 1.0f;
        sun.Transform.Rotation = Rot.Euler(60, -30, 0);

        var controllerGo = new GameObject("GameController") { Tag = "GameController" };
        // This source sits on the controller's object, and BuildUI hands that same object to the
        // sound button as the thing to switch.
        var sfx = controllerGo.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;

        // the start: a straight run towards +z that the first corner turns off
        var straight = art.Straight();
        Transform last = null!;
        // Lays pieces RoadSize apart from z = -8 up to at most 0. The first pass runs in any case,
        // so last is set after the loop. The run ends exactly at 0 only if RoadSize divides 8: a
        // size of 4 would give pieces at -8, -4 and 0.
        for (int z = -8; z <= 0; z += ZigzagArt.RoadSize) last = EngineObject.Instantiate(straight, new Vector3(0, 0, z), Quaternion.Identity).Transform;

        // One crash effect is made and shared by all the vehicles.
        var crash = ZigzagArt.Crash();
        var vehicles = Vehicles.Select(v => art.Vehicle(v.Name, v.Body, v.Roof, v.Style, crash)).ToArray();
        foreach (var v in vehicles)
        {
            // All vehicles start on the same spot, over the starting straight and level with the
            // camera rig; currentPlayer tells the controller which one is in play.
            v.Transform.Position = new Vector3(0, 0, -6);
            v.GetComponent<ZIRPlayer>()!.speed = VehicleSpeed;
        }

        var rig = Group(null, "CameraRig", new Vector3(0, 0, -6));
        var camera = MainCamera(rig.Transform);

        var c = controllerGo.AddComponent<ZIRGameController>();
        c.mainMenuLevelName = "Games";
        c.cameraObject = rig;
        c.playerObjects = vehicles;
        int chosen = Prefs.GetInt(VehicleKey, 0);
        // A saved number outside the table falls back to the first vehicle: with three vehicles, 0
        // to 2 are kept, while 3 or -1 becomes 0. This keeps the index valid if the table gets
        // shorter.
        c.currentPlayer = chosen >= 0 && chosen < vehicles.Length ? chosen : 0;
        c.groundObject = art.Ground(GroundY);
        c.groundDetails = [art.Tree(1f), art.Tree(0.8f), art.Tree(1.2f), art.Rock(), art.Cone()];
        c.detailsOffset = 4;
        // Must be the far end of the starting straight, since this is the piece the controller is
        // told to continue the road from.
        c.nextRoadSection = last;
        c.roadStraight = straight;
        c.roadTurn = art.Turn();
        // A gem and an empty drop carry the same dropChance, so a road spot can also stay bare.
        c.itemDrops =
        [
            new ItemDrop { droppedObject = art.Gem(SoundClips.Get("coin"), ZigzagArt.Sparkle()), dropChance = 1 },
            new ItemDrop { droppedObject = ZigzagArt.Nothing(), dropChance = 1 },
        ];
        c.levelUpMessages = ["NICE!", "FASTER!", "GREAT!", "AWESOME!", "GO GO GO!"];
        // Takes the camera's rotation so the balloon can face the view; the camera is not turned
        // again in this method.
        c.messageObject = art.MessageBalloon(camera.Transform.Rotation);
        c.soundLevelUp = SoundClips.Get("star");
        c.soundGameOver = SoundClips.Get("fail");
        c.soundVictory = SoundClips.Get("success");

        var ui = BuildUI(c, sfx);
        return new Handles
        {
            Controller = c, Shop = ui.Shop, Vehicles = vehicles, CameraRig = rig, Camera = camera, UI = ui.Root,
            GameCanvas = ui.Game, TapArea = ui.Tap, PauseCanvas = ui.Pause, ResultCanvas = ui.Result, ExitCanvas = ui.Exit, ShopPanel = ui.ShopPanel,
            ReviveButton = ui.Revive, RestartButton = ui.Restart, MenuButton = ui.Menu, ShopButton = ui.ShopButton, ShopItemButtons = ui.Items,
            SoundToggle = ui.Sound, FirstPiece = last,
        };
    }

    /// <summary>
    /// Hangs the camera on the rig, so moving the rig carries the view along with its angle
    /// unchanged. The rig must already stand at its starting place, because LookAt aims at a world
    /// point worked out from its position.
    /// </summary>
    private static Camera MainCamera(Transform rig)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetParent(rig, false);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 80f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = C("#67C97E");
        go.AddComponent<AudioListener>();
        var look = new Vector3(1.2f, 0, 1.2f);
        // The direction has length of about 2.03, so scaled to 19 it is roughly (-9.4, 13.6,
        // -9.4); with look added, the camera sits near (-8.2, 13.6, -8.2) from the rig. Equal x
        // and z give a diagonal view in which runs along +x and +z look alike.
        go.Transform.LocalPosition = look + Vector3.Normalize(new Vector3(-1, 1.45f, -1)) * 19f;
        // The target is a world point, so the rig's position is added: with the rig at z = -6 it
        // is (1.2, 0, -4.8). Adding look without rotating it is right only while the rig is
        // unrotated.
        go.Transform.LookAt(rig.Position + look);
        return cam;
    }

    // ---------------------------------------------------------------- panels

    private sealed record UIParts(UIRoot Root, GameObject Game, GameObject Tap, GameObject Pause, GameObject Result, GameObject Exit, GameObject ShopPanel,
        ZIRShop Shop, UIButton Revive, UIButton Restart, UIButton Menu, UIButton ShopButton, UIButton[] Items, ZIRToggleSound Sound);

    /// <summary>
    /// Label with a dark shadow to stay readable over the moving scene; without a colour it is
    /// white.
    /// </summary>
    private static UILabel Text(Component parent, string name, string text, float size, Vector2 at, Vector2 box, Color? color = null)
    {
        var l = UIBuild.Label(parent, name, text, size, at, box, color ?? Color.White);
        l.Effect = UITextEffect.Shadow;
        l.EffectColor = new Color(0.3f, 0.16f, 0.05f, 0.8f);
        l.EffectDistance = new Vector2(2.5f, -2.5f);
        return l;
    }

    /// <summary>
    /// Depth sets the stacking of the panels: tap area 0, play 1, pause 10, result 15, exit 20,
    /// shop 25. A new panel needs a number that fits this order.
    /// </summary>
    private static UIPanel Panel(UIRoot root, string name, int depth)
    {
        var p = UIBuild.Panel(root, name);
        p.Rect.Depth = depth;
        return p;
    }

    /// <summary>
    /// Button over the whole parent that calls the named operation on target. Sound, tint, press
    /// scaling and navigation are off, because feedback meant for a small button would affect the
    /// whole screen. A tint with alpha 0, as for the tap area, adds no box; the pause panel's 0.12
    /// adds a faint one.
    /// </summary>
    private static UIButton FullScreenButton(UIRect parent, string name, Component target, string operation, Color tint)
    {
        var area = UIBuild.Stretched(parent, name);
        // a clear area needs no paint, only its rect to take the pointer
        if (tint.A > 0) area.GameObject.AddComponent<UIBox>().Color = tint;
        var b = area.GameObject.AddComponent<UIButton>();
        b.PlayClickSound = false;
        b.TintTarget = false;
        b.PressedScale = 1f;
        b.Navigable = false;
        b.OnClick.Add(target, operation);
        return b;
    }

    /// <summary>
    /// Creates all panels and stores in the controller the labels and panels it works with. Buttons
    /// are bound by method name through nameof, so renaming a controller method with the tools
    /// keeps them attached.
    /// </summary>
    private static UIParts BuildUI(ZIRGameController c, AudioSource sfx)
    {
        var root = UIBuild.Root("UI Root", UIKind.Kit, new Vector2(1280, 720));
        root.Rect.Stretch();

        // ---- the tap area under the play panel, then the play panel
        var tap = Panel(root, "TapArea", 0);
        // Lies below every other panel, so a click turns the vehicle only where nothing above
        // takes it; while the pause panel is up, its own full-screen button gets the click.
        FullScreenButton(tap.Rect, "Tap", c, nameof(ZIRGameController.TurnPlayer), Color.Clear);
        var game = Panel(root, "GameCanvas", 1);
        var score = Text(game.Rect, "Score", "0", 84, Vector2.Zero, new Vector2(400, 100));
        // Anchoring replaces the zero position given above and pins the label to the top centre.
        // It covers 18 to 118 units below the edge, and the best score follows at 116.
        score.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(400, 100), new Vector2(0.5f, 1));
        c.label_score = score;
        var best = Text(game.Rect, "Best", "0", 30, Vector2.Zero, new Vector2(400, 40), C("#FFF3E0"));
        best.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(400, 40), new Vector2(0.5f, 1));
        c.label_bestscore = best;
        var coinIcon = UIBuild.Sprite(game.Rect, "CoinIcon", "Coin", Vector2.Zero, new Vector2(46, 46), C("#FFC83D"));
        // The top left row is spaced by hand: back button from 30 to 110, coin icon from 130 to
        // 176, coin count from 186. Widening one means moving those to its right.
        coinIcon.Rect.Anchor(new Vector2(0, 1), new Vector2(130, -34), new Vector2(46, 46), new Vector2(0, 1));
        var coins = Text(game.Rect, "Coins", "0", 40, Vector2.Zero, new Vector2(200, 50), C("#FFE082"));
        coins.Rect.Anchor(new Vector2(0, 1), new Vector2(186, -32), new Vector2(200, 50), new Vector2(0, 1));
        coins.Alignment = UITextAlignment.MiddleLeft;
        c.label_coin = coins;
        var back = UIBuild.IconButton(game.Rect, "BackButton", "Back", Vector2.Zero, 80, C("#FF8A65"));
        back.Rect.Anchor(new Vector2(0, 1), new Vector2(30, -24), new Vector2(80, 80), new Vector2(0, 1));
        back.OnClick.Add(c, nameof(ZIRGameController.ButtonIsExitGame));
        var pause = UIBuild.IconButton(game.Rect, "PauseButton", "Pause", Vector2.Zero, 80, C("#7E57C2"));
        pause.Rect.Anchor(new Vector2(1, 1), new Vector2(-30, -24), new Vector2(80, 80), new Vector2(1, 1));
        pause.OnClick.Add(c, nameof(ZIRGameController.Pause));

        // ---- the start / pause panel: a click anywhere starts
        var pausePanel = Panel(root, "PauseCanvas", 10);
        FullScreenButton(pausePanel.Rect, "Anywhere", c, nameof(ZIRGameController.Unpause), new Color(0.15f, 0.1f, 0.3f, 0.12f));
        Text(pausePanel.Rect, "Title", "ZIGZAG", 120, new Vector2(0, 200), new Vector2(900, 140), C("#FFB74D"));
        // The saved best score is read once, during the build; unlike the label in the play panel,
        // this one is not handed to the controller.
        Text(pausePanel.Rect, "Best", "BEST " + Prefs.GetInt(ZIRGameController.HighScoreKey, 0), 36, new Vector2(0, 110), new Vector2(600, 50));
        var start = Text(pausePanel.Rect, "StartText", "", 44, new Vector2(0, -150), new Vector2(700, 60), C("#FFFFFF"));
        start.GameObject.AddComponent<ZIRTextByPlatform>();
        Text(pausePanel.Rect, "Hint", "then click or press SPACE to turn", 26, new Vector2(0, -205), new Vector2(700, 40), C("#FFF3E0"));
        var shopButton = UIBuild.Button(pausePanel.Rect, "ShopButton", "CARS", new Vector2(-470, -270), new Vector2(220, 84), C("#FFA726"), "Shop");
        var backStart = UIBuild.IconButton(pausePanel.Rect, "BackButton", "Back", new Vector2(-560, 290), 80, C("#FF8A65"));
        backStart.OnClick.Add(c, nameof(ZIRGameController.ButtonIsExitGame));
        var soundButton = UIBuild.IconButton(pausePanel.Rect, "SoundButton", "Sound", new Vector2(560, 290), 80, C("#26C6DA"));
        // Relies on IconButton naming its picture child "Icon". The toggle component goes on that
        // child, while the click is bound on the button around it.
        var soundIcon = soundButton.Transform.Find("Icon")!.GameObject;
        var sound = soundIcon.AddComponent<ZIRToggleSound>();
        sound.soundObject = sfx.GameObject;
        // The saved state, or 1 if there is none, is loaded before SetSound is called, so the
        // component starts from the player's last choice.
        sound.currentState = Prefs.GetFloat(sound.playerPref, 1f);
        sound.SetSound();
        soundButton.OnClick.Add(sound, nameof(ZIRToggleSound.ToggleSound));

        // ---- the result panel (above the pause panel)
        var result = Panel(root, "ResultCanvas", 15);
        var dim = UIBuild.Stretched(result.Rect, "Dim");
        dim.GameObject.AddComponent<UIBox>().Color = new Color(0.1f, 0.05f, 0.2f, 0.5f);
        // Keeps clicks beside the window from reaching the pause, play and tap panels underneath.
        dim.BlocksPointer = true;
        var window = UIBuild.Sprite(result.Rect, "Window", "Rounded", new Vector2(0, 0), new Vector2(640, 560), C("#FFF8EC"), sliced: true);
        Text(window, "Title", "GAME OVER", 68, new Vector2(0, 210), new Vector2(600, 90), C("#FF7043"));
        UIBuild.Label(window, "ScoreCaption", "SCORE", 28, new Vector2(-150, 120), new Vector2(240, 40), C("#8D6E63"));
        c.youscore = UIBuild.Label(window, "YouScore", "0", 64, new Vector2(-150, 65), new Vector2(240, 80), UISkin.Text);
        UIBuild.Label(window, "BestCaption", "BEST", 28, new Vector2(150, 120), new Vector2(240, 40), C("#8D6E63"));
        // Despite its name, this field gets the number under the BEST caption; the coins of the
        // result go to youcoin.
        c.youbestcoin = UIBuild.Label(window, "YouBest", "0", 64, new Vector2(150, 65), new Vector2(240, 80), C("#7E57C2"));
        UIBuild.Sprite(window, "CoinIcon", "Coin", new Vector2(-60, -10), new Vector2(44, 44), C("#FFC83D"));
        c.youcoin = UIBuild.Label(window, "YouCoin", "0", 44, new Vector2(40, -10), new Vector2(160, 56), C("#E6A100"));
        c.youcoin.Alignment = UITextAlignment.MiddleLeft;
        var revive = UIBuild.Button(window, "ReviveButton", "CONTINUE", new Vector2(0, -95), new Vector2(380, 84), C("#AB47BC"), "Ad");
        revive.OnClick.Add(c, nameof(ZIRGameController.ShowRewardedAd));
        revive.GameObject.AddComponent<VideoReadyButton>();
        var restart = UIBuild.Button(window, "RestartButton", "AGAIN", new Vector2(-140, -200), new Vector2(240, 84), C("#66BB6A"), "Play");
        restart.OnClick.Add(c, nameof(ZIRGameController.GameMainRestart));
        var menu = UIBuild.Button(window, "MenuButton", "GAMES", new Vector2(140, -200), new Vector2(240, 84), C("#42A5F5"), "Home");
        menu.OnClick.Add(c, nameof(ZIRGameController.BackTOSelectGameScene));
        // Hidden only once its controls are built and bound; the controller receives the panel
        // below as gameresultCanvas.
        result.GameObject.SetActive(false);

        // ---- the confirm-exit panel
        var exit = Panel(root, "ExitCanvas", 20);
        var exitDim = UIBuild.Stretched(exit.Rect, "Dim");
        exitDim.GameObject.AddComponent<UIBox>().Color = new Color(0.1f, 0.05f, 0.2f, 0.55f);
        exitDim.BlocksPointer = true;
        var exitWindow = UIBuild.Sprite(exit.Rect, "Window", "Rounded", Vector2.Zero, new Vector2(620, 340), C("#FFF8EC"), sliced: true);
        UIBuild.Label(exitWindow, "Question", "End this run?", 50, new Vector2(0, 70), new Vector2(560, 70), UISkin.Text);
        var yes = UIBuild.Button(exitWindow, "YesButton", "YES", new Vector2(-140, -70), new Vector2(220, 84), C("#EF5350"), "Check");
        yes.OnClick.Add(c, nameof(ZIRGameController.ButtonYes));
        var no = UIBuild.Button(exitWindow, "NoButton", "NO", new Vector2(140, -70), new Vector2(220, 84), C("#66BB6A"), "Close");
        no.OnClick.Add(c, nameof(ZIRGameController.ButtonNo));
        exit.GameObject.SetActive(false);

        var (shopPanel, shop, items) = ShopPanel(root);
        // Opening only activates the panel over the pause panel, which stays active underneath.
        shopButton.Clicked += () => shopPanel.SetActive(true);

        c.gameCanvas = game.GameObject;
        // This is the tap area, kept apart from gameCanvas so that turning can be switched without
        // hiding the score.
        c.canvesgame = tap.GameObject;
        c.pauseCanvas = pausePanel.GameObject;
        c.gameresultCanvas = result.GameObject;
        c.gameisexitCanvas = exit.GameObject;
        return new UIParts(root, game.GameObject, tap.GameObject, pausePanel.GameObject, result.GameObject, exit.GameObject, shopPanel, shop, revive, restart, menu, shopButton, items, sound);
    }

    /// <summary>
    /// Builds the vehicle shop from the static table and returns its panel, its logic and the
    /// cards. The shop component sits on the panel itself, which is deactivated last, after its
    /// fields are filled.
    /// </summary>
    private static (GameObject, ZIRShop, UIButton[]) ShopPanel(UIRoot root)
    {
        var panel = Panel(root, "ShopPanel", 25);
        var blocker = UIBuild.Stretched(panel.Rect, "Blocker");
        blocker.GameObject.AddComponent<UIBox>().Color = new Color(0.1f, 0.05f, 0.2f, 0.6f);
        blocker.BlocksPointer = true;
        var window = UIBuild.Sprite(panel.Rect, "Window", "Rounded", Vector2.Zero, new Vector2(960, 480), C("#FFF8EC"), sliced: true);
        window.Rect.BlocksPointer = true;
        Text(window, "Title", "CARS", 60, new Vector2(0, 180), new Vector2(500, 80), C("#FFA726"));
        var money = UIBuild.Label(window, "Money", "0$", 36, new Vector2(340, 182), new Vector2(200, 50), C("#2E7D32"));
        var shop = panel.GameObject.AddComponent<ZIRShop>();
        shop.moneyText = money;
        shop.prefsKeyName = VehicleKey;
        var items = new UIButton[Vehicles.Length];
        var shopItems = new ShopItem[Vehicles.Length];
        for (int i = 0; i < Vehicles.Length; i++)
        {
            var v = Vehicles[i];
            // Cards are centred at x = -300, 0 and 300 and are 260 wide, which leaves gaps of 40
            // and spans -430 to 430 in a window reaching 480 each way. A fourth at 600 would fall
            // outside, so a longer table needs a new layout.
            var card = UIBuild.Button(window, "Item" + i, "", new Vector2(-300 + i * 300, -20), new Vector2(260, 240), Color.White);
            var swatch = UIBuild.Sprite(card, "Swatch", "Rounded", new Vector2(0, 40), new Vector2(150, 90), v.Body, sliced: true);
            UIBuild.Sprite(swatch, "Roof", "Rounded", new Vector2(0, 30), new Vector2(90, 40), v.Roof, sliced: true);
            UIBuild.Sprite(swatch, "WheelA", "Circle", new Vector2(-45, -45), new Vector2(36, 36), C("#263238"));
            UIBuild.Sprite(swatch, "WheelB", "Circle", new Vector2(45, -45), new Vector2(36, 36), C("#263238"));
            var name = UIBuild.Label(card, "Name", v.Name, 30, new Vector2(0, -50), new Vector2(240, 40), UISkin.Text);
            name.Rect.Depth = 1;
            var price = UIBuild.Label(card, "TextPrice", "", 28, new Vector2(0, -88), new Vector2(220, 36), C("#E65100"));
            price.Rect.Depth = 1;
            // The row number is passed as the argument to BuyItem, so shopItems must keep the
            // order of the table.
            card.OnClick.Add(shop, nameof(ZIRShop.BuyItem), i);
            items[i] = card;
            // Price 0 gives lockState 1 and a cost of 10000, as for the Racer; other rows start
            // with lockState 0 and their own price, as the Van does with 0 and 10000.
            shopItems[i] = new ShopItem { itemButton = card.GameObject, lockState = v.Price == 0 ? 1 : 0, costToUnlock = v.Price == 0 ? 10000 : v.Price, prefsKeyName = v.Key };
        }
        shop.shopItems = shopItems;
        var close = UIBuild.IconButton(window, "CloseButton", "Close", new Vector2(450, 210), 80, C("#EF5350"));
        var loader = panel.GameObject.AddComponent<ZIRLoadLevel>();
        // Closing goes through RestartLevel instead of just hiding the panel. Build reads
        // VehicleKey when it sets the current vehicle, so a new choice is picked up when the scene
        // is built again.
        close.OnClick.Add(loader, nameof(ZIRLoadLevel.RestartLevel));
        panel.GameObject.SetActive(false);
        return (panel.GameObject, shop, items);
    }
}
