/*
 * Checks the cat's movement: jumping, falling, freezing, walking from the stick, and what happens
 * to props it runs into. Tests build a CatRig, feed it stick positions, taps or direct calls, and
 * step it frame by frame. The rig collects the animator triggers in the order they were set, which
 * is how the phases of a jump are compared. Jumping and falling are tracked by JumpUp and
 * JumpFall, and PlayerPrefsKey.CurrentState decides whether the cat responds at all.
 */
using System.Numerics;
using Game.Outdoor;
using Game.Outdoor.Cat;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Physics.Fracture;

namespace Game.Tests.Outdoor.Cat;

public class CatMoveControllerTests
{
    /// <summary>
    /// Has to match the frame length of the rig's host, because the expected climb of a first jump
    /// frame is computed from it.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void A_jump_rises_turns_at_the_top_and_lands_with_its_triggers_in_order()
    {
        using var r = new CatRig();
        float ground = r.Height;
        r.Move.Jump();
        Assert.True(r.Move.JumpUp);
        Assert.Same(r.Move.JumpClip, r.Voice.Clip);
        Assert.True(r.Voice.IsPlaying);
        float top = ground;
        // Runs until neither jump phase is active; the limit of 200 frames turns a jump that never
        // ends into failed assertions instead of a hang.
        for (int i = 0; i < 200 && (r.Move.JumpUp || r.Move.JumpFall); i++)
        {
            r.Step();
            top = MathF.Max(top, r.Height);
        }
        Assert.Equal([CatMoveController.JumpTrigger, CatMoveController.JumpFallTrigger, CatMoveController.JumpLandTrigger], r.Triggers);
        Assert.True(top > ground + 0.5f, $"the jump reached {top - ground:F2} units");
        Assert.True(r.Chara.IsGrounded);
        // The fall speed must be cleared on landing, or it would carry over into the next move.
        Assert.Equal(0f, r.Move.moveDirection.Y);
        Assert.True(r.Move.IsCanJump());
    }

    [Fact]
    public void A_second_press_in_the_air_is_ignored_and_the_cat_keeps_moving()
    {
        using var r = new CatRig();
        r.Move.Jump();
        r.Step(3);
        float v = r.Move.moveDirection.Y;
        r.Stick(0f, 1f);
        float z = r.Cat.Transform.Position.Z;
        // Tap 1 is the jump press. It comes with the stick held forward, so one frame shows both
        // that the jump is ignored and that walking goes on.
        r.Device.Tap(1);
        r.Step();
        // the press neither restarted the rise nor stopped the frame's motion
        Assert.True(r.Move.moveDirection.Y < v);
        Assert.True(r.Cat.Transform.Position.Z > z);
        Assert.Equal([CatMoveController.JumpTrigger], r.Triggers);
        Assert.False(r.Move.IsCanJump());
    }

    /// <summary>
    /// Leaving gravity aside, a jump speed of 5 climbs 5 * 0.02 = 0.1 units in the first frame at
    /// move speed 1 and 0.2 at move speed 2.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_first_rising_frame_climbs_by_jump_speed_times_move_speed(float moveSpeed)
    {
        using var r = new CatRig();
        r.Move.MoveSpeed = moveSpeed;
        r.Move.JumpSpeed = 5f;
        float before = r.Height;
        r.Move.Jump();
        r.Step();
        // gravity takes its share first; the vertical move is scaled by the speed like the rest
        Assert.Equal((5f + Step * CatMoveController.Gravity) * Step * moveSpeed, r.Height - before, 3);
    }

    [Fact]
    public void Walking_off_a_ledge_pulls_down_gently_without_a_fall_trigger()
    {
        // The ledge's top is at height 1 and its far edge at z = 2.5. The cat is placed just above
        // it at z = 2 and given three frames to settle.
        using var r = new CatRig(rig => CatRig.Box("Ledge", new Vector3(0, 0.5f, 2f), new Vector3(4, 1, 1)));
        r.Cat.Transform.Position = new Vector3(0, 1.05f, 2f);
        r.Move.MoveSpeed = 3f;
        r.Step(3);
        Assert.True(r.Chara.IsGrounded);
        r.Stick(0f, 1f);
        int airborneFrames = 0;
        bool wasAirborne = false;
        // Ends at the first landing after some time in the air, so the grounded frames on the
        // ledge do not stop it.
        for (int i = 0; i < 120 && !(airborneFrames > 0 && r.Chara.IsGrounded); i++)
        {
            r.Step();
            // each frame reads the ground its last move left it on
            if (wasAirborne)
            {
                airborneFrames++;
                Assert.Equal(CatMoveController.FallPull, r.Move.moveDirection.Y);
            }
            wasAirborne = !r.Chara.IsGrounded;
        }
        Assert.True(airborneFrames > 2);
        // The floor's top is at 0, so this tells a landing on the floor from one still on the
        // ledge.
        Assert.True(r.Height < 0.2f);
        Assert.DoesNotContain(CatMoveController.JumpFallTrigger, r.Triggers);
    }

