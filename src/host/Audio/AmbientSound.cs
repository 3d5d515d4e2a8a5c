using System.Numerics;

namespace Host.Audio;

/// <summary>One looping sound of a place: full volume within <see cref="Radius"/>, fading out over the manager's fade distance.</summary>
public sealed class AmbientZone
{
    public required AudioClip Clip { get; init; }
    public Vector3 Center { get; init; }
    public float Radius { get; init; } = 10f;
    public float Volume { get; init; } = 1f;
    /// <summary>The source that plays it once the manager is active.</summary>
    public AudioSource? Source { get; internal set; }
}

/// <summary>
/// The ambient-sound manager: looping sounds of places (a stream, a pasture, a wood) whose volumes follow how near
/// <see cref="PlayerObject"/> is. Nothing plays until <see cref="Activate"/>; a zone whose player object is gone
/// keeps its last volume.
/// </summary>
public sealed class AmbientSoundManager : Behaviour
{
    public Transform? PlayerObject { get; set; }
    public List<AmbientZone> Zones { get; } = new();
    /// <summary>Distance beyond a zone's radius over which it fades to silence.</summary>
    public float FadeDistance { get; set; } = 12f;
    /// <summary>How fast volumes follow (1/s, exponential), so walking never clicks.</summary>
    public float Smoothing { get; set; } = 3f;

    public bool IsActive { get; private set; }

    /// <summary>Starts every zone's loop, each at its volume for where the player stands now.</summary>
    public void Activate()
    {
        if (IsActive) return;
        IsActive = true;
        foreach (var z in Zones)
        {
            if (z.Source == null)
            {
                var s = GameObject.AddComponent<AudioSource>();
                s.PlayOnAwake = false;
                s.Loop = true;
                s.Clip = z.Clip;
                z.Source = s;
            }
            z.Source.Volume = Wanted(z);
            z.Source.Play();
        }
    }

    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        foreach (var z in Zones) z.Source?.Stop();
    }

    /// <summary>The volume a zone asks for with the player where it is now.</summary>
    public float Wanted(AmbientZone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (PlayerObject is not { } p || !p.Exists()) return zone.Source?.Volume ?? 0f;
        Vector3 d = p.Position - zone.Center;
        float beyond = new Vector2(d.X, d.Z).Length() - zone.Radius;
        float share = beyond <= 0f ? 1f : FadeDistance <= 0f ? 0f : Maths.Clamp01(1f - beyond / FadeDistance);
        return zone.Volume * share;
    }

    protected internal override void Update()
    {
        if (!IsActive) return;
        float k = 1f - MathF.Exp(-Smoothing * Engine.Current.Time.DeltaTime);
        foreach (var z in Zones)
            if (z.Source != null) z.Source.Volume = Maths.Lerp(z.Source.Volume, Wanted(z), k);
    }
}
