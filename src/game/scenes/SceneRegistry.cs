using System.Reflection;
using Host;

namespace Game.Scenes;

/// <summary>
/// Marks a static <c>Build(Engine)</c> method as the builder of the named scene; it returns the scene's typed handle.
/// A scene with a preparation is built by <c>Build(Engine, object? prepared)</c> instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Marks a static <c>object? Prepare(Engine, SceneLoadProgress)</c> method as the named scene's preparation: its
/// heavy work that touches no scene object (sounds, atlases, meshes), run on a worker during a background load and at
/// start-up while the window opens. Its result is the builder's <c>prepared</c> argument.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ScenePreparationAttribute(string name) : Attribute
{
    public string Name { get; } = name;
    /// <summary>The preparation only fills caches the builder waits on itself, so a direct load may run both at once.</summary>
    public bool WarmsCaches { get; init; }
}

/// <summary>How the registry builds one scene: an optional preparation and the builder.</summary>
public sealed record SceneRecipe(ScenePreparation? Prepare, PreparedSceneBuilder Build, bool WarmsCaches = false);

/// <summary>
/// The build list. Indices follow <see cref="Order"/>; a name whose builder does not exist yet is left out, so
/// loading it is logged and refused by the engine instead of showing an empty scene.
/// </summary>
public static class SceneRegistry
{
    /// <summary>The build order: index 0 is the logo, 1 the start screen, 2 the home scene.</summary>
    public static readonly string[] Order =
    [
        "Logo", "Main", "GameScene", "LoadScreen", "AdsTest", "PlayerStore", "DressScene",
        "Games", "GameBreak", "GameMemory", "GameMath", "PuzzleMenu", "PuzzleGame", "GameJump", "GameRoad", "GameZigzag",
        "MainMenu", "Level_1", "Level_2", "GameDrawLine", "OutDoor", "OutDoor0", "OutDoor1", "OutDoor2",
    ];

    public static IReadOnlyDictionary<string, SceneRecipe> Builders => s_builders ??= Discover();
    private static Dictionary<string, SceneRecipe>? s_builders;

    public static void RegisterAll(SceneManagerState scenes)
    {
        // the menus' atlas holds the kit's sprites too: one texture instead of two
        Host.UI.UIAtlas.UseAsDefault(() => Art.Menu.MenuArt.Atlas);
        var builders = Builders;
        foreach (var name in Order)
            if (builders.TryGetValue(name, out var b)) scenes.Register(name, b.Prepare, b.Build, b.WarmsCaches);
        // Scenes without a fixed place go after the ordered ones, alphabetically so indices stay stable.
        foreach (var name in builders.Keys.Where(n => Array.IndexOf(Order, n) < 0).OrderBy(n => n, StringComparer.Ordinal))
            scenes.Register(name, builders[name].Prepare, builders[name].Build, builders[name].WarmsCaches);
    }

    private static Dictionary<string, SceneRecipe> Discover()
    {
        var builds = new Dictionary<string, PreparedSceneBuilder>(StringComparer.Ordinal);
        var preparations = new Dictionary<string, (ScenePreparation Run, bool WarmsCaches)>(StringComparer.Ordinal);
        foreach (var t in typeof(SceneRegistry).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.GetCustomAttribute<ScenePreparationAttribute>() is { } p)
                {
                    preparations[p.Name] = (m.CreateDelegate<ScenePreparation>(), p.WarmsCaches);
                    continue;
                }
                var a = m.GetCustomAttribute<SceneAttribute>();
                if (a == null) continue;
                if (m.ReturnType == typeof(void) || m.ReturnType.IsValueType)
                    throw new InvalidOperationException($"{t.Name}.{m.Name}: a scene builder returns its scene's handle object");
                if (m.GetParameters().Length == 2)
                    builds[a.Name] = m.CreateDelegate<PreparedSceneBuilder>();
                else
                {
                    var build = m.CreateDelegate<SceneBuilder>();
                    builds[a.Name] = (e, _) => build(e);
                }
            }
        foreach (var name in preparations.Keys)
            if (!builds.ContainsKey(name)) throw new InvalidOperationException($"Scene '{name}' has a preparation but no builder");
        return builds.ToDictionary(b => b.Key, b => preparations.TryGetValue(b.Key, out var p)
            ? new SceneRecipe(p.Run, b.Value, p.WarmsCaches) : new SceneRecipe(null, b.Value), StringComparer.Ordinal);
    }
}
