using Game.Shell;
using Host;
using Host.Platform;
using Host.Rendering;

namespace Game.Ads;

/// <summary>
/// The one-time popup of other games on the first home visit of a run: each run shows the next app of
/// <see cref="GameLink"/> ("MoreGameLink" remembers which), with a Download and a Close button.
/// </summary>
public sealed class UIMoreGames : Behaviour
{
    public const string MoreGameLinkKey = "MoreGameLink";

    public List<string> GameLink = new();
    public List<GameObject> MorePanel = new();
    public GameObject? ClickButton, CloseButton;
    public int CurrentIndex;
    public int CurrentIndex2;

    protected override void Start()
    {
        if (!PlayerPrefsKey.IsFirstLoad || PlayerPrefsKey.IsShowAdsBefore) return;
        PlayerPrefsKey.IsFirstLoad = false;
        CurrentIndex = Prefs.GetInt(MoreGameLinkKey, 0);
        ResetShow();
    }

    public bool IsShown => GameObject.ActiveSelf && MorePanel.Exists(p => p.Exists() && p.ActiveSelf);

    public void ResetShow()
    {
        int count = Math.Min(GameLink.Count, MorePanel.Count);
        if (count == 0) return;
        // a saved index from a longer list (or a damaged one) falls back to the first app
        if (CurrentIndex < 0 || CurrentIndex >= count) CurrentIndex = 0;
        for (int i = 0; i < MorePanel.Count; i++)
            if (MorePanel[i].Exists()) MorePanel[i].SetActive(i == CurrentIndex);
        CurrentIndex2 = CurrentIndex;
        if (ClickButton.Exists()) ClickButton.SetActive(true);
        if (CloseButton.Exists()) CloseButton.SetActive(true);
        PlayerPrefsKey.IsShowNativeMore = true;
        MobileAdsManager.Instance?.HideBannerAds();
        CurrentIndex = CurrentIndex + 1 >= count ? 0 : CurrentIndex + 1;
        Prefs.SetInt(MoreGameLinkKey, CurrentIndex);
    }

    public void ClickDownLoad()
    {
        if (CurrentIndex2 >= 0 && CurrentIndex2 < GameLink.Count) StoreLinks.Open(GameLink[CurrentIndex2]);
    }

    public void CloseMore()
    {
        GameObject.SetActive(false);
        PlayerPrefsKey.IsShowNativeMore = false;
        MobileAdsManager.Instance?.ShowBannerAds(TextAnchor.LowerCenter);
    }
}
