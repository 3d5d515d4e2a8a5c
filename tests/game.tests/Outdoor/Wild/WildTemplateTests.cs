/*
 * Checks the registered animal templates and plays the wild scene with real pets and predators.
 * The breed and spawner tests use a small WildWorld, while the tiger and meadow tests load the
 * development scene through SceneRegistry and reach its objects through DevWildHandles. Those
 * scene tests set positions by hand and then let time run, so that sensing, chasing, biting and
 * fleeing come from the game's own components.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Wild;
using Game.Outdoor.Wild;
using Game.Scenes;
using Host;
using Host.Locomotion;
using Host.Navigation;
using Host.Physics;
using Host.Testing;
using State = Game.Outdoor.Wild.SceneWildAnimalAction.State;

namespace Game.Tests.Outdoor.Wild;

public sealed class WildTemplateTests
{
    /// <summary>
    /// One case per registered name, so a new breed is covered as soon as it joins
    /// WildAnimals.Names.
    /// </summary>
    public static TheoryData<string> Breeds() => new(WildAnimals.Names);

    [Theory]
    [MemberData(nameof(Breeds))]
    public void Every_breed_is_a_thinking_sensing_carryable_animal_on_the_Animal_layer(string name)
    {
        using var w = new WildWorld(husky: false, screen: false);
        var a = w.Animal(name, new Vector3(3, 0, 3));
        var go = a.GameObject;
        var breed = WildAnimals.Breed(name);
        Assert.Equal(name + "(Clone)", go.Name);
        Assert.Equal(GameLayers.Animal, go.Layer);
        Assert.True(go.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(a.agent);
        Assert.NotNull(a.anim);
        Assert.Equal(breed.Life, a.life);
        var sensor = go.GetComponentInChildren<TriggerSensor>()!;
        Assert.Same(a, sensor.wildAniaml);
        Assert.Equal(breed.Sense, sensor.sensorState);
        Assert.Equal(1 << Layers.Player, sensor.tiggerLayer);
        Assert.Same(a, go.GetComponentInChildren<DisableWildActionScript>()!.itemScript);
        Assert.NotNull(go.GetComponent<CornController>()!.mouseTran);
        Assert.True(a.anim!.HasParameter("Run"));
        // The Predators list and the breed's sense must agree both ways: a listed name pursues,
        // and an unlisted one does not.
        Assert.Equal(breed.Sense == State.Pursue, WildAnimals.Predators.Contains(name));
        // no touch colliders of the pet kit: one body box and the sensor
        Assert.Equal(2, go.GetComponentsInChildren<Collider>(true).Length);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Adopt has to come before the death, as it links the animal to its spawner. Dead and carried
    /// are separate answers: the kill alone sets the first, and SetMouseOn then sets the second.
    /// </summary>
    [Fact]
    public void A_spawner_learns_about_deaths_and_carried_bodies_through_the_wild_life_helpers()
    {
        using var w = new WildWorld(husky: false, screen: false);
        var deer = w.Animal("Deer_01", Vector3.Zero);
        var spawner = new FakeSpawner();
        WildLife.Adopt(deer.GameObject, spawner);
        Assert.Same(spawner, deer.spawn);
        Assert.False(WildLife.IsDead(deer.GameObject));
        deer.getDamaged(new WildDamage(Vector3.UnitX, 1000f));
        Assert.True(WildLife.IsDead(deer.GameObject));
        Assert.False(WildLife.IsCarried(deer.GameObject));
        deer.GetComponent<CornController>()!.SetMouseOn(new GameObject("Mouth").Transform, false);
        Assert.True(WildLife.IsCarried(deer.GameObject));
    }

    [Fact]
    public void In_the_tiger_build_forest_predators_chase_and_bite_the_pet_down_and_a_video_revives_it()
    {
        // Built by hand instead of through WildWorld because the variant setting must be in place
        // when the host starts. The ads are set to arrive without delay, last one second and fill
        // each request.
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Start = Game.Tests.Ads.AdsWorld.AfterGate,
            Configure = o =>
            {
                o.Settings["variant"] = "tiger";
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                o.Settings["ads.fill"] = "all";
            },
        });
        host.Engine.Scenes.Register("Start", _ => new GameObject("StartRoot"));
        host.LoadScene("Start");
        // The ad manager is created in the start scene, before the wild scene is loaded, so it is
        // there when the revive asks for a video.
        host.Engine.Build(() => new GameObject("MobileAdsManager").AddComponent<Game.Ads.MobileAdsManager>());
        host.Step(2);
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        Assert.True(host.LoadScene(DevWildScene.Name));
        host.Step();
        var h = host.Engine.Scenes.Handle<DevWildHandles>()!;
        var tiger = h.Loco!;
        Assert.Null(h.Move);
        Assert.Same(tiger, h.Forest!.Screen.newAnimal);
        // A low life keeps the hunt short: fewer bites are needed to bring the tiger down.
        tiger.Life = 30f;
        var p = h.Pet.Transform;
        var hunters = EngineObject.FindObjectsOfType<WildAILink>();
        Assert.NotEmpty(hunters);
        // Placing the hunters 5 units ahead of the pet spares the test their search across the
        // forest.
        foreach (var hunter in hunters) hunter.Transform.Position = p.Position + p.Forward * 5f;

        host.RunUntil(() => tiger.Death, 1200, "the tiger bitten down");
        Assert.Same(p, hunters[0].Target);
        // The revive panel appears some time after the death, not with it, so the test waits
        // before looking.
        host.RunFor(2.1f);
        var panel = h.Forest.Screen.RevivePanel!;
        Assert.True(panel.ActiveSelf);
        // the hunters have had their meal: keep them from biting again while the revive plays
        foreach (var hunter in hunters) hunter.GameObject.SetActive(false);
        h.Forest.Screen.ShowReviveVideo();
        // Long enough for the one-second video to end and its reward to bring the tiger back.
        host.RunFor(2.5f);
        Assert.False(tiger.Death);
        Assert.True(tiger.Life > 0f);
        Assert.True(h.Pet.GetComponent<AnimalLocomotion>()!.Enabled);
        Assert.False(panel.ActiveSelf);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

/// <summary>
/// Plays the default build of the wild scene, where the pet is the husky and the deer flees by
/// itself. The deer is put 5 units from the pet, inside its sensor. Two steps must set Evade, and
/// after two seconds the distance must have grown past 8. Two more seconds bring it back to Nono
/// with the run animation off.
/// </summary>
public sealed class MeadowTests
{
    [Fact]
    public void In_the_meadow_a_deer_runs_off_when_the_husky_comes_close()
    {
        using var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        Assert.True(host.LoadScene(DevWildScene.Name));
        host.Step(2);
        var h = host.Engine.Scenes.Handle<DevWildHandles>()!;
        var deer = h.Animals.First(a => a.GameObject.Name.StartsWith("Deer_01", StringComparison.Ordinal));
        var p = h.Pet.Transform;
        deer.Transform.Position = p.Position + new Vector3(0, 0, 5f);
        host.Step(2);
        Assert.Equal(State.Evade, deer.m_state);
        host.RunFor(2f);
        float away = Vector3.Distance(deer.Transform.Position, p.Position);
        Assert.True(away > 8f, away.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // once out of its sensor's reach the deer calms down
        host.RunFor(2f);
        Assert.Equal(State.Nono, deer.m_state);
        Assert.False(deer.anim!.GetBool("Run"));
    }
}
