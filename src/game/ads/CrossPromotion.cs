/*
 * Builds the promotional parts of the home menu and decides which of them answers the back key.
 * AddToHome is the entry point: it creates a catalogue panel, a carousel and a popup under the
 * menu's root, rewires the app cards the menu already has, and returns the main objects in a
 * Handles. The posters, built-in entries and cards all take their apps from FamilyApps. Afterwards
 * the component acts in Start, which can open one panel, and in TakeBackKey, which closes one
 * layer per press. The layers are stacked by Depth: catalogue 520, carousel 530, popup 540.
 */
using System.Globalization;
using System.Numerics;
using Game.Art.Menu;
using Game.Shell;
using Host;
using Host.UI;

namespace Game.Ads;

/// <summary>
/// The home scene's cross-promotion: the catalogue panel behind a top-bar button (<see cref="MoreAppsHandler"/>),
/// the one-time popup (<see cref="UIMoreGames"/>), the carousel (<see cref="UIFullScreenMore"/>) behind another
/// top-bar button, and <see cref="PanelMore"/> on the menu's panel of app buttons. It also takes the back key
/// for its panels before the menu does.
/// </summary>
public sealed class CrossPromotion : Behaviour, IBackKeyTaker
{
    public const string CatalogueUrlSetting = "catalogueUrl";
    public const float TopButtonSize = 76f;

    private static readonly Color Purple = Color.Hex("#8E6CF0"), Teal = Color.Hex("#26C6B0"), Orange = Color.Hex("#FF8A3D"), Green = Color.Hex("#4CC764"),
        Red = Color.Hex("#F2604C"), Blue = Color.Hex("#3FA7F5"), Ink = Color.Hex("#4A3B2F"), Cream = Color.Hex("#FFF8EC");

    /// <summary>
    /// AddToHome fills these three after adding the component. TakeBackKey tests them with Exists,
    /// so a part that is unset or destroyed is passed over.
    /// </summary>
    public MoreAppsHandler? handler;
    public UIMoreGames? popup;
    public UIFullScreenMore? carousel;

    /// <summary>
    /// Gives the caller of AddToHome direct references, so nothing has to be looked up by object
    /// name. The members are required, so the compiler rejects a Handles that leaves one out.
    /// </summary>
    public sealed class Handles
    {
        public required CrossPromotion Promotion { get; init; }
        public required MoreAppsHandler Handler { get; init; }
        public required CatalogueList List { get; init; }
        /// <summary>The top-bar button that opens the catalogue (hidden until the list has rows).</summary>
        public required UIButton MoreAppsButton { get; init; }
        public required UIButton CloseCatalogueButton { get; init; }
        public required UIButton CarouselButton { get; init; }
        public required UIMoreGames Popup { get; init; }
        public required UIFullScreenMore Carousel { get; init; }
        public required PanelMore PanelMore { get; init; }
        /// <summary>The carousel's buttons: "Next", "Previous", "Download", "Close".</summary>
        public required IReadOnlyDictionary<string, UIButton> CarouselButtons { get; init; }
        public required UIButton PopupDownload { get; init; }
        public required UIButton PopupClose { get; init; }
    }

    /// <summary>The apps of our family this build promotes: every other variant, in table order.</summary>
    public static ProductVariant[] FamilyApps()
    {
        // Two filters apply: the running variant is dropped by its id, and so is a variant whose
        // InStartScreenTable is false. The result can therefore be shorter than the table minus
        // one, or empty.
        var current = Variants.Resolve(Engine.Current.Options);
        return Variants.All.Where(v => v.Id != current.Id && v.InStartScreenTable).ToArray();
    }

    /// <summary>The carousel's menu button.</summary>
    public void OpenCarousel()
    {
        if (carousel.Exists()) carousel.GameObject.SetActive(true);
    }

    /// <summary>
    /// Returns true when the press has been used. The checks go from the topmost layer down
    /// (overlay window, popup, carousel, catalogue) and stop at the first open one, so a press
    /// closes what the player sees in front. Keep this order in step with the Depth values.
    /// </summary>
    public bool TakeBackKey()
    {
        // The second condition covers a window that its own component closed earlier in this
        // frame: it no longer shows, yet the press must still count as used or the menu would act
        // on it too. Hide then finds nothing left to destroy. Another kind of IPromoWindow does
        // not match and falls through to the panels.
        if (PromoWindows.Current is CrossPromoWindow w && (w.IsShowing || w.ClosedByBackOnFrame == Engine.Current.Time.FrameCount))
        {
            w.Hide();
            return true;
        }
        if (popup.Exists() && popup.IsShown)
        {
            popup.CloseMore();
            return true;
        }
        if (carousel.Exists() && carousel.GameObject.ActiveSelf)
        {
            carousel.Close();
            return true;
        }
        if (handler.Exists() && handler.IsPanelOpen)
        {
            handler.HideMoreApp();
            return true;
        }
        // Nothing here was open, so the press is left to the menu.
        return false;
    }

