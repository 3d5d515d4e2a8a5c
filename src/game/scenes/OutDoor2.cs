using Game.Art.Outdoor;
using Host;

namespace Game.Scenes;

/// <summary>Outdoor background 2: the talk-and-roam park at dusk, lamp posts lit.</summary>
public static class OutDoor2Scene
{
    public const string Name = "OutDoor2";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress) => OutDoorWorld.Prepare(e, OutdoorTheme.Evening, progress);

    [Scene(Name)]
    public static OutDoorHandles Build(Engine e, object? prepared) => OutDoorWorld.Build(e, Name, OutdoorTheme.Evening, prepared);
}
