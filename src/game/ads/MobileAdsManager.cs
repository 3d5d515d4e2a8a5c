/*
 * Requests ads from two networks, shows them, and delays a scene change until the ad started for
 * it has ended. Awake keeps a single instance across scenes and makes the first requests; loading
 * flags with timestamps then hold back overlapping ones. An exit stores its target in
 * NextSceneName, picks an ad that is ready, or loads the scene directly if none is shown. For
 * network A, callbacks set closed flags, Update turns them into events, and one-shot handlers load
 * the scene. Network B reports its finished video straight to the listener method, where a claim
 * on videoAdTag decides whether the scene changes.
 */
using System.Globalization;
using Game.Shell;
using Host;
using Host.Platform.Ads;

namespace Game.Ads;

/// <summary>
/// The one process-wide object through which the game shows ads: banners, interstitials and rewarded ads of
/// network A, the two video placements of network B. Lives from the start scene to the end of the run; a copy
/// that a later scene brings destroys itself. Network callbacks only set flags; the per-frame hook raises
/// <see cref="InterstitialClosed"/> and <see cref="RewardAdClosed"/>.
/// </summary>
public sealed class MobileAdsManager : Behaviour, IVideoAdListener
{
    public delegate void EventHandler();

    /// <summary>
    /// How long an outstanding request blocks a new one, in the units of Time.SinceStart.
    /// </summary>
    public const float InterstitialRequestWindow = 300f;
    public const float RewardedRequestWindow = 600f;
    /// <summary>
    /// Given both when the scene video starts and when its end is claimed; the two uses must match
    /// or the scene would not load.
    /// </summary>
    public const string LoadSceneTag = "LoadScene";

    /// <summary>
    /// Null until Awake has run and again once the kept object is destroyed, so callers must allow
    /// for null.
    /// </summary>
    public static MobileAdsManager? Instance;

    static MobileAdsManager() => ProcessStatics.Register(static () => Instance = null);

    /// <summary>Network A of the running engine.</summary>
    public static AdNetworkA NetworkA => AdStandIns.Of(Engine.Current).A;
    /// <summary>Network B of the running engine.</summary>
    public static AdNetworkB NetworkB => AdStandIns.Of(Engine.Current).B;

    public BannerView? bannerViewTop, bannerViewDown;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;

    public string AppId = AdConfig.AppId;
    public string BannerId = AdConfig.BannerId;
    public string InterstitalId = AdConfig.InterstitalId;
    public string RewardAdId = AdConfig.RewardAdId;
    public string VideoGameId = AdConfig.VideoGameId;

    public event EventHandler? InterstitialClosed;
    public event EventHandler? RewardAdClosed;

    /// <summary>
    /// The one slot for a pending scene change, shared by every exit path. A later exit overwrites
    /// it, and an empty name means that no scene is loaded.
    /// </summary>
    public string NextSceneName = "";
    public float beforeTime;
    /// <summary>
    /// Stays true after a successful load. It is cleared when loading fails, when the ad closes or
    /// cannot show, or when the request window has run out, so it really means that a request or
    /// its ad is still outstanding.
    /// </summary>
    public bool IsInterstitialLoading;
    public float beforeRewardAdTime;
    public bool IsRewardAdLoading;
    /// <summary>
    /// Tells a RewardAdClosed subscriber whether the reward was earned. It keeps its value until
    /// the next ShowRewardedAd or a failure to show.
    /// </summary>
    public bool IsRewardFinished;
    public string today = "12/06/2021 7:00:00 PM";
    public int AddDay = 5;
    public bool showBannerTop, showBannerDown;
    /// <summary>
    /// For the black panther product this counts turn checks, refused ones included; for the others
    /// it counts interstitials shown.
    /// </summary>
    public int showInterstitalNum;
    public bool IsInterstitialClosed, IsRewardAdClosed;
    public string videoAdTag = "";

    private readonly VideoAdClaim _sceneVideo = new();
    private bool _badGateWarned;

    // ------------------------------------------------------------------ start-up

