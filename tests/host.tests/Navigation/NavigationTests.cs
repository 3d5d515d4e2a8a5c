using System.Numerics;
using Host.Navigation;
using Host.Testing;

namespace Host.Tests.NavigationTests;

using Host.Physics;

public sealed class NavigationTests : IDisposable
{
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
        Assert.False(g.IsWalkable(new Vector3(0.7f, 0, 0)));   // within the agent radius of the wall
        Assert.True(g.IsWalkable(new Vector3(1.2f, 0, 0)));
        Assert.True(g.IsWalkable(new Vector3(0, 0, 6)));
        Assert.False(g.IsWalkable(new Vector3(12, 0, 0)));    // off the baked bounds

        Assert.True(NavMesh.SamplePosition(new Vector3(0.1f, 0.5f, 0), out var hit, 2f));
        Assert.InRange(MathF.Abs(hit.Position.X), 0.75f, 1.05f);
        Assert.Equal(0f, hit.Position.Y, 3);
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
        Assert.True(agent.SetDestination(new Vector3(6, 0, 1)));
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
        Assert.InRange(length, 16f, 17.5f);   // about the taut line round the end of the wall
        Assert.InRange(agent.RemainingDistance, 16f, 17.5f);

        float last = agent.RemainingDistance;
        int frames = _host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 5f, $"walked through the wall at {p}");
            Assert.True(agent.RemainingDistance <= last + 1e-3f);
            last = agent.RemainingDistance;
            return agent.RemainingDistance < 0.01f && agent.Velocity.Length() < 0.01f;
        }, 900, "agent arrives");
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
        Assert.InRange(agent.RemainingDistance, 1.4f, 1.6f);
        Assert.InRange(agent.Transform.Position.X, 6.4f, 6.6f);
        // facing along its walk
        Assert.True(agent.Transform.Forward.X > 0.99f);

        agent.IsStopped = true;
        agent.SetDestination(new Vector3(2, 0, -8));
        _host.RunFor(1f);
        Assert.InRange(agent.Transform.Position.X, 6.4f, 6.6f);
        agent.IsStopped = false;
        _host.RunFor(0.5f);
        Assert.True(agent.Transform.Position.X < 6f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(agent.Warp(new Vector3(-5, 1, 5)));
        Assert.Equal(new Vector3(-5, 0, 5), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
    }

    [Fact]
    public void An_enclosed_target_gives_a_partial_path_and_an_agent_off_the_area_cannot_path()
    {
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), 0);
        // a closed pen around (6, 0, 6)
        Block("N", new Vector3(6, 1, 8), new Vector3(5, 2, 0.5f), ObstacleLayer);
        Block("S", new Vector3(6, 1, 4), new Vector3(5, 2, 0.5f), ObstacleLayer);
        Block("E", new Vector3(8, 1, 6), new Vector3(0.5f, 2, 5), ObstacleLayer);
        Block("W", new Vector3(4, 1, 6), new Vector3(0.5f, 2, 5), ObstacleLayer);
        NavMesh.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(20, 4, 20)), 0.25f, 1 << 0, 1 << ObstacleLayer);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, 6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.True(Vector3.Distance(path.Corners[^1], new Vector3(6, 0, 6)) > 1.5f);
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.CornerCount); // open ground: a straight line

        var lost = Agent(new Vector3(30, 0, 30));
        _host.Step();
        Assert.False(lost.IsOnNavMesh);
        Assert.False(lost.SetDestination(Vector3.Zero));
    }
}
