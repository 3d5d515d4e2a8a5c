using System.Globalization;
using System.Numerics;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Tweens;

namespace Game.Outdoor;

/// <summary>A gift box: opened by the reward panels' video, it shows its reward and goes away 5 s later.</summary>
public sealed class SceneGiftBoxAction : SceneItemAction
{
    public const float HideSeconds = 5f;
    public RewardType rewardType;
    public GameObject? rewardObj;
    public GameObject? rewardEffect;
    public int rewardTag;
    public Animator? boxAnim;

    protected override RewardType EntryReward => rewardType;

    protected override void Start()
    {
        if (rewardType == RewardType.Character && Prefs.GetInt(OutdoorNames.PlayerBoyStateKey, 0) == 1)
        {
            GameObject.SetActive(false);
            if (rewardObj.Exists()) rewardObj.SetActive(true);
        }
    }

    protected override void OnTriggerEnter(Collider other) => CommonEnter(other);
    protected override void OnTriggerExit(Collider other) => CommonExit(other);

    public override void OpenBox()
    {
        if (boxAnim.Exists() && boxAnim.HasController) boxAnim.SetBool("Open", true);
        if (rewardObj.Exists()) rewardObj.SetActive(true);
        if (rewardEffect.Exists()) rewardEffect.SetActive(true);
        if (Partner.Alive(pmc)) pmc.ExitItem();
        Prefs.SetInt(OutdoorNames.BoxRewardKey + rewardTag.ToString(CultureInfo.InvariantCulture), 1);
        Prefs.SetInt(OutdoorNames.PlayerBoyStateKey, 1);
        Invoke(nameof(HideEffect), HideSeconds);
    }

    public void HideEffect()
    {
        GameObject.SetActive(false);
        if (rewardEffect.Exists()) rewardEffect.SetActive(false);
    }
}

/// <summary>A person: waves when the pet comes near and, once, hands out unlocks through the reward panels' video.</summary>
public sealed class SceneNPCAction : SceneItemAction
{
    public const float HideSeconds = 3f;
    public RewardType rewardType;
    public List<string> unlockItem = new();
    public GameObject? rewardEffect;
    public int rewardTag;
    public Animator? npcAnim;

    protected override RewardType EntryReward => rewardType;

    private bool Rewarded => Prefs.GetInt(OutdoorNames.NPCRewardKey + rewardTag.ToString(CultureInfo.InvariantCulture), 0) == 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        Log.Info("Player -----------  " + other.GameObject.Name);
        SetHi(true);
        if (Rewarded) return;
        CommonEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        SetHi(false);
        if (Rewarded) return;
        CommonExit(other);
    }

    private void SetHi(bool on)
    {
        if (npcAnim.Exists() && npcAnim.HasController) npcAnim.SetBool("Hi", on);
    }

    public override void OpenBox()
    {
        foreach (var key in unlockItem) Prefs.SetInt(key, 1);
        if (rewardEffect.Exists()) rewardEffect.SetActive(true);
        Invoke(nameof(HideEffect), HideSeconds);
    }

    public void HideEffect()
    {
        GameObject.SetActive(false);
        if (rewardEffect.Exists()) rewardEffect.SetActive(false);
    }
}

/// <summary>A bench: offers its seat; while in use its blocking collider is off so the agent can reach the seat.</summary>
public sealed class SceneBenchAction : SceneItemAction
{
    public Transform? targetPos;
    public GameObject? itemCollider;
    public bool isSit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || !CacheMover(other)) return;
        pmc!.EnterItem(itemType, RewardType.Nono, this);
        if (targetPos.Exists()) pmc.SetTarget(targetPos);
    }

    protected override void OnTriggerExit(Collider other) => CommonExit(other);

    public override void OpenBox()
    {
        if (!isSit)
        {
            isSit = true;
            if (itemCollider.Exists()) itemCollider.SetActive(false);
        }
        else
        {
            isSit = false;
            Invoke(nameof(ShowCollider), 1f);
        }
    }

    public void ShowCollider()
    {
        if (itemCollider.Exists()) itemCollider.SetActive(true);
    }
}

/// <summary>A parked car the pet drives: it becomes the pet's child while driven and goes back to its parent after.</summary>
public sealed class ScenDriveCarAction : SceneItemAction
{
    /// <summary>How far beside the car the pet stands after getting out.</summary>
    public const float StepOut = 1.5f;
    public Transform? oldParent;
    public bool isDrive;
    public AudioSource? audioSource;
    public GameObject? itemCollider;

