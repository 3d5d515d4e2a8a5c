using Game.Ads;
using Game.Scenes;
using Game.Shell;
using Game.Tests.Ads;
using Host;
using Host.Platform.Ads;

namespace Game.Tests.Flow;

/// <summary>A run with the ad manager, the real loading scene and plain target scenes.</summary>
internal sealed class LoadingWorld : IDisposable
{
    /// <summary>The loading screen's own gate: 7 March 2022 19:00 plus five days.</summary>
    public static readonly DateTime LoadingGate = new(2022, 3, 12, 19, 0, 0);

    public AdsWorld W { get; }
    public Host.Testing.HeadlessHost Host => W.Host;
    public AdStandIns Ads => W.Ads;
    public MobileAdsManager M => W.M;

    public LoadingWorld(DateTime? now = null, params (string key, string value)[] settings)
    {
        W = new AdsWorld(now, settings: settings);
        Host.Engine.Scenes.Register(LoadScreen.Name, LoadScreen.Build);
        foreach (var name in new[] { "OutDoor2", "WalkScene", "Games" })
            Host.Engine.Scenes.Register(name, e => new GameObject(name + "Root"));
    }

    public string Scene => W.Scene;
    public LoadingSceneManager Manager => SceneManager.Handle<LoadScreen.Handles>()!.Manager;

    /// <summary>Stores the target and enters the loading scene, as the home menu does.</summary>
    public void Enter(string target)
    {
        PlayerPrefsKey._sceneToLoad = target;
        Host.Engine.Scenes.LoadScene(LoadScreen.Name);
        Host.Step();
        Assert.Equal(LoadScreen.Name, Scene);
    }

    public void Dispose() => W.Dispose();
}
