/*
 * Checks the engine's clock and its routines by stepping a headless host and reading what small
 * behaviours recorded. Stepper counts fixed steps, and Waiter offers routine bodies that write
 * labels into Done, so the content and order of that list show when each routine ran on.
 * StartRoutine runs a body up to its first yield at once and later frames resume it, which is why
 * many expected lists already hold an entry before the first Step. The tests cover time scale,
 * frame capping, the kinds of wait, and the ways a routine can end: stopping, deactivation,
 * destruction or an exception.
 */
using System.Collections;

namespace Host.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Stepper : Behaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Done = new();
        public IEnumerator Wait(object wait, string label)
        {
            // The label is added only after the yielded object lets the routine go on, so Done
            // records the order in which waits finish.
            yield return wait;
            Done.Add(label);
        }
        public IEnumerator Counting()
        {
            // Never ends by itself: tick0 is added on start and one more tick per frame, so two
            // steps give three entries.
            for (int i = 0; ; i++) { Done.Add("tick" + i); yield return null; }
        }
        public IEnumerator Outer()
        {
            Done.Add("outer-start");
            // Yielding another enumerator makes the host run it to its end before this body goes
            // on.
            yield return Inner();
            Done.Add("outer-end");
        }
        private IEnumerator Inner()
        {
            yield return null;
            Done.Add("inner");
        }
        public IEnumerator Named(int n)
        {
            Done.Add("named" + n);
            // Far longer than the test needs before stopping it, so "never" can appear only if the
            // stop failed.
            yield return new WaitSeconds(10f);
            Done.Add("never");
        }
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_holds_scaled_waits_but_zero_second_wait_and_real_waits_finish()
    {
        using var host = Hosts.New();
        var go = new GameObject("W");
        var s = go.AddComponent<Stepper>();
        var w = go.AddComponent<Waiter>();
        host.Step();
        // From here scaled time stands still: fixed steps and scaled waits depend on it, while
        // real waits run on unscaled time.
        host.Engine.Time.TimeScale = 0f;
        int fixedBefore = s.Fixed;
        w.StartRoutine(w.Wait(new WaitSeconds(0.1f), "scaled"));
        w.StartRoutine(w.Wait(new WaitSeconds(0f), "zero"));
        w.StartRoutine(w.Wait(new WaitRealSeconds(0.1f), "real"));
        // Needs a fixed step to resume, and none comes while the scale is zero.
        w.StartRoutine(w.Wait(WaitFixedStep.Instance, "fixed"));
        host.Step();
        // A wait of zero seconds is over at the next frame even though scaled time has not moved.
        Assert.Equal(["zero"], w.Done);
        host.RunFor(1f);
        Assert.Equal(["zero", "real"], w.Done);
        Assert.Equal(fixedBefore, s.Fixed);
        Assert.Equal(0f, host.Engine.Time.DeltaTime);
        Assert.True(host.Engine.Time.UnscaledDeltaTime > 0f);

        host.Engine.Time.TimeScale = 1f;
        host.RunFor(0.2f);
        // With time running again the fixed wait ends at the first fixed step, well before the
        // scaled wait has gathered its 0.1 s.
        Assert.Equal(["zero", "real", "fixed", "scaled"], w.Done);
        Assert.True(s.Fixed > fixedBefore);
    }

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(2f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    public void Frame_time_is_capped(float real, float expected)
    {
        using var host = Hosts.New();
        // A scale other than 1 shows that the cap applies before scaling: 2 s is cut to 1/3 s,
        // which gives a DeltaTime of 2/3 s.
        host.Engine.Time.TimeScale = 2f;
        host.Engine.Frame(real);
        Assert.Equal(expected, host.Engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(expected * 2f, host.Engine.Time.DeltaTime, 5);
        // The real-time clock takes the uncapped value, 2 s in the second case; only negative
        // input is raised to zero.
        Assert.Equal(Math.Max(real, 0f), host.Engine.Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        using var host = Hosts.New();
        var s = new GameObject("S").AddComponent<Stepper>();
        host.RunFor(1f);
        // One second of scaled time gives about 50 steps; one either way allows for where frame
        // and step boundaries fall.
        Assert.InRange(s.Fixed, 49, 51);
    }

    [Theory]
    [InlineData("end")]
    [InlineData("until")]
    [InlineData("nested")]
    [InlineData("while")]
    [InlineData("other-routine")]
    public void Routine_waits(string kind)
    {
        using var host = Hosts.New();
        var w = new GameObject("W").AddComponent<Waiter>();
        bool flag = false;
        switch (kind)
        {
            case "end":
                w.StartRoutine(w.Wait(WaitEndOfFrame.Instance, "done"));
                host.Step();
                Assert.Equal(["done"], w.Done);
                break;
            case "until":
                w.StartRoutine(w.Wait(new WaitUntil(() => flag), "done"));
                // The condition is still false on these frames, so the routine must stay parked
                // however often it is looked at.
                host.Step(3);
                Assert.Empty(w.Done);
                flag = true;
                host.Step();
                Assert.Equal(["done"], w.Done);
                break;
            case "while":
                flag = true;
                w.StartRoutine(w.Wait(new WaitWhile(() => flag), "done"));
                host.Step(3);
                Assert.Empty(w.Done);
                flag = false;
                host.Step();
                Assert.Equal(["done"], w.Done);
                break;
            case "other-routine":
                // The handle of a running routine can itself be waited on; "after" may only follow
                // once "inner" has finished.
                var inner = w.StartRoutine(w.Wait(new WaitSeconds(0.2f), "inner"));
                w.StartRoutine(w.Wait(inner, "after"));
                host.RunFor(0.1f);
                Assert.Empty(w.Done);
                // Brings the total to 0.3 s, past the 0.2 s wait, with frames to spare for the
                // second routine to resume.
                host.RunFor(0.2f);
                Assert.Equal(["inner", "after"], w.Done);
                break;
            case "nested":
                w.StartRoutine(w.Outer());
                Assert.Equal(["outer-start"], w.Done);
                host.Step();
                // One frame is enough for both: when Inner ends, Outer goes on within the same
                // step instead of a frame later.
                Assert.Equal(["outer-start", "inner", "outer-end"], w.Done);
                break;
        }
    }

    [Fact]
    public void Routines_end_when_the_owner_is_deactivated_and_do_not_resume_on_reactivation()
    {
        using var host = Hosts.New();
        var w = new GameObject("W").AddComponent<Waiter>();
        var r = w.StartRoutine(w.Counting());
        host.Step(2);
        Assert.Equal(3, w.Done.Count);
        w.GameObject.SetActive(false);
        // Runs a frame while inactive, then two more after reactivation; the count must stay at
        // tick0 to tick2 throughout.
        host.Step();
        w.GameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(3, w.Done.Count);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Routines_end_when_the_parent_is_deactivated_or_the_owner_destroyed()
    {
        using var host = Hosts.New();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, false);
        var a = child.AddComponent<Waiter>();
        var b = new GameObject("D").AddComponent<Waiter>();
        a.StartRoutine(a.Counting());
        b.StartRoutine(b.Counting());
        parent.SetActive(false);
        EngineObject.Destroy(b.GameObject);
        host.Step(2);
        // Only tick0, added by StartRoutine itself, is there: both routines ended before a frame
        // could resume them.
        Assert.Single(a.Done);
        Assert.Single(b.Done);
    }

    [Fact]
    public void Routines_start_and_stop_by_name_one_or_all()
    {
        using var host = Hosts.New();
        var w = new GameObject("W").AddComponent<Waiter>();
        var byName = w.StartRoutine("Named", 7);
        var counting = w.StartRoutine(w.Counting());
        Assert.NotNull(byName);
        Assert.Contains("named7", w.Done);
        w.StopRoutine("Named");
        // Runs past the ten-second wait, so a routine that was still alive would have added
        // "never" by now.
        host.RunFor(11f);
        Assert.DoesNotContain("never", w.Done);
        Assert.True(byName!.IsDone);
        Assert.False(counting.IsDone);
        w.StopAllRoutines();
        // Taken after the stop, so any later tick shows up as a difference.
        int n = w.Done.Count;
        host.Step(2);
        Assert.Equal(n, w.Done.Count);
        Assert.True(counting.IsDone);
    }

    [Fact]
    public void Stopping_one_routine_by_its_body_leaves_the_others()
    {
        using var host = Hosts.New();
        var w = new GameObject("W").AddComponent<Waiter>();
        var body = w.Counting();
        w.StartRoutine(body);
        var other = w.StartRoutine(w.Wait(new WaitSeconds(0.1f), "other"));
        // The routine is found by its enumerator object, so the instance given to StartRoutine has
        // to be kept; calling Counting again would create a different one.
        w.StopRoutine(body);
        host.RunFor(0.2f);
        Assert.Equal(["tick0", "other"], w.Done);
    }

    [Fact]
    public void Unknown_routine_name_is_one_warning()
    {
        using var host = Hosts.New();
        var w = new GameObject("W").AddComponent<Waiter>();
        // An unknown name yields null and a log entry, not an exception.
        Assert.Null(w.StartRoutine("Nope"));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Nope"));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_frame_goes_on()
    {
        using var host = Hosts.New();
        var w = new GameObject("W").AddComponent<Waiter>();
        // Yields once before throwing, so the exception arises while the host is resuming routines
        // in a frame and not inside StartRoutine.
        static IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken"); }
        w.StartRoutine(Bad());
        w.StartRoutine(w.Counting());
        host.Step(2);
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "broken"));
        // Counting was started after the failing routine, yet still gets tick0 and one tick for
        // each of the two frames.
        Assert.Equal(3, w.Done.Count);
    }
}
