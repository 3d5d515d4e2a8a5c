using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Scenes;
using Host;
using Host.Testing;
using RoadCrossing;

namespace Bench.MiniGames;

/// <summary>
/// Headless logic frames of the road crossing and the zigzag while they are played: ms per frame early in a run and
/// after a long one (lanes or road sections keep being made and removed), and bytes allocated in frames that make
/// nothing new.
/// </summary>
public sealed class EndlessGamesBench : IBenchmark
{
    public string Name => "endless-games";
    public string Description => "road crossing and zigzag headless frames: ms per frame after 20 and after 300 lanes, bytes in frames that create nothing (--frames N)";

    private const float Dt = 1f / 60f;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void Run(string[] args)
    {
        int frames = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1], Inv) : 2000;
        Road(frames);
        Zigzag(frames);
    }

    private static HeadlessHost NewHost(string scene)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            InMemoryPrefs = true,
            FrameSeconds = Dt,
            Configure = o => o.Settings["ads.fill"] = "none",
        });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene(scene);
        host.Step(2);
        return host;
    }

    private static void Road(int frames)
    {
        using var host = NewHost(GameRoadScene.SceneName);
        var h = host.Engine.Scenes.Handle<GameRoadScene.Handles>()!;
        var c = h.Controller;
        var player = h.Players[c.currentPlayer];
        var p = player.GetComponent<RCGPlayer>()!;
        p.isInvulnerable = true;
        c.Unpause();
        // the character is carried one lane on every 6th frame: the camera, the chasing line and the lanes follow
        void Advance(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (host.Engine.Time.FrameCount % 6 == 0)
                {
                    p.Detach();
                    var at = player.Transform.Position + new Vector3(1, 0, 0);
                    player.Transform.Position = at;
                    RCGPlayer.targetPosition = at;
                }
                host.Step();
            }
        }
        // so that no finish lane ends the course during the measurement
        c.victoryLane = null;
        while (c.lanesCreated < 20) Advance(1);
        Advance(600);
        double early = Measure(host, frames, () => Advance(1));
        while (c.lanesCreated < 300) Advance(1);
        Advance(600);
        double late = Measure(host, frames, () => Advance(1));
        int alive = c.LanesAlive;
        // standing still with the chasing line held: no lane is made or removed, nothing should be allocated
        c.deathLineSpeed = 0;
        host.Step(300);
        long bytes = Bytes(() => host.Step(frames));
        Console.WriteLine(string.Create(Inv, $"road crossing      ms/frame after {20} lanes {early:0.0000}, after {c.lanesCreated} lanes {late:0.0000} (ratio {late / early:0.00}), lanes alive {alive}"));
        Console.WriteLine(string.Create(Inv, $"road crossing      bytes per frame standing still {(double)bytes / frames:0.##}"));
    }

    private static void Zigzag(int frames)
    {
        using var host = NewHost(GameZigzagScene.SceneName);
        var h = host.Engine.Scenes.Handle<GameZigzagScene.Handles>()!;
        var c = h.Controller;
        var v = h.Vehicles[c.currentPlayer];
        c.Unpause();
        var taken = new HashSet<Transform>();
        var turns = EngineObject.FindObjectsOfType<Transform>().Where(t => t.Name == "RoadTurn(Clone)").ToList();
        // an autopilot: a tap at the centre of every corner
        void Drive(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var at = v.Transform.Position;
                if (c.nextRoadSection is { } last && last.Name == "RoadTurn(Clone)" && !turns.Contains(last)) turns.Add(last);
                foreach (var t in turns)
                    if (t.Exists() && !taken.Contains(t) && Vector2.Distance(new(at.X, at.Z), new(t.Position.X, t.Position.Z)) < 0.06f)
                    {
                        taken.Add(t);
                        c.TurnPlayer();
                    }
                turns.RemoveAll(t => !t.Exists());
                host.Step();
            }
        }
        Drive(600);
        double early = Measure(host, frames, () => Drive(1));
        Drive(frames * 3);
        double late = Measure(host, frames, () => Drive(1));
        bool alive = v.ActiveSelf;
        // paused: the road stands still, nothing should be allocated
        c.Pause();
        host.Step(60);
        long bytes = Bytes(() => host.Step(frames));
        Console.WriteLine(string.Create(Inv, $"zigzag             ms/frame early {early:0.0000}, after {taken.Count} corners {late:0.0000} (ratio {late / early:0.00}), still driving {alive}, score {c.score}"));
        Console.WriteLine(string.Create(Inv, $"zigzag             bytes per frame paused {(double)bytes / frames:0.##}"));
    }

    private static double Measure(HeadlessHost host, int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static long Bytes(Action run)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
