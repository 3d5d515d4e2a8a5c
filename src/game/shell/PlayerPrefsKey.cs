using System.Globalization;
using Host;

namespace Game.Shell;

/// <summary>
/// Static facade over the saved values that several features share (coins, needs) and holder of the process-wide
/// flags scenes hand to each other. Declared as a component for scene wiring; used only through its statics.
/// </summary>
public sealed class PlayerPrefsKey : Behaviour
{
    public const string GameCoinsKey = "GameCoins";
    public const string HungerValueKey = "HungerValue";
    public const string SleepValueKey = "SleepValue";
    public const string HappyValueKey = "HappyValue";
    public const string StrengthValueKey = "StrengthValue";
    public const string StrengthTimeKey = "StrengthTime";

    public const int DefaultGameCoins = 200;
    public const int DefaultNeedValue = 80;
    public const int DefaultStrengthValue = 100;

    // ---- process-wide flags (start values restored by ResetStatics) ----
    public static bool IsFirstLoad;
    public static bool IsShowAdsBefore;
    public static bool IsShowNativeMore;
    public static int GameSceneAdsShowNum;
    public static int GameSceneAdsShowNumMax;
    /// <summary>Seconds of game time; nothing changes it, so the pointer counts as over the UI only just after launch.</summary>
    public static float MoreCloseTime;
    public static bool isShowFullAds;
    public static int WeatherID;
    public static bool IsAutoWeather;
    public static bool Sound_state;
    public static string _sceneToLoad = "GameScene";
    public static bool IsShowLoadingAds;
    /// <summary>The screen's safe area in pixels, captured once at start-up.</summary>
    public static Rect SaveArea;
    /// <summary>Outdoor movement mode: 0 talking, 1 walked by the navigation agent, 2 free movement.</summary>
    public static int CurrentState;

    static PlayerPrefsKey()
    {
        ResetStatics();
        ProcessStatics.Register(ResetStatics);
    }

    /// <summary>The start values every launch begins with.</summary>
    public static void ResetStatics()
    {
        IsFirstLoad = true;
        IsShowAdsBefore = false;
        IsShowNativeMore = false;
        GameSceneAdsShowNum = 0;
        GameSceneAdsShowNumMax = 2;
        MoreCloseTime = 0f;
        isShowFullAds = false;
        WeatherID = 0;
        IsAutoWeather = true;
        Sound_state = false;
        _sceneToLoad = "GameScene";
        IsShowLoadingAds = false;
        SaveArea = new Rect(0, 0, 0, 0);
        CurrentState = 2;
    }

    // ---- coins ----
    /// <summary>A hand-edited negative total reads as 0: the total never goes below 0.</summary>
    public static int GetGameCoins() => Math.Max(0, Prefs.GetInt(GameCoinsKey, DefaultGameCoins));

    /// <summary>A negative argument spends coins; the sum is floored at 0 and has no upper bound.</summary>
    public static void AddGameCoins(int Coins)
    {
        long sum = (long)GetGameCoins() + Coins;
        Prefs.SetInt(GameCoinsKey, (int)Math.Clamp(sum, 0, int.MaxValue));
    }

    // ---- needs (0..100) ----
    public static int HungerValue
    {
        get => ReadNeed(HungerValueKey);
        set => Prefs.SetInt(HungerValueKey, Math.Clamp(value, 0, 100));
    }
    public static int SleepValue
    {
        get => ReadNeed(SleepValueKey);
        set => Prefs.SetInt(SleepValueKey, Math.Clamp(value, 0, 100));
    }
    public static int HappyValue
    {
        get => ReadNeed(HappyValueKey);
        set => Prefs.SetInt(HappyValueKey, Math.Clamp(value, 0, 100));
    }
    // A value edited outside the game is clamped on the way in, as a write would have clamped it.
    private static int ReadNeed(string key) => Math.Clamp(Prefs.GetInt(key, DefaultNeedValue), 0, 100);

    // ---- strength (part of the facade; no feature uses it) ----
    /// <summary>The stored strength as stored: only writes are clamped.</summary>
    public static int GetStrengthValue() => Prefs.GetInt(StrengthValueKey, DefaultStrengthValue);
    public static int GetStrength() => GetStrengthValue();
    public static void SetStrengthValue(int value) => Prefs.SetInt(StrengthValueKey, Math.Min(value, 100));
    public static string getStrengthTime() => Prefs.GetString(StrengthTimeKey, "0");

    /// <summary>Stores month, "-", and day × 43200 + hour × 3600 + minute × 60 + second; the clock is read once per field.</summary>
    public static void SetStrengthTime()
    {
        int month = LocalClock.Now.Month;
        int day = LocalClock.Now.Day;
        int hour = LocalClock.Now.Hour;
        int minute = LocalClock.Now.Minute;
        int second = LocalClock.Now.Second;
        Prefs.SetString(StrengthTimeKey, month.ToString(CultureInfo.InvariantCulture) + "-"
            + timeChangeToSecond(day, hour, minute, second).ToString(CultureInfo.InvariantCulture));
    }

    public static int timeChangeToSecond(int day, int hour, int minute, int second)
        => day * 43200 + hour * 3600 + minute * 60 + second;

    /// <summary>Ticks (100 ns) as seconds, never below 0.</summary>
    public static float TimeTicksToSecond(long ticks) => ticks <= 0 ? 0f : (float)(ticks / 10_000_000.0);

    // ---- pointer over UI ----
    /// <summary>The pointer is over a widget of the UI widget kit.</summary>
    public static bool IsMouseOverUI => UiPointer.OverWidgetKit();

    /// <summary>The pointer is over the host's own UI, or the game time is within 0.5 s after <see cref="MoreCloseTime"/>.</summary>
    public static bool IsMouseOvePlexi
    {
        get
        {
            if (UiPointer.OverPlexi()) return true;
            return Time.SinceStart - MoreCloseTime < 0.5f;
        }
    }
}

/// <summary>Three process-wide counters of the mini-games; all start at 0 at every launch.</summary>
public static class LittleGameData
{
    public static int Game_BreakOut_Ads_Num;
    public static int Game_Car_Ads_Num;
    /// <summary>Seconds of game time.</summary>
    public static float Game_Start_Time;

    static LittleGameData() => ProcessStatics.Register(ResetStatics);

    public static void ResetStatics()
    {
        Game_BreakOut_Ads_Num = 0;
        Game_Car_Ads_Num = 0;
        Game_Start_Time = 0f;
    }
}
