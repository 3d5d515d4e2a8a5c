/*
 * Pins the order of phases within one engine frame, the hooks that run before shutdown saves
 * preferences, and how a frame goes on when a subsystem throws. PhaseProbe, a subsystem, and
 * Probe, a behaviour, append to the same list, so its lines give the order across both. Setting
 * Armed makes Probe request routines, a delayed call, a destruction and a scene load within a
 * single Update. The failure test counts calls and log entries instead.
 */
using System.Collections;

namespace Host.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Takes whatever the probes write before a test gives them its own list, which keeps those
    /// lines out of the assertions.
    /// </summary>
    private static readonly List<string> s_unused = new();

    private sealed class PhaseProbe : EngineSubsystem
    {
        public List<string> Lines = s_unused;
        protected internal override void Input() => Lines.Add("input");
        protected internal override void FixedStep(float dt) => Lines.Add("physics");
        protected internal override void Animate() => Lines.Add("animate");
        protected internal override void Tween() => Lines.Add("tween");
        protected internal override void Visibility() => Lines.Add("visibility");
        protected internal override void AfterGui() => Lines.Add("after-gui");
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Lines = s_unused;
        /// <summary>
        /// Works for one frame: FixedUpdate runs first and still sees it set, then Update clears
        /// it.
        /// </summary>
        public bool Armed;
        public Probe? Victim;
        protected internal override void FixedUpdate() { if (Armed) Lines.Add("FixedUpdate"); }
        protected internal override void Update()
        {
            if (!Armed) return;
            Lines.Add("Update");
            // The "routine" line is not expected in the armed frame: it would come one frame
            // later, but the scene switch destroys the probe first.
            StartRoutine(Frame());
            StartRoutine(End());
            Invoke(nameof(Later), 0f);
            Destroy(Victim);
            // Only requests the switch; the load itself has to come last in the frame, after the
            // pending destruction.
            SceneManager.LoadScene("Next");
            Armed = false;
        }
        /// <summary>
        /// Armed is already false here, so a non-empty list tells that recording has begun. The
        /// victim shares the list, yet the test expects a single LateUpdate and OnGUI, so an object
        /// marked for destruction must get neither.
        /// </summary>
        protected internal override void LateUpdate() { if (Lines.Count > 0) Lines.Add("LateUpdate"); }
        protected internal override void OnGUI() { if (Lines.Count > 0) Lines.Add("OnGUI"); }
        protected internal override void OnDestroy() => Lines.Add("OnDestroy");
        private IEnumerator Frame() { yield return null; Lines.Add("routine"); }
        private IEnumerator End() { yield return WaitEndOfFrame.Instance; Lines.Add("end-of-frame"); }
        private void Later() => Lines.Add("delayed");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        using var host = Hosts.New();
        var lines = new List<string>();
        host.Engine.Scenes.Register("Next", _ => lines.Add("scene-load"));
        // Makes one fixed step fall in each frame; with other lengths a frame could have none or
        // several.
        host.Engine.Time.FixedDeltaTime = host.FrameSeconds;
        var probe = new GameObject("P").AddComponent<Probe>();
        probe.Lines = lines;
        probe.Victim = new GameObject("V").AddComponent<Probe>();
        probe.Victim.Lines = lines;
        host.Step(2);
        // the routine waits for the next frame; the other parts of this frame come first
        probe.Armed = true;
        host.Step();
        // Requested only after the armed step, so the expected list below has no subsystem phases.
        var phases = host.Engine.Subsystem<PhaseProbe>();
        // the victim is destroyed at frame end, then the scene switch destroys the probe before building the next scene
        Assert.Equal(["FixedUpdate", "Update", "delayed", "LateUpdate", "OnGUI", "end-of-frame", "OnDestroy", "OnDestroy", "scene-load"], lines);

        // routines resume after the per-frame hooks and before delayed calls
        lines.Clear();
        phases.Lines = lines;
        // The first probe went away with its scene, so the second part needs a new one.
        var r = new GameObject("R").AddComponent<Probe>();
        r.Lines = lines;
        host.Step();
        lines.Clear();
        // Runs to its first yield and resumes in the next step, where it also schedules Later.
        // That places "delayed" after "routine" in the same frame.
        r.StartRoutine(RoutineThenCall(r, lines));
        host.Step();
        int physics = lines.IndexOf("physics"), routine = lines.IndexOf("routine"), delayed = lines.IndexOf("delayed");
        Assert.Equal(["input", "physics"], lines.Take(2));
        // The assertion above puts physics at index 1, so a missing line, which IndexOf reports as
        // -1, breaks one of these comparisons.
        Assert.True(physics < routine && routine < lines.IndexOf("animate"));
        Assert.True(lines.IndexOf("animate") < lines.IndexOf("tween") && lines.IndexOf("tween") < lines.IndexOf("LateUpdate"));
        Assert.True(lines.IndexOf("LateUpdate") < lines.IndexOf("visibility") && lines.IndexOf("visibility") < lines.IndexOf("OnGUI"));
        Assert.True(lines.IndexOf("OnGUI") < lines.IndexOf("after-gui"));
        Assert.True(delayed > routine && delayed < lines.IndexOf("animate"));
    }

    private static IEnumerator RoutineThenCall(Probe p, List<string> lines)
    {
        yield return null;
        lines.Add("routine");
        p.Invoke("Later", 0f);
    }

    private sealed class SavesOnExit : Behaviour
    {
        protected internal override void OnApplicationQuit() => Prefs.SetInt("quit", 1);
        protected internal override void OnDisable() => Prefs.SetInt("disabled", 1);
        /// <summary>
        /// Adding a component during destruction checks that shutdown copes with an object that
        /// changes under it; the test expects no error in the log.
        /// </summary>
        protected internal override void OnDestroy() { Prefs.SetInt("destroyed", 1); GameObject.AddComponent<Recorder>(); }
    }

    [Fact]
    public void Shutdown_runs_quit_deactivation_and_destruction_hooks_and_then_saves()
    {
        // Needs a real preference file, because a second store reads it back after shutdown.
        using var host = Hosts.New(inMemoryPrefs: false);
        var go = new GameObject("Saver");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<SavesOnExit>();
        host.Step();
        var path = host.Engine.Prefs.FilePath;
        host.Engine.Shutdown();
        var reread = new PreferenceStore(path, new LogSink(false));
        Assert.Equal((1, 1, 1), (reread.GetInt("quit"), reread.GetInt("disabled"), reread.GetInt("destroyed")));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

public class SubsystemFailureTests
{
    private sealed class Faulty : EngineSubsystem
    {
        public int Destroyed;
        protected internal override void Animate() => throw new InvalidOperationException("animate failed");
        /// <summary>
        /// Counts before throwing, so the failed call still shows in the total.
        /// </summary>
        protected internal override void ObjectDestroyed(GameObject go) { Destroyed++; throw new InvalidOperationException("cleanup failed"); }
    }

    private sealed class Counter : Behaviour
    {
        public int Lates;
        protected internal override void LateUpdate() => Lates++;
    }

    [Fact]
    public void A_failing_subsystem_is_logged_and_the_frame_and_destruction_go_on()
    {
        using var host = Hosts.New();
        var faulty = host.Engine.Subsystem<Faulty>();
        Assert.Same(faulty, host.Engine.Subsystem<Faulty>());
        var c = new GameObject("C").AddComponent<Counter>();
        var a = new GameObject("A");
        var b = new GameObject("B");
        host.Step();
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        host.Step();
        // LateUpdate comes after Animate, so a count of two shows that both frames went on past
        // the exception.
        Assert.Equal(2, c.Lates);
        // The failure while cleaning up the first object must not keep the second from being
        // reported.
        Assert.Equal(2, faulty.Destroyed);
        Assert.DoesNotContain(a, host.Engine.AllObjects);
        Assert.DoesNotContain(b, host.Engine.AllObjects);
        Assert.Equal(2, host.Log.Count(LogLevel.Error, "animate failed"));
        Assert.Equal(2, host.Log.Count(LogLevel.Error, "cleanup failed"));
    }
}
