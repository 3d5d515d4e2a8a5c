/*
 * Runs the hunting scene's screen, which other scripts reach through the static main. A dying
 * SceneWildAnimalAction calls ShowCoinParticle, which pays the coins, updates the stored scores
 * and restarts the timed pop-up. PlayerBloodBar calls PlayerDeath, which opens the revive panel
 * after a delay; from there ShowReviveVideo revives at once or waits for the result in
 * OnVideoAdFinished. The scene buttons store their target first and then go through the loading
 * scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Ads;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using Host.Rendering;
using Host.Tweens;
using Host.UI;

namespace Game.Outdoor.Wild;

/// <summary>
/// The hunting screen: the visit's score and the kill pop-up ("x3 Deer"), the coin burst of a kill, the lick
/// button (shown while a body is in reach), the revive panel with its rewarded video, the weather and time
/// buttons, and the ways to the other outdoor scene and home.
/// </summary>
public sealed class HuskyExploreUI : Behaviour, IVideoAdListener
{
    public const float PopSeconds = 1f, ParticleSeconds = 2f;

    public static HuskyExploreUI? main;

    static HuskyExploreUI() => ProcessStatics.Register(static () => main = null);

    public ParticleSystem? coinParticle;
    public UILabel? scoreLbl;
    public UILabel? tasklbl;
    /// <summary>The best score shown under the visit's (optional).</summary>
    public UILabel? bestLbl;
    public int score;
    public IWeatherButtons? uiWeather;
    public UIButton? lickButton;
    public List<string> lickSprites = new();
    public HuskyAttackTrigger? attackTrigger;
    public GameObject? RevivePanel;
    public bool bannerIsTop = true;
    public string videoAdTag = "";
    /// <summary>The pet's voice, for the howl button (the desktop's H).</summary>
    public WildVoice? petVoice;

    private readonly VideoAdClaim _video = new();
    /// <summary>
    /// Set once Awake has subscribed, so OnDestroy removes only a listener that was added.
    /// </summary>
    private bool _listening;

    protected override void Awake()
    {
        // Assigned in Awake so that it is in place before the Start calls of objects loaded with
        // this one.
        main = this;
        if (scoreLbl.Exists()) scoreLbl.Text = "0";
        PlayerPrefsKey.Sound_state = true;
        if (!Partner.Alive(uiWeather)) uiWeather = FindObjectOfType<IWeatherButtons>();
        // Both faces must be present, since either index may be read; otherwise the button keeps
        // the sprite it has.
        if (lickButton.Exists() && lickSprites.Count >= 2)
        {
            // the first pets of a build lick with the first face, the others with the second
            string face = PetRoster.CurrentDog < 3 ? lickSprites[0] : lickSprites[1];
            lickButton.NormalSprite = face;
            lickButton.PressedSprite = face;
        }
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // A newer screen may already have put itself in main, and its reference must survive the
        // end of this one.
        if (main == this) main = null;
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
    }

    protected override void Start()
    {
        MobileAdsManager.Instance?.ShowBannerAds(bannerIsTop ? Game.Ads.TextAnchor.UpperCenter : Game.Ads.TextAnchor.LowerCenter);
    }

    // ---- kills ----

    public void ShowCoinParticle(int value, int score, string name)
    {
        if (coinParticle.Exists())
        {
            coinParticle.GameObject.SetActive(true);
            coinParticle.Play();
        }
        PlayerPrefsKey.AddGameCoins(value);
        CoinController.RaiseCoinsChanged();

        this.score += score;
        if (scoreLbl.Exists()) scoreLbl.Text = this.score.ToString(CultureInfo.InvariantCulture);
        // Only a strictly higher score is stored. With a best of 40 and kills worth 10, the fourth
        // kill changes nothing and the fifth stores 50.
        if (this.score > Prefs.GetInt(WildNames.BestScoreKey, 0))
        {
            Prefs.SetInt(WildNames.BestScoreKey, this.score);
            if (bestLbl.Exists()) bestLbl.Text = BestText(this.score);
        }

        // The count lives in the preferences under the animal's name, so unlike the visit's score
        // it carries on between visits. A stored 2 for "Deer" becomes 3 and shows "x3 Deer".
        string countKey = name + WildNames.CountSuffix;
        int count = Prefs.GetInt(countKey, 0) + 1;
        Prefs.SetInt(countKey, count);
        if (tasklbl.Exists())
        {
            // Starting from zero lets the label grow in again on every kill, and the Kill below
            // ends a tween still running from the previous pop-up, which would pull against the
            // new one.
            tasklbl.Transform.LocalScale = Vector3.Zero;
            tasklbl.GameObject.SetActive(true);
            tasklbl.Text = "x" + count.ToString(CultureInfo.InvariantCulture) + " " + name;
            Tweening.Kill(tasklbl.Transform);
            tasklbl.Transform.ScaleTo(1f, PopSeconds);
        }
        // Stopping the earlier routine gives a quick second kill its full display time; otherwise
        // the first routine would hide the new pop-up early.
        StopRoutine(nameof(HideParticle));
        StartRoutine(nameof(HideParticle));
    }

    public static string BestText(int best) => "Best " + best.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The burst and the full-size label last ParticleSeconds, then the label shrinks for
    /// PopSeconds, so the pop-up is gone 3 seconds after the latest kill.
    /// </summary>
    public IEnumerator HideParticle()
    {
        yield return new WaitSeconds(ParticleSeconds);
        if (coinParticle.Exists()) coinParticle.GameObject.SetActive(false);
        if (tasklbl.Exists())
        {
            Tweening.Kill(tasklbl.Transform);
            tasklbl.Transform.ScaleTo(0f, PopSeconds);
        }
        // This wait matches the length of the shrink, so the label is switched off only when it
        // has reached zero.
        yield return new WaitSeconds(PopSeconds);
        if (tasklbl.Exists()) tasklbl.GameObject.SetActive(false);
    }

    public void SetLickButtonActive(bool active)
    {
        if (lickButton.Exists()) lickButton.GameObject.SetActive(active);
    }

    // ---- death and revive ----

    public void PlayerDeath()
    {
        Log.Info(WildNames.DeathLog);
        Invoke(nameof(ShowRevivePanel), WildNames.RevivePanelDelay);
    }

    public void ShowRevivePanel()
    {
        if (RevivePanel.Exists()) RevivePanel.SetActive(true);
    }

    public void ShowReviveVideo()
    {
        var ads = MobileAdsManager.Instance;
        // With no ads manager or no video ready, the revive is granted without one, so the player
        // is not stuck on the panel.
        if (!ads.Exists() || !ads.isRewardedAdReady())
        {
            Revive();
            return;
        }
        // Nothing is granted here; the result comes back through OnVideoAdFinished.
        _video.ShowVideo(ref videoAdTag, WildNames.ReviveTag);
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // The listener may hear of videos this screen did not ask for, so a result that cannot be
        // claimed under the revive tag is ignored.
        if (!_video.TryClaim(ref videoAdTag, WildNames.ReviveTag)) return;
        // this screen logs nothing on success; a failure or a skip is logged and grants nothing
        switch (result)
        {
            case VideoShowResult.Finished: Revive(); break;
            case VideoShowResult.Failed: Log.Error("The ad failed to be shown."); break;
            default: Log.Info("The ad was skipped before reaching the end."); break;
        }
    }

    private void Revive()
    {
        // The blood bar restores the health and in turn lets the move controller act again. The
        // panel closes even when no blood bar is found.
        var blood = FindObjectOfType<PlayerBloodBar>();
        if (blood.Exists()) blood.Revive();
        if (RevivePanel.Exists()) RevivePanel.SetActive(false);
    }

    // ---- buttons ----

    public void RestartGame() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

    public void BackGameScene()
    {
        MobileAdsManager.Instance?.HideBannerAds();
        PlayerPrefsKey.IsShowLoadingAds = true;
        LoadThrough("GameScene");
    }

    /// <summary>
    /// The id is appended to the scene name, so "2" loads "OutDoor2".
    /// </summary>
    public void OutDoor(string id)
    {
        MobileAdsManager.Instance?.HideBannerAds();
        LoadThrough("OutDoor" + id);
    }

    private static void LoadThrough(string scene)
    {
        // The target has to be stored before the loading scene starts, because LoadScene is given
        // only that scene's name.
        PlayerPrefsKey._sceneToLoad = scene;
        SceneManager.LoadScene(Game.Shell.UIOutDoor.LoadingSceneName);
    }

    public void ShowWeatherJoyDeck()
    {
        if (Partner.Alive(uiWeather)) uiWeather.ShowWeatherJoyDeck();
    }

    public void ShowTimeJoyDeck()
    {
        if (Partner.Alive(uiWeather)) uiWeather.ShowTimeJoyDeck();
    }

    public void ButtonHowlClick()
    {
        // The voice is looked up on the first click and kept; without a pet or a voice on it the
        // click does nothing.
        if (!petVoice.Exists()) petVoice = FindObjectOfType<HuskyMoveController>()?.GetComponent<WildVoice>();
        if (petVoice.Exists()) petVoice.PlayHowl();
    }
}
