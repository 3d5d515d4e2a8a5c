/*
 * Runs the pet shop screen, its rows and the coins picked up outdoors, which all change one saved
 * balance through PlayerPrefsKey. DogStore publishes itself in main_ during Awake, and the
 * DogStoreItem rows reach it there for sounds, the coin label, the stage model and the
 * short-of-coins panels; a row still saves its purchase or choice when no store is present. A
 * rewarded video pays through Reward, reached either from the closed-ad callback or from the
 * listener's finish event. CoinController adds single coins on contact and raises CoinsChanged, to
 * which the store's own label does not subscribe.
 */
using System.Globalization;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Platform.Ads;
using Host.UI;

namespace Game.Pets;

/// <summary>
/// The pet store: one stage model per pet, rows that unlock or select pets, the coin balance and a rewarded video
/// worth <see cref="VideoCoins"/> coins when coins are short.
/// </summary>
public sealed class DogStore : Behaviour, IVideoAdListener
{
    public const string RewardTag = "RewardCoins";
    public const int VideoCoins = 50;

    /// <summary>
    /// The live store, or null while there is none, so rows call it with a null check. If two
    /// stores overlap, the one that woke last holds the field.
    /// </summary>
    public static DogStore? main_;

    /// <summary>
    /// A static field outlives the scene, so an action that clears it is registered with
    /// ProcessStatics.
    /// </summary>
    static DogStore() => ProcessStatics.Register(static () => main_ = null);

    public List<GameObject> dogs = new();
    public GameObject? VideoPanel, NoEnoughCoinPanel;
    public UILabel? coinsLbl;
    public AudioClip? dogChip, buttonChip;
    public AudioSource? AudioSet;
    public GameObject? addCoinButton;
    public string videoAdTag = "";

    private readonly VideoAdClaim _video = new();
    /// <summary>
    /// Set once the listener is added, so a store destroyed before that point does not remove a
    /// listener it never registered.
    /// </summary>
    private bool _listening;

    protected override void Awake()
    {
        main_ = this;
        UpdataCoinsLbl();
        SelectDogs(PetRoster.CurrentDog);
        if (addCoinButton.Exists()) addCoinButton.SetActive(VideoReady());
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // A newer store may already have taken main_; clearing it without this test would cut the
        // rows off from that one.
        if (ReferenceEquals(main_, this)) main_ = null;
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
    }

    private static bool VideoReady() => MobileAdsManager.Instance is { } m && (m.isRewardedAdReady() || m.IsRewardedAdReady);

    /// <summary>Shows pet <paramref name="dogId"/> alone on the stage; a number without a model leaves the stage empty, with a warning.</summary>
    public void SelectDogs(int dogId)
    {
        foreach (var d in dogs)
            if (d.Exists()) d.SetActive(false);
        // Pet numbers are list positions: with 3 models, 0 to 2 pass and 3 is refused.
        if (dogId < 0 || dogId >= dogs.Count)
        {
            Log.Warning("DogStore: no stage model for pet " + dogId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (dogs[dogId].Exists()) dogs[dogId].SetActive(true);
    }

    public void NoEnoughCoin()
    {
        PlayButtonChip();
        // The video is offered when one can be shown; otherwise the player gets the plain notice.
        if (VideoReady()) SetActive(VideoPanel, true);
        else SetActive(NoEnoughCoinPanel, true);
    }

    public void PlayButtonChip() => Play(buttonChip);
    public void PlayDogChip() => Play(dogChip);

    private void Play(AudioClip? clip)
    {
        if (!AudioSet.Exists() || clip == null) return;
        AudioSet.Clip = clip;
        AudioSet.Play();
    }

    public void HideVideoPanel()
    {
        PlayButtonChip();
        SetActive(VideoPanel, false);
    }

    public void HideNoCoinPanel()
    {
        PlayButtonChip();
        SetActive(NoEnoughCoinPanel, false);
    }

    public void ShowVideoPanel() => SetActive(VideoPanel, true);

    public void ShowVideo()
    {
        // Request gets the tag field by reference and the callback that pays later; no coins are
        // added here.
        if (!_video.Request(ref videoAdTag, RewardTag, OnRewardAdClosed)) Log.Info("No video is available right now.");
    }

    private void OnRewardAdClosed()
    {
        if (VideoAdClaim.RewardAdClosedEarned(OnRewardAdClosed)) Reward();
    }

    private void Reward()
    {
        PlayerPrefsKey.AddGameCoins(VideoCoins);
        // The label does not follow the balance by itself, so it is rewritten after the coins are
        // added.
        UpdataCoinsLbl();
        SetActive(VideoPanel, false);
    }

    public void UpdataCoinsLbl()
    {
        if (coinsLbl.Exists()) coinsLbl.Text = PlayerPrefsKey.GetGameCoins().ToString(CultureInfo.InvariantCulture);
    }

    public void Back()
    {
        PlayButtonChip();
        // With an ads manager the scene name is handed to it and no load starts here; without one
        // the scene loads directly, so the button still leads somewhere.
        if (MobileAdsManager.Instance is { } m) m.ShowVideoFirstAds("GameScene");
        else SceneManager.LoadScene("GameScene");
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Exists()) go.SetActive(on);
    }

    public void OnVideoAdReady(string placementId)
    {
        if (addCoinButton.Exists()) addCoinButton.SetActive(VideoReady());
    }

    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        if (_video.Finish(ref videoAdTag, RewardTag, result)) Reward();
    }
}

