using Host;
using Host.Testing;
using RoadCrossing;
using RoadCrossing.Types;

namespace Game.Tests.MiniGames.RoadCrossing;

/// <summary>
/// A controller with plain templates and nothing else, for the lane and pick-up tables, the finish lane, the
/// power-ups and the per-scene best score.
/// </summary>
internal sealed class BareRoad : IDisposable
{
    public HeadlessHost Host { get; } = new(new HeadlessOptions { Seed = 7 });
    public RCGGameController C { get; private set; } = null!;
    public GameObject Camera { get; private set; } = null!;

    public BareRoad(Action<RCGGameController>? setup = null, params string[] scenes)
    {
        if (scenes.Length == 0) scenes = ["Bare"];
        foreach (var name in scenes)
            Host.Engine.Scenes.Register(name, e =>
            {
                Camera = new GameObject("Rig");
                var go = new GameObject("GameController") { Tag = "GameController" };
                var c = go.AddComponent<RCGGameController>();
                c.cameraObject = Camera;
                c.precreateLanes = 0;
                c.gameOverCanvas = new GameObject("GameOver");
                setup?.Invoke(c);
                C = c;
                return c;
            });
        Load(scenes[0]);
    }

    public void Load(string scene)
    {
        Assert.True(Host.LoadScene(scene));
        Host.Step();
    }

    public static GameObject Template(string name) => GameObject.CreateTemplate(name);

    public static Lane Lane(string name, int chance = 1, float itemChance = 0) => new() { laneObject = Template(name), laneChance = chance, itemChance = itemChance };

    /// <summary>Live objects with the given name, in creation order.</summary>
    public static List<GameObject> Named(string name)
        => EngineObject.FindObjectsOfType<Transform>().Select(t => t.GameObject).Where(g => g.Name == name).ToList();

    public void Dispose() => Host.Dispose();
}
