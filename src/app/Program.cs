using Host;
using Host.Desktop;

namespace App;

public static class Program
{
    /// <summary>
    /// Starts the sound devices for an engine and returns what stops them. Set by the audio wiring; while null (or
    /// with --no-audio) the game runs silently.
    /// </summary>
    public static Func<Engine, IDisposable?>? AudioStarter { get; set; }

    public static int Main(string[] args)
    {
        Settings settings;
        try { settings = Settings.Load(args); }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"EchoPet: {e.Message}");
            return 2;
        }
        if (settings.Help)
        {
            Console.Out.Write(Settings.Usage());
            return 0;
        }
        return Run(settings);
    }

    /// <summary>Exit code when another running game holds the data directory.</summary>
    public const int ExitDataDirInUse = 5;

    /// <summary>The runtime's record of the methods compiled at start-up, in the data directory.</summary>
    public const string StartupJitProfile = "startup.jit";

    public static int Run(Settings settings)
    {
        try { Directory.CreateDirectory(settings.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"EchoPet: data directory {settings.DataDir} cannot be created: {e.Message}");
            return 2;
        }
        using var dataLock = DataDirLock.TryAcquire(settings.DataDir);
        if (dataLock == null)
        {
            Console.Error.WriteLine($"EchoPet: another EchoPet is already running on the data directory {settings.DataDir}; close it first or start with another --data-dir.");
            return ExitDataDirInUse;
        }
        // What ReadyToRun cannot precompile (the framework's generics over our value types, mostly) is still JIT-compiled
        // at start-up; the runtime notes those methods in the data directory and, from the next start on, compiles
        // them on spare cores ahead of their first call.
        System.Runtime.ProfileOptimization.SetProfileRoot(settings.DataDir);
        System.Runtime.ProfileOptimization.StartProfile(StartupJitProfile);
        var options = new EngineOptions
        {
            PrefsPath = Path.Combine(settings.DataDir, "prefs.json"),
            DataDirectory = settings.DataDir,
            ScreenWidth = settings.Width,
            ScreenHeight = settings.Height,
            EchoLogToConsole = true,
            Settings = settings.ToEngineSettings(),
        };
        options.PackageId = Game.Shell.StorePackage.For(Game.Shell.Variants.Resolve(options));
        var desktop = new DesktopOptions
        {
            Width = settings.Width,
            Height = settings.Height,
            Title = Game.Shell.Variants.Resolve(options).Title,
            ScreenshotPath = settings.Screenshot,
            Frames = settings.Frames,
            FixedFrameSeconds = settings.Screenshot != null ? 1f / 60f : null,
        };

        // The engine, the build list and the first scene are made on a worker while this thread opens the window:
        // creating the GL context is the longest single step of start-up, and neither needs the other. Once the
        // window is up, this thread makes the fonts and shaders and warms the driver while the build still runs.
        // A scene keeps its build off the first frame's path the same way a background load does: its heavy,
        // object-free work (meshes, textures, atlases, sounds, bakes) goes in its [ScenePreparation], which the
        // scene switch runs on workers (alongside the builder when it only warms caches), and its builder only
        // makes objects from that. What a builder does on its own thread here still delays the first frame, and
        // what its components do in their first Start/Update lands inside it.
        Engine engine = null!;
        string start = "";
        bool known = false;
        double scenesAt = 0, builtAt = 0;
        var build = Task.Run(() =>
        {
            engine = new Engine(options);
            engine.Log.Info($"EchoPet starting: {settings}");
            Game.Scenes.SceneRegistry.RegisterAll(engine.Scenes);
            int gameScenes = engine.Scenes.SceneCountInBuildSettings;
            if (!engine.Scenes.Contains(DevScene.Name)) engine.Scenes.Register(DevScene.Name, DevScene.Build);
            if (!engine.Scenes.Contains(MicCheckScene.Name)) engine.Scenes.Register(MicCheckScene.Name, MicCheckScene.Build);
            start = StartScene(engine, settings, gameScenes);
            known = engine.Scenes.Contains(start);
            scenesAt = SinceProcessStart();
            if (!known) return;
            engine.Scenes.LoadSceneNow(start);
            builtAt = SinceProcessStart();
        });
        bool windowOpen = DesktopHost.TryOpenWindow(desktop, out var windowError);
        double windowAt = SinceProcessStart();
        // the fonts and shaders need the window's GL context and no engine: they are made while the build still runs
        var host = new DesktopHost();
        if (windowOpen)
        {
            host.PrepareDrawing();
            // the driver's first-draw compiles cost the first frame ~15 ms; paid here only while this thread would wait
            if (!build.IsCompleted) host.WarmUpDrawing();
        }
        double drawingAt = SinceProcessStart();
        // what the first scene's preparation offers for its first frame is uploaded as it comes, until the build is done
        while (windowOpen && !build.IsCompleted)
            if (host.UploadOffered() == 0) Thread.Sleep(1);
        build.GetAwaiter().GetResult();
        engine.MakeCurrent();
        if (dataLock.TookOverStale) engine.Log.Info("The data directory's lock was left by a game that did not exit cleanly; taken over.");
        if (dataLock.NotHeldBecause != null) engine.Log.Warning($"The data directory cannot be locked ({dataLock.NotHeldBecause}); another instance would not be kept out.");
        using var signals = ShutdownSignals.Install(engine);
        if (!known)
        {
            Console.Error.WriteLine($"EchoPet: no scene named '{start}'. Scenes: {string.Join(", ", engine.Scenes.Names)}");
            engine.Shutdown();
            return 2;
        }
        engine.Log.Info(FormattableString.Invariant(
            $"Start-up: build list after {scenesAt:0} ms, '{start}' built after {builtAt:0} ms, window open after {windowAt:0} ms, fonts and shaders after {drawingAt:0} ms"));
        if (!windowOpen)
        {
            engine.Log.Error(windowError!);
            engine.Shutdown();
            return 3;
        }

        IDisposable? audio = null;
        if (settings.NoAudio) engine.Log.Info("Audio is off (--no-audio).");
        try
        {
            var starter = AudioStarter ?? (e => Host.Desktop.Audio.DesktopAudio.Start(e, new Host.Desktop.Audio.DesktopAudioOptions
            {
                Enabled = !settings.NoAudio,
                MicFile = settings.MicFile,
                AudioOutPath = settings.AudioOut,
            }));
            audio = starter(engine);
        }
        catch (Exception e) { engine.Log.Warning($"Audio could not start; running silently: {e.Message}"); }

        try
        {
            return host.Run(engine, desktop);
        }
        finally
        {
            audio?.Dispose();
            if (engine.IsRunning) engine.Shutdown();
        }
    }

    private static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>--scene, else the home scene with --skip-intro, else the build list's first scene, else the developer scene.</summary>
    private static string StartScene(Engine engine, Settings settings, int gameScenes)
    {
        if (settings.Scene != null) return settings.Scene;
        if (gameScenes == 0) return DevScene.Name;
        if (settings.SkipIntro && engine.Scenes.Contains("GameScene")) return "GameScene";
        return engine.Scenes.NameOf(0)!;
    }
}
