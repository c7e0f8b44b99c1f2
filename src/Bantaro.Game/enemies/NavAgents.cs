using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Finds the agent that walks an object over the navigation mesh.</summary>
public static class NavAgents
{
    public static INavAgent? For(GameObject go)
    {
        foreach (var c in go.AllComponents)
            if (c is INavAgent a && c) return a;
        return null;
    }
}
