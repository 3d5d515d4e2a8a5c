/*
 * Creates ads and carries each one from load request to display through the queues of AdStandIns.
 * LoadAd in the shared base class logs the request and schedules a callback that sets the loaded
 * flag or reports no fill. A loaded banner needs no further step, because the host's painter walks
 * the banner list and draws the visible ones. Interstitial and rewarded ads instead spend the
 * loaded flag in Show and hand the host a FullScreenShow, whose end callback raises the closing
 * events. Only one full-screen ad can be in front at a time, across both networks.
 */
namespace Host.Platform.Ads;

/// <summary>
/// Stand-in for ad network A: banners at the top or bottom, interstitials and rewarded ads. Loads take
/// <see cref="AdStandInSettings.LoadDelaySeconds"/> of real time and fill by the settings; every event is raised on
/// the frame loop (before the per-frame hooks).
/// </summary>
public sealed class AdNetworkA
{
    private readonly AdStandIns _host;
    private readonly List<AdLoadRecord> _loads = new();
    /// <summary>
    /// AdStandIns.Paint walks this list, so a banner must stay in it to be drawn; CreateBanner adds
    /// it and BannerView.Destroy takes it out.
    /// </summary>
    internal readonly List<BannerView> banners = new();

    internal AdNetworkA(AdStandIns host) => _host = host;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<AdLoadRecord> Loads => _loads;
    public int LoadCount(AdKind kind) => _loads.Count(l => l.Kind == kind);

    /// <summary>
    /// Density scale of the screen (pixels per density-independent unit). Desktop screens under 160 dpi count as 1,
    /// so a banner is never drawn smaller than its nominal size in pixels.
    /// </summary>
    public float DeviceScale => MathF.Max(1f, _host.Engine.Screen.Dpi / 160f);

    public void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        // Posted rather than called here, so the callback runs in a later pass of the host's
        // queue, after Initialize has returned.
        if (onComplete != null) _host.Post(onComplete, "initialise");
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new BannerView(_host, adUnitId, size, position);
        banners.Add(b);
        return b;
    }
    public InterstitialAd CreateInterstitial(string adUnitId) => new(_host, adUnitId);
    public RewardedAd CreateRewarded(string adUnitId) => new(_host, adUnitId);

    /// <summary>
    /// Logs the request, not its outcome: loads that are later superseded, unfilled or cut off by
    /// Destroy still count in LoadCount.
    /// </summary>
    internal void RecordLoad(AdKind kind, string unit, AdRequest request)
        => _loads.Add(new AdLoadRecord(kind, unit, request, _host.Engine.Time.FrameCount));
}

/// <summary>Common life of a network-A ad: load (after a delay, filled or not), then use.</summary>
public abstract class StandInAd
{
    private protected readonly AdStandIns host;
    /// <summary>
    /// Number of the newest load. With two LoadAd calls in quick succession the first callback
    /// holds 1 while this is 2, so it returns silently and only the second raises an event.
    /// </summary>
    private int _loadGeneration;

    private protected StandInAd(AdStandIns host, string adUnitId, AdKind kind)
    {
        this.host = host;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    public string AdUnitId { get; }
    public AdKind Kind { get; }
    public bool IsLoading { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// LoadAd does not clear this, so an ad that is already loaded stays usable during a reload and
    /// after one that gets no fill.
    /// </summary>
    private protected bool loaded;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        host.A.RecordLoad(Kind, AdUnitId, request);
        IsLoading = true;
        int gen = ++_loadGeneration;
        // The delay is read now but the fill setting only when the callback runs, so a change in
        // between decides the outcome. Even a delay of 0 goes through the queue, never raising
        // events inside LoadAd.
        host.After(host.Settings.LoadDelaySeconds, () =>
        {
            if (IsDestroyed || gen != _loadGeneration) return;
            // Cleared before the handlers run, so a handler that calls LoadAd again keeps the true
            // it sets.
            IsLoading = false;
            if (host.Settings.Fills(Kind)) { loaded = true; OnLoaded(); }
            else OnFailedToLoad("No fill.");
        }, Kind + " load");
    }

    public virtual void Destroy()
    {
        IsDestroyed = true;
        loaded = false;
        IsLoading = false;
    }

    private protected abstract void OnLoaded();
    private protected virtual void OnFailedToLoad(string message) { }
}

public sealed class BannerView : StandInAd
{
    /// <summary>
    /// Starts true, so a banner appears once loaded without a call to Show; a Hide before that
    /// keeps it hidden.
    /// </summary>
    private bool _wantVisible = true;

