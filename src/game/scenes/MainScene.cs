using Game.Ads;
using Game.Shell;
using Host;

namespace Game.Scenes;

public static class MainScene
{
    public sealed record Handles(MobileAdsManager Ads, StartScreen Start, StartScreenView View);

    /// <summary>
    /// The start scene: the ad manager (kept for the run), start-up, and the title screen; loads the home scene
    /// after 3 s. Variants with the alternative analytics starter carry it first, so its key opens the session.
    /// </summary>
    [Scene("Main")]
    public static Handles Build(Engine engine)
    {
        var variant = Variants.Resolve(engine.Options);
        var ads = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();
        CrossPromoWindow.InstallIfMissing();
        var go = new GameObject("StartScreen");
        if (variant.UsesTallixSet) go.AddComponent<TallixSet>();
        var start = go.AddComponent<StartScreen>();
        start.FirstLevel = "GameScene";
        var view = go.AddComponent<StartScreenView>();
        view.variant = variant;
        return new Handles(ads, start, view);
    }
}
