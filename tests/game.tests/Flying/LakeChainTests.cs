/*
 * Plays the lake missions of Level_2 on a headless host, from knocking down six bags through
 * fishing to the fight with the rival eagles. Each test builds its own FlyWorld, gets the loaded
 * scene's handles from Lake, then moves the rig or drops items by hand and steps frames until the
 * level logic has reacted. Lake parks the rig in the air with `moving` off, so only what a test
 * places can collide with anything. Host.Step counts frames and RunFor counts seconds, and several
 * waits are chosen to fall just after a delay in the game.
 */
using System.Numerics;
using Game.Flying;
using Game.Scenes;
using Host;
using Host.Physics;

namespace Game.Tests.Flying;

public class LakeChainTests
{
    /// <summary>
    /// Mode 3 is what Level_2 starts in without a mission memory, so only other modes need one. The
    /// memory has to exist before the load, because the level takes its mission from it.
    /// </summary>
    private static Level2Scene.Handles Lake(FlyWorld w, int mode = 3)
    {
        if (mode != 3) MissionChainTests.SceneGmFor(w, mode);
        var l = w.Load<Level2Scene.Handles>("Level_2");
        // Holds the rig high above the water, so it neither drifts into a pick-up nor crashes
        // while a test waits.
        FlyWorld.Put(l.Rig, new Vector3(0, 90, -300));
        return l;
    }

    /// <summary>A thrown item appearing at a point, as if it had just flown there.</summary>
    private static GameObject ItemAt(Level2Scene.Handles l, Vector3 at)
    {
        // The copy is made non-kinematic so physics moves it, and gravity is off so that it stays
        // at the given point until the next physics step finds the overlap.
        var item = EngineObject.Instantiate(l.ItemTemplate, at, Quaternion.Identity);
        item.SetActive(true);
        var rb = item.GetComponent<Rigidbody>()!;
        rb.IsKinematic = false;
        rb.UseGravity = false;
        return item;
    }

    /// <summary>
    /// Follows one throw from press to clean-up: a press slows time and charges, the force starts
    /// over at the limit, and the release detaches the item and restores normal time.
    /// </summary>
    [Fact]
    public void Holding_charges_in_slow_motion_wraps_at_the_limit_and_the_release_throws_the_item_free()
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        var holder = l.Rig.Holder;
        holder.SpawnItem(l.ItemTemplate);
        Assert.True(l.Logic.gotItem);
        Assert.True(l.Logic.TapMessages[0].ActiveSelf);
        var item = holder.clone_!;
        Assert.All(item.GetComponents<Collider>(), c => Assert.False(c.Enabled));

        w.Host.PointerDown(new Vector2(640, 300));
        w.Host.Step();
        Assert.Equal(EagleItemSpawner.SlowMotion, Time.Scale);
        // The baseline is read after slow motion has set in, so the next frame adds exactly one
        // slowed 60 Hz frame of charge: ChargeForce * SlowMotion / 60.
        float before = holder.CurrentForce;
        w.Host.Step();
        Assert.Equal(before + holder.ChargeForce * EagleItemSpawner.SlowMotion / 60f, holder.CurrentForce, 3);
        Assert.True(holder.PowerBar!.ActiveSelf);
        // Just 0.01 below the limit, one more frame overshoots, and the force must restart near
        // zero instead of staying at the maximum.
        holder.CurrentForce = holder.MaxForce - 0.01f;
        w.Host.Step();
        Assert.True(holder.CurrentForce < 1f);

        w.Host.PointerUp();
        w.Host.Step();
        Assert.Equal(1f, Time.Scale);
        Assert.False(l.Logic.gotItem);
        Assert.Null(item.Transform.Parent);
        Assert.False(item.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(item.GetComponent<SimpleRotation>()!.Enabled);
        w.Host.RunFor(5.2f);
        Assert.True(item.IsDestroyed);
    }

