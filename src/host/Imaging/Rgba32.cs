namespace Host.Imaging;

/// <summary>One 8-bit RGBA pixel, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public Rgba32(byte r, byte g, byte b) : this(r, g, b, 255) { }
}
