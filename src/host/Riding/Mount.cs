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
    /// <summary>Units per second a called mount walks.</summary>
    public float CallSpeed { get; set; } = 5f;
    /// <summary>How close to the rider a called mount stops.</summary>
    public float CallStopDistance { get; set; } = 1.6f;

    public Rider? Rider { get; internal set; }
    public bool IsMounted => Rider != null;
    /// <summary>Whether the mount is walking to the rider who called it.</summary>
    public bool IsComing => _caller != null;

    private Rider? _caller;

    internal void Come(Rider caller) => _caller = caller;

    internal void Stop() => _caller = null;

    protected internal override void Update()
    {
        if (_caller is not { } c || !c.Exists() || IsMounted) { _caller = null; return; }
        Vector3 to = c.Transform.Position - Transform.Position;
        to.Y = 0f;
        float dist = to.Length();
        if (dist <= CallStopDistance) { _caller = null; return; }
        Vector3 dir = to / dist;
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
        if (Mount == null || other.GetComponentInParent<Rider>() is not { } rider) return;
        rider.EnterZone(Mount);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (Mount == null || other.GetComponentInParent<Rider>() is not { } rider) return;
        rider.LeaveZone(Mount);
    }
}
