/*
 * Checks the outdoor scene items: drivable car, bench, gift box, person, moving car, hydrant,
 * trampoline, pitching machine and lamp posts. Each test builds a MoverRig whose extra callback
 * puts the item into the scene, then steps the host so that triggers and start-up code run. It
 * then taps buttons, moves the pet or calls the item directly, and reads the outcome from the
 * item, the movement controller, the controls, the log or Prefs. Where an item reads a saved value
 * as it starts, that value has to be written inside the callback, before the first step.
 */
using System.Numerics;
using Game.Art.Anim;
using Game.Art.Outdoor;
using Game.Outdoor;
using Game.Shell;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Rendering;
using Host.Sky;
using Host.Tweens;

namespace Game.Tests.Outdoor;

public class SceneItemTests
{
    // ---------------------------------------------------------------- the car

    private sealed class CarParts
    {
        /// <summary>
        /// Holder is the car's parent while it is parked, kept so a test can tell that leaving puts
        /// the car back under it. Blocker is the solid collider, separate from the trigger zone on
        /// Car.
        /// </summary>
        public GameObject Car = null!, Blocker = null!, Holder = null!, Model = null!;
        public ScenDriveCarAction Action = null!;
    }

    /// <summary>
    /// Builds a parked car with its model, solid blocker and trigger zone. The holder stays at the
    /// origin, so the given position and yaw are also the car's place in the world.
    /// </summary>
    private static CarParts AddCar(MoverRig r, Vector3 at, float yaw)
    {
        var p = new CarParts();
        p.Holder = new GameObject("Parking");
        p.Car = new GameObject("DriveCar");
        p.Car.Transform.SetParent(p.Holder.Transform, false);
        p.Car.Transform.Position = at;
        p.Car.Transform.Rotation = Rot.Euler(0, yaw, 0);
        p.Model = new GameObject("CarModel");
        p.Model.Transform.SetParent(p.Car.Transform, false);
        p.Model.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        p.Model.AddComponent<MeshRenderer>();
        p.Blocker = OutdoorKit.Blocker("CarCollider", p.Car.Transform, new Vector3(0, 0.7f, 0), new Vector3(1.6f, 1.4f, 3f)).GameObject;
        p.Blocker.Layer = Game.Art.GameLayers.Item;
        // The zone reaches 2.5 units from the car's centre along its own x and z axes and from 0
        // to 2 in height, well beyond the 1.6 by 3 blocker, so the pet can be offered the car
        // without touching it.
        var zone = p.Car.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(5f, 2f, 5f);
        zone.Center = new Vector3(0, 1f, 0);
        p.Action = p.Car.AddComponent<ScenDriveCarAction>();
        p.Action.itemType = SceneItemType.DriveCar;
        // This is the object the ride switches off and, some time after leaving, switches on
        // again.
        p.Action.itemCollider = p.Blocker;
        p.Action.audioSource = p.Car.AddComponent<Host.Audio.AudioSource>();
        return p;
    }

