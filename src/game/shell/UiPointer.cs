using Host;

namespace Game.Shell;

/// <summary>
/// Where the two pointer tests of the game ask the UI: the widget kit and the host's own UI each install their
/// probe when they start. Without a probe the pointer is over nothing; a full-screen ad counts as UI.
/// </summary>
public static class UiPointer
{
    public static Func<bool>? WidgetKitProbe;
    public static Func<bool>? PlexiProbe;

    static UiPointer() => ProcessStatics.Register(static () => { WidgetKitProbe = null; PlexiProbe = null; });

    public static bool OverWidgetKit() => (WidgetKitProbe?.Invoke() ?? false) || FullScreenAdShowing();
    public static bool OverPlexi() => PlexiProbe?.Invoke() ?? false;

    private static bool FullScreenAdShowing()
        => Engine.HasCurrent && Engine.Current.FindSubsystem<Host.Platform.Ads.AdStandIns>() is { IsShowingFullScreen: true };
}
