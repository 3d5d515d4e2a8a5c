/*
 * Loads the real outdoor scenes in a headless host and checks what a visit contains: the equipped
 * pet, lamps, benches, people, gift boxes, pitched balls and the trip from the home scene. Each
 * test builds an OutdoorWorldRun, which registers the scenes and seeds saved values, then reads
 * the OutDoorHandles that Load returns. The host advances only when it is stepped, so every effect
 * needs frames between the action and its check. Saved values outlast a scene, so a second Load in
 * one run sees what the first visit left.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Game.Outdoor;
using Game.Pets;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Navigation;
using Host.Physics;
using Host.Rendering;

namespace Game.Tests.Outdoor;

public class OutdoorSceneTests
{
    [Theory]
    [InlineData("dogs", "OutDoor")]
    [InlineData("elephant", "OutDoor")]
    [InlineData("elephant", "OutDoor0")]
    [InlineData("bear", "OutDoor1")]
    [InlineData("kids", "OutDoor2")]
    [InlineData("wolf", "OutDoor")]
    public void Every_kind_gets_the_talk_and_roam_world_with_an_equipped_pet(string variant, string scene)
    {
        using var w = new OutdoorWorldRun(variant);
        var h = w.Load(scene);
        w.Host.RunFor(1f);
        Assert.Equal(scene, h.SceneName);
        var pet = h.Pet!;
        Assert.Equal("Player", pet.Tag);
        Assert.Equal(Layers.Player, pet.Layer);
        Assert.Same(h.PlayerParent, pet.Transform.Parent);
        Assert.NotNull(pet.GetComponent<CharacterController>());
        // The pet carries two movers that take turns: the agent is off outside the walk to a seat,
        // and the CharacterController is off during it.
        Assert.False(pet.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.Null(pet.GetComponent<Renderer>());
        Assert.NotNull(pet.GetComponent<Swapper>());
        // The controller must hold this very Swapper, because leaving the car is checked through
        // playerSwapper on the controller.
        Assert.Same(pet.GetComponent<Swapper>(), h.Move!.playerSwapper);
        Assert.NotNull(h.Move.BallAudio);
        Assert.True(h.Move.MoveSpeed > 1f);
        Assert.Same(h.Loader.UIRoot, h.Screen!.GameObject);
        Assert.Equal("UI Root(Clone)", h.Loader.UIRoot!.Name);
        Assert.Same(pet.Transform, h.Rig.Follow);
        // the wolf's animal buttons drive its locomotion component; the other kinds have none
        if (variant == "wolf") Assert.Same(pet.GetComponent<LocomotionButtons>(), h.Screen.newAnimal);
        else Assert.Null(h.Screen.newAnimal);
        // The lower bound proves that batching ran at all; with zero batches the limit of 60 alone
        // would pass.
        Assert.True(h.Batching.Batches > 0 && h.Batching.Batches < 60);
        Assert.Empty(w.Errors);
        // the pet stands on the ground
        Assert.True(h.Move.playerChara!.IsGrounded || MathF.Abs(pet.Transform.Position.Y) < 0.05f);
    }

    [Theory]
    [InlineData("OutDoor", false)]
    [InlineData("OutDoor1", false)]
    [InlineData("OutDoor2", true)]
    public void The_evening_world_opens_with_the_lamps_lit(string scene, bool lit)
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load(scene);
        Assert.Equal(lit, h.Lamps.isBright);
        Assert.All(h.Lamps.lampPosts, b => Assert.Equal(lit, b.Enabled));
        // the day ends on the sky's clock and the lamps follow
        h.Sky.Advance(24f);
        // Comparing the two flags, not expecting a fixed value, keeps this true whichever part of
        // the day the clock lands on.
        Assert.True(h.Lamps.isBright == h.Sky.IsNight);
    }

    [Fact]
    public void The_pet_walks_onto_a_bench_and_sits_on_its_seat()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        // The scene opens in talking mode with the move controller disabled, so exploring has to
        // start before a tap can reach it.
        h.Screen!.ExploreWorld();
        var bench = h.Benches[0];
        var seat = bench.targetPos!;
        var pet = h.Pet!.Transform;
        // Puts the pet 1.6 in front of the seat along the seat's own Z axis, just above the
        // ground; the half turn below makes it face the seat.
        pet.Position = seat.TransformPoint(new Vector3(0, 0, 1.6f)) with { Y = 0.05f };
        pet.Rotation = seat.Rotation * Rot.Euler(0, 180f, 0);
        // The test never calls EnterItem here: these frames let the bench notice the pet and make
        // itself the current item with its seat as the target.
        w.Host.Step(3);
        Assert.Same(bench, h.Move!.itemAction);
        Assert.Same(seat, h.Move.TargetTrans);
        TouchInput.Active.Tap(2);
        w.Host.Step();
        Assert.True(bench.isSit);
        Assert.False(bench.itemCollider!.ActiveSelf);
        // CurrentState is 2 while exploring, 1 during the walk and 2 again at its end. The step
        // above must take in the tap first, or this wait would end at once.
        w.Host.RunUntil(() => PlayerPrefsKey.CurrentState == 2, 300, "the walk to the seat ends");
        Assert.True(h.Move.IsSitting);
        // The whole-number third argument is a count of decimals, so the pet has to match the seat
        // when both are rounded to one decimal.
        Assert.Equal(seat.Position.X, pet.Position.X, 1);
        Assert.Equal(seat.Position.Z, pet.Position.Z, 1);
        // the controller's push settles the pet on the seat, not under it
        w.Host.Step(2);
        Assert.InRange(pet.Position.Y, 0.4f, 0.6f);
        Assert.True(h.Move.IsSitting);

        // standing up with the sit button gives the bench its collider back a second later
        TouchInput.Active.Tap(2);
        w.Host.Step();
        Assert.False(h.Move.IsSitting || bench.isSit);
        w.Host.RunFor(1.1f);
        Assert.True(bench.itemCollider.ActiveSelf);
    }

    [Fact]
    public void People_hand_out_their_own_reward_key_and_real_unlocks()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        var swapper = h.Pet!.GetComponent<Swapper>()!;
        // Collects the saved-value keys of the clothes in the pet's first slot, asked from its own
        // Swapper so that the set fits the loaded variant.
        var owned = Enumerable.Range(0, swapper.Cloths[0].allNum).Select(i => swapper.OwnedKey(0, i)).ToHashSet();
        Assert.Equal(2, h.People.Count);
        foreach (var p in h.People)
        {
            // The first entry is the person's own key, so rewardTag 1 gives "NPCReward1"; the
            // entries after it are the actual unlocks.
            Assert.Equal("NPCReward" + p.rewardTag, p.unlockItem[0]);
            Assert.True(p.unlockItem.Count >= 2);
            Assert.DoesNotContain(p.unlockItem, k => k.StartsWith(PetRoster.StateDogPrefix, StringComparison.Ordinal));
        }
        Assert.Contains(h.People, p => p.unlockItem.Contains(OutdoorNames.PlayerBoyStateKey));
        // Skip(1) leaves out the person's own key, so a match has to be a piece of clothing this
        // pet can wear.
        Assert.Contains(h.People, p => p.unlockItem.Skip(1).Any(owned.Contains));
        // The reward key is built from rewardTag, so two people with equal tags would share one
        // saved claim.
        Assert.Equal(h.People.Select(p => p.rewardTag).Distinct().Count(), h.People.Count);
    }

    [Fact]
    public void An_opened_box_makes_the_character_box_open_on_the_next_visit()
    {
        using var w = new OutdoorWorldRun();
        var h = w.Load();
        // Single throws on none or several, so this also holds the scene to exactly one box of
        // this reward type.
        var character = h.Boxes.Single(b => b.rewardType == RewardType.Character);
        Assert.True(character.GameObject.ActiveSelf);
        h.Boxes.Single(b => b.rewardType == RewardType.Coin).OpenBox();
        // An opened box is switched off after a delay, which 5.1 seconds of frames must cover.
        w.Host.RunFor(5.1f);
        Assert.False(h.Boxes.Single(b => b.rewardType == RewardType.Coin).GameObject.ActiveSelf);

        // The same run loads the scene again, so saved values remain while the objects are new;
        // the boxes must be looked up through the new handles.
        var again = w.Load();
        var box = again.Boxes.Single(b => b.rewardType == RewardType.Character);
        // On the later visit the box itself is hidden and its reward object stands revealed.
        Assert.False(box.GameObject.ActiveSelf);
        Assert.True(box.rewardObj!.ActiveSelf);
        // the other boxes are offered again
        Assert.True(again.Boxes.Single(b => b.rewardType == RewardType.Coin).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_bull_with_background_2_goes_to_the_evening_world_through_the_loading_scene()
    {
        // The saved background 2 is what should lead to OutDoor2, and it has to be seeded before
        // the first scene loads.
        using var w = new OutdoorWorldRun("bull", fill: "none", ints: (UIOutDoor.SelectBGKey, 2));
        w.Host.LoadScene("GameScene");
        w.Host.Step(3);
        w.Host.RunFor(1.5f);
        w.Host.TapUI(EngineObject.FindObjectsOfType<Host.UI.UIButton>().First(b => b.GameObject.Name == "OutDoorButton"));
        w.Host.RunUntil(() => w.Scene != "GameScene", 30, "leaving home");
        Assert.Equal("LoadScreen", w.Scene);
        // Loading does not finish after a known number of frames, so the loop is limited by real
        // time, with a short sleep between steps.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (w.Scene != "OutDoor2" && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            w.Host.Step();
            if (w.Ads.IsShowingFullScreen) w.Ads.PressClose();
            Thread.Sleep(1);
        }
        // The loop ends on arrival or on timeout; this check tells the two apart.
        Assert.Equal("OutDoor2", w.Scene);
        w.Host.Step(2);
        Assert.Equal(OutdoorTheme.Evening.Name, w.Host.Engine.Scenes.Handle<OutDoorHandles>()!.Theme.Name);
    }

    [Fact]
    public void Pitched_balls_leave_the_scene_so_long_pitching_stays_flat()
    {
        using var w = new OutdoorWorldRun();
        w.Load();
        // A local function, so the objects are counted afresh at the moment of each call.
        int Balls() => w.Host.Engine.AllObjects.Count(o => o.Name.StartsWith("PitchBall", StringComparison.Ordinal));
        w.Host.RunFor(30f);
        // The baseline is taken after 30 seconds, when pitching is already under way, so balls in
        // flight count on both sides of the comparison.
        int early = w.Host.Engine.AllObjects.Count;
        w.Host.RunFor(120f);
        // At least one ball proves that pitching still goes on; without it a pitcher that stopped
        // would also look flat.
        Assert.InRange(Balls(), 1, 4);
        // The float third argument is a tolerance, not a number of decimals: the object count may
        // drift by 3 over the extra 120 seconds.
        Assert.Equal(early, w.Host.Engine.AllObjects.Count, 3f);
    }
}
