using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>An Xvfb server of the test's own, so a test can take the display away from a running game.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process _xvfb;
    public string Display { get; }

    public XServer()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        // Xvfb writes its display number once it accepts connections
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>Ends the server, as a crashed or closed X server would go.</summary>
    public void Kill()
    {
        if (_xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _xvfb.Dispose();
    }
}

/// <summary>The executable running in the background on a given display: its output, signals sent to it, its end.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    public int Pid => _p.Id;

    public RunningGame(IEnumerable<string> args, string display, IDictionary<string, string>? env = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppRunner.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var key in psi.Environment.Keys.ToArray())
            if (key.StartsWith("ECHOPET_", StringComparison.Ordinal)) psi.Environment.Remove(key);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "echopet-tests-noconfig");
        psi.Environment["DISPLAY"] = display;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        _p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        _p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public string Stdout { get { lock (_out) return _out.ToString(); } }
    public string Stderr { get { lock (_err) return _err.ToString(); } }
    public override string ToString() => $"--- stdout\n{Stdout}\n--- stderr\n{Stderr}";

    /// <summary>Waits (bounded) until the game has drawn its first frame.</summary>
    public void WaitForFirstFrame(int timeoutSeconds = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!Stdout.Contains("First frame after", StringComparison.Ordinal))
        {
            if (_p.HasExited) throw new InvalidOperationException("the game ended before its first frame\n" + this);
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no first frame\n" + this);
            Thread.Sleep(50);
        }
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, Pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits for the exit and returns its code.</summary>
    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!_p.WaitForExit(timeoutSeconds * 1000))
        {
            _p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end\n" + this);
        }
        _p.WaitForExit();
        return _p.ExitCode;
    }

    public void Dispose()
    {
        if (!_p.HasExited) { _p.Kill(entireProcessTree: true); _p.WaitForExit(); }
        _p.Dispose();
    }
}

/// <summary>Pointer input injected into an X display the way a real mouse arrives (the XTEST extension).</summary>
public static class FakePointer
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [System.Runtime.InteropServices.DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [System.Runtime.InteropServices.DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    /// <summary>Moves to (x, y) (pixels from the top-left), then presses and releases the left button with no time between.</summary>
    public static void InstantClick(string display, int x, int y)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            XTestFakeMotionEvent(d, -1, x, y, 0);
            XSync(d, false);
            Thread.Sleep(100); // the game sees the pointer arrive first
            XTestFakeButtonEvent(d, 1, true, 0);
            XTestFakeButtonEvent(d, 1, false, 0);
            XSync(d, false);
        }
        finally { XCloseDisplay(d); }
    }
}
