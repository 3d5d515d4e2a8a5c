using Game.Art.Outdoor;
using Game.Art.Pets;
using Game.Shell;
using Host;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Scenes;

/// <summary>How one outdoor world is prepared (on a worker) and built (on the main thread).</summary>
public sealed record OutdoorWorldRecipe(
    Func<Engine, SceneLoadProgress, object?> Prepare,
    Func<Engine, object?, object> Build);

/// <summary>
/// One build plays every variant, so each outdoor scene name has one builder that picks its world and screen by the
/// build's pet kind. A kind whose own world is not built gets the talk-and-roam park.
/// </summary>
public static class OutdoorWorlds
{
    /// <summary>The world the named outdoor scene shows for the build's pet kind.</summary>
    public static OutdoorWorldRecipe For(Engine e, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(e);
        var (kind, _) = PetKinds.ForVariant(Variants.Resolve(e.Options).Id);
        return For(kind, sceneName);
    }

    public static OutdoorWorldRecipe For(PlayerType kind, string sceneName) => (kind, sceneName) switch
    {
        // each kind's own world goes here, one arm per kind and scene
        (PlayerType.Cat, "OutDoor") => CatScenes.Garden(sceneName),
        (PlayerType.Cat, "OutDoor1") => CatScenes.Room(sceneName),
        (PlayerType.Goat, "OutDoor") => FarmScenes.Goat(sceneName),
        (PlayerType.Fox, "OutDoor") => FarmScenes.Fox(sceneName),
        (PlayerType.Rabbits, "OutDoor") => FarmScenes.Rabbits(sceneName),
        (PlayerType.Horse, "OutDoor") => new(HorseRanch.Prepare, HorseRanch.Build),
        (PlayerType.Raccoon, "OutDoor") => new(RaccoonWoods.Prepare, (e, prepared) => RaccoonWoods.Build(e, prepared)),
        (PlayerType.Husky, "OutDoor") => new(HuskyTown.Prepare, (e, prepared) => HuskyTown.Build(e, prepared)),
        (PlayerType.Husky, "OutDoor1") => new(HuskyForest.Prepare, (e, prepared) => HuskyForest.Build(e, prepared)),
        (PlayerType.Wolf or PlayerType.Tiger or PlayerType.Lion, "OutDoor1") => new(TigerForest.Prepare, (e, prepared) => TigerForest.Build(e, prepared)),
        (_, "OutDoor1") => Park(sceneName, OutdoorTheme.Autumn),
        (_, "OutDoor2") => Park(sceneName, OutdoorTheme.Evening),
        _ => Park(sceneName, OutdoorTheme.Summer),
    };

    private static OutdoorWorldRecipe Park(string sceneName, OutdoorTheme theme) => new(
        (e, progress) => OutDoorWorld.Prepare(e, theme, progress),
        (e, prepared) => OutDoorWorld.Build(e, sceneName, theme, prepared));
}
