/*
 * Builds the home menu's background chooser in code and wires it to the menu. Attach registers the
 * room templates, creates the chooser and its helpers, builds the panel and returns the parts as
 * Handles; the chooser's fields must be filled before its Start runs, since Start hooks the
 * carousel and creates the saved background. Buttons reach UISelectBG through method names given
 * to Bind. Folding runs from ChangeState through an animator trigger to MenuFold.Amount, which
 * MenuFold turns into column positions. After the chooser creates a background, it calls
 * BackgroundNavigation, which renews the climbing trees and then bakes the floor.
 */
using System.Globalization;
using System.Numerics;
using Game.Art.Room;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Navigation;
using Host.UI;
using Background = Game.Art.Room.RoomBuilder.Background;

namespace Game.Home.Backgrounds;

/// <summary>
/// The home scene's backgrounds: the templates "GameBG/Scene" + number, the chooser under the home menu (its
/// panel with the carousel, price, Select and Buy, and the two coin-shortage panels), the menu's Background and
/// fold buttons, and the floor's navigation baked again after every swap.
/// </summary>
public static class BackgroundsSetup
{
    /// <summary>Coin price by background number: living room free, then bedroom, kitchen, garden, seaside.</summary>
    public static readonly int[] Prices = [0, 100, 150, 200, 300];
    /// <summary>
    /// Indexed by background number, like Prices. Panel reads an entry for each number below
    /// RoomBuilder.BackgroundCount, so a shorter array throws there, while a number missing from
    /// Prices counts as price 0 and is unlocked as free.
    /// </summary>
    public static readonly string[] Names = ["Living Room", "Bedroom", "Kitchen", "Garden", "Seaside"];

    /// <summary>
    /// Measured from the menu's top left corner: 346 to the right and 16 down.
    /// </summary>
    public static readonly Vector2 BackgroundButtonAt = new(346, -16);
    public const float FoldButtonSize = 64f;
    /// <summary>How far the folded menu columns move out of the view, in UI units.</summary>
    public const float FoldDistance = 260f;
    /// <summary>
    /// Length of both slides, in real seconds because the fold animator runs on unscaled time.
    /// </summary>
    public const float FoldSeconds = 0.35f;

    public sealed class Handles
    {
        public required UISelectBG Chooser { get; init; }
        public required GameObject Environment { get; init; }
        public required GameObject Panel { get; init; }
        public required UIScrollList Carousel { get; init; }
        public required CenterEnter Centre { get; init; }
        /// <summary>
        /// In background order: entry n is background n, and its object's name is that number.
        /// </summary>
        public required IReadOnlyList<GameObject> Thumbnails { get; init; }
        public required UIButton BackgroundButton { get; init; }
        public required UIButton FoldButton { get; init; }
        public required UIButton Select { get; init; }
        public required UIButton Buy { get; init; }
        public required MenuFold Fold { get; init; }
        public required BackgroundNavigation Navigation { get; init; }
    }

    /// <summary>Registers the background templates (once per engine).</summary>
    public static void Register(Engine e)
    {
        for (int n = 0; n < RoomBuilder.BackgroundCount; n++)
        {
            string path = UISelectBG.TemplatePrefix + n.ToString(CultureInfo.InvariantCulture);
            // Attach calls Register each time, so a path that is already known keeps its first
            // factory.
            if (e.Resources.Contains(path)) continue;
            // Declared inside the loop, so that each factory captures its own b and name.
            // Capturing n instead would let a factory that runs after the loop see
            // BackgroundCount.
            var b = (Background)n;
            string name = "Scene" + n.ToString(CultureInfo.InvariantCulture);
            e.Resources.Register(path, () =>
            {
                var go = RoomBuilder.Build(b, template: true);
                // BackgroundNavigation recognises the garden by this name at the start of the
                // copy's name, so the two must change together.
                go.Name = name;
                return go;
            });
        }
    }

