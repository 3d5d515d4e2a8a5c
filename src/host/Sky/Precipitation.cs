using System.Numerics;

namespace Host.Sky;

/// <summary>
/// Rain drops, snowflakes, splashes and wind-blown leaves in a box that travels with the followed object. Fixed pools: the amount of
/// weather only decides how many of them fall, so nothing is allocated after set-up.
/// </summary>
public sealed class Precipitation
{
    public const int MaxRain = 1400, MaxSnow = 1600, MaxSplashes = 240, MaxLeaves = 160;
    /// <summary>Half the width and the height of the box the weather falls in, in units.</summary>
    public const float HalfWidth = 16f, Height = 14f;
    public const float RainSpeed = 22f, SnowSpeed = 1.5f;
    /// <summary>Life of a splash in seconds.</summary>
    public const float SplashLife = 0.28f;

    private readonly Vector3[] _rain = new Vector3[MaxRain];
    private readonly float[] _rainSpeed = new float[MaxRain];
    private readonly Vector3[] _snow = new Vector3[MaxSnow];
    private readonly float[] _snowPhase = new float[MaxSnow];
    private readonly Vector3[] _leaf = new Vector3[MaxLeaves];
    private readonly float[] _leafPhase = new float[MaxLeaves];
    private readonly Vector3[] _splash = new Vector3[MaxSplashes];
    private readonly float[] _splashAge = new float[MaxSplashes];
    private int _nextSplash;
    private bool _seeded;
    private Vector3 _centre;
    private float _time;

    public ReadOnlySpan<Vector3> RainDrops => _rain.AsSpan(0, RainCount);
    public ReadOnlySpan<Vector3> Snowflakes => _snow.AsSpan(0, SnowCount);
    /// <summary>Leaves and petals blown along by a strong wind.</summary>
    public ReadOnlySpan<Vector3> Leaves => _leaf.AsSpan(0, LeafCount);
    public ReadOnlySpan<float> LeafPhases => _leafPhase.AsSpan(0, LeafCount);
    public ReadOnlySpan<Vector3> Splashes => _splash;
    /// <summary>Age of each splash in seconds; at <see cref="SplashLife"/> or more it is gone.</summary>
    public ReadOnlySpan<float> SplashAges => _splashAge;

    public int RainCount { get; private set; }
    public int SnowCount { get; private set; }
    public int LeafCount { get; private set; }
    /// <summary>The wind's velocity near the ground.</summary>
    public Vector3 Wind { get; private set; }
    public float Time => _time;
    /// <summary>The velocity rain falls with now (wind leans it).</summary>
    public Vector3 RainVelocity { get; private set; } = new(0, -RainSpeed, 0);
    public Vector3 SnowDrift { get; private set; }
    /// <summary>Height of the ground the drops splash on.</summary>
    public float Ground { get; private set; }
    public Vector3 Centre => _centre;

