using Game.Ads;
using Host;

namespace Game.Shell;

/// <summary>
/// Start-up settled once per run: safe area, screen sleep, first-launch pet, the analytics session with this
/// variant's key, an early interstitial request, the frame rate; then loads <see cref="FirstLevel"/> after 3 s.
/// </summary>
public sealed class StartScreen : Behaviour
{
    public const int NeverSleep = -1;
    public const string EarlyAdDate = "11/08/2021 7:00:00 PM";
    public const int EarlyAdDays = 5;
    public const float StaySeconds = 3f;

    /// <summary>The microphones the platform lists; the audio layer installs it. Without it none are known.</summary>
    public static Func<IReadOnlyList<string>>? ListMicrophones;

    static StartScreen() => ProcessStatics.Register(static () => ListMicrophones = null);

    public string _iosApiKey = "";
    public string _androidApiKey = "";
    public string FirstLevel = "GameScene";

    protected override void Awake()
    {
        IReadOnlyList<string> mics = ListMicrophones?.Invoke() ?? Host.Audio.Microphone.Devices;
        if (mics == null || mics.Count == 0) Log.Info(" No Microphone ");
        PlayerPrefsKey.SaveArea = Screen.SafeArea;
        Engine.Current.Screen.SleepTimeout = NeverSleep;
        var analytics = AnalyticsService.GetInstance();
        _androidApiKey = ChooseAnalyticsKey(Variants.ProductName);
        if (Prefs.GetInt("StateDog_0", 0) == 0)
        {
            Prefs.SetInt("StateDog_0", 2);
            Prefs.SetInt("CurrentDog", 0);
        }
        analytics.SetLogLevel(AnalyticsLogLevel.All);
        analytics.StartSession(_iosApiKey, _androidApiKey);
    }

    /// <summary>The key of the first variant whose product name equals <paramref name="productName"/>; else the rabbit's.</summary>
    public static string ChooseAnalyticsKey(string productName)
    {
        foreach (var v in Variants.StartScreenTable)
            if (string.Equals(v.ProductName, productName, StringComparison.Ordinal)) return Variants.AnalyticsKey(v);
        return Variants.AnalyticsKey(Variants.Fallback);
    }

    protected override void Start()
    {
        var gate = DateText.Parse(EarlyAdDate).AddDays(EarlyAdDays);
        var ads = MobileAdsManager.Instance;
        if (LocalClock.Now > gate && ads != null && !ads.IsInterstitialReady) ads.RequestInterstitial();
        Engine.Current.Screen.TargetFrameRate = 30;
        Invoke(nameof(WaitToLoadScene), StaySeconds);
    }

    public void WaitToLoadScene() => SceneManager.LoadScene(FirstLevel);
}
