using System.Numerics;
using HColor = Host.Color;
using HRect = Host.Rect;
using HTexture = Host.Rendering.Texture2D;

namespace Host.Desktop.Rendering;

/// <summary>
/// A frame's UI paint calls as data: recorded each frame, compared with the picture last drawn, and turned into the
/// screen cells that picture covers. It knows nothing of the GPU, so what makes the cached UI stale is tested here.
/// Coordinates are the engine's (y up from the bottom-left); cells count from the top-left, as the screen does.
/// </summary>
internal sealed class UiRecording
{
    public enum Op : byte { Rect, Rounded, Stroke, Circle, Line, Texture, Text }

    /// <summary>One paint call; equal commands paint equal pixels.</summary>
    public struct Cmd
    {
        public Op Op;
        public HRect R;
        public HColor C;
        /// <summary>Radius, thickness or text size.</summary>
        public float A;
        public Vector2 P, Q;
        public HTexture? Tex;
        /// <summary>The texture's version when it was recorded: new pixels in the same texture are a change.</summary>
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

    public const int CellSize = 32;

    private readonly Func<string, float, Vector2> _measure;
    private readonly Stack<HRect> _clips = new();
    private Cmd[] _cmds = new Cmd[256], _shown = new Cmd[256];
    private int _count, _shownCount;
    private bool _shownValid;
    private bool[] _cells = [];

    /// <param name="measure">Text size in pixels (width, height) for a text and a font size; bounds text commands.</param>
    public UiRecording(Func<string, float, Vector2> measure) => _measure = measure;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>This frame's commands so far.</summary>
    public ReadOnlySpan<Cmd> Recorded => _cmds.AsSpan(0, _count);
    /// <summary>The commands of the picture last kept.</summary>
    public ReadOnlySpan<Cmd> Shown => _shown.AsSpan(0, _shownCount);

    /// <summary>Starts a frame's recording; a new screen size forgets the kept picture.</summary>
    public void Begin(int width, int height)
    {
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            Columns = Math.Max(0, (width + CellSize - 1) / CellSize);
            Rows = Math.Max(0, (height + CellSize - 1) / CellSize);
            _cells = new bool[Columns * Rows];
            _shownValid = false;
        }
        _clips.Clear();
        // a paint that failed half-way may have left commands behind
        Array.Clear(_cmds, 0, _count);
        _count = 0;
    }

    /// <summary>The kept picture no longer matches the screen (its target was lost or remade).</summary>
    public void Forget() => _shownValid = false;

    /// <summary>Whether this frame's commands would paint something else than the kept picture.</summary>
    public bool Changed
    {
        get
        {
            if (!_shownValid || _count != _shownCount) return true;
            for (int i = 0; i < _count; i++)
                if (!_cmds[i].Same(_shown[i])) return true;
            return false;
        }
    }

    /// <summary>
    /// What this frame changes against the kept picture, as one rect (y up) that holds every changed command's old
    /// and new pixels, snapped out to whole pixels; false when the whole picture must be drawn again (nothing kept,
    /// or commands came or went). An empty rect means nothing changed.
    /// </summary>
    public bool TryChangedRect(out HRect changed)
    {
        changed = default;
        if (!_shownValid || _count != _shownCount) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < _count; i++)
        {
            if (_cmds[i].Same(_shown[i])) continue;
            foreach (var b in (ReadOnlySpan<HRect>)[Visible(_cmds[i]), Visible(_shown[i])])
            {
                if (b.Width <= 0 || b.Height <= 0) continue;
                x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y); x1 = MathF.Max(x1, b.XMax); y1 = MathF.Max(y1, b.YMax);
            }
        }
        if (x1 <= x0 || y1 <= y0) return true;
        x0 = MathF.Max(0, MathF.Floor(x0)); y0 = MathF.Max(0, MathF.Floor(y0));
        x1 = MathF.Min(Width, MathF.Ceiling(x1)); y1 = MathF.Min(Height, MathF.Ceiling(y1));
        changed = new HRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        return true;
    }

    /// <summary>A command's bounds cut to its clip.</summary>
    public HRect Visible(in Cmd c)
    {
        var b = Bounds(c);
        if (!c.Clipped) return b;
        float x0 = MathF.Max(b.X, MathF.Floor(c.Clip.X)), y0 = MathF.Max(b.Y, MathF.Floor(c.Clip.Y));
        float x1 = MathF.Min(b.XMax, MathF.Ceiling(c.Clip.XMax)), y1 = MathF.Min(b.YMax, MathF.Ceiling(c.Clip.YMax));
        return new HRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>This frame's commands become the kept picture, and the cells they touch are worked out.</summary>
    public void Keep()
    {
        (_cmds, _shown) = (_shown, _cmds);
        (_count, _shownCount) = (0, _count);
        Array.Clear(_cmds);
        _shownValid = true;
        Array.Clear(_cells);
        for (int i = 0; i < _shownCount; i++) Mark(_shown[i]);
    }

    public bool Covers(int column, int row) => _cells[row * Columns + column];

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

    // fully transparent draws leave the picture as it is: they are not recorded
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

    /// <summary>The pixels a command may touch (y up), with a pixel to spare for soft edges and filtering.</summary>
    public HRect Bounds(in Cmd c)
    {
        switch (c.Op)
        {
            case Op.Circle:
                return new HRect(c.P.X - c.A - 1f, c.P.Y - c.A - 1f, 2f * c.A + 2f, 2f * c.A + 2f);
            case Op.Line:
            {
                float pad = c.A + 1f;
                float x0 = MathF.Min(c.P.X, c.Q.X) - pad, x1 = MathF.Max(c.P.X, c.Q.X) + pad;
                float y0 = MathF.Min(c.P.Y, c.Q.Y) - pad, y1 = MathF.Max(c.P.Y, c.Q.Y) + pad;
                return new HRect(x0, y0, x1 - x0, y1 - y0);
            }
            case Op.Text:
            {
                // generous: glyphs may reach past their advance and below the line
                var m = _measure(c.Text!, c.A);
                return new HRect(c.P.X - c.A, c.P.Y - c.A, m.X + 2f * c.A, m.Y + 2f * c.A);
            }
            default:
                return new HRect(c.R.X - 1f, c.R.Y - 1f, c.R.Width + 2f, c.R.Height + 2f);
        }
    }

    private void Mark(in Cmd c)
    {
        var b = Visible(c);
        float x0 = b.X, y0 = b.Y, x1 = b.XMax, y1 = b.YMax;
        x0 = MathF.Max(x0, 0f); y0 = MathF.Max(y0, 0f);
        x1 = MathF.Min(x1, Width); y1 = MathF.Min(y1, Height);
        if (x1 <= x0 || y1 <= y0) return;
        // y up → rows from the top
        int c0 = (int)(x0 / CellSize), c1 = Math.Min(Columns - 1, (int)((x1 - 1e-3f) / CellSize));
        int r0 = (int)((Height - y1) / CellSize), r1 = Math.Min(Rows - 1, (int)((Height - y0 - 1e-3f) / CellSize));
        for (int r = Math.Max(0, r0); r <= r1; r++)
            for (int col = c0; col <= c1; col++) _cells[r * Columns + col] = true;
    }
}
