/*
 * Benchmarks the software mixer and the voice effects on generated speech, so no recordings are
 * needed. MixerBenchmark renders one second of output repeatedly, first with plain sources and
 * then with four of them routed through voice groups. EffectsBenchmark runs each effect over the
 * same input that it writes to a WAV file for SoX, then prints medians over several rounds; with
 * --render it writes processed copies of a given WAV instead. Both keep the fastest of several
 * repetitions, the one least disturbed by other load.
 */
using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Audio;
using Host.Audio.Effects;

namespace Bench.Audio;

/// <summary>Synthetic test speech shared by the audio benchmarks.</summary>
internal static class BenchSignals
{
    /// <summary>
    /// Voiced "syllables": harmonics of a gliding fundamental (110–230 Hz) under two moving formants, with short
    /// gaps, so pitch shifters see real periodicity changes and onsets.
    /// </summary>
    public static float[] Speech(int rate, double seconds)
    {
        int n = (int)(rate * seconds);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f0 = 170 + 60 * Math.Sin(2 * Math.PI * 0.7 * t);
            // The phase is accumulated because the pitch changes all the time; computing it from t
            // and the current f0 would make it jump. Taking h * phase below keeps the harmonics
            // locked to the fundamental.
            phase += 2 * Math.PI * f0 / rate;
            double f1 = 600 + 200 * Math.Sin(2 * Math.PI * 1.3 * t), f2 = 1700 + 400 * Math.Sin(2 * Math.PI * 0.9 * t);
            double s = 0;
            // Keeps the harmonics below half the sample rate so they do not alias. With f0 at 170
            // Hz, a 10 kHz rate allows 26 of them, while at 22,050 Hz the cap of 30 applies.
            int harmonics = Math.Min(30, (int)(rate / 2.2 / f0));
            for (int h = 1; h <= harmonics; h++)
            {
                double f = h * f0;
                // Two resonance peaks, of height 1 at f1 and 0.5 at f2, over a floor of 0.03 that
                // keeps distant harmonics from vanishing.
                double g = 1.0 / (1 + Math.Pow((f - f1) / 150, 2)) + 0.5 / (1 + Math.Pow((f - f2) / 250, 2)) + 0.03;
                s += g / h * Math.Sin(h * phase);
            }
            // 3.3 syllables a second, each about 227 ms of sound and 76 ms of silence. The
            // half-sine envelope is zero at both ends, so syllables start and stop without clicks.
            double syl = (t * 3.3) % 1.0;
            double env = syl < 0.75 ? Math.Sin(Math.PI * syl / 0.75) : 0;
            x[i] = (float)(0.3 * s * env);
        }
        return x;
    }
}

/// <summary>Mixer cost: 16 looping sources at assorted pitches over one second of stereo 44.1 kHz output.</summary>
public sealed class MixerBenchmark : IBenchmark
{
    public string Name => "mixer";
    public string Description => "software mixer: 16 sources over 1 s of output (plain, and 4 of them through voice groups)";

    public void Run(string[] args)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var audio = engine.Subsystem<AudioSystem>();
        var speech = BenchSignals.Speech(22050, 3);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 16; i++)
        {
            var s = new GameObject("s" + i).AddComponent<AudioSource>();
            // The clips share the same samples, but odd ones are declared at twice the rate.
            // Together with pitches from 0.75 to 1.5 this makes the mixer resample at many
            // different ratios.
            s.Clip = AudioClip.FromSamples("c" + i, speech, 1, i % 2 == 0 ? 22050 : 44100);
            s.Loop = true;
            s.Pitch = 0.75f + 0.05f * i;
            // 16 sources at 0.06 add up to a gain of 0.96, just under full scale.
            s.Volume = 0.06f;
            s.Play();
            sources.Add(s);
        }
        // Exactly one second of interleaved output, which is why Measure's milliseconds can be
        // reported as ms per second of audio.
        var output = new float[audio.SampleRate * audio.Channels];
        Report("16 sources", Measure(audio, output));

        var mixer = VoiceEffects.CreateMixer(audio.SampleRate);
        string[] groups = ["Robot", "Child", "Echo", "Cave"];
        // Reroutes the first four sources and leaves the other twelve as they were, so the second
        // figure minus the first is the cost of the groups and their effects.
        for (int i = 0; i < groups.Length; i++) sources[i].OutputAudioMixerGroup = mixer.FindGroup(groups[i]);
        Report("16 sources, 4 via Robot/Child/Echo/Cave groups", Measure(audio, output));
        engine.Shutdown();
    }

    /// <summary>
    /// Returns the fastest of 15 renders. Each call moves playback on by another second, and
    /// looping keeps all the sources sounding throughout.
    /// </summary>
    private static double Measure(AudioSystem audio, float[] output)
    {
        audio.Render(output); // warm up
        double best = double.MaxValue;
        for (int rep = 0; rep < 15; rep++)
        {
            long t0 = Stopwatch.GetTimestamp();
            audio.Render(output);
            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return best;
    }

    /// <summary>
    /// The real-time factor is 1000 / ms, so 4 ms per second of output prints as 250x.
    /// </summary>
    private static void Report(string what, double ms) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-50} {ms,7:0.00} ms per s of output ({1000 / ms,6:0}x real time)"));
}

