using System.Numerics;

namespace Bantaro.Game.Player;

/// <summary>Which of the objects around the player becomes the target.</summary>
public static class TargetRules
{
    public const string EnemyTag = "Enemy";

    /// <summary>
    /// The index of the nearest candidate tagged "Enemy" by straight distance, or -1. A later candidate replaces
    /// the best only when strictly nearer, so of two at the same distance the earlier one wins.
    /// </summary>
    public static int Closest(IReadOnlyList<(string tag, Vector3 position)> candidates, Vector3 origin)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].tag != EnemyTag) continue;
            float d = Vector3.Distance(origin, candidates[i].position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
