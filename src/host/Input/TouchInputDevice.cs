using System.Numerics;

namespace Host;

/// <summary>
/// The touch-input facility's active device: a left stick (X turn, Y forward, each −1 to 1) and action buttons 1 to
/// <see cref="ActionCount"/>, each telling whether it was pressed or released during this frame. It is fed by the
/// on-screen joystick and action buttons (<see cref="UI.UIJoystick"/>, <see cref="UI.UITouchAction"/>) and by the
/// keyboard: WASD or the arrows steer at <see cref="WalkDeflection"/>, with Shift at full deflection. What is fed
/// during a frame is latched once per frame, after the UI took the pointer, so every press and release is seen by
/// exactly one frame.
/// </summary>
public sealed class TouchInputDevice : EngineSubsystem
{
    public const int ActionCount = 4;
    /// <summary>Stick deflection of the steering keys without Shift: a walk.</summary>
    public const float WalkDeflection = 0.5f;

    private readonly bool[] _pendingPress = new bool[ActionCount + 1], _pendingRelease = new bool[ActionCount + 1];
    private readonly bool[] _pressed = new bool[ActionCount + 1], _released = new bool[ActionCount + 1], _held = new bool[ActionCount + 1];
    private Vector2 _widgetStick;

    /// <summary>After the UI system (order 0): presses it raises in this frame's input phase count for this frame.</summary>
    public override int Order => 50;

    /// <summary>Whether the steering keys feed the stick (on by default).</summary>
    public bool KeysSteer { get; set; } = true;

    public Vector2 LeftStick { get; private set; }
    public float LeftStickX => LeftStick.X;
    public float LeftStickY => LeftStick.Y;

    /// <summary>Action <paramref name="action"/> (1..4) went down during this frame.</summary>
    public bool WasPressed(int action) => Valid(action) && _pressed[action];
    /// <summary>Action <paramref name="action"/> (1..4) came up during this frame.</summary>
    public bool WasReleased(int action) => Valid(action) && _released[action];
    public bool IsHeld(int action) => Valid(action) && _held[action];

    // ---- feed ----

    /// <summary>The on-screen joystick's value (zero when released); it wins over the keys while off centre.</summary>
    public void SetWidgetStick(Vector2 value) => _widgetStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    public void Press(int action)
    {
        if (!Valid(action) || _held[action]) return;
        _held[action] = true;
        _pendingPress[action] = true;
    }

    public void Release(int action)
    {
        if (!Valid(action) || !_held[action]) return;
        _held[action] = false;
        _pendingRelease[action] = true;
    }

    /// <summary>Press and release in one go (a tap): both edges show in the next latched frame.</summary>
    public void Tap(int action)
    {
        Press(action);
        Release(action);
    }

    private readonly Queue<(string name, bool attached)> _deviceNews = new();

    /// <summary>A device (a gamepad) was plugged in; raised on the frame loop with its name.</summary>
    public event Action<string>? DeviceAttached;
    /// <summary>A device was unplugged; raised on the frame loop with its name.</summary>
    public event Action<string>? DeviceDetached;

    /// <summary>The window reports a device coming or going; listeners hear of it in the next frame's input phase.</summary>
    public void ReportDevice(string name, bool attached)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_deviceNews) _deviceNews.Enqueue((name, attached));
    }

    protected internal override void Input()
    {
        while (true)
        {
            (string name, bool attached) news;
            lock (_deviceNews)
            {
                if (!_deviceNews.TryDequeue(out news)) break;
            }
            try
            {
                if (news.attached) DeviceAttached?.Invoke(news.name);
                else DeviceDetached?.Invoke(news.name);
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"device notification failed: {ex.Message}");
            }
        }

        for (int i = 1; i <= ActionCount; i++)
        {
            _pressed[i] = _pendingPress[i];
            _released[i] = _pendingRelease[i];
            _pendingPress[i] = _pendingRelease[i] = false;
        }
        LeftStick = _widgetStick != Vector2.Zero ? _widgetStick : KeysSteer ? KeyStick(Engine.Input) : Vector2.Zero;
    }

    /// <summary>The stick the steering keys ask for.</summary>
    public static Vector2 KeyStick(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        float x = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
        float y = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f);
        if (x == 0f && y == 0f) return Vector2.Zero;
        bool run = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        return new Vector2(x, y) * (run ? 1f : WalkDeflection);
    }

    protected internal override void SceneUnloaded()
    {
        // nothing held survives the scene whose buttons held it
        Array.Clear(_held);
        Array.Clear(_pendingPress);
        Array.Clear(_pendingRelease);
        _widgetStick = Vector2.Zero;
    }

    private static bool Valid(int action) => action is >= 1 and <= ActionCount;
}

/// <summary>The current engine's touch-input device.</summary>
public static class TouchInput
{
    public static TouchInputDevice Active => Engine.Current.Subsystem<TouchInputDevice>();
}
