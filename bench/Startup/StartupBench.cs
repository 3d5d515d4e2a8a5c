/*
 * Times the start-up in two ways. Run launches the built game repeatedly as a separate process
 * through RunOnce, in turn with a bare window program if one is found, and prints medians of the
 * figures gathered. MeasurePhases then launches this same bench with an internal switch that leads
 * Run into RunPhases, which does the start-up steps inside its own process and prints a row after
 * each one; the parent copies those rows out. Both kinds of child draw on the display that
 * XDisplay opened, so it has to stay open until the last of them has ended.
 */
using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Desktop;
using Raylib_cs;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Bench.Startup;

/// <summary>
/// Start-up of the built game to the first frame of the home scene (<c>--skip-intro --screenshot … --frames 1</c>)
/// in a window on one shared Xvfb display: wall time to the first frame (seen from outside, when its log line
/// arrives, and as the game measures it from process start), the whole run, and peak memory (maximum resident set
/// from /usr/bin/time, else the last high-water mark read from /proc).
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "start-up to the first frame of the home scene with --skip-intro under Xvfb: wall time and peak memory, then where it goes (--runs N --no-audio --no-phases)";

    /// <summary>
    /// Searched for in the child's output; both the game and the bare window have to print it,
    /// since a run without it counts as failed.
    /// </summary>
    private const string FirstFrameLine = "First frame after ";

    public void Run(string[] args)
    {
        // The number of counted runs. The loop goes from 0 to this value inclusive, so the default
        // of 5 starts the game six times, the first as a warm-up.
        int runs = 5;
        int i = Array.IndexOf(args, "--runs");
        if (i >= 0 && i + 1 < args.Length) runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        bool noAudio = Array.IndexOf(args, "--no-audio") >= 0;
        var inv = CultureInfo.InvariantCulture;
        // The child has to leave here, before a display is opened: it uses the DISPLAY its parent
        // set, and going on would make it run the whole benchmark again and start children of its
        // own. The data directory follows the switch directly, hence args[1].
        if (args.Length > 0 && args[0] == PhasesChild) { RunPhases(args[1], noAudio, Array.IndexOf(args, "--prewarm") >= 0); return; }

        string? exe = LocateGame();
        if (exe == null) { Console.WriteLine("the built game (src/app/bin/<config>/net10.0/EchoPet) was not found; build it first"); return; }
        using var display = XDisplay.Open();
        if (display == null) { Console.WriteLine("no X display: set DISPLAY or install Xvfb"); return; }
        string? time = File.Exists("/usr/bin/time") ? "/usr/bin/time" : null;
        // Shared by the game's runs instead of made anew for each, so the counted runs find what
        // the warm-up left there. The random suffix keeps two benches running at once apart.
        string data = Path.Combine(Path.GetTempPath(), "echopet-bench-startup-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine($"game               {exe}");
        Console.WriteLine($"display            {display.Name}{(display.Owned ? " (Xvfb started for the runs)" : "")}; audio {(noAudio ? "off" : "on (whatever SDL finds)")}");

        string? bare = LocateBare();
        if (bare == null) Console.WriteLine("the bare-window anchor (bench/BareWindow) was not found next to the bench; no ratios");
        var seen = new List<double>();
        var reported = new List<double>();
        var whole = new List<double>();
        var peaks = new List<double>();
        var bareReported = new List<double>();
        var barePeaks = new List<double>();
        var steps = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        try
        {
            // runs alternate with the bare window's, so both see the same load on a busy machine
            for (int run = 0; run <= runs; run++) // run 0 warms the disk cache and creates the data directory
            {
                var r = RunOnce(exe, display.Name, data, time, noAudio);
                // RunOnce has already printed why. A failed game run ends the benchmark, with the
                // finally block still cleaning up, whereas a failed bare run just leaves its
                // sample out.
                if (r == null) return;
                var (toFirst, firstReported, total, peakMb, runSteps) = r.Value;
                Console.WriteLine(string.Create(inv, $"  run {run}{(run == 0 ? " (warm-up)" : "          ")}  first frame seen {toFirst,6:0} ms  reported {firstReported,6:0} ms  whole run {total,6:0} ms  peak {peakMb,6:0.0} MB"));
                var b = bare != null ? RunOnce(bare, display.Name, data, time, noAudio, bareWindow: true) : null;
                if (b != null)
                    Console.WriteLine(string.Create(inv, $"         bare window  first frame reported {b.Value.reported,6:0} ms  peak {b.Value.peakMb,6:0.0} MB"));
                // The warm-up's line is printed but enters no statistic; the bare window's first
                // run is dropped by the same test.
                if (run == 0) continue;
                seen.Add(toFirst);
                foreach (var (step, ms) in runSteps)
                {
                    // Samples are grouped by step name, so a step missing from one run has a
                    // shorter list, and its median rests on fewer values.
                    if (!steps.TryGetValue(step, out var list)) steps[step] = list = new List<double>();
                    list.Add(ms);
                }
                reported.Add(firstReported);
                whole.Add(total);
                peaks.Add(peakMb);
                if (b != null)
                {
                    bareReported.Add(b.Value.reported);
                    barePeaks.Add(b.Value.peakMb);
                }
            }
        }
        finally
        {
            // A directory that was never created raises DirectoryNotFoundException, which is an
            // IOException, so this also passes quietly after an early failure.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine(string.Create(inv, $"first frame (seen)     median {Median(seen):0} ms, best {seen.Min():0} ms, worst {seen.Max():0} ms   (goal < 1500 ms)"));
        // Taken from the game's own log line, so it leaves out the launch and pipe delays
        // contained in the figure seen from outside.
        Console.WriteLine(string.Create(inv, $"first frame (reported) median {Median(reported):0} ms (from process start, by the game)"));
        Console.WriteLine(string.Create(inv, $"whole run incl. exit   median {Median(whole):0} ms"));
        Console.WriteLine(string.Create(inv, $"peak memory            max {peaks.Max():0.0} MB, median {Median(peaks):0.0} MB   (goal < 250 MB){(time == null ? " — /proc high-water mark" : " — maximum resident set")}"));
        if (bareReported.Count > 0)
        {
            Console.WriteLine(string.Create(inv, $"bare window            first frame median {Median(bareReported):0} ms, peak memory median {Median(barePeaks):0.0} MB"));
            // Both sides of the first-frame ratio are times the programs reported themselves. With
            // medians of 600 ms for the game and 400 ms for the bare window it prints 1.50x.
            Console.WriteLine(string.Create(inv, $"ratio to bare window   first frame {Median(reported) / Median(bareReported):0.00}x (goal <= 2.00)   peak memory {Median(peaks) / Median(barePeaks):0.00}x (goal <= 1.15)"));
        }
        if (steps.Count > 0)
        {
            // the game's own step times from process start (the build runs on a worker while the window opens)
            Console.WriteLine("the game's start-up steps, median from process start:");
            // The values are points in time since process start, not durations, so sorting by
            // median lists the steps in the order they were reached, even where a worker and the
            // main thread overlap.
            foreach (var (step, list) in steps.OrderBy(kv => Median(kv.Value)))
                Console.WriteLine(string.Create(inv, $"  {step,-36} {Median(list),6:0} ms"));
        }
        if (Array.IndexOf(args, "--no-phases") >= 0) return;
        MeasurePhases(display.Name, noAudio, prewarm: false);
        MeasurePhases(display.Name, noAudio, prewarm: true);
    }

    /// <summary>
    /// Passed by MeasurePhases to its child and absent from the Description. Run recognises it just
    /// as the first argument after the benchmark's name.
    /// </summary>
    private const string PhasesChild = "--phases-child";

    /// <summary>Painted first, so it notes when the world is drawn and the screen painters begin.</summary>
    private sealed class WorldDrawnMark(Action first) : Host.UI.IScreenPainter
    {
        /// <summary>
        /// Set to null after the first paint, so a later Paint would not print the row again.
        /// </summary>
        private Action? _first = first;
        public int PaintOrder => int.MinValue;

        public void Paint(Host.UI.IUiPainter painter)
        {
            _first?.Invoke();
            _first = null;
        }
    }

    /// <summary>Notes the start of the first frame (the renderer and fonts are ready by then).</summary>
    private sealed class FrameStartMark : EngineSubsystem
    {
        /// <summary>
        /// One-shot callbacks: each is cleared once it has fired, and one left null is skipped.
        /// RunPhases has to set them before the host runs, because the run lasts a single frame.
        /// </summary>
        public Action? OnFirst, OnLogicDone, OnDrawn;
        public override int Order => int.MinValue;

        protected internal override void Input()
        {
            OnFirst?.Invoke();
            OnFirst = null;
        }

        // the world is drawn between the audio phase and the GUI pass
        protected internal override void Audio()
        {
            OnLogicDone?.Invoke();
            OnLogicDone = null;
        }

        protected internal override void AfterGui()
        {
            OnDrawn?.Invoke();
            OnDrawn = null;
        }
    }

    /// <summary>
    /// The same start-up steps as the game's, one at a time, in a fresh process (so the runtime's first-use costs
    /// fall where they would): time, managed heap and resident memory after each.
    /// </summary>
    private static void MeasurePhases(string display, bool noAudio, bool prewarm)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string data = Path.Combine(Path.GetTempPath(), "echopet-bench-phases-" + Guid.NewGuid().ToString("N"));
        // The order matters: Program consumes "startup", after which the child's Run sees the
        // switch at args[0] and the data directory at args[1]. The flags added below are looked up
        // by name and may stand anywhere after that.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Bench.dll"), "startup", PhasesChild, data }) psi.ArgumentList.Add(a);
        if (noAudio) psi.ArgumentList.Add("--no-audio");
        if (prewarm) psi.ArgumentList.Add("--prewarm");
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "echopet-bench-noconfig");
        using var p = Process.Start(psi)!;
        // The redirected error stream has to be read even though its text is dropped; otherwise a
        // child that fills the pipe would block on writing and not finish.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Reading to the end comes before WaitForExit for the same reason: waiting first could
        // leave the child stuck on a full output pipe.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Console.WriteLine(prewarm
            ? "the same, with the home scene's sounds and atlases made on worker threads from the start (not what the game does yet):"
            : "where the start-up goes (the game's steps one at a time in a fresh process; Bench.dll's own start stands in for the game's):");
        Console.Write(output);
    }

    private static void RunPhases(string data, bool noAudio, bool prewarm)
    {
        var inv = CultureInfo.InvariantCulture;
        // Asked of the operating system, not noted at this line, so the first row includes the
        // runtime's own start and whatever ran before this method.
        var startTime = Process.GetCurrentProcess().StartTime;
        double last = 0;
        long allocated = 0;
        // Closes the step that has just ended and moves the marks for the next one. A row at 300
        // ms after one at 180 ms prints "120 ms (at 300 ms)". Allocation is also a difference to
        // the previous row, while heap and resident are current totals. The clock is read first,
        // so the cost of printing a row falls into the following step.
        void Row(string what)
        {
            double now = (DateTime.Now - startTime).TotalMilliseconds;
            long total = GC.GetTotalAllocatedBytes(false);
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(inv, $"  {what,-46} {now - last,6:0} ms  (at {now,5:0} ms)  allocated {(total - allocated) / 1048576.0,6:0.0} MB  heap {GC.GetTotalMemory(false) / 1048576.0,6:0.0} MB  resident {self.WorkingSet64 / 1048576.0,6:0.0} MB"));
            last = now;
            allocated = total;
        }
        Row("runtime start to Main");
        // The options RunOnce gives the game, without the screenshot and the frame count; the
        // limit of one frame is set through MaxFrames further down.
        var settings = App.Settings.Load(noAudio ? ["--skip-intro", "--data-dir", data, "--no-audio"] : ["--skip-intro", "--data-dir", data]);
        Directory.CreateDirectory(settings.DataDir);
        Row("settings");
        var engine = new Engine(new EngineOptions
        {
            PrefsPath = Path.Combine(settings.DataDir, "prefs.json"),
            DataDirectory = settings.DataDir,
            ScreenWidth = settings.Width,
            ScreenHeight = settings.Height,
            Settings = settings.ToEngineSettings(),
        });
        Row("engine");
        if (prewarm)
        {
            var v = Game.Shell.Variants.Resolve(engine.Options);
            var (k, ind) = Game.Art.Pets.PetKinds.ForVariant(v.Id);
            // only what the home scene uses: its pet's calls, the click and the home music; and its three atlases
            _ = Game.Art.Sound.SoundBank.Prewarm(Game.Art.Sound.PetVoices.SoundNames(k, ind).Append("click").Append("music/home"));
            _ = Task.Run(() => Host.UI.UIAtlas.Default);
            _ = Task.Run(() => Game.Art.Menu.MenuArt.Atlas);
            _ = Task.Run(() => Game.Home.NeedsArt.Atlas);
            // Nothing awaits these tasks, so the row shows the cost of starting them. Their effect
            // appears in later rows, which ask for the same atlases and sounds while the workers
            // may still be busy.
            Row("  workers started (sounds, atlases)");
        }
        Game.Scenes.SceneRegistry.RegisterAll(engine.Scenes);
        Row("scene registry");
        using var audio = Host.Desktop.Audio.DesktopAudio.Start(engine, new Host.Desktop.Audio.DesktopAudioOptions { Enabled = !settings.NoAudio });
        Row(settings.NoAudio ? "audio (off)" : "audio devices (SDL)");
        // the home scene's parts first, each on its own (these first calls pay for compiling the code and filling the
        // art caches); the objects go with the scene load below, which then builds the scene as the game does
        engine.Build(() =>
        {
            Game.Art.ArtResources.Register(engine);
            Row("  art resources registered");
            var variant = Game.Shell.Variants.Resolve(engine.Options);
            var (kind, first) = Game.Art.Pets.PetKinds.ForVariant(variant.Id);
            Row("  variant and pet kind");
            Game.Art.Room.RoomBuilder.Build(SceneType.LivingRoom);
            Row("  room built");
            Game.Art.Pets.PetModels.Build(kind, first);
            Row("  pet model built");
            Game.Art.Pets.PetSounds.ForKind(kind, first);
            Row("  pet sounds synthesised");
            Game.Art.Sound.SoundClips.Get("click");
            Row("  click sound synthesised");
            Game.Art.Sound.SoundClips.Get("music/home");
            Row("  home music synthesised");
            _ = Game.Home.NeedsArt.Atlas;
            Row(string.Create(inv, $"  needs atlas drawn ({Game.Home.NeedsArt.Atlas.Texture.Width}²)"));
            _ = Game.Art.Menu.MenuArt.Atlas;
            Row(string.Create(inv, $"  menu atlas drawn ({Game.Art.Menu.MenuArt.Atlas.Texture.Width}², with the kit's)"));
        });
        // Covers what Build does between the end of the callback and its own return.
        Row("  (the parts' scene set up)");
        // Since the parts above have already paid their first-use costs, this row is less than the
        // price of a cold scene load; add their rows to judge the whole.
        engine.Scenes.LoadSceneNow("GameScene");
        Row("home scene built (the rest)");
        _ = Host.UI.UIAtlas.Default; // otherwise built on the first paint
        Row("UI atlas drawn (the kit's sprites)");
        // Set before the window opens, because raylib writes its information messages to standard
        // output, where they would mix with the rows the parent prints.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while creating the window, so they have to precede InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        // Opened here, ahead of the host, so that creating the window and its GL context gets a
        // row of its own and is not lumped in with the renderer.
        Raylib.InitWindow(settings.Width, settings.Height, "EchoPet");
        Row("window (GL context)");
        var host = new DesktopHost();
        var mark = engine.Subsystem<FrameStartMark>();
        mark.OnFirst = () => Row("renderer, fonts, shaders");
        mark.OnLogicDone = () => Row("first frame: logic");
        engine.Subsystem<Host.UI.ScreenPainters>().Add(new WorldDrawnMark(() => Row("first frame: world drawn (uploads, shaders)")));
        mark.OnDrawn = () => Row("first frame: UI painted");
        // One frame is enough to fire the four marks. The fixed step makes the frame's logic
        // advance by 1/60 s however long the start-up took.
        host.Run(engine, new DesktopOptions { Width = settings.Width, Height = settings.Height, MaxFrames = 1, FixedFrameSeconds = 1f / 60f });
        // Printed once Run has returned, so anything the host does after the GUI pass, including
        // its way out, is counted here.
        Row("first frame: end of drawing (GPU work, swap)");
        // The peak can lie above the resident figure of every row, as the rows sample memory just
        // at the step ends.
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(inv, $"  peak resident {self.PeakWorkingSet64 / 1048576.0:0.0} MB"));
    }

    /// <summary>
    /// Runs one program to its end and returns its figures, or prints its output and returns null
    /// if it exits with a non-zero code or no first-frame line arrives. The reported time is NaN
    /// when the number on that line can't be parsed, although the run still counts. For the bare
    /// window the game's options are left out, so data and noAudio have no effect.
    /// </summary>
    private static (double toFirst, double reported, double total, double peakMb, List<(string step, double ms)> steps)? RunOnce(string exe, string display, string data, string? time, bool noAudio, bool bareWindow = false)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"echopet-bench-{Guid.NewGuid():N}.png");
        string rssFile = Path.Combine(Path.GetTempPath(), $"echopet-bench-{Guid.NewGuid():N}.rss");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var gameArgs = bareWindow ? new List<string>() : new List<string> { "--skip-intro", "--screenshot", shot, "--frames", "1", "--data-dir", data };
        if (noAudio && !bareWindow) gameArgs.Add("--no-audio");
        if (time != null)
        {
            psi.FileName = time;
            // GNU time writes the peak resident set in kilobytes (%M) to its own file, which keeps
            // it out of the program's error output. Everything after exe belongs to the program,
            // so the game's arguments must be added after this.
            foreach (var a in new[] { "-f", "%M", "-o", rssFile, exe }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = exe;
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // Removes the game's variables inherited from the caller's shell, which could change what
        // is measured. The keys are copied first because the dictionary is altered during the
        // loop.
        foreach (var key in psi.Environment.Keys.ToArray())
            if (key.StartsWith("ECHOPET_", StringComparison.Ordinal)) psi.Environment.Remove(key);
        // Points away from the user's own configuration directory, so personal settings found
        // through this variable do not influence the figures.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "echopet-bench-noconfig");

        // NaN means "not seen yet": the output handler tests it to accept just the first matching
        // line, and the check at the end treats it as a failed run.
        double toFirst = double.NaN, reported = double.NaN;
        var output = new System.Text.StringBuilder();
        // Read before the process is created, so the time to first frame and the total both
        // include the launch, and that of the time wrapper when it is used.
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // Output and error lines can arrive on different threads, and both handlers append to
            // this builder.
            lock (output)
            {
                output.AppendLine(e.Data);
                int at = e.Data.IndexOf(FirstFrameLine, StringComparison.Ordinal);
                if (at < 0 || !double.IsNaN(toFirst)) return;
                toFirst = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // From "First frame after 812 ms" this leaves "812". Any further text behind the
                // unit would make the parse fail and keep the reported time at NaN.
                var rest = e.Data[(at + FirstFrameLine.Length)..].Replace("ms", "", StringComparison.Ordinal).Trim();
                if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) reported = ms;
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // without /usr/bin/time the high-water mark is read while the game runs (it only grows)
        double hwmKb = 0;
        // Wakes every 5 ms to take a memory sample. That is done just without the time wrapper,
        // because with it p.Id would be the wrapper's process and not the game's.
        while (!p.WaitForExit(5))
            if (time == null) hwmKb = Math.Max(hwmKb, ReadHwmKb(p.Id));
        // The overload with a timeout can return before the redirected output has been handled.
        // This call also waits for the end of both streams, so the text and the first-frame time
        // are complete when read below.
        p.WaitForExit();
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Takes the last line, since GNU time puts a message about a non-zero exit status before
        // the figure. A file ending in "91204" gives 91204 KB, returned below as 89.1 MB.
        if (time != null && File.Exists(rssFile)
            && double.TryParse(File.ReadAllText(rssFile).Trim().Split('\n')[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var kb))
            hwmKb = kb;
        try { File.Delete(shot); File.Delete(rssFile); } catch (IOException) { }
        // GNU time passes on the exit status of the program it ran, so this test works with and
        // without the wrapper.
        if (p.ExitCode != 0 || double.IsNaN(toFirst))
        {
            Console.WriteLine($"the game failed (exit {p.ExitCode}):\n{output}");
            return null;
        }
        return (toFirst, reported, total, hwmKb / 1024.0, StepsOf(output.ToString()));
    }

    private const string StepsLine = "Start-up: ";

    /// <summary>The steps the game logs on its start-up line ("build list after 120 ms, … window open after 400 ms") and its first frame.</summary>
    internal static List<(string step, double ms)> StepsOf(string output)
    {
        var steps = new List<(string, double)>();
        foreach (var line in output.Split('\n'))
        {
            int at = line.IndexOf(StepsLine, StringComparison.Ordinal);
            int first = line.IndexOf(FirstFrameLine, StringComparison.Ordinal);
            // The start-up line is cut behind its prefix, but the first-frame line is kept from
            // its first word, because the pattern below needs a name in front of "after". Lines
            // with neither text are skipped.
            string? part = at >= 0 ? line[(at + StepsLine.Length)..] : first >= 0 ? line[first..] : null;
            if (part == null) continue;
            // The name may not contain a comma, which separates the steps: "build list after 120
            // ms, window open after 400 ms" gives ("build list", 120) and ("window open", 400),
            // the leading blank being trimmed.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(part, @"([^,]+?) after (\d+(?:\.\d+)?) ms"))
                steps.Add((m.Groups[1].Value.Trim(), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        return steps;
    }

    /// <summary>
    /// Reads the peak resident set in kilobytes: "VmHWM: 91204 kB" gives 91204. If the process has
    /// gone or the line is missing the result is 0, which the caller's Math.Max ignores in favour
    /// of the earlier samples.
    /// </summary>
    private static double ReadHwmKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Replace("kB", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the list keeps its run order. The values 400, 420, 460 give 420; with 500
    /// added the middle two are averaged to 440. An empty list gives NaN instead of throwing.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>The app's own build output in the same configuration as the bench, else the copy next to the bench.</summary>
    private static string? LocateGame()
    {
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string config = here.Parent?.Name ?? "Release"; // …/bin/<config>/net10.0
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "EchoPet.sln"))) continue;
            var exe = Path.Combine(d.FullName, "src", "app", "bin", config, "net10.0", "EchoPet");
            if (File.Exists(exe)) return exe;
            // The solution's directory has been found without a built game in it, so climbing
            // further is pointless and the copy beside the bench is tried.
            break;
        }
        var local = Path.Combine(AppContext.BaseDirectory, "EchoPet");
        return File.Exists(local) ? local : null;
    }

    /// <summary>The bare-window anchor built beside the bench (bench/BareWindow/bin/<config>/net10.0/BareWindow).</summary>
    private static string? LocateBare()
    {
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string config = here.Parent?.Name ?? "Release";
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "EchoPet.sln"))) continue;
            var exe = Path.Combine(d.FullName, "bench", "BareWindow", "bin", config, "net10.0", "BareWindow");
            // The search ends at the solution's directory either way; unlike LocateGame, there is
            // no second place to look.
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    /// <summary>The display the runs draw on: the current one, or an Xvfb started here (and stopped on dispose).</summary>
    private sealed class XDisplay : IDisposable
    {
        public required string Name { get; init; }
        /// <summary>
        /// Null when the display existed already; Dispose then leaves that display running.
        /// </summary>
        public Process? Server { get; init; }
        public bool Owned => Server != null;

        /// <summary>
        /// An installed Xvfb is preferred even when DISPLAY is set, which keeps the runs off the
        /// user's screen. Returns null if there is neither, or if the server gives no display
        /// number.
        /// </summary>
        public static XDisplay? Open()
        {
            if (!File.Exists("/usr/bin/Xvfb"))
            {
                var current = Environment.GetEnvironmentVariable("DISPLAY");
                return string.IsNullOrEmpty(current) ? null : new XDisplay { Name = current };
            }
            // -displayfd: the server picks a free display and writes its number once it accepts connections
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The 1 after -displayfd is standard output, which is redirected, so the number can be
            // read from the pipe below.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Blocks until the server has written its number or closed its output, so no separate
            // wait for readiness is needed. A line "99" becomes the display ":99".
            var line = server.StandardOutput.ReadLine();
            if (line == null || !int.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                // No XDisplay is returned on this path, so the process has to be stopped and
                // released here.
                try { server.Kill(); } catch (InvalidOperationException) { }
                server.Dispose();
                return null;
            }
            return new XDisplay { Name = ":" + n.ToString(CultureInfo.InvariantCulture), Server = server };
        }

        public void Dispose()
        {
            if (Server == null) return;
            // Waits up to two seconds for the server to end before its handle is released.
            try { Server.Kill(); Server.WaitForExit(2000); } catch (InvalidOperationException) { }
            Server.Dispose();
        }
    }
}
