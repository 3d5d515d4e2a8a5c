using System.Numerics;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;

namespace Game.Outdoor.Traffic;

/// <summary>
/// A parked car the hunting pet can wreck. Hits take hit points by the pet's momentum; at 30 or below the damaged
/// model shows, at 0 or below the car explodes into its wreck and pays the kill reward: 8 coins, 200 score and the
/// part of its name after the first "_" ("Car_Taxi_01" pays as "Taxi").
/// </summary>
public sealed class CarBreakable : Behaviour
{
    public const int WreckCoins = 8, WreckScore = 200;
    public const float DamagedHp = 30f;
    public const string DamagedName = "Prespawned damage object";
    public const string PrespawnedName = "Prespawned destructible object";

    /// <summary>Momentum absorbed when a kinematic car breaks.</summary>
    public float CollisionForce;
    public bool UseHp = true;
    public float MaxHp = 100f;
    public float currentHp;
    /// <summary>[0] damage effect, [next to last] hit effect, [last] wreck effect.</summary>
    public List<GameObject> CollisionTemplates = new();
    public GameObject? ExplosiveEffectsTemplates;
    public List<AudioClip> CollisionSounds = new();
    public List<AudioClip> BreakingSounds = new();
    /// <summary>[0] damaged model, [last] wrecked model.</summary>
    public List<GameObject> BrokenTemplates = new();
    public bool ApplyExplosionForce;
    public float ExplosionForce = 300f;
    public float ExplosionRadius = 6f;
    /// <summary>Wrecked: further hits are ignored.</summary>
    public bool broken;
    public bool damageEffect;
    // kept for scene set-ups that carry them; the car does not use them
    public float CollisionEffectDuration, AutoDestructTimer, delayTimer, destructionTimer;
    public bool UseAutoDestruct;

    /// <summary>Where the wreck's reward goes (the hunting screen); none pays nothing.</summary>
    public IKillReward? rewardScreen;

    private AudioSource? _hitSource, _breakSource;
    private GameObject? _damaged, _wrecked;
    private readonly List<GameObject> _effects = new();
    private readonly List<Renderer> _ownLook = new();
    private readonly List<Collider> _blast = new(16);
    private readonly List<Rigidbody> _pushed = new(8);

