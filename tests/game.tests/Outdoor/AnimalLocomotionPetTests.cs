/*
 * Checks the locomotion component that outdoor animal pets carry, in its two roles. By default the
 * world's movement controller walks the pet and the component only takes the actions of the
 * screen's buttons. After OutdoorPet.LetLocomotionDrive it moves the body itself from the stick,
 * and can be hunted and killed by another animal.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Game.Art.Roster;
using Game.Outdoor;
using Host;
using Host.Locomotion;

namespace Game.Tests.Outdoor;

public class AnimalLocomotionPetTests
{
    [Theory]
    [InlineData("wolf")]
    [InlineData("tiger")]
    [InlineData("lion")]
    public void The_animal_buttons_drive_the_pets_locomotion_component(string variant)
    {
        using var w = new OutdoorWorldRun(variant);
        var h = w.Load();
        var pet = h.Pet!;
        var loco = pet.GetComponent<AnimalLocomotion>()!;
        Assert.Same(pet.GetComponent<LocomotionButtons>(), h.Screen!.newAnimal);
        Assert.NotNull(loco.PivotHip);
        Assert.NotNull(loco.PivotChest);
        // The chest pivot must lie ahead of the hip pivot, with +Z as the pet's front.
        Assert.True(loco.PivotChest!.Transform.LocalPosition.Z > loco.PivotHip!.Transform.LocalPosition.Z);
        // the talk-and-roam world walks it with its movement controller
        Assert.False(loco.DrivesBody);
        Assert.False(loco.InputPart!.Enabled);

        h.Screen.ExploreWorld();
        h.Screen.ButtonSleepClick();
        Assert.Equal(AnimalLocomotion.ActionSleep, loco.ActionID);
        h.Screen.ButtonAttackClick();
        Assert.True(loco.IsAttacking);
        // The attack takes the place of the sleep action chosen just before, so the action falls
        // back to 0.
        Assert.Equal(0, loco.ActionID);
        h.Screen.ButtonSpeedClick();
        Assert.Equal(2, loco.Gear);
        w.Host.Step(30);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Handed_to_its_locomotion_the_tiger_walks_from_the_stick_and_a_chasing_predator_kills_it()
    {
        using var w = new OutdoorWorldRun("tiger");
        var h = w.Load();
        // The handover switches the movement controller off as it turns on the component's body
        // control and input, so that two drivers never move the same body.
        var tiger = OutdoorPet.LetLocomotionDrive(h.Pet!)!;
        Assert.False(h.Move!.Enabled);
        Assert.True(tiger.DrivesBody);
        Assert.True(tiger.InputPart!.Enabled);
        int deaths = 0;
        tiger.Died += () => deaths++;

        w.Host.Step(10);
        var start = tiger.Transform.Position;
        TouchInput.Active.SetWidgetStick(new Vector2(0, 1));
        w.Host.RunFor(1f);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        // Height is left out, so settling or sloping ground does not count as walking.
        var walked = Vector3.Distance(start with { Y = 0 }, tiger.Transform.Position with { Y = 0 });
        Assert.InRange(walked, 1f, 4f);

        // a hyena hunts it down
        var hyena = EngineObject.Instantiate(w.Host.Engine.Resources.Load<GameObject>(PetTemplates.HyenaPath)!);
        // Starts about 5.7 units away on the diagonal, so the hyena has to close in before it can
        // bite.
        hyena.Transform.Position = tiger.Transform.Position + new Vector3(4, 0, 4);
        var cc = hyena.AddComponent<Host.Physics.CharacterController>();
        cc.Radius = 0.35f;
        cc.Height = 1f;
        cc.Center = new Vector3(0, 0.52f, 0);
        var predator = hyena.AddComponent<AnimalLocomotion>();
        predator.attackStrength = 35f;
        var ai = hyena.AddComponent<AnimalAIControl>();
        ai.SetTarget(tiger.Transform);
        w.Host.RunUntil(() => tiger.Death, 60 * 30, "the tiger's death");
        // Counted to show that the event is raised once, even though the predator may still be
        // attacking.
        Assert.Equal(1, deaths);
        Assert.True(tiger.life <= 0f);
        Assert.False(tiger.InputPart.Enabled);
        Assert.Empty(w.Errors);
    }
}
