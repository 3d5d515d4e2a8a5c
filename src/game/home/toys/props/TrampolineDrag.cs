/*
 * Handles each drag event on the board by hiding the guide and moving the board to the pointer's
 * x, with height and depth kept.
 */
using System.Numerics;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Home.Toys;

/// <summary>On the trampoline board: dragging slides the board sideways under the pointer.</summary>
public sealed class TrampolineDrag : Behaviour, IDragHandler
{
    public void OnDrag(PointerEventData eventData)
    {
        Log.Info("------------------onDrag");
        if (UIOutDoor.instance is { } menu && menu.trampolineGuideObj.Exists()) menu.trampolineGuideObj.SetActive(false);
        var cam = eventData.PressEventCamera ?? Camera.Main;
        if (cam == null) return;
        var p = Transform.Position;
        // The board's own distance from the camera, needed so that the pointer's x is measured
        // where the board stands.
        float depth = cam.WorldToScreenPoint(p).Z;
        var world = cam.ScreenToWorldPoint(new Vector3(eventData.Position, depth));
        Transform.Position = new Vector3(world.X, p.Y, p.Z);
    }
}