    /// <summary>
    /// A scale of exactly 0 shows that the press did not replace the pause with slow motion, and
    /// the kept item shows that the release was ignored too.
    /// </summary>
    [Fact]
    public void While_paused_a_held_press_neither_slows_time_nor_throws()
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        l.Rig.Holder.SpawnItem(l.ItemTemplate);
        l.Logic.PauseGame();
        w.Host.PointerDown(new Vector2(60, 60));
        w.Host.Step(3);
        w.Host.PointerUp();
        w.Host.Step(2);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(0f, l.Rig.Holder.CurrentForce);
        Assert.True(l.Rig.Holder.gotItem);
    }

    [Fact]
    public void A_second_pick_up_while_an_item_is_held_is_ignored()
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        FlyWorld.Put(l.Rig, l.PickPoints[0].Transform.Position);
        w.Host.Step(2);
        var first = l.Rig.Holder.clone_;
        Assert.NotNull(first);
        // Flying away between the two points makes the second arrival a new contact, made while
        // the first item is still held.
        FlyWorld.Put(l.Rig, new Vector3(0, 150, 0));
        w.Host.Step(2);
        FlyWorld.Put(l.Rig, l.PickPoints[1].Transform.Position);
        w.Host.Step(2);
        Assert.Same(first, l.Rig.Holder.clone_);
        // Inactive children are searched as well, so a hidden second copy under the holder would
        // also fail the test.
        Assert.Single(l.Rig.Holder.GetComponentsInChildren<SimpleRotation>(true), s => s.GameObject.CompareTag("Item"));
    }

    /// <summary>
    /// Six bags are in play, so the first hit leaves 5. A second item placed on the same bag as it
    /// falls must leave the count at 5.
    /// </summary>
    [Fact]
    public void A_bag_counts_once_falls_splashes_once_and_rests_on_the_water()
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        var bag = l.Bags[0];
        ItemAt(l, bag.Transform.Position);
        w.Host.Step(2);
        Assert.Equal(5, l.Logic.BagsLeft);
        Assert.True(bag.IsDown);
        w.Host.RunFor(0.3f);
        ItemAt(l, bag.Transform.Position);
        w.Host.Step(2);
        Assert.Equal(5, l.Logic.BagsLeft);

        w.Host.RunUntil(() => bag.Splash!.ActiveSelf, 600, "the splash");
        Assert.All(bag.GetComponents<Collider>(), c => Assert.False(c.IsTrigger));
        w.Host.RunFor(3f);
        // Two heights taken two seconds apart must agree to one decimal, which shows that the bag
        // has come to rest and not merely slowed down.
        float y = bag.Transform.Position.Y;
        w.Host.RunFor(2f);
        Assert.Equal(y, bag.Transform.Position.Y, 1);
        Assert.True(y > Level2Scene.WaterLevel - 8f);
    }

    [Fact]
    public void Six_bags_down_start_the_fishing_and_ten_fish_start_the_fight()
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        foreach (var bag in l.Bags)
        {
            ItemAt(l, bag.Transform.Position);
            w.Host.Step(2);
        }
        Assert.Equal(4, l.Logic.gameMode);
        // The two waits of 3.6 s and 5.2 s run one after the other, 8.8 s in all, before the fish
        // zone, the rivals and the points panel are expected.
        w.Host.RunFor(3.6f + 5.2f);
        Assert.True(l.FishZone.GameObject.ActiveSelf);
        Assert.All(l.Rivals, r => Assert.True(r.ActiveSelf));
        Assert.True(l.Logic.BotsPointsPanel!.ActiveSelf);

        var swimming = GameObject.FindGameObjectsWithTag("Fish").Where(f => f.ActiveInHierarchy).ToList();
        var fish = swimming[0];
        int zoneCount = l.FishZone.fishCount;
        FlyWorld.Put(l.Rig, fish.Transform.Position);
        w.Host.Step(2);
        // Fish may swim close together, so one dive can catch several. The test counts those
        // really destroyed instead of assuming one.
        int caught = swimming.Count(f => f.IsDestroyed);
        Assert.True(fish.IsDestroyed);
        Assert.Equal(caught, l.Logic.FishCount);
        int left = zoneCount - caught;
        // The zone tops itself up as soon as too few fish remain, so the expected number depends
        // on how many this dive took.
        Assert.Equal(left < FishLogic.RefillBelow ? left + FishLogic.RefillCount : left, l.FishZone.fishCount);

        // Setting the counter to the goal stands for the remaining catches. The next frame must
        // change the mission, stop the zone and clear the counter.
        l.Logic.FishCount = 10;
        w.Host.Step();
        Assert.Equal(5, l.Logic.gameMode);
        Assert.False(l.FishZone.Enabled);
        Assert.Equal(0, l.Logic.FishCount);
        w.Host.Step();
        Assert.All(GameObject.FindGameObjectsWithTag("Fish").Where(f => f.ActiveInHierarchy), f => Assert.Empty(f.GetComponents<Collider>()));
    }

    /// <summary>
    /// The boundary lies between 3 and 2: three fish stay three, while two get four more and make
    /// six. Counting tagged objects as well proves that fish were created, not just that the number
    /// changed.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(2, 4)]
    public void The_fish_zone_refills_only_when_two_or_fewer_fish_are_left(int alive, int created)
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        l.FishZone.fishCount = alive;
        int before = GameObject.FindGameObjectsWithTag("Fish").Count(f => f.ActiveInHierarchy);
        l.FishZone.GameObject.SetActive(true);
        w.Host.Step();
        int after = GameObject.FindGameObjectsWithTag("Fish").Count(f => f.ActiveInHierarchy);
        Assert.Equal(created, after - before);
        Assert.Equal(alive + created, l.FishZone.fishCount);
    }

    [Theory]
    [InlineData(EaglesZone.Holder1, 1, 0)]
    [InlineData(EaglesZone.Holder2, 0, 1)]
    public void The_rivals_score_in_their_zone_by_holder_name(string holder, int first, int second)
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        var bot = l.Rivals.First(r => r.Name == holder);
        bot.SetActive(true);
        // With its speed component off, the rival stays inside the zone instead of flying out
        // before the score is taken.
        bot.GetComponent<BotSpeed>()!.Enabled = false;
        bot.Transform.Position = l.RivalZone.Transform.Position;
        w.Host.Step(2);
        Assert.Equal([first, second], l.Logic.BotsCounts);
    }

    [Fact]
    public void An_item_that_hits_a_rival_is_gone_before_it_can_knock_a_bag_and_two_hits_on_one_rival_end_the_chain()
    {
        using var w = new FlyWorld();
        var l = Lake(w, 5);
        var bot = l.Rivals[0];
        bot.SetActive(true);
        bot.GetComponent<BotSpeed>()!.Enabled = false;
        var bag = l.Bags[2];
        // the rival flies just in front of the bag, in the item's path
        bot.Transform.Position = bag.Transform.Position - new Vector3(0, 0, 8f);
        var item = ItemAt(l, bot.Transform.Position);
        // At 40 units per second the item would cover the 8 units to the bag in 0.2 s, so the 0.5
        // s run further down leaves ample time for a wrong hit to show.
        item.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 40f);
        w.Host.Step(2);
        Assert.True(item.IsDestroyed);
        Assert.Equal(1, l.Logic.EaglesBeated);
        w.Host.RunFor(0.5f);
        Assert.Equal(6, l.Logic.BagsLeft);
        Assert.False(bag.IsDown);
        var logic = bot.GetComponent<EagleBotLogic>()!;
        Assert.Equal(1, logic.Crashes);
        Assert.True(l.RivalTargets[0].GetComponent<Host.Animation.Animation>()!.IsPlaying("FishModeTargetLost1"));

        ItemAt(l, bot.Transform.Position);
        w.Host.Step(2);
        Assert.Equal(2, logic.Crashes);
        Assert.Equal(6, l.Logic.gameMode);
        Assert.True(l.Logic.LogoImage!.ActiveSelf);
        w.Host.RunUntil(() => w.Scene == "MainMenu", 120);
    }

    /// <summary>
    /// Crashes the eagle, asks for a life and then either watches the one-second video or closes
    /// it. Watching costs one life and resumes the flight, while closing leaves all five lives and
    /// the game-over panel.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_video_continues_the_mission_with_a_life_less_and_a_skipped_one_does_not(bool watch)
    {
        using var w = new FlyWorld();
        var l = Lake(w);
        var zone = l.Logic.SpawnZones[0].Position;
        // Three units below the terrain forces a crash. `hold: false` only leaves `moving` as it
        // is, and Lake has already switched it off, so the check for true at the end shows that
        // the continue turned it on.
        FlyWorld.Put(l.Rig, new Vector3(0, Level2Scene.Height(0, -400) - 3f, -400), hold: false);
        w.Host.RunFor(0.6f);
        Assert.True(l.Screen.gameOverPanel!.ActiveSelf);
        Assert.True(l.Screen.getLifePanel!.ActiveSelf);

        l.Screen.GetLife();
        w.Host.Step();
        Assert.True(w.Ads.IsShowingFullScreen);
        if (watch) w.Host.RunFor(1.3f);
        else w.Ads.PressClose();
        w.Host.Step(2);
        Assert.Equal(watch, l.Screen.SecondsLabel!.GameObject.ActiveSelf);
        // Outlasts the three-second countdown, after which a granted life must have put the eagle
        // back in the air.
        w.Host.RunFor(3.2f);
        if (watch)
        {
            Assert.Equal("Continue after 3 seconds", l.Screen.SecondsLabel.Text);
            Assert.Equal(4, l.Screen.CurrentLives);
            Assert.False(l.Screen.Lives[4].ActiveSelf);
            Assert.True(l.Screen.Lives[3].ActiveSelf);
            Assert.False(l.Screen.gameOverPanel.ActiveSelf);
            Assert.True(l.Rig.Eagle.ActiveSelf);
            Assert.True(l.Logic.moving);
            Assert.False(l.Logic.IsDown);
            // The rig flies on after it is put back, so it is only expected near the spawn zone,
            // not exactly on it.
            Assert.True(Vector3.Distance(zone, l.Rig.Root.Transform.Position) < 30f);
        }
        else
        {
            Assert.Equal(5, l.Screen.CurrentLives);
            Assert.True(l.Screen.gameOverPanel.ActiveSelf);
            Assert.False(l.Rig.Eagle.ActiveSelf);
        }
    }
}
