using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>A sphere: centre in local space, radius scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override (Vector3, Vector3, Vector4) ShapeKey => (center, default, new Vector4(radius, 0, 0, 0));

    internal override bool TryBuildShape(out Shape shape)
    {
        var t = transform;
        var s = t.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        var c = t.TransformPoint(center);
        shape = Shape.Capsule(c, c, r);
        return Valid(r) && Finite(c);
    }
}
