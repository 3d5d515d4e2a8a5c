/*
 * Checks named virtual buttons, the on-screen handler that presses them, the right mouse button as
 * a second finger, device notices and the pixel range of the joystick. Changes made between frames
 * are queued and become visible at the next Step, where a down or up edge lasts one frame. The
 * tests therefore step after a change before reading it, and step again to see that the edge has
 * gone.
 */
using System.Numerics;
using Host.Testing;
using Host.UI;

namespace Host.Tests.Touch;

public class VirtualButtonTests
{
    // (what is done before the frame, then down / held / up as that frame reads them)
    public static TheoryData<string[], bool, bool, bool> Edges => new()
    {
        { ["press"], true, true, false },
        { ["release"], false, false, true },          // a release alone still reads up
        { ["press", "release"], true, true, true },   // a tap inside one frame shows both edges
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Presses_and_releases_show_for_one_frame(string[] actions, bool down, bool held, bool up)
    {
        using var host = new HeadlessHost();
        IVirtualInput v = host.Input;
        foreach (var a in actions)
            if (a == "press") v.PressButton("Fire2"); else v.ReleaseButton("Fire2");
        // The actions are still queued here, so no edge may show before the frame starts.
        Assert.False(v.GetButtonDown("Fire2") || v.GetButtonUp("Fire2"));
        host.Step();
        Assert.Equal((down, held, up), (v.GetButtonDown("Fire2"), v.GetButton("Fire2"), v.GetButtonUp("Fire2")));
        // The virtual-only queries must agree with the interface's answers for a button that was
        // pressed by name.
        Assert.Equal((down, up), (host.Input.GetVirtualButtonDown("Fire2"), host.Input.GetVirtualButtonUp("Fire2")));
        host.Step();
        Assert.False(v.GetButtonDown("Fire2") || v.GetButtonUp("Fire2"));
        // The hold outlives the first frame only for a press on its own. A tap reads as held in
        // its own frame and is up in the next, which is why the number of actions is part of the
        // condition.
        Assert.Equal(held && actions.Length == 1, v.GetButton("Fire2"));
    }

    [Fact]
    public void Virtual_only_queries_ignore_the_mouse()
    {
        using var host = new HeadlessHost();
        host.Tap(new Vector2(100, 100));
        host.Step();
        // Fire1 is never pressed by name here, so a tap of the pointer must leave no virtual edge
        // behind.
        Assert.False(host.Input.GetVirtualButtonUp("Fire1"));
    }

    /// <summary>
    /// Takes no host, so the caller has to create one first. The name is set before the caller's
    /// first Step, so the handler starts its first frame with it.
    /// </summary>
    private static (UIButton button, UIVirtualButton handler) Button()
    {
        var go = new GameObject("Speed");
        go.AddComponent<UIRect>();
        var b = go.AddComponent<UIButton>();
        var h = go.AddComponent<UIVirtualButton>();
        h.Name = "Speed1";
        return (b, h);
    }

    [Fact]
    public void The_on_screen_handler_presses_its_name_and_a_rename_moves_a_held_press()
    {
        using var host = new HeadlessHost();
        var (_, h) = Button();
        host.Step();
        h.SetDownState();
        host.Step();
        Assert.True(host.Input.GetVirtualButtonDown("Speed1"));
        // Renaming during a hold must let go of the old name and press the new one in the same
        // frame; without the release, Speed1 would stay held with nothing left to lift it.
        h.Name = "Speed2";
        host.Step();
        Assert.True(host.Input.GetVirtualButtonUp("Speed1"));
        Assert.True(host.Input.GetVirtualButtonDown("Speed2"));
        h.SetUpState();
        host.Step();
        Assert.True(host.Input.GetVirtualButtonUp("Speed2"));
        Assert.False(host.Input.GetVirtualButton("Speed1") || host.Input.GetVirtualButton("Speed2"));
    }

    [Fact]
    public void A_disabled_handler_lets_go_of_its_button()
    {
        using var host = new HeadlessHost();
        var (_, h) = Button();
        host.Step();
        h.SetDownState();
        host.Step();
        // SetUpState is never called here, so the release has to come from disabling the handler.
        h.Enabled = false;
        host.Step();
        Assert.True(host.Input.GetVirtualButtonUp("Speed1"));
    }

    [Fact]
    public void A_held_right_button_is_a_second_finger_only_beside_a_first()
    {
        using var host = new HeadlessHost();
        host.Input.SetPointer(new Vector2(300, 300));
        host.Input.SetMouseButton(1, true);
        host.Step();
        // The right button stands for a second finger, so without a first one it makes no touch at
        // all. It is lifted and a frame run before the next part, so that its later press is a new
        // one.
        Assert.Equal(0, host.Input.TouchCount);
        host.Input.SetMouseButton(1, false);
        host.Step();

        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetMouseButton(1, true);
        host.Step();
        Assert.Equal(2, host.Input.TouchCount);
        Assert.Equal((1, TouchPhase.Began), (host.Input.GetTouch(1).FingerId, host.Input.GetTouch(1).Phase));
        // Both fingers follow the one pointer, so moving it gives the second touch its Moved
        // phase.
        host.Input.SetPointer(new Vector2(320, 300));
        host.Step();
        Assert.Equal(TouchPhase.Moved, host.Input.GetTouch(1).Phase);
        host.Input.SetMouseButton(1, false);
        host.Step();
        // A lifted finger is still listed for the frame that reports Ended, and the count drops to
        // 1 in the next.
        Assert.Equal(TouchPhase.Ended, host.Input.GetTouch(1).Phase);
        host.Step();
        Assert.Equal(1, host.Input.TouchCount);
    }

    [Fact]
    public void Devices_coming_and_going_are_told_by_name_on_the_frame_loop()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var d = TouchInput.Active;
        d.DeviceAttached += n => heard.Add("Attached: " + n);
        d.DeviceDetached += n => heard.Add("Detached: " + n);
        d.ReportDevice("Pad One", attached: true);
        d.ReportDevice("Pad One", attached: false);
        // Reports are held until the frame loop runs. Attaching and detaching before the same
        // frame do not cancel out: both are told, in the order they came.
        Assert.Empty(heard);
        host.Step();
        Assert.Equal(["Attached: Pad One", "Detached: Pad One"], heard);
    }

    [Fact]
    public void The_stick_range_is_in_pixels_and_it_says_when_it_is_in_use()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        root.Rect.Stretch();
        var el = UIBuild.Element(root.Rect, "Stick", Vector2.Zero, new Vector2(200, 200));
        el.Anchor(new Vector2(0, 0), new Vector2(200, 200), new Vector2(200, 200));
        var stick = el.GameObject.AddComponent<UIJoystick>();
        stick.MovementRange = 40;
        host.Step();
        Assert.False(stick.InUse);
        host.PressUI(stick);
        host.Step();
        Assert.True(stick.InUse);
        var centre = HeadlessHost.ScreenCentreOf(stick);
        host.PointerMove(centre + new Vector2(20, 0));
        host.Step(2);
        // The pointer is 20 pixels from the centre and the range is 40, so the value is 20 / 40 =
        // 0.5.
        Assert.Equal(0.5f, stick.Value.X, 2);
        host.ReleasePointer();
        host.Step();
        Assert.False(stick.InUse);
    }
}
