using System.Numerics;
using Host.UI;
using Raylib_cs;
using HColor = Host.Color;
using HRect = Host.Rect;
using HTexture = Host.Rendering.Texture2D;
using Op = Host.Desktop.Rendering.UiRecording.Op;

namespace Host.Desktop.Rendering;

/// <summary>
/// Paints the screen-space UI with raylib; flips the engine's y-up coordinates once, here.
/// <para>
/// The UI is retained: a frame's paint calls are recorded, and only when they differ from the last frame's are they
/// drawn again, into a window-sized texture that holds the UI with premultiplied alpha. Every frame then lays that
/// texture over the world in a few pixel-aligned quads that cover only the cells the UI touched. Under a software
/// renderer this matters: hundreds of small blended quads (glyphs, nine-slices) at 4× multisampling cost more than
/// the 3D scene's meshes, while a cached UI costs one layer of whole pixels. The texture has no multisampling, so the
/// round shapes carry their own one-pixel soft edge. A UI that changes frame after frame (a live counter, a tween) is
/// painted straight onto the frame instead, and cached again once it holds still.
/// </para>
/// </summary>
internal sealed class RaylibPainter : IUiPainter, IDisposable
{
    private const uint GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int RlTriangles = 0x0004;

    private readonly Fonts _fonts;
    private readonly TextureCache _textures;
    private readonly UiRecording _rec;
    /// <summary>Frames in a row with a changed UI after which it is painted live instead of through the cache.</summary>
    private const int LiveAfter = 3;
    private int _changedRun;
    private bool _cacheStale;
    private RenderTexture2D _target;
    private bool _targetFailed;

