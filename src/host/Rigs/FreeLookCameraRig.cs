using System.Numerics;
using Host.Physics;

namespace Host.Rigs;

/// <summary>
/// A free-look camera rig on the camera's object: its pivot follows <see cref="Target"/> at <see cref="MoveSpeed"/>
/// and the camera orbits the pivot at <see cref="Distance"/>, at the <see cref="Yaw"/> and <see cref="Pitch"/> the
/// player turns it to. Dragging with the orbit mouse button (the right one: a right-drag on the desktop) or, with
/// <see cref="OrbitByTouch"/>, a second finger turns it; <see cref="InputEnabled"/> switches the player's turning off.
/// Walls between pivot and camera pull the camera in.
/// </summary>
public sealed class FreeLookCameraRig : Behaviour
{
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public const float DegreesPerPixel = 0.25f;

    public Transform? Target { get; set; }
    /// <summary>How fast the pivot catches up with the target (1/s, exponential); 0 or less: at once.</summary>
    public float MoveSpeed { get; set; } = 8f;
    public float Distance { get; set; } = 5f;
    /// <summary>Height of the pivot above the target's origin.</summary>
    public float PivotHeight { get; set; } = 1.2f;
    public float Yaw { get; set; }
    public float Pitch { get; set; } = 15f;
    public float MinPitch { get; set; } = -20f;
    public float MaxPitch { get; set; } = 70f;
    /// <summary>The mouse button that orbits while held (1 = right).</summary>
    public int OrbitButton { get; set; } = 1;
    public bool InputEnabled { get; set; } = true;
    /// <summary>Whether a second finger's drag orbits (touch screens).</summary>
    public bool OrbitByTouch { get; set; } = true;
    /// <summary>Layers that block the view (the player's own layer is left out).</summary>
    public int CollisionMask { get; set; } = Physics.Physics.DefaultRaycastLayers & ~(1 << Layers.Player);
    public float WallMargin { get; set; } = 0.2f;
    public float MinDistance { get; set; } = 0.6f;

    /// <summary>Where the camera orbits (the target plus <see cref="PivotHeight"/>, eased by <see cref="MoveSpeed"/>).</summary>
    public Vector3 Pivot { get; private set; }
    public bool Blocked { get; private set; }

    private bool _placed;

    /// <summary>Aims at a new target, behind it, at once.</summary>
    public void SetTarget(Transform? target)
    {
        Target = target;
        _placed = false;
        if (target.Exists())
        {
            var f = target.Forward;
            if (f.X * f.X + f.Z * f.Z > 1e-8f) Yaw = MathF.Atan2(f.X, f.Z) * Maths.Rad2Deg;
        }
    }

    /// <summary>Turns the view by a drag of <paramref name="pixels"/> (x: yaw to the right, y: pitch up).</summary>
    public void Orbit(Vector2 pixels)
    {
        Yaw = Maths.WrapAngle(Yaw + pixels.X * DegreesPerPixel);
        Pitch = Maths.Clamp(Pitch - pixels.Y * DegreesPerPixel, MinPitch, MaxPitch);
    }

    protected internal override void LateUpdate()
    {
        var e = Engine.Current;
        if (InputEnabled) ReadOrbit(e.Input);
        Step(e.Time.DeltaTime);
    }

    private void ReadOrbit(InputState input)
    {
        if (input.GetMouseButton(OrbitButton) && !input.GetMouseButtonDown(OrbitButton))
        {
            var d = input.PointerDelta;
            if (d != Vector2.Zero) Orbit(d);
            return;
        }
        if (OrbitByTouch && input.TouchCount >= 2)
        {
            var t = input.GetTouch(1);
            if (t.Phase == TouchPhase.Moved) Orbit(t.DeltaPosition);
        }
    }

    /// <summary>Places the camera for the current target, yaw and pitch at once.</summary>
    public void Snap()
    {
        _placed = false;
        Step(0f);
    }

    private void Step(float dt)
    {
        if (Target is not { } t || !t.Exists()) return;
        Vector3 wanted = t.Position + new Vector3(0, PivotHeight, 0);
        Pivot = !_placed || MoveSpeed <= 0f ? wanted : Vector3.Lerp(Pivot, wanted, 1f - MathF.Exp(-MoveSpeed * dt));
        _placed = true;
        var rot = Rot.Euler(Pitch, Yaw, 0f);
        var back = Vector3.Transform(new Vector3(0, 0, -1), rot);
        float d = Distance;
        Blocked = false;
        if (Physics.Physics.Raycast(Pivot, back, out var hit, Distance + WallMargin, CollisionMask, QueryTriggerInteraction.Ignore))
        {
            float near = MathF.Max(MinDistance, hit.Distance - WallMargin);
            if (near < d)
            {
                d = near;
                Blocked = true;
            }
        }
        Transform.Position = Pivot + back * d;
        Transform.Rotation = rot;
    }
}
