using System.Numerics;
using Host.UI;
using Raylib_cs;
using HColor = Host.Color;
using HRect = Host.Rect;
using HTexture = Host.Rendering.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>Paints the screen-space UI with raylib; flips the engine's y-up coordinates once, here.</summary>
internal sealed class RaylibPainter : IUiPainter
{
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
    }

    public void End()
    {
        if (_clips.Count > 0) { Raylib.EndScissorMode(); _clips.Clear(); }
    }

    internal static Raylib_cs.Color Rl(HColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private Rectangle Flip(HRect r) => new(r.X, Height - r.Y - r.Height, r.Width, r.Height);
    private Vector2 Flip(Vector2 p) => new(p.X, Height - p.Y);

    public void FillRect(HRect r, HColor c) => Raylib.DrawRectangleRec(Flip(r), Rl(c));

    public void FillRoundedRect(HRect r, float radius, HColor c)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (radius <= 0f || m <= 0f) { FillRect(r, c); return; }
        Raylib.DrawRectangleRounded(Flip(r), Math.Clamp(radius * 2f / m, 0f, 1f), 8, Rl(c));
    }

    public void StrokeRect(HRect r, float thickness, HColor c) => Raylib.DrawRectangleLinesEx(Flip(r), thickness, Rl(c));

    public void FillCircle(Vector2 centre, float radius, HColor c) => Raylib.DrawCircleV(Flip(centre), radius, Rl(c));

    public void Line(Vector2 a, Vector2 b, float thickness, HColor c) => Raylib.DrawLineEx(Flip(a), Flip(b), thickness, Rl(c));

    public void DrawTexture(HTexture texture, HRect dest, HRect uv, HColor tint)
    {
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
        _fonts.Draw(text, topLeft, size, Rl(c));
    }

    public Vector2 MeasureText(string text, float size) => string.IsNullOrEmpty(text) ? Vector2.Zero : _fonts.Measure(text, size);

    public void PushClip(HRect r)
    {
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
