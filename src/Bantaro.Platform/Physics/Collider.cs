namespace Bantaro.Platform.Physics;

/// <summary>Base of box, sphere and capsule colliders and the character mover.</summary>
public abstract class Collider : Component
{
}
