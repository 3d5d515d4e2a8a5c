namespace Host;

public sealed partial class EngineOptions
{
    /// <summary>Named settings from the command line, environment and settings file ("variant", "ads.fill" …); secrets are never logged.</summary>
    public IDictionary<string, string> Settings { get; set; } = new Dictionary<string, string>(StringComparer.Ordinal);
}
