/*
 * Checks how scenes are switched: by name or index, at the end of a frame, or in the background
 * through an operation with progress. Most tests register small builders whose named objects show
 * which scene was built, then step the host and look at the active scene and at which objects
 * still exist. Small behaviours request loads from inside a frame or a coroutine, as game code
 * would. The later tests follow the handle a builder returns, from the creation hooks until the
 * next switch.
 */
using System.Collections;

namespace Host.Tests.Core;

public class SceneTests
{
    private sealed class Reloader : Behaviour
    {
        public int Coins;
        protected internal override void Update()
        {
            // Tied to one frame number so that the load is requested from within a running Update.
            if (Engine.Current.Time.FrameCount == 2)
            {
                SceneManager.LoadScene("B");
                Coins++; // still runs in this frame: the switch happens at its end
            }
        }
    }

    private sealed class Loader : Behaviour
    {
        public SceneLoadOperation? Op;
        public bool Resumed;
        public IEnumerator Load()
        {
            Op = SceneManager.LoadSceneAsync("B");
            // Must be set before the operation can finish, or the scene would switch without
            // waiting for permission.
            Op!.AllowSceneActivation = false;
            // Parks the coroutine until the operation is done, so Resumed also tells that the
            // switch has happened.
            yield return Op;
            Resumed = true;
        }
    }

    private static Testing.HeadlessHost WithScenes()
    {
        var host = Hosts.New();
        // Registration order gives the build index: "A" is 0 and "B" is 1, which the tests use to
        // load by number.
        host.Engine.Scenes.Register("A", _ => new GameObject("InA"));
        host.Engine.Scenes.Register("B", _ => new GameObject("InB"));
        return host;
    }

    [Fact]
    public void Load_by_name_and_index_and_keep_objects_across_loads()
    {
        using var host = WithScenes();
        host.LoadScene("A");
        var kept = new GameObject("Kept");
        var keptChild = new GameObject("KeptChild");
        keptChild.Transform.SetParent(kept.Transform, false);
        // Only the child is marked, yet the assertion below expects its parent to survive too; the
        // protection covers the hierarchy it belongs to.
        EngineObject.DontDestroyOnLoad(keptChild);
        var lost = GameObject.Find("InA")!;
        Assert.Equal(new Scene("A", 0), SceneManager.GetActiveScene());

        // True means the request was accepted; the switch itself needs the step that follows.
        Assert.True(host.Engine.Scenes.LoadScene(1));
        host.Step();
        Assert.Equal(new Scene("B", 1), SceneManager.GetActiveScene());
        // A destroyed object leaves its C# reference non-null, so the tests ask Exists() instead.
        Assert.False(lost.Exists());
        Assert.True(kept.Exists() && keptChild.Exists());
        Assert.NotNull(GameObject.Find("InB"));
    }

