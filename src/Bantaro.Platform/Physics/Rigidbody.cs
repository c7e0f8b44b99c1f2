using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>
/// A kinematic body: the physics step moves its object by its velocity (projectiles). It pushes nothing and
/// is pushed by nothing; its colliders take part in trigger contacts, also trigger against trigger.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 _velocity;

    /// <summary>Our layer is kinematic only; the flag is kept for content that sets it.</summary>
    public bool isKinematic = true;
    /// <summary>When set, the physics step adds <see cref="Physics.gravity"/> to the velocity.</summary>
    public bool useGravity;
    public float mass = 1f;

    public Vector3 velocity { get => _velocity; set => _velocity = Collider.Finite(value) ? value : Vector3.Zero; }
    public Vector3 linearVelocity { get => velocity; set => velocity = value; }
    public Vector3 angularVelocity { get; set; }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion r) => transform.rotation = r;

    protected internal override void OnEnable() => Engine.Current.System<PhysicsWorld>().AddBody(this);
    protected internal override void OnDisable() => Engine.Current.FindSystem<PhysicsWorld>()?.RemoveBody(this);
}
