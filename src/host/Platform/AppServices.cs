namespace Host.Platform;

/// <summary>Per-engine platform state: the URL opener the link and quit facades use.</summary>
public sealed class PlatformServices : EngineSubsystem
{
    private IUrlOpener? _opener;

    public IUrlOpener UrlOpener
    {
        get => _opener ??= Engine.Options.UrlOpener ?? new DesktopUrlOpener();
        set => _opener = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>The application's platform calls: quit, opening links, and where and under which id it is installed.</summary>
public static class AppServices
{
    /// <summary>
    /// The installed application: its program file inside the install folder (unless set in the options), so the
    /// folder's name is the path's second-to-last component.
    /// </summary>
    public static string InstallPath
    {
        get
        {
            string? set = Engine.HasCurrent ? Engine.Current.Options.InstallPath : null;
            if (!string.IsNullOrEmpty(set)) return set;
            string? program = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            return string.IsNullOrEmpty(program) ? AppContext.BaseDirectory : program;
        }
    }

    /// <summary>The application's package id from the options ("" when none is set).</summary>
    public static string PackageId => Engine.HasCurrent ? Engine.Current.Options.PackageId : "";

    /// <summary>Schemes a link may use: web pages and the store's own.</summary>
    private static readonly string[] s_allowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, "market"];

    /// <summary>Asks the application to end after the current frame (the host's loop stops, the store is saved).</summary>
    public static void Quit()
    {
        Engine engine = Engine.Current;
        engine.Log.Info("Application quit requested");
        engine.Quit();
    }

    /// <summary>
    /// Opens a web or store link through the engine's <see cref="IUrlOpener"/>. Other schemes (file, javascript …)
    /// and malformed URLs are refused with a warning, since links can come from downloaded data.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        Engine engine = Engine.Current;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || Array.IndexOf(s_allowedSchemes, uri.Scheme) < 0)
        {
            engine.Log.Warning($"Not opening link \"{url}\": only http, https and market links are opened");
            return false;
        }
        // The text as given, not Uri's normal form: that would add a "/" to market://details?id=….
        bool opened = engine.Subsystem<PlatformServices>().UrlOpener.Open(url!);
        if (opened)
            engine.Log.Info($"Opened {url}");
        else
            engine.Log.Warning($"Could not open {url}");
        return opened;
    }
}
