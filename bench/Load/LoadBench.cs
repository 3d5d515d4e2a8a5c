/*
 * Times scene loads in child processes and tabulates them in the parent. Run has two roles:
 * without the child flag it builds every variant and scene pair, starts this same benchmark once
 * per pair and run, and collects the numbers; with the flag it calls Measure for one pair. The two
 * sides talk through standard output, where a child's result is a line starting with the Row
 * prefix. Measure steps the host frame by frame until the target scene is active, then times one
 * more frame. Jit and PrintPhases serve only the phase breakdown.
 */
using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Testing;

namespace Bench.Load;

/// <summary>
/// Loading a scene through "LoadScreen", headless, each target in a fresh process so its caches start cold as they
/// would in the game: the longest frame while the bar runs, the switch frame and the new scene's first frame, in wall
/// time (the preparation runs on workers meanwhile, so a frame that waits for it shows here). With several runs the
/// targets alternate and the medians are printed; <c>--phases</c> adds where the switch and first frame spend it.
/// </summary>
public sealed class LoadBench : IBenchmark
{
    public string Name => "load";
    public string Description => "each scene reached through \"LoadScreen\": longest frame while loading, the switch frame and its first frame (--scene NAME … [--variant ID …] [--runs N] [--phases] [--warm: the second load in the process]; default: the home, the developer scene and every outdoor scene)";

    private const string Child = "--child";
    /// <summary>
    /// Marks the one line of a child's output that holds numbers; Run strips it and parses the
    /// rest, so writer and reader must change together.
    /// </summary>
    private const string Row = "row ";

