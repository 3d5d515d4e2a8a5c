/*
 * Measures a headless frame of Level_2 once its fishing mission is under way. Run sets the game
 * mode, loads the scene, parks the player's rig out of harm's way and lets 12 s of game time pass.
 * It then prints how many fish and rivals are active, which shows whether the scene was really
 * busy, and passes the host to Measure for time and allocation per frame.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Flying;
using Game.Scenes;
using Host;
using Host.Testing;

namespace Bench.Flying;

/// <summary>Headless frame cost and allocations of "Level_2" while fishing: fish swimming, rivals circling and scoring.</summary>
public sealed class FlightSceneBenchmark : IBenchmark
{
    public string Name => "flight-scene";
    public string Description => "headless frame of Level_2 in the fishing mission with fish and both rivals out (us and bytes per frame)";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        // The SceneGM object with its game mode has to be in place before Level_2 is loaded below.
        host.Engine.Build(() =>
        {
            var go = new GameObject(SceneGM.ObjectName);
            go.AddComponent<SceneGM>().GameMode = 4;
        });
        var build = Stopwatch.StartNew();
        host.LoadScene("Level_2");
        Console.WriteLine($"Level_2 built in {build.Elapsed.TotalMilliseconds:0} ms");
        var h = host.Engine.Scenes.Handle<Level2Scene.Handles>()!;
        // keep the eagle circling high over the lake so the run never ends in a crash
        h.Logic.moving = false;
        h.Rig.Root.Transform.Position = new Vector3(0, 120, -200);
        host.RunFor(12f);
        int fish = GameObject.FindGameObjectsWithTag("Fish").Count(f => f.ActiveInHierarchy);
        Console.WriteLine($"fishing: {fish} fish, rivals out: {h.Rivals.Count(r => r.ActiveSelf)}, rival counts {h.Logic.BotsCounts[0]}/{h.Logic.BotsCounts[1]}");
        Measure(host, "fishing");
    }

    private static void Measure(HeadlessHost host, string label)
    {
        const int frames = 20_000;
        // Ten seconds' worth of frames at 60 a second go unmeasured, so JIT compilation and
        // first-use allocations stay out of the result.
        for (int i = 0; i < 600; i++) host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label,-8} {sw.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.00} us/frame  {bytes / (double)frames,8:0.0} B/frame");
    }
}
