using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Physics;

namespace Bench.Physics;

/// <summary>
/// Step cost of 300 bodies (boxes, spheres, capsules) dropped in layers into a walled pen: while they fall and pile
/// up, and once the pile is asleep; ray casts among them; bytes allocated per step beside those of an empty engine.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step cost with 300 bodies (active pile, asleep), ray casts, allocations per step";

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 300;

        // the baseline: an engine with one subsystem that does nothing
        var empty = new Engine(new EngineOptions { PrefsPath = null, Seed = 1 });
        empty.Subsystem<IdleSubsystem>();
        for (int i = 0; i < 100; i++) empty.Frame(0.02f);
        var (emptyMs, emptyAlloc) = Measure(empty, 500);
        empty.Shutdown();

        var engine = new Engine(new EngineOptions { PrefsPath = null, Seed = 1 });
        var world = engine.Subsystem<PhysicsWorld>();
        engine.Build(() => BuildPen(engine, count));
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);
        var (fallMs, fallAlloc) = Measure(engine, 100);
        int awakeAfterFall = world.BodyCount - world.SleepingBodyCount;
        var (pileMs, pileAlloc) = Measure(engine, 100);
        int frames = 0;
        while (frames < 3000 && world.SleepingBodyCount < world.BodyCount) { engine.Frame(0.02f); frames++; }
        var (sleepMs, sleepAlloc) = Measure(engine, 500);

        var rng = new Random(7);
        var sw = Stopwatch.StartNew();
        int hits = 0;
        const int rays = 20000;
        for (int i = 0; i < rays; i++)
        {
            var o = new Vector3((float)rng.NextDouble() * 16 - 8, 12, (float)rng.NextDouble() * 16 - 8);
            if (Host.Physics.Physics.Raycast(o, Vec.Down, out _, 20f)) hits++;
        }
        double rayUs = sw.Elapsed.TotalMilliseconds * 1000.0 / rays;

        // navigation: bake the pen's floor around the pile, then 50 agents crossing it
        sw.Restart();
        var grid = Host.Navigation.NavMesh.Bake(new Bounds(new Vector3(0, 2, 0), new Vector3(18, 6, 18)), 0.25f, 1 << 0, 1 << 8);
        double bakeMs = sw.Elapsed.TotalMilliseconds;
        var agents = new List<Host.Navigation.NavMeshAgent>();
        engine.Build(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("Agent" + i);
                go.Transform.Position = new Vector3(-8, 0, -8 + i * 0.32f);
                agents.Add(go.AddComponent<Host.Navigation.NavMeshAgent>());
            }
        });
        engine.Frame(0.02f);
        sw.Restart();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(8, 0, 8 - i * 0.32f));
        engine.Frame(0.02f); // paths are computed here (the first time includes compiling the path code)
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(8, 0, -8 + i * 0.32f));
        engine.Frame(0.02f);
        sw.Restart();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(8, 0, 8 - i * 0.32f));
        engine.Frame(0.02f);
        double pathMs = sw.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);
        var (walkMs, walkAlloc) = Measure(engine, 200);
        var (_, baseAlloc) = (0.0, sleepAlloc);

        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"bodies {count}, colliders {world.ColliderCount}, contact pairs {world.ContactPairCount}");
        Console.WriteLine($"empty engine frame : {F(emptyMs)} ms, {emptyAlloc:0} B/frame (the engine's own, with one idle subsystem)");
        Console.WriteLine($"falling (0.2-2.2 s): {F(fallMs)} ms per step, {fallAlloc - emptyAlloc:0} B/step beyond the engine's ({awakeAfterFall} awake after)");
        Console.WriteLine($"piling  (2.2-4.2 s): {F(pileMs)} ms per step, {pileAlloc - emptyAlloc:0} B/step beyond the engine's");
        Console.WriteLine($"asleep             : {F(sleepMs)} ms per step, {sleepAlloc - emptyAlloc:0} B/step beyond the engine's ({world.SleepingBodyCount}/{world.BodyCount} asleep {F((frames + 220) * 0.02)} s after the drop)");
        Console.WriteLine($"ray cast           : {rayUs.ToString("0.00", CultureInfo.InvariantCulture)} us each among {world.ColliderCount} colliders ({hits} of {rays} hit)");
        Console.WriteLine($"nav bake           : {F(bakeMs)} ms for {grid.WalkableCellCount} walkable cells of 0.25 (18 x 18 units, the pile as obstacles)");
        Console.WriteLine($"nav paths          : {F(pathMs)} ms for the frame that computes 16 of 50 requested (the per-frame budget)");
        Console.WriteLine($"nav 50 agents      : {F(walkMs - sleepMs)} ms per frame beyond the asleep pile, {walkAlloc - baseAlloc:0} B/frame beyond it");
        engine.Shutdown();
    }

    private sealed class IdleSubsystem : EngineSubsystem
    {
        protected internal override void FixedStep(float dt) { }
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

    private static void BuildPen(Engine engine, int count)
    {
        static void Wall(Vector3 at, Vector3 size)
        {
            var go = new GameObject("Wall");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = size;
        }
        Wall(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Wall(new Vector3(-9, 5, 0), new Vector3(1, 10, 18));
        Wall(new Vector3(9, 5, 0), new Vector3(1, 10, 18));
        Wall(new Vector3(0, 5, -9), new Vector3(18, 10, 1));
        Wall(new Vector3(0, 5, 9), new Vector3(18, 10, 1));
        var rng = engine.Random;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Body" + i);
            go.Transform.Position = new Vector3(-7 + (i % 10) * 1.5f, 1 + (i / 100) * 1.5f, -7 + (i / 10 % 10) * 1.5f);
            if (i % 3 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            else if (i % 3 == 1) go.AddComponent<SphereCollider>().Radius = 0.45f;
            else { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.3f; c.Height = 1.2f; }
            go.Layer = 8;
            var rb = go.AddComponent<Rigidbody>();
            rb.Velocity = new Vector3(rng.Range(-1f, 1f), 0, rng.Range(-1f, 1f));
        }
    }
}
