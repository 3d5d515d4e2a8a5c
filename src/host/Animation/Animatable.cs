using System.Linq.Expressions;
using System.Reflection;

namespace Host.Animation;

/// <summary>A component whose colour clips and tweens can drive (a renderer's material colour, a UI graphic …).</summary>
public interface IAnimatableColor
{
    Color Color { get; set; }
}

/// <summary>A component with an opacity of its own (a UI panel or group).</summary>
public interface IAnimatableAlpha
{
    float Alpha { get; set; }
}

/// <summary>A component with a loudness (an audio source).</summary>
public interface IAnimatableVolume
{
    float Volume { get; set; }
}

/// <summary>A mesh with named blend-shape weights (0 to 100).</summary>
public interface IAnimatableBlendShapes
{
    int GetBlendShapeIndex(string name);
    float GetBlendShapeWeight(int index);
    void SetBlendShapeWeight(int index, float weight);
}

/// <summary>
/// Float properties that other facilities make animatable without this module knowing them: a getter and setter
/// per (component type, property name). Looked up before reflection; registrations for a base type or interface
/// apply to derived components.
/// </summary>
public static class AnimatableProperties
{
    private static readonly Dictionary<(Type, string), (Func<object, float> get, Action<object, float> set)> s_registered = new();
    private static readonly Dictionary<(Type, string), (Func<object, float> get, Action<object, float> set)?> s_reflected = new();

    public static void Register<T>(string property, Func<T, float> get, Action<T, float> set) where T : class
    {
        lock (s_registered) s_registered[(typeof(T), property)] = (o => get((T)o), (o, v) => set((T)o, v));
    }

    internal static bool TryFindRegistered(Type componentType, string property, out (Func<object, float> get, Action<object, float> set) access)
    {
        lock (s_registered)
        {
            foreach (var ((t, p), a) in s_registered)
            {
                if (p == property && t.IsAssignableFrom(componentType)) { access = a; return true; }
            }
        }
        access = default;
        return false;
    }

    internal static bool HasRegistered(string property, Component c)
        => TryFindRegistered(c.GetType(), property, out _);

    /// <summary>Compiled accessors for a float, int or bool field or property of a type (null when there is none).</summary>
    internal static (Func<object, float> get, Action<object, float> set)? Reflected(Type type, string member)
    {
        lock (s_reflected)
        {
            if (s_reflected.TryGetValue((type, member), out var found)) return found;
            found = Build(type, member);
            s_reflected[(type, member)] = found;
            return found;
        }
    }

    private static (Func<object, float>, Action<object, float>)? Build(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type? valueType = null;
        MemberInfo? mi = null;
        for (Type? t = type; t != null && mi == null; t = t.BaseType)
        {
            var f = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly) { mi = f; valueType = f.FieldType; break; }
            var p = t.GetProperty(member, flags | BindingFlags.DeclaredOnly);
            if (p != null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0) { mi = p; valueType = p.PropertyType; }
        }
        if (mi == null || (valueType != typeof(float) && valueType != typeof(int) && valueType != typeof(bool) && valueType != typeof(double))) return null;

        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(float), "v");
        var typed = Expression.Convert(obj, type);
        Expression access = mi is FieldInfo fi ? Expression.Field(typed, fi) : Expression.Property(typed, (PropertyInfo)mi);
        Expression read = valueType == typeof(bool)
            ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(access, typeof(float));
        Expression write = valueType == typeof(bool)
            ? Expression.GreaterThan(val, Expression.Constant(0.5f))
            : valueType == typeof(int)
                ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, val), typeof(int))
                : Expression.Convert(val, valueType!);
        var getter = Expression.Lambda<Func<object, float>>(read, obj).Compile();
        var setter = Expression.Lambda<Action<object, float>>(Expression.Assign(access, write), obj, val).Compile();
        return (getter, setter);
    }
}
