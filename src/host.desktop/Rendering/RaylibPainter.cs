using System.Numerics;
using Host.UI;
using Raylib_cs;
using HColor = Host.Color;
using HRect = Host.Rect;
using HTexture = Host.Rendering.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>
/// Paints the screen-space UI with raylib; flips the engine's y-up coordinates once, here. Text is held back until
/// something drawn later overlaps it (or the clip changes, or the UI ends): sprites and glyphs live in different
/// textures, and every switch between them costs a draw call, so a row of labelled buttons draws in two calls, not
/// one per label; the picture is the same, since only strokes that share no pixel change order.
/// </summary>
internal sealed class RaylibPainter : IUiPainter
{
    private struct PendingText { public string Text; public Vector2 TopLeft; public float Size; public Raylib_cs.Color Colour; public HRect Box; }
    private PendingText[] _pending = new PendingText[32];
    private int _pendingCount;
    private readonly Fonts _fonts;
    private readonly TextureCache _textures;
    private readonly Stack<HRect> _clips = new();

    public RaylibPainter(Fonts fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        _clips.Clear();
        // a paint that failed half-way may have left text behind
        Array.Clear(_pending, 0, _pendingCount);
        _pendingCount = 0;
    }

    public void End()
    {
        FlushText();
        if (_clips.Count > 0) { Raylib.EndScissorMode(); _clips.Clear(); }
    }

    internal static Raylib_cs.Color Rl(HColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private Rectangle Flip(HRect r) => new(r.X, Height - r.Y - r.Height, r.Width, r.Height);
    private Vector2 Flip(Vector2 p) => new(p.X, Height - p.Y);

    /// <summary>Draws the held-back text that <paramref name="r"/> (y-up) overlaps, and all text held back before it.</summary>
    private void Before(HRect r)
    {
        for (int i = _pendingCount - 1; i >= 0; i--)
        {
            var b = _pending[i].Box;
            if (r.X < b.XMax && b.X < r.XMax && r.Y < b.YMax && b.Y < r.YMax) { FlushText(); return; }
        }
    }

    private void FlushText()
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var p = ref _pending[i];
            _fonts.Draw(p.Text, p.TopLeft, p.Size, p.Colour);
            p.Text = null!;
        }
        _pendingCount = 0;
    }

    private static HRect Around(Vector2 a, Vector2 b, float pad) =>
        new(MathF.Min(a.X, b.X) - pad, MathF.Min(a.Y, b.Y) - pad, MathF.Abs(a.X - b.X) + 2 * pad, MathF.Abs(a.Y - b.Y) + 2 * pad);

    public void FillRect(HRect r, HColor c) { Before(r); Raylib.DrawRectangleRec(Flip(r), Rl(c)); }

    public void FillRoundedRect(HRect r, float radius, HColor c)
    {
        Before(r);
        float m = MathF.Min(r.Width, r.Height);
        if (radius <= 0f || m <= 0f) { FillRect(r, c); return; }
        Raylib.DrawRectangleRounded(Flip(r), Math.Clamp(radius * 2f / m, 0f, 1f), 8, Rl(c));
    }

    public void StrokeRect(HRect r, float thickness, HColor c) { Before(r); Raylib.DrawRectangleLinesEx(Flip(r), thickness, Rl(c)); }

    public void FillCircle(Vector2 centre, float radius, HColor c)
    {
        Before(Around(centre, centre, radius + 1f));
        Raylib.DrawCircleV(Flip(centre), radius, Rl(c));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, HColor c)
    {
        Before(Around(a, b, thickness + 1f));
        Raylib.DrawLineEx(Flip(a), Flip(b), thickness, Rl(c));
    }

    public void DrawTexture(HTexture texture, HRect dest, HRect uv, HColor tint)
    {
        Before(dest);
        var t = _textures.Get(texture);
        var src = new Rectangle(uv.X * t.Width, (1f - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        Raylib.DrawTexturePro(t, src, Flip(dest), Vector2.Zero, 0f, Rl(tint));
    }

    public void DrawText(string text, Vector2 origin, float size, HColor c)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        // origin is the bottom-left of the text's box in y-up space; raylib wants the top-left
        var topLeft = new Vector2(origin.X, Height - origin.Y - lines * size);
        // the box is generous (glyphs may reach past their advance and below the line) so overlap is never missed
        var m = _fonts.Measure(text, size);
        var box = new HRect(origin.X - size, origin.Y - size, m.X + 2 * size, lines * size + 2 * size);
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = new PendingText { Text = text, TopLeft = topLeft, Size = size, Colour = Rl(c), Box = box };
    }

    public Vector2 MeasureText(string text, float size) => string.IsNullOrEmpty(text) ? Vector2.Zero : _fonts.Measure(text, size);

    public void PushClip(HRect r)
    {
        FlushText();
        if (_clips.Count > 0)
        {
            var top = _clips.Peek();
            float x0 = MathF.Max(top.X, r.X), y0 = MathF.Max(top.Y, r.Y);
            float x1 = MathF.Min(top.XMax, r.XMax), y1 = MathF.Min(top.YMax, r.YMax);
            r = new HRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }
        _clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        FlushText();
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0) Apply(_clips.Peek());
    }

    private void Apply(HRect r)
    {
        var f = Flip(r);
        Raylib.BeginScissorMode((int)MathF.Floor(f.X), (int)MathF.Floor(f.Y), (int)MathF.Ceiling(f.Width), (int)MathF.Ceiling(f.Height));
    }
}
