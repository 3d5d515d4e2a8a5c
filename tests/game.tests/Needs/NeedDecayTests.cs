/*
 * Checks how hunger, sleep and happiness fall as the host's clock moves on from a saved stamp for
 * each need. A test builds a NeedsFixture, sometimes seeding the store first, then moves the clock
 * and runs a frame so that the manager compares now with the stamps. Values are read back through
 * PlayerPrefsKey and stamps through NeedsFixture.Stamp. The expected numbers start from 80 and use
 * losses per whole minute of 4 for hunger, 2 for sleep and 5 for happiness, unless a test sets its
 * own.
 */
using Game.Home;
using Game.Shell;
using Host;
using Host.Testing;

namespace Game.Tests.Needs;

public class NeedDecayTests
{
    private const string Hunger = PlayerStateManager.HungerEatTimeKey;
    private const string Sleep = PlayerStateManager.SleepTimeKey;
    private const string Happy = PlayerStateManager.HappyTimeKey;

    [Fact]
    public void First_launch_stamps_all_three_needs_once()
    {
        using var f = new NeedsFixture();
        // The test runs no frame, so the stamps compared with this moment must come from building
        // the scene, not from a later update.
        long now = f.Host.Clock.Now.Ticks;
        Assert.Equal(1, Prefs.GetInt(PlayerStateManager.InitStateKey, 0));
        foreach (var key in new[] { Hunger, Sleep, Happy }) Assert.Equal(now, NeedsFixture.Stamp(key));
        Assert.Equal(80, PlayerPrefsKey.HungerValue);
    }

    [Fact]
    public void Whole_minutes_lower_each_need_by_its_rate_and_renew_its_stamp()
    {
        using var f = new NeedsFixture();
        long start = f.Host.Clock.Now.Ticks;
        f.Host.Step();

        // Just short of a minute nothing may change, and the stamp must stay too: renewing it here
        // would discard the 59.9 seconds, and a need checked each frame would never fall.
        f.Host.Clock.Now = NeedsFixture.Start.AddSeconds(59.9);
        f.Host.Engine.Frame(0.016f);
        Assert.Equal((80, 80, 80), (PlayerPrefsKey.HungerValue, PlayerPrefsKey.SleepValue, PlayerPrefsKey.HappyValue));
        Assert.Equal(start, NeedsFixture.Stamp(Hunger));

        f.Host.Clock.Now = NeedsFixture.Start.AddSeconds(60);
        f.Host.Engine.Frame(0.016f);
        Assert.Equal((76, 78, 75), (PlayerPrefsKey.HungerValue, PlayerPrefsKey.SleepValue, PlayerPrefsKey.HappyValue));
        foreach (var key in new[] { Hunger, Sleep, Happy }) Assert.Equal(f.Host.Clock.Now.Ticks, NeedsFixture.Stamp(key));
        // The 5 is the happiness loss of this frame, 80 - 75, rather than hunger's 4 or sleep's 2.
        Assert.Equal(5, f.Manager().reduceValue);

        // 1.5 minutes later one minute counts and the half minute is dropped with the renewed stamp
        f.Host.Clock.Now = NeedsFixture.Start.AddSeconds(150);
        f.Host.Engine.Frame(0.016f);
        Assert.Equal(72, PlayerPrefsKey.HungerValue);
        // The stamp now stands at 150 s, so only 50 s have passed. Had the dropped half minute
        // been carried over, 80 s would count and hunger would already be 68.
        f.Host.Clock.Now = NeedsFixture.Start.AddSeconds(200);
        f.Host.Engine.Frame(0.016f);
        Assert.Equal(72, PlayerPrefsKey.HungerValue);
        f.Host.Clock.Now = NeedsFixture.Start.AddSeconds(210);
        f.Host.Engine.Frame(0.016f);
        Assert.Equal(68, PlayerPrefsKey.HungerValue);
    }

