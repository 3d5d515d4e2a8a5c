using Game.Ads;
using Game.Scenes;
using Game.Tests.Ads;
using Host;
using Host.Platform;
using Host.Platform.Ads;
using Host.Testing;

namespace Game.Tests.MiniGames;

/// <summary>
/// A fresh run with the real mini-game scenes, a plain stand-in for the home scene, and (when asked) the ad manager
/// with the stand-in ads filled as <c>fill</c> says ("none" by default: every exit goes straight through).
/// </summary>
internal sealed class MiniGameWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public MobileAdsManager? M { get; }

    public MiniGameWorld(bool adManager = false, string fill = "none", int seed = 12345, string[]? leaveOut = null, params (string key, string value)[] settings)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = AdsWorld.AfterGate,
            Seed = seed,
            Configure = o =>
            {
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.fill"] = fill;
                foreach (var (k, v) in settings) o.Settings[k] = v;
            },
        });
        Ads = AdStandIns.Of(Host.Engine);
        if (leaveOut == null) SceneRegistry.RegisterAll(Host.Engine.Scenes);
        else
            foreach (var (name, recipe) in SceneRegistry.Builders)
                if (Array.IndexOf(leaveOut, name) < 0) Host.Engine.Scenes.Register(name, recipe.Prepare, recipe.Build);
        Host.Engine.Scenes.Register("GameScene", e => new GameObject("HomeStandIn"));
        if (adManager)
        {
            Host.LoadScene("GameScene");
            MobileAdsManager? m = null;
            Host.Engine.Build(() => m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
            M = m;
            Host.Step(3);
        }
    }

    /// <summary>
    /// A host for one little game played on its own: quick stand-in ads (no delay, one-second videos) filled as
    /// <paramref name="fill"/> says, and a plain "Games" to leave for.
    /// </summary>
    public static HeadlessHost LoneGameHost(string fill, string? dataDir = null)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            Start = AdsWorld.AfterGate,
            DataDirectory = dataDir,
            Configure = o =>
            {
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                o.Settings["ads.fill"] = fill;
            },
        });
        host.Engine.Scenes.Register("Games", e => new GameObject("GamesRoot"));
        return host;
    }

    public string Scene => Host.Engine.Scenes.ActiveScene.Name;
    public RecordingUrlOpener Links => (RecordingUrlOpener)Host.Engine.Options.UrlOpener!;

    /// <summary>Loads a scene at once, runs its first frame and answers its handle.</summary>
    public T Load<T>(string scene) where T : class
    {
        Host.LoadScene(scene);
        Host.Step();
        return Host.Engine.Scenes.Handle<T>() ?? throw new InvalidOperationException(scene + " has no " + typeof(T).Name);
    }

    /// <summary>Steps until the named scene is active (a background load takes a moment).</summary>
    public void RunUntilScene(string name, int maxFrames = 300) => Host.RunUntil(() => Scene == name, maxFrames, "scene " + name);

    public int Coins => Host.Engine.Prefs.GetInt("GameCoins", 200);

    public void Dispose() => Host.Dispose();
}
