using System.Globalization;

namespace Host.Platform.Ads;

/// <summary>The kinds of ad the two stand-in networks serve (fill is set per kind).</summary>
public enum AdKind { Banner, Interstitial, Rewarded, Video, RewardedVideo }

public enum AdPosition { Top, Bottom }

/// <summary>How a network-B video ended.</summary>
public enum VideoShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>Receives every network-B video event; each listener acts only on shows it started.</summary>
public interface IVideoAdListener
{
    void OnVideoAdReady(string placementId);
    void OnVideoAdStarted(string placementId);
    void OnVideoAdError(string message);
    void OnVideoAdFinished(string placementId, VideoShowResult result);
}

/// <summary>A banner size in density-independent units; an adaptive size spans the full screen width.</summary>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>
    /// The anchored adaptive size for a screen <paramref name="widthDp"/> wide: the height follows the screen height
    /// in density-independent units (90 above 720, 50 above 400, else 32).
    /// </summary>
    public static AdSize AnchoredAdaptive(int widthDp, float screenHeightDp)
        => new(widthDp, AdaptiveHeight(screenHeightDp), FullWidth: true);

    public static int AdaptiveHeight(float screenHeightDp) => screenHeightDp > 720f ? 90 : screenHeightDp > 400f ? 50 : 32;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}{(FullWidth ? " adaptive" : "")}");
}

/// <summary>What a load asks for.</summary>
public sealed class AdRequest
{
    /// <summary>Ask for ads suitable for children.</summary>
    public bool TagForChildDirectedTreatment { get; init; }
}

/// <summary>One load a network received (tests count and inspect them).</summary>
public readonly record struct AdLoadRecord(AdKind Kind, string AdUnitId, AdRequest Request, int Frame);
