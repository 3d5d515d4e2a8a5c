/*
 * Checks the cross-promotion screens of the menu: the popup, the carousel, the app panel and the
 * promo window. A test builds a CatalogueWorld on a temporary folder, drives it with taps, keys
 * and simulated time, then reads panel flags, preferences and the list of opened links. The popup
 * is already up when a fresh world starts, so tests of the other panels often close it first.
 * Where a test needs a second launch, it disposes one world and builds another on the same folder,
 * so saved state carries over.
 */
using System.Numerics;
using Game.Ads;
using Game.Shell;
using Game.Tests.Menu;
using Host;
using Host.Platform;

namespace Game.Tests.Ads;

public class MorePanelsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases never share this folder
    /// or the preferences kept in it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("more-panels-").FullName;

    public void Dispose()
    {
        // An IOException, such as a file still being held, is swallowed so that cleanup can't fail
        // a test that passed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The before callback lets a test put preferences or flags in place ahead of the menu reading
    /// them.
    /// </summary>
    private CatalogueWorld World(Action<Engine>? before = null) => new(_data, null, before: before);

    private static bool Showing(UIMoreGames p, int i) => p.MorePanel[i].ActiveSelf;

    /// <summary>
    /// With three panels the index wraps: a saved 2 shows panel 2 and stores 0. Values outside 0 to
    /// 2, here 7 and -1, are treated as 0, so panel 0 shows and 1 is stored.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(7, 0, 1)]
    [InlineData(-1, 0, 1)]
    public void The_popup_shows_the_saved_app_and_moves_the_index_on(int saved, int shown, int next)
    {
        using var w = World(e => Prefs.SetInt(UIMoreGames.MoreGameLinkKey, saved));
        var popup = w.Promo.Popup;
        Assert.True(popup.IsShown);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), Enumerable.Range(0, 3).Select(i => Showing(popup, i)));
        // The default of -9 matches no expected index, so a key that was never written fails the
        // check.
        Assert.Equal(next, Prefs.GetInt(UIMoreGames.MoreGameLinkKey, -9));
        Assert.True(PlayerPrefsKey.IsShowNativeMore);
        Assert.False(PlayerPrefsKey.IsFirstLoad);

        w.Host.TapUI(w.Promo.PopupDownload);
        // The link must belong to the panel shown, not to the index just stored for next time.
        Assert.Equal(StoreLinks.DetailsUrl(popup.GameLink[shown]), w.Links.Opened[^1]);
        w.Host.TapUI(w.Promo.PopupClose);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(PlayerPrefsKey.IsShowNativeMore);
        Assert.True(w.M.showBannerDown);
    }

    /// <summary>
    /// The popup moves the saved index only when it shows. The first run stores 1; going home again
    /// and a second run with the ad flag set both leave it at 1.
    /// </summary>
    [Fact]
    public void The_popup_shows_once_a_run_and_not_after_a_loading_screen_ad()
    {
        using (var w = World())
        {
            Assert.True(w.Promo.Popup.IsShown);
            w.Promo.Popup.CloseMore();
            w.GoHome();
            Assert.False(w.Promo.Popup.IsShown);
            Assert.Equal(1, Prefs.GetInt(UIMoreGames.MoreGameLinkKey, -9));
        }
        // The flag has to be set in the callback, since the popup decides while the world is
        // starting.
        using var after = World(e => PlayerPrefsKey.IsShowAdsBefore = true);
        Assert.False(after.Promo.Popup.IsShown);
        Assert.Equal(1, Prefs.GetInt(UIMoreGames.MoreGameLinkKey, -9));
    }

    [Fact]
    public void The_carousel_follows_the_clip_offset_and_keeps_the_page_on_the_edges()
    {
        using var w = World();
        w.Promo.Promotion.OpenCarousel();
        w.Host.Step();
        var c = w.Promo.Carousel;
        (float offset, int page)[] steps = [(239, 0), (240, 0), (500, 1), (700, 1), (800, 2), (960, 2), (100, 0), (960, 0)];
        foreach (var (offset, page) in steps)
        {
            c.scrollViewPanel!.SetClipOffset(new Vector2(offset, 0));
            w.Host.Step();
            Assert.Equal(page, c.ShowTag);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == page), c.ScrollBarTag.Select(d => d!.ActiveSelf));
        }
    }

    [Fact]
    public void Next_and_previous_step_through_the_pages_and_download_opens_the_page_app()
    {
        using var w = World();
        w.Promo.Popup.CloseMore();
        var c = w.Promo.Carousel;
        // Going back from page 0 wraps to page 2. Pages lie 480 apart, so the clip offset becomes
        // 2 * 480 = 960.
        c.Previous();
        Assert.Equal(2, c.ShowTag);
        Assert.Equal(960f, c.scrollViewPanel!.ClipOffset.X);
        Assert.Equal(new Vector3(960, 0, 0), c.Setvec);
        w.Promo.Promotion.OpenCarousel();
        // Opening the carousel must not reset the page picked beforehand. Offset 960 is also an
        // edge that keeps the page, so 2 survives the steps.
        w.Host.Step(2);
        Assert.Equal(2, c.ShowTag);
        Assert.Equal([false, false, true], c.ScrollBarTag.Select(d => d!.ActiveSelf));

        // Next wraps from page 2 to 0, then moves to page 1 at offset 480, so Download must use
        // package id 1.
        w.Host.TapUI(w.Promo.CarouselButtons["Next"]);
        Assert.Equal((0, 0f), (c.ShowTag, c.scrollViewPanel.ClipOffset.X));
        w.Host.TapUI(w.Promo.CarouselButtons["Next"]);
        Assert.Equal((1, 480f), (c.ShowTag, c.scrollViewPanel.ClipOffset.X));
        w.Host.TapUI(w.Promo.CarouselButtons["Download"]);
        Assert.Equal(StoreLinks.DetailsUrl(c.PackageIds[1]), w.Links.Opened[^1]);
        w.Host.TapUI(w.Promo.CarouselButtons["Previous"]);
        Assert.Equal((0, 0f), (c.ShowTag, c.scrollViewPanel.ClipOffset.X));
        Assert.Equal([true, false, false], c.ScrollBarTag.Select(d => d!.ActiveSelf));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Closing_the_app_panel_puts_the_banner_back_where_the_menu_has_it(bool top, bool bottom)
    {
        using var w = World();
        w.Menu.Menu.isBannerTop = top;
        // Both banners are hidden first, so the flags checked at the end can only come from
        // closing the panel.
        w.M.HideBannerAds();
        w.Menu.Menu.MoreAppPanel!.SetActive(true);
        w.Promo.PanelMore.CloseMoreApp();
        Assert.False(w.Menu.Menu.MoreAppPanel.ActiveSelf);
        Assert.Equal((top, bottom), (w.M.showBannerTop, w.M.showBannerDown));
    }

    [Fact]
    public void App_panel_buttons_are_named_after_their_package_ids_and_keep_odd_ids_in_one_query_value()
    {
        using var w = World();
        var panel = w.Menu.Menu.MoreAppPanel!;
        string first = StorePackage.For(CrossPromotion.FamilyApps()[0]);
        // The card is looked up by package id, because its object name is what the click turns
        // into the store link.
        var card = panel.Transform.Find("Window/" + first)!;
        w.Promo.Popup.CloseMore();
        panel.SetActive(true);
        w.Host.RunFor(0.5f);
        w.Host.TapUI(card.GameObject.GetComponent<Host.UI.UIRect>()!);
        Assert.Equal("market://details?id=" + first, w.Links.Opened[^1]);

        // Left unescaped, & would start a second query parameter and # a fragment, cutting the id
        // short. Escaped they become %26 and %23.
        w.Promo.PanelMore.ClickMoreApp("a&b#c");
        Assert.Equal("market://details?id=a%26b%23c", w.Links.Opened[^1]);
        // Parses the link back: the part after the equals sign must unescape to the same id. The
        // var pattern only names that part for reuse.
        Assert.Equal("a&b#c", new Uri(w.Links.Opened[^1]).Query.TrimStart('?').Split('=')[1] is var v ? Uri.UnescapeDataString(v) : "");
    }

    [Fact]
    public void The_back_key_closes_the_catalogue_panel_without_opening_the_exit_panel()
    {
        using var w = World();
        w.Promo.Popup.CloseMore();
        w.Handler.ShowMoreApp();
        Assert.True(w.Handler.IsPanelOpen);
        // Opening the catalogue hides this panel, and closing it by key must bring it back.
        Assert.False(w.Handler._moreAppsPanel1!.ActiveSelf);
        // One key press may close one layer only: the catalogue goes, and the exit panel must not
        // open from the same press.
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Handler.IsPanelOpen);
        Assert.True(w.Handler._moreAppsPanel1.ActiveSelf);
        Assert.False(w.Menu.Menu.ExitPanel!.ActiveSelf);
        Assert.True(w.M.showBannerDown);
    }
}

