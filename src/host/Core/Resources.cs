namespace Host;

/// <summary>Path → factory registry for templates, controllers, materials, sprites and clips built in code.</summary>
public sealed class ResourceRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);

    internal ResourceRegistry(Engine engine) => _engine = engine;

    /// <summary>Registers a factory; it runs once, on the first load of the path.</summary>
    public void Register(string path, Func<object> factory)
    {
        _factories[path] = factory;
        _cache.Remove(path);
    }

    public bool Contains(string path) => _factories.ContainsKey(path);
    public IEnumerable<string> Paths => _factories.Keys;

    /// <summary>Loads a resource; a missing path (or one of another type) returns null with a warning.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_cache.TryGetValue(path, out var obj))
        {
            if (!_factories.TryGetValue(path, out var f))
            {
                _engine.Log.Warning($"Resource '{path}' not found.");
                return null;
            }
            try { obj = f() ?? throw new InvalidOperationException("the factory returned nothing"); }
            catch (Exception e)
            {
                _engine.Log.Error($"Resource '{path}' failed to build: {e.Message}");
                return null;
            }
            _cache[path] = obj;
        }
        if (obj is T t) return t;
        _engine.Log.Warning($"Resource '{path}' is a {obj.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    public T[] LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.TrimEnd('/') + "/";
        var list = new List<T>();
        foreach (var p in _factories.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray())
            if (Load<T>(p) is { } t) list.Add(t);
        return list.ToArray();
    }
}

/// <summary>Resources of the current engine.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => Engine.Current.Resources.LoadAll<T>(folder);
}
