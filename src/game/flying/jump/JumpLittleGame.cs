using Game.Shell;
using Host;

namespace GameJump;

/// <summary>
/// The little games' shared habits that the jump game needs: its way back to the mini-game menu and paying the
/// run's coins into the saved balance. Kept here until the menu's own shared type is in place.
/// </summary>
public static class JumpLittleGame
{
    public const string MenuSceneName = "Games";
    public const string HighScoreKey = "HIGHSCORE";

    /// <summary>Pays coins into the saved balance; nothing for none.</summary>
    public static void PayIn(int coins)
    {
        if (coins > 0) PlayerPrefsKey.AddGameCoins(coins);
    }

    /// <summary>Leaves for the mini-game menu at once (plain, not asynchronous).</summary>
    public static void BackToMenu() => SceneManager.LoadScene(MenuSceneName);

    /// <summary>Reloads the game's own scene by its name.</summary>
    public static void Restart() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
}

/// <summary>What the jump game announces: the start of a run and its end.</summary>
public enum GameEvent { Start = 0, Paused = 1, GameOver = 2 }