    /// <summary>Adds the chooser and its buttons to the home menu; <paramref name="navigation"/> is the floor's navigation to bake again.</summary>
    public static Handles Attach(Engine e, HomeMenu.Handles menu, NavMeshSurface? navigation)
    {
        // The templates have to exist before the chooser starts: its Create returns null without a
        // warning when a path is not registered.
        Register(e);
        var env = new GameObject(UISelectBG.EnvironmentName);
        var menuRect = menu.Root.GetComponent<UIRect>()!;

        var chooserGo = new GameObject("UISelectBG");
        // The chooser hangs on the menu's root and not on the panel, which starts hidden, so that
        // it can start and create the saved background while the panel is closed.
        chooserGo.Transform.SetParent(menu.Root.Transform, false);
        var chooser = chooserGo.AddComponent<UISelectBG>();
        chooser.loadObj = true;
        chooser.environmentParent = env.Transform;
        // A new list, so changing this chooser's prices leaves the shared Prices array alone.
        chooser.prices = [.. Prices];
        chooser.coinsLbl = menu.Coins;
        var nav = chooserGo.AddComponent<BackgroundNavigation>();
        nav.Surface = navigation;
        // Set before the chooser starts, so that the saved background, created in Start, is
        // reported as well as later swaps. With a null navigation the trees are still handled but
        // nothing is baked.
        chooser.backgroundChanged = nav;

        // Gives a button the menu's click sound and one chooser method, then files it in
        // menu.Buttons under its object's name. A second button of the same name replaces the
        // first there, and the cast needs menu.Buttons to be a real Dictionary.
        UIButton Bind(UIButton b, string op, object? arg = null)
        {
            // The sound comes from menu.Click on the next line; leaving the button's own on would
            // play two.
            b.PlayClickSound = false;
            b.OnClick.Add(menu.Click, nameof(ButtonAudio.PlayAudio));
            b.OnClick.Add(chooser, op, arg);
            ((Dictionary<string, UIButton>)menu.Buttons)[b.GameObject.Name] = b;
            return b;
        }

        // ---- the menu's buttons ----
        var bgButton = HomeMenu.RoundButton(menuRect, "BackgroundButton", "Picture", HomeMenu.Green, HomeMenu.TopButtonSize, "Places");
        bgButton.Rect.Anchor(new Vector2(0, 1), BackgroundButtonAt, new Vector2(HomeMenu.TopButtonSize, HomeMenu.TopButtonSize), new Vector2(0, 1));
        Bind(bgButton, nameof(UISelectBG.ShowBGPanel));

        var foldRect = UIBuild.Element(menuRect, "FoldButton", Vector2.Zero, new Vector2(FoldButtonSize, FoldButtonSize));
        foldRect.Anchor(new Vector2(0, 0), new Vector2(26, 20), new Vector2(FoldButtonSize, FoldButtonSize), new Vector2(0, 0));
        foldRect.BlocksPointer = true;
        var foldPicture = foldRect.GameObject.AddComponent<UITexture>();
        // Order matters: ChangeState picks entry 1 when folded and entry 0 when shown, so the
        // arrow points down while the menu can be folded away.
        chooser.TextureSet = [BackgroundArt.Arrow(down: true), BackgroundArt.Arrow(down: false)];
        foldPicture.Texture = chooser.TextureSet[0];
        chooser.DownButton = foldPicture;
        var foldButton = foldRect.GameObject.AddComponent<UIButton>();
        foldButton.Target = foldPicture;
        foldButton.TintTarget = false;
        foldButton.PressedScale = 0.88f;
        Bind(foldButton, nameof(UISelectBG.ChangeState));

        var fold = menu.Root.AddComponent<MenuFold>();
        // Paired by index with Directions: the doors go left, the actions right and the toy row
        // down. A name that is not found gives null, which MenuFold skips.
        fold.Columns = [Find(menuRect, "Doors"), Find(menuRect, "Actions"), Find(menuRect, "ToyRow")];
        fold.Directions = [new Vector2(-1, 0), new Vector2(1, 0), new Vector2(0, -1)];
        // The animator sits on the same object as MenuFold because the clips use an empty path,
        // meaning the animator's own object. One that is already there is reused, with its
        // controller replaced.
        var animator = menu.Root.GetComponent<Animator>() ?? menu.Root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = FoldController();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        chooser.UIMove = animator;

        // ---- the panel ----
        var (panel, carousel, centre, thumbs, select, buy) = Panel(menuRect, chooser, Bind);
        // Panel has by now also set the chooser's uiCenter, centerEnter, lockObj, labels and
        // buttons. Start subscribes to the carousel only if uiCenter and at least one lock mark
        // are present.
        chooser.bgPanel = panel;

        var handles = new Handles
        {
            Chooser = chooser, Environment = env, Panel = panel, Carousel = carousel, Centre = centre, Thumbnails = thumbs,
            BackgroundButton = bgButton, FoldButton = foldButton, Select = select, Buy = buy, Fold = fold, Navigation = nav,
        };
        if (e.Options.Settings.TryGetValue(BackgroundsDemo.Setting, out var demo) && BackgroundsDemo.Handles(demo.Trim()))
        {
            // Added only when the trimmed setting names a demo mode. Parts must be set before the
            // demo's Start, because its routine ends at once when Parts is null.
            var d = chooserGo.AddComponent<BackgroundsDemo>();
            d.Mode = demo.Trim();
            d.Parts = handles;
        }
        return handles;
    }

