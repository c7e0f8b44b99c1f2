using System.Numerics;
using Bantaro.Platform.Rendering;

namespace Bantaro.Platform.Physics;

/// <summary>
/// Base of box, sphere and capsule colliders and the character mover. A collider takes part in the physics
/// world while it is enabled on an active object; disabling or destroying it ends its trigger contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts but never blocks movers.</summary>
    public bool isTrigger;
    /// <summary>Colliders on these layers neither touch nor block this one.</summary>
    public LayerMask excludeLayers;

    internal PhysicsWorld.Proxy? proxy;
    internal bool warnedDegenerate;

    /// <summary>The world-space box around the collider, from its current transform.</summary>
    public Bounds bounds => TryBuildShape(out var s) ? s.Bounds : new Bounds(transform.position, Vector3.Zero);

    /// <summary>The kinematic body that moves this collider: on its object or the nearest parent.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The point of the collider nearest to a world position (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => TryBuildShape(out var s) ? Geometry.ClosestPoint(s, position) : transform.position;

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!TryBuildShape(out var s) || !Geometry.Ray(s, ray.origin, ray.direction, maxDistance, out var d, out var n)) return false;
        hitInfo = new RaycastHit { collider = this, distance = d, normal = n, point = ray.GetPoint(d) };
        return true;
    }

    /// <summary>The world shape; false when the collider has no volume (zero or invalid size).</summary>
    internal abstract bool TryBuildShape(out Shape shape);

    /// <summary>Values that change the shape without moving the transform, compared at each sync.</summary>
    internal abstract (Vector3, Vector3, Vector4) ShapeKey { get; }

    protected internal override void OnEnable() => Engine.Current.System<PhysicsWorld>().Register(this);
    protected internal override void OnDisable() => Engine.Current.FindSystem<PhysicsWorld>()?.Unregister(this);

    internal static bool Valid(float v) => float.IsFinite(v) && v > 1e-6f;
    internal static bool Valid(Vector3 v) => Valid(v.X) && Valid(v.Y) && Valid(v.Z);
    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
