using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;

namespace Bantaro.Game.Player;

/// <summary>The stat sums the hit boxes deal with, from the live record or from a roster entry.</summary>
public static class PlayerStats
{
    /// <summary>Attack, ring and weapon of the live record (with this run's buffs); an empty slot adds nothing.</summary>
    public static AttackStats Local(Playerdata record)
    {
        var c = record.CharacterInfo;
        var ring = c.RingEquiped;
        var weapon = c.weaponequiped;
        return AttackStats.Sum(RunBuffs.Attack(record), c.CritRate, c.CritDamage,
            ring?.damage ?? 0, ring?.critrate ?? 0, ring?.critdamage ?? 0,
            weapon?.damage ?? 0, weapon?.CritRate ?? 0, weapon?.CritDamage ?? 0);
    }

    /// <summary>The same sums over a roster entry's character.</summary>
    public static AttackStats Roster(NetworkPlayerData entry)
    {
        var c = entry.CharacterInfo;
        return AttackStats.Sum(c.Attack, c.CritRate, c.CritDamage,
            c.RingEquiped.damage, c.RingEquiped.critrate, c.RingEquiped.critdamage,
            c.weaponequiped.damage, c.weaponequiped.CritRate, c.weaponequiped.CritDamage);
    }

    /// <summary>The base attack only, as the skill-1 zone deals it (with this run's buffs).</summary>
    public static AttackStats Base(Playerdata record)
    {
        var c = record.CharacterInfo;
        return new AttackStats(RunBuffs.Attack(record), (float)c.CritRate, (float)c.CritDamage);
    }

    public static AttackStats Base(NetworkPlayerData entry)
    {
        var c = entry.CharacterInfo;
        return new AttackStats(c.Attack, c.CritRate, c.CritDamage);
    }

    /// <summary>The roster entry of a client, or an all-zero entry when the roster has none.</summary>
    public static NetworkPlayerData Entry(ulong clientId) => TryEntry(clientId, out var e) ? e : new NetworkPlayerData();

    public static bool TryEntry(ulong clientId, out NetworkPlayerData entry)
    {
        var holder = ListHandler.Instance;
        if (holder)
            foreach (var e in holder!.playerDataList)
                if (e.ClientId == clientId) { entry = e; return true; }
        entry = new NetworkPlayerData();
        return false;
    }
}
