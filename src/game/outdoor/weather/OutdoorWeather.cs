using System.Globalization;
using System.Numerics;
using Game.Art.Outdoor;
using Game.Art.Sound;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Rendering;
using Host.Sky;
using Host.UI;
using static Game.Pets.PetsUi;

namespace Game.Outdoor.Weather;

/// <summary>What <see cref="OutdoorWeather.Install"/> made: the sky manager and its clock, the weather panel and the effects.</summary>
public sealed class OutdoorWeatherParts
{
    public required SkyManager Manager { get; init; }
    public SkyTime Sky => Manager.Time;
    public required UIWeather UI { get; init; }
    public required WeatherController Controller { get; init; }
    public required GameObject Atmosphere { get; init; }
    public required GameObject RainCamera { get; init; }
    public required WeatherAmbience Ambience { get; init; }
    /// <summary>The manager as the pet loaders see it: they make the loaded pet its player.</summary>
    public IPetFollower Follower => new SkyFollower(Manager);
}

/// <summary>
/// Keeps a world's cloud meshes in the sky's light: their shared materials take the dome's cloud colour (grey in
/// storms, dim at night, lit by lightning) each frame.
/// </summary>
public sealed class SkyCloudTint : Behaviour
{
    public SkyManager? enviroMgr;
    public List<Material> materials = new();

    protected override void LateUpdate()
    {
        if (!enviroMgr.Exists()) return;
        var c = enviroMgr.Look.CloudColor;
        for (int i = 0; i < materials.Count; i++) materials[i].Color = c;
    }
}

/// <summary>The sky manager as a pet follower.</summary>
public sealed class SkyFollower(SkyManager manager) : IPetFollower
{
    public GameObject? Player { get => manager.Player; set => manager.Player = value; }
    public GameObject GameObject => manager.GameObject;
}

/// <summary>
/// The sky, weather and time of day of an outdoor world in one call: the manager (following the player), the
/// atmosphere dome and the camera's rain effect, the weather's sounds and the weather panel in its own UI root.
/// Developer settings for screenshots: "debug.weather" (a preset's name or id) and "debug.hour" (0..24) start the
/// scene in that weather and hour; "debug.strike" (seconds) brings lightning down once at that moment.
/// </summary>
public static class OutdoorWeather
{
    public const string WeatherSetting = "debug.weather", HourSetting = "debug.hour", StrikeSetting = "debug.strike";
    public const string UIRootName = "Weather UI Root";

    /// <summary>
    /// Builds the weather of the scene (<paramref name="sun"/>: the world's directional light, which the manager then
    /// turns and colours; without one it makes its own). <paramref name="camera"/> is the main camera (it gets the rain effect and the
    /// clear mode), <paramref name="player"/> the object the weather follows (may be set later through
    /// <c>Manager.Player</c>), <paramref name="hour"/> the starting game hour.
    /// </summary>
    public static OutdoorWeatherParts Install(Camera camera, GameObject? player, float hour, Light? sun = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var settings = Engine.Current.Options.Settings;
        if (settings.TryGetValue(HourSetting, out var hs) && float.TryParse(hs, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h >= 0f && h <= 24f)
            hour = h;

        var skyGo = new GameObject("EnviroSky");
        var time = skyGo.AddComponent<SkyTime>();
        time.SetHoursSilently(hour);
        // the world's own sun becomes the manager's, so there is one sun to turn and colour
        SkyManager mgr = null!;
        Engine.Current.Build(() =>
        {
            mgr = skyGo.AddComponent<SkyManager>();
            mgr.Sun = sun;
        });
        mgr.Player = player;

        if (settings.TryGetValue(WeatherSetting, out var ws) && ws.Length > 0)
        {
            var preset = int.TryParse(ws, NumberStyles.Integer, CultureInfo.InvariantCulture, out var wid) ? WeatherPresets.ById(wid) : WeatherPresets.ByName(ws);
            if (preset != null)
            {
                // as if the player had chosen it: the panel's first-frame hand-over keeps it
                PlayerPrefsKey.WeatherID = preset.Id;
                PlayerPrefsKey.IsAutoWeather = false;
                mgr.Weather.SetWeatherNow(preset.Id);
                mgr.Refresh();
            }
            else Log.Warning("no weather named " + ws);
        }

        var atmosphere = new GameObject("Atmosphere");
        atmosphere.Transform.SetParent(camera.Transform, false);
        atmosphere.AddComponent<Atmosphere>();

        var rain = new GameObject("RainCamera");
        rain.Transform.SetParent(camera.Transform, false);
        rain.AddComponent<RainCamera>();
        rain.SetActive(false);
        var controller = skyGo.AddComponent<WeatherController>();
        controller.RainCamera = rain;
        controller.enviroMgr = mgr;

        var ambience = skyGo.AddComponent<WeatherAmbience>();
        ambience.enviroMgr = mgr;
        if (settings.TryGetValue(StrikeSetting, out var ss) && float.TryParse(ss, NumberStyles.Float, CultureInfo.InvariantCulture, out var strikeAt) && strikeAt >= 0f)
            ambience.StrikeAt = strikeAt;

        var ui = BuildPanel(mgr);
        ui.MainCamare = camera;
        ui.Atmosphere = atmosphere;
        return new OutdoorWeatherParts { Manager = mgr, UI = ui, Controller = controller, Atmosphere = atmosphere, RainCamera = rain, Ambience = ambience };
    }

    /// <summary>Tints these cloud meshes with the sky (their materials are shared, so one write per material).</summary>
    public static SkyCloudTint TintClouds(OutdoorWeatherParts parts, IEnumerable<Renderer> clouds)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(clouds);
        var tint = parts.Manager.GameObject.AddComponent<SkyCloudTint>();
        tint.enviroMgr = parts.Manager;
        foreach (var r in clouds)
            if (r.SharedMaterial is { } m && !tint.materials.Contains(m)) tint.materials.Add(m);
        return tint;
    }

