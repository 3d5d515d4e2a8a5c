using System.Numerics;
using Game.Art.Anim;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;

namespace Game.Outdoor;

/// <summary>
/// The outdoor pet as a third-person character: the touch-input device's stick turns and moves its character
/// controller and drives "MoveSpeed"/"MoveBack"; action 1 jumps or gets in and out of a car, action 2 walks to a
/// bench's seat (navigation agent) or stands up, or sounds the horn; actions 3 and 4 open the reward panels. It keeps
/// the one scene item the pet stands at and pushes loose props it bumps into. Idle while
/// <see cref="PlayerPrefsKey.CurrentState"/> is 0 (talking).
/// </summary>
public sealed class PlayerMoveController : Behaviour, IOutdoorMover
{
    /// <summary>Constant downward push of the motion, per unit of speed and step.</summary>
    public const float DownPush = -5f;
    public const float DriveSpeed = 10f, AfterDriveSpeed = 8f;
    public const float AgentSpeed = 6f, AgentAnimSpeed = 0.3f;
    /// <summary>Squared distance within which the agent counts as arrived.</summary>
    public const float ArriveSqr = 0.1f;
    /// <summary>Forward input above which the animation follows it (below, it creeps at "MoveSpeed" 0 or |X|).</summary>
    public const float ForwardAnimThreshold = 0.25f;

    // ---- scene-set ----
    public Swapper? playerSwapper;
    public CharacterController? playerChara;
    public NavMeshAgent? playerAgent;
    public Animator? playerAnimator;
    public AudioSource? BallAudio;
    /// <summary>The outdoor screen; the scene's <see cref="PlayerExploreUI.main"/> when not set.</summary>
    public IOutdoorControls? controls;

    // ---- state ----
    public float MoveSpeed = 1f;
    public float Speed;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public float m_MovingTurnSpeed = 120f;
    public float m_StationaryTurnSpeed = 80f;
    public Vector3 Direct;
    public bool IsAgentMove;
    public bool IsSitting;
    public bool IsDriving;
    public SceneItemType itemType = SceneItemType.None;
    public RewardType rewardType = RewardType.Nono;
    public SceneItemAction? itemAction;
    public Transform? TargetTrans;
    public Vector3 SetVec;

    /// <summary>What getting into the car hid, shown again on leaving it.</summary>
    private readonly List<GameObject> _hiddenByCar = new();

    private IOutdoorControls? Controls => Partner.Alive(controls) ? controls : PlayerExploreUI.main;

    public Transform? SwapperTransform => playerSwapper.Exists() ? playerSwapper.Transform : null;

    /// <summary>The objects getting into the car hid (empty when not driving).</summary>
    public IReadOnlyList<GameObject> HiddenByCar => _hiddenByCar;

    protected override void Update()
    {
        if (PlayerPrefsKey.CurrentState == 0) return;
        var device = TouchInput.Active;
        float x = device.LeftStickX, y = device.LeftStickY;

        if (PlayerPrefsKey.CurrentState == 1)
        {
            if (x == 0f && y == 0f)
            {
                if (playerAgent.Exists() && playerAgent.PathPending) return;
                if (ArrivedSqr() < ArriveSqr) StopAgent();
                return;
            }
            StopAgent();
        }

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
        Direct = new Vector3(fwd.X * y, DownPush, fwd.Z * y);

        float anim = 0f;
        if (x != 0f || y != 0f)
        {
            if (IsSitting)
            {
                IsSitting = false;
                SetBool(PetAnimators.Sit, false);
            }
            m_TurnAmount = MathF.Atan2(x, MathF.Abs(y));
            m_ForwardAmount = y;
            ApplyExtraTurnRotation();
            anim = y > ForwardAnimThreshold ? y : MathF.Abs(x);
        }
        SetFloat(PetAnimators.MoveSpeed, anim);

        float step = Engine.Current.Time.FixedDeltaTime;
        if (playerChara.Exists() && playerChara.Enabled) playerChara.Move(Direct * step * Speed);

        if (device.WasReleased(1)) ActionOne();
        if (device.WasReleased(2)) ActionTwo();
        if (device.WasReleased(3)) ShowRewardPanel();
        if (device.WasReleased(4)) Controls?.ShowVideoPanel();
    }

