using Game.Ads;
using Host;

namespace Game.Shell;

/// <summary>The two extra scene buttons of the parrot builds.</summary>
public sealed class UIParrot : Behaviour
{
    public void GoDress()
    {
        MobileAdsManager.Instance?.HideBannerAds();
        SceneManager.LoadScene("DressScene");
    }

    public void GoFly()
    {
        MobileAdsManager.Instance?.HideBannerAds();
        SceneManager.LoadScene("FlyScene");
    }
}
