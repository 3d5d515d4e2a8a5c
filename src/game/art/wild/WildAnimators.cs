/*
 * Builds the animator controllers for the hunting animals and keys the clips those controllers
 * play. Callers ask for a controller by breed, by body or for the husky; each request takes one
 * shared lock, returns the cached controller if there is one and otherwise runs the matching build
 * method. A build method declares parameters first, then states with their clips and tags, then
 * the transitions between them. The clips raise sound events by the name of a voice method, so the
 * timing of a sound lives in the clip and not in the state machine. Leaving the husky's sleep
 * state runs a behaviour that resets the number which put it to sleep.
 */
using Game.Art.Anim;
using Game.Art.Pets;
using Game.Home;
using Game.Outdoor.Wild;
using Host;
using Host.Animation;
using AnimalLocomotionNames = Game.Art.Wild.LocomotionParams;
using B = Game.Art.Pets.PetBones;

namespace Game.Art.Wild;

/// <summary>
/// The animator programs of the hunting scenes. "Wild Animal" (one per breed, as the lying pose depends on the
/// body): idle, "Run", a bite tagged "Attack" on the "Attack" trigger, a flinch on "Damaged", and on "Death" a fall
/// onto the side that it never leaves. "Husky Hunt": idle, walk and run by "Move"/"MoveSpeed", jump and spring,
/// bite ("Attack"), lick ("Horn"), sleep at "IDInt" −100 and death lying while "Death" holds.
/// </summary>
public static class WildAnimators
{
    /// <summary>
    /// Every breed's controller carries the same name, so the name does not tell two breeds apart;
    /// the cache key does.
    /// </summary>
    public const string WildName = "Wild Animal", HuskyName = "Husky Hunt", LocomotionName = "Wild Locomotion";
    /// <summary>
    /// Some of these also serve as clip names, because the clip methods below are given or read the
    /// same constants.
    /// </summary>
    public const string IdleState = "idle", RunState = "run", BiteState = "bite", DamagedState = "damaged", DeathState = "death";
    public const string LickState = "lick", SleepState = "sleep", SpringState = "spring", HowlState = "howl", WalkState = "walk";
    public const string HornTag = "Horn";
    /// <summary>
    /// Blend time that To gives a transition; callers that need a quicker or slower blend overwrite
    /// Duration afterwards.
    /// </summary>
    private const float Fade = 0.12f;

    /// <summary>
    /// Keyed by breed name with exact case. The controllers are shared by all animals of a breed,
    /// so changing one at run time changes it for all of them.
    /// </summary>
    private static readonly Dictionary<string, RuntimeAnimatorController> s_wild = new(StringComparer.Ordinal);
    private static RuntimeAnimatorController? s_husky;
    /// <summary>
    /// Keyed by body name. Equipped pets pass their kind ("Wolf") and predators their breed
    /// ("Wolf_01"), so the two get separate entries even when their specs match.
    /// </summary>
    private static readonly Dictionary<string, RuntimeAnimatorController> s_loco = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards all three caches; take it for any new read or write of them.
    /// </summary>
    private static readonly object s_lock = new();

    /// <summary>
    /// The reset empties the three caches under the same lock, so the next request builds a fresh
    /// controller. A cache added to this class has to be cleared here too.
    /// </summary>
    static WildAnimators() => ProcessStatics.Register(static () => { lock (s_lock) { s_wild.Clear(); s_loco.Clear(); s_husky = null; } });

    /// <summary>
    /// Returns the breed's controller, built on the first request. The spec is read only then: a
    /// later call with the same breed and another spec still gets the first controller.
    /// </summary>
    public static RuntimeAnimatorController For(string breed, PetSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        lock (s_lock)
        {
            // Building inside the lock keeps two threads from making two controllers for one
            // breed. If the build throws, nothing is stored and the next call tries again.
            if (!s_wild.TryGetValue(breed, out var c)) s_wild[breed] = c = BuildWild(spec);
            return c;
        }
    }

