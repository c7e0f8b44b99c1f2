namespace Bantaro.Platform.Navigation;

/// <summary>Which agent type's data and which areas a query may use.</summary>
public struct NavMeshQueryFilter
{
    public int agentTypeID { get; set; }
    public int areaMask { get; set; }

    public NavMeshQueryFilter() { areaMask = NavMesh.AllAreas; }
}
