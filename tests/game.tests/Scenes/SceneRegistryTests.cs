/*
 * Loads each scene named in the registry into its own headless host, runs a few frames and checks
 * that it logs no error, leaves a handle and is the active scene.
 */
using Game.Scenes;
using Host;
using Host.Testing;

namespace Game.Tests.Scenes;

public class SceneRegistryTests
{
    public static TheoryData<string> Registered() => new(SceneRegistry.Builders.Keys.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Registered))]
    public void Each_registered_scene_hands_its_handle_to_the_scene_manager(string scene)
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        Assert.True(host.LoadScene(scene));
        host.Step(3);
        // The logged texts form the failure message, so a broken scene shows its cause.
        Assert.False(host.Log.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", host.Log.Entries.Select(e => e.Text)));
        Assert.NotNull(host.Engine.Scenes.ActiveHandle);
        Assert.Equal(scene, host.Engine.Scenes.ActiveScene.Name);
    }
}
