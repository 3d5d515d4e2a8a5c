using System.Numerics;
using Host;
using Host.Platform;
using Host.UI;

namespace Game.Shell;

/// <summary>
/// The exit confirmation that back buttons open (<see cref="EscapeEvent.leaveTheApplication"/>): a modal dialog of
/// the widget kit on the always-active scene object "ExitConfirmDialog". Yes saves the preference store and quits;
/// No or the back key closes it. Play is frozen while it is open.
/// </summary>
public sealed class ExitConfirmDialog : Behaviour
{
    public const string ObjectName = "ExitConfirmDialog";
    public const string TitleText = "Leaving already?";
    public const string MessageText = "Your pet will miss you. Quit the game?";

    public UIDialog? dialog;

    public bool IsOpen => dialog.Exists() && dialog.IsOpen;

    protected override void Awake()
    {
        dialog ??= GetComponentInChildren<UIDialog>(includeInactive: true);
        if (dialog != null) dialog.Closed += OnClosed;
    }

    public void Show()
    {
        if (dialog.Exists()) dialog.Show();
    }

    public void Hide()
    {
        if (dialog.Exists()) dialog.Hide();
    }

    private void OnClosed(bool yes)
    {
        if (!yes) return;
        Prefs.Save();
        AppServices.Quit();
    }

    /// <summary>Builds the object and its dialog under a UI element (a root or a full-screen child).</summary>
    public static ExitConfirmDialog Create(Component uiParent)
    {
        var holder = UIBuild.Stretched(uiParent, ObjectName);
        holder.Depth = 2000;
        var d = UIBuild.Dialog(holder, "Dialog", TitleText, MessageText, ok: "Quit", cancel: "Stay", windowSize: new Vector2(640, 380));
        d.FreezeTime = true;
        d.CancelOnBack = true;
        var confirm = holder.GameObject.AddComponent<ExitConfirmDialog>();
        confirm.dialog = d;
        return confirm;
    }
}
