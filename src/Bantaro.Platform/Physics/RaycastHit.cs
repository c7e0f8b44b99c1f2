using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>One ray hit: where, the surface normal there, how far along the ray, and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