    public RaylibPainter(Fonts fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
        _rec = new UiRecording(fonts.Measure);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Frames whose UI was drawn again (the rest reused the cached picture); for benchmarks.</summary>
    public int Redraws { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        _rec.Begin(width, height);
    }

    public void End()
    {
        if (!EnsureTarget())
        {
            // no off-screen target on this GPU: paint straight onto the frame
            Replay(_rec.Recorded, cached: false);
            return;
        }
        bool whole = !_rec.TryChangedRect(out var changed);
        bool moved = whole || (changed.Width > 0 && changed.Height > 0);
        _changedRun = moved ? _changedRun + 1 : 0;
        if (moved && _changedRun >= LiveAfter)
        {
            // a UI that changes frame after frame gains nothing from the cache: drawing into it splits the
            // renderer's frame in two, so it is painted straight onto the frame until it holds still again
            _rec.Keep();
            _cacheStale = true;
            Replay(_rec.Shown, cached: false);
            return;
        }
        if (whole || _cacheStale)
        {
            Redraws++;
            _rec.Keep();
            RenderCache(null);
            _cacheStale = false;
        }
        else if (moved)
        {
            // only the changed part is cleared and drawn again, by the commands that reach into it
            Redraws++;
            _rec.Keep();
            RenderCache(changed);
        }
        else
        {
            // keep the textures the cached picture came from alive in the upload cache
            HTexture? last = null;
            foreach (ref readonly var c in _rec.Shown)
                if (c.Tex is { } t && !ReferenceEquals(t, last)) { _textures.Get(t); last = t; }
        }
        Composite();
    }

    internal static Raylib_cs.Color Rl(HColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private Rectangle Flip(HRect r) => new(r.X, Height - r.Y - r.Height, r.Width, r.Height);
    private Vector2 Flip(Vector2 p) => new(p.X, Height - p.Y);

    public void FillRect(HRect r, HColor c) => _rec.FillRect(r, c);
    public void FillRoundedRect(HRect r, float radius, HColor c) => _rec.FillRoundedRect(r, radius, c);
    public void StrokeRect(HRect r, float thickness, HColor c) => _rec.StrokeRect(r, thickness, c);
    public void FillCircle(Vector2 centre, float radius, HColor c) => _rec.FillCircle(centre, radius, c);
    public void Line(Vector2 a, Vector2 b, float thickness, HColor c) => _rec.Line(a, b, thickness, c);
    public void DrawTexture(HTexture texture, HRect dest, HRect uv, HColor tint) => _rec.DrawTexture(texture, dest, uv, tint);
    public void DrawText(string text, Vector2 origin, float size, HColor c) => _rec.DrawText(text, origin, size, c);

    public Vector2 MeasureText(string text, float size) => string.IsNullOrEmpty(text) ? Vector2.Zero : _fonts.Measure(text, size);

    public void PushClip(HRect r) => _rec.PushClip(r);

    public void PopClip() => _rec.PopClip();

    private bool EnsureTarget()
    {
        if (_targetFailed || Width <= 0 || Height <= 0) return false;
        if (_target.Id != 0 && _target.Texture.Width == Width && _target.Texture.Height == Height) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = ColourOnlyTarget(Width, Height);
        _rec.Forget();
        if (_target.Id != 0) return true;
        _target = default;
        _targetFailed = true;
        return false;
    }

    /// <summary>A render target with a colour texture and no depth buffer: the UI needs none, and it saves its memory.</summary>
    private static unsafe RenderTexture2D ColourOnlyTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return t;
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = t.Texture.Id != 0 && Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (ok) return t;
        if (t.Texture.Id != 0) Rlgl.UnloadTexture(t.Texture.Id);
        Rlgl.UnloadFramebuffer(t.Id);
        return default;
    }

    /// <summary>Draws the kept commands into the cache texture, all of it or only <paramref name="part"/> (y up).</summary>
    private void RenderCache(HRect? part)
    {
        Raylib.BeginTextureMode(_target);
        if (part is { } p) Scissor(p);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        if (part != null) Raylib.EndScissorMode();
        // colour blends as usual, coverage accumulates: the texture ends up premultiplied
        Rlgl.SetBlendFactorsSeparate((int)GlSrcAlpha, (int)GlOneMinusSrcAlpha, (int)GlOne, (int)GlOneMinusSrcAlpha, (int)GlFuncAdd, (int)GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Replay(_rec.Shown, cached: true, part);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Lays the cached UI over the frame, one quad per run of covered cells in a row.</summary>
    private void Composite()
    {
        const int Cell = UiRecording.CellSize;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (int row = 0; row < _rec.Rows; row++)
        {
            int y = row * Cell, h = Math.Min(Cell, Height - y);
            for (int col = 0; col < _rec.Columns; col++)
            {
                if (!_rec.Covers(col, row)) continue;
                int start = col;
                while (col + 1 < _rec.Columns && _rec.Covers(col + 1, row)) col++;
                int x = start * Cell, w = Math.Min((col + 1) * Cell, Width) - x;
                // the target's rows run bottom-up
                var src = new Rectangle(x, Height - y - h, w, -h);
                Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(x, y, w, h), Vector2.Zero, 0f, white);
            }
        }
        Raylib.EndBlendMode();
    }

    /// <summary>Draws commands in order; <paramref name="cached"/>: into the single-sampled cache (soft-edged shapes).</summary>
    private void Replay(ReadOnlySpan<UiRecording.Cmd> cmds, bool cached, HRect? part = null)
    {
        bool clipping = false;
        HRect clip = default;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var c in cmds)
        {
            bool wantClip = c.Clipped || part != null;
            var want = c.Clipped ? c.Clip : part.GetValueOrDefault();
            if (c.Clipped && part is { } lim) want = Intersect(want, lim);
            if (part is { } only && !Overlaps(_rec.Visible(c), only)) continue;
            if (wantClip != clipping || (wantClip && want != clip))
            {
                if (clipping) Raylib.EndScissorMode();
                clipping = wantClip;
                clip = want;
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

    private static HRect Intersect(HRect a, HRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        return new HRect(x0, y0, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x0), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y0));
    }

    private static bool Overlaps(HRect a, HRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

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
        _rec.Forget();
    }
}
