using System.Diagnostics;
using Host.Desktop.Rendering;
using Host.Imaging;
using Host.Rendering;
using Host.UI;
using Raylib_cs;
using HImage = Host.Imaging.Image;

namespace Host.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "EchoPet";
    public bool Msaa { get; set; } = true;
    public bool Resizable { get; set; } = true;
    /// <summary>Render this many frames, save the last one as a PNG here and stop.</summary>
    public string? ScreenshotPath { get; set; }
    public int Frames { get; set; } = 5;
    /// <summary>Stop after this many frames without a screenshot (benchmarks); 0 runs until closed.</summary>
    public int MaxFrames { get; set; }
    /// <summary>Frames take this many seconds of game time instead of real time (screenshots are reproducible).</summary>
    public float? FixedFrameSeconds { get; set; }
    /// <summary>Ignore the game's target frame rate (benchmarks).</summary>
    public bool Unthrottled { get; set; }
    /// <summary>Leave the window open after the run (benchmarks run several loops in one window).</summary>
    public bool KeepWindowOpen { get; set; }
    /// <summary>Called after every frame with the frame number (benchmarks, tests).</summary>
    public Action<int>? AfterFrame { get; set; }
    /// <summary>Parts of the drawing to keep (benchmarks switch some off to see what they cost).</summary>
    public RenderFeatures Features { get; set; } = RenderFeatures.All;
}