    private static UIRect? Find(UIRect menu, string name) => menu.Transform.FindDeep(name)?.GameObject.GetComponent<UIRect>();

    /// <summary>"Move" slides the menu's columns out, "Back" brings them in; both ease over <see cref="FoldSeconds"/>.</summary>
    private static RuntimeAnimatorController FoldController()
    {
        var c = new RuntimeAnimatorController("MenuFold");
        c.AddTrigger("Move");
        c.AddTrigger("Back");
        var sm = c.BaseLayer.StateMachine;
        // The default state holds Amount at 0, so the columns stay at rest until the first
        // trigger.
        var shown = sm.AddState("Shown", Clip("Shown", 0f, 0f));
        var down = sm.AddState("Down", Clip("Down", 0f, 1f));
        var up = sm.AddState("Up", Clip("Up", 1f, 0f));
        sm.DefaultState = shown;
        // Starting from any state lets a trigger cut into a running slide. With no blend time the
        // new clip begins at its own first value: Down at 0, Up at 1.
        sm.AddAnyStateTransition(down).When("Move").WithDuration(0f);
        sm.AddAnyStateTransition(up).When("Back").WithDuration(0f);
        return c;

        static AnimationClip Clip(string name, float from, float to)
        {
            var clip = new AnimationClip(name);
            var curve = new AnimationCurve();
            curve.AddKey(new Keyframe(0f, from));
            // Equal ends get a short 0.05 second key, so that the constant clip still has a
            // length; Down runs from 0 to 1 over 0.35 seconds.
            curve.AddKey(new Keyframe(from == to ? 0.05f : FoldSeconds, to));
            clip.SetCurve("", typeof(MenuFold), nameof(MenuFold.Amount), curve);
            return clip;
        }
    }

