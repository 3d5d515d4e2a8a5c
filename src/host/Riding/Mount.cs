using System.Numerics;
using Host.Physics;

namespace Host.Riding;

/// <summary>
/// An animal that can be ridden. <see cref="Animal"/> is its locomotion component and <see cref="AnimalInput"/>
/// the part that reads the player's controls, switched on only while a rider sits at <see cref="MountPoint"/>.
/// A called mount walks to its rider by itself at <see cref="CallSpeed"/>.
/// </summary>
public sealed class Mount : Behaviour
{
    /// <summary>Where the rider sits (the saddle); the mount's own transform when unset.</summary>
    public Transform? MountPoint { get; set; }
    /// <summary>The mount's locomotion component.</summary>
    public Behaviour? Animal { get; set; }
    /// <summary>The part of the locomotion that reads the player's stick and buttons: off unless ridden.</summary>
    public Behaviour? AnimalInput
    {
        get => _input;
        set
        {
            _input = value;
            if (value != null) value.Enabled = IsMounted;
        }
    }
    private Behaviour? _input;
    /// <summary>
    /// Steers the mount's locomotion with a stick (X turn, Y forward) while it comes when called; without it a
    /// called mount glides over the ground at <see cref="CallSpeed"/>.
    /// </summary>
    public Action<System.Numerics.Vector2>? Steer { get; set; }
    /// <summary>Units per second a called mount glides.</summary>
    public float CallSpeed { get; set; } = 5f;
    /// <summary>How close to the rider a called mount stops.</summary>
    public float CallStopDistance { get; set; } = 1.6f;

    public Rider? Rider { get; internal set; }
    public bool IsMounted => Rider != null;
    /// <summary>Whether the mount is walking to the rider who called it.</summary>
    public bool IsComing => _caller != null;

    private Rider? _caller;

    internal void Come(Rider caller) => _caller = caller;

    internal void Stop()
    {
        if (_caller != null) Steer?.Invoke(Vector2.Zero);
        _caller = null;
    }

    protected internal override void Update()
    {
        if (_caller == null) return;
        if (_caller is not { } c || !c.Exists() || IsMounted) { Stop(); return; }
        Vector3 to = c.Transform.Position - Transform.Position;
        to.Y = 0f;
        float dist = to.Length();
        if (dist <= CallStopDistance) { Stop(); return; }
        Vector3 dir = to / dist;
        if (Steer is { } steer)
        {
            // turn towards the rider, walking on once roughly facing it
            var f = Transform.Forward;
            float angle = MathF.Atan2(Vector3.Cross(new Vector3(f.X, 0, f.Z), dir).Y, Vector3.Dot(new Vector3(f.X, 0, f.Z), dir)) * (180f / MathF.PI);
            float turn = Maths.Clamp(angle / 45f, -1f, 1f);
            steer(new Vector2(turn, MathF.Abs(angle) < 60f ? 1f : 0.2f));
            return;
        }
        float step = MathF.Min(dist - CallStopDistance, CallSpeed * Engine.Current.Time.DeltaTime);
        Transform.Position += dir * step;
        Transform.Rotation = Rot.LookRotation(dir);
    }
}

/// <summary>
/// A trigger zone on a mount (at its side): a rider inside it can mount. Its collider must be a trigger; the
/// rider's own collider (or character controller) is what enters.
/// </summary>
public sealed class MountTrigger : Behaviour
{
    public Mount? Mount { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (Mount == null || RiderOf(other) is not { } rider) return;
        rider.EnterZone(Mount);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (Mount == null || RiderOf(other) is not { } rider) return;
        rider.LeaveZone(Mount);
    }

    // only the rider's body counts: a person with several colliders (touch zones) enters and leaves once
    private static Rider? RiderOf(Collider other)
        => other.GetComponentInParent<Rider>() is { } r && (r.Body is not Collider body || body == other) ? r : null;
}
