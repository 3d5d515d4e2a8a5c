/*
 * Handles the drawline puzzle's navigation: back key, exit confirmation, level table, scene reload
 * and leaving with the earned coins. The panels and the manager's is_rune flag move together:
 * opening the confirm panel or the levels clears is_rune, and closing them sets it again. Leaving
 * goes through ExitLittleGame, which pays out before it exits.
 */
using System.Collections;
using Game.MiniGames;
using Game.Shell;
using Host;

namespace GameDrawLine;

/// <summary>The puzzle's buttons: reloading the board, the confirm-exit panel and leaving for the menu.</summary>
public sealed class UIEvents : Behaviour
{
    public static UIEvents? instance;
    public GameObject? _obj_result;
    public GameObject? _obj_isexit;
    public GameManager? _manager;
    /// <summary>The mission menu (hidden by alpha, so its mission objects stay active) and its level table.</summary>
    public Host.UI.UIPanel? _obj_levels;
    public GameObject? _obj_table;

    static UIEvents() => ProcessStatics.Register(static () => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a newer instance that has
        // already run Awake is kept.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!LittleGame.BackPressed) return;
        // Back closes the topmost thing first: the confirm panel, then the level table; with
        // neither open it asks to exit.
        if (_obj_isexit != null && _obj_isexit.ActiveSelf) ButtonNo();
        else if (LevelsShown) HideLevels();
        else ButtonIsExitGame();
    }

    public void LoadGameScene() => StartRoutine(LoadSceneAsync(MiniGameScenes.DrawLine));

    public void LoadNextScene() => StartRoutine(LoadSceneAsync(MiniGameScenes.DrawLine, fadeFirst: true));

    private static IEnumerator LoadSceneAsync(string sceneName, bool fadeFirst = false)
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        // the screen darkens before the board is swapped, and the new board fades in
        if (fadeFirst && BlackArea.blackAreaAnimator.Exists()) yield return new WaitRealSeconds(DrawLineArt.FadeSeconds);
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (op != null && !op.IsDone) yield return null;
    }

    public void ButtonIsExitGame()
    {
        // With the result panel already open there is nothing left to confirm, so this leaves at
        // once.
        if (_obj_result != null && _obj_result.ActiveSelf)
        {
            ExitLittleGame();
            return;
        }
        if (_manager != null) _manager.is_rune = false;
        _obj_isexit?.SetActive(true);
    }

    public void ButtonYes()
    {
        // Yes does not leave yet: it opens the result panel, and the next exit request then takes
        // the direct path in ButtonIsExitGame.
        _obj_isexit?.SetActive(false);
        _obj_result?.SetActive(true);
    }

    public void ButtonNo()
    {
        if (_manager != null) _manager.is_rune = true;
        _obj_isexit?.SetActive(false);
    }

    public bool LevelsShown => _obj_levels != null && _obj_levels.Alpha > 0f;

    /// <summary>The "Levels" button: shows the missions and the current mission's levels; the countdown waits.</summary>
    public void ShowLevels()
    {
        if (_obj_levels == null) return;
        if (_manager != null) _manager.is_rune = false;
        _obj_levels.Alpha = 1f;
        _obj_table?.SetActive(true);
    }

    public void HideLevels()
    {
        if (_obj_levels == null) return;
        _obj_levels.Alpha = 0f;
        _obj_table?.SetActive(false);
        // If the confirm panel is still open, is_rune stays false until ButtonNo sets it.
        if (_manager != null && (_obj_isexit == null || !_obj_isexit.ActiveSelf)) _manager.is_rune = true;
    }

    public void BackTOSelectGameScene() => ExitLittleGame();

    public void ExitLittleGame()
    {
        AddHappyValue();
        int coins = GameDrawLineData.Current_Coin;
        // The count is zeroed before paying, so a second call pays nothing more: with 30 coins the
        // first call earns 30 and the next 0.
        GameDrawLineData.Current_Coin = 0;
        LittleGame.EarnCoin(coins);
        LittleGame.ExitLittleGame();
    }

    public void AddHappyValue() => LittleGame.AddHappyValue();
}
