/*
 * Checks mounting, calling a mount and mounted archery by moving objects, stepping the host and
 * reading flags and events. The World fixture builds a horse with a trigger zone and a rider
 * outside it; walking into the zone offers the mount, which MountAnimal needs. Archer builds a
 * separate scene with a bow and a target. Physics and input take effect during steps, so the tests
 * step between a cause and its check, while mounting and dismounting are checked straight after
 * the call.
 */
using System.Numerics;
using Host.Physics;
using Host.Riding;
using Host.Testing;

namespace Host.Tests.Riding;

public class RidingTests
{
    /// <summary>
    /// Has no behaviour of its own. The tests read its Enabled flag to see whether horse or rider
    /// has the controls.
    /// </summary>
    private sealed class Walker : Behaviour { }

    /// <summary>
    /// Owns the host, so a test disposes the World and not the host. Its event list starts empty
    /// because the rider begins 10 units away, outside the zone.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Mount Horse;
        public readonly Rider Rider;
        public readonly Walker RiderFeet, HorseInput;
        public readonly List<string> Events = new();

        public World()
        {
            var horse = new GameObject("Horse");
            Horse = horse.AddComponent<Mount>();
            var seat = new GameObject("Seat");
            seat.Transform.SetParent(horse.Transform, false);
            seat.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
            Horse.MountPoint = seat.Transform;
            HorseInput = horse.AddComponent<Walker>();
            Horse.AnimalInput = HorseInput;
            var zone = new GameObject("MountZone");
            zone.Transform.SetParent(horse.Transform, false);
            var box = zone.AddComponent<BoxCollider>();
            // Centred on the horse, the zone reaches 1.5 along x and z. A rider at x = 1 is
            // therefore inside, and one at x = 8 is outside.
            box.Size = new Vector3(3, 2, 3);
            box.IsTrigger = true;
            zone.AddComponent<Rigidbody>().IsKinematic = true;
            zone.AddComponent<MountTrigger>().Mount = Horse;

            var person = new GameObject("Boy");
            person.Transform.Position = new Vector3(10, 0, 0);
            person.AddComponent<CapsuleCollider>();
            Rider = person.AddComponent<Rider>();
            RiderFeet = person.AddComponent<Walker>();
            Rider.Animal = RiderFeet;
            // The handlers are attached before the first step, so the list covers the whole life
            // of the scene.
            Rider.OnMounted += () => Events.Add("mounted");
            Rider.OnDismounted += () => Events.Add("dismounted");
            Rider.OnCanbeMounted += m => Events.Add("can " + m);
            Host.Step(2);
        }

