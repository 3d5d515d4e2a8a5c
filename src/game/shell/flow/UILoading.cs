/*
 * Start empties the bar and runs a routine that copies the load's progress to it each frame. Scene
 * activation is not held back here, so the switch is left to the load operation.
 */
using System.Collections;
using Host;
using Host.UI;

namespace Game.Shell;

/// <summary>A plain loader for the walking scene: the bar shows the load's progress until it is nearly done.</summary>
public sealed class UILoading : Behaviour
{
    public const string WalkSceneName = "WalkScene";

    public UIProgressBar? ProgressBar;
    public SceneLoadOperation? _asyncOperation;

    protected override void Start()
    {
        if (ProgressBar.Exists()) ProgressBar.Value = 0f;
        StartRoutine(LoadWalkScene());
    }

    private IEnumerator LoadWalkScene()
    {
        _asyncOperation = SceneManager.LoadSceneAsync(WalkSceneName);
        // A null operation would fail on the first progress read, so the routine logs, goes home
        // and stops.
        if (_asyncOperation == null)
        {
            Log.Error($"Loading: scene '{WalkSceneName}' cannot be loaded; returning to \"{LoadingSceneManager.HomeSceneName}\".");
            SceneManager.LoadScene(LoadingSceneManager.HomeSceneName);
            yield break;
        }
        while (true)
        {
            float p = _asyncOperation.Progress;
            // From 0.98 the bar is shown full and the routine ends, without waiting for exactly 1.
            if (p >= 0.98f)
            {
                if (ProgressBar.Exists()) ProgressBar.Value = 1f;
                yield break;
            }
            if (ProgressBar.Exists()) ProgressBar.Value = p;
            yield return null;
        }
    }
}
