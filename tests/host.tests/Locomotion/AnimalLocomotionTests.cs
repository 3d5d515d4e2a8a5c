/*
 * Drives animal components through a headless host at 0.02 seconds a frame and checks how they
 * walk, turn, jump, act, bite, die, revive and give up their body. A test builds its animals with
 * the inherited Animal helper, sets commands such as MovementAxis, Jump or Attack, lets frames run
 * with Host.Step or Host.RunFor, then reads the transform, the component's state and the animator
 * parameters. Travel needs frames, so a position is compared only after some have run, whereas
 * several flags and triggers are read straight after the call that sets them. Animals start facing
 * +Z, which makes Z the distance ahead and X the distance to the side.
 */
using System.Numerics;
using Host.Animation;
using Host.Locomotion;

namespace Host.Tests.Locomotion;

public class AnimalLocomotionTests : LocomotionFixture
{
    /// <summary>
    /// Compares positions by distance, so a point reached by thirty additions of 0.02 can match one
    /// computed in a single step despite float rounding.
    /// </summary>
    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash. Closeness within a tolerance does not
        /// split vectors into fixed groups, so a constant is used, which meets that rule for every
        /// pair.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    [Theory]
    [InlineData(BodyKind.Controller)]
    [InlineData(BodyKind.Rigidbody)]
    [InlineData(BodyKind.Bare)]
    public void The_stick_moves_the_animal_along_its_facing_and_turns_it(BodyKind body)
    {
        var a = Animal("Wolf", Vector3.Zero, body);
        // Ten frames, 0.2 seconds, let a controller or rigidbody come to rest on the floor before
        // the walk is measured.
        Host.Step(10);
        a.MovementAxis = new Vector2(0, 1);
        Host.RunFor(1f);
        var p = a.Transform.Position;
        // The animal faces +Z, so a straight walk adds to Z while X may drift by less than 0.05.
        Assert.True(p.Z > 1.5f && MathF.Abs(p.X) < 0.05f, $"walked to {p}");
        Assert.InRange(p.Y, -0.1f, 0.2f);

        // X alone turns on the spot, to the right for positive X
        a.MovementAxis = new Vector2(1, 0);
        var before = a.Transform.Position;
        Host.RunFor(0.5f);
        // Height is dropped from both points, so a small settling on the floor does not count as
        // travel.
        Assert.True(Vector3.Distance(Flat(before), Flat(a.Transform.Position)) < 0.05f);
        // Forward starts as (0, 0, 1) and its X is the sine of the yaw to the right. A value above
        // 0.5 therefore needs a turn of more than 30 degrees within half a second.
        Assert.True(a.Transform.Forward.X > 0.5f, $"facing {a.Transform.Forward}");
    }

    [Theory]
    [InlineData(1, false, 2f)]
    [InlineData(2, false, 4.5f)]
    [InlineData(3, false, 7f)]
    [InlineData(3, true, 10.5f)]
    [InlineData(9, false, 7f)]
    public void Each_gear_walks_at_its_speed_and_sprint_speeds_it_up(int gear, bool sprint, float speed)
    {
        var a = Animal("Wolf", Vector3.Zero, BodyKind.Bare);
        // Gear 9 lies outside the range and is held at 3, which is why its row expects the same 7
        // units as gear 3.
        a.SelectSpeed(gear);
        a.Sprint = sprint;
        a.MovementAxis = new Vector2(0, 1);
        Host.RunFor(1f);
        // After exactly one second the distance walked equals the average speed, so the expected
        // speed can be compared with Z directly. The 0.25 is a tolerance that leaves room for
        // getting up to speed.
        Assert.Equal(speed, a.Transform.Position.Z, 0.25f);
        Assert.Equal(Math.Clamp(gear, 1, 3), a.Anim!.GetInteger(AnimalLocomotion.ParamGear));
    }

    [Fact]
    public void Backing_up_is_slower_and_reads_negative_on_the_animator()
    {
        var a = Animal("Wolf", Vector3.Zero, BodyKind.Bare);
        a.MovementAxis = new Vector2(0, -1);
        Host.RunFor(1f);
        // One unit in one second backwards, against the 2 units that first gear covers forwards in
        // the same time.
        Assert.Equal(-1f, a.Transform.Position.Z, 0.2f);
        Assert.True(a.Anim!.GetFloat(AnimalLocomotion.ParamVertical) < 0f);
        Assert.False(a.Anim.GetBool(AnimalLocomotion.ParamStand));
    }