        /// <summary>
        /// Teleports the rider, then runs three steps so the trigger has noticed the new overlap
        /// before the caller asserts.
        /// </summary>
        public void MoveRider(Vector3 at)
        {
            Rider.Transform.Position = at;
            Host.Step(3);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Walking_into_the_zone_offers_the_mount_and_out_takes_it_back()
    {
        using var w = new World();
        Assert.False(w.Rider.CanMount);
        // Mounting without an offer returns false and raises nothing, as the event list at the end
        // shows.
        Assert.False(w.Rider.MountAnimal());
        w.MoveRider(new Vector3(1, 0, 0));
        Assert.True(w.Rider.CanMount);
        w.MoveRider(new Vector3(8, 0, 0));
        Assert.False(w.Rider.CanMount);
        Assert.Equal(["can True", "can False"], w.Events);
    }

    [Fact]
    public void Mounting_seats_the_rider_and_hands_the_controls_to_the_mount_and_back()
    {
        using var w = new World();
        w.MoveRider(new Vector3(1, 0, 0));
        Assert.False(w.HorseInput.Enabled);
        Assert.True(w.Rider.MountAnimal());
        Assert.True(w.Rider.IsRiding && w.Horse.IsMounted);
        Assert.Same(w.Horse.MountPoint, w.Rider.Transform.Parent);
        // The horse is still at the origin, so the seat's local height of 1.4 is also the rider's
        // world position.
        Assert.Equal(new Vector3(0, 1.4f, 0), w.Rider.Transform.Position);
        Assert.True(w.HorseInput.Enabled);
        Assert.False(w.RiderFeet.Enabled);
        Assert.False(w.Rider.MountAnimal());

        // Moving the horse while it is ridden proves that the rider gets off beside its present
        // place, not where he mounted.
        w.Horse.Transform.Position = new Vector3(5, 0, 5);
        w.Host.Step(3);
        Assert.True(w.Rider.DismountAnimal());
        Assert.Null(w.Rider.Transform.Parent);
        Assert.Equal(1.1f, Vector3.Distance(w.Rider.Transform.Position, w.Horse.Transform.Position), 3);
        Assert.False(w.HorseInput.Enabled);
        Assert.True(w.RiderFeet.Enabled);
        Assert.False(w.Rider.DismountAnimal());
        // Dismounting leaves the rider 1.1 from the horse, inside the zone's reach of 1.5, so the
        // mount is offered again without a further step. No "can False" appears on mounting.
        Assert.Equal(["can True", "mounted", "dismounted", "can True"], w.Events);
    }

    [Fact]
    public void A_called_mount_walks_to_its_rider_and_stops_beside_it()
    {
        using var w = new World();
        Assert.False(w.Rider.CallAnimal()); // never ridden: nothing to call
        w.MoveRider(new Vector3(1, 0, 0));
        w.Rider.MountAnimal();
        w.Rider.DismountAnimal();
        Assert.False(w.Rider.CanCallAnimal); // it stands right here
        w.MoveRider(new Vector3(20, 0, 0));
        Assert.True(w.Rider.CanCallAnimal);
        Assert.True(w.Rider.CallAnimal());
        // A mount already on its way cannot be called a second time.
        Assert.False(w.Rider.CanCallAnimal);
        // Waits for the offer itself, since the zone travels with the horse, and gives up after
        // 900 steps.
        w.Host.RunUntil(() => w.Rider.CanMount, 900, "the horse to arrive");
        Assert.False(w.Horse.IsComing);
        // A zone corner is 1.5 * √2, about 2.12, from the horse. The limit of 2.5 leaves some room
        // for the rider's capsule.
        Assert.True(Vector3.Distance(w.Horse.Transform.Position, w.Rider.Transform.Position) < 2.5f);
    }

    /// <summary>
    /// The caller must dispose the returned host. The target's front face is at 15 - 0.15 = 14.85,
    /// which is where the aim marker sits, so a good shot ends on the box.
    /// </summary>
    private static (HeadlessHost host, RiderCombat bow, GameObject target, List<string> events) Archer()
    {
        var host = new HeadlessHost();
        var rider = new GameObject("Girl");
        var bow = rider.AddComponent<RiderCombat>();
        var bowModel = new GameObject("Bow");
        bowModel.Transform.SetParent(rider.Transform, false);
        bowModel.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        bow.Bow = bowModel;
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 1f, 15f);
        target.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.3f);
        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(0, 1f, 14.85f);
        bow.AimTarget = marker.Transform;
        bow.AimPivot = rider.Transform;
        var events = new List<string>();
        bow.OnEquipWeapon += () => events.Add("equip");
        bow.OnUnequipWeapon += () => events.Add("unequip");
        host.Step();
        return (host, bow, target, events);
    }

    [Fact]
    public void Alpha5_takes_the_bow_out_and_puts_it_away()
    {
        var (host, bow, _, events) = Archer();
        using var _h = host;
        Assert.False(bow.Bow!.ActiveSelf);
        host.Input.PressButton("Alpha5");
        host.Step();
        // The button has to come up, and a step has to see it up, before the next press can count
        // as a new one.
        host.Input.ReleaseButton("Alpha5");
        host.Step();
        Assert.True(bow.IsEquipped && bow.Bow.ActiveSelf);
        host.Input.PressButton("Alpha5");
        host.Step();
        Assert.False(bow.IsEquipped || bow.Bow.ActiveSelf);
        Assert.Equal(["equip", "unequip"], events);
    }

    [Fact]
    public void Fire1_up_while_aiming_looses_an_arrow_that_arcs_and_sticks_in_the_target()
    {
        var (host, bow, target, _) = Archer();
        using var _h = host;
        bow.SetEquipped(true);
        host.Input.ReleaseButton("Fire1"); // not aiming: nothing
        host.Step();
        Assert.Equal(0, bow.ArrowsShot);
        host.Input.PressButton("Fire2");
        host.Step();
        Assert.True(bow.IsAiming);
        // The release alone fires the shot; no press of Fire1 comes before it. Fire2 is still
        // held, which is the difference from the first try.
        host.Input.ReleaseButton("Fire1");
        host.Step();
        Assert.Equal(1, bow.ArrowsShot);
        var arrow = bow.LastArrow!;
        float top = arrow.Transform.Position.Y;
        // The condition also samples the height on each check, so the peak is known once the arrow
        // sticks. The bow is at 1.5 and the mark at 1, so a straight flight could not pass 1.6.
        host.RunUntil(() => { top = MathF.Max(top, arrow.Transform.Position.Y); return arrow.IsStuck; }, 300, "the arrow to stick");
        Assert.True(top > 1.6f, "the arrow flies on an arc");
        Assert.Same(target.GetComponent<BoxCollider>(), arrow.StuckIn);
        Assert.Same(target.Transform, arrow.Transform.Parent);
        var at = arrow.Transform.Position;
        host.Step(10);
        // Exact equality is meant: a stuck arrow must not drift or fall at all.
        Assert.Equal(at, arrow.Transform.Position);
    }
}
