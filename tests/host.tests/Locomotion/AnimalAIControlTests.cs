/*
 * Checks how AnimalAIControl steers an animal: chasing and biting a target, wandering around home
 * without one, and following paths on a baked navigation area. The Ai helper attaches the control
 * to an animal made by the fixture; the tests then set or clear a target, advance the host and
 * read the animal's gear, position and life. Only the tests that call NavMesh.Bake look at
 * PathsBuilt, since they are about path finding.
 */
using System.Numerics;
using Host.Locomotion;
using Host.Navigation;
using Host.Physics;

namespace Host.Tests.Locomotion;

public class AnimalAIControlTests : LocomotionFixture
{
    private static AnimalAIControl Ai(AnimalLocomotion a)
    {
        // The control sits on the animal's own object and is linked to it before the next frame
        // runs.
        var ai = a.GameObject.AddComponent<AnimalAIControl>();
        ai.Animal = a;
        return ai;
    }

    [Fact]
    public void A_chaser_runs_to_its_target_and_bites_it_to_death_then_stands()
    {
        var wolf = Animal("Wolf", Vector3.Zero, BodyKind.Controller);
        var tiger = Animal("Tiger", new Vector3(6, 0, 8), BodyKind.Controller);
        var ai = Ai(wolf);
        ai.SetTarget(tiger.Transform);
        int deaths = 0;
        tiger.Died += () => deaths++;
        Host.RunUntil(() => tiger.life < 100f, 600, "the first bite");
        Assert.Equal(ai.ChaseGear, wolf.Gear);
        // A bite lands only within both radii plus the attack reach; 0.1 allows for movement in
        // the frame of the bite.
        Assert.True(Vector3.Distance(Flat(wolf.Transform.Position), Flat(tiger.Transform.Position)) < wolf.Radius + tiger.Radius + wolf.AttackReach + 0.1f);

        Host.RunUntil(() => tiger.Death, 1200, "the kill");
        // Died must be raised once for the kill, not again for each later frame.
        Assert.Equal(1, deaths);
        // Gives the control a few frames to notice the death and let go of the movement input.
        Host.Step(3);
        Assert.Equal(Vector2.Zero, wolf.MovementAxis);
    }

    [Fact]
    public void Without_a_target_it_wanders_around_home_and_clearing_a_target_sends_it_back_to_wandering()
    {
        var deer = Animal("Deer", new Vector3(3, 0, 3), BodyKind.Bare);
        var ai = Ai(deer);
        ai.WanderRadius = 5f;
        var home = ai.Home;
        float farthest = 0f;
        var visited = new List<Vector3>();
        // 1200 frames with the position noted at every 60th, so visited ends up with 20 entries.
        for (int i = 0; i < 60 * 20; i++)
        {
            Host.Step();
            float d = Vector3.Distance(Flat(home), Flat(deer.Transform.Position));
            farthest = MathF.Max(farthest, d);
            if (i % 60 == 0) visited.Add(deer.Transform.Position);
        }
        // The lower bound proves that it left home at all; the upper one allows a little overshoot
        // past WanderRadius.
        Assert.InRange(farthest, 1f, ai.WanderRadius + 1.5f);
        Assert.Equal(ai.WanderGear, deer.Gear);
        Assert.True(visited.Distinct().Count() > 5, "it should keep moving between pauses");

        var wolf = Animal("Wolf", new Vector3(-20, 0, 0), BodyKind.Bare);
        ai.SetTarget(wolf.Transform);
        // One frame must be enough to change gear, both for a new target here and for a cleared
        // one below.
        Host.Step();
        Assert.Equal(ai.ChaseGear, deer.Gear);
        ai.ClearTarget();
        Host.Step();
        Assert.Null(ai.Target);
        Assert.Equal(ai.WanderGear, deer.Gear);
    }

    [Fact]
    public void On_a_baked_area_the_chaser_goes_round_a_wall()
    {
        var wall = new GameObject("Wall") { Layer = 8 };
        wall.Transform.Position = new Vector3(0, 1, 0);
        // The wall covers z from -5 to 5, while the baked area reaches 12 each way, so there is a
        // way round either end.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 10);
        NavMesh.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(24, 4, 24)), 0.25f, 1 << 0, 1 << 8,
            new NavBakeSettings { AgentRadius = 0.4f });
        var wolf = Animal("Wolf", new Vector3(-4, 0, 0), BodyKind.Controller);
        wolf.Transform.Rotation = Rot.Euler(0, 90, 0);
        var deer = Animal("Deer", new Vector3(4, 0, 0), BodyKind.Controller);
        var ai = Ai(wolf);
        ai.SetTarget(deer.Transform);
        Host.RunUntil(() => deer.life < 100f, 1500, "the bite behind the wall");
        Assert.True(ai.PathsBuilt >= 1);
        // The wolf started at x = -4, so a clearly positive x shows that it really got to the
        // deer's side and did not bite through the wall.
        Assert.True(wolf.Transform.Position.X > 0.4f, $"wolf at {wolf.Transform.Position}");
    }

    [Fact]
    public void Chasers_share_the_per_frame_path_budget()
    {
        NavMesh.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(40, 4, 40)), 0.5f, 1 << 0, 0);
        // With two paths a frame, ten chasers need at least five frames before each has one.
        Host.Engine.Subsystem<NavigationWorld>().PathsPerFrame = 2;
        var prey = Animal("Prey", new Vector3(0, 0, 15), BodyKind.Bare);
        var ais = new List<AnimalAIControl>();
        for (int i = 0; i < 10; i++)
        {
            var ai = Ai(Animal("Wolf" + i, new Vector3(i * 2 - 10, 0, -10), BodyKind.Bare));
            ai.SetTarget(prey.Transform);
            ais.Add(ai);
        }
        int last = 0;
        for (int f = 0; f < 60; f++)
        {
            Host.Step();
            // PathsBuilt only grows, so the difference between two frames is the number of paths
            // built in the last one.
            int built = ais.Sum(a => a.PathsBuilt);
            Assert.InRange(built - last, 0, 2);
            last = built;
        }
        // The budget may delay a chaser but must not starve it.
        Assert.All(ais, a => Assert.True(a.PathsBuilt > 0));
    }

    [Fact]
    public void A_called_mount_comes_to_its_rider_and_does_not_bite()
    {
        var horse = Animal("Horse", Vector3.Zero, BodyKind.Controller);
        var rider = Animal("Girl", new Vector3(-5, 0, 6), BodyKind.Controller);
        rider.Gait = LocomotionGait.BipedWalk;
        var ai = Ai(horse);
        // Switches off only the bite; the horse still closes in on its target.
        ai.AttackOnReach = false;
        ai.SetTarget(rider.Transform);
        Host.RunFor(6f);
        // The same distance from which the chaser above bites, so an unhurt rider shows that the
        // switch worked and not that the horse stayed too far away.
        float reach = horse.Radius + rider.Radius + horse.AttackReach;
        Assert.True(Vector3.Distance(Flat(horse.Transform.Position), Flat(rider.Transform.Position)) < reach, $"horse at {horse.Transform.Position}");
        Assert.False(horse.IsAttacking);
        Assert.Equal(100f, rider.life);
    }
}
