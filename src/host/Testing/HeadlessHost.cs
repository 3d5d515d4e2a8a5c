using System.Numerics;

namespace Host.Testing;

/// <summary>
/// Drives an engine without a window: fixed frame steps, scripted input, a fake clock, a temp-dir preference store
/// and the captured log. Starts a fresh "process" (registered statics reset) unless told otherwise.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public Engine Engine { get; }
    public FakeClock Clock { get; }
    public string DataDirectory { get; }
    public float FrameSeconds { get; set; }
    private readonly bool _ownsDir;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        if (options.ResetStatics) ProcessStatics.ResetAll();
        _ownsDir = options.DataDirectory == null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "echopet-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Clock = new FakeClock(options.Start ?? new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Local));
        FrameSeconds = options.FrameSeconds;
        var eo = new EngineOptions
        {
            PrefsPath = options.InMemoryPrefs ? null : Path.Combine(DataDirectory, "prefs.json"),
            DataDirectory = DataDirectory,
            Clock = Clock,
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            EchoLogToConsole = options.EchoLog,
            BackgroundLoadSeconds = options.BackgroundLoadSeconds,
            PrepareScenesOnWorkers = options.PrepareScenesOnWorkers,
            ProductName = options.ProductName,
        };
        // Tests never launch the desktop URL opener.
        eo.UrlOpener = new Host.Platform.RecordingUrlOpener();
        options.Configure?.Invoke(eo);
        Engine = new Engine(eo);
        options.AfterStart?.Invoke(Engine);
    }

    public LogSink Log => Engine.Log;
    public InputState Input => Engine.Input;

    /// <summary>Runs one frame. The game clock advances with it (real time passes in the fake clock too).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Engine.Frame(FrameSeconds);
        }
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; fails with a message at the cap.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"RunUntil gave up: {(what == null ? "the condition" : "'" + what + "'")} did not hold within {maxFrames} frames ({maxFrames * FrameSeconds:0.##} s of game time)."));
    }

    public bool LoadScene(string name)
    {
        bool ok = Engine.Scenes.LoadSceneNow(name);
        return ok;
    }

    // ---- scripted pointer (pixels, y up from the bottom-left) ----
    public void PointerDown(Vector2 screen)
    {
        Input.SetPointer(screen);
        Input.SetMouseButton(0, true);
    }
    public void PointerMove(Vector2 screen) => Input.SetPointer(screen);
    public void PointerUp(Vector2? screen = null)
    {
        if (screen is { } s) Input.SetPointer(s);
        Input.SetMouseButton(0, false);
    }
    /// <summary>Press and release at a point across two frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }
    /// <summary>Press at one point, move in steps, release at another.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp();
        Step();
    }
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (_ownsDir)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

public sealed partial class HeadlessOptions
{
    public bool ResetStatics { get; set; } = true;
    public string? DataDirectory { get; set; }
    public bool InMemoryPrefs { get; set; }
    public DateTime? Start { get; set; }
    public float FrameSeconds { get; set; } = 1f / 60f;
    public int? Seed { get; set; } = 12345;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool EchoLog { get; set; }
    public float BackgroundLoadSeconds { get; set; } = 0.5f;
    /// <summary>Off by default: preparations run inline, so loads take the same frames on any machine.</summary>
    public bool PrepareScenesOnWorkers { get; set; }
    public string ProductName { get; set; } = "";
    public Action<EngineOptions>? Configure { get; set; }
    public Action<Engine>? AfterStart { get; set; }
}
