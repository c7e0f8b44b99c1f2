/*
 * Turns remote calls on a behaviour into bytes and back, using reflection data gathered once per
 * type and shared by all its instances. For builds and caches a type's table, Find picks a method
 * by exact name, TryWriteArgs checks and encodes the caller's arguments, and ReadArgs decodes them
 * into an array shaped like the method's parameter list. Both directions walk the codecs in
 * parameter order and add no count or type marks, so the two peers must agree on the signature.
 */
using System.Reflection;

namespace Bantaro.Platform.Net;

/// <summary>The remote methods of one behaviour type, found once by reflection.</summary>
internal sealed class RpcTable
{
    internal sealed class Method
    {
        public required string Name;
        public required MethodInfo Info;
        public required bool IsServerRpc;
        public required bool RequireOwnership;
        public required NetCodec.IBoxedCodec[] Codecs;
        public required Type[] ArgTypes;
        /// <summary>The trailing ServerRpcParams / ClientRpcParams parameter, when declared.</summary>
        public required bool HasParams;
        /// <summary>
        /// Null when the method is usable. A parameter type without a codec sets this and leaves
        /// Codecs shorter than ArgTypes, so the two arrays line up by index only while this is
        /// null.
        /// </summary>
        public string? Broken;
    }

    private static readonly Dictionary<Type, RpcTable> s_tables = new();
    private readonly Dictionary<string, Method> _methods = new(StringComparer.Ordinal);

    public static RpcTable For(Type t)
    {
        lock (s_tables)
        {
            if (s_tables.TryGetValue(t, out var table)) return table;
            table = new RpcTable(t);
            s_tables[t] = table;
            return table;
        }
    }

    public Method? Find(string name) => _methods.TryGetValue(name, out var m) ? m : null;

    private RpcTable(Type type)
    {
        // Reflection on a derived type leaves out private methods of its bases, so each level is
        // asked for its own. Going from derived to base lets the most derived method claim a name.
        for (var t = type; t is not null && t != typeof(NetworkBehaviour); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var server = mi.GetCustomAttribute<ServerRpcAttribute>();
                bool client = mi.IsDefined(typeof(ClientRpcAttribute));
                if (server is null && !client) continue;
                if (_methods.ContainsKey(mi.Name)) continue; // an override or overload of a name already found
                var ps = mi.GetParameters();
                var paramsType = server is not null ? typeof(ServerRpcParams) : typeof(ClientRpcParams);
                bool hasParams = ps.Length > 0 && ps[^1].ParameterType == paramsType;
                var argTypes = ps.Take(hasParams ? ps.Length - 1 : ps.Length).Select(p => p.ParameterType).ToArray();
                var codecs = new List<NetCodec.IBoxedCodec>();
                string? broken = null;
                foreach (var at in argTypes)
                {
                    try { codecs.Add(NetCodec.Boxed(at)); }
                    catch (NotSupportedException e) { broken = e.Message; }
                }
                if (server is not null && client) broken = "a method cannot be both a server and a client call";
                _methods[mi.Name] = new Method
                {
                    Name = mi.Name, Info = mi, IsServerRpc = server is not null, RequireOwnership = server?.RequireOwnership ?? false,
                    Codecs = codecs.ToArray(), ArgTypes = argTypes, HasParams = hasParams, Broken = broken,
                };
            }
        }
    }

    /// <summary>Writes the arguments; false with a reason when they do not match the method.</summary>
    public static bool TryWriteArgs(Method m, object?[] args, NetWriter w, out string error)
    {
        error = "";
        int n = args.Length;
        // For a method taking (int, ServerRpcParams), ArgTypes has length 1, so two given
        // arguments count as one.
        if (m.HasParams && n == m.ArgTypes.Length + 1) n--; // params passed along by the caller are not sent
        if (n != m.ArgTypes.Length)
        {
            error = $"{m.Name} takes {m.ArgTypes.Length} argument(s), {n} given";
            return false;
        }
        for (int i = 0; i < n; i++)
        {
            var a = args[i];
            var t = m.ArgTypes[i];
            // A boxed int is not an instance of float, so passing 5 to a float parameter needs
            // this conversion to 5f.
            if (a is not null && !t.IsInstanceOfType(a) && t.IsPrimitive && a is IConvertible)
            {
                try { a = Convert.ChangeType(a, t, System.Globalization.CultureInfo.InvariantCulture); }
                catch (Exception) { /* reported below */ }
            }
            if (a is null ? t.IsValueType && Nullable.GetUnderlyingType(t) is null : !t.IsInstanceOfType(a))
            {
                error = $"argument {i + 1} of {m.Name} should be {t.Name}";
                return false;
            }
            // Arguments are written as they pass, so a failure at a later one returns false with
            // the earlier ones already in the writer.
            m.Codecs[i].Write(w, a);
        }
        return true;
    }

    public static object?[] ReadArgs(Method m, NetReader r, object? rpcParams)
    {
        var args = new object?[m.ArgTypes.Length + (m.HasParams ? 1 : 0)];
        for (int i = 0; i < m.ArgTypes.Length; i++) args[i] = m.Codecs[i].Read(r);
        r.ExpectEnd();
        // The last slot must be filled even when no params are supplied, so a default instance
        // stands in.
        if (m.HasParams) args[^1] = rpcParams ?? Activator.CreateInstance(m.Info.GetParameters()[^1].ParameterType);
        return args;
    }
}