    internal BannerView(AdStandIns host, string adUnitId, AdSize size, AdPosition position) : base(host, adUnitId, AdKind.Banner)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded => loaded;
    /// <summary>Drawn this frame: loaded, shown and not destroyed.</summary>
    public bool IsVisible => loaded && _wantVisible && !IsDestroyed;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void Show() => _wantVisible = true;
    public void Hide() => _wantVisible = false;
    public override void Destroy()
    {
        base.Destroy();
        host.A.banners.Remove(this);
    }

    /// <summary>
    /// At 240 dpi the scale is 1.5, so a height of 50 gives 75 pixels; at 96 dpi the scale is held
    /// at 1 and it stays 50.
    /// </summary>
    public float GetHeightInPixels() => Size.Height * host.A.DeviceScale;
    public float GetWidthInPixels() => Size.FullWidth ? host.Engine.Screen.Width : Size.Width * host.A.DeviceScale;

    private protected override void OnLoaded() => OnAdLoaded?.Invoke();
    private protected override void OnFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);
}

public sealed class InterstitialAd : StandInAd
{
    internal InterstitialAd(AdStandIns host, string adUnitId) : base(host, adUnitId, AdKind.Interstitial) { }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnAdClosed;

    public bool IsLoaded() => loaded && !IsDestroyed;

    /// <summary>Shows the ad full screen until its close button; a show that cannot happen raises <see cref="OnAdFailedToShow"/>.</summary>
    public void Show()
    {
        // The first reason that applies wins. The full-screen check matters because
        // BeginFullScreen replaces the current show, whose end callback would then never run.
        string? why = !IsLoaded() ? "The interstitial is not loaded."
            : host.IsShowingFullScreen ? "Another full-screen ad is showing."
            : host.Settings.ForcedResult == VideoShowResult.Failed ? "The interstitial could not be shown." : null;
        if (why != null)
        {
            host.Post(() => OnAdFailedToShow?.Invoke(why), "interstitial failed to show");
            return;
        }
        // One load pays for one show. The refusals above return earlier, so a loaded ad that was
        // refused can be tried again.
        loaded = false;
        // The result is ignored because the close button, Escape and the automatic close all end
        // an interstitial as Finished.
        host.BeginFullScreen(new FullScreenShow(FullScreenKind.Interstitial, "interstitial", 0f, host.Settings.InterstitialAutoCloseSeconds,
            _ => OnAdClosed?.Invoke()));
        // The queue keeps its order and the end is posted later, so opening is raised before
        // closed.
        host.Post(() => OnAdOpening?.Invoke(), "interstitial opening");
    }

    private protected override void OnLoaded() => OnAdLoaded?.Invoke();
    private protected override void OnFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);
}

public sealed class RewardedAd : StandInAd
{
    internal RewardedAd(AdStandIns host, string adUnitId) : base(host, adUnitId, AdKind.Rewarded) { }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    /// <summary>Reward type and amount, raised before <see cref="OnAdClosed"/> when the video played to its end.</summary>
    public event Action<string, double>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public string RewardType { get; set; } = "coins";
    public double RewardAmount { get; set; } = 1;

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Show()
    {
        string? why = !IsLoaded() ? "The rewarded ad is not loaded."
            : host.IsShowingFullScreen ? "Another full-screen ad is showing."
            : host.Settings.ForcedResult == VideoShowResult.Failed ? "The rewarded ad could not be shown." : null;
        if (why != null)
        {
            host.Post(() => OnAdFailedToShow?.Invoke(why), "rewarded failed to show");
            return;
        }
        loaded = false;
        host.BeginFullScreen(new FullScreenShow(FullScreenKind.RewardedVideo, "rewarded", host.Settings.VideoSeconds, 0f, result =>
        {
            // Skipping gives Skipped and earns nothing, as does a forced Skipped result after the
            // full length. Type and amount are read here, so values changed during the video
            // apply.
            if (result == VideoShowResult.Finished) OnUserEarnedReward?.Invoke(RewardType, RewardAmount);
            OnAdClosed?.Invoke();
        }));
        host.Post(() => OnAdOpening?.Invoke(), "rewarded opening");
    }

    private protected override void OnLoaded() => OnAdLoaded?.Invoke();
    private protected override void OnFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);
}
