using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Testing;

namespace Bench.Load;

/// <summary>
/// Loading a scene through "LoadScreen", headless, each target in a fresh process so its caches start cold as they
/// would in the game: the longest frame while the bar runs and the switch frame, in wall time (the preparation runs
/// on workers meanwhile, so a frame that waits for it shows here).
/// </summary>
public sealed class LoadBench : IBenchmark
{
    public string Name => "load";
    public string Description => "each scene reached through \"LoadScreen\": longest frame while loading and the switch frame (--scene NAME …; default: the home, the developer scene and every outdoor scene)";

    private const string Child = "--child";

    public void Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == Child)
        {
            Measure(args[1]);
            return;
        }
        var targets = new List<string>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--scene") targets.Add(args[++i]);
        if (targets.Count == 0)
        {
            targets.Add("GameScene");
            targets.Add(App.DevScene.Name);
            targets.AddRange(Game.Scenes.SceneRegistry.Builders.Keys.Where(n => n.StartsWith("OutDoor", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        }
        Console.WriteLine($"{"scene",-14} {"frames",7} {"longest loading frame",22} {"switch frame",13} {"its first frame",16}   (goal: no frame over 100 ms)");
        foreach (var t in targets)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Bench.dll"), Name, Child, t }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (!line.StartsWith("== ", StringComparison.Ordinal)) Console.WriteLine(line);
            p.WaitForExit();
        }
    }

    private static void Measure(string target)
    {
        var inv = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = 1f / 60f, PrepareScenesOnWorkers = true });
        Game.Scenes.SceneRegistry.RegisterAll(host.Engine.Scenes);
        if (!host.Engine.Scenes.Contains(App.DevScene.Name)) host.Engine.Scenes.Register(App.DevScene.Name, App.DevScene.Build);
        if (!host.Engine.Scenes.Contains(target))
        {
            Console.WriteLine($"{target,-14} not in the build list");
            return;
        }
        Game.Shell.PlayerPrefsKey._sceneToLoad = target;
        host.LoadScene("LoadScreen");
        double longest = 0, switchMs = 0;
        int frames = 0;
        var wall = Stopwatch.StartNew();
        while (SceneManager.GetActiveScene().Name != target && wall.Elapsed.TotalSeconds < 60)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frames++;
            if (SceneManager.GetActiveScene().Name == target) switchMs = ms;
            else longest = Math.Max(longest, ms);
            // the bar moves with game time; let the workers' real time keep up with it
            if (ms < 1) Thread.Sleep(1);
        }
        if (SceneManager.GetActiveScene().Name != target)
        {
            Console.WriteLine($"{target,-14} did not load within 60 s");
            return;
        }
        long f0 = Stopwatch.GetTimestamp();
        host.Step(); // the new scene's first frame (its first-frame hooks)
        double first = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
        Console.WriteLine(string.Create(inv, $"{target,-14} {frames,7} {longest,19:0.0} ms {switchMs,10:0.0} ms {first,13:0.0} ms"));
    }
}
