/*
 * Bakes walkable grids from box colliders and checks the cells, the paths found over them and the
 * agents that walk those paths. Bake also installs its grid as the shared one that NavMesh queries
 * and agents use, which is why several tests ignore its result. Colliders must therefore exist
 * before the bake, and the bake must come before an agent is placed and stepped. The last test
 * recomputes every cell with plain physics queries and compares the two results. Each test case
 * has its own host, disposed at the end.
 */
using System.Numerics;
using Host.Navigation;
using Host.Testing;

namespace Host.Tests.NavigationTests;

using Host.Physics;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// Layers are passed to the bake as bit masks, so layer 8 becomes 1 &lt;&lt; 8 = 256 and the
    /// floor on layer 0 becomes 1.
    /// </summary>
    private const int ObstacleLayer = 8;
    private readonly HeadlessHost _host = new(new HeadlessOptions { FrameSeconds = 0.02f, InMemoryPrefs = true });

    public void Dispose() => _host.Dispose();

    private static void Block(string name, Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A 20 × 20 floor with a wall across the middle (x = 0, z from -5 to 5), baked at 0.25 units.</summary>
    private NavGrid Scene()
    {
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), 0);
        Block("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 10), ObstacleLayer);
        return NavMesh.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(20, 4, 20)), 0.25f, 1 << 0, 1 << ObstacleLayer);
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("Dog");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        // From rest the agent needs 3 / 10 = 0.3 seconds to reach full speed; the time limits in
        // the tests build on these numbers.
        a.Speed = 3f;
        a.Acceleration = 10f;
        a.AngularSpeed = 360f;
        return a;
    }

    [Fact]
    public void Baking_marks_the_floor_walkable_and_the_wall_and_its_margin_not()
    {
        var g = Scene();
        Assert.True(g.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.False(g.IsWalkable(new Vector3(0, 0, 0)));
        // The wall's face is at x = 0.5, so this point is 0.2 away and blocked, while 1.2 is 0.7
        // away and free.
        Assert.False(g.IsWalkable(new Vector3(0.7f, 0, 0)));   // within the agent radius of the wall
        Assert.True(g.IsWalkable(new Vector3(1.2f, 0, 0)));
        Assert.True(g.IsWalkable(new Vector3(0, 0, 6)));
        Assert.False(g.IsWalkable(new Vector3(12, 0, 0)));    // off the baked bounds

        // The point lies inside the wall, so the sample has to move sideways to the nearest free
        // cell, just past the margin.
        Assert.True(NavMesh.SamplePosition(new Vector3(0.1f, 0.5f, 0), out var hit, 2f));
        Assert.InRange(MathF.Abs(hit.Position.X), 0.75f, 1.05f);
        // The integer 3 is a number of decimal places here, not a tolerance of 3.
        Assert.Equal(0f, hit.Position.Y, 3);
        // A reach of 0.3 ends before the first free cell, at least 0.75 from the centre.
        Assert.False(NavMesh.SamplePosition(new Vector3(0.1f, 0.5f, 0), out _, 0.3f));
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 0), out _, 2f));
    }

    [Fact]
    public void An_agent_walks_around_the_wall_to_its_destination()
    {
        Scene();
        var agent = Agent(new Vector3(-6, 0, 0));
        _host.Step();
        Assert.True(agent.IsOnNavMesh);
        // The target's z of 1 makes the way round the wall's +Z end shorter than the one round the
        // other end, so the route is not a tie.
        Assert.True(agent.SetDestination(new Vector3(6, 0, 1)));
        // SetDestination only files the request. Until the next frame computes the path, the
        // remaining distance is infinite, so a caller waiting for a small distance does not take
        // the agent for arrived.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        _host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        var corners = agent.PathCorners;
        Assert.InRange(corners.Length, 3, 6); // smoothed: a corner or two at the wall's end, not a cell per step
        float length = 0;
        for (int i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // With turns near (-0.9, 5.5) and (0.9, 5.5) the three legs are about 7.5 + 1.8 + 6.8 =
        // 16.1 units.
        Assert.InRange(length, 16f, 17.5f);   // about the taut line round the end of the wall
        Assert.InRange(agent.RemainingDistance, 16f, 17.5f);

        float last = agent.RemainingDistance;
        int frames = _host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 5f, $"walked through the wall at {p}");
            // The distance left may never grow along the way; the small allowance covers rounding.
            Assert.True(agent.RemainingDistance <= last + 1e-3f);
            last = agent.RemainingDistance;
            // Being close is not enough: the agent must also have come to rest, or the position
            // checks below could read it while still moving.
            return agent.RemainingDistance < 0.01f && agent.Velocity.Length() < 0.01f;
        }, 900, "agent arrives");
        // At 3 units a second the 16 units take at least 5.33 seconds. The upper limit of 9 allows
        // for speeding up, slowing down and turning.
        Assert.InRange(frames * 0.02f, 16f / 3f, 9f);
        Assert.Equal(6f, agent.Transform.Position.X, 2);
        Assert.Equal(1f, agent.Transform.Position.Z, 2);
        Assert.Equal(new Vector3(6, 0, 1), agent.Destination);
    }

    [Fact]
    public void Stopping_distance_stopped_flag_warp_and_reset()
    {
        Scene();
        var agent = Agent(new Vector3(2, 0, -8));
        agent.StoppingDistance = 1.5f;
        _host.Step();
        agent.SetDestination(new Vector3(8, 0, -8));
        _host.RunFor(4f);
        // The agent stops 1.5 short of x = 8, at about 6.5. Four seconds are ample for the 4.5
        // units it walks.
        Assert.InRange(agent.RemainingDistance, 1.4f, 1.6f);
        Assert.InRange(agent.Transform.Position.X, 6.4f, 6.6f);
        // facing along its walk
        Assert.True(agent.Transform.Forward.X > 0.99f);

        agent.IsStopped = true;
        // A new destination is accepted while stopped, but the agent must hold its place until the
        // flag is cleared.
        agent.SetDestination(new Vector3(2, 0, -8));
        _host.RunFor(1f);
        Assert.InRange(agent.Transform.Position.X, 6.4f, 6.6f);
        agent.IsStopped = false;
        _host.RunFor(0.5f);
        // Speeding up for 0.3 seconds covers 0.45 units and the other 0.2 seconds 0.6, so a free
        // run would go from 6.5 to about 5.45.
        Assert.True(agent.Transform.Position.X < 6f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(agent.Warp(new Vector3(-5, 1, 5)));
        // The requested height of 1 is replaced by that of the grid, so the agent lands on the
        // floor at 0.
        Assert.Equal(new Vector3(-5, 0, 5), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
    }

    [Fact]
    public void An_enclosed_target_gives_a_partial_path_and_an_agent_off_the_area_cannot_path()
    {
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), 0);
        // a closed pen around (6, 0, 6)
        Block("N", new Vector3(6, 1, 8), new Vector3(5, 2, 0.5f), ObstacleLayer);
        // Each wall is 5 long and reaches past its neighbours, for example from x = 3.5 to 8.5, so
        // the corners overlap and leave no gap.
        Block("S", new Vector3(6, 1, 4), new Vector3(5, 2, 0.5f), ObstacleLayer);
        Block("E", new Vector3(8, 1, 6), new Vector3(0.5f, 2, 5), ObstacleLayer);
        Block("W", new Vector3(4, 1, 6), new Vector3(0.5f, 2, 5), ObstacleLayer);
        NavMesh.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(20, 4, 20)), 0.25f, 1 << 0, 1 << ObstacleLayer);
        var path = new NavMeshPath();
        // A partial path still returns true, so a caller must read Status to learn whether the
        // target can be reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, 6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The walls stand 2 units from the target, so a path that ends outside them stays more
        // than 1.5 away.
        Assert.True(Vector3.Distance(path.Corners[^1], new Vector3(6, 0, 6)) > 1.5f);
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.CornerCount); // open ground: a straight line

        var lost = Agent(new Vector3(30, 0, 30));
        _host.Step();
        Assert.False(lost.IsOnNavMesh);
        Assert.False(lost.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void Baking_finds_the_same_cells_as_a_query_over_every_collider()
    {
        // posts, spheres and capsules on and across the bake's internal squares, a raised deck over the floor, a
        // tilted ramp and a trigger the bake must pass over
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), 0);
        // The deck's top is at 0.3 + 0.1 = 0.4, so cells over it must take that height and not the
        // floor's 0.
        Block("Deck", new Vector3(6, 0.3f, -6), new Vector3(5, 0.2f, 5), 0);
        var ramp = new GameObject("Ramp");
        ramp.Transform.Position = new Vector3(-8, 0.5f, 8);
        ramp.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 6);
        // The fixed seed gives the same layout on each run, so a mismatch can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            // The small shifts, 0 to 0.1 in x and 0 or -0.05 in z, move some posts off whole
            // coordinates, so edges meet the grid in varied ways.
            var at = new Vector3(rng.Next(-18, 19) + (i % 3) * 0.05f, 0.5f, rng.Next(-18, 19) - (i % 2) * 0.05f);
            var go = new GameObject("Post" + i) { Layer = ObstacleLayer };
            go.Transform.Position = at;
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(0.3f + (i % 5) * 0.2f, 1, 0.3f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.2f + (i % 4) * 0.1f; break;
                default: go.AddComponent<CapsuleCollider>().Radius = 0.25f; break;
            }
        }
        var trigger = new GameObject("Zone") { Layer = ObstacleLayer };
        trigger.Transform.Position = new Vector3(-4, 0.5f, -4);
        var zone = trigger.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3, 1, 3);
        zone.IsTrigger = true;

        // The off-centre bounds keep the cell borders from lining up with the posts' whole
        // coordinates.
        var bounds = new Bounds(new Vector3(0.3f, 1, -0.2f), new Vector3(38, 4, 38));
        var settings = new NavBakeSettings { AgentRadius = 0.4f, StepHeight = 0.5f };
        var g = NavMesh.Bake(bounds, 0.25f, 1 << 0, 1 << ObstacleLayer, settings);

        int floor = 1 << 0, obstacles = 1 << ObstacleLayer, walkable = 0, mismatches = 0;
        // The box that tests for room starts a step height above the ground, so only the rest of
        // the agent's height must be clear. The cosine gets a small margin so that rounding does
        // not reject a slope right at the limit.
        float clear = settings.AgentHeight - settings.StepHeight, cos = MathF.Cos(settings.MaxSlope * Maths.Deg2Rad) - 1e-4f;
        // Half a cell plus the agent radius, 0.125 + 0.4 = 0.525, so an agent anywhere in the cell
        // has room.
        var half = new Vector3(0.125f + settings.AgentRadius, clear * 0.5f, 0.125f + settings.AgentRadius);
        for (int z = 0; z < g.nz; z++)
            for (int x = 0; x < g.nx; x++)
            {
                var c = g.CellCentre(x, z);
                // A cell is walkable when three things hold: the first surface under a ray from
                // above is on the floor layer, it is not too steep, and no obstacle overlaps the
                // box over it. The ray also sees obstacles, so a post's top hides the floor
                // beneath. It starts 0.01 above the bounds and runs 0.02 longer than their height,
                // which covers both ends. Triggers are ignored throughout.
                bool expected = Physics.Raycast(new Vector3(c.X, bounds.Max.Y + 0.01f, c.Z), Vec.Down, out var hit, bounds.Size.Y + 0.02f, floor | obstacles, QueryTriggerInteraction.Ignore)
                    && (floor & (1 << hit.Collider.GameObject.Layer)) != 0 && hit.Normal.Y >= cos
                    && !Physics.CheckBox(new Vector3(c.X, hit.Point.Y + settings.StepHeight + clear * 0.5f, c.Z), half, Quaternion.Identity, obstacles, QueryTriggerInteraction.Ignore);
                if (expected) walkable++;
                // Cells are stored row by row, at z * nx + x. Heights must match exactly, but only
                // where the cell is walkable.
                if (expected != g.walkable[z * g.nx + x] || (expected && hit.Point.Y != g.height[z * g.nx + x])) mismatches++;
            }
        Assert.Equal(0, mismatches);
        Assert.Equal(walkable, g.WalkableCellCount);
        // With 38 / 0.25 = 152 cells a side there are 23104 in all, so between 11552 and 22104
        // must be walkable. A layout almost wholly free or blocked would make the comparison say
        // little.
        Assert.InRange(walkable, g.nx * g.nz / 2, g.nx * g.nz - 1000); // the fixture has both kinds of cell
    }
}
