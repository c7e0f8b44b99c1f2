/*
 * Moves the character and picks its nearest target once per frame. Asignall reaches BindMover to
 * fetch the CharacterController, and Update reaches handlemovement through MoveAndTarget.
 * Horizontal movement comes first, then gravity, then the enemy search, so the target is chosen
 * from the position just reached.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Player;

public partial class Controller
{
    public CharacterController? controller;

    partial void BindMover() => controller = GetComponent<CharacterController>();

    partial void MoveAndTarget() => handlemovement();

    public void handlemovement()
    {
        if (!controller) return;
        groundedPlayer = controller!.isGrounded;
        // Clearing the fall speed on landing lets the next fall start from rest.
        if (groundedPlayer && playerVelocity.Y < 0f) playerVelocity.Y = 0f;
        // An attack stops walking and turning, but gravity and target detection below still run.
        if (isAttacking)
        {
            isWalking = false;
            isRunning = false;
        }
        else
        {
            Log.Debug("Not in action");
            var v = inputs?.Player.Move.ReadValue<Vector2>() ?? Vector2.Zero;
            float speed = MovementRules.Speed(v, walkingSpeed, playerSpeed, SprintingSpeed, IsSprinting);
            var forward = cameramain ? cameramain!.forward : Vector3.UnitZ;
            var right = cameramain ? cameramain!.right : Vector3.UnitX;
            var d = MovementRules.Direction(v, forward, right);
            controller.Move(d * (speed * Time.deltaTime));
            // Without a usable direction the character keeps its facing, since a zero vector
            // cannot serve as forward.
            if (d.LengthSquared() < MovementRules.ZeroDirection)
            {
                Log.Debug("IDK where is this");
                isWalking = false;
                isRunning = false;
            }
            else transform.forward = d;
            switch (MovementRules.Classify(speed, playerSpeed, SprintingSpeed))
            {
                case MovementRules.Gait.Walk: Log.Debug("Walking on Controller"); isWalking = true; isRunning = false; break;
                case MovementRules.Gait.Run: Log.Debug("Running on Controller"); isWalking = false; isRunning = true; break;
                case MovementRules.Gait.Sprint: Log.Debug("Running"); break;
            }
        }
        // Gravity builds up per frame: at -9.81 and a 0.02 s frame, Y changes by about -0.196.
        if (!groundedPlayer) playerVelocity.Y += gravityValue * Time.deltaTime;
        controller.Move(playerVelocity * Time.deltaTime);
        DetectEnemies();
    }

    public void DetectEnemies()
    {
        // Cleared first, so a search without a match leaves null and RotateToEnemy does not turn
        // to an old target.
        closestEnemy = null;
        detectedEnemies = Physics.OverlapSphere(transform.position, range);
        // The list keeps the order of detectedEnemies, so the index from Closest fits both.
        var candidates = detectedEnemies.Select(c => (c.tag, c.transform.position)).ToList();
        int best = TargetRules.Closest(candidates, transform.position);
        if (best < 0) return;
        closestEnemy = detectedEnemies[best];
        Log.Debug("Closest enemy: " + closestEnemy.gameObject.name);
    }

}
