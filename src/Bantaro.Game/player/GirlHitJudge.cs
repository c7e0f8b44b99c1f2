using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>
/// Where the girl's zone and beam judge their hits and with whose stats. Once spawned they are judged on the
/// server only, with the caster's own roster entry; every peer judging its own copy would hit each enemy once
/// per peer, with that peer's stats.
/// </summary>
internal static class GirlHitJudge
{
    public static bool JudgesHere(NetworkBehaviour effect) => !effect.IsSpawned || effect.IsServer;

    /// <summary>The stats of a hit: the caster's roster entry when spawned, else the live record; none without either.</summary>
    public static bool TryStats(NetworkBehaviour effect, ulong ownerId, bool baseOnly, out AttackStats stats)
    {
        stats = AttackStats.Zero;
        if (effect.IsSpawned)
        {
            if (!PlayerStats.TryEntry(ownerId, out var entry)) return false;
            stats = baseOnly ? PlayerStats.Base(entry) : PlayerStats.Roster(entry);
            return true;
        }
        var save = SaveGame.Instance;
        if (!save || save!.playerData is null) return false;
        stats = baseOnly ? PlayerStats.Base(save.playerData) : PlayerStats.Local(save.playerData);
        return true;
    }
}