public class CrossPromoWindowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("promo-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The first launch only downloads and caches the apps. The second, two hours later on the same
    /// data folder, shows them from the cache.
    /// </summary>
    [Fact]
    public void The_window_shows_once_on_the_second_launch_with_the_cached_apps()
    {
        string data = Path.Combine(_root, "data"), served = Path.Combine(_root, "served");
        CatalogueServer.Sample.Write(served, 1);
        // Port 0 lets the system pick a free port, so the address is read only after the server
        // has started.
        using var server = new CatalogueServer.FileServer(served, System.Net.IPAddress.Loopback, 0);
        server.Start();
        string url = server.BaseAddress + "adsMore.json";

        // This world is disposed before the next is built, so the second launch starts from what
        // the first one saved.
        using (var first = new CatalogueWorld(data, url))
        {
            first.Settle();
            var window = Assert.IsType<CrossPromoWindow>(PromoWindows.Current);
            Assert.True(window.IsContentLoaded);
            Assert.False(window.IsShowing);
            Assert.False(PlayerPrefsKey.isShowFullAds);
        }

        using var second = new CatalogueWorld(data, url, CatalogueWorld.Day1.AddHours(2));
        var live = Assert.IsType<CrossPromoWindow>(PromoWindows.Current);
        Assert.True(live.IsShowing);
        Assert.True(PlayerPrefsKey.isShowFullAds);
        Assert.Equal(CatalogueServer.Sample.Apps.Select(a => a.Name), live.CachedApps().Select(a => a.Title));
        // Single also fails when a second overlay with this name exists, so it guards against the
        // window being built twice.
        var overlay = Host.EngineObject.FindObjectsOfType<Host.UI.UIRoot>().Single(r => r.GameObject.Name == "CrossPromoWindow");
        var names = overlay.GetComponentsInChildren<Host.UI.UILabel>().Select(l => l.Text).ToArray();
        Assert.All(CatalogueServer.Sample.Apps, a => Assert.Contains(a.Name, names));
        // the icons decode on a worker: give it real time, a frame at a time
        var icons = overlay.GetComponentsInChildren<CatalogueIcon>();
        // The limit is wall-clock time because decoding doesn't follow simulated time. If it runs
        // out, the loop ends and the icon check below fails.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (icons.Any(i => i.Texture == null) && DateTime.UtcNow < deadline)
        {
            second.Host.Step();
            Thread.Sleep(5);
        }
        Assert.All(icons, i => Assert.NotNull(i.Texture));

        // the banner waits for the window
        second.Host.RunFor(1.5f);
        Assert.False(second.M.showBannerDown);
        // Escape closes the window without reaching the exit panel, and only then may the banner
        // appear.
        second.Host.PressKey(Key.Escape);
        Assert.False(live.IsShowing);
        Assert.False(second.Menu.Menu.ExitPanel!.ActiveSelf);
        second.Host.RunFor(1.2f);
        Assert.True(second.M.showBannerDown);

        // Returning home within the same run must not open the window again.
        second.GoHome();
        second.Host.Step(2);
        Assert.False(live.IsShowing);
    }
}
