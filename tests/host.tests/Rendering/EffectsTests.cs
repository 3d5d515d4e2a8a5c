/*
 * Checks the visual effects: particle systems, trails, lines, sprites and blob shadows. Each test
 * opens a headless host, often with a set frame length, so that a number of steps stands for a
 * known amount of time. Particle tests get their system from MakeSystem, which applies the
 * settings before the system comes to life; the expected counts, sizes and colours then follow
 * from the elapsed time.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class EffectsTests
{
    private static ParticleSystem MakeSystem(HeadlessHost host, Action<ParticleSystem> setup)
    {
        ParticleSystem ps = null!;
        // inside a build the creation hooks wait until the scene-set fields are in place
        host.Engine.Build(() =>
        {
            ps = new GameObject("PS").AddComponent<ParticleSystem>();
            ps.RandomSeed = 3;
            // The steady rate is switched off before setup runs, so particles come only from
            // bursts or Emit unless a test sets a rate itself. The set seed keeps random choices
            // repeatable.
            ps.RateOverTime = 0f;
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void Bursts_fire_at_their_time_and_repeat_per_cycle()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f });
        var ps = MakeSystem(host, p =>
        {
            p.Duration = 2f;
            p.Loop = false;
            p.StartLifetime = 10f;
            // The second burst fires at 1.0 and again at 1.5, three particles each time. With a
            // lifetime of 10 s nothing dies, so the count goes 5, 8, 11.
            p.Bursts = [new Burst(0.25f, 5), new Burst(1f, 3, Cycles: 2, Interval: 0.5f)];
        });
        host.Step(2); // t = 0.2
        Assert.Equal(0, ps.ParticleCount);
        host.Step(1); // 0.3
        Assert.Equal(5, ps.ParticleCount);
        host.Step(8); // 1.1
        Assert.Equal(8, ps.ParticleCount);
        host.Step(5); // 1.6
        Assert.Equal(11, ps.ParticleCount);
        host.Step(10); // past the duration: no more
        Assert.Equal(11, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // Emission has ended at 2.6 s, but the particles still live, so the system counts as
        // alive.
        Assert.True(ps.IsAlive);
    }

    [Fact]
    public void Rate_over_time_emits_evenly_and_the_cap_holds()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.05f });
        var ps = MakeSystem(host, p => { p.RateOverTime = 40f; p.StartLifetime = 100f; p.MaxParticles = 30; });
        host.Step(10); // 0.5 s at 40/s
        Assert.Equal(20, ps.ParticleCount);
        // Another second would add 40 particles to the 20, but MaxParticles stops at 30. Emit,
        // called directly, obeys the same cap.
        host.Step(20);
        Assert.Equal(30, ps.ParticleCount);
        ps.Emit(10);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_dies_after_its_lifetime_and_stops_playing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f });
        // PlayOnAwake is off, so nothing happens before Play. The 0.5 s lifetime falls between the
        // two checks, at 0.3 s and 0.6 s.
        var ps = MakeSystem(host, p => { p.PlayOnAwake = false; p.StartLifetime = 0.5f; p.Loop = false; p.Duration = 0.1f; });
        Assert.False(ps.IsPlaying);
        ps.Play();
        ps.Emit(4);
        host.Step(3);
        Assert.Equal(4, ps.ParticleCount);
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Gravity_size_and_colour_over_life_and_world_space_work_together()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f });
        var ps = MakeSystem(host, p =>
        {
            p.Shape = ParticleShape.Box;
            // A box of zero size and a speed of zero make the particle start at rest exactly at
            // the emitter, so any later movement comes from gravity.
            p.ShapeBoxSize = Vector3.Zero;
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.GravityModifier = 1f;
            p.SimulationSpace = SimulationSpace.World;
            p.SizeOverLifetime = true; p.SizeStart = 1f; p.SizeEnd = 0f;
            p.ColorOverLifetime = true; p.ColorStart = Color.White; p.ColorEnd = Color.Black.WithAlpha(0f);
        });
        // The particle has to be emitted before the emitter moves, or it would start at X = 5.
        ps.Emit(1);
        ps.Transform.Position = new Vector3(5, 0, 0); // world-space particles stay behind
        host.Step(5);
        var p0 = ps.Particles[0];
        Assert.Equal(-9.81f * 0.5f, p0.Velocity.Y, 2);
        Assert.Equal(0f, ps.WorldPositionOf(p0).X, 4);
        // Halfway through its 1 s life the size factor is 0.5, and 2 × 0.5 = 1. Alpha has likewise
        // gone from 1 to 0.5.
        Assert.Equal(1f, ps.SizeOf(p0), 2);
        Assert.Equal(0.5f, ps.ColorOf(p0).A, 2);
    }

    [Fact]
    public void Cone_particles_leave_along_the_emitters_forward_within_the_angle()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, p => { p.Shape = ParticleShape.Cone; p.ShapeAngle = 20f; p.ShapeRadius = 0.1f; p.StartSpeed = 1f; p.SimulationSpace = SimulationSpace.World; });
        ps.Transform.Rotation = Rot.Euler(-90f, 0, 0); // forward is now up
        ps.Emit(50);
        // The half degree above the cone's 20 leaves room for rounding. World space lets the
        // velocity be compared with world up directly.
        foreach (var p in ps.Particles)
            Assert.True(Vec.Angle(p.Velocity, Vec.Up) <= 20.5f);
    }

    [Fact]
    public void Trail_points_expire_after_their_time()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1f });
        var go = new GameObject("T");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.1f;
        for (int i = 0; i < 5; i++) { go.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        // Each step moves the object by 1, well over the minimum distance, so each frame can add a
        // point. With 0.1 s frames and a life of 0.35 s, three or four points remain, the newest
        // last.
        Assert.InRange(trail.PositionCount, 3, 4);
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPosition(trail.PositionCount - 1));
        trail.Emitting = false;
        host.Step(5);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Line_positions_are_bounded_and_local_points_follow_the_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("L");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0)]);
        Assert.Equal(3, line.PositionCount);
        // Three positions have indices 0 to 2, so 3 is refused rather than growing the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
        line.UseWorldSpace = false;
        go.Transform.Position = new Vector3(0, 0, 10);
        // The stored points are now read as local ones: (1, 1, 0) plus the object's (0, 0, 10).
        Assert.Equal(new Vector3(1, 1, 10), line.GetWorldPosition(2));
        Assert.Equal(0.5f * (line.StartWidth + line.EndWidth), line.WidthAt(0.5f), 5);
    }

    [Fact]
    public void Sprites_check_their_rect_and_map_it_to_texture_coordinates()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(64, 32);
        // The rect would reach x = 40 + 32 = 72 on a texture 64 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(40, 0, 32, 32), new Vector2(0.5f, 0.5f)));
        var s = Sprite.Create(tex, new Rect(32, 0, 32, 16), new Vector2(0f, 0f), 16f);
        // Pixels are divided by the texture size: 32/64 for x and width, 16/32 for height.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), s.UvRect);
        // At 16 pixels per unit, 32 × 16 pixels become 2 × 1 units. The pivot is the corner at (0,
        // 0), so the centre sits half a size away from it.
        Assert.Equal(new Vector3(2, 1, 0), s.Bounds.Size);
        Assert.Equal(new Vector3(1, 0.5f, 0), s.Bounds.Center);
    }

    [Fact]
    public void Blob_shadow_sits_on_the_ground_and_fades_with_height()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("B");
        var blob = go.AddComponent<BlobShadow>();
        blob.Radius = 1f;
        blob.FadeHeight = 4f;
        go.Transform.Position = new Vector3(2, 0, 3);
        var (c0, _, a0) = blob.Evaluate();
        Assert.Equal(new Vector3(2, 0, 3), c0);
        go.Transform.Position = new Vector3(2, 2, 3);
        var (_, r1, a1) = blob.Evaluate();
        // A height of 2 is half the fade height of 4, so half the opacity is left while the radius
        // grows.
        Assert.Equal(a0 / 2f, a1, 3);
        Assert.True(r1 > 1f);
        blob.GroundProbe = _ => 1.5f;
        Assert.Equal(1.5f, blob.Evaluate().centre.Y);
        go.Transform.Position = new Vector3(2, 9, 3);
        blob.GroundProbe = null;
        // Without the probe the ground is back at 0, and a height of 9 is past the fade height, so
        // the shadow is fully gone.
        Assert.Equal(0f, blob.Evaluate().opacity);
    }

    [Fact]
    public void Blob_shadow_without_a_radius_takes_its_size_from_the_models_renderers()
    {
        using var host = new HeadlessHost();
        var body = Primitives.Create(PrimitiveType.Cube, "Body");
        body.Transform.Position = new Vector3(0, 2, 0);
        var leg = Primitives.Create(PrimitiveType.Cube, "Leg");
        leg.Transform.SetParent(body.Transform);
        leg.Transform.LocalPosition = new Vector3(1.5f, -1f, 0);
        var blob = body.AddComponent<BlobShadow>();
        var (c, r, _) = blob.Evaluate();
        // union of x 0.5 .. 2 and −0.5 .. 0.5 → half width 1.25, centre 0.75
        Assert.Equal(0.75f, c.X, 4);
        // The leg's underside is at 2 − 1 − 0.5 = 0.5 above the ground, which gives the 0.5/4
        // height share. The result is 1.25 × 0.9 × 1.0375, about 1.167.
        Assert.Equal(1.25f * 0.9f * (1f + 0.3f * (0.5f / 4f)), r, 3);
    }
}

