/*
 * Checks the animal buttons of the outdoor screen: which pets are offered them, and that a tap on
 * one reaches the pet's animator. Each test loads the world for a named variant through
 * OutdoorWorldRun and lets it run before looking at the screen or tapping.
 */
using Game.Art.Outdoor;
using Host;
using Host.Animation;
using Host.Locomotion;

namespace Game.Tests.Outdoor;

public class AnimalButtonsTests
{
    [Theory]
    [InlineData("tiger", true)]
    [InlineData("wolf", true)]
    [InlineData("dogs", false)]
    public void Only_locomotion_pets_show_the_animal_buttons(string variant, bool shown)
    {
        using var w = new OutdoorWorldRun(variant);
        var h = w.Load();
        w.Host.RunFor(0.3f);
        Assert.Equal(shown, h.Screen!.AnimalPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("HowlButton", OutdoorAnimator.HowlState)]
    [InlineData("SleepAnimalButton", OutdoorAnimator.SleepState)]
    [InlineData("EatButton", OutdoorAnimator.EatState)]
    [InlineData("AttackButton", OutdoorAnimator.BiteState)]
    public void The_animal_buttons_play_their_moves_in_the_park(string button, string state)
    {
        using var w = new OutdoorWorldRun("lion");
        var h = w.Load();
        // the pet's entrance plays out first
        w.Host.RunFor(6f);
        // Exploring is entered first, with a moment to settle, before the move's own button is
        // tapped.
        w.Tap(w.Button(h, "ExploreButton"));
        w.Host.RunFor(0.3f);
        w.Tap(w.Button(h, button));
        var anim = h.Pet!.GetComponent<Animator>()!;
        bool seen = false;
        for (int i = 0; i < 30 && !seen; i++)
        {
            w.Host.Step();
            // A move that is still blending in is reported as the next state, so both are checked
            // on each of up to 30 frames.
            seen = anim.GetCurrentAnimatorStateInfo(0).IsName(state) || anim.GetNextAnimatorStateInfo(0).IsName(state);
        }
        Assert.True(seen, $"{button} played {state}");
        Assert.NotNull(h.Pet.GetComponent<AnimalLocomotion>());
        Assert.Empty(w.Errors);
    }
}
