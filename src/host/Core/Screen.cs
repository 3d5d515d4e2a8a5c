namespace Host;

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, PortraitUpsideDown, AutoRotation }

/// <summary>Window size in pixels, safe area and device settings the game may set.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public float Dpi { get; set; } = 96f;
    /// <summary>The area not covered by notches or rounded corners (whole window on the desktop).</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 1280, 720);
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public int SleepTimeout { get; set; } = -1;
    public int TargetFrameRate { get; set; } = 60;
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>The graphics device's version text, as a device reports it ("OpenGL 3.3", "OpenGL ES 2.0", …).</summary>
    public string GraphicsDeviceVersion { get; set; } = "OpenGL 3.3 (headless)";

    public void SetSize(int width, int height)
    {
        bool safeWasFull = SafeArea == new Rect(0, 0, Width, Height);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (safeWasFull) SafeArea = new Rect(0, 0, Width, Height);
    }
}

/// <summary>Screen of the current engine.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
    public static Rect SafeArea => Engine.Current.Screen.SafeArea;
    public static float Dpi => Engine.Current.Screen.Dpi;
}

/// <summary>What the device is, as far as the game asks.</summary>
public static class SystemInfo
{
    public static string GraphicsDeviceVersion => Engine.Current.Screen.GraphicsDeviceVersion;
}