    /// <summary>Adds everything to the home menu; the catalogue address is the setting "catalogueUrl" (none: nothing is requested).</summary>
    public static Handles AddToHome(HomeMenu.Handles menu)
    {
        // The menu's root must carry a UIRect, because everything below is laid out inside it.
        var rootRect = menu.Root.GetComponent<UIRect>()!;
        var promo = menu.Root.AddComponent<CrossPromotion>();
        menu.Menu.backKeyFirst = promo;
        var apps = FamilyApps();

        // the doors and actions stand aside while the catalogue is open
        var mainButtons = UIBuild.Stretched(rootRect, "MainButtons");
        // Both groups move under one parent so that a single object can be switched to hide them.
        // A group that is not found is skipped, and the false argument keeps each one's local
        // placement under the new parent.
        foreach (var name in new[] { "Doors", "Actions" })
            if (menu.Root.Transform.Find(name) is { } part) part.SetParent(mainButtons.Transform, false);

        // ---- top bar: catalogue and carousel, left of the menu's own buttons ----
        var bar = UIBuild.Element(rootRect, "PromoButtons");
        // Measured from the top right corner: a margin of 24, three menu buttons with two gaps of
        // 18, then one more gap of 18. The bar is 2 * 76 + 18 = 170 wide, just enough for its two
        // buttons.
        bar.Anchor(new Vector2(1, 1), new Vector2(-24 - (3 * HomeMenu.TopButtonSize + 2 * 18) - 18, -20), new Vector2(2 * TopButtonSize + 18, TopButtonSize));
        var moreApps = HomeMenu.RoundButton(bar, "MoreAppsButton", "Heart", Teal, TopButtonSize, null);
        moreApps.Rect.Anchor(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(TopButtonSize, TopButtonSize), new Vector2(1, 0.5f));
        var carouselButton = HomeMenu.RoundButton(bar, "MoreGamesButton", "Game", Orange, TopButtonSize, null);
        // Shifted left by one button and one gap, 76 + 18 = 94 units, so it sits beside the
        // catalogue button.
        carouselButton.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(-(TopButtonSize + 18), 0), new Vector2(TopButtonSize, TopButtonSize), new Vector2(1, 0.5f));
        foreach (var b in new[] { moreApps, carouselButton })
        {
            // The button's own sound is turned off because PlayAudio is added as a click entry on
            // the next line; with both, a click would sound twice.
            b.PlayClickSound = false;
            b.OnClick.Add(menu.Click, nameof(ButtonAudio.PlayAudio));
        }

        // ---- the catalogue panel ----
        var (panel, window, closeCatalogue) = Frame(rootRect, "MoreAppsPanel", "Our Apps", new Vector2(800, 540), Teal);
        // The view is exactly four cells of 180 wide, 720 of the window's 800 units, and shows
        // just over two rows of 196 at a time. Change the cell size and the column count in the
        // ScrollList call together with it.
        var view = new Vector2(4 * 180, 400);
        var scroll = UIBuild.ScrollList(window, "AppList", new Vector2(0, -44), view, UIScrollMovement.Vertical, new Vector2(180, 196), 4);
        var list = scroll.GameObject.AddComponent<CatalogueList>();
        // The list gets its scroll view and content parent before it is passed to the handler
        // below.
        list.scroll = scroll;
        list.content = scroll.Content;

