using System.Diagnostics;
using Host;
using Host.Desktop;
using Host.Imaging;
using Host.Rendering;
using Raylib_cs;

namespace Bench.Window;

/// <summary>
/// What a photo of the pet costs in the real window: drawing the home camera into an off-screen target with the
/// read-back, PNG encoding, the preview's decode and upload, the whole camera button, and the window frame's
/// capture to a file (F9). Needs a display: under Xvfb run
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- capture</c>.
/// Options: --count N (captures per measurement, default 10). Medians in milliseconds.
/// </summary>
public sealed class CaptureBench : IBenchmark
{
    public string Name => "capture";
    public string Description => "photo cost at 1280x720: off-screen render + read-back, PNG encode, preview decode, the whole button, F9 frame capture";

    public void Run(string[] args)
    {
        int count = 10;
        int ci = Array.IndexOf(args, "--count");
        if (ci >= 0 && ci + 1 < args.Length) count = Math.Max(1, int.Parse(args[ci + 1], System.Globalization.CultureInfo.InvariantCulture));
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "capture benchmark");

        var dir = Path.Combine(Path.GetTempPath(), "echopet-bench-capture-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataDirectory = dir, PrefsPath = Path.Combine(dir, "prefs.json") });
        Game.Scenes.SceneRegistry.RegisterAll(engine.Scenes);
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
        engine.Scenes.LoadSceneNow("GameScene");

        var render = new List<double>();
        var encode = new List<double>();
        var decode = new List<double>();
        var button = new List<double>();
        var frameCapture = new List<double>();
        int pngBytes = 0, w = 0, h = 0;
        const int warm = 240;
        var host = new DesktopHost();
        host.Run(engine, new DesktopOptions
        {
            Unthrottled = true,
            KeepWindowOpen = true,
            MaxFrames = warm + count + 20,
            AfterFrame = n =>
            {
                if (n < warm) return;
                var handles = engine.Scenes.Handle<Game.Scenes.GameScene.Handles>()!;
                var cam = handles.Camera;
                if (n < warm + count)
                {
                    // the three steps of a photo, one by one
                    var sw = Stopwatch.StartNew();
                    var target = new RenderTexture(cam.PixelWidth, cam.PixelHeight, 24);
                    cam.TargetTexture = target;
                    var img = cam.Render()!;
                    cam.TargetTexture = null;
                    target.Release();
                    EngineObject.Destroy(target);
                    render.Add(sw.Elapsed.TotalMilliseconds);
                    sw.Restart();
                    var png = ImageCodec.EncodePng(img);
                    encode.Add(sw.Elapsed.TotalMilliseconds);
                    sw.Restart();
                    var preview = new Host.Rendering.Texture2D(ImageCodec.Decode(png));
                    decode.Add(sw.Elapsed.TotalMilliseconds);
                    EngineObject.Destroy(preview);
                    pngBytes = png.Length;
                    (w, h) = (img.Width, img.Height);
                    // the whole camera button, then closed again
                    var photo = handles.Photo.Control;
                    Game.Shell.PlayerPrefsKey.MoreCloseTime = -10f;
                    sw.Restart();
                    photo.CaptureRenderTexture();
                    button.Add(sw.Elapsed.TotalMilliseconds);
                    photo.CloseScreenShot();
                }
                else if (n < warm + count + 10)
                {
                    // the window frame to a file is written at the end of the next frame: time that frame's capture alone
                    var sw = Stopwatch.StartNew();
                    var frame = engine.Subsystem<ScreenCapture>().ScreenReader?.Invoke();
                    if (frame != null) Host.Platform.AtomicFile.WriteAllBytes(Path.Combine(dir, "frame.png"), ImageCodec.EncodePng(frame));
                    frameCapture.Add(sw.Elapsed.TotalMilliseconds);
                }
            },
        });
        Raylib.CloseWindow();
        try { Directory.Delete(dir, true); } catch (IOException) { }

        Console.WriteLine($"home camera picture {w}x{h}, PNG {pngBytes / 1024} KiB; medians of {count}");
        Console.WriteLine(FormattableString.Invariant($"  off-screen render + read-back {Median(render),8:0.0} ms"));
        Console.WriteLine(FormattableString.Invariant($"  PNG encode                    {Median(encode),8:0.0} ms"));
        Console.WriteLine(FormattableString.Invariant($"  preview decode                {Median(decode),8:0.0} ms"));
        Console.WriteLine(FormattableString.Invariant($"  camera button, all steps      {Median(button),8:0.0} ms"));
        Console.WriteLine(FormattableString.Invariant($"  window frame to a file (F9)   {Median(frameCapture),8:0.0} ms"));
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
