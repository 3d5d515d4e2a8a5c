/*
 * Switches the outdoor scene between talking and exploring and pays out rewarded videos.
 * ExploreWorld and BackTalking change the panels, the ambient volume, the movement controller and
 * the shared PlayerPrefsKey state together, so that the two modes don't mix. The movement
 * controller reports the scene item the pet stands at through ShowCurrentControlButton and opens
 * the reward panels. WatchTv stores which reward is wanted and requests the video; either ad
 * callback then leads to VideoReward, which closes the panel and opens the controller's current
 * gift box or person. The animal buttons pass straight to the locomotion component found in Start.
 */
using System.Globalization;
using Game.Ads;
using Game.Home;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Platform.Ads;
using Host.UI;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Outdoor;

/// <summary>
/// The screen of the talk-and-roam outdoor world: talking mode (the pet in front of the camera, the talking panel)
/// and exploring mode (joystick panel, movement on, ambient sounds up), the context button of the current scene
/// item, the four reward panels and the rewarded video that pays for them, the animal buttons and the way home.
/// </summary>
public sealed class PlayerExploreUI : Behaviour, IVideoAdListener, IOutdoorControls
{
    public const int CoinReward = 50;

    /// <summary>
    /// Set in Awake; PlayerMoveController falls back to it when its own controls reference isn't
    /// alive.
    /// </summary>
    public static PlayerExploreUI? main;

    /// <summary>
    /// Runs once, at the type's first use, and registers the callback that clears main, because a
    /// static field outlives the screen it points to.
    /// </summary>
    static PlayerExploreUI() => ProcessStatics.Register(static () => main = null);

    public GameObject? MainPanel;
    public GameObject? JoyDeckPanel, JoyDeck;
    public PlayerAniController? playerControl;
    public PlayerMoveController? playerMoveCon;
    public PanelAnim? VideoPanel, UnlockCharacterPanel, UnlockSkinPanel, UnlockClothPanel;
    public GameObject? jumpBtn, sitBtn, giftBtn, videoBtn, carBtn, speakerBtn;
    public List<AudioSource> envirSource = new();
    public IAnimalLocomotion? newAnimal;
    public UISprite? speedBtnSprite;
    public UIButton? speedBtn;
    public GameObject? eatButton;
    /// <summary>The animal buttons, shown when the pet moves with the animal locomotion component.</summary>
    public GameObject? AnimalPanel;
    /// <summary>
    /// Makes Start look up the locomotion component whatever the player type, turns the sound state
    /// on and limits the speed button to two steps.
    /// </summary>
    public bool isTiger;
    /// <summary>
    /// 0 pays coins, 1 is a character, 2 a skin, 3 a cloth; other values pay nothing. The numbering
    /// differs from RewardType (Coin 1, Character 2, Cloth 3, Skin 4), so the two can't be cast
    /// into each other.
    /// </summary>
    public int rewardTag;
    public string videoAdTag = "";
    public int speed = 1;

    private readonly VideoAdClaim _video = new();
    private bool _listening;

    private bool IsWolf => playerControl.Exists() && playerControl.CurrentPlayerType == PlayerType.Wolf;

