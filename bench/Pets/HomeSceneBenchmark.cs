using System.Diagnostics;
using Game.Scenes;
using Host;
using Host.Animation;
using Host.Testing;

namespace Bench.Pets;

/// <summary>Headless frame cost and allocations of the home scene: the pet idling, talking and acting.</summary>
public sealed class HomeSceneBenchmark : IBenchmark
{
    public string Name => "home-scene";
    public string Description => "headless frame of the home scene with the pet idle, talking and in action 5 (us and bytes per frame); args: variant";

    public void Run(string[] args)
    {
        string variant = args.Length > 0 ? args[0] : "husky";
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = o => o.Settings["variant"] = variant });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene("GameScene");
        host.Step(10);
        var h = GameScene.Current!;
        var animator = h.Pet.GetComponent<Animator>()!;
        Console.WriteLine($"{variant}: kind {h.Kind}, individual {h.Individual}, {h.Pet.GetComponentsInChildren<Host.Rendering.MeshRenderer>().Length} pet parts");
        Measure(host, "idle", () => { });
        Measure(host, "talk", () => animator.SetBool("Speak", true));
        Measure(host, "action", () =>
        {
            // restart the dance whenever it ends so the whole run is spent in it
            if (!animator.GetCurrentAnimatorStateInfo(0).IsName("action5") && !animator.IsInTransition(0))
            {
                animator.SetBool("Speak", false);
                animator.SetInteger("ActionType", 5);
                animator.SetTrigger("EnterAction");
            }
        });
    }

    private static void Measure(HeadlessHost host, string label, Action perFrame)
    {
        const int frames = 20_000;
        for (int i = 0; i < 600; i++) { perFrame(); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { perFrame(); host.Step(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label,-8} {sw.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.00} us/frame  {bytes / (double)frames,8:0.0} B/frame");
    }
}
