/*
 * Turns stick and button input into one character move per frame, with a hand-kept vertical speed.
 * Update reads the input, steps a small state machine held in JumpUp and JumpFall, turns the body
 * and ends with a single Move call. Jump only arms that machine by setting moveDirection.Y and
 * JumpUp; the following Update steps do the rise, the top and the landing. Contacts come back
 * through OnControllerColliderHit, which pushes or breaks tagged props.
 */
using System.Numerics;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Physics.Fracture;

namespace Game.Outdoor.Cat;

/// <summary>
/// The cat outdoors: a character-controller pet that really jumps. The touch device's stick turns and moves it,
/// action 1 jumps (a vertical speed pulled down by gravity, with the top and the landing detected), action 2 swipes.
/// It knocks loose "MoveProps" over with a force by name and shatters the breakable ones ("Vase_Glass",
/// "Stand_044"). Frozen while <see cref="PlayerPrefsKey.CurrentState"/> is 1.
/// </summary>
public sealed class CatMoveController : Behaviour
{
    public const float Gravity = -9.8f;
    /// <summary>The small constant downward pull while airborne outside a jump (walking off a ledge).</summary>
    public const float FallPull = -1f;
    public const string VaseName = "Vase_Glass", StandName = "Stand_044";

    // animator parameters
    public const string MoveSpeedParam = "MoveSpeed", MoveBackParam = "MoveBack", ScratchParam = "Scratch";
    public const string JumpTrigger = "Jump", JumpFallTrigger = "JumpFall", JumpLandTrigger = "JumpLand", AttackTrigger = "Attack";

    public CharacterController? playerChara;
    public Animator? playerAnimator;
    public AudioSource? catAudioSource;
    public float MoveSpeed = 1f;
    public float JumpSpeed = 5f;
    public AudioClip? JumpClip;
    public float Speed;
    /// <summary>
    /// Height at the previous rising frame. Jump seeds it with the take-off height, so the first
    /// comparison in Update cannot see an old value.
    /// </summary>
    public float BeforePosY;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public readonly float m_MovingTurnSpeed = 60f;
    public readonly float m_StationaryTurnSpeed = 40f;
    public Vector3 Direct;
    /// <summary>
    /// Only Y is used: it carries the vertical speed from frame to frame, while Direct is rebuilt
    /// from the stick each time.
    /// </summary>
    public Vector3 moveDirection;
    /// <summary>
    /// JumpUp and JumpFall are never both true: Jump sets the first, the top swaps them, and
    /// landing clears the second.
    /// </summary>
    public bool JumpUp;
    public bool JumpFall;
    /// <summary>
    /// Shared knock sound for props; the cat screen assigns it after creating the cat.
    /// </summary>
    public AudioSource? BallAudio;
    public Vector3 SetVec;

    protected override void Awake()
    {
        playerChara ??= GetComponent<CharacterController>();
        playerAnimator ??= GetComponent<Animator>();
    }

    /// <summary>
    /// Stricter than the guard inside Jump, which looks at the two flags but not at the ground.
    /// </summary>
    public bool IsCanJump() => playerChara.Exists() && playerChara.IsGrounded && !JumpUp && !JumpFall;

