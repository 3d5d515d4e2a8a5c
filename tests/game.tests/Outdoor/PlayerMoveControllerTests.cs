/*
 * Tests PlayerMoveController, and the twin mover that differs from it in a few rules, on the small
 * MoverRig instead of a whole scene. A test sets the stick or presses a numbered button, steps the
 * host, and reads the pet's position, yaw and animator or the calls recorded by the rig's
 * controls. Buttons are 1 for jump or drive, 2 for sit, 3 for gift and 4 for video.
 * PlayerPrefsKey.CurrentState steers it all: 0 is talking, 1 is walking to a seat and 2 is free
 * movement.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Outdoor;
using Game.Shell;
using Host;
using Host.Navigation;
using Host.Physics;

namespace Game.Tests.Outdoor;

public class PlayerMoveControllerTests
{
    /// <summary>
    /// Seconds of motion the controller applies in each frame; the expected distances and angles
    /// below are computed from it.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// A forward stick of 0.2 moves the pet but leaves the animation at 0, while 0.3 passes the
    /// creeping threshold. In the last row, backing up halves the speed: -0.6 × 0.02 × 4 × 0.5 is a
    /// move of -0.024.
    /// </summary>
    [Theory]
    // x, y, "MoveSpeed", "MoveBack", speed share, forward move share
    [InlineData(0f, 0f, 0f, false, 1f, 0f)]
    [InlineData(0f, 0.2f, 0f, false, 1f, 0.2f)]
    [InlineData(0f, 0.3f, 0.3f, false, 1f, 0.3f)]
    [InlineData(0f, 1f, 1f, false, 1f, 1f)]
    [InlineData(0.4f, -0.6f, 0.4f, true, 0.5f, -0.6f)]
    public void The_stick_sets_the_animation_the_speed_and_the_push(float x, float y, float anim, bool back, float speedShare, float forward)
    {
        using var r = new MoverRig();
        r.Pmc.MoveSpeed = 4f;
        r.Stick(x, y);
        var before = r.Pet.Transform.Position;
        r.Host.Step();
        Assert.Equal(anim, r.Anim.GetFloat(PetAnimators.MoveSpeed), 4);
        Assert.Equal(back, r.Anim.GetBool(PetAnimators.MoveBack));
        Assert.Equal(4f * speedShare, r.Pmc.Speed, 4);
        Assert.Equal(PlayerMoveController.DownPush, r.Pmc.Direct.Y);
        // one fixed step of motion per frame, whatever the frame time
        float moved = r.Pet.Transform.Position.Z - before.Z;
        // Compared at two decimals: full forward gives 1 × 0.02 × 4 = 0.08 in one frame.
        Assert.Equal(forward * Step * 4f * speedShare, moved, 2);
        // Sideways input turns the pet, so the yaw stays at 0 only in the rows without it.
        if (x == 0f) Assert.Equal(0f, r.Yaw, 3);
        // the push holds the pet on the floor
        Assert.True(r.Chara.IsGrounded);
    }

    [Fact]
    public void Full_sideways_stick_turns_about_126_degrees_per_second_of_fixed_steps()
    {
        using var r = new MoverRig();
        r.Stick(1f, 0f);
        // Ten frames come to 0.2 seconds of motion, and 125.7 degrees per second over that time is
        // a yaw of about 25.1.
        r.Host.Step(10);
        // 80 × π/2 degrees per second, one fixed step per frame
        Assert.Equal(80f * MathF.PI / 2f * Step * 10f, r.Yaw, 1);
    }

    [Fact]
    public void Nothing_moves_while_talking()
    {
        using var r = new MoverRig();
        // State 0 has to block both kinds of input: the stick must not move the pet and the button
        // must not reach the controls.
        PlayerPrefsKey.CurrentState = 0;
        r.Stick(0f, 1f);
        r.Host.Step(5);
        Assert.Equal(0f, r.Pet.Transform.Position.Z, 4);
        r.Tap(1);
        Assert.Empty(r.Controls.Calls);
    }

    /// <summary>
    /// The type picks the button, except for a box, where the reward decides: coins need a video, a
    /// skin is a gift. Types without a button pass an empty name, which leaves the jump alone.
    /// </summary>
    [Theory]
    [InlineData(SceneItemType.NPC, RewardType.Cloth, "gift")]
    [InlineData(SceneItemType.ParkBench, RewardType.Nono, "sit")]
    [InlineData(SceneItemType.DriveCar, RewardType.Nono, "car")]
    [InlineData(SceneItemType.Box, RewardType.Coin, "video")]
    [InlineData(SceneItemType.Box, RewardType.Skin, "gift")]
    [InlineData(SceneItemType.MoveCar, RewardType.Nono, "")]
    [InlineData(SceneItemType.FireHydrant, RewardType.Nono, "")]
    [InlineData(SceneItemType.None, RewardType.Nono, "")]
    public void Entering_an_item_shows_its_button_and_leaving_shows_only_the_jump(SceneItemType type, RewardType reward, string button)
    {
        using var r = new MoverRig();
        // Any scene action will do here: the button comes from the type and reward passed to
        // EnterItem, not from the component.
        var item = r.Pet.AddComponent<SceneFireHydrantAction>();
        r.Pmc.EnterItem(type, reward, item);
        Assert.Equal(button, r.Controls.LastButton);
        Assert.Same(item, r.Pmc.itemAction);
        Assert.Equal(reward, r.Pmc.rewardType);
        r.Pmc.ExitItem();
        Assert.Equal("", r.Controls.LastButton);
        Assert.Null(r.Pmc.itemAction);
        Assert.Equal(SceneItemType.None, r.Pmc.itemType);
    }

    [Theory]
    [InlineData(RewardType.Coin, "video")]
    [InlineData(RewardType.Character, "character")]
    [InlineData(RewardType.Cloth, "cloth")]
    [InlineData(RewardType.Skin, "skin")]
    [InlineData(RewardType.Nono, null)]
    public void The_gift_action_opens_the_panel_of_the_reward_and_the_video_action_the_coin_panel(RewardType reward, string? panel)
    {
        using var r = new MoverRig();
        r.Pmc.EnterItem(SceneItemType.Box, reward, r.Pet.AddComponent<SceneGiftBoxAction>());
        // Entering the item already recorded a button call; clearing it leaves only the calls made
        // by the taps.
        r.Controls.Calls.Clear();
        r.Tap(3);
        Assert.Equal(panel == null ? [] : new[] { panel }, r.Controls.Calls);
        r.Controls.Calls.Clear();
        // Button 4 opens the coin video panel whatever the current reward is, even after Nono, for
        // which the gift button does nothing.
        r.Tap(4);
        Assert.Equal(["video"], r.Controls.Calls);
    }

    /// <summary>
    /// The name alone decides the force and whether a knock is heard; a name without a rule of its
    /// own, like "Crate", gets the weak push of 5.
    /// </summary>
    [Theory]
    [InlineData("pen", 500f, true)]
    [InlineData("LightMove", 300f, true)]
    [InlineData("Col_Cone", 300f, false)]
    [InlineData("Crate", 5f, true)]
    public void Props_are_pushed_by_their_name(string name, float force, bool knock)
    {
        Assert.Equal((force, knock), PlayerMoveController.PropPush(name));
        using var r = new MoverRig();
        var prop = Prop(name, mass: 5f, tag: OutdoorNames.MovePropsTag, kinematic: false);
        WalkInto(r, prop);
        var v = prop.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Z > 0f, $"{name} was not pushed ({v})");
        // The push is kept level, so a prop is shoved along the floor and not lifted or pressed
        // into it.
        Assert.Equal(0f, r.Pmc.SetVec.Y);
        Assert.Equal(knock, r.Knock.IsPlaying);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: a movable body with the wrong tag, then
    /// the right tag on a kinematic body. "pen" has the strongest push in the table, so a wrong
    /// push would show clearly.
    /// </summary>
    [Theory]
    [InlineData("Untagged", false)]
    [InlineData(OutdoorNames.MovePropsTag, true)]
    public void A_prop_with_another_tag_or_a_kinematic_body_is_not_pushed(string tag, bool kinematic)
    {
        using var r = new MoverRig();
        var prop = Prop("pen", mass: 5f, tag: tag, kinematic: kinematic);
        WalkInto(r, prop);
        Assert.Equal(Vector3.Zero, prop.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(r.Knock.IsPlaying);
    }

    private static GameObject Prop(string name, float mass, string tag, bool kinematic)
    {
        GameObject go = null!;
        Engine.Current.Build(() =>
        {
            go = new GameObject(name) { Tag = tag };
            // With a depth of 0.6 around z = 1.2, the near face is at 0.9, straight ahead of the
            // pet.
            go.Transform.Position = new Vector3(0, 0.5f, 1.2f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.6f);
            var b = go.AddComponent<Rigidbody>();
            b.Mass = mass;
            // Without gravity the prop stays at rest until it is pushed, so any velocity must come
            // from the pet.
            b.UseGravity = false;
            b.IsKinematic = kinematic;
        });
        return go;
    }

    private static void WalkInto(MoverRig r, GameObject prop)
    {
        // At speed 10 a full stick covers 0.2 per frame, so the prop is reached within a few
        // frames.
        r.Pmc.MoveSpeed = 10f;
        r.Stick(0f, 1f);
        // Ends when the prop moves or when the pet has come far enough to touch it; the second
        // condition is needed for props that must not move.
        r.Host.RunUntil(() => prop.GetComponent<Rigidbody>()!.Velocity != Vector3.Zero || r.Pet.Transform.Position.Z > 0.45f, 60, "the pet reaches the prop");
        r.Host.Step(2);
        r.Stick(0f, 0f);
    }

    [Fact]
    public void A_walk_to_the_seat_ends_seated_on_the_target_turned_like_it()
    {
        using var r = new MoverRig();
        var seat = Seat(r, new Vector3(2f, 0f, 3f), 90f);
        // The target is where the walk ends, so it has to be set before the sit button is tapped.
        r.Pmc.SetTarget(seat);
        r.Pmc.EnterItem(SceneItemType.ParkBench, RewardType.Nono, r.Pet.AddComponent<SceneBenchAction>());
        r.Tap(2);
        Assert.Equal(1, PlayerPrefsKey.CurrentState);
        Assert.True(r.Pmc.IsAgentMove);
        // The CharacterController is off while the agent moves the pet, and they swap back when
        // the walk ends, as checked below.
        Assert.False(r.Chara.Enabled);
        Assert.Equal(0.3f, r.Anim.GetFloat(PetAnimators.MoveSpeed), 3);
        r.Host.RunUntil(() => PlayerPrefsKey.CurrentState == 2, 400, "the walk ends");
        Assert.True(r.Pmc.IsSitting);
        Assert.True(r.Anim.GetBool(PetAnimators.Sit));
        Assert.Equal(2f, r.Pet.Transform.Position.X, 2);
        Assert.Equal(3f, r.Pet.Transform.Position.Z, 2);
        // The pet takes over the seat's rotation as well as its place, here a quarter turn.
        Assert.Equal(90f, r.Yaw, 1);
        Assert.True(r.Chara.Enabled);
        Assert.False(r.Agent.Enabled);

        // the first stick input stands the pet up
        r.Stick(0f, 0.5f);
        r.Host.Step();
        Assert.False(r.Pmc.IsSitting);
        Assert.False(r.Anim.GetBool(PetAnimators.Sit));
    }

    [Fact]
    public void Stick_input_during_the_walk_ends_it_standing_and_moves_the_pet_that_frame()
    {
        using var r = new MoverRig();
        // The seat is 6 away, so ten frames into the walk the pet is still well short of it.
        var seat = Seat(r, new Vector3(0f, 0f, 6f), 0f);
        r.Pmc.SetTarget(seat);
        r.Pmc.EnterItem(SceneItemType.ParkBench, RewardType.Nono, r.Pet.AddComponent<SceneBenchAction>());
        r.Tap(2);
        r.Host.Step(10);
        Assert.Equal(1, PlayerPrefsKey.CurrentState);
        var at = r.Pet.Transform.Position;
        // Pure sideways input turns the pet, so a changed yaw after one step proves that the stick
        // took effect in the very frame that ended the walk.
        r.Stick(1f, 0f);
        r.Host.Step();
        Assert.Equal(2, PlayerPrefsKey.CurrentState);
        Assert.False(r.Pmc.IsSitting);
        Assert.False(r.Pmc.IsAgentMove);
        Assert.False(r.Agent.Enabled);
        Assert.True(r.Chara.Enabled);
        Assert.NotEqual(0f, r.Yaw);
        Assert.True(r.Pet.Transform.Position.Z > 0.1f && r.Pet.Transform.Position.Z < 6f - 1f, $"the walk stopped at {at}");
    }

    private static Transform Seat(MoverRig r, Vector3 at, float yaw)
    {
        // The agent needs a baked mesh to find a path. The bake covers 20 by 20 around the origin,
        // which holds both seats used here, and takes in only the MoveLand layer.
        NavMesh.Bake(new Bounds(new Vector3(0, 0.5f, 0), new Vector3(20, 3, 20)), 0.25f, 1 << Game.Art.GameLayers.MoveLand, 0);
        Transform t = null!;
        r.Host.Engine.Build(() =>
        {
            t = new GameObject("Seat").Transform;
            t.Position = at;
            t.Rotation = Rot.Euler(0, yaw, 0);
        });
        return t;
    }

    [Fact]
    public void Entering_and_leaving_items_is_ignored_while_driving()
    {
        using var r = new MoverRig();
        var car = r.Pet.AddComponent<SceneFireHydrantAction>();
        r.Pmc.EnterItem(SceneItemType.DriveCar, RewardType.Nono, car);
        // With a car as the current item, button 1 drives instead of jumping.
        r.Tap(1);
        Assert.True(r.Pmc.IsDriving);
        r.Pmc.EnterItem(SceneItemType.Box, RewardType.Coin, r.Pet.AddComponent<SceneGiftBoxAction>());
        r.Pmc.ExitItem();
        // The car must stay the current item for the whole drive; if passing a box replaced it,
        // the controller would lose the car it has to leave.
        Assert.Same(car, r.Pmc.itemAction);
        Assert.Equal(SceneItemType.DriveCar, r.Pmc.itemType);
    }

    [Fact]
    public void Jumping_only_sets_the_trigger()
    {
        using var r = new MoverRig();
        r.Host.Step(3);
        var y = r.Pet.Transform.Position.Y;
        r.Tap(1);
        // The jump may still be blending in after the tap, so a running transition counts as well
        // as the state itself.
        Assert.True(r.Anim.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.JumpState) || r.Anim.IsInTransition(0));
        // The jump is animation only: the pet's own position does not rise.
        Assert.Equal(y, r.Pet.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_twin_jumps_and_stands_up_on_the_press_and_has_no_creeping_threshold()
    {
        using var r = new MoverRig(twin: true);
        // The twin hands the stick's forward value to the animator unchanged: 0.2 is not cut to 0,
        // and -0.5 stays negative, where the other controller reports backing up through a
        // separate flag.
        r.Stick(0f, 0.2f);
        r.Host.Step();
        Assert.Equal(0.2f, r.Anim.GetFloat(PetAnimators.MoveSpeed), 4);
        r.Stick(0f, -0.5f);
        r.Host.Step();
        Assert.Equal(-0.5f, r.Anim.GetFloat(PetAnimators.MoveSpeed), 4);
        r.Stick(0f, 0f);
        r.Host.Step();

        r.Twin.IsSitting = true;
        // Both presses land in one frame without a release, and the twin must answer both: it
        // stands up and jumps.
        r.Device.Press(2);
        r.Device.Press(1);
        r.Host.Step();
        Assert.False(r.Twin.IsSitting);
        Assert.True(r.Anim.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.JumpState) || r.Anim.IsInTransition(0));
        // the twin turns slower: 40 × π/2 degrees per second on the spot
        r.Stick(1f, 0f);
        r.Host.Step(10);
        // Half the turning rate of the other controller: 62.8 degrees per second over 0.2 seconds
        // is about 12.6.
        Assert.Equal(40f * MathF.PI / 2f * Step * 10f, r.Yaw, 1);
    }

    [Fact]
    public void The_twin_takes_items_even_at_a_car_and_never_drives()
    {
        using var r = new MoverRig(twin: true);
        var car = r.Pet.AddComponent<SceneFireHydrantAction>();
        r.Twin.EnterItem(SceneItemType.DriveCar, RewardType.Nono, car);
        Assert.Equal("car", r.Controls.LastButton);
        // At a car, button 1 gives the twin neither a jump nor a drive, so it stays free to take
        // the next item.
        r.Device.Press(1);
        r.Host.Step();
        Assert.False(r.Anim.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.JumpState));
        // A new item replaces the car without ExitItem in between, which the other controller
        // refuses while it is driving.
        r.Twin.EnterItem(SceneItemType.Box, RewardType.Coin, car);
        Assert.Equal("video", r.Controls.LastButton);
        Assert.Equal(SceneItemType.Box, r.Twin.itemType);
    }
}