    /// <summary>The program of an animal moved by the locomotion component (the forest pets and predators), per body.</summary>
    public static RuntimeAnimatorController Locomotion(string body, PetSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        lock (s_lock)
        {
            // Same rule as for the wild breeds: the first spec seen for a body decides its death
            // clip.
            if (!s_loco.TryGetValue(body, out var c)) s_loco[body] = c = BuildLocomotion(spec);
            return c;
        }
    }

    /// <summary>
    /// One controller is enough here, since the spec is always the husky's own and there are no
    /// breeds to tell apart.
    /// </summary>
    public static RuntimeAnimatorController Husky
    {
        get { lock (s_lock) return s_husky ??= BuildHusky(PetSpecs.Get(PlayerAniController.PlayerType.Husky)); }
    }

    /// <summary>
    /// Returns the transition so that callers can chain conditions; conditions on one transition
    /// must all hold.
    /// </summary>
    private static AnimatorStateTransition To(AnimatorState from, AnimatorState to) => from.AddTransition(to).WithDuration(Fade);
    /// <summary>
    /// Waits for the clip to play through once (exit time 1) before leaving. Where several of these
    /// leave one state, add the most specific first and the unconditional one last, as the last
    /// fits every case.
    /// </summary>
    private static AnimatorStateTransition Back(AnimatorState from, AnimatorState to) => from.AddTransition(to).WithExitTime(1f).WithDuration(0.15f);

    /// <summary>
    /// The spec shapes only the death clip; the other clips are the same for each breed.
    /// </summary>
    public static RuntimeAnimatorController BuildWild(PetSpec spec)
    {
        var c = new RuntimeAnimatorController(WildName);
        c.AddBool(WildNames.Run);
        c.AddTrigger(PetAnimators.Attack);
        c.AddTrigger(WildNames.Damaged);
        // A trigger here, while the other two programs use a bool of the same name: this death is
        // final, so nothing has to hold or release it.
        c.AddTrigger(PetAnimators.Death);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState(IdleState, PetClips.Rest());
        idle.Tag = PetAnimators.TagIdle;
        sm.DefaultState = idle;
        var run = sm.AddState(RunState, PetClips.Run());
        run.Tag = PetAnimators.TagLocomotion;
        var bite = sm.AddState(BiteState, WildClips.Bite(BiteState));
        bite.Tag = WildNames.AttackTag;
        var hurt = sm.AddState(DamagedState, WildClips.Damaged());
        var death = sm.AddState(DeathState, WildClips.Death(DeathState, spec));
        death.Tag = PetAnimators.Death;

        To(idle, run).When(WildNames.Run);
        To(run, idle).AddCondition(AnimatorConditionMode.IfNot, 0, WildNames.Run);
        // The bite can also cut a flinch short, but it has no transition to itself, so an attack
        // during a bite does not restart the clip.
        foreach (var s in new[] { idle, run, hurt })
            To(s, bite).When(PetAnimators.Attack).Duration = 0.05f;
        // The reverse of the loop above: a hit breaks off a bite.
        foreach (var s in new[] { idle, run, bite })
            To(s, hurt).When(WildNames.Damaged).Duration = 0.05f;
        // After a bite or flinch the animal runs on if "Run" is still set; otherwise the
        // unconditional transition takes it to idle.
        foreach (var s in new[] { bite, hurt })
        {
            Back(s, run).When(WildNames.Run);
            Back(s, idle);
        }
        // Starting from any state lets death interrupt a bite or flinch without a transition from
        // each. Barring the move to itself keeps a second "Death" from replaying the fall.
        var die = sm.AddAnyStateTransition(death).When(PetAnimators.Death);
        die.Duration = 0.1f;
        die.CanTransitionToSelf = false;
        return c;
    }

