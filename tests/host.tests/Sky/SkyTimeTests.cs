/*
 * Checks a clock that counts the hours of a day, splits day from night, raises events as time
 * moves and aims the sun. The Sky helper creates the component inside Engine.Build and sets its
 * hour without events, after which a test either calls Advance itself or lets the host run frames.
 * Handlers are subscribed after the helper returns, so what they record comes from the later
 * steps.
 */
using Host.Sky;
using Host.Testing;

namespace Host.Tests.Sky;

public class SkyTimeTests
{
    private static SkyTime Sky(HeadlessHost host, float hour)
    {
        SkyTime sky = null!;
        host.Engine.Build(() => sky = new GameObject("Sky").AddComponent<SkyTime>());
        sky.SetHoursSilently(hour);
        return sky;
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(19.01f, true)]
    [InlineData(23.5f, true)]
    [InlineData(0f, true)]
    [InlineData(6f, true)]
    [InlineData(6.01f, false)]
    [InlineData(12f, false)]
    public void Night_runs_from_after_19_to_6_inclusive(float hour, bool night)
    {
        Assert.Equal(night, SkyTime.IsNightAt(hour));
        using var host = new HeadlessHost();
        Assert.Equal(night, Sky(host, hour).IsNight);
    }

    [Fact]
    public void The_clock_raises_night_day_and_hours_in_order_and_wraps_the_day()
    {
        using var host = new HeadlessHost();
        var sky = Sky(host, 17.5f);
        var seen = new List<string>();
        sky.NightBegan += () => seen.Add("night");
        sky.DayBegan += () => seen.Add("day");
        sky.HourPassed += h => seen.Add(h.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // 17.5 + 14 = 31.5, which wraps to 7.5. The change follows its hour in the list, "19" then
        // "night" and "6" then "day", because exactly 19 is still day and exactly 6 is still
        // night.
        sky.Advance(14f);
        Assert.Equal(7.5f, sky.Hours, 3);
        Assert.Equal(["18", "19", "night", "20", "21", "22", "23", "0", "1", "2", "3", "4", "5", "6", "day", "7"], seen);
    }

    [Fact]
    public void Setting_up_raises_nothing_and_a_running_clock_follows_the_frame_time()
    {
        using var host = new HeadlessHost();
        var sky = Sky(host, 18.9f);
        int nights = 0;
        sky.NightBegan += () => nights++;
        sky.SetHoursSilently(20f);
        Assert.Equal(0, nights);
        sky.SetHoursSilently(18.9f);
        sky.SecondsPerHour = 1f;
        // At one second per hour, 0.2 seconds carry 18.9 to 19.1, just over the border, so night
        // begins once.
        host.RunFor(0.2f);
        Assert.True(sky.IsNight);
        Assert.Equal(1, nights);
        Assert.Equal(19.1f, sky.Hours, 1);
    }

    [Fact]
    public void The_sun_is_high_at_noon_and_below_the_horizon_at_midnight()
    {
        using var host = new HeadlessHost();
        var sky = Sky(host, 12f);
        // The direction is the way the light travels, so a high sun has a negative Y.
        Assert.True(sky.SunDirection.Y < -0.9f);
        Assert.Equal(1f, sky.Daylight);
        sky.SetHoursSilently(0f);
        Assert.True(sky.SunDirection.Y > 0.9f);
        Assert.Equal(0f, sky.Daylight);
    }
}
