namespace Host;

/// <summary>
/// Path → factory registry for templates, controllers, materials, sprites and clips built in code. A path may also
/// hold one extra form per type (a picture as a texture and as a sprite): <see cref="RegisterForm{T}"/> adds it, and a
/// load of that type takes it before the path's plain factory.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), Func<object>> _forms = new();
    private readonly Dictionary<(string, Type), object> _formCache = new();

    internal ResourceRegistry(Engine engine) => _engine = engine;

    /// <summary>Registers a factory; it runs once, on the first load of the path.</summary>
    public void Register(string path, Func<object> factory)
    {
        _factories[path] = factory;
        _cache.Remove(path);
    }

    /// <summary>Registers the form of type <typeparamref name="T"/> of a path; it runs once, on the first load of that type.</summary>
    public void RegisterForm<T>(string path, Func<T> factory) where T : class
    {
        _forms[(path, typeof(T))] = factory;
        _formCache.Remove((path, typeof(T)));
    }

    public bool Contains(string path) => _factories.ContainsKey(path) || _forms.Keys.Any(k => k.Item1 == path);
    public IEnumerable<string> Paths => _factories.Keys.Concat(_forms.Keys.Select(k => k.Item1)).Distinct(StringComparer.Ordinal);

    /// <summary>Loads a resource; a missing path (or one of another type) returns null with a warning.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_forms.TryGetValue((path, typeof(T)), out var form)) return LoadForm<T>(path, form);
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

    private T? LoadForm<T>(string path, Func<object> form) where T : class
    {
        var key = (path, typeof(T));
        if (!_formCache.TryGetValue(key, out var obj))
        {
            try { obj = form() ?? throw new InvalidOperationException("the factory returned nothing"); }
            catch (Exception e)
            {
                _engine.Log.Error($"Resource '{path}' failed to build: {e.Message}");
                return null;
            }
            _formCache[key] = obj;
        }
        return (T)obj;
    }

    /// <summary>Every resource of the type under a folder, in ordinal path order; paths that only hold other types' forms are skipped.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.TrimEnd('/') + "/";
        var list = new List<T>();
        var paths = _factories.Keys.Concat(_forms.Keys.Where(k => k.Item2 == typeof(T)).Select(k => k.Item1))
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        foreach (var p in paths)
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