    public static RuntimeAnimatorController BuildHusky(PetSpec spec)
    {
        var c = new RuntimeAnimatorController(HuskyName);
        c.AddInt(PetAnimators.IDInt);
        c.AddFloat(PetAnimators.MoveSpeed);
        c.AddBool(PetAnimators.Move);
        c.AddBool(PetAnimators.Stand);
        // A bool, so the husky lies dead as long as it is set and gets up when it is cleared.
        c.AddBool(PetAnimators.Death);
        foreach (var t in new[] { PetAnimators.Jump, PetAnimators.Spring, PetAnimators.Attack, PetAnimators.Horn }) c.AddTrigger(t);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState(IdleState, PetClips.Rest());
        idle.Tag = PetAnimators.TagIdle;
        sm.DefaultState = idle;
        // The husky's walk, run and jump states take their names from PetAnimators, not from this
        // class's constants; look them up by those.
        var walk = sm.AddState(PetAnimators.WalkState, PetClips.Walk());
        var run = sm.AddState(PetAnimators.RunState, PetClips.Run());
        walk.Tag = run.Tag = PetAnimators.TagLocomotion;
        var jump = sm.AddState(PetAnimators.JumpState, PetClips.Jump());
        var spring = sm.AddState(SpringState, WildClips.Spring());
        jump.Tag = spring.Tag = PetAnimators.TagJump;
        jump.AddBehaviour<JumpAnimBehavior>();
        spring.AddBehaviour<JumpAnimBehavior>();
        var bite = sm.AddState(BiteState, WildClips.Bite(BiteState));
        bite.Tag = WildNames.AttackTag;
        var lick = sm.AddState(LickState, WildClips.Lick());
        lick.Tag = HornTag;
        var sleep = sm.AddState(SleepState, PetClips.Sleep());
        sleep.Tag = PetAnimators.TagBigAction;
        // Needed because the sleep number stays set until something changes it: without the reset,
        // a husky leaving sleep by a jump or at the clip's end would drop off again from idle.
        sleep.AddBehaviour<WakeOnExit>();
        var death = sm.AddState(DeathState, WildClips.Death(DeathState, spec));
        death.Tag = PetAnimators.Death;

        // With "Move" set, a speed of 0.3 walks, 0.8 walks and then runs, and −0.3 walks. At
        // exactly 0.6 neither comparison holds, so the current gait stays.
        const float walkAt = 0.1f, runAt = 0.6f;
        // Forward and backward need a transition each, since two conditions on one transition
        // would both have to hold.
        To(idle, walk).When(PetAnimators.Move).AddCondition(AnimatorConditionMode.Greater, walkAt, PetAnimators.MoveSpeed);
        // backing up walks too
        To(idle, walk).When(PetAnimators.Move).AddCondition(AnimatorConditionMode.Less, -walkAt, PetAnimators.MoveSpeed);
        To(walk, run).AddCondition(AnimatorConditionMode.Greater, runAt, PetAnimators.MoveSpeed);
        To(run, walk).AddCondition(AnimatorConditionMode.Less, runAt, PetAnimators.MoveSpeed);
        // Stopping depends on "Move" alone: a walk that slows to 0.05 goes on while "Move" is set.
        To(walk, idle).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.Move);
        To(run, idle).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.Move);
        To(idle, sleep).AddCondition(AnimatorConditionMode.Equals, AnimalAnimator.SleepID, PetAnimators.IDInt).Duration = 0.3f;
        To(sleep, idle).AddCondition(AnimatorConditionMode.NotEqual, AnimalAnimator.SleepID, PetAnimators.IDInt).Duration = 0.3f;
        // Ends the sleep after one pass of the clip even if the number still asks for sleep; the
        // exit behaviour then clears it.
        Back(sleep, idle);

        // Sleep is left out on purpose of the list's use below: bite and lick start only from
        // these three states, and the jump out of sleep is added separately.
        var moving = new[] { idle, walk, run };
        foreach (var s in moving)
        {
            To(s, jump).When(PetAnimators.Jump).Duration = 0.05f;
            To(s, bite).When(PetAnimators.Attack).Duration = 0.05f;
            To(s, lick).When(PetAnimators.Horn).Duration = 0.05f;
        }
        To(sleep, jump).When(PetAnimators.Jump);
        var sprung = sm.AddAnyStateTransition(spring).When(PetAnimators.Spring);
        sprung.Duration = 0.05f;
        sprung.CanTransitionToSelf = false;
        // Order matters: at speed 0.8 with "Move" set both the run and the walk transition fit, so
        // run is added first. At 0.3 or −0.3 only walk fits, and with "Move" cleared only idle.
        foreach (var s in new[] { jump, spring, bite, lick })
        {
            Back(s, run).When(PetAnimators.Move).AddCondition(AnimatorConditionMode.Greater, runAt, PetAnimators.MoveSpeed);
            Back(s, walk).When(PetAnimators.Move);
            Back(s, idle);
        }
        var die = sm.AddAnyStateTransition(death).When(PetAnimators.Death);
        die.Duration = 0.1f;
        // "Death" stays true while the body lies there, so without this the fall would start over
        // again and again.
        die.CanTransitionToSelf = false;
        // The way back to life: clearing "Death" blends to idle over 0.4 s.
        To(death, idle).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.Death).Duration = 0.4f;
        return c;
    }

    /// <summary>
    /// "Wild Locomotion", on the locomotion component's parameters: idle, walk and run by "Speed", "Jump", the
    /// actions by "IDAction" after "Action" (1 howl, 6 sleep), a bite tagged "Attack", a flinch on "Damaged" and
    /// lying dead while "Death" holds.
    /// </summary>
    public static RuntimeAnimatorController BuildLocomotion(PetSpec spec)
    {
        var c = new RuntimeAnimatorController(LocomotionName);
        c.AddFloat(AnimalLocomotionNames.Vertical);
        c.AddFloat(AnimalLocomotionNames.Speed);
        c.AddInt(AnimalLocomotionNames.ActionId);
        c.AddBool(PetAnimators.Death);
        foreach (var t in new[] { PetAnimators.Jump, AnimalLocomotionNames.Action, PetAnimators.Attack, WildNames.Damaged }) c.AddTrigger(t);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState(IdleState, PetClips.Rest());
        idle.Tag = PetAnimators.TagIdle;
        sm.DefaultState = idle;
        var walk = sm.AddState(WalkState, PetClips.Walk());
        var run = sm.AddState(RunState, PetClips.Run());
        walk.Tag = run.Tag = PetAnimators.TagLocomotion;
        var jump = sm.AddState(PetAnimators.JumpState, PetClips.Jump());
        jump.Tag = PetAnimators.TagJump;
        var bite = sm.AddState(BiteState, WildClips.Bite(BiteState));
        bite.Tag = WildNames.AttackTag;
        var hurt = sm.AddState(DamagedState, WildClips.Damaged());
        var howl = sm.AddState(HowlState, WildClips.Howl());
        var sleep = sm.AddState(SleepState, PetClips.Sleep());
        howl.Tag = sleep.Tag = PetAnimators.TagBigAction;
        var death = sm.AddState(DeathState, WildClips.Death(DeathState, spec));
        death.Tag = PetAnimators.Death;

        // Speed alone picks the gait, as there is no "Move" bool: 0.3 walks, 0.8 runs, 0.05
        // returns to idle. A negative speed does not start a walk here, unlike in the husky's
        // program.
        const float walkAt = 0.1f, runAt = 0.6f;
        To(idle, walk).AddCondition(AnimatorConditionMode.Greater, walkAt, AnimalLocomotionNames.Speed);
        To(walk, run).AddCondition(AnimatorConditionMode.Greater, runAt, AnimalLocomotionNames.Speed);
        To(run, walk).AddCondition(AnimatorConditionMode.Less, runAt, AnimalLocomotionNames.Speed);
        To(walk, idle).AddCondition(AnimatorConditionMode.Less, walkAt, AnimalLocomotionNames.Speed);
        var moving = new[] { idle, walk, run };
        foreach (var s in moving)
        {
            To(s, jump).When(PetAnimators.Jump).Duration = 0.05f;
            To(s, bite).When(PetAnimators.Attack).Duration = 0.05f;
            To(s, hurt).When(WildNames.Damaged).Duration = 0.05f;
            // The trigger says that an action is wanted and the number says which, so the number
            // has to be in place when the trigger is seen. A number other than 1 or 6 starts
            // nothing.
            To(s, howl).When(AnimalLocomotionNames.Action).AddCondition(AnimatorConditionMode.Equals, 1, AnimalLocomotionNames.ActionId);
            To(s, sleep).When(AnimalLocomotionNames.Action).AddCondition(AnimatorConditionMode.Equals, 6, AnimalLocomotionNames.ActionId);
        }
        // Fastest gait first, because a speed of 0.8 also passes the walk test; below 0.1 only the
        // idle transition fits.
        foreach (var s in new[] { jump, bite, hurt, howl, sleep })
        {
            Back(s, run).AddCondition(AnimatorConditionMode.Greater, runAt, AnimalLocomotionNames.Speed);
            Back(s, walk).AddCondition(AnimatorConditionMode.Greater, walkAt, AnimalLocomotionNames.Speed);
            Back(s, idle);
        }
        // moving off ends an action at once
        To(howl, walk).AddCondition(AnimatorConditionMode.Greater, walkAt, AnimalLocomotionNames.Speed);
        // Leads to walk even at running speed; the walk-to-run transition then takes over.
        To(sleep, walk).AddCondition(AnimatorConditionMode.Greater, walkAt, AnimalLocomotionNames.Speed);
        var die = sm.AddAnyStateTransition(death).When(PetAnimators.Death);
        die.Duration = 0.1f;
        // As with the husky, "Death" is held, so the fall must not be able to re-enter itself.
        die.CanTransitionToSelf = false;
        To(death, idle).AddCondition(AnimatorConditionMode.IfNot, 0, PetAnimators.Death).Duration = 0.4f;
        return c;
    }
}

