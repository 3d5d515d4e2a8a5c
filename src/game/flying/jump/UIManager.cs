/*
 * Shows the run's numbers and switches between the start, play, loading and game-over panels. The
 * static firstLoad links it to the pet: PlayerController.AppearAndEnableTouch waits while it is
 * true, and HandlePlayButton clears it. Update polls the score, coins and gameOver, and schedules
 * the result panel once per run. Restarting and leaving both go through EarnCoin before the scene
 * is loaded.
 */
using System.Collections;
using System.Globalization;
using Game.Ads;
using Game.MiniGames;
using Host;
using Host.Platform;
using Host.UI;

namespace GameJump;

/// <summary>The jump game's screens: the start panel, the play panel with score, best and coins, and the game-over panel.</summary>
public sealed class UIManager : Behaviour
{
    public static bool firstLoad = true;

    static UIManager() => ProcessStatics.Register(static () => firstLoad = true);

    public GameJumpManager? gameManager;
    public PlayerController? parentPlayer;
    public UILabel? score, bestScore, gold, youscore, youcoin;
    public GameObject? panelpause, panelmain, panelgameover;
    public GameObject? loading;
    public bool hasCheckedGameOver;

    /// <summary>
    /// Starting at -1 makes the first Update write a value of 0 too; after that a label's text is
    /// rebuilt only when its number changes.
    /// </summary>
    private int _shownScore = -1, _shownBest = -1, _shownCoins = -1;

    /// <summary>
    /// The static outlives a scene reload, so without this a restarted run would find it false and
    /// drop the pet before play is pressed.
    /// </summary>
    protected override void Awake() => firstLoad = true;

    protected override void Update()
    {
        int s = ScoreKeeper.Score, b = ScoreKeeper.BestScore, c = CoinManager.Instance?.Coins ?? 0;
        if (s != _shownScore && score != null) { score.Text = s.ToString(CultureInfo.InvariantCulture); _shownScore = s; }
        if (b != _shownBest && bestScore != null) { bestScore.Text = b.ToString(CultureInfo.InvariantCulture); _shownBest = b; }
        if (c != _shownCoins && gold != null) { gold.Text = c.ToString(CultureInfo.InvariantCulture); _shownCoins = c; }
        if (gameManager != null && gameManager.gameOver && !hasCheckedGameOver)
        {
            // Set before the delayed call, since gameOver is still true on the next frames and
            // each would queue another ShowGameOver.
            hasCheckedGameOver = true;
            Invoke(nameof(ShowGameOver), 1f);
        }
    }

    public void ShowGameOver()
    {
        if (youscore != null) youscore.Text = ScoreKeeper.Score.ToString(CultureInfo.InvariantCulture);
        if (youcoin != null) youcoin.Text = (CoinManager.Instance?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
        panelmain?.SetActive(false);
        panelpause?.SetActive(false);
        panelgameover?.SetActive(true);
    }

    public void ShowLoading()
    {
        panelpause?.SetActive(false);
        panelmain?.SetActive(false);
        panelgameover?.SetActive(false);
        loading?.SetActive(true);
    }

    /// <summary>
    /// Leads to the start panel and not into play: firstLoad is untouched, so the pet keeps waiting
    /// for the play button.
    /// </summary>
    public void FinishLoading()
    {
        loading?.SetActive(false);
        ShowButtons();
    }

    public void HandlePlayButton()
    {
        panelmain?.SetActive(true);
        panelpause?.SetActive(false);
        panelgameover?.SetActive(false);
        firstLoad = false;
    }

    public void ShowButtons()
    {
        panelpause?.SetActive(true);
        panelmain?.SetActive(false);
        panelgameover?.SetActive(false);
    }

    /// <summary>
    /// Closing ends the run instead of leaving the scene; Update reacts to gameOver and brings up
    /// the result panel.
    /// </summary>
    public void GameMainClose() => gameManager?.SetGameOver();

    public void GameMainRestart()
    {
        EarnCoin();
        StartRoutine(RestartSoon());
    }

    private IEnumerator RestartSoon()
    {
        yield return new WaitSeconds(0.2f);
        LittleGame.Restart();
    }

    public void EarnCoin()
    {
        if (CoinManager.Instance is not { } coins) return;
        // a run never pays a debt back out of the saved balance
        if (coins.Coins > 0) LittleGame.EarnCoin(coins.Coins);
        // Follows the payment so that a second call, such as Restart pressed twice within its 0.2
        // s delay, finds nothing left to pay.
        coins.Reset();
    }

    public void ExitLittleGame()
    {
        EarnCoin();
        // plain and at once: the jump game shows its ad from the result panel, not on the way out
        SceneManager.LoadScene(MiniGameScenes.Menu);
    }

    public void BackTOSelectGameScene()
    {
        // The ad is requested while this scene is still up, because ExitLittleGame pays the coins
        // and loads the menu straight away.
        LittleGame.ShowAdInPlace();
        ExitLittleGame();
    }
}
