using Game.Ads;
using Host;

namespace Game.Scenes;

public static class AdsTestScene
{
    public sealed record Handles(MobileAdsManager Ads, AdsTest Test, AdsTestPanel Panel);

    /// <summary>The ad test scene: every ad path on buttons. Brings its own manager when started directly.</summary>
    [Scene("AdsTest")]
    public static Handles Build(Engine engine)
    {
        var ads = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();
        var root = new GameObject("AdsTest");
        var test = root.AddComponent<AdsTest>();
        var cross = new GameObject("CrossBtn");
        cross.Transform.SetParent(root.Transform);
        cross.SetActive(false);
        test.crossBtn = cross;
        var panel = root.AddComponent<AdsTestPanel>();
        panel.test = test;
        return new Handles(ads, test, panel);
    }
}
