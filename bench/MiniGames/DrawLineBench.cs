/*
 * Runs one headless host through three stages in a fixed order. Run loads the level, turns its
 * longest solution path into screen points and drags a pressed pointer along the first half; the
 * local function Measure then times holding and dragging with the pointer still down. The reloads
 * come last, after the release, because the points and handles belong to the first load.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Scenes;
using GameDrawLine;
using Host;
using Host.Testing;

namespace Bench.MiniGames;

/// <summary>
/// The line-drawing puzzle's largest level (8×8) headless: a finger that holds still on a half-drawn line, and one
/// that drags the longest pair's path out and back again; milliseconds and bytes per frame, and the cost of the
/// reload between levels.
/// </summary>
public sealed class DrawLineBench : IBenchmark
{
    public string Name => "drawline";
    public string Description => "\"GameDrawLine\" 8x8: headless frame holding and dragging, and the reload between levels (--frames N)";

    public void Run(string[] args)
    {
        int frames = 3000;
        int i = Array.IndexOf(args, "--frames");
        if (i >= 0 && i + 1 < args.Length) frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        var inv = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        GameDrawLineData.Current_Big_Level = 3;
        host.LoadScene(GameDrawLineScene.Name);
        host.Step(2);
        var h = host.Engine.Scenes.Handle<GameDrawLineScene.Handles>()!;
        // At 1e9 neighbouring floats are 64 apart, so subtracting a frame's fraction of a second
        // leaves the value as it is.
        h.Board.time_count = h.Board.current_time = 1e9f;
        var path = GameManager.currentLevel!.solution.OrderByDescending(p => p.Length).First();
        var cells = GameManager.gridCells!;
        var points = path.Select(c => host.ScreenPointOf(cells[c]!, h.Camera)).ToArray();

        host.PointerDown(points[0]);
        host.Step();
        for (int k = 1; k < points.Length / 2; k++) { host.PointerMove(points[k]); host.Step(); }
        Measure("holding", frames, host, () => { });

        int at = points.Length / 2, dir = 1;
        Measure("dragging", frames, host, () =>
        {
            // out to one short of the partner and back to the start dot, one cell per 4 frames
            if (host.Engine.Time.FrameCount % 4 != 0) return;
            at += dir;
            // With ten points the index climbs to 8, turns, falls to 0 and turns again, so the
            // partner dot at 9 is not touched and the line stays unfinished.
            if (at >= points.Length - 2 || at <= 0) dir = -dir;
            host.PointerMove(points[at]);
        });
        host.PointerUp();
        host.Step();

        var sw = Stopwatch.StartNew();
        const int Reloads = 20;
        // Each pass includes one frame as well as the load, so the average covers both.
        for (int r = 0; r < Reloads; r++)
        {
            host.LoadScene(GameDrawLineScene.Name);
            host.Step();
        }
        sw.Stop();
        Console.WriteLine(string.Create(inv, $"{"reload",-10} {sw.Elapsed.TotalMilliseconds / Reloads,8:0.00} ms per level load (the fade covers {DrawLineArt.FadeSeconds * 1000:0} ms)"));

        void Measure(string what, int n, HeadlessHost hh, Action act)
        {
            // The 300 unmeasured frames run act too, so a drag carries on from where they left it
            // into the timed frames.
            for (int w = 0; w < 300; w++) { act(); hh.Step(); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.StartNew();
            for (int f = 0; f < n; f++) { act(); hh.Step(); }
            t.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The longest line is read after the last frame, so for dragging it is the length at
            // that moment.
            Console.WriteLine(string.Create(inv, $"{what,-10} {t.Elapsed.TotalMilliseconds / n,8:0.0000} ms/frame {bytes / (double)n,10:0.##} B/frame   ({hh.Engine.AllObjects.Count()} objects, line of {GameManager.gridLines!.Max(l => l!.path.Count)} cells)"));
        }
    }
}
