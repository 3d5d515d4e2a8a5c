using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using Host.Audio;

namespace App.Tests;

/// <summary>
/// The real executable's sound path with no sound card: SDL's disk driver (a raw file as the microphone, another
/// as the speaker) and the game's own <c>--mic-file</c> / <c>--audio-out</c>. The microphone check scene listens
/// for <see cref="ListenSeconds"/>, then plays back what it heard, so a tone fed in must come out — after the
/// listening span, for as long as it was heard.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class AudioEndToEndTests
{
    private const double ListenSeconds = 2.0;
    private const double ToneHz = 440, ToneAmplitude = 0.5;
    /// <summary>The disk driver reads its input file as this.</summary>
    private const int DiskInputRate = 44100;

    [WindowFact]
    public void Disk_driver_microphone_is_heard_and_played_back_through_the_speaker()
    {
        using var dir = new TempDir();
        string input = dir.File("mic.raw"), speaker = dir.File("speaker.raw");
        var tone = Sine(ToneHz, ToneAmplitude, DiskInputRate, 10);
        var bytes = new byte[tone.Length * 4];
        for (int i = 0; i < tone.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), tone[i]);
        File.WriteAllBytes(input, bytes);

        var r = RunMicCheck(dir, frames: 330, env: new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_INPUT_FILE"] = input,
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = speaker,
        });
        Assert.Contains("Audio: playing through disk", r.Stdout);
        Assert.Matches(@"MicCheck: heard 2\.0 s \(loudest -(9|10) dB\)", r.Stdout); // a 0.5 sine is −9 dB RMS

        var (format, channels, rate) = DiskOutputFormat(r.Stderr);
        var played = ReadRaw(speaker, format, channels);
        AssertPlayedBack(played, rate, r, earliestStart: ListenSeconds - 0.05);
    }

    [WindowFact]
    public void Mic_file_is_heard_and_audio_out_records_the_playback_without_a_sound_card()
    {
        using var dir = new TempDir();
        string mic = dir.File("tone.wav"), output = dir.File("out.wav");
        // 16 kHz, so the file microphone's resampling is on the path too
        new WavFile(Sine(ToneHz, ToneAmplitude, 16000, 3), 1, 16000).Write(mic);

        var r = RunMicCheck(dir, frames: 300, extra: ["--no-audio", "--mic-file", mic, "--audio-out", output]);
        Assert.Contains("Audio is off", r.Stdout);
        Assert.Contains("MicCheck: heard 2.0 s", r.Stdout);

        var wav = WavFile.Read(output);
        Assert.Equal(AudioSystem.DefaultSampleRate, wav.SampleRate);
        // with no device the mix follows the fixed frame clock: 300 frames of 1/60 s, the reply from frame 120
        Assert.InRange(wav.DurationSeconds, 4.9, 5.1);
        double start = AssertPlayedBack(wav.ToMono(), wav.SampleRate, r, earliestStart: ListenSeconds - 0.05);
        Assert.InRange(start, ListenSeconds - 0.05, ListenSeconds + 0.15);
    }

    [WindowFact]
    public void Home_scene_pet_repeats_a_clap_from_the_mic_file_into_audio_out()
    {
        const int rate = 16000;
        const double clapAt = 2.0, clapSeconds = 0.06;
        // a clap: a sharp burst of noise, then quiet; and the same length of silence for the control run
        var clap = new float[(int)(rate * (clapAt + 4))];
        var noise = new Random(1);
        for (int i = 0; i < clapSeconds * rate; i++)
            clap[(int)(clapAt * rate) + i] = (float)((noise.NextDouble() * 2 - 1) * 0.9 * Math.Exp(-i / (0.012 * rate)));
        using var dir = new TempDir();
        new WavFile(clap, 1, rate).Write(dir.File("clap.wav"));
        new WavFile(new float[clap.Length], 1, rate).Write(dir.File("quiet.wav"));

        WavFile Home(string mic)
        {
            string output = dir.File(mic + "-out.wav");
            var r = AppRunner.Run(["--scene", "GameScene", "--no-audio", "--mic-file", dir.File(mic + ".wav"), "--audio-out", output,
                "--screenshot", dir.File(mic + ".png"), "--frames", "480", "--data-dir", dir.File(mic + "-data")], window: true);
            Assert.True(r.ExitCode == 0, r.ToString());
            return WavFile.Read(output);
        }
        // the home scene plays music and the pet's own sounds too; on the fixed frame clock with no device a run is
        // repeatable, so what the clap run has beyond the quiet run is the reply
        var heard = Home("clap");
        var control = Home("quiet");
        Assert.Equal(control.FrameCount, heard.FrameCount);
        var a = heard.ToMono();
        var b = control.ToMono();
        var diff = new float[a.Length];
        for (int i = 0; i < a.Length; i++) diff[i] = a[i] - b[i];

        int win = heard.SampleRate / 20;
        int loudest = 0;
        double loudestRms = 0, total = 0;
        for (int s = 0; s + win <= diff.Length; s += win)
        {
            double rms = Rms(diff.AsSpan(s, win));
            total += rms * rms;
            if (rms > loudestRms) { loudestRms = rms; loudest = s; }
        }
        Assert.True(loudestRms > 0.02, $"no reply: the clap run's output is the quiet run's (loudest difference {loudestRms:0.0000})");
        double echoAt = loudest / (double)heard.SampleRate;
        // the pet can only answer once the clap was heard and a quiet spell followed it
        Assert.True(echoAt > clapAt + 0.5, $"the reply comes at {echoAt:0.00} s, before the clap could have been heard");
        // a clap comes back as a clap: a short burst, not a long sound
        double near = 0;
        for (int s = Math.Max(0, loudest - 3 * win); s + win <= Math.Min(diff.Length, loudest + 4 * win); s += win) near += Math.Pow(Rms(diff.AsSpan(s, win)), 2);
        Assert.True(near / total > 0.8, $"the reply is spread out: {near / total:P0} of it within 0.35 s of its loudest point at {echoAt:0.00} s");
    }

    [WindowTheory]
    [InlineData("--scene MicCheck", "MicCheck: no microphone.")]
    [InlineData("--skip-intro", "First frame after")]
    public void Without_any_audio_device_the_game_runs_silently_and_says_so_once(string start, string seen)
    {
        using var dir = new TempDir();
        string shot = dir.File("quiet.png");
        var r = AppRunner.Run([.. start.Split(' '), "--screenshot", shot, "--frames", "60", "--data-dir", dir.File("data")], window: true,
            new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "no-such-driver" });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + r);
        string all = r.Stdout + r.Stderr;
        Assert.Single(Regex.Matches(all, @"Audio: no playback device \(.*\); the game runs silently\."));
        Assert.Single(Regex.Matches(all, "Audio: no microphone"));
        Assert.Contains(seen, r.Stdout);
        Assert.DoesNotContain("Exception", all);
    }

    private static AppRunner.Result RunMicCheck(TempDir dir, int frames, IEnumerable<string>? extra = null, IDictionary<string, string>? env = null)
    {
        string shot = dir.File("miccheck.png");
        var args = new List<string> { "--scene", "MicCheck", "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.File("data") };
        if (extra != null) args.AddRange(extra);
        var r = AppRunner.Run(args, window: true, env);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + r);
        return r;
    }

    /// <summary>
    /// The output's first playback must hold the tone at its level and nothing else, for as long as it was heard,
    /// starting no earlier than <paramref name="earliestStart"/> (it can only be played once heard); silence before.
    /// The playback ends at the first half second without the tone (the next listening span): a slow frame on a busy
    /// machine may leave a short gap in the device's stream, so the tone's length is summed, not measured end to end.
    /// Returns where the tone starts, in seconds.
    /// </summary>
    private static double AssertPlayedBack(float[] x, int rate, AppRunner.Result run, double earliestStart)
    {
        int win = rate / 20; // 50 ms: a whole number of periods of the tone
        double winSeconds = win / (double)rate;
        var amp = new List<double>();
        for (int s = 0; s + win <= x.Length; s += win) amp.Add(Amplitude(x.AsSpan(s, win), ToneHz, rate));
        bool Tone(int i) => amp[i] > ToneAmplitude * 0.8;
        int first = amp.FindIndex(a => a > ToneAmplitude * 0.8);
        Assert.True(first >= 0, $"no {ToneHz} Hz tone in {x.Length / (double)rate:0.00} s of output\n{run}");
        double start = first * winSeconds;
        Assert.True(start >= earliestStart, $"the tone starts at {start:0.00} s, before it could have been heard");
        Assert.True(Rms(x.AsSpan(0, Math.Max(0, first - 1) * win)) < 1e-3, "sound before the playback");

        int end = first, quiet = 0;
        for (int i = first; i < amp.Count && quiet * winSeconds < 0.5; i++)
        {
            if (Tone(i)) { end = i; quiet = 0; }
            else quiet++;
        }
        double length = 0;
        for (int i = Math.Max(0, first - 1); i <= Math.Min(end + 1, amp.Count - 1); i++) length += Math.Min(1, amp[i] / ToneAmplitude) * winSeconds;
        Assert.InRange(length, ListenSeconds - 0.1, ListenSeconds + 0.1);
        // the windows filled with the tone (most of them): at its level, and little else in them
        int full = 0, tone = 0;
        for (int i = first; i <= end; i++)
        {
            if (!Tone(i)) continue;
            tone++;
            if (amp[i] < ToneAmplitude * 0.95) continue;
            full++;
            Assert.True(amp[i] < ToneAmplitude * 1.05, $"the tone is louder than it was heard: {amp[i]:0.000} at {i * winSeconds:0.00} s");
            double purity = Rms(x.AsSpan(i * win, win)) * Math.Sqrt(2) / amp[i];
            Assert.True(purity < 1.05, $"more than the tone at {i * winSeconds:0.00} s: {purity:0.000}");
        }
        Assert.True(full * 2 >= tone, $"only {full} of {tone} windows hold the whole tone");
        return start;
    }

    [GeneratedRegex(@"Writing to file \[.*\], format=(\w+) channels=(\d+) freq=(\d+)")]
    private static partial Regex DiskOutputLine();

    /// <summary>The format SDL's disk driver writes its output file in (it says so on stderr).</summary>
    private static (string format, int channels, int rate) DiskOutputFormat(string stderr)
    {
        var m = DiskOutputLine().Match(stderr);
        Assert.True(m.Success, "the disk driver did not say its output format\n" + stderr);
        return (m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The first channel of a raw file.</summary>
    private static float[] ReadRaw(string path, string format, int channels)
    {
        var b = File.ReadAllBytes(path);
        int bytesPer = format switch { "F32LE" or "S32LE" => 4, "S16LE" => 2, _ => throw new NotSupportedException(format) };
        int frames = b.Length / (bytesPer * channels);
        var r = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            var s = b.AsSpan(f * bytesPer * channels, bytesPer);
            r[f] = format switch
            {
                "F32LE" => BinaryPrimitives.ReadSingleLittleEndian(s),
                "S32LE" => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            };
        }
        return r;
    }

    private static float[] Sine(double hz, double amplitude, int rate, double seconds)
    {
        var s = new float[(int)Math.Round(rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }

    /// <summary>Amplitude of the component at <paramref name="hz"/> (single-bin DFT over the span).</summary>
    private static double Amplitude(ReadOnlySpan<float> x, double hz, int rate)
    {
        if (x.IsEmpty) return 0;
        double re = 0, im = 0, w = 2 * Math.PI * hz / rate;
        for (int i = 0; i < x.Length; i++)
        {
            re += x[i] * Math.Cos(w * i);
            im -= x[i] * Math.Sin(w * i);
        }
        return 2 * Math.Sqrt(re * re + im * im) / x.Length;
    }

    private static double Rms(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double e = 0;
        foreach (float v in x) e += v * (double)v;
        return Math.Sqrt(e / x.Length);
    }
}

/// <summary>A table of cases that open a window under Xvfb (skipped like <see cref="WindowFactAttribute"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (AppRunner.XvfbRun == null && !AppRunner.IsCi)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth); window tests are skipped outside CI";
    }
}
