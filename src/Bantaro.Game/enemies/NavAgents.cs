using Bantaro.Platform;
using Bantaro.Platform.Navigation;

namespace Bantaro.Game.Enemies;

/// <summary>Finds the agent that walks an object over the navigation mesh.</summary>
public static class NavAgents
{
    public static INavAgent? For(GameObject go)
    {
        var engineAgent = go.GetComponent<NavMeshAgent>();
        if (engineAgent) return new NavMeshAgentAdapter(engineAgent!);
        foreach (var c in go.AllComponents)
            if (c is INavAgent a && c) return a;
        return null;
    }
}
