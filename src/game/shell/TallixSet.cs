using Host;

namespace Game.Shell;

/// <summary>
/// Alternative analytics starter of four variants: once per run (while <see cref="PlayerPrefsKey.IsFirstLoad"/>
/// holds) it picks the key by a substring of the product name and starts the session.
/// </summary>
public sealed class TallixSet : Behaviour
{
    public string _iosApiKey = "";
    public string _androidApiKey = "";

    protected override void Awake()
    {
        if (!PlayerPrefsKey.IsFirstLoad) return;
        PlayerPrefsKey.IsFirstLoad = false;
        string product = Variants.ProductName;
        foreach (var v in Variants.TallixTable)
        {
            if (product.Contains(v.TallixName!, StringComparison.Ordinal))
            {
                _androidApiKey = Variants.AnalyticsKey(v);
                break;
            }
        }
        var analytics = AnalyticsService.GetInstance();
        analytics.SetLogLevel(AnalyticsLogLevel.All);
        analytics.StartSession(_iosApiKey, _androidApiKey);
    }

    public void Assert(bool condition, string message, object? context)
    {
        if (!condition) Log.Error(context == null ? message : message + " (" + context + ")");
    }

    public void AssertNotNull(object? target, string message, object? context) { }
}
