using System.Numerics;

namespace Bantaro.Game.Enemies;

/// <summary>Where a pet stands relative to the player.</summary>
public static class PetRules
{
    public static Vector3 FollowPoint(Vector3 playerPosition, Vector3 forward, Vector3 right, float distanceBehind, float sideOffset, float heightOffset)
        => playerPosition - forward * distanceBehind + right * sideOffset + new Vector3(0f, heightOffset, 0f);
}
