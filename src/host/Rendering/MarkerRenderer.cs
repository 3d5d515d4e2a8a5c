using System.Numerics;

namespace Host.Rendering;

/// <summary>
/// A renderer that draws nothing: a box in the world whose visibility raises became-visible and became-invisible
/// like any renderer's, so that an area (a spawner's) knows when a camera looks at it.
/// </summary>
public sealed class MarkerRenderer : Renderer
{
    /// <summary>Size and centre of the box in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            return new Bounds(Transform.TransformPoint(Center), Vector3.Abs(Size * s));
        }
    }
}
