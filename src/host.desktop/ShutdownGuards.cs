using System.Runtime.InteropServices;

namespace Host.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way the window's close button does: the frame loop stops, the
/// engine shuts down (a final save) and the process exits 0. A second signal while that runs ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <summary>The signal that asked the game to close, if any.</summary>
    public PosixSignal? Received { get; private set; }

    public static ShutdownSignals Install(Engine engine)
    {
        var s = new ShutdownSignals();
        if (OperatingSystem.IsWindows()) return s;
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            s._registrations.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                if (Interlocked.Increment(ref s._received) > 1) return; // not cancelled: the default action ends the process
                ctx.Cancel = true;
                s.Received = ctx.Signal;
                engine.Log.Info($"{ctx.Signal} received: saving and closing.");
                engine.Quit();
            }));
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

/// <summary>
/// Xlib ends the process when the display connection breaks (the X server gone, the window's client killed) or on a
/// protocol error it has no handler for. These handlers save the game first, then exit as Xlib would.
/// </summary>
internal static unsafe class X11Guard
{
    private static Engine? s_engine;
    private static int s_fired;
    private static bool s_installed;

    public const int ExitCode = 1;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    /// <summary>Guards the engine while the window is open (Linux under X only; elsewhere nothing happens).</summary>
    public static void Install(Engine engine)
    {
        s_engine = engine;
        if (s_installed || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetIOErrorHandler(&OnIOError);
            XSetErrorHandler(&OnError);
            s_installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            engine.Log.Info($"X11 guard not installed: {e.Message}");
        }
    }

    public static void Uninstall() => s_engine = null;

    [UnmanagedCallersOnly]
    private static int OnIOError(IntPtr display)
    {
        SaveAndExit("The connection to the display was lost");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; unsigned char error_code, request_code
        byte code = Marshal.ReadByte(errorEvent, 4 + IntPtr.Size + 4 /* padding */ + 8 + 8);
        SaveAndExit($"The window system reported an error (code {code})");
        return 0;
    }

    private static void SaveAndExit(string what)
    {
        var engine = s_engine;
        if (Interlocked.Exchange(ref s_fired, 1) == 0 && engine != null)
        {
            try
            {
                engine.Log.Error($"{what}; saving and exiting.");
                if (engine.IsRunning) engine.Shutdown();
            }
            catch (Exception e)
            {
                // a half-torn-down scene may fail in its quit hooks: the store itself still gets written
                engine.Log.Error($"Shutdown after the display error failed ({e.GetType().Name}: {e.Message}); saving the preferences alone.");
                engine.Prefs.Save();
            }
        }
        Environment.Exit(ExitCode);
    }
}
