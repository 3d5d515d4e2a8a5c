/*
 * Builds a busy menu screen and checks two things on it: that a settled frame allocates no managed
 * memory, and that the mouse wheel scrolls a list without running past its top. The allocation
 * check drives input, updates and paint by hand, so the byte count covers just that work and not
 * the host's own step. Both tests get the screen after it has been stepped three times.
 */
using System.Numerics;
using Host.Testing;
using Host.UI;
using static Host.Tests.UI.UITestKit;

namespace Host.Tests.UI;

public class UIAllocationTests
{
    /// <summary>A home-menu-like screen: buttons with icons and captions, labels, a list, a slider, bars, a follower.</summary>
    private static (UISystem ui, Behaviour[] behaviours, UIScrollList list, UISlider slider) BuildScreen(HeadlessHost host)
    {
        var root = Root();
        var kit = root;
        for (int i = 0; i < 8; i++) UIBuild.Button(kit, "B" + i, "Action " + i, new Vector2(-500 + i * 130, 300), new Vector2(120, 60), icon: "Star");
        for (int i = 0; i < 4; i++) UIBuild.IconButton(kit, "I" + i, "Home", new Vector2(-500 + i * 110, 180));
        var list = UIBuild.ScrollList(kit, "list", new Vector2(300, 0), new Vector2(400, 300), UIScrollMovement.Vertical, new Vector2(380, 80), 1);
        for (int i = 0; i < 20; i++) UIBuild.Button(list.Content!, "Row" + i, "Row " + i, default, new Vector2(360, 70));
        var slider = UIBuild.Slider(kit, "slider", new Vector2(-300, -100));
        var bar = UIBuild.ProgressBar(kit, "bar", new Vector2(-300, -200), value: 0.4f);
        var cool = UIBuild.Sprite(kit, "cool", "Circle", new Vector2(-300, -280), new Vector2(60, 60));
        cool.FillMethod = UIFillMethod.Radial360;
        cool.FillAmount = 0.3f;
        UIBuild.Label(kit, "score", "Score 120", 40, new Vector2(0, -300)).Effect = UITextEffect.Outline;
        var target = new GameObject("pet");
        UIBuild.FollowWorld(kit, "bubble", target.Transform, static w => new Vector3(w.X * 10 + 600, w.Y * 10 + 400, 1));
        var group = new GameObject("g").AddComponent<UIToggleGroup>();
        for (int i = 0; i < 3; i++) UIBuild.Toggle(kit, "T" + i, "Voice " + i, new Vector2(500, -150 - i * 70), group: group, isOn: i == 0);
        host.Step(3);
        // Taken after the steps and kept as an array, since foreach over an array allocates
        // nothing. Behaviours created later are not in it.
        var behaviours = EngineObject.FindObjectsOfType<Behaviour>().ToArray();
        return (host.UI, behaviours, list, slider);
    }

    [Fact]
    public void A_steady_frame_of_input_layout_update_and_paint_allocates_nothing()
    {
        using var host = NewHost();
        var (ui, behaviours, list, slider) = BuildScreen(host);
        var painter = new RecordingPainter();
        host.PointerMove(new Vector2(300, 0));   // hovering over the list
        list.ClipOffset = new Vector2(0, -300);
        slider.Value = 0.7f;

        void Frame()
        {
            ui.Input();
            foreach (var b in behaviours) { b.Update(); b.LateUpdate(); }
            painter.Clear();
            ui.Paint(painter);
        }
        // Warm-up: growing buffers and other first-use work must be over before counting starts,
        // or they would show up as allocated bytes.
        for (int i = 0; i < 5; i++) { host.Step(); Frame(); }

        // The counter is per thread, so tests running on other threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty pass, since a screen that paints nothing would also allocate
        // nothing. Clear runs in each frame, so this counts the last frame alone.
        Assert.True(painter.Commands.Count > 100);
    }

    [Fact]
    public void Mouse_wheel_scrolls_the_list_under_the_pointer()
    {
        using var host = NewHost();
        var (_, _, list, _) = BuildScreen(host);
        host.PointerOnUI(list);
        host.Input.AddScroll(-2f);   // two notches down
        host.Step();
        Assert.Equal(-120f, list.ClipOffset.Y, 1);
        // The first scroll moved 60 units per notch, so five notches up make 300, which is 180
        // more than the way back to the top.
        host.Input.AddScroll(5f);
        host.Step();
        host.RunFor(1f);
        Assert.Equal(0f, list.ClipOffset.Y, 1);   // back at the top, not past it
    }
}
