using System.Numerics;
using Game.Art.Horse;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Locomotion;
using Host.Physics;
using Host.Riding;

namespace Game.Outdoor.Horse;

/// <summary>An archery target's face: counts the arrows that stick in it, thunks and gives a little shake.</summary>
public sealed class RanchTarget : Behaviour
{
    public AudioSource? audioSource;
    public int hits;

    /// <summary>Seconds a hit target wobbles.</summary>
    public const float WobbleSeconds = 0.6f;
    private float _wobble = -1f;

    public void Hit()
    {
        hits++;
        if (audioSource.Exists()) audioSource.Play();
        _wobble = 0f;
    }

    protected override void Update()
    {
        if (_wobble < 0f) return;
        _wobble += Engine.Current.Time.DeltaTime;
        float left = 1f - _wobble / WobbleSeconds;
        if (left <= 0f)
        {
            _wobble = -1f;
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        Transform.LocalRotation = Rot.Euler(7f * left * MathF.Sin(_wobble * 30f), 0, 0);
    }
}

/// <summary>
/// A rider's look and sounds: the animator's "Ride" and "Aim" follow the riding and the bow, an arrow loosed
/// twangs, and one that sticks in a target counts there.
/// </summary>
public sealed class RiderPose : Behaviour
{
    public Rider? rider;
    public RiderCombat? combat;
    public Animator? animator;
    public AudioSource? source;
    public AudioClip? twangClip;

    private Action<Arrow>? _onShoot;
    private Action<Arrow, Collider>? _onStuck;

    protected override void OnEnable()
    {
        _onShoot ??= OnShoot;
        _onStuck ??= OnStuck;
        if (combat.Exists()) combat.OnShoot += _onShoot;
    }

    protected override void OnDisable()
    {
        if (combat.Exists() && _onShoot != null) combat.OnShoot -= _onShoot;
    }

    protected override void Update()
    {
        if (!animator.Exists()) return;
        animator.SetBool(HorseAnimators.Ride, rider.Exists() && rider.IsRiding);
        animator.SetBool(HorseAnimators.Aim, combat.Exists() && combat.IsAiming);
    }

    private void OnShoot(Arrow arrow)
    {
        if (source.Exists() && twangClip != null) source.PlayOneShot(twangClip);
        arrow.Stuck += _onStuck;
    }

    private void OnStuck(Arrow arrow, Collider c)
    {
        arrow.Stuck -= _onStuck;
        if (c.GetComponentInParent<RanchTarget>() is { } t) t.Hit();
    }
}

/// <summary>A horse's sounds: hooves on every step while it moves (faster with its pace), a neigh on action 1.</summary>
public sealed class HorseVoice : Behaviour
{
    /// <summary>Seconds between hoof beats at a walk; a run beats three times as fast.</summary>
    public const float WalkBeat = 0.42f;

    public AnimalLocomotion? animal;
    public AudioSource? source;
    public AudioClip? hoofClip, neighClip;
    private float _beat;
    private int _lastAction;
    private Vector3 _last;

    protected override void Start() => _last = Transform.Position;

    protected override void Update()
    {
        if (!animal.Exists() || !source.Exists()) return;
        float dt = Engine.Current.Time.DeltaTime;
        if (animal.ActionID != _lastAction)
        {
            _lastAction = animal.ActionID;
            if (_lastAction == AnimalLocomotion.ActionHowl && neighClip != null) source.PlayOneShot(neighClip, 0.9f);
        }
        var p = Transform.Position;
        float speed = dt > 0f ? new Vector2(p.X - _last.X, p.Z - _last.Z).Length() / dt : 0f;
        _last = p;
        if (speed < 0.3f || !animal.IsGrounded || hoofClip == null) { _beat = 0f; return; }
        _beat -= dt;
        if (_beat > 0f) return;
        _beat = WalkBeat / Maths.Clamp(speed / 2f, 1f, 3f);
        source.PlayOneShot(hoofClip, 0.5f);
    }
}

/// <summary>A horse nobody rides grazes now and then and looks up again.</summary>
public sealed class HorseIdle : Behaviour
{
    public AnimalLocomotion? animal;
    private float _next = 2f;

    protected override void Start() => _next = 1f + Engine.Current.Random.Range(0f, 4f);

    protected override void Update()
    {
        if (!animal.Exists() || animal.InputPart is { Enabled: true }) return;
        _next -= Engine.Current.Time.DeltaTime;
        if (_next > 0f) return;
        if (animal.IsAction) animal.SetActionNumber(0);
        else animal.PlayAction(AnimalLocomotion.ActionEat);
        _next = 4f + Engine.Current.Random.Range(0f, 5f);
    }
}

/// <summary>The ambient sounds follow whoever rides, and start with the scene.</summary>
public sealed class RanchAmbienceFollow : Behaviour
{
    public HorseExploreUI? screen;
    public AmbientSoundManager? ambience;

    protected override void Start()
    {
        if (ambience.Exists()) ambience.Activate();
    }

    protected override void Update()
    {
        if (!ambience.Exists() || !screen.Exists()) return;
        var who = screen.currentRider != 0 ? screen.girl : screen.boy;
        if (who.Exists()) ambience.PlayerObject = who.Transform;
    }
}

/// <summary>
/// Key moments of the ranch for screenshots ("ride": mounted and trotting; "shoot": bow out, an arrow on its way
/// to a target; "lock": the girl's panel; "guide": the bow guide), opened by the debug open-panel setting.
/// </summary>
public sealed class RanchStage : Behaviour
{
    public static readonly string[] Moments = ["ride", "shoot", "lock", "guide"];
    public HorseExploreUI? screen;

    public void Play(string moment) => StartRoutine(Run(moment));

    private System.Collections.IEnumerator Run(string moment)
    {
        if (!screen.Exists()) yield break;
        yield return new WaitSeconds(0.2f);
        var rider = screen.riderPerson;
        switch (moment)
        {
            case "lock":
                screen.RiderButtonClick("1");
                break;
            case "guide":
                screen.WeaponEquip();
                break;
            case "ride" or "shoot" when rider.Exists() && rider.StoredMount is { } horse:
                rider.Transform.Position = horse.Transform.Position + new Vector3(-1f, 0, 0);
                yield return new WaitSeconds(0.2f);
                screen.MountButton();
                yield return null;
                if (moment == "ride")
                {
                    screen.ButtonSpeedClick();
                    TouchInput.Active.SetWidgetStick(new Vector2(0.15f, 1f));
                    yield return new WaitSeconds(1.5f);
                    break;
                }
                horse.Transform.Rotation = Rot.Euler(0, 180f, 0);
                if (screen.mlookCamera.Exists()) screen.mlookCamera.Snap();
                Prefs.SetInt(HorseExploreUI.GuideKey, 1);
                screen.WeaponEquip();
                yield return new WaitSeconds(0.7f);
                if (screen.targetTrans.Exists()) screen.targetTrans.Position = new Vector3(0, 1.5f, -19.8f);
                screen.WeaponAttrick();
                yield return new WaitSeconds(0.3f);
                screen.WeaponAttrickUp();
                break;
        }
    }
}
