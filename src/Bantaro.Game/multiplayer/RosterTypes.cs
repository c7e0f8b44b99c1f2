/*
 * Gives NetCodec a writer, a reader, an equality test and a wire size for each type below; the
 * module initializer runs Register when the assembly loads, so no caller has to do it first.
 */
using System.Runtime.CompilerServices;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>The replicated value types of a multiplayer game, registered once when the game's code loads.</summary>
public static class RosterTypes
{
#pragma warning disable CA2255 // the game assembly is the program's own, so registering at load is the intent
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAtLoad() => Register();

    public static void Register()
    {
        // The reader fills a fresh instance, so Read has to take the fields in the order Write put
        // them.
        NetCodec.Register<NetworkPlayerData>((w, v) => v.Write(w), r => { var v = new NetworkPlayerData(); v.Read(r); return v; },
            (a, b) => a.Equals(b), NetworkPlayerData.MinWireSize);
        NetCodec.Register<bool>((w, v) => w.WriteBool(v), r => r.ReadBool(), (a, b) => a == b, 1);
        NetCodec.Register<float>((w, v) => w.WriteFloat(v), r => r.ReadFloat(), (a, b) => a == b, 4);
    }
}
