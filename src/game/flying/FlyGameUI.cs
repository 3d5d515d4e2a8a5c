using System.Collections;
using Game.Ads;
using Host;
using Host.Platform.Ads;
using Host.UI;

namespace Game.Flying;

/// <summary>
/// The flight screen: pause, game-over and get-life panels, the five life icons, and the rewarded continue.
/// A crash shows the game-over panel; while lives are left and a video is ready it offers one life for a video,
/// and a finished video brings the eagle back at its mission's respawn zone 3 s later.
/// </summary>
public sealed class FlyGameUI : Behaviour, IVideoAdListener
{
    public const string LifeTag = "GetLife";
    public const float ContinueDelay = 3f;

    public static FlyGameUI? main_;

    static FlyGameUI() => ProcessStatics.Register(static () => main_ = null);

    public GameObject? pausePanel, gameOverPanel, getLifePanel, getLifeBox;
    public UILabel? SecondsLabel;
    public GameObject? controlObj;
    public GameObject[] Lives = [];
    public int CurrentLives = 5;
    public bool IsMiss;
    public GameLogic? gl;
    public string videoAdTag = "";
    /// <summary>Where the exit button goes: the eagle menu, or home from the free flight.</summary>
    public string ExitScene = "MainMenu";

    private readonly VideoAdClaim _claim = new();
    private bool _listening;

    public bool AnyPanelOpen => Active(pausePanel) || Active(gameOverPanel);
    private static bool Active(GameObject? g) => g.Exists() && g.ActiveSelf;

    protected override void Awake()
    {
        main_ = this;
        gl ??= FindObjectOfType<GameLogic>();
        MobileAdsManager.NetworkB.AddListener(this);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (main_ == this) main_ = null;
        if (_listening && Engine.HasCurrent) MobileAdsManager.NetworkB.RemoveListener(this);
    }

    public void PauseGame() => gl?.PauseGame();

    public void ExitGame()
    {
        Time.Scale = 1f;
        SceneManager.LoadScene(ExitScene);
    }

    /// <summary>Reloads the level. Time runs again first: a restart from the pause panel must not load a frozen level.</summary>
    public void Restart()
    {
        Time.Scale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }

    public void SetPansePanelState(bool pause)
    {
        if (pausePanel.Exists()) pausePanel.SetActive(pause);
    }

    public void GameOver()
    {
        if (gameOverPanel.Exists()) gameOverPanel.SetActive(true);
        if (controlObj.Exists()) controlObj.SetActive(false);
        bool offer = CurrentLives > 0 && MobileAdsManager.Instance != null && MobileAdsManager.Instance.isRewardedAdReady();
        if (getLifePanel.Exists()) getLifePanel.SetActive(offer);
        if (getLifeBox.Exists()) getLifeBox.SetActive(true);
        if (SecondsLabel.Exists()) SecondsLabel.GameObject.SetActive(false);
    }

    /// <summary>Spends a life: icon i shows exactly while i is below the lives left.</summary>
    public void ResetLives()
    {
        CurrentLives = Math.Max(0, CurrentLives - 1);
        for (int i = 0; i < Lives.Length; i++)
            if (Lives[i].Exists()) Lives[i].SetActive(i < CurrentLives);
    }

    public void NoLife(bool isMiss)
    {
        IsMiss = isMiss;
        Cancel();
    }

    public void Cancel()
    {
        if (getLifePanel.Exists()) getLifePanel.SetActive(false);
    }

    public void GetLife()
    {
        var m = MobileAdsManager.Instance;
        if (m == null || !m.isRewardedAdReady()) return;
        _claim.ShowVideo(ref videoAdTag, LifeTag);
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        if (!_claim.Finish(ref videoAdTag, LifeTag, result)) return;
        if (SecondsLabel.Exists())
        {
            SecondsLabel.Text = "Continue after 3 seconds";
            SecondsLabel.GameObject.SetActive(true);
        }
        if (getLifeBox.Exists()) getLifeBox.SetActive(false);
        StartRoutine(ContinueLater());
    }

    private IEnumerator ContinueLater()
    {
        yield return new WaitSeconds(ContinueDelay);
        ResetLives();
        if (gameOverPanel.Exists()) gameOverPanel.SetActive(false);
        if (getLifePanel.Exists()) getLifePanel.SetActive(false);
        if (controlObj.Exists()) controlObj.SetActive(true);
        gl?.ContinueAfterFall();
    }
}
