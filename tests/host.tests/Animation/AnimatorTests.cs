/*
 * Steps a headless host by hand and checks how Animator plays a RuntimeAnimatorController:
 * transitions, triggers, state hooks, clip events, root motion and layer blending. Each test
 * creates its own host, builds a controller in code, attaches it, usually through Make, and then
 * steps the host. The first step only enters the default state at time 0, so after n steps at
 * normal speed that state has run for (n - 1) × 0.1 s. Results are read from the state info, the
 * object's transform, or lists filled by the nested behaviours.
 */
using System.Numerics;
using Host.Animation;
using Host.Testing;

namespace Host.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The fixed frame time turns step counts into seconds: Step(3) is 0.3 s at time scale 1,
    /// however fast the test runs. Changing it would invalidate the expected numbers throughout the
    /// class.
    /// </summary>
    private static HeadlessHost NewHost() => new(new HeadlessOptions { FrameSeconds = 0.1f, InMemoryPrefs = true });

    /// <summary>
    /// The clip holds the root's localPosition.x at one value for its whole length. The object's x
    /// then tells which clip is applied and, in a blend, with what weight: 0 and 10 mixed evenly
    /// read as 5.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop = false, float x = 0f)
    {
        var c = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        c.SetCurve("", "localPosition.x", AnimationCurve.Constant(0f, length, x));
        return c;
    }

    /// <summary>
    /// Needs a live host, which is why the tests create one before calling this. The controller is
    /// only assigned here; its default state is entered by the next step.
    /// </summary>
    private static Animator Make(RuntimeAnimatorController c, string name = "Pet")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = c;
        return a;
    }

    /// <summary>
    /// Matches the current state against the states directly in the base layer's machine. A state
    /// inside a sub machine is not searched for, so it yields "?". During a cross-fade the result
    /// is the state being left, because the target is reported by GetNextAnimatorStateInfo until
    /// the fade ends.
    /// </summary>
    private static string Current(Animator a)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        foreach (var s in a.RuntimeAnimatorController!.BaseLayer.StateMachine.States)
            if (info.IsName(s.Name)) return s.Name;
        return "?";
    }

    [Fact]
    public void A_trigger_is_consumed_by_exactly_one_transition_and_waits_until_then()
    {
        // Idle→A and A→B wait for the same trigger, so a trigger that outlived its first
        // transition would carry the animator straight on to B.
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.AddTrigger("Go");
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState("Idle", Clip("idle", 1f, loop: true));
        var a = sm.AddState("A", Clip("a", 1f, loop: true));
        var b = sm.AddState("B", Clip("b", 1f, loop: true));
        var wait = sm.AddState("Wait", Clip("w", 1f, loop: true));
        idle.AddTransition(a).When("Go").WithDuration(0f);
        a.AddTransition(b).When("Go").WithDuration(0f);
        // from B the trigger only counts at the exit time
        b.AddTransition(wait).When("Go").WithExitTime(0.95f).WithDuration(0f);
        var anim = Make(c);

        host.Step();
        anim.SetTrigger("Go");
        // Five steps rather than one: the first takes Idle→A, and the other four would expose a
        // second transition if "Go" were still set.
        host.Step(5);
        Assert.Equal("A", Current(anim));
        Assert.False(anim.IsTriggerSet("Go"));

        anim.SetTrigger("Go");
        host.Step();
        Assert.Equal("B", Current(anim));

        anim.SetTrigger("Go");
        // B is only about 0.3 s into its 1 s clip here, short of the 0.95 exit time, so the
        // transition is refused and the trigger has to stay set instead of being used up by the
        // failed attempt.
        host.Step(3);
        Assert.Equal("B", Current(anim));
        Assert.True(anim.IsTriggerSet("Go"));
        // The limit of 20 steps is 2 s, enough for B to reach 0.95 of its 1 s loop with the
        // trigger still waiting.
        host.RunUntil(() => Current(anim) == "Wait", 20);
        Assert.False(anim.IsTriggerSet("Go"));

        anim.SetTrigger("Go");
        anim.ResetTrigger("Go");
        Assert.False(anim.IsTriggerSet("Go"));
    }

    /// <summary>
    /// Sets the trigger from inside the frame's Update rather than between steps, which is what
    /// makes the order of Update and the animator's own step visible.
    /// </summary>
    private sealed class SetsTriggerInUpdate : Behaviour
    {
        public bool Fire;
        protected internal override void Update()
        {
            // Fire works as a one-shot: it is cleared before the trigger is set, so later frames
            // do not set it again.
            if (!Fire) return;
            Fire = false;
            GetComponent<Animator>()!.SetTrigger("Go");
        }
    }

    [Fact]
    public void Animators_step_after_the_per_frame_hooks_of_the_same_frame()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.AddTrigger("Go");
        var idle = c.BaseLayer.StateMachine.AddState("Idle");
        var a = c.BaseLayer.StateMachine.AddState("A");
        idle.AddTransition(a).When("Go").WithDuration(0f);
        var anim = Make(c);
        var s = anim.GameObject.AddComponent<SetsTriggerInUpdate>();
        host.Step();
        s.Fire = true;
        // A single step has to cover both Update, which sets the trigger, and the transition it
        // causes. If animators stepped before Update, the state would still be Idle here and
        // change one frame later.
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void Any_state_transition_fires_from_every_state_and_does_not_restart_itself_when_told_not_to()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.AddInt("TouchType");
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState("Idle", Clip("idle", 1f, loop: true));
        var walk = sm.AddState("Walk", Clip("walk", 1f, loop: true));
        var touch = sm.AddState("touchHead", Clip("touch", 1f, loop: true));
        touch.Tag = "PartsAni";
        // Moves the animator out of the default state before the touch, so the any-state
        // transition is seen to fire from Walk and not just from the entry state.
        idle.AddTransition(walk).WithExitTime(0.5f).WithDuration(0f);
        var any = sm.AddAnyStateTransition(touch);
        any.AddCondition(AnimatorConditionMode.Equals, 1, "TouchType");
        any.Duration = 0f;
        // An integer condition is not consumed as a trigger is: TouchType stays 1 and the
        // condition holds on each later step. This flag is what stops touchHead from being entered
        // again and again.
        any.CanTransitionToSelf = false;
        var anim = Make(c);

        // Idle is entered on step 1 and reaches 0.5 on step 6, so by step 8 Walk is current.
        host.Step(8);
        Assert.Equal("Walk", Current(anim));
        anim.SetInteger("TouchType", 1);
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsTag("PartsAni"));
        float t0 = anim.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        host.Step(3);
        // Three steps on a 1 s clip add 0.3 to the normalized time; the bound of 0.25 leaves room
        // for rounding, while a restart would keep the time near 0.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime > t0 + 0.25f);

        // with self-transitions allowed the condition keeps restarting the state
        any.CanTransitionToSelf = true;
        host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.01f);
    }

    [Fact]
    public void Exit_time_transition_follows_normalized_time_and_cross_fades_for_its_duration()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        var sm = c.BaseLayer.StateMachine;
        var a = sm.AddState("A", Clip("a", 2f, x: 0f));
        // Speed 2 plays the 2 s clip in 1 s, which is why the state info reports a Length of 1 and
        // each 0.1 s frame adds 0.1 to the normalized time.
        a.Speed = 2f;
        var b = sm.AddState("B", Clip("b", 1f, x: 10f));
        b.Tag = "Idle";
        a.AddTransition(b).WithExitTime(0.5f).WithDuration(0.4f);
        var anim = Make(c);

        host.Step(); // enters A at time 0
        host.Step(2);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        // IsName accepts both the short name and the full path, which begins with the layer's
        // name.
        Assert.True(info.IsName("A") && info.IsName("Base Layer.A"));
        Assert.Equal(0.2f, info.NormalizedTime, 3);  // 0.2 s × speed 2 / 2 s
        Assert.Equal(1f, info.Length, 3);
        Assert.False(anim.IsInTransition(0));

        host.Step(3); // normalized 0.5: the transition starts
        // While the fade runs A remains the current state and B is the next one; B becomes current
        // only when the 0.4 s are over.
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsTag("Idle"));
        host.Step(2); // half-way through the 0.4 s fade
        // A holds x at 0 and B at 10, so half weight each gives 0 × 0.5 + 10 × 0.5 = 5.
        Assert.Equal(5f, anim.Transform.LocalPosition.X, 1);
        host.Step(2);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // With the fade finished there is no next state, and the info returned for it says so
        // through IsValid instead of repeating B.
        Assert.False(anim.GetNextAnimatorStateInfo(0).IsValid);
        Assert.Equal(10f, anim.Transform.LocalPosition.X, 3);
        Assert.Equal(Animator.StringToHash("Base Layer.B"), anim.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.Equal(Animator.StringToHash("B"), anim.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void Normalized_time_of_a_clip_that_does_not_loop_keeps_growing_past_one()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.BaseLayer.StateMachine.AddState("Show", Clip("show", 0.5f));
        var anim = Make(c);
        // Eleven steps are 1.0 s of state time, twice the 0.5 s clip, so the normalized time is 2.
        // It is not held at 1 although the clip itself has ended, so exit times above 1 stay
        // meaningful.
        host.Step(11);
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Damped_float_approaches_its_target_smoothly_and_without_overshoot()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.AddFloat("MoveSpeed");
        c.BaseLayer.StateMachine.AddState("Idle");
        var anim = Make(c);

        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // The last two arguments are the damping time and the time elapsed for this call. The
            // host is not stepped in the loop: the value advances per call by the 0.05 s passed
            // in, so 40 calls amount to 2 s, eight times the damping time.
            anim.SetFloat("MoveSpeed", 1f, 0.25f, 0.05f);
            seen.Add(anim.GetFloat("MoveSpeed"));
        }
        // The first call must move the value but not jump to the target.
        Assert.InRange(seen[0], 0.001f, 0.5f);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1] && seen[i] <= 1f);
        Assert.InRange(seen[^1], 0.99f, 1f);

        // A damping time of 0 sets the value at once, hence the exact comparison.
        anim.SetFloat("MoveSpeed", -2f, 0f, 0.05f);
        Assert.Equal(-2f, anim.GetFloat("MoveSpeed"));
    }

    /// <summary>
    /// Writes state hooks to a list supplied by the test. Each animator works with its own copy of
    /// a behaviour, yet the copies still write to the same list, so one log shows the order across
    /// states and animators. Log has to be set in the initializer, since it starts as null.
    /// </summary>
    private sealed class Recorder : StateMachineBehaviour
    {
        public List<string> Log = null!;
        public string Name = "";
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("enter " + Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("exit " + Name);
        public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => Log.Add("machine " + Name);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void State_behaviours_enter_the_next_state_before_leaving_the_previous(float duration)
    {
        using var host = NewHost();
        var log = new List<string>();
        var c = new RuntimeAnimatorController();
        c.AddTrigger("Go");
        var sm = c.BaseLayer.StateMachine;
        var a = sm.AddState("A", Clip("a", 1f, loop: true));
        var b = sm.AddState("B", Clip("b", 1f, loop: true));
        a.AddBehaviour(new Recorder { Log = log, Name = "A" });
        b.AddBehaviour(new Recorder { Log = log, Name = "B" });
        a.AddTransition(b).When("Go").WithDuration(duration);
        var anim = Make(c);

        host.Step();
        Assert.Equal(["enter A"], log);
        anim.SetTrigger("Go");
        host.Step();
        if (duration > 0f)
        {
            // With a 0.3 s fade B is entered when the fade starts, while A is still playing, so
            // A's exit must not be logged yet. The four further steps outlast the fade and bring
            // it. With duration 0 both hooks run within the one step.
            Assert.Equal(["enter A", "enter B"], log);
            host.Step(4);
        }
        Assert.Equal(["enter A", "enter B", "exit A"], log);
    }

    [Fact]
    public void Behaviours_are_copied_per_animator_and_sub_machines_hear_when_they_are_entered()
    {
        using var host = NewHost();
        var log = new List<string>();
        var c = new RuntimeAnimatorController();
        c.AddInt("IDInt");
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState("Idle");
        var sub = sm.AddStateMachine("Variants");
        var v1 = sub.AddState("V1");
        var v2 = sub.AddState("V2");
        sub.AddBehaviour(new Recorder { Log = log, Name = "Variants" });
        // The target is a machine, not a state, so the transition ends up in its default state V1.
        // V1 then leaves for V2 at normalized time 0.2, which gives one move inside the sub
        // machine.
        idle.AddTransition(sub).AddCondition(AnimatorConditionMode.Equals, 1, "IDInt").Duration = 0f;
        v1.AddTransition(v2).WithExitTime(0.2f).WithDuration(0f);
        var anim = Make(c);
        // This second animator uses the same controller but its IDInt stays 0, so it remains in
        // Idle. If parameters or state were shared between animators, the log below would hold
        // extra entries.
        var other = Make(c, "Other");

        host.Step();
        anim.SetInteger("IDInt", 1);
        host.Step(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Variants.V2"));
        // one machine entry, then the state hooks of both states inside it (next entered before the last is left)
        Assert.Equal(["machine Variants", "enter Variants", "enter Variants", "exit Variants"], log);
        Assert.NotSame(anim.GetBehaviour<Recorder>(), other.GetBehaviour<Recorder>());
    }

    /// <summary>
    /// Events find these methods by name. The parameter type decides which event field is passed:
    /// IntParameter for OnFoot, StringParameter for Say, nothing for Pop.
    /// </summary>
    private sealed class EventReceiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void OnFoot(int which) => Calls.Add("foot " + which);
        public void Say(string text) => Calls.Add("say " + text);
        public void Pop() => Calls.Add("pop");
    }

    /// <summary>
    /// Covers the other kinds of event target: a private method, an enum parameter and a routine.
    /// It also has a Pop, so one event can be seen to reach two components on the same object.
    /// </summary>
    private sealed class SecondReceiver : Behaviour
    {
        public enum Side { Left, Right }
        public int Pops;
        public readonly List<string> Seen = new();
        public void Pop() => Pops++;
        private void Turn(Side side) => Seen.Add("turn " + side);
        /// <summary>
        /// Runs as a coroutine: "wave" is logged in the frame of the event and "waved" after the
        /// yield, one frame later.
        /// </summary>
        public System.Collections.IEnumerator Wave()
        {
            Seen.Add("wave");
            yield return null;
            Seen.Add("waved");
        }
    }

    [Fact]
    public void Animation_events_pass_enum_arguments_and_start_routine_operations()
    {
        using var host = NewHost();
        var clip = Clip("turn", 1f);
        // IntParameter 1 becomes Side.Right, the second member of the enum, as Left is 0.
        clip.AddEvent(new AnimationEvent { Time = 0.1f, FunctionName = "Turn", IntParameter = 1 });
        clip.AddEvent(0.1f, "Wave");
        var c = new RuntimeAnimatorController();
        c.BaseLayer.StateMachine.AddState("Turn", clip);
        var anim = Make(c);
        var r = anim.GameObject.AddComponent<SecondReceiver>();
        // Step 1 enters the state at time 0 and step 2 reaches 0.1, where both events lie. They
        // run in the order they were added, Turn before Wave.
        host.Step(2);
        Assert.Equal(["turn Right", "wave"], r.Seen);
        host.Step();
        Assert.Equal(["turn Right", "wave", "waved"], r.Seen);
    }

    [Fact]
    public void Animation_events_call_the_named_operation_on_every_component_every_loop()
    {
        using var host = NewHost();
        var clip = Clip("walk", 1f, loop: true);
        // The events are added out of time order on purpose of the check below, which expects them
        // by time: Pop at 0, Say at 0.25, OnFoot at 0.5.
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "OnFoot", IntParameter = 7 });
        clip.AddEvent(new AnimationEvent { Time = 0.25f, FunctionName = "Say", StringParameter = "hi" });
        clip.AddEvent(0f, "Pop");
        clip.AddEvent(0.75f, "Nobody");
        var c = new RuntimeAnimatorController();
        c.BaseLayer.StateMachine.AddState("Walk", clip);
        var anim = Make(c);
        var r = anim.GameObject.AddComponent<EventReceiver>();
        var r2 = anim.GameObject.AddComponent<SecondReceiver>();

        host.Step(16); // state time 0 … 1.5
        // The event at 0 fires on entry and again when the loop wraps at 1.0; 1.25 and 1.5 bring
        // the second "say hi" and "foot 7". The event at 0.75 is passed once in this span, and
        // having no matching method it gives a warning, not an exception.
        Assert.Equal(["pop", "say hi", "foot 7", "pop", "say hi", "foot 7"], r.Calls);
        Assert.Equal(2, r2.Pops);
        Assert.Equal(1, host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("'Nobody'")));
    }

    [Fact]
    public void Swapping_the_controller_keeps_parameters_both_have_and_restarts_at_the_new_default_state()
    {
        using var host = NewHost();
        var talk = new RuntimeAnimatorController("PlayerAnimator");
        talk.AddFloat("MoveSpeed");
        talk.AddInt("Mode");
        talk.AddBool("Speak");
        talk.BaseLayer.StateMachine.AddState("Idle", Clip("idle", 1f, x: 1f));
        var explore = new RuntimeAnimatorController("Animals Canine");
        explore.AddFloat("MoveSpeed");
        // "Mode" exists in both controllers but as an int in one and a bool in the other. Only a
        // match in name and type carries a value over, so the 4 is dropped and the bool starts at
        // its default, false.
        explore.AddBool("Mode");
        explore.AddBool("Stand", true);
        explore.BaseLayer.StateMachine.AddState("Locomotion", Clip("loco", 1f, x: 2f));

        var anim = Make(talk);
        anim.SetFloat("MoveSpeed", 3f);
        anim.SetInteger("Mode", 4);
        host.Step();
        Assert.Equal(1f, anim.Transform.LocalPosition.X);

        anim.RuntimeAnimatorController = explore;
        // Parameter values are already in place right after the assignment, while the new default
        // state and its pose come with the next step.
        Assert.Equal(3f, anim.GetFloat("MoveSpeed"));
        Assert.False(anim.GetBool("Mode"));
        Assert.True(anim.GetBool("Stand"));
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));
        Assert.Equal(2f, anim.Transform.LocalPosition.X);
        Assert.Equal(["MoveSpeed", "Mode", "Stand"], anim.Parameters.Select(p => p.Name));
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_change_nothing()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.AddBool("Speak");
        c.BaseLayer.StateMachine.AddState("Idle");
        var anim = Make(c);
        for (int i = 0; i < 3; i++)
        {
            anim.SetFloat("Nope", 1f);
            anim.SetTrigger("Nope2");
            anim.Play("Missing");
        }
        Assert.Equal(0f, anim.GetFloat("Nope"));
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The closing quote in the search text matters: "'Nope'" does not match the message about
        // 'Nope2', so each name is counted separately. Three rounds of calls must leave one
        // message per name.
        Assert.Equal(1, host.Log.Entries.Count(e => e.Text.Contains("'Nope'")));
        Assert.Equal(1, host.Log.Entries.Count(e => e.Text.Contains("'Nope2'")));
        Assert.Equal(1, host.Log.Entries.Count(e => e.Text.Contains("'Missing'")));

        var bare = new GameObject("Bare").AddComponent<Animator>();
        // Without a controller the call has no parameter to set; it is reported in the log and
        // does not throw.
        bare.SetBool("Speak", true);
        host.Step();
        Assert.Contains(host.Log.Entries, e => e.Text.Contains("has no controller"));
    }

    [Fact]
    public void Play_and_cross_fade_by_name()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        var sm = c.BaseLayer.StateMachine;
        sm.AddState("Idle", Clip("idle", 1f, loop: true, x: 0f));
        sm.AddState("Jump", Clip("jump", 1f, x: 10f));
        var anim = Make(c);
        host.Step();
        Assert.True(anim.HasState(0, Animator.StringToHash("Jump")));
        Assert.False(anim.HasState(0, Animator.StringToHash("Fly")));

        anim.Play("Jump", 0, 0.5f);
        host.Step();
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Jump"));
        // Play starts the state at 0.5 and the step then adds 0.1 s of the 1 s clip.
        Assert.Equal(0.6f, info.NormalizedTime, 3);
        Assert.Equal(10f, anim.Transform.LocalPosition.X);

        // The duration is in seconds here, whereas CrossFade below takes a fraction of the current
        // state's length.
        anim.CrossFadeInFixedTime("Idle", 0.4f);
        host.Step(2); // the fade starts with the next step and runs 0.2 s of 0.4 s
        Assert.True(anim.IsInTransition(0));
        Assert.Equal(5f, anim.Transform.LocalPosition.X, 1);
        host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, anim.Transform.LocalPosition.X, 3);

        anim.CrossFade("Jump", 0.5f); // half of the idle state's 1 s
        host.Step(3);
        Assert.True(anim.IsInTransition(0));
        host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
    }

    [Fact]
    public void Speed_and_speed_parameter_scale_state_time_and_a_disabled_animator_holds_until_its_object_is_deactivated()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.AddFloat("Mult", 1f);
        var s = c.BaseLayer.StateMachine.AddState("Run", Clip("run", 1f, loop: true));
        s.SpeedParameter = "Mult";
        var anim = Make(c);
        host.Step();
        anim.SetFloat("Mult", 2f);
        anim.Speed = 0.5f;
        host.Step(4);
        // The factors multiply: 4 steps × 0.1 s × state multiplier 2 × animator speed 0.5 = 0.4 s
        // of a 1 s clip.
        Assert.Equal(0.4f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        anim.Enabled = false;
        host.Step(4);
        anim.Enabled = true;
        Assert.Equal(0.4f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // Disabling the component only pauses it, but deactivating the object discards the state.
        // The next step enters Run afresh at 0; had the state been kept, the time would have moved
        // on from 0.4.
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Animators_keep_running_when_the_time_scale_is_zero_only_on_unscaled_time()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.BaseLayer.StateMachine.AddState("Loop", Clip("loop", 1f, loop: true));
        var scaled = Make(c, "Scaled");
        var real = Make(c, "Real");
        real.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Both animators enter their state before time is stopped. After that the scaled one gets
        // frames of 0 s and stays at 0, while the unscaled one gets 3 × 0.1 s.
        host.Step();
        host.Engine.Time.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.3f, real.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Cloned_animators_play_on_their_own()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.AddTrigger("Go");
        var idle = c.BaseLayer.StateMachine.AddState("Idle", Clip("i", 1f, x: 1f));
        var jump = c.BaseLayer.StateMachine.AddState("Jump", Clip("j", 1f, x: 5f));
        idle.AddTransition(jump).When("Go").WithDuration(0f);
        var template = GameObject.CreateTemplate("Dog");
        template.AddComponent<Animator>().RuntimeAnimatorController = c;
        // The clones refer to one controller, so the trigger set on the first must live in its
        // animator and not in the controller, or the second would jump as well.
        var one = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var two = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        host.Step();
        one.SetTrigger("Go");
        host.Step();
        Assert.Equal(5f, one.Transform.LocalPosition.X);
        Assert.Equal(1f, two.Transform.LocalPosition.X);
    }

    private sealed class TakesRootMotion : Behaviour
    {
        public Vector3 Total;
        /// <summary>
        /// The method is no override; having it on the object makes the animator hand over the
        /// movement of each step through DeltaPosition instead of moving the transform itself.
        /// </summary>
        public void OnAnimatorMove() => Total += GetComponent<Animator>()!.DeltaPosition;
    }

    [Fact]
    public void Root_motion_moves_the_object_along_its_facing_across_loops_or_is_handed_to_OnAnimatorMove()
    {
        using var host = NewHost();
        var walk = new AnimationClip("walk") { WrapMode = WrapMode.Loop };
        // The curve climbs from 0 to 2 and falls back to 0 at each loop. Root motion has to add up
        // the distance walked, without counting that fall as a step backwards.
        walk.SetCurve("", "localPosition.z", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        var c = new RuntimeAnimatorController();
        c.BaseLayer.StateMachine.AddState("Walk", walk);
        var anim = Make(c);
        anim.ApplyRootMotion = true;
        anim.Transform.Rotation = Rot.Euler(0f, 90f, 0f); // facing +x
        var other = Make(c, "Handled");
        other.ApplyRootMotion = true;
        var taker = other.GameObject.AddComponent<TakesRootMotion>();

        host.Step(16); // 1.5 s of a 2 units per second walk
        // After 1.5 s the curve itself reads 1, but the distance is 2 + 1 = 3. The 90° turn sends
        // the clip's z movement along world x; the unturned object gathers the same 3 on z.
        Assert.Equal(3f, anim.Transform.Position.X, 2);
        Assert.Equal(0f, anim.Transform.Position.Z, 2);
        Assert.Equal(Vector3.Zero, other.Transform.Position);
        Assert.Equal(3f, taker.Total.Z, 2);
    }

    [Fact]
    public void The_rest_pose_is_taken_at_the_first_step_and_put_back_when_the_controller_changes()
    {
        using var host = NewHost();
        var wag = new AnimationClip("wag") { WrapMode = WrapMode.Loop };
        wag.SetCurve("Ear", "localEulerAngles.z", AnimationCurve.Constant(0f, 1f, 30f));
        var c = new RuntimeAnimatorController();
        c.AddFloat("MoveSpeed");
        c.BaseLayer.StateMachine.AddState("Wag", wag);
        var anim = Make(c);
        // Setting a parameter must not fix the rest pose or look up the clip's targets yet,
        // because Ear is only created and turned in the lines that follow.
        anim.SetFloat("MoveSpeed", 1f); // used before the model is posed
        var ear = new GameObject("Ear");
        ear.Transform.SetParent(anim.Transform, false);
        ear.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);

        host.Step();
        Assert.Equal(10f, ear.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(30f, ear.Transform.LocalEulerAngles.Z, 2);

        var still = new RuntimeAnimatorController();
        still.BaseLayer.StateMachine.AddState("Still");
        anim.RuntimeAnimatorController = still;
        // No step runs between the swap and this check, so assigning the controller itself
        // restores the animated z angle to 0. The x angle of 10 was not animated and stays.
        Assert.Equal(0f, ear.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(10f, ear.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Upper_layers_override_the_base_layer_by_their_weight()
    {
        using var host = NewHost();
        var c = new RuntimeAnimatorController();
        c.BaseLayer.StateMachine.AddState("Stand", Clip("stand", 1f, loop: true, x: 1f));
        var upper = c.AddLayer("Head");
        upper.DefaultWeight = 0.5f;
        upper.StateMachine.AddState("Look", Clip("look", 1f, loop: true, x: 3f));
        var anim = Make(c);
        host.Step();
        // The layer above is mixed over the result below by its weight: 1 × 0.5 + 3 × 0.5 = 2. At
        // weight 1 it replaces the base value completely, giving 3.
        Assert.Equal(2f, anim.Transform.LocalPosition.X, 3);
        Assert.Equal(1, anim.GetLayerIndex("Head"));
        anim.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(3f, anim.Transform.LocalPosition.X, 3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Head.Look"));
    }
}
