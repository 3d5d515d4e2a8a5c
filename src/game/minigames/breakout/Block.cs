using System.Collections;
using System.Numerics;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Rendering;

namespace Game.MiniGames.Breakout;

/// <summary>A block: scores when a ball leaves it, wobbles, then hides or falls off the board.</summary>
public sealed class Block : Behaviour
{
    public const string WoggleClip = "Woggle";
    /// <summary>Below this z a falling block is off the board.</summary>
    public const float OffBoardZ = -40f;

    public bool FallDown;
    public bool BlockIsDestroyed;
    public Vector3 velocity;

    /// <summary>The block has been hit (its collider is off).</summary>
    public bool IsHit { get; private set; }

    private Renderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void OnCollisionExit(Collision collision)
    {
        if (IsHit) return;
        IsHit = true;
        StartRoutine(Hit(collision.RelativeVelocity));
    }

    /// <summary>Points for one more hit of the running combo: 5, 5, 10, 15, 20, …</summary>
    public static int ComboPoints()
    {
        int points = GameBreakManager.is_touched ? GameBreakManager.touch_count * 5 : 5;
        GameBreakManager.touch_count++;
        GameBreakManager.is_touched = true;
        return points;
    }

    private IEnumerator Hit(Vector3 relativeVelocity)
    {
        GameBreakManager.instance?.SetScore(ComboPoints());
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        float wait = 0f;
        if (GetComponent<Animation>() is { } anim && anim.GetClip(WoggleClip) is { } clip)
        {
            anim.Play(WoggleClip);
            wait = clip.Length;
        }
        yield return new WaitSeconds(wait);
        if (FallDown) velocity = relativeVelocity * Rand.Range(1f, 2f) + new Vector3(0, 0, -30);
        else if (_renderer != null) _renderer.Enabled = false;
    }

    protected override void Update()
    {
        if (FallDown && velocity != Vector3.Zero) Transform.Position += velocity * Time.Delta;
        if (!IsHit || BlockIsDestroyed) return;
        // gone once no camera sees it: hidden, or fallen off the board
        if (_renderer == null || !_renderer.Enabled || Transform.Position.Z < OffBoardZ) BlockIsDestroyed = true;
    }

    protected override void OnBecameInvisible()
    {
        if (IsHit) BlockIsDestroyed = true;
    }

    /// <summary>The wobble of a hit block: a squash and stretch of about 0.3 s.</summary>
    public static AnimationClip MakeWoggle()
    {
        var clip = new AnimationClip(WoggleClip);
        clip.SetCurve("", "localScale.x", AnimationCurve.Smooth((0f, 1f), (0.08f, 1.25f), (0.17f, 0.85f), (0.24f, 1.08f), (0.3f, 1f)));
        clip.SetCurve("", "localScale.z", AnimationCurve.Smooth((0f, 1f), (0.08f, 0.8f), (0.17f, 1.2f), (0.24f, 0.95f), (0.3f, 1f)));
        clip.SetCurve("", "localScale.y", AnimationCurve.Smooth((0f, 1f), (0.08f, 1.3f), (0.3f, 1f)));
        return clip;
    }
}

/// <summary>Ends the combo when a ball touches this object, with a burst of particles.</summary>
public sealed class EmitParticlesOnHit : Behaviour
{
    public int NumberOfParticles = 30;

    protected override void OnCollisionEnter(Collision collision)
    {
        GetComponent<ParticleSystem>()?.Emit(NumberOfParticles);
        GameBreakManager.touch_count = 0;
        GameBreakManager.is_touched = false;
    }
}

/// <summary>A coin block: a coin for the run and a copy of the effect (a power-up or a coin burst) where it was hit.</summary>
public sealed class DropPowerUpOnHit : Behaviour
{
    public GameObject? effect_obj;
    private bool _dropped;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_dropped) return;
        _dropped = true;
        GameBreakManager.instance?.SetCoin(1);
        if (effect_obj != null)
        {
            var copy = Instantiate(effect_obj, Transform.Position, Quaternion.Identity);
            copy.SetActive(true);
        }
    }
}

/// <summary>A short-lived object: it removes itself after five seconds.</summary>
public sealed class Projectile : Behaviour
{
    public float timer;

    protected override void Start() => timer = 5f;

    protected override void Update()
    {
        if (timer > 0) timer -= Time.Delta;
        else Destroy(GameObject);
    }
}
