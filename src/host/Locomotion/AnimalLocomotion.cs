using System.Numerics;
using Host.Animation;
using Host.Physics;

namespace Host.Locomotion;

/// <summary>
/// Moves an animal model: a stick (<see cref="MovementAxis"/>: Y forward along its facing, X turns) at one of three
/// gears with an optional sprint, jumps, numbered actions (1 howl, 2 eat, 6 sleep …), stances, bites at other
/// animals within reach, health and death. It drives, in this order of preference, a
/// <see cref="CharacterController"/>, a <see cref="Rigidbody"/> or the bare transform of its object, and writes the
/// animator parameters named by the <c>Param…</c> constants (each only when the controller has it).
/// The stick comes from its input part (<see cref="LocomotionInput"/>) or its AI (<see cref="AnimalAIControl"/>).
/// Commands are ignored while the component is disabled (a climber disables it) and, except revival, once dead.
/// </summary>
public sealed class AnimalLocomotion : Behaviour
{
    // ---- animator parameters the clips can use ----
    /// <summary>Float: forward amount scaled by the gear (gear speed ÷ run speed), negative when backing up.</summary>
    public const string ParamVertical = "Vertical";
    /// <summary>Float: turn amount, −1 (left) to 1 (right).</summary>
    public const string ParamHorizontal = "Horizontal";
    /// <summary>Float: ground speed ÷ the gait's run speed (above 1 while sprinting).</summary>
    public const string ParamSpeed = "Speed";
    /// <summary>Int: the gear, 1 to 3.</summary>
    public const string ParamGear = "Gear";
    /// <summary>Bool: sprinting.</summary>
    public const string ParamSprint = "Sprint";
    /// <summary>Bool: standing on the ground.</summary>
    public const string ParamGrounded = "Grounded";
    /// <summary>Bool: standing still with no action (climbers clear it).</summary>
    public const string ParamStand = "Stand";
    /// <summary>Trigger: a jump starts.</summary>
    public const string ParamJump = "Jump";
    /// <summary>Int: the stance, 0 to 5.</summary>
    public const string ParamStance = "Stance";
    /// <summary>Int: the action playing (0 none); with the "Action" trigger at its start.</summary>
    public const string ParamActionId = "IDAction";
    public const string ParamAction = "Action";
    /// <summary>Int: the attack playing; with the "Attack" trigger at its start.</summary>
    public const string ParamAttackId = "IDAttack";
    public const string ParamAttack = "Attack";
    /// <summary>Trigger: hurt by a bite.</summary>
    public const string ParamDamaged = "Damaged";
    /// <summary>Bool: dead (lying).</summary>
    public const string ParamDeath = "Death";
    /// <summary>Trigger a climber sets when it takes over, and the bool it sets when it lets go (a jump off the trunk).</summary>
    public const string ParamClimb = "Climb", ParamClimbJump = "_Jump";

    public const int MaxGear = 3;
    public const int MaxStance = 5;
    /// <summary>Attack numbers that <see cref="Attack"/>(−1) picks from.</summary>
    public const int AttackCount = 2;
    /// <summary>The action numbers of the outdoor buttons.</summary>
    public const int ActionHowl = 1, ActionEat = 2, ActionSleep = 6;

    private static readonly List<AnimalLocomotion> s_active = new(32);

    static AnimalLocomotion() => ProcessStatics.Register(static () => s_active.Clear());

    /// <summary>Enabled animals, for bites (no allocation per search).</summary>
    public static IReadOnlyList<AnimalLocomotion> Active => s_active;

    // ---- scene-set ----
    public LocomotionGait Gait { get; set; } = LocomotionGait.Quadruped;
    /// <summary>
    /// Whether this component moves the body. Off where another mover owns it (the talk-and-roam pets): commands
    /// then play on the animator only.
    /// </summary>
    public bool DrivesBody { get; set; } = true;
    /// <summary>Health; at or below 0 the animal dies.</summary>
    public float life = 100f;
    /// <summary>Damage of one bite.</summary>
    public float attackStrength = 10f;
    /// <summary>How far in front of the animal (beyond its radius) a bite reaches.</summary>
    public float AttackReach { get; set; } = 1.2f;
    /// <summary>Time from the start of an attack to the bite, and between attacks.</summary>
    public float BiteDelay { get; set; } = 0.25f;
    public float AttackInterval { get; set; } = 0.7f;
    /// <summary>After a bite, further bites do nothing for this long.</summary>
    public float DamageInterval { get; set; } = 0.5f;
    /// <summary>Layers a rigid body stands on.</summary>
    public int GroundMask { get; set; } = Layers.DefaultRaycastLayers;
    /// <summary>The animal's own size, for reach (found from its collider on creation when left at 0).</summary>
    public float Radius { get; set; }

