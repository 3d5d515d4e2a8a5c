using Game.Ads;
using Game.Shell;
using Host;

namespace Game.Scenes;

public static class MainScene
{
    /// <summary>
    /// The start scene: the ad manager (kept for the run), start-up, and the title screen; loads the home scene
    /// after 3 s. Variants with the alternative analytics starter carry it first, so its key opens the session.
    /// </summary>
    [Scene("Main")]
    public static void Build(Engine engine)
    {
        var variant = Variants.Resolve(engine.Options);
        new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();
        var start = new GameObject("StartScreen");
        if (variant.UsesTallixSet) start.AddComponent<TallixSet>();
        start.AddComponent<StartScreen>().FirstLevel = "GameScene";
        start.AddComponent<StartScreenView>().variant = variant;
    }
}
