/*
 * Turns a back click into either a background scene load or a request to the exit dialog, as
 * leaveTheApplication decides.
 */
using System.Collections;
using Host;

namespace Game.Shell;

/// <summary>A back button: loads <see cref="sceneName"/> in the background, or opens the exit confirmation.</summary>
public sealed class EscapeEvent : Behaviour
{
    public string sceneName = "";
    public bool leaveTheApplication;

    public void OnEscapeClick()
    {
        if (!leaveTheApplication)
        {
            StartRoutine(nameof(LoadSceneAsync));
            return;
        }
        // The dialog is looked up by object name at each click; in a scene without it the click
        // does nothing.
        var dialog = GameObject.Find(ExitConfirmDialog.ObjectName);
        if (dialog.Exists() && dialog.GetComponent<ExitConfirmDialog>() is { } confirm) confirm.Show();
    }

    public IEnumerator LoadSceneAsync()
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        var op = SceneManager.LoadSceneAsync(sceneName);
        if (op == null) yield break;
        while (!op.IsDone) yield return null;
    }
}
