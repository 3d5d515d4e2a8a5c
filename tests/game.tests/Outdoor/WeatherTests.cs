/*
 * Runs the weather and time panels, the sky, the rain effect and the street lamps. But for the one
 * without a sky manager, the tests load a scene through OutdoorWorldRun, act on the UI or the
 * clock, and compare the results with the sky behind them. Weather choices are kept in
 * PlayerPrefsKey, so a second Load in the same run sees what the first scene chose. A newly loaded
 * scene applies that choice after a start delay, so tests must let time pass before they look for
 * it.
 */
using Game.Outdoor.Weather;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.Sky;

namespace Game.Tests.Outdoor;

public class WeatherTests
{
    private static OutdoorWeatherParts Parts(OutDoorHandles h) => h.Weather;

    /// <summary>
    /// The step after the tap gives the toggle's handler a frame before the caller checks its
    /// effect.
    /// </summary>
    private static void TapToggle(OutdoorWorldRun w, Host.UI.UIToggle t)
    {
        w.Host.TapUI(t);
        w.Host.Step();
    }

    /// <summary>
    /// Pairs on either side of a bound show that a slot includes its first hour: 5.99 is still slot
    /// 3 and 6 is slot 0. Slot 3 wraps round midnight, from 20 to just before 6.
    /// </summary>
    [Theory]
    [InlineData(5.99f, 3)]
    [InlineData(6f, 0)]
    [InlineData(10.99f, 0)]
    [InlineData(11f, 1)]
    [InlineData(15f, 2)]
    [InlineData(19.99f, 2)]
    [InlineData(20f, 3)]
    public void The_slider_sets_the_hour_and_shows_its_slot(float hour, int slot)
    {
        using var w = new OutdoorWorldRun();
        var ui = Parts(w.Load()).UI;
        ui.ShowTime();
        // The slider holds a fraction of the day, so 15 h is set as 0.625.
        ui.sliderTime!.Value = hour / 24f;
        Assert.Equal(hour, ui.enviroMgr!.GameTime, 3);
        Assert.Equal(slot, UIWeather.TimeSlot(hour));
        Assert.Equal(ui.ImagerSet[slot], ui.ImageBack!.SpriteName);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == slot), ui.TimeToggles.Select(t => t.IsOn));
    }

    [Fact]
    public void The_slider_at_zero_gives_a_quarter_hour_past_midnight_and_night()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = Parts(h).UI;
        ui.ShowTime();
        ui.sliderTime!.Value = 0f;
        // 0.24 h is 14.4 minutes, which the label below shows as 00:14.
        Assert.Equal(0.24f, h.Sky.Hours, 4);
        Assert.True(h.Sky.IsNight);
        Assert.True(ui.TimeToggles[3].IsOn);
        Assert.Equal("00:14", ui.hourLbl!.Text);
    }

    /// <summary>
    /// Indexes 0 to 3 jump to the first hour of their slot; 7 and -1 match no slot and give hour 0.
    /// </summary>
    [Theory]
    [InlineData(0, 6f)]
    [InlineData(1, 11f)]
    [InlineData(2, 15f)]
    [InlineData(3, 20f)]
    [InlineData(7, 0f)]
    [InlineData(-1, 0f)]
    public void The_quick_buttons_set_the_slider(int index, float hour)
    {
        using var w = new OutdoorWorldRun();
        var ui = Parts(w.Load()).UI;
        ui.ShowTime();
        ui.ChangeTimeClick(index);
        Assert.Equal(hour / 24f, ui.sliderTime!.Value, 4);
        // the display toggles take no clicks of their own
        Assert.All(ui.TimeToggles, t => Assert.False(t.Interactable));
    }

    [Fact]
    public void A_quick_button_click_reaches_the_sky()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = Parts(h).UI;
        // Passing true also finds buttons on inactive objects, which is needed while a panel is
        // closed.
        w.Tap(ui.GetComponentsInChildren<Host.UI.UIButton>(true).First(b => b.GameObject.Name == "TimeButton"));
        Assert.True(ui.Panel_Time!.ActiveSelf);
        w.Tap(ui.GetComponentsInChildren<Host.UI.UIButton>(true).First(b => b.GameObject.Name == "Quick2"));
        Assert.Equal(15f, h.Sky.Hours, 2);
        Assert.Equal(ui.ImagerSet[2], ui.ImageBack!.SpriteName);
    }

    [Fact]
    public void Auto_then_reopening_switches_on_toggle_9_and_a_later_outdoor_scene_gets_preset_0_under_auto_weather()
    {
        using var w = new OutdoorWorldRun();
        var ui = Parts(w.Load()).UI;
        ui.ShowWeather();
        TapToggle(w, ui.WeatherToggles[4]);
        Assert.Equal("Heavy Rain", ui.enviroMgr!.Weather.CurrentPreset!.Name);
        Assert.False(PlayerPrefsKey.IsAutoWeather);
        TapToggle(w, ui.WeatherToggles[9]);
        Assert.Equal(UIWeather.AutoId, PlayerPrefsKey.WeatherID);
        Assert.True(PlayerPrefsKey.IsAutoWeather);
        ui.Hide();
        Assert.False(ui.Panel_Weather!.ActiveSelf);
        ui.ShowWeather();
        // The panel picks its toggle from the saved choice on opening, and the count below shows
        // that toggle 4 did not stay on with it.
        Assert.True(ui.WeatherToggles[9].IsOn);
        Assert.Equal(1, ui.WeatherToggles.Count(t => t.IsOn));

        var later = Parts(w.Load());
        // Right after loading, auto weather is not yet on; it comes once DelayInitSeconds have
        // passed, with 0.1 s of margin.
        Assert.False(later.Manager.Weather.AutoWeather);
        w.Host.RunFor(UIWeather.DelayInitSeconds + 0.1f);
        Assert.True(later.Manager.Weather.AutoWeather);
        Assert.Equal(0, later.Manager.Weather.CurrentPreset!.Id);
    }

    [Fact]
    public void A_chosen_weather_reaches_the_next_outdoor_scene_two_seconds_after_it_starts()
    {
        using var w = new OutdoorWorldRun();
        Parts(w.Load()).UI.SetWeatherID(WeatherPresets.Snow);
        var later = Parts(w.Load("OutDoor1"));
        // 1.5 s is before the two-second mark and 1.5 + 0.6 = 2.1 s is just past it, so the two
        // checks enclose the switch.
        w.Host.RunFor(1.5f);
        Assert.Equal("Clear", later.Manager.Weather.CurrentPreset!.Name);
        w.Host.RunFor(0.6f);
        Assert.Equal("Snow", later.Manager.Weather.CurrentPreset!.Name);
        Assert.False(later.Manager.Weather.AutoWeather);
    }

    [Fact]
    public void Opening_the_panel_shows_the_choice_without_making_it()
    {
        using var w = new OutdoorWorldRun();
        var ui = Parts(w.Load()).UI;
        // Waits past the start delay, so auto weather is already running when the panel opens.
        w.Host.RunFor(2.1f);
        ui.ShowWeather();
        Assert.True(ui.WeatherToggles[0].IsOn);
        // Turning toggle 0 on for display must not act like a tap, which would save a fixed
        // weather and end auto mode.
        Assert.True(PlayerPrefsKey.IsAutoWeather);
        Assert.True(ui.enviroMgr!.Weather.AutoWeather);
    }

    /// <summary>
    /// The two-item cases first switch the rain on and then choose a dry weather, to check that it
    /// goes off again.
    /// </summary>
    [Theory]
    [InlineData(new[] { WeatherPresets.HeavyRain }, true)]
    [InlineData(new[] { WeatherPresets.Stormy }, true)]
    [InlineData(new[] { WeatherPresets.LightRain }, true)]
    [InlineData(new[] { WeatherPresets.HeavyRain, WeatherPresets.Cloudy }, false)]
    [InlineData(new[] { WeatherPresets.Stormy, WeatherPresets.Snow }, false)]
    [InlineData(new[] { WeatherPresets.Foggy }, false)]
    public void The_rain_effect_is_on_exactly_for_rain_and_storms(int[] ids, bool shown)
    {
        using var w = new OutdoorWorldRun();
        var p = Parts(w.Load());
        Assert.False(p.RainCamera.ActiveSelf);
        foreach (var id in ids) p.UI.SetWeatherID(id);
        Assert.Equal(shown, p.RainCamera.ActiveSelf);
        Assert.Equal(shown, w.Host.Engine.Subsystem<SkySystem>().RainShown);
    }

    [Fact]
    public void Without_a_sky_manager_the_weather_controller_switches_itself_off()
    {
        using var r = new MoverRig();
        WeatherController c = null!;
        r.Host.Engine.Build(() => c = new GameObject("Weather").AddComponent<WeatherController>());
        r.Host.Step();
        Assert.False(c.Enabled);
    }

    [Theory]
    [InlineData("OpenGL ES 2.0", CameraClearFlags.Skybox, false)]
    [InlineData("OpenGL ES 2.0 Mesa", CameraClearFlags.Skybox, false)]
    [InlineData("OpenGL 3.3", CameraClearFlags.SolidColor, true)]
    [InlineData("OpenGL ES 3.0", CameraClearFlags.SolidColor, true)]
    public void The_graphics_version_picks_the_skybox_or_the_atmosphere(string version, CameraClearFlags clear, bool atmosphere)
    {
        using var w = new OutdoorWorldRun();
        w.Host.Engine.Screen.GraphicsDeviceVersion = version;
        var h = w.Load();
        Assert.Equal(clear, h.Camera.ClearFlags);
        Assert.Equal(atmosphere, h.Weather.Atmosphere.ActiveSelf);
        Assert.Equal(atmosphere, w.Host.Engine.Subsystem<SkySystem>().DomeShown);
    }

    [Fact]
    public void The_lamp_posts_follow_the_running_clock_dark_at_19_bright_at_19_5_and_at_6()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        Assert.False(h.Lamps.isBright);
        h.Sky.SetHoursSilently(18.9f);
        // The clock gains about one game minute per second here: 5.4 s take 18.9 to about 18.99,
        // and 30 s more to about 19.49.
        w.Host.RunFor(5.4f);
        Assert.InRange(h.Sky.Hours, 18.95f, 19f);
        Assert.False(h.Lamps.isBright);
        w.Host.RunFor(30f);
        Assert.InRange(h.Sky.Hours, 19.4f, 19.5f);
        Assert.True(h.Lamps.isBright);
        Assert.All(h.Lamps.lampPosts, b => Assert.True(b.Enabled));
        h.Sky.SetHoursSilently(5.9f);
        // 5.9 plus 5.4 s is about 5.99, still before 6; one second more crosses 6 and the lamps go
        // out.
        w.Host.RunFor(5.4f);
        Assert.True(h.Lamps.isBright);
        w.Host.RunFor(1f);
        Assert.False(h.Lamps.isBright);
        Assert.All(h.Lamps.lampPosts, b => Assert.False(b.Enabled));
    }

    [Fact]
    public void The_panels_hide_the_controls_they_were_opened_from_and_bring_them_back()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var ui = Parts(h).UI;
        Assert.Same(h.Screen!.JoyDeckPanel, ui.Panel_JoyDeck);
        Assert.NotNull(ui.Panel_JoyDeck1);
        h.Screen.ExploreWorld();
        // Opened from the joy deck, the panel hides the deck and leaves the common controls;
        // ShowTime below hides the common controls instead. Hide and DeadHide each bring back what
        // was hidden.
        ui.ShowWeatherJoyDeck();
        Assert.False(ui.Panel_JoyDeck!.ActiveSelf);
        Assert.True(ui.Panel_Common!.ActiveSelf && ui.Panel_Weather!.ActiveSelf);
        ui.Hide();
        Assert.True(ui.Panel_JoyDeck.ActiveSelf);
        Assert.False(ui.Panel_Weather.ActiveSelf);
        ui.ShowTime();
        Assert.False(ui.Panel_Common.ActiveSelf);
        Assert.Equal(h.Sky.Hours / 24f, ui.sliderTime!.Value, 3);
        ui.DeadHide();
        Assert.True(ui.Panel_Common.ActiveSelf);
        Assert.False(ui.Panel_Time!.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_sky_follows_the_loaded_pet()
    {
        using var w = new OutdoorWorldRun("kids");
        var h = w.Load();
        Assert.Same(h.Pet, h.Weather.Manager.Player);
        Assert.Same(h.World.Sun, h.Weather.Manager.Sun);
    }
}
