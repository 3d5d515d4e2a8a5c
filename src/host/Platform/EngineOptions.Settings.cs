namespace Host;

public sealed partial class EngineOptions
{
    /// <summary>Game-relevant settings the app read (ad fill, catalogue URL …), by name; never secrets in logs.</summary>
    public IDictionary<string, string> Settings { get; set; } = new Dictionary<string, string>(StringComparer.Ordinal);
}
