/*
 * Implements INavAgent without a navigation mesh, so enemy code can be driven and its requests
 * read back. A destination is stored but never walked to: the transform moves only when Warp or
 * the test moves it.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Enemies;

/// <summary>A scripted agent as a component: it stands on an open mesh and records what the enemy asked.</summary>
public sealed class AgentBehaviour : Behaviour, INavAgent
{
    public float speed { get; set; } = 3.5f;
    public float stoppingDistance { get; set; } = 0.5f;
    public bool isStopped { get; set; }
    public bool pathPending => false;
    public bool hasPath { get; private set; }
    public float remainingDistance { get; private set; }
    public bool isOnNavMesh { get; set; } = true;
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    public Vector3 position => transform.position;
    public Vector3 velocity => Vector3.Zero;
    public Vector3? destination;
    /// <summary>
    /// Tests replace this to shape the ground; returning null means there is none at that point.
    /// </summary>
    public Func<Vector3, Vector3?> Sample = p => p;

    public void ResetPath()
    {
        hasPath = false;
        destination = null;
    }

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasPath = true;
        // Measured once, when the destination is set. Moving the agent afterwards, or calling
        // ResetPath, leaves the old value.
        remainingDistance = Vector3.Distance(position, target);
        return true;
    }

    public bool SamplePosition(Vector3 source, float maxDistance, out Vector3 point)
    {
        var p = Sample(source);
        point = p ?? source;
        // A sampled point farther away than maxDistance is refused, though it is still written to
        // the out value.
        return p is not null && Vector3.Distance(p.Value, source) <= maxDistance;
    }

    public bool CalculatePath(Vector3 target, AgentPath path)
    {
        path.Clear();
        path.corners.Add(position);
        path.corners.Add(target);
        path.complete = true;
        return true;
    }

    /// <summary>
    /// Only the last corner matters, so the path must hold at least one.
    /// </summary>
    public bool SetPath(AgentPath path) => SetDestination(path.corners[^1]);

    public bool Warp(Vector3 p)
    {
        transform.position = p;
        return true;
    }
}
