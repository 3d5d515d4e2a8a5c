/*
 * Runs the panels of the puzzle screen and freezes or releases game time with them. Start applies
 * the saved volumes, and GetLinkID turns the stored picture name into a link, an icon number and a
 * name; GameFinished and DownLoad use those fields later, so the lookup has to come first.
 * Time.Scale is shared by the whole game, so resuming, resetting, peeking and exiting each set it
 * back to 1.
 */
using System.Globalization;
using Game.Ads;
using Host;
using Host.Audio;
using Host.Platform;
using Host.UI;

namespace Game.Minigames.Jigsaw;

/// <summary>The puzzle screen's panels: pause, peek, failure, and success with the app the picture advertises.</summary>
public sealed class UIPuzzleGame : Behaviour
{
    public const string MenuSceneName = "PuzzleMenu";

    public GameObject? PausePanel, FailedPanel, SuccessPanel, PeekPanel, FireWorks;
    public UILabel? GameNameText;
    public UISprite? GameIconImage;
    public AudioSource? MusicSource, SoundSource;
    public AudioClip? victoryClip;
    public string[] GameIcons = Enumerable.Range(0, JigsawArt.OtherApps.Length).Select(JigsawArt.IconName).ToArray();
    public string LinkUrl = "";
    public int IconId;
    public string GameName = "";

    protected override void Start()
    {
        if (MusicSource != null) MusicSource.Volume = Maths.Clamp01(Prefs.GetFloat(DDP.AudioManager.MusicKey, 1f));
        if (SoundSource != null) SoundSource.Volume = Maths.Clamp01(Prefs.GetFloat(DDP.AudioManager.SoundKey, 1f));
        GetLinkID();
    }

    /// <summary>The other-apps entry of a picture: "1" and "2" share entry 0, … "7" to "9" entry 3, then pairs from "10" on.</summary>
    public static int? EntryFor(string picture)
    {
        // NumberStyles.None accepts digits only, so "-1", " 3" and "" give null, as do numbers
        // outside 1 to PuzzlePictures.Count. From 10 on, integer division forms the pairs: 10 and
        // 11 give 4, 12 gives 4 + 2 / 2 = 5.
        if (!int.TryParse(picture, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > PuzzlePictures.Count) return null;
        return n switch
        {
            <= 2 => 0,
            <= 4 => 1,
            <= 6 => 2,
            <= 9 => 3,
            _ => 4 + (n - 10) / 2,
        };
    }

    public void GetLinkID()
    {
        // The default link is set first, so a picture without an entry still leaves DownLoad
        // something to open. In that case GameName and IconId stay as they were.
        LinkUrl = JigsawArt.DefaultLink;
        string picture = Prefs.GetString(DPPuzzleController.PictureKey, "1");
        if (EntryFor(picture) is not { } id) return;
        var app = JigsawArt.OtherApps[id];
        IconId = id;
        LinkUrl = app.Link;
        GameName = app.Name;
    }

    public void PauseGame()
    {
        Time.Scale = 0f;
        PausePanel?.SetActive(true);
    }

    public void ResumeGame()
    {
        Time.Scale = 1f;
        PausePanel?.SetActive(false);
    }

    public void ResetGame()
    {
        Time.Scale = 1f;
        if (PausePanel is { ActiveSelf: true }) PausePanel.SetActive(false);
        if (FailedPanel is { ActiveSelf: true }) FailedPanel.SetActive(false);
    }

    public void ShowPeek()
    {
        Time.Scale = 1f;
        PausePanel?.SetActive(false);
        PeekPanel?.SetActive(true);
    }

    public void HidePeek() => PeekPanel?.SetActive(false);

    public void ExitGame()
    {
        // The scale goes back to 1 before leaving, or the next scene would start frozen after an
        // exit from the pause panel.
        Time.Scale = 1f;
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.ShowInterstitialAds(MenuSceneName);
        else SceneManager.LoadScene(MenuSceneName);
    }

    public void GameFailed() => FailedPanel?.SetActive(true);

    public void GameFinished()
    {
        if (GameIconImage != null && IconId >= 0 && IconId < GameIcons.Length)
        {
            GameIconImage.SpriteName = GameIcons[IconId];
            GameIconImage.Color = JigsawArt.IconColour(IconId);
        }
        if (GameNameText != null) GameNameText.Text = GameName.Length > 0 ? GameName : "More games";
        SuccessPanel?.SetActive(true);
        if (victoryClip != null) SoundSource?.PlayOneShot(victoryClip);
        // The fireworks are activated before their particle systems are played; without a
        // FireWorks object the loop runs over an empty list.
        FireWorks?.SetActive(true);
        foreach (var ps in FireWorks?.GetComponentsInChildren<Host.Rendering.ParticleSystem>() ?? []) ps.Play();
    }

    public void DownLoad() => AppServices.OpenUrl(LinkUrl);
}
