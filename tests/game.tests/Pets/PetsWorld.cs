using Game.Ads;
using Game.Scenes;
using Game.Tests.Ads;
using Host;
using Host.Platform.Ads;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Pets;

/// <summary>
/// A run for the pet scenes: the ad manager with stand-in ads (none ready unless asked), the real store and
/// dressing scenes, and a plain home scene to return to. Saved values can be seeded before the first scene.
/// </summary>
internal sealed class PetsWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public MobileAdsManager M { get; }

    public PetsWorld(string variant = "husky", bool videos = false, string? dataDir = null, DateTime? now = null, string? fill = null, params (string key, int value)[] ints)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = now ?? AdsWorld.AfterGate,
            DataDirectory = dataDir,
            Configure = o =>
            {
                o.Settings["variant"] = variant;
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                // An explicit fill wins over the videos flag; without one, true becomes "all" and
                // false "none".
                o.Settings["ads.fill"] = fill ?? (videos ? "all" : "none");
            },
        });
        Ads = AdStandIns.Of(Host.Engine);
        // Saving must follow the creation of the host and precede the first scene load, so that
        // scenes find the seeded values when they are built.
        foreach (var (k, v) in ints) Prefs.SetInt(k, v);
        var scenes = Host.Engine.Scenes;
        scenes.Register("Start", _ => new GameObject("StartRoot"));
        scenes.Register("GameScene", _ => new GameObject("HomeRoot"));
        scenes.Register(PlayerStoreScene.SceneName, PlayerStoreScene.Build);
        scenes.Register(DressScene.SceneName, DressScene.Build);
        Host.LoadScene("Start");
        // The variable is filled inside the Build callback, and the assignment to M relies on that
        // callback having run by the time Build returns.
        MobileAdsManager? m = null;
        Host.Engine.Build(() => m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        M = m!;
        Host.Step(2);
    }

    public string Scene => Host.Engine.Scenes.ActiveScene.Name;

    public PlayerStoreHandles Store()
    {
        Host.LoadScene(PlayerStoreScene.SceneName);
        Host.Step(2);
        return Host.Engine.Scenes.Handle<PlayerStoreHandles>()!;
    }

    public DressSceneHandles Dress()
    {
        Host.LoadScene(DressScene.SceneName);
        Host.Step(2);
        return Host.Engine.Scenes.Handle<DressSceneHandles>()!;
    }

    public void Tap(UIButton b)
    {
        Host.TapUI(b);
        Host.Step();
    }

    public int Coins => Game.Shell.PlayerPrefsKey.GetGameCoins();
    /// <summary>
    /// A fallback outside the stored range, such as 99, lets a test tell an unwritten key from a
    /// saved 0 or -1.
    /// </summary>
    public int Int(string key, int fallback = 0) => Prefs.GetInt(key, fallback);
    /// <summary>
    /// Without a level, an entry of any level matches; the text may stand anywhere in the entry and
    /// its case counts.
    /// </summary>
    public bool Logged(string text, LogLevel? level = null) => Host.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));
    public IEnumerable<LogEntry> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
