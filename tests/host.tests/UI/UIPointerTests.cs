/*
 * Checks which element gets the pointer and what a button does with it. The tests build
 * overlapping or single widgets, step the host so that the UI knows them, then send moves, presses
 * and releases and look at counters, logs and the pointer-over flags. A tap helper aims at a
 * widget's position, not at the widget itself, so whatever lies on top there receives it. Many
 * tests are one continuous story in which counts carry over from step to step, so the order of the
 * actions matters.
 */
using System.Numerics;
using Host.UI;
using static Host.Tests.UI.UITestKit;

namespace Host.Tests.UI;

public class UIPointerTests
{
    [Fact]
    public void Topmost_element_takes_the_click_by_sibling_order_depth_and_root_order()
    {
        using var host = NewHost();
        var root = Root();
        var below = Add<UIButton>(root, "below", Vector2.Zero, new Vector2(200, 200));
        // Both buttons share a centre, so a tap there reaches both and only the stacking order
        // decides. A later sibling lies on top.
        var above = Add<UIButton>(root, "above", Vector2.Zero, new Vector2(100, 100));
        int belowClicks = 0, aboveClicks = 0;
        below.Clicked += () => belowClicks++;
        above.Clicked += () => aboveClicks++;
        host.Step();

        host.TapUI(above);
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        // a higher depth lifts the first sibling over the second
        below.Rect.Depth = 1;
        // Still aimed at the second button's centre, but the click now lands on the first one,
        // which lies over it.
        host.TapUI(above);
        Assert.Equal((1, 1), (belowClicks, aboveClicks));

        // a root with a higher sorting order lies over every element of a lower one
        var overlay = Root(UIKind.Kit, sortingOrder: 5, name: "Overlay");
        var cover = Add<UIButton>(overlay, "cover", Vector2.Zero, new Vector2(400, 400));
        int coverClicks = 0;
        cover.Clicked += () => coverClicks++;
        host.Step();
        // The overlay's button covers the same point, so its count alone goes up.
        host.TapUI(above);
        Assert.Equal((1, 1, 1), (belowClicks, aboveClicks, coverClicks));

        // outside everything nothing is clicked and nothing is under the pointer
        host.Tap(new Vector2(5, 5));
        Assert.Equal((1, 1, 1), (belowClicks, aboveClicks, coverClicks));
        // The tap at (5, 5) left the pointer in the corner, outside even the 400×400 cover.
        Assert.Null(host.UI.ElementUnderPointer);
    }

    [Fact]
    public void The_two_roots_answer_the_pointer_questions_separately()
    {
        using var host = NewHost();
        var kit = Root(UIKind.Kit);
        var hostUi = Root(UIKind.Host, sortingOrder: 1);
        var kitButton = Add<UIButton>(kit, "kit", new Vector2(-300, 0), new Vector2(100, 100));
        var hostButton = Add<UIButton>(hostUi, "host", new Vector2(300, 0), new Vector2(100, 100));
        var both = Add<UIButton>(kit, "shared-kit", new Vector2(0, 0), new Vector2(100, 100));
        // Sits exactly on the kit root's shared button, so the two roots compete for a single
        // point.
        var bothHost = Add<UIButton>(hostUi, "shared-host", new Vector2(0, 0), new Vector2(100, 100));

        host.PointerOnUI(kitButton);
        Assert.True(host.UI.IsPointerOverKit);
        Assert.False(host.UI.IsPointerOverHost);

        host.PointerOnUI(hostButton);
        Assert.False(host.UI.IsPointerOverKit);
        Assert.True(host.UI.IsPointerOverHost);

        // where both have an element each answers for its own, even though the host root lies on top
        host.PointerOnUI(both);
        Assert.True(host.UI.IsPointerOverKit);
        Assert.True(host.UI.IsPointerOverHost);
        // Unlike the two flags, Hovered names a single element, the topmost one over all roots.
        Assert.Same(bothHost, host.UI.Hovered);

        host.PointerMove(new Vector2(10, 700));
        // The step lets the UI take in the new pointer position before the flags are read.
        host.Step();
        Assert.False(host.UI.IsPointerOverKit);
        Assert.False(host.UI.IsPointerOverHost);
    }

