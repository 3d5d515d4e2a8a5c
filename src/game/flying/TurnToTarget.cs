using System.Numerics;
using Host;

namespace Game.Flying;

/// <summary>Turns a rival eagle toward the target its <see cref="BotSpeed"/> flies to, banking into the turn.</summary>
public sealed class TurnToTarget : Behaviour
{
    public BotSpeed? Bot;
    /// <summary>How quickly the heading follows, per second.</summary>
    public float TurnRate = 2.5f;

    protected override void Start() => Bot ??= GetComponent<BotSpeed>();

    protected override void Update()
    {
        var target = Bot?.Target;
        if (target == null) return;
        var to = target.Position - Transform.Position;
        if (to.LengthSquared() < 1e-4f) return;
        var look = Rot.LookRotation(to, Vec.Up);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Maths.Clamp01(TurnRate * Time.Delta));
    }
}
