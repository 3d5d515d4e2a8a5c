using Game.Art.Outdoor;
using Game.Art.Town;
using Game.Art.Wild;
using Host;

namespace Game.Scenes;

/// <summary>
/// The wolf, tiger and lion builds' "OutDoor1" (their second outdoor door): a warm forest round a lake where the pet
/// is moved by its locomotion component under <c>TigerExploreUI</c>. Wolves and bears on the same component hunt
/// it and can kill it (the revive panel brings it back); deer and rabbits flee.
/// </summary>
public static class TigerForest
{
    public static object? Prepare(Engine e, SceneLoadProgress progress)
    {
        ArgumentNullException.ThrowIfNull(e);
        var ground = Task.Run(() => ForestWorld.BuildGround(ForestWorld.Wildwood));
        HuntingScene.Wait([ground, Task.Run(OutdoorSounds.Prewarm), HuntingScene.PrewarmSounds(e), Task.Run(HuntingScene.PrewarmShared)], progress);
        return ground.Result;
    }

    public static SceneBuildSteps Build(Engine e, object? prepared)
    {
        ArgumentNullException.ThrowIfNull(e);
        HuntingScene.Register(e, hunter: false);
        ForestAnimals.Register(e);
        var spawn = ForestWorld.Spawn with { Y = ForestWorld.Height(ForestWorld.Spawn.X, ForestWorld.Spawn.Z) };
        return HuskyForest.Forest(e, ForestWorld.Wildwood, prepared as OutdoorWorld.Ground,
            (cam, rig, _) => HuntingScene.BigCat(cam, rig, spawn),
            predators: WildAnimals.Predators.Select(ForestAnimals.Template).ToList());
    }
}
