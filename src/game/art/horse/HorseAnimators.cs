/*
 * Builds two animator controllers that share one parameter set and one gait chain, together with
 * some of the clips they play. The Horse and Rider properties build on first read and keep the
 * result under one lock, while the Build methods make a fresh controller at each call. A build
 * declares its parameters, lets Gaits lay down standing, moving and jumping, then hangs its own
 * states off the array Gaits returns, so the order of that array matters. The clip methods at the
 * end pose the same pet skeleton for horse and child alike.
 */
using Game.Art.Anim;
using Host;
using Host.Animation;
using Host.Locomotion;
using B = Game.Art.Pets.PetBones;

namespace Game.Art.Horse;

/// <summary>
/// The ranch's two animator programs, on the locomotion component's parameters: "Horse Ranch" (idle, walk, trot,
/// run, jump, neigh, eat, sleep) and "Ranch Rider" (the child on foot, riding, and drawing the bow on foot or in
/// the saddle by "Ride" and "Aim"). Built once per process and shared.
/// </summary>
public static class HorseAnimators
{
    public const string HorseName = "Horse Ranch", RiderName = "Ranch Rider";
    public const string Ride = "Ride", Aim = "Aim";
    public const string IdleState = "idle", WalkState = "walk", TrotState = "trot", RunState = "run", JumpState = "jump";
    public const string NeighState = "neigh", EatState = "eat", SleepState = "sleep";
    public const string RideState = "ride", RideAimState = "rideAim", AimState = "aim";

    /// <summary>
    /// Borders on the "Speed" value between neighbouring gaits. At 0.5 the horse trots, as 0.5 lies
    /// between 0.45 and 0.8, while the rider, who has no trot, still walks until 0.8 is passed.
    /// </summary>
    private const float Fade = 0.15f, WalkAt = 0.08f, TrotAt = 0.45f, RunAt = 0.8f;
    /// <summary>
    /// Null until the first read, and touched only under s_lock.
    /// </summary>
    private static RuntimeAnimatorController? s_horse, s_rider;
    private static readonly object s_lock = new();

    /// <summary>
    /// The callback empties both caches under the same lock, so the next read builds a new
    /// controller; code that kept a reference still holds the old one.
    /// </summary>
    static HorseAnimators() => ProcessStatics.Register(static () => { lock (s_lock) s_horse = s_rider = null; });

    public static RuntimeAnimatorController Horse
    {
        get { lock (s_lock) return s_horse ??= BuildHorse(); }
    }

    public static RuntimeAnimatorController Rider
    {
        get { lock (s_lock) return s_rider ??= BuildRider(); }
    }

    /// <summary>
    /// The transitions below test only speed, jump, action and action id, but both controllers
    /// declare the whole set, so one driver can write the same parameters to either.
    /// </summary>
    private static void LocomotionParameters(RuntimeAnimatorController c)
    {
        c.AddFloat(AnimalLocomotion.ParamVertical);
        c.AddFloat(AnimalLocomotion.ParamHorizontal);
        c.AddFloat(AnimalLocomotion.ParamSpeed);
        c.AddInt(AnimalLocomotion.ParamGear);
        c.AddBool(AnimalLocomotion.ParamSprint);
        c.AddBool(AnimalLocomotion.ParamGrounded);
        c.AddBool(AnimalLocomotion.ParamStand);
        c.AddTrigger(AnimalLocomotion.ParamJump);
        c.AddInt(AnimalLocomotion.ParamActionId);
        c.AddTrigger(AnimalLocomotion.ParamAction);
        c.AddBool(AnimalLocomotion.ParamDeath);
    }

    /// <summary>
    /// Hands back the transition so the caller can add the condition that fires it.
    /// </summary>
    private static AnimatorStateTransition To(AnimatorState from, AnimatorState to) => from.AddTransition(to).WithDuration(Fade);