        var handlerGo = new GameObject("MoreAppsHandler");
        handlerGo.Transform.SetParent(menu.Root.Transform, false);
        var builtIn = handlerGo.AddComponent<MoreAppsBuiltIn>();
        // At most eight apps become built-in entries. They are filled in before MoreAppsHandler is
        // added to the same object, so the entries are in place when that component arrives.
        foreach (var v in apps.Take(8))
            builtIn.entries.Add(new MoreAppsBuiltIn.Entry("PetFace", v.Body, v.Accent, v.Title, StorePackage.For(v)));
        var handler = handlerGo.AddComponent<MoreAppsHandler>();
        handler.logOn = true;
        handler.list = list;
        // The handler receives the opening button, the panel, and the group of doors and actions
        // that gives way while the panel is open.
        handler._moreAppsBtn = moreApps.GameObject;
        handler._moreAppsPanel = panel;
        handler._moreAppsPanel1 = mainButtons.GameObject;
        // A missing setting becomes an empty address, and spaces around a present one are trimmed.
        handler.configFileUrl = Engine.Current.Options.Settings.TryGetValue(CatalogueUrlSetting, out var url) ? url.Trim() : "";
        moreApps.OnClick.Add(handler, nameof(MoreAppsHandler.ShowMoreApp));
        closeCatalogue.OnClick.Add(handler, nameof(MoreAppsHandler.HideMoreApp));
        promo.handler = handler;

        // ---- the menu's panel of app buttons: buttons named after the package ids they open ----
        var panelMore = PanelMoreOn(menu, apps);

        // ---- carousel and popup ----
        var (carousel, carouselButtons) = Carousel(rootRect, apps.Take(3).ToArray(), menu.Click);
        // Added after the sound entry that the loop above gave this button.
        carouselButton.OnClick.Add(promo, nameof(OpenCarousel));
        promo.carousel = carousel;
        // The popup gets the same first three apps as the carousel; with fewer apps in the family,
        // both get fewer pages.
        var (popup, download, close) = Popup(rootRect, apps.Take(3).ToArray(), menu.Click);
        promo.popup = popup;

        // Start reads openAtStart, so it has to be set here, before Start runs.
        if (Engine.Current.Options.Settings.TryGetValue(HomeMenu.OpenPanelSetting, out var open))
            promo.openAtStart = open.Trim();

