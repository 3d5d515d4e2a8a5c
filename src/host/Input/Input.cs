using System.Numerics;

namespace Host;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Delete, Home, End, PageUp, PageDown,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    /// <summary>Pixels, y up from the bottom-left.</summary>
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
}

/// <summary>
/// Pointer, touches, keys and named virtual buttons and axes. Hosts (the window, tests) feed raw state;
/// game code reads edges per frame. Positions are pixels with y up from the bottom-left.
/// </summary>
public sealed class InputState
{
    private readonly Engine _engine;
    private const int KeyCount = 128;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private Vector2 _rawPointer, _pointer, _prevPointer;
    private readonly List<Touch> _rawTouches = new();
    private readonly List<Touch> _touches = new();
    private bool _externalTouches;
    private readonly Dictionary<string, float> _axisValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _virtualButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _prevVirtualButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _curVirtualButtons = new(StringComparer.Ordinal);
    private float _scroll, _rawScroll;
    private Vector2 _motion, _rawMotion;
    private string _typed = "", _rawTyped = "";

    /// <summary>Named buttons and the keys that drive them.</summary>
    public Dictionary<string, Key[]> ButtonMap { get; } = new(StringComparer.Ordinal)
    {
        ["Submit"] = [Key.Enter, Key.Space],
        ["Cancel"] = [Key.Escape],
        ["Fire1"] = [Key.LeftControl],
        ["Fire2"] = [Key.LeftAlt],
        ["Fire3"] = [Key.LeftShift],
        ["Jump"] = [Key.Space],
        ["Run"] = [Key.LeftShift],
        // the animal locomotion's input part
        ["Sprint"] = [Key.LeftShift, Key.RightShift],
        ["Speed1"] = [Key.Alpha1],
        ["Speed2"] = [Key.Alpha2],
        ["Speed3"] = [Key.Alpha3],
    };