    [Fact]
    public void Load_requested_during_a_frame_happens_at_its_end()
    {
        using var host = WithScenes();
        host.LoadScene("A");
        var r = new GameObject("R").AddComponent<Reloader>();
        host.Step(3);
        // The field can still be read after the component is destroyed. A count of 1 means that
        // the frame ran on after the request and that Update did not run again after the switch.
        Assert.Equal(1, r.Coins);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.False(r.Exists());
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("a")]
    public void Unknown_scene_is_one_error_and_the_current_scene_keeps_running(string name)
    {
        using var host = WithScenes();
        host.LoadScene("A");
        host.Log.Clear();
        Assert.False(SceneManager.LoadScene(name));
        Assert.Null(SceneManager.LoadSceneAsync(name));
        Assert.False(SceneManager.LoadScene(7));
        host.Step(2);
        // One error per refused request: two carry the name, from the direct and the background
        // call, and the third is for index 7.
        Assert.Equal(3, host.Log.Entries.Count);
        Assert.All(host.Log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Equal(2, host.Log.Count(LogLevel.Error, $"Scene '{name}' couldn't be loaded"));
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("InA"));
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var host = WithScenes();
        host.LoadScene("A");
        var loader = new GameObject("L").AddComponent<Loader>();
        // The loader has to outlive scene "A", or its coroutine would be gone before it could
        // resume in "B".
        EngineObject.DontDestroyOnLoad(loader);
        loader.StartRoutine(loader.Load());
        // Already set without a step, because starting a routine runs it at once up to its first
        // yield.
        var op = loader.Op!;
        host.RunFor(3f);
        // Three seconds are more than the load needs, so the operation rests exactly on the hold
        // value rather than still climbing.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        host.Step(2);
        Assert.True(op.IsDone && completed && loader.Resumed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Background_load_progress_rises_over_time()
    {
        using var host = WithScenes();
        var op = SceneManager.LoadSceneAsync("B")!;
        host.Step();
        float first = op.Progress;
        host.Step();
        Assert.InRange(first, 0.001f, 0.9f);
        Assert.True(op.Progress > first);
        host.RunUntil(() => op.IsDone, 120, "background load");
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_direct_load_at_once_does_not_advance_a_background_load()
    {
        using var host = WithScenes();
        var op = SceneManager.LoadSceneAsync("B")!;
        host.Step(3);
        float progress = op.Progress;
        host.LoadScene("A");
        // Exact equality is meant: the direct load must not count as a frame for the waiting
        // operation.
        Assert.Equal(progress, op.Progress);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_failing_builder_is_logged_and_the_scene_still_becomes_active()
    {
        using var host = Hosts.New();
        // The object is made before the throw, to show that a failed build keeps what it had made.
        host.Engine.Scenes.Register("Broken", _ => { new GameObject("Half"); throw new InvalidOperationException("no floor"); });
        host.LoadScene("Broken");
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "Scene 'Broken' failed to build"));
        Assert.NotNull(GameObject.Find("Half"));
    }

    private sealed record Parts(GameObject Root);

    private sealed class AsksForHandle : Behaviour
    {
        public Parts? Seen;
        /// <summary>
        /// Reads the handle during Awake, which works only if the engine stores the builder's
        /// result before it runs the creation hooks.
        /// </summary>
        protected internal override void Awake() => Seen = SceneManager.Handle<Parts>();
    }

    [Fact]
    public void The_builders_handle_is_kept_while_the_scene_runs_and_cleared_by_the_next_load()
    {
        using var host = Hosts.New();
        var built = new List<Parts>();
        AsksForHandle? asker = null;
        host.Engine.Scenes.Register("A", _ =>
        {
            var go = new GameObject("InA");
            asker = go.AddComponent<AsksForHandle>();
            // Grows by one per build, so the list tells a rebuilt scene from a reused one and
            // keeps the old handle for comparison.
            built.Add(new Parts(go));
            return built[^1];
        });
        // The body returns nothing, so switching to this scene leaves no handle.
        host.Engine.Scenes.Register("Plain", (Engine _) => { new GameObject("InPlain"); });

        host.LoadScene("A");
        // the scene's own creation hooks already find it
        Assert.Same(built[0], asker!.Seen);
        host.Step(5);
        Assert.Same(built[0], host.Engine.Scenes.Handle<Parts>());
        Assert.Same(built[0], host.Engine.Scenes.ActiveHandle);
        Assert.Null(host.Engine.Scenes.Handle<string>());

        // a load in the background keeps the old handle until the switch
        var op = host.Engine.Scenes.LoadSceneAsync("Plain")!;
        host.Step();
        Assert.False(op.IsDone);
        Assert.Same(built[0], SceneManager.Handle<Parts>());
        host.RunUntil(() => op.IsDone, 600, "the background load");
        Assert.Null(host.Engine.Scenes.ActiveHandle);

        // loading the scene again builds a fresh handle
        host.LoadScene("A");
        Assert.Equal(2, built.Count);
        Assert.Same(built[1], host.Engine.Scenes.Handle<Parts>());
    }

    [Fact]
    public void A_builder_that_fails_leaves_no_handle()
    {
        using var host = Hosts.New();
        host.Engine.Scenes.Register("A", _ => new Parts(new GameObject("InA")));
        // A lambda that only throws fits delegates with or without a return value, so the cast is
        // needed to pick the overload.
        host.Engine.Scenes.Register("Broken", (SceneBuilder)(_ => throw new InvalidOperationException("no room")));
        host.LoadScene("A");
        Assert.NotNull(host.Engine.Scenes.Handle<Parts>());
        host.LoadScene("Broken");
        // Scene "A" had a handle just before, so null shows that the old one is dropped even when
        // the new builder fails.
        Assert.Null(host.Engine.Scenes.ActiveHandle);
        Assert.Equal("Broken", host.Engine.Scenes.ActiveScene.Name);
    }
}