    public GameObject? DamagedModel => _damaged;
    public GameObject? WreckedModel => _wrecked;
    public IReadOnlyList<GameObject> EffectCopies => _effects;

    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<Renderer>(true)) _ownLook.Add(r);
        if (CollisionSounds.Count > 0) _hitSource = Source();
        if (BreakingSounds.Count > 0) _breakSource = Source();
        currentHp = MaxHp;
        if (BrokenTemplates.Count > 0)
        {
            _damaged = Prespawn(BrokenTemplates[0], DamagedName);
            _wrecked = Prespawn(BrokenTemplates[^1], PrespawnedName);
        }
        else
        {
            Log.Warning("Destructible: object " + Name + " has no BrokenTemplates assigned, disabling object");
            GameObject.SetActive(false);
            return;
        }
        foreach (var t in CollisionTemplates)
            if (t != null) _effects.Add(Prespawn(t, PrespawnedName));
    }

    private AudioSource Source()
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        return s;
    }

    private GameObject Prespawn(GameObject template, string name)
    {
        var go = Instantiate(template, Transform.Position, Transform.Rotation);
        go.Name = name;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A hit by the hunting pet (or anything else). The collision may come as either side received it; it is read
    /// from this car's side, so the other body is the one that hit it.
    /// </summary>
    public void Damage(Collision collision)
    {
        if (broken || collision == null) return;
        // the mover hands over the collision it received: turn it round so "other" is the pet
        if (collision.Collider != null && collision.Collider.Transform.IsChildOf(Transform) && collision.Opposite != null) collision = collision.Opposite;
        Vector3 relative = collision.RelativeVelocity;
        Rigidbody? other = collision.Collider?.AttachedRigidbody;
        Rigidbody? own = GetComponent<Rigidbody>();
        Vector3 point = collision.Contacts[0].Point;
        Vector3 incoming = relative - (own?.Velocity ?? Vector3.Zero);
        float speed = relative.Length();
        float mass = other?.Mass ?? 1f;

        if (UseHp)
        {
            currentHp -= speed * mass;
            if (currentHp <= 0f)
            {
                if (own is { IsKinematic: true }) PushBack(other, incoming, speed, mass);
                Wreck(point);
                return;
            }
            if (currentHp <= DamagedHp && !damageEffect && _effects.Count > 0) ShowDamage(point, other != null);
        }
        if (_effects.Count >= 2 && other != null) Attach(_effects[^2], Transform, point);
        if (_hitSource != null && !(_breakSource?.IsPlaying ?? false)) _hitSource.PlayOneShot(Pick(CollisionSounds));
    }

    /// <summary>
    /// The wreck gives the hitting body back what the car did not absorb, along the way it came. Nothing to push
    /// (no body) or no way it came (it barely moved) leaves it as it is, rather than dividing by nothing.
    /// </summary>
    private void PushBack(Rigidbody? other, Vector3 incoming, float speed, float mass)
    {
        float along = incoming.Length();
        if (other == null || along < 1e-3f) return;
        Vector3 v = incoming * ((speed * mass - CollisionForce) / mass / along);
        other.Velocity = v;
        Log.Info("----------otherAddVelocity-------------" + v);
    }

    private void ShowDamage(Vector3 point, bool withBody)
    {
        if (_damaged == null) return;
        if (withBody) Attach(_effects[0], _damaged.Transform, point);
        HideOwnLook();
        Place(_damaged);
        damageEffect = true;
    }

    private void Wreck(Vector3 point)
    {
        Log.Info("---------------BrakeObject------------");
        if (ExplosiveEffectsTemplates != null)
        {
            var boom = Instantiate(ExplosiveEffectsTemplates, Transform.Position, Quaternion.Identity);
            boom.Transform.SetParent(Transform, true);
            boom.SetActive(true);
        }
        HideOwnLook();
        _damaged?.SetActive(false);
        if (_wrecked != null)
        {
            Place(_wrecked);
            if (_effects.Count > 0) Attach(_effects[^1], _wrecked.Transform, point);
        }
        _hitSource?.Stop();
        if (_breakSource != null) _breakSource.PlayOneShot(Pick(BreakingSounds));
        if (ApplyExplosionForce)
        {
            Engine.Current.Subsystem<PhysicsWorld>().OverlapSphere(Transform.Position, ExplosionRadius, _blast);
            _pushed.Clear();
            foreach (var c in _blast)
            {
                // a body with several colliders is pushed once
                if (c.AttachedRigidbody is not { } rb || rb.GameObject == GameObject || _pushed.Contains(rb)) continue;
                _pushed.Add(rb);
                rb.AddExplosionForce(ExplosionForce, Transform.Position, ExplosionRadius, 1f, ForceMode.Impulse);
            }
        }
        broken = true;
        rewardScreen?.ShowCoinParticle(WreckCoins, WreckScore, RewardName(Name));
    }

    /// <summary>The name part after the first "_", up to the next one; a name without "_" pays with the whole name.</summary>
    public static string RewardName(string name)
    {
        int first = name.IndexOf('_');
        if (first < 0) return name;
        int next = name.IndexOf('_', first + 1);
        return next < 0 ? name[(first + 1)..] : name[(first + 1)..next];
    }

    private void HideOwnLook()
    {
        foreach (var r in _ownLook)
            if (r.Exists()) r.Enabled = false;
    }

    private void Place(GameObject model)
    {
        model.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.SetActive(true);
    }

    private static void Attach(GameObject effect, Transform parent, Vector3 point)
    {
        effect.Transform.SetParent(parent, true);
        effect.Transform.Position = point;
        // off and on again, so an effect shown before plays afresh
        effect.SetActive(false);
        effect.SetActive(true);
    }

    private static AudioClip? Pick(List<AudioClip> clips) => clips.Count == 0 ? null : clips[Engine.Current.Random.Range(0, clips.Count)];
}
