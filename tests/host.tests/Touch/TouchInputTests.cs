/*
 * Checks how touch actions and the steering stick take input from direct calls, keys and on-screen
 * widgets. Input is set between frames and takes effect at the next Step, so the tests alternate a
 * change, a Step and a check. The widget tests share the Deck scene, which holds a joystick and a
 * button bound to both action 1 and the Space key. Results are read from TouchInput.Active, where
 * all these sources meet.
 */
using System.Numerics;
using Host.Testing;
using Host.Tests.UI;
using Host.UI;

namespace Host.Tests.Touch;

public class TouchInputTests
{
    [Fact]
    public void Presses_and_releases_are_seen_by_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        var d = TouchInput.Active;
        d.Press(2);
        // A press waits for the next frame, so nothing shows before Step.
        Assert.False(d.WasPressed(2));
        host.Step();
        Assert.True(d.WasPressed(2) && d.IsHeld(2) && !d.WasReleased(2));
        host.Step();
        Assert.False(d.WasPressed(2));
        d.Release(2);
        host.Step();
        Assert.True(d.WasReleased(2) && !d.IsHeld(2));
        host.Step();
        Assert.False(d.WasReleased(2));
        // Both edges fall between two frames and must still be reported together, or a quick tap
        // would be lost.
        d.Tap(4);
        host.Step();
        Assert.True(d.WasPressed(4) && d.WasReleased(4));
        // out of range actions are nothing
        d.Press(0);
        // Actions 1 and 4 work in these tests, so 0 and 5 lie just outside the range at either
        // end.
        d.Press(5);
        host.Step();
        Assert.False(d.WasPressed(0) || d.WasPressed(5));
    }

    /// <summary>
    /// Walking gives 0.5 per axis and shift doubles it to 1. Diagonals are not scaled down (A and S
    /// give -0.5 on both axes), opposite keys cancel out, and shift without a direction moves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0.5f)]
    [InlineData(new[] { Key.Up, Key.LeftShift }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.S }, -0.5f, -0.5f)]
    [InlineData(new[] { Key.Right, Key.RightShift }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.LeftShift }, 0f, 0f)]
    public void Steering_keys_walk_and_shift_runs(Key[] keys, float x, float y)
    {
        using var host = new HeadlessHost();
        _ = TouchInput.Active;
        foreach (var k in keys) host.Input.SetKey(k, true);
        host.Step();
        Assert.Equal(new Vector2(x, y), TouchInput.Active.LeftStick);
    }

    [Fact]
    public void The_on_screen_stick_wins_over_the_keys_while_held()
    {
        using var host = new HeadlessHost();
        host.Input.SetKey(Key.W, true);
        TouchInput.Active.SetWidgetStick(new Vector2(0.3f, -2f));
        host.Step();
        // W alone would give a Y of 0.5. The result is the widget's own value with -2 clamped to
        // -1, so the keys are replaced and not added; a zero widget stick hands control back to
        // them.
        Assert.Equal(new Vector2(0.3f, -1f), TouchInput.Active.LeftStick);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        host.Step();
        Assert.Equal(new Vector2(0f, 0.5f), TouchInput.Active.LeftStick);
    }

    /// <summary>
    /// The two widgets are assigned inside the scene's builder, so they can be returned only after
    /// the scene has been loaded. The extra Step gives the new components a frame before a test
    /// uses them.
    /// </summary>
    private static (UIJoystick stick, UIButton jump) Deck(HeadlessHost host)
    {
        UIJoystick stick = null!;
        UIButton jump = null!;
        host.Engine.Scenes.Register("Deck", _ =>
        {
            var root = UITestKit.Root();
            stick = UITestKit.Add<UIJoystick>(root, "JoyDeck", new Vector2(-400, -200), new Vector2(200, 200));
            UIRect.Of(stick.GameObject).BlocksPointer = true;
            var knob = UITestKit.Element(stick, "Knob", Vector2.Zero, new Vector2(80, 80));
            stick.Knob = UIRect.Of(knob);
            jump = UITestKit.Add<UIButton>(root, "Jump", new Vector2(400, -200), new Vector2(120, 120));
            jump.GameObject.AddComponent<UITouchAction>().Action = 1;
            jump.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Space];
        });
        host.LoadScene("Deck");
        host.Step();
        return (stick, jump);
    }

    [Fact]
    public void Dragging_the_joystick_steers_up_to_its_ring_and_letting_go_centres_it()
    {
        using var host = UITestKit.NewHost();
        var (stick, _) = Deck(host);
        var c = stick.Rect.ScreenCenter;
        host.PointerDown(c + new Vector2(10, 0));
        host.Step();
        // The pointer goes 300 pixels up, far past the ring, so Y stops at 1. X is 0 although the
        // press was 10 pixels to the right, so the value is measured from the stick's centre and
        // not from where the finger landed.
        host.PointerMove(c + new Vector2(0, 300));
        host.Step(2);
        Assert.True(stick.IsHeld);
        Assert.Equal(0f, TouchInput.Active.LeftStickX, 3);
        Assert.Equal(1f, TouchInput.Active.LeftStickY, 3);
        // the knob shows the stick, within the ring
        Assert.Equal(new Vector2(0, 100 * stick.Travel), stick.Knob!.Position);
        host.PointerMove(c + new Vector2(-31, 0));
        host.Step();
        // The full range is half the 200 wide widget times Travel. With a Travel of 0.62, for
        // example, 31 pixels to the left would give -31 / 62 = -0.5.
        Assert.Equal(-31f / (100f * stick.Travel), TouchInput.Active.LeftStickX, 2);
        host.PointerUp();
        host.Step(2);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, TouchInput.Active.LeftStick);
    }

    [Fact]
    public void An_action_button_presses_on_touch_down_and_releases_on_lift()
    {
        using var host = UITestKit.NewHost();
        var (_, jump) = Deck(host);
        var d = TouchInput.Active;
        host.PointerDown(jump.Rect.ScreenCenter);
        host.Step();
        // The action starts on touch down, before any click is complete.
        Assert.True(d.WasPressed(1));
        host.PointerUp();
        host.Step();
        Assert.True(d.WasReleased(1));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_key_presses_only_a_shown_interactable_button(bool shown, bool interactable, bool pressed)
    {
        using var host = UITestKit.NewHost();
        var (_, jump) = Deck(host);
        int clicks = 0;
        jump.Clicked += () => clicks++;
        jump.GameObject.SetActive(shown);
        jump.Interactable = interactable;
        host.Input.SetKey(Key.Space, true);
        host.Step();
        host.Input.SetKey(Key.Space, false);
        host.Step();
        host.Step();
        // A release shows for one frame and may be over by this third Step, so a click counts as
        // proof of the press too. The next line then asks for exactly one click, or none when the
        // button is hidden or not interactable.
        Assert.Equal(pressed, TouchInput.Active.WasReleased(1) || clicks > 0);
        Assert.Equal(pressed ? 1 : 0, clicks);
    }

    [Fact]
    public void A_button_hidden_while_held_lets_go_of_its_action()
    {
        using var host = UITestKit.NewHost();
        var (_, jump) = Deck(host);
        host.Input.SetKey(Key.Space, true);
        host.Step(2);
        Assert.True(TouchInput.Active.IsHeld(1));
        // Space stays down throughout, so it is hiding the button that must end the hold;
        // otherwise the action would stay stuck.
        jump.GameObject.SetActive(false);
        host.Step();
        Assert.False(TouchInput.Active.IsHeld(1));
    }
}