    /// <summary>Idle, walk, (trot,) run and jump by "Speed"; returns them in that order.</summary>
    private static AnimatorState[] Gaits(AnimatorStateMachine sm, AnimationClip idleClip, AnimationClip walk, AnimationClip? trot, AnimationClip run, AnimationClip jump)
    {
        string speed = AnimalLocomotion.ParamSpeed;
        var idle = sm.AddState(IdleState, idleClip);
        idle.Tag = PetAnimators.TagIdle;
        sm.DefaultState = idle;
        var w = sm.AddState(WalkState, walk);
        var r = sm.AddState(RunState, run);
        // The chain runs from slowest to fastest, because the loop links each entry only with its
        // neighbour. Trot therefore has to go in between walk and run.
        var chain = new List<AnimatorState> { idle, w };
        if (trot != null) chain.Add(sm.AddState(TrotState, trot));
        chain.Add(r);
        // One border fewer than there are gaits: at[i - 1] divides chain[i - 1] from chain[i].
        float[] at = trot != null ? [WalkAt, TrotAt, RunAt] : [WalkAt, RunAt];
        for (int i = 1; i < chain.Count; i++)
        {
            chain[i].Tag = PetAnimators.TagLocomotion;
            // A leap of speed from 0 to 1 passes through each gait in turn, since no gait is
            // skipped. A speed exactly on a border satisfies neither Greater nor Less, so the
            // current gait stays.
            To(chain[i - 1], chain[i]).AddCondition(AnimatorConditionMode.Greater, at[i - 1], speed);
            To(chain[i], chain[i - 1]).AddCondition(AnimatorConditionMode.Less, at[i - 1], speed);
        }
        var j = sm.AddState(JumpState, jump);
        j.Tag = PetAnimators.TagJump;
        // Runs before the jump joins the chain, so the jump gets no transition to itself.
        foreach (var s in chain) To(s, j).When(AnimalLocomotion.ParamJump);
        // Landing goes to idle whatever the speed; the speed conditions then climb back up to the
        // right gait.
        j.AddTransition(idle).WithExitTime(1f).WithDuration(0.2f);
        // The jump must be last and idle first: callers take [0] as the standing state and cut the
        // jump off with [..^1].
        chain.Add(j);
        return chain.ToArray();
    }

    public static RuntimeAnimatorController BuildHorse()
    {
        var c = new RuntimeAnimatorController(HorseName);
        LocomotionParameters(c);
        var sm = c.BaseLayer.StateMachine;
        var states = Gaits(sm, PetClips.Rest(), PetClips.Walk(), Trot(), PetClips.Run(), PetClips.Jump());
        var idle = states[0];
        string id = AnimalLocomotion.ParamActionId;
        // The number is the action id that starts the state and, once the parameter differs from
        // it, ends it.
        foreach (var (name, clip, number, loops) in new[]
        {
            (NeighState, Neigh(), AnimalLocomotion.ActionHowl, false),
            (EatState, Graze(), AnimalLocomotion.ActionEat, true),
            (SleepState, Doze(), AnimalLocomotion.ActionSleep, true),
        })
        {
            var s = sm.AddState(name, clip);
            s.Tag = PetAnimators.TagBigAction;
            // Leaves out the jump, so an action cannot start in mid-air. Both the trigger and the
            // matching id are needed, as the trigger alone does not say which action is meant.
            foreach (var from in states[..^1])
                To(from, s).AddCondition(AnimatorConditionMode.If, 0, AnimalLocomotion.ParamAction).AddCondition(AnimatorConditionMode.Equals, number, id);
            // the locomotion ends an action when the stick moves: back to standing at once
            To(s, idle).AddCondition(AnimatorConditionMode.NotEqual, number, id);
            // The neigh plays once and leaves at its end even if the id stays the same. Eating and
            // sleeping loop until the id changes.
            if (!loops) s.AddTransition(idle).WithExitTime(1f).WithDuration(0.25f);
        }
        return c;
    }

