/*
 * Decides how a value of a given type is written, read and compared on the network. Typed callers
 * use NetCodec<T>, which keeps one codec per type and asks BuiltIn for it on first use unless
 * Register has set one. Callers that know only a runtime Type go through Boxed, whose cached
 * wrappers forward to the same NetCodec<T>. Types without a codec raise NotSupportedException,
 * while bad input raises NetFormatException.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Bantaro.Platform.Net;

/// <summary>
/// How values of each type travel: the built-in codecs (primitives, texts that may be none, vectors,
/// quaternions, enums, arrays, object references), <see cref="INetSerializable"/> types, and codecs registered
/// by the game for its own records with their own equality.
/// </summary>
public static class NetCodec
{
    /// <summary>Registers (or replaces) how a type is written, read and compared.</summary>
    public static void Register<T>(Action<NetWriter, T> write, Func<NetReader, T> read, Func<T, T, bool>? equals = null, int minSize = 1)
    {
        // The minimum size must not exceed the smallest real encoding, or CheckCount rejects valid
        // arrays of the type. Arrays look up their element codec on each call, so registering T
        // also changes how T[] travels.
        NetCodec<T>.Set(new NetCodec<T>.Codec(write, read, equals ?? EqualityComparer<T>.Default.Equals, Math.Max(0, minSize)));
        s_boxed.TryRemove(typeof(T), out _);
    }

    /// <summary>Whether values of the type can travel.</summary>
    public static bool IsSupported(Type t)
    {
        // Only successes are cached. A type refused here becomes supported once a codec is
        // registered for it.
        try { return Boxed(t) is not null; }
        catch (NotSupportedException) { return false; }
    }

    private static readonly ConcurrentDictionary<Type, IBoxedCodec> s_boxed = new();

    /// <summary>A codec working on boxed values, for remote-call arguments.</summary>
    internal static IBoxedCodec Boxed(Type t) => s_boxed.GetOrAdd(t, static type =>
    {
        var codec = (IBoxedCodec)Activator.CreateInstance(typeof(BoxedCodec<>).MakeGenericType(type))!;
        // Resolves the codec before the wrapper is cached. Calling this outside the constructor
        // lets NotSupportedException reach IsSupported directly; thrown inside CreateInstance, it
        // would arrive wrapped in a TargetInvocationException.
        codec.Check();
        return codec;
    });

    internal interface IBoxedCodec
    {
        void Write(NetWriter w, object? value);
        object? Read(NetReader r);
        void Check();
    }

    private sealed class BoxedCodec<T> : IBoxedCodec
    {
        /// <summary>
        /// Null becomes the type's default, so a null for an int argument is sent as 0. The cast
        /// unboxes, so the value must have exactly type T: a boxed int given to the long codec
        /// throws.
        /// </summary>
        public void Write(NetWriter w, object? value) => NetCodec<T>.Write(w, value is null ? default! : (T)value);
        public object? Read(NetReader r) => NetCodec<T>.Read(r);
        public void Check() => _ = NetCodec<T>.Get();
    }

    // ---- built-ins ----

    internal static object? BuiltIn(Type t)
    {
        // Returned as object because T is known only at run time; Get casts it back. Exact types
        // are tried first, then enums, one-dimensional arrays and INetSerializable, and null means
        // nothing matched. Integers travel with variable length and a minimum of one byte, while
        // the fixed layouts state their full size, such as 16 for a Color of four floats. An
        // object reference sends only its id, and the reader supplies its own Manager.
        object? c = null;
        if (t == typeof(bool)) c = Make<bool>((w, v) => w.WriteBool(v), r => r.ReadBool());
        else if (t == typeof(byte)) c = Make<byte>((w, v) => w.WriteByte(v), r => r.ReadByte());
        else if (t == typeof(sbyte)) c = Make<sbyte>((w, v) => w.WriteByte((byte)v), r => (sbyte)r.ReadByte());
        else if (t == typeof(short)) c = Make<short>((w, v) => w.WriteVarInt(v), r => checked((short)Ranged(r.ReadVarInt(), short.MinValue, short.MaxValue)));
        else if (t == typeof(ushort)) c = Make<ushort>((w, v) => w.WriteVarUInt(v), r => (ushort)r.ReadVarUInt(ushort.MaxValue));
        else if (t == typeof(int)) c = Make<int>((w, v) => w.WriteVarInt(v), r => (int)Ranged(r.ReadVarInt(), int.MinValue, int.MaxValue));
        else if (t == typeof(uint)) c = Make<uint>((w, v) => w.WriteVarUInt(v), r => (uint)r.ReadVarUInt(uint.MaxValue));
        else if (t == typeof(long)) c = Make<long>((w, v) => w.WriteVarInt(v), r => r.ReadVarInt());
        else if (t == typeof(ulong)) c = Make<ulong>((w, v) => w.WriteVarUInt(v), r => r.ReadVarUInt());
        else if (t == typeof(char)) c = Make<char>((w, v) => w.WriteVarUInt(v), r => (char)r.ReadVarUInt(char.MaxValue));
        else if (t == typeof(float)) c = Make<float>((w, v) => w.WriteFloat(v), r => r.ReadFloat(), 4);
        else if (t == typeof(double)) c = Make<double>((w, v) => w.WriteDouble(v), r => r.ReadDouble(), 8);
        else if (t == typeof(string)) c = Make<string?>((w, v) => w.WriteString(v), r => r.ReadString());
        else if (t == typeof(Vector2)) c = Make<Vector2>((w, v) => w.WriteVector2(v), r => r.ReadVector2(), 8);
        else if (t == typeof(Vector3)) c = Make<Vector3>((w, v) => w.WriteVector3(v), r => r.ReadVector3(), 12);
        else if (t == typeof(Quaternion)) c = Make<Quaternion>((w, v) => w.WriteQuaternion(v), r => r.ReadQuaternion(), 16);
        else if (t == typeof(Color)) c = Make<Color>((w, v) => { w.WriteFloat(v.r); w.WriteFloat(v.g); w.WriteFloat(v.b); w.WriteFloat(v.a); },
            r => new Color(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat()), 16);
        else if (t == typeof(NetworkObjectReference)) c = Make<NetworkObjectReference>((w, v) => w.WriteVarUInt(v.NetworkObjectId),
            r => new NetworkObjectReference(r.ReadVarUInt(), r.Manager));
        else if (t.IsEnum) c = typeof(NetCodec).GetMethod(nameof(EnumCodec), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t).Invoke(null, null);
        else if (t.IsArray && t.GetArrayRank() == 1) c = typeof(NetCodec).GetMethod(nameof(ArrayCodec), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetElementType()!).Invoke(null, null);
        else if (typeof(INetSerializable).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null))
            c = typeof(NetCodec).GetMethod(nameof(SerializableCodec), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t).Invoke(null, null);
        return c;
    }

    /// <summary>
    /// Both bounds are inclusive. Reading 40000 as a short throws here instead of wrapping to a
    /// negative number.
    /// </summary>
    private static long Ranged(long v, long min, long max)
    {
        if (v < min || v > max) throw new NetFormatException($"value {v} out of range");
        return v;
    }

    private static NetCodec<T>.Codec Make<T>(Action<NetWriter, T> write, Func<NetReader, T> read, int minSize = 1)
        => new(write, read, EqualityComparer<T>.Default.Equals, minSize);

    private static NetCodec<T>.Codec EnumCodec<T>() where T : struct, Enum
    {
        var under = Enum.GetUnderlyingType(typeof(T));
        // Signedness picks the conversion: Convert.ToUInt64 throws on negative values, and
        // Convert.ToInt64 throws on ulong values above long.MaxValue. Writer and reader share this
        // flag, so both ends use the same integer format. Numbers without a named member are
        // accepted, which lets combined flags travel.
        bool unsigned = under == typeof(byte) || under == typeof(ushort) || under == typeof(uint) || under == typeof(ulong);
        return Make<T>(
            (w, v) => { if (unsigned) w.WriteVarUInt(Convert.ToUInt64(v)); else w.WriteVarInt(Convert.ToInt64(v)); },
            r => (T)Enum.ToObject(typeof(T), unsigned ? r.ReadVarUInt() : (object)r.ReadVarInt()));
    }

    /// <summary>Arrays: a present flag, a 32-bit count, then the elements.</summary>
    private static NetCodec<T[]?>.Codec ArrayCodec<T>()
    {
        return new NetCodec<T[]?>.Codec(
            (w, v) =>
            {
                // A lone 0 byte stands for null, which keeps it apart from an empty array: that is
                // a 1 followed by a zero count. Two floats take 1 + 4 + 8 = 13 bytes.
                if (v is null) { w.WriteByte(0); return; }
                w.WriteByte(1);
                w.WriteInt32(v.Length);
                foreach (var e in v) NetCodec<T>.Write(w, e);
            },
            r =>
            {
                if (!r.ReadBool()) return null;
                // Must come before the allocation, since the count is whatever the message claims.
                // A float array claiming 1000 elements needs 4000 bytes left in the message, and
                // counts above NetReader.MaxCount are refused regardless.
                int n = r.CheckCount(r.ReadInt32(), NetCodec<T>.MinSize);
                var arr = new T[n];
                for (int i = 0; i < n; i++) arr[i] = NetCodec<T>.Read(r);
                return arr;
            },
            (a, b) =>
            {
                if (a is null || b is null) return a is null && b is null;
                if (a.Length != b.Length) return false;
                // Elements are compared through their own codec, so equality given to Register
                // holds inside arrays and nested arrays too.
                for (int i = 0; i < a.Length; i++) if (!NetCodec<T>.AreEqual(a[i], b[i])) return false;
                return true;
            },
            1);
    }

    /// <summary>
    /// The value writes itself, so a class instance must not be null. Reading fills a local before
    /// returning it, which keeps the changes when T is a struct. Comparison uses the type's own
    /// Equals; a class that does not override it is compared by reference.
    /// </summary>
    private static NetCodec<T>.Codec SerializableCodec<T>() where T : INetSerializable, new()
        => Make<T>((w, v) => v.Write(w), r => { var v = new T(); v.Read(r); return v; }, 0);
}

/// <summary>The codec of one type; resolved on first use.</summary>
public static class NetCodec<T>
{
    internal sealed record Codec(Action<NetWriter, T> Write, Func<NetReader, T> Read, Func<T, T, bool> Equal, int MinSize);

    /// <summary>
    /// A static field of a generic class exists once per T, so this serves as the cache without a
    /// dictionary lookup. Null means not resolved yet.
    /// </summary>
    private static Codec? s_codec;

    internal static void Set(Codec c) => s_codec = c;

    internal static Codec Get()
    {
        var c = s_codec;
        if (c is not null) return c;
        // A failed lookup throws before anything is stored, so a later Register for the same type
        // still takes effect.
        c = NetCodec.BuiltIn(typeof(T)) as Codec
            ?? throw new NotSupportedException($"NetCodec: no codec for {typeof(T).Name}; register one with NetCodec.Register or implement INetSerializable.");
        s_codec = c;
        return c;
    }

    /// <summary>
    /// Goes through Get on each call, so a codec replaced by Register is used from the next value
    /// on.
    /// </summary>
    public static void Write(NetWriter w, T value) => Get().Write(w, value);
    public static T Read(NetReader r) => Get().Read(r);
    public static bool AreEqual(T a, T b) => Get().Equal(a, b);
    /// <summary>Fewest bytes one value takes; bounds counts before allocation.</summary>
    public static int MinSize => Get().MinSize;
}
