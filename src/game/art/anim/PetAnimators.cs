using Host;
using Host.Animation;

namespace Game.Art.Anim;

/// <summary>
/// The one home of the pet's animator vocabulary (controller, parameter, state and tag names) and its two
/// animator programs. "PlayerAnimator" is the talking set-up of the home scene: entry, idle moods
/// chosen by "IDInt", a second stance, talk and listen poses, the touch reactions picked by "TouchType" after
/// "EnterTouch", and the actions picked by "ActionType" after "EnterAction". "Animals Canine" is outdoor
/// locomotion (idle, walk, run, jump by "Vertical"/"Speed"). Both are built once per process and shared.
/// </summary>
public static class PetAnimators
{
    public const string PlayerAnimatorName = "PlayerAnimator";
    public const string AnimalsCanineName = "Animals Canine";

    // parameters
    public const string TouchType = "TouchType", ActionType = "ActionType", IDInt = "IDInt", Stance = "Stance";
    public const string EnterGame = "EnterGame", EnterTouch = "EnterTouch", EnterAction = "EnterAction";
    public const string Speak = "Speak", Listen = "Listen";
    public const string Vertical = "Vertical", Speed = "Speed";
    // outdoor locomotion ("Animals Canine")
    public const string MoveSpeed = "MoveSpeed", Move = "Move", Stand = "Stand", Death = "Death";
    public const string Jump = "Jump", Spring = "Spring", Attack = "Attack", Horn = "Horn";
    public const string WalkState = "walk", RunState = "run", JumpState = "jump";
    // toys and scripted props in the room
    public const string Run = "Run", Walk = "Walk", Drag = "Drag", Happy = "Happy", Bows = "Bows", Drop = "Drop";
    public const string ToyWalkState = "walk", ToyRunState = "run", ToyDragState = "dragged", ToyJumpState = "jump",
        ToyHappyState = "happy", ToyBowState = "bow", ToySpringState = "spring", ToyDropState = "drop";
    // outdoor exploring (the talk-and-roam pets)
    public const string MoveBack = "MoveBack", Sit = "Sit", Drive = "Drive";
    public const string WalkBackState = "walkBack", SitState = "sit", DriveState = "drive";
    // climbing a tree (the talking pet outdoors)
    public const string IsGround = "IsGround", ClimbStart = "ClimbStart", ClimbEnd = "ClimbEnd";
    public const string ClimbStartState = "Climb Start", ClimbState = "Climb", ClimbJumpDownState = "Climb Jump Down";

    // tags
    public const string TagEnterGame = "EnterGame", TagBigAction = "BigAction", TagPartsAni = "PartsAni", TagIdle = "Idle", TagTalk = "Talk";
    public const string TagLocomotion = "Locomotion", TagJump = "Jump";
    /// <summary>The climbing states. They also carry <see cref="TagBigAction"/>'s meaning: no touch or action cuts in.</summary>
    public const string TagClimb = TagBigAction;

    /// <summary>State of each touch type 1..8 (index 0 unused).</summary>
    public static readonly string[] TouchStates = ["", "touchHead", "touchBelly", "touchFeet1", "touchFeet2", "turnLeft", "turnRight", "touchOther", "touchBelly2"];
    /// <summary>Idle state of each mood value of "IDInt" (0 default, 1 happy, 2 unhappy, 3 hungry, 4 sleepy).</summary>
    public static readonly string[] MoodStates = ["idle", "idleHappy", "idleSad", "idleHungry", "idleSleepy"];
    /// <summary>State of each numbered action 1..5 (index 0 is action 1).</summary>
    public static readonly string[] ActionStates = ["action1", "action2", "action3", "action4", "action5"];
    public const string EatState = "eat", SleepState = "sleep", PlayState = "actionPlay", TalkState = "talk", ListenState = "listen", StanceState = "stance1", EnterState = "enterGame";
    public const int EatAction = 13, SleepAction = 14;

    private const float Fade = 0.15f;

    private static RuntimeAnimatorController? s_player, s_canine;
    private static readonly object s_lock = new();

    static PetAnimators() => ProcessStatics.Register(static () => { lock (s_lock) s_player = s_canine = null; });

    public static RuntimeAnimatorController PlayerAnimator
    {
        get { lock (s_lock) return s_player ??= BuildPlayerAnimator(); }
    }

    public static RuntimeAnimatorController AnimalsCanine
    {
        get { lock (s_lock) return s_canine ??= BuildAnimalsCanine(); }
    }

