/*
 * Drives an enemy model from keyboard and mouse. Each frame Update writes the "battle" and
 * "moving" animator integers, then steers, turns and moves the character controller. Writes to
 * "moving" run in order, so the last matching input wins.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Input;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>A keyboard and mouse test driver for an enemy model: its animation states, walking and turning.</summary>
public class Goblin_ro_ctrl : Behaviour
{
    public float speed = 6f;
    public float runSpeed = 1.7f;
    public float turnSpeed = 60f;
    public float gravity = 20f;
    public bool battle_state;
    public Vector3 moveDirection;

    private Animator? _animator;
    private CharacterController? _controller;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _controller = GetComponent<CharacterController>();
    }

    protected override void Update()
    {
        if (LegacyInput.GetKey(Key.Digit2)) { SetInt("battle", 1); battle_state = true; }
        // Checked second, so holding both digits ends with battle off.
        if (LegacyInput.GetKey(Key.Digit1)) { SetInt("battle", 0); battle_state = false; }

        // Sets the base value each frame, so a one-frame press below lasts one frame: with Up held
        // in battle, a left click gives 3, then 2 again.
        if (LegacyInput.GetKey(Key.UpArrow))
        {
            SetInt("moving", battle_state ? 2 : 1);
            runSpeed = battle_state ? 2.6f : 1f;
        }
        else SetInt("moving", 0);

        if (LegacyInput.GetKeyDown(Key.M)) SetInt("moving", 6);
        if (LegacyInput.GetKeyDown(Key.P)) SetInt("moving", 8);
        if (LegacyInput.GetKeyUp(Key.P)) SetInt("moving", 9);
        if (LegacyInput.GetMouseButtonDown(0)) SetInt("moving", 3);
        if (LegacyInput.GetMouseButtonDown(1)) SetInt("moving", 4);
        if (LegacyInput.GetMouseButtonDown(2)) SetInt("moving", 5);
        if (LegacyInput.GetKeyDown(Key.Space)) SetInt("moving", 7);
        if (LegacyInput.GetKeyDown(Key.O)) SetInt("moving", 12);
        if (LegacyInput.GetKeyDown(Key.I)) SetInt("moving", 13);
        // The upper bound is excluded, so the pick is 0 or 1, giving 10 or 11 with equal chance.
        if (LegacyInput.GetKeyDown(Key.U)) SetInt("moving", EnemyRandom.Range(0, 2) == 0 ? 10 : 11);

        // Steering works only on the ground; in the air the last velocity carries on. In battle,
        // full forward gives 6 * 2.6 = 15.6 units per second.
        if (_controller && _controller!.isGrounded)
            moveDirection = transform.forward * LegacyInput.GetAxis("Vertical") * speed * runSpeed;
        transform.Rotate(Vector3.UnitY, LegacyInput.GetAxis("Horizontal") * turnSpeed * Time.deltaTime);
        if (_controller) _controller!.Move(moveDirection * Time.deltaTime);
        // Subtracted after the move, so this frame's gravity first acts in the next one, and only
        // if the controller is then off the ground.
        moveDirection.Y -= gravity * Time.deltaTime;
    }

    private void SetInt(string name, int value)
    {
        if (_animator) _animator!.SetInteger(name, value);
    }
}
