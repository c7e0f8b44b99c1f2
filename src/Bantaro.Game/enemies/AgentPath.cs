using System.Numerics;

namespace Bantaro.Game.Enemies;

/// <summary>A reusable path: its corners from start to end and whether it reaches its target.</summary>
public sealed class AgentPath
{
    public readonly List<Vector3> corners = new();
    public bool complete;
    /// <summary>The engine's own path object behind this one, kept by the agent that filled it.</summary>
    public object? native;

    public void Clear()
    {
        corners.Clear();
        complete = false;
    }
}
