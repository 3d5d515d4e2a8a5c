/*
 * Drives the breakout power-ups, which fall each frame until the trigger test in PowerUpBase
 * accepts the paddle and starts the Pickup coroutine. Pickup calls the virtual OnPickup first,
 * where each subclass applies its effect, and only then hides the object and plays the sound. The
 * object is hidden rather than destroyed, because ChangeSpeed runs its slow motion as a coroutine
 * on that same object and needs its Update to keep measuring real time. One static flag keeps two
 * slow motions from writing Time.Scale together.
 */
using System.Collections;
using System.Numerics;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;

namespace Game.MiniGames.Breakout;

/// <summary>A falling power-up: picked up when it touches "Paddle", then hidden (it keeps falling) while its sound plays.</summary>
public class PowerUpBase : Behaviour
{
    public float DropSpeed = 5f;
    public AudioClip? Sound;

    /// <summary>The power-up has been picked up.</summary>
    public bool PickedUp { get; private set; }

    protected override void Start()
    {
        if (GetComponent<AudioSource>() is { } a) a.PlayOnAwake = false;
    }

    protected override void Update() => Transform.Position += new Vector3(0, 0, -DropSpeed) * Time.Delta;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PickedUp || other.GameObject.Name != "Paddle") return;
        // Set before the coroutine starts, so a further trigger contact cannot apply the effect
        // twice.
        PickedUp = true;
        StartRoutine(Pickup());
    }

    private IEnumerator Pickup()
    {
        OnPickup();
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        foreach (var r in GetComponentsInChildren<Renderer>()) r.Enabled = false;
        float wait = 0f;
        if (GetComponent<AudioSource>() is { } a && Sound != null)
        {
            // Matches the pitch to the current time scale, so at scale 0.5 the sound plays at half
            // pitch.
            a.Pitch = Time.Scale;
            a.PlayOneShot(Sound);
            wait = Sound.Length;
        }
        yield return new WaitSeconds(wait);
    }

    public virtual void OnPickup() { }
}

/// <summary>Grows (or shrinks) the paddle, never below <see cref="MinimalPaddleSize"/>.</summary>
public sealed class ChangeSize : PowerUpBase
{
    public Vector3 SizeIncrease;
    public Vector3 MinimalPaddleSize = new(0.4f, 1f, 0.4f);

    public override void OnPickup()
    {
        var paddle = FindObjectOfType<Paddle>();
        if (paddle == null) return;
        var s = paddle.Transform.LocalScale + SizeIncrease;
        // The floor holds per axis: an x scale of 1 with an increase of -0.8 gives 0.2 and is
        // raised to 0.4, while z keeps its own result.
        paddle.Transform.LocalScale = Vector3.Max(s, MinimalPaddleSize);
    }
}

/// <summary>Another ball from the power-up's place.</summary>
public sealed class ExtraBall : PowerUpBase
{
    public GameObject? BallTemplate;

    public override void OnPickup()
    {
        if (BallTemplate == null) return;
        var ball = Instantiate(BallTemplate, Transform.Position, Quaternion.Identity);
        ball.SetActive(true);
        // Without aiming, Launch picks a random upward direction, so the new ball does not head
        // for the pointer that is steering the paddle.
        ball.GetComponent<Ball>()?.Launch(aimAtPointer: false);
    }
}

/// <summary>
/// Slow motion on real time: eases the time scale down to half, holds it, eases back. A second pickup while it runs
/// only sounds. While play is paused the effect holds and leaves the time scale alone.
/// </summary>
public sealed class ChangeSpeed : PowerUpBase
{
    /// <summary>
    /// Shared by all slow-motion pickups. GameBreakManager.Start clears it too, because a coroutine
    /// cut off before its last line would leave it true and block later effects.
    /// </summary>
    public static bool IsEffectAlreadyInProgress;

    public float WantedTimeScale = 0.5f;
    public float EffectLength = 2f;
    public AnimationCurve BeginCurve = AnimationCurve.EaseInOut(0, 1, 1, 0);
    public float BeginLength = 0.8f;
    public AnimationCurve EndCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float EndLength = 0.4f;
    public float deltaTime;
    public float previousTime;

    static ChangeSpeed() => ProcessStatics.Register(static () => IsEffectAlreadyInProgress = false);

    protected override void Start()
    {
        base.Start();
        // Seeds the clock so that the first Update measures one frame rather than the whole
        // running time.
        previousTime = Time.Realtime;
    }

    protected override void Update()
    {
        base.Update();
        // Measured on frames where play is paused too, so the first step after a pause is one
        // frame long and not the length of the pause.
        deltaTime = Time.Realtime - previousTime;
        previousTime = Time.Realtime;
    }

    public override void OnPickup()
    {
        if (!IsEffectAlreadyInProgress) StartRoutine(StartSlowMotionEffect());
    }

    private static bool Paused => GameBreakManager.instance is { IsPaused: true };

    public IEnumerator StartSlowMotionEffect()
    {
        IsEffectAlreadyInProgress = true;
        float t = 0;
        while (t < BeginLength)
        {
            if (!Paused)
            {
                t += deltaTime;
                // The curve falls from 1 to 0, so the scale goes from 1 to WantedTimeScale; at a
                // curve value of 0.5 it is 0.75.
                Time.Scale = Maths.Lerp(WantedTimeScale, 1f, BeginCurve.Evaluate(Maths.Clamp01(t / BeginLength)));
            }
            yield return null;
        }
        t = 0;
        while (t < EffectLength)
        {
            if (!Paused) t += deltaTime;
            yield return null;
        }
        t = 0;
        while (t < EndLength)
        {
            if (!Paused)
            {
                t += deltaTime;
                Time.Scale = Maths.Lerp(WantedTimeScale, 1f, EndCurve.Evaluate(Maths.Clamp01(t / EndLength)));
            }
            yield return null;
        }
        IsEffectAlreadyInProgress = false;
    }
}
