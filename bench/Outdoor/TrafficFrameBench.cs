using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Outdoor.Traffic;
using Host;
using Host.Physics;
using Host.Testing;

namespace Bench.Outdoor;

/// <summary>
/// Headless frame cost of the town's traffic: 8 cars on two road loops (a police car among them, chasing a stand-in
/// "Enemy" that comes and goes), traffic lights cycling. Mean ms and bytes allocated per frame after a warm-up and
/// again after a long run (--minutes M, default 5), so growth shows.
/// </summary>
public sealed class TrafficFrameBench : IBenchmark
{
    public string Name => "traffic";
    public string Description => "8 cars on two loops with police and lights, headless: ms and bytes per frame at the start and after --minutes M (default 5)";

    public void Run(string[] args)
    {
        float minutes = 5f;
        int mi = Array.IndexOf(args, "--minutes");
        if (mi >= 0 && mi + 1 < args.Length) minutes = float.Parse(args[mi + 1], CultureInfo.InvariantCulture);
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = 1f / 60f });
        GameObject enemy = null!;
        var loops = new List<TrafficLoop>();
        host.Engine.Scenes.Register("TrafficBench", e =>
        {
            ArtResources.Register(e);
            var floor = new GameObject("Floor") { Layer = GameLayers.MoveLand };
            var fc = floor.AddComponent<BoxCollider>();
            fc.Size = new Vector3(300, 1, 300);
            fc.Center = new Vector3(0, -0.5f, 0);
            var root = new GameObject("Traffic").Transform;
            loops.Add(TownTraffic.Build(root, [new(-40, 0, -30), new(-40, 0, 30), new(-5, 0, 30), new(-5, 0, -30)], ISMART.CType.NormalCar, cars: 3, police: true, lightEvery: 3));
            loops.Add(TownTraffic.Build(root, [new(10, 0, -30), new(10, 0, 30), new(45, 0, 30), new(45, 0, -30)], ISMART.CType.Truck, cars: 4, lightEvery: 3, seed: 3));
            enemy = new GameObject("Enemy") { Tag = ISMART.EnemyTag };
        });
        host.LoadScene("TrafficBench");
        int frame = 0;
        void Drive()
        {
            // the stand-in walks a slow circle that crosses the police loop now and then, so chase and patrol alternate
            float a = frame++ * 0.002f;
            enemy.Transform.Position = new Vector3(-22 + MathF.Cos(a) * 30f, 0.8f, MathF.Sin(a) * 30f);
        }
        for (int i = 0; i < 600; i++) { Drive(); host.Step(); }
        int cars = loops.Sum(l => l.Cars.Count);
        var (startMs, startBytes) = Window(host, Drive, 600);
        int total = (int)(minutes * 60f * 60f);
        for (int i = 0; i < total; i++) { Drive(); host.Step(); }
        var (lateMs, lateBytes) = Window(host, Drive, 600);
        Console.WriteLine($"{"cars",5} {"start ms",9} {"start B",9} {"late ms",9} {"late B",9}   (goal: well under 1 ms, 0 B in steady state, flat)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cars,5} {startMs,9:0.000} {startBytes,9:0} {lateMs,9:0.000} {lateBytes,9:0}"));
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
