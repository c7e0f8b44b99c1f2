using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>The random source of enemy wandering and colour picks. Tests seed it so a run is repeatable.</summary>
public static class EnemyRandom
{
    // One per thread so tests that seed it in parallel never share a sequence; the game uses the main thread only.
    [ThreadStatic, ClearOnReset] private static Random? s_random;

    private static Random Source => s_random ??= new Random();

    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>A uniform value in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        const int steps = 1 << 24;
        float u = Source.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * u;
    }

    /// <summary>A uniform whole number from min up to but not including max.</summary>
    public static int Range(int min, int max) => Source.Next(min, max);

    /// <summary>A uniform point inside the unit circle.</summary>
    public static (float x, float y) InsideUnitCircle()
    {
        while (true)
        {
            float x = (float)(Source.NextDouble() * 2 - 1), y = (float)(Source.NextDouble() * 2 - 1);
            if (x * x + y * y <= 1f) return (x, y);
        }
    }
}
