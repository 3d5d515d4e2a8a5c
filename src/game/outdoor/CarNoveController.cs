/*
 * Turns the joystick and action buttons into movement, turning and animator parameters, once per
 * frame in Update. The stick's y drives the model along its own forward and x only turns it. Scene
 * items report their zones through EnterItem and ExitItem, which store the current item type that
 * Update checks before a jump. Button names, the downward push and prop pushing come from static
 * members of PlayerMoveController, so a change there reaches this mover too.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;

namespace Game.Outdoor;

/// <summary>
/// The reduced twin of <see cref="PlayerMoveController"/> for models that only walk, jump and stand up: slower
/// turns, no driving, no agent walk, no reward panels; its jump and stand-up come on the press, not the release.
/// </summary>
public sealed class CarNoveController : Behaviour, IOutdoorMover
{
    public CharacterController? playerChara;
    public Animator? playerAnimator;
    public AudioSource? BallAudio;
    public IOutdoorControls? controls;

    public float MoveSpeed = 1f;
    public float Speed;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public float m_MovingTurnSpeed = 60f;
    public float m_StationaryTurnSpeed = 40f;
    public Vector3 Direct;
    public bool IsAgentMove;
    public bool IsSitting;
    public SceneItemType itemType = SceneItemType.None;
    public SceneItemAction? itemAction;
    public Transform? TargetTrans;
    public Vector3 SetVec;

    /// <summary>
    /// Falls back to the main explore screen when the assigned one is missing or gone.
    /// </summary>
    private IOutdoorControls? Controls => Partner.Alive(controls) ? controls : PlayerExploreUI.main;

    public Transform? SwapperTransform => null;

    protected override void Update()
    {
        // State 0 skips the whole frame: no steering, no button presses and no downward push.
        if (PlayerPrefsKey.CurrentState == 0) return;
        var device = TouchInput.Active;
        float x = device.LeftStickX, y = device.LeftStickY;
        if (y < 0f)
        {
            SetBool(PetAnimators.MoveBack, true);
            Speed = MoveSpeed * 0.5f;
        }
        else
        {
            SetBool(PetAnimators.MoveBack, false);
            Speed = MoveSpeed;
        }
        var fwd = Transform.Forward;
        // Y is a constant push, not scaled by the stick, so the model is still pressed down when y
        // is 0.
        Direct = new Vector3(fwd.X * y, PlayerMoveController.DownPush, fwd.Z * y);
        float anim = 0f;
        if (x != 0f || y != 0f)
        {
            if (IsSitting)
            {
                IsSitting = false;
                SetBool(PetAnimators.Sit, false);
            }
            // Abs limits the angle to a quarter turn either way: x=1, y=0 gives 1.571 and x=1,
            // y=-1 gives 0.785, where a plain y would give 2.356.
            m_TurnAmount = MathF.Atan2(x, MathF.Abs(y));
            m_ForwardAmount = y;
            ApplyExtraTurnRotation();
            // Turning on the spot has y=0, so |x| feeds the animation instead.
            anim = y != 0f ? y : MathF.Abs(x);
        }
        SetFloat(PetAnimators.MoveSpeed, anim);
        if (playerChara.Exists() && playerChara.Enabled) playerChara.Move(Direct * Engine.Current.Time.FixedDeltaTime * Speed);

        // Jump and Drive share action 1, so in a car's zone the press must not jump.
        if (device.WasPressed(1) && itemType != SceneItemType.DriveCar && playerAnimator.Exists() && playerAnimator.HasController)
            playerAnimator.SetTrigger(PetAnimators.Jump);
        if (device.WasPressed(2) && IsSitting)
        {
            IsSitting = false;
            SetBool(PetAnimators.Sit, false);
        }
    }

    public void ApplyExtraTurnRotation()
    {
        // Forward 0 or backwards gives 40, half gives 50, full gives 60 with the default speeds.
        float turnSpeed = Maths.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, Maths.Clamp01(m_ForwardAmount));
        Transform.Rotate(new Vector3(0f, m_TurnAmount * turnSpeed * Engine.Current.Time.FixedDeltaTime, 0f));
    }

    public void EnterItem(SceneItemType type, RewardType reward, SceneItemAction item)
    {
        itemType = type;
        itemAction = item;
        Controls?.ShowCurrentControlButton(PlayerMoveController.ButtonFor(type, reward));
    }

    public void ExitItem()
    {
        itemType = SceneItemType.None;
        itemAction = null;
        Controls?.ShowCurrentControlButton("");
    }

    public void SetTarget(Transform target) => TargetTrans = target;

    public Vector3 Target()
    {
        var p = TargetTrans.Exists() ? TargetTrans.Position : Transform.Position;
        // Keeps the model's own height; with no target this is its own position.
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit) => PlayerMoveController.PushProp(hit, BallAudio, ref SetVec);

    private void SetFloat(string p, float v)
    {
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetFloat(p, v);
    }

    private void SetBool(string p, bool v)
    {
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetBool(p, v);
    }
}