    public static RuntimeAnimatorController BuildRider()
    {
        var c = new RuntimeAnimatorController(RiderName);
        LocomotionParameters(c);
        c.AddBool(Ride);
        c.AddBool(Aim);
        var sm = c.BaseLayer.StateMachine;
        // Without a trot the array is idle, walk, run, jump, and the borders are 0.08 and 0.8.
        var feet = Gaits(sm, PetClips.Rest(), PetClips.Walk(), null, PetClips.Run(), PetClips.Jump());
        var ride = sm.AddState(RideState, Saddle(false));
        var rideAim = sm.AddState(RideAimState, Saddle(true));
        var aim = sm.AddState(AimState, DrawBow());
        // The jump is included here, so mounting or drawing the bow can cut a jump short. With
        // both flags set, either first step leads on to rideAim.
        foreach (var s in feet)
        {
            To(s, ride).When(Ride);
            To(s, aim).When(Aim);
        }
        To(ride, rideAim).When(Aim);
        To(rideAim, ride).AddCondition(AnimatorConditionMode.IfNot, 0, Aim);
        To(ride, feet[0]).AddCondition(AnimatorConditionMode.IfNot, 0, Ride);
        // Dismounting with the bow still drawn passes through idle, from where the Aim flag leads
        // to the standing draw.
        To(rideAim, feet[0]).AddCondition(AnimatorConditionMode.IfNot, 0, Ride);
        To(aim, feet[0]).AddCondition(AnimatorConditionMode.IfNot, 0, Aim);
        To(aim, rideAim).When(Ride);
        return c;
    }

    // ---- clips ----

    private const string X = ClipKit.X, Z = ClipKit.Z, PY = ClipKit.PosY;

    /// <summary>A two-beat trot: diagonal legs together, a bounce on each beat.</summary>
    public static AnimationClip Trot()
    {
        const float p = 0.56f;
        var k = new ClipKit(TrotState, p, true);
        // The legs share one period and differ only in phase: one diagonal pair at 0, the other
        // half a cycle later.
        k.Wave(B.LegFL, X, 0f, 32f, p, 0f);
        k.Wave(B.LegBR, X, 0f, 32f, p, 0f);
        k.Wave(B.LegFR, X, 0f, 32f, p, 0.5f);
        k.Wave(B.LegBL, X, 0f, 32f, p, 0.5f);
        // Half the stride's period, 0.28 s, gives one bounce for each diagonal pair and still fits
        // the loop a whole number of times.
        k.Wave(B.Body, PY, 0.035f, 0.035f, p / 2, 0.25f);
        k.Wave(B.Neck, X, 0f, 5f, p / 2);
        k.Wave(B.Tail, X, -15f, 8f, p / 2);
        return k.Clip;
    }

    /// <summary>Head thrown up, a rear on the hind legs and a shake of the head.</summary>
    public static AnimationClip Neigh()
    {
        var k = new ClipKit(NeighState, 1.6f, false);
        // Torso pitch and body lift use the same key times so the rear reads as one movement. Both
        // are back at 0 by 1.4 s, before the clip ends and idle takes over.
        k.Keys(B.Torso, X, (0f, 0f), (0.35f, -18f), (1.0f, -18f), (1.4f, 0f), (1.6f, 0f));
        k.Keys(B.Body, PY, (0f, 0f), (0.35f, 0.12f), (1.0f, 0.12f), (1.4f, 0f), (1.6f, 0f));
        k.Keys(B.Neck, X, (0f, 0f), (0.3f, -25f), (1.1f, -25f), (1.5f, 0f));
        k.Wave(B.Head, Z, 0f, 10f, 0.25f, 0f, 0.4f, 1.1f, 0.1f);
        // The forelegs paw out of step: at 0.7 s this one is at -30 while the other is at -70.
        k.Keys(B.LegFL, X, (0f, 0f), (0.35f, -60f), (0.7f, -30f), (1.0f, -60f), (1.4f, 0f));
        k.Keys(B.LegFR, X, (0f, 0f), (0.35f, -45f), (0.7f, -70f), (1.0f, -45f), (1.4f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.4f, 18f), (1.1f, 18f), (1.3f, 0f));
        return k.Clip;
    }

