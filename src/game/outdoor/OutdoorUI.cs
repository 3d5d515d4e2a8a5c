/*
 * Assembles the outdoor screen in code and connects it to its PlayerExploreUI. Register hands
 * Build to the resource table as a factory; Build creates the root, adds the screen component,
 * then makes the panels and stores them in that component's fields. Clicks are bound by method
 * name, while the context buttons carry an action number that the movement controllers poll. The
 * small private helpers make one kind of button or panel each. OutdoorTalkActions passes talking
 * clicks to the pet, and OutdoorCoinLabel follows the coin balance.
 */
using System.Globalization;
using System.Numerics;
using Game.Home;
using Game.Pets;
using Game.Shell;
using Host;
using Host.UI;
using static Game.Pets.PetsUi;

namespace Game.Outdoor;

/// <summary>
/// "OutDoor/UI Root": the screen of the talk-and-roam world as a template. Talking panel (the pet's actions,
/// Explore), joystick panel (joystick, Talk, the six context buttons, Back), the four reward panels ("0" coins,
/// "1" character, "2" skin, "3" clothes, each with close and watch) and the coin label, all driven by its
/// <see cref="PlayerExploreUI"/>. Keys: WASD/arrows steer (Shift runs), Space, E and F press the shown action-1,
/// action-2 and gift or video button, Tab explores or talks, Escape goes back.
/// </summary>
public static class OutdoorUI
{
    public const float ContextSize = 116f;
    public static readonly Color Green = HomeMenu.Green, Orange = HomeMenu.Orange, Blue = HomeMenu.Blue, Pink = HomeMenu.Pink;
    public static readonly Color Purple = HomeMenu.Purple, Gold = Color.Hex("#FFB300"), Red = Color.Hex("#F2604C"), Teal = Color.Hex("#26A69A");

