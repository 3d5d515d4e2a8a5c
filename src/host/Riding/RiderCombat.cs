using System.Numerics;
using Host.Physics;

namespace Host.Riding;

/// <summary>
/// A rider's bow, driven by named virtual buttons: <see cref="EquipButton"/> ("Alpha5") going down takes the bow
/// out or puts it away, <see cref="AimButton"/> ("Fire2") held turns <see cref="AimPivot"/> towards
/// <see cref="AimTarget"/> (the aim marker), and <see cref="ShootButton"/> ("Fire1") coming up while aiming looses
/// an arrow on a ballistic arc to the marker, where it sticks. Only the virtual buttons count: a plain click
/// elsewhere on the screen never looses an arrow. Equip events let screens show their bow buttons.
/// </summary>
public sealed class RiderCombat : Behaviour
{
    public const string EquipButton = "Alpha5", AimButton = "Fire2", ShootButton = "Fire1";

    /// <summary>The bow shown in the hand while equipped.</summary>
    public GameObject? Bow { get; set; }
    /// <summary>Where the aim marker is; arrows fly to it.</summary>
    public Transform? AimTarget { get; set; }
    /// <summary>Turned (about the vertical) towards the marker while aiming: the rider's upper body.</summary>
    public Transform? AimPivot { get; set; }
    /// <summary>Where arrows leave the bow; the bow (or the rider) when unset.</summary>
    public Transform? ShootPoint { get; set; }
    /// <summary>Makes a fresh arrow object (mesh and all) at the origin; an empty object when unset.</summary>
    public Func<GameObject>? ArrowFactory { get; set; }
    /// <summary>Horizontal speed of an arrow, units per second.</summary>
    public float ArrowSpeed { get; set; } = 22f;
    /// <summary>Layers an arrow sticks in.</summary>
    public int ArrowMask { get; set; } = Physics.Physics.DefaultRaycastLayers;
    /// <summary>Seconds between two arrows.</summary>
    public float ReloadSeconds { get; set; } = 0.35f;

    public bool IsEquipped { get; private set; }
    public bool IsAiming { get; private set; }
    public int ArrowsShot { get; private set; }
    /// <summary>The last arrow loosed.</summary>
    public Arrow? LastArrow { get; private set; }

    public event Action? OnEquipWeapon;
    public event Action? OnUnequipWeapon;
    public event Action<Arrow>? OnShoot;

    private float _reload;

    protected internal override void Start()
    {
        if (Bow != null) Bow.SetActive(IsEquipped);
    }

    /// <summary>Takes the bow out or puts it away (what "Alpha5" does).</summary>
    public void ToggleBow() => SetEquipped(!IsEquipped);

    public void SetEquipped(bool on)
    {
        if (on == IsEquipped) return;
        IsEquipped = on;
        if (!on) IsAiming = false;
        if (Bow != null) Bow.SetActive(on);
        if (on) OnEquipWeapon?.Invoke();
        else OnUnequipWeapon?.Invoke();
    }

    protected internal override void Update()
    {
        var input = Engine.Current.Input;
        float dt = Engine.Current.Time.DeltaTime;
        if (_reload > 0f) _reload -= dt;
        if (input.GetVirtualButtonDown(EquipButton)) ToggleBow();
        if (!IsEquipped) return;
        IsAiming = input.GetVirtualButton(AimButton);
        if (IsAiming && AimPivot != null && AimTarget != null)
        {
            Vector3 to = AimTarget.Position - AimPivot.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-4f) AimPivot.Rotation = Rot.LookRotation(Vector3.Normalize(to));
        }
        if (input.GetVirtualButtonUp(ShootButton) && IsAiming && _reload <= 0f) Shoot();
    }

    /// <summary>Looses an arrow at the marker now (the bow must be out and a marker set).</summary>
    public Arrow? Shoot()
    {
        if (!IsEquipped || AimTarget == null) return null;
        _reload = ReloadSeconds;
        Vector3 from = (ShootPoint ?? Bow?.Transform ?? Transform).Position;
        var go = ArrowFactory?.Invoke() ?? new GameObject("Arrow");
        go.Transform.Position = from;
        var arrow = go.GetComponent<Arrow>() ?? go.AddComponent<Arrow>();
        arrow.Mask = ArrowMask;
        arrow.Launch(from, AimTarget.Position, ArrowSpeed, Transform.Root);
        ArrowsShot++;
        LastArrow = arrow;
        OnShoot?.Invoke(arrow);
        return arrow;
    }
}

/// <summary>
/// An arrow in flight: it falls under gravity along the arc it was launched on, points along its velocity and
/// sticks where a ray along its step meets a collider (parented to it, so it rides along). A stuck arrow goes
/// after <see cref="StuckSeconds"/>; one that flies on for <see cref="FlightSeconds"/> goes too.
/// </summary>
public sealed class Arrow : Behaviour
{
    public const float Gravity = 9.81f;

    public Vector3 Velocity { get; private set; }
    public bool IsStuck { get; private set; }
    public Collider? StuckIn { get; private set; }
    public int Mask { get; set; } = Physics.Physics.DefaultRaycastLayers;
    public float FlightSeconds { get; set; } = 6f;
    public float StuckSeconds { get; set; } = 8f;

    /// <summary>Raised once, with what it stuck in.</summary>
    public event Action<Arrow, Collider>? Stuck;

    private float _age;
    private Transform? _shooter;

    /// <summary>
    /// Sets off from <paramref name="from"/> to land on <paramref name="to"/>: the flight takes the horizontal
    /// distance over <paramref name="speed"/>, and the upward speed makes up for the drop on the way.
    /// </summary>
    public void Launch(Vector3 from, Vector3 to, float speed, Transform? shooter = null)
    {
        _shooter = shooter;
        Transform.Position = from;
        Vector3 d = to - from;
        float flat = new Vector2(d.X, d.Z).Length();
        float t = MathF.Max(0.15f, flat / MathF.Max(0.1f, speed));
        Velocity = new Vector3(d.X / t, d.Y / t + 0.5f * Gravity * t, d.Z / t);
        IsStuck = false;
        _age = 0f;
        Face();
    }

    protected internal override void Update()
    {
        float dt = Engine.Current.Time.DeltaTime;
        _age += dt;
        if (IsStuck)
        {
            if (_age > StuckSeconds) Destroy(GameObject);
            return;
        }
        if (_age > FlightSeconds) { Destroy(GameObject); return; }
        if (dt <= 0f) return;
        Vector3 from = Transform.Position;
        Vector3 v = Velocity - new Vector3(0, Gravity * dt, 0);
        Vector3 step = (Velocity + v) * 0.5f * dt;
        Velocity = v;
        float len = step.Length();
        if (len > 1e-6f && Physics.Physics.Raycast(from, step / len, out var hit, len, Mask, QueryTriggerInteraction.Ignore)
            && (_shooter == null || !hit.Transform.IsChildOf(_shooter)))
        {
            Transform.Position = hit.Point;
            Face();
            StickIn(hit.Collider);
            return;
        }
        Transform.Position = from + step;
        Face();
    }

    private void StickIn(Collider c)
    {
        IsStuck = true;
        StuckIn = c;
        _age = 0f;
        Transform.SetParent(c.Transform, true);
        Stuck?.Invoke(this, c);
    }

    private void Face()
    {
        if (Velocity.LengthSquared() > 1e-6f) Transform.Rotation = Rot.LookRotation(Vector3.Normalize(Velocity));
    }
}