    /// <summary>
    /// Fills the chooser's fields while it builds the window, carousel, price, buttons and shortage
    /// panels. Buttons go through the bind delegate to get the same sound and registration as the
    /// menu's; a delegate type has no optional argument, hence the explicit nulls.
    /// </summary>
    private static (GameObject panel, UIScrollList carousel, CenterEnter centre, List<GameObject> thumbs, UIButton select, UIButton buy)
        Panel(UIRect menuRect, UISelectBG chooser, Func<UIButton, string, object?, UIButton> bind)
    {
        var panel = UIBuild.Stretched(menuRect, "BGPanel");
        panel.Depth = 550;
        HomeMenu.Blocker(panel, new Color(0.05f, 0.08f, 0.15f, 0.6f)).GameObject.AddComponent<UIPanel>();
        var size = new Vector2(1040, 560);
        var window = UIBuild.Element(panel, "Window", new Vector2(0, -6), size);
        window.BlocksPointer = true;
        HomeMenu.Sprite(window, "Shadow", "Rounded", new Vector2(0, -10), size, new Color(0, 0, 0, 0.25f), sliced: true).BorderScale = 1.2f;
        HomeMenu.Sprite(window, "Body", "Rounded", Vector2.Zero, size, HomeMenu.Cream, sliced: true).BorderScale = 1.2f;
        HomeMenu.PopIn(window);
        var bar = HomeMenu.Sprite(window, "TitleBar", "Pill", new Vector2(0, size.Y / 2 - 6), new Vector2(420, 78), HomeMenu.Green, sliced: true);
        // Follows the bar's height of 78, as the price pill's 60 / 64 follows its own; change the
        // scale together with the height.
        bar.BorderScale = 78 / 64f;
        HomeMenu.Caption(bar, "Title", "Places", 40, Vector2.Zero, new Vector2(400, 60), Color.White).Rect.Depth = 1;
        var close = HomeMenu.RoundButton(window, "CloseBG", "Close", HomeMenu.Red, 64, null);
        close.Rect.Position = new Vector2(size.X / 2 - 14, size.Y / 2 - 14);
        close.Rect.Depth = 5;
        bind(close, nameof(UISelectBG.HideBGPanel), null);

        // ---- the carousel: cells of one thumbnail each, the centre trigger in the middle ----
        var cell = new Vector2(320, 250);
        // 1040 - 60 gives a view 980 wide, room for three cells of 320.
        var viewRect = UIBuild.Element(window, "Carousel", new Vector2(0, 50), new Vector2(size.X - 60, cell.Y + 40));
        viewRect.BlocksPointer = true;
        var list = viewRect.GameObject.AddComponent<UIScrollList>();
        list.Movement = UIScrollMovement.Horizontal;
        list.SnapToChildren = true;
        // With the first or last background in the middle, part of the view is empty; holding the
        // content within bounds would keep those two from being centred.
        list.RestrictWithinBounds = false;
        // The content hangs by its top left corner, 160 left of the view's middle, so cell 0 spans
        // -160 to 160 and starts centred. Cell n is centred once the content has moved left by 320
        // * n, which is 960 for the garden.
        var content = UIBuild.Element(viewRect, "Content", Vector2.Zero, new Vector2(cell.X * RoomBuilder.BackgroundCount, cell.Y));
        // the first and last thumbnails can reach the middle: the content starts half a view to the right
        content.Anchor(new Vector2(0.5f, 0.5f), new Vector2(-cell.X / 2, cell.Y / 2), new Vector2(cell.X * RoomBuilder.BackgroundCount, cell.Y), new Vector2(0, 1));
        var grid = content.GameObject.AddComponent<UIGrid>();
        grid.CellSize = cell;
        grid.Arrangement = UIGridArrangement.Horizontal;
        list.Content = content;
        chooser.uiCenter = list;

        var thumbs = new List<GameObject>();
        chooser.lockObj = new List<GameObject?>();
        for (int n = 0; n < RoomBuilder.BackgroundCount; n++)
        {
            // The name is the key that links the parts: CenterEnter copies it to centerId, Centred
            // parses it as a number, and CentreOnItem finds the thumbnail by it.
            string id = n.ToString(CultureInfo.InvariantCulture);
            var item = UIBuild.Element(content, id, Vector2.Zero, new Vector2(BackgroundArt.ThumbWidth + 16, BackgroundArt.ThumbHeight + 52));
            item.BlocksPointer = true;
            var card = HomeMenu.Sprite(item, "Card", "Rounded", Vector2.Zero, item.Size, Color.White, sliced: true);
            card.BorderScale = 0.6f;
            var picRect = UIBuild.Element(item, "Picture", new Vector2(0, 14), new Vector2(BackgroundArt.ThumbWidth, BackgroundArt.ThumbHeight));
            picRect.Depth = 1;
            picRect.GameObject.AddComponent<UITexture>().Texture = BackgroundArt.Thumbnail((Background)n);
            var name = UIBuild.Label(item, "Name", Names[n], 24, new Vector2(0, -item.Size.Y / 2 + 20), new Vector2(item.Size.X - 20, 30), HomeMenu.Ink);
            name.Rect.Depth = 2;
            // the lock mark: a dark veil with a padlock over the picture
            var lockRect = UIBuild.Element(item, "Lock", new Vector2(0, 14), new Vector2(BackgroundArt.ThumbWidth, BackgroundArt.ThumbHeight));
            lockRect.Depth = 3;
            lockRect.GameObject.AddComponent<UIBox>().Color = new Color(0.1f, 0.08f, 0.2f, 0.45f);
            var badge = HomeMenu.Sprite(lockRect, "Badge", "Circle", Vector2.Zero, new Vector2(78, 78), HomeMenu.Gold);
            badge.Rect.Depth = 4;
            HomeMenu.Sprite(badge, "Padlock", "Lock", Vector2.Zero, new Vector2(48, 48), Color.White).Rect.Depth = 5;
            // Added in number order, because UpdateLockObj treats the list index as the background
            // number. Marks start visible and are hidden for unlocked backgrounds when the chooser
            // starts.
            chooser.lockObj.Add(lockRect.GameObject);
            var tap = item.GameObject.AddComponent<UIButton>();
            tap.Target = card;
            tap.NormalColor = Color.White;
            tap.PlayClickSound = false;
            // A tap only scrolls the thumbnail to the middle; showing or buying it takes the
            // Select or Buy button.
            tap.OnClick.Add(chooser, nameof(UISelectBG.CentreOnItem), id);
            thumbs.Add(item.GameObject);
        }

        // A child of the view and not of the content, so it stays put while the thumbnails pass.
        // It reaches 80 to each side and thumbnail centres are 320 apart, so at most one is
        // inside; between two, centerId keeps the last one.
        var centreRect = UIBuild.Element(viewRect, "Center", Vector2.Zero, new Vector2(cell.X * 0.5f, cell.Y));
        var centre = centreRect.GameObject.AddComponent<CenterEnter>();
        centre.selectBg = chooser;
        centre.list = list;
        // The link goes both ways: CenterEnter tells the chooser that an item entered, and the
        // chooser reads centerId back through this field.
        chooser.centerEnter = centre;

        // ---- the price and the two buttons under the carousel ----
        var pricePill = HomeMenu.Sprite(window, "Price", "Pill", new Vector2(-250, -205), new Vector2(190, 60), new Color(0, 0, 0, 0.18f), sliced: true);
        pricePill.BorderScale = 60 / 64f;
        var coin = HomeMenu.Sprite(pricePill, "Coin", "Circle", new Vector2(-62, 0), new Vector2(50, 50), Color.Hex("#F5A623"));
        HomeMenu.Sprite(coin, "Face", "Coin", Vector2.Zero, new Vector2(44, 44), Color.Hex("#FFD54F")).Rect.Depth = 1;
        var price = HomeMenu.Caption(pricePill, "PriceLabel", "0", 32, new Vector2(24, 0), new Vector2(110, 50), Color.White);
        price.Rect.Depth = 1;
        chooser.pricelbl = price;
        var select = bind(HomeMenu.PillButton(window, "SelectBG", "Check", "Select", HomeMenu.Green, new Vector2(120, -205), new Vector2(260, 78)), nameof(UISelectBG.SelectBtnClick), null);
        var buy = bind(HomeMenu.PillButton(window, "BuyBG", "Coin", "Buy", HomeMenu.Orange, new Vector2(120, -205), new Vector2(260, 78)), nameof(UISelectBG.BuyButtonClick), null);
        chooser.SelectBtn = select.GameObject;
        chooser.BuyBtn = buy.GameObject;
        // Buy lies exactly over Select, so only one may be active. OnCenterFinshed chooses between
        // them by the centred background's unlock state.
        buy.GameObject.SetActive(false);

        // The text uses the same constant that OnVideoAdFinished pays out, so the promise and the
        // reward agree.
        chooser.VideoPanel = SmallPanel(panel, "VideoPanel", "More coins?", "Watch a short video for " + UISelectBG.VideoCoins.ToString(CultureInfo.InvariantCulture) + " coins.",
            ("WatchVideo", "Ad", "Watch", HomeMenu.Green, nameof(UISelectBG.ShowVideo)), nameof(UISelectBG.HideVideoPanel), bind);
        chooser.NoEnoughCoinPanel = SmallPanel(panel, "NoEnoughCoinPanel", "Not enough coins", "Play the games or explore outdoors to earn more coins.",
            ("NoCoinOk", "Check", "OK", HomeMenu.Blue, nameof(UISelectBG.HideNoCoinPanel)), nameof(UISelectBG.HideNoCoinPanel), bind);

        panel.GameObject.SetActive(false);
        return (panel.GameObject, list, centre, thumbs, select, buy);
    }

