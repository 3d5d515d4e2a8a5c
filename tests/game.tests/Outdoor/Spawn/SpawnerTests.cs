/*
 * Checks how SpawnAnimals fills, hides, clears and refills its area as the camera sees or loses
 * it, and how SpawnPlant tops up its plants over time and PlantState ends unseen ones. SpawnWorld
 * builds the scene with the camera turned away by default, so the first Look(true) is what
 * triggers spawning. Death and carrying are set by hand on FakeAnimal, which the spawner reads
 * through FakeLife. Clean-up shows when the view is lost and refilling when it returns, so the
 * order of the Look calls matters.
 */
using System.Numerics;
using Game.Outdoor.Spawn;
using Host;
using Host.Physics;
using Host.Rendering;

namespace Game.Tests.Outdoor.Spawn;

public class SpawnerTests
{
    /// <summary>
    /// Searches the scene and not the spawner's list, so a copy the list has lost would still be
    /// counted. Inactive objects are included because animals out of view are deactivated, and
    /// templates are dropped because the deer and rabbit templates carry FakeAnimal too. Plant
    /// copies have no FakeAnimal and stay out of the count.
    /// </summary>
    private static IEnumerable<GameObject> Clones() =>
        GameObject.FindObjectsOfType<FakeAnimal>(includeInactive: true).Select(a => a.GameObject).Where(g => !g.IsTemplate);

    [Fact]
    public void A_spawner_whose_area_is_never_seen_creates_nothing()
    {
        using var w = new SpawnWorld();
        w.Host.RunFor(5f);
        Assert.Empty(w.Spawned);
        Assert.Empty(Clones());
    }

    /// <summary>
    /// With group spawning the first view creates maxAnimals copies; without it a single one, even
    /// though the maximum is still 5.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 5)]
    [InlineData(false, 5, 1)]
    public void The_first_view_spawns_and_later_views_only_show_them_again(bool group, int max, int expected)
    {
        using var w = new SpawnWorld(max, group);
        w.Look(atArea: true);
        Assert.Equal(expected, w.Spawned.Count);
        var first = w.Spawned.ToList();
        var spot = w.Spawner.Transform.Position;
        foreach (var go in first)
        {
            Assert.True(go.Name is "Deer_01(Clone)" or "Rabbit_01(Clone)", go.Name);
            // a sibling of the spawner, within its radius, at its height, turned a whole number of degrees
            Assert.Same(w.Herd.Transform, go.Transform.Parent);
            Assert.Equal(spot.Y, go.Transform.Position.Y, 3);
            Assert.InRange(Vector3.Distance(spot, go.Transform.Position), 0f, w.Spawner.spawnRadius + 0.01f);
            float yaw = Rot.ToEuler(go.Transform.Rotation).Y;
            Assert.Equal(MathF.Round(yaw), yaw, 2);
            Assert.Same(w.Spawner, go.GetComponent<FakeAnimal>()!.spawn);
        }

        w.Look(atArea: false);
        Assert.All(first, go => Assert.False(go.ActiveSelf));
        w.Look(atArea: true);
        // The same objects in the same order: a second view reactivates the copies and creates
        // none.
        Assert.Equal(first, w.Spawned);
        Assert.All(first, go => Assert.True(go.ActiveSelf));
        Assert.Equal(expected, Clones().Count());
    }

    [Fact]
    public void The_dead_are_cleared_out_of_view_and_replaced_only_once_none_are_left()
    {
        using var w = new SpawnWorld(maxAnimals: 3);
        w.Look(atArea: true);
        var dead = w.Spawned[0];
        dead.GetComponent<FakeAnimal>()!.dead = true;

        w.Look(atArea: false);
        Assert.False(dead.Exists());
        Assert.Equal(2, w.Spawned.Count);
        w.Look(atArea: true);
        // One of three died, and the two survivors block a refill, so the count stays at 2.
        Assert.Equal(2, w.Spawned.Count);
        Assert.Equal(2, Clones().Count());

        foreach (var go in w.Spawned) go.GetComponent<FakeAnimal>()!.dead = true;
        w.Look(atArea: false);
        Assert.Empty(w.Spawned);
        // With the list empty, the next view spawns a full group of 3 again.
        w.Look(atArea: true);
        Assert.Equal(3, w.Spawned.Count);
    }

