using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// The random source of combat rolls and effect colours. Tests seed it so a run of hits is repeatable.
/// </summary>
public static class CombatRandom
{
    // One per thread so tests that seed it in parallel never share a sequence; the game rolls on the main thread only.
    [ThreadStatic, ClearOnReset] private static Random? s_random;

    private static Random Source => s_random ??= new Random();

    /// <summary>Makes the following rolls repeatable.</summary>
    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public static float Value()
    {
        const int steps = 1 << 24;
        return Source.Next(0, steps + 1) / (float)steps;
    }

    /// <summary>A uniform whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public static int Range(int min, int max) => Source.Next(min, max);
}
