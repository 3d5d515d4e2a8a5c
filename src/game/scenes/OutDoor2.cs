using Host;

namespace Game.Scenes;

/// <summary>Outdoor background 2. Its world depends on the build's pet kind (<see cref="OutdoorWorlds"/>).</summary>
public static class OutDoor2Scene
{
    public const string Name = "OutDoor2";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress) => OutdoorWorlds.For(e, Name).Prepare(e, progress);

    [Scene(Name)]
    public static object Build(Engine e, object? prepared) => OutdoorWorlds.For(e, Name).Build(e, prepared);
}
