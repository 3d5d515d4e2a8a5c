/*
 * Drives a four-wheeled box car through the physics host and checks its suspension, motor, brake,
 * steering, wheel pose, ray queries and wheel registration. Car builds the body and its wheels,
 * while the inherited fixture supplies Floor and Host. The driving tests first run the host for a
 * second so the car rests on its springs, then set torque or steering on the wheels, run again and
 * read the result from the body and the wheels. Expected values are mostly ranges, because the
 * outcome is simulated.
 */
using System.Numerics;

namespace Host.Tests.PhysicsTests;

using Host.Physics;
using Host.Physics.Vehicles;

public sealed class WheelColliderTests : PhysicsFixture
{
    private const float Mass = 1000f;

    /// <summary>A 1000 kg box car with four wheels whose suspension tops sit at the body's origin.</summary>
    private (Rigidbody body, WheelCollider[] wheels) Car(Vector3 at, float yaw = 0f)
    {
        var go = new GameObject("Car");
        go.Transform.Position = at;
        go.Transform.Rotation = Rot.Euler(0, yaw, 0);
        var chassis = go.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, 0.4f, 0);
        chassis.Size = new Vector3(1.8f, 0.5f, 3.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        var wheels = new WheelCollider[4];
        int i = 0;
        // The outer loop runs over z, so indices 0 and 1 are the front pair and 2 and 3 the rear
        // pair, with x = -0.8 first in each. Tests pick wheels by these indices, so changing the
        // loop order would steer the wrong axle.
        foreach (float z in new[] { 1.2f, -1.2f })
            foreach (float x in new[] { -0.8f, 0.8f })
            {
                var w = new GameObject("Wheel" + i);
                w.Transform.SetParent(go.Transform, false);
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                wheels[i++] = w.AddComponent<WheelCollider>();
            }
        return (rb, wheels);
    }

    private static float Forward(Rigidbody rb) => Vector3.Dot(rb.Velocity, rb.Transform.Forward);

