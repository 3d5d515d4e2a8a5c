using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Testing;
using static Bench.BenchArgs;

namespace Bench.Home;

/// <summary>
/// A headless logic frame of the home scene: milliseconds and bytes allocated per frame in steady state, then where
/// the time and the allocations go — by frame phase, and by component type (each type switched off in turn) — and
/// which types are allocated (the runtime's allocation ticks).
/// </summary>
public sealed class HomeBench : IBenchmark
{
    public string Name => "home";
    public string Description => "home scene (\"GameScene\") headless logic frame: ms and bytes allocated per frame, by phase and by component (--frames N --warmup N --settle-seconds S --scene NAME --no-mic --clap-every S --no-breakdown)";

    private const float Dt = 1f / 60f;

    public void Run(string[] args)
    {
        int frames = Arg(args, "--frames", 5000);
        int warmup = Arg(args, "--warmup", 600);
        string scene = Str(args, "--scene", "GameScene");
        bool breakdown = Array.IndexOf(args, "--no-breakdown") < 0;
        int settleSeconds = Arg(args, "--settle-seconds", 3);
        var inv = CultureInfo.InvariantCulture;

        bool mic = Array.IndexOf(args, "--no-mic") < 0;
        int claps = Arg(args, "--clap-every", 0); // seconds; 0: the room stays quiet
        using var host = new HeadlessHost(new HeadlessOptions
        {
            InMemoryPrefs = true,
            FrameSeconds = Dt,
            // as on most machines a microphone hears the room, so voice repeat keeps recording
            Configure = o => { if (mic) o.MicrophoneBackend = new QuietRoom(claps); },
        });
        // first in every phase, so each stamp closes the work of the phase before
        var probe = host.Engine.Subsystem<PhaseProbe>();
        Game.Scenes.SceneRegistry.RegisterAll(host.Engine.Scenes);
        var load = Stopwatch.StartNew();
        if (!host.LoadScene(scene)) { Console.WriteLine($"scene '{scene}' could not be loaded"); return; }
        host.Step();
        load.Stop();
        host.Step(warmup - 1); // JIT, list growth, first-frame hooks, pooled buffers
        Settle();

        var (ms, bytes) = Measure(host, frames);
        // 600 frames headless take a fraction of a second, less than the runtime needs to re-compile the hot code
        // fully optimised (tiered compilation); in the game they take 10 s. Run on until the wall clock catches up.
        int extra = 0;
        for (var wall = Stopwatch.StartNew(); wall.Elapsed.TotalSeconds < settleSeconds; extra += 60) host.Step(60);
        var (settledMs, settledBytes) = Measure(host, frames);
        Console.WriteLine(string.Create(inv, $"scene              {scene} ({host.Engine.AllObjects.Count()} objects, {host.Engine.UpdateHookCount} update hooks)"));
        Console.WriteLine(!mic ? "microphone         none"
            : claps > 0 ? string.Create(inv, $"microphone         a quiet room with a clap every {claps} s (the pet listens and replies)")
            : "microphone         a quiet room (soft noise, never loud enough to listen to)");
        Console.WriteLine(string.Create(inv, $"load + first frame {load.Elapsed.TotalMilliseconds:0.0} ms (cold)"));
        Console.WriteLine(string.Create(inv, $"frames measured    {frames} after {warmup} warm-up frames"));
        Console.WriteLine(string.Create(inv, $"  ms per frame     {ms:0.0000}   (goal < 0.2)"));
        Console.WriteLine(string.Create(inv, $"  bytes per frame  {bytes:0.##}   (goal 0)"));
        Console.WriteLine(string.Create(inv, $"frames measured    {frames} after {settleSeconds:0.#} s more ({extra} frames): the optimised code, as in play"));
        Console.WriteLine(string.Create(inv, $"  ms per frame     {settledMs:0.0000}   (goal < 0.2)"));
        Console.WriteLine(string.Create(inv, $"  bytes per frame  {settledBytes:0.##}   (goal 0)"));
        Console.WriteLine(string.Create(inv, $"log lines          {host.Log.Entries.Count}"));
        if (host.Engine.AllObjects.SelectMany(g => g.GetComponents<Game.Home.RepeatStateMachine>()).FirstOrDefault() is { } repeat)
            Console.WriteLine($"voice repeat       {repeat.currentState?.ToString() ?? "no state"} now");
        if (!breakdown) return;

        // ---- by phase: the probe stamps time and allocation at the start of each phase
        Settle();
        host.Step();
        probe.Enabled = true; // from the next stamp on: the bench's own work between frames stays out
        host.Step(frames);
        probe.Enabled = false;
        Console.WriteLine("by phase (per frame; each row is the work between two stamps):");
        for (int i = 0; i < PhaseProbe.Names.Length; i++)
            Console.WriteLine(string.Create(inv, $"  {PhaseProbe.Names[i],-44} {probe.Ticks[i] * 1000.0 / Stopwatch.Frequency / frames,9:0.0000} ms {probe.Bytes[i] / (double)frames,10:0.##} B"));

        foreach (var (frame, t, row, b) in probe.Events)
            Console.WriteLine(string.Create(inv, $"  allocated: frame {frame} (game time {t:0.00} s), {PhaseProbe.Names[row]}: {b} B"));

        // ---- by component type: switch every instance of one type off and see what the frame saves
        var types = host.Engine.AllObjects.SelectMany(g => g.GetComponents<Behaviour>()).Where(b => b.Enabled)
            .GroupBy(b => b.GetType()).OrderBy(g => g.Key.FullName, StringComparer.Ordinal).ToList();
        // at least a minute of game time per window, so once-a-minute work shows too
        int n = Math.Max((int)(61f / Dt), frames / 5);
        var (baseMs, baseBytes) = Measure(host, n);
        Console.WriteLine(string.Create(inv, $"by component type, each switched off for {n} frames (all on: {baseMs:0.0000} ms per frame, {baseBytes * n:0} B in all):"));
        foreach (var group in types)
        {
            var list = group.ToList();
            foreach (var b in list) b.Enabled = false;
            host.Step(5);
            var (m, b2) = Measure(host, n);
            foreach (var b in list) if (b.Exists()) b.Enabled = true;
            host.Step(5);
            Console.WriteLine(string.Create(inv, $"  {group.Key.FullName,-52} x{list.Count,-3} off: saves {baseMs - m,8:0.0000} ms per frame; {b2 * n,7:0} B in all"));
        }

        // ---- what is allocated: the runtime reports a tick with the type about every 100 KB
        using var ticks = new AllocationTicks();
        host.Step(frames);
        ticks.Dispose();
        var seen = ticks.Snapshot();
        Console.WriteLine(seen.Count == 0
            ? string.Create(inv, $"allocation ticks   none in {frames} frames")
            : "allocation ticks (type: ticks of ~100 KB):");
        foreach (var (type, count) in seen.OrderByDescending(kv => kv.Value).Take(15))
            Console.WriteLine(string.Create(inv, $"  {type,-70} {count}"));
    }

