/*
 * Raises the live player state's defense by defenseIncrease and takes the same amount off on
 * removal, leaving the player argument unused.
 */
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>More defense on the player state for the buff's time.</summary>
public class DefenseBuffSO : BuffSO
{
    public int defenseIncrease = 5;

    /// <summary>
    /// Looked up afresh by Apply and Remove; a missing state leaves defense unchanged.
    /// </summary>
    private static playerstate? Target => NetworkManager.Singleton ? playerstate.instancenetwork : playerstate.instance;

    public override void Apply(Playerdata player)
    {
        var state = Target;
        if (state) state!.defense += defenseIncrease;
        Log.Info("Defense buff applied");
    }

    public override void Remove(Playerdata player)
    {
        var state = Target;
        if (state) state!.defense -= defenseIncrease;
        Log.Info("Defense buff removed");
    }
}
