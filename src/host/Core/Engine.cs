/*
 * Drives a game: keeps its scene objects, calls their hooks and runs its subsystems, all from
 * Frame. A behaviour passes through ActivateBehaviour (Awake, then enabling) into a BehaviourList
 * for each frame hook it overrides, and into the pending starts that Frame empties before Update.
 * Build delays this until set-up code has ended. Destruction has two steps: RequestDestroy
 * deactivates and marks, FlushDestroyed calls OnDestroy and detaches, normally at the end of the
 * frame. Hooks run through SafeCall, so an exception is logged and the loop goes on. Shutdown
 * comes last and saves the preferences.
 */
using System.Diagnostics;

namespace Host;

/// <summary>
/// One running game: objects, hooks, time, scenes and services. Everything runs on the thread that drives
/// <see cref="Frame"/>. <see cref="Current"/> is the engine of the calling thread (tests may run several).
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? t_current;
    private static Engine? s_global;

    /// <summary>
    /// The calling thread's own engine comes first, then the one last made current on whatever
    /// thread, so a thread without an engine of its own can still reach one.
    /// </summary>
    public static Engine Current => t_current ?? s_global ?? throw new InvalidOperationException("no engine is running on this thread");
    public static bool HasCurrent => (t_current ?? s_global) != null;

    /// <summary>
    /// Kept in creation order, which the searches rely on to return the oldest match. Destroyed
    /// objects stay in the list until FlushDestroyed, so loops over it test the destroyed flag.
    /// </summary>
    private readonly List<GameObject> _objects = new(256);
    private readonly BehaviourList _update = new(HookMask.Update);
    private readonly BehaviourList _late = new(HookMask.LateUpdate);
    private readonly BehaviourList _fixed = new(HookMask.FixedUpdate);
    private readonly BehaviourList _gui = new(HookMask.OnGUI);
    /// <summary>
    /// Enabled behaviours whose Start is still due. RunPendingStarts copies them to the scratch
    /// list, so that a Start may enable others while the copy is walked.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startScratch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, float at)> _timedDestroy = new();
    private long _creationCounter;
    /// <summary>
    /// Nesting depth of Build calls; objects registered while it is above 0 are collected in
    /// _deferredCreated.
    /// </summary>
    private int _deferHooksDepth;
    private readonly List<GameObject> _deferredCreated = new();
    // a scene build spread over frames: its objects wait for their hooks until the last step
    private bool _staging;
    private double _fixedAccumulator;
    private double _autosaveTimer;

    public EngineOptions Options { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; }
    public ScreenState Screen { get; } = new();
    public SceneManagerState Scenes { get; }
    public PreferenceStore Prefs { get; }
    public IClock Clock { get; set; }
    public Rng Random { get; }
    public LogSink Log { get; }
    public ResourceRegistry Resources { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Delayed { get; }
    /// <summary>Set when the game asked to quit; the desktop host closes the window.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>True while the application is paused (window minimised, ad overlay in front …).</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>Called after the draw phase when a renderer is attached (the desktop host draws here).</summary>
    public Action? DrawHandler { get; set; }

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new LogSink(Options.EchoLogToConsole);
        Clock = Options.Clock ?? new SystemClock();
        Random = new Rng(Options.Seed ?? Environment.TickCount);
        Input = new InputState(this);
        Resources = new ResourceRegistry(this);
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneManagerState(this);
        Time.FixedDeltaTime = Options.FixedDeltaTime;
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        MakeCurrent();
        Prefs = new PreferenceStore(Options.PrefsPath, Log);
    }

    /// <summary>Makes this engine the one that static facades (Time, Log …) reach from this thread and by default.</summary>
    public void MakeCurrent()
    {
        t_current = this;
        s_global = this;
    }

    public void Shutdown()
    {
        // A second call ends here. The order below matters: quit hooks run while the objects are
        // alive, then the destruction hooks, then the subsystems shut down, which those hooks may
        // still use. Prefs.Save follows them all, so that it writes what they stored.
        if (!IsRunning) return;
        MakeCurrent();
        var live = _objects.ToArray();
        foreach (var go in live)
        {
            if (go.destroyed) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && b.IsActiveAndEnabled) SafeCall(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
        // Objects end with their deactivation and destruction hooks, so values they save there reach the store.
        foreach (var go in live)
            if (!go.destroyed && go.Transform.Parent == null) RequestDestroy(go);
        FlushDestroyed();
        for (int i = _subsystems.Count - 1; i >= 0; i--) SafeSubsystem(_subsystems[i], static s => s.Shutdown());
        Prefs.Save();
        IsRunning = false;
        if (s_global == this) s_global = null;
        if (t_current == this) t_current = null;
    }

    public void Quit() => QuitRequested = true;

    public void SetApplicationPaused(bool paused)
    {
        // Hooks run on a change of state, so repeated calls with the same value do nothing. The
        // save at the end comes after the hooks, to include what they wrote. Frame itself does not
        // test this flag.
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        // snapshots: a pause hook may create, activate or destroy objects
        foreach (var go in _objects.ToArray())
        {
            if (go.destroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && b.IsActiveAndEnabled && (b.hooks & HookMask.Pause) != 0)
                    SafeCall(b, paused ? static x => x.OnApplicationPause(true) : static x => x.OnApplicationPause(false), "OnApplicationPause");
        }
        if (paused) Prefs.Save();
    }

    // ------------------------------------------------------------------ frame

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Frame(float unscaledDelta)
    {
        // Several engines may take turns on one thread, so each frame claims the statics anew
        // before a hook can read them.
        MakeCurrent();
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        RunPhase(static s => s.Input());
        RunPhase(static s => s.PreUpdate());

        // fixed steps
        RunPendingStarts();
        if (Time.TimeScale > 0f)
        {
            _fixedAccumulator += Time.DeltaTime;
            int steps = 0;
            // Runs as many whole steps as the saved time holds. With a step of 0.02 s and frames
            // of 0.05 s, the first frame runs 2 and keeps 0.01, and the next runs 3 out of 0.06,
            // if the limit allows. The 1e-7 stops a rounding error from putting off a step that is
            // due.
            while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < Options.MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Time.BeginFixedStep();
                Input.BeginFixedStep();
                // Count is read anew on each pass because hooks may add entries. A null is a hole
                // left by a behaviour that was disabled during the frame, and startCalled keeps
                // out one whose Start is still due.
                for (int i = 0; i < _fixed.Count; i++)
                {
                    var b = _fixed[i];
                    if (b != null && b.enabled && !b.destroyed && b.startCalled) SafeCall(b, static x => x.FixedUpdate(), "FixedUpdate");
                }
                RunPhase(static s => s.FixedStep(s.Engine.Time.FixedDeltaTime));
                Routines.ResumeFixed();
                Time.EndFixedStep();
                Input.EndFixedStep();
            }
            // At the limit the remaining time is dropped, so a long stall slows the game down
            // instead of making the following frames run the maximum again.
            if (steps == Options.MaxFixedStepsPerFrame) _fixedAccumulator = 0;
        }

        // per-frame hooks
        RunPendingStarts();
        // Pending starts have just run a second time, so a behaviour created in a fixed step gets
        // its Update in this same frame; one created in an Update waits for the next. updatedFrame
        // is 0 on a new behaviour, so the first frame needs a number other than 0.
        int frame = Time.FramesBegun;
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b != null && b.enabled && !b.destroyed && b.startCalled && b.updatedFrame != frame)
            {
                b.updatedFrame = frame; // re-enabled within the frame, it moves to the end of the list: once is enough
                SafeCall(b, static x => x.Update(), "Update");
            }
        }
        // Routines and delayed calls run between Update and LateUpdate, so LateUpdate sees their
        // changes as well as those of animations and tweens.
        Routines.ResumeFrame();
        Delayed.Run();
        RunPhase(static s => s.Animate());
        RunPhase(static s => s.Tween());
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b != null && b.enabled && !b.destroyed && b.startCalled && b.lateFrame != frame)
            {
                b.lateFrame = frame;
                SafeCall(b, static x => x.LateUpdate(), "LateUpdate");
            }
        }
        RunPhase(static s => s.Visibility());
        RunPhase(static s => s.Audio());
        DrawHandler?.Invoke();
        for (int i = 0; i < _gui.Count; i++)
        {
            var b = _gui[i];
            if (b != null && b.enabled && !b.destroyed && b.startCalled) SafeCall(b, static x => x.OnGUI(), "OnGUI");
        }
        RunPhase(static s => s.AfterGui());
        Routines.ResumeEndOfFrame();
        // Timed requests come before the flush, so an object that falls due is detached within
        // this frame. Compacting moves indices and therefore waits until the hook lists are no
        // longer walked; pending scene loads follow after that.
        RunTimedDestroys();
        FlushDestroyed();
        _update.Compact(); _late.Compact(); _fixed.Compact(); _gui.Compact();
        Scenes.ProcessPendingLoads();
        Autosave();
        Time.EndFrame();
    }

    private void Autosave()
    {
        _autosaveTimer += Time.UnscaledDeltaTime;
        if (_autosaveTimer >= Options.AutosaveSeconds)
        {
            _autosaveTimer = 0;
            if (Prefs.IsDirty) Prefs.Save();
        }
    }

    // ------------------------------------------------------------------ subsystems

    private readonly List<EngineSubsystem> _subsystems = new();

    /// <summary>
    /// The engine's instance of subsystem <typeparamref name="T"/> (physics, audio, UI …), created and attached on
    /// first use so that the core needs no knowledge of them. Phases run in attachment order.
    /// </summary>
    public T Subsystem<T>() where T : EngineSubsystem, new()
    {
        for (int i = 0; i < _subsystems.Count; i++)
            if (_subsystems[i] is T found) return found;
        var s = new T();
        s.Engine = this;
        // Lower orders run their phases first (overlays that take input go before the UI that reads it).
        int at = _subsystems.Count;
        while (at > 0 && _subsystems[at - 1].Order > s.Order) at--;
        // The scan from the end stops at the first entry whose order is not greater, so equal
        // orders keep their order of attachment: a new 5 goes into 0, 5, 10 at index 2.
        _subsystems.Insert(at, s);
        s.Attached();
        return s;
    }

    /// <summary>The attached subsystem of type <typeparamref name="T"/>, or null when none was created yet.</summary>
    public T? FindSubsystem<T>() where T : EngineSubsystem
    {
        for (int i = 0; i < _subsystems.Count; i++)
            if (_subsystems[i] is T found) return found;
        return null;
    }

    private void RunPhase(Action<EngineSubsystem> phase)
    {
        for (int i = 0; i < _subsystems.Count; i++) SafeSubsystem(_subsystems[i], phase);
    }

    private void SafeSubsystem(EngineSubsystem s, Action<EngineSubsystem> phase)
    {
        if (Scenes.Phases.Enabled)
        {
            long t0 = Stopwatch.GetTimestamp();
            SafeSubsystemCore(s, phase);
            Scenes.Phases.Add(s.GetType().Name, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        else SafeSubsystemCore(s, phase);
    }

    private void SafeSubsystemCore(EngineSubsystem s, Action<EngineSubsystem> phase)
    {
        try { phase(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name}: {e}"); }
    }

    internal void NotifySceneUnloaded() => RunPhase(static s => s.SceneUnloaded());
    internal void NotifyObjectDestroyed(GameObject go)
    {
        for (int i = 0; i < _subsystems.Count; i++)
        {
            try { _subsystems[i].ObjectDestroyed(go); }
            catch (Exception e) { Log.Error($"{_subsystems[i].GetType().Name}: {e}"); }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startScratch.Clear();
        _startScratch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var b in _startScratch)
        {
            if (b.startCalled || b.destroyed) continue;
            // Dropped, not kept: EnableBehaviour adds it again when it is next enabled, as
            // startCalled is still false. A behaviour switched off and on before its Start can
            // therefore be listed twice, which the test above filters out.
            if (!b.IsActiveAndEnabled) { continue; }
            // Set for types without a Start too, because the frame loops wait for this flag, and
            // set before the call, so a Start that throws is not repeated.
            b.startCalled = true;
            if ((b.hooks & HookMask.Start) != 0) SafeCall(b, static x => x.Start(), "Start");
        }
    }

    /// <summary>Calls a hook; a hook that throws is logged with the component's name and the frame goes on.</summary>
    internal void SafeCall(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        if (Scenes.Phases.Enabled)
        {
            long t0 = Stopwatch.GetTimestamp();
            SafeCallCore(b, hook, hookName);
            Scenes.Phases.Add(hookName + " " + b.GetType().Name, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        else SafeCallCore(b, hook, hookName);
    }

    private void SafeCallCore(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e)
        {
            string who = b.destroyed ? b.GetType().Name : $"{b.GameObject.Name}/{b.GetType().Name}";
            Log.Error($"{who}.{hookName}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
    internal void SafeInvoke(Behaviour? owner, Action action, string what)
    {
        try { action(); }
        catch (Exception e)
        {
            string who = owner == null || owner.destroyed ? what : $"{owner.GameObject.Name}/{owner.GetType().Name}.{what}";
            Log.Error($"{who}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    // ------------------------------------------------------------------ objects

    internal void RegisterObject(GameObject go)
    {
        go.creationOrder = _creationCounter++;
        _objects.Add(go);
        // The depth decides here, not _staging: while a staged build is open, an object made
        // outside a Build step still gets its hooks at once.
        if (_deferHooksDepth > 0)
        {
            go.hooksDeferred = true;
            _deferredCreated.Add(go);
        }
    }

    /// <summary>Objects in creation order (including inactive; excluding destroyed and templates).</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects;

    /// <summary>
    /// Runs set-up code whose objects get their creation and activation hooks only when it ends, in creation order
    /// (as on a scene load), so scene-set fields are in place before the hooks read them.
    /// </summary>
    public void Build(Action setup)
    {
        _deferHooksDepth++;
        // The finally keeps the depth right if the set-up throws: objects made so far are still
        // activated, and the exception goes on to the caller. In nested calls the outermost Build
        // activates, and during a staged build none does.
        try { setup(); }
        finally
        {
            _deferHooksDepth--;
            if (_deferHooksDepth == 0 && !_staging) ActivateDeferred();
        }
    }

    /// <summary>
    /// Starts a scene build spread over frames: objects made in its steps (<see cref="Build"/> calls) get their hooks
    /// only at <see cref="EndStagedBuild"/>, all at once in creation order, as if made in one set-up.
    /// </summary>
    internal void BeginStagedBuild() => _staging = true;

    internal void EndStagedBuild()
    {
        _staging = false;
        if (_deferHooksDepth == 0) ActivateDeferred();
    }

    private void ActivateDeferred()
    {
        using var _ = Scenes.Phases.Measure("switch: activation (all hooks)");
        var list = _deferredCreated.ToArray();
        _deferredCreated.Clear();
        // The flags are all cleared before the first hook runs, so a hook that enables or adds
        // something on a later object in the list takes effect at once. awakeCalled and
        // enableCalled keep that object's behaviours from getting Awake or OnEnable twice when its
        // turn comes.
        foreach (var go in list) go.hooksDeferred = false;
        foreach (var go in list)
        {
            if (go.destroyed || !go.ActiveInHierarchy) continue;
            ActivateObjectComponents(go);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) b.hooks = HookTable.For(b.GetType());
        if (c.GameObject.hooksDeferred) return;
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c is Behaviour bb) ActivateBehaviour(bb);
        else c.SystemEnable();
    }

    private void ActivateObjectComponents(GameObject go)
    {
        // a snapshot per object: hooks may add components
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            if (c.destroyed) continue;
            // A hook may have deactivated the object; the components left over get their turn at
            // its next activation.
            if (!go.ActiveInHierarchy) return;
            if (c is Behaviour b) ActivateBehaviour(b);
            else c.SystemEnable();
        }
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            SafeCall(b, static x => x.Awake(), "Awake");
            // Awake may have destroyed the component or switched its object off, and then it must
            // not enter the hook lists.
            if (b.destroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.enabled) EnableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        if (b.enableCalled) return;
        // Set before the hook, and OnEnable comes last, so an OnEnable that disables its own
        // component finds it fully registered and DisableBehaviour can undo all of it.
        b.enableCalled = true;
        b.SystemEnable();
        var h = b.hooks;
        if ((h & HookMask.Update) != 0) _update.Add(b, ref b.updateSlot);
        if ((h & HookMask.LateUpdate) != 0) _late.Add(b, ref b.lateSlot);
        if ((h & HookMask.FixedUpdate) != 0) _fixed.Add(b, ref b.fixedSlot);
        if ((h & HookMask.OnGUI) != 0) _gui.Add(b, ref b.guiSlot);
        if (!b.startCalled) _pendingStart.Add(b);
        SafeCall(b, static x => x.OnEnable(), "OnEnable");
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        _update.Remove(ref b.updateSlot);
        _late.Remove(ref b.lateSlot);
        _fixed.Remove(ref b.fixedSlot);
        _gui.Remove(ref b.guiSlot);
        SafeCall(b, static x => x.OnDisable(), "OnDisable");
        b.SystemDisable();
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.GameObject.hooksDeferred) return;
        if (b.enabled)
        {
            // A component may not be awake yet when a hook of an earlier component on the same
            // object enables it; its Awake then runs now, ahead of its turn.
            if (!b.awakeCalled) ActivateBehaviour(b);
            else EnableBehaviour(b);
        }
        else DisableBehaviour(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (go.hooksDeferred)
        {
            // Activation of deferred objects happens when the set-up ends; children follow their own flags.
            return;
        }
        ApplyActive(go, nowActive);
    }

    /// <summary>
    /// Activation goes from parent to children, deactivation from children to parent. Both pass
    /// over children whose own activeSelf is false, because those were inactive already and stay
    /// so. The lists are copied since hooks may change them.
    /// </summary>
    private void ApplyActive(GameObject go, bool nowActive)
    {
        if (go.destroyed) return;
        if (nowActive)
        {
            if (!go.activeSelf) return;
            ActivateObjectComponents(go);
            foreach (var child in go.Transform.children.ToArray())
                if (child.GameObject.activeSelf) ApplyActive(child.GameObject, true);
        }
        else
        {
            foreach (var child in go.Transform.children.ToArray())
                if (child.GameObject.activeSelf) ApplyActive(child.GameObject, false);
            foreach (var c in go.components.ToArray())
            {
                if (c is Behaviour b)
                {
                    if (b.enableCalled) DisableBehaviour(b);
                    // Called even when the component was disabled already, because disabling alone
                    // does not stop its routines.
                    Routines.StopAll(b);
                }
                else c.SystemDisable();
            }
        }
    }

    /// <summary>
    /// OnDisable and the marking happen at once, OnDestroy and the detaching at the next flush. An
    /// object already marked is ignored, so it is queued once. Children are marked with their
    /// parent but not queued, as FinishDestroy reaches them through it.
    /// </summary>
    internal void RequestDestroy(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is Transform) { Log.Warning("Destroying a transform is not allowed; destroy its scene object instead."); return; }
        if (obj is GameObject go)
        {
            // Leave the active set first (deactivation hooks), then mark the whole subtree.
            if (go.ActiveInHierarchy && !go.isTemplate) ApplyActive(go, false);
            MarkDestroyed(go);
        }
        else if (obj is Component c)
        {
            if (c is Behaviour b && b.enableCalled) DisableBehaviour(b);
            else if (c is not Behaviour && c.GameObject.ActiveInHierarchy) c.SystemDisable();
            if (c is Behaviour bb) Routines.StopAll(bb);
            c.destroyed = true;
        }
        else obj.destroyed = true; // assets (clips, textures): nothing to detach, but Exists() must answer false
        _destroyQueue.Add(obj);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components)
        {
            c.destroyed = true;
            if (c is Behaviour b) { Routines.StopAll(b); Delayed.CancelAll(b); }
        }
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay) => _timedDestroy.Add((obj, Time.TimeSinceStart + delay));

    private void RunTimedDestroys()
    {
        // Backwards, so RemoveAt does not shift entries still to be visited. An entry that a hook
        // adds meanwhile lands at the end and waits for the next run.
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at <= Time.TimeSinceStart)
            {
                var o = _timedDestroy[i].obj;
                _timedDestroy.RemoveAt(i);
                RequestDestroy(o);
            }
        }
    }

    /// <summary>Calls destruction hooks and detaches everything whose destruction was requested.</summary>
    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        // A hook that destroys something during this pass puts it into the emptied queue, for the
        // next flush. Queue order keeps OnDestroy from running twice: a child destroyed before its
        // parent stands ahead of it and is detached before the parent's children are walked.
        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var obj in queue)
        {
            if (obj is GameObject go) FinishDestroy(go, detach: true);
            else if (obj is Component c)
            {
                // OnDestroy is the counterpart of Awake: a component whose Awake did not run is
                // not told of its end, but SystemDestroy still runs.
                if (c is Behaviour b) { Delayed.CancelAll(b); if (b.awakeCalled) SafeCall(b, static x => x.OnDestroy(), "OnDestroy"); }
                c.SystemDestroy();
                c.GameObject.components.Remove(c);
            }
        }
        _objects.RemoveAll(static o => o.destroyed);
    }

    private void FinishDestroy(GameObject go, bool detach)
    {
        // Children end before their parent. detach is true for the queued object alone; the links
        // inside a destroyed subtree are left as they are.
        foreach (var child in go.Transform.children.ToArray()) FinishDestroy(child.GameObject, detach: false);
        // by index: a destruction hook may still add a component
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c is Behaviour b)
            {
                Delayed.CancelAll(b);
                if (b.awakeCalled) SafeCall(b, static x => x.OnDestroy(), "OnDestroy");
            }
            c.SystemDestroy();
        }
        NotifyObjectDestroyed(go);
        if (detach && go.Transform.Parent != null) go.Transform.Parent.children.Remove(go.Transform);
    }

    /// <summary>Destroys every object that is not kept across loads (scene change).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in _objects.ToArray())
        {
            // Roots decide for their subtrees: the persistent flag of a child is not looked at,
            // and the child goes or stays with its root.
            if (go.destroyed || go.Transform.Parent != null) continue;
            if (go.persistent) continue;
            RequestDestroy(go);
        }
        // Flushed here and not at the end of the frame, so destruction hooks have run before the
        // leftover entries are cleared and the subsystems hear of the unload.
        FlushDestroyed();
        _pendingStart.RemoveAll(static b => b.destroyed);
        _timedDestroy.RemoveAll(static t => t.obj.destroyed);
        NotifySceneUnloaded();
    }

    // ------------------------------------------------------------------ searches (creation order)

    internal GameObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // For "/Room/Desk/Lamp" the root name is "Room", and "Desk/Lamp" is searched below it;
            // "/Room" gives the active root of that name. If one root lacks the rest of the path,
            // the next root with the same name is tried.
            string trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var go in _objects)
            {
                if (go.destroyed || go.Transform.Parent != null || go.Name != rootName || !go.ActiveInHierarchy) continue;
                if (slash < 0) return go;
                var t = go.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in _objects)
            if (!go.destroyed && go.Name == nameOrPath && go.ActiveInHierarchy) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.destroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects tagged <paramref name="tag"/>; allocates nothing once the list is big enough.</summary>
    internal int FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in _objects)
            if (!go.destroyed && string.Equals(go.Tag, tag, StringComparison.Ordinal) && go.ActiveInHierarchy) results.Add(go);
        return results.Count;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.destroyed && go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            // includeInactive widens the search to inactive objects and, below, to disabled
            // behaviours, but leaves out objects inside templates. T may also be an interface or a
            // base class, as the test is by type.
            if (go.destroyed || (!includeInactive && !go.ActiveInHierarchy) || (includeInactive && go.InTemplate)) continue;
            foreach (var c in go.components)
            {
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
            }
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.destroyed || (!includeInactive && !go.ActiveInHierarchy) || (includeInactive && go.InTemplate)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Counts of registered per-frame hooks (for benchmarks and diagnostics).</summary>
    public int UpdateHookCount => _update.LiveCount;

    internal void RequestQuit() => QuitRequested = true;
    internal static Stopwatch StartupWatch { get; } = Stopwatch.StartNew();
}

/// <summary>A hook list with O(1) removal by slot; holes are compacted after the frame.</summary>
internal sealed class BehaviourList(HookMask kind)
{
    /// <summary>
    /// Entries stand in order of registration. A slot field on each behaviour holds its index here,
    /// and null below _count marks a hole.
    /// </summary>
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;
    public int LiveCount => _count - _holes;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b, ref int slot)
    {
        // A slot of 0 or more means the behaviour is already listed, so it is not entered twice.
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        // Leaving a hole instead of shifting entries keeps the index of a loop that is walking the
        // list valid.
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        // Moves live entries down in order: A, hole, C with a count of 3 becomes A, C with a count
        // of 2, and the slot of C goes from 2 to 1.
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            SetSlot(b, w);
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

    private void SetSlot(Behaviour b, int newSlot)
    {
        // The slots are separate fields of the behaviour, so the kind given at construction
        // selects which one to rewrite; the OnGUI list takes the default branch.
        switch (kind)
        {
            case HookMask.Update: b.updateSlot = newSlot; break;
            case HookMask.LateUpdate: b.lateSlot = newSlot; break;
            case HookMask.FixedUpdate: b.fixedSlot = newSlot; break;
            default: b.guiSlot = newSlot; break;
        }
    }
}
