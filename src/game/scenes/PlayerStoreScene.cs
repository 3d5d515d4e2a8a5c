/*
 * Builds the pet store screen in one pass and returns handles to its main parts. Build works out
 * the pet kind and roster offset from the build's variant, then makes the stage models, the
 * DogStore component, the scrolling rows and the panels, and for cats the breeding panels too. Row
 * and BreedingPanels receive Build's local function Bind as a delegate, so their buttons go into
 * the same dictionary as the top bar's. The store number n links a pet's model, row and handler
 * arguments, while its look is read at first + n. DogStore must exist before the rows and buttons
 * that target it.
 */
using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Art.Sound;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.UI;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Scenes;

/// <summary>What the pet store built, for tests and later scenes.</summary>
public sealed class PlayerStoreHandles
{
    public required DogStore Store { get; init; }
    /// <summary>The store rows by pet number (kitten rows included).</summary>
    public required IReadOnlyDictionary<int, DogStoreItem> Items { get; init; }
    /// <summary>The breeding panel of the cat build; null elsewhere.</summary>
    public AnimalCoupling? Coupling { get; init; }
    /// <summary>Every button by its object name.</summary>
    public required IReadOnlyDictionary<string, UIButton> Buttons { get; init; }
    public required UILabel CoinLabel { get; init; }
    public required UIRoot UIRoot { get; init; }
}

/// <summary>
/// The pet store "PlayerStore": the current pet turns on a stage at the left, the rows "Item" + n sit in a scrolling
/// window at the right (unlock for coins, select an owned pet), with the coin balance, a free-coins button and the
/// video and no-coin panels. The cat build adds breeding beside the rows and the kitten rows.
/// </summary>
public static class PlayerStoreScene
{
    public const string SceneName = "PlayerStore";
    /// <summary>
    /// Row size without the gap: the grid adds 8 to the height, so rows repeat every 112 units. The
    /// window, scroll view and Breed button are placed from these two numbers and move with them.
    /// </summary>
    public const float RowWidth = 500f, RowHeight = 104f;
    private static readonly Color Green = HomeMenu.Green, Blue = HomeMenu.Blue, Pink = HomeMenu.Pink, Gold = HomeMenu.Gold, Red = HomeMenu.Red, Purple = HomeMenu.Purple;

