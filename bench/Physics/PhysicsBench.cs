/*
 * Measures physics, ray casts, navigation and character controllers on engines stepped by hand at
 * 0.02 s a frame. Run first measures an engine with one idle subsystem, and its bytes per frame
 * are subtracted from the later allocation figures. It then follows one pile of bodies from the
 * fall to sleep and casts rays into it. That engine is shut down before RunNavigation builds its
 * own field for agents and walkers. Seeds are fixed, so runs use the same layout.
 */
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
        // Anything but a whole number as the first argument falls back to 300 bodies.
        int count = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 300;

        // the baseline: an engine with one subsystem that does nothing
        var empty = new Engine(new EngineOptions { PrefsPath = null, Seed = 1 });
        empty.Subsystem<IdleSubsystem>();
        // Warm-up, so that first-use costs do not end up in the baseline.
        for (int i = 0; i < 100; i++) empty.Frame(0.02f);
        var (emptyMs, emptyAlloc) = Measure(empty, 500);
        empty.Shutdown();

        var engine = new Engine(new EngineOptions { PrefsPath = null, Seed = 1 });
        var world = engine.Subsystem<PhysicsWorld>();
        engine.Build(() => BuildPen(engine, count));
        // Ten frames of 0.02 s bring the drop to 0.2 s; the next two measurements of 100 frames
        // end at 2.2 s and 4.2 s, the spans named in the output.
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);
        var (fallMs, fallAlloc) = Measure(engine, 100);
        int awakeAfterFall = world.BodyCount - world.SleepingBodyCount;
        var (pileMs, pileAlloc) = Measure(engine, 100);
        int frames = 0;
        // The limit of 3000 frames, 60 s of simulated time, ends the wait if some body never falls
        // asleep; the printed count then shows how many did.
        while (frames < 3000 && world.SleepingBodyCount < world.BodyCount) { engine.Frame(0.02f); frames++; }
        var (sleepMs, sleepAlloc) = Measure(engine, 500);

        var rng = new Random(7);
        var sw = Stopwatch.StartNew();
        int hits = 0;
        const int rays = 20000;
        for (int i = 0; i < rays; i++)
        {
            // Rays start at height 12, above the walls' top at 10, and within 8 units of the
            // centre, inside the walls' inner faces at 8.5. A length of 20 takes them past the
            // floor at 0.
            var o = new Vector3((float)rng.NextDouble() * 16 - 8, 12, (float)rng.NextDouble() * 16 - 8);
            if (Host.Physics.Physics.Raycast(o, Vec.Down, out _, 20f)) hits++;
        }
        double rayUs = sw.Elapsed.TotalMilliseconds * 1000.0 / rays;

        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"bodies {count}, colliders {world.ColliderCount}, contact pairs {world.ContactPairCount}");
        Console.WriteLine($"empty engine frame : {F(emptyMs)} ms, {emptyAlloc:0} B/frame (the engine's own, with one idle subsystem)");
        Console.WriteLine($"falling (0.2-2.2 s): {F(fallMs)} ms per step, {fallAlloc - emptyAlloc:0} B/step beyond the engine's ({awakeAfterFall} awake after)");
        Console.WriteLine($"piling  (2.2-4.2 s): {F(pileMs)} ms per step, {pileAlloc - emptyAlloc:0} B/step beyond the engine's");
        Console.WriteLine($"asleep             : {F(sleepMs)} ms per step, {sleepAlloc - emptyAlloc:0} B/step beyond the engine's ({world.SleepingBodyCount}/{world.BodyCount} asleep {F((frames + 220) * 0.02)} s after the drop)");
        Console.WriteLine($"ray cast           : {rayUs.ToString("0.00", CultureInfo.InvariantCulture)} us each among {world.ColliderCount} colliders ({hits} of {rays} hit)");
        engine.Shutdown();
        RunNavigation(emptyAlloc, F);
    }

    /// <summary>A 40 × 40 floor with 120 pillars, baked at 0.25; 50 agents crossing it.</summary>
    private static void RunNavigation(double emptyAlloc, Func<double, string> F)
    {
        // Uses its own engine, whose pillars are placed with a fixed seed. The caller's baseline
        // and number format are passed in so that the figures compare with those of the pile.
        var engine = new Engine(new EngineOptions { PrefsPath = null, Seed = 1 });
        engine.Subsystem<PhysicsWorld>();
        var agents = new List<Host.Navigation.NavMeshAgent>();
        engine.Build(() =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var rng = new Random(3);
            for (int i = 0; i < 120; i++)
            {
                // Layer 8 sets the pillars apart from the floor, which keeps the default layer;
                // the two masks given to Bake rely on this.
                var go = new GameObject("Pillar") { Layer = 8 };
                // Pillars keep to within 15 units of the centre, which leaves a free strip at each
                // edge where agents and walkers start.
                go.Transform.Position = new Vector3((float)rng.NextDouble() * 30 - 15, 1, (float)rng.NextDouble() * 30 - 15);
                go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            }
        });
        var sw = Stopwatch.StartNew();
        // A side of 40 at 0.25 per cell gives the 160 × 160 cells named in the output.
        var grid = Host.Navigation.NavMesh.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(40, 4, 40)), 0.25f, 1 << 0, 1 << 8);
        double bakeMs = sw.Elapsed.TotalMilliseconds;
        engine.Build(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("Agent" + i);
                // Agents line up along one edge 0.76 apart, from z = -19 to 18.24, so all 50 stand
                // on the floor.
                go.Transform.Position = new Vector3(-19, 0, -19 + i * 0.76f);
                agents.Add(go.AddComponent<Host.Navigation.NavMeshAgent>());
            }
        });
        engine.Frame(0.02f);
        // the first round compiles the path code; time the second, to the far side and back
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(19, 0, 19 - i * 0.76f));
        // At 16 paths a frame, 50 requests take 4 frames, so 5 are enough to clear the first round
        // before the timed one.
        for (int i = 0; i < 5; i++) engine.Frame(0.02f);
        sw.Restart();
        // The goals run the other way along z than in the first round, so nearly every agent gets
        // a new destination.
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(19, 0, -19 + i * 0.76f));
        int frames = 0;
        // Paths are worked out during frames, so the engine must keep stepping until no request is
        // pending. The time per path therefore includes the rest of those frames.
        while (agents.Any(a => a.PathPending)) { engine.Frame(0.02f); frames++; }
        double pathMs = sw.Elapsed.TotalMilliseconds;
        int complete = agents.Count(a => a.PathStatus == Host.Navigation.NavMeshPathStatus.PathComplete);
        for (int i = 0; i < 20; i++) engine.Frame(0.02f);
        var (walkMs, walkAlloc) = Measure(engine, 300);
        // 20 character controllers walking across the pillars (agents stopped meanwhile)
        foreach (var a in agents) a.IsStopped = true;
        var walkers = new List<CharacterController>();
        engine.Build(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject("Walker" + i);
                // Walkers start at x = -18, clear of the pillars, 1.5 apart from z = -15 to 13.5.
                go.Transform.Position = new Vector3(-18, 1.05f, -15 + i * 1.5f);
                walkers.Add(go.AddComponent<CharacterController>());
                go.AddComponent<Walker>();
            }
        });
        for (int i = 0; i < 20; i++) engine.Frame(0.02f);
        // The result is dropped: this run only warms up the controller code before the same length
        // is measured.
        Measure(engine, 150);
        var (ccMs, ccAlloc) = Measure(engine, 150);
        Console.WriteLine($"nav bake           : {F(bakeMs)} ms for 160 x 160 cells ({grid.WalkableCellCount} walkable) among 120 pillars");
        Console.WriteLine($"nav paths          : {F(pathMs / agents.Count)} ms per path across the field ({complete}/{agents.Count} complete, {frames} frames at 16 a frame)");
        Console.WriteLine($"nav 50 agents      : {F(walkMs)} ms per frame walking, {walkAlloc - emptyAlloc:0} B/frame beyond the engine's");
        Console.WriteLine($"20 controllers     : {F(ccMs)} ms per frame walking among the pillars, {ccAlloc - emptyAlloc:0} B/frame beyond the engine's");
        engine.Shutdown();
    }

    /// <summary>
    /// Pushes its controller in one fixed direction each frame, so the controllers keep moving
    /// against the pillars. It needs a CharacterController on the same object, which Start looks up
    /// once.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        private CharacterController _cc = null!;
        protected internal override void Start() => _cc = GetComponent<CharacterController>()!;
        protected internal override void Update() => _cc.SimpleMove(new Vector3(3, 0, 0.5f));
    }

    /// <summary>
    /// Gives the baseline engine a subsystem to step without adding any work of its own.
    /// </summary>
    private sealed class IdleSubsystem : EngineSubsystem
    {
        protected internal override void FixedStep(float dt) { }
    }

    /// <summary>
    /// Returns the mean time and bytes per frame. Bytes are read for the calling thread only, and
    /// the baseline's allocation is not yet taken off; callers do that when printing.
    /// </summary>
    private static (double ms, double bytes) Measure(Engine engine, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) engine.Frame(0.02f);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / frames, (after - before) / (double)frames);
    }

    /// <summary>
    /// Must run inside engine.Build, as it creates game objects. Random numbers come from the
    /// engine's own generator, so its seed decides the starting velocities.
    /// </summary>
    private static void BuildPen(Engine engine, int count)
    {
        static void Wall(Vector3 at, Vector3 size)
        {
            var go = new GameObject("Wall");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = size;
        }
        // The floor is 1 thick and centred at -0.5, so its top is at height 0.
        Wall(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Wall(new Vector3(-9, 5, 0), new Vector3(1, 10, 18));
        Wall(new Vector3(9, 5, 0), new Vector3(1, 10, 18));
        Wall(new Vector3(0, 5, -9), new Vector3(18, 10, 1));
        Wall(new Vector3(0, 5, 9), new Vector3(18, 10, 1));
        var rng = engine.Random;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Body" + i);
            // Fills layers of 10 × 10 bodies, 1.5 apart. Body 237 is in column 7, row 3 of layer
            // 2, which puts it at (3.5, 4, -2.5).
            go.Transform.Position = new Vector3(-7 + (i % 10) * 1.5f, 1 + (i / 100) * 1.5f, -7 + (i / 10 % 10) * 1.5f);
            if (i % 3 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            else if (i % 3 == 1) go.AddComponent<SphereCollider>().Radius = 0.45f;
            else { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.3f; c.Height = 1.2f; }
            go.Layer = 8;
            var rb = go.AddComponent<Rigidbody>();
            // Bodies 100 apart in number start exactly above one another; the random sideways
            // speed keeps them from simply dropping in straight columns.
            rb.Velocity = new Vector3(rng.Range(-1f, 1f), 0, rng.Range(-1f, 1f));
        }
    }
}