    private static void AddTalkingParameters(RuntimeAnimatorController c)
    {
        c.AddInt(TouchType);
        c.AddInt(ActionType);
        c.AddInt(IDInt);
        c.AddInt(Stance);
        c.AddTrigger(EnterGame);
        c.AddTrigger(EnterTouch);
        c.AddTrigger(EnterAction);
        c.AddBool(Speak);
        c.AddBool(Listen);
    }

    private static AnimatorStateTransition To(AnimatorState from, AnimatorState to) => from.AddTransition(to).WithDuration(Fade);
    private static AnimatorStateTransition Back(AnimatorState from, AnimatorState to) => from.AddTransition(to).WithExitTime(1f).WithDuration(0.25f);

    /// <summary>
    /// Back to the calm state of the current mood at the end of a clip: straight to the mood's idle rather than
    /// through "idle", so the pet is not caught in a second transition (actions are refused during transitions).
    /// </summary>
    private static void BackToMood(AnimatorState from, AnimatorState[] moods)
    {
        for (int m = 1; m < moods.Length; m++)
            Back(from, moods[m]).AddCondition(AnimatorConditionMode.Equals, m, IDInt);
        Back(from, moods[0]);
    }

    /// <param name="withToys">
    /// The room's toy states (walk, run, jump… on their own parameters); the outdoor controller builds its own
    /// locomotion on the talking states instead, under the same state names.
    /// </param>
    public static RuntimeAnimatorController BuildPlayerAnimator(bool withToys = true)
    {
        var c = new RuntimeAnimatorController(PlayerAnimatorName);
        AddTalkingParameters(c);
        var sm = c.BaseLayer.StateMachine;

        var moods = new AnimatorState[MoodStates.Length];
        moods[0] = sm.AddState(MoodStates[0], PetClips.Idle());
        moods[1] = sm.AddState(MoodStates[1], PetClips.IdleHappy());
        moods[2] = sm.AddState(MoodStates[2], PetClips.IdleSad());
        moods[3] = sm.AddState(MoodStates[3], PetClips.IdleHungry());
        moods[4] = sm.AddState(MoodStates[4], PetClips.IdleSleepy());
        foreach (var m in moods) m.Tag = TagIdle;
        sm.DefaultState = moods[0];
        var idle = moods[0];

        var stance = sm.AddState(StanceState, PetClips.Stance());
        stance.Tag = TagIdle;
        var talk = sm.AddState(TalkState, PetClips.Talk());
        talk.Tag = TagTalk;
        // listening keeps the "Idle" tag: the pet may still speak from it
        var listen = sm.AddState(ListenState, PetClips.Listen());
        listen.Tag = TagIdle;

        var enter = sm.AddState(EnterState, PetClips.EnterGame());
        enter.Tag = TagEnterGame;
        sm.AddAnyStateTransition(enter).When(EnterGame).Duration = 0.05f;
        BackToMood(enter, moods);

        // speaking and listening from every calm state
        foreach (var s in moods.Append(stance))
        {
            To(s, talk).When(Speak);
            To(s, listen).When(Listen);
        }
        To(listen, talk).When(Speak);
        for (int m = 1; m < moods.Length; m++)
        {
            To(listen, moods[m]).AddCondition(AnimatorConditionMode.IfNot, 0, Listen).AddCondition(AnimatorConditionMode.Equals, m, IDInt);
            To(talk, moods[m]).AddCondition(AnimatorConditionMode.IfNot, 0, Speak).AddCondition(AnimatorConditionMode.Equals, m, IDInt);
        }
        To(listen, idle).AddCondition(AnimatorConditionMode.IfNot, 0, Listen);
        To(talk, idle).AddCondition(AnimatorConditionMode.IfNot, 0, Speak);

        // moods and stance
        for (int a = 0; a < moods.Length; a++)
        {
            To(moods[a], stance).AddCondition(AnimatorConditionMode.Equals, 1, Stance);
            for (int b = 0; b < moods.Length; b++)
                if (a != b) To(moods[a], moods[b]).AddCondition(AnimatorConditionMode.Equals, b, IDInt);
        }
        To(stance, idle).AddCondition(AnimatorConditionMode.NotEqual, 1, Stance);

        // touch reactions: the trigger starts one from any state; a new type switches between them directly
        var touch = new AnimatorState[TouchStates.Length];
        AnimationClip[] touchClips =
        [
            null!, PetClips.TouchHead(), PetClips.TouchBelly(), PetClips.TouchFeet(-1), PetClips.TouchFeet(1),
            PetClips.Turn(-1), PetClips.Turn(1), Renamed(PetClips.TouchHead(), TouchStates[7]), PetClips.TouchBelly2(),
        ];
        for (int t = 1; t < TouchStates.Length; t++)
        {
            touch[t] = sm.AddState(TouchStates[t], touchClips[t]);
            touch[t].Tag = TagPartsAni;
            var any = sm.AddAnyStateTransition(touch[t]).When(EnterTouch).AddCondition(AnimatorConditionMode.Equals, t, TouchType);
            any.CanTransitionToSelf = false;
            any.Duration = Fade;
            BackToMood(touch[t], moods);
        }
        for (int a = 1; a < touch.Length; a++)
            for (int b = 1; b < touch.Length; b++)
                if (a != b) To(touch[a], touch[b]).AddCondition(AnimatorConditionMode.Equals, b, TouchType);

        // actions: 1..5 by name, 13 eat, 14 sleep, any other number plays
        var actions = new List<(AnimatorState state, int number)>();
        AnimationClip[] actionClips = [PetClips.Action1(), PetClips.Action2(), PetClips.Action3(), PetClips.Action4(), PetClips.Action5()];
        for (int n = 1; n <= ActionStates.Length; n++) actions.Add((sm.AddState(ActionStates[n - 1], actionClips[n - 1]), n));
        actions.Add((sm.AddState(EatState, PetClips.Eat()), EatAction));
        actions.Add((sm.AddState(SleepState, PetClips.Sleep()), SleepAction));
        var play = sm.AddState(PlayState, PetClips.ActionPlay());
        foreach (var (s, n) in actions)
        {
            s.Tag = TagBigAction;
            var any = sm.AddAnyStateTransition(s).When(EnterAction).AddCondition(AnimatorConditionMode.Equals, n, ActionType);
            any.CanTransitionToSelf = false;
            any.Duration = Fade;
            BackToMood(s, moods);
        }
        play.Tag = TagBigAction;
        var anyPlay = sm.AddAnyStateTransition(play).When(EnterAction)
            .AddCondition(AnimatorConditionMode.Greater, 5, ActionType)
            .AddCondition(AnimatorConditionMode.NotEqual, EatAction, ActionType)
            .AddCondition(AnimatorConditionMode.NotEqual, SleepAction, ActionType);
        anyPlay.CanTransitionToSelf = false;
        anyPlay.Duration = Fade;
        BackToMood(play, moods);
        foreach (var (a, _) in actions)
            foreach (var (b, m) in actions)
                if (a != b) To(a, b).AddCondition(AnimatorConditionMode.Equals, m, ActionType);

        AddClimbStates(c, sm, moods);
        if (withToys) AddToyStates(c, sm, moods);
        return c;
    }

