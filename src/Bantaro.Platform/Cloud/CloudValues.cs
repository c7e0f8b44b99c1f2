/*
 * Converts field values between three shapes: whatever a caller passes, the store's own small set
 * of types, and JSON text. On the way in, Normalize reduces a value to those types,
 * ResolveServerTime swaps in the commit time, and Encode writes the text; Decode reads it back.
 * The wire methods run through the same WriteValue and ReadValue recursion, so a change to either
 * affects stored data and wire data together. WriteValue refuses types that Normalize would have
 * converted, such as int, so normalizing has to come first. TryIndex separately gives a value its
 * sort key for queries. Nothing here keeps state between calls.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bantaro.Platform.Cloud;

/// <summary>
/// Typed field values and their stored form. Stored as JSON where an integer is a number without a
/// fraction or exponent and a double always has one ("12.0"), so 12 and 12.0 read back as long and double.
/// Timestamps are {"$t":ticks}, non-finite doubles {"$d":"NaN"}, and a map holding a key that starts with
/// "$" is wrapped as {"$m":{...}} so it can never be mistaken for either. The service's wire form is the same,
/// with the write markers as {"$sv":"serverTimestamp"} and {"$sv":"delete"}.
/// </summary>
internal static class CloudValues
{
    /// <summary>Turns a caller's value into the store's own types; markers are kept for the writer.</summary>
    public static object? Normalize(object? v, bool allowMarkers, string field)
    {
        // The order of the cases matters. A string is also an IEnumerable, and so are the
        // dictionaries, so they must be matched before the general sequence case, or they would be
        // stored as lists of characters or of key/value pairs.
        switch (v)
        {
            case null: return null;
            case string or bool or long or double: return v;
            case int i: return (long)i;
            case short s: return (long)s;
            case byte b: return (long)b;
            case sbyte sb: return (long)sb;
            case ushort us: return (long)us;
            case uint ui: return (long)ui;
            // A ulong above long.MaxValue fails the guard, matches no later case and ends in the
            // default, which refuses it rather than letting it wrap to a negative number.
            case ulong ul when ul <= long.MaxValue: return (long)ul;
            // Widening keeps the float's exact value, not its short decimal form: 0.1f is stored
            // as 0.10000000149011612.
            case float f: return (double)f;
            case decimal m: return (double)m;
            // An Unspecified time is taken to be UTC already and is only relabelled, so 12:00
            // stays 12:00; a Local time is shifted by its offset.
            case DateTime dt: return dt.Kind == DateTimeKind.Local ? dt.ToUniversalTime() : DateTime.SpecifyKind(dt, DateTimeKind.Utc);
            case DateTimeOffset dto: return dto.UtcDateTime;
            case FieldValue fv:
                if (!allowMarkers) throw new CloudException(CloudErrorCode.InvalidArgument, $"Field \"{field}\": {fv} is not allowed here.");
                if (ReferenceEquals(fv, FieldValue.Delete)) return fv;
                return fv;
            // Maps are rebuilt at every level, so the result shares no container with the caller,
            // and nested values end up as the exact Dictionary and List types that WriteValue
            // matches.
            case IDictionary<string, object?> d:
            {
                var copy = new Dictionary<string, object?>(d.Count);
                foreach (var kv in d) copy[kv.Key] = NormalizeNested(kv.Value, allowMarkers, field);
                return copy;
            }
            case IReadOnlyDictionary<string, object?> rd:
            {
                var copy = new Dictionary<string, object?>(rd.Count);
                foreach (var kv in rd) copy[kv.Key] = NormalizeNested(kv.Value, allowMarkers, field);
                return copy;
            }
            // Catches dictionaries with other value types, such as Dictionary<string, int>, which
            // implement neither of the generic interfaces above.
            case IDictionary nd:
            {
                var copy = new Dictionary<string, object?>(nd.Count);
                foreach (DictionaryEntry kv in nd)
                {
                    if (kv.Key is not string key) throw new CloudException(CloudErrorCode.InvalidArgument, $"Field \"{field}\": map keys must be strings.");
                    copy[key] = NormalizeNested(kv.Value, allowMarkers, field);
                }
                return copy;
            }
            case IEnumerable e:
            {
                var list = new List<object?>();
                foreach (var x in e)
                {
                    // Passing false bars markers from lists, and from maps inside those lists as
                    // well, because the flag is handed down through the recursion.
                    var n = Normalize(x, false, field);
                    list.Add(n);
                }
                return list;
            }
            default:
                throw new CloudException(CloudErrorCode.InvalidArgument, $"Field \"{field}\": values of type {v.GetType().Name} cannot be stored.");
        }
    }

    // Server time may sit inside a map; a delete may not.
    private static object? NormalizeNested(object? v, bool allowMarkers, string field)
    {
        // Normalize by itself lets a delete marker through whenever markers are allowed, so the
        // nested case has to be stopped before calling it.
        if (ReferenceEquals(v, FieldValue.Delete)) throw new CloudException(CloudErrorCode.InvalidArgument, $"Field \"{field}\": a delete marker is allowed only on a top-level field.");
        return Normalize(v, allowMarkers, field);
    }

    /// <summary>Replaces server-time markers (also inside maps) with the commit time.</summary>
    public static object? ResolveServerTime(object? v, DateTime now)
    {
        if (ReferenceEquals(v, FieldValue.ServerTimestamp)) return now;
        if (v is Dictionary<string, object?> d)
        {
            // The keys are copied first because the loop writes to the dictionary it walks. Maps
            // are changed in place; lists are not searched, since Normalize refuses markers in
            // them.
            foreach (var key in d.Keys.ToList()) d[key] = ResolveServerTime(d[key], now);
        }
        return v;
    }

    // ---- stored form ----

    public static string Encode(IReadOnlyDictionary<string, object?> fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            WriteMapBody(w, fields);
        }
        // The inner using has flushed the writer by now. GetBuffer returns the whole backing
        // array, which can be longer than what was written, so the length has to be given.
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>
    /// Top-level fields come here directly and get no "$m" wrapper. That is sound because Decode
    /// and ReadFields also start at ReadMap, so a document whose one field is named "$t" reads back
    /// as that field.
    /// </summary>
    private static void WriteMapBody(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        w.WriteStartObject();
        foreach (var kv in fields)
        {
            w.WritePropertyName(kv.Key);
            WriteValue(w, kv.Value);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case double d:
                if (!double.IsFinite(d))
                {
                    w.WriteStartObject();
                    w.WriteString("$d", d.ToString(CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                else
                {
                    // The "R" text reads back to the same double. 12.0 prints as "12" and gains
                    // ".0", while 1E+20 already has an exponent and stays as it is. It is written
                    // raw because WriteNumberValue would drop the fraction and the value would
                    // return as a long.
                    var text = d.ToString("R", CultureInfo.InvariantCulture);
                    if (!text.Contains('.') && !text.Contains('E') && !text.Contains('e')) text += ".0";
                    w.WriteRawValue(text, skipInputValidation: true);
                }
                break;
            case DateTime t:
                w.WriteStartObject();
                w.WriteNumber("$t", t.Ticks);
                w.WriteEndObject();
                break;
            case Dictionary<string, object?> m:
                // The map {"$t":5} becomes {"$m":{"$t":5}}. The inner part goes to WriteMapBody,
                // because WriteValue would see the same key and wrap it again without end.
                if (m.Keys.Any(k => k.StartsWith('$')))
                {
                    w.WriteStartObject();
                    w.WritePropertyName("$m");
                    WriteMapBody(w, m);
                    w.WriteEndObject();
                }
                else WriteMapBody(w, m);
                break;
            // Encode reaches this case too, so a marker still present at that point is written
            // into the text as a marker.
            case FieldValue marker:
                w.WriteStartObject();
                w.WriteString("$sv", marker.ToString());
                w.WriteEndObject();
                break;
            case List<object?> list:
                w.WriteStartArray();
                foreach (var x in list) WriteValue(w, x);
                w.WriteEndArray();
                break;
            default: throw new CloudException(CloudErrorCode.InvalidArgument, $"Cannot store a value of type {v.GetType().Name}.");
        }
    }

    public static Dictionary<string, object?> Decode(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return ReadMap(doc.RootElement);
    }

    /// <summary>Writes fields in the wire form into an open JSON writer (markers allowed).</summary>
    public static void WriteFields(Utf8JsonWriter w, IReadOnlyDictionary<string, object?> fields) => WriteMapBody(w, fields);

    public static void WriteWireValue(Utf8JsonWriter w, object? value) => WriteValue(w, value);

    /// <summary>Reads fields sent over the wire; anything that is not a value of the store is refused.</summary>
    public static Dictionary<string, object?> ReadFields(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new CloudException(CloudErrorCode.InvalidArgument, "The fields must be a JSON object.");
        return Guarded(() => ReadMap(e));
    }

    public static object? ReadWireValue(JsonElement e) => Guarded(() => ReadValue(e));

    /// <summary>
    /// Turns the exceptions of the JSON getters and of the DateTime constructor into
    /// InvalidArgument: 9223372036854775808 overflows GetInt64 (FormatException), {"$t":"x"} is the
    /// wrong kind (InvalidOperationException), and ticks out of range give an ArgumentException.
    /// Decode does not pass through here, so its exceptions surface unchanged.
    /// </summary>
    private static T Guarded<T>(Func<T> read)
    {
        try { return read(); }
        catch (Exception x) when (x is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "A value cannot be read: " + x.Message);
        }
    }

    private static Dictionary<string, object?> ReadMap(JsonElement e)
    {
        var d = new Dictionary<string, object?>();
        // Assigning through the indexer means that the last value wins when a name occurs twice.
        foreach (var p in e.EnumerateObject()) d[p.Name] = ReadValue(p.Value);
        return d;
    }

    private static object? ReadValue(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
            {
                var raw = e.GetRawText();
                if (raw.Contains('.') || raw.Contains('e') || raw.Contains('E')) return e.GetDouble();
                return e.GetInt64();
            }
            case JsonValueKind.Array:
            {
                var list = new List<object?>(e.GetArrayLength());
                foreach (var x in e.EnumerateArray()) list.Add(ReadValue(x));
                return list;
            }
            case JsonValueKind.Object:
            {
                JsonProperty only = default;
                int n = 0;
                // A wrapper is an object with exactly one property, so counting can stop at the
                // second: {"$t":1,"x":2} is read as an ordinary map.
                foreach (var p in e.EnumerateObject()) { only = p; if (++n > 1) break; }
                if (n == 1)
                {
                    if (only.Name == "$t") return new DateTime(only.Value.GetInt64(), DateTimeKind.Utc);
                    if (only.Name == "$d") return double.Parse(only.Value.GetString()!, CultureInfo.InvariantCulture);
                    // ReadMap, not ReadValue, so that the unwrapped content {"$t":5} stays a map
                    // instead of turning into a timestamp.
                    if (only.Name == "$m") return ReadMap(only.Value);
                    // A "$sv" with an unknown kind is not refused; it falls through and is read as
                    // a plain map. The known kinds return the shared instances, which code here
                    // compares by reference.
                    if (only.Name == "$sv" && only.Value.ValueKind == JsonValueKind.String)
                    {
                        var kind = only.Value.GetString();
                        if (kind == FieldValue.ServerTimestamp.ToString()) return FieldValue.ServerTimestamp;
                        if (kind == FieldValue.Delete.ToString()) return FieldValue.Delete;
                    }
                }
                return ReadMap(e);
            }
            default: return null;
        }
    }

    // ---- ordering and equality for queries ----

    /// <summary>Type order for queries: null, bool, number, timestamp, string; arrays and maps are not indexed.</summary>
    /// <summary>The index rank of text values.</summary>
    public const int StringRank = 4;

    /// <summary>
    /// Gives the rank first, then either a number or a text to order by within it. Longs and
    /// doubles share rank 2, so 2 sorts between 1.5 and 2.5. NaN has no order of its own and takes
    /// double.MinValue. Null is indexed with neither part set; lists and maps return false with
    /// rank -1.
    /// </summary>
    public static bool TryIndex(object? v, out int rank, out object? num, out string? text)
    {
        num = null; text = null;
        switch (v)
        {
            case null: rank = 0; return true;
            case bool b: rank = 1; num = b ? 1L : 0L; return true;
            case long l: rank = 2; num = l; return true;
            case double d: rank = 2; num = double.IsNaN(d) ? double.MinValue : d; return true;
            case DateTime t: rank = 3; num = t.Ticks; return true;
            case string s: rank = StringRank; text = s; return true;
            default: rank = -1; return false;
        }
    }
}