    [Scene(SceneName)]
    public static PlayerStoreHandles Build(Engine e)
    {
        ArtResources.Register(e);
        var variant = Variants.Resolve(e.Options);
        // The roster position where this build's pets begin is first, so store number n takes the
        // look at first + n. With a first of 5 and a count of 3, pets 0, 1 and 2 would use looks
        // 5, 6 and 7.
        var (kind, first) = PetKinds.ForVariant(variant.Id);
        PetTemplates.Register(e, kind, first);
        int count = PetTemplates.RosterSize(kind, first);
        bool cats = kind == PlayerType.Cat;

        var stage = StageArt.Build(cats ? "#FF8FB8" : "#7FC8F8");
        stage.Top.GameObject.AddComponent<StageSpin>();

        var storeGo = new GameObject("DogStore");
        var audio = storeGo.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var buttons = new Dictionary<string, UIButton>();
        var store = storeGo.AddComponent<DogStore>();
        store.AudioSet = audio;
        store.buttonChip = SoundClips.Get("click");
        store.dogChip = SoundClips.Get("success");

        // one stage model per pet
        for (int n = 0; n < count; n++)
        {
            // The null-forgiving mark relies on RosterSize: a look has to exist for each position
            // from first to first + count - 1, or a null would be passed on to PetModels.Build.
            var look = RosterLooks.Look(kind, first + n)!;
            var dog = PetModels.Build(kind, look, first + n, template: false);
            dog.Name = "Dog" + n.ToString(CultureInfo.InvariantCulture);
            dog.Transform.SetParent(stage.Top, false);
            StageArt.FitOnStage(dog);
            dog.SetActive(false);
            // Appended in order, so store.dogs[n] is pet n, the same number that the row's dogId
            // and SelectDogs carry. The models are all left hidden by this builder.
            store.dogs.Add(dog);
        }

        var root = PetsUi.Root();
        // The title, the rows window and the Breed button go under MainPanel, while the top bar
        // and the modal panels hang from the root. Switching MainPanel off therefore leaves the
        // coins and the Back button on screen.
        var main = UIBuild.Stretched(root, "MainPanel");

        // Wires one button and files it under its object's current name. The handler is passed as
        // a method name, and nameof makes a bad rename fail at compile time instead of on a press.
        // Filing a name a second time keeps the later button, so reach a button that repeats on
        // each row through Items.
        UIButton Bind(UIButton b, Behaviour target, string op, object? arg = null)
        {
            b.PlayClickSound = false;
            b.OnClick.Add(target, op, arg);
            buttons[b.GameObject.Name] = b;
            return b;
        }

        // ---- top bar: back, coins with the free-coins button, the title
        var top = UIBuild.Element(root, "TopBar");
        top.Anchor(new Vector2(0, 1), new Vector2(0, 0), new Vector2(1280, 110), new Vector2(0, 1));
        var back = PetsUi.Round(top, "BackButton", "Back", Red, 76, Vector2.Zero);
        back.Rect.Anchor(new Vector2(0, 1), new Vector2(30, -18), new Vector2(76, 76), new Vector2(0, 1));
        Bind(back, store, nameof(DogStore.Back));
        var coins = PetsUi.CoinPill(top, new Vector2(126, -26), out var pill);
        var add = PetsUi.Round(pill, "AddCoinButton", "Plus", Green, 52, new Vector2(128, 0));
        Bind(add, store, nameof(DogStore.ShowVideoPanel));
        store.addCoinButton = add.GameObject;
        store.coinsLbl = coins;
        // breeding pays coins too: the balance label follows every change
        coins.GameObject.AddComponent<CoinMirror>().Label = coins;
        var title = PetsUi.Sprite(main, "Title", "Pill", Vector2.Zero, new Vector2(300, 70), Pink, sliced: true);
        title.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(300, 70), new Vector2(0.5f, 1));
        // The border scale follows height / 64 so that the rounded ends fit the pill: 70 / 64 is
        // about 1.09 here, the breeding bar uses 40 / 64, and the 64-high mark in a row uses 1.
        title.BorderScale = 70 / 64f;
        PetsUi.Label(title, "Text", cats ? "Cat Store" : "Pet Store", 38, Vector2.Zero, new Vector2(280, 60), Color.White, outline: true);

        // ---- the rows
        // the window fits a short roster and scrolls a long one
        float listHeight = MathF.Min(530f, count * (RowHeight + 8) + 8);
        // The list height is 112 per row plus 8, capped at 530: four pets give 456, while five
        // would need 568 and are cut to 530, so scrolling starts at five. The frame adds 44 to the
        // width and 30 to the height, which makes the window 544 by 560 at its largest.
        var windowSize = new Vector2(RowWidth + 44, listHeight + 30);
        var window = PetsUi.Window(main, "PetsWindow", "", Vector2.Zero, windowSize, Blue);
        // Anchor and pivot are both the top right corner, so the window hangs 12 units below the
        // 110-high top bar and a longer roster makes it grow downwards.
        window.Anchor(new Vector2(1, 1), new Vector2(-30, -122), windowSize, new Vector2(1, 1));
        var view = UIBuild.Element(window, "Scroll", new Vector2(0, 0), new Vector2(RowWidth + 10, listHeight));
        view.GameObject.AddComponent<UIPanel>().Clipping = true;
        var scroll = view.GameObject.AddComponent<UIScrollList>();
        view.BlocksPointer = true;
        var content = UIBuild.Element(view, "Rows");
        content.Anchor(new Vector2(0, 1), new Vector2(5, -4), new Vector2(RowWidth, RowHeight), new Vector2(0, 1));
        var grid = content.GameObject.AddComponent<UIGrid>();
        // The extra 8 units are the gap between rows. The list height above counts with the same
        // RowHeight + 8, so change both together or a short roster no longer fits its window.
        grid.CellSize = new Vector2(RowWidth, RowHeight + 8);
        grid.MaxPerLine = 1;
        scroll.Content = content;

