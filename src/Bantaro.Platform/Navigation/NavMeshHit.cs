using System.Numerics;

namespace Bantaro.Platform.Navigation;

/// <summary>The result of a nearest-point query.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>The area bit of the point's ground.</summary>
    public int mask;
    public bool hit;
}
