using Host;

namespace Game.Shell;

/// <summary>
/// Where the two pointer tests of the game ask the UI: the engine's UI system answers for its two roots, the
/// widget kit and the host's own UI; a full-screen ad counts as widget-kit UI.
/// </summary>
public static class UiPointer
{
    public static bool OverWidgetKit() => KitUnderPointer() || FullScreenAdShowing();
    public static bool OverPlexi() => HostUiUnderPointer();

    private static bool KitUnderPointer()
        => Engine.HasCurrent && Engine.Current.FindSubsystem<Host.UI.UISystem>() is { IsPointerOverKit: true };

    private static bool HostUiUnderPointer()
        => Engine.HasCurrent && Engine.Current.FindSubsystem<Host.UI.UISystem>() is { IsPointerOverHost: true };

    private static bool FullScreenAdShowing()
        => Engine.HasCurrent && Engine.Current.FindSubsystem<Host.Platform.Ads.AdStandIns>() is { IsShowingFullScreen: true };
}