/// <summary>Leaving the sleep clears the sleep number, so the pet does not fall asleep again at once.</summary>
public sealed class WakeOnExit : StateMachineBehaviour
{
    /// <summary>
    /// Clears the number only if it still means sleep, so a different number that ended the sleep
    /// is left alone. Where the wrapper component holds the sleep number, the reset goes through
    /// it; otherwise the animator's own integer is checked and cleared.
    /// </summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var a = animator.GetComponent<AnimalAnimator>();
        if (a != null && a.IDInt == AnimalAnimator.SleepID) a.SetIntID(0);
        else if (animator.GetInteger(PetAnimators.IDInt) == AnimalAnimator.SleepID) animator.SetInteger(PetAnimators.IDInt, 0);
    }
}

/// <summary>The hunting scenes' own clips (bite, flinch, lick, spring, falling dead).</summary>
internal static class WildClips
{
    private const string X = ClipKit.X, Z = ClipKit.Z, PY = ClipKit.PosY, PX = ClipKit.PosX;

    /// <summary>A lunge with the jaws wide, snapping shut at 0.2 s (the bite's sound).</summary>
    public static AnimationClip Bite(string name)
    {
        // Curves that do not hold a pose start and end at 0, so the clip joins the neighbouring
        // states without a jump. The last keys sit at 0.55 s, the length given here; change them
        // together.
        var k = new ClipKit(name, 0.55f, false);
        k.Keys(B.Torso, X, (0f, 0f), (0.12f, -6f), (0.22f, 8f), (0.55f, 0f));
        k.Keys(B.Body, ClipKit.PosZ, (0f, 0f), (0.12f, -0.04f), (0.22f, 0.12f), (0.55f, 0f));
        k.Keys(B.Neck, X, (0f, 0f), (0.12f, -10f), (0.22f, 18f), (0.55f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.12f, -12f), (0.22f, 10f), (0.55f, 0f));
        // Two snaps: wide open at 0.12 s and shut at 0.2 s, then a smaller one that closes at 0.34
        // s.
        k.Keys(B.Jaw, X, (0f, 0f), (0.12f, 38f), (0.2f, 0f), (0.28f, 20f), (0.34f, 0f), (0.55f, 0f));
        k.Ears((0f, 0f, 0f), (0.12f, 0f, 30f), (0.4f, 0f, 30f), (0.55f, 0f, 0f));
        k.Keys(B.Tail, X, (0f, 0f), (0.2f, -25f), (0.55f, 0f));
        // Has to stay on the jaw's first closing key at 0.2 s, or sound and snap drift apart.
        k.Event(0.2f, nameof(WildVoice.PlayBite));
        return k.Clip;
    }

