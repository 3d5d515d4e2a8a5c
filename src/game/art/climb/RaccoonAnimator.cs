using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Locomotion;

namespace Game.Art.Climb;

/// <summary>
/// "Raccoon Climber": outdoor locomotion ("Animals Canine") with the climb added. The trigger "Climb" rears the
/// raccoon onto the trunk, where it hugs the bark and climbs, its paws following "Vertical" up or down; "_Jump"
/// drops it off the trunk into the jump, which lands in idle. A stance above 0 sits the raccoon up while it stands.
/// </summary>
public static class RaccoonAnimator
{
    public const string Name = "Raccoon Climber";
    public const string ClimbStartState = "climbStart", ClimbState = "climb", StanceState = "stance";

    private static RuntimeAnimatorController? s_controller;
    private static readonly object s_lock = new();

    static RaccoonAnimator() => ProcessStatics.Register(static () => { lock (s_lock) s_controller = null; });

    public static RuntimeAnimatorController Controller
    {
        get { lock (s_lock) return s_controller ??= Build(); }
    }

    public static RuntimeAnimatorController Build()
    {
        var c = PetAnimators.BuildAnimalsCanine();
        c.Name = Name;
        c.AddTrigger(AnimalLocomotion.ParamClimb);
        c.AddBool(AnimalLocomotion.ParamClimbJump);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.DefaultState!;
        var jump = sm.States.First(s => s.Name == PetAnimators.JumpState);

        var start = sm.AddState(ClimbStartState, Renamed(PetClips.ClimbStart(), ClimbStartState));
        var climb = sm.AddState(ClimbState, Renamed(PetClips.Climb(), ClimbState));
        start.Tag = climb.Tag = PetAnimators.TagBigAction;
        var any = sm.AddAnyStateTransition(start).When(AnimalLocomotion.ParamClimb);
        any.CanTransitionToSelf = false;
        any.Duration = 0.1f;
        start.AddTransition(climb).WithExitTime(1f).WithDuration(0.1f);
        foreach (var s in new[] { start, climb })
            s.AddTransition(jump).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, 0, AnimalLocomotion.ParamClimbJump);

        var stance = sm.AddState(StanceState, Renamed(PetClips.Stance(), StanceState));
        stance.Tag = PetAnimators.TagIdle;
        idle.AddTransition(stance).WithDuration(0.2f).AddCondition(AnimatorConditionMode.Greater, 0, PetAnimators.Stance);
        stance.AddTransition(idle).WithDuration(0.2f).AddCondition(AnimatorConditionMode.Less, 1, PetAnimators.Stance);
        foreach (var p in new[] { PetAnimators.Vertical, PetAnimators.Speed })
            stance.AddTransition(idle).WithDuration(0.15f).AddCondition(AnimatorConditionMode.Greater, 0.1f, p);
        return c;
    }

    private static AnimationClip Renamed(AnimationClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }
}
