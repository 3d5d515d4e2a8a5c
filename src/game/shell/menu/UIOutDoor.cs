using System.Collections;
using System.Globalization;
using Game.Ads;
using Game.Home;
using Game.Pets;
using Host;
using Host.Platform;
using Host.UI;

namespace Game.Shell;

/// <summary>
/// The home scene's menu: action buttons, the panels (more apps, rate, exit), the doors to every other activity,
/// the stance toggle, the banner once the scene is up, the cross-promotion window once per run, and the back key
/// for the whole home scene.
/// </summary>
public sealed class UIOutDoor : Behaviour
{
    public const string FirstLoadMoreKey = "FirstLoadMore";
    public const string SelectBGKey = "SelectBG";
    public const string ShareSubject = "Share to Friends";
    public const string ShareChooserTitle = "Share via...";
    public const string ShareOpening = "I find a cool Talking Game, the link is ";
    public const string ShareClosing = " . Wish play with you.Come join me! ";

    public static UIOutDoor? instance;

    static UIOutDoor() => ProcessStatics.Register(static () => instance = null);

    public PlayerAniController? playerSet;
    /// <summary>The pet's action receiver when the pet has no controller (the action buttons go to the controller otherwise).</summary>
    public IPetActionReceiver? actionReceiver;
    /// <summary>The screenshot control (searched for in the scene when not set).</summary>
    public IScreenShotControl? ScreenShot;
    public RepeatStateMachine? repeatSet;
    public PlayerStateManager? playerState;
    public GameObject? MainPanel;
    public GameObject? MoreAppPanel, RatePanel, ExitPanel;
    /// <summary>The voice-effect panel; may be absent.</summary>
    public UIMixer? MixerSet;
    public bool isBannerTop;
    public bool isShowBanner = true;
    public int showAdsNumber;
    public GameObject? trampolineGuideObj;
    public UISprite? stanceSprite;
    public int stance;
    /// <summary>Panels over the menu (the cross-promotion ones) that take the back key before the menu's own.</summary>
    public IBackKeyTaker? backKeyFirst;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (!playerSet.Exists()) playerSet = FindObjectOfType<PlayerAniController>();
        if (!repeatSet.Exists()) repeatSet = FindObjectOfType<RepeatStateMachine>();
        if (!Partner.Alive(ScreenShot)) ScreenShot = FindObjectOfType<IScreenShotControl>();
        if (!playerState.Exists()) playerState = FindObjectOfType<PlayerStateManager>();
        if (MixerSet.Exists()) MixerSet.Init();
        Time.Scale = 1f;
        showAdsNumber = 0;

        if (Prefs.GetInt(FirstLoadMoreKey, 0) == 0) Prefs.SetInt(FirstLoadMoreKey, 1);
        else if (PromoWindows.Current is { IsContentLoaded: true } promo && !PlayerPrefsKey.isShowFullAds)
        {
            PlayerPrefsKey.isShowFullAds = true;
            promo.Show(0);
        }

