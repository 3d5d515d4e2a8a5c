using Game.Ads;
using Host;

namespace Game.Scenes;

public static class AdsTestScene
{
    /// <summary>The ad test scene: every ad path on buttons. Brings its own manager when started directly.</summary>
    [Scene("AdsTest")]
    public static void Build(Engine engine)
    {
        new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();
        var root = new GameObject("AdsTest");
        var test = root.AddComponent<AdsTest>();
        var cross = new GameObject("CrossBtn");
        cross.Transform.SetParent(root.Transform);
        cross.SetActive(false);
        test.crossBtn = cross;
        root.AddComponent<AdsTestPanel>().test = test;
    }
}
