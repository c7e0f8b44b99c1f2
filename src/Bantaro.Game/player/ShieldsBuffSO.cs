using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>A shield buff; it has no effect on play yet beyond its log lines.</summary>
public class ShieldsBuffSO : BuffSO
{
    public int Shieldvalue = 60;
    public float internaldution;

    public override void Apply(Playerdata player)
    {
        if (NetworkManager.Singleton) internaldution = duration;
        Log.Info("Shield buff applied");
    }

    public override void Remove(Playerdata player) => Log.Info("Shield buff removed");
}
