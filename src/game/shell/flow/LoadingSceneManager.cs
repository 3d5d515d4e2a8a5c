using System.Collections;
using Game.Ads;
using Host;
using Host.UI;

namespace Game.Shell;

/// <summary>
/// The loading scene's manager: loads <see cref="PlayerPrefsKey._sceneToLoad"/> in the background behind a bar that
/// never jumps, may show an interstitial on the way, fades to black and switches. A target that is not in the build
/// list sends the player home instead of leaving them on the loading screen.
/// </summary>
public sealed class LoadingSceneManager : Behaviour
{
    public const string HomeSceneName = "GameScene";
    /// <summary>The first loading-screen interstitial of a run waits for this moment (month/day/year) plus <see cref="AdGateDays"/>.</summary>
    public const string AdGateBase = "3/07/2022 7:00:00 PM";
    public const int AdGateDays = 5;
    /// <summary>Progress the load must pass before an ad may cover the bar.</summary>
    public const float AdProgress = 0.2f;

    public static LoadingSceneManager? main;
    public static string LoadingScreenSceneName = "LoadingScreen";
    public static string _sceneToLoad = "GameScene";

    static LoadingSceneManager() => ProcessStatics.Register(static () =>
    {
        main = null;
        LoadingScreenSceneName = "LoadingScreen";
        _sceneToLoad = "GameScene";
    });

    public bool autoLoading;
    /// <summary>Full-screen image faded to black before the switch.</summary>
    public UISprite? Fader;
    /// <summary>The bar; without it the fill amount of the image on <see cref="LoadingProgressBar"/> shows progress.</summary>
    public UIProgressBar? slider;
    public GameObject? LoadingProgressBar;
    public float StartFadeDuration = 0.2f;
    /// <summary>Bar units per second at which the shown bar follows the load.</summary>
    public float ProgressBarSpeed = 2f;
    public float ExitFadeDuration = 0.2f;
    public float LoadCompleteDelay = 0.5f;
    public SceneLoadOperation? _asyncOperation;
    public float _fadeDuration = 0.5f;
    public float _fillTarget;

    private Routine? _fade;
    // the value shown when the scene has neither a slider nor a bar image, so the load still finishes
    private float _barValue;

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    protected override void Start()
    {
        if (autoLoading && !string.IsNullOrEmpty(_sceneToLoad)) StartRoutine(LoadAsynchronously());
    }

    /// <summary>The bar value on screen: the slider's, else the image's fill.</summary>
    public float BarValue
    {
        get
        {
            if (slider.Exists()) return slider.Value;
            return BarImage is { } img ? img.FillAmount : _barValue;
        }
        set
        {
            _barValue = Maths.Clamp01(value);
            if (slider.Exists()) { slider.Value = value; return; }
            if (BarImage is { } img) img.FillAmount = value;
        }
    }

    private UISprite? BarImage => LoadingProgressBar.Exists() ? LoadingProgressBar.GetComponent<UISprite>() : null;

    public IEnumerator LoadAsynchronously()
    {
        LoadingSetup();
        string target = PlayerPrefsKey._sceneToLoad;
        _asyncOperation = SceneManager.LoadSceneAsync(target);
        if (_asyncOperation == null)
        {
            // The engine has logged why; going home beats a bar that never fills.
            Log.Error($"LoadScreen: scene '{target}' cannot be loaded; returning to \"{HomeSceneName}\".");
            PlayerPrefsKey.IsShowLoadingAds = false;
            if (target != HomeSceneName) SceneManager.LoadScene(HomeSceneName);
            yield break;
        }
        _asyncOperation.AllowSceneActivation = false;
        while (_asyncOperation.Progress < 0.9f)
        {
            _fillTarget = _asyncOperation.Progress;
            yield return null;
        }
        _fillTarget = 1f;
        while (BarValue != _fillTarget) yield return null;
        FaderOn(true, ExitFadeDuration);
        yield return new WaitSeconds(ExitFadeDuration);
        PlayerPrefsKey.IsShowLoadingAds = false;
        _asyncOperation.AllowSceneActivation = true;
    }

    public void LoadingSetup() => BarValue = 0f;

    /// <summary>Fades the bar group out (nothing in the game calls it).</summary>
    public void LoadingComplete()
    {
        if (LoadingProgressBar.Exists() && LoadingProgressBar.GetComponent<UIPanel>() is { } group)
            StartRoutine(FadeGroup(group, 0f, 0.1f));
    }

    public void FaderOn(bool state, float duration)
    {
        if (!Fader.Exists()) return;
        Fader.GameObject.SetActive(true);
        StopRoutine(_fade);
        _fade = StartRoutine(FadeFader(state ? 1f : 0f, duration));
    }

    private IEnumerator FadeFader(float alpha, float duration)
    {
        var from = Fader!.Color;
        var to = new Color(0f, 0f, 0f, alpha);
        for (float t = 0f; t < duration; t += Time.Delta)
        {
            Fader.Color = Color.Lerp(from, to, t / duration);
            yield return null;
        }
        Fader.Color = to;
    }

    private static IEnumerator FadeGroup(UIPanel group, float alpha, float duration)
    {
        float from = group.Alpha;
        for (float t = 0f; t < duration; t += Time.Delta)
        {
            group.Alpha = from + (alpha - from) * (t / duration);
            yield return null;
        }
        group.Alpha = alpha;
    }

    protected override void Update()
    {
        if (!autoLoading) return;
        BarValue = Approach(BarValue, _fillTarget, Time.Delta * ProgressBarSpeed);
        LoadingAds();
    }

    private void LoadingAds()
    {
        var ads = MobileAdsManager.Instance;
        if (!ads.Exists()) return;
        if (PlayerPrefsKey.IsShowAdsBefore)
        {
            if (!PlayerPrefsKey.IsShowLoadingAds || _fillTarget <= AdProgress) return;
            if (ads.isVideoAdReady2())
            {
                PlayerPrefsKey.IsShowLoadingAds = false;
                ads.ShowVideoFirstAds("");
            }
            else if (ads.IsInterstitialReady)
            {
                PlayerPrefsKey.IsShowLoadingAds = false;
                ads.ShowInterstitialAds("");
            }
        }
        else if (_fillTarget > AdProgress && ads.IsInterstitialReady && LocalClock.Now > AdGateMoment)
        {
            ads.ShowInterstitialAds("");
            PlayerPrefsKey.IsShowAdsBefore = true;
        }
    }

    /// <summary>7 March 2022, 19:00 local time plus five days.</summary>
    public static DateTime AdGateMoment => DateText.Parse(AdGateBase).AddDays(AdGateDays);

    /// <summary>Moves <paramref name="from"/> towards <paramref name="to"/> by <paramref name="amount"/>, never past it.</summary>
    public static float Approach(float from, float to, float amount)
    {
        if (from < to) return MathF.Min(from + amount, to);
        return MathF.Max(from - amount, to);
    }

    /// <summary>Loads <see cref="LoadingScreenSceneName"/> with <paramref name="sceneToLoad"/> as the manager's own target (no caller in the game).</summary>
    public static void LoadScene(string sceneToLoad)
    {
        _sceneToLoad = sceneToLoad;
        // Background loads have one priority here; nothing to raise.
        if (!string.IsNullOrEmpty(LoadingScreenSceneName)) SceneManager.LoadScene(LoadingScreenSceneName);
    }
}
