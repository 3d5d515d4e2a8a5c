/*
 * Lays out the home menu in code and wires its buttons by method name. Build creates the click
 * sound, the music and the UIOutDoor component first, because the buttons made afterwards bind to
 * them. The piece builders such as RoundButton and PanelFrame only make elements, while Build's
 * local Bind attaches the click sound and the operation and records the button by its object name.
 * AddToScene runs Build and then AttachMixer, which adds the voice button to the finished action
 * column. Two small behaviours work on after building: one refreshes the coin number, the other
 * opens a panel on request.
 */
using System.Globalization;
using System.Numerics;
using Game.Art.Menu;
using Game.Art.Sound;
using Game.Home;
using Host;
using Host.Audio;
using Host.UI;

namespace Game.Shell;

/// <summary>
/// Builds the home scene's menu on the scene's UI root: the activity doors down the left, the pet's actions and
/// the stance toggle down the right, coins and the more-apps, rate and exit buttons along the top, the three
/// panels, the click sound and the background music. Every button is bound to an operation of <see cref="UIOutDoor"/>.
/// The setting "debug.open-panel" (more, rate, exit or voice) opens a panel at start, for screenshots.
/// </summary>
public static class HomeMenu
{
    public const string OpenPanelSetting = "debug.open-panel";

    /// <summary>The second outdoor door of the wolf, tiger and lion builds (their forest, "OutDoor1").</summary>
    public const string ForestDoorName = "ForestButton";
    /// <summary>
    /// In both columns the step is 20 units more than the button size (108 - 88 and 104 - 84),
    /// which leaves room for the caption hanging under each button. Change a size and its step
    /// together.
    /// </summary>
    public const float DoorSize = 88f, DoorStep = 108f, ActionSize = 84f, ActionStep = 104f, TopButtonSize = 76f;

    public static readonly Color Green = Color.Hex("#4CC764"), Orange = Color.Hex("#FF8A3D"), Pink = Color.Hex("#FF5C93"),
        Purple = Color.Hex("#8E6CF0"), Blue = Color.Hex("#3FA7F5"), Gold = Color.Hex("#FFB23F"), Red = Color.Hex("#F2604C"),
        Teal = Color.Hex("#26C6B0"), Ink = Color.Hex("#4A3B2F"), Cream = Color.Hex("#FFF8EC"), Outline = Color.Hex("#5A3A1C");

    /// <summary>The leave buttons: object name, icon, caption, colour, operation.</summary>
    public static readonly (string Name, string Icon, string Caption, Color Colour, string Operation)[] Doors =
    [
        ("OutDoorButton", "Tree", "Outdoor", Green, nameof(UIOutDoor.OutDoorScene)),
        ("GamesButton", "Game", "Games", Orange, nameof(UIOutDoor.SmallGames)),
        ("StoreButton", "Shop", "Store", Pink, nameof(UIOutDoor.StoreScene)),
        ("PuzzleButton", "Puzzle", "Puzzle", Purple, nameof(UIOutDoor.PuzzleGameScene)),
        ("FlyButton", "Eagle", "Fly", Blue, nameof(UIOutDoor.FlyGameScene)),
    ];

    /// <summary>The action buttons: action number (the button's name), icon, caption, colour.</summary>
    public static readonly (int Action, string Icon, string Caption, Color Colour)[] Actions =
    [
        (1, "Paw", "Wave", Color.Hex("#FF7043")),
        (2, "Dance", "Dance", Color.Hex("#AB47BC")),
        (3, "Jump", "Jump", Color.Hex("#29B6F6")),
        (4, "Spin", "Spin", Color.Hex("#66BB6A")),
        (5, "Trick", "Trick", Color.Hex("#FFCA28")),
        (13, "Food", "Eat", Color.Hex("#FF8A65")),
        (14, "Sleep", "Sleep", Color.Hex("#5C6BC0")),
    ];

    /// <summary>
    /// What Build hands back. AttachMixer reads Root, Menu, Click and Buttons from it to add one
    /// more button later.
    /// </summary>
    public sealed class Handles
    {
        public required UIOutDoor Menu { get; init; }
        public required GameObject Root { get; init; }
        /// <summary>Every button by its object name ("OutDoorButton", "1", "RateButton", "Share" …).</summary>
        public required IReadOnlyDictionary<string, UIButton> Buttons { get; init; }
        public required ButtonAudio Click { get; init; }
        public required PlayMusic Music { get; init; }
        public required UILabel Coins { get; init; }
    }

