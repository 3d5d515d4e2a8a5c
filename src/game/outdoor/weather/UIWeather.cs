using Game.Pets;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.Sky;
using Host.UI;

namespace Game.Outdoor.Weather;

/// <summary>
/// The weather panel of the outdoor scenes: the ordinary controls' Weather and Time buttons, the weather toggles
/// (nine presets, then Auto), and the time of day by slider or four quick buttons, with the slot's picture. The
/// choice of weather lives for the run (<see cref="PlayerPrefsKey.WeatherID"/>, <see cref="PlayerPrefsKey.IsAutoWeather"/>)
/// and reaches each outdoor scene 2 s after it starts.
/// </summary>
public sealed class UIWeather : Behaviour, IJoyDeckOwner, Game.Outdoor.Wild.IWeatherButtons
{
    /// <summary>The weather id that means automatic weather.</summary>
    public const int AutoId = 9;
    public const float DelayInitSeconds = 2f;
    /// <summary>Hours of the four quick buttons: morning, noon, afternoon, night.</summary>
    public static readonly float[] QuickHours = [6f, 11f, 15f, 20f];

    public GameObject? Panel_Common, Panel_Weather, Panel_Time;
    public GameObject? Panel_JoyDeck { get; set; }
    public GameObject? Panel_JoyDeck1 { get; set; }
    public List<UIToggle> WeatherToggles = new();
    public List<UIToggle> TimeToggles = new();
    public Camera? MainCamare;
    public GameObject? Atmosphere;
    public bool joyDeck;
    public UISlider? sliderTime;
    public UISprite? ImageBack;
    /// <summary>The slot pictures (sprite names) by time slot.</summary>
    public List<string> ImagerSet = new();
    /// <summary>The scene's sky manager (looked up when empty).</summary>
    public SkyManager? enviroMgr;
    /// <summary>Shows the hour beside the slider, when set.</summary>
    public UILabel? hourLbl;

    private SkyManager? Mgr => enviroMgr.Exists() ? enviroMgr : enviroMgr = SkyManager.Instance;

    protected override void Start()
    {
        bool es2 = SystemInfo.GraphicsDeviceVersion.Contains("OpenGL ES 2.0", StringComparison.Ordinal);
        if (MainCamare.Exists()) MainCamare.ClearFlags = es2 ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
        if (Atmosphere.Exists()) Atmosphere.SetActive(!es2);
        Invoke(nameof(DelayInit), DelayInitSeconds);
    }

    /// <summary>Hands the run's weather choice to the scene's weather.</summary>
    public void DelayInit()
    {
        var m = Mgr;
        if (m == null) return;
        m.Weather.AutoWeather = PlayerPrefsKey.IsAutoWeather;
        m.Weather.SetWeatherOverride(PlayerPrefsKey.WeatherID == AutoId ? 0 : PlayerPrefsKey.WeatherID);
    }

    /// <summary>For screens with their own weather and time buttons: the common panel stays hidden, and closing a page returns to the screen.</summary>
    public void UseScreenButtons()
    {
        joyDeck = true;
        Show(Panel_Common, false);
    }

    public void ShowWeather()
    {
        joyDeck = false;
        Show(Panel_Common, false);
        OpenWeather();
    }

    public void ShowWeatherJoyDeck()
    {
        joyDeck = true;
        Show(Panel_JoyDeck, false);
        Show(Panel_JoyDeck1, false);
        OpenWeather();
    }

    private void OpenWeather()
    {
        Show(Panel_Weather, true);
        int id = PlayerPrefsKey.WeatherID;
        // the panel shows the run's choice; only the player's own click changes the weather
        if (id >= 0 && id < WeatherToggles.Count && !WeatherToggles[id].IsOn) WeatherToggles[id].SetIsOnWithoutNotify(true);
    }

    public void ShowTime()
    {
        Show(Panel_Common, false);
        OpenTime();
    }

    public void ShowTimeJoyDeck()
    {
        joyDeck = true;
        Show(Panel_JoyDeck, false);
        Show(Panel_JoyDeck1, false);
        OpenTime();
    }

    private void OpenTime()
    {
        Show(Panel_Time, true);
        if (sliderTime.Exists() && Mgr is { } m) sliderTime.Value = m.GameTime / SkyTime.HoursPerDay;
    }

