using Game.Art.Outdoor;
using Host;

namespace Game.Scenes;

/// <summary>Outdoor background 1: the talk-and-roam park in autumn.</summary>
public static class OutDoor1Scene
{
    public const string Name = "OutDoor1";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress) => OutDoorWorld.Prepare(e, OutdoorTheme.Autumn, progress);

    [Scene(Name)]
    public static OutDoorHandles Build(Engine e, object? prepared) => OutDoorWorld.Build(e, Name, OutdoorTheme.Autumn, prepared);
}
