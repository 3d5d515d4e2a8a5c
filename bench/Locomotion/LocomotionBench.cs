/*
 * Measures what animal locomotion adds to an engine frame. Run first takes a baseline from an
 * engine with only physics, then builds a fresh engine for each of three setups: Field lays out
 * floor and rocks, the navigation area is baked if wanted, and Animal creates the prey and its
 * pack. After warm-up frames, Measure gives the mean time and bytes per frame, and the baseline's
 * bytes are subtracted before printing. The times are printed as measured, with the baseline's
 * share still in them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Locomotion;
using Host.Navigation;
using Host.Physics;

namespace Bench.Locomotion;

/// <summary>
/// Headless frame cost of 30 animals on character controllers chasing a wandering prey across a 60 × 60 field with
/// 40 rocks (paths from the baked area within the per-frame budget), the same without a baked area (straight
/// steering), and 30 wanderers; bytes allocated per frame beside those of an empty engine.
/// </summary>
public sealed class LocomotionBench : IBenchmark
{
    public string Name => "locomotion";
    public string Description => "animal locomotion: 30 chasers with paths (budget), without, 30 wanderers; allocations per frame";

    public void Run(string[] args)
    {
        // The first argument sets the number of animals besides the prey; when it is missing or
        // not an integer, 30 is used.
        int count = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 30;
        var empty = new Engine(new EngineOptions { PrefsPath = null, Seed = 1 });
        empty.Subsystem<PhysicsWorld>();
        for (int i = 0; i < 100; i++) empty.Frame(0.02f);
        var (emptyMs, emptyAlloc) = Measure(empty, 500);
        empty.Shutdown();

        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"empty engine frame : {F(emptyMs)} ms, {emptyAlloc:0} B/frame");
        foreach (var (label, bake, chase) in new[] { ("chasers, baked area", true, true), ("chasers, no area   ", false, true), ("wanderers, baked   ", true, false) })
        {
            var engine = new Engine(new EngineOptions { PrefsPath = null, Seed = 1 });
            var nav = engine.Subsystem<NavigationWorld>();
            engine.Subsystem<PhysicsWorld>();
            var ais = new List<AnimalAIControl>();
            AnimalLocomotion prey = null!;
            engine.Build(() => Field(engine));
            // The bake runs after Field has been built, so floor and rocks exist, and before the
            // animals are. The second mask, 1 << 8, selects layer 8, where Field puts the rocks;
            // the animals use layer 9.
            if (bake) NavMesh.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(60, 4, 60)), 0.5f, 1 << 0, 1 << 8, new NavBakeSettings { AgentRadius = 0.4f });
            engine.Build(() =>
            {
                prey = Animal("Prey", Vector3.Zero);
                // At this size a float does not change when 0.001, the wolves' attack strength, is
                // subtracted from it.
                prey.life = float.MaxValue;
                var pai = prey.GameObject.AddComponent<AnimalAIControl>();
                pai.WanderRadius = 20f;
                pai.WanderGear = 3;
                for (int i = 0; i < count; i++)
                {
                    // Spreads the animals evenly on a circle of radius 25 around the prey: with 30
                    // of them they stand 12 degrees apart, inside the floor's edges at 30.
                    float a = i * MathF.Tau / count;
                    var wolf = Animal("Wolf" + i, new Vector3(MathF.Cos(a) * 25f, 0, MathF.Sin(a) * 25f));
                    wolf.attackStrength = 0.001f;
                    var ai = wolf.GameObject.AddComponent<AnimalAIControl>();
                    ai.WanderRadius = 10f;
                    ais.Add(ai);
                }
            });
            for (int i = 0; i < 10; i++) engine.Frame(0.02f);
            // Without a target the animals are left to wander, which is the third setup.
            if (chase) foreach (var ai in ais) ai.SetTarget(prey.Transform);
            // warm up (first paths, lists and queues reaching their size), then measure the steady run
            for (int i = 0; i < 300; i++) engine.Frame(0.02f);
            // Two windows are measured only for their bytes; printed next to each other they show
            // whether allocation has settled before the window that counts.
            var (_, a1) = Measure(engine, 1000);
            var (_, a2) = Measure(engine, 1000);
            // PathsBuilt is a running total, so it is read right before the last window and
            // subtracted after it. The division by 1000.0 below must match that window's frame
            // count.
            int paths0 = ais.Sum(a => a.PathsBuilt);
            var (ms, alloc) = Measure(engine, 1000);
            Console.WriteLine($"  warm-up windows: {a1 - emptyAlloc:0.00}, {a2 - emptyAlloc:0.00} B/frame");
            int paths = ais.Sum(a => a.PathsBuilt) - paths0;
            float near = ais.Count(a => Vector3.Distance(a.Transform.Position, prey.Transform.Position) < 4f);
            Console.WriteLine($"{label}: {F(ms)} ms per frame, {alloc - emptyAlloc:0} B/frame beyond the engine's; "
                + $"{paths / 1000.0:0.00} paths per frame (budget {nav.PathsPerFrame}); {near:0}/{count} within 4 units of the prey");
            engine.Shutdown();
        }
    }

    private static void Field(Engine engine)
    {
        var floor = new GameObject("Floor");
        // A box 1 high centred at -0.5 has its top at height 0, where the rocks (centre 0.75,
        // height 1.5) rest.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var rng = engine.Random;
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Rock") { Layer = 8 };
            var p = new Vector3(rng.Range(-26f, 26f), 0.75f, rng.Range(-26f, 26f));
            // Keeps the prey's starting point at the origin free. A rock at (1, 0.75, 1) is about
            // 1.6 away and moves to (7, 0.75, 7); any rock moved this way ends more than 4 units
            // from the origin.
            if (p.Length() < 4f) p += new Vector3(6, 0, 6);
            go.Transform.Position = p;
            go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
        }
    }

    private static AnimalLocomotion Animal(string name, Vector3 at)
    {
        var go = new GameObject(name) { Layer = 9 };
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1f;
        // Half the height below this centre is 0.02, so the controller starts slightly above the
        // floor.
        cc.Center = new Vector3(0, 0.52f, 0);
        LocomotionPivot.Add(go.Transform, LocomotionPivot.HipName, new Vector3(0, 0.5f, -0.4f), 0.7f);
        LocomotionPivot.Add(go.Transform, LocomotionPivot.ChestName, new Vector3(0, 0.5f, 0.4f), 0.7f);
        var a = go.AddComponent<AnimalLocomotion>();
        a.Radius = 0.4f;
        return a;
    }

    private static (double ms, double bytes) Measure(Engine engine, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) engine.Frame(0.02f);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / frames, (after - before) / (double)frames);
    }
}