        var items = new Dictionary<int, DogStoreItem>();
        var kittens = new List<DogStoreItem>();
        for (int n = 0; n < count; n++)
        {
            var look = RosterLooks.Look(kind, first + n)!;
            var item = Row(content, n, look, store, Bind);
            items[n] = item;
            // FirstKitten is compared with the store number n, not with first + n, and the rows
            // from there to the end of the roster are kittens. The cats test comes first so that a
            // long roster of another kind keeps all its rows.
            if (cats && n >= AnimalCoupling.FirstKitten)
            {
                // Kept in ascending order for the coupling, which is only created after the rows.
                // The row's visibility is taken from PetRoster once, at this moment, so a kitten
                // born later needs its row switched on by other code.
                kittens.Add(item);
                // a kitten's row shows once it is born
                item.GameObject.SetActive(PetRoster.State(n) != PetRoster.Locked);
            }
        }

        // ---- panels
        var (video, videoWin) = PetsUi.Modal(root, "VideoPanel", "Free Coins", new Vector2(620, 380), Gold);
        PetsUi.Sprite(videoWin, "Tv", "Ad", new Vector2(-170, 20), new Vector2(120, 120), Purple);
        PetsUi.Label(videoWin, "Text", "Watch a video\nand get 50 coins!", 32, new Vector2(70, 30), new Vector2(360, 110), PetsUi.Ink);
        Bind(PetsUi.Pill(videoWin, "WatchVideo", "Play", "Watch", Green, new Vector2(-130, -110), new Vector2(230, 76)), store, nameof(DogStore.ShowVideo));
        Bind(PetsUi.Pill(videoWin, "CloseVideo", "Close", "Later", Red, new Vector2(130, -110), new Vector2(230, 76)), store, nameof(DogStore.HideVideoPanel));
        store.VideoPanel = video;
        var (noCoin, noCoinWin) = PetsUi.Modal(root, "NoEnoughCoinPanel", "Oops!", new Vector2(600, 340), Red);
        PetsUi.Sprite(noCoinWin, "Coin", "Coin", new Vector2(-170, 20), new Vector2(110, 110), Gold);
        PetsUi.Label(noCoinWin, "Text", "Not enough coins.\nPlay games to earn more!", 30, new Vector2(60, 30), new Vector2(380, 110), PetsUi.Ink);
        Bind(PetsUi.Pill(noCoinWin, "OkNoCoin", "Check", "OK", Green, new Vector2(0, -100), new Vector2(220, 76)), store, nameof(DogStore.HideNoCoinPanel));
        store.NoEnoughCoinPanel = noCoin;