        if (isShowBanner) StartRoutine(ShowBannerAds());
    }

    public IEnumerator ShowBannerAds()
    {
        yield return new WaitSeconds(1f);
        while (PromoWindows.Current is { IsShowing: true }) yield return new WaitSeconds(1f);
        if (MobileAdsManager.Instance.Exists() && isShowBanner) ShowBanner();
    }

    private void ShowBanner() => MobileAdsManager.Instance?.ShowBannerAds(isBannerTop ? TextAnchor.UpperCenter : TextAnchor.LowerCenter);

    // ---- back key ----

    protected override void Update()
    {
        if (!Engine.Current.Input.BackPressed) return;
        if (Partner.Alive(backKeyFirst) && backKeyFirst.TakeBackKey()) return;
        if (IsOpen(MoreAppPanel))
        {
            MobileAdsManager.Instance?.ShowBannerAds(TextAnchor.LowerCenter);
            CloseMoreApp();
        }
        else if (IsOpen(RatePanel)) CloseRatePanel();
        else if (IsOpen(ExitPanel)) HideExitPanel();
        else if (ScreenShot.PanelOpen()) ScreenShot.CloseScreenShot();
        else if (MixerSet.Exists() && IsOpen(MixerSet.MixerPanel)) MixerSet.HidePanel();
        else ShowExitPanel();
    }

    private static bool IsOpen(GameObject? panel) => panel.Exists() && panel.ActiveSelf;

    private static void Show(GameObject? panel, bool visible)
    {
        if (panel.Exists()) panel.SetActive(visible);
    }

    // ---- the pet ----

    public void ClickPlayerAni(string name)
    {
        if (PlayerPrefsKey.IsMouseOvePlexi) return;
        IPetActionReceiver? receiver = playerSet.Exists() ? playerSet : actionReceiver;
        if (Partner.Alive(receiver)) receiver.ClickAniButton(name);
    }

    public void ChangeStance()
    {
        stance = stance == 0 ? 1 : 0;
        string sprite = "Stance" + stance.ToString(CultureInfo.InvariantCulture);
        if (stanceSprite.Exists())
        {
            stanceSprite.SpriteName = sprite;
            if (stanceSprite.GetComponent<UIButton>() is { } button) button.NormalSprite = sprite;
        }
        if (playerSet.Exists()) playerSet.SetStance(stance);
    }

    public void ShowAds()
    {
        showAdsNumber++;
        if (showAdsNumber <= 2) return;
        showAdsNumber = 0;
        MobileAdsManager.Instance?.ShowInterstitialAds("");
    }

    // ---- buttons that leave the scene ----

    /// <summary>The common start of the leave buttons: false while the pointer counts as over the host's UI.</summary>
    private static bool BeginLeave()
    {
        if (PlayerPrefsKey.IsMouseOvePlexi) return false;
        MobileAdsManager.Instance?.HideBannerAds();
        return true;
    }

    /// <summary>Leaves through an interstitial; without an ad manager the scene loads at once.</summary>
    private static void LeaveWithAd(string scene)
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowInterstitialAds(scene);
        else SceneManager.LoadScene(scene);
    }

    private static void LeaveThroughLoadScreen(string scene)
    {
        PlayerPrefsKey._sceneToLoad = scene;
        SceneManager.LoadScene(LoadingSceneName);
    }

    public const string LoadingSceneName = "LoadScreen";

    public void SmallGames()
    {
        if (!BeginLeave()) return;
        if (Variants.ProductName.Contains(Variants.Get("black-panther").ProductName, StringComparison.Ordinal)) SceneManager.LoadScene("Games");
        else LeaveWithAd("Games");
    }

    public void StoreScene()
    {
        if (BeginLeave()) LeaveWithAd("PlayerStore");
    }

    public void PuzzleGameScene()
    {
        if (BeginLeave()) LeaveWithAd("PuzzleMenu");
    }

    public void FlyGameScene()
    {
        if (BeginLeave()) LeaveWithAd("MainMenu");
    }

    public void OutDoorScene()
    {
        if (!BeginLeave()) return;
        var kind = playerSet.Exists() ? playerSet.CurrentPlayerType : (PlayerAniController.PlayerType?)null;
        switch (kind)
        {
            case PlayerAniController.PlayerType.Husky or PlayerAniController.PlayerType.Horse or PlayerAniController.PlayerType.Goat
                or PlayerAniController.PlayerType.Fox or PlayerAniController.PlayerType.Raccoon:
                LeaveThroughLoadScreen("OutDoor");
                break;
            case PlayerAniController.PlayerType.Bull:
                LeaveThroughLoadScreen(SavedOutDoor());
                break;
            default:
                LeaveWithAd("OutDoor");
                break;
        }
    }

    public void OutDoorMultiScene()
    {
        if (BeginLeave()) LeaveThroughLoadScreen(SavedOutDoor());
    }

    public void OutDoorMulti1Scene(string id)
    {
        if (BeginLeave()) LeaveThroughLoadScreen("OutDoor" + id);
    }

    /// <summary>
    /// The outdoor scene numbered by the saved background. In a build with numbered outdoor themes, a background
    /// without a theme of its number (the home has more backgrounds than there are themes) goes to "OutDoor".
    /// </summary>
    private static string SavedOutDoor()
    {
        string scene = "OutDoor" + Prefs.GetInt(SelectBGKey, 0).ToString(CultureInfo.InvariantCulture);
        var scenes = Engine.Current.Scenes;
        return !scenes.Contains(scene) && scenes.Contains("OutDoor0") && scenes.Contains("OutDoor") ? "OutDoor" : scene;
    }

    // ---- more-apps panel ----

    public void ShowMoreApp()
    {
        if (Partner.Alive(ScreenShot) && (ScreenShot.IsTakeShot || ScreenShot.PanelOpen())) return;
        if (PlayerPrefsKey.IsMouseOvePlexi) return;
        var screen = Engine.Current.Screen;
        if (screen.Orientation == ScreenOrientation.LandscapeLeft || screen.Width > screen.Height) MobileAdsManager.Instance?.HideBannerAds();
        Show(MoreAppPanel, true);
    }

    public void CloseMoreApp() => Show(MoreAppPanel, false);

    public void ClickMoreApp(string ButtonName) => StoreLinks.Open(ButtonName);

    // ---- rate panel ----

    public void ShowRatePanel()
    {
        Time.Scale = 0f;
        Show(RatePanel, true);
    }

    public void CloseRatePanel()
    {
        Time.Scale = 1f;
        Show(RatePanel, false);
    }

    /// <summary>The text shared by the share button (and the screenshot preview).</summary>
    public static string ShareText => ShareOpening + StoreLinks.DetailsUrl(StorePackage.Current) + ShareClosing;

    public void Share()
    {
        CloseRatePanel();
        ShareSheet.Share(ShareText, picture: null, subject: ShareSubject, chooserTitle: ShareChooserTitle);
    }

    public void Rate()
    {
        CloseRatePanel();
        StoreLinks.Open(StorePackage.Current);
    }

    // ---- exit panel ----

    public void ShowExitPanel()
    {
        Time.Scale = 0f;
        Show(ExitPanel, true);
    }

    public void HideExitPanel()
    {
        Time.Scale = 1f;
        Show(ExitPanel, false);
    }

    /// <summary>Quits; the preference store is written first so nothing of this visit is lost.</summary>
    public void Exit()
    {
        Time.Scale = 1f;
        Prefs.Save();
        AppServices.Quit();
    }

    /// <summary>The window's close button ends the run too: write the store before the host tears down.</summary>
    protected override void OnApplicationQuit() => Prefs.Save();
}
