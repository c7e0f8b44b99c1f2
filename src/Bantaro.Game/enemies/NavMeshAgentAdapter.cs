/*
 * Forwards the INavAgent calls to the engine's NavMeshAgent, so MobRoaming and PetScript can steer
 * without knowing the engine type. NavAgents.For wraps an object's agent in one of these when it
 * finds it. CalculatePath keeps the engine's own path inside the AgentPath and SetPath hands that
 * same object back, so a route has to be calculated here before it can be followed.
 */
using System.Numerics;
using Bantaro.Platform.Navigation;

namespace Bantaro.Game.Enemies;

/// <summary>The engine's navigation agent as an enemy uses it.</summary>
public sealed class NavMeshAgentAdapter : INavAgent
{
    public readonly NavMeshAgent agent;

    public NavMeshAgentAdapter(NavMeshAgent agent) => this.agent = agent;

    public Vector3 position => agent.transform.position;
    public Vector3 velocity => agent.velocity;
    public float speed { get => agent.speed; set => agent.speed = value; }
    public float stoppingDistance { get => agent.stoppingDistance; set => agent.stoppingDistance = value; }
    public bool isStopped { get => agent.isStopped; set => agent.isStopped = value; }
    public bool pathPending => agent.pathPending;
    public bool hasPath => agent.hasPath;
    public float remainingDistance => agent.remainingDistance;
    public bool isOnNavMesh => agent && agent.isOnNavMesh;
    public bool isActiveAndEnabled => agent && agent.isActiveAndEnabled;
    public bool enabled { get => agent.enabled; set => agent.enabled = value; }
    public float radius { get => agent.radius; set => agent.radius = value; }
    public float height { get => agent.height; set => agent.height = value; }

    public void ResetPath() => agent.ResetPath();
    public bool SetDestination(Vector3 target) => agent.SetDestination(target);
    public bool Warp(Vector3 p) => agent.Warp(p);

    public bool SamplePosition(Vector3 source, float maxDistance, out Vector3 point)
    {
        // Limits the search to this agent's type and areas, so a point only another kind of agent
        // could stand on is not returned.
        var filter = new NavMeshQueryFilter { agentTypeID = agent.agentTypeID, areaMask = agent.areaMask };
        bool found = NavMesh.SamplePosition(source, out var hit, maxDistance, filter);
        point = found ? hit.position : source;
        return found;
    }

    public bool CalculatePath(Vector3 target, AgentPath path)
    {
        path.Clear();
        // Reuses the engine path from an earlier call, since MobRoaming may try several candidates
        // with one AgentPath.
        var native = path.native as NavMeshPath ?? new NavMeshPath();
        path.native = native;
        bool made = agent.CalculatePath(target, native);
        path.corners.AddRange(native.corners);
        // A path that stops short of the target can still count as made, so completeness also
        // needs the status.
        path.complete = made && native.status == NavMeshPathStatus.PathComplete;
        return made;
    }

    public bool SetPath(AgentPath path) => path.native is NavMeshPath native && agent.SetPath(native);
}