    private static (double ms, double bytes) Measure(HeadlessHost host, int frames)
    {
        Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp(); // not a Stopwatch object: its 40 bytes would be counted
        host.Step(frames);
        double elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed / frames, allocated / (double)frames);
    }

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Stamps the clock and the thread's allocation count at the start of every phase it takes part in.</summary>
    private sealed class PhaseProbe : EngineSubsystem
    {
        public static readonly string[] Names =
        [
            "input (input hooks)",
            "pre-update (microphone), fixed steps, Update, routines, delayed calls",
            "animators",
            "tweens, LateUpdate",
            "visibility",
            "audio mix, draw, OnGUI",
            "after GUI, end of frame, destroy, loads, save",
        ];
        public override int Order => int.MinValue;
        public bool Enabled;
        public readonly long[] Ticks = new long[Names.Length];
        public readonly long[] Bytes = new long[Names.Length];
        /// <summary>The first frames that allocated: frame, game time, row, bytes.</summary>
        public readonly List<(int frame, float time, int row, long bytes)> Events = new(16);
        private int _last = -1;
        private long _t, _b;

        private bool _counting;

        private void Stamp(int phase)
        {
            long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
            if (_counting && Enabled && _last >= 0)
            {
                Ticks[_last] += t - _t;
                Bytes[_last] += b - _b;
                if (b != _b && Events.Count < Events.Capacity) Events.Add((Engine.Time.FrameCount, Engine.Time.TimeSinceStart, _last, b - _b));
            }
            _last = phase;
            _counting = Enabled;
            // the stamp's own reads are left out of the next row
            _t = Stopwatch.GetTimestamp();
            _b = GC.GetAllocatedBytesForCurrentThread();
        }

        protected internal override void Input() => Stamp(0);
        protected internal override void PreUpdate() => Stamp(1);
        protected internal override void Animate() => Stamp(2);
        protected internal override void Tween() => Stamp(3);
        protected internal override void Visibility() => Stamp(4);
        protected internal override void Audio() => Stamp(5);
        protected internal override void AfterGui() => Stamp(6);
    }

    /// <summary>A microphone in a quiet room: soft noise about 50 dB below full scale.</summary>
    private sealed class QuietRoom(double clapEverySeconds = 0) : Host.Audio.ScriptedMicrophone
    {
        private uint _state = 2463534242;
        private long _n;

        protected override float NextSample()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            float noise = _state / (float)uint.MaxValue - 0.5f;
            long period = (long)(clapEverySeconds * Frequency);
            long at = period > 0 ? _n++ % period : -1;
            // a clap: a 60 ms burst that dies away, loud enough to be listened to and repeated
            if (at >= 0 && at < Frequency * 0.06) return noise * 1.6f * MathF.Exp(-at / (Frequency * 0.012f));
            return noise * 0.006f;
        }
    }
}
