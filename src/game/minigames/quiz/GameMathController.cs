/*
 * Runs the quiz from its menu through a round to the result window. StartPlay resets the round and
 * calls Generate; CheckAnswer then leads to gotRight, which asks a new question, or to gotWrong,
 * which leaves the current one standing. Update drains the bar and calls GameOver when it is
 * empty. isPlaying gates the drain, the number keys and the answers, so clearing it pauses the
 * round while the exit window is open.
 */
using System.Globalization;
using GameMath;
using Host;
using Host.Audio;
using Host.UI;

namespace Game.MiniGames.Quiz;

/// <summary>
/// The arithmetic quiz: a question, four answers, a draining time bar. Right answers refill the bar and pay a coin,
/// wrong ones drain it; the level rises at score thresholds and brings larger numbers and all four operations.
/// </summary>
public sealed class GameMathController : Behaviour
{
    public const string BestScoreKey = "bestScore";
    public const float BarSeconds = 10f;
    /// <summary>
    /// On a bar that lasts 10 seconds this costs 0.75 seconds.
    /// </summary>
    public const float WrongPenalty = 0.075f;
    public const float DoubleTapSeconds = 0.2f;

    public GameObject? menuWindow, gameWindow, failWindow, isexitWindow;
    public UIProgressBar? slider;
    public UILabel? scoreValue, coinValue, bestScoreValue;
    public UILabel? ResultScoreValue, ResultCoinValue, ResultHigthScoreValue;
    public Color[] randomColors = new Color[4];
    public UILabel? expression;
    /// <summary>
    /// The index here is the answer ID compared with trueID. Generate has three wrong values to
    /// hand out, so the list must not hold more than four labels.
    /// </summary>
    public List<UILabel> answers = new();
    /// <summary>The answer buttons, for the number keys (1–4 press them).</summary>
    public List<UIButton> answerButtons = new();

    public int currentLevel = 1;
    public int score, coin;
    public List<float> tempAnswers = new();
    public int trueID;
    public int bestScore;
    public bool isPlaying;
    public bool inMenu = true;
    public float timer = 1f;
    public float lastTime;

    /// <summary>The operands, sign and right answer of the current question.</summary>
    public int A { get; private set; }
    public int B { get; private set; }
    public char Sign { get; private set; } = '+';
    public float Right { get; private set; }

