/*
 * Follows a climb in the real park scene from the tap on a tree to the landing, and checks which
 * pets are equipped for it. The park test drives frames until TreeAction's flags change, since
 * walk, climb and fall each take many frames and must come in that order. The last test calls
 * ClimbingPets directly on a bare room and pet.
 */
using System.Numerics;
using Game.Home;
using Game.Home.Toys;
using Game.Outdoor.Climb;
using Game.Shell;
using Game.Tests.Outdoor;
using Host;
using Host.Physics;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Climb;

public class ParkClimbTests
{
    [Theory]
    [InlineData("pandas")]
    [InlineData("koala-bear")]
    public void A_tapped_tree_in_the_park_is_walked_to_climbed_and_jumped_down_from(string variant)
    {
        using var w = new OutdoorWorldRun(variant);
        var h = w.Load();
        Assert.NotEmpty(h.ClimbTrees);
        var pet = h.Pet!.GetComponent<PlayerAniController>()!;
        var climb = h.Pet.GetComponent<TreeAction>()!;
        var walker = h.Pet.GetComponent<PlayerMove>()!;
        Assert.Same(walker, pet.playerMove);
        w.Host.RunFor(2.5f);
        // A known start makes the reward visible: the value must read 60 once the fall begins, so
        // the climb adds 40.
        PlayerPrefsKey.HappyValue = 20;

        var tree = h.ClimbTrees[0].Root.Transform;
        // Aims 1.2 units above the tree's foot, so that the tap lands on the tree and not on the
        // ground around it.
        var screen = h.Camera.WorldToScreenPoint(tree.Position + new Vector3(0, 1.2f, 0));
        w.Host.Tap(new Vector2(screen.X, screen.Y));
        w.Host.Step();
        Assert.True(pet.canClimb);
        Assert.True(walker.IsMove);
        Assert.True(pet.isMove);

        w.Host.RunUntil(() => climb.isUsingTree, 600, "the walk to the tree");
        Assert.False(walker.IsMove);
        // The walker stops as soon as the tree is taken, but the pet's own isMove is given two
        // more frames to follow.
        w.Host.Step(2);
        Assert.False(pet.isMove);
        w.Host.RunUntil(() => climb.isFall, 900, "the climb");
        Assert.Equal(60, PlayerPrefsKey.HappyValue);
        w.Host.RunUntil(() => !climb.isFall, 600, "the landing");
        Assert.True(pet.isGrounded);
        Assert.InRange(h.Pet.Transform.Position.Y, -0.2f, 0.3f);
        // Height is left out here, so this limits only how far from the trunk the pet may land.
        Assert.True(Vector2.Distance(new Vector2(h.Pet.Transform.Position.X, h.Pet.Transform.Position.Z), new Vector2(tree.Position.X, tree.Position.Z)) < 2.5f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Kinds_that_do_not_climb_get_no_climbable_trees()
    {
        using var w = new OutdoorWorldRun("dogs");
        var h = w.Load();
        Assert.Empty(h.ClimbTrees);
        Assert.Null(h.Pet!.GetComponent<TreeAction>());
    }

    /// <summary>
    /// Both kinds get the two trees; only the climbing one gets a TreeAction. The mass of 8 marks
    /// the pet's own body, so a replaced or reset Rigidbody would show.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Panda, true)]
    [InlineData(PlayerType.Husky, false)]
    public void The_room_call_adds_trees_and_equips_only_a_climbing_pet_keeping_its_own_body(PlayerType kind, bool climbs)
    {
        using var host = new Host.Testing.HeadlessHost();
        List<Game.Art.Climb.ClimbTrees.Tree> trees = null!;
        GameObject pet = null!;
        host.Engine.Build(() =>
        {
            var room = new GameObject("Garden");
            pet = new GameObject("Pet");
            pet.AddComponent<Host.Animation.Animator>();
            var body = pet.AddComponent<Rigidbody>();
            body.Mass = 8f;
            var c = pet.AddComponent<PlayerAniController>();
            c.CurrentPlayerType = kind;
            c.playerRigidbody = body;
            trees = ClimbingPets.AddTrees(room.Transform, [new Vector3(2, 0, 3), new Vector3(-2, 0, 3)], pet);
        });
        host.Step();
        Assert.Equal(2, trees.Count);
        Assert.All(trees, t => Assert.Equal(Game.Art.GameLayers.Tree, t.Trunk.GameObject.Layer));
        Assert.Equal(climbs, pet.GetComponent<TreeAction>() != null);
        var kept = pet.GetComponent<Rigidbody>()!;
        Assert.Equal(8f, kept.Mass);
        Assert.False(kept.IsKinematic);
    }
}
