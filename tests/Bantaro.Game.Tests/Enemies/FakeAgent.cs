/*
 * Lets navigation code be tested without an engine or a real mesh. Orders are recorded in lists
 * and counters for a test to inspect, while Sample, Route and RefusePaths let it script the
 * answers. Giving an order updates the path state but not the position, which changes only through
 * Arrive, Warp or a direct write.
 */
using System.Numerics;
using Bantaro.Game.Enemies;

namespace Bantaro.Game.Tests.Enemies;

/// <summary>
/// A scripted agent on a flat, open mesh: every point is walkable unless a test says otherwise, paths are
/// straight unless a test routes them, and the agent walks only when a test moves it.
/// </summary>
internal sealed class FakeAgent : INavAgent
{
    public Vector3 position { get; set; }
    public Vector3 velocity { get; set; }
    public float speed { get; set; } = 3.5f;
    public float stoppingDistance { get; set; }
    public bool isStopped { get; set; }
    public bool pathPending { get; set; }
    public bool hasPath { get; set; }
    public float remainingDistance { get; set; }
    public bool isOnNavMesh { get; set; } = true;
    public bool isActiveAndEnabled => enabled;
    public bool enabled { get; set; } = true;
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    /// <summary>
    /// Returning null means that no walkable point exists near the source.
    /// </summary>
    public Func<Vector3, Vector3?> Sample = p => p;
    /// <summary>
    /// Returning null means that there is no route, and CalculatePath then fails.
    /// </summary>
    public Func<Vector3, Vector3, List<Vector3>?> Route = (from, to) => new List<Vector3> { from, to };
    public bool RefusePaths;

    /// <summary>
    /// The two ways of being sent are kept apart: SetDestination adds here, SetPath adds to Trips.
    /// </summary>
    public readonly List<Vector3> Destinations = new();
    public readonly List<Vector3> Trips = new();
    public int Resets;

    public void ResetPath()
    {
        Resets++;
        hasPath = false;
        remainingDistance = 0f;
    }

    public bool SetDestination(Vector3 target)
    {
        Destinations.Add(target);
        hasPath = true;
        // A straight-line distance, worked out once. It does not shrink if a test moves the
        // position later.
        remainingDistance = Vector3.Distance(position, target);
        return true;
    }

    /// <summary>
    /// A point further off than maxDistance is refused, though it is still written out: a sample 5
    /// below the source fails with a limit of 4. With no sample, the source itself is written out.
    /// </summary>
    public bool SamplePosition(Vector3 source, float maxDistance, out Vector3 point)
    {
        var p = Sample(source);
        point = p ?? source;
        return p is not null && Vector3.Distance(p.Value, source) <= maxDistance;
    }

    /// <summary>
    /// Only fills the path; the agent is not sent anywhere until SetPath. The path is cleared
    /// first, so it is left empty when there is no route.
    /// </summary>
    public bool CalculatePath(Vector3 target, AgentPath path)
    {
        path.Clear();
        var corners = Route(position, target);
        if (corners is null) return false;
        path.corners.AddRange(corners);
        path.complete = true;
        return true;
    }

    /// <summary>
    /// The path must have at least one corner, since the last one is taken as the trip's end. A
    /// refusal returns before anything is recorded or changed.
    /// </summary>
    public bool SetPath(AgentPath path)
    {
        if (RefusePaths) return false;
        Trips.Add(path.corners[^1]);
        hasPath = true;
        remainingDistance = Vector3.Distance(position, path.corners[^1]);
        return true;
    }

    public bool Warp(Vector3 p)
    {
        position = p;
        return true;
    }

    /// <summary>The agent reaches the end of its trip.</summary>
    public void Arrive()
    {
        // Only trips given through SetPath move the agent; after SetDestination alone it stays
        // put, though the remaining distance still becomes 0. The hasPath flag is left as it was.
        if (Trips.Count > 0) position = Trips[^1];
        remainingDistance = 0f;
    }
}