    /// <summary>
    /// Follows one whole ride: offered, in, driven, out, blocker back. The same button gets the pet
    /// in and out, so the order of the taps matters.
    /// </summary>
    [Fact]
    public void Driving_the_car_and_leaving_it()
    {
        // Filled by the callback while the rig is being constructed, so it is set by the time the
        // next statement runs.
        CarParts c = null!;
        using var r = new MoverRig(extra: rig => c = AddCar(rig, new Vector3(1.5f, 0f, 0.5f), 40f));
        r.Host.Step();
        // The link goes both ways: the controller holds the item it can use, and the item holds
        // the controller it will act on.
        Assert.Same(c.Action, r.Pmc.itemAction);
        Assert.Equal("car", r.Controls.LastButton);
        Assert.Same(r.Pmc, c.Action.pmc);
        // 3 matches neither the driving speed of 10 nor the speed of 8 after leaving, so both
        // later checks prove that the ride sets the speed and does not restore an earlier one.
        r.Pmc.MoveSpeed = 3f;

        r.Tap(1);
        Assert.True(r.Pmc.IsDriving && c.Action.isDrive);
        Assert.Equal(10f, r.Pmc.MoveSpeed);
        Assert.True(r.Anim.GetBool(PetAnimators.Drive));
        Assert.False(r.Swapper!.Enabled);
        Assert.Contains(r.Host.Log.Entries, e => e.Text == "start drive");
        // the pet snaps onto the car, which rides along as its child; the pet's model hides, its effects stay
        Assert.Equal(new Vector3(1.5f, 0f, 0.5f), r.Pet.Transform.Position);
        Assert.Equal(40f, r.Yaw, 2);
        Assert.Same(r.Pet.Transform, c.Car.Transform.Parent);
        Assert.False(c.Blocker.ActiveSelf);
        Assert.False(r.BodyPart.ActiveSelf);
        Assert.True(r.Sparkle.ActiveSelf);
        Assert.True(c.Model.ActiveSelf);

        // Drives forward for 20 steps and lets go, so the car is left somewhere other than where
        // it was parked.
        r.Stick(0f, 1f);
        r.Host.Step(20);
        r.Stick(0f, 0f);
        r.Host.Step();
        // Taken before getting out: the car changes parent on leaving, and its world position must
        // survive that within a thousandth of a unit.
        var carAt = c.Car.Transform.Position;

        r.Tap(1);
        Assert.False(r.Pmc.IsDriving || c.Action.isDrive);
        Assert.Equal(8f, r.Pmc.MoveSpeed);
        Assert.False(r.Anim.GetBool(PetAnimators.Drive));
        Assert.Same(c.Holder.Transform, c.Car.Transform.Parent);
        Assert.True(Vector3.Distance(carAt, c.Car.Transform.Position) < 1e-3f);
        Assert.True(r.BodyPart.ActiveSelf);
        Assert.True(r.Swapper.Enabled);
        // the pet steps out to the car's left
        Assert.Equal(1.5f, Vector3.Distance(carAt with { Y = 0 }, r.Pet.Transform.Position with { Y = 0 }), 2);
        // The blocker is still off just after leaving and on again 1.05 seconds later, which pins
        // down a delayed return and not an immediate one.
        Assert.False(c.Blocker.ActiveSelf);
        r.Host.RunFor(1.05f);
        Assert.True(c.Blocker.ActiveSelf);
    }