    /// <summary>Registers the UI root template (once per engine).</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The check makes repeated calls harmless: a path already registered keeps its entry. Only
        // the factory is stored here, nothing is built yet.
        if (!engine.Resources.Contains(OutdoorNames.UIRootPath)) engine.Resources.Register(OutdoorNames.UIRootPath, () => Build());
    }

    /// <summary>Builds the UI root as a template (outside the scene).</summary>
    public static GameObject Build()
    {
        var go = GameObject.CreateTemplate("UI Root");
        var root = go.AddComponent<UIRoot>();
        root.Kind = UIKind.Kit;
        root.ReferenceResolution = new Vector2(1280, 720);
        root.Match = 0.5f;
        root.Rect.Stretch();
        // Added before any button, because Bind and the helpers below need this component as the
        // target of their clicks.
        var ui = go.AddComponent<PlayerExploreUI>();
        var rect = root.Rect;

        // The operation is a method name, so callers pass nameof to keep the binding valid when a
        // method is renamed.
        UIButton Bind(UIButton b, string op, string? arg = null)
        {
            b.OnClick.Add(ui, op, arg);
            return b;
        }

        // ---- coin label ----
        var coins = CoinPill(rect, new Vector2(24, -20), out _);
        // The label is set only after the component is added, so the component's OnEnable must not
        // rely on it.
        go.AddComponent<OutdoorCoinLabel>().label = coins;

        // ---- talking panel ----
        var main = UIBuild.Stretched(rect, "MainPanel");
        ui.MainPanel = main.GameObject;
        var actions = main.GameObject.AddComponent<OutdoorTalkActions>();
        // Centres the row whatever the number of actions, at 120 units from one button to the
        // next. Five actions would start at -240 and stand at -240, -120, 0, 120 and 240.
        float x0 = -(HomeMenu.Actions.Length - 1) * 60f;
        int i = 0;
        foreach (var (action, icon, caption, colour) in HomeMenu.Actions)
        {
            var b = HomeMenu.RoundButton(main, action.ToString(CultureInfo.InvariantCulture), icon, colour, 92, caption);
            b.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(x0 + i++ * 120f, 80), new Vector2(92, 92));
            // The action number travels as text because ClickAction takes a string; it also serves
            // as the button's object name.
            b.OnClick.Add(actions, nameof(OutdoorTalkActions.ClickAction), action.ToString(CultureInfo.InvariantCulture));
        }
        var explore = Pill(main, "ExploreButton", "Paw", "Explore", Green, Vector2.Zero, new Vector2(260, 84));
        explore.Rect.Anchor(new Vector2(1, 0), new Vector2(-40, 190), new Vector2(260, 84), new Vector2(1, 0));
        Bind(explore, nameof(PlayerExploreUI.ExploreWorld));
        // Tab is given to Explore here and to Talk on the joystick panel, so the two panels should
        // not be active together.
        Keys(explore, Key.Tab);
        var homeTalk = HomeButton(main);
        Bind(homeTalk, nameof(PlayerExploreUI.OutDoorScene));

        // ---- joystick panel ----
        var deckPanel = UIBuild.Stretched(rect, "JoyDeckPanel");
        ui.JoyDeckPanel = deckPanel.GameObject;
        var talk = Pill(deckPanel, "TalkButton", "Bubble", "Talk", Blue, Vector2.Zero, new Vector2(200, 76));
        talk.Rect.Anchor(new Vector2(1, 1), new Vector2(-30, -24), new Vector2(200, 76), new Vector2(1, 1));
        Bind(talk, nameof(PlayerExploreUI.BackTalking));
        Keys(talk, Key.Tab);
        var back = HomeButton(deckPanel);
        Bind(back, nameof(PlayerExploreUI.OutDoorScene));

        // context buttons: action 1 on the big one, action 2 above it, gifts and videos to its left
        var spot1 = new Vector2(-110, 120);
        var spot2 = new Vector2(-250, 110);
        var spot3 = new Vector2(-140, 270);
        // The number before the key is the action the button presses. It must agree with what the
        // movers ask for: CarNoveController reads 1 as jump and 2 as standing up. Gift and Video
        // share a spot but keep separate numbers, 3 and 4.
        ui.jumpBtn = Context(deckPanel, "JumpButton", "Jump", "Jump", Orange, spot1, 1, Key.Space);
        ui.carBtn = Context(deckPanel, "CarButton", "Play", "Drive", Red, spot1, 1, Key.Space);
        ui.sitBtn = Context(deckPanel, "SitButton", "Sleep", "Sit", Purple, spot2, 2, Key.E);
        ui.speakerBtn = Context(deckPanel, "SpeakerButton", "Sound", "Horn", Teal, spot2, 2, Key.E);
        ui.giftBtn = Context(deckPanel, "GiftButton", "Gift", "Gift", Pink, spot3, 3, Key.F);
        ui.videoBtn = Context(deckPanel, "VideoButton", "Ad", "Video", Gold, spot3, 4, Key.F);

        // the animal buttons of the pets on the locomotion component (wolf, tiger, lion): shown once the screen finds one
        var animal = UIBuild.Stretched(deckPanel, "AnimalPanel");
        ui.AnimalPanel = animal.GameObject;
        AnimalButton(animal, ui, "HowlButton", "Howl", "Howl", Teal, new Vector2(-390, 100), Key.H, nameof(PlayerExploreUI.ButtonHowlClick));
        ui.eatButton = AnimalButton(animal, ui, "EatButton", "Food", "Eat", Gold, new Vector2(-490, 100), Key.G, nameof(PlayerExploreUI.ButtonEatClick)).GameObject;
        AnimalButton(animal, ui, "SleepAnimalButton", "Sleep", "Sleep", Purple, new Vector2(-390, 200), Key.Z, nameof(PlayerExploreUI.ButtonSleepClick));
        AnimalButton(animal, ui, "AttackButton", "Bite", "Bite", Red, new Vector2(-490, 200), Key.Q, nameof(PlayerExploreUI.ButtonAttackClick));
        // The icon name is also the search key two lines below, so both strings must change
        // together.
        var speed = AnimalButton(animal, ui, "SpeedButton", "ButtonSpeed1", "Speed", Orange, new Vector2(-590, 100), Key.X, nameof(PlayerExploreUI.ButtonSpeedClick));
        ui.speedBtn = speed;
        // Keeps the icon's sprite apart from the button; the result is null if no child sprite has
        // this name.
        ui.speedBtnSprite = speed.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.SpriteName == "ButtonSpeed1");
        animal.GameObject.SetActive(false);

        // the joystick: ring and knob, bottom left
        var stick = Joystick(rect, Color.Hex("#7FB3E8"));
        ui.JoyDeck = stick.GameObject;

        // ---- reward panels ----
        ui.VideoPanel = RewardPanel(rect, ui, "VideoPanel", "Free Coins", "Coin", "Watch a video for 50 coins!", Gold, "0", nameof(PlayerExploreUI.HideVideoPanel));
        ui.UnlockCharacterPanel = RewardPanel(rect, ui, "UnlockCharacterPanel", "New Friend", "PetFace", "Watch a video to unlock a new character!", Pink, "1", nameof(PlayerExploreUI.HideUnlockCharacterPanel));
        ui.UnlockSkinPanel = RewardPanel(rect, ui, "UnlockSkinPanel", "New Look", "Star", "Watch a video to unlock a new skin!", Purple, "2", nameof(PlayerExploreUI.HideUnlockSkinPanel));
        ui.UnlockClothPanel = RewardPanel(rect, ui, "UnlockClothPanel", "New Clothes", "Shirt", "Watch a video to unlock new clothes!", Blue, "3", nameof(PlayerExploreUI.HideUnlockClothPanel));

        // talking first: the deck and the joystick wait for Explore
        deckPanel.GameObject.SetActive(false);
        stick.GameObject.SetActive(false);
        // Has to come after the six context buttons are stored, since it sets which of them are
        // shown; the empty name leaves just the jump button.
        ui.ShowCurrentControlButton("");
        return go;
    }

    /// <summary>The outdoor screens' joystick: a ring and a knob with a paw dot of <paramref name="dot"/>, bottom left.</summary>
    public static UIJoystick Joystick(UIRect parent, Color dot)
    {
        var deck = UIBuild.Element(parent, "JoyDeck", Vector2.Zero, new Vector2(230, 230));
        deck.Anchor(new Vector2(0, 0), new Vector2(150, 150), new Vector2(230, 230));
        Sprite(deck, "Ring", "Circle", Vector2.Zero, new Vector2(230, 230), new Color(1f, 1f, 1f, 0.28f)).Rect.Depth = 1;
        Sprite(deck, "RingEdge", "Ring", Vector2.Zero, new Vector2(230, 230), new Color(1f, 1f, 1f, 0.8f)).Rect.Depth = 2;
        var knob = UIBuild.Element(deck, "Knob", Vector2.Zero, new Vector2(100, 100));
        knob.Depth = 3;
        Sprite(knob, "KnobShade", "Circle", new Vector2(0, -4), new Vector2(100, 100), new Color(0, 0, 0, 0.2f));
        Sprite(knob, "KnobFace", "Circle", Vector2.Zero, new Vector2(100, 100), Color.Hex("#FFFFFF")).Rect.Depth = 1;
        Sprite(knob, "KnobDot", "Paw", Vector2.Zero, new Vector2(54, 54), dot).Rect.Depth = 2;
        deck.BlocksPointer = true;
        var stick = deck.GameObject.AddComponent<UIJoystick>();
        // The component moves the knob element, so shade, face and dot are its children and travel
        // with it.
        stick.Knob = knob;
        return stick;
    }

    /// <summary>
    /// Makes a new button on each call, one per panel, with Escape as its key. The click is left
    /// unbound, so the caller must add it.
    /// </summary>
    private static UIButton HomeButton(UIRect parent)
    {
        var b = HomeMenu.RoundButton(parent, "BackButton", "Home", Orange, 84, "Home");
        b.Rect.Anchor(new Vector2(0, 1), new Vector2(280, -22), new Vector2(84, 84), new Vector2(0, 1));
        Keys(b, Key.Escape);
        return b;
    }

    /// <summary>
    /// Binds no click: the press reaches the movers as an action number through UITouchAction. The
    /// caption shows the key, as in "Jump  [Space]". Returns the object, which is what the screen's
    /// button fields hold.
    /// </summary>
    private static GameObject Context(UIRect parent, string name, string icon, string caption, Color colour, Vector2 at, int action, Key key)
    {
        var b = HomeMenu.RoundButton(parent, name, icon, colour, ContextSize, caption + "  [" + KeyName(key) + "]");
        b.Rect.Anchor(new Vector2(1, 0), at, new Vector2(ContextSize, ContextSize));
        b.GameObject.AddComponent<UITouchAction>().Action = action;
        Keys(b, key);
        return b.GameObject;
    }

    /// <summary>
    /// Unlike the context buttons, these call a method of the screen directly, named by op. At 84
    /// wide and 100 apart in the caller's grid they leave a gap of 16.
    /// </summary>
    private static UIButton AnimalButton(UIRect parent, PlayerExploreUI ui, string name, string icon, string caption, Color colour, Vector2 at, Key key, string op)
    {
        var b = HomeMenu.RoundButton(parent, name, icon, colour, 84, caption + "  [" + KeyName(key) + "]");
        b.Rect.Anchor(new Vector2(1, 0), at, new Vector2(84, 84));
        b.OnClick.Add(ui, op);
        Keys(b, key);
        return b;
    }

    private static string KeyName(Key k) => k == Key.Space ? "Space" : k.ToString();

    /// <summary>
    /// Adds a new shortcut component on each call, so pass all keys of a button in one call.
    /// </summary>
    private static void Keys(UIButton b, params Key[] keys) => b.GameObject.AddComponent<UIKeyShortcut>().Keys = keys;

    /// <summary>
    /// Builds one reward window and returns the animation component the screen keeps as its handle.
    /// Content goes into the inner window, while the animation sits on the outer panel.
    /// </summary>
    private static PanelAnim RewardPanel(UIRect parent, PlayerExploreUI ui, string name, string title, string icon, string text, Color colour, string tag, string close)
    {
        var (panel, window) = Modal(parent, name, title, new Vector2(620, 400), colour);
        var disc = Sprite(window, "Picture", "Circle", new Vector2(0, 50), new Vector2(130, 130), colour);
        disc.Rect.Depth = 3;
        Sprite(disc, "Icon", icon, Vector2.Zero, new Vector2(84, 84), Color.White).Rect.Depth = 4;
        Label(window, "Text", text, 28, new Vector2(0, -45), new Vector2(560, 40), Ink);
        var watch = Pill(window, "WatchButton", "Ad", "Watch", Green, new Vector2(110, -125), new Vector2(240, 80));
        // Watch passes the reward's tag along; the close button below needs no argument because
        // its method already belongs to one panel.
        watch.OnClick.Add(ui, nameof(PlayerExploreUI.WatchTv), tag);
        var no = Pill(window, "CloseButton", "Close", "Later", Red, new Vector2(-140, -125), new Vector2(200, 80));
        no.OnClick.Add(ui, close);
        var anim = panel.AddComponent<PanelAnim>();
        return anim;
    }
}