    [Theory]
    [InlineData(BodyKind.Controller)]
    [InlineData(BodyKind.Rigidbody)]
    public void A_jump_rises_lands_and_cannot_be_repeated_in_the_air(BodyKind body)
    {
        var a = Animal("Wolf", Vector3.Zero, body);
        // A jump starts from the ground, so the body first gets 0.3 seconds to make contact;
        // without it the next assertion would have nothing to rely on.
        Host.RunFor(0.3f);
        Assert.True(a.IsGrounded);
        a.Jump();
        // Either sign of an accepted jump will do: the trigger still waiting on the animator, or
        // the flag already raised.
        Assert.True(a.Anim!.IsTriggerSet(AnimalLocomotion.ParamJump) || a.IsJumping);
        float top = 0f;
        bool second = false;
        // The first five frames run whatever IsJumping says, so a flag that rises late does not
        // end the loop early. After that it runs until landing, with a cap of 100 frames or 2
        // seconds; hitting the cap leaves IsJumping true and fails the check below.
        for (int i = 0; i < 100 && (i < 5 || a.IsJumping); i++)
        {
            Host.Step();
            top = MathF.Max(top, a.Transform.Position.Y);
            if (i == 10)
            {
                // Eleven frames, 0.22 seconds, have run by now. Velocity is read on both sides of
                // the call with no frame between, so gravity cannot blur the result and a gain of
                // more than 1 can only come from a second take-off.
                float vy = a.Velocity.Y;
                a.Jump();
                second = a.Velocity.Y > vy + 1f;
            }
        }
        Assert.False(second, "jumped again in the air");
        Assert.InRange(top, 1f, 2.5f);
        Assert.False(a.IsJumping);
        Assert.True(a.IsGrounded);
        Assert.InRange(a.Transform.Position.Y, -0.1f, 0.15f);
    }

    [Fact]
    public void An_action_plays_until_the_stick_moves_and_holds_the_animal_still()
    {
        var a = Animal("Wolf", Vector3.Zero, BodyKind.Bare);
        a.PlayAction(AnimalLocomotion.ActionSleep);
        // The ID is checked before a frame has run, so PlayAction itself must store it and write
        // it to the animator.
        Assert.Equal(6, a.ActionID);
        Assert.Equal(6, a.Anim!.GetInteger(AnimalLocomotion.ParamActionId));
        Assert.True(a.Anim.IsTriggerSet(AnimalLocomotion.ParamAction));
        Host.RunFor(1f);
        // A full second with a centred stick must not end the action; only the stick movement that
        // follows may do so.
        Assert.Equal(6, a.ActionID);

        a.MovementAxis = new Vector2(0, 1);
        Host.RunFor(0.5f);
        Assert.Equal(0, a.ActionID);
        Assert.True(a.Transform.Position.Z > 0.5f);

        a.PlayAction(AnimalLocomotion.ActionHowl);
        // Here -1 is kept as the ActionID but does not count as a running action: IsAction is
        // false and the animator receives 0 rather than -1.
        a.SetActionNumber(-1);
        Assert.Equal(-1, a.ActionID);
        Assert.False(a.IsAction);
        Assert.Equal(0, a.Anim.GetInteger(AnimalLocomotion.ParamActionId));
    }

    [Theory]
    [InlineData(1.5f, 0f, true)]     // in front, within reach
    [InlineData(3.5f, 0f, false)]    // in front, too far
    [InlineData(-1.5f, 0f, false)]   // behind
    [InlineData(0.3f, 1.0f, true)]   // beside and a little ahead, close
    public void A_bite_hurts_the_nearest_animal_in_front_within_reach(float ahead, float aside, bool hurts)
    {
        var wolf = Animal("Wolf", Vector3.Zero, BodyKind.Bare);
        // The wolf looks along +Z from the origin, so ahead becomes Z and aside becomes X. The
        // last row puts the deer about 1.04 units away and some 73 degrees off the facing, which
        // still counts as in front.
        var deer = Animal("Deer", new Vector3(aside, 0, ahead), BodyKind.Bare);
        Host.Step();
        // With -1 the component picks the attack itself, so the test accepts any ID from 1 to
        // AttackCount.
        wolf.Attack(-1);
        Assert.InRange(wolf.Anim!.GetInteger(AnimalLocomotion.ParamAttackId), 1, AnimalLocomotion.AttackCount);
        Assert.True(wolf.Anim.IsTriggerSet(AnimalLocomotion.ParamAttack));
        // The bite does not land in the call itself. Life is still full here, and the damage
        // arrives during the half second of frames that follows.
        Assert.Equal(100f, deer.life);
        Host.RunFor(0.5f);
        Assert.Equal(hurts ? 90f : 100f, deer.life);
        // The search for a victim must pass over the biter, which is itself an active animal at
        // distance zero.
        Assert.Equal(100f, wolf.life);
    }

