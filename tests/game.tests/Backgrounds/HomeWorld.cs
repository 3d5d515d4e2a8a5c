using System.Numerics;
using Game.Ads;
using Game.Scenes;
using Host;
using Host.Animation;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Backgrounds;

/// <summary>
/// The real home scene with the ad manager beside it: videos ready or not, a fixed clock, a screen size and saved
/// values given up front. The pet has walked in when the constructor returns.
/// </summary>
internal sealed class HomeWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public MobileAdsManager Ads { get; }
    public GameScene.Handles H { get; private set; } = null!;

    public HomeWorld(bool videos = false, int width = 1280, int height = 720, string variant = "husky", Action<EngineOptions>? configure = null,
        string? dataDir = null, params (string key, int value)[] ints)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Local),
            ScreenWidth = width,
            ScreenHeight = height,
            DataDirectory = dataDir,
            Configure = o =>
            {
                o.Settings["variant"] = variant;
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                o.Settings["ads.fill"] = videos ? "all" : "none";
                configure?.Invoke(o);
            },
        });
        foreach (var (k, v) in ints) Prefs.SetInt(k, v);
        // the one-time popup of other games stays away
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
        SceneRegistry.RegisterAll(Host.Engine.Scenes);
        MobileAdsManager? m = null;
        Host.Engine.Build(() =>
        {
            m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>();
            EngineObject.DontDestroyOnLoad(m);
        });
        Ads = m!;
        Load();
    }

    /// <summary>Loads the home scene (again) and waits for the pet to stand on its spot.</summary>
    public GameScene.Handles Load()
    {
        Assert.True(Host.LoadScene(GameScene.SceneName));
        Host.Step(2);
        H = Host.Engine.Scenes.Handle<GameScene.Handles>() ?? throw new InvalidOperationException("no home handles");
        var animator = H.Pet.GetComponent<Animator>()!;
        Host.RunUntil(() => !animator.IsInTransition(0) && animator.GetCurrentAnimatorStateInfo(0).IsTag("Idle"), 300, "idle after the entry");
        var walkIn = H.Toys.WalkIn.Transform;
        Host.RunUntil(() => !global::Host.Tweens.Tweening.IsTweening(walkIn) && Vector3.Distance(walkIn.LocalPosition, H.PlayerPos.LocalPosition) < 1e-4f, 400, "on its spot");
        return H;
    }

    public void Tap(UIButton b)
    {
        Assert.True(b.GameObject.ActiveInHierarchy, b.GameObject.Name + " is not shown");
        Host.TapUI(b);
        Host.Step();
    }

    /// <summary>Opens the chooser and brings background <paramref name="n"/> to the carousel's centre.</summary>
    public void Centre(int n)
    {
        var b = H.Backgrounds;
        if (!b.Panel.ActiveSelf) Tap(b.BackgroundButton);
        b.Chooser.CentreOnItem(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Host.RunUntil(() => b.Chooser.Centred == n && !b.Carousel.IsMoving, 240, "background " + n + " centred");
        Host.Step(2);
    }

    public int Coins => Game.Shell.PlayerPrefsKey.GetGameCoins();
    public bool Logged(string text, LogLevel? level = null) => Host.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));
    public IEnumerable<LogEntry> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
