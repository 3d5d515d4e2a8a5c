namespace Host.Platform;

/// <summary>Links to an app's page in the store: market://details?id=&lt;package id&gt;.</summary>
public static class StoreLinks
{
    public const string DetailsPrefix = "market://details?id=";

    /// <summary>The details link for <paramref name="packageId"/>, escaped so the id stays one query value.</summary>
    public static string DetailsUrl(string packageId)
    {
        ArgumentNullException.ThrowIfNull(packageId);
        return DetailsPrefix + Uri.EscapeDataString(packageId);
    }

    /// <summary>Opens the store page of <paramref name="packageId"/>; an empty id opens nothing.</summary>
    public static bool Open(string? packageId)
    {
        if (string.IsNullOrWhiteSpace(packageId))
        {
            Engine.Current.Log.Warning("No package id: store link not opened");
            return false;
        }
        return AppServices.OpenUrl(DetailsUrl(packageId));
    }
}
