/*
 * Starts the built app through the dotnet host as a child process and hands back its exit code and
 * captured output for tests to assert on. The helper's paths are looked up once, when the static
 * class initialises, so a failed lookup of the app's DLL surfaces as a type initialisation error.
 * Run builds the command line, cleans the environment, then waits with a time limit. The test
 * attribute reads the same xvfb-run lookup to decide on skipping, and TempDir gives each test its
 * own scratch directory.
 */
using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>Runs the built EchoPet executable, under Xvfb when it opens a window, with a clean environment.</summary>
public static class AppRunner
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The executable's assembly in the app project's build output (same configuration as the tests).</summary>
    public static string AppDll { get; } = LocateApp();

    private static string LocateApp()
    {
        // For a base directory of …/bin/Release/net10.0/ this is net10.0, and its parent's name,
        // Release, picks the app build to run.
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string config = here.Parent?.Name ?? "Debug"; // …/bin/<config>/net10.0
        for (var d = here; d != null; d = d.Parent)
        {
            // The nearest directory holding the solution ends the walk: a DLL missing there throws
            // instead of searching further up.
            if (!File.Exists(Path.Combine(d.FullName, "EchoPet.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "app", "bin", config, "net10.0", "EchoPet.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"EchoPet.dll not built at {dll}; build the solution first");
        }
        throw new DirectoryNotFoundException("repository root (EchoPet.sln) not found above " + here.FullName);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    /// <summary>
    /// A non-zero exit code is returned, not thrown, so callers must check it; only a failed start
    /// or a timeout throws.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool window, IDictionary<string, string>? env = null, string? configHome = null, int timeoutSeconds = 180)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window)
        {
            if (XvfbRun == null) throw new InvalidOperationException("xvfb-run is missing: install the xvfb and xauth packages (CI must have them)");
            psi.FileName = XvfbRun;
            // -a picks a free display number, so runs side by side don't collide; -s takes the
            // server's arguments as one string, so the next entry must stay whole.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add(dotnet);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);

        // a clean slate: no settings file or ECHOPET_* variables from the machine running the tests
        foreach (var key in psi.Environment.Keys.ToArray())
            if (key.StartsWith("ECHOPET_", StringComparison.Ordinal)) psi.Environment.Remove(key);
        psi.Environment["XDG_CONFIG_HOME"] = configHome ?? Path.Combine(Path.GetTempPath(), "echopet-tests-noconfig");
        // Applied last, so a caller can set ECHOPET_* variables again or override the config
        // directory.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Handlers run on other threads, hence the lock; null data marks the end of the stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        // Both pipes are drained while the app runs; a full one would block it until the timeout.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the app is a descendant of the started process, so killing only that
            // process could leave it running.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"EchoPet did not finish within {timeoutSeconds} s\n{stdout}\n{stderr}");
        }
        // The timed wait can return before the last output lines are handled; this one waits for
        // both streams to end.
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}

/// <summary>A test that opens a window under Xvfb: skipped when xvfb-run is missing on a developer machine, run (and failing) on CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // On CI Skip stays unset, so the test runs and Run throws when xvfb-run is missing.
        if (AppRunner.XvfbRun == null && !AppRunner.IsCi)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth); window tests are skipped outside CI";
    }
}

/// <summary>A temporary directory removed on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "echopet-app-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // Leftover or locked files must not fail a test that passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
