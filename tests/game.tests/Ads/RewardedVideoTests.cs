/*
 * Checks who gets paid when a rewarded video ends. RewardCaller asks for a video through a
 * VideoAdClaim, which writes the caller's tag; the result comes back either through the listener
 * on NetworkB or through the close callback. The tests run a simulated video in an AdsWorld, let
 * it finish or close it early, and count rewards. The central rule is that a matching tag alone
 * earns nothing: the caller must also have made the request.
 */
using Game.Ads;
using Host;
using Host.Platform.Ads;

namespace Game.Tests.Ads;

public class RewardedVideoTests
{
    /// <summary>A caller of the shared convention, as the reward panels of the game are.</summary>
    private sealed class RewardCaller : Behaviour, IVideoAdListener
    {
        public string RewardTag = "RewardCoins";
        /// <summary>
        /// Holds the tag of a pending request and is empty otherwise. The claim gets it by
        /// reference, to set it on request and clear it on finish.
        /// </summary>
        public string videoAdTag = "";
        public int Rewards;
        private readonly VideoAdClaim _claim = new();

        /// <summary>
        /// Listener results go to every registered caller, so each one needs its claim to tell its
        /// own video from another's. OnDestroy undoes the registration.
        /// </summary>
        protected override void Start() => MobileAdsManager.NetworkB.AddListener(this);
        protected override void OnDestroy() => MobileAdsManager.NetworkB.RemoveListener(this);

        /// <summary>
        /// Returns false, with the tag left empty, when no video is ready. The callback passed
        /// along serves the network that reports by closing rather than through the listener.
        /// </summary>
        public bool Watch() => _claim.Request(ref videoAdTag, RewardTag, OnRewardAdClosed);
        private void OnRewardAdClosed() { if (VideoAdClaim.RewardAdClosedEarned(OnRewardAdClosed)) Rewards++; }

        public void OnVideoAdReady(string placementId) { }
        public void OnVideoAdStarted(string placementId) { }
        public void OnVideoAdError(string message) { }
        public void OnVideoAdFinished(string placementId, VideoShowResult result)
        {
            // The claim weighs the tag, its own pending request and the result, so a skipped or
            // failed video pays nothing.
            if (_claim.Finish(ref videoAdTag, RewardTag, result)) Rewards++;
        }
    }

    /// <summary>
    /// The step after building lets Start run, so the caller is already listening when it is
    /// returned.
    /// </summary>
    private static RewardCaller Add(AdsWorld w, string tag)
    {
        RewardCaller? c = null;
        w.Host.Engine.Build(() => { c = new GameObject(tag).AddComponent<RewardCaller>(); c.RewardTag = tag; });
        w.Host.Step();
        return c!;
    }

    [Theory]
    [InlineData(null, false, 1, "The ad was successfully shown.")]
    [InlineData(null, true, 0, "The ad was skipped before reaching the end.")]
    [InlineData(VideoShowResult.Skipped, false, 0, "The ad was skipped before reaching the end.")]
    [InlineData(VideoShowResult.Failed, false, 0, "The ad failed to be shown.")]
    public void Reward_only_for_the_own_tag_and_a_finished_video(VideoShowResult? forced, bool skip, int rewards, string line)
    {
        using var w = new AdsWorld(settings: ("ads.length", "1"));
        var coins = Add(w, "RewardCoins");
        var other = Add(w, "AddCoins");
        // Null leaves the outcome to the run itself: played to the end it is finished, closed
        // early it is skipped.
        w.Ads.Settings.ForcedResult = forced;
        Assert.True(coins.Watch());
        Assert.Equal("RewardCoins", coins.videoAdTag);
        w.Host.Step();
        if (skip) w.Ads.PressClose();
        w.Host.RunFor(1.5f);
        Assert.Equal(rewards, coins.Rewards);
        Assert.Equal(0, other.Rewards);
        Assert.Equal("", coins.videoAdTag);
        // Two callers are listening, yet the result line must be logged just once.
        Assert.Equal(1, w.LogCount(line));
        Assert.Equal(forced == VideoShowResult.Failed, w.Host.Log.Contains("The ad failed to be shown.", LogLevel.Error));
    }

    /// <summary>
    /// Both callers hear the same result with the same tag. Only b made a request, so b is paid,
    /// while a gets nothing and has its leftover tag cleared.
    /// </summary>
    [Fact]
    public void A_stale_tag_can_never_collect_someone_elses_video()
    {
        using var w = new AdsWorld(settings: ("ads.length", "1"));
        var a = Add(w, "RewardCoins");
        var b = Add(w, "RewardCoins");
        // a's tag is left over (its own show never reached it); b then watches a video with the same tag
        a.videoAdTag = "RewardCoins";
        Assert.True(b.Watch());
        w.Host.RunFor(1.5f);
        Assert.Equal(1, b.Rewards);
        Assert.Equal(0, a.Rewards);
        Assert.Equal("", a.videoAdTag);
    }

    [Fact]
    public void The_managers_scene_video_pays_no_caller_with_a_matching_leftover_tag()
    {
        using var w = new AdsWorld(settings: ("ads.length", "1"));
        var c = Add(w, "LoadScene");
        c.videoAdTag = "LoadScene";
        // The manager starts this video itself, so the caller's claim has no request and its tag
        // must not pay.
        w.M.ShowSpecialVideo("GameScene");
        w.Host.RunUntil(() => w.Scene == "GameScene", 200);
        Assert.Equal(0, c.Rewards);
    }

    [Fact]
    public void Someone_elses_video_does_not_change_the_managers_scene()
    {
        using var w = new AdsWorld(settings: ("ads.length", "1"));
        var c = Add(w, "RewardCoins");
        // The manager holds a tag and a next scene but didn't ask for this video, so it has to
        // stay in the Start scene.
        w.M.videoAdTag = MobileAdsManager.LoadSceneTag; // left over
        w.M.NextSceneName = "Games";
        c.Watch();
        w.Host.RunFor(2f);
        Assert.Equal(1, c.Rewards);
        Assert.Equal("Start", w.Scene);
    }

    [Fact]
    public void Network_a_path_pays_only_when_the_reward_was_earned()
    {
        using var w = new AdsWorld(settings: [("ads.fill", "rewarded"), ("ads.length", "1")]);
        var c = Add(w, "RewardCoins");
        Assert.True(c.Watch());
        w.Host.RunFor(2f);
        Assert.Equal(1, c.Rewards);
        // The second video is closed after one step, before the reward is earned, so the count
        // stays at 1.
        Assert.True(c.Watch());
        w.Host.Step();
        w.Ads.PressClose();
        w.Host.RunFor(1f);
        Assert.Equal(1, c.Rewards);
    }

    [Fact]
    public void Nothing_happens_when_no_video_is_ready()
    {
        using var w = new AdsWorld(settings: ("ads.fill", "none"));
        var c = Add(w, "RewardCoins");
        Assert.False(c.Watch());
        Assert.Equal("", c.videoAdTag);
        Assert.False(w.Ads.IsShowingFullScreen);
    }
}
