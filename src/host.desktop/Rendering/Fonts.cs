using System.Numerics;
using Raylib_cs;

namespace Host.Desktop.Rendering;

/// <summary>
/// The UI font at a few raster sizes (DejaVu Sans from the system, or raylib's built-in font), so text of any size is
/// drawn from the nearest larger atlas and stays crisp. Text is laid out glyph by glyph: nothing is allocated per call.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private static readonly int[] s_sizes = [18, 36, 72];
    /// <summary>A large raster of the characters big labels use (digits, signs, Latin letters), so text up to ~200 px stays crisp.</summary>
    private const int BigSize = 160;
    private const float BigFrom = 76f;
    private const int IconRaster = 128;
    private readonly Font[] _fonts;
    private readonly bool _owned;
    private Font _big;
    private bool _hasBig;
    private readonly HashSet<int> _bigSet = new();
    private readonly Dictionary<int, Texture2D> _icons = new();

    public bool IsTrueType => _owned;

    public Fonts(string? path = null)
    {
        path ??= DejaVuPath;
        _fonts = new Font[s_sizes.Length];
        if (File.Exists(path))
        {
            var cps = Codepoints();
            bool ok = true;
            for (int i = 0; i < s_sizes.Length; i++)
            {
                _fonts[i] = Raylib.LoadFontEx(path, s_sizes[i], cps, cps.Length);
                if (_fonts[i].GlyphCount == 0 || _fonts[i].Texture.Id == 0) { ok = false; break; }
                Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (ok)
            {
                _owned = true;
                LoadBig(path);
                LoadIcons();
                return;
            }
            for (int i = 0; i < _fonts.Length; i++) if (_fonts[i].Texture.Id != 0) Raylib.UnloadFont(_fonts[i]);
        }
        var def = Raylib.GetFontDefault();
        for (int i = 0; i < _fonts.Length; i++) _fonts[i] = def;
        LoadIcons();
    }

    private void LoadBig(string path)
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        foreach (char c in "×÷−–") cps.Add(c);
        var arr = cps.ToArray();
        _big = Raylib.LoadFontEx(path, BigSize, arr, arr.Length);
        if (_big.GlyphCount == 0 || _big.Texture.Id == 0) return;
        Raylib.SetTextureFilter(_big.Texture, TextureFilter.Bilinear);
        _hasBig = true;
        foreach (int c in arr) _bigSet.Add(c);
    }

    /// <summary>The inline icons, each rasterised once from its shape.</summary>
    private unsafe void LoadIcons()
    {
        foreach (int cp in Host.UI.IconGlyphs.Codepoints)
        {
            var img = new Host.Imaging.Image(IconRaster, IconRaster);
            Host.UI.Sdf.Rasterize(img, 0, 0, IconRaster, IconRaster, Host.UI.IconGlyphs.Shape(cp)!);
            fixed (byte* data = img.Pixels)
            {
                var rimg = new Raylib_cs.Image { Data = data, Width = IconRaster, Height = IconRaster, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(rimg);
                if (tex.Id == 0) continue;
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                _icons[cp] = tex;
            }
        }
    }

    /// <summary>The raster for <paramref name="text"/> at <paramref name="pixelSize"/>: the big one when the text is large and it holds every character.</summary>
    private Font For(float pixelSize, string text)
    {
        if (_hasBig && pixelSize > BigFrom)
        {
            bool all = true;
            for (int i = 0; i < text.Length && all; i++)
            {
                int cp = NextCodepoint(text, ref i);
                all = cp == '\n' || _bigSet.Contains(cp) || _icons.ContainsKey(cp);
            }
            if (all) return _big;
        }
        return For(pixelSize);
    }

    /// <summary>ASCII, Latin-1 (× and ÷ among them) and the symbols the game's labels use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "–—‘’“”•…€←↑→↓↺↻∞−√≠≤≥■□▲▶▼◀●○◆★☆☀☁☂☺♠♣♥♦♪♫✓✔✕✖✗✘❤⚙⏸⏵⏹🔊")
            if (!char.IsSurrogate(c)) list.Add(c);
        return list.ToArray();
    }

    public Font For(float pixelSize)
    {
        for (int i = 0; i < s_sizes.Length; i++)
            if (s_sizes[i] >= pixelSize * 0.95f) return _fonts[i];
        return _fonts[^1];
    }

    private static float Spacing(float size) => 0f * size;

    public Vector2 Measure(string text, float size)
    {
        var font = For(size, text);
        float scale = size / font.BaseSize;
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += (_icons.ContainsKey(cp) ? size : Advance(font, cp) * scale) + Spacing(size);
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines * size);
    }

    /// <summary>Draws text with its top-left at <paramref name="topLeft"/> (raylib screen coordinates).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color colour)
    {
        var font = For(size, text);
        float scale = size / font.BaseSize;
        float x = topLeft.X, y = topLeft.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { x = topLeft.X; y += size; continue; }
            if (_icons.TryGetValue(cp, out var icon))
            {
                Raylib.DrawTexturePro(icon, new Rectangle(0, 0, IconRaster, IconRaster), new Rectangle(MathF.Round(x), MathF.Round(y), size, size), Vector2.Zero, 0f, colour);
                x += size + Spacing(size);
                continue;
            }
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, colour);
            x += Advance(font, cp) * scale + Spacing(size);
        }
    }

    internal static unsafe float Advance(Font font, int cp)
    {
        int gi = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[gi];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;
    }

    internal static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    public void Dispose()
    {
        foreach (var t in _icons.Values) Raylib.UnloadTexture(t);
        _icons.Clear();
        if (!_owned) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
        if (_hasBig) Raylib.UnloadFont(_big);
    }
}
