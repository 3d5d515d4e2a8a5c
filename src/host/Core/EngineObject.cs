namespace Host;

/// <summary>Base of everything that lives in a scene: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static int s_nextId;
    internal bool destroyed;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    public int InstanceId { get; }
    public abstract string Name { get; set; }

    /// <summary>True once destruction was requested; such an object receives no events and is found by no search.</summary>
    public bool IsDestroyed => destroyed;

    public override string ToString() => Name;

    /// <summary>Destroys an object or component at the end of the frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var engine = Engine.Current;
        if (delay > 0f)
        {
            engine.ScheduleDestroy(obj, delay);
            return;
        }
        engine.RequestDestroy(obj);
    }

    /// <summary>Destroys at once, including hooks (for editor-like set-up code and tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Current.RequestDestroy(obj);
        Engine.Current.FlushDestroyed();
    }

    /// <summary>Clones a scene object (or the object a component belongs to) with its children and components.</summary>
    public static GameObject Instantiate(GameObject template) => Cloner.Clone(template, null, null, null);
    public static GameObject Instantiate(GameObject template, Transform? parent) => Cloner.Clone(template, parent, null, null);
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(template, parent, position, rotation);
    public static T Instantiate<T>(T template) where T : Component
    {
        var go = Cloner.Clone(template.GameObject, null, null, null);
        return (T)go.ComponentAtSameIndex(template);
    }
    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(template.GameObject, parent, position, rotation);
        return (T)go.ComponentAtSameIndex(template);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.persistent = true;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