    [Fact]
    public void Bites_keep_their_interval_and_the_cool_down_of_the_bitten()
    {
        var wolf = Animal("Wolf", Vector3.Zero, BodyKind.Bare);
        var deer = Animal("Deer", new Vector3(0, 0, 1.2f), BodyKind.Bare);
        wolf.attackStrength = 15f;
        Host.Step();
        wolf.Attack(2);
        wolf.Attack(2); // within the interval: nothing
        Host.RunFor(0.4f);
        // 100 - 15 = 85 shows that one bite landed with the strength set above; a second would
        // have left 70.
        Assert.Equal(85f, deer.life);
        Assert.Equal(2, wolf.Anim!.GetInteger(AnimalLocomotion.ParamAttackId));

        // a second bite inside the bitten one's cool-down does nothing
        Assert.False(deer.GetDamaged(5f));
        // The earlier refusal came from the cool-down the bite started. Another 0.4 seconds
        // outlasts it, so the next hit counts, 85 - 5 = 80, and starts a new cool-down that
        // refuses the one right after.
        Host.RunFor(0.4f);
        Assert.True(deer.GetDamaged(5f));
        Assert.False(deer.GetDamaged(5f));
        Assert.Equal(80f, deer.life);
        // and no hit heals
        Host.RunFor(0.6f);
        // The wait before this call is longer than the cool-down, so the refusal must come from
        // the negative amount.
        Assert.False(deer.GetDamaged(-20f));
        Assert.Equal(80f, deer.life);
    }

    [Fact]
    public void Death_comes_once_stops_the_animal_and_clearing_it_revives()
    {
        var tiger = Animal("Tiger", Vector3.Zero, BodyKind.Controller);
        var input = tiger.GameObject.AddComponent<LocomotionInput>();
        int deaths = 0;
        tiger.Died += () => deaths++;
        tiger.life = 5f;
        // The stick is held forward through the death, so standing still afterwards shows that
        // death stops the walk and not a missing command.
        tiger.MovementAxis = new Vector2(0, 1);
        Host.Step(5);
        Assert.True(tiger.GetDamaged(10f));
        // Life is not held at zero: 5 - 10 = -5. The revive further down depends on this, since
        // adding 50 then gives 45.
        Assert.Equal(-5f, tiger.life);
        Assert.True(tiger.Death);
        Assert.Equal(1, deaths);
        // Dying switches the input component off as well, so a revive has to enable it again.
        Assert.False(input.Enabled);
        Assert.True(tiger.Anim!.GetBool(AnimalLocomotion.ParamDeath));

        var at = tiger.Transform.Position;
        // The pause outlasts the cool-down seen in the bite test, so the hit below is refused
        // because the animal is dead.
        Host.RunFor(0.6f);
        Assert.False(tiger.GetDamaged(10f));
        Assert.Equal(1, deaths);
        tiger.Jump();
        tiger.Attack(-1);
        tiger.PlayAction(1);
        Assert.Equal(0, tiger.ActionID);
        Assert.True(Vector3.Distance(at, tiger.Transform.Position) < 0.05f);

        // the revive of the outdoor screen
        tiger.Enabled = true;
        input.Enabled = true;
        tiger.life += 50f;
        // Clearing Death resets the animator's death flag at once; the check below runs before
        // another frame. Life is raised first, so the animal is not brought back with a negative
        // value.
        tiger.Death = false;
        tiger.SetActionNumber(-1);
        tiger.Attack(-1);
        Assert.Equal(45f, tiger.life);
        Assert.False(tiger.Anim.GetBool(AnimalLocomotion.ParamDeath));
        // The stick goes through the touch device and not MovementAxis, which also proves that the
        // enabled input component feeds the animal again.
        Host.Engine.Subsystem<TouchInputDevice>().SetWidgetStick(new Vector2(0, 1));
        Host.RunFor(0.5f);
        Assert.True(tiger.Transform.Position.Z > at.Z + 0.5f);
    }

