/*
 * Checks the saved and per-process game state: defaults, limits on coins and needs, time stamps
 * and recovery from damaged preferences. A test starts a headless host, which supplies the
 * preference store and the clock, and then calls the static PlayerPrefsKey, TickStamp and Prefs
 * members. Writing through PlayerPrefsKey and reading through Prefs, or the reverse, shows whether
 * a limit applies on write or on read. As that state is static, a new host must reset it.
 */
using Game.Shell;
using Host;
using Host.Testing;

namespace Game.Tests.Shell;

public class SavedStateTests
{
    [Fact]
    public void First_launch_reads_the_defaults()
    {
        using var host = new HeadlessHost();
        Assert.Equal(200, PlayerPrefsKey.GetGameCoins());
        Assert.Equal(80, PlayerPrefsKey.HungerValue);
        Assert.Equal(80, PlayerPrefsKey.SleepValue);
        Assert.Equal(80, PlayerPrefsKey.HappyValue);
        Assert.Equal(100, PlayerPrefsKey.GetStrengthValue());
        Assert.Equal(100, PlayerPrefsKey.GetStrength());
        Assert.Equal("0", PlayerPrefsKey.getStrengthTime());
    }

    /// <summary>
    /// The last row would overflow an int, so the sum has to stop at int.MaxValue instead of
    /// wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(200, -500, 0)]
    [InlineData(200, 50, 250)]
    [InlineData(10, -10, 0)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    public void Coins_are_floored_at_zero(int stored, int added, int expected)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("GameCoins", stored);
        PlayerPrefsKey.AddGameCoins(added);
        Assert.Equal(expected, Prefs.GetInt("GameCoins", -1));
    }

    [Theory]
    [InlineData(130, 100)]
    [InlineData(-5, 0)]
    [InlineData(42, 42)]
    public void Needs_are_clamped_on_write(int written, int stored)
    {
        using var host = new HeadlessHost();
        PlayerPrefsKey.HappyValue = written;
        PlayerPrefsKey.HungerValue = written;
        PlayerPrefsKey.SleepValue = written;
        // The raw store is read with -1 as default, a value no clamped need can have, so a missing
        // write would show.
        Assert.Equal(stored, Prefs.GetInt("HappyValue", -1));
        Assert.Equal(stored, Prefs.GetInt("HungerValue", -1));
        Assert.Equal(stored, Prefs.GetInt("SleepValue", -1));
    }