        AnimalCoupling? coupling = null;
        if (cats)
        {
            // Called after the rows because the kitten rows and their grid are handed over below.
            // The coupling also gets the store's video panel, so both components hold the same
            // object.
            coupling = BreedingPanels(root, main, kind, first, count, Bind);
            coupling.Kittens = kittens;
            coupling.selectGrid = grid;
            coupling.VideoPanel = video;
            var breed = PetsUi.Pill(main, "BreedButton", "Heart", "Breed", Pink, Vector2.Zero, new Vector2(210, 80));
            // Places the button left of the rows: the window covers 30 to 574 units from the right
            // edge, and the button ends at RowWidth + 100 = 600, which leaves a gap of 26.
            breed.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(-RowWidth - 100, -250), new Vector2(210, 80), new Vector2(1, 0.5f));
            Bind(breed, coupling, nameof(AnimalCoupling.ShowCouplingPanel));
        }

        var open = root.GameObject.AddComponent<OpenPanelAtStart>();
        // Maps a short name to the steps that bring the screen into that state. The entries go
        // through the components' own methods, so more than the panel's visibility can be set;
        // nocoin is the exception and just switches its panel on.
        open.Panels["video"] = store.ShowVideoPanel;
        open.Panels["nocoin"] = () => store.NoEnoughCoinPanel!.SetActive(true);
        if (coupling != null)
        {
            var c = coupling;
            // The breeding entries build on one another in the order a player would press: pick
            // two cats, confirm, start, finish early. SelectCat takes text because the cat buttons
            // pass the store number as a string.
            open.Panels["breed"] = () => { c.ShowCouplingPanel(); c.SelectCat("0"); c.SelectCat("1"); };
            open.Panels["breeding"] = () => { c.ShowCouplingPanel(); c.SelectCat("0"); c.SelectCat("1"); c.SureCoupling(); c.StartCoupling(); };
            open.Panels["born"] = () => { c.ShowCouplingPanel(); c.SelectCat("0"); c.SelectCat("1"); c.SureCoupling(); c.StartCoupling(); c.TimeCrunch(); };
        }

        return new PlayerStoreHandles { Store = store, Items = items, Coupling = coupling, Buttons = buttons, CoinLabel = coins, UIRoot = root };
    }

    /// <summary>
    /// Builds the row of pet n and hands its parts to a DogStoreItem. The bind delegate is Build's
    /// local function; called through a Func it has no optional argument, hence the explicit null
    /// where a handler takes none.
    /// </summary>
    private static DogStoreItem Row(UIRect content, int n, PetLook look, DogStore store, Func<UIButton, Behaviour, string, object?, UIButton> bind)
    {
        string num = n.ToString(CultureInfo.InvariantCulture);
        var size = new Vector2(RowWidth, RowHeight);
        var row = UIBuild.Element(content, "Item" + num, Vector2.Zero, size);
        PetsUi.Sprite(row, "Shade", "Rounded", new Vector2(0, -4), size, new Color(0, 0, 0, 0.1f), sliced: true);
        var card = PetsUi.Sprite(row, "Card", "Rounded", Vector2.Zero, size, Color.White, sliced: true);
        var face = PetsUi.PetDisc(card, "Picture", new Vector2(-RowWidth / 2 + 58, 0), 84, look.Main.Scaled(0.92f));
        face.Color = Color.Lerp(look.Accent, Color.White, 0.55f);
        face.Rect.Depth = 2;
        // The picture is a button of its own with two handlers, SelectDogs with n and then
        // PlayButtonChip. It does not go through bind, so it is absent from the Buttons
        // dictionary.
        var preview = face.GameObject.AddComponent<UIButton>();
        preview.TintTarget = false;
        preview.PlayClickSound = false;
        preview.OnClick.Add(store, nameof(DogStore.SelectDogs), n);
        preview.OnClick.Add(store, nameof(DogStore.PlayButtonChip));
        var name = PetsUi.Label(card, "Name", look.Name, 30, new Vector2(-50, 14), new Vector2(200, 40), PetsUi.Ink);
        name.Alignment = UITextAlignment.MiddleLeft;
        var sub = PetsUi.Label(card, "Number", "No. " + (n + 1).ToString(CultureInfo.InvariantCulture), 20, new Vector2(-50, -20), new Vector2(200, 28), PetsUi.Ink.WithAlpha(0.55f));
        sub.Alignment = UITextAlignment.MiddleLeft;

        var item = row.GameObject.AddComponent<DogStoreItem>();
        // The item is added before the pills because the unlock caption reads its price from
        // item.dogCoins and both pills need the item as their target.
        item.dogId = n;
        var unlock = PetsUi.Pill(card, "UnlockBtn", "Coin", item.dogCoins.ToString(CultureInfo.InvariantCulture), Green, new Vector2(RowWidth / 2 - 100, 0), new Vector2(170, 64));
        bind(unlock, item, nameof(DogStoreItem.UnlockDog), null);
        // Unlock, select and the Mine mark share one spot, 500 / 2 - 100 = 150 right of the card's
        // centre, with the same 170 by 64 size. They would cover one another, so the item is given
        // all three objects to switch between.
        var select = PetsUi.Pill(card, "SelectBtn", "Check", "Use", Blue, new Vector2(RowWidth / 2 - 100, 0), new Vector2(170, 64));
        bind(select, item, nameof(DogStoreItem.SelectDog), null);
        var mark = PetsUi.Sprite(card, "SelectSprite", "Pill", new Vector2(RowWidth / 2 - 100, 0), new Vector2(170, 64), HomeMenu.Teal, sliced: true);
        mark.BorderScale = 1f;
        PetsUi.Sprite(mark, "Icon", "Heart", new Vector2(-50, 0), new Vector2(36, 36), Color.White).Rect.Depth = 1;
        PetsUi.Label(mark, "Text", "Mine", 28, new Vector2(18, 0), new Vector2(100, 44), Color.White, outline: true);
        var lockMark = PetsUi.Sprite(card, "lockSprite", "Circle", new Vector2(-RowWidth / 2 + 26, -30), new Vector2(40, 40), PetsUi.Ink);
        lockMark.Rect.Depth = 4;
        PetsUi.Sprite(lockMark, "Icon", "Lock", Vector2.Zero, new Vector2(26, 26), Color.White).Rect.Depth = 5;
        item.UnlockBtn = unlock.GameObject;
        item.SelectBtn = select.GameObject;
        item.SelectSprite = mark.GameObject;
        item.lockSprite = lockMark.GameObject;
        // buttons are keyed per row
        unlock.GameObject.Name = "UnlockBtn";
        return item;
    }

    /// <summary>The breeding panels of the cat build, beside the store's rows.</summary>
    private static AnimalCoupling BreedingPanels(UIRoot root, UIRect main, PlayerType kind, int first, int count, Func<UIButton, Behaviour, string, object?, UIButton> bind)
    {
        // The component sits on its own object under the root, so hiding the breeding panel does
        // not switch the component off with it.
        var go = new GameObject("AnimalCoupling");
        go.Transform.SetParent(root.Transform, false);
        var c = go.AddComponent<AnimalCoupling>();
        c.mainPanel = main.GameObject;

        var panel = UIBuild.Stretched(root, "CatCouplingPanel");
        panel.Depth = 300;
        var win = PetsUi.Window(panel, "Window", "Breeding", new Vector2(0, -20), new Vector2(1000, 600), HomeMenu.Pink);
        var close = PetsUi.Round(win, "CloseCoupling", "Close", Red, 62, new Vector2(486, 286));
        close.Rect.Depth = 6;
        bind(close, c, nameof(AnimalCoupling.CloseCoupling), null);
        c.catCouplingPanel = panel.GameObject;

        // the two parent slots and the heart between them
        var slots = UIBuild.Element(win, "Slots", new Vector2(0, 150), new Vector2(600, 170));
        PetsUi.Sprite(slots, "Love", "Heart", Vector2.Zero, new Vector2(80, 80), HomeMenu.Pink);
        // The index s means the same slot in couplingCats, in cancelCatButton and in the text
        // passed to CancelSelectCat. The cat picture starts hidden because nothing has been picked
        // yet.
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -190 : 190;
            PetsUi.Sprite(slots, "Slot" + s, "Circle", new Vector2(x, 0), new Vector2(150, 150), Color.Hex("#FCE4EC"));
            PetsUi.Sprite(slots, "SlotRing" + s, "Ring", new Vector2(x, 0), new Vector2(150, 150), HomeMenu.Pink);
            var pic = PetsUi.Sprite(slots, "CouplingCat" + s, "PetFace", new Vector2(x, -4), new Vector2(112, 112), Color.White);
            pic.Rect.Depth = 2;
            pic.GameObject.SetActive(false);
            c.couplingCats[s] = pic;
            var cancel = PetsUi.Round(slots, "CancelCat" + s, "Close", Red, 44, new Vector2(x + 58, 58));
            cancel.Rect.Depth = 4;
            bind(cancel, c, nameof(AnimalCoupling.CancelSelectCat), s.ToString(CultureInfo.InvariantCulture));
            c.cancelCatButton[s] = cancel.GameObject;
        }
        var breed = PetsUi.Pill(win, "CouplingButton", "Heart", "Breed!", Green, new Vector2(0, 30), new Vector2(230, 72));
        bind(breed, c, nameof(AnimalCoupling.SureCoupling), null);
        breed.GameObject.SetActive(false);
        c.couplingButton = breed.GameObject;

        // the owned cats to choose from
        var down = UIBuild.Element(win, "DownPanel", new Vector2(0, -150), new Vector2(920, 230));
        PetsUi.Label(down, "Hint", "Pick two cats", 26, new Vector2(0, 100), new Vector2(400, 34), PetsUi.Ink.WithAlpha(0.7f));
        var list = UIBuild.Element(down, "Cats");
        list.Anchor(new Vector2(0, 1), new Vector2(10, -22), new Vector2(900, 200), new Vector2(0, 1));
        var grid = list.GameObject.AddComponent<UIGrid>();
        // Ten cells of 90 fill the list's width of 900, and two lines of 96 take 192 of its 200
        // height, so there is room for 20 cats.
        grid.CellSize = new Vector2(90, 96);
        grid.MaxPerLine = 10;
        c.couplingGrid = grid;
        c.downPanel = down.GameObject;
        // Makes one entry per pet, kittens included. catsItem and couplingLove grow in step, so
        // position n in either list is pet n; leaving a pet out here would shift the ones after
        // it. Entries start visible and their hearts hidden.
        for (int n = 0; n < count; n++)
        {
            var look = RosterLooks.Look(kind, first + n)!;
            var entry = UIBuild.Element(list, "Cat" + n.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(84, 84));
            var face = PetsUi.PetDisc(entry, "Picture", Vector2.Zero, 80, Color.Lerp(look.Accent, Color.White, 0.5f));
            face.Color = look.Main;
            PetPictures.Apply(face, n);
            var b = entry.GameObject.AddComponent<UIButton>();
            b.TintTarget = false;
            entry.BlocksPointer = true;
            bind(b, c, nameof(AnimalCoupling.SelectCat), n.ToString(CultureInfo.InvariantCulture));
            var love = PetsUi.Sprite(entry, "Love", "Heart", new Vector2(28, 28), new Vector2(34, 34), HomeMenu.Red);
            love.Rect.Depth = 4;
            love.GameObject.SetActive(false);
            c.catsItem.Add(entry.GameObject);
            c.couplingLove.Add(love.GameObject);
        }

        // breeding in progress
        var progress = UIBuild.Element(win, "CouplingPanel", new Vector2(0, -140), new Vector2(800, 200));
        PetsUi.Label(progress, "Text", "A kitten is on the way!", 32, new Vector2(0, 60), new Vector2(600, 44), PetsUi.Ink);
        var barGo = UIBuild.Element(progress, "ProgressBar", new Vector2(0, 0), new Vector2(600, 40));
        PetsUi.Sprite(barGo, "Back", "Pill", Vector2.Zero, new Vector2(600, 40), new Color(0, 0, 0, 0.15f), sliced: true).BorderScale = 40 / 64f;
        var fill = PetsUi.Sprite(barGo, "Fill", "White", Vector2.Zero, new Vector2(592, 32), HomeMenu.Pink);
        fill.Rect.Depth = 1;
        var bar = barGo.GameObject.AddComponent<UIProgressBar>();
        bar.Foreground = fill;
        bar.NumberOfSteps = 0;
        c.progressBar = bar;
        var speed = PetsUi.Pill(progress, "SpeedUp", "Coin", "Hatch now", Gold, new Vector2(0, -66), new Vector2(260, 68));
        bind(speed, c, nameof(AnimalCoupling.ShowTimeCrunch), null);
        progress.GameObject.SetActive(false);
        c.couplingPanel = progress.GameObject;

        // The modals from here on are children of the root, not of CatCouplingPanel, so hiding
        // that panel does not hide them as well.
        var (sure, sureWin) = PetsUi.Modal(root, "SureCouplingPanel", "Breed?", new Vector2(620, 340), HomeMenu.Pink);
        PetsUi.Label(sureWin, "Text", "The kitten arrives\nin 12 hours.", 32, new Vector2(0, 30), new Vector2(500, 100), PetsUi.Ink);
        bind(PetsUi.Pill(sureWin, "StartCoupling", "Check", "Start", Green, new Vector2(-130, -100), new Vector2(230, 76)), c, nameof(AnimalCoupling.StartCoupling), null);
        bind(PetsUi.Pill(sureWin, "CancelCoupling", "Close", "Not yet", Red, new Vector2(130, -100), new Vector2(230, 76)), c, nameof(AnimalCoupling.CancelCoupling), null);
        c.sureCouplingPanel = sure;

        var (crunch, crunchWin) = PetsUi.Modal(root, "TimeCrunchPanel", "Hatch now?", new Vector2(620, 340), Gold);
        PetsUi.Label(crunchWin, "Text", "Meet the kitten now\nfor " + AnimalCoupling.TimeCrunchCoins.ToString(CultureInfo.InvariantCulture) + " coins?", 32, new Vector2(0, 30), new Vector2(520, 100), PetsUi.Ink);
        bind(PetsUi.Pill(crunchWin, "TimeCrunch", "Coin", "400", Green, new Vector2(-130, -100), new Vector2(230, 76)), c, nameof(AnimalCoupling.TimeCrunch), null);
        bind(PetsUi.Pill(crunchWin, "HideTimeCrunch", "Close", "Wait", Red, new Vector2(130, -100), new Vector2(230, 76)), c, nameof(AnimalCoupling.HideTimeCrunch), null);
        c.TimeCrunchPanel = crunch;

        var (born, bornWin) = PetsUi.Modal(root, "KittenBornPanel", "A Kitten!", new Vector2(720, 460), HomeMenu.Green);
        // The parents stand 230 units either side of the kitten. The discs get only a tint here,
        // as the cats they show depend on the pair that was bred.
        for (int s = 0; s < 2; s++)
        {
            var parent = PetsUi.PetDisc(bornWin, "BornCat" + s, new Vector2(s == 0 ? -230 : 230, 60), 110, Color.Hex("#FCE4EC"));
            c.bornCats[s] = parent;
        }
        var kitten = PetsUi.PetDisc(bornWin, "BornKitten", new Vector2(0, 40), 170, Color.Hex("#FFF3C4"));
        c.bornKitten = kitten;
        PetsUi.Sprite(bornWin, "Heart", "Heart", new Vector2(0, 150), new Vector2(50, 50), HomeMenu.Red).Rect.Depth = 3;
        PetsUi.Label(bornWin, "Text", "Welcome to the family!", 30, new Vector2(0, -90), new Vector2(520, 44), PetsUi.Ink);
        bind(PetsUi.Pill(bornWin, "HideBornPanel", "Check", "Hooray", Green, new Vector2(0, -160), new Vector2(240, 76)), c, nameof(AnimalCoupling.HideBornPanel), null);
        c.KittenBornPanel = born;

        // Switched off once everything is wired, so the store opens on its rows and the Breed
        // button brings this panel up.
        panel.GameObject.SetActive(false);
        return c;
    }
}
