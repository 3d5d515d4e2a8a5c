using System.Diagnostics;

namespace Host.Platform;

/// <summary>Hands a URL to whatever the desktop opens it with (browser, store client).</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> exactly as given (checked by the caller to be an absolute link). Returns false
    /// when it could not be handed over.
    /// </summary>
    bool Open(string url);
}

/// <summary>
/// Opens URLs with the desktop's opener (xdg-open, open, or the Windows shell association). The URL is passed as
/// one argument, never through a shell, so its text cannot become a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}

/// <summary>Remembers the URLs it is asked to open (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>What <see cref="Open"/> answers.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(string url)
    {
        _opened.Add(url);
        return Succeeds;
    }
}
