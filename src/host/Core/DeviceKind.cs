namespace Host;

/// <summary>What kind of device the game runs on; texts and controls that differ by device ask this.</summary>
public enum DeviceKind { Computer, Phone, Console }

public sealed partial class EngineOptions
{
    /// <summary>The device kind the game reports (the desktop build is a computer).</summary>
    public DeviceKind DeviceKind { get; set; } = DeviceKind.Computer;
}

/// <summary>The device of the current engine.</summary>
public static class Device
{
    public static DeviceKind Kind => Engine.Current.Options.DeviceKind;
    /// <summary>A phone or tablet (touch first).</summary>
    public static bool IsMobile => Kind == DeviceKind.Phone;
}