        return new Handles
        {
            Promotion = promo, Handler = handler, List = list, MoreAppsButton = moreApps, CloseCatalogueButton = closeCatalogue,
            CarouselButton = carouselButton, Popup = popup, Carousel = carousel, PanelMore = panelMore, CarouselButtons = carouselButtons,
            PopupDownload = download, PopupClose = close,
        };
    }

    /// <summary>
    /// The empty default matches no case in Start, so nothing opens by itself.
    /// </summary>
    private string openAtStart = "";

    /// <summary>
    /// Values other than the two named ones are ignored, since the setting's key belongs to
    /// HomeMenu and may hold something meant for it.
    /// </summary>
    protected override void Start()
    {
        // developer setting for screenshots: "catalogue" or "carousel" open at start
        switch (openAtStart)
        {
            case "catalogue" or "carousel": StartRoutine(OpenSoon(openAtStart)); break;
        }
    }

    private System.Collections.IEnumerator OpenSoon(string what)
    {
        // Yields first, so the opening happens when the routine is resumed and not inside Start.
        yield return null;
        // The popup lies above both the carousel and the catalogue, so it is closed first or it
        // would cover the panel being opened.
        if (popup.Exists() && popup.IsShown) popup.CloseMore();
        if (what == "carousel") OpenCarousel();
        else handler?.ShowMoreApp();
    }

    /// <summary>
    /// Takes over app cards that the menu has already built, replacing their click entries with
    /// ones that open the matching store package. It relies on the menu using the same app order as
    /// FamilyApps: card "App0" gets the package of apps[0], and so on.
    /// </summary>
    private static PanelMore PanelMoreOn(HomeMenu.Handles menu, ProductVariant[] apps)
    {
        var panelGo = menu.Menu.MoreAppPanel!;
        var panel = panelGo.AddComponent<PanelMore>();
        // the menu lays out the first six other apps as "App0" … "App5"
        for (int i = 0; i < apps.Length && i < 6; i++)
        {
            // Cards are numbered without gaps, so the first missing one ends the loop.
            if (panelGo.Transform.Find("Window/App" + i.ToString(CultureInfo.InvariantCulture)) is not { } card) break;
            string pkg = StorePackage.For(apps[i]);
            // After this the card can no longer be found as "App0" and so on, so this method can
            // process a given menu just once.
            card.GameObject.Name = pkg;
            if (card.GameObject.GetComponent<UIButton>() is { } b)
            {
                // The entries set by the menu are cleared first; otherwise a click would run the
                // old action as well as the new one.
                b.OnClick.Clear();
                b.OnClick.Add(menu.Click, nameof(ButtonAudio.PlayAudio));
                b.OnClick.Add(panel, nameof(PanelMore.ClickMoreApp), pkg);
            }
        }
        // The close button is rewired in the same way, so closing goes through PanelMore. If the
        // menu has no such button, nothing changes.
        if (menu.Buttons.TryGetValue("CloseMoreAppPanel", out var close))
        {
            close.OnClick.Clear();
            close.OnClick.Add(menu.Click, nameof(ButtonAudio.PlayAudio));
            close.OnClick.Add(panel, nameof(PanelMore.CloseMoreApp));
        }
        return panel;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A modal frame: a dark blocker, a cream window with a title bar and a close button; starts hidden.</summary>
    private static (GameObject panel, UIRect window, UIButton close) Frame(UIRect parent, string name, string title, Vector2 size, Color colour, bool startHidden = true)
    {
        // The blocker and the window are both children of this stretched panel, so switching the
        // panel on or off affects the two together.
        var panel = UIBuild.Stretched(parent, name);
        panel.Depth = 520;
        HomeMenu.Blocker(panel, new Color(0.05f, 0.08f, 0.15f, 0.6f));

        var window = UIBuild.Element(panel, "Window", new Vector2(0, -10), size);
        window.BlocksPointer = true;
        HomeMenu.Sprite(window, "Shadow", "Rounded", new Vector2(0, -10), size, new Color(0, 0, 0, 0.25f), sliced: true).BorderScale = 1.2f;
        HomeMenu.Sprite(window, "Body", "Rounded", Vector2.Zero, size, Cream, sliced: true).BorderScale = 1.2f;
        HomeMenu.PopIn(window);

        // The bar is 120 units narrower than the window, up to a limit of 440: a window 800 wide
        // gets 440, one 500 wide would get 380.
        var bar = HomeMenu.Sprite(window, "TitleBar", "Pill", new Vector2(0, size.Y / 2 - 6), new Vector2(MathF.Min(size.X - 120, 440), 78), colour, sliced: true);
        bar.BorderScale = 78 / 64f;
        bar.Rect.Depth = 3;
        HomeMenu.Caption(bar, "Title", title, 40, Vector2.Zero, new Vector2(420, 60), Color.White).Rect.Depth = 1;

        var close = HomeMenu.RoundButton(window, "Close" + name, "Close", Red, 64, null);
        // The button's centre lies 14 units inside the top right corner, at (386, 256) for an 800
        // by 540 window. Being 64 wide, it overhangs the edges by 18.
        close.Rect.Position = new Vector2(size.X / 2 - 14, size.Y / 2 - 14);
        close.Rect.Depth = 5;
        // Hidden last, once the whole content has been built.
        if (startHidden) panel.GameObject.SetActive(false);
        return (panel.GameObject, window, close);
    }

    /// <summary>The home menu's pill button, lifted above the window it sits on.</summary>
    private static UIButton Pill(UIRect parent, string name, string icon, string caption, Color colour, Vector2 position, Vector2 size)
    {
        var b = HomeMenu.PillButton(parent, name, icon, caption, colour, position, size);
        // Depth 6 puts the pill above a frame's title bar (3) and close button (5). The carousel
        // replaces this value with its own afterwards.
        b.Rect.Depth = 6;
        return b;
    }

    /// <summary>A big app poster: the animal on a disc in its colours, its title and a line under it.</summary>
    private static UIRect Poster(UIRect parent, string name, ProductVariant v, Vector2 position, Vector2 size)
    {
        var card = UIBuild.Element(parent, name, position, size);
        var back = HomeMenu.Sprite(card, "Back", "Rounded", Vector2.Zero, size, v.Accent, sliced: true);
        back.BorderScale = 1.2f;
        var glow = HomeMenu.Sprite(back, "Glow", "Circle", new Vector2(0, 40), new Vector2(size.X * 0.8f, size.X * 0.8f), new Color(1, 1, 1, 0.25f));
        // Depth inside the card sets the stacking: glow 1, disc 2, texts 3, all above the coloured
        // back.
        glow.Rect.Depth = 1;
        var disc = HomeMenu.Sprite(back, "Disc", "Circle", new Vector2(0, 40), new Vector2(190, 190), Color.White);
        disc.Rect.Depth = 2;
        HomeMenu.Sprite(disc, "Pet", "PetFace", new Vector2(0, -4), new Vector2(150, 150), v.Body).Rect.Depth = 1;
        // The title and the line below it are measured from the bottom edge, so they keep their
        // distance from it at any height. On the popup's poster, 380 high, they lie at y = -116
        // and -152.
        var title = HomeMenu.Caption(back, "Title", v.Title, 32, new Vector2(0, -size.Y / 2 + 74), new Vector2(size.X - 24, 44), Color.White);
        title.Rect.Depth = 3;
        var line = UIBuild.Label(back, "Line", "Talk, play and dress up — free!", 21, new Vector2(0, -size.Y / 2 + 38), new Vector2(size.X - 24, 30), Ink);
        line.Rect.Depth = 3;
        return card;
    }

    /// <summary>
    /// Builds one hidden page per app, each with its own blocker and window, and one pair of
    /// buttons shared by all pages. With no apps the two lists stay empty and just the buttons are
    /// made.
    /// </summary>
    private static (UIMoreGames popup, UIButton download, UIButton close) Popup(UIRect parent, ProductVariant[] apps, ButtonAudio click)
    {
        var root = UIBuild.Stretched(parent, "MoreGames");
        root.Depth = 540;
        var popup = root.GameObject.AddComponent<UIMoreGames>();
        var size = new Vector2(520, 560);
        for (int i = 0; i < apps.Length; i++)
        {
            var page = UIBuild.Stretched(root, "MorePanel" + i.ToString(CultureInfo.InvariantCulture));
            HomeMenu.Blocker(page, new Color(0.05f, 0.08f, 0.15f, 0.62f));
            var window = UIBuild.Element(page, "Window", new Vector2(0, 0), size);
            window.BlocksPointer = true;
            HomeMenu.Sprite(window, "Shadow", "Rounded", new Vector2(0, -10), size, new Color(0, 0, 0, 0.25f), sliced: true).BorderScale = 1.2f;
            HomeMenu.Sprite(window, "Body", "Rounded", Vector2.Zero, size, Cream, sliced: true).BorderScale = 1.2f;
            var heading = HomeMenu.Caption(window, "Heading", "New game for you!", 34, new Vector2(0, size.Y / 2 - 44), new Vector2(size.X - 40, 50), Color.Hex("#FFB23F"));
            heading.Rect.Depth = 1;
            Poster(window, "Poster", apps[i], new Vector2(0, 8), new Vector2(size.X - 60, 380)).Depth = 1;
            HomeMenu.PopIn(window);
            page.GameObject.SetActive(false);
            // MorePanel and GameLink are parallel lists: index i must mean the same app in both,
            // so always add to them together.
            popup.MorePanel.Add(page.GameObject);
            popup.GameLink.Add(StorePackage.For(apps[i]));
        }
        // The buttons are children of the root and not of a page, so they stay when pages are
        // switched. Root and window share a centre, so window coordinates work here: y = -280 + 4
        // = -276 lays the pill across the window's bottom edge.
        var download = Pill(root, "Download", "Heart", "Download", Green, new Vector2(0, -size.Y / 2 + 4), new Vector2(280, 80));
        download.PlayClickSound = false;
        download.OnClick.Add(click, nameof(ButtonAudio.PlayAudio));
        download.OnClick.Add(popup, nameof(UIMoreGames.ClickDownLoad));
        var close = HomeMenu.RoundButton(root, "CloseMoreGames", "Close", Red, 64, null);
        close.Rect.Position = new Vector2(size.X / 2 - 14, size.Y / 2 - 14);
        close.Rect.Depth = 6;
        close.PlayClickSound = false;
        close.OnClick.Add(click, nameof(ButtonAudio.PlayAudio));
        close.OnClick.Add(popup, nameof(UIMoreGames.CloseMore));
        // Because they are outside the pages, the buttons have to be hidden separately;
        // UIMoreGames gets both references below.
        download.GameObject.SetActive(false);
        close.GameObject.SetActive(false);
        popup.ClickButton = download.GameObject;
        popup.CloseButton = close.GameObject;
        return (popup, download, close);
    }

    /// <summary>
    /// Builds the horizontally paged view, its position dots and its four buttons, and returns the
    /// buttons keyed by role. The carousel component receives its package ids, scroll view and dots
    /// here.
    /// </summary>
    private static (UIFullScreenMore carousel, Dictionary<string, UIButton> buttons) Carousel(UIRect parent, ProductVariant[] apps, ButtonAudio click)
    {
        var root = UIBuild.Stretched(parent, "FullScreenMore");
        root.Depth = 530;
        HomeMenu.Blocker(root, Color.Hex("#2B2250").WithAlpha(0.94f));
        var carousel = root.GameObject.AddComponent<UIFullScreenMore>();
        var buttons = new Dictionary<string, UIButton>(StringComparer.Ordinal);

        float w = UIFullScreenMore.PageWidth;
        var heading = HomeMenu.Caption(root, "Heading", "More games from our family", 40, new Vector2(0, 300), new Vector2(900, 56), Color.White);
        heading.Rect.Depth = 1;
        // View, grid cell and page all use PageWidth, so exactly one page fills the view and
        // snapping to a child lands on a whole page. Change the width in one place only, through
        // w.
        var scroll = UIBuild.ScrollList(root, "Pages", new Vector2(0, 20), new Vector2(w, 460), UIScrollMovement.Horizontal, new Vector2(w, 460));
        scroll.SnapToChildren = true;
        scroll.Rect.Depth = 1;
        for (int i = 0; i < apps.Length; i++)
        {
            var page = UIBuild.Element(scroll.Content!, "Page" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(w, 460));
            Poster(page, "Poster", apps[i], Vector2.Zero, new Vector2(w - 40, 440));
            // Written by index, so the slot must already exist in PackageIds; AddToHome passes at
            // most three apps.
            carousel.PackageIds[i] = StorePackage.For(apps[i]);
        }
        // The grid is laid out again after the pages have been added, since they were all created
        // at position zero.
        scroll.Grid?.Reposition();
        carousel.scrollViewPanel = scroll;

        var dots = UIBuild.Element(root, "Dots", new Vector2(0, -236), new Vector2(120, 30));
        dots.Depth = 2;
        // The count of three matches the Take(3) in AddToHome. The dots lie at x = -36, 0 and 36.
        for (int i = 0; i < 3; i++)
        {
            var pos = new Vector2((i - 1) * 36, 0);
            HomeMenu.Sprite(dots, "DotBase" + i.ToString(CultureInfo.InvariantCulture), "Circle", pos, new Vector2(18, 18), new Color(1, 1, 1, 0.35f));
            // The lit dot shares its base dot's position and is larger, 22 against 18, so it
            // covers the base when active. All start unlit, and ScrollBarTag holds them for the
            // carousel to switch.
            var lit = HomeMenu.Sprite(dots, "Dot" + i.ToString(CultureInfo.InvariantCulture), "Circle", pos, new Vector2(22, 22), Color.Hex("#FFD54F"));
            lit.Rect.Depth = 1;
            lit.GameObject.SetActive(false);
            carousel.ScrollBarTag[i] = lit.GameObject;
        }

        // Shared wiring for the four buttons: the sound entry comes before the operation, and the
        // button is stored under its key. It returns the button so that the caller can still place
        // it.
        UIButton Add(UIButton b, string key, string op)
        {
            b.PlayClickSound = false;
            b.OnClick.Add(click, nameof(ButtonAudio.PlayAudio));
            b.OnClick.Add(carousel, op);
            b.Rect.Depth = 3;
            buttons[key] = b;
            return b;
        }
        // The arrows stand outside the page: a centre 90 units from its edge and a width of 84
        // leave a gap of 48.
        Add(HomeMenu.RoundButton(root, "Previous", "ArrowLeft", Blue, 84, null), "Previous", nameof(UIFullScreenMore.Previous)).Rect.Position = new Vector2(-w / 2 - 90, 20);
        Add(HomeMenu.RoundButton(root, "Next", "Arrow", Blue, 84, null), "Next", nameof(UIFullScreenMore.Next)).Rect.Position = new Vector2(w / 2 + 90, 20);
        Add(Pill(root, "Download", "Heart", "Download", Green, new Vector2(0, -292), new Vector2(300, 80)), "Download", nameof(UIFullScreenMore.DownLoad));
        var close = Add(HomeMenu.RoundButton(root, "CloseFullScreenMore", "Close", Red, 72, null), "Close", nameof(UIFullScreenMore.Close));
        // Anchored to the root's corner and not to the page, so it stays 40 units from the top and
        // right edges at any screen shape.
        close.Rect.Anchor(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(72, 72), new Vector2(1, 1));
        // The carousel starts hidden; OpenCarousel activates this same object.
        root.GameObject.SetActive(false);
        return (carousel, buttons);
    }

}
