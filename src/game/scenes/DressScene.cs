/*
 * Builds the pet dressing screen and wires it to one SelectPlayer component. Build runs in a
 * single pass whose order matters: SelectPlayer comes first because buttons are bound to it by
 * method name, the wardrobe bar comes before the pets because each Swapper is given its widgets,
 * and the panel animations come last, once their panels exist. HomeUI, on the same object,
 * switches between the main panel and the clothes panel. The returned handles expose the two
 * controllers, the pets, their swappers and the bound buttons.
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

namespace Game.Scenes;

/// <summary>What the dressing scene built.</summary>
public sealed class DressSceneHandles
{
    public required SelectPlayer Select { get; init; }
    public required HomeUI HomeUI { get; init; }
    /// <summary>The characters on the stage by pet number, and their wardrobes.</summary>
    public required IReadOnlyList<GameObject> Players { get; init; }
    /// <summary>
    /// Filled in the same loop as Players, so index n in both lists is the same pet.
    /// </summary>
    public required IReadOnlyList<Swapper> Swappers { get; init; }
    /// <summary>Every button by its object name ("Player1", "Clothes2", "Next", "Confirm", "Buy", …).</summary>
    public required IReadOnlyDictionary<string, UIButton> Buttons { get; init; }
    public required UIRoot UIRoot { get; init; }
}

/// <summary>
/// The dressing scene "DressScene": the build's pets on a stage, one shown at a time; buttons for pet 1 and every
/// owned pet pick the character (pet 1 is bought here first); the wardrobe opens a clothes type, steps through its
/// variants, wears, takes off and buys them. The outfit is saved per pet and shows at home and outdoors.
/// </summary>
public static class DressScene
{
    public const string SceneName = "DressScene";
    public const float CharacterButton = 92f;
    private static readonly Color Green = HomeMenu.Green, Blue = HomeMenu.Blue, Pink = HomeMenu.Pink, Gold = HomeMenu.Gold, Red = HomeMenu.Red,
        Purple = HomeMenu.Purple, Orange = HomeMenu.Orange, Teal = HomeMenu.Teal;
    /// <summary>
    /// Read by clothes type together with s_typeColours. Both arrays need an entry for each name in
    /// Garments.TypeNames, or building the type buttons throws an index error.
    /// </summary>
    private static readonly string[] s_typeIcons = ["Star", "Happy", "Heart", "Music", "Shirt"];
    private static readonly Color[] s_typeColours = [HomeMenu.Orange, HomeMenu.Purple, HomeMenu.Red, HomeMenu.Teal, HomeMenu.Blue];

    [Scene(SceneName)]
    public static DressSceneHandles Build(Engine e)
    {
        ArtResources.Register(e);
        var variant = Variants.Resolve(e.Options);
        var (kind, first) = PetKinds.ForVariant(variant.Id);
        PetTemplates.Register(e, kind, first);
        int count = PetTemplates.RosterSize(kind, first);

        var stage = StageArt.Build("#B39DDB", stageX: -0.2f);
        // The camera shares the stage's x of -0.2 with the point it looks at, so it views the pet
        // straight on and slightly from above. Moving the stage sideways means changing all three
        // values.
        stage.Camera.Transform.Position = new Vector3(-0.2f, 1.5f, -4.0f);
        stage.Camera.Transform.LookAt(new Vector3(-0.2f, 0.68f, 0));

        var go = new GameObject("SelectPlayer");
        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var select = go.AddComponent<SelectPlayer>();
        select.AudioSet = audio;
        select.ButtonSound = SoundClips.Get("click");

        var root = PetsUi.Root();
        var buttons = new Dictionary<string, UIButton>();
        // Binds a click to a method of the target by name, with an optional argument, and files
        // the button under its object name. Callers pass nameof, so a renamed method is caught
        // when compiling. The index setter replaces an earlier button of the same name without an
        // error, so names must be unique for the lookup to find both. The button's own click sound
        // is switched off here; SelectPlayer was given the click clip above.
        UIButton Bind(UIButton b, Behaviour target, string op, object? arg = null)
        {
            b.PlayClickSound = false;
            b.OnClick.Add(target, op, arg);
            buttons[b.GameObject.Name] = b;
            return b;
        }

        // ---- wardrobe bar (shared by every character's wardrobe)
        var listPanel = UIBuild.Element(root, "ClotheListPanel");
        listPanel.Anchor(new Vector2(0.5f, 0), new Vector2(-60, 26), new Vector2(760, 150), new Vector2(0.5f, 0));
        var bar = PetsUi.Window(listPanel, "Bar", "", Vector2.Zero, new Vector2(760, 150), Purple);
        Bind(PetsUi.Round(bar, "Previous", "ArrowLeft", Blue, 84, new Vector2(-322, 0)), select, nameof(SelectPlayer.ChangePrevious));
        Bind(PetsUi.Round(bar, "Next", "Arrow", Blue, 84, new Vector2(322, 0)), select, nameof(SelectPlayer.ChangeNext));
        var itemName = PetsUi.Label(bar, "ItemName", "", 30, new Vector2(-145, 26), new Vector2(300, 40), PetsUi.Ink);
        var priceCoin = PetsUi.Sprite(bar, "PriceCoin", "Coin", new Vector2(-200, -26), new Vector2(40, 40), Gold);
        priceCoin.Rect.Depth = 2;
        var price = PetsUi.Label(bar, "Price", "0", 30, new Vector2(-120, -26), new Vector2(120, 40), PetsUi.Ink);
        price.Alignment = UITextAlignment.MiddleLeft;
        // Stays null until the main panel's coin pill is made further down. The price label above
        // is not this one: it goes to the CoinLabel of each Swapper.
        select.CoinLabel = null;
        // wear switch: at 0 while the type is worn, at 1 while it is not
        var track = PetsUi.Sprite(bar, "WearSwitch", "Pill", new Vector2(20, 0), new Vector2(96, 50), new Color(0, 0, 0, 0.18f), sliced: true);
        // Scales the sliced border with the pill's height: 50 high gives 50 / 64 = 0.78. The title
        // pill, 70 high, uses 70 / 64 in the same way, so a changed height needs its border scale
        // changed too.
        track.BorderScale = 50 / 64f;
        track.Rect.BlocksPointer = true;
        // At x = -23 the 44 wide knob reaches 45 to the left in a track whose half-width is 48.
        // That leaves a gap of 3, the same as above and below it in the 50 high track.
        var knob = PetsUi.Sprite(track, "Knob", "Circle", new Vector2(-23, 0), new Vector2(44, 44), Color.White);
        knob.Rect.Depth = 3;
        var slider = track.GameObject.AddComponent<UISlider>();
        // an indicator: confirm flips it
        slider.Interactable = false;
        select.usl = slider;
        var confirm = PetsUi.Pill(bar, "Confirm", "Check", "Wear", Green, new Vector2(168, 0), new Vector2(176, 72));
        Bind(confirm, select, nameof(SelectPlayer.ClickConfirm));
        // Takes the icon sprite inside the confirm pill, so that SelectPlayer can work on it. The
        // lookup throws at once if the pill has no child named "Icon".
        select.usp = confirm.Rect.GameObject.Transform.FindDeep("Icon")!.GameObject.GetComponent<UISprite>();
        select.uspTextures = ["Close", "Check"];
        // Has the same place and size as Confirm, so the two must not be shown together. Both
        // objects are handed to each Swapper below.
        var buy = PetsUi.Pill(bar, "Buy", "Coin", "Buy", Gold, new Vector2(168, 0), new Vector2(176, 72));
        Bind(buy, select, nameof(SelectPlayer.ClickBuy));
        listPanel.GameObject.AddComponent<WardrobeCaption>().Set(select, itemName, confirm, track, knob);

        // ---- the characters
        var players = new List<GameObject>();
        var swappers = new List<Swapper>();
        for (int n = 0; n < count; n++)
        {
            // n is the pet's number within this build and first + n its place in the kind's looks.
            // A look must exist for each number below the roster size, since a missing one is not
            // handled here.
            var look = RosterLooks.Look(kind, first + n)!;
            var pet = PetModels.Build(kind, look, first + n, template: false);
            // The buttons in the character strip use the same names. The Buttons lookup holds what
            // Bind was given, so "Player1" there is the button and not this model.
            pet.Name = "Player" + n.ToString(CultureInfo.InvariantCulture);
            pet.Transform.SetParent(stage.Top, false);
            StageArt.FitOnStage(pet, 195f);
            var s = PetTemplates.Dress(pet, n, isOutDoor: false);
            s.SelectSet = select;
            // The swappers share one set of bar widgets, which is why the bar is built before this
            // loop.
            s.ConfirmButton = confirm.GameObject;
            s.BuyButton = buy.GameObject;
            s.CoinLabel = price;
            s.JumpSound = SoundClips.Get("jump");
            // Each pet starts hidden, and only after it has been dressed and given its references.
            // Which one to show is left to SelectPlayer.
            pet.SetActive(false);
            players.Add(pet);
            swappers.Add(s);
        }
        select.Players = players;
        select.playerSwappers = swappers;

        // ---- main panel: back, coins, the characters, dress up
        var main = UIBuild.Stretched(root, "MainPanel");
        var back = PetsUi.Round(main, "BackButton", "Back", Red, 76, Vector2.Zero);
        back.Rect.Anchor(new Vector2(0, 1), new Vector2(30, -18), new Vector2(76, 76), new Vector2(0, 1));
        Bind(back, select, nameof(SelectPlayer.GoMenuScene));
        select.BackButton = back.GameObject;
        var coins = PetsUi.CoinPill(main, new Vector2(126, -26), out _);
        select.CoinLabel = coins;
        var title = PetsUi.Sprite(main, "Title", "Pill", Vector2.Zero, new Vector2(320, 70), Purple, sliced: true);
        title.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(320, 70), new Vector2(0.5f, 1));
        title.BorderScale = 70 / 64f;
        PetsUi.Label(title, "Text", "Dress Up", 38, Vector2.Zero, new Vector2(300, 60), Color.White, outline: true);

        var strip = UIBuild.Element(main, "Characters");
        strip.Anchor(new Vector2(0, 0.5f), new Vector2(34, -40), new Vector2(CharacterButton + 20, 520), new Vector2(0, 0.5f));
        var stripGrid = strip.GameObject.AddComponent<UIGrid>();
        // With buttons of 92 the cells are 112 by 108. The gold ring is 106 across, so the rings
        // of neighbouring pets do not overlap.
        stripGrid.CellSize = new Vector2(CharacterButton + 20, CharacterButton + 16);
        stripGrid.MaxPerLine = 1;
        strip.AnchorMin = strip.AnchorMax = new Vector2(0, 0.5f);
        var highlights = new List<GameObject>();
        for (int n = 0; n < count; n++)
        {
            var look = RosterLooks.Look(kind, first + n)!;
            string num = n.ToString(CultureInfo.InvariantCulture);
            var holder = UIBuild.Element(strip, "Player" + num, Vector2.Zero, new Vector2(CharacterButton, CharacterButton));
            var ring = PetsUi.Sprite(holder, "Selected", "Circle", Vector2.Zero, new Vector2(CharacterButton + 14, CharacterButton + 14), Gold);
            ring.GameObject.SetActive(false);
            var face = PetsUi.PetDisc(holder, "Picture", Vector2.Zero, CharacterButton, Color.Lerp(look.Main, Color.White, 0.72f));
            face.Color = look.Main;
            face.Rect.Depth = 2;
            var b = holder.GameObject.AddComponent<UIButton>();
            b.TintTarget = false;
            holder.BlocksPointer = true;
            // The pet number travels as text, and ClickPlayer receives "0" for the first pet.
            Bind(b, select, nameof(SelectPlayer.ClickPlayer), num);
            highlights.Add(ring.GameObject);
            // pet 1 is sold here; the others are chosen once owned
            holder.GameObject.SetActive(n == 1 || PetRoster.State(n) != PetRoster.Locked);
            // The lock mark exists for pet 1 alone. In a roster of one pet this block does not run
            // and LockBoy stays unassigned.
            if (n == 1)
            {
                var lockMark = PetsUi.Sprite(holder, "LockBoy", "Circle", new Vector2(30, -30), new Vector2(40, 40), PetsUi.Ink);
                lockMark.Rect.Depth = 4;
                PetsUi.Sprite(lockMark, "Icon", "Lock", Vector2.Zero, new Vector2(26, 26), Color.White).Rect.Depth = 5;
                select.LockBoy = lockMark.GameObject;
            }
        }
        // One ring per pet in pet order, hidden strip buttons included, so an index here matches
        // the one in Players.
        select.SelectSprite = highlights;

        var dress = PetsUi.Pill(main, "DressButton", "Shirt", "Dress up", Pink, Vector2.Zero, new Vector2(260, 86));
        dress.Rect.Anchor(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(260, 86), new Vector2(1, 0));
        select.dressButton = dress.GameObject;

        // ---- clothes panel: the clothes types down the right and a done button
        var clothes = UIBuild.Stretched(root, "ClothesPanel");
        var types = UIBuild.Element(clothes, "Types");
        types.Anchor(new Vector2(1, 0.5f), new Vector2(-40, 40), new Vector2(110, 5 * 104), new Vector2(1, 0.5f));
        // Five types put the buttons at y = 208, 104, 0, -104 and -208, centred in the 520 high
        // element. A sixth would fall outside it, so the height and the 208 have to change with
        // the number of types.
        for (int t = 0; t < Garments.TypeNames.Length; t++)
        {
            var b = PetsUi.Round(types, "Clothes" + t.ToString(CultureInfo.InvariantCulture), s_typeIcons[t], s_typeColours[t], 84, new Vector2(0, 208 - t * 104), Garments.TypeNames[t]);
            Bind(b, select, nameof(SelectPlayer.ClickClothes), t.ToString(CultureInfo.InvariantCulture));
        }
        var done = PetsUi.Pill(clothes, "DoneButton", "Check", "Done", Green, Vector2.Zero, new Vector2(200, 76));
        done.Rect.Anchor(new Vector2(0, 1), new Vector2(30, -18), new Vector2(200, 76), new Vector2(0, 1));
        var coins2 = PetsUi.CoinPill(clothes, new Vector2(250, -26), out _);
        // SelectPlayer holds one CoinLabel, and that is the main panel's pill. This second pill
        // gets its own CoinMirror instead.
        clothes.GameObject.AddComponent<CoinMirror>().Label = coins2;

        var homeUi = go.AddComponent<HomeUI>();
        homeUi.MainPanel = main.GameObject;
        homeUi.SelectClothesPanel = clothes.GameObject;
        homeUi.ClothesList = listPanel.GameObject;
        homeUi.selectPlayer = select;
        // These two buttons were made earlier but are bound only here, because their target, the
        // HomeUI, needs the finished panels first.
        Bind(dress, homeUi, nameof(HomeUI.ShowClothPanel));
        Bind(done, homeUi, nameof(HomeUI.HideClothPanel));

        // ---- panels
        var (unlock, unlockWin) = PetsUi.Modal(root, "UnlockPlayerPanel", "New Friend", new Vector2(640, 380), Pink);
        // Shows the colour of pet 1, the one sold here. A roster of one has no such look to ask
        // for, so the disc is then white.
        PetsUi.PetDisc(unlockWin, "Picture", new Vector2(-200, 20), 130, Color.Hex("#FCE4EC")).Color = count > 1 ? RosterLooks.Look(kind, first + 1)!.Main : Color.White;
        PetsUi.Label(unlockWin, "Text", "Unlock this pet\nfor " + SelectPlayer.PlayerPrice.ToString(CultureInfo.InvariantCulture) + " coins?", 32, new Vector2(80, 30), new Vector2(380, 110), PetsUi.Ink);
        var (buyPlayer, buyWin) = PetsUi.Modal(root, "BuyPlayerPanel", "Sure?", new Vector2(560, 320), Gold);
        PetsUi.Label(buyWin, "Text", "Spend " + SelectPlayer.PlayerPrice.ToString(CultureInfo.InvariantCulture) + " coins?", 34, new Vector2(0, 30), new Vector2(460, 60), PetsUi.Ink);
        Bind(PetsUi.Pill(buyWin, "BuyPlayer", "Coin", "Yes", Green, new Vector2(-120, -90), new Vector2(210, 76)), select, nameof(SelectPlayer.BuyPlayer));
        Bind(PetsUi.Pill(buyWin, "CancelBuyPlayer", "Close", "No", Red, new Vector2(120, -90), new Vector2(210, 76)), select, nameof(SelectPlayer.CancelBuyPlayer));
        var opener = unlock.AddComponent<PanelOpener>();
        // Unlock buys nothing yet: it opens the "Sure?" panel, and only the Yes button there calls
        // BuyPlayer. The three places that show the price read SelectPlayer.PlayerPrice, so they
        // cannot disagree.
        Bind(PetsUi.Pill(unlockWin, "Unlock", "Coin", SelectPlayer.PlayerPrice.ToString(CultureInfo.InvariantCulture), Green, new Vector2(-130, -110), new Vector2(230, 76)), opener, nameof(PanelOpener.Open));
        Bind(PetsUi.Pill(unlockWin, "CloseUnlock", "Close", "Later", Red, new Vector2(130, -110), new Vector2(230, 76)), select, nameof(SelectPlayer.CloseUnlockPlayerPanel));

        var (watch, watchWin) = PetsUi.Modal(root, "WatchTvPanel", "Free Coins", new Vector2(620, 380), Gold);
        PetsUi.Sprite(watchWin, "Tv", "Ad", new Vector2(-170, 20), new Vector2(120, 120), Purple);
        PetsUi.Label(watchWin, "Text", "Watch a video\nand get 50 coins!", 32, new Vector2(70, 30), new Vector2(360, 110), PetsUi.Ink);
        Bind(PetsUi.Pill(watchWin, "WatchTv", "Play", "Watch", Green, new Vector2(-130, -110), new Vector2(230, 76)), select, nameof(SelectPlayer.WatchTv));
        Bind(PetsUi.Pill(watchWin, "CancelWatchTV", "Close", "Later", Red, new Vector2(130, -110), new Vector2(230, 76)), select, nameof(SelectPlayer.CancelWatchTV));
        var (noCoin, noCoinWin) = PetsUi.Modal(root, "NoCoinPanel", "Oops!", new Vector2(600, 340), Red);
        PetsUi.Sprite(noCoinWin, "Coin", "Coin", new Vector2(-170, 20), new Vector2(110, 110), Gold);
        PetsUi.Label(noCoinWin, "Text", "Not enough coins.\nPlay games to earn more!", 30, new Vector2(60, 30), new Vector2(380, 110), PetsUi.Ink);
        Bind(PetsUi.Pill(noCoinWin, "CloseNoCoin", "Check", "OK", Green, new Vector2(0, -100), new Vector2(220, 76)), select, nameof(SelectPlayer.CloseNoCoinPanel));

        select.MainPanelAnim = main.GameObject.AddComponent<PanelAnim>();
        select.ClothesPanelAnim = clothes.GameObject.AddComponent<PanelAnim>();
        select.ClotheListPanelAnim = listPanel.GameObject.AddComponent<PanelAnim>();
        select.UnlockPlayerPanelAnim = unlock.AddComponent<PanelAnim>();
        select.BuyPlayerPanelAnim = buyPlayer.AddComponent<PanelAnim>();
        select.WatchTvPanelAnim = watch.AddComponent<PanelAnim>();
        select.NoCoinPanelAnim = noCoin.AddComponent<PanelAnim>();
        // Set this late because the buy panel's PanelAnim has only just been added. The opener
        // must have it before the Unlock button can be pressed.
        opener.Panel = select.BuyPlayerPanelAnim;
        // Only these three lose their animation names; the pop-up panels keep the defaults of
        // PanelAnim.
        foreach (var p in new[] { select.MainPanelAnim, select.ClothesPanelAnim, select.ClotheListPanelAnim })
        {
            // the main panels swap at once
            p.show = "";
            p.hide = "";
        }
        // Hidden last, after their components are added and wired, so the scene opens on the main
        // panel.
        clothes.GameObject.SetActive(false);
        listPanel.GameObject.SetActive(false);

        var open = root.GameObject.AddComponent<OpenPanelAtStart>();
        // Plays the steps a player would take, in the order they depend on: the panel opens, the
        // first clothes type is chosen, then one step is made through its variants.
        open.Panels["clothes"] = () => { homeUi.ShowClothPanel(); select.ClickClothes("0"); select.ChangeNext(); };
        open.Panels["unlock"] = select.ShowUnlockPlayerPanel;

        return new DressSceneHandles { Select = select, HomeUI = homeUi, Players = players, Swappers = swappers, Buttons = buttons, UIRoot = root };
    }
}