    /// <summary>
    /// Up a tree and down again: "ClimbStart" rears the pet onto the trunk from any state, "Climb" follows at the
    /// end of the start, "ClimbEnd" jumps down and the jump ends in the mood's idle. The climbing states are tagged
    /// like the long actions, so a touch or an action cannot take the pet out of them halfway up.
    /// </summary>
    private static void AddClimbStates(RuntimeAnimatorController c, AnimatorStateMachine sm, AnimatorState[] moods)
    {
        c.AddFloat(Vertical);
        c.AddBool(IsGround);
        c.AddTrigger(ClimbStart);
        c.AddTrigger(ClimbEnd);
        var start = sm.AddState(ClimbStartState, PetClips.ClimbStart());
        var climb = sm.AddState(ClimbState, PetClips.Climb());
        var down = sm.AddState(ClimbJumpDownState, PetClips.ClimbJumpDown());
        start.Tag = climb.Tag = down.Tag = TagClimb;
        var any = sm.AddAnyStateTransition(start).When(ClimbStart);
        any.CanTransitionToSelf = false;
        any.Duration = 0.1f;
        start.AddTransition(climb).WithExitTime(1f).WithDuration(0.1f);
        To(climb, down).When(ClimbEnd);
        BackToMood(down, moods);
    }

