/*
 * Drives the road-crossing scene on a headless host and checks its shop, sound toggle, start
 * panel, held move button and way out to the menu. Each test builds its own RoadWorld, which loads
 * the scene and steps two frames, then acts through taps, keys or direct calls and reads the
 * result from the scene handles and the saved Prefs. The handles belong to one load of the scene,
 * so a test that restarts it has to call Refresh before looking at them again.
 */
using System.Numerics;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.UI;
using RoadCrossing;

namespace Game.Tests.MiniGames.RoadCrossing;

public class RoadShopTests
{
    /// <summary>
    /// RoadWorld runs this callback before it loads the scene, so the balance is saved before any
    /// scene code can read it.
    /// </summary>
    private static RoadWorld WithCoins(int coins) => new(prefs: () => Prefs.SetInt(PlayerPrefsKey.GameCoinsKey, coins));

    private static void OpenShop(RoadWorld w)
    {
        w.Host.TapUI(w.H.ShopButton);
        Assert.True(w.H.ShopPanel.ActiveSelf);
    }

    /// <summary>
    /// 150 coins less the price of 100 leaves 50, while 50 coins can't pay and stay 50. Both rows
    /// end on the same balance, so the unlock, the chosen character and the price label tell a
    /// purchase from a refusal.
    /// </summary>
    [Theory]
    [InlineData(150, true, 50)]
    [InlineData(50, false, 50)]
    public void Buying_a_100_coin_character_needs_the_coins(int coins, bool bought, int left)
    {
        using var w = WithCoins(coins);
        OpenShop(w);
        w.Host.TapUI(w.H.ShopItemButtons[1]);
        Assert.Equal(left, w.H.Shop.coinsLeft);
        Assert.Equal(left, PlayerPrefsKey.GetGameCoins());
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("KittyUnlock", 0));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("CurrentPlayer", 0));
        Assert.Equal(bought, !w.H.ShopItemButtons[1].Transform.Find("TextPrice")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_a_bought_character_chooses_it_without_spending()
    {
        using var w = WithCoins(300);
        OpenShop(w);
        w.Host.TapUI(w.H.ShopItemButtons[1]);
        // Going back to item 0 makes the next tap a real change of choice. One purchase takes 300
        // to 200; a second charge would leave 100.
        w.Host.TapUI(w.H.ShopItemButtons[0]);
        w.Host.TapUI(w.H.ShopItemButtons[1]);
        Assert.Equal(200, PlayerPrefsKey.GetGameCoins());
        Assert.Equal(1, Prefs.GetInt("CurrentPlayer", -1));
        Assert.Equal(w.H.Shop.selectedColor, w.H.ShopItemButtons[1].NormalColor);
        Assert.Equal(w.H.Shop.unselectedColor, w.H.ShopItemButtons[0].NormalColor);
    }

    [Fact]
    public void A_locked_character_chosen_with_select_item_plays_in_the_next_run()
    {
        using var w = new RoadWorld();
        // The direct call skips the shop button and its price, so item 3 becomes the choice while
        // its unlock key stays 0.
        w.H.Shop.SelectItem(3);
        OpenShop(w);
        // Closing the shop reloads the scene on the next step. The old handles are kept to prove
        // that Refresh returned those of a new load.
        var before = w.H;
        w.Host.TapUI(w.H.ShopCloseButton);
        w.Host.Step();
        w.Refresh();
        Assert.NotSame(before, w.H);
        Assert.Equal(3, w.C.currentPlayer);
        Assert.True(w.H.Players[3].ActiveSelf);
        Assert.False(w.H.Players[0].ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("PengyUnlock", 0));
    }

    [Fact]
    public void Toggling_the_sound_twice_stores_0_then_1_and_the_button_is_half_transparent_while_muted()
    {
        using var w = new RoadWorld();
        var toggle = w.H.SoundToggle;
        var image = toggle.GetComponent<UIWidget>()!;
        var source = toggle.soundObject!.GetComponent<Host.Audio.AudioSource>()!;
        toggle.ToggleSound();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, Prefs.GetFloat("SoundVolume", -1));
        Assert.Equal(0.5f, image.Alpha);
        Assert.Equal(0f, source.Volume);
        toggle.ToggleSound();
        Assert.Equal(1f, Prefs.GetFloat("SoundVolume", -1));
        Assert.Equal(1f, image.Alpha);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void The_start_panel_says_click_on_a_computer()
    {
        using var w = new RoadWorld();
        var text = w.H.PauseCanvas.Transform.Find("StartText")!.GameObject.GetComponent<UILabel>()!;
        Assert.Equal("CLICK TO START", text.Text);
    }

    [Fact]
    public void A_held_move_button_keeps_hopping_without_a_click_sound()
    {
        using var w = new RoadWorld();
        int clicks = 0;
        UISystem.Current.ClickSound += _ => clicks++;
        w.Play();
        w.Host.PressUI(w.H.MoveButtons[0]);
        w.Host.RunFor(1.3f);
        w.Host.ReleasePointer();
        // A hop may still be under way at release, so it gets half a second to end. The position
        // read after that must then hold still for another half second.
        w.Host.RunFor(0.5f);
        Assert.True(w.PlayerObject.Transform.Position.X >= 2.9f);
        Assert.Equal(0, clicks);
        float x = w.PlayerObject.Transform.Position.X;
        w.Host.RunFor(0.5f);
        Assert.Equal(x, w.PlayerObject.Transform.Position.X);
    }

    [Fact]
    public void On_the_start_panel_the_play_button_is_selected_and_enter_presses_it()
    {
        using var w = new RoadWorld();
        // Enter goes to the selected widget, so the selection is checked before the key is
        // pressed.
        Assert.Same(w.H.PlayButton, UISystem.Current.Selected);
        w.Host.PressKey(Key.Enter);
        Assert.False(w.C.isPaused);
        Assert.False(w.H.PauseCanvas.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_click_anywhere_on_the_start_panel_starts_the_run()
    {
        using var w = new RoadWorld();
        w.Host.Tap(new Vector2(640, 470));
        Assert.False(w.C.isPaused);
        Assert.True(w.H.GameCanvas.ActiveSelf);
    }

    [Fact]
    public void The_scene_plays_with_two_lives_and_leaves_for_the_games_menu()
    {
        using var w = new RoadWorld();
        Assert.Equal(GameRoadScene.Lives, w.C.lives);
        Assert.Equal("Games", w.C.mainMenuLevelName);
        w.C.MainMenu();
        // The change of scene is looked for one frame after the request, not straight after the
        // call.
        w.Host.Step();
        Assert.Equal("Games", w.Scene);
    }
}