    [Fact]
    public void A_car_settles_on_its_springs_with_the_weight_shared()
    {
        Floor();
        var (rb, wheels) = Car(new Vector3(0, 1f, 0));
        Host.RunFor(3f);
        // Spring compression at rest is the load on one wheel divided by the stiffness: 1000 *
        // 9.81 / 4 = 2452.5 N, over 35000 N/m, gives about 0.07 m.
        float share = Mass * 9.81f / 4f / 35000f;
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.InRange(w.compression, share * 0.9f, share * 1.1f);
            Assert.InRange(w.SprungMass, Mass / 4f * 0.9f, Mass / 4f * 1.1f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal("Floor", hit.Collider.GameObject.Name);
        }
        // The body rests lower than 0.65 by the compression, so near 0.58, give or take 0.01.
        Assert.InRange(rb.Transform.Position.Y, 0.65f - share - 0.01f, 0.65f - share + 0.01f);
        Assert.True(rb.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Motor_torque_rolls_the_car_forward_and_the_brake_stops_it()
    {
        Floor(size: 400f);
        // Starting at 0.6 is just above the resting height of about 0.58, so the car barely drops.
        // The yaw of 90 points its forward axis along +X, which is why the distance is read from
        // X.
        var (rb, wheels) = Car(new Vector3(0, 0.6f, 0), yaw: 90f);
        Host.RunFor(1f);
        foreach (var w in wheels) w.MotorTorque = 300f;
        Host.RunFor(3f);
        float speed = Forward(rb);
        Assert.True(speed > 2f, $"speed {speed}");
        Assert.True(rb.Transform.Position.X > 3f);
        // rolling, not spinning: the tyres' surface speed matches the ground speed
        float surface = wheels[0].Rpm * 2f * MathF.PI / 60f * wheels[0].Radius;
        // Rpm * 2π / 60 is radians per second, and times the radius it is metres per second. At a
        // ground speed of 2 the tyre surface must move at 1.8 to 2.3, so a wheel spinning on the
        // spot fails.
        Assert.InRange(surface, speed * 0.9f, speed * 1.15f);
        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 5000f; }
        Host.RunFor(3f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still {rb.Velocity} after braking from {speed}");
        Assert.Equal(0f, wheels[0].Rpm, 3);
    }

    [Fact]
    public void Reverse_torque_backs_the_car_up()
    {
        Floor(size: 400f);
        var (rb, wheels) = Car(new Vector3(0, 0.6f, 0));
        Host.RunFor(1f);
        foreach (var w in wheels) w.MotorTorque = -300f;
        Host.RunFor(2f);
        Assert.True(Forward(rb) < -1f);
        Assert.True(wheels[2].Rpm < 0f);
    }

    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(-20f, -1f)]
    public void Steered_front_wheels_turn_the_car_and_the_tyres_hold_it_in_the_bend(float steer, float sign)
    {
        Floor(size: 400f);
        var (rb, wheels) = Car(new Vector3(0, 0.6f, 0));
        Host.RunFor(1f);
        foreach (var w in wheels) w.MotorTorque = 200f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = steer;
        Host.RunFor(3f);
        float yaw = Rot.ToEuler(rb.Transform.Rotation).Y;
        // Brings the angle into a signed range, so a left turn read as 330 becomes -30 and, times
        // a sign of -1, passes as 30.
        if (yaw > 180f) yaw -= 360f;
        Assert.True(yaw * sign > 20f, $"yaw {yaw}");
        // gripping tyres: the rear axle slips at an angle within the tyres' grip, it does not slide away
        Vector3 rear = rb.GetPointVelocity(rb.Transform.TransformPoint(new Vector3(0, 0, -1.2f)));
        float sideways = Vector3.Dot(rear, rb.Transform.Right), along = Vector3.Dot(rear, rb.Transform.Forward);
        // The sideways limit scales with forward speed: at 5 m/s the rear axle may drift by less
        // than 1 m/s.
        Assert.True(along > 2f && MathF.Abs(sideways) < 0.2f * along, $"sideways {sideways} at {along}");
        Assert.True(wheels[2].GetGroundHit(out var hit) && MathF.Abs(hit.SidewaysSlip) < 0.2f);
        Assert.InRange(rb.Transform.Up.Y, 0.98f, 1f);
    }

    [Fact]
    public void A_wheel_off_the_ground_hangs_at_full_travel_and_spins_freely()
    {
        var (rb, wheels) = Car(new Vector3(0, 5f, 0));
        rb.UseGravity = false;
        wheels[0].MotorTorque = 50f;
        Host.Step(10);
        Assert.False(wheels[0].IsGrounded);
        wheels[0].GetWorldPose(out var pos, out _);
        // With no ground and no gravity the body stays at height 5, so the wheel's centre hangs a
        // full suspension length below it.
        Assert.Equal(5f - wheels[0].SuspensionDistance, pos.Y, 3);
        Assert.True(wheels[0].Rpm > 0f);
        Assert.Equal(0f, wheels[1].Rpm);
    }

    [Fact]
    public void World_pose_follows_the_suspension_steering_and_spin()
    {
        Floor(size: 400f);
        var (_, wheels) = Car(new Vector3(0, 0.6f, 0));
        Host.RunFor(1f);
        var w = wheels[0];
        w.SteerAngle = 30f;
        w.GetWorldPose(out var pos, out var rot);
        Assert.Equal(w.Radius, pos.Y, 2); // the wheel's centre is one radius above the floor
        Assert.Equal(30f, Rot.ToEuler(rot).Y, 1);
        foreach (var x in wheels) x.MotorTorque = 300f;
        // Steering goes back to zero so that only spin can turn the wheel's pose away from its
        // transform.
        w.SteerAngle = 0f;
        Host.Step(20);
        w.GetWorldPose(out _, out var rolled);
        // The absolute value is taken because q and -q are the same rotation. A dot product below
        // 0.9999 means the two differ by more than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rolled, w.Transform.Rotation)) < 0.9999f);
    }

    [Fact]
    public void Queries_pass_through_wheels_and_wheels_ignore_their_own_body()
    {
        Floor(size: 400f);
        var (rb, wheels) = Car(new Vector3(0, 0.6f, 0));
        // a skirt below the suspension tops: the wheels' rays must pass over it
        var skirt = new GameObject("Skirt");
        skirt.Transform.SetParent(rb.Transform, false);
        var sb = skirt.AddComponent<BoxCollider>();
        sb.Center = new Vector3(0, -0.12f, 0);
        // The skirt spans local heights -0.14 to -0.10 and reaches x = 0.85 and z = 1.5, so it
        // lies right under the wheels at 0.8 and 1.2. A ray that failed to ignore it would report
        // Skirt, not Floor.
        sb.Size = new Vector3(1.7f, 0.04f, 3.0f);
        Host.RunFor(2f);
        Assert.All(wheels, w => Assert.Equal("Floor", (w.GetGroundHit(out var h) ? h.Collider.GameObject.Name : "")));
        // a ray along the axle line, below the chassis and the skirt, meets nothing
        wheels[0].GetWorldPose(out var at, out _);
        // The ray runs from 5 before the first wheel to 5 past it, crossing both front wheels. The
        // usings stand below the namespace line, so a type called Physics is found before the
        // Host.Physics namespace.
        Assert.False(Physics.Raycast(at + new Vector3(-5f, -0.15f, 0), Vec.Right, out _, 10f));
        Assert.Equal(4, Host.Engine.Subsystem<VehicleWorld>().WheelCount);
    }

    [Fact]
    public void More_sub_steps_at_low_speed_keep_a_braked_car_still()
    {
        Floor(size: 400f);
        var (rb, wheels) = Car(new Vector3(0, 0.6f, 0));
        wheels[0].ConfigureVehicleSubsteps(5f, 5, 1);
        Host.RunFor(1f);
        // A speed of 3 is below the 5 given to ConfigureVehicleSubsteps, so braking happens in the
        // low-speed range.
        rb.Velocity = rb.Transform.Forward * 3f;
        foreach (var w in wheels) w.BrakeTorque = 5000f;
        Host.RunFor(2f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.All(wheels, w => Assert.Equal(0f, w.Rpm, 3));
    }

    [Fact]
    public void A_disabled_wheel_leaves_the_vehicle_world()
    {
        var (_, wheels) = Car(new Vector3(0, 0.6f, 0));
        Host.Step();
        wheels[3].GameObject.SetActive(false);
        // No step runs between the switch and the count, so the change has to show at once.
        Assert.Equal(3, Host.Engine.Subsystem<VehicleWorld>().WheelCount);
        wheels[3].GameObject.SetActive(true);
        Assert.Equal(4, Host.Engine.Subsystem<VehicleWorld>().WheelCount);
    }
}
