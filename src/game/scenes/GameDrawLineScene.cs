/*
 * Builds the line-drawing puzzle scene: camera, board pivots, templates for cells, lines and dots,
 * the play HUD and every panel. Build creates the objects in a fixed order and then wires them by
 * reference: GameManager gets the templates, sounds and labels, and UIEvents gets the board and
 * the panels its buttons act on. ShippedLevels supplies the level data, cached in a static that
 * outlives a scene reload, and each mission button carries its own list of those levels. The
 * remaining private methods each make one panel, button or template.
 */
using System.Numerics;
using Game.Art.Sound;
using Game.MiniGames;
using GameDrawLine;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The line-drawing puzzle: an orthographic camera over a square board, the four missions of 5×5 to 8×8 levels
/// (also the buttons of the mission menu), the save-file manager, the play HUD with the countdown, the game-over,
/// result, confirm-exit and levels panels, and the fade overlay that covers the reload between levels.
/// </summary>
public static class GameDrawLineScene
{
    public const string Name = MiniGameScenes.DrawLine;
    public const int LevelsPerMission = 12;
    /// <summary>
    /// One mission per entry, and the index is used throughout: it picks the levels, the button's
    /// place and the entry in DrawLineArt.MissionColours, so a longer list needs as many colours
    /// there.
    /// </summary>
    public static readonly int[] MissionSides = [5, 6, 7, 8];
    /// <summary>
    /// In world units. The view is 10 high, and the board spans y -4.05 to 3.55, with its backing
    /// 0.3 larger on each side, so both fit.
    /// </summary>
    private const float ViewHalfHeight = 5f, BoardSize = 7.6f, BoardY = -0.25f;

    public sealed class Handles
    {
        public required GameManager Board { get; init; }
        public required UIEvents Events { get; init; }
        public required DataManager Data { get; init; }
        public required Missions MissionMenu { get; init; }
        public required LevelsTable Table { get; init; }
        public required Mission[] Missions { get; init; }
        public required Camera Camera { get; init; }
        public required UIRoot Root { get; init; }
        public required UIButton Back { get; init; }
        public required UIButton Refresh { get; init; }
        public required UIButton Levels { get; init; }
        public required UIButton CloseLevels { get; init; }
        public required UIButton Retry { get; init; }
        public required UIButton OverBack { get; init; }
        public required UIButton ResultBack { get; init; }
        public required GameObject OverPanel { get; init; }
        public required GameObject ResultPanel { get; init; }
        public required GameObject ConfirmPanel { get; init; }
        public required UIPanel LevelsPanel { get; init; }
        public required UIScrollList LevelsView { get; init; }
    }

    /// <summary>The shipped levels, made once per run (deterministic, so every run has the same).</summary>
    private static List<Level>[]? s_levels;

    /// <summary>
    /// Registers a reset that drops the cached levels; the next call to ShippedLevels then
    /// generates them again.
    /// </summary>
    static GameDrawLineScene() => ProcessStatics.Register(static () => s_levels = null);

    /// <summary>
    /// Takes a zero-based mission index, 0 to 3; anything else throws. The list returned is the
    /// cache itself, so copy it before adding or removing levels.
    /// </summary>
    public static List<Level> ShippedLevels(int mission)
    {
        // The first call generates all four missions, 48 levels, and later calls only index the
        // array. The generator counts missions from 1, hence i + 1, and is told how many pair
        // colours exist.
        s_levels ??= MissionSides.Select((side, i) => LevelGenerator.Mission(i + 1, side, side, LevelsPerMission, DrawLineArt.PairColours.Length)).ToArray();
        return s_levels[mission];
    }

    /// <summary>
    /// Runs again on each load of the scene, so what must last between levels is kept in statics or
    /// by the data manager, not in the objects made here.
    /// </summary>
    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ViewHalfHeight;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // a plain clear colour: a full-screen gradient sprite would double the blending work of a software renderer
        cam.BackgroundColor = Color.Hex("#6C63D9");
        // With no rotation the camera looks along +z, so a smaller z is nearer to it: the board's
        // backing at 2 lies behind the cells at 0.
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var scene = new GameObject("GameScene");

        var boardBack = new GameObject("BoardBack");
        var bb = boardBack.AddComponent<SpriteRenderer>();
        bb.Sprite = DrawLineArt.Board;
        bb.SortingOrder = -10;
        boardBack.Transform.Position = new Vector3(0, BoardY, 2);
        boardBack.Transform.LocalScale = new Vector3(BoardSize + 0.6f, BoardSize + 0.6f, 1);

