/*
 * Drives the character and clothes screen, where button handlers change the saved choice, the coin
 * balance and the visible panels. SetPlayer is the centre: Start, the character buttons, a
 * finished purchase and closing the wardrobe all lead to it, and it either switches the stage or
 * stops at the unlock panel. Clothes actions go to Current, the Swapper at the same list position
 * as the character on stage, and do nothing to it when there is none. Players, SelectSprite and
 * playerSwappers must therefore share one order. Video coins arrive through Reward, from the
 * closed-ad callback or the listener's finish event.
 */
using System.Globalization;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Platform.Ads;
using Host.Rendering;
using Host.UI;

namespace Game.Pets;

/// <summary>
/// The character chooser with its wardrobe: picks the character on the stage (the second one must be bought first),
/// opens clothes types on the current character's <see cref="Swapper"/>, confirms, buys, and offers a rewarded
/// video when coins are short.
/// </summary>
public sealed class SelectPlayer : Behaviour, IVideoAdListener, IPetChooser
{
    public const string WatchTvTag = "WatchTvAddCoins";
    public const int PlayerPrice = 500;
    public const int VideoCoins = 50;
    /// <summary>
    /// Saved as 1 once character 1 is bought; 0 or no entry means it is still locked.
    /// </summary>
    public const string PlayerBoyStateKey = "PlayerBoyState";

    public List<GameObject> Players = new();
    public List<GameObject> SelectSprite = new();
    public List<Swapper> playerSwappers = new();
    public UILabel? CoinLabel;
    public GameObject? LockBoy, BackButton;
    public UISlider? usl;
    public UISprite? usp;
    /// <summary>[0] shown while the type is worn, [1] while it is not (sprite names of the wear toggle's picture).</summary>
    public string[] uspTextures = ["Check", "Plus"];
    public PanelAnim? MainPanelAnim, ClothesPanelAnim, ClotheListPanelAnim, NoCoinPanelAnim, WatchTvPanelAnim, BuyPlayerPanelAnim, UnlockPlayerPanelAnim;
    public GameObject? dressButton;
    public AudioClip? ButtonSound;
    public AudioSource? AudioSet;
    /// <summary>
    /// The character last asked for, which may still be locked, whereas CurrentPlayer is the one on
    /// stage. Clicking locked character 1 while 0 is shown leaves these at 1 and 0, and BuyPlayer
    /// then reads the 1.
    /// </summary>
    public int CurrentBuyPlayer;
    public int CurrentPlayer;
    public int CurrentClothesType;
    public string videoAdTag = "";

