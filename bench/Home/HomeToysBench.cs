using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Home.Toys;
using Game.Scenes;
using Host;
using Host.Testing;

namespace Bench.Home;

/// <summary>
/// The home scene's headless logic frame while the toys play: a volley that the bench keeps returning, a frisbee
/// fetch, and the trampoline with the board kept under the pet, each in turn. Milliseconds and bytes per frame;
/// a play's start may allocate (its tweens), the frames between must not.
/// </summary>
public sealed class HomeToysBench : IBenchmark
{
    public string Name => "home-toys";
    public string Description => "home scene headless frame with a volley, a fetch and a bounce running (--frames N per play, --variant NAME)";

    private const float Dt = 1f / 60f;

    public void Run(string[] args)
    {
        int frames = Arg(args, "--frames", 3000);
        string variant = Str(args, "--variant", "cat");
        var inv = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, FrameSeconds = Dt, Configure = o => o.Settings["variant"] = variant });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        if (!host.LoadScene(GameScene.SceneName)) return;
        host.Step(600);
        var h = host.Engine.Scenes.Handle<GameScene.Handles>()!;
        var toys = h.Toys;
        bool husky = h.Kind is Game.Home.PlayerAniController.PlayerType.Husky or Game.Home.PlayerAniController.PlayerType.Koala;
        (string name, int action, Action<int> drive)[] plays =
        [
            ("volley", husky ? 11 : 1, i =>
            {
                var ball = toys.Ball;
                // return every ball: a tap as it starts down towards the player, or the first throw
                bool throwNow = ball.IsFirst || (ball.IsBack && ball.Ball!.Position.Z < ball.BallPos!.Position.Z + ball.colorDis);
                if (throwNow && i % 2 == 0) host.Input.SetPointer(host.ScreenPointOf(ball.Ball!));
                host.Input.SetMouseButton(0, throwNow && i % 2 == 0);
            }),
            ("fetch", husky ? 12 : 5, _ => { }),
            ("bounce", 15, _ =>
            {
                var p = h.Pet.Transform.Position;
                if (toys.Board.ActiveSelf) toys.Board.Transform.Position = new Vector3(p.X, 0, p.Z);
            }),
        ];
        foreach (var (name, action, drive) in plays)
        {
            if (action == 15 && husky) continue;
            double ms = 0, bytes = 0;
            int measured = 0, starts = 0;
            for (int i = 0; i < frames; i++)
            {
                if (!h.Controller.isMove)
                {
                    host.Input.SetMouseButton(0, false);
                    host.Step();
                    h.Controller.IdleAnimation(action);
                    starts++;
                    host.Step(3); // the start's own allocations stay out
                    continue;
                }
                drive(i);
                GC.Collect(0, GCCollectionMode.Forced, true);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                ms += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                measured++;
            }
            host.Input.SetMouseButton(0, false);
            Console.WriteLine(string.Create(inv, $"{name,-8} {measured} frames, {starts} starts: {ms / Math.Max(1, measured):0.0000} ms per frame (goal < 0.2), {bytes / Math.Max(1, measured):0.##} bytes per frame (goal 0)"));
        }
    }

    private static int Arg(string[] a, string name, int d) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], out var v) ? v : d; }
    private static string Str(string[] a, string name, string d) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : d; }
}
