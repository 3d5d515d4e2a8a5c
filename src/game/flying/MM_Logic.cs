/*
 * Drives a menu in which one choice starts a camera flight and, after it, a scene load. A mode
 * passes through GameModeSection to LevelSection, which stores it on the SceneGM object, starts
 * the animations and leaves LevelLoad waiting. From then on clicked is set, so further choices and
 * the back key are ignored.
 */
using System.Collections;
using Game.Ads;
using Host;
using Host.Audio;
using Animation = Host.Animation.Animation;

namespace Game.Flying;

/// <summary>The eagle menu: a mission button starts a 5 s camera flight into its level; back returns home.</summary>
public sealed class MM_Logic : Behaviour
{
    public const float FlightSeconds = 5f;

    public AudioClip? clickSound, lightWind;
    public AudioClip?[] ScenemanagerSounds = [];
    public bool clicked;
    public GameObject? CamHolder;
    public GameObject? FadePanel;
    public GameObject? Scenemanager;
    /// <summary>The level cards, put away when the camera sets off so the flight can be seen.</summary>
    public GameObject? Cards;

    protected override void Start()
    {
        Time.Scale = 1f;
        Engine.Current.Input.CursorLocked = false;
        Scenemanager = GameObject.Find(SceneGM.ObjectName);
        // SceneGM keeps this object alive across loads, so music that LevelLoad started on it may
        // still be playing here.
        Scenemanager?.GetComponent<AudioSource>()?.Stop();
    }

    protected override void Update()
    {
        if (Input.BackPressed && !clicked) BackGameScene();
    }

    public void GameModeSection(int GM)
    {
        if (GM is < 0 or > 5) return;
        // Modes 0 to 2 share level 1 and modes 3 to 5 share level 2; mode 4, for example, becomes
        // LevelSection(2, 4).
        LevelSection(GM <= 2 ? 1 : 2, GM);
    }

    public void LevelSection(int levelnum, int gamemode)
    {
        if (clicked) return;
        StartRoutine(LevelLoad(FlightSeconds, levelnum));
        var voice = GetComponent<AudioSource>();
        if (clickSound != null) voice?.PlayOneShot(clickSound, 0.5f);
        if (lightWind != null) voice?.PlayOneShot(lightWind, 3f);
        var gm = Scenemanager.Exists() ? Scenemanager.GetComponent<SceneGM>() : null;
        if (gm != null) gm.GameMode = gamemode;
        if (CamHolder.Exists()) CamHolder.GetComponent<Animation>()?.Play(levelnum == 1 ? "MM_Way01" : "MM_Way02");
        if (FadePanel.Exists())
        {
            FadePanel.SetActive(true);
            FadePanel.GetComponent<Animation>()?.Play("MM_FadePanelIn");
        }
        if (Cards.Exists()) Cards.SetActive(false);
        clicked = true;
    }

    public IEnumerator LevelLoad(float WaitTime, int LV_idx)
    {
        yield return new WaitSeconds(WaitTime);
        var src = Scenemanager.Exists() ? Scenemanager.GetComponent<AudioSource>() : null;
        // Levels count from 1 and the clips from 0, so level 2 takes ScenemanagerSounds[1]. A
        // missing source or clip skips the music but not the load.
        int i = LV_idx - 1;
        if (src != null && i >= 0 && i < ScenemanagerSounds.Length && ScenemanagerSounds[i] != null)
        {
            src.Clip = ScenemanagerSounds[i];
            src.Play();
        }
        SceneManager.LoadScene("Level_" + LV_idx.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void BackGameScene()
    {
        var m = MobileAdsManager.Instance;
        if (m != null) m.ShowInterstitialAds("GameScene");
        else SceneManager.LoadScene("GameScene");
    }
}