    public void Hide()
    {
        if (joyDeck)
        {
            Show(Panel_JoyDeck, true);
            Show(Panel_JoyDeck1, true);
        }
        else Show(Panel_Common, true);
        Show(Panel_Weather, false);
        Show(Panel_Time, false);
    }

    public void DeadHide()
    {
        if (!Panel_Common.Exists() || Panel_Common.ActiveSelf) return;
        Show(Panel_Common, true);
        Show(Panel_Weather, false);
        Show(Panel_Time, false);
    }

    public void SetWeatherID(int id)
    {
        if (Mgr is { } m)
        {
            m.Weather.AutoWeather = false;
            m.Weather.SetWeatherOverride(id);
        }
        PlayerPrefsKey.WeatherID = id;
        PlayerPrefsKey.IsAutoWeather = false;
    }

    public void AutoWeather()
    {
        PlayerPrefsKey.WeatherID = AutoId;
        if (Mgr is { } m) m.Weather.AutoWeather = true;
        PlayerPrefsKey.IsAutoWeather = true;
    }

    /// <summary>A weather toggle changed (bound with its id): the one switched on picks its weather, 9 picks Auto.</summary>
    public void WeatherToggleChanged(int id)
    {
        if (id < 0 || id >= WeatherToggles.Count || !WeatherToggles[id].IsOn) return;
        if (id == AutoId) AutoWeather();
        else SetWeatherID(id);
    }

    public void ChangeTimeSlider()
    {
        if (!sliderTime.Exists()) return;
        float v = MathF.Max(sliderTime.Value, 0.01f);
        float h = v * SkyTime.HoursPerDay;
        if (Mgr is { } m) m.GameTime = h;
        int slot = TimeSlot(h);
        if (ImageBack.Exists() && slot < ImagerSet.Count) ImageBack.SpriteName = ImagerSet[slot];
        if (slot < TimeToggles.Count) TimeToggles[slot].IsOn = true;
        if (hourLbl.Exists()) hourLbl.Text = HourText(h);
    }

    public void ChangeTimeClick(int index)
    {
        if (!sliderTime.Exists()) return;
        sliderTime.Value = index >= 0 && index < QuickHours.Length ? QuickHours[index] / SkyTime.HoursPerDay : 0f;
    }

    /// <summary>The time slot of an hour: 0 morning, 1 noon, 2 afternoon, 3 night.</summary>
    public static int TimeSlot(float h) => h < 6f ? 3 : h < 11f ? 0 : h < 15f ? 1 : h < 20f ? 2 : 3;

    /// <summary>"hh:mm" of a game hour.</summary>
    public static string HourText(float h)
    {
        int minutes = (int)MathF.Floor(Maths.Repeat(h, 24f) * 60f) % (24 * 60);
        return (minutes / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + (minutes % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.Exists() && go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>Switches the rain effect on for rainy weather: active exactly while the preset's name says rain or storm.</summary>
public sealed class WeatherController : Behaviour
{
    public GameObject? RainCamera;
    /// <summary>The scene's sky manager (looked up when empty).</summary>
    public SkyManager? enviroMgr;
    private SkyManager? _subscribed;

    protected override void Start()
    {
        var m = enviroMgr.Exists() ? enviroMgr : SkyManager.Instance;
        if (m == null)
        {
            Enabled = false;
            return;
        }
        enviroMgr = _subscribed = m;
        m.Weather.WeatherChanged += OnWeatherChanged;
        // a weather set before this first frame counts too
        if (m.Weather.CurrentPreset is { } p) OnWeatherChanged(p);
    }

    private void OnWeatherChanged(WeatherPreset preset)
    {
        if (!RainCamera.Exists()) return;
        bool rain = preset.Name.Contains("Rain", StringComparison.Ordinal) || preset.Name.Contains("Stormy", StringComparison.Ordinal);
        if (RainCamera.ActiveSelf != rain) RainCamera.SetActive(rain);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Weather.WeatherChanged -= OnWeatherChanged;
    }
}

/// <summary>The atmosphere effect: the sky dome drawn behind the world when the camera clears to a solid colour.</summary>
public sealed class Atmosphere : SkyDome
{
}

/// <summary>The rain effect of the camera: rain streaks and their splashes are drawn while it is active.</summary>
public sealed class RainCamera : RainCurtain
{
}
