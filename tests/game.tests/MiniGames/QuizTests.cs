/*
 * Runs the arithmetic quiz in its real "GameMath" scene on a headless host and checks its
 * questions, scoring, time bar, sound switch and exits. Start builds a MiniGameWorld, loads the
 * scene and, unless told otherwise, begins play; the sound tests build the world themselves. Tests
 * then act through the controller or through simulated keys and taps. Time passes only when the
 * host is stepped, so the RunFor and Step calls between answers decide how far apart those answers
 * count as being.
 */
using Game.MiniGames.Quiz;
using Game.Scenes;
using Host;
using Host.Audio;

namespace Game.Tests.MiniGames;

public class QuizTests
{
    /// <summary>
    /// The world is handed back still open, so the caller has to dispose it, which the tests do
    /// with a using on the first tuple item. Passing play as false leaves the start menu up for
    /// tests that begin the run themselves.
    /// </summary>
    private static (MiniGameWorld w, GameMathScene.Handles h) Start(int seed = 12345, bool play = true)
    {
        var w = new MiniGameWorld(seed: seed);
        var h = w.Load<GameMathScene.Handles>("GameMath");
        if (play) h.Controller.StartPlay();
        return (w, h);
    }

    [Fact]
    public void Level_one_asks_additions_of_small_numbers_with_one_right_button_among_four_different_answers()
    {
        var (w, h) = Start();
        using var _ = w;
        var c = h.Controller;
        for (int i = 0; i < 300; i++)
        {
            c.Generate();
            Assert.Equal('+', c.Sign);
            // A may be 0 but B starts at 1, so the sum is at least 1 and the right answer is never
            // zero.
            Assert.InRange(c.A, 0, 9);
            Assert.InRange(c.B, 1, 9);
            Assert.True(c.Right >= 1);
            var texts = c.answers.Select(a => a.Text).ToList();
            Assert.Equal(4, texts.Distinct().Count());
            Assert.Equal(c.Right.ToString(System.Globalization.CultureInfo.InvariantCulture), texts[c.trueID]);
            Assert.Equal(1, texts.Count(t => t == texts[c.trueID]));
            // The expression is written without spaces, so 3 and 4 read "3+4".
            Assert.Equal(c.A.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+" + c.B.ToString(System.Globalization.CultureInfo.InvariantCulture), c.expression!.Text);
        }
    }

    /// <summary>
    /// With 0 + 4 the right answer is 4, and one of the four buttons must read 8. The extra choice
    /// keeps the answers different when the first operand adds nothing.
    /// </summary>
    [Fact]
    public void A_zero_first_operand_offers_twice_the_answer_instead_of_the_answer_again()
    {
        var (w, h) = Start();
        using var _ = w;
        var c = h.Controller;
        int seen = 0;
        // Stops after five questions with a zero operand or after 2000 draws, whichever comes
        // first. The check on seen after the loop keeps the test from passing without having met
        // such a question.
        for (int i = 0; i < 2000 && seen < 5; i++)
        {
            c.Generate();
            if (c.A != 0) continue;
            seen++;
            Assert.Contains(c.answers, a => a.Text == (2 * c.Right).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(seen > 0);
    }

    [Fact]
    public void From_level_two_all_four_operations_appear_and_divisions_stay_within_one_to_four()
    {
        var (w, h) = Start();
        using var _ = w;
        var c = h.Controller;
        // Setting the level directly skips the points that would be needed to reach it; Generate
        // reads it for the next question.
        c.currentLevel = 2;
        var signs = new HashSet<char>();
        for (int i = 0; i < 400; i++)
        {
            c.Generate();
            signs.Add(c.Sign);
            Assert.Equal(4, c.answers.Select(a => a.Text).Distinct().Count());
            // Answers must be whole numbers without a decimal comma, and negative ones use the
            // plain hyphen rather than the typographic minus sign.
            Assert.DoesNotContain(c.answers, a => a.Text.Contains(',', StringComparison.Ordinal) || a.Text.Contains('−', StringComparison.Ordinal));
            if (c.Sign != '÷') continue;
            Assert.InRange(c.B, 1, 4);
            Assert.InRange(c.Right, 1, 4);
            Assert.InRange(c.A, 1, 16);
            // Proves the division is exact. A question such as 7 ÷ 2 would fail, since 2 ×
            // (int)3.5 is 6 and not 7. The largest dividend is 4 × 4 = 16.
            Assert.Equal(c.A, c.B * (int)c.Right);
        }
        Assert.Equal(new HashSet<char> { '+', '-', '×', '÷' }, signs);
    }

    [Fact]
    public void The_level_rises_at_fifty_three_hundred_five_hundred_eight_hundred_and_fifteen_hundred_one_step_per_answer()
    {
        var (w, h) = Start();
        using var _ = w;
        var c = h.Controller;
        // Holds the score right after each answer that raised the level. Five answers of 10 reach
        // 50, thirteen of 20 reach 310, seven of 30 reach 520, seven of 40 reach 800 and fourteen
        // of 50 reach 1500.
        var rises = new List<int>();
        while (c.score < 1600)
        {
            int before = c.currentLevel;
            // No frame runs inside this loop, so the last answer time is pushed back by hand;
            // otherwise each answer after the first would count as too quick.
            c.lastTime = -10f;
            c.CheckAnswer(c.trueID);
            Assert.True(c.currentLevel - before <= 1);
            if (c.currentLevel > before) rises.Add(c.score);
        }
        // points per answer are 10 × level, so each rise comes at the first score at or past 50, 300, 500, 800, 1500
        Assert.Equal([50, 310, 520, 800, 1500], rises.Take(5));
        Assert.Equal(6, c.currentLevel);
    }

    [Fact]
    public void An_answer_within_a_fifth_of_a_second_of_the_last_counts_as_wrong_even_on_the_right_button()
    {
        var (w, h) = Start();
        using var _ = w;
        var c = h.Controller;
        w.Host.RunFor(0.5f);
        c.CheckAnswer(c.trueID);
        Assert.Equal(10, c.score);
        float bar = c.Bar;
        // Three frames are well short of a fifth of a second, so the right button is now treated
        // as wrong: no points, and more than 0.07 off the bar.
        w.Host.Step(3);
        c.CheckAnswer(c.trueID);
        Assert.Equal(10, c.score);
        Assert.True(c.Bar < bar - 0.07f);
        // A further 0.3 s clears the limit whether it is measured from the accepted answer or from
        // the rejected one.
        w.Host.RunFor(0.3f);
        c.CheckAnswer(c.trueID);
        Assert.Equal(20, c.score);
    }

    /// <summary>
    /// Two right answers at level one make 20 points, which pay 2 coins, one for every 10 points.
    /// The coins are read before the losing answer so that only the payout is compared.
    /// </summary>
    [Fact]
    public void A_wrong_answer_on_a_nearly_empty_bar_ends_the_game_on_the_next_frame_and_pays_the_coins()
    {
        var (w, h) = Start();
        using var _ = w;
        var c = h.Controller;
        w.Host.RunFor(0.5f);
        c.CheckAnswer(c.trueID);
        c.lastTime = -10f;
        c.CheckAnswer(c.trueID);
        int coins = w.Coins;
        // 0.05 is less than a wrong answer costs, so the next one empties the bar. The run is
        // still on straight after CheckAnswer, because the end is only noticed in the following
        // frame.
        c.Bar = 0.05f;
        c.CheckAnswer((c.trueID + 1) % 4);
        Assert.True(c.isPlaying);
        w.Host.Step();
        Assert.False(c.isPlaying);
        Assert.True(c.failWindow!.ActiveSelf);
        Assert.Equal(coins + 2, w.Coins);
        Assert.Equal("20", c.ResultScoreValue!.Text);
        Assert.Equal(20, w.Host.Engine.Prefs.GetInt("bestScore", 0));
    }

    /// <summary>
    /// Size depends on the number of characters, not the value: one gives 210, two give 200 with a
    /// minus sign counted, three 140, four 100. Five characters, and also the empty text, get 75.
    /// </summary>
    [Theory]
    [InlineData("7", 210)]
    [InlineData("-1", 200)]
    [InlineData("144", 140)]
    [InlineData("1000", 100)]
    [InlineData("10000", 75)]
    [InlineData("", 75)]
    public void Answer_text_size_follows_its_length(string text, float size)
        => Assert.Equal(size, GameMathController.GetFontSize(text));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(0, 1)]
    public void The_sound_switch_turns_any_non_zero_value_off_and_zero_on(int stored, int after)
    {
        using var w = new MiniGameWorld();
        // Stored before the scene loads, so that the sound controller starts from this value.
        w.Host.Engine.Prefs.SetInt("sound", stored);
        var h = w.Load<GameMathScene.Handles>("GameMath");
        h.Sound.switchSound();
        Assert.Equal(after, w.Host.Engine.Prefs.GetInt("sound", 1));
        Assert.Equal(after, AudioListener.Volume);
        Assert.Equal(after == 0 ? GameMath.SoundController.SoundOffGlyph : h.Sound.soundOnText, h.Sound.soundIcon!.Text);
    }

    [Fact]
    public void The_sound_button_shows_the_speaker_off_and_on_again()
    {
        using var w = new MiniGameWorld();
        var h = w.Load<GameMathScene.Handles>("GameMath");
        Assert.Equal(GameMath.SoundController.SoundOnGlyph, h.Sound.soundIcon!.Text);
        w.Host.TapUI(h.SoundButton);
        Assert.Equal(GameMath.SoundController.SoundOffGlyph, h.Sound.soundIcon.Text);
        Assert.Equal(0f, AudioListener.Volume);
        w.Host.TapUI(h.SoundButton);
        Assert.Equal(GameMath.SoundController.SoundOnGlyph, h.Sound.soundIcon.Text);
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// The stored switch stays at 0, yet loading "Games" must bring the shared listener volume back
    /// to 1, or the quiz setting would silence other scenes.
    /// </summary>
    [Fact]
    public void The_sound_switch_governs_the_quiz_only()
    {
        using var w = new MiniGameWorld();
        w.Host.Engine.Prefs.SetInt("sound", 0);
        w.Load<GameMathScene.Handles>("GameMath");
        Assert.Equal(0f, AudioListener.Volume);
        w.Load<GamesScene.Handles>("Games");
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Back_in_the_start_menu_leaves_at_once_and_during_play_asks_first()
    {
        var (w, h) = Start(play: false);
        using var _ = w;
        var c = h.Controller;
        c.StartPlay();
        w.Host.PressKey(Key.Escape);
        Assert.True(c.isexitWindow!.ActiveSelf);
        Assert.False(c.isPlaying);
        float bar = c.Bar;
        w.Host.RunFor(1f);
        // An exact match shows that the bar stands still for the whole second the confirm window
        // is open.
        Assert.Equal(bar, c.Bar);
        w.Host.PressKey(Key.Escape);
        Assert.False(c.isexitWindow.ActiveSelf);
        Assert.True(c.isPlaying);

        // Back in the start menu the same key opens no window and starts the load of "Games",
        // which may take several frames.
        c.gotoMenu();
        w.Host.PressKey(Key.Escape);
        Assert.False(c.isexitWindow.ActiveSelf);
        w.RunUntilScene("Games");
    }

    [Fact]
    public void Yes_on_the_confirm_window_ends_the_run_with_its_result()
    {
        var (w, h) = Start();
        using var _ = w;
        var c = h.Controller;
        w.Host.RunFor(0.5f);
        c.CheckAnswer(c.trueID);
        c.ButtonIsExitGame();
        c.ButtonYes();
        Assert.False(c.isexitWindow!.ActiveSelf);
        Assert.True(c.failWindow!.ActiveSelf);
        // Ten points pay one coin on top of the 200 that Coins reads when nothing has been stored
        // yet.
        Assert.Equal(201, w.Coins);
    }

    [Fact]
    public void Number_keys_press_the_answer_buttons_and_the_mouse_plays_too()
    {
        var (w, h) = Start(play: false);
        using var _ = w;
        w.Host.RunFor(0.3f);
        w.Host.TapUI(h.Play);
        var c = h.Controller;
        Assert.True(c.isPlaying);
        w.Host.RunFor(0.5f);
        // Relies on the digit keys having consecutive values, so button 0 answers to key 1 and
        // button 3 to key 4.
        w.Host.PressKey(Key.Alpha1 + c.trueID);
        Assert.Equal(10, c.score);
        w.Host.RunFor(0.5f);
        w.Host.TapUI(h.Answers[c.trueID]);
        Assert.Equal(20, c.score);
        w.Host.RunFor(0.5f);
        // The remainder wraps from button 3 to button 0, giving a button that exists and is wrong
        // for any trueID.
        int wrong = (c.trueID + 1) % 4;
        float bar = c.Bar;
        w.Host.TapUI(h.Answers[wrong]);
        Assert.Equal(20, c.score);
        Assert.True(c.Bar < bar - 0.07f);
    }
}
