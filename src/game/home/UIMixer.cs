using Game.Ads;
using Game.Shell;
using Host;
using Host.Audio;
using Host.UI;

namespace Game.Home;

/// <summary>
/// The voice-effect panel: ten preset toggles that route the pet's voice (its replies and its own sounds) into one of
/// ten mixer groups, and the saved choice "MixerName" that is applied again at the next visit.
/// </summary>
public sealed class UIMixer : Behaviour
{
    public const string MixerNameKey = "MixerName";

    public UIToggle?[] Toggles = [];
    public UIToggle?[] PlexiToggles = [];
    public bool UsePlexi;
    public AudioMixerGroup?[] Group = [];
    public GameObject? MixerPanel;
    public string defaultMixer = "Common";
    public AudioSource? AudioSet;

    /// <summary>Takes the voice of the scene's voice repeat and applies the saved preset.</summary>
    public void Init()
    {
        var repeat = FindObjectOfType<RepeatStateMachine>();
        if (repeat != null) AudioSet = repeat.ResolveVoice();
        ChangedToggle(Prefs.GetString(MixerNameKey, defaultMixer));
    }

    /// <summary>Routes the voice into the group of <paramref name="mixerName"/> (group 0 for an unknown name) and saves the name.</summary>
    public void ChangedToggle(string mixerName)
    {
        mixerName ??= "";
        int index = VoiceMixer.IndexOf(mixerName);
        if (AudioSet.Exists() && index < Group.Length) AudioSet.OutputAudioMixerGroup = Group[index];
        Prefs.SetString(MixerNameKey, mixerName);
    }

    public void ShowPanel()
    {
        if (MobileAdsManager.Instance.Exists()) MobileAdsManager.Instance.HideBannerAds();
        if (MixerPanel.Exists()) MixerPanel.SetActive(true);
        SetToggle();
    }

    /// <summary>Switches on the toggle of the saved preset.</summary>
    public void SetToggle()
    {
        int index = VoiceMixer.IndexOf(Prefs.GetString(MixerNameKey, defaultMixer));
        var toggles = UsePlexi ? PlexiToggles : Toggles;
        if (index < toggles.Length && toggles[index].Exists()) toggles[index]!.IsOn = true;
    }

    public void HidePanel()
    {
        if (MixerPanel.Exists()) MixerPanel.SetActive(false);
        var menu = UIOutDoor.instance;
        if (menu.Exists() && menu.isShowBanner && MobileAdsManager.Instance.Exists())
            MobileAdsManager.Instance.ShowBannerAds(menu.isBannerTop ? TextAnchor.UpperCenter : TextAnchor.LowerCenter);
    }

    /// <summary>
    /// Wires each preset toggle to <see cref="ChangedToggle"/> with its preset name, on switching on (a toggle group
    /// also reports the one switched off, which must not win).
    /// </summary>
    public void BindToggles()
    {
        Bind(Toggles);
        Bind(PlexiToggles);
    }

    private void Bind(UIToggle?[] toggles)
    {
        for (int i = 0; i < toggles.Length && i < VoiceMixer.Names.Count; i++)
        {
            if (!toggles[i].Exists()) continue;
            string name = VoiceMixer.Names[i];
            toggles[i]!.ValueChanged += (_, on) =>
            {
                if (on) ChangedToggle(name);
            };
        }
    }
}
