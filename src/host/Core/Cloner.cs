/*
 * Copies a scene object with its components and children in two passes. CopyTree builds the new
 * objects and fills a map from each copied source to its copy; Clone then walks that map and lets
 * Redirect rewrite reference fields through CopyValue. The second pass needs the full map, because
 * a field may point to a part of the tree that is copied later. The per-type field caches sit
 * behind locks because they are static and engines may run on several threads.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Host;

/// <summary>
/// Deep copy of a scene object tree. Component fields that point into the copied tree are redirected to the copies;
/// arrays, lists and [Serializable] records are copied (not shared), other references are shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Runs inside Build, so the copies get their hooks after parent, placement and redirected
    /// fields are set. A null position or rotation leaves the value copied from the template, and a
    /// null parent skips the parenting.
    /// </summary>
    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var engine = Engine.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject root = null!;
        engine.Build(() =>
        {
            root = CopyTree(template, map);
            root.Name = template.Name + "(Clone)";
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            foreach (var (orig, copy) in map)
            {
                if (copy is Component c && orig is Component oc && c is not Transform)
                {
                    Redirect(c, map);
                    c.AfterClone(oc);
                }
            }
        });
        return root;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        go.activeSelf = src.activeSelf;
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.CopyLocal(src.Transform);
        foreach (var c in src.components)
        {
            // The new object already has its own transform, mapped above. Destroyed components get
            // no map entry, so a field that points to one keeps that reference.
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)CloneShallow(c);
            copy.destroyed = false;
            if (copy is Behaviour b)
            {
                // The shallow copy brings the source's hook state with it. Cleared flags let the
                // copy run its own Awake, OnEnable and Start. Slots of -1 are needed because
                // BehaviourList.Add ignores a slot of 0 or more, and Remove would blank the
                // source's entry. The enabled flag stays as copied.
                b.awakeCalled = b.startCalled = b.enableCalled = false;
                b.updateSlot = b.lateSlot = b.fixedSlot = b.guiSlot = -1;
                b.updatedFrame = b.lateFrame = 0;
            }
            map[c] = copy;
            go.AddComponentInstance(copy);
        }
        foreach (var child in src.Transform.children)
        {
            if (child.destroyed) continue;
            var cc = CopyTree(child.GameObject, map);
            cc.Transform.SetParent(go.Transform, false);
            cc.Transform.CopyLocal(child.Transform);
        }
        return go;
    }

    private static readonly MethodInfo s_memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static object CloneShallow(object o) => s_memberwise.Invoke(o, null)!;

    /// <summary>
    /// Lists the fields Redirect has to look at, going up from the type to just below EngineObject.
    /// DeclaredOnly at each level is needed because reflection on a derived type does not return
    /// the private fields of its bases.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (Type? cur = t; cur != null && cur != typeof(EngineObject); cur = cur.BaseType)
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The && binds tighter than the ||, so this skips value types, strings, and
                    // readonly fields other than arrays and lists. A readonly list must still be
                    // replaced, or the copy and the source would add to the same one.
                    if (fi.FieldType.IsValueType || fi.FieldType == typeof(string) || fi.IsInitOnly && !IsCollection(fi.FieldType)) continue;
                    if (fi.DeclaringType == typeof(Component) || fi.DeclaringType == typeof(Behaviour)) continue;
                    list.Add(fi);
                }
            f = list.ToArray();
            s_fields[t] = f;
            return f;
        }
    }

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static void Redirect(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        // Records are tracked per component: two fields of one component that hold the same record
        // share one copy, while two components that hold it get a copy each.
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var fi in FieldsOf(c.GetType()))
        {
            object? v = fi.GetValue(c);
            if (v == null) continue;
            var copy = CopyValue(v, map, records);
            if (!ReferenceEquals(copy, v) || v is EngineObject) fi.SetValue(c, copy);
        }
    }

    /// <summary>
    /// A field's value in the copy: scene objects of the copied tree become their copies, arrays and lists are
    /// copied, and records marked [Serializable] (the game's own plain data, such as a wardrobe's garments) are
    /// copied with them, so that what they point at inside the tree is the copy's too. Anything else is shared.
    /// </summary>
    private static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var element = arr.GetType().GetElementType()!;
                if (!element.IsValueType && element != typeof(string))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map, records), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map, records));
                return copy;
            }
        }
        var t = v.GetType();
        if (!IsRecord(t)) return v;
        if (records.TryGetValue(v, out var done)) return done;
        var rec = CloneShallow(v);
        // Stored before its fields are visited, so a record that leads back to itself finds this
        // copy and the recursion ends.
        records[v] = rec;
        foreach (var fi in RecordFieldsOf(t))
        {
            var fv = fi.GetValue(rec);
            if (fv != null) fi.SetValue(rec, CopyValue(fv, map, records));
        }
        return rec;
    }

    /// <summary>
    /// The attribute must sit on the type itself, as inherit is false. Types of the core library
    /// are left out although many carry it, so a Dictionary field, for example, stays shared.
    /// </summary>
    private static bool IsRecord(Type t)
        => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t) && t.Assembly != typeof(object).Assembly;

    private static readonly Dictionary<Type, FieldInfo[]> s_recordFields = new();

    /// <summary>
    /// Unlike FieldsOf, this leaves out readonly collections too, so a record's readonly list is
    /// shared with the source.
    /// </summary>
    private static FieldInfo[] RecordFieldsOf(Type t)
    {
        lock (s_recordFields)
        {
            if (s_recordFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (Type? cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string) && !fi.IsInitOnly) list.Add(fi);
            f = list.ToArray();
            s_recordFields[t] = f;
            return f;
        }
    }
}