    [Fact]
    public void A_rise_that_never_leaves_the_ground_still_ends_the_jump()
    {
        // a cat that cannot rise (wedged under a table, or at speed factor 0) stays at the same height on the ground
        // every frame of its jump; once the speed turns the jump must end, or the cat would never jump again
        using var r = new CatRig();
        // The vertical move is multiplied by the move speed, so 0 keeps the cat on the ground
        // while the jump's own speed still runs through its course.
        r.Move.MoveSpeed = 0f;
        r.Move.JumpSpeed = 3f;
        Assert.True(r.Chara.IsGrounded);
        r.Move.Jump();
        r.StepUntilLanded();
        Assert.False(r.Move.JumpUp);
        Assert.False(r.Move.JumpFall);
        Assert.Equal([CatMoveController.JumpTrigger, CatMoveController.JumpFallTrigger, CatMoveController.JumpLandTrigger], r.Triggers);
        Assert.True(r.Move.IsCanJump());
    }

    [Fact]
    public void Frozen_while_the_state_is_one()
    {
        using var r = new CatRig();
        r.Move.Agent();
        Assert.Equal(1, PlayerPrefsKey.CurrentState);
        r.Stick(1f, 1f);
        var at = r.Cat.Transform.Position;
        var yaw = r.Cat.Transform.Rotation;
        // Taps a jump and then a swipe while frozen; neither may set a trigger.
        r.Device.Tap(1);
        r.Step();
        r.Device.Tap(2);
        r.Step(3);
        Assert.Equal(at, r.Cat.Transform.Position);
        Assert.Equal(yaw, r.Cat.Transform.Rotation);
        Assert.Empty(r.Triggers);
        r.Move.StopAgent();
        Assert.Equal(2, PlayerPrefsKey.CurrentState);
        // The stick is still held from before, so movement resumes without new input.
        r.Step();
        Assert.NotEqual(at, r.Cat.Transform.Position);
    }

