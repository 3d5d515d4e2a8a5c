using System.Numerics;
using Host.Physics;

namespace Host.Riding;

/// <summary>
/// A person who rides: mounts the <see cref="Mount"/> whose zone it stands in, dismounts beside it, and calls
/// the last mount it rode when that one is away. While riding, the rider's own locomotion
/// (<see cref="Animal"/>) and body (<see cref="Body"/>) are off, the rider sits at the mount point and the mount's
/// input is on. Events: <see cref="OnMounted"/>, <see cref="OnDismounted"/> and <see cref="OnCanbeMounted"/>
/// (true on entering a mount's zone on foot or getting off beside it, false on leaving the zone on foot).
/// </summary>
public sealed class Rider : Behaviour
{
    /// <summary>The rider's own locomotion on foot.</summary>
    public Behaviour? Animal { get; set; }
    /// <summary>The rider's body on foot (a character controller or collider), off while riding.</summary>
    public Component? Body { get; set; }
    /// <summary>Sideways distance from the mount at which a dismounting rider lands.</summary>
    public float DismountOffset { get; set; } = 1.1f;

    /// <summary>The mount being ridden, or null on foot.</summary>
    public Mount? Montura { get; private set; }
    /// <summary>The mount whose zone the rider stands in (on foot).</summary>
    public Mount? MountInReach { get; private set; }
    /// <summary>The mount last ridden (or given by the scene): the one a call brings.</summary>
    public Mount? StoredMount { get; set; }
    public bool IsRiding => Montura != null;
    public bool CanMount => !IsRiding && MountInReach is { IsMounted: false } m && m.Exists();
    /// <summary>A stored mount exists, is not ridden, is not already near and is not on its way.</summary>
    public bool CanCallAnimal => !IsRiding && StoredMount is { IsMounted: false, IsComing: false } m && m.Exists() && MountInReach != m;

    public event Action? OnMounted;
    public event Action? OnDismounted;
    public event Action<bool>? OnCanbeMounted;

    private Transform? _parentOnFoot;

    internal void EnterZone(Mount mount)
    {
        if (IsRiding || MountInReach == mount) return;
        MountInReach = mount;
        mount.Stop();
        OnCanbeMounted?.Invoke(true);
    }

    internal void LeaveZone(Mount mount)
    {
        if (MountInReach != mount) return;
        MountInReach = null;
        if (!IsRiding) OnCanbeMounted?.Invoke(false);
    }

    /// <summary>Mounts the mount in reach; nothing when there is none or the rider already rides.</summary>
    public bool MountAnimal()
    {
        if (!CanMount) return false;
        var m = MountInReach!;
        Montura = m;
        StoredMount = m;
        m.Rider = this;
        m.Stop();
        _parentOnFoot = Transform.Parent;
        SetOnFoot(false);
        var seat = m.MountPoint ?? m.Transform;
        Transform.SetParent(seat, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (m.AnimalInput != null) m.AnimalInput.Enabled = true;
        OnMounted?.Invoke();
        return true;
    }

    /// <summary>Gets off to the mount's left; nothing on foot.</summary>
    public bool DismountAnimal()
    {
        if (Montura is not { } m) return false;
        Montura = null;
        m.Rider = null;
        if (m.AnimalInput != null) m.AnimalInput.Enabled = false;
        var mt = m.Transform;
        Vector3 side = -mt.Right;
        side.Y = 0f;
        Vector3 at = mt.Position + (side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX) * DismountOffset;
        Transform.SetParent(_parentOnFoot, true);
        Transform.Position = at;
        Transform.Rotation = Rot.LookRotation(FlatForward(mt));
        SetOnFoot(true);
        OnDismounted?.Invoke();
        // standing beside it: the zone still holds the rider
        if (MountInReach == m) OnCanbeMounted?.Invoke(true);
        return true;
    }

    /// <summary>Calls the stored mount, which walks to the rider; nothing unless <see cref="CanCallAnimal"/>.</summary>
    public bool CallAnimal()
    {
        if (!CanCallAnimal) return false;
        StoredMount!.Come(this);
        return true;
    }

    private void SetOnFoot(bool on)
    {
        if (Animal != null) Animal.Enabled = on;
        switch (Body)
        {
            case Behaviour b: b.Enabled = on; break;
            case Collider c: c.Enabled = on; break;
        }
    }

    private static Vector3 FlatForward(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
