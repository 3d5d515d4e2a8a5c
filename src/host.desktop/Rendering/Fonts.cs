using System.Numerics;
using Raylib_cs;

namespace Host.Desktop.Rendering;

/// <summary>
/// The UI font at a few raster sizes (DejaVu Sans from the system, or raylib's built-in font), so text of any size is
/// drawn from the nearest larger atlas and stays crisp. Text is laid out glyph by glyph: nothing is allocated per call.
/// A raster is made the first time text of its size is drawn or measured, and only its GPU atlas is kept, so a screen
/// holds the sizes it shows.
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
    private readonly bool[] _loaded;
    private readonly string? _path;
    private readonly bool _owned;
    private Font _big;
    private bool _bigTried, _hasBig;
    private readonly HashSet<int> _bigSet = new();
    private readonly Dictionary<int, Texture2D> _icons = new();

    public bool IsTrueType => _owned;

    public Fonts(string? path = null)
    {
        path ??= DejaVuPath;
        _fonts = new Font[s_sizes.Length];
        _loaded = new bool[s_sizes.Length];
        if (File.Exists(path))
        {
            // the smallest raster at once: it tells whether the file is a usable font
            var small = Load(path, s_sizes[0], Codepoints());
            if (small is { } f)
            {
                _fonts[0] = f;
                _loaded[0] = true;
                _owned = true;
                _path = path;
                foreach (int c in BigCodepoints()) _bigSet.Add(c);
                LoadIcons();
                return;
            }
        }
        var def = Raylib.GetFontDefault();
        for (int i = 0; i < _fonts.Length; i++) _fonts[i] = def;
        Array.Fill(_loaded, true);
        _bigTried = true;
        LoadIcons();
    }

    /// <summary>
    /// One raster of the font, filtered, without the per-glyph images raylib keeps beside its atlas (text is drawn
    /// from the atlas alone); null when the file gives no glyphs.
    /// </summary>
    private static unsafe Font? Load(string path, int size, int[] cps)
    {
        var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    private Font Raster(int i)
    {
        if (_loaded[i]) return _fonts[i];
        _loaded[i] = true;
        // a raster that cannot be made falls back to the next smaller one, drawn scaled up
        _fonts[i] = Load(_path!, s_sizes[i], Codepoints()) ?? Raster(i - 1);
        return _fonts[i];
    }

    private bool HasBig()
    {
        if (_bigTried) return _hasBig;
        _bigTried = true;
        var cps = BigCodepoints();
        if (Load(_path!, BigSize, cps) is not { } big) return false;
        _big = big;
        _hasBig = true;
        return true;
    }

    private static int[] BigCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        foreach (char c in "×÷−–") cps.Add(c);
        return cps.ToArray();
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
        if (pixelSize > BigFrom && _bigSet.Count > 0)
        {
            bool all = true;
            for (int i = 0; i < text.Length && all; i++)
            {
                int cp = NextCodepoint(text, ref i);
                all = cp == '\n' || _bigSet.Contains(cp) || _icons.ContainsKey(cp);
            }
            if (all && HasBig()) return _big;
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
            if (s_sizes[i] >= pixelSize * 0.95f) return Raster(i);
        return Raster(s_sizes.Length - 1);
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
        // a raster that fell back shares the smaller one's atlas
        var unloaded = new HashSet<uint>();
        for (int i = 0; i < _fonts.Length; i++)
            if (_loaded[i] && unloaded.Add(_fonts[i].Texture.Id)) Raylib.UnloadFont(_fonts[i]);
        if (_hasBig) Raylib.UnloadFont(_big);
    }
}
