/*
 * Drives the games menu scene in a headless run: each test builds a MiniGameWorld, loads "Games"
 * for its handles, then taps tiles, presses keys or calls the menu directly. Results are read back
 * from the active scene, the loading panel, the log and the recorded links. Presses count only
 * after the first half second, so tests that leave the menu or open a link first run the host for
 * 0.6 s. The tests of the link row instead drive the menu's CurrentIndex and SetDownloadState by
 * hand.
 */
using Game.MiniGames;
using Game.Scenes;
using Host;

namespace Game.Tests.MiniGames;

public class GamesMenuTests
{
    [Fact]
    public void Menu_buttons_do_nothing_in_the_first_half_second()
    {
        using var w = new MiniGameWorld();
        var h = w.Load<GamesScene.Handles>("Games");
        w.Host.TapUI(h.Tiles[MiniGameScenes.Math]);
        w.Host.TapUI(h.Apps[3]);
        // This wait does two jobs: it gives the two early taps time to show an effect, and it
        // carries the menu past the guard so the same tap counts below.
        w.Host.RunFor(0.6f);
        Assert.Equal("Games", w.Scene);
        Assert.False(h.LoadingPanel.ActiveSelf);
        Assert.Empty(w.Links.Opened);

        w.Host.TapUI(h.Tiles[MiniGameScenes.Math]);
        // The panel shows at once on an accepted tap, while the scene change comes some frames
        // later.
        Assert.True(h.LoadingPanel.ActiveSelf);
        w.RunUntilScene(MiniGameScenes.Math);
    }

    /// <summary>
    /// The seeds vary the random choice made on exit; each run must still reach GameScene without
    /// logging an error.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ExitGames_with_no_ad_ready_loads_the_home_scene_whichever_way_the_coin_falls(int seed)
    {
        using var w = new MiniGameWorld(adManager: true, seed: seed);
        var h = w.Load<GamesScene.Handles>("Games");
        w.Host.RunFor(0.6f);
        h.Menu.ExitGames();
        w.RunUntilScene("GameScene");
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// An entry of -1 means nothing may open. "14" opens and "15" does not, which puts the end of
    /// the list at 15 entries; " 3" is refused although a default int.Parse would accept the
    /// leading space.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("14", 14)]
    [InlineData("abc", -1)]
    [InlineData("15", -1)]
    [InlineData("-1", -1)]
    [InlineData("", -1)]
    [InlineData(" 3", -1)]
    public void OpenGameLink_opens_the_store_page_only_for_an_index_of_the_list(string text, int entry)
    {
        using var w = new MiniGameWorld();
        var h = w.Load<GamesScene.Handles>("Games");
        w.Host.RunFor(0.6f);
        h.Menu.OpenGameLink(text);
        if (entry < 0) Assert.Empty(w.Links.Opened);
        else Assert.Equal(["market://details?id=" + h.Menu.GamesList[entry]], w.Links.Opened);
    }

    [Fact]
    public void Opening_the_menu_walks_the_link_markers_once_and_skips_hidden_ones()
    {
        using var w = new MiniGameWorld();
        var h = w.Load<GamesScene.Handles>("Games");
        var markers = h.Apps.Select(a => a.GetComponent<Game.Ads.SetDownLoadState>()!).ToList();
        Assert.Equal(h.Menu.GamesList.Length, markers.Count);
        Assert.Equal(h.Menu.GamesList, markers.Select(m => m.PackageName));
        Assert.All(markers, m => Assert.True(m.Visited && m.DownLoadSprite!.ActiveSelf && !m.OpenSprite!.ActiveSelf));
        Assert.Equal(markers.Count, h.Menu.CurrentIndex);

        // a second walk over a row with a hidden link visits the others and leaves the hidden one alone
        markers[3].GameObject.SetActive(false);
        // The sprite is switched off by hand because a visit would switch it on again; if it is
        // still off after the walk, the hidden marker was not visited.
        markers[3].DownLoadSprite!.SetActive(false);
        // The walk goes on from CurrentIndex, which the first walk left at the end, so it must go
        // back to 0 to start over.
        h.Menu.CurrentIndex = 0;
        h.Menu.SetDownloadState();
        Assert.False(markers[3].DownLoadSprite!.ActiveSelf);
        Assert.Equal(markers.Count, h.Menu.CurrentIndex);
    }

    [Fact]
    public void A_game_not_built_yet_is_refused_and_the_loading_panel_hides_again()
    {
        // a build list without the line-drawing puzzle
        using var w = new MiniGameWorld(leaveOut: [MiniGameScenes.DrawLine]);
        var h = w.Load<GamesScene.Handles>("Games");
        w.Host.RunFor(0.6f);
        // a tile whose scene is missing from the build list
        w.Host.TapUI(h.Tiles[MiniGameScenes.DrawLine]);
        w.Host.RunFor(0.2f);
        Assert.Equal("Games", w.Scene);
        Assert.False(h.LoadingPanel.ActiveSelf);
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'GameDrawLine'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_runs_the_clock_and_shows_the_bottom_banner_and_escape_goes_home()
    {
        using var w = new MiniGameWorld(adManager: true, fill: "all");
        // Stopping the clock before loading means the 1 checked below can only come from the
        // menu's start-up.
        Time.Scale = 0f;
        var h = w.Load<GamesScene.Handles>("Games");
        Assert.Equal(1f, Time.Scale);
        Assert.True(w.M!.showBannerDown);
        w.Host.RunFor(0.6f);
        w.Host.PressKey(Key.Escape);
        w.Host.RunFor(0.3f);
        // The exit may or may not bring up a full-screen ad; one that shows is closed here so that
        // the wait for GameScene can finish.
        if (w.Ads.IsShowingFullScreen) w.Ads.PressClose();
        w.RunUntilScene("GameScene", 900);
    }

    [Fact]
    public void Every_game_tile_loads_its_own_scene_name()
    {
        using var w = new MiniGameWorld();
        foreach (var scene in MiniGameScenes.Tiles)
        {
            // The menu is loaded afresh for each tile, since the click before may have left it for
            // a game.
            var h = w.Load<GamesScene.Handles>("Games");
            w.Host.RunFor(0.6f);
            h.Tiles[scene].Click();
            w.Host.RunFor(0.8f);
            bool built = w.Host.Engine.Scenes.Contains(scene);
            if (built) Assert.Equal(scene, w.Scene);
            else Assert.Contains(w.Host.Log.Entries, e => e.Text.Contains("'" + scene + "'", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_links_row_visits_the_next_active_marker_each_time()
    {
        using var w = new MiniGameWorld();
        var h = w.Load<GamesScene.Handles>("Games");
        var markers = new[] { new Marker(false), new Marker(true), new Marker(false), new Marker(true) };
        h.Menu.SetState.Clear();
        h.Menu.CurrentIndex = 0;
        h.Menu.SetState.AddRange(markers);
        h.Menu.SetDownloadState();
        h.Menu.SetDownloadState();
        h.Menu.SetDownloadState();
        // Three calls make two visits, one to each active marker, and the index ends at 4, past
        // the last marker.
        Assert.Equal([0, 1, 0, 1], markers.Select(m => m.Visits));
        Assert.Equal(4, h.Menu.CurrentIndex);
    }

    private sealed class Marker(bool active) : IDownloadMarker
    {
        public int Visits;
        public bool IsMarkerActive => active;
        public void SetInstallState() => Visits++;
    }
}
