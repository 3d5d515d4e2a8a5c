/*
 * Covers two things: where UIPosition puts a container for a given screen, safe area and banner,
 * and how the ad test scene behaves. Place builds a container and a placer and steps the host
 * once, after which the tests compare positions with Near. Screen size and PlayerPrefsKey.SaveArea
 * must be set before Place, because placement reads them. The scene tests run simulated time and
 * then look at button state, preferences and pending calls.
 */
using System.Numerics;
using Game.Ads;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Testing;

namespace Game.Tests.Ads;

public class UIPositionAndTestSceneTests
{
    /// <summary>
    /// Both container fields point at the same object, so the type alone decides which route moves
    /// it. The Z offset of 5 shows up in the expected positions and proves that Offset is added.
    /// </summary>
    private static UIPosition Place(HeadlessHost host, UIPosition.UIType type, Vector2 anchorMin, Vector2 anchorMax, bool bannerAdapt = false, float bannerHight = 0f)
    {
        UIPosition? ui = null;
        host.Engine.Build(() =>
        {
            var go = new GameObject("Container");
            var rect = go.AddComponent<AnchoredRect>();
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            ui = new GameObject("Placer").AddComponent<UIPosition>();
            ui.CurrentUIType = type;
            ui.ContainerWidgetKit = go.Transform;
            ui.ContainerPlexi = rect;
            ui.bannerAdapt = bannerAdapt;
            ui.bannerHight = bannerHight;
            ui.Offset = new Vector3(0, 0, 5);
        });
        host.Step();
        return ui!;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // Two decimals are compared because expected values such as 373.33 are themselves rounded.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
    }

    /// <summary>
    /// The figures fit a 1280 by 720 screen scaled by 480 / 720. Half the width is 426.67, and the
    /// 80 pixels missing from the safe area make 53.33, which leaves 373.33. The centred case is
    /// moved right by the same 53.33. The last row has anchors that match no known edge or centre
    /// and stays at zero.
    /// </summary>
    [Theory]
    [InlineData(UIPosition.UIType.WidgetKit, 0f, 0f, 0f, 0f, -373.33f, 0f)]
    [InlineData(UIPosition.UIType.Plexi, 0f, 0f, 0f, 0f, -373.33f, -240f)]
    [InlineData(UIPosition.UIType.Plexi, 0.5f, 0.5f, 0.5f, 0.5f, 53.33f, 0f)]
    [InlineData(UIPosition.UIType.Plexi, 1f, 0f, 1f, 1f, 373.33f, 0f)]
    [InlineData(UIPosition.UIType.Plexi, 1f, 1f, 1f, 1f, 373.33f, 240f)]
    [InlineData(UIPosition.UIType.Plexi, 0.3f, 0.2f, 0.3f, 0.4f, 0f, 0f)]
    public void Landscape_placement_keeps_inside_the_safe_area(UIPosition.UIType type, float minX, float minY, float maxX, float maxY, float x, float y)
    {
        using var host = new HeadlessHost();
        PlayerPrefsKey.SaveArea = new Rect(40, 0, 1200, 720);
        var ui = Place(host, type, new Vector2(minX, minY), new Vector2(maxX, maxY));
        var t = type == UIPosition.UIType.WidgetKit ? ui.ContainerWidgetKit! : ui.ContainerPlexi!.Transform;
        Near(new Vector3(x, y, 5), t.LocalPosition);
        // SetVec is compared for Plexi only, where it must equal the position applied.
        if (type == UIPosition.UIType.Plexi) Near(new Vector3(x, y, 5), ui.SetVec);
    }

    [Fact]
    public void Portrait_placement_leaves_room_for_the_top_banner()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        PlayerPrefsKey.SaveArea = new Rect(0, 0, 720, 1200);
        var ui = Place(host, UIPosition.UIType.WidgetKit, Vector2.Zero, Vector2.Zero, bannerHight: 50f);
        // Half the height is 1280 / 2 * 480 / 720 = 426.67. Taking off 53.33 for the 80 unsafe
        // pixels and 50 for the banner gives 323.33.
        Near(new Vector3(0, 323.33f, 5), ui.ContainerWidgetKit!.LocalPosition);
        // Hiding the banner gives its 50 units back, so the container rises to 373.33.
        ui.OnBannerHide();
        Near(new Vector3(0, 373.33f, 5), ui.ContainerWidgetKit.LocalPosition);
        Assert.Contains(host.Log.Entries, e => e.Text == "-------OnBannerHide-----");
    }

    [Fact]
    public void Banner_adapt_takes_the_managers_height()
    {
        using var w = new AdsWorld();
        // Size and density are changed before Place so that the manager's banner height is worked
        // out from them.
        w.Host.Engine.Screen.SetSize(720, 1280);
        w.Host.Engine.Screen.Dpi = 320f;
        PlayerPrefsKey.SaveArea = new Rect(0, 0, 720, 1280);
        var ui = Place(w.Host, UIPosition.UIType.Plexi, new Vector2(1, 0), new Vector2(1, 1), bannerAdapt: true);
        // Place passed a height of 0, so the 50 can only have come from the manager. The safe area
        // is the full screen here, so nothing else is taken off: 426.67 - 50.
        Assert.Equal(50f, ui.bannerHight);
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "-----------bannerHight = 50");
        Near(new Vector3(240, 426.67f - 50f, 5), ui.ContainerPlexi!.Transform.LocalPosition);
    }

    [Fact]
    public void Ads_test_scene_buttons_and_cross_button()
    {
        using var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        Assert.True(host.LoadScene("AdsTest"));
        var test = Behaviour.FindObjectOfType<AdsTest>()!;
        var promo = new Promo();
        host.RunFor(1.5f);
        // The cross button stays hidden while no promo window is set, and turns up by itself
        // within 1.5 seconds once a loaded one is.
        Assert.False(test.crossBtn!.ActiveSelf);
        PromoWindows.Current = promo;
        host.RunFor(1.5f);
        Assert.True(test.crossBtn.ActiveSelf);
        test.ShowPromoWindow(14);
        Assert.Equal(14, promo.ShownHour);

        Prefs.SetInt("GameCoins", 5);
        test.Clear();
        Assert.False(Prefs.HasKey("GameCoins"));

        test.Back();
        // The scene change needs a step before the active scene can be read.
        host.Step();
        Assert.Equal(0, host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(MobileAdsManager.Instance); // kept across the load
    }

    private sealed class Promo : IPromoWindow
    {
        /// <summary>
        /// Starts at -1, which is no hour, so a Show call that never came can be told apart.
        /// </summary>
        public int ShownHour = -1;
        public bool IsContentLoaded => true;
        public void Show(int hour) => ShownHour = hour;
    }

    [Fact]
    public void Ads_video_stops_its_delayed_calls_after_the_third_load()
    {
        using var host = new HeadlessHost();
        AdsVideo? v = null;
        host.Engine.Build(() => v = new GameObject("Box").AddComponent<AdsVideo>());
        // One second has room for about nine calls at this interval, so a count that stops at 4
        // shows that the repeat was cancelled.
        v!.InvokeRepeating(nameof(AdsVideo.LoadDelay), 0.1f, 0.1f);
        host.RunFor(1f);
        Assert.Equal(4, v.LoadNumber);
        Assert.False(v.IsInvoking());
        Assert.True(v.IsShowImmediately);
    }
}
