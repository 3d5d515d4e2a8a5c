/*
 * Runs the game executable once per weather and hour and compares the mean colour of a patch of
 * sky between the screenshots. The comparisons are mostly relative to the clear noon picture, so
 * they tolerate small changes in the palette.
 */
using Host.Imaging;

namespace App.Tests;

/// <summary>The outdoor sky as the real executable draws it: the hour and the weather show in the picture.</summary>
[Collection(WindowCollection.Name)]
public class WeatherScreenshotTests
{
    private static (double r, double g, double b) Sky(string weather, string hour)
    {
        using var dir = new TempDir();
        string file = dir.File("sky.png");
        var r = AppRunner.Run(["--scene", "OutDoor", "--no-audio", "--frames", "20", "--screenshot", file, "--data-dir", dir.File("data"),
            "--weather", weather, "--hour", hour], window: true);
        Assert.True(r.ExitCode == 0, r.ToString());
        var img = ImageCodec.Decode(File.ReadAllBytes(file));
        // a strip of sky above the park, clear of the buttons
        double sr = 0, sg = 0, sb = 0;
        int n = 0;
        // In a 1280 by 720 picture this is rows 0 to 39 and columns 640 to 895, 10240 pixels.
        for (int y = 0; y < img.Height / 18; y++)
            for (int x = img.Width * 5 / 10; x < img.Width * 7 / 10; x++)
            {
                var p = img.GetPixel(x, y);
                sr += p.R; sg += p.G; sb += p.B;
                n++;
            }
        // Channel sums become means from 0 to 1, the scale the 0.15 margin below is written in.
        return (sr / n / 255, sg / n / 255, sb / n / 255);
    }

    [WindowFact]
    public void The_sky_is_blue_at_noon_dark_at_night_and_grey_in_heavy_rain()
    {
        var noon = Sky("Clear", "12");
        var night = Sky("Clear", "23");
        var rain = Sky("Heavy Rain", "12");
        Assert.True(noon.b > noon.r + 0.15, $"noon sky {noon}");
        Assert.True(night.r + night.g + night.b < (noon.r + noon.g + noon.b) * 0.5, $"night {night} noon {noon}");
        // Greyness is measured as a small gap between blue and red. The first assertion already
        // put the noon gap above 0.15, so the bound here is positive.
        Assert.True(rain.b - rain.r < (noon.b - noon.r) * 0.5, $"rain {rain} noon {noon}");
    }
}
