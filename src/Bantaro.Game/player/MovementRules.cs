using System.Numerics;

namespace Bantaro.Game.Player;

/// <summary>Stick to speed, direction and animation flags for the player's character.</summary>
public static class MovementRules
{
    /// <summary>Below this squared length a direction counts as none.</summary>
    public const float ZeroDirection = 9.9999994e-11f;

    /// <summary>Sprint speed when sprinting, else a ramp from the walking speed at rest to the top speed at full deflection.</summary>
    public static float Speed(Vector2 stick, float walkingSpeed, float playerSpeed, float sprintingSpeed, bool isSprinting)
        => isSprinting ? sprintingSpeed : walkingSpeed + MathF.Min(stick.Length(), 1f) * (playerSpeed - walkingSpeed);

    /// <summary>The stick turned by the camera's flat forward and right; not normalised.</summary>
    public static Vector3 Direction(Vector2 stick, Vector3 cameraForward, Vector3 cameraRight)
    {
        var d = stick.Y * cameraForward + stick.X * cameraRight;
        d.Y = 0f;
        return d;
    }

    public enum Gait { Keep, Walk, Run, Sprint }

    /// <summary>
    /// The animation flags for a speed, tested against the fixed numbers 4 and 2 first: slow speeds walk, the top
    /// speed runs, the sprint speed only logs, and anything else keeps the previous flags.
    /// </summary>
    public static Gait Classify(float speed, float playerSpeed, float sprintingSpeed)
    {
        if (speed != 0f && speed <= 4f && speed != 2f) return Gait.Walk;
        if (speed == playerSpeed) return Gait.Run;
        if (speed == sprintingSpeed) return Gait.Sprint;
        return Gait.Keep;
    }
}
