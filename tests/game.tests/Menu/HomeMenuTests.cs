/*
 * Checks the home menu's rules one at a time in small worlds built by MenuWorld: the back key,
 * routes to other scenes, banners and interstitials, the cross-promotion window, sharing, store
 * links, quitting, music and clicks. Most tests call Ready first, because the buttons ignore
 * presses during the first half second of a run. Tests about the banner also let a bit more than a
 * second pass, since it appears only after that delay. Some tests preset a value the menu would
 * change, so that a missing change shows up as well as a wrong one.
 */
using Game.Home;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Platform.Ads;

namespace Game.Tests.Menu;

public class HomeMenuTests
{
    /// <summary>
    /// Listed in the order in which the back key closes them. OpenPanels joins names in this same
    /// order, so the expected strings in the test data must follow it too.
    /// </summary>
    private static readonly string[] s_panels = ["more", "rate", "exit", "shot", "mixer"];

    /// <summary>
    /// "shot" and "mixer" need a world made with partners: true, because Shot and Mixer are null
    /// otherwise. Any unknown name falls through to the mixer panel.
    /// </summary>
    private static GameObject PanelOf(MenuWorld w, string name) => name switch
    {
        "more" => w.Menu.MoreAppPanel!,
        "rate" => w.Menu.RatePanel!,
        "exit" => w.Menu.ExitPanel!,
        "shot" => w.Shot!.ScreenShotPanel!,
        _ => w.Mixer!.MixerPanel!,
    };

    private static string OpenPanels(MenuWorld w) => string.Join(",", s_panels.Where(p => PanelOf(w, p).ActiveSelf));

