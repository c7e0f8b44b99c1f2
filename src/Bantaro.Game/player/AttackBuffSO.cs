using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>More attack for the buff's time, in single play. The bonus is the run's, never written into the record.</summary>
public class AttackBuffSO : BuffSO
{
    public int attackIncrease = 10;

    public override void Apply(Playerdata player)
    {
        if (!NetworkManager.Singleton) RunBuffs.Of(player).attack += attackIncrease;
        Log.Info("Attack buff applied");
    }

    public override void Remove(Playerdata player)
    {
        if (!NetworkManager.Singleton) RunBuffs.Of(player).attack -= attackIncrease;
        Log.Info("Attack buff removed");
    }
}
