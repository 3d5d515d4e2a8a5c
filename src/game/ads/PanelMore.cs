using Game.Shell;
using Host;
using Host.Platform;
using Host.Rendering;

namespace Game.Ads;

/// <summary>The home menu's panel of app buttons; each button is named after the package id it opens.</summary>
public sealed class PanelMore : Behaviour
{
    public void ClickMoreApp(string ButtonName) => StoreLinks.Open(ButtonName);

    public void CloseMoreApp()
    {
        if (UIOutDoor.instance is { isShowBanner: true } menu)
            MobileAdsManager.Instance?.ShowBannerAds(menu.isBannerTop ? TextAnchor.UpperCenter : TextAnchor.LowerCenter);
        GameObject.SetActive(false);
    }
}
