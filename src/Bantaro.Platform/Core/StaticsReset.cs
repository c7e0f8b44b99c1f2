/*
 * Resets marked static state in loaded assemblies whose names begin with "Bantaro". ClearAll first
 * scans the assemblies it has not seen and adds their marked fields to a cached list, then writes
 * the default to each writable field in that list. Repeated calls therefore pay for reflection
 * scans only on newly loaded assemblies, yet clear the whole list again.
 */
using System.Reflection;

namespace Bantaro.Platform;

/// <summary>Sets every static member marked <see cref="ClearOnResetAttribute"/> back to its default.</summary>
internal static class StaticsReset
{
    private static List<FieldInfo>? s_fields;
    private static readonly HashSet<string> s_scanned = new();

    public static void ClearAll()
    {
        s_fields ??= new List<FieldInfo>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var an = asm.GetName().Name ?? "";
            if (!an.StartsWith("Bantaro", StringComparison.Ordinal) || !s_scanned.Add(an)) continue;
            Type[] types;
            // When some types fail to load, the exception still carries those that did, with null
            // in the gaps.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                // Static fields of an open generic type have no single storage to write to.
                if (t.ContainsGenericParameters) continue;
                const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                    if (f.IsDefined(typeof(ClearOnResetAttribute)) || IsMarkedEventOrProperty(t, f)) s_fields.Add(f);
            }
        }
        foreach (var f in s_fields)
        {
            // Readonly and const fields are skipped, so a marked readonly collection keeps its
            // contents.
            if (f.IsInitOnly || f.IsLiteral) continue;
            // The type's default is written, not the field's initializer: a static int declared as
            // 5 becomes 0.
            try { f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null); }
            catch (Exception e) { Log.Warning($"Engine: cannot clear {f.DeclaringType?.Name}.{f.Name}: {e.Message}"); }
        }
    }

    // Field-like events and auto-properties keep their values in compiler-made fields named after them.
    private static bool IsMarkedEventOrProperty(Type t, FieldInfo f)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var ev = t.GetEvent(f.Name, flags);
        if (ev is not null && ev.IsDefined(typeof(ClearOnResetAttribute))) return true;
        if (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            // Cuts the property name out of the brackets: "<Score>k__BackingField" gives "Score".
            var prop = t.GetProperty(f.Name[1..f.Name.IndexOf('>')], flags);
            return prop is not null && prop.IsDefined(typeof(ClearOnResetAttribute));
        }
        return false;
    }
}