    [Fact]
    public void A_non_interactable_button_takes_no_press_but_blocks_unless_told_not_to()
    {
        using var host = NewHost();
        var root = Root();
        var back = Add<UIButton>(root, "back", Vector2.Zero, new Vector2(300, 300));
        var front = Add<UIButton>(root, "front", Vector2.Zero, new Vector2(100, 100));
        int backClicks = 0, frontClicks = 0, frontPresses = 0;
        back.Clicked += () => backClicks++;
        front.Clicked += () => frontClicks++;
        // Counts both press and release, so zero shows that no press ever began.
        front.PressChanged += (_, _) => frontPresses++;
        host.Step();

        front.Interactable = false;
        host.TapUI(front);
        // The button behind gets nothing either, because the front one swallows the tap.
        Assert.Equal((0, 0, 0), (backClicks, frontClicks, frontPresses));
        Assert.True(host.UI.IsPointerOverKit);   // it still hides what lies beneath

        front.BlocksWhenNotInteractable = false;
        host.TapUI(front);
        // With blocking off the tap falls through, and the button behind takes it.
        Assert.Equal((1, 0), (backClicks, frontClicks));

        // a disabled component is not there at all; an inactive object neither
        front.Interactable = true;
        // Interactable is switched back on first, so being disabled is the only reason left for
        // the tap to pass through.
        front.Enabled = false;
        host.TapUI(front);
        Assert.Equal((2, 0), (backClicks, frontClicks));
        back.GameObject.SetActive(false);
        host.TapUI(front);
        // With the button behind inactive as well, nothing is left to hit and both counts stay as
        // they were.
        Assert.Equal((2, 0), (backClicks, frontClicks));
        Assert.False(host.UI.IsPointerOverKit);
    }