    private AudioSource? _tick;
    private readonly List<UILabel> _order = new();
    private static readonly Key[] s_keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4];

    /// <summary>
    /// The slider itself stores the remaining time. Without one this reads 0, and the first Update
    /// of a round ends it.
    /// </summary>
    public float Bar
    {
        get => slider.Exists() ? slider.Value : 0f;
        set { if (slider.Exists()) slider.Value = Math.Clamp(value, 0f, 1f); }
    }

    protected override void Start()
    {
        _tick = GetComponent<AudioSource>();
        bestScore = Prefs.GetInt(BestScoreKey, 0);
        gameWindow?.SetActive(false);
        failWindow?.SetActive(false);
        isexitWindow?.SetActive(false);
        menuWindow?.SetActive(true);
        Show(bestScoreValue, bestScore);
    }

    protected override void Update()
    {
        // Back is handled before the isPlaying test so that it also works in the menu, on the
        // result window and while paused. With the exit window open it means No.
        if (LittleGame.BackPressed)
        {
            if (isexitWindow.Exists() && isexitWindow.ActiveSelf) ButtonNo();
            else ButtonIsExitGame();
            return;
        }
        if (isPlaying)
        {
            for (int i = 0; i < s_keys.Length && i < answerButtons.Count; i++)
                if (Input.GetKeyDown(s_keys[i]) && answerButtons[i].Exists()) { answerButtons[i].Click(); break; }
        }
        if (!isPlaying) return;
        Bar -= Time.Delta / BarSeconds;
        if (Bar <= 0f)
        {
            GameOver();
            return;
        }
        timer += Time.Delta;
        // The ticks speed up as the bar empties: about 1.06 seconds apart when full, 0.26 at a
        // fifth.
        if (timer > Bar + 0.06f)
        {
            if (_tick.Exists()) _tick.Play();
            timer = 0f;
        }
    }

    public void StartPlay()
    {
        gameWindow?.SetActive(true);
        failWindow?.SetActive(false);
        menuWindow?.SetActive(false);
        isPlaying = true;
        inMenu = false;
        Bar = 1f;
        score = 0;
        Show(scoreValue, score);
        currentLevel = 1;
        bestScore = Prefs.GetInt(BestScoreKey, 0);
        Show(bestScoreValue, bestScore);
        Show(ResultHigthScoreValue, bestScore);
        coin = 0;
        Show(coinValue, coin);
        Generate();
    }

    /// <summary>A new question for the current level on the host's random numbers.</summary>
    public void Generate()
    {
        int L = currentLevel;
        tempAnswers.Clear();
        // The upper bound is exclusive, so level 1 yields only addition and later levels all four
        // operations.
        int op = L == 1 ? Rand.Range(1, 2) : Rand.Range(1, 5);
        // Level 1 draws 0 to 9, level 3 draws 10 to 19.
        int a = Rand.Range(5 * L - 5, 5 * L + 5);
        int b;
        float r;
        switch (op)
        {
            case 1:
                b = Rand.Range(1, 5 * L + 5);
                r = a + b;
                tempAnswers.Add(r);
                // The wrong answers are the difference and the neighbours of the sum: 7 + 3 gives
                // 10, 4, 11, 9. When a is 0 the difference equals the sum, so double is used: 0 +
                // 4 gives 4, 8, 5, 3.
                if (a - b >= 0) tempAnswers.Add(a - b);
                else tempAnswers.Add(b - a == r ? 2 * r : b - a);
                tempAnswers.Add(tempAnswers.Contains(r + 1) ? r + 2 : r + 1);
                tempAnswers.Add(r - 1);
                Sign = '+';
                break;
            case 2:
                // b goes up to a, which keeps the right answer from being negative.
                b = Rand.Range(1, a + 1);
                r = a - b;
                tempAnswers.AddRange([r, r + 1, r - 1, a + b]);
                Sign = '-';
                break;
            case 3:
                b = Rand.Range(1, 2 * L + 1);
                r = a * b;
                // With b = 1, r + b and r + 1 coincide and the pass after the switch lifts the
                // later one: 6 × 1 gives 6, 7, 5, 8.
                tempAnswers.AddRange([r, r + b, r - 1, r + 1]);
                Sign = '×';
                break;
            default:
                // Built backwards from quotient and divisor so that the division is exact; the a
                // drawn above is replaced. For q = 3 and b = 4 it asks 12 ÷ 4, with 8, 4 and 48 as
                // wrong answers.
                int q = Rand.Range(1, 2 * L + 1);
                b = Rand.Range(1, 2 * L + 1);
                a = q * b;
                r = q;
                tempAnswers.Add(r);
                tempAnswers.Add(a - b == r ? a + b : a - b);
                tempAnswers.Add(r + 1);
                tempAnswers.Add(a * b == r ? 2 * r : a * b);
                Sign = '÷';
                break;
        }
        // two buttons showing one number would make the right one a coin toss: a repeated wrong answer moves up
        for (int i = 1; i < tempAnswers.Count; i++)
            while (tempAnswers.IndexOf(tempAnswers[i]) < i) tempAnswers[i] += 1;
        A = a;
        B = b;
        Right = r;
        if (expression.Exists()) expression.Text = Text(a) + Sign + Text(b);

        trueID = Rand.Range(0, 4);
        SetAnswer(trueID, r);
        // Every case adds r first and the pass above starts at index 1, so r is unchanged and
        // occurs once. Removing it leaves only wrong answers, which are then drawn without
        // repeats.
        tempAnswers.Remove(r);
        for (int i = 0; i < answers.Count; i++)
        {
            if (i == trueID) continue;
            int k = Rand.Range(0, tempAnswers.Count);
            SetAnswer(i, tempAnswers[k]);
            tempAnswers.RemoveAt(k);
        }
        ChangeColors();
    }

    private void SetAnswer(int i, float value)
    {
        if (i >= answers.Count || !answers[i].Exists()) return;
        string t = Text(value);
        answers[i].Text = t;
        answers[i].FontSize = GetFontSize(t);
    }

    /// <summary>Gives the four answer buttons the four colours in a random order.</summary>
    public void ChangeColors()
    {
        _order.Clear();
        // Shuffles a copy, because the order of answers must keep matching trueID.
        _order.AddRange(answers);
        for (int n = _order.Count; n > 1; n--)
        {
            // A Fisher–Yates step: k may equal n - 1, which leaves that label in place.
            int k = Rand.Range(0, n);
            (_order[k], _order[n - 1]) = (_order[n - 1], _order[k]);
        }
        for (int i = 0; i < _order.Count && i < randomColors.Length; i++)
            if (_order[i].Transform.Parent?.GetComponent<UISprite>() is { } image)
            {
                image.Color = randomColors[i];
                // the button tints its image with its normal colour: that is the colour it shows
                if (image.GetComponent<UIButton>() is { } button) button.NormalColor = randomColors[i];
            }
    }

    /// <summary>Answer text size by length: 210, 200, 140, 100 for one to four characters, else 75.</summary>
    public static float GetFontSize(string answer) => answer.Length switch
    {
        1 => 210,
        2 => 200,
        3 => 140,
        4 => 100,
        _ => 75,
    };

    /// <summary>
    /// A press within 0.2 seconds of the last one counts as wrong even on the right button. A right
    /// answer replaces the question at once, so the second press of a double tap would land on a
    /// new one.
    /// </summary>
    public void CheckAnswer(int asnwerID)
    {
        if (!isPlaying) return;
        float now = Time.SinceStart;
        if (now - lastTime > DoubleTapSeconds && asnwerID == trueID) gotRight();
        else gotWrong();
        lastTime = now;
    }

    public void gotRight()
    {
        // Taken before levelUp, so refill, points and threshold belong to the level just answered.
        // The refill is 0.17 at level 1 and 0.142 at level 5.
        int L = currentLevel;
        Bar += 0.17f - 0.007f * (L - 1);
        score += 10 * L;
        coin += 1;
        Show(scoreValue, score);
        Show(coinValue, coin);
        // Equalling the record also counts, and once past it each right answer saves again.
        if (score >= bestScore)
        {
            bestScore = score;
            Prefs.SetInt(BestScoreKey, bestScore);
            SoundController.sound?.playbestScore();
            Show(bestScoreValue, bestScore);
            Show(ResultHigthScoreValue, bestScore);
        }
        // Rises one level at most per answer, and before Generate so that the next question uses
        // the new level. Level 1 takes five right answers; level 4 ends at 4 * 2 * 100 = 800.
        if (score >= Threshold(L)) levelUp();
        Generate();
    }

    /// <summary>The score that lifts level <paramref name="level"/> to the next.</summary>
    public static int Threshold(int level) => level switch
    {
        1 => 50,
        2 => 300,
        3 => 500,
        _ => level * (level - 2) * 100,
    };

    /// <summary>
    /// An emptied bar is not acted on here; the next Update ends the round.
    /// </summary>
    public void gotWrong()
    {
        Bar -= WrongPenalty;
        SoundController.sound?.playWrong();
    }

    public void levelUp()
    {
        currentLevel += 1;
        SoundController.sound?.playlevelUp();
    }

    /// <summary>
    /// Pays out the coins on every call, so it must run once per round. Clearing isPlaying stops
    /// Update from calling it again.
    /// </summary>
    public void GameOver()
    {
        gameWindow?.SetActive(false);
        failWindow?.SetActive(true);
        isexitWindow?.SetActive(false);
        isPlaying = false;
        Show(ResultScoreValue, score);
        Show(ResultCoinValue, coin);
        Show(ResultHigthScoreValue, bestScore);
        EarnCoin();
        SoundController.sound?.playGameOver();
    }

    public void gotoMenu()
    {
        isPlaying = false;
        inMenu = true;
        gameWindow?.SetActive(false);
        failWindow?.SetActive(false);
        menuWindow?.SetActive(true);
    }

    public void goToUrl(string url) => Host.Platform.AppServices.OpenUrl(url);

    /// <summary>
    /// From the menu or the result window this leaves at once. During a round it pauses and asks
    /// first.
    /// </summary>
    public void ButtonIsExitGame()
    {
        if (inMenu || (failWindow.Exists() && failWindow.ActiveSelf))
        {
            ExitLittleGame();
            return;
        }
        isPlaying = false;
        isexitWindow?.SetActive(true);
    }

    /// <summary>
    /// Ends the round rather than leaving, so the coins are paid and the result is shown.
    /// </summary>
    public void ButtonYes()
    {
        isexitWindow?.SetActive(false);
        GameOver();
    }

    /// <summary>
    /// Resumes with the bar and question as they stood.
    /// </summary>
    public void ButtonNo()
    {
        isPlaying = true;
        isexitWindow?.SetActive(false);
    }

    public void ExitLittleGame()
    {
        AddHappyValue();
        LittleGame.ExitLittleGame();
    }

    public void BackTOSelectGameScene() => ExitLittleGame();
    public void Restart() => LittleGame.Restart();
    public void EarnCoin() => LittleGame.EarnCoin(coin);
    public void AddHappyValue() => LittleGame.AddHappyValue();

    /// <summary>
    /// Whole floats print without decimals, so 12 is two characters, which GetFontSize relies on.
    /// </summary>
    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Show(UILabel? label, int value)
    {
        if (label.Exists()) label.Text = Text(value);
    }
}
