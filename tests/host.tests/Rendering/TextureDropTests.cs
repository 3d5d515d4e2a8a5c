/*
 * Checks textures that can give up their pixels and draw them again. A Texture2D built with a
 * redraw function may drop its pixels; the next read of Image calls the function and holds the
 * result. Editing such a texture ends this, since a redraw would lose the edit. DropPixels returns
 * the bytes given up, or 0 when the pixels have to stay.
 */
using System.Numerics;
using Host.Imaging;
using Host.Rendering;
using Host.UI;

namespace Host.Tests.Rendering;

public class TextureDropTests
{
    /// <summary>
    /// Colours depend on both x and y, so swapped or shifted pixels show: (3, 2) gives red 3 * 7 =
    /// 21 and green 2 * 5 = 10.
    /// </summary>
    private static Image Gradient(int w, int h)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) img.SetPixel(x, y, new Rgba32((byte)(x * 7), (byte)(y * 5), 9, 200));
        return img;
    }

    [Fact]
    public void A_redrawable_texture_reads_the_same_pixels_after_dropping_them()
    {
        int draws = 0;
        var tex = new Texture2D(Gradient(16, 8), () => { draws++; return Gradient(16, 8); });
        var before = tex.Image.Pixels.ToArray();

        // Four bytes a pixel: 16 * 8 * 4 = 512.
        Assert.Equal(16L * 8 * 4, tex.DropPixels());
        Assert.False(tex.HoldsPixels);
        Assert.Equal((16, 8), (tex.Width, tex.Height)); // the size needs no pixels
        Assert.Equal(0, draws);
        Assert.Equal(before, tex.Image.Pixels);
        Assert.Equal(new Rgba32(21, 10, 9, 200), tex.GetPixel(3, 2));
        // Two reads but one draw: the first brought the pixels back and GetPixel used them.
        Assert.Equal(1, draws);
        Assert.Equal(16L * 8 * 4, tex.DropPixels()); // held again, so it can drop again
    }

    /// <summary>
    /// Apply changes no pixel and Replace brings the same gradient, yet both count as edits.
    /// </summary>
    public static TheoryData<string, Action<Texture2D>> Edits => new()
    {
        { "SetPixel", t => t.SetPixel(1, 1, new Rgba32(1, 2, 3, 4)) },
        { "Apply", t => t.Apply() },
        { "Replace", t => t.Replace(Gradient(16, 8)) },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_texture_keeps_its_pixels(string what, Action<Texture2D> edit)
    {
        // The name only labels the case in the test results.
        _ = what;
        var tex = new Texture2D(Gradient(16, 8), () => Gradient(16, 8));
        edit(tex);
        var edited = tex.Image.Pixels.ToArray();
        Assert.Equal(0, tex.DropPixels());
        Assert.True(tex.HoldsPixels);
        Assert.Equal(edited, tex.Image.Pixels);
    }

    [Fact]
    public void Ordinary_textures_never_drop_their_pixels()
    {
        var tex = new Texture2D(Gradient(4, 4));
        Assert.Equal(0, tex.DropPixels());
        Assert.True(tex.HoldsPixels);
    }

    [Fact]
    public void A_redraw_of_another_size_is_refused()
    {
        var tex = new Texture2D(Gradient(16, 8), () => Gradient(8, 8));
        // The drop itself succeeds; the wrong size is found only when the next read redraws.
        tex.DropPixels();
        Assert.Throws<InvalidOperationException>(() => tex.Image);
    }

    [Fact]
    public void Atlases_drawn_in_code_redraw_their_pixels_and_those_with_copied_images_keep_them()
    {
        var drawn = new UIAtlasBuilder()
            .AddShape("Dot", 32, p => Sdf.Circle(p, Vector2.Zero, 0.9f))
            .AddPixels("Ramp", 8, 8, (x, y) => new Rgba32((byte)(x * 30), (byte)(y * 30), 0, 255))
            .Build();
        // Copied before the drop, to compare with the redrawn atlas.
        var pixels = drawn.Texture.Image.Pixels.ToArray();
        Assert.True(drawn.Texture.DropPixels() > 0);
        Assert.Equal(pixels, drawn.Texture.Image.Pixels);

        // A copied picture has no drawing function to run again, so the whole atlas has to keep
        // its pixels.
        var copied = new UIAtlasBuilder().AddImage("Picture", Gradient(16, 8)).Build();
        Assert.Equal(0, copied.Texture.DropPixels());
        Assert.True(copied.Texture.HoldsPixels);
    }
}
