/*
 * Runs two bodies joined by a spring joint in a headless host and checks where the free one ends
 * up. The joint sits on a kinematic body, so the connected body does the moving, with gravity off
 * to leave the spring as its only pull.
 */
using System.Numerics;
using Host.Physics;
using Host.Testing;

namespace Host.Tests.PhysicsTests;

public class SpringJointTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(8f, true)]
    public void A_connected_body_is_pulled_back_and_the_damper_settles_it(float damper, bool settles)
    {
        using var host = new HeadlessHost();
        var goat = new GameObject("Goat");
        goat.AddComponent<Rigidbody>().IsKinematic = true;
        var joint = goat.AddComponent<SpringJoint>();
        joint.Spring = 40f;
        joint.Damper = damper;
        var corn = new GameObject("Corn");
        corn.Transform.Position = new Vector3(3, 0, 0);
        var body = corn.AddComponent<Rigidbody>();
        body.UseGravity = false;
        joint.Connect(body);
        host.RunFor(0.3f);
        Assert.True(corn.Transform.Position.X < 2.5f, "pulled in");
        Assert.Equal(Vector3.Zero, goat.Transform.Position);
        host.RunFor(6f);
        // Both halves are needed, since an undamped body has almost no speed at the end of a swing
        // and almost no distance at the middle, so either alone could pass for rest.
        bool still = joint.CurrentDistance < 0.3f && body.Velocity.Length() < 0.5f;
        Assert.Equal(settles, still);
    }

    [Fact]
    public void Within_its_slack_the_spring_does_not_pull()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        a.AddComponent<Rigidbody>().IsKinematic = true;
        var joint = a.AddComponent<SpringJoint>();
        // The bodies start 3 apart, inside this limit of 5, so no force should act and X stays at
        // 3.
        joint.MaxDistance = 5f;
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(3, 0, 0);
        var rb = b.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        joint.Connect(rb);
        host.RunFor(1f);
        Assert.Equal(3f, b.Transform.Position.X, 4);
    }
}
