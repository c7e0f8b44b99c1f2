namespace Bantaro.Game.Player;

/// <summary>The controller's count of an applied buff's remaining time.</summary>
public static class BuffExpiry
{
    /// <summary>
    /// Counts one frame. While time is left (0 included) it is counted down; on the first frame after it has gone
    /// below zero the buff ends: true is returned once and the counter is cleared.
    /// </summary>
    public static bool Tick(ref bool activated, ref float remaining, float deltaTime)
    {
        if (!activated) return false;
        if (remaining >= 0f)
        {
            remaining -= deltaTime;
            return false;
        }
        remaining = 0f;
        activated = false;
        return true;
    }
}
