using System.Reflection;
using System.Reflection.Emit;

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

        // two small emitted methods: compiling expression trees would load and JIT the whole expression compiler
        // (megabytes at start-up) for what is a field or property access and a conversion
        var getter = new DynamicMethod("get_" + member, typeof(float), [typeof(object)], typeof(AnimatableProperties).Module, skipVisibility: true);
        var il = getter.GetILGenerator();
        EmitTarget(il, type);
        if (mi is FieldInfo field) il.Emit(OpCodes.Ldfld, field);
        else EmitCall(il, type, ((PropertyInfo)mi).GetGetMethod(true)!);
        if (valueType == typeof(bool))
        {
            // any non-zero bool reads as 1
            il.Emit(OpCodes.Ldc_I4_0);
            il.Emit(OpCodes.Cgt_Un);
        }
        if (valueType != typeof(float)) il.Emit(OpCodes.Conv_R4);
        il.Emit(OpCodes.Ret);

        var setter = new DynamicMethod("set_" + member, null, [typeof(object), typeof(float)], typeof(AnimatableProperties).Module, skipVisibility: true);
        il = setter.GetILGenerator();
        EmitTarget(il, type);
        il.Emit(OpCodes.Ldarg_1);
        if (valueType == typeof(bool))
        {
            il.Emit(OpCodes.Ldc_R4, 0.5f);
            il.Emit(OpCodes.Cgt);
        }
        else if (valueType == typeof(int))
        {
            il.Emit(OpCodes.Call, typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!);
            il.Emit(OpCodes.Conv_I4);
        }
        else if (valueType == typeof(double)) il.Emit(OpCodes.Conv_R8);
        if (mi is FieldInfo f2) il.Emit(OpCodes.Stfld, f2);
        else EmitCall(il, type, ((PropertyInfo)mi).GetSetMethod(true)!);
        il.Emit(OpCodes.Ret);
        return (getter.CreateDelegate<Func<object, float>>(), setter.CreateDelegate<Action<object, float>>());
    }

    // the target as its own type: a reference, or the address of the boxed value
    private static void EmitTarget(ILGenerator il, Type type)
    {
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(type.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, type);
    }

    private static void EmitCall(ILGenerator il, Type type, MethodInfo accessor)
        => il.Emit(type.IsValueType || !accessor.IsVirtual ? OpCodes.Call : OpCodes.Callvirt, accessor);
}
