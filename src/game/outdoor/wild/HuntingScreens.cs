/*
 * Builds two complete hunting interfaces in code and hands back their controls. Each of the two
 * entry calls makes its own UI root, fills an inactive holder with a screen component, buttons,
 * health bar and revive window through shared private helpers, and activates the holder only when
 * the wiring is done. Buttons reach the screen component through method names, or carry a touch
 * action number instead. The husky's health bar is handed to the pet's own blood bar component,
 * while the locomotion pet's bar is fed by a small behaviour that reads the pet's life each frame.
 */
using System.Globalization;
using System.Numerics;
using Game.Home;
using Game.Pets;
using Game.Shell;
using Host;
using Host.UI;
using static Game.Pets.PetsUi;

namespace Game.Outdoor.Wild;

/// <summary>
/// The two hunting screens, each built into the scene by one call: the husky's (<see cref="HuskyExploreUI"/>:
/// health, coins, score and best, kill pop-up, joystick, jump, bite, sleep, howl and the two-faced lick button,
/// weather and time, the way to the other outdoor scene and home, the revive panel) and the locomotion pets'
/// (<see cref="TigerExploreUI"/>: health, joystick, jump, attack, howl, sleep, speed, weather and time, home,
/// the revive panel). Keys: WASD/arrows steer, Space jump, E bite, F lick, Z sleep, H howl, X speed, Escape home.
/// </summary>
public static class HuntingScreens
{
    /// <summary>
    /// Default width and height of an action button; the secondary ones pass 90 instead.
    /// </summary>
    public const float ActionSize = 112f;
    public static readonly Color Red = Color.Hex("#F2604C"), Orange = HomeMenu.Orange, Purple = HomeMenu.Purple, Teal = Color.Hex("#26A69A"),
        Gold = Color.Hex("#FFB300"), Green = HomeMenu.Green, Blue = HomeMenu.Blue, Pink = HomeMenu.Pink;

    /// <summary>
    /// Controls made by the Husky call. Home is the corner button; the home button inside the
    /// revive window is not handed out.
    /// </summary>
    public sealed class HuskyHandles
    {
        public required HuskyExploreUI Screen { get; init; }
        public required UIBloodBar PetBar { get; init; }
        public required UIButton Lick, Bite, Jump, Sleep, Howl, Revive, Restart, Home, Other;
        public required UILabel Best { get; init; }
    }

    /// <summary>
    /// Controls made by the Tiger call. The revive window's restart and home buttons exist on
    /// screen but have no handle here, and Home is the corner button.
    /// </summary>
    public sealed class TigerHandles
    {
        public required TigerExploreUI Screen { get; init; }
        public required UIBloodBar PetBar { get; init; }
        public required UIButton Jump, Attack, Sleep, Howl, Speed, Revive, Home;
    }

