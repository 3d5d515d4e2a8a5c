using Host;

namespace Game.Scenes;

/// <summary>The outdoor scene of the home menu's outdoor button. Its world depends on the build's pet kind (<see cref="OutdoorWorlds"/>).</summary>
public static class OutDoorScene
{
    public const string Name = "OutDoor";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress) => OutdoorWorlds.For(e, Name).Prepare(e, progress);

    [Scene(Name)]
    public static object Build(Engine e, object? prepared) => OutdoorWorlds.For(e, Name).Build(e, prepared);
}
