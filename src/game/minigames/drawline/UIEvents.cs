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

    static UIEvents() => ProcessStatics.Register(static () => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!LittleGame.BackPressed) return;
        if (_obj_isexit != null && _obj_isexit.ActiveSelf) ButtonNo();
        else ButtonIsExitGame();
    }

    public void LoadGameScene() => StartRoutine(LoadSceneAsync(MiniGameScenes.DrawLine));

    public void LoadNextScene() => StartRoutine(LoadSceneAsync(MiniGameScenes.DrawLine));

    private static IEnumerator LoadSceneAsync(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (op != null && !op.IsDone) yield return null;
    }

    public void ButtonIsExitGame()
    {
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
        _obj_isexit?.SetActive(false);
        _obj_result?.SetActive(true);
    }

    public void ButtonNo()
    {
        if (_manager != null) _manager.is_rune = true;
        _obj_isexit?.SetActive(false);
    }

    public void BackTOSelectGameScene() => ExitLittleGame();

    public void ExitLittleGame()
    {
        AddHappyValue();
        int coins = GameDrawLineData.Current_Coin;
        GameDrawLineData.Current_Coin = 0;
        LittleGame.EarnCoin(coins);
        LittleGame.ExitLittleGame();
    }

    public void AddHappyValue() => LittleGame.AddHappyValue();
}