    /// <summary>
    /// Unlike the needs, a negative strength is stored as it is: -3 stays -3, while 250 becomes
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(250, 100)]
    [InlineData(-3, -3)]
    [InlineData(100, 100)]
    public void Strength_has_only_an_upper_bound(int written, int stored)
    {
        using var host = new HeadlessHost();
        PlayerPrefsKey.SetStrengthValue(written);
        Assert.Equal(stored, Prefs.GetInt("StrengthValue", 0));
    }

    [Fact]
    public void Strength_time_uses_half_day_factor()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Start = new DateTime(2026, 5, 3, 14, 5, 9) });
        PlayerPrefsKey.SetStrengthTime();
        // The month comes first, then the seconds: 3 * 43200 + 14 * 3600 + 5 * 60 + 9 = 180309. A
        // day counts as 43200 seconds, not 86400.
        Assert.Equal("5-180309", PlayerPrefsKey.getStrengthTime());
        Assert.Equal(3 * 43200 + 14 * 3600 + 5 * 60 + 9, PlayerPrefsKey.timeChangeToSecond(3, 14, 5, 9));
    }

    /// <summary>
    /// One second is 10,000,000 ticks, so 25,000,000 give 2.5. A negative span, as after setting
    /// the clock back, gives 0.
    /// </summary>
    [Theory]
    [InlineData(25_000_000L, 2.5f)]
    [InlineData(0L, 0f)]
    [InlineData(-40_000_000L, 0f)]
    public void Ticks_to_seconds_never_negative(long ticks, float seconds)
        => Assert.Equal(seconds, PlayerPrefsKey.TimeTicksToSecond(ticks), 4);

    [Fact]
    public void Tick_stamps_come_from_the_injected_clock()
    {
        var start = new DateTime(2026, 7, 1, 8, 30, 0);
        using var host = new HeadlessHost(new HeadlessOptions { Start = start });
        TickStamp.WriteNow("HappyTime");
        Assert.Equal(start.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("HappyTime"));
        // Moves the host's clock by hand, so 90 seconds pass without waiting and the result does
        // not depend on the machine.
        host.Clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(90.0, TickStamp.SecondsSince(TickStamp.ReadOrNow("HappyTime")), 3);
    }

    [Fact]
    public void Plexi_test_holds_for_half_a_second_after_launch()
    {
        // With frames of 0.1 s the first check falls at about 0.1 s and the second at about 0.6 s,
        // on either side of the half second.
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f });
        host.Step();
        Assert.True(PlayerPrefsKey.IsMouseOvePlexi);
        host.RunFor(0.5f);
        Assert.False(PlayerPrefsKey.IsMouseOvePlexi);
        Assert.False(PlayerPrefsKey.IsMouseOverUI);
        host.ForcePointerOverUI(Host.UI.UIKind.Host, true);
        Assert.True(PlayerPrefsKey.IsMouseOvePlexi);
    }

    [Fact]
    public void A_new_process_starts_from_the_start_values()
    {
        // The first host only serves to spoil the static values. It is disposed before the second
        // starts, and creating that one has to bring the start values back.
        using (var old = new HeadlessHost())
        {
            PlayerPrefsKey._sceneToLoad = "OutDoor3";
            PlayerPrefsKey.GameSceneAdsShowNumMax = 9;
            PlayerPrefsKey.IsAutoWeather = false;
            PlayerPrefsKey.CurrentState = 0;
            PlayerPrefsKey.IsFirstLoad = false;
            PlayerPrefsKey.SaveArea = new Rect(1, 2, 3, 4);
            LittleGameData.Game_BreakOut_Ads_Num = 2;
            LittleGameData.Game_Start_Time = 7f;
            old.ForcePointerOverUI(Host.UI.UIKind.Kit, true);
        }
        using var host = new HeadlessHost();
        Assert.Equal("GameScene", PlayerPrefsKey._sceneToLoad);
        Assert.Equal(2, PlayerPrefsKey.GameSceneAdsShowNumMax);
        Assert.True(PlayerPrefsKey.IsAutoWeather);
        Assert.Equal(2, PlayerPrefsKey.CurrentState);
        Assert.True(PlayerPrefsKey.IsFirstLoad);
        Assert.Equal(new Rect(0, 0, 0, 0), PlayerPrefsKey.SaveArea);
        Assert.Equal(0, LittleGameData.Game_BreakOut_Ads_Num);
        Assert.Equal(0f, LittleGameData.Game_Start_Time);
        Assert.False(PlayerPrefsKey.IsMouseOverUI);
    }

    /// <summary>
    /// Entries of the wrong type or out of int range fall back to their defaults, so "lots" reads
    /// as 200 coins and 1e99 as 80. Valid numbers beyond the limits are clamped when read: 500 to
    /// 100 and -20 to 0. The float entry named GameCoins does not affect the int of that name.
    /// </summary>
    [Fact]
    public void Hand_edited_preference_file_never_crashes()
    {
        string dir = Path.Combine(Path.GetTempPath(), "echopet-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), """
                {
                  "version": 1,
                  "ints": { "GameCoins": "lots", "HungerValue": 500, "SleepValue": -20, "HappyValue": 1e99, "StrengthValue": 9000 },
                  "floats": { "GameCoins": 12.5 },
                  "strings": { "HappyTime": "yesterday", "SleepTime": "12345678901234567890123", "StrengthTime": 7 }
                }
                """);
            using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dir });
            Assert.Equal(200, PlayerPrefsKey.GetGameCoins());
            Assert.Equal(100, PlayerPrefsKey.HungerValue);
            Assert.Equal(0, PlayerPrefsKey.SleepValue);
            Assert.Equal(80, PlayerPrefsKey.HappyValue);
            Assert.Equal(9000, PlayerPrefsKey.GetStrengthValue()); // clamped on writes only
            Assert.Equal("0", PlayerPrefsKey.getStrengthTime());
            // Neither text is a usable stamp: one is no number and the other, with 23 digits, does
            // not fit a long. Read then returns the caller's fallback, and ReadOrNow the current
            // time.
            Assert.Equal(-1, TickStamp.Read("HappyTime", -1));
            Assert.Equal(-1, TickStamp.Read("SleepTime", -1));
            Assert.Equal(LocalClock.NowTicks, TickStamp.ReadOrNow("HappyTime"));
            // Adding starts from the value as read, here the default 200, and so replaces the
            // unusable entry.
            PlayerPrefsKey.AddGameCoins(5);
            Assert.Equal(205, PlayerPrefsKey.GetGameCoins());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Negative_hand_edited_coins_read_as_zero()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("GameCoins", -50);
        Assert.Equal(0, PlayerPrefsKey.GetGameCoins());
        // The sum starts from the 0 that was read, not from the stored -50, so 10 coins come out
        // and not -40.
        PlayerPrefsKey.AddGameCoins(10);
        Assert.Equal(10, PlayerPrefsKey.GetGameCoins());
    }
}
