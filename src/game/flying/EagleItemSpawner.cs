/*
 * Carries one item at a time through pick-up, charge and throw. SpawnItem clones the item onto the
 * holder with its physics off; Update then raises CurrentForce while a press is held, and the
 * first frame without one calls Throw, which detaches the clone and launches it. gotItem gates the
 * cycle and is mirrored in gl.gotItem, while capSound marks a charge in progress. Charging changes
 * the global Time.Scale and Throw sets it back to 1.
 */
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.UI;

namespace Game.Flying;

/// <summary>
/// The eagle's item holder: carries a picked item; a press charges the throw in slow motion (the charge wraps to
/// zero at <see cref="MaxForce"/>) and the release throws the item ahead.
/// </summary>
public sealed class EagleItemSpawner : Behaviour
{
    public const float SlowMotion = 0.2f;
    public const float ItemLifetime = 5f;

    public GameObject? clone_;
    public bool gotItem;
    public float CurrentForce;
    public float ChargeForce = 150f;
    public float MaxForce = 90f;
    public GameObject? PowerBar;
    public UIProgressBar? pwrB;
    public bool capSound;
    public bool Mes = true;
    public GameLogic? gl;
    /// <summary>The speed the item already has from the eagle's flight when it is let go.</summary>
    public Func<System.Numerics.Vector3>? CarrierVelocity;

    protected override void Start() => gl ??= FindObjectOfType<GameLogic>();

    /// <summary>Takes an item; ignored while one is held, so a second pick-up cannot leave the first glued on.</summary>
    public void SpawnItem(GameObject item)
    {
        if (gotItem) return;
        clone_ = Instantiate(item, Transform.Position, Transform.Rotation, Transform);
        clone_.SetActive(true);
        // Colliders stay off and the body kinematic while carried, so the item neither bumps into
        // things nor falls; Throw reverses both.
        foreach (var c in clone_.GetComponents<Collider>()) c.Enabled = false;
        var rb = clone_.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        gotItem = true;
        if (gl != null) gl.gotItem = true;
        if (Mes)
        {
            Mes = false;
            if (gl != null) foreach (var t in gl.TapMessages) if (t.Exists()) t.SetActive(true);
        }
    }

    protected override void Update()
    {
        // While paused the charge is kept; if the press has ended by the time play resumes, the
        // item is thrown then.
        if (!gotItem || gl == null || gl.paused) return;
        if (gl.PressHeld() || PressBegan())
        {
            // Entered only on the first frame of a charge, so the sound plays once and the music
            // is lowered once.
            if (!capSound)
            {
                capSound = true;
                var sfx = gl.SFX.Length > 0 ? gl.SFX[0] : null;
                if (sfx != null) gl.GetComponent<AudioSource>()?.PlayOneShot(sfx, 1.5f);
                var music = gl.MusicSource;
                if (music != null) music.Volume = 0.3f;
            }
            Time.Scale = SlowMotion;
            CurrentForce += ChargeForce * Time.Delta;
            // Wraps instead of clamping: at 150 per second the charge climbs from 0 to 90 in 0.6 s
            // of Time.Delta, then starts again from 0, so the bar never reads full.
            if (CurrentForce >= MaxForce) CurrentForce = 0f;
            if (PowerBar.Exists()) PowerBar.SetActive(true);
            if (pwrB != null) pwrB.Value = CurrentForce / MaxForce;
        }
        else if (capSound) Throw();
    }

    private bool PressBegan() => gl != null && gl.PressDown();

    private void Throw()
    {
        capSound = false;
        Time.Scale = 1f;
        if (gl!.MusicHolder.Exists()) gl.MusicHolder.GetComponent<Animation>()?.Play("FadeInMusic");
        var sfx = gl.SFX.Length > 1 ? gl.SFX[1] : null;
        if (sfx != null) gl.GetComponent<AudioSource>()?.PlayOneShot(sfx, 1.5f);
        if (PowerBar.Exists()) PowerBar.SetActive(false);
        gotItem = false;
        gl.gotItem = false;
        if (clone_.Exists())
        {
            foreach (var c in clone_.GetComponents<Collider>()) c.Enabled = true;
            clone_.Transform.SetParent(null, true);
            var rb = clone_.GetComponent<Rigidbody>();
            if (rb != null)
            {
                // The body must stop being kinematic first, since a kinematic one ignores forces.
                // The carrier's velocity is assigned before the impulse adds to it; the other
                // order would wipe out the throw.
                rb.IsKinematic = false;
                if (CarrierVelocity != null) rb.Velocity = CarrierVelocity();
                rb.AddForce(clone_.Transform.Forward * CurrentForce, ForceMode.Impulse);
            }
            var spin = clone_.GetComponent<SimpleRotation>();
            if (spin != null) spin.Enabled = true;
            Destroy(clone_, ItemLifetime);
        }
        clone_ = null;
        CurrentForce = 0f;
    }
}
