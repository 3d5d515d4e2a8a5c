namespace Host;

public sealed partial class EngineOptions
{
    /// <summary>Preference file; null keeps the store in memory (tests).</summary>
    public string? PrefsPath { get; set; }
    /// <summary>The user's data directory (screenshots, caches, level files).</summary>
    public string DataDirectory { get; set; } = Path.Combine(Path.GetTempPath(), "echopet-data");
    public IClock? Clock { get; set; }
    public int? Seed { get; set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool EchoLogToConsole { get; set; }
    /// <summary>Seconds of real time between saves of a changed preference store.</summary>
    public double AutosaveSeconds { get; set; } = 3.0;
    /// <summary>The shortest time a background scene load takes to reach 0.9, so a loading screen is seen; a scene's real preparation may hold it longer.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.5f;
    /// <summary>
    /// Whether scene preparations run on worker threads (the game); headless tests run them inline so that a load
    /// takes the same frames however fast the machine is.
    /// </summary>
    public bool PrepareScenesOnWorkers { get; set; } = true;
    /// <summary>The product variant's configured name (compared by game code).</summary>
    public string ProductName { get; set; } = "";
}
