/*
 * Checks the rotation convention, parent and child poses, movement helpers and layer rules of game
 * objects. Expected vectors are worked out by hand for a left-handed space with Y up, where a yaw
 * of 90 degrees turns +Z to +X and +X to -Z. Near compares them with a small tolerance, because
 * rotations in float do not land on exact values.
 */
using System.Numerics;

namespace Host.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last case pins the order of the axes: +X is untouched by the pitch and then yawed to -Z.
    /// Yawing first would give -Z and the pitch would then lift it to +Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // turning right: forward becomes +X
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // pitching down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // rolling: right becomes up
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]  // Z, then X, then Y
    public void Euler_angles_follow_the_left_handed_y_up_convention(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
        => Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), Rot.Euler(ex, ey, ez)));

    [Fact]
    public void World_and_local_pose_through_a_hierarchy()
    {
        using var host = Hosts.New();
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").Transform;
        child.Position = new Vector3(10, 0, 2);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.Position);
        // The world offset (0, 0, 2) is two units against the parent's right, which points to -Z;
        // dividing by the scale of 2 leaves -1 on X.
        Near(new Vector3(-1, 0, 0), child.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        Near(Vec.Forward, child.Forward); // its world rotation stayed too
        // The same yaw may be reported as 270 or -90, so values above 180 are folded back before
        // comparing.
        Near(new Vector3(0, -90, 0), child.LocalEulerAngles with { Y = child.LocalEulerAngles.Y > 180 ? child.LocalEulerAngles.Y - 360 : child.LocalEulerAngles.Y });

        parent.Position = new Vector3(0, 5, 0);
        // The parent moved by (-10, 5, 0), and the child follows by the same amount.
        Near(new Vector3(0, 5, 2), child.Position);
        // With worldPositionStays false the local values are kept, so the old local position
        // becomes the world position.
        child.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-1, 0, 0), child.Position);
    }

    [Fact]
    public void Translate_rotate_and_look_at()
    {
        using var host = Hosts.New();
        var t = new GameObject("T").Transform;
        t.Rotate(new Vector3(0, 90, 0));
        // Moves along the object's own forward, which the yaw has just turned to +X.
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), relativeToSelf: false);
        Near(new Vector3(1, 0, 1), t.Position);
        // From (1, 0, 1) the target lies straight along -Z.
        t.LookAt(new Vector3(1, 0, -5));
        Near(Vec.Back, t.Forward);
        Near(Vec.Up, t.Up);
        // Swings the position about the origin: +X goes to -Z and +Z to +X, so (1, 0, 1) becomes
        // (1, 0, -1).
        t.RotateAround(Vector3.Zero, Vec.Up, 90f);
        Near(new Vector3(1, 0, -1), t.Position);
        Assert.Throws<InvalidOperationException>(() => t.SetParent(t));
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_deactivates()
    {
        using var host = Hosts.New();
        var j = new Journal();
        var r = j.Add<Recorder>("R");
        var off = new GameObject("Off");
        off.SetActive(false);
        r.Transform.SetParent(off.Transform);
        Assert.Equal(["R.OnDisable"], j.Lines);
        Assert.False(r.GameObject.ActiveInHierarchy);
        // The object's own flag is untouched; only its state within the hierarchy changed.
        Assert.True(r.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An index without a name, even 32 which is out of range, gives an empty string and no
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(20, "Player")]
    [InlineData(0, "Default")]
    [InlineData(2, "Ignore Raycast")]
    [InlineData(31, "")]
    [InlineData(32, "")]
    public void Layer_names(int index, string name) => Assert.Equal(name, Layers.LayerToName(index));

    [Fact]
    public void Layers_are_zero_to_thirty_one()
    {
        using var host = Hosts.New();
        var go = new GameObject("G") { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        // The refused assignment must leave the earlier layer in place.
        Assert.Equal(31, go.Layer);
    }
}
