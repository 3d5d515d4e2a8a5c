/*
 * Drives ISMART cars in a TrafficWorld and checks their presets, speed cap, route following,
 * steering, reaction to obstacles, police chase, parking and motor figures. The builder passed to
 * TrafficWorld places the road and the car, and the world's constructor runs the first frame, so
 * start-up values can be asserted at once. That frame also counts in the tests that work with
 * exact frame numbers. Blocked and the police tests freeze the car's body, so that it stays put
 * while its logic runs on.
 */
using System.Numerics;
using Game.Outdoor.Traffic;
using Host;
using Host.Physics;

namespace Game.Tests.Outdoor.Traffic;

public sealed class ISMARTTests
{
    /// <summary>
    /// Police starts with the same values as NormalCar; its stronger set applies during a chase.
    /// </summary>
    [Theory]
    [InlineData(ISMART.CType.NormalCar, ISMART.WDriveType.FrontWheelDrive, ISMART.Rays.No, 350f, 40f, 5000f)]
    [InlineData(ISMART.CType.SportCar, ISMART.WDriveType.RearWheelDrive, ISMART.Rays.Yes, 1000f, 135f, 10000f)]
    [InlineData(ISMART.CType.Truck, ISMART.WDriveType.AllWheelDrive, ISMART.Rays.No, 500f, 40f, 7500f)]
    [InlineData(ISMART.CType.Police, ISMART.WDriveType.FrontWheelDrive, ISMART.Rays.No, 350f, 40f, 5000f)]
    public void Each_car_type_applies_its_preset_on_the_first_frame(ISMART.CType type, ISMART.WDriveType drive, ISMART.Rays rays, float torque, float max, float brake)
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t => car = t.Car(type, Vector3.Zero, road: t.Road(new Vector3(0, 0, 0), 6)));
        Assert.Equal(drive, car.driveType);
        Assert.Equal(rays, car.rayMod);
        Assert.Equal(torque, car.tmptorque);
        Assert.Equal(max, car.maxSpeed);
        Assert.Equal(brake, car.brakeTorque);
        Assert.Equal(4, car.m_Wheels.Count);
        // every wheel carries a tyre made from the resource
        Assert.All(car.m_Wheels, wc => Assert.NotNull(wc.Transform.Find(ISMART.TyreResource)));
        // The other types are skipped here, as the lights belong to the police equipment; they
        // stay off until a chase begins.
        if (type == ISMART.CType.Police) Assert.False(car.policeAddons.PoliceLights!.ActiveSelf);
    }

    [Fact]
    public void A_custom_car_keeps_its_scene_values()
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t =>
        {
            car = t.Car(ISMART.CType.Custom, Vector3.Zero, road: t.Road(Vector3.Zero, 4));
            // These values are set after the car is created but before the first frame, which is
            // when the car copies torque to tmptorque. A preset applied there would overwrite
            // them, so finding them unchanged shows that Custom has none.
            car.torque = 777f;
            car.maxSpeed = 12f;
            car.driveType = ISMART.WDriveType.Wheeled8x8;
        });
        Assert.Equal(777f, car.tmptorque);
        Assert.Equal(12f, car.maxSpeed);
        Assert.Equal(ISMART.WDriveType.Wheeled8x8, car.driveType);
    }

    [Theory]
    [InlineData(ISMART.CType.NormalCar, 40f)]
    [InlineData(ISMART.CType.SportCar, 135f)]
    public void Speed_is_capped_by_the_preset(ISMART.CType type, float cap)
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t => car = t.Car(type, Vector3.Zero, road: t.Road(Vector3.Zero, 30, 60f)));
        // Far above either cap, so a single frame must cut the velocity down.
        car.Body!.Velocity = car.Transform.Forward * 300f;
        w.Host.Step();
        Assert.True(car.Body.Velocity.Length() <= cap + 0.5f, $"{car.Body.Velocity.Length()}");
        // maxSpeed is in units per second and Speed in km/h, hence the factor 3.6: a cap of 40
        // allows a Speed of 144.
        Assert.InRange(car.Speed, 0f, cap * 3.6f + 0.01f);
        // 300 / 200 = 1.5. Had the drag been taken after the cap, a normal car would show 40 / 200
        // = 0.2.
        Assert.Equal(300f / 200f, car.Body.Drag, 1); // drag from the speed before the cap
    }

    [Fact]
    public void Cars_drive_laps_of_their_loop_on_the_road_and_pass_red_lights()
    {
        TrafficLoop loop = null!;
        Vector3[] corners = [new(0, 0, 0), new(0, 0, 40), new(40, 0, 40), new(40, 0, 0)];
        // A square of 40 units a side with a light at each corner, so the cars meet lights all the
        // way round.
        using var w = new TrafficWorld(t => loop = TownTraffic.Build(t.Root, corners, ISMART.CType.NormalCar, cars: 2, lightEvery: 1));
        var car = loop.Cars[0];
        var line = corners;
        float worst = 0f;
        int laps = 0, last = car.currentWaypoint;
        // 2250 frames, with the position sampled in each one, so a short cut across a corner can't
        // slip between samples.
        for (int i = 0; i < 45 * 50; i++)
        {
            w.Host.Step();
            // The waypoint index rises along the loop and falls back when it wraps to the start,
            // so a drop marks a finished lap.
            if (car.currentWaypoint < last) laps++;
            last = car.currentWaypoint;
            worst = MathF.Max(worst, OffLine(car.Transform.Position, line));
        }
        // the lights go red at once and for ten seconds: the cars do not stop for them
        Assert.True(laps >= 1, $"laps {laps}, waypoint {car.currentWaypoint}");
        // on the asphalt: at worst a bend taken a little wide puts the wheels on the kerb
        Assert.True(worst < TownTraffic.RoadWidth * 0.5f + 0.6f, $"{worst} off the road's centre");
        Assert.All(loop.Cars, c => Assert.True(c.Transform.Up.Y > 0.95f));
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Distance on the ground from a point to the nearest side of a closed loop. Neighbouring
    /// corners must differ, since a side of zero length gives 0 / 0, and MathF.Min passes that NaN
    /// on to the result.
    /// </summary>
    private static float OffLine(Vector3 p, Vector3[] line)
    {
        // The corners lie at height 0, so the car's own height must not add to the distance. The
        // parameter is a copy, and the caller's vector stays as it was.
        p.Y = 0;
        float best = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            // The modulo joins the last corner to the first, which closes the loop.
            Vector3 a = line[i], ab = line[(i + 1) % line.Length] - a;
            // Projects the point on the side and keeps it between the two ends. For a point at (5,
            // 0, 10) and a side from the origin to (0, 0, 40), t is 400 / 1600 = 0.25, the nearest
            // spot is (0, 0, 10) and the distance 5.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// The waypoint lies 20 units behind and 5 to one side, about 166 degrees off the heading.
    /// Steering by the sideways share alone, 5 / 20.6, would turn the wheels only a little, so full
    /// lock has to come from the target being behind.
    /// </summary>
    [Theory]
    [InlineData(-5f)]
    [InlineData(5f)]
    public void A_target_behind_the_car_turns_it_at_full_lock_toward_its_side(float side)
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t =>
        {
            var go = new GameObject("Back");
            var p = new GameObject("Way 0");
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = new Vector3(side, TownTraffic.WaypointHeight, -20f);
            car = t.Car(ISMART.CType.NormalCar, Vector3.Zero, road: go.AddComponent<WayRoad>());
        });
        w.Host.Step();
        Assert.Equal(MathF.Sign(side) * car.maxAngle, car.angle);
    }

    /// <summary>
    /// A normal car facing a wall 3.5 units ahead. Restart chooses what happens when the blocked
    /// count runs long: false backs the car up, true starts the count again.
    /// </summary>
    private static ISMART Blocked(TrafficWorld t, bool restart)
    {
        var car = t.Car(ISMART.CType.NormalCar, Vector3.Zero, road: t.Road(new Vector3(0, 0, 0), 6));
        TrafficWorld.Wall(new Vector3(0, 1, 3.5f));
        car.Restart = restart;
        // held in place, so the count runs on while it strains against the wall
        car.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        return car;
    }

    [Fact]
    public void Blocked_for_250_frames_it_backs_up_at_minus_1500_until_the_count_reaches_1500()
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t => car = Blocked(t, restart: false));
        // the world's first frame already ran once
        w.Host.Step(248);
        Assert.True(car.Brake);
        Assert.Equal(996, car.stack);
        Assert.Equal(car.brakeTorque, car.m_Wheels[0].BrakeTorque);
        w.Host.Step();
        Assert.Equal(1000, car.stack);
        // At 1000 the torque turns negative and the brake is let go, or the car would strain
        // against its own brakes.
        Assert.Equal(ISMART.BackUpTorque, car.torque);
        Assert.False(car.Brake);
        // The wheels are read one frame after the switch, when they have received the new torque.
        w.Host.Step();
        Assert.Equal(ISMART.BackUpTorque, car.m_Wheels[0].MotorTorque);
        Assert.Equal(0f, car.m_Wheels[0].BrakeTorque);
        // The count goes on by 4 a frame while backing up: it is at 1004 now, and 124 more frames
        // bring it to 1500, where it returns to 0 and the normal torque comes back.
        w.Host.Step(124);
        Assert.Equal(0, car.stack);
        Assert.Equal(car.tmptorque, car.torque);
    }

    [Fact]
    public void With_restart_a_long_count_starts_again_instead_of_backing_up()
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t => car = Blocked(t, restart: true));
        w.Host.Step(300);
        // 301 frames have run. A count that returns to 0 at 1000, after 250 frames, has 51 frames
        // left and reaches 204; without the return it would be 1204.
        Assert.InRange(car.stack, 1, 210);
        Assert.True(car.Brake);
    }

    /// <summary>
    /// The limit lies between 20 and 30 units. NaN marks the row in which no enemy is created,
    /// because NaN equals nothing, not even itself, and so has to be tested with IsNaN.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(30f, false)]
    [InlineData(float.NaN, false)] // nothing tagged "Enemy"
    public void Police_chases_an_enemy_within_range_and_patrols_otherwise(float distance, bool chase)
    {
        ISMART cop = null!;
        using var w = new TrafficWorld(t =>
        {
            cop = t.Car(ISMART.CType.Police, Vector3.Zero, road: t.Road(new Vector3(0, 0, 0), 6));
            cop.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
            if (!float.IsNaN(distance)) new GameObject("Wolf") { Tag = ISMART.EnemyTag }.Transform.Position = new Vector3(distance, TrafficArtHeight, 0);
        });
        w.Host.Step(3);
        var p = cop.policeAddons;
        Assert.Equal(chase, p.Chase);
        Assert.Equal(chase, p.PoliceLights!.ActiveSelf);
        // The chase swaps in a stronger set of values, and a patrolling car keeps those of the
        // normal preset.
        Assert.Equal(chase ? 1000f : 350f, cop.torque);
        Assert.Equal(chase ? 125f : 40f, cop.maxSpeed);
        Assert.Equal(chase ? 10000f : 5000f, cop.brakeTorque);
        Assert.Equal(chase ? ISMART.Rays.Yes : ISMART.Rays.No, cop.rayMod);
        // Without an enemy the range is infinite, which no chase limit can include.
        if (float.IsNaN(distance)) Assert.Equal(float.PositiveInfinity, p.EnemyRange);
        else Assert.Equal(distance, p.EnemyRange, 1);
        if (chase)
        {
            Assert.True(cop.angle > 0f); // steering toward the wolf on its right
            Assert.True(p.PoliceLights.GetComponent<PoliceLights>()!.audiosource!.IsPlaying); // the siren sounds
        }
    }

    private const float TrafficArtHeight = Game.Art.Traffic.TrafficArt.RideHeight;

    [Fact]
    public void A_chasing_police_car_drops_the_chase_once_the_enemy_is_gone()
    {
        ISMART cop = null!;
        GameObject wolf = null!;
        using var w = new TrafficWorld(t =>
        {
            cop = t.Car(ISMART.CType.Police, Vector3.Zero, road: t.Road(new Vector3(0, 0, 0), 6));
            cop.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
            wolf = new GameObject("Wolf") { Tag = ISMART.EnemyTag };
            wolf.Transform.Position = new Vector3(10, TrafficArtHeight, 0);
        });
        // The chase must be running before the wolf is removed, or the later checks would pass
        // without proving anything.
        w.Host.Step(3);
        Assert.True(cop.policeAddons.Chase);
        GameObject.Destroy(wolf);
        w.Host.Step(3);
        Assert.False(cop.policeAddons.Chase);
        Assert.False(cop.policeAddons.PoliceLights!.ActiveSelf);
    }

    /// <summary>
    /// A missing chain and an empty one must end the same way: there is no waypoint to steer for,
    /// so the car must park and not fail on a lookup.
    /// </summary>
    [Theory]
    [InlineData(false)] // no chain at all
    [InlineData(true)]  // a chain without children
    public void Without_a_route_a_car_parks_with_its_brakes_on(bool emptyChain)
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t =>
        {
            WayRoad? road = null;
            if (emptyChain)
            {
                var go = new GameObject("EmptyRoad");
                road = go.AddComponent<WayRoad>();
            }
            car = t.Car(ISMART.CType.NormalCar, Vector3.Zero, road: road);
        });
        w.Host.RunFor(1f);
        Assert.True(car.Parking);
        Assert.True(car.BrakeLights!.ActiveSelf);
        // Checked on all wheels, together with zero torque, so that nothing drives against the
        // brakes.
        Assert.All(car.m_Wheels, wc => Assert.Equal(car.brakeTorque, wc.BrakeTorque));
        Assert.Equal(0f, car.torque);
        Assert.True(car.Body!.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void A_car_parks_at_the_end_when_asked()
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t =>
        {
            car = t.Car(ISMART.CType.NormalCar, Vector3.Zero, road: t.Road(Vector3.Zero, 3, 8f));
            car.ParkingOnEnd = true;
        });
        // Stops as soon as the car parks and gives up after the limit of 1500, so a car that never
        // parks fails here.
        w.Host.RunUntil(() => car.Parking, 1500, "the car parks at the last waypoint");
        // The road has three waypoints, so index 2 is the last; the car must not wrap round to 0
        // as it does on a lap.
        Assert.Equal(2, car.currentWaypoint);
    }

    [Fact]
    public void Motor_revolutions_follow_the_power_curve_and_speed()
    {
        ISMART car = null!;
        using var w = new TrafficWorld(t => car = t.Car(ISMART.CType.NormalCar, Vector3.Zero, road: t.Road(Vector3.Zero, 30, 60f)));
        w.Host.RunFor(3f);
        // The formula below is checked for a car that is not marked Slow, so the flag is confirmed
        // first.
        Assert.False(car.Slow);
        Assert.Equal(car.power.Evaluate(car.torque) * car.Speed * 10f, car.MotorRPM, 0);
        Assert.True(car.Speed > 5f);
        // Rpm is the first wheel's Rpm times 3.14, a different figure from MotorRPM, which comes
        // from the power curve and the speed.
        Assert.Equal(car.m_Wheels[0].Rpm * 3.14f, car.Rpm, 1);
    }
}
