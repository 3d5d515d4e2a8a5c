/*
 * Puts a grid of painted buttons over the ad manager and the test scene's actions, and keeps a
 * tally of rewards. Awake builds the buttons, Update handles presses and rebuilds the status text,
 * and Paint draws both. A rewarded video starts in WatchRewarded and can report back through
 * OnVideoAdFinished or OnRewardAdClosed; either raises the tally only when VideoAdClaim confirms
 * the reward.
 */
using System.Globalization;
using Game.Art;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using Host.UI;

namespace Game.Ads;

/// <summary>
/// The ad test scene's panel: buttons for every ad path of the manager and a live readout of readiness, so the
/// stand-in networks can be tried by hand. Rewards watched here are counted, not paid.
/// </summary>
public sealed class AdsTestPanel : PaintedScreen, IVideoAdListener
{
    public const string RewardTag = "AdsTestReward";

    public AdsTest? test;
    public string videoAdTag = "";
    public int RewardsEarned { get; private set; }

    private readonly List<PaintedButton> _buttons = new();
    private readonly VideoAdClaim _claim = new();
    private PaintedButton? _pressed;
    private string _status = "";

    /// <summary>
    /// Read afresh at each use, so a button built in Awake reaches the manager that exists when it
    /// is pressed, and does nothing when there is none.
    /// </summary>
    private static MobileAdsManager? M => MobileAdsManager.Instance;

    protected override void Awake()
    {
        // Three columns and two gaps take 3 * 0.27 + 2 * 0.035 = 0.88, so x0 is 0.06 and the
        // columns start at 0.06, 0.365 and 0.67. Rows step by 0.1, from 0.7 down to 0.3.
        float bw = 0.27f, bh = 0.075f, gx = 0.035f, x0 = (1f - (3 * bw + 2 * gx)) / 2f;
        void Add(int col, int row, string label, Action a)
            => _buttons.Add(new PaintedButton(label, new Rect(x0 + col * (bw + gx), 0.7f - row * (bh + 0.025f), bw, bh), a));
        Add(0, 0, "Banner top", () => M?.ShowBannerAds(TextAnchor.UpperCenter));
        Add(1, 0, "Banner bottom", () => M?.ShowBannerAds(TextAnchor.LowerCenter));
        Add(2, 0, "Hide banners", () => M?.HideBannerAds());
        Add(0, 1, "Interstitial", () => M?.ShowInterstitialAds(""));
        Add(1, 1, "Video first", () => M?.ShowVideoFirstAds(""));
        Add(2, 1, "Video (B)", () => M?.ShowVideoAd());
        Add(0, 2, "Rewarded video", WatchRewarded);
        // Removing the handler before adding it keeps repeated presses from stacking
        // subscriptions, which would run it several times for one closed ad.
        Add(1, 2, "Rewarded ad (A)", () => { if (M != null) { M.RewardAdClosed -= OnRewardAdClosed; M.RewardAdClosed += OnRewardAdClosed; M.ShowRewardedAd(); } });
        Add(2, 2, "Request interstitial", () => M?.RequestInterstitial());
        Add(0, 3, "Test scene", () => test?.TestScene());
        Add(1, 3, "Ads scene", () => test?.AdsScene());
        Add(2, 3, "Back", () => test?.Back());
        Add(0, 4, "Clear prefs", () => test?.Clear());
        Add(1, 4, "Promo window", () => test?.ShowPromoWindow(LocalClock.Now.Hour));
    }

    protected override void Start() => MobileAdsManager.NetworkB.AddListener(this);
    /// <summary>
    /// Undoes the registration made in Start, but touches the network only while an engine is still
    /// current.
    /// </summary>
    protected override void OnDestroy() { if (Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this); }

    protected override void Update()
    {
        PaintedButton.Handle(_buttons, ref _pressed);
        // One read of the manager serves the null check and all the readiness values below.
        var m = M;
        _status = m == null ? "No ad manager in this run."
            : string.Create(CultureInfo.InvariantCulture,
                $"gate {(m.IsDateGateOpen ? "open" : "closed")}   interstitial {Yes(m.IsInterstitialReady)}   rewarded A {Yes(m.IsRewardedAdReady)}   video {Yes(m.isVideoAdReady2())}   rewarded video {Yes(m.isRewardedAdReady())}   rewards {RewardsEarned}");
    }

    private static string Yes(bool b) => b ? "ready" : "-";

    private void WatchRewarded()
    {
        // The tag goes in by reference, so the claim can change it; OnVideoAdFinished must pass
        // the same field and RewardTag.
        if (!_claim.Request(ref videoAdTag, RewardTag, OnRewardAdClosed)) Log.Info("No video is available right now.");
    }

    private void OnRewardAdClosed()
    {
        if (VideoAdClaim.RewardAdClosedEarned(OnRewardAdClosed)) RewardsEarned++;
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }
    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        if (_claim.Finish(ref videoAdTag, RewardTag, result)) RewardsEarned++;
    }

    public override void Paint(IUiPainter p)
    {
        p.FillRect(new Rect(0, 0, p.Width, p.Height), Palette.PanelGrey);
        CentredText(p, "Ad test", new System.Numerics.Vector2(p.Width / 2f, p.Height * 0.86f), p.Height * 0.07f, Palette.Ink);
        CentredText(p, _status, new System.Numerics.Vector2(p.Width / 2f, p.Height * 0.8f), p.Height * 0.026f, Palette.Slate);
        foreach (var b in _buttons) b.Paint(p, b == _pressed, Palette.BrandBlue, Color.White);
    }
}
