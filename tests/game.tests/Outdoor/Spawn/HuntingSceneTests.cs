/*
 * Loads the hunting scenes through the real scene loader and checks their ground, spawners,
 * predators and entry from the home menu. Load brings a scene up and returns the handles it
 * publishes, through which the tests reach the pet, spawners and screens. The world's variant,
 * such as husky or tiger, decides which pet and which predators appear. A second class checks how
 * the spawners judge whether an animal is dead or carried.
 */
using System.Numerics;
using Game.Art.Town;
using Game.Home;
using Game.Outdoor.Spawn;
using Game.Outdoor.Wild;
using Game.Scenes;
using Game.Shell;
using Game.Tests.Outdoor;
using Host;
using Host.Locomotion;
using Host.Physics;

namespace Game.Tests.Outdoor.Spawn;

public class HuntingSceneTests
{
    /// <summary>
    /// Steps twice so the scene's objects have started before a test reads them. If the scene
    /// published no handles of type T, it throws at once with the type's name, and no test goes on
    /// with null.
    /// </summary>
    private static T Load<T>(OutdoorWorldRun w, string scene) where T : class
    {
        w.Host.LoadScene(scene);
        w.Host.Step(2);
        return w.Host.Engine.Scenes.Handle<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
    }

    [Fact]
    public void The_husky_town_stands_on_plane_ground_with_a_hunting_husky_and_fills_with_animals_in_view()
    {
        using var w = new OutdoorWorldRun("husky");
        var h = Load<HuskyTownHandles>(w, "OutDoor");
        Assert.Equal("Plane", h.World.Terrain.GameObject.Tag);
        Assert.Equal(Layers.Default, h.World.Terrain.GameObject.Layer);
        Assert.NotNull(h.Pet!.GetComponent<HuskyMoveController>());
        Assert.Same(h.Hunting.Husky!.Screen, HuskyExploreUI.main);
        // Deer_02 and Rabbit_01 pass; a Wolf_01 among the prey would fail.
        Assert.All(h.Prey.SelectMany(s => s.objectToSpawn), t => Assert.Matches("^(Deer|Rabbit)_0[1-3]$", t.Name));

        w.Host.RunFor(1f);
        // whatever came into view spawned; the wolves the police may chase are tagged "Enemy"
        var seen = h.Prey.Concat(h.Wolves).Where(s => s.GetComponent<Host.Rendering.Renderer>()!.IsVisible).ToList();
        // Assert.All passes on an empty list, so this makes sure that the next check has spawners
        // to look at.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.NotEmpty(s._SpawnedObjects));
        Assert.All(h.Wolves.SelectMany(s => s._SpawnedObjects), a => Assert.Equal(HuskyTown.EnemyTag, a.Tag));
        // Spawned animals sit beside the spawners under the same parent, not under the spawner
        // that made them.
        Assert.All(h.Prey.SelectMany(s => s._SpawnedObjects), a => Assert.Same(a.Transform.Parent, h.Prey[0].Transform.Parent));
        // the animals run on a walkable area baked once the colliders stood
        Assert.True(h.AnimalArea.Grid!.IsWalkable(h.Pet.Transform.Position));
        // This spot must be blocked. Together with the walkable spot under the pet, it shows that
        // the grid holds both kinds of cell.
        Assert.False(h.AnimalArea.Grid.IsWalkable(new Vector3(-20f, 0, 5f)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Plants_grow_on_the_ground_round_the_husky()
    {
        using var w = new OutdoorWorldRun("husky");
        var h = Load<HuskyTownHandles>(w, "OutDoor");
        // Waits half a second beyond the spawn time, so the first round of plants is in place.
        w.Host.RunFor(h.Plants.SpawnTime + 0.5f);
        Assert.InRange(h.Plants._SpawnedObjects.Count, HuskyTown.PlantCount / 2, HuskyTown.PlantCount);
        var pet = h.Pet!.Transform.Position;
        foreach (var p in h.Plants._SpawnedObjects)
        {
            // Heights are set to zero so only the ground distance counts, with one unit of slack
            // on the radius. Each plant's own height is then compared with the terrain to one
            // decimal.
            Assert.InRange(Vector3.Distance(pet with { Y = 0 }, p.Transform.Position with { Y = 0 }), 0f, HuskyTown.PlantRadius + 1f);
            Assert.Equal(TownWorld.Height(p.Transform.Position.X, p.Transform.Position.Z), p.Transform.Position.Y, 1);
        }
    }

    /// <summary>
    /// The same scene is loaded for both builds; exactly one of the Tiger and Husky handles is set,
    /// and the predators' templates differ to match.
    /// </summary>
    [Theory]
    [InlineData("husky", false)]
    [InlineData("tiger", true)]
    public void The_forest_is_each_builds_own(string variant, bool bigCat)
    {
        using var w = new OutdoorWorldRun(variant);
        var h = Load<ForestHandles>(w, "OutDoor1");
        Assert.Equal(bigCat, h.Hunting.Tiger != null);
        Assert.Equal(!bigCat, h.Hunting.Husky != null);
        var template = h.Predators[0].objectToSpawn[0];
        // the big cats' predators move on the locomotion component, so they can bite the pet and be bitten
        Assert.Equal(bigCat, template.GetComponent<AnimalLocomotion>() != null);
        // Passing true also searches inactive children, as a template need not be active.
        Assert.Equal(bigCat, template.GetComponentInChildren<TriggerSensor>(true)!.isPanda);
        if (bigCat) Assert.True(h.Hunting.Locomotion!.DrivesBody);
        w.Host.RunFor(0.5f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_forest_predator_hunts_the_tiger_down()
    {
        using var w = new OutdoorWorldRun("tiger");
        var h = Load<ForestHandles>(w, "OutDoor1");
        var tiger = h.Hunting.Locomotion!;
        var wolf = EngineObject.Instantiate(Game.Art.Wild.ForestAnimals.Template("Wolf_01")!, tiger.Transform.Position + new Vector3(0, 0, 5f), Quaternion.Identity);
        // A strong bite keeps the hunt short, so the tiger's death falls well within the 1200
        // frames allowed below.
        wolf.GetComponent<AnimalLocomotion>()!.attackStrength = 60f;
        int frames = w.Host.RunUntil(() => tiger.Death, 1200, "the tiger's death");
        Assert.True(frames > 0);
        // the screen shows the revive panel two seconds later
        w.Host.RunFor(2.2f);
        Assert.True(h.Hunting.Tiger!.Screen.RevivePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(PlayerAniController.PlayerType.Tiger, true)]
    [InlineData(PlayerAniController.PlayerType.Lion, true)]
    [InlineData(PlayerAniController.PlayerType.Husky, false)]
    public void Only_the_big_cats_have_a_forest_door_at_home(PlayerAniController.PlayerType kind, bool door)
    {
        using var w = new Game.Tests.Menu.MenuWorld(kind).Ready();
        w.Host.RunFor(1.2f);
        Assert.Equal(door, w.Home.Buttons.ContainsKey(HomeMenu.ForestDoorName));
        // The husky has no door to tap, so its case ends with the check above.
        if (!door) return;
        w.Tap(HomeMenu.ForestDoorName);
        // The door leads to the load screen first; the forest is only named as the scene to load
        // next.
        Assert.Equal(LoadScreen.Name, w.Scene);
        Assert.Equal("OutDoor1", PlayerPrefsKey._sceneToLoad);
    }
}

public class WildSpawnLifeTests
{
    /// <summary>
    /// Dead and held are set separately on the animal, and each must come through unchanged. The
    /// middle row matters most: dead but not held must not read as carried.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    public void The_spawners_see_a_wild_animal_dead_and_carried_as_it_is(bool dead, bool held, bool isDead, bool isCarried)
    {
        using var w = new OutdoorWorldRun("husky");
        w.Host.LoadScene("OutDoor");
        w.Host.Step(2);
        var h = w.Host.Engine.Scenes.Handle<HuskyTownHandles>()!;
        var spawner = h.Prey[0];
        spawner.Spawn();
        // The newest animal is last in the list, so this is the one that Spawn just added.
        var deer = spawner._SpawnedObjects[^1];
        var wild = deer.GetComponent<SceneWildAnimalAction>()!;
        Assert.Same(spawner, wild.spawn);
        wild.Death = dead;
        deer.GetComponent<CornController>()!.isHornOn = held;
        Assert.Equal(isDead, WildSpawnLife.Instance.IsDead(deer));
        Assert.Equal(isCarried, WildSpawnLife.Instance.IsCarried(deer));
        // a dead animal's own clean-up takes it off its spawner's list
        if (dead && !held)
        {
            // Run only for a dead animal that nobody holds. The animal's link to its spawner,
            // checked above, must be set before this.
            wild.DeathDestory();
            Assert.DoesNotContain(deer, spawner._SpawnedObjects);
        }
    }
}
