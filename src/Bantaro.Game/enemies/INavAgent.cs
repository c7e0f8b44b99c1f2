using System.Numerics;

namespace Bantaro.Game.Enemies;

/// <summary>
/// What an enemy asks of the agent that walks it over the navigation mesh. The engine's agent stands behind it
/// in play; wandering and chasing can then be checked against a scripted agent.
/// </summary>
public interface INavAgent
{
    Vector3 position { get; }
    Vector3 velocity { get; }
    float speed { get; set; }
    float stoppingDistance { get; set; }
    bool isStopped { get; set; }
    bool pathPending { get; }
    bool hasPath { get; }
    float remainingDistance { get; }
    bool isOnNavMesh { get; }
    bool isActiveAndEnabled { get; }
    bool enabled { get; set; }
    float radius { get; set; }
    float height { get; set; }
    /// <summary>Puts the agent at a walkable point near the position; false when there is none.</summary>
    bool Warp(Vector3 position);
    void ResetPath();
    bool SetDestination(Vector3 target);
    /// <summary>The nearest walkable point within maxDistance, for this agent's type and area mask.</summary>
    bool SamplePosition(Vector3 source, float maxDistance, out Vector3 point);
    /// <summary>Fills the path from the agent to the target; false when none could be made.</summary>
    bool CalculatePath(Vector3 target, AgentPath path);
    /// <summary>Starts following a path made by <see cref="CalculatePath"/>; false when the agent did not take it.</summary>
    bool SetPath(AgentPath path);
}
