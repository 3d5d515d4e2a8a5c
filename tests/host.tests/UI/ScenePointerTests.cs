/*
 * Checks how pointer input reaches scene objects through a raycaster on the camera, how widgets
 * take precedence over them, and how screen pixels convert to UI units. World builds a camera, a
 * board whose collider is on a child, and a plain collider with no handler. The tests then move
 * the pointer, step frames and read two things: the events the board recorded and the host's
 * answers about what the pointer is over. The second class works on UI roots alone and needs no
 * camera.
 */
using System.Numerics;
using Host.Physics;
using Host.Rendering;
using Host.Testing;
using Host.UI;

namespace Host.Tests.UI;

public class ScenePointerTests
{
    /// <summary>
    /// Records the order of its events, along with the last drag distance and the camera that saw
    /// the press, for the tests to compare.
    /// </summary>
    private sealed class Board : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public Vector2 LastDelta;
        public Camera? PressCamera;
        public void OnPointerDown(PointerEventData e) { Events.Add("down"); PressCamera = e.PressEventCamera; }
        public void OnDrag(PointerEventData e) { Events.Add("drag"); LastDelta = e.Delta; }
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }

    /// <summary>
    /// The host is handed over alive, so the caller has to dispose of it; the tests do so with a
    /// second using variable.
    /// </summary>
    private static (HeadlessHost host, Board board, Camera cam, PhysicsRaycaster caster) World(bool withRaycaster = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        Board board = null!;
        Camera cam = null!;
        PhysicsRaycaster caster = null!;
        host.Engine.Build(() =>
        {
            var c = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam = c.AddComponent<Camera>();
            c.Transform.Position = new Vector3(0, 0, -10);
            caster = c.AddComponent<PhysicsRaycaster>();
            // Switched off and not left out, so the camera is the same in both cases and the
            // raycaster alone makes the difference.
            caster.Enabled = withRaycaster;
            // the handler sits on the parent; the collider on a child
            var b = new GameObject("Board");
            board = b.AddComponent<Board>();
            var part = new GameObject("Mat");
            part.Transform.SetParent(b.Transform, false);
            part.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 2);
            // Stands at 3 while the board's collider ends at 1, so a ray aimed at one cannot touch
            // the other.
            new GameObject("Plain").AddComponent<BoxCollider>().Transform.Position = new Vector3(3, 0, 0);
        });
        host.Step();
        return (host, board, cam, caster);
    }

    [Fact]
    public void A_press_drag_and_release_on_a_collider_reach_the_handler_of_its_parent()
    {
        var (host, board, cam, _) = World();
        using var _h = host;
        var at = host.ScreenPointOf(board);
        host.PointerDown(at);
        host.Step();
        Assert.True(host.UI.IsPointerOverHost);
        // Scene objects and widgets are answered separately, so a press on the board must not be
        // reported as one on a widget.
        Assert.False(host.UI.IsPointerOverKit);
        Assert.Same(cam, board.PressCamera);
        host.PointerMove(at + new Vector2(30, 0));
        host.Step();
        Assert.Equal(new Vector2(30, 0), board.LastDelta);
        // off the board, still held: the drag and the "over" answer stay with the press
        host.PointerMove(at + new Vector2(400, 0));
        host.Step();
        Assert.True(host.UI.IsPointerOverHost);
        host.PointerUp();
        host.Step();
        // The second drag happened with the pointer off the board, so the object that took the
        // press keeps receiving events until the release.
        Assert.Equal(["down", "drag", "drag", "up"], board.Events);
        // the release frame still belongs to the press (the game must not take it for a tap on the world)
        Assert.True(host.UI.IsPointerOverHost);
        host.Step();
        Assert.False(host.UI.IsPointerOverHost);
    }

    [Theory]
    [InlineData(true, 3f, false)]   // a collider without a handler is not host UI
    [InlineData(false, 0f, false)]  // no raycaster on the camera: scene objects are not reached
    [InlineData(true, 0f, true)]
    public void Only_handled_colliders_seen_through_a_raycaster_count_as_host_UI(bool raycaster, float x, bool over)
    {
        var (host, board, cam, _) = World(raycaster);
        using var _h = host;
        // X comes from the tested point and Y from the origin, so the tap is always level with the
        // board and just moves sideways.
        var at = new Vector2(cam.WorldToScreenPoint(new Vector3(x, 0, 0)).X, cam.WorldToScreenPoint(Vector3.Zero).Y);
        host.Tap(at);
        // The release frame still belongs to the press, so one more frame with the pointer resting
        // there is needed to learn what it is over by itself.
        host.PointerMove(at);
        host.Step();
        Assert.Equal(over, host.UI.IsPointerOverHost);
        Assert.Equal(over ? ["down", "up"] : [], board.Events);
    }

    [Fact]
    public void A_widget_in_front_takes_the_press_from_the_scene_object()
    {
        var (host, board, _, _) = World();
        using var _h = host;
        var at = host.ScreenPointOf(board);
        var root = UITestKit.Root();
        // Elements are placed from the middle of the screen, so half of 1280 by 720 is taken off
        // to put the button exactly over the board.
        var button = UITestKit.Add<UIButton>(root, "B", at - new Vector2(640, 360), new Vector2(80, 80));
        host.Step();
        host.Tap(at);
        Assert.Empty(board.Events);
        // The board lies under the same point but recorded nothing, so the widget alone took the
        // press.
        Assert.True(host.UI.IsPointerOverKit);
        _ = button;
    }
}

public class UIRootConversionTests
{
    [Theory]
    [InlineData(1280, 720, 640f, 360f, 0f, 0f)]
    [InlineData(1280, 720, 0f, 0f, -640f, -360f)]
    [InlineData(2560, 1440, 2560f, 1440f, 640f, 360f)]  // twice the reference: two pixels per unit
    public void Screen_points_and_root_units_convert_both_ways(int w, int h, float sx, float sy, float ux, float uy)
    {
        using var host = UITestKit.NewHost(w, h);
        var root = UITestKit.Root();
        root.ReferenceResolution = new Vector2(1280, 720);
        host.Step();
        // Units count from the middle of the screen. At 2560 by 1440 the top right corner is 1280
        // by 720 pixels from it, and at two pixels per unit that makes 640 by 360.
        var units = root.ScreenToUnits(new Vector2(sx, sy));
        Assert.Equal(ux, units.X, 2);
        Assert.Equal(uy, units.Y, 2);
        // Going back must give the starting pixel, so the two conversions have to use the same
        // scale and centre.
        var back = root.UnitsToScreen(units);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void An_element_put_at_a_screen_point_lands_there_under_a_moved_parent()
    {
        using var host = UITestKit.NewHost(1920, 1080);
        var root = UITestKit.Root();
        root.ReferenceResolution = new Vector2(1280, 720);
        var panel = UITestKit.Element(root, "Panel", new Vector2(200, -100), new Vector2(300, 300));
        var guide = UIRect.Of(UITestKit.Element(panel.GetComponent<UIRect>()!, "Guide", Vector2.Zero, new Vector2(40, 40)));
        host.Step();
        // The screen is 1.5 times the reference, so (300, 900) is (-440, 240) in root units, and
        // the panel's own (200, -100) still has to be taken off. No frame runs before the checks,
        // so the new place must be readable at once.
        guide.SetScreenPosition(new Vector2(300, 900));
        Assert.Equal(300f, guide.ScreenCenter.X, 1);
        Assert.Equal(900f, guide.ScreenCenter.Y, 1);
    }
}