    private static readonly string[] s_names = ["Clear", "Cloudy", "Foggy", "Light Rain", "Heavy Rain", "Stormy", "Light Snow", "Snow", "Windy", "Auto"];
    private static readonly string[] s_slots = ["Morning", "Noon", "Afternoon", "Night"];
    private static readonly Color[] s_tiles =
    [
        Color.Hex("#FFB300"), Color.Hex("#90A4AE"), Color.Hex("#B0BEC5"), Color.Hex("#4FC3F7"), Color.Hex("#1E88E5"),
        Color.Hex("#5C6BC0"), Color.Hex("#80DEEA"), Color.Hex("#4DD0E1"), Color.Hex("#26A69A"), Color.Hex("#8E6CF0"),
    ];
    private static readonly Color[] s_slotSky = [Color.Hex("#FFB27A"), Color.Hex("#5DB5F5"), Color.Hex("#F5A05D"), Color.Hex("#2B3A78")];

    /// <summary>The panel in its own UI root: Panel_Common (Weather, Time), Panel_Weather and Panel_Time.</summary>
    private static UIWeather BuildPanel(SkyManager mgr)
    {
        var root = UIBuild.Root(UIRootName, UIKind.Kit, new Vector2(1280, 720), 0.5f, sortingOrder: 5);
        root.Rect.Stretch();
        var ui = root.GameObject.AddComponent<UIWeather>();
        ui.enviroMgr = mgr;
        var rect = root.Rect;

        // ---- the ordinary controls: two round buttons beside the home button ----
        var common = UIBuild.Stretched(rect, "Panel_Common");
        ui.Panel_Common = common.GameObject;
        var wb = HomeMenu.RoundButton(common, "WeatherButton", "WxCloudy", Color.Hex("#4FC3F7"), 84, null);
        wb.Rect.Anchor(new Vector2(0, 1), new Vector2(378, -22), new Vector2(84, 84), new Vector2(0, 1));
        wb.OnClick.Add(ui, nameof(UIWeather.ShowWeather));
        var tb = HomeMenu.RoundButton(common, "TimeButton", WeatherIcons.Clock, Color.Hex("#FFB300"), 84, null);
        tb.Rect.Anchor(new Vector2(0, 1), new Vector2(476, -22), new Vector2(84, 84), new Vector2(0, 1));
        tb.OnClick.Add(ui, nameof(UIWeather.ShowTime));

        // ---- weather: ten tiles in two rows ----
        var weather = UIBuild.Stretched(rect, "Panel_Weather");
        weather.Depth = 400;
        Dim(weather);
        var wwin = Window(weather, "Window", "Weather", new Vector2(0, -10), new Vector2(1000, 470), Color.Hex("#4FC3F7"));
        var group = wwin.GameObject.AddComponent<UIToggleGroup>();
        for (int i = 0; i < s_names.Length; i++)
        {
            float x = -380 + (i % 5) * 190, y = i < 5 ? 80 : -125;
            var t = Tile(wwin, i.ToString(CultureInfo.InvariantCulture), WeatherIcons.ByWeather[i], s_names[i], s_tiles[i], new Vector2(x, y), group);
            t.OnValueChanged.Add(ui, nameof(UIWeather.WeatherToggleChanged), i);
            ui.WeatherToggles.Add(t);
        }
        Close(wwin, ui, new Vector2(470, 205));
        weather.GameObject.SetActive(false);
        ui.Panel_Weather = weather.GameObject;

        // ---- time: the slot picture, the slider with the hour, the quick buttons and their display toggles ----
        var timeP = UIBuild.Stretched(rect, "Panel_Time");
        timeP.Depth = 400;
        Dim(timeP);
        var twin = Window(timeP, "Window", "Time of Day", new Vector2(0, -10), new Vector2(900, 470), Color.Hex("#FFB300"));
        var frame = Sprite(twin, "Picture", "Rounded", new Vector2(-300, 70), new Vector2(220, 170), s_slotSky[1], sliced: true);
        frame.BorderScale = 0.8f;
        var picture = Sprite(frame, "ImageBack", WeatherIcons.BySlot[1], Vector2.Zero, new Vector2(170, 150), Color.White);
        picture.Rect.Depth = 1;
        picture.GameObject.AddComponent<SlotPictureTint>().Init(frame, picture);
        ui.ImageBack = picture;
        ui.ImagerSet.AddRange(WeatherIcons.BySlot);
        var hour = Label(twin, "Hour", "12:00", 64, new Vector2(120, 110), new Vector2(300, 80), HomeMenu.Ink);
        ui.hourLbl = hour;
        var slider = UIBuild.Slider(twin, "sliderTime", new Vector2(110, 30), new Vector2(480, 36), 0.5f);
        slider.OnValueChanged.Add(ui, nameof(UIWeather.ChangeTimeSlider));
        ui.sliderTime = slider;
        var slotGroup = twin.GameObject.AddComponent<UIToggleGroup>();
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(-312 + i * 208, -120);
            var b = Pill(twin, "Quick" + i.ToString(CultureInfo.InvariantCulture), WeatherIcons.BySlot[i], s_slots[i], s_slotSky[i], at, new Vector2(196, 70));
            b.OnClick.Add(ui, nameof(UIWeather.ChangeTimeClick), i);
            var tg = UIBuild.Toggle(twin, "TimeToggle" + i.ToString(CultureInfo.InvariantCulture), "", at + new Vector2(0, -68), new Vector2(44, 44), slotGroup, i == 1);
            tg.Interactable = false;
            // the box shows on the cream window in the slot's colour
            if (tg.Transform.Find("Box")?.GetComponent<UISprite>() is { } box) box.Color = s_slotSky[i].WithAlpha(0.35f);
            ui.TimeToggles.Add(tg);
        }
        Close(twin, ui, new Vector2(420, 205));
        timeP.GameObject.SetActive(false);
        ui.Panel_Time = timeP.GameObject;
        return ui;
    }

    private static void Dim(UIRect panel)
    {
        var blocker = UIBuild.Stretched(panel, "Blocker");
        blocker.Size = new Vector2(4000, 4000);
        blocker.BlocksPointer = true;
        blocker.GameObject.AddComponent<UIBox>().Color = new Color(0.05f, 0.08f, 0.15f, 0.45f);
    }

    private static void Close(UIRect window, UIWeather ui, Vector2 at)
    {
        var b = HomeMenu.RoundButton(window, "Close", "Close", HomeMenu.Pink, 72, null);
        b.Rect.Position = at;
        b.Rect.Depth = 5;
        b.OnClick.Add(ui, nameof(UIWeather.Hide));
        b.GameObject.AddComponent<UIKeyShortcut>().Keys = [Key.Escape];
    }

    /// <summary>A square weather tile: icon and name on a coloured face, a bright ring while it is the chosen one.</summary>
    private static UIToggle Tile(UIRect parent, string name, string icon, string caption, Color colour, Vector2 at, UIToggleGroup group)
    {
        var holder = UIBuild.Element(parent, name, at, new Vector2(170, 180));
        holder.BlocksPointer = true;
        var ring = Sprite(holder, "Checkmark", "Rounded", Vector2.Zero, new Vector2(176, 186), Color.Hex("#FFD54F"), sliced: true);
        ring.BorderScale = 0.9f;
        var shade = Sprite(holder, "Shade", "Rounded", new Vector2(0, -5), new Vector2(158, 168), colour.Scaled(0.65f), sliced: true);
        shade.BorderScale = 0.8f;
        shade.Rect.Depth = 1;
        var face = Sprite(holder, "Face", "Rounded", Vector2.Zero, new Vector2(158, 168), colour, sliced: true);
        face.BorderScale = 0.8f;
        face.Rect.Depth = 2;
        Sprite(face, "Icon", icon, new Vector2(0, 22), new Vector2(100, 100), Color.White).Rect.Depth = 3;
        Label(face, "Label", caption, 26, new Vector2(0, -58), new Vector2(156, 40), Color.White, outline: true).Rect.Depth = 4;
        var t = holder.GameObject.AddComponent<UIToggle>();
        t.Checkmark = ring;
        t.Group = group;
        return t;
    }
}

