using Game.Ads;
using Game.Shell;
using Host;

namespace Zigzag;

/// <summary>
/// The habits the little games of the "Games" menu share: leaving through an interstitial, paying the run's coins
/// into the saved total, the play-time stamp and the restart.
/// </summary>
public static class LittleGameRules
{
    public const string MenuScene = "Games";

    /// <summary>Leaves for the mini-game menu, through an interstitial when one is ready.</summary>
    public static void ExitLittleGame()
    {
        Time.Scale = 1;
        var ads = MobileAdsManager.Instance;
        if (ads != null) ads.ShowInterstitialAds(MenuScene);
        else SceneManager.LoadScene(MenuScene);
    }

    public static void EarnCoin(int coins) => PlayerPrefsKey.AddGameCoins(coins);

    public static void AddHappyValue() => LittleGameData.Game_Start_Time = Time.SinceStart;

    /// <summary>Reloads the active scene by its own name.</summary>
    public static void Restart()
    {
        Time.Scale = 1;
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }
}
