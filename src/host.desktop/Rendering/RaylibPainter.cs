using System.Numerics;
using Host.UI;
using Raylib_cs;
using HColor = Host.Color;
using HRect = Host.Rect;
using HTexture = Host.Rendering.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>
/// Paints the screen-space UI with raylib; flips the engine's y-up coordinates once, here.
/// <para>
/// The UI is retained: a frame's paint calls are recorded, and only when they differ from the last frame's are they
/// drawn again, into a window-sized texture that holds the UI with premultiplied alpha. Every frame then lays that
/// texture over the world in a few pixel-aligned quads that cover only the cells the UI touched. Under a software
/// renderer this matters: hundreds of small blended quads (glyphs, nine-slices) at 4× multisampling cost more than
/// the 3D scene's meshes, while a cached UI costs one layer of whole pixels. The texture has no multisampling, so the
/// round shapes carry their own one-pixel soft edge.
/// </para>
/// </summary>
internal sealed class RaylibPainter : IUiPainter, IDisposable
{
    private enum Op : byte { Rect, Rounded, Stroke, Circle, Line, Texture, Text }

    /// <summary>One recorded paint call; equal commands paint equal pixels.</summary>
    private struct Cmd
    {
        public Op Op;
        public HRect R;
        public HColor C;
        /// <summary>Radius, thickness or text size.</summary>
        public float A;
        public Vector2 P, Q;
        public HTexture? Tex;
        public int TexVersion;
        public HRect Uv;
        public string? Text;
        public bool Clipped;
        public HRect Clip;

        public readonly bool Same(in Cmd o) =>
            Op == o.Op && R == o.R && C == o.C && A == o.A && P == o.P && Q == o.Q && ReferenceEquals(Tex, o.Tex)
            && TexVersion == o.TexVersion && Uv == o.Uv && string.Equals(Text, o.Text, StringComparison.Ordinal)
            && Clipped == o.Clipped && (!Clipped || Clip == o.Clip);
    }

    private const int Cell = 32;
    private const uint GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int RlTriangles = 0x0004;

    private readonly Fonts _fonts;
    private readonly TextureCache _textures;
    private readonly Stack<HRect> _clips = new();
    private Cmd[] _cmds = new Cmd[256], _shown = new Cmd[256];
    private int _count, _shownCount;
    private bool _cacheValid;
    private RenderTexture2D _target;
    private bool _targetFailed;
    private bool[] _cells = [];
    private int _cols, _rows;

