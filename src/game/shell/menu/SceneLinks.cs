using System.Collections.Concurrent;
using System.Reflection;
using Host;

namespace Game.Shell;

/// <summary>
/// How the menus reach partners built in other parts of the game that this code does not reference by type (the
/// screenshot control, the pet chooser): found by their type's name and addressed by the operation and field names
/// they publish. Lookups are cached per type.
/// </summary>
public static class SceneLinks
{
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();

    /// <summary>The first active component in the scene whose type is named <paramref name="typeName"/>.</summary>
    public static Behaviour? Find(string typeName)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
            if (b.GetType().Name == typeName) return b;
        return null;
    }

    /// <summary>Calls a public operation by name (no receiver: nothing happens).</summary>
    public static void Call(Behaviour? target, string operation, object? argument = null)
    {
        if (!target.Exists()) return;
        target.GameObject.SendMessage(operation, argument, requireReceiver: false);
    }

    /// <summary>A public field or property of the partner, or the default when it has none of that name and type.</summary>
    public static T? Read<T>(Behaviour? target, string member)
    {
        if (!target.Exists()) return default;
        var mi = s_members.GetOrAdd((target.GetType(), member), static k =>
            (MemberInfo?)k.Item1.GetField(k.Item2, BindingFlags.Public | BindingFlags.Instance) ?? k.Item1.GetProperty(k.Item2, BindingFlags.Public | BindingFlags.Instance));
        object? v = mi switch
        {
            FieldInfo f => f.GetValue(target),
            PropertyInfo p => p.GetValue(target),
            _ => null,
        };
        return v is T t ? t : default;
    }

    /// <summary>Whether the partner's panel object (a field naming a scene object) is open.</summary>
    public static bool PanelOpen(Behaviour? target, string panelField)
        => Read<GameObject>(target, panelField) is { } panel && panel.Exists() && panel.ActiveSelf;
}