/// <summary>The talking panel's action buttons: they play the pet's numbered actions.</summary>
public sealed class OutdoorTalkActions : Behaviour
{
    /// <summary>
    /// Takes the number as text, as bound by the talking panel, and hands it on unchanged.
    /// </summary>
    public void ClickAction(string name)
    {
        // Prefers the pet the screen currently controls and searches the scene only when there is
        // no screen or its pet is gone. With no pet at all the click does nothing.
        var pet = PlayerExploreUI.main is { } ui && ui.playerControl.Exists() ? ui.playerControl : FindObjectOfType<PlayerAniController>();
        if (pet.Exists()) pet.ClickAniButton(name);
    }
}

/// <summary>The outdoor coin label: the balance on the first frame and after every change.</summary>
public sealed class OutdoorCoinLabel : Behaviour
{
    public UILabel? label;

    /// <summary>
    /// Subscribing and unsubscribing must stay paired: a leftover handler would keep refreshing a
    /// disabled label, and a second one would refresh twice.
    /// </summary>
    protected override void OnEnable() => CoinController.CoinsChanged += Refresh;
    protected override void OnDisable() => CoinController.CoinsChanged -= Refresh;
    /// <summary>
    /// The event reports changes only, so the first balance has to be drawn here.
    /// </summary>
    protected override void Start() => Refresh();

    public void Refresh()
    {
        // Invariant formatting writes plain digits whatever the device's language, for example
        // 12000.
        if (label.Exists()) label.Text = PlayerPrefsKey.GetGameCoins().ToString(CultureInfo.InvariantCulture);
    }
}
