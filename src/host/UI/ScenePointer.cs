using System.Numerics;
using Host.Physics;
using Host.Rendering;

namespace Host.UI;

/// <summary>What a scene object learns about the pointer: where it is, how far it moved, where it went down and through which camera.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The camera whose ray found the pressed object.</summary>
    public Camera? PressEventCamera { get; internal set; }
    /// <summary>The ray hit of the press.</summary>
    public RaycastHit PointerPressRaycast { get; internal set; }
    /// <summary>The object whose handler took the press.</summary>
    public GameObject? PointerPress { get; internal set; }
    public bool Dragging { get; internal set; }
}

/// <summary>A press on a scene object's collider (or a child's).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The release of a press that began on this object, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The pointer moved, held, after a press that began on this object and passed the drag threshold.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>
/// Put on a camera, it lets the host UI reach scene objects: each frame the UI system casts the pointer's ray
/// through this camera against <see cref="EventMask"/>, and a collider whose object (or a parent) has a pointer
/// handler counts as an element of the host UI (<see cref="UISystem.IsPointerOverHost"/>) and receives press,
/// drag and release. Widgets of either root stay in front of scene objects.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour
{
    /// <summary>Layers the ray looks at.</summary>
    public int EventMask { get; set; } = Layers.AllLayers;
    public float MaxDistance { get; set; } = 1000f;
    public Camera? EventCamera => GetComponent<Camera>();

    protected internal override void OnEnable() => Engine.Current.Subsystem<UISystem>().AddRaycaster(this);
    protected internal override void OnDisable() => Engine.Current.FindSubsystem<UISystem>()?.RemoveRaycaster(this);
}