    protected override void Awake()
    {
        // The count includes this object, so more than one means an earlier manager exists. The
        // copy leaves before it touches Instance or either network.
        if (FindObjectsOfType<MobileAdsManager>().Count > 1)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        Instance = this;
        Log.Info(DateText.Format(LocalClock.Now));
        NetworkA.Initialize(static () => { });
        // The two banner requests return at once while the date gate is closed; the interstitial
        // and the rewarded ad are requested regardless.
        RequestBannerTop();
        RequestBannerDown();
        RequestInterstitial();
        RequestRewardedAd();
        InitVideoAds();
    }

    private void InitVideoAds()
    {
        var b = NetworkB;
        // Network B belongs to the engine and may already be initialised, so just the listener is
        // added in that case.
        if (!b.IsInitialized) b.Initialize(VideoGameId);
        b.AddListener(this);
    }

    protected override void OnDestroy()
    {
        // NetworkB is reached through the current engine, which may already be gone at shutdown.
        if (Engine.HasCurrent) NetworkB.RemoveListener(this);
        // A destroyed copy must not clear the reference to the manager that stays.
        if (Instance == this) Instance = null;
    }

    // ------------------------------------------------------------------ date gate and variant rules

    /// <summary>Open when the local time is not earlier than <see cref="today"/> plus <see cref="AddDay"/> days.</summary>
    public bool IsDateGateOpen
    {
        get
        {
            if (!DateText.TryParse(today, out var moment))
            {
                // A date that cannot be read keeps every ad closed rather than guessing.
                if (!_badGateWarned) { _badGateWarned = true; Log.Warning($"Ad gate date '{today}' is not a month/day/year date; ads stay off."); }
                return false;
            }
            // With AddDay at 5, the gate opens at the same clock time five days after the parsed
            // moment, and that instant already counts as open.
            return LocalClock.Now >= moment.AddDays(AddDay);
        }
    }

    public AdRequest CreateAdRequest()
        => new() { TagForChildDirectedTreatment = Variants.IsProduct("pandas") || Variants.IsProduct("cute-monkey") };

    // Black panther: only every second check with the gate open shows an interstitial.
    private bool InterstitialTurnAllows()
    {
        if (!Variants.IsProduct("black-panther")) return true;
        // The counter moves on each call, so calling this has a side effect. Starting from 0, the
        // first check gives 1 and refuses, the second gives 2 and allows.
        showInterstitalNum++;
        return showInterstitalNum % 2 == 0;
    }

    // ------------------------------------------------------------------ readiness

    public bool IsInterstitialReady => interstitial != null && interstitial.IsLoaded();
    /// <summary>
    /// Two members differ just in their first letter: this one asks network A's rewarded ad, while
    /// isRewardedAdReady() asks network B's rewarded placement. Both need the date gate open,
    /// unlike IsInterstitialReady, whose gate check is left to TryShowInterstitial.
    /// </summary>
    public bool IsRewardedAdReady => IsDateGateOpen && rewardedAd != null && rewardedAd.IsLoaded();
    public bool isRewardedAdReady() => IsDateGateOpen && NetworkB.IsReady(AdNetworkB.RewardedVideoPlacement);
    public bool isVideoAdReady2() => IsDateGateOpen && NetworkB.IsReady(AdNetworkB.VideoPlacement);

    // ------------------------------------------------------------------ banners

    public AdSize AdaptiveSize
    {
        get
        {
            var s = Engine.Current.Screen;
            // Upright screens get an adaptive banner from the size in pixels divided by the device
            // scale: 1080 by 1920 at scale 3 gives 360 by 640. Wider than tall, or landscape left,
            // gets the fixed banner size.
            if (s.Orientation != ScreenOrientation.LandscapeLeft && s.Height >= s.Width)
            {
                float scale = NetworkA.DeviceScale;
                return AdSize.AnchoredAdaptive((int)(s.Width / scale), s.Height / scale);
            }
            return AdSize.Banner;
        }
    }