        // the save-file manager first, then the missions, then the menu that reads both, then the board
        var dataGo = new GameObject("DataManager");
        var data = dataGo.AddComponent<DataManager>();
        data.serilizationMethod = DataManager.SerilizationMethod.BINARY;

        var root = UIBuild.Root("GameDrawLine UI");
        var main = UIBuild.Stretched(root, "GameMain");

        // Made first because the mission buttons, the level table and the close button are all
        // parented to what it returns.
        var (levelsPanel, levelsWindow, missionsRow) = LevelsPanelShell(root);
        var missions = new Mission[MissionSides.Length];
        // Button i stands for mission i + 1, and the array keeps that order for the handles.
        for (int i = 0; i < MissionSides.Length; i++) missions[i] = MissionButton(missionsRow, i);
        // its own object, made after the missions: hooks run in the order objects were made
        var menu = new GameObject("Missions").AddComponent<Missions>();
        menu.enableLockFeature = true;
        var (table, view, tableGo) = LevelTable(levelsWindow);

        var timeGo = UIBuild.Label(main, "Time", "Time : 0", 30, Vector2.Zero, new Vector2(240, 50), Color.White);
        // Replaces the zero position given at creation: the label is pinned to the top right
        // corner, 30 in and 170 down. The bar and the two buttons below it use the same corner
        // with growing offsets.
        timeGo.Rect.Anchor(new Vector2(1, 1), new Vector2(-30, -170), new Vector2(260, 50));
        timeGo.Effect = UITextEffect.Shadow;
        var timer = timeGo.GameObject.AddComponent<Timer2>();
        var audioGo = new GameObject("AudioSources");
        audioGo.AddComponent<AudioSource>().PlayOnAwake = false;
        // The second of two sources on one object. A lookup by type could not tell them apart, so
        // this reference is kept and handed to the board.
        var fx = audioGo.AddComponent<AudioSource>();
        fx.PlayOnAwake = false;
        fx.Volume = 0.8f;

        var eventsGo = new GameObject("UIEvents");
        var events = eventsGo.AddComponent<UIEvents>();

        var gridGo = new GameObject("Grid");
        gridGo.Transform.Position = new Vector3(0, BoardY, 0);
        var contents = new GameObject("Contents");
        contents.Transform.SetParent(gridGo.Transform, false);
        var top = new GameObject("GridTopPivot");
        // The two pivots mark opposite corners of the square, (-3.8, 3.55) and (3.8, -4.05), both
        // derived from BoardSize and BoardY so they move with the board.
        top.Transform.Position = new Vector3(-BoardSize / 2, BoardY + BoardSize / 2, 0);
        var bottom = new GameObject("GridBottomPivot");
        bottom.Transform.Position = new Vector3(BoardSize / 2, BoardY - BoardSize / 2, 0);
        var lines = new GameObject("GridLines");

        var boardGo = new GameObject("GameManager");
        var board = boardGo.AddComponent<GameManager>();
        board.PlayerCamera = cam;
        // The four templates are made here for this scene and passed over by reference; the board
        // copies its pieces from them.
        board.gridCellTemplate = CellTemplate();
        board.gridLineTemplate = LineTemplate();
        board.cellContentTemplate = DotTemplate();
        board.draggingElementTemplate = MarkerTemplate();
        board.obj_value = missionsRow.GameObject;
        // The same palette whose length was given to the level generator, so shortening it changes
        // the levels as well as the colours.
        board.color_cell = DrawLineArt.PairColours;
        board.timer = timer;
        board.effectsAudioSource = fx;
        board.waterBubbleSFX = SoundClips.Get("pop");
        board.levelLockedSFX = SoundClips.Get("fail");
        board.connectedSFX = SoundClips.Get("success");