    protected override void Update()
    {
        if (PlayerPrefsKey.CurrentState == 1) return;
        var device = TouchInput.Active;
        float x = device.LeftStickX, y = device.LeftStickY;
        // Handled before the vertical step below, so a jump starts rising in the same frame.
        if (device.WasReleased(1)) Jump();
        if (device.WasReleased(2)) SetTrigger(AttackTrigger);

        // Speed also scales the vertical part in the final Move, so holding the stick back halves
        // a jump's height as well as the walking pace.
        if (y < 0f)
        {
            SetBool(MoveBackParam, true);
            Speed = MoveSpeed * 0.5f;
        }
        else
        {
            SetBool(MoveBackParam, false);
            Speed = MoveSpeed;
        }
        Direct = Transform.Forward * y;

        float step = Engine.Current.Time.FixedDeltaTime;
        float v = moveDirection.Y;
        // Read before this frame's Move, so it can still be true on the take-off frame; the v <= 0
        // test below keeps that from ending the jump at once.
        bool grounded = playerChara.Exists() && playerChara.IsGrounded;
        float height = Transform.Position.Y;
        if (JumpFall)
        {
            v += step * Gravity;
            if (grounded)
            {
                v = FallPull;
                SetTrigger(JumpLandTrigger);
                JumpFall = false;
            }
        }
        else if (JumpUp)
        {
            v += step * Gravity;
            // the top: lower than the frame before, or stopped by what it landed on (a chair seat, a table's
            // underside) — without that second case the jump would never end and the cat never jump again
            if (height < BeforePosY || (grounded && v <= 0f))
            {
                SetTrigger(JumpFallTrigger);
                JumpFall = true;
                JumpUp = false;
            }
            else BeforePosY = height;
        }
        // Runs on the landing frame too, since JumpFall has just been cleared, so a landed cat
        // leaves with vertical speed 0.
        if (!JumpUp && !JumpFall) v = grounded ? 0f : FallPull;
        moveDirection.Y = v;
        Direct.Y = v;

        float anim = 0f;
        if (x != 0f || y != 0f)
        {
            // The absolute value keeps the angle within a quarter turn either way, so reversing
            // does not flip the steering. With x = 1 and y = 0 it is about 1.57, times the
            // stationary 40 gives a rate of about 63; with x = y = 1 it is 0.785 times 60, about
            // 47.
            m_TurnAmount = MathF.Atan2(x, MathF.Abs(y));
            m_ForwardAmount = y;
            float turn = Maths.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, Maths.Clamp01(y));
            Transform.Rotate(new Vector3(0f, turn * m_TurnAmount * step, 0f));
            // Turning on the spot has no forward part, so the sideways amount drives the walk
            // animation; backing up passes a negative value.
            anim = y != 0f ? y : MathF.Abs(x);
        }
        SetFloat(MoveSpeedParam, anim);
        if (playerChara.Exists() && playerChara.Enabled) playerChara.Move(Direct * step * Speed);
    }

    /// <summary>The screen's jump button.</summary>
    public void Jump()
    {
        if (JumpUp || JumpFall) return;
        BeforePosY = Transform.Position.Y;
        // At the default 5 and Speed 1, gravity uses this up in about 0.51 s of steps, for a rise
        // of roughly 1.28.
        moveDirection.Y = JumpSpeed;
        SetTrigger(JumpTrigger);
        JumpUp = true;
        if (catAudioSource.Exists())
        {
            catAudioSource.Clip = JumpClip;
            catAudioSource.Play();
        }
    }

    public void Jump(float jumpSpeed)
    {
        // Kept for later jumps as well, and stored even when Jump refuses because one is under
        // way.
        JumpSpeed = jumpSpeed;
        Jump();
    }

    public void Scratching() => SetBool(ScratchParam, true);
    public void ScratchingBack() => SetBool(ScratchParam, false);
    public void Agent() => PlayerPrefsKey.CurrentState = 1;
    /// <summary>
    /// Any value but 1 lets Update run again; 2 is what this writes to undo Agent.
    /// </summary>
    public void StopAgent() => PlayerPrefsKey.CurrentState = 2;

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var go = hit.Collider.GameObject;
        if (go.Tag != OutdoorNames.MovePropsTag) return;
        var body = go.GetComponent<Rigidbody>();
        if (body != null && !body.IsKinematic)
        {
            // The vertical part is dropped so that landing on a prop does not press it down.
            SetVec = new Vector3(hit.MoveDirection.X, 0f, hit.MoveDirection.Z);
            var own = go.GetComponent<AudioSource>();
            var (force, sound) = PropPush(go.Name);
            switch (sound)
            {
                case PropSound.Knock:
                    PlayIfIdle(BallAudio);
                    break;
                case PropSound.Own:
                    PlayIfIdle(own);
                    break;
                case PropSound.OwnRestartedElseKnock:
                    if (own != null) own.Play();
                    else PlayIfIdle(BallAudio);
                    break;
            }
            body.AddForce(SetVec * force, ForceMode.Force);
            // A prop with a non-kinematic body stops here, so the breakable names below shatter
            // only when they have no body or a kinematic one.
            return;
        }
        if (go.Name is VaseName or StandName)
        {
            // With the collider off, the cat can walk through and this prop reports no further
            // hits, so it breaks once.
            hit.Collider.Enabled = false;
            PlayIfIdle(go.GetComponent<AudioSource>());
            var pieces = go.GetComponentInChildren<FracturedObject>();
            if (pieces != null) pieces.DetachUnsupportedChunks();
        }
    }

    /// <summary>
    /// Knock uses the shared source and Own the prop's, both left alone while playing; the last
    /// restarts the prop's own sound on every hit and falls back to the shared one if it has none.
    /// </summary>
    public enum PropSound { None, Knock, Own, OwnRestartedElseKnock }

    /// <summary>The push of a loose prop by its name: force along the hit direction and which sound it makes.</summary>
    public static (float force, PropSound sound) PropPush(string name) => name switch
    {
        "pen" => (500f, PropSound.Knock),
        "LightMove" => (300f, PropSound.Knock),
        "Stand_B" or "Chair_Simple" or "Stool_02" => (50f, PropSound.Own),
        _ when name.Contains("Col_", StringComparison.Ordinal) => (300f, PropSound.None),
        _ => (100f, PropSound.OwnRestartedElseKnock),
    };

    private static void PlayIfIdle(AudioSource? s)
    {
        // Contacts can repeat while the cat leans on a prop; restarting each time would cut the
        // sound to its first instant.
        if (s.Exists() && !s.IsPlaying) s.Play();
    }

    private void SetTrigger(string p)
    {
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetTrigger(p);
    }

    private void SetBool(string p, bool v)
    {
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetBool(p, v);
    }

    private void SetFloat(string p, float v)
    {
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetFloat(p, v);
    }
}
