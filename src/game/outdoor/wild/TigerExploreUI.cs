/*
 * Passes the screen's button presses to one IWildLocomotion and takes the pet from death back to
 * life. Start looks up the partners and subscribes to the animal's death and to the ad network,
 * and OnDestroy undoes both. A death reaches OnDeath, which opens the revive panel after a delay.
 * From there ShowReviveVideo gets to Revive, either directly or through OnVideoAdFinished once the
 * video claim accepts the result.
 */
using System.Globalization;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using Host.UI;

namespace Game.Outdoor.Wild;

/// <summary>
/// The screen of the forest scenes whose pet moves with the animal locomotion component (wolf, tiger, lion):
/// jump, howl, sleep, attack and two speed gears, the revive panel after the pet's death (rewarded video,
/// +50 health), the weather and time buttons and the way home.
/// </summary>
public sealed class TigerExploreUI : Behaviour, IVideoAdListener
{
    public const int HowlAction = 1, SleepAction = 6;

    public static TigerExploreUI? main;

    static TigerExploreUI() => ProcessStatics.Register(static () => main = null);

    public GameObject? RevivePanel;
    public IWildLocomotion? newAnimal;
    public UISprite? speedBtnSprite;
    public UIButton? speedBtn;
    public IWeatherButtons? uiWeather;
    public int speed = 1;
    public string videoAdTag = "";

    private readonly VideoAdClaim _video = new();
    private bool _listening;
    /// <summary>
    /// The animal whose Died event was actually hooked. The public newAnimal can be reassigned
    /// later, so unsubscribing must go through this reference.
    /// </summary>
    private IWildLocomotion? _subscribed;

    protected override void Awake() => main = this;

    protected override void Start()
    {
        // A partner already assigned is kept; the scene is searched only when the field has no
        // live one.
        if (!Partner.Alive(newAnimal)) newAnimal = FindObjectOfType<IWildLocomotion>();
        if (!Partner.Alive(uiWeather)) uiWeather = FindObjectOfType<IWeatherButtons>();
        PlayerPrefsKey.Sound_state = true;
        if (Partner.Alive(newAnimal))
        {
            newAnimal.Died += OnDeath;
            _subscribed = newAnimal;
        }
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // Clears main only while it still points here, because another screen's Awake may already
        // have put itself there.
        if (main == this) main = null;
        if (_subscribed != null) _subscribed.Died -= OnDeath;
        _subscribed = null;
        // _listening stays false if Start never ran, so a listener that was never added is not
        // removed.
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
    }

    public void OnDeath()
    {
        Log.Info(WildNames.DeathLog);
        Invoke(nameof(ShowRevivePanel), WildNames.RevivePanelDelay);
    }

    public void ShowRevivePanel()
    {
        if (RevivePanel.Exists()) RevivePanel.SetActive(true);
    }

    // ---- buttons ----

    public void ButtonJumpClick()
    {
        if (Partner.Alive(newAnimal)) newAnimal.Jump();
    }

    public void ButtonHowlClick() => Act(HowlAction);
    public void ButtonSleepClick() => Act(SleepAction);

    private void Act(int n)
    {
        if (Partner.Alive(newAnimal)) newAnimal.PlayAction(n);
    }

    public void ButtonAttackClick()
    {
        if (!Partner.Alive(newAnimal)) return;
        newAnimal.SetActionNumber(-1);
        newAnimal.Attack(-1);
    }

    public void ButtonSpeedClick()
    {
        // Toggles the gear: 1 becomes 2 and shows "ButtonSpeed2", and anything else falls back to
        // 1. The gear and picture change even when no animal is alive.
        speed = speed == 1 ? 2 : 1;
        string sprite = "ButtonSpeed" + speed.ToString(CultureInfo.InvariantCulture);
        if (speedBtnSprite.Exists()) speedBtnSprite.SpriteName = sprite;
        if (speedBtn.Exists()) speedBtn.NormalSprite = sprite;
        if (Partner.Alive(newAnimal)) newAnimal.SelectSpeed(speed);
    }

    public void CloseDeathPanel()
    {
        // With an ads manager the scene name is handed to the interstitial call and nothing is
        // loaded here; the direct load is only the fallback.
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowInterstitialAds("GameScene");
        else SceneManager.LoadScene("GameScene");
    }

    public void RestartGame() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

    public void OutDoorScene()
    {
        MobileAdsManager.Instance?.HideBannerAds();
        PlayerPrefsKey._sceneToLoad = "GameScene";
        SceneManager.LoadScene(UIOutDoor.LoadingSceneName);
    }

    public void ShowWeatherJoyDeck()
    {
        if (Partner.Alive(uiWeather)) uiWeather.ShowWeatherJoyDeck();
    }

    public void ShowTimeJoyDeck()
    {
        if (Partner.Alive(uiWeather)) uiWeather.ShowTimeJoyDeck();
    }

    // ---- revive ----

    public void ShowReviveVideo()
    {
        var ads = MobileAdsManager.Instance;
        // When no rewarded video can be shown the revive is free, so the player is not stuck on
        // the panel.
        if (!ads.Exists() || !ads.isRewardedAdReady())
        {
            Revive();
            return;
        }
        _video.ShowVideo(ref videoAdTag, WildNames.ReviveTag);
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        if (_video.Finish(ref videoAdTag, WildNames.ReviveTag, result)) Revive();
    }

    private void Revive()
    {
        if (Partner.Alive(newAnimal))
        {
            newAnimal.SetDriven(true);
            // Health is added to what is left, not set: 0 becomes 50 and -10 becomes 40. It rises
            // before Death is cleared, so the flag does not drop while health is still at its
            // fatal value.
            newAnimal.Life += WildNames.ReviveLife;
            newAnimal.Death = false;
            newAnimal.SetActionNumber(-1);
            newAnimal.Attack(-1);
        }
        if (RevivePanel.Exists()) RevivePanel.SetActive(false);
    }
}
