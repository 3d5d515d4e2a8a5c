using Game.Scenes;
using Host;
using Host.Platform.Ads;
using Host.Testing;
using RoadCrossing;

namespace Game.Tests.MiniGames.RoadCrossing;

/// <summary>The road-crossing scene on a headless host, with the ad stand-ins, a fake clock and a stand-in "Games".</summary>
internal sealed class RoadWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public GameRoadScene.Handles H { get; private set; } = null!;

    /// <param name="fill">the ad kinds the stand-ins fill ("none", "all" or a list)</param>
    /// <param name="prefs">saved values written before the scene loads</param>
    public RoadWorld(string fill = "none", Action? prefs = null, string? dataDir = null)
    {
        Host = MiniGameWorld.LoneGameHost(fill, dataDir);
        Ads = AdStandIns.Of(Host.Engine);
        Host.Engine.Scenes.Register(GameRoadScene.SceneName, e => GameRoadScene.Build(e));
        prefs?.Invoke();
        Load();
    }

    public void Load()
    {
        Assert.True(Host.LoadScene(GameRoadScene.SceneName));
        H = Host.Engine.Scenes.Handle<GameRoadScene.Handles>()!;
        Host.Step(2);
    }

    /// <summary>Takes the handles of the scene now loaded (after a restart).</summary>
    public void Refresh() => H = Host.Engine.Scenes.Handle<GameRoadScene.Handles>()!;

    public RCGGameController C => H.Controller;
    public GameObject PlayerObject => H.Players[C.currentPlayer];
    public RCGPlayer Player => PlayerObject.GetComponent<RCGPlayer>()!;
    public string Scene => Host.Engine.Scenes.ActiveScene.Name;

    /// <summary>Leaves the start panel and lets the first frame of play run.</summary>
    public RoadWorld Play()
    {
        C.Unpause();
        Host.Step();
        return this;
    }

    /// <summary>Hops and waits until the hop has ended.</summary>
    public void Hop(string direction)
    {
        C.MovePlayer(direction);
        Host.Step();
        Host.RunUntil(() => !Player.isMoving, 120, "the hop to end");
    }

    public void Dispose() => Host.Dispose();
}
