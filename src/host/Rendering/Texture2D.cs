using Host.Imaging;

namespace Host.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>
/// A texture whose pixels live in managed memory. The desktop host uploads it on first use and again whenever
/// <see cref="Version"/> changes (after <see cref="Apply"/>), so procedural textures can be edited at run time.
/// </summary>
public sealed partial class Texture2D : EngineObject
{
    public Texture2D(int width, int height) : this(new Image(width, height)) { }

    public Texture2D(Image image)
    {
        Image = image;
        Name = "Texture2D";
    }

    public override string Name { get; set; } = "";

    public Image Image { get; private set; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;
    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Replace"/>; renderers re-upload when it changes.</summary>
    public int Version { get; private set; }

    public Rgba32 GetPixel(int x, int y) => Image.GetPixel(x, y);
    public void SetPixel(int x, int y, Rgba32 c) => Image.SetPixel(x, y, c);
    public void Apply() => Version++;

    public void Replace(Image image)
    {
        Image = image;
        Version++;
    }
}
