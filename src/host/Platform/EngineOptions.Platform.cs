using Host.Platform;

namespace Host;

public sealed partial class EngineOptions
{
    /// <summary>Opens store and web links; null uses the desktop's opener.</summary>
    public IUrlOpener? UrlOpener { get; set; }
}
