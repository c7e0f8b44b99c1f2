using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>An oriented box: centre and size in the object's local space, scaled and turned with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override (Vector3, Vector3, Vector4) ShapeKey => (center, size, default);

    internal override bool TryBuildShape(out Shape shape)
    {
        var t = transform;
        var half = Vector3.Abs(t.lossyScale * size) * 0.5f;
        var c = t.TransformPoint(center);
        shape = Shape.Box(c, half, t.rotation);
        return Valid(half) && Finite(c);
    }
}
