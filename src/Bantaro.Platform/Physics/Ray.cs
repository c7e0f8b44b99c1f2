/*
 * Normalises the direction once, in the constructor through MathX.SafeNormalize, so GetPoint can
 * take its distance argument as a length in world units.
 */
using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>A half-line: origin and a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = MathX.SafeNormalize(direction);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
