/*
 * Checks which contact hooks fire, how often, on which objects and with what data, for 3D triggers
 * and solid collisions. Tests put a ContactRecorder on the objects involved, step the host, then
 * compare the recorded "Kind:Name" strings, whose order and number matter. TriggerScene supplies
 * the overlap used by the trigger tests, while the collision tests drop or shoot a ball at a
 * static box. Recorders have to be added before the step that makes the contact, or they miss the
 * enter.
 */
using System.Numerics;

namespace Host.Tests.PhysicsTests;

using Host.Physics;

public sealed class ContactEventTests : PhysicsFixture
{
    /// <summary>A kinematic body "Mover" whose sphere sits on a child "Ball"; a static trigger box "Zone" at the origin.</summary>
    private (GameObject mover, GameObject ball, BoxCollider zone) TriggerScene(Vector3 moverAt)
    {
        // The box reaches 1 unit from the origin and the ball has a radius of 0.5, so along an
        // axis they overlap while the mover is less than 1.5 away.
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var mover = new GameObject("Mover");
        mover.Transform.Position = moverAt;
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = new GameObject("Ball");
        // Passing false keeps the ball's local position at zero, so it sits exactly at the mover
        // and follows it.
        ball.Transform.SetParent(mover.Transform, false);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        return (mover, ball, zone);
    }

