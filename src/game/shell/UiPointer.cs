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

    public static bool OverWidgetKit() => (WidgetKitProbe?.Invoke() ?? KitUnderPointer()) || FullScreenAdShowing();
    public static bool OverPlexi() => PlexiProbe?.Invoke() ?? HostUiUnderPointer();

    // Without an installed probe the engine's own widget kit answers (its two roots are the two tests).
    private static bool KitUnderPointer()
        => Engine.HasCurrent && Engine.Current.FindSubsystem<Host.UI.UISystem>() is { IsPointerOverKit: true };

    private static bool HostUiUnderPointer()
        => Engine.HasCurrent && Engine.Current.FindSubsystem<Host.UI.UISystem>() is { IsPointerOverHost: true };

    private static bool FullScreenAdShowing()
        => Engine.HasCurrent && Engine.Current.FindSubsystem<Host.Platform.Ads.AdStandIns>() is { IsShowingFullScreen: true };
}
