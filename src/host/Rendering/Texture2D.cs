using Host.Imaging;

namespace Host.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>
/// A texture whose pixels live in managed memory. The desktop host uploads it on first use and again whenever
/// <see cref="Version"/> changes (after <see cref="Apply"/>), so procedural textures can be edited at run time.
/// A texture made with a redraw (the atlases drawn in code) may drop its pixels once uploaded and draws them again
/// when something reads them; editing it makes it an ordinary texture that keeps its pixels.
/// </summary>
public sealed partial class Texture2D : EngineObject
{
    private Image? _image;
    private Func<Image>? _redraw;
    private readonly Lock _pixels = new();

    public Texture2D(int width, int height) : this(new Image(width, height)) { }

    public Texture2D(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        _image = image;
        Width = image.Width;
        Height = image.Height;
        Name = "Texture2D";
    }

    /// <summary>
    /// A texture whose pixels <paramref name="redraw"/> can make again, the same each time (same size as
    /// <paramref name="image"/>), so the CPU copy may be dropped after upload (<see cref="DropPixels"/>).
    /// </summary>
    public Texture2D(Image image, Func<Image> redraw) : this(image)
    {
        ArgumentNullException.ThrowIfNull(redraw);
        _redraw = redraw;
    }

    public override string Name { get; set; } = "";

    /// <summary>The pixels; drawn again first if they were dropped.</summary>
    public Image Image
    {
        get
        {
            var image = _image;
            if (image != null) return image;
            lock (_pixels)
            {
                if (_image != null) return _image;
                var drawn = _redraw!();
                if (drawn.Width != Width || drawn.Height != Height)
                    throw new InvalidOperationException($"texture '{Name}' was redrawn at {drawn.Width}x{drawn.Height}, not {Width}x{Height}");
                return _image = drawn;
            }
        }
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;
    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Replace"/>; renderers re-upload when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the CPU pixels are held now (false after <see cref="DropPixels"/> until they are read).</summary>
    public bool HoldsPixels => _image != null;

    /// <summary>
    /// Lets go of the CPU pixels of a texture made with a redraw (a GPU copy holds them); returns the bytes freed,
    /// 0 for a texture that must keep its pixels.
    /// </summary>
    public long DropPixels()
    {
        lock (_pixels)
        {
            if (_redraw == null || _image == null) return 0;
            long bytes = _image.Pixels.LongLength;
            _image = null;
            return bytes;
        }
    }

    public Rgba32 GetPixel(int x, int y) => Image.GetPixel(x, y);

    public void SetPixel(int x, int y, Rgba32 c)
    {
        var image = Edited();
        image.SetPixel(x, y, c);
    }

    public void Apply()
    {
        Edited();
        Version++;
    }

    public void Replace(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        lock (_pixels)
        {
            _redraw = null;
            _image = image;
            Width = image.Width;
            Height = image.Height;
        }
        Version++;
    }

    // edited pixels differ from what the redraw makes: from now on they are kept
    private Image Edited()
    {
        var image = Image;
        lock (_pixels) _redraw = null;
        return image;
    }
}
