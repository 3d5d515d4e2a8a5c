using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;

namespace Game.Flying;

/// <summary>
/// A bag on a rope: a thrown item knocks it down (it counts once, however often it is hit). With <see cref="Water"/>
/// set this is the lake's surface instead, where a falling bag splashes once and comes to rest.
/// </summary>
public sealed class BagLogic : Behaviour
{
    public const float FallenLifetime = 20f;

    public GameObject? Splash;
    public bool Water;
    public AudioClip? Rope;
    public GameLogic? gl;

    private bool _down, _splashed;

    public bool IsDown => _down;

    protected override void Start() => gl ??= FindObjectOfType<GameLogic>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsDestroyed || other.GameObject.IsDestroyed) return;
        if (Water) { if (other.CompareTag("Bag")) other.GetComponent<BagLogic>()?.Land(); return; }
        if (!other.CompareTag("Item") || _down) return;
        _down = true;
        GetComponent<AudioSource>()?.PlayOneShot(Rope, 2f);
        var spin = GetComponent<SimpleRotation>();
        if (spin != null) spin.Enabled = true;
        if (Transform.Parent != null) Transform.Parent.GameObject.GetComponent<Animation>()?.Play();
        Destroy(other.GameObject);
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = false;
        Transform.SetParent(null, true);
        if (gl != null)
        {
            gl.BagsLeft -= 1;
            foreach (var t in gl.TapMessages) if (t.Exists()) t.SetActive(false);
        }
        Destroy(GameObject, FallenLifetime);
    }

    /// <summary>The bag touched the water: one splash, then it floats where it is.</summary>
    internal void Land()
    {
        if (_splashed) return;
        _splashed = true;
        if (Splash.Exists())
        {
            Splash.SetActive(true);
            Splash.GetComponent<Host.Rendering.ParticleSystem>()?.Play();
        }
        GetComponent<AudioSource>()?.Play();
        foreach (var c in GetComponents<Collider>()) c.IsTrigger = false;
        var spin = GetComponent<SimpleRotation>();
        if (spin != null) spin.Enabled = false;
    }
}
