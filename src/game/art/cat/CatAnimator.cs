/*
 * Builds the animation state machine for the outdoor cat and shares one instance through the
 * Controller property. The first read builds and caches it: parameters, then states with their
 * clips, then the transitions that refer to both. Idle, walk and run clips come from PetClips,
 * while the other poses are keyed here with ClipKit. Nothing here sets a parameter; the states
 * move only as the values named by CatMoveController change or as a clip runs out.
 */
using Game.Art.Anim;
using Game.Outdoor.Cat;
using Host;
using Host.Animation;
using B = Game.Art.Pets.PetBones;

namespace Game.Art.Cat;

/// <summary>
/// "CatOutDoor": the cat's outdoor program. "MoveSpeed" walks (above 0.1) and runs (above 0.6), "MoveBack" steps
/// back; "Jump" crouches and springs into the rising pose, "JumpFall" reaches down for the ground, "JumpLand"
/// absorbs the landing; "Attack" swipes a paw; "Scratch" stretches up a post and scratches.
/// </summary>
public static class CatAnimator
{
    public const string Name = "CatOutDoor";
    public const string IdleState = "Idle", WalkState = "Walk", RunState = "Run", BackState = "WalkBack";
    public const string RiseState = "JumpUp", FallState = "JumpFall", LandState = "JumpLand", SwipeState = "Attack", ScratchState = "Scratch";
    /// <summary>
    /// Both limits are compared strictly, so a speed of exactly 0.6 fires neither walk-to-run nor
    /// run-to-walk and the cat keeps its present gait.
    /// </summary>
    public const float WalkAt = 0.1f, RunAt = 0.6f;
    private const float Fade = 0.12f;

    private static RuntimeAnimatorController? s_controller;
    private static readonly object s_lock = new();

    /// <summary>
    /// Clearing takes the same lock as the getter, so it cannot fall in the middle of a build. The
    /// next read then builds a new controller, while holders of the old one keep it.
    /// </summary>
    static CatAnimator() => ProcessStatics.Register(static () => { lock (s_lock) s_controller = null; });

    public static RuntimeAnimatorController Controller
    {
        // Build runs inside the lock, so two threads making the first read get the same instance.
        // Callers share it, so a change made to it by one is seen by the others.
        get { lock (s_lock) return s_controller ??= Build(); }
    }

