namespace Host.Platform.Ads;

/// <summary>
/// Stand-in for ad network B: video placements ("video", "rewardedVideo"), readiness per placement, show, and
/// listeners that receive every event on the frame loop. Each show has an id; during the callbacks of a show
/// <see cref="CurrentShowId"/> names it, so a listener can tell its own show from someone else's.
/// </summary>
public sealed class AdNetworkB
{
    public const string VideoPlacement = "video";
    public const string RewardedVideoPlacement = "rewardedVideo";

    private readonly AdStandIns _host;
    private readonly List<IVideoAdListener> _listeners = new();
    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _loadGeneration = new(StringComparer.Ordinal);
    private int _nextShowId;

    internal AdNetworkB(AdStandIns host) => _host = host;

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public IReadOnlyList<IVideoAdListener> Listeners => _listeners;
    /// <summary>The show whose events are being delivered; 0 outside a callback.</summary>
    public int CurrentShowId { get; private set; }
    public int ShowCount { get; private set; }

    public void Initialize(string gameId)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        Load(VideoPlacement);
        Load(RewardedVideoPlacement);
    }

    public void AddListener(IVideoAdListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }
    public void RemoveListener(IVideoAdListener listener) => _listeners.Remove(listener);

    public bool IsReady(string placementId) => IsInitialized && _ready.TryGetValue(placementId, out var r) && r;

    /// <summary>
    /// Shows a placement and returns the show's id. A show that cannot play (not ready, another ad in front, or
    /// failing by the settings) still ends: its error and a Failed finish arrive on the next frame.
    /// </summary>
    public int Show(string placementId)
    {
        int id = ++_nextShowId;
        ShowCount++;
        string? why = !IsInitialized ? "Ad network B is not initialised."
            : !IsReady(placementId) ? $"Placement '{placementId}' is not ready."
            : _host.IsShowingFullScreen ? "Another full-screen ad is showing."
            : _host.Settings.ForcedResult == VideoShowResult.Failed ? $"Placement '{placementId}' could not be shown." : null;
        if (why != null)
        {
            _host.Post(() =>
            {
                Dispatch(id, l => l.OnVideoAdError(why));
                Dispatch(id, l => l.OnVideoAdFinished(placementId, VideoShowResult.Failed));
            }, "video failed");
            return id;
        }
        _ready[placementId] = false;
        var kind = placementId == RewardedVideoPlacement ? FullScreenKind.RewardedVideo : FullScreenKind.Video;
        _host.BeginFullScreen(new FullScreenShow(kind, placementId, _host.Settings.VideoSeconds, 0f, result =>
        {
            Dispatch(id, l => l.OnVideoAdFinished(placementId, result));
            Load(placementId);
        }));
        _host.Post(() => Dispatch(id, l => l.OnVideoAdStarted(placementId)), "video started");
        return id;
    }

    private void Load(string placementId)
    {
        _ready[placementId] = false;
        int gen = _loadGeneration[placementId] = (_loadGeneration.TryGetValue(placementId, out var g) ? g : 0) + 1;
        var kind = placementId == RewardedVideoPlacement ? AdKind.RewardedVideo : AdKind.Video;
        _host.After(_host.Settings.LoadDelaySeconds, () =>
        {
            if (_loadGeneration[placementId] != gen || !_host.Settings.Fills(kind)) return;
            _ready[placementId] = true;
            Dispatch(0, l => l.OnVideoAdReady(placementId));
        }, placementId + " load");
    }

    /// <summary>Makes a placement (not) ready at once, as a test or the ad test scene wants it.</summary>
    public void SetReady(string placementId, bool ready)
    {
        _loadGeneration[placementId] = (_loadGeneration.TryGetValue(placementId, out var g) ? g : 0) + 1;
        _ready[placementId] = ready;
    }

    private void Dispatch(int showId, Action<IVideoAdListener> call)
    {
        var snapshot = _listeners.ToArray();
        int saved = CurrentShowId;
        CurrentShowId = showId;
        try
        {
            foreach (var l in snapshot)
            {
                if (!_listeners.Contains(l) || l is EngineObject { IsDestroyed: true }) continue;
                try { call(l); }
                catch (Exception e) { _host.Engine.Log.Error($"{l.GetType().Name} (video listener): {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally { CurrentShowId = saved; }
    }
}
