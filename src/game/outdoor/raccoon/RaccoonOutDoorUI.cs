using System.Globalization;
using Game.Ads;
using Game.Outdoor.Climb;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Locomotion;
using Host.UI;

namespace Game.Outdoor.Raccoon;

/// <summary>
/// The raccoon woods' screen: the coin counter, the stance and speed buttons (raised as the locomotion package's
/// global events), the climb and exit-climb buttons that the tree zones offer, and the way home.
/// </summary>
public sealed class RaccoonOutDoorUI : Behaviour, IClimbScreen
{
    /// <summary>The screen width the joystick's range was set for.</summary>
    public const int ReferenceWidth = 800;
    public const int MaxStance = 5;

    public static RaccoonOutDoorUI? main;

    static RaccoonOutDoorUI() => ProcessStatics.Register(static () => main = null);

    public UILabel? coinlbl;
    public AnimalLocomotion? animal;
    public ClimbController? climbController;
    public GameObject? climbButton, climbExitButton;
    public UIJoystick? joyStick;
    public AudioSource? coinAudio;
    public AudioClip? coinChip;
    public LocomotionEvent StanceMEvent = LocomotionEvents.StanceMEvent;
    public LocomotionEvent SpeedMEvent = LocomotionEvents.SpeedMEvent;
    public int stanceTag;
    public int speedTag = 1;
    /// <summary>Shows the gear on the speed button and the stance on the stance button (where set).</summary>
    public UILabel? speedLbl, stanceLbl;

    protected override void Awake()
    {
        main = this;
        int w = Screen.Width, h = Screen.Height;
        Log.Info("Screen.width = " + w.ToString(CultureInfo.InvariantCulture) + "          " + h.ToString(CultureInfo.InvariantCulture));
        if (joyStick.Exists()) joyStick.MovementRange = joyStick.MovementRange * w / ReferenceWidth;
    }

    protected override void OnEnable() => CoinController.CoinsChanged += UpdataCoinsLbl;
    protected override void OnDisable() => CoinController.CoinsChanged -= UpdataCoinsLbl;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    protected override void Start()
    {
        ShowCoins();
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowBannerAds(TextAnchor.UpperCenter);
    }

    /// <summary>Home: the banners go, then an interstitial may show before the home scene.</summary>
    public void OutDoorScene()
    {
        var ads = MobileAdsManager.Instance;
        if (ads.Exists())
        {
            ads.HideBannerAds();
            ads.ShowInterstitialAds("GameScene");
        }
        else SceneManager.LoadScene("GameScene");
    }

    /// <summary>A coin was picked up: the new balance and the coin sound.</summary>
    public void UpdataCoinsLbl()
    {
        ShowCoins();
        if (coinAudio.Exists() && coinChip != null) coinAudio.PlayOneShot(coinChip);
    }

    private void ShowCoins()
    {
        if (coinlbl.Exists()) coinlbl.Text = PlayerPrefsKey.GetGameCoins().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The next of the six stances (0 to 5, then 0 again).</summary>
    public void StanceButtonClick()
    {
        stanceTag = stanceTag >= MaxStance ? 0 : stanceTag + 1;
        StanceMEvent.Invoke(stanceTag);
        if (stanceLbl.Exists()) stanceLbl.Text = stanceTag.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Walk, trot, run: the int 2 for the second gear, true for the third, nothing for the first.</summary>
    public void SpeedButtonClick()
    {
        switch (speedTag)
        {
            case 1:
                speedTag = 2;
                SpeedMEvent.Invoke(2);
                break;
            case >= 2:
                speedTag = 0;
                SpeedMEvent.Invoke(true);
                break;
            case 0:
                speedTag = 1;
                SpeedMEvent.Invoke();
                break;
            case -1:
                speedTag = 0;
                SpeedMEvent.Invoke(true);
                break;
        }
        if (speedLbl.Exists()) speedLbl.Text = GearShown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gear the speed tag stands for (0 is the third gear).</summary>
    public int GearShown => speedTag switch { 0 => 3, 2 => 2, _ => 1 };

    public void ClimbButtonClick()
    {
        if (climbController.Exists()) climbController.StartClimb();
        if (climbExitButton.Exists()) climbExitButton.SetActive(true);
    }

    public void ExitClimbButtonClick()
    {
        if (climbExitButton.Exists()) climbExitButton.SetActive(false);
        if (climbController.Exists()) climbController.ExitClimb();
    }

    public void SetTreeButton(bool show)
    {
        if (climbButton.Exists()) climbButton.SetActive(show);
    }
}
