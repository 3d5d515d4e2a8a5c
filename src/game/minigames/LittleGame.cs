using Game.Ads;
using Game.Shell;
using Host;

namespace Game.MiniGames;

/// <summary>
/// The scene names of the little games, fixed once: saved keys of some games are built from them, and the menu's
/// tiles load them. A game whose scene is not built yet is refused (and logged) by the engine.
/// </summary>
public static class MiniGameScenes
{
    public const string Menu = "Games";
    public const string Home = "GameScene";
    public const string Break = "GameBreak";
    public const string Memory = "GameMemory";
    public const string Math = "GameMath";
    public const string DrawLine = "GameDrawLine";
    public const string Road = "GameRoad";
    public const string Zigzag = "GameZigzag";
    public const string Jump = "GameJump";

    /// <summary>The menu's game tiles in their order on screen.</summary>
    public static readonly string[] Tiles = [Break, Memory, Math, DrawLine, Road, Zigzag, Jump];
}

/// <summary>
/// The habits every little game shares: leaving for the menu through an interstitial, restarting its own scene,
/// paying the run's coins and stamping the play time. Without an ad manager (a game started on its own) every
/// exit loads its scene at once.
/// </summary>
public static class LittleGame
{
    /// <summary>Leaves the game for "Games" through an interstitial-type ad.</summary>
    public static void ExitLittleGame() => LeaveWithAd(MiniGameScenes.Menu);

    /// <summary>The result panel's back-to-menu button: the same as <see cref="ExitLittleGame"/>.</summary>
    public static void BackTOSelectGameScene() => ExitLittleGame();

    /// <summary>Shows an interstitial-type ad when one is ready and then loads <paramref name="scene"/>.</summary>
    public static void LeaveWithAd(string scene)
    {
        var m = MobileAdsManager.Instance;
        if (m.Exists()) m.ShowInterstitialAds(scene);
        else SceneManager.LoadScene(scene);
    }

    /// <summary>Like <see cref="LeaveWithAd"/> with network B's "video" tried first.</summary>
    public static void LeaveWithVideoFirst(string scene)
    {
        var m = MobileAdsManager.Instance;
        if (m.Exists()) m.ShowVideoFirstAds(scene);
        else SceneManager.LoadScene(scene);
    }

    /// <summary>An interstitial-type ad with no scene change (nothing without an ad manager).</summary>
    public static void ShowAdInPlace()
    {
        var m = MobileAdsManager.Instance;
        if (m.Exists()) m.ShowInterstitialAds("");
    }

    /// <summary>Reloads the active scene by its own name (plain, not in the background).</summary>
    public static void Restart() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

    /// <summary>Pays coins into the saved total.</summary>
    public static void EarnCoin(int coins)
    {
        if (coins != 0) PlayerPrefsKey.AddGameCoins(coins);
    }

    /// <summary>Stamps the current game time as the moment the little game was left.</summary>
    public static void AddHappyValue() => LittleGameData.Game_Start_Time = Time.SinceStart;

    /// <summary>A game's own best-score key built from its scene name (road crossing, zigzag).</summary>
    public static string HighScoreKey(string sceneName) => sceneName + "_HighScore";

    /// <summary>The active scene's best-score key.</summary>
    public static string HighScoreKey() => HighScoreKey(SceneManager.GetActiveScene().Name);

    /// <summary>Reads a best score and stores it again only when <paramref name="score"/> beats it; answers the best.</summary>
    public static int KeepBest(string key, int score, bool alsoWhenEqual = false)
    {
        int best = Prefs.GetInt(key, 0);
        if (score > best || (alsoWhenEqual && score == best))
        {
            Prefs.SetInt(key, score);
            return score;
        }
        return best;
    }

    /// <summary>The back key went down this frame.</summary>
    public static bool BackPressed => Input.BackPressed;

    /// <summary>Whole numbers as the games show them: invariant culture, "-1" never "−1" or "1,000".</summary>
    public static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
