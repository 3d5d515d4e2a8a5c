/*
 * Writes a WAV file with one bad header value, starts desktop audio with it as the microphone, and
 * checks that this yields a single warning and no microphone device. It then plays a tone in the
 * same session and looks for it in the recorded output.
 */
using Host;
using Host.Audio;
using Host.Tests.Audio;

namespace Desktop.Tests.Audio;

/// <summary>A microphone file that cannot be played costs the game that file and nothing more.</summary>
public class BadMicrophoneFileTests
{
    /// <summary>
    /// The first two rows have an unusable rate or channel count; the third claims 2,000,000,000
    /// data bytes while 10 follow.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 10, "Sample rate 1 Hz")]
    [InlineData(48000, 9, 18, "9 channels")]
    [InlineData(48000, 1, 2_000_000_000, "Truncated data chunk")]
    public void The_file_is_refused_with_one_line_and_the_sound_output_still_runs(int rate, int channels, int claimedBytes, string reason)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"echopet-badmic-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string mic = Path.Combine(dir, "mic.wav"), outWav = Path.Combine(dir, "out.wav");
            using (var ms = new MemoryStream())
            using (var w = new BinaryWriter(ms))
            {
                // The header is built by hand: PCM, 16 bits, two bytes per sample, then five
                // frames of silence.
                w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
                w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)channels); w.Write(rate);
                w.Write(rate * channels * 2); w.Write((ushort)(channels * 2)); w.Write((ushort)16);
                w.Write("data"u8); w.Write(claimedBytes); w.Write(new byte[channels * 2 * 5]);
                w.Flush();
                File.WriteAllBytes(mic, ms.ToArray());
            }
            using var host = new Host.Testing.HeadlessHost(new Host.Testing.HeadlessOptions { InMemoryPrefs = true });
            // Remembering the count keeps entries logged while the host was built out of the
            // check.
            int before = host.Engine.Log.Entries.Count;
            using (var session = Host.Desktop.Audio.DesktopAudio.Start(host.Engine, new Host.Desktop.Audio.DesktopAudioOptions { Enabled = false, MicFile = mic, AudioOutPath = outWav }))
            {
                var warnings = host.Engine.Log.Entries.Skip(before).Where(e => e.Level != LogLevel.Info).ToList();
                var line = Assert.Single(warnings);
                Assert.Contains(reason, line.Text);
                Assert.Contains("mic.wav", line.Text);
                Assert.Empty(Microphone.Devices);

                var source = new GameObject("speaker").AddComponent<AudioSource>();
                source.Clip = AudioClip.FromSamples("a", Signals.Sine(440, 0.5, 48000, 1), 1, 48000);
                source.Play();
                host.Step(30);
            }
            // Read after the session's block has ended, so the recording has been closed by its
            // disposal.
            var written = WavFile.Read(outWav);
            Assert.True(Signals.Peak(written.Samples) > 0.2f, "the game's sound did not reach the recording");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