    /// <summary>Height to keep free for a banner, in UI units: 32, 50 or 90 by the screen height in density-independent units.</summary>
    public float BannerHight()
    {
        var s = Engine.Current.Screen;
        // A density that is zero or unknown counts as 160, which makes one pixel one unit. At 480
        // dpi, 1920 pixels become 640 units and give 50, while 1080 become 360 and give 32.
        // Exactly 720 still gives 50.
        float dpi = s.Dpi > 0f ? s.Dpi : 160f;
        float h = s.Height / (dpi / 160f);
        return h > 720f ? 90f : h > 400f ? 50f : 32f;
    }

    public void RequestBannerTop()
    {
        // With the gate closed no view is created and the field keeps its value, so a later
        // ShowBannerAds that finds null tries again.
        if (!IsDateGateOpen) return;
        Log.Info("RequestBannerTop");
        bannerViewTop?.Destroy();
        bannerViewTop = NetworkA.CreateBanner(BannerId, AdaptiveSize, AdPosition.Top);
        // The handler is attached before LoadAd so that the loaded event cannot be missed.
        bannerViewTop.OnAdLoaded += HandleAdTopLoaded;
        bannerViewTop.LoadAd(CreateAdRequest());
    }

    public void RequestBannerDown()
    {
        if (!IsDateGateOpen) return;
        Log.Info("RequestBannerDown");
        bannerViewDown?.Destroy();
        bannerViewDown = NetworkA.CreateBanner(BannerId, AdaptiveSize, AdPosition.Bottom);
        bannerViewDown.OnAdLoaded += HandleAdDownLoaded;
        bannerViewDown.LoadAd(CreateAdRequest());
    }

