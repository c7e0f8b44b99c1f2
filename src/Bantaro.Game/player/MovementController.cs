using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Player;

/// <summary>
/// Walks, jumps and looks around with keyboard and mouse, for trying out a model in a scene. Nothing else in
/// the game refers to it.
/// </summary>
public class MovementController : Behaviour
{
    public CharacterController? _controller;
    public float _gravity = Physics.gravity.Y;
    public float _speed = 5f;
    public float _lookSpeed = 5f;
    public float _jumpPower = 1f;
    public Vector3 _movement;
    public float _yaw;
    public float _pitch;

    /// <summary>Where the keys and the mouse come from; a test puts its own in place.</summary>
    internal Func<string, float> Axis = LegacyInput.GetAxis;
    internal Func<string, bool> ButtonDown = LegacyInput.GetButtonDown;

    protected override void Update()
    {
        if (!_controller) return;
        float dt = Time.deltaTime;
        if (_controller!.isGrounded)
        {
            var d = transform.TransformDirection(new Vector3(Axis("Horizontal"), 0f, Axis("Vertical")));
            _movement = new Vector3(d.X * _speed, 0f, d.Z * _speed);
            if (ButtonDown("Jump")) _movement.Y += MathF.Sqrt(_jumpPower * -3f * _gravity);
        }
        _movement.Y += _gravity * dt;
        _controller.Move(_movement * dt);

        _yaw = (_yaw + _lookSpeed * Axis("Mouse X")) % 360f;
        _pitch = Math.Clamp(_pitch - _lookSpeed * Axis("Mouse Y"), -20f, 65f);
        transform.rotation = MathX.Euler(_pitch, _yaw, 0f);
    }
}