    public RaylibPainter(Fonts fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Frames whose UI was drawn again (the rest reused the cached picture); for tests and benchmarks.</summary>
    public int Redraws { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        _clips.Clear();
        // a paint that failed half-way may have left commands behind
        Array.Clear(_cmds, 0, _count);
        _count = 0;
    }

    public void End()
    {
        _clips.Clear();
        if (!EnsureTarget())
        {
            // no off-screen target on this GPU: paint straight onto the frame
            Replay(_cmds, _count, cached: false);
            return;
        }
        if (!_cacheValid || !SameAsShown())
        {
            Redraws++;
            (_cmds, _shown) = (_shown, _cmds);
            (_count, _shownCount) = (0, _count);
            Array.Clear(_cmds, 0, _cmds.Length);
            RenderCache();
            _cacheValid = true;
        }
        else
        {
            // keep the textures the cached picture came from alive in the upload cache
            HTexture? last = null;
            for (int i = 0; i < _shownCount; i++)
                if (_shown[i].Tex is { } t && !ReferenceEquals(t, last)) { _textures.Get(t); last = t; }
        }
        Composite();
    }

    private bool SameAsShown()
    {
        if (_count != _shownCount) return false;
        for (int i = 0; i < _count; i++)
            if (!_cmds[i].Same(_shown[i])) return false;
        return true;
    }

    internal static Raylib_cs.Color Rl(HColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private Rectangle Flip(HRect r) => new(r.X, Height - r.Y - r.Height, r.Width, r.Height);
    private Vector2 Flip(Vector2 p) => new(p.X, Height - p.Y);

    private ref Cmd Add(Op op)
    {
        if (_count == _cmds.Length)
        {
            Array.Resize(ref _cmds, _cmds.Length * 2);
            Array.Resize(ref _shown, _cmds.Length);
        }
        ref var c = ref _cmds[_count++];
        c = default;
        c.Op = op;
        if (_clips.Count > 0) { c.Clipped = true; c.Clip = _clips.Peek(); }
        return ref c;
    }

    public void FillRect(HRect r, HColor c)
    {
        if (c.A <= 0f) return;
        ref var k = ref Add(Op.Rect); k.R = r; k.C = c;
    }

    public void FillRoundedRect(HRect r, float radius, HColor c)
    {
        if (c.A <= 0f) return;
        if (radius <= 0f || MathF.Min(r.Width, r.Height) <= 0f) { FillRect(r, c); return; }
        ref var k = ref Add(Op.Rounded); k.R = r; k.C = c; k.A = radius;
    }

    public void StrokeRect(HRect r, float thickness, HColor c)
    {
        if (c.A <= 0f) return;
        ref var k = ref Add(Op.Stroke); k.R = r; k.C = c; k.A = thickness;
    }

    public void FillCircle(Vector2 centre, float radius, HColor c)
    {
        if (c.A <= 0f || radius <= 0f) return;
        ref var k = ref Add(Op.Circle); k.P = centre; k.A = radius; k.C = c;
    }

    public void Line(Vector2 a, Vector2 b, float thickness, HColor c)
    {
        if (c.A <= 0f) return;
        ref var k = ref Add(Op.Line); k.P = a; k.Q = b; k.A = thickness; k.C = c;
    }

    public void DrawTexture(HTexture texture, HRect dest, HRect uv, HColor tint)
    {
        if (tint.A <= 0f) return;
        ref var k = ref Add(Op.Texture); k.Tex = texture; k.TexVersion = texture.Version; k.R = dest; k.Uv = uv; k.C = tint;
    }

    public void DrawText(string text, Vector2 origin, float size, HColor c)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || c.A <= 0f) return;
        ref var k = ref Add(Op.Text); k.Text = text; k.P = origin; k.A = size; k.C = c;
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
        }
        _clips.Push(r);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    private bool EnsureTarget()
    {
        if (_targetFailed || Width <= 0 || Height <= 0) return false;
        if (_target.Id != 0 && _target.Texture.Width == Width && _target.Texture.Height == Height) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(Width, Height);
        _cacheValid = false;
        if (_target.Id != 0 && Raylib.IsRenderTextureValid(_target))
        {
            _cols = (Width + Cell - 1) / Cell;
            _rows = (Height + Cell - 1) / Cell;
            _cells = new bool[_cols * _rows];
            return true;
        }
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _targetFailed = true;
        return false;
    }

    /// <summary>Draws the shown commands into the cache texture and marks the cells they touch.</summary>
    private void RenderCache()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // colour blends as usual, coverage accumulates: the texture ends up premultiplied
        Rlgl.SetBlendFactorsSeparate((int)GlSrcAlpha, (int)GlOneMinusSrcAlpha, (int)GlOne, (int)GlOneMinusSrcAlpha, (int)GlFuncAdd, (int)GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Replay(_shown, _shownCount, cached: true);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Array.Clear(_cells);
        for (int i = 0; i < _shownCount; i++) Mark(Bounds(_shown[i]), _shown[i]);
    }