    public Animator? Anim { get; set; }
    public CharacterController? Controller { get; private set; }
    public Rigidbody? Body { get; private set; }
    /// <summary>The input part on the same object, if any.</summary>
    public LocomotionInput? InputPart => _input.Exists() ? _input : _input = GetComponent<LocomotionInput>();
    private LocomotionInput? _input;
    public IReadOnlyList<LocomotionPivot> Pivots => _pivots;
    public LocomotionPivot? PivotHip { get; private set; }
    public LocomotionPivot? PivotChest { get; private set; }

    /// <summary>Raised once when the animal dies.</summary>
    public event Action? Died;
    /// <summary>Raised on every bite that hurts, with the amount taken.</summary>
    public event Action<float>? Damaged;

    // ---- state ----
    private Vector2 _axis;
    private int _gear = 1;
    private int _stance;
    private bool _death;
    private float _vy;
    private float _nextAttack, _biteAt = -1f, _hurtUntil;
    private int _attackId;
    private readonly List<LocomotionPivot> _pivots = new(4);
    private Vector3 _lastPlanar;

    /// <summary>The stick: X turns (−1 left … 1 right), Y moves along the facing (−1 back … 1 forward).</summary>
    public Vector2 MovementAxis
    {
        get => _axis;
        set => _axis = Vector2.Clamp(value, -Vector2.One, Vector2.One);
    }
    public int Gear => _gear;
    public bool Sprint { get; set; }
    public int Stance
    {
        get => _stance;
        set
        {
            _stance = Math.Clamp(value, 0, MaxStance);
            SetInt(ParamStance, _stance);
        }
    }
    /// <summary>The action playing (0 none; −1 after a reset).</summary>
    public int ActionID { get; private set; }
    public bool IsAction => ActionID > 0;
    public bool IsGrounded { get; private set; } = true;
    public bool IsJumping { get; private set; }
    public bool IsAttacking => _biteAt >= 0f;
    /// <summary>Ground velocity of the last step.</summary>
    public Vector3 Velocity => _lastPlanar + new Vector3(0, _vy, 0);

    /// <summary>Dead; clearing it brings the animal back (with whatever <see cref="life"/> it has).</summary>
    public bool Death
    {
        get => _death;
        set
        {
            if (value == _death) return;
            if (value) Die();
            else Revive();
        }
    }

    protected internal override void Awake()
    {
        Anim ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        Controller = GetComponent<CharacterController>();
        Body = GetComponent<Rigidbody>();
        RefreshPivots();
        if (Radius <= 0f) Radius = GuessRadius();
    }

    protected internal override void Start()
    {
        // parts added after this component
        Controller ??= GetComponent<CharacterController>();
        Body ??= GetComponent<Rigidbody>();
        if (_pivots.Count == 0) RefreshPivots();
    }

    protected internal override void OnEnable()
    {
        if (!s_active.Contains(this)) s_active.Add(this);
        // a climber lets go with "_Jump" set: fall from the trunk as from a jump
        if (GetBool(ParamClimbJump)) IsJumping = true;
    }

    protected internal override void OnDisable()
    {
        s_active.Remove(this);
        _biteAt = -1f;
    }

    protected internal override void OnDestroy() => s_active.Remove(this);

    internal override void AfterClone(Component original)
    {
        // a copy's listeners are its own: handlers wired to the template must not hear the copy die
        Died = null;
        Damaged = null;
    }

    /// <summary>Finds the pivot markers below the animal again (after the model changed).</summary>
    public void RefreshPivots()
    {
        _pivots.Clear();
        _pivots.AddRange(GetComponentsInChildren<LocomotionPivot>(true));
        PivotHip = LocomotionPivot.Find(_pivots, "HIP");
        PivotChest = LocomotionPivot.Find(_pivots, "CHEST");
    }

    // ---- commands ----

    private bool CanAct => IsActiveAndEnabled && !_death;

    public void Jump()
    {
        if (!CanAct || !IsGrounded || IsJumping) return;
        EndAction();
        SetTrigger(ParamJump);
        // the body's owner does the rest (and nothing here would see the landing)
        if (!DrivesBody) return;
        IsJumping = true;
        _vy = Gait.JumpSpeed;
        IsGrounded = false;
        if (Controller == null && Body is { IsKinematic: false } rb)
            rb.Velocity = new Vector3(rb.Velocity.X, Gait.JumpSpeed, rb.Velocity.Z);
    }