    /// <summary>
    /// The husky's hunting screen for the scene, wired to the hunting pet when there is one. <paramref name="otherId"/>
    /// names the other outdoor scene ("1" for "OutDoor1", "" for "OutDoor"), <paramref name="otherCaption"/> its button;
    /// without <paramref name="weather"/> the screen looks for the scene's weather controls by type.
    /// </summary>
    public static HuskyHandles Husky(GameObject? pet, string otherId, string otherCaption, IWeatherButtons? weather = null)
    {
        var root = Root();
        root.GameObject.Name = "UI Hunt";
        var rect = root.Rect;
        var holder = UIBuild.Stretched(rect, "Screen");
        // The holder stays inactive until the end of the method, so the screen component first
        // becomes active with its labels, buttons and pet references already filled in. Anything
        // the screen needs at its start has to be assigned before the holder is switched on.
        holder.GameObject.SetActive(false);
        var ui = holder.GameObject.AddComponent<HuskyExploreUI>();
        ui.uiWeather = weather;

        var coins = CoinPill(holder, new Vector2(24, -20), out _);
        holder.GameObject.AddComponent<OutdoorCoinLabel>().label = coins;
        var bar = HealthBar(holder, new Vector2(24, -92));

        // score, best below it
        var scorePill = Sprite(holder, "Score", "Pill", Vector2.Zero, new Vector2(230, 64), new Color(0, 0, 0, 0.3f), sliced: true);
        scorePill.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(230, 64), new Vector2(0.5f, 1));
        scorePill.BorderScale = 1f;
        Sprite(scorePill, "Star", "Star", new Vector2(-80, 0), new Vector2(46, 46), Gold).Rect.Depth = 1;
        ui.scoreLbl = Label(scorePill, "ScoreLabel", "0", 38, new Vector2(20, 0), new Vector2(140, 54), Color.White, outline: true);
        // The stored best score is read once here, with 0 when nothing has been saved; later
        // changes have to go through the label given to the screen.
        var best = Label(holder, "BestLabel", HuskyExploreUI.BestText(Prefs.GetInt(WildNames.BestScoreKey, 0)), 22, Vector2.Zero, new Vector2(230, 30), Color.White, outline: true);
        best.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(230, 30), new Vector2(0.5f, 1));
        ui.bestLbl = best;

        var pop = Label(holder, "TaskLabel", "", 72, new Vector2(0, 150), new Vector2(700, 110), Gold, outline: true);
        pop.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(700, 110));
        // The pop-up begins empty and hidden; the screen holds the reference it needs to show it.
        pop.GameObject.SetActive(false);
        ui.tasklbl = pop;

        Joystick(holder);
        // Jump, bite, lick and sleep carry touch action numbers 1, 2, 3 and 4 and get no click
        // handler here. Howl has no number, so it calls the screen through its click event
        // instead.
        var jump = Action(holder, "JumpButton", "Jump", "Jump", Orange, new Vector2(-110, 120), Key.Space, action: 1);
        var bite = Action(holder, "BiteButton", "Bite", "Bite", Red, new Vector2(-250, 100), Key.E, action: 2);
        var sleep = Action(holder, "SleepButton", "Sleep", "Sleep", Purple, new Vector2(-100, 260), Key.Z, action: 4, size: 90f);
        var howl = Action(holder, "HowlButton", "Howl", "Howl", Teal, new Vector2(-380, 80), Key.H, size: 90f);
        howl.OnClick.Add(ui, nameof(HuskyExploreUI.ButtonHowlClick));
        var lick = Action(holder, "LickButton", "Lick", "Pick up", Pink, new Vector2(-250, 250), Key.F, action: 3);
        // the face is the button's own sprite, so the screen can pick it by the pet
        var lickFace = lick.Target as UISprite;
        // Button pictures are a coloured face with an "Icon" child. The target moves from the face
        // to that child so that swapping between the two lick sprites changes only the picture and
        // leaves the round face alone. If the child or its sprite is missing, the old target is
        // kept.
        lick.Target = lickFace?.Rect.Transform.Find("Icon")?.GetComponent<UISprite>() ?? lick.Target;
        // Tinting is turned off because the target is now the icon, which would otherwise take the
        // button's state colours.
        lick.TintTarget = false;
        ui.lickButton = lick;
        // The order matters to code that picks by index: "Lick" is 0 and "LickBone" is 1.
        ui.lickSprites = ["Lick", "LickBone"];
        // The button starts hidden, and the screen keeps the reference to bring it up.
        lick.GameObject.SetActive(false);

        // Corner buttons are 76 wide and placed 100 apart (-30, -130, -230, -330), which leaves a
        // gap of 24 between neighbours. A new one in this row would go at -430.
        var home = Corner(holder, "BackButton", "Home", "Home", Orange, new Vector2(-30, -20), Key.Escape);
        home.OnClick.Add(ui, nameof(HuskyExploreUI.BackGameScene));
        var other = Corner(holder, "OutDoorButton", "Tree", otherCaption, Green, new Vector2(-130, -20), null);
        // The scene id is bound as the click's argument, so the same screen method serves both
        // outdoor scenes.
        other.OnClick.Add(ui, nameof(HuskyExploreUI.OutDoor), otherId);
        var weatherBtn = Corner(holder, "WeatherButton", "Weather", "Weather", Blue, new Vector2(-230, -20), null);
        weatherBtn.OnClick.Add(ui, nameof(HuskyExploreUI.ShowWeatherJoyDeck));
        var time = Corner(holder, "TimeButton", "Clock", "Time", Purple, new Vector2(-330, -20), null);
        time.OnClick.Add(ui, nameof(HuskyExploreUI.ShowTimeJoyDeck));

        var (panel, revive, restart, homeAgain) = RevivePanel(holder, ui, nameof(HuskyExploreUI.ShowReviveVideo), nameof(HuskyExploreUI.RestartGame), nameof(HuskyExploreUI.BackGameScene));
        ui.RevivePanel = panel;

        // Without a pet the screen is still built, but its health bar keeps its starting look and
        // the three pet references below stay unset.
        if (pet != null)
        {
            var blood = pet.GetComponent<PlayerBloodBar>();
            if (blood != null) blood.bloodBar = bar;
            // The burst is found by child name, so renaming that child without changing the
            // constant leaves this reference null and raises no error here.
            ui.coinParticle = pet.Transform.Find(CoinBurstName)?.GetComponent<Host.Rendering.ParticleSystem>();
            ui.petVoice = pet.GetComponent<WildVoice>();
            // Inactive children are searched too, so the trigger is found even if it is switched
            // off while the screen is being built.
            ui.attackTrigger = pet.GetComponentInChildren<HuskyAttackTrigger>(includeInactive: true);
        }
        holder.GameObject.SetActive(true);
        return new HuskyHandles
        {
            Screen = ui, PetBar = bar, Lick = lick, Bite = bite, Jump = jump, Sleep = sleep, Howl = howl,
            Revive = revive, Restart = restart, Home = home, Other = other, Best = best,
        };
    }

    /// <summary>The name of the hunting pet's coin burst child (the screen plays it on a kill).</summary>
    public const string CoinBurstName = "CoinBurst";

    /// <summary>The screen of a pet moved by the locomotion component, with its health bar following the component's life.</summary>
    public static TigerHandles Tiger(IWildLocomotion? pet, IWeatherButtons? weather = null)
    {
        var root = Root();
        root.GameObject.Name = "UI Forest";
        var holder = UIBuild.Stretched(root.Rect, "Screen");
        // Kept inactive during wiring for the same reason as the husky's holder: the pet, bar and
        // buttons must be in place before the components start.
        holder.GameObject.SetActive(false);
        var ui = holder.GameObject.AddComponent<TigerExploreUI>();
        ui.newAnimal = pet;
        ui.uiWeather = weather;

        var coins = CoinPill(holder, new Vector2(24, -20), out _);
        holder.GameObject.AddComponent<OutdoorCoinLabel>().label = coins;
        var bar = HealthBar(holder, new Vector2(24, -92));
        // This component gets the pet given by the caller, which may be null; it then looks for
        // one in the scene when it starts.
        var follow = holder.GameObject.AddComponent<LocomotionHealth>();
        follow.bar = bar;
        follow.animal = pet;

        Joystick(holder);
        var jump = Action(holder, "JumpButton", "Jump", "Jump", Orange, new Vector2(-110, 120), Key.Space);
        jump.OnClick.Add(ui, nameof(TigerExploreUI.ButtonJumpClick));
        var attack = Action(holder, "AttackButton", "Bite", "Attack", Red, new Vector2(-250, 100), Key.E);
        attack.OnClick.Add(ui, nameof(TigerExploreUI.ButtonAttackClick));
        var sleep = Action(holder, "SleepButton", "Sleep", "Sleep", Purple, new Vector2(-100, 260), Key.Z, size: 90f);
        sleep.OnClick.Add(ui, nameof(TigerExploreUI.ButtonSleepClick));
        var howl = Action(holder, "HowlButton", "Howl", "Howl", Teal, new Vector2(-380, 80), Key.H, size: 90f);
        howl.OnClick.Add(ui, nameof(TigerExploreUI.ButtonHowlClick));
        var speed = Action(holder, "SpeedButton", "ButtonSpeed1", "Speed", Gold, new Vector2(-240, 250), Key.X, size: 90f);
        speed.OnClick.Add(ui, nameof(TigerExploreUI.ButtonSpeedClick));
        // the gear picture is the button's own sprite (the face keeps its colour and shape)
        var gear = (speed.Target as UISprite)?.Rect.Transform.Find("Icon")?.GetComponent<UISprite>();
        // When no icon is found, the button keeps its face as target and the screen receives a
        // null gear sprite.
        if (gear != null)
        {
            speed.Target = gear;
            speed.TintTarget = false;
        }
        ui.speedBtn = speed;
        ui.speedBtnSprite = gear;

        var home = Corner(holder, "BackButton", "Home", "Home", Orange, new Vector2(-30, -20), Key.Escape);
        home.OnClick.Add(ui, nameof(TigerExploreUI.OutDoorScene));
        var weatherBtn = Corner(holder, "WeatherButton", "Weather", "Weather", Blue, new Vector2(-130, -20), null);
        weatherBtn.OnClick.Add(ui, nameof(TigerExploreUI.ShowWeatherJoyDeck));
        var time = Corner(holder, "TimeButton", "Clock", "Time", Purple, new Vector2(-230, -20), null);
        time.OnClick.Add(ui, nameof(TigerExploreUI.ShowTimeJoyDeck));

        // The window's third button is bound to CloseDeathPanel, unlike the corner home button,
        // which calls OutDoorScene.
        var (panel, revive, _, _) = RevivePanel(holder, ui, nameof(TigerExploreUI.ShowReviveVideo), nameof(TigerExploreUI.RestartGame), nameof(TigerExploreUI.CloseDeathPanel));
        ui.RevivePanel = panel;
        holder.GameObject.SetActive(true);
        return new TigerHandles { Screen = ui, PetBar = bar, Jump = jump, Attack = attack, Sleep = sleep, Howl = howl, Speed = speed, Revive = revive, Home = home };
    }

    // ---- parts ----

    private static UIBloodBar HealthBar(UIRect parent, Vector2 topLeft)
    {
        var back = Sprite(parent, "PetBlood", "Pill", Vector2.Zero, new Vector2(300, 50), new Color(0, 0, 0, 0.3f), sliced: true);
        back.Rect.Anchor(new Vector2(0, 1), topLeft, new Vector2(300, 50), new Vector2(0, 1));
        back.BorderScale = 0.8f;
        var heart = Sprite(back, "Heart", "Heart", new Vector2(-122, 0), new Vector2(44, 44), Red);
        heart.Rect.Depth = 3;
        // The bar starts full and the caption reads 100 until a health source writes to them. In
        // the 300-wide pill the heart covers -144 to -100 and the bar -91 to 135, so they do not
        // overlap.
        var progress = UIBuild.ProgressBar(back, "Bar", new Vector2(22, 0), new Vector2(226, 26), 1f, Green);
        progress.Rect.Depth = 1;
        var caption = Label(back, "Value", "100", 22, new Vector2(22, 0), new Vector2(226, 30), Color.White, outline: true);
        caption.Rect.Depth = 4;
        var bar = back.GameObject.AddComponent<UIBloodBar>();
        bar.bar = progress;
        bar.caption = caption;
        return bar;
    }

    private static void Joystick(UIRect parent) => OutdoorUI.Joystick(parent, Color.Hex("#7FB3E8"));

    /// <summary>
    /// Places a round button from the bottom right corner, so x offsets are negative and y offsets
    /// positive. An action of 0 means no touch action, and the caller must then add a click handler
    /// or the button does nothing.
    /// </summary>
    private static UIButton Action(UIRect parent, string name, string icon, string caption, Color colour, Vector2 at, Key key, int action = 0, float size = ActionSize)
    {
        // The key is shown after the caption, for example "Jump  [Space]" or "Bite  [E]".
        var b = HomeMenu.RoundButton(parent, name, icon, colour, size, caption + "  [" + (key == Key.Space ? "Space" : key.ToString()) + "]");
        b.Rect.Anchor(new Vector2(1, 0), at, new Vector2(size, size));
        if (action > 0) b.GameObject.AddComponent<UITouchAction>().Action = action;
        b.GameObject.AddComponent<UIKeyShortcut>().Keys = [key];
        return b;
    }

    private static UIButton Corner(UIRect parent, string name, string icon, string caption, Color colour, Vector2 at, Key? key)
    {
        var b = HomeMenu.RoundButton(parent, name, icon, colour, 76, caption);
        b.Rect.Anchor(new Vector2(1, 1), at, new Vector2(76, 76), new Vector2(1, 1));
        // A null key leaves the button reachable by pointer only.
        if (key is { } k) b.GameObject.AddComponent<UIKeyShortcut>().Keys = [k];
        return b;
    }

    /// <summary>
    /// The three strings are method names looked up on the given behaviour, so each screen can
    /// supply its own handlers; pass them with nameof so that a rename is caught by the compiler.
    /// </summary>
    private static (GameObject panel, UIButton revive, UIButton restart, UIButton home) RevivePanel(UIRect parent, Behaviour ui, string revive, string restart, string home)
    {
        var (panel, window) = Modal(parent, "RevivePanel", "Oh no!", new Vector2(640, 420), Red);
        var disc = Sprite(window, "Picture", "Circle", new Vector2(0, 60), new Vector2(130, 130), Pink);
        disc.Rect.Depth = 3;
        Sprite(disc, "Icon", "Heart", Vector2.Zero, new Vector2(84, 84), Color.White).Rect.Depth = 4;
        Label(window, "Text", "Watch a video to get back up with 50 more health!", 26, new Vector2(0, -40), new Vector2(580, 40), Ink);
        var watch = Pill(window, "ReviveButton", "Ad", "Revive", Green, new Vector2(0, -120), new Vector2(230, 78));
        watch.OnClick.Add(ui, revive);
        var again = Pill(window, "RestartButton", "Back", "Restart", Blue, new Vector2(-200, -120), new Vector2(150, 64));
        again.OnClick.Add(ui, restart);
        var leave = Pill(window, "HomeButton", "Home", "Home", Orange, new Vector2(200, -120), new Vector2(150, 64));
        leave.OnClick.Add(ui, home);
        // Hidden only after it is fully built; the screen shows it through its RevivePanel
        // reference.
        panel.SetActive(false);
        return (panel, watch, again, leave);
    }
}