    /// <summary>Lays the cached UI over the frame, one quad per run of touched cells in a row.</summary>
    private void Composite()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (int row = 0; row < _rows; row++)
        {
            int y = row * Cell, h = Math.Min(Cell, Height - y);
            for (int col = 0; col < _cols; col++)
            {
                if (!_cells[row * _cols + col]) continue;
                int start = col;
                while (col + 1 < _cols && _cells[row * _cols + col + 1]) col++;
                int x = start * Cell, w = Math.Min((col + 1) * Cell, Width) - x;
                // the target's rows run bottom-up
                var src = new Rectangle(x, Height - y - h, w, -h);
                Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(x, y, w, h), Vector2.Zero, 0f, white);
            }
        }
        Raylib.EndBlendMode();
    }

    /// <summary>The screen pixels (y down) a command may touch, before its clip.</summary>
    private Rectangle Bounds(in Cmd c)
    {
        switch (c.Op)
        {
            case Op.Circle:
                return new Rectangle(c.P.X - c.A - 1f, Height - c.P.Y - c.A - 1f, 2f * c.A + 2f, 2f * c.A + 2f);
            case Op.Line:
            {
                float pad = c.A + 1f;
                float x0 = MathF.Min(c.P.X, c.Q.X) - pad, x1 = MathF.Max(c.P.X, c.Q.X) + pad;
                float y0 = MathF.Min(c.P.Y, c.Q.Y) - pad, y1 = MathF.Max(c.P.Y, c.Q.Y) + pad;
                return new Rectangle(x0, Height - y1, x1 - x0, y1 - y0);
            }
            case Op.Text:
            {
                // generous: glyphs may reach past their advance and below the line
                var m = _fonts.Measure(c.Text!, c.A);
                return new Rectangle(c.P.X - c.A, Height - c.P.Y - m.Y - c.A, m.X + 2f * c.A, m.Y + 2f * c.A);
            }
            default:
                var f = Flip(c.R);
                return new Rectangle(f.X - 1f, f.Y - 1f, f.Width + 2f, f.Height + 2f);
        }
    }

    private void Mark(Rectangle b, in Cmd c)
    {
        float x0 = b.X, y0 = b.Y, x1 = b.X + b.Width, y1 = b.Y + b.Height;
        if (c.Clipped)
        {
            var k = Flip(c.Clip);
            x0 = MathF.Max(x0, MathF.Floor(k.X)); y0 = MathF.Max(y0, MathF.Floor(k.Y));
            x1 = MathF.Min(x1, MathF.Ceiling(k.X + k.Width)); y1 = MathF.Min(y1, MathF.Ceiling(k.Y + k.Height));
        }
        int c0 = Math.Max(0, (int)MathF.Floor(x0 / Cell)), c1 = Math.Min(_cols - 1, (int)MathF.Floor(x1 / Cell));
        int r0 = Math.Max(0, (int)MathF.Floor(y0 / Cell)), r1 = Math.Min(_rows - 1, (int)MathF.Floor(y1 / Cell));
        if (x1 <= x0 || y1 <= y0) return;
        for (int r = r0; r <= r1; r++)
            for (int col = c0; col <= c1; col++) _cells[r * _cols + col] = true;
    }

    /// <summary>Draws commands in order; <paramref name="cached"/>: into the single-sampled cache (soft-edged shapes).</summary>
    private void Replay(Cmd[] cmds, int count, bool cached)
    {
        bool clipping = false;
        HRect clip = default;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < count; i++)
        {
            ref var c = ref cmds[i];
            if (c.Clipped != clipping || (c.Clipped && c.Clip != clip))
            {
                if (clipping) Raylib.EndScissorMode();
                clipping = c.Clipped;
                clip = c.Clip;
                if (clipping) Scissor(clip);
            }
            var colour = Rl(c.C);
            switch (c.Op)
            {
                case Op.Rect:
                    Raylib.DrawRectangleRec(Flip(c.R), colour);
                    break;
                case Op.Stroke:
                    Raylib.DrawRectangleLinesEx(Flip(c.R), c.A, colour);
                    break;
                case Op.Rounded:
                    if (cached) SoftRoundedRect(Flip(c.R), c.A, colour);
                    else
                    {
                        float m = MathF.Min(c.R.Width, c.R.Height);
                        Raylib.DrawRectangleRounded(Flip(c.R), Math.Clamp(c.A * 2f / m, 0f, 1f), 8, colour);
                    }
                    break;
                case Op.Circle:
                    if (cached) SoftRoundedRect(new Rectangle(c.P.X - c.A, Height - c.P.Y - c.A, 2f * c.A, 2f * c.A), c.A, colour);
                    else Raylib.DrawCircleV(Flip(c.P), c.A, colour);
                    break;
                case Op.Line:
                    if (cached) SoftLine(Flip(c.P), Flip(c.Q), c.A, colour);
                    else Raylib.DrawLineEx(Flip(c.P), Flip(c.Q), c.A, colour);
                    break;
                case Op.Texture:
                {
                    var t = _textures.Get(c.Tex!);
                    var uv = c.Uv;
                    var src = new Rectangle(uv.X * t.Width, (1f - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
                    Raylib.DrawTexturePro(t, src, Flip(c.R), Vector2.Zero, 0f, colour);
                    break;
                }
                case Op.Text:
                {
                    int lines = 1;
                    foreach (char ch in c.Text!) if (ch == '\n') lines++;
                    // origin is the bottom-left of the text's box in y-up space; raylib wants the top-left
                    _fonts.Draw(c.Text, new Vector2(c.P.X, Height - c.P.Y - lines * c.A), c.A, colour);
                    break;
                }
            }
        }
        if (clipping) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Scissor(HRect r)
    {
        var f = Flip(r);
        Raylib.BeginScissorMode((int)MathF.Floor(f.X), (int)MathF.Floor(f.Y), (int)MathF.Ceiling(f.Width), (int)MathF.Ceiling(f.Height));
    }

    /// <summary>
    /// A rounded rect (a circle when the radius is half of both sides) as a fan inside its outline, less half a pixel,
    /// and a ring fading to nothing half a pixel outside it: the soft edge multisampling would otherwise give.
    /// </summary>
    private static void SoftRoundedRect(Rectangle f, float radius, Raylib_cs.Color c)
    {
        float rad = MathF.Min(radius, MathF.Min(f.Width, f.Height) / 2f);
        int seg = Math.Clamp((int)MathF.Ceiling(rad * 0.6f), 3, 24);
        int n = seg * 4;
        Span<Vector2> centres = [new(f.X + f.Width - rad, f.Y + rad), new(f.X + rad, f.Y + rad), new(f.X + rad, f.Y + f.Height - rad), new(f.X + f.Width - rad, f.Y + f.Height - rad)];
        Span<Vector2> dirs = stackalloc Vector2[n + 4];
        Span<int> corner = stackalloc int[n + 4];
        int k = 0;
        for (int q = 0; q < 4; q++)
            for (int s = 0; s <= seg; s++)
            {
                // corner q sweeps from angle q·90° to (q+1)·90°, screen y down (so up-right first)
                float a = (q + s / (float)seg) * MathF.PI / 2f;
                dirs[k] = new Vector2(MathF.Cos(a), -MathF.Sin(a));
                corner[k++] = q;
            }
        var centre = new Vector2(f.X + f.Width / 2f, f.Y + f.Height / 2f);
        float inner = MathF.Max(0f, rad - 0.5f), outer = rad + 0.5f;
        Rlgl.CheckRenderBatchLimit(k * 9);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlTriangles);
        for (int i = 0; i < k; i++)
        {
            int j = (i + 1) % k;
            var ci = centres[corner[i]]; var cj = centres[corner[j]];
            var ai = ci + dirs[i] * inner; var aj = cj + dirs[j] * inner;
            var bi = ci + dirs[i] * outer; var bj = cj + dirs[j] * outer;
            Tri(centre, aj, ai, c, c, c);
            var clear = new Raylib_cs.Color(c.R, c.G, c.B, (byte)0);
            Tri(ai, aj, bj, c, c, clear);
            Tri(ai, bj, bi, c, clear, clear);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A line as a quad with a one-pixel fade along both long sides.</summary>
    private static void SoftLine(Vector2 a, Vector2 b, float thickness, Raylib_cs.Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0f || thickness <= 0f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        float half = thickness / 2f, inner = MathF.Max(0f, half - 0.5f), outer = half + 0.5f;
        if (thickness < 1f) c = new Raylib_cs.Color(c.R, c.G, c.B, (byte)(c.A * thickness));
        var clear = new Raylib_cs.Color(c.R, c.G, c.B, (byte)0);
        Rlgl.CheckRenderBatchLimit(18);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlTriangles);
        Quad(a + n * inner, b + n * inner, b - n * inner, a - n * inner, c, c);
        Quad(a + n * outer, b + n * outer, b + n * inner, a + n * inner, clear, c);
        Quad(a - n * inner, b - n * inner, b - n * outer, a - n * outer, c, clear);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Two triangles p0 p1 p2 p3; the first two corners take <paramref name="c01"/>, the others <paramref name="c23"/>.</summary>
    private static void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Raylib_cs.Color c01, Raylib_cs.Color c23)
    {
        Tri(p0, p1, p2, c01, c01, c23);
        Tri(p0, p2, p3, c01, c23, c23);
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(c.X, c.Y);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _cacheValid = false;
    }
}
