/*
 * Tests three small menu pieces apart from the full menu: the clothes panel, its back button and
 * the parrot's two exits. The components are built by hand with only the parts a test needs.
 * SelectPlayer stands in for the pet chooser and counts how often HomeUI asks for the pet to be
 * made again.
 */
using Game.Ads;
using Game.Shell;
using Game.Tests.Ads;
using Host;

namespace Game.Tests.Menu;

/// <summary>The pet chooser as the clothes menu sees it.</summary>
public sealed class SelectPlayer : Behaviour, Game.Pets.IPetChooser
{
    public int InitCalls;
    public void InitPlayer() => InitCalls++;
}

public class SmallMenuComponentTests
{
    [Fact]
    public void The_clothes_panel_swaps_with_the_main_panel_and_closing_recreates_the_pet()
    {
        using var host = new Host.Testing.HeadlessHost();
        HomeUI? ui = null;
        SelectPlayer? chooser = null;
        host.Engine.Build(() =>
        {
            ui = new GameObject("HomeUI").AddComponent<HomeUI>();
            ui.MainPanel = new GameObject("Main");
            ui.SelectClothesPanel = new GameObject("Clothes");
            ui.SelectClothesPanel.SetActive(false);
            ui.ClothesList = new GameObject("List");
            chooser = new GameObject("Chooser").AddComponent<SelectPlayer>();
            ui.selectPlayer = chooser;
        });
        // Called directly, without a button, because the test is about which panel is active after
        // each call.
        ui!.ShowClothPanel();
        Assert.False(ui.MainPanel!.ActiveSelf);
        Assert.True(ui.SelectClothesPanel!.ActiveSelf);
        ui.HideClothPanel();
        Assert.True(ui.MainPanel.ActiveSelf);
        Assert.False(ui.SelectClothesPanel.ActiveSelf);
        Assert.False(ui.ClothesList!.ActiveSelf);
        // Exactly one call: opening the panel does not recreate the pet, and closing it does so
        // once.
        Assert.Equal(1, chooser!.InitCalls);
    }

    [Theory]
    [InlineData("GoDress", "DressScene")]
    [InlineData("GoFly", "FlyScene")]
    public void The_parrot_buttons_hide_the_banners_and_leave(string operation, string scene)
    {
        using var w = new AdsWorld();
        w.Host.Engine.Scenes.Register(scene, e => new GameObject(scene + "Root"));
        UIParrot? parrot = null;
        w.Host.Engine.Build(() => parrot = new GameObject("Parrot").AddComponent<UIParrot>());
        // The banner is shown first, so the check below proves that the button hid it.
        w.M.ShowBannerAds(TextAnchor.LowerCenter);
        // The method is called by its name, so the strings in the test data must match UIParrot's
        // method names exactly.
        parrot!.SendMessage(operation);
        Assert.False(w.M.showBannerDown);
        // The scene change takes effect in a frame, so the active scene is checked only after a
        // step.
        w.Host.Step();
        Assert.Equal(scene, w.Scene);
    }

    [Fact]
    public void The_clothes_menus_back_button_goes_home()
    {
        using var w = new AdsWorld();
        HomeUI? ui = null;
        w.Host.Engine.Build(() => ui = new GameObject("HomeUI").AddComponent<HomeUI>());
        ui!.BackButtonClick();
        w.Host.Step();
        Assert.Equal("GameScene", w.Scene);
    }
}