    [Fact]
    public void Trigger_enter_stay_exit_reach_both_objects_and_the_body()
    {
        var (mover, ball, zone) = TriggerScene(new Vector3(-5.25f, 0, 0));
        var onZone = zone.GameObject.AddComponent<ContactRecorder>();
        var onBall = ball.AddComponent<ContactRecorder>();
        var onMover = mover.AddComponent<ContactRecorder>();
        // Starting at a quarter unit keeps the positions off the touching distance of 1.5: the
        // steps go from -1.75 to -1.25 and later from 1.25 to 1.75. The six overlapping positions
        // give one enter and five stays, and the next one gives the exit.
        for (float x = -5.25f; x <= 5.01f; x += 0.5f)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            Host.Step();
        }
        // The zone hears the name of the child that holds the collider, not of the body. The mover
        // has no collider of its own and is told because its body owns the ball's.
        foreach (var (rec, other) in new[] { (onZone, "Ball"), (onBall, "Zone"), (onMover, "Zone") })
        {
            Assert.Equal("TriggerEnter:" + other, rec.Events[0]);
            Assert.Equal("TriggerExit:" + other, rec.Events[^1]);
            Assert.Equal(1, rec.Count("TriggerEnter"));
            Assert.Equal(1, rec.Count("TriggerExit"));
            // overlap while |x| < 1.5: x = -1.25 .. 1.25, the first of them being the enter
            Assert.Equal(5, rec.Count("TriggerStay"));
            // Count matches by prefix, so this one call rules out collision enter, stay and exit
            // together.
            Assert.Equal(0, rec.Count("Collision"));
        }
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    public void A_ball_that_bounces_off_a_wall_raises_enter_and_exit_on_both(float speed)
    {
        var bouncy = new PhysicMaterial("Bouncy", 0f, 1f);
        var wall = Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 2, 1));
        wall.Material = bouncy;
        var ball = Sphere("Ball", Vector3.Zero, 0.5f);
        ball.Material = bouncy;
        var body = Body(ball);
        body.UseGravity = false;
        // The wall's face is at z = 4.5, so contact comes with the centre at z = 4. At 8 units/s
        // that takes 0.5 s of the 0.6 s run, leaving a few frames for the exit. At 30 the ball
        // moves 0.6 units a frame, more than its radius, so it must also not pass into the wall.
        body.Velocity = new Vector3(0, 0, speed);
        var onWall = wall.GameObject.AddComponent<ContactRecorder>();
        var onBall = ball.GameObject.AddComponent<ContactRecorder>();
        Host.RunFor(0.6f);
        Assert.True(body.Velocity.Z < -0.9f * speed);
        Assert.True(ball.Transform.Position.Z < 4.5f);
        foreach (var (rec, other) in new[] { (onWall, "Ball"), (onBall, "Wall") })
        {
            Assert.Equal(1, rec.Count("CollisionEnter:" + other));
            Assert.Equal(1, rec.Count("CollisionExit:" + other));
        }
    }

    /// <summary>
    /// Each string selects a case in the switch of the test below. One without a case of its own
    /// lands in the default branch, which destroys the mover.
    /// </summary>
    public static TheoryData<string> Leavings => new() { "deactivate zone", "deactivate mover", "disable collider", "destroy mover" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Leaving_the_world_raises_no_exit_and_a_return_gives_a_fresh_enter(string how)
    {
        var (mover, ball, zone) = TriggerScene(Vector3.Zero);
        var onZone = zone.GameObject.AddComponent<ContactRecorder>();
        var onBall = ball.AddComponent<ContactRecorder>();
        Host.Step(3);
        // The first step gives the enter and the next two a stay each. Both recorders are then
        // cleared, so that whatever they hold later comes from the leaving or the return.
        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball", "TriggerStay:Ball"], onZone.Events);
        onZone.Clear(); onBall.Clear();

        Action back;
        switch (how)
        {
            case "deactivate zone": zone.GameObject.SetActive(false); back = () => zone.GameObject.SetActive(true); break;
            case "deactivate mover": mover.SetActive(false); back = () => mover.SetActive(true); break;
            case "disable collider": zone.Enabled = false; back = () => zone.Enabled = true; break;
            // A destroyed object cannot be brought back, so the undo step is empty and the test
            // then expects continued silence on the zone.
            default: EngineObject.Destroy(mover); back = () => { }; break;
        }
        Host.Step(3);
        Assert.Empty(onZone.Events);
        Assert.Empty(onBall.Events);

        back();
        Host.Step();
        if (how == "destroy mover") Assert.Empty(onZone.Events);
        else
        {
            // Exactly one enter and no stay: after the return the pair counts as new, not as a
            // contact that went on.
            Assert.Equal(["TriggerEnter:Ball"], onZone.Events);
            Assert.Equal(["TriggerEnter:Zone"], onBall.Events);
        }
    }

    [Fact]
    public void No_events_within_one_body_between_static_colliders_or_for_inactive_objects()
    {
        // two overlapping colliders of one body
        var root = new GameObject("Root");
        // Without gravity the body stays put, so A and B remain the only colliders near it.
        root.AddComponent<Rigidbody>().UseGravity = false;
        var a = new GameObject("A"); a.Transform.SetParent(root.Transform, false);
        a.AddComponent<SphereCollider>().IsTrigger = true;
        var b = new GameObject("B"); b.Transform.SetParent(root.Transform, false);
        b.AddComponent<BoxCollider>();
        var recA = a.AddComponent<ContactRecorder>();
        // two overlapping static colliders, one a trigger
        var s1 = Box("S1", new Vector3(10, 0, 0), Vector3.One);
        s1.IsTrigger = true;
        var s2 = Box("S2", new Vector3(10, 0, 0), Vector3.One);
        var recS = s1.GameObject.AddComponent<ContactRecorder>();
        // an inactive trigger around a body
        var hidden = Box("Hidden", new Vector3(-10, 0, 0), new Vector3(3, 3, 3));
        hidden.IsTrigger = true;
        var recHidden = hidden.GameObject.AddComponent<ContactRecorder>();
        // Switched off before the first step, so the pair never starts. The probe is active and
        // has a body, so its empty record shows that the inactive side alone is enough to silence
        // both.
        hidden.GameObject.SetActive(false);
        var probe = Sphere("Probe", new Vector3(-10, 0, 0), 0.5f);
        Body(probe).UseGravity = false;
        var recProbe = probe.GameObject.AddComponent<ContactRecorder>();

        Host.Step(5);
        Assert.Empty(recA.Events);
        Assert.Empty(recS.Events);
        Assert.Empty(recHidden.Events);
        Assert.Empty(recProbe.Events);
        // Uses the variable only to mark it as intentionally unread; the collider itself matters,
        // as the overlapping partner of S1.
        _ = s2;
    }

    [Fact]
    public void Collision_events_carry_relative_velocity_contacts_and_the_other_body()
    {
        Floor();
        var ball = Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
        var rb = Body(ball, 2f);
        var onBall = ball.GameObject.AddComponent<ContactRecorder>();
        var onFloor = GameObject.Find("Floor")!.AddComponent<ContactRecorder>();
        // The fall takes just under a second; the rest is time for the ball to settle and fall
        // asleep, which the checks below need.
        Host.RunFor(3f);

        Assert.Equal("CollisionEnter:Floor", onBall.Events[0]);
        Assert.Equal(1, onBall.Count("CollisionEnter"));
        Assert.Equal(0, onBall.Count("CollisionExit"));
        // stays while it settles; once asleep the contact stands without stay events (and without an exit)
        Assert.True(rb.IsSleeping());
        int stays = onBall.Count("CollisionStay");
        // Guards the next comparison: an equal count after 20 more frames means something only if
        // stays were being raised before.
        Assert.True(stays > 10);
        Host.Step(20);
        Assert.Equal(stays, onBall.Count("CollisionStay"));
        // fell 4.5 units: about sqrt(2 g h) ≈ 9.4 units/s at impact; the floor moves up relative to the ball
        float impact = MathF.Sqrt(2 * 9.81f * 4.5f);
        // The velocity is that of the other side minus one's own. The ball falls at about -9.4
        // against a resting floor, so it sees +9.4 and the floor sees -9.4.
        Assert.InRange(onBall.EnterRelativeVelocity.Y, impact * 0.9f, impact * 1.1f);
        Assert.InRange(onFloor.EnterRelativeVelocity.Y, -impact * 1.1f, -impact * 0.9f);
        var c = onBall.LastCollision!;
        Assert.Same(GameObject.Find("Floor"), c.GameObject);
        Assert.Null(c.Rigidbody);
        // The normal points from the other collider towards the one that receives the event, here
        // from the floor up to the ball.
        Assert.Equal(Vec.Up, c.Contacts[0].Normal);
        Assert.InRange(c.Contacts[0].Point.Y, -0.02f, 0.02f);
        Assert.Same(rb, onFloor.LastCollision!.Rigidbody);

        // lifted away: one exit
        rb.IsKinematic = true;
        rb.Position = new Vector3(0, 3, 0);
        Host.Step(2);
        Assert.Equal(1, onBall.Count("CollisionExit"));
        Assert.Equal(1, onFloor.Count("CollisionExit"));
    }

    [Fact]
    public void A_collision_names_both_sides_and_its_opposite_is_what_the_other_side_hears()
    {
        var floor = Floor();
        var ball = Sphere("Ball", new Vector3(0, 2, 0), 0.5f);
        var rb = Body(ball);
        var onBall = ball.GameObject.AddComponent<ContactRecorder>();
        var onFloor = floor.GameObject.AddComponent<ContactRecorder>();
        // Stops at the first recorded collision. Running on would let stay events replace
        // LastCollision, while the checks below need the pair that belongs to the landing.
        Host.RunUntil(() => onBall.LastCollision != null, 200, "landing");
        var c = onBall.LastCollision!;
        Assert.Same(ball, c.ThisCollider);
        Assert.Same(ball.GameObject, c.ThisGameObject);
        Assert.Same(rb, c.ThisRigidbody);
        Assert.Same(floor, c.Collider);
        // Same instance, not merely equal: the floor was handed the very object that Opposite
        // returns, and going across twice leads back to the start.
        Assert.Same(onFloor.LastCollision, c.Opposite);
        Assert.Same(c, c.Opposite.Opposite);
        Assert.Same(floor, c.Opposite.ThisCollider);
        Assert.Same(ball, c.Opposite.Collider);
        Assert.Equal(-c.RelativeVelocity, c.Opposite.RelativeVelocity);
        Assert.Equal(-c.Contacts[0].Normal, c.Opposite.Contacts[0].Normal);
    }

    [Fact]
    public void A_collision_made_by_code_has_both_sides_too()
    {
        var pet = Sphere("Pet", Vector3.Zero, 0.5f);
        var car = Box("Car", new Vector3(1, 0, 0), Vector3.One);
        // Built from the pet's point of view, without stepping the host. The normal (-1, 0, 0)
        // points from the car to the pet, and from the car's side both it and the relative
        // velocity change sign, giving (1, 0, 0) and (6, 0, 0).
        var c = Collision.Between(pet, car, new Vector3(0.5f, 0, 0), new Vector3(-1, 0, 0), new Vector3(-6, 0, 0));
        Assert.Same(pet, c.ThisCollider);
        Assert.Same(car, c.Collider);
        var fromCar = c.Opposite;
        Assert.Same(car, fromCar.ThisCollider);
        Assert.Same(pet.GameObject, fromCar.GameObject);
        Assert.Equal(new Vector3(6, 0, 0), fromCar.RelativeVelocity);
        Assert.Equal(new Vector3(1, 0, 0), fromCar.GetContact(0).Normal);
        Assert.Same(pet, fromCar.GetContact(0).OtherCollider);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_other_side_still_hears()
    {
        var (mover, ball, zone) = TriggerScene(Vector3.Zero);
        zone.GameObject.AddComponent<Thrower>();
        var onBall = ball.AddComponent<ContactRecorder>();
        Host.Step();
        Assert.Equal(["TriggerEnter:Zone"], onBall.Events);
        // The entry has to name the object, the type and the hook, so renaming "Zone" or Thrower
        // breaks this check.
        Assert.Contains(Host.Log.Entries, l => l.Level == LogLevel.Error && l.Text.Contains("Zone/Thrower.OnTriggerEnter", StringComparison.Ordinal));
        _ = mover;
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