/// <summary>
/// Each voice effect on 1 s of 10 kHz speech, beside SoX running its nearest equivalent on the same input in the same
/// run. SoX's figure is its effect chain's time alone: the same file is also passed through SoX with no effect, and
/// that start-up and I/O time is taken off; both sides use a long input (default 30 s) and the best of several runs.
/// The whole comparison is repeated (default 5 rounds, each effect's own time beside SoX's), and the table gives the
/// medians with each effect's ratio per round, so one command reads off the goal on a busy machine.
/// </summary>
public sealed class EffectsBenchmark : IBenchmark
{
    public string Name => "effects";
    public string Description => "the ten voice effects vs SoX's equivalent effects, ms per second of 10 kHz audio, median of 5 rounds [seconds] [--rounds N] | --render IN.wav OUTDIR";

    private const int Rate = 10000;

    /// <summary>
    /// Needs an entry for every name in VoiceEffects.Names, because Run looks each one up and a
    /// missing key throws. An empty chain means there is no SoX effect to compare with. Chains are
    /// split at spaces, so no argument can contain one.
    /// </summary>
    private static readonly Dictionary<string, string> SoxEquivalent = new()
    {
        ["Common"] = "",
        ["Robot"] = "tremolo 60 100 echo 0.8 0.9 8 0.55 highpass 100",
        ["Zombie"] = "pitch -400 overdrive 12 lowpass 2200 tremolo 4.5 20",
        ["Child"] = "pitch 500 highpass 120 treble 2 3000",
        ["Deep"] = "pitch -500 highpass 40 bass 3 250",
        ["Giant"] = "pitch -1000 bass 4 200 reverb 40",
        ["Echo"] = "echos 0.7 0.7 200 0.5 400 0.25 600 0.125 800 0.0625",
        ["Ghost"] = "highpass 300 pitch 200 chorus 0.5 0.9 22 0.45 0.35 6 -s 27 0.4 0.23 6 -s reverb 60",
        ["Cave"] = "echo 0.8 0.7 85 0.3 reverb 80",
        ["Chipmunk"] = "pitch 1000 highpass 150",
    };

