using System.Numerics;
using Host.Rendering;

namespace Host.Sky;

/// <summary>
/// The sky, weather and time-of-day manager of a scene (one per scene): the game clock (<see cref="SkyTime"/>, a
/// game hour per real minute by default), the weather, the light, ambient, fog and sky colours that follow both,
/// rain and snow around the followed player, and lightning in storms.
/// </summary>
public sealed class SkyManager : Behaviour
{
    /// <summary>Real seconds per game hour: a game hour per real minute.</summary>
    public const float DefaultSecondsPerHour = 60f;
    /// <summary>Seconds a lightning flash takes to fade.</summary>
    public const float FlashSeconds = 0.35f;

    private SkyTime? _time;
    private float _flash;
    private float _untilStrike = 4f;
    private SkyLook _look;
    private bool _primary;

    public SkyTime Time => _time ??= GameObject.GetComponent<SkyTime>() ?? GameObject.AddComponent<SkyTime>();
    public WeatherModule Weather { get; } = new();
    public Precipitation Precipitation { get; } = new();

    /// <summary>The object the weather follows (the pet or its rider); the main camera when none is set.</summary>
    public GameObject? Player { get; set; }
    /// <summary>The directional light the manager turns and colours; made on awakening when none is given.</summary>
    public Light? Sun { get; set; }
    /// <summary>Writes the look into the scene's fog, ambient and sky colours each frame.</summary>
    public bool DrivesRenderSettings { get; set; } = true;

    /// <summary>The sky's game time in hours, 0 to 24.</summary>
    public float GameTime
    {
        get => Time.Hours;
        set => Time.Hours = value;
    }

    /// <summary>The look of this frame.</summary>
    public SkyLook Look => _look;
    /// <summary>Brightness of the current lightning flash, 0..1.</summary>
    public float Flash => _flash;
    /// <summary>Seed of the latest bolt's shape, so the drawing keeps one bolt per strike.</summary>
    public int BoltSeed { get; private set; }
    /// <summary>Where the latest bolt came down (a point on the ground, somewhere ahead or around).</summary>
    public Vector3 BoltPoint { get; private set; }

    /// <summary>A bolt struck; the argument is its distance from the followed object, in units (thunder waits for it).</summary>
    public event Action<float>? LightningStruck;

    /// <summary>The manager of the current scene, or null.</summary>
    public static SkyManager? Instance => Engine.HasCurrent ? Engine.Current.FindSubsystem<SkySystem>()?.Manager : null;

    protected internal override void Awake()
    {
        var sys = Engine.Current.Subsystem<SkySystem>();
        if (sys.Manager.Exists() && sys.Manager != this)
        {
            Log.Warning("a scene has one sky manager: " + GameObject.Name + " stays idle");
            Enabled = false;
            return;
        }
        _primary = true;
        sys.Manager = this;
        if (Time.SecondsPerHour <= 0f) Time.SecondsPerHour = DefaultSecondsPerHour;
        if (Sun == null)
        {
            var go = new GameObject("Sun");
            go.Transform.SetParent(Transform, false);
            Sun = go.AddComponent<Light>();
            Sun.Type = LightType.Directional;
        }
        Refresh();
    }

    protected internal override void OnDestroy()
    {
        if (!_primary) return;
        var sys = Engine.Current.FindSubsystem<SkySystem>();
        if (sys != null && sys.Manager == this) sys.Manager = null;
    }

    protected internal override void Update()
    {
        var engine = Engine.Current;
        float dt = engine.Time.DeltaTime;
        Weather.Step(dt, engine.Random);
        var w = Weather.Current;
        StepLightning(dt, w, engine.Random);
        var (centre, ground) = Centre();
        Precipitation.Step(dt, centre, ground, w, engine.Random);
        Refresh();
    }

