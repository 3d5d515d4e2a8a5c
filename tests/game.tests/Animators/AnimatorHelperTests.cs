/*
 * Tests the state behaviours that steer an animal's animator: falling asleep after enough idle
 * entries, jumping, and picking a random idle. IdleAndJump builds a small controller in code with
 * the behaviours attached, and the tests step a headless host until an EntryProbe has seen a given
 * number of idle entries. AnimalAnimator.Tired is the running count and the IDInt parameter
 * carries the chosen animation. Waiting on entries rather than on time keeps the tests independent
 * of blend lengths.
 */
using Game.Home;
using Host;
using Host.Animation;
using Host.Testing;

namespace Game.Tests.Animators;

public class AnimatorHelperTests
{
    /// <summary>
    /// The transition id given to the sleep behaviour and read back from IDInt. It must not be 0,
    /// the resting value. The shortcuts test uses AnimalAnimator.SleepID instead.
    /// </summary>
    private const int SleepID = 7;

    /// <summary>Counts entries into the state it sits on.</summary>
    private sealed class EntryProbe : StateMachineBehaviour
    {
        public int Entries;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entries++;
    }

    /// <summary>
    /// An "Idle" state (tagged "Idle", a 1 s cycle that starts itself again) carrying the sleep behaviour, and a
    /// "Jump" state entered on the trigger "Jump" that returns to "Idle" when its cycle ends.
    /// </summary>
    private static (Animator animator, AnimalAnimator animal, EntryProbe probe) IdleAndJump(HeadlessHost host, int gotoSleep,
        bool cyclesFromController = false, int cycles = 100)
    {
        var c = new RuntimeAnimatorController("Animal");
        c.AddInt("IDInt");
        c.AddTrigger("Jump");
        // Stand starts as true so that a jump or spring can be seen to turn it off.
        c.AddBool("Stand", true);
        c.AddTrigger("Spring");
        var sm = c.BaseLayer.StateMachine;
        var idle = sm.AddState("Idle");
        idle.Tag = "Idle";
        var jump = sm.AddState("Jump");
        jump.Tag = "Jump";
        sm.DefaultState = idle;
        // The transition to itself makes each finished cycle a new entry, and that is what the
        // sleep count feeds on.
        idle.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        // Coming from any state, the jump can interrupt idle in mid-cycle instead of waiting for
        // its exit time.
        sm.AddAnyStateTransition(jump).When("Jump").WithDuration(0.1f);
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        idle.AddBehaviour(new SleepAnimBehavior { transitionID = SleepID, CyclesFromController = cyclesFromController, Cycles = cycles });
        idle.AddBehaviour(new EntryProbe());
        jump.AddBehaviour(new JumpAnimBehavior());

        Animator a = null!;
        AnimalAnimator animal = null!;
        host.Engine.Build(() =>
        {
            var go = new GameObject("Husky");
            a = go.AddComponent<Animator>();
            a.RuntimeAnimatorController = c;
            animal = go.AddComponent<AnimalAnimator>();
            animal.GotoSleep = gotoSleep;
        });
        // The first step enters the default state, so callers start with one idle entry already
        // counted.
        host.Step();
        return (a, animal, a.GetBehaviour<EntryProbe>()!);
    }

    private static void StepUntilEntries(HeadlessHost host, EntryProbe probe, int entries)
        => host.RunUntil(() => probe.Entries >= entries, 2000, $"{entries} idle entries");

    [Fact]
    public void The_third_idle_entry_sends_the_animal_to_sleep()
    {
        using var host = new HeadlessHost();
        var (a, animal, probe) = IdleAndJump(host, gotoSleep: 3);
        Assert.Equal(1, probe.Entries);
        Assert.Equal(1, animal.Tired);

        StepUntilEntries(host, probe, 2);
        Assert.Equal(2, animal.Tired);
        Assert.Equal(0, a.GetInteger("IDInt"));

        // Tired goes 1, 2 and then reaches the limit of 3: the id is written to both the animator
        // and the animal, and the count returns to 0.
        StepUntilEntries(host, probe, 3);
        Assert.Equal(SleepID, a.GetInteger("IDInt"));
        Assert.Equal(SleepID, animal.IDInt);
        Assert.Equal(0, animal.Tired);
    }

    [Fact]
    public void A_jump_in_between_starts_the_count_again()
    {
        using var host = new HeadlessHost();
        var (a, animal, probe) = IdleAndJump(host, gotoSleep: 3);
        StepUntilEntries(host, probe, 2);
        Assert.Equal(2, animal.Tired);

        animal.SetJump();
        // SetJump only sets parameters; Jump becomes true once the state is entered, and that
        // entry also clears Tired.
        host.RunUntil(() => animal.Jump, 10, "the jump state");
        Assert.Equal(0, animal.Tired);
        Assert.False(a.GetBool("Stand"));

        // back from the jump (not an idle-to-idle entry), then three idle cycles before sleep
        StepUntilEntries(host, probe, 3);
        // Idle is entered while the jump is still blending out, so entry 3 comes before Jump turns
        // false. It came from the jump and leaves Tired at 0.
        host.RunUntil(() => !animal.Jump, 10, "the jump to end");
        Assert.Equal(0, animal.Tired);
        // Entries 4 and 5 are idle to idle and raise Tired to 2; entry 6 is the third and brings
        // sleep.
        StepUntilEntries(host, probe, 5);
        Assert.Equal(2, animal.Tired);
        Assert.Equal(0, a.GetInteger("IDInt"));
        StepUntilEntries(host, probe, 6);
        Assert.Equal(SleepID, a.GetInteger("IDInt"));
    }

