/*
 * Drives the start-up path in a headless host, from Logo through Main to GameScene, and checks
 * what the start screen leaves behind in analytics, ads, preferences and screen settings. Run
 * builds a host with three analytics keys and 0.05 s frames; a test then loads a scene, steps
 * frames and asserts. Much of the result is read through statics such as Prefs,
 * AnalyticsService.GetInstance() and MobileAdsManager.Instance, which take no host argument. A
 * test therefore creates its host first and keeps it alive with using until its last assert.
 */
using Game.Ads;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using Host.Testing;

namespace Game.Tests.Shell;

public class StartupTests
{
    /// <summary>
    /// The keys differ so that a test can tell which variant's key was picked. Each is 20 capitals
    /// and digits, the form that Key_form in VariantTests accepts; a key of another form would be
    /// read as unset.
    /// </summary>
    private const string HuskyKey = "HUSKYKEY000000000001";
    private const string RabbitKey = "RABBITKEY00000000002";
    private const string BunnyKey = "BUNNYKEY000000000003";

    /// <summary>
    /// The caller owns the returned host and must dispose it. No scene is loaded yet, so a test can
    /// still change the screen or the microphone lookup before LoadScene.
    /// </summary>
    private static HeadlessHost Run(string? dataDir = null, string? productName = null, DateTime? start = null, params (string k, string v)[] settings)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            DataDirectory = dataDir,
            ProductName = productName ?? "",
            Start = start,
            FrameSeconds = 0.05f,
            Configure = o =>
            {
                o.Settings["analytics.husky.key"] = HuskyKey;
                o.Settings["analytics.rabbit.key"] = RabbitKey;
                o.Settings["analytics.bunny.key"] = BunnyKey;
                // Applied after the three keys, so a test's pair with the same name replaces the
                // default.
                foreach (var (k, v) in settings) o.Settings[k] = v;
            },
        });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        // RegisterAll also supplies a GameScene, the one ProbeTests loads, so this registration
        // has to come after it. Its builder makes a single object, which keeps these tests apart
        // from the full home.
        host.Engine.Scenes.Register("GameScene", e => new GameObject("Home"));
        return host;
    }

    /// <summary>
    /// Throws with the type's name when nothing is found, so a failing test says which component is
    /// missing. It takes whatever FindObjectOfType returns and does not check that there is just
    /// one.
    /// </summary>
    private static T Only<T>() where T : class => Behaviour.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    [Fact]
    public void Logo_stays_its_sleep_time_then_main_stays_three_seconds()
    {
        using var host = Run();
        Assert.Equal(0, host.Engine.Scenes.IndexOf("Logo"));
        host.LoadScene("Logo");
        // RunUntil gives back the number of frames it ran, here at most 400, or 20 s. At 0.05 s a
        // frame the range below means about 100 to 102 frames, and the later one about 60 to 62.
        int logoFrames = host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Main", 400);
        Assert.InRange(logoFrames * 0.05f, 5f, 5.1f);
        int mainFrames = host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "GameScene", 400);
        Assert.InRange(mainFrames * 0.05f, 3f, 3.1f);
        Assert.NotNull(MobileAdsManager.Instance);
    }

    [Fact]
    public void Start_screen_settles_the_run()
    {
        using var host = Run();
        // Set before Main loads, because the start screen copies the safe area into
        // PlayerPrefsKey.SaveArea by the end of the first frame.
        host.Engine.Screen.SafeArea = new Rect(40, 0, 1200, 700);
        host.LoadScene("Main");
        host.Step();
        Assert.Equal(new Rect(40, 0, 1200, 700), PlayerPrefsKey.SaveArea);
        Assert.Equal(StartScreen.NeverSleep, host.Engine.Screen.SleepTimeout);
        Assert.Equal(30, host.Engine.Screen.TargetFrameRate);
        Assert.Contains(host.Log.Entries, e => e.Text == " No Microphone ");
    }

    [Fact]
    public void A_listed_microphone_logs_nothing()
    {
        using var host = Run();
        // The lookup is a static delegate, so it has to be replaced before Main loads the screen
        // that calls it.
        StartScreen.ListMicrophones = () => ["Built-in microphone"];
        host.LoadScene("Main");
        Assert.DoesNotContain(host.Log.Entries, e => e.Text == " No Microphone ");
    }

    [Fact]
    public void First_launch_pet_is_written_only_once()
    {
        // The unique folder gives the two hosts below a preference store that only they share.
        string dir = Path.Combine(Path.GetTempPath(), "echopet-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first host before the second opens the same folder, as
            // a real restart would.
            using (var first = Run(dir))
            {
                first.LoadScene("Main");
                Assert.Equal(2, Prefs.GetInt("StateDog_0"));
                // The default of -1 tells a written 0 from a missing entry.
                Assert.Equal(0, Prefs.GetInt("CurrentDog", -1));
                // All three values now differ from what a first launch leaves, so a second launch
                // that wrote them again would show up.
                Prefs.SetInt("StateDog_0", 1);
                Prefs.SetInt("StateDog_3", 2);
                Prefs.SetInt("CurrentDog", 3);
            }
            // Declared inside the try, so it is disposed before the finally block deletes its
            // folder.
            using var second = Run(dir);
            second.LoadScene("Main");
            Assert.Equal(1, Prefs.GetInt("StateDog_0"));
            Assert.Equal(3, Prefs.GetInt("CurrentDog"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// With no product name the host falls back to the husky variant's own. Any other name tried
    /// here gives the rabbit key, even the bunny's, although a bunny key is set: the start screen
    /// does not search the variants for a match.
    /// </summary>
    [Theory]
    [InlineData(null, HuskyKey)]
    [InlineData("EchoPet Rabbit", RabbitKey)]
    [InlineData("Nobody's Pet", RabbitKey)]
    [InlineData("EchoPet Bunny", RabbitKey)]
    public void Start_screen_picks_the_key_by_exact_product_name(string? productName, string key)
    {
        using var host = Run(productName: productName);
        host.LoadScene("Main");
        var start = Only<StartScreen>();
        Assert.Equal(key, start._androidApiKey);
        Assert.True(AnalyticsService.GetInstance().SessionStarted);
        Assert.Equal(AnalyticsLogLevel.All, AnalyticsService.GetInstance().LogLevel);
    }

    [Fact]
    public void Keys_never_reach_the_log_or_the_event_log()
    {
        using var host = Run(settings: ("variant", "rabbit"));
        host.LoadScene("Main");
        host.Step(3);
        var analytics = AnalyticsService.GetInstance();
        // Shows that the session really runs on the rabbit key; without that, the key's absence
        // from the logs would prove nothing.
        Assert.True(analytics.SessionUsesKey(RabbitKey));
        string events = File.ReadAllText(analytics.EventLogPath);
        // Shows that the event log was written, so the searches below do not pass on an empty
        // file.
        Assert.Contains("session_start", events, StringComparison.Ordinal);
        foreach (var k in new[] { HuskyKey, RabbitKey, BunnyKey })
        {
            Assert.DoesNotContain(k, events, StringComparison.Ordinal);
            Assert.DoesNotContain(host.Log.Entries, e => e.Text.Contains(k, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Unset_key_is_reported_once_without_its_value()
    {
        // Run sets no key for the lion, which makes it the unset case.
        using var host = Run(settings: ("variant", "lion"));
        host.LoadScene("Main");
        // The second load asks for the key again; Single then fails if the warning is repeated.
        host.LoadScene("Main");
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("analytics.lion.key", StringComparison.Ordinal));
        Assert.Equal("", Only<StartScreen>()._androidApiKey);
    }

    /// <summary>
    /// The two rows lie two minutes apart, one on each side of the moment from which the start
    /// screen may ask early.
    /// </summary>
    [Theory]
    [InlineData(2021, 11, 13, 18, 59, false)]
    [InlineData(2021, 11, 13, 19, 1, true)]
    public void Early_interstitial_request_waits_for_its_date(int y, int mo, int d, int h, int mi, bool requested)
    {
        using var host = Run(start: new DateTime(y, mo, d, h, mi, 0), settings: ("ads.delay", "2"));
        host.LoadScene("Main");
        host.Step();
        // the manager's own start-up request is held, so a request from the start screen is throttled and logged
        Assert.Equal(requested, host.Log.Contains("Interstitial Is Loading"));
    }

    [Fact]
    public void No_early_request_when_an_interstitial_is_ready()
    {
        // With no delay the manager's own load is finished by the time of the asserts, so the
        // start screen has nothing to ask for. The load count of 1 confirms that the manager's
        // request was the only one.
        using var host = Run(settings: ("ads.delay", "0"));
        host.LoadScene("Main");
        host.Step();
        Assert.True(MobileAdsManager.Instance!.IsInterstitialReady);
        Assert.False(host.Log.Contains("Interstitial Is Loading"));
        Assert.Equal(1, AdStandIns.Of(host.Engine).A.LoadCount(AdKind.Interstitial));
    }

    [Fact]
    public void Tallix_set_starts_the_session_once_and_picks_by_substring()
    {
        // Bunny is one of the variants with UsesTallixSet, so Main holds a Tallix set beside the
        // start screen.
        using var host = Run(settings: ("variant", "bunny"));
        host.LoadScene("Main");
        var analytics = AnalyticsService.GetInstance();
        Assert.True(analytics.SessionUsesKey(BunnyKey));
        Assert.False(PlayerPrefsKey.IsFirstLoad);
        // Taken after the first load, which has already added to the count. The second load may
        // add only one, since IsFirstLoad is now false.
        int starts = analytics.SessionStartCount;
        host.LoadScene("Main");
        Assert.Equal(starts + 1, analytics.SessionStartCount); // only the start screen's call, which is ignored
        Assert.True(analytics.SessionUsesKey(BunnyKey));
    }

    [Fact]
    public void Tallix_set_keeps_the_scenes_key_when_no_name_matches()
    {
        using var host = Run(productName: "EchoPet Husky");
        const string sceneKey = "SCENEKEY000000000009";
        TallixSet? t = null;
        // The key is assigned inside the Build callback, so it is in place when the component
        // starts its session; the last assert depends on that.
        host.Engine.Build(() => { t = new GameObject("T").AddComponent<TallixSet>(); t._androidApiKey = sceneKey; });
        Assert.Equal(sceneKey, t!._androidApiKey);
        Assert.True(AnalyticsService.GetInstance().SessionUsesKey(sceneKey));
    }

    [Fact]
    public void Tallix_assert_logs_only_failures()
    {
        using var host = Run();
        TallixSet? t = null;
        host.Engine.Build(() => t = new GameObject("T").AddComponent<TallixSet>());
        t!.Assert(true, "fine", null);
        t.Assert(false, "broken", "ctx");
        t.AssertNotNull(null, "ignored", null);
        // Matches only the start of the text, so whatever is logged after the message does not
        // matter.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_variants_title_is_our_brand_and_its_animal()
    {
        foreach (var v in Variants.All)
        {
            Assert.StartsWith("EchoPet ", v.Title, StringComparison.Ordinal);
            Assert.DoesNotContain("Talking", v.Title, StringComparison.Ordinal);
            // The prefix is 8 characters long, so a title needs at least one more to name its
            // animal.
            Assert.True(v.Title.Length > "EchoPet ".Length, v.Id);
        }
    }

    [Fact]
    public void Every_variants_start_screen_paints()
    {
        using var host = Run();
        foreach (var v in Variants.All)
        {
            // A fresh painter for each variant keeps the command count from adding up over the
            // loop.
            var p = new RecordingPainter(1280, 720);
            StartScreenView? view = null;
            host.Engine.Build(() => { view = new GameObject("V").AddComponent<StartScreenView>(); view.variant = v; });
            view!.Paint(p);
            Assert.NotNull(p.TextCommand(v.Title));
            Assert.True(p.Commands.Count > 40, v.Id);
            Behaviour.Destroy(view.GameObject);
        }
    }

    [Fact]
    public void Fps_readout_counts_frames_over_its_interval()
    {
        using var host = Run();
        host.FrameSeconds = 1f / 50f;
        FpsDisplay? fps = null;
        host.Engine.Build(() => fps = new GameObject("Fps").AddComponent<FpsDisplay>());
        host.RunFor(1f);
        // At 50 frames a second, a frame on the edge of the interval may fall on either side,
        // hence 49 or 50.
        Assert.InRange(fps!.Shown, 49, 50);
        var p = new RecordingPainter(1280, 720).PaintFrame(host.Engine);
        Assert.Contains(p.Texts, t => t is { Text: "FPS:49" or "FPS:50", Size: 72f });
    }

    [Fact]
    public void Fps_readout_counts_real_time_below_the_frame_time_cap()
    {
        using var host = Run();
        // Frames of 0.5 s give a true rate of 2. Counting by the capped frame time of 1/3 s would
        // show 3 instead.
        host.FrameSeconds = 1f / 2f; // beyond the 1/3 s cap on frame time
        FpsDisplay? fps = null;
        host.Engine.Build(() => fps = new GameObject("Fps").AddComponent<FpsDisplay>());
        host.RunFor(3f);
        Assert.Equal(2, fps!.Shown);
    }
}
