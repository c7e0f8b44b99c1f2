using System.Numerics;

namespace Bantaro.Game.Enemies;

/// <summary>The engine's navigation queries as the enemy code uses them.</summary>
internal static class EngineNavigation
{
    public static bool Sample(Vector3 source, float maxDistance, out Vector3 point)
    {
        point = source;
        return false;
    }
}