    /// <summary>
    /// Each row has one panel fewer open than the row before. With "exit,shot,mixer" open, one
    /// press closes only exit and leaves "shot,mixer"; with nothing open, the press opens exit
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("more,rate,exit,shot,mixer", "rate,exit,shot,mixer")]
    [InlineData("rate,exit,shot,mixer", "exit,shot,mixer")]
    [InlineData("exit,shot,mixer", "shot,mixer")]
    [InlineData("shot,mixer", "mixer")]
    [InlineData("mixer", "")]
    [InlineData("", "exit")]
    public void The_back_key_closes_the_first_open_panel_in_its_order(string open, string expected)
    {
        using var w = new MenuWorld(partners: true).Ready();
        foreach (var p in open.Split(',', StringSplitOptions.RemoveEmptyEntries)) PanelOf(w, p).SetActive(true);
        // 0.5 is neither the frozen 0 nor the normal 1, so the scale check below can tell "left
        // alone" from "set by the menu".
        w.Host.Engine.Time.TimeScale = 0.5f;
        // Hidden beforehand, so a visible banner after the key press can only mean that closing
        // the panel brought it back.
        w.M.HideBannerAds();
        w.Host.PressKey(Key.Escape);
        Assert.Equal(expected, OpenPanels(w));
        // closing the more-apps or the voice panel brings the bottom banner back; the rate and exit panels set the time scale
        Assert.Equal(open.StartsWith("more", StringComparison.Ordinal) || open == "mixer", w.M.showBannerDown);
        // The first name in the list is the panel that gets closed: rate or exit sets the scale to
        // 1, opening exit sets it to 0, and the others leave 0.5 in place.
        float scale = open.StartsWith("rate", StringComparison.Ordinal) || open.StartsWith("exit", StringComparison.Ordinal) ? 1f
            : open.Length == 0 ? 0f : 0.5f;
        Assert.Equal(scale, w.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_toggles_the_exit_panel()
    {
        using var w = new MenuWorld().Ready();
        w.Host.PressKey(Key.Escape);
        Assert.True(w.Menu.ExitPanel!.ActiveSelf);
        Assert.Equal(0f, w.Host.Engine.Time.TimeScale);
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Menu.ExitPanel.ActiveSelf);
        Assert.Equal(1f, w.Host.Engine.Time.TimeScale);
        w.Host.PressKey(Key.Escape);
        Assert.True(w.Menu.ExitPanel.ActiveSelf);
    }

    [Fact]
    public void The_voice_button_opens_the_attached_panel_and_the_back_key_closes_it()
    {
        using var w = new MenuWorld().Ready();
        UIMixer? mixer = null;
        // Here the mixer is created after the menu and handed over through AttachMixer, unlike in
        // MenuWorld, where MixerSet is assigned while the scene is being built.
        w.Host.Engine.Build(() =>
        {
            mixer = new GameObject("Mixer").AddComponent<UIMixer>();
            mixer.MixerPanel = new GameObject("MixerPanel");
            mixer.MixerPanel.SetActive(false);
        });
        HomeMenu.AttachMixer(w.Home, mixer!);
        w.Host.Step();
        w.Tap("VoiceButton");
        Assert.True(mixer!.MixerPanel!.ActiveSelf);
        w.Host.PressKey(Key.Escape);
        Assert.False(mixer.MixerPanel.ActiveSelf);
        // One key press must do one thing: having closed the voice panel, it may not open the exit
        // panel as well.
        Assert.False(w.Menu.ExitPanel!.ActiveSelf);
    }

    [Fact]
    public void Found_partners_and_the_voice_panel_are_set_up_on_the_first_frame()
    {
        using var w = new MenuWorld(partners: true);
        w.Host.Step();
        Assert.Same(w.Pet, w.Menu.playerSet);
        // MenuWorld creates this control after the menu and never assigns it to the menu, so the
        // menu has to find it by itself.
        Assert.Same(w.Shot, w.Menu.ScreenShot);
        Assert.Same(w.Mixer, w.Menu.MixerSet);
        Assert.Equal("Common", Prefs.GetString("MixerName", "")); // the saved preset was applied
        Assert.Same(w.Menu, UIOutDoor.instance);
    }

    /// <summary>
    /// SelectBG enters the scene name for the Bull, where 2 gives "OutDoor2". The Raccoon with 3
    /// and the Cat with 2 still go to plain "OutDoor". The last column tells whether the loading
    /// scene is used; Cat and BigCats pass through an interstitial instead.
    /// </summary>
    [Theory]
    [InlineData(PlayerAniController.PlayerType.Husky, 0, "OutDoor", true)]
    [InlineData(PlayerAniController.PlayerType.Horse, 0, "OutDoor", true)]
    [InlineData(PlayerAniController.PlayerType.Goat, 0, "OutDoor", true)]
    [InlineData(PlayerAniController.PlayerType.Fox, 0, "OutDoor", true)]
    [InlineData(PlayerAniController.PlayerType.Raccoon, 3, "OutDoor", true)]
    [InlineData(PlayerAniController.PlayerType.Bull, 2, "OutDoor2", true)]
    [InlineData(PlayerAniController.PlayerType.Cat, 2, "OutDoor", false)]
    [InlineData(PlayerAniController.PlayerType.BigCats, 0, "OutDoor", false)]
    public void The_outdoor_button_routes_by_pet_kind(PlayerAniController.PlayerType kind, int selectBG, string target, bool viaLoadScreen)
    {
        using var w = new MenuWorld(kind).Ready();
        // Set after the menu was built, so the button has to read the preference when it is
        // pressed.
        Prefs.SetInt("SelectBG", selectBG);
        // Long enough for the delayed banner to appear; without it the later check that the tap
        // hides the banner would prove nothing.
        w.Host.RunFor(1.2f);
        Assert.True(w.M.showBannerDown);
        w.Tap("OutDoorButton");
        Assert.False(w.M.showBannerDown);
        if (viaLoadScreen)
        {
            Assert.Equal(LoadScreen.Name, w.Scene);
            Assert.Equal(target, PlayerPrefsKey._sceneToLoad);
        }
        else
        {
            // On this route the scene changes only after the advert is closed, and the loading
            // scene's target keeps its earlier value because that scene is not involved.
            Assert.Equal("GameScene", w.Scene);
            Assert.Equal(FullScreenKind.Interstitial, w.Ads.FullScreen?.Kind);
            Assert.Equal("GameScene", PlayerPrefsKey._sceneToLoad);
            w.Ads.PressClose();
        }
        w.Host.RunUntil(() => w.Scene == target, 240, target);
    }

    [Theory]
    [InlineData(null, "OutDoor0")]
    [InlineData("3", "OutDoor3")]
    public void The_numbered_outdoor_buttons_go_through_the_loading_scene(string? id, string target)
    {
        using var w = new MenuWorld().Ready();
        // The button without an id takes its number from this preference, so 0 gives "OutDoor0";
        // the other one appends the id it is given, so "3" gives "OutDoor3".
        Prefs.SetInt("SelectBG", 0);
        if (id == null) w.Menu.OutDoorMultiScene();
        else w.Menu.OutDoorMulti1Scene(id);
        w.Host.Step();
        Assert.Equal(LoadScreen.Name, w.Scene);
        Assert.Equal(target, PlayerPrefsKey._sceneToLoad);
        // "OutDoor0" is not in this build: the loading scene sends the player home instead
        w.Host.RunUntil(() => w.Scene == (id == null ? "GameScene" : target), 240);
    }

    [Theory]
    [InlineData("GamesButton", null, "Games", true)]
    [InlineData("GamesButton", "black-panther", "Games", false)]
    [InlineData("StoreButton", null, "PlayerStore", true)]
    [InlineData("PuzzleButton", null, "PuzzleMenu", true)]
    public void Leave_buttons_go_through_an_interstitial_except_the_black_panthers_games(string button, string? variant, string target, bool ad)
    {
        // Only the variant differs between the first two rows, so the missing advert in the second
        // is due to the black panther setting and not to the button.
        using var w = new MenuWorld(variant: variant).Ready();
        w.Tap(button);
        Assert.Equal(ad, w.Ads.IsShowingFullScreen);
        if (ad)
        {
            // The press alone does not leave the scene; closing the advert is what lets the load
            // go ahead.
            Assert.Equal("GameScene", w.Scene);
            w.Ads.PressClose();
        }
        w.Host.RunUntil(() => w.Scene == target, 120, target);
    }

    [Fact]
    public void A_scene_not_built_yet_is_logged_and_the_menu_stays()
    {
        using var w = new MenuWorld().Ready();
        // This button leads to "MainMenu", which MenuWorld does not register, so the load fails
        // after the advert is closed.
        w.Tap("FlyButton");
        w.Ads.PressClose();
        w.Host.RunFor(0.5f);
        Assert.Equal("GameScene", w.Scene);
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'MainMenu'", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_button_is_dead_in_the_first_half_second()
    {
        // Ready is left out on purpose: the presses must fall inside the half second in which the
        // buttons are dead.
        using var w = new MenuWorld(PlayerAniController.PlayerType.Husky);
        // Guards the premise of the test. If building the world took longer, the presses would be
        // live and the checks below would fail for the wrong reason.
        Assert.True(w.Host.Engine.Time.TimeSinceStart < 0.4f);
        foreach (var b in new[] { "OutDoorButton", "GamesButton", "StoreButton", "PuzzleButton", "FlyButton", "MoreAppButton", "3" })
            w.Tap(b);
        Assert.Equal("GameScene", w.Scene);
        Assert.False(w.Ads.IsShowingFullScreen);
        Assert.False(w.Menu.MoreAppPanel!.ActiveSelf);
        // The tap on "3" was ignored; had it worked, this would be 3, as it is after Ready below.
        Assert.Equal(1, w.Pet.ActionNumber);

        w.Ready();
        w.Tap("3");
        Assert.Equal(3, w.Pet.ActionNumber);
        w.Tap("StoreButton");
        Assert.True(w.Ads.IsShowingFullScreen);
    }

    [Fact]
    public void The_stance_toggle_twice_returns_to_standing_and_every_third_press_shows_an_ad()
    {
        // showAdsNumber counts the presses: 1 after the first, and back to 0 on the third, when
        // the advert shows. The stance flips between 0 and 1 on its own, independent of that
        // count.
        using var w = new MenuWorld().Ready();
        var sprite = w.Menu.stanceSprite!;
        w.Tap("StanceButton");
        Assert.Equal(1, w.Menu.stance);
        Assert.Equal("Stance1", sprite.SpriteName);
        Assert.Equal(1, w.PetAnimator.GetInteger("Stance"));
        Assert.Equal(1, w.Menu.showAdsNumber);
        w.Tap("StanceButton");
        Assert.Equal(0, w.Menu.stance);
        Assert.Equal("Stance0", sprite.SpriteName);
        // The button keeps its own normal sprite name, which must change along with the visible
        // sprite; otherwise the two would disagree about the stance.
        Assert.Equal("Stance0", w.Button("StanceButton").NormalSprite);
        Assert.Equal(0, w.PetAnimator.GetInteger("Stance"));
        Assert.False(w.Ads.IsShowingFullScreen);

        w.Tap("StanceButton");
        Assert.True(w.Ads.IsShowingFullScreen);
        Assert.Equal(0, w.Menu.showAdsNumber);
        w.Ads.PressClose();
        w.Host.RunFor(0.5f);
        // This advert is not tied to leaving, so closing it must not load another scene.
        Assert.Equal("GameScene", w.Scene);
    }

    [Fact]
    public void The_cross_promotion_window_never_opens_on_the_first_launch_and_once_per_run_after()
    {
        // Two worlds that share one data directory act as two launches of the same installation,
        // since the preferences carry over. The random name keeps parallel or earlier runs from
        // mixing in.
        string dir = Path.Combine(Path.GetTempPath(), "echopet-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new FakePromo(content: true);
            using (var w = new MenuWorld(dataDir: dir, promo: first))
            {
                w.Host.RunFor(1.2f);
                // The window has content here, so only the first-launch rule keeps it closed. The
                // key checked next is what tells the second launch that it is not the first.
                Assert.Empty(first.Shown);
                Assert.Equal(1, Prefs.GetInt(UIOutDoor.FirstLoadMoreKey, 0));
                Assert.False(PlayerPrefsKey.isShowFullAds);
                Assert.True(w.M.showBannerDown);
            }
            var second = new FakePromo(content: true);
            using (var w = new MenuWorld(dataDir: dir, promo: second))
            {
                w.Host.Step();
                // The list holds the hour passed to each Show call, so [0] means one call, with
                // hour 0.
                Assert.Equal([0], second.Shown);
                Assert.True(PlayerPrefsKey.isShowFullAds);
                // the banner waits for the window and comes about a second after it closes
                w.Host.RunFor(3f);
                Assert.False(w.M.showBannerDown);
                // FakePromo does not clear this flag by itself; setting it by hand plays the part
                // of the user closing the window.
                second.IsShowing = false;
                w.Host.RunFor(1.05f);
                Assert.True(w.M.showBannerDown);

                w.GoHome();
                w.Host.RunFor(1.2f);
                // A second visit home in the same run adds no call, so the list still has its
                // single entry.
                Assert.Equal([0], second.Shown);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_content_no_window_is_shown_and_the_flag_stays_clear()
    {
        string dir = Path.Combine(Path.GetTempPath(), "echopet-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An otherwise empty first launch. Without it, the first-launch rule would hide the
            // window and the missing content would go untested.
            using (new MenuWorld(dataDir: dir)) { }
            using var w = new MenuWorld(dataDir: dir);
            // No promo was passed to MenuWorld, so the game's own window is the current one, and
            // it has nothing loaded.
            Assert.False(Assert.IsType<Game.Ads.CrossPromoWindow>(Game.Ads.PromoWindows.Current).IsContentLoaded);
            Assert.False(PlayerPrefsKey.isShowFullAds);
            w.Host.RunFor(1.1f);
            Assert.True(w.M.showBannerDown);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Share_writes_the_fixed_text_with_this_apps_store_link()
    {
        using var w = new MenuWorld().Ready();
        w.Tap("RateButton");
        Assert.True(w.Menu.RatePanel!.ActiveSelf);
        Assert.Equal(0f, w.Host.Engine.Time.TimeScale);
        w.Tap("Share");
        Assert.False(w.Menu.RatePanel.ActiveSelf);
        Assert.Equal(1f, w.Host.Engine.Time.TimeScale);
        // Single throws unless the press made exactly one share folder, so a double share fails
        // here.
        string folder = Directory.GetDirectories(Path.Combine(w.Host.DataDirectory, "shares")).Single();
        Assert.Equal("I find a cool Talking Game, the link is market://details?id=com.echopet.talkinghusky . Wish play with you.Come join me! ",
            File.ReadAllText(Path.Combine(folder, "share.txt")));
        Assert.Equal("Share to Friends", File.ReadAllText(Path.Combine(folder, "subject.txt")));
    }

    [Fact]
    public void Rate_and_the_more_apps_tiles_open_store_pages_with_escaped_ids()
    {
        // The variant decides which app the Rate button opens: "cat" gives the talkingcat id,
        // while the share test, without a variant, gets talkinghusky.
        using var w = new MenuWorld(variant: "cat").Ready();
        w.Tap("RateButton");
        w.Tap("Rate");
        Assert.False(w.Menu.RatePanel!.ActiveSelf);
        w.Tap("MoreAppButton");
        Assert.True(w.Menu.MoreAppPanel!.ActiveSelf);
        w.Tap("App0");
        // The id contains characters that would change the link's query: "&" must become %26, "="
        // %3D and the space %20, or "id=evil" would be read as a second parameter.
        w.Menu.ClickMoreApp("com.x&id=evil app");
        Assert.Equal(["market://details?id=com.echopet.talkingcat", "market://details?id=com.echopet.talkingdogs", "market://details?id=com.x%26id%3Devil%20app"], w.Links.Opened);
        w.Tap("CloseMoreAppPanel");
        Assert.False(w.Menu.MoreAppPanel.ActiveSelf);
    }

    [Fact]
    public void Showing_the_more_apps_panel_waits_for_the_screenshot_control()
    {
        using var w = new MenuWorld(partners: true).Ready();
        // The two blockers are tried one at a time: first a capture in progress with the preview
        // closed, then the preview open with no capture. Either one is enough to stop the panel.
        w.Shot!.IsTakeShot = true;
        w.Menu.ShowMoreApp();
        Assert.False(w.Menu.MoreAppPanel!.ActiveSelf);
        w.Shot.IsTakeShot = false;
        w.Shot.ScreenShotPanel!.SetActive(true);
        w.Menu.ShowMoreApp();
        Assert.False(w.Menu.MoreAppPanel.ActiveSelf);
        w.Shot.ScreenShotPanel.SetActive(false);
        w.Host.RunFor(1.2f);
        Assert.True(w.M.showBannerDown);
        w.Menu.ShowMoreApp();
        Assert.True(w.Menu.MoreAppPanel.ActiveSelf);
        Assert.False(w.M.showBannerDown); // landscape: the banner makes way
    }

    /// <summary>
    /// The top flag counts only when the banner is wanted: (true, true) gives the top one, (true,
    /// false) the bottom one, and (false, true) none.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    public void The_banner_comes_after_a_second_where_the_scene_wants_it(bool showBanner, bool top, bool expectTop, bool expectBottom)
    {
        // Ready is not called, so that most of the one-second wait still lies ahead when the flags
        // are set.
        using var w = new MenuWorld();
        // set while the banner routine waits: it reads both once the second is over
        w.Menu.isShowBanner = showBanner;
        w.Menu.isBannerTop = top;
        // 0.8 seconds is still inside the wait; the next 0.4 take it past one second.
        w.Host.RunFor(0.8f);
        Assert.False(w.M.showBannerTop || w.M.showBannerDown);
        w.Host.RunFor(0.4f);
        Assert.Equal((expectTop, expectBottom), (w.M.showBannerTop, w.M.showBannerDown));
    }

    /// <summary>
    /// The banner goes away when the orientation is LandscapeLeft or when the screen is wider than
    /// it is high; either is enough, as the first two rows show. LandscapeRight on a 720 by 1280
    /// screen does not count, so the banner stays.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 720, 1280, false)]
    [InlineData(ScreenOrientation.Portrait, 1280, 720, false)]
    [InlineData(ScreenOrientation.Portrait, 720, 1280, true)]
    [InlineData(ScreenOrientation.LandscapeRight, 720, 1280, true)]
    public void The_more_apps_panel_hides_the_banner_only_in_landscape(ScreenOrientation orientation, int width, int height, bool bannerStays)
    {
        using var w = new MenuWorld().Ready();
        // Brings the banner up first; otherwise the rows that expect it hidden would pass without
        // the panel doing anything.
        w.Host.RunFor(1.2f);
        w.Host.Engine.Screen.Orientation = orientation;
        w.Host.Engine.Screen.SetSize(width, height);
        w.Menu.ShowMoreApp();
        Assert.True(w.Menu.MoreAppPanel!.ActiveSelf);
        Assert.Equal(bannerStays, w.M.showBannerDown);
    }

    [Fact]
    public void Exit_saves_the_store_before_quitting()
    {
        using var w = new MenuWorld().Ready();
        w.Tap("ExitButton");
        Assert.True(w.Menu.ExitPanel!.ActiveSelf);
        Assert.Equal(0f, w.Host.Engine.Time.TimeScale);
        w.Tap("Stay");
        Assert.False(w.Menu.ExitPanel.ActiveSelf);
        Assert.Equal(1f, w.Host.Engine.Time.TimeScale);
        Assert.False(w.Host.Engine.QuitRequested);

        w.Tap("ExitButton");
        // Written after the exit panel was opened, so a save made before that point cannot contain
        // it.
        Prefs.SetInt("Marker", 42);
        w.Tap("Quit");
        Assert.True(w.Host.Engine.QuitRequested);
        Assert.Equal(1f, w.Host.Engine.Time.TimeScale);
        // The file is read while the world is still alive, so the marker was saved by the quit
        // button and not by the engine shutting down.
        Assert.Contains("\"Marker\"", File.ReadAllText(Path.Combine(w.Host.DataDirectory, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_music_loops_and_stops_while_play_is_frozen()
    {
        using var w = new MenuWorld().Ready();
        var source = w.Home.Music._localAudio!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal("music/home", source.Clip!.Name);
        Assert.Equal(1f, source.Pitch);
        w.Tap("RateButton");
        // The pitch follows the time scale in a frame update, so one step is needed between the
        // press and the check, here and after closing the panel.
        w.Host.Step();
        Assert.Equal(0f, source.Pitch);
        w.Tap("CloseRatePanel");
        w.Host.Step();
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void Steady_menu_frames_allocate_nothing()
    {
        using var w = new MenuWorld().Ready();
        // past the banner's start and the runtime's own warm-up of the frame's code paths
        w.Host.RunFor(4f);
        // The counter covers the current thread only, so the result speaks for work done on the
        // thread that calls Step. A single small allocation in any of the 120 frames fails the
        // test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Buttons_click()
    {
        using var w = new MenuWorld().Ready();
        var click = w.Home.Click.audios!;
        Assert.False(click.IsPlaying);
        Assert.Equal("click", click.Clip!.Name);
        w.Tap("2");
        Assert.True(click.IsPlaying);
        // The sound comes from the menu's shared click source, so each button's own click is
        // switched off; with both on, a press would sound twice.
        Assert.All(w.Home.Buttons.Values, b => Assert.False(b.PlayClickSound));
    }

    [Fact]
    public void A_pet_without_its_controller_still_plays_actions_through_its_animator()
    {
        // A bare host with no PlayerAniController on the pet, so the action can reach the animator
        // only through the menu itself.
        using var host = new Host.Testing.HeadlessHost();
        var c = new Host.Animation.RuntimeAnimatorController("Pet");
        c.AddInt("ActionType");
        c.AddTrigger("EnterAction");
        c.BaseLayer.StateMachine.AddState("Idle");
        HomeMenu.Handles? h = null;
        Host.Animation.Animator? animator = null;
        host.Engine.Build(() =>
        {
            var pet = new GameObject("Pet");
            animator = pet.AddComponent<Host.Animation.Animator>();
            animator.RuntimeAnimatorController = c;
            h = HomeMenu.Build(null, pet);
        });
        // Passes the half second in which presses are ignored.
        host.RunFor(0.6f);
        host.TapUI(h!.Buttons["4"]);
        Assert.Equal(4, animator!.GetInteger("ActionType"));
    }
}