    /// <summary>A flinch: a hop back, head tossed, eyes squeezed.</summary>
    public static AnimationClip Damaged()
    {
        var k = new ClipKit(WildAnimators.DamagedState, 0.45f, false);
        k.Keys(B.Body, PY, (0f, 0f), (0.1f, 0.06f), (0.25f, -0.02f), (0.45f, 0f));
        // Negative Z is backwards, opposite to the lunge of the bite; it peaks together with the
        // hop at 0.1 s.
        k.Keys(B.Body, ClipKit.PosZ, (0f, 0f), (0.1f, -0.08f), (0.45f, 0f));
        k.Keys(B.Torso, Z, (0f, 0f), (0.08f, 10f), (0.2f, -6f), (0.45f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.1f, -22f), (0.45f, 0f));
        k.EyesHeld(0.1f, 0.05f, 0.02f, 0.3f);
        k.Ears((0f, 0f, 0f), (0.1f, 20f, 25f), (0.45f, 0f, 0f));
        k.Event(0.02f, nameof(WildVoice.PlayHurt));
        return k.Clip;
    }

    /// <summary>
    /// Falling onto the side and lying still, eyes shut. The body rolls about its length and drops so the torso rests
    /// on the ground, whatever the legs' length.
    /// </summary>
    public static AnimationClip Death(string name, PetSpec spec)
    {
        // Approximate height of the torso above the ground, used as the sideways shift. Rolling by
        // 90 degrees swings the torso out by about this much, and the shift brings it back over
        // its spot. For the bear: 0.34 + 0.58 × 0.35 = 0.543.
        float hip = spec.LegLen + spec.BodyH * 0.35f;
        // Height at which the body lies on its side, a little under half its width: 0.62 × 0.45 =
        // 0.279 for the bear and 0.36 × 0.45 = 0.162 for the rabbit.
        float rest = spec.BodyW * 0.45f;
        var k = new ClipKit(name, 0.8f, false);
        // Leans the other way first, goes over to 90, rebounds to 84 and settles at 88. The shift
        // and the height below reach their final values at the same 0.55 s, so the body lands as
        // the roll peaks.
        k.Keys(B.Body, Z, (0f, 0f), (0.15f, -8f), (0.55f, 90f), (0.65f, 84f), (0.8f, 88f));
        k.Keys(B.Body, PX, (0f, 0f), (0.55f, hip), (0.8f, hip));
        k.Keys(B.Body, PY, (0f, 0f), (0.15f, 0.04f), (0.55f, rest), (0.8f, rest));
        // Equal values at 0.55 and 0.8 s freeze the limbs. Unlike the other clips this one does
        // not return to 0, since its last pose is the one the dead animal keeps.
        foreach (var leg in new[] { B.LegFL, B.LegFR, B.LegBL, B.LegBR })
            k.Keys(leg, X, (0f, 0f), (0.55f, leg == B.LegFL || leg == B.LegFR ? -18f : 14f), (0.8f, leg == B.LegFL || leg == B.LegFR ? -18f : 14f));
        k.Keys(B.Neck, X, (0f, 0f), (0.55f, 20f), (0.8f, 20f));
        k.Keys(B.Head, Z, (0f, 0f), (0.55f, -10f), (0.8f, -10f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.55f, 12f), (0.8f, 12f));
        k.Keys(B.Tail, X, (0f, 0f), (0.55f, 35f), (0.8f, 35f));
        k.EyesHeld(0.1f, 0.2f, 0.2f, 0.8f);
        // Death can be entered without passing through the flinch, so the clip raises the cry
        // itself.
        k.Event(0.05f, nameof(WildVoice.PlayHurt));
        return k.Clip;
    }

