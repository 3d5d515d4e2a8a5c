/*
 * Checks scenes whose builder returns a SceneBuildSteps over an iterator, so that building can be
 * spread over frames. World prepares a host with an old scene running and a journal in which
 * recorders and steps write their lines in order. The tests then load "Steps" in the background or
 * directly and compare the journal with the expected sequence. The rule under test is that hooks
 * wait until the last step and then run as for a single build, even if a step throws or another
 * load cuts in.
 */
namespace Host.Tests.Core;

public class SceneBuildStepsTests
{
    /// <summary>
    /// A record compares by value, so a test can check the scene handle against a newly made Built.
    /// </summary>
    private sealed record Built(string Name);

    /// <summary>"Old" holds one recorder; "Steps" makes A, then B (with a second recorder added to A), then C, yielding between them.</summary>
    private static (Testing.HeadlessHost host, Journal journal) World()
    {
        var host = Hosts.New();
        var j = new Journal();
        host.Engine.Scenes.Register("Old", _ => { j.Add<Recorder>("Old"); });
        host.Engine.Scenes.Register("Steps", null, (_, _) => new SceneBuildSteps(Steps(j)));
        // Loading and stepping "Old" gets its startup hooks over with, so after the clear the
        // journal holds only what the test causes.
        host.LoadScene("Old");
        host.Step();
        j.Lines.Clear();
        return (host, j);
    }

    /// <summary>
    /// An iterator runs nothing until it is advanced, and then only up to the next yield, which
    /// makes each yield a step boundary. The value of the last yield becomes the scene's handle.
    /// </summary>
    private static IEnumerable<object?> Steps(Journal j)
    {
        var a = j.Add<Recorder>("A");
        j.Add("step 1");
        yield return null;
        j.Add<Recorder>("B");
        // Journal and Label are set after the component is added, so "A2.Awake" can only be logged
        // if Awake is held back until the build ends.
        var late = a.GameObject.AddComponent<Recorder>();
        late.Journal = j;
        late.Label = "A2";
        j.Add("step 2");
        yield return null;
        j.Add<Recorder>("C");
        j.Add("step 3");
        yield return new Built("Steps");
    }

    [Fact]
    public void A_background_load_builds_one_step_a_frame_and_runs_the_hooks_after_the_last_as_one_build()
    {
        var (host, j) = World();
        using var _ = host;
        var op = host.Engine.Scenes.LoadSceneAsync("Steps")!;
        host.RunUntil(() => j.Lines.Contains("step 1"), what: "the first step");
        // The old scene's objects are torn down before the first step runs, although "Old" stays
        // the active scene until the build is complete.
        Assert.Equal(["Old.OnDisable", "Old.OnDestroy", "step 1"], j.Lines.TakeLast(3));
        Assert.False(op.IsDone);
        Assert.Equal("Old", SceneManager.GetActiveScene().Name); // the new scene is not active while it is built
        Assert.Null(host.Engine.Scenes.Handle<Built>());

        j.Lines.Clear();
        host.Step();
        Assert.Equal(["step 2"], j.Lines); // A2 joined a waiting object: it waits with it
        Assert.False(op.IsDone);

        j.Lines.Clear();
        host.Step();
        // Hooks go by object, not by when a component was added: A2 was added after B was made,
        // yet it wakes before B because it sits on A.
        Assert.Equal(["step 3", "A.Awake", "A.OnEnable", "A2.Awake", "A2.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable"], j.Lines);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Steps", SceneManager.GetActiveScene().Name);
        Assert.Equal(new Built("Steps"), host.Engine.Scenes.Handle<Built>());
        host.Step();
        // Start comes one frame after the switch, once for A, A2, B and C.
        Assert.Equal(4, j.Of("Start").Count);
    }

    [Fact]
    public void A_direct_load_runs_every_step_at_once()
    {
        var (host, j) = World();
        using var _ = host;
        int loads = host.Engine.Scenes.LoadCount;
        Assert.True(host.Engine.Scenes.LoadSceneNow("Steps"));
        Assert.Equal(["step 1", "step 2", "step 3"], j.Lines.Where(l => l.StartsWith("step", StringComparison.Ordinal)));
        Assert.Equal(4, j.Of("Awake").Count);
        // Three steps still count as one load.
        Assert.Equal(("Steps", loads + 1), (SceneManager.GetActiveScene().Name, host.Engine.Scenes.LoadCount));
        Assert.Equal(new Built("Steps"), host.Engine.Scenes.Handle<Built>());
    }

    [Fact]
    public void A_direct_load_during_a_spread_build_finishes_it_then_switches()
    {
        var (host, j) = World();
        using var _ = host;
        var op = host.Engine.Scenes.LoadSceneAsync("Steps")!;
        host.RunUntil(() => j.Lines.Contains("step 1"), what: "the first step");
        // The unfinished build is run to its end inside this call, so its operation is already
        // done on return without a frame passing.
        Assert.True(host.Engine.Scenes.LoadSceneNow("Old"));
        Assert.True(op.IsDone);
        Assert.Equal("Old", SceneManager.GetActiveScene().Name);
        // the half-built scene was completed (every object woke once) and then unloaded for a new "Old"
        Assert.Equal(["A.Awake", "A2.Awake", "B.Awake", "C.Awake", "Old.Awake"], j.Of("Awake"));
        // The first entry is the old scene's object, destroyed when "Steps" began; the "Old" built
        // afterwards is still alive and so has no second entry.
        Assert.Equal(["Old.OnDestroy", "A.OnDestroy", "A2.OnDestroy", "B.OnDestroy", "C.OnDestroy"], j.Of("OnDestroy"));
        Assert.Null(host.Engine.Scenes.Handle<Built>());
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_objects_made_so_far_still_wake()
    {
        using var host = Hosts.New();
        var j = new Journal();
        host.Engine.Scenes.Register("Broken", null, (_, _) => new SceneBuildSteps(Broken(j)));
        var op = host.Engine.Scenes.LoadSceneAsync("Broken")!;
        host.RunUntil(() => op.IsDone, what: "the switch");
        Assert.Equal(["A.Awake", "A.OnEnable"], j.Lines);
        Assert.Equal("Broken", SceneManager.GetActiveScene().Name);
        Assert.True(host.Log.Contains("Scene 'Broken' failed to build: InvalidOperationException: no mesh", LogLevel.Error));
    }

    /// <summary>
    /// The throw sits behind a yield, so the failure comes on the second advance, when A already
    /// exists and is waiting to wake.
    /// </summary>
    private static IEnumerable<object?> Broken(Journal j)
    {
        j.Add<Recorder>("A");
        yield return null;
        throw new InvalidOperationException("no mesh");
    }
}
