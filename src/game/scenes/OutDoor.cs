using Game.Art.Outdoor;
using Host;

namespace Game.Scenes;

/// <summary>The outdoor scene of the home menu's outdoor button: the talk-and-roam park in summer.</summary>
public static class OutDoorScene
{
    public const string Name = "OutDoor";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress) => OutDoorWorld.Prepare(e, OutdoorTheme.Summer, progress);

    [Scene(Name)]
    public static OutDoorHandles Build(Engine e, object? prepared) => OutDoorWorld.Build(e, Name, OutdoorTheme.Summer, prepared);
}