        // the play HUD
        var back = MiniGameUI.IconButton(main, "ButtonIsExitGame", "Back", new Vector2(0, 1), new Vector2(66, -62), MiniGameUI.Orange, events, nameof(UIEvents.ButtonIsExitGame), 84);
        var levelChip = UIBuild.Sprite(main, "LevelChip", "Pill", Vector2.Zero, new Vector2(250, 70), MiniGameUI.Purple, sliced: true);
        levelChip.Rect.Anchor(new Vector2(0, 1), new Vector2(30, -170), new Vector2(250, 70));
        board.currentlevel = UIBuild.Label(levelChip, "Value", "Level 1", 38, Vector2.Zero, new Vector2(230, 60), Color.White);
        board.currentlevel.Rect.Depth = 1;
        board.cup1 = MiniGameUI.Chip(main, "Cups", "Star", Color.Hex("#FFB300"), new Vector2(0, 1), new Vector2(30, -260), 250);
        board.cup2_best = MiniGameUI.Chip(main, "Best", "Heart", MiniGameUI.No, new Vector2(0, 1), new Vector2(30, -340), 250);
        board.coin = MiniGameUI.Chip(main, "Coins", "Coin", Color.Hex("#FFB300"), new Vector2(0, 1), new Vector2(30, -420), 250);
        var barBox = UIBuild.Sprite(main, "Countdown", "Pill", Vector2.Zero, new Vector2(260, 44), new Color(1, 1, 1, 0.92f), sliced: true);
        barBox.Rect.Anchor(new Vector2(1, 1), new Vector2(-30, -225), new Vector2(260, 44));
        // Starts full at 1; the bar sits inside the pill and needs a higher depth to be drawn over
        // it.
        board.progress = UIBuild.ProgressBar(barBox, "Bar", Vector2.Zero, new Vector2(230, 22), 1f, MiniGameUI.Yes);
        board.progress.Rect.Depth = 1;
        // Calls the board directly, while the other HUD buttons go through UIEvents. The click is
        // tied to a method name, and nameof lets a rename carry through.
        var refresh = MiniGameUI.Button(main, "RefreshGrid", "Clear", Vector2.Zero, MiniGameUI.Blue, board, nameof(GameManager.RefreshGrid), size: new Vector2(260, 84), icon: "Close");
        UIRect.Of(refresh.GameObject).Anchor(new Vector2(1, 1), new Vector2(-30, -300), new Vector2(260, 84));
        var levels = MiniGameUI.Button(main, "Levels", "Levels", Vector2.Zero, MiniGameUI.Orange, events, nameof(UIEvents.ShowLevels), size: new Vector2(260, 84), icon: "Star");
        UIRect.Of(levels.GameObject).Anchor(new Vector2(1, 1), new Vector2(-30, -400), new Vector2(260, 84));

        // game over: retry the same level or leave
        var (over, overWindow) = MiniGameUI.Modal(root, "GameOver", "Time's up!", MiniGameUI.No, new Vector2(640, 500));
        board.cup1_over = MiniGameUI.Row(overWindow, "CupRow", "Cups", "Star", Color.Hex("#FFB300"), 110);
        board.cup2_over = MiniGameUI.Row(overWindow, "BestRow", "Best", "Heart", MiniGameUI.No, 30);
        board.coin_over = MiniGameUI.Row(overWindow, "CoinRow", "Coins", "Coin", Color.Hex("#FFB300"), -50);
        var retry = MiniGameUI.Button(overWindow, "LoadGameScene", "Retry", new Vector2(-150, -160), MiniGameUI.Yes, events, nameof(UIEvents.LoadGameScene), size: new Vector2(250, 90));
        var overBack = MiniGameUI.Button(overWindow, "BackTOSelectGameScene", "Games", new Vector2(150, -160), MiniGameUI.Blue, events, nameof(UIEvents.BackTOSelectGameScene), size: new Vector2(250, 90));
        // The board holds the game-over panel and its three labels itself; the result, confirm and
        // levels panels go to UIEvents below.
        board.over_obj = over;

        // the result after quitting: what the run won, and the way back to the menu
        var (result, resultWindow) = MiniGameUI.Modal(root, "Result", "Well played!", MiniGameUI.Purple, new Vector2(640, 420));
        // Both result rows are filled while the scene is built, from statics that survive the
        // reload between levels, so no component needs a reference to these labels.
        MiniGameUI.Row(resultWindow, "CupRow", "Cups", "Star", Color.Hex("#FFB300"), 70).Text = LittleGame.Number(GameDrawLineData.Current_Cup);
        MiniGameUI.Row(resultWindow, "CoinRow", "Coins", "Coin", Color.Hex("#FFB300"), -10).Text = LittleGame.Number(GameDrawLineData.Current_Coin);
        var resultBack = MiniGameUI.Button(resultWindow, "BackTOSelectGameScene", "Games", new Vector2(0, -125), MiniGameUI.Blue, events, nameof(UIEvents.BackTOSelectGameScene), size: new Vector2(300, 90));
        // Lifts the three buttons above the window they lie in, as the rows and title share that
        // window.
        foreach (var b in new[] { retry, overBack, resultBack }) b.Target!.Rect.Depth = 3;
        var confirm = MiniGameUI.ConfirmExit(root, events);

