using System.Numerics;
using Host.Physics;
using Host.UI;

namespace Host.Rigs;

/// <summary>
/// A third-person camera rig on the camera's object, around <see cref="Anchor"/>. What places the camera is the
/// active motor, chosen by number: motor <see cref="BehindMotor"/> (1) swings round behind the anchor's heading,
/// motor <see cref="OrbitMotor"/> (3) stays where the input source turned it. Both keep
/// <see cref="Distance"/> and aim at the anchor <see cref="LookHeight"/> up; a wall between pulls the camera in.
/// The input source (<see cref="RigTouchInput"/>) turns the rig while it is switched on.
/// </summary>
public sealed class ThirdPersonRig : Behaviour
{
    public const int BehindMotor = 1, OrbitMotor = 3;

    public Transform? Anchor { get; set; }
    public float Distance { get; set; } = 5f;
    public float LookHeight { get; set; } = 1.2f;
    /// <summary>Pitch limits, degrees (positive looks down on the anchor).</summary>
    public float MinPitch { get; set; } = -5f;
    public float MaxPitch { get; set; } = 60f;
    /// <summary>How fast the behind motor swings round (1/s, exponential).</summary>
    public float BehindDamping { get; set; } = 4f;
    /// <summary>Seconds the behind motor waits after a turn by the input source before it swings back.</summary>
    public float BehindDelay { get; set; } = 2f;
    public int CollisionMask { get; set; } = Physics.Physics.DefaultRaycastLayers;
    public float WallMargin { get; set; } = 0.2f;

    /// <summary>Degrees about the vertical: 0 looks along +Z.</summary>
    public float Yaw { get; set; }
    public float Pitch { get; set; } = 18f;
    public int ActiveMotor { get; private set; } = BehindMotor;

    private float _sinceTurn = float.MaxValue;

    /// <summary>Makes motor <paramref name="number"/> the one that places the camera; unknown numbers change nothing.</summary>
    public bool ActivateMotor(int number)
    {
        if (number is not (BehindMotor or OrbitMotor)) return false;
        ActiveMotor = number;
        return true;
    }

    /// <summary>Turns the rig (what the input source does); it sets the orbit that motor 3 keeps.</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        _sinceTurn = 0f;
        Yaw = Maths.WrapAngle(Yaw + yawDegrees);
        Pitch = Maths.Clamp(Pitch + pitchDegrees, MinPitch, MaxPitch);
    }

    /// <summary>Puts the camera in place now, behind the anchor.</summary>
    public void Snap()
    {
        if (Anchor is { } a && a.Exists()) Yaw = HeadingOf(a);
        Place();
    }

    protected internal override void LateUpdate()
    {
        if (Anchor is not { } a || !a.Exists()) return;
        float dt = Engine.Current.Time.DeltaTime;
        _sinceTurn += dt;
        if (ActiveMotor == BehindMotor && _sinceTurn >= BehindDelay)
        {
            float k = 1f - MathF.Exp(-BehindDamping * dt);
            Yaw = Maths.LerpAngle(Yaw, HeadingOf(a), k);
        }
        Place();
    }

    private void Place()
    {
        if (Anchor is not { } a || !a.Exists()) return;
        Vector3 look = a.Position + new Vector3(0, LookHeight, 0);
        var rot = Rot.Euler(new Vector3(Pitch, Yaw, 0));
        Vector3 back = -Vector3.Transform(Vector3.UnitZ, rot);
        float d = Distance;
        if (Physics.Physics.Raycast(look, back, out var hit, Distance + WallMargin, CollisionMask, QueryTriggerInteraction.Ignore))
            d = MathF.Max(0.5f, hit.Distance - WallMargin);
        Transform.Position = look + back * d;
        Transform.LookAt(look);
    }

    private static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }
}

/// <summary>
/// The rig's touch-input source: while enabled, a finger dragged across the screen (not one that went down on a
/// widget) turns the rig, the last finger down winning, so a second finger turns the camera while the first holds
/// the stick. A held right mouse button turns it too, switched on or not.
/// </summary>
public sealed class RigTouchInput : Behaviour
{
    public ThirdPersonRig? Rig { get; set; }
    /// <summary>Degrees per pixel dragged.</summary>
    public float Sensitivity { get; set; } = 0.25f;
    /// <summary>Whether the input source reads fingers (screens switch it on and off).</summary>
    public bool InputEnabled { get; set; } = true;

    private int _fingerOffWidget = -1;

    protected internal override void Update()
    {
        var rig = Rig ?? GetComponent<ThirdPersonRig>();
        if (rig == null) return;
        var input = Engine.Current.Input;
        var ui = Engine.Current.Subsystem<UISystem>();
        bool overUi = ui.IsPointerOverKit || ui.IsPointerOverHost;
        Vector2 delta = Vector2.Zero;
        if (input.GetMouseButton(1) && !input.GetMouseButtonDown(1)) delta = input.PointerDelta;
        else if (InputEnabled)
        {
            for (int i = input.TouchCount - 1; i >= 0; i--)
            {
                var t = input.GetTouch(i);
                if (t.Phase == TouchPhase.Began)
                {
                    // the stick and buttons keep their fingers
                    _fingerOffWidget = overUi && t.FingerId == 0 ? -1 : t.FingerId;
                    break;
                }
                if (t.FingerId != _fingerOffWidget) continue;
                if (t.Phase == TouchPhase.Moved) delta = t.DeltaPosition;
                break;
            }
        }
        if (delta != Vector2.Zero) rig.Turn(delta.X * Sensitivity, -delta.Y * Sensitivity);
    }
}
