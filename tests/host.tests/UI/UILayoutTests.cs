/*
 * Checks where elements end up in window pixels, with the origin at the bottom left and y pointing
 * up. Each test builds a small tree under a root whose units scale with the window, then compares
 * the computed screen rects with numbers worked out by hand. Most of the tests read the rects
 * without stepping the host, so the layout has to be up to date as soon as a size, transform or
 * anchor changes. The last class does the same for widgets made while a scene is being built, and
 * also clicks one.
 */
using System.Numerics;
using Host.UI;
using static Host.Tests.UI.UITestKit;

namespace Host.Tests.UI;

public class UILayoutTests
{
    [Theory]
    // window, match, expected rect of a 100×50 element 10 units in from the top-right corner
    [InlineData(1280, 720, 0f, 1170f, 660f, 100f, 50f)]
    [InlineData(2560, 1440, 0f, 2340f, 1320f, 200f, 100f)]
    [InlineData(1920, 720, 0f, 1755f, 630f, 150f, 75f)]   // width matched: 1.5 px per unit
    [InlineData(1920, 720, 1f, 1810f, 660f, 100f, 50f)]   // height matched: 1 px per unit
    public void Corner_anchored_element_follows_the_window(int w, int h, float match, float x, float y, float rw, float rh)
    {
        using var host = NewHost(w, h);
        var root = Root();
        root.Match = match;
        var go = Element(root, "corner", default, default);
        // The element hangs by its own top-right corner. At 2560×1440 a unit is 2 px, so x is 2560
        // - 20 - 200 = 2340 and y is 1440 - 20 - 100 = 1320.
        UIRect.Of(go).Anchor(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        AssertRect(new Rect(x, y, rw, rh), UIRect.Of(go).ScreenRect);
    }

    [Fact]
    public void Stretched_element_and_child_are_recomputed_after_a_resize()
    {
        using var host = NewHost();
        var root = Root();
        root.Match = 0f;
        var panel = Element(root, "panel", default, default);
        UIRect.Of(panel).Stretch(10, 10, 10, 10);
        var child = Element(UIRect.Of(panel), "child", new Vector2(0, 0), new Vector2(40, 40));
        // The child hangs from the panel's bottom-left corner, so the panel's margin of 10 and its
        // own offset of 5 add up to 15.
        UIRect.Of(child).Anchor(new Vector2(0, 0), new Vector2(5, 5), new Vector2(40, 40));

        AssertRect(new Rect(10, 10, 1260, 700), UIRect.Of(panel).ScreenRect);
        AssertRect(new Rect(15, 15, 40, 40), UIRect.Of(child).ScreenRect);

        host.SetScreenSize(1920, 720);   // 1.5 px per unit, 1280×480 units
        // Margins are in units and grow with the scale: 10 units are now 15 px, which leaves 1920
        // - 30 by 720 - 30.
        AssertRect(new Rect(15, 15, 1890, 690), UIRect.Of(panel).ScreenRect);
        AssertRect(new Rect(22.5f, 22.5f, 60, 60), UIRect.Of(child).ScreenRect);
    }

    [Fact]
    public void Moving_or_scaling_a_parent_moves_its_children()
    {
        using var host = NewHost();
        var root = Root();
        var parent = Element(root, "parent", new Vector2(0, 0), new Vector2(200, 200));
        var child = Element(UIRect.Of(parent), "child", new Vector2(50, 0), new Vector2(20, 20));
        // The parent's centre is the window's, (640, 360). The child's centre is 50 to the right
        // at (690, 360), and half its size of 20 comes off to give the corner.
        AssertRect(new Rect(680, 350, 20, 20), UIRect.Of(child).ScreenRect);

        parent.Transform.LocalPosition = new Vector3(100, -100, 0);
        AssertRect(new Rect(780, 250, 20, 20), UIRect.Of(child).ScreenRect);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling doubles the child's offset as well as its size: the parent's centre is (740,
        // 260), the child's is (840, 260), and half of 40 comes off each axis.
        AssertRect(new Rect(820, 240, 40, 40), UIRect.Of(child).ScreenRect);
    }

    [Fact]
    public void Safe_area_fitting_fills_the_safe_area_exactly()
    {
        using var host = NewHost(2560, 1440);
        var root = Root();
        // The safe area is given in pixels while layout works in units of 2 px here, so fitting
        // has to convert between them.
        host.Engine.Screen.SafeArea = new Rect(120, 0, 2320, 1400);
        var safe = Element(root, "safe", default, default);
        UIRect.Of(safe).FitSafeArea = true;
        AssertRect(new Rect(120, 0, 2320, 1400), UIRect.Of(safe).ScreenRect);

        // children lay out inside it
        var bar = Element(UIRect.Of(safe), "bar", default, default);
        // Anchored along the whole top edge with a width delta of 0, so it is as wide as its
        // parent. Its 50 units are 100 px, reaching from the safe area's top at 1400 down to 1300.
        UIRect.Of(bar).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 50));
        AssertRect(new Rect(120, 1300, 2320, 100), UIRect.Of(bar).ScreenRect);
    }

    [Fact]
    public void Following_a_screen_point_places_the_pivot_there()
    {
        using var host = NewHost(1920, 1080);
        var root = Root();
        // The off-centre parent makes sure its own offset is taken out when the screen point is
        // turned into a local position.
        var holder = Element(root, "holder", new Vector2(-100, 40), new Vector2(300, 300));
        var go = Element(UIRect.Of(holder), "marker", default, new Vector2(10, 10));
        UIRect.Of(go).SetScreenPosition(new Vector2(333, 777));
        Assert.Equal(new Vector2(333, 777), UIRect.Of(go).ScreenCenter);
    }
}

public class UISceneBuildTests
{
    [Fact]
    public void Widgets_built_inside_a_scene_build_lay_out_under_their_root()
    {
        using var host = UITestKit.NewHost(1920, 1080);
        UISlider slider = null!;
        UIButton button = null!;
        host.Engine.Build(() =>
        {
            var root = UIBuild.Root(referenceResolution: new Vector2(1280, 720), match: 0);
            // the slider places its thumb while the scene is still being built
            slider = UIBuild.Slider(root, "slider", new Vector2(0, 0), new Vector2(400, 40), value: 0.5f);
            var corner = UIBuild.Element(root, "corner");
            corner.Anchor(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
            button = UIBuild.IconButton(corner, "close", "Close", Vector2.Zero, 80);
        });
        host.Step();
        // Width is matched, so a unit is 1920/1280 = 1.5 px. The slider is 600×60 px around the
        // window's centre (960, 540), and at value 0.5 its thumb sits on that centre.
        UITestKit.AssertRect(new Rect(660, 510, 600, 60), slider.Rect.ScreenRect);
        Assert.Equal(960f, slider.Thumb!.ScreenCenter.X, 1);
        // The corner element is 20 units, or 30 px, in from both edges and 150 px wide, so its
        // centre lies another 75 px inside.
        Assert.Equal(new Vector2(1920 - 30 - 75, 1080 - 30 - 75), button.Rect.ScreenCenter);
        int clicks = 0;
        button.Clicked += () => clicks++;
        host.TapUI(button);
        Assert.Equal(1, clicks);
    }
}
