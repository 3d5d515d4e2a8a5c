using System.Numerics;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.MiniGames.Breakout;

/// <summary>A ball: launched upwards, kept between its minimum and maximum speed and off near-sideways paths; lost at "Bottom".</summary>
public sealed class Ball : Behaviour
{
    public float MinimumSpeed = 25f;
    public float MaximumSpeed = 30f;
    public float MinimumVerticalMovement = 0.1f;
    public bool hasBeenLaunched;

    private Rigidbody? _body;

    private Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    /// <summary>Starts the ball towards the pointed place (or a random upward way), always leaving upwards.</summary>
    public void Launch() => Launch(aimAtPointer: true);

    public void Launch(bool aimAtPointer)
    {
        var d = new Vector3(Rand.Range(-1f, 1f), 0, MathF.Abs(Rand.Range(0f, 1f)));
        if (aimAtPointer && Camera.Main is { } cam)
        {
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            var plane = new Plane(Vector3.UnitY, -Transform.Position.Y);
            if (RayOnPlane(ray, plane, out var hit)) d = new Vector3(hit.X - Transform.Position.X, 0, hit.Z - Transform.Position.Z);
        }
        if (d.LengthSquared() < 1e-8f) d = new Vector3(0, 0, 1);
        d = Vector3.Normalize(d) * MinimumSpeed;
        d.Z = MathF.Abs(d.Z);
        if (Body != null) Body.Velocity = d;
        hasBeenLaunched = true;
    }

    /// <summary>Where a ray meets a plane in front of its origin.</summary>
    public static bool RayOnPlane(Ray ray, Plane plane, out Vector3 point)
    {
        float denom = Vector3.Dot(plane.Normal, ray.Direction);
        point = default;
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denom;
        if (t < 0) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }

    protected override void Update()
    {
        if (!hasBeenLaunched || Body == null) return;
        Body.Velocity = Steer(Body.Velocity);
    }

    /// <summary>The velocity after the near-sideways and speed rules.</summary>
    public Vector3 Steer(Vector3 v)
    {
        float s = v.Length();
        if (s < 1e-6f) return v;
        var u = v / s;
        if (u.Z > -MinimumVerticalMovement && u.Z < MinimumVerticalMovement)
        {
            u.Z = u.Z >= 0 ? MinimumVerticalMovement : -MinimumVerticalMovement;
            u.X = u.X >= 0 ? 1 - MinimumVerticalMovement : MinimumVerticalMovement - 1;
            v = u * s;
        }
        if (s < MinimumSpeed || s > MaximumSpeed) v = u * Math.Clamp(s, MinimumSpeed, MaximumSpeed);
        return v;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == "Bottom") Destroy(GameObject);
    }
}

/// <summary>The paddle: follows the pointer along x while the button is held (never on the press that starts the game); ←/→ or A/D move it too.</summary>
public sealed class Paddle : Behaviour
{
    public float freedom = 19.25f;
    public bool isFirstTap = true;
    /// <summary>Keyboard speed in units per second.</summary>
    public float KeySpeed = 34f;

    protected override void Update()
    {
        var p = Transform.Position;
        if (Input.GetMouseButton(0) && !isFirstTap && Camera.Main is { } cam)
        {
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            if (Ball.RayOnPlane(ray, new Plane(Vector3.UnitY, -p.Y), out var hit)) p.X = hit.X;
        }
        if (Input.GetMouseButtonUp(0) && isFirstTap) isFirstTap = false;
        float keys = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1f : 0f);
        p.X += keys * KeySpeed * Time.Delta;
        if (MathF.Abs(p.X) > freedom) p.X = Math.Clamp(p.X, -freedom, freedom);
        Transform.Position = p;
    }
}
