using System.Numerics;

namespace Bantaro.Platform.Navigation;

/// <summary>
/// Keeps the agent on its object heading for a target object, asking again when the target has moved.
/// A building block for simple followers and test scenes; game characters drive their agents themselves.
/// </summary>
public sealed class NavMeshChase : Behaviour
{
    public Transform? target;
    /// <summary>How far the target may move before the agent is sent again.</summary>
    public float resendDistance = 0.25f;

    private NavMeshAgent? _agent;
    private Vector3 _sent = new(float.NaN);

    protected internal override void Update()
    {
        _agent ??= GetComponent<NavMeshAgent>();
        if (_agent is null || target is null || !target || !_agent.isOnNavMesh) return;
        var p = target.position;
        if (_agent.hasPath && Vector3.DistanceSquared(p, _sent) <= resendDistance * resendDistance) return;
        if (_agent.SetDestination(p)) _sent = p;
    }
}