    /// <summary>Recomputes the look from the hour and weather now and applies it (after a jump of the clock).</summary>
    public void Refresh()
    {
        _look = SkyLighting.Evaluate(Time.Hours, Weather.Current, _flash);
        if (Sun.Exists())
        {
            Sun.Transform.Rotation = Rot.LookRotation(_look.LightDirection, MathF.Abs(_look.LightDirection.Y) > 0.99f ? Vec.Forward : Vec.Up);
            Sun.Color = _look.LightColor;
            Sun.Intensity = _look.LightIntensity;
        }
        if (!DrivesRenderSettings) return;
        var s = Engine.Current.Subsystem<RenderWorld>().Settings;
        s.SkyTop = _look.SkyTop;
        s.SkyHorizon = _look.SkyHorizon;
        s.SkyBottom = _look.SkyBottom;
        s.AmbientLight = _look.Ambient;
        s.AmbientIntensity = 1f;
        s.Fog = true;
        s.FogColor = _look.FogColor;
        s.FogDensity = _look.FogDensity;
    }

    private (Vector3 centre, float ground) Centre()
    {
        if (Player.Exists())
        {
            var p = Player.Transform.Position;
            return (p, p.Y);
        }
        var cam = Camera.Main;
        if (cam.Exists())
        {
            var p = cam.Transform.Position;
            return (p, 0f);
        }
        return (Transform.Position, Transform.Position.Y);
    }

    private void StepLightning(float dt, in WeatherState w, Rng random)
    {
        _flash = MathF.Max(0f, _flash - dt / FlashSeconds);
        if (w.Lightning <= 0.05f) return;
        _untilStrike -= dt * w.Lightning;
        if (_untilStrike > 0f) return;
        _untilStrike = random.Range(3f, 9f);
        Strike(random.Range(12f, 90f), random);
    }

    /// <summary>Lightning now, <paramref name="distance"/> units away (storms call it; tests and screenshots too).</summary>
    public void Strike(float distance, Rng? random = null)
    {
        random ??= Engine.Current.Random;
        _flash = 1f;
        BoltSeed = random.Range(1, int.MaxValue);
        var (centre, ground) = Centre();
        float a = random.Range(0f, MathF.Tau);
        var ahead = Camera.Main.Exists() ? Camera.Main.Transform.Forward with { Y = 0 } : Vec.Forward;
        if (ahead.LengthSquared() < 1e-4f) ahead = Vec.Forward;
        ahead = Vector3.Normalize(ahead);
        // most bolts come down in front of the view, where they can be seen
        var side = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        var dir = Vector3.Normalize(ahead * 1.6f + side);
        BoltPoint = new Vector3(centre.X, ground, centre.Z) + dir * distance;
        LightningStruck?.Invoke(distance);
    }
}

/// <summary>Per-engine home of the scene's sky manager and of what the renderer shows of it.</summary>
public sealed class SkySystem : EngineSubsystem
{
    private int _curtains;
    private int _domes;

    public SkyManager? Manager { get; internal set; }
    /// <summary>A rain effect is switched on (rain streaks and splashes are drawn).</summary>
    public bool RainShown => _curtains > 0;
    /// <summary>An atmosphere dome is on: cameras that clear to a solid colour draw the sky too.</summary>
    public bool DomeShown => _domes > 0;

    internal void AddCurtain(int d) => _curtains = Math.Max(0, _curtains + d);
    internal void AddDome(int d) => _domes = Math.Max(0, _domes + d);

    protected internal override void SceneUnloaded()
    {
        Manager = null;
        _curtains = 0;
        _domes = 0;
    }
}

/// <summary>The atmosphere dome: while it is active, cameras clearing to a solid colour draw the sky behind the world.</summary>
public class SkyDome : Behaviour
{
    private bool _on;

    protected internal override void OnEnable()
    {
        if (_on) return;
        _on = true;
        Engine.Current.Subsystem<SkySystem>().AddDome(1);
    }

    protected internal override void OnDisable()
    {
        if (!_on) return;
        _on = false;
        Engine.Current.Subsystem<SkySystem>().AddDome(-1);
    }
}

/// <summary>The rain effect: while it is active, the rain of the current weather is drawn (streaks and splashes).</summary>
public class RainCurtain : Behaviour
{
    private bool _on;

    protected internal override void OnEnable()
    {
        if (_on) return;
        _on = true;
        Engine.Current.Subsystem<SkySystem>().AddCurtain(1);
    }

    protected internal override void OnDisable()
    {
        if (!_on) return;
        _on = false;
        Engine.Current.Subsystem<SkySystem>().AddCurtain(-1);
    }
}