    /// <summary>
    /// The animation value follows the stick as it is, while the speed share is its size only when
    /// backing up: -0.5 at move speed 2 gives speed 1. A centred stick keeps the full speed value
    /// of 2 with an animation value of 0.
    /// </summary>
    [Theory]
    // y, "MoveBack", speed share, animation value
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(-0.5f, true, 0.5f, -0.5f)]
    [InlineData(0f, false, 1f, 0f)]
    public void The_stick_sets_speed_and_animation(float y, bool back, float share, float anim)
    {
        using var r = new CatRig();
        r.Move.MoveSpeed = 2f;
        r.Stick(0f, y);
        r.Step();
        Assert.Equal(back, r.Anim.GetBool(CatMoveController.MoveBackParam));
        Assert.Equal(2f * share, r.Move.Speed, 4);
        Assert.Equal(anim, r.Anim.GetFloat(CatMoveController.MoveSpeedParam), 4);
    }

    [Fact]
    public void Action_two_swipes_and_the_scratching_post_calls_set_scratch()
    {
        using var r = new CatRig();
        r.Device.Tap(2);
        r.Step();
        Assert.Equal([CatMoveController.AttackTrigger], r.Triggers);
        r.Move.Scratching();
        Assert.True(r.Anim.GetBool(CatMoveController.ScratchParam));
        r.Move.ScratchingBack();
        Assert.False(r.Anim.GetBool(CatMoveController.ScratchParam));
    }

    /// <summary>
    /// Names without a rule of their own get force 100 and the last kind of sound. The "(Clone)"
    /// suffix counts as part of the name, so "Stool_02(Clone)" loses the 50 that "Stool_02" has.
    /// </summary>
    [Theory]
    [InlineData("pen", 500f, CatMoveController.PropSound.Knock)]
    [InlineData("LightMove", 300f, CatMoveController.PropSound.Knock)]
    [InlineData("Stand_B", 50f, CatMoveController.PropSound.Own)]
    [InlineData("Chair_Simple", 50f, CatMoveController.PropSound.Own)]
    [InlineData("Stool_02", 50f, CatMoveController.PropSound.Own)]
    [InlineData("Col_Cone3", 300f, CatMoveController.PropSound.None)]
    [InlineData("Stool_02(Clone)", 100f, CatMoveController.PropSound.OwnRestartedElseKnock)]
    [InlineData("Ball", 100f, CatMoveController.PropSound.OwnRestartedElseKnock)]
    public void Props_are_pushed_by_name(string name, float force, CatMoveController.PropSound sound)
        => Assert.Equal((force, sound), CatMoveController.PropPush(name));

    /// <summary>
    /// Without body no Rigidbody is added and kinematic has no effect. The box is 0.6 high, so a
    /// prop centred at y = 0.3 stands on the rig's floor.
    /// </summary>
    private static GameObject Prop(string name, Vector3 at, bool body, bool kinematic = false, bool ownSound = false, bool tagged = true, bool breakable = false)
    {
        var go = new GameObject(name);
        if (tagged) go.Tag = OutdoorNames.MovePropsTag;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 0.4f);
        if (body)
        {
            var b = go.AddComponent<Rigidbody>();
            b.Mass = 2f;
            b.IsKinematic = kinematic;
        }
        if (breakable)
        {
            // two pieces that the object's own collider stands for while it is whole
            var chunks = new GameObject("Chunks");
            chunks.Transform.SetParent(go.Transform, false);
            for (int i = 0; i < 2; i++)
            {
                var c = new GameObject("Piece" + i);
                c.Transform.SetParent(chunks.Transform, false);
                // Centred at -0.15 and +0.15 and each 0.3 high, the two pieces fill the 0.6 of the
                // whole box.
                c.Transform.LocalPosition = new Vector3(0, -0.15f + i * 0.3f, 0);
                var box = c.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.4f, 0.3f, 0.4f);
                // Off while the object is whole, so that the cat meets a single collider.
                box.Enabled = false;
                c.AddComponent<FracturedChunk>();
            }
            // Added after the pieces, so they are already below it when it joins the object.
            chunks.AddComponent<FracturedObject>();
        }
        if (ownSound)
        {
            var s = go.AddComponent<AudioSource>();
            // Must not start by itself, since the tests take a playing source as proof of contact.
            s.PlayOnAwake = false;
            s.Clip = CatRig.Clip(name);
        }
        return go;
    }

    [Theory]
    // name, has own sound, own sound expected to play, knock expected to play
    [InlineData("Stool_02", true, true, false)]
    [InlineData("Col_Cone", true, false, false)]
    [InlineData("pen", true, false, true)]
    [InlineData("Ball", true, true, false)]
    [InlineData("Ball", false, false, true)]
    public void Running_into_a_prop_pushes_it_away_with_its_sound(string name, bool own, bool ownPlays, bool knockPlays)
    {
        GameObject prop = null!;
        using var r = new CatRig(_ => prop = Prop(name, new Vector3(0, 0.3f, 0.6f), body: true, ownSound: own));
        r.Move.MoveSpeed = 3f;
        r.Stick(0f, 1f);
        // SetVec stays zero until the first hit, so it serves as the signal to stop walking.
        for (int i = 0; i < 30 && r.Move.SetVec == Vector3.Zero; i++) r.Step();
        // The cat stops pushing here, so the prop's slide over the next frames comes from the hit.
        r.Stick(0f, 0f);
        Assert.True(r.Move.SetVec.Z > 0.9f, "hit head-on along +Z");
        // The push direction is kept level, so props are not driven into the floor or lifted.
        Assert.Equal(0f, r.Move.SetVec.Y);
        r.Step(5);
        Assert.True(prop.Transform.Position.Z > 0.6f, "the prop slid away from the cat");
        // A prop without a source of its own counts as silent.
        Assert.Equal(ownPlays, prop.GetComponent<AudioSource>()?.IsPlaying ?? false);
        Assert.Equal(knockPlays, r.Knock.IsPlaying);
    }

    [Theory]
    // name, tagged, kinematic body (false: none), shatters
    [InlineData("Vase_Glass", true, true, true)]
    [InlineData("Stand_044", true, false, true)]
    [InlineData("Vase_Glass", false, true, false)]
    [InlineData("Vase_Glass(Clone)", true, true, false)]
    public void Breakables_shatter_on_contact_only_when_tagged(string name, bool tagged, bool kinematic, bool shatters)
    {
        GameObject vase = null!;
        // The kinematic argument of the theory decides whether there is a body at all; one that
        // exists is always kinematic here. "Stand_044" therefore shows that a prop without a
        // Rigidbody can shatter too.
        using var r = new CatRig(_ => vase = Prop(name, new Vector3(0, 0.3f, 0.6f), body: kinematic, kinematic: true, ownSound: true, tagged: tagged, breakable: true));
        r.Move.MoveSpeed = 3f;
        r.Stick(0f, 1f);
        r.Step(20);
        var col = vase.GetComponent<BoxCollider>()!;
        // Shattering switches off the collider of the whole object and detaches both pieces, so
        // the cat is no longer blocked by something already broken.
        Assert.Equal(!shatters, col.Enabled);
        Assert.Equal(shatters, vase.GetComponent<AudioSource>()!.IsPlaying);
        var pieces = vase.GetComponentInChildren<FracturedObject>()!;
        Assert.Equal(shatters ? 2 : 0, pieces.DetachedCount);
    }
}
