/*
 * Reacts to the trigger volumes its object flies through, told apart by tag. Terrain plays the
 * fall sound and starts the game logic's fall reset; water runs the splash effect from entry to
 * exit.
 */
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;

namespace Game.Flying;

/// <summary>On the eagle: the ground ends the run; water splashes (with a sound on every second dip).</summary>
public sealed class LifeControl : Behaviour
{
    public AudioClip? Fall, WaterSplash;
    public ParticleSystem? SplashEffect;
    public int cap;
    public GameLogic? gl;
    public AudioSource? Voice;

    protected override void Start()
    {
        gl ??= FindObjectOfType<GameLogic>();
        Voice ??= gl?.GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Terrain"))
        {
            if (Fall != null) Voice?.PlayOneShot(Fall, 0.7f);
            if (gl != null) gl.StartRoutine(gl.ResetByFall(0.2f, 0));
        }
        else if (other.CompareTag("Water"))
        {
            SplashEffect?.Play();
            cap += 1;
            // Two entries make one sound: the first leaves cap at 1 in silence, the second brings
            // it to 2, plays and returns it to 0.
            if (cap >= 2)
            {
                if (WaterSplash != null) Voice?.PlayOneShot(WaterSplash, 0.7f);
                cap = 0;
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Water")) SplashEffect?.Stop();
    }
}