    /// <summary>The lick ("Horn"): head down to the ground, the jaw opening and closing as it picks up or drops.</summary>
    public static AnimationClip Lick()
    {
        var k = new ClipKit(WildAnimators.LickState, 0.7f, false);
        k.Keys(B.Neck, X, (0f, 0f), (0.25f, 30f), (0.45f, 30f), (0.7f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.25f, 28f), (0.45f, 28f), (0.7f, 0f));
        k.Keys(B.Torso, X, (0f, 0f), (0.25f, 6f), (0.45f, 6f), (0.7f, 0f));
        // The jaw works while the neck and head are held down from 0.25 to 0.45 s, and is shut
        // before they are fully up again.
        k.Keys(B.Jaw, X, (0f, 0f), (0.2f, 30f), (0.35f, 5f), (0.45f, 25f), (0.55f, 0f), (0.7f, 0f));
        k.Wave(B.Tail, ClipKit.Y, 0f, 25f, 0.3f, ramp: 0.1f);
        return k.Clip;
    }

    /// <summary>A howl: head thrown back, jaw open, ears laid back, the call at 0.3 s.</summary>
    public static AnimationClip Howl()
    {
        var k = new ClipKit(WildAnimators.HowlState, 2.4f, false);
        // Neck, head and torso reach the pose at 0.35 s and hold it until 2 s; keep these times in
        // step when changing the length of the howl.
        k.Keys(B.Neck, X, (0f, 0f), (0.35f, -35f), (2f, -35f), (2.4f, 0f));
        k.Keys(B.Head, X, (0f, 0f), (0.35f, -30f), (2f, -30f), (2.4f, 0f));
        k.Keys(B.Torso, X, (0f, 0f), (0.35f, -8f), (2f, -8f), (2.4f, 0f));
        k.Keys(B.Jaw, X, (0f, 0f), (0.4f, 26f), (1.9f, 22f), (2.2f, 0f), (2.4f, 0f));
        k.Ears((0f, 0f, 0f), (0.35f, 0f, 30f), (2f, 0f, 30f), (2.4f, 0f, 0f));
        k.EyesHeld(0.2f, 0.2f, 0.3f, 2f);
        k.Event(0.3f, nameof(WildVoice.PlayHowl));
        return k.Clip;
    }

