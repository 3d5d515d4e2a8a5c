/*
 * Moves a bird along a horizontal circle by advancing an angle each frame, while a second clock
 * drives its bobbing and wing beats; Start randomises both and the radius.
 */
using System.Numerics;
using Host;

namespace Game.Outdoor.Spawn;

/// <summary>An ambient bird: circles round the point it was spawned at, bobbing and flapping.</summary>
public sealed class BirdFlight : Behaviour
{
    public Transform? leftWing, rightWing;
    public float radius = 6f;
    public float speed = 4f;
    public float flapRate = 9f;
    private Vector3 _centre;
    private float _angle, _phase;

    protected override void Start()
    {
        _angle = Rand.Range(0f, MathF.Tau);
        _phase = Rand.Range(0f, 10f);
        radius *= Rand.Range(0.7f, 1.3f);
        var p = Transform.Position;
        // Steps back from the spawn point by one radius, so the circle passes through it at the
        // starting angle.
        _centre = p - new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * radius;
    }

    protected override void Update()
    {
        float dt = Engine.Current.Time.DeltaTime;
        // Dividing by the radius keeps the ground speed equal on all circles: 4 / 6 is about 0.67
        // radians a second, a lap in 9.4 seconds.
        _angle += speed / radius * dt;
        _phase += dt;
        var p = _centre + new Vector3(MathF.Cos(_angle) * radius, 0.6f * MathF.Sin(_phase * 1.3f), MathF.Sin(_angle) * radius);
        // facing along the circle (counter-clockwise from above)
        var along = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        Transform.Position = p;
        Transform.Rotation = Rot.LookRotation(along, Vec.Up) * Rot.Euler(0, 0, -12f);
        float flap = 40f * MathF.Sin(_phase * flapRate);
        if (leftWing != null) leftWing.LocalRotation = Rot.Euler(0, 0, flap);
        if (rightWing != null) rightWing.LocalRotation = Rot.Euler(0, 0, -flap);
    }
}