    /// <summary>
    /// Two jumps give two entries from outside idle. A limit of 2 therefore sleeps once, whether it
    /// comes from Cycles or from GotoSleep. In the last row Cycles is 1, which would sleep both
    /// times if it were used. In the first row GotoSleep 0 switches sleep off even though Cycles is
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 0)]  // GotoSleep 0: never sleeps
    [InlineData(3, false, 2, 1)]  // entries from outside an idle state count the behaviour's own cycles
    [InlineData(2, true, 1, 1)]   // ... or the animal's GotoSleep when told to
    public void Entries_from_other_states_count_cycles(int gotoSleep, bool fromController, int cycles, int sleepsExpected)
    {
        using var host = new HeadlessHost();
        var (a, animal, probe) = IdleAndJump(host, gotoSleep, fromController, cycles);
        int sleeps = 0;
        for (int jumps = 0; jumps < 2; jumps++)
        {
            // Cleared each round so that a sleep from the round before isn't counted again.
            a.SetInteger("IDInt", 0);
            int before = probe.Entries;
            animal.SetJump();
            StepUntilEntries(host, probe, before + 1);
            if (a.GetInteger("IDInt") == SleepID) sleeps++;
        }
        Assert.Equal(sleepsExpected, sleeps);
    }

    [Theory]
    [InlineData("IDInt")]
    [InlineData("Variant")]
    public void Random_idle_variants_stay_within_one_to_range(string parameter)
    {
        using var host = new HeadlessHost();
        var c = new RuntimeAnimatorController("Idles");
        // Both parameters start at 0, outside the allowed 1 to 4, so a value that was never drawn
        // fails the range check.
        c.AddInt("IDInt", 0);
        c.AddInt("Variant", 0);
        var sm = c.BaseLayer.StateMachine;
        var walk = sm.AddState("Walk");
        sm.DefaultState = walk;
        var idles = sm.AddStateMachine("Idles");
        idles.AddState("Idle1");
        idles.AddState("Idle2");
        // The behaviour sits on the sub-state machine, so it serves both idle states inside it.
        idles.AddBehaviour(new RandomAnimBehavior { Parameter = parameter, Range = 4 });

        Animator a = null!;
        AnimalAnimator animal = null!;
        host.Engine.Build(() =>
        {
            var go = new GameObject("Deer");
            a = go.AddComponent<Animator>();
            a.RuntimeAnimatorController = c;
            animal = go.AddComponent<AnimalAnimator>();
        });
        host.Step();

        var seen = new HashSet<int>();
        // With four values, 200 even draws miss one of them with a chance of roughly 1 in 10^24,
        // so the final check that 1 to 4 all appeared is steady.
        for (int i = 0; i < 200; i++)
        {
            a.Play(i % 3 == 0 ? "Idle2" : "Idle1");
            host.Step();
            int v = a.GetInteger(parameter);
            Assert.InRange(v, 1, 4);
            seen.Add(v);
            // The animal's own IDInt follows the draw only when that is the parameter being
            // driven; for another name it stays 0.
            Assert.Equal(parameter == "IDInt" ? v : 0, animal.IDInt);
            // Leaving for Walk makes the next Play a fresh entry into the idle group, and so a new
            // draw.
            a.Play("Walk");
            host.Step();
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.Order());
    }

    [Theory]
    [InlineData("spring", 0, "Spring")]
    [InlineData("jump", 0, "Jump")]
    [InlineData("sleep", AnimalAnimator.SleepID, null)]
    public void Shortcuts_set_their_parameters(string which, int idInt, string? trigger)
    {
        using var host = new HeadlessHost();
        var (a, animal, _) = IdleAndJump(host, gotoSleep: 5);
        Assert.True(animal.MovementReleased);
        // IDInt 42 and Tired 4 are values no shortcut produces, so the checks below prove that
        // they were overwritten.
        a.SetInteger("IDInt", 42);
        animal.Tired = 4;
        switch (which)
        {
            case "spring": animal.SetSpring(); break;
            case "jump": animal.SetJump(); break;
            default: animal.SetSleep(); break;
        }
        Assert.Equal(idInt, a.GetInteger("IDInt"));
        Assert.Equal(idInt, animal.GetAnimIDIntInteger());
        if (trigger != null)
        {
            // No step has run since the shortcut, so the trigger is still waiting and hasn't been
            // used up by a transition. For the same reason the tag is still Idle at the end.
            Assert.True(a.IsTriggerSet(trigger));
            Assert.False(a.GetBool("Stand"));
        }
        else
        {
            Assert.Equal(0, animal.Tired);
            Assert.True(a.GetBool("Stand"));
        }
        Assert.Equal(Animator.StringToHash("Idle"), animal.AnimTag());
    }
}
