/*
 * Loads the full GameScene, runs 240 frames and writes the positions of the pet, the camera and
 * five props to the test output, followed by the log. It asserts nothing, so it fails only when
 * something throws.
 */
using Game.Scenes;
using Host;
using Host.Testing;
using Xunit.Abstractions;

namespace Game.Tests.Toys;

public class ProbeTests(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        host.LoadScene("GameScene");
        host.Step(240);
        var h = host.Engine.Scenes.Handle<GameScene.Handles>()!;
        o.WriteLine($"pet {h.Pet.Transform.Position} root {h.Pet.Transform.Parent!.Position} cam {h.Camera.Transform.Position} rig {h.Camera.Transform.Parent!.Position}");
        foreach (var n in new[] { "Cushion", "Bowl", "Trampoline", "Item2", "Balloons" })
        {
            // A prop that is not found is printed as "none" and does not stop the probe.
            var g = GameObject.Find(n);
            o.WriteLine($"{n}: {(g == null ? "none" : g.ActiveInHierarchy + " " + g.Transform.Position)}");
        }
        foreach (var l in host.Log.Entries) o.WriteLine(l.ToString());
    }
}
