/*
 * Drives the loading screen from entry to scene switch and checks its ads, its bar timing and its
 * fallbacks. Most tests use LoadingWorld, whose Enter stores the target name and opens the loading
 * scene; frames are then run until the active scene changes. The ad outcome depends on the clock
 * given to the world, on the "ads.fill" setting and on two stored flags, IsShowAdsBefore and
 * IsShowLoadingAds. Tests about timing alone set the clock a day before the gate so that no
 * interstitial gets in the way. The manager is reached through the loading scene's handles, so it
 * has to be read before the switch.
 */
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Platform.Ads;

namespace Game.Tests.Flow;

public class LoadingSceneTests
{
    [Fact]
    public void First_load_of_the_run_shows_one_interstitial_once_past_a_fifth_and_later_loads_none()
    {
        using var w = new LoadingWorld();
        w.Enter("OutDoor");
        // The value -1 means no ad has been seen yet, so the progress is captured only on the
        // first frame that shows one. It is sampled inside the wait because the manager belongs to
        // the loading scene.
        float targetWhenShown = -1f;
        w.Host.RunUntil(() =>
        {
            if (w.Ads.IsShowingFullScreen && targetWhenShown < 0) targetWhenShown = w.Manager._fillTarget;
            return w.Scene == "OutDoor";
        }, 240, "switch to OutDoor");
        Assert.True(targetWhenShown > LoadingSceneManager.AdProgress, $"ad shown at progress {targetWhenShown}");
        Assert.Equal(FullScreenKind.Interstitial, w.Ads.FullScreen!.Kind);
        Assert.True(PlayerPrefsKey.IsShowAdsBefore);
        w.Ads.PressClose();
        w.Host.RunFor(1f);
        Assert.Equal("OutDoor", w.Scene); // the manager loads nothing for the loading screen's ad

        // The first load has set IsShowAdsBefore, so this second load in the same run must finish
        // with no ad on screen.
        w.Enter("GameScene");
        w.Host.RunUntil(() => w.Scene == "GameScene", 240);
        Assert.False(w.Ads.IsShowingFullScreen);
    }

    /// <summary>
    /// One minute on either side of the gate: at 18:59 no ad appears and the flag stays false,
    /// while at 19:01 the ad appears and sets it.
    /// </summary>
    [Theory]
    [InlineData(-60, false)]
    [InlineData(60, true)]
    public void The_first_interstitial_waits_for_its_own_date(int secondsFromGate, bool shown)
    {
        using var w = new LoadingWorld(LoadingWorld.LoadingGate.AddSeconds(secondsFromGate));
        w.Enter("OutDoor");
        bool seen = false;
        // The flag is updated before the scene is compared, so an ad that first appears on the
        // frame of the switch is still counted.
        w.Host.RunUntil(() => { seen |= w.Ads.IsShowingFullScreen; return w.Scene == "OutDoor"; }, 240);
        Assert.Equal(shown, seen);
        Assert.Equal(shown, PlayerPrefsKey.IsShowAdsBefore);
    }

    [Theory]
    [InlineData("all", FullScreenKind.Video)]
    [InlineData("interstitial,banner,rewarded", FullScreenKind.Interstitial)]
    public void A_requested_ad_on_the_way_home_prefers_the_video(string fill, FullScreenKind expected)
    {
        using var w = new LoadingWorld(settings: ("ads.fill", fill));
        w.Host.Step();
        // IsShowAdsBefore set to true rules out the first-load interstitial, so an ad seen here
        // can only come from the request in IsShowLoadingAds.
        PlayerPrefsKey.IsShowAdsBefore = true;
        PlayerPrefsKey.IsShowLoadingAds = true;
        w.Enter("GameScene");
        // The wait also ends at the scene switch, so a missing ad fails on the next check instead
        // of running to the limit.
        w.Host.RunUntil(() => w.Ads.IsShowingFullScreen || w.Scene == "GameScene", 240);
        Assert.True(w.Ads.IsShowingFullScreen);
        Assert.Equal(expected, w.Ads.FullScreen!.Kind);
        if (expected == FullScreenKind.Video) Assert.Equal("video", w.Ads.FullScreen.Placement);
        Assert.False(PlayerPrefsKey.IsShowLoadingAds);
        Assert.True(w.Manager._fillTarget > LoadingSceneManager.AdProgress);
    }