    private void ActionOne()
    {
        if (itemType != SceneItemType.DriveCar)
        {
            Jump(0f);
            return;
        }
        if (IsDriving) LeaveCar();
        else EnterCar();
    }

    private void ActionTwo()
    {
        if (itemType == SceneItemType.DriveCar)
        {
            if (itemAction is ScenDriveCarAction car && car.Exists()) car.PlayAudio();
            return;
        }
        if (!itemAction.Exists()) return;
        if (IsSitting)
        {
            IsSitting = false;
            SetBool(PetAnimators.Sit, false);
        }
        else ToTarget();
        itemAction.OpenBox();
    }

    private void ShowRewardPanel()
    {
        var c = Controls;
        if (c == null) return;
        switch (rewardType)
        {
            case RewardType.Coin: c.ShowVideoPanel(); break;
            case RewardType.Character: c.ShowUnlockCharacterPanel(); break;
            case RewardType.Cloth: c.ShowUnlockClothPanel(); break;
            case RewardType.Skin: c.ShowUnlockSkinPanel(); break;
        }
    }

    private void EnterCar()
    {
        Log.Info("start drive");
        IsDriving = true;
        if (playerSwapper.Exists()) playerSwapper.Enabled = false;
        MoveSpeed = DriveSpeed;
        _hiddenByCar.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            var go = r.GameObject;
            if (r is ParticleSystem || go.GetComponent<ParticleSystem>() != null || !go.ActiveSelf) continue;
            // the car model becomes the pet's child only after this, so it is never among them
            go.SetActive(false);
            _hiddenByCar.Add(go);
        }
        SetBool(PetAnimators.Drive, true);
        if (itemAction.Exists()) itemAction.OpenBox();
    }

    private void LeaveCar()
    {
        IsDriving = false;
        if (itemAction.Exists()) itemAction.OpenBox();
        MoveSpeed = AfterDriveSpeed;
        SetBool(PetAnimators.Drive, false);
        foreach (var go in _hiddenByCar)
            if (go.Exists()) go.SetActive(true);
        _hiddenByCar.Clear();
        if (playerSwapper.Exists()) playerSwapper.Enabled = true;
    }

    /// <summary>Leaves the car if driving (returning to talking).</summary>
    public void ChickDrive()
    {
        if (IsDriving) LeaveCar();
    }

    public void ApplyExtraTurnRotation()
    {
        float turnSpeed = Maths.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, Maths.Clamp01(m_ForwardAmount));
        Transform.Rotate(new Vector3(0f, m_TurnAmount * turnSpeed * Engine.Current.Time.FixedDeltaTime, 0f));
    }

    /// <summary>The jump animation; <paramref name="jumpSpeed"/> is not used (no vertical impulse).</summary>
    public void Jump(float jumpSpeed)
    {
        _ = jumpSpeed;
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetTrigger(PetAnimators.Jump);
    }

    // ---- scene items ----

    public void EnterItem(SceneItemType type, RewardType reward, SceneItemAction item)
    {
        if (IsDriving) return;
        itemType = type;
        rewardType = reward;
        itemAction = item;
        Controls?.ShowCurrentControlButton(ButtonFor(type, reward));
    }

    public void ExitItem()
    {
        if (IsDriving) return;
        itemType = SceneItemType.None;
        rewardType = RewardType.Nono;
        itemAction = null;
        Controls?.ShowCurrentControlButton("");
    }

    /// <summary>The context button an item shows.</summary>
    public static string ButtonFor(SceneItemType type, RewardType reward) => type switch
    {
        SceneItemType.NPC => "gift",
        SceneItemType.ParkBench => "sit",
        SceneItemType.DriveCar => "car",
        SceneItemType.Box => reward == RewardType.Coin ? "video" : "gift",
        _ => "",
    };

    public void SetTarget(Transform target) => TargetTrans = target;

    // ---- walking to a seat ----

    public void ToTarget()
    {
        Agent();
        if (!playerAgent.Exists()) return;
        playerAgent.IsStopped = false;
        if (playerAgent.IsOnNavMesh) playerAgent.SetDestination(Target());
        IsAgentMove = true;
        SetFloat(PetAnimators.MoveSpeed, AgentAnimSpeed);
        playerAgent.Speed = AgentSpeed;
    }

    public void Agent()
    {
        if (playerChara.Exists()) playerChara.Enabled = false;
        if (playerAgent.Exists()) playerAgent.Enabled = true;
        PlayerPrefsKey.CurrentState = 1;
    }

    public Vector3 Target()
    {
        var p = TargetTrans.Exists() ? TargetTrans.Position : Transform.Position;
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    public void StopAgent()
    {
        SetFloat(PetAnimators.MoveSpeed, 0f);
        IsAgentMove = false;
        if (playerChara.Exists()) playerChara.Enabled = true;
        if (playerAgent.Exists() && ArrivedSqr() < ArriveSqr)
        {
            IsSitting = true;
            SetBool(PetAnimators.Sit, true);
            if (TargetTrans.Exists())
            {
                var d = playerAgent.Destination;
                Transform.Position = new Vector3(TargetTrans.Position.X, d.Y, TargetTrans.Position.Z);
            }
        }
        if (playerAgent.Exists() && playerAgent.Enabled)
        {
            if (TargetTrans.Exists()) Transform.Rotation = TargetTrans.Rotation;
            playerAgent.IsStopped = true;
            playerAgent.ResetPath();
            playerAgent.Enabled = false;
        }
        PlayerPrefsKey.CurrentState = 2;
    }

    /// <summary>Squared distance to the agent's destination, the pet's height replaced by the destination's.</summary>
    private float ArrivedSqr()
    {
        if (!playerAgent.Exists()) return float.PositiveInfinity;
        var d = playerAgent.Destination;
        var p = Transform.Position;
        return Vector3.DistanceSquared(new Vector3(p.X, d.Y, p.Z), d);
    }

    // ---- pushing props ----

    protected override void OnControllerColliderHit(ControllerColliderHit hit) => PushProp(hit, BallAudio, ref SetVec);

    /// <summary>The shared prop push of both twins: "MoveProps" with a body that is not kinematic, force by name.</summary>
    internal static void PushProp(ControllerColliderHit hit, AudioSource? knock, ref Vector3 setVec)
    {
        var col = hit.Collider;
        if (col.GameObject.Tag != OutdoorNames.MovePropsTag) return;
        var body = col.GameObject.GetComponent<Rigidbody>();
        if (body == null || body.IsKinematic) return;
        setVec = new Vector3(hit.MoveDirection.X, 0f, hit.MoveDirection.Z);
        var (force, sound) = PropPush(col.GameObject.Name);
        if (sound && knock.Exists() && !knock.IsPlaying) knock.Play();
        body.AddForce(setVec * force, ForceMode.Force);
    }

    /// <summary>Force and knock sound for a prop by its name.</summary>
    public static (float force, bool sound) PropPush(string name)
    {
        if (name == "pen") return (500f, true);
        if (name == "LightMove") return (300f, true);
        if (name.Contains("Col_", StringComparison.Ordinal)) return (300f, false);
        return (5f, true);
    }

    // ---- animator ----

    private void SetFloat(string p, float v)
    {
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetFloat(p, v);
    }

    private void SetBool(string p, bool v)
    {
        if (playerAnimator.Exists() && playerAnimator.HasController) playerAnimator.SetBool(p, v);
    }
}