    [Fact]
    public void A_carried_carcass_is_spared_until_it_is_dropped()
    {
        using var w = new SpawnWorld(maxAnimals: 2);
        w.Look(atArea: true);
        var carcass = w.Spawned[0].GetComponent<FakeAnimal>()!;
        carcass.dead = carcass.carried = true;

        w.Look(atArea: false);
        // still in the pet's mouth: neither destroyed nor hidden
        Assert.True(carcass.GameObject.Exists());
        Assert.True(carcass.GameObject.ActiveSelf);
        Assert.Contains(carcass.GameObject, w.Spawned);

        carcass.carried = false;
        // The area is already out of view, so it has to be seen once more before losing it can
        // trigger another clean-up.
        w.Look(atArea: true);
        w.Look(atArea: false);
        Assert.False(carcass.GameObject.Exists());
        Assert.DoesNotContain(carcass.GameObject, w.Spawned);
    }

    [Fact]
    public void An_animal_destroyed_elsewhere_counts_as_gone()
    {
        using var w = new SpawnWorld(maxAnimals: 1);
        w.Look(atArea: true);
        var only = w.Spawned[0];
        w.Look(atArea: false);
        // The list still holds this object when it is destroyed from outside. The step lets the
        // destruction take effect before the area is seen again, and the dead entry must not count
        // as a living animal.
        EngineObject.Destroy(only);
        w.Host.Step();
        w.Look(atArea: true);
        Assert.Single(w.Spawned);
        Assert.NotSame(only, w.Spawned[0]);
    }

    /// <summary>
    /// Seven listed plants get 3 more on the Default layer, which makes ten; ground on layer 4 is
    /// not accepted, so none are added and the loop over the new copies has nothing to check.
    /// </summary>
    [Theory]
    [InlineData(Layers.Default, 3)]
    [InlineData(4, 0)] // "Water"
    public void The_top_up_spawns_the_missing_plants_on_default_ground(int groundLayer, int added)
    {
        using var w = new SpawnWorld(groundLayer: groundLayer);
        // seven plants already listed
        for (int i = 0; i < 7; i++)
        {
            // Bare objects without PlantState are enough here, since being in the list is what
            // makes them count.
            var p = new GameObject("Old" + i);
            w.Plants._SpawnedObjects.Add(p);
        }
        w.Host.RunFor(w.Plants.SpawnTime + 0.1f);
        Assert.Equal(7 + added, w.Plants._SpawnedObjects.Count);
        foreach (var copy in w.Plants._SpawnedObjects.Skip(7))
        {
            Assert.Equal("Flower_01(Clone)", copy.Name);
            Assert.Same(w.Plants.Transform, copy.Transform.Parent);
            Assert.Equal(0f, copy.Transform.Position.Y, 3);
            // Plants are scattered around the pet, not around their spawner, which stands 40 units
            // away and serves as their parent.
            Assert.InRange(Vector3.Distance(w.Pet.Transform.Position with { Y = 0 }, copy.Transform.Position), 0f, w.Plants.spawnRadius + 0.01f);
            Assert.Same(w.Plants, copy.GetComponent<PlantState>()!.spawnPlant);
            Assert.True(copy.ActiveSelf);
        }
    }

    /// <summary>
    /// Stands in for the plant spawner and records the RemovePlant calls, so the test can tell that
    /// a withered plant reported itself exactly once.
    /// </summary>
    private sealed class Recorder : IPlantSpawner
    {
        public List<Transform> Removed { get; } = new();
        public void RemovePlant(Transform plant) => Removed.Add(plant);
    }

    /// <summary>
    /// Both conditions must hold: 70 s at 49 units is too near, 39 s at 50 units is too early, and
    /// 70 s at exactly 50 units removes the plant.
    /// </summary>
    [Theory]
    [InlineData(49f, 70f, false)]
    [InlineData(50f, 70f, true)]
    [InlineData(50f, 39f, false)]
    public void An_unseen_plant_withers_only_far_from_the_camera_once_its_time_is_up(float distance, float seconds, bool removed)
    {
        using var w = new SpawnWorld();
        var rec = new Recorder();
        // behind the camera, so never seen
        var plant = new GameObject("Flower");
        plant.Transform.Position = new Vector3(0, 0, distance);
        plant.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One * 0.2f);
        plant.AddComponent<MeshRenderer>();
        var state = plant.AddComponent<PlantState>();
        state.IsAutoHide = true;
        state.spawnPlant = rec;
        // hideTime is only known to lie within this range, so the rows use running times that must
        // fall outside it on either side.
        Assert.InRange(state.hideTime, PlantState.MinLife, PlantState.MaxLife);

        w.Host.RunFor(seconds);
        Assert.False(state.IsVisible);
        Assert.Equal(removed, !plant.Exists());
        Assert.Equal(removed ? 1 : 0, rec.Removed.Count);
    }
}
