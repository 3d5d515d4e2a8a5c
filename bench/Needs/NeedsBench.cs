/*
 * Times the first build of the bubble atlas, then compares the same home scene with and without
 * the needs. One host serves all rounds: Measure runs once as a throwaway, once with everything on
 * and once after the manager and the bubble are switched off. Nothing turns them back on, so the
 * round without them has to be last.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Home;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Testing;

namespace Bench.Needs;

/// <summary>What the pet's needs and their bubble cost in a headless frame of the home scene.</summary>
public sealed class NeedsBench : IBenchmark
{
    public string Name => "needs";
    public string Description => "needs: bubble atlas build, then home-scene frames with the hungry bubble shown, with and without the needs (--frames N)";

    public void Run(string[] args)
    {
        int frames = 20000;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);

        var sw = Stopwatch.StartNew();
        // Read before the scene loads, so the scene cannot have built the atlas first and hidden
        // its cost.
        var atlas = NeedsArt.Atlas;
        Console.WriteLine($"bubble atlas: {sw.Elapsed.TotalMilliseconds:0.0} ms ({atlas.Count} sprites, {atlas.Texture.Width}x{atlas.Texture.Height})");

        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        // Set before the load, so the value is already low when the scene starts.
        PlayerPrefsKey.HungerValue = 20;
        host.LoadScene(GameScene.SceneName);
        var manager = EngineObject.FindObjectOfType<PlayerStateManager>()!;
        var bubble = manager.thinkBubble!;
        host.Step(600);

        // Engine.Frame leaves the fake clock where it is: the needs read, compare and show, but never decay
        (double us, double bytes) Measure()
        {
            for (int i = 0; i < 2000; i++) host.Engine.Frame(1f / 60f);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.Engine.Frame(1f / 60f);
            // For example, 100 ms over 20000 frames gives 5 µs.
            return (t.Elapsed.TotalMilliseconds * 1000.0 / frames, (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames);
        }
        _ = Measure(); // the runtime finishes compiling the frame's code during the first round
        var with = Measure();
        // The 2000 unmeasured frames at the head of Measure absorb whatever the switching off
        // causes.
        manager.GameObject.SetActive(false);
        bubble.GameObject.SetActive(false);
        var without = Measure();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"home scene frame, needs and bubble shown: {with.us:0.0} µs, {with.bytes:0.0} B allocated"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"home scene frame without them:            {without.us:0.0} µs, {without.bytes:0.0} B allocated"));
        // A plain difference of two averages, so timing noise can push a small share below zero.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the needs' share:                         {with.us - without.us:0.0} µs per frame"));
    }
}