    /// <summary>
    /// What the toys and props ask of the pet: walking ("Move", "Walk") and running ("Run") while held, and the
    /// one-off jump, happy hop, bow (picking the frisbee up or putting it down), trampoline spring, drop and the
    /// dangle while dragged.
    /// </summary>
    private static void AddToyStates(RuntimeAnimatorController c, AnimatorStateMachine sm, AnimatorState[] moods)
    {
        c.AddBool(Move);
        c.AddBool(Walk);
        c.AddBool(Run);
        c.AddBool(Drag);
        foreach (var t in new[] { Jump, Happy, Bows, Spring, Drop }) c.AddTrigger(t);

        var walk = sm.AddState(ToyWalkState, Renamed(PetClips.Walk(), ToyWalkState));
        var run = sm.AddState(ToyRunState, Renamed(PetClips.Run(), ToyRunState));
        var drag = sm.AddState(ToyDragState, Renamed(PetClips.Listen(), ToyDragState));
        walk.Tag = run.Tag = drag.Tag = TagLocomotion;
        AnimatorStateTransition Any(AnimatorState to)
        {
            var t = sm.AddAnyStateTransition(to);
            t.CanTransitionToSelf = false;
            t.Duration = Fade;
            return t;
        }
        // precedence: dragged over running over walking
        Any(drag).When(Drag);
        Any(run).When(Run).AddCondition(AnimatorConditionMode.IfNot, 0, Drag);
        foreach (var walking in new[] { Move, Walk })
            Any(walk).When(walking).AddCondition(AnimatorConditionMode.IfNot, 0, Run).AddCondition(AnimatorConditionMode.IfNot, 0, Drag);
        To(walk, moods[0]).AddCondition(AnimatorConditionMode.IfNot, 0, Move).AddCondition(AnimatorConditionMode.IfNot, 0, Walk);
        To(run, moods[0]).AddCondition(AnimatorConditionMode.IfNot, 0, Run);
        To(drag, moods[0]).AddCondition(AnimatorConditionMode.IfNot, 0, Drag);

        (string trigger, string state, AnimationClip clip)[] once =
        [
            (Jump, ToyJumpState, PetClips.Jump()),
            (Happy, ToyHappyState, PetClips.Action1()),
            (Bows, ToyBowState, PetClips.TouchBelly2()),
            (Spring, ToySpringState, PetClips.Jump()),
            (Drop, ToyDropState, PetClips.TouchFeet(1)),
        ];
        foreach (var (trigger, state, clip) in once)
        {
            var s = sm.AddState(state, Renamed(clip, state));
            s.Tag = TagBigAction;
            var any = sm.AddAnyStateTransition(s).When(trigger);
            any.Duration = 0.08f;
            // a run or a drag held on goes back to itself when the one-off ends
            Back(s, run).When(Run);
            Back(s, drag).When(Drag);
            BackToMood(s, moods);
        }
    }

    public static RuntimeAnimatorController BuildAnimalsCanine()
    {
        var c = new RuntimeAnimatorController(AnimalsCanineName);
        // the talking parameters stay, so code that drives them keeps working while the pet explores
        AddTalkingParameters(c);
        c.AddFloat(Vertical);
        c.AddFloat(Speed);
        c.AddFloat(MoveSpeed);
        c.AddBool(Move);
        c.AddBool(Stand);
        c.AddBool(Death);
        c.AddTrigger(Jump);
        c.AddTrigger(Spring);
        c.AddTrigger(Attack);
        c.AddTrigger(Horn);
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState(MoodStates[0], PetClips.Rest());
        idle.Tag = TagIdle;
        var walk = sm.AddState(WalkState, PetClips.Walk());
        walk.Tag = TagLocomotion;
        var run = sm.AddState(RunState, PetClips.Run());
        run.Tag = TagLocomotion;
        var jump = sm.AddState(JumpState, PetClips.Jump());
        jump.Tag = TagJump;
        const float walkAt = 0.1f, runAt = 0.6f;
        foreach (var p in new[] { Vertical, Speed })
        {
            To(idle, walk).AddCondition(AnimatorConditionMode.Greater, walkAt, p);
            To(walk, run).AddCondition(AnimatorConditionMode.Greater, runAt, p);
        }
        To(walk, idle).AddCondition(AnimatorConditionMode.Less, walkAt, Vertical).AddCondition(AnimatorConditionMode.Less, walkAt, Speed);
        To(run, walk).AddCondition(AnimatorConditionMode.Less, runAt, Vertical).AddCondition(AnimatorConditionMode.Less, runAt, Speed);
        foreach (var s in new[] { idle, walk, run })
            To(s, jump).When(Jump);
        Back(jump, idle);
        return c;
    }

    private static AnimationClip Renamed(AnimationClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }
}
