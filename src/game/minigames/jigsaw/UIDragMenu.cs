/*
 * Stores the chosen picture's name in Prefs and loads the puzzle scene, which reads it back from
 * there, or leaves for the home scene. Volume settings pass through SetMusicValue and
 * SetSoundValue, whether they come from Start or from a slider callback, so icon, saved setting
 * and audio source change together. Neither exit needs the ads manager: without it the scene is
 * loaded directly.
 */
using Game.Ads;
using Host;
using Host.Audio;
using Host.UI;

namespace Game.Minigames.Jigsaw;

/// <summary>The picture menu: enters the puzzle with a picture, leaves for home, and holds the music and sound settings.</summary>
public sealed class UIDragMenu : Behaviour
{
    public const string GameSceneName = "PuzzleGame";
    public const string HomeSceneName = "GameScene";
    /// <summary>
    /// At or below this value the second sprite is shown: 0.01 gives the off icon, 0.02 the on
    /// icon. The volume itself is not rounded down to zero.
    /// </summary>
    public const float MutedAt = 0.01f;

    public GameObject? SettingPanel;
    public UISlider? MusicSlider, SoundSlider;
    public AudioSource? MusicAudio, SoundAudio;
    public AudioClip? ClickClip;
    public UISprite? MusicButton, SoundButton;
    public string[] MusicSprites = [JigsawArt.MusicOn, JigsawArt.MusicOff];
    public string[] SoundSprites = [JigsawArt.SoundOn, JigsawArt.SoundOff];

    /// <summary>
    /// Saved values are clamped to 0–1 and default to full volume. The sliders are set without
    /// notifying and the setters are then called directly, so icons and volumes are applied even
    /// when a slider is missing.
    /// </summary>
    protected override void Start()
    {
        float music = Maths.Clamp01(Prefs.GetFloat(DDP.AudioManager.MusicKey, 1f));
        float sound = Maths.Clamp01(Prefs.GetFloat(DDP.AudioManager.SoundKey, 1f));
        MusicSlider?.SetValueWithoutNotify(music);
        SoundSlider?.SetValueWithoutNotify(sound);
        SetMusicValue(music);
        SetSoundValue(sound);
    }

    public void EnterGame(string TextureName)
    {
        Prefs.SetString(DPPuzzleController.PictureKey, TextureName);
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.HideBannerAds();
        SceneManager.LoadScene(GameSceneName);
    }

    public void ExitGame()
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowInterstitialAds(HomeSceneName);
        else SceneManager.LoadScene(HomeSceneName);
    }

    public void ShowSettingPanel(bool isShow) => SettingPanel?.SetActive(isShow);

    public void OnMusicValueChanged(float value) => SetMusicValue(value);
    public void OnSoundValueChanged(float value) => SetSoundValue(value);

    public void SetMusicValue(float value)
    {
        if (MusicButton != null) MusicButton.SpriteName = value <= MutedAt ? MusicSprites[1] : MusicSprites[0];
        Prefs.SetFloat(DDP.AudioManager.MusicKey, value);
        if (MusicAudio != null) MusicAudio.Volume = value;
    }

    public void SetSoundValue(float value)
    {
        if (SoundButton != null) SoundButton.SpriteName = value <= MutedAt ? SoundSprites[1] : SoundSprites[0];
        Prefs.SetFloat(DDP.AudioManager.SoundKey, value);
        if (SoundAudio != null) SoundAudio.Volume = value;
    }
}
