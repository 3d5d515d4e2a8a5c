using Game.Shell;
using Host;
using Host.Audio;
using Host.UI;

namespace Game.MiniGames.Breakout;

/// <summary>
/// The breakout game's controller: waits for the first press, launches the balls, watches for the last block and
/// the last ball, keeps score, best score and coins, and runs the result and confirm-exit panels.
/// </summary>
public sealed class GameBreakManager : Behaviour
{
    public enum GameState { NotStarted = 0, Playing = 1, Completed = 2, Failed = 3 }

    public const string BestScoreKey = "GameBreakBestScore";
    /// <summary>Losses of a launch that may show an interstitial.</summary>
    public const int LossAdsPerLaunch = 2;

    public static GameBreakManager? instance;
    public static bool is_touched;
    public static int touch_count;

    public UILabel? FeedbackText;
    /// <summary>The result panel's title, showing the same status line.</summary>
    public UILabel? ResultTitle;
    public string GameNotStartedText = "Tap to launch the ball";
    public string GameCompletedText = "You cleared the board!";
    public string GameFailedText = "The ball got away!";
    public AudioClip? StartSound, FailedSound;
    public GameState currentState = GameState.NotStarted;
    public Block[] allBlocks = [];
    public Ball[] allBalls = [];
    public GameObject? _objresult, _objmain, _objissure;
    public UILabel? label_score, label_best_score, label_coin;
    public UILabel? win_you_score, win_you_coin, win_best_score;
    public int coin, score, best_score;

    /// <summary>The run's coins have been paid in (a run pays once, whatever ends it).</summary>
    public bool CoinsPaid { get; private set; }
    /// <summary>Play is frozen: the confirm-exit panel is up, or the game waits for the press that relaunches.</summary>
    public bool IsPaused => (_objissure.Exists() && _objissure.ActiveSelf) || (currentState == GameState.NotStarted && Time.Scale == 0f);

    private AudioSource? _audio;

    static GameBreakManager() => ProcessStatics.Register(static () => { instance = null; is_touched = false; touch_count = 0; });

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _audio.PlayOnAwake = false;
        Time.Scale = 1f;
        // a slow motion cut short by leaving the scene must not block every later one
        ChangeSpeed.IsEffectAlreadyInProgress = false;
        allBlocks = FindObjectsOfType<Block>().ToArray();
        allBalls = FindObjectsOfType<Ball>().ToArray();
        SwitchTo(GameState.NotStarted);
        _objresult?.SetActive(false);
        _objmain?.SetActive(true);
        _objissure?.SetActive(false);
        InitData();
    }

    public void InitData()
    {
        coin = 0;
        score = 0;
        best_score = Prefs.GetInt(BestScoreKey, 0);
        Show(label_score, score);
        Show(label_best_score, best_score);
        Show(win_best_score, best_score);
        Show(label_coin, coin);
    }

    /// <summary>The pointer is over a widget of the kit.</summary>
    public bool IsMouseOverUI => PlayerPrefsKey.IsMouseOverUI;

    protected override void Update()
    {
        if (LittleGame.BackPressed)
        {
            if (_objissure.Exists() && _objissure.ActiveSelf) ButtonNo();
            else ButtonIsExitGame();
            return;
        }
        switch (currentState)
        {
            case GameState.NotStarted:
                if (_objissure.Exists() && _objissure.ActiveSelf) return;
                bool press = (Input.GetMouseButtonDown(0) && !IsMouseOverUI) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W);
                if (!press) return;
                bool aim = Input.GetMouseButtonDown(0);
                foreach (var b in allBalls)
                    if (b.Exists()) b.Launch(aim);
                Time.Scale = 1f;
                SwitchTo(GameState.Playing);
                break;
            case GameState.Playing:
                bool allGone = true;
                foreach (var b in allBlocks)
                    if (b.Exists() && !b.BlockIsDestroyed) { allGone = false; break; }
                if (FindObjectOfType<Ball>() == null) SwitchTo(GameState.Failed);
                if (allGone) SwitchTo(GameState.Completed);
                break;
        }
    }

    public void SwitchTo(GameState newState)
    {
        currentState = newState;
        string text;
        switch (newState)
        {
            case GameState.Playing:
                Play(StartSound);
                DisplayText("");
                return;
            case GameState.Completed:
                Play(StartSound);
                text = GameCompletedText;
                break;
            case GameState.Failed:
                var m = Game.Ads.MobileAdsManager.Instance;
                if (m.Exists() && m.IsInterstitialReady && LittleGameData.Game_BreakOut_Ads_Num <= LossAdsPerLaunch - 1)
                {
                    LittleGameData.Game_BreakOut_Ads_Num++;
                    m.ShowInterstitialAds("");
                }
                Play(FailedSound);
                text = GameFailedText;
                break;
            default:
                DisplayText(GameNotStartedText);
                return;
        }
        DisplayText(text);
        if (ResultTitle.Exists()) ResultTitle.Text = text;
        _objresult?.SetActive(true);
        _objmain?.SetActive(false);
        Show(win_you_coin, coin);
        Show(win_you_score, score);
        EarnCoin();
    }

    public void SetScore(int num)
    {
        score += num;
        if (score >= best_score)
        {
            best_score = score;
            Prefs.SetInt(BestScoreKey, best_score);
        }
        Show(label_score, score);
        Show(label_best_score, best_score);
        Show(win_best_score, best_score);
    }

    public void SetCoin(int num)
    {
        coin += num;
        Show(label_coin, coin);
    }

    public void DisplayText(string text)
    {
        if (FeedbackText.Exists()) FeedbackText.Text = text;
    }

    /// <summary>Pays the run's coins once: a loss and a win in one frame end one run.</summary>
    public void EarnCoin()
    {
        if (CoinsPaid) return;
        CoinsPaid = true;
        LittleGame.EarnCoin(coin);
    }

    public void ButtonIsExitGame()
    {
        if (_objresult.Exists() && _objresult.ActiveSelf)
        {
            ExitLittleGame();
            return;
        }
        if (currentState is GameState.NotStarted or GameState.Playing)
        {
            _objissure?.SetActive(true);
            Time.Scale = 0f;
        }
    }

    public void ButtonYes()
    {
        _objissure?.SetActive(false);
        SwitchTo(GameState.Completed);
    }

    /// <summary>Back to the game, frozen until the next press relaunches the balls.</summary>
    public void ButtonNo()
    {
        _objissure?.SetActive(false);
        SwitchTo(GameState.NotStarted);
    }

    public void BackTOSelectGameScene() => ExitLittleGame();
    public void ExitLittleGame() => LittleGame.ExitLittleGame();
    public void Restart() => LittleGame.Restart();

    /// <summary>Nothing in this game.</summary>
    public void AddHappyValue() { }

    public System.Collections.IEnumerator RestartAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Restart();
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && _audio.Exists()) _audio.PlayOneShot(clip);
    }

    private static void Show(UILabel? label, int value)
    {
        if (label.Exists()) label.Text = LittleGame.Number(value);
    }
}
