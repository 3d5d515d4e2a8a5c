/*
 * Checks the sky from its clock and weather up to the manager that applies them to the scene.
 * WeatherModule and SkyLighting are tested directly where they need no scene: the module advances
 * when Step is given seconds, and Evaluate turns an hour and a weather state into a look. The
 * other tests build a SkyManager in a headless host and let frames carry the look into the render
 * settings, the sun, the precipitation and the lightning. Seeded random numbers or wide ranges
 * keep the chance-driven checks stable.
 */
using System.Numerics;
using Host.Rendering;
using Host.Sky;
using Host.Testing;

namespace Host.Tests.Sky;

public class SkyManagerTests
{
    /// <summary>
    /// The hour is set before the manager is added, so the manager starts at that time. The silent
    /// setter raises no night or day event.
    /// </summary>
    private static SkyManager Manager(HeadlessHost host, float hour, string name = "EnviroSky")
    {
        SkyManager m = null!;
        host.Engine.Build(() =>
        {
            var go = new GameObject(name);
            go.AddComponent<SkyTime>().SetHoursSilently(hour);
            m = go.AddComponent<SkyManager>();
        });
        return m;
    }

    [Fact]
    public void The_clock_runs_a_game_hour_per_real_minute_and_raises_night_and_day()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.25f });
        var m = Manager(host, 18.9f);
        var seen = new List<string>();
        m.Time.NightBegan += () => seen.Add("night@" + m.GameTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        m.Time.DayBegan += () => seen.Add("day");
        host.RunFor(60f);
        // 60 seconds add one hour to 18.9. The clock passes 19.0 after 6 seconds, which is the
        // single night event.
        Assert.Equal(19.9f, m.GameTime, 1);
        Assert.Equal(["night@19.0"], seen);
        // Jumping back from 19.9 raises nothing. The next 12 seconds add 0.2 hours and carry the
        // clock from 5.9 past 6, which raises the day event.
        m.Time.SetHoursSilently(5.9f);
        host.RunFor(12f);
        Assert.Equal(["night@19.0", "day"], seen);
    }

    [Fact]
    public void A_scene_has_one_manager_the_second_stays_idle()
    {
        using var host = new HeadlessHost();
        var first = Manager(host, 12f);
        var second = Manager(host, 3f, "Other");
        // The first manager keeps its place; the later one is disabled and leaves a warning, with
        // no exception thrown.
        Assert.Same(first, SkyManager.Instance);
        Assert.False(second.Enabled);
        Assert.True(host.Log.Contains("a scene has one sky manager", LogLevel.Warning));
    }

    [Theory]
    [InlineData(WeatherPresets.Clear, "Clear")]
    [InlineData(WeatherPresets.HeavyRain, "Heavy Rain")]
    [InlineData(WeatherPresets.Stormy, "Stormy")]
    [InlineData(WeatherPresets.Windy, "Windy")]
    public void An_override_by_id_names_the_preset_and_raises_the_change_once(int id, string name)
    {
        var w = new WeatherModule();
        var changes = new List<string>();
        w.WeatherChanged += p => changes.Add(p.Name);
        w.SetWeatherOverride(id);
        w.SetWeatherOverride(id);
        Assert.Equal(name, w.CurrentPreset!.Name);
        // A new module already has Clear, so choosing it is no change. For the other presets the
        // first call raises the event and the repeat does not.
        Assert.Equal(id == WeatherPresets.Clear ? [] : [name], changes);
    }

    [Fact]
    public void The_nine_presets_have_their_ids_and_an_unknown_id_is_refused()
    {
        Assert.Equal(["Clear", "Cloudy", "Foggy", "Light Rain", "Heavy Rain", "Stormy", "Light Snow", "Snow", "Windy"], WeatherPresets.All.Select(p => p.Name));
        // Ids run from 0 to 8 in list order, so 9 and -1 below are the nearest values outside
        // either end.
        Assert.Equal(Enumerable.Range(0, 9), WeatherPresets.All.Select(p => p.Id));
        // The module needs no host to work; this one is here to catch the warning in its log.
        using var host = new HeadlessHost();
        var w = new WeatherModule();
        w.SetWeatherOverride(WeatherPresets.Snow);
        w.SetWeatherOverride(9);
        w.SetWeatherOverride(-1);
        Assert.Equal("Snow", w.CurrentPreset!.Name);
        Assert.True(host.Log.Contains("no weather preset 9", LogLevel.Warning));
    }

    [Fact]
    public void A_change_blends_from_the_old_look_to_the_new_one()
    {
        var rng = new Rng(1);
        var w = new WeatherModule { TransitionSeconds = 10f };
        w.SetWeatherOverride(WeatherPresets.HeavyRain);
        // The preset changes at once, but the look starts from the old state and moves only with
        // Step. It is about halfway after 5 of 10 seconds and equals the preset exactly after 10.
        Assert.Equal(0f, w.Current.Rain);
        w.Step(5f, rng);
        Assert.InRange(w.Current.Rain, 0.4f, 0.6f);
        Assert.InRange(w.Current.Clouds, 0.3f, 0.8f);
        w.Step(5f, rng);
        Assert.Equal(WeatherPresets.ById(WeatherPresets.HeavyRain)!.State, w.Current);
        // a change in the middle of a blend starts from where the look is, not from the old preset
        w.SetWeatherOverride(WeatherPresets.Clear);
        w.Step(1f, rng);
        // Only a tenth of the new blend has passed, so nearly all the rain must still be there.
        Assert.InRange(w.Current.Rain, 0.9f, 1f);
    }

    [Fact]
    public void Auto_weather_changes_by_itself_to_a_neighbour_and_stops_when_switched_off()
    {
        // The fixed seed makes the sequence of weathers the same on each run.
        var rng = new Rng(7);
        var w = new WeatherModule { MinStaySeconds = 60f, MaxStaySeconds = 120f };
        var seen = new List<int> { w.CurrentPreset!.Id };
        w.WeatherChanged += p => seen.Add(p.Id);
        for (int i = 0; i < 120; i++) w.Step(1f, rng);
        // The list begins with the starting preset, so a single entry means no change in 120
        // seconds with auto weather off.
        Assert.Single(seen);
        w.AutoWeather = true;
        for (int i = 0; i < 60 * 40; i++) w.Step(1f, rng);
        // 2400 seconds with stays of 60 to 120 give 20 to 40 changes. The starting entry adds one,
        // and the upper bound leaves one to spare.
        Assert.InRange(seen.Count, 21, 42);
        for (int i = 1; i < seen.Count; i++) Assert.Contains(seen[i], WeatherPresets.Next[seen[i - 1]]);
        w.AutoWeather = false;
        int n = seen.Count;
        // 600 seconds is five times the longest stay, so a timer left running would show itself.
        for (int i = 0; i < 600; i++) w.Step(1f, rng);
        Assert.Equal(n, seen.Count);
    }

    [Fact]
    public void The_light_is_warm_at_dusk_blue_at_night_and_dim_in_a_storm()
    {
        var clear = WeatherPresets.ById(WeatherPresets.Clear)!.State;
        var noon = SkyLighting.Evaluate(12f, clear);
        var dusk = SkyLighting.Evaluate(18.5f, clear);
        var night = SkyLighting.Evaluate(23f, clear);
        var storm = SkyLighting.Evaluate(12f, WeatherPresets.ById(WeatherPresets.Stormy)!.State);
        Assert.True(dusk.LightColor.R > dusk.LightColor.B * 1.5f, "dusk light is orange");
        Assert.True(dusk.SkyHorizon.R > dusk.SkyHorizon.B * 1.5f, "dusk horizon glows");
        Assert.True(night.Ambient.B > night.Ambient.R * 1.5f, "night is blue");
        Assert.True(night.LightIntensity < noon.LightIntensity * 0.5f);
        Assert.True(storm.LightIntensity < noon.LightIntensity * 0.5f);
        Assert.True(storm.FogDensity > noon.FogDensity * 2f);
        Assert.True(night.Stars > 0.9f && noon.Stars == 0f);
        Assert.True(noon.SunVisible > 0.9f && storm.SunVisible == 0f);
        // the light always comes from above, from the sun by day and the moon by night
        Assert.True(noon.LightDirection.Y < -0.5f && night.LightDirection.Y < -0.2f);
        // LightDirection points the way the light travels, so it is negated to point back at its
        // source. A dot product above 0.8 puts the moon within about 37 degrees of it.
        Assert.True(Vector3.Dot(-night.LightDirection, night.ToMoon) > 0.8f);
    }

    /// <summary>
    /// Y is the height of the direction towards the sun: 0 is the horizon, 1 straight up and -1
    /// straight down. At 6 and at 19 the sun may touch the horizon but not be below it.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, 0.3f)]
    [InlineData(12f, 0.85f, 1f)]
    [InlineData(19f, 0f, 0.1f)]
    [InlineData(0f, -1f, -0.85f)]
    public void The_sun_rises_before_six_stands_high_at_noon_and_sets_after_nineteen(float hour, float minY, float maxY)
        => Assert.InRange(SkyLighting.SunTowards(hour).Y, minY, maxY);

    [Fact]
    public void The_manager_drives_the_scene_light_fog_and_ambient()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, 12f);
        host.Step();
        var s = host.Engine.Subsystem<RenderWorld>().Settings;
        // The colour is saved now because s is read again after the change, without being fetched
        // anew, and by then holds the night values.
        var noonAmbient = s.AmbientLight;
        Assert.True(s.Fog);
        Assert.Equal(m.Look.SkyHorizon, s.SkyHorizon);
        Assert.True(m.Sun!.Transform.Forward.Y < -0.5f);
        m.GameTime = 22f;
        // SetWeatherNow skips the blend, so one step is enough for the fog to reach its full
        // density.
        m.Weather.SetWeatherNow(WeatherPresets.Foggy);
        host.Step();
        Assert.True(s.AmbientLight.R + s.AmbientLight.G < noonAmbient.R + noonAmbient.G);
        Assert.True(s.FogDensity > 0.04f);
        Assert.Equal(m.Look.LightColor, m.Sun.Color);
    }

    [Fact]
    public void Rain_and_snow_fall_round_the_followed_player_in_the_amount_of_the_weather()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, 12f);
        GameObject player = null!;
        host.Engine.Build(() => player = new GameObject("Rider"));
        // Far from the origin on purpose: drops placed round the world's centre would fall outside
        // the ranges checked below.
        player.Transform.Position = new Vector3(200f, 3f, -80f);
        m.Player = player;
        host.Step();
        Assert.Equal(0, m.Precipitation.RainCount + m.Precipitation.SnowCount);
        m.Weather.SetWeatherNow(WeatherPresets.HeavyRain);
        host.RunFor(2f);
        var p = m.Precipitation;
        // Heavy rain fills the whole pool, while light snow further down uses 0.4 of its own, cut
        // to a whole number.
        Assert.Equal(Precipitation.MaxRain, p.RainCount);
        Assert.Equal(0, p.SnowCount);
        foreach (var d in p.RainDrops)
        {
            Assert.InRange(d.X, 200f - Precipitation.HalfWidth, 200f + Precipitation.HalfWidth);
            Assert.InRange(d.Z, -80f - Precipitation.HalfWidth, -80f + Precipitation.HalfWidth);
            // The player stands at y = 3, so drops may fall to half a unit below that before they
            // must be back at the top.
            Assert.InRange(d.Y, 2.5f, 3f + Precipitation.Height + 2.5f);
        }
        Assert.Contains(p.SplashAges.ToArray(), a => a < Precipitation.SplashLife);
        Assert.True(p.RainVelocity.Y < -10f);
        m.Weather.SetWeatherNow(WeatherPresets.LightSnow);
        host.Step();
        Assert.Equal(0, p.RainCount);
        Assert.Equal((int)(Precipitation.MaxSnow * 0.4f), p.SnowCount);
    }

    [Fact]
    public void Storms_bring_lightning_whose_flash_fades()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f });
        var m = Manager(host, 12f);
        var strikes = new List<float>();
        m.LightningStruck += d => strikes.Add(d);
        host.RunFor(30f);
        Assert.Empty(strikes);
        m.Weather.SetWeatherNow(WeatherPresets.Stormy);
        host.RunFor(60f);
        // Between 5 and 20 strikes in 60 seconds means one every 3 to 12 seconds on average.
        Assert.InRange(strikes.Count, 5, 20);
        Assert.All(strikes, d => Assert.InRange(d, 12f, 90f));
        // The storm is ended first, so no strike of its own can light the flash again while the
        // fade is measured.
        m.Weather.SetWeatherNow(WeatherPresets.Clear);
        m.Strike(30f);
        Assert.Equal(1f, m.Flash);
        host.RunFor(1f);
        // One second, or ten frames of 0.1, must bring the flash to exactly 0 and not just close
        // to it.
        Assert.Equal(0f, m.Flash);
    }

    [Fact]
    public void The_dome_and_the_rain_effect_count_while_active()
    {
        using var host = new HeadlessHost();
        GameObject dome = null!, rain = null!;
        host.Engine.Build(() =>
        {
            dome = new GameObject("Atmosphere");
            dome.AddComponent<SkyDome>();
            rain = new GameObject("RainCamera");
            rain.AddComponent<RainCurtain>();
            // Switched off while still being built, the curtain must not be counted when the scene
            // is first read.
            rain.SetActive(false);
        });
        var sys = host.Engine.Subsystem<SkySystem>();
        Assert.True(sys.DomeShown);
        Assert.False(sys.RainShown);
        rain.SetActive(true);
        dome.SetActive(false);
        // No step is run after the switch, so the system has to follow activation at once, in both
        // directions.
        Assert.True(sys.RainShown);
        Assert.False(sys.DomeShown);
    }
}