/// <summary>Colours the slot picture's frame and ink by the picture shown (dawn pink, noon blue, dusk orange, night blue).</summary>
public sealed class SlotPictureTint : Behaviour
{
    private static readonly Color[] s_sky = [Color.Hex("#FFB27A"), Color.Hex("#5DB5F5"), Color.Hex("#F5A05D"), Color.Hex("#2B3A78")];
    private static readonly Color[] s_ink = [Color.Hex("#FFF3C4"), Color.Hex("#FFFFFF"), Color.Hex("#FFF0D0"), Color.Hex("#E8ECFF")];
    private UISprite? _frame, _picture;
    private string? _shown;

    public void Init(UISprite frame, UISprite picture) => (_frame, _picture) = (frame, picture);

    protected override void LateUpdate()
    {
        if (!_picture.Exists() || _picture.SpriteName == _shown) return;
        _shown = _picture.SpriteName;
        int slot = Array.IndexOf(WeatherIcons.BySlot, _shown);
        if (slot < 0) return;
        _picture.Color = s_ink[slot];
        if (_frame.Exists()) _frame.Color = s_sky[slot];
    }
}

/// <summary>
/// The weather's sounds: rain and wind loops that follow the amount of rain and wind, and thunder a moment after
/// each lightning strike (later the farther it struck).
/// </summary>
public sealed class WeatherAmbience : Behaviour
{
    /// <summary>Units sound travels per second here (the world is small, so thunder is not kept waiting long).</summary>
    public const float SoundSpeed = 60f;
    public SkyManager? enviroMgr;
    /// <summary>When 0 or more, seconds after the start at which one lightning strike comes down.</summary>
    public float StrikeAt = -1f;
    private AudioSource? _rain, _wind, _thunder;
    private float _thunderIn = -1f, _thunderVolume;
    private float _age;
    private SkyManager? _subscribed;