    [Fact]
    public void Scene_set_rates_and_switches_are_honoured()
    {
        using var f = new NeedsFixture();
        var m = f.Manager();
        // Both settings are changed before the first frame, so the two minutes are charged with
        // them: hunger loses 2 * 10 and ends at 60, while happiness keeps its own rate and loses 2
        // * 5.
        m.hungerReduceValue = 10;
        m.stateSleep = false;
        f.Host.Clock.Advance(TimeSpan.FromMinutes(2));
        f.Host.Step();
        Assert.Equal(60, PlayerPrefsKey.HungerValue);
        Assert.Equal(80, PlayerPrefsKey.SleepValue);
        // A need that is switched off keeps its old stamp as well as its value.
        Assert.Equal(NeedsFixture.Start.Ticks, NeedsFixture.Stamp(Sleep));
        Assert.Equal(70, PlayerPrefsKey.HappyValue);
    }

    /// <summary>
    /// Columns are minutes away, then hunger, sleep and happiness. For 7.5 minutes the losses are 7
    /// * 4, 7 * 2 and 7 * 5, which gives 52, 66 and 45. The long absences check that a huge loss
    /// ends at 0 and does not wrap round or go negative.
    /// </summary>
    public static TheoryData<double, int, int, int> Absences => new()
    {
        { 7.5, 52, 66, 45 },          // minutes: 7 whole ones count
        { 10, 40, 60, 30 },
        { 2 * 60, 0, 0, 0 },          // hunger falls by 480, stored as 0
        { 3 * 24 * 60, 0, 0, 0 },
        { 400 * 24 * 60, 0, 0, 0 },   // more than a year
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void Time_away_counts_on_the_next_launch(double minutesAway, int hunger, int sleep, int happy)
    {
        // Both launches share this directory as their store, and the random name keeps parallel or
        // repeated runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "echopet-needs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed before the second opens the same directory, as when the
            // game is closed and started again.
            using (var first = new NeedsFixture(options: new HeadlessOptions { DataDirectory = dir }))
            {
                first.Host.Step(3);
                Assert.Equal(80, PlayerPrefsKey.HungerValue);
            }

            var back = NeedsFixture.Start.AddMinutes(minutesAway);
            using var second = new NeedsFixture(options: new HeadlessOptions { DataDirectory = dir, Start = back });
            // the second launch keeps the stamps of the first: creation does not restart them
            Assert.Equal(NeedsFixture.Start.Ticks, NeedsFixture.Stamp(Hunger));
            second.Host.Step();
            Assert.Equal((hunger, sleep, happy), (PlayerPrefsKey.HungerValue, PlayerPrefsKey.SleepValue, PlayerPrefsKey.HappyValue));
            Assert.Equal(second.Host.Clock.Now.Ticks, NeedsFixture.Stamp(Happy));
        }
        finally
        {
            // The second fixture is disposed when the try block ends, so its host is gone before
            // the directory is deleted. A failed delete is ignored so that it cannot hide the
            // test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The stored value is limited before the loss is taken: 150 reads as 100 and one minute leaves
    /// 96, whereas 150 - 4 limited afterwards would give 100. In the same way 3 - 4 ends at 0.
    /// </summary>
    [Theory]
    [InlineData(150, 1, 96)]   // an edited value above 100 reads as 100
    [InlineData(100, 0, 100)]
    [InlineData(3, 1, 0)]      // never below 0
    [InlineData(-20, 0, 0)]
    [InlineData(-20, 5, 0)]
    public void Needs_stay_within_zero_and_hundred(int stored, int minutes, int expected)
    {
        using var f = new NeedsFixture(seed: () =>
        {
            NeedsFixture.StampAll(NeedsFixture.Start);
            Prefs.SetInt(PlayerPrefsKey.HungerValueKey, stored);
        });
        f.Host.Clock.Advance(TimeSpan.FromMinutes(minutes));
        f.Host.Step();
        Assert.Equal(expected, PlayerPrefsKey.HungerValue);
        Assert.Equal(expected, f.Manager().HungerRange);
        // Without a passed minute only the value as read is checked, not the raw saved number. The
        // default of -1 lies outside the range, so a missing key cannot pass for a stored 0.
        if (minutes > 0) Assert.Equal(expected, Prefs.GetInt(PlayerPrefsKey.HungerValueKey, -1));
    }

    [Fact]
    public void A_missing_stamp_starts_counting_from_now()
    {
        using var f = new NeedsFixture(seed: () =>
        {
            NeedsFixture.StampAll(NeedsFixture.Start.AddMinutes(-5));
            // The other two stamps are five minutes old, so a hunger value still at 80 shows that
            // its missing stamp borrowed nothing from them.
            Prefs.DeleteKey(Hunger);
        });
        f.Host.Step();
        Assert.Equal(80, PlayerPrefsKey.HungerValue);
        Assert.Equal(f.Host.Clock.Now.Ticks, NeedsFixture.Stamp(Hunger));
        f.Host.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Host.Step();
        Assert.Equal(76, PlayerPrefsKey.HungerValue);
        // A missing stamp is a normal case and is not logged as damage.
        Assert.Equal(0, f.Host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_stamp_later_than_now_is_no_time_passed_and_stays_until_the_clock_passes_it()
    {
        var future = NeedsFixture.Start.AddHours(1);
        using var f = new NeedsFixture(seed: () => NeedsFixture.StampAll(future));
        f.Host.Clock.Advance(TimeSpan.FromMinutes(30));
        f.Host.Step();
        Assert.Equal((80, 80, 80), (PlayerPrefsKey.HungerValue, PlayerPrefsKey.SleepValue, PlayerPrefsKey.HappyValue));
        Assert.Equal(future.Ticks, NeedsFixture.Stamp(Hunger));
        Assert.Equal(0f, f.Manager().passTime);

        // Counting begins at the stamp itself: 61 minutes after the start only the one minute
        // beyond it is charged.
        f.Host.Clock.Now = future.AddMinutes(1);
        f.Host.Step();
        Assert.Equal((76, 78, 75), (PlayerPrefsKey.HungerValue, PlayerPrefsKey.SleepValue, PlayerPrefsKey.HappyValue));
    }

    [Theory]
    [InlineData("not a stamp")]
    [InlineData("638000000000000000.5")]
    [InlineData(" 638000000000000000")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]     // beyond the range of a number
    [InlineData("9223372036854775807")]      // a number, but past the last day of the calendar
    public void A_damaged_stamp_restarts_from_now_without_a_crash(string damaged)
    {
        using var f = new NeedsFixture(seed: () =>
        {
            // The good stamps are five minutes old, so hunger loses 5 * 4 and happiness 5 * 5,
            // while sleep has nothing valid to count from.
            NeedsFixture.StampAll(NeedsFixture.Start.AddMinutes(-5));
            Prefs.SetString(Sleep, damaged);
        });
        f.Host.Step();
        // the good stamps decay as usual, the damaged one takes no decay and is rewritten as now
        Assert.Equal((60, 80, 55), (PlayerPrefsKey.HungerValue, PlayerPrefsKey.SleepValue, PlayerPrefsKey.HappyValue));
        Assert.Equal(f.Host.Clock.Now.Ticks, NeedsFixture.Stamp(Sleep));
        Assert.True(f.Host.Log.Contains("\"SleepTime\" is damaged", LogLevel.Warning));
        Assert.Equal(0, f.Host.Log.Count(LogLevel.Error));

        // from then on the need runs normally, and the warning is not repeated every frame
        f.Host.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Host.Step(10);
        Assert.Equal(78, PlayerPrefsKey.SleepValue);
        // Entries of any level are counted, over eleven frames in total, so a warning repeated per
        // frame would show here.
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Text.Contains("is damaged", StringComparison.Ordinal)));
    }
}

internal static class NeedsFixtureExtensions
{
    public static PlayerStateManager Manager(this NeedsFixture f) => f.Needs.Manager;
}
