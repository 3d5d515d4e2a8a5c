/*
 * Plays four scenes one after another, each in its own host. Run asks Player for an action and
 * calls it before each Step, first for the warm-up and then for the measured frames, and State
 * adds a short note to the printed line. Reloads is shared between them: the breakout action
 * raises it, and Run resets and reads it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.MiniGames.Breakout;
using Game.Scenes;
using Host;
using Host.Testing;
using static Bench.BenchArgs;

namespace Bench.MiniGames;

/// <summary>
/// A headless logic frame of the mini-game menu and of each game while it is being played: milliseconds and bytes
/// allocated per frame in steady state.
/// </summary>
public sealed class MiniGameBench : IBenchmark
{
    public string Name => "minigames";
    public string Description => "\"Games\", \"GameBreak\", \"GameMemory\", \"GameMath\" headless logic frame in play: ms and bytes per frame (--frames N --warmup N)";

    private const float Dt = 1f / 60f;
    /// <summary>
    /// Zeroed for each scene before the warm-up, so restarts during the warm-up are counted along
    /// with those in the measured frames.
    /// </summary>
    private static int Reloads;

    public void Run(string[] args)
    {
        int frames = Arg(args, "--frames", 3000);
        int warmup = Arg(args, "--warmup", 600);
        var inv = CultureInfo.InvariantCulture;
        foreach (var scene in new[] { "Games", "GameBreak", "GameMemory", "GameMath" })
        {
            using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = Dt });
            SceneRegistry.RegisterAll(host.Engine.Scenes);
            host.LoadScene(scene);
            host.Step();
            Reloads = 0;
            Action play = Player(host, scene);
            for (int i = 0; i < warmup; i++) { play(); host.Step(); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { play(); host.Step(); }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Copied before the optional --types pass, whose play can restart the game again.
            int reloads = Reloads;
            Dictionary<string, int>? seen = null;
            if (Array.IndexOf(args, "--types") >= 0)
            {
                // A separate pass, so that listening for allocations does not weigh on the time
                // and bytes already taken. State and the object count are read after it and then
                // describe the end of this pass.
                using var ticks = new AllocationTicks();
                for (int i = 0; i < frames; i++) { play(); host.Step(); }
                seen = ticks.Snapshot();
            }
            Console.WriteLine(string.Create(inv,
                $"{scene,-11} {sw.Elapsed.TotalMilliseconds / frames,8:0.0000} ms/frame {bytes / (double)frames,10:0.##} B/frame   ({host.Engine.AllObjects.Count()} objects, {State(host, scene)}{(reloads > 0 ? $", {reloads} restarts" : "")})"));
            if (seen != null)
                foreach (var (type, count) in seen.OrderByDescending(kv => kv.Value).Take(8))
                    Console.WriteLine(string.Create(inv, $"    {type,-64} {count} ticks of ~100 KB"));
        }
    }

    /// <summary>What a player does each frame, so the measured frames are frames of play.</summary>
    private static Action Player(HeadlessHost host, string scene)
    {
        switch (scene)
        {
            case "GameBreak":
                var b = host.Engine.Scenes.Handle<GameBreakScene.Handles>()!;
                host.PressKey(Key.Space);
                return () =>
                {
                    // keep the paddle under the ball; a run that ends starts again (a reload: counted as such)
                    if (b.Manager.currentState != GameBreakManager.GameState.Playing)
                    {
                        // The reload and its extra frame happen inside the action, so their cost
                        // goes into the per-frame average when they fall in the measured loop.
                        Reloads++;
                        host.LoadScene("GameBreak");
                        host.Step();
                        // The old handles belong to the scene just replaced; b is captured by the
                        // action, so later frames use the new ones.
                        b = host.Engine.Scenes.Handle<GameBreakScene.Handles>()!;
                        host.PressKey(Key.Space);
                    }
                    // With no ball in the scene x counts as 0, which puts the paddle at 0.8, or at
                    // freedom if that is smaller.
                    var ball = EngineObject.FindObjectOfType<Ball>() is { } one ? one.Transform.Position : Vector3.Zero;
                    var p = b.Paddle.Transform.Position;
                    b.Paddle.Transform.Position = new Vector3(Math.Clamp(ball.X + 0.8f, -b.Paddle.freedom, b.Paddle.freedom), p.Y, p.Z);
                };
            case "GameMath":
                var m = host.Engine.Scenes.Handle<GameMathScene.Handles>()!;
                m.Controller.StartPlay();
                int n = 0;
                return () =>
                {
                    if (!m.Controller.isPlaying) m.Controller.StartPlay();
                    // At 60 frames a second this answers every 0.75 s; n keeps counting from the
                    // warm-up into the measured frames, and 600 warm-up frames give 13 answers.
                    if (++n % 45 == 0) m.Controller.CheckAnswer(m.Controller.trueID);
                };
            default:
                return () => { };
        }
    }

    private static string State(HeadlessHost host, string scene) => scene switch
    {
        "GameBreak" => "playing, score " + host.Engine.Scenes.Handle<GameBreakScene.Handles>()!.Manager.score.ToString(CultureInfo.InvariantCulture),
        "GameMath" => "playing, level " + host.Engine.Scenes.Handle<GameMathScene.Handles>()!.Controller.currentLevel.ToString(CultureInfo.InvariantCulture),
        "GameMemory" => "dealt, waiting for a card",
        _ => "menu",
    };
}
