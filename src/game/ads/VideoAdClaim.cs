using Host;
using Host.Platform.Ads;

namespace Game.Ads;

/// <summary>
/// The rewarded-video convention for one caller. The caller keeps its tag in its own <c>videoAdTag</c>; the claim
/// also remembers which network-B show the caller started, so a finish pays only for that show. A tag left over
/// from a show whose finish never reached the caller (or from a show that never started) can therefore not be
/// paid by someone else's video.
/// </summary>
public sealed class VideoAdClaim
{
    private int _showId;

    /// <summary>A show started through this claim has not finished yet.</summary>
    public bool IsPending => _showId != 0;

    /// <summary>Stores the tag and shows a network-B placement ("rewardedVideo", a few callers "video").</summary>
    public void ShowVideo(ref string videoAdTag, string tag, string placementId = AdNetworkB.RewardedVideoPlacement)
    {
        videoAdTag = tag;
        _showId = MobileAdsManager.NetworkB.Show(placementId);
    }

    /// <summary>
    /// Step 2 of the convention: network B first, else network A with <paramref name="onRewardAdClosed"/>
    /// subscribed, else nothing. Returns whether a video was asked for.
    /// </summary>
    public bool Request(ref string videoAdTag, string tag, MobileAdsManager.EventHandler onRewardAdClosed, string placementId = AdNetworkB.RewardedVideoPlacement)
    {
        var m = MobileAdsManager.Instance;
        if (m == null) return false;
        if (m.isRewardedAdReady())
        {
            ShowVideo(ref videoAdTag, tag, placementId);
            return true;
        }
        if (m.IsRewardedAdReady)
        {
            m.RewardAdClosed -= onRewardAdClosed;
            m.RewardAdClosed += onRewardAdClosed;
            m.ShowRewardedAd();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Step 4, for <c>OnVideoAdFinished</c>: true when the caller is to grant its reward. Acts only when the tag is
    /// the caller's own and the finishing show is the one it started; then clears the tag and logs the result.
    /// </summary>
    public bool Finish(ref string videoAdTag, string tag, VideoShowResult result)
    {
        if (!TryClaim(ref videoAdTag, tag)) return false;
        switch (result)
        {
            case VideoShowResult.Failed: Log.Error("The ad failed to be shown."); return false;
            case VideoShowResult.Skipped: Log.Info("The ad was skipped before reaching the end."); return false;
            default: Log.Info("The ad was successfully shown."); return true;
        }
    }

    /// <summary>
    /// True (and the tag cleared) when the tag is <paramref name="tag"/> and the finishing show is the one this
    /// claim started. A matching tag with no show of ours pending is stale: it is cleared and collects nothing.
    /// </summary>
    public bool TryClaim(ref string videoAdTag, string tag)
    {
        if (!string.Equals(videoAdTag, tag, StringComparison.Ordinal)) return false;
        if (_showId == 0)
        {
            videoAdTag = "";
            return false;
        }
        if (MobileAdsManager.NetworkB.CurrentShowId != _showId) return false;
        _showId = 0;
        videoAdTag = "";
        return true;
    }

    /// <summary>Step 5, for a <c>RewardAdClosed</c> handler: unsubscribes it and answers whether the reward was earned.</summary>
    public static bool RewardAdClosedEarned(MobileAdsManager.EventHandler handler)
    {
        var m = MobileAdsManager.Instance;
        if (m == null) return false;
        m.RewardAdClosed -= handler;
        return m.IsRewardFinished;
    }
}
