using Game.Ads;
using Host;

namespace Game.Shell;

/// <summary>
/// The cross-promotion window until the catalogue is downloaded: it has no content, is never showing, and a
/// request to show it is only logged.
/// </summary>
public sealed class EmptyPromoWindow : IPromoWindow
{
    public bool IsContentLoaded => false;
    public bool IsShowing => false;
    public void Show(int hour) => Log.Info("Cross-promotion window has no content; nothing shown.");

    /// <summary>Installs the stand-in when no window is installed yet.</summary>
    public static void InstallIfMissing() => PromoWindows.Current ??= new EmptyPromoWindow();
}
