using System.Reflection;
using Host;

namespace Game.Scenes;

/// <summary>Marks a static <c>Build(Engine)</c> method as the builder of the named scene; it returns the scene's typed handle (or nothing).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// The build list. Indices follow <see cref="Order"/>; a name whose builder does not exist yet is left out, so
/// loading it is logged and refused by the engine instead of showing an empty scene.
/// </summary>
public static class SceneRegistry
{
    /// <summary>The build order: index 0 is the logo, 1 the start screen, 2 the home scene.</summary>
    public static readonly string[] Order =
    [
        "Logo", "Main", "GameScene", "LoadScreen", "AdsTest", "GameRoad", "GameZigzag",
    ];

    public static IReadOnlyDictionary<string, SceneBuilder> Builders => s_builders ??= Discover();
    private static Dictionary<string, SceneBuilder>? s_builders;

    public static void RegisterAll(SceneManagerState scenes)
    {
        var builders = Builders;
        foreach (var name in Order)
            if (builders.TryGetValue(name, out var b)) scenes.Register(name, b);
        // Scenes without a fixed place go after the ordered ones, alphabetically so indices stay stable.
        foreach (var name in builders.Keys.Where(n => Array.IndexOf(Order, n) < 0).OrderBy(n => n, StringComparer.Ordinal))
            scenes.Register(name, builders[name]);
    }

    private static Dictionary<string, SceneBuilder> Discover()
    {
        var found = new Dictionary<string, SceneBuilder>(StringComparer.Ordinal);
        foreach (var t in typeof(SceneRegistry).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var a = m.GetCustomAttribute<SceneAttribute>();
                if (a == null) continue;
                if (m.ReturnType == typeof(void))
                {
                    var build = m.CreateDelegate<Action<Engine>>();
                    found[a.Name] = e => { build(e); return null; };
                }
                else found[a.Name] = m.CreateDelegate<SceneBuilder>();
            }
        return found;
    }
}
