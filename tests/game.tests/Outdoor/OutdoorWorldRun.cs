using Game.Ads;
using Game.Outdoor;
using Game.Scenes;
using Game.Tests.Ads;
using Host;
using Host.Platform.Ads;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Outdoor;

/// <summary>
/// A run of the real outdoor scenes: every registered scene, the ad manager with stand-in ads (videos ready when
/// asked), the chosen variant, and saved values seeded before the first scene.
/// </summary>
internal sealed class OutdoorWorldRun : IDisposable
{
    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public MobileAdsManager M { get; }

    public OutdoorWorldRun(string variant = "dogs", string fill = "all", params (string key, int value)[] ints)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = AdsWorld.AfterGate,
            Configure = o =>
            {
                o.Settings["variant"] = variant;
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                o.Settings["ads.fill"] = fill;
            },
        });
        Ads = AdStandIns.Of(Host.Engine);
        foreach (var (k, v) in ints) Prefs.SetInt(k, v);
        // no more-games popup over the home menu on its first visit
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
        SceneRegistry.RegisterAll(Host.Engine.Scenes);
        Host.Engine.Scenes.Register("Start", _ => new GameObject("StartRoot"));
        Host.LoadScene("Start");
        MobileAdsManager? m = null;
        Host.Engine.Build(() => m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        M = m!;
        Host.Step(2);
    }

    public OutDoorHandles Load(string scene = "OutDoor")
    {
        Host.LoadScene(scene);
        Host.Step(2);
        return Host.Engine.Scenes.Handle<OutDoorHandles>()!;
    }

    public string Scene => Host.Engine.Scenes.ActiveScene.Name;

    public UIButton Button(OutDoorHandles h, string name)
        => h.Loader.UIRoot!.GetComponentsInChildren<UIButton>(true).First(b => b.GameObject.Name == name);

    public void Tap(UIButton b)
    {
        Host.TapUI(b);
        Host.Step();
    }

    public IEnumerable<LogEntry> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
