/*
 * Drives a headless home scene through its voice repeat states and prints the mean milliseconds
 * and allocated bytes per frame in each. Run plays two identical rounds; RunRound feeds a scripted
 * microphone, runs the host until the state machine reaches the wanted state, then passes the host
 * to Measure. The states follow one another in a single host, so the steps cannot be reordered
 * freely. A second host gives the baseline with both components disabled.
 */
using System.Diagnostics;
using Game.Home;
using Game.Scenes;
using Host;
using Host.Audio;
using Host.Testing;

namespace Bench.Home;

/// <summary>Frame cost and allocations of the home scene with the pet controller and voice repeat running.</summary>
public sealed class HomePetBench : IBenchmark
{
    public string Name => "home-pet";
    public string Description => "headless home-scene frame with the pet controller and voice repeat: waiting, listening, replying (ms and bytes per frame)";

    public void Run(string[] args)
    {
        // the first round warms the code up (tiered compilation); the second is reported
        RunRound(report: false);
        RunRound(report: true);
    }

    /// <summary>
    /// Set by RunRound and read in Measure, which does the same work in both rounds and prints only
    /// when this is true.
    /// </summary>
    private static bool s_report;

    private static void RunRound(bool report)
    {
        s_report = report;
        var mic = new ScriptedMicrophone();
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = o => o.MicrophoneBackend = mic });
        GameScene.Handles h = null!;
        host.Engine.Build(() => h = GameScene.Create(host.Engine));
        var repeat = h.Repeat;
        host.RunUntil(() => repeat.currentState == RepeatStateMachine.AnimalsStates.Idle, 600);
        host.Step(600);
        Measure(host, "waiting", 5000);

        var loud = new float[10000 * 30];
        // A square wave: 20 samples at 0.5, then 20 at -0.5, repeating every 40 over 300,000
        // samples.
        for (int i = 0; i < loud.Length; i++) loud[i] = (i / 20 % 2 == 0) ? 0.5f : -0.5f;
        mic.Push(loud);
        host.RunUntil(() => repeat.currentState == RepeatStateMachine.AnimalsStates.Listen, 60);
        Measure(host, "listening", 600);

        // What is left of the loud signal is discarded before the wait for Speak, so none of it is
        // fed in during the reply.
        mic.ClearQueue();
        host.RunUntil(() => repeat.currentState == RepeatStateMachine.AnimalsStates.Speak, 120);
        Measure(host, "replying", 60);

        // the same scene with the pet controller and voice repeat switched off, measured last so both run on warmed-up code
        using (var bare = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = o => o.MicrophoneBackend = new ScriptedMicrophone() }))
        {
            GameScene.Handles b = null!;
            bare.Engine.Build(() => b = GameScene.Create(bare.Engine));
            bare.Step(600);
            b.Controller.Enabled = false;
            b.Repeat.Enabled = false;
            bare.Step(600);
            Measure(bare, "no pet logic", 5000);
        }
    }

    private static void Measure(HeadlessHost host, string label, int frames)
    {
        // Counts this thread only; allocations made on other threads do not show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (s_report) Console.WriteLine($"{label,-10} {sw.Elapsed.TotalMilliseconds / frames,8:0.000} ms/frame  {bytes / (double)frames,8:0.0} B/frame  ({frames} frames)");
    }
}
