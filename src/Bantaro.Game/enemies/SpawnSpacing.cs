using System.Numerics;

namespace Bantaro.Game.Enemies;

/// <summary>Whether a spawn point keeps its distance from the mobs already standing.</summary>
public static class SpawnSpacing
{
    public static bool FarFromAll(Vector3 candidate, IEnumerable<Vector3> others, float minSeparation)
        => others.All(o => Vector3.Distance(candidate, o) >= minSeparation);
}
