using System.Numerics;

namespace Bantaro.Platform.Navigation;

/// <summary>
/// Queries over the navigation data built in the running engine. Areas: 0 walkable, 1 not walkable, 2 jump,
/// others free for content. A query outside every built area finds nothing; it never throws.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavigationWorld W => Engine.Current.System<NavigationWorld>();

    /// <summary>The nearest walkable point within maxDistance of a position.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => W.Sample(sourcePosition, maxDistance, areaMask, out hit);

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter)
        => W.Sample(sourcePosition, maxDistance, filter.areaMask, out hit);

    /// <summary>Fills a path between two points; false when no path could be made (status invalid).</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => W.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, NavMeshPath path)
        => W.CalculatePath(sourcePosition, targetPosition, filter.areaMask, path);

    /// <summary>The area number of a name ("Walkable", "Not Walkable", "Jump"), or -1.</summary>
    public static int GetAreaFromName(string areaName) => areaName switch
    {
        "Walkable" => 0,
        "Not Walkable" => 1,
        "Jump" => 2,
        _ => -1,
    };

    /// <summary>Removes every built data set (agents on them are then off the mesh).</summary>
    public static void RemoveAllNavMeshData() => W.RemoveAll();
}
