/*
 * Turns an object into JSON text by walking its fields recursively. Write starts at the root with
 * the runtime type, WriteValue picks the JSON form for each value, and WriteRecord calls back into
 * WriteValue for each field it keeps. The path and depth travel along so that a fault can name its
 * place, and a stack of types stops default records from expanding without end.
 */
using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Bantaro.Platform.Json;

/// <summary>The writing half of the field mapping.</summary>
internal static class FieldWriter
{
    /// <summary>
    /// The root is depth 0, and each field or list item adds one. Depth 64 is still written and 65
    /// throws, which is how a record that holds itself ends.
    /// </summary>
    private const int MaxDepth = 64;

    public static string Write(object value, bool indented)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, since disposing flushes its last
        // bytes.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonText.Encoder, Indented = indented, SkipValidation = false }))
        {
            WriteValue(w, value, value.GetType(), JsonPath.Root, 0, new Stack<Type>());
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? v, Type t, string path, int depth, Stack<Type> expanding)
    {
        if (depth > MaxDepth) throw new JsonFormatException(path, "nested too deeply to write (does a record hold itself?)");
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            if (v is null) w.WriteNullValue(); else WriteValue(w, v, inner, path, depth, expanding);
            return;
        }
        switch (v)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case ushort us: w.WriteNumberValue(us); return;
            // Utf8JsonWriter refuses NaN and infinities as numbers, so they go out as the words
            // FieldReader.ReadReal accepts.
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(NonFinite(f)); return;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(NonFinite(d)); return;
            case decimal m: w.WriteNumberValue(m); return;
            case char c: w.WriteStringValue(c.ToString()); return;
        }
        // Only a null string gets this far, as the switch has taken the others.
        if (t == typeof(string)) { w.WriteStringValue(""); return; } // an unset string is written empty
        if (JsonMembers.ElementType(t) is { } element)
        {
            w.WriteStartArray();
            // A null list skips the loop and comes out as [].
            if (v is IEnumerable items)
            {
                int i = 0;
                foreach (var item in items) WriteValue(w, item, element, JsonPath.Index(path, i++), depth + 1, expanding);
            }
            w.WriteEndArray();
            return;
        }
        if (v is null)
        {
            // An unset record is written as one with every field at its default, unless that would never end.
            if (expanding.Contains(t) || t.IsAbstract || t.IsInterface) { w.WriteNullValue(); return; }
            expanding.Push(t);
            try { WriteRecord(w, Activator.CreateInstance(t)!, t, path, depth, expanding); }
            finally { expanding.Pop(); }
            return;
        }
        // The runtime type is used, so a subclass is written by its own fields, not just those of
        // the declared type.
        WriteRecord(w, v, v.GetType(), path, depth, expanding);
    }

    private static void WriteRecord(Utf8JsonWriter w, object v, Type t, string path, int depth, Stack<Type> expanding)
    {
        // Runs before any field is read, so changes it makes to the fields reach the text.
        if (v is DataAsset asset) asset.OnBeforeSerialize();
        w.WriteStartObject();
        foreach (var m in JsonMembers.Fields(t))
        {
            if (m.IsReference) continue; // engine objects are not part of records
            w.WritePropertyName(m.Name);
            WriteValue(w, m.Get(v), m.Type, JsonPath.Key(path, m.Name), depth + 1, expanding);
        }
        w.WriteEndObject();
    }

    private static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";
}