    protected override void Start()
    {
        var m = enviroMgr.Exists() ? enviroMgr : SkyManager.Instance;
        if (m == null) { Enabled = false; return; }
        enviroMgr = _subscribed = m;
        _rain = Loop(WeatherSounds.Rain());
        _wind = Loop(WeatherSounds.Wind());
        _thunder = GameObject.AddComponent<AudioSource>();
        _thunder.PlayOnAwake = false;
        _thunder.Clip = WeatherSounds.Thunder();
        m.LightningStruck += OnStrike;
    }

    private AudioSource Loop(AudioClip clip)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0f;
        s.Play();
        return s;
    }

    private void OnStrike(float distance)
    {
        _thunderIn = distance / SoundSpeed;
        _thunderVolume = Maths.Clamp(1.4f - distance / 90f, 0.35f, 1f);
    }

    protected override void Update()
    {
        if (!enviroMgr.Exists()) return;
        var w = enviroMgr.Weather.Current;
        float dt = Engine.Current.Time.DeltaTime;
        if (_rain != null) _rain.Volume = Maths.Clamp01(w.Rain * 0.85f);
        if (_wind != null) _wind.Volume = Maths.Clamp01(w.Wind * 0.55f + w.Rain * 0.1f + w.Snow * 0.15f);
        _age += dt;
        if (StrikeAt >= 0f && _age >= StrikeAt)
        {
            StrikeAt = -1f;
            enviroMgr.Strike(80f);
        }
        if (_thunderIn < 0f) return;
        _thunderIn -= dt;
        if (_thunderIn > 0f) return;
        _thunderIn = -1f;
        _thunder?.PlayOneShot(_thunder.Clip, _thunderVolume);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.LightningStruck -= OnStrike;
    }
}
