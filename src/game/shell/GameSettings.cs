namespace Game.Shell;

/// <summary>
/// The settings the game and its platform stand-ins read from <c>EngineOptions.Settings</c> (command line,
/// environment or settings file), for the app's help text. Keys marked secret are never logged or shown.
/// </summary>
public static class GameSettings
{
    public static readonly IReadOnlyList<(string Name, string Meaning)> All =
    [
        ("variant", "product variant to play (default \"husky\"): " + string.Join(", ", Variants.All.Select(v => v.Id))),
        ("analytics.<variant>.key", "that variant's analytics key, 20 upper-case letters and digits (secret)"),
        ("ads.fill", "ads that fill: all (default), none, or a comma list of banner, interstitial, rewarded, video, rewardedVideo"),
        ("ads.result", "how videos end: finished (default; by themselves), skipped, or failed (every show fails)"),
        ("ads.delay", "seconds an ad takes to load (default 0.5)"),
        ("ads.length", "seconds a video plays (default 5)"),
        ("ads.autoclose", "seconds after which an interstitial closes by itself; 0 (default) waits for its close button"),
    ];
}