        var closeLevels = MiniGameUI.IconButton(levelsWindow, "HideLevels", "Close", new Vector2(1, 1), new Vector2(-10, -10), MiniGameUI.No, events, nameof(UIEvents.HideLevels), 76);
        closeLevels.Target!.Rect.Depth = 6;

        // Wired only now because UIEvents was made before the board and the panels; its buttons
        // were already bound to it by name above.
        events._manager = board;
        events._obj_isexit = confirm;
        events._obj_result = result;
        events._obj_levels = levelsPanel;
        events._obj_table = tableGo;

        var fade = UIBuild.Stretched(root, "BlackArea");
        // Higher than the levels panel's 60, so the fade covers that too.
        fade.Depth = 90;
        var fadeSprite = UIBuild.Sprite(fade, "Shade", "White", Vector2.Zero, null, Color.Hex("#1B1035"));
        // Negative margins push the shade 40 past each screen edge, so no bright rim shows during
        // the fade.
        fadeSprite.Rect.Stretch(-40, -40, -40, -40);
        var fadePanel = fade.GameObject.AddComponent<UIPanel>();
        // The scene starts fully covered, and the animator's controller takes the alpha from here.
        fadePanel.Alpha = 1f;
        var fadeAnimator = fade.GameObject.AddComponent<Animator>();
        fadeAnimator.RuntimeAnimatorController = DrawLineArt.FadeController;
        // Unscaled time keeps the fade running even if the game's time scale is set to zero.
        fadeAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        fade.GameObject.AddComponent<BlackArea>();

