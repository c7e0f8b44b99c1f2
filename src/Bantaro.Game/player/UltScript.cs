/*
 * Turns each trigger contact with an enemy into one hit, on the peer that GirlHitJudge lets
 * decide; stats are fetched per contact, not cached.
 */
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Player;

/// <summary>The skill-1 damage zone: each enemy contact is a hit with the caster's base attack.</summary>
public class UltScript : NetworkBehaviour
{
    public Playerdata? data;
    public ulong OwnerId;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GirlHitJudge.JudgesHere(this)) return;
        data = SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        Log.Info("something hit");
        if (!other.CompareTag("Enemy")) return;
        if (!GirlHitJudge.TryStats(this, OwnerId, baseOnly: true, out var stats)) return;
        EnemyTargets.Deal(other.gameObject, stats, 1f);
        // Attacker credit is reported only when a network manager exists; single play just deals
        // the damage.
        if (NetworkManager.Singleton) EnemyTargets.ReportAttacker(other.gameObject, OwnerId);
    }
}