    /// <summary>Adds the menu to the home scene, with the voice-effect panel behind its microphone button (the scene's own panel when it has one).</summary>
    public static Handles AddToScene(UIRoot root, GameObject pet)
    {
        var menu = Build(root, pet);
        // A mixer already in the scene is reused, inactive ones included, so a closed panel is
        // found too. Only without one is a panel built, and it goes under the menu's root, which
        // is why Build has to run first.
        var mixer = EngineObject.FindObjectOfType<UIMixer>(includeInactive: true) ?? VoiceEffectPanel.Build(menu.Root.GetComponent<UIRect>()!).Mixer;
        AttachMixer(menu, mixer);
        return menu;
    }

    /// <summary>Builds the menu under <paramref name="root"/> for the pet object <paramref name="pet"/> (either may be absent in tests).</summary>
    public static Handles Build(UIRoot? root = null, GameObject? pet = null)
    {
        Game.Ads.CrossPromoWindow.InstallIfMissing();
        root ??= UIBuild.Root("UI Root");
        var buttons = new Dictionary<string, UIButton>(StringComparer.Ordinal);

        var menuRect = UIBuild.Stretched(root, "HomeMenu");
        menuRect.FitSafeArea = true;
        var go = menuRect.GameObject;

        // the click sound and the music
        var clickSource = go.AddComponent<AudioSource>();
        // The source stays silent until ButtonAudio.PlayAudio plays it. It sits on the menu object
        // and not on a button, so hiding a panel does not take the source away with the pressed
        // button.
        clickSource.PlayOnAwake = false;
        clickSource.Clip = SoundClips.Get("click");
        clickSource.Volume = 0.8f;
        var click = go.AddComponent<ButtonAudio>();
        click.audios = clickSource;

        var musicGo = new GameObject("Music");
        musicGo.Transform.SetParent(go.Transform, false);
        var musicSource = musicGo.AddComponent<AudioSource>();
        musicSource.PlayOnAwake = false;
        musicSource.Volume = 0.35f;
        var music = musicGo.AddComponent<PlayMusic>();
        music.BackgroundMusic = SoundClips.Get("music/home");

        var menu = go.AddComponent<UIOutDoor>();
        menu.MainPanel = go;
        if (pet.Exists()) menu.playerSet = pet.GetComponent<PlayerAniController>();
        if (pet.Exists() && menu.playerSet == null)
        {
            // a pet without its controller still plays actions straight through its animator
            var direct = go.AddComponent<PetAnimatorActions>();
            direct.animator = pet.GetComponent<Host.Animation.Animator>();
            menu.actionReceiver = direct;
        }

        // Wires a button to the menu. The button's own click sound is turned off because PlayAudio
        // is added as a listener and would otherwise double it. The object name becomes the key in
        // the dictionary, so it must be final before this call, and a second button of the same
        // name would replace the first there.
        UIButton Bind(UIButton b, string operation, object? argument = null)
        {
            b.PlayClickSound = false;
            b.OnClick.Add(click, nameof(ButtonAudio.PlayAudio));
            b.OnClick.Add(menu, operation, argument);
            buttons[b.GameObject.Name] = b;
            return b;
        }

        // ---- top bar: coins on the left, more apps / rate / exit on the right ----
        var coins = CoinPill(menuRect);

        var top = UIBuild.Element(menuRect, "TopRight");
        // The width is worked out for three buttons and two gaps of 18: 3 * 76 + 2 * 18 = 264. A
        // fourth entry in the table needs a wider element.
        top.Anchor(new Vector2(1, 1), new Vector2(-24, -20), new Vector2(3 * TopButtonSize + 2 * 18, TopButtonSize));
        (string name, string icon, Color colour, string op)[] topButtons =
        [
            ("MoreAppButton", "Apps", Purple, nameof(UIOutDoor.ShowMoreApp)),
            ("RateButton", "Star", Gold, nameof(UIOutDoor.ShowRatePanel)),
            ("ExitButton", "Exit", Red, nameof(UIOutDoor.ShowExitPanel)),
        ];
        for (int i = 0; i < topButtons.Length; i++)
        {
            var (name, icon, colour, op) = topButtons[i];
            var b = RoundButton(top, name, icon, colour, TopButtonSize, null);
            // Left edges fall at 0, 94 and 188, so the last button ends at 188 + 76 = 264, flush
            // with the right edge of the bar.
            b.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(i * (TopButtonSize + 18), 0), new Vector2(TopButtonSize, TopButtonSize), new Vector2(0, 0.5f));
            Bind(b, op);
        }

