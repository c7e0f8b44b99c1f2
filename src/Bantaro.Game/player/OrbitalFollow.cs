using System.Numerics;
using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// The character's orbit camera: it sits on a sphere around its target at a horizontal and a vertical angle
/// (degrees) and looks at the target. The look component turns the stick into changes of the two angles.
/// </summary>
public class OrbitalFollow : Behaviour
{
    public Transform? target;
    public float radius = 7f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float lookHeight = 1.2f;
    public OrbitAxis HorizontalAxis = new(0f, -180f, 180f, wrap: true);
    public OrbitAxis VerticalAxis = new(20f, -10f, 60f, wrap: false);

    /// <summary>Where the camera stands for the current angles.</summary>
    public Vector3 CameraPosition(Vector3 focus)
    {
        float yaw = HorizontalAxis.Value * MathX.Deg2Rad;
        float pitch = VerticalAxis.Value * MathX.Deg2Rad;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        return focus + back * radius;
    }

    protected override void LateUpdate()
    {
        if (!target) return;
        var focus = target!.position + new Vector3(0f, lookHeight, 0f);
        transform.position = CameraPosition(focus);
        transform.LookAt(focus);
    }
}