    /// <summary>Plays numbered action <paramref name="n"/> until the stick moves or another command comes.</summary>
    public void PlayAction(int n)
    {
        if (!CanAct || n <= 0) return;
        ActionID = n;
        SetInt(ParamActionId, n);
        SetTrigger(ParamAction);
        SetBool(ParamStand, false);
    }

    /// <summary>Sets the action number; 0 or below ends the action playing.</summary>
    public void SetActionNumber(int n)
    {
        if (!IsActiveAndEnabled) return;
        ActionID = n;
        SetInt(ParamActionId, Math.Max(0, n));
    }

    /// <summary>Gear 1 (walk), 2 (trot) or 3 (run); other values are clamped.</summary>
    public void SelectSpeed(int gear)
    {
        _gear = Math.Clamp(gear, 1, MaxGear);
        SetInt(ParamGear, _gear);
    }

    public void Speed1() => SelectSpeed(1);
    public void Speed2() => SelectSpeed(2);
    public void Speed3() => SelectSpeed(3);

    /// <summary>Attacks with number <paramref name="n"/> (−1 any); the bite lands <see cref="BiteDelay"/> later.</summary>
    public void Attack(int n)
    {
        if (!CanAct) return;
        float now = Engine.Current.Time.TimeSinceStart;
        if (now < _nextAttack) return;
        EndAction();
        _attackId = n > 0 ? n : Engine.Current.Random.Range(1, AttackCount + 1);
        SetInt(ParamAttackId, _attackId);
        SetTrigger(ParamAttack);
        _nextAttack = now + AttackInterval;
        _biteAt = now + BiteDelay;
    }

    /// <summary>A bite or other hurt of <paramref name="amount"/>; ignored when dead, within the cool-down or not positive.</summary>
    public bool GetDamaged(float amount, AnimalLocomotion? attacker = null)
    {
        _ = attacker;
        if (_death || !(amount > 0f) || !GameObject.ActiveInHierarchy) return false;
        float now = Engine.Current.Time.TimeSinceStart;
        if (now < _hurtUntil) return false;
        _hurtUntil = now + DamageInterval;
        life -= amount;
        Damaged?.Invoke(amount);
        if (life <= 0f) Die();
        else SetTrigger(ParamDamaged);
        return true;
    }

    private void Die()
    {
        if (_death) return;
        _death = true;
        _axis = Vector2.Zero;
        _biteAt = -1f;
        EndAction();
        SetBool(ParamDeath, true);
        if (InputPart is { } input) input.Enabled = false;
        Died?.Invoke();
    }

    private void Revive()
    {
        _death = false;
        _hurtUntil = 0f;
        SetBool(ParamDeath, false);
    }

    private void EndAction()
    {
        if (ActionID == 0) return;
        ActionID = 0;
        SetInt(ParamActionId, 0);
    }

    // ---- the body ----

    protected internal override void FixedUpdate()
    {
        float dt = Engine.Current.Time.FixedDeltaTime;
        if (dt <= 0f) return;
        Vector2 axis = _death ? Vector2.Zero : _axis;
        if (IsAction && axis.LengthSquared() > 0.01f) EndAction();
        if (IsAction) axis = Vector2.Zero;

        float turn = axis.X;
        float forward = axis.Y;
        float gearSpeed = Gait.GearSpeed(_gear) * (Sprint && forward > 0f ? Gait.SprintFactor : 1f);
        float speed = forward * gearSpeed * (forward < 0f ? Gait.BackFactor : 1f);
        if (DrivesBody)
        {
            float turnRate = Maths.Lerp(Gait.TurnSpeed, Gait.TurnSpeedRunning, MathF.Abs(forward) * gearSpeed / MathF.Max(Gait.RunSpeed, 1e-3f));
            if (turn != 0f) Transform.Rotate(new Vector3(0f, turn * turnRate * dt, 0f));
            var fwd = Transform.Forward;
            var planar = new Vector3(fwd.X, 0f, fwd.Z);
            if (planar.LengthSquared() > 1e-8f) planar = Vector3.Normalize(planar);
            MoveBody(planar * speed, dt);
        }
        if (_biteAt >= 0f && Engine.Current.Time.TimeSinceStart >= _biteAt)
        {
            _biteAt = -1f;
            Bite();
        }
        WriteAnimator(axis, speed);
    }

