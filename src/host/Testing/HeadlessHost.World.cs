using System.Numerics;
using Host.Physics;
using Host.Rendering;

namespace Host.Testing;

public sealed partial class HeadlessHost
{
    /// <summary>
    /// The screen point (pixels, y up) where <paramref name="target"/> appears through <paramref name="camera"/>
    /// (the main camera by default): the centre of its collider, else of its renderer, else its position.
    /// </summary>
    public Vector2 ScreenPointOf(Component target, Camera? camera = null)
    {
        camera ??= Camera.Main ?? throw new InvalidOperationException("no main camera to look through");
        Vector3 world = target switch
        {
            Collider c => c.Bounds.Center,
            Renderer r => r.Bounds.Center,
            _ => target.GetComponent<Collider>() is { } col ? col.Bounds.Center
               : target.GetComponent<Renderer>() is { } ren ? ren.Bounds.Center
               : target.Transform.Position,
        };
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= 0) throw new InvalidOperationException($"{target.GameObject.Name} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases the pointer on a scene object as seen through a camera.</summary>
    public void TapObject(Component target, Camera? camera = null) => Tap(ScreenPointOf(target, camera));
}
