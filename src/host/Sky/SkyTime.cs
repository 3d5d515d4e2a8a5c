using System.Numerics;

namespace Host.Sky;

/// <summary>
/// The time-of-day core of the sky facility: the hour of the game day, its course at a chosen day length, and the
/// night, day and hour events. Night is the span after <see cref="NightStartHour"/> up to and including
/// <see cref="DayStartHour"/> (with the defaults: dark from just after 19:00 until 6:00, light from just after 6:00 up
/// to and including 19:00). The sun's direction follows the hour; backgrounds, weather and lighting build on it.
/// </summary>
public sealed class SkyTime : Behaviour
{
    public const float HoursPerDay = 24f;

    private float _hours = 12f;
    private bool _night;
    private int _lastWholeHour = 12;

    /// <summary>Hour of the day in [0, 24).</summary>
    public float Hours
    {
        get => _hours;
        set => SetHours(value, raise: true);
    }

    /// <summary>The game time's hour, as the lamp posts read it.</summary>
    public float GameTimeHours => _hours;

    /// <summary>Real seconds per game hour; 0 stops the clock (the default).</summary>
    public float SecondsPerHour { get; set; }

    public float NightStartHour { get; set; } = 19f;
    public float DayStartHour { get; set; } = 6f;

    public bool IsNight => _night;

    /// <summary>Night begins (raised when the hour crosses into the night span, never on set-up).</summary>
    public event Action? NightBegan;
    /// <summary>Day begins.</summary>
    public event Action? DayBegan;
    /// <summary>A whole hour passed; the argument is the new whole hour (0..23).</summary>
    public event Action<int>? HourPassed;

    /// <summary>Whether <paramref name="hours"/> falls in the night span of the given boundaries.</summary>
    public static bool IsNightAt(float hours, float nightStart = 19f, float dayStart = 6f)
        => !(hours > dayStart && hours <= nightStart);

    /// <summary>Sets the hour without raising events (scene set-up, loading a saved time).</summary>
    public void SetHoursSilently(float hours) => SetHours(hours, raise: false);

    /// <summary>Advances the clock by <paramref name="hours"/> of game time, raising every event passed on the way.</summary>
    public void Advance(float hours)
    {
        if (!(hours > 0f)) return;
        // step through whole hours so that a long jump raises each crossing in order
        while (hours > 0f)
        {
            float step = MathF.Min(hours, 0.5f);
            SetHours(_hours + step, raise: true);
            hours -= step;
        }
    }

    /// <summary>Direction the sunlight travels (towards the ground at noon, under the horizon at night).</summary>
    public Vector3 SunDirection => -SkyLighting.SunTowards(_hours);

    /// <summary>How much daylight there is, 0 at night to 1 at noon, easing through dawn and dusk.</summary>
    public float Daylight
    {
        get
        {
            float elevation = -SunDirection.Y;
            return Maths.Clamp((elevation + 0.1f) / 0.5f, 0f, 1f);
        }
    }

    protected internal override void Update()
    {
        if (SecondsPerHour > 0f) Advance(Engine.Current.Time.DeltaTime / SecondsPerHour);
    }

    private void SetHours(float value, bool raise)
    {
        if (!float.IsFinite(value)) return;
        float h = value % HoursPerDay;
        if (h < 0f) h += HoursPerDay;
        int whole = (int)MathF.Floor(h);
        bool wasNight = _night;
        _hours = h;
        _night = IsNightAt(h, NightStartHour, DayStartHour);
        int lastWhole = _lastWholeHour;
        _lastWholeHour = whole;
        if (!raise) return;
        if (whole != lastWhole) HourPassed?.Invoke(whole);
        if (_night && !wasNight) NightBegan?.Invoke();
        else if (!_night && wasNight) DayBegan?.Invoke();
    }

    protected internal override void Awake() => SetHours(_hours, raise: false);
}