    protected override void Start() => oldParent = Transform.Parent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        Log.Info("Player -----------  " + other.GameObject.Name);
        CommonEnter(other);
    }

    protected override void OnTriggerExit(Collider other) => CommonExit(other);

    public override void OpenBox()
    {
        if (!Partner.Alive(pmc)) return;
        var pet = pmc.Transform;
        if (!isDrive)
        {
            isDrive = true;
            if (itemCollider.Exists()) itemCollider.SetActive(false);
            pet.Position = Transform.Position;
            pet.Rotation = Transform.Rotation;
            Transform.SetParent(pet, true);
        }
        else
        {
            isDrive = false;
            Transform.SetParent(oldParent, true);
            // the pet steps out to the car's left; without a swapper the pet's own transform moves
            var t = pmc.SwapperTransform ?? pet;
            t.LocalPosition -= StepOut * t.Right;
            Invoke(nameof(ShowCollider), 1f);
        }
    }

    public void ShowCollider()
    {
        if (itemCollider.Exists()) itemCollider.SetActive(true);
    }

    public void PlayAudio()
    {
        if (audioSource.Exists()) audioSource.Play();
    }
}

/// <summary>A car on a path tween: it stops (or starts) when the pet or another car steps in front of it.</summary>
public sealed class SceneMoveCarAction : SceneItemAction
{
    public const float AutoMoveSeconds = 10f;
    public TweenPath? tweenPath;
    public Tween? movePath;
    public bool isInPlayer;

    protected override void Start()
    {
        if (tweenPath.Exists()) movePath = tweenPath.Tween;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
        {
            CommonEnter(other);
            movePath?.TogglePause();
            isInPlayer = true;
        }
        else if (other.GameObject.Tag == OutdoorNames.MoveCarTag)
        {
            movePath?.TogglePause();
            Invoke(nameof(CarAutoMove), AutoMoveSeconds);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        isInPlayer = false;
        CommonExit(other);
        Invoke(nameof(CarAutoMove), AutoMoveSeconds);
    }

    public void CarAutoMove()
    {
        if (movePath != null && !movePath.IsPlaying && !isInPlayer) movePath.TogglePause();
    }
}

/// <summary>A fire hydrant: sprays once opened (the husky runs into it); never offered to the player.</summary>
public sealed class SceneFireHydrantAction : SceneItemAction
{
    public GameObject? waterFX;

    public override void OpenBox()
    {
        if (waterFX.Exists()) waterFX.SetActive(true);
    }
}

/// <summary>A trampoline: bounces and springs the pet that lands on it.</summary>
public sealed class SceneTrampolineAction : Behaviour
{
    public Animator? trampolineAnim;
    public IHuskySpring? husky;
    public bool inGameScene;
    public Animator? playerAnim;
    public IHomeTrampoline? trampoline;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Player) return;
        if (trampolineAnim.Exists() && trampolineAnim.HasController) trampolineAnim.SetTrigger("Bounce");
        if (inGameScene)
        {
            if (Partner.Alive(trampoline)) trampoline.PlayerSpring();
            return;
        }
        if (!Partner.Alive(husky)) husky = other.GameObject.GetComponentInParent<IHuskySpring>();
        // pets without the husky's controller only see the bounce
        if (Partner.Alive(husky)) husky.PlayerSpring();
    }
}

/// <summary>A pitching machine: throws a ball every 5 s from 1 s after it starts.</summary>
public sealed class ScenePitchingMachineAction : Behaviour
{
    public const float FirstPitch = 1f, Interval = 5f;
    public static readonly Vector3 PitchForce = new(0f, 5000f, 10000f);
    public GameObject? projectile;

    protected override void Start() => InvokeRepeating(nameof(Pitch), FirstPitch, Interval);

    public void Pitch()
    {
        if (!projectile.Exists()) return;
        var ball = Instantiate(projectile, Transform.Position + Transform.Forward, Transform.Rotation);
        ball.SetActive(true);
        if (ball.GetComponent<Rigidbody>() is { } body) body.AddRelativeForce(PitchForce, ForceMode.Force);
    }
}

/// <summary>A pitched ball that removes itself after a while, so pitching never fills the scene.</summary>
public sealed class PitchedBall : Behaviour
{
    public float lifeSeconds = 12f;

    protected override void Start() => Destroy(GameObject, lifeSeconds);
}

/// <summary>Lamp posts: their light beams are on at night and off by day.</summary>
public sealed class SceneLampPost : Behaviour
{
    public bool isBright;
    public Host.Sky.SkyTime? enviroSky;
    public List<Behaviour> lampPosts = new();

    protected override void Start()
    {
        float hour = enviroSky.Exists() ? enviroSky.GameTimeHours : 12f;
        if (hour > 6f && hour <= 19f)
        {
            isBright = false;
            SetBeams(false);
        }
        else
        {
            isBright = true;
            SetBeams(true);
        }
    }

    public void OnNightActions()
    {
        Log.Info("---------OnNightActions--------");
        if (isBright) return;
        isBright = true;
        SetBeams(true);
    }

    public void OnDayActions()
    {
        Log.Info("---------OnDayActions--------");
        if (!isBright) return;
        isBright = false;
        SetBeams(false);
    }

    public void onHourPassed() { }

    private void SetBeams(bool on)
    {
        foreach (var b in lampPosts)
            if (b.Exists()) b.Enabled = on;
    }
}
