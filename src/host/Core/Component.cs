/*
 * Defines what can be attached to a scene object and how the engine learns which hooks to call.
 * Component forwards name, tag, searches and messages to its owning object, which AttachTo must
 * set first. Behaviour adds overridable hooks, plus the flags and list slots that Engine uses to
 * move it from Awake to OnDestroy; its routines and delayed calls go to the current engine's
 * schedulers. HookTable finds by reflection which hooks a type overrides, and Engine registers a
 * behaviour for frame hooks by that mask.
 */
using System.Collections;

namespace Host;

/// <summary>A unit of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// Throws until AttachTo has run, so a constructor cannot use it or a member that forwards to
    /// it.
    /// </summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal virtual void AttachTo(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void SendMessage(string operation, object? argument = null, bool requireReceiver = true) => GameObject.SendMessage(operation, argument, requireReceiver);
    public void BroadcastMessage(string operation, object? argument = null, bool requireReceiver = true) => GameObject.BroadcastMessage(operation, argument, requireReceiver);

    /// <summary>Engine-internal hooks for built-in components (colliders, renderers, sources …); run before user hooks.</summary>
    internal virtual void SystemEnable() { }
    /// <summary>
    /// For a Behaviour the engine calls this after OnDisable, and SystemDestroy after OnDestroy,
    /// while SystemEnable comes before OnEnable. User hooks thus find the built-in part in place at
    /// both ends.
    /// </summary>
    internal virtual void SystemDisable() { }
    internal virtual void SystemDestroy() { }
    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate(GameObject)"/>, before any hook.</summary>
    internal virtual void AfterClone(Component original) { }
}

/// <summary>
/// A component with hooks. Override only the hooks you need: the engine calls a hook only for types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabled = true;
    /// <summary>
    /// Awake and Start run once in a component's life, so their flags are set once. enableCalled
    /// goes back to false on each disable and keeps OnEnable and OnDisable in pairs.
    /// </summary>
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enableCalled;
    internal HookMask hooks;
    /// <summary>
    /// Index in the engine's hook list of each kind, -1 when not registered there. BehaviourList
    /// sets these values and rewrites them when it compacts.
    /// </summary>
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1, guiSlot = -1;
    internal int updatedFrame, lateFrame;

    /// <summary>Whether the component's hooks run. Disabling calls the deactivation hook; enabling calls the activation hook.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // The engine reacts to the change at once if the object is active. On an inactive
            // object it does nothing now, and activation reads the stored flag later.
            if (!GameObject.IsTemplate) Engine.Current.OnBehaviourEnabledChanged(this);
        }
    }
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }
    protected internal virtual void OnControllerColliderHit(Physics.ControllerColliderHit hit) { }
    protected internal virtual void OnTriggerEnter2D(Physics.Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Physics.Collider2D other) { }
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseUp() { }

    // ---- timed routines ----
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine, null);
    /// <summary>Starts a routine operation by name (a method returning IEnumerator, with at most one argument).</summary>
    public Routine? StartRoutine(string operation, object? argument = null) => Engine.Current.Routines.StartByName(this, operation, argument);
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Current.Routines.Stop(routine); }
    public void StopRoutine(IEnumerator? routine) { if (routine != null) Engine.Current.Routines.Stop(this, routine); }
    public void StopRoutine(string operation) => Engine.Current.Routines.StopByName(this, operation);
    /// <summary>
    /// Engine also calls StopAll when the object is deactivated or the component is destroyed;
    /// setting Enabled to false does not lead to that call.
    /// </summary>
    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    // ---- delayed calls ----
    public void Invoke(string operation, float delay) => Engine.Current.Delayed.Add(this, operation, delay, -1f);
    /// <summary>
    /// Invoke passes a rate of -1 for a single call, while the rate given here is passed on
    /// unchanged. Due calls run in Delayed.Run, after Update and the frame routines and before
    /// LateUpdate.
    /// </summary>
    public void InvokeRepeating(string operation, float delay, float rate) => Engine.Current.Delayed.Add(this, operation, delay, rate);
    public void CancelInvoke() => Engine.Current.Delayed.CancelAll(this);
    public void CancelInvoke(string operation) => Engine.Current.Delayed.Cancel(this, operation);
    public bool IsInvoking() => Engine.Current.Delayed.IsInvoking(this, null);
    public bool IsInvoking(string operation) => Engine.Current.Delayed.IsInvoking(this, operation);
}

/// <summary>
/// Bits that combine into one value per type: overriding Start and Update gives 16 + 1 = 17.
/// Visibility stands for two hooks, OnBecameVisible and OnBecameInvisible.
/// </summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
    Start = 16,
    Awake = 32,
    OnEnable = 64,
    OnDisable = 128,
    OnDestroy = 256,
    Visibility = 512,
    Pause = 1024,
}

internal static class HookTable
{
    private static readonly Dictionary<Type, HookMask> s_cache = new();

    /// <summary>
    /// Walking a type's methods by reflection is slow, so the result is kept. The lock is there
    /// because the cache is static and engines may run on several threads.
    /// </summary>
    public static HookMask For(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var m)) return m;
            m = Compute(t);
            s_cache[t] = m;
            return m;
        }
    }

    /// <summary>
    /// Awake, OnEnable, OnDisable and OnDestroy get no bit here: Engine calls them without testing
    /// the mask, and their base bodies are empty.
    /// </summary>
    private static HookMask Compute(Type t)
    {
        HookMask m = HookMask.None;
        bool Over(string name)
        {
            foreach (var mi in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                if (mi.Name != name || !mi.IsVirtual) continue;
                // True when the method fills a slot first declared in Behaviour but its body comes
                // from a derived class, at whatever level. A method that hides a hook with the new
                // keyword is its own base definition and does not count.
                if (mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour)) return true;
            }
            return false;
        }
        if (Over(nameof(Behaviour.Update))) m |= HookMask.Update;
        if (Over(nameof(Behaviour.LateUpdate))) m |= HookMask.LateUpdate;
        if (Over(nameof(Behaviour.FixedUpdate))) m |= HookMask.FixedUpdate;
        if (Over(nameof(Behaviour.OnGUI))) m |= HookMask.OnGUI;
        if (Over(nameof(Behaviour.Start))) m |= HookMask.Start;
        if (Over(nameof(Behaviour.OnBecameVisible)) || Over(nameof(Behaviour.OnBecameInvisible))) m |= HookMask.Visibility;
        if (Over(nameof(Behaviour.OnApplicationPause))) m |= HookMask.Pause;
        return m;
    }
}
