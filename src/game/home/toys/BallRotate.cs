using System.Numerics;
using Host;

namespace Game.Home.Toys;

/// <summary>Spins the ball's mesh while the ball flies (enabled by the volley).</summary>
public sealed class BallRotate : Behaviour
{
    /// <summary>Degrees per second about the local x axis (a forward roll).</summary>
    public float DegreesPerSecond = 540f;
    public Transform? Mesh;

    protected override void Update()
    {
        var t = Mesh.Exists() ? Mesh : Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Host.Rot.Euler(DegreesPerSecond * Time.Delta, 0, 0));
    }
}
