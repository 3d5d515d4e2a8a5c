/*
 * Checks when ads are requested, which one is shown, and how leaving a scene goes on once an ad
 * ends, fails or is missing. Each test builds an AdsWorld, whose manager has by then made its
 * start-up requests, and often narrows "ads.fill" so that just some kinds of ad can load. It then
 * calls show or request methods, closes the ad or lets it run, and steps the host, because results
 * can arrive on later frames. An exit passes a scene name that has to load with or without an ad,
 * while an empty name leaves the scene alone.
 */
using Game.Ads;
using Game.Shell;
using Host;
using Host.Platform.Ads;

namespace Game.Tests.Ads;

public class MobileAdsManagerTests
{
    /// <summary>
    /// The gate is inclusive: one second before the moment it is closed, at the exact moment it is
    /// open.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(3600, true)]
    public void Date_gate_opens_at_the_configured_moment(int secondsFromGate, bool open)
    {
        using var w = new AdsWorld(AdsWorld.GateMoment.AddSeconds(secondsFromGate));
        Assert.Equal(open, w.M.IsDateGateOpen);
        Assert.Equal(open ? 2 : 0, w.Loads(AdKind.Banner));
        Assert.True(w.M.IsInterstitialReady); // not gated
        Assert.Equal(open, w.M.IsRewardedAdReady);
        Assert.Equal(open, w.M.isRewardedAdReady());
        Assert.Equal(open, w.M.isVideoAdReady2());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_gate_an_exit_loads_its_scene_without_an_ad(bool videoFirst)
    {
        using var w = new AdsWorld(AdsWorld.GateMoment.AddDays(-3));
        // All three ads are loaded, so the gate is the one thing that can keep them from showing.
        Assert.True(w.M.IsInterstitialReady);
        Assert.True(w.Ads.B.IsReady(AdNetworkB.VideoPlacement));
        Assert.True(w.M.rewardedAd!.IsLoaded());
        if (videoFirst) w.M.ShowVideoFirstAds("GameScene");
        else w.M.ShowInterstitialAds("GameScene");
        Assert.False(w.Ads.IsShowingFullScreen);
        w.Host.RunUntil(() => w.Scene == "GameScene", 60);
    }

    [Fact]
    public void Unreadable_gate_date_keeps_ads_off()
    {
        using var w = new AdsWorld();
        w.M.today = "the sixth of December";
        Assert.False(w.M.IsDateGateOpen);
        Assert.False(w.M.isRewardedAdReady());
        Assert.Single(w.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Ad gate date", StringComparison.Ordinal));
    }

    [Fact]
    public void Interstitial_with_empty_scene_shows_and_stays()
    {
        using var w = new AdsWorld();
        int closedEvents = 0;
        w.M.InterstitialClosed += () => closedEvents++;
        w.M.ShowInterstitialAds("");
        Assert.True(w.Ads.IsShowingFullScreen);
        w.Close();
        w.Host.RunFor(1f);
        // An empty name means no scene change, so the start scene is still there a second after
        // the close.
        Assert.Equal("Start", w.Scene);
        Assert.Equal(1, closedEvents);
        Assert.Equal(1, w.LogCount("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void Interstitial_exit_loads_its_scene_after_the_close()
    {
        using var w = new AdsWorld();
        w.M.ShowInterstitialAds("Games");
        w.Host.RunFor(1f);
        Assert.Equal("Start", w.Scene);
        w.Close();
        w.Host.RunUntil(() => w.Scene == "Games", 60);
        Assert.Equal(1, w.M.showInterstitalNum);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_only_the_video_ready_the_exit_plays_it_and_loads_plainly_when_it_ends(bool skip)
    {
        // Leaves the interstitial out of the fill, so its start-up load fails and the exit must
        // fall back to the video.
        using var w = new AdsWorld(settings: ("ads.fill", "video,rewardedVideo,banner"));
        w.Host.Step();
        Assert.False(w.M.IsInterstitialReady);
        int requestsBefore = w.Loads(AdKind.Interstitial);
        w.M.ShowInterstitialAds("GameScene");
        Assert.Equal(requestsBefore + 1, w.Loads(AdKind.Interstitial)); // the failed start-up load cleared the flag
        // The tag marks this video as one whose end must load a scene; it is emptied again by the
        // time the scene is there.
        Assert.Equal(MobileAdsManager.LoadSceneTag, w.M.videoAdTag);
        Assert.Equal(FullScreenKind.Video, w.Ads.FullScreen!.Kind);
        w.Host.Step();
        if (skip) w.Close();
        w.Host.RunUntil(() => !w.Ads.IsShowingFullScreen, 600);
        w.Host.Step(); // the finish arrives on the next frame and the plain load happens at its end
        Assert.Equal("GameScene", w.Scene);
        Assert.Equal("", w.M.videoAdTag);
    }

    [Fact]
    public void With_nothing_ready_the_exit_requests_an_interstitial_and_loads_at_once()
    {
        using var w = new AdsWorld(settings: ("ads.fill", "none"));
        w.Host.Step();
        w.M.IsInterstitialLoading = false; // the start-up load failed
        w.M.ShowInterstitialAds("OutDoor");
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "RequestInterstitial");
        Assert.False(w.Ads.IsShowingFullScreen);
        w.Host.RunUntil(() => w.Scene == "OutDoor", 60);
    }

    [Fact]
    public void Video_first_prefers_network_b()
    {
        using var w = new AdsWorld();
        // The interstitial is ready as well, so the video wins by preference and not for lack of a
        // choice.
        Assert.True(w.M.IsInterstitialReady);
        w.M.ShowVideoFirstAds("GameScene");
        Assert.Equal(FullScreenKind.Video, w.Ads.FullScreen!.Kind);
    }

    [Theory]
    [InlineData("interstitial", FullScreenKind.Interstitial)]
    [InlineData("rewarded", FullScreenKind.RewardedVideo)]
    public void Video_first_falls_back_to_the_interstitial_then_the_rewarded_ad(string fill, FullScreenKind shown)
    {
        // Only one kind of ad can load, so the choices ahead of it in the order are missing.
        using var w = new AdsWorld(settings: ("ads.fill", fill));
        w.M.ShowVideoFirstAds("GameScene");
        Assert.Equal(shown, w.Ads.FullScreen!.Kind);
        if (shown == FullScreenKind.RewardedVideo) w.Host.RunUntil(() => !w.Ads.IsShowingFullScreen, 600);
        else w.Close();
        w.Host.RunUntil(() => w.Scene == "GameScene", 120);
    }

    [Fact]
    public void Interstitial_requests_are_throttled()
    {
        using var w = new AdsWorld(settings: ("ads.fill", "none"));
        w.M.IsInterstitialLoading = false;
        w.M.RequestInterstitial();
        int loads = w.Loads(AdKind.Interstitial);
        w.Host.Engine.Time.TimeScale = 1f;
        // Ten seconds after the last request a set flag still blocks a new one; after 310 seconds
        // in all it no longer does. The window therefore ends somewhere above 10 and at or below
        // 310 seconds.
        w.Host.RunFor(10f);
        w.M.IsInterstitialLoading = true; // as if still outstanding
        w.M.RequestInterstitial();
        Assert.Equal(loads, w.Loads(AdKind.Interstitial));
        Assert.Equal(1, w.LogCount("Interstitial Is Loading"));
        w.Host.RunFor(300f);
        w.M.RequestInterstitial();
        Assert.Equal(loads + 1, w.Loads(AdKind.Interstitial));
    }

    [Fact]
    public void Held_interstitial_is_replaced_only_after_its_close_or_the_window()
    {
        using var w = new AdsWorld();
        int loads = w.Loads(AdKind.Interstitial);
        w.M.RequestInterstitial();
        Assert.Equal(loads, w.Loads(AdKind.Interstitial));
        w.M.ShowInterstitialAds("");
        w.Close();
        w.Host.Step();
        Assert.Equal(loads + 1, w.Loads(AdKind.Interstitial)); // the close requested the next one at once
        Assert.True(w.M.IsInterstitialLoading);
    }

    [Fact]
    public void Failed_interstitial_load_clears_the_flag()
    {
        using var w = new AdsWorld(settings: ("ads.fill", "none"));
        Assert.False(w.M.IsInterstitialLoading);
        w.M.RequestInterstitial();
        Assert.Equal(2, w.Loads(AdKind.Interstitial));
    }

    [Fact]
    public void Rewarded_requests_use_the_longer_window()
    {
        using var w = new AdsWorld();
        int loads = w.Loads(AdKind.Rewarded);
        // At 301 seconds the request is still refused and at 601 it goes out, so this window is
        // longer than 301 seconds and at most 601.
        w.Host.RunFor(301f);
        w.M.RequestRewardedAd();
        Assert.Equal(loads, w.Loads(AdKind.Rewarded));
        Assert.Equal(1, w.LogCount("RewardedAd Is Loading"));
        w.Host.RunFor(300f);
        w.M.RequestRewardedAd();
        Assert.Equal(loads + 1, w.Loads(AdKind.Rewarded));
    }

    [Fact]
    public void Black_panther_shows_every_second_interstitial()
    {
        // Calls are counted: for this variant the first and third go straight to the scene, and
        // the second shows an ad.
        using var w = new AdsWorld(variant: "black-panther");
        w.M.ShowInterstitialAds("GameScene");
        Assert.False(w.Ads.IsShowingFullScreen);
        w.Host.RunUntil(() => w.Scene == "GameScene", 60);
        w.M.ShowInterstitialAds("Games");
        Assert.True(w.Ads.IsShowingFullScreen);
        w.Close();
        w.Host.RunUntil(() => w.Scene == "Games", 60);
        w.M.ShowInterstitialAds("GameScene");
        Assert.False(w.Ads.IsShowingFullScreen);
    }

    [Theory]
    [InlineData("husky", false)]
    [InlineData("pandas", true)]
    [InlineData("cute-monkey", true)]
    [InlineData("black-panther", false)]
    public void Child_directed_requests_for_the_youngest_variants(string variant, bool childDirected)
    {
        using var w = new AdsWorld(variant: variant);
        Assert.All(w.Ads.A.Loads, l => Assert.Equal(childDirected, l.Request.TagForChildDirectedTreatment));
        // Assert.All passes on an empty list, so this makes sure there were requests to check.
        Assert.NotEmpty(w.Ads.A.Loads);
    }

    /// <summary>
    /// The height in density units is pixels * 160 / dpi: up to 400 gives 32, up to 720 gives 50
    /// and more gives 90. At 96 dpi, 720 pixels make 1200 units and so 90; at 320 dpi, 1440 pixels
    /// make 720 units and so 50.
    /// </summary>
    [Theory]
    [InlineData(400, 160f, 32f)]
    [InlineData(401, 160f, 50f)]
    [InlineData(720, 160f, 50f)]
    [InlineData(721, 160f, 90f)]
    [InlineData(720, 96f, 90f)]
    [InlineData(1440, 320f, 50f)]
    public void Banner_height_follows_the_screen_in_density_units(int heightPx, float dpi, float expected)
    {
        using var w = new AdsWorld();
        w.Host.Engine.Screen.SetSize(1280, heightPx);
        w.Host.Engine.Screen.Dpi = dpi;
        Assert.Equal(expected, w.M.BannerHight());
    }

    /// <summary>
    /// At 320 dpi two pixels make one unit. Portrait 720 x 1280 gives a width of 360 and a height
    /// of 640, so a banner of 50; 1080 x 2400 gives 540 and 1200, so 90. A screen wider than tall,
    /// or in LandscapeLeft, gets the fixed 320 x 50.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft, 320, 50, false)]
    [InlineData(720, 1280, ScreenOrientation.LandscapeLeft, 320, 50, false)]
    [InlineData(1280, 720, ScreenOrientation.Portrait, 320, 50, false)]
    [InlineData(720, 1280, ScreenOrientation.Portrait, 360, 50, true)]
    [InlineData(1080, 2400, ScreenOrientation.Portrait, 540, 90, true)]
    public void Adaptive_size_only_for_tall_screens_not_in_landscape_left(int w, int h, ScreenOrientation o, int width, int height, bool full)
    {
        using var world = new AdsWorld();
        var screen = world.Host.Engine.Screen;
        screen.SetSize(w, h);
        screen.Orientation = o;
        screen.Dpi = 320f;
        Assert.Equal(new AdSize(width, height, full), world.M.AdaptiveSize);
    }

    [Fact]
    public void Banners_show_only_when_wanted()
    {
        using var w = new AdsWorld();
        Assert.False(w.M.bannerViewTop!.IsVisible); // loaded while not wanted
        w.M.ShowBannerAds(TextAnchor.UpperCenter);
        Assert.True(w.M.bannerViewTop.IsVisible);
        w.M.HideBannerAds();
        Assert.False(w.M.bannerViewTop.IsVisible);
        w.M.ShowBannerAds(TextAnchor.UpperCenter);
        Assert.True(w.M.bannerViewTop.IsVisible);
        // Hiding keeps the loaded banner, so showing it again adds no load to the two from
        // start-up.
        Assert.Equal(2, w.Loads(AdKind.Banner));
        w.M.ShowBannerAds(TextAnchor.MiddleCenter);
        Assert.False(w.M.bannerViewDown!.IsVisible);
        Assert.Contains(w.Host.Log.Entries, e => e.Text.StartsWith("-----------------------TopBannerSize = (", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroyed_banners_are_requested_again_when_wanted()
    {
        using var w = new AdsWorld();
        w.M.DestroyBanner();
        Assert.Null(w.M.bannerViewDown);
        w.M.ShowBannerAds(TextAnchor.LowerCenter);
        // Two loads from start-up plus one: only the banner at the asked-for edge is requested
        // again.
        Assert.Equal(3, w.Loads(AdKind.Banner));
        w.Host.Step();
        Assert.True(w.M.bannerViewDown!.IsVisible);
    }

    [Fact]
    public void Closed_events_are_raised_from_the_frame_hook_in_the_frame_after_the_close()
    {
        using var w = new AdsWorld();
        var raisedAt = new List<int>();
        // Starts at a frame number that cannot occur, so the test fails if OnAdClosed does not
        // run.
        int closeFrame = -1;
        w.M.InterstitialClosed += () => raisedAt.Add(w.Host.Engine.Time.FrameCount);
        w.M.interstitial!.OnAdClosed += () =>
        {
            // At the ad's own callback the flag is set but InterstitialClosed has not been raised
            // yet; it follows once, with the frame count still the same, and the flag is then
            // cleared.
            closeFrame = w.Host.Engine.Time.FrameCount;
            Assert.True(w.M.IsInterstitialClosed);
            Assert.Empty(raisedAt);
        };
        w.M.ShowInterstitialAds("");
        w.Close();
        w.Host.Step(2);
        Assert.Equal([closeFrame], raisedAt);
        Assert.False(w.M.IsInterstitialClosed);
    }

    [Fact]
    public void Exit_whose_interstitial_fails_to_show_still_loads_its_scene()
    {
        using var w = new AdsWorld();
        // The ad loads as usual and fails only when shown, so the exit has to go on from the
        // failure.
        w.Ads.Settings.ForcedResult = VideoShowResult.Failed;
        w.M.ShowInterstitialAds("GameScene");
        w.Host.RunUntil(() => w.Scene == "GameScene", 90);
    }

    [Fact]
    public void Exit_whose_rewarded_ad_fails_to_show_still_loads_its_scene_and_pays_nothing()
    {
        using var w = new AdsWorld(settings: ("ads.fill", "rewarded"));
        // Only the rewarded ad can load, so the interstitial exit falls back to it; the forced
        // failure must load the scene without setting the reward flag.
        w.Ads.Settings.ForcedResult = VideoShowResult.Failed;
        w.M.ShowInterstitialAds("Games");
        w.Host.RunUntil(() => w.Scene == "Games", 90);
        Assert.False(w.M.IsRewardFinished);
    }

    [Fact]
    public void Rewarded_ad_exit_loads_after_the_close()
    {
        using var w = new AdsWorld(settings: [("ads.fill", "rewarded"), ("ads.length", "1")]);
        w.M.ShowInterstitialAds("Games");
        Assert.Equal(FullScreenKind.RewardedVideo, w.Ads.FullScreen!.Kind);
        // No close is called: the ad runs out by itself, which earns the reward and lets the scene
        // load.
        w.Host.RunUntil(() => w.Scene == "Games", 200);
        Assert.True(w.M.IsRewardFinished);
        Assert.Contains(w.Host.Log.Entries, e => e.Text.StartsWith("HandleRewardedAdRewarded event received for 1 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Show_rewarded_ad_when_not_loaded_only_logs()
    {
        using var w = new AdsWorld(settings: ("ads.fill", "none"));
        w.M.ShowRewardedAd();
        Assert.Equal(1, w.LogCount("Rewarded ad is not ready yet"));
        Assert.False(w.Ads.IsShowingFullScreen);
    }

    [Fact]
    public void Duplicate_manager_destroys_itself_and_the_first_survives_scene_loads()
    {
        using var w = new AdsWorld();
        var first = w.M;
        w.Host.LoadScene("GameScene");
        Assert.True(first.Exists());
        MobileAdsManager? second = null;
        w.Host.Engine.Build(() => second = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        w.Host.Step();
        Assert.False(second.Exists());
        Assert.Same(first, MobileAdsManager.Instance);
        Assert.Single(Behaviour.FindObjectsOfType<MobileAdsManager>());
        // A duplicate that registered with network B and stayed there would show up as a second
        // listener.
        Assert.Single(w.Ads.B.Listeners);
    }

    [Fact]
    public void Full_screen_ad_counts_as_pointer_over_ui()
    {
        using var w = new AdsWorld();
        Assert.False(PlayerPrefsKey.IsMouseOverUI);
        w.M.ShowInterstitialAds("");
        Assert.True(PlayerPrefsKey.IsMouseOverUI);
    }
}
