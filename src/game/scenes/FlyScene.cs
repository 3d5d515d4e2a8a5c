using Host;

namespace Game.Scenes;

/// <summary>
/// "FlyScene", the parrot builds' free flight: the valley of "Level_1" with the same controls and no missions;
/// the pause panel's exit leads home.
/// </summary>
public static class FlyScene
{
    public const string Name = "FlyScene";

    [Scene(Name)]
    public static Level1Scene.Handles Build(Engine e) => Level1Scene.Create(e, withMissions: false);
}
