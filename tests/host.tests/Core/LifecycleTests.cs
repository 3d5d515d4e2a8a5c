/*
 * Drives behaviours in a headless host and checks the order and number of their hook calls,
 * delayed destruction and object searches. Many tests add Recorder components through a Journal,
 * whose lines read "Name.Hook", then step frames by hand and compare the lines. The host has to
 * exist before the objects, because GameObject constructors and static searches name no engine and
 * work on the current one. Where a test cares about later frames, it clears the journal after the
 * first step to drop the start-up hooks.
 */
using Host.Testing;

namespace Host.Tests.Core;

public class LifecycleTests
{
    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Registers the scene without loading it, so the caller decides when the hooks begin. The
    /// caller also owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Journal journal) SceneWithThree()
    {
        var host = Hosts.New();
        var j = new Journal();
        host.Engine.Scenes.Register("Three", _ =>
        {
            var a = j.Add<Recorder>("A");
            j.Add<Recorder>("B", a.GameObject);
            var hidden = j.Add<Recorder>("Hidden");
            // Deactivated while the scene is still being built, before any of its hooks has run,
            // so Hidden should leave no line in the journal.
            hidden.GameObject.SetActive(false);
            j.Add<Recorder>("C");
        });
        return (host, j);
    }

    [Fact]
    public void Scene_load_runs_creation_and_activation_in_creation_order_then_first_frame_before_any_per_frame()
    {
        var (host, j) = SceneWithThree();
        using var _ = host;
        Assert.True(host.LoadScene("Three"));
        // Awake and OnEnable come as a pair for one object before the next object begins, and
        // loading alone runs no Start.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable"], j.Lines);
        j.Lines.Clear();
        host.Step();
        int lastStart = j.Lines.FindLastIndex(l => l.EndsWith(".Start"));
        int firstUpdate = j.Lines.FindIndex(l => l.EndsWith(".Update"));
        Assert.Equal(["A.Start", "B.Start", "C.Start"], j.Of("Start"));
        // FindIndex gives -1 when nothing matches, so this also fails if no Update ran in the
        // step.
        Assert.True(firstUpdate > lastStart);
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("Hidden."));
    }

    [Fact]
    public void Frame_runs_fixed_then_update_then_late_then_gui()
    {
        var (host, j) = SceneWithThree();
        using var _ = host;
        host.Engine.Time.FixedDeltaTime = host.FrameSeconds; // one fixed step per frame
        host.LoadScene("Three");
        host.Step();
        // Drops the load hooks and the first frame with its Start lines, leaving one ordinary
        // frame to compare.
        j.Lines.Clear();
        host.Step();
        // The three recorders' lines are mixed within a frame, so one object is picked out to show
        // the order of the phases.
        var a = j.Lines.Where(l => l.StartsWith("A.")).ToList();
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate", "A.OnGUI"], a);
    }

    [Fact]
    public void Activation_hook_runs_again_on_re_enable_and_reactivation_but_creation_and_first_frame_only_once()
    {
        using var host = Hosts.New();
        var j = new Journal();
        Recorder r = null!;
        host.Engine.Build(() => r = j.Add<Recorder>("R"));
        host.Step();
        r.Enabled = false;
        r.Enabled = true;
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.Step();
        Assert.Single(j.Of("Awake"));
        Assert.Single(j.Of("Start"));
        // OnEnable counts creation, re-enabling and reactivation, which makes 3; OnDisable counts
        // the two switches off.
        Assert.Equal(3, j.Of("OnEnable").Count);
        Assert.Equal(2, j.Of("OnDisable").Count);
    }

    [Fact]
    public void Object_created_inactive_gets_creation_hook_only_when_activated()
    {
        using var host = Hosts.New();
        var j = new Journal();
        Recorder r = null!;
        // Build holds the hooks back until its callback ends. That is why switching the object off
        // inside the callback comes early enough to stop Awake.
        host.Engine.Build(() => { r = j.Add<Recorder>("R"); r.GameObject.SetActive(false); });
        host.Step(2);
        Assert.Empty(j.Lines);
        r.GameObject.SetActive(true);
        // Both hooks run inside SetActive itself, before another step. Start waits for the next
        // frame and so becomes the third line, index 2.
        Assert.Equal(["R.Awake", "R.OnEnable"], j.Lines);
        host.Step();
        Assert.Equal("R.Start", j.Lines[2]);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_component_name_and_the_frame_goes_on()
    {
        using var host = Hosts.New();
        var j = new Journal();
        host.Engine.Build(() =>
        {
            new GameObject("Bad").AddComponent<Thrower>();
            j.Add<Recorder>("Good");
        });
        host.Step(2);
        Assert.Equal(2, j.Of("Update").Count);
        // Two entries for two steps show that a failed Update is called again in the next frame
        // and not switched off after its first exception.
        Assert.Equal(2, host.Log.Count(LogLevel.Error, "Bad/Thrower.Update: InvalidOperationException: boom"));
    }

    [Fact]
    public void Destroy_is_deferred_but_the_object_is_at_once_invisible_to_searches_and_events()
    {
        using var host = Hosts.New();
        var j = new Journal();
        Recorder r = null!;
        host.Engine.Build(() => { r = j.Add<Recorder>("Victim"); r.GameObject.Tag = "Enemy"; });
        host.Step();
        j.Lines.Clear();

        EngineObject.Destroy(r.GameObject);
        // The C# references stay usable after Destroy; Exists reports the engine's view, which
        // changes at once.
        Assert.False(r.GameObject.Exists());
        Assert.False(r.Exists());
        Assert.Null(GameObject.Find("Victim"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        // A delivered message would add a "Victim.Update" line, so the journal shows whether it
        // arrived.
        r.GameObject.SendMessage("Update");
        Assert.Equal(["Victim.OnDisable"], j.Lines); // no destruction hook yet, no message received

        host.Step();
        Assert.Equal(["Victim.OnDisable", "Victim.OnDestroy"], j.Lines);
        Assert.DoesNotContain(r.GameObject, host.Engine.AllObjects);
    }

    [Fact]
    public void Destroying_a_component_removes_it_at_frame_end_and_stops_its_hooks_at_once()
    {
        using var host = Hosts.New();
        var j = new Journal();
        Recorder r = null!;
        host.Engine.Build(() => r = j.Add<Recorder>("R"));
        host.Step();
        j.Lines.Clear();
        EngineObject.Destroy(r);
        // The lookup skips the component straight away, while its OnDestroy and its removal from
        // Components are checked after the next step. The game object itself lives on.
        Assert.Null(r.GameObject.GetComponent<Recorder>());
        Assert.True(r.GameObject.Exists());
        host.Step();
        Assert.Equal(["R.OnDisable", "R.OnDestroy"], j.Lines);
        Assert.DoesNotContain(r, r.GameObject.Components);
    }

    [Fact]
    public void Timed_destroy_waits_for_scaled_time()
    {
        using var host = Hosts.New();
        var go = new GameObject("Later");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s stays below the 0.5 s delay, and the further 0.2 s makes 0.6 s, so neither check
        // falls on the exact moment.
        host.RunFor(0.4f);
        Assert.True(go.Exists());
        host.RunFor(0.2f);
        Assert.False(go.Exists());
    }

    [Fact]
    public void Exists_is_false_for_null()
    {
        GameObject? none = null;
        // Exists can be called on null because it is an extension method; an instance method would
        // throw here.
        Assert.False(none.Exists());
    }

    [Fact]
    public void Searches_return_objects_in_creation_order_and_skip_inactive()
    {
        using var host = Hosts.New();
        var first = new GameObject("Same") { Tag = "T" };
        var off = new GameObject("Same") { Tag = "T" };
        off.SetActive(false);
        var second = new GameObject("Same") { Tag = "T" };
        var third = new GameObject("Other") { Tag = "T" };
        // Components are added in the order first, third, second, so a search that followed
        // component age instead of object age would fail below.
        first.AddComponent<Recorder>(); third.AddComponent<Recorder>(); second.AddComponent<Recorder>();

        Assert.Same(first, GameObject.Find("Same"));
        Assert.Equal([first, second, third], GameObject.FindGameObjectsWithTag("T"));
        Assert.Equal([first, second, third], EngineObject.FindObjectsOfType<Recorder>().Select(r => r.GameObject));
        // Each of the four objects has a Transform without adding one, and includeInactive brings
        // in the switched-off object.
        Assert.Equal(4, EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Count);

        EngineObject.Destroy(first);
        // The inactive object is older than second and has the same name, so the search must pass
        // over it as well as the destroyed one.
        Assert.Same(second, GameObject.Find("Same"));
    }

    /// <summary>
    /// A leading slash is accepted, and a path must begin at an object without a parent: "Arm/Hand"
    /// finds nothing although Arm has a child Hand.
    /// </summary>
    [Theory]
    [InlineData("Root/Arm/Hand", "Hand")]
    [InlineData("/Root/Arm", "Arm")]
    [InlineData("Root", "Root")]
    [InlineData("Root/Leg", null)]
    [InlineData("Arm/Hand", null)]
    public void Find_by_path(string path, string? expected)
    {
        using var host = Hosts.New();
        var root = new GameObject("Root");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        new GameObject("Hand").Transform.SetParent(arm.Transform, false);
        Assert.Equal(expected, GameObject.Find(path)?.Name);
        // Repeats the search relative to the root: "Root/Arm/Hand" becomes "Arm/Hand" for
        // Transform.Find. Paths without the "Root/" prefix have no such relative form and are
        // skipped.
        if (path.StartsWith("Root/", StringComparison.Ordinal))
            Assert.Equal(expected, root.Transform.Find(path["Root/".Length..])?.GameObject.Name);
    }
}

/// <summary>
/// Hooks that change the active or enabled state of other objects while the engine is in the middle
/// of calling hooks.
/// </summary>
public class LifecycleEdgeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, Lates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
    }

    private sealed class Toggler : Behaviour
    {
        public Counter Target = null!;
        /// <summary>
        /// Leaves the target enabled as before, but makes it drop out and rejoin within a single
        /// frame.
        /// </summary>
        protected internal override void Update() { Target.Enabled = false; Target.Enabled = true; }
    }

    private sealed class PauseWaker : Behaviour
    {
        public GameObject Sleeper = null!;
        public readonly List<bool> Seen = new();
        protected internal override void OnApplicationPause(bool paused)
        {
            Seen.Add(paused);
            // Pausing sets the sleeper inactive, which it already is; resuming activates it from
            // inside the hook.
            Sleeper.SetActive(!paused);
        }
    }

    [Fact]
    public void A_behaviour_re_enabled_during_the_frame_still_updates_once()
    {
        using var host = Hosts.New();
        var c = new GameObject("C").AddComponent<Counter>();
        var t = new GameObject("T").AddComponent<Toggler>();
        t.Target = c;
        host.Step(4);
        // Four steps must give exactly 4 and 4: more would mean the re-enabled target was called
        // twice in a frame, fewer that it lost its turn.
        Assert.Equal((4, 4), (c.Updates, c.Lates));
    }

    [Fact]
    public void A_pause_hook_may_activate_objects()
    {
        using var host = Hosts.New();
        var j = new Journal();
        var sleeper = j.Add<Recorder>("Sleeper");
        sleeper.GameObject.SetActive(false);
        var w = new GameObject("W").AddComponent<PauseWaker>();
        w.Sleeper = sleeper.GameObject;
        host.Step();
        host.Engine.SetApplicationPaused(true);
        host.Engine.SetApplicationPaused(false);
        Assert.Equal([true, false], w.Seen);
        Assert.True(sleeper.GameObject.ActiveInHierarchy);
        // An exception in a hook is logged and not thrown to the caller, so the log must be
        // checked for errors too.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
