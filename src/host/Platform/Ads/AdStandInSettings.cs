using System.Globalization;

namespace Host.Platform.Ads;

/// <summary>
/// How the stand-in networks behave. From the settings:
/// <list type="bullet">
/// <item>"ads.fill" — "all" or "ready" (default), "none", or a comma list of banner, interstitial, rewarded, video, rewardedVideo.</item>
/// <item>"ads.result" — "finished" (default: videos end by themselves), "skipped" or "failed" (every show fails).</item>
/// <item>"ads.delay" — seconds of real time a load takes (default 0.5).</item>
/// <item>"ads.length" — seconds a video plays (default 5).</item>
/// <item>"ads.autoclose" — seconds after which an interstitial closes by itself; 0 (default) waits for its close button.</item>
/// </list>
/// Tests change the properties directly.
/// </summary>
public sealed class AdStandInSettings
{
    private readonly HashSet<AdKind> _fill = new(Enum.GetValues<AdKind>());

    public float LoadDelaySeconds { get; set; } = 0.5f;
    public float VideoSeconds { get; set; } = 5f;
    public float InterstitialAutoCloseSeconds { get; set; }
    /// <summary>Null lets videos end naturally (Finished) or by the skip button (Skipped).</summary>
    public VideoShowResult? ForcedResult { get; set; }

    public bool Fills(AdKind kind) => _fill.Contains(kind);
    public void SetFill(AdKind kind, bool fills)
    {
        if (fills) _fill.Add(kind);
        else _fill.Remove(kind);
    }
    public void SetFillAll(bool fills)
    {
        foreach (var k in Enum.GetValues<AdKind>()) SetFill(k, fills);
    }

    public static AdStandInSettings FromSettings(IDictionary<string, string> settings, LogSink log)
    {
        var s = new AdStandInSettings();
        if (settings.TryGetValue("ads.fill", out var fill)) s.ParseFill(fill, log);
        if (settings.TryGetValue("ads.result", out var result))
        {
            switch (result.Trim().ToLowerInvariant())
            {
                case "finished" or "": s.ForcedResult = null; break;
                case "skipped": s.ForcedResult = VideoShowResult.Skipped; break;
                case "failed": s.ForcedResult = VideoShowResult.Failed; break;
                default: log.Warning($"Setting \"ads.result\" must be finished, skipped or failed; '{result}' is ignored."); break;
            }
        }
        s.LoadDelaySeconds = Seconds(settings, "ads.delay", s.LoadDelaySeconds, log);
        s.VideoSeconds = MathF.Max(0.5f, Seconds(settings, "ads.length", s.VideoSeconds, log));
        s.InterstitialAutoCloseSeconds = Seconds(settings, "ads.autoclose", 0f, log);
        return s;
    }

    private void ParseFill(string text, LogSink log)
    {
        string t = text.Trim();
        if (t.Equals("all", StringComparison.OrdinalIgnoreCase) || t.Equals("ready", StringComparison.OrdinalIgnoreCase)) { SetFillAll(true); return; }
        SetFillAll(false);
        if (t.Equals("none", StringComparison.OrdinalIgnoreCase) || t.Length == 0) return;
        foreach (var part in t.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Enum.TryParse<AdKind>(part, ignoreCase: true, out var k) && Enum.IsDefined(k)) SetFill(k, true);
            else log.Warning($"Setting \"ads.fill\": unknown ad kind '{part}' is ignored.");
        }
    }

    private static float Seconds(IDictionary<string, string> settings, string name, float fallback, LogSink log)
    {
        if (!settings.TryGetValue(name, out var text)) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0f && v <= 3600f) return v;
        log.Warning($"Setting \"{name}\" must be a number of seconds; '{text}' is ignored.");
        return fallback;
    }
}
