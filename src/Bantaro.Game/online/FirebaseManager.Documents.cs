using System.Globalization;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Online;

/// <summary>Document paths and the readers that turn stored values into the types the game uses.</summary>
public partial class FirebaseManager
{
    internal const string PlayersCollection = "players";
    internal const string PlayerRolesCollection = "playerRoles";
    internal const string AdminConfigCollection = "adminConfig";
    internal const string FlagsDocument = "flags";
    internal const string ShopItemsCollection = "shopItems";
    internal const string PendingGoldCreditsField = "pendingGoldCredits";

    internal static DocumentRef PlayerDoc(string uid) => new(PlayersCollection, uid);
    internal static DocumentRef RoleDoc(string uid) => new(PlayerRolesCollection, uid);
    internal static DocumentRef FlagsDoc => new(AdminConfigCollection, FlagsDocument);

    /// <summary>The value's text form (numbers as plain decimals), or null when missing or null.</summary>
    public static string? DictString(IReadOnlyDictionary<string, object?>? data, string key)
    {
        if (data is null || !data.TryGetValue(key, out var v) || v is null) return null;
        return v switch
        {
            string s => s,
            bool b => b ? "true" : "false",
            DateTime dt => dt.ToString("o", CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString(),
        };
    }

    /// <summary>
    /// The value as a 32-bit integer: integers as they are (held to the 32-bit range), floating values rounded
    /// half to even, booleans 1 or 0, a decimal text parsed; anything else gives the fallback.
    /// </summary>
    public static int DictInt(IReadOnlyDictionary<string, object?>? data, string key, int fallback = 0)
    {
        if (data is null || !data.TryGetValue(key, out var v) || v is null) return fallback;
        return ToInt(v, fallback);
    }

    internal static int ToInt(object? v, int fallback)
    {
        switch (v)
        {
            case long l: return Narrow(l);
            case int i: return i;
            case bool b: return b ? 1 : 0;
            case double or float:
            {
                double d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) return fallback;
                return (int)Math.Clamp(Math.Round(d, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
            }
            case string s:
                if (long.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)) return Narrow(parsed);
                if (double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var pd) && double.IsFinite(pd))
                    return (int)Math.Clamp(Math.Round(pd, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
                return fallback;
            default: return fallback;
        }
    }

    /// <summary>A stored 64-bit integer narrowed to 32 bits without wrapping round.</summary>
    internal static int Narrow(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static double DictDouble(IReadOnlyDictionary<string, object?>? data, string key, double fallback = 0)
    {
        if (data is null || !data.TryGetValue(key, out var v) || v is null) return fallback;
        return v switch
        {
            long l => l,
            int i => i,
            double d => d,
            float f => f,
            bool b => b ? 1 : 0,
            string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var pd) => pd,
            _ => fallback,
        };
    }

    public static bool DictBool(IReadOnlyDictionary<string, object?>? data, string key, bool fallback = false)
    {
        if (data is null || !data.TryGetValue(key, out var v) || v is null) return fallback;
        return v switch
        {
            bool b => b,
            long l => l != 0,
            int i => i != 0,
            double d => d != 0,
            float f => f != 0,
            string s when bool.TryParse(s.Trim(), out var pb) => pb,
            _ => fallback,
        };
    }

    /// <summary>A 64-bit integer field (points, best kills), or null when missing or not a number.</summary>
    internal static long? ReadLong(IReadOnlyDictionary<string, object?> data, string key) =>
        data.TryGetValue(key, out var v) ? v switch
        {
            long l => l,
            int i => i,
            double d when double.IsFinite(d) => (long)Math.Clamp(Math.Round(d), long.MinValue, long.MaxValue),
            _ => null,
        } : null;
}
