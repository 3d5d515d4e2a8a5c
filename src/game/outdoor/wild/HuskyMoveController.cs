using System.Numerics;
using Game.Art.Anim;
using Game.Home;
using Host;
using Host.Audio;
using Host.Physics;

namespace Game.Outdoor.Wild;

/// <summary>
/// The hunting husky: the touch-input stick steers its rigid body (X turns, Y runs along its facing), action 1
/// jumps, 2 bites, 3 licks (picks up or drops what is in its mouth), 4 sleeps. Running into a hydrant, a
/// breakable prop or a car acts on it, but only while it moves towards positive x or z. Still while dead.
/// </summary>
public sealed class HuskyMoveController : Behaviour, IHuskySpring
{
    public const float JumpLift = 4f, SpringLift = 8f;
    /// <summary>Degrees per second of fixed steps at full sideways stick.</summary>
    public const float TurnRate = 100f;
    /// <summary>The motion counts as pushing into something above this (signed x or z component).</summary>
    public const float PushThreshold = 0.02f;
    public const string CarLayer = "Car", FracturedLayer = "FracturedObject";

    public AnimalAnimator? playerAnimator;
    public Rigidbody? rig;
    public float velocity = 10f;
    public float attackStrength = 10f;
    public float velocityCurrent;
    public HuskyAttackTrigger? huskyController;
    public bool isLick;
    public IGoatMouth? goatController;
    public float m_TurnAmount;
    public Vector3 MoveVec;
    public AudioSource? BallAudio;
    public bool isDeath;

    private float _x, _y;

    protected override void Awake()
    {
        if (!playerAnimator.Exists()) playerAnimator = GetComponent<AnimalAnimator>();
        if (!rig.Exists()) rig = GetComponent<Rigidbody>();
        if (!huskyController.Exists()) huskyController = GetComponentInChildren<HuskyAttackTrigger>(includeInactive: true);
        if (isLick && !Partner.Alive(goatController)) goatController = GetComponentInChildren<IGoatMouth>(includeInactive: true);
    }

    protected override void Update()
    {
        if (isDeath)
        {
            _x = _y = 0f;
            return;
        }
        var device = TouchInput.Active;
        _x = device.LeftStickX;
        _y = device.LeftStickY;
        var a = playerAnimator.Exists() ? playerAnimator : null;

        if (device.WasReleased(1) && (a == null || !a.Jump))
        {
            if (rig.Exists()) rig.Velocity += new Vector3(0, JumpLift, 0);
            a?.SetJump();
        }
        if (device.WasReleased(2)) a?.SetTrigger(PetAnimators.Attack);
        if (device.WasReleased(3))
        {
            a?.SetTrigger(PetAnimators.Horn);
            if (isLick)
            {
                if (Partner.Alive(goatController)) goatController.LickAction();
            }
            else if (huskyController.Exists()) huskyController.SetLickAction();
        }
        if (device.WasReleased(4)) a?.SetSleep();

        float dt = Engine.Current.Time.DeltaTime;
        velocityCurrent = velocityCurrent > velocity ? velocityCurrent - velocity * dt : velocity;

        if (_x != 0f || _y != 0f)
        {
            m_TurnAmount = _x;
            Transform.Rotate(new Vector3(0f, TurnRate * _x * Engine.Current.Time.FixedDeltaTime, 0f));
        }
    }

    protected override void FixedUpdate()
    {
        if (isDeath || !rig.Exists()) return;
        var a = playerAnimator.Exists() ? playerAnimator : null;
        float vy = rig.Velocity.Y;
        if (_x == 0f && _y == 0f)
        {
            MoveVec = new Vector3(0f, vy, 0f);
            rig.Velocity = MoveVec;
            a?.SetBool(PetAnimators.Move, false);
            a?.SetBool(PetAnimators.Stand, true);
            if (a != null) a.MovementReleased = true;
            return;
        }
        a?.SetBool(PetAnimators.Stand, false);
        a?.SetBool(PetAnimators.Move, true);
        a?.SetFloat(PetAnimators.MoveSpeed, _y);
        if (a != null) a.MovementReleased = false;
        a?.SetIntID(0);
        var fwd = Transform.Forward;
        MoveVec = new Vector3(fwd.X * _y * velocityCurrent, vy, fwd.Z * _y * velocityCurrent);
        rig.Velocity = MoveVec;
    }

    protected override void OnCollisionEnter(Collision collision) => Bump(collision, entering: true);
    protected override void OnCollisionStay(Collision collision) => Bump(collision, entering: false);

    /// <summary>
    /// What running into something does. Only the signed x and z of the motion count (as the hunting scenes were
    /// laid out): moving towards negative x and z sets nothing off.
    /// </summary>
    private void Bump(Collision collision, bool entering)
    {
        if (isDeath || !(MoveVec.X > PushThreshold || MoveVec.Z > PushThreshold)) return;
        var other = collision.GameObject;
        switch (Layers.LayerToName(other.Layer))
        {
            case OutdoorNames.FirehydrantLayer:
                var item = other.GetComponent<SceneItemAction>() ?? other.GetComponentInParent<SceneItemAction>();
                if (item.Exists()) item.OpenBox();
                break;
            case FracturedLayer:
                collision.Collider.Enabled = false;
                var fracture = other.GetComponentInParent<IFracturable>();
                if (Partner.Alive(fracture)) fracture.BreakUnsupported();
                break;
            case CarLayer when entering:
                var car = other.GetComponentInParent<IBreakableCar>();
                if (Partner.Alive(car)) car.Damage(collision);
                break;
        }
        if (other.Tag == OutdoorNames.MovePropsTag && BallAudio.Exists() && !BallAudio.IsPlaying) BallAudio.Play();
    }

    public void PlayerSpring()
    {
        if (rig.Exists()) rig.Velocity += new Vector3(0, SpringLift, 0);
        if (playerAnimator.Exists()) playerAnimator.SetSpring();
    }

    public void Death()
    {
        isDeath = true;
        if (playerAnimator.Exists()) playerAnimator.SetBool(PetAnimators.Death, true);
    }

    public void Revive()
    {
        isDeath = false;
        if (playerAnimator.Exists()) playerAnimator.SetBool(PetAnimators.Death, false);
    }
}