        // Last of the UI steps, after the panels and the fade have been added under root.
        MiniGameUI.UseAtlas(root);
        _ = scene;
        return new Handles
        {
            Board = board, Events = events, Data = data, MissionMenu = menu, Table = table, Missions = missions, Camera = cam, Root = root,
            Back = back, Refresh = refresh, Levels = levels, CloseLevels = closeLevels, Retry = retry, OverBack = overBack, ResultBack = resultBack,
            OverPanel = over, ResultPanel = result, ConfirmPanel = confirm, LevelsPanel = levelsPanel, LevelsView = view,
        };
    }

    /// <summary>The levels panel, hidden by alpha so the mission buttons in it stay active for the searches.</summary>
    private static (UIPanel panel, UIRect window, UIRect missionsRow) LevelsPanelShell(UIRoot root)
    {
        var panelRect = UIBuild.Stretched(root, "LevelsPanel");
        panelRect.Depth = 60;
        var panel = panelRect.GameObject.AddComponent<UIPanel>();
        // Only the alpha hides the panel. Deactivating the object instead would take the mission
        // buttons out of the tag and component searches.
        panel.Alpha = 0f;
        var blocker = UIBuild.Sprite(panelRect, "Blocker", "White", Vector2.Zero, null, new Color(0.1f, 0.06f, 0.2f, 0.6f));
        blocker.Rect.Stretch(-40, -40, -40, -40);
        // The blocker stretches past the screen and the window blocks too, so a press on the open
        // panel doesn't reach the HUD beneath it.
        blocker.Rect.BlocksPointer = true;
        var window = UIBuild.Sprite(panelRect, "Window", "Rounded", Vector2.Zero, new Vector2(820, 620), Color.Hex("#FFF8EC"), sliced: true);
        window.Rect.Depth = 2;
        window.Rect.BlocksPointer = true;
        var title = UIBuild.Label(window, "Caption", "Missions", 40, new Vector2(0, 270), new Vector2(500, 60), MiniGameUI.Ink);
        title.Rect.Depth = 3;
        var row = UIBuild.Element(window, "Missions", new Vector2(0, 175), new Vector2(760, 110));
        row.Depth = 3;
        return (panel, window.Rect, row);
    }

    /// <summary>
    /// Makes one mission's button and loads its data onto the same object: LevelsManager with the
    /// grid size and levels, then Mission with the colour.
    /// </summary>
    private static Mission MissionButton(UIRect row, int i)
    {
        int side = MissionSides[i];
        // Centres fall at x -285, -95, 95 and 285. At 170 wide that leaves gaps of 20, and the row
        // ends at 370, inside the 760 of its parent; a fifth button would not fit.
        var b = UIBuild.Button(row, "Mission-" + LittleGame.Number(i + 1), "", new Vector2(-285 + i * 190, 0), new Vector2(170, 100), Color.White);
        b.GameObject.Tag = "Mission";
        b.Target!.Rect.Depth = 3;
        // Left blank here, unlike the count below it, which is fixed by LevelsPerMission.
        var title = UIBuild.Label(b.Target, "Title", "", 36, new Vector2(0, 8), new Vector2(150, 50), Color.White);
        title.Effect = UITextEffect.Shadow;
        title.Rect.Depth = 4;
        var sub = UIBuild.Label(b.Target, "Count", LittleGame.Number(LevelsPerMission) + " levels", 20, new Vector2(0, -28), new Vector2(150, 30), Color.White);
        sub.Rect.Depth = 4;
        var lockIcon = UIBuild.Sprite(b.Target, "Lock", "Lock", new Vector2(62, 30), new Vector2(40, 40), MiniGameUI.Ink);
        lockIcon.Rect.Depth = 5;
        var lm = b.GameObject.AddComponent<LevelsManager>();
        lm.numberOfRows = lm.numberOfCols = side;
        lm.defaultSprite = DrawLineArt.DotSprite;
        // The list is a copy, so reordering it leaves the cache alone, but the dot pairs inside
        // are shared with the cache.
        lm.levels = new List<Level>(ShippedLevels(i));
        foreach (var level in lm.levels)
            foreach (var pair in level.dotsPairs)
            {
                // Because those pairs outlive the scene, the second build finds the sprites
                // already set and ??= leaves them. It also respects a sprite that a pair brings
                // with it.
                pair.sprite ??= DrawLineArt.DotSprite;
                pair.connectSprite ??= DrawLineArt.DotJoined;
            }
        var m = b.GameObject.AddComponent<Mission>();
        m.missionColor = DrawLineArt.MissionColours[i];
        return m;
    }

    /// <summary>The table of the wanted mission's levels: a scroll view of buttons made from an inactive template.</summary>
    private static (LevelsTable table, UIScrollList view, GameObject tableGo) LevelTable(UIRect window)
    {
        var tableRect = UIBuild.Element(window, "LevelsTable", new Vector2(0, -90), new Vector2(760, 400));
        tableRect.Depth = 3;
        var topTitle = UIBuild.Label(tableRect, "TopTitle", "Mission Title", 32, new Vector2(0, 180), new Vector2(500, 44), MiniGameUI.Purple);
        topTitle.Rect.Depth = 4;
        // Six cells of 118 take 708 of the 720 width. Twelve levels make two rows, 300 high, which
        // fit the 330 view; a third row would need scrolling.
        var view = UIBuild.ScrollList(tableRect, "View", new Vector2(0, -25), new Vector2(720, 330), UIScrollMovement.Vertical, new Vector2(118, 150), 6);
        view.Rect.Depth = 4;

        var template = UIBuild.Button(tableRect, "LevelTemplate", "", Vector2.Zero, new Vector2(104, 136), Color.White);
        template.GameObject.Tag = "TableLevel";
        // The template starts in the locked look: not clickable, lock shown, number and stars
        // switched off. Opening a level therefore means reversing all of these on its copy.
        template.Interactable = false;
        template.Target!.Rect.Depth = 5;
        var titleL = UIBuild.Label(template.Target, "LevelTitle", "1", 44, new Vector2(0, 14), new Vector2(90, 60), Color.White);
        titleL.Effect = UITextEffect.Shadow;
        titleL.Rect.Depth = 6;
        titleL.GameObject.SetActive(false);
        var lockIcon = UIBuild.Sprite(template.Target, "Lock", "Lock", new Vector2(0, 14), new Vector2(56, 56), new Color(1, 1, 1, 0.9f));
        lockIcon.Rect.Depth = 6;
        var stars = UIBuild.Element(template.Target, "Stars", new Vector2(0, -40), new Vector2(96, 30));
        stars.Depth = 6;
        string[] names = ["FirstStar", "SecondStar", "ThirdStar"];
        // The star names are distinct so each can be found on a copy. They sit at x -30, 0 and 30,
        // 28 wide, and start as outlines.
        for (int k = 0; k < 3; k++) UIBuild.Sprite(stars, names[k], "StarOutline", new Vector2(-30 + k * 30, 0), new Vector2(28, 28), Color.Hex("#FFD54F")).Rect.Depth = 7;
        stars.GameObject.SetActive(false);
        template.GameObject.AddComponent<TableLevel>();
        // Inactive, so the template itself is neither drawn nor counted among the real level
        // buttons; a copy has to be activated after it is made.
        template.GameObject.SetActive(false);

        var table = tableRect.GameObject.AddComponent<LevelsTable>();
        table.levelTemplate = template.GameObject;
        // Copies go under the scroll view's content, not beside the template, so they are laid out
        // and scrolled with it.
        table.levelsParent = view.Content!.Transform;
        table.scrollView = view;
        table.starOn = "Star";
        // The same sprite name the template's stars start with; change both together.
        table.starOff = "StarOutline";
        // Switched off after everything is attached, leaving the mission row alone in the window
        // until the table is wanted. UIEvents gets this object as _obj_table.
        tableRect.GameObject.SetActive(false);
        return (table, view, tableRect.GameObject);
    }

    /// <summary>
    /// A unit cell: sprite, 2D box for finding the cell under the pointer, and a GridCell. The tags
    /// here and in the templates below come from GameManager's constants, so both sides agree.
    /// </summary>
    private static GameObject CellTemplate()
    {
        var go = GameObject.CreateTemplate("GridCell");
        go.Tag = GameManager.GridCellTag;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = DrawLineArt.Cell;
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        go.AddComponent<GridCell>();
        var bg = GameObject.CreateTemplate("background");
        bg.Transform.SetParent(go.Transform, false);
        bg.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.Sprite = DrawLineArt.Tile;
        bgr.SortingOrder = 1;
        // The coloured tile behind a cell starts hidden and is shown by enabling its renderer,
        // which leaves the object itself active and easy to find.
        bgr.Enabled = false;
        return go;
    }

    /// <summary>
    /// A line is an empty tagged object that builds itself from pieces. The piece is a separate
    /// template, held by reference rather than as a child, so a copied line starts with no pieces.
    /// </summary>
    private static GameObject LineTemplate()
    {
        var go = GameObject.CreateTemplate("GridLine");
        go.Tag = GameManager.GridLineTag;
        var line = go.AddComponent<Line>();
        var piece = GameObject.CreateTemplate("LinePiece");
        var lr = piece.AddComponent<LineRenderer>();
        lr.SortingOrder = 2;
        // Points are given in world coordinates, so the position and scale of the line's parent
        // don't shift them.
        lr.UseWorldSpace = true;
        line.linePieceTemplate = piece;
        return go;
    }

    /// <summary>
    /// A dot with a number child, placed 0.1 nearer the camera and one sorting step higher so the
    /// digits stay on top.
    /// </summary>
    private static GameObject DotTemplate()
    {
        var go = GameObject.CreateTemplate("CellContent");
        go.Tag = GameManager.CellContentTag;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = DrawLineArt.DotSprite;
        sr.SortingOrder = 3;
        var number = GameObject.CreateTemplate("Number");
        number.Transform.SetParent(go.Transform, false);
        number.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        var tm = number.AddComponent<TextMesh>();
        // A large font size with a small character size gives sharp digits at a small size in the
        // world.
        tm.FontSize = 48;
        tm.CharacterSize = 0.1f;
        tm.Anchor = TextAnchor.MiddleCenter;
        tm.Alignment = TextAlignment.Center;
        tm.SortingOrder = 4;
        return go;
    }

    /// <summary>
    /// The glow that follows the finger. Sprite and particles both start off, so nothing shows
    /// until a drag begins.
    /// </summary>
    private static GameObject MarkerTemplate()
    {
        var go = GameObject.CreateTemplate("DraggingElement");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = DrawLineArt.Glow;
        sr.SortingOrder = 5;
        sr.Enabled = false;
        var fx = GameObject.CreateTemplate("ColorsEffect");
        fx.Transform.SetParent(go.Transform, false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.RateOverTime = 30;
        // At 30 a second and at most 0.6 seconds of life, about 18 particles are alive at once, so
        // the limit of 40 isn't reached in steady play.
        ps.MaxParticles = 40;
        ps.StartLifetime = new MinMax(0.3f, 0.6f);
        ps.StartSpeed = new MinMax(0.5f, 1.5f);
        ps.StartSize = new MinMax(0.08f, 0.18f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        // World space makes the particles stay behind as the marker moves, which draws a short
        // trail.
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = true;
        ps.SizeEnd = 0f;
        ps.SortingOrder = 6;
        return go;
    }
}