        // ---- the activity doors down the left ----
        var left = UIBuild.Element(menuRect, "Doors");
        // The height holds five steps, 5 * 108 = 540, to match the five entries of Doors. The
        // number is not taken from the table, so a longer table needs it raised.
        left.Anchor(new Vector2(0, 0.5f), new Vector2(34, 4), new Vector2(DoorSize + 40, 5 * DoorStep), new Vector2(0, 0.5f));
        for (int i = 0; i < Doors.Length; i++)
        {
            var (name, icon, caption, colour, op) = Doors[i];
            var b = RoundButton(left, name, icon, colour, DoorSize, caption);
            // Each door hangs from the top centre of the column, one step below the one before:
            // -4, -112, -220, -328 and -436. The last ends at -524, inside the 540 high column.
            b.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -i * DoorStep - 4), new Vector2(DoorSize, DoorSize), new Vector2(0.5f, 1));
            Bind(b, op);
        }
        // wolves, tigers and lions have a forest of their own behind a second outdoor door
        var kind = menu.playerSet.Exists() ? menu.playerSet.CurrentPlayerType : Game.Art.Pets.PetKinds.ForVariant(Variants.Resolve(Engine.Current.Options).Id).Kind;
        // The kind comes from the pet's controller when there is one, and otherwise from the
        // variant resolved from the engine options, so a menu built without a pet still gets the
        // right doors.
        if (kind is PlayerAniController.PlayerType.Wolf or PlayerAniController.PlayerType.Tiger or PlayerAniController.PlayerType.Lion)
        {
            var forest = RoundButton(left, ForestDoorName, "Tree", Color.Hex("#2E9E5B"), DoorSize, "Forest");
            // Shifted one step to the right at the height of the first door, so the forest stands
            // beside "Outdoor" and the five doors below keep their places.
            forest.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(DoorStep, -4), new Vector2(DoorSize, DoorSize), new Vector2(0.5f, 1));
            Bind(forest, nameof(UIOutDoor.OutDoorMulti1Scene), "1");
        }

        // ---- the pet's actions down the right, with eat, sleep and the stance beside them ----
        var right = UIBuild.Element(menuRect, "Actions");
        // Two columns of 84 with 36 between them make a width of 204; the height is five steps of
        // 104, 520 in all.
        right.Anchor(new Vector2(1, 0.5f), new Vector2(-28, -14), new Vector2(2 * ActionSize + 36, 5 * ActionStep), new Vector2(1, 0.5f));
        for (int i = 0; i < Actions.Length; i++)
        {
            var (action, icon, caption, colour) = Actions[i];
            // The action number as text serves twice: as the object name, and so the key in
            // Buttons, and as the argument that ClickPlayerAni receives.
            string name = action.ToString(CultureInfo.InvariantCulture);
            var b = RoundButton(right, name, icon, colour, ActionSize, caption);
            // The first five entries fill the right-hand column and the rest start again at the
            // top of the left-hand one: index 5 (action 13) lands in row 0 and index 6 (action 14)
            // in row 1. Rows 2 and 3 of that column belong to the stance and voice buttons, so an
            // eighth action would lie on top of the stance button.
            bool outer = i < 5;
            int row = outer ? i : i - 5;
            b.Rect.Anchor(new Vector2(outer ? 1 : 0, 1), new Vector2(outer ? -4 : 4, -row * ActionStep - 2), new Vector2(ActionSize, ActionSize), new Vector2(outer ? 1 : 0, 1));
            Bind(b, nameof(UIOutDoor.ClickPlayerAni), name);
        }
        var stance = StanceButton(right, new Vector2(4, -2 * ActionStep - 2));
        // StanceButton returns the button that sits on the picture itself, so this lookup finds
        // the very sprite that shows the stance.
        menu.stanceSprite = stance.GetComponent<UISprite>();
        Bind(stance, nameof(UIOutDoor.ChangeStance));
        // A second operation on the same button: one press has PlayAudio, ChangeStance and ShowAds
        // as its listeners, added in that order.
        stance.OnClick.Add(menu, nameof(UIOutDoor.ShowAds));

        // ---- the dressing scene's door, beside the coins ----
        var parrot = go.AddComponent<UIParrot>();
        // Wired by hand because Bind sends operations to UIOutDoor and this one belongs to
        // UIParrot. The steps must match Bind's: own click sound off, shared sound added, button
        // recorded by name.
        var dress = RoundButton(menuRect, "DressButton", "Shirt", Teal, TopButtonSize, "Dress");
        dress.Rect.Anchor(new Vector2(0, 1), new Vector2(252, -16), new Vector2(TopButtonSize, TopButtonSize), new Vector2(0, 1));
        dress.PlayClickSound = false;
        dress.OnClick.Add(click, nameof(ButtonAudio.PlayAudio));
        dress.OnClick.Add(parrot, nameof(UIParrot.GoDress));
        buttons[dress.GameObject.Name] = dress;

        // ---- panels ----
        menu.MoreAppPanel = MoreAppsPanel(menuRect, Bind);
        menu.RatePanel = RatePanel(menuRect, Bind);
        menu.ExitPanel = ExitPanel(menuRect, Bind);

        // A missing or blank setting adds nothing. Otherwise the trimmed name is stored now and
        // acted on in the component's Start, when the panels assigned above are in place.
        if (Engine.Current.Options.Settings.TryGetValue(OpenPanelSetting, out var open) && !string.IsNullOrWhiteSpace(open))
            go.AddComponent<OpenPanelAtStart>().panel = open.Trim();

        // Buttons is handed over as the dictionary itself and not as a copy or wrapper;
        // AttachMixer casts it back to add its own button and would throw on another type.
        return new Handles { Menu = menu, Root = go, Buttons = buttons, Click = click, Music = music, Coins = coins };
    }

    /// <summary>
    /// Hands the voice-effect panel to the menu (its first frame applies the saved preset; the back key closes it)
    /// and adds the microphone button that opens it, under the stance button.
    /// </summary>
    public static UIButton AttachMixer(Handles menu, UIMixer mixer)
    {
        menu.Menu.MixerSet = mixer;
        // The column is found by the name Build gave it, "Actions". Renaming it there without
        // changing this line makes the lookup fail, as the result is used without a null check.
        var right = menu.Root.Transform.Find("Actions")!.GameObject.GetComponent<UIRect>()!;
        var b = RoundButton(right, "VoiceButton", "Mic", Color.Hex("#EF5DA8"), ActionSize, "Voice");
        // Row 3 of the left-hand column, at -3 * 104 - 2 = -314, one step under the stance button
        // at -210.
        b.Rect.Anchor(new Vector2(0, 1), new Vector2(4, -3 * ActionStep - 2), new Vector2(ActionSize, ActionSize), new Vector2(0, 1));
        b.PlayClickSound = false;
        b.OnClick.Add(menu.Click, nameof(ButtonAudio.PlayAudio));
        b.OnClick.Add(mixer, nameof(UIMixer.ShowPanel));
        ((Dictionary<string, UIButton>)menu.Buttons)[b.GameObject.Name] = b;
        return b;
    }

    // ------------------------------------------------------------------ pieces

    public static UISprite Sprite(Component parent, string name, string sprite, Vector2 position, Vector2 size, Color color, bool sliced = false)
    {
        var s = UIBuild.Sprite(parent, name, sprite, position, size, color, sliced);
        // Sprite names such as "Circle" or "Tree" are names in the menu's atlas, so menu pictures
        // go through this helper, which sets that atlas, and not straight through UIBuild.Sprite.
        s.Atlas = MenuArt.Atlas;
        return s;
    }

    /// <summary>A label with the menu's dark outline.</summary>
    public static UILabel Caption(Component parent, string name, string text, float size, Vector2 position, Vector2 box, Color colour)
    {
        var l = UIBuild.Label(parent, name, text, size, position, box, colour);
        l.Effect = UITextEffect.Outline;
        l.EffectColor = Outline;
        l.EffectDistance = new Vector2(2f, -2f);
        return l;
    }

    /// <summary>A full-screen shade behind a modal window that takes every press meant for what lies under it.</summary>
    public static UIRect Blocker(Component parent, Color shade)
    {
        var blocker = UIBuild.Stretched(parent, "Blocker");
        // A fixed size far larger than the panel lets the shade reach past the safe area that the
        // menu is fitted to, so no bright or pressable strip is left at the edges of the screen.
        blocker.Size = new Vector2(4000, 4000);
        blocker.BlocksPointer = true;
        blocker.GameObject.AddComponent<UIBox>().Color = shade;
        return blocker;
    }

    /// <summary>Pops a window in from 60 % of its size each time it is shown.</summary>
    public static UITweenScale PopIn(UIRect window)
    {
        var pop = window.GameObject.AddComponent<UITweenScale>();
        pop.From = new Vector3(0.6f, 0.6f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.3f;
        pop.Ease = UIEase.BackOut;
        // Playing on enable is what repeats the effect: panels are opened by activating their
        // object, and each activation starts the tween again. BackOut runs slightly past full size
        // before it settles.
        pop.PlayOnEnable = true;
        return pop;
    }

    /// <summary>A round, raised button with a white icon and an optional caption under it.</summary>
    public static UIButton RoundButton(Component parent, string name, string icon, Color colour, float diameter, string? caption)
    {
        // Made at the parent's centre with no anchor; callers place it afterwards through the
        // button's Rect. The holder carries the button and takes the pointer, while the pictures
        // are its children.
        var holder = UIBuild.Element(parent, name, Vector2.Zero, new Vector2(diameter, diameter));
        var shade = Sprite(holder, "Shade", "Circle", new Vector2(0, -5), new Vector2(diameter, diameter), colour.Scaled(0.62f));
        shade.Rect.Stretch();
        // The offset is given again after Stretch, so that the darker disc stays 5 units below the
        // face and reads as its raised edge.
        shade.Rect.Position = new Vector2(0, -5);
        var face = Sprite(holder, "Face", "Circle", Vector2.Zero, new Vector2(diameter, diameter), colour);
        face.Rect.Stretch();
        Sprite(face, "Shine", "Circle", new Vector2(0, diameter * 0.2f), new Vector2(diameter * 0.66f, diameter * 0.34f), new Color(1, 1, 1, 0.22f));
        var ic = Sprite(face, "Icon", icon, new Vector2(0, 1), new Vector2(diameter * 0.56f, diameter * 0.56f), Color.White);
        ic.Rect.Depth = 1;
        var b = holder.GameObject.AddComponent<UIButton>();
        // Only the face is the button's target, so hover and press colours are applied to it and
        // the shade keeps its own colour.
        b.Target = face;
        b.NormalColor = colour;
        b.HoverColor = Color.Lerp(colour, Color.White, 0.15f);
        b.PressedColor = colour.Scaled(0.85f);
        holder.BlocksPointer = true;
        if (caption != null)
            Caption(holder, "Caption", caption, 20, new Vector2(0, -diameter / 2 - 7), new Vector2(diameter + 40, 26), Color.White);
        return b;
    }

    private static UIButton StanceButton(UIRect parent, Vector2 position)
    {
        var holder = UIBuild.Element(parent, "StanceButton", Vector2.Zero, new Vector2(ActionSize, ActionSize));
        holder.Anchor(new Vector2(0, 1), position, new Vector2(ActionSize, ActionSize), new Vector2(0, 1));
        Sprite(holder, "Shade", "Circle", new Vector2(0, -5), new Vector2(ActionSize, ActionSize), Teal.Scaled(0.62f));
        Sprite(holder, "Face", "Circle", Vector2.Zero, new Vector2(ActionSize, ActionSize), Teal);
        // the picture is the button's own sprite, so the toggle can swap it between "Stance0" and "Stance1"
        var pic = Sprite(holder, "Stance", "Stance0", new Vector2(0, 2), new Vector2(ActionSize * 0.68f, ActionSize * 0.68f), Color.White);
        pic.Rect.BlocksPointer = true;
        var b = pic.GameObject.AddComponent<UIButton>();
        b.Target = pic;
        // Colour feedback is off because the target is the stance picture itself; a press shows as
        // shrinking to 86 % instead.
        b.TintTarget = false;
        b.PressedScale = 0.86f;
        Caption(holder, "Caption", "Pose", 20, new Vector2(0, -ActionSize / 2 - 7), new Vector2(ActionSize + 40, 26), Color.White);
        // The button lives on the picture and not on the holder, so the names are exchanged at the
        // end: the object with the UIButton must be called "StanceButton" when Bind records it.
        b.GameObject.Name = "StanceButton";
        holder.GameObject.Name = "Stance";
        return b;
    }

    private static UILabel CoinPill(UIRect parent)
    {
        var pill = Sprite(parent, "Coins", "Pill", Vector2.Zero, new Vector2(200, 56), new Color(0, 0, 0, 0.28f), sliced: true);
        pill.Rect.Anchor(new Vector2(0, 1), new Vector2(30, -18), new Vector2(200, 56));
        pill.BorderScale = 1f;
        var coin = Sprite(pill, "Coin", "Circle", new Vector2(-70, 0), new Vector2(66, 66), Color.Hex("#F5A623"));
        Sprite(coin, "Face", "Coin", Vector2.Zero, new Vector2(60, 60), Color.Hex("#FFD54F")).Rect.Depth = 1;
        var label = Caption(pill, "Count", PlayerPrefsKey.GetGameCoins().ToString(CultureInfo.InvariantCulture), 32, new Vector2(28, 0), new Vector2(130, 50), Color.White);
        label.Alignment = UITextAlignment.MiddleLeft;
        label.Rect.Position = new Vector2(42, 0);
        label.Rect.Size = new Vector2(110, 50);
        // The label is created with the saved number already in it; this component takes over from
        // there and follows later changes.
        pill.GameObject.AddComponent<CoinCount>().label = label;
        return label;
    }

    /// <summary>A modal panel: a dark blocker, a cream window with a coloured title bar and a close button.</summary>
    private static (GameObject panel, UIRect window) PanelFrame(UIRect parent, string name, string title, Vector2 size, Color colour, Func<UIButton, string, object?, UIButton> bind, string closeOp)
    {
        // The frame is shared by the three panels. It returns the panel, which is switched on and
        // off, and the window, to which the caller adds its content.
        var panel = UIBuild.Stretched(parent, name);
        panel.Depth = 500;
        var blocker = Blocker(panel, new Color(0.05f, 0.08f, 0.15f, 0.6f));
        var fade = blocker.GameObject.AddComponent<UITweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.2f;
        fade.PlayOnEnable = true;
        blocker.GameObject.AddComponent<UIPanel>();

        var window = UIBuild.Element(panel, "Window", new Vector2(0, -10), size);
        window.BlocksPointer = true;
        var shadow = Sprite(window, "Shadow", "Rounded", new Vector2(0, -10), size, new Color(0, 0, 0, 0.25f), sliced: true);
        shadow.BorderScale = 1.2f;
        var body = Sprite(window, "Body", "Rounded", Vector2.Zero, size, Cream, sliced: true);
        body.BorderScale = 1.2f;
        PopIn(window);

        // The bar is 120 units narrower than the window but at most 440 wide. The present windows
        // of 820, 640 and 620 all reach that limit; one of 500 would get 380.
        var bar = Sprite(window, "TitleBar", "Pill", new Vector2(0, size.Y / 2 - 6), new Vector2(MathF.Min(size.X - 120, 440), 78), colour, sliced: true);
        bar.BorderScale = 78 / 64f;
        Caption(bar, "Title", title, 40, Vector2.Zero, new Vector2(420, 60), Color.White).Rect.Depth = 1;

        // The panel's name is part of the button's name, as in "CloseRatePanel", so the three
        // close buttons do not overwrite each other in the dictionary.
        var close = RoundButton(window, "Close" + name, "Close", Red, 64, null);
        close.Rect.Position = new Vector2(size.X / 2 - 14, size.Y / 2 - 14);
        close.Rect.Depth = 5;
        bind(close, closeOp, null);

        // The panel starts hidden. Callers go on filling the window while it is inactive, and the
        // fade and the pop-in play when it is first activated.
        panel.GameObject.SetActive(false);
        return (panel.GameObject, window);
    }

    /// <summary>A pill-shaped raised button with a white icon and caption.</summary>
    public static UIButton PillButton(UIRect parent, string name, string icon, string caption, Color colour, Vector2 position, Vector2 size)
    {
        var holder = UIBuild.Element(parent, name, position, size);
        holder.BlocksPointer = true;
        var shade = Sprite(holder, "Shade", "Pill", new Vector2(0, -5), size, colour.Scaled(0.65f), sliced: true);
        shade.BorderScale = size.Y / 64f;
        var face = Sprite(holder, "Face", "Pill", Vector2.Zero, size, colour, sliced: true);
        face.BorderScale = size.Y / 64f;
        // The icon's place and size follow the button's height: for 240 by 76 its centre is at
        // -120 + 47.12 = -72.88 and it is 45.6 wide. The label is moved right by 22.8 to make room
        // for it.
        Sprite(face, "Icon", icon, new Vector2(-size.X / 2 + size.Y * 0.62f, 0), new Vector2(size.Y * 0.6f, size.Y * 0.6f), Color.White).Rect.Depth = 1;
        var l = Caption(face, "Label", caption, size.Y * 0.42f, new Vector2(size.Y * 0.3f, 0), new Vector2(size.X - size.Y, size.Y * 0.8f), Color.White);
        l.Rect.Depth = 1;
        var b = holder.GameObject.AddComponent<UIButton>();
        b.Target = face;
        b.NormalColor = colour;
        b.PressedColor = colour.Scaled(0.85f);
        return b;
    }

    private static GameObject MoreAppsPanel(UIRect parent, Func<UIButton, string, object?, UIButton> bind)
    {
        var size = new Vector2(820, 520);
        var (panel, window) = PanelFrame(parent, "MoreAppPanel", "More Games", size, Purple, bind, nameof(UIOutDoor.CloseMoreApp));
        var current = Variants.Resolve(Engine.Current.Options);
        // Leaves out the running variant and those not marked for the start screen, then takes the
        // first six in table order, the number that fits the grid of three by two. With fewer, the
        // last places stay empty.
        var apps = Variants.All.Where(v => v.Id != current.Id && v.InStartScreenTable).Take(6).ToArray();
        var tile = new Vector2(230, 180);
        for (int i = 0; i < apps.Length; i++)
        {
            var v = apps[i];
            int col = i % 3, row = i / 3;
            // Columns stand at x -256, 0 and 256 and rows at y 70 and -132. Index 4, for example,
            // is column 1 of row 1 and lands at (0, -132).
            var pos = new Vector2((col - 1) * (tile.X + 26), 70 - row * (tile.Y + 22));
            var card = UIBuild.Element(window, "App" + i.ToString(CultureInfo.InvariantCulture), pos, tile);
            card.BlocksPointer = true;
            Sprite(card, "Shade", "Rounded", new Vector2(0, -4), tile, new Color(0, 0, 0, 0.12f), sliced: true);
            var face = Sprite(card, "Face", "Rounded", Vector2.Zero, tile, Color.White, sliced: true);
            var disc = Sprite(face, "Disc", "Circle", new Vector2(0, 26), new Vector2(96, 96), v.Accent);
            Sprite(disc, "Pet", "PetFace", new Vector2(0, -2), new Vector2(72, 72), v.Body).Rect.Depth = 1;
            var name = UIBuild.Label(face, "Name", v.Title, 24, new Vector2(0, -44), new Vector2(tile.X - 20, 30), Ink);
            name.Rect.Depth = 1;
            var get = Sprite(face, "Get", "Pill", new Vector2(0, -72), new Vector2(96, 30), Green, sliced: true);
            get.BorderScale = 30 / 64f;
            UIBuild.Label(get, "Label", "FREE", 20, Vector2.Zero, new Vector2(90, 26), Color.White).Rect.Depth = 1;
            var b = card.GameObject.AddComponent<UIButton>();
            b.Target = face;
            b.NormalColor = Color.White;
            // Each card shares the operation ClickMoreApp; the store package passed as its
            // argument tells it which app was pressed.
            bind(b, nameof(UIOutDoor.ClickMoreApp), StorePackage.For(v));
        }
        return panel;
    }

    private static GameObject RatePanel(UIRect parent, Func<UIButton, string, object?, UIButton> bind)
    {
        var size = new Vector2(640, 440);
        var (panel, window) = PanelFrame(parent, "RatePanel", "Rate Us", size, Gold, bind, nameof(UIOutDoor.CloseRatePanel));
        for (int i = 0; i < 5; i++)
        {
            // The stars form a shallow arc: x runs from -176 to 176 in steps of 88, and y is 76,
            // 90, 100, 90 and 76.
            float x = (i - 2) * 88, y = 90 + (i is 0 or 4 ? -14 : i is 2 ? 10 : 0);
            Sprite(window, "StarShade" + i.ToString(CultureInfo.InvariantCulture), "Star", new Vector2(x, y - 4), new Vector2(82, 82), Color.Hex("#D98A1E"));
            Sprite(window, "Star" + i.ToString(CultureInfo.InvariantCulture), "Star", new Vector2(x, y), new Vector2(82, 82), Color.Hex("#FFD54F"));
        }
        var msg = UIBuild.Label(window, "Message", "Enjoying your talking pet? Give it five stars or share it with your friends!", 28, new Vector2(0, -10), new Vector2(540, 90), Ink);
        msg.Overflow = UITextOverflow.Wrap;
        bind(PillButton(window, "Rate", "Rate", "Rate", Green, new Vector2(-140, -140), new Vector2(240, 76)), nameof(UIOutDoor.Rate), null);
        bind(PillButton(window, "Share", "Share", "Share", Blue, new Vector2(140, -140), new Vector2(240, 76)), nameof(UIOutDoor.Share), null);
        return panel;
    }

    private static GameObject ExitPanel(UIRect parent, Func<UIButton, string, object?, UIButton> bind)
    {
        var size = new Vector2(620, 420);
        var (panel, window) = PanelFrame(parent, "ExitPanel", "Leaving?", size, Red, bind, nameof(UIOutDoor.HideExitPanel));
        var disc = Sprite(window, "Disc", "Circle", new Vector2(0, 70), new Vector2(120, 120), Color.Hex("#FFE0B2"));
        Sprite(disc, "Pet", "PetFace", new Vector2(0, -2), new Vector2(88, 88), Color.Hex("#C08A5B")).Rect.Depth = 1;
        var msg = UIBuild.Label(window, "Message", "Your pet will miss you. Really quit?", 28, new Vector2(0, -40), new Vector2(520, 80), Ink);
        msg.Overflow = UITextOverflow.Wrap;
        // Quit is the one button here bound to UIOutDoor.Exit; Stay and the close button both lead
        // to HideExitPanel.
        bind(PillButton(window, "Quit", "Exit", "Quit", Red, new Vector2(-135, -135), new Vector2(230, 76)), nameof(UIOutDoor.Exit), null);
        bind(PillButton(window, "Stay", "Heart", "Stay", Green, new Vector2(135, -135), new Vector2(230, 76)), nameof(UIOutDoor.HideExitPanel), null);
        return panel;
    }

    /// <summary>Keeps the coin pill's number in step with the saved coins.</summary>
    private sealed class CoinCount : Behaviour
    {
        public UILabel? label;
        private int _shown = -1;

        protected override void Update()
        {
            int c = PlayerPrefsKey.GetGameCoins();
            // The text is set only when the number differs from the one shown. While the label is
            // missing, _shown stays as it was, so the number is written as soon as there is a
            // label.
            if (c == _shown || !label.Exists()) return;
            _shown = c;
            label.Text = c.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Opens a panel named by the developer setting once the menu has started.</summary>
    private sealed class OpenPanelAtStart : Behaviour
    {
        public string panel = "";

        protected override void Start()
        {
            // Found on the same object, since Build adds this component to the one that holds
            // UIOutDoor; without a menu there the setting has no effect.
            var menu = GetComponent<UIOutDoor>();
            if (menu == null) return;
            // The match is exact and case-sensitive: "rate" opens the panel, while "Rate" ends in
            // the warning.
            switch (panel)
            {
                case "more": if (menu.MoreAppPanel.Exists()) menu.MoreAppPanel.SetActive(true); break;
                case "rate": menu.ShowRatePanel(); break;
                case "exit": menu.ShowExitPanel(); break;
                case "voice": if (menu.MixerSet.Exists()) menu.MixerSet.ShowPanel(); break;
                case "catalogue" or "carousel": break; // the cross-promotion opens these
                default: Log.Warning($"Setting \"{OpenPanelSetting}\": unknown panel '{panel}' (more, rate, exit or voice)."); break;
            }
        }
    }
}