/// <summary>
/// The desktop window: runs the engine's frames, draws the world and the screen painters, feeds input, and saves
/// screenshots. Closing the window is a normal exit: the engine shuts down and the preference store is saved.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Milliseconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameMs { get; private set; }
    public int FramesDrawn { get; private set; }
    /// <summary>Mesh draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Opens the window (and its GL context) unless it is open already. Start-up calls it on the main thread while
    /// the first scene is built on a worker; it touches no engine state, so the error is handed back to log later.
    /// </summary>
    public static bool TryOpenWindow(DesktopOptions options, out string? error)
    {
        error = null;
        if (Raylib.IsWindowReady()) return true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib crashes instead of failing when there is no display at all, so ask first
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display to open the window on (DISPLAY is not set); under a headless machine use xvfb-run.";
            return false;
        }
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (Raylib.IsWindowReady()) return true;
        error = "The window could not be opened (no display?).";
        return false;
    }

    private Fonts? _fonts;
    private DesktopRenderer? _renderer;

    /// <summary>
    /// Rasterises the fonts and compiles the shaders on this (the window's) thread once the window is open, before
    /// <see cref="Run"/> has an engine: start-up does it while the first scene is still being built on a worker, so
    /// it leaves the first frame's path. <see cref="Run"/> does it itself when it was not done.
    /// </summary>
    public void PrepareDrawing()
    {
        if (_renderer != null || !Raylib.IsWindowReady()) return;
        _fonts = new Fonts();
        _renderer = new DesktopRenderer(_fonts);
    }

    /// <summary>
    /// Draws a speck with every shader and state the frame uses, so the driver's lazy compiles happen now and not in
    /// the first frame. Worth it only while the main thread would otherwise wait (start-up, the scene still building).
    /// </summary>
    public void WarmUpDrawing()
    {
        PrepareDrawing();
        _renderer?.WarmUp();
    }

    /// <summary>
    /// Uploads the textures offered through <see cref="GpuUploads"/> (all that wait, or at most
    /// <paramref name="most"/>); on the window's thread, once the window is open.
    /// </summary>
    public int UploadOffered(int most = int.MaxValue)
    {
        PrepareDrawing();
        return UploadOffered(_renderer, most);
    }

    private static int UploadOffered(DesktopRenderer? renderer, int most)
    {
        if (renderer == null) return 0;
        int n = 0;
        while (n < most && GpuUploads.TryTake(out var t))
        {
            renderer.Textures.Get(t);
            n++;
        }
        return n;
    }

    /// <summary>Opens the window and runs until it is closed, the game quits, or the screenshot is taken. Returns the exit code.</summary>
    public int Run(Engine engine, DesktopOptions options)
    {
        if (!TryOpenWindow(options, out var error))
        {
            engine.Log.Error(error!);
            engine.Shutdown();
            return 3;
        }
        // a display lost under the game still ends in a save
        X11Guard.Install(engine);
        // Escape is the game's back key; only the window's close button ends the program
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        int targetFps = -1;

        PrepareDrawing();
        var fonts = _fonts!;
        var renderer = _renderer!;
        // a host runs once: what it made goes with this run
        _fonts = null;
        _renderer = null;
        renderer.Attach(engine);
        renderer.Features = options.Features;
        if (!fonts.IsTrueType) engine.Log.Warning($"UI font {Fonts.DejaVuPath} not found; using the built-in font.");
        if (!renderer.ShaderReady) engine.Log.Warning("The lighting shader did not compile; drawing with raylib's default shader.");
        var painter = new RaylibPainter(fonts, renderer.Textures);
        var input = new DesktopInput();
        var world = engine.Subsystem<RenderWorld>();
        var painters = engine.Subsystem<ScreenPainters>();
        world.OffscreenRenderer = renderer.RenderOffscreen;
        world.TargetReleaser = renderer.ReleaseTarget;
        var captures = engine.Subsystem<ScreenCapture>();
        captures.ScreenReader = ScreenReadback.Read;

        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        engine.Screen.SetSize(width, height);
        engine.Screen.GraphicsDeviceVersion = GlVersionText(Rlgl.GetVersion());
        bool drawing = false;
        engine.DrawHandler = () =>
        {
            Raylib.BeginDrawing();
            drawing = true;
            try
            {
                renderer.DrawWorld(width, height);
                painter.Begin(width, height);
                if ((options.Features & RenderFeatures.Ui) != 0) painters.PaintAll(painter);
                painter.End();
            }
            catch (Exception e)
            {
                engine.Log.Error($"Drawing failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        };

        int exit = 0;
        var watch = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose() || engine.QuitRequested) break;
                if (Raylib.IsWindowResized())
                {
                    width = Raylib.GetScreenWidth();
                    height = Raylib.GetScreenHeight();
                    engine.Screen.SetSize(width, height);
                }
                if (!options.Unthrottled && options.ScreenshotPath == null && engine.Screen.TargetFrameRate != targetFps)
                {
                    targetFps = engine.Screen.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, targetFps));
                }
                // a background load's textures reach the GPU one a frame, before its switch frame draws them
                UploadOffered(renderer, 1);
                input.Poll(engine.Input, height);
                input.PollDevices(engine.Subsystem<TouchInputDevice>());
                double now = watch.Elapsed.TotalSeconds;
                float dt = options.FixedFrameSeconds ?? (float)(FramesDrawn == 0 ? 1.0 / 60.0 : now - last);
                last = now;
                drawing = false;
                engine.Frame(dt);
                if (!drawing) { Raylib.BeginDrawing(); renderer.DrawWorld(width, height); }
                LastDrawCalls = renderer.DrawCalls;
                FramesDrawn++;
                bool shot = options.ScreenshotPath != null && FramesDrawn >= options.Frames;
                // the picture is read before the swap; writing the file is no part of showing the frame
                var picture = shot ? ScreenReadback.Read() : null;
                Raylib.EndDrawing();
                renderer.EndFrame();
                if (FramesDrawn == 1)
                {
                    FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    engine.Log.Info(FormattableString.Invariant($"First frame after {FirstFrameMs:0} ms"));
                }
                if (shot) exit = SaveScreenshot(engine, options.ScreenshotPath!, picture);
                options.AfterFrame?.Invoke(FramesDrawn);
                if (shot || (options.MaxFrames > 0 && FramesDrawn >= options.MaxFrames)) break;
            }
        }
        finally
        {
            engine.DrawHandler = null;
            world.OffscreenRenderer = null;
            world.TargetReleaser = null;
            captures.ScreenReader = null;
            engine.Shutdown();
            X11Guard.Uninstall();
        }
        input.Dispose();
        painter.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        if (!options.KeepWindowOpen) Raylib.CloseWindow();
        return exit;
    }

    private static int SaveScreenshot(Engine engine, string path, HImage? picture)
    {
        if (picture == null) { engine.Log.Error("Screenshot: the screen could not be read."); return 4; }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = File.Create(path)) ImageCodec.WritePng(picture, file);
            engine.Log.Info($"Screenshot saved to {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Screenshot could not be saved to {path}: {e.Message}");
            return 4;
        }
    }

    /// <summary>The device's version text in the form the game compares ("OpenGL ES 2.0" on the small GPUs).</summary>
    private static string GlVersionText(GlVersion v) => v switch
    {
        GlVersion.OpenGl11 => "OpenGL 1.1",
        GlVersion.OpenGl21 => "OpenGL 2.1",
        GlVersion.OpenGl33 => "OpenGL 3.3",
        GlVersion.OpenGl43 => "OpenGL 4.3",
        GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
        _ => "OpenGL",
    };
}
