/*
 * Checks calls made by method name: messages sent to one object, down to its children or up to its
 * ancestors, and delayed or repeating calls on a component. Small behaviours record what reaches
 * them, so a test sends or schedules a call, lets the host run if time matters, and compares the
 * record. Delays are counted in scaled engine time, so they come due only while the host runs
 * frames and the time scale is above zero. The log is part of the result, since a name that
 * matches no method gives a warning and not an exception.
 */
using System.Collections;

namespace Host.Tests.Core;

public class MessageTests
{
    private sealed class Ear : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Hear() => Heard.Add("none");
        /// <summary>
        /// The Hear overloads differ only in their parameter, and each leaves its own prefix, so
        /// the record tells which one was chosen.
        /// </summary>
        public void Hear(int n) => Heard.Add("int:" + n);
        public void Hear(string s) => Heard.Add("string:" + s);
        /// <summary>
        /// The invariant culture keeps "0.5" from becoming "0,5" on machines with other regional
        /// settings.
        /// </summary>
        public void Scale(float f) => Heard.Add("float:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Take(GameObject go) => Heard.Add("object:" + go.Name);
        private IEnumerator Sing(int times)
        {
            // Calling an iterator method runs none of its body, so a "la" proves that the engine
            // started it as a routine.
            for (int i = 0; i < times; i++) { Heard.Add("la"); yield return null; }
        }
        public void Tick() => Heard.Add("tick@" + Engine.Current.Time.TimeSinceStart.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class OtherEar : Behaviour
    {
        public int Count;
        /// <summary>
        /// Private on purpose: delivery by name must not depend on visibility.
        /// </summary>
        private void Hear() => Count++;
    }

    private sealed class Deaf : Behaviour { }

    public static TheoryData<object?, string> Arguments => new()
    {
        { null, "none" },
        { 3, "int:3" },
        { "hi", "string:hi" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void Named_message_picks_the_overload_that_fits_the_argument(object? argument, string expected)
    {
        using var host = Hosts.New();
        var ear = new GameObject("E").AddComponent<Ear>();
        ear.GameObject.SendMessage("Hear", argument);
        Assert.Equal([expected], ear.Heard);
    }

    [Fact]
    public void Float_and_object_arguments_arrive()
    {
        using var host = Hosts.New();
        var ear = new GameObject("E").AddComponent<Ear>();
        ear.GameObject.SendMessage("Scale", 0.5f);
        ear.GameObject.SendMessage("Take", ear.GameObject);
        Assert.Equal(["float:0.5", "object:E"], ear.Heard);
    }

    [Fact]
    public void Named_message_reaches_every_component_that_has_the_operation_including_private_ones()
    {
        using var host = Hosts.New();
        var go = new GameObject("Pet");
        var a = go.AddComponent<Ear>();
        var b = go.AddComponent<OtherEar>();
        go.AddComponent<Deaf>();
        // A second Ear behind the component without Hear shows that delivery stops neither at the
        // first match nor at a miss.
        var c = go.AddComponent<Ear>();
        go.SendMessage("Hear");
        Assert.Equal(["none"], a.Heard);
        Assert.Equal(1, b.Count);
        Assert.Equal(["none"], c.Heard);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void Broadcast_reaches_active_children_only_and_upwards_reaches_ancestors()
    {
        using var host = Hosts.New();
        var root = new GameObject("Root").AddComponent<OtherEar>();
        var child = new GameObject("Child").AddComponent<OtherEar>();
        var off = new GameObject("Off").AddComponent<OtherEar>();
        child.Transform.SetParent(root.Transform, false);
        off.Transform.SetParent(root.Transform, false);
        off.GameObject.SetActive(false);
        root.GameObject.BroadcastMessage("Hear");
        // The broadcast includes the object it starts from and skips the inactive child.
        Assert.Equal((1, 1, 0), (root.Count, child.Count, off.Count));
        child.GameObject.SendMessageUpwards("Hear");
        // Sending upwards begins with the child itself and goes on to its parent, so both rise
        // from 1 to 2.
        Assert.Equal((2, 2, 0), (root.Count, child.Count, off.Count));
    }

    [Fact]
    public void A_message_that_is_a_routine_starts_as_one()
    {
        using var host = Hosts.New();
        var ear = new GameObject("E").AddComponent<Ear>();
        ear.GameObject.SendMessage("Sing", 3);
        // The first "la" is heard during SendMessage, before any step. The steps bring the other
        // two and let the loop end.
        Assert.Single(ear.Heard);
        host.Step(3);
        Assert.Equal(3, ear.Heard.Count);
    }

    [Fact]
    public void Unknown_operation_name_is_one_warning()
    {
        using var host = Hosts.New();
        var ear = new GameObject("E").AddComponent<Ear>();
        ear.GameObject.SendMessage("Whistle");
        ear.Invoke("Whistle", 0.1f);
        // One warning comes from each call. Invoke reports the unknown name at once, not when the
        // delay ends, and queues nothing.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "SendMessage Whistle"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'Whistle'"));
        Assert.False(ear.IsInvoking());
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_in_scaled_time()
    {
        using var host = Hosts.New();
        var ear = new GameObject("E").AddComponent<Ear>();
        ear.Invoke("Hear", 0.5f);
        Assert.True(ear.IsInvoking("Hear"));
        host.RunFor(0.45f);
        Assert.Empty(ear.Heard);
        // With time stopped, a whole second of frames adds nothing to the 0.45 s already counted;
        // the last 0.1 s then carries it past 0.5 s.
        host.Engine.Time.TimeScale = 0f;
        host.RunFor(1f);
        Assert.Empty(ear.Heard);
        host.Engine.Time.TimeScale = 1f;
        host.RunFor(0.1f);
        Assert.Equal(["none"], ear.Heard);
        Assert.False(ear.IsInvoking());
    }

    [Fact]
    public void Repeating_delayed_call_repeats_at_its_rate_until_cancelled()
    {
        using var host = Hosts.New();
        host.FrameSeconds = 0.05f;
        var ear = new GameObject("E").AddComponent<Ear>();
        ear.InvokeRepeating("Tick", 0.1f, 0.25f);
        host.RunFor(1.0f);
        // First call at 0.10, then every 0.25 s, all of them multiples of the 0.05 s frame. The
        // fifth would be due at 1.10, after the run ends.
        Assert.Equal(["tick@0.10", "tick@0.35", "tick@0.60", "tick@0.85"], ear.Heard);
        ear.CancelInvoke("Tick");
        Assert.False(ear.IsInvoking("Tick"));
        host.RunFor(1f);
        Assert.Equal(4, ear.Heard.Count);
    }

    [Fact]
    public void Cancel_all_stops_every_delayed_call_of_that_component_only()
    {
        using var host = Hosts.New();
        var a = new GameObject("A").AddComponent<Ear>();
        var b = new GameObject("B").AddComponent<Ear>();
        a.Invoke("Hear", 0.1f);
        a.InvokeRepeating("Tick", 0.1f, 0.1f);
        // Same method name and delay as on a, so cancelling by name across components would be
        // noticed.
        b.Invoke("Hear", 0.1f);
        a.CancelInvoke();
        Assert.False(a.IsInvoking());
        Assert.True(b.IsInvoking());
        host.RunFor(0.5f);
        Assert.Empty(a.Heard);
        Assert.Equal(["none"], b.Heard);
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_component_never_run()
    {
        using var host = Hosts.New();
        var a = new GameObject("A").AddComponent<Ear>();
        a.Invoke("Hear", 0.1f);
        EngineObject.Destroy(a.GameObject);
        // Runs well past the 0.1 s delay, so a call still pending would have come due.
        host.RunFor(0.5f);
        Assert.Empty(a.Heard);
    }
}

/// <summary>
/// Separates silence about an inactive receiver from silence that the sender asked for with
/// requireReceiver.
/// </summary>
public class MessageReceiverTests
{
    private sealed class Ear : Behaviour
    {
        public int Count;
        public void Hear() => Count++;
    }

    [Fact]
    public void A_message_to_an_inactive_receiver_is_silent_and_does_not_arrive()
    {
        using var host = Hosts.New();
        var ear = new GameObject("E").AddComponent<Ear>();
        ear.GameObject.SetActive(false);
        ear.GameObject.SendMessage("Hear");
        Assert.Equal(0, ear.Count);
        Assert.Empty(host.Log.Entries);
        ear.GameObject.SendMessage("Hear", requireReceiver: false);
        ear.GameObject.SetActive(true);
        // The receiver is active again but has no such method, which would normally give a
        // warning; the flag suppresses it.
        ear.GameObject.SendMessage("Nothing", requireReceiver: false);
        Assert.Empty(host.Log.Entries);
    }
}