    /// <summary>Head down to the grass, chewing, an ear flick now and then.</summary>
    public static AnimationClip Graze()
    {
        var k = new ClipKit(EatState, 2.4f, true);
        // Two equal keys hold a pose for the whole clip; equal first and last values also keep the
        // loop from jumping.
        k.Keys(B.Neck, X, (0f, 55f), (2.4f, 55f));
        k.Keys(B.Head, X, (0f, 20f), (1.2f, 26f), (2.4f, 20f));
        k.Chatter(12f, 0.4f);
        // One flick per 2.4 s loop, over within a quarter of a second.
        k.Keys(B.EarL, X, (0f, 0f), (1.6f, 0f), (1.7f, -25f), (1.85f, 0f), (2.4f, 0f));
        k.Wave(B.Tail, Z, 0f, 15f, 1.2f);
        return k.Clip;
    }

    /// <summary>Standing asleep: head low, eyes shut, slow breaths, one hind hoof resting.</summary>
    public static AnimationClip Doze()
    {
        var k = new ClipKit(SleepState, 3.2f, true);
        k.Keys(B.Neck, X, (0f, 30f), (3.2f, 30f));
        k.Wave(B.Head, X, 12f, 3f, 3.2f);
        k.Keys(B.LegBR, X, (0f, -12f), (3.2f, -12f));
        k.Wave(B.Breath, ClipKit.SX, 1.02f, 0.02f, 3.2f);
        k.EyesHeld(0.1f, 0.01f, 0f, 3.2f);
        return k.Clip;
    }

    /// <summary>Sitting astride: legs forward and apart, arms on the reins or drawing the bow.</summary>
    public static AnimationClip Saddle(bool aiming)
    {
        // The clip takes the name of the state it is made for, so the two variants differ in name
        // as well as in the arms.
        var k = new ClipKit(aiming ? RideAimState : RideState, 1.2f, true);
        k.Keys(B.LegBL, X, (0f, -70f), (1.2f, -70f));
        k.Keys(B.LegBR, X, (0f, -70f), (1.2f, -70f));
        // Opposite signs on the two sides spread the legs; change them as a pair.
        k.Keys(B.LegBL, Z, (0f, -25f), (1.2f, -25f));
        k.Keys(B.LegBR, Z, (0f, 25f), (1.2f, 25f));
        k.Keys(B.Body, PY, (0f, -0.2f), (0.6f, -0.18f), (1.2f, -0.2f));
        Arms(k, aiming);
        return k.Clip;
    }

    /// <summary>Standing with the bow drawn: bow arm straight out, string hand at the cheek.</summary>
    public static AnimationClip DrawBow()
    {
        var k = new ClipKit(AimState, 1.2f, true);
        k.Wave(B.Breath, ClipKit.SX, 1.01f, 0.01f, 1.2f);
        Arms(k, true);
        return k.Clip;
    }

    /// <summary>
    /// The child uses the pet skeleton, with the front legs as arms. Keys at 0 and at the clip's
    /// length hold the pose still, so the clip must already have its final length.
    /// </summary>
    private static void Arms(ClipKit k, bool aiming)
    {
        float len = k.Length;
        if (aiming)
        {
            k.Keys(B.LegFL, X, (0f, -90f), (len, -90f));
            k.Keys(B.LegFR, X, (0f, -80f), (len, -80f));
            k.Keys(B.LegFR, Z, (0f, -35f), (len, -35f));
            k.Keys(B.Torso, ClipKit.Y, (0f, 20f), (len, 20f));
        }
        else
        {
            k.Keys(B.LegFL, X, (0f, -40f), (len, -40f));
            k.Keys(B.LegFR, X, (0f, -40f), (len, -40f));
        }
    }
}
