using System.Numerics;
using Host;
using Animation = Host.Animation.Animation;

namespace Game.Flying;

/// <summary>
/// A rival eagle's motion: forward at a speed that closes on its target in about <see cref="speed_val"/> seconds,
/// however far it is, switching between its two flight clips every few seconds.
/// </summary>
public sealed class BotSpeed : Behaviour
{
    public const string FlyMain = "Armature|Fly_main", FreeFly = "Armature|Free_fly";

    public Transform? Target;
    public float speed, Dist, TimeSpeed;
    public float speed_val = 2f;
    public GameObject? Eagle;
    public Animation? EagleAnim;
    public bool randAnim;
    public float randTime = 4f;

    private Vector3 _startPos;
    private Quaternion _startRot;

    protected override void Awake()
    {
        _startPos = Transform.Position;
        _startRot = Transform.Rotation;
    }

    /// <summary>Back where the scene put it (a continue after a crash).</summary>
    public void ResetPose()
    {
        Transform.SetPositionAndRotation(_startPos, _startRot);
        TimeSpeed = 0;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDelta;
        TimeSpeed += dt;
        if (TimeSpeed >= randTime)
        {
            string clip = randAnim ? FreeFly : FlyMain;
            randAnim = !randAnim;
            if (EagleAnim != null && EagleAnim[clip] is { } s)
            {
                s.Speed = speed_val;
                EagleAnim.CrossFade(clip);
            }
            var rng = Engine.Current.Random;
            speed_val = rng.Range(2f, 2.5f);
            randTime = rng.Range(1, 5);
            TimeSpeed = 0;
        }
        if (Target == null) return;
        Dist = Vector3.Distance(Transform.Position, Target.Position);
        speed = Dist / speed_val;
        Transform.Position += Transform.Forward * (speed * dt);
    }
}
