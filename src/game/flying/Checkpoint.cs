using Host;

namespace Game.Flying;

/// <summary>Turns a checkpoint ring to face along the line from the camera, so it is always flown through square on.</summary>
public sealed class Checkpoint : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        target ??= Host.Rendering.Camera.Main?.Transform;
        if (target == null) return;
        var away = Transform.Position - target.Position;
        if (away.LengthSquared() < 1e-6f) return;
        var look = Rot.LookRotation(away, Vec.Up);
        Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, look, Maths.Clamp01(2f * Time.Delta));
    }
}