    /// <summary>
    /// Builds a hidden message window with one action button and a close button, both calling the
    /// chooser by method name. It is a child of the chooser's panel, so it can be seen only while
    /// that panel is open.
    /// </summary>
    private static GameObject SmallPanel(UIRect parent, string name, string title, string message,
        (string name, string icon, string caption, Color colour, string op) action, string closeOp, Func<UIButton, string, object?, UIButton> bind)
    {
        var panel = UIBuild.Stretched(parent, name);
        panel.Depth = 50;
        HomeMenu.Blocker(panel, new Color(0.05f, 0.08f, 0.15f, 0.5f));
        var size = new Vector2(560, 340);
        var window = UIBuild.Element(panel, "Window", Vector2.Zero, size);
        window.BlocksPointer = true;
        HomeMenu.Sprite(window, "Body", "Rounded", Vector2.Zero, size, HomeMenu.Cream, sliced: true).BorderScale = 1.2f;
        HomeMenu.PopIn(window);
        HomeMenu.Caption(window, "Title", title, 36, new Vector2(0, 112), new Vector2(500, 50), HomeMenu.Orange);
        var msg = UIBuild.Label(window, "Message", message, 26, new Vector2(0, 20), new Vector2(480, 90), HomeMenu.Ink);
        msg.Overflow = UITextOverflow.Wrap;
        bind(HomeMenu.PillButton(window, action.name, action.icon, action.caption, action.colour, new Vector2(0, -105), new Vector2(230, 72)), action.op, null);
        // The panel's name makes the button's name unique; with a shared one, the second panel's
        // button would replace the first in menu.Buttons.
        var close = HomeMenu.RoundButton(window, "Close" + name, "Close", HomeMenu.Red, 56, null);
        close.Rect.Position = new Vector2(size.X / 2 - 12, size.Y / 2 - 12);
        close.Rect.Depth = 5;
        bind(close, closeOp, null);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}

/// <summary>Slides the home menu's columns out of the view as <see cref="Amount"/> goes from 0 to 1 (driven by the fold animation).</summary>
public sealed class MenuFold : Behaviour
{
    public float Amount;
    public UIRect?[] Columns = [];
    public Vector2[] Directions = [];
    /// <summary>
    /// The columns' positions with the menu shown, taken once; later moves are always measured from
    /// these and so never add up.
    /// </summary>
    private Vector2[]? _rest;
    /// <summary>
    /// Starts outside the 0 to 1 range of Amount, so the first LateUpdate applies it even when it
    /// is 0.
    /// </summary>
    private float _applied = -1f;

