using Host;

namespace Game.Scenes;

/// <summary>Outdoor background 1 (the second outdoor door of some kinds). Its world depends on the build's pet kind (<see cref="OutdoorWorlds"/>).</summary>
public static class OutDoor1Scene
{
    public const string Name = "OutDoor1";

    [ScenePreparation(Name)]
    public static object? Prepare(Engine e, SceneLoadProgress progress) => OutdoorWorlds.For(e, Name).Prepare(e, progress);

    [Scene(Name)]
    public static object Build(Engine e, object? prepared) => OutdoorWorlds.For(e, Name).Build(e, prepared);
}
