using System.Runtime.CompilerServices;
using Bantaro.Game.Core;

namespace Bantaro.Game.Player;

/// <summary>
/// What the running buffs add to a record's stats for this run. Buffs write here instead of into the record, so
/// a save made while a buff runs stores the character's own values and a crash never keeps a bonus.
/// </summary>
public sealed class RunBuffs
{
    private static readonly ConditionalWeakTable<Playerdata, RunBuffs> s_table = new();

    /// <summary>Attack added on top of <see cref="CharacterInfo.Attack"/>.</summary>
    public int attack;

    public static RunBuffs Of(Playerdata record) => s_table.GetValue(record, _ => new RunBuffs());

    /// <summary>The record's attack with this run's buffs.</summary>
    public static int Attack(Playerdata record) => record.CharacterInfo.Attack + Of(record).attack;
}
