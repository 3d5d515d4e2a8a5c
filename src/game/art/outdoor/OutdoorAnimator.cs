using Game.Art.Anim;
using Host;
using Host.Animation;
using B = Game.Art.Pets.PetBones;

namespace Game.Art.Outdoor;

/// <summary>
/// "PlayerOutDoor": the talking program of the home scene with outdoor exploring added, so one controller serves
/// both modes. From any calm state "MoveSpeed" walks (above 0.1) and runs (above 0.6), "MoveBack" steps back,
/// "Sit" sits, "Drive" takes the seated driving pose and "Jump" jumps.
/// </summary>
public static class OutdoorAnimator
{
    public const string Name = "PlayerOutDoor";
    public const float WalkAt = 0.1f, RunAt = 0.6f;
    private const float Fade = 0.15f;

    private static RuntimeAnimatorController? s_controller;
    private static readonly object s_lock = new();

    static OutdoorAnimator() => ProcessStatics.Register(static () => { lock (s_lock) s_controller = null; });

    public static RuntimeAnimatorController Controller
    {
        get { lock (s_lock) return s_controller ??= Build(); }
    }

    public static RuntimeAnimatorController Build()
    {
        var c = PetAnimators.BuildPlayerAnimator(withToys: false);
        c.Name = Name;
        c.AddFloat(PetAnimators.MoveSpeed);
        c.AddBool(PetAnimators.MoveBack);
        c.AddBool(PetAnimators.Sit);
        c.AddBool(PetAnimators.Drive);
        c.AddTrigger(PetAnimators.Jump);
        var sm = c.BaseLayer.StateMachine;
        // every talking state (entry, moods, touch reactions, actions) gives way to exploring as soon as the pet moves
        // (not the climbing states: a pet on a trunk only leaves it by jumping down)
        var talking = sm.States.Where(s => s.Name is not (PetAnimators.ClimbStartState or PetAnimators.ClimbState or PetAnimators.ClimbJumpDownState)).ToArray();
        var calm = talking.Where(s => s.Tag == PetAnimators.TagIdle || s.Tag == PetAnimators.TagTalk).ToArray();
        var idle = sm.DefaultState!;

        var walk = sm.AddState(PetAnimators.WalkState, PetClips.Walk());
        walk.Tag = PetAnimators.TagLocomotion;
        var run = sm.AddState(PetAnimators.RunState, PetClips.Run());
        run.Tag = PetAnimators.TagLocomotion;
        var back = sm.AddState(PetAnimators.WalkBackState, WalkBack());
        back.Tag = PetAnimators.TagLocomotion;
        var jump = sm.AddState(PetAnimators.JumpState, PetClips.Jump());
        jump.Tag = PetAnimators.TagJump;
        var sit = sm.AddState(PetAnimators.SitState, Sit(PetAnimators.SitState));
        sit.Tag = PetAnimators.TagIdle;
        var drive = sm.AddState(PetAnimators.DriveState, Sit(PetAnimators.DriveState));
        drive.Tag = PetAnimators.TagIdle;

        foreach (var s in talking.Append(sit))
        {
            To(s, walk).AddCondition(AnimatorConditionMode.Greater, WalkAt, PetAnimators.MoveSpeed).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.MoveBack);
            To(s, back).AddCondition(AnimatorConditionMode.If, 0, PetAnimators.MoveBack);
        }
        foreach (var s in calm)
            To(s, sit).AddCondition(AnimatorConditionMode.If, 0, PetAnimators.Sit);
        To(walk, run).AddCondition(AnimatorConditionMode.Greater, RunAt, PetAnimators.MoveSpeed);
        To(run, walk).AddCondition(AnimatorConditionMode.Less, RunAt, PetAnimators.MoveSpeed);
        To(walk, idle).AddCondition(AnimatorConditionMode.Less, WalkAt, PetAnimators.MoveSpeed);
        To(walk, back).AddCondition(AnimatorConditionMode.If, 0, PetAnimators.MoveBack);
        To(run, back).AddCondition(AnimatorConditionMode.If, 0, PetAnimators.MoveBack);
        To(back, idle).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.MoveBack);
        To(walk, sit).AddCondition(AnimatorConditionMode.If, 0, PetAnimators.Sit);
        To(sit, idle).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.Sit);
        // "Drive" is a bool: the any-state transition must not restart the pose every frame
        var toDrive = sm.AddAnyStateTransition(drive).When(PetAnimators.Drive);
        toDrive.Duration = Fade;
        toDrive.CanTransitionToSelf = false;
        To(drive, idle).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.Drive);
        foreach (var s in talking.Append(walk).Append(run).Append(back).Append(sit))
            To(s, jump).When(PetAnimators.Jump);
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0.2f);
        AddAnimalActions(c, idle, [walk, run, back], calm.Append(sit).ToArray());
        return c;
    }

    private static AnimatorStateTransition To(AnimatorState from, AnimatorState to) => from.AddTransition(to).WithDuration(Fade);

    public const string HowlState = "howl", EatState = "eat", SleepState = "sleep", BiteState = "bite";

    /// <summary>
    /// What the animal locomotion component of the wolf, tiger and lion plays through this program: "Action" with
    /// "IDAction" 1 howls, 2 eats, 6 sleeps; "Attack" bites. Any calm or moving state gives way to them.
    /// </summary>
    private static void AddAnimalActions(RuntimeAnimatorController c, AnimatorState idle, AnimatorState[] moving, AnimatorState[] calm)
    {
        c.AddInt(Host.Locomotion.AnimalLocomotion.ParamActionId);
        c.AddTrigger(Host.Locomotion.AnimalLocomotion.ParamAction);
        if (!c.Parameters.Any(p => p.Name == PetAnimators.Attack)) c.AddTrigger(PetAnimators.Attack);
        var sm = c.BaseLayer.StateMachine;
        var from = moving.Concat(calm).Append(idle).Distinct().ToArray();
        foreach (var (name, clip, id) in new[] { (HowlState, PetClips.Action1(), 1), (EatState, PetClips.Eat(), 2), (SleepState, PetClips.Sleep(), 6) })
        {
            clip.Name = name;
            var state = sm.AddState(name, clip);
            state.Tag = PetAnimators.TagBigAction;
            foreach (var s in from)
                s.AddTransition(state).WithDuration(0.2f).When(Host.Locomotion.AnimalLocomotion.ParamAction).AddCondition(AnimatorConditionMode.Equals, id, Host.Locomotion.AnimalLocomotion.ParamActionId);
            state.AddTransition(idle).WithExitTime(1f).WithDuration(0.25f);
            state.AddTransition(moving[0]).WithDuration(0.15f).AddCondition(AnimatorConditionMode.Greater, WalkAt, PetAnimators.MoveSpeed);
        }
        var bite = sm.AddState(BiteState, Game.Art.Wild.WildClips.Bite(BiteState));
        bite.Tag = Game.Outdoor.Wild.WildNames.AttackTag;
        foreach (var s in from)
            s.AddTransition(bite).WithDuration(0.05f).When(PetAnimators.Attack);
        bite.AddTransition(idle).WithExitTime(1f).WithDuration(0.12f);
    }

    /// <summary>Stepping backwards: the walk's legs at a slower, reversed beat.</summary>
    private static AnimationClip WalkBack()
    {
        const float p = 1f;
        var k = new ClipKit(PetAnimators.WalkBackState, p, true);
        k.Wave(B.LegFL, ClipKit.X, 0f, 18f, p, 0.5f);
        k.Wave(B.LegBR, ClipKit.X, 0f, 18f, p, 0.5f);
        k.Wave(B.LegFR, ClipKit.X, 0f, 18f, p, 0f);
        k.Wave(B.LegBL, ClipKit.X, 0f, 18f, p, 0f);
        k.Wave(B.Body, ClipKit.PosY, 0.01f, 0.01f, p / 2, 0.25f);
        k.Keys(B.Head, ClipKit.X, (0f, 6f), (p, 6f));
        return k.Clip;
    }

    /// <summary>Sitting on the haunches: hind legs folded, chest up, a slow tail sway.</summary>
    private static AnimationClip Sit(string name)
    {
        var k = new ClipKit(name, 2f, true);
        k.Keys(B.Torso, ClipKit.X, (0f, -24f), (2f, -24f));
        k.Keys(B.Body, ClipKit.PosY, (0f, -0.06f), (2f, -0.06f));
        k.Keys(B.LegBL, ClipKit.X, (0f, 60f), (2f, 60f));
        k.Keys(B.LegBR, ClipKit.X, (0f, 60f), (2f, 60f));
        k.Keys(B.LegBL, ClipKit.SY, (0f, 0.6f), (2f, 0.6f));
        k.Keys(B.LegBR, ClipKit.SY, (0f, 0.6f), (2f, 0.6f));
        k.Keys(B.LegFL, ClipKit.X, (0f, 22f), (2f, 22f));
        k.Keys(B.LegFR, ClipKit.X, (0f, 22f), (2f, 22f));
        k.Keys(B.Head, ClipKit.X, (0f, 18f), (2f, 18f));
        k.Wave(B.Tail, ClipKit.Y, 0f, 14f, 2f);
        k.Blinks(1.2f);
        return k.Clip;
    }
}
