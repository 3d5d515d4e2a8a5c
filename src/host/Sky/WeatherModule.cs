namespace Host.Sky;

/// <summary>
/// The weather half of the sky facility: the current preset, an override by id, weather that changes by itself
/// when <see cref="AutoWeather"/> is on, and the blend from the last look to the new one.
/// </summary>
public sealed class WeatherModule
{
    private WeatherState _from, _to, _now;
    private float _blend = 1f;
    private float _untilChange;

    /// <summary>Seconds a change takes to blend in.</summary>
    public float TransitionSeconds { get; set; } = 10f;
    /// <summary>Shortest and longest stay of a weather while it changes by itself, in seconds.</summary>
    public float MinStaySeconds { get; set; } = 90f;
    public float MaxStaySeconds { get; set; } = 240f;

    /// <summary>The weather changes by itself.</summary>
    public bool AutoWeather { get; set; }

    public WeatherPreset? CurrentPreset { get; private set; }
    /// <summary>The look right now, between the previous preset and the current one while a change blends in.</summary>
    public WeatherState Current => _now;
    /// <summary>0 when a change has just started, 1 once it has blended in.</summary>
    public float Blend => _blend;

    /// <summary>Raised when the current preset changes (by override or by itself), with the new preset.</summary>
    public event Action<WeatherPreset>? WeatherChanged;

    public WeatherModule()
    {
        CurrentPreset = WeatherPresets.All[WeatherPresets.Clear];
        _from = _to = _now = CurrentPreset.State;
    }

    /// <summary>Makes preset <paramref name="id"/> the weather (blending in); an unknown id is logged and ignored.</summary>
    public void SetWeatherOverride(int id) => Change(id, instant: false);

    /// <summary>Makes preset <paramref name="id"/> the weather at once, with no blend (scene set-up, screenshots).</summary>
    public void SetWeatherNow(int id) => Change(id, instant: true);

    private void Change(int id, bool instant)
    {
        var p = WeatherPresets.ById(id);
        if (p == null)
        {
            Log.Warning("no weather preset " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        _from = _now;
        _to = p.State;
        _blend = instant ? 1f : 0f;
        if (instant) _now = _to;
        bool changed = !ReferenceEquals(p, CurrentPreset);
        CurrentPreset = p;
        _untilChange = 0f;
        if (changed) WeatherChanged?.Invoke(p);
    }

    /// <summary>Advances the blend and, with auto weather, the wait for the next change.</summary>
    public void Step(float dt, Rng random)
    {
        if (!(dt > 0f)) return;
        if (_blend < 1f)
        {
            _blend = TransitionSeconds > 0f ? MathF.Min(1f, _blend + dt / TransitionSeconds) : 1f;
            // smoothstep: changes ease in and out
            float t = _blend * _blend * (3f - 2f * _blend);
            // the end of a blend lands on the preset exactly
            _now = _blend >= 1f ? _to : WeatherState.Lerp(_from, _to, t);
        }
        if (!AutoWeather) return;
        if (_untilChange <= 0f) _untilChange = random.Range(MinStaySeconds, MaxStaySeconds);
        _untilChange -= dt;
        if (_untilChange > 0f) return;
        var next = WeatherPresets.Next[CurrentPreset?.Id ?? 0];
        SetWeatherOverride(next[random.Range(0, next.Length)]);
    }
}
