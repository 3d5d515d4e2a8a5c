namespace Host;

/// <summary>A loaded scene's identity.</summary>
public readonly record struct Scene(string Name, int BuildIndex)
{
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>
/// Builds a scene's objects and returns its typed handle (what tests and the next scene need of it), or null.
/// Runs inside <see cref="Engine.Build"/>, so hooks run after it returns.
/// </summary>
public delegate object? SceneBuilder(Engine engine);

/// <summary>
/// A scene's work before its objects exist: procedural meshes, textures, sounds, bakes. It runs on a worker during a
/// background load (inline for a direct load), so it must touch no scene object and nothing else the frame loop
/// owns; it reports its share done through <paramref name="progress"/> and returns what the builder needs.
/// </summary>
public delegate object? ScenePreparation(Engine engine, SceneLoadProgress progress);

/// <summary>Builds a prepared scene's objects from its preparation's result (null when the preparation failed).</summary>
public delegate object? PreparedSceneBuilder(Engine engine, object? prepared);

/// <summary>
/// What a builder returns to spread its objects over frames: each step (up to a <c>yield return null</c>) runs in a
/// frame of its own during a background load, and the scene's hooks run only after the last, as for a one-frame
/// build. The build ends with the first value yielded that is not null, the scene's handle (or when the steps run
/// out). A direct load runs every step at once.
/// </summary>
public sealed class SceneBuildSteps(IEnumerable<object?> steps)
{
    private readonly IEnumerator<object?> _steps = steps.GetEnumerator();
    internal object? Handle { get; private set; }

    /// <summary>Runs the next step; false when the build has ended.</summary>
    internal bool Step()
    {
        if (Handle != null || !_steps.MoveNext()) return false;
        Handle = _steps.Current;
        return Handle == null;
    }
}

/// <summary>How far a scene's preparation has come, 0 to 1; written by the worker, read by the frame loop.</summary>
public sealed class SceneLoadProgress
{
    private float _value;
    public float Value
    {
        get => Volatile.Read(ref _value);
        set => Volatile.Write(ref _value, Math.Clamp(value, 0f, 1f));
    }
}

/// <summary>A background scene load: progress stops at 0.9 while activation is held.</summary>
public sealed class SceneLoadOperation : IAsyncWait
{
    internal SceneLoadOperation(string name, int index) { SceneName = name; BuildIndex = index; }
    internal Task<object?>? Preparation;
    internal readonly SceneLoadProgress PreparationProgress = new();
    /// <summary>Whether the scene's preparation (if it has one) has finished.</summary>
    public bool IsPrepared => Preparation == null || Preparation.IsCompleted;
    public string SceneName { get; }
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load holds at 0.9 and the scene is not switched.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    internal double Elapsed;
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>The build list and scene switching.</summary>
public sealed class SceneManagerState
{
    private readonly Engine _engine;
    private readonly List<(string name, ScenePreparation? prepare, PreparedSceneBuilder builder, bool warmsOnly)> _buildList = new();
    private readonly List<SceneLoadOperation> _background = new();
    private (string name, int index)? _pending;
    private (string name, Task<object?> task)? _started;
    // a background load's build in progress, one step per frame
    private (Scene scene, SceneBuildSteps steps, SceneLoadOperation op)? _building;

    internal SceneManagerState(Engine engine) => _engine = engine;

    public Scene ActiveScene { get; private set; } = new("", -1);
    /// <summary>Timings of scene switches and the frames after them, when enabled (the load bench).</summary>
    public LoadPhases Phases { get; } = new();
    public int SceneCountInBuildSettings => _buildList.Count;
    public int LoadCount { get; private set; }
    /// <summary>Whether a background load's build is being spread over frames (the old scene is gone, the new one not yet active).</summary>
    public bool IsBuilding => _building != null;
    /// <summary>The handle the active scene's builder returned; kept for the scene's lifetime.</summary>
    public object? ActiveHandle { get; private set; }

    /// <summary>The active scene's handle when it is a <typeparamref name="T"/>, else null.</summary>
    public T? Handle<T>() where T : class => ActiveHandle as T;
    /// <summary>Raised after a scene was built and its creation hooks ran.</summary>
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Adds a scene to the build list (its index is its position).</summary>
    public void Register(string name, SceneBuilder builder) => Register(name, null, (e, _) => builder(e));

    /// <summary>
    /// Adds a scene whose heavy work runs first, off the main thread when it is loaded in the background. A
    /// preparation that only <paramref name="warmsCaches"/> (its builder ignores the result and waits on the caches
    /// itself) runs beside a direct load's build instead of before it.
    /// </summary>
    public void Register(string name, ScenePreparation? prepare, PreparedSceneBuilder builder, bool warmsCaches = false)
    {
        int i = _buildList.FindIndex(s => s.name == name);
        if (i >= 0) _buildList[i] = (name, prepare, builder, warmsCaches);
        else _buildList.Add((name, prepare, builder, warmsCaches));
    }

    /// <summary>Adds a scene whose builder returns no handle.</summary>
    public void Register(string name, Action<Engine> builder) => Register(name, e => { builder(e); return null; });

    public bool Contains(string name) => _buildList.Exists(s => s.name == name);
    public int IndexOf(string name) => _buildList.FindIndex(s => s.name == name);
    public string? NameOf(int index) => index >= 0 && index < _buildList.Count ? _buildList[index].name : null;
    public IEnumerable<string> Names => _buildList.Select(s => s.name);

    /// <summary>Requests a scene switch at the end of this frame. An unknown name is logged and refused.</summary>
    public bool LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
            Unavailable();
            return false;
        }
        _pending = (name, i);
        return true;
    }

    public bool LoadScene(int index)
    {
        var name = NameOf(index);
        if (name == null)
        {
            _engine.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list.");
            Unavailable();
            return false;
        }
        _pending = (name, index);
        return true;
    }

    /// <summary>Loads in the background; null (and an error line) when the name is not in the build list.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
            Unavailable();
            return null;
        }
        var op = new SceneLoadOperation(name, i);
        if (_buildList[i].prepare is { } prepare)
        {
            var engine = _engine;
            var progress = op.PreparationProgress;
            op.Preparation = RunOnWorker(() => prepare(engine, progress), _engine.Options.PrepareScenesOnWorkers);
        }
        _background.Add(op);
        return op;
    }

    public SceneLoadOperation? LoadSceneAsync(int index)
    {
        var name = NameOf(index);
        if (name == null)
        {
            _engine.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list.");
            Unavailable();
            return null;
        }
        return LoadSceneAsync(name);
    }

    /// <summary>
    /// Starts the named scene's preparation on a worker now, for its next load (start-up overlaps it with opening the
    /// window). False when the name is unknown or the scene has no preparation.
    /// </summary>
    public bool StartPreparation(string name)
    {
        int i = IndexOf(name);
        if (i < 0 || _buildList[i].prepare is not { } prepare) return false;
        var engine = _engine;
        _started = (name, RunOnWorker(() => prepare(engine, new SceneLoadProgress()), _engine.Options.PrepareScenesOnWorkers));
        return true;
    }

    /// <summary>Switches at once (start-up and tests); inside a frame prefer <see cref="LoadScene(string)"/>.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!LoadScene(name)) return false;
        ProcessPendingLoads(advanceBackground: false);
        return true;
    }

    /// <summary>Runs at the end of every frame: background loads advance by the frame's real time, then a requested load happens.</summary>
    internal void ProcessPendingLoads(bool advanceBackground = true)
    {
        if (_building is { } building)
        {
            // a direct load finishes the build in flight first; otherwise it takes its next step
            if (_pending != null || !advanceBackground) FinishBuild(building.scene, building.steps, all: true);
            else if (!FinishBuild(building.scene, building.steps, all: false)) return;
            _building = null;
            Activated(building.op);
        }
        if (advanceBackground && _background.Count > 0)
        {
            double dt = _engine.Time.UnscaledDeltaTime;
            for (int i = 0; i < _background.Count; i++)
            {
                var op = _background[i];
                op.Elapsed += dt;
                float span = MathF.Max(0.0001f, _engine.Options.BackgroundLoadSeconds);
                // the bar follows the slower of the real preparation and the shortest time a load is shown
                float prepared = op.IsPrepared ? 1f : MathF.Min(0.99f, op.PreparationProgress.Value);
                op.Progress = MathF.Min(0.9f, MathF.Min((float)(op.Elapsed / span), prepared) * 0.9f);
                if (op.Progress >= 0.9f && op.AllowSceneActivation && _pending == null)
                {
                    _background.RemoveAt(i);
                    if (Switch(op.SceneName, op.BuildIndex, op.Preparation, spread: true) is { } steps)
                    {
                        _building = (new Scene(op.SceneName, op.BuildIndex), steps, op);
                        return;
                    }
                    Activated(op);
                    return;
                }
            }
        }
        if (_pending is { } p)
        {
            _pending = null;
            // a direct load supersedes background loads in flight
            _background.Clear();
            Switch(p.name, p.index);
        }
    }

    /// <summary>A scene asked for (a button, most often) that cannot be had: the player hears of it, not only the log.</summary>
    private void Unavailable() => _engine.Subsystem<UI.Toasts>().Show(UI.Toasts.NotAvailable);

    private static void Activated(SceneLoadOperation op)
    {
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    /// <summary>
    /// Unloads the old scene and builds the new one. A builder that returns steps runs them all now, unless
    /// <paramref name="spread"/>: then only the first runs and the steps are returned, to go on in the next frames.
    /// </summary>
    private SceneBuildSteps? Switch(string name, int index, Task<object?>? preparation = null, bool spread = false)
    {
        var old = ActiveScene;
        var unload = Phases.Measure("switch: unload the old scene");
        _engine.DestroySceneObjects();
        ActiveHandle = null;
        if (old.IsValid) SceneUnloaded?.Invoke(old);
        _engine.Prefs.Save();
        unload.Dispose();
        var scene = new Scene(name, index);
        // a build spread over frames shows its scene as active once it is (the old one is gone meanwhile)
        if (!spread) { ActiveScene = scene; LoadCount++; }
        var (_, prepare, builder, warmsOnly) = _buildList[index];
        if (preparation == null && _started is { } started && started.name == name) preparation = started.task;
        _started = null;
        object? prepared = null;
        if (warmsOnly && preparation == null && prepare != null && _engine.Options.PrepareScenesOnWorkers)
        {
            // a direct load: the caches fill on a worker while the objects are built here
            var engine = _engine;
            _ = RunOnWorker(() => prepare(engine, new SceneLoadProgress()), onWorker: true);
        }
        else if (warmsOnly && preparation != null && !preparation.IsCompleted) { }
        else
        {
            using var _ = Phases.Measure("switch: wait for the preparation");
            prepared = preparation != null ? Prepared(name, preparation) : prepare != null ? PrepareHere(name, prepare) : null;
        }
        _engine.BeginStagedBuild();
        SceneBuildSteps? steps = null;
        Stage(name, () =>
        {
            var made = builder(_engine, prepared);
            if (made is SceneBuildSteps s) steps = s;
            else ActiveHandle = made;
        });
        if (steps != null)
        {
            if (!FinishBuild(spread ? scene : null, steps, all: !spread)) return steps;
        }
        else EndBuild(spread ? scene : null);
        return null;
    }


    /// <summary>Runs one step of a staged build (or all of them); true once the build has ended and the scene is active.</summary>
    private bool FinishBuild(Scene? spreadScene, SceneBuildSteps steps, bool all)
    {
        bool more;
        string name = spreadScene?.Name ?? ActiveScene.Name;
        do
        {
            more = false;
            Stage(name, () => more = steps.Step());
        }
        while (more && all);
        if (more) return false;
        ActiveHandle = steps.Handle;
        EndBuild(spreadScene);
        return true;
    }

    private void Stage(string name, Action step)
    {
        _engine.Build(() =>
        {
            using var _ = Phases.Measure("switch: builder");
            try { step(); }
            catch (Exception e)
            {
                _engine.Log.Error($"Scene '{name}' failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Unavailable();
            }
        });
    }

    /// <summary>Runs the new objects' hooks; a build spread over frames makes its scene the active one now.</summary>
    private void EndBuild(Scene? spreadScene)
    {
        _engine.EndStagedBuild();
        if (spreadScene is { } s)
        {
            ActiveScene = s;
            LoadCount++;
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    // a thread of its own: it starts at once however busy the pool is, and is never run inline by the thread that waits
    private static Task<object?> RunOnWorker(Func<object?> work, bool onWorker)
    {
        if (onWorker) return Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try { return Task.FromResult(work()); }
        catch (Exception e) { return Task.FromException<object?>(e); }
    }

    private object? Prepared(string name, Task<object?> preparation)
    {
        try { return preparation.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' failed to prepare: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    private object? PrepareHere(string name, ScenePreparation prepare)
    {
        try { return prepare(_engine, new SceneLoadProgress()); }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' failed to prepare: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}

/// <summary>Scene switching on the current engine.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Current.Scenes.ActiveScene;
    public static bool LoadScene(string name) => Engine.Current.Scenes.LoadScene(name);
    public static bool LoadScene(int index) => Engine.Current.Scenes.LoadScene(index);
    public static SceneLoadOperation? LoadSceneAsync(string name) => Engine.Current.Scenes.LoadSceneAsync(name);
    public static SceneLoadOperation? LoadSceneAsync(int index) => Engine.Current.Scenes.LoadSceneAsync(index);
    /// <summary>The active scene's typed handle, or null when the active scene has none of that type.</summary>
    public static T? Handle<T>() where T : class => Engine.Current.Scenes.Handle<T>();
}
