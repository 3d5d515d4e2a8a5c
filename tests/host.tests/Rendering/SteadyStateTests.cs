/*
 * Measures managed memory allocated per frame once a scene has settled. AllocatedOver first steps
 * an almost empty host for a baseline, then a host full of renderers, and the test compares the
 * two totals. The difference is what the render features add.
 */
using System.Numerics;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class SteadyStateTests
{
    private const int Frames = 200;

    private static long AllocatedOver(HeadlessHost host, Action<int>? perFrame = null)
    {
        host.Step(300); // warm up: buffers grown, particle counts settled, code tiered
        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            perFrame?.Invoke(i);
            host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Particles_trails_lines_text_and_visibility_allocate_nothing_per_frame()
    {
        long baseline;
        using (var empty = new HeadlessHost())
        {
            new GameObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            baseline = AllocatedOver(empty);
        }

        using var host = new HeadlessHost();
        new GameObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 1, -10);
        // The remainder by 8 cycles through the primitive types, and Z takes the values 0, 8 and
        // 16.
        for (int i = 0; i < 20; i++) Primitives.Create((PrimitiveType)(i % 8)).Transform.Position = new Vector3(i - 10, 0, i % 3 * 8);
        var ps = new GameObject("PS").AddComponent<ParticleSystem>();
        ps.RateOverTime = 200f;
        ps.StartLifetime = 0.5f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Bursts = [new Burst(0.1f, 20, Cycles: 100, Interval: 0.2f)];
        var mover = new GameObject("Mover");
        mover.AddComponent<TrailRenderer>().Time = 0.3f;
        new GameObject("Line").AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vec.Up, Vec.Right]);
        new GameObject("Text").AddComponent<TextMesh>().Text = "Hello";

        // Moving the object each frame keeps the trail adding and dropping points. The delegate is
        // created before counting starts, so it costs nothing here.
        long allocated = AllocatedOver(host, i => mover.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 3f, 0, 0));
        // Guards against an idle system passing: 200 a second living 0.5 s keeps about 100 alive,
        // before bursts.
        Assert.True(ps.ParticleCount > 50);
        // whatever the core allocates is in both; one object a frame would add at least 24 bytes × frames
        Assert.True(allocated - baseline < Frames * 8, $"render world allocated {allocated - baseline} bytes over {Frames} frames");
    }
}