    private static RuntimeAnimatorController Build()
    {
        var c = new RuntimeAnimatorController(Name);
        // The names come from CatMoveController's constants, which the conditions below use as
        // well; a parameter renamed in only one place would leave a transition without its input.
        // Back-stepping and scratching are bools because their states last until the value clears,
        // while jumps and attacks are one-off triggers.
        c.AddFloat(CatMoveController.MoveSpeedParam);
        c.AddBool(CatMoveController.MoveBackParam);
        c.AddBool(CatMoveController.ScratchParam);
        c.AddTrigger(CatMoveController.JumpTrigger);
        c.AddTrigger(CatMoveController.JumpFallTrigger);
        c.AddTrigger(CatMoveController.JumpLandTrigger);
        c.AddTrigger(CatMoveController.AttackTrigger);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState(IdleState, PetClips.Idle());
        var walk = sm.AddState(WalkState, PetClips.Walk());
        var run = sm.AddState(RunState, PetClips.Run());
        var back = sm.AddState(BackState, WalkBack());
        var rise = sm.AddState(RiseState, Rise());
        var fall = sm.AddState(FallState, Fall());
        var land = sm.AddState(LandState, Land());
        var swipe = sm.AddState(SwipeState, Swipe());
        var scratch = sm.AddState(ScratchState, Scratch());
        sm.DefaultState = idle;

        // The second condition keeps a cat that is backing up out of the walk: with MoveBack set
        // and a speed of 0.5, idle can leave for WalkBack but not for Walk.
        To(idle, walk).AddCondition(AnimatorConditionMode.Greater, WalkAt, CatMoveController.MoveSpeedParam).AddCondition(AnimatorConditionMode.IfNot, 0, CatMoveController.MoveBackParam);
        To(walk, run).AddCondition(AnimatorConditionMode.Greater, RunAt, CatMoveController.MoveSpeedParam);
        // Run has no direct way to idle. A drop from 0.8 to 0 passes through walk, with one fade
        // for each step.
        To(run, walk).AddCondition(AnimatorConditionMode.Less, RunAt, CatMoveController.MoveSpeedParam);
        To(walk, idle).AddCondition(AnimatorConditionMode.Less, WalkAt, CatMoveController.MoveSpeedParam);
        foreach (var s in new[] { idle, walk, run })
            To(s, back).AddCondition(AnimatorConditionMode.If, 0, CatMoveController.MoveBackParam);
        To(back, idle).AddCondition(AnimatorConditionMode.IfNot, 0, CatMoveController.MoveBackParam);
        // Only the ground states lead to the swipe and the scratch, so neither can start from a
        // jump state or from the other.
        foreach (var s in new[] { idle, walk, run, back })
        {
            To(s, swipe).When(CatMoveController.AttackTrigger);
            To(s, scratch).AddCondition(AnimatorConditionMode.If, 0, CatMoveController.ScratchParam);
        }
        To(scratch, idle).AddCondition(AnimatorConditionMode.IfNot, 0, CatMoveController.ScratchParam);
        // An exit time of 1 lets the swipe play to its end. It returns to idle even if the cat was
        // running, so at speed 0.7 it climbs back through walk to run.
        swipe.AddTransition(idle).WithExitTime(1f).WithDuration(Fade);
        // the jump states follow the controller's triggers from wherever the cat is
        var toRise = sm.AddAnyStateTransition(rise).When(CatMoveController.JumpTrigger);
        toRise.Duration = 0.06f;
        // A repeated trigger must not restart the pose already playing. Rise and fall have no
        // transitions of their own, so the cat stays in them until another jump trigger arrives,
        // and only the landing leads back to idle.
        toRise.CanTransitionToSelf = false;
        var toFall = sm.AddAnyStateTransition(fall).When(CatMoveController.JumpFallTrigger);
        toFall.Duration = 0.1f;
        toFall.CanTransitionToSelf = false;
        var toLand = sm.AddAnyStateTransition(land).When(CatMoveController.JumpLandTrigger);
        toLand.Duration = 0.05f;
        toLand.CanTransitionToSelf = false;
        land.AddTransition(idle).WithExitTime(1f).WithDuration(Fade);
        return c;
    }

    private static AnimatorStateTransition To(AnimatorState from, AnimatorState to) => from.AddTransition(to).WithDuration(Fade);

    private static AnimationClip WalkBack()
    {
        const float p = 1f;
        var k = new ClipKit(BackState, p, true);
        // Diagonal legs share a phase, front left with back right, and the other pair runs half a
        // cycle apart.
        k.Wave(B.LegFL, ClipKit.X, 0f, 16f, p, 0.5f);
        k.Wave(B.LegBR, ClipKit.X, 0f, 16f, p, 0.5f);
        k.Wave(B.LegFR, ClipKit.X, 0f, 16f, p, 0f);
        k.Wave(B.LegBL, ClipKit.X, 0f, 16f, p, 0f);
        k.Keys(B.Head, ClipKit.X, (0f, 8f), (p, 8f));
        k.Keys(B.Tail, ClipKit.X, (0f, -25f), (p, -25f));
        return k.Clip;
    }

    /// <summary>Stretched out rising: forelegs reaching up and forward, hind legs pushed back, tail as a rudder.</summary>
    private static AnimationClip Rise()
    {
        var k = new ClipKit(RiseState, 0.4f, false);
        // The 10 degree key at the start is the crouch, and the spring follows by 0.12. The last
        // keys lie close to the first ones in Fall (torso -12 to -10, forelegs -60 to -55, tail
        // -35 to -35), so change the two clips together.
        k.Keys(B.Torso, ClipKit.X, (0f, 10f), (0.12f, -18f), (0.4f, -12f));
        foreach (var leg in new[] { B.LegFL, B.LegFR })
            k.Keys(leg, ClipKit.X, (0f, 20f), (0.12f, -70f), (0.4f, -60f));
        foreach (var leg in new[] { B.LegBL, B.LegBR })
            k.Keys(leg, ClipKit.X, (0f, -20f), (0.12f, 55f), (0.4f, 45f));
        k.Keys(B.Tail, ClipKit.X, (0f, 0f), (0.4f, -35f));
        k.Keys(B.Head, ClipKit.X, (0f, 0f), (0.4f, 10f));
        k.Ears((0f, 0f, 0f), (0.4f, 0f, 25f));
        return k.Clip;
    }

