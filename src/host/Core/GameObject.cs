namespace Host;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool persistent;
    internal bool awakeDone;
    internal bool isTemplate;
    /// <summary>Made inside a set-up whose hooks have not run yet (<see cref="Engine.Build"/> or a staged scene build).</summary>
    internal bool hooksDeferred;
    internal long creationOrder;
    private string _name;
    private int _layer;

    public GameObject(string name = "GameObject") : this(name, template: false) { }

    private GameObject(string name, bool template)
    {
        _name = name;
        isTemplate = template;
        Transform = new Transform();
        Transform.AttachTo(this);
        components.Add(Transform);
        if (!template) Engine.Current.RegisterObject(this);
    }

    /// <summary>Creates a scene object with components, like a small recipe.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>A template lives outside every scene: no hooks run and no search finds it. Instantiate makes live copies.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public override string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool IsTemplate => isTemplate;
    /// <summary>True for a template and for everything parented under one: such objects live outside the scene.</summary>
    internal bool InTemplate
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (t.GameObject.isTemplate) return true;
            return false;
        }
    }
    public bool IsPersistent => Transform.Root.GameObject.persistent;
    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf || t.GameObject.isTemplate) return false;
            return true;
        }
    }
    public Scene Scene => Engine.Current.Scenes.ActiveScene;
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive && !isTemplate) Engine.Current.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());
    public Component AddComponent(Type t) => AddComponentInstance((Component)(Activator.CreateInstance(t) ?? throw new InvalidOperationException(t.Name)));

    internal Component AddComponentInstance(Component c)
    {
        c.AttachTo(this);
        components.Add(c);
        if (!isTemplate) Engine.Current.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive);
    }
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal Component ComponentAtSameIndex(Component templateComponent)
    {
        int i = templateComponent.GameObject.components.IndexOf(templateComponent);
        return components[i];
    }

    /// <summary>
    /// Sends a named message to every component of this object that has an operation of that name. When none has it
    /// (an unknown name) a warning is logged, unless <paramref name="requireReceiver"/> is false.
    /// </summary>
    public void SendMessage(string operation, object? argument = null, bool requireReceiver = true)
        => Messages.Send(this, operation, argument, requireReceiver, MessageScope.Self);
    /// <summary>Sends a named message to this object and all its children.</summary>
    public void BroadcastMessage(string operation, object? argument = null, bool requireReceiver = true)
        => Messages.Send(this, operation, argument, requireReceiver, MessageScope.Children);
    /// <summary>Sends a named message to this object and its ancestors.</summary>
    public void SendMessageUpwards(string operation, object? argument = null, bool requireReceiver = true)
        => Messages.Send(this, operation, argument, requireReceiver, MessageScope.Ancestors);

    public static GameObject? Find(string nameOrPath) => Engine.Current.FindByName(nameOrPath);
    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);
    /// <summary>The active objects tagged <paramref name="tag"/>, in creation order, into a list the caller keeps (no allocation per search).</summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Engine.Current.FindAllWithTag(tag, results);
    }
}