    public void HandleAdTopLoaded()
    {
        // The event can arrive after DestroyBanner has cleared the field.
        if (bannerViewTop == null) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"-----------------------TopBannerSize = ({bannerViewTop.GetWidthInPixels()}, {bannerViewTop.GetHeightInPixels()}){NetworkA.DeviceScale}"));
        // Visibility is decided from the flag at load time, because the banner may have been asked
        // for or hidden while it was loading.
        if (showBannerTop) bannerViewTop.Show(); else bannerViewTop.Hide();
        Log.Info("HandleAdLoaded Top event received");
    }

    public void HandleAdDownLoaded()
    {
        if (bannerViewDown == null) return;
        if (showBannerDown) bannerViewDown.Show(); else bannerViewDown.Hide();
        Log.Info("HandleAdLoaded Down event received");
    }

    /// <summary>
    /// Handles the two centre anchors and ignores others. The flag is set first: if the view has
    /// yet to be requested, the load handler reads that flag and shows it.
    /// </summary>
    public void ShowBannerAds(TextAnchor anchor)
    {
        if (anchor == TextAnchor.UpperCenter)
        {
            showBannerTop = true;
            if (bannerViewTop == null) RequestBannerTop();
            else bannerViewTop.Show();
        }
        else if (anchor == TextAnchor.LowerCenter)
        {
            showBannerDown = true;
            if (bannerViewDown == null) RequestBannerDown();
            else bannerViewDown.Show();
        }
    }

    /// <summary>
    /// Keeps the views loaded for a quick Show later, whereas DestroyBanner drops them and makes
    /// the next ShowBannerAds request new ones.
    /// </summary>
    public void HideBannerAds()
    {
        showBannerTop = showBannerDown = false;
        bannerViewTop?.Hide();
        bannerViewDown?.Hide();
    }

    public void DestroyBanner()
    {
        showBannerTop = showBannerDown = false;
        bannerViewTop?.Destroy();
        bannerViewDown?.Destroy();
        bannerViewTop = bannerViewDown = null;
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial()
    {
        float now = Time.SinceStart;
        if (IsInterstitialLoading)
        {
            // For a request made at time 100, a call at 250 returns here, but one at 400 goes on,
            // as 300 is no longer below the window. This frees a request that never got an answer.
            if (now - beforeTime < InterstitialRequestWindow) { Log.Info("Interstitial Is Loading"); return; }
            IsInterstitialLoading = false;
        }
        Log.Info("RequestInterstitial");
        IsInterstitialLoading = true;
        beforeTime = now;
        // The field holds one interstitial, so the old one is released before it is replaced.
        interstitial?.Destroy();
        interstitial = NetworkA.CreateInterstitial(InterstitalId);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdFailedToShow += HandleInterstitialFailedToShow;
        interstitial.LoadAd(CreateAdRequest());
    }

    public void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");
    /// <summary>
    /// Clears the flag without asking again at once; the next exit that finds no ad makes the new
    /// request.
    /// </summary>
    public void HandleInterstitialFailedToLoad(string message) => IsInterstitialLoading = false;

    public void HandleInterstitialClosed()
    {
        Log.Info("HandleInterstitialClosed event received");
        // Must be cleared before the request, which would otherwise return early as still loading.
        // The closed flag is left for Update, so by the time subscribers run, the replacement has
        // been requested.
        IsInterstitialLoading = false;
        RequestInterstitial();
        IsInterstitialClosed = true;
    }

    // An interstitial that cannot show never closes; treat it as closed so an exit waiting on it still loads its scene.
    public void HandleInterstitialFailedToShow(string message)
    {
        Log.Warning("HandleInterstitialFailedToShow event received with message: " + message);
        IsInterstitialLoading = false;
        RequestInterstitial();
        IsInterstitialClosed = true;
    }

    // ------------------------------------------------------------------ rewarded ad (network A)

    public void RequestRewardedAd()
    {
        // Works like RequestInterstitial, with its own flag, timestamp and the longer window of
        // 600.
        float now = Time.SinceStart;
        if (IsRewardAdLoading)
        {
            if (now - beforeRewardAdTime < RewardedRequestWindow) { Log.Info("RewardedAd Is Loading"); return; }
            IsRewardAdLoading = false;
        }
        Log.Info("RequestRewardedAd");
        IsRewardAdLoading = true;
        beforeRewardAdTime = now;
        rewardedAd = NetworkA.CreateRewarded(RewardAdId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void HandleRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdOpening() => Log.Info("HandleRewardedAdOpening event received");

    // A rewarded ad that fails to show never closes; report it as closed without a reward so that a caller
    // waiting on RewardAdClosed (an exit, a reward panel) goes on.
    public void HandleRewardedAdFailedToShow(string message)
    {
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);
        IsRewardFinished = false;
        IsRewardAdLoading = false;
        RequestRewardedAd();
        IsRewardAdClosed = true;
    }

    public void HandleUserEarnedReward(string type, double amount)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        IsRewardFinished = true;
    }

    /// <summary>
    /// Leaves IsRewardFinished alone, so that subscribers to RewardAdClosed can still read whether
    /// the reward was earned.
    /// </summary>
    public void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        IsRewardAdLoading = false;
        RequestRewardedAd();
        IsRewardAdClosed = true;
    }

    /// <summary>
    /// When no ad is loaded this returns without raising RewardAdClosed, so a caller that waits for
    /// the event must check readiness first, as TryRewardedOrRequest does.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded())
        {
            Log.Info("Rewarded ad is not ready yet");
            return;
        }
        // Reset before showing, so a reward from an earlier ad is not counted for this one.
        IsRewardFinished = false;
        rewardedAd.Show();
    }

    // ------------------------------------------------------------------ frame hook

    protected override void Update()
    {
        if (IsInterstitialClosed)
        {
            // The flag is cleared before the event is raised, so a handler that throws does not
            // cause a repeat next frame, and a close reported during the handler is kept.
            IsInterstitialClosed = false;
            InterstitialClosed?.Invoke();
        }
        if (IsRewardAdClosed)
        {
            IsRewardAdClosed = false;
            RewardAdClosed?.Invoke();
        }
    }

    // ------------------------------------------------------------------ exits

    /// <summary>Shows an interstitial-type ad (interstitial first) and then loads <paramref name="nextScene"/>.</summary>
    public void ShowInterstitialAds(string nextScene)
    {
        NextSceneName = nextScene ?? "";
        // Tries interstitial, then network B's video, then the rewarded ad. The choice is made on
        // readiness alone: an interstitial that is ready but refused by the gate or the turn rule
        // leads straight to the scene, without trying the others.
        if (IsInterstitialReady)
        {
            if (TryShowInterstitial()) return;
        }
        else if (NetworkB.IsReady(AdNetworkB.VideoPlacement))
        {
            if (IsDateGateOpen)
            {
                // No interstitial was ready, so one is requested now for a later exit while the
                // video plays.
                RequestInterstitial();
                ShowSpecialVideo(NextSceneName);
                return;
            }
        }
        else if (TryRewardedOrRequest()) return;
        LoadNextSceneAsync();
    }

    /// <summary>The same as <see cref="ShowInterstitialAds"/> with network B's "video" tried first.</summary>
    public void ShowVideoFirstAds(string nextScene)
    {
        NextSceneName = nextScene ?? "";
        // The same rule holds here: a ready video with the gate closed goes straight to the scene
        // load and does not try the interstitial.
        if (NetworkB.IsReady(AdNetworkB.VideoPlacement))
        {
            if (IsDateGateOpen)
            {
                RequestInterstitial();
                ShowSpecialVideo(NextSceneName);
                return;
            }
        }
        else if (IsInterstitialReady)
        {
            if (TryShowInterstitial()) return;
        }
        else if (TryRewardedOrRequest()) return;
        LoadNextSceneAsync();
    }

    private bool TryShowInterstitial()
    {
        // The gate is tested first so that checks made while it is closed do not use up a turn in
        // InterstitialTurnAllows.
        if (!IsDateGateOpen || !InterstitialTurnAllows()) return false;
        // The black panther count was already raised by the turn check above.
        if (!Variants.IsProduct("black-panther")) showInterstitalNum++;
        // Removing before adding keeps a single subscription, so one close loads the scene once
        // even if an earlier exit left its handler attached.
        InterstitialClosed -= OnInterstitialClosed;
        InterstitialClosed += OnInterstitialClosed;
        interstitial!.Show();
        return true;
    }

    /// <summary>
    /// True means that a rewarded ad has been started and its close will load the scene. False
    /// means that the caller must load it, after an interstitial has been requested for next time.
    /// </summary>
    private bool TryRewardedOrRequest()
    {
        if (IsRewardedAdReady)
        {
            RewardAdClosed -= OnRewardAdClosed;
            RewardAdClosed += OnRewardAdClosed;
            ShowRewardedAd();
            return true;
        }
        RequestInterstitial();
        return false;
    }

    private void LoadNextSceneAsync()
    {
        if (!string.IsNullOrEmpty(NextSceneName)) SceneManager.LoadSceneAsync(NextSceneName);
    }

    /// <summary>Shows network B's "video" and loads <paramref name="nextScene"/> when it finishes (at once when it is not ready).</summary>
    public void ShowSpecialVideo(string nextScene)
    {
        NextSceneName = nextScene ?? "";
        if (!NetworkB.IsReady(AdNetworkB.VideoPlacement))
        {
            // Loads with LoadScene, as OnVideoAdFinished does, whereas the exits for network A's
            // ads use the asynchronous load.
            if (!string.IsNullOrEmpty(NextSceneName)) SceneManager.LoadScene(NextSceneName);
            return;
        }
        _sceneVideo.ShowVideo(ref videoAdTag, LoadSceneTag, AdNetworkB.VideoPlacement);
    }

    /// <summary>Shows network B's "video" with no follow-up.</summary>
    public void ShowVideoAd() => NetworkB.Show(AdNetworkB.VideoPlacement);

    /// <summary>
    /// Unsubscribes itself first, so interstitials shown later for other reasons do not change the
    /// scene.
    /// </summary>
    public void OnInterstitialClosed()
    {
        InterstitialClosed -= OnInterstitialClosed;
        LoadNextSceneAsync();
    }

    public void OnRewardAdClosed()
    {
        RewardAdClosed -= OnRewardAdClosed;
        LoadNextSceneAsync();
    }

    // ------------------------------------------------------------------ network B listener

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // Only the video this manager started changes the scene, whatever its result.
        if (!_sceneVideo.TryClaim(ref videoAdTag, LoadSceneTag)) return;
        // Runs directly in network B's callback, without a flag for Update. A video started
        // through ShowVideoAd makes no claim of its own, so its end alone does not lead here.
        if (!string.IsNullOrEmpty(NextSceneName)) SceneManager.LoadScene(NextSceneName);
    }
}
