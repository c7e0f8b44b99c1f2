/*
 * Turns centre, radius, height and axis into a world-space segment with a radius, taking the scale
 * along the axis for the height and the larger of the other two for the radius.
 */
using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>A capsule along a local axis (0 x, 1 y, 2 z): centre, radius and total height including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override (Vector3, Vector3, Vector4) ShapeKey => (center, default, new Vector4(radius, height, direction, 0));

    internal override bool TryBuildShape(out Shape shape)
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float along = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = radius * across;
        // Half the straight part: height 2 and radius 0.5 at scale 1 give 0.5. A height below
        // twice the radius gives 0, so the capsule becomes a sphere.
        float halfSeg = MathF.Max(0f, height * along * 0.5f - r);
        var c = t.TransformPoint(center);
        var w = MathX.SafeNormalize(t.TransformDirection(axis)) * halfSeg;
        shape = Shape.Capsule(c - w, c + w, r);
        return Valid(r) && Finite(c);
    }
}
