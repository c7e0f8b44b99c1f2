using System.Reflection;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>
/// The player's hit boxes reach enemies the way the damage contract does, by names: the component "Enemy",
/// its "currenthealth", and the "LastAttacker" that takes the kill credit in network play.
/// </summary>
internal static class EnemyTargets
{
    public const string EnemyComponent = "Enemy";
    public const string HealthField = "currenthealth";
    public const string DefenseField = "Defense";

    /// <summary>The kinds of target the player's hits land on: enemies, and the test stage's practice targets.</summary>
    private static readonly string[] Kinds = { EnemyComponent, nameof(TrainingTarget) };

    private static Component? KindOn(GameObject go)
    {
        foreach (var kind in Kinds)
        {
            var c = go.GetComponent(kind);
            if (c) return c;
        }
        return null;
    }

    /// <summary>The enemy on the object or on its nearest ancestor that has one.</summary>
    public static Component? FindEnemy(GameObject from)
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            var c = KindOn(t.gameObject);
            if (c) return c;
        }
        return null;
    }

    public static float Health(Component enemy)
        => enemy.GetType().GetField(HealthField, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(enemy) is float h ? h : 0f;

    /// <summary>Names the client as the enemy's last attacker, when the enemy keeps one.</summary>
    public static void ReportAttacker(GameObject target, ulong clientId)
    {
        if (target.GetComponent("LastAttacker") is NetworkBehaviour last && last) last.CallServerRpc("UpdateLastAttackerServerRpc", clientId);
    }

    /// <summary>One player's hit on the enemy object through the combat system.</summary>
    public static void Deal(GameObject target, AttackStats stats, float multiplier)
    {
        var comp = KindOn(target)?.GetType().Name ?? EnemyComponent;
        Combatsystem.instance?.dealdamage(target, comp, HealthField, DefenseField, (int)stats.damage, stats.critdamage, stats.critrate, multiplier);
    }
}
