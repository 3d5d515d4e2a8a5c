/*
 * Checks the tiger's hunting screen and the weather buttons of both hunting screens, with fakes
 * that record calls in place of the animal and the weather controls. The Forest helper builds a
 * world without the husky or its screen, adds the tiger screen through the extra callback, and
 * hands the world back. Its caller then owns the world, so the tests bind it to a using variable
 * to dispose it.
 */
using Game.Outdoor.Wild;

namespace Game.Tests.Outdoor.Wild;

public sealed class ForestScreenTests
{
    private static (WildWorld w, FakeLocomotion tiger, HuntingScreens.TigerHandles ui) Forest(string fill = "all")
    {
        var tiger = new FakeLocomotion();
        // Filled by the extra callback, which runs while the world is being built, so ui is set
        // before the return.
        HuntingScreens.TigerHandles ui = null!;
        var w = new WildWorld(husky: false, screen: false, fill: fill, extra: _ => ui = HuntingScreens.Tiger(tiger));
        w.Host.RunFor(0.3f);
        return (w, tiger, ui);
    }

    [Fact]
    public void The_tigers_death_opens_the_panel_2_s_later_and_a_finished_video_revives_it_with_50_more()
    {
        var (w, tiger, ui) = Forest();
        using var _ = w;
        tiger.Die();
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "----------------death------------");
        // 1.9 s and then 0.2 s more enclose the 2 s delay: closed just before, open just after.
        w.Host.RunFor(1.9f);
        Assert.False(ui.Screen.RevivePanel!.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.True(ui.Screen.RevivePanel.ActiveSelf);

        ui.Screen.ShowReviveVideo();
        Assert.Equal("Revive", ui.Screen.videoAdTag);
        w.Host.RunFor(2.5f);
        // 47 is the dead tiger's life of -3 plus 50, so the revive adds to what is left and does
        // not set a fixed value.
        Assert.Equal(47f, tiger.Life);
        Assert.False(tiger.Death);
        // Reviving gives back control first, then resets number and attack to -1; the list fixes
        // the order too.
        Assert.Equal(["driven True", "number -1", "attack -1"], tiger.Calls);
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "The ad was successfully shown.");
        Assert.False(ui.Screen.RevivePanel.ActiveSelf);
        Assert.Equal(47, ui.PetBar.Value);
    }

    [Fact]
    public void Without_a_video_the_tiger_revives_at_once()
    {
        var (w, tiger, ui) = Forest(fill: "none");
        using var _ = w;
        tiger.Die();
        // No step follows, so the revive must happen inside this call.
        ui.Screen.ShowReviveVideo();
        Assert.Equal(47f, tiger.Life);
        Assert.False(tiger.Death);
    }

    [Fact]
    public void The_buttons_drive_the_locomotion_and_speed_cycles_between_two_gears()
    {
        var (w, tiger, ui) = Forest();
        using var _ = w;
        var s = ui.Screen;
        s.ButtonJumpClick();
        s.ButtonHowlClick();
        s.ButtonSleepClick();
        s.ButtonAttackClick();
        s.ButtonSpeedClick();
        Assert.Equal("ButtonSpeed2", s.speedBtnSprite!.SpriteName);
        s.ButtonSpeedClick();
        Assert.Equal("ButtonSpeed1", s.speedBtnSprite.SpriteName);
        // One attack click makes two calls, number -1 and then attack -1.
        Assert.Equal(["jump", "action 1", "action 6", "number -1", "attack -1", "gear 2", "gear 1"], tiger.Calls);
    }
}

public sealed class WeatherButtonTests
{
    private sealed class FakeWeather : IWeatherButtons
    {
        public List<string> Calls { get; } = new();
        public void ShowWeatherJoyDeck() => Calls.Add("weather");
        public void ShowTimeJoyDeck() => Calls.Add("time");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_screens_hand_the_weather_and_time_buttons_to_the_weather_controls(bool husky)
    {
        var weather = new FakeWeather();
        using var w = new WildWorld(husky: false, screen: false, extra: _ =>
        {
            // Creating a screen also sets its static main, which the calls below go through.
            if (husky) HuntingScreens.Husky(null, "1", "Forest", weather);
            else HuntingScreens.Tiger(null, weather);
        });
        if (husky)
        {
            HuskyExploreUI.main!.ShowWeatherJoyDeck();
            HuskyExploreUI.main.ShowTimeJoyDeck();
        }
        else
        {
            TigerExploreUI.main!.ShowWeatherJoyDeck();
            TigerExploreUI.main.ShowTimeJoyDeck();
        }
        Assert.Equal(["weather", "time"], weather.Calls);
        Assert.Empty(w.Errors);
    }
}
