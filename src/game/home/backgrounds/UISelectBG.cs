using System.Globalization;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Platform.Ads;
using Host.Rendering;
using Host.UI;

namespace Game.Home.Backgrounds;

/// <summary>
/// The background chooser of the home scene. In 3D mode (<see cref="loadObj"/>) each background is an environment
/// made from the template "GameBG/Scene" + number under "Environment"; otherwise a sprite on the object tagged
/// "GameBG". The panel's carousel centres one background at a time; free or bought ones can be selected, the
/// others bought for coins, and a rewarded video gives coins when they are short. The choice is saved as
/// "SelectBG", the unlocks as "OutDoorLock" + number.
/// </summary>
public sealed class UISelectBG : Behaviour, IVideoAdListener
{
    public const string SelectBGKey = "SelectBG";
    public const string LockKeyPrefix = "OutDoorLock";
    public const string TemplatePrefix = "GameBG/Scene";
    public const string EnvironmentName = "Environment";
    public const string GameBGTag = "GameBG";
    public const string RewardTag = "AddCoins";
    public const string VideoPlacement = AdNetworkB.VideoPlacement;
    public const int VideoCoins = 50;

    public bool loadObj = true;
    public SpriteRenderer? SpriteBG;
    public List<Sprite?> SpriteSet = new();
    public Transform? environmentParent;
    public GameObject? currentScene;
    public GameObject? bgPanel;
    public UITexture? DownButton;
    public Texture2D?[] TextureSet = new Texture2D?[2];
    public Animator? UIMove;
    public bool IsDown;
    public CenterEnter? centerEnter;
    public UIScrollList? uiCenter;
    public List<GameObject?> lockObj = new();
    public List<int> prices = new();
    public UILabel? pricelbl;
    public GameObject? SelectBtn, BuyBtn;
    public GameObject? VideoPanel, NoEnoughCoinPanel;
    public UILabel? coinsLbl;
    public string videoAdTag = "";
    /// <summary>Told after each background the chooser puts into the scene (the floor's navigation).</summary>
    public IBackgroundChanged? backgroundChanged;

    private readonly VideoAdClaim _video = new();
    private bool _listening, _centringHooked;

