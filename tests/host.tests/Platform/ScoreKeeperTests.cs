/*
 * Checks the static score and sound helpers, each test inside its own headless host with
 * preferences held in memory.
 */
using Host.Platform;
using Host.Testing;

namespace Host.Tests.Platform;

public class ScoreKeeperTests
{
    [Fact]
    public void Best_score_is_read_on_reset_and_saved_only_when_beaten()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        Prefs.SetInt("HIGHSCORE", 5);
        // Reset reads the stored best, so the preference has to be written first.
        ScoreKeeper.Reset();
        Assert.Equal((0, 5), (ScoreKeeper.Score, ScoreKeeper.BestScore));

        ScoreKeeper.Add(3);
        Prefs.SetInt("HIGHSCORE", 99); // not touched while the run is below the best
        ScoreKeeper.Add(1);
        Assert.Equal(99, Prefs.GetInt("HIGHSCORE"));
        // The score goes from 4 to 6 and passes the best of 5 held in memory, not the stored 99,
        // so 6 is written over the 99.
        ScoreKeeper.Add(2);
        Assert.Equal((6, 6), (ScoreKeeper.Score, ScoreKeeper.BestScore));
        Assert.Equal(6, Prefs.GetInt("HIGHSCORE"));

        ScoreKeeper.Reset();
        Assert.Equal((0, 6), (ScoreKeeper.Score, ScoreKeeper.BestScore));
    }

    [Fact]
    public void Sound_player_plays_a_set_clip_once_and_skips_a_missing_one()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        SoundPlayer.Play(SoundPlayer.Effect.Jump);
        Assert.Null(GameObject.Find("SoundPlayer"));
        SoundPlayer.SetClip(SoundPlayer.Effect.GameOver, Host.Audio.AudioClip.Create("over", 441, 1, 44100));
        SoundPlayer.Play(SoundPlayer.Effect.GameOver);
        var source = GameObject.Find("SoundPlayer")!.GetComponent<Host.Audio.AudioSource>()!;
        Assert.True(source.IsPlaying);
        // Played is 2 although only one call had a clip: the skipped Jump is counted too.
        Assert.Equal((2, SoundPlayer.Effect.GameOver), (SoundPlayer.Played, SoundPlayer.Last));
    }
}