    private readonly VideoAdClaim _video = new();
    /// <summary>
    /// Becomes true at the end of Start, so an object destroyed before it ran has no listener to
    /// remove.
    /// </summary>
    private bool _listening;

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        SetCoinLabel();
        if (Prefs.GetInt(PlayerBoyStateKey, 0) == 1 && LockBoy.Exists()) LockBoy.SetActive(false);
        InitPlayer();
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // The ads manager is left alone when no engine is current any more.
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
    }

    /// <summary>Puts the saved current character on the stage.</summary>
    public void InitPlayer() => SetPlayer(PetRoster.CurrentDog);

    public void SetPlayer(int playerNumber)
    {
        // Tested before any field changes, so a refused number does not disturb a pending purchase
        // or the stage.
        if (playerNumber < 0 || playerNumber >= Players.Count)
        {
            // a saved number from another build or a lost roster: keep what is on the stage
            Log.Warning("SelectPlayer: no character " + I(playerNumber));
            return;
        }
        // Recorded before the lock test, because the purchase that may follow needs to know which
        // character was meant.
        CurrentBuyPlayer = playerNumber;
        // A locked character 1 ends here with the unlock panel open; the stage, CurrentPlayer and
        // the saved choice stay as they were.
        if (playerNumber == 1 && Prefs.GetInt(PlayerBoyStateKey, 0) == 0)
        {
            Show(UnlockPlayerPanelAnim, true);
            return;
        }
        // Character 1 has no dress button.
        if (dressButton.Exists()) dressButton.SetActive(playerNumber != 1);
        CurrentPlayer = playerNumber;
        // A character's mark is cleared together with its active model, so models and marks must
        // start out in step. The mark list may be shorter than the character list.
        for (int i = 0; i < Players.Count; i++)
        {
            var p = Players[i];
            if (i == playerNumber)
            {
                if (p.Exists())
                {
                    p.SetActive(true);
                    if (p.GetComponent<Host.Animation.Animator>() is { } a) a.Enabled = true;
                }
                if (i < SelectSprite.Count && SelectSprite[i].Exists()) SelectSprite[i].SetActive(true);
            }
            else if (p.Exists() && p.ActiveSelf)
            {
                p.SetActive(false);
                if (i < SelectSprite.Count && SelectSprite[i].Exists()) SelectSprite[i].SetActive(false);
            }
        }
        // one pet stays current: the one chosen here, the previous one drops back to owned
        PetRoster.MakeCurrent(CurrentPlayer);
        // Comes after CurrentPlayer is set, since Current looks the wardrobe up by it. It also
        // runs when the same character is chosen again.
        if (Current is { } s)
        {
            s.Begin();
            s.Jump();
        }
    }

    /// <summary>The wardrobe of the character on the stage.</summary>
    public Swapper? Current => CurrentPlayer >= 0 && CurrentPlayer < playerSwappers.Count && playerSwappers[CurrentPlayer].Exists() ? playerSwappers[CurrentPlayer] : null;

    public void ClickPlayer(string player)
    {
        PlayButton();
        // Text that is not a whole number, such as an empty argument, plays the click and changes
        // nothing.
        if (int.TryParse(player, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) SetPlayer(n);
    }

    public void ClickClothes(string ClothesType)
    {
        PlayButton();
        if (!int.TryParse(ClothesType, NumberStyles.Integer, CultureInfo.InvariantCulture, out int t)) return;
        // Kept even when the character has no wardrobe to open the type on.
        CurrentClothesType = t;
        Current?.Init(t);
        // An open list is left alone, so going from one type to another does not show the panel
        // again.
        if (ClotheListPanelAnim.Exists() && !ClotheListPanelAnim.GameObject.ActiveSelf) Show(ClotheListPanelAnim, true);
    }

    public void ChangePrevious() => Current?.ChangePrevious();
    public void ChangeNext() => Current?.ChangeNext();

    public void ClickConfirm()
    {
        Log.Info("ClickConfirm");
        PlayButton();
        if (Current is not { } s) return;
        s.ClickConfirm();
        // The toggle stands at 1 while the type is not worn, so a value above 0.5 means this press
        // puts it on, and the toggle then goes to 0. At 0 the press takes the default instead and
        // the toggle goes back to 1. A missing slider counts as the second case.
        if (usl.Exists() && usl.Value > 0.5f)
        {
            s.ClickConfirm();
            ChangeSliderStatus(true);
        }
        else
        {
            s.ClickDefault();
            ChangeSliderStatus(false);
        }
        // the stage shows what is now worn
        s.ShowWorn(s.CurrentClothesType);
    }

    /// <summary>Worn: toggle at 0 with picture [0]; not worn: toggle at 1 with picture [1].</summary>
    public void ChangeSliderStatus(bool isSelect)
    {
        // Set without notifying, so that moving the toggle from code does not fire its change
        // handlers. The picture changes only if both names are present.
        if (usl.Exists()) usl.SetValueWithoutNotify(isSelect ? 0f : 1f);
        if (usp.Exists() && uspTextures.Length > 1) usp.SpriteName = uspTextures[isSelect ? 0 : 1];
    }

    public void ClickBuy()
    {
        Current?.ClickBuy(CurrentPlayer);
        // The label is read again whatever the wardrobe did, so it is right whether or not coins
        // were spent.
        SetCoinLabel();
    }

    public void BuyPlayer()
    {
        // Exactly 500 coins is enough and leaves 0; with 499 nothing is taken and the add-coin
        // offer opens.
        if (PlayerPrefsKey.GetGameCoins() < PlayerPrice) ShowAddCoin();
        else
        {
            PlayerPrefsKey.AddGameCoins(-PlayerPrice);
            SetCoinLabel();
            if (CurrentBuyPlayer == 1)
            {
                // Must be saved before SetPlayer below, which would otherwise find the character
                // locked and open the unlock panel again.
                Prefs.SetInt(PlayerBoyStateKey, 1);
                if (LockBoy.Exists()) LockBoy.SetActive(false);
            }
            Show(MainPanelAnim, true);
            Show(UnlockPlayerPanelAnim, false);
            SetPlayer(CurrentBuyPlayer);
        }
        // The purchase question closes on both paths, bought or short of coins.
        Show(BuyPlayerPanelAnim, false);
    }

    public void CancelBuyPlayer() => Show(BuyPlayerPanelAnim, false);

    public void ShowAddCoin()
    {
        PlayButton();
        var m = MobileAdsManager.Instance;
        // Without an ads manager this is false, so the plain notice opens instead of the video
        // offer.
        bool ready = m != null && (m.isRewardedAdReady() || m.IsRewardedAdReady);
        Show(ready ? WatchTvPanelAnim : NoCoinPanelAnim, true);
    }

    public void WatchTv()
    {
        PlayButton();
        // Asks for the video and returns; the coins follow later through one of the two routes to
        // Reward.
        if (!_video.Request(ref videoAdTag, WatchTvTag, OnRewardAdClosed)) Log.Info("No video is available right now.");
    }

    private void OnRewardAdClosed()
    {
        if (VideoAdClaim.RewardAdClosedEarned(OnRewardAdClosed)) Reward();
    }

    private void Reward()
    {
        // Coins first, then the label, which shows the balance as it is at that moment. Closing
        // the offer comes last.
        PlayerPrefsKey.AddGameCoins(VideoCoins);
        SetCoinLabel();
        Show(WatchTvPanelAnim, false);
    }

    public void CancelWatchTV()
    {
        PlayButton();
        Show(WatchTvPanelAnim, false);
    }

    public void CloseNoCoinPanel() => Show(NoCoinPanelAnim, false);
    public void ShowUnlockPlayerPanel() => Show(UnlockPlayerPanelAnim, true);

    public void CloseUnlockPlayerPanel()
    {
        PlayButton();
        Show(UnlockPlayerPanelAnim, false);
    }

    public void ShowClothPanel()
    {
        Show(MainPanelAnim, false);
        Show(ClothesPanelAnim, true);
    }

    public void HideClothPanel()
    {
        Show(ClothesPanelAnim, false);
        Show(ClotheListPanelAnim, false);
        Show(MainPanelAnim, true);
        // Puts the saved character back on stage, which also runs Begin and Jump on its wardrobe
        // again.
        InitPlayer();
    }

    public void GoMenuScene()
    {
        PlayButton();
        SceneManager.LoadScene("GameScene");
    }

    /// <summary>The stage game this screen was made for is not part of this game; nothing calls it.</summary>
    public void StageButtonClick() => SceneManager.LoadScene("Game");

    public void CloseUnLockChapter() { }

    public void SetCoinLabel()
    {
        if (CoinLabel.Exists()) CoinLabel.Text = I(PlayerPrefsKey.GetGameCoins());
    }

    private void PlayButton()
    {
        if (AudioSet.Exists() && ButtonSound != null) AudioSet.PlayOneShot(ButtonSound);
    }

    private static void Show(PanelAnim? panel, bool visible)
    {
        // A panel that was not wired is skipped, so handlers can name panels without testing them.
        if (panel.Exists()) panel.SetVisible(visible, false);
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // Finish decides from the tag and the result whether this video counts; a false answer
        // pays nothing.
        if (_video.Finish(ref videoAdTag, WatchTvTag, result)) Reward();
    }
}
