/*
 * Checks the simulated ad networks: their settings, loading, full-screen shows, input capture and
 * painting. Start makes a headless host from setting pairs and returns it with the host's
 * AdStandIns, whose A creates separate ad objects and whose B shows placements by name and reports
 * to listeners. Tests load an ad, step the host so that the result is reported, show it and then
 * compare the recorded events. PointerWatcher sees input from the side of the game, and Listener
 * keeps what network B reports.
 */
using System.Numerics;
using Host.Platform.Ads;
using Host.Testing;
using Host.UI;

namespace Host.Tests.Ads;

public class AdStandInTests
{
    /// <summary>
    /// Counts the pointer and Escape input that reaches game code in Update, so a test can tell
    /// whether an ad kept it back.
    /// </summary>
    private sealed class PointerWatcher : Behaviour
    {
        public int Downs, Ups;
        public bool SawEscape;
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
            if (Input.GetKeyDown(Key.Escape)) SawEscape = true;
        }
    }

    private sealed class Listener : IVideoAdListener
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Filled inside the started and finished callbacks, because CurrentShowId is 0 again once
        /// the show is over and could not be compared later.
        /// </summary>
        public readonly List<int> ShowIds = new();
        /// <summary>
        /// Must be set before a show, since the started and finished callbacks read the id through
        /// it.
        /// </summary>
        public AdNetworkB? B;
        public void OnVideoAdReady(string placementId) => Events.Add("ready " + placementId);
        public void OnVideoAdStarted(string placementId) { Events.Add("started " + placementId); ShowIds.Add(B!.CurrentShowId); }
        public void OnVideoAdError(string message) => Events.Add("error");
        public void OnVideoAdFinished(string placementId, VideoShowResult result) { Events.Add($"finished {placementId} {result}"); ShowIds.Add(B!.CurrentShowId); }
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The settings are applied while the
    /// host is configured, before its AdStandIns is asked for.
    /// </summary>
    private static (HeadlessHost host, AdStandIns ads) Start(params (string k, string v)[] settings)
    {
        var host = new HeadlessHost(new HeadlessOptions { Configure = o => { foreach (var (k, v) in settings) o.Settings[k] = v; } });
        return (host, AdStandIns.Of(host.Engine));
    }

    [Theory]
    [InlineData("all", "Banner,Interstitial,Rewarded,Video,RewardedVideo")]
    [InlineData("none", "")]
    [InlineData("interstitial, rewardedVideo", "Interstitial,RewardedVideo")]
    [InlineData("video,bogus", "Video")]
    public void Fill_setting(string fill, string expected)
    {
        var (host, ads) = Start(("ads.fill", fill));
        using var _ = host;
        // The kinds are listed in enum order, so the expected text does not depend on the order of
        // names in the setting. An unknown name such as bogus is dropped with a warning while the
        // valid ones beside it still count.
        var filled = Enum.GetValues<AdKind>().Where(ads.Settings.Fills).Select(k => k.ToString());
        Assert.Equal(expected, string.Join(",", filled));
        Assert.Equal(fill.Contains("bogus"), host.Log.Contains("unknown ad kind 'bogus'", LogLevel.Warning));
    }

    [Theory]
    [InlineData("skipped", "2", VideoShowResult.Skipped, 2f)]
    [InlineData("failed", "0", VideoShowResult.Failed, 0f)]
    [InlineData("finished", "-3", null, 0.5f)]
    [InlineData("sideways", "soon", null, 0.5f)]
    public void Result_and_delay_settings(string result, string delay, VideoShowResult? forced, float seconds)
    {
        var (host, ads) = Start(("ads.result", result), ("ads.delay", delay));
        using var _ = host;
        // Both finished and the unknown word sideways leave no forced result, but only the unknown
        // word is logged as a warning.
        Assert.Equal(forced, ads.Settings.ForcedResult);
        // A delay of 0 is kept, while a negative number or a word falls back to 0.5 s.
        Assert.Equal(seconds, ads.Settings.LoadDelaySeconds);
        Assert.Equal(result == "sideways", host.Log.Contains("\"ads.result\"", LogLevel.Warning));
    }

    [Fact]
    public void Loads_run_on_real_time_and_report_on_the_frame_loop()
    {
        var (host, ads) = Start(("ads.delay", "1"));
        using var _ = host;
        // With game time stopped, the load can finish only if its delay counts real time.
        host.Engine.Time.TimeScale = 0f;
        var ad = ads.A.CreateInterstitial("unit");
        int loadedAtFrame = -1;
        ad.OnAdLoaded += () => loadedAtFrame = host.Engine.Time.FrameCount;
        ad.LoadAd(new AdRequest());
        Assert.False(ad.IsLoaded());
        // At 0.9 s of the one-second delay nothing may have been reported, and the wait below
        // covers the rest.
        host.RunFor(0.9f);
        Assert.Equal(-1, loadedAtFrame);
        host.RunUntil(() => loadedAtFrame >= 0, 30);
        Assert.True(ad.IsLoaded());
        Assert.Equal(1, ads.A.LoadCount(AdKind.Interstitial));
    }

    [Fact]
    public void No_fill_fails_the_load()
    {
        var (host, ads) = Start(("ads.fill", "none"), ("ads.delay", "0"));
        using var _ = host;
        var ad = ads.A.CreateRewarded("unit");
        string? failure = null;
        ad.OnAdFailedToLoad += m => failure = m;
        ad.LoadAd(new AdRequest());
        host.Step();
        Assert.NotNull(failure);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Interstitial_takes_all_input_until_closed_and_keeps_the_closing_press()
    {
        var (host, ads) = Start(("ads.delay", "0"));
        using var _ = host;
        PointerWatcher? watcher = null;
        host.Engine.Build(() => watcher = new GameObject("w").AddComponent<PointerWatcher>());
        var ad = ads.A.CreateInterstitial("unit");
        int closed = 0;
        ad.OnAdClosed += () => closed++;
        ad.LoadAd(new AdRequest());
        host.Step();
        ad.Show();
        Assert.True(ads.IsShowingFullScreen);

        // A tap away from the close button must neither close the ad nor reach the game.
        host.Tap(new Vector2(20, 20));
        // Releasing Escape without a press before it must not count as the back key.
        host.Input.SetKey(Key.Escape, false);
        Assert.True(ads.IsShowingFullScreen);
        Assert.Equal(0, watcher!.Downs);

        var close = ads.CloseButtonRect(ads.FullScreen!);
        // Only the press is sent: the ad goes away on it, while the pointer stays down until
        // later.
        host.PointerDown(close.Center);
        host.Step();
        Assert.False(ads.IsShowingFullScreen);
        host.Step();
        Assert.Equal(1, closed);
        host.Step(3); // still held after the ad went away
        host.PointerUp();
        host.Step(2);
        // The press that closed the ad belongs to it up to the release, so the game sees neither a
        // down nor an up, although the ad was gone while the pointer was still held.
        Assert.Equal(0, watcher.Downs);
        Assert.Equal(0, watcher.Ups);

        // A fresh tap has to arrive, which shows that the capture ended and that the watcher
        // works.
        host.Tap(new Vector2(20, 20));
        Assert.Equal(1, watcher.Downs);
    }

    [Fact]
    public void Back_key_closes_an_interstitial_without_reaching_the_game()
    {
        var (host, ads) = Start(("ads.delay", "0"));
        using var _ = host;
        PointerWatcher? watcher = null;
        host.Engine.Build(() => watcher = new GameObject("w").AddComponent<PointerWatcher>());
        var ad = ads.A.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        host.Step();
        ad.Show();
        host.PressKey(Key.Escape);
        Assert.False(ads.IsShowingFullScreen);
        // The key press that closes the ad must not also appear in the game's Update, where it
        // could act a second time.
        Assert.False(watcher!.SawEscape);
    }

    [Theory]
    [InlineData(false, null, "opening,earned,closed")]
    [InlineData(true, null, "opening,closed")]
    [InlineData(false, VideoShowResult.Failed, "failed")]
    public void Rewarded_ad_earns_only_when_watched_to_the_end(bool skip, VideoShowResult? forced, string expected)
    {
        var (host, ads) = Start(("ads.delay", "0"), ("ads.length", "2"));
        using var _ = host;
        var events = new List<string>();
        var ad = ads.A.CreateRewarded("unit");
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnUserEarnedReward += (t, a) => events.Add("earned");
        ad.OnAdClosed += () => events.Add("closed");
        ad.OnAdFailedToShow += m => events.Add("failed");
        ad.LoadAd(new AdRequest());
        host.Step();
        // Forced only after the load, so it decides how the show ends and not whether the ad is
        // ready.
        ads.Settings.ForcedResult = forced;
        ad.Show();
        host.Step();
        // The close button is tapped one step after opening, long before the two seconds are up,
        // so closed comes without earned.
        if (skip) host.Tap(ads.CloseButtonRect(ads.FullScreen!).Center);
        host.RunFor(2.5f);
        Assert.Equal(expected, string.Join(",", events));
        Assert.False(ads.IsShowingFullScreen);
    }

    [Theory]
    [InlineData("video", false, null, "started video,finished video Finished")]
    [InlineData("rewardedVideo", true, null, "started rewardedVideo,finished rewardedVideo Skipped")]
    [InlineData("rewardedVideo", false, VideoShowResult.Skipped, "started rewardedVideo,finished rewardedVideo Skipped")]
    [InlineData("video", false, VideoShowResult.Failed, "error,finished video Failed")]
    public void Network_b_videos_end_with_their_result(string placement, bool skip, VideoShowResult? forced, string expected)
    {
        var (host, ads) = Start(("ads.delay", "0"), ("ads.length", "1"));
        using var _ = host;
        var l = new Listener { B = ads.B };
        ads.B.AddListener(l);
        ads.B.Initialize("1234567");
        host.Step();
        Assert.True(ads.B.IsReady(placement));
        // Drops the events of the first load, so the list begins with the show.
        l.Events.Clear();
        ads.Settings.ForcedResult = forced;
        int id = ads.B.Show(placement);
        host.Step();
        if (skip) host.Tap(ads.CloseButtonRect(ads.FullScreen!).Center);
        host.RunFor(1.5f);
        // Ready events may come again around a show, so they are filtered out and only the course
        // of the show is compared. A forced failure gives an error first and then still a finished
        // event.
        Assert.Equal(expected, string.Join(",", l.Events.Where(e => !e.StartsWith("ready", StringComparison.Ordinal))));
        // Each callback must have run while its own show was the current one. The id falls back to
        // 0 afterwards.
        Assert.All(l.ShowIds, s => Assert.Equal(id, s));
        Assert.Equal(0, ads.B.CurrentShowId);
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_still_ends()
    {
        var (host, ads) = Start(("ads.fill", "none"), ("ads.delay", "0"));
        using var _ = host;
        var l = new Listener { B = ads.B };
        ads.B.AddListener(l);
        ads.B.Initialize("1234567");
        host.Step();
        Assert.False(ads.B.IsReady("rewardedVideo"));
        ads.B.Show("rewardedVideo");
        host.Step();
        // Even a show that cannot start ends with a finished event, so a caller that waits for the
        // end is not left hanging.
        Assert.Equal(["error", "finished rewardedVideo Failed"], l.Events);
        Assert.False(ads.IsShowingFullScreen);
    }

    [Fact]
    public void Overlays_paint_above_the_game_and_only_while_shown()
    {
        var (host, ads) = Start(("ads.delay", "0"));
        using var _ = host;
        var painters = host.Engine.Subsystem<ScreenPainters>();
        Assert.Contains(ads, painters.All);
        var empty = new RecordingPainter(1280, 720);
        ads.Paint(empty);
        Assert.Empty(empty.Commands);

        var top = ads.A.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        top.LoadAd(new AdRequest());
        host.Step();
        var p = new RecordingPainter(1280, 720);
        ads.Paint(p);
        var strip = ads.BannerRect(top);
        // Y grows upwards in these rectangles, so a strip at the top has its YMax at the screen
        // height of 720.
        Assert.Equal(720f, strip.YMax);
        Assert.Equal(50f * ads.A.DeviceScale, strip.Height, 3);
        // The or joins the two kinds within the pattern, so the rectangle has to match for either
        // kind.
        Assert.Contains(p.Commands, c => c.Kind is PaintKind.FillRect or PaintKind.FillRoundedRect && c.Rect == strip);
        Assert.NotNull(p.TextCommand("OPEN"));

        top.Hide();
        var hidden = new RecordingPainter(1280, 720);
        ads.Paint(hidden);
        Assert.Empty(hidden.Commands);

        ads.B.Initialize("1234567");
        host.Step();
        ads.B.Show("rewardedVideo");
        // One second in, the video is still running, so both the reward countdown and the skip
        // text must be painted.
        host.RunFor(1f);
        var video = new RecordingPainter(1280, 720);
        ads.Paint(video);
        Assert.Contains(video.Texts, t => t.Text!.StartsWith("Reward in ", StringComparison.Ordinal));
        Assert.Contains(video.Texts, t => t.Text!.StartsWith("Skip", StringComparison.Ordinal));
        // Each clip pushed while painting must be popped again, or it would cut off whatever is
        // painted next.
        Assert.Equal(0, video.ClipDepth);
    }

    [Theory]
    [InlineData(300f, 32)]
    [InlineData(400f, 32)]
    [InlineData(401f, 50)]
    [InlineData(720f, 50)]
    [InlineData(721f, 90)]
    public void Adaptive_banner_heights(float screenHeightDp, int expected)
    {
        // The cases sit on both sides of each limit: 400 still gives 32 and 401 gives 50, while
        // 720 still gives 50 and 721 gives 90.
        var s = AdSize.AnchoredAdaptive(360, screenHeightDp);
        Assert.Equal(expected, s.Height);
        Assert.True(s.FullWidth);
    }
}