    /// <summary>Coming down: forelegs reach for the ground, back arched, hind legs tucked.</summary>
    private static AnimationClip Fall()
    {
        var k = new ClipKit(FallState, 0.35f, false);
        k.Keys(B.Torso, ClipKit.X, (0f, -10f), (0.35f, 14f));
        foreach (var leg in new[] { B.LegFL, B.LegFR })
            k.Keys(leg, ClipKit.X, (0f, -55f), (0.35f, 10f));
        foreach (var leg in new[] { B.LegBL, B.LegBR })
            k.Keys(leg, ClipKit.X, (0f, 40f), (0.35f, -25f));
        k.Keys(B.Tail, ClipKit.X, (0f, -35f), (0.35f, -50f));
        k.Keys(B.Head, ClipKit.X, (0f, 10f), (0.35f, -12f));
        return k.Clip;
    }

    /// <summary>The landing: a soft crouch and back up.</summary>
    private static AnimationClip Land()
    {
        var k = new ClipKit(LandState, 0.35f, false);
        // The body is lowest at 0.08, just before the legs bend furthest at 0.1. Every track ends
        // at 0, leaving a neutral pose for the fade to idle.
        k.Keys(B.Body, ClipKit.PosY, (0f, 0f), (0.08f, -0.06f), (0.35f, 0f));
        k.Keys(B.Torso, ClipKit.X, (0f, 10f), (0.1f, 6f), (0.35f, 0f));
        foreach (var leg in new[] { B.LegFL, B.LegFR, B.LegBL, B.LegBR })
            k.Keys(leg, ClipKit.X, (0f, 0f), (0.1f, leg is B.LegFL or B.LegFR ? -15f : 20f), (0.35f, 0f));
        k.Keys(B.Tail, ClipKit.X, (0f, -45f), (0.35f, 0f));
        return k.Clip;
    }

    /// <summary>A quick paw swipe with the ears laid back.</summary>
    private static AnimationClip Swipe()
    {
        var k = new ClipKit(SwipeState, 0.5f, false);
        // The paw strikes twice, raised at 0.12 and again, less high, at 0.32.
        k.Keys(B.LegFR, ClipKit.X, (0f, 0f), (0.12f, -85f), (0.22f, -20f), (0.32f, -70f), (0.5f, 0f));
        k.Keys(B.LegFR, ClipKit.Z, (0f, 0f), (0.12f, 15f), (0.22f, -10f), (0.5f, 0f));
        k.Keys(B.Torso, ClipKit.X, (0f, 0f), (0.12f, -8f), (0.5f, 0f));
        k.Keys(B.Jaw, ClipKit.X, (0f, 0f), (0.12f, 18f), (0.35f, 18f), (0.5f, 0f));
        k.Ears((0f, 0f, 0f), (0.08f, 10f, 40f), (0.4f, 10f, 40f), (0.5f, 0f, 0f));
        return k.Clip;
    }

    /// <summary>Up on the hind legs at a post, the forepaws clawing in turn.</summary>
    private static AnimationClip Scratch()
    {
        const float p = 0.5f;
        // The clip spans two paw periods, so each forepaw makes two strokes while the tail makes
        // one sweep. Keep the length a whole multiple of p, or the loop will jump where it joins.
        var k = new ClipKit(ScratchState, p * 2, true);
        k.Keys(B.Torso, ClipKit.X, (0f, -40f), (p * 2, -40f));
        k.Wave(B.LegFL, ClipKit.X, -80f, 25f, p, 0f);
        k.Wave(B.LegFR, ClipKit.X, -80f, 25f, p, 0.5f);
        k.Keys(B.LegBL, ClipKit.X, (0f, 35f), (p * 2, 35f));
        k.Keys(B.LegBR, ClipKit.X, (0f, 35f), (p * 2, 35f));
        k.Keys(B.Head, ClipKit.X, (0f, 25f), (p * 2, 25f));
        k.Wave(B.Tail, ClipKit.Y, 0f, 20f, p * 2);
        return k.Clip;
    }
}
