using Game.Ads;
using Game.Shell;
using Host;
using Host.Platform;

namespace Game.MiniGames.Menu;

/// <summary>
/// The mini-game menu: a tile per game, links to the maker's other apps and the way back home. Every button does
/// nothing while the host's UI has the pointer or within half a second of a closed promotion window (and after
/// launch).
/// </summary>
public sealed class UIGames : Behaviour
{
    /// <summary>Store package ids of the maker's other apps, indexed by the link buttons.</summary>
    public string[] GamesList =
    [
        "com.echopet.talkingcat", "com.echopet.talkingdog", "com.echopet.talkingpanda", "com.echopet.talkinghorse",
        "com.echopet.talkingfox", "com.echopet.talkingrabbit", "com.echopet.talkingpenguin", "com.echopet.talkingtiger",
        "com.echopet.talkinglion", "com.echopet.talkinggoat", "com.echopet.talkingwolf", "com.echopet.talkingbear",
        "com.echopet.talkingraccoon", "com.echopet.talkingparrot", "com.echopet.talkingpanther",
    ];

    public GameObject? LoadingPanel;
    public List<IDownloadMarker> SetState = new();
    public GameObject[] TopLinkGames = [];
    public int CurrentIndex;

    private bool _started;

    protected override void Start()
    {
        var m = MobileAdsManager.Instance;
        if (m.Exists()) m.ShowBannerAds(TextAnchor.LowerCenter);
        // a frozen game left behind must not freeze the menu, ad manager or not
        Time.Scale = 1f;
        _started = true;
        // one walk over the links row shows each app's store badge
        CurrentIndex = 0;
        SetDownloadState();
    }

    protected override void Update()
    {
        if (!_started || !LittleGame.BackPressed) return;
        if (LoadingPanel.Exists() && LoadingPanel.ActiveSelf) return;
        ExitGames();
    }

    protected override void OnDestroy()
    {
        var m = MobileAdsManager.Instance;
        if (m.Exists()) m.HideBannerAds();
    }

    /// <summary>Loads the named game in the background behind <see cref="LoadingPanel"/>.</summary>
    public void SelectGames(string number)
    {
        if (PlayerPrefsKey.IsMouseOvePlexi) return;
        if (LoadingPanel.Exists()) LoadingPanel.SetActive(true);
        var op = SceneManager.LoadSceneAsync(number);
        // a game not built yet is refused (and logged) by the engine: the menu stays usable
        if (op == null && LoadingPanel.Exists()) LoadingPanel.SetActive(false);
    }

    /// <summary>Opens the store page of <see cref="GamesList"/>[index]; text that is not an index opens nothing.</summary>
    public void OpenGameLink(string indexSet)
    {
        if (PlayerPrefsKey.IsMouseOvePlexi) return;
        if (LinkFor(indexSet) is { } id) StoreLinks.Open(id);
    }

    /// <summary>The package id a link button's text names, or null.</summary>
    public string? LinkFor(string? indexSet)
    {
        if (!int.TryParse(indexSet, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)) return null;
        if (index < 0 || index >= GamesList.Length) return null;
        return GamesList[index];
    }

    /// <summary>Back home, through an interstitial or a video first (a coin flip).</summary>
    public void ExitGames()
    {
        if (PlayerPrefsKey.IsMouseOvePlexi) return;
        var m = MobileAdsManager.Instance;
        if (m.Exists()) m.HideBannerAds();
        if (Rand.Range(0, 2) == 1) LittleGame.LeaveWithAd(MiniGameScenes.Home);
        else LittleGame.LeaveWithVideoFirst(MiniGameScenes.Home);
    }

    /// <summary>Visits the next active marker of the links row, from <see cref="CurrentIndex"/> on.</summary>
    public void SetDownloadState()
    {
        while (CurrentIndex < SetState.Count)
        {
            var marker = SetState[CurrentIndex++];
            if (marker.IsMarkerActive)
            {
                marker.SetInstallState();
                return;
            }
        }
    }
}