    public static int SavedBackground => Prefs.GetInt(SelectBGKey, 0);
    public static bool IsUnlocked(int i) => Prefs.GetInt(LockKey(i), 0) != 0;
    public static string LockKey(int i) => LockKeyPrefix + i.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (loadObj)
        {
            if (lockObj.Count > 0 && uiCenter.Exists())
            {
                uiCenter.CentredOn += OnCentred;
                _centringHooked = true;
            }
            if (!environmentParent.Exists()) environmentParent = GameObject.Find(EnvironmentName)?.Transform;
            currentScene = Create(SavedBackground);
            if (coinsLbl.Exists()) UpdataCoinsLbl();
            UpdateLockObj();
        }
        else
        {
            var tagged = GameObject.FindWithTag(GameBGTag);
            if (tagged.Exists())
            {
                if (!SpriteBG.Exists()) SpriteBG = tagged.GetComponent<SpriteRenderer>();
                ShowSprite(SavedBackground);
            }
        }
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_centringHooked && uiCenter.Exists()) uiCenter.CentredOn -= OnCentred;
        _centringHooked = false;
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
    }

    private void OnCentred(UIRect _) => OnCenterFinshed();

    /// <summary>The number of the background in the carousel's centre (−1 when none is centred).</summary>
    public int Centred
        => centerEnter.Exists() && int.TryParse(centerEnter.centerId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;

    // ---- applying a background ----

    /// <summary>Shows background <paramref name="index"/> (a decimal number) and saves it.</summary>
    public void SelectBG(string index)
    {
        if (int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) Apply(n);
        else Log.Warning("UISelectBG: '" + index + "' is no background number");
    }

    /// <summary>Shows the centred background, saves it and closes the panel.</summary>
    public void SelectBtnClick()
    {
        int n = Centred;
        if (n >= 0) Apply(n);
        HideBGPanel();
    }

    private void Apply(int n)
    {
        if (loadObj)
        {
            if (n != SavedBackground)
            {
                if (currentScene.Exists()) Destroy(currentScene);
                currentScene = Create(n);
            }
        }
        else if (SpriteBG.Exists()) ShowSprite(n);
        Prefs.SetInt(SelectBGKey, n);
    }

    /// <summary>Makes background <paramref name="n"/> under the environment (nothing, silently, when the build has no such template).</summary>
    private GameObject? Create(int n)
    {
        string path = TemplatePrefix + n.ToString(CultureInfo.InvariantCulture);
        if (!Engine.Current.Resources.Contains(path) || Resources.Load<GameObject>(path) is not { } template) return null;
        GameObject made = null!;
        Engine.Current.Build(() => made = Instantiate(template, environmentParent.Exists() ? environmentParent : null));
        made.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (Partner.Alive(backgroundChanged)) backgroundChanged.BackgroundChanged(made);
        return made;
    }

    /// <summary>Sprite mode: shows sprite <paramref name="n"/>; a number the set does not have shows sprite 0, with a warning.</summary>
    private void ShowSprite(int n)
    {
        if (!SpriteBG.Exists() || SpriteSet.Count == 0) return;
        if (n < 0 || n >= SpriteSet.Count)
        {
            Log.Warning("UISelectBG: no background sprite " + n.ToString(CultureInfo.InvariantCulture) + "; showing background 0");
            n = 0;
        }
        SpriteBG.Sprite = SpriteSet[n];
    }

    // ---- the carousel ----

    /// <summary>The centred background's price, and Select when it is unlocked, else Buy (only with lock marks).</summary>
    public void OnCenterFinshed()
    {
        if (lockObj.Count == 0) return;
        int n = Centred;
        if (n < 0) return;
        if (pricelbl.Exists()) pricelbl.Text = PriceOf(n).ToString(CultureInfo.InvariantCulture);
        bool open = IsUnlocked(n);
        SetActive(SelectBtn, open);
        SetActive(BuyBtn, !open);
    }

    /// <summary>Brings a thumbnail (by its name, the background's number) to the carousel's centre.</summary>
    public void CentreOnItem(string index)
    {
        if (!uiCenter.Exists() || uiCenter.Content is not { } content) return;
        // a panel opened this frame has not laid out its cells yet
        uiCenter.Grid?.Reposition();
        if (content.Transform.Find(index)?.GameObject.GetComponent<UIRect>() is { } item) uiCenter.CentreOn(item);
    }

    private int PriceOf(int n) => n >= 0 && n < prices.Count ? prices[n] : 0;

    public void BuyButtonClick()
    {
        int n = Centred;
        if (n < 0) return;
        int price = PriceOf(n);
        if (PlayerPrefsKey.GetGameCoins() < price)
        {
            NoEnoughCoin();
            return;
        }
        PlayerPrefsKey.AddGameCoins(-price);
        UpdataCoinsLbl();
        Prefs.SetInt(LockKey(n), 1);
        SetActive(SelectBtn, true);
        SetActive(BuyBtn, false);
        UpdateLockObj();
    }

    /// <summary>Free backgrounds are unlocked; each lock mark shows exactly while its background is locked.</summary>
    public void UpdateLockObj()
    {
        for (int i = 0; i < lockObj.Count; i++)
        {
            if (!lockObj[i].Exists()) continue;
            if (PriceOf(i) == 0) Prefs.SetInt(LockKey(i), 1);
            lockObj[i]!.SetActive(!IsUnlocked(i));
        }
    }

    public void UpdataCoinsLbl()
    {
        if (coinsLbl.Exists()) coinsLbl.Text = PlayerPrefsKey.GetGameCoins().ToString(CultureInfo.InvariantCulture);
    }

    // ---- coins short ----

    public void NoEnoughCoin()
    {
        if (MobileAdsManager.Instance is { } m && m.isRewardedAdReady()) SetActive(VideoPanel, true);
        else SetActive(NoEnoughCoinPanel, true);
    }

    /// <summary>Network B's "video" placement for <see cref="VideoCoins"/> coins (network A is never asked here).</summary>
    public void ShowVideo()
    {
        if (MobileAdsManager.Instance is { } m && m.isRewardedAdReady()) _video.ShowVideo(ref videoAdTag, RewardTag, VideoPlacement);
        else Log.Info("No video is available right now.");
    }

    public void ShowVideoPanel() => SetActive(VideoPanel, true);
    public void HideVideoPanel() => SetActive(VideoPanel, false);
    public void HideNoCoinPanel() => SetActive(NoEnoughCoinPanel, false);

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        if (!_video.Finish(ref videoAdTag, RewardTag, result)) return;
        PlayerPrefsKey.AddGameCoins(VideoCoins);
        UpdataCoinsLbl();
        SetActive(VideoPanel, false);
    }

    // ---- the panel and the menu bar ----

    /// <summary>Opens the panel on the saved background; banners that would cover it go first.</summary>
    public void ShowBGPanel()
    {
        var screen = Engine.Current.Screen;
        bool top = UIOutDoor.instance is { } menu && menu.Exists() && menu.isBannerTop;
        if (top || screen.Orientation == ScreenOrientation.LandscapeLeft || screen.Width > screen.Height)
            MobileAdsManager.Instance?.HideBannerAds();
        SetActive(bgPanel, true);
        CentreOnItem(SavedBackground.ToString(CultureInfo.InvariantCulture));
    }

    public void HideBGPanel()
    {
        if (UIOutDoor.instance is { } menu && menu.Exists() && menu.isShowBanner)
            MobileAdsManager.Instance?.ShowBannerAds(menu.isBannerTop ? Game.Ads.TextAnchor.UpperCenter : Game.Ads.TextAnchor.LowerCenter);
        SetActive(bgPanel, false);
    }

    /// <summary>Folds the menu bar away or back: the button's picture and the bar's animation follow.</summary>
    public void ChangeState()
    {
        IsDown = !IsDown;
        if (DownButton.Exists()) DownButton.Texture = TextureSet[IsDown ? 1 : 0];
        if (UIMove.Exists()) UIMove.SetTrigger(IsDown ? "Move" : "Back");
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Exists()) go.SetActive(on);
    }
}