    public void Run(string[] args)
    {
        // The child's arguments are positional: flag, scene, variant, then the optional switches,
        // in the order in which the parent adds them below.
        if (args.Length >= 3 && args[0] == Child)
        {
            Measure(args[1], args[2], args.Contains("--phases"), args.Contains("--warm"));
            return;
        }
        var targets = new List<string>();
        var variants = new List<string>();
        int runs = 1;
        bool phases = false, warm = false;
        for (int i = 0; i < args.Length; i++)
        {
            // An option that takes a value consumes the next argument through ++i. As the last
            // argument it has no value, matches no branch and is ignored.
            if (args[i] == "--scene" && i + 1 < args.Length) targets.Add(args[++i]);
            else if (args[i] == "--variant" && i + 1 < args.Length) variants.Add(args[++i]);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--phases") phases = true;
            else if (args[i] == "--warm") warm = true;
        }
        // The outdoor scenes are sorted ordinally so that the table keeps the same order from run
        // to run.
        if (targets.Count == 0)
        {
            targets.Add("GameScene");
            targets.Add(App.DevScene.Name);
            targets.AddRange(Game.Scenes.SceneRegistry.Builders.Keys.Where(n => n.StartsWith("OutDoor", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        }
        if (variants.Count == 0) variants.Add(Game.Shell.Variants.DefaultId);
        // Variants form the outer loop and scenes the inner one. The pairs serve as dictionary
        // keys below, so each must occur once.
        var cases = variants.SelectMany(v => targets.Select(t => (variant: v, scene: t))).ToList();
        var results = cases.ToDictionary(c => c, _ => new List<double[]>());
        // Runs are the outer loop, so two cases A and B with two runs go A, B, A, B; a slow drift
        // of the machine is then spread over all cases rather than falling on one.
        for (int r = 0; r < runs; r++)
        {
            foreach (var c in cases)
            {
                // Only standard output is captured; the child's error output still goes to the
                // parent's console.
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Bench.dll"), Name, Child, c.scene, c.variant }) psi.ArgumentList.Add(a);
                if (phases) psi.ArgumentList.Add("--phases");
                if (warm) psi.ArgumentList.Add("--warm");
                using var p = Process.Start(psi)!;
                // Reading to the end comes before WaitForExit, because a child blocked on a full
                // pipe would never exit. Result rows are parsed, lines starting with "== " are
                // dropped, and anything else, such as the phase breakdown, is passed on.
                foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (line.StartsWith(Row, StringComparison.Ordinal))
                        results[c].Add(line[Row.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray());
                    else if (!line.StartsWith("== ", StringComparison.Ordinal)) Console.WriteLine(line);
                }
                p.WaitForExit();
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine((runs > 1 ? $"medians of {runs} alternating runs" : "one run") + (warm ? ", each the second load of its scene in the process" : ""));
        Console.WriteLine($"{"variant",-14} {"scene",-14} {"frames",7} {"longest loading frame",22} {"switch frame",13} {"its first frame",16}   (goal: no frame over 100 ms)");
        foreach (var c in cases)
        {
            var rows = results[c];
            // A child that could not load its scene prints a message instead of a row, so such a
            // case has no line in the table.
            if (rows.Count == 0) continue;
            // Columns are 0 frame count, 1 longest loading frame, 2 switch frame, 3 first frame.
            // Each median is taken on its own, so one table line may mix values from different
            // runs.
            double Med(int col) => Median(rows.Select(x => x[col]));
            Console.WriteLine(string.Create(inv, $"{c.variant,-14} {c.scene,-14} {Med(0),7:0} {Med(1),19:0.0} ms {Med(2),10:0.0} ms {Med(3),13:0.0} ms"));
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        // Three values give the one at index 1; four give the mean of those at indexes 1 and 2.
        // The sequence must not be empty, which the caller ensures by skipping cases without rows.
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Runs in the child process. It prints one result row on success, or a plain message and no
    /// row when the scene is unknown or the load takes over 60 seconds.
    /// </summary>
    private static void Measure(string target, string variant, bool phases, bool warm)
    {
        var inv = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            InMemoryPrefs = true, FrameSeconds = 1f / 60f, PrepareScenesOnWorkers = true,
            Configure = o => o.Settings[Game.Shell.Variants.VariantSetting] = variant,
        });
        Game.Scenes.SceneRegistry.RegisterAll(host.Engine.Scenes);
        if (!host.Engine.Scenes.Contains(App.DevScene.Name)) host.Engine.Scenes.Register(App.DevScene.Name, App.DevScene.Build);
        if (!host.Engine.Scenes.Contains(target))
        {
            Console.WriteLine($"{target,-14} not in the build list");
            return;
        }
        if (warm)
        {
            // a first load fills the caches and compiles the code: what stays is the scene's own cost
            Game.Shell.PlayerPrefsKey._sceneToLoad = target;
            host.LoadScene("LoadScreen");
            var limit = Stopwatch.StartNew();
            while (SceneManager.GetActiveScene().Name != target && limit.Elapsed.TotalSeconds < 60)
            {
                host.Step();
                Thread.Sleep(1);
            }
            host.Step(2);
        }
        // After a warm-up load the target is still the active scene, so the loop below measures a
        // second load only because "LoadScreen" takes its place first.
        Game.Shell.PlayerPrefsKey._sceneToLoad = target;
        host.LoadScene("LoadScreen");
        var recorder = host.Engine.Scenes.Phases;
        double longest = 0, switchMs = 0;
        int frames = 0;
        var wall = Stopwatch.StartNew();
        var switchPhases = new List<(string Name, double Ms, int Calls)>();
        var longestPhases = new List<(string Name, double Ms, int Calls)>();
        while (SceneManager.GetActiveScene().Name != target && wall.Elapsed.TotalSeconds < 60)
        {
            // Cleared before every step so that the entries belong to a single frame.
            recorder.Clear();
            recorder.Enabled = phases;
            var jit = Jit.Now();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            recorder.Enabled = false;
            if (phases) Jit.Since(jit, recorder);
            frames++;
            // The step that makes the target active is the switch frame. It is counted in frames
            // but kept out of the longest loading frame.
            if (SceneManager.GetActiveScene().Name == target)
            {
                switchMs = ms;
                // Entries are copied because the recorder is cleared again before the next
                // measured step.
                switchPhases.AddRange(recorder.Entries);
            }
            else if (ms > longest)
            {
                longest = ms;
                longestPhases.Clear();
                longestPhases.AddRange(recorder.Entries);
            }
            // the bar moves with game time; let the workers' real time keep up with it
            if (ms < 1) Thread.Sleep(1);
        }
        if (SceneManager.GetActiveScene().Name != target)
        {
            Console.WriteLine($"{target,-14} did not load within 60 s");
            return;
        }
        recorder.Clear();
        recorder.Enabled = phases;
        var jitFirst = Jit.Now();
        long f0 = Stopwatch.GetTimestamp();
        host.Step(); // the new scene's first frame (its first-frame hooks)
        double first = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
        recorder.Enabled = false;
        if (phases) Jit.Since(jitFirst, recorder);
        if (phases)
        {
            PrintPhases($"{variant} {target}: the longest loading frame, {longest.ToString("0.0", inv)} ms", longestPhases);
            PrintPhases($"{variant} {target}: the switch frame, {switchMs.ToString("0.0", inv)} ms", switchPhases);
            PrintPhases($"{variant} {target}: its first frame, {first.ToString("0.0", inv)} ms", recorder.Entries);
        }
        // Four numbers parted by single spaces, in the invariant culture, because the parent
        // splits on a space and reads them by position.
        Console.WriteLine(string.Create(inv, $"{Row}{frames} {longest:0.000} {switchMs:0.000} {first:0.000}"));
    }

    // what the frame loop's thread spent compiling (the workers' compiling is not in the frame)
    private readonly record struct Jit(long Methods, TimeSpan Time)
    {
        public static Jit Now() => new(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
        public static void Since(Jit before, LoadPhases into)
        {
            var now = Now();
            // Added as one more entry beside the recorded phases. Its time is already contained in
            // the frame's, so the printed entries should not be summed.
            into.Add(string.Create(CultureInfo.InvariantCulture, $"(of these: compiling {now.Methods - before.Methods} methods on the frame's thread)"), (now.Time - before.Time).TotalMilliseconds);
        }
    }

    // the phases over 1 ms, longest first; hooks of one type are summed
    private static void PrintPhases(string title, IReadOnlyList<(string Name, double Ms, int Calls)> entries)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("  " + title);
        foreach (var (name, ms, calls) in entries.Where(e => e.Ms >= 1).OrderByDescending(e => e.Ms))
            Console.WriteLine(string.Create(inv, $"    {ms,8:0.0} ms  {name}{(calls > 1 ? $" ×{calls}" : "")}"));
    }
}
