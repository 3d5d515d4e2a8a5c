/*
 * Ties the scene name to OutDoorWorld with the summer theme in both steps, so the ground made by
 * Prepare fits the world Build sets on it.
 */
using Game.Art.Outdoor;
using Host;

namespace Game.Scenes;

/// <summary>Outdoor background 0: the talk-and-roam park in summer.</summary>
public static class OutDoor0Scene
{
    public const string Name = "OutDoor0";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress) => OutDoorWorld.Prepare(e, OutdoorTheme.Summer, progress);

    [Scene(Name)]
    public static OutDoorHandles Build(Engine e, object? prepared) => OutDoorWorld.Build(e, Name, OutdoorTheme.Summer, prepared);
}
