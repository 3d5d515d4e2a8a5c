using Game.Ads;
using Host;
using Host.Platform.Ads;
using Host.Testing;

namespace Game.Tests.Ads;

/// <summary>A fresh run with the ad manager in place, stand-in ads loading at once, and plain target scenes.</summary>
internal sealed class AdsWorld : IDisposable
{
    /// <summary>The manager's gate moment: 6 December 2021 19:00 plus 5 days.</summary>
    public static readonly DateTime GateMoment = new(2021, 12, 11, 19, 0, 0);
    /// <summary>
    /// More than four years past the gate moment, and the default start time, so a test of the gate
    /// has to pass its own.
    /// </summary>
    public static readonly DateTime AfterGate = new(2026, 3, 14, 10, 0, 0);

    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public MobileAdsManager M { get; }

    public AdsWorld(DateTime? now = null, string? variant = null, float delay = 0f, params (string key, string value)[] settings)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = now ?? AfterGate,
            Configure = o =>
            {
                if (variant != null) o.Settings["variant"] = variant;
                // Invariant culture writes half a second as 0.5 on machines that use a decimal
                // comma too.
                o.Settings["ads.delay"] = delay.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Applied last, so a pair with the same key replaces the variant or delay set
                // above.
                foreach (var (k, v) in settings) o.Settings[k] = v;
            },
        });
        Ads = AdStandIns.Of(Host.Engine);
        // Registered before the load below, which asks for Start by name.
        foreach (var name in new[] { "Start", "GameScene", "Games", "OutDoor" })
            Host.Engine.Scenes.Register(name, e => new GameObject(name + "Root"));
        Host.LoadScene("Start");
        MobileAdsManager? m = null;
        Host.Engine.Build(() => m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        M = m!;
        Host.Step();
    }

    public string Scene => Host.Engine.Scenes.ActiveScene.Name;
    public int Loads(AdKind kind) => Ads.A.LoadCount(kind);
    public void Close() => Ads.PressClose();
    public int LogCount(string text) => Host.Log.Entries.Count(e => e.Text == text);

    public void Dispose() => Host.Dispose();
}
