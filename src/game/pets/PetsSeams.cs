using Host;

namespace Game.Pets;

// What the pets-and-looks features offer the other features. Builders wire these; the home menu may also search
// the scene for them by type when its reference was not set.

/// <summary>The pet chooser: re-creates the current pet, e.g. after the clothes panel closed.</summary>
public interface IPetChooser
{
    void InitPlayer();
}

/// <summary>The screenshot control as the menus see it: whether a capture runs, its preview panel, and closing it.</summary>
public interface IScreenShotControl
{
    /// <summary>A capture is running.</summary>
    bool IsTakeShot { get; }
    /// <summary>The preview panel (null when the control has none).</summary>
    GameObject? ScreenShotPanel { get; }
    /// <summary>Drops the picture and hides the preview.</summary>
    void CloseScreenShot();
}

/// <summary>Checks on the screenshot control.</summary>
public static class ScreenShotControls
{
    /// <summary>Whether the control's preview panel is open.</summary>
    public static bool PanelOpen([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this IScreenShotControl? shot)
        => Partner.Alive(shot) && shot.ScreenShotPanel is { } panel && panel.Exists() && panel.ActiveSelf;
}
