using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Bantaro.Platform;

/// <summary>
/// Copies objects: templates into scenes and live objects into new ones. Content fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>) are copied; references into the copied hierarchy point at the copies,
/// references to assets and outside objects are shared, plain records are copied by value.
/// </summary>
public static class Cloner
{
    internal static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldStays) where T : EngineObject
    {
        if (original is null || !original.IsAlive) throw new ArgumentException("Cannot instantiate a destroyed or missing object.");
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneObject(go, position, rotation, parent, worldStays);
            case Component c:
            {
                var srcGo = c.gameObject;
                var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                var copy = CloneObject(srcGo, position, rotation, parent, worldStays, map);
                return (T)map[c];
            }
            case DataAsset a:
            {
                var copy = (DataAsset)Activator.CreateInstance(a.GetType())!;
                CopyFields(a, copy, new Dictionary<object, object>(ReferenceEqualityComparer.Instance), typeof(DataAsset));
                copy.name = a.name + "(Clone)";
                copy.OnEnable();
                return (T)(EngineObject)copy;
            }
            default:
                throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.");
        }
    }

    private static GameObject CloneObject(GameObject src, Vector3? position, Quaternion? rotation, Transform? parent, bool worldStays, Dictionary<object, object>? map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var engine = Engine.Current;
        var woken = new List<Behaviour>();
        GameObject root;
        using (engine.BeginConstruction())
        {
            root = Build(src, map, woken);
            root.name = src.name + "(Clone)";
            // Fill fields once every copy exists, so references inside the hierarchy can be redirected.
            foreach (var (from, to) in map.ToArray())
                if (from is Component fc && to is Component tc && fc is not Transform)
                {
                    CopyFields(fc, tc, map, typeof(Component));
                    CopyContentProperties(fc, tc, map);
                }
            if (parent is not null)
            {
                root.transform.SetParent(parent, false);
                if (position is null && worldStays)
                {
                    // keep the template's pose as a world pose
                    root.transform.position = src.transform.position;
                    root.transform.rotation = src.transform.rotation;
                }
            }
            if (position is not null) root.transform.position = position.Value;
            if (rotation is not null) root.transform.rotation = rotation.Value;
            engine.AdoptBehaviours(woken);
        }
        return root;
    }

    private static GameObject Build(GameObject src, Dictionary<object, object> map, List<Behaviour> woken)
    {
        var go = new GameObject(src.name, false, src.transform.GetType()) { tag = src.tag, layer = src.layer };
        go.ActiveSelfRaw = src.activeSelf;
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyPoseFrom(src.transform);
        if (src.transform is UI.RectTransform srcRect && go.transform is UI.RectTransform copyRect) copyRect.CopyRectFrom(srcRect);
        CopyFields(src.transform, go.transform, map, typeof(Transform));
        foreach (var c in src.components)
        {
            if (c is Transform || !c.IsAlive) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour sb && copy is Behaviour cb) cb.enabled = sb.enabled;
            go.AttachComponent(copy, wake: false);
            map[c] = copy;
            if (copy is Behaviour b) woken.Add(b);
        }
        foreach (var child in src.transform.children)
        {
            var cc = Build(child.gameObject, map, woken);
            cc.transform.SetParent(go.transform, false);
        }
        return go;
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>The content fields of a type: public instance fields and those marked to serialise, base types first.</summary>
    public static FieldInfo[] ContentFields(Type type, Type stopAt)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != stopAt && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (!(f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            var arr = list.ToArray();
            s_fields[type] = arr;
            return arr;
        }
    }

    /// <summary>
    /// Widgets keep their values (text, colour, sprite, sizes) behind the same public properties that content sets,
    /// so a copy takes those too, or an instantiated template would lose everything but its fields. Only the UI
    /// toolkit's own widgets: elsewhere a property may do more than hold a value (a renderer's material makes a copy).
    /// </summary>
    private static void CopyContentProperties(Component from, Component to, Dictionary<object, object> map)
    {
        if (from.GetType().Namespace != typeof(UI.Graphic).Namespace) return;
        var props = Json.JsonMembers.ContentProperties(from.GetType());
        // Twice, so a value clamped by another property (a slider's value by its range) lands once its
        // neighbours are in place.
        for (int pass = 0; pass < 2; pass++)
            foreach (var p in props)
            {
                try { p.Set(to, CopyValue(p.Get(from), p.Type, map, 0)); }
                catch (Exception e) { if (pass == 1) Log.Warning($"Cloner: {from.GetType().Name}.{p.Name} was not copied: {e.Message}"); }
            }
    }

    internal static void CopyFields(object from, object to, Dictionary<object, object> map, Type stopAt)
    {
        foreach (var f in ContentFields(from.GetType(), stopAt))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map, 0));
    }

    private static object? CopyValue(object? v, Type declared, Dictionary<object, object> map, int depth)
    {
        if (v is null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || t.IsValueType) return v;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (depth > 16) return v;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            var et = t.GetGenericArguments()[0];
            foreach (var item in (IList)v) list.Add(CopyValue(item, et, map, depth + 1));
            return list;
        }
        if (v is IDictionary || v is Delegate || t.GetConstructor(Type.EmptyTypes) is null) return v;
        if (map.TryGetValue(v, out var done)) return done;
        var obj = Activator.CreateInstance(t)!;
        map[v] = obj;
        foreach (var f in ContentFields(t, typeof(object)))
            f.SetValue(obj, CopyValue(f.GetValue(v), f.FieldType, map, depth + 1));
        return obj;
    }
}
