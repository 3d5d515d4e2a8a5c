using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>Feeds the window's mouse and keyboard into the engine's input state (mouse = touch 0, y flipped up).</summary>
internal sealed class DesktopInput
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

    public void Poll(InputState input, int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        // a captured pointer rests in the middle of the window, where the game has no widgets
        input.SetPointer(_locked ? new Vector2(Raylib.GetScreenWidth() / 2f, screenHeight / 2f) : new Vector2(m.X, screenHeight - m.Y));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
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
