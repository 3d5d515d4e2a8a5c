/*
 * Builds one animator controller and hands it to the goats, rabbits and foxes that FarmPets
 * equips. Build starts from the canine locomotion controller, adds the action parameters, then
 * hangs numbered actions, attack and lick, and death on its state machine. The first read of
 * Controller runs Build under a lock, and the result is reused until the callback registered with
 * ProcessStatics clears it. Attack, Horn, Death and Vertical are not added here, so the base
 * controller has to bring them.
 */
using Game.Art.Anim;
using Game.Art.Wild;
using Game.Outdoor.Wild;
using Host;
using Host.Animation;
using Host.Locomotion;

namespace Game.Art.Farm;

/// <summary>
/// "Animals Roam": the outdoor locomotion program ("Animals Canine": idle, walk, run, jump) with the locomotion
/// component's actions and attacks added. "Action" with "IDAction" 1 howls, 2 eats, 6 sleeps; "Attack" butts or
/// bites; "Horn" licks (the goat's tongue); "Death" lies down.
/// </summary>
public static class FarmAnimator
{
    public const string Name = "Animals Roam";
    public const string HowlState = "howl", EatState = "eat", SleepState = "sleep", AttackState = "attack", LickState = "lick", DeathState = "death";
    public const int HowlId = 1, EatId = 2, SleepId = 6;

    private static RuntimeAnimatorController? s_controller;
    private static readonly object s_lock = new();

    static FarmAnimator() => ProcessStatics.Register(static () => { lock (s_lock) s_controller = null; });

    public static RuntimeAnimatorController Controller
    {
        get { lock (s_lock) return s_controller ??= Build(); }
    }

    private static RuntimeAnimatorController Build()
    {
        var c = PetAnimators.BuildAnimalsCanine();
        c.Name = Name;
        c.AddInt(AnimalLocomotion.ParamActionId);
        c.AddTrigger(AnimalLocomotion.ParamAction);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.DefaultState!;
        // Idle is appended last, so moving[0] below is a locomotion state as long as the base
        // controller tags one; that is where an interrupted action goes.
        var moving = sm.States.Where(s => s.Tag == PetAnimators.TagLocomotion).Append(idle).ToArray();

        var howl = sm.AddState(HowlState, Renamed(PetClips.Action1(), HowlState));
        var eat = sm.AddState(EatState, Renamed(PetClips.Eat(), EatState));
        var sleep = sm.AddState(SleepState, Renamed(PetClips.Sleep(), SleepState));
        howl.Tag = eat.Tag = sleep.Tag = PetAnimators.TagBigAction;
        foreach (var (state, id) in new[] { (howl, HowlId), (eat, EatId), (sleep, SleepId) })
        {
            // Trigger and id must both match: "Action" with id 2 enters only eat, so the id has to
            // be in place when the trigger fires.
            foreach (var s in moving)
                s.AddTransition(state).WithDuration(0.2f).When(AnimalLocomotion.ParamAction).AddCondition(AnimatorConditionMode.Equals, id, AnimalLocomotion.ParamActionId);
            state.AddTransition(idle).WithExitTime(1f).WithDuration(0.25f);
            // moving off ends the action early
            state.AddTransition(moving[0]).WithDuration(0.15f).AddCondition(AnimatorConditionMode.Greater, 0.1f, PetAnimators.Vertical);
        }

        var attack = sm.AddState(AttackState, WildClips.Bite(AttackState));
        attack.Tag = WildNames.AttackTag;
        var lick = sm.AddState(LickState, WildClips.Lick());
        lick.Tag = WildAnimators.HornTag;
        foreach (var s in moving)
        {
            s.AddTransition(attack).WithDuration(0.05f).When(PetAnimators.Attack);
            s.AddTransition(lick).WithDuration(0.05f).When(PetAnimators.Horn);
        }
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.12f);
        lick.AddTransition(idle).WithExitTime(1f).WithDuration(0.12f);

        var death = sm.AddState(DeathState, Renamed(PetClips.Sleep(), DeathState));
        death.Tag = PetAnimators.Death;
        var die = sm.AddAnyStateTransition(death).When(PetAnimators.Death);
        // Death is read as a lasting flag: without this the any-state transition could restart the
        // clip while the flag stays set, and clearing it lets the pet return to idle.
        die.CanTransitionToSelf = false;
        die.Duration = 0.2f;
        death.AddTransition(idle).WithDuration(0.3f).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.Death);
        return c;
    }

    private static AnimationClip Renamed(AnimationClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }
}
