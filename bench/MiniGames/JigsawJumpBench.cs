/*
 * Times three things in an order that matters: painting goes first, so it is measured cold and the
 * menu's first frame finds its pictures ready. The menu and the puzzle share one host, while the
 * jump game gets a second one with its own setting. Measure sends no input, so what it times is
 * whatever the scene does on its own.
 */
using System.Diagnostics;
using Game.Minigames.Jigsaw;
using Game.Scenes;
using Host;
using Host.Testing;

namespace Bench.MiniGames;

/// <summary>
/// The jigsaw and the jump game headless: time to paint every puzzle picture and to build the picture menu to its
/// first frame, then the frame cost and allocations of the puzzle board and of a jump game that plays itself.
/// </summary>
public sealed class JigsawJumpBench : IBenchmark
{
    public string Name => "jigsaw-jump";
    public string Description => "paint all puzzle pictures, picture menu to first frame; frame cost and bytes of PuzzleGame and GameJump";

    public void Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        PuzzlePictures.PaintAll();
        Console.WriteLine($"paint {PuzzlePictures.Names.Count} pictures      {sw.Elapsed.TotalMilliseconds,8:0.0} ms (first time in the process, on the thread pool)");

        using (var host = new HeadlessHost(new HeadlessOptions()))
        {
            SceneRegistry.RegisterAll(host.Engine.Scenes);
            // Restarting here leaves host creation and scene registration out of the figure, which
            // covers the load and one frame.
            sw.Restart();
            host.LoadScene(PuzzleMenuScene.Name);
            host.Step();
            Console.WriteLine($"PuzzleMenu to first frame  {sw.Elapsed.TotalMilliseconds,8:0.0} ms (pictures already painted)");
            Measure(host, "PuzzleMenu", 3000);

            // The choice is stored before the load so that the puzzle scene can read it as it
            // starts.
            Prefs.SetString(DPPuzzleController.PictureKey, "17");
            host.LoadScene(PuzzleGameScene.Name);
            host.RunFor(2f);
            Measure(host, "PuzzleGame", 5000);
        }
        using (var host = new HeadlessHost(new HeadlessOptions { Configure = o => o.Settings["debug.demo"] = "play" }))
        {
            SceneRegistry.RegisterAll(host.Engine.Scenes);
            host.LoadScene(GameJumpScene.Name);
            host.RunFor(6f);
            Measure(host, "GameJump (playing)", 5000);
        }
    }

    /// <summary>
    /// Steps 300 frames unmeasured, then averages the rest; 50 ms over 5000 frames prints as 10 us.
    /// </summary>
    private static void Measure(HeadlessHost host, string label, int frames)
    {
        for (int i = 0; i < 300; i++) host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label,-26} {sw.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.0} us/frame {bytes / (double)frames,8:0.0} B/frame");
    }
}
