namespace Game.Ads;

/// <summary>The ad identifiers of this build (configuration; the stand-in networks accept any value).</summary>
public static class AdConfig
{
    public const string AppId = "neta-app-4815162342000001~7700000001";
    public const string BannerId = "neta-unit-4815162342000001/7700000101";
    public const string InterstitalId = "neta-unit-4815162342000001/7700000102";
    public const string RewardAdId = "neta-unit-4815162342000001/7700000103";
    /// <summary>Network B's seven-digit game identifier.</summary>
    public const string VideoGameId = "4107731";
}

/// <summary>Where a text or a banner sits; upper and lower centre pick the top and the bottom banner.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
