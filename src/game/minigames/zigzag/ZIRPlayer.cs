/*
 * Moves the vehicle along its heading each frame and answers the messages that steer, crash or
 * revive it. SetTurn only stores the wanted heading and Update eases towards it, while
 * SetRestartposition changes the heading at once. Die reports to the controller and deactivates
 * the object, which has to be activated again before it can drive on.
 */
using Host;
using Host.Audio;

namespace Zigzag;

/// <summary>The vehicle: drives forward along its heading, turns to the heading it is sent, and crashes by message.</summary>
public sealed class ZIRPlayer : Behaviour
{
    public Transform thisTransform = null!;
    public GameObject? gameController;
    public float speed = 0.1f;
    public float turnSpeed = 100;
    public float turnDirection;
    public Transform[] wheels = [];
    public GameObject? deathEffect;
    public string animationVictory = "PlayerVictory";
    public bool isVictorious;
    public AudioClip[] soundTurn = [];
    public string soundSourceTag = "GameController";
    public GameObject? soundSource;

    private float _heading, _roll;

    protected override void Awake() => thisTransform = Transform;

    protected override void Start()
    {
        gameController ??= GameObject.FindWithTag("GameController");
        if (soundSourceTag.Length > 0) soundSource ??= GameObject.FindWithTag(soundSourceTag);
        _heading = thisTransform.EulerAngles.Y;
    }

    /// <summary>The heading in degrees about the vertical axis (0 is +z, 90 is +x).</summary>
    public float Heading => _heading;

    protected override void Update()
    {
        if (Time.Scale <= 0 || isVictorious) return;
        float dt = Time.Delta;
        // The share of the remaining angle covered this frame, capped at 1 to prevent overshoot. A
        // turnSpeed of 5 at 0.02 seconds covers a tenth; 100 gives 2, capped to 1, and finishes
        // the turn in one frame.
        float f = Maths.Clamp01(turnSpeed * dt);
        // Easing by a share never quite arrives, so the last 5 degrees are snapped.
        if (MathF.Abs(Maths.DeltaAngle(_heading, turnDirection)) > 5f) _heading = Maths.LerpAngle(_heading, turnDirection, f);
        else _heading = turnDirection;
        // The vehicle leans by half the angle still to turn and levels out as the turn completes.
        _roll = Maths.LerpAngle(_roll, Maths.DeltaAngle(_heading, turnDirection) * 0.5f, f);
        thisTransform.Rotation = Rot.Euler(0, _heading, _roll);
        var forward = Rot.Euler(0, _heading, 0).Rotate(Vec.Forward);
        thisTransform.Position += forward * (speed * dt);
        // 360 / π degrees per unit travelled is the rolling rate of a wheel of diameter 1, whose
        // circumference is π.
        foreach (var w in wheels) if (w != null) w.Rotate(new System.Numerics.Vector3(speed * dt * 360f / MathF.PI, 0, 0));
    }

    public void SetTurn(float direction)
    {
        turnDirection = direction;
        if (soundTurn.Length > 0) soundSource?.GetComponent<AudioSource>()?.PlayOneShot(soundTurn[Rand.Range(0, soundTurn.Length)]);
    }

    public void SetRestartposition(float direction)
    {
        turnDirection = direction;
        var p = thisTransform.LocalPosition;
        // Steps back one unit along the axis of the other road direction: a new heading of 90 (+x)
        // moves it back in z, and 0 (+z) moves it back in x.
        if (direction >= 45) p.Z -= 1; else p.X -= 1;
        thisTransform.LocalPosition = p;
        // the revived vehicle faces the new way at once, so it does not drive on along the old one
        _heading = direction;
        _roll = 0;
        thisTransform.Rotation = Rot.Euler(0, _heading, 0);
    }

    public void Die(int deathType)
    {
        // The object is inactive after the first crash, so further hits do not report the crash
        // again.
        if (!GameObject.ActiveInHierarchy || isVictorious) return;
        gameController?.SendMessage("GameOver", 2f, false);
        if (deathEffect != null) Instantiate(deathEffect, thisTransform.Position, thisTransform.Rotation);
        GameObject.SetActive(false);
    }

    public void Victory()
    {
        // From here Update no longer drives the vehicle and Die is ignored.
        isVictorious = true;
        GetComponentInChildren<Host.Animation.Animation>()?.Play(animationVictory);
    }
}
