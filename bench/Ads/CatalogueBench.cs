/*
 * Measures the home scene while it downloads a sample catalogue from a file server running in the
 * same process. Run publishes version 1, times a first start, publishes version 2 over it and
 * times a start one day later, both against the same data folder, so the second host starts from
 * what the first one stored. Refresh times individual frames until the promotion handler is idle.
 * On the second pass it goes on to Steady, which compares long runs of frames with the panel
 * closed and open.
 */
using System.Diagnostics;
using System.Net;
using CatalogueServer;
using Game.Ads;
using Game.Scenes;
using Host;
using Host.Testing;
using Host.UI;

namespace Bench.Ads;

/// <summary>
/// The cross-promotion catalogue headless: the longest frame while the home scene fetches the sample catalogue
/// (first start, then a refresh to a higher version on a later day), and the steady frame with the catalogue panel
/// open and painted.
/// </summary>
public sealed class CatalogueBench : IBenchmark
{
    public string Name => "catalogue";
    public string Description => "home scene: longest frame during a sample catalogue download and a refresh; steady frame with the panel open (us, bytes)";

    public void Run(string[] args)
    {
        string root = Directory.CreateTempSubdirectory("echopet-catalogue-bench-").FullName;
        string served = Path.Combine(root, "served"), data = Path.Combine(root, "data");
        // The server is declared inside the try, so it is disposed before the finally block
        // deletes the folder it serves from.
        try
        {
            Sample.Write(served, 1);
            // Port 0 lets the system pick a free port, so the URL has to be built from BaseAddress
            // once the server has started.
            using var server = new FileServer(served, IPAddress.Loopback, 0);
            server.Start();
            string url = server.BaseAddress + Sample.DescriptorName;
            var day = new DateTime(2026, 3, 14, 10, 0, 0);

            Refresh("first start", data, url, day, measurePanel: false);
            Sample.Write(served, 2);
            Refresh("refresh v1 -> v2", data, url, day.AddDays(1), measurePanel: true);
        }
        finally
        {
            // A file still in use leaves the temporary folder behind instead of failing a finished
            // run; exceptions other than IOException still propagate.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Starts a fresh host at the given day on the shared data folder and prints one row on its
    /// frames. Disposing the host on return lets the next call open the same folder again.
    /// </summary>
    private static void Refresh(string label, string data, string url, DateTime day, bool measurePanel)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Start = day,
            DataDirectory = data,
            Configure = o => { o.Settings[CrossPromotion.CatalogueUrlSetting] = url; o.Settings["ads.delay"] = "0"; },
        });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene("GameScene");
        host.Step(30);
        var promo = SceneManager.Handle<GameScene.Handles>()!.Promotion;
        // warm frames first, so the longest frame is the catalogue's and not the first frames of the scene
        double longest = 0, total = 0;
        int frames = 0;
        var sw = new Stopwatch();
        var wall = Stopwatch.StartNew();
        // Runs at least 10 frames even if the handler is idle at once, and stops after 30 s of
        // wall time if it never becomes idle; the row is printed in both cases.
        do
        {
            sw.Restart();
            host.Step();
            sw.Stop();
            longest = Math.Max(longest, sw.Elapsed.TotalMilliseconds);
            total += sw.Elapsed.TotalMilliseconds;
            frames++;
            // Yields between frames while the download proceeds. It falls outside the frame
            // stopwatch, so 200 frames add at least 200 ms to the wall time but nothing to the
            // longest or mean frame.
            Thread.Sleep(1);
        }
        while ((!promo.Handler.IsIdle || frames < 10) && wall.Elapsed.TotalSeconds < 30);
        Console.WriteLine($"{label,-18} {promo.List.RowCount} rows after {frames} frames ({wall.Elapsed.TotalMilliseconds:0} ms wall); longest frame {longest:0.000} ms, mean {total / frames:0.000} ms");
        if (!measurePanel) return;

        // The closed panel is measured first, in the same host, so the difference between the two
        // rows is the cost of having the panel open.
        promo.Popup.CloseMore();
        Steady(host, "panel closed");
        promo.Handler.ShowMoreApp();
        // Leaves 60 frames for the opening to play out before Steady begins.
        host.Step(60);
        Steady(host, "panel open");
    }

    /// <summary>
    /// Prints time, bytes and icon draws per frame for whatever state the host is in, after 600
    /// frames of warm-up.
    /// </summary>
    private static void Steady(HeadlessHost host, string label)
    {
        var painters = host.Engine.Subsystem<ScreenPainters>();
        var painter = new CountingPainter();
        for (int i = 0; i < 600; i++) { host.Step(); painters.PaintAll(painter); }
        const int n = 20_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var steady = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) { host.Step(); painters.PaintAll(painter); }
        steady.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The painter also counts during warm-up, hence the divisor of 600 + n. The division is
        // between integers and drops the fraction: 100,000 draws over 20,600 frames print as 4.
        Console.WriteLine($"{label,-18} {steady.Elapsed.TotalMilliseconds * 1000.0 / n,8:0.00} us/frame  {bytes / (double)n,8:0.0} B/frame  ({painter.Textures / (600 + n)} icon draws a frame)");
    }

    private sealed class CountingPainter : IUiPainter
    {
        public long Textures;
        public int Width => 1280;
        public int Height => 720;
        public void FillRect(Rect r, Color c) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void StrokeRect(Rect r, float thickness, Color c) { }
        public void FillCircle(System.Numerics.Vector2 centre, float radius, Color c) { }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color c) { }
        public void DrawTexture(Host.Rendering.Texture2D texture, Rect dest, Rect uv, Color tint)
        {
            // Catalogue icons are recognised by their texture name's prefix. This runs inside the
            // measured loop, so it must not allocate; an ordinal StartsWith does not.
            if (texture.Name.StartsWith("Catalogue/", StringComparison.Ordinal)) Textures++;
        }
        public void DrawText(string text, System.Numerics.Vector2 origin, float size, Color c) { }
        public System.Numerics.Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }
}
