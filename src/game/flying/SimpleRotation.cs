using Host;

namespace Game.Flying;

/// <summary>Spins the object about its local forward axis (<see cref="VecX"/>) and/or up axis (<see cref="VecY"/>).</summary>
public sealed class SimpleRotation : Behaviour
{
    public float speedRot = 180f;
    public bool VecY;
    public bool VecX = true;

    protected override void Update()
    {
        float a = speedRot * Time.Delta;
        if (VecX) Transform.Rotate(Vec.Forward, a);
        if (VecY) Transform.Rotate(Vec.Up, a);
    }
}
