/*
 * Checks the in-memory image operations: flipping, cropping, resizing, thumbnails and the size
 * checks of the constructor. Each test paints a small picture whose pixels reveal where they came
 * from, runs one operation and compares the result with values worked out by hand. TwoBands serves
 * the tests that need a clear top and bottom.
 */
using Host.Imaging;

namespace Host.Tests.Imaging;

public class ImageTests
{
    private static readonly Rgba32 Red = new(255, 0, 0);
    private static readonly Rgba32 Blue = new(0, 0, 255);

    /// <summary>Top half red, bottom half blue, with one marker pixel at the top-left.</summary>
    private static Image TwoBands(int width, int height)
    {
        var image = new Image(width, height);
        // Integer division gives the odd row to the lower band: with height 5, rows 0 and 1 are
        // red and rows 2 to 4 blue.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, y < height / 2 ? Red : Blue);
        image.SetPixel(0, 0, new Rgba32(1, 2, 3, 4));
        return image;
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(3, 5)]   // odd height: the middle row stays
    [InlineData(2000, 3)] // rows wider than the stack buffer
    public void Flip_vertical_swaps_rows(int width, int height)
    {
        Image image = TwoBands(width, height);
        Image flipped = image.FlippedVertically();

        // Samples about seven columns of a wide image (every 285th of 2000) and every column of a
        // narrow one; x = 0 is always among them, so the marker pixel is checked.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x += Math.Max(1, width / 7))
                Assert.Equal(image.GetPixel(x, y), flipped.GetPixel(x, height - 1 - y));
        Assert.Equal(new Rgba32(1, 2, 3, 4), image.GetPixel(0, 0)); // the copy left the original alone

        // Flipping back in place must restore the source, which checks the in-place version
        // against the copying one.
        flipped.FlipVerticalInPlace();
        Assert.Equal(image.Pixels, flipped.Pixels);
    }

    [Fact]
    public void Crop_copies_the_rectangle_and_rejects_one_that_leaves_the_image()
    {
        // Each pixel stores its own coordinates, so a crop taken from the wrong place shows in its
        // colours.
        var image = new Image(6, 5);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 6; x++)
                image.SetPixel(x, y, new Rgba32((byte)x, (byte)y, 9, 255));

        // Rows 1 to 4 end exactly at the bottom edge, which is still allowed.
        Image part = image.Cropped(2, 1, 3, 4);

        Assert.Equal((3, 4), (part.Width, part.Height));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(new Rgba32((byte)(x + 2), (byte)(y + 1), 9, 255), part.GetPixel(x, y));
        // Columns 4 to 6 go one past the last column, 5. The next two cases cover a negative start
        // and an empty width.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.Cropped(4, 0, 3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.Cropped(-1, 0, 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.Cropped(0, 0, 0, 2));
    }

    [Fact]
    public void Resize_interpolates_between_neighbours()
    {
        var image = new Image(2, 1);
        image.SetPixel(0, 0, new Rgba32(0, 0, 0));
        image.SetPixel(1, 0, new Rgba32(200, 100, 40));

        Image wide = image.Resized(4, 1);

        // Pixel centres at 0.125 .. 0.875 of the way: ends clamp, the inner two are 1/4 and 3/4 blends.
        Assert.Equal(new Rgba32(0, 0, 0), wide.GetPixel(0, 0));
        // The centre of target pixel 1 falls at 1.5 * 2 / 4 - 0.5 = 0.25 in source pixels, so red
        // is 0.25 * 200 = 50.
        Assert.Equal(new Rgba32(50, 25, 10), wide.GetPixel(1, 0));
        Assert.Equal(new Rgba32(150, 75, 30), wide.GetPixel(2, 0));
        Assert.Equal(new Rgba32(200, 100, 40), wide.GetPixel(3, 0));
    }

    [Fact]
    public void Resize_keeps_colour_of_opaque_pixels_next_to_transparent_ones()
    {
        var image = new Image(2, 1);
        image.SetPixel(0, 0, new Rgba32(255, 0, 0, 255));
        image.SetPixel(1, 0, new Rgba32(0, 255, 0, 0)); // hidden green must not tint the result

        Rgba32 mid = image.Resized(1, 1).GetPixel(0, 0);

        // Colour is weighted by alpha, so the transparent pixel adds none and red stays 255; alpha
        // itself averages to 127.5 and rounds up to 128.
        Assert.Equal(new Rgba32(255, 0, 0, 128), mid);
    }

    [Fact]
    public void Thumbnail_shrinks_to_fit_keeping_aspect_and_bands()
    {
        Image image = TwoBands(400, 200);

        Image thumb = image.Thumbnail(100, 100);

        // The tighter side decides: 100 / 400 is less than 100 / 200, so both sides shrink to a
        // quarter.
        Assert.Equal((100, 50), (thumb.Width, thumb.Height));
        Assert.Equal(Red, thumb.GetPixel(50, 5));
        Assert.Equal(Blue, thumb.GetPixel(50, 45));
        // A box larger than the image must not enlarge it.
        Assert.Equal((400, 200), (image.Thumbnail(1000, 1000).Width, image.Thumbnail(1000, 1000).Height));
    }

    [Fact]
    public void Wrapping_a_buffer_of_the_wrong_length_is_refused()
    {
        // Nine pixels of four bytes need 36, so 35 is one short.
        Assert.Throws<ArgumentException>(() => new Image(3, 3, new byte[35]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(0, 3));
    }
}
