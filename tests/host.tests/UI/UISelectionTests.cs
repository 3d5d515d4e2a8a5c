/*
 * Tests keyboard selection in the UI: how arrow keys move it, how Enter presses the selected
 * button, and what hidden, destroyed or non-navigable elements do to it. Pad builds the buttons
 * and one click counter per button in the order Centre, Up, Down, Left, Right, and the tests pick
 * from both arrays by that index. A test selects a button through host.UI, presses keys on the
 * headless host, then reads the selection, the counters or the paint commands.
 */
using System.Numerics;
using Host.Testing;
using Host.UI;
using static Host.Tests.UI.UITestKit;

namespace Host.Tests.UI;

public class UISelectionTests
{
    /// <summary>A plus-shaped pad of four buttons around a centre one, each counting its clicks.</summary>
    private static (UIButton[] buttons, int[] clicks) Pad(HeadlessHost host)
    {
        var root = Root();
        (string name, Vector2 at)[] spots = [("Centre", Vector2.Zero), ("Up", new(0, 150)), ("Down", new(0, -150)), ("Left", new(-200, 10)), ("Right", new(220, -10))];
        var buttons = new UIButton[spots.Length];
        var clicks = new int[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            // The handler needs its own copy: a for loop shares one i between its closures, so a
            // later click would index clicks at 5, past the end.
            int n = i;
            buttons[i] = UIBuild.Button(root, spots[i].name, spots[i].name, spots[i].at, new Vector2(120, 60));
            buttons[i].Clicked += () => clicks[n]++;
        }
        host.Step();
        return (buttons, clicks);
    }

    [Theory]
    [InlineData(Key.Up, "Up")]
    [InlineData(Key.Down, "Down")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Right, "Right")]
    public void An_arrow_key_moves_the_selection_to_the_nearest_element_that_way(Key key, string expected)
    {
        using var host = NewHost();
        var (buttons, _) = Pad(host);
        host.UI.Select(buttons[0]);
        // Left and Right sit 10 units off Centre's height, so the search has to accept a target
        // that is not exactly in line.
        host.PressKey(key);
        Assert.Equal(expected, host.UI.Selected!.Name);
        // nothing further that way: the selection stays
        host.PressKey(key);
        Assert.Equal(expected, host.UI.Selected!.Name);
    }

    [Fact]
    public void Navigation_skips_an_element_marked_as_not_navigable()
    {
        using var host = NewHost();
        var (buttons, _) = Pad(host);
        buttons[1].Navigable = false;
        host.UI.Select(buttons[2]);
        host.PressKey(Key.Up);
        Assert.Equal("Centre", host.UI.Selected!.Name);
        host.PressKey(Key.Up);
        // Only Up is ruled out: staying on Centre, or moving to Left, which lies 10 units higher,
        // would both pass.
        Assert.NotEqual("Up", host.UI.Selected!.Name);
    }

    [Fact]
    public void Enter_presses_the_selected_button_once()
    {
        using var host = NewHost();
        var (buttons, clicks) = Pad(host);
        host.UI.Select(buttons[4]);
        host.PressKey(Key.Enter);
        Assert.Equal([0, 0, 0, 0, 1], clicks);
    }

    [Fact]
    public void A_selection_on_a_hidden_panel_leaves_the_keys_alone_and_shows_no_ring()
    {
        using var host = NewHost();
        var (buttons, clicks) = Pad(host);
        host.UI.Select(buttons[0]);
        buttons[0].GameObject.SetActive(false);
        host.PressKey(Key.Up);
        host.PressKey(Key.Enter);
        Assert.Same(buttons[0], host.UI.Selected);
        Assert.All(clicks, c => Assert.Equal(0, c));
        Assert.DoesNotContain(host.PaintUI().Commands, c => c.Kind == PaintKind.StrokeRect);
    }

    [Fact]
    public void A_focus_ring_is_painted_around_the_selected_element()
    {
        using var host = NewHost();
        var (buttons, _) = Pad(host);
        // With nothing selected there is no stroke at all, so the single one found below must come
        // from the selection.
        Assert.DoesNotContain(host.PaintUI().Commands, c => c.Kind == PaintKind.StrokeRect);
        host.UI.Select(buttons[1]);
        var ring = Assert.Single(host.PaintUI().Commands, c => c.Kind == PaintKind.StrokeRect);
        var r = buttons[1].Rect.ScreenRect;
        Assert.True(ring.Rect.X < r.X && ring.Rect.XMax > r.XMax && ring.Rect.Y < r.Y && ring.Rect.YMax > r.YMax);
        Assert.Equal(host.UI.FocusRingColor, ring.Color);
    }

    [Fact]
    public void A_destroyed_selection_reads_as_none()
    {
        using var host = NewHost();
        var (buttons, _) = Pad(host);
        host.UI.Select(buttons[2]);
        EngineObject.Destroy(buttons[2].GameObject);
        host.Step();
        Assert.Null(host.UI.Selected);
        // Nothing is asserted after this key press: the test passes as long as navigating without
        // a selection does not throw.
        host.PressKey(Key.Up);
    }
}