    [Fact]
    public void A_climber_disables_the_animal_which_then_leaves_its_body_and_animator_alone_and_falls_when_let_go()
    {
        var a = Animal("Raccoon", Vector3.Zero, BodyKind.Controller);
        a.GameObject.AddComponent<LocomotionInput>();
        Host.RunFor(0.2f);
        // the climber takes over: "Climb", "Stand" false, the component off; then it steers "Vertical" itself
        var anim = a.Anim!;
        anim.SetTrigger(AnimalLocomotion.ParamClimb);
        anim.SetBool(AnimalLocomotion.ParamStand, false);
        a.Enabled = false;
        // With the component off, the three commands must be refused outright, not stored for when
        // it is enabled again.
        a.Jump();
        a.PlayAction(2);
        a.Attack(1);
        Assert.False(a.IsJumping);
        Assert.Equal(0, a.ActionID);
        Assert.False(a.IsAttacking);
        var at = a.Transform.Position;
        // LocomotionInput is still enabled here, so the pushed stick tries to steer the animal for
        // the whole climb.
        Host.Engine.Subsystem<TouchInputDevice>().SetWidgetStick(new Vector2(0, 1));
        for (int i = 0; i < 30; i++)
        {
            // The loop stands in for the climber, writing the parameter and lifting the transform
            // 0.02 each frame. Thirty frames give 0.6 units; gravity or a write by the disabled
            // component would break that sum or the 0.7.
            anim.SetFloat(AnimalLocomotion.ParamVertical, 0.7f);
            a.Transform.Position += new Vector3(0, 0.02f, 0);
            Host.Step();
        }
        Host.Engine.Subsystem<TouchInputDevice>().SetWidgetStick(Vector2.Zero);
        Assert.Equal(at + new Vector3(0, 0.6f, 0), a.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.Equal(0.7f, anim.GetFloat(AnimalLocomotion.ParamVertical));
        Assert.False(anim.GetBool(AnimalLocomotion.ParamStand));

        // a climber lifts it, lets go with "_Jump" and enables it: it falls and lands, clearing "_Jump"
        a.Transform.Position = new Vector3(0, 2f, 0);
        // The flag has to be set before the component is enabled, because enabling reads it and
        // enters the jumping state at once, with no frame in between.
        a.Anim!.SetBool(AnimalLocomotion.ParamClimbJump, true);
        a.Enabled = true;
        Assert.True(a.IsJumping);
        Host.RunUntil(() => !a.IsJumping, 200, "landing");
        Assert.InRange(a.Transform.Position.Y, -0.1f, 0.15f);
        Assert.False(a.Anim.GetBool(AnimalLocomotion.ParamClimbJump));
    }

    [Fact]
    public void An_animator_without_the_parameters_is_left_alone()
    {
        var a = Animal("Tiger", Vector3.Zero, BodyKind.Bare, withAnimator: false);
        var anim = a.GameObject.AddComponent<Animator>();
        var c = new RuntimeAnimatorController("Other");
        c.AddTrigger(AnimalLocomotion.ParamJump);
        c.BaseLayer.StateMachine.AddState("idle", new AnimationClip("idle") { WrapMode = WrapMode.Loop });
        anim.RuntimeAnimatorController = c;
        // The animator was added after the locomotion component, so it is handed over explicitly.
        a.Anim = anim;
        a.MovementAxis = new Vector2(0.3f, 1);
        a.SelectSpeed(2);
        a.PlayAction(1);
        a.Attack(-1);
        Host.RunFor(0.5f);
        a.Jump();
        Assert.True(anim.IsTriggerSet(AnimalLocomotion.ParamJump));
        // Nearly all the parameters are absent from this controller, so a silent log shows that
        // they are skipped without being written.
        Assert.DoesNotContain(Host.Log.Entries, l => l.Level == LogLevel.Error || l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Another_mover_keeps_the_body_and_the_commands_only_animate()
    {
        var a = Animal("Tiger", Vector3.Zero, BodyKind.Controller);
        a.DrivesBody = false;
        Host.RunFor(0.2f);
        var at = a.Transform.Position;
        a.MovementAxis = new Vector2(1, 1);
        a.Jump();
        Host.RunFor(0.5f);
        // Position and facing are compared exactly. The diagonal stick and the jump would change
        // both if the component still moved the body.
        Assert.Equal(at, a.Transform.Position);
        Assert.Equal(Vector3.UnitZ, a.Transform.Forward);
        // every jump button press plays the jump again
        Assert.False(a.IsJumping);
        // The trigger is cleared by hand, so the last assertion can pass only if the second Jump
        // sets it again.
        a.Anim!.ResetTrigger(AnimalLocomotion.ParamJump);
        a.Jump();
        Assert.True(a.Anim.IsTriggerSet(AnimalLocomotion.ParamJump));
    }

    [Fact]
    public void Hip_and_chest_markers_are_found_by_name_with_their_multipliers()
    {
        var a = Animal("Wolf", new Vector3(2, 0, 0), BodyKind.Bare);
        LocomotionPivot.Add(a.Transform, "Pivot_Water", new Vector3(0, 0.2f, 0), 0.3f);
        // The third marker was added after the component was, so the list has to be rebuilt before
        // it holds hip, chest and water.
        a.RefreshPivots();
        Assert.Equal(3, a.Pivots.Count);
        Assert.Equal(LocomotionPivot.HipName, a.PivotHip!.Name);
        Assert.Equal(LocomotionPivot.ChestName, a.PivotChest!.Name);
        Assert.Equal(0.7f, a.PivotHip.Multiplier);
        // Marker positions are in world space: the animal at (2, 0, 0) plus the local offset (0,
        // 0.5, 0.4).
        Assert.Equal(new Vector3(2, 0.5f, 0.4f), a.PivotChest.Position);
        // The search ignores case and accepts a part of the name.
        Assert.Equal("Pivot_Water", LocomotionPivot.Find(a.Pivots, "WATER")!.Name);
    }

    [Fact]
    public void A_copy_keeps_its_own_listeners_and_parts()
    {
        var a = Animal("Wolf", Vector3.Zero, BodyKind.Bare);
        int templateDeaths = 0;
        a.Died += () => templateDeaths++;
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<AnimalLocomotion>()!;
        // References to child objects must point into the copy; a shared marker would follow the
        // first animal instead.
        Assert.NotSame(a.PivotHip, copy.PivotHip);
        Assert.True(copy.PivotHip!.Transform.IsChildOf(copy.Transform));
        copy.life = 1f;
        copy.GetDamaged(5f);
        Assert.True(copy.Death);
        // The copy dies from 1 - 5, yet the handler added to the first animal stays silent,
        // because subscriptions are not carried over.
        Assert.Equal(0, templateDeaths);
        Assert.Contains(copy, AnimalLocomotion.Active);
        EngineObject.DestroyImmediate(copy.GameObject);
        // Removal from the active list happens within DestroyImmediate, with no frame needed.
        Assert.DoesNotContain(copy, AnimalLocomotion.Active);
    }

    [Fact]
    public void A_rider_on_foot_walks_with_the_biped_gait_slower_and_turning_quicker()
    {
        var horse = Animal("Horse", Vector3.Zero, BodyKind.Bare);
        var girl = Animal("Girl", new Vector3(5, 0, 0), BodyKind.Bare);
        girl.Gait = LocomotionGait.BipedWalk;
        Assert.True(girl.Gait.Biped);
        foreach (var a in new[] { horse, girl })
        {
            a.SelectSpeed(3);
            a.MovementAxis = new Vector2(0, 1);
        }
        Host.RunFor(1f);
        Assert.Equal(LocomotionGait.Quadruped.RunSpeed, horse.Transform.Position.Z, 0.25f);
        Assert.Equal(LocomotionGait.BipedWalk.RunSpeed, girl.Transform.Position.Z, 0.25f);

        foreach (var a in new[] { horse, girl }) a.MovementAxis = new Vector2(-1, 0);
        // Twelve frames are 0.24 seconds, which is meant to keep the turn below 180 degrees, where
        // Atan2 would wrap. The angle is made absolute because a left turn gives a negative yaw.
        Host.Step(12);
        float Yaw(AnimalLocomotion a) => MathF.Abs(MathF.Atan2(a.Transform.Forward.X, a.Transform.Forward.Z)) * Maths.Rad2Deg;
        // Turn speed times time is met within half a degree, so turning runs at its full rate from
        // the first frame.
        Assert.Equal(LocomotionGait.Quadruped.TurnSpeed * 12 * Dt, Yaw(horse), 0.5f);
        Assert.Equal(LocomotionGait.BipedWalk.TurnSpeed * 12 * Dt, Yaw(girl), 0.5f);
    }

    [Fact]
    public void The_desktop_keys_press_the_locomotion_buttons()
    {
        var a = Animal("Raccoon", Vector3.Zero, BodyKind.Bare);
        a.GameObject.AddComponent<LocomotionInput>();
        Host.Step();
        Host.PressKey(Key.Alpha3);
        Assert.Equal(3, a.Gear);
        Host.Input.SetKey(Key.LeftShift, true);
        Host.Step();
        // Sprint follows the key while it is held: it is on after a frame with the key down and
        // off after a frame with it up.
        Assert.True(a.Sprint);
        Host.Input.SetKey(Key.LeftShift, false);
        Host.Step();
        Assert.False(a.Sprint);
    }
}
