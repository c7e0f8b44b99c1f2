using System.Collections;
using System.Reflection;

namespace Bantaro.Platform.Json;

/// <summary>
/// Which members of a type the field mapping reads and writes: public instance fields (and private ones marked
/// <see cref="SerializeFieldAttribute"/>), base types' fields first, each type's in declaration order. Readonly,
/// static, <see cref="NonSerializedAttribute"/> fields and fields of types the mapping cannot hold (delegates,
/// interfaces, dictionaries, <c>object</c>) are left out.
/// </summary>
public static class JsonMembers
{
    private static readonly Dictionary<Type, JsonMember[]> s_fields = new();
    private static readonly Dictionary<Type, JsonMember[]> s_properties = new();
    private static readonly Dictionary<Type, Dictionary<string, JsonMember>> s_byName = new();

    /// <summary>The serialised fields of a type, in order.</summary>
    public static IReadOnlyList<JsonMember> Fields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<JsonMember>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (!(f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))) continue;
                    if (!IsSupported(f.FieldType)) continue;
                    list.Add(new JsonMember(f));
                }
            var arr = list.ToArray();
            s_fields[type] = arr;
            return arr;
        }
    }

    /// <summary>
    /// Public settable properties declared by component types below the engine's own bases; content may set
    /// them by name like fields (a layout rectangle keeps its values behind properties).
    /// </summary>
    public static IReadOnlyList<JsonMember> ContentProperties(Type type)
    {
        lock (s_properties)
        {
            if (s_properties.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<JsonMember>();
            foreach (var t in chain)
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                    if (!IsSupported(p.PropertyType) || p.IsDefined(typeof(NotContentAttribute), true)) continue;
                    list.Add(new JsonMember(p));
                }
            var arr = list.ToArray();
            s_properties[type] = arr;
            return arr;
        }
    }

    // The engine's own bases carry plumbing (names, flags, pose) that content sets through its own keys.
    private static bool IsEngineBase(Type t)
        => t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour)
           || t == typeof(Transform) || t == typeof(Asset) || t == typeof(DataAsset);

    /// <summary>Finds a member by its exact name: a field first, then (when allowed) a content property.</summary>
    public static JsonMember? Find(Type type, string name, bool allowProperties)
    {
        Dictionary<string, JsonMember> map;
        lock (s_byName)
        {
            if (!s_byName.TryGetValue(type, out map!))
            {
                map = new Dictionary<string, JsonMember>(StringComparer.Ordinal);
                foreach (var m in Fields(type)) map.TryAdd(m.Name, m);
                s_byName[type] = map;
            }
        }
        if (map.TryGetValue(name, out var found)) return found;
        if (!allowProperties) return null;
        foreach (var p in ContentProperties(type)) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Engine objects and lists or arrays of them.</summary>
    public static bool IsReferenceType(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        var element = ElementType(t);
        return element is not null && typeof(EngineObject).IsAssignableFrom(element);
    }

    /// <summary>The element type of a list or a one-dimensional array, else null.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static readonly Dictionary<Type, bool> s_supported = new();

    /// <summary>Whether the mapping can hold values of a type.</summary>
    public static bool IsSupported(Type t)
    {
        lock (s_supported)
        {
            if (s_supported.TryGetValue(t, out var ok)) return ok;
            s_supported[t] = true; // a type that holds itself is fine; decided below
            ok = Decide(t);
            s_supported[t] = ok;
            return ok;
        }
    }

    private static bool Decide(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsSupported(inner);
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSupported(t.GetGenericArguments()[0]);
        if (t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t) || t == typeof(object) || t == typeof(Type)) return false;
        if (t.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal) && !ns.StartsWith("System.Numerics", StringComparison.Ordinal)) return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }
}