    /// <summary>
    /// The request is cleared even though no ad could answer it; otherwise it would stay stored and
    /// bring up an ad on some later load.
    /// </summary>
    [Fact]
    public void With_nothing_ready_the_load_goes_on_and_the_request_is_cleared_at_the_switch()
    {
        using var w = new LoadingWorld(settings: ("ads.fill", "none"));
        PlayerPrefsKey.IsShowAdsBefore = true;
        PlayerPrefsKey.IsShowLoadingAds = true;
        w.Enter("GameScene");
        w.Host.RunUntil(() => w.Scene == "GameScene", 240);
        Assert.False(w.Ads.IsShowingFullScreen);
        Assert.False(PlayerPrefsKey.IsShowLoadingAds);
    }

    /// <summary>Frames until the bar is full and from then until the switch, with a near-instant background load.</summary>
    private static (int toFull, int fullToSwitch) Measure(LoadingWorld w, bool withAd)
    {
        w.Enter("OutDoor");
        int frames = 0, full = -1;
        while (w.Scene != "OutDoor" && frames < 600)
        {
            // The bar is read before the step, so the index equals the number of frames already
            // run when it was first seen full. If that never happens, full stays at -1 and the
            // caller's range check fails.
            if (full < 0 && SceneManager.Handle<LoadScreen.Handles>()!.Bar.Value >= 1f) full = frames;
            w.Host.Step();
            frames++;
        }
        Assert.Equal("OutDoor", w.Scene);
        Assert.Equal(withAd, w.Ads.IsShowingFullScreen);
        return (full, frames - full);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bar_needs_half_a_second_and_the_switch_comes_a_fifth_of_a_second_after_it_is_full(bool withAd)
    {
        // Passing null keeps the world's default clock, which is past the gate, so the
        // interstitial appears. Both cases share the same limits, which shows that the ad does not
        // hold up the load.
        using var w = new LoadingWorld(withAd ? null : LoadingWorld.LoadingGate.AddDays(-1));
        w.Host.Engine.Options.BackgroundLoadSeconds = 0.02f;
        var (toFull, fullToSwitch) = Measure(w, withAd);
        // at 60 frames a second: 2 bar units per second need 30 frames for the whole bar
        Assert.InRange(toFull, 29, 33);
        // 0.2 s of fade is 12 frames; one more for the held load to switch at the end of its frame
        Assert.InRange(fullToSwitch, 12, 14);
    }

    [Fact]
    public void The_bar_follows_the_load_without_jumping()
    {
        using var w = new LoadingWorld();
        w.Enter("OutDoor");
        float last = 0f;
        // The most the bar may move in one frame, for example 2 / 60 ≈ 0.033 at a speed of 2 and
        // 60 frames a second. The small margin in the checks below absorbs float rounding.
        float step = SceneManager.Handle<LoadScreen.Handles>()!.Manager.ProgressBarSpeed * w.Host.FrameSeconds;
        while (w.Scene != "OutDoor")
        {
            w.Host.Step();
            // The step may just have switched scenes, and the loading screen's handles must not be
            // asked for after that.
            if (w.Scene != LoadScreen.Name) break;
            float v = SceneManager.Handle<LoadScreen.Handles>()!.Bar.Value;
            Assert.True(v - last <= step + 1e-4f, $"bar jumped from {last} to {v}");
            Assert.True(v <= w.Manager._fillTarget + 1e-4f);
            last = v;
        }
    }

    [Fact]
    public void The_bar_stays_below_the_top_while_the_target_is_still_preparing()
    {
        using var w = new LoadingWorld(LoadingWorld.LoadingGate.AddDays(-1));
        w.Host.Engine.Options.PrepareScenesOnWorkers = true;
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        // The preparation reports 0.3 and then blocks on the event, which holds the load at a
        // known point while the test runs frames. The wait has a limit of 20 seconds, so a failed
        // test cannot leave the worker blocked for good.
        w.Host.Engine.Scenes.Register("BigWorld", (_, progress) =>
        {
            progress.Value = 0.3f;
            started.Set();
            release.Wait(TimeSpan.FromSeconds(20));
            return null;
        }, (_, _) => new GameObject("BigWorldRoot"));
        w.Enter("BigWorld");
        w.Host.RunUntil(() => w.Manager._asyncOperation != null, 60, "the load to begin");
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        // Three seconds is six times what the bar needs to fill completely, so a value still at or
        // below 0.3 shows that it is held by the load's progress and not by its own speed.
        w.Host.RunFor(3f);
        var bar = SceneManager.Handle<LoadScreen.Handles>()!.Bar;
        Assert.InRange(bar.Value, 0.2f, 0.3f);
        Assert.Equal(LoadScreen.Name, w.Scene);

        release.Set();
        // Preparation finishes on a worker, outside the frame loop, so it is awaited in real time
        // before frames are run again.
        Assert.True(SpinWait.SpinUntil(() => w.Manager._asyncOperation!.IsPrepared, TimeSpan.FromSeconds(20)));
        w.Host.RunUntil(() => w.Scene == "BigWorld", 240, "switch to BigWorld");
    }

    /// <summary>
    /// No scene is registered as "OutDoor9", so the load cannot start. The manager logs an error
    /// that names the target, goes to "GameScene" and also drops the pending ad request.
    /// </summary>
    [Fact]
    public void A_missing_target_sends_the_player_home()
    {
        using var w = new LoadingWorld();
        PlayerPrefsKey.IsShowLoadingAds = true;
        w.Enter("OutDoor9");
        w.Host.RunUntil(() => w.Scene == "GameScene", 30, "back home");
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'OutDoor9'", StringComparison.Ordinal));
        Assert.False(PlayerPrefsKey.IsShowLoadingAds);
    }

    [Fact]
    public void Without_a_slider_the_image_fill_shows_the_progress_and_the_fader_goes_black()
    {
        using var w = new LoadingWorld(LoadingWorld.LoadingGate.AddDays(-1));
        LoadingSceneManager? m = null;
        Host.UI.UISprite? image = null, fader = null;
        w.Host.Engine.Scenes.Register("PlainLoader", e =>
        {
            var bar = new GameObject("Bar");
            image = bar.AddComponent<Host.UI.UISprite>();
            var f = new GameObject("Fader");
            fader = f.AddComponent<Host.UI.UISprite>();
            // The fader starts transparent and inactive, so the later checks prove that the
            // manager itself switches it on and darkens it.
            fader.Color = new Color(0, 0, 0, 0);
            f.SetActive(false);
            m = new GameObject("Manager").AddComponent<LoadingSceneManager>();
            m.autoLoading = true;
            m.LoadingProgressBar = bar;
            m.Fader = fader;
        });
        PlayerPrefsKey._sceneToLoad = "OutDoor";
        w.Host.LoadScene("PlainLoader");
        w.Host.Step();
        Assert.Equal(0f, image!.FillAmount);
        w.Host.RunUntil(() => image!.FillAmount >= 1f, 120);
        Assert.True(fader!.GameObject.ActiveSelf);
        w.Host.RunFor(0.1f);
        // The fade lasts 0.2 s, so after 0.1 s the alpha should be near 0.5. The wide window
        // allows for a frame or two of difference.
        Assert.InRange(fader.Color.A, 0.3f, 0.8f);
        w.Host.RunUntil(() => w.Scene == "OutDoor", 30);
    }

    /// <summary>
    /// LoadingProgressBar and Fader are left unset, so the manager has to skip both and still reach
    /// the switch.
    /// </summary>
    [Fact]
    public void A_loader_without_any_bar_or_fader_still_switches()
    {
        using var w = new LoadingWorld(LoadingWorld.LoadingGate.AddDays(-1));
        w.Host.Engine.Scenes.Register("BareLoader", e => new GameObject("Manager").AddComponent<LoadingSceneManager>().autoLoading = true);
        PlayerPrefsKey._sceneToLoad = "OutDoor";
        w.Host.LoadScene("BareLoader");
        w.Host.RunUntil(() => w.Scene == "OutDoor", 120);
    }

    /// <summary>
    /// A step that would overshoot is cut off at the target in both directions: 0.9 + 0.3 gives 1
    /// and not 1.2, and 0.1 - 0.3 gives 0 and not -0.2. When start and target are equal, the value
    /// does not move.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.9f, 1f, 0.3f, 1f)]
    [InlineData(1f, 0f, 0.3f, 0.7f)]
    [InlineData(0.1f, 0f, 0.3f, 0f)]
    [InlineData(0.5f, 0.5f, 0.1f, 0.5f)]
    public void Approach_never_passes_its_target(float from, float to, float amount, float expected)
        => Assert.Equal(expected, LoadingSceneManager.Approach(from, to, amount), 5);

    [Fact]
    public void The_static_entry_stores_its_own_target_and_loads_the_alternative_loader()
    {
        using var w = new LoadingWorld();
        LoadingSceneManager.LoadScene("Games");
        w.Host.Step();
        // There are two fields called _sceneToLoad. The static entry writes the one on
        // LoadingSceneManager and leaves the one on PlayerPrefsKey, which Enter uses, untouched.
        Assert.Equal("Games", LoadingSceneManager._sceneToLoad);
        Assert.Equal("GameScene", PlayerPrefsKey._sceneToLoad);
        // "LoadingScreen" is not in this build: the engine refuses it and the scene stays
        Assert.Equal("Start", w.Scene);
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'LoadingScreen'", StringComparison.Ordinal));
    }
}