    /// <summary>The trampoline's spring: a deep crouch, a high stretch up, legs tucked, a soft landing.</summary>
    public static AnimationClip Spring()
    {
        var k = new ClipKit(WildAnimators.SpringState, 1.1f, false);
        // Dips to −0.08, peaks at 0.3 and is down again at 0.9 s, which leaves 0.2 s for the other
        // parts to settle before the clip ends.
        k.Keys(B.Body, PY, (0f, 0f), (0.15f, -0.08f), (0.45f, 0.3f), (0.9f, 0f), (1.1f, 0f));
        k.Keys(B.Torso, X, (0f, 0f), (0.15f, 10f), (0.4f, -25f), (0.75f, 10f), (1.1f, 0f));
        // Front and hind legs swing in opposite directions, both furthest out at 0.4 s, just
        // before the top of the leap.
        foreach (var leg in new[] { B.LegFL, B.LegFR })
            k.Keys(leg, X, (0f, 0f), (0.4f, -70f), (0.8f, -10f), (1.1f, 0f));
        foreach (var leg in new[] { B.LegBL, B.LegBR })
            k.Keys(leg, X, (0f, 0f), (0.4f, 55f), (0.8f, 10f), (1.1f, 0f));
        k.Keys(B.Tail, X, (0f, 0f), (0.4f, -40f), (1.1f, 0f));
        return k.Clip;
    }
}

/// <summary>The locomotion component's animator parameter names, as the "Wild Locomotion" program uses them.</summary>
internal static class LocomotionParams
{
    /// <summary>
    /// Taken from the component's own constants, so the program declares exactly the names the
    /// component uses; do not replace them with literals.
    /// </summary>
    public const string Vertical = Host.Locomotion.AnimalLocomotion.ParamVertical, Speed = Host.Locomotion.AnimalLocomotion.ParamSpeed;
    public const string ActionId = Host.Locomotion.AnimalLocomotion.ParamActionId, Action = Host.Locomotion.AnimalLocomotion.ParamAction;
}
