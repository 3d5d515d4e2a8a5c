/*
 * Checks how rigid bodies move: forces, gravity, drag, constraints, contacts, sleeping, kinematic
 * pushing, rolling and bad input. The tests build bodies with the fixture's helpers, advance the
 * host and compare positions and velocities with values worked out by hand. One Host.Step at
 * normal time scale runs one physics step of 0.02 seconds, and the expected numbers depend on
 * that. Settling is checked within small ranges, since a resting body may sink slightly into its
 * support.
 */
using System.Numerics;

namespace Host.Tests.PhysicsTests;

using Host.Physics;

public sealed class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// Gives a body of the chosen mass without gravity, so that its velocity changes only through
    /// what the test applies.
    /// </summary>
    private Rigidbody FreeBody(float mass)
    {
        var rb = Body(Sphere("Body", new Vector3(0, 10, 0), 0.5f), mass);
        rb.UseGravity = false;
        return rb;
    }

    // F = (10, 0, 0), m = 2, dt = 0.02
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_in_one_step(ForceMode mode, float dv)
    {
        // Force gives 10 / 2 * 0.02 = 0.1 and Acceleration leaves out the mass, 10 * 0.02 = 0.2.
        // Impulse leaves out the time, 10 / 2 = 5, and VelocityChange leaves out both.
        var rb = FreeBody(2f);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(Vector3.Zero, rb.Velocity); // gathered until the step
        Host.Step();
        Assert.Equal(dv, rb.Velocity.X, 5);
        // Position advances with the velocity already updated in this step; using the old velocity
        // would leave the body at 0 here.
        Assert.Equal(0.02f * dv, rb.Position.X, 5);
        Host.Step();
        Assert.Equal(dv, rb.Velocity.X, 5); // a push lasts one step
    }

    [Fact]
    public void Gravity_drag_and_constraints_shape_the_motion()
    {
        var rb = FreeBody(1f);
        rb.UseGravity = true;
        Host.Step(10);
        // Ten steps make 0.2 seconds, so the fall speed is 9.81 * 0.2 = 1.962.
        Assert.Equal(-9.81f * 0.2f, rb.Velocity.Y, 3);

        var dragged = FreeBody(1f);
        dragged.Drag = 5f;
        dragged.Velocity = new Vector3(10, 0, 0);
        Host.Step(50);
        // A drag of 5 over one second leaves about e^-5, or 0.7 percent, of the speed, which is
        // under the 1 percent allowed.
        Assert.InRange(dragged.Velocity.X, 0f, 10f * 0.01f);

        var frozen = FreeBody(1f);
        frozen.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        frozen.AddForce(new Vector3(5, 5, 0), ForceMode.VelocityChange);
        frozen.AddTorque(new Vector3(0, 10, 0), ForceMode.VelocityChange);
        Host.Step();
        // Of the push (5, 5, 0) only y survives the frozen x axis, and the torque has no effect
        // because rotation is frozen.
        Assert.Equal(new Vector3(0, 5, 0), frozen.Velocity);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(0f, frozen.Position.X);
    }

    [Fact]
    public void Torque_spins_the_body()
    {
        var rb = FreeBody(1f);
        // Angular drag would slow the spin and spoil the exact angle expected below.
        rb.AngularDrag = 0f;
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        Host.Step(25); // 0.5 s at 2 rad/s
        Assert.Equal(2f, rb.AngularVelocity.Y, 4);
        // Half a second at 2 rad/s turns the body by 1 radian, about 57.3 degrees.
        Assert.Equal(1f * Maths.Rad2Deg, Rot.Angle(Quaternion.Identity, rb.Rotation), 1);
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_steps()
    {
        var rb = Body(Sphere("Ball", new Vector3(0, 10, 0), 0.5f));
        Host.Step(5);
        int steps = World.StepCount;
        Vector3 p = rb.Position;
        Time.Scale = 0f;
        Host.Step(30);
        Assert.Equal(steps, World.StepCount);
        Assert.Equal(p, rb.Position);
        Time.Scale = 1f;
        Host.Step();
        // Exactly one step must follow: the 30 paused frames may not be made up for once time runs
        // again.
        Assert.Equal(steps + 1, World.StepCount);
        Assert.True(rb.Position.Y < p.Y);
    }

    /// <summary>
    /// The height is that of the body's centre at rest: the radius, half the box's side, or half
    /// the capsule's height.
    /// </summary>
    public static TheoryData<string, float> Resting => new() { { "sphere", 0.5f }, { "box", 0.5f }, { "capsule", 1f } };

    [Theory]
    [MemberData(nameof(Resting))]
    public void A_dropped_body_comes_to_rest_on_the_floor_without_jitter(string shape, float restHeight)
    {
        Floor();
        var go = new GameObject("Body");
        go.Transform.Position = new Vector3(0, 3, 0);
        // A turn about the vertical axis leaves the rest heights unchanged.
        go.Transform.Rotation = Rot.Euler(0, 30, 0);
        // The cast gives the switch expression its type; assigned to a discard, the three collider
        // types have no common one to infer.
        _ = shape switch
        {
            "sphere" => (Collider)go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        var rb = go.AddComponent<Rigidbody>();
        // Falling to the floor takes about 0.7 seconds, so the 50 steps watched afterwards cover a
        // body that has had time to settle.
        Host.RunFor(2f);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 50; i++)
        {
            Host.Step();
            lo = MathF.Min(lo, rb.Position.Y);
            hi = MathF.Max(hi, rb.Position.Y);
        }
        // It may sink up to 0.02 into the floor but hover no more than 0.005 above it.
        Assert.InRange(rb.Position.Y, restHeight - 0.02f, restHeight + 0.005f);
        Assert.True(hi - lo < 1e-4f, $"moved {hi - lo} while resting");
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping());
        Assert.InRange(rb.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_stack_of_boxes_stands()
    {
        Floor();
        var bodies = new List<Rigidbody>();
        // A spacing of 1.02 for unit boxes leaves gaps of 0.02, so the crates start without
        // overlap and must close up to centres at 0.5, 1.5, 2.5 and 3.5.
        for (int i = 0; i < 4; i++)
            bodies.Add(Body(Box("Crate" + i, new Vector3(0, 0.5f + i * 1.02f, 0), Vector3.One)));
        Host.RunFor(3f);
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(bodies[i].Position.Y, 0.5f + i - 0.05f, 0.5f + i + 0.05f);
            Assert.InRange(bodies[i].Position.X, -0.01f, 0.01f);
        }
    }

    [Fact]
    public void Bodies_push_each_other_and_bounce_as_their_material_says()
    {
        // With no gravity and no floor, only the contact between the two spheres changes their
        // speeds.
        Physics.Gravity = Vector3.Zero;
        var a = Body(Sphere("A", new Vector3(-2, 0, 0), 0.5f));
        var b = Body(Sphere("B", new Vector3(2, 0, 0), 0.5f));
        a.Velocity = new Vector3(4, 0, 0);
        // The surfaces start 3 units apart and meet after 0.75 seconds at speed 4, halfway through
        // this run.
        Host.RunFor(1.5f);
        // equal masses, inelastic: they end up moving together at half the speed
        Assert.Equal(2f, a.Velocity.X, 1);
        Assert.Equal(2f, b.Velocity.X, 1);
        // The radii add up to 1, so up to 0.02 of overlap is accepted.
        Assert.True(b.Position.X - a.Position.X >= 0.98f);

        Physics.Gravity = new Vector3(0, -9.81f, 0);
        Floor(-10f).Material = new PhysicMaterial("Rubber", 0.2f, 1f);
        var ball = Body(Sphere("Ball", new Vector3(10, -5, 0), 0.5f));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial("Rubber", 0.2f, 0.8f);
        float peakAfterBounce = float.MinValue;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            Host.Step();
            // The peak counts only after the ball moves upward; otherwise its starting height of
            // -5 would be taken as the peak.
            if (ball.Velocity.Y > 1f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.Position.Y);
        }
        Assert.True(bounced);
        Assert.InRange(peakAfterBounce, -7.5f, -5.2f); // back up a good part of the 4.5 units it fell
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        Floor();
        GameObject.Find("Floor")!.Layer = 8;
        var rb = Body(Sphere("Ghost", new Vector3(0, 2, 0), 0.5f, layer: 9));
        Physics.IgnoreLayerCollision(8, 9);
        // The pair is set as (8, 9) and read as (9, 8), since the order of the layers must not
        // matter.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Host.RunFor(1f);
        // Held by the floor the body would stay near y = 0.5; a free fall of one second from 2
        // ends near -2.9.
        Assert.True(rb.Position.Y < -1f);
        Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void A_fast_body_does_not_tunnel_through_a_thin_wall()
    {
        Physics.Gravity = Vector3.Zero;
        Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
        var rb = Body(Sphere("Bullet", Vector3.Zero, 0.1f));
        // From z = 0 the plain steps would land at 4 and then 8, jumping over a wall that fills
        // only 4.95 to 5.05.
        rb.Velocity = new Vector3(0, 0, 200f); // 4 units per step
        Host.Step(10);
        Assert.True(rb.Position.Z < 5f);
    }

    [Fact]
    public void Kinematic_bodies_follow_move_position_and_push_dynamic_ones()
    {
        Physics.Gravity = Vector3.Zero;
        var pusher = Body(Box("Pusher", new Vector3(-2, 0, 0), Vector3.One));
        pusher.IsKinematic = true;
        var crate = Body(Box("Crate", new Vector3(0, 0, 0), Vector3.One));
        for (int i = 1; i <= 50; i++)
        {
            // Each step moves the target by 0.05, ending at -2 + 50 * 0.05 = 0.5.
            pusher.MovePosition(new Vector3(-2 + i * 0.05f, 0, 0));
            Host.Step();
        }
        Assert.Equal(0.5f, pusher.Position.X, 3);
        // The pusher's front face ends at x = 1, so a crate half a unit deep on each side should
        // be near 1.5; 1.4 leaves room for overlap.
        Assert.True(crate.Position.X > 1.4f, $"crate at {crate.Position.X}");
        // A kinematic body reports the velocity its moves imply: 0.05 / 0.02 = 2.5.
        Assert.Equal(2.5f, pusher.Velocity.X, 2);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed_or_hit()
    {
        Floor();
        var rb = Body(Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        Host.RunFor(1.5f);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        // The push wakes the body at once, before any step runs; a body left asleep would not
        // respond to it.
        Assert.False(rb.IsSleeping());
        Host.Step();
        Assert.True(rb.Velocity.Z > 1f);

        var other = Body(Box("Other", new Vector3(5, 0.5f, 0), Vector3.One));
        Host.RunFor(2f);
        Assert.True(other.IsSleeping());
        // The ball's front is at x = 3.4 and the crate's near face at 4.5, so at speed 10 they
        // meet after about 0.11 seconds, well within the run.
        var ball = Body(Sphere("Ball", new Vector3(3, 0.5f, 0), 0.4f), 5f);
        ball.Velocity = new Vector3(10, 0, 0);
        Host.RunFor(0.5f);
        Assert.True(other.Position.X > 5.2f);
    }

    [Fact]
    public void A_body_rests_on_a_height_field()
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(-10, 0, -10);
        var t = go.AddComponent<TerrainCollider>();
        // A new array holds zeros, so the ground is flat at y = 0 and a ball of radius 0.5 rests
        // at 0.5.
        t.SetHeights(new float[4, 4], new Vector3(20, 1, 20));
        var rb = Body(Sphere("Ball", new Vector3(0, 3, 0), 0.5f));
        Host.RunFor(2f);
        Assert.InRange(rb.Position.Y, 0.48f, 0.505f);
    }
}

/// <summary>
/// Covers what happens to bodies when objects around them are switched off, moved or copied.
/// </summary>
public sealed class RigidbodyLifecycleTests : PhysicsFixture
{
    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("move away")]
    public void A_sleeping_body_falls_when_its_support_goes(string how)
    {
        Floor();
        var shelf = Box("Shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        var rb = Body(Box("Crate", new Vector3(0, 2.6f, 0), Vector3.One));
        Host.RunFor(2f);
        // The crate must be asleep first, or its fall would not show that losing the support wakes
        // it.
        Assert.True(rb.IsSleeping());
        Assert.Same(rb, rb.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Each way takes the shelf from under the crate without touching the crate, which must
        // then drop from 2.6 to rest on the floor at 0.5.
        switch (how)
        {
            case "deactivate": shelf.GameObject.SetActive(false); break;
            case "disable collider": shelf.Enabled = false; break;
            default: shelf.Transform.Position = new Vector3(10, 2, 0); break;
        }
        Host.RunFor(1.5f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Instantiated_copies_are_separate_bodies_that_collide()
    {
        Floor();
        var template = GameObject.CreateTemplate("Ball");
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        template.AddComponent<Rigidbody>().Mass = 2f;
        var a = EngineObject.Instantiate(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        // Only the two copies count as bodies; the template adds none to the simulation.
        Assert.Equal(0, World.BodyCount - 2);
        Host.RunFor(2f);
        Assert.InRange(a.Transform.Position.Y, 0.48f, 0.505f);
        // The second ball lands on top of the first, one diameter above its centre: 0.5 + 1 = 1.5.
        Assert.InRange(b.Transform.Position.Y, 1.46f, 1.505f);
        Assert.Same(b.GetComponent<Rigidbody>(), b.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(0f, template.Transform.Position.Y);
    }
}

public sealed class RigidbodyBadInputTests : PhysicsFixture
{
    [Fact]
    public void A_non_finite_push_is_dropped_with_a_warning_and_the_body_goes_on()
    {
        Floor();
        var rb = Body(Sphere("Ball", new Vector3(0, 2, 0), 0.5f));
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        Host.Step();
        // The match is on the full text, object name included, so rewording the warning breaks
        // this test.
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Ball: rigid body velocity is not finite; reset to zero");
        Host.RunFor(2f);
        Assert.True(float.IsFinite(rb.Position.X));
        // Resting at 0.5 shows that the body kept falling after the reset instead of being frozen
        // or lost.
        Assert.InRange(rb.Position.Y, 0.48f, 0.505f);
    }
}

public sealed class RollingTests : PhysicsFixture
{
    [Fact]
    public void A_pushed_ball_rolls_on_instead_of_skidding_to_a_stop()
    {
        Floor();
        var rb = Body(Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f));
        // A few steps let the ball settle into contact before it is given its speed.
        Host.Step(5);
        rb.Velocity = new Vector3(4, 0, 0);
        Host.RunFor(2f);
        // sliding friction turns it into rolling at 5/7 of the speed; then it keeps going
        Assert.InRange(rb.Velocity.X, 2.6f, 3.0f);
        // Rolling without slip ties spin to speed by v / r; moving toward +x means turning about
        // -z, hence the sign.
        Assert.Equal(-rb.Velocity.X / 0.5f, rb.AngularVelocity.Z, 1);
        Assert.InRange(rb.Position.Y, 0.48f, 0.505f);
        // a box with the same push skids to a stop
        var crate = Body(Box("Crate", new Vector3(0, 0.5f, 5), Vector3.One));
        Host.Step(5);
        crate.Velocity = new Vector3(4, 0, 0);
        Host.RunFor(2f);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.InRange(crate.Position.X, 1.2f, 1.5f); // v² / (2 µ g) ≈ 1.36
    }
}

/// <summary>
/// Checks how a component's FixedUpdate hook and the simulation share a step.
/// </summary>
public sealed class StepOrderTests : PhysicsFixture
{
    private sealed class Pusher : Behaviour
    {
        public Rigidbody Body = null!;
        public readonly List<float> SeenX = new();
        /// <summary>
        /// Records the position before pushing, and pushes only on the first call, so later entries
        /// show steady motion at 1 unit per second.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            SeenX.Add(Body.Position.X);
            if (SeenX.Count == 1) Body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        }
    }

    [Fact]
    public void The_simulation_runs_after_the_physics_step_hooks_of_the_same_step()
    {
        var rb = Body(Sphere("Ball", Vector3.Zero, 0.5f));
        rb.UseGravity = false;
        var pusher = rb.GameObject.AddComponent<Pusher>();
        pusher.Body = rb;
        // Three steps call the hook three times: it reads 0, then 0.02 and 0.04, as each step at
        // speed 1 adds 0.02.
        Host.Step(3);
        // the push given in the first step's hook moved the body in that same step
        Assert.Equal([0f, 0.02f, 0.04f], pusher.SeenX.Select(x => MathF.Round(x, 5)));
    }
}
