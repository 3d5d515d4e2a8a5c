using Host.Audio.Effects;

namespace Host.Audio;

/// <summary>A set of named groups (the voice-effect presets are one mixer of ten groups).</summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name) => Name = name ?? "";

    public string Name { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group with the given effects (run in order on the group's summed signal).</summary>
    public AudioMixerGroup AddGroup(string name, params IAudioEffect[] effects)
    {
        var g = new AudioMixerGroup(this, name);
        foreach (var e in effects) g.Effects.Add(e);
        _groups.Add(g);
        return g;
    }

    /// <summary>The group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }

    /// <summary>Groups whose name starts with <paramref name="prefix"/> (an empty prefix gives all), in order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string prefix) =>
        _groups.Where(g => g.Name.StartsWith(prefix ?? "", StringComparison.Ordinal)).ToArray();
}

/// <summary>
/// A bus that sources route into. Sources of a group are summed, the group's effects run in order on that sum, and
/// the result goes to the listener. The effects are mono (voice effects): a group with effects sums its sources to
/// mono and sends the result equally to every output channel; a group without effects keeps the stereo image.
/// A group whose input has been silent for <see cref="IdleSeconds"/> stops running its effects (their tails have
/// died away by then) and resets them, so idle presets cost nothing.
/// </summary>
public sealed class AudioMixerGroup
{
    /// <summary>Silence after which an idle group's effect chain is reset and skipped.</summary>
    public const float IdleSeconds = 2f;

    internal AudioMixerGroup(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name ?? "";
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    /// <summary>Linear gain applied after the effects.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>Effects in processing order. Change between frames, not while the mixer renders.</summary>
    public List<IAudioEffect> Effects { get; } = new();

    // render state, owned by the mixer
    internal float[] bus = Array.Empty<float>();
    internal bool touched;
    internal int silentFrames = int.MaxValue / 2;

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
