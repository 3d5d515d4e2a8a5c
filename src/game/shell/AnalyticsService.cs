using System.Globalization;
using Host;

namespace Game.Shell;

public enum AnalyticsLogLevel { None, Error, Warning, Info, All }

/// <summary>
/// The analytics service of this desktop build: a local event log ("analytics/events.log" in the user's data
/// directory). Keys are secrets, so neither the log file nor the game's log ever holds them; a session line
/// says only whether each key was present. One session per run: a second start is ignored.
/// </summary>
public sealed class AnalyticsService : EngineSubsystem
{
    public const string EventLogName = "events.log";

    public AnalyticsLogLevel LogLevel { get; private set; } = AnalyticsLogLevel.Warning;
    public bool SessionStarted { get; private set; }
    public int SessionStartCount { get; private set; }
    internal string? SessionOtherKey { get; private set; }
    internal string? SessionKey { get; private set; }

    public string EventLogPath => Path.Combine(Engine.Options.DataDirectory, "analytics", EventLogName);

    /// <summary>The service of the running engine.</summary>
    public static AnalyticsService GetInstance() => Engine.Current.Subsystem<AnalyticsService>();

    public void SetLogLevel(AnalyticsLogLevel level) => LogLevel = level;

    /// <summary>Starts the session with the other platform's key first, then this platform's.</summary>
    public void StartSession(string otherPlatformKey, string key)
    {
        SessionStartCount++;
        if (SessionStarted)
        {
            if (LogLevel >= AnalyticsLogLevel.Info) Engine.Log.Info("Analytics: a session is already running.");
            return;
        }
        SessionStarted = true;
        SessionOtherKey = otherPlatformKey ?? "";
        SessionKey = key ?? "";
        string product = Variants.ProductName;
        Append("session_start", $"product=\"{product}\" other_key={Presence(SessionOtherKey)} key={Presence(SessionKey)}");
        if (LogLevel >= AnalyticsLogLevel.Info) Engine.Log.Info($"Analytics: session started for \"{product}\" (key {Presence(SessionKey)}).");
    }

    public void LogEvent(string name, string detail = "")
    {
        if (!SessionStarted) return;
        Append(name, detail);
    }

    /// <summary>Whether the session runs with exactly this key (tests; the key itself is never exposed).</summary>
    public bool SessionUsesKey(string key) => SessionStarted && string.Equals(SessionKey, key, StringComparison.Ordinal);

    private static string Presence(string key) => key.Length == 0 ? "unset" : "set";

    private void Append(string name, string detail)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(EventLogPath)!);
            string stamp = LocalClock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
            File.AppendAllText(EventLogPath, $"{stamp} {name} {detail}".TrimEnd() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (LogLevel >= AnalyticsLogLevel.Warning) Engine.Log.Warning($"Analytics: the event log could not be written: {e.Message}");
        }
    }
}
