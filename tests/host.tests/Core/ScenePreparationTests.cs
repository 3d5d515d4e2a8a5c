/*
 * Checks the optional first half of a scene load, where a function prepares data that is then
 * handed to the builder. The builders wrap what they receive in a Built record, so the scene
 * handle reveals what preparation delivered. Tests compare thread ids to tell work done on a
 * worker from work done inline, and use events or spin waits where a worker must be met in real
 * time. The last test covers only the handle's lifetime.
 */
namespace Host.Tests.Core;

public class ScenePreparationTests
{
    private sealed record Built(string Name, object? Prepared);

    /// <summary>
    /// Preparation goes to worker threads only with PrepareScenesOnWorkers set, which the thread
    /// comparisons below depend on.
    /// </summary>
    private static Testing.HeadlessHost OnWorkers() => new(new Testing.HeadlessOptions { ResetStatics = false, InMemoryPrefs = true, PrepareScenesOnWorkers = true });

    [Fact]
    public void Background_load_shows_the_real_preparation_and_holds_below_the_top_while_it_is_held_back()
    {
        using var host = OnWorkers();
        using var release = new ManualResetEventSlim();
        using var halfway = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the later NotEqual also fails if the preparation
        // never ran.
        int preparedOn = mainThread;
        host.Engine.Scenes.Register("Start", _ => null);
        host.Engine.Scenes.Register("Big", (_, progress) =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            progress.Value = 0.5f;
            halfway.Set();
            // Holds the worker in mid-preparation; the time limit lets it go on even if an
            // assertion fails before the release.
            release.Wait(TimeSpan.FromSeconds(20));
            return "meshes";
        }, (_, prepared) => new Built("Big", prepared));
        host.LoadScene("Start");

        var op = host.Engine.Scenes.LoadSceneAsync("Big")!;
        // No frames are stepped while the main thread blocks here, so the preparation must be
        // running on another thread.
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(20)));
        host.RunFor(2f); // far beyond the shortest load time
        // Preparation fills the part of the bar below the 0.9 hold: 0.5 reported gives 0.5 × 0.9 =
        // 0.45, with a little room for rounding.
        Assert.InRange(op.Progress, 0.44f, 0.46f);
        Assert.Equal("Start", SceneManager.GetActiveScene().Name);

        release.Set();
        // Waits in real time first, because simulated frames can pass faster than the worker
        // finishes and use up the frame cap of RunUntil.
        Assert.True(SpinWait.SpinUntil(() => op.IsPrepared, TimeSpan.FromSeconds(20)));
        host.RunUntil(() => op.IsDone, what: "the switch");
        Assert.NotEqual(mainThread, preparedOn);
        Assert.Equal(new Built("Big", "meshes"), host.Engine.Scenes.Handle<Built>());
    }

    [Fact]
    public void Direct_load_prepares_inline_and_a_failed_preparation_still_loads_the_scene_with_nothing_prepared()
    {
        using var host = Hosts.New();
        // Starting at -1 makes the equality with the main thread's id fail if the preparation is
        // skipped.
        int mainThread = Environment.CurrentManagedThreadId, preparedOn = -1;
        host.Engine.Scenes.Register("Fine", (_, _) => { preparedOn = Environment.CurrentManagedThreadId; return 7; }, (_, p) => new Built("Fine", p));
        host.Engine.Scenes.Register("Broken", (_, _) => throw new InvalidDataException("bad bake"), (_, p) => new Built("Broken", p));

        host.LoadScene("Fine");
        Assert.Equal(mainThread, preparedOn);
        Assert.Equal(new Built("Fine", 7), host.Engine.Scenes.Handle<Built>());

        var op = host.Engine.Scenes.LoadSceneAsync("Broken")!;
        Assert.True(SpinWait.SpinUntil(() => op.IsPrepared, TimeSpan.FromSeconds(20)));
        host.RunUntil(() => op.IsDone, what: "the switch");
        // The builder still runs after the failure and receives null, so a builder has to cope
        // with nothing prepared.
        Assert.Equal(new Built("Broken", null), host.Engine.Scenes.Handle<Built>());
        Assert.True(host.Log.Contains("Scene 'Broken' failed to prepare: InvalidDataException: bad bake", LogLevel.Error));
    }

    [Fact]
    public void A_preparation_started_ahead_is_what_the_next_load_of_that_scene_uses()
    {
        using var host = OnWorkers();
        int calls = 0, mainThread = Environment.CurrentManagedThreadId, preparedOn = mainThread;
        // The function may run on a worker, hence the interlocked count.
        host.Engine.Scenes.Register("Home", (_, _) => { Interlocked.Increment(ref calls); preparedOn = Environment.CurrentManagedThreadId; return "sounds"; },
            (_, p) => new Built("Home", p));
        host.Engine.Scenes.Register("Plain", _ => { });

        // False means nothing was started: "Plain" has no preparation function and "Nowhere" is
        // not registered.
        Assert.False(host.Engine.Scenes.StartPreparation("Plain"));
        Assert.False(host.Engine.Scenes.StartPreparation("Nowhere"));
        Assert.True(host.Engine.Scenes.StartPreparation("Home"));
        host.LoadScene("Home");
        // One call in total shows that the load took over the started work instead of preparing
        // again.
        Assert.Equal((1, new Built("Home", "sounds")), (calls, host.Engine.Scenes.Handle<Built>()));
        Assert.NotEqual(mainThread, preparedOn);

        host.LoadScene("Home"); // nothing started ahead this time: prepared inline
        Assert.Equal((2, mainThread), (calls, preparedOn));
    }

    [Fact]
    public void A_scene_handle_lives_as_long_as_its_scene()
    {
        using var host = Hosts.New();
        host.Engine.Scenes.Register("A", _ => new Built("A", null));
        host.Engine.Scenes.Register("Plain", _ => { });
        host.LoadScene("A");
        Assert.Equal("A", host.Engine.Scenes.Handle<Built>()?.Name);
        // Asking for a type the handle doesn't have gives null, not an exception.
        Assert.Null(host.Engine.Scenes.Handle<string>());
        host.LoadScene("Plain");
        Assert.Null(host.Engine.Scenes.ActiveHandle);
    }
}
