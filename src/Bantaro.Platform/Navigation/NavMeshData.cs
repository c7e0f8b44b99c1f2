using Bantaro.Platform.Rendering;

namespace Bantaro.Platform.Navigation;

/// <summary>The result of one build: the walkable grid and the world box it covers.</summary>
public sealed class NavMeshData
{
    internal NavGrid Grid { get; }

    internal NavMeshData(NavGrid grid) { Grid = grid; }

    public Bounds sourceBounds
    {
        get
        {
            var b = new Bounds();
            b.SetMinMax(new System.Numerics.Vector3(Grid.MinX, Grid.MinY, Grid.MinZ),
                new System.Numerics.Vector3(Grid.MinX + Grid.W * Grid.Cell, Grid.MaxY, Grid.MinZ + Grid.D * Grid.Cell));
            return b;
        }
    }

    /// <summary>Walkable cells, for diagnostics and tests.</summary>
    public int walkableCellCount => Grid.Walk.Count(w => w);
}
