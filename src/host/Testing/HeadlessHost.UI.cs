using System.Numerics;
using Host.UI;

namespace Host.Testing;

public sealed partial class HeadlessHost
{
    /// <summary>The engine's UI system.</summary>
    public UISystem UI => Engine.Subsystem<UISystem>();

    /// <summary>The centre of an element's screen rect, in pixels.</summary>
    public static Vector2 ScreenCentreOf(Component element) => UIRect.Of(element.GameObject).ScreenCenter;

    /// <summary>Moves the pointer onto the centre of an element (no press) and runs a frame; returns the point.</summary>
    public Vector2 PointerOnUI(Component element)
    {
        var p = ScreenCentreOf(element);
        PointerMove(p);
        Step();
        return p;
    }

    /// <summary>Presses and releases at the centre of an element across two frames.</summary>
    public void TapUI(Component element) => Tap(ScreenCentreOf(element));

    /// <summary>Presses at the centre of an element and holds (runs one frame); release with <see cref="ReleasePointer"/>.</summary>
    public void PressUI(Component element)
    {
        PointerDown(ScreenCentreOf(element));
        Step();
    }

    /// <summary>Releases the pointer where it is and runs one frame.</summary>
    public void ReleasePointer()
    {
        PointerUp();
        Step();
    }

    /// <summary>Presses at the centre of an element and drags by <paramref name="deltaPixels"/> in steps, then releases.</summary>
    public void DragUI(Component element, Vector2 deltaPixels, int steps = 5)
    {
        var from = ScreenCentreOf(element);
        Drag(from, from + deltaPixels, steps);
    }

    /// <summary>Paints the UI into a recording painter (a new one when none is given).</summary>
    public RecordingPainter PaintUI(RecordingPainter? painter = null)
        => (painter ?? new RecordingPainter(Engine.Screen.Width, Engine.Screen.Height)).PaintFrame(Engine);

    /// <summary>
    /// Makes the UI answer that the pointer is (true) or is not (false) over an element of the given kind,
    /// whatever the hit test says; null returns the answer to the hit test. Holds until changed, across scenes.
    /// </summary>
    public void ForcePointerOverUI(UIKind kind, bool? over)
    {
        if (kind == UIKind.Kit) UI.ForcedOverKit = over;
        else UI.ForcedOverHost = over;
    }

    /// <summary>Changes the window size (as a resize would).</summary>
    public void SetScreenSize(int width, int height) => Engine.Screen.SetSize(width, height);
}
