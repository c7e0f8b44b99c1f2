using System.Numerics;
using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Keeps this object at the pose relative to a target that it had when the following began.</summary>
public class FollowScript : Behaviour
{
    public Transform? targetTransform;
    /// <summary>Held in the target's own axes.</summary>
    public Vector3 positionOffset;
    public Quaternion rotationOffset = Quaternion.Identity;
    /// <summary>Read by the weapon spawners to choose the spawned weapon's scale.</summary>
    public bool bigsword;

    public void SetTargetTransform(Transform targetTransform)
    {
        this.targetTransform = targetTransform;
        var inverse = Quaternion.Inverse(targetTransform.rotation);
        positionOffset = Vector3.Transform(transform.position - targetTransform.position, inverse);
        rotationOffset = inverse * transform.rotation;
    }

    /// <summary>After all other per-frame work: follow the target's pose.</summary>
    protected override void LateUpdate()
    {
        if (!targetTransform) return;
        var t = targetTransform!;
        transform.position = t.position + Vector3.Transform(positionOffset, t.rotation);
        transform.rotation = t.rotation * rotationOffset;
    }
}
