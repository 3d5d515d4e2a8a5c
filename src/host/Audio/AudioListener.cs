namespace Host.Audio;

public enum FFTWindow { Rectangular, Triangle, Hamming, Hanning, Blackman, BlackmanHarris }

/// <summary>
/// The ears of the scene. The mix is 2D, so where the listener sits changes nothing; its statics are the master
/// volume, the global pause and the analysis of what the mixer output last.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static AudioSystem System => Engine.Current.Subsystem<AudioSystem>();

    /// <summary>Master gain, 0 to 1.</summary>
    public static float Volume
    {
        get => System.MasterVolume;
        set => System.MasterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set the mix is silent and no source advances.</summary>
    public static bool Pause
    {
        get => System.Paused;
        set => System.Paused = value;
    }

    /// <summary>The last <c>samples.Length</c> output samples of <paramref name="channel"/>, oldest first.</summary>
    public static void GetOutputData(float[] samples, int channel) => System.GetOutputData(samples, channel);

    /// <summary>
    /// Magnitude spectrum of the last 2·n output samples of <paramref name="channel"/> (n = <c>samples.Length</c>, a
    /// power of two from 64 to 8192): bin k is centred on k·rate/(2n) Hz, and a sine of amplitude A on a bin's centre
    /// reads about A/2 there with the rectangular window (|X[k]| / 2n).
    /// </summary>
    public static void GetSpectrumData(float[] samples, int channel, FFTWindow window) => System.GetSpectrumData(samples, channel, window);
}
