using System.Numerics;
using Host;
using Host.Audio;

namespace Game.Art.Pets;

/// <summary>
/// Opens the pet's jaw with the loudness of whatever its audio sources are playing (its calls and the replayed
/// words), on top of the animator's pose. Runs after the animators; the offset it adds is taken back off the next
/// frame when nothing else has moved the jaw since, so it never accumulates.
/// </summary>
public sealed class PetLipSync : Behaviour
{
    /// <summary>Jaw angle in degrees at full loudness.</summary>
    public float MaxAngle = 24f;
    /// <summary>Loudness (RMS) that opens the jaw fully.</summary>
    public float FullLevel = 0.25f;
    /// <summary>Seconds for the jaw to follow a change of loudness.</summary>
    public float Smoothing = 0.05f;
    public Transform? Jaw;

    private const int Window = 512;
    private readonly float[] _buffer = new float[Window];
    private AudioSource[] _sources = [];
    private float _angle;
    private Quaternion _applied = Quaternion.Identity;
    private Quaternion _written;
    private bool _wrote;

    /// <summary>Current extra jaw angle in degrees.</summary>
    public float Angle => _angle;

    protected override void Start()
    {
        Jaw ??= Transform.Find(PetBones.Jaw);
        _sources = GetComponents<AudioSource>();
    }

    protected override void LateUpdate()
    {
        if (Jaw == null || !Jaw.Exists()) return;
        float level = 0f;
        foreach (var s in _sources)
            if (s.Exists() && s.IsPlaying && s.Clip is { } clip && !s.Mute)
                level = MathF.Max(level, Level(clip, s.TimeSamples) * s.Volume);
        float target = MaxAngle * Maths.Clamp01(level / FullLevel);
        float dt = Engine.Current.Time.DeltaTime;
        float k = Smoothing <= 0f ? 1f : Maths.Clamp01(dt / Smoothing);
        _angle += (target - _angle) * k;

        var rest = Jaw.LocalRotation;
        // nobody wrote the jaw since our last frame: take our own offset off first
        if (_wrote && rest == _written) rest *= Quaternion.Inverse(_applied);
        _applied = _angle > 0.05f ? Rot.Euler(_angle, 0f, 0f) : Quaternion.Identity;
        Jaw.LocalRotation = rest * _applied;
        _written = Jaw.LocalRotation;
        _wrote = true;
    }

    private float Level(AudioClip clip, int at)
    {
        int n = Math.Min(Window, clip.Samples);
        if (n <= 0) return 0f;
        var span = _buffer.AsSpan(0, n);
        if (!clip.GetData(span, Math.Max(0, at - n / 2))) return 0f;
        float sum = 0f;
        for (int i = 0; i < n; i += clip.Channels) sum += span[i] * span[i];
        return MathF.Sqrt(sum / (n / clip.Channels));
    }
}
