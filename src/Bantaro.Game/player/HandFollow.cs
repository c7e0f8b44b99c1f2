using System.Numerics;
using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>Keeps a networked weapon in a hand it is not parented to: the offset at attach time is kept every frame.</summary>
public class HandFollow : Behaviour
{
    private Transform? _target;
    private Vector3 _offset;
    private Quaternion _rotationOffset = Quaternion.Identity;

    public void SetTargetTransform(Transform target)
    {
        _target = target;
        _rotationOffset = Quaternion.Inverse(target.rotation) * transform.rotation;
        _offset = target.InverseTransformPoint(transform.position);
    }

    protected override void LateUpdate()
    {
        if (!_target) return;
        transform.SetPositionAndRotation(_target!.TransformPoint(_offset), _target.rotation * _rotationOffset);
    }
}
