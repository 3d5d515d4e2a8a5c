/*
 * Checks how CarBreakable turns collisions into lost health, shows damage, breaks into its wreck
 * and pays a reward. Parked builds a TrafficWorld with a taxi and a pet body, Hit throws the pet
 * at the car, and CarRammer passes the resulting collision to Damage. Other tests call Damage
 * directly with a handmade Collision, or set currentHp to 0 first so that the next contact wrecks
 * the car. The reward and the host's log show what happened at the break.
 */
using System.Numerics;
using Game.Art.Traffic;
using Game.Outdoor.Traffic;
using Host;
using Host.Physics;

namespace Game.Tests.Outdoor.Traffic;

/// <summary>Hands every collision it enters with a car to the car, as the hunting pet's mover does.</summary>
internal sealed class CarRammer : Behaviour
{
    /// <summary>
    /// The search goes up through the parents, so a hit on a child collider of the car still finds
    /// its CarBreakable.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponentInParent<CarBreakable>() is { } car) car.Damage(collision);
    }
}

public sealed class CarBreakableTests
{
    /// <summary>
    /// Damage is mass times impact speed, so at 25 a hit at 1.5 costs 37.5 health.
    /// </summary>
    private const float PetMass = 25f;

    private static (TrafficWorld, CarBreakable, Rigidbody, FakeReward) Parked(string name = "Car_Taxi_01")
    {
        CarBreakable car = null!;
        Rigidbody pet = null!;
        var reward = new FakeReward();
        var w = new TrafficWorld(t =>
        {
            // A yaw of 90 degrees turns the car's side toward the pet, which moves along Z. The
            // pet starts 6 units off, out of contact, and without gravity it keeps its height of
            // 0.8.
            car = TownTraffic.ParkedCar(t.Root, name, Vector3.Zero, 90f, CarStyle.Taxi, TrafficArt.TaxiYellow, reward);
            var go = new GameObject("Pet");
            go.Transform.Position = new Vector3(0, 0.8f, 6f);
            go.AddComponent<SphereCollider>().Radius = 0.4f;
            pet = go.AddComponent<Rigidbody>();
            pet.Mass = PetMass;
            pet.UseGravity = false;
            go.AddComponent<CarRammer>();
        });
        return (w, car, pet, reward);
    }

    /// <summary>Throws the pet at the car's side at <paramref name="speed"/> and waits until it has bounced off.</summary>
    private static void Hit(TrafficWorld w, Rigidbody pet, float speed)
    {
        // The position is reset before each throw, because the last bounce left the pet somewhere
        // else.
        pet.Transform.Position = new Vector3(0, 0.8f, 3f);
        pet.Velocity = new Vector3(0, 0, -speed);
        // From 3 units out the pet has about 1.65 to cover, which takes 1.1 s at speed 1.5; the
        // rest of the time is for the bounce.
        w.Host.RunFor(1.5f);
    }

    [Fact]
    public void Two_hits_take_it_from_100_to_25_and_show_the_damage_once_then_the_next_wrecks_it_and_pays()
    {
        var (w, car, pet, reward) = Parked();
        using var _ = w;
        Assert.Equal(100f, car.currentHp);
        Hit(w, pet, 1.5f);
        // 100 - 37.5 = 62.5; the range allows for small differences in the simulated impact speed.
        Assert.InRange(car.currentHp, 60f, 65f);
        Assert.False(car.damageEffect);
        Hit(w, pet, 1.5f);
        // 62.5 - 37.5 = 25, low enough for the damaged model and the smoke to appear. A third hit
        // takes the health below zero and breaks the car.
        Assert.InRange(car.currentHp, 20f, 30f);
        Assert.True(car.damageEffect);
        Assert.True(car.DamagedModel!.ActiveSelf);
        Assert.Equal(car.Transform, car.DamagedModel.Transform.Parent);
        Assert.True(car.EffectCopies[0].ActiveSelf); // the smoke
        Assert.Empty(reward.Paid);
        Hit(w, pet, 1.5f);
        Assert.True(car.broken);
        Assert.False(car.DamagedModel.ActiveSelf);
        Assert.True(car.WreckedModel!.ActiveSelf);
        Assert.Equal(car.Transform, car.WreckedModel.Transform.Parent);
        Assert.Equal([(8, 200, "Taxi")], reward.Paid);
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "---------------BrakeObject------------");
        Assert.Contains(w.Host.Log.Entries, e => e.Text.StartsWith("----------otherAddVelocity-------------", StringComparison.Ordinal));
        // wrecked, it takes no more hits
        Hit(w, pet, 3f);
        // Still one payment: a broken car must ignore further hits, or the reward would be paid
        // again.
        Assert.Single(reward.Paid);
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Numbers and the clone suffix after the second underscore are cut off. A name without an
    /// underscore is returned whole, and one that ends at its first underscore gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("Car_Taxi_01", "Taxi")]
    [InlineData("Car_Police", "Police")]
    [InlineData("Car_Van_02(Clone)", "Van")]
    [InlineData("Taxi", "Taxi")]
    [InlineData("Car_", "")]
    public void The_reward_names_the_part_after_the_first_underscore(string name, string paid)
        => Assert.Equal(paid, CarBreakable.RewardName(name));