    /// <summary>
    /// Getting in records in HiddenByCar what it switches off, and getting out switches on only
    /// that. A part that was already off must stay out of the list, or leaving would reveal it.
    /// </summary>
    [Fact]
    public void Leaving_the_car_shows_exactly_what_getting_in_hid()
    {
        CarParts c = null!;
        using var r = new MoverRig(extra: rig => c = AddCar(rig, new Vector3(1f, 0f, 0f), 0f));
        var hidden = new GameObject("HiddenHat");
        hidden.Transform.SetParent(r.Pet.Transform, false);
        hidden.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        hidden.AddComponent<MeshRenderer>();
        // Switched off before the ride, while BodyPart is on, so the two take opposite paths
        // through the hiding code.
        hidden.SetActive(false);
        r.Host.Step();
        r.Tap(1);
        Assert.Contains(r.BodyPart, r.Pmc.HiddenByCar);
        Assert.DoesNotContain(hidden, r.Pmc.HiddenByCar);
        r.Tap(1);
        Assert.True(r.BodyPart.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        // The list is emptied on leaving, so nothing from this ride carries over into the next.
        Assert.Empty(r.Pmc.HiddenByCar);
    }

    /// <summary>
    /// With no swapper in the rig, showing the pet and moving it beside the car must still happen.
    /// </summary>
    [Fact]
    public void Without_a_swapper_the_pet_shows_again_and_steps_out_itself()
    {
        CarParts c = null!;
        using var r = new MoverRig(swapper: false, extra: rig => c = AddCar(rig, new Vector3(1f, 0f, 0f), 0f));
        r.Host.Step();
        r.Tap(1);
        Assert.False(r.BodyPart.ActiveSelf);
        r.Tap(1);
        Assert.True(r.BodyPart.ActiveSelf);
        // The car stands at x = 1 with yaw 0, so its left is -x, and stepping out 1.5 units gives
        // 1 - 1.5 = -0.5.
        Assert.Equal(-0.5f, r.Pet.Transform.Position.X, 3);
    }

    /// <summary>
    /// Covers the car's second button and the way out that needs no button, ChickDrive, which must
    /// undo the ride as fully as a tap does.
    /// </summary>
    [Fact]
    public void The_horn_sounds_on_action_two_at_the_car_and_returning_to_talking_leaves_the_car()
    {
        CarParts c = null!;
        using var r = new MoverRig(extra: rig => c = AddCar(rig, new Vector3(1f, 0f, 0f), 0f));
        // 22050 samples at 22050 a second make one second of sound, long enough to be still
        // playing when it is checked right after the tap.
        c.Action.audioSource!.Clip = Host.Audio.AudioClip.Create("horn", 22050, 1, 22050);
        r.Host.Step();
        r.Tap(2);
        Assert.True(c.Action.audioSource.IsPlaying);
        r.Tap(1);
        Assert.True(r.Pmc.IsDriving);
        // Called while driving. The checks after it match those for leaving by button: car back
        // under its holder, swapper on, body shown.
        r.Pmc.ChickDrive();
        Assert.False(r.Pmc.IsDriving);
        Assert.Same(c.Holder.Transform, c.Car.Transform.Parent);
        Assert.True(r.Swapper!.Enabled);
        Assert.True(r.BodyPart.ActiveSelf);
    }

    /// <summary>
    /// The zone must look for a movement controller on whatever enters, since the Player tag and
    /// layer alone do not promise one.
    /// </summary>
    [Fact]
    public void A_player_collider_without_a_movement_controller_is_ignored()
    {
        CarParts c = null!;
        using var r = new MoverRig(extra: rig =>
        {
            // Ten units away, the car's zone cannot reach the pet at its start, so only the
            // stranger is inside.
            c = AddCar(rig, new Vector3(10f, 0f, 0f), 0f);
            var stranger = new GameObject("Stranger") { Tag = "Player", Layer = Layers.Player };
            stranger.Transform.Position = new Vector3(10f, 0.5f, 0f);
            stranger.AddComponent<SphereCollider>().Radius = 0.3f;
            // Without gravity the stranger stays at height 0.5, inside the zone, for both steps.
            stranger.AddComponent<Rigidbody>().UseGravity = false;
        });
        r.Host.Step(2);
        Assert.Null(c.Action.pmc);
        Assert.Null(r.Pmc.itemAction);
        Assert.DoesNotContain(r.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    // ---------------------------------------------------------------- benches

    [Fact]
    public void A_bench_offers_its_seat_and_frees_its_collider_while_in_use()
    {
        // Goes through sitting down and standing up. The bench uses button two for both, and its
        // collider follows the same off-at-once, on-later pattern as the car's.
        SceneBenchAction bench = null!;
        GameObject blocker = null!;
        using var r = new MoverRig(extra: rig =>
        {
            var go = new GameObject("Bench");
            go.Transform.Position = new Vector3(0.5f, 0, 0);
            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(3, 2, 3);
            blocker = new GameObject("BenchCollider");
            blocker.Transform.SetParent(go.Transform, false);
            var seat = new GameObject("Seat").Transform;
            seat.SetParent(go.Transform, false);
            bench = go.AddComponent<SceneBenchAction>();
            bench.itemType = SceneItemType.ParkBench;
            // The seat is handed to the controller as TargetTrans when the pet enters the zone,
            // before any button is pressed.
            bench.targetPos = seat;
            bench.itemCollider = blocker;
        });
        r.Host.Step();
        Assert.Same(bench.targetPos, r.Pmc.TargetTrans);
        Assert.Equal("sit", r.Controls.LastButton);
        r.Tap(2);
        Assert.True(bench.isSit);
        Assert.False(blocker.ActiveSelf);
        // Ends the walk and marks the pet as seated by hand, so the test need not step until it
        // arrives. The next tap then counts as standing up.
        r.Pmc.StopAgent();
        r.Pmc.IsSitting = true;
        r.Tap(2);
        Assert.False(bench.isSit);
        Assert.False(r.Pmc.IsSitting);
        // Standing up clears both sitting flags at once, but the collider is only expected back
        // after this wait.
        r.Host.RunFor(1.05f);
        Assert.True(blocker.ActiveSelf);
    }

    // ---------------------------------------------------------------- gift boxes and people

    private static SceneGiftBoxAction Box(RewardType reward, int tag, out GameObject rewardObj, out GameObject effect)
    {
        // This box has no trigger zone, so stepping the host never offers it; tests that need it
        // offered call EnterItem themselves.
        var go = new GameObject("GiftBox");
        rewardObj = new GameObject("Reward");
        // Reward and effect start switched off, so finding them on proves that the box did it.
        // Neither is a child of the box, and ActiveSelf reads an object's own flag, so hiding the
        // box does not change what the tests see.
        rewardObj.SetActive(false);
        effect = new GameObject("Effect");
        effect.SetActive(false);
        var box = go.AddComponent<SceneGiftBoxAction>();
        box.itemType = SceneItemType.Box;
        box.rewardType = reward;
        box.rewardTag = tag;
        box.rewardObj = rewardObj;
        box.rewardEffect = effect;
        var anim = go.AddComponent<Animator>();
        anim.RuntimeAnimatorController = OutdoorProps.BoxController;
        box.boxAnim = anim;
        return box;
    }

    /// <summary>
    /// Opening does three things at once (shows the reward, releases the controller, saves) and one
    /// later (puts the box away).
    /// </summary>
    [Fact]
    public void An_opened_box_shows_its_reward_saves_it_and_goes_away_after_five_seconds()
    {
        SceneGiftBoxAction box = null!;
        GameObject reward = null!, effect = null!;
        using var r = new MoverRig(extra: rig => box = Box(RewardType.Coin, 2, out reward, out effect));
        // Stands in for the pet walking up: the box knows the controller and the controller holds
        // the box, which is the state OpenBox has to clear.
        box.pmc = r.Pmc;
        r.Pmc.EnterItem(SceneItemType.Box, RewardType.Coin, box);
        box.OpenBox();
        Assert.True(box.boxAnim!.GetBool("Open"));
        Assert.True(reward.ActiveSelf && effect.ActiveSelf);
        Assert.Null(r.Pmc.itemAction);
        Assert.Equal("", r.Controls.LastButton);
        // The key is BoxReward followed by the box's rewardTag, here 2. PlayerBoyState is set as
        // well, even though this reward is a coin.
        Assert.Equal(1, Prefs.GetInt("BoxReward2", 0));
        Assert.Equal(1, Prefs.GetInt("PlayerBoyState", 0));
        // 4.9 seconds is just short of five and 4.9 + 0.2 = 5.1 is just past it, so the two checks
        // bracket the moment the box goes away.
        r.Host.RunFor(4.9f);
        Assert.True(box.GameObject.ActiveSelf);
        r.Host.RunFor(0.2f);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(effect.ActiveSelf);
    }

    /// <summary>
    /// Both conditions are needed: a Character reward and a saved PlayerBoyState of 1. The second
    /// row drops the saved state and the third the reward type, and either one leaves the box
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Character, 1, true)]
    [InlineData(RewardType.Character, 0, false)]
    [InlineData(RewardType.Cloth, 1, false)]
    public void A_character_box_shows_itself_opened_once_a_box_was_opened(RewardType reward, int boyState, bool opened)
    {
        SceneGiftBoxAction box = null!;
        GameObject rewardObj = null!;
        using var r = new MoverRig(extra: rig =>
        {
            // Written before the box exists, since it decides how the box appears at its first
            // step.
            Prefs.SetInt("PlayerBoyState", boyState);
            box = Box(reward, 0, out rewardObj, out _);
        });
        r.Host.Step();
        // Box and reward swap places: an opened box is gone and its reward stands there, without
        // OpenBox being called.
        Assert.Equal(!opened, box.GameObject.ActiveSelf);
        Assert.Equal(opened, rewardObj.ActiveSelf);
    }

    /// <summary>
    /// The box's pmc is left null here. OpenBox must cope with that and leave the controller's
    /// current item, a person, alone.
    /// </summary>
    [Fact]
    public void A_box_opened_before_the_pet_came_skips_the_exit()
    {
        SceneGiftBoxAction box = null!;
        using var r = new MoverRig(extra: rig => box = Box(RewardType.Skin, 0, out _, out _));
        r.Pmc.EnterItem(SceneItemType.NPC, RewardType.Cloth, r.Pet.AddComponent<SceneNPCAction>());
        box.OpenBox();
        Assert.NotNull(r.Pmc.itemAction);
    }

    /// <summary>
    /// Builds a person at the origin with a zone reaching 1.5 units each way in x and z. Extra
    /// unlock keys follow the person's own key.
    /// </summary>
    private static SceneNPCAction Person(int tag, out Animator anim, out GameObject effect, params string[] unlocks)
    {
        var go = new GameObject("Person");
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(3, 2, 3);
        anim = go.AddComponent<Animator>();
        anim.RuntimeAnimatorController = OutdoorProps.PersonController;
        effect = new GameObject("Confetti");
        effect.SetActive(false);
        var npc = go.AddComponent<SceneNPCAction>();
        npc.itemType = SceneItemType.NPC;
        npc.rewardType = RewardType.Cloth;
        npc.rewardTag = tag;
        npc.npcAnim = anim;
        npc.rewardEffect = effect;
        // The person's own key comes first, so handing out the unlocks also records that this
        // person has given. Tag 3 with Pet0_Hat2 yields NPCReward3, Pet0_Hat2.
        npc.unlockItem = ["NPCReward" + tag, .. unlocks];
        return npc;
    }

    /// <summary>
    /// OpenBox must write 1 for every key in unlockItem, not just the first, so the test passes two
    /// extra keys and reads back all three.
    /// </summary>
    [Fact]
    public void A_person_greets_offers_the_gift_and_hands_out_every_unlock_once()
    {
        SceneNPCAction npc = null!;
        Animator anim = null!;
        GameObject effect = null!;
        using var r = new MoverRig(extra: rig => npc = Person(3, out anim, out effect, "Pet0_Hat2", "PlayerBoyState"));
        r.Host.Step();
        Assert.True(anim.GetBool("Hi"));
        Assert.Same(npc, r.Pmc.itemAction);
        Assert.Equal("gift", r.Controls.LastButton);
        Assert.Contains(r.Host.Log.Entries, e => e.Text == "Player -----------  Pet");
        npc.OpenBox();
        Assert.Equal(1, Prefs.GetInt("NPCReward3", 0));
        Assert.Equal(1, Prefs.GetInt("Pet0_Hat2", 0));
        Assert.Equal(1, Prefs.GetInt("PlayerBoyState", 0));
        Assert.True(effect.ActiveSelf);
        // Long enough for the person and the confetti to be switched off again; both are gone by
        // 3.05 seconds.
        r.Host.RunFor(3.05f);
        Assert.False(npc.GameObject.ActiveSelf);
        Assert.False(effect.ActiveSelf);
        // the controller keeps the person until another item replaces it
        Assert.Same(npc, r.Pmc.itemAction);
    }

    [Fact]
    public void A_person_who_already_gave_waves_but_offers_nothing()
    {
        SceneNPCAction npc = null!;
        Animator anim = null!;
        using var r = new MoverRig(extra: rig =>
        {
            // The same key that OpenBox writes for tag 1, set beforehand so that this person
            // counts as having given already.
            Prefs.SetInt("NPCReward1", 1);
            npc = Person(1, out anim, out _);
        });
        r.Host.Step();
        Assert.True(anim.GetBool("Hi"));
        Assert.Null(r.Pmc.itemAction);
        Assert.Null(npc.pmc);
        // Empty calls mean that the controls were not touched at all, which is stricter than
        // checking for an empty last button. The same holds after the pet walks off.
        Assert.Empty(r.Controls.Calls);
        // Far outside the 1.5 unit reach of the zone, so the greeting has to end.
        r.Pet.Transform.Position = new Vector3(10, 0, 10);
        r.Host.Step(2);
        Assert.False(anim.GetBool("Hi"));
        Assert.Empty(r.Controls.Calls);
    }

    // ---------------------------------------------------------------- moving cars

    [Fact]
    public void A_moving_car_stops_for_the_pet_and_goes_on_ten_seconds_after_it_left()
    {
        // The pet's entry pauses the path at once, while its exit only starts a wait of ten
        // seconds before the path plays on.
        SceneMoveCarAction car = null!;
        using var r = new MoverRig(extra: rig =>
        {
            var go = new GameObject("MoveCar");
            go.Transform.Position = new Vector3(0, 0, 5);
            var path = go.AddComponent<TweenPath>();
            path.Points = [new(0, 0, 5), new(20, 0, 5), new(20, 0, 25)];
            // A long duration and endless loops keep the path from finishing by itself, so a stop
            // can only come from the pet.
            path.Duration = 60f;
            path.Loops = -1;
            // The action sits on a child of the moving object, so its trigger zone rides along in
            // step with the path.
            var zone = new GameObject("Front");
            zone.Transform.SetParent(go.Transform, false);
            var col = zone.AddComponent<BoxCollider>();
            col.IsTrigger = true;
            col.Size = new Vector3(2, 2, 2);
            car = zone.AddComponent<SceneMoveCarAction>();
            car.itemType = SceneItemType.MoveCar;
            car.tweenPath = path;
        });
        r.Host.Step(2);
        Assert.NotNull(car.movePath);
        Assert.True(car.movePath!.IsPlaying);
        // the pet steps in front of the car: it stops, and only the jump button shows
        r.Pet.Transform.Position = car.Transform.Position with { Y = 0 };
        r.Host.Step(2);
        Assert.False(car.movePath.IsPlaying);
        Assert.True(car.isInPlayer);
        Assert.Equal("", r.Controls.LastButton);
        r.Pet.Transform.Position = new Vector3(-10, 0, -10);
        r.Host.Step(2);
        // The flag clears as soon as the pet is out, yet the car still stands; the wait is
        // separate from the flag.
        Assert.False(car.isInPlayer);
        // Still standing after 9.8 seconds and moving after 10.1, which brackets the ten second
        // wait.
        r.Host.RunFor(9.8f);
        Assert.False(car.movePath.IsPlaying);
        r.Host.RunFor(0.3f);
        Assert.True(car.movePath.IsPlaying);
    }

    /// <summary>
    /// A second car stops this one too, but unlike the pet it does not have to leave before the
    /// path resumes.
    /// </summary>
    [Fact]
    public void Another_car_in_front_toggles_the_car_and_it_resumes_only_when_standing_with_no_pet()
    {
        SceneMoveCarAction car = null!;
        GameObject other = null!;
        using var r = new MoverRig(extra: rig =>
        {
            var go = new GameObject("MoveCar");
            go.Transform.Position = new Vector3(30, 0, 30);
            var path = go.AddComponent<TweenPath>();
            path.Points = [new(30, 0, 30), new(31, 0, 30)];
            // One unit in 600 seconds: the car hardly moves during the test, so the other car
            // stays inside its zone throughout.
            path.Duration = 600f;
            var col = go.AddComponent<BoxCollider>();
            col.IsTrigger = true;
            col.Size = new Vector3(2, 2, 2);
            car = go.AddComponent<SceneMoveCarAction>();
            car.tweenPath = path;
            // The tag is what marks it as a car. It starts at the far corner, so the later move
            // makes it enter the zone while the path is playing.
            other = new GameObject("OtherCar") { Tag = OutdoorNames.MoveCarTag };
            other.Transform.Position = new Vector3(-30, 0.5f, -30);
            other.AddComponent<BoxCollider>().Size = Vector3.One;
            other.AddComponent<Rigidbody>().IsKinematic = true;
        });
        r.Host.Step(2);
        other.Transform.Position = car.Transform.Position + new Vector3(0, 0.5f, 0);
        r.Host.Step(2);
        Assert.False(car.movePath!.IsPlaying);
        // The other car has not been moved away, and the pet is nowhere near, so the path plays
        // again once the wait is over.
        r.Host.RunFor(10.1f);
        Assert.True(car.movePath.IsPlaying);
    }

    // ---------------------------------------------------------------- hydrant, trampoline, pitching machine

    [Fact]
    public void A_hydrant_sprays_once_opened_and_is_never_offered()
    {
        // The zone covers the same ground as that of the person, who is offered to the pet there,
        // so the null item shows that a hydrant is passed over on purpose. OpenBox is therefore
        // called directly.
        SceneFireHydrantAction h = null!;
        GameObject water = null!;
        using var r = new MoverRig(extra: rig =>
        {
            var go = new GameObject("FireHydrant");
            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(3, 3, 3);
            water = new GameObject("WaterFX");
            water.SetActive(false);
            h = go.AddComponent<SceneFireHydrantAction>();
            h.waterFX = water;
        });
        r.Host.Step(2);
        Assert.Null(r.Pmc.itemAction);
        h.OpenBox();
        Assert.True(water.ActiveSelf);
    }

    /// <summary>
    /// Counts the calls that reach the pet through IHuskySpring, so a trampoline can be tested
    /// without a real husky controller.
    /// </summary>
    private sealed class Husky : Behaviour, IHuskySpring
    {
        public int Springs;
        public void PlayerSpring() => Springs++;
    }

    /// <summary>
    /// The trampoline must bounce for any pet and call PlayerSpring only if the pet has a component
    /// that offers it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trampoline_bounces_and_springs_the_husky_when_it_has_the_controller(bool husky)
    {
        SceneTrampolineAction t = null!;
        Husky? h = null;
        using var r = new MoverRig(extra: rig =>
        {
            if (husky) h = rig.Pet.AddComponent<Husky>();
            var go = new GameObject("Trampoline");
            go.Transform.Position = new Vector3(0, 0.5f, 0);
            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(2, 2, 2);
            var anim = go.AddComponent<Animator>();
            anim.RuntimeAnimatorController = OutdoorProps.TrampolineController;
            t = go.AddComponent<SceneTrampolineAction>();
            t.trampolineAnim = anim;
        });
        r.Host.Step(2);
        // Two steps may leave the animator still blending towards the bounce, so a running
        // transition counts as well.
        Assert.True(t.trampolineAnim!.GetCurrentAnimatorStateInfo(0).IsName("bounce") || t.trampolineAnim.IsInTransition(0));
        // Exactly one spring is expected even though the pet is in the zone for more than one
        // step. Without the husky h stays null and the expression yields 0.
        Assert.Equal(husky ? 1 : 0, h?.Springs ?? 0);
        Assert.DoesNotContain(r.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Times the throws by counting balls: none at 0.9 seconds, one at 1.1 and a second by 6.1, so
    /// the first comes after about one second and the next five later.
    /// </summary>
    [Fact]
    public void The_pitching_machine_throws_every_five_seconds_and_its_balls_go_away()
    {
        ScenePitchingMachineAction m = null!;
        using var r = new MoverRig(extra: rig =>
        {
            var go = new GameObject("PitchingMachine");
            go.Transform.Position = new Vector3(-10, 0.5f, -10);
            m = go.AddComponent<ScenePitchingMachineAction>();
            m.projectile = OutdoorProps.PitchBallTemplate(new OutdoorKit(go.Transform));
        });
        // The template's name may share the prefix, so templates are left out and only thrown
        // balls count.
        int Balls() => r.Host.Engine.AllObjects.Count(o => o.Name.StartsWith("PitchBall", StringComparison.Ordinal) && !o.IsTemplate);
        r.Host.RunFor(0.9f);
        Assert.Equal(0, Balls());
        r.Host.RunFor(0.2f);
        Assert.Equal(1, Balls());
        var ball = r.Host.Engine.AllObjects.First(o => o.Name.StartsWith("PitchBall", StringComparison.Ordinal));
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Z > 1f);
        r.Host.RunFor(5f);
        Assert.Equal(2, Balls());
        // a minute of pitching leaves only the recent balls
        r.Host.RunFor(60f);
        // By now about fourteen balls have been thrown, at roughly 1, 6, 11 seconds and so on, so
        // at most four left means that older ones were removed.
        Assert.InRange(Balls(), 1, 4);
    }

    // ---------------------------------------------------------------- lamps

    [Theory]
    [InlineData(19f, false)]
    [InlineData(19.5f, true)]
    [InlineData(6f, true)]
    [InlineData(6.5f, false)]
    [InlineData(12f, false)]
    [InlineData(0f, true)]
    public void Lamp_posts_are_lit_at_night_from_the_first_frame(float hour, bool lit)
    {
        // The lit hours wrap round midnight: 19.5, 0 and 6 are lit, while 6.5, 12 and 19 are not.
        // The lamp must work this out from the hour alone, as no night or day event is raised
        // here.
        SceneLampPost lamp = null!;
        Light beam = null!;
        using var r = new MoverRig(extra: rig => (lamp, beam) = Lamp(hour));
        r.Host.Step();
        Assert.Equal(lit, lamp.isBright);
        Assert.Equal(lit, beam.Enabled);
    }

    /// <summary>
    /// Starts at 18.5, in daylight, and moves the clock over both borders: 18.5 + 1 = 19.5 is
    /// night, and 19.5 + 11.5 = 31, or 7 in the morning, is day.
    /// </summary>
    [Fact]
    public void Lamps_light_when_night_begins_and_go_out_when_day_begins()
    {
        SceneLampPost lamp = null!;
        Light beam = null!;
        SkyTime sky = null!;
        using var r = new MoverRig(extra: rig =>
        {
            (lamp, beam) = Lamp(18.5f);
            sky = lamp.enviroSky!;
            // The lamp's handlers are connected by hand here; the Lamp helper leaves both events
            // alone.
            sky.NightBegan += lamp.OnNightActions;
            sky.DayBegan += lamp.OnDayActions;
        });
        r.Host.Step();
        Assert.False(beam.Enabled);
        sky.Advance(1f);
        Assert.True(lamp.isBright && beam.Enabled);
        Assert.Contains(r.Host.Log.Entries, e => e.Text == "---------OnNightActions--------");
        sky.Advance(11.5f);
        Assert.False(lamp.isBright || beam.Enabled);
        Assert.Contains(r.Host.Log.Entries, e => e.Text == "---------OnDayActions--------");
    }

    /// <summary>
    /// Builds a sky at the given hour and a lamp that refers to it. The hour is set before any
    /// step, so the lamp's first look at the sky already sees it.
    /// </summary>
    private static (SceneLampPost, Light) Lamp(float hour)
    {
        var skyGo = new GameObject("Sky");
        var sky = skyGo.AddComponent<SkyTime>();
        sky.SetHoursSilently(hour);
        var go = new GameObject("LampPosts");
        var lamp = go.AddComponent<SceneLampPost>();
        lamp.enviroSky = sky;
        var beam = go.AddComponent<Light>();
        // The lamp switches the lights in this list, so the returned beam shows its state.
        lamp.lampPosts.Add(beam);
        return (lamp, beam);
    }
}
