using Host;
using Host.Audio;
using Host.Audio.Effects;

namespace Game.Home;

/// <summary>The ten voice-effect groups of the pet's voice, in preset order ("Common", "Robot", … "Chipmunk").</summary>
public static class VoiceMixer
{
    public const string MixerName = "VoiceMixer";

    /// <summary>The preset names, index = group index.</summary>
    public static IReadOnlyList<string> Names => VoiceEffects.Names;

    /// <summary>A fresh mixer of the ten groups at the engine's output rate; the array is in preset order.</summary>
    public static AudioMixerGroup[] CreateGroups()
    {
        int rate = Engine.Current.Subsystem<AudioSystem>().SampleRate;
        var mixer = VoiceEffects.CreateMixer(rate, MixerName);
        return mixer.Groups.ToArray();
    }

    /// <summary>Index of a preset name; 0 ("Common") for any name not in the table.</summary>
    public static int IndexOf(string? name) => VoiceEffects.IndexOf(name);
}
