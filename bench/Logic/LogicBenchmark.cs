/*
 * Measures the engine's per-frame overhead with many simple objects. Run fills a headless host
 * with Wanderer components, adds a PhaseCounter subsystem, warms everything up, then times a plain
 * loop of engine frames and prints the averages. Each Wanderer exercises several engine services
 * at once: the update hook, a timed routine, a repeating call by name and, if asked for, a message
 * by name.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Testing;
using static Bench.BenchArgs;

namespace Bench.Logic;

/// <summary>Headless logic frames per second and managed allocations per frame for a scene of moving objects.</summary>
public sealed class LogicBenchmark : IBenchmark
{
    public string Name => "logic";
    public string Description => "logic frames/s and bytes allocated per frame, 1,000 objects with a typical component: Update moving it, a routine, a repeating delayed call (--objects N --frames N --messages)";

    /// <summary>A typical component: moves its transform every frame and runs a timed routine.</summary>
    private sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// One wait object is shared by all instances, so a pause does not allocate a new one in
        /// each routine.
        /// </summary>
        private static readonly WaitSeconds s_pause = new(0.25f);
        public Vector3 Velocity;
        public bool SendsMessage;
        public int Heard;
        public int Turns;

        public int Blinks;

        protected internal override void Start()
        {
            StartRoutine(Turn());
            // Blink is found by its name, first after one second and then every second; nameof
            // keeps the string right if the method is renamed.
            InvokeRepeating(nameof(Blink), 1f, 1f);
        }

        private void Blink() => Blinks++;

        protected internal override void Update()
        {
            Transform.Position += Velocity * Time.Delta;
            Transform.Rotate(new Vector3(0f, 30f * Time.Delta, 0f));
            // The name is a plain string, so renaming Hear means changing it here too.
            if (SendsMessage) GameObject.SendMessage("Hear");
        }

        private void Hear() => Heard++;

        private IEnumerator Turn()
        {
            while (true)
            {
                yield return s_pause;
                // A quarter turn in the ground plane at unchanged speed: (1, 0, 0.5) becomes
                // (-0.5, 0, 1), then (-1, 0, -0.5), then (0.5, 0, -1), then the start again. The
                // objects therefore circle near their starting points however long the run is.
                Velocity = new Vector3(-Velocity.Z, Velocity.Y, Velocity.X);
                Turns++;
                yield return null;
            }
        }
    }

    /// <summary>Stands in for the physics, animation and audio subsystems so their phase calls are measured too.</summary>
    private sealed class PhaseCounter : EngineSubsystem
    {
        /// <summary>
        /// One total for all the overridden phases; the hooks do nothing else, so what is measured
        /// is the cost of calling them.
        /// </summary>
        public long Calls;
        protected internal override void Input() => Calls++;
        protected internal override void FixedStep(float dt) => Calls++;
        protected internal override void Animate() => Calls++;
        protected internal override void Tween() => Calls++;
        protected internal override void AfterGui() => Calls++;
    }

    public void Run(string[] args)
    {
        int objects = Arg(args, "--objects", 1000);
        int frames = Arg(args, "--frames", 5000);
        bool messages = Array.IndexOf(args, "--messages") >= 0; // each object also sends itself a named message per frame
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, ResetStatics = false });
        var engine = host.Engine;
        engine.Subsystem<PhaseCounter>();
        engine.Build(() =>
        {
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("Wanderer" + i.ToString(CultureInfo.InvariantCulture));
                // Rows of 40, one unit apart: object 85 stands at x 5, z 2, since i / 40 is an
                // integer division.
                go.Transform.Position = new Vector3(i % 40, 0f, i / 40);
                var w = go.AddComponent<Wanderer>();
                w.Velocity = new Vector3(1f, 0f, 0.5f);
                w.SendsMessage = messages;
            }
        });

        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) engine.Frame(dt); // warm up: JIT, list growth, first-frame hooks
        // Clears the garbage of building and warm-up, so that collecting it does not fall into the
        // timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) engine.Frame(dt);
        sw.Stop();
        // Covers the current thread only, the one that runs the frames.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"objects            {objects}{(messages ? " (each sending a named message per frame)" : "")}"));
        Console.WriteLine(string.Create(inv, $"frames measured    {frames}"));
        // The inverse of the mean frame time: 0.5 ms per frame gives 2000 frames per second.
        Console.WriteLine(string.Create(inv, $"logic frames/s     {1000.0 / msPerFrame:0}"));
        Console.WriteLine(string.Create(inv, $"ms per frame       {msPerFrame:0.0000}"));
        Console.WriteLine(string.Create(inv, $"bytes per frame    {(double)allocated / frames:0.##} ({allocated} bytes over {frames} frames)"));
        Console.WriteLine(string.Create(inv, $"update hooks       {engine.UpdateHookCount}"));
    }
}
