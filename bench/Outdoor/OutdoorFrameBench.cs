using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Testing;

namespace Bench.Outdoor;

/// <summary>
/// Headless frame cost of the outdoor scenes while the pet explores (walking in circles, the pitching machine
/// throwing, cars going round): mean ms and bytes allocated per frame just after the start, and again after a long
/// run (ten simulated minutes by default), with the number of scene objects, so growth shows.
/// </summary>
public sealed class OutdoorFrameBench : IBenchmark
{
    public string Name => "outdoor";
    public string Description => "outdoor scenes headless: ms and bytes per frame at the start and after --minutes M (default 10) of exploring and pitching (--scene NAME)";

    public void Run(string[] args)
    {
        float minutes = 10f;
        int mi = Array.IndexOf(args, "--minutes");
        if (mi >= 0 && mi + 1 < args.Length) minutes = float.Parse(args[mi + 1], CultureInfo.InvariantCulture);
        int si = Array.IndexOf(args, "--scene");
        string[] scenes = si >= 0 && si + 1 < args.Length ? [args[si + 1]] : ["OutDoor", "OutDoor2"];
        Console.WriteLine($"{"scene",-10} {"start ms",9} {"start B",9} {"late ms",9} {"late B",9} {"objects",8} {"late objects",13}   (goal: well under 1 ms, 0 B in steady state, flat)");
        foreach (var s in scenes) Measure(s, minutes);
    }

    private static void Measure(string scene, float minutes)
    {
        // the talk-and-roam park: the husky build hunts in its own town (bench "hunt")
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = 1f / 60f, Configure = o => o.Settings["variant"] = "dogs" });
        Game.Scenes.SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene(scene);
        host.Step(5);
        var h = host.Engine.Scenes.Handle<Game.Scenes.OutDoorHandles>()!;
        h.Screen!.ExploreWorld();
        int frame = 0;
        void Drive()
        {
            // a slow circle round the lawn
            float a = frame++ * 0.004f;
            TouchInput.Active.SetWidgetStick(new Vector2(0.35f * MathF.Sin(a * 3f), 0.6f));
        }
        // warm up: the first walk, pitches and caches
        for (int i = 0; i < 600; i++) { Drive(); host.Step(); }
        var (startMs, startBytes) = Window(host, Drive, 600);
        int startObjects = host.Engine.AllObjects.Count;
        int total = (int)(minutes * 60f * 60f);
        for (int i = 0; i < total; i++) { Drive(); host.Step(); }
        var (lateMs, lateBytes) = Window(host, Drive, 600);
        int lateObjects = host.Engine.AllObjects.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene,-10} {startMs,9:0.000} {startBytes,9:0} {lateMs,9:0.000} {lateBytes,9:0} {startObjects,8} {lateObjects,13}"));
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