    [Fact]
    public void Click_needs_the_release_over_the_pressed_button_and_press_events_pair_up()
    {
        using var host = NewHost();
        var root = Root();
        var button = Add<UIButton>(root, "b", Vector2.Zero, new Vector2(100, 100));
        var log = new List<string>();
        button.PressChanged += (_, down) => log.Add(down ? "down" : "up");
        button.Clicked += () => log.Add("click");
        host.Step();

        var c = button.Rect.ScreenCenter;
        host.PointerDown(c);
        host.Step();
        Assert.True(button.IsPressed);
        // 300 to the side is well outside the 100 wide button. The press still ends with an "up",
        // so listeners always see the pair.
        host.PointerUp(c + new Vector2(300, 0));   // released elsewhere: no click
        host.Step();
        host.TapUI(button);
        // The first pair is the press released elsewhere, the rest is the tap. "up" comes before
        // "click", so a click handler runs when the button is already released.
        Assert.Equal(["down", "up", "down", "up", "click"], log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Bound_calls_reach_the_named_operation_and_clicks_ask_for_the_click_sound()
    {
        using var host = NewHost();
        var root = Root();
        var button = Add<UIButton>(root, "b", Vector2.Zero, new Vector2(100, 100));
        var receiver = new GameObject("menu").AddComponent<MenuStub>();
        button.OnClick.Add(receiver, nameof(MenuStub.ClickPlayerAni), "3");
        // No such method exists on the receiver. The call must be reported by name and must not
        // stop the valid one or the sound.
        button.OnClick.Add(receiver, "Missing");
        int sounds = 0;
        host.UI.ClickSound += _ => sounds++;
        host.Step();

        host.TapUI(button);
        Assert.Equal(["3"], receiver.Calls);
        // One click asks for one sound, however many calls are bound to the button.
        Assert.Equal(1, sounds);
        Assert.True(host.Log.Contains("Missing"));

        button.PlayClickSound = false;
        host.TapUI(button);
        // The count stays at 1 from the first tap, so the second click asked for no sound.
        Assert.Equal(1, sounds);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_still_hear_the_click()
    {
        using var host = NewHost();
        var root = Root();
        var button = Add<UIButton>(root, "b", Vector2.Zero, new Vector2(100, 100));
        int heard = 0;
        // Added first on purpose: a plain multicast call would stop at this exception and the next
        // listener would never run.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => heard++;   // another listener still hears the click
        host.Step();
        host.TapUI(button);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Pressed_look_shrinks_while_held_and_returns_to_the_rest_scale()
    {
        using var host = NewHost();
        var root = Root();
        var button = Add<UIButton>(root, "b", Vector2.Zero, new Vector2(100, 100));
        var face = button.GameObject.AddComponent<UISprite>();
        face.SpriteName = "Rounded";
        face.Color = new Color(1f, 0.5f, 0f);     // the button keeps the face's own colour at rest
        // A rest scale other than 1 shows that the pressed look multiplies the object's own scale
        // and goes back to it, rather than to 1.
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        host.PointerDown(button.Rect.ScreenCenter);
        // Ten frames give the look time to settle before it is compared.
        host.Step(10);
        Assert.Equal(2f * button.PressedScale, button.Transform.LocalScale.X, 3);
        Assert.Equal(button.PressedColor, button.GetComponent<UISprite>()!.Color);
        // Released without a new position, so the pointer stays over the button and the hover
        // colour is expected next.
        host.PointerUp();
        host.Step(10);
        Assert.Equal(2f, button.Transform.LocalScale.X, 3);
        Assert.Equal(button.HoverColor, face.Color);     // still under the pointer
        host.PointerMove(new Vector2(5, 5));
        host.Step(10);
        Assert.Equal(new Color(1f, 0.5f, 0f), face.Color);
        button.Interactable = false;
        host.Step(10);
        Assert.Equal(button.DisabledColor, face.Color);
        // The disabled colour must be partly see-through.
        Assert.True(face.Color.A < 1f);
    }

    [Fact]
    public void Hiding_a_panel_in_a_click_handler_still_counts_the_pointer_as_over_the_kit_this_frame()
    {
        using var host = NewHost();
        var root = Root();
        var panel = Element(root, "panel", Vector2.Zero, new Vector2(300, 300));
        var close = Add<UIButton>(UIRect.Of(panel), "close", Vector2.Zero, new Vector2(100, 100));
        bool overDuringUpdate = false;
        var probe = new GameObject("probe").AddComponent<ProbeStub>();
        // Overwritten on each frame, so after the release step it holds what the flag said during
        // that frame's Update.
        probe.Check = () => overDuringUpdate = host.UI.IsPointerOverKit;
        // The panel disappears while the click is being handled, so looking for an element under
        // the pointer afterwards would find nothing.
        close.Clicked += () => panel.SetActive(false);
        host.Step();

        var c = close.Rect.ScreenCenter;
        host.PointerDown(c);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.True(overDuringUpdate);   // the game's own input handlers ignore that release
        host.Step();
        // The protection lasts for one frame: nothing is under the pointer any more, so the flag
        // falls on the next step.
        Assert.False(host.UI.IsPointerOverKit);
    }

    [Fact]
    public void A_press_held_on_a_widget_counts_as_over_the_kit_until_released_even_off_the_widget()
    {
        using var host = NewHost();
        var root = Root();
        var slider = UIBuild.Slider(root, "s", Vector2.Zero, new Vector2(300, 40));
        host.Step();
        host.PressUI(slider);
        // Pressing at the middle of the slider gives the middle value.
        Assert.Equal(0.5f, slider.Value, 3);
        host.PointerMove(new Vector2(1200, 100));   // far off the slider
        host.Step();
        Assert.True(host.UI.IsPointerOverKit);
        // The slider ends at x 790. The pointer at 1200 is far beyond it, and the value stops at
        // the maximum of 1.
        Assert.Equal(1f, slider.Value, 3);
        host.ReleasePointer();
        // The pointer is nowhere near the slider, so only the press that has just ended can keep
        // the flag set.
        Assert.True(host.UI.IsPointerOverKit);      // the release frame still belongs to the widget
        host.Step();
        Assert.False(host.UI.IsPointerOverKit);
    }

    private sealed class MenuStub : Behaviour
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Reached by name through the button's bound calls, with the bound text as its argument,
        /// which is recorded for the test to compare.
        /// </summary>
        public void ClickPlayerAni(string name) => Calls.Add(name);
    }

    private sealed class ProbeStub : Behaviour
    {
        public Action? Check;
        /// <summary>
        /// Runs the check inside the frame's update, where game code would ask, since a test can
        /// otherwise look only between steps. Nothing happens until Check is set.
        /// </summary>
        protected internal override void Update() => Check?.Invoke();
    }
}
