/*
 * Builds the small game world in which the menu tests run: a headless host, the ad manager, a
 * GameScene with a pet and the full menu, and empty scenes for the places the menu leads to. The
 * constructor registers the scenes, loads "Start", adds the ad manager and then goes home, so a
 * new MenuWorld already stands in GameScene. The GameScene builder fills Home, Pet and the other
 * scene properties and does so again on each load, so references kept across GoHome belong to the
 * old scene. ScreenShotControl and FakePromo stand in for two partners of the menu and let a test
 * set their state directly.
 */
using Game.Ads;
using Game.Home;
using Game.Scenes;
using Game.Shell;
using Game.Tests.Ads;
using Host;
using Host.Platform;
using Host.Platform.Ads;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Menu;

/// <summary>The screenshot control as the menu sees it: a preview panel and a capture flag.</summary>
public sealed class ScreenShotControl : Behaviour, Game.Pets.IScreenShotControl
{
    public GameObject? ScreenShotPanel;
    public bool IsTakeShot;
    public void CloseScreenShot() => ScreenShotPanel?.SetActive(false);
    /// <summary>
    /// Implemented explicitly because the public field has the same name; tests write the field and
    /// the menu reads it through the interface.
    /// </summary>
    bool Game.Pets.IScreenShotControl.IsTakeShot => IsTakeShot;
    GameObject? Game.Pets.IScreenShotControl.ScreenShotPanel => ScreenShotPanel;
}

/// <summary>A cross-promotion window whose content and visibility the test controls.</summary>
public sealed class FakePromo(bool content) : IPromoWindow
{
    public bool IsContentLoaded { get; set; } = content;
    public bool IsShowing { get; set; }
    public List<int> Shown { get; } = new();
    /// <summary>
    /// Marks the window as showing until the test clears IsShowing; nothing here closes it.
    /// </summary>
    public void Show(int hour) { Shown.Add(hour); IsShowing = true; }
}

/// <summary>
/// A run with the ad manager, a home scene made of a pet (of a chosen kind) and the full menu, the real loading
/// scene and plain stand-ins for the scenes the menu leads to.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    /// <summary>
    /// The scenes the menu can reach in these tests. "MainMenu" and "OutDoor0" are left out, and
    /// tests rely on loading them to fail.
    /// </summary>
    public static readonly string[] Targets = ["Start", "Games", "PlayerStore", "PuzzleMenu", "OutDoor", "OutDoor2", "OutDoor3"];

    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public MobileAdsManager M { get; }
    public HomeMenu.Handles Home { get; private set; } = null!;
    public PlayerAniController Pet { get; private set; } = null!;
    public Host.Animation.Animator PetAnimator { get; private set; } = null!;
    /// <summary>
    /// Null unless the world was made with partners: true; the same holds for Mixer.
    /// </summary>
    public ScreenShotControl? Shot { get; private set; }
    public UIMixer? Mixer { get; private set; }

    public MenuWorld(PlayerAniController.PlayerType kind = PlayerAniController.PlayerType.Husky, string? variant = null, string? dataDir = null,
        IPromoWindow? promo = null, bool partners = false, params (string key, string value)[] settings)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = AdsWorld.AfterGate,
            DataDirectory = dataDir,
            Configure = o =>
            {
                if (variant != null) o.Settings["variant"] = variant;
                // Written before the caller's settings are copied, so a test can override it, or
                // the variant, by passing the same key.
                o.Settings["ads.delay"] = "0";
                foreach (var (k, v) in settings) o.Settings[k] = v;
            },
        });
        Ads = AdStandIns.Of(Host.Engine);
        foreach (var name in Targets)
            Host.Engine.Scenes.Register(name, e => new GameObject(name + "Root"));
        Host.Engine.Scenes.Register(LoadScreen.Name, LoadScreen.Build);
        // Only registers the builder; it runs when GoHome loads the scene. That is why kind and
        // partners still take effect although the pet is created later.
        Host.Engine.Scenes.Register("GameScene", e =>
        {
            var pet = new GameObject("Pet");
            PetAnimator = pet.AddComponent<Host.Animation.Animator>();
            PetAnimator.RuntimeAnimatorController = PetController();
            Pet = pet.AddComponent<PlayerAniController>();
            Pet.CurrentPlayerType = kind;
            Home = HomeMenu.Build(null, pet);
            if (partners)
            {
                // The two panels are stretched under the menu's own root and start inactive, so no
                // partner blocks the menu until a test opens one.
                var root = Home.Root.GetComponent<UIRect>()!;
                Shot = new GameObject("Shot").AddComponent<ScreenShotControl>();
                Shot.ScreenShotPanel = UIBuild.Stretched(root, "ScreenShotPanel").GameObject;
                Shot.ScreenShotPanel.SetActive(false);
                Mixer = new GameObject("Mixer").AddComponent<UIMixer>();
                Mixer.MixerPanel = UIBuild.Stretched(root, "MixerPanel").GameObject;
                Mixer.MixerPanel.SetActive(false);
                Home.Menu.MixerSet = Mixer;
            }
        });
        Host.LoadScene("Start");
        MobileAdsManager? m = null;
        Host.Engine.Build(() => m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        M = m!;
        // Must happen before GoHome, because the menu looks at the current window when the scene
        // starts. With no promo the existing window stays in place.
        if (promo != null) PromoWindows.Current = promo;
        Host.Step();
        GoHome();
    }

    public void GoHome()
    {
        // The load takes effect during the following step, so Scene is checked only after it.
        Host.Engine.Scenes.LoadScene("GameScene");
        Host.Step();
        Assert.Equal("GameScene", Scene);
    }

    /// <summary>The parameters the pet controller and the menu set; one idle state.</summary>
    private static Host.Animation.RuntimeAnimatorController PetController()
    {
        var c = new Host.Animation.RuntimeAnimatorController("TestPet");
        foreach (var i in new[] { "TouchType", "ActionType", "IDInt", "Stance" }) c.AddInt(i);
        foreach (var t in new[] { "EnterGame", "EnterTouch", "EnterAction" }) c.AddTrigger(t);
        c.BaseLayer.StateMachine.AddState("Idle").Tag = "Idle";
        return c;
    }

    /// <summary>
    /// Read through Home each time, so it gives the menu of the latest GameScene.
    /// </summary>
    public UIOutDoor Menu => Home.Menu;
    public string Scene => Host.Engine.Scenes.ActiveScene.Name;
    /// <summary>
    /// Throws when the menu has no button of that name, which turns a renamed button into a clear
    /// failure.
    /// </summary>
    public UIButton Button(string name) => Home.Buttons[name];
    public void Tap(string button) => Host.TapUI(Button(button));
    public RecordingUrlOpener Links => (RecordingUrlOpener)Host.Engine.Options.UrlOpener!;

    /// <summary>Runs past the first half second of the run, during which every leave button is dead.</summary>
    public MenuWorld Ready()
    {
        while (Host.Engine.Time.TimeSinceStart < 0.6f) Host.Step();
        // Returning the world lets a test create it and move past the dead time in one expression;
        // a world already past 0.6 seconds is returned at once.
        return this;
    }

    public void Dispose() => Host.Dispose();
}
