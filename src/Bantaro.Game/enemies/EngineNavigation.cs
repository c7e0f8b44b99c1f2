using System.Numerics;
using Bantaro.Platform.Navigation;

namespace Bantaro.Game.Enemies;

/// <summary>The engine's navigation queries as the enemy code uses them.</summary>
internal static class EngineNavigation
{
    public static bool Sample(Vector3 source, float maxDistance, out Vector3 point)
    {
        bool found = NavMesh.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas);
        point = found ? hit.position : source;
        return found;
    }
}
