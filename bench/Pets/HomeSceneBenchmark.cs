/*
 * Times the home scene without a window, first its construction and then its running frames. Run
 * builds the voice clips, animator controller, pet and room one at a time to get a cold time for
 * each, then loads the whole scene in the same process. Measure then runs three loads on that one
 * scene: idle, talking and acting. Animator state carries over from one load to the next, so their
 * order matters.
 */
using System.Diagnostics;
using Game.Art.Anim;
using Game.Scenes;
using Host;
using Host.Animation;
using Host.Testing;
using SceneType = Game.Home.PlayerAniController.SceneType;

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
        var build = Stopwatch.StartNew();
        // These parts are built before LoadScene on purpose: each figure is a first build, and the
        // scene time printed later comes after them.
        var sounds = Game.Art.Pets.PetSounds.ForKind(Game.Art.Pets.PetKinds.ForVariant(variant).Kind, Game.Art.Pets.PetKinds.ForVariant(variant).FirstIndividual);
        double soundMs = build.Elapsed.TotalMilliseconds;
        var part = Stopwatch.StartNew();
        // Only the read matters: the time of this first access is taken as the controller's build
        // time.
        _ = PetAnimators.PlayerAnimator;
        double controllerMs = part.Elapsed.TotalMilliseconds;
        part.Restart();
        host.Engine.Build(() => Game.Art.Pets.PetModels.Build(0));
        double petMs = part.Elapsed.TotalMilliseconds;
        part.Restart();
        host.Engine.Build(() => Game.Art.Room.RoomBuilder.Build(SceneType.LivingRoom));
        double roomMs = part.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first builds (cold, in-process): voice clips {soundMs:0} ms, animator controller {controllerMs:0} ms, pet {petMs:0} ms, room {roomMs:0} ms");
        build.Restart();
        host.LoadScene("GameScene");
        Console.WriteLine($"then the whole home scene (menus, needs, pet controller, room, pet): {build.Elapsed.TotalMilliseconds:0} ms");
        _ = sounds;
        host.Step(10);
        var h = SceneManager.Handle<GameScene.Handles>()!;
        var animator = h.Pet.GetComponent<Animator>()!;
        Console.WriteLine($"{variant}: kind {h.Kind}, individual {h.Individual}, {h.Pet.GetComponentsInChildren<Host.Rendering.MeshRenderer>().Length} pet parts");
        Measure(host, "idle", () => { });
        Measure(host, "talk", () => animator.SetBool(PetAnimators.Speak, true));
        // The dance is triggered only when it is not the current state and no transition is
        // running, so it is not triggered again while still blending in.
        Measure(host, "action", () =>
        {
            // restart the dance whenever it ends so the whole run is spent in it
            if (!animator.GetCurrentAnimatorStateInfo(0).IsName(PetAnimators.ActionStates[4]) && !animator.IsInTransition(0))
            {
                // The talk run leaves this flag set, so it has to be cleared here.
                animator.SetBool(PetAnimators.Speak, false);
                // The action number counts from 1 and ActionStates from 0, so action 5 is the
                // state at index 4 tested above.
                animator.SetInteger(PetAnimators.ActionType, 5);
                animator.SetTrigger(PetAnimators.EnterAction);
            }
        });
    }

    /// <summary>
    /// Averages 20,000 frames after 600 uncounted ones. The warm-up calls perFrame as well, so the
    /// animator has time to reach the wanted state before counting starts.
    /// </summary>
    private static void Measure(HeadlessHost host, string label, Action perFrame)
    {
        const int frames = 20_000;
        for (int i = 0; i < 600; i++) { perFrame(); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { perFrame(); host.Step(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds become microseconds per frame: 500 ms over 20,000 frames is 25 us.
        Console.WriteLine($"{label,-8} {sw.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.00} us/frame  {bytes / (double)frames,8:0.0} B/frame");
    }
}
