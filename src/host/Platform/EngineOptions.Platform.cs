using Host.Platform;

namespace Host;

public sealed partial class EngineOptions
{
    /// <summary>Opens store and web links; null uses the desktop's opener.</summary>
    public IUrlOpener? UrlOpener { get; set; }
    /// <summary>Where the application is installed; null means the folder of the running program.</summary>
    public string? InstallPath { get; set; }
    /// <summary>The application's package id (its store id); empty when the build has none.</summary>
    public string PackageId { get; set; } = "";
}