    /// <summary>Named axes: (negative keys, positive keys).</summary>
    public Dictionary<string, (Key[] neg, Key[] pos)> AxisMap { get; } = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = ([Key.A, Key.Left], [Key.D, Key.Right]),
        ["Vertical"] = ([Key.S, Key.Down], [Key.W, Key.Up]),
    };

    /// <summary>How fast a key axis moves towards its target, per second.</summary>
    public float AxisSensitivity { get; set; } = 3f;
    public float AxisGravity { get; set; } = 3f;

    internal InputState(Engine engine) => _engine = engine;

    // ---- raw feed (window or test script) ----
    public void SetPointer(Vector2 position) => _rawPointer = position;
    public void SetMouseButton(int button, bool down) { if (button is >= 0 and < 3) _rawButtons[button] = down; }
    public void SetKey(Key key, bool down) { if ((int)key is > 0 and < KeyCount) _rawKeys[(int)key] = down; }
    public void AddScroll(float delta) => _rawScroll += delta;
    /// <summary>Relative mouse motion in pixels (y up), also while the pointer is captured and does not move.</summary>
    public void AddPointerMotion(Vector2 delta) => _rawMotion += delta;
    public void AddTypedText(string text) => _rawTyped += text;
    /// <summary>Feeds real multi-touch; while used, the mouse no longer synthesises touch 0.</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _externalTouches = true;
        _rawTouches.Clear();
        _rawTouches.AddRange(touches);
    }
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = Maths.Clamp(value, -1f, 1f);
    public void SetVirtualButton(string name, bool down) => _virtualButtons[name] = down;
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawButtons);
        _virtualButtons.Clear();
        _virtualAxes.Clear();
    }

    // A press seen by the frame waits for the next physics step: frames and steps do not line up one to one.
    private bool _stepPressPending, _stepPress;

    /// <summary>
    /// The pointer went down since the previous physics step. Physics-step hooks read this instead of
    /// <see cref="GetMouseButtonDown"/>: a press is latched until the next step and seen by every hook of that one
    /// step only (a frame may run no step or several).
    /// </summary>
    public bool PointerDownForStep => _stepPress;

    internal void BeginFixedStep()
    {
        _stepPress = _stepPressPending;
        _stepPressPending = false;
    }

    internal void EndFixedStep() => _stepPress = false;

    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_rawKeys, _keys, KeyCount);
        Array.Copy(_buttons, _prevButtons, 3);
        Array.Copy(_rawButtons, _buttons, 3);
        _prevPointer = _pointer;
        _pointer = _rawPointer;
        _scroll = _rawScroll; _rawScroll = 0;
        _motion = _rawMotion; _rawMotion = Vector2.Zero;
        _typed = _rawTyped; _rawTyped = "";

        _prevVirtualButtons.Clear();
        foreach (var (k, v) in _curVirtualButtons) _prevVirtualButtons[k] = v;
        _curVirtualButtons.Clear();
        foreach (var (k, v) in _virtualButtons) _curVirtualButtons[k] = v;

        _touches.Clear();
        if (_externalTouches) _touches.AddRange(_rawTouches);
        else if (_buttons[0] || _prevButtons[0])
        {
            TouchPhase phase = _buttons[0] && !_prevButtons[0] ? TouchPhase.Began
                : !_buttons[0] ? TouchPhase.Ended
                : _pointer != _prevPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch { FingerId = 0, Position = _pointer, DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : _pointer - _prevPointer, Phase = phase, TapCount = 1 });
        }
        if (_buttons[0] && !_prevButtons[0]) _stepPressPending = true;
        else if (_externalTouches)
            foreach (var t in _touches)
                if (t.Phase == TouchPhase.Began) { _stepPressPending = true; break; }

        float dt = _engine.Time.UnscaledDeltaTime;
        foreach (var (name, (neg, pos)) in AxisMap)
        {
            float target = (AnyDown(pos) ? 1f : 0f) - (AnyDown(neg) ? 1f : 0f);
            _axisValues.TryGetValue(name, out float cur);
            if (target == 0f) cur = Maths.MoveTowards(cur, 0f, AxisGravity * dt);
            else
            {
                if (MathF.Sign(cur) != MathF.Sign(target)) cur = 0f;
                cur = Maths.MoveTowards(cur, target, AxisSensitivity * dt);
            }
            _axisValues[name] = cur;
        }
        Gyro.Update(this, dt);
    }

    private bool AnyDown(Key[] keys)
    {
        foreach (var k in keys) if (_keys[(int)k]) return true;
        return false;
    }

    /// <summary>
    /// Hides this frame's pointer, touches, scroll and keys from everything that reads input after the caller
    /// (a modal overlay in front of the game takes them).
    /// </summary>
    public void ConsumeAll()
    {
        Array.Clear(_buttons);
        Array.Clear(_prevButtons);
        Array.Clear(_keys);
        Array.Clear(_prevKeys);
        _prevPointer = _pointer;
        _touches.Clear();
        _scroll = 0;
        _typed = "";
    }

    /// <summary>The rotation sensor (or its desktop stand-in).</summary>
    public Gyroscope Gyro { get; } = new();

    /// <summary>
    /// Whether the pointer is captured by the game (hidden, motion only). The window honours it; a game releases
    /// it whenever it shows a cursor or a panel.
    /// </summary>
    public bool CursorLocked { get; set; }

    // ---- queries ----
    /// <summary>Relative mouse motion fed this frame (pixels, y up).</summary>
    public Vector2 PointerMotion => _motion;
    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _pointer - _prevPointer;
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _buttons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _buttons[b] && !_prevButtons[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_buttons[b] && _prevButtons[b];
    public float ScrollDelta => _scroll;
    public string TypedText => _typed;

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];
    public bool AnyKey => Array.IndexOf(_keys, true) >= 0 || _buttons[0] || _buttons[1] || _buttons[2];
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < KeyCount; i++) if (_keys[i] && !_prevKeys[i]) return true;
            return GetMouseButtonDown(0) || GetMouseButtonDown(1);
        }
    }

    /// <summary>The back key (Escape). It never quits by itself.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool GetButton(string name)
        => (ButtonMap.TryGetValue(name, out var keys) && AnyDown(keys)) || (_curVirtualButtons.TryGetValue(name, out var v) && v)
           || (name == "Fire1" && _buttons[0]);
    public bool GetButtonDown(string name)
    {
        bool keyDown = false;
        if (ButtonMap.TryGetValue(name, out var keys)) foreach (var k in keys) keyDown |= GetKeyDown(k);
        bool virt = _curVirtualButtons.TryGetValue(name, out var v) && v && !(_prevVirtualButtons.TryGetValue(name, out var p) && p);
        return keyDown || virt || (name == "Fire1" && GetMouseButtonDown(0));
    }
    public bool GetButtonUp(string name)
    {
        bool keyUp = false;
        if (ButtonMap.TryGetValue(name, out var keys)) foreach (var k in keys) keyUp |= GetKeyUp(k);
        bool virt = !(_curVirtualButtons.TryGetValue(name, out var v) && v) && _prevVirtualButtons.TryGetValue(name, out var p) && p;
        return keyUp || virt || (name == "Fire1" && GetMouseButtonUp(0));
    }

    /// <summary>Smoothed axis in [-1, 1]; a virtual axis (joystick) wins when it is off centre.</summary>
    public float GetAxis(string name)
    {
        if (_virtualAxes.TryGetValue(name, out var v) && v != 0f) return v;
        if (name == "Mouse X") return PointerDelta.X * 0.1f;
        if (name == "Mouse Y") return PointerDelta.Y * 0.1f;
        if (name == "Mouse ScrollWheel") return _scroll;
        return _axisValues.TryGetValue(name, out var a) ? a : 0f;
    }
    public float GetAxisRaw(string name)
    {
        if (_virtualAxes.TryGetValue(name, out var v) && v != 0f) return v;
        if (AxisMap.TryGetValue(name, out var m)) return (AnyDown(m.pos) ? 1f : 0f) - (AnyDown(m.neg) ? 1f : 0f);
        return GetAxis(name);
    }
}

