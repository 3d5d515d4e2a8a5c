/*
 * Follows the pet through one tree climb: entering the foot trigger, the start animation,
 * climbing, the top trigger, the jump down and the landing. Each test builds a ClimbWorld and
 * moves the pet through it with helpers that must be called in that order, WalkIntoTheTree,
 * UntilClimbing and ReachTheTop, leaving out a stage where that is the point of the test. Progress
 * is read from flags on the climb component (isUsingTree, triggerEnterOnce, triggerExitOnce,
 * isFall), from the pet's own canClimb and isGrounded, and from the animator's state.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Art.Climb;
using Game.Home;
using Game.Shell;
using Host;
using Host.Physics;

namespace Game.Tests.Climb;

public class TreeActionTests
{
    /// <summary>
    /// With auto action off, touching the trigger stores the tree in treeAction and goes no
    /// further: no enter event, no log line, and the pet still counts as grounded.
    /// </summary>
    [Fact]
    public void A_trigger_without_auto_action_only_records_the_tree()
    {
        using var w = new ClimbWorld(autoAction: false);
        w.WalkIntoTheTree();
        Assert.Same(w.Tree.Foot, w.Climb.treeAction);
        Assert.False(w.Climb.isUsingTree);
        Assert.Equal(0, w.Entered);
        Assert.True(w.Pet.isGrounded);
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Text == "Auto action");
    }

    /// <summary>
    /// The pet is set down beside the trunk directly, not through WalkIntoTheTree. Without the
    /// request, treeAction stays null, so the tree is not even recorded, unlike in the case without
    /// auto action.
    /// </summary>
    [Fact]
    public void Without_a_climb_requested_the_tree_is_ignored()
    {
        using var w = new ClimbWorld();
        w.PetT.Position = new Vector3(0, 0, -0.75f);
        w.Host.Step(2);
        Assert.Null(w.Climb.treeAction);
        Assert.False(w.Climb.isUsingTree);
    }

    [Fact]
    public void Entering_the_foot_of_the_tree_starts_the_climb_and_the_pet_climbs_up_against_the_trunk()
    {
        using var w = new ClimbWorld();
        w.WalkIntoTheTree();
        Assert.True(w.Climb.isUsingTree);
        Assert.True(w.Climb.triggerEnterOnce);
        Assert.Same(w.Tree.Foot, w.Climb.treeActionTemp);
        Assert.Equal(1, w.Entered);
        Assert.Equal(1, w.DoActions);
        // The two ground states part here: the pet's own isGrounded is cleared when the climb
        // starts, while the animator's IsGround parameter stays true. Code that reads one cannot
        // stand in for the other.
        Assert.False(w.Pet.isGrounded);
        Assert.True(w.Anim.GetBool(PetAnimators.IsGround));
        Assert.True(w.Body.IsKinematic);
        Assert.False(w.Body.UseGravity);
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "--------------TriggerEnterLadder---------------");
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "Auto action");

        w.UntilClimbing();
        // the start animation raised the tree's exit event on each of its frames
        Assert.True(w.PlayerExits > 10);
        // Measured only once the climbing state plays, so movement in the start animation is not
        // counted. Half a second must give about half a unit, a speed of one unit per second.
        float y0 = w.PetT.Position.Y;
        w.Host.RunFor(0.5f);
        Assert.InRange(w.PetT.Position.Y - y0, 0.45f, 0.55f);
        Assert.InRange(w.Anim.GetFloat(PetAnimators.Vertical), 0.8f, 1f);
        // pressed against the bark: the hip within the hug distance (plus one step) of the trunk's surface
        float gap = MathF.Abs(w.PetT.Position.Z) - ClimbTrees.TrunkRadius;
        // The trunk stands at z = 0, so the pet's distance along z less the trunk's radius is the
        // gap to the bark.
        Assert.InRange(gap, 0.1f, 0.3f + 0.1f);
        // facing the trunk
        Assert.True(w.PetT.Forward.Z > 0.99f);
    }

    /// <summary>
    /// Only the first case may end the climb as soon as the top is reached. The other two break one
    /// condition each: too little speed, or a start animation that is still playing.
    /// </summary>
    public static TheoryData<string, bool> TopCases => new()
    {
        { "climbing", true },
        { "slow", false },
        { "starting", false },
    };

    [Theory]
    [MemberData(nameof(TopCases))]
    public void The_top_trigger_ends_the_climb_only_at_speed_and_out_of_the_start(string when, bool endsAtOnce)
    {
        using var w = new ClimbWorld();
        w.WalkIntoTheTree();
        if (when != "starting") w.UntilClimbing();
        else Assert.True(w.Anim.IsInTransition(0) || w.Anim.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.ClimbStartState));
        if (when == "slow") w.Climb.speed = 0.04f;
        w.ReachTheTop();
        // triggerExitOnce and canClimb flip together when the top is accepted. isUsingTree stays
        // true after that, because the pet leaves the tree only when the jump down has played.
        Assert.Equal(endsAtOnce, w.Climb.triggerExitOnce);
        Assert.Equal(!endsAtOnce, w.Pet.canClimb);
        Assert.True(w.Climb.isUsingTree);
        // still in the top trigger once the climb plays at speed: a pet that got there during its start (a tall
        // pet on a short tree) jumps down then, instead of climbing on past the top
        w.Host.RunUntil(() => w.Anim.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.ClimbJumpDownState), 120, "the jump down");
        Assert.True(w.Climb.triggerExitOnce);
        Assert.False(w.Pet.canClimb);
    }

    /// <summary>
    /// The jump adds 40 and the result is capped at 100: 30 becomes 70, while 80 would reach 120
    /// and is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(30, 70)]
    [InlineData(80, 100)]
    public void One_jump_down_cheers_the_pet_up_once_and_stamps_the_time(int before, int after)
    {
        using var w = new ClimbWorld();
        PlayerPrefsKey.HappyValue = before;
        w.WalkIntoTheTree();
        w.UntilClimbing();
        w.ReachTheTop();
        w.Host.RunUntil(() => !w.Climb.isUsingTree, 300, "the jump down");
        Assert.Equal(after, PlayerPrefsKey.HappyValue);
        Assert.Equal(TickStamp.Now(), Prefs.GetString(PlayerStateManager.HappyTimeKey, ""));
        Assert.Equal(1, w.Exited);
        Assert.True(w.Climb.isFall);
        Assert.False(w.Body.IsKinematic);
        Assert.True(w.Body.UseGravity);
        Assert.Null(w.Climb.treeAction);
        Assert.False(w.Climb.triggerEnterOnce || w.Climb.triggerExitOnce);
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "--------------ResetPlayerSettings---------------");
        // turned away from the trunk and pushed off it
        Assert.True(w.PetT.Forward.Z < -0.99f);
        // Two more seconds pass so that a second reward or exit event, from a trigger the pet
        // still touches or a repeated animation event, would show up. Both values must stay as
        // they were.
        w.Host.RunFor(2f);
        Assert.Equal(after, PlayerPrefsKey.HappyValue);
        Assert.Equal(1, w.Exited);
    }

    [Fact]
    public void After_the_jump_the_ground_ray_lands_the_pet()
    {
        using var w = new ClimbWorld();
        w.WalkIntoTheTree();
        w.UntilClimbing();
        w.ReachTheTop();
        // isFall marks the stretch between letting go of the trunk and the ground ray finding the
        // floor. It is awaited twice, first to become true and then to become false.
        w.Host.RunUntil(() => w.Climb.isFall, 300, "the jump down");
        float letGo = w.PetT.Position.Y;
        Assert.True(letGo > 2f);
        Assert.False(w.Pet.isGrounded);
        w.Host.RunUntil(() => !w.Climb.isFall, 300, "the landing");
        Assert.True(w.Pet.isGrounded);
        Assert.True(w.Climb.isGrounded());
        Assert.True(w.Anim.GetBool(PetAnimators.IsGround));
        // The frozen Y position is what keeps the pet down after landing, since the jump has given
        // gravity back to the body.
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, w.Body.Constraints);
        Assert.InRange(w.PetT.Position.Y, -0.1f, w.Climb.groundTolerance);
        // away from the trunk, and it stays down
        Assert.True(w.PetT.Position.Z < -0.6f);
        w.Host.RunFor(1f);
        Assert.InRange(w.PetT.Position.Y, -0.1f, w.Climb.groundTolerance);
        // a new tap on the tree may climb again
        Assert.False(w.Pet.canClimb);
        Assert.False(w.Climb.isUsingTree);
    }
}
