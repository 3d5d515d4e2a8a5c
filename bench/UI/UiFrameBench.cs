/*
 * Measures a frame of the widget kit without a window. It builds a menu on a headless host, then
 * times whole frames of input, widget updates and painting while the list scrolls, and afterwards
 * the three parts separately with the list at rest. Both loops share the host's UI, one array of
 * behaviours and one recording painter, so the menu has to be complete before that array is taken.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Host;
using Host.Testing;
using Host.UI;

namespace Bench.UI;

/// <summary>Cost of the widget kit per frame: pointer hit test and delivery, widget updates, layout and painting.</summary>
public sealed class UiFrameBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI kit: atlas build, then input + update + paint per frame for a menu of N list rows (default 200)";

    public void Run(string[] args)
    {
        int rows = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;

        var sw = Stopwatch.StartNew();
        var atlas = UIAtlasBuilder.WithDefaults().Build();
        Console.WriteLine($"atlas build: {sw.Elapsed.TotalMilliseconds:0.0} ms ({atlas.Count} sprites, {atlas.Texture.Width}x{atlas.Texture.Height})");

        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, ScreenWidth = 1920, ScreenHeight = 1080 });
        var root = UIBuild.Root();
        for (int i = 0; i < 12; i++) UIBuild.Button(root, "B" + i, "Action " + i, new Vector2(-560 + i * 100, 300), new Vector2(90, 60), icon: "Star");
        var list = UIBuild.ScrollList(root, "list", new Vector2(300, -40), new Vector2(420, 520), UIScrollMovement.Vertical, new Vector2(400, 80), 1);
        for (int i = 0; i < rows; i++) UIBuild.Button(list.Content!, "Row" + i, "Row " + i, default, new Vector2(380, 70), icon: "Coin");
        UIBuild.Slider(root, "slider", new Vector2(-300, -100));
        UIBuild.ProgressBar(root, "bar", new Vector2(-300, -200), value: 0.4f);
        host.Step(3);
        int elements = EngineObject.FindObjectsOfType<UIRect>().Count;

        var ui = host.UI;
        // Collected once, as searching in each frame would add to the measured time and
        // allocations. Behaviours created after this point would not be updated.
        var behaviours = EngineObject.FindObjectsOfType<Behaviour>().ToArray();
        var painter = new RecordingPainter(1920, 1080);
        // Rests the pointer on the middle of the list, so that the hit test has rows to work
        // through.
        host.PointerMove(list.Rect.ScreenCenter);
        void Frame()
        {
            ui.Input();
            foreach (var b in behaviours) { b.Update(); b.LateUpdate(); }
            // Without this the commands would pile up; cleared each frame, their count after the
            // loop is that of a single frame.
            painter.Clear();
            ui.Paint(painter);
        }
        // warm up over the whole scroll range, so every row that will show has been laid out once
        for (int i = 0; i < 400; i++) { list.ClipOffset = new Vector2(0, -i); Frame(); }

        const int Frames = 2000;
        // Counts this thread's allocations alone, so work done on other threads would not show.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // The 2000 frames pass five times over the offsets 0 to -399, the same range the warm-up
        // covered.
        for (int i = 0; i < Frames; i++)
        {
            // scroll a little each frame so layout caches are refreshed under the list
            list.ClipOffset = new Vector2(0, -(i % 400));
            Frame();
        }
        // Milliseconds to microseconds per frame: 500 ms in total gives 250 us.
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"{elements} elements, {painter.Commands.Count} paint calls per frame");
        // the parts on their own, list still
        var parts = new Stopwatch[3] { new(), new(), new() };
        for (int i = 0; i < Frames; i++)
        {
            parts[0].Start(); ui.Input(); parts[0].Stop();
            parts[1].Start(); foreach (var b in behaviours) { b.Update(); b.LateUpdate(); }
            parts[1].Stop();
            parts[2].Start(); painter.Clear(); ui.Paint(painter); parts[2].Stop();
        }
        Console.WriteLine($"input {parts[0].Elapsed.TotalMilliseconds * 1000 / Frames:0.0} us, updates {parts[1].Elapsed.TotalMilliseconds * 1000 / Frames:0.0} us, paint {parts[2].Elapsed.TotalMilliseconds * 1000 / Frames:0.0} us");
        Console.WriteLine($"frame (input + update + paint, list scrolling): {us:0.0} us, {alloc / (double)Frames:0} bytes allocated per frame");
    }
}
