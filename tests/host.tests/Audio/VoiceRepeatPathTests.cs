/*
 * Runs a HeadlessHost whose microphone reads one temporary WAV and whose audio output is written
 * to another. The test records a clip, plays it through the mixer group of a preset, disposes the
 * host and then measures the pitch in the output file. Each run has its own directory, deleted
 * even when an assertion fails.
 */
using Host.Audio;
using Host.Audio.Effects;
using Host.Testing;

namespace Host.Tests.Audio;

/// <summary>The whole reply path: a WAV heard by the microphone, played back through a voice group, recorded to a WAV.</summary>
public class VoiceRepeatPathTests
{
    [Theory]
    [InlineData("Common", 0)]
    [InlineData("Chipmunk", VoiceEffects.ChipmunkSemitones)]
    [InlineData("Giant", VoiceEffects.GiantSemitones)]
    public void A_recording_played_through_a_voice_group_reaches_the_output_file_shifted(string preset, double semitones)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"echopet-reply-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string micFile = Path.Combine(dir, "voice.wav"), outFile = Path.Combine(dir, "out.wav");
            var voice = Signals.Voiced(160, 22050, 1.0, amplitude: 0.4);
            new WavFile(voice, 1, 22050).Write(micFile);
            var host = new HeadlessHost(new HeadlessOptions
            {
                InMemoryPrefs = true,
                Configure = o =>
                {
                    o.MicrophoneFile = micFile;
                    o.AudioOutPath = outFile;
                    o.AudioChannels = 1;
                },
            });
            var audio = host.Engine.Subsystem<AudioSystem>();
            var mixer = VoiceEffects.CreateMixer(audio.SampleRate);
            var source = new GameObject("pet").AddComponent<AudioSource>();
            source.PlayOnAwake = false;

            // At 10000 Hz, 1.2 s puts the recording position near 12000, hence the range checked
            // below. The position is read before End stops the recording.
            var clip = Microphone.Start(null, true, 15, 10000)!;
            host.RunFor(1.2f);
            int recorded = Microphone.GetPosition(null);
            Microphone.End(null);
            // The output file also holds the time spent recording, so this marks where the reply
            // begins. With one channel, a frame count is also a sample index.
            long replyStart = audio.FramesRendered;
            source.Clip = clip;
            source.OutputAudioMixerGroup = mixer.Groups[VoiceEffects.IndexOf(preset)];
            source.Play();
            host.RunFor(1.2f);
            host.Dispose();

            var wav = WavFile.Read(outFile);
            // Takes 0.2 to 0.7 s of the reply, inside the one second of voice.
            var reply = wav.Samples.AsSpan((int)replyStart + audio.SampleRate / 5, audio.SampleRate / 2);
            double ratio = Signals.Fundamental(reply, audio.SampleRate) / 160;
            Assert.InRange(recorded, 11900, 12100);
            Assert.InRange(ratio, Math.Pow(2, semitones / 12) * 0.98, Math.Pow(2, semitones / 12) * 1.02);
            Assert.True(Signals.Rms(reply) > 0.05);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