    [Fact]
    public void Without_broken_models_it_warns_and_switches_itself_off()
    {
        CarBreakable car = null!;
        using var w = new TrafficWorld(t =>
        {
            var go = new GameObject("Car_Bare_01");
            go.AddComponent<BoxCollider>();
            car = go.AddComponent<CarBreakable>();
        });
        // No step is needed here, because building the TrafficWorld already runs the first frame.
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Warning
            && e.Text == "Destructible: object Car_Bare_01 has no BrokenTemplates assigned, disabling object");
        Assert.False(car.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_wreck_by_a_body_that_barely_moves_pushes_nothing_back_and_leaves_no_NaN()
    {
        var (w, car, pet, reward) = Parked();
        using var _ = w;
        // With no health left, even a contact that does no damage breaks the car.
        car.currentHp = 0f;
        // the pet is put against the car's side: it touches without any speed
        pet.Transform.Position = new Vector3(0, 0.8f, 1.352f);
        pet.Velocity = Vector3.Zero;
        w.Host.RunFor(1f);
        Assert.True(car.broken);
        Assert.Single(reward.Paid);
        // Normalising a zero velocity would give NaN, and NaN in one component carries through the
        // sum, so a single check covers all three.
        Assert.True(float.IsFinite(pet.Velocity.X + pet.Velocity.Y + pet.Velocity.Z));
        Assert.True(float.IsFinite(pet.Transform.Position.Z));
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Text.StartsWith("----------otherAddVelocity-------------", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pet's and the car's view of one impact have opposite normals and opposite relative
    /// velocities. Damage must find the other body's mass and the same speed from either, or the
    /// result would depend on who reports the hit.
    /// </summary>
    [Theory]
    [InlineData(true)]  // as the pet received it
    [InlineData(false)] // as the car received it
    public void A_hit_counts_the_same_whichever_side_hands_it_over(bool petSide)
    {
        var (w, car, pet, _) = Parked();
        using var _w = w;
        var carCol = car.GetComponent<BoxCollider>()!;
        var petCol = pet.GetComponent<SphereCollider>()!;
        // the pet runs at the car at 2 units per second
        var hit = petSide
            ? Collision.Between(petCol, carCol, new Vector3(0, 0.8f, 0.95f), Vector3.UnitZ, new Vector3(0, 0, 2f))
            : Collision.Between(carCol, petCol, new Vector3(0, 0.8f, 0.95f), -Vector3.UnitZ, new Vector3(0, 0, -2f));
        car.Damage(hit);
        // 100 - 2 * 25 leaves 50 health.
        Assert.Equal(100f - 2f * PetMass, car.currentHp, 2);
    }

    [Fact]
    public void A_wreck_by_something_without_a_body_pushes_nothing_back()
    {
        var (w, car, _, reward) = Parked();
        using var _w = w;
        var post = new GameObject("Post");
        var postCol = post.AddComponent<BoxCollider>();
        // Lets the new post go through a frame before its collider is used in a collision.
        w.Host.Step();
        car.currentHp = 0f;
        // The post has a collider but no Rigidbody, so there is no velocity to push back; the
        // break and the payment must happen all the same.
        car.Damage(Collision.Between(car.GetComponent<BoxCollider>()!, postCol, new Vector3(0, 0.8f, 0.95f), -Vector3.UnitZ, new Vector3(0, 0, -3f)));
        Assert.True(car.broken);
        Assert.Single(reward.Paid);
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Text.StartsWith("----------otherAddVelocity-------------", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