    protected override void LateUpdate()
    {
        // Taken at the first LateUpdate, as Attach sets Columns only after adding the component. A
        // missing column stores zero to keep the indexes in step, and Columns must not grow
        // afterwards.
        if (_rest == null)
        {
            _rest = new Vector2[Columns.Length];
            for (int i = 0; i < Columns.Length; i++) _rest[i] = Columns[i].Exists() ? Columns[i]!.Position : Vector2.Zero;
        }
        if (Amount == _applied) return;
        _applied = Amount;
        // Smoothstep, slow at both ends: Amount 0.25 gives 0.15625, a shift of about 41 units; 0.5
        // gives 130 and 1 the full 260.
        float t = Amount * Amount * (3f - 2f * Amount);
        for (int i = 0; i < Columns.Length && i < Directions.Length; i++)
            if (Columns[i].Exists()) Columns[i]!.Position = _rest[i] + Directions[i] * BackgroundsSetup.FoldDistance * t;
    }
}

/// <summary>Bakes the floor's navigation again when a new background is in place.</summary>
public sealed class BackgroundNavigation : Behaviour, IBackgroundChanged
{
    public NavMeshSurface? Surface;
    /// <summary>Bakes done (tests read it).</summary>
    public int Bakes { get; private set; }

    /// <summary>Where the garden's climbable trees stand (the back corners, in the background's space).</summary>
    public static readonly System.Numerics.Vector3[] GardenTreeSpots = [new(-3.1f, 0, 1.7f), new(3.2f, 0, 1.4f)];

    /// <summary>The climbable trees of the garden now shown (none elsewhere).</summary>
    public List<Game.Art.Climb.ClimbTrees.Tree> Trees { get; } = new();

    /// <summary>
    /// The pet's scene type before this class first changes it; null until a pet has been found.
    /// </summary>
    private PlayerAniController.SceneType? _homeScene;

    public void BackgroundChanged(GameObject background)
    {
        // Trees come before the bake, so that they stand in the scene when the navigation is
        // built, and they are renewed even without a surface.
        ClimbTreesFor(background);
        if (!Surface.Exists()) return;
        Surface.BuildNavMesh();
        Bakes++;
    }

    /// <summary>
    /// In the garden the kinds that climb find trees to climb; the pet is outdoors there, so a tap on a tree sends it
    /// climbing. Other backgrounds give the pet back its home scene type.
    /// </summary>
    private void ClimbTreesFor(GameObject background)
    {
        // Cleared before the pet is looked for, so trees of the previous background are not kept
        // when there is no pet.
        Trees.Clear();
        var pet = FindObjectOfType<PlayerAniController>();
        if (!pet.Exists()) return;
        // Only the first value is kept; reading it again after the garden would record OutDoor as
        // the home type.
        _homeScene ??= pet.CurrentScene;
        // copies are named after their template, "Scene3" for the garden
        bool garden = background.Name.StartsWith("Scene" + ((int)RoomBuilder.Background.Garden).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (garden && Game.Outdoor.Climb.ClimbingPets.Climbs(pet.CurrentPlayerType))
        {
            Trees.AddRange(Game.Outdoor.Climb.ClimbingPets.AddTrees(background.Transform, GardenTreeSpots, pet.GameObject, 0.75f));
            // Only for a kind that climbs; other kinds keep their home scene type even in the
            // garden.
            pet.CurrentScene = PlayerAniController.SceneType.OutDoor;
        }
        else pet.CurrentScene = _homeScene.Value;
    }
}
