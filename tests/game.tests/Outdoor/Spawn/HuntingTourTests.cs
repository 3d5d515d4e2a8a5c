/*
 * Plays the scripted hunting tour for each variant from the home scene up to a named last moment,
 * then compares the moments reached with the expected list and looks for warnings and errors in
 * the log.
 */
using Game.Scenes;
using Game.Tests.Outdoor;
using Host;

namespace Game.Tests.Outdoor.Spawn;

public class HuntingTourTests
{
    [Theory]
    [InlineData("husky", "home")]
    [InlineData("tiger", "trevive")]
    public void The_tour_plays_every_moment_from_home_without_an_error(string variant, string last)
    {
        using var w = new OutdoorWorldRun(variant);
        // Set before the scene loads, so the tour finds its last moment when it starts.
        w.Host.Engine.Options.Settings["debug.demo"] = HuntingTour.Prefix + last;
        w.Host.LoadScene("GameScene");
        var tour = EngineObject.FindObjectOfType<HuntingTour>()!;
        var moments = variant == "husky" ? HuntingTour.HuskyMoments : HuntingTour.BigCatMoments;
        w.Host.RunUntil(() => tour.Reached.Contains(last), 60 * 120, "the tour's end");
        // Compares order as well as content, so a skipped or repeated moment fails.
        Assert.Equal(moments, tour.Reached);
        // every moment staged what it names
        Assert.Empty(w.Host.Log.Entries.Where(e => e.Level != LogLevel.Info && e.Text.StartsWith("Tour:", StringComparison.Ordinal)).Select(e => e.Text));
        Assert.Empty(w.Errors);
    }
}