/// <summary>Input of the current engine.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    /// <summary>See <see cref="InputState.PointerDownForStep"/>.</summary>
    public static bool PointerDownForStep => S.PointerDownForStep;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool BackPressed => S.BackPressed;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static Gyroscope Gyro => S.Gyro;
    public static bool CursorLocked { get => S.CursorLocked; set => S.CursorLocked = value; }
}

/// <summary>
/// The on-screen joystick's model: a base where the finger went down and a handle clamped to a radius.
/// It writes the "Horizontal" and "Vertical" virtual axes while held.
/// </summary>
public sealed class JoystickModel
{
    public Vector2 Center { get; private set; }
    public Vector2 Handle { get; private set; }
    public float Radius { get; set; } = 80f;
    /// <summary>Fraction of the radius below which the stick reads zero.</summary>
    public float DeadZone { get; set; } = 0.1f;
    public bool IsHeld { get; private set; }
    public int FingerId { get; private set; } = -1;
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    public Vector2 Value
    {
        get
        {
            if (!IsHeld) return Vector2.Zero;
            Vector2 v = (Handle - Center) / Radius;
            return v.Length() < DeadZone ? Vector2.Zero : v;
        }
    }

    public void Press(Vector2 position, int fingerId = 0)
    {
        IsHeld = true;
        FingerId = fingerId;
        Center = position;
        Handle = position;
    }

    public void Drag(Vector2 position)
    {
        if (!IsHeld) return;
        Vector2 d = position - Center;
        float len = d.Length();
        Handle = len > Radius ? Center + d / len * Radius : position;
    }

    public void Release()
    {
        IsHeld = false;
        FingerId = -1;
        Handle = Center;
    }

    public void WriteAxes(InputState input)
    {
        var v = Value;
        input.SetVirtualAxis(HorizontalAxis, v.X);
        input.SetVirtualAxis(VerticalAxis, v.Y);
    }
}
