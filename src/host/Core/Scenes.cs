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

/// <summary>A background scene load: progress stops at 0.9 while activation is held.</summary>
public sealed class SceneLoadOperation : IAsyncWait
{
    internal SceneLoadOperation(string name, int index) { SceneName = name; BuildIndex = index; }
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
    private readonly List<(string name, SceneBuilder builder)> _buildList = new();
    private readonly List<SceneLoadOperation> _background = new();
    private (string name, int index)? _pending;

    internal SceneManagerState(Engine engine) => _engine = engine;

    public Scene ActiveScene { get; private set; } = new("", -1);
    public int SceneCountInBuildSettings => _buildList.Count;
    public int LoadCount { get; private set; }
    /// <summary>The handle the active scene's builder returned; kept for the scene's lifetime.</summary>
    public object? ActiveHandle { get; private set; }

    /// <summary>The active scene's handle when it is a <typeparamref name="T"/>, else null.</summary>
    public T? Handle<T>() where T : class => ActiveHandle as T;
    /// <summary>Raised after a scene was built and its creation hooks ran.</summary>
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Adds a scene to the build list (its index is its position).</summary>
    public void Register(string name, SceneBuilder builder)
    {
        int i = _buildList.FindIndex(s => s.name == name);
        if (i >= 0) _buildList[i] = (name, builder);
        else _buildList.Add((name, builder));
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
        if (advanceBackground && _background.Count > 0)
        {
            double dt = _engine.Time.UnscaledDeltaTime;
            for (int i = 0; i < _background.Count; i++)
            {
                var op = _background[i];
                op.Elapsed += dt;
                float span = MathF.Max(0.0001f, _engine.Options.BackgroundLoadSeconds);
                op.Progress = MathF.Min(0.9f, (float)(op.Elapsed / span) * 0.9f);
                if (op.Progress >= 0.9f && op.AllowSceneActivation && _pending == null)
                {
                    _background.RemoveAt(i);
                    Switch(op.SceneName, op.BuildIndex);
                    op.Progress = 1f;
                    op.IsDone = true;
                    op.RaiseCompleted();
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

    private void Switch(string name, int index)
    {
        var old = ActiveScene;
        _engine.DestroySceneObjects();
        ActiveHandle = null;
        if (old.IsValid) SceneUnloaded?.Invoke(old);
        _engine.Prefs.Save();
        ActiveScene = new Scene(name, index);
        LoadCount++;
        var builder = _buildList[index].builder;
        _engine.Build(() =>
        {
            try { ActiveHandle = builder(_engine); }
            catch (Exception e)
            {
                _engine.Log.Error($"Scene '{name}' failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Unavailable();
            }
        });
        SceneLoaded?.Invoke(ActiveScene);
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
