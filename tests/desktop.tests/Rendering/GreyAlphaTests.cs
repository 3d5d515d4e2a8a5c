/*
 * Feeds small RGBA pixel arrays to the texture cache's packing and checks that it accepts those
 * whose red, green and blue agree in each pixel, and refuses the rest.
 */
using Host.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class GreyAlphaTests
{
    /// <summary>
    /// A null result marks input that must be refused, even when the differing pixel is fully
    /// transparent.
    /// </summary>
    public static TheoryData<string, byte[], byte[]?> Cases => new()
    {
        { "white and black shapes", [255, 255, 255, 200, 0, 0, 0, 90, 128, 128, 128, 255], [255, 200, 0, 90, 128, 255] },
        { "a transparent pixel with colour", [255, 255, 255, 255, 255, 0, 0, 0], null },
        { "one channel off by one", [10, 10, 10, 255, 40, 40, 41, 255], null },
        { "blue only", [0, 0, 255, 255], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_pixels_with_equal_colour_channels_pack_to_grey_and_alpha(string what, byte[] rgba, byte[]? packed)
    {
        _ = what;
        // Four bytes per pixel become two, so 12 bytes pack into 6.
        var ga = new byte[rgba.Length / 2];
        bool grey = TextureCache.TryPackGreyAlpha(rgba, ga);
        Assert.Equal(packed != null, grey);
        if (packed != null) Assert.Equal(packed, ga);
    }
}
