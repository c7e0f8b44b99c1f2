using System.Numerics;
using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>
/// The navigation-mesh query the enemy code makes outside an agent: the nearest walkable point over all
/// areas. It answers from the engine's mesh; tests put a scripted mesh in its place.
/// </summary>
public static class EnemyNavigation
{
    public delegate bool SampleQuery(Vector3 source, float maxDistance, out Vector3 point);

    [ClearOnReset] public static SampleQuery? Override;

    public static bool SampleAnyArea(Vector3 source, float maxDistance, out Vector3 point)
    {
        if (Override is not null) return Override(source, maxDistance, out point);
        return EngineNavigation.Sample(source, maxDistance, out point);
    }
}