    /// <summary>Moves every drop and flake for <paramref name="dt"/> seconds around <paramref name="centre"/>.</summary>
    public void Step(float dt, Vector3 centre, float ground, in WeatherState w, Rng random)
    {
        if (!_seeded) Seed(centre, ground, random);
        _centre = centre;
        Ground = ground;
        _time += dt;
        RainCount = (int)(MaxRain * Maths.Clamp01(w.Rain));
        SnowCount = (int)(MaxSnow * Maths.Clamp01(w.Snow));
        float wind = w.Wind;
        // leaves only fly in a real wind, and not through snow
        LeafCount = (int)(MaxLeaves * Maths.Clamp01((wind - 0.5f) * 2f) * (1f - Maths.Clamp01(w.Snow * 2f)));
        var windDir = new Vector3(0.85f, 0f, 0.35f);
        Wind = windDir * (wind * 9f);
        RainVelocity = new Vector3(0, -RainSpeed, 0) + windDir * (wind * 7f);
        SnowDrift = windDir * (0.4f + wind * 3f);
        float top = ground + Height;

        for (int i = 0; i < RainCount; i++)
        {
            var p = _rain[i] + RainVelocity * (dt * _rainSpeed[i]);
            if (p.Y <= ground)
            {
                if (random.Value < 0.35f) AddSplash(new Vector3(p.X, ground + 0.02f, p.Z));
                p = new Vector3(centre.X + random.Range(-HalfWidth, HalfWidth), top + random.Range(0f, 2f), centre.Z + random.Range(-HalfWidth, HalfWidth));
            }
            _rain[i] = Wrap(p, centre);
        }
        for (int i = 0; i < SnowCount; i++)
        {
            float ph = _snowPhase[i];
            var sway = new Vector3(MathF.Sin(_time * 1.3f + ph) * 0.5f, 0, MathF.Cos(_time * 0.9f + ph * 1.7f) * 0.5f);
            var p = _snow[i] + (SnowDrift + sway + new Vector3(0, -SnowSpeed * (0.7f + 0.3f * MathF.Sin(ph)), 0)) * dt;
            if (p.Y <= ground) p = p with { Y = top + random.Range(0f, 1f) };
            _snow[i] = Wrap(p, centre);
        }
        for (int i = 0; i < LeafCount; i++)
        {
            float ph = _leafPhase[i];
            // tumbling along the wind, rising and falling in the gusts
            var flutter = new Vector3(0, MathF.Sin(_time * 3.1f + ph * 2f) * 1.2f - 0.35f, MathF.Cos(_time * 2.3f + ph) * 1.5f);
            var p = _leaf[i] + (Wind * (0.6f + 0.4f * MathF.Sin(ph)) + flutter) * dt;
            if (p.Y < ground + 0.05f) p.Y = ground + 0.05f + random.Range(0f, 0.5f);
            if (p.Y > ground + 4f) p.Y = ground + 0.3f;
            _leaf[i] = Wrap(p, centre);
        }
        for (int i = 0; i < MaxSplashes; i++) _splashAge[i] += dt;
    }

    private void AddSplash(Vector3 at)
    {
        _splash[_nextSplash] = at;
        _splashAge[_nextSplash] = 0f;
        _nextSplash = (_nextSplash + 1) % MaxSplashes;
    }

    private void Seed(Vector3 centre, float ground, Rng random)
    {
        _seeded = true;
        for (int i = 0; i < MaxRain; i++)
        {
            _rain[i] = centre with { Y = ground } + new Vector3(random.Range(-HalfWidth, HalfWidth), random.Range(0f, Height), random.Range(-HalfWidth, HalfWidth));
            _rainSpeed[i] = random.Range(0.85f, 1.15f);
        }
        for (int i = 0; i < MaxSnow; i++)
        {
            _snow[i] = centre with { Y = ground } + new Vector3(random.Range(-HalfWidth, HalfWidth), random.Range(0f, Height), random.Range(-HalfWidth, HalfWidth));
            _snowPhase[i] = random.Range(0f, MathF.Tau);
        }
        for (int i = 0; i < MaxLeaves; i++)
        {
            _leaf[i] = centre with { Y = ground } + new Vector3(random.Range(-HalfWidth, HalfWidth), random.Range(0.1f, 3f), random.Range(-HalfWidth, HalfWidth));
            _leafPhase[i] = random.Range(0f, MathF.Tau);
        }
        for (int i = 0; i < MaxSplashes; i++) _splashAge[i] = SplashLife;
    }

    /// <summary>Keeps a point within the box round the centre by wrapping it across to the other side.</summary>
    private static Vector3 Wrap(Vector3 p, Vector3 c)
    {
        const float w = HalfWidth * 2f;
        if (MathF.Abs(p.X - c.X) > HalfWidth) p.X = c.X - HalfWidth + Maths.Repeat(p.X - c.X + HalfWidth, w);
        if (MathF.Abs(p.Z - c.Z) > HalfWidth) p.Z = c.Z - HalfWidth + Maths.Repeat(p.Z - c.Z + HalfWidth, w);
        return p;
    }
}