    public void Run(string[] args)
    {
        // Rendering needs both paths; with fewer arguments the call falls through to the
        // benchmark.
        if (args.Length >= 3 && args[0] == "--render")
        {
            RenderAll(args[1], args[2]);
            return;
        }
        // The length counts only as the first argument: "10 --rounds 3" uses 10 s, while "--rounds
        // 3" alone keeps 30 s.
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 30;
        // At least one round, since Median cannot take an empty array.
        int rounds = Math.Max(1, BenchArgs.Arg(args, "--rounds", 5));
        int reps = 7;
        var input = BenchSignals.Speech(Rate, seconds);
        string dir = Path.Combine(Path.GetTempPath(), "echopet-effects-bench");
        Directory.CreateDirectory(dir);
        string inPath = Path.Combine(dir, "in.wav");
        new WavFile(input, 1, Rate).Write(inPath, WavSampleFormat.Float32);
        string outPath = Path.Combine(dir, "out.wav");

        // A trial run that returns -1 if SoX cannot be started. If SoX starts but reports an
        // error, RunSox throws and the benchmark ends.
        bool haveSox = RunSox(inPath, outPath, "") >= 0;
        if (!haveSox) Console.WriteLine("sox not found: install it (apt-get install sox) for the comparison");
        var names = VoiceEffects.Names;
        var effects = names.Select(n => VoiceEffects.Create(n, Rate)).ToArray();
        var ours = new double[names.Count, rounds];
        var sox = new double[names.Count, rounds];
        var bases = new double[rounds];
        var block = new float[512];
        for (int r = 0; r < rounds; r++)
        {
            // SoX's start-up and I/O are measured afresh each round, as the machine's load drifts
            double soxBase = haveSox ? Best(reps, () => RunSox(inPath, outPath, "")) : double.NaN;
            bases[r] = soxBase;
            for (int e = 0; e < names.Count; e++)
            {
                var effect = effects[e];
                ours[e, r] = Best(reps, () =>
                {
                    // Clears the state left by the previous repetition, before the clock starts,
                    // so each one does the same work.
                    effect.Reset();
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < input.Length; i += block.Length)
                    {
                        int n = Math.Min(block.Length, input.Length - i);
                        // Process works in place, so it gets a copy and the input stays intact for
                        // later repetitions. The last block may be short: 300,000 samples make 585
                        // full blocks and one of 480.
                        input.AsSpan(i, n).CopyTo(block);
                        effect.Process(block.AsSpan(0, n));
                    }
                    return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }) / seconds;
                string chain = SoxEquivalent[names[e]];
                // Subtracts the pass-through time before scaling: 95 ms with a 35 ms baseline over
                // 30 s gives 2 ms per second. The floor of 0.001 keeps timing noise from producing
                // a zero or negative figure, which would spoil the ratio. NaN marks a row without
                // a comparison.
                sox[e, r] = haveSox && chain.Length > 0
                    ? Math.Max(0.001, (Best(reps, () => RunSox(inPath, outPath, chain)) - soxBase) / seconds)
                    : double.NaN;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"input: {seconds:0} s of synthetic speech at {Rate} Hz; {rounds} rounds; SoX pass-through baseline {Median(bases):0.0} ms (median)"));
        Console.WriteLine($"{"effect",-10} {"ours ms/s",10} {"SoX ms/s",10} {"ours/SoX",9} {"per round",-32}  SoX chain");
        for (int e = 0; e < names.Count; e++)
        {
            var o = Row(ours, e);
            var x = Row(sox, e);
            string chain = SoxEquivalent[names[e]];
            string ratio = "-", perRound = "";
            // The first round speaks for the whole row, as neither SoX's presence nor the chain
            // changes between rounds.
            if (!double.IsNaN(x[0]))
            {
                // Ratios are formed within a round, where both sides ran close together under
                // similar load, and only then is the median taken.
                var ratios = o.Zip(x, (a, b) => a / b).ToArray();
                ratio = Median(ratios).ToString("0.00", CultureInfo.InvariantCulture);
                perRound = string.Join(' ', ratios.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)));
            }
            string soxMs = double.IsNaN(x[0]) ? "-" : Median(x).ToString("0.000", CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{names[e],-10} {Median(o),10:0.000} {soxMs,10} {ratio,9} {perRound,-32}  {(chain.Length == 0 ? "(pass-through)" : chain)}"));
        }
        Console.WriteLine("ours/SoX is the median of the rounds' ratios; below 1 is faster than SoX");
    }

    private static double[] Row(double[,] table, int row) =>
        Enumerable.Range(0, table.GetLength(1)).Select(c => table[row, c]).ToArray();

    /// <summary>
    /// Sorts a copy and leaves the argument untouched. An even count averages the middle two, so 1,
    /// 2, 4, 9 gives 3.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Writes each effect's rendering of a WAV (mixed to mono, at 10 kHz as the microphone records) to a folder.</summary>
    private static void RenderAll(string inputWav, string outDir)
    {
        var wav = WavFile.Read(inputWav);
        var mono = WavFileMicrophone.Resample(wav.ToMono(), wav.SampleRate, Rate);
        Directory.CreateDirectory(outDir);
        foreach (var name in VoiceEffects.Names)
        {
            var output = VoiceEffects.Render(VoiceEffects.Create(name, Rate), mono);
            string path = Path.Combine(outDir, name + ".wav");
            new WavFile(output, 1, Rate).Write(path);
            Console.WriteLine(path);
        }
    }

    /// <summary>
    /// The first call is a discarded warm-up, so run executes reps + 1 times. The callback returns
    /// its own timing, which lets it leave set-up work out.
    /// </summary>
    private static double Best(int reps, Func<double> run)
    {
        run();
        double best = double.MaxValue;
        for (int i = 0; i < reps; i++) best = Math.Min(best, run());
        return best;
    }

    /// <summary>Wall time of one SoX run in ms, or −1 when SoX cannot be started.</summary>
    private static double RunSox(string input, string output, string chain)
    {
        var psi = new ProcessStartInfo("sox") { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-q");
        psi.ArgumentList.Add(input);
        psi.ArgumentList.Add(output);
        // The effect and its parameters follow the output file on SoX's command line. Passing them
        // one by one also keeps paths with spaces whole.
        foreach (var a in chain.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            using var p = Process.Start(psi)!;
            // Error output is drained before waiting; otherwise SoX could block on a full pipe
            // while this process waits for it to exit.
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"sox {chain}: {err}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
