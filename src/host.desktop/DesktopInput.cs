using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>Feeds the window's mouse and keyboard into the engine's input state (mouse = touch 0, y flipped up).</summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly (Key key, KeyboardKey rl)[] s_keys = BuildMap();

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        ]);
        return list.ToArray();
    }

    private readonly char[] _typed = new char[32];
    private bool _locked;
    private int _settle;
    /// <summary>A jump this large within one poll is the window moving the pointer, not the player.</summary>
    private const float WarpPixels = 300f;
    // Keys whose press arrived since the last poll; a press released before the poll still counts for one frame.
    private readonly bool[] _pressedSincePoll = new bool[512];
    private bool _leftWasDown;
    private bool _windowWasDown;
    private bool _watchTried;
    private X11ClickWatch? _clicks;
    private int _unmatched, _unmatchedAge, _windowAhead, _windowAheadAge;

    /// <summary>
    /// The window library keeps only the button's state at each poll, so a press and release between two polls is
    /// never seen. The X server's raw presses are counted against the down states that followed; a press still
    /// unmatched a poll later was such a click, and is shown as one frame down (then up).
    /// </summary>
    private bool LostClick(bool down)
    {
        bool pressed = down && !_windowWasDown;
        _windowWasDown = down;
        if (!_watchTried) { _watchTried = true; _clicks = X11ClickWatch.TryOpen(); }
        if (_clicks == null) return false;
        int raw = _clicks.TakePresses();
        if (!Raylib.IsCursorOnScreen()) raw = 0; // a click on another window
        // the two connections are read at different moments: either side may be a poll or so ahead
        if (pressed)
        {
            if (_unmatched > 0) _unmatched--;
            else { _windowAhead++; _windowAheadAge = 0; }
        }
        int matched = Math.Min(raw, _windowAhead);
        _windowAhead -= matched;
        _unmatched += raw - matched;
        if (_windowAhead > 0 && ++_windowAheadAge > 30) _windowAhead = 0;
        if (_unmatched == 0) { _unmatchedAge = 0; return false; }
        // the window library gets a poll more to show the press as a down state before it counts as lost
        if (++_unmatchedAge < 3 || down || _leftWasDown) return false;
        _unmatched--;
        _unmatchedAge = 0;
        return true;
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    private const int Gamepads = 4;
    private readonly string?[] _gamepads = new string?[Gamepads];

    /// <summary>Reports gamepads plugged in or out since the last poll, by name.</summary>
    public void PollDevices(TouchInputDevice device)
    {
        for (int i = 0; i < Gamepads; i++)
        {
            bool there = Raylib.IsGamepadAvailable(i);
            if (there && _gamepads[i] == null)
            {
                string name = Raylib.GetGamepadName_(i) is { Length: > 0 } n ? n : "Gamepad " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                _gamepads[i] = name;
                device.ReportDevice(name, attached: true);
            }
            else if (!there && _gamepads[i] is { } gone)
            {
                _gamepads[i] = null;
                device.ReportDevice(gone, attached: false);
            }
        }
    }

    public void Poll(InputState input, int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        // a captured pointer rests in the middle of the window, where the game has no widgets
        input.SetPointer(_locked ? new Vector2(Raylib.GetScreenWidth() / 2f, screenHeight / 2f) : new Vector2(m.X, screenHeight - m.Y));
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool lost = LostClick(down);
        bool left = down || lost;
        _leftWasDown = left;
        input.SetMouseButton(0, left);
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var md = Raylib.GetMouseDelta();
        // capturing or releasing warps the pointer: that jump is not motion
        if (_settle > 0) _settle--;
        else if ((md.X != 0f || md.Y != 0f) && MathF.Abs(md.X) + MathF.Abs(md.Y) < WarpPixels) input.AddPointerMotion(new Vector2(md.X, -md.Y));
        if (input.CursorLocked != _locked)
        {
            _locked = input.CursorLocked;
            if (_locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            _settle = 6;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)_pressedSincePoll.Length) _pressedSincePoll[k] = true;
        foreach (var (key, rl) in s_keys)
        {
            int i = (int)rl;
            input.SetKey(key, Raylib.IsKeyDown(rl) || _pressedSincePoll[i]);
            _pressedSincePoll[i] = false;
        }
        int n = 0;
        for (int cp = Raylib.GetCharPressed(); cp != 0 && n < _typed.Length - 1; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000) _typed[n++] = (char)cp;
        }
        if (n > 0) input.AddTypedText(new string(_typed, 0, n));
    }
}