/// <summary>One store row ("Item" + pet number): unlock for coins, or make the owned pet the current one.</summary>
public sealed class DogStoreItem : Behaviour
{
    public GameObject? SelectBtn, UnlockBtn, SelectSprite, lockSprite;
    public int dogId;
    public int dogCoins = 500;

    protected override void OnEnable() => UpdataUIState();

    public void UpdataUIState()
    {
        switch (PetRoster.State(dogId))
        {
            case PetRoster.Locked: Show(false, true, false, true); break;
            case PetRoster.Owned: Show(true, false, false, false); break;
            case PetRoster.Current: Show(false, false, true, false); break;
            // An unknown state leaves the row's objects as they are.
            default: break;
        }
    }

    private void Show(bool select, bool unlock, bool mark, bool locked)
    {
        if (SelectBtn.Exists()) SelectBtn.SetActive(select);
        if (UnlockBtn.Exists()) UnlockBtn.SetActive(unlock);
        if (SelectSprite.Exists()) SelectSprite.SetActive(mark);
        if (lockSprite.Exists()) lockSprite.SetActive(locked);
    }

    public void UnlockDog()
    {
        var store = DogStore.main_;
        store?.PlayButtonChip();
        // An exact balance is enough: 500 coins at price 500 buys and leaves 0, while 499 is
        // refused before anything is stored.
        if (PlayerPrefsKey.GetGameCoins() < dogCoins)
        {
            store?.NoEnoughCoin();
            return;
        }
        PlayerPrefsKey.AddGameCoins(-dogCoins);
        store?.UpdataCoinsLbl();
        Show(true, false, false, false);
        Prefs.SetInt(PetRoster.StateKey(dogId), PetRoster.Owned);
    }

    public void SelectDog()
    {
        var store = DogStore.main_;
        store?.PlayDogChip();
        Show(false, false, true, false);
        store?.SelectDogs(dogId);
        // With no saved choice the default is this pet, so a equals dogId and no other row is
        // looked up.
        int a = Prefs.GetInt(PetRoster.CurrentDogKey, dogId);
        // The old pet is stored as owned before its row redraws from the roster, and this pet is
        // marked current last. Going from 2 to 5 sets 2 to owned, redraws Item2, then saves 5 as
        // current. Picking 5 again writes owned and then current, so it stays current.
        Prefs.SetInt(PetRoster.StateKey(a), PetRoster.Owned);
        if (a != dogId && Transform.Parent is { } rows && rows.Find("Item" + a.ToString(CultureInfo.InvariantCulture)) is { } row
            && row.GetComponent<DogStoreItem>() is { } other)
            other.UpdataUIState();
        Prefs.SetInt(PetRoster.StateKey(dogId), PetRoster.Current);
        Prefs.SetInt(PetRoster.CurrentDogKey, dogId);
    }
}

/// <summary>A coin in an outdoor scene: the pet (layer 20) collects it for one coin.</summary>
public sealed class CoinController : Behaviour
{
    public AudioSource? audios;
    public AudioClip? coinsAudio;

    /// <summary>Refreshes the coin labels of outdoor controls that show them (the rabbits' and the raccoon's), where present.</summary>
    public static event Action? CoinsChanged;

    /// <summary>
    /// The registered reset drops all subscribers; a static event would otherwise keep handlers of
    /// finished scenes.
    /// </summary>
    static CoinController() => ProcessStatics.Register(static () => CoinsChanged = null);

    /// <summary>Tells the coin labels that the balance changed (coins paid by anything but a pickup).</summary>
    public static void RaiseCoinsChanged() => CoinsChanged?.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Player) return;
        GameObject.SetActive(false);
        // the source lives elsewhere: a deactivated coin could not play it
        if (audios.Exists() && coinsAudio != null) audios.PlayOneShot(coinsAudio);
        // The coin is stored before the event is raised, so a handler that reads the balance sees
        // the new total.
        PlayerPrefsKey.AddGameCoins(1);
        CoinsChanged?.Invoke();
    }
}
