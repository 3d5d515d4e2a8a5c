using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Testing;

namespace Bench.Outdoor;

/// <summary>
/// Headless frame cost of the raccoon woods while the raccoon roams and climbs: it walks a slow circle, and every
/// few seconds climbs the nearest tree to its top and drops off. Mean ms and bytes allocated per frame just after
/// the start and after a long run (--minutes M, default 10), with the scene's object count.
/// </summary>
public sealed class WoodsFrameBench : IBenchmark
{
    public string Name => "woods";
    public string Description => "raccoon woods headless: ms and bytes per frame at the start and after --minutes M (default 10) of roaming and climbing (--window N: frames of the late window)";

    public void Run(string[] args)
    {
        float minutes = 10f;
        int mi = Array.IndexOf(args, "--minutes");
        if (mi >= 0 && mi + 1 < args.Length) minutes = float.Parse(args[mi + 1], CultureInfo.InvariantCulture);
        // a long late window (--window N frames) lets the allocation ticks name what allocates
        int window = 900;
        int wi = Array.IndexOf(args, "--window");
        if (wi >= 0 && wi + 1 < args.Length) window = int.Parse(args[wi + 1], CultureInfo.InvariantCulture);
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = 1f / 60f, Configure = o => o.Settings["variant"] = "raccoon" });
        Game.Scenes.SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene("OutDoor");
        host.Step(5);
        var h = host.Engine.Scenes.Handle<Game.Scenes.RaccoonWoodsHandles>()!;
        int frame = 0;
        void Drive()
        {
            int phase = frame++ % 900;
            var input = host.Engine.Input;
            if (phase == 600)
            {
                // up the nearest trunk
                var tree = h.Trees.OrderBy(t => Vector3.DistanceSquared(t.Root.Transform.Position, h.Raccoon.Transform.Position)).First();
                h.Body.Position = tree.Root.Transform.Position + new Vector3(0, 0.05f, -1.1f);
                h.Raccoon.Transform.Rotation = Quaternion.Identity;
                h.Climber.treeTrans = tree.HeadZone.Transform;
                h.Screen.ClimbButtonClick();
            }
            if (phase >= 600)
            {
                TouchInput.Active.SetWidgetStick(Vector2.Zero);
                input.SetVirtualAxis("Vertical", h.Climber.isUsingTree ? 1f : 0f);
                return;
            }
            float a = frame * 0.004f;
            TouchInput.Active.SetWidgetStick(new Vector2(0.35f * MathF.Sin(a * 3f), 0.6f));
        }
        for (int i = 0; i < 900; i++) { Drive(); host.Step(); }
        var (startMs, startBytes) = Window(host, Drive, 900);
        int startObjects = host.Engine.AllObjects.Count;
        int total = (int)(minutes * 60f * 60f);
        for (int i = 0; i < total; i++) { Drive(); host.Step(); }
        var ticks = new AllocationTicks();
        var (lateMs, lateBytes) = Window(host, Drive, window);
        var counts = ticks.Snapshot();
        ticks.Dispose();
        int lateObjects = host.Engine.AllObjects.Count;
        Console.WriteLine($"{"scene",-10} {"start ms",9} {"start B",9} {"late ms",9} {"late B",9} {"objects",8} {"late objects",13}   (goal: well under 1 ms, 0 B in steady state, flat)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"woods",-10} {startMs,9:0.000} {startBytes,9:0} {lateMs,9:0.000} {lateBytes,9:0} {startObjects,8} {lateObjects,13}"));
        // what the last window allocated (one tick per about 100 KB), when it allocated anything
        foreach (var (type, n) in counts.OrderByDescending(c => c.Value).Take(5)) Console.WriteLine($"  allocated: {type} ×{n}");
    }

    private static (double ms, double bytes) Window(HeadlessHost host, Action drive, int frames)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { drive(); host.Step(); }
        sw.Stop();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / frames, (b1 - b0) / (double)frames);
    }
}
