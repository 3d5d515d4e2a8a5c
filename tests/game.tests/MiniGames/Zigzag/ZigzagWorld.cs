/*
 * Loads the zigzag scene in the constructor and lets tests reach its controller, vehicle and
 * player through the handles last taken. A restart leaves those handles on the old scene until
 * Refresh is called.
 */
using Game.Scenes;
using Host;
using Host.Platform.Ads;
using Host.Testing;
using Zigzag;

namespace Game.Tests.MiniGames.Zigzag;

/// <summary>The zigzag scene on a headless host, with the ad stand-ins, a fake clock and a stand-in "Games".</summary>
internal sealed class ZigzagWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }
    public GameZigzagScene.Handles H { get; private set; } = null!;

    public ZigzagWorld(string fill = "none", Action? prefs = null)
    {
        Host = MiniGameWorld.LoneGameHost(fill);
        Ads = AdStandIns.Of(Host.Engine);
        Host.Engine.Scenes.Register(GameZigzagScene.SceneName, e => GameZigzagScene.Build(e));
        // Saved values must be written before the load, since the scene may read them while it is
        // built.
        prefs?.Invoke();
        Assert.True(Host.LoadScene(GameZigzagScene.SceneName));
        Refresh();
        Host.Step(2);
    }

    public void Refresh() => H = Host.Engine.Scenes.Handle<GameZigzagScene.Handles>()!;

    public ZIRGameController C => H.Controller;
    /// <summary>
    /// Looked up on each read, so it follows both Refresh and a change of currentPlayer.
    /// </summary>
    public GameObject Vehicle => H.Vehicles[C.currentPlayer];
    public ZIRPlayer Player => Vehicle.GetComponent<ZIRPlayer>()!;
    public string Scene => Host.Engine.Scenes.ActiveScene.Name;

    public void Dispose() => Host.Dispose();
}