/// <summary>Keeps the forest screen's health bar on the locomotion pet's life.</summary>
public sealed class LocomotionHealth : Behaviour
{
    public UIBloodBar? bar;
    public IWildLocomotion? animal;
    /// <summary>
    /// Last whole number written to the bar. Shown life is never below 0, so this starting value
    /// makes the first update write.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void Start()
    {
        // The scene is searched once, at the start. If no pet is found, updates do nothing until
        // the field is set from elsewhere.
        if (!Partner.Alive(animal)) animal = FindObjectOfType<IWildLocomotion>();
        // The starting life becomes the bar's maximum, and at least 1 keeps the range from being
        // empty when life is 0.
        if (bar.Exists() && Partner.Alive(animal)) bar.MaxValue = Math.Max(1, (int)animal.Life);
    }

    protected override void Update()
    {
        if (!bar.Exists() || !Partner.Alive(animal)) return;
        // The cast drops fractions and the floor hides negative life, so 37.9 shows as 37, and
        // both 0.6 and -5 show as 0.
        int now = Math.Max(0, (int)animal.Life);
        if (now == _shown) return;
        _shown = now;
        // Life above the maximum raises the maximum first, so the value written always fits: with
        // a maximum of 100, a life of 150 makes it 150. It is not lowered again when life falls.
        if (now > bar.MaxValue) bar.MaxValue = now;
        bar.Value = now;
    }
}