    protected override void Awake()
    {
        main = this;
        SetAmbient(0f);
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a newer screen that has already registered
        // itself keeps its place.
        if (main == this) main = null;
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
        _listening = false;
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.RewardAdClosed -= RewardAdClose;
    }

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!playerMoveCon.Exists())
        {
            playerMoveCon = FindObjectOfType<PlayerMoveController>();
            // Only a controller found by this search is switched off; one assigned beforehand
            // keeps its enabled state.
            if (playerMoveCon.Exists()) playerMoveCon.Enabled = false;
        }
        if (playerControl.Exists())
        {
            switch (playerControl.CurrentPlayerType)
            {
                case PlayerType.Kids:
                    ShowCurrentControlButton("");
                    break;
                case PlayerType.Wolf or PlayerType.Tiger or PlayerType.Lion:
                    newAnimal = FindObjectOfType<IAnimalLocomotion>();
                    if (playerControl.CurrentPlayerType == PlayerType.Wolf) PlayerPrefsKey.Sound_state = false;
                    break;
            }
        }
        // Comes after the switch, so for a tiger the sound state ends up on even where the Wolf
        // case has just turned it off.
        if (isTiger)
        {
            PlayerPrefsKey.Sound_state = true;
            newAnimal = FindObjectOfType<IAnimalLocomotion>();
        }
        // Needs both lookups above to be over, since the panel depends on whether either found a
        // component.
        Show(AnimalPanel, Partner.Alive(newAnimal));
    }

    // ---- modes ----

    public void ExploreWorld()
    {
        Show(MainPanel, false);
        Show(JoyDeckPanel, true);
        Show(JoyDeck, true);
        if (playerControl.Exists()) playerControl.isMove = true;
        if (playerMoveCon.Exists()) playerMoveCon.Enabled = true;
        // State 2 lets the stick move the pet. The controller's Update returns at once on 0 and
        // treats 1 as the walk to a seat.
        PlayerPrefsKey.CurrentState = 2;
        PlayerPrefsKey.Sound_state = true;
        SetAmbient(1f);
        if (IsWolf) playerControl!.PlayerExploreWorld();
    }

    public void BackTalking()
    {
        SetAmbient(0f);
        Show(MainPanel, true);
        Show(JoyDeckPanel, false);
        Show(JoyDeck, false);
        if (playerMoveCon.Exists())
        {
            // Gets the pet out of the car if it is driving: the car goes back to its old parent
            // and the renderers hidden on entry are shown again. Without it the pet would return
            // to talking still hidden, with the car as its child.
            playerMoveCon.ChickDrive();
            playerMoveCon.Enabled = false;
        }
        if (playerControl.Exists())
        {
            playerControl.isMove = false;
            playerControl.EnterScreen();
        }
        PlayerPrefsKey.CurrentState = 0;
        PlayerPrefsKey.Sound_state = false;
        if (IsWolf) playerControl!.PlayerBackTalking();
    }

    private void SetAmbient(float volume)
    {
        foreach (var s in envirSource)
            if (s.Exists()) s.Volume = volume;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.Exists()) go.SetActive(on);
    }

    // ---- context buttons ----

    public void ShowCurrentControlButton(string buttonName)
    {
        // Starts from jump alone, so a name without a case, such as "", leaves just that button. A
        // coin box arrives as "video" and shows jump and video; "car" also takes jump away, as
        // action 1 then gets in or out.
        Show(jumpBtn, true);
        Show(sitBtn, false);
        Show(giftBtn, false);
        Show(videoBtn, false);
        Show(carBtn, false);
        Show(speakerBtn, false);
        switch (buttonName)
        {
            case "sit": Show(sitBtn, true); break;
            case "gift": Show(giftBtn, true); break;
            case "video": Show(videoBtn, true); break;
            case "car":
                Show(jumpBtn, false);
                Show(carBtn, true);
                Show(speakerBtn, true);
                break;
        }
    }

    // ---- reward panels ----

    private static void Panel(PanelAnim? panel, bool visible)
    {
        if (panel.Exists()) panel.SetVisible(visible, false);
    }

    public void ShowVideoPanel() => Panel(VideoPanel, true);
    public void ShowUnlockCharacterPanel() => Panel(UnlockCharacterPanel, true);
    public void ShowUnlockClothPanel() => Panel(UnlockClothPanel, true);
    public void ShowUnlockSkinPanel() => Panel(UnlockSkinPanel, true);
    public void HideVideoPanel() => Panel(VideoPanel, false);
    public void HideUnlockCharacterPanel() => Panel(UnlockCharacterPanel, false);
    public void HideUnlockSkinPanel() => Panel(UnlockSkinPanel, false);
    public void HideUnlockClothPanel() => Panel(UnlockClothPanel, false);

    // ---- rewarded video ----

    public void WatchTv(string tag)
    {
        // TryParse writes 0 on failure, which would be the coin reward, so an unreadable tag
        // becomes -1 and VideoReward pays nothing.
        if (!int.TryParse(tag, NumberStyles.Integer, CultureInfo.InvariantCulture, out rewardTag)) rewardTag = -1;
        _video.Request(ref videoAdTag, OutdoorNames.VideoRewardTag, RewardAdClose);
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // The reward is paid only if the claim accepts this placement and result; other finished
        // videos pass without effect.
        if (_video.Finish(ref videoAdTag, OutdoorNames.VideoRewardTag, result)) VideoReward();
    }

    public void RewardAdClose()
    {
        // Second route to the reward, for the ads manager's close event. It hands over its own
        // delegate, the same one OnDestroy unsubscribes.
        if (VideoAdClaim.RewardAdClosedEarned(RewardAdClose)) VideoReward();
    }

    public void VideoReward()
    {
        switch (rewardTag)
        {
            case 0:
                HideVideoPanel();
                PlayerPrefsKey.AddGameCoins(CoinReward);
                Game.Pets.CoinController.RaiseCoinsChanged();
                break;
            case 1: HideUnlockCharacterPanel(); break;
            case 2: HideUnlockSkinPanel(); break;
            case 3: HideUnlockClothPanel(); break;
            // Returns before the item below is touched, so an unknown tag opens no box either.
            default: return;
        }
        // only a gift box or a person hands out a reward; a bench or car current by now is left alone
        if (!playerMoveCon.Exists()) return;
        // A gift box's OpenBox calls ExitItem on its mover, which clears itemAction and resets the
        // context buttons. A person's doesn't, and stays current until the pet leaves.
        if (playerMoveCon.itemAction is (SceneGiftBoxAction or SceneNPCAction) and var item && item.Exists()) item.OpenBox();
    }

    // ---- animal buttons ----

    public void ButtonJumpClick()
    {
        if (Partner.Alive(newAnimal)) newAnimal.Jump();
    }

    public void ButtonHowlClick() => Act(1);
    public void ButtonSleepClick() => Act(6);
    public void ButtonEatClick() => Act(2);

    private void Act(int n)
    {
        if (Partner.Alive(newAnimal)) newAnimal.PlayAction(n);
    }

    public void ButtonAttackClick()
    {
        if (!Partner.Alive(newAnimal)) return;
        newAnimal.SetActionNumber(-1);
        newAnimal.Attack(-1);
    }

    public void ButtonSpeedClick()
    {
        // Cycles 1, 2, 3, 1, or 1, 2, 1 for a tiger; an unexpected value restarts at 1. A tiger at
        // 2 therefore gets 1 and the sprite "ButtonSpeed1". The step and sprite change even when
        // no animal is there to take the speed.
        int next = speed switch
        {
            1 => 2,
            2 => isTiger ? 1 : 3,
            _ => 1,
        };
        speed = next;
        string sprite = "ButtonSpeed" + next.ToString(CultureInfo.InvariantCulture);
        if (speedBtnSprite.Exists()) speedBtnSprite.SpriteName = sprite;
        if (speedBtn.Exists()) speedBtn.NormalSprite = sprite;
        if (Partner.Alive(newAnimal)) newAnimal.SelectSpeed(next);
    }

    public void ShowEatButton() => Show(eatButton, true);
    public void HideEatButton() => Show(eatButton, false);

    // ---- home ----

    public void OutDoorScene()
    {
        // With an ads manager nothing is loaded here, only the scene name is passed on; without
        // one the scene loads directly, so the way home still works.
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowInterstitialAds("GameScene");
        else SceneManager.LoadScene("GameScene");
    }
}
