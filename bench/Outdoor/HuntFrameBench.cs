using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Scenes;
using Host;
using Host.Testing;

namespace Bench.Outdoor;

/// <summary>
/// Headless frame cost of the husky's hunting town as the window bench draws it ("OutDoor+hunt"): 20 animals round
/// the husky (prey fleeing, wolves chasing), the loops' cars and the parked ones, 40 plants; mean ms and bytes per
/// frame after the start and after a long run, with the object count.
/// </summary>
public sealed class HuntFrameBench : IBenchmark
{
    public const int Animals = 20, Plants = 40;

    public string Name => "hunt";
    public string Description => "husky town headless with 20 animals, the cars and 40 plants: ms and bytes per frame at the start and after --minutes M (default 5)";

    /// <summary>Puts <see cref="Animals"/> animals in front of the husky and tops the plants up to <see cref="Plants"/>.</summary>
    public static void Stage(HuskyTownHandles h)
    {
        ArgumentNullException.ThrowIfNull(h);
        var pet = h.Pet!.Transform.Position;
        var spawners = h.Prey.Concat(h.Wolves).ToList();
        for (int i = 0; i < Animals; i++)
        {
            var s = spawners[i % spawners.Count];
            s.Spawn();
            var a = s._SpawnedObjects[^1];
            // a fan ahead of the husky, 8 to 26 units out
            float angle = (i / (float)Animals - 0.5f) * 1.6f, r = 8f + (i % 5) * 4.5f;
            a.Transform.Position = pet + new Vector3(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r);
        }
        h.Plants.maxPlants = Plants;
        h.Plants.RespawnRange();
    }

    public void Run(string[] args)
    {
        float minutes = 5f;
        int mi = Array.IndexOf(args, "--minutes");
        if (mi >= 0 && mi + 1 < args.Length) minutes = float.Parse(args[mi + 1], CultureInfo.InvariantCulture);
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = 1f / 60f, Configure = o => o.Settings["variant"] = "husky" });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene("OutDoor");
        host.Step(2);
        var h = host.Engine.Scenes.Handle<HuskyTownHandles>()!;
        Stage(h);
        // --without NAME: the same with one part switched off (Traffic, WildAnimals, SpawnPlant, "UI Hunt"), to see what costs
        int wi = Array.IndexOf(args, "--without");
        if (wi >= 0 && wi + 1 < args.Length && GameObject.Find(args[wi + 1]) is { } part) part.SetActive(false);
        // circles of about 10 units on the plaza
        static void Drive() => TouchInput.Active.SetWidgetStick(new Vector2(0.3f, 0.5f));
        for (int i = 0; i < 600; i++) { Drive(); host.Step(); }
        var (startMs, startBytes) = Window(host, Drive, 600);
        int startObjects = host.Engine.AllObjects.Count;
        for (int i = 0; i < (int)(minutes * 3600f); i++) { Drive(); host.Step(); }
        var (lateMs, lateBytes) = Window(host, Drive, 600);
        int lateObjects = host.Engine.AllObjects.Count;
        int cars = h.Traffic.Loops.Sum(l => l.Cars.Count) + h.Traffic.ParkedCars.Count;
        Console.WriteLine($"{"scene",-10} {"start ms",9} {"start B",9} {"late ms",9} {"late B",9} {"objects",8} {"late objects",13}   {Animals} animals, {cars} cars, {h.Plants._SpawnedObjects.Count} plants");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"OutDoor",-10} {startMs,9:0.000} {startBytes,9:0} {lateMs,9:0.000} {lateBytes,9:0} {startObjects,8} {lateObjects,13}"));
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