    private void MoveBody(Vector3 planarVelocity, float dt)
    {
        _lastPlanar = planarVelocity;
        if (Controller is { } cc && cc.Enabled)
        {
            if (IsGrounded && _vy < 0f) _vy = -2f;
            _vy += Physics.Physics.Gravity.Y * dt;
            // moved every step, also standing: the ground may go (a climber let go, a platform left)
            cc.Move((planarVelocity + new Vector3(0, _vy, 0)) * dt);
            Land(cc.IsGrounded);
            return;
        }
        if (Body is { } rb && !rb.IsKinematic)
        {
            var v = rb.Velocity;
            // a body left standing may fall asleep: touch its velocity only when there is something to change
            if (planarVelocity.LengthSquared() > 1e-8f || v.X * v.X + v.Z * v.Z > 1e-8f)
                rb.Velocity = new Vector3(planarVelocity.X, v.Y, planarVelocity.Z);
            _vy = v.Y;
            Land(_vy <= 0.5f && GroundBelow());
            return;
        }
        // no body (or a kinematic one): slide along the ground plane
        Transform.Position += planarVelocity * dt;
        _vy = 0f;
        Land(true);
    }

    private void Land(bool grounded)
    {
        IsGrounded = grounded;
        if (!grounded || _vy > 0f) return;
        _vy = 0f;
        if (!IsJumping) return;
        IsJumping = false;
        SetBool(ParamClimbJump, false);
    }

    private bool GroundBelow()
    {
        float s = MathF.Max(Transform.LossyScale.Y, 0.01f);
        var origin = Transform.Position + new Vector3(0, 0.2f * s, 0);
        return Physics.Physics.Raycast(origin, Vec.Down, 0.35f * s, GroundMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Bites the nearest living animal in front within reach.</summary>
    private void Bite()
    {
        var me = Transform.Position;
        var fwd = Transform.Forward;
        AnimalLocomotion? best = null;
        float bestD = float.MaxValue;
        foreach (var other in s_active)
        {
            if (ReferenceEquals(other, this) || other._death || !other.IsActiveAndEnabled) continue;
            var d = other.Transform.Position - me;
            d.Y = 0f;
            float dist = d.Length();
            float reach = Radius + other.Radius + AttackReach;
            if (dist > reach) continue;
            if (dist > 1e-3f && Vector3.Dot(new Vector3(fwd.X, 0, fwd.Z), d / dist) < 0.2f) continue;
            if (dist < bestD) { bestD = dist; best = other; }
        }
        best?.GetDamaged(attackStrength, this);
    }

    // ---- animator ----

    private RuntimeAnimatorController? _paramsOf;
    private int _present;

    private static readonly string[] s_params =
    [
        ParamVertical, ParamHorizontal, ParamSpeed, ParamGear, ParamSprint, ParamGrounded, ParamStand, ParamJump,
        ParamStance, ParamActionId, ParamAction, ParamAttackId, ParamAttack, ParamDamaged, ParamDeath, ParamClimb, ParamClimbJump,
    ];

    private bool Has(string name)
    {
        var a = Anim;
        if (!a.Exists() || !a.HasController) return false;
        var c = a.RuntimeAnimatorController;
        if (!ReferenceEquals(c, _paramsOf))
        {
            _paramsOf = c;
            _present = 0;
            for (int i = 0; i < s_params.Length; i++)
                if (a.HasParameter(s_params[i])) _present |= 1 << i;
        }
        int idx = Array.IndexOf(s_params, name);
        return idx >= 0 && (_present & (1 << idx)) != 0;
    }

    private void SetFloat(string n, float v) { if (Has(n)) Anim!.SetFloat(n, v); }
    private void SetInt(string n, int v) { if (Has(n)) Anim!.SetInteger(n, v); }
    private void SetBool(string n, bool v) { if (Has(n)) Anim!.SetBool(n, v); }
    private void SetTrigger(string n) { if (Has(n)) Anim!.SetTrigger(n); }
    private bool GetBool(string n) => Has(n) && Anim!.GetBool(n);

    private void WriteAnimator(Vector2 axis, float speed)
    {
        if (!DrivesBody) return;
        float run = MathF.Max(Gait.RunSpeed, 1e-3f);
        SetFloat(ParamVertical, speed / run);
        SetFloat(ParamHorizontal, axis.X);
        SetFloat(ParamSpeed, MathF.Abs(speed) / run);
        SetBool(ParamSprint, Sprint);
        SetBool(ParamGrounded, IsGrounded);
        SetBool(ParamStand, !_death && !IsAction && axis == Vector2.Zero);
    }

    private float GuessRadius()
    {
        if (Controller != null) return Controller.Radius * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Z);
        var col = GetComponent<Collider>();
        if (col != null)
        {
            var e = col.Bounds.Extents;
            return MathF.Min(e.X, e.Z);
        }
        return 0.4f;
    }
}
