namespace Host.Audio.Effects;

/// <summary>
/// A streaming effect on mono float samples, run by a mixer group block by block.
/// <see cref="Process"/> works in place on any block size (including 1) and does not allocate;
/// feeding a signal in one block or in many gives the same output (up to rounding).
/// </summary>
public interface IAudioEffect
{
    int SampleRate { get; }

    void Process(Span<float> block);

    /// <summary>Forget all history (delay lines, filters, oscillators) as if newly made.</summary>
    void Reset();
}

/// <summary>Base of the voice effects: a name and the effect's mean processing delay.</summary>
public abstract class VoiceEffect : IAudioEffect
{
    protected VoiceEffect(string name, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 4000);
        Name = name;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Working-buffer length for effects that process a block in pieces (on the stack).</summary>
    protected const int Chunk = 256;

    public int SampleRate { get; }

    /// <summary>
    /// Mean delay of the effect's output behind its input, in samples (0 for most; the pitch effects
    /// lag by 10–30 ms). <see cref="VoiceEffects.Render"/> compensates it; a live mixer group does not need to.
    /// </summary>
    public virtual int LatencySamples => 0;

    public abstract void Process(Span<float> block);

    public abstract void Reset();
}
