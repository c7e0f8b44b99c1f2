using System.Numerics;

namespace Bantaro.Game.Player;

/// <summary>The small motions of the girl's skills: the pillar's rise and the growing and shrinking effects.</summary>
public static class SkillMotion
{
    public const float PillarDepth = 5f;
    public const float PillarArrived = 0.05f;
    public const float ZoneArmDistance = 0.5f;

    /// <summary>Where the pillar starts: straight below the end point.</summary>
    public static Vector3 PillarStart(Vector3 end) => end with { Y = end.Y - PillarDepth };

    /// <summary>One step toward the end point, never past it.</summary>
    public static Vector3 Rise(Vector3 position, Vector3 end, float speed, float deltaTime)
    {
        var delta = end - position;
        float step = speed * deltaTime;
        float length = delta.Length();
        return length <= step || length == 0f ? end : position + delta / length * step;
    }

    /// <summary>The scale at time <paramref name="t"/> of a blend that takes <paramref name="duration"/> seconds.</summary>
    public static Vector3 Scale(Vector3 from, Vector3 to, float t, float duration)
        => Vector3.Lerp(from, to, duration <= 0f ? 1f : Math.Clamp(t / duration, 0f, 1f));
}
