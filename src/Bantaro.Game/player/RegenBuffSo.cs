/*
 * Runs two coroutines on the local player state that share one remaining-time field: one counts it
 * down each frame, the other heals and stops when it finds the time used up.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>Heals every 2 s while its time runs; the routines belong to the player state, so they end with it.</summary>
public class RegenBuffSo : BuffSO
{
    public int Regen = 60;
    public float internaldution;

    public override void Apply(Playerdata player)
    {
        // Must be set before the routines start, since both end at once when they find no time
        // left.
        internaldution = duration;
        var owner = playerstate.instance;
        if (owner)
        {
            owner!.StartCoroutine(Heal());
            owner.StartCoroutine(Countdown());
        }
        Log.Info(" Regen applied");
    }

    public override void Remove(Playerdata player) => Log.Info("Regen removed");

    private IEnumerator Heal()
    {
        while (true)
        {
            if (internaldution <= 0f)
            {
                Log.Info("Regen buff ended");
                yield break;
            }
            // With a network manager present, the healed state is the networked one, although the
            // routines run on the other instance.
            var target = NetworkManager.Singleton ? playerstate.instancenetwork : playerstate.instance;
            if (target)
            {
                target!.currenthealth += Regen;
                if (target.currenthealth >= target.maxhealth) target.currenthealth = target.maxhealth;
            }
            // The time is checked only between waits, so a duration of 5 s heals at about 0, 2 and
            // 4 s and ends at the check near 6 s.
            yield return new WaitForSeconds(2f);
        }
    }

    private IEnumerator Countdown()
    {
        while (internaldution > 0f)
        {
            internaldution -= Time.deltaTime;
            Log.Info("Duration: " + internaldution);
            yield return null;
        }
    }
}
