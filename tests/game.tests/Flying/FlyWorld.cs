using System.Numerics;
using Game.Ads;
using Game.Flying;
using Game.Scenes;
using Game.Tests.Ads;
using Host;
using Host.Platform.Ads;
using Host.Testing;

namespace Game.Tests.Flying;

/// <summary>A run with the real build list, the ad manager and quick stand-in videos, for the eagle game's scenes.</summary>
internal sealed class FlyWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public AdStandIns Ads { get; }

    public FlyWorld(params (string key, string value)[] settings)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = AdsWorld.AfterGate,
            Configure = o =>
            {
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                foreach (var (k, v) in settings) o.Settings[k] = v;
            },
        });
        Ads = AdStandIns.Of(Host.Engine);
        SceneRegistry.RegisterAll(Host.Engine.Scenes);
        Host.Engine.Scenes.Register("Start", e => new GameObject("StartRoot"));
        Host.LoadScene("Start");
        Host.Engine.Build(() => new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        Host.Step();
    }

    public string Scene => Host.Engine.Scenes.ActiveScene.Name;
    public T Handle<T>() where T : class => Host.Engine.Scenes.Handle<T>()!;

    /// <summary>Loads a scene and runs its first frame.</summary>
    public T Load<T>(string scene) where T : class
    {
        Assert.True(Host.LoadScene(scene));
        Host.Step();
        return Handle<T>();
    }

    /// <summary>Puts the rig (and so the eagle) at a point, holding it there unless told to fly on.</summary>
    public static void Put(FlightSceneKit.Rig rig, Vector3 at, bool hold = true)
    {
        rig.Root.Transform.Position = at;
        if (hold) rig.Logic.moving = false;
    }

    public void Dispose() => Host.Dispose();
}
