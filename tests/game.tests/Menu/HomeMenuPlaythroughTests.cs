/*
 * Drives the home menu from end to end in a headless engine: from the logo scene to GameScene,
 * through the pet actions, the panels and the doors to other scenes, and finally to the quit
 * button. The local Tap function presses one button and then deals with whatever followed, closing
 * ads and leaving other scenes until GameScene is active, so the next press starts from home. The
 * run passes when quitting was requested, the log holds no errors and exactly two links were
 * opened.
 */
using Game.Scenes;
using Game.Shell;
using Game.Tests.Ads;
using Host;
using Host.Platform.Ads;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Menu;

public class HomeMenuPlaythroughTests
{

    [Fact]
    public void From_the_logo_to_home_and_through_every_button_without_an_error()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Start = AdsWorld.AfterGate });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        var ads = AdStandIns.Of(host.Engine);
        host.LoadScene("Logo");
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "GameScene", 1200, "home");
        host.RunFor(1.5f);

        UIOutDoor menu = UIOutDoor.instance!;
        // The lookup runs again on each call because a trip to another scene replaces the buttons.
        // Inactive ones are included, and First throws when no button has the name.
        UIButton B(string name) => EngineObject.FindObjectsOfType<UIButton>(includeInactive: true).First(b => b.GameObject.Name == name);
        // The checks run in the order a trip can unfold: ad, store, games, picture menu, eagle
        // menu, loading scene, outdoor world or town. An ad is closed first because the scene
        // change behind it waits for the close.
        void Tap(string name)
        {
            host.TapUI(B(name));
            host.RunFor(0.3f);
            if (ads.IsShowingFullScreen) { ads.PressClose(); host.RunFor(0.3f); }
            if (host.Engine.Scenes.Handle<PlayerStoreHandles>() is { } store)
            {
                // the store is built: leave it through its back button
                host.TapUI(store.Buttons["BackButton"]);
                host.RunFor(0.3f);
                if (ads.IsShowingFullScreen) { ads.PressClose(); host.RunFor(0.3f); }
            }
            if (name == "GamesButton")
            {
                // the mini-game menu is built: its back key leaves for home again
                host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Games", 300, "the games menu");
                host.RunFor(0.6f);
                host.PressKey(Key.Escape);
                host.RunFor(0.3f);
                if (ads.IsShowingFullScreen) { ads.PressClose(); host.RunFor(0.3f); }
            }
            if (host.Engine.Scenes.ActiveScene.Name == "PuzzleMenu")
            {
                // the picture menu's back key leads home
                host.PressKey(Key.Escape);
                host.RunFor(0.3f);
                if (ads.IsShowingFullScreen) { ads.PressClose(); host.RunFor(0.3f); }
            }
            if (host.Engine.Scenes.ActiveScene.Name == "MainMenu")
            {
                // the eagle menu's back key leads home again
                host.PressKey(Key.Escape);
                host.RunFor(0.3f);
                if (ads.IsShowingFullScreen) { ads.PressClose(); host.RunFor(0.3f); }
            }
            // This must come before the two lookups below, since the outdoor world or the town may
            // be what the loading scene leads to.
            if (host.Engine.Scenes.ActiveScene.Name == "LoadScreen")
                host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name != "LoadScreen", 600, "through the loading scene after " + name);
            if (host.Engine.Scenes.Handle<OutDoorHandles>() is { } outdoor)
            {
                // the outdoor world is built: go home through its home button
                host.RunFor(0.3f);
                outdoor.Screen!.OutDoorScene();
                host.RunFor(0.3f);
                if (ads.IsShowingFullScreen) { ads.PressClose(); host.RunFor(0.3f); }
            }
            else if (host.Engine.Scenes.Handle<HuskyTownHandles>() is { } town)
            {
                // the husky's hunting town: home through its screen's home button
                host.RunFor(0.3f);
                town.Hunting.Husky!.Screen.BackGameScene();
                // Leaving the town may bring up an ad or land at home directly, so the wait
                // accepts either; waiting for an ad alone would time out on the second path.
                host.RunUntil(() => ads.IsShowingFullScreen || host.Engine.Scenes.ActiveScene.Name == "GameScene", 600, "home from the town");
                if (ads.IsShowingFullScreen) ads.PressClose();
            }
            if (host.Engine.Scenes.ActiveScene.Name != "GameScene")
            {
                host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "GameScene", 600, "back home after " + name);
                host.RunFor(0.6f);
            }
            // a trip through the loading scene may already be back home: the menu is a new one then
            menu = UIOutDoor.instance!;
        }

        // the one-time more-games popup of the run comes first
        Tap("CloseMoreGames");
        // Action buttons are named by their number, so the number is formatted with the invariant
        // culture to match, for example "3".
        foreach (var a in HomeMenu.Actions) Tap(a.Action.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Three presses reach the stance button's advert, which comes on the third one and is
        // closed inside Tap.
        for (int i = 0; i < 3; i++) Tap("StanceButton");
        // Each inner array is one visit to a panel: the button that opens it, then the buttons
        // pressed inside. Order matters, since the later names belong to a panel that the first
        // press opens.
        foreach (var panelRun in new[] { new[] { "MoreAppButton", StorePackage.For(Game.Ads.CrossPromotion.FamilyApps()[0]), "CloseMoreAppPanel" }, ["RateButton", "Rate"], ["RateButton", "Share"],
                     ["RateButton", "CloseRatePanel"], ["ExitButton", "Stay"], ["ExitButton", "CloseExitPanel"], ["VoiceButton", "CloseButton"] })
            foreach (var name in panelRun) Tap(name);
        foreach (var door in HomeMenu.Doors) Tap(door.Name);
        // The first back key opens the exit panel and the second closes it. This relies on Tap
        // having refreshed the menu variable after the last door; an older reference would point
        // at a menu that is gone.
        host.PressKey(Key.Escape);
        Assert.True(menu.ExitPanel!.ActiveSelf);
        host.PressKey(Key.Escape);
        Assert.False(menu.ExitPanel.ActiveSelf);
        host.TapUI(B("ExitButton"));
        host.TapUI(B("Quit"));
        Assert.True(host.Engine.QuitRequested);

        // every door leads to a built scene now
        Assert.Empty(host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        // The two links come from the family app's tile and the Rate button; Share writes files
        // and opens none.
        Assert.Equal(2, ((Host.Platform.RecordingUrlOpener)host.Engine.Options.UrlOpener!).Opened.Count);
    }
}
